using System.Diagnostics;
using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// Memory of the heaviest level in the window: resident set after its first start and after
/// 20 restarts (the pause panel's restart reloads the scene the same way), with the GPU copies
/// and sound clips the window holds, beside the idle menu.
/// </summary>
internal static class MemoryBench
{
    private const int Restarts = 20, FramesPerStart = 45;
    private static readonly string Heaviest = Environment.GetEnvironmentVariable("TARVO_MEMORY_LEVEL") ?? "offroad:18";

    public static void Run(Table table)
    {
        table.Section($"memory (window, {Heaviest} restarted {Restarts} times; floor: the first start)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var menu = Measure("menu", restarts: 0);
        table.Row("menu, resident set after its start", Mb(menu.first.rss));
        var level = Measure(Heaviest, Restarts);
        table.Row($"{Heaviest}, resident set after the first start", Mb(level.first.rss));
        table.Row($"{Heaviest}, resident set after {Restarts} restarts", Mb(level.last.rss), Mb(level.first.rss), Table.Ratio(level.last.rss / (double)level.first.rss));
        table.Row($"  managed heap after {Restarts} restarts", Mb(level.last.managed), Mb(level.first.managed));
        table.Row($"  GPU meshes, textures, sound clips", $"{level.last.meshes}, {level.last.textures}, {level.last.clips}", $"{level.first.meshes}, {level.first.textures}, {level.first.clips}");
        table.Row("peak resident set of the process", Mb(Peak()));
        table.Note("each figure after a full collection; the process peak covers every window run of this bench process so far");
    }

    private readonly record struct Sample(long rss, long managed, int meshes, int textures, int clips);

    private static string Mb(long bytes) => Table.Num(bytes / 1e6, "MB");

    private static (Sample first, Sample last) Measure(string play, int restarts)
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-memory-").FullName;
        Sample first = default, last = default;
        try
        {
            var target = LevelOrMenu(play);
            var o = new HostOptions { DataDir = dir, Play = play, Autopilot = target != 1, Consent = ConsentMode.NotRequired, FirstScene = target };
            var starts = 0;
            long frames = 0;
            var settings = new WindowRunSettings
            {
                VSync = false,
                TargetFps = 0,
                StopAfterFrames = (restarts + 1) * FramesPerStart,
                OnFrame = t =>
                {
                    frames = t.Frame;
                    if (frames % FramesPerStart != 0) return;
                    var s = Take();
                    if (starts == 0) first = s;
                    last = s;
                    starts++;
                    if (starts <= restarts) SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
                },
            };
            try { WindowHost.Run(o, rt => GameSession.Boot(o, rt), settings); }
            finally { GameSession.Shutdown(); }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        return (first, last);
    }

    private static int LevelOrMenu(string play) =>
        play == "menu" ? 1 : (Tarvo.Game.Levels.LevelLaunch.Parse(play, out _) ?? throw new ArgumentException(play)).Scene;

    private static Sample Take()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var render = Runtime.Current.Backends.Render as RaylibRender;
        var audio = Runtime.Current.Backends.Audio as RaylibAudio;
        using var p = Process.GetCurrentProcess();
        return new Sample(p.WorkingSet64, GC.GetTotalMemory(false), render?.GpuMeshCount ?? 0, render?.GpuTextureCount ?? 0, audio?.ClipCount ?? 0);
    }

    /// <summary>VmHWM of this process.</summary>
    private static long Peak()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                    return long.Parse(line[6..].Trim().Split(' ')[0]) * 1024;
        }
        catch (IOException) { }
        return 0;
    }
}
