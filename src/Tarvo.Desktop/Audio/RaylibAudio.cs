using System.Runtime.InteropServices;
using Raylib_cs;
using Tarvo.Engine;

namespace Tarvo.Desktop;

/// <summary>
/// Plays the engine's clips through Raylib. Each clip is uploaded once, as its WAV image in
/// memory: one-shots play on a Sound decoded from it and its aliases (so the same clip overlaps
/// itself), loops on a Music stream read from the image, which Raylib wraps without a gap; a clip
/// only looped never gets a Sound (the device's copy of all its samples). With no sound device it
/// behaves exactly like <see cref="SilentAudio"/>.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    // Enough overlapping copies of one clip for rapid clicks; past it the oldest is cut.
    private const int MaxVoicesPerClip = 12;

    private readonly SilentAudio silent = new();
    private readonly Dictionary<AudioClip, ClipData> clips = new();
    private readonly Dictionary<int, Slot> voices = new();
    private readonly List<Slot> streams = new();
    private bool paused;
    private bool disposed;
    private int next;

    public RaylibAudio() : this(OpenDevice) { }

    /// <summary>The device opener is a seam for tests; the real one asks Raylib.</summary>
    internal RaylibAudio(Func<bool> openDevice)
    {
        try
        {
            Available = openDevice();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Available = false;
        }
        if (Available) Raylib.SetAudioStreamBufferSizeDefault(4096); // ~90 ms per half: survives a slow frame
        else Debug.Log("Audio: no sound device, the game plays on silently");
    }

    internal static bool OpenDevice()
    {
        Raylib.InitAudioDevice();
        return Raylib.IsAudioDeviceReady();
    }

    public bool Available { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!Available) return silent.Play(clip, volume, pitch, loop);
        var data = Upload(clip);
        if (data is null) return 0;
        var slot = loop ? AcquireStream(data) : AcquireSound(data);
        if (slot is null) return 0;
        slot.Voice = ++next;
        voices[slot.Voice] = slot;
        Apply(slot, volume, pitch);
        // Started under the global pause: it begins when the pause lifts.
        if (paused) slot.Pending = true;
        else Start(slot);
        return slot.Voice;
    }

    public void Stop(int voice)
    {
        if (!Available) { silent.Stop(voice); return; }
        if (!voices.TryGetValue(voice, out var slot)) return;
        if (slot.IsStream) Raylib.StopMusicStream(slot.Music);
        else Raylib.StopSound(slot.Sound);
        Release(slot);
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!Available) { silent.SetVoice(voice, volume, pitch); return; }
        if (voices.TryGetValue(voice, out var slot)) Apply(slot, volume, pitch);
    }

    public void SetVoicePaused(int voice, bool value)
    {
        if (!Available || !voices.TryGetValue(voice, out var slot) || slot.UserPaused == value) return;
        slot.UserPaused = value;
        if (paused) return;
        if (value) Hold(slot);
        else if (slot.Pending) Start(slot);
        else Resume(slot);
    }

    public bool IsPlaying(int voice)
    {
        if (!Available) return silent.IsPlaying(voice);
        if (!voices.TryGetValue(voice, out var slot)) return false;
        // A held voice is still alive; Raylib reports a paused sound as not playing.
        return slot.IsStream || slot.Pending || slot.UserPaused || paused || Raylib.IsSoundPlaying(slot.Sound);
    }

    public void SetPaused(bool value)
    {
        if (!Available) { silent.SetPaused(value); return; }
        if (paused == value) return;
        paused = value;
        foreach (var slot in voices.Values)
        {
            if (slot.UserPaused) continue;
            if (value) { if (!slot.Pending) Hold(slot); }
            else if (slot.Pending) Start(slot);
            else Resume(slot);
        }
    }

    public void Update()
    {
        if (!Available) return;
        for (var i = 0; i < streams.Count; i++)
            if (streams[i].Voice != 0) Raylib.UpdateMusicStream(streams[i].Music);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (!Available) return;
        Available = false;
        foreach (var data in clips.Values)
        {
            foreach (var s in data.Slots)
                if (s.IsStream) Raylib.UnloadMusicStream(s.Music);
                else if (s.IsAlias) Raylib.UnloadSoundAlias(s.Sound);
            if (data.HasSound) Raylib.UnloadSound(data.Sound);
            // Last: the music streams read from this memory until they are unloaded.
            unsafe { NativeMemory.Free((void*)data.Wav); }
        }
        clips.Clear();
        voices.Clear();
        streams.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Unloads every clip with nothing playing (a scene was unloaded: its clips are made anew by
    /// the next), so sounds do not pile up over scene loads. Held and looping voices keep theirs.
    /// </summary>
    public int ReleaseIdle()
    {
        if (!Available) return 0;
        var gone = new List<AudioClip>();
        foreach (var (clip, data) in clips)
        {
            var busy = false;
            foreach (var s in data.Slots)
            {
                if (s.Voice == 0) continue;
                if (s.IsStream || s.Pending || s.UserPaused || paused || Raylib.IsSoundPlaying(s.Sound)) { busy = true; break; }
            }
            if (busy) continue;
            foreach (var s in data.Slots)
            {
                if (s.Voice != 0) Release(s);
                if (s.IsStream)
                {
                    streams.Remove(s);
                    Raylib.UnloadMusicStream(s.Music);
                }
                else if (s.IsAlias) Raylib.UnloadSoundAlias(s.Sound);
            }
            if (data.HasSound) Raylib.UnloadSound(data.Sound);
            unsafe { NativeMemory.Free((void*)data.Wav); }
            gone.Add(clip);
        }
        foreach (var clip in gone) clips.Remove(clip);
        return gone.Count;
    }

    /// <summary>Clips with samples loaded now (for benchmarks and leak checks).</summary>
    public int ClipCount => clips.Count;

    private unsafe ClipData? Upload(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var data)) return data.Failed ? null : data;
        var size = Synth.WavBytes(clip);
        data = new ClipData { Name = clip.name, WavSize = size, Wav = (nint)NativeMemory.Alloc((nuint)size) };
        Synth.EncodeWav(clip, new Span<byte>((void*)data.Wav, size));
        clips[clip] = data;
        return data;
    }

    /// <summary>The clip's Sound, decoded from its WAV image on its first one-shot.</summary>
    private static unsafe bool LoadSound(ClipData data)
    {
        if (data.HasSound) return true;
        fixed (byte* type = ".wav\0"u8)
        {
            var wave = Raylib.LoadWaveFromMemory((sbyte*)type, (byte*)data.Wav, data.WavSize);
            if (Raylib.IsWaveValid(wave))
            {
                data.Sound = Raylib.LoadSoundFromWave(wave);
                data.HasSound = Raylib.IsSoundValid(data.Sound);
                Raylib.UnloadWave(wave);
            }
        }
        if (!data.HasSound) Fail(data);
        return data.HasSound;
    }

    private static void Fail(ClipData data)
    {
        data.Failed = true;
        Debug.LogWarning("Audio: could not load clip " + data.Name);
    }

    private Slot? AcquireSound(ClipData data)
    {
        if (!LoadSound(data)) return null;
        Slot? oldest = null;
        foreach (var s in data.Slots)
        {
            if (s.IsStream) continue;
            if (s.Voice == 0) return s;
            if (!s.Pending && !s.UserPaused && !paused && !Raylib.IsSoundPlaying(s.Sound))
            {
                Release(s);
                return s;
            }
            if (oldest is null || s.Voice < oldest.Voice) oldest = s;
        }
        if (data.SoundSlots >= MaxVoicesPerClip && oldest is not null)
        {
            Raylib.StopSound(oldest.Sound);
            Release(oldest);
            return oldest;
        }
        // The clip's own Sound is the first voice; every further one is an alias sharing its samples.
        var alias = data.SoundSlots > 0;
        var sound = alias ? Raylib.LoadSoundAlias(data.Sound) : data.Sound;
        if (alias && !Raylib.IsSoundValid(sound)) return null;
        var slot = new Slot { Sound = sound, IsAlias = alias };
        data.Slots.Add(slot);
        data.SoundSlots++;
        return slot;
    }

    private unsafe Slot? AcquireStream(ClipData data)
    {
        foreach (var s in data.Slots)
            if (s.IsStream && s.Voice == 0) return s;
        Music music;
        fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, (byte*)data.Wav, data.WavSize);
        if (!Raylib.IsMusicValid(music))
        {
            Fail(data);
            return null;
        }
        music.Looping = true;
        var slot = new Slot { Music = music, IsStream = true };
        data.Slots.Add(slot);
        streams.Add(slot);
        return slot;
    }

    private void Release(Slot slot)
    {
        voices.Remove(slot.Voice);
        slot.Voice = 0;
        slot.Pending = false;
        slot.UserPaused = false;
    }

    private static void Apply(Slot slot, float volume, float pitch)
    {
        volume = Math.Clamp(volume, 0f, 1f);
        pitch = Math.Clamp(pitch, 0.05f, 4f);
        if (slot.IsStream)
        {
            Raylib.SetMusicVolume(slot.Music, volume);
            Raylib.SetMusicPitch(slot.Music, pitch);
        }
        else
        {
            Raylib.SetSoundVolume(slot.Sound, volume);
            Raylib.SetSoundPitch(slot.Sound, pitch);
        }
    }

    private static void Start(Slot slot)
    {
        slot.Pending = false;
        if (slot.IsStream) Raylib.PlayMusicStream(slot.Music);
        else Raylib.PlaySound(slot.Sound);
    }

    private static void Hold(Slot slot)
    {
        if (slot.IsStream) Raylib.PauseMusicStream(slot.Music);
        else Raylib.PauseSound(slot.Sound);
    }

    private static void Resume(Slot slot)
    {
        if (slot.IsStream) Raylib.ResumeMusicStream(slot.Music);
        else Raylib.ResumeSound(slot.Sound);
    }

    private sealed class ClipData
    {
        public string Name = "";
        public nint Wav;
        public int WavSize;
        public Sound Sound;
        public bool HasSound, Failed;
        public int SoundSlots;
        public readonly List<Slot> Slots = new();
    }

    private sealed class Slot
    {
        public Sound Sound;
        public Music Music;
        public bool IsStream, IsAlias;
        public int Voice;
        public bool Pending, UserPaused;
    }
}
