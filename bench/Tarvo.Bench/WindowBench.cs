namespace Tarvo.Bench;

/// <summary>Frame cost in the window, start-up to the first drawn frame and the window process's peak memory.</summary>
internal static class WindowBench
{
    public static void Run(Table table)
    {
        table.Section("window (1280x720)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        table.Note("skipped (the window host does not expose frame timings yet)");
    }
}
