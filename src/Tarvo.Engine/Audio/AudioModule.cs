namespace Tarvo.Engine;

/// <summary>
/// Once a frame, after LateUpdate: starts due play-on-awake sources, pushes every playing
/// source's volume and pitch to its voices, forgets finished voices, and lets the backend feed
/// its streams.
/// </summary>
internal static class AudioModule
{
    // Enabled sources and listeners of the current world; a fresh runtime starts them empty.
    internal static readonly List<AudioSource> Sources = new();
    internal static readonly List<AudioListener> Listeners = new();

    public static void Install(Runtime rt)
    {
        Sources.Clear();
        Listeners.Clear();
        AudioListener.ResetStatics();
        rt.LateSystems.Add(() => Sync(rt.Backends.Audio));
    }

    private static void Sync(IAudioBackend backend)
    {
        var master = AudioListener.volume;
        var listener = AudioListener.active;
        var holding = AudioListener.pause;
        // By index: a source that starts playing here does not change the list.
        for (var i = 0; i < Sources.Count; i++) Sources[i].Sync(backend, master, listener, holding);
        backend.Update();
    }
}
