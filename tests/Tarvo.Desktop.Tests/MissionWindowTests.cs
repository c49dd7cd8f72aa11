using Tarvo.Engine;
using Tarvo.Platform.Ads;

namespace Tarvo.Desktop.Tests;

/// <summary>
/// The daily missions and the milestones played with the mouse: PLAY on mission 1, the autopilot
/// drives it to its completion, back in the menu mission 2 waits with a running countdown; then
/// milestone 0 is claimed free and milestone 2 through its confirmation and the local video.
/// </summary>
public sealed class MissionWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where things are at 1280×720 (screen pixels, y down).
    private const int MissionsX = 1100, MissionsY = 606;
    private const int MissionPlayX = 640, MissionPlayY = 614;
    private const int MissionCloseX = 1147, MissionCloseY = 147;
    private const int MilestonesX = 1165, MilestonesY = 152;
    private const int Milestone0X = 116, Milestone2X = 364, MilestoneClaimY = 483;
    private const int WatchX = 640, WatchY = 458;
    private const int ContinueX = 640, ContinueY = 496, NextX = 762, NextY = 620, OkX = 640, OkY = 596;
    private const int AdCloseX = 1280 - 24 - 32, RewardedCloseX = 1280 - 24 - 65, AdCloseY = 24 + 32;

    private static readonly (int x0, int y0, int x1, int y1) MenuPlay = (470, 560, 810, 650);
    private static readonly (int x0, int y0, int x1, int y1) MissionPlayButton = (500, 590, 780, 640);
    private static readonly (int x0, int y0, int x1, int y1) Countdown = (660, 222, 800, 256);
    private static readonly (int x0, int y0, int x1, int y1) ContinueButton = (500, 465, 780, 530);
    private static readonly (int x0, int y0, int x1, int y1) AckOk = (578, 575, 612, 620);
    private static readonly (int x0, int y0, int x1, int y1) WatchButton = (500, 425, 780, 490);
    private static readonly (int x0, int y0, int x1, int y1) MilestoneBoardTitle = (520, 110, 760, 150);

    /// <summary>The top edge of a mission item's due frame.</summary>
    private static (int x0, int y0, int x1, int y1) DueFrame(int day)
    {
        var x = 640 + (day - 4) * 142;
        return (x - 40, 261, x - 20, 265);
    }

    private static bool IsGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.45f && h.V > 0.45f;

    private static bool IsGold(Hsv h) => h.H is > 38 and < 56 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsOrange(Hsv h) => h.H is > 20 and < 38 && h.S > 0.7f && h.V > 0.8f;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static readonly DateTime ClockStart = new(2026, 12, 22, 10, 0, 0, DateTimeKind.Local);

    /// <summary>First run over, twelve off-road levels won, today's calendar day claimed.</summary>
    private static void Seed(string dataDir)
    {
        SaveStore.Open(Path.Combine(dataDir, "save.db"));
        try
        {
            SaveStore.SetInt("Tutorial", 1);
            SaveStore.SetInt("StartTut", 1);
            SaveStore.SetInt("LevelPlayedMode1", 12);
            Tarvo.Game.Foundation.PackedDate.Write("PlayDateReward", ClockStart);
            SaveStore.SetInt("PlayDateRewardDay", 20261222);
            SaveStore.SetInt("DayRewardTaken", 1);
        }
        finally { SaveStore.Close(); }
    }

    /// <summary>A full-screen ad on the way (the loading and completion interstitials) is closed as a player would.</summary>
    private static bool ClosedAnAd(DrivenGame game, WindowShot shot)
    {
        if (AdsWindowTests.Covering(shot) is not { } ad) return false;
        Thread.Sleep(TimeSpan.FromSeconds(DesktopAdsNetwork.InterstitialCloseDelay + 0.5));
        game.ClickUntil(AdCloseX, AdCloseY, () => AdsWindowTests.Cover(game.Screenshot(), ad) < 0.05);
        return true;
    }

    /// <summary>Pixels of a rectangle that differ between two looks.</summary>
    private static int Differing(WindowShot a, WindowShot b, (int x0, int y0, int x1, int y1) r)
    {
        var n = 0;
        for (var y = r.y0; y < r.y1; y++)
            for (var x = r.x0; x < r.x1; x++)
                if (a.At(x, y) != b.At(x, y)) n++;
        return n;
    }

    [DrivenWindowFact]
    public void Mission_1_is_played_to_its_end_mission_2_then_waits_and_the_milestones_pay_free_and_by_video()
    {
        var data = dir.File("data");
        Directory.CreateDirectory(data);
        Seed(data);

        using (var game = new DrivenGame(data, "--consent", "not-required", "--autopilot", "--quit-after", "600", "--clock", "2026-12-22T10:00:00"))
        {
            WindowShot shot = game.Screenshot();
            Assert.True(DrivenGame.WaitFor(() =>
            {
                shot = game.Screenshot();
                if (ClosedAnAd(game, shot)) return false;
                return ShareOf(shot, IsGreen, MenuPlay) > 0.5;
            }, 90, pollMs: 1000), "the main menu never showed after the splash");

            // The mission panel: mission 1 due and open.
            Assert.True(game.ClickUntil(MissionsX, MissionsY, () => ShareOf(shot = game.Screenshot(), IsGold, DueFrame(1)) > 0.6,
                unchanged: () => ShareOf(game.Screenshot(), IsGreen, MenuPlay) > 0.5), "DAILY MISSIONS never opened the panel with mission 1 due");
            game.Keep("missions-1-due");
            Assert.True(ShareOf(shot, IsGreen, MissionPlayButton) > 0.5, "PLAY is not offered for the open mission 1");

            // PLAY: the loading, its interstitial, then the autopilot drives mission 1 to its completion panel.
            game.Click(MissionPlayX, MissionPlayY);
            Assert.True(DrivenGame.WaitFor(() =>
            {
                shot = game.Screenshot();
                if (ClosedAnAd(game, shot)) return false;
                // The mission's reward notice comes over the panel: its OK closes it.
                if (ShareOf(shot, IsGreen, AckOk) > 0.5 && ShareOf(shot, IsGreen, ContinueButton) < 0.2)
                {
                    game.Click(OkX, OkY);
                    return false;
                }
                return ShareOf(shot, IsGreen, ContinueButton) > 0.5;
            }, 300, pollMs: 2000), "mission 1 never reached its completion panel");
            game.Keep("mission-1-complete");

            // CONTINUE, then Next: a mission goes back to the menu, which opens the missions again.
            Assert.True(game.ClickUntil(ContinueX, ContinueY, () => ShareOf(game.Screenshot(), IsGreen, ContinueButton) < 0.2,
                unchanged: () => ShareOf(game.Screenshot(), IsGreen, ContinueButton) > 0.5), "CONTINUE never moved on");
            Thread.Sleep(2000);
            game.Click(NextX, NextY);
            Assert.True(DrivenGame.WaitFor(() =>
            {
                shot = game.Screenshot();
                if (ClosedAnAd(game, shot)) return false;
                return ShareOf(shot, IsGold, DueFrame(2)) > 0.6 && ShareOf(shot, IsOrange, MissionPlayButton) > 0.5;
            }, 120, pollMs: 2000), "back in the menu, mission 2 was not shown waiting with PLAY NOW");
            game.Keep("missions-2-locked");
            var first = shot;
            Thread.Sleep(2500);
            var second = game.Screenshot();
            game.Keep("missions-2-later");
            Assert.True(Differing(first, second, Countdown) > 20, "the countdown to mission 2 stood still");

            // The milestone board: milestone 0 is reached and free.
            Assert.True(game.ClickUntil(MissionCloseX, MissionCloseY, () => ShareOf(game.Screenshot(), IsGreen, MenuPlay) > 0.5),
                "the mission panel never closed");
            Assert.True(game.ClickUntil(MilestonesX, MilestonesY, () => ShareOf(game.Screenshot(), IsGold, MilestoneBoardTitle) > 0.1,
                unchanged: () => ShareOf(game.Screenshot(), IsGreen, MenuPlay) > 0.5), "MILESTONES never opened the board");
            game.Keep("milestones");
            Assert.True(game.ClickUntil(Milestone0X, MilestoneClaimY, () => ShareOf(game.Screenshot(), IsGreen, AckOk) > 0.5),
                "claiming milestone 0 showed no acknowledgement");
            game.Keep("milestone-0-claimed");
            Assert.True(game.ClickUntil(OkX, OkY, () => ShareOf(game.Screenshot(), IsGreen, AckOk) < 0.2), "the acknowledgement never closed");

            // Milestone 2 is ahead: its confirmation, WATCH, the local video to its end, the acknowledgement.
            Assert.True(game.ClickUntil(Milestone2X, MilestoneClaimY, () => ShareOf(game.Screenshot(), IsGreen, WatchButton) > 0.5),
                "milestone 2 showed no confirmation");
            game.Keep("milestone-2-confirmation");
            RewardedVideoSteps.Watch(game, WatchX, WatchY, () => ShareOf(game.Screenshot(), IsGreen, WatchButton) > 0.5, "WATCH");
            game.Keep("milestone-2-acknowledged");
        }

        var dump = CliProcess.Run("--data-dir", data, "save", "dump");
        Assert.True(dump.ExitCode == 0, dump.Stderr);
        var lines = dump.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains("DayDM\tint\t1", lines);
        Assert.Contains("SpinnerRewardDM1\tint\t1", lines);
        Assert.Contains("MenuLevelReward0\tint\t1", lines);
        Assert.Contains("MenuLevelReward2\tint\t1", lines);
        // Mission 1's 20 gems; milestones 0 and 2: 500 and 700 gold.
        Assert.Contains("Daimonds\tint\t20", lines);
        Assert.Contains("Coins\tint\t1200", lines);
    }
}
