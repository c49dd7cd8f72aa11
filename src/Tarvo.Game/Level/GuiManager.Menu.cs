using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Level;

/// <summary>The controls that leave the driving: pause, settings, restart, Next, the ways back to the menu.</summary>
public sealed partial class GuiManager
{
    public const int OffroadSceneIndex = 2, MissionSceneIndex = 3, TrickySceneIndex = 6;
    public const string MenuSceneName = "Main";

    /// <summary>Store pages of the publisher's other games, with the referrer tag.</summary>
    public static string CarGameLink = "https://tarvo.example/games/car-parking?ref=tarvo_gameplay";
    public static string StuntGameLink = "https://tarvo.example/games/car-stunts?ref=tarvo_gameplay";
    public static string TaxiGameLink = "https://tarvo.example/games/city-taxi?ref=tarvo_gameplay";

    private const float AdDelay = 0.1f, LateBannerDelay = 0.05f, LoadingAdDelay = 0.2f, MenuLoadDelay = 1.2f;
    private const float PauseArrowDelay = 2f, NextLoadingRemoveDelay = 4f, CityNextDelay = 3f;

    // ---- A. pause and resume ----

    /// <summary>No catch: a failing step ends the pause there.</summary>
    public void Pause()
    {
        Ads_Manager.stopAllProcess = true;
        PausePanel?.SetActive(true);
        checkPauseArrow();
        if (Controller is { } c) c.maxEngineSoundVolume = 0f;
        Freeze(player, true);
        pause_bool = true;
        if (!Mode(SaveKeys.CityMode)) SetWeatherSounds(false);
        ANALYTICS.Send("Pause_" + Label);
        // The banners switch before the interstitial takes the focus: the focus loss remembers
        // which banners were up, and the driving banner must not come back over the pause panel.
        Invoke(nameof(showPauseAd), AdDelay);
        Invoke(nameof(ShowInterstatialAd), AdDelay);
        Tween(_GameManager?.ResumeBtn)?.DORestart();
    }

    public void checkPauseArrow() => Guard.Run(() =>
    {
        if (LevelLoaded <= 10) Invoke(nameof(DelayPauseArrow), PauseArrowDelay);
    }, nameof(checkPauseArrow));

    public void DelayPauseArrow() => Guard.Run(() => _GameManager?.pauseArrow?.SetActive(true), nameof(DelayPauseArrow));

    public void Resume()
    {
        Guard.Run(() =>
        {
            Ads_Manager.stopAllProcess = false;
            PausePanel?.SetActive(false);
            _GameManager?.ResumeArrow?.SetActive(false);
            playerCars[currentPlayer]?.SetActive(true);
            if (Controller is { } c) c.maxEngineSoundVolume = 0.3f;
            Freeze(player, false);
            pause_bool = false;
            if (!Mode(SaveKeys.CityMode)) SetWeatherSounds(true);
        }, nameof(Resume));
        BackToDrivingBanners(nameof(Resume));
        Guard.Run(() => ANALYTICS.Send("Resume_" + Label), nameof(Resume));
    }

    public void DisableResumeBtn() => Guard.Run(() =>
        PausePanel?.transform.GetChild(1).GetChild(1).gameObject.SetActive(false), nameof(DisableResumeBtn));

    public void showPauseAd()
    {
        if (Ads_Manager.Instance is not { } ads) return;
        Guard.Run(() =>
        {
            ads.HideSmallBannerTLe();
            ads.ShowSmallBannerTR();
        }, nameof(showPauseAd));
        Guard.Run(ads.ShowLargeBanner, nameof(showPauseAd));
    }

    public void show_Late_GpAD() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.HideSmallBannerTR();
        ads.ShowSmallBannerTLe();
    }, nameof(show_Late_GpAD));

    // ---- B. in-level settings ----

    public void Setting()
    {
        Guard.Run(() =>
        {
            Freeze(player, true);
            _GameManager?.PlayClickedSound();
            setControl();
            SettingPanel?.SetActive(true);
            pause_bool = true;
            Freeze(player, true);
            SetWeatherSounds(false);
        }, nameof(Setting));
        Guard.Run(() => Invoke(nameof(showSettingAd), AdDelay), nameof(Setting));
    }

    public void showSettingAd()
    {
        if (Ads_Manager.Instance is not { } ads) return;
        Guard.Run(() =>
        {
            ads.ShowLargeBanner();
            ads.HideSmallBannerTLe();
            ads.ShowSmallBannerTR();
        }, nameof(showSettingAd));
    }

    /// <summary>Closes the settings panel.</summary>
    public void Back()
    {
        Guard.Run(() =>
        {
            Freeze(player, false);
            Time.timeScale = 1f;
            SettingPanel?.SetActive(false);
            pause_bool = false;
            SetWeatherSounds(true);
        }, nameof(Back));
        BackToDrivingBanners(nameof(Back));
    }

    /// <summary>Driving again: only the top-left banner, a moment after the large one goes.</summary>
    private void BackToDrivingBanners(string stage) => Guard.Run(() =>
    {
        Ads_Manager.Instance?.HideLargeBanner();
        Invoke(nameof(show_Late_GpAD), LateBannerDelay);
    }, stage);

    // ---- C. restart ----

    public void Restart() => Guard.Run(() =>
    {
        _GameManager?.PlayClickedSound();
        Invoke(nameof(ShowInterstatialAd), AdDelay);
        // Same level afresh: "LevelLoaded" stays.
        Follow(SceneManager.LoadSceneAsync(SceneManager.GetActiveScene().buildIndex));
        loadingpaneltrue();
    }, nameof(Restart));

    public void RestartBonusLevel() => Restart();

    // ---- D. Next from the completion panel ----

    /// <summary>No catch: a failing step ends it there.</summary>
    public void NextLevel_Play()
    {
        if (NextOutsideNumberedModes()) return;
        var l = SaveStore.GetInt(SaveKeys.LevelLoaded) + 1;
        SaveStore.SetInt(SaveKeys.LevelLoaded, l);
        _GameManager?.levelcompletepannel?.SetActive(false);
        loadingpaneltrue();
        var tricky = Mode(SaveKeys.TrickyMode);
        // Past a mode's last level the way out is the menu, which comes without an interstitial.
        if ((l > 3 || (tricky && l <= 12)) && !isDoubleOnce && !LeavesForMenu(l, tricky)) Invoke(nameof(ShowInterstatialAd2), AdDelay);
        Invoke(nameof(loadingremove), NextLoadingRemoveDelay);

        if (tricky)
        {
            if (l < 13) Follow(SceneManager.LoadSceneAsync(TrickySceneIndex));
            else LeaveForMenuAfterLastNext();
        }
        else if (Mode(SaveKeys.CityMode))
        {
            if (l == 31) LeaveForMenuAfterLastNext();
            else if (l > 20) Invoke(nameof(loadNextLevelSecond), CityNextDelay);
        }
        else if (Mode(SaveKeys.OffroadMode))
        {
            if (l <= 20) Follow(SceneManager.LoadSceneAsync(OffroadSceneIndex));
            else LeaveForMenuAfterLastNext();
        }
        ANALYTICS.Send("Next_" + Label);
    }

    /// <summary>
    /// Next from a training level goes to the next training level (the menu after the last); from a
    /// daily mission or the bonus level it goes back to the menu. None of them numbers itself in
    /// "LevelLoaded", which is left alone.
    /// </summary>
    private bool NextOutsideNumberedModes()
    {
        var training = GameManager.IsTraining();
        if (!training && !Mode(SaveKeys.DailyMissionMode) && !Mode(SaveKeys.BonusLevel)) return false;
        _GameManager?.levelcompletepannel?.SetActive(false);
        loadingpaneltrue();
        // The level just played: its completion may already have moved "TrainLevel" on.
        var lesson = _GameManager?.currentLevel ?? SaveStore.GetInt(SaveKeys.TrainLevel);
        if (training && lesson is >= 1 and < TrainingLevels)
        {
            SaveStore.SetInt(SaveKeys.TrainLevel, lesson + 1);
            SaveStore.SetInt(SaveKeys.TraningValue, lesson + 1);
            Follow(SceneManager.LoadSceneAsync(OffroadSceneIndex));
        }
        else LeaveForMenuAfterLastNext();
        ANALYTICS.Send("Next_" + Label);
        return true;
    }

    private static bool LeavesForMenu(int l, bool tricky) =>
        tricky ? l >= 13 : Mode(SaveKeys.CityMode) ? l == 31 : Mode(SaveKeys.OffroadMode) && l > 20;

    private void LeaveForMenuAfterLastNext()
    {
        // Past the mode's last level: no loading interstitial.
        if (_GameManager is { } gm) gm.skipLevel = true;
        Invoke(nameof(callLoadingAd), LoadingAdDelay);
        Invoke(nameof(LoadMainMenuOnNext), MenuLoadDelay);
    }

    // ---- E. back to the menu ----

    public void LoadMainMenu() => Guard.Run(() =>
    {
        _GameManager?.AddPlayTime();
        SaveStore.SetInt(SaveKeys.G, 1);
        loadingpaneltrue();
        Splash.check1 = false;
        Invoke(nameof(loadMainMenu), MenuLoadDelay);
    }, nameof(LoadMainMenu));

    public void loadMainMenu() => Guard.Run(() => Follow(SceneManager.LoadSceneAsync(MenuSceneName)), nameof(loadMainMenu));

    public void OnMainMenu()
    {
        LoadMainMenu();
        Guard.Run(() => Invoke(nameof(callLoadingAd), LoadingAdDelay), nameof(OnMainMenu));
    }

    public void LoadMain() => OnMainMenu();

    public void LoadMainMenuOnNext() => OnMainMenu();

    /// <summary>The completion panel's menu button: the panel already added the play time.</summary>
    public void OnMainMenu_complete()
    {
        Guard.Run(() =>
        {
            SaveStore.SetInt(SaveKeys.G, 1);
            Splash.check1 = false;
            loadingpaneltrue();
            Invoke(nameof(loadMainMenu), MenuLoadDelay);
        }, nameof(OnMainMenu_complete));
        Guard.Run(() => Invoke(nameof(callLoadingAd), LoadingAdDelay), nameof(OnMainMenu_complete));
    }

    public void callLoadingAd()
    {
        Guard.Run(() => Ads_Manager.Instance?.ShowLargeBanner(), nameof(callLoadingAd));
        Guard.Run(() =>
        {
            if (_GameManager is { skipLevel: true } || Ads_Manager.Instance is not { } ads) return;
            ads.rewardVideoFor = REWARDVIDEOWATHCFOR.none;
            ads.ShowInterstitial();
        }, nameof(callLoadingAd));
    }

    public void loadingremove() => Guard.Run(() => loadingPanel?.SetActive(false), nameof(loadingremove));

    public void disableloading() => Guard.Run(() => loadingPanel?.SetActive(false), nameof(disableloading));

    // ---- interstitials and notices ----

    public void ShowInterstatialAd() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.none;
        ads.ShowInterstitial();
    }, nameof(ShowInterstatialAd));

    public void ShowInterstatialAd2() => Guard.Run(() =>
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.none;
        ads.ShowInterstitial2();
    }, nameof(ShowInterstatialAd2));

    public void showInterstitial() => Guard.Run(() => Ads_Manager.Instance?.ShowInterstitial(), nameof(showInterstitial));

    public void showInterstitial_condition() => Guard.Run(() =>
    {
        if (_GameManager?.BeforeLevelComplete is { activeSelf: true }) Ads_Manager.Instance?.ShowInterstitial();
    }, nameof(showInterstitial_condition));

    public void NoAD_Warning() => Guard.Run(() => NoAd_WarningPanel?.SetActive(true), nameof(NoAD_Warning));

    // ---- sound, cut-scene skip, analytics ----

    public void SoundOn() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.mute, 1);
        AudioListener.pause = true;
    }, nameof(SoundOn));

    public void SoundOff() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.mute, 0);
        AudioListener.pause = false;
    }, nameof(SoundOff));

    /// <summary>The cut-scene's skip button; the cut-scene controller is reached through this hook.</summary>
    public void Skip() => Guard.Run(() => cutSceneSkip?.Invoke(), nameof(Skip));

    /// <summary>Skips the active level's cut-scene; nothing without a controller.</summary>
    public Action? cutSceneSkip = static () => Content.AnimationControler.Instance?.Skip();

    public void callAnalytics(string value) => Guard.Run(() => ANALYTICS.Send(value), nameof(callAnalytics));

    public void AnalyticsWithConcatination(string name) =>
        Guard.Run(() => ANALYTICS.Send(name + Label), nameof(AnalyticsWithConcatination));

    public void AnalyticsWithConcatination(string name, bool isparking, int levelNu) =>
        Guard.Run(() => ANALYTICS.Send(name + levelNu), nameof(AnalyticsWithConcatination));

    // ---- F. cross-promotion ----

    public void carGameAd() => CrossPromote("CarGameAdGameplay", CarGameLink);

    public void Impossible_Track_Ad() => CrossPromote("StuntGameAdGameplay", StuntGameLink);

    public void Taxi_Game_Ad() => CrossPromote("TaxiGameAdGameplay", TaxiGameLink);

    private static void CrossPromote(string eventName, string link) => Guard.Run(() =>
    {
        ANALYTICS.Send(eventName + SaveStore.GetInt(SaveKeys.LevelLoaded));
        if (Device.internetReachability != NetworkReachability.NotReachable) Device.OpenURL(link);
    }, eventName);

    // ---- helpers ----


    private string Label => _GameManager?._LevelLoaded ?? "";

    private static TweenAnimation? Tween(GameObject? go) => go ? go!.GetComponent<TweenAnimation>() : null;

    /// <summary>The loading bar follows this load.</summary>
    private void Follow(AsyncOperation? op) => pendingLoad = op;

    /// <summary>The ambient weather sounds and waterfalls, off while a panel is up.</summary>
    private void SetWeatherSounds(bool on) => weatherSounds?.Invoke(on);

    /// <summary>
    /// The weather component switches its sources and waterfalls through this hook; a scene
    /// without weather leaves it empty.
    /// </summary>
    public Action<bool>? weatherSounds;
}
