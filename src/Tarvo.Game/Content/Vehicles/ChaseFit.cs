using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Game.Content;

/// <summary>
/// How much further back and higher the chase camera sits for a vehicle: the level's view
/// numbers are set for the smallest vehicle, and a longer or taller one scales the view up by as
/// much, so it covers no more of the picture, nor of the road ahead, than the small one does.
/// </summary>
public static class ChaseFit
{
    /// <summary>Length and height (ground to roof) in metres of the vehicle the view numbers are for.</summary>
    public const float ViewLength = 3.95f, ViewHeight = 1.55f;

    /// <summary>The view's scale for a vehicle: 1 for the smallest, more for a bigger one.</summary>
    public static float Scale(GameObject vehicle)
    {
        var (length, height) = Size(vehicle);
        return MathF.Max(1f, MathF.Max(length / ViewLength, height / ViewHeight));
    }

    /// <summary>Length along the vehicle's heading and height from the lowest to the highest point of its meshes.</summary>
    public static (float length, float height) Size(GameObject vehicle)
    {
        var (length, height, _) = Measure(vehicle);
        return (length, height);
    }

    /// <summary>
    /// Length, height, and how far ahead of the vehicle's middle the front edge of its top lies:
    /// the foremost point within 10 cm of the top, the edge a chase camera above the roof looks over.
    /// </summary>
    public static (float length, float height, float roofFront) Measure(GameObject vehicle)
    {
        Matrix4x4.Invert(vehicle.transform.localToWorldMatrix, out var toVehicle);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var points = new List<Vector3>();
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } mesh) continue;
            var m = r.transform.localToWorldMatrix * toVehicle;
            foreach (var v in mesh.vertices)
            {
                var p = Vector3.Transform(v, m);
                points.Add(p);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (points.Count == 0) return (0f, 0f, 0f);
        var front = min.Z;
        foreach (var p in points)
            if (p.Y >= max.Y - 0.1f) front = MathF.Max(front, p.Z);
        return (max.Z - min.Z, max.Y - min.Y, front - (min.Z + max.Z) * 0.5f);
    }
}
