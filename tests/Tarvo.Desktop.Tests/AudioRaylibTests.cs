/*
 * Checks that the raylib audio backend stays usable whether or not a sound device opens. One test
 * passes in an opener that returns false or throws, then takes voices through play, adjust, pause
 * and stop; the other uses the parameterless constructor and accepts either outcome. Both build a
 * HeadlessHost before the audio object.
 */
using Tarvo.Desktop;
using Tarvo.Engine;

namespace Tarvo.Desktop.Tests;

public class AudioRaylibTests
{
    public static TheoryData<string> Openers => new() { "no device", "device missing its library" };

    private static RaylibAudio Open(string how) => how switch
    {
        "no device" => new RaylibAudio(() => false),
        _ => new RaylibAudio(() => throw new DllNotFoundException("raylib")),
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void Without_a_device_it_plays_silently_like_the_headless_backend(string how)
    {
        _ = new HeadlessHost();
        // Empties the remembered log first, because the last assert expects a single matching line
        // and a leftover one would break it.
        Debug.ClearMemory();
        using var audio = Open(how);

        Assert.False(audio.Available);
        var voice = audio.Play(Synth.Click(), 1f, 1f, loop: false);
        var loop = audio.Play(Synth.EngineLoop(), 0.5f, 1.2f, loop: true);
        audio.SetVoice(loop, 0.2f, 2f);
        audio.SetVoicePaused(loop, true);
        audio.SetPaused(true);
        audio.SetPaused(false);
        audio.Update();

        // Handles must be non-zero and distinct even with nothing audible, since callers query and
        // stop a voice by its handle.
        Assert.True(voice != 0 && loop != voice);
        Assert.True(audio.IsPlaying(loop));
        audio.Stop(loop);
        audio.Stop(voice);
        Assert.False(audio.IsPlaying(loop));
        Assert.Single(Debug.Lines, l => l.Contains("no sound device"));
    }

    [Fact]
    public void The_real_device_opens_or_reports_itself_unavailable_without_throwing()
    {
        _ = new HeadlessHost();
        var audio = new RaylibAudio();
        try
        {
            var voice = audio.Play(Synth.Click(), 0f, 1f, loop: false);
            var loop = audio.Play(Synth.MusicLoopB(), 0f, 1f, loop: true);
            audio.Update();
            Assert.True(voice != 0 && audio.IsPlaying(loop));
            audio.Stop(loop);
            Assert.False(audio.IsPlaying(loop));
        }
        finally
        {
            audio.Dispose();
        }
        Assert.False(audio.Available);
        // A repeated Dispose must not throw.
        audio.Dispose();
    }
}
