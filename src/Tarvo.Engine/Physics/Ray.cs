/*
 * Passes each direction it is given through one normalizing helper, so GetPoint's distance is a
 * true length along the ray unless the direction is zero.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>A half-line: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 directionField;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        directionField = Normalized(direction);
    }

    public Vector3 origin;

    public Vector3 direction
    {
        readonly get => directionField;
        set => directionField = Normalized(value);
    }

    public readonly Vector3 GetPoint(float distance) => origin + directionField * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {directionField}";

    private static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        // A length of 1e-12 or less, or NaN, yields zero instead of dividing; GetPoint then
        // returns the origin for finite distances.
        return len > 1e-12f ? v / len : Vector3.Zero;
    }
}
