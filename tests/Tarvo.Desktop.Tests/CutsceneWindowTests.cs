using System.Diagnostics;
using Xunit.Abstractions;

namespace Tarvo.Desktop.Tests;

/// <summary>A city level's cut-scene in the window, met by driving into it with real keys and skipped with a real click.</summary>
public sealed class CutsceneWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // SKIP: a gold button in the top-right corner, where the HUD's counters are while it is up.
    private const int SkipX0 = 1000, SkipY0 = 0, SkipX1 = 1280, SkipY1 = 160;

    private static double SkipShown(WindowShot s) => s.Share(h => h.IsYellow, SkipX0, SkipY0, SkipX1, SkipY1);

    /// <summary>The middle of the gold in the corner: where SKIP is drawn.</summary>
    private static (int x, int y) SkipCentre(WindowShot s)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = SkipY0; y < SkipY1; y++)
            for (var x = SkipX0; x < SkipX1; x++)
            {
                var (r, g, b) = s.At(x, y);
                if (!Hsv.Of(r, g, b).IsYellow) continue;
                sx += x;
                sy += y;
                n++;
            }
        Assert.True(n > 0, "no SKIP on screen");
        return ((int)(sx / n), (int)(sy / n));
    }

    /// <summary>How much the picture above the controls differs, 0..1 (the HUD is the same in both).</summary>
    private static double Difference(WindowShot a, WindowShot b) => a.Difference(b, 0, 0, 1280, 500, step: 4);

    [DrivenWindowFact]
    public void In_city_24_the_vehicle_drives_into_its_cut_scene_SKIP_is_clicked_and_it_drives_on()
    {
        using var game = new DrivenGame(dir.File("data"), "--play", "city:24", "--consent", "not-required", "--ads-fill", "0");

        // The opening flight lands on the engine lesson of a fresh save: E, then the pedals.
        game.ShotWhen(s => DrivingHud.EngineButton(s) > 0.4, 90, "START ENGINE after the opening flight");
        Assert.True(game.KeyUntil("e", () => DrivingHud.EngineButton(game.Screenshot()) < 0.05, () => DrivingHud.EngineButton(game.Screenshot()) > 0.4),
            "START ENGINE is still up after E");
        var driving = game.ShotWhen(s => DrivingHud.Pedals(s) > 0.1, 10, "the driving controls");
        Assert.True(SkipShown(driving) < 0.02, "SKIP is up before the cut-scene");

        // Up held drives into the volume a little way down the street: the cut-scene takes the screen.
        Xdo("keydown", "Up");
        WindowShot cut;
        try
        {
            cut = game.ShotWhen(s => SkipShown(s) > 0.15, 30, "SKIP");
        }
        finally
        {
            Xdo("keyup", "Up");
        }
        game.Keep("cutscene-skip");
        var still = game.Screenshot();

        var (x, y) = SkipCentre(cut);
        Assert.True(game.ClickUntil(x, y, () => SkipShown(game.Screenshot()) < 0.02), "SKIP is still up after the click");
        var back = game.ShotWhen(s => DrivingHud.Pedals(s) > 0.1, 10, "the driving controls after the skip");
        game.Keep("after-skip");
        Assert.True(Difference(still, back) > 0.05, $"the driving view did not come back ({Difference(still, back):P1})");

        // And the vehicle drives on.
        Xdo("keydown", "Up");
        Thread.Sleep(3000);
        var driven = game.Screenshot();
        Xdo("keyup", "Up");
        game.Keep("driven-on");
        output.WriteLine($"cut-scene to driving view {Difference(still, back):P1}, driven on {Difference(back, driven):P1}");
        Assert.True(Difference(back, driven) > 0.03, $"Up held after the skip moved nothing on screen ({Difference(back, driven):P1})");
    }

    private static void Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        if (!p.WaitForExit(10_000)) p.Kill();
    }
}
