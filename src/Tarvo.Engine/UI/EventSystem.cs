using System.Numerics;

namespace Tarvo.Engine;

/// <summary>
/// Turns the pointer into UI events and remembers the selected control. The press goes to the
/// topmost raycast target under the pointer (last drawn: higher canvas sortingOrder, then later
/// in the hierarchy) and from there to the nearest object above it that handles presses; a
/// non-interactable control still takes the press, so nothing below it fires. A click needs the
/// press and the release on the same control. Moving more than <see cref="pixelDragThreshold"/>
/// starts a drag of the nearest drag handler (a scroll view) and cancels the click.
/// One per world, made fresh with each runtime.
/// </summary>
public sealed partial class EventSystem
{
    private static EventSystem? currentField;

    public static EventSystem current => currentField ??= new EventSystem();

    internal static void ResetCurrent() => currentField = new EventSystem();

    private readonly PointerEventData pointer = new();
    private readonly List<GameObject> hits = new();
    private GameObject? selected;
    private bool pressing;
    private Vector2 lastPosition;

    public int pixelDragThreshold = 10;

    public GameObject? currentSelectedGameObject => selected ? selected : null;

    public void SetSelectedGameObject(GameObject? go) => selected = go;

    /// <summary>
    /// Every raycast target under a screen point, topmost first. The list is reused by the next
    /// call; copy it to keep it.
    /// </summary>
    public IReadOnlyList<GameObject> RaycastAll(Vector2 screenPoint)
    {
        UiModule.Raycast(screenPoint, hits);
        hits.Reverse();
        return hits;
    }

    /// <summary>The topmost raycast target under a screen point.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        UiModule.Raycast(screenPoint, hits);
        return hits.Count == 0 ? null : hits[^1];
    }

    /// <summary>The object a press at this point would go to (a button, a scroll view...), or null.</summary>
    public GameObject? PressTargetAt(Vector2 screenPoint) => PressHandler(Raycast(screenPoint));

    /// <summary>True when the pointer is over a UI raycast target (camera controls ignore such drags).</summary>
    public bool IsPointerOverGameObject() => Raycast(Input.mousePosition) is not null;

    internal void Process()
    {
        var pos = Input.mousePosition;
        pointer.position = pos;
        pointer.delta = pos - lastPosition;
        lastPosition = pos;
        pointer.button = 0;

        // A press and release inside one frame is a whole click: press, then release at once.
        if (Input.GetMouseButtonDown(0)) Press(pos);
        else if (pressing && Input.GetMouseButton(0)) Hold(pos);
        if (pressing && !Input.GetMouseButton(0)) Release(pos);

        var wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero)
        {
            pointer.scrollDelta = wheel;
            var target = Climb<IScrollHandler>(Raycast(pos));
            if (target is not null) Send<IScrollHandler>(target, static (h, e) => h.OnScroll(e));
            pointer.scrollDelta = Vector2.Zero;
        }

        Navigate();
    }

    private void Press(Vector2 pos)
    {
        var hit = Raycast(pos);
        var press = PressHandler(hit);
        // Pressing anything but the selected control clears the selection; a selectable re-selects on press.
        var selectable = Climb<Selectable>(hit);
        if (selectable != selected) selected = null;

        pressing = true;
        pointer.pressPosition = pos;
        pointer.pointerPress = press;
        pointer.pointerDrag = Climb<IDragHandler>(hit);
        pointer.dragging = false;
        pointer.eligibleForClick = true;
        if (press is not null) Send<IPointerDownHandler>(press, static (h, e) => h.OnPointerDown(e));
    }

    private void Hold(Vector2 pos)
    {
        var drag = pointer.pointerDrag;
        if (!pointer.dragging && drag is not null &&
            (pos - pointer.pressPosition).LengthSquared() >= pixelDragThreshold * (float)pixelDragThreshold)
        {
            pointer.dragging = true;
            Send<IBeginDragHandler>(drag, static (h, e) => h.OnBeginDrag(e));
            if (pointer.pointerPress is { } press && press != drag)
            {
                Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
                pointer.eligibleForClick = false;
                pointer.pointerPress = null;
            }
        }
        if (pointer.dragging && drag is not null && pointer.delta != Vector2.Zero)
            Send<IDragHandler>(drag, static (h, e) => h.OnDrag(e));
    }

    private void Release(Vector2 pos)
    {
        var press = pointer.pointerPress;
        if (press is not null) Send<IPointerUpHandler>(press, static (h, e) => h.OnPointerUp(e));
        var clickTarget = Climb<IPointerClickHandler>(Raycast(pos));
        if (pointer.eligibleForClick && press is not null && clickTarget == press)
            Send<IPointerClickHandler>(press, static (h, e) => h.OnPointerClick(e));
        if (pointer.dragging && pointer.pointerDrag is { } drag) Send<IEndDragHandler>(drag, static (h, e) => h.OnEndDrag(e));

        pressing = false;
        pointer.pointerPress = null;
        pointer.pointerDrag = null;
        pointer.dragging = false;
        pointer.eligibleForClick = false;
    }

    private static GameObject? PressHandler(GameObject? hit) => Climb<IPointerDownHandler>(hit) ?? Climb<IPointerClickHandler>(hit);

    /// <summary>The nearest object from go upward with an enabled component implementing T.</summary>
    private static GameObject? Climb<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t is not null; t = t.parent)
            if (HasHandler<T>(t.gameObject)) return t.gameObject;
        return null;
    }

    private static bool HasHandler<T>(GameObject go) where T : class
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i] is Behaviour { isActiveAndEnabled: true }) return true;
        return false;
    }

    private void Send<T>(GameObject go, Action<T, PointerEventData> call) where T : class => Send(go, call, pointer);

    private static void Send<T>(GameObject go, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        if (!go || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is not Behaviour { isActiveAndEnabled: true } b) continue;
            try { call(h, data); }
            catch (Exception e) { Debug.LogException(e, b.GetType().Name + "." + typeof(T).Name); }
            if (comps.Count <= i) break;
        }
    }
}
