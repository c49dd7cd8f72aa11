/*
 * Checks that graphics choices made in the settings panel take effect, are marked and are saved
 * once, whichever input device makes them. Open brings up the panel in the menu or in a level and
 * records its path, which Control then uses to find the row's buttons. Pick sends the choice by
 * mouse, keyboard or gamepad, and the tests compare QualitySettings, the visible marks and a count
 * of change events that stands for saves. Since QualitySettings is shared static state, it is
 * reset before and after each test.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The settings panel's GRAPHICS row, picked with the mouse, the keys and the pad, in the menu and in a level.</summary>
public sealed class GraphicsRowTests : IDisposable
{
    private const string LevelPanel = LevelUi.CanvasName + "/SettingPanel";
    private const string MenuPanel = "Canvas/settingPanel";
    private const string RowPath = "/Card/Contents/Pages/Tab0Page/Row1/";

    private readonly GameHarness h = new();
    private string panel = LevelPanel;
    private int saves;

    public GraphicsRowTests()
    {
        QualitySettings.Reset();
        // What the window host does at start: the renderer's choice, then a save on each change.
        QualitySettings.SetAutomatic(QualityLevel.Low, 0.75f);
        // Subscribed after the automatic choice has been applied, so that choice is not counted
        // and saves starts from 0 for the player's picks.
        QualitySettings.changed += () => saves++;
    }

    public void Dispose()
    {
        QualitySettings.Reset();
        h.Dispose();
    }

    /// <summary>
    /// Depends on the panel that Open last chose, so Open must run before any control is looked up
    /// in the menu.
    /// </summary>
    private string Control(string name) => panel + RowPath + name;

    /// <summary>
    /// Takes "menu" or a play string such as "offroad:5"; a string the parser rejects throws with
    /// its explanation.
    /// </summary>
    private void Open(string place)
    {
        if (place == "menu")
        {
            h.LaunchMenuPastCalendar();
            panel = MenuPanel;
            h.Click("Canvas/mainPanel/Settings");
        }
        else
        {
            // Turned off before the launch so the vehicle does not drive away while the settings
            // are being used.
            DrivingOptions.autopilot = false;
            var target = LevelLaunch.Parse(place, out var problem) ?? throw new ArgumentException(problem);
            LevelLaunch.WriteKeys(target);
            h.Launch(target.Scene);
            h.Advance(1.5);
            panel = LevelPanel;
            h.Click(LevelUi.CanvasName + "/HUD/SettingBtn");
        }
        h.Step();
        Assert.True(h.IsShown(panel), "the settings panel did not open");
    }

    /// <summary>
    /// Holds the key for one step and leaves it up for another, so repeated taps of the same key
    /// arrive as separate presses.
    /// </summary>
    private void Tap(KeyCode key)
    {
        h.Input.KeysDown.Add(key);
        h.Step();
        h.Input.KeysDown.Remove(key);
        h.Step();
    }

    private void Tap(GamepadButton button)
    {
        h.Input.GamepadButtonsDown.Add(button);
        h.Step();
        h.Input.GamepadButtonsDown.Remove(button);
        h.Step();
    }

    private GameObject? Focus => EventSystem.current.currentSelectedGameObject;

    /// <summary>Tab through the panel's controls to the target, then Enter.</summary>
    private void PickWithKeys(GameObject target)
    {
        // Taps nothing if the target already has the focus. The limit of 40 keeps an unreachable
        // control from looping forever; the assertion below reports it instead.
        for (var i = 0; i < 40 && Focus != target; i++) Tap(KeyCode.Tab);
        Assert.Same(target, Focus);
        Tap(KeyCode.Return);
    }

    /// <summary>The pad's cross down to the row, then along it to the target, then A.</summary>
    private void PickWithPad(GameObject target)
    {
        // Sharing this parent is what tells the loop that the focus has reached the row and can
        // start moving sideways.
        var row = target.transform.parent;
        var x = target.GetComponent<RectTransform>()!.screenCenter.X;
        for (var i = 0; i < 40 && Focus != target; i++)
        {
            // Screen Y grows downwards here: with the focus at 600 and the target at 400 the pad
            // goes up. With no focus at all it presses down to obtain one. Once in the row, X
            // decides between left and right.
            if (Focus is null || Focus.transform.parent != row) Tap(Focus is { } f && f.GetComponent<RectTransform>()!.screenCenter.Y > target.GetComponent<RectTransform>()!.screenCenter.Y
                ? GamepadButton.DpadUp : GamepadButton.DpadDown);
            else Tap(Focus.GetComponent<RectTransform>()!.screenCenter.X < x ? GamepadButton.DpadRight : GamepadButton.DpadLeft);
        }
        Assert.Same(target, Focus);
        Tap(GamepadButton.South);
    }

    private void Pick(string device, string name)
    {
        var target = h.Get(Control(name));
        switch (device)
        {
            case "mouse": h.Click(Control(name)); break;
            case "keys": PickWithKeys(target); break;
            case "pad": PickWithPad(target); break;
            default: throw new ArgumentException(device);
        }
        h.Step();
    }

    /// <summary>
    /// Checks the unmarked buttons as well, so a mark left behind on the previous choice fails.
    /// Presets and scales are separate groups with one mark each.
    /// </summary>
    private void AssertMarked(QualityLevel level, int scaleIndex)
    {
        for (var i = 0; i < GraphicsSettingView.Levels.Length; i++)
            Assert.Equal(GraphicsSettingView.Levels[i] == level, h.IsShown(Control("Level" + i + "/Mark")));
        for (var i = 0; i < GraphicsSettingView.Scales.Length; i++)
            Assert.Equal(i == scaleIndex, h.IsShown(Control("Scale" + i + "/Mark")));
    }

    [Theory]
    // place, device, the control picked; then the preset and render scale in force
    [InlineData("menu", "mouse", "Level2", QualityLevel.High, 0.75f)]
    [InlineData("menu", "keys", "Level1", QualityLevel.Medium, 0.75f)]
    [InlineData("menu", "pad", "Scale0", QualityLevel.Low, 0.5f)]
    [InlineData("offroad:5", "mouse", "Scale2", QualityLevel.Low, 1f)]
    [InlineData("offroad:5", "keys", "Scale0", QualityLevel.Low, 0.5f)]
    [InlineData("offroad:5", "pad", "Level2", QualityLevel.High, 0.75f)]
    public void A_pick_sets_the_preset_or_scale_keeps_the_other_marks_it_and_is_saved_once(
        string place, string device, string control, QualityLevel level, float scale)
    {
        Open(place);
        // The automatic choice shows marked before anything is picked.
        AssertMarked(QualityLevel.Low, 1);

        Pick(device, control);

        // Picking one group must not disturb the other: Level2 gives High with the scale still at
        // 0.75, and Scale0 gives 0.5 with the preset still Low.
        Assert.Equal((level, scale), (QualitySettings.level, QualitySettings.renderScale));
        Assert.False(QualitySettings.automatic, "the player's pick still counts as automatic");
        Assert.Equal(1, saves);
        // Converts the scale to its button index: 0.5 is 0, 0.75 is 1 and 1 is 2.
        AssertMarked(level, GraphicsSettingView.NearestScale(scale));
    }

    [Fact]
    public void Picks_in_a_level_show_marked_when_its_settings_open_again_and_picking_the_same_again_saves_nothing()
    {
        Open("offroad:5");
        Pick("mouse", "Level1");
        Pick("mouse", "Scale0");
        // Two different picks raise two changes, one save for each.
        Assert.Equal(2, saves);
        h.Click(LevelPanel + "/Card/Back");
        h.Step();
        Assert.False(h.IsShown(LevelPanel));

        h.Click(LevelUi.CanvasName + "/HUD/SettingBtn");
        h.Step();
        // The panel was closed and opened again, so these marks must come from the stored settings
        // and not from the earlier clicks.
        AssertMarked(QualityLevel.Medium, 0);
        Pick("mouse", "Scale0");
        // Scale0 is already in force, so picking it again raises no change and the count stays at
        // 2.
        Assert.Equal(2, saves);
    }
}
