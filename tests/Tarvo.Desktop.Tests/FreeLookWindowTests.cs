namespace Tarvo.Desktop.Tests;

/// <summary>
/// The garage's free look played with a real mouse: LOOK hides the garage, a drag with the button
/// held turns the view round the vehicle, the cross brings the garage back.
/// </summary>
public sealed class FreeLookWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down).
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) SelectButton = (960, 375, 1210, 455);
    private static readonly (int x0, int y0, int x1, int y1) CalendarDay1Frame = (80, 230, 96, 550);
    private static readonly (int x0, int y0, int x1, int y1) Hint = (340, 30, 940, 76);
    private static readonly (int x0, int y0, int x1, int y1) Cross = (1190, 30, 1240, 80);

    // The backdrop (hills, pines, rocks) to the sides of the turntable, which turns on its own.
    private static readonly (int x0, int y0, int x1, int y1)[] Backdrop = [(0, 120, 300, 330), (980, 120, 1280, 330)];

    private const int CalendarDay1X = 205, CalendarDay1Y = 400, PlayX = 640, PlayY = 604, LookX = 410, LookY = 51, CrossX = 1215, CrossY = 55;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsCrossRed(Hsv h) => (h.H < 15 || h.H > 345) && h.S > 0.6f && h.V > 0.6f;

    /// <summary>Mean difference per channel (0..255) of two shots over the backdrop.</summary>
    private static double BackdropChange(WindowShot a, WindowShot b)
    {
        double sum = 0;
        long n = 0;
        foreach (var (x0, y0, x1, y1) in Backdrop)
            for (var y = y0; y < y1; y += 2)
                for (var x = x0; x < x1; x += 2)
                {
                    var (r1, g1, b1) = a.At(x, y);
                    var (r2, g2, b2) = b.At(x, y);
                    sum += Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2);
                    n += 3;
                }
        return sum / n;
    }

    [DrivenWindowFact]
    public void In_the_garage_a_mouse_drag_turns_the_free_look_and_the_cross_brings_the_garage_back()
    {
        using var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--play", "menu", "--quit-after", "120");

        // A first run opens the daily calendar over the menu: the player claims day 1, then PLAY opens the garage.
        Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, 45, pollMs: 1000),
            "the daily calendar never opened on day 1");
        Assert.True(game.ClickUntil(CalendarDay1X, CalendarDay1Y, () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5,
            unchanged: () => ShareOf(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, secondsEach: 8),
            "claiming day 1 never brought the main menu back");
        Assert.True(game.ClickUntil(PlayX, PlayY, () => ShareOf(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5), "PLAY never opened the garage");

        Assert.True(game.ClickUntil(LookX, LookY, () => ShareOf(game.Screenshot(), IsCrossRed, Cross) > 0.3,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4), "LOOK never opened the free look");
        var looking = game.Screenshot();
        game.Keep("freelook-before");
        Assert.True(ShareOf(looking, IsButtonGreen, SelectButton) < 0.05, "the garage's SELECT is still shown in the free look");
        Assert.True(ShareOf(looking, IsGold, Hint) > 0.02, "the free look's hint is not shown");
        // Nothing held: the backdrop stands still between two looks.
        Thread.Sleep(1000);
        var still = BackdropChange(looking, game.Screenshot());

        WindowShot turned = looking;
        var change = 0.0;
        for (var attempt = 0; attempt < 3 && change < Math.Max(12.0, still * 4); attempt++)
        {
            game.Drag(500, 420, 860, 380);
            Thread.Sleep(800);
            turned = game.Screenshot();
            change = BackdropChange(looking, turned);
        }
        game.Keep("freelook-after");
        Assert.True(change > Math.Max(12.0, still * 4), $"the drag did not turn the view: the backdrop changed by {change:F1} (by {still:F1} standing still)");

        Assert.True(game.ClickUntil(CrossX, CrossY, () => ShareOf(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4,
            unchanged: () => ShareOf(game.Screenshot(), IsCrossRed, Cross) > 0.3), "the cross never brought the garage back");
        game.Keep("freelook-back");
    }
}
