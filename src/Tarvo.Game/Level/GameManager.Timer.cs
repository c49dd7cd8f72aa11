using System.Collections;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Level;

// The one-second level timer and its clock.
public sealed partial class GameManager
{
    /// <summary>
    /// One tick counts at once, then the routine waits a second of game time and hands over to a
    /// fresh one while time is left. Only the routine in <see cref="timerRoutine"/> ever counts.
    /// </summary>
    public IEnumerator Wait()
    {
        Guard.Run(CountOneSecond, nameof(Wait));
        yield return new WaitForSeconds(1f);
        if (timeLeft > 0f) timerRoutine = StartCoroutine(Wait());
    }

    private void CountOneSecond()
    {
        if (!GuiManager.pause_bool && gameStart)
        {
            gamePlayedTimeInSeconds++;
            timeLeft -= 1f;
        }
        UpdateTimer();
    }

    /// <summary>
    /// The timer after a respawn. One still counting (a free respawn after a water fall) is left to
    /// go on; a stopped one starts again showing the time left at once and counting its first
    /// second a second later. Either way a respawn costs no time: one second per second.
    /// </summary>
    private void RestartTimer()
    {
        if (!timerStopped && timerRoutine is not null) return;
        timerStopped = false;
        timerRoutine = StartCoroutine(ResumeTimer());
    }

    // Set by a stop, which may come from inside the routine's own first step, before the handle of
    // the routine that stopped is even stored.
    private bool timerStopped;

    private IEnumerator ResumeTimer()
    {
        Guard.Run(UpdateTimer, nameof(UpdateTimer));
        yield return new WaitForSeconds(1f);
        if (timeLeft > 0f) timerRoutine = StartCoroutine(Wait());
    }

    private void StopTimer()
    {
        timerStopped = true;
        StopCoroutine(timerRoutine);
        timerRoutine = null;
    }

    public void UpdateTimer()
    {
        if (!gameStart) return;
        // Running out of time counts as a crash.
        if (timeLeft <= 0f)
        {
            callRespawnPanel();
            return;
        }
        Guard.Run(() =>
        {
            if (timeLeft < 10f) clock_imag?.GetComponent<TweenAnimation>()?.DORestart();
        }, "ClockPulse");
        min = (int)MathF.Floor(timeLeft / 60f);
        sec = (int)MathF.Floor(timeLeft % 60f);
        if (time_value) time_value!.text = min.ToString("00", CultureInfo.InvariantCulture) + ":" + sec.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>Adds this level's counted seconds to the total, once per level.</summary>
    public void AddPlayTime() => Guard.Run(() =>
    {
        if (addPlayingTimeOnce) return;
        addPlayingTimeOnce = true;
        SaveStore.AddInt(SaveKeys.TimeGamePlayed, gamePlayedTimeInSeconds);
    }, nameof(AddPlayTime));
}
