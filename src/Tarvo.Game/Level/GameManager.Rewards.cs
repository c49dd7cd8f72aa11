using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Vehicles;

namespace Tarvo.Game.Level;

// The level manager's side of the completion bonuses: the bonus run's completion, the licence
// and the trophy after a training level, and the removal of ads offered after a few off-road levels.
public sealed partial class GameManager
{
    /// <summary>Off-road levels whose Continue offers the removal of ads while ads are on.</summary>
    public static readonly int[] RemoveAdsLevels = [5, 10, 15, 20];

    private const float TrophyNoNetSeconds = 1f;

    /// <summary>The training completion's trophy offer.</summary>
    public GameObject? trophyOffer;

    /// <summary>The licence part of the training completion (holds the <see cref="flags"/>).</summary>
    public GameObject? licenceReward;

    /// <summary>The remove-ads offer and its count of videos watched.</summary>
    public GameObject? removeAdsPanel;

    public Text? removeAdsCount;

    private bool bonusContinued;

    // ---- bonus level ----

    /// <summary>The bonus level's Continue: the run is counted and paid, once per attempt.</summary>
    public void BonusContinue() => Guard.Run(() =>
    {
        if (bonusContinued) return;
        bonusContinued = true;
        checkComplete();
    }, nameof(BonusContinue));

    /// <summary>Kept for the scene events that call it: it only logs, it never touches the balance.</summary>
    public void doubleCoinss() => Debug.Log("doubleCoinss is not a reward: the gold balance stays " + SaveStore.GetInt(SaveKeys.Coins));

    // ---- D. licence reward ----

    /// <summary>
    /// Every second training level grants the next licence, once: the level played must be past
    /// the levels whose licences were already given, so a replay grants nothing.
    /// </summary>
    public void checkLicenseReward() => Guard.Run(() =>
    {
        var t = SaveStore.GetInt(SaveKeys.TrainLevel);
        var r = SaveStore.GetInt(SaveKeys.LicenseClaimedReward);
        currentLicenseReward = r;
        if (t % 2 != 0 || t <= 0 || r >= flags.Length || r >= t / 2 || SaveStore.GetInt(SaveKeys.ClaimedLicense(r)) == 1) return;
        if (_GUIManager?.Controller is { } c) c.maxEngineSoundVolume = 0f;
        SaveStore.SetInt(SaveKeys.SelectedLicense, r);
        SaveStore.SetInt(SaveKeys.unlockingscene, 1);
        SaveStore.SetInt(SaveKeys.OffModeValueUnlock, 0);
        Guard.Run(() =>
        {
            if (IsSet(SaveKeys.OffroadMode)) Weather(false);
        }, "LicenceWeather");
        SaveStore.SetInt(SaveKeys.ClaimedLicense(r), 1);
        licenceReward?.SetActive(true);
        flags[r]?.SetActive(true);
        currentLicenseReward = r + 1;
        SaveStore.SetInt(SaveKeys.LicenseClaimedReward, r + 1);
        SaveStore.SetInt(SaveKeys.License(r + 2), 1);
    }, nameof(checkLicenseReward));

    // ---- E. training progress and the trophy ----

    /// <summary>Training level t counts as completed; the next one to play follows it, up to the last.</summary>
    public void Tsession() => Guard.Run(() =>
    {
        var t = SaveStore.GetInt(SaveKeys.TrainLevel);
        var done = Math.Max(SaveStore.GetInt(SaveKeys.LevelPlayedMode3), t);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode3, done);
        var next = Math.Min(done + 1, Main.totallevelmode3);
        SaveStore.SetInt(SaveKeys.TrainLevel, next);
        SaveStore.SetInt(SaveKeys.TraningValue, next);
    }, nameof(Tsession));

    /// <summary>A training goal: the licence it may grant, the progress, and the trophy offer on the panel.</summary>
    public void TrainingCompleted() => Guard.Run(() =>
    {
        checkLicenseReward();
        Tsession();
        trophyOffer?.SetActive(true);
        _GUIManager?.ShowTrophyCount();
    }, nameof(TrainingCompleted));

    public void TropyAds() => Guard.Run(() =>
    {
        CoolDownSelected();
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            RequestVideo(REWARDVIDEOWATHCFOR.sessionads);
            return;
        }
        if (_GUIManager is not { } gui) return;
        gui.noNetPanel2?.SetActive(true);
        gui.CancelInvoke(nameof(GuiManager.false_not_net));
        gui.Invoke(nameof(GuiManager.false_not_net), TrophyNoNetSeconds);
    }, nameof(TropyAds));

    // ---- F. removal of ads ----

    /// <summary>Continue on one of the offer's levels opens the remove-ads offer; false when it is not offered.</summary>
    public bool ShowRemoveAdsOffer() => Guard.Run(() =>
    {
        if (!IsSet(SaveKeys.OffroadMode) || SaveStore.GetInt(SaveKeys.ADSUNLOCK) != 0) return false;
        if (!RemoveAdsLevels.Contains(SaveStore.GetInt(SaveKeys.LevelLoaded)) || removeAdsPanel is null) return false;
        ShowRemoveAdsCount();
        removeAdsPanel.SetActive(true);
        return true;
    }, nameof(ShowRemoveAdsOffer), false);

    public void RemoveAdsByVideo() => Guard.Run(() =>
    {
        CoolDownSelected();
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            _GUIManager?.noNetPanel2?.SetActive(true);
            _GUIManager?.Invoke(nameof(GuiManager.false_not_net), TrophyNoNetSeconds);
            return;
        }
        if (SaveStore.GetInt(SaveKeys.allAds) >= NoAdsOffer.removeadsadCounter) return;
        RequestVideo(REWARDVIDEOWATHCFOR.allAds);
    }, nameof(RemoveAdsByVideo));

    /// <summary>One video toward the no-ads offer the store also counts; the last one removes the ads.</summary>
    public void RemoveAdsVideoWatched() => Guard.Run(() =>
    {
        if (removeAdsPanel is not { activeInHierarchy: true }) return;
        var watched = SaveStore.GetInt(SaveKeys.allAds) + 1;
        SaveStore.SetInt(SaveKeys.allAds, watched);
        ShowRemoveAdsCount();
        if (watched < NoAdsOffer.removeadsadCounter) return;
        rewardRemoveAds();
        DiscalimerManager.instance?.ShowAcknoledgePanel("CONGRATULATIONS ALL ADS REMOVED!!", "LevelUnlocked", 0, 0, 0);
    }, nameof(RemoveAdsVideoWatched));

    private void ShowRemoveAdsCount() =>
        Show(removeAdsCount, Math.Min(SaveStore.GetInt(SaveKeys.allAds), NoAdsOffer.removeadsadCounter) + "/" + NoAdsOffer.removeadsadCounter);

    /// <summary>Every banner goes before the switch is written: once it is, no hide does anything.</summary>
    public void rewardRemoveAds()
    {
        Guard.Run(() =>
        {
            if (Ads_Manager.Instance is not { } ads) return;
            ads.HideSmallBannerTR();
            ads.HideLargeBanner();
            ads.HideSmallBannerTLe();
            ads.HideSmallBannerTM();
            ads.HideSmallBannerBL();
        }, "RemoveAdsBanners");
        Guard.Run(() => SaveStore.SetInt(SaveKeys.ADSUNLOCK, 1), nameof(rewardRemoveAds));
        removeadscrossbtnclick();
    }

    /// <summary>The offer goes and the completion panel comes, with its Next button.</summary>
    public void removeadscrossbtnclick()
    {
        Guard.Run(() => removeAdsPanel?.SetActive(false), nameof(removeadscrossbtnclick));
        Guard.Run(ShowCompletePanel, "RemoveAdsCompletion");
        Guard.Run(() =>
        {
            if (PlayerObject() is { } car)
            {
                car.SetActive(false);
                if (car.GetComponent<VehicleController>() is { } vc) vc.maxEngineSoundVolume = 0f;
            }
        }, "RemoveAdsVehicle");
        Guard.Run(checkCompleteArrow, "RemoveAdsArrow");
        Guard.Run(() =>
        {
            if (!IsSet(SaveKeys.OffroadMode)) return;
            Weather(false);
            HideLevels();
        }, "RemoveAdsWorld");
        Guard.Run(() => ShowNextAfterTime(0), "RemoveAdsNext");
        Guard.Run(() => _GUIManager?.ProceedComplete(), "RemoveAdsPanel");
    }
}
