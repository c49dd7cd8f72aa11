using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Where and how a graphic is drawn this frame, worked out by the UI walk.</summary>
internal readonly struct UiDraw
{
    public UiDraw(in RectF local, in Matrix3x2 frame, float alpha)
    {
        Local = local;
        Alpha = alpha;
        var sx = new Vector2(frame.M11, frame.M12).Length();
        var sy = new Vector2(frame.M21, frame.M22).Length();
        Scale = sy;
        AngleDegrees = frame.M12 == 0f ? 0f : MathF.Atan2(frame.M12, frame.M11) * MathUtil.Rad2Deg;
        var c = Vector2.Transform(local.center, frame);
        var w = local.width * sx;
        var h = local.height * sy;
        Rect = new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
    }

    /// <summary>The element's rect in the parent's units (text layout happens here).</summary>
    public RectF Local { get; }

    /// <summary>Screen rect before rotation, centred where the element is.</summary>
    public RectF Rect { get; }

    /// <summary>Screen pixels per local unit (vertical).</summary>
    public float Scale { get; }

    /// <summary>Clockwise on screen.</summary>
    public float AngleDegrees { get; }

    public float Alpha { get; }
}

/// <summary>The base of everything drawn on a canvas: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;

    /// <summary>Catches the pointer: blocks what is below and feeds presses to the handlers above it.</summary>
    public bool raycastTarget = true;

    /// <summary>Colour tint set by a selectable's state (pressed, disabled); multiplies <see cref="color"/>.</summary>
    internal Color tint = Color.white;

    /// <summary>The colour actually drawn: the graphic's colour times its selectable tint.</summary>
    public Color canvasColor => color * tint;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{name} has no RectTransform");

    internal abstract void Paint(IUiPainter painter, in UiDraw draw);

    internal Color DrawColor(float alpha)
    {
        var c = canvasColor;
        return c.WithAlpha(c.a * alpha);
    }
}
