/*
 * Checks how an Animation component plays a named clip made of several TweenAnimation parts: its
 * length, its end event, restarting, switching off and unknown names. Rig builds an inactive
 * object, each test creates a HeadlessHost before it, and activating the rig starts the clip. Time
 * then moves only through the host's Advance and Step calls, so positions and events can be
 * checked at chosen moments.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class AnimationClipTests
{
    /// <summary>An inactive camera rig with a "Fly" clip: a 2 s path after 0.5 s, and a 1 s turn.</summary>
    private static (GameObject rig, Animation anim) Rig()
    {
        var rig = new GameObject("Rig");
        // Kept inactive until the clip is added, so that activation is what starts it.
        rig.SetActive(false);
        var path = rig.AddComponent<TweenAnimation>();
        path.animationType = TweenAnimationType.Path;
        path.path = [new Vector3(0f, 0f, 10f), new Vector3(10f, 0f, 10f)];
        path.duration = 2f;
        path.delay = 0.5f;
        var turn = rig.AddComponent<TweenAnimation>();
        turn.animationType = TweenAnimationType.LocalRotate;
        turn.endValueV3 = new Vector3(0f, 90f, 0f);
        turn.duration = 1f;
        var anim = rig.AddComponent<Animation>();
        anim.AddClip("Fly", path, turn);
        return (rig, anim);
    }

    [Fact]
    public void A_clip_lasts_as_long_as_its_longest_tween_and_fires_its_end_once_there_in_game_time()
    {
        var host = new HeadlessHost();
        var (rig, anim) = Rig();
        var ends = new List<string>();
        anim.onEnd.AddListener(ends.Add);
        // The path's 0.5 s delay plus 2 s outlasts the 1 s turn.
        Assert.Equal(2.5f, anim.Length("Fly"), 3);
        Assert.Equal(0f, anim.Length("Nothing"));

        // Switched on, the default clip plays from its start.
        rig.SetActive(true);
        // After the delay 1 s of the path's 2 s has run: 10 of 20 units, at the corner.
        host.Advance(1.5);
        Assert.True(anim.IsPlaying("Fly"));
        // Half way along the path: its corner.
        Assert.InRange(Vector3.Distance(rig.transform.localPosition, new Vector3(0f, 0f, 10f)), 0f, 0.2f);

        // Game time stands still: so does the clip.
        Time.timeScale = 0f;
        host.Advance(3);
        Assert.Empty(ends);
        Time.timeScale = 1f;

        // 1.5 + 0.9 = 2.4 s falls just short of the end at 2.5 s; the next 0.2 s crosses it.
        host.Advance(0.9);
        Assert.Empty(ends);
        host.Advance(0.2);
        Assert.Equal(["Fly"], ends);
        Assert.Equal(new Vector3(10f, 0f, 10f), rig.transform.localPosition);
        host.Advance(3);
        Assert.Single(ends);
    }

    [Fact]
    public void Play_by_name_starts_over_from_the_start_and_switching_off_stops_it_without_an_end()
    {
        var host = new HeadlessHost();
        var (rig, anim) = Rig();
        var ends = 0;
        anim.onEnd.AddListener(_ => ends++);
        rig.SetActive(true);
        host.Advance(2);
        var midway = rig.transform.localPosition;
        Assert.True(midway.Z > 5f);

        Assert.True(anim.Play("Fly"));
        host.Step();
        // One step after the restart the path is still in its delay, so the rig must be back at
        // the origin.
        Assert.InRange(rig.transform.localPosition.Length(), 0f, 0.01f);

        rig.SetActive(false);
        host.Advance(5);
        Assert.Equal(0, ends);
        Assert.False(anim.isPlaying);

        // Shown again it plays the whole clip once more.
        rig.SetActive(true);
        host.Advance(2.7);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void An_unknown_clip_is_logged_and_leaves_the_playing_one_alone()
    {
        var host = new HeadlessHost();
        var (rig, anim) = Rig();
        rig.SetActive(true);
        host.Advance(1);
        // Cleared so that the line found below can only come from the Play call.
        Debug.ClearMemory();

        Assert.False(anim.Play("Dance"));

        Assert.True(anim.IsPlaying("Fly"));
        Assert.Contains(Debug.Lines, l => l.Contains("no clip 'Dance'"));
    }
}
