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
        // The gameplay scenes: 2 off-road and training, 3 daily missions, 4 bonus, 5 parking, 6 tricky.
        SceneManager.Register(GameplayScene.OffroadIndex, "Offroad", GameplayScene.BuildOffroad);
        SceneManager.Register(GameplayScene.MissionIndex, "DailyMissions", GameplayScene.BuildMission);
        SceneManager.Register(GameplayScene.BonusIndex, "Bonus", GameplayScene.BuildBonus);
        SceneManager.Register(GameplayScene.CityIndex, "City", GameplayScene.BuildCity);
        SceneManager.Register(GameplayScene.TrickyIndex, "Tricky", GameplayScene.BuildTricky);
        SceneManager.Register(9, "Demo", DemoScene.Build);
        SceneManager.Register(TestTrackScene.BuildIndex, TestTrackScene.Name, TestTrackScene.Build);
    }
}
