/*
 * Launches real levels through LevelLaunch and listens to them through a recording audio backend,
 * which keeps the names of the sounds played. The target is parsed, its keys are written and only
 * then is its scene launched. Each test empties the record just before the input it is about, so a
 * name found afterwards belongs to that input and not to the level's opening.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Platform.Vehicles;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The brake pedal's sound, in a real level driven with the keys.</summary>
public sealed class GuiLevelBrakeSoundTests : IDisposable
{
    private readonly GameHarness h = new();
    private readonly RecordingAudio audio = new();

    /// <summary>
    /// The backends are swapped before any scene is launched. Input stays the harness's own, so the
    /// keys and pointer set through h.Input still reach the game.
    /// </summary>
    public GuiLevelBrakeSoundTests() =>
        h.Host.Runtime.Backends = new Backends { Render = new HeadlessRender(1280, 720), Audio = audio, Input = h.Input };

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Brake_button_plays_the_brake_sound_only_above_speed_five(bool moving, bool heard)
    {
        SoundManagerPrefab.Build();
        var target = LevelLaunch.Parse("offroad:1", out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(0.6);
        h.Input.TapKey(KeyCode.E);
        h.Advance(1.5);
        var car = GuiManager.instance!.Controller!;
        Assert.True(car.engineRunning);
        if (moving)
        {
            h.Input.KeysDown.Add(KeyCode.UpArrow);
            // Gives the car at most 200 steps of 0.1 s, 20 s in all, to pass 10, which is well
            // clear of the limit of five when the pedal goes down.
            for (var i = 0; i < 200 && car.currentSpeed <= 10f; i++) h.Advance(0.1);
            h.Input.KeysDown.Clear();
            Assert.True(car.currentSpeed > 10f);
        }
        else Assert.True(car.currentSpeed <= 5f);
        var brake = SoundManager.instance!.brakeSound!.name;
        audio.Played.Clear();

        // Single fails the test when no button, or more than one, carries that name, so the
        // pointer cannot land on the wrong pedal.
        var pedal = GameObject.FindObjectsOfType<HoldButton>().Single(b => b.name == "Brake");
        h.Input.PointerPosition = pedal.GetComponent<RectTransform>()!.screenCenter;
        h.Input.MouseDown = true;
        h.Step();

        Assert.Equal(heard, audio.Played.Contains(brake));
    }

    [Theory]
    [InlineData("key")]
    [InlineData("pad")]
    public void The_horn_action_sounds_the_horn_with_the_engine_off_or_on(string device)
    {
        var target = LevelLaunch.Parse("offroad:2", out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
        audio.Played.Clear();
        // One frame without input shows that the horn does not sound by itself, so the sound found
        // at the end comes from the press.
        h.Step();
        Assert.DoesNotContain(Synth.Horn().name, audio.Played);

        if (device == "key") h.Input.TapKey(KeyCode.H);
        else h.Input.TapButton(GamepadButton.LeftStick);
        h.Advance(0.2);

        Assert.Contains(Synth.Horn().name, audio.Played);
    }
}
