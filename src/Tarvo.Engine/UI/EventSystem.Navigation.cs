using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Focus navigation: keys and gamepad move a focus between the controls the pointer could press
/// right now (so a panel on top, which covers what is under it, is the one navigated), press the
/// focused control as a click would, and go back through the topmost panel's back control.
/// </summary>
public sealed partial class EventSystem
{
    /// <summary>Where the navigation commands of a frame come from; the keyboard and gamepad by default.</summary>
    public INavigationSource? navigationSource = KeyNavigation.Instance;

    /// <summary>A click-handling control with one of these names is its panel's way back, as if marked <see cref="Selectable.isBack"/>.</summary>
    public string[] backControlNames = ["Back", "Close", "Cross"];

    private readonly List<FocusCandidate> candidates = new();
    private readonly PointerEventData submitData = new();
    private bool keyboardFocus;
    private int rescanIn;

    /// <summary>True while the focus was last moved by keys or a gamepad: the highlight is drawn.</summary>
    public bool isFocusVisible => keyboardFocus && selected && IsStillFocusable(selected!);

    private readonly struct FocusCandidate(Selectable control, RectF rect, bool reachable)
    {
        public readonly Selectable control = control;
        public readonly RectF rect = rect;
        public readonly bool reachable = reachable;
    }

    private void Navigate()
    {
        var nav = default(NavigationInput);
        navigationSource?.Read(ref nav);
        if (Input.GetMouseButtonDown(0)) keyboardFocus = false;
        if (!nav.any)
        {
            KeepFocusOnScreen();
            return;
        }
        keyboardFocus = true;
        CollectCandidates();
        // A destroyed or covered control (a closed ad's button, a panel's control under a new panel) is no focus.
        if (!selected || !IsCandidate(selected!)) selected = null;

        if (nav.cancel)
        {
            Back();
            return;
        }
        if (nav.submit)
        {
            var target = selected ?? DefaultFocus();
            if (target is not null) Submit(target);
            return;
        }
        if (selected is null)
        {
            selected = DefaultFocus();
        }
        else if (nav.tab != 0)
        {
            selected = TabFrom(selected, nav.tab);
        }
        else if (nav.move != Vector2.Zero)
        {
            selected = MoveFrom(selected, nav.move) ?? selected;
        }
        if (selected is not null) ScrollIntoView(selected);
    }

    /// <summary>After a panel change the focus moves to the new panel's default control, looked for a few times a second.</summary>
    private void KeepFocusOnScreen()
    {
        if (!keyboardFocus) return;
        if (selected && IsStillFocusable(selected!)) return;
        if (--rescanIn > 0) return;
        rescanIn = 8;
        CollectCandidates();
        selected = DefaultFocus();
    }

    /// <summary>Presses a control the way a click on its centre does.</summary>
    public void Submit(GameObject target)
    {
        var rt = target.GetComponent<RectTransform>();
        submitData.position = submitData.pressPosition = rt?.screenCenter ?? Vector2.Zero;
        submitData.button = 0;
        submitData.pointerPress = target;
        submitData.eligibleForClick = true;
        Send<IPointerClickHandler>(target, static (h, e) => h.OnPointerClick(e), submitData);
    }

    private void Back()
    {
        GameObject? back = null;
        for (var i = candidates.Count - 1; i >= 0 && back is null; i--)
        {
            var c = candidates[i];
            if (c.reachable && IsBackControl(c.control)) back = c.control.gameObject;
        }
        if (back is not null)
        {
            Submit(back);
            return;
        }
        // No back control on top: the nearest back action around the topmost reachable controls.
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            if (!candidates[i].reachable) continue;
            for (var t = candidates[i].control.transform; t is not null; t = t.parent)
            {
                if (t.gameObject.GetComponent<BackAction>() is not { isActiveAndEnabled: true } action) continue;
                try { action.onBack.Invoke(); }
                catch (Exception e) { Debug.LogException(e, nameof(BackAction)); }
                return;
            }
        }
    }

    private bool IsBackControl(Selectable s)
    {
        if (s.isBack) return true;
        foreach (var n in backControlNames)
            if (s.name == n) return true;
        return false;
    }

    /// <summary>The control a panel asks for, else the largest, else the first in reading order.</summary>
    private GameObject? DefaultFocus()
    {
        FocusCandidate? best = null;
        foreach (var c in candidates)
        {
            if (!c.reachable || !c.control.navigable) continue;
            if (best is not { } b) { best = c; continue; }
            if (c.control.isDefaultFocus != b.control.isDefaultFocus)
            {
                if (c.control.isDefaultFocus) best = c;
                continue;
            }
            var area = c.rect.width * c.rect.height;
            var bestArea = b.rect.width * b.rect.height;
            if (area > bestArea * 1.05f || (area >= bestArea * 0.95f && ReadingOrder(c.rect, b.rect) < 0)) best = c;
        }
        return best?.control.gameObject;
    }

    /// <summary>
    /// The next control that way: first among those beside it in the row or column (their extents
    /// overlap across the move), the nearest edge to edge; else the nearest centre, sideways distance
    /// counting double.
    /// </summary>
    private GameObject? MoveFrom(GameObject from, Vector2 dir)
    {
        var at = RectOf(from);
        var origin = at.center;
        GameObject? best = null;
        var bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (!c.reachable || !c.control.navigable || c.control.gameObject == from) continue;
            var d = c.rect.center - origin;
            var along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            var across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            var horizontal = dir.Y == 0f;
            var inLine = horizontal
                ? c.rect.y < at.yMax && at.y < c.rect.yMax
                : c.rect.x < at.xMax && at.x < c.rect.xMax;
            var gap = horizontal
                ? (dir.X > 0 ? c.rect.x - at.xMax : at.x - c.rect.xMax)
                : (dir.Y > 0 ? c.rect.y - at.yMax : at.y - c.rect.yMax);
            var score = inLine ? MathF.Max(0f, gap) + 0.1f * across : 1e6f + along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.control.gameObject;
            }
        }
        return best;
    }

    private GameObject? TabFrom(GameObject from, int step)
    {
        var at = RectOf(from);
        GameObject? next = null, wrap = null;
        RectF nextRect = default, wrapRect = default;
        foreach (var c in candidates)
        {
            if (!c.reachable || !c.control.navigable || c.control.gameObject == from) continue;
            var after = ReadingOrder(c.rect, at) * step > 0;
            if (after && (next is null || ReadingOrder(c.rect, nextRect) * step < 0))
            {
                next = c.control.gameObject;
                nextRect = c.rect;
            }
            if (wrap is null || ReadingOrder(c.rect, wrapRect) * step < 0)
            {
                wrap = c.control.gameObject;
                wrapRect = c.rect;
            }
        }
        return next ?? wrap ?? from;
    }

    /// <summary>Rows top to bottom (centres within a few pixels share a row), then left to right.</summary>
    private static int ReadingOrder(RectF a, RectF b)
    {
        var dy = a.center.Y - b.center.Y;
        if (MathF.Abs(dy) > 8f) return dy < 0 ? -1 : 1;
        var dx = a.center.X - b.center.X;
        return dx < 0 ? -1 : dx > 0 ? 1 : 0;
    }

    private RectF RectOf(GameObject go)
    {
        foreach (var c in candidates)
            if (c.control.gameObject == go) return c.rect;
        return go.GetComponent<RectTransform>()?.screenRect ?? default;
    }

    private bool IsCandidate(GameObject go)
    {
        foreach (var c in candidates)
            if (c.control.gameObject == go) return c.reachable && c.control.navigable;
        return false;
    }

    private bool IsStillFocusable(GameObject go)
    {
        var s = go.GetComponent<Selectable>();
        return s is { isActiveAndEnabled: true, navigable: true } && s.IsInteractable() && UiModule.IsVisible(s.transform) && IsReachable(s);
    }

    /// <summary>Click-handling controls of every active canvas in draw order, with whether a press could reach them now.</summary>
    private void CollectCandidates()
    {
        candidates.Clear();
        UiModule.CollectClickables(focusScratch);
        foreach (var s in focusScratch)
        {
            if (!s.IsInteractable()) continue;
            candidates.Add(new FocusCandidate(s, s.rectTransform.screenRect, IsReachable(s)));
        }
        focusScratch.Clear();
    }

    private readonly List<Selectable> focusScratch = new();

    /// <summary>
    /// A press at the control's visible centre would reach it; a control scrolled out of its
    /// scroll view counts when the view itself is reachable there, since focusing scrolls to it.
    /// </summary>
    private bool IsReachable(Selectable s)
    {
        var point = s.rectTransform.screenCenter;
        var scroll = ScrollAround(s.transform);
        if (scroll?.viewport is { } vp)
        {
            var v = vp.screenRect;
            point = new Vector2(Math.Clamp(point.X, v.x + 1f, MathF.Max(v.x + 1f, v.xMax - 2f)), Math.Clamp(point.Y, v.y + 1f, MathF.Max(v.y + 1f, v.yMax - 2f)));
        }
        var hit = Raycast(point);
        if (hit is null) return false;
        if (PressHandler(hit) == s.gameObject) return true;
        return scroll is not null && IsUnder(hit.transform, scroll.transform);
    }

    private static ScrollRect? ScrollAround(Transform t)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<ScrollRect>() is { isActiveAndEnabled: true } sr) return sr;
        return null;
    }

    private static bool IsUnder(Transform t, Transform ancestor)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p == ancestor) return true;
        return false;
    }

    private static void ScrollIntoView(GameObject go)
    {
        if (ScrollAround(go.transform) is { } sr && go.GetComponent<RectTransform>() is { } rt) sr.ScrollIntoView(rt);
    }

    /// <summary>The focus ring around the focused control, drawn over every canvas.</summary>
    internal void PaintFocus(IUiPainter painter)
    {
        if (!keyboardFocus || !selected || selected!.GetComponent<RectTransform>() is not { } rt) return;
        if (!selected.activeInHierarchy) return;
        var r = rt.screenRect;
        var k = MathF.Max(0.5f, UiLayout.RootScale(UiLayout.UiRoot(rt.transform)));
        var radius = (selected.GetComponent<Image>()?.cornerRadius ?? 0f) * k;
        var gap = 6f * k;
        var ring = 4f * k;
        var inner = new RectF(r.x - gap, r.y - gap, r.width + 2 * gap, r.height + 2 * gap);
        var outer = new RectF(inner.x - 2 * k, inner.y - 2 * k, inner.width + 4 * k, inner.height + 4 * k);
        painter.OutlineRect(outer, new Color(0.02f, 0.03f, 0.06f, 0.85f), ring + 2 * k, radius + gap + 2 * k);
        painter.OutlineRect(inner, FocusColor, ring, radius + gap);
    }

    public static readonly Color FocusColor = new(1f, 1f, 1f, 1f);
}

/// <summary>The navigation commands of one frame.</summary>
public struct NavigationInput
{
    /// <summary>A focus move in screen directions (x right, y down), at most one step per frame.</summary>
    public Vector2 move;

    /// <summary>+1 next, -1 previous in reading order (Tab, Shift+Tab).</summary>
    public int tab;

    public bool submit;
    public bool cancel;

    public readonly bool any => move != Vector2.Zero || tab != 0 || submit || cancel;
}

public interface INavigationSource
{
    void Read(ref NavigationInput input);
}

/// <summary>The player's focus, confirm and back actions: arrows, Tab and the D-pad move; Enter, Space and A press; Esc and B go back.</summary>
public sealed class KeyNavigation : INavigationSource
{
    public static readonly KeyNavigation Instance = new();

    public void Read(ref NavigationInput nav)
    {
        if (PlayerActions.Pressed(PlayerAction.FocusUp)) nav.move = new Vector2(0f, -1f);
        else if (PlayerActions.Pressed(PlayerAction.FocusDown)) nav.move = new Vector2(0f, 1f);
        else if (PlayerActions.Pressed(PlayerAction.FocusLeft)) nav.move = new Vector2(-1f, 0f);
        else if (PlayerActions.Pressed(PlayerAction.FocusRight)) nav.move = new Vector2(1f, 0f);
        if (PlayerActions.Pressed(PlayerAction.FocusNext)) nav.tab = 1;
        else if (PlayerActions.Pressed(PlayerAction.FocusPrevious)) nav.tab = -1;
        nav.submit = PlayerActions.Pressed(PlayerAction.Confirm);
        nav.cancel = PlayerActions.Pressed(PlayerAction.Back);
    }
}

/// <summary>What going back (Esc, the gamepad's B) does on a panel that has no back control of its own.</summary>
public sealed class BackAction : Behaviour
{
    public SceneEvent onBack = new();
}
