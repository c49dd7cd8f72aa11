/*
 * Exercises the vehicle garage of the main menu: browsing, prices, buying with gold or gems,
 * unlocking by video, and confirming a choice. Each test makes its own harness, writes any
 * balances or owned vehicles it needs to SaveStore, and only then opens the garage through the
 * Play button. Actions go through clicks or direct calls on Main, and the results are read from
 * both the visible panels and the saved keys. Vehicles are indexed from 0, while the analytics
 * events count them from 1.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.MenuFixture;

namespace Tarvo.Game.Tests;

public class GarageTests
{
    /// <summary>
    /// The unusual default tells a key that was never written from one that holds 0, so tests can
    /// prove that a refused purchase or unlock saved nothing.
    /// </summary>
    private static int Int(string key) => SaveStore.GetInt(key, int.MinValue);

    /// <summary>
    /// Saved state a test depends on has to be written before this call, so the menu starts with
    /// it.
    /// </summary>
    private static Main OpenGarage(GameHarness h)
    {
        var m = h.LaunchMenu();
        h.Click(Ui + "/mainPanel/Play");
        return m;
    }

    [Theory]
    [InlineData(0, 0, Main.GoldWord)]
    [InlineData(1, 2000, Main.GoldWord)]
    [InlineData(2, 50, Main.GemsWord)]
    [InlineData(3, 4000, Main.GoldWord)]
    [InlineData(4, 80, Main.GemsWord)]
    public void Each_vehicle_has_its_price_currency_and_bars(int vehicle, int price, string word)
    {
        using var h = new GameHarness();
        var m = OpenGarage(h);
        // With an argument nextCar goes straight to that index; without one it moves a single step
        // on.
        m.nextCar(vehicle);

        Assert.Equal(price, m._price());
        Assert.Equal(word, m.wordtext!.text);
        Assert.Same(word == Main.GemsWord ? Gems : Gold, m.currenceyImage!.sprite);
        Assert.Equal([m.speeds[vehicle], m.gribs[vehicle], m.suspensions[vehicle], m.durables[vehicle]], m.allSpecs.Select(b => b!.fillAmount));
        // The first child of each selection button is its highlight, and only the current
        // vehicle's may be on.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == vehicle), m.carSelectionBtns.Select(b => b!.transform.GetChild(0).gameObject.activeSelf));
        // On a fresh save just vehicle 0 is owned, so it offers Select while the others offer
        // Purchase with a price.
        var owned = vehicle == 0;
        Assert.Equal(owned, Shown(m.selectBtn));
        Assert.Equal(!owned, Shown(m.purchaseBtn));
        if (!owned) Assert.Equal(price.ToString(), m.carPriceTxt!.text);
    }

    [Fact]
    public void Browsing_wraps_both_ways_and_the_currency_follows_the_vehicle()
    {
        using var h = new GameHarness();
        var m = OpenGarage(h);
        var forward = new List<int>();
        // Six steps over five vehicles pass the end once: 1, 2, 3, 4, then 0 and 1.
        for (var i = 0; i < 6; i++)
        {
            m.nextCar();
            forward.Add(m.carIndex);
            Assert.Equal(Main.CostsGems(m.carIndex) ? Main.GemsWord : Main.GoldWord, m.wordtext!.text);
        }
        Assert.Equal([1, 2, 3, 4, 0, 1], forward);

        var back = new List<int>();
        // Starts from index 1, where the forward run ended, so three steps back give 0, then 4 by
        // wrapping, then 3.
        for (var i = 0; i < 3; i++)
        {
            m.previousCar();
            back.Add(m.carIndex);
            Assert.Equal(Main.CostsGems(m.carIndex) ? Main.GemsWord : Main.GoldWord, m.wordtext!.text);
        }
        Assert.Equal([0, 4, 3], back);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == 3), m.cars.Select(Shown));
    }

    [Theory]
    [InlineData(2, SaveKeys.Daimonds, 50, true)]
    [InlineData(2, SaveKeys.Daimonds, 49, false)]
    [InlineData(1, SaveKeys.Coins, 2000, true)]
    [InlineData(3, SaveKeys.Coins, 3999, false)]
    public void Buying_needs_the_whole_price_in_the_vehicles_currency(int vehicle, string currency, int balance, bool bought)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(currency, balance);
        var m = OpenGarage(h);
        m.nextCar(vehicle);
        h.Click(Garage + "/purchaseBtn");

        // With 50 gems vehicle 2 is bought and 0 remain. With 49 the balance stays at 49, the
        // ownership key stays unwritten and the gems panel opens together with a banner.
        var price = Main.carPrices[vehicle];
        Assert.Equal(bought ? balance - price : balance, Int(currency));
        Assert.Equal(bought ? 1 : int.MinValue, Int(SaveKeys.Player(vehicle)));
        Assert.Equal(bought, Shown(m.selectBtn));
        var panel = currency == SaveKeys.Daimonds ? m.no_diamondPanel : m.no_coinPanel;
        Assert.Equal(!bought, Shown(panel));
        Assert.Equal(!bought, h.VisibleBannerAt(AdPosition.BottomRight) is not null);
        if (bought) Assert.Equal((balance - price).ToString(), (currency == SaveKeys.Daimonds ? m.daimonds : m.coins)!.text);

        // Runs in the bought rows too, where no panel was open; either way both panels and the
        // banner must be gone afterwards.
        m.HideNotEnoghtPanels();
        Assert.False(Shown(m.no_coinPanel) || Shown(m.no_diamondPanel));
        Assert.Null(h.VisibleBannerAt(AdPosition.BottomRight));
    }

    [Fact]
    public void Back_from_the_garage_shows_the_saved_vehicle_again()
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.Player(2), 1);
        SaveStore.SetInt(SaveKeys.SelectedPlayer, 2);
        var m = OpenGarage(h);
        // Browsing to an unowned vehicle only previews it: the purchase button appears while the
        // saved choice remains 2.
        m.nextCar(3);
        Assert.True(Shown(m.purchaseBtn));

        m.backCarPanel();

        Assert.Equal(2, m.carIndex);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == 2), m.cars.Select(Shown));
        // activeSelf reads each button's own flag, which is independent of the garage panel around
        // it now being hidden.
        Assert.True(m.selectBtn!.activeSelf);
        Assert.False(m.purchaseBtn!.activeSelf);
        Assert.False(m.purchasebtnvideoad!.activeSelf);
        Assert.True(Shown(m.mainPanel));
        Assert.False(Shown(m.carPanel));
        Assert.Equal(2, Int(SaveKeys.SelectedPlayer));
    }

    [Fact]
    public void One_video_owns_vehicle_3_and_counts_busc_down_to_minus_1()
    {
        using var h = new GameHarness();
        var m = OpenGarage(h);
        m.nextCar(3);
        h.Click(VideoUnlock);
        // Recorded as soon as the button is pressed, before the video has ended. Vehicle index 3
        // is reported as 4.
        Assert.Contains(AnalyticsEvents.WatchVideoTarvo(4), h.Analytics.Events);
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.Equal(-1, Int(SaveKeys.busc));
        Assert.Equal(1, Int(SaveKeys.Player(3)));
        Assert.True(Shown(m.selectBtn));
        Assert.False(Shown(m.purchasebtnvideoad));
    }

    [Fact]
    public void An_unlock_video_closed_early_grants_nothing_and_offline_shows_the_notice()
    {
        using var h = new GameHarness();
        var m = OpenGarage(h);
        m.nextCar(1);
        var shown = h.Ads.ShowCount;
        h.Click(VideoUnlock);
        h.Ads.CloseEarly();
        // Leaves time for a delayed grant to arrive before ownership is checked.
        h.Advance(3.5);
        Assert.Equal(int.MinValue, Int(SaveKeys.Player(1)));

        h.Online = false;
        h.Click(VideoUnlock);
        Assert.True(Shown(m.AdsNotAvailablee));
        // Just the first press added to the count; the offline press showed the notice without
        // reaching the ad service.
        Assert.Equal(shown + 1, h.Ads.ShowCount);
    }

    [Fact]
    public void Confirming_with_the_tutorial_finished_saves_the_vehicle_001_s_later_behind_the_ad_overlay()
    {
        using var h = new GameHarness();
        // A finished tutorial selects the delayed path. Vehicle 4 must be owned to be confirmed,
        // and the saved choice starts at 0 so that the change to 4 is visible.
        SaveStore.SetInt(SaveKeys.Tutorial, 1);
        SaveStore.SetInt(SaveKeys.Player(4), 1);
        SaveStore.SetInt(SaveKeys.SelectedPlayer, 0);
        var m = OpenGarage(h);
        m.nextCar(4);
        m.selectCar();

        Assert.Contains(AnalyticsEvents.SelectCar(5), h.Analytics.Events);
        Assert.True(Shown(m.adLoadingpanel));
        // Right after confirming, the overlay is up but nothing is saved yet; the short advance
        // below lets the save and the panel change happen behind it.
        Assert.Equal(0, Int(SaveKeys.SelectedPlayer));
        Assert.Equal(int.MinValue, Int(SaveKeys.secondtime));

        h.Advance(0.05);
        Assert.Equal(4, Int(SaveKeys.SelectedPlayer));
        Assert.Equal(1, Int(SaveKeys.secondtime));
        Assert.True(Shown(m.submodepannel));
        Assert.False(Shown(m.carPanel));

        // The interstitial appears about a second after the save, and the overlay outlasts it,
        // going away within 2.1 seconds of the close.
        h.Advance(1.1);
        Assert.Equal(AdFormat.Interstitial, h.Ads.Showing?.Format);
        h.Ads.CloseEarly();
        h.Advance(2.1);
        Assert.False(Shown(m.adLoadingpanel));
    }

    [Fact]
    public void Confirming_during_the_tutorial_opens_the_mode_choice_at_once()
    {
        using var h = new GameHarness();
        var m = OpenGarage(h);
        h.Click(Garage + "/selectBtn");
        // No time is advanced after the click: without a finished tutorial the choice is saved
        // immediately, and the tutorial moves from step 4 to step 5.
        Assert.Equal(0, Int(SaveKeys.SelectedPlayer));
        Assert.True(Shown(m.submodepannel));
        Assert.True(Shown(m.Tutorialss[5]));
        Assert.False(Shown(m.Tutorialss[4]));
    }

    [Fact]
    public void Grants_own_vehicles_with_or_without_a_garage_refresh()
    {
        using var h = new GameHarness();
        var m = OpenGarage(h);
        m.nextCar(3);
        // Saves ownership but does not redraw the garage, so the purchase button is still there.
        // UnlockAllBuses below does refresh it.
        m.UnlockLastBus(3);
        Assert.Equal(1, Int(SaveKeys.Player(3)));
        Assert.True(Shown(m.purchaseBtn));

        m.UnlockAllBuses();
        Assert.All(Enumerable.Range(0, 5), i => Assert.Equal(1, Int(SaveKeys.Player(i))));
        Assert.True(Shown(m.selectBtn));

        // The two extra vehicles show the difference: nextCar(0) hides vehicle 1 again, whereas
        // Enable_Selected_Bus leaves vehicle 2 visible beside vehicle 0.
        m.cars[1]!.SetActive(true);
        m.nextCar(0);
        m.cars[2]!.SetActive(true);
        m.Enable_Selected_Bus();
        Assert.Equal([true, false, true, false, false], m.cars.Select(Shown));
    }
}
