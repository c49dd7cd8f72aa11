using System.Globalization;
using Tarvo.Game.Content;

namespace Tarvo.Game.Levels;

public static partial class LevelEvents
{
    // The active level's cut-scene controller; each does nothing in a level without one.
    public const string PlayCutScene = nameof(AnimationControler.PlayCutScene);
    public const string AnimationTrigger = nameof(AnimationControler.AnimationTrigger);
    public const string AnimationEnd = nameof(AnimationControler.AnimationEnd);
    public const string buspause = nameof(AnimationControler.buspause);
    public const string busStart = nameof(AnimationControler.busStart);

    /// <summary>CallEvent(i): fires event i of the level's cut-scene volume.</summary>
    public const string CallEventName = "CallEvent(i)";

    /// <summary>The most events a cut-scene volume may carry.</summary>
    public const int MaxVolumeEvents = 16;

    private static Dictionary<string, Action> WithCutsceneCalls(Dictionary<string, Action> calls)
    {
        calls[PlayCutScene] = static () => AnimationControler.Instance?.PlayCutScene();
        calls[AnimationTrigger] = static () => AnimationControler.Instance?.AnimationTrigger();
        calls[AnimationEnd] = static () => AnimationControler.Instance?.AnimationEnd();
        calls[buspause] = static () => AnimationControler.Instance?.buspause();
        calls[busStart] = static () => AnimationControler.Instance?.busStart();
        return calls;
    }

    /// <summary>The index of "CallEvent(3)", or null for any other name.</summary>
    public static int? CallEventIndex(string name)
    {
        const string head = "CallEvent(";
        if (!name.StartsWith(head, StringComparison.Ordinal) || !name.EndsWith(')')) return null;
        var digits = name.AsSpan(head.Length, name.Length - head.Length - 1);
        if (digits.Length is 0 or > 2 || !int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var i)) return null;
        return i < MaxVolumeEvents ? i : null;
    }

    /// <summary>The active level's cut-scene volume fires its event i.</summary>
    private static void CallEvent(int i) =>
        AnimationControler.Instance?.GetComponentInChildren<CutsceneMange>(includeInactive: true)?.CallEvent(i);
}
