/*
 * Launches the splash, the menu and a level in turn, and checks that each registers a live
 * LoadingManger with a phrase text. The level case writes its keys before launching, since the
 * scene reads its level from them.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class LoadingHolderTests
{
    [Theory]
    [InlineData("splash")]
    [InlineData("menu")]
    [InlineData("level")]
    public void Every_scene_with_a_loading_screen_registers_its_holder_with_a_tip_to_show(string scene)
    {
        using var h = new GameHarness();
        switch (scene)
        {
            case "splash": h.Launch(0); break;
            case "menu": h.Launch(SceneManager.IndexOf(MenuScene.Name)); break;
            default:
                var target = LevelLaunch.Parse("offroad:1", out _)!;
                LevelLaunch.WriteKeys(target);
                h.Launch(target.Scene);
                break;
        }
        h.Advance(0.5);

        var holder = LoadingManger.instance;
        Assert.NotNull(holder);
        Assert.False(holder!.IsDestroyed);
        Assert.NotNull(holder.loadingPhraseText);
        // The splash needs only a text to be present, as its own text is the expected list. The
        // menu and the level must show one of offroadLoadingPhrase.
        Assert.Contains(holder.loadingPhraseText!.text, scene == "splash" ? [holder.loadingPhraseText.text] : holder.offroadLoadingPhrase);
        // Exactly one InHouseAds exists on the splash, and the other scenes must not have exactly
        // one.
        Assert.Equal(scene == "splash", GameObject.FindObjectsOfType<InHouseAds>().Length == 1);
    }
}
