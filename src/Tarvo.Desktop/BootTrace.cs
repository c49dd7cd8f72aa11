using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Tarvo.Desktop;

/// <summary>Where the start-up's time goes: named marks from Main to the first frame, logged once.</summary>
internal static class BootTrace
{
    private static readonly Stopwatch SinceMain = Stopwatch.StartNew();
    private static readonly List<(string name, double at)> Marks = new();

    public static void Mark(string name)
    {
        lock (Marks) Marks.Add((name, SinceMain.Elapsed.TotalSeconds));
    }

    /// <summary>Seconds from process start to Main, then each step's share.</summary>
    public static string Describe(double firstFrameSinceProcessStart)
    {
        var beforeMain = firstFrameSinceProcessStart - SinceMain.Elapsed.TotalSeconds;
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"runtime {beforeMain * 1000:0}");
        var last = 0.0;
        lock (Marks)
            foreach (var (name, at) in Marks)
            {
                text.Append(CultureInfo.InvariantCulture, $", {name} {(at - last) * 1000:0}");
                last = at;
            }
        return text.Append(" ms").ToString();
    }
}
