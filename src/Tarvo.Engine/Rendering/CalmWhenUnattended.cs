namespace Tarvo.Engine;

/// <summary>
/// Marks a scene whose motion only decorates it (a menu's turntable): once nobody has touched
/// anything for a while, the window may draw it at a calm rate instead of its full one. The
/// first input brings the full rate back. Scenes where what moves is the game stay without it.
/// </summary>
public sealed class CalmWhenUnattended : Behaviour
{
    // With the world each was made in: one left behind by a replaced world does not count.
    private static readonly List<(CalmWhenUnattended marker, Runtime world)> live = new();

    /// <summary>True while an enabled one is in an active object of the current world and no <see cref="FullRateWhileShown"/> is.</summary>
    public static bool inScene => Any(live) && !Any(FullRateWhileShown.live);

    internal static bool Any<T>(List<(T marker, Runtime world)> markers) where T : Behaviour
    {
        for (var i = markers.Count - 1; i >= 0; i--)
        {
            var (marker, world) = markers[i];
            if (world != Runtime.Current || !marker) markers.RemoveAt(i);
            else if (marker.isActiveAndEnabled) return true;
        }
        return false;
    }

    private static Runtime? unattendedIn;

    /// <summary>
    /// True while the window draws the current world calmly because nobody has touched anything
    /// for a while: what only decorates it may come to rest. The window sets it every frame and
    /// the first input clears it; a headless run never sets it.
    /// </summary>
    public static bool unattended
    {
        get => unattendedIn is not null && unattendedIn == Runtime.Current;
        set => unattendedIn = value ? Runtime.Current : null;
    }

    public override void OnEnable()
    {
        live.RemoveAll(e => e.marker == this);
        live.Add((this, Runtime.Current));
    }

    public override void OnDisable() => live.RemoveAll(e => e.marker == this);

    public override void OnDestroy() => live.RemoveAll(e => e.marker == this);
}
