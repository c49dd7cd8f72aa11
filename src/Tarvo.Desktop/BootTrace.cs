using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarvo.Desktop;

/// <summary>Where the start-up's time goes: named steps from Main to the first frame, told once per process.</summary>
internal static class BootTrace
{
    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    private static readonly List<(string name, double at)> Marks = new();
    private static bool told;

    /// <summary>Called first thing in Main: the steps are counted from here.</summary>
    public static void Begin() => _ = SinceMain.IsRunning;

    /// <summary>Ends the step of this name now.</summary>
    public static void Mark(string name)
    {
        lock (Marks)
            if (!told) Marks.Add((name, SinceMain.Elapsed.TotalSeconds));
    }

    /// <summary>
    /// Each step's milliseconds, the runtime's own start (process start to Main) first; null once told.
    /// </summary>
    public static string? Tell(double sinceProcessStart)
    {
        lock (Marks)
        {
            if (told) return null;
            told = true;
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"runtime {(sinceProcessStart - SinceMain.Elapsed.TotalSeconds) * 1000:0}");
            var last = 0.0;
            foreach (var (name, at) in Marks)
            {
                text.Append(CultureInfo.InvariantCulture, $", {name} {(at - last) * 1000:0}");
                last = at;
            }
            return text.Append(" ms").ToString();
        }
    }
}
