using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Desktop.Tests;

/// <summary>
/// The store played with the mouse: from a save holding 1000 gold (first run over), the top bar's plus opens the
/// store, the gold buys 20 gems, and a watched 1000-gold video pays; the saved keys say so.
/// </summary>
public sealed class StoreWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down).
    private const int PlusX = 959, PlusY = 48;
    private const int ExchangeX = 165, ExchangeY = 361;
    private const int GoldPackX = 1000, GoldPackY = 361;
    private const int AdCloseX = 1224, AdCloseY = 56;
    private static readonly (int x0, int y0, int x1, int y1) PlayButton = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) ExchangeTab = (60, 104, 230, 146);
    private static readonly (int x0, int y0, int x1, int y1) ExchangeButton = (80, 340, 250, 382);
    private static readonly (int x0, int y0, int x1, int y1) AcknowledgeOk = (560, 600, 640, 625);

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static bool IsButtonGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.5f && h.V is > 0.45f and < 0.8f;

    private static bool IsGold(Hsv h) => h.H is > 38 and < 52 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsOrange(Hsv h) => h.H is > 20 and < 38 && h.S > 0.7f && h.V > 0.8f;

    /// <summary>Share of the screen painted in a creative's backdrop colour: a full-screen ad is up.</summary>
    private static bool AdCovers(WindowShot img) => CreativeCatalog.All.Any(c =>
    {
        var (r, g, b) = ((int)(c.Background.r * 255 + 0.5f), (int)(c.Background.g * 255 + 0.5f), (int)(c.Background.b * 255 + 0.5f));
        long hit = 0, all = 0;
        for (var y = 0; y < img.Height; y += 8)
            for (var x = 0; x < img.Width; x += 8)
            {
                all++;
                var p = img.At(x, y);
                if (Math.Abs(p.r - r) <= 6 && Math.Abs(p.g - g) <= 6 && Math.Abs(p.b - b) <= 6) hit++;
            }
        return hit > all * 0.4;
    });

    private static readonly DateTime ClockStart = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

    /// <summary>A save with gold and the first run over (its shade no longer covers the top bar).</summary>
    private static void SeedGold(string dataDir, int gold)
    {
        SaveStore.Open(Path.Combine(dataDir, "save.db"));
        try
        {
            SaveStore.SetInt("Coins", gold);
            SaveStore.SetInt("Tutorial", 1);
            // Today's daily calendar day already claimed (the run's --clock is that day), so it stays shut.
            Tarvo.Game.Foundation.PackedDate.Write("PlayDateReward", ClockStart);
            SaveStore.SetInt("PlayDateRewardDay", 20261222);
            SaveStore.SetInt("DayRewardTaken", 1);
        }
        finally { SaveStore.Close(); }
    }

    [DrivenWindowFact]
    public void The_top_bar_store_exchanges_1000_gold_for_20_gems_and_a_watched_video_pays_1000_gold()
    {
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        SeedGold(data, 1000);

        using (var game = new DrivenGame(data, "--consent", "not-required", "--quit-after", "240", "--clock", "2026-12-22T10:00:00"))
        {
            // The menu opens with an app-open ad of the local network: close it once its countdown is over.
            WindowShot? shot = null;
            Assert.True(DrivenGame.WaitFor(() =>
            {
                shot = game.Screenshot();
                if (ShareOf(shot, IsButtonGreen, PlayButton) > 0.5) return true;
                if (AdCovers(shot)) game.Click(AdCloseX, AdCloseY);
                return false;
            }, 75, pollMs: 1000), "the main menu never showed after the splash");

            Assert.True(game.ClickUntil(PlusX, PlusY, () => ShareOf(shot = game.Screenshot(), IsGold, ExchangeTab) > 0.5,
                unchanged: () => ShareOf(game.Screenshot(), IsButtonGreen, PlayButton) > 0.5),
                "the top bar's plus never opened the store on its exchange tab");
            Assert.True(ShareOf(shot!, IsOrange, ExchangeButton) > 0.4, "the orange 1000 GOLD button of the exchange is not there");

            // The exchange's acknowledgement: its green OK under the gems.
            Assert.True(game.ClickUntil(ExchangeX, ExchangeY, () => ShareOf(game.Screenshot(), IsButtonGreen, AcknowledgeOk) > 0.5,
                unchanged: () => ShareOf(game.Screenshot(), IsGold, ExchangeTab) > 0.5), "buying gems with the gold showed no acknowledgement");
            // It closes itself after 3 s.
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsButtonGreen, AcknowledgeOk) < 0.1, 20, pollMs: 1000),
                "the acknowledgement never closed");

            // The 1000-gold pack: the local rewarded video, watched through its countdown, then closed.
            Assert.True(game.ClickUntil(GoldPackX, GoldPackY, () => AdCovers(game.Screenshot()),
                unchanged: () => ShareOf(game.Screenshot(), IsGold, ExchangeTab) > 0.5, secondsEach: 6), "the 1000-gold pack started no video");
            Thread.Sleep(TimeSpan.FromSeconds(DesktopAdsNetwork.RewardSeconds + 1));
            Assert.True(game.ClickUntil(AdCloseX, AdCloseY, () => !AdCovers(game.Screenshot()), secondsEach: 5), "the video never closed");
            // The reward lands 0.2 s of game time later, with its acknowledgement.
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsButtonGreen, AcknowledgeOk) > 0.5, 20, pollMs: 1000),
                "the watched video's gold was never acknowledged");
            Assert.True(DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsGold, ExchangeTab) > 0.5, 20, pollMs: 1000),
                "the store did not come back after the acknowledgement");

            // The wheel rolls the sections on: the tab of the section in view lights up.
            var rolled = false;
            for (var attempt = 0; attempt < 4 && !rolled; attempt++)
            {
                game.Wheel(800, 420, 12);
                rolled = DrivenGame.WaitFor(() => ShareOf(game.Screenshot(), IsGold, ExchangeTab) < 0.1, 3, pollMs: 500);
            }
            Assert.True(rolled, "the mouse wheel never moved the store on from its exchange section");
        }

        var dump = CliProcess.Run("--data-dir", data, "save", "dump");
        Assert.True(dump.ExitCode == 0, dump.Stderr);
        var lines = dump.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("Coins\tint\t1000", lines);
        Assert.Contains("Daimonds\tint\t20", lines);
    }
}
