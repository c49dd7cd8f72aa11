/*
 * Seeds SaveStore, launches the menu and checks both what the start-up wrote back to the store and
 * which objects it left shown. Seeding has to happen after the GameHarness is created and before
 * LaunchMenu, because the start-up reads the store during the launch. Several tests launch twice
 * on one harness: the store and static flags such as Main.isMainOnce and Main.check carry over, so
 * the second launch sees what the first one left.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;
using static Tarvo.Game.Tests.MenuFixture;

namespace Tarvo.Game.Tests;

public class MenuStartupTests
{
    /// <summary>
    /// A key that was never written reads as int.MinValue, so an expected 0 proves that 0 was
    /// really stored and does not pass on a missing key.
    /// </summary>
    private static int Int(string key) => SaveStore.GetInt(key, int.MinValue);

    [Fact]
    public void Fresh_store_counters_are_written_at_every_launch_until_a_vehicle_is_confirmed()
    {
        // Nothing is seeded here, so the values read after the first launch come from the start-up
        // itself. The indexes are 2, 3, 4 and 6, with no check for 5, and the expected counts
        // follow that order: 10 for index 2, 3 for index 3, 1 for index 4, 3 for index 6.
        using var h = new GameHarness();
        var m = h.LaunchMenu();
        Assert.Equal([10, 3, 1, 3], new[] { 2, 3, 4, 6 }.Select(i => Int(SaveKeys.RemainingVideos(i))));
        Assert.Equal(1, Int(SaveKeys.modeul));
        Assert.Equal(2, Int(SaveKeys.vid8000));
        Assert.Equal(1, Int(SaveKeys.Player(0)));
        Assert.Equal("1", SaveStore.GetString(SaveKeys.OffroadMode));
        Assert.Equal(0, m.carIndex);
        Assert.Equal([true, false, false], m.modesTut.Select(Shown));

        // Spent offer videos are counted again at the next launch while no vehicle was confirmed.
        SaveStore.SetInt(SaveKeys.RemainingVideos(2), 4);
        // The spent counter goes from 4 back to 10, because no selection has been confirmed yet.
        m = h.LaunchMenu();
        Assert.Equal(10, Int(SaveKeys.RemainingVideos(2)));

        SaveStore.SetInt(SaveKeys.Tutorial, 1);
        m.Play();
        m.selectCar();
        // The confirmation is read from the store only after a short advance, so it need not be
        // written within the call itself.
        h.Advance(0.1);
        Assert.Equal(0, Int(SaveKeys.SelectedPlayer));
        SaveStore.SetInt(SaveKeys.RemainingVideos(2), 4);
        // The confirmed index is 0, so a stored 0 has to count as a choice. This launch therefore
        // leaves the 4 alone, where the launch before the confirmation put 10 back.
        h.LaunchMenu();
        Assert.Equal(4, Int(SaveKeys.RemainingVideos(2)));
    }

    /// <summary>
    /// Only vehicles 0 and 2 are owned, so no saved selection in these rows can stand. With 3 saved
    /// and 2 as the fallback, 2 is shown; where the fallback is missing or is 7, which is no
    /// vehicle, the menu ends on 0.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 2)]     // vehicle 3 not owned: the one before the demo
    [InlineData(3, -1, 0)]    // nothing saved before the demo
    [InlineData(9, -1, 0)]    // no such vehicle
    [InlineData(-2, 7, 0)]    // no such vehicle, and the fallback is none either
    public void Unowned_saved_selection_falls_back_to_the_one_before_the_demo(int saved, int beforeDemo, int shown)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.SelectedPlayer, saved);
        SaveStore.SetInt(SaveKeys.Player(0), 1);
        SaveStore.SetInt(SaveKeys.Player(2), 1);
        // A negative value in a row means that the key stays unwritten, which is a different case
        // from a stored 0.
        if (beforeDemo >= 0) SaveStore.SetInt(SaveKeys.SelectedBeforeDemo, beforeDemo);

        var m = h.LaunchMenu();

        Assert.Equal(shown, m.carIndex);
        // The correction has to reach the store as well as the screen, and the fallback key ends
        // at 0 whether or not it was seeded.
        Assert.Equal(shown, Int(SaveKeys.SelectedPlayer));
        Assert.Equal(0, Int(SaveKeys.SelectedBeforeDemo));
        // Comparing all five cars also catches a second vehicle left visible beside the right one.
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i == shown), m.cars.Select(Shown));
        Assert.DoesNotContain(Debug.Lines, l => l.Contains("Exception"));
    }

    [Fact]
    public void Last_offroad_level_reached_opens_every_level_and_highlights_the_last()
    {
        using var h = new GameHarness();
        // Progress is a zero-based index here: 19 is the last of twenty levels.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, 19);
        var m = h.LaunchMenu();

        Assert.All(m.locksmode1, l => Assert.False(Shown(l)));
        // Indexes 0 to 18 are checked here and 19 is left out, since that level carries the
        // highlight instead.
        Assert.All(m.LevelsMode1.Take(19), l => Assert.True(Shown(l)));
        Assert.Equal(Enumerable.Range(0, 20).Select(i => i == 19), m.levelbtnsMode1.Select(Shown));
        Assert.All(m.AdsbtnsMode1, b => Assert.False(Shown(b)));
        // Reaching index 19 already reads as 100%, not as 19 of 20. Entry 1 of the texts is
        // off-road, entry 0 parking and entry 2 the tricky mode.
        Assert.Equal("100%", m.percentageCompletedText[1]!.text);
    }

    [Fact]
    public void Ten_parking_levels_open_the_tricky_mode_with_no_parking_highlight()
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.LevelPlayedMode2, 10);
        SaveStore.SetInt(SaveKeys.LevelPlayedTrickyMode, 3);
        var m = h.LaunchMenu();

        Assert.All(m.locksmode2, l => Assert.False(Shown(l)));
        // With progress at 10 no parking level is left to point at, so no button is highlighted,
        // unlike off-road, where the last one keeps its highlight.
        Assert.All(m.LevelbtnMode2, b => Assert.False(Shown(b)));
        Assert.False(Shown(m.trickyModelockbtn));
        Assert.True(Shown(m.citymodelockbtn));
        Assert.Equal("100%", m.percentageCompletedText[0]!.text);
        // The tricky percentage counts against twelve levels: 3 / 12 = 25%.
        Assert.Equal("25%", m.percentageCompletedText[2]!.text);
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i == 3), m.LevelbtnTrickyMode.Select(Shown));
        // Levels 0 to 3 are open and the eight locks from 4 to 11 remain.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i > 3), m.lockTrickyMode.Select(Shown));
    }

    /// <summary>
    /// The labels are held within 0% and 100%: -4 gives 0% and 25 gives 100%. The tricky row only
    /// checks that a wild value there leaves the other two modes at 0%.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.LevelPlayedMode1, -4, "0%", "0%")]
    [InlineData(SaveKeys.LevelPlayedMode2, 25, "100%", "0%")]
    [InlineData(SaveKeys.LevelPlayedTrickyMode, 40, "0%", "0%")]
    public void Progress_out_of_range_never_breaks_the_menu(string key, int value, string parking, string offroad)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(key, value);
        var m = h.LaunchMenu();

        Assert.DoesNotContain(Debug.Lines, l => l.Contains("Exception"));
        Assert.Equal(parking, m.percentageCompletedText[0]!.text);
        Assert.Equal(offroad, m.percentageCompletedText[1]!.text);
        Assert.True(h.IsShown(Ui + "/mainPanel"));
        // The walk from the main panel to the garage and on to the level list shows that the menu
        // can still be used, beyond having started without an exception.
        h.Click(Ui + "/mainPanel/Play");
        Assert.True(h.IsShown(Garage));
        m.Mode1_btn();
        Assert.True(Shown(m.levelPanel));
        // A progress outside the level list must still leave the scroll position within its range
        // of 0 to 1.
        Assert.InRange(m.offroadModeSCroll!.horizontalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void Every_launch_starts_with_sound_on_and_touch_controls_after_applying_the_stored_ones_once()
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.mute, 1);
        SaveStore.SetInt(SaveKeys.CONTROLS, 2);
        // No ad manager: a full-screen ad would take the focus and its return re-applies the sound.
        var m = h.LaunchMenu(withAds: false);
        // The stored mute of 1 and controls of 2 take effect for this visit, while the store
        // already holds 0 for both.
        Assert.True(AudioListener.pause);
        Assert.Equal(MobileControlType.Gyro, m.controlType);
        Assert.Equal(0, Int(SaveKeys.mute));
        Assert.Equal(0, Int(SaveKeys.CONTROLS));

        // A later menu visit of the same launch keeps what the settings chose meanwhile.
        SaveStore.SetInt(SaveKeys.CONTROLS, 1);
        h.LaunchMenu(withAds: false);
        Assert.Equal(1, Int(SaveKeys.CONTROLS));

        // The next launch applies the reset values.
        Main.isMainOnce = false;
        // The previous visit left 1 in this key, and a launch applies what it finds before
        // resetting it. Without this write the touch controls expected below would not come up.
        SaveStore.SetInt(SaveKeys.CONTROLS, 0);
        m = h.LaunchMenu(withAds: false);
        Assert.False(AudioListener.pause);
        Assert.Equal(MobileControlType.TouchScreen, m.controlType);
    }

    /// <summary>
    /// A daily mission returns to the main panel with the missions panel shown too, a bonus level
    /// to the main panel alone, and off-road and city to the garage without the main panel. Exactly
    /// one of the four mode flags is "1" at the second launch.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.DailyMissionMode, true, true, false)]
    [InlineData(SaveKeys.BonusLevel, true, false, false)]
    [InlineData(SaveKeys.OffroadMode, false, false, true)]
    [InlineData(SaveKeys.CityMode, false, false, true)]
    public void Back_from_a_level_shows_the_panel_of_that_mode(string mode, bool mainPanel, bool missions, bool garage)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.Tutorial, 1);
        SaveStore.SetInt(SaveKeys.StartTut, 1);
        // This launch is the visit before the level. It leaves the static Main.check set, which is
        // asserted so that the second launch is known to start from that state.
        h.LaunchMenu();
        Assert.True(Main.check);

        // What the level side leaves behind when its menu button is pressed.
        foreach (var flag in new[] { SaveKeys.OffroadMode, SaveKeys.CityMode, SaveKeys.DailyMissionMode, SaveKeys.BonusLevel })
            SaveStore.SetString(flag, flag == mode ? "1" : "0");
        SaveStore.SetInt(SaveKeys.G, 1);
        Splash.check1 = false;
        var m = h.LaunchMenu();

        Assert.Equal(mainPanel, Shown(m.mainPanel));
        Assert.Equal(missions, Shown(m.dailyMissionPanel));
        Assert.Equal(garage, Shown(m.carPanel));
        Assert.True(Shown(m.coinsPanel));
        Assert.Equal(0, Int(SaveKeys.G));
    }

    /// <summary>
    /// The last four rows have both mode flags at "0", so progress alone decides. Finished means 19
    /// for off-road, 10 for parking and 12 for tricky: 19, 4, 12 gives hint 1 because parking is
    /// open, 10, 10, 12 gives hint 0 because off-road is, and 19, 10, 5 gives hint 2 because tricky
    /// is.
    /// </summary>
    [Theory]
    [InlineData("1", "0", 3, 0, 0, 0)]     // rule 1
    [InlineData("1", "1", 19, 10, 5, 2)]   // rule 2: off-road finished
    [InlineData("0", "0", 19, 4, 12, 1)]   // rule 3: parking to play
    [InlineData("0", "0", 19, 10, 12, 1)]  // rule 3: everything finished
    [InlineData("0", "0", 10, 10, 12, 0)]  // rule 4
    [InlineData("0", "0", 19, 10, 5, 2)]   // rule 5
    public void The_mode_hint_is_the_first_rule_that_applies(string offroad, string tricky, int m1, int m2, int t, int hint)
    {
        using var h = new GameHarness();
        // A saved selection keeps this from being a fresh store, whose start-up ends with
        // OffroadMode at "1" and could hide the "0" of a row.
        SaveStore.SetInt(SaveKeys.SelectedPlayer, 0);
        SaveStore.SetString(SaveKeys.OffroadMode, offroad);
        SaveStore.SetString(SaveKeys.TrickyMode, tricky);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode1, m1);
        SaveStore.SetInt(SaveKeys.LevelPlayedMode2, m2);
        SaveStore.SetInt(SaveKeys.LevelPlayedTrickyMode, t);

        var m = h.LaunchMenu();

        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == hint), m.modesTut.Select(Shown));
    }

    [Fact]
    public void Losing_focus_stands_the_start_up_still()
    {
        using var h = new GameHarness();
        Register();
        // The scene is launched directly and focus is taken away before any further time passes,
        // so the start-up is caught before it has filled in the percentages.
        h.Launch(1);
        var m = Main.instance!;
        m.OnApplicationFocus(false);
        h.Advance(2);
        Assert.True(AudioListener.pause);
        Assert.Equal("", m.percentageCompletedText[1]!.text);

        m.OnApplicationFocus(true);
        // One second with focus is enough to reach "0%", so the two seconds without it would have
        // shown a start-up that kept running.
        h.Advance(1);
        Assert.False(AudioListener.pause);
        Assert.Equal("0%", m.percentageCompletedText[1]!.text);
    }
}
