/*
 * Judges rendering by colour: a scene is drawn in a window, saved as a picture, and small patches
 * at fixed screen points are compared between two pictures. Build places the objects, light, fog
 * and camera, Shoot runs the window and loads the result, and Mean and Of turn a patch into an RGB
 * average and its hue, saturation and value. The coordinates in Points hold only for the
 * placements and camera in Build, so a change to one requires the other. The multisampling test
 * photographs a real game level in a separate process instead, with its own points.
 */
using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Desktop.Tests;

/// <summary>
/// The low preset lights per vertex, the others per pixel: the same scene reads the same under
/// both, sunlit and shaded faces, a double-sided face seen from behind, a glowing lamp, fog.
/// </summary>
public sealed class LightingPresetWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // Screen points of the scene below, from its camera.
    private static readonly (string what, int x, int y)[] Points =
    [
        ("sunlit face of the box", 480, 380),
        ("shaded face of the box", 600, 400),
        ("double-sided panel, back", 790, 335),
        ("lamp", 651, 294),
        ("fogged box far off", 905, 257),
        ("ground", 640, 600),
    ];

    /// <summary>
    /// Runs as the scene callback of WindowHost.Run, once per picture, so the compared pictures
    /// differ only in preset or render scale. The fog and ambient settings are global to the
    /// engine, not part of an object.
    /// </summary>
    private static void Build()
    {
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = new Color(0.75f, 0.78f, 0.82f);
        RenderSettings.fogStartDistance = 20f;
        // Linear fog leaves the box, panel and lamp untouched, as they stand 11 to 15 units from
        // the camera. The far box is about 78 units away, or 71 along the view axis, so fog covers
        // roughly (71 - 20) / 70 = 73 % of it or more.
        RenderSettings.fogEndDistance = 90f;
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.32f);
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = Mesh.Plane(200f, 40);
        ground.material = new Material(new Color(0.4f, 0.5f, 0.25f));
        Put("Box", Mesh.Cube(), new Vector3(-2, 1.5f, 10), Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0), 3f, new Material(new Color(0.85f, 0.15f, 0.1f)));
        // Its front faces away from the camera: only its back is seen.
        Put("Panel", Mesh.Plane(1f, 1), new Vector3(3.5f, 2f, 12), Quaternion.CreateFromYawPitchRoll(0, 1.3f, 0), 3f,
            new Material(new Color(0.2f, 0.45f, 0.9f)) { doubleSided = true });
        // The base colour is a dark grey, so the bright yellow the test looks for can only come
        // from the emission.
        Put("Lamp", Mesh.Sphere(), new Vector3(0.2f, 3.2f, 9), Quaternion.Identity, 0.9f,
            new Material(new Color(0.2f, 0.2f, 0.2f)) { emissionColor = new Color(0.9f, 0.8f, 0.2f) });
        Put("Far", Mesh.Cube(), new Vector3(30, 3f, 70), Quaternion.Identity, 6f, new Material(new Color(0.1f, 0.1f, 0.1f)));
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathUtil.FromEuler(60, 20, 0);
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 4, -2);
        cam.transform.LookAt(new Vector3(0, 1.5f, 12));
    }

    /// <summary>
    /// One size serves the three axes, so no object is stretched and its faces keep their angles to
    /// the sun.
    /// </summary>
    private static void Put(string name, Mesh mesh, Vector3 at, Quaternion rotation, float size, Material material)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        r.transform.position = at;
        r.transform.rotation = rotation;
        r.transform.localScale = new Vector3(size, size, size);
    }

    /// <summary>
    /// The file name carries preset and scale, for example Low-50.png for half size, so the
    /// pictures of one test do not overwrite each other. The picture is read only after the run has
    /// returned code 0.
    /// </summary>
    private WindowShot Shoot(QualityLevel quality, float scale = 1f)
    {
        var shot = dir.File($"shots/{quality}-{scale * 100:0}.png");
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path, ScreenshotPath = shot, ScreenshotAfter = 0.3 }, _ => Build(),
            new WindowRunSettings { Graphics = new GraphicsChoice(quality, scale) });
        Assert.Equal(0, code);
        return WindowShot.Load(shot);
    }

    [WindowFact]
    public void The_low_preset_lit_per_vertex_shows_each_surface_as_the_per_pixel_lighting_does()
    {
        var perPixel = Shoot(QualityLevel.Medium);
        var perVertex = Shoot(QualityLevel.Low);
        foreach (var (what, x, y) in Points)
        {
            var a = Mean(perPixel, x, y);
            var b = Mean(perVertex, x, y);
            var apart = Vector3.Distance(a, b);
            // The distance is taken in RGB with channels from 0 to 1: a difference of 0.06 in all
            // three gives 0.104 and passes, 0.07 gives 0.121 and fails.
            Assert.True(apart < 0.12f, $"{what}: per pixel {a}, per vertex {b}");
        }
        // Agreement alone is not enough, since two equally blank pictures would also agree; each
        // one must therefore show the expected colours too.
        foreach (var shot in new[] { perPixel, perVertex })
        {
            // The scene is what the points say it is, in both.
            var lit = Of(Mean(shot, 480, 380));
            var shaded = Of(Mean(shot, 600, 400));
            // The lit face must be brighter by 0.2, so a box lit evenly on both sides fails even
            // though it is red.
            Assert.True(lit.IsRed && shaded.S > 0.5f && lit.V > shaded.V + 0.2f, $"box: lit face {lit}, shaded face {shaded}");
            var panel = Of(Mean(shot, 790, 335));
            // The panel's own colour has a hue of about 219 and a saturation of 0.78, which leaves
            // room for light and ambient to shift it.
            Assert.True(panel.H is > 205 and < 235 && panel.S > 0.5f, $"the panel's back is blue: {panel}");
            var lamp = Of(Mean(shot, 651, 294));
            Assert.True(lamp.IsYellow && lamp.V > 0.85f, $"lamp glows: {lamp}");
            var ground = Of(Mean(shot, 640, 600));
            Assert.True(ground.IsGround, $"ground: {ground}");
            // A black box, shown pale grey: the fog's colour over most of its own.
            var far = Of(Mean(shot, 905, 257));
            Assert.True(far.V > 0.5f && far.S < 0.2f, $"the far box is mostly fog: {far}");
        }
    }

    [WindowFact]
    public void Drawn_at_half_the_window_and_scaled_up_the_scene_fills_the_window_the_right_way_up()
    {
        var full = Shoot(QualityLevel.Low);
        var half = Shoot(QualityLevel.Low, 0.5f);
        foreach (var (what, x, y) in Points)
        {
            var a = Mean(full, x, y);
            var b = Mean(half, x, y);
            Assert.True(Vector3.Distance(a, b) < 0.1f, $"{what}: at 100 % {a}, at 50 % {b}");
        }
        // The sky above the scene and the ground below it, at the window's top and bottom edges.
        Assert.True(Vector3.Distance(Mean(full, 640, 4), Mean(half, 640, 4)) < 0.05f, $"top edge: {Mean(full, 640, 4)} against {Mean(half, 640, 4)}");
        // A half-size picture that was not stretched over the whole window would leave this corner
        // without ground, and an upside-down one would put sky here.
        Assert.True(Of(Mean(half, 1275, 715)).IsGround, $"bottom right corner: {Of(Mean(half, 1275, 715))}");
    }

    [WindowFact]
    public void A_multisampled_window_shows_its_half_size_scene_too()
    {
        // The high preset's window is multisampled (its own process: raylib keeps the flag for later windows).
        WindowShot At(int percent)
        {
            var shot = dir.File($"shots/high-{percent}.png");
            // Without --autopilot the car stays at the start, so both runs can be compared at the
            // same points. Each percentage has its own data directory, so the second run does not
            // inherit the first one's save.
            var run = CliProcess.Run("--data-dir", dir.File($"data-{percent}"), "--consent", "not-required", "--play", "offroad:1",
                "--quality", "high", "--render-scale", percent.ToString(), "--screenshot", shot, "--screenshot-after", "6", "--quit-after", "7");
            Assert.True(run.ExitCode == 0, $"{percent} %: exit {run.ExitCode}: {run.Stderr}");
            return WindowShot.Load(shot);
        }
        var full = At(100);
        var half = At(50);
        // The car waits at the start: the sky over it and the track under it, clear of the HUD.
        foreach (var (what, x, y) in new[] { ("sky", 1270, 6), ("track behind the car", 640, 620), ("grass", 150, 420) })
        {
            var (a, b) = (Mean(full, x, y), Mean(half, x, y));
            Assert.True(Vector3.Distance(a, b) < 0.1f, $"{what}: at 100 % {a}, at 50 % {b}");
        }
        Assert.True(Of(Mean(half, 1270, 6)).H is > 190 and < 230, $"a blue day sky at 50 %: {Of(Mean(half, 1270, 6))}");
    }

    private static Hsv Of(Vector3 c) => Hsv.Of((byte)(c.X * 255f), (byte)(c.Y * 255f), (byte)(c.Z * 255f));

    /// <summary>
    /// Averages the 7×7 pixels around the point, which evens out single-pixel differences at edges.
    /// The point must lie at least 3 pixels inside the picture: 1275, 715 reaches 1278, 718 in a
    /// 1280×720 one.
    /// </summary>
    private static Vector3 Mean(WindowShot s, int x, int y)
    {
        var sum = Vector3.Zero;
        for (var dy = -3; dy <= 3; dy++)
            for (var dx = -3; dx <= 3; dx++)
            {
                var (r, g, b) = s.At(x + dx, y + dy);
                sum += new Vector3(r, g, b) / 255f;
            }
        return sum / 49f;
    }
}
