namespace Tarvo.Desktop.Tests;

/// <summary>
/// A fresh game played with the keyboard alone, real key presses through xdotool: the consent
/// form, the splash, the menu, the garage, the mode choice and off-road level 1; Esc pauses and
/// resumes. (START ENGINE clear of banners after a fail and RESTART is judged headless, with the
/// network's real banner rectangles, in the game's banner table.)
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down).
    private static readonly (int x0, int y0, int x1, int y1) SplashSky = (0, 0, 1280, 40);
    private static readonly (int x0, int y0, int x1, int y1) ConsentPanel = (280, 160, 1000, 300);
    private static readonly (int x0, int y0, int x1, int y1) SelectButton = (960, 375, 1210, 455);
    private static readonly (int x0, int y0, int x1, int y1) SelectRingTop = (980, 359, 1190, 363);
    private static readonly (int x0, int y0, int x1, int y1) OffroadCardTop = (90, 190, 390, 340);
    private static readonly (int x0, int y0, int x1, int y1) FirstTile = (74, 272, 234, 462);
    private static readonly (int x0, int y0, int x1, int y1) StartEngine = (930, 560, 1210, 650);
    private static readonly (int x0, int y0, int x1, int y1) ResumeButton = (490, 285, 790, 355);

    // What only the game's own screens show there, never an ad's creative of the same colour.
    private static readonly (int x0, int y0, int x1, int y1) GarageSpecsHeader = (40, 180, 350, 240);
    private static readonly (int x0, int y0, int x1, int y1) CityCardTop = (490, 190, 790, 340);
    private static readonly (int x0, int y0, int x1, int y1) SecondTile = (288, 272, 448, 462);
    private static readonly (int x0, int y0, int x1, int y1) RoadBesideStart = (700, 600, 890, 700);
    private static readonly (int x0, int y0, int x1, int y1) PauseCardTop = (380, 195, 520, 250);

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) => img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsFormPaper(Hsv h) => h.S < 0.12f && h.V > 0.85f;

    private static bool IsTileOrange(Hsv h) => h.H is > 12 and < 40 && h.S > 0.6f && h.V > 0.8f;

    private static bool IsDusk(Hsv h) => h.H is > 235 and < 345 && h.S > 0.35f;


    private static bool IsCardBlue(Hsv h) => h.H is > 200 and < 228 && h.S > 0.45f && h.V > 0.65f;

    private static bool IsNavy(Hsv h) => h.H is > 200 and < 245 && h.S > 0.25f && h.V is > 0.06f and < 0.35f;

    private static bool IsLockedSlate(Hsv h) => h.H is > 200 and < 235 && h.S is > 0.15f and < 0.45f && h.V is > 0.25f and < 0.45f;

    private static bool IsRoad(Hsv c) => c.H is > 20 and < 45 && c.S is > 0.2f and < 0.65f && c.V is > 0.4f and < 0.85f;

    private static bool IsRingWhite(Hsv h) => h.S < 0.08f && h.V > 0.93f;

    [DrivenWindowFact]
    public void A_fresh_game_is_played_into_off_road_level_1_with_the_keyboard_alone()
    {
        // A fresh data folder but for one key: a fresh save locks the career (off-road) mode, and
        // this player has opened it; everything else is as on a first launch.
        Engine.SaveStore.Open(dir.File("data/save.db"));
        try { Engine.SaveStore.SetInt("unlockingscene", 1); }
        finally { Engine.SaveStore.Close(); }
        using var game = new DrivenGame(dir.File("data"), "--quit-after", "600");
        WindowShot shot = null!;
        bool Shows(Func<Hsv, bool> test, (int, int, int, int) r, double share) => ShareOf(shot = game.Screenshot(), test, r) > share;
        bool Has(Func<Hsv, bool> test, (int, int, int, int) r, double share) => ShareOf(shot, test, r) > share;
        // Each screen by two marks of its own, so an ad's creative of the same colour is not taken for it.
        bool Garage() => Shows(IsButtonGreen, SelectButton, 0.4) && Has(IsNavy, GarageSpecsHeader, 0.4);
        bool Modes() => Shows(IsTileOrange, OffroadCardTop, 0.5) && Has(IsCardBlue, CityCardTop, 0.5);
        bool LevelList() => Shows(IsTileOrange, FirstTile, 0.35) && Has(IsLockedSlate, SecondTile, 0.4);
        bool Driving() => Shows(IsButtonGreen, StartEngine, 0.5) && Has(IsRoad, RoadBesideStart, 0.4);
        bool Paused() => Shows(IsButtonGreen, ResumeButton, 0.5) && Has(IsNavy, PauseCardTop, 0.4);

        Assert.True(DrivenGame.WaitFor(() => Shows(IsFormPaper, ConsentPanel, 0.6), 40, pollMs: 1000), "the consent form never showed");
        game.Keep("1-consent");
        // The first arrow shows the focus on Decline, the second moves it to Accept.
        game.Key("Right");
        game.Key("Right");
        Assert.True(game.KeyUntil("Return", () => !Shows(IsFormPaper, ConsentPanel, 0.6), () => Shows(IsFormPaper, ConsentPanel, 0.6)),
            "Enter on Accept never closed the consent form");
        game.Keep("2-splash");

        // The splash takes its 15 s; the menu's app-open ad goes with Esc once it offers its close.
        Assert.True(DrivenGame.WaitFor(() => !Shows(IsDusk, SplashSky, 0.5), 40, pollMs: 1000), "the splash never ended");
        // Over the menu come the app-open ad and the first run's daily calendar and shade: Enter
        // presses the ad's close once offered, claims the calendar's first day and presses PLAY,
        // the main panel's first focus (Esc there would quit).
        EscUntil(game, Garage, 60, key: "Return");
        // The focus has come along from PLAY to the garage's own first choice, SELECT, with its ring.
        Thread.Sleep(1000);
        shot = game.Screenshot();
        game.Keep("4-garage-focus");
        Assert.True(ShareOf(shot, IsRingWhite, SelectRingTop) > 0.5, $"no focus ring above SELECT: {ShareOf(shot, IsRingWhite, SelectRingTop):P0} white");

        Assert.True(game.KeyUntil("Return", () => !Garage(), Garage, secondsEach: 8), "Enter on SELECT never left the garage");
        EscUntil(game, Modes);
        game.Keep("5-modes");

        Assert.True(game.KeyUntil("Return", LevelList, Modes, secondsEach: 6), "Enter on the off-road card never opened the level list");
        game.Keep("6-levels");

        Assert.True(game.KeyUntil("Return", () => !LevelList(), LevelList),
            "Enter on level 1 never started it");
        EscUntil(game, Driving, 40);
        game.Keep("7-level");

        // Esc pauses (the pause's interstitial closes with Esc too), and Esc on the pause panel resumes.
        Assert.True(game.KeyUntil("Escape", () => !Driving(), Driving),
            "Esc did not pause");
        EscUntil(game, Paused);
        game.Keep("8-paused");
        Assert.True(game.KeyUntil("Escape", Driving, Paused),
            "Esc on the pause panel did not resume");
        game.Keep("9-resumed");
    }

    /// <summary>
    /// Waits for a screen, pressing Esc while it is not there: that closes a full-screen ad once
    /// it offers its close and does nothing under a loading or waiting overlay. Two looks a moment
    /// apart, so an Esc is not pressed into the screen just coming up.
    /// </summary>
    private static void EscUntil(DrivenGame game, Func<bool> wanted, double seconds = 45, Func<bool>? unless = null, string key = "Escape")
    {
        var ok = DrivenGame.WaitFor(() =>
        {
            if (wanted()) return true;
            Thread.Sleep(700);
            if (wanted()) return true;
            if (unless?.Invoke() == true) return false;
            game.Key(key);
            return false;
        }, seconds, pollMs: 300);
        if (!ok) game.Keep("stuck");
        Assert.True(ok, "what should come next never came up; see the last screenshot " + game.LastShot);
    }
}
