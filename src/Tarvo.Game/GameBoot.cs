using Tarvo.Engine;
using Tarvo.Game.Scenes;

namespace Tarvo.Game;

/// <summary>The game's build list: scene builders by index and name.</summary>
public static class GameBoot
{
    public static void RegisterScenes()
    {
        SceneManager.ClearBuildList();
        SceneManager.Register(0, "Demo", DemoScene.Build);
    }
}
