/*
 * Builds the links, welcome gift and exit button on the main panel, then three hidden panels over
 * the menu: quit, before-exit and rate. Each panel is made inactive and stored in a field of Main,
 * whose methods the buttons call. NO THANKS on the quit panel leads on to the before-exit panel,
 * where the player quits or goes back to the menu. The main panel must exist before
 * BuildSidePanels runs. RateOpening restarts each time the rate panel is enabled and works on
 * Main.closeBtn, which BuildRatePanel sets.
 */
using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Ads;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string QuitTitle = "LEAVING ALREADY?";
    /// <summary>
    /// The 500 is plain text, while the video button passes Main.FreeGoldAmount, so the two have to
    /// be changed together.
    /// </summary>
    public const string FreeGoldText = "TAKE 500 FREE GOLD BEFORE YOU GO!";
    public const string BeforeExitTitle = "BEFORE YOU GO...";
    public const string BeforeExitText = "TRY OUR OTHER GAMES";
    public const string RateTitle = "ENJOYING TARVO?";
    public const string RateText = "TELL US WHAT YOU THINK: RATE THE GAME!";
    public const string RateWarningText = "NO CONNECTION: TRY AGAIN LATER";

    /// <summary>The other games the before-exit panel offers, each with its picture and its link operation.</summary>
    private static readonly (string name, string title, Func<Sprite> picture, Color color, Func<Main, Action> open)[] Promotions =
    [
        ("carGameAd", "CAR PARKING", MenuArt.Vehicle, Blue, m => m.carGameAd),
        ("Impossible_Track_Ad", "STUNT RACING", MenuArt.Star, Purple, m => m.Impossible_Track_Ad),
        ("Taxi_Game_Ad", "CITY TAXI", MenuArt.Coin, Orange, m => m.Taxi_Game_Ad),
    ];

    // The bonus card's left edge, from the right of the screen, and what stands left of it.
    private const float BonusLeft = 340, TrackTop = 266, TrackRight = BonusLeft + 6, SideColumnRight = BonusLeft + 222;

    /// <summary>The links, the welcome gift and the exit on the main panel; the quit, before-exit and rate panels over the menu.</summary>
    private static void BuildSidePanels(UiNode ui, Main m)
    {
        UiBuilder.On(m.mainPanel!).Child(p =>
        {
            // Right-anchored as the bonus card is, so all keep their places beside it on a 4:3 screen:
            // a column left of the play-time track and the welcome gift under it.
            RoundButton(p, "RateBtn", "RATE", MenuArt.Star(), MenuArt.Gold, m.showRatePanel).At(-SideColumnRight, -TrackTop);
            // The buttons are 44 high and step down by 48, which leaves 4 between them: their tops
            // lie 266, 314, 362 and 410 below the top edge.
            RoundButton(p, "MoreGamesBtn", "MORE GAMES", MenuArt.Play(), Blue, m.MoreGames).At(-SideColumnRight, -TrackTop - 48);
            RoundButton(p, "PrivacyBtn", "PRIVACY", MenuArt.Lock(), Color.FromHex("#2A3A5C"), m.privacy).At(-SideColumnRight, -TrackTop - 96);
            RoundButton(p, "ExitBtn", "EXIT", MenuArt.Arrow(right: false), Red, m.openQuit).At(-SideColumnRight, -TrackTop - 144);

            // The welcome gift under the track, right of the play hint.
            BigButton(p, "dailyRewardImg", "+" + Main.WelcomeGems, Green, m.dailyWelcomeRewardClick, 22).Anchor(UiAnchor.TopRight)
                .At(-TrackRight, -TrackTop - 192).Size(76, 64).Child(b =>
                {
                    b.Image("Icon", sprite: MenuArt.Gem()).Anchor(UiAnchor.Top).At(0, -2).Size(36, 36).Raycast(false);
                    // The label starts 36 down, so the amount sits under the gem and not across
                    // it.
                    b["Text"].Inset(4, 36, 4, 2);
                }).Out(out var gift);
            // Main gets the whole button, gem and amount included, so switching this object off
            // hides the complete gift.
            m.dailyRewardImg = gift;

            // The ad network's inspector, for a build in ads test mode only: between the bonus card and the wheel.
            if (AdsSettings.TestMode)
                BigButton(p, "Testing", "TEST ADS", Purple, m.Testing, 18).Anchor(UiAnchor.BottomRight).At(-40, 264).Size(140, 32);
        });

        BuildQuitPanel(ui, m);
        BuildBeforeExitPanel(ui, m);
        BuildRatePanel(ui, m);
    }

    /// <summary>
    /// Passes null as the button's own text and adds the label as a child, so that icon and label
    /// can share 44 units of height: the icon takes 3 to 25 from the top, the label 27 to 42. The
    /// caller sets the position, measured from the top-right corner, hence the negative x.
    /// </summary>
    private static UiNode RoundButton(UiNode parent, string name, string label, Sprite icon, Color color, Action onClick) =>
        parent.Button(name, null, color, onClick).Anchor(UiAnchor.TopRight).Size(56, 44).Rounded(12).Outline(MenuArt.Gold, 2)
            .Add<PlayClickSound>().Child(b =>
            {
                b.Image("Icon", Color.white, icon).Anchor(UiAnchor.Top).At(0, -3).Size(22, 22).Raycast(false);
                b.Text("Label", label, 11, color: Color.white).Anchor(UiAnchor.Bottom).At(0, 2).Size(54, 15).Outline(Outline).Font(11, bestFit: true);
            });

    /// <summary>
    /// Puts the video offer first, as the default focus, with three other ways on: NO THANKS to the
    /// before-exit panel, QUIT to Main.quit and the cross to Main.closequit.
    /// </summary>
    private static void BuildQuitPanel(UiNode ui, Main m)
    {
        ui.Panel("quitPanel", Dim).Out(out var panel).Active(false).Child(p =>
        {
            // Clear of the large banner in the bottom-right corner.
            p.Image("Card", Card.WithAlpha(1f)).Size(660, 440).At(-40, 0).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", QuitTitle, 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -24).Size(560, 60).Outline(Outline);
                c.Image("Offer", new Color(0f, 0f, 0f, 0.3f)).Anchor(UiAnchor.Top).At(0, -100).Size(580, 170).Rounded(22).Raycast(false).Child(g =>
                {
                    g.Image("Coin", sprite: MenuArt.Coin()).Anchor(UiAnchor.Left).At(20, 0).Size(120, 120).Raycast(false);
                    g.Text("Offer", FreeGoldText, 28).Anchor(UiAnchor.TopLeft).At(160, -14).Size(400, 70).Font(28, bestFit: true);
                });
                // A child of the card and not of the offer box, but placed within its outline: it
                // spans 196 to 260 from the card's top, the box 100 to 270. It is added after the
                // box and so is drawn over it.
                BigButton(c, "FreeGold", "WATCH VIDEO", Green, () => m.FreeGoldBtnClicked(Main.FreeGoldAmount), 28).Anchor(UiAnchor.Top).At(80, -196)
                    .Size(300, 64).DefaultFocus().Child(b =>
                    {
                        b.Image("Video", Color.white, MenuArt.Video()).Anchor(UiAnchor.Left).At(12, 0).Size(44, 44).Raycast(false);
                        b["Text"].Inset(56, 0, 10, 0);
                    });
                BigButton(c, "MissOut", "NO THANKS", Card, () =>
                {
                    // Main handles the refusal first and then shows the next panel; swapped,
                    // MissOutBtnClicked would act with the before-exit panel already up.
                    m.MissOutBtnClicked();
                    m.ShowBeforeExitPanel();
                }, 28).Anchor(UiAnchor.Bottom).At(-150, 36).Size(260, 76);
                BigButton(c, "Quit", "QUIT", Red, m.quit, 32).Anchor(UiAnchor.Bottom).At(150, 36).Size(260, 76);
                CloseButton(c, m.closequit);
            });
        });
        m.quitPanel = panel;
    }

    /// <summary>
    /// Lays out one button per entry of Promotions, then gives CONTINUE and the cross one shared
    /// way back.
    /// </summary>
    private static void BuildBeforeExitPanel(UiNode ui, Main m)
    {
        ui.Panel("beforeExitPanel", Dim).Out(out var panel).Active(false).Child(p =>
        {
            p.Image("Card", Card.WithAlpha(1f)).Size(760, 460).At(-70, 0).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", BeforeExitTitle, 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -20).Size(600, 60).Outline(Outline);
                c.Text("Body", BeforeExitText, 28, color: SoftText).Anchor(UiAnchor.Top).At(0, -80).Size(600, 40);
                for (var i = 0; i < Promotions.Length; i++)
                {
                    // Buttons are 210 wide at a pitch of 230, and i - 1 centres exactly three of
                    // them: x is -230, 0 and 230. A fourth entry would land at 460, outside the
                    // 760-wide card, so change this layout together with the table.
                    var (name, title, picture, color, open) = Promotions[i];
                    // open(m) runs now and only picks the operation from this Main; the operation
                    // itself runs on the click.
                    c.Button(name, null, color, open(m)).Anchor(UiAnchor.Top).At((i - 1) * 230, -136).Size(210, 170).Rounded(22)
                        .Outline(MenuArt.Gold, 2).Add<PlayClickSound>().Child(b =>
                        {
                            b.Image("Picture", sprite: picture()).At(0, 24).Size(96, 96).Raycast(false);
                            b.Text("Title", title, 24).Anchor(UiAnchor.Bottom).At(0, 12).Size(196, 34).Outline(Outline).Font(24, bestFit: true);
                        });
                }
                // One delegate for CONTINUE and the cross, so both restore the menu in the same
                // way, coins panel included if there is one.
                Action stay = () =>
                {
                    m.HideBeforeExitPanel();
                    m.ContinueBtn();
                    m.coinsPanel?.SetActive(true);
                };
                BigButton(c, "Continue", "CONTINUE", Green, stay, 30).Anchor(UiAnchor.Bottom).At(-150, 30).Size(260, 76).DefaultFocus();
                BigButton(c, "Quit", "QUIT", Red, m.quit, 32).Anchor(UiAnchor.Bottom).At(150, 30).Size(260, 76);
                CloseButton(c, stay);
            });
        });
        m.beforeExitPanel = panel;
    }

    /// <summary>
    /// The panel is already inactive when RateOpening is added, so its menu and card, and
    /// Main.closeBtn, are in place before the first opening.
    /// </summary>
    private static void BuildRatePanel(UiNode ui, Main m)
    {
        ui.Panel("ratePanel", Dim).Out(out var panel).Active(false).Child(p =>
        {
            p.Image("Card", Card.WithAlpha(1f)).Size(640, 400).Rounded(28).Outline(MenuArt.Gold, 3).Out(out var card).Child(c =>
            {
                c.Text("Title", RateTitle, 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -24).Size(560, 60).Outline(Outline);
                c.Group("Stars").Anchor(UiAnchor.Top).At(0, -96).Size(400, 70).Child(s =>
                {
                    // Five stars, 66 wide at a pitch of 82: the last starts at 4 * 82 + 6 = 334
                    // and ends at 400, the group's right edge.
                    for (var i = 0; i < 5; i++)
                        s.Image("Star" + i, MenuArt.Gold, MenuArt.Star()).Anchor(UiAnchor.Left).At(i * 82 + 6, 0).Size(66, 66).Raycast(false);
                });
                c.Text("Body", RateText, 28).Anchor(UiAnchor.Top).At(0, -178).Size(560, 60).Font(28, bestFit: true);
                // Out comes before Text, so warning is the whole red box and not just its label.
                c.Image("warning", Red).Anchor(UiAnchor.Bottom).At(0, 116).Size(520, 44).Rounded(14).Raycast(false).Active(false).Out(out var warning)
                    .Text("Text", RateWarningText, 24).Inset(10, 4, 10, 4).Font(24, bestFit: true);
                m.warning = warning;
                BigButton(c, "Rate", "RATE", Green, () =>
                {
                    if (Device.internetReachability == NetworkReachability.NotReachable) warning.SetActive(true);
                    m.RateUs();
                    m.thanksRate();
                }, 34).Anchor(UiAnchor.Bottom).At(0, 30).Size(280, 76).DefaultFocus();
                CloseButton(c, m.closeRatePanel).Out<Button>(out var close);
                m.closeBtn = close;
                close.interactable = false;
            });
            var opening = panel.AddComponent<RateOpening>();
            opening.menu = m;
            opening.card = card;
        });
        m.ratePanel = panel;
    }

    /// <summary>
    /// The rate panel's opening: the card grows in and its close control can be pressed only
    /// after <see cref="Main.RateCloseDelay"/> s of real time, so the offer is seen first.
    /// </summary>
    public sealed class RateOpening : Behaviour
    {
        public Main? menu;
        public GameObject? card;
        /// <summary>
        /// Progress of the growth from 0 to 1; at 1 Update has nothing left to do.
        /// </summary>
        private float grown;

        /// <summary>
        /// Restarts the growth and the delay on each opening. The close button is locked again
        /// because an earlier opening may have left it enabled.
        /// </summary>
        public override void OnEnable()
        {
            if (menu?.closeBtn is { } close) close.interactable = false;
            grown = 0f;
            StartCoroutine(EnableClose());
        }

        /// <summary>
        /// Without this, a delay begun in an opening that was cut short could unlock the button too
        /// early in the next one.
        /// </summary>
        public override void OnDisable() => StopAllCoroutines();

        public override void Update()
        {
            if (card is null || grown >= 1f) return;
            // Takes 0.25 s of unscaled time, so it also runs while game time is stopped. Halfway,
            // at 0.125 s, grown is 0.5 and the scale 0.925; Math.Min keeps a long frame from
            // overshooting full size.
            grown = Math.Min(1f, grown + Time.unscaledDeltaTime / 0.25f);
            var s = 0.85f + 0.15f * grown;
            card.transform.localScale = new System.Numerics.Vector3(s, s, 1f);
        }

        private IEnumerator EnableClose()
        {
            yield return new WaitForSecondsRealtime(Main.RateCloseDelay);
            menu?.enableCloseBtn();
        }
    }
}
