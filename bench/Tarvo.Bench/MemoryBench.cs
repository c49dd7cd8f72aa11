using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// Memory in the window, each figure from fresh processes so nothing the bench ran before counts:
/// the menu's peak, the menu past its daily calendar as a player sees it (day 1 claimed with a
/// key, the window at its own frame rate), the heaviest level's peak and resident set after its
/// first start and after 20 restarts (the pause panel's restart reloads the scene the same way),
/// against a bare Raylib-cs window. Each child also says where its memory is: the managed heap, native allocations,
/// mapped code and libraries, the GPU copies the window holds.
/// TARVO_MEMORY_AB="NAME=VALUE ..." runs every child a second time with those variables set, interleaved.
/// </summary>
internal static class MemoryBench
{
    public const string Child = "--memory-child";
    public const string BareChild = "--memory-bare-child";
    private const string Marker = "MEM ";
    // The menu runs long enough to settle (its first-run panels up, every size of text drawn once).
    private const int Restarts = 20, FramesPerStart = 45, MenuFrames = 600;
    // Past the calendar: Enter claims day 1 this long after the start, the menu is sampled at the end.
    private const double ClaimAt = 3, ClaimedFor = 25;
    private const string Claimed = "menu-claimed";
    private static readonly string Heaviest = Environment.GetEnvironmentVariable("TARVO_MEMORY_LEVEL") ?? "offroad:18";
    private static int Runs => int.TryParse(Environment.GetEnvironmentVariable("TARVO_MEMORY_RUNS"), out var n) && n > 0 ? n : 3;

    public static void Run(Table table)
    {
        table.Section($"memory (window 1280x720, fresh processes, median of {Runs}; floor: a bare Raylib-cs window, or the first start)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var ab = ParseAb(Environment.GetEnvironmentVariable("TARVO_MEMORY_AB"));
        var variants = ab is null ? new[] { ("", (IReadOnlyDictionary<string, string>?)null) } : [("A", null), ("B", ab)];
        var bare = new List<double>();
        var menus = variants.Select(_ => new List<Sample[]>()).ToArray();
        var levels = variants.Select(_ => new List<Sample[]>()).ToArray();
        var claimed = variants.Select(_ => new List<Sample[]>()).ToArray();
        var bareSamples = new List<Sample>();
        var publishedExe = StartupBench.Published();
        var published = new List<(double calendarPeak, double peak, double rss)>();
        var loads = new List<string> { GraphicsBench.Load() };
        for (var i = 0; i < Runs; i++)
        {
            if (RunChild([BareChild], null) is [var b])
            {
                bare.Add(b.Hwm);
                bareSamples.Add(b);
            }
            for (var v = 0; v < variants.Length; v++)
            {
                if (RunChild([Child, "menu", "0"], variants[v].Item2) is { Length: > 0 } m) menus[v].Add(m);
                if (RunChild([Child, Claimed, "0"], variants[v].Item2) is [_, _] c) claimed[v].Add(c);
                if (RunChild([Child, Heaviest, Restarts.ToString(CultureInfo.InvariantCulture)], variants[v].Item2) is { Length: > Restarts } l) levels[v].Add(l);
            }
            if (publishedExe is not null && RunPublished(publishedExe) is { } pub) published.Add(pub);
            loads.Add(GraphicsBench.Load());
        }
        var floor = Stats.Median(bare);
        table.Note("load average at the start and after each round: " + string.Join("; ", loads));
        table.Row($"bare Raylib-cs window, {FramesPerStart} frames, peak (VmHWM)", Mb(floor), Mb(floor), Table.Ratio(1));
        if (bareSamples.Count > 0) Breakdown(table, "bare window", bareSamples);
        for (var v = 0; v < variants.Length; v++)
        {
            var tag = variants[v].Item1 == "" ? "" : $"[{variants[v].Item1}] ";
            if (menus[v].Count == 0 || levels[v].Count == 0 || claimed[v].Count == 0)
            {
                table.Note($"{tag}a child failed; see the lines above");
                continue;
            }
            var menuPeak = Stats.Median(menus[v].Select(s => s[^1].Hwm).ToList());
            var levelPeak = Stats.Median(levels[v].Select(s => s[0].Hwm).ToList());
            var first = Stats.Median(levels[v].Select(s => s[0].Rss).ToList());
            var last = Stats.Median(levels[v].Select(s => s[^1].Rss).ToList());
            var growth = Stats.Median(levels[v].Select(s => s[^1].Rss / s[0].Rss).ToList());
            table.Row($"{tag}menu, peak (VmHWM; target <= 200 MB)", Mb(menuPeak), Mb(floor), Table.Ratio(menuPeak / floor));
            // [0] just before the claim (the calendar), [1] at the end (the menu with its turntable).
            var calendarPeak = Stats.Median(claimed[v].Select(s => s[0].Hwm).ToList());
            var claimedPeak = Stats.Median(claimed[v].Select(s => s[1].Hwm).ToList());
            var claimedRss = Stats.Median(claimed[v].Select(s => s[1].Rss).ToList());
            table.Row($"{tag}  as the game runs: the calendar, peak before the claim at {ClaimAt:0} s", Mb(calendarPeak), Mb(floor), Table.Ratio(calendarPeak / floor));
            table.Row($"{tag}  past the calendar (day 1 claimed), peak over {ClaimedFor:0} s (target <= 200 MB)", Mb(claimedPeak), Mb(floor), Table.Ratio(claimedPeak / floor));
            table.Row($"{tag}  past the calendar, resident at {ClaimedFor:0} s", Mb(claimedRss), Mb(floor), Table.Ratio(claimedRss / floor));
            table.Row($"{tag}{Heaviest}, peak over its first start (target <= 300 MB)", Mb(levelPeak), Mb(floor), Table.Ratio(levelPeak / floor));
            table.Row($"{tag}{Heaviest}, resident after the first start", Mb(first));
            table.Row($"{tag}{Heaviest}, resident after {Restarts} restarts (target <= 1.05x)", Mb(last), Mb(first), Table.Ratio(growth));
            table.Row($"{tag}{Heaviest}, peak over all {Restarts + 1} starts", Mb(Stats.Median(levels[v].Select(s => s[^1].Hwm).ToList())));
            Breakdown(table, "menu", menus[v].Select(s => s[^1]).ToList());
            Breakdown(table, "menu past the calendar", claimed[v].Select(s => s[1]).ToList());
            Breakdown(table, $"{Heaviest}, first start", levels[v].Select(s => s[0]).ToList());
            Breakdown(table, $"{Heaviest}, after {Restarts} restarts", levels[v].Select(s => s[^1]).ToList());
            table.Note($"{tag}runs, menu peak / past the calendar peak, resident / level peak / first / after restarts: " + string.Join(", ",
                menus[v].Zip(claimed[v], levels[v]).Select(r => $"{r.First[^1].Hwm:0} / {r.Second[1].Hwm:0}, {r.Second[1].Rss:0} / {r.Third[0].Hwm:0} / {r.Third[0].Rss:0} / {r.Third[^1].Rss:0}")));
        }
        if (published.Count > 0)
        {
            // The build a player runs: precompiled code mapped from its composite image instead of compiled at run time.
            var (calendar, peak, rss) = (Stats.Median(published.Select(x => x.calendarPeak).ToList()), Stats.Median(published.Select(x => x.peak).ToList()),
                Stats.Median(published.Select(x => x.rss).ToList()));
            table.Row("published build, the calendar, peak before the claim", Mb(calendar), Mb(floor), Table.Ratio(calendar / floor));
            table.Row($"published build, past the calendar, peak over {ClaimedFor:0} s (target <= 200 MB)", Mb(peak), Mb(floor), Table.Ratio(peak / floor));
            table.Row($"published build, past the calendar, resident at {ClaimedFor:0} s", Mb(rss), Mb(floor), Table.Ratio(rss / floor));
            table.Note($"published build ({publishedExe}), measured from outside, runs: " + string.Join(", ", published.Select(x => $"{x.calendarPeak:0} / {x.peak:0}, {x.rss:0}")));
        }
        else table.Note(publishedExe is null ? "published build: none found (dotnet publish src/Tarvo.Desktop -c Release -o publish, or set TARVO_PUBLISHED)" : "published build: the runs failed");
        if (ab is not null) table.Note("B: " + Environment.GetEnvironmentVariable("TARVO_MEMORY_AB"));
        table.Note($"the menu sampled {MenuFrames} frames after its start (drawn as fast as it goes), a level {FramesPerStart} frames after each start, as the game has it (no extra collection); "
                   + $"past the calendar: the window at its own frame rate, Enter (xdotool) claims day 1 at {ClaimAt:0} s, sampled {ClaimedFor:0} s after the process started");
    }

    private static void Breakdown(Table table, string what, List<Sample> s)
    {
        double M(Func<Sample, double> f) => Stats.Median(s.Select(f).ToList());
        table.Row($"  {what}: managed heap in use / committed", $"{M(x => x.Managed):0} / {M(x => x.Committed):0} MB");
        table.Row($"  {what}: native heap in use / free kept", $"{M(x => x.Malloc):0} / {M(x => x.MallocFree):0} MB");
        table.Row($"  {what}: code and files mapped / anonymous", $"{M(x => x.File):0} / {M(x => x.Anon):0} MB");
        table.Row($"  {what}: GPU meshes, textures, clips, font sizes", $"{M(x => x.Meshes):0}, {M(x => x.Textures):0}, {M(x => x.Clips):0}, {M(x => x.Fonts):0}");
        table.Row($"  {what}: sprite textures / font atlases", $"{M(x => x.TextureMb):0.0} / {M(x => x.AtlasMb):0.0} MB");
    }

    private static IReadOnlyDictionary<string, string>? ParseAb(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var env = new Dictionary<string, string>();
        foreach (var pair in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            if (eq > 0) env[pair[..eq]] = pair[(eq + 1)..];
        }
        return env.Count > 0 ? env : null;
    }

    private static string Mb(double mb) => Table.Num(mb, "MB");

    /// <summary>One sample of a child, in MB (counts as they are).</summary>
    private sealed record Sample(double Rss, double Hwm, double Anon, double File, double Managed, double Committed, double Malloc, double MallocFree,
        double Meshes, double Textures, double Clips, double Fonts, double TextureMb, double AtlasMb)
    {
        public override string ToString() => string.Join(' ', new[] { Rss, Hwm, Anon, File, Managed, Committed, Malloc, MallocFree, Meshes, Textures, Clips, Fonts, TextureMb, AtlasMb }
            .Select(x => x.ToString("R", CultureInfo.InvariantCulture)));

        public static Sample? Parse(string line)
        {
            var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
            return f.Length == 14 ? new Sample(f[0], f[1], f[2], f[3], f[4], f[5], f[6], f[7], f[8], f[9], f[10], f[11], f[12], f[13]) : null;
        }
    }

    private static Sample[]? RunChild(string[] args, IReadOnlyDictionary<string, string>? env)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var o = ProcessBench.RunExe("dotnet", [bench, .. args], TimeSpan.FromMinutes(10), env);
        // Raylib writes its warnings to stdout too; the samples are on their own marked lines.
        var samples = o.Stdout.Split('\n').Where(l => l.StartsWith(Marker, StringComparison.Ordinal)).Select(l => Sample.Parse(l[Marker.Length..])).ToArray();
        if (o.ExitCode == 0 && samples.Length > 0 && samples.All(s => s is not null)) return samples!;
        Console.Error.WriteLine($"bench memory: child {string.Join(' ', args)} failed (exit {o.ExitCode}): {o.Stderr.Split('\n').LastOrDefault(l => l.Trim().Length > 0)}");
        return null;
    }

    /// <summary>The child: the game in the window on a fresh data folder, a sample after each start.</summary>
    public static int RunChild(string play, int restarts)
    {
        if (play == Claimed) return RunClaimedChild();
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-memory-").FullName;
        try
        {
            var target = play == "menu" ? 1 : (Tarvo.Game.Levels.LevelLaunch.Parse(play, out _) ?? throw new ArgumentException(play)).Scene;
            var o = new HostOptions { DataDir = dir, Play = play, Autopilot = target != 1, Consent = ConsentMode.NotRequired, FirstScene = target };
            var starts = 0;
            var frames = target == 1 ? MenuFrames : FramesPerStart;
            var settings = new WindowRunSettings
            {
                VSync = false,
                TargetFps = 0,
                StopAfterFrames = (restarts + 1) * frames,
                OnFrame = t =>
                {
                    if (t.Frame % frames != 0) return;
                    Console.WriteLine(Marker + Take());
                    starts++;
                    if (starts <= restarts) SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
                },
            };
            try { WindowHost.Run(o, rt => GameSession.Boot(o, rt), settings); }
            finally { GameSession.Shutdown(); }
            return starts == restarts + 1 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// The menu as a player meets it on a first run: the window at its own frame rate, day 1 of
    /// the daily calendar claimed with the Enter key a few seconds in, then left alone. One sample
    /// just before the claim, one at the end; fails when the claim did not pay.
    /// </summary>
    private static int RunClaimedChild()
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-memory-").FullName;
        try
        {
            var o = new HostOptions { DataDir = dir, Play = "menu", Consent = ConsentMode.NotRequired, FirstScene = 1 };
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            double Age() => (DateTime.Now - started).TotalSeconds;
            static int Coins() => Tarvo.Engine.SaveStore.GetInt(Tarvo.Game.Foundation.SaveKeys.Coins);
            double firstFrame = -1, pressedAt = 0;
            Task? press = null;
            int coins = 0, presses = 0, sampled = 0;
            var settings = new WindowRunSettings
            {
                OnFrame = _ =>
                {
                    if (firstFrame < 0) firstFrame = Age();
                    // A loaded machine opens the window late: the calendar has a moment to come up first.
                    if (press is null && Age() >= Math.Max(ClaimAt, firstFrame + 1.5))
                    {
                        coins = Coins();
                        Console.WriteLine(Marker + Take());
                        sampled++;
                    }
                    var claimed = sampled > 0 && Coins() > coins;
                    // Off the loop, so the window keeps drawing while the key is down; pressed again
                    // when a slow frame missed it.
                    if (sampled == 1 && !claimed && press is not { IsCompleted: false } && presses < 3 && (press is null || Age() - pressedAt > 2))
                    {
                        presses++;
                        pressedAt = Age();
                        press = Task.Run(PressEnter);
                    }
                    if (sampled == 1 && Age() >= ClaimedFor && press is { IsCompleted: true })
                    {
                        if (claimed)
                        {
                            Console.WriteLine(Marker + Take());
                            sampled++;
                        }
                        else Console.Error.WriteLine($"bench memory: day 1 was not claimed after {presses} presses (coins {coins})");
                        Application.Quit();
                    }
                },
            };
            try { WindowHost.Run(o, rt => GameSession.Boot(o, rt), settings); }
            finally { GameSession.Shutdown(); }
            return sampled == 2 ? 0 : 1;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>Enter on the game's window, held as long as a person's press, through the X server.</summary>
    private static void PressEnter() => PressEnter(Environment.ProcessId);

    private static void PressEnter(int pid)
    {
        var window = WindowOf(pid);
        Xdo("windowfocus", "--sync", window);
        Xdo("keydown", "Return");
        Thread.Sleep(200);
        Xdo("keyup", "Return");
    }

    /// <summary>The game's window of a process, once it is open.</summary>
    private static string WindowOf(int pid) =>
        Xdo("search", "--sync", "--all", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Tarvo$").Split('\n')[0].Trim();

    /// <summary>
    /// The published build past its calendar, seen from outside as a player starts it: Enter on
    /// day 1 once the window is up, VmHWM just before, VmHWM and VmRSS at the end (MB). Null when
    /// the claim did not pay or the game would not start.
    /// </summary>
    private static (double calendarPeak, double peak, double rss)? RunPublished(string exe)
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-memory-").FullName;
        var start = new System.Diagnostics.ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", dir, "--consent", "not-required", "--play", "menu" }) start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            double Age() => (DateTime.Now - p.StartTime).TotalSeconds;
            void WaitUntil(double age) { while (!p.HasExited && Age() < age) Thread.Sleep(50); }
            if (WindowOf(p.Id).Length == 0) return null;
            WaitUntil(Math.Max(ClaimAt, Age() + 1.5));
            if (p.HasExited) return null;
            var before = ReadStatus(p.Id);
            PressEnter(p.Id);
            WaitUntil(ClaimedFor);
            if (p.HasExited) return null;
            var after = ReadStatus(p.Id);
            p.Kill();
            p.WaitForExit();
            return CoinsIn(dir) > 0 ? (before["VmHWM"] / 1024, after["VmHWM"] / 1024, after["VmRSS"] / 1024) : null;
        }
        finally
        {
            if (!p.HasExited)
            {
                p.Kill();
                p.WaitForExit();
            }
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>The coins a game left in its save file.</summary>
    private static long CoinsIn(string dir)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(dir, "save.db")};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var q = db.CreateCommand();
        q.CommandText = "SELECT int_value FROM save WHERE key = $key";
        q.Parameters.AddWithValue("$key", Tarvo.Game.Foundation.SaveKeys.Coins);
        return q.ExecuteScalar() is long coins ? coins : 0;
    }

    private static string Xdo(params string[] args)
    {
        var o = ProcessBench.RunExe("xdotool", args, TimeSpan.FromSeconds(20), null);
        return o.Stdout;
    }

    /// <summary>The floor's child: a bare window drawing a cube and a line of text for as many frames.</summary>
    public static int RunBare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare memory");
        var camera = new Camera3D(new System.Numerics.Vector3(4, 4, 4), System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitY, 60, CameraProjection.Perspective);
        for (var i = 0; i < FramesPerStart; i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib.BeginMode3D(camera);
            Raylib.DrawCube(System.Numerics.Vector3.Zero, 2, 2, 2, Raylib_cs.Color.Orange);
            Raylib.EndMode3D();
            Raylib.DrawText("bare", 20, 20, 20, Raylib_cs.Color.White);
            Raylib.EndDrawing();
        }
        Console.WriteLine(Marker + Take(window: false));
        Raylib.CloseWindow();
        return 0;
    }

    private static Sample Take(bool window = true)
    {
        var status = ReadStatus();
        var gc = GC.GetGCMemoryInfo();
        var heap = Mallinfo();
        var render = window ? Runtime.Current.Backends.Render as RaylibRender : null;
        var audio = window ? Runtime.Current.Backends.Audio as RaylibAudio : null;
        const double mb = 1024 * 1024;
        return new Sample(status["VmRSS"] / 1024.0, status["VmHWM"] / 1024.0, status["RssAnon"] / 1024.0, status["RssFile"] / 1024.0,
            GC.GetTotalMemory(false) / mb, gc.TotalCommittedBytes / mb, heap.inUse / mb, heap.free / mb,
            render?.GpuMeshCount ?? 0, render?.GpuTextureCount ?? 0, audio?.ClipCount ?? 0, window ? FontSet.LoadedFaces : 0,
            TextureCache.LoadedBytes / mb, FontSet.AtlasBytes / mb);
    }

    /// <summary>The kB fields of /proc/PID/status (this process's by default).</summary>
    private static Dictionary<string, double> ReadStatus(int? pid = null)
    {
        var d = new Dictionary<string, double>();
        foreach (var line in File.ReadLines($"/proc/{(pid is { } id ? id.ToString(CultureInfo.InvariantCulture) : "self")}/status"))
        {
            var colon = line.IndexOf(':');
            var rest = line[(colon + 1)..].Trim();
            if (colon > 0 && rest.EndsWith(" kB", StringComparison.Ordinal) && double.TryParse(rest[..^3], NumberStyles.Float, CultureInfo.InvariantCulture, out var kb))
                d[line[..colon]] = kb;
        }
        return d;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [DllImport("libc", EntryPoint = "mallinfo2")]
    private static extern MallInfo2 NativeMallinfo2();

    /// <summary>glibc's native heap over all arenas: bytes in use (mapped blocks included) and free bytes it keeps.</summary>
    private static (double inUse, double free) Mallinfo()
    {
        try
        {
            var m = NativeMallinfo2();
            return ((double)(m.uordblks + m.hblkhd), m.fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (double.NaN, double.NaN);
        }
    }
}
