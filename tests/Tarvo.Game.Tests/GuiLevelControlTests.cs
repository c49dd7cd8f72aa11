using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class GuiLevelControlTests
{
    private const string Root = Tarvo.Game.Scenes.LevelUi.CanvasName;

    [Theory]
    [InlineData("offroad:1", 0, MobileControlType.TouchScreen)]
    [InlineData("offroad:1", 1, MobileControlType.SteeringWheel)]
    [InlineData("offroad:1", 2, MobileControlType.Gyro)]
    [InlineData("city:21", 1, MobileControlType.TouchScreen)] // the first city level drives with buttons
    [InlineData("city:22", 1, MobileControlType.SteeringWheel)]
    public void The_saved_control_scheme_is_the_one_driven_with_and_stays_so(string play, int controls, MobileControlType expected)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.CONTROLS, controls);
        var target = LevelLaunch.Parse(play, out _)!;
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
        // Levels that start with the engine off hold the controls until it runs.
        if (h.IsShown(Root + "/StartEngine")) h.Click(Root + "/StartEngine");
        h.Advance(3);

        var shown = GameObject.FindObjectsOfType<MobileControls>(includeInactive: true);
        Assert.NotEmpty(shown);
        Assert.All(shown, c => Assert.Equal(expected, c.controlType));
        var gui = GuiManager.instance!;
        if (play != "city:21")
        {
            // The wheel is up only for the wheel scheme, the buttons only for touch.
            Assert.Equal(expected == MobileControlType.SteeringWheel, gui.wheel!.activeSelf);
            Assert.Equal(expected == MobileControlType.TouchScreen, gui.btns[0]!.activeSelf);
        }
    }
}
