using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Pages;

namespace Tarvo.Game.Menu;

// The small panels around the main menu: the quit panel with its last free gold, the panel
// before leaving, the rate panel, the links and the welcome gift. A panel over the menu brings
// the large banner 0.2 s after it opens; closing it brings back the small bottom-left one.
public sealed partial class Main
{
    public GameObject? beforeExitPanel, ratePanel, warning, dailyRewardImg;

    /// <summary>The rate panel's close control: the panel's opening lets it be pressed after 2 s.</summary>
    public Button? closeBtn;

    /// <summary>Gold of the free-gold video asked for last; not saved.</summary>
    public int quantityofGold;

    /// <summary>The game's own referrer tag, carried by <see cref="OpenUrl"/>.</summary>
    public string referrerTag = "tarvo_menu";

    public const int FreeGoldAmount = 500, WelcomeGems = 5;
    public const float RateCloseDelay = 2f;

    public bool beforeExitPanelOpen => MenuPanels.IsOpen(beforeExitPanel);
    public bool ratePanelOpen => MenuPanels.IsOpen(ratePanel);

    // ---- quit ----

    public void openQuit() => Guard.Run(() =>
    {
        Show(quitPanel);
        Hide(coinsPanel);
        Invoke(nameof(callQuitAds), QuitAdsDelay);
    }, nameof(openQuit));

    public void closequit() => Guard.Run(() =>
    {
        Hide(quitPanel);
        Show(coinsPanel);
        Invoke(nameof(hideQuitAds), HideQuitAdsDelay);
        Ads?.HideSmallBannerTR();
    }, nameof(closequit));

    public void MissOutBtnClicked() => Guard.Run(() => Hide(quitPanel), nameof(MissOutBtnClicked));

    /// <summary>Ends the run: the host closes the window (or stops the headless loop) after this frame, and the store with it.</summary>
    public void quit() => Guard.Run(() =>
    {
        AudioListener.pause = true;
        Application.Quit();
    }, nameof(quit));

    public void QuitBack() => Guard.Run(ShowSmallBannerMain, nameof(QuitBack));

    // ---- free gold ----

    public void FreeGoldBtnClicked(int gold) => Guard.Run(() =>
    {
        DisableSelectedBtn();
        quantityofGold = gold;
        if (Online) RequestVideo(REWARDVIDEOWATHCFOR.getGoldMain);
        else if (instance is { } running && running) running.ShowAdsNotAvailable();
    }, nameof(FreeGoldBtnClicked));

    /// <summary>The free-gold video completed: the gold asked for, and the small banner back.</summary>
    public void GetFreeGold()
    {
        Guard.Run(() =>
        {
            Hide(quitPanel);
            // The top bar the quit panel hid comes back with the new balance on it.
            Show(coinsPanel);
            SaveStore.AddInt(SaveKeys.Coins, quantityofGold);
            SetText(coins, SaveStore.GetInt(SaveKeys.Coins));
            HideLargeBannerRightBottom();
        }, nameof(GetFreeGold));
        Guard.Run(ShowSmallBannerMain, "GetFreeGoldBanner");
    }

    // ---- before exit ----

    public void ShowBeforeExitPanel() => Guard.Run(() =>
    {
        Show(beforeExitPanel);
        ShowLargebanner();
    }, nameof(ShowBeforeExitPanel));

    public void HideBeforeExitPanel() => Guard.Run(() =>
    {
        Hide(beforeExitPanel);
        ShowSmallBannerMain();
    }, nameof(HideBeforeExitPanel));

    public void ContinueBtn() => Guard.Run(() => Ads?.ShowSmallBannerBL(), nameof(ContinueBtn));

    // ---- rate ----

    public void showRatePanel() => Guard.Run(() =>
    {
        Show(ratePanel);
        Hide(coinsPanel);
    }, nameof(showRatePanel));

    public void enableCloseBtn() => Guard.Run(() =>
    {
        if (closeBtn is not null) closeBtn.interactable = true;
    }, nameof(enableCloseBtn));

    public void closeRatePanel() => Guard.Run(() =>
    {
        if (IsActive(warning)) Hide(warning);
        Hide(ratePanel);
        Show(coinsPanel);
    }, nameof(closeRatePanel));

    public void thanksRate() => Guard.Run(() =>
    {
        Ads?.HideLargeBanner();
        Ads?.ShowSmallBannerBL();
    }, nameof(thanksRate));

    // ---- links: each opens the local store page of its address ----

    public void RateUs() => OpenIfOnline(LinkAddresses.GamePage, nameof(RateUs));

    public void MoreGames() => OpenIfOnline(LinkAddresses.DeveloperPage, nameof(MoreGames));

    public void privacy() => OpenIfOnline(LinkAddresses.PrivacyPolicy, nameof(privacy));

    public void carGameAd() => OpenIfOnline(Promoted(LinkAddresses.CarParkingGame), nameof(carGameAd));

    public void Impossible_Track_Ad() => OpenIfOnline(Promoted(LinkAddresses.CarStuntGame), nameof(Impossible_Track_Ad));

    public void Taxi_Game_Ad() => OpenIfOnline(Promoted(LinkAddresses.CityTaxiGame), nameof(Taxi_Game_Ad));

    public void OpenUrl(string url) => Guard.Run(() =>
    {
        if (!Device.OpenURL(url + LinkAddresses.ReferrerSuffix + referrerTag)) Debug.Log($"{nameof(OpenUrl)}: {url} did not open");
    }, nameof(OpenUrl));

    /// <summary>Another game's page, tagged with where the player came from.</summary>
    private string Promoted(string page) => page + "?ref=" + referrerTag;

    private static void OpenIfOnline(string page, string name) => Guard.Run(() =>
    {
        if (!Online) return;
        if (!Device.OpenURL(page)) Debug.Log($"{name}: {page} did not open");
    }, name);

    // ---- welcome gift ----

    /// <summary>Five gems at every menu visit: nothing about it is saved.</summary>
    public void dailyWelcomeRewardClick() => Guard.Run(() =>
    {
        SaveStore.AddInt(SaveKeys.Daimonds, WelcomeGems);
        SetText(daimonds, SaveStore.GetInt(SaveKeys.Daimonds));
        Hide(dailyRewardImg);
    }, nameof(dailyWelcomeRewardClick));

    /// <summary>The ad network's inspector; its button exists only under --ads-test-mode.</summary>
    public void Testing() => Guard.Run(() => Ads?.TestMediation(), nameof(Testing));

    // Buttons that exist and do nothing.
    public void maincameraanimationfalse() { }

    public void timereward() { }

    public void onoffersbtnclick() { }

    public void oncoinsstorebtnclick() { }

    public void LaterBtbtnClicked() { }

    public void unlockallCharacters() { }
}
