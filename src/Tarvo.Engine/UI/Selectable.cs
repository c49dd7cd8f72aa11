using System.Numerics;

namespace Tarvo.Engine;

/// <summary>Tints a selectable's target graphic takes in each state (multiplied into its colour).</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color pressedColor;
    public Color disabledColor;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
    };
}

/// <summary>
/// The base of controls the pointer operates (button, toggle, slider): interactable flag, the
/// state tint of the target graphic, selection on press.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum Transition { None, ColorTint }

    public Graphic? targetGraphic;
    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public bool interactable = true;

    /// <summary>Takes the keyboard and gamepad focus; off for controls keys already drive (pedals, the pause button).</summary>
    public bool navigable = true;

    /// <summary>Where the focus starts when its panel comes up.</summary>
    public bool isDefaultFocus;

    /// <summary>Esc and the gamepad's B press this control while its panel is on top.</summary>
    public bool isBack;

    internal bool isPointerDown;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{name} has no RectTransform");

    /// <summary>Where a press on this control lands, in screen pixels.</summary>
    public Vector2 screenCenter => rectTransform.screenCenter;

    /// <summary>Interactable itself and not inside a non-interactable canvas group.</summary>
    public bool IsInteractable()
    {
        if (!interactable) return false;
        for (var t = transform; t is not null; t = t.parent)
            if (t.gameObject.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }

    public void Select() => EventSystem.current.SetSelectedGameObject(gameObject);

    public override void Awake() => targetGraphic ??= GetComponent<Graphic>();

    public override void OnEnable()
    {
        UiModule.Register(this);
        RefreshTint();
    }

    public override void OnDisable()
    {
        isPointerDown = false;
        UiModule.Unregister(this);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != 0) return;
        if (IsInteractable()) Select();
        isPointerDown = true;
        RefreshTint();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        RefreshTint();
    }

    internal void RefreshTint()
    {
        if (transition != Transition.ColorTint) return;
        var g = targetGraphic ??= GetComponent<Graphic>();
        if (g is null) return;
        g.tint = !IsInteractable() ? colors.disabledColor : isPointerDown ? colors.pressedColor : colors.normalColor;
    }
}
