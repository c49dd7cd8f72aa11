/*
 * Plays the garage through screenshots and mouse clicks, judging each step by the share of a
 * screen box whose pixels pass a colour test. The first class walks through all four tabs in one
 * run and compares settled shots taken before and after a choice. The second reuses its navigation
 * helpers to make two choices, quits, and looks for them in two further launches on the same data
 * directory. The helpers depend on order: IntoGarage needs a first run with its calendar,
 * OpenCustomize needs the garage on screen, and OpenTab and Pick need the open panel.
 */
namespace Tarvo.Desktop.Tests;

/// <summary>
/// The garage's customization panel in the real window, played with the mouse: each tab, and
/// vehicle 0 with two rims, two mirror colours and its flag hidden and shown, each pair judged in
/// the screen region of that part (the turntable stops with the part toward the camera).
/// </summary>
public sealed class CustomizationWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Two corners in screen pixels, left-top then right-bottom, in the argument order that
    /// WindowShot's Share and Difference are called with below.
    /// </summary>
    private readonly record struct Box(int x0, int y0, int x1, int y1);

    // Where things are at 1280×720 (screen pixels, y down).
    private static readonly Box PlayButton = new(470, 560, 810, 650);
    private static readonly Box SelectButton = new(960, 375, 1210, 455);
    private static readonly Box CalendarDay1Frame = new(80, 230, 96, 550);
    private const int CalendarDay1X = 205, CalendarDay1Y = 400, PlayX = 640, PlayY = 604, CustomizeX = 1085, CustomizeY = 282;

    // The panel: four tabs along the top of its card, tiles in rows of three below.
    private static readonly (int x, int y)[] Tabs = [(855, 198), (964, 198), (1074, 198), (1184, 198)];
    /// <summary>
    /// Indexed from 0 along each row, top row first: tile 2 is the top right one at (1162, 300),
    /// tile 5 the bottom right one at (1162, 428).
    /// </summary>
    private static readonly (int x, int y)[] Tiles = [(878, 300), (1020, 300), (1162, 300), (878, 428), (1020, 428), (1162, 428)];
    /// <summary>
    /// An 80×44 box around the tab's click point; tab 0 gives (815, 176) to (895, 220).
    /// </summary>
    private static Box TabBox(int tab) => new(Tabs[tab].x - 40, Tabs[tab].y - 22, Tabs[tab].x + 40, Tabs[tab].y + 22);
    private static readonly Box OptionsCard = new(800, 160, 1240, 640);

    // Each part as the panel's view shows it: the front wheel, the near mirror, the flag.
    private static readonly Box Wheel = new(220, 285, 380, 445);
    /// <summary>
    /// This box overlaps those of the wheel and the flag, because the view turns for each tab. A
    /// region therefore says something about its part only while that part's tab is open.
    /// </summary>
    private static readonly Box Mirror = new(250, 322, 358, 418);
    private static readonly Box Flag = new(200, 250, 420, 420);

    /// <summary>
    /// Hues are in degrees, saturation and value run from 0 to 1. The yellows overlap: hue 45,
    /// saturation 0.7, value 0.9 passes IsGold, IsMirrorYellow and IsBrass alike, so only the box a
    /// test is used with tells them apart. Card navy and mirror blue share hues too, but value
    /// separates them, below 0.4 against above 0.5.
    /// </summary>
    private static bool IsTabWhite(Hsv h) => h.S < 0.12f && h.V > 0.9f;
    private static bool IsGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;
    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;
    private static bool IsCardNavy(Hsv h) => h.H is > 205 and < 235 && h.S > 0.25f && h.V is > 0.12f and < 0.4f;
    private static bool IsMirrorYellow(Hsv h) => h.H is > 40 and < 60 && h.S > 0.55f && h.V > 0.55f;
    private static bool IsMirrorBlue(Hsv h) => h.H is > 205 and < 225 && h.S > 0.6f && h.V > 0.5f;
    private static bool IsFlagPurple(Hsv h) => h.H is > 255 and < 285 && h.S > 0.4f && h.V > 0.45f;
    private static bool IsBrass(Hsv h) => h.H is > 35 and < 50 && h.S > 0.6f && h.V > 0.7f;

    private static double Share(WindowShot s, Func<Hsv, bool> test, Box b) => s.Share(test, b.x0, b.y0, b.x1, b.y1);

    private static double Difference(WindowShot a, WindowShot b, Box r) => a.Difference(b, r.x0, r.y0, r.x1, r.y1);

    private static void AtLeast(double share, double floor, string what) =>
        Assert.True(share >= floor, $"{what}: {share:P1}, expected at least {floor:P0}");

    /// <summary>A shot once the view has come to rest: two looks a moment apart that agree in the region.</summary>
    private static WindowShot Settled(DrivenGame game, Box region)
    {
        var last = game.Screenshot();
        WindowShot? settled = null;
        Assert.True(DrivenGame.WaitFor(() =>
        {
            // The pause keeps the two looks far enough apart for a slow turn to show up as a
            // difference.
            Thread.Sleep(600);
            var now = game.Screenshot();
            var still = Difference(last, now, region) < 0.004;
            // Each look is compared with the one just before it, not with the first, so a view
            // that turned a long way still counts as settled once it stops.
            last = now;
            if (still) settled = now;
            return still;
        }, 40, pollMs: 50), "the view never came to rest");
        return settled!;
    }

    /// <summary>Past the first run's calendar into the garage, with the mouse.</summary>
    internal static void IntoGarage(DrivenGame game)
    {
        // The frame must be seen before the first click, or the click could land on a screen that
        // has not opened the calendar yet.
        Assert.True(DrivenGame.WaitFor(() => Share(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, 60, pollMs: 1000),
            "the daily calendar never opened on day 1");
        Assert.True(game.ClickUntil(CalendarDay1X, CalendarDay1Y, () => Share(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5,
            unchanged: () => Share(game.Screenshot(), IsGold, CalendarDay1Frame) > 0.08, secondsEach: 8),
            "claiming day 1 never brought the main menu back");
        Assert.True(DrivenGame.WaitFor(() => Share(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5, 30, pollMs: 1000), "no PLAY button");
        Thread.Sleep(1000);
        // The garage is recognised by its green SELECT button, which OpenCustomize in turn takes
        // as its starting point.
        Assert.True(game.ClickUntil(PlayX, PlayY, () => Share(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4,
            unchanged: () => Share(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5), "PLAY never opened the garage");
    }

    /// <summary>
    /// Call it from the garage. It returns with tab 0 marked, so a Pick straight afterwards chooses
    /// a rim without any OpenTab. Both the white tab and the navy card must show, so a pale patch
    /// in the tab's place is not enough.
    /// </summary>
    internal static void OpenCustomize(DrivenGame game)
    {
        Assert.True(game.ClickUntil(CustomizeX, CustomizeY, () =>
            {
                var s = game.Screenshot();
                return Share(s, IsTabWhite, TabBox(0)) > 0.5 && Share(s, IsCardNavy, OptionsCard) > 0.3;
            }, unchanged: () => Share(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4), "CUSTOMIZE never opened the panel");
    }

    /// <summary>
    /// The marked tab is the white one, so the click point's own box tells when the tab is up.
    /// Valid tabs are 0 to 3, the indexes of Tabs.
    /// </summary>
    internal static void OpenTab(DrivenGame game, int tab) =>
        Assert.True(game.ClickUntil(Tabs[tab].x, Tabs[tab].y, () => Share(game.Screenshot(), IsTabWhite, TabBox(tab)) > 0.5),
            $"tab {tab} never came up");

    /// <summary>Clicks a tile until the part's region shows what it should.</summary>
    internal static void Pick(DrivenGame game, int tile, Func<WindowShot, bool> shows, string what) =>
        Assert.True(game.ClickUntil(Tiles[tile].x, Tiles[tile].y, () => shows(game.Screenshot()), secondsEach: 6), what);

    /// <summary>
    /// Both shots of a pair are taken in the same tab, since a change of tab moves the view and
    /// would make every region differ.
    /// </summary>
    [DrivenWindowFact]
    public void Each_tab_shows_its_tiles_and_each_choice_changes_only_its_part_of_vehicle_0()
    {
        using var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--play", "menu", "--quit-after", "300");
        IntoGarage(game);
        OpenCustomize(game);

        // Rims: the disc, then the eight-spoke rim with its brass hub.
        var disc = Settled(game, Wheel);
        game.Keep("customize-rims-disc");
        // Without this check, brass already in view would satisfy the Pick below before its click
        // had done anything. The limits leave a gap: 0.2% of the 160×160 box is about 51 pixels,
        // the 0.4% asked for afterwards about 102.
        Assert.True(Share(disc, IsBrass, Wheel) < 0.002, "a brass hub before any rim was chosen");
        Pick(game, 2, s => Share(s, IsBrass, Wheel) > 0.004, "the eight-spoke rim never showed on the wheel");
        // Pick returns as soon as enough brass is visible, which may be while the view is still
        // moving, so the shot to compare is taken only after it rests.
        var spokes = Settled(game, Wheel);
        game.Keep("customize-rims-eight-spoke");
        Assert.True(Difference(disc, spokes, Wheel) > 0.05, $"the wheel looks the same with both rims: {Difference(disc, spokes, Wheel):F3}");
        // A control patch that ends at x 200, left of the wheel's box at 220. If it changed as
        // well, the difference at the wheel could come from a moved view and not from the rim.
        Assert.True(Difference(disc, spokes, new Box(20, 130, 200, 260)) < 0.02, "more than the wheel changed");

        // Mirrors: yellow, then blue.
        OpenTab(game, 1);
        Pick(game, 2, s => Share(s, IsMirrorYellow, Mirror) > 0.15, "the yellow mirrors never showed");
        var yellow = Settled(game, Mirror);
        game.Keep("customize-mirrors-yellow");
        Pick(game, 3, s => Share(s, IsMirrorBlue, Mirror) > 0.15, "the blue mirrors never showed");
        var blue = Settled(game, Mirror);
        game.Keep("customize-mirrors-blue");
        // Rules out a mirror that is only partly recoloured, which the 15% of blue asked for above
        // would let through.
        Assert.True(Share(blue, IsMirrorYellow, Mirror) < 0.02, "yellow left on the mirror");
        Assert.True(Difference(yellow, blue, Mirror) > 0.08, $"the mirror looks the same in both colours: {Difference(yellow, blue, Mirror):F3}");
        Assert.True(Difference(yellow, blue, new Box(20, 130, 200, 260)) < 0.02, "more than the mirrors changed");

        // Flag: locked, none shows until a tile is tried on.
        OpenTab(game, 2);
        // Taken before any tile is clicked, as the picture without a flag that the later shot is
        // measured against.
        var none = Settled(game, Flag);
        game.Keep("customize-flag-hidden");
        Assert.True(Share(none, IsFlagPurple, Flag) < 0.005, "a flag shows before any was tried on");
        Pick(game, 5, s => Share(s, IsFlagPurple, Flag) > 0.1, "the purple flag never showed");
        var flag = Settled(game, Flag);
        game.Keep("customize-flag-shown");
        Assert.True(Difference(none, flag, Flag) > 0.05, "the flag's region did not change");

        // No tile is picked here. The test only follows the white mark from tab 0 to tab 3, so it
        // settles on the card instead of on a part of the vehicle.
        OpenTab(game, 3);
        var horn = Settled(game, OptionsCard);
        game.Keep("customize-horn");
        AtLeast(Share(horn, IsTabWhite, TabBox(3)), 0.5, "the HORN tab marked");
        Assert.True(Share(horn, IsTabWhite, TabBox(0)) < 0.2, "the RIMS tab still marked");
    }
}

/// <summary>
/// A first launch played with the mouse: the garage, CUSTOMIZE, a rim and a mirror colour, back
/// out, Esc and QUIT (exit code 0); the next launch's garage and off-road level 1 show the choices.
/// </summary>
public sealed class CustomizationFlowWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// These four boxes repeat the private ones of CustomizationWindowTests, whose helpers this
    /// class calls, so a change of layout has to be made in both.
    /// </summary>
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) SelectButton = (960, 375, 1210, 455);
    private static readonly (int x0, int y0, int x1, int y1) Wheel = (220, 285, 380, 445);
    private static readonly (int x0, int y0, int x1, int y1) Mirror = (250, 322, 358, 418);
    // The two mirrors seen from the chase camera at the start of off-road level 1.
    private static readonly (int x0, int y0, int x1, int y1) LevelMirrorLeft = (488, 206, 522, 246), LevelMirrorRight = (760, 206, 794, 246);
    // The level's first hint, yellow, over the top of the vehicle until it goes by itself.
    private static readonly (int x0, int y0, int x1, int y1) LevelHint = (300, 175, 980, 215);
    private const int BackX = 72, BackY = 52, QuitX = 750, QuitY = 506;
    private static readonly (int x0, int y0, int x1, int y1) QuitButton = (640, 478, 860, 534), FreeGoldButton = (560, 344, 800, 392);

    /// <summary>
    /// Asks for red and green in two separate places, so a single patch of either colour is not
    /// taken for the quit panel.
    /// </summary>
    private static bool QuitUp(WindowShot s) => Share(s, h => h.IsRed, QuitButton) > 0.5 && Share(s, IsButtonGreen, FreeGoldButton) > 0.4;

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;
    private static bool IsMirrorYellow(Hsv h) => h.H is > 40 and < 60 && h.S > 0.55f && h.V > 0.55f;
    private static bool IsBrass(Hsv h) => h.H is > 35 and < 50 && h.S > 0.6f && h.V > 0.7f;

    private static double Share(WindowShot s, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) => s.Share(test, r.x0, r.y0, r.x1, r.y1);

    [DrivenWindowFact]
    public void A_rim_and_a_mirror_colour_chosen_with_the_mouse_are_there_after_a_quit_in_the_garage_and_in_a_level()
    {
        // All three launches use this one directory, which is how the choices reach the later
        // ones.
        var data = dir.File("data");
        using (var game = new DrivenGame(data, "--consent", "not-required", "--ads-fill", "0", "--quit-after", "400"))
        {
            CustomizationWindowTests.IntoGarage(game);
            CustomizationWindowTests.OpenCustomize(game);
            CustomizationWindowTests.Pick(game, 2, s => Share(s, IsBrass, Wheel) > 0.004, "the eight-spoke rim never showed");
            game.Keep("flow-rim");
            CustomizationWindowTests.OpenTab(game, 1);
            CustomizationWindowTests.Pick(game, 2, s => Share(s, IsMirrorYellow, Mirror) > 0.15, "the yellow mirrors never showed");
            game.Keep("flow-mirror");
            // The same point leads back from the panel and from the garage, so SELECT must be seen
            // before the second round of clicks, which waits for PLAY.
            Assert.True(game.ClickUntil(BackX, BackY, () => Share(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4),
                "back never left the customization for the garage");
            Assert.True(game.ClickUntil(BackX, BackY, () => Share(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5),
                "back never left the garage for the main menu");
            // Esc on the main menu opens the quit panel, and QUIT ends the game.
            Assert.True(game.KeyUntil("Escape", () => QuitUp(game.Screenshot()), () => Share(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5),
                "Esc on the main menu never opened the quit panel");
            // One click only: success is the end of the process, so there is no next screen to
            // wait for, and the exit code is read instead.
            game.Click(QuitX, QuitY);
            Assert.Equal(0, game.WaitForExit(30));
        }

        using (var again = new DrivenGame(data, "--consent", "not-required", "--ads-fill", "0", "--quit-after", "300"))
        {
            // IntoGarage cannot be used here, as it insists on the day 1 calendar, which the first
            // launch has already claimed.
            Assert.True(DrivenGame.WaitFor(() => Share(again.Screenshot(), IsButtonGreen, PlayButton) > 0.5, 60, pollMs: 1000),
                "the second launch never reached the main menu");
            Thread.Sleep(1000);
            Assert.True(again.ClickUntil(640, 604, () => Share(again.Screenshot(), IsButtonGreen, SelectButton) > 0.4,
                unchanged: () => Share(again.Screenshot(), IsButtonGreen, PlayButton) > 0.5), "PLAY never opened the garage");
            CustomizationWindowTests.OpenCustomize(again);
            // Nothing is picked in this launch, only looked at, so the brass hub has to come from
            // the saved choice.
            Assert.True(DrivenGame.WaitFor(() => Share(again.Screenshot(), IsBrass, Wheel) > 0.004, 20, pollMs: 500),
                "the garage does not show the eight-spoke rim after the relaunch");
            again.Keep("flow-relaunch-rim");
            CustomizationWindowTests.OpenTab(again, 1);
            Assert.True(DrivenGame.WaitFor(() => Share(again.Screenshot(), IsMirrorYellow, Mirror) > 0.15, 20, pollMs: 500),
                "the garage does not show the yellow mirrors after the relaunch");
            again.Keep("flow-relaunch-mirror");
        }

        using var level = new DrivenGame(data, "--consent", "not-required", "--ads-fill", "0", "--play", "offroad:1", "--quit-after", "200");
        // The chase camera looks at the vehicle from behind: its mirrors' housings frame the glass in yellow.
        WindowShot? shot = null;
        Assert.True(DrivenGame.WaitFor(() =>
        {
            shot = level.Screenshot();
            // The hint must be gone first: its text passes the same yellow test, and its box
            // reaches down to y 215 while the mirrors' boxes start at 206. Each mirror then needs
            // 3% of its 34×40 box, about 41 pixels.
            return Share(shot, IsMirrorYellow, LevelHint) < 0.05
                && Share(shot, IsMirrorYellow, LevelMirrorLeft) > 0.03 && Share(shot, IsMirrorYellow, LevelMirrorRight) > 0.03;
        }, 60, pollMs: 1000), $"the level's vehicle does not show yellow mirrors: {(shot is null ? 0 : Share(shot, IsMirrorYellow, LevelMirrorLeft)):P1}, " +
            $"{(shot is null ? 0 : Share(shot, IsMirrorYellow, LevelMirrorRight)):P1}");
        level.Keep("flow-level");
    }
}
