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
        SceneManager.Register(1, MenuScene.Name, MenuScene.Build);
        // Stand-ins for the level scenes until the levels are built: 2 off-road and training,
        // 3 daily missions, 4 bonus, 5 parking, 6 tricky.
        SceneManager.Register(2, "Offroad", LevelPlaceholderScene.Build);
        SceneManager.Register(3, "DailyMissions", LevelPlaceholderScene.Build);
        SceneManager.Register(4, "Bonus", LevelPlaceholderScene.Build);
        SceneManager.Register(5, "City", LevelPlaceholderScene.Build);
        SceneManager.Register(6, "Tricky", LevelPlaceholderScene.Build);
        SceneManager.Register(9, "Demo", DemoScene.Build);
        SceneManager.Register(TestTrackScene.BuildIndex, TestTrackScene.Name, TestTrackScene.Build);
    }
}
