/*
 * Flips a stored bool on a click of button 0 and enables the graphic to match; the click goes
 * through isOn, so listeners hear it, while SetIsOnWithoutNotify stays silent.
 */
namespace Tarvo.Engine;

/// <summary>An on/off control; its <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    public Graphic? graphic;
    public SceneEvent<bool> onValueChanged = new();

    private bool isOnField;

    public bool isOn
    {
        get => isOnField;
        set
        {
            if (isOnField == value) return;
            SetIsOnWithoutNotify(value);
            // Raised last, so listeners read the new state.
            onValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOnField = value;
        if (graphic is not null) graphic.enabled = value;
    }

    public override void Start()
    {
        // Brings a graphic assigned after the state was set into line with it.
        if (graphic is not null) graphic.enabled = isOnField;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != 0 || !isActiveAndEnabled || !IsInteractable()) return;
        isOn = !isOn;
    }
}
