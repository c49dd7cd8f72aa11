/*
 * Loads and reloads five full-screen ad slots, and shows the interstitials and the app-open ad.
 * Each request method destroys the slot's old ad, starts a load and, on success, stores the ad
 * with handlers that request the next one when it closes or fails to open. All five ads set
 * isShowingAd when they open, which keeps ShowAppOpenAd from starting over them. The app-open ad
 * takes a longer path: overlay, short wait, second check, then show.
 */
using System.Collections;
using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Game.Ads;

// Interstitials, the rewarded formats' loading and the app-open ad. A full-screen slot is
// asked for again only after its ad was shown (closed or failed to open); a failed load
// leaves it empty.
public sealed partial class Ads_Manager
{
    /// <summary>
    /// A slot is null from the start of a request until its load succeeds, so callers must expect
    /// null at any time.
    /// </summary>
    public IInterstitialAd? interstitial { get; private set; }
    public IInterstitialAd? interstitial2 { get; private set; }
    public IRewardedAd? rewardedAd { get; private set; }
    public IRewardedInterstitialAd? rewardedInterstitialAd { get; private set; }
    public IAppOpenAd? appOpenAd { get; private set; }

    // Between ShowAppOpenAd and the ad opening: a second return in that gap must not show it twice.
    private bool appOpenStarting;

    public void RequestInterstitial() => Guard.Run(() =>
    {
        interstitial?.Destroy();
        interstitial = null;
        // The callback has its own Guard.Run because the outer one no longer covers it when the
        // load completes later.
        Network?.LoadInterstitial(interstitialID1, new AdRequest(), (ad, error) => Guard.Run(() =>
        {
            // Leaving here keeps the slot null and starts no new attempt; the handlers that would
            // reload are never attached.
            if (ad is null || error is not null) return;
            interstitial = ad;
            ad.OnAdFullScreenContentClosed += RequestInterstitial;
            ad.OnAdFullScreenContentOpened += MarkShowingAd;
            ad.OnAdFullScreenContentFailed += _ => RequestInterstitial();
        }, nameof(RequestInterstitial)));
    }, nameof(RequestInterstitial));

    /// <summary>
    /// Same cycle as the first interstitial with its own ad unit plus a keyword. The slots are
    /// independent, so one can be ready while the other is loading.
    /// </summary>
    public void RequestInterstitial2() => Guard.Run(() =>
    {
        interstitial2?.Destroy();
        interstitial2 = null;
        Network?.LoadInterstitial(interstitialID2, new AdRequest().WithKeyword(adKeyword), (ad, error) => Guard.Run(() =>
        {
            if (ad is null || error is not null) return;
            interstitial2 = ad;
            ad.OnAdFullScreenContentClosed += RequestInterstitial2;
            ad.OnAdFullScreenContentOpened += MarkShowingAd;
            ad.OnAdFullScreenContentFailed += _ => RequestInterstitial2();
        }, nameof(RequestInterstitial2)));
    }, nameof(RequestInterstitial2));

    /// <summary>
    /// Passes whichever ad the slot holds at the moment of the call, which may be null.
    /// </summary>
    public void ShowInterstitial() => ShowInterstitialSlot(interstitial, nameof(ShowInterstitial));

    public void ShowInterstitial2() => ShowInterstitialSlot(interstitial2, nameof(ShowInterstitial2));

    private void ShowInterstitialSlot(IInterstitialAd? ad, string stage) => Guard.Run(() =>
    {
        if (AdsRemoved) return;
        // An unmet condition drops the request: nothing is queued, and an ad that loads later does
        // not show by itself.
        if (!IsInternetConnection() || !CheckInitialization()) return;
        if (ad is null)
        {
            Debug.Log(stage + ": no interstitial loaded");
            return;
        }
        // A loaded ad may no longer be showable; then nothing happens and the ad stays in its
        // slot.
        if (ad.CanShowAd()) ad.Show();
    }, stage);

    public void RequestReward() => Guard.Run(() =>
    {
        rewardedAd?.Destroy();
        rewardedAd = null;
        Network?.LoadRewarded(rewardedID, new AdRequest().WithKeyword(adKeyword), (ad, error) => Guard.Run(() =>
        {
            if (ad is null || error is not null) return;
            rewardedAd = ad;
            ad.OnAdFullScreenContentClosed += RequestReward;
            ad.OnAdFullScreenContentOpened += MarkShowingAd;
            ad.OnAdFullScreenContentFailed += _ =>
            {
                // Drops the pending purpose along with the failed ad, so the player has to choose
                // the reward again; the rewarded interstitial below keeps it.
                rewardVideoFor = REWARDVIDEOWATHCFOR.none;
                RequestReward();
            };
        }, nameof(RequestReward)));
    }, nameof(RequestReward));

    public void RequestRewardedInterstitial() => Guard.Run(() =>
    {
        rewardedInterstitialAd?.Destroy();
        rewardedInterstitialAd = null;
        Network?.LoadRewardedInterstitial(rewardedInterstitialId, new AdRequest().WithKeyword(adKeyword), (ad, error) => Guard.Run(() =>
        {
            if (ad is null || error is not null) return;
            rewardedInterstitialAd = ad;
            ad.OnAdFullScreenContentClosed += RequestRewardedInterstitial;
            ad.OnAdFullScreenContentOpened += MarkShowingAd;
            // The pending purpose stays: the player may ask again for the same reward.
            ad.OnAdFullScreenContentFailed += _ => RequestRewardedInterstitial();
        }, nameof(RequestRewardedInterstitial)));
    }, nameof(RequestRewardedInterstitial));

    /// <summary>
    /// Catches whatever escapes LoadAppOpenAd, so a failure here does not reach the caller.
    /// </summary>
    public void InatilizeAppOpen()
    {
        try { LoadAppOpenAd(); }
        catch (Exception) { /* the app-open ad is optional */ }
    }

    public void LoadAppOpenAd() => Guard.Run(() =>
    {
        appOpenAd?.Destroy();
        appOpenAd = null;
        Network?.LoadAppOpen(AppopenID, new AdRequest(), (ad, error) => Guard.Run(() =>
        {
            if (ad is null || error is not null) return;
            appOpenAd = ad;
            ad.OnAdFullScreenContentOpened += MarkShowingAd;
            ad.OnAdFullScreenContentClosed += () =>
            {
                // The overlay and the flag are reset before the reload, which destroys this ad.
                // Clearing isShowingAd is what lets ShowAppOpenAd run again.
                ShowLoading(false);
                isShowingAd = false;
                LoadAppOpenAd();
            };
            ad.OnAdFullScreenContentFailed += _ =>
            {
                // A failed opening needs the same cleanup as a close, otherwise the overlay would
                // stay over the game.
                isShowingAd = false;
                ShowLoading(false);
                LoadAppOpenAd();
            };
        }, nameof(LoadAppOpenAd)));
    }, nameof(LoadAppOpenAd));

    /// <summary>Shows the app-open ad behind a short loading overlay. Ad removal does not cover it.</summary>
    public void ShowAppOpenAd() => Guard.Run(() =>
    {
        // The null test must precede CanShowAd. An ad that is not ready ends the call before the
        // overlay appears.
        if (appOpenStarting || appOpenAd is null || !appOpenAd.CanShowAd() || isShowingAd) return;
        ShowLoading(true);
        // Set before the coroutine starts, so a second call during the wait returns at the check
        // above.
        appOpenStarting = true;
        StartCoroutine(ShowAppOpenAfterLoading());
    }, nameof(ShowAppOpenAd));

    private IEnumerator ShowAppOpenAfterLoading()
    {
        yield return new WaitForSecondsRealtime(0.2f);
        // Cleared outside the guarded block, so an exception while showing cannot leave later
        // calls blocked. Once the ad opens, isShowingAd takes over that role.
        appOpenStarting = false;
        Guard.Run(() =>
        {
            // It may have gone stale during the wait; never leave the overlay up without an ad.
            if (appOpenAd is { } ad && ad.CanShowAd() && !isShowingAd) ad.Show();
            else ShowLoading(false);
        }, nameof(ShowAppOpenAd));
    }

    public void ShowLoading(bool show) => Guard.Run(() =>
    {
        // The pattern only rules out a null reference; the second test asks the object itself
        // whether it is still usable.
        if (appOpenLoading is { } overlay && overlay) overlay.SetActive(show);
        // The overlay is switched in every scene, but banners are touched only in the scene with
        // build index 1.
        if (SceneManager.GetActiveScene().buildIndex != 1) return;
        if (show)
        {
            // Hiding also clears restoreOnFocus for these two slots, so regaining focus does not
            // bring them back over the overlay. The other three slots are left alone.
            HideSmallBannerBL();
            HideSmallBannerTM();
            return;
        }
        // Hiding: the menu brings back the small banner of its open panel.
        Menu.Main.instance?.ShowSmallBanner();
    }, nameof(ShowLoading));

    /// <summary>
    /// A named method so that every slot can subscribe the same handler.
    /// </summary>
    private void MarkShowingAd() => isShowingAd = true;
}
