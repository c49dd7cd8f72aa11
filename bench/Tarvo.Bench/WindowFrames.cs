using Tarvo.Desktop;

namespace Tarvo.Bench;

/// <summary>The game in a window on a fresh data folder, vsync off, as fast as it draws.</summary>
internal static class WindowFrames
{
    /// <summary>Triangles drawn in each recorded frame of the last run: a figure the machine's load cannot move.</summary>
    public static readonly List<double> Triangles = new();

    /// <summary>Frame timings after the warm-up; <paramref name="options"/> gets the data folder.</summary>
    public static FrameTiming[] Record(Func<string, HostOptions> options, int warmup, int frames, GraphicsChoice? graphics = null, Action<Tarvo.Engine.Runtime>? boot = null,
        Action<Tarvo.Engine.IUiPainter>? overlay = null, Action<RaylibRender>? onFrame = null)
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-window-").FullName;
        try
        {
            var o = options(dir);
            Triangles.Clear();
            var settings = new WindowRunSettings
            {
                VSync = false, TargetFps = 0, RecordFrames = warmup + frames, StopAfterFrames = warmup + frames, Graphics = graphics,
                Overlay = overlay,
                OnFrame = t =>
                {
                    if (t.Frame > warmup && Tarvo.Engine.Runtime.Current.Backends.Render is RaylibRender r)
                    {
                        Triangles.Add(r.TrianglesLastFrame);
                        onFrame?.Invoke(r);
                    }
                },
            };
            try
            {
                WindowHost.Run(o, boot ?? (rt => GameSession.Boot(o, rt)), settings);
            }
            finally
            {
                GameSession.Shutdown();
            }
            return settings.Recorded.Skip(warmup).Take(settings.RecordedCount - warmup).ToArray();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
