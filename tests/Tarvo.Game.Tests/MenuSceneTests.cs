/*
 * Launches the menu scene and checks that it is wired completely and that its panels, locks and
 * dialogs answer to clicks as a player would make them. LaunchMenu gives a harness with the menu
 * ready for input, Menu() fetches the running controller, and the tests click objects by their
 * path in the scene. Reflection tests cover the controller's fields, while the others follow
 * routes such as main panel, garage, mode choice, level list. The caller owns the returned harness
 * and must dispose it.
 */
using System.Reflection;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class MenuSceneTests
{
    /// <summary>
    /// Ends with a slash, so a level's parts are reached by appending, for example,
    /// "Level1/Button".
    /// </summary>
    private const string Levels = "Canvas/levelPanel/OffroadLevels/Viewport/Content/";
    private const string CalendarDay1 = "Canvas/dailyrewardPanel/Card/Slider/Viewport/Content/Day1";

    // Fields of Main that are not scene references: state the controller sets itself.
    private static readonly HashSet<string> NotBuiltHere = ["currentPanel", "sync"];

    /// <summary>
    /// With settle false the harness comes back right after the launch, possibly with the calendar
    /// over the menu; that is enough for reading fields but not for clicking. The career key is
    /// written between making the harness and launching, so that the menu start reads it.
    /// </summary>
    private static GameHarness LaunchMenu(bool settle = true, bool careerOpen = false)
    {
        var h = new GameHarness();
        // The career (off-road) mode is locked on a fresh save; a player who opened it:
        if (careerOpen) SaveStore.SetInt(SaveKeys.unlockingscene, 1);
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        if (!settle) return h;
        h.Advance(1);
        // A first run opens the daily calendar over the menu: the player claims day 1 and the
        // acknowledgement closes by itself.
        if (h.IsShown(CalendarDay1))
        {
            h.Click(CalendarDay1);
            h.Advance(DiscalimerManager.AutoCloseSeconds + 0.5);
        }
        return h;
    }

    private static Main Menu() => Main.instance ?? throw new InvalidOperationException("the menu controller did not start");

    /// <summary>
    /// Arrays are judged by their element type through the recursive call, so GameObject[] and
    /// Sprite[] count, while int[] or string does not.
    /// </summary>
    private static bool IsSceneReference(Type t) =>
        typeof(GameObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || t == typeof(Sprite)
        || (t.IsArray && IsSceneReference(t.GetElementType()!));

    [Fact]
    public void Every_scene_reference_of_the_controller_is_set_by_the_scene()
    {
        using var h = LaunchMenu();
        var m = Menu();
        var fields = typeof(Main).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => IsSceneReference(f.FieldType) && !NotBuiltHere.Contains(f.Name)).ToArray();
        // Guards the test itself: if the filter stopped matching, the loop below would check next
        // to nothing and still pass.
        Assert.True(fields.Length > 40, $"only {fields.Length} scene references found on Main");
        foreach (var f in fields)
        {
            var value = f.GetValue(m);
            Assert.True(value is not null, $"{f.Name} is not set");
            if (value is Array a)
            {
                // An empty array would slip through the loop over its entries, so its length is
                // checked first.
                Assert.True(a.Length > 0, $"{f.Name} is empty");
                for (var i = 0; i < a.Length; i++) Assert.True(a.GetValue(i) is not null, $"{f.Name}[{i}] is not set");
            }
            // Holds for single objects, not arrays or components: the scene object must carry the
            // field's name, which catches two references of the same type being swapped.
            if (value is GameObject go) Assert.Equal(f.Name, go.name);
        }
    }

    [Theory]
    [InlineData("LevelsMode1", 20)]
    [InlineData("locksmode1", 20)]
    [InlineData("levelbtnsMode1", 20)]
    [InlineData("AdsbtnsMode1", 20)]
    [InlineData("LevelsMode2", 10)]
    [InlineData("locksmode2", 10)]
    [InlineData("LevelbtnMode2", 10)]
    [InlineData("LevelsTrickyMode", 12)]
    [InlineData("lockTrickyMode", 12)]
    [InlineData("LevelbtnTrickyMode", 12)]
    [InlineData("levelmode3", 8)]
    [InlineData("LevelbtnMode3", 8)]
    [InlineData("Mode_OBJ", 3)]
    [InlineData("modesTut", 3)]
    [InlineData("Tutorialss", 12)]
    [InlineData("cars", 5)]
    [InlineData("carSelectionBtns", 5)]
    [InlineData("allSpecs", 4)]
    public void Scene_arrays_have_one_entry_per_level_vehicle_or_hint(string field, int length)
    {
        // The arrays are read straight after the launch, so there is no need to wait or claim the
        // calendar.
        using var h = LaunchMenu(settle: false);
        var array = (Array)typeof(Main).GetField(field)!.GetValue(Menu())!;
        Assert.Equal(length, array.Length);
        // The distinct count equals the length only if no object sits in two slots, as would
        // happen if a builder filled the array with one level again and again.
        Assert.Equal(array.Length, array.Cast<object?>().Distinct().Count());
    }

    [Fact]
    public void A_fresh_menu_shows_the_main_panel_and_top_bar_with_level_1_open_and_the_rest_locked()
    {
        using var h = LaunchMenu();
        var m = Menu();
        Assert.True(h.IsShown("Canvas/mainPanel/Play"));
        Assert.True(h.IsShown("Canvas/coinsPanel/Gold"));
        Assert.Equal("PLAY", h.Get("Canvas/mainPanel/Play/Text").GetComponent<Text>()!.text);
        Assert.True(m.cars[0]!.activeSelf);
        Assert.All(m.cars.Skip(1), c => Assert.False(c!.activeSelf));

        // On a fresh save lock and highlight are opposites: level 1 has its lock off and its
        // highlight on, the other levels the reverse.
        Assert.False(m.locksmode1[0]!.activeSelf);
        Assert.True(m.levelbtnsMode1[0]!.activeSelf);
        Assert.All(m.locksmode1.Skip(1), l => Assert.True(l!.activeSelf));
        Assert.All(m.levelbtnsMode1.Skip(1), l => Assert.False(l!.activeSelf));
    }

    [Fact]
    public void A_press_on_a_locked_level_lands_on_its_lock_and_loads_nothing()
    {
        // The career has to be open, or the press would meet the mode lock and never reach the
        // level list.
        using var h = LaunchMenu(careerOpen: true);
        h.Click("Canvas/mainPanel/Play");
        h.Click("Canvas/carPanel/Actions/selectBtn");
        h.Advance(3.5);
        h.Click("Canvas/submodepannel/Career");
        var level2 = h.Get(Levels + "Level2/Button");

        // Checks who receives a press at the centre of the button: something other than the button
        // must lie on top there. The real press follows at the same point.
        Assert.NotEqual(level2, EventSystem.current.PressTargetAt(level2.GetComponent<RectTransform>()!.screenCenter));
        h.ClickAt(level2.GetComponent<RectTransform>()!.screenCenter);
        h.Advance(0.5);

        // HasKey shows that no level was saved at all, which a default value read back could hide.
        Assert.False(SaveStore.HasKey(SaveKeys.LevelLoaded));
        Assert.False(h.IsShown("Canvas/loading"));
    }

    [Fact]
    public void The_garage_shows_the_bars_of_the_vehicle_on_show_and_switches_to_gems_for_vehicle_3()
    {
        using var h = LaunchMenu();
        var m = Menu();
        h.Click("Canvas/mainPanel/Play");
        Assert.True(h.IsShown("Canvas/carPanel/Actions/selectBtn"));
        // The bars must hold the catalogue value itself, not a rounded one. Bar 0 is compared with
        // the speeds and bar 3, further down, with the durables.
        Assert.Equal(Tarvo.Game.Content.VehicleCatalog.speeds[0], m.allSpecs[0]!.fillAmount);

        // Two steps from vehicle 1 (index 0) lead to index 2, which costs 50 gems. The direct
        // button for vehicle 2 must then turn the price tag back to gold and 2000.
        h.Click("Canvas/carPanel/Next");
        h.Click("Canvas/carPanel/Next");

        Assert.True(m.cars[2]!.activeSelf);
        Assert.False(m.cars[0]!.activeSelf);
        Assert.True(h.IsShown("Canvas/carPanel/Actions/purchaseBtn/PriceRow/carPriceTxt"));
        Assert.True(h.IsShown("Canvas/carPanel/Actions/purchasebtnvideoad"));
        Assert.Equal("50", m.carPriceTxt!.text);
        Assert.Equal("GEMS", m.wordtext!.text);
        Assert.Same(m.gemsSprite, m.currenceyImage!.sprite);
        Assert.Equal(Tarvo.Game.Content.VehicleCatalog.durables[2], m.allSpecs[3]!.fillAmount);

        h.Click("Canvas/carPanel/Vehicle2");
        Assert.Equal("GOLD", m.wordtext.text);
        Assert.Equal("2000", m.carPriceTxt.text);
    }

    [Fact]
    public void Level_1_from_the_menu_starts_off_road_level_1_and_the_pause_menu_button_comes_back_to_the_garage()
    {
        using var h = LaunchMenu(careerOpen: true);
        h.Click("Canvas/mainPanel/Play");
        h.Click("Canvas/carPanel/Actions/selectBtn");
        h.Advance(3.5);
        h.Click("Canvas/submodepannel/Career");
        Assert.True(h.IsShown(Levels + "Level1/Highlight"));
        h.Click(Levels + "Level1/Button");

        Assert.True(h.IsShown("Canvas/loading"));
        Assert.Equal("1", SaveStore.GetString(SaveKeys.OffroadMode));
        Assert.Equal("0", SaveStore.GetString(SaveKeys.CityMode));
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.LevelLoaded));
        // After 4 s the menu scene is still active and after 6 s the level is, which leaves room
        // on both sides of the 5 s loading time.
        h.Advance(4);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        h.Advance(2);

        Assert.Equal(2, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains("Start_Offroad1", h.Analytics.Events);
        Assert.Equal("LEVEL ", h.Get("Canvas/HUD/LevelChip/Word").GetComponent<Text>()!.text);
        Assert.Equal("1", h.Get("Canvas/HUD/LevelChip/Number").GetComponent<Text>()!.text);

        h.Click("Canvas/HUD/PauseBtn");
        h.Click("Canvas/PausePanel/Card/Menu");
        // The way back also goes through a loading wait, so 6 s pass before the scene is judged.
        // Coming from a level, the menu must open on the garage and not on the main panel.
        h.Advance(6);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.True(h.IsShown("Canvas/carPanel"));
        Assert.False(h.IsShown("Canvas/mainPanel"));
        // Cleared only by a menu start after the tutorial; during the first run the mark stays.
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.G));
    }

    [Fact]
    public void Dialogs_and_overlays_carry_their_texts_and_start_hidden()
    {
        using var h = LaunchMenu();
        // The texts are read while their panels are hidden: Get finds an object that is switched
        // off, and IsShown then confirms the player does not see it.
        foreach (var (path, text) in new[]
        {
            ("Canvas/no_coinPanel/Card/Message", MenuScene.NoGoldText),
            ("Canvas/no_diamondPanel/Card/Message", MenuScene.NoGemsText),
            ("Canvas/ParkingDisclaimer/Card/Message", MenuScene.ParkingUnlockText),
            ("Canvas/trickyModeDisclaimer/Card/Message", MenuScene.TrickyUnlockText),
            ("Canvas/AdsNotAvailablee/Card/Message", MenuScene.NoAdText),
            ("Canvas/loading/Title", MenuScene.LoadingLabel),
        })
        {
            Assert.Equal(text, h.Get(path).GetComponent<Text>()!.text);
            Assert.False(h.IsShown(path), $"{path} is shown on a fresh menu");
        }
        Assert.NotNull(h.Find("Canvas/Notices/greetingPanleGemsAndGold"));
        Assert.NotNull(h.Find("Canvas/Notices/VideoConfirmationPanel"));
    }

    [Fact]
    public void Back_from_the_parking_list_gives_the_city_choice_its_presses_again()
    {
        using var h = LaunchMenu();
        Menu().citymodelockbtn!.SetActive(false); // parking open: the lock is not what is judged
        h.Click("Canvas/mainPanel/Play");
        h.Click("Canvas/carPanel/Actions/selectBtn");
        h.Advance(3.5);
        h.Click("Canvas/submodepannel/City");
        h.Click("Canvas/Submode/Parking");
        Assert.True(h.IsShown("Canvas/levelselectpan/mode3levels"));

        h.Click("Canvas/levelselectpan/mode3levels/Back");

        Assert.True(h.IsShown("Canvas/Submode"));
        Assert.False(h.IsShown("Canvas/levelselectpan"));
        var parking = h.Get("Canvas/Submode/Parking");
        // Asks for the press target at the button's centre, because a list or cover left switched
        // on would show the button and still swallow the press. The second click then proves that
        // the way in works again.
        Assert.Same(parking, EventSystem.current.PressTargetAt(parking.GetComponent<RectTransform>()!.screenCenter));
        h.Click("Canvas/Submode/Parking");
        Assert.True(h.IsShown("Canvas/levelselectpan/mode3levels"));
    }

    [Fact]
    public void The_career_lock_dialog_charges_its_20_gems_once_and_closes()
    {
        using var h = LaunchMenu();
        // Set after the launch, so the charge must work from the balance in the save at the moment
        // of the press: 50 - 20 = 30. A second charge would leave 10.
        SaveStore.SetInt(SaveKeys.Daimonds, 50);
        h.Click("Canvas/mainPanel/Play");
        h.Click("Canvas/carPanel/Actions/selectBtn");
        h.Advance(3.5);
        h.Click("Canvas/submodepannel/Career/offroadlock");
        Assert.True(h.IsShown("Canvas/ModeLockPanel"));

        h.Click("Canvas/ModeLockPanel/Card/Gems");

        Assert.Equal(30, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.False(h.IsShown("Canvas/ModeLockPanel"));
        Assert.False(h.IsShown("Canvas/submodepannel/Career/offroadlock"));
        // The off-road card itself takes the press now.
        h.Click("Canvas/submodepannel/Career");
        Assert.True(h.IsShown(Levels + "Level1/Button"));
    }
}
