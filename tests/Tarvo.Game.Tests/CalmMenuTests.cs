using Tarvo.Engine;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Which scenes the window may draw at a calm rate once nobody touches anything: the menu, never a level.</summary>
public sealed class CalmMenuTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    [Theory]
    [InlineData("menu", true)]
    [InlineData("offroad:1", false)]
    [InlineData("city:21", false)]
    [InlineData("mission:1", false)]
    public void Only_the_menu_is_calm_when_unattended(string place, bool calm)
    {
        // Into a level by way of the menu, so a marker left behind by the menu would show.
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        Assert.True(CalmWhenUnattended.inScene, "the menu is not marked calm");
        if (place != "menu")
        {
            var target = LevelLaunch.Parse(place, out var problem) ?? throw new ArgumentException(problem);
            LevelLaunch.WriteKeys(target);
            SceneManager.LoadScene(target.Scene);
            h.Advance(1.5);
        }
        Assert.Equal(calm, CalmWhenUnattended.inScene);
    }
}
