namespace Tarvo.Game.Content;

/// <summary>
/// Counts the touching collider pairs per key, so a vehicle built of several boxes enters and
/// leaves a volume (or hits a prop) once: <see cref="Begin"/> is true for the first pair of a
/// key, <see cref="End"/> for the last.
/// </summary>
public sealed class TouchCounter<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, int> counts = new();

    public bool Begin(TKey key)
    {
        counts.TryGetValue(key, out var n);
        counts[key] = n + 1;
        return n == 0;
    }

    public bool End(TKey key)
    {
        if (!counts.TryGetValue(key, out var n)) return false;
        if (n > 1)
        {
            counts[key] = n - 1;
            return false;
        }
        counts.Remove(key);
        return true;
    }

    /// <summary>Forgets every touch: its owner was switched off and hears no more exits.</summary>
    public void Clear() => counts.Clear();
}
