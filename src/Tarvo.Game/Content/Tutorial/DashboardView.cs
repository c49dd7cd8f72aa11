using Tarvo.Engine;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Content;

/// <summary>The dashboard view's objects, and the way back from it to the chase view.</summary>
public sealed class DashboardView : Behaviour
{
    public static DashboardView? instance;

    static DashboardView() => StaticState.Register(nameof(DashboardView), static () => instance = null);

    public GameObject?[] dashboard = [];

    /// <summary>Where the last hide got to in <see cref="dashboard"/>.</summary>
    public int i;

    /// <summary>The dashboard camera is on; follows the camera switcher.</summary>
    public bool isdashboardcamon;

    public VehicleCameraSwitcher? switcher;

    public override void Awake() => instance = this;

    public override void Update()
    {
        if (switcher is not null) isdashboardcamon = switcher.dashboardOn;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Hides every dashboard object in order (the first failure ends it quietly) and goes back to the chase view.</summary>
    public void closeDashboard()
    {
        try
        {
            for (i = 0; i < dashboard.Length; i++) dashboard[i]!.SetActive(false);
        }
        catch (Exception) { }
        switcher?.ShowChase();
        isdashboardcamon = false;
    }
}
