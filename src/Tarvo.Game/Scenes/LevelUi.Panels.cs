using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;

namespace Tarvo.Game.Scenes;

/// <summary>The level's full-screen panels.</summary>
public static partial class LevelUi
{
    // Pause: the resume button is child 1 of the card, the card child 1 of the panel.
    private static void BuildPause(UiNode canvas, GameManager gm, GuiManager gui)
    {
        canvas.Panel("PausePanel", Dim).Out(out var pause).Child(p =>
        {
            // A deeper shade, so the HUD behind does not read through the panel.
            p.Image("Shade", new Color(0f, 0f, 0f, 0.35f)).Anchor(UiAnchor.Stretch).Raycast(false);
            p.Image("Card", Card).Size(560, 420).At(0, -30).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "PAUSED", 52, color: Trim).Anchor(UiAnchor.Top).At(0, -16).Size(520, 70).Outline(Ink);
                c.Button("Resume", "RESUME", Go, gui.Resume, 36).At(0, 70).Size(320, 84).Back().DefaultFocus()
                    .Animate(Pulse(1.1f, 0.5f, 2)).Out(out var resume);
                gm.ResumeBtn = resume;
                canvas.With<PauseKey>(k => k.resumeButton = resume);
                c.Button("Restart", "RESTART", Blue, gui.Restart, 32).At(-90, -40).Size(160, 72);
                c.Button("Menu", "MENU", Purple, gui.OnMainMenu, 32).At(90, -40).Size(160, 72);
                c.Group("Sound").Child(s =>
                {
                    GameObject? on = null, off = null;
                    // SoundOn mutes (its "mute" = 1); SoundOff lets the sound play again.
                    s.Button("SoundOn", "SOUND: ON", Blue, fontSize: 28).Anchor(UiAnchor.Bottom).At(0, 40).Size(260, 64).Out(out var onGo);
                    s.Button("SoundOff", "SOUND: OFF", Stop, fontSize: 28).Anchor(UiAnchor.Bottom).At(0, 40).Size(260, 64).Out(out var offGo);
                    on = onGo;
                    off = offGo;
                    on.GetComponent<Button>()!.onClick.AddListener(() => { gui.SoundOn(); ShowSound(on, off); });
                    off.GetComponent<Button>()!.onClick.AddListener(() => { gui.SoundOff(); ShowSound(on, off); });
                    ShowSound(on, off);
                    // The settings may have changed the sound since: the switch reads it again each time the panel opens.
                    s.gameObject.AddComponent<SoundSwitchView>().show = () => ShowSound(on, off);
                });
            });
            // The early levels' hint points at the resume button from its left; resuming hides it.
            gm.ResumeArrow = gm.pauseArrow = HintArrow(p, "ResumeArrow", UiAnchor.Center, -210, 40, LevelArt.HintArrowRight());
        }).Active(false);
        gui.PausePanel = pause;
    }

    /// <summary>The sound button shows what the sound is now.</summary>
    private static void ShowSound(GameObject on, GameObject off)
    {
        var muted = SaveStore.GetInt(Foundation.SaveKeys.mute) == 1;
        on.SetActive(!muted);
        off.SetActive(muted);
    }

    // Settings: the tabs of the settings panel; back (or Esc) closes it.
    private static void BuildSettings(UiNode canvas, GuiManager gui)
    {
        canvas.Panel("SettingPanel", Dim).Out(out var settings).Child(p =>
        {
            p.Image("Card", Card).Size(1000, 620).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "SETTINGS", 44, color: Trim).Anchor(UiAnchor.Top).At(0, -20).Size(600, 60);
                var script = settings.AddComponent<SettingScript>();
                c.Group("Contents").Inset(30, 90, 30, 120).Child(contents => SettingsPanelUi.Build(contents, script));
                c.Button("Back", "BACK", Go, gui.Back, 34).Anchor(UiAnchor.Bottom).At(0, 30).Size(240, 76)
                    .Child(b => b.Text("Esc", "ESC", 18, color: Trim).Anchor(UiAnchor.Right).At(-12, 0).Size(50, 30));
            });
        }).Active(false);
        gui.SettingPanel = settings;
        SettingScript.Connect();
    }

    /// <summary>A radial fill's origin at twelve o'clock.</summary>
    private const int RadialTop = 2;

    // The respawn offer: a countdown ring and three ways back; the paid form when there is no video.
    private static void BuildRespawn(UiNode canvas, GameManager gm)
    {
        canvas.Panel("RespawnPanel", Dim).Out(out var respawn).Child(p =>
        {
            // Raised so its bottom row stays above the large banner (300×250, bottom-right) at 4:3.
            p.Image("Card", Card).Size(720, 470).At(0, 40).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "CONTINUE?", 48, color: Trim).Anchor(UiAnchor.Top).At(0, -20).Size(600, 64);
                c.Image("Countdown", new Color(1f, 1f, 1f, 0.15f), LevelArt.Ring()).At(0, 45).Size(150, 150).Child(r =>
                {
                    r.Image("Ring", Trim, LevelArt.Ring()).Anchor(UiAnchor.Stretch)
                        .Filled(Image.FillMethod.Radial360, 0f, RadialTop, clockwise: true).Out<Image>(out var ring);
                    r.Image("Mask", sprite: LevelArt.RingMask(Card)).Anchor(UiAnchor.Stretch).Raycast(false);
                    r.Text("Seconds", "5", 64).Out<Text>(out var seconds);
                    // The ring fills while the number runs down; a full ring gives the offer up.
                    var countdown = respawn.AddComponent<Respawn>();
                    countdown.filler = ring;
                    countdown.sec = seconds;
                });
                c.Group("Ads").Out(out var ads).Child(a =>
                {
                    a.Button("Video", "WATCH AD", Go, gm.respawnbtnclick, 30).Anchor(UiAnchor.Bottom).At(-220, 50).Size(200, 80);
                    a.Button("Gems", "20 GEMS", Blue, gm.respawnGemsClicked, 30).Anchor(UiAnchor.Bottom).At(0, 50).Size(200, 80);
                    a.Button("Coins", "1000 GOLD", Purple, gm.respawnCoinClick, 30).Anchor(UiAnchor.Bottom).At(220, 50).Size(200, 80);
                });
                c.Group("Paid").Out(out var paid).Child(a =>
                {
                    a.Text("Note", "NO VIDEO? PAY TO GO ON", 28).Anchor(UiAnchor.Bottom).At(0, 140).Size(600, 40);
                    a.Button("Gems", "20 GEMS", Blue, gm.respawnGemsClicked, 30).Anchor(UiAnchor.Bottom).At(-120, 50).Size(220, 80);
                    a.Button("Coins", "1000 GOLD", Purple, gm.respawnCoinClick, 30).Anchor(UiAnchor.Bottom).At(120, 50).Size(220, 80);
                }).Active(false);
                c.Button("Close", "X", Stop, gm.backonrespawnpanel, 34).Anchor(UiAnchor.TopRight).At(20, 20).Size(68, 68).Rounded(34);
                gm.respawnPanelAds = ads;
                gm.respawnPanelCoins = paid;
            });
        }).Active(false);
        gm.respawnpanel = respawn;
    }

    private static void BuildFail(UiNode canvas, GameManager gm, GuiManager gui)
    {
        canvas.Panel("FailPanel", Dim).Out(out var fail).Child(p =>
        {
            // Raised so its bottom row stays above the large banner (300×250, bottom-right) at 4:3.
            p.Image("Card", Card).Size(720, 460).At(0, 40).Rounded(24).Outline(Stop, 4).Child(c =>
            {
                c.Text("Title", "LEVEL FAILED", 52, color: Stop).Anchor(UiAnchor.Top).At(0, -24).Size(600, 70);
                c.Text("Level", "LEVEL 1", 36).Anchor(UiAnchor.Top).At(0, -96).Size(600, 50).Out<Text>(out var level);
                gui.currentLevelTexts = [.. gui.currentLevelTexts, level];
                c.Button("Restart", "RESTART", Go, gui.Restart, 32).At(-130, -10).Size(220, 80).DefaultFocus();
                c.Button("Menu", "MENU", Purple, gui.OnMainMenu, 32).At(130, -10).Size(220, 80);
                c.Button("SkipGems", "SKIP: 20 GEMS", Blue, gm.SkipLevelByGems, 28).Anchor(UiAnchor.Bottom).At(-150, 40).Size(260, 76).Out(out var skipGems);
                c.Button("SkipVideo", "SKIP: WATCH AD", Trim, () => gm.SkipLevelByWatchingAd(0), 28).DarkLabel().Anchor(UiAnchor.Bottom).At(150, 40).Size(260, 76).Out(out var skipVideo);
                gm.skipButtons = [skipGems, skipVideo];
            });
            gm.failArrow = HintArrow(p, "FailArrow", UiAnchor.Center, -130, 150);
        }).Active(false);
        gm.failPanel = fail;
    }

    private static void BuildCompletion(UiNode canvas, GameManager gm, GuiManager gui)
    {
        // Pre-completion: child 2 of the card is the reward strip.
        canvas.Panel("BeforeLevelComplete", Dim).Out(out var before).Child(p =>
        {
            p.Image("Card", Card).Size(720, 440).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "LEVEL COMPLETE!", 52, color: Trim).Anchor(UiAnchor.Top).At(0, -24).Size(640, 70);
                c.Text("Level", "LEVEL 1", 36).Anchor(UiAnchor.Top).At(0, -96).Size(600, 50).Out<Text>(out var level);
                gui.currentLevelTexts = [.. gui.currentLevelTexts, level];
                c.Group("Rewards").Child(r => RewardRow(r, 10, out gui.coinsTextOnComplete1, out gui.gemsTextOnComplete1));
                c.Button("Continue", "CONTINUE", Go, fontSize: 36).Anchor(UiAnchor.Bottom).At(0, 40).Size(300, 84).DefaultFocus()
                    .Animate(Pulse(1.1f, 0.5f, -1)).Out(out var complete);
                gm.CompleteBtn = complete;
            });
        }).Active(false);
        gm.BeforeLevelComplete = before;

        // Completion: child 0 normal content, child 1 level-up content; the buttons below both.
        canvas.Panel("LevelCompletePanel", Dim).Out(out var done).Child(p =>
        {
            // The cards end above the buttons row at the bottom.
            p.Image("Normal", Card).Size(760, 440).At(0, 40).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Title", "WELL DONE!", 52, color: Trim).Anchor(UiAnchor.Top).At(0, -24).Size(640, 70);
                // The level code writes only "LEVEL n" here; the word before it says which level that is.
                c.Text("NextWord", "NEXT:", 32, TextAnchor.MiddleRight, Trim).Anchor(UiAnchor.Top).At(-160, -94).Size(280, 44);
                c.Text("Next", "LEVEL 2", 32, TextAnchor.MiddleLeft).Anchor(UiAnchor.Top).At(150, -94).Size(280, 44).Out<Text>(out var next);
                gui.nextLevelTexts = [.. gui.nextLevelTexts, next];
                RewardRow(c, 20, out gui.coinsTextOnComplete, out gui.gemsTextOnComplete);
                c.Button("Double", "DOUBLE: WATCH AD", Trim, fontSize: 28).DarkLabel().At(0, -80).Size(340, 72).Out(out var dbl)
                    .Animate(Pulse(1.08f, 0.5f, -1));
                gui.doubleCoinAnim = dbl;
            }).Active(false);
            p.Image("LevelUp", Card).Size(760, 440).At(0, 40).Rounded(24).Outline(Go, 4).Child(c =>
            {
                c.Text("Title", "LEVEL UP REWARD!", 48, color: Go).Anchor(UiAnchor.Top).At(0, -24).Size(640, 64);
                var offers = new GameObject?[LevelUpOffers];
                for (var i = 0; i < LevelUpOffers; i++)
                {
                    var gems = i % 2 == 0;
                    offers[i] = c.Button("Offer" + (i + 1), gems ? "FREE GEMS" : "FREE GOLD", gems ? Blue : Purple, fontSize: 28)
                        .At(gems ? -150 : 150, 10).Size(240, 160)
                        .Child(b => b.Image("Icon", sprite: gems ? LevelArt.Gem() : LevelArt.Coin()).Anchor(UiAnchor.Top).At(0, -8).Size(56, 56).Raycast(false))
                        .Active(false).gameObject;
                }
                gm.levelUpRewardBtnsInArray = offers;
                c.Button("Cross", "X", Stop, gm.CheckIfLevelRewardOpen, 34).Anchor(UiAnchor.TopRight).At(20, 20).Size(68, 68).Rounded(34)
                    .Active(false).Out(out var cross);
                gm.levelRewardCrossbtn = cross;
            }).Active(false);
            p.Group("Buttons").Child(b =>
            {
                gm.nextbuttons =
                [
                    NextButton(b, "Next", gui),
                    NextButton(b, "NextDelayed", gui),
                    NextButton(b, "NextTrophy", gui),
                ];
                // Left of the large banner (300×250 at the bottom-right) at every aspect.
                b.Button("Menu", "MENU", Purple, gui.OnMainMenu_complete, 32).Anchor(UiAnchor.Bottom).At(-170, 60).Size(200, 80);
                gm.completeArrow = HintArrow(b, "CompleteArrow", UiAnchor.Bottom, 110, 160);
            });
        }).Active(false);
        gm.levelcompletepannel = done;
        // Continue prepares the completion (content, Next button, the world hidden) unless a scene
        // event already ran Completed or delayComp, then opens it. A finished mission comes with
        // its content prepared: it still gets its Next button.
        gm.CompleteBtn!.GetComponent<Button>()!.onClick.AddListener(() =>
        {
            // The bonus run is counted and paid here; a few off-road levels first offer the removal of ads.
            if (SaveStore.GetString(Foundation.SaveKeys.BonusLevel) == "1") gm.BonusContinue();
            else if (!done.transform.GetChild(0).gameObject.activeSelf && !done.transform.GetChild(1).gameObject.activeSelf)
            {
                if (!gm.ShowRemoveAdsOffer()) gm.Completed();
            }
            else if (SaveStore.GetString(Foundation.SaveKeys.DailyMissionMode) == "1" && !NextOffered(gm)) gm.ShowNextAfterTime(0);
            gui.ProceedComplete();
        });
    }

    private static bool NextOffered(GameManager gm) =>
        gm.nextbuttons.Any(b => b is { gameObject.activeSelf: true }) || gm.IsInvoking(nameof(GameManager.AfterTime));

    private static Button NextButton(UiNode parent, string name, GuiManager gui) =>
        parent.Button(name, "NEXT", Go, gui.NextLevel_Play, 36).Anchor(UiAnchor.Bottom).At(110, 60).Size(260, 84).DefaultFocus()
            .Active(false).Get<Button>();

    private static void RewardRow(UiNode parent, float y, out Text? coins, out Text? gems)
    {
        Text? c = null, g = null;
        parent.Group("RewardRow").Child(r =>
        {
            r.Image("Coin", sprite: LevelArt.Coin()).At(-190, y).Size(64, 64).Raycast(false);
            r.Text("Coins", "500", 40, TextAnchor.MiddleLeft, Trim).At(-80, y).Anchor(UiAnchor.Center).Size(140, 60).Out<Text>(out var ct);
            r.Image("Gem", sprite: LevelArt.Gem()).At(50, y).Size(64, 64).Raycast(false);
            r.Text("Gems", "10", 40, TextAnchor.MiddleLeft, Trim).At(160, y).Anchor(UiAnchor.Center).Size(140, 60).Out<Text>(out var gt);
            c = ct;
            g = gt;
        });
        coins = c;
        gems = g;
    }

    // Notices, fades, the cut-scene skip and the no-network panels.
    private static void BuildNotices(UiNode canvas, GameManager gm, GuiManager gui)
    {
        gm.notEnoghtGemsPanel = Notice(canvas, "NotEnoughGemsPanel", "NOT ENOUGH GEMS!");
        gui.noNetPanel = Notice(canvas, "NoNetPanel", "NO INTERNET CONNECTION");
        gui.noNetPanel2 = Notice(canvas, "NoNetPanel2", "NO INTERNET CONNECTION");
        gui.NoAd_WarningPanel = Notice(canvas, "NoAdWarningPanel", "NO VIDEO AVAILABLE RIGHT NOW");
        canvas.Panel("AdsNotAvailable", Dim).Out(out var notAvailable).Child(p =>
            p.Image("Card", Card).Size(600, 260).Rounded(24).Outline(Trim, 4).Child(c =>
            {
                c.Text("Text", "VIDEO NOT AVAILABLE", 40).Inset(30, 30, 30, 110);
                c.Button("Close", "OK", Go, gm.deactiveadsnotavailable, 32).Anchor(UiAnchor.Bottom).At(0, 30).Size(200, 70);
            })).Active(false);
        gm.AdsNotAvailablee = notAvailable;

        canvas.Image("RewardPopUp", Card).Anchor(UiAnchor.Top).At(0, -170).Size(560, 90).Rounded(20).Outline(Trim, 3)
            .Child(r => r.Text("Text", "", 34).Out<Text>(out var rt).With<Text>(_ => gui.rewardText = rt))
            .Active(false).Out(out var reward);
        gui.rewardObject = reward;

        // Enter, Space or the pad's A press it too: it is the one control that takes the focus while it is up.
        // Top right, where the counters are while the HUD is away during a cut-scene: it covers no control.
        canvas.Image(SkipPanelName, Chip).Anchor(UiAnchor.TopRight).At(-40, -40).Size(200, 76).Rounded(20)
            .Child(s => s.Button(SkipName, "SKIP", Trim, gui.Skip, 30).DarkLabel().Anchor(UiAnchor.Stretch).DefaultFocus().KeyHint("ENTER", 14))
            .Active(false).Out(out var skip);
        gui.skip_panal = skip;

        gm.fadeIn = Fade(canvas, "FadeIn", 0f);
        gm.fadeOut = Fade(canvas, "FadeOut", 1f);
    }

    /// <summary>Dark text on the light gold buttons, where white would not read.</summary>
    private static UiNode DarkLabel(this UiNode button)
    {
        if (button.gameObject.transform.Find("Text")?.GetComponent<Text>() is { } label) label.color = Ink;
        return button;
    }

    private static GameObject Notice(UiNode canvas, string name, string text) =>
        canvas.Image(name, Card).Anchor(UiAnchor.Center).At(0, 0).Size(620, 120).Rounded(24).Outline(Trim, 4)
            .Child(n => n.Text("Text", text, 38, color: Trim)).Active(false).gameObject;

    /// <summary>A black screen that fades to <paramref name="to"/> whenever it is shown.</summary>
    private static GameObject Fade(UiNode canvas, string name, float to) =>
        canvas.Panel(name, new Color(0f, 0f, 0f, to > 0.5f ? 0f : 1f)).Raycast(false).Animate(a =>
        {
            a.animationType = TweenAnimationType.Fade;
            a.endValueFloat = to;
            a.duration = 0.6f;
        }).Active(false).gameObject;

    private static void BuildLoading(UiNode canvas, GuiManager gui)
    {
        canvas.Panel("LoadingPanel", Card).Out(out var loading).Child(p =>
        {
            p.Text("Title", "LOADING...", 56, color: Trim).At(0, 60).Size(600, 80);
            p.Text("Tip", MenuScene.LoadingTips[1], 28).At(0, -100).Size(1000, 40).Out<Text>(out var tip);
            var holder = canvas.gameObject.AddComponent<Foundation.LoadingManger>();
            holder.loadingPhraseText = tip;
            holder.offroadLoadingPhrase = MenuScene.LoadingTips;
            p.Image("Bar", new Color(1f, 1f, 1f, 0.15f)).At(0, -40).Size(700, 30).Rounded(15).Child(b =>
                b.Image("Fill", Go).Anchor(UiAnchor.Stretch).Filled(Image.FillMethod.Horizontal, 0f).Out<Image>(out var fill)
                    .With<Image>(_ => gui.loadingBar = fill));
        }).Active(false);
        gui.loadingPanel = loading;
    }
}
