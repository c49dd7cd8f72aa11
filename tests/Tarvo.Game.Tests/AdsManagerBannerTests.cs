/*
 * Checks when the ads manager's five banner slots become visible, hidden or restored. Each test
 * creates a GameHarness with scripted ads, sets fill or connection where needed, starts the
 * manager and calls its show and hide methods, then compares the visible banners with the
 * manager's public flags. StartManagerLoaded leaves the banners loaded but hidden, while
 * StartManager is used where the load itself is held back. Focus changes are sent through
 * Runtime.Current.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Platform;
using Tarvo.Platform.Ads;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class AdsManagerBannerTests
{
    /// <summary>
    /// Pairs each show method with the position and size of its banner. The matching hide method
    /// isn't listed, because the test derives its name from the show name.
    /// </summary>
    public static TheoryData<string, AdPosition, AdSize> Slots => new()
    {
        { nameof(Ads_Manager.ShowSmallBannerBL), AdPosition.BottomLeft, AdSize.Banner },
        { nameof(Ads_Manager.ShowSmallBannerTM), AdPosition.Top, AdSize.Banner },
        { nameof(Ads_Manager.ShowSmallBannerTR), AdPosition.TopRight, AdSize.Banner },
        { nameof(Ads_Manager.ShowSmallBannerTLe), AdPosition.TopLeft, AdSize.Banner },
        { nameof(Ads_Manager.ShowLargeBanner), AdPosition.BottomRight, AdSize.MediumRectangle },
    };

    /// <summary>
    /// Looks the method up by name, so it must be public and take no arguments. A hide method that
    /// doesn't follow the Show/Hide naming would give null here and fail the test.
    /// </summary>
    private static void Call(Ads_Manager m, string operation) =>
        typeof(Ads_Manager).GetMethod(operation)!.Invoke(m, null);

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_show_reveals_only_its_own_slot_and_its_hide_puts_it_away(string show, AdPosition position, AdSize size)
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        Assert.Empty(h.Ads.VisibleBanners); // loaded hidden

        Call(m, show);
        var visible = Assert.Single(h.Ads.VisibleBanners);
        Assert.Equal(position, visible.Position);
        Assert.Equal(size, visible.Size);

        Call(m, show.Replace("Show", "Hide", StringComparison.Ordinal));
        Assert.Empty(h.Ads.VisibleBanners);
    }

    /// <summary>
    /// The flag names don't match the positions: the top-left slot uses topRightShown and the
    /// top-right slot uses levelBannerShown. Hiding top left after showing both must therefore
    /// clear topRightShown and leave levelBannerShown set.
    /// </summary>
    [Fact]
    public void The_top_left_slot_keeps_its_shown_flag_in_topRightShown()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.ShowSmallBannerTLe();
        Assert.True(m.topRightShown);
        Assert.False(m.levelBannerShown);
        Assert.NotNull(h.VisibleBannerAt(AdPosition.TopLeft));

        m.ShowSmallBannerTR();
        m.HideSmallBannerTLe();
        Assert.False(m.topRightShown);
        Assert.True(m.levelBannerShown);
    }

    [Fact]
    public void A_show_before_the_first_load_leaves_the_banner_hidden_after_it_loads()
    {
        using var h = new GameHarness();
        // Held requests neither succeed nor fail until CompleteHeld, which leaves a gap in which
        // show is called on a banner that hasn't loaded.
        h.Ads.Fill[AdFormat.Banner] = ScriptedFill.Hold;
        var m = h.StartManager();
        h.Advance(1);

        m.ShowSmallBannerBL();
        h.Ads.CompleteHeld(AdFormat.Banner);
        h.Advance(0.1);
        Assert.True(m.SmallBannerOnceLoaded);
        // The early show is dropped, not queued: the flag stays false after loading, and it takes
        // a second call to bring the banner up.
        Assert.False(m.smallBannerShown);
        Assert.Empty(h.Ads.VisibleBanners);

        m.ShowSmallBannerBL();
        Assert.NotNull(h.VisibleBannerAt(AdPosition.BottomLeft));
    }

    [Fact]
    public void A_failed_banner_load_is_not_asked_again_and_its_show_does_nothing()
    {
        using var h = new GameHarness();
        h.Ads.Fill[AdFormat.Banner] = ScriptedFill.Fail;
        var m = h.StartManagerLoaded();
        h.Advance(10);
        m.ShowLargeBanner();
        // Five requests are one for each slot. With LoadCalls at 1 for every banner, neither the
        // ten seconds of waiting nor the show started another load.
        Assert.Equal(5, h.Ads.RequestCount(AdFormat.Banner));
        Assert.All(h.Ads.Banners, b => Assert.Equal(1, b.LoadCalls));
        Assert.Empty(h.Ads.VisibleBanners);
        Assert.False(m.largeBannerShown);
    }

    [Fact]
    public void Offline_show_does_nothing_but_offline_hide_still_hides()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.ShowSmallBannerBL();
        // Goes offline only after bottom left is up, so there is something for the offline hide to
        // take down.
        h.Online = false;

        m.ShowLargeBanner();
        Assert.Null(h.VisibleBannerAt(AdPosition.BottomRight));
        m.HideSmallBannerBL();
        Assert.Empty(h.Ads.VisibleBanners);
        Assert.False(m.smallBannerShown);
    }

    [Fact]
    public void Focus_loss_hides_and_focus_return_restores_in_slot_order()
    {
        using var h = new GameHarness();
        var log = new BannerCallLog(h.Ads);
        // The log has to be in place before the manager starts, so that the manager's banner calls
        // go through it.
        PlatformServices.Ads = log;
        var m = h.StartManagerLoaded();
        // Shown in the reverse of slot order, so the expected lists can only come from a fixed
        // slot order and not from the order of the show calls.
        m.ShowLargeBanner();
        m.ShowSmallBannerTLe();
        m.ShowSmallBannerTR();
        m.ShowSmallBannerTM();
        m.ShowSmallBannerBL();

        // Drops the calls made while loading and showing, so that only those caused by the focus
        // change are compared.
        log.Calls.Clear();
        Runtime.Current.SendFocus(false);
        Assert.Equal(["Hide BottomLeft", "Hide Top", "Hide TopRight", "Hide TopLeft", "Hide BottomRight"], log.Calls);
        Assert.Empty(h.Ads.VisibleBanners);

        log.Calls.Clear();
        Runtime.Current.SendFocus(true);
        Assert.Equal(["Show BottomLeft", "Show Top", "Show TopRight", "Show TopLeft", "Show BottomRight"], log.Calls);
    }

    [Fact]
    public void Losing_focus_with_bottom_left_and_large_up_brings_back_exactly_those_two()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.ShowSmallBannerBL();
        m.ShowLargeBanner();
        // Top is shown and hidden again, so the flags noted on focus loss must reflect what is up
        // at that moment and not what was ever shown.
        m.ShowSmallBannerTM();
        m.HideSmallBannerTM();

        Runtime.Current.SendFocus(false);
        Assert.Empty(h.Ads.VisibleBanners);
        Assert.True(m.isFocusSmallBannerBL && m.isFocusLargeBanner);
        Assert.False(m.isFocusSmallBannerTM || m.isFocusSmallBannerTR || m.isFocusSmallBannerTL);

        Runtime.Current.SendFocus(true);
        // Sorted by enum value, since this test is about which banners return and not in which
        // order.
        Assert.Equal([AdPosition.BottomLeft, AdPosition.BottomRight], h.Ads.VisibleBanners.Select(b => b.Position).Order());
    }

    [Fact]
    public void After_ads_are_removed_shows_and_hides_do_nothing_but_the_remove_ad_hides_do()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.ShowSmallBannerBL();
        m.ShowLargeBanner();
        // Set while two banners are up. The ordinary hide and show are then ignored, so the count
        // stays at 2 until the two remove-ad methods take them down.
        SaveStore.SetInt(SaveKeys.ADSUNLOCK, 1);

        m.HideSmallBannerBL();
        m.ShowSmallBannerTM();
        Assert.Equal(2, h.VisibleBannerCount());

        m.HideSmallOnRemoveAd();
        m.HideLargeOnRemoveAd();
        Assert.Empty(h.Ads.VisibleBanners);
        Assert.True(m.smallBannerShown); // the remove-ad hides leave the flag alone
        Assert.True(m.largeBannerShown);
    }

    [Fact]
    public void A_destroyed_large_banner_never_comes_back()
    {
        using var h = new GameHarness();
        var m = h.StartManagerLoaded();
        m.ShowLargeBanner();
        // The view is kept from before the destroy, because it can't be looked up among the
        // visible banners afterwards.
        var view = h.VisibleBannerAt(AdPosition.BottomRight)!;

        m.DestroyLargeBanner();
        Assert.True(view.Destroyed);
        // Tries both ways a banner could return: the restore on regaining focus and a direct show.
        Runtime.Current.SendFocus(false);
        Runtime.Current.SendFocus(true);
        m.ShowLargeBanner();
        Assert.Empty(h.Ads.VisibleBanners);
    }
}
