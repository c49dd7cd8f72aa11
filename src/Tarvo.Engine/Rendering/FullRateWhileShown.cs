namespace Tarvo.Engine;

/// <summary>
/// Something the player watches without touching anything (a full-screen ad): while one is
/// shown, a <see cref="CalmWhenUnattended"/> scene keeps its full rate.
/// </summary>
public sealed class FullRateWhileShown : Behaviour
{
    internal static readonly List<(FullRateWhileShown marker, Runtime world)> live = new();

    public override void OnEnable()
    {
        live.RemoveAll(e => e.marker == this);
        live.Add((this, Runtime.Current));
    }

    public override void OnDisable() => live.RemoveAll(e => e.marker == this);

    public override void OnDestroy() => live.RemoveAll(e => e.marker == this);
}
