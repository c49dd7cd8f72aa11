using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Where a UI element sits inside its parent, in the canvas's reference units (1280x720 scaled
/// to the window).
/// Convention, kept everywhere in the layout: anchors, pivot, anchoredPosition, offsetMin and
/// offsetMax are measured from the parent's bottom-left corner with y pointing up, so anchor
/// (0,0) is the bottom-left corner and (1,1) the top-right, and anchoredPosition (0,-20) moves an
/// element down. The computed rects (<see cref="referenceRect"/>, <see cref="screenRect"/>) are,
/// like every rect the painter sees, top-left origin with y pointing down.
/// The object's Transform still counts: localScale scales the element and its children around the
/// pivot, a z rotation turns them, and localPosition x/y (y up) adds to anchoredPosition, so
/// transform tweens (pulse, shake, path) work on UI objects.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>Width and height in the parent's units (before this element's own scale).</summary>
    public Vector2 size
    {
        get
        {
            UiLayout.Resolve(transform, out var local, out _);
            return new Vector2(local.width, local.height);
        }
    }

    /// <summary>The element's bounds in canvas reference units, top-left origin, y down, scales applied.</summary>
    public RectF referenceRect
    {
        get
        {
            UiLayout.Resolve(transform, out var local, out var frame);
            var root = UiLayout.UiRoot(transform);
            var k = UiLayout.RootScale(root);
            var r = UiLayout.Bounds(local, frame);
            return new RectF(r.x / k, r.y / k, r.width / k, r.height / k);
        }
    }

    /// <summary>The element's bounds in screen pixels, top-left origin, y down.</summary>
    public RectF screenRect
    {
        get
        {
            UiLayout.Resolve(transform, out var local, out var frame);
            return UiLayout.Bounds(local, frame);
        }
    }

    /// <summary>The screen pixel at the element's centre: where a tap on it lands.</summary>
    public Vector2 screenCenter
    {
        get
        {
            UiLayout.Resolve(transform, out var local, out var frame);
            return Vector2.Transform(local.center, frame);
        }
    }

    /// <summary>True when the screen point falls on this element (rotation and scale honoured).</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        UiLayout.Resolve(transform, out var local, out var frame);
        return UiLayout.Contains(local, frame, point);
    }

    /// <summary>The outermost canvas above this element, if any.</summary>
    public Canvas? canvas => UiLayout.UiRoot(transform).gameObject.GetComponent<Canvas>();

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
    }

    /// <summary>Lays this element out inside the parent's rect (both in the parent's units, y down).</summary>
    internal void ComputeLocal(in RectF parent, out RectF local, out Vector2 pivotPoint)
    {
        var lp = transform.localPosition;
        var px = anchoredPosition.X + lp.X;
        var py = anchoredPosition.Y + lp.Y;
        var left = parent.x + anchorMin.X * parent.width + px - sizeDelta.X * pivot.X;
        var right = parent.x + anchorMax.X * parent.width + px + sizeDelta.X * (1f - pivot.X);
        // Measured up from the parent's bottom edge, then flipped to y down.
        var bottomUp = anchorMin.Y * parent.height + py - sizeDelta.Y * pivot.Y;
        var topUp = anchorMax.Y * parent.height + py + sizeDelta.Y * (1f - pivot.Y);
        var top = parent.yMax - topUp;
        var bottom = parent.yMax - bottomUp;
        local = new RectF(left, top, right - left, bottom - top);
        pivotPoint = new Vector2(left + pivot.X * (right - left), bottom - pivot.Y * (bottom - top));
    }
}

/// <summary>
/// Layout math shared by painting, hit testing and the rect queries. Every node has a local rect
/// in its parent's units and a frame (2D affine) that maps those units to screen pixels.
/// </summary>
internal static class UiLayout
{
    /// <summary>The root of a UI tree: the outermost canvas above t, or the hierarchy root.</summary>
    public static Transform UiRoot(Transform t)
    {
        Transform? canvasRoot = null;
        var top = t;
        for (var p = t; p is not null; p = p.parent)
        {
            if (p.gameObject.GetComponent<Canvas>() is not null) canvasRoot = p;
            top = p;
        }
        return canvasRoot ?? top;
    }

    public static float RootScale(Transform root) =>
        root.gameObject.GetComponent<Canvas>() is { } c ? c.scaleFactor : Canvas.ScaleFor(Screen.width, Screen.height, Canvas.DefaultReference, 0.5f);

    public static void RootFrame(Transform root, out RectF local, out Matrix3x2 frame)
    {
        var k = RootScale(root);
        if (k <= 0f) k = 1f;
        local = new RectF(0f, 0f, Screen.width / k, Screen.height / k);
        frame = Matrix3x2.CreateScale(k);
    }

    public static void Child(Transform t, in RectF parentLocal, in Matrix3x2 parentFrame, out RectF local, out Matrix3x2 frame)
    {
        Vector2 pivot;
        var rt = t.gameObject.GetComponent<RectTransform>();
        if (rt is null)
        {
            // A plain object under a canvas fills its parent.
            local = parentLocal;
            pivot = parentLocal.center;
        }
        else
        {
            rt.ComputeLocal(parentLocal, out local, out pivot);
        }

        var s = t.localScale;
        var q = t.localRotation;
        var turned = q != Quaternion.Identity;
        if (s.X == 1f && s.Y == 1f && !turned)
        {
            frame = parentFrame;
            return;
        }
        var m = Matrix3x2.CreateTranslation(-pivot) * Matrix3x2.CreateScale(s.X, s.Y);
        // A positive z angle turns counter-clockwise on screen; our y points down, so negate.
        if (turned) m *= Matrix3x2.CreateRotation(-MathUtil.ToEuler(q).Z * MathUtil.Deg2Rad);
        frame = m * Matrix3x2.CreateTranslation(pivot) * parentFrame;
    }

    public static void Resolve(Transform t, out RectF local, out Matrix3x2 frame) => Resolve(t, UiRoot(t), out local, out frame);

    private static void Resolve(Transform t, Transform root, out RectF local, out Matrix3x2 frame)
    {
        if (t == root || t.parent is null)
        {
            RootFrame(t, out local, out frame);
            return;
        }
        Resolve(t.parent, root, out var pl, out var pf);
        Child(t, pl, pf, out local, out frame);
    }

    /// <summary>Axis-aligned screen bounds of a local rect.</summary>
    public static RectF Bounds(in RectF r, in Matrix3x2 m)
    {
        if (m.M12 == 0f && m.M21 == 0f)
        {
            var x0 = m.M31 + m.M11 * r.x;
            var x1 = m.M31 + m.M11 * r.xMax;
            var y0 = m.M32 + m.M22 * r.y;
            var y1 = m.M32 + m.M22 * r.yMax;
            return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
        }
        var a = Vector2.Transform(new Vector2(r.x, r.y), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.y), m);
        var c = Vector2.Transform(new Vector2(r.x, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    public static bool Contains(in RectF local, in Matrix3x2 frame, Vector2 screenPoint)
    {
        if (!Matrix3x2.Invert(frame, out var inv)) return false;
        var p = Vector2.Transform(screenPoint, inv);
        return p.X >= local.x && p.X < local.xMax && p.Y >= local.y && p.Y < local.yMax;
    }

    public static bool Overlaps(in RectF a, in RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
