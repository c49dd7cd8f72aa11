using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Levels;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Scenery sharing a textured material (a city's buildings) drawn as merged meshes where the separate ones stood.</summary>
public class SharedBatchTests
{
    [Theory]
    [InlineData("city23.json")]
    [InlineData("city30.json")]
    public void A_citys_buildings_are_drawn_in_merged_cells_of_their_shared_material_where_each_building_stood(string level)
    {
        using var h = new GameHarness();
        var root = LevelBuilder.Build(LevelLoader.LoadShipped(level), new Vector3(100, 0, -40), new LevelBuilder.SceneLinks());
        root.SetActive(true);
        h.Step();
        var dress = root.GetComponent<LvlScript>()!;
        var houses = root.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.transform.parent == root.transform && r.material == dress.buildingMat && !r.gameObject.name.StartsWith(LevelBuilder.SharedBatchName, StringComparison.Ordinal))
            .ToList();
        var batches = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.gameObject.name.StartsWith(LevelBuilder.SharedBatchName, StringComparison.Ordinal)).ToList();
        Assert.True(houses.Count >= 4, $"{level} has {houses.Count} buildings");
        Assert.InRange(batches.Count, 1, houses.Count / 2);
        // The batches wear the dressing's material, and its facade of the time of day with it.
        Assert.All(batches, b => Assert.Same(dress.buildingMat, b.material));
        Assert.NotNull(dress.buildingMat!.mainTexture);
        // Every building hands its drawing to a batch and keeps its collider.
        Assert.All(houses, r => Assert.False(r.enabled, $"{r.gameObject.name} still draws itself"));
        Assert.All(houses, r => Assert.NotNull(r.GetComponent<Collider>()));
        // The batches hold exactly the buildings' corners, in the world where they stood.
        Assert.Equal(houses.Sum(r => r.mesh!.vertexCount), batches.Sum(b => b.mesh!.vertexCount));
        var merged = batches.SelectMany(b => b.mesh!.vertices.Select(v => Vector3.Transform(v, b.transform.localToWorldMatrix))).ToList();
        foreach (var r in houses)
            foreach (var v in r.mesh!.vertices)
            {
                var world = Vector3.Transform(v, r.transform.localToWorldMatrix);
                Assert.True(merged.Any(m => Vector3.DistanceSquared(m, world) < 1e-4f), $"{r.gameObject.name}'s corner {world} is in no batch");
            }
    }
}
