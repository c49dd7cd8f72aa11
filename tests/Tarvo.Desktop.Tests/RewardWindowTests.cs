using Tarvo.Platform.Ads;

namespace Tarvo.Desktop.Tests;

/// <summary>The doubled completion reward played with the mouse: off-road level 1, Continue, the double, the local video to its end.</summary>
public sealed class RewardWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Where the level's panels put things at 1280×720 (screen pixels, y down).
    private static readonly (int x0, int y0, int x1, int y1) ContinueButton = (500, 465, 780, 530);
    private static readonly (int x0, int y0, int x1, int y1) DoubleButton = (475, 372, 805, 428);
    private static readonly (int x0, int y0, int x1, int y1) AckOk = (578, 575, 612, 620);
    private static readonly (int x0, int y0, int x1, int y1) AckCard = (340, 180, 940, 540);
    private static readonly (int x0, int y0, int x1, int y1) NextButton = (665, 590, 860, 650);

    private const int ContinueX = 640, ContinueY = 496, DoubleX = 640, DoubleY = 400, OkX = 640, OkY = 596;

    // An interstitial's close control, and a rewarded ad's wider one, in the top-right corner.
    private const int AdCloseX = 1280 - 24 - 32, RewardedCloseX = 1280 - 24 - 65, AdCloseY = 24 + 32;

    private static bool IsGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.45f && h.V > 0.45f;

    private static bool IsGold(Hsv h) => h.H is > 38 and < 56 && h.S > 0.55f && h.V > 0.85f;

    private static bool IsCard(Hsv h) => h.H is > 200 and < 245 && h.S > 0.25f && h.V is > 0.06f and < 0.35f;

    private static double ShareOf(WindowShot img, Func<Hsv, bool> test, (int x0, int y0, int x1, int y1) r) =>
        img.Share(test, r.x0, r.y0, r.x1, r.y1);

    private static void AtLeast(double share, double floor, string what) =>
        Assert.True(share >= floor, $"{what}: {share:P1}, expected at least {floor:P0}");

    /// <summary>A full-screen ad that is not ours to judge (the completion interstitial) is closed as a player would.</summary>
    private static void CloseInterstitial(DrivenGame game, Creative ad)
    {
        Thread.Sleep(TimeSpan.FromSeconds(DesktopAdsNetwork.InterstitialCloseDelay + 0.5));
        game.ClickUntil(AdCloseX, AdCloseY, () => AdsWindowTests.Cover(game.Screenshot(), ad) < 0.05);
    }

    [DrivenWindowFact]
    public void The_double_button_plays_the_local_video_and_the_panel_and_the_save_show_the_doubled_reward()
    {
        var data = dir.File("data");
        WindowShot doubled;
        using (var game = new DrivenGame(data, "--play", "offroad:1", "--autopilot", "--consent", "not-required", "--quit-after", "240"))
        {
            // The autopilot drives to the goal; the completion interstitial comes with the pre-completion panel.
            WindowShot shot = game.Screenshot();
            Assert.True(DrivenGame.WaitFor(() =>
            {
                shot = game.Screenshot();
                if (AdsWindowTests.Covering(shot) is { } ad)
                {
                    CloseInterstitial(game, ad);
                    return false;
                }
                return ShareOf(shot, IsGreen, ContinueButton) > 0.5;
            }, 150, pollMs: 2000), "the pre-completion panel's CONTINUE never showed");

            Assert.True(game.ClickUntil(ContinueX, ContinueY, () => ShareOf(game.Screenshot(), IsGold, DoubleButton) > 0.5,
                unchanged: () => ShareOf(game.Screenshot(), IsGreen, ContinueButton) > 0.5), "CONTINUE never opened the completion panel with its double button");

            // Watched to its end, then closed with its control: the reward is acknowledged.
            var ack = RewardedVideoSteps.Watch(game, DoubleX, DoubleY, () => ShareOf(game.Screenshot(), IsGold, DoubleButton) > 0.5, "the double button");
            AtLeast(ShareOf(ack, IsCard, AckCard), 0.6, "the acknowledgement's card");

            doubled = ack;
            Assert.True(game.ClickUntil(OkX, OkY, () =>
            {
                doubled = game.Screenshot();
                return ShareOf(doubled, IsGreen, AckOk) < 0.2 && ShareOf(doubled, IsGreen, NextButton) > 0.5;
            }), "OK never closed the acknowledgement");
        }
        // The double button has gone: one double per completion.
        Assert.True(ShareOf(doubled, IsGold, DoubleButton) < 0.1, "the double button is still offered after doubling");

        var dump = CliProcess.Run("--data-dir", data, "save", "dump").Stdout;
        Assert.Contains("Coins\tint\t1000", dump);
        Assert.Contains("Daimonds\tint\t20", dump);
    }
}
