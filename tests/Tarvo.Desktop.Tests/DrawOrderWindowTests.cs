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
}
