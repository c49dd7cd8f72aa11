/*
 * Moves the player past a level or a daily mission, pays for a finished level and briefly disables
 * a pressed video button. A level skip saves the next number first and queues the scene load by
 * method name, so the loading panel is up during the delay. A mission skip has two halves:
 * SkipMission requests a rewarded video tagged with its purpose, and VideoWatchedForSkipMission
 * moves the saved day on. Scene loads go through Follow, which keeps the operation in pendingLoad
 * for the loading bar.
 */
using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Level;

/// <summary>The level UI's side of a skip, the completion reward and the video-button cool-down.</summary>
public sealed partial class GuiManager
{
    private const float SkipReloadDelay = 3f, SkipMenuDelay = 0.2f, SkipBannerDelay = 0.05f;
    private const float NoNetSeconds = 2f, CoolDownSeconds = 3f;

    // ---- after a skip ----

    public void Next() => Guard.Run(() =>
    {
        var l = SaveStore.GetInt(SaveKeys.LevelLoaded);
        if (Mode(SaveKeys.OffroadMode))
        {
            if (l < 20)
            {
                SaveStore.SetInt(SaveKeys.LevelLoaded, l + 1);
                Invoke(nameof(loadnextlevel), SkipReloadDelay);
            }
            else
            {
                // The career is over: the menu opens on the city mode.
                SaveStore.SetString(SaveKeys.CityMode, "1");
                // Off-road is tested first above, so if this flag stayed set, a later skip in city
                // mode would take the off-road branch again.
                SaveStore.SetString(SaveKeys.OffroadMode, "0");
                Invoke(nameof(LoadMainMenuOnNext), SkipMenuDelay);
            }
        }
        else if (Mode(SaveKeys.TrickyMode)) NextOrMenu(l, 12);
        else if (Mode(SaveKeys.CityMode)) NextOrMenu(l, 30);

        // Read again because the branches above may have raised the number: a skip from 19
        // compares 20 here.
        if (SaveStore.GetInt(SaveKeys.LevelLoaded) != 40)
        {
            Invoke(nameof(ShowAd), SkipBannerDelay);
            SaveStore.SetInt(SaveKeys.Tutorial, 1);
            loadingpaneltrue();
        }
        _GameManager?.buttonoff();
    }, nameof(Next));

    /// <summary>
    /// Level `last` is still playable: with last = 12, a skip from 11 saves 12 and reloads, while a
    /// skip from 12 leaves the number alone and goes to the menu. That load starts after about 1.4
    /// s, 0.2 s here plus the 1.2 s in LoadMainMenu.
    /// </summary>
    private void NextOrMenu(int l, int last)
    {
        if (l < last)
        {
            SaveStore.SetInt(SaveKeys.LevelLoaded, l + 1);
            Invoke(nameof(loadNextLevelSecond), SkipReloadDelay);
        }
        else Invoke(nameof(LoadMainMenuOnNext), SkipMenuDelay);
    }

    public void loadnextlevel() => Guard.Run(ReloadScene, nameof(loadnextlevel));

    public void loadNextLevelSecond() => Guard.Run(ReloadScene, nameof(loadNextLevelSecond));

    private void ReloadScene() => Follow(SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex));

    public void ShowAd() => Guard.Run(() => Ads_Manager.Instance?.ShowLargeBanner(), nameof(ShowAd));

    // ---- daily-mission skip ----

    public void SkipMission() => Guard.Run(() =>
    {
        CoolDownSelected();
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            if (Ads_Manager.Instance is not { } ads) return;
            // The purpose is set before the video is requested, since other rewarded videos share
            // this field.
            ads.rewardVideoFor = REWARDVIDEOWATHCFOR.skipMission;
            ads.ShowRewardedVideoAd();
            return;
        }
        noNetPanel2?.SetActive(true);
        Invoke(nameof(false_not_net), NoNetSeconds);
    }, nameof(SkipMission));

    public void VideoWatchedForSkipMission() => Guard.Run(() =>
    {
        // A skipped replay leaves the track as it was and goes back to the missions.
        if (Rewards.DailyMissions.randomMission)
        {
            Rewards.DailyMissions.ClearRandomMission();
            LoadMainMenu();
            return;
        }
        // Days run from 1 to 7: day 6 becomes 7, and day 7 wraps to 1 and clears the seven per-day
        // reward entries for the new round.
        var day = SaveStore.GetInt(SaveKeys.DayDM);
        if (day < 7) SaveStore.SetInt(SaveKeys.DayDM, day + 1);
        else
        {
            SaveStore.SetInt(SaveKeys.DayDM, 1);
            ResetDaysStatus();
        }
        loadingPanel?.SetActive(true);
        Follow(SceneManager.LoadSceneAsync(MissionSceneIndex));
    }, nameof(VideoWatchedForSkipMission));

    public void ResetDaysStatus() => Guard.Run(() =>
    {
        for (var d = 1; d <= 7; d++) SaveStore.SetInt(SaveKeys.SpinnerRewardDM(d), 0);
    }, nameof(ResetDaysStatus));

    /// <summary>
    /// Hides both notices, as it also ends the one raised by VideoOrNoNet.
    /// </summary>
    public void false_not_net() => Guard.Run(() =>
    {
        noNetPanel?.SetActive(false);
        noNetPanel2?.SetActive(false);
    }, nameof(false_not_net));

    // ---- video-button cool-down ----

    /// <summary>Non-interactable now, interactable again after 3 s of real time.</summary>
    public void DisableBtn(Button btn) => Guard.Run(() =>
    {
        btn.interactable = false;
        StartCoroutine(EnableBtn(btn));
    }, nameof(DisableBtn));

    public IEnumerator EnableBtn(Button btn)
    {
        yield return new WaitForSecondsRealtime(CoolDownSeconds);
        // The button may have been destroyed during the wait.
        if (btn) btn.interactable = true;
    }

    /// <summary>The video buttons cool down the control that was pressed, if the input system knows one.</summary>
    private void CoolDownSelected()
    {
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } b) DisableBtn(b);
    }

    // ---- completion ----

    /// <summary>Pays the completion reward and shows it on the panel.</summary>
    public void LevelCompleted() => Guard.Run(() =>
    {
        Ads_Manager.stopAllProcess = true;
        // The amounts added here must match those given to ShowPaid, because the double pays them
        // once more: 100 coins now, 100 after the video, and the row then reads 200.
        SaveStore.AddInt(SaveKeys.Coins, completedRewardCoins);
        SaveStore.AddInt(SaveKeys.Daimonds, completedRewardGems);
        ShowPaid(completedRewardCoins, completedRewardGems);
    }, nameof(LevelCompleted));

    /// <summary>The pre-completion panel's button.</summary>
    public void ProceedComplete() => Guard.Run(() =>
    {
        // CompletionShowing accepts either panel, so a reward video can still pay out after this
        // swap.
        _GameManager?.BeforeLevelComplete?.SetActive(false);
        _GameManager?.levelcompletepannel?.SetActive(true);
    }, nameof(ProceedComplete));
}
