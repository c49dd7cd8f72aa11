using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// The root of a screen-space UI tree, drawn over the 3D scene. Layout is authored at
/// <see cref="referenceResolution"/> and scaled to the window: the scale blends the width and
/// height ratios geometrically by <see cref="matchWidthOrHeight"/> (0 = width, 1 = height).
/// Canvases draw by <see cref="sortingOrder"/>, then by hierarchy order; later ones are on top.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal static readonly Vector2 DefaultReference = new(1280f, 720f);

    public int sortingOrder;
    public Vector2 referenceResolution = DefaultReference;
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Screen pixels per reference unit for the current window.</summary>
    public float scaleFactor => ScaleFor(Screen.width, Screen.height, referenceResolution, matchWidthOrHeight);

    /// <summary>True when no canvas sits above this one (nested canvases draw with their parent).</summary>
    public bool isRootCanvas
    {
        get
        {
            for (var p = transform.parent; p is not null; p = p.parent)
                if (p.gameObject.GetComponent<Canvas>() is not null) return false;
            return true;
        }
    }

    public static float ScaleFor(int screenWidth, int screenHeight, Vector2 reference, float match)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        var logW = MathF.Log2(screenWidth / reference.X);
        var logH = MathF.Log2(screenHeight / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(match, 0f, 1f));
    }

    public override void OnEnable() => UiModule.Register(this);

    public override void OnDisable() => UiModule.Unregister(this);
}
