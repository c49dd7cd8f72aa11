/*
 * Presses the horn by key, gamepad and screen, in the garage and in a level, and counts how often
 * the chosen clip was played. Setup opens the place and hands back the way to press and the audio
 * sources to look at, so one test body serves all the cases. The chosen horn is saved before
 * Setup, and the record is emptied after the place has opened. HornTests puts the recording
 * backend in first, as sounds played before that would not be counted.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;
using static Tarvo.Game.Tests.CustomizeKit;

namespace Tarvo.Game.Tests;

/// <summary>The vehicle's chosen horn, heard through a recording audio backend.</summary>
public sealed class HornTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly RecordingAudio audio = new();

    public HornTests() =>
        h.Host.Runtime.Backends = new Backends { Render = new HeadlessRender(1280, 720), Audio = audio, Input = h.Input };

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Plays are matched by clip name, so the horns need names that differ for the counts to tell
    /// them apart.
    /// </summary>
    private int Heard(AudioClip clip) => audio.Played.Count(n => n == clip.name);

    /// <summary>Where the player is, how they press the horn, and the source it must sound from.</summary>
    private (Action press, Func<AudioSource> source, AudioSource model) Setup(string place, string device)
    {
        if (place == "menu")
        {
            var m = h.OpenGarage();
            var model = m.cars[0]!.GetComponent<AudioSource>()!;
            Action press = device switch
            {
                "key" => () => h.Input.TapKey(KeyCode.H),
                "pad" => () => h.Input.TapButton(GamepadButton.LeftStick),
                _ => () =>
                {
                    // The HORN tab sounds the horn each time it is pressed.
                    h.OpenTab(Main.HornTab);
                },
            };
            // In the garage the horn sounds from the model itself, so the expected source and the
            // model are the same object.
            return (press, () => model, model);
        }
        var gui = h.LaunchLevel();
        var car = gui.playerCars[0]!;
        Action levelPress = device switch
        {
            "key" => () => h.Input.TapKey(KeyCode.H),
            "pad" => () => h.Input.TapButton(GamepadButton.LeftStick),
            _ => () => h.Click(LevelUi.CanvasName + "/HUD/HornBtn"),
        };
        // The source is wrapped in a function so that it is looked up when checked, not at setup.
        // The car's own source comes along to show that it stays silent.
        return (levelPress, () => GameManager.instance!.playHornAudioSource!, car.GetComponent<AudioSource>()!);
    }

    [Theory]
    [InlineData("menu", "key")]
    [InlineData("menu", "pad")]
    [InlineData("menu", "tab")]
    [InlineData("level", "key")]
    [InlineData("level", "pad")]
    [InlineData("level", "button")]
    public void The_chosen_horn_sounds_once_per_press_and_never_over_itself(string place, string device)
    {
        // Vehicle 0 gets horn 2, an index from 0 into Synth.Horns.
        SaveStore.SetInt(SaveKeys.PlayerSelectedHorn(0), 2);
        var (press, source, model) = Setup(place, device);
        var horn = Synth.Horns()[2];
        h.Advance(1);
        audio.Played.Clear();

        press();
        h.Step();
        Assert.Equal(1, Heard(horn));
        Assert.True(source().IsPlayingOneShot(horn));
        if (place == "level") Assert.False(model.IsPlayingOneShot(horn), "in a level the horn sounds from the level's horn source");

        // Pressed again while it sounds: nothing more.
        press();
        h.Step();
        h.Step();
        Assert.Equal(1, Heard(horn));

        // Waits out the clip plus a margin, since a press while the horn still sounds is ignored.
        h.Advance(horn.length + 0.2);
        press();
        h.Step();
        Assert.Equal(2, Heard(horn));
        Assert.All(Synth.Horns().Where(c => c != horn), other => Assert.Equal(0, Heard(other)));
    }

    [Fact]
    public void A_horn_tile_saves_and_sounds_its_horn_and_the_engine_loop_does_not_stop_it()
    {
        var m = h.OpenGarage();
        var model = m.cars[0]!.GetComponent<AudioSource>()!;
        // The model's own source also carries the engine loop.
        model.clip = Synth.EngineLoop();
        model.loop = true;
        model.Play();
        h.OpenTab(Main.HornTab);
        // Opening the tab sounds the saved horn too, so the record is emptied afterwards and only
        // the tile's sound is counted.
        h.Advance(1);
        audio.Played.Clear();

        h.Click(Tile(Main.HornTab, 3));
        Assert.Equal(1, Heard(Synth.Horns()[3]));
        Assert.Equal(3, Int(SaveKeys.PlayerSelectedHorn(0)));
        // Horn and engine loop share this source; the horn has to play over the loop without
        // replacing or stopping it.
        Assert.True(model.isPlaying);
    }
}
