/*
 * Plays the game twice over one data folder with mouse clicks and judges each step from
 * screenshots. OpenSettings takes a run from the splash to the settings panel, and Marks turns the
 * row's chosen buttons into a short string. The first run picks and saves; the second gets no
 * graphics option on its command line, so its marks have to come from the data folder.
 */
namespace Tarvo.Desktop.Tests;

/// <summary>
/// The settings panel's GRAPHICS row with the mouse: the automatic choice of this software
/// renderer shows marked, MEDIUM and 50 % are picked, and the next start runs at them and shows them marked.
/// </summary>
public sealed class GraphicsRowWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down): the menu and the row's 60 px high buttons.
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) CalendarDay1Frame = (80, 230, 96, 550);
    private static readonly (int x0, int y0, int x1, int y1) FirstTab = (190, 145, 400, 195);
    private const int CalendarDay1X = 205, CalendarDay1Y = 400, GearX = 88, GearY = 606, RowY = 420;
    private static readonly int[] LevelX = [435, 580, 725];
    private static readonly int[] ScaleX = [885, 975, 1065];

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsTabGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    // The green frame of a chosen button.
    private static bool IsMark(Hsv h) => h.H is > 125 and < 150 && h.S > 0.55f && h.V is > 0.5f and < 0.75f;

    /// <summary>The band just outside a button's edges, where only its mark is drawn.</summary>
    private static bool Marked(WindowShot s, int x, int halfWidth) =>
        s.Share(IsMark, x - halfWidth - 5, RowY - 35, x + halfWidth + 5, RowY - 30) > 0.5;

    /// <summary>
    /// One character a button, left to right: the low level at 75% reads "L--/-S-". For the level
    /// button at 580 the band spans x 508 to 652 and y 385 to 390, just above the button's top edge
    /// (420 - 30) and clear of its neighbours' bands, which end at 507 and start at 653.
    /// </summary>
    private static string Marks(WindowShot s) =>
        string.Concat(LevelX.Select(x => Marked(s, x, 67) ? "L" : "-")) + "/" + string.Concat(ScaleX.Select(x => Marked(s, x, 41) ? "S" : "-"));

    private static bool MenuUp(WindowShot s) => s.Share(IsButtonGreen, PlayButton.x0, PlayButton.y0, PlayButton.x1, PlayButton.y1) > 0.5;

    private static WindowShot OpenSettings(DrivenGame game)
    {
        // Either screen will do: the calendar covers the menu on a first run, but a later start
        // may go straight to the menu.
        Assert.True(DrivenGame.WaitFor(() =>
        {
            var s = game.Screenshot();
            return MenuUp(s) || s.Share(IsTabGold, CalendarDay1Frame.x0, CalendarDay1Frame.y0, CalendarDay1Frame.x1, CalendarDay1Frame.y1) > 0.08;
        }, 45, pollMs: 1000), "neither the menu nor the daily calendar came up after the splash");
        if (!MenuUp(game.Screenshot()))
            Assert.True(game.ClickUntil(CalendarDay1X, CalendarDay1Y, () => MenuUp(game.Screenshot()), secondsEach: 8),
                "claiming day 1 never brought the main menu back");
        Thread.Sleep(1000);
        // The lambda below replaces this shot at each look, so the caller gets the picture last
        // tested for the gold tab. The first value is needed because the compiler does not count
        // an assignment inside a lambda.
        var shot = game.Screenshot();
        Assert.True(game.ClickUntil(GearX, GearY, () => (shot = game.Screenshot()).Share(IsTabGold, FirstTab.x0, FirstTab.y0, FirstTab.x1, FirstTab.y1) > 0.4,
            unchanged: () => MenuUp(game.Screenshot())), "the gear never opened the settings");
        return shot;
    }

    [DrivenWindowFact]
    public void Medium_and_half_scale_picked_with_the_mouse_are_saved_and_in_force_at_the_next_start()
    {
        using (var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--quit-after", "240"))
        {
            var shot = OpenSettings(game);
            // llvmpipe: the low preset at 75 %.
            Assert.Equal("L--/-S-", Marks(shot));

            // Only the level half is compared here; "-L-" also demands that the low button has
            // lost its mark.
            Assert.True(game.ClickUntil(LevelX[1], RowY, () => Marks(shot = game.Screenshot()).StartsWith("-L-")), $"MEDIUM never got its mark: {Marks(shot)}");
            Assert.True(game.ClickUntil(ScaleX[0], RowY, () => Marks(shot = game.Screenshot()) == "-L-/S--"), $"50% never got its mark: {Marks(shot)}");
            game.Keep("graphics-row");
            // Read while the game is still running, so the choice must reach the file when it is
            // picked, not at exit.
            var saved = File.ReadAllText(dir.File("data/graphics.json"));
            Assert.Contains("\"quality\": \"medium\"", saved);
            Assert.Contains("\"renderScale\": \"50\"", saved);
        }

        using (var again = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--quit-after", "240"))
        {
            var shot = OpenSettings(again);
            Assert.Equal("-L-/S--", Marks(shot));
        }
        // The marks show only what the panel displays; this log line is the game's own report of
        // the preset and 3D scale.
        var log = File.ReadAllText(dir.File("data/debug.log"));
        Assert.Contains("medium preset, 3D at 50%", log);
    }
}
