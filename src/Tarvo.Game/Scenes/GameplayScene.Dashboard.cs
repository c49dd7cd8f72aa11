using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Scenes;

public static partial class GameplayScene
{
    public const string DashboardCameraName = "DashboardCam", DashboardMountName = "DashboardMount", SwitcherName = "CameraSwitcher";

    /// <summary>
    /// The driver's view from the seat beside the chase view: the camera action flips between
    /// them, and the level's dashboard view closes it again (at the completion).
    /// </summary>
    private static DashboardCamera DashboardRig(Build s, GameObject?[] cars)
    {
        var dash = new GameObject(DashboardCameraName) { tag = "MainCamera" };
        dash.AddComponent<Camera>().fieldOfView = 65f;
        dash.AddComponent<AudioListener>();
        var view = dash.AddComponent<DashboardCamera>();
        dash.SetActive(false);

        var rig = new GameObject(SwitcherName);
        var switcher = rig.AddComponent<VehicleCameraSwitcher>();
        switcher.chase = s.cam.GetComponent<ChaseCamera>();
        switcher.dashboard = view;
        var dashboard = rig.AddComponent<DashboardView>();
        dashboard.switcher = switcher;
        dashboard.dashboard = [dash];

        // The driver's eyes: inboard of the mirror, a little above and behind it.
        foreach (var car in cars)
        {
            if (car?.transform.Find(VehicleModels.MirrorPoint) is not { } mirror) continue;
            var eyes = new GameObject(DashboardMountName, car.transform);
            eyes.transform.localPosition = new Vector3(mirror.localPosition.X * 0.45f, mirror.localPosition.Y + 0.45f, mirror.localPosition.Z - 0.35f);
        }
        return view;
    }
}
