/*
 * Drives GameSession.RunFor on an in-process HeadlessHost and checks what ends it: the asked game
 * time, the host clock passing that time plus a margin, the stop callback, or a quit from game
 * code. Game time and the host clock are read separately because they part ways when timeScale is
 * zero.
 */
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>When a headless --quit-after run ends.</summary>
public sealed class CliHeadlessRunTests
{
    [Fact]
    public void A_running_game_stops_after_the_asked_game_time()
    {
        var host = new HeadlessHost();

        GameSession.RunFor(host, 30, () => false);

        // Time advances in whole frames, so the end may overshoot by up to one; 1e-6 allows for
        // rounding.
        Assert.InRange(Time.timeAsDouble, 30 - 1e-6, 30 + HeadlessHost.DefaultFrame);
        Assert.InRange(host.Clock.Seconds, 30 - 1e-6, 30 + HeadlessHost.DefaultFrame);
    }

    [Fact]
    public void A_game_that_stands_time_still_still_ends_after_the_margin()
    {
        var host = new HeadlessHost();
        Time.timeScale = 0f;

        GameSession.RunFor(host, 5, () => false);

        Assert.Equal(0, Time.timeAsDouble);
        Assert.InRange(host.Clock.Seconds, 5 + GameSession.HeadlessQuitMargin - 1e-6, 5 + GameSession.HeadlessQuitMargin + HeadlessHost.DefaultFrame);
    }

    [Fact]
    public void A_stop_request_ends_the_run_at_once()
    {
        var host = new HeadlessHost();

        GameSession.RunFor(host, 30, () => host.Frames >= 10);

        // Exactly 10 shows the callback is heeded before an eleventh frame runs.
        Assert.Equal(10, host.Frames);
    }

    [Fact]
    public void A_quit_the_game_asks_for_ends_the_headless_run_after_that_frame()
    {
        var host = new HeadlessHost();
        new GameObject("Quitter").AddComponent<QuitOnTenthFrame>();

        GameSession.RunFor(host, 30, () => false);

        Assert.True(Application.isQuitRequested);
        Assert.Equal(10, host.Frames);
    }

    private sealed class QuitOnTenthFrame : Behaviour
    {
        private int frames;

        public override void Update()
        {
            if (++frames == 10) Application.Quit();
        }
    }
}
