using System.Collections;
using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Game.Ads;

// The rewarded-video protocol: a screen sets rewardVideoFor and asks for a video; when the
// network says the reward was earned, the purpose's completion handler runs 0.2 s of game
// time later, on the manager's own step, and the purpose goes back to none.
public sealed partial class Ads_Manager
{
    /// <summary>What the next earned reward is for; in memory only.</summary>
    public REWARDVIDEOWATHCFOR rewardVideoFor = REWARDVIDEOWATHCFOR.none;

    /// <summary>Raised by each dispatch with the purpose it dispatched, after its handler (tests observe grants here).</summary>
    internal static event Action<REWARDVIDEOWATHCFOR>? RewardDispatched;

    private const float RewardDelay = 0.2f;
    private const float NoticeSeconds = 2f;

    public void ShowRewardedVideoAd()
    {
        try
        {
            if (enableTestMode)
            {
                StartCoroutine(rewardUser());
                return;
            }
            if (rewardVideoFor == REWARDVIDEOWATHCFOR.none) return;
            if (CheckInitialization())
            {
                if (rewardedAd is { } rewarded && rewarded.CanShowAd())
                {
                    stopAllProcess = true;
                    rewarded.Show(userEarnedRewardCallback);
                    return;
                }
                if (rewardedInterstitialAd is { } fallback)
                {
                    stopAllProcess = true;
                    fallback.Show(userEarnedRewardCallback);
                    return;
                }
            }
            SpawnNotAvailable();
            rewardVideoFor = REWARDVIDEOWATHCFOR.none;
        }
        catch (Exception e)
        {
            Debug.Log("Failed to Load " + e.Message);
        }
    }

    /// <summary>For a scene control: a plain rewarded ad, with no purpose set and the gameplay left running.</summary>
    public void UserChoseToWatchAd() => Guard.Run(() =>
    {
        if (IsInternetConnection() && CheckInitialization() && rewardedAd is { } ad && ad.CanShowAd())
            ad.Show(userEarnedRewardCallback);
    }, nameof(UserChoseToWatchAd));

    public void ShowRewardedInterstitialAd() => Guard.Run(() =>
    {
        rewardedInterstitialAd?.Show(userEarnedRewardCallback);
    }, nameof(ShowRewardedInterstitialAd));

    /// <summary>The network's reward-earned callback; it may come while the ad is still on screen.</summary>
    public void userEarnedRewardCallback(Reward reward) =>
        Guard.Run(() => StartCoroutine(rewardUser()), nameof(userEarnedRewardCallback));

    /// <summary>Waits in game time, so the grant lands once the game is running again.</summary>
    public IEnumerator rewardUser()
    {
        yield return new WaitForSeconds(RewardDelay);
        RewardUserOnVideo();
    }

    public void RewardUserOnVideo()
    {
        var purpose = rewardVideoFor;
        try
        {
            DispatchReward(purpose);
            RewardDispatched?.Invoke(purpose);
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(RewardUserOnVideo));
        }
        stopAllProcess = false;
        rewardVideoFor = REWARDVIDEOWATHCFOR.none;
    }

    // The completion handler of each purpose. Rows are added here one line each as the
    // screens that own the handlers are written, e.g.
    //   case REWARDVIDEOWATHCFOR.skipLevel: GameManager.instance?.SkipLevel(); break;
    // none, testDrive, double_coin_GP, unlockDecal and unclokAllModes have no handler: the video plays and only the reset follows.
    private static void DispatchReward(REWARDVIDEOWATHCFOR purpose)
    {
        switch (purpose)
        {
            case REWARDVIDEOWATHCFOR.skipLevel: Level.GameManager.instance?.SkipLevel(); break;
            case REWARDVIDEOWATHCFOR.respawn: Level.GameManager.instance?.respawneedreward(); break;
            case REWARDVIDEOWATHCFOR.skipMission: Level.GuiManager.instance?.VideoWatchedForSkipMission(); break;
            case REWARDVIDEOWATHCFOR.modewatchvideo: Menu.Main.instance?.modewatchvideoreward(); break;
            case REWARDVIDEOWATHCFOR.carwatchvideo: Menu.Main.instance?.carwatchvideoreward(); break;
            case REWARDVIDEOWATHCFOR.busCustomization: Menu.Main.instance?.FlagsUnlockedReward(); break;
            case REWARDVIDEOWATHCFOR.watchadforcareer: Menu.Main.instance?.modewatchvideorewardCareer(); break;
            case REWARDVIDEOWATHCFOR.openLevelByAd: Menu.Main.OpenLevelByVideo(); break;
            case REWARDVIDEOWATHCFOR.parkingUnlockedbyad: Menu.Main.instance?.unlockParkingModeReward(); break;
            case REWARDVIDEOWATHCFOR.trickyModeUnlock: Menu.Main.instance?.unlockTrickyModeModeReward(); break;
            case REWARDVIDEOWATHCFOR.doubleReward: Level.GuiManager.instance?.rewardCoins_double(); break;
            case REWARDVIDEOWATHCFOR.sessionads: Level.GuiManager.instance?.Tropyreward(); break;
            case REWARDVIDEOWATHCFOR.restartBonusLevel: Level.GuiManager.instance?.RestartBonusLevel(); break;
            case REWARDVIDEOWATHCFOR.getBonusLevelReward: Level.GuiManager.instance?.GetBonusLevelReward(); break;
            case REWARDVIDEOWATHCFOR.getCoins: Offers(static o => { o.DontShowInterAd(); o.RewardCoins(); }); break;
            case REWARDVIDEOWATHCFOR.getGems: Offers(static o => { o.DontShowInterAd(); o.RewardGems(); }); break;
            case REWARDVIDEOWATHCFOR.gemsAndGold: Offers(static o => { o.DontShowInterAd(); o.RewardGoldAndGems(); }); break;
            case REWARDVIDEOWATHCFOR.unlockFlag: Offers(static o => { o.DontShowInterAd(); o.RewardFlag(); }); break;
            case REWARDVIDEOWATHCFOR.unlockRim: Offers(static o => o.RewardRim()); break;
            case REWARDVIDEOWATHCFOR.unlockMirror: Offers(static o => o.RewardMirror()); break;
            case REWARDVIDEOWATHCFOR.unlockHorn: Offers(static o => o.RewardHorn()); break;
            // A level's remove-ads offer counts toward the store's no-ads offer.
            case REWARDVIDEOWATHCFOR.allAds when LevelRunning() is { } level: level.RemoveAdsVideoWatched(); break;
            case REWARDVIDEOWATHCFOR.storeRewards: Menu.Main.instance?.StoreRewards(); break;
            case REWARDVIDEOWATHCFOR.coinspackvideo:
                Menu.Main.instance?.rewardDaimonds();
                Menu.Main.instance?.specialoffer_close();
                break;
            case REWARDVIDEOWATHCFOR.watchGetReward: Menu.Main.instance?.rewardWatchGet(); break;
            case REWARDVIDEOWATHCFOR.licenseAd: Menu.Main.instance?.rewardLicenseAd(); break;
            case REWARDVIDEOWATHCFOR._8000Gold: Menu.Main.instance?.video8000reward(); break;
            case REWARDVIDEOWATHCFOR._5000Gold: Menu.Main.instance?.video5000reward(); break;
            case REWARDVIDEOWATHCFOR.freecoinscheck: Menu.Main.instance?.rewardcoins(500); break;
            case REWARDVIDEOWATHCFOR.unlockEveryThing: Menu.Main.instance?.WatchAdForUnlockEverything(); break;
            case REWARDVIDEOWATHCFOR.allTarvosGarage: Menu.Main.instance?.WatchAdForAllBuses(); break;
            case REWARDVIDEOWATHCFOR.allAds: Menu.Main.instance?.WatchAdForAllAds(); break;
            case REWARDVIDEOWATHCFOR.allLevels: Menu.Main.instance?.WatchAdForAllLevels(); break;
            case REWARDVIDEOWATHCFOR.userProfileUnlock: Menu.UserProfileManager.instance?.RewardVideoCompleted(); break;
            case REWARDVIDEOWATHCFOR.spinAgain: Rewards.DailyReward.instance?.SpinAgain(); break;
            case REWARDVIDEOWATHCFOR.dailyReward: Rewards.DailyRewardReward.instance?.WatchedVideoForDailyReward(); break;
            case REWARDVIDEOWATHCFOR.playBonusLevel: Rewards.BonusLevel.instance?.VideoWatched(); break;
            case REWARDVIDEOWATHCFOR.gift: Rewards.MenuRewards.instance?.GiveGift(); break;
            case REWARDVIDEOWATHCFOR.getLevelRewardMain: Rewards.MenuLevelRewards.instance?.VideoWatched(); break;
            case REWARDVIDEOWATHCFOR.playMission: Rewards.DailyMissions.instance?.PlayMissionAfterAd(); break;
            case REWARDVIDEOWATHCFOR.playRandomMission: Rewards.DailyMissions.instance?.RewardRandomDM(); break;
            case REWARDVIDEOWATHCFOR.getGoldMain: Menu.Main.instance?.GetFreeGold(); break;
            case REWARDVIDEOWATHCFOR.getTimeReward: Menu.TimeReward.instance?.GetExtraTime(); break;
            default:
                break;
        }
    }

    private static void Offers(Action<Content.GamePlayRewards> grant)
    {
        if (Content.GamePlayRewards.instance is { } offers && offers) grant(offers);
    }

    /// <summary>The level manager of the level that is running, if one is.</summary>
    private static Level.GameManager? LevelRunning() =>
        Level.GameManager.instance is { } gm && gm ? gm : null;

    /// <summary>The no-video notice, at the anchor of the screen that asked, for 2 s of game time.</summary>
    public void SpawnNotAvailable() => Guard.Run(() =>
    {
        if (notAvailabeText is not { } template || !template) return;
        var anchor = NoticeAnchorFor(rewardVideoFor) ?? notAvailablePos;
        if (anchor is null) return;
        var notice = TemplateCopy.Of(template, anchor);
        // Off and on again so its appearance animation starts from the beginning.
        notice.SetActive(false);
        notice.SetActive(true);
        StartCoroutine(HideAg(notice));
    }, nameof(SpawnNotAvailable));

    private Transform? NoticeAnchorFor(REWARDVIDEOWATHCFOR purpose) => purpose switch
    {
        REWARDVIDEOWATHCFOR.gift or REWARDVIDEOWATHCFOR.carwatchvideo
            or REWARDVIDEOWATHCFOR.allTarvosGarage or REWARDVIDEOWATHCFOR.allAds => notAvailableMainPos,
        REWARDVIDEOWATHCFOR.unlockEveryThing or REWARDVIDEOWATHCFOR.allLevels => notAvailableLevelPos,
        _ => notAvailablePos,
    };

    public IEnumerator HideAg(GameObject notice)
    {
        yield return new WaitForSeconds(NoticeSeconds);
        if (!notice) yield break;
        notice.SetActive(false);
        // Each request makes a fresh copy; drop the spent one so they do not pile up under the anchor.
        Destroy(notice);
    }
}
