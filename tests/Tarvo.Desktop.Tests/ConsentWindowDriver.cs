using System.Diagnostics;

namespace Tarvo.Desktop.Tests;

/// <summary>A window test that also drives the pointer and keys: skipped without a display or without xdotool.</summary>
public sealed class DrivenWindowFactAttribute : FactAttribute
{
    public DrivenWindowFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is empty); run under xvfb-run";
        else if (!DrivenGame.HasXdotool)
            Skip = "xdotool is not installed; it drives the pointer in this test";
    }
}

/// <summary>
/// The tarvo executable in a window, played through xdotool as a person would: real pointer
/// presses in the window, and F12 screenshots, which the game saves in its data folder.
/// </summary>
internal sealed class DrivenGame : IDisposable
{
    private readonly Process process;
    private readonly string screenshots;
    private string window = "";

    public static bool HasXdotool =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xdotool")));

    public DrivenGame(string dataDir, params string[] args) : this(dataDir, null, args) { }

    /// <summary>The game started in <paramref name="workingDirectory"/> (the test's own when null).</summary>
    public DrivenGame(string dataDir, string? workingDirectory, string[] args)
    {
        DataDir = dataDir;
        screenshots = Path.Combine(dataDir, "screenshots");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        if (workingDirectory is not null) start.WorkingDirectory = workingDirectory;
        start.ArgumentList.Add(CliProcess.Dll);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dataDir);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "tarvo-cli-tests-xdg");
        process = Process.Start(start)!;
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
        window = Xdo(TimeSpan.FromSeconds(60), "search", "--sync", "--name", "^Tarvo$").Split('\n')[0].Trim();
        Assert.True(window.Length > 0, "the game's window never appeared");
        // No window manager under Xvfb: give the window the keyboard ourselves.
        Xdo(TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);
    }

    public string DataDir { get; }

    /// <summary>Presses and releases the left button at a window pixel, held long enough for a frame to see it.</summary>
    public void Click(int x, int y)
    {
        Xdo(TimeSpan.FromSeconds(10), "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        Xdo(TimeSpan.FromSeconds(10), "mousedown", "1");
        // The window polls the button once a frame; on a loaded machine under a software
        // renderer a frame can take a few hundred ms, and a shorter press is never seen.
        Thread.Sleep(Hold);
        Xdo(TimeSpan.FromSeconds(10), "mouseup", "1");
        // A click counts only if the frame that sees the release still finds the pointer on the
        // control: stay put until it has, before a screenshot moves the pointer to the corner.
        Thread.Sleep(Hold);
    }

    /// <summary>
    /// Presses the left button at one window pixel and moves to another in steps with the button
    /// held, as a hand drags, then lets go: each step stays long enough for a slow frame to see it.
    /// </summary>
    public void Drag(int x0, int y0, int x1, int y1, int steps = 12)
    {
        Xdo(TimeSpan.FromSeconds(10), "mousemove", "--window", window, x0.ToString(), y0.ToString());
        Thread.Sleep(150);
        Xdo(TimeSpan.FromSeconds(10), "mousedown", "1");
        Thread.Sleep(Hold);
        for (var i = 1; i <= steps; i++)
        {
            var x = x0 + (x1 - x0) * i / steps;
            var y = y0 + (y1 - y0) * i / steps;
            Xdo(TimeSpan.FromSeconds(10), "mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(Hold / 4);
        }
        Thread.Sleep(Hold);
        Xdo(TimeSpan.FromSeconds(10), "mouseup", "1");
        Thread.Sleep(Hold);
    }

    /// <summary>Turns the mouse wheel over a window pixel: positive notches roll down (button 5), negative up (button 4).</summary>
    public void Wheel(int x, int y, int notches)
    {
        Xdo(TimeSpan.FromSeconds(10), "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(150);
        for (var i = 0; i < Math.Abs(notches); i++)
        {
            Xdo(TimeSpan.FromSeconds(10), "click", notches > 0 ? "5" : "4");
            // One notch a frame or so, as a hand turns it.
            Thread.Sleep(Hold / 4);
        }
        Thread.Sleep(Hold);
    }

    /// <summary>A click with no hold at all: xdotool sends the press and the release together, inside one frame.</summary>
    public void QuickClick(int x, int y)
    {
        Xdo(TimeSpan.FromSeconds(10), "mousemove", "--window", window, x.ToString(), y.ToString());
        Thread.Sleep(Hold);
        Xdo(TimeSpan.FromSeconds(10), "click", "1");
        Thread.Sleep(Hold);
    }

    /// <summary>Holds a key down as a person does, long enough for a slow frame to see it, then lets go.</summary>
    public void Key(string key)
    {
        Xdo(TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);
        Xdo(TimeSpan.FromSeconds(10), "keydown", key);
        Thread.Sleep(Hold);
        Xdo(TimeSpan.FromSeconds(10), "keyup", key);
        Thread.Sleep(Hold);
    }

    /// <summary>
    /// Presses a key, then waits for <paramref name="done"/>; presses again while the screen
    /// still shows <paramref name="unchanged"/> (the press was not seen, or came too early).
    /// </summary>
    public bool KeyUntil(string key, Func<bool> done, Func<bool> unchanged, int attempts = 4, double secondsEach = 4)
    {
        for (var i = 0; i < attempts; i++)
        {
            Key(key);
            if (WaitFor(done, secondsEach, pollMs: 300)) return true;
            if (!StillUnchanged(unchanged)) return WaitFor(done, secondsEach * (attempts - i), pollMs: 300);
        }
        return false;
    }

    // The longest a screenshot has taken to appear: a measure of how slow the window's frames are.
    private TimeSpan slowestShot = TimeSpan.Zero;

    private TimeSpan Hold => TimeSpan.FromMilliseconds(Math.Clamp(slowestShot.TotalMilliseconds, 500, 3000));

    /// <summary>
    /// Clicks, then waits for <paramref name="done"/>; clicks again when it does not come. Under a
    /// loaded software renderer one frame can outlast the press, and the window never sees it.
    /// With <paramref name="unchanged"/>, a press is repeated only while the screen still shows
    /// what was there before it, in two looks a moment apart (a slow transition is waited for,
    /// not pressed into).
    /// </summary>
    public bool ClickUntil(int x, int y, Func<bool> done, Func<bool>? unchanged = null, int attempts = 3, double secondsEach = 4)
    {
        for (var i = 0; i < attempts; i++)
        {
            Click(x, y);
            if (WaitFor(done, secondsEach, pollMs: 300)) return true;
            if (unchanged is not null && !StillUnchanged(unchanged)) return WaitFor(done, secondsEach * (attempts - i), pollMs: 300);
        }
        return false;
    }

    private static bool StillUnchanged(Func<bool> unchanged)
    {
        if (!unchanged()) return false;
        Thread.Sleep(1500);
        return unchanged();
    }

    /// <summary>Presses F12 and reads the screenshot the game saves.</summary>
    public WindowShot Screenshot()
    {
        var before = Directory.Exists(screenshots) ? Directory.GetFiles(screenshots).Length : 0;
        string? shot = null;
        // A press while the window is still starting up is lost; press again until one lands.
        for (var attempt = 0; attempt < 8 && shot is null; attempt++)
        {
            Xdo(TimeSpan.FromSeconds(10), "windowfocus", "--sync", window);
            Xdo(TimeSpan.FromSeconds(10), "mousemove", "--window", window, "4", "4");
            var pressed = DateTime.UtcNow;
            Xdo(TimeSpan.FromSeconds(10), "keydown", "F12");
            Thread.Sleep(150);
            Xdo(TimeSpan.FromSeconds(10), "keyup", "F12");
            WaitFor(() =>
            {
                var files = Directory.Exists(screenshots) ? Directory.GetFiles(screenshots).Order(StringComparer.Ordinal).ToArray() : [];
                if (files.Length <= before) return false;
                shot = files[^1];
                return true;
            }, 2.5);
            if (shot is not null && DateTime.UtcNow - pressed > slowestShot) slowestShot = DateTime.UtcNow - pressed;
        }
        Assert.True(shot is not null, "F12 saved no screenshot");
        LastShot = shot;
        // The file is written by the game's frame; wait for its size to settle.
        long size = -1;
        WaitFor(() =>
        {
            var now = new FileInfo(shot!).Length;
            var settled = now > 0 && now == size;
            size = now;
            return settled;
        }, 5, pollMs: 200);
        return WindowShot.Load(shot!);
    }

    /// <summary>The file of the last screenshot taken.</summary>
    public string? LastShot { get; private set; }

    /// <summary>With TARVO_KEEP_SHOTS set to a folder, the last screenshot is copied there under a step's name, to be looked at.</summary>
    public void Keep(string step)
    {
        var dir = Environment.GetEnvironmentVariable("TARVO_KEEP_SHOTS");
        if (string.IsNullOrEmpty(dir) || LastShot is null) return;
        Directory.CreateDirectory(dir);
        File.Copy(LastShot, Path.Combine(dir, step + ".png"), overwrite: true);
    }

    /// <summary>Screenshots until one shows what is asked, and returns it; fails the test after the given seconds.</summary>
    public WindowShot ShotWhen(Func<WindowShot, bool> shows, double seconds, string what, int pollMs = 300)
    {
        WindowShot? last = null;
        var ok = WaitFor(() => shows(last = Screenshot()), seconds, pollMs);
        Assert.True(ok, $"the window never showed {what}");
        return last!;
    }

    public static bool WaitFor(Func<bool> condition, double seconds, int pollMs = 100)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            if (condition()) return true;
            Thread.Sleep(pollMs);
        }
        return condition();
    }

    private static string Xdo(TimeSpan timeout, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        return output.Result;
    }

    /// <summary>The exit code once the game has ended by itself, or null when it is still running after <paramref name="seconds"/>.</summary>
    public int? WaitForExit(double seconds)
    {
        if (!process.WaitForExit(TimeSpan.FromSeconds(seconds))) return null;
        process.WaitForExit(); // the output readers are done too
        return process.ExitCode;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.WaitForExit(10_000);
        process.Dispose();
    }
}
