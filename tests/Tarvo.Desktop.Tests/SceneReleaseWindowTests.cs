/*
 * Runs a two-scene program through WindowHost and checks that replacing the first scene releases
 * what it held. One test samples the renderer's GPU mesh and texture counts, the other counts weak
 * references still alive. Both load scene 0 at the start, request scene 1 from OnFrame at frame
 * 10, and judge the collected samples once Run has returned. The build list belongs to the static
 * SceneManager, so each test clears it before registering its scenes and Dispose clears it again.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

/// <summary>What a scene put on the GPU goes when another scene replaces it.</summary>
public sealed class SceneReleaseWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose()
    {
        SceneManager.ClearBuildList();
        dir.Dispose();
    }

    /// <summary>
    /// The boxes share one sprite, so six of them need six meshes but one texture. They stand in a
    /// row 12 units from the camera; for six, x runs from -4.5 to 3.
    /// </summary>
    private static void Boxes(int count, Sprite sprite)
    {
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -12);
        for (var i = 0; i < count; i++)
        {
            var r = new GameObject("Box" + i).AddComponent<MeshRenderer>();
            r.mesh = Mesh.Cube(); // a mesh of its own: each box is one GPU copy
            r.material = new Material(Color.white) { mainTexture = sprite };
            r.transform.position = new Vector3(i * 1.5f - count * 0.75f, 0, 0);
        }
    }

    [WindowFact]
    public void The_old_scenes_meshes_and_textures_are_unloaded_a_few_frames_after_the_switch()
    {
        SceneManager.ClearBuildList();
        var red = Sprite.FromPixels("Red", 2, 2, Enumerable.Repeat(new Color(1, 0, 0), 4).ToArray());
        var blue = Sprite.FromPixels("Blue", 2, 2, Enumerable.Repeat(new Color(0, 0, 1), 4).ToArray());
        SceneManager.Register(0, "Many", _ => Boxes(6, red));
        SceneManager.Register(1, "Few", _ => Boxes(2, blue));
        var counts = new List<(int meshes, int textures)>();
        var settings = new WindowRunSettings
        {
            StopAfterFrames = 30,
            VSync = false,
            TargetFps = 0,
            OnFrame = t =>
            {
                var render = (RaylibRender)Runtime.Current.Backends.Render;
                counts.Add((render.GpuMeshCount, render.GpuTextureCount));
                if (t.Frame == 10) SceneManager.LoadScene(1);
            },
        };

        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ => SceneManager.LoadImmediately(0), settings);

        Assert.Equal(0, code);
        // The sixth sample, taken before the switch is requested at frame 10.
        Assert.Equal((6, 1), counts[5]);
        // Long before the usual eviction of things not drawn for a while.
        Assert.Equal((2, 1), counts[^1]);
    }

    [WindowFact]
    public void The_old_scene_its_meshes_sprites_and_emitters_are_collected_a_few_frames_after_the_switch()
    {
        SceneManager.ClearBuildList();
        // Weak, because strong references here would themselves keep the old scene's objects
        // alive.
        var old = new List<WeakReference>();
        // The sprite and objects are created inside the lambda, so no local of the test method
        // captures them and keeps them reachable after the switch.
        SceneManager.Register(0, "Old", _ =>
        {
            var red = Sprite.FromPixels("Red", 2, 2, Enumerable.Repeat(new Color(1, 0, 0), 4).ToArray());
            Boxes(1, red);
            var go = new GameObject("Big");
            var r = go.AddComponent<MeshRenderer>();
            r.mesh = Mesh.Sphere(64);
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
            var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            sparks.emissionRate = 200f;
            old.AddRange([new WeakReference(red), new WeakReference(r.mesh), new WeakReference(go), new WeakReference(sparks.gameObject)]);
        });
        SceneManager.Register(1, "New", _ =>
        {
            Boxes(2, Sprite.FromPixels("Blue", 2, 2, Enumerable.Repeat(new Color(0, 0, 1), 4).ToArray()));
            var go = new GameObject("Body");
            go.AddComponent<BoxCollider>();
            go.AddComponent<Rigidbody>();
        });
        const int switchAt = 10;
        var alive = new List<int>();
        var settings = new WindowRunSettings
        {
            StopAfterFrames = switchAt + SceneCollection.MostFrames + 6,
            VSync = false,
            TargetFps = 0,
            OnFrame = t =>
            {
                // Sampled before the switch is requested, so frame 10 still counts all four
                // objects.
                alive.Add(old.Count(w => w.IsAlive));
                if (t.Frame == switchAt) SceneManager.LoadScene(1);
            },
        };

        Assert.Equal(0, WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ => SceneManager.LoadImmediately(0), settings));

        // Frame n is alive[n - 1]; the switch happens in the tick after frame 10, the collection a few
        // drawn frames and a physics step later, however fast the frames come.
        Assert.Equal(4, alive[switchAt - 1]);
        // This index is frame switchAt + MostFrames + 2; StopAfterFrames allows four more frames,
        // and the last sample must be zero too.
        Assert.Equal(0, alive[switchAt + SceneCollection.MostFrames + 1]);
        Assert.Equal(0, alive[^1]);
    }
}
