using Tarvo.Platform.Ads;

namespace Tarvo.Desktop.Tests;

/// <summary>A rewarded video in the window, asked for with a click, watched to its end and closed with its own control.</summary>
internal static class RewardedVideoSteps
{
    // A rewarded video's close control, top right, once the reward is earned.
    private const int RewardedCloseX = 1280 - 24 - 65, AdCloseY = 24 + 32;

    // The reward's acknowledgement: its green OK.
    private static readonly (int x0, int y0, int x1, int y1) AckOk = (578, 575, 612, 620);

    private static bool IsGreen(Hsv h) => h.H is > 120 and < 160 && h.S > 0.45f && h.V > 0.45f;

    /// <summary>
    /// Clicks (x, y) until a video covers the window (while <paramref name="offered"/> still holds), lets it
    /// play to its end, closes it and returns the shot that shows the acknowledgement.
    /// </summary>
    public static WindowShot Watch(DrivenGame game, int x, int y, Func<bool> offered, string what)
    {
        Creative? video = null;
        Assert.True(game.ClickUntil(x, y, () => (video = AdsWindowTests.Covering(game.Screenshot())) is not null, unchanged: offered),
            $"{what} brought up no video");
        Thread.Sleep(TimeSpan.FromSeconds(DesktopAdsNetwork.RewardSeconds + 1));
        var ack = game.Screenshot();
        Assert.True(game.ClickUntil(RewardedCloseX, AdCloseY, () =>
        {
            ack = game.Screenshot();
            return AdsWindowTests.Cover(ack, video!) < 0.05 && ack.Share(IsGreen, AckOk.x0, AckOk.y0, AckOk.x1, AckOk.y1) > 0.5;
        }), "closing the watched video showed no acknowledgement");
        return ack;
    }
}
