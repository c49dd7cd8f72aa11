/*
 * Keeps static lists of the registered canvases and controls, and walks the canvases' transform
 * trees to paint, to collect clickable controls and to find what lies under the pointer. Install
 * comes first: it empties the lists and adds the early step that runs both pointer processing and
 * tints. Every walk starts from SortedCanvases and visits a parent before its children, so later
 * results lie on top. Paint and Raycast both take their frames from UiLayout and narrow a clip
 * rectangle at each mask, so masked-off content is neither drawn nor hit.
 */
using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// The UI's part of the loop: pointer events early in the tick, and <see cref="Paint"/>, which
/// the backend calls after drawing the 3D scene. Painting walks every active root canvas in
/// draw order and does not allocate once the layout is steady.
/// </summary>
public static class UiModule
{
    private static readonly List<Canvas> Canvases = new();
    private static readonly List<Canvas> Sorted = new();
    /// <summary>
    /// Runs parallel to Sorted: SortKeys[i] is the hierarchy key of Sorted[i], so both lists must
    /// be inserted into at the same index.
    /// </summary>
    private static readonly List<int> SortKeys = new();
    private static readonly List<Selectable> Selectables = new();

    /// <summary>
    /// The lists are static and outlive a runtime, so entries left from an earlier one are dropped
    /// before the new runtime registers its own.
    /// </summary>
    internal static void Install(Runtime rt)
    {
        Canvases.Clear();
        Sorted.Clear();
        Selectables.Clear();
        EventSystem.ResetCurrent();
        rt.EarlySystems.Add(static () =>
        {
            // Pointer events go first so that the tints computed next already reflect this tick's
            // presses. The current event system is looked up on every tick, not captured once.
            EventSystem.current.Process();
            RefreshTints();
        });
    }

    internal static void Register(Canvas c)
    {
        // A repeated registration is ignored, otherwise the canvas would be painted and hit twice.
        // The order of this list also decides ties in SortedCanvases.
        if (!Canvases.Contains(c)) Canvases.Add(c);
    }

    internal static void Unregister(Canvas c) => Canvases.Remove(c);

    internal static void Register(Selectable s)
    {
        if (!Selectables.Contains(s)) Selectables.Add(s);
    }

    internal static void Unregister(Selectable s) => Selectables.Remove(s);

    /// <summary>Draws every active canvas, lowest sortingOrder first.</summary>
    public static void Paint(IUiPainter painter)
    {
        // Refreshed a second time because control states may have changed since the early step,
        // and this frame should show them.
        RefreshTints();
        var screen = new RectF(0f, 0f, Screen.width, Screen.height);
        foreach (var canvas in SortedCanvases())
        {
            var root = canvas.transform;
            UiLayout.RootFrame(root, out var local, out var frame);
            // Each root starts at full opacity with the whole screen as its clip; groups and masks
            // below only ever reduce these.
            PaintNode(painter, root, local, frame, 1f, screen);
        }
        // Painted after all canvases, so the focus mark lies over them.
        EventSystem.current.PaintFocus(painter);
    }

    /// <summary>Active, visible controls that take clicks (buttons, toggles), in draw order (topmost last).</summary>
    internal static void CollectClickables(List<Selectable> into)
    {
        into.Clear();
        foreach (var canvas in SortedCanvases()) CollectNode(canvas.transform, 1f, into);
    }

    private static void CollectNode(Transform t, float alpha, List<Selectable> into)
    {
        var go = t.gameObject;
        if (go.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
        // Opacity multiplies down the tree and the whole subtree is skipped once it is nearly
        // gone: a group at 0.1 inside one at 0.05 gives 0.005, so nothing below it is collected.
        if (alpha <= 0.01f) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Selectable { isActiveAndEnabled: true } s and IPointerClickHandler)
            {
                into.Add(s);
                // One entry per object is enough, even if it carries several clickable controls.
                break;
            }
        var children = t.ChildrenList;
        // Checking activeSelf suffices, because the walk only reaches children of objects that are
        // themselves active.
        for (var i = 0; i < children.Count; i++)
            if (children[i].gameObject.activeSelf) CollectNode(children[i], alpha, into);
    }

    /// <summary>Drawn at all: active and not faded out by a canvas group above it.</summary>
    internal static bool IsVisible(Transform t)
    {
        if (!t.gameObject.activeInHierarchy) return false;
        var alpha = 1f;
        // Climbs from the object to its root, giving the same product that CollectNode builds on
        // the way down, and applies the same 0.01 limit.
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<CanvasGroup>() is { enabled: true } g) alpha *= g.alpha;
        return alpha > 0.01f;
    }

    private static void PaintNode(IUiPainter painter, Transform t, in RectF local, in Matrix3x2 frame, float alpha, RectF clip)
    {
        var go = t.gameObject;
        if (go.GetComponent<CanvasGroup>() is { enabled: true } group) alpha *= group.alpha;
        // The limit here is zero, not the 0.01 used for clickables, so a very faint node is still
        // painted.
        if (alpha <= 0f) return;

        var bounds = UiLayout.Bounds(local, frame);
        // Only this node's own graphics are skipped when it lies outside the clip. Its children
        // are still walked, since a child may extend beyond its parent's rectangle.
        if (UiLayout.Overlaps(bounds, clip))
        {
            var comps = go.Components;
            var draw = new UiDraw(local, frame, alpha);
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic { isActiveAndEnabled: true } g)
                {
                    // A graphic that throws is logged and the walk continues, so its siblings
                    // still appear and clips pushed by masks higher up still get popped.
                    try { g.Paint(painter, draw); }
                    catch (Exception e) { Debug.LogException(e, g.GetType().Name + ".Paint"); }
                }
        }

        // Tested after the node's own graphics are painted, so a mask limits its children and not
        // itself.
        var masked = go.GetComponent<RectMask2D>() is { enabled: true };
        if (masked)
        {
            // The parameter is a copy, so the narrower clip reaches this subtree only. With a clip
            // spanning x 0 to 1000 and a mask spanning 200 to 600, children get 200 to 600.
            clip = RectF.Intersect(clip, bounds);
            painter.PushClip(clip);
        }
        var children = t.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            UiLayout.Child(child, local, frame, out var cl, out var cf);
            PaintNode(painter, child, cl, cf, alpha, clip);
        }
        // Must match the push above, or every node painted later would keep this mask's clip.
        if (masked) painter.PopClip();
    }

    /// <summary>Collects raycast targets under a point in draw order (topmost last).</summary>
    internal static void Raycast(Vector2 point, List<GameObject> into)
    {
        into.Clear();
        var screen = new RectF(0f, 0f, Screen.width, Screen.height);
        // A pointer outside the screen hits nothing; the list has already been emptied, so no old
        // hits remain.
        if (!screen.Contains(point)) return;
        foreach (var canvas in SortedCanvases())
        {
            var root = canvas.transform;
            UiLayout.RootFrame(root, out var local, out var frame);
            RaycastNode(root, local, frame, screen, point, into);
        }
    }

    private static void RaycastNode(Transform t, in RectF local, in Matrix3x2 frame, RectF clip, Vector2 point, List<GameObject> into)
    {
        var go = t.gameObject;
        // A group that does not block raycasts lets the pointer through its whole subtree.
        if (go.GetComponent<CanvasGroup>() is { enabled: true, blocksRaycasts: false }) return;

        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // The first active graphic that takes raycasts decides for the whole object, hit or
            // miss, so an object is added at most once. Opacity plays no part in this test.
            if (comps[i] is not Graphic { isActiveAndEnabled: true, raycastTarget: true }) continue;
            if (clip.Contains(point) && UiLayout.Contains(local, frame, point)) into.Add(go);
            break;
        }

        if (go.GetComponent<RectMask2D>() is { enabled: true })
        {
            clip = RectF.Intersect(clip, UiLayout.Bounds(local, frame));
            // A point outside the mask cannot hit anything below it. Without a mask, missing the
            // parent does not stop the search, as children may lie outside it.
            if (!clip.Contains(point)) return;
        }
        var children = t.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.gameObject.activeSelf) continue;
            UiLayout.Child(child, local, frame, out var cl, out var cf);
            RaycastNode(child, cl, cf, clip, point, into);
        }
    }

    /// <summary>Active root canvases by sortingOrder, then hierarchy (root) order. Reuses its list.</summary>
    private static List<Canvas> SortedCanvases()
    {
        // The returned list is shared and refilled on each call. Calling this while another caller
        // is still looping over it would make that foreach throw, so a graphic's Paint must not
        // start a raycast or a clickable search.
        Sorted.Clear();
        SortKeys.Clear();
        foreach (var c in Canvases)
        {
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var key = HierarchyKey(c.transform);
            // Insertion sort: a handful of canvases, and no allocation.
            var i = Sorted.Count;
            // Moves left past canvases with a higher order, or an equal order and a higher key.
            // Adding orders 0 (key 2), 20000 and 0 (key 1) puts the third canvas at index 0. Full
            // ties do not move, so they keep registration order.
            while (i > 0 && (Sorted[i - 1].sortingOrder > c.sortingOrder ||
                             (Sorted[i - 1].sortingOrder == c.sortingOrder && SortKeys[i - 1] > key))) i--;
            Sorted.Insert(i, c);
            SortKeys.Insert(i, key);
        }
        return Sorted;
    }

    /// <summary>
    /// Uses the topmost ancestor's position, so canvases under the same root get equal keys.
    /// </summary>
    private static int HierarchyKey(Transform t) => t.root.GetSiblingIndex();

    private static void RefreshTints()
    {
        // An index loop does not throw if a control registers or unregisters during the refresh,
        // as foreach would.
        for (var i = 0; i < Selectables.Count; i++) Selectables[i].RefreshTint();
    }
}
