using Tarvo.Engine;
using Tarvo.Game.Content;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The settings panel's contents, the same in the menu and in every level: a row of tabs and
/// under it the tab that is chosen. The first tab is a list of rows (driving scheme, sound, graphics); a
/// further setting is one more <see cref="Row"/>.
/// </summary>
public static partial class SettingsPanelUi
{
    public static readonly string[] TabLabels = ["CONTROLS & SOUND", "RATE US", "MORE GAMES", "PRIVACY"];
    public static readonly string[] SchemeLabels = ["BUTTONS", "STEERING WHEEL", "TILT"];

    /// <summary>What the keys and the pad do, in every scheme.</summary>
    public const string DeviceHint = "KEYBOARD IN EVERY SCHEME: W/S OR ARROWS DRIVE, A/D STEER, SPACE HANDBRAKE, R GEAR. PAD: TRIGGERS, LEFT STICK, LB GEAR.";

    public static readonly Color TabOff = Color.FromHex("#2A3A5C");
    public static readonly Color TabOn = Color.FromHex("#F5C542");
    public static readonly Color Choice = Color.FromHex("#2F6FD0");
    public static readonly Color Mark = Color.FromHex("#2FA84F");
    public static readonly Color Ink = new(0.05f, 0.05f, 0.08f);
    private static readonly Color Soft = Color.FromHex("#C9D6EA");

    public const float RowStep = 100f;

    /// <summary>Fills <paramref name="contents"/> (a stretched group in the panel's card) and wires <paramref name="s"/>.</summary>
    public static void Build(UiNode contents, SettingScript s)
    {
        var tabs = new GameObject?[TabLabels.Length];
        contents.Group("Tabs").Anchor(UiAnchor.StretchTop).Size(0, 60).Child(row =>
        {
            for (var i = 0; i < TabLabels.Length; i++)
            {
                var index = i;
                row.Button("Tab" + i, TabLabels[i], TabOff, () => s.EnableAScreen(index), 22).Anchor(UiAnchor.Center)
                    .At(X(i), 0).Size(220, 56).Rounded(16);
            }
        });
        contents.Group("Pages").Inset(0, 80, 0, 0).Child(pages =>
        {
            tabs[0] = Page(pages, 0, p => ControlsAndSound(p, s));
            tabs[1] = Page(pages, 1, p => Rating(p, s));
            tabs[2] = Page(pages, 2, p => MoreGames(p, s));
            tabs[3] = Page(pages, 3, p => Privacy(p, s));
        });
        s.enAblePanels = tabs;
    }

    private static float X(int tab) => -345f + tab * 230f;

    /// <summary>A tab's page: the chosen tab's button is drawn over in gold, so the player sees where they are.</summary>
    private static GameObject Page(UiNode pages, int index, Action<UiNode> build) =>
        pages.Group("Tab" + index + "Page").Child(p =>
        {
            p.Image("Chosen", TabOn).Anchor(UiAnchor.Top).At(X(index), 78).Size(220, 56).Rounded(16).Raycast(false)
                .Child(c => c.Text("Text", TabLabels[index], 22, color: Ink));
            build(p);
        }).Active(index == 0).gameObject;

    /// <summary>Row <paramref name="index"/> of the first tab: its label on the left, its choices to the right.</summary>
    public static UiNode Row(UiNode page, int index, string label) =>
        page.Group("Row" + index).Anchor(UiAnchor.Top).At(0, index == 0 ? -20 : -60 - index * RowStep).Size(940, 80).Child(r =>
            r.Text("Label", label, 30, TextAnchor.MiddleLeft, TabOn).Anchor(UiAnchor.Left).Pivot(0f, 0.5f).At(10, 0).Size(200, 60));

    private static void ControlsAndSound(UiNode page, SettingScript s)
    {
        var schemes = new GameObject?[SchemeLabels.Length];
        Action[] picks = [s.btnControl, s.wheelControl, s.tiltControl];
        Row(page, 0, "DRIVING").Child(r =>
        {
            for (var i = 0; i < SchemeLabels.Length; i++)
                schemes[i] = Choose(r, "Scheme" + i, SchemeLabels[i], -115 + i * 240, picks[i]).gameObject;
        });
        page.Text("DeviceHint", DeviceHint, 20, color: Soft).Anchor(UiAnchor.Top).At(0, -105).Size(900, 40).Font(20, bestFit: true);
        s.controlsBtn = schemes;
        // Graphics above sound: the sound row's two choices stay clear of the large banner's corner.
        Graphics(page);
        Row(page, 2, "SOUND").Child(r =>
        {
            // The ON button lets the sound play (SoundOff clears "mute"); OFF silences it (SoundOn sets it).
            s.soundOn = Choose(r, "SoundOn", "ON", -115, s.SoundOff).gameObject.transform;
            s.soundOff = Choose(r, "SoundOff", "OFF", 125, s.SoundOn).gameObject.transform;
        });
    }

    /// <summary>A choice button whose child 0 is its selected mark (a green frame with a tick).</summary>
    private static UiNode Choose(UiNode row, string name, string label, float x, Action onClick) =>
        row.Button(name, null, Choice, onClick).Anchor(UiAnchor.Center).At(x, 0).Size(220, 70).Rounded(18).Child(b =>
        {
            b.Image("Mark", new Color(0f, 0f, 0f, 0f)).Anchor(UiAnchor.Stretch).Inset(-6, -6, -6, -6).Rounded(24).Outline(Mark, 6)
                .Raycast(false).Active(false)
                .Child(m => m.Image("Tick", Mark, MenuArt.Check()).Anchor(UiAnchor.Right).At(-12, 0).Size(36, 36).Raycast(false));
            b.Text("Label", label, 24).Inset(8, 0, 40, 0).Font(24, bestFit: true);
        });

    private static void Rating(UiNode page, SettingScript s)
    {
        page.Text("Ask", "DO YOU ENJOY TARVO? RATE IT!", 34, color: Color.white).Anchor(UiAnchor.Top).At(0, -40).Size(900, 50);
        var stars = new Image?[5];
        for (var i = 0; i < stars.Length; i++)
        {
            var n = i;
            stars[i] = page.Button("Star" + i, null, SettingScript.StarOff, () => s.starClicked(n)).Sprite(MenuArt.Star())
                .Anchor(UiAnchor.Center).At(-220 + i * 110, 30).Size(100, 100).Get<Image>();
        }
        s.stars = stars;
        s.rateBtn = page.Button("Rate", "RATE", Mark, s.rateClicked, 32).Anchor(UiAnchor.Center).At(0, -90).Size(260, 76).Rounded(20)
            .Active(false).gameObject;
        s.thankuBtn = page.Button("ThankYou", "THANK YOU", Choice, () => s.EnableAScreen(0), 30).Anchor(UiAnchor.Center).At(0, -90)
            .Size(260, 76).Rounded(20).Active(false).gameObject;
    }

    private static void MoreGames(UiNode page, SettingScript s)
    {
        page.Text("Ask", "MORE GAMES FROM THE TARVO TEAM", 32, color: Color.white).Anchor(UiAnchor.Top).At(0, -40).Size(900, 50);
        (string name, string label, Action open)[] games =
        [
            ("CarParking", "CAR PARKING", s.carGameAd), ("BusDriving", "BUS DRIVING", s.BusGameAd), ("CarRacing", "CAR RACING", s.Impossible_Track_Ad),
        ];
        for (var i = 0; i < games.Length; i++)
            page.Button(games[i].name, games[i].label, Choice, games[i].open, 28).Anchor(UiAnchor.Center).At(-300 + i * 300, -10)
                .Size(260, 120).Rounded(20);
        page.Text("Note", "EACH OPENS ITS PAGE IN THE GAME'S OWN STORE", 22, color: Soft).Anchor(UiAnchor.Center).At(0, -110).Size(900, 36);
    }

    private static void Privacy(UiNode page, SettingScript s)
    {
        page.Text("Facts", "TARVO KEEPS YOUR PROGRESS, ITS LOG AND ITS EVENTS ON THIS COMPUTER ONLY.\nNOTHING IS SENT ANYWHERE.", 28,
            color: Color.white).Anchor(UiAnchor.Top).At(0, -60).Size(900, 100).Font(28, bestFit: true);
        page.Button("PrivacyPolicy", "PRIVACY POLICY", Choice, s.PrivacyPolicy, 30).Anchor(UiAnchor.Center).At(0, -60).Size(340, 80).Rounded(20);
    }
}
