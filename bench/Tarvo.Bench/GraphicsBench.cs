using Tarvo.Desktop;
using Tarvo.Engine;
using Tarvo.Platform.Consent;

namespace Tarvo.Bench;

/// <summary>
/// The heaviest levels' window frame at each graphics preset and render scale, beside the
/// empty frame of the same multisampling as the floor. The machine's load swings, so each
/// figure's floor is measured right before it, and every pair is repeated.
/// </summary>
internal static class GraphicsBench
{
    private const int Width = 1280, Height = 720, Warmup = 60, Frames = 240, Repeats = 2;

    private static readonly string[] Heaviest =
        Environment.GetEnvironmentVariable("TARVO_GRAPHICS_LEVELS")?.Split(',') ?? ["offroad:18", "offroad:19"];

    private static readonly (string name, GraphicsChoice? choice)[] Choices =
    [
        ("automatic", null),
        ("low 100%", new GraphicsChoice(QualityLevel.Low, 1f)),
        ("low 50%", new GraphicsChoice(QualityLevel.Low, 0.5f)),
        ("medium 100%", new GraphicsChoice(QualityLevel.Medium, 1f)),
        ("high 100%", new GraphicsChoice(QualityLevel.High, 1f)),
    ];

    // TARVO_GRAPHICS_CHOICES=automatic,low 50% times only those.
    private static readonly string[]? Only = Environment.GetEnvironmentVariable("TARVO_GRAPHICS_CHOICES")?.Split(',');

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
                if (Only is not null && !Only.Contains(name)) continue;
                var medians = new List<double>();
                var triangles = 0.0;
                var p99s = new List<double>();
                var floors = new List<double>();
                for (var r = 0; r < Repeats; r++)
                {
                    floors.Add(Median(Empty(new GraphicsChoice(choice?.Msaa == true ? QualityLevel.High : QualityLevel.Low, 1f))));
                    var ms = Level(play, choice).Select(t => t.FrameMs / 1000).ToArray();
                    medians.Add(Stats.Median(ms));
                    triangles = Stats.Median(WindowFrames.Triangles.ToArray());
                    p99s.Add(Stats.P99(ms));
                }
                var ratio = Stats.Median(medians.Zip(floors, (m, f) => m / f).ToArray());
                table.Row($"{play} {name}, frame median", Table.Ms(Stats.Median(medians.ToArray())), Table.Ms(Stats.Median(floors.ToArray())), Table.Ratio(ratio));
                table.Row($"  triangles drawn, median", Table.Num(triangles, ""));
                table.Row($"  p99; runs' medians", Table.Ms(Stats.Median(p99s.ToArray())), string.Join(" ", medians.Select(m => (m * 1000).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture))));
            }
        table.Note($"automatic: chosen from the renderer (a software one: low, 75%); floor: an empty frame with the same multisampling, measured before each of {Repeats} runs");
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
