using System.Globalization;

namespace Tarvo.Desktop.Tests;

/// <summary>City traffic in the window: the oncoming car seen from the standing vehicle, a second apart.</summary>
public sealed class TrafficWindowTests(Xunit.Abstractions.ITestOutputHelper output) : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // The first traffic car of a level is painted purple, a colour nothing else in a city level has.
    private static bool IsTrafficPaint(Hsv c) => c.H is > 255 and < 305 && c.S > 0.45f && c.V > 0.3f;

    private WindowShot ShotAt(double seconds)
    {
        var shot = dir.File($"city24-{seconds}.png");
        var run = CliProcess.Run([
            "--data-dir", dir.File("data-" + seconds.ToString(CultureInfo.InvariantCulture)),
            "--play", "city:24", "--consent", "not-required",
            "--screenshot", shot, "--screenshot-after", seconds.ToString(CultureInfo.InvariantCulture),
            "--quit-after", (seconds + 1).ToString(CultureInfo.InvariantCulture),
        ]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        return WindowShot.Load(shot);
    }

    [WindowFact]
    public void The_oncoming_city_car_is_nearer_a_second_later()
    {
        // The vehicle stands at the start with its engine off; the car drives down the street toward it.
        var first = ShotAt(14);
        var second = ShotAt(15);
        var before = first.Share(IsTrafficPaint, 380, 80, 900, 330);
        var after = second.Share(IsTrafficPaint, 380, 80, 900, 330);
        output.WriteLine($"traffic paint: {before:P3} of the street at 14 s, {after:P3} at 15 s");
        Assert.True(before > 0.0005, $"no traffic car up the street at 14 s ({before:P3} of the region)");
        Assert.True(after > before * 1.2, $"the car did not come nearer: {before:P3} of the region at 14 s, {after:P3} at 15 s");
        // Nothing purple anywhere else: the share is the car's.
        Assert.True(second.Share(IsTrafficPaint, 0, 400, 1280, 720) < 0.001, "traffic paint below the street");
    }
}
