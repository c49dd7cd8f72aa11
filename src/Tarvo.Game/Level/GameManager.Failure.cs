using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Level;

// Failure, the respawn offer, the fail panel and skipping a level.
public sealed partial class GameManager
{
    public const int RespawnGems = 20, RespawnCoins = 1000, SkipGems = 20;

    /// <summary>A respawn after the time ran out gives this many seconds.</summary>
    public const float RespawnSeconds = 30f;

    /// <summary>
    /// A failure: the first one in an attempt opens the respawn offer, a later one the fail panel.
    /// No catch: a failing step ends the operation.
    /// </summary>
    public void callRespawnPanel()
    {
        Cam?.SetActive(false);
        isFailed = true;
        Freeze(true);
        if (onetimerespawn)
        {
            Ads_Manager.stopAllProcess = true;
            failPanel?.SetActive(true);
            respawnpanel?.SetActive(false);
            StopTimer();
            Invoke(nameof(callAd), 0.1f);
            ANALYTICS.Send("Failed_" + _LevelLoaded);
        }
        else
        {
            respawnpanel?.SetActive(true);
            onetimerespawn = true;
            StopTimer();
            if (Ads_Manager.Instance is { } ads)
            {
                ads.ShowLargeBanner();
                ads.HideSmallBannerTLe();
                ads.ShowSmallBannerTR();
            }
        }
        if (IsSet(SaveKeys.OffroadMode)) Weather(false);
    }

    public void respawnbtnclick() => Guard.Run(() =>
    {
        CoolDownSelected();
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            RequestVideo(REWARDVIDEOWATHCFOR.respawn);
            Freeze(true);
        }
        else
        {
            ShowPaidOffer();
        }
    }, nameof(respawnbtnclick));

    // The price and what it buys are one saved change: a kill between them charges nothing.
    public void respawnGemsClicked() => Guard.Run(() => SaveStore.Batch(() =>
    {
        if (!SaveStore.TrySpend(SaveKeys.Daimonds, RespawnGems))
        {
            ShowPaidOffer();
            return;
        }
        respawneedreward();
    }), nameof(respawnGemsClicked));

    public void respawnCoinClick() => Guard.Run(() => SaveStore.Batch(() =>
    {
        if (!SaveStore.TrySpend(SaveKeys.Coins, RespawnCoins))
        {
            ShowPaidOffer();
            return;
        }
        respawneedreward();
    }), nameof(respawnCoinClick));

    private void ShowPaidOffer()
    {
        respawnPanelAds?.SetActive(false);
        respawnPanelCoins?.SetActive(true);
    }

    /// <summary>The respawn itself: back at the last checkpoint (or the start) with the timer running.</summary>
    public void respawneedreward()
    {
        Guard.Run(() =>
        {
            Ads_Manager.stopAllProcess = false;
            Invoke(nameof(CanFail), 0.3f);
            respawnPanelCoins?.SetActive(false);
            if (timeLeft <= 1f) timeLeft = RespawnSeconds;
            Cam?.SetActive(true);
            failPanel?.SetActive(false);
            clock_imag?.GetComponent<TweenAnimation>()?.DOPause();
            respawnpanel?.SetActive(false);
            // A free respawn (a water fall) comes while the timer still runs: restart it rather than
            // start a second routine on the same clock.
            RestartTimer();
            Freeze(false);
            MoveToCheckPoint();
            // Away from it now, the vehicle may reach the goal it arrived at too early again.
            if (missedGoal) missedGoal!.SetActive(true);
            missedGoal = null;
            Time.timeScale = 1f;
            if (IsSet(SaveKeys.OffroadMode)) Weather(true);
        }, nameof(respawneedreward));
        Guard.Run(() =>
        {
            if (Ads_Manager.Instance is not { } ads) return;
            ads.HideLargeBanner();
            ads.ShowSmallBannerTLe();
            ads.HideSmallBannerTR();
        }, "RespawnBanners");
    }

    /// <summary>A mission goal reached before its objective was met, put away until the respawn.</summary>
    public GameObject? missedGoal;

    private void MoveToCheckPoint()
    {
        if (!CurrentCheckPoint) CurrentCheckPoint = StartPose();
        if (CurrentCheckPoint is not { } pose || _GUIManager?.player is not { } body) return;
        var car = body.transform;
        car.position = pose.transform.position;
        car.rotation = pose.transform.rotation;
        // The body takes the pose at once, so the next physics step starts there.
        body.position = pose.transform.position;
        body.rotation = pose.transform.rotation;
        body.velocity = System.Numerics.Vector3.Zero;
        body.angularVelocity = System.Numerics.Vector3.Zero;
    }

    /// <summary>
    /// The level's start pose: where the level UI placed the vehicle. Without one, city levels in
    /// carPosition and the others in OffroadPos; training, mission and bonus levels keep their
    /// own poses elsewhere, which is why the placed one comes first.
    /// </summary>
    private GameObject? StartPose()
    {
        var gui = _GUIManager!;
        if (gui.startPosition) return gui.startPosition;
        var level = SaveStore.GetInt(SaveKeys.LevelLoaded, 1);
        return SaveStore.GetString(SaveKeys.CityMode, "0") == "1"
            ? gui.carPosition[level - 21]
            : gui.OffroadPos[level - 1];
    }

    public void CanFail() => isFailed = false;

    /// <summary>The offer is given up (its countdown ran out, or it was declined).</summary>
    public void backonrespawnpanel() => Guard.Run(() =>
    {
        Invoke(nameof(callAd), 0.1f);
        respawnpanel?.SetActive(false);
        failPanel?.SetActive(true);
        ANALYTICS.Send("Failed_" + _LevelLoaded);
        Ads_Manager.stopAllProcess = true;
    }, nameof(backonrespawnpanel));

    public void respawnpanelcomplete() => Guard.Run(() =>
    {
        if (timeLeft > 0f) return;
        respawnpanel?.SetActive(false);
        failPanel?.SetActive(true);
    }, nameof(respawnpanelcomplete));

    /// <summary>The failure interstitial, once per attempt.</summary>
    public void callAd() => Guard.Run(() =>
    {
        if (failAd) return;
        failAd = true;
        if (Ads_Manager.Instance is not { } ads) return;
        ads.ShowSmallBannerTR();
        ads.HideSmallBannerTLe();
        ads.ShowInterstitial();
        ads.ShowLargeBanner();
    }, nameof(callAd));

    public void SkipLevelByWatchingAd(int index) => Guard.Run(() =>
    {
        if (!HasSkipTarget() || Device.internetReachability == NetworkReachability.NotReachable) return;
        RequestVideo(REWARDVIDEOWATHCFOR.skipLevel);
    }, nameof(SkipLevelByWatchingAd));

    public void SkipLevelByGems() => Guard.Run(() => SaveStore.Batch(() =>
    {
        // Nothing to skip to (a training level, the bonus level): nothing is charged.
        if (!HasSkipTarget()) return;
        if (!SaveStore.TrySpend(SaveKeys.Daimonds, SkipGems))
        {
            ShowOutOFgems();
            return;
        }
        SkipLevel();
    }), nameof(SkipLevelByGems));

    public void ShowOutOFgems() => Guard.Run(() =>
    {
        notEnoghtGemsPanel?.SetActive(true);
        Invoke(nameof(DisableAcknoledgePanel), 3f);
    }, nameof(ShowOutOFgems));

    public void DisableAcknoledgePanel() => Guard.Run(() => notEnoghtGemsPanel?.SetActive(false), nameof(DisableAcknoledgePanel));

    /// <summary>Counts the level as played (no reward) and moves on; a daily mission moves to the next day.</summary>
    public void SkipLevel() => Guard.Run(() =>
    {
        if (IsSet(SaveKeys.DailyMissionMode))
        {
            _GUIManager?.VideoWatchedForSkipMission();
            return;
        }
        skipLevel = true;
        Content.ControlesScript.indashboard = false;
        var level = SaveStore.GetInt(SaveKeys.LevelLoaded);
        if (IsSet(SaveKeys.OffroadMode))
        {
            if (level > 20) return;
            if (level == 20) SaveStore.SetInt(SaveKeys.comoff, 1);
            var played = SaveStore.GetInt(SaveKeys.LevelPlayedMode1);
            if (played < level && level != 20 && played < 20) SaveStore.SetInt(SaveKeys.LevelPlayedMode1, level);
            _GUIManager?.Next();
        }
        else if (IsSet(SaveKeys.TrickyMode))
        {
            if (SaveStore.GetInt(SaveKeys.LevelPlayedTrickyMode) < level && level != 12)
                SaveStore.SetInt(SaveKeys.LevelPlayedTrickyMode, level);
            _GUIManager?.Next();
        }
        else if (IsSet(SaveKeys.CityMode))
        {
            if (level > 20 && SaveStore.GetInt(SaveKeys.LevelPlayedMode2) < level - 20)
                SaveStore.SetInt(SaveKeys.LevelPlayedMode2, level - 20);
            _GUIManager?.Next();
        }
    }, nameof(SkipLevel));

    /// <summary>The fail panel's skip buttons, offered only where a skip leads somewhere.</summary>
    public GameObject?[] skipButtons = [];

    /// <summary>A skip has somewhere to go: the next mission day, or the next level of a numbered mode.</summary>
    public static bool HasSkipTarget()
    {
        if (IsSet(SaveKeys.BonusLevel)) return false;
        if (IsSet(SaveKeys.DailyMissionMode)) return true;
        if (IsSet(SaveKeys.OffroadMode)) return SaveStore.GetInt(SaveKeys.LevelLoaded) <= 20;
        return IsSet(SaveKeys.TrickyMode) || IsSet(SaveKeys.CityMode);
    }

    private void OfferSkipOnlyWithTarget()
    {
        if (HasSkipTarget()) return;
        foreach (var b in skipButtons) b?.SetActive(false);
    }

    // ---- shared steps ----

    /// <summary>Takes the price from a currency if there is enough; false leaves it untouched.</summary>
    private static void RequestVideo(REWARDVIDEOWATHCFOR purpose)
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.rewardVideoFor = purpose;
        ads.ShowRewardedVideoAd();
    }

    /// <summary>The pressed video button rests for 3 s of real time, so a second press does nothing.</summary>
    private void CoolDownSelected()
    {
        if (EventSystem.current?.currentSelectedGameObject?.GetComponent<Button>() is { } btn)
            _GUIManager?.DisableBtn(btn);
    }
}
