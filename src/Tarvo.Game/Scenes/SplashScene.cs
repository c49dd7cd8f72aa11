using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Scenes;

/// <summary>
/// Scene 0: the title over a dusk sky while the start-up steps run, a progress bar that fills
/// over the wait for the menu, and the process-wide sound service and ad manager created here.
/// </summary>
public static class SplashScene
{
    public const string LoadingText = "Loading...";
    public const string ReadyText = "Get ready to ride!";
    public const string Tagline = "OFF-ROAD DRIVING ADVENTURE";

    private static readonly Color SkyTop = Color.FromHex("#1B1440");
    private static readonly Color SkyMiddle = Color.FromHex("#7A2E6B");
    private static readonly Color Horizon = Color.FromHex("#F28A3C");
    private static readonly Color Sun = Color.FromHex("#FFD27A");
    private static readonly Color FarHills = Color.FromHex("#3A1F4D");
    private static readonly Color NearHills = Color.FromHex("#22132E");
    private static readonly Color Silhouette = Color.FromHex("#0E0914");
    private static readonly Color Title = Color.FromHex("#FFE9B8");
    private static readonly Color TitleEdge = Color.FromHex("#5A1E3A");

    /// <summary>
    /// The title, sky and bar come first; the services and the steps' controller, which that
    /// first frame does not show, are built once it is on screen.
    /// </summary>
    public static void Build(Scene scene)
    {
        var look = BuildLook();
        Runtime.Current.AfterFrameShown(() => BuildServices(look));
    }

    /// <summary>The parts of the look the services and the controller hold on to.</summary>
    private sealed record Look(GameObject Waiting, GameObject Ready, Image Fill);

    private static Look BuildLook()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        var view = camera.AddComponent<Camera>();
        view.backgroundColor = SkyTop;
        view.orthographic = true;

        // The sky behind the title, a sprite the camera frames, fitted to the window whatever its shape.
        var sky = new GameObject("Sky");
        sky.transform.position = new Vector3(0f, 0f, 10f);
        sky.AddComponent<SpriteRenderer>().sprite = DuskGradient();
        sky.AddComponent<FitToScreen>().cam = view;

        var ui = UiBuilder.Canvas("Canvas");
        ui.Image("Sun", Sun).Anchor(UiAnchor.Center).At(260, -40).Size(220, 220).Rounded(110);
        Hills(ui);
        Vehicle(ui.Group("Vehicle").Anchor(UiAnchor.Bottom).At(-240, 104).Size(420, 170));

        ui.Text("Title", "TARVO", 168, color: Title).Anchor(UiAnchor.Top).At(0, -70).Size(1000, 200).Outline(TitleEdge);
        ui.Text("Tagline", Tagline, 34, color: Sun).Anchor(UiAnchor.Top).At(0, -262).Size(1000, 50);

        ui.Text("LoadingText", LoadingText, 32).Anchor(UiAnchor.Bottom).At(0, 88).Size(800, 48).Out(out var waiting);
        ui.Text("ReadyText", ReadyText, 32, color: Sun).Anchor(UiAnchor.Bottom).At(0, 88).Size(800, 48).Out(out var ready).Active(false);
        ui.Image("ProgressBack", new Color(0f, 0f, 0f, 0.55f)).Anchor(UiAnchor.Bottom).At(0, 44).Size(720, 22).Rounded(11)
            .Image("Fill", Horizon).Anchor(UiAnchor.Stretch).Inset(3, 3, 3, 3).Rounded(8).Raycast(false)
            .Filled(Image.FillMethod.Horizontal, 0f, Image.OriginLeft).Out<Image>(out var fill);
        return new Look(waiting, ready, fill);
    }

    /// <summary>The process-wide sound service and ad manager, the consent and analytics steps, and their controller.</summary>
    private static void BuildServices(Look look)
    {
        SoundManagerPrefab.Build();

        var ads = AdsManagerLink.BuildInactive();
        var gdpr = new GameObject("GDPR");
        gdpr.SetActive(false);
        gdpr.AddComponent<GDPRScript>().adsManager = ads;

        var analytics = new GameObject("Analytics");
        analytics.SetActive(false);
        analytics.AddComponent<ANALYTICS>();

        var splash = new GameObject("Splash").AddComponent<Splash>();
        splash.gdpr = gdpr;
        splash.analyticsHost = analytics;
        splash.progressBar = look.Fill;
        splash.OBJtext = new GameObject?[] { look.Waiting, look.Ready };

        // The loading-screen holder and the promotions' link opener live here from the start.
        var holder = new GameObject("LoadingManger").AddComponent<LoadingManger>();
        holder.loadingPhraseText = look.Waiting.GetComponent<Text>();
        holder.offroadLoadingPhrase = MenuScene.LoadingTips;
        new GameObject("InHouseAds").AddComponent<InHouseAds>();
    }

    /// <summary>Night above, the last of the sun at the horizon; stretched over the screen.</summary>
    private static Sprite DuskGradient()
    {
        const int height = 128;
        var pixels = new Color[height];
        for (var y = 0; y < height; y++)
        {
            var t = y / (height - 1f);
            pixels[y] = t < 0.55f ? Color.Lerp(SkyTop, SkyMiddle, t / 0.55f) : Color.Lerp(SkyMiddle, Horizon, (t - 0.55f) / 0.45f);
        }
        return Sprite.FromPixels("dusk", 1, height, pixels);
    }

    private static void Hills(UiNode ui)
    {
        ui.Image("FarHillLeft", FarHills).Anchor(UiAnchor.Bottom).At(-420, -520).Size(1100, 900).Rounded(450);
        ui.Image("FarHillRight", FarHills).Anchor(UiAnchor.Bottom).At(480, -600).Size(1200, 940).Rounded(470);
        ui.Image("NearHill", NearHills).Anchor(UiAnchor.Bottom).At(0, -1180).Size(2400, 1400).Rounded(700);
        ui.Image("Ground", Silhouette).Anchor(UiAnchor.StretchBottom).Size(0, 110);
    }

    /// <summary>A lifted truck in silhouette: body, cabin, light bar and two big tyres.</summary>
    private static void Vehicle(UiNode v)
    {
        v.Image("Body", Silhouette).Anchor(UiAnchor.Bottom).At(0, 52).Size(400, 64).Rounded(14);
        v.Image("Cabin", Silhouette).Anchor(UiAnchor.Bottom).At(-40, 108).Size(200, 60).Rounded(18);
        v.Image("Window", Horizon.WithAlpha(0.55f)).Anchor(UiAnchor.Bottom).At(-40, 116).Size(160, 34).Rounded(10);
        v.Image("LightBar", Silhouette).Anchor(UiAnchor.Bottom).At(-40, 142).Size(150, 10).Rounded(5);
        v.Image("HeadLight", Sun).Anchor(UiAnchor.Bottom).At(196, 80).Size(14, 16).Rounded(4);
        foreach (var (name, x) in new[] { ("RearWheel", -128f), ("FrontWheel", 128f) })
            v.Image(name, Silhouette).Anchor(UiAnchor.Bottom).At(x, 0).Size(104, 104).Rounded(52)
                .Child(w => w.Image("Hub", FarHills).Size(40, 40).Rounded(20));
    }
}
