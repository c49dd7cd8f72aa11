namespace Tarvo.Desktop.Tests;

/// <summary>Off-road level 1 in the window with the autopilot driving, judged by screenshots while driving and at the finish.</summary>
public sealed class LevelWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    private CliProcess.Outcome PlayLevel1(string shot, double shotAfter, params string[] extra) =>
        CliProcess.Run([
            "--data-dir", dir.File("data-" + Path.GetFileNameWithoutExtension(shot)),
            "--play", "offroad:1", "--autopilot", "--consent", "not-required",
            "--screenshot", shot, "--screenshot-after", shotAfter.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--quit-after", (shotAfter + 2).ToString(System.Globalization.CultureInfo.InvariantCulture),
            .. extra,
        ]);

    // The HUD's chips: a dark slate over the sky.
    private static bool IsChip(Hsv c) => c.H is > 180 and < 250 && c.S < 0.5f && c.V is > 0.15f and < 0.6f;

    // The dirt road: a light brown.
    private static bool IsRoad(Hsv c) => c.H is > 20 and < 45 && c.S is > 0.2f and < 0.65f && c.V is > 0.4f and < 0.85f;

    // The completion card: deep navy.
    private static bool IsCard(Hsv c) => c.H is > 200 and < 245 && c.S > 0.25f && c.V is > 0.06f and < 0.35f;

    [WindowFact]
    public void While_the_autopilot_drives_the_screen_shows_the_HUD_the_road_the_vehicle_and_the_controls()
    {
        var shot = dir.File("driving.png");

        var run = PlayLevel1(shot, 6);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var img = WindowShot.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        AssertShare(img, IsChip, 0.4, "the level chip at the top", 500, 20, 780, 70);
        AssertShare(img, IsChip, 0.3, "the pause button's chip", 30, 90, 100, 160);
        AssertShare(img, IsRoad, 0.3, "the road ahead of the vehicle", 380, 430, 980, 720);
        // The first garage vehicle, red, from behind in the middle of the picture.
        AssertShare(img, h => h.IsRed, 0.3, "the vehicle", 500, 190, 780, 410);
        AssertShare(img, h => h.IsRed, 0, "no red at the far left", 0, 150, 300, 500, atMost: 0.01);
        AssertShare(img, h => h.IsSky, 0.1, "sky above the hills", 0, 0, 1280, 80);
        AssertShare(img, h => h.IsWhite, 0.03, "the steering arrows", 0, 520, 380, 720);
        AssertShare(img, h => h.IsDark, 0.08, "the pedals", 980, 500, 1280, 720);
    }

    [WindowFact]
    public void Once_the_goal_is_reached_the_completion_panel_covers_the_hidden_world()
    {
        var shot = dir.File("complete.png");

        // No ad fills, so the panel itself is on top when the picture is taken.
        var run = PlayLevel1(shot, 40, "--ads-fill", "0");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var img = WindowShot.Load(shot);
        AssertShare(img, IsCard, 0.5, "the completion card", 300, 160, 980, 560);
        AssertShare(img, h => h.IsYellow, 0.08, "its yellow title", 430, 170, 850, 225);
        AssertShare(img, h => h.IsGreenButton, 0.5, "the Continue button", 490, 460, 790, 530);
        // Behind the dim the level and the vehicle are gone.
        AssertShare(img, h => h.IsDark, 0.95, "the dimmed world at the left", 0, 200, 270, 700);
        AssertShare(img, h => h.IsRed, 0, "no vehicle", 0, 150, 1280, 720, atMost: 0.01);
    }

    private static void AssertShare(WindowShot img, Func<Hsv, bool> family, double atLeast, string what,
        int x0, int y0, int x1, int y1, double atMost = 1.0)
    {
        var share = img.Share(family, x0, y0, x1, y1);
        Assert.True(share >= atLeast && share <= atMost, $"{what}: {share:P2} of the region, expected {atLeast:P2} to {atMost:P2}");
    }
}
