/*
 * Takes a won level from the goal to its Next button. CompleteLevel stops the clock, starts the
 * effects, schedules CompletedPannel and records progress by mode; checkComplete is a second entry
 * that branches on bonus, mission and other levels. Completed and delayComp both go through
 * FinishCompletion, which prepares the panel, hides the vehicle and reveals one Next button after
 * a delay. Saved mode flags choose the branches, CompltedAdsShown keeps the overlapping paths to
 * one completion interstitial, and ind carries the button index to the delayed AfterTime.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Level;

// Completion outside daily missions: camera and effects, progress and reward, the panels, the
// completion interstitial and event.
public sealed partial class GameManager
{
    /// <summary>
    /// The goal volume outside daily-mission mode. Progress and the reward come only with a first
    /// completion, never for a mode's last level. No catch: a failing step ends the operation.
    /// </summary>
    public void CompleteLevel()
    {
        // Completion ends the level's timing in every mode, so the timer cannot fail a won level.
        gameStart = false;
        Guard.Run(CloseDashboardView, nameof(CloseDashboardView));
        ParticlePlay();
        steering_wheel?.SetActive(false);
        AnimateCompletedCam();
        // Scheduled before the progress is recorded: nothing here catches, so an exception in
        // RecordProgress still leaves the panel due.
        Invoke(nameof(CompletedPannel), 3f);
        RecordProgress();
    }

    /// <summary>
    /// The first mode flag found set decides which counter is used. Each numbered mode stores the
    /// highest level completed, so replaying a lower or equal level changes nothing; training hands
    /// over to TrainingCompleted instead.
    /// </summary>
    private void RecordProgress()
    {
        var level = SaveStore.GetInt(SaveKeys.LevelLoaded);
        if (IsSet(SaveKeys.OffroadMode))
        {
            var played = SaveStore.GetInt(SaveKeys.LevelPlayedMode1);
            // With 6 stored, completing level 7 stores 7 and runs LevelCompleted; completing level
            // 5 then fails the first test.
            if (played < level && level != Main.totalLevelmode1 && played < 20)
            {
                // The counter is written before the level UI is called, so an exception there does
                // not undo the progress.
                SaveStore.SetInt(SaveKeys.LevelPlayedMode1, level);
                _GUIManager?.LevelCompleted();
            }
        }
        else if (IsSet(SaveKeys.TrickyMode))
        {
            if (SaveStore.GetInt(SaveKeys.LevelPlayedTrickyMode) < level && level != Main.totallevelTrickyModemode)
            {
                SaveStore.SetInt(SaveKeys.LevelPlayedTrickyMode, level);
                _GUIManager?.LevelCompleted();
            }
        }
        else if (IsSet(SaveKeys.CityMode))
        {
            var played = SaveStore.GetInt(SaveKeys.LevelPlayedMode2);
            // City levels share LevelLoaded with the off-road ones and start at 21, while their
            // counter starts at 1. Level 25 with 4 stored gives 4 < 5, and 5 is saved.
            if (played < level - 20 && level - 20 != Main.totalLevelmode2 && played <= 9)
            {
                SaveStore.SetInt(SaveKeys.LevelPlayedMode2, level - 20);
                _GUIManager?.LevelCompleted();
            }
        }
        else if (IsSet(SaveKeys.TrainingMode)) TrainingCompleted();
    }

    /// <summary>The level's completion effect, and the driving controls away.</summary>
    public void ParticlePlay() => Guard.Run(() =>
    {
        // The later checks override the earlier ones: a mission number replaces the level number,
        // and a bonus level uses the first effect whatever was worked out before. City level 23
        // becomes 3 and so takes element 2.
        var n = SaveStore.GetInt(SaveKeys.LevelLoaded, 1);
        if (IsSet(SaveKeys.CityMode)) n -= 20;
        if (IsSet(SaveKeys.DailyMissionMode)) n = Rewards.DailyMissions.MissionToPlay();
        if (IsSet(SaveKeys.BonusLevel)) n = 1;
        // A number without an effect in the array is skipped, and the controls are still put away
        // below.
        if (n >= 1 && particleOnComplete.Length >= n) particleOnComplete[n - 1]?.SetActive(true);
        controlspanel?.SetActive(false);
    }, nameof(ParticlePlay));

    /// <summary>
    /// Swaps the driving camera for the completion one; CompletedPannel later switches both off.
    /// </summary>
    public void AnimateCompletedCam() => Guard.Run(() =>
    {
        SoundManager.instance?.PlayCompletedSound();
        AnimatedCam?.SetActive(true);
        Cam?.SetActive(false);
    }, nameof(AnimateCompletedCam));

    /// <summary>The pre-completion panel, 3 s after the goal. No catch.</summary>
    public void CompletedPannel()
    {
        Cam?.SetActive(false);
        AnimatedCam?.SetActive(false);
        PlayerObject()?.SetActive(false);
        if (SaveStore.GetInt(SaveKeys.LevelLoaded) == 8) waterFall8Level?.SetActive(false);
        BeforeLevelComplete?.SetActive(true);
        AnimatedCam?.SetActive(false);
        ShowCompletedAd();
        ANALYTICS.Send("Complete_" + _LevelLoaded);
    }

    /// <summary>The completion interstitial: only the first call of a level does anything.</summary>
    public void ShowCompletedAd() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads || CompltedAdsShown) return;
        // Set before the ad calls, so one that fails is not tried again. With no ads manager the
        // line above returns first, and the flag stays clear for a later call.
        CompltedAdsShown = true;
        Guard.Run(ads.ShowLargeBanner, "CompletedLargeBanner");
        // The two banner calls share a guard, apart from the large banner and the interstitial, so
        // a failure here does not hold back the interstitial.
        Guard.Run(() =>
        {
            ads.HideSmallBannerTLe();
            ads.ShowSmallBannerTR();
        }, "CompletedSmallBanners");
        Guard.Run(ads.ShowInterstitial, "CompletedInterstitial");
    }, nameof(ShowCompletedAd));

    /// <summary>
    /// The large banner comes on every call, the interstitial only if the completion one has not
    /// been shown in this level.
    /// </summary>
    public void AfterRewardCollectAdsCall() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.ShowLargeBanner();
        if (!CompltedAdsShown) ads.ShowInterstitial();
    }, nameof(AfterRewardCollectAdsCall));

    /// <summary>Prepares the completion panel: the level-up reward on even off-road levels once, else the normal content.</summary>
    public void ShowCompletePanel() => Guard.Run(() =>
    {
        AddPlayTime();
        var level = SaveStore.GetInt(SaveKeys.LevelLoaded);
        BeforeLevelComplete?.SetActive(true);
        CompleteBtn?.GetComponent<TweenAnimation>()?.DORestart();
        Child(Child(BeforeLevelComplete, 0), 2)?.SetActive(true);
        // Level 6 with 4 stored gives the reward and stores 6, so a replay of 6 gets the normal
        // content. So does level 4 after that, since 6 is not below 4.
        if (level % 2 == 0 && IsSet(SaveKeys.OffroadMode) && SaveStore.GetInt(SaveKeys.RewardedLevelUp, 0) < level)
        {
            ShowLevelReward(level);
        }
        else
        {
            Child(levelcompletepannel, 0)?.SetActive(true);
            Invoke(nameof(ShowCompletedAd), 0.3f);
        }
    }, nameof(ShowCompletePanel));

    /// <summary>
    /// Shows the buttons of the even level and of the odd one before it: level 6 activates elements
    /// 4 and 5. The level is marked as rewarded when the offer appears, not when it is collected,
    /// and the close button follows after 2 s.
    /// </summary>
    public void ShowLevelReward(int _LoadedLevel) => Guard.Run(() =>
    {
        var n = _LoadedLevel;
        At(levelUpRewardBtnsInArray, n - 2)?.SetActive(true);
        At(levelUpRewardBtnsInArray, n - 1)?.SetActive(true);
        SaveStore.SetInt(SaveKeys.RewardedLevelUp, n);
        Invoke(nameof(ShowCrossBtn), 2f);
        Child(levelcompletepannel, 1)?.SetActive(true);
    }, nameof(ShowLevelReward));

    public void ShowCrossBtn() => Guard.Run(() => levelRewardCrossbtn?.SetActive(true), nameof(ShowCrossBtn));

    /// <summary>The level-up content gives way to the normal content.</summary>
    public void CheckIfLevelRewardOpen() => Guard.Run(() =>
    {
        // Tests the reward content's own active flag, so it counts as open even while a parent is
        // hidden.
        if (Child(levelcompletepannel, 1) is not { activeSelf: true } reward) return;
        Child(levelcompletepannel, 0)?.SetActive(true);
        reward.SetActive(false);
    }, nameof(CheckIfLevelRewardOpen));

    public void Completed()
    {
        FinishCompletion(0);
        Guard.Run(() =>
        {
            currentPlayer = SaveStore.GetInt(SaveKeys.SelectedPlayer);
            // A missing level UI throws here, which ends only this guarded step; the panel and
            // Next button are already under way.
            var car = At(_GUIManager!.playerCars, currentPlayer);
            car?.SetActive(false);
            if (car?.GetComponent<VehicleController>() is { } vc) vc.maxEngineSoundVolume = 0f;
        }, "CompletedVehicle");
    }

    public void delayComp() => FinishCompletion(1);

    /// <summary>
    /// Each step has its own guard, so a failure in one still lets the Next button appear. The
    /// argument is that button's index in nextbuttons.
    /// </summary>
    private void FinishCompletion(int nextButton)
    {
        Guard.Run(ShowCompletePanel, "CompletionPanel");
        Guard.Run(() => PlayerObject()?.SetActive(false), "CompletionVehicle");
        Guard.Run(checkCompleteArrow, "CompletionArrow");
        Guard.Run(() => ShowNextAfterTime(nextButton), "CompletionNext");
        Guard.Run(() =>
        {
            if (!IsSet(SaveKeys.OffroadMode)) return;
            Weather(false);
            HideLevels();
        }, "CompletionWorld");
    }

    /// <summary>Hides the level world behind the completion panel (a scene event).</summary>
    public void DisbaleObject() => Guard.Run(() =>
    {
        Weather(false);
        HideLevels();
    }, nameof(DisbaleObject));

    private void HideLevels()
    {
        if (_GUIManager is not { } gui) return;
        foreach (var l in gui.levels) l?.SetActive(false);
    }

    /// <summary>
    /// City levels number from 21, so they do not get the arrow.
    /// </summary>
    public void checkCompleteArrow() => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.LevelLoaded) <= 10) completeArrow?.SetActive(true);
    }, nameof(checkCompleteArrow));

    public void ShowNextAfterTime(int index) => Guard.Run(() =>
    {
        // Invoke takes only a method name, so the index waits in this field. A second call within
        // the half second replaces it for both pending runs.
        ind = index;
        Invoke(nameof(AfterTime), 0.5f);
    }, nameof(ShowNextAfterTime));

    public void AfterTime() => Guard.Run(() => At(nextbuttons, ind)?.gameObject.SetActive(true), nameof(AfterTime));

    /// <summary>
    /// In city mode this brings the first Next button on after the usual delay; in other modes it
    /// does nothing.
    /// </summary>
    public void buttonoff() => Guard.Run(() =>
    {
        if (IsSet(SaveKeys.CityMode)) ShowNextAfterTime(0);
    }, nameof(buttonoff));

    public void TrophyComplete() => Guard.Run(() =>
    {
        At(nextbuttons, 0)?.gameObject.SetActive(false);
        At(nextbuttons, 2)?.gameObject.SetActive(false);
        At(nextbuttons, 1)?.gameObject.SetActive(false);
        levelcompletepannel?.SetActive(false);
        PlayerObject()?.SetActive(false);
    }, nameof(TrophyComplete));

    /// <summary>The completion is seen from outside: the dashboard view closes.</summary>
    private static void CloseDashboardView()
    {
        if (Content.DashboardView.instance is not { } dash) return;
        dash.closeDashboard();
        dash.isdashboardcamon = false;
    }

    /// <summary>An alternative completion entry, run by a scene or control event.</summary>
    public void checkComplete()
    {
        // Stays false if the guarded block throws before the mission check, and the clock then
        // stops.
        var failed = false;
        Guard.Run(() =>
        {
            if (IsSet(SaveKeys.BonusLevel))
            {
                noDropAnimations = true;
                ShowCompletePanel();
                var gui = _GUIManager!;
                // Both counts must be reached: all the gold with 2 of 3 gems is not perfect. A
                // target of zero is met from the start.
                var perfect = gui.noOfGoldCollected >= gui.noOfGoldToCollect && gui.noOfGemsCollected >= gui.noOfGemsToCollect;
                (perfect ? perfcetCompletedBoLev : misedPerfectBoLevCompleted)?.SetActive(true);
                gui.BonusLevelCompleted(perfect);
            }
            else if (!IsSet(SaveKeys.DailyMissionMode))
            {
                Guard.Run(CloseDashboardView, nameof(CloseDashboardView));
                _GUIManager?.LevelCompleted();
                // The camera and sound sequence is scheduled once; the flag is cleared last, after
                // both calls are scheduled.
                if (once)
                {
                    Guard.Run(() => ChaseCamera()?.SetView(30f, 5f, 3f), "CompletionView");
                    Guard.Run(() =>
                    {
                        Invoke(nameof(startCameraAnim), 0.2f);
                        Invoke(nameof(Particle_effect), 1.2f);
                        once = false;
                    }, "CompletionCamera");
                }
                buttonoff();
            }
            else if (!compOnce)
            {
                // The verdict is kept here because CheckIfDailyMissionCompleted returns none; it
                // tests the objective again itself and opens the respawn offer when it is not met.
                failed = !CheckIfDailyMissionAchieved();
                CheckIfDailyMissionCompleted();
            }
        }, nameof(checkComplete));
        // A goal reached without the objective is a failure: the clock goes on after a respawn.
        if (!failed) gameStart = false;
    }

    public void startCameraAnim() => Guard.Run(() =>
    {
        if (ChaseCamera() is { } chase) chase.enabled = false;
        if (AudioMS) AudioMS!.enabled = false;
        canRotate = true;
    }, nameof(startCameraAnim));

    public void Particle_effect() => Guard.Run(() => completeSound?.SetActive(true), nameof(Particle_effect));

    // ---- helpers ----

    /// <summary>The weather's sounds and waterfalls, through the level UI's hook.</summary>
    private void Weather(bool on) => _GUIManager?.weatherSounds?.Invoke(on);

    private ChaseCamera? ChaseCamera() => Cam ? Cam!.GetComponent<ChaseCamera>() : null;

    /// <summary>
    /// Null when there is no player or the body fails the engine's own truth test, so callers can
    /// chain with ?. and skip the step.
    /// </summary>
    private GameObject? PlayerObject() => _GUIManager?.player is { } body && body ? body.gameObject : null;

    /// <summary>
    /// A null parent gives null, which lets calls be nested. Only the upper bound is tested, so the
    /// index must not be negative.
    /// </summary>
    internal static GameObject? Child(GameObject? parent, int index) =>
        parent && index < parent!.transform.childCount ? parent.transform.GetChild(index).gameObject : null;

    /// <summary>
    /// Out of range on either side gives null, so callers may pass a computed index such as n - 2
    /// unchecked.
    /// </summary>
    internal static T? At<T>(T?[] list, int index) where T : class => index >= 0 && index < list.Length ? list[index] : null;
}
