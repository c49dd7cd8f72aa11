/*
 * Shows which off-road, parking, tricky and training levels are open, opens their lists and starts
 * the scene of a chosen level. Progress is recomputed from the save on each use, but the buttons
 * follow it only when unlockLevel or activeCurrentLevelAnim runs again. A loader sets the mode
 * flags and saves any level number first, then calls BeginLevelLoad, which holds the new scene
 * back until the delayed loadLevel releases it. The static loadedLevel carries a choice from
 * SelectLevelByAd across the video to OpenLevelByVideo, and the parking loader writes it too.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// Level lists: locks and next-level highlights from the saved progress, the unlock-all
// re-application, opening the lists at their scroll positions, and the six level loaders.
public sealed partial class Main
{
    /// <summary>Build indices of the level scenes.</summary>
    public const int OffroadScene = 2, DailyMissionScene = 3, BonusScene = 4, ParkingScene = 5, TrickyScene = 6;

    /// <summary>The level scene never replaces the menu earlier than this after the choice.</summary>
    public const float LevelActivationDelay = 5f;

    private const float CloseBRAdDelay = 0.2f, CloseBRAdDelayDemoBus = 1f;

    // Off-road progress stops at 19, the last list entry; parking and tricky may reach their count.
    private static int M1 => Progress(SaveKeys.LevelPlayedMode1, totalLevelmode1 - 1);
    /// <summary>
    /// A value equal to the count means that all levels are done. It is then one past the last
    /// index, so code that indexes a list with it needs a bounds check first.
    /// </summary>
    private static int M2 => Progress(SaveKeys.LevelPlayedMode2, totalLevelmode2);
    private static int T => Progress(SaveKeys.LevelPlayedTrickyMode, totallevelTrickyModemode);

    // ---- locks and highlights ----

    public void unlockLevel() => Guard.Run(() =>
    {
        // One reading of the progress serves all the loops below. Locks are only hidden here, so a
        // lower saved progress does not close levels that are already open on screen.
        int m1 = M1, m2 = M2, t = T;
        // With m1 = 3, levels 0 to 2 lose their locks and are shown, and the line after the loop
        // unlocks level 3 as the next to play. At the maximum of 19 the loop covers 0 to 18 and
        // that line takes the last entry.
        for (var i = 0; i < m1 && i <= 18 && i < locksmode1.Length; i++)
        {
            Hide(locksmode1[i]);
            Show(At(LevelsMode1, i));
        }
        if (m1 < locksmode1.Length) Hide(locksmode1[m1]);
        // The loop opens completed levels only. The next tricky level loses its lock in
        // activeCurrentLevelAnim, and so does the next parking level after the loop below.
        for (var i = 0; i < t && i < lockTrickyMode.Length; i++)
        {
            Hide(lockTrickyMode[i]);
            Show(At(LevelsTrickyMode, i));
        }
        for (var i = 0; i < m2 && i < locksmode2.Length; i++)
        {
            Hide(locksmode2[i]);
            Show(At(LevelsMode2, i));
        }
        OpenTrainingLevels();
        activeCurrentLevelAnim();
    }, nameof(unlockLevel));

    /// <summary>
    /// Training levels open as training progress reaches them and stay open: every level up to the
    /// one after the last completed, with the highlight on that next one.
    /// </summary>
    private void OpenTrainingLevels()
    {
        // The saved value is used directly as the index of the next level: 0 opens the first one
        // alone, 2 opens 0 to 2. The clamp keeps the highlight on the last level once all are
        // completed, where the parking and tricky lists may end up with none.
        var next = Math.Clamp(SaveStore.GetInt(SaveKeys.LevelPlayedMode3), 0, totallevelmode3 - 1);
        for (var i = 0; i <= next && i < levelmode3.Length; i++) Show(levelmode3[i]);
        for (var i = 0; i < LevelbtnMode3.Length; i++)
        {
            if (i == next) Show(LevelbtnMode3[i]);
            else Hide(LevelbtnMode3[i]);
        }
    }

    /// <summary>
    /// Moves each list's highlight to the next level by hiding all of its markers and then showing
    /// one. It also removes that level's lock, so a caller may use it without unlockLevel. Each
    /// list is its own guarded step with its own name.
    /// </summary>
    public void activeCurrentLevelAnim()
    {
        Guard.Run(() =>
        {
            var m1 = M1;
            foreach (var b in levelbtnsMode1) Hide(b);
            if (m1 < levelbtnsMode1.Length) Show(levelbtnsMode1[m1]);
            if (m1 < locksmode1.Length) Hide(locksmode1[m1]);
            foreach (var b in AdsbtnsMode1) Hide(b);
        }, "OffroadHighlight");
        Guard.Run(() =>
        {
            var t = T;
            foreach (var b in LevelbtnTrickyMode) Hide(b);
            // Once t reaches the end of the locks there is no next level, and the list stays
            // without a highlight.
            if (t < lockTrickyMode.Length)
            {
                Show(At(LevelbtnTrickyMode, t));
                Hide(lockTrickyMode[t]);
            }
        }, "TrickyHighlight");
        Guard.Run(() =>
        {
            var m2 = M2;
            foreach (var b in LevelbtnMode2) Hide(b);
            if (m2 < LevelbtnMode2.Length)
            {
                Show(LevelbtnMode2[m2]);
                Hide(At(locksmode2, m2));
            }
        }, "ParkingHighlight");
    }

    /// <summary>Every off-road level open; re-applied at each menu start while "A" is 1.</summary>
    public void unlockLevelsModes11() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.A, 1);
        // Must be saved before unlockLevel below, which reads the progress back through M1. It
        // replaces the player's real progress with the last index.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, totalLevelmode1 - 1);
        Guard.Run(() => { foreach (var l in locksmode1) Hide(l); }, "OffroadLocks");
        Guard.Run(() => { foreach (var l in LevelsMode1) ShowWithFirstChild(l); }, "OffroadLevels");
        SaveStore.SetInt(SaveKeys.Mode2P, 1);
        unlockLevel();
        activeCurrentLevelAnim();
    }, nameof(unlockLevelsModes11));

    /// <summary>Every parking button shown; their locks and the progress are left as they are.</summary>
    public void unlockLevelsModes22() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.B, 1);
        // The buttons appear whatever the progress is, but the highlight set next still follows
        // M2.
        Guard.Run(() => { foreach (var l in LevelsMode2) ShowWithFirstChild(l); }, "ParkingLevels");
        activeCurrentLevelAnim();
    }, nameof(unlockLevelsModes22));

    private static void ShowWithFirstChild(GameObject? level)
    {
        if (level is null) return;
        level.SetActive(true);
        // The first child has an active state of its own, so it is switched on as well as its
        // parent.
        if (level.transform.childCount > 0) level.transform.GetChild(0).gameObject.SetActive(true);
    }

    // ---- opening the lists ----

    public void Mode1_btn()
    {
        Guard.Run(() =>
        {
            showBRAd();
            var m1 = M1;
            // The float divisor keeps the fraction that integer division would drop: progress 5
            // gives 0.25, and the maximum of 19 gives 0.95.
            if (offroadModeSCroll is not null) offroadModeSCroll.horizontalNormalizedPosition = m1 / 20f;
            var tutorialDone = SaveStore.GetInt(SaveKeys.Tutorial) == 1;
            if (tutorialDone) Hide(At(Tutorialss, 7));
            else
            {
                Hide(At(Tutorialss, 5));
                Show(At(Tutorialss, 7));
                // During the tutorial the list cannot be dragged away from the step being shown.
                if (ListScroll(0) is { } locked) locked.enabled = false;
            }
            Show(levelPanel);
            ShowOnlyList(0);
            // Set after the list is shown. Progress 5 opens it at 0, 6 at 0.3, 11 at 0.7 and 16 at
            // 1.
            if (ListScroll(0) is { } scroll) scroll.horizontalNormalizedPosition = Band(m1);
        }, nameof(Mode1_btn));
        ANALYTICS.Send(AnalyticsEvents.OffRoadModeSelect);
    }

    public void citymodebtn() => Guard.Run(() =>
    {
        Hide(submodepannel);
        Show(mode3levels);
        Show(levelselectpan);
        ShowOnlyList(1);
        showBRAd();
        if (ListScroll(1) is { } scroll) scroll.horizontalNormalizedPosition = Band(M2);
    }, nameof(citymodebtn));

    /// <summary>
    /// Opens the same panels as citymodebtn but leaves the choice of list in Mode_OBJ as it was.
    /// Progress 9 puts the scroll at its far end.
    /// </summary>
    public void ParkingMode() => Guard.Run(() =>
    {
        if (parkingModeSCroll is not null) parkingModeSCroll.horizontalNormalizedPosition = M2 / 9f;
        Hide(submodepannel);
        Show(mode3levels);
        Show(levelselectpan);
        showBRAd();
        ANALYTICS.Send(AnalyticsEvents.ParkingModeSelect);
    }, nameof(ParkingMode));

    public void TrickyMode() => Guard.Run(() =>
    {
        // Progress 6 opens the list halfway, and 12 at its end.
        if (trickyModeSCroll is not null) trickyModeSCroll.horizontalNormalizedPosition = T / 12f;
        Hide(submodepannel);
        Show(trickyMode);
        Show(levelselectpan);
        showBRAd();
        ANALYTICS.Send(AnalyticsEvents.TrickyModeSelect);
    }, nameof(TrickyMode));

    public void traningpannelopen() => Guard.Run(() =>
    {
        var tutorialDone = SaveStore.GetInt(SaveKeys.Tutorial) == 1;
        SetShown(At(Tutorialss, 7), !tutorialDone);
        // A nonzero TrainAck keeps the training list closed, though the tutorial step above has
        // been updated by then.
        if (SaveStore.GetInt(SaveKeys.TrainAck) != 0) return;
        if (!tutorialDone) Hide(At(Tutorialss, 5));
        Show(levelPanel);
        ShowOnlyList(2);
        showBRAd();
    }, nameof(traningpannelopen));

    /// <summary>Where a list opens for a progress: the first levels, the second and third fifths, or the end.</summary>
    public static float Band(int progress) => progress switch
    {
        < 6 => 0f,
        <= 10 => 0.3f,
        <= 15 => 0.7f,
        _ => 1f,
    };

    /// <summary>
    /// Lists are numbered 0 off-road, 1 parking and 2 training. A number outside the array hides
    /// them all.
    /// </summary>
    private void ShowOnlyList(int shown)
    {
        for (var i = 0; i < Mode_OBJ.Length; i++) SetShown(Mode_OBJ[i], i == shown);
    }

    /// <summary>
    /// Inactive objects are included because Mode1_btn looks up the scroll before it shows the
    /// panel and the list.
    /// </summary>
    private ScrollRect? ListScroll(int list) => At(Mode_OBJ, list)?.GetComponentInChildren<ScrollRect>(includeInactive: true);

    // ---- navigation ----

    public void Play() => Guard.Run(() =>
    {
        ANALYTICS.Send(AnalyticsEvents.Play);
        if (SaveStore.GetInt(SaveKeys.Tutorial) == 1)
        {
            Hide(At(Tutorialss, 4));
            Show(At(Tutorialss, 11));
            Show(At(Tutorialss, 6));
        }
        else
        {
            Show(topBarfadeImage);
            Hide(topBarfadeMain);
            Hide(At(Tutorialss, 3));
            Show(At(Tutorialss, 4));
            Hide(At(Tutorialss, 11));
        }
        Hide(mainPanel);
        Show(carPanel);
        // Select appears without an ownership check. This relies on carIndex being the saved
        // selection whenever the garage is entered from the main panel.
        Show(selectBtn);
        Hide(purchaseBtn);
    }, nameof(Play));

    public void Mode2_btn() => Guard.Run(() =>
    {
        // careerLocked and CityLocked are set as opposites, here and in careermodelocked, so
        // change them together.
        careerLocked = false;
        CityLocked = true;
        Show(Submode);
    }, nameof(Mode2_btn));

    public void careermodelocked()
    {
        careerLocked = true;
        CityLocked = false;
    }

    public void backFromLevelPanel() => Guard.Run(() =>
    {
        // All three containers are hidden because the same back action serves every list,
        // whichever was open.
        Hide(trickyMode);
        Hide(levelPanel);
        Hide(mode3levels);
        Show(Submode);
    }, nameof(backFromLevelPanel));

    public void BacK_Mode() => Guard.Run(() =>
    {
        Show(carPanel);
        Hide(mainPanel);
    }, nameof(BacK_Mode));

    public void BacK_SUBMode() => Guard.Run(() =>
    {
        Show(maincamera);
        Hide(submodepannel);
        Show(carPanel);
        Hide(mainPanel);
        Ads?.HideSmallBannerTM();
        ShowSmallBannerMain();
    }, nameof(BacK_SUBMode));

    public void modepanellll() => Guard.Run(() =>
    {
        Hide(mainPanel);
        Show(carPanel);
        Invoke(nameof(hideBRAd), 0.05f);
    }, nameof(modepanellll));

    public void ShowDailyMissionPanel() => Guard.Run(() => Show(dailyMissionPanel), nameof(ShowDailyMissionPanel));

    // ---- level loaders ----

    public void selectLevel(int level)
    {
        Guard.Run(() =>
        {
            // The flags and the level number are saved before the load starts, so they are in
            // place when the new scene runs. Training gets null here and in the tricky loader,
            // where the other loaders pass an explicit "0" or "1".
            ModeFlags.Set(offroad: "1", city: "0", tricky: "0", training: null, mission: "0", bonus: "0");
            SaveStore.SetInt(SaveKeys.LevelLoaded, level);
            BeginLevelLoad(OffroadScene);
        }, nameof(selectLevel));
        Guard.Run(() =>
        {
            Ads?.HideSmallBannerTM();
            ScheduleCloseBRAd();
        }, "selectLevelAds");
    }

    public void selectLevelTrickyMode(int level)
    {
        Guard.Run(() =>
        {
            ModeFlags.Set(offroad: "0", city: "0", tricky: "1", training: null, mission: "0", bonus: "0");
            SaveStore.SetInt(SaveKeys.LevelLoaded, level);
            BeginLevelLoad(TrickyScene);
        }, nameof(selectLevelTrickyMode));
        Guard.Run(() =>
        {
            Ads?.HideSmallBannerTM();
            ScheduleCloseBRAd();
        }, "selectLevelTrickyModeAds");
    }

    /// <summary>Parking levels are numbered 21–30; the static keeps the number + 8.</summary>
    public void selectLevelParking(int level)
    {
        Guard.Run(() =>
        {
            Hide(levelPanel);
            ModeFlags.Set(offroad: "0", city: "1", tricky: "0", training: "0", mission: "0", bonus: "0");
            SaveStore.SetInt(SaveKeys.LevelLoaded, level);
            // Level 21 is kept here as 29, while LevelLoaded holds 21. This overwrites any level
            // left by SelectLevelByAd.
            loadedLevel = level + 8;
            BeginLevelLoad(ParkingScene);
        }, nameof(selectLevelParking));
        Guard.Run(() =>
        {
            ScheduleCloseBRAd();
            Ads?.HideSmallBannerTM();
        }, "selectLevelParkingAds");
    }

    public void selectTraninglevel(int level) => Guard.Run(() =>
    {
        ModeFlags.Set(offroad: "0", city: "0", tricky: "0", training: "1", mission: "0", bonus: "0");
        // Training shares the off-road scene and is told apart by the flags. Its number goes under
        // its own two keys and leaves LevelLoaded alone, which OpenLevelByVideo compares with the
        // off-road progress.
        SaveStore.SetInt(SaveKeys.TrainLevel, level);
        SaveStore.SetInt(SaveKeys.TraningValue, level);
        BeginLevelLoad(OffroadScene);
        ScheduleCloseBRAd();
    }, nameof(selectTraninglevel));

    public void selectDailyMission() => Guard.Run(() =>
    {
        Hide(cameraa);
        Hide(levelPanel);
        ModeFlags.Set(offroad: "0", city: "0", tricky: "0", training: "0", mission: "1", bonus: "0");
        Show(loading);
        ShowLargebanner();
        BeginLevelLoad(DailyMissionScene);
    }, nameof(selectDailyMission));

    public void LoadBonusLevel() => Guard.Run(() =>
    {
        Hide(cameraa);
        Hide(levelPanel);
        ModeFlags.Set(offroad: "0", city: "0", tricky: "0", training: "0", mission: "0", bonus: "1");
        BeginLevelLoad(BonusScene);
    }, nameof(LoadBonusLevel));

    /// <summary>A locked off-road level for a video; the dispatch opens it once the reward is earned.</summary>
    public void SelectLevelByAd(int level) => Guard.Run(() =>
    {
        // Stored before the request, because the completion takes no argument and reads the level
        // from here.
        loadedLevel = level;
        RequestVideo(REWARDVIDEOWATHCFOR.openLevelByAd);
    }, nameof(SelectLevelByAd));

    /// <summary>
    /// The completion of an open-level video. The progress is raised to the level loaded before
    /// (not the one chosen), the interstitial of this load is skipped, and the chosen level opens.
    /// </summary>
    internal static void OpenLevelByVideo()
    {
        var last = SaveStore.GetInt(SaveKeys.LevelLoaded);
        var played = SaveStore.GetInt(SaveKeys.LevelPlayedMode1);
        // Progress only ever rises here: with level 7 loaded last and 5 saved it becomes 7, while
        // with 9 saved it stays 9. A last level equal to totalLevelmode1 is left out, as the
        // off-road progress ends one below it.
        if (last > played && last != totalLevelmode1 && played < 20) SaveStore.SetInt(SaveKeys.LevelPlayedMode1, last);
        Ads_Manager.onceative = true;
        // Without a menu instance the progress is still raised, but no level opens.
        instance?.selectLevel(loadedLevel);
    }

    /// <summary>Releases the held background load: the level replaces the menu once it is ready.</summary>
    public void loadLevel() => Guard.Run(() =>
    {
        if (sync is not null) sync.allowSceneActivation = true;
    }, nameof(loadLevel));

    private void BeginLevelLoad(int scene)
    {
        Show(loading);
        sync = SceneManager.LoadSceneAsync(scene);
        // Holds the finished load back, so the loading screen stays until loadLevel allows the
        // switch.
        if (sync is not null) sync.allowSceneActivation = false;
        // A second choice restarts the full delay. Without the cancel, a choice made 3 seconds
        // after the first would be released by the old timer after only 2.
        CancelInvoke(nameof(loadLevel));
        Invoke(nameof(loadLevel), LevelActivationDelay);
    }

    /// <summary>
    /// Scheduled by name, so closeBRAd must keep a form that Invoke can call without arguments.
    /// Both delays are shorter than LevelActivationDelay, so the call falls due before the menu is
    /// replaced.
    /// </summary>
    private void ScheduleCloseBRAd() => Invoke(nameof(closeBRAd), playingWithDemoBus ? CloseBRAdDelayDemoBus : CloseBRAdDelay);
}
