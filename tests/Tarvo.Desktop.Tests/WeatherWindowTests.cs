namespace Tarvo.Desktop.Tests;

/// <summary>
/// The levels' looks in a window, told apart by their screenshots: the bright blue day with
/// leaves blowing across it, the warm sky and dimmer ground of an evening track, and the pale
/// haze of a foggy one.
/// </summary>
public sealed class WeatherWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Regions clear of the HUD: a strip of sky under the top edge, grass left of the road.
    private static readonly (int x0, int y0, int x1, int y1) SkyBand = (0, 0, 1280, 12), Grass = (0, 420, 380, 540);
    // Ground just behind the vehicle, above the start-engine hint; ground and hills under the horizon, right.
    private static readonly (int x0, int y0, int x1, int y1) Ground = (420, 420, 860, 475), Far = (880, 150, 1280, 210);

    /// <summary>The level's view after a few seconds; a city level's after its opening flight has landed.</summary>
    private WindowShot Shot(string level)
    {
        var shot = dir.File(level.Replace(':', '_') + ".png");
        var after = level.StartsWith("city", StringComparison.Ordinal) ? 12 : 6;
        var run = CliProcess.Run("--data-dir", dir.File("data_" + level.Replace(':', '_')), "--consent", "not-required",
            "--play", level, "--screenshot", shot, "--screenshot-after", after.ToString(), "--quit-after", (after + 1).ToString());
        Assert.True(run.ExitCode == 0, $"{level}: exit {run.ExitCode}: {run.Stderr}");
        return WindowShot.Load(shot);
    }

    [WindowFact]
    public void Day_evening_and_fog_levels_look_different_at_a_glance()
    {
        // Tricky 5 falls to evening, tricky 8 lies in fog, tricky 2 is a plain day on the same
        // kind of track; offroad 1 is a day with leaves blowing.
        var day = Shot("tricky:2");
        var leafy = Shot("offroad:1");
        var evening = Shot("tricky:5");
        var fog = Shot("tricky:8");

        var (daySky, eveSky, fogSky) = (Mean(day, SkyBand), Mean(evening, SkyBand), Mean(fog, SkyBand));
        var (dayGround, eveGround, fogGround) = (Mean(day, Ground), Mean(evening, Ground), Mean(fog, Ground));
        var seen = $"sky day {daySky}, evening {eveSky}, fog {fogSky}; ground day {dayGround}, evening {eveGround}, fog {fogGround}";

        // Day: a blue sky over a sunlit track.
        Assert.True(daySky.b > daySky.r + 0.08, "day sky is blue: " + seen);
        Assert.True(Luma(dayGround) > 0.5, "day track is sunlit: " + seen);
        // Evening: a warm sky; the same track dimmer under the low sun.
        Assert.True(eveSky.r - eveSky.b > daySky.r - daySky.b + 0.3, "evening sky is warmer than the day's: " + seen);
        Assert.True(Luma(eveGround) < Luma(dayGround) * 0.85, "evening track is darker: " + seen);
        // Fog: a pale grey sky, and the land towards the horizon washed out to the same haze.
        var (dayFar, fogFar) = (Mean(day, Far), Mean(fog, Far));
        seen += $"; far day {dayFar}, fog {fogFar}";
        Assert.True(Luma(fogSky) > 0.7 && Spread(fogSky) < Spread(daySky) / 2, "fog sky is pale and grey: " + seen);
        Assert.True(Luma(fogFar) > 0.5 && Spread(fogFar) < Spread(dayFar) / 2, "far ground fades into the fog: " + seen);

        // The day's off-road leaves are blowing; the tricky tracks have none.
        static bool Leaf(Hsv h) => h.H is > 15 and < 40 && h.S > 0.6f && h.V > 0.5f;
        // Solid specks only: the blended edges of the evening's red barriers have the leaves' hue.
        var dayLeaves = leafy.SolidShare(Leaf, 2, 0, 150, 1280, 420);
        var eveLeaves = evening.SolidShare(Leaf, 2, 0, 150, 1280, 420);
        Assert.True(dayLeaves > 0.001 && eveLeaves < dayLeaves / 4, $"leaves: day {dayLeaves:P3}, evening {eveLeaves:P3}");
    }

    [WindowFact]
    public void Night_and_rain_levels_are_dark_and_grey_and_the_tricky_night_has_its_head_lights_on()
    {
        var day = Shot("offroad:1");
        var night = Shot("tricky:7");
        // An off-road rain level beside the off-road day: a city level opens with its flight.
        var rain = Shot("offroad:8");

        var (daySky, nightSky, rainSky) = (Mean(day, SkyBand), Mean(night, SkyBand), Mean(rain, SkyBand));
        var (dayGrass, nightGrass, rainGrass) = (Mean(day, Grass), Mean(night, Grass), Mean(rain, Grass));
        var seen = $"sky day {daySky}, night {nightSky}, rain {rainSky}; ground day {dayGrass}, night {nightGrass}, rain {rainGrass}";

        Assert.True(Luma(nightSky) < Luma(daySky) * 0.35 && Luma(nightGrass) < Luma(dayGrass) * 0.35, "night is dark: " + seen);
        Assert.True(Spread(rainSky) < Spread(daySky) / 2 && Spread(rainGrass) < Spread(dayGrass) / 2, "rain is grey: " + seen);
        Assert.True(Luma(rainGrass) > Luma(nightGrass) * 2, "rain is not night: " + seen);

        // The beams light the barriers ahead of the car; the night around them stays dark.
        static bool Lit(Hsv h) => h.V > 0.55f;
        var ahead = night.Share(Lit, 380, 150, 900, 240);
        var aside = night.Share(Lit, 0, 420, 380, 540);
        Assert.True(ahead > 0.03 && aside < 0.01, $"lit ahead {ahead:P2}, beside {aside:P2}");
        // Rain drops falling in front of the hazy scene: pale streaks over the trees left of the road.
        static bool Drop(Hsv h) => h.S < 0.2f && h.V > 0.55f;
        var drops = rain.Share(Drop, 0, 230, 380, 420);
        var dryDrops = day.Share(Drop, 0, 230, 380, 420);
        Assert.True(drops > dryDrops, $"drops: rain {drops:P3}, day {dryDrops:P3}");
    }

    private static (double r, double g, double b) Mean(WindowShot img, (int x0, int y0, int x1, int y1) box)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = box.y0; y < box.y1; y++)
            for (var x = box.x0; x < box.x1; x++)
            {
                var (pr, pg, pb) = img.At(x, y);
                r += pr; g += pg; b += pb;
                n++;
            }
        return (Math.Round(r / n / 255, 3), Math.Round(g / n / 255, 3), Math.Round(b / n / 255, 3));
    }

    private static double Luma((double r, double g, double b) c) => 0.3 * c.r + 0.59 * c.g + 0.11 * c.b;

    private static double Spread((double r, double g, double b) c) =>
        Math.Max(c.r, Math.Max(c.g, c.b)) - Math.Min(c.r, Math.Min(c.g, c.b));
}
