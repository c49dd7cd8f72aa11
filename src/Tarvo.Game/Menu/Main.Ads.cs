using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Menu;

// The menu's advertising wrappers over the ad manager, the video requests, the interstitial
// with its overlay and the 3-s cool-down of the buttons that ask for videos. Without an ad
// manager (the menu opened on its own) every wrapper does nothing.
public sealed partial class Main
{
    public const float ButtonCoolDownSeconds = 3f;
    public const float AdsNotAvailableSeconds = 3f;

    // ---- banners ----

    public void showBRAd() => Guard.Run(() =>
    {
        if (Ads is not { } ads) return;
        ads.HideSmallBannerBL();
        ads.ShowSmallBannerTM();
    }, nameof(showBRAd));

    public void hideBRAd() => Guard.Run(() =>
    {
        if (Ads is not null) ShowSmallBannerMain();
    }, nameof(hideBRAd));

    public void ShowSmallBannerMain()
    {
        Guard.Run(() => Ads?.ShowSmallBannerBL(), nameof(ShowSmallBannerMain));
        Guard.Run(() => Ads?.HideLargeBanner(), "ShowSmallBannerMainLarge");
    }

    /// <summary>The ad manager calls this when its loading overlay closes: the small banner of the open panel comes back.</summary>
    public void ShowSmallBanner() => Guard.Run(() =>
    {
        if (LevelChoiceShown)
        {
            showBRAd();
            return;
        }
        Ads?.ShowSmallBannerBL();
        Ads?.HideSmallBannerTM();
    }, nameof(ShowSmallBanner));

    public void ShowLargeBannerMain() => Guard.Run(() =>
    {
        Ads?.HideSmallBannerBL();
        Ads?.ShowLargeBanner();
    }, nameof(ShowLargeBannerMain));

    public void ShowLargeBannerMainRightBottom() => ShowLargeBannerMain();

    public void HideLargeBannerRightBottom() => Guard.Run(() => Ads?.HideLargeBanner(), nameof(HideLargeBannerRightBottom));

    public void ShowLargebanner() => Guard.Run(() =>
    {
        if (Ads is not { } ads) return;
        ads.HideSmallBannerBL();
        ads.HideSmallBannerTM();
        ads.ShowLargeBanner();
    }, nameof(ShowLargebanner));

    public void HideLargebanner() => Guard.Run(() =>
    {
        if (Ads is not { } ads) return;
        ads.HideLargeBanner();
        if (LevelChoiceShown) ads.ShowSmallBannerTM();
        else ads.ShowSmallBannerBL();
    }, nameof(HideLargebanner));

    public void HideAllBannersMain()
    {
        Guard.Run(() =>
        {
            Ads?.HideSmallBannerBL();
            Ads?.HideSmallBannerTM();
        }, nameof(HideAllBannersMain));
        Guard.Run(() => Ads?.HideLargeBanner(), "HideAllBannersMainLarge");
    }

    private bool LevelChoiceShown => IsActive(levelPanel) || IsActive(submodepannel);

    // ---- interstitials ----

    /// <summary>Before a level: the large banner, and an interstitial unless a video opened this level.</summary>
    public void closeBRAd() => Guard.Run(() =>
    {
        if (Ads is not { } ads) return;
        ShowLargeBannerMain();
        if (Ads_Manager.onceative) return;
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.none;
        ads.ShowInterstitial();
    }, nameof(closeBRAd));

    public void ShowInterstitialAd() => Guard.Run(() => Ads?.ShowInterstitial(), nameof(ShowInterstitialAd));

    public void callInterstitial() => Guard.Run(() => Ads?.ShowInterstitial(), nameof(callInterstitial));

    public void ShowInterstatialAdIfNotMainMenu() => Guard.Run(() =>
    {
        if (!IsActive(mainPanel)) Ads?.ShowInterstitial();
    }, nameof(ShowInterstatialAdIfNotMainMenu));

    public void showInterstitialdealy() => Guard.Run(() => Ads?.ShowInterstitial(), nameof(showInterstitialdealy));

    public void showInterstitial2dealy() => Guard.Run(() => Ads?.ShowInterstitial2(), nameof(showInterstitial2dealy));

    public void showInterstitialdealynew() => Guard.Run(() =>
    {
        Ads?.ShowInterstitial();
        Invoke(nameof(Deactive), 1f);
    }, nameof(showInterstitialdealynew));

    /// <summary>Once per process.</summary>
    public void ShowAppOpenAd() => Guard.Run(() =>
    {
        if (appOpenShownOnce || Ads is not { } ads) return;
        appOpenShownOnce = true;
        ads.ShowAppOpenAd();
    }, nameof(ShowAppOpenAd));

    /// <summary>The video confirmation panel's watch control: the purpose is already set.</summary>
    public void ShowRewardVideoOnly() => Guard.Run(() =>
    {
        if (Online) Ads?.ShowRewardedVideoAd();
    }, nameof(ShowRewardVideoOnly));

    /// <summary>Large banner and overlay, an interstitial after <paramref name="delay"/> s, the overlay gone 2 s later (game time).</summary>
    public IEnumerator ShowAdModeWithLoading(float delay)
    {
        Guard.Run(() =>
        {
            Ads?.HideSmallBannerTM();
            Ads?.ShowLargeBanner();
            Show(adLoadingpanel);
        }, "AdLoadingOpen");
        yield return new WaitForSeconds(delay);
        Guard.Run(() =>
        {
            if (Ads is not null) showInterstitial2dealy();
        }, "AdLoadingInterstitial");
        yield return new WaitForSeconds(2f);
        Guard.Run(() =>
        {
            Ads?.HideLargeBanner();
            Ads?.ShowSmallBannerTM();
            Hide(adLoadingpanel);
        }, "AdLoadingClose");
    }

    public void Deactive() => Guard.Run(() => Hide(loading), nameof(Deactive));

    public void deactloading() => Guard.Run(() => Hide(loading), nameof(deactloading));

    public void ShowLoadingTimeReward() => Guard.Run(() => Hide(loading), nameof(ShowLoadingTimeReward));

    // ---- videos ----

    /// <summary>Sets the purpose and asks for the video; without an ad manager nothing happens.</summary>
    private static void RequestVideo(REWARDVIDEOWATHCFOR purpose)
    {
        if (Ads is not { } ads) return;
        ads.rewardVideoFor = purpose;
        ads.ShowRewardedVideoAd();
    }

    internal void ShowAdsNotAvailable()
    {
        Show(AdsNotAvailablee);
        CancelInvoke(nameof(deactiveadsnotavailable));
        Invoke(nameof(deactiveadsnotavailable), AdsNotAvailableSeconds);
    }

    public void deactiveadsnotavailable() => Guard.Run(() => Hide(AdsNotAvailablee), nameof(deactiveadsnotavailable));

    // ---- button cool-down ----

    public void DisableBtn(Button button) => Guard.Run(() =>
    {
        button.interactable = false;
        StartCoroutine(EnableBtn(button));
    }, nameof(DisableBtn));

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button) button.interactable = true;
    }

    /// <summary>The clicked control is the one the event system has selected, when there is one.</summary>
    private void DisableSelectedBtn()
    {
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } b) DisableBtn(b);
    }
}
