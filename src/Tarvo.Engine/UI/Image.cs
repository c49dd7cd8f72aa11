/*
 * Draws a coloured rect or a sprite through the painter it is handed. Paint works out the tinted
 * colour, the screen rect and the scaled corner radius, makes one fill call or leaves that to
 * PaintFilled when type is Filled, then lays the outline on top. Nothing is cached between calls,
 * so a changed field shows at the next Paint. The fill fields count only while type is Filled.
 */
namespace Tarvo.Engine;

/// <summary>A filled rect or a sprite, optionally with rounded corners, an outline or a partial fill.</summary>
public sealed class Image : Graphic
{
    public enum Type { Simple, Filled }

    public enum FillMethod { Horizontal, Vertical, Radial360 }

    /// <summary>Fill origins: Horizontal 0 left, 1 right; Vertical 0 bottom, 1 top; Radial360 0 bottom, 1 right, 2 top, 3 left.</summary>
    public const int OriginLeft = 0, OriginRight = 1, OriginBottom = 0, OriginTop = 1;

    public Sprite? sprite;
    public Type type = Type.Simple;
    public FillMethod fillMethod = FillMethod.Radial360;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    /// <summary>Corner radius in reference units.</summary>
    public float cornerRadius;

    public Color? outlineColor;
    public float outlineWidth = 2f;

    private float fillAmountField = 1f;

    public float fillAmount
    {
        get => fillAmountField;
        // Keeps the part cut by PaintFilled inside the rect and its sprite coordinates within
        // 0..1.
        set => fillAmountField = Math.Clamp(value, 0f, 1f);
    }

    internal override void Paint(IUiPainter painter, in UiDraw draw)
    {
        var c = DrawColor(draw.Alpha);
        var rect = draw.Rect;
        var radius = cornerRadius * draw.Scale;
        // Fitted before any drawing so fill and outline share the rect. A sprite of unknown size
        // (FromFile defaults to 0x0) has no usable ratio and keeps the full rect.
        if (preserveAspect && sprite is { width: > 0, height: > 0 }) rect = FitAspect(rect, sprite.width / (float)sprite.height);

        if (c.a > 0f)
        {
            if (type == Type.Filled) PaintFilled(painter, rect, c, radius);
            else if (sprite is null) painter.FillRect(rect, c, radius);
            else if (draw.AngleDegrees != 0f) painter.DrawSpriteRotated(sprite, rect, c, draw.AngleDegrees);
            else painter.DrawSprite(sprite, rect, c);
        }

        // Takes its own colour, without color or tint, so it still shows around a fill whose alpha
        // is 0.
        if (outlineColor is { } oc && oc.a * draw.Alpha > 0f)
            painter.OutlineRect(rect, oc.WithAlpha(oc.a * draw.Alpha), outlineWidth * draw.Scale, radius);
    }

    private void PaintFilled(IUiPainter painter, RectF rect, Color c, float radius)
    {
        var amount = fillAmountField;
        if (amount <= 0f) return;
        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // The sprite is cropped, not squeezed: 200 wide at 0.25 from the right gives a 50
                // wide part showing u 0.75 to 1.
                var w = rect.width * amount;
                var fromRight = fillOrigin == OriginRight;
                var part = new RectF(fromRight ? rect.xMax - w : rect.x, rect.y, w, rect.height);
                if (sprite is null) painter.FillRect(part, c, radius);
                else if (fromRight) painter.DrawSprite(sprite, part, c, 1f - amount, 0f, 1f, 1f);
                else painter.DrawSprite(sprite, part, c, 0f, 0f, amount, 1f);
                break;
            }
            case FillMethod.Vertical:
            {
                var h = rect.height * amount;
                var fromTop = fillOrigin == OriginTop;
                var part = new RectF(rect.x, fromTop ? rect.y : rect.yMax - h, rect.width, h);
                // Sprite rows run top to bottom: v = 0 is the top edge.
                if (sprite is null) painter.FillRect(part, c, radius);
                else if (fromTop) painter.DrawSprite(sprite, part, c, 0f, 0f, 1f, amount);
                else painter.DrawSprite(sprite, part, c, 0f, 1f - amount, 1f, 1f);
                break;
            }
            default:
            {
                // The painter's radial fill is a solid pie slice; a sprite only lends its tint.
                var start = fillOrigin switch { 1 => 90f, 2 => 0f, 3 => 270f, _ => 180f };
                // The sign sets the direction: 0.25 sweeps 90 degrees clockwise or -90
                // counter-clockwise.
                var sweep = 360f * amount * (fillClockwise ? 1f : -1f);
                painter.FillRadial(rect, c, start, sweep);
                break;
            }
        }
    }

    private static RectF FitAspect(RectF r, float aspect)
    {
        if (r.width <= 0f || r.height <= 0f) return r;
        // The rect is wider than the sprite, so height limits: 200x100 at aspect 1 becomes
        // 100x100, moved 50 right to stay centred.
        if (r.width / r.height > aspect)
        {
            var w = r.height * aspect;
            return new RectF(r.x + (r.width - w) / 2f, r.y, w, r.height);
        }
        var h = r.width / aspect;
        return new RectF(r.x, r.y + (r.height - h) / 2f, r.width, h);
    }
}
