using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Levels;

namespace Tarvo.Desktop.Tests;

/// <summary>A shipped level's terrain in the window: which tiles the view and the fog let through, and how fine.</summary>
public sealed class TerrainTileWindowTests : IDisposable
{
    private readonly TempDir dir = new();

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void Only_tiles_in_view_and_short_of_the_fog_are_drawn_and_far_ones_are_coarser()
    {
        const float FogEnd = 160f;
        var drawn = new Dictionary<MeshRenderer, (Mesh mesh, float distance)>();
        var tiles = new List<MeshRenderer>();
        Camera cam = null!;
        var settings = new WindowRunSettings
        {
            StopAfterFrames = 3,
            Graphics = new GraphicsChoice(QualityLevel.Medium, 1f),
            OnFrame = _ => ((RaylibRender)Runtime.Current.Backends.Render).OnDrawn ??= (r, m, d) => drawn[r] = (m, d),
        };

        var code = WindowHost.Run(new HostOptions { DataDir = dir.Path }, _ =>
        {
            // The largest ground of the shipped levels, seen from its middle, looking along +z.
            var root = LevelBuilder.Build(LevelLoader.LoadShipped("offroad18.json"), Vector3.Zero, new LevelBuilder.SceneLinks());
            root.SetActive(true);
            RenderSettings.fog = true;
            RenderSettings.fogMode = FogMode.Linear;
            RenderSettings.fogStartDistance = 40f;
            RenderSettings.fogEndDistance = FogEnd;
            tiles.AddRange(root.transform.Find("Terrain")!.GetComponentsInChildren<MeshRenderer>());
            cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            // Inside a tile, not on the line between two.
            cam.transform.position = new Vector3(10f, LevelTerrain.Height(root.GetComponent<LevelInfo>()!.file!.terrain, 10f, 20f) + 4f, 20f);
            cam.transform.rotation = MathUtil.FromEuler(10f, 0f, 0f);
        }, settings);

        Assert.Equal(0, code);
        Assert.True(tiles.Count >= 40, $"the terrain has {tiles.Count} tiles");
        var drawnTiles = tiles.Where(drawn.ContainsKey).ToList();
        Assert.NotEmpty(drawnTiles);
        Assert.True(drawnTiles.Count < tiles.Count / 2, $"{drawnTiles.Count} of {tiles.Count} tiles drawn");
        var eye = cam.transform.position;
        foreach (var t in tiles)
        {
            var b = t.bounds;
            var nearest = Vector3.Distance(eye, Vector3.Clamp(eye, b.min, b.max));
            // A tile wholly past the fog, or wholly behind the camera, is not drawn.
            if (nearest > FogEnd + 1f) Assert.False(drawn.ContainsKey(t), $"{t.gameObject.name} is {nearest:0} m away, past the fog, and was drawn");
            if (b.max.Z < eye.Z - 1f) Assert.False(drawn.ContainsKey(t), $"{t.gameObject.name} lies behind the camera and was drawn");
        }
        Assert.Contains(tiles, t => Vector3.Distance(eye, Vector3.Clamp(eye, t.bounds.min, t.bounds.max)) > FogEnd + 1f);
        // The tile under the camera draws its finest mesh; the far ones drawn are coarser.
        var under = drawnTiles.Single(t => t.bounds.min.X <= eye.X && eye.X <= t.bounds.max.X && t.bounds.min.Z <= eye.Z && eye.Z <= t.bounds.max.Z);
        Assert.Same(under.mesh, drawn[under].mesh);
        var far = drawnTiles.Where(t => drawn[t].distance > 130f).ToList();
        Assert.NotEmpty(far);
        Assert.All(far, t => Assert.True(drawn[t].mesh.triangleCount < t.mesh!.triangleCount / 4, $"{t.gameObject.name} at {drawn[t].distance:0} m draws {drawn[t].mesh.triangleCount} triangles"));
    }
}
