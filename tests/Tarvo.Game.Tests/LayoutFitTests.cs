using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>The layouts at the window sizes players use: 16:9 and two 4:3 sizes.</summary>
public sealed class LayoutFitTests
{
    public static readonly TheoryData<int, int> Sizes = new() { { 1280, 720 }, { 1024, 768 }, { 800, 600 } };

    public static readonly TheoryData<string, int, int> HudLevels = HudTable();

    private static TheoryData<string, int, int> HudTable()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1024, 768), (800, 600) })
            foreach (var play in new[] { "offroad:1", "city:21", "mission:3", "mission:4" })
                data.Add(play, w, h);
        return data;
    }

    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    private static string Show(RectF r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";

    [Theory]
    [MemberData(nameof(HudLevels))]
    public void No_HUD_chip_or_button_runs_under_another(string play, int width, int height)
    {
        using var h = new GameHarness(screenWidth: width, screenHeight: height);
        var target = LevelLaunch.Parse(play, out _)!;
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(2);

        var hud = h.Get(LevelUi.CanvasName + "/HUD").transform;
        var items = hud.Children.Where(c => c.gameObject.activeSelf && (c.name.EndsWith("Chip", StringComparison.Ordinal) || c.name.EndsWith("Btn", StringComparison.Ordinal)))
            .Select(c => (c.name, rect: c.GetComponent<RectTransform>()!.screenRect)).ToList();
        Assert.Contains(items, i => i.name == "SpeedChip");
        var screen = new RectF(0, 0, width, height);
        var clashes = new List<string>();
        for (var i = 0; i < items.Count; i++)
        {
            if (RectF.Intersect(items[i].rect, screen) != items[i].rect) clashes.Add($"{items[i].name} {Show(items[i].rect)} runs off the screen");
            for (var j = i + 1; j < items.Count; j++)
                if (Overlap(items[i].rect, items[j].rect)) clashes.Add($"{items[i].name} {Show(items[i].rect)} and {items[j].name} {Show(items[j].rect)}");
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_locked_cards_unlock_text_and_padlock_keep_off_the_cards_own_texts(int width, int height)
    {
        using var h = new GameHarness(screenWidth: width, screenHeight: height);
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        var locks = new[] { "Canvas/submodepannel/Career/offroadlock", "Canvas/Submode/Parking/citymodelockbtn", "Canvas/Submode/Tricky/trickyModelockbtn" };
        foreach (var path in locks)
        {
            var cover = h.Get(path).transform;
            var card = cover.parent!;
            var own = card.Children.Where(c => c != cover).SelectMany(Texts).Select(t => (t.name, r: t.GetComponent<RectTransform>()!.screenRect)).ToList();
            Assert.NotEmpty(own);
            foreach (var mine in new[] { cover.Find("Text")!, cover.Find("Icon")! })
            {
                var r = mine.GetComponent<RectTransform>()!.screenRect;
                foreach (var (name, o) in own)
                    Assert.False(Overlap(r, o), $"{path}/{mine.name} {Show(r)} lies over the card's {name} {Show(o)}");
            }
            Assert.Equal(MenuScene.UnlockHint, cover.Find("Text")!.GetComponent<Text>()!.text);
        }
    }

    private static IEnumerable<Transform> Texts(Transform t)
    {
        if (t.GetComponent<Text>() is not null) yield return t;
        foreach (var c in t.Children)
            foreach (var x in Texts(c)) yield return x;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_garage_vehicle_stays_clear_of_the_arrow_buttons_through_a_whole_turn(int width, int height)
    {
        using var h = new GameHarness(screenWidth: width, screenHeight: height);
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        FocusTableTests.CloseCalendar(h);
        h.Click("Canvas/mainPanel/Play");
        h.Advance(1);
        var arrows = new[] { "Canvas/carPanel/Previous", "Canvas/carPanel/Next" }
            .Select(p => (p, r: h.Get(p).GetComponent<RectTransform>()!.screenRect)).ToList();
        var m = Main.instance!;
        for (var v = 0; v < Main.VehicleCount; v++)
        {
            h.Click($"Canvas/carPanel/Vehicle{v + 1}");
            h.Advance(0.5);
            var car = m.cars[v]!;
            Assert.True(car.activeInHierarchy);
            // The turntable turns 14° a second: a sample every second over a whole turn.
            for (var s = 0; s < 27; s++)
            {
                var r = ScreenBounds(car);
                foreach (var (p, a) in arrows)
                    Assert.False(Overlap(r, a), $"vehicle {v + 1} {Show(r)} runs under {p} {Show(a)} after {s} s");
                h.Advance(1);
            }
        }
    }

    /// <summary>The screen rectangle around a vehicle's drawn meshes, through the camera that draws them.</summary>
    private static RectF ScreenBounds(GameObject car)
    {
        var cam = Camera.allCameras.First(c => c.isActiveAndEnabled);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var mr in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mr.isActiveAndEnabled || mr.mesh is null) continue;
            var b = mr.bounds;
            for (var i = 0; i < 8; i++)
            {
                var corner = new Vector3((i & 1) == 0 ? b.min.X : b.max.X, (i & 2) == 0 ? b.min.Y : b.max.Y, (i & 4) == 0 ? b.min.Z : b.max.Z);
                var p = cam.WorldToScreenPoint(corner);
                x0 = MathF.Min(x0, p.X);
                y0 = MathF.Min(y0, p.Y);
                x1 = MathF.Max(x1, p.X);
                y1 = MathF.Max(y1, p.Y);
            }
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
