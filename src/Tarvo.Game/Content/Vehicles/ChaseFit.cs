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
        Matrix4x4.Invert(vehicle.transform.localToWorldMatrix, out var toVehicle);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in vehicle.GetComponentsInChildren<MeshRenderer>())
        {
            if (r.mesh is not { } mesh) continue;
            var b = mesh.bounds;
            var m = r.transform.localToWorldMatrix * toVehicle;
            for (var i = 0; i < 8; i++)
            {
                var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
                var p = Vector3.Transform(corner, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return min.X > max.X ? (0f, 0f) : (max.Z - min.Z, max.Y - min.Y);
    }
}
