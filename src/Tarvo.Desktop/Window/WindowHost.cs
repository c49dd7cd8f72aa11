using System.Diagnostics;
using Raylib_cs;
using Tarvo.Engine;
using Debug = Tarvo.Engine.Debug;

namespace Tarvo.Desktop;

/// <summary>What one window frame cost, in milliseconds: the runtime tick, drawing, and presenting.</summary>
public readonly record struct FrameTiming(long Frame, double UpdateMs, double DrawMs, double PresentMs, double FrameMs);

/// <summary>Knobs of a window run beyond the command line: frame pacing and what a benchmark records.</summary>
public sealed class WindowRunSettings
{
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Frame-rate cap; 0 runs as fast as it can (with VSync off, for measuring). Null leaves it
    /// to the frame limiter: the display's rate or the player's cap, lower while the screen is still.
    /// </summary>
    public int? TargetFps { get; init; }

    /// <summary>
    /// Off: every frame the limiter lets through is drawn whole, its 3D and UI included, as with a
    /// fixed rate (tests that watch what a frame draws); on, what did not change is reused.
    /// </summary>
    public bool KeepPictures { get; init; } = true;

    /// <summary>Draws at this preset and scale instead of the saved or automatic one, and saves nothing (benchmarks).</summary>
    public GraphicsChoice? Graphics { get; init; }

    /// <summary>The GL renderer's name, once the window is open.</summary>
    public string? Renderer { get; internal set; }

    /// <summary>The preset and scale the run started with.</summary>
    public GraphicsChoice? Chosen { get; internal set; }

    /// <summary>The limiter of a run that has one, for tests and benchmarks to read its rate.</summary>
    public FrameLimiter? Limiter { get; internal set; }

    /// <summary>Called after every frame with its timing.</summary>
    public Action<FrameTiming>? OnFrame { get; init; }

    /// <summary>Painted over the UI every frame (debug read-outs, benchmark stats).</summary>
    public Action<IUiPainter>? Overlay { get; init; }

    /// <summary>Keeps the first this many frame timings in <see cref="Recorded"/>.</summary>
    public int RecordFrames { get; init; }

    /// <summary>Closes the window after this many frames (0: no limit).</summary>
    public long StopAfterFrames { get; init; }

    public FrameTiming[] Recorded { get; private set; } = Array.Empty<FrameTiming>();
    public int RecordedCount { get; private set; }

    /// <summary>Seconds from entering Run, and from process start, to the first presented frame.</summary>
    public double? FirstFrameSeconds { get; internal set; }
    public double? FirstFrameSinceProcessStart { get; internal set; }

    public long FramesDrawn { get; internal set; }

    internal void Record(in FrameTiming t)
    {
        if (RecordedCount >= RecordFrames) return;
        if (Recorded.Length != RecordFrames) Recorded = new FrameTiming[RecordFrames];
        Recorded[RecordedCount++] = t;
    }
}

/// <summary>
/// The desktop window: opens it, makes the Raylib backends, boots the game into a fresh runtime
/// and runs the loop until the window closes or the run's time is up. F11 toggles full screen;
/// F12 saves a screenshot into the data folder.
/// </summary>
public static class WindowHost
{
    public const string Title = "Tarvo";

    public static int Run(HostOptions options, Action<Runtime> boot) => Run(options, boot, new WindowRunSettings());

    public static int Run(HostOptions options, Action<Runtime> boot, WindowRunSettings settings)
    {
        var entered = Stopwatch.StartNew();
        _ = Synth.WarmUp(); // the music renders while the window opens
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var saved = GraphicsConfig.Load(options.DataDir);
        var wanted = saved with
        {
            Quality = options.Quality.Over(saved.Quality),
            RenderScale = options.RenderScale.Over(saved.RenderScale),
            Fps = options.Fps.Over(saved.Fps),
        };
        // Multisampling is asked for with the window: go by the renderer seen on the last start.
        var early = settings.Graphics ?? GraphicsPresets.Resolve(wanted.Renderer, wanted.Quality, wanted.RenderScale);
        var flags = ConfigFlags.ResizableWindow;
        if (early.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        // The sound device opens on a pool thread while the window opens.
        var audioOpening = Task.Run(RaylibAudio.OpenDevice);
        using var capture = new CaptureFolder();
        BootTrace.Mark("graphics config");
        capture.Around(() => Raylib.InitWindow(Math.Max(320, options.WindowWidth), Math.Max(200, options.WindowHeight), Title));
        BootTrace.Mark("window");
        if (!Raylib.IsWindowReady())
        {
            CloseAudio(audioOpening);
            Console.Error.WriteLine("tarvo: cannot open a window (is there a display?)");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        MouseTapHook.Install();
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        settings.Renderer = RendererInfo.Read();
        BootTrace.Mark("renderer name");
        var chosen = settings.Graphics ?? GraphicsPresets.Resolve(settings.Renderer, wanted.Quality, wanted.RenderScale);
        settings.Chosen = chosen;
        QualitySettings.Reset();
        QualitySettings.SetAutomatic(chosen.Quality, chosen.RenderScale);
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        FrameLimiter? limiter = null;
        if (settings.TargetFps is { } fixedFps) Raylib.SetTargetFPS(fixedFps);
        else
        {
            limiter = new FrameLimiter(refresh, wanted.Fps);
            settings.Limiter = limiter;
            // The loop paces itself (PaceFrame): raylib's own wait spins through part of every frame.
            Raylib.SetTargetFPS(0);
        }

        RaylibRender? render = null;
        IAudioBackend? audio = null;
        var collection = new SceneCollection();
        // What an unloaded scene drew and played goes with it.
        Action<Scene> released = _ =>
        {
            render?.ReleaseOldScene();
            (audio as RaylibAudio)?.ReleaseIdle();
            collection.SceneSwitched();
        };
        SceneManager.sceneLoaded += released;
        try
        {
            // The loop looks before it draws only with the limiter: then what did not change is reused.
            render = new RaylibRender { Overlay = settings.Overlay, KeepPictures = limiter is not null && settings.KeepPictures };
            audio = new RaylibAudio(() => audioOpening.GetAwaiter().GetResult()); // silent by itself when there is no sound device
            var backends = new Backends { Render = render, Audio = audio, Input = new RaylibInput() };
            var clock = new RealClock();
            var runtime = Runtime.Reset(clock, backends);
            BootTrace.Mark("render and sound");
            boot(runtime);
            BootTrace.Mark("boot");
            // Written once the first frame is up: nothing on it needs them.
            void AfterFirstFrame()
            {
                Debug.Log($"graphics: {settings.Renderer ?? "unknown renderer"}, {GraphicsConfig.Name(chosen.Quality)} preset, " +
                          $"3D at {GraphicsConfig.Percent(chosen.RenderScale)}%, {(early.Msaa ? "4x MSAA" : "no MSAA")}, " +
                          $"{(limiter is null ? settings.TargetFps + " fps cap" : limiter.ActiveFps + " fps")} (display reports {refresh} Hz)");
                if (settings.Graphics is null) KeepSettings(options.DataDir, saved, wanted with { Renderer = settings.Renderer ?? wanted.Renderer });
            }
            Loop(options, settings, runtime, clock, render, entered, limiter, collection, AfterFirstFrame);
        }
        finally
        {
            SceneManager.sceneLoaded -= released;
            CalmWhenUnattended.unattended = false;
            QualitySettings.Reset();
            if (audio is null) CloseAudio(audioOpening);
            (audio as IDisposable)?.Dispose();
            render?.Dispose();
            Raylib.CloseWindow();
        }
        return 0;
    }

    private static void CloseAudio(Task<bool> opening)
    {
        try
        {
            if (opening.GetAwaiter().GetResult()) Raylib.CloseAudioDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    /// <summary>Saves what the command line changed and the renderer seen, then whatever the player changes in the game.</summary>
    private static void KeepSettings(string dataDir, GraphicsConfig saved, GraphicsConfig wanted)
    {
        if (wanted != saved) wanted.Save(dataDir);
        var kept = wanted;
        QualitySettings.changed += () =>
        {
            kept = kept with { Quality = QualitySettings.level, RenderScale = QualitySettings.renderScale };
            kept.Save(dataDir);
        };
    }

    /// <summary>A still screen is drawn again this often all the same.</summary>
    public const double RedrawStillSeconds = 1.0;

    private static void Loop(HostOptions options, WindowRunSettings settings, Runtime runtime, RealClock clock, RaylibRender render, Stopwatch entered, FrameLimiter? limiter,
        SceneCollection collection, Action afterFirstFrame)
    {
        var start = clock.Seconds;
        var last = start;
        bool focused = Raylib.IsWindowFocused();
        var screenshotDone = options.ScreenshotPath is null;
        var sw = new Stopwatch();
        long frame = 0;
        ulong lastLook = 0, drawnLook = 0;
        var drawnAt = double.NegativeInfinity;
        var nextFrameAt = start;
        while (!Raylib.WindowShouldClose())
        {
            var now = clock.Seconds;
            var dt = (float)(now - last);
            last = now;
            var elapsed = now - start;

            if (Raylib.IsKeyPressed(KeyboardKey.F11)) ToggleFullscreen();
            bool f12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            bool hasFocus = Raylib.IsWindowFocused();
            var wasFocused = focused;
            if (hasFocus != focused)
            {
                focused = hasFocus;
                runtime.SendFocus(hasFocus);
            }

            sw.Restart();
            runtime.Tick(dt);
            var update = sw.Elapsed.TotalMilliseconds;
            if (frame == 0) BootTrace.Mark("first tick");

            var shotNow = !screenshotDone && elapsed >= options.ScreenshotAfter;
            if (limiter is not null)
            {
                // A frame that would show just what is on screen is not drawn again; a redraw
                // once a second mends a window the desktop uncovered.
                var look = render.Look();
                var touched = Input.anyActivity || hasFocus != wasFocused;
                var stage = limiter.CalmStage;
                limiter.Next(look != lastLook, now, touched, CalmWhenUnattended.inScene);
                CalmWhenUnattended.unattended = limiter.Calm;
                if (limiter.CalmStage > stage)
                    Debug.Log($"frame rate: drawn at {limiter.DrawFps} fps, nobody has touched anything for {(stage == 0 ? FrameLimiter.CalmAfterSeconds : FrameLimiter.DozeAfterSeconds):0} s");
                lastLook = look;
                // Unattended, a changed frame also waits for its turn at the calm drawing rate.
                var still = look == drawnLook && now - drawnAt < RedrawStillSeconds;
                var notYet = limiter.DrawFps < limiter.CurrentFps && now - drawnAt < 1.0 / limiter.DrawFps - 0.5 / limiter.CurrentFps;
                if (frame > 0 && (still || notYet) && !f12 && !shotNow)
                {
                    Raylib.PollInputEvents();
                    PaceFrame(clock, ref nextFrameAt, limiter.CurrentFps);
                    if (options.QuitAfter is double q && clock.Seconds - start >= q) break;
                    continue;
                }
                drawnLook = look;
                drawnAt = now;
            }

            sw.Restart();
            render.BeginFrame();
            render.DrawScene(runtime);
            var draw = sw.Elapsed.TotalMilliseconds;
            if (frame == 0) BootTrace.Mark("drawing");
            // Read back before presenting: after the swap the back buffer is undefined.
            if (f12) SaveScreenshot(Path.Combine(options.DataDir, "screenshots", $"tarvo-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png"));
            if (shotNow)
            {
                SaveScreenshot(options.ScreenshotPath!);
                screenshotDone = true;
            }

            sw.Restart();
            render.EndFrame();
            var present = sw.Elapsed.TotalMilliseconds;
            collection.EndFrame();
            if (frame == 0) BootTrace.Mark("presenting");
            if (limiter is not null) PaceFrame(clock, ref nextFrameAt, limiter.CurrentFps);

            frame++;
            settings.FramesDrawn = frame;
            if (frame == 1)
            {
                settings.FirstFrameSeconds = entered.Elapsed.TotalSeconds;
                settings.FirstFrameSinceProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"first frame drawn {settings.FirstFrameSinceProcessStart.Value:0.000} s after the process started (tick {update:0} ms, drawing {draw:0} ms, presenting {present:0} ms)"));
                if (BootTrace.Tell(settings.FirstFrameSinceProcessStart.Value) is { } steps) Debug.Log("start-up: " + steps);
            }
            var timing = new FrameTiming(frame, update, draw, present, update + draw + present);
            settings.Record(timing);
            settings.OnFrame?.Invoke(timing);

            // What the scene left until its first frame was on screen; built like a load, outside game time.
            var building = clock.Seconds;
            var built = runtime.FrameShown();
            if (frame == 1)
            {
                afterFirstFrame();
                Debug.Log(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"after the first frame: built what it did not show in {(clock.Seconds - building) * 1000:0} ms"));
                built = true;
            }
            if (built) last += clock.Seconds - building;

            if (runtime.QuitRequested) break;
            if (shotNow && options.QuitAfter is null) break;
            if (options.QuitAfter is double quit && clock.Seconds - start >= quit) break;
            if (settings.StopAfterFrames > 0 && frame >= settings.StopAfterFrames) break;
        }
    }

    /// <summary>
    /// Sleeps until the next frame is due at <paramref name="fps"/>. The due times step by whole
    /// periods, so a sleep that wakes a little early or late does not change the rate; a loop that
    /// fell behind starts counting again from now instead of rushing to catch up.
    /// </summary>
    private static void PaceFrame(RealClock clock, ref double nextFrameAt, int fps)
    {
        var period = 1.0 / Math.Max(1, fps);
        var now = clock.Seconds;
        nextFrameAt += period;
        if (nextFrameAt < now - period || nextFrameAt > now + period) nextFrameAt = now + period;
        var wait = nextFrameAt - now;
        if (wait >= 0.001) Thread.Sleep((int)(wait * 1000));
    }

    private static void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>Writes the frame drawn so far to a PNG. A failure is reported and the game goes on.</summary>
    public static bool SaveScreenshot(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            Rlgl.DrawRenderBatchActive(); // what is still batched is not on screen yet
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (!(bool)Raylib.ExportImage(image, full)) throw new IOException("the image could not be written");
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            Debug.Log($"screenshot saved: {full}");
            return true;
        }
        catch (Exception e)
        {
            var message = $"screenshot {path} not saved: {e.Message}";
            Console.Error.WriteLine("tarvo: " + message);
            var toStderr = Debug.ToStandardError;
            Debug.ToStandardError = false; // already on stderr once
            Debug.LogError(message);
            Debug.ToStandardError = toStderr;
            return false;
        }
    }
}

/// <summary>
/// Raylib saves a screenshot of its own on every F12, named screenshotNNN.png, into the working
/// directory it finds when the window opens. The window opens inside a scratch folder, so those
/// copies land there (the game saves its own into the data folder) and go with it on close.
/// </summary>
internal sealed class CaptureFolder : IDisposable
{
    private readonly string? path;

    private const string Prefix = "tarvo-window-";

    public CaptureFolder()
    {
        // A temp folder can hold thousands of entries: swept on the pool, off the way to the first frame.
        _ = Task.Run(SweepLeftovers);
        try { path = Directory.CreateTempSubdirectory($"{Prefix}{Environment.ProcessId}-").FullName; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { path = null; }
    }

    // A game that was killed left its folder behind: remove those whose process is gone.
    private static void SweepLeftovers()
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*"))
            {
                var rest = Path.GetFileName(dir)[Prefix.Length..];
                var dash = rest.IndexOf('-');
                if (dash <= 0 || !int.TryParse(rest[..dash], out var pid) || Running(pid)) continue;
                try { Directory.Delete(dir, recursive: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var p = System.Diagnostics.Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }

    /// <summary>Runs <paramref name="open"/> with the scratch folder as working directory, then restores it.</summary>
    public void Around(Action open)
    {
        string? before = null;
        try
        {
            if (path is not null)
            {
                before = Directory.GetCurrentDirectory();
                Directory.SetCurrentDirectory(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { before = null; }
        try { open(); }
        finally
        {
            if (before is not null)
                try { Directory.SetCurrentDirectory(before); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        if (path is null) return;
        try { Directory.Delete(path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
