using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>A gameplay scene builds the level it plays; the other roots wait, with their start poses, until switched on.</summary>
public sealed class LevelDeferredTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private void Launch(string play)
    {
        h.StartManagerLoaded();
        SaveStore.SetInt(SaveKeys.StartTut, 1);
        Main.check = true;
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
    }

    private static bool Built(GameObject? root) => root!.transform.Find("Terrain") is not null;

    [Theory]
    [InlineData("offroad:3", 3)]
    [InlineData("tricky:8", 8)]
    public void Only_the_chosen_level_is_built_and_another_builds_itself_when_switched_on(string play, int number)
    {
        Launch(play);
        var levels = GuiManager.instance!.levels;

        var chosen = levels[number - 1]!;
        Assert.True(chosen.activeSelf);
        Assert.True(Built(chosen));
        var others = levels.Where((l, i) => i != number - 1 && l != chosen).Distinct().ToList();
        Assert.NotEmpty(others);
        Assert.All(others, l => Assert.False(Built(l), $"{l!.name} was built though it is not played"));
        // Each waiting root still has its start pose on its own ground, where the car would go.
        Assert.All(others, l =>
        {
            var info = l!.GetComponent<LevelInfo>()!;
            var pose = info.startPose!.position;
            Assert.InRange(pose.Y - info.GroundAt(pose.X, pose.Z), -0.01f, 3f);
            Assert.NotEmpty(info.route);
        });

        // Switched on, a waiting level builds itself whole: ground that holds a car, props, its goal.
        var other = others[0]!;
        other.SetActive(true);
        h.Step();
        Assert.True(Built(other));
        var start = other.GetComponent<LevelInfo>()!.startPose!.position;
        Assert.True(Physics.Raycast(start + new System.Numerics.Vector3(0f, 5f, 0f), -System.Numerics.Vector3.UnitY, out var hit, 20f,
            Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Terrain", hit.collider!.gameObject.name);
        Assert.NotNull(other.GetComponent<LevelInfo>()!.goal);
        other.SetActive(false);
        other.SetActive(true);
        Assert.Equal(1, Enumerable.Range(0, other.transform.childCount).Count(i => other.transform.GetChild(i).name == "Terrain"));
    }
}
