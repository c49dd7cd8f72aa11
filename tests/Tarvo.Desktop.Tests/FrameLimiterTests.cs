using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>The frame rate the window asks for: from the display, the player's cap, a still screen and an unattended menu.</summary>
public sealed class FrameLimiterTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [Theory]
    [InlineData(0, null, 60)]       // a virtual display reports no rate
    [InlineData(60, null, 60)]
    [InlineData(144, null, 144)]
    [InlineData(75, null, 75)]
    [InlineData(1, null, 60)]       // nonsense from the display
    [InlineData(100000, null, 60)]
    [InlineData(144, 30, 30)]       // the player's cap wins
    [InlineData(0, 240, 240)]
    public void The_active_rate_is_the_displays_or_60_or_the_cap(int refresh, int? cap, int fps) =>
        Assert.Equal(fps, new FrameLimiter(refresh, cap).ActiveFps);

    [Fact]
    public void A_still_screen_drops_to_the_idle_rate_after_half_a_second_and_the_first_change_brings_it_back()
    {
        var limiter = new FrameLimiter(60, null);
        var t = 0.0;
        for (; t < 0.45; t += 1 / 60.0) Assert.Equal(60, limiter.Next(changed: false, t));
        for (; t < 0.6; t += 1 / 60.0) limiter.Next(changed: false, t);
        Assert.Equal(FrameLimiter.IdleFps, limiter.CurrentFps);
        Assert.True(limiter.Idle);

        Assert.Equal(60, limiter.Next(changed: true, t += 0.05));
        // Still again: the half second counts from the last change.
        Assert.Equal(60, limiter.Next(changed: false, t += 0.05));
        Assert.Equal(60, limiter.Next(changed: false, t += 0.4));
        Assert.Equal(FrameLimiter.IdleFps, limiter.Next(changed: false, t += 0.1));
    }

    [Theory]
    [InlineData(12, 12)]   // a cap under the idle rate stays as it is
    [InlineData(144, FrameLimiter.IdleFps)]
    public void The_idle_rate_never_exceeds_the_cap(int cap, int idle)
    {
        var limiter = new FrameLimiter(60, cap);
        limiter.Next(false, 0);
        Assert.Equal(idle, limiter.Next(false, 1));
    }

    [Fact]
    public void A_limiter_told_not_to_slow_keeps_its_rate() =>
        Assert.Equal(60, new FrameLimiter(60, null, slowWhenStill: false).Next(false, 10));

    [Theory]
    // cap, calm allowed (a menu), moving, seconds since the last input; then the loop's rate and the drawing rate
    [InlineData(null, true, true, 9.9, 60, 60)]                     // not long enough unattended
    [InlineData(null, true, true, FrameLimiter.CalmAfterSeconds, FrameLimiter.IdleFps, FrameLimiter.CalmFps)]
    [InlineData(null, true, true, 29.9, FrameLimiter.IdleFps, FrameLimiter.CalmFps)]
    [InlineData(null, true, true, FrameLimiter.DozeAfterSeconds, FrameLimiter.IdleFps, FrameLimiter.DozeFps)]
    [InlineData(null, true, false, 12.0, FrameLimiter.IdleFps, FrameLimiter.CalmFps)] // still and unattended
    [InlineData(null, false, true, 300.0, 60, 60)]                  // a level: what moves is the game
    [InlineData(null, false, false, 300.0, FrameLimiter.IdleFps, FrameLimiter.IdleFps)]
    [InlineData(144, true, true, 9.9, 144, 144)]
    [InlineData(144, true, true, 12.0, FrameLimiter.IdleFps, FrameLimiter.CalmFps)]
    [InlineData(5, true, true, 12.0, 5, 5)]                         // a cap under the calm rates stays
    [InlineData(5, true, true, 40.0, 5, FrameLimiter.DozeFps)]
    public void Unattended_a_calm_scene_is_drawn_slower_moving_or_not_and_its_input_still_read(
        int? cap, bool calm, bool moving, double quiet, int loopFps, int drawFps)
    {
        var limiter = new FrameLimiter(60, cap);
        var t = 0.0;
        limiter.Next(changed: true, t, input: true, calm);
        for (; t < quiet - 1e-6; t += 1 / 60.0) limiter.Next(moving, t, input: false, calm);
        Assert.Equal(loopFps, limiter.Next(moving, quiet, input: false, calm));
        Assert.Equal(drawFps, limiter.DrawFps);
        Assert.Equal(calm && quiet >= FrameLimiter.CalmAfterSeconds, limiter.Calm);
    }

    [Fact]
    public void The_first_input_of_an_unattended_calm_scene_brings_the_full_rate_back_and_the_wait_starts_again()
    {
        var limiter = new FrameLimiter(60, null);
        limiter.Next(true, 0, input: false, calmAllowed: true); // the start counts as input
        Assert.Equal(60, limiter.Next(true, FrameLimiter.CalmAfterSeconds - 0.1, false, true));
        limiter.Next(true, FrameLimiter.DozeAfterSeconds + 1, false, true);
        Assert.Equal(FrameLimiter.DozeFps, limiter.DrawFps);
        Assert.Equal(60, limiter.Next(true, 40, input: true, calmAllowed: true));
        Assert.Equal(60, limiter.DrawFps);
        Assert.Equal(60, limiter.Next(true, 40 + FrameLimiter.CalmAfterSeconds - 0.1, false, true));
        limiter.Next(true, 40 + FrameLimiter.CalmAfterSeconds, false, true);
        Assert.Equal(FrameLimiter.CalmFps, limiter.DrawFps);
        // Leaving the calm scene (into a level) brings the full rate back at once.
        Assert.Equal(60, limiter.Next(true, 60, false, calmAllowed: false));
        Assert.Equal(60, limiter.DrawFps);
    }

    /// <summary>Runs a small scene for two seconds of real time; returns the rate asked for on each frame.</summary>
    private List<int> Run(bool moving, HostOptions? options = null)
    {
        var rates = new List<int>();
        var settings = new WindowRunSettings();
        settings = new WindowRunSettings { OnFrame = _ => rates.Add(settings.Limiter!.CurrentFps) };
        Transform? box = null;
        var code = WindowHost.Run(options ?? new HostOptions { DataDir = dir.Path, QuitAfter = 2.0 }, rt =>
        {
            var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2, -8);
            var r = new GameObject("Box").AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube();
            box = r.transform;
            if (moving) rt.AddTickHook(() => box.rotation = MathUtil.FromEuler(0, (float)Time.unscaledTimeAsDouble * 90f, 0));
        }, settings);
        Assert.Equal(0, code);
        return rates;
    }

    [WindowFact]
    public void In_the_window_a_still_scene_runs_at_the_idle_rate_and_a_moving_one_at_the_full_rate()
    {
        var still = Run(moving: false);
        Assert.Equal(FrameLimiter.IdleFps, still[^1]);
        // Half a second at 60 and the rest at 20 is about 60 frames; a load only makes fewer.
        Assert.True(still.Count < 100, $"a still scene drew {still.Count} frames in two seconds");

        var moving = Run(moving: true);
        Assert.All(moving, fps => Assert.Equal(60, fps));
        Assert.True(moving.Count > still.Count, $"a moving scene drew {moving.Count} frames, a still one {still.Count}");
    }

    [DrivenWindowFact]
    public void In_the_window_an_unattended_calm_scene_is_drawn_slower_and_a_pointer_move_brings_the_full_rate_back()
    {
        // A turning box in a scene marked calm, nobody at the controls; the pointer moves once dozing.
        var drawn = new List<double>();
        var rates = new List<(double at, int draw)>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var moved = double.NaN;
        var settings = new WindowRunSettings();
        settings = new WindowRunSettings
        {
            OnFrame = _ =>
            {
                var t = clock.Elapsed.TotalSeconds;
                drawn.Add(t);
                rates.Add((t, settings.Limiter!.DrawFps));
                if (double.IsNaN(moved) && settings.Limiter.CalmStage == 2 && t > FrameLimiter.DozeAfterSeconds + 2)
                {
                    moved = t;
                    Xdotool("mousemove", "--sync", "300", "200");
                    Xdotool("mousemove", "--sync", "340", "230");
                }
            },
        };
        var quit = FrameLimiter.DozeAfterSeconds + 6;
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path, QuitAfter = quit }, rt =>
        {
            var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 2, -8);
            var r = new GameObject("Box").AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube();
            r.gameObject.AddComponent<CalmWhenUnattended>();
            rt.AddTickHook(() => r.transform.rotation = MathUtil.FromEuler(0, (float)Time.unscaledTimeAsDouble * 90f, 0));
        }, settings);
        Assert.Equal(0, code);

        // Frames drawn per second over a span of the run (the start counts from the first frame).
        var first = drawn[0];
        double Rate(double from, double to) => drawn.Count(t => t - first >= from && t - first < to) / (to - from);
        var attended = Rate(1, FrameLimiter.CalmAfterSeconds - 1);
        var calm = Rate(FrameLimiter.CalmAfterSeconds + 1, FrameLimiter.DozeAfterSeconds - 1);
        var doze = Rate(FrameLimiter.DozeAfterSeconds + 0.5, moved - first);
        Assert.True(calm <= FrameLimiter.CalmFps + 0.5, $"calm, {calm:0.0} frames a second");
        Assert.True(calm >= FrameLimiter.CalmFps / 2.0, $"calm, only {calm:0.0} frames a second: the box's motion is not drawn");
        Assert.True(attended > calm * 1.5, $"attended {attended:0.0} frames a second, calm {calm:0.0}");
        Assert.True(doze <= FrameLimiter.DozeFps + 0.5, $"dozing, {doze:0.0} frames a second");
        Assert.False(double.IsNaN(moved), "the run never dozed off");
        // The pointer's move is read within a poll at the idle rate, and the full rate is back.
        Assert.Contains(rates, r => r.at > moved && r.at < moved + 1 && r.draw == 60);
    }

    private static void Xdotool(params string[] args)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        p.WaitForExit(10_000);
    }

    [WindowFact]
    public void The_fps_option_caps_the_rate_and_is_kept_in_the_data_folder()
    {
        var capped = Run(moving: true, new HostOptions { DataDir = dir.Path, QuitAfter = 1.0, Fps = SettingArg<int>.Of(30) });
        Assert.All(capped, fps => Assert.Equal(30, fps));
        Assert.Equal(30, GraphicsConfig.Load(dir.Path).Fps);

        // The next start without the option keeps it; auto goes back to the display's rate.
        Assert.All(Run(moving: true, new HostOptions { DataDir = dir.Path, QuitAfter = 0.5 }), fps => Assert.Equal(30, fps));
        Assert.All(Run(moving: true, new HostOptions { DataDir = dir.Path, QuitAfter = 0.5, Fps = SettingArg<int>.Auto }), fps => Assert.Equal(60, fps));
        Assert.Null(GraphicsConfig.Load(dir.Path).Fps);
    }
}
