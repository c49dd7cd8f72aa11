using System.Numerics;

namespace Tarvo.Engine;

/// <summary>A coarser mesh and the distance from which it is drawn.</summary>
public readonly record struct LodLevel(Mesh mesh, float fromDistance);

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    public Mesh? mesh;
    public Material material = new();

    /// <summary>
    /// Coarser stand-ins for <see cref="mesh"/>, each drawn from its distance on (times the
    /// quality preset's <see cref="QualitySettings.lodDistanceScale"/>), nearest first. The
    /// bounds of <see cref="mesh"/> hold for all of them.
    /// </summary>
    public LodLevel[]? lods;

    /// <summary>The mesh to draw with the camera this far from the bounds.</summary>
    public Mesh? MeshAt(float distance)
    {
        var l = lods;
        if (l is null) return mesh;
        var scale = QualitySettings.lodDistanceScale;
        for (var i = l.Length - 1; i >= 0; i--)
            if (distance >= l[i].fromDistance * scale) return l[i].mesh;
        return mesh;
    }

    public Material sharedMaterial
    {
        get => material;
        set => material = value;
    }

    int ISlotted.Slot { get; set; } = -1;

    /// <summary>The mesh's bounds carried into world space (a box around the turned box).</summary>
    public Bounds bounds
    {
        get
        {
            if (mesh is null) return new Bounds(transform.position, Vector3.Zero);
            var local = mesh.bounds;
            var m = transform.localToWorldMatrix;
            var c = Vector3.Transform(local.center, m);
            var e = local.extents;
            var ext = new Vector3(
                MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
            return new Bounds(c, ext * 2f);
        }
    }

    public override void OnEnable() => RenderWorld.renderers.Add(this);

    public override void OnDisable() => RenderWorld.renderers.Remove(this);
}
