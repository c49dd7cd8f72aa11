/*
 * Checks how coroutines and delayed invokes behave while a headless host moves the clock. Make
 * builds a host, adds one Timed behaviour and steps once, so a test starts with that first frame
 * done. The test then starts routines or invokes on the behaviour, moves time with Step or
 * Advance, and reads the order and number of entries that they left in Log. Time.timeScale and
 * Debug are static, so they sit beside the host and not inside it.
 */
using System.Collections;
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class SchedulerTests
{
    private sealed class Timed : Behaviour
    {
        public readonly List<string> Log = new();
        public void Ping() => Log.Add($"ping@{Time.time:0.00}");
        public IEnumerator GameWait(float s) { yield return new WaitForSeconds(s); Log.Add("game"); }
        public IEnumerator RealWait(float s) { yield return new WaitForSecondsRealtime(s); Log.Add("real"); }
        public IEnumerator Ticker() { while (true) { Log.Add("tick"); yield return null; } }
        public IEnumerator Outer() { Log.Add("outer-start"); yield return StartCoroutine(GameWait(0.5f)); Log.Add("outer-end"); }
    }

    private static (HeadlessHost host, Timed t) Make()
    {
        var host = new HeadlessHost();
        var t = new GameObject("t").AddComponent<Timed>();
        host.Step();
        return (host, t);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_resume_where_they_were()
    {
        var (host, t) = Make();
        t.StartCoroutine(t.GameWait(1f));
        t.Invoke(nameof(Timed.Ping), 1f);
        // Uses 0.6 s of the one-second waits. The ten seconds at scale zero add nothing, so the
        // next 0.3 s reaches 0.9 and the last 0.2 s reaches 1.1.
        host.Advance(0.6);
        Time.timeScale = 0f;
        host.Advance(10);
        Assert.Empty(t.Log);
        Time.timeScale = 1f;
        host.Advance(0.3);
        Assert.Empty(t.Log);
        host.Advance(0.2);
        Assert.Equal(2, t.Log.Count);
        Assert.Contains("game", t.Log);
        // Ping logs game time, so the prefix also proves that the stopped ten seconds never
        // reached Time.time. It leaves the second decimal free, as the call runs on a frame and
        // not exactly at 1.
        Assert.Contains(t.Log, l => l.StartsWith("ping@1.0", StringComparison.Ordinal));
    }

    [Fact]
    public void Real_time_waits_keep_running_at_time_scale_zero()
    {
        var (host, t) = Make();
        Time.timeScale = 0f;
        t.StartCoroutine(t.RealWait(2f));
        host.Advance(1.9);
        Assert.Empty(t.Log);
        host.Advance(0.2);
        Assert.Equal(new[] { "real" }, t.Log);
    }

    [Fact]
    public void A_routine_stops_when_its_object_is_deactivated_and_does_not_come_back()
    {
        var (host, t) = Make();
        t.StartCoroutine(t.Ticker());
        host.Step();
        // Ticker logs on each frame it runs, so a single frame after the deactivation would raise
        // this count.
        var ticks = t.Log.Count;
        t.gameObject.SetActive(false);
        host.Step();
        t.gameObject.SetActive(true);
        host.Advance(0.5);
        Assert.Equal(ticks, t.Log.Count);
    }

    [Fact]
    public void A_pending_invoke_survives_deactivation_but_a_cancelled_one_never_runs()
    {
        var (host, t) = Make();
        t.Invoke(nameof(Timed.Ping), 0.5f);
        t.gameObject.SetActive(false);
        host.Advance(1);
        Assert.Single(t.Log);

        t.gameObject.SetActive(true);
        t.Invoke(nameof(Timed.Ping), 0.5f);
        Assert.True(t.IsInvoking(nameof(Timed.Ping)));
        t.CancelInvoke(nameof(Timed.Ping));
        Assert.False(t.IsInvoking(nameof(Timed.Ping)));
        host.Advance(1);
        Assert.Single(t.Log);
    }

    [Fact]
    public void Repeating_invoke_runs_at_its_rate()
    {
        var (host, t) = Make();
        t.InvokeRepeating(nameof(Timed.Ping), 1f, 1f);
        host.Advance(3.5);
        // Calls fall due at 1, 2 and 3 s; the fourth, at 4 s, lies beyond the 3.5 s advanced.
        Assert.Equal(3, t.Log.Count);
    }

    [Fact]
    public void A_routine_can_wait_for_another()
    {
        var (host, t) = Make();
        t.StartCoroutine(t.Outer());
        // No step has run since the start: StartCoroutine itself runs the body up to its first
        // yield.
        Assert.Equal(new[] { "outer-start" }, t.Log);
        host.Advance(0.6);
        Assert.Equal(new[] { "outer-start", "game", "outer-end" }, t.Log);
    }

    [Fact]
    public void Invoking_a_missing_method_logs_and_does_nothing()
    {
        var (host, t) = Make();
        Debug.ToStandardError = false;
        t.Invoke("NoSuchMethod", 0.1f);
        host.Advance(0.5);
        Assert.Empty(t.Log);
        Assert.Contains(Debug.Lines, l => l.Contains("NoSuchMethod"));
    }

    [Fact]
    public void A_stopped_routine_does_not_resume()
    {
        var (host, t) = Make();
        var co = t.StartCoroutine(t.GameWait(0.2f));
        t.StopCoroutine(co);
        host.Advance(0.5);
        Assert.Empty(t.Log);
        Assert.False(co.IsRunning);
    }
}
