using Tarvo.Engine;
using Tarvo.Game.Scenes;

namespace Tarvo.Game;

/// <summary>The game's build list: scene builders by index and name.</summary>
public static class GameBoot
{
    public static void RegisterScenes()
    {
        SceneManager.ClearBuildList();
        SceneManager.Register(0, "Splash", SplashScene.Build);
        // Stand-in until the menu scene exists: the splash opens "Main" after 15 s.
        SceneManager.Register(1, "Main", DemoScene.Build);
        SceneManager.Register(9, "Demo", DemoScene.Build);
        SceneManager.Register(TestTrackScene.BuildIndex, TestTrackScene.Name, TestTrackScene.Build);
    }
}
