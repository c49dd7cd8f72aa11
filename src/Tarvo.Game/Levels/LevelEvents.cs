using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Level;

namespace Tarvo.Game.Levels;

/// <summary>
/// The operations a level file may hang on a scripted volume, by name. A fixed list, so a
/// level file can only ask for what a scene would wire, never call anything else.
/// </summary>
public static partial class LevelEvents
{
    /// <summary>The Santa pick-up: the mission's passenger is aboard.</summary>
    public const string DoorClosed = nameof(GameManager.DoorClosed);

    // The tutorial director's operations and the showing of its hints; each does nothing in a level without one.
    public const string callEngineDemo = nameof(tetorial.callEngineDemo);
    public const string callLevel1Demo1 = nameof(tetorial.callLevel1Demo1);
    public const string closeLevel1Demo1 = nameof(tetorial.closeLevel1Demo1);
    public const string revercePress = nameof(tetorial.revercePress);
    public const string AAA = nameof(tetorial.AAA);
    public const string leftPress = nameof(tetorial.leftPress);
    public const string RightPress = nameof(tetorial.RightPress);
    public const string EnableInLevel2parking = nameof(tetorial.EnableInLevel2parking);
    public const string EnableInLevel3parking = nameof(tetorial.EnableInLevel3parking);
    public const string ShowLeftTut = nameof(tetorial.ShowLeftTut);
    public const string ShowRightTut = nameof(tetorial.ShowRightTut);
    public const string ShowReverseDemo = nameof(tetorial.ShowReverseDemo);

    // The level manager's reversing lesson.
    public const string ReverseHand = nameof(GameManager.ReverseHand);
    public const string FrowardAgain = nameof(GameManager.FrowardAgain);
    public const string KinematicFalse = nameof(GameManager.KinematicFalse);
    public const string ForwCLicked = nameof(GameManager.ForwCLicked);
    public const string FrowaredClicked = nameof(GameManager.FrowaredClicked);

    /// <summary>Sets the level's waiting waypoint traffic going.</summary>
    public const string MoveT = nameof(WaypointMover.MoveT);

    /// <summary>Every walker of the level takes one step toward its current target.</summary>
    public const string Movement = nameof(CharacterMove.Movement);

    private static readonly Dictionary<string, Action> Calls = WithCutsceneCalls(new(StringComparer.Ordinal)
    {
        [DoorClosed] = static () => GameManager.instance?.DoorClosed(),
        [callEngineDemo] = static () => tetorial.instance?.callEngineDemo(),
        [callLevel1Demo1] = static () => tetorial.instance?.callLevel1Demo1(),
        [closeLevel1Demo1] = static () => tetorial.instance?.closeLevel1Demo1(),
        [revercePress] = static () => tetorial.instance?.revercePress(),
        [AAA] = static () => tetorial.instance?.AAA(),
        [leftPress] = static () => tetorial.instance?.leftPress(),
        [RightPress] = static () => tetorial.instance?.RightPress(),
        [EnableInLevel2parking] = static () => tetorial.instance?.EnableInLevel2parking(),
        [EnableInLevel3parking] = static () => tetorial.instance?.EnableInLevel3parking(),
        [ShowLeftTut] = static () => tetorial.instance?.ShowLeftTut(),
        [ShowRightTut] = static () => tetorial.instance?.ShowRightTut(),
        [ShowReverseDemo] = static () => tetorial.instance?.ShowReverseDemo(),
        [ReverseHand] = static () => GameManager.instance?.ReverseHand(),
        [FrowardAgain] = static () => GameManager.instance?.FrowardAgain(),
        [KinematicFalse] = static () => GameManager.instance?.KinematicFalse(),
        [ForwCLicked] = static () => GameManager.instance?.ForwCLicked(),
        [FrowaredClicked] = static () => GameManager.instance?.FrowaredClicked(),
        [MoveT] = static () => { foreach (var m in GameObject.FindObjectsOfType<WaypointMover>()) m.MoveT(); },
        [Movement] = static () =>
        {
            foreach (var w in CharacterMove.Walking.ToArray()) w.Movement();
        },
    });

    public static readonly IReadOnlyList<string> Names = [.. Calls.Keys, CallEventName];

    /// <summary>A name on the list, or CallEvent(i) with an index the volume may have.</summary>
    public static bool IsEvent(string name) => Calls.ContainsKey(name) || CallEventIndex(name) is not null;

    /// <summary>Hangs the named call on the event; a name not on the list adds nothing (the validator refuses it first).</summary>
    public static void Wire(SceneEvent e, string name)
    {
        if (CallEventIndex(name) is { } i)
        {
            e.AddListener(() => Guard.Run(() => CallEvent(i), name));
            return;
        }
        if (!Calls.TryGetValue(name, out var call)) return;
        // A director's content error (a missing hint) ends that call only, as a scene event's would.
        e.AddListener(() => Guard.Run(call, name));
    }
}
