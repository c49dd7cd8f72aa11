/*
 * Compares screen rectangles to find texts, buttons, hints and garage vehicles that overlap at
 * several window sizes. The level tests start through InLevel, which returns a running harness,
 * while the menu tests launch the menu scene themselves. Both kinds read screenRect values in
 * pixels and pass them to Overlap. Drawn narrows a label to its visible text, and ScreenBounds
 * projects a vehicle through the camera. The level tests gather clashes in a list and assert once,
 * so a failure names them together, while the menu tests stop at the first clash.
 */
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

    /// <summary>
    /// Four levels at three sizes give twelve cases. A play is written as mode and number, the form
    /// that LevelLaunch.Parse takes.
    /// </summary>
    private static TheoryData<string, int, int> HudTable() =>
        LevelsAt(["offroad:1", "city:21", "mission:3", "mission:4"], (1280, 720), (1024, 768), (800, 600));

    /// <summary>Each level at each window size.</summary>
    private static TheoryData<string, int, int> LevelsAt(string[] plays, params (int w, int h)[] sizes)
    {
        var data = new TheoryData<string, int, int>();
        foreach (var (w, h) in sizes)
            foreach (var play in plays)
                data.Add(play, w, h);
        return data;
    }

    /// <summary>A harness at the window size with the level launched and run for the seconds.</summary>
    private static GameHarness InLevel(string play, int width, int height, float seconds)
    {
        // The caller owns the returned harness and must dispose it, as the tests do with a using
        // declaration. The level's keys are written before the scene is launched, and the seconds
        // are run last so that the layout is read from a running level.
        var h = new GameHarness(screenWidth: width, screenHeight: height);
        var target = LevelLaunch.Parse(play, out _)!;
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(seconds);
        return h;
    }

    /// <summary>
    /// Half a pixel of overlap is tolerated on both axes, so rounding and touching edges do not
    /// count. A rect ending at x = 100 and one starting at 99.5 pass, since 99.5 &lt; 99.5 is
    /// false, while a start at 99 clashes if the rows also meet.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) => a.x < b.xMax - 0.5f && b.x < a.xMax - 0.5f && a.y < b.yMax - 0.5f && b.y < a.yMax - 0.5f;

    /// <summary>
    /// Rounds to whole pixels for the failure text, so a clash of less than a pixel may print as
    /// two touching rects.
    /// </summary>
    private static string Show(RectF r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";

    [Theory]
    [MemberData(nameof(HudLevels))]
    public void No_HUD_chip_or_button_runs_under_another(string play, int width, int height)
    {
        using var h = InLevel(play, width, height, 2);

        var hud = h.Get(LevelUi.CanvasName + "/HUD").transform;
        var items = hud.Children.Where(c => c.gameObject.activeSelf && (c.name.EndsWith("Chip", StringComparison.Ordinal) || c.name.EndsWith("Btn", StringComparison.Ordinal)))
            .Select(c => (c.name, rect: c.GetComponent<RectTransform>()!.screenRect)).ToList();
        // Proves that the name filter found the HUD; an empty list would pass the loops below
        // without checking anything.
        Assert.Contains(items, i => i.name == "SpeedChip");
        var screen = new RectF(0, 0, width, height);
        var clashes = new List<string>();
        for (var i = 0; i < items.Count; i++)
        {
            // The intersection with the screen equals the rect when it lies wholly inside. This
            // comparison is exact, without Overlap's half pixel.
            if (RectF.Intersect(items[i].rect, screen) != items[i].rect) clashes.Add($"{items[i].name} {Show(items[i].rect)} runs off the screen");
            // Starting at i + 1 compares a pair once and keeps an item from being compared with
            // itself.
            for (var j = i + 1; j < items.Count; j++)
                if (Overlap(items[i].rect, items[j].rect)) clashes.Add($"{items[i].name} {Show(items[i].rect)} and {items[j].name} {Show(items[j].rect)}");
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    public static readonly TheoryData<string, int, int> KeyHintLevels = KeyHintTable();

    private static TheoryData<string, int, int> KeyHintTable() =>
        LevelsAt(["offroad:1", "city:21"], (1280, 720), (1920, 1080), (1024, 768), (800, 600));

    [Theory]
    [MemberData(nameof(KeyHintLevels))]
    public void Every_key_chip_in_a_level_keeps_off_the_text_of_the_control_it_names(string play, int width, int height)
    {
        using var h = InLevel(play, width, height, 1);

        var chips = All(h.Get(LevelUi.CanvasName).transform).Where(t => t.name == "KeyHint").ToList();
        // The HUD's four, START ENGINE, SKIP and the driving controls'.
        Assert.True(chips.Count >= 10, $"only {chips.Count} key chips");
        var clashes = new List<string>();
        foreach (var chip in chips)
        {
            var control = chip.parent!;
            var r = chip.GetComponent<RectTransform>()!.screenRect;
            // The chip and its descendants are left out, or the letter printed on the chip would
            // count as a clash with it. IsUnder is false for the chip itself, hence the separate
            // test.
            foreach (var label in All(control).Where(t => t != chip && !IsUnder(t, chip)).Select(t => t.GetComponent<Text>()).OfType<Text>())
            {
                var drawn = Drawn(label);
                if (Overlap(r, drawn)) clashes.Add($"{control.name}'s chip {Show(r)} on its \"{label.text}\" {Show(drawn)}");
            }
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    [Theory]
    [MemberData(nameof(KeyHintLevels))]
    public void No_teaching_hint_at_its_fullest_pulse_covers_a_HUD_control_or_its_key_chip(string play, int width, int height)
    {
        using var h = InLevel(play, width, height, 1);

        // Takes the active chips and buttons plus the key chips inside them. A key chip is
        // reported under its parent's name, because they share the name KeyHint.
        var hud = h.Get(LevelUi.CanvasName + "/HUD").transform.Children
            .Where(c => c.gameObject.activeSelf && (c.name.EndsWith("Chip", StringComparison.Ordinal) || c.name.EndsWith("Btn", StringComparison.Ordinal)))
            .SelectMany(c => All(c).Where(t => t == c || t.name == "KeyHint"))
            .Select(t => (name: t == t.parent?.Find("KeyHint") ? t.parent!.name + "'s chip" : t.name, rect: t.GetComponent<RectTransform>()!.screenRect)).ToList();
        var hints = h.Get(LevelUi.CanvasName + "/" + LevelUi.HintsName).transform.Children.Where(c => c.name.StartsWith("Tut", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(hints);
        var scale = h.Get(LevelUi.CanvasName).GetComponent<Canvas>()!.scaleFactor;
        var clashes = new List<string>();
        foreach (var hint in hints)
        {
            // The hints pulse up to 1.04 of their size about their centre.
            var rt = hint.GetComponent<RectTransform>()!;
            // The size is in canvas units and scaleFactor turns it into pixels. A hint 200 wide at
            // a scale of 0.5 grows to 104 pixels, 52 on either side of its centre.
            var full = rt.size * scale * 1.04f;
            var grown = new RectF(rt.screenCenter.X - full.X / 2f, rt.screenCenter.Y - full.Y / 2f, full.X, full.Y);
            foreach (var (name, rect) in hud)
                if (Overlap(grown, rect)) clashes.Add($"{hint.name} {Show(grown)} on {name} {Show(rect)}");
        }
        Assert.True(clashes.Count == 0, string.Join("; ", clashes));
    }

    private static IEnumerable<Transform> All(Transform t)
    {
        yield return t;
        foreach (var c in t.Children)
            foreach (var x in All(c)) yield return x;
    }

    /// <summary>
    /// Climbs from the parent, so a transform does not count as being under itself.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t.parent; p is not null; p = p.parent)
            if (p == root) return true;
        return false;
    }

    /// <summary>Where a label's text is drawn in its rect: its measured size placed by its alignment.</summary>
    private static RectF Drawn(Text label)
    {
        var rt = label.GetComponent<RectTransform>()!;
        var box = rt.screenRect;
        // Pixels per canvas unit, taken from the width; the floor of 1e-3 avoids a division by
        // zero for a label without width.
        var k = box.width / MathF.Max(1e-3f, rt.size.X);
        var (shown, size) = label.LayoutFor(rt.size.X, rt.size.Y);
        var m = Text.measurer.MeasureText(shown, size) * k;
        // The alignment value is read as a cell of a three by three grid. Value 5 gives column 2
        // and row 1, so the text ends at the right edge and is centred vertically.
        var column = (int)label.alignment % 3;
        var row = (int)label.alignment / 3;
        var x = column switch { 0 => box.x, 1 => box.x + (box.width - m.X) / 2f, _ => box.xMax - m.X };
        var y = row switch { 0 => box.y, 1 => box.y + (box.height - m.Y) / 2f, _ => box.yMax - m.Y };
        return new RectF(x, y, m.X, m.Y);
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
            // Gathers texts from the card's other children, since the lock cover is itself a child
            // of the card and would clash with itself.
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
                // The samples run from s = 0 to 26, and 26 × 14° = 364° closes the turn.
                h.Advance(1);
            }
        }
    }

    /// <summary>The screen rectangle around a vehicle's drawn meshes, through the camera that draws them.</summary>
    private static RectF ScreenBounds(GameObject car)
    {
        var cam = Camera.allCameras.First(c => c.isActiveAndEnabled);
        // Starts inside out, so the first projected corner replaces all four limits.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var mr in car.GetComponentsInChildren<MeshRenderer>())
        {
            if (!mr.isActiveAndEnabled || mr.mesh is null) continue;
            var b = mr.bounds;
            for (var i = 0; i < 8; i++)
            {
                // The three low bits of i choose min or max for X, Y and Z: i = 5 takes max X, min
                // Y and max Z. The corners enclose the mesh, so the rect may be larger than the
                // drawn shape.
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
