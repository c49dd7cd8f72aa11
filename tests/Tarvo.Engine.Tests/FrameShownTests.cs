/*
 * Checks when work queued with Runtime.AfterFrameShown runs: without a window it is done by the
 * end of the load and step, and with a backend whose HasWindow is true it waits for FrameShown.
 * Each test builds a host through Host, queues callbacks directly or from a scene builder, steps,
 * and calls FrameShown itself, since the fake renderer draws nothing. Counters and lists captured
 * by the callbacks show what ran.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class FrameShownTests
{
    /// <summary>A render backend that says it draws to a window, as the desktop's does.</summary>
    private sealed class WindowRender : IRenderBackend
    {
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public bool HasWindow => true;
        public void DrawFrame(Runtime runtime) { }
    }

    /// <summary>
    /// Null leaves the choice of backends to HeadlessHost, and the windowless row relies on that
    /// choice having no window.
    /// </summary>
    private static HeadlessHost Host(bool window) => new(window
        ? new Backends { Render = new WindowRender(), Audio = new SilentAudio(), Input = new ScriptedInput() }
        : null);

    [Theory]
    [InlineData(false, 0, 1)] // nothing is drawn: built with the scene
    [InlineData(true, 0, 0)]  // a window: not before the frame is on screen
    [InlineData(true, 1, 1)]  // ... and once it is
    public void Work_left_for_after_the_first_frame_waits_for_the_frame_only_where_one_is_drawn(bool window, int framesShown, int expected)
    {
        var host = Host(window);
        var built = 0;
        // The build list is static, so scenes registered by another test would otherwise still be
        // in it.
        SceneManager.ClearBuildList();
        SceneManager.Register(0, "First", _ =>
        {
            new GameObject("look");
            Runtime.Current.AfterFrameShown(() =>
            {
                built++;
                new GameObject("services");
            });
        });

        SceneManager.LoadImmediately(0);
        host.Step();
        for (var i = 0; i < framesShown; i++) host.Runtime.FrameShown();

        Assert.Equal(expected, built);
        Assert.NotNull(GameObject.Find("look"));
        Assert.Equal(expected == 1, GameObject.Find("services") is not null);
    }

    [Fact]
    public void In_a_window_it_is_built_once_after_the_first_frame_shown()
    {
        var host = Host(window: true);
        var built = 0;
        host.Runtime.AfterFrameShown(() => built++);
        host.Step();
        host.Step();
        Assert.Equal(0, built);

        Assert.True(host.Runtime.FrameShown());
        // The first call had work to run and returned true; nothing is left for the second.
        Assert.False(host.Runtime.FrameShown());
        host.Step();
        Assert.Equal(1, built);
    }

    [Fact]
    public void A_scene_switch_before_the_frame_drops_what_the_old_scene_left()
    {
        var host = Host(window: true);
        var built = new List<string>();
        SceneManager.ClearBuildList();
        SceneManager.Register(0, "First", _ => Runtime.Current.AfterFrameShown(() => built.Add("first")));
        SceneManager.Register(1, "Second", _ => Runtime.Current.AfterFrameShown(() => built.Add("second")));
        SceneManager.LoadImmediately(0);
        // The first scene's callback is still waiting here, as no frame has been shown. The single
        // FrameShown below may run just the second scene's.
        SceneManager.LoadScene(1);
        host.Step();

        host.Runtime.FrameShown();

        Assert.Equal(new[] { "second" }, built);
    }

    [Fact]
    public void A_failing_build_is_logged_and_the_others_still_run()
    {
        var host = Host(window: true);
        Debug.ClearMemory();
        var built = 0;
        // Queued first, so the count of 1 proves that its exception stopped neither the later
        // callback nor FrameShown.
        host.Runtime.AfterFrameShown(() => throw new InvalidOperationException("broken builder"));
        host.Runtime.AfterFrameShown(() => built++);

        host.Runtime.FrameShown();

        Assert.Equal(1, built);
        Assert.Contains(Debug.Lines, l => l.Contains("broken builder"));
    }
}
