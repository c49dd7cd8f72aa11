/*
 * Drives five banner slots through shared steps: RequestSlot creates and loads a hidden view,
 * ShowSlot and HideSlot switch it, and HideSlotOnRemoveAd hides it for ad removal. A slot must
 * have been requested and have reported a load before ShowSlot has any effect. The public methods
 * only pick the slot, ad unit and position. When focus is lost, the shown banners are hidden and
 * remembered in restoreOnFocus, and RestoreBannersAfterFocus shows those again.
 */
using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Game.Ads;

// The five banner slots. A banner is always loaded hidden and only appears on a show call.
public sealed partial class Ads_Manager
{
    /// <summary>
    /// The name only labels the slot's Guard.Run stages, for example "ShowSmallBannerBL"; the size
    /// is used each time a view is created.
    /// </summary>
    private readonly BannerSlot bl = new("SmallBannerBL", AdSize.Banner);
    private readonly BannerSlot tm = new("SmallBannerTM", AdSize.Banner);
    private readonly BannerSlot tr = new("SmallBannerTR", AdSize.Banner);
    private readonly BannerSlot tl = new("SmallBannerTL", AdSize.Banner);
    private readonly BannerSlot large = new("LargeBanner", AdSize.MediumRectangle);

    // Focus hides and restores in this order.
    private BannerSlot[] SlotsInFocusOrder => [bl, tm, tr, tl, large];

    public IBannerView? smallbannerView => bl.view;
    public IBannerView? smallbannerViewTM => tm.view;
    /// <summary>
    /// Members with Levels or levelBanner in their names refer to the tr slot.
    /// </summary>
    public IBannerView? smallbannerViewLevels => tr.view;
    public IBannerView? smallbannerViewTL => tl.view;
    public IBannerView? largebannerView => large.view;

    /// <summary>
    /// Set by a view's load event and not cleared by RequestSlot, so it tells that the slot has
    /// loaded at some time, not that the present view has.
    /// </summary>
    public bool SmallBannerOnceLoaded => bl.onceLoaded;
    public bool SmallBannerOnceLoadedTM => tm.onceLoaded;
    public bool SmallBannerOnceLoadedLevels => tr.onceLoaded;
    public bool SmallBannerOnceLoadedTL => tl.onceLoaded;
    public bool LargeBannerOnceLoaded => large.onceLoaded;

    public bool smallBannerShown => bl.shown;
    public bool topMidShown => tm.shown;
    public bool levelBannerShown => tr.shown;
    public bool topRightShown => tl.shown; // the top-left slot's flag, whatever its name says
    public bool largeBannerShown => large.shown;

    /// <summary>
    /// Written on focus loss and cleared by HideSlot. Restoring reads it without clearing it.
    /// </summary>
    public bool isFocusSmallBannerBL => bl.restoreOnFocus;
    public bool isFocusSmallBannerTM => tm.restoreOnFocus;
    public bool isFocusSmallBannerTR => tr.restoreOnFocus;
    public bool isFocusSmallBannerTL => tl.restoreOnFocus;
    public bool isFocusLargeBanner => large.restoreOnFocus;

    /// <summary>
    /// Three slots share one ad unit, while tr and large each have their own; changing
    /// bannerIDAllOtherBanners therefore affects bl, tm and tl together.
    /// </summary>
    public void RequestBanner() => RequestSlot(bl, bannerIDAllOtherBanners, bannerSmallPosition);
    public void RequestBannerTM() => RequestSlot(tm, bannerIDAllOtherBanners, bannerSmallPositionTM);
    public void RequestBannerTR() => RequestSlot(tr, bannerID2TRSmallBanner, bannerSmallPositionTR);
    public void RequestBannerTL() => RequestSlot(tl, bannerIDAllOtherBanners, bannerSmallPositionTL);
    public void RequestLargeBanner() => RequestSlot(large, bannerIDBRLargeBanner, bannerLargePosition);

    public void ShowSmallBannerBL() => ShowSlot(bl);
    public void ShowSmallBannerTM() => ShowSlot(tm);
    public void ShowSmallBannerTR() => ShowSlot(tr);
    public void ShowSmallBannerTLe() => ShowSlot(tl);
    public void ShowLargeBanner() => ShowSlot(large);

    public void HideSmallBannerBL() => HideSlot(bl);
    public void HideSmallBannerTM() => HideSlot(tm);
    public void HideSmallBannerTR() => HideSlot(tr);
    public void HideSmallBannerTLe() => HideSlot(tl);
    public void HideLargeBanner() => HideSlot(large);

    // For scene controls of the ad-removal screens: hide whatever "ADSUNLOCK" says, keep the shown flag.
    public void HideSmallOnRemoveAd() => HideSlotOnRemoveAd(bl);
    public void HideSmallOnRemoveAdTM() => HideSlotOnRemoveAd(tm);
    public void HideSmallOnRemoveAdLevels() => HideSlotOnRemoveAd(tr);
    public void HideSmallOnRemoveAdTL() => HideSlotOnRemoveAd(tl);
    public void HideLargeOnRemoveAd() => HideSlotOnRemoveAd(large);

    /// <summary>
    /// The onceLoaded flag stays set, so a later show call gets as far as the missing view and
    /// stops there until RequestLargeBanner creates a new one.
    /// </summary>
    public void DestroyLargeBanner() => Guard.Run(() =>
    {
        large.view?.Destroy();
        // A destroyed view is never visible again; forget it so focus restore cannot reach it.
        large.view = null;
        large.shown = false;
    }, nameof(DestroyLargeBanner));

    private void RequestSlot(BannerSlot slot, string adUnit, AdPosition position) => Guard.Run(() =>
    {
        // Without a network the method leaves before touching the slot, so an existing view stays
        // usable.
        if (Network is not { } network) return;
        slot.view?.Destroy();
        // Emptied before the new view is created: if CreateBanner throws, the slot does not keep
        // pointing at a destroyed view.
        slot.view = null;
        var view = network.CreateBanner(adUnit, slot.Size, position);
        view.OnBannerAdLoaded += () =>
        {
            // A late event from a view that has since been replaced is ignored.
            if (slot.view == view) slot.onceLoaded = true;
        };
        // Stored before LoadAd, so the handler's comparison holds even if the load event fires at
        // once.
        slot.view = view;
        view.LoadAd(new AdRequest());
        view.Hide();
    }, "Request" + slot.Name);

    private void ShowSlot(BannerSlot slot) => Guard.Run(() =>
    {
        if (AdsRemoved) return;
        if (!IsInternetConnection()) return;
        if (!CheckInitialization()) return;
        // Not loaded yet: nothing now, and the load completing later does not show it either.
        if (!slot.onceLoaded || slot.view is null) return;
        // The flag is set only here, after every check has passed, so a refused show leaves it
        // unchanged and focus loss will not record a banner that never appeared.
        slot.view.Show();
        slot.shown = true;
    }, "Show" + slot.Name);

    private void HideSlot(BannerSlot slot) => Guard.Run(() =>
    {
        // Hidden while a full-screen ad has the focus: the panel that showed it is gone, so the focus's return leaves it hidden.
        slot.restoreOnFocus = false;
        // Once ads are removed this returns without hiding or clearing the shown flag, which is
        // why the ad-removal screens go through HideSlotOnRemoveAd.
        if (AdsRemoved || !slot.onceLoaded || !CheckInitialization() || slot.view is null) return;
        slot.view.Hide();
        slot.shown = false;
    }, "Hide" + slot.Name);

    private void HideSlotOnRemoveAd(BannerSlot slot) => Guard.Run(() =>
    {
        if (!slot.onceLoaded || !CheckInitialization()) return;
        slot.view?.Hide();
    }, "HideOnRemoveAd" + slot.Name);

    private void HideBannersForFocusLoss()
    {
        foreach (var slot in SlotsInFocusOrder)
        {
            // Read before hiding, because HideSlot clears both flags, and written back after it
            // for the same reason. A shown bl ends with shown false and restoreOnFocus true. Call
            // this once per focus loss: a second call would find shown false and forget the
            // banner.
            var shown = slot.shown;
            if (shown) HideSlot(slot);
            slot.restoreOnFocus = shown;
        }
    }

    private void RestoreBannersAfterFocus()
    {
        foreach (var slot in SlotsInFocusOrder)
            if (slot.restoreOnFocus) ShowSlot(slot);
    }
}
