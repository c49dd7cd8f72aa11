/*
 * Lays out the reward part of a level's screen and hands the pieces to the objects that use them
 * later: GamePlayRewards gets the panels, while GameManager and GuiManager get the views, labels
 * and buttons. BuildRewardOffers is the entry and calls the private builders in turn.
 * GameManager's completion panel and level-up button array must be filled before it runs. The
 * builders share state through gui.doubleButtons, which WireDouble starts and BuildBonusViews
 * extends, so those two cannot be swapped. LinkRewardNotices is a separate step that needs the
 * GamePlayRewards returned here.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The reward offers around the completion: the double, the level-up offers, the pause panel's
/// bundle, the bonus level's views and start notice, the training's licence and trophy, and the
/// remove-ads offer. Built after the level's panels, before the shared notices that cover them.
/// </summary>
public static partial class LevelUi
{
    /// <summary>Rank names of the licences, licence 1 first; the training grants licences 2 to 5.</summary>
    public static readonly string[] LicenceRanks = ["ROOKIE", "CADET", "DRIVER", "RANGER", "MASTER"];

    /// <summary>
    /// Runs parallel to LicenceRanks, licence 1 first. BuildTraining reads both with the same
    /// index, so a rank added there needs a colour here or the badge lookup goes out of range.
    /// </summary>
    private static readonly Color[] LicenceColors =
        [Color.FromHex("#9AA4B5"), Color.FromHex("#4FA3E0"), Color.FromHex("#2FA84F"), Color.FromHex("#C8402E"), Color.FromHex("#F5C542")];

    /// <summary>The level-up offers' amounts: larger on later levels.</summary>
    public static int LevelUpGems(int offer) => 10 + 5 * (offer / 2);

    /// <summary>
    /// Integer division gives each gems and gold pair one step. Gems sit at even indexes and gold
    /// at odd ones, so offers 1, 3 and 5 give 200, 300 and 400 gold, beside 10, 15 and 20 gems for
    /// offers 0, 2 and 4.
    /// </summary>
    public static int LevelUpGold(int offer) => 200 + 100 * (offer / 2);

    private static GamePlayRewards BuildRewardOffers(UiNode canvas, GameManager gm, GuiManager gui)
    {
        // Only the mode matters here: "training" hides the pay row on the completion card and
        // "bonus" opens the start notice. Everything else is built in each mode.
        var (mode, _) = Levels.LevelChoice.Current();
        var offers = canvas.Group("GamePlayRewards").gameObject.AddComponent<GamePlayRewards>();
        offers.levelManager = gm;
        var done = gm.levelcompletepannel!;
        // The two cards are found by position, so the completion panel must already hold them as
        // its first two children. The bonus views are added to the same panel further down, and
        // BuildTraining reads child 0 again.
        offers.completedPanel = done.transform.GetChild(0).gameObject;
        offers.rewardPanel = done.transform.GetChild(1).gameObject;
        offers.noInternetPanel = Notice(canvas, "NoInternetPanel", "NO INTERNET CONNECTION");

        WireDouble(gui);
        WireLevelUpOffers(gm, offers);
        BuildBundle(gui, offers);
        var panel = UiBuilder.On(done);
        BuildBonusViews(panel, gm, gui);
        BuildTraining(gm, gui, mode == "training");
        BuildRemoveAds(canvas, gm);
        BuildBonusNotice(canvas, gui, mode == "bonus");
        // Nothing is paid until the level is won.
        gui.ShowPaid(0, 0);
        return offers;
    }

    /// <summary>In levels the acknowledgement's OK closes it through the offers, so the level's banners come back once.</summary>
    private static void LinkRewardNotices(DiscalimerManager notices, GamePlayRewards offers)
    {
        // If the notice, its Close child or the button is missing, nothing is rewired. Otherwise
        // the earlier listeners are cleared first, since leaving them would run the old close
        // action as well as CrossBtnClicked on one press.
        if (notices.greetingPanleGemsAndGold?.transform.Find("Close")?.GetComponent<Button>() is not { } ok) return;
        ok.onClick.RemoveAllListeners();
        ok.onClick.AddListener(offers.CrossBtnClicked);
    }

    private static void WireDouble(GuiManager gui)
    {
        // The button object must exist and carry a Button by now. Its handler, gui.doubleyourcoin,
        // is the same one the bonus views' double buttons use.
        var dbl = gui.doubleCoinAnim!;
        dbl.GetComponent<Button>()!.onClick.AddListener(gui.doubleyourcoin);
        // Offered once the completion has paid something.
        dbl.SetActive(false);
        // Begins the list with the normal card's button. BuildBonusViews copies it and adds one
        // per bonus view, giving three in the end.
        gui.doubleButtons = [dbl];
    }

    private static void WireLevelUpOffers(GameManager gm, GamePlayRewards offers)
    {
        for (var i = 0; i < gm.levelUpRewardBtnsInArray.Length; i++)
        {
            // Empty slots and objects without a Button are skipped, but the index still advances,
            // so the remaining buttons keep their kind and amount.
            if (gm.levelUpRewardBtnsInArray[i] is not { } go || go.GetComponent<Button>() is not { } btn) continue;
            // Even slots pay gems and odd slots gold: slot 2 offers 15 gems, slot 3 offers 300
            // gold. Both locals are declared inside the loop so that each click handler captures
            // its own pair; capturing i instead would give all handlers its final value.
            var gems = i % 2 == 0;
            var amount = gems ? LevelUpGems(i) : LevelUpGold(i);
            if (go.transform.Find("Text") is { } label)
            {
                UiBuilder.On(label.gameObject).Inset(8, 64, 8, 6);
                label.GetComponent<Text>()!.text = "+" + amount + (gems ? " GEMS" : " GOLD") + "\nWATCH AD";
            }
            if (gems) btn.isDefaultFocus = true;
            btn.onClick.AddListener(() =>
            {
                if (gems) offers.RewardGemsOnVideo(amount);
                else offers.RewardCoinsOnVideo(amount);
            });
            // The button records itself as the offers' last pressed one.
            go.AddComponent<GetClickedBtn>();
        }
    }

    // The pause panel carries the gold-and-gems bundle at its left, where no banner comes while paused.
    private static void BuildBundle(GuiManager gui, GamePlayRewards offers)
    {
        // Without a pause panel the bundle is left out and the other offers are still built.
        if (gui.PausePanel is not { } pause) return;
        UiBuilder.On(pause).Child(p =>
            p.Button("BundleOffer", GamePlayRewards.BundleGold + " GOLD\n+" + GamePlayRewards.BundleGems + " GEMS", Trim, fontSize: 30)
                .DarkLabel().At(-470, -30).Size(250, 280).Rounded(24).Outline(Ink, 3)
                .Child(b =>
                {
                    b.Image("Coin", sprite: LevelArt.Coin()).Anchor(UiAnchor.Top).At(-36, -18).Size(64, 64).Raycast(false);
                    b.Image("Gem", sprite: LevelArt.Gem()).Anchor(UiAnchor.Top).At(36, -18).Size(64, 64).Raycast(false);
                    b.Image("Video", sprite: MenuArt.Video()).Anchor(UiAnchor.Bottom).At(-78, 26).Size(44, 44).Raycast(false);
                    b.Text("Watch", "WATCH AD", 26, TextAnchor.MiddleLeft, Ink).Anchor(UiAnchor.Bottom).At(22, 26).Size(150, 44).Raycast(false);
                })
                .Out<Button>(out var bundle)
                .With<Button>(_ =>
                {
                    // Keeps the label between the coin and gem at the top and the video row at the
                    // bottom. The icons end 82 from the top and the row ends 70 from the bottom,
                    // so resizing them means changing these insets too.
                    if (bundle.transform.Find("Text") is { } label) UiBuilder.On(label.gameObject).Inset(10, 90, 10, 70);
                    bundle.onClick.AddListener(offers.RewardGoldAndGemsOnVideo);
                })
                .Add<GetClickedBtn>());
    }

    // The bonus level's two views: a perfect run, and a run that missed pick-ups, which can still claim.
    private static void BuildBonusViews(UiNode done, GameManager gm, GuiManager gui)
    {
        var gold = new List<Text?>();
        var gems = new List<Text?>();
        // Starts from the buttons already registered, so WireDouble must have run. Each BonusView
        // call appends its own button, and the finished list replaces the old one below.
        var doubles = new List<GameObject?>(gui.doubleButtons);
        gm.perfcetCompletedBoLev = BonusView(done, "BonusPerfect", "PERFECT RUN!", perfect: true, gm, gui, gold, gems, doubles);
        gm.misedPerfectBoLevCompleted = BonusView(done, "BonusMissed", "SOME PICK-UPS MISSED", perfect: false, gm, gui, gold, gems, doubles);
        // Index 0 is the perfect view because it is built first. The single fields hold that
        // view's labels only; the arrays cover both views, perfect then missed.
        gui.goldCompletedBonusLevel = gold[0];
        gui.gemsCompletedBonusLevel = gems[0];
        gui.bonusGoldTexts = [.. gold];
        gui.bonusGemsTexts = [.. gems];
        gui.doubleButtons = [.. doubles];
    }

    /// <summary>
    /// Builds one hidden view and appends its gold label, gems label and double button to the
    /// caller's lists. The order of calls therefore decides the order in those lists.
    /// </summary>
    private static GameObject BonusView(UiNode done, string name, string line, bool perfect, GameManager gm, GuiManager gui,
        List<Text?> gold, List<Text?> gems, List<GameObject?> doubles) =>
        done.Image(name, Card).Size(760, 440).At(0, 40).Rounded(24).Outline(perfect ? Trim : Blue, 4).Child(c =>
        {
            c.Text("Title", "BONUS LEVEL", 52, color: Trim).Anchor(UiAnchor.Top).At(0, -24).Size(640, 70);
            c.Text("Line", line, 32, color: perfect ? Go : Color.white).Anchor(UiAnchor.Top).At(0, -94).Size(640, 44);
            RewardRow(c, 30, out var g, out var m);
            gold.Add(g);
            gems.Add(m);
            // A perfect run has two buttons, side by side at -100. A missed run has three: double
            // and claim share the row at -70 and play again sits centred at -150, which leaves 12
            // between rows of height 68.
            var rowY = perfect ? -100f : -70f;
            c.Button("Double", "DOUBLE: WATCH AD", Trim, gui.doubleyourcoin, 28).DarkLabel().At(-185, rowY).Size(340, 68).DefaultFocus()
                .Active(false).Out(out var dbl);
            doubles.Add(dbl);
            if (!perfect)
            {
                // The bonus level's completion reward: 500 gold and 50 gems.
                c.Button("Claim", "CLAIM 500 + 50 GEMS: AD", Go, gui.GetBonusLevelRewardByAd, 26)
                    .At(185, rowY).Size(340, 68).Active(false).Out(out var claim);
                // Set only while the missed view is built. The button starts inactive, and its
                // label is fixed text, so a change to the reward must be made there as well.
                gui.bonusClaimBtn = claim;
            }
            c.Button("PlayAgain", "PLAY AGAIN: WATCH AD", Blue, gui.RestartBonusLevelByAd, 28)
                .At(perfect ? 185 : 0, perfect ? rowY : -150).Size(340, 68);
        }).Active(false).gameObject;

    // Training: the licence a level grants, with its rank, and the trophy that leads into the career.
    private static void BuildTraining(GameManager gm, GuiManager gui, bool training)
    {
        // The same first child that BuildRewardOffers stores as completedPanel. The licence group
        // and trophy button are added to it in each mode, both hidden.
        var normal = UiBuilder.On(gm.levelcompletepannel!.transform.GetChild(0).gameObject);
        // Training pays no gold or gems: its card shows the licence and the trophy instead.
        if (training && normal.transform.Find("RewardRow") is { } row) row.gameObject.SetActive(false);
        var flags = new GameObject?[LicenceRanks.Length - 1];
        normal.Group("Licence").Out(out var licence).Child(l =>
        {
            for (var r = 0; r < flags.Length; r++)
            {
                // Licence 1 has no badge, so slot 0 is licence 2. With five ranks there are four
                // slots: r = 0 reads index 1, CADET, and r = 3 reads index 4, MASTER.
                var n = r + 2;
                flags[r] = l.Group("Licence" + n).Child(b =>
                {
                    b.Image("Badge", LicenceColors[n - 1]).At(-200, 20).Size(110, 110).Rounded(55).Outline(Trim, 4)
                        .Child(i => i.Image("Star", sprite: MenuArt.Star()).Anchor(UiAnchor.Stretch).Inset(20, 20, 20, 20).Raycast(false));
                    b.Text("New", "NEW LICENCE!", 30, TextAnchor.MiddleLeft, Go).Anchor(UiAnchor.Center).At(60, 44).Size(380, 44);
                    b.Text("Rank", "LICENCE " + n + ": " + LicenceRanks[n - 1], 34, TextAnchor.MiddleLeft, Trim).Anchor(UiAnchor.Center).At(60, 0).Size(380, 48);
                }).Active(false).gameObject;
            }
        }).Active(false);
        // Slot 0 here means licence 2. The badges and the group around them all start inactive, so
        // showing one takes activating both the group and its slot.
        gm.flags = flags;
        gm.licenceReward = licence;
        normal.Button("Trophy", "TROPHY: WATCH AD", Trim, gm.TropyAds, 28).DarkLabel().At(0, -110).Size(600, 72)
            .Child(b => b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(14, 0).Size(48, 48).Raycast(false))
            .Active(false).Out(out var trophy);
        gm.trophyOffer = trophy;
        if (trophy.transform.Find("Text") is { } label)
        {
            // The label starts right of the video icon.
            UiBuilder.On(label.gameObject).Inset(70, 0, 16, 0);
            gui.trophyText = label.GetComponent<Text>();
        }
        // Called last, once the trophy's label has been stored in gui.trophyText.
        gui.ShowTrophyCount();
    }

    /// <summary>
    /// The panel starts hidden, and gm receives both it and the count label. The number of videos
    /// in the text and in the count comes from NoAdsOffer.removeadsadCounter, read once at build
    /// time; the count's text starts at zero.
    /// </summary>
    private static void BuildRemoveAds(UiNode canvas, GameManager gm)
    {
        canvas.Panel("RemoveAdsPanel", Dim).Out(out var panel).Child(p =>
            p.Image("Card", Card).Size(660, 420).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "REMOVE ADS", 52, color: Trim).Anchor(UiAnchor.Top).At(0, -24).Size(600, 70);
                c.Text("Text", "WATCH " + NoAdsOffer.removeadsadCounter + " VIDEOS AND THE BANNERS AND INTERSTITIALS ARE GONE FOR GOOD", 30)
                    .Anchor(UiAnchor.Top).At(0, -120).Size(600, 90);
                c.Text("Count", "0/" + NoAdsOffer.removeadsadCounter, 48, color: Go).Anchor(UiAnchor.Center).At(0, -30).Size(300, 64).Out<Text>(out var count);
                gm.removeAdsCount = count;
                c.Button("Watch", "WATCH AD", Go, gm.RemoveAdsByVideo, 34).Anchor(UiAnchor.Bottom).At(0, 40).Size(300, 84).DefaultFocus()
                    .Child(b => b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(12, 0).Size(48, 48).Raycast(false));
                c.Button("Close", "X", Stop, gm.removeadscrossbtnclick, 34).Anchor(UiAnchor.TopRight).At(20, 20).Size(68, 68).Rounded(34);
            })).Active(false);
        gm.removeAdsPanel = panel;
    }

    /// <summary>
    /// Built in each mode so that gui.bonusDiscalmer is set, but active from the start only in the
    /// bonus level.
    /// </summary>
    private static void BuildBonusNotice(UiNode canvas, GuiManager gui, bool bonus)
    {
        canvas.Panel("BonusDisclaimer", Dim).Out(out var notice).Child(p =>
            p.Image("Card", Card).Size(700, 360).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "BONUS LEVEL", 52, color: Trim).Anchor(UiAnchor.Top).At(0, -24).Size(600, 70);
                c.Text("Text", "A PERFECT RUN TAKES ALL 10 COINS AND ALL 10 GEMS", 32).Anchor(UiAnchor.Top).At(0, -110).Size(600, 90);
                // Fixed text that has to agree with the claim button: 10 coins at 50 make 500
                // gold, and 10 gems at 5 make 50 gems.
                c.Text("Pay", "EACH COIN 50 GOLD, EACH GEM 5 GEMS", 28, color: Trim).Anchor(UiAnchor.Top).At(0, -206).Size(600, 44);
                c.Button("Ok", "OK", Go, gui.ShowDis, 36).Anchor(UiAnchor.Bottom).At(0, 36).Size(240, 80).DefaultFocus().Back();
            })).Active(bonus);
        gui.bonusDiscalmer = notice;
    }
}
