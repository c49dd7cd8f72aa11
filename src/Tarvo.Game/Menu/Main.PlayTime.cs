using System.Collections;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// The menu clock: while the menu is open every second of game time is play time, saved as it
// passes; every whole 5 minutes the play-time track looks again for a due reward.
public sealed partial class Main
{
    public TimeReward? _TimeRew;

    /// <summary>The running count of play seconds in this menu visit.</summary>
    public int playedTimeInSeconds;

    /// <summary>The running clock; its parent holds the clock and hides with it.</summary>
    public Text? timer;

    /// <summary>The clock as it stood when the menu opened.</summary>
    public Text? timeRewardTxt;

    public Image? timerFilledImage;

    public bool timerStarted;

    private const int TrackRefreshSeconds = 300;

    /// <summary>Part of the menu refresh: the count as saved, and on the visit's first refresh the clock started.</summary>
    private void StartPlayClock()
    {
        playedTimeInSeconds = SaveStore.GetInt(SaveKeys.TimeGamePlayed, 0);
        if (timerStarted) return;
        // Once more than one reward is claimed the menu stops counting for the rest of the process.
        if (SaveStore.GetInt(SaveKeys.GotRewardForMins, 0) > TimeReward.MinutesPerSlot) avaledAlltimerRewards = true;
        StartCoroutine(PlayClock());
        timerStarted = true;
        SetText(timeRewardTxt, ClockText(playedTimeInSeconds));
    }

    private IEnumerator PlayClock()
    {
        while (true)
        {
            yield return new WaitForSeconds(1f);
            var stop = false;
            Guard.Run(() => stop = ClockStep(), nameof(PlayClock));
            if (stop) yield break;
        }
    }

    /// <summary>One second of menu play; true when the clock is done for this process.</summary>
    private bool ClockStep()
    {
        playedTimeInSeconds++;
        SaveStore.SetInt(SaveKeys.TimeGamePlayed, playedTimeInSeconds);
        if (playedTimeInSeconds % TrackRefreshSeconds == 0 && _TimeRew is { } track && track) track.StartFun();
        if (timerFilledImage is not null) timerFilledImage.fillAmount = playedTimeInSeconds / (float)TimeReward.FullSeconds;
        SetText(timer, ClockText(playedTimeInSeconds));
        if (!avaledAlltimerRewards) return false;
        if (timer?.transform.parent is { } clock) clock.gameObject.SetActive(false);
        return true;
    }

    /// <summary>Hours, minutes within the hour and seconds, each at least two digits: 3725 s reads 01:02:05.</summary>
    public static string ClockText(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", seconds / 3600, seconds % 3600 / 60, seconds % 60);
}
