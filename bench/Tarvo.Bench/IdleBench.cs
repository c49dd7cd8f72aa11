using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Tarvo.Desktop;

namespace Tarvo.Bench;

/// <summary>
/// CPU of the menu left alone: a tarvo process at the main menu with no input, first at its full
/// rate, then past the wait for its calm rate, against the floor of a bare Raylib-cs window
/// presenting at the display's rate. Two menus: a first run's, under its daily calendar (no 3D),
/// and the menu once day 1 is claimed with the pointer, its turntable turning until it comes to
/// rest unattended. Fresh processes, interleaved so the machine's load falls on all alike. Then
/// what one whole menu frame costs, step by step.
/// </summary>
internal static class IdleBench
{
    private const int Fps = 60;

    // TARVO_IDLE_RUNS=1 runs each process once; TARVO_IDLE_TARVO=DLL measures another build's tarvo.dll (an A/B against main).
    private static readonly int Runs = int.TryParse(Environment.GetEnvironmentVariable("TARVO_IDLE_RUNS"), out var n) && n > 0 ? n : 3;
    private static readonly string TarvoDll = Environment.GetEnvironmentVariable("TARVO_IDLE_TARVO") is { Length: > 0 } dll ? dll : ProcessBench.TarvoDll;
    public const string BareChild = "--bare-idle-child";
    public const string SplitChild = "--idle-split-child";
    private const string SplitMarker = "idle-split ";
    private const double WindowSeconds = 10;

    // The pointer claims day 1 this long after the start; nobody touches anything after it.
    private const double ClickAt = 3;

    public static void Run(Table table)
    {
        table.Section($"idle menu (CPU at 1280x720, median of {Runs} fresh processes each; floor: a bare Raylib-cs window presenting at {Fps} fps)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        table.Note($"load average at the start: {GraphicsBench.Load()}");
        var bench = Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll");
        var bare = new List<double>();
        // The same bare window presenting at the menu's calm and dozing rates: the floor at the same frame rate.
        var bareCalm = new List<double>();
        var bareDoze = new List<double>();
        var first = new[] { new List<double>(), new List<double>(), new List<double>() };
        var claimed = new[] { new List<double>(), new List<double>(), new List<double>() };
        // The slower rates start so long after the first frame (or the claim); the window opens within a few seconds.
        (double, double)[] firstSpans =
        [
            (4, 9), (FrameLimiter.CalmAfterSeconds + 6, FrameLimiter.DozeAfterSeconds - 1),
            (FrameLimiter.DozeAfterSeconds + 6, FrameLimiter.DozeAfterSeconds + 6 + WindowSeconds),
        ];
        // After the claim: the turntable slows for a moment once the calm rate begins, then rests.
        var after = ClickAt + 1.5;
        (double, double)[] claimedSpans =
        [
            (after + 1, after + 1 + 6), (after + FrameLimiter.CalmAfterSeconds + 3, after + FrameLimiter.DozeAfterSeconds - 1),
            (after + FrameLimiter.DozeAfterSeconds + 2, after + FrameLimiter.DozeAfterSeconds + 2 + WindowSeconds),
        ];
        for (var i = 0; i < Runs; i++)
        {
            bare.Add(Cpu("dotnet", [bench, BareChild], null, (4, 4 + WindowSeconds))[0]);
            bareCalm.Add(Cpu("dotnet", [bench, BareChild, FrameLimiter.CalmFps.ToString(CultureInfo.InvariantCulture)], null, (4, 4 + WindowSeconds))[0]);
            bareDoze.Add(Cpu("dotnet", [bench, BareChild, FrameLimiter.DozeFps.ToString(CultureInfo.InvariantCulture)], null, (4, 4 + WindowSeconds))[0]);
            Menu(first, firstSpans, claim: false);
            Menu(claimed, claimedSpans, claim: true);
        }
        var floor = Stats.Median([.. bare]);
        void Row(string name, List<double> shares) =>
            table.Row(name, Pct(Stats.Median([.. shares])), Pct(floor), Table.Ratio(Stats.Median([.. shares]) / floor));
        string Span((double from, double to) s) => $"{s.from:0}-{s.to:0} s";
        table.Row($"bare Raylib-cs window, {Fps} fps, CPU", Pct(floor), Pct(floor), Table.Ratio(1));
        table.Row("first run: the daily calendar over the menu, no 3D", "");
        Row($"  full rate, {Fps} fps ({Span(firstSpans[0])})", first[0]);
        Row($"  unattended, drawn at {FrameLimiter.CalmFps} fps ({Span(firstSpans[1])})", first[1]);
        Row($"  unattended, drawn at {FrameLimiter.DozeFps} fps ({Span(firstSpans[2])})", first[2]);
        table.Row($"day 1 claimed at {ClickAt:0} s: the menu, its turntable turning", "");
        Row($"  full rate, turning, {Fps} fps ({Span(claimedSpans[0])})", claimed[0]);
        Row($"  unattended, at rest, drawn at {FrameLimiter.CalmFps} fps ({Span(claimedSpans[1])})", claimed[1]);
        Row($"  unattended, at rest, drawn at {FrameLimiter.DozeFps} fps ({Span(claimedSpans[2])})", claimed[2]);
        // The floor at the same frame rate: the bare window presenting at the calm and dozing rates.
        var (calmFloor, dozeFloor) = (Stats.Median([.. bareCalm]), Stats.Median([.. bareDoze]));
        void SameRate(string name, List<double> shares, double at) =>
            table.Row(name, Pct(Stats.Median([.. shares])), Pct(at), Table.Ratio(Stats.Median([.. shares]) / at));
        table.Row($"against the bare window at the same rate ({FrameLimiter.CalmFps} fps: {Pct(calmFloor)}, {FrameLimiter.DozeFps} fps: {Pct(dozeFloor)})", "");
        SameRate($"  calendar, {FrameLimiter.CalmFps} fps", first[1], calmFloor);
        SameRate($"  calendar, {FrameLimiter.DozeFps} fps", first[2], dozeFloor);
        SameRate($"  menu at rest, {FrameLimiter.CalmFps} fps", claimed[1], calmFloor);
        SameRate($"  menu at rest, {FrameLimiter.DozeFps} fps", claimed[2], dozeFloor);
        table.Note("runs, bare / calendar full, calm, dozing / menu full, calm, dozing: " + string.Join(", ", bare.Select((b, i) =>
            $"{Pct(b)} / {Pct(first[0][i])} {Pct(first[1][i])} {Pct(first[2][i])} / {Pct(claimed[0][i])} {Pct(claimed[1][i])} {Pct(claimed[2][i])}")));
        table.Note($"CPU: user plus system time of the process and its threads (llvmpipe's included) over wall time; after the start (or the claim) no input at all, "
                   + $"so the menu draws at {FrameLimiter.CalmFps} fps {FrameLimiter.CalmAfterSeconds:0} s on, its turntable comes to rest, and at {FrameLimiter.DozeFps} fps after {FrameLimiter.DozeAfterSeconds:0} s");
        if (TarvoDll == ProcessBench.TarvoDll)
        {
            Split(table, "calendar", "first run, a whole frame under the calendar");
            Split(table, "menu", "the claimed menu, a whole frame (3D turning)");
        }
        else table.Note($"tarvo: {TarvoDll}");
        table.Note($"load average at the end: {GraphicsBench.Load()}");
    }

    private static void Menu(List<double>[] into, (double, double)[] spans, bool claim)
    {
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-idle-").FullName;
        try
        {
            string[] args = [TarvoDll, "--data-dir", dir, "--consent", "not-required", "--ads-fill", "0", "--play", "menu"];
            var shares = Cpu("dotnet", args, claim ? ClickDay1 : null, spans);
            for (var k = 0; k < spans.Length; k++) into[k].Add(shares[k]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>A whole menu frame drawn as fast as it goes, each step waited for: 3D, copy, UI, and the CPU of all threads.</summary>
    private static void Split(Table table, string state, string name)
    {
        var o = ProcessBench.Run(Path.Combine(AppContext.BaseDirectory, "Tarvo.Bench.dll"), [SplitChild, state], TimeSpan.FromMinutes(2));
        var line = o.Stdout.Split('\n').FirstOrDefault(l => l.StartsWith(SplitMarker, StringComparison.Ordinal));
        if (line is null)
        {
            table.Note($"{name}: the child failed (exit {o.ExitCode}): {o.Stderr.Trim().Split('\n').LastOrDefault()}");
            return;
        }
        var v = line[SplitMarker.Length..].Trim().Split(' ').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        string Ms(double ms) => ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms";
        table.Row($"{name}: frame, CPU of all threads", $"{Ms(v[0])}, {Ms(v[1])}");
        table.Row("  waited for: 3D, copy to the window, UI; tick, look", $"{Ms(v[4])} {Ms(v[5])} {Ms(v[6])}; {Ms(v[2])} {Ms(v[3])}");
    }

    private static string Pct(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";

    /// <summary>A fresh process's CPU share over each span of wall time after its start (seconds), in order; <paramref name="atClick"/> runs at <see cref="ClickAt"/>.</summary>
    private static double[] Cpu(string exe, string[] args, Action? atClick, params (double from, double to)[] spans)
    {
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        var begun = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        _ = p.StandardOutput.ReadToEndAsync();
        _ = p.StandardError.ReadToEndAsync();
        try
        {
            if (atClick is not null)
            {
                Wait(begun, ClickAt);
                atClick();
            }
            var shares = new double[spans.Length];
            for (var i = 0; i < spans.Length; i++)
            {
                Wait(begun, spans[i].from);
                var (c0, w0) = (Seconds(p.Id), begun.Elapsed.TotalSeconds);
                Wait(begun, spans[i].to);
                var (c1, w1) = (Seconds(p.Id), begun.Elapsed.TotalSeconds);
                shares[i] = p.HasExited ? double.NaN : (c1 - c0) / (w1 - w0);
            }
            return shares;
        }
        finally
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(10_000);
        }
    }

    private static void Wait(Stopwatch begun, double until)
    {
        var left = until - begun.Elapsed.TotalSeconds;
        if (left > 0) Thread.Sleep(TimeSpan.FromSeconds(left));
    }

    /// <summary>User plus system time of a process and its threads, in seconds.</summary>
    private static double Seconds(int pid)
    {
        var stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // Fields 14 and 15 of the file (utime, stime), counted from 3 after the command's name.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>The floor's child: a window presenting a cleared frame with a line of text at the rate, until killed.</summary>
    public static int RunBareChild(int fps = Fps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "bare idle");
        Raylib.SetTargetFPS(fps);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.DarkBlue);
            Raylib.DrawText("idle", 20, 20, 20, Color.White);
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// The split's child: the menu drawn as fast as it can, each step of a frame waited for and
    /// timed (3D, copy to the window, UI), with the CPU of all threads per frame. "calendar" is a
    /// first run's menu under its daily calendar, "menu" the menu once day 1 is claimed (with the
    /// pointer, through xdotool). Prints the medians after <see cref="SplitMarker"/>.
    /// </summary>
    public static int RunSplitChild(string state)
    {
        Tarvo.Engine.Debug.ToStandardError = false;
        var pastCalendar = state == "menu";
        var dir = Directory.CreateTempSubdirectory("tarvo-bench-idle-split-").FullName;
        var steps = Enum.GetValues<FramePhase>().Select(_ => new List<double>()).ToArray();
        var looks = new List<double>();
        var updates = new List<double>();
        var walls = new List<double>();
        var self = Process.GetCurrentProcess();
        var clock = Stopwatch.StartNew();
        double? first = null;
        Task? click = null;
        var recordFrom = pastCalendar ? 12.0 : 4.0;
        TimeSpan cpuFrom = default, cpuTo = default;
        long stepAt = 0, frameAt = 0;
        var recorded = 0;
        var recording = false;
        void Step(FramePhase p)
        {
            Rlgl.DrawRenderBatchActive();
            GraphicsBench.GlFinish();
            var now = Stopwatch.GetTimestamp();
            if (recording && p != FramePhase.Start) steps[(int)p].Add(Stopwatch.GetElapsedTime(stepAt, now).TotalMilliseconds);
            stepAt = now;
        }
        var options = new HostOptions
        {
            DataDir = dir, WindowWidth = 1280, WindowHeight = 720, Play = "menu", FirstScene = Tarvo.Desktop.Cli.PlayTargets.SceneOf("menu"),
            Consent = Tarvo.Platform.Consent.ConsentMode.NotRequired, AdsFill = 0, QuitAfter = recordFrom + 8,
        };
        var settings = new WindowRunSettings
        {
            VSync = false, TargetFps = 0,
            OnFrame = t =>
            {
                var at = clock.Elapsed.TotalSeconds;
                first ??= at;
                if (Tarvo.Engine.Runtime.Current.Backends.Render is not RaylibRender r) return;
                r.OnPhase ??= Step;
                if (pastCalendar && click is null && at - first > 2) click = Task.Run(ClickDay1);
                if (at - first < recordFrom) return;
                self.Refresh();
                var now = Stopwatch.GetTimestamp();
                if (recording)
                {
                    updates.Add(t.UpdateMs);
                    walls.Add(Stopwatch.GetElapsedTime(frameAt, now).TotalMilliseconds);
                    recorded++;
                    cpuTo = self.TotalProcessorTime;
                }
                else cpuFrom = self.TotalProcessorTime;
                recording = true;
                var sw = Stopwatch.StartNew();
                r.Look();
                looks.Add(sw.Elapsed.TotalMilliseconds);
                frameAt = Stopwatch.GetTimestamp();
            },
        };
        try
        {
            WindowHost.Run(options, rt => GameSession.Boot(options, rt), settings);
        }
        finally
        {
            GameSession.Shutdown();
            Directory.Delete(dir, recursive: true);
        }
        double M(List<double> v) => v.Count > 0 ? Stats.Median([.. v]) : 0;
        var cpu = recorded > 0 ? (cpuTo - cpuFrom).TotalMilliseconds / recorded : 0;
        double[] figures = [M(walls), cpu, M(updates), M(looks), M(steps[(int)FramePhase.Opaque]) + M(steps[(int)FramePhase.Sky]) + M(steps[(int)FramePhase.Particles]),
            M(steps[(int)FramePhase.Copied]), M(steps[(int)FramePhase.Ui]), recorded, steps[(int)FramePhase.Opaque].Count];
        Console.WriteLine(SplitMarker + string.Join(" ", figures.Select(v => v.ToString("R", CultureInfo.InvariantCulture))));
        return 0;
    }

    /// <summary>Claims day 1 of the first run's calendar with the pointer, pressed long enough for a slow frame to see it.</summary>
    private static void ClickDay1()
    {
        var window = Xdo("search", "--sync", "--name", "^Tarvo$").Split('\n')[0].Trim();
        Xdo("windowfocus", "--sync", window);
        Xdo("mousemove", "--window", window, "205", "400");
        Thread.Sleep(300);
        Xdo("mousedown", "1");
        Thread.Sleep(500);
        Xdo("mouseup", "1");
        Thread.Sleep(300);
        // Out of the way of the menu's buttons.
        Xdo("mousemove", "--window", window, "640", "20");
    }

    private static string Xdo(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }
}
