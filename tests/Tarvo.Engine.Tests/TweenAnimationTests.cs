/*
 * These tests run the TweenAnimation component on a UI image, with a HeadlessHost advancing time
 * by hand. Each test creates the host, builds the animation through Clock, and then reads the
 * transform's scale at chosen moments. A pulse rises and falls within one duration, so the peak of
 * 1.4 is due at 0.25 seconds and the start scale again at 0.5.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class TweenAnimationTests
{
    /// <summary>
    /// Only autoplay and the loop count vary between tests; -1 loops without end, which keeps the
    /// pulse alive for the pause, real-time and destroy tests.
    /// </summary>
    private static TweenAnimation Clock(bool autoPlay, int loops = 1)
    {
        var node = UiBuilder.Canvas("Canvas").Image("clock_imag").Animate(a =>
        {
            a.animationType = TweenAnimationType.Pulse;
            a.endValueFloat = 1.4f;
            a.duration = 0.5f;
            a.loops = loops;
            a.autoPlay = autoPlay;
        });
        return node.Get<TweenAnimation>();
    }

    [Fact]
    public void Without_autoplay_nothing_moves_until_restart_and_a_finished_animation_restarts_again()
    {
        var host = new HeadlessHost();
        var anim = Clock(autoPlay: false);
        var completions = 0;
        anim.onComplete.AddListener(() => completions++);
        var t = anim.transform;

        host.Advance(0.5);
        Assert.Equal(Vector3.One, t.localScale);

        anim.DORestart();
        host.Advance(0.25);
        Assert.Equal(1.4f, t.localScale.X, 0.01f);

        // 0.75 seconds after the restart the 0.5 second pulse is over, so scale and completion
        // count are both final.
        host.Advance(0.5);
        Assert.Equal(Vector3.One, t.localScale);
        Assert.Equal(1, completions);

        anim.DORestart();
        host.Advance(0.6);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Pause_freezes_mid_pulse_and_restart_rewinds_to_the_start_scale()
    {
        var host = new HeadlessHost();
        var anim = Clock(autoPlay: true, loops: -1);
        var t = anim.transform;
        host.Advance(0.1);
        Assert.True(t.localScale.X > 1.05f);

        anim.DOPause();
        var frozen = t.localScale;
        host.Advance(1);
        Assert.Equal(frozen, t.localScale);

        anim.DORestart();
        // No frame runs between DORestart and this check, so the rewind has to happen inside the
        // call.
        Assert.Equal(Vector3.One, t.localScale);
        host.Advance(0.1);
        // The same 0.1 seconds from the start gives the same scale as the first run, which shows
        // that progress was reset too and not only the scale.
        Assert.Equal(frozen.X, t.localScale.X, 0.02f);

        anim.DOPause();
        anim.DOPlay();
        host.Advance(0.05);
        Assert.NotEqual(frozen, t.localScale);
    }

    [Fact]
    public void Restart_on_the_frame_the_object_is_built_works_before_start()
    {
        var host = new HeadlessHost();
        var anim = Clock(autoPlay: false);

        // Called before the host has run a single frame, so the restart must not depend on
        // anything set up by the first one.
        anim.DORestart();
        host.Advance(0.25);

        Assert.Equal(1.4f, anim.transform.localScale.X, 0.01f);
    }

    [Fact]
    public void Real_time_animation_runs_while_the_game_is_paused()
    {
        var host = new HeadlessHost();
        var anim = Clock(autoPlay: true, loops: -1);
        anim.isIndependentUpdate = true;
        Time.timeScale = 0f;

        host.Advance(0.25);

        Assert.Equal(1.4f, anim.transform.localScale.X, 0.01f);
    }

    [Fact]
    public void Destroying_the_object_kills_its_animation()
    {
        var host = new HeadlessHost();
        var anim = Clock(autoPlay: true, loops: -1);
        host.Step();
        Assert.Equal(1, Tweens.activeCount);

        Object.Destroy(anim.gameObject);
        // Two frames pass before the count is read, so the test does not demand removal within the
        // first.
        host.Step();
        host.Step();

        Assert.Equal(0, Tweens.activeCount);
    }
}
