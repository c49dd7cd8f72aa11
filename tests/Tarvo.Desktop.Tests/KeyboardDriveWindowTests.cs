using System.Diagnostics;

namespace Tarvo.Desktop.Tests;

/// <summary>A level in the window driven with real key presses, held as a person holds them.</summary>
public sealed class KeyboardDriveWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private DrivenGame Play(string level) =>
        new(dir.File("data-" + level.Replace(':', '-')), "--play", level, "--consent", "not-required", "--ads-fill", "0");

    /// <summary>How much the picture of the world (between the HUD and the controls) differs, 0..1.</summary>
    private static double Difference(WindowShot a, WindowShot b) => a.Difference(b, 360, 180, 920, 520, step: 4);

    [DrivenWindowFact]
    public void Off_road_1_starts_with_E_and_drives_off_while_Up_is_held()
    {
        using var game = Play("offroad:1");
        var waiting = game.ShotWhen(s => DrivingHud.EngineButton(s) > 0.4, 60, "START ENGINE");
        Assert.True(DrivingHud.Pedals(waiting) < 0.25, "the pedals are up before the engine runs");

        Keys.HoldUntil("e", () => DrivingHud.EngineButton(game.Screenshot()) < 0.05, "START ENGINE is still up after E");
        game.ShotWhen(s => DrivingHud.Pedals(s) > 0.1, 10, "the driving controls");
        AssertDrivesOff(game);
    }

    [DrivenWindowFact]
    public void City_21_lands_its_opening_flight_on_the_engine_lesson_and_drives_off_after_E()
    {
        using var game = Play("city:21");
        // A fresh save: after the flight over the level the engine stops for its lesson.
        var lesson = game.ShotWhen(s => DrivingHud.EngineButton(s) > 0.4, 60, "START ENGINE after the opening flight");
        Assert.True(DrivingHud.Pedals(lesson) < 0.25, "the pedals are up before the engine runs");
        Keys.HoldUntil("e", () => DrivingHud.EngineButton(game.Screenshot()) < 0.05, "START ENGINE is still up after E");
        game.ShotWhen(s => DrivingHud.Pedals(s) > 0.1, 10, "the driving controls");
        AssertDrivesOff(game);
    }

    /// <summary>
    /// Right held alone turns only the front wheels: the view stays. With Up held too the vehicle
    /// drives off and round the bend, and the view swings.
    /// </summary>
    private static void AssertDrivesOff(DrivenGame game)
    {
        var before = game.Screenshot();
        Keys.Down("Right");
        Thread.Sleep(1500);
        var steered = game.Screenshot();
        Keys.Up("Right");
        Assert.True(Difference(before, steered) < 0.05, $"the view moved with the vehicle standing ({Difference(before, steered):P1})");

        Keys.Down("Up");
        Thread.Sleep(3000);
        Keys.Down("Right");
        Thread.Sleep(1500);
        var driven = game.Screenshot();
        Keys.Up("Right");
        Keys.Up("Up");
        Assert.True(Difference(steered, driven) > 0.08, $"Up and Right held moved nothing on screen ({Difference(steered, driven):P1})");
    }

    /// <summary>Real key events to the focused game window, through xdotool.</summary>
    private static class Keys
    {
        public static void Down(string key) => Xdo("keydown", key);

        public static void Up(string key) => Xdo("keyup", key);

        /// <summary>Holds a key the way a person presses it (a good part of a second), again until the screen shows it took.</summary>
        public static void HoldUntil(string key, Func<bool> took, string failure)
        {
            for (var i = 0; i < 3; i++)
            {
                Down(key);
                Thread.Sleep(600);
                Up(key);
                if (DrivenGame.WaitFor(took, 5, pollMs: 500)) return;
            }
            Assert.Fail(failure);
        }

        private static void Xdo(params string[] args)
        {
            var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in args) start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            if (!p.WaitForExit(10_000)) p.Kill();
        }
    }
}
