using Tarvo.Engine;

namespace Tarvo.Game.Ads;

/// <summary>
/// The ad manager's object as the splash scene holds it: inactive until the consent step
/// switches it on, with its own canvas (loading overlay, no-video notice and the notice's
/// anchors) as a child, so the whole tree survives scene loads with the manager.
/// </summary>
public static class AdsManagerPrefab
{
    public const string ObjectName = "Ads_Manager";
    public const string CanvasName = "AdsCanvas";

    /// <summary>Above every game screen, below the network's own ad overlay.</summary>
    public const int CanvasSortingOrder = 20000;

    public const string NoticeText = "No video available right now. Please try again later.";

    public static GameObject Build()
    {
        var root = new GameObject(ObjectName);
        root.SetActive(false);
        var manager = root.AddComponent<Ads_Manager>();

        var ui = UiBuilder.Canvas(CanvasName, CanvasSortingOrder, root.transform);

        ui.Panel("appOpenLoading", new Color(0.04f, 0.05f, 0.07f, 0.94f)).Child(p =>
        {
            p.Text("Text", "Loading...", 48);
        }).Active(false).Out(out var loading);

        // Where the notice appears: over the level's offers by default, mid-screen for the
        // menu's offers, higher up for the unlock-all offers.
        ui.Group("notAvailablePos").Anchor(UiAnchor.Bottom).At(0f, 170f).Size(0f, 0f).Out(out var pos);
        ui.Group("notAvailableMainPos").Anchor(UiAnchor.Center).At(0f, 0f).Size(0f, 0f).Out(out var mainPos);
        ui.Group("notAvailableLevelPos").Anchor(UiAnchor.Top).At(0f, -190f).Size(0f, 0f).Out(out var levelPos);

        ui.Image("notAvailabeText", new Color(0.08f, 0.08f, 0.1f, 0.9f))
            .Anchor(UiAnchor.Center).Size(680f, 84f).Rounded(18f).Raycast(false)
            .Outline(new Color(1f, 0.78f, 0.2f), 3f)
            .Child(n => n.Text("Text", NoticeText, 28).Inset(16f, 8f, 16f, 8f))
            .Scale(0.85f)
            .Animate(a =>
            {
                // A short pop-in each time a copy appears.
                a.animationType = TweenAnimationType.Scale;
                a.endValueV3 = System.Numerics.Vector3.One;
                a.duration = 0.2f;
                a.easeType = Ease.OutBack;
            })
            .Active(false).Out(out var notice);

        manager.appOpenLoading = loading;
        manager.notAvailabeText = notice;
        manager.notAvailablePos = pos.transform;
        manager.notAvailableMainPos = mainPos.transform;
        manager.notAvailableLevelPos = levelPos.transform;
        return root;
    }
}
