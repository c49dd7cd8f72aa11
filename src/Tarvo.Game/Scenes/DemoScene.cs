using Tarvo.Engine;

namespace Tarvo.Game.Scenes;

public static class DemoScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("Demo");
    }
}
