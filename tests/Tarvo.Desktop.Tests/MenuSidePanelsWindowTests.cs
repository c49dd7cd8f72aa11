/*
 * Plays the game in a real window and learns its state only from screenshots: each panel is
 * recognised by the share of a colour inside a fixed rectangle. The predicates MenuUp, QuitUp,
 * BeforeExitUp and RateUp say which panel is showing, and each click or key press is tied to the
 * panel it should leave and the one it should reach. Two launches run one after the other on the
 * same data directory, and the saved play time is read straight from the save database once a game
 * has exited.
 */
namespace Tarvo.Desktop.Tests;

/// <summary>
/// The menu's side panels with the real mouse and keys: the rate panel from its button, Esc to
/// the quit panel, NO THANKS to the before-exit panel and back, then Esc and QUIT end the game
/// with exit code 0. A second launch finds the play time the first one saved and goes on from it.
/// </summary>
public sealed class MenuSidePanelsWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down).
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) CalendarDay1Frame = (80, 230, 96, 550);
    private static readonly (int x0, int y0, int x1, int y1) QuitButton = (640, 478, 860, 534);
    private static readonly (int x0, int y0, int x1, int y1) FreeGoldButton = (560, 344, 800, 392);
    private static readonly (int x0, int y0, int x1, int y1) BlueTile = (250, 280, 430, 420);
    private static readonly (int x0, int y0, int x1, int y1) OrangeTile = (710, 280, 890, 420);
    private static readonly (int x0, int y0, int x1, int y1) RateStars = (450, 262, 830, 318);
    private static readonly (int x0, int y0, int x1, int y1) TrackSlots = (734, 306, 926, 392);
    private static readonly (int x0, int y0, int x1, int y1) TrackClock = (822, 274, 924, 298);
    private const int CalendarDay1X = 205, CalendarDay1Y = 400;
    private const int RateX = 690, RateY = 288, RateCloseX = 947, RateCloseY = 173;
    private const int MissOutX = 450, MissOutY = 506, QuitX = 750, QuitY = 506, ContinueX = 420, ContinueY = 522;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    /// <summary>
    /// Gold ends and orange begins at hue 38, with both bounds exclusive, so no pixel counts as
    /// both.
    /// </summary>
    private static bool IsGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsOrange(Hsv h) => h.H is > 20 and < 38 && h.S > 0.7f && h.V > 0.8f;

    private static bool IsBlue(Hsv h) => h.H is > 205 and < 225 && h.S > 0.65f && h.V > 0.75f;

    // The slots' slate blue.
    private static bool IsSlot(Hsv h) => h.H is > 205 and < 235 && h.S is > 0.35f and < 0.7f && h.V is > 0.25f and < 0.45f;

    /// <summary>
    /// The upper and lower limits on brightness matter here: a green of value 0.7 dimmed to half
    /// becomes 0.35 and no longer counts, so a button behind a dimming layer does not read as an
    /// open menu.
    /// </summary>
    private static bool MenuUp(WindowShot s) => ShareOf(s, IsButtonGreen, PlayButton) > 0.5;

    /// <summary>
    /// Both buttons are required, so something red in the one rectangle is not taken for the quit
    /// panel.
    /// </summary>
    private static bool QuitUp(WindowShot s) => ShareOf(s, h => h.IsRed, QuitButton) > 0.5 && ShareOf(s, IsButtonGreen, FreeGoldButton) > 0.4;

    private static bool BeforeExitUp(WindowShot s) => ShareOf(s, IsBlue, BlueTile) > 0.4 && ShareOf(s, IsOrange, OrangeTile) > 0.4;

    /// <summary>
    /// The menu's RATE button at 690, 288 lies inside the star rectangle, so gold there could
    /// belong to the menu; the panel counts as open only when PLAY is no longer visible.
    /// </summary>
    private static bool RateUp(WindowShot s) => ShareOf(s, IsGold, RateStars) > 0.15 && !MenuUp(s);

    [DrivenWindowFact]
    public void Rate_quit_and_before_exit_panels_open_and_close_with_the_mouse_and_Esc_then_QUIT_ends_the_game_with_code_0()
    {
        int firstPlayTime;
        using (var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--quit-after", "300"))
        {
            // A first run opens the daily calendar over the menu: the player claims day 1.
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, 45, pollMs: 1000),
                "the daily calendar never opened on day 1 after the splash");
            // The click is repeated only while day 1's frame is still showing; a late repeat would
            // land on whatever the menu has at that spot.
            Assert.True(game.ClickUntil(CalendarDay1X, CalendarDay1Y, () => MenuUp(game.Screenshot()),
                unchanged: () => ShareOf(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, secondsEach: 8),
                "claiming day 1 never brought the main menu back");
            Thread.Sleep(1500);
            var menu = game.Screenshot();
            game.Keep("menu-main");
            Assert.True(ShareOf(menu, IsSlot, TrackSlots) > 0.3,
                "no play-time slots beside the bonus card");
            // The track's clock counts the menu's seconds.
            Thread.Sleep(2500);
            var later = game.Screenshot();
            var changed = 0;
            for (var x = TrackClock.x0; x < TrackClock.x1; x++)
                for (var y = TrackClock.y0; y < TrackClock.y1; y++)
                    if (menu.At(x, y) != later.At(x, y)) changed++;
            // The clock's rectangle holds 102 × 24 = 2448 pixels, and 2.5 s is long enough for a
            // seconds display to change, so over 20 differing pixels is a low bar that a still
            // picture misses.
            Assert.True(changed > 20, $"the play-time clock stood still ({changed} pixels changed)");

            WindowShot shot = later;
            Assert.True(game.ClickUntil(RateX, RateY, () => RateUp(shot = game.Screenshot()), unchanged: () => MenuUp(game.Screenshot())),
                "RATE never opened the rate panel");
            game.Keep("menu-rate-panel");
            // Its cross can be pressed 2 s after it opens.
            Thread.Sleep(2500);
            Assert.True(game.ClickUntil(RateCloseX, RateCloseY, () => MenuUp(game.Screenshot()), unchanged: () => RateUp(game.Screenshot())),
                "the rate panel's cross never closed it");

            // Esc is sent again only while the main menu is up, so a slow opening does not pass a
            // second Esc to the quit panel.
            Assert.True(game.KeyUntil("Escape", () => QuitUp(shot = game.Screenshot()), () => MenuUp(game.Screenshot())),
                "Esc on the main panel never opened the quit panel");
            game.Keep("menu-quit-panel");
            Assert.True(game.ClickUntil(MissOutX, MissOutY, () => BeforeExitUp(shot = game.Screenshot()), unchanged: () => QuitUp(game.Screenshot())),
                "NO THANKS never opened the before-exit panel");
            game.Keep("menu-before-exit-panel");
            Assert.True(game.ClickUntil(ContinueX, ContinueY, () => MenuUp(game.Screenshot()), unchanged: () => BeforeExitUp(game.Screenshot())),
                "CONTINUE never brought the menu back");

            Assert.True(game.KeyUntil("Escape", () => QuitUp(game.Screenshot()), () => MenuUp(game.Screenshot())),
                "Esc never opened the quit panel a second time");
            // A single click without a screen check, because success here means the window is
            // gone; the exit code is the evidence instead.
            game.Click(QuitX, QuitY);
            var code = game.WaitForExit(30);
            // Null means the process was still running after 30 s, which is reported apart from a
            // wrong exit code.
            Assert.True(code is not null, "QUIT did not end the game");
            Assert.Equal(0, code);
            // Read only after the exit, so the value includes what the game saved on its way out.
            firstPlayTime = ReadInt("TimeGamePlayed");
            Assert.True(firstPlayTime > 0, "the menu clock saved no play time");
        }

        // The second launch goes on from the saved play time, and ends the same way.
        using (var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--quit-after", "300"))
        {
            // No calendar step this time: day 1 was claimed in the first launch, so the menu is
            // expected straight after the splash.
            Assert.True(DrivenGame.WaitFor(() => MenuUp(game.Screenshot()), 60, pollMs: 1000), "the second launch never reached the main menu");
            // Gives the menu clock time to add to the total, which must end strictly higher than
            // before.
            Thread.Sleep(2000);
            Assert.True(game.KeyUntil("Escape", () => QuitUp(game.Screenshot()), () => MenuUp(game.Screenshot())),
                "Esc never opened the quit panel on the second launch");
            game.Click(QuitX, QuitY);
            Assert.Equal(0, game.WaitForExit(30));
        }
        // If the first launch saved 40 and the second added 5, going on gives 45 and passes, while
        // starting again from zero gives 5 and fails.
        Assert.True(ReadInt("TimeGamePlayed") > firstPlayTime, "the second launch did not go on from the saved play time");
    }

    /// <summary>
    /// Opens the store in the test's own process and closes it even when the read throws, so the
    /// next launch and the next read do not meet a store left open.
    /// </summary>
    private int ReadInt(string key)
    {
        Engine.SaveStore.Open(dir.File("data/save.db"));
        try { return Engine.SaveStore.GetInt(key); }
        finally { Engine.SaveStore.Close(); }
    }
}
