/*
 * Runs WindowHost inside the test process and checks its exit code, frame timings, log lines, draw
 * count and saved PNG. Each test gives WindowHost.Run the host options, a callback that fills the
 * scene and a WindowRunSettings whose hooks collect data while frames run; the asserts follow once
 * Run has returned. In the screenshot test a Scene object carries the camera, the object positions
 * and the measured label size out of those callbacks, so the pixel checks look where this run
 * really put things.
 */
using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Desktop.Tests;

/// <summary>The window host in this process with a small lit scene, read back from its own screenshots.</summary>
public sealed class WindowHostTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// In screen pixels, and shared by PaintLabel and the pixel checks, so moving the panel moves
    /// both together.
    /// </summary>
    private static readonly RectF Panel = new(40, 40, 360, 110);
    private const string Label = "Tarvo 42";
    private const float LabelSize = 42f;

    private sealed class Scene
    {
        /// <summary>
        /// Null until Build has run inside WindowHost.Run; the OnFrame hook relies on that order.
        /// </summary>
        public Camera Camera = null!;
        public readonly Dictionary<string, Vector3> Objects = new();
        /// <summary>
        /// The pixel size that MeasureText returned, not the font size held by the outer constant
        /// of the same name.
        /// </summary>
        public Vector2 LabelSize;
    }

    private static void Build(Scene s)
    {
        // Heights stay within 2.5 of zero either way; these slopes give the ground the uneven
        // brightness that the screenshot test samples.
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = MeshBuilder.TerrainGrid(200, 200, 80, 80, (x, z) => 2.5f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f));
        ground.material = new Material(new Color(0.45f, 0.5f, 0.26f));
        Put(s, "Red", Mesh.Cube(), new Vector3(-4, 2, 14), 2.4f, new Color(0.85f, 0.1f, 0.08f));
        Put(s, "Blue", Mesh.Cylinder(), new Vector3(0, 2.5f, 16), 2f, new Color(0.08f, 0.2f, 0.9f));
        Put(s, "Yellow", Mesh.Sphere(), new Vector3(4, 2, 14), 2.6f, new Color(0.95f, 0.85f, 0.08f));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathUtil.FromEuler(55, -30, 0);
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 5, -4);
        // The aim point lies among the three shapes, which keeps them all in view for the colour
        // checks.
        cam.transform.LookAt(new Vector3(0, 2.5f, 15));
        s.Camera = cam;
    }

    private static void Put(Scene s, string name, Mesh mesh, Vector3 at, float size, Color color)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        r.transform.position = at;
        // The blue cylinder is squashed to 0.6 of its size in height: 2 wide and deep, 1.2 high.
        r.transform.localScale = new Vector3(size, name == "Blue" ? size * 0.6f : size, size);
        // The key must match the name the asserts look up in the projected positions.
        s.Objects[name] = at;
    }

    private static void PaintLabel(IUiPainter p, Scene s)
    {
        p.FillRect(Panel, new Color(0.06f, 0.07f, 0.1f, 0.92f), 10f);
        // Stored at each painting, so after the run the test checks the box that was really used
        // for drawing, whatever the font's metrics are.
        s.LabelSize = p.MeasureText(Label, LabelSize);
        var box = new RectF(Panel.x + 20, Panel.y + 20, s.LabelSize.X, s.LabelSize.Y);
        p.DrawText(Label, box, LabelSize, Color.white, TextAnchor.UpperLeft, null);
    }

    [WindowFact]
    public void Screenshot_shows_the_lit_scene_each_object_where_the_camera_projects_it_and_crisp_text_in_its_measured_box()
    {
        var shot = dir.File("shots/scene.png");
        var scene = new Scene();
        var projected = new Dictionary<string, Vector3>();
        var settings = new WindowRunSettings
        {
            RecordFrames = 1000,
            Overlay = p => PaintLabel(p, scene),
            OnFrame = _ =>
            {
                // Projected during the run, while the camera is live. Each frame overwrites the
                // last, which does no harm because nothing in this scene moves.
                foreach (var (name, at) in scene.Objects) projected[name] = scene.Camera.WorldToScreenPoint(at);
            },
        };
        // Neither QuitAfter nor StopAfterFrames is set here, so the test also needs the run to end
        // by itself after the screenshot.
        var options = new HostOptions { DataDir = dir.Path, ScreenshotPath = shot, ScreenshotAfter = 0.5 };

        var code = WindowHost.Run(options, _ => Build(scene), settings);

        Assert.Equal(0, code);
        Assert.NotNull(settings.FirstFrameSeconds);
        // RecordFrames caps the upper end at 1000; the lower end demands more than a single frame.
        Assert.InRange(settings.RecordedCount, 2, 1000);
        var img = WindowShot.Load(shot);
        Assert.Equal((1280, 720), (img.Width, img.Height));
        Assert.True(img.DistinctColours() > 500, "a lit scene has shading, not a few flat colours");

        AssertFamily(img, projected["Red"], h => h.IsRed, "red box");
        AssertFamily(img, projected["Blue"], h => h.IsStrongBlue, "blue cylinder");
        AssertFamily(img, projected["Yellow"], h => h.IsYellow, "yellow sphere");
        Assert.True(img.Share(h => h.IsSky, 0, 0, 1280, 120) > 0.5, "sky above the horizon");
        Assert.True(img.Share(h => h.IsGround, 0, 560, 1280, 720) > 0.8, "ground in the foreground");
        // The sun lights the ground unevenly over its hills.
        var ground = Enumerable.Range(0, 60).Select(i => img.At(60 + i % 12 * 100, 470 + i / 12 * 50)).Select(c => Hsv.Of(c.r, c.g, c.b).V).ToArray();
        // The 60 samples form 12 columns, x 60 to 1160, by 5 rows, y 470 to 670: i = 13 reads the
        // pixel at (160, 520).
        Assert.True(ground.Max() - ground.Min() > 0.06f, $"ground shows no shading: brightness {ground.Min():F2}..{ground.Max():F2}");

        // White glyphs sit inside the measured box and nowhere else on the dark panel.
        var box = (x0: (int)Panel.x + 20, y0: (int)Panel.y + 20, x1: (int)(Panel.x + 20 + scene.LabelSize.X), y1: (int)(Panel.y + 20 + scene.LabelSize.Y));
        Assert.True(img.Share(h => h.IsWhite, box.x0, box.y0, box.x1, box.y1) > 0.05, "no text in its box");
        // The inset of 8 pixels stays inside the corners of radius 10. With plain alpha blending
        // the panel's brightest channel is at most 0.1 * 0.92 + 0.08 = 0.172, even over white, and
        // so under the 0.22 limit of IsDark.
        Assert.True(img.Share(h => h.IsDark, (int)Panel.x + 8, (int)Panel.y + 8, (int)Panel.xMax - 8, (int)Panel.yMax - 8) > 0.5);
        // Two strips, right of the text and below it. They start 3 pixels past the box because the
        // casts to int can cut a fraction off its far edges.
        var strayWhite = img.Share(h => h.IsWhite, box.x1 + 3, (int)Panel.y + 4, (int)Panel.xMax - 4, (int)Panel.yMax - 4)
                         + img.Share(h => h.IsWhite, (int)Panel.x + 4, box.y1 + 3, box.x1, (int)Panel.yMax - 4);
        // Neither share can be negative, so a sum of zero means that neither strip holds a white
        // pixel.
        Assert.Equal(0, strayWhite);
        // Crisp: the glyphs are mostly full white or panel dark, few grey edge pixels.
        var solid = img.Share(h => h.IsWhite || h.IsDark, box.x0, box.y0, box.x1, box.y1);
        Assert.True(solid > 0.85, $"text is blurry: only {solid:P0} of its box is solid");
    }

    private static void AssertFamily(WindowShot img, Vector3 screen, Func<Hsv, bool> family, string what)
    {
        // Checked first, since a point behind the camera may still have X and Y values that fall
        // inside the picture.
        Assert.True(screen.Z > 0, $"{what} is behind the camera");
        // A square of 12 by 12 pixels around the point; more than 0.8 of 144 means at least 116
        // must match, which leaves some room for highlights and edges.
        var share = img.Share(family, (int)screen.X - 6, (int)screen.Y - 6, (int)screen.X + 6, (int)screen.Y + 6);
        Assert.True(share > 0.8, $"{what} not at its projected place {screen}: {share:P0} of the pixels there match");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_is_reported_and_the_run_goes_on_until_quit_after()
    {
        // An ordinary file stands where the screenshot's folder should be, so no file can be
        // created beneath it.
        var blocker = dir.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        var frames = 0L;
        var settings = new WindowRunSettings { OnFrame = t => frames = t.Frame };
        var options = new HostOptions
        {
            DataDir = dir.Path,
            ScreenshotPath = Path.Combine(blocker, "shot.png"),
            ScreenshotAfter = 0.2,
            QuitAfter = 1.0,
        };
        // Taken before Run, so the measured time includes start-up and can only be longer than the
        // run itself.
        var started = DateTime.UtcNow;

        var code = WindowHost.Run(options, _ => { }, settings);

        Assert.Equal(0, code);
        Assert.True(DateTime.UtcNow - started >= TimeSpan.FromSeconds(1), "the run ended before --quit-after");
        // The failed save shows only in the log; the exit code above stays 0.
        Assert.Contains(Debug.Lines, l => l.Contains("not saved", StringComparison.Ordinal) && l.Contains("shot.png", StringComparison.Ordinal));
        Assert.True(frames > 1);
    }

    [WindowFact]
    public void Stop_after_frames_ends_the_run_and_the_frame_timings_are_recorded()
    {
        var seen = new List<FrameTiming>();
        // RecordFrames is lower than StopAfterFrames on purpose: OnFrame must still see all 5
        // frames while only 3 are recorded.
        var settings = new WindowRunSettings { StopAfterFrames = 5, RecordFrames = 3, OnFrame = seen.Add, VSync = false, TargetFps = 0 };
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ => { }, settings);

        Assert.Equal(0, code);
        // Frame numbers start at 1 and have no gaps.
        Assert.Equal([1L, 2, 3, 4, 5], seen.Select(t => t.Frame));
        Assert.Equal(3, settings.RecordedCount);
        Assert.All(seen, t => Assert.True(t.FrameMs >= t.DrawMs && t.DrawMs >= 0 && t.UpdateMs >= 0));
        Assert.Equal(5, settings.FramesDrawn);
    }

    [WindowTheory]
    [InlineData("none", 2)]
    [InlineData("linear", 1)]
    [InlineData("exp", 1)]
    public void What_lies_wholly_past_where_the_fog_hides_everything_is_not_drawn(string fog, int drawn)
    {
        var counts = new List<int>();
        var settings = new WindowRunSettings
        {
            StopAfterFrames = 5,
            OnFrame = _ => counts.Add(((RaylibRender)Runtime.Current.Backends.Render).DrawnLastFrame),
        };
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ =>
        {
            // The distances and density are the same in each case; only the switch and the mode
            // differ, and with "none" the mode is set but fog is off.
            RenderSettings.fog = fog != "none";
            RenderSettings.fogMode = fog == "exp" ? FogMode.Exponential : FogMode.Linear;
            RenderSettings.fogStartDistance = 10f;
            RenderSettings.fogEndDistance = 60f;
            // exp(-0.05 d) falls below 1/255 at about 111 m.
            RenderSettings.fogDensity = 0.05f;
            var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            // Far enough to take in both boxes, so a lower count comes from the fog and not from
            // the far plane.
            cam.farClipPlane = 1000f;
            // Linear fog ends at 60, between the boxes. Exponential fog leaves exp(-2.5), about
            // 0.08, of the box at 50, but exp(-10), about 0.00005, of the one at 200.
            foreach (var z in (ReadOnlySpan<float>)[50f, 200f])
            {
                var r = new GameObject("Box" + z).AddComponent<MeshRenderer>();
                r.mesh = Mesh.Cube();
                r.transform.position = new Vector3(0f, 0f, z);
            }
        }, settings);

        Assert.Equal(0, code);
        Assert.NotEmpty(counts);
        // The last count is used, when several frames have already been drawn.
        Assert.Equal(drawn, counts[^1]);
    }
}
