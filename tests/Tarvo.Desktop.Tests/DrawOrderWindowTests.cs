using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>The order the window draws a frame's opaque things in: nearest first, so the depth test spares shading what is hidden.</summary>
public sealed class DrawOrderWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void Opaque_renderers_are_drawn_nearest_first_and_at_one_distance_in_the_order_they_were_made()
    {
        var order = new List<string>();
        var settings = new WindowRunSettings
        {
            StopAfterFrames = 2,
            // The second frame is drawn, not shown from the kept picture.
            KeepPictures = false,
            OnFrame = t =>
            {
                // Only the second frame's draws count.
                if (t.Frame == 1) ((RaylibRender)Runtime.Current.Backends.Render).OnDrawn = (r, _, _) => order.Add(r.gameObject.name);
            },
        };
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ =>
        {
            new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            // Made far to near, mixed with glass, each with its own colour.
            // Two side by side at the same distance keep the order they were made in.
            (string name, float x, float z, bool glass)[] things =
            [
                ("Far", 0, 60, false), ("SameFirst", -1.5f, 30, false), ("GlassFar", 0, 50, true), ("SameSecond", 1.5f, 30, false),
                ("GlassNear", 0, 12, true), ("Near", 0, 8, false),
            ];
            foreach (var (name, x, z, glass) in things)
            {
                var r = new GameObject(name).AddComponent<MeshRenderer>();
                r.mesh = Mesh.Cube();
                r.material = new Material(glass ? new Color(0.5f, 0.8f, 1f, 0.4f) : new Color(z / 60f, 0.3f, 0.2f)) { transparent = glass };
                r.transform.position = new Vector3(x, 0, z);
            }
        }, settings);
        Assert.Equal(0, code);
        // OnDrawn reports the opaque draws; the see-through ones come after them, unreported.
        Assert.Equal(["Near", "SameFirst", "SameSecond", "Far"], order);
    }

    // Name, place, look (A or B: two colours), thickness. Everything but "Near" lies 30 to 45 m off, in one band of distance.
    public static TheoryData<string, (string name, float x, float z, char look, float thick)[], string[]> Bands => new()
    {
        {
            "looks alternating, apart: grouped by look, each look in the order made",
            [("Near", 0, 8, 'A', 1), ("A1", -9, 34, 'A', 1), ("B1", -3, 36, 'B', 1), ("A2", 3, 38, 'A', 1), ("B2", 9, 40, 'B', 1)],
            ["Near", "A1", "A2", "B1", "B2"]
        },
        {
            "a decal of another look on a wall made before it: it stays after the wall",
            [("Near", 0, 8, 'A', 1), ("FirstB", -8, 34, 'B', 1), ("Wall", 0, 36, 'A', 0.2f), ("Decal", 0, 35.85f, 'B', 0.1f), ("LastA", 8, 38, 'A', 1)],
            ["Near", "FirstB", "Wall", "LastA", "Decal"]
        },
    };

    [WindowTheory]
    [MemberData(nameof(Bands))]
    public void In_a_band_of_distance_draws_of_one_look_go_together_but_never_ahead_of_what_they_lie_on(
        string what, (string name, float x, float z, char look, float thick)[] things, string[] expected)
    {
        var order = new List<string>();
        var changes = -1;
        var settings = new WindowRunSettings
        {
            StopAfterFrames = 2,
            KeepPictures = false,
            OnFrame = t =>
            {
                var render = (RaylibRender)Runtime.Current.Backends.Render;
                if (t.Frame == 1) render.OnDrawn = (r, _, _) => order.Add(r.gameObject.name);
                if (t.Frame == 2) changes = render.StateChangesLastFrame;
            },
        };
        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ =>
        {
            new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            foreach (var (name, x, z, look, thick) in things)
            {
                var r = new GameObject(name).AddComponent<MeshRenderer>();
                r.mesh = Mesh.Cube();
                // Each its own material; a look is its colour.
                r.material = new Material(look == 'A' ? new Color(0.8f, 0.2f, 0.1f) : new Color(0.1f, 0.3f, 0.9f));
                r.transform.position = new Vector3(x, 0, z);
                r.transform.localScale = new Vector3(thick < 1 ? 3 : 1, thick < 1 ? 3 : 1, thick);
            }
        }, settings);
        Assert.Equal(0, code);
        Assert.True(expected.SequenceEqual(order), $"{what}: drawn {string.Join(", ", order)}");
        // One change of look for each run of one look.
        var runs = 1 + expected.Zip(expected.Skip(1)).Count(p => things.First(t => t.name == p.First).look != things.First(t => t.name == p.Second).look);
        Assert.Equal(runs, changes);
    }
}
