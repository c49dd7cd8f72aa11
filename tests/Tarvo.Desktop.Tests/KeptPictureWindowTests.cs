using System.Collections.Concurrent;
using System.Numerics;
using Tarvo.Engine;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Desktop.Tests;

/// <summary>
/// The window keeps the last 3D picture and the frame over it while they do not change: a frame
/// where only the UI changed repaints the UI over the same 3D pixels, and a moved camera or
/// renderer draws the 3D again. A window that still holds the frame it showed (a software
/// renderer's swap copies it out) is repainted in place; one that does not is drawn again through
/// the kept frame. Driven with real key presses through xdotool.
/// </summary>
public sealed class KeptPictureWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    // The counter's label at the top left, in screen pixels; the box stands in the middle.
    private static readonly (int x0, int y0, int x1, int y1) Label = (20, 20, 420, 100);
    private static readonly (int x0, int y0, int x1, int y1) Box = (560, 280, 720, 460);

    // An opaque card at the top right, its tick count well inside it: a repaint there starts at the card.
    private static readonly (int x0, int y0, int x1, int y1) Card = (740, 20, 1240, 240);

    /// <summary>Reads the keys a person presses: U counts on the label, T on the card, C moves the camera, R turns the box blue.</summary>
    private sealed class Keys : Behaviour
    {
        public Text? label, ticks;
        public volatile int tickPresses;
        public Camera? cam;
        public MeshRenderer? box;
        public volatile int presses;

        public override void Update()
        {
            if (Input.GetKeyDown(KeyCode.U)) label!.text = $"PRESSES {++presses}";
            if (Input.GetKeyDown(KeyCode.T)) ticks!.text = $"TICKS {++tickPresses}";
            if (Input.GetKeyDown(KeyCode.C)) cam!.transform.position += new Vector3(1.5f, 0, 0);
            if (Input.GetKeyDown(KeyCode.R)) box!.material.color = new Color(0.1f, 0.2f, 0.9f);
        }
    }

    private static Keys Build()
    {
        var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
        ground.mesh = MeshBuilder.TerrainGrid(120, 120, 40, 40, (x, z) => MathF.Sin(x * 0.2f) * MathF.Cos(z * 0.15f));
        ground.material = new Material(new Color(0.45f, 0.5f, 0.26f));
        var box = new GameObject("Box").AddComponent<MeshRenderer>();
        box.mesh = Mesh.Cube();
        box.material = new Material(new Color(0.85f, 0.1f, 0.08f));
        box.transform.position = new Vector3(0, 2, 10);
        box.transform.localScale = new Vector3(2.5f, 2.5f, 2.5f);
        box.transform.rotation = MathUtil.FromEuler(0, 30, 0);
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.transform.rotation = MathUtil.FromEuler(50, -30, 0);
        RenderSettings.skybox = new SkyMaterial { topColor = new Color(0.25f, 0.5f, 0.9f), horizonColor = new Color(0.8f, 0.9f, 0.97f) };
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 3, 0);
        cam.transform.LookAt(new Vector3(0, 2, 10));
        var ui = UiBuilder.Canvas("Canvas");
        Text label = null!;
        ui.Image("Panel", new Color(0.06f, 0.07f, 0.1f)).Anchor(UiAnchor.TopLeft).At(20, -20).Size(400, 80)
            .Child(p => label = p.Text("Label", "PRESSES 0", 44, TextAnchor.MiddleLeft).Inset(16, 0, 0, 0).Get<Text>());
        Text ticks = null!;
        ui.Image("Card", new Color(0.16f, 0.2f, 0.32f)).Anchor(UiAnchor.TopRight).At(-40, -20).Size(Card.x1 - Card.x0, Card.y1 - Card.y0)
            .Child(p => ticks = p.Text("Ticks", "TICKS 0", 40, TextAnchor.MiddleCenter).Anchor(UiAnchor.Center).Size(260, 60).Get<Text>());
        var keys = new GameObject("Keys").AddComponent<Keys>();
        (keys.label, keys.ticks, keys.cam, keys.box) = (label, ticks, cam, box);
        return keys;
    }

    private sealed record Frame(bool Scene, RectF[]? Ui, bool InWindow, int Presses, int Ticks, Vector3 Camera, Color BoxColor);

    [DrivenWindowTheory]
    [InlineData(0.75f, true)] // the automatic scale on a software renderer: the 3D is always drawn into its target
    [InlineData(1f, true)]    // drawn into the window while it moves, into its target once it stands still
    [InlineData(1f, false)]   // a window whose back buffer is scribbled over after each frame it shows
    public void A_frame_where_only_the_ui_changed_shows_the_new_ui_over_the_kept_3d_and_a_moved_camera_or_renderer_draws_the_3d_again(float scale, bool windowKeepsFrame)
    {
        var frames = new ConcurrentQueue<Frame>();
        Keys? keys = null;
        RaylibRender? render = null;
        var done = false;
        string? failure = null;
        var shots = new Dictionary<string, string>();
        var settings = new WindowRunSettings
        {
            OnFrame = _ =>
            {
                render ??= (RaylibRender)Runtime.Current.Backends.Render;
                if (!windowKeepsFrame) render.AfterPresent ??= ScribbleOverWindow;
                frames.Enqueue(new Frame(render.SceneDrawnLastFrame, render.UiRepaintedLastFrame?.ToArray(), render.ComposedInWindowLastFrame, keys!.presses, keys.tickPresses,
                    keys.cam!.transform.position, keys.box!.material.color));
                if (done) Application.Quit();
            },
        };
        var driver = Task.Run(() =>
        {
            try
            {
                Drive(frames, () => render, shots, windowKeepsFrame);
            }
            catch (Exception e)
            {
                failure = e.ToString();
            }
            finally
            {
                done = true;
            }
        });
        var options = new HostOptions { DataDir = dir.Path, QuitAfter = 120, RenderScale = SettingArg<float>.Of(scale) };
        var code = WindowHost.Run(options, _ => keys = Build(), settings);
        driver.Wait();
        Assert.Equal(0, code);
        Assert.True(failure is null, failure);

        var (kept, counted, whole, moved) = (WindowShot.Load(shots["kept"]), WindowShot.Load(shots["counted"]), WindowShot.Load(shots["whole"]), WindowShot.Load(shots["moved"]));
        var (ticked, tickedWhole) = (WindowShot.Load(shots["ticked"]), WindowShot.Load(shots["ticked whole"]));
        // Repainted from the card up, over nothing else: the card and its new count as drawn whole.
        var (cx, cy) = ((Card.x0 + Card.x1) / 2, (Card.y0 + Card.y1) / 2);
        var card = ticked.Difference(tickedWhole, cx - 130, cy - 30, cx + 130, cy + 30);
        Assert.True(card < 0.002, $"the card repainted over the kept frame differs from it drawn whole by {card:0.00000}");
        Assert.True(ticked.Difference(counted, cx - 130, cy - 30, cx + 130, cy + 30) > 0.005, "the card's count looks the same after the T press");
        // Only the label changed: the 3D is the same to the pixel, and the label shows the new count.
        Assert.Equal(0, kept.Difference(counted, 0, Label.y1 + 10, 1280, 720));
        Assert.True(kept.Difference(counted, Label.x0, Label.y0, Label.x1, Label.y1) > 0.005, "the label looks the same after the press");
        // The frame repainted over the kept one is the frame drawn whole from scratch.
        var (all, label) = (counted.Difference(whole, 0, 0, 1280, 720), counted.Difference(whole, Label.x0, Label.y0, Label.x1, Label.y1));
        Assert.True(all < 0.0005 && label < 0.002, $"the kept and the whole frame differ by {all:0.00000}, in the label by {label:0.00000}");
        // The new count is crisp: its glyphs are mostly full white or the panel's dark, few grey edge pixels.
        Assert.True(counted.Share(h => h.IsWhite, Label.x0, Label.y0, Label.x1, Label.y1) > 0.04, "no white text in the label");
        var solid = counted.Share(h => h.IsWhite || h.IsDark, Label.x0, Label.y0, Label.x1, Label.y1);
        Assert.True(solid > 0.85, $"the label is blurry or torn: only {solid:P0} of it is solid");
        Assert.True(counted.Share(h => h.IsRed, Box.x0, Box.y0, Box.x1, Box.y1) > 0.3, "the red box is not where it stood");
        // The camera moved: the box is elsewhere on screen.
        Assert.True(moved.Difference(counted, Box.x0, Box.y0, Box.x1, Box.y1) > 0.02, "the 3D looks the same after the camera moved");
    }

    /// <summary>Leaves the back buffer magenta after the frame is shown, as a swap that keeps nothing may.</summary>
    private static void ScribbleOverWindow()
    {
        Raylib_cs.Rlgl.ClearColor(255, 0, 255, 255);
        Raylib_cs.Rlgl.ClearScreenBuffers();
    }

    private void Drive(ConcurrentQueue<Frame> frames, Func<RaylibRender?> render, Dictionary<string, string> shots, bool windowKeepsFrame)
    {
        var window = Xdo.FocusedWindow();
        Frame[] Since(int seen) => frames.Skip(seen).ToArray();

        // The scene stands still: the window shows its kept picture.
        Xdo.Wait(() => frames.Any(f => !f.Scene), "the 3D was never kept");
        // A window that keeps its frames is composed in from the first kept frame on: no frame target.
        Assert.True(frames.First(f => !f.Scene).InWindow == windowKeepsFrame, "the first kept frame went through the frame target");
        shots["kept"] = Shot(window);

        var before = frames.Count;
        Xdo.Press(window, "u");
        Xdo.Wait(() => Since(before).Any(f => f.Presses == 1), "the U press was never read");
        var counted = Since(before).First(f => f.Presses == 1);
        Assert.False(counted.Scene, "a frame where only the label changed drew the 3D again");
        Assert.True(counted.InWindow == windowKeepsFrame, windowKeepsFrame ? "the label was not repainted in the window" : "a scribbled window was taken for the frame before");
        Assert.NotNull(counted.Ui);
        var repainted = Assert.Single(counted.Ui!);
        Assert.True(repainted.x <= Label.x0 + 20 && repainted.yMax <= Label.y1 + 40, $"repainted {repainted}, not around the label");
        shots["counted"] = Shot(window);

        // The same frame drawn whole, nothing kept.
        var r = render()!;
        r.KeepPictures = false;
        shots["whole"] = Shot(window);
        r.KeepPictures = true;
        before = frames.Count;
        Xdo.Wait(() => Since(before).Any(f => !f.Scene), "the picture was never kept again");

        // The count on the card: one rect within it, repainted from the card up.
        Xdo.Wait(() => frames.Reverse().Take(3).All(f => !f.Scene && f.Ui is { Length: 0 }), "the frame never stood still");
        before = frames.Count;
        Xdo.Press(window, "t");
        Xdo.Wait(() => Since(before).Any(f => f.Ticks == 1), "the T press was never read");
        var ticked = Since(before).First(f => f.Ticks == 1);
        var rect = Assert.Single(ticked.Ui!);
        Assert.True(rect.x >= Card.x0 && rect.xMax <= Card.x1 && rect.y >= Card.y0 && rect.yMax <= Card.y1, $"repainted {rect}, not within the card");
        shots["ticked"] = Shot(window);
        r.KeepPictures = false;
        shots["ticked whole"] = Shot(window);
        r.KeepPictures = true;
        before = frames.Count;
        Xdo.Wait(() => Since(before).Any(f => !f.Scene), "the picture was never kept again");

        before = frames.Count;
        Xdo.Press(window, "c");
        Xdo.Wait(() => Since(before).Any(f => f.Camera.X > 1f), "the C press was never read");
        Assert.True(Since(before).First(f => f.Camera.X > 1f).Scene, "the moved camera did not draw the 3D");
        shots["moved"] = Shot(window);

        Xdo.Wait(() => frames.Reverse().Take(1).Any(f => !f.Scene), "the moved view was never kept");
        before = frames.Count;
        Xdo.Press(window, "r");
        Xdo.Wait(() => Since(before).Any(f => f.BoxColor.b > 0.5f), "the R press was never read");
        Assert.True(Since(before).First(f => f.BoxColor.b > 0.5f).Scene, "the recoloured box did not draw the 3D");
    }

    /// <summary>Presses F12 and returns the screenshot the window saves (read once the window is closed).</summary>
    private string Shot(string window)
    {
        var folder = Path.Combine(dir.Path, "screenshots");
        var before = Directory.Exists(folder) ? Directory.GetFiles(folder).Length : 0;
        Xdo.Press(window, "F12");
        string? shot = null;
        Xdo.Wait(() =>
        {
            var files = Directory.Exists(folder) ? Directory.GetFiles(folder).Order(StringComparer.Ordinal).ToArray() : [];
            if (files.Length <= before) return false;
            shot = files[^1];
            return new FileInfo(shot).Length > 0;
        }, "F12 saved no screenshot");
        Thread.Sleep(300); // the file is written within the frame; let it settle
        return shot!;
    }
}
