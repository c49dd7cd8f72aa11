using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Draws a mesh with a material at the object's transform.</summary>
public sealed class MeshRenderer : Behaviour, ISlotted
{
    public Mesh? mesh;
    public Material material = new();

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
