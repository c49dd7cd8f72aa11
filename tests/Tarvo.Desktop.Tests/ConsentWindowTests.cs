namespace Tarvo.Desktop.Tests;

/// <summary>The consent form in the real window, as a first-time player meets it.</summary>
public sealed class ConsentWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where the form sits at 1280×720: a 760×430 panel in the middle, Accept to the right of its bottom edge.
    private static readonly (int x0, int y0, int x1, int y1) Panel = (270, 155, 1010, 565);
    private static readonly (int x0, int y0, int x1, int y1) AcceptButton = (680, 475, 900, 530);
    private const int AcceptX = 790, AcceptY = 503;

    // The splash's progress bar (fills with game time) along the bottom.
    private static readonly (int x0, int y0, int x1, int y1) ProgressBar = (283, 660, 997, 670);

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsPanel(Hsv h) => h.H is > 35 and < 60 && h.S is > 0.03f and < 0.1f && h.V is > 0.92f and < 0.98f;

    private static bool IsAcceptGreen(Hsv h) => h.H is > 125 and < 155 && h.S > 0.6f && h.V is > 0.4f and < 0.7f;

    private static bool IsProgressOrange(Hsv h) => h.H is > 15 and < 40 && h.S > 0.6f && h.V > 0.8f;

    private static void AssertFormShown(WindowShot img)
    {
        Assert.True(ShareOf(img, IsPanel, Panel) > 0.5, $"the form's panel is not there: {ShareOf(img, IsPanel, Panel):P1} of its box has its colour");
        Assert.True(ShareOf(img, IsAcceptGreen, AcceptButton) > 0.6, "no green Accept button on the panel");
        Assert.True(ShareOf(img, IsPanel, (0, 0, 1280, 140)) < 0.01, "panel colour outside the panel");
    }

    [WindowFact]
    public void With_consent_required_the_first_screenshot_shows_the_consent_form()
    {
        var shot = dir.File("shot.png");

        var run = CliProcess.Run("--data-dir", dir.File("data"), "--consent", "required", "--screenshot", shot, "--screenshot-after", "2", "--quit-after", "3");

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        AssertFormShown(WindowShot.Load(shot));
        Assert.False(File.Exists(Path.Combine(dir.File("data"), "consent.json")), "nobody answered, yet an answer was saved");
    }

    private const int MenuPlayX = 640, MenuPlayY = 604, CalendarDay1X = 205, CalendarDay1Y = 400;

    [DrivenWindowFact]
    public void Accepting_the_form_with_the_mouse_saves_the_answer_and_the_game_goes_on_to_the_menu()
    {
        var data = dir.File("data");
        // No ads: an app-open ad would cover the menu this test presses Play on.
        using var game = new DrivenGame(data, "--quit-after", "60", "--ads-fill", "0");
        WindowShot? form = null;
        Assert.True(DrivenGame.WaitFor(() =>
        {
            form = game.Screenshot();
            return ShareOf(form, IsPanel, Panel) > 0.5;
        }, 20, pollMs: 500), "the consent form never showed on a first launch");
        AssertFormShown(form!);

        var answer = Path.Combine(data, "consent.json");
        Assert.True(game.ClickUntil(AcceptX, AcceptY, () => File.Exists(answer) && File.ReadAllText(answer).Contains("\"accepted\""),
            unchanged: () => ShareOf(game.Screenshot(), IsPanel, Panel) > 0.5, secondsEach: 5), "clicking Accept saved no answer");
        Thread.Sleep(1500);
        var after = game.Screenshot();
        Assert.True(ShareOf(after, IsPanel, Panel) < 0.05, "the form is still on screen after Accept");
        // The splash's progress bar fills with game time, which stood still while the form was up.
        var progress = ShareOf(after, IsProgressOrange, ProgressBar);
        Assert.True(progress > 0.03, $"the splash did not go on after Accept (progress bar {progress:P1} full)");

        // The menu's first start writes Player0; the launch counters were written by the splash.
        string dump = "";
        Assert.True(DrivenGame.WaitFor(() => (dump = CliProcess.Run("--data-dir", data, "save", "dump").Stdout).Contains("Player0\tint\t1"), 40, pollMs: 1000),
            "the menu never started after the splash: " + dump);
        Assert.Contains("Session\tint\t1", dump, StringComparison.Ordinal);
        Assert.Contains("offertime\tint\t1", dump, StringComparison.Ordinal);
        Assert.True(File.Exists(Path.Combine(data, "save.db")));

        // A first run opens the daily calendar over the menu: the player claims day 1 first.
        Assert.True(DrivenGame.WaitFor(() =>
        {
            game.Click(CalendarDay1X, CalendarDay1Y);
            return CliProcess.Run("--data-dir", data, "save", "dump").Stdout.Contains("Day0\tint\t1");
        }, 30, pollMs: 1500), "claiming day 1 of the daily calendar saved nothing");
        // Its acknowledgement closes by itself.
        Thread.Sleep(3500);

        // The menu's Play logs the first analytics event of the run.
        var events = Path.Combine(data, "analytics.jsonl");
        Assert.True(DrivenGame.WaitFor(() =>
        {
            game.Click(MenuPlayX, MenuPlayY);
            return File.Exists(events) && File.ReadAllText(events).Contains("\"Play\"");
        }, 20, pollMs: 1500), "pressing Play in the menu logged no \"Play\" event");
    }
}
