namespace Tarvo.Engine;

/// <summary>
/// Registry of process-wide statics. Each game class with statics registers a reset here;
/// the test harness calls <see cref="ResetAll"/> between tests so flows never leak.
/// </summary>
public static class StaticState
{
    private static readonly Dictionary<string, Action> Resets = new();

    public static void Register(string owner, Action reset)
    {
        lock (Resets) Resets[owner] = reset;
    }

    public static IReadOnlyCollection<string> Owners
    {
        get { lock (Resets) return Resets.Keys.ToArray(); }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.Values.ToArray();
        foreach (var r in all) r();
    }
}
