using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>The frame rate the window asks for: from the display, the player's cap, and a still screen.</summary>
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
