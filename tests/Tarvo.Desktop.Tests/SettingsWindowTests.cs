namespace Tarvo.Desktop.Tests;

/// <summary>
/// The settings played with the mouse: past the daily calendar's first claim, in the menu the steering wheel and sound off are picked,
/// then off-road 1 starts with the wheel on screen, its settings show both choices marked, and
/// BACK lets the level run on. Every tab and the privacy page are looked at on the way.
/// </summary>
public sealed class SettingsWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        // TARVO_KEEP_SHOTS=DIR keeps the screenshots for a person to look at.
        if (Environment.GetEnvironmentVariable("TARVO_KEEP_SHOTS") is { Length: > 0 } keep && Directory.Exists(dir.File("data/screenshots")))
        {
            Directory.CreateDirectory(keep);
            foreach (var f in Directory.GetFiles(dir.File("data/screenshots"))) File.Copy(f, Path.Combine(keep, Path.GetFileName(f)), true);
        }
        dir.Dispose();
    }

    // Where things are at 1280×720 (screen pixels, y down).
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) SelectButton = (960, 375, 1210, 455);
    private static readonly (int x0, int y0, int x1, int y1) OffroadCardTop = (90, 190, 390, 340);
    private static readonly (int x0, int y0, int x1, int y1) CityCardTop = (490, 190, 790, 340);
    private static readonly (int x0, int y0, int x1, int y1) FirstTile = (74, 272, 234, 462);
    private static readonly (int x0, int y0, int x1, int y1) StartEngine = (940, 560, 1200, 650);
    private static readonly (int x0, int y0, int x1, int y1) Wheel = (50, 420, 310, 680);
    private static readonly (int x0, int y0, int x1, int y1) Clock = (600, 95, 700, 140);
    private static readonly (int x0, int y0, int x1, int y1) CalendarDay1Frame = (80, 230, 96, 550);
    private const int CalendarDay1X = 205, CalendarDay1Y = 400;

    // The settings card: its tabs and the choices of the first tab, each a 220×70 button.
    private static readonly (int x0, int y0, int x1, int y1) FirstTab = (190, 145, 400, 195);
    private static readonly (int x0, int y0, int x1, int y1) Buttons = (410, 240, 640, 320);
    private static readonly (int x0, int y0, int x1, int y1) SteeringWheel = (650, 240, 880, 320);
    private static readonly (int x0, int y0, int x1, int y1) SoundOn = (410, 480, 640, 560);
    private static readonly (int x0, int y0, int x1, int y1) SoundOff = (650, 480, 880, 560);
    // The navy band between the keys' hint and the sound row.
    private static readonly (int x0, int y0, int x1, int y1) CardMiddle = (200, 356, 1080, 377);

    private const int GearX = 88, GearY = 606, WheelX = 765, WheelY = 280, OffX = 765, OffY = 520, CloseX = 1127, CloseY = 63;
    private const int PlayX = 640, PlayY = 604, SelectX = 1085, SelectY = 415, OffroadCardX = 240, OffroadCardY = 370, TileX = 154, TileY = 367;
    private const int EngineX = 1068, EngineY = 604, CogX = 162, CogY = 126, BackX = 640, BackY = 602;
    private static readonly int[] TabX = [295, 525, 755, 985];
    private const int TabY = 170, PrivacyX = 640, PrivacyY = 445, PageCloseX = 640, PageCloseY = 588;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsTileOrange(Hsv h) => h.H is > 12 and < 40 && h.S > 0.6f && h.V > 0.8f;

    private static bool IsCardBlue(Hsv h) => h.H is > 200 and < 228 && h.S > 0.45f && h.V > 0.65f;

    private static bool IsTabGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    // The settings card's dark navy.
    private static bool IsCardNavy(Hsv h) => h.H is > 205 and < 235 && h.S > 0.35f && h.V is > 0.12f and < 0.35f;

    // The green frame of a chosen button.
    private static bool IsMark(Hsv h) => h.H is > 125 and < 150 && h.S > 0.55f && h.V is > 0.5f and < 0.75f;

    private static bool Marked(WindowShot s, (int x0, int y0, int x1, int y1) r) => ShareOf(s, IsMark, r) > 0.04;

    private static bool SettingsUp(WindowShot s) => ShareOf(s, IsCardNavy, CardMiddle) > 0.6 && ShareOf(s, IsTabGold, FirstTab) > 0.4;

    [DrivenWindowFact]
    public void The_wheel_and_sound_off_picked_in_the_menu_drive_off_road_1_and_show_marked_in_its_settings()
    {
        // A fresh save locks the career (off-road) mode; this player has opened it, nothing else.
        Engine.SaveStore.Open(dir.File("data/save.db"));
        try { Engine.SaveStore.SetInt("unlockingscene", 1); }
        finally { Engine.SaveStore.Close(); }
        using var game = new DrivenGame(dir.File("data"), "--consent", "not-required", "--ads-fill", "0", "--quit-after", "240");
        // A first run opens the daily calendar over the menu, day 1 framed in gold: the player claims it.
        Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsTabGold, CalendarDay1Frame) > 0.08, 45, pollMs: 1000),
            "the daily calendar never opened on day 1 after the splash");
        Assert.True(game.ClickUntil(CalendarDay1X, CalendarDay1Y, () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5,
            unchanged: () => ShareOf(game.Screenshot(), IsTabGold, CalendarDay1Frame) > 0.08, secondsEach: 8),
            "claiming day 1 never brought the main menu back");
        Thread.Sleep(1000);

        // The gear opens the settings on their first tab.
        WindowShot shot = game.Screenshot();
        Assert.True(game.ClickUntil(GearX, GearY, () => SettingsUp(shot = game.Screenshot()),
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5), "the gear never opened the settings");
        Assert.True(Marked(shot, Buttons), "the buttons are not marked as the scheme of a fresh launch");
        Assert.True(Marked(shot, SoundOn), "sound on is not marked on a fresh launch");

        Assert.True(game.ClickUntil(WheelX, WheelY, () => Marked(shot = game.Screenshot(), SteeringWheel)), "STEERING WHEEL never got its mark");
        Assert.False(Marked(shot, Buttons), "the buttons kept their mark beside the wheel's");
        Assert.True(game.ClickUntil(OffX, OffY, () => Marked(shot = game.Screenshot(), SoundOff)), "sound OFF never got its mark");
        Assert.False(Marked(shot, SoundOn));

        // Each tab in turn, for the eye; the privacy facts open as a page in the window.
        for (var tab = 1; tab < TabX.Length; tab++)
        {
            var t = tab;
            Assert.True(game.ClickUntil(TabX[t], TabY, () => ShareOf(shot = game.Screenshot(), IsTabGold, (TabX[t] - 100, 150, TabX[t] + 100, 190)) > 0.4),
                $"tab {t} never opened");
        }
        Assert.True(game.ClickUntil(PrivacyX, PrivacyY, () => !SettingsUp(shot = game.Screenshot()) && ShareOf(shot, IsCardNavy, (300, 200, 980, 560)) > 0.3),
            "the privacy page never opened");
        Assert.True(game.ClickUntil(PageCloseX, PageCloseY, () => SettingsUp(game.Screenshot()) || ShareOf(game.Screenshot(), IsTabGold, (885, 150, 1085, 190)) > 0.4),
            "closing the privacy page did not bring the settings back");

        Assert.True(game.ClickUntil(CloseX, CloseY, () => ShareOf(shot = game.Screenshot(), IsButtonGreen, PlayButton) > 0.5),
            "the cross never closed the settings");

        // Into off-road 1 as the menu goes: PLAY, SELECT, the off-road card, level 1.
        Assert.True(game.ClickUntil(PlayX, PlayY, () => ShareOf(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5), "PLAY never opened the garage");
        Thread.Sleep(1000);
        Assert.True(game.ClickUntil(SelectX, SelectY, () => ShareOf(game.Screenshot(), IsTileOrange, OffroadCardTop) > 0.5,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, SelectButton) > 0.4, secondsEach: 15), "SELECT never opened the modes");
        Assert.True(game.ClickUntil(OffroadCardX, OffroadCardY, () =>
            {
                var s = game.Screenshot();
                return ShareOf(s, IsCardBlue, CityCardTop) < 0.1 && ShareOf(s, IsTileOrange, FirstTile) > 0.35;
            }, unchanged: () => ShareOf(game.Screenshot(), IsCardBlue, CityCardTop) > 0.5, secondsEach: 8), "the off-road list never opened");
        Thread.Sleep(1000);
        Assert.True(game.ClickUntil(TileX, TileY, () => ShareOf(game.Screenshot(), IsButtonGreen, StartEngine) > 0.4,
            unchanged: () => ShareOf(game.Screenshot(), IsTileOrange, FirstTile) > 0.35, secondsEach: 20), "level 1 never came up with START ENGINE");
        Thread.Sleep(1500);

        // START ENGINE: the controls come up with the steering wheel, not the arrow buttons.
        var before = game.Screenshot();
        var wheelBefore = ShareOf(before, h => h.S < 0.25f && h.V < 0.3f, Wheel);
        Assert.True(game.ClickUntil(EngineX, EngineY, () => ShareOf(shot = game.Screenshot(), IsButtonGreen, StartEngine) < 0.2,
            unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, StartEngine) > 0.4), "START ENGINE never went");
        Thread.Sleep(1000);
        shot = game.Screenshot();
        var wheelAfter = ShareOf(shot, h => h.S < 0.25f && h.V < 0.3f, Wheel);
        Assert.True(wheelAfter > 0.25 && wheelAfter > wheelBefore + 0.15, $"no steering wheel on screen: dark share {wheelBefore:P0} before, {wheelAfter:P0} after");

        // The cog: the level's settings show the menu's choices.
        Assert.True(game.ClickUntil(CogX, CogY, () => SettingsUp(shot = game.Screenshot())), "the cog never opened the level's settings");
        Assert.True(Marked(shot, SteeringWheel), "the level's settings do not mark the steering wheel");
        Assert.False(Marked(shot, Buttons));
        Assert.True(Marked(shot, SoundOff), "the level's settings do not mark sound off");

        // BACK: the panel goes and the level's clock runs again.
        Assert.True(game.ClickUntil(BackX, BackY, () => !SettingsUp(shot = game.Screenshot())), "BACK never closed the settings");
        var clock = shot;
        Thread.Sleep(3000);
        var later = game.Screenshot();
        var changed = 0;
        for (var x = Clock.x0; x < Clock.x1; x++)
            for (var y = Clock.y0; y < Clock.y1; y++)
                if (clock.At(x, y) != later.At(x, y)) changed++;
        Assert.True(changed > 30, $"the level's clock stood still after BACK ({changed} pixels changed)");
    }
}
