/*
 * Opens a window on the test's own thread with a small scene, while a background task sends it
 * input through Xdo. The frame callback queues one record per frame, and the task judges the
 * turntable by the records since a chosen moment. Both sides read the same stopwatch, so input
 * times and frame times compare directly. When the task ends, passed or failed, it sets a flag;
 * the next frame then quits the window, and the test reports the stored failure.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Scenes;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Desktop.Tests;

/// <summary>
/// The menu's turntable comes to rest once nobody has touched anything for a while, the window
/// then keeps its 3D picture, and a real key press or pointer move gets it turning again.
/// </summary>
public sealed class TurntableRestWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Pace is 1 at full speed, 0 at rest and in between while slowing down.
    /// </summary>
    private sealed record Frame(double At, float Yaw, float Pace, bool Scene, bool Calm);

    [DrivenWindowFact]
    public void Unattended_the_turntable_comes_to_rest_and_its_picture_is_kept_and_a_key_press_or_a_pointer_move_turns_it_again()
    {
        var frames = new ConcurrentQueue<Frame>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        MenuScene.Turntable? table = null;
        RaylibRender? render = null;
        var done = false;
        string? failure = null;
        // The callback below captures this variable, and C# wants it assigned before that. The
        // callback reads it when it runs, so it sees the limiter of the second object, not of this
        // one.
        var settings = new WindowRunSettings();
        settings = new WindowRunSettings
        {
            OnFrame = _ =>
            {
                render ??= (RaylibRender)Runtime.Current.Backends.Render;
                var yaw = MathUtil.ToEuler(table!.transform.rotation).Y;
                frames.Enqueue(new Frame(clock.Elapsed.TotalSeconds, yaw, table.pace, render.SceneDrawnLastFrame, settings.Limiter!.Calm));
                // Quitting happens here, in the window's own callback, and not from the driving
                // task.
                if (done) Application.Quit();
            },
        };
        var driver = Task.Run(() =>
        {
            // A failed assertion on the task is kept as text, and the flag is set in the finally,
            // so a failure closes the window at once instead of leaving it open until QuitAfter.
            try { Drive(frames, clock); }
            catch (Exception e) { failure = e.ToString(); }
            finally { done = true; }
        });
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path, QuitAfter = 120 }, _ => table = Build(), settings);
        // The task may still be running if the window closed first; waiting for it makes sure the
        // failure text is final before it is read.
        driver.Wait();
        Assert.Equal(0, code);
        Assert.True(failure is null, failure);
    }

    private static MenuScene.Turntable Build()
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, -7);
        cam.transform.LookAt(new Vector3(0, 1, 0));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathUtil.FromEuler(50, -30, 0);
        var spin = new GameObject("Spin");
        var body = new GameObject("Body", spin.transform).AddComponent<MeshRenderer>();
        body.mesh = Mesh.Cube();
        body.material = new Material(new Color(0.85f, 0.1f, 0.08f));
        body.transform.localScale = new Vector3(3f, 1f, 1.5f);
        body.transform.localPosition = new Vector3(0, 1, 0);
        var table = spin.AddComponent<MenuScene.Turntable>();
        // As the menu marks itself: its motion only decorates it.
        new GameObject("Menu").AddComponent<CalmWhenUnattended>();
        return table;
    }

    private static void Drive(ConcurrentQueue<Frame> frames, System.Diagnostics.Stopwatch clock)
    {
        var window = Xdo.FocusedWindow();
        // Takes a fresh copy on each call, because the window goes on adding frames while the task
        // looks at them.
        Frame[] Since(double t) => frames.Where(f => f.At >= t).ToArray();

        var start = clock.Elapsed.TotalSeconds;
        AssertComesToRest(frames, Since, start, "left alone from the start");

        // A key press: the turntable turns again, and the 3D is drawn again.
        var pressed = clock.Elapsed.TotalSeconds;
        Xdo.Press(window, "a");
        AssertTurnsAgain(Since, pressed, "a key press");

        // Marked after the turntable was seen at full pace again. An earlier mark would let in
        // frames still at rest, and the first frame below pace 1 would then come too soon.
        var moved = clock.Elapsed.TotalSeconds;
        AssertComesToRest(frames, Since, moved, "left alone after the key press");

        moved = clock.Elapsed.TotalSeconds;
        // Two different points, so the pointer moves even if it already stood on the first one.
        Xdo.Run("mousemove", "--window", window, "300", "200");
        Thread.Sleep(150);
        Xdo.Run("mousemove", "--window", window, "360", "240");
        AssertTurnsAgain(Since, moved, "a pointer move");
    }

    /// <summary>
    /// Waits for a frame more than 1.2 s after the first one at pace 0: with rest at 20.0 s, one
    /// later than 21.2 s. The inner First finds a match because its predicate runs just for frames
    /// from the first resting one on.
    /// </summary>
    private static void AssertComesToRest(ConcurrentQueue<Frame> frames, Func<double, Frame[]> since, double from, string when)
    {
        // At rest, and a second of frames after it: the same angle, the kept picture.
        Xdo.Wait(() => since(from).SkipWhile(f => f.Pace > 0).Any(f => f.At > since(from).First(g => g.Pace == 0).At + 1.2), $"{when}: the turntable never came to rest",
            FrameLimiter.CalmAfterSeconds + 15);
        var run = since(from);
        var firstSlower = run.First(f => f.Pace < 1);
        Assert.True(firstSlower.At - from >= FrameLimiter.CalmAfterSeconds - 1, $"{when}: it slowed after {firstSlower.At - from:0.0} s, before nobody had touched anything for {FrameLimiter.CalmAfterSeconds} s");
        Assert.True(firstSlower.Calm, $"{when}: it slowed while the window still drew at its full rate");
        // Holds everything from the first resting frame to the end, so a turntable that started
        // again by itself would fail the equal angles below.
        var rest = run.SkipWhile(f => f.Pace > 0).ToArray();
        Assert.True(rest.Length >= 2, $"{when}: only {rest.Length} frames at rest");
        Assert.All(rest, f => Assert.Equal(rest[0].Yaw, f.Yaw));
        // The first resting frame is left out: it may still report the 3D drawn.
        Assert.All(rest.Skip(1), f => Assert.False(f.Scene, $"{when}: a frame at rest at {f.At - from:0.0} s drew the 3D again"));
        // It slowed, not stopped dead: the frames before rest turned less and less far.
        var slowing = run.Where(f => f.Pace is > 0 and < 1).ToArray();
        Assert.True(slowing.Length >= 2, $"{when}: it stopped at once, {slowing.Length} frames slowing");
    }

    private static void AssertTurnsAgain(Func<double, Frame[]> since, double from, string what)
    {
        Xdo.Wait(() => since(from).Any(f => f.Pace == 1), $"{what} never got the turntable going again", 10);
        // Frames from before the input took effect are still at rest and are dropped.
        var after = since(from).SkipWhile(f => f.Pace == 0).ToArray();
        Assert.True(after.Select(f => f.Yaw).Distinct().Count() >= 3, $"after {what} the turntable does not turn");
        Assert.Contains(after, f => f.Scene);
        Assert.All(after, f => Assert.False(f.Calm));
    }
}
