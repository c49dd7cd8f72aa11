using Tarvo.Engine;
using Tarvo.Game.Level;

namespace Tarvo.Game.Levels;

/// <summary>
/// The operations a level file may hang on a scripted volume, by name. A fixed list, so a
/// level file can only ask for what a scene would wire, never call anything else.
/// </summary>
public static class LevelEvents
{
    /// <summary>The Santa pick-up: the mission's passenger is aboard.</summary>
    public const string DoorClosed = nameof(GameManager.DoorClosed);

    public static readonly IReadOnlyList<string> Names = [DoorClosed];

    public static void Wire(SceneEvent e, string name)
    {
        switch (name)
        {
            case DoorClosed:
                e.AddListener(static () => GameManager.instance?.DoorClosed());
                break;
        }
    }
}
