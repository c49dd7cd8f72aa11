using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>The gear button: a click changes between forward and reverse; its face shows the gear.</summary>
public sealed class GearButton : Behaviour, IPointerClickHandler
{
    public DriverInput? driver;
    public GameObject? forwardFace, reverseFace;

    public readonly SceneEvent onChanged = new();

    private bool? shownReverse;

    public bool reverse => driver is { reverseSelected: true };

    public void OnPointerClick(PointerEventData eventData)
    {
        if (VehiclePackage.IsHeld() || driver is null) return;
        driver.ToggleGear();
        ShowFace();
        onChanged.Invoke();
    }

    public override void Update()
    {
        if (VehiclePackage.IsHeld()) return;
        // R, the pad or the game's own gear statics may change it too.
        if (shownReverse != reverse) ShowFace();
    }

    private void ShowFace()
    {
        shownReverse = reverse;
        forwardFace?.SetActive(!reverse);
        reverseFace?.SetActive(reverse);
    }
}
