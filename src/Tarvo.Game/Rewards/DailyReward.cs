using System.Collections;
using System.Globalization;
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Rewards;

/// <summary>
/// The menu's daily spin wheel with its seven-day track: gold on days 1, 3 and 5, gems on 2, 4
/// and 6, a vehicle on day 7. One spin a day; 24 hours after a grant the track moves on a day,
/// 48 hours or more send it back to day 1. A rewarded video gives an extra spin at once.
/// </summary>
public sealed class DailyReward : Behaviour
{
    public const int Days = 7;
    public const string Ready = "00:00:00";
    public static readonly TimeSpan SpinPeriod = RewardClock.Day;
    public static readonly TimeSpan StreakBreak = 2 * RewardClock.Day;
    public const float RewardShowSeconds = 1.5f;
    public const float SpinAgainLockSeconds = 5.5f;
    public const float ButtonCoolDownSeconds = 3f;
    public const float AdsNotAvailableSeconds = 3f;

    /// <summary>Whole turns of a spin before it settles on the day's segment.</summary>
    public const int Turns = 5;

    public static DailyReward? instance;

    static DailyReward() => StaticState.Register(nameof(DailyReward), () => instance = null);

    // ---- scene ----

    public int[] rewardValue = [100, 10, 200, 20, 300, 30, 0];
    public GameObject?[] rewards = new GameObject?[Days];

    /// <summary>0 the gold animation, 1 the gem animation.</summary>
    public GameObject?[] animationimages = new GameObject?[2];

    /// <summary>0 gold, 1 gems, 2 vehicle.</summary>
    public Sprite?[] sprites = new Sprite?[3];

    public Image? giftImage;
    public Text? textToShow;
    public GameObject? spinner;

    /// <summary>The wheel's turn: a tween of its z rotation, whose length is the spin time.</summary>
    public TweenAnimation? rotateClip;

    public GameObject? spinPanel, spinnerBtn;
    public GameObject? spinrewardbtn, doublerewardbtn;

    /// <summary>The extra spin for a video; it takes the spin control's place once today's reward is taken.</summary>
    public GameObject? spinAgainBtn;

    public GameObject? spinnerClaim, rewardspanel;
    public Text? timeleftspinnerHour;
    public GameObject?[] uiButtons = [];

    // ---- run time ----

    public int currentDay;
    public int remaininghours, remainingminutes, remainingseconds;
    public bool timerStart;
    public bool claimed;
    public int currentCoins, currentGems;
    public GameObject? animimg;
    public bool spinAgainIsClickAble = true;

    /// <summary>From a spin's press to its grant: the spin controls take no press.</summary>
    public bool spinning { get; private set; }

    private long shownSecond = long.MinValue;
    private const string Who = nameof(DailyReward);

    public override void Start()
    {
        instance = this;
        Guard.Run(() =>
        {
            if (SaveStore.HasKey(SaveKeys.PlayDate)) checkSpinnerEnable();
            else
            {
                RewardClock.Stamp(SaveKeys.PlayDate);
                SaveStore.SetInt(SaveKeys.DayDSpin, 1);
                timerStart = false;
                SetCountdown(Ready);
            }
        }, "WheelStart");
        Guard.Run(checkDays, nameof(checkDays));
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The countdown follows the reward clock, so it keeps time while the window is out of focus.</summary>
    public override void Update()
    {
        if (!timerStart) return;
        Guard.Run(timelefttDailySpinner, nameof(timelefttDailySpinner));
    }

    // ---- the day check ----

    /// <summary>
    /// The track moves on a day only from a taken day, once per grant, 24 hours after it; 48 hours
    /// or more after the last grant send it back to day 1 with every day untaken.
    /// </summary>
    public void checkDays() => Guard.Run(() =>
    {
        var day = TrackDay();
        if (!RewardClock.TryRead(SaveKeys.PlayDate, out var grantedAt, Who)) return;
        var since = RewardClock.Since(grantedAt);
        if (since >= StreakBreak)
        {
            SaveStore.Batch(() =>
            {
                SaveStore.SetInt(SaveKeys.DayDSpin, 1);
                for (var d = 1; d <= Days; d++) SaveStore.SetInt(SaveKeys.SpinnerReward(d), 0);
            });
            day = 1;
        }
        else if (since >= SpinPeriod && IsTaken(day)) day = AdvanceDay(day);
        currentDay = day;
        checkSpinnerEnable();
    }, nameof(checkDays));

    /// <summary>The stored track day, 1 to 7 (anything else reads as 1).</summary>
    private static int TrackDay()
    {
        var day = SaveStore.GetInt(SaveKeys.DayDSpin, 1);
        return day is >= 1 and <= Days ? day : 1;
    }

    private static int AdvanceDay(int day)
    {
        var next = day < Days ? day + 1 : 1;
        SaveStore.Batch(() =>
        {
            if (next == 1)
                for (var d = 1; d <= Days; d++) SaveStore.SetInt(SaveKeys.SpinnerReward(d), 0);
            SaveStore.SetInt(SaveKeys.DayDSpin, next);
        });
        return next;
    }

    public static bool IsTaken(int day) => day is >= 1 and <= Days && SaveStore.GetInt(SaveKeys.SpinnerReward(day)) == 1;

    /// <summary>Today's reward taken: the countdown runs and the extra spin is offered; otherwise the spin is.</summary>
    public void checkSpinnerEnable() => Guard.Run(() =>
    {
        if (IsTaken(currentDay))
        {
            timerStart = true;
            shownSecond = long.MinValue;
            timelefttDailySpinner();
            Hide(spinrewardbtn);
            SetShown(spinAgainBtn, !spinning);
        }
        else
        {
            if (spinnerBtn?.GetComponent<Image>() is { } picture) picture.raycastTarget = true;
            timerStart = false;
            SetCountdown(Ready);
            SetShown(spinrewardbtn, true);
            Hide(spinAgainBtn);
        }
        Hide(doublerewardbtn);
    }, nameof(checkSpinnerEnable));

    /// <summary>One look at the clock: the time left of today's wait, and the next day once it is over.</summary>
    public void timelefttDailySpinner()
    {
        if (!RewardClock.TryRead(SaveKeys.PlayDate, out var grantedAt, Who))
        {
            timerStart = false;
            return;
        }
        var left = RewardClock.Remaining(grantedAt, SpinPeriod);
        var whole = (long)left.TotalSeconds;
        if (whole == shownSecond) return;
        shownSecond = whole;
        (remaininghours, remainingminutes, remainingseconds) = RewardClock.Split(left);
        if (left > TimeSpan.Zero)
        {
            SetCountdown(RewardClock.Countdown(left));
            return;
        }
        timerStart = false;
        SetCountdown(Ready);
        if (!spinning) checkDays();
    }

    // ---- spinning ----

    public void spinWheel() => Guard.Run(() =>
    {
        if (spinning || currentDay < 1 || currentDay > Days || IsTaken(currentDay)) return;
        spinning = true;
        claimed = true;
        SetControlsInteractable(false);
        var day = currentDay;
        if (textToShow is not null) textToShow.text = TextToShow(day);
        if (giftImage is not null && At(sprites, PictureOf(day)) is { } picture) giftImage.sprite = picture;
        Hide(MenuHint(2));

        if (spinner is not null)
        {
            spinner.SetActive(false);
            spinner.SetActive(true);
            spinner.transform.localRotation = Quaternion.Identity;
        }
        Hide(rewardspanel);
        var length = 0f;
        if (rotateClip is not null)
        {
            rotateClip.endValueV3 = new Vector3(0f, 0f, -(Turns * 360f + LandingDegrees(day)));
            rotateClip.DOKill();
            rotateClip.DORestart();
            length = rotateClip.duration;
        }
        if (spinnerClaim?.GetComponent<Button>() is { } claim) claim.interactable = false;
        Hide(spinnerClaim);
        Invoke(nameof(showReward), length);
    }, nameof(spinWheel));

    /// <summary>How far the wheel turns clockwise so that the day's segment stops under the top pointer.</summary>
    public static float LandingDegrees(int day) => (360f - (day - 1) * (360f / Days)) % 360f;

    public void showReward() => Guard.Run(() =>
    {
        Show(rewardspanel);
        Show(At(rewards, currentDay - 1));
        animimg = null;
        if (currentDay is >= 1 and <= 6)
        {
            animimg = At(animationimages, IsGoldDay(currentDay) ? 0 : 1);
            Show(animimg);
            animimg?.GetComponent<TweenAnimation>()?.DORestart();
        }
        Invoke(nameof(animClose), RewardShowSeconds);
    }, nameof(showReward));

    public void animClose()
    {
        Guard.Run(giveReward, nameof(giveReward));
        Guard.Run(() =>
        {
            if (animimg is null) return;
            animimg.GetComponent<TweenAnimation>()?.DOPause();
            Hide(animimg);
        }, nameof(animClose));
    }

    /// <summary>The day's reward, its taken key and the grant time, written in one commit; a taken day grants nothing.</summary>
    public void giveReward()
    {
        try
        {
            Hide(MenuHint(2));
            var day = currentDay;
            if (day < 1 || day > Days || IsTaken(day)) return;

            string text = "", type = "";
            int gold = 0, gems = 0;
            // The reward, the day's taken key and the grant time land in one commit.
            SaveStore.Batch(() =>
            {
                SaveStore.SetInt(SaveKeys.SpinnerReward(day), 1);
                if (IsGoldDay(day))
                {
                    gold = rewardValue[day - 1];
                    SaveStore.AddInt(SaveKeys.Coins, gold);
                    (text, type) = ("CONGRATULATIONS YOU GOT " + Amount(gold) + " GOLD!!", "Gold");
                }
                else if (day == Days)
                {
                    SaveStore.SetInt(SaveKeys.Player(3), 1);
                    (text, type) = ("CONGRATULATIONS NEW BUS UNLOCKED!!", "Bus");
                }
                else
                {
                    gems = rewardValue[day - 1];
                    SaveStore.AddInt(SaveKeys.Daimonds, gems);
                    (text, type) = ("CONGRATULATIONS YOU GOT " + Amount(gems) + " GEMS!!", "Gem");
                }
                // A clock set back never moves the grant time back.
                RewardClock.Stamp(SaveKeys.PlayDate);
            });

            currentCoins = SaveStore.GetInt(SaveKeys.Coins);
            currentGems = SaveStore.GetInt(SaveKeys.Daimonds);
            RefreshCurrencies();
            EnableGreetingPanel(text, type, 0, gold, gems);
            Hide(spinrewardbtn);
            remaininghours = 23;
            remainingminutes = 59;
            remainingseconds = 59;
            spinning = false;
            timerStart = true;
            shownSecond = long.MinValue;
            timelefttDailySpinner();
            Show(spinAgainBtn);
            Show(spinnerClaim);
            ShowMainPanelFront();
            rotateClip?.DOPause();
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(giveReward));
        }
        finally
        {
            spinning = false;
            SetControlsInteractable(true);
        }
    }

    // The menu main panel's first child and its first two children come back with the grant.
    private static void ShowMainPanelFront()
    {
        if (MainMenu?.mainPanel is not { } panel || panel.transform.childCount == 0) return;
        var front = panel.transform.GetChild(0);
        front.gameObject.SetActive(true);
        for (var i = 0; i < Math.Min(2, front.childCount); i++) front.GetChild(i).gameObject.SetActive(true);
    }

    // ---- the extra spin ----

    public void SpinAgainAdBtnClicked() => Guard.Run(() =>
    {
        if (!spinAgainIsClickAble || spinning) return;
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } pressed) DisableBtn(pressed);
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            if (Ads_Manager.Instance is not { } ads || !ads) return;
            ads.rewardVideoFor = REWARDVIDEOWATHCFOR.spinAgain;
            ads.ShowRewardedVideoAd();
            return;
        }
        Show(MainMenu?.AdsNotAvailablee);
        CancelInvoke(nameof(deactiveadsnotavailable));
        Invoke(nameof(deactiveadsnotavailable), AdsNotAvailableSeconds);
    }, nameof(SpinAgainAdBtnClicked));

    /// <summary>After the video: the next track day, spun at once.</summary>
    public void SpinAgain() => Guard.Run(() =>
    {
        if (spinning) return;
        spinAgainIsClickAble = false;
        Invoke(nameof(Clickable), SpinAgainLockSeconds);
        if (currentDay is >= 1 and <= Days) Hide(rewards[currentDay - 1]);
        Hide(spinner);
        Show(rewardspanel);
        // Only a taken day moves on: an extra spin never skips an untaken one.
        var day = TrackDay();
        if (IsTaken(day)) day = AdvanceDay(day);
        currentDay = day;
        Hide(spinAgainBtn);
        spinWheel();
    }, nameof(SpinAgain));

    public void Clickable() => spinAgainIsClickAble = true;

    public void doubleyourrewardbtnclick() => Guard.Run(() => Hide(doublerewardbtn), nameof(doubleyourrewardbtnclick));

    public void deactiveadsnotavailable() => Guard.Run(() => Hide(MainMenu?.AdsNotAvailablee), nameof(deactiveadsnotavailable));

    // ---- panel ----

    public void openSpinPanel() => Guard.Run(() =>
    {
        Show(spinPanel);
        Hide(MenuHint(1));
    }, nameof(openSpinPanel));

    public void closeSpinPanel() => Guard.Run(() =>
    {
        if (spinning) return;
        Hide(MenuHint(3));
        Hide(spinPanel);
        foreach (var b in uiButtons) Show(b);
    }, nameof(closeSpinPanel));

    // ---- texts ----

    public static bool IsGoldDay(int day) => day is 1 or 3 or 5;

    private static int PictureOf(int day) => IsGoldDay(day) ? 0 : day == Days ? 2 : 1;

    public string TextToShow(int day) =>
        IsGoldDay(day) ? Amount(rewardValue[day - 1]) + " GOLD!!"
        : day == Days ? "SUV"
        : Amount(rewardValue[day - 1]) + " GEMS!!";

    private static string Amount(int v) => v.ToString(CultureInfo.InvariantCulture);

    // ---- helpers ----

    public void EnableGreetingPanel(string text, string type, int index, int gold, int gems) => Guard.Run(() =>
    {
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowAcknoledgePanel(text, type, 0, gold, gems);
    }, nameof(EnableGreetingPanel));

    public void DisableBtn(Button button)
    {
        button.interactable = false;
        StartCoroutine(EnableBtn(button));
    }

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button && !spinning) button.interactable = true;
    }

    private void SetControlsInteractable(bool value)
    {
        foreach (var go in new[] { spinrewardbtn, spinAgainBtn })
            if (go?.GetComponent<Button>() is { } b) b.interactable = value;
    }

    private void SetCountdown(string text)
    {
        if (timeleftspinnerHour is not null) timeleftspinnerHour.text = text;
    }

    private static Main? MainMenu => Main.instance is { } m && m ? m : null;

    private static GameObject? MenuHint(int i) => MainMenu is { } m && i < m.Tutorialss.Length ? m.Tutorialss[i] : null;

    private static void RefreshCurrencies()
    {
        if (MainMenu is not { } m) return;
        if (m.coins is { } c) c.text = SaveStore.GetInt(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture);
        if (m.daimonds is { } d) d.text = SaveStore.GetInt(SaveKeys.Daimonds).ToString(CultureInfo.InvariantCulture);
    }

    private static T? At<T>(T[] array, int i) => i >= 0 && i < array.Length ? array[i] : default;

    private static void Show(GameObject? go) => go?.SetActive(true);

    private static void Hide(GameObject? go) => go?.SetActive(false);

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);
}
