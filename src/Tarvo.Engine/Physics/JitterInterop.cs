/*
 * Copies vectors and quaternions component by component between the two maths libraries, with no
 * change of axes or scale, and adds two component-wise vector helpers.
 */
using System.Numerics;
using Jitter2.LinearMath;

namespace Tarvo.Engine;

/// <summary>Conversions at the boundary: the public API speaks System.Numerics, Jitter its own types.</summary>
internal static class JitterInterop
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Nothing normalises the quaternion here, so pass a unit one.
    /// </summary>
    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    /// <summary>
    /// Compares signed values: (-5, 1, 2) gives 2, but 5 after Abs.
    /// </summary>
    public static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));
}
