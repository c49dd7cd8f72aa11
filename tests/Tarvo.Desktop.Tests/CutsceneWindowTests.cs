using System.Diagnostics;
using Xunit.Abstractions;

namespace Tarvo.Desktop.Tests;

/// <summary>A city level's cut-scene in the window, met by driving into it with real keys and skipped with a real click.</summary>
public sealed class CutsceneWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // START ENGINE: a green pill at the bottom right.
    private static bool IsGreenButton(Hsv c) => c.H is > 110 and < 160 && c.S > 0.45f && c.V > 0.45f;

    private static double EngineButton(WindowShot s) => s.Share(IsGreenButton, 940, 560, 1210, 650);

    // The pedals: dark rubber faces at the bottom right.
    private static double Pedals(WindowShot s) => s.Share(h => h.IsDark, 1000, 520, 1280, 720);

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
    private static double Difference(WindowShot a, WindowShot b)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < 500; y += 4)
            for (var x = 0; x < 1280; x += 4)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                sum += (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2)) / (3.0 * 255.0);
                n++;
            }
        return sum / n;
    }

    private static WindowShot ShotWhen(DrivenGame game, Func<WindowShot, bool> shows, double seconds, string what)
    {
        WindowShot? last = null;
        var ok = DrivenGame.WaitFor(() => shows(last = game.Screenshot()), seconds, pollMs: 300);
        Assert.True(ok, $"the window never showed {what}");
        return last!;
    }

    [DrivenWindowFact]
    public void In_city_24_the_vehicle_drives_into_its_cut_scene_SKIP_is_clicked_and_it_drives_on()
    {
        using var game = new DrivenGame(dir.File("data"), "--play", "city:24", "--consent", "not-required", "--ads-fill", "0");

        // The opening flight lands on the engine lesson of a fresh save: E, then the pedals.
        ShotWhen(game, s => EngineButton(s) > 0.4, 90, "START ENGINE after the opening flight");
        Assert.True(game.KeyUntil("e", () => EngineButton(game.Screenshot()) < 0.05, () => EngineButton(game.Screenshot()) > 0.4),
            "START ENGINE is still up after E");
        var driving = ShotWhen(game, s => Pedals(s) > 0.1, 10, "the driving controls");
        Assert.True(SkipShown(driving) < 0.02, "SKIP is up before the cut-scene");

        // Up held drives into the volume a little way down the street: the cut-scene takes the screen.
        Xdo("keydown", "Up");
        WindowShot cut;
        try
        {
            cut = ShotWhen(game, s => SkipShown(s) > 0.15, 30, "SKIP");
        }
        finally
        {
            Xdo("keyup", "Up");
        }
        game.Keep("cutscene-skip");
        var still = game.Screenshot();

        var (x, y) = SkipCentre(cut);
        Assert.True(game.ClickUntil(x, y, () => SkipShown(game.Screenshot()) < 0.02), "SKIP is still up after the click");
        var back = ShotWhen(game, s => Pedals(s) > 0.1, 10, "the driving controls after the skip");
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
