using Tarvo.Engine;

namespace Tarvo.Platform.Vehicles;

/// <summary>
/// Flips between the chase and the dashboard view: exactly one of the two camera objects is active.
/// The camera action (C on the keyboard, the pad's right shoulder) flips it too.
/// </summary>
public sealed class VehicleCameraSwitcher : Behaviour
{
    public ChaseCamera? chase;
    public DashboardCamera? dashboard;

    public bool dashboardOn { get; private set; }

    public readonly SceneEvent onSwitched = new();

    public override void Start() => Show(dashboardOn);

    public override void Update()
    {
        if (VehiclePackage.IsHeld()) return;
        if (PlayerActions.Pressed(PlayerAction.Camera)) Switch();
    }

    public void Switch() => Show(!dashboardOn);

    public void ShowChase() => Show(false);

    public void ShowDashboard() => Show(true);

    private void Show(bool inside)
    {
        // Without a dashboard camera there is nothing to flip to.
        if (inside && dashboard is null) inside = false;
        var changed = inside != dashboardOn;
        dashboardOn = inside;
        chase?.gameObject.SetActive(!inside);
        dashboard?.gameObject.SetActive(inside);
        if (changed) onSwitched.Invoke();
    }
}
