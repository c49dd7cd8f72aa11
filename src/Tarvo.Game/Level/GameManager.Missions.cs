using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Rewards;

namespace Tarvo.Game.Level;

// Daily-mission objectives, how they are judged at the goal, and the mission's reward.
public sealed partial class GameManager
{
    /// <summary>A gift box was driven through; the counter never passes the number of boxes.</summary>
    public void GiftBoxCollected() => Guard.Run(() =>
    {
        if (oneShotAudioSource && giftCollectSFX is { } sfx) oneShotAudioSource!.PlayOneShot(sfx);
        if (noOfBoxes > giftCOllectedCounter) giftCOllectedCounter++;
        ShowGiftCount();
    }, nameof(GiftBoxCollected));

    /// <summary>The Santa is on board.</summary>
    public void DoorClosed() => Guard.Run(() =>
    {
        santaPicked = true;
        // Santa missions play in the mission scene: its HUD turns there too, not only in scene 4.
        var scene = SceneManager.GetActiveScene().buildIndex;
        if (scene != 4 && scene != Scenes.GameplayScene.MissionIndex) return;
        Child(santapickedGamePlayUUI, 0)?.SetActive(true);
        Child(santapickedGamePlayUUI, 1)?.SetActive(false);
    }, nameof(DoorClosed));

    /// <summary>Box objectives need every box (and the Santa where asked); timed ones are judged by the timer.</summary>
    public bool CheckIfDailyMissionAchieved() => (OBJECTIVES)objectiveType switch
    {
        OBJECTIVES.collectBoxes or OBJECTIVES.timeAndBoxes => giftCOllectedCounter >= noOfBoxes,
        OBJECTIVES.pickSantaAndCollectBoxes => giftCOllectedCounter >= noOfBoxes && santaPicked,
        _ => true,
    };

    /// <summary>The goal volume in daily-mission mode: without the objective it is a failure. No catch.</summary>
    public void CheckIfDailyMissionCompleted()
    {
        if (!CheckIfDailyMissionAchieved())
        {
            (instance ?? this).callRespawnPanel();
            return;
        }
        AnimateCompletedCam();
        if (noDropAnimations)
        {
            Complete_Mission(0.1f);
        }
        else
        {
            ParticlePlay();
            Complete_Mission(3f);
        }
    }

    public void Complete_Mission(float delay) => Guard.Run(() =>
    {
        gameStart = false;
        // A replay leaves the track alone: the due day, its completion and its wait.
        if (!DailyMissions.randomMission)
        {
            var day = Math.Clamp(SaveStore.GetInt(SaveKeys.DayDM, 1), 1, DailyMissions.Days);
            SaveStore.Batch(() =>
            {
                SaveStore.SetInt(SaveKeys.SpinnerRewardDM(day), 1);
                RewardClock.Stamp(SaveKeys.PlayDateDM);
            });
        }
        Invoke(nameof(CompletedMission), delay);
    }, nameof(Complete_Mission));

    public void CompletedMission() => Guard.Run(() =>
    {
        AnimatedCam?.SetActive(false);
        if (!DailyMissions.randomMission) RewardClock.Stamp(SaveKeys.PlayDateDM);
        GetMissionReward();
        Debug.Log("level complete");
        PlayerObject()?.SetActive(false);
        ShowCompletedAd();
    }, nameof(CompletedMission));

    /// <summary>Each mission has its own reward (a replay pays the mission played); then the completion panel.</summary>
    public void GetMissionReward() => Guard.Run(() =>
    {
        switch (DailyMissions.MissionToPlay())
        {
            case 1: PayMission(0, 20); break;
            case 2: PayMission(200, 0); break;
            case 3: PayMission(0, 30); break;
            case 4: PayMission(500, 0); break;
            case 5: UnlockLastBus(1); break;
            case 6:
                SaveStore.AddInt(SaveKeys.Coins, 500);
                _GUIManager?.ShowMissionReward(500, 0);
                break;
            case 7: UnlockLastBus(3); break;
        }
        ShowMissionCompletPanel();
    }, nameof(GetMissionReward));

    /// <summary>
    /// Pays a mission's coins or gems with its notice; the level's reward-offer component takes it
    /// over when it starts. Until then the amount is added without a notice.
    /// </summary>
    public Action<int, int>? MissionReward;

    private void PayMission(int coins, int gems)
    {
        _GUIManager?.ShowMissionReward(coins, gems);
        if (MissionReward is { } pay)
        {
            pay(coins, gems);
            return;
        }
        if (coins > 0) SaveStore.AddInt(SaveKeys.Coins, coins);
        if (gems > 0) SaveStore.AddInt(SaveKeys.Daimonds, gems);
    }

    public void UnlockLastBus(int busInd) => Guard.Run(() => SaveStore.SetInt(SaveKeys.Player(busInd), 1), nameof(UnlockLastBus));

    public void ShowMissionCompletPanel() => Guard.Run(() =>
    {
        Ads_Manager.stopAllProcess = true;
        ShowCompletePanel();
    }, nameof(ShowMissionCompletPanel));

    // ---- the mission notice ----

    public void ShowAcknoledgePanelOnly(string textToshow) => Guard.Run(() =>
    {
        Ads_Manager.Instance?.HideLargeBanner();
        Invoke(nameof(DisableAcknoledgePanelDailyMisssions), 3f);
    }, nameof(ShowAcknoledgePanelOnly));

    public void CrossD_M_Acknoledge() => Guard.Run(() =>
    {
        CancelInvoke(nameof(DisableAcknoledgePanelDailyMisssions));
        DisableAcknoledgePanelDailyMisssions();
    }, nameof(CrossD_M_Acknoledge));

    public void DisableAcknoledgePanelDailyMisssions() => Guard.Run(ShowMissionCompletPanel, nameof(DisableAcknoledgePanelDailyMisssions));
}
