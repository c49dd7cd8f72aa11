using System.Diagnostics;

namespace Tarvo.Desktop.Tests;

/// <summary>A table of window cases driven with xdotool; skipped like <see cref="DrivenWindowFactAttribute"/>.</summary>
public sealed class DrivenWindowTheoryAttribute : TheoryAttribute
{
    public DrivenWindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "no display (DISPLAY is empty); run under xvfb-run";
        else if (!DrivenGame.HasXdotool)
            Skip = "xdotool is not installed; it drives the keys in this test";
    }
}

/// <summary>Real pointer moves and key presses for a window in this process, through xdotool.</summary>
internal static class Xdo
{
    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output;
    }

    /// <summary>The game's window, given the keyboard (there is no window manager under Xvfb to do it).</summary>
    public static string FocusedWindow()
    {
        var window = Run("search", "--sync", "--name", "^Tarvo$").Split('\n')[0].Trim();
        Assert.True(window.Length > 0, "the game's window never appeared");
        Run("windowfocus", "--sync", window);
        return window;
    }

    /// <summary>Holds a key as a person does, long enough for a frame at the idle rate to see it.</summary>
    public static void Press(string window, string key)
    {
        Run("windowfocus", "--sync", window);
        Run("keydown", key);
        Thread.Sleep(300);
        Run("keyup", key);
        Thread.Sleep(100);
    }

    /// <summary>Waits for a condition another thread makes true; fails with <paramref name="what"/> after the time.</summary>
    public static void Wait(Func<bool> until, string what, double seconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, what);
            Thread.Sleep(50);
        }
    }
}
