/*
 * These tests cover the tween extension methods on transforms and graphics, Tweens.To, and the
 * Easing curves. A HeadlessHost is created first, a tween is started, and host.Advance or
 * host.Step moves time on before the driven value is read. Linear easing is used where a value is
 * checked midway, so that it follows from elapsed time by simple proportion. Midway values get a
 * tolerance, while start and end values are mostly compared exactly.
 */
using System.Numerics;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class TweenTests
{
    private static Transform At(float x, float y = 0, float z = 0)
    {
        var go = new GameObject("T");
        go.transform.localPosition = new Vector3(x, y, z);
        return go.transform;
    }

    [Fact]
    public void Game_time_tween_stands_still_at_time_scale_zero_while_a_real_time_tween_moves()
    {
        var host = new HeadlessHost();
        var game = At(0);
        var real = At(0);
        // The two tweens differ only in SetUpdate(true), so any difference in movement comes from
        // that setting.
        game.DOLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        real.DOLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetUpdate(true);

        Time.timeScale = 0f;
        host.Advance(0.5);

        Assert.Equal(0f, game.localPosition.X);
        Assert.Equal(5f, real.localPosition.X, 0.05f);

        Time.timeScale = 1f;
        host.Advance(0.5);
        // The game-time tween has had only this half second, so it is at 5, while the real-time
        // one has had both halves and is at its end.
        Assert.Equal(5f, game.localPosition.X, 0.05f);
        Assert.Equal(10f, real.localPosition.X, 0.01f);
    }

    [Fact]
    public void Pause_holds_play_resumes_and_restart_goes_back_to_the_start_value()
    {
        var host = new HeadlessHost();
        var t = At(2);
        var done = 0;
        // SetAutoKill(false) keeps the tween after it completes, which the last Restart needs. The
        // move covers 10 units in one second from 2, so half a second gives 7.
        var tween = t.DOLocalMove(new Vector3(12, 0, 0), 1f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => done++);

        host.Advance(0.5);
        Assert.Equal(7f, t.localPosition.X, 0.05f);

        tween.Pause();
        host.Advance(0.5);
        Assert.Equal(7f, t.localPosition.X, 0.05f);
        Assert.False(tween.isPlaying);

        tween.Play();
        host.Advance(0.25);
        Assert.Equal(9.5f, t.localPosition.X, 0.05f);

        tween.Restart();
        // Restart writes the start value back at once; no frame has run since the call.
        Assert.Equal(2f, t.localPosition.X);
        host.Advance(0.5);
        Assert.Equal(7f, t.localPosition.X, 0.05f);

        host.Advance(1);
        Assert.Equal(12f, t.localPosition.X);
        // The first run was cut off by Restart before its end, so only the second one has counted
        // as a completion.
        Assert.Equal(1, done);
        Assert.True(tween.isComplete);

        tween.Restart();
        host.Advance(1.1);
        Assert.Equal(2, done);
    }

    [Fact]
    public void Delay_waits_before_the_start_value_is_read()
    {
        var host = new HeadlessHost();
        var t = At(0);
        t.DOLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);

        host.Advance(0.25);
        t.localPosition = new Vector3(4, 0, 0); // moved by someone else during the delay
        // One second has passed in all, half of it delay, so the move is halfway from 4 to 10,
        // which is 7. Had the start value been read when the tween was created, the result would
        // be 5.
        host.Advance(0.75);

        Assert.Equal(7f, t.localPosition.X, 0.05f);
    }

    /// <summary>
    /// A yoyo turns round on each cycle, so an even count ends at the start value and an odd count
    /// at the target. LoopType.Restart ends at the target whatever the count.
    /// </summary>
    [Theory]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Yoyo, 10f)]
    [InlineData(3, LoopType.Restart, 10f)]
    public void Loops_end_where_their_last_cycle_ends(int loops, LoopType type, float endX)
    {
        var host = new HeadlessHost();
        var t = At(0);
        var tween = t.DOLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);

        host.Advance(0.6); // a fifth into the second cycle
        // 0.1 of a 0.5 second cycle is 2 units: a yoyo is on its way back from 10, at 8, and a
        // restarting loop is at 2 again.
        Assert.Equal(type == LoopType.Yoyo ? 8f : 2f, t.localPosition.X, 0.2f);

        host.Advance(loops * 0.5);
        Assert.Equal(endX, t.localPosition.X);
        Assert.False(tween.isActive);
    }

    [Fact]
    public void Infinite_loops_keep_going()
    {
        var host = new HeadlessHost();
        var t = At(0);
        var tween = t.DOLocalMove(new Vector3(10, 0, 0), 0.5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);

        // 10.25 seconds is 20 full cycles and half of another, so the value is midway at 5.
        host.Advance(10.25);

        Assert.True(tween.isActive);
        Assert.Equal(5f, t.localPosition.X, 0.3f);
    }

    [Fact]
    public void Pulse_grows_and_comes_back_to_the_start_scale()
    {
        var host = new HeadlessHost();
        var t = At(0);
        t.localScale = new Vector3(2, 1, 1);
        var tween = t.DOPulse(1.5f, 0.5f).SetLoops(2);

        host.Advance(0.25);
        // The factor multiplies the start scale per axis, so (2, 1, 1) times 1.5 gives (3, 1.5,
        // 1.5), reached halfway through the cycle.
        Assert.Equal(new Vector3(3, 1.5f, 1.5f), t.localScale);

        host.Advance(0.25);
        Assert.Equal(2f, t.localScale.X, 0.02f);

        // Brings the total to 1.1 seconds, past the end of two 0.5 second cycles.
        host.Advance(0.6);
        Assert.False(tween.isActive);
        Assert.Equal(new Vector3(2, 1, 1), t.localScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Shake_moves_away_and_returns_exactly_to_its_start(bool rotation)
    {
        var host = new HeadlessHost();
        var t = At(5, 1, 0);
        t.localEulerAngles = new Vector3(0, 30, 0);
        var startPos = t.localPosition;
        var startRot = t.localRotation;
        if (rotation) t.DOShakeRotation(0.5f, 20f, vibrato: 20);
        else t.DOShakePosition(0.5f, 2f, vibrato: 20);

        // The offset is sampled every frame and the largest kept, because a shake may pass close
        // to its start at any single moment.
        var furthest = 0f;
        for (var i = 0; i < 25; i++)
        {
            host.Step();
            // The angle between two unit quaternions is twice the arccosine of their dot product.
            // Abs is needed because q and -q are the same rotation, and Clamp because rounding
            // slightly above 1 would make Acos return NaN.
            var away = rotation
                ? MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(t.localRotation, startRot)), 0f, 1f)) * 2f * MathUtil.Rad2Deg
                : Vector3.Distance(t.localPosition, startPos);
            furthest = MathF.Max(furthest, away);
        }
        host.Advance(0.2);

        Assert.True(furthest > (rotation ? 5f : 0.5f), $"shook only {furthest}");
        Assert.Equal(startPos, t.localPosition);
        Assert.True(MathF.Abs(Quaternion.Dot(t.localRotation, startRot)) > 0.99999f);
    }

    [Fact]
    public void Path_move_runs_through_the_waypoints_at_even_speed()
    {
        var host = new HeadlessHost();
        var t = At(0);
        // The legs measure 10, 10 and 20 units from the start at the origin. After 1.5 seconds the
        // object has gone 15 units: the whole first leg and half of the second, hence (10, 5, 0).
        // Equal time per leg would put it at only y = 1.25.
        var path = new[] { new Vector3(10, 0, 0), new Vector3(10, 10, 0), new Vector3(10, 10, 20) };
        t.DOPath(path, 4f); // 40 units: 10 per second

        host.Advance(1.5);
        Assert.True(Vector3.Distance(new Vector3(10, 5, 0), t.position) < 0.2f, $"at {t.position}");

        host.Advance(2.6);
        Assert.Equal(new Vector3(10, 10, 20), t.position);
    }

    [Fact]
    public void Tween_on_a_destroyed_object_is_dropped_without_completing()
    {
        var host = new HeadlessHost();
        var t = At(0);
        var completed = false;
        t.DOLocalMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed = true);
        host.Advance(0.2);
        Assert.Equal(1, Tweens.activeCount);

        Object.Destroy(t.gameObject);
        host.Advance(2);

        Assert.Equal(0, Tweens.activeCount);
        Assert.False(completed);
    }

    [Fact]
    public void Kill_by_target_stops_only_that_objects_tweens()
    {
        var host = new HeadlessHost();
        var a = At(0);
        var b = At(0);
        a.DOLocalMove(new Vector3(10, 0, 0), 1f);
        a.DOScale(2f, 1f);
        b.DOLocalMove(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        host.Advance(0.1);
        var aAt = a.localPosition;

        // DOKill returns how many tweens it stopped, here the move and the scale of a.
        Assert.Equal(2, a.DOKill());
        host.Advance(0.5);

        Assert.Equal(aAt, a.localPosition);
        // The tween on b ran through both advances, 0.6 seconds at 10 units per second.
        Assert.Equal(6f, b.localPosition.X, 0.05f);
    }

    [Fact]
    public void Float_and_graphic_tweens_drive_their_values()
    {
        var host = new HeadlessHost();
        var value = 0f;
        // The tween reads through the first delegate and writes through the second, so any
        // variable can be driven; halfway to 100 it holds 50.
        Tweens.To(() => value, v => value = v, 100f, 1f).SetEase(Ease.Linear);
        var image = UiBuilder.Canvas("Canvas").Image("I", Color.white).Get<Image>();
        image.DOFade(0f, 1f).SetEase(Ease.Linear);

        host.Advance(0.5);

        Assert.Equal(50f, value, 0.5f);
        Assert.Equal(0.5f, image.color.a, 0.01f);
    }

    /// <summary>
    /// The expected values follow the usual formulas: InQuad is 0.5 squared, OutQuad is 1 minus 0.5
    /// squared, and InOutQuad in its first half is 2 times 0.25 squared. OutBack overshoots, so at
    /// 0.7 it is already above 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 0.7f, 1.0802f)]
    public void Eases_map_progress_and_all_run_from_zero_to_one(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 0.001f);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 0.0001f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 0.0001f);
    }

    [Fact]
    public void Setter_that_throws_is_logged_once_and_the_tween_dropped()
    {
        var host = new HeadlessHost();
        // Log lines from earlier tests would otherwise be counted below. A tween that stayed alive
        // after its setter threw would log again on later frames within the half second.
        Debug.ClearMemory();
        Tweens.To(() => 0f, _ => throw new InvalidOperationException("bad setter"), 1f, 1f);

        host.Advance(0.5);

        Assert.Single(Debug.Lines, l => l.Contains("bad setter"));
        Assert.Equal(0, Tweens.activeCount);
    }
}
