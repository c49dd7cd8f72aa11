using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// The heaviest levels' window frame at each graphics preset and render scale, beside the
/// empty frame of the same multisampling as the floor, all measured in the same run.
/// </summary>
internal static class GraphicsBench
{
    private const int Width = 1280, Height = 720, Warmup = 90, Frames = 400;

    private static readonly string[] Heaviest =
        Environment.GetEnvironmentVariable("TARVO_GRAPHICS_LEVELS")?.Split(',') ?? ["offroad:18", "tricky:10", "offroad:19", "tricky:8"];

    private static readonly (string name, GraphicsChoice? choice)[] Choices =
    [
        ("automatic", null),
        ("low 100%", new GraphicsChoice(QualityLevel.Low, 1f)),
        ("low 50%", new GraphicsChoice(QualityLevel.Low, 0.5f)),
        ("medium 100%", new GraphicsChoice(QualityLevel.Medium, 1f)),
        ("high 100%", new GraphicsChoice(QualityLevel.High, 1f)),
    ];

    public static void Run(Table table)
    {
        table.Section($"graphics (window {Width}x{Height}, autopilot, no vsync; floor: the empty frame with the same multisampling)");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            table.Note("skipped (no display)");
            return;
        }
        var plain = Median(Empty(new GraphicsChoice(QualityLevel.Low, 1f)));
        var msaa = Median(Empty(new GraphicsChoice(QualityLevel.High, 1f)));
        table.Row("empty frame, no multisampling, median", Table.Ms(plain));
        table.Row("empty frame, 4x multisampling, median", Table.Ms(msaa), Table.Ms(plain), Table.Ratio(msaa / plain));
        foreach (var play in Heaviest)
            foreach (var (name, choice) in Choices)
            {
                var frames = Level(play, choice);
                var ms = frames.Select(t => t.FrameMs / 1000).ToArray();
                var floor = choice?.Msaa == true ? msaa : plain;
                table.Row($"{play} {name}, frame median", Table.Ms(Stats.Median(ms)), Table.Ms(floor), Table.Ratio(Stats.Median(ms) / floor));
                table.Row($"  p99", Table.Ms(Stats.P99(ms)));
            }
        table.Note("automatic: the preset and scale chosen from the renderer (a software one: low, 75%)");
    }

    private static double Median(FrameTiming[] frames) => Stats.Median(frames.Select(t => t.FrameMs / 1000).ToArray());

    private static FrameTiming[] Empty(GraphicsChoice choice) =>
        WindowFrames.Record(dir => new HostOptions { DataDir = dir, WindowWidth = Width, WindowHeight = Height }, Warmup, Frames, choice, static _ => { });

    private static FrameTiming[] Level(string play, GraphicsChoice? choice) => WindowFrames.Record(dir => new HostOptions
    {
        DataDir = dir,
        WindowWidth = Width,
        WindowHeight = Height,
        Play = play,
        Autopilot = true,
        Consent = ConsentMode.NotRequired,
        FirstScene = (Tarvo.Game.Levels.LevelLaunch.Parse(play, out _) ?? throw new ArgumentException(play)).Scene,
    }, Warmup, Frames, choice);
}
