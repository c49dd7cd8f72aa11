namespace Tarvo.Desktop.Tests;

/// <summary>
/// The daily calendar and the spin wheel played with the mouse from a fresh data folder: the
/// consent form, day 1 claimed, the wheel spun, and a relaunch a day later offering day 2.
/// </summary>
public sealed class RewardsWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down).
    private const int AcceptX = 790, AcceptY = 503;
    private static readonly (int x0, int y0, int x1, int y1) ConsentPanel = (270, 155, 1010, 565);
    private static readonly (int x0, int y0, int x1, int y1) Day1Frame = (80, 230, 96, 550);
    private static readonly (int x0, int y0, int x1, int y1) Day2Frame = (330, 230, 346, 550);
    private static readonly (int x0, int y0, int x1, int y1) Day1Name = (140, 240, 270, 280);
    private static readonly (int x0, int y0, int x1, int y1) Day2Name = (390, 240, 520, 280);
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) SpinButton = (775, 560, 1075, 635);
    private static readonly (int x0, int y0, int x1, int y1) WheelFace = (160, 170, 580, 610);
    private const int Day1X = 205, Day1Y = 400, WheelOpenX = 1100, WheelOpenY = 502, SpinX = 925, SpinY = 598;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsPanel(Hsv h) => h.H is > 35 and < 60 && h.S is > 0.03f and < 0.1f && h.V is > 0.92f and < 0.98f;

    private static bool IsGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsOrange(Hsv h) => h.H is > 20 and < 40 && h.S > 0.7f && h.V > 0.8f;

    /// <summary>Share of a grid of points in a box whose colour differs clearly between two shots.</summary>
    private static double Changed(WindowShot a, WindowShot b, (int x0, int y0, int x1, int y1) r)
    {
        int changed = 0, all = 0;
        for (var y = r.y0; y < r.y1; y += 6)
            for (var x = r.x0; x < r.x1; x += 6)
            {
                var (r1, g1, b1) = a.At(x, y);
                var (r2, g2, b2) = b.At(x, y);
                all++;
                if (Math.Abs(r1 - r2) + Math.Abs(g1 - g2) + Math.Abs(b1 - b2) > 60) changed++;
            }
        return changed / (double)all;
    }

    private static string Dump(string data) => CliProcess.Run("--data-dir", data, "save", "dump").Stdout;

    [DrivenWindowFact]
    public void A_first_run_claims_day_1_spins_the_wheel_and_a_day_later_offers_day_2()
    {
        var data = dir.File("data");
        // No ad fills, so no app-open ad covers what is judged.
        using (var game = new DrivenGame(data, "--quit-after", "120", "--ads-fill", "0", "--clock", "2026-12-22T10:00:00"))
        {
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsPanel, ConsentPanel) > 0.5, 20, pollMs: 500),
                "the consent form never showed on a first launch");
            var answer = Path.Combine(data, "consent.json");
            Assert.True(game.ClickUntil(AcceptX, AcceptY, () => File.Exists(answer),
                unchanged: () => ShareOf(game.Screenshot(), IsPanel, ConsentPanel) > 0.5, secondsEach: 5), "clicking Accept saved no answer");

            // The calendar opens by itself on day 1, framed in gold; the later days are dimmed.
            WindowShot? calendar = null;
            Assert.True(DrivenGame.WaitFor(() => ShareOf(calendar = game.Screenshot(), IsGold, Day1Frame) > 0.08, 45, pollMs: 1000),
                "the daily calendar never opened on day 1 after the splash");
            Assert.True(ShareOf(calendar!, IsGold, Day1Name) > 0.05, "day 1's name is not gold");
            Assert.True(ShareOf(calendar!, IsGold, Day2Name) < 0.01, "day 2's name shows bright gold: it is not dimmed");

            Assert.True(game.ClickUntil(Day1X, Day1Y, () => Dump(data).Contains("Day0\tint\t1"),
                unchanged: () => ShareOf(game.Screenshot(), IsGold, Day1Frame) > 0.08, secondsEach: 6), "clicking day 1 claimed nothing");
            var dump = Dump(data);
            Assert.Contains("Coins\tint\t100", dump, StringComparison.Ordinal);
            Assert.Contains("LastTaken\tint\t2", dump, StringComparison.Ordinal);

            // The acknowledgement closes by itself and the main menu is back.
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5, 15, pollMs: 1000),
                "the main menu never came back after the claim");

            Assert.True(game.ClickUntil(WheelOpenX, WheelOpenY, () => ShareOf(game.Screenshot(), IsButtonGreen, SpinButton) > 0.5,
                unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5, secondsEach: 5), "the wheel's button opened no wheel");
            var still = game.Screenshot();

            // Two looks while it turns show it at different angles.
            game.Click(SpinX, SpinY);
            var first = game.Screenshot();
            // A moment apart, so a slow frame under load does not give the same picture twice.
            Thread.Sleep(250);
            var second = game.Screenshot();
            Assert.True(Changed(still, first, WheelFace) > 0.2 || Changed(first, second, WheelFace) > 0.2,
                "the wheel did not turn after SPIN");
            Assert.True(Changed(first, second, WheelFace) > 0.1, $"two looks during the spin show the same angle ({Changed(first, second, WheelFace):P0} changed)");

            // The grant: the day's key, the gold, and the extra spin in the spin control's place.
            Assert.True(DrivenGame.WaitFor(() => Dump(data).Contains("SpinnerReward1\tint\t1"), 15, pollMs: 1000), "the spin granted nothing");
            Assert.Contains("Coins\tint\t200", Dump(data), StringComparison.Ordinal);
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsOrange, SpinButton) > 0.4, 10, pollMs: 1000),
                "the extra spin did not take the spin control's place");
        }

        // A day later the calendar offers day 2.
        using (var game = new DrivenGame(data, "--quit-after", "60", "--ads-fill", "0", "--clock", "2026-12-23T10:00:00"))
        {
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsGold, Day2Frame) > 0.08, 45, pollMs: 1000),
                "a day later the calendar did not open on day 2");
        }
    }
}
