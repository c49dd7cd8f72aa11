using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Rewards;

/// <summary>
/// The menu's track of seven daily missions. One mission is due at a time; once it is completed
/// in the level the next one is due a day later, with a countdown. A rewarded video skips that
/// wait, and each mission can be replayed for a video (a random play) without touching the track.
/// </summary>
public sealed class DailyMissions : Behaviour
{
    public const string Open = "00:00:00";
    public const int Days = 7;
    public const float CheckDelay = 0.2f;
    public const float ButtonCoolDownSeconds = 3f;
    public const float AdsNotAvailableSeconds = 3f;
    public const float LoadingAdDelay = 1f;

    public static DailyMissions? instance;

    /// <summary>The next mission scene plays the chosen mission instead of the track's day.</summary>
    public static bool randomMission { get; private set; }

    /// <summary>The mission a random play plays; kept with <see cref="randomMission"/> across the scene load.</summary>
    public static int chosenMission { get; private set; }

    static DailyMissions() => StaticState.Register(nameof(DailyMissions), () =>
    {
        instance = null;
        ClearRandomMission();
    });

    // ---- scene ----

    /// <summary>The seven mission items, index 0 = day 1; child 2 of each marks the due day.</summary>
    public GameObject?[] missions = [];

    /// <summary>The replay control of each day; its parent carries the animation that draws the eye to the due day.</summary>
    public GameObject?[] RandomobjsActive = [];

    public Text? timeleftspinnerHour;

    /// <summary>PLAY, shown while the due mission is open; PLAY NOW (for a video), shown while it waits.</summary>
    public GameObject? playBtn, playNowBtn;

    /// <summary>Each item's mark of a completed day in this cycle.</summary>
    public GameObject?[] completedMarks = [];

    // ---- run time ----

    public int currentDay;
    public int storeDay;
    public bool dayLocked;
    public int Randdaval;
    public int remaininghours, remainingminutes, remainingseconds;
    public bool timerStart;
    public bool startOnce;

    private long shownSecond = long.MinValue;

    // ---- the hand-off to the mission scene ----

    /// <summary>A random play of <paramref name="day"/> for the next mission scene.</summary>
    public static void ChooseRandomMission(int day)
    {
        if (day is < 1 or > Days) return;
        chosenMission = day;
        randomMission = true;
    }

    public static void ClearRandomMission()
    {
        randomMission = false;
        chosenMission = 0;
    }

    /// <summary>The mission the mission scene plays: the chosen one in a random play, the track's day otherwise.</summary>
    public static int MissionToPlay() =>
        randomMission && chosenMission is >= 1 and <= Days ? chosenMission : Math.Clamp(SaveStore.GetInt(SaveKeys.DayDM, 1), 1, Days);

    // ---- life ----

    public override void Start()
    {
        instance = this;
        Invoke(nameof(CheckAfterTime), CheckDelay);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The countdown reads the reward clock, so focus or a clock change never stretches or skips it.</summary>
    public override void Update()
    {
        if (!timerStart) return;
        Swallow(timeleftt);
    }

    public void CheckAfterTime()
    {
        Swallow(() =>
        {
            if (SaveStore.HasKey(SaveKeys.PlayDateDM))
            {
                checkAvailableMission();
                return;
            }
            RewardClock.Stamp(SaveKeys.PlayDateDM);
            SaveStore.SetInt(SaveKeys.DayDM, 1);
            SetCountdown(Open);
        });
        Swallow(checkDays);
        Swallow(RefreshReplays);
    }

    /// <summary>Every replay control on; the due day's off while it is open, its item drawing the eye instead.</summary>
    private void RefreshReplays()
    {
        foreach (var o in RandomobjsActive) o?.SetActive(true);
        for (var i = 0; i < RandomobjsActive.Length; i++) Attention(i, false);
        if (dayLocked) return;
        var due = storeDay - 1;
        if (due < 0 || due >= RandomobjsActive.Length) return;
        RandomobjsActive[due]?.SetActive(false);
        Attention(due, true);
    }

    private void Attention(int index, bool on)
    {
        if (RandomobjsActive[index]?.transform.parent?.gameObject.GetComponent<TweenAnimation>() is not { } anim) return;
        if (on) anim.DORestart();
        else anim.DORewind();
    }

    public void checkAvailableMission() => Swallow(() =>
    {
        var day = SaveStore.GetInt(SaveKeys.DayDM, 1);
        if (day is > Days or <= 0)
        {
            day = 1;
            SaveStore.SetInt(SaveKeys.DayDM, 1);
        }
        currentDay = day;
        if (SaveStore.GetInt(SaveKeys.SpinnerRewardDM(currentDay)) == 1)
        {
            if (SaveStore.GetInt(SaveKeys.Tutorial) != 0 && !startOnce)
            {
                timerStart = startOnce = true;
                shownSecond = long.MinValue;
                timeleftt();
            }
            dayLocked = true;
            ShowDay(currentDay + 1);
        }
        else
        {
            dayLocked = false;
            timerStart = false;
            ShowDay(currentDay);
            SetCountdown(Open);
        }
        ShowCompleted();
        playBtn?.SetActive(!dayLocked);
        playNowBtn?.SetActive(dayLocked);
    });

    /// <summary>
    /// A whole day after the start of the mission day the track moves on (or the uncompleted day
    /// starts again). An unreadable start is logged and stops the check; the next day counts from now.
    /// </summary>
    public void checkDays()
    {
        var day = SaveStore.GetInt(SaveKeys.DayDM, 1);
        if (!RewardClock.TryRead(SaveKeys.PlayDateDM, out var startedAt, nameof(DailyMissions)))
        {
            if (SaveStore.HasKey(SaveKeys.PlayDateDM)) PackedDate.Write(SaveKeys.PlayDateDM, RewardClock.UtcNow);
            return;
        }
        SetRemaining(RewardClock.Remaining(startedAt, RewardClock.Day));
        if (RewardClock.Since(startedAt) >= RewardClock.Day) UpdateDay(day);
        checkAvailableMission();
    }

    public void UpdateDay(int day) => Swallow(() =>
    {
        if (day is > Days or <= 0) day = 1;
        if (SaveStore.GetInt(SaveKeys.SpinnerRewardDM(day)) != 0)
        {
            if (day < Days) day++;
            else
            {
                day = 1;
                ResetDaysStatus();
            }
            SaveStore.SetInt(SaveKeys.DayDM, day);
        }
        RewardClock.Stamp(SaveKeys.PlayDateDM);
        SaveStore.SetInt(SaveKeys.SpinnerRewardDM(day), 0);
        timerStart = false;
        SetCountdown(Open);
    });

    public void ResetDaysStatus() => Swallow(() =>
    {
        for (var d = 1; d <= Days; d++) SaveStore.SetInt(SaveKeys.SpinnerRewardDM(d), 0);
    });

    /// <summary>Marks day <paramref name="a"/> (8 is day 1) as due; its item takes no presses of its own.</summary>
    public void ShowDay(int a) => Swallow(() =>
    {
        if (a == Days + 1) a = 1;
        for (var i = 0; i < missions.Length; i++)
        {
            if (missions[i] is not { } item) continue;
            if (item.transform.childCount > 2) item.transform.GetChild(2).gameObject.SetActive(i == a - 1);
        }
        if (a >= 1 && a <= missions.Length && missions[a - 1]?.GetComponent<Button>() is { } button)
        {
            button.onClick.RemoveAllListeners();
            button.onClick.AddListener(MissionCLicked);
        }
        storeDay = a;
    });

    private void ShowCompleted()
    {
        for (var i = 0; i < completedMarks.Length; i++)
            completedMarks[i]?.SetActive(SaveStore.GetInt(SaveKeys.SpinnerRewardDM(i + 1)) == 1);
    }

    /// <summary>One look at the clock: the time left of the wait, and the next day once it is over.</summary>
    public void timeleftt()
    {
        if (!PackedDate.TryReadUtc(SaveKeys.PlayDateDM, out var startedAt, out _))
        {
            timerStart = false;
            return;
        }
        var left = RewardClock.Remaining(startedAt, RewardClock.Day);
        var whole = (long)left.TotalSeconds;
        if (whole == shownSecond) return;
        shownSecond = whole;
        SetRemaining(left);
        if (left > TimeSpan.Zero)
        {
            SetCountdown(RewardClock.Countdown(left));
            return;
        }
        timerStart = false;
        UpdateDay(SaveStore.GetInt(SaveKeys.DayDM, 1));
        CheckAfterTime();
    }

    private void SetRemaining(TimeSpan left) => (remaininghours, remainingminutes, remainingseconds) = RewardClock.Split(left);

    // ---- playing ----

    /// <summary>Plays the due mission; a completed day waiting out its day starts nothing.</summary>
    public void PlayMission() => Swallow(() =>
    {
        if (dayLocked) return;
        MainMenu?.ShowLargeBannerMain();
        LoadLevel();
        checkAvailableMission();
        ClearRandomMission();
    });

    public void LoadLevel() => Swallow(() =>
    {
        SetCountdown(SaveStore.GetInt(SaveKeys.Tutorial) != 0 ? "23:59:59" : Open);
        MainMenu?.selectDailyMission();
    });

    /// <summary>The loading interstitial of a mission started from the panel.</summary>
    public void ShowLoadingAd() => Swallow(() =>
    {
        if (dayLocked) return;
        CancelInvoke(nameof(LoadingMissionAd));
        Invoke(nameof(LoadingMissionAd), LoadingAdDelay);
    });

    public void LoadingMissionAd() => Swallow(() =>
    {
        if (Ads_Manager.Instance is not { } ads || !ads) return;
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.none;
        ads.ShowInterstitial();
    });

    /// <summary>PLAY NOW: the next mission at once, for a video.</summary>
    public void PlayAdsBtnClikced()
    {
        RequestVideo(REWARDVIDEOWATHCFOR.playMission);
        ClearRandomMission();
    }

    public void PlayRandomMissionOnAds() => RequestVideo(REWARDVIDEOWATHCFOR.playMission);

    /// <summary>
    /// After the play-mission video: a completed day's wait is skipped (the track moves on, wrapping
    /// after day 7); an open day is simply played.
    /// </summary>
    public void PlayMissionAfterAd() => Swallow(() =>
    {
        var day = SaveStore.GetInt(SaveKeys.DayDM, 1);
        if (day is > Days or <= 0) day = 1;
        if (SaveStore.GetInt(SaveKeys.SpinnerRewardDM(day)) == 1)
        {
            if (day < Days) day++;
            else
            {
                day = 1;
                ResetDaysStatus();
            }
            SaveStore.SetInt(SaveKeys.DayDM, day);
            SaveStore.SetInt(SaveKeys.SpinnerRewardDM(day), 0);
        }
        currentDay = day;
        dayLocked = false;
        PlayMission();
    });

    /// <summary>A replay of mission <paramref name="RandDay"/> for a video.</summary>
    public void PlayRandomMission(int RandDay)
    {
        RequestVideo(REWARDVIDEOWATHCFOR.playRandomMission);
        Randdaval = RandDay;
    }

    /// <summary>After the replay video: the chosen mission, the track left as it is.</summary>
    public void RewardRandomDM() => Swallow(() =>
    {
        if (Randdaval is < 1 or > Days) return;
        MainMenu?.selectDailyMission();
        ChooseRandomMission(Randdaval);
    });

    public void MissionCLicked()
    {
    }

    private void RequestVideo(REWARDVIDEOWATHCFOR purpose) => Swallow(() =>
    {
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } pressed)
        {
            pressed.interactable = false;
            StartCoroutine(EnableBtn(pressed));
        }
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            if (Ads_Manager.Instance is not { } ads || !ads) return;
            ads.rewardVideoFor = purpose;
            ads.ShowRewardedVideoAd();
            return;
        }
        MainMenu?.AdsNotAvailablee?.SetActive(true);
        CancelInvoke(nameof(deactiveadsnotavailable));
        Invoke(nameof(deactiveadsnotavailable), AdsNotAvailableSeconds);
    }, purpose.ToString());

    public void deactiveadsnotavailable() => Swallow(() => MainMenu?.AdsNotAvailablee?.SetActive(false));

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button) button.interactable = true;
    }

    private void SetCountdown(string text)
    {
        if (timeleftspinnerHour is not null) timeleftspinnerHour.text = text;
    }

    private static Main? MainMenu => Main.instance is { } m && m ? m : null;

    private static void Swallow(Action step, [System.Runtime.CompilerServices.CallerMemberName] string name = "") => Guard.Run(step, name);
}
