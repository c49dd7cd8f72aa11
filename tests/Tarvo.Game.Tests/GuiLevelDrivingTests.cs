/*
 * Checks what the level UI does during a drive by feeding it pick-ups, clock values and held
 * inputs and then reading the HUD, the static boost flag, the body's drag and the brake lights.
 * Pick-ups go straight to ColletableCollected instead of being driven into. The clock is set by
 * hand, and PulsesWithin then watches it frame by frame. Handbrake and accelerator are held as
 * keys or, through Hold, with the pointer, and a frame must run before their effect is read.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>What the level UI adds while driving: pick-up counters and pop-ups, the clock's pulse, handbrake drag and lights.</summary>
public sealed class GuiLevelDrivingTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private const string Hud = Root + "/HUD";
    private const string Pedals = Root + "/ControlsPanel/" + OnScreenControlsBuilder.RootName + "/Pedals";

    /// <summary>
    /// The target is ten in these cases: 3 pick-ups show 3/10, while 11 stop at 10/10 and leave the
    /// counter at 10.
    /// </summary>
    [Theory]
    [InlineData(SaveKeys.OffroadMode, collectableType.gold, 3, "GoldChip", "3/10", "Gold")]
    [InlineData(SaveKeys.BonusLevel, collectableType.gold, 11, "GoldChip", "10/10", "Gold")]
    [InlineData(SaveKeys.OffroadMode, collectableType.gem, 11, "GemsChip", "10/10", "Gem")]
    public void Pick_ups_count_up_to_their_target_and_show_their_pop_up_for_two_seconds(
        string mode, collectableType type, int pickUps, string chip, string shown, string popUp)
    {
        h.PlayLevelUi(4, mode);
        h.Advance(1);

        for (var i = 0; i < pickUps; i++)
        {
            Gui.ColletableCollected((int)type);
            // Pick-ups come 0.3 s apart, so each arrives while the pop-up of the one before is
            // still up.
            h.Advance(0.3);
        }

        Assert.Equal(shown, h.Get(Hud + "/" + chip + "/Count").GetComponent<Text>()!.text);
        Assert.Equal(Math.Min(pickUps, 10), type == collectableType.gold ? Gui.noOfGoldCollected : Gui.noOfGemsCollected);
        // The last pick-up's pop-up stays its full two seconds, whatever came before it.
        h.Advance(1.5);
        // 0.3 s from the loop and 1.5 s here make 1.8 s since the last pick-up, and the next 0.4 s
        // make 2.2 s. With three pick-ups, a pop-up timed from the first would already have gone
        // by 1.8 s.
        Assert.True(h.IsShown(Hud + "/PopUps/" + popUp));
        h.Advance(0.4);
        Assert.False(h.IsShown(Hud + "/PopUps/" + popUp));
    }

    [Fact]
    public void Boost_pick_up_sets_the_boost_for_two_seconds_with_its_pop_up()
    {
        h.PlayLevelUi(4);
        h.Advance(1);

        Gui.ColletableCollected((int)collectableType.boaster);
        h.Step();
        Assert.True(GameManager.isNos);
        Assert.True(h.IsShown(Hud + "/PopUps/Boost"));

        h.Advance(2.1);
        Assert.False(GameManager.isNos);
        Assert.False(h.IsShown(Hud + "/PopUps/Boost"));
    }

    [Fact]
    public void Clock_pulses_only_in_the_last_ten_seconds_and_a_timer_pick_up_stops_it()
    {
        h.PlayLevelUi(4);
        h.Advance(1);
        Assert.False(PulsesWithin(2));

        // Puts the clock inside its last ten seconds without playing the level down to them.
        Gm.timeLeft = 9.5f;
        Assert.True(PulsesWithin(1.5));

        Gui.ColletableCollected((int)collectableType.timer);
        // After 1.5 s of watching, about 8 s are left of the 9.5, so 15 or more can only come from
        // the pick-up.
        Assert.True(Gm.timeLeft >= 15f);
        Assert.True(h.IsShown(Hud + "/PopUps/Timer"));
        // Lets a pulse already under way end before the watch for new ones begins.
        h.Advance(0.5);
        Assert.False(PulsesWithin(2));
    }

    [Fact]
    public void Handbrake_drags_and_lights_the_brakes_and_the_accelerator_lets_go_of_the_drag_only()
    {
        h.PlayLevelUi(4);
        h.Advance(1);
        h.Click(Root + "/StartEngine");
        h.Step();
        var lights = Gui.playerCars[0]!.GetComponent<VehicleLights>()!.brakeLights!;

        // Space and Up run the same operations as the handbrake and the accelerator on screen.
        h.Input.KeysDown.Add(KeyCode.Space);
        h.Step();
        Assert.Equal(GuiManager.HandbrakeDrag, Gui.player!.drag);
        Assert.True(lights.activeSelf);

        h.Input.KeysDown.Add(KeyCode.UpArrow);
        h.Step();
        // With both keys down the accelerator wins over the drag, while Space, still held, keeps
        // the lights on.
        Assert.Equal(GuiManager.RollingDrag, Gui.player.drag);
        Assert.True(lights.activeSelf);

        // Both keys go up in the same frame; the drag must stay at its rolling value and not
        // return to the handbrake's.
        h.Input.KeysDown.Clear();
        h.Step();
        Assert.Equal(GuiManager.RollingDrag, Gui.player.drag);
        Assert.False(lights.activeSelf);

        // The handbrake on screen, held by the pointer, does the same.
        Hold(Pedals + "/Handbrake");
        Assert.Equal(GuiManager.HandbrakeDrag, Gui.player.drag);
        Assert.True(lights.activeSelf);
        h.Input.MouseDown = false;
        h.Step();
        Assert.Equal(GuiManager.RollingDrag, Gui.player.drag);
        Assert.False(lights.activeSelf);
    }

    /// <summary>
    /// Leaves the pointer pressed on the control after one frame. The caller ends the hold by
    /// clearing MouseDown and running another frame.
    /// </summary>
    private void Hold(string path)
    {
        h.Input.PointerPosition = h.Get(path).GetComponent<RectTransform>()!.screenCenter;
        h.Input.MouseDown = true;
        h.Step();
    }

    /// <summary>Whether the clock's pulse plays at any frame in the next <paramref name="seconds"/>.</summary>
    private bool PulsesWithin(double seconds)
    {
        var tween = Gm.clock_imag!.GetComponent<TweenAnimation>()!;
        var end = Time.timeAsDouble + seconds;
        var pulsed = false;
        while (Time.timeAsDouble < end)
        {
            h.Step();
            // The tween is read anew each frame, and a null one counts as not pulsing. The loop
            // does not stop at the first pulse, so game time moves on by the full span whatever
            // the result.
            pulsed |= tween.tween is { isPlaying: true, isComplete: false };
        }
        return pulsed;
    }
}
