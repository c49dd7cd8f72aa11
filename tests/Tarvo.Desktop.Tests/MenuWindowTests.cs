namespace Tarvo.Desktop.Tests;

/// <summary>
/// A first launch played with the mouse: past the splash and the daily calendar's first claim into the menu, Play into the garage,
/// Select and the off-road card into the level list, each judged by its own screenshot.
/// </summary>
public sealed class MenuWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where the menu puts things at 1280×720 (screen pixels, y down).
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) Title = (50, 110, 400, 200);
    private static readonly (int x0, int y0, int x1, int y1) Sky = (460, 120, 1280, 170);
    private static readonly (int x0, int y0, int x1, int y1) Vehicle = (420, 250, 860, 500);
    private static readonly (int x0, int y0, int x1, int y1) SpecBars = (60, 220, 330, 490);
    private static readonly (int x0, int y0, int x1, int y1) SelectButton = (960, 375, 1210, 455);
    private static readonly (int x0, int y0, int x1, int y1) OffroadCardTop = (90, 190, 390, 340);
    private static readonly (int x0, int y0, int x1, int y1) CityCardTop = (490, 190, 790, 340);
    private static readonly (int x0, int y0, int x1, int y1) FirstTile = (74, 272, 234, 462);
    private static readonly (int x0, int y0, int x1, int y1) SecondTile = (288, 272, 448, 462);
    private static readonly (int x0, int y0, int x1, int y1) FirstTileGlow = (40, 240, 268, 500);

    // Day 1's gold frame: its left and right edges, clear of the coin.
    private static readonly (int x0, int y0, int x1, int y1) CalendarDay1Frame = (80, 230, 96, 550);
    private const int CalendarDay1X = 205, CalendarDay1Y = 400;

    private const int PlayX = 640, PlayY = 604, SelectX = 1085, SelectY = 415, OffroadCardX = 240, OffroadCardY = 370;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsTileOrange(Hsv h) => h.H is > 12 and < 40 && h.S > 0.6f && h.V > 0.8f;

    private static bool IsCardBlue(Hsv h) => h.H is > 200 and < 228 && h.S > 0.45f && h.V > 0.65f;

    private static bool IsLockedSlate(Hsv h) => h.H is > 200 and < 235 && h.S is > 0.15f and < 0.45f && h.V is > 0.25f and < 0.45f;

    private static bool IsTextWhite(Hsv h) => h.S < 0.12f && h.V > 0.9f;

    private static bool IsBarColour(Hsv h) => h.S > 0.55f && h.V > 0.7f;

    private static void AtLeast(double share, double floor, string what) =>
        Assert.True(share >= floor, $"{what}: {share:P1}, expected at least {floor:P0}");

    [DrivenWindowFact]
    public void First_launch_with_the_career_open_shows_the_menu_the_garage_with_vehicle_0_and_the_offroad_list_with_level_1_open()
    {
        // A fresh save locks the career (off-road) mode; this player has opened it, nothing else.
        Engine.SaveStore.Open(dir.File("data/save.db"));
        try { Engine.SaveStore.SetInt("unlockingscene", 1); }
        finally { Engine.SaveStore.Close(); }
        // No ad fills, so no app-open ad or banner covers what is judged; the ads have their own tests.
        using var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--quit-after", "110");

        // A first run opens the daily calendar over the menu, day 1 framed in gold: the player claims it.
        Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, 45, pollMs: 1000),
            "the daily calendar never opened on day 1 after the splash");
        Assert.True(game.ClickUntil(CalendarDay1X, CalendarDay1Y, () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5,
            unchanged: () => ShareOf(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, secondsEach: 8),
            "claiming day 1 never brought the main menu back");

        WindowShot? menu = null;
        Assert.True(DrivenGame.WaitFor(() =>
        {
            menu = game.Screenshot();
            return ShareOf(menu, IsButtonGreen, PlayButton) > 0.5;
        }, 45, pollMs: 1000), "the main menu's PLAY button never showed after the splash");
        Thread.Sleep(1000);
        menu = game.Screenshot();
        AtLeast(ShareOf(menu, IsGold, Title), 0.15, "gold TARVO title");
        AtLeast(ShareOf(menu, IsTextWhite, PlayButton), 0.04, "white PLAY label on the button");
        AtLeast(ShareOf(menu, h => h.IsSky, Sky), 0.3, "sky behind the top bar");
        AtLeast(ShareOf(menu, h => h.IsRed, Vehicle), 0.03, "vehicle 0 (red) on the turntable");

        WindowShot garage = menu;
        Assert.True(game.ClickUntil(PlayX, PlayY, () => ShareOf(garage = game.Screenshot(), IsButtonGreen, SelectButton) > 0.4,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5), "pressing PLAY never opened the garage");
        Thread.Sleep(1000);
        garage = game.Screenshot();
        AtLeast(ShareOf(garage, h => h.IsRed, Vehicle), 0.03, "vehicle 0 in 3D in the garage");
        AtLeast(ShareOf(garage, IsBarColour, SpecBars), 0.06, "the four coloured bars");
        AtLeast(ShareOf(garage, IsButtonGreen, SelectButton), 0.4, "the green SELECT button of an owned vehicle");
        Assert.True(ShareOf(garage, IsButtonGreen, PlayButton) < 0.2, "the PLAY button is still there in the garage");

        // The mode panel comes up under a waiting overlay that stays 3 s of game time; its
        // off-road card shows its full orange once the overlay is gone.
        // The SELECT button sits over the training card: it is pressed again only while the
        // garage stays, never into the mode panel coming up.
        WindowShot afterSelect = garage;
        Assert.True(game.ClickUntil(SelectX, SelectY, () => ShareOf(afterSelect = game.Screenshot(), IsTileOrange, OffroadCardTop) > 0.5,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4, secondsEach: 15),
            $"pressing SELECT never brought up the mode panel: off-road card {ShareOf(afterSelect, IsTileOrange, OffroadCardTop):P0} orange, " +
            $"select button {ShareOf(afterSelect, IsButtonGreen, SelectButton):P0} green, city card {ShareOf(afterSelect, IsCardBlue, CityCardTop):P0} blue");
        WindowShot levels = garage;
        // The mode panel has orange where level 1 goes: the list is up once the city card's blue is gone.
        Assert.True(game.ClickUntil(OffroadCardX, OffroadCardY, () =>
            {
                levels = game.Screenshot();
                return ShareOf(levels, IsCardBlue, CityCardTop) < 0.1 && ShareOf(levels, IsTileOrange, FirstTile) > 0.35;
            }, unchanged: () => ShareOf(game.Screenshot(), IsCardBlue, CityCardTop) > 0.5, secondsEach: 8),
            $"pressing the off-road card never opened the level list: city card {ShareOf(levels, IsCardBlue, CityCardTop):P0} blue, " +
            $"level 1 {ShareOf(levels, IsTileOrange, FirstTile):P0} orange");
        Thread.Sleep(1000);
        levels = game.Screenshot();
        AtLeast(ShareOf(levels, IsTileOrange, FirstTile), 0.35, "level 1 open (orange tile)");
        AtLeast(ShareOf(levels, IsTextWhite, FirstTile), 0.012, "the white number on level 1");
        AtLeast(ShareOf(levels, IsGold, FirstTileGlow), 0.04, "the glow around level 1");
        Assert.True(ShareOf(levels, IsTileOrange, SecondTile) < 0.05, "level 2 shows its orange face: it is not locked");
        AtLeast(ShareOf(levels, IsLockedSlate, SecondTile), 0.4, "level 2 covered by its lock");
    }
}
