namespace Tarvo.Engine;

/// <summary>Draws a frame of the runtime's state. The desktop implements it with a window.</summary>
public interface IRenderBackend
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool HasWindow { get; }

    void DrawFrame(Runtime runtime);
}

/// <summary>Plays PCM clips. A backend with no device reports itself unavailable and plays nothing.</summary>
public interface IAudioBackend
{
    bool Available { get; }

    /// <summary>Starts a voice and returns its handle (0 when nothing plays).</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);

    void Stop(int voice);

    void SetVoice(int voice, float volume, float pitch);

    /// <summary>Holds one voice where it is, or lets it go on. A backend without it may ignore the call.</summary>
    void SetVoicePaused(int voice, bool paused) { }

    bool IsPlaying(int voice);

    void SetPaused(bool paused);

    /// <summary>Called once per frame to keep streams fed.</summary>
    void Update();
}

/// <summary>Fills the current frame's raw input: pointer, buttons, keys, gamepad.</summary>
public interface IInputBackend
{
    void Poll(InputFrame frame);
}

public sealed class Backends
{
    public required IRenderBackend Render { get; init; }
    public required IAudioBackend Audio { get; init; }
    public required IInputBackend Input { get; init; }

    public static Backends Headless(int width = 1280, int height = 720) => new()
    {
        Render = new HeadlessRender(width, height),
        Audio = new SilentAudio(),
        Input = new ScriptedInput(),
    };
}

public sealed class HeadlessRender(int width, int height) : IRenderBackend
{
    public int ScreenWidth { get; set; } = width;
    public int ScreenHeight { get; set; } = height;
    public bool HasWindow => false;
    public void DrawFrame(Runtime runtime) { }
}

/// <summary>No sound device: every call is accepted and nothing is heard.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private int next;
    private readonly Dictionary<int, (double end, bool loop)> voices = new();

    public bool Available => false;
    public bool Paused { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = ++next;
        // A loop never ends by itself: its clip need not be rendered to know that.
        var length = loop ? 0f : clip.length / MathF.Max(0.01f, MathF.Abs(pitch));
        voices[id] = (Time.realtimeSinceStartup + length, loop);
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetVoice(int voice, float volume, float pitch) { }

    public bool IsPlaying(int voice) =>
        voices.TryGetValue(voice, out var v) && (v.loop || Time.realtimeSinceStartup < v.end);

    public void SetPaused(bool paused) => Paused = paused;

    public void Update() { }
}
