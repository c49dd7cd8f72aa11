using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;
using Material = Tarvo.Engine.Material;
using Mesh = Tarvo.Engine.Mesh;

namespace Tarvo.Desktop;

/// <summary>
/// A frame's view as the window drew it: its matrices, the lit program's frame uniforms, the
/// size of the 3D scene's own target (null: drawn straight into the window) and which program lit it.
/// </summary>
internal readonly record struct RecordedView(Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, Vector3 SunDir, Vector3 SunColor,
    Vector3 Ambient, int FogMode, Vector3 FogColor, Vector3 FogParams, Vector4[] LightPos, Vector4[] LightDir, Vector4[] LightColor,
    (int Width, int Height)? SceneTarget, Raylib_cs.Color Clear, bool PerVertex, Vector2 TanHalf, Vector3 Right, Vector3 Up, Vector3 Forward);

/// <summary>Told what the window draws, in order, as it draws it.</summary>
internal interface IDrawRecorder
{
    void BeginFrame(in RecordedView view);

    /// <summary>A mesh drawn with the lit program; <paramref name="blended"/>: in the see-through pass, far to near.</summary>
    void Mesh(Mesh mesh, in Matrix4x4 model, Material material, bool blended);

    void Sky(SkyMaterial sky);

    /// <summary>A particle's quad, corners in drawing order.</summary>
    void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color);
}
