using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Scrolls its content inside a viewport by pointer drag and the mouse wheel. Movement is clamped
/// to the content's edges (no elastic overshoot, no inertia). Normalized positions run 0..1:
/// horizontal 0 shows the content's left edge, 1 its right; vertical 0 the bottom, 1 the top.
/// Disable the component to stop scrolling; presses then go to the controls inside.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content;

    /// <summary>The visible window; the scroll rect's own rect when not set.</summary>
    public RectTransform? viewport;

    public bool horizontal = true;
    public bool vertical = true;

    /// <summary>Content units moved per wheel notch.</summary>
    public float scrollSensitivity = 30f;

    public SceneEvent<Vector2> onValueChanged = new();

    private Vector2 dragStartContent;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var c)) return 0f;
            var hidden = c.width - view.width;
            return hidden <= 0.001f ? 0f : (view.x - c.x) / hidden;
        }
        set => SetNormalized(0, value, notify: true);
    }

    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var c)) return 0f;
            var hidden = c.height - view.height;
            return hidden <= 0.001f ? 0f : 1f - (view.y - c.y) / hidden;
        }
        set => SetNormalized(1, value, notify: true);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (content is not null) dragStartContent = content.anchoredPosition;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (content is null) return;
        var before = normalizedPosition;
        // Measured from the press so the content follows the finger exactly, threshold included.
        var local = ScreenToContentUnits(eventData.position - eventData.pressPosition);
        content.anchoredPosition = dragStartContent + new Vector2(horizontal ? local.X : 0f, vertical ? -local.Y : 0f);
        ClampAndNotify(before);
    }

    public void OnEndDrag(PointerEventData eventData) { }

    public void OnScroll(PointerEventData eventData)
    {
        if (content is null) return;
        // Wheel down (negative) moves on through the list: down a vertical one, right along a horizontal one.
        var wheel = eventData.scrollDelta;
        var step = Vector2.Zero;
        if (vertical) step.Y = -wheel.Y;
        if (horizontal) step.X = vertical ? -wheel.X : (MathF.Abs(wheel.Y) >= MathF.Abs(wheel.X) ? wheel.Y : -wheel.X);
        var before = normalizedPosition;
        content.anchoredPosition += step * scrollSensitivity;
        ClampAndNotify(before);
    }

    /// <summary>Scrolls the least distance that shows the whole of target (an item of the content), within the content's edges.</summary>
    public void ScrollIntoView(RectTransform target)
    {
        if (content is null || !Bounds(out var view, out _)) return;
        var r = target.screenRect;
        var shift = Vector2.Zero;
        if (horizontal)
        {
            if (r.x < view.x) shift.X = view.x - r.x;
            else if (r.xMax > view.xMax) shift.X = view.xMax - r.xMax;
        }
        if (vertical)
        {
            if (r.y < view.y) shift.Y = view.y - r.y;
            else if (r.yMax > view.yMax) shift.Y = view.yMax - r.yMax;
        }
        if (shift == Vector2.Zero) return;
        var before = normalizedPosition;
        var local = ScreenToContentUnits(shift);
        content.anchoredPosition += new Vector2(local.X, -local.Y);
        ClampAndNotify(before);
    }

    private void ClampAndNotify(Vector2 before)
    {
        if (horizontal) SetNormalized(0, Math.Clamp(horizontalNormalizedPosition, 0f, 1f), notify: false);
        else SetNormalized(0, before.X, notify: false);
        if (vertical) SetNormalized(1, Math.Clamp(verticalNormalizedPosition, 0f, 1f), notify: false);
        else SetNormalized(1, before.Y, notify: false);
        var after = normalizedPosition;
        if (after != before) onValueChanged.Invoke(after);
    }

    private void SetNormalized(int axis, float value, bool notify)
    {
        if (content is null || !Bounds(out var view, out var c)) return;
        var before = notify ? normalizedPosition : default;
        value = Math.Clamp(value, 0f, 1f);
        Vector2 shift;
        if (axis == 0)
        {
            var hidden = MathF.Max(0f, c.width - view.width);
            shift = new Vector2(view.x - value * hidden - c.x, 0f);
        }
        else
        {
            var hidden = MathF.Max(0f, c.height - view.height);
            shift = new Vector2(0f, view.y - (1f - value) * hidden - c.y);
        }
        var local = ScreenToContentUnits(shift);
        content.anchoredPosition += new Vector2(local.X, -local.Y);
        if (notify && normalizedPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    private bool Bounds(out RectF view, out RectF contentRect)
    {
        var vp = viewport ?? GetComponent<RectTransform>();
        if (content is null || vp is null)
        {
            view = contentRect = default;
            return false;
        }
        view = vp.screenRect;
        contentRect = content.screenRect;
        return true;
    }

    /// <summary>Converts a screen-pixel distance into the content parent's units (still y down).</summary>
    private Vector2 ScreenToContentUnits(Vector2 screenDelta)
    {
        var parent = content!.transform.parent;
        if (parent is null) return screenDelta;
        UiLayout.Resolve(parent, out _, out var frame);
        return Matrix3x2.Invert(frame, out var inv) ? Vector2.TransformNormal(screenDelta, inv) : screenDelta;
    }
}
