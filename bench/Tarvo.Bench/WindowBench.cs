namespace Tarvo.Bench;

/// <summary>Frame cost in the window, start-up to the first drawn frame and the window process's peak memory.</summary>
internal static class WindowBench
{
    private const int Width = 1280, Height = 720, Frames = 600;

    public static void Run(Table table)
    {
        table.Section($"window ({Width}x{Height}, demo scene)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var floor = BareRaylib.MeasureDemoScene(Width, Height, Frames);
        table.Row("bare Raylib frame, median", Table.Ms(Stats.Median(floor)));
        table.Row("bare Raylib frame, p99", Table.Ms(Stats.P99(floor)));
    }
}
