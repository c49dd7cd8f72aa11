using System.Collections;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Rewards;

/// <summary>
/// The seven-day login calendar of the menu: one free claim per new local date, in order from
/// day 1 to day 7, and any unclaimed day for a rewarded video. During the first run it opens by
/// itself with only day 1 to press.
/// </summary>
public sealed class DailyRewardReward : Behaviour
{
    public const string FreeLabel = "FREE";
    public const string ClaimedLabel = "CLAIMED";
    public const int Days = 7;
    public const float ButtonCoolDownSeconds = 3f;

    public static DailyRewardReward? instance;

    /// <summary>The calendar has been offered in this launch (through showPanel or the first-run opening).</summary>
    public static bool gameStart;

    static DailyRewardReward() => StaticState.Register(nameof(DailyRewardReward), () =>
    {
        instance = null;
        gameStart = false;
    });

    /// <summary>Gold and gem amounts by day - 1 (entries past 7 are spares of the reward list).</summary>
    public static readonly int[] RewardList = [100, 10, 0, 0, 20, 1000, 20, 0, 0, 20, 50, 0, 2000, 0];

    // ---- scene ----

    /// <summary>
    /// Day buttons, index 0 = day 1. Child 0 the content (its child 0 the video marker, 3 the state
    /// label, 4 the claimed tick), child 1 a dimmed cover, child 2 the highlight.
    /// </summary>
    public GameObject?[] rewards = new GameObject?[Days];

    public GameObject?[] locks = new GameObject?[Days];

    /// <summary>Days that stay claimed when the cycle restarts.</summary>
    public bool[] clainOnce = new bool[Days];

    public GameObject? dailyrewardPanel;
    public ScrollRect? Slider;
    public GameObject? tutorial, clickArrow, backBtn;

    /// <summary>An extra watch-video control and a claim control; no video purpose fits them, so they stay hidden.</summary>
    public GameObject? rewardswatchAD, claimBtn;

    // ---- run time ----

    public bool firstTime = true;
    public int lastTaken;
    public int rewardIndex;
    public bool giveRewardBool;
    public int dayy;
    public bool setDay;
    public float lerpTo;
    public float lerpVal = 1f;

    private const string Who = nameof(DailyRewardReward);

    public override void Start()
    {
        if (instance is null || !instance) instance = this;
        if (!gameStart)
        {
            Guard.Run(() =>
            {
                setDay = false;
                CreateDateKey();
                checkReward();
            }, "CalendarStart");
        }
        else
        {
            // A game left open past midnight: the next menu visit offers the new date.
            Guard.Run(OfferNewDateInLaunch, nameof(OfferNewDateInLaunch));
        }
        Guard.Run(CheckClaimedRewards, nameof(CheckClaimedRewards));
        Guard.Run(() =>
        {
            if (SaveStore.GetInt(SaveKeys.Tutorial) != 0)
            {
                Hide(tutorial);
                return;
            }
            Show(MenuHint(9));
            tetorialDailyReward();
            if (Slider is not null) Slider.horizontal = false;
            Hide(MenuHint(10));
        }, "CalendarTutorial");
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public override void Update()
    {
        if (Slider is null || lerpVal <= 0f) return;
        // The strip eases to its target after a claim; a drag by the player takes over.
        lerpVal = Math.Max(0f, lerpVal - Time.unscaledDeltaTime * 2f);
        Slider.horizontalNormalizedPosition += (lerpTo - Slider.horizontalNormalizedPosition) * Math.Min(1f, Time.unscaledDeltaTime * 8f);
    }

    private static void CreateDateKey()
    {
        if (SaveStore.HasKey(SaveKeys.PlayDateReward)) return;
        RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
        SaveStore.SetInt(SaveKeys.LastTaken, 1);
    }

    // ---- the new-day check ----

    public void checkReward() => Guard.Run(() =>
    {
        AdvanceLastTaken();
        if (!RewardClock.TryReadDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay, out var stored, Who)) return;
        if (firstTime)
        {
            lastTaken = SaveStore.GetInt(SaveKeys.LastTaken, 0);
            firstTime = false;
        }
        var today = RewardClock.Today;
        if (today > stored)
        {
            RewardClock.StampDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay);
            SaveStore.SetInt(SaveKeys.DayRewardTaken, 0);
            giveRewardBool = true;
        }
        else
        {
            // The same date, or an earlier one (a clock set back): only an unclaimed today is due.
            giveRewardBool = SaveStore.GetInt(SaveKeys.DayRewardTaken) != 1;
        }
        // A day to offer must be one not yet claimed.
        if (giveRewardBool && !FirstUnclaimedFrom(1, out _)) giveRewardBool = false;
        if (gameStart) showPanel();
    }, nameof(checkReward));

    /// <summary>
    /// "LastTaken" moves to the first unclaimed day from where it stands; with every day claimed
    /// (the later ones by video) the cycle restarts first, so a claimed day is never offered.
    /// </summary>
    private void AdvanceLastTaken()
    {
        var from = Math.Clamp(SaveStore.GetInt(SaveKeys.LastTaken, 1), 1, Days);
        if (FirstUnclaimedFrom(from, out var day) || FirstUnclaimedFrom(1, out day))
        {
            SaveStore.SetInt(SaveKeys.LastTaken, day);
            return;
        }
        ResetDays();
        if (FirstUnclaimedFrom(1, out day)) SaveStore.SetInt(SaveKeys.LastTaken, day);
    }

    private static bool FirstUnclaimedFrom(int fromDay, out int day)
    {
        for (day = Math.Max(1, fromDay); day <= Days; day++)
            if (!IsClaimed(day)) return true;
        day = 0;
        return false;
    }

    private void OfferNewDateInLaunch()
    {
        if (!RewardClock.TryReadDate(SaveKeys.PlayDateReward, SaveKeys.PlayDateRewardDay, out var stored, Who)) return;
        if (RewardClock.Today <= stored) return;
        firstTime = true;
        checkReward();
    }

    // ---- offering ----

    /// <summary>Called by the menu on its first start of a launch; opens the calendar on today's day when one is due.</summary>
    public void showPanel() => Guard.Run(() =>
    {
        gameStart = true;
        if (giveRewardBool) giveGift(lastTaken);
    }, nameof(showPanel));

    public void giveGift(int day) => Guard.Run(() =>
    {
        if (day < 1 || day > Days) return;
        dayy = day;
        var button = DayButton(day);
        if (!IsActive(dailyrewardPanel))
        {
            if (button is not null) button.interactable = true;
            Show(dailyrewardPanel);
            Hide(MainMenu?.maincamera);
            MainMenu?.ShowTutFade();
        }
        if (button is not null) button.interactable = false;
        Show(Highlight(day));
        Hide(VideoMarker(day));
        SetLabel(day, FreeLabel);
        if (button is not null) button.interactable = true;
        // The keyboard's focus starts on the day on offer: Enter claims it.
        for (var d = 1; d <= Days; d++)
            if (DayButton(d) is { } b) b.isDefaultFocus = d == day;
        Hide(At(locks, day - 1));
        if (day >= 2) Hide(tutorial);
        ScrollTo(day);
    }, nameof(giveGift));

    /// <summary>Every claimed day shows claimed at every start, whether or not it is a claim-once day.</summary>
    public void CheckClaimedRewards()
    {
        for (var day = 1; day <= Days; day++)
        {
            if (!IsClaimed(day)) continue;
            ShowClaimed(day);
        }
    }

    // ---- claiming ----

    /// <summary>A day button: by video where it shows the video marker, else the free claim.</summary>
    public void giveSecondDayreward(int day) => Guard.Run(() =>
    {
        if (day < 1 || day > Days || IsClaimed(day)) return;
        if (IsActive(VideoMarker(day)))
        {
            ClaimByAd(DayButton(day));
            rewardIndex = day;
        }
        else claimReward(day);
    }, nameof(giveSecondDayreward));

    public void ClaimByAd() => ClaimByAd(EventSystem.current.currentSelectedGameObject?.GetComponent<Button>());

    private void ClaimByAd(Button? pressed) => Guard.Run(() =>
    {
        if (pressed is not null) DisableBtn(pressed);
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            Show(MainMenu?.AdsNotAvailablee);
            return;
        }
        if (Ads_Manager.Instance is not { } ads || !ads) return;
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.dailyReward;
        ads.ShowRewardedVideoAd();
    }, nameof(ClaimByAd));

    /// <summary>The free claim: only the day on offer, only while today's claim is due.</summary>
    public void claimReward(int day) => Guard.Run(() =>
    {
        if (!giveRewardBool || day != dayy || IsClaimed(day)) return;
        giveRewardBool = false;
        GiveReward(day, false);
    }, nameof(claimReward));

    public void WatchedVideoForDailyReward() => Guard.Run(() => GiveReward(rewardIndex, true), nameof(WatchedVideoForDailyReward));

    public void GiveReward(int day, bool byVideo) => Guard.Run(() =>
    {
        if (day < 1 || day > Days)
        {
            if (day <= 0) backRewardBtn();
            return;
        }
        // A claimed day grants nothing, whichever way it is pressed.
        if (IsClaimed(day)) return;
        if (At(clainOnce, day - 1)) SetInteractable(day, false);

        // The day's keys and its reward land in one commit.
        List<(string text, string type, int gold, int gems)> notes = [];
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.Day(day - 1), 1);
            if (!byVideo)
            {
                SaveStore.SetInt(SaveKeys.LastTaken, day + 1);
                SaveStore.SetInt(SaveKeys.DayRewardTaken, 1);
            }
            notes = Grant(day, byVideo);
        });

        RefreshCurrencies();
        foreach (var (text, type, gold, gems) in notes) EnableGreetingPanel(text, type, 0, gold, gems);
        backRewardBtn();

        if (IsActive(Highlight(day))) HightLightDay(TargetDay(day), day);
        else ScrollTo(Days);
        ShowClaimed(day);
    }, nameof(GiveReward));

    /// <summary>The day's grants; the acknowledgements, in order, come back.</summary>
    private List<(string text, string type, int gold, int gems)> Grant(int day, bool byVideo)
    {
        var notes = new List<(string, string, int, int)>();
        switch (day)
        {
            case 1:
                SaveStore.AddInt(SaveKeys.Coins, RewardList[0]);
                notes.Add((Got(RewardList[0], " GOLD!!"), "Gold", RewardList[0], 0));
                break;
            case 2:
                SaveStore.AddInt(SaveKeys.Daimonds, RewardList[1]);
                notes.Add((Got(RewardList[1], " GEMS!!"), "Gem", 0, RewardList[1]));
                break;
            case 3:
            case 5:
                if (MainMenu is { } m) m.UnlockLastBus(day == 3 ? 1 : 3);
                else SaveStore.SetInt(SaveKeys.Player(day == 3 ? 1 : 3), 1);
                notes.Add(("CONGRATULATIONS NEW TARVO UNLOCKED!!", "Bus", 0, 0));
                break;
            case 4:
                SaveStore.AddInt(SaveKeys.Daimonds, 10);
                SaveStore.AddInt(SaveKeys.Coins, 100);
                SaveStore.AddInt(SaveKeys.Daimonds, RewardList[3]);
                notes.Add((Got(RewardList[3], " GEMS!!"), "Gem", 0, RewardList[3]));
                notes.Add(("CONGRATULATIONS YOU GOT NEW HORN!!", "GemAndGold", 100, 10));
                break;
            case 6:
                SaveStore.AddInt(SaveKeys.Daimonds, 20);
                SaveStore.AddInt(SaveKeys.Coins, 500);
                SaveStore.AddInt(SaveKeys.Daimonds, RewardList[5]);
                notes.Add((Got(RewardList[5], " GEMS!!"), "Gem", 0, RewardList[5]));
                notes.Add(("!!", "GemAndGold", 500, 20));
                break;
            case 7:
                if (!byVideo) ResetDays();
                SaveStore.AddInt(SaveKeys.Daimonds, RewardList[6]);
                notes.Add((Got(RewardList[6], " GEMS!!"), "Gem", 0, RewardList[6]));
                break;
        }
        return notes;
    }

    private static string Got(int amount, string what) => "CONGRATULATIONS YOU GOT " + amount.ToString(CultureInfo.InvariantCulture) + what;

    /// <summary>The cycle starts again at day 1; claim-once days stay claimed.</summary>
    public void ResetDays() => Guard.Run(() => SaveStore.Batch(() =>
    {
        SaveStore.SetInt(SaveKeys.LastTaken, 1);
        for (var i = 0; i < Days; i++)
            if (!At(clainOnce, i)) SaveStore.SetInt(SaveKeys.Day(i), 0);
    }), nameof(ResetDays));

    public int TargetDay(int day) => Guard.Run(() =>
    {
        lastTaken = 1;
        var target = 0;
        for (var i = 0; i < Days && target == 0; i++)
            if (!IsClaimed(i + 1)) target = i + 1;
        if (target == 0)
        {
            target = 1;
            for (var d = day + 1; d <= Days; d++)
                if (DayButton(d) is { } b && b.interactable)
                {
                    target = d;
                    break;
                }
        }
        ScrollTo(target);
        lastTaken = target;
        return target;
    }, nameof(TargetDay), 1);

    public void HightLightDay(int target, int claimed) => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.Tutorial) != 0)
        {
            Hide(Highlight(claimed));
            Show(Highlight(target));
        }
        else Hide(Highlight(1));
    }, nameof(HightLightDay));

    // ---- panel and first run ----

    public void backRewardBtn() => Guard.Run(() =>
    {
        Hide(dailyrewardPanel);
        Show(MainMenu?.maincamera);
        // The calendar may have opened instead of the main panel.
        if (MainMenu is { } m && !IsActive(m.mainPanel) && !IsActive(m.carPanel)) m.specialoffer_close();
        if (SaveStore.GetInt(SaveKeys.Tutorial) != 1) MainMenu?.ShowMainTut(true);
        MainMenu?.ShowTutFade();
    }, nameof(backRewardBtn));

    /// <summary>
    /// The first-run opening: the calendar offers its day by itself. Days 2 to 7 are dimmed and
    /// the back control hidden only while day 1 is the one on offer, so a player who claimed day 1
    /// and comes back on a later date is never held in the calendar.
    /// </summary>
    public void tetorialDailyReward() => Guard.Run(() =>
    {
        var dayOneOffered = false;
        if (!gameStart)
        {
            gameStart = true;
            setDay = false;
            CreateDateKey();
            checkReward();
            dayOneOffered = giveRewardBool && dayy == 1 && IsActive(dailyrewardPanel);
            if (dayOneOffered)
            {
                for (var day = 2; day <= Days; day++)
                {
                    SetInteractable(day, false);
                    Show(Cover(day));
                }
            }
            MainMenu?.ShowMainTut(false);
        }
        SetShown(backBtn, !dayOneOffered);
    }, nameof(tetorialDailyReward));

    public void tetorialClaim() => Guard.Run(() =>
    {
        if (SaveStore.GetInt(SaveKeys.Tutorial) != 0) return;
        Hide(MenuHint(9));
        Show(MenuHint(8));
        Show(backBtn);
    }, nameof(tetorialClaim));

    public void EnableTut() => Guard.Run(() => Show(clickArrow), nameof(EnableTut));

    /// <summary>The extra watch-video control: no purpose is set for it, so it only hides itself.</summary>
    public void watchadbtnclick() => Guard.Run(() => Hide(rewardswatchAD), nameof(watchadbtnclick));

    public void videowatched() => Guard.Run(() =>
    {
        Hide(rewardswatchAD);
        Show(claimBtn);
    }, nameof(videowatched));

    public void EnableGreetingPanel(string text, string type, int index, int gold, int gems) => Guard.Run(() =>
    {
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowAcknoledgePanel(text, type, 0, gold, gems);
    }, nameof(EnableGreetingPanel));

    // ---- the cool-down of the video buttons ----

    public void DisableBtn(Button button)
    {
        button.interactable = false;
        StartCoroutine(EnableBtn(button));
    }

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button && !IsClaimed(DayOf(button))) button.interactable = true;
    }

    // ---- the day buttons' parts ----

    public static bool IsClaimed(int day) => day >= 1 && day <= Days && SaveStore.GetInt(SaveKeys.Day(day - 1)) == 1;

    private int DayOf(Button button) => Array.IndexOf(rewards, button.gameObject) + 1;

    private void ShowClaimed(int day)
    {
        SetInteractable(day, false);
        Show(Tick(day));
        SetLabel(day, ClaimedLabel);
        Hide(VideoMarker(day));
        Hide(At(locks, day - 1));
        Hide(Cover(day));
    }

    /// <summary>Scrolls the strip so the day is in view: days 1 to 3 with the strip at its start, day 7 at its end.</summary>
    private void ScrollTo(int day)
    {
        lerpTo = Math.Clamp((day - 3) / (float)(Days - 3), 0f, 1f);
        lerpVal = 1f;
    }

    private GameObject? Day(int day) => day >= 1 && day <= Days ? rewards[day - 1] : null;

    private Button? DayButton(int day) => Day(day)?.GetComponent<Button>();

    private GameObject? Content(int day) => ChildOf(Day(day), 0);

    private GameObject? VideoMarker(int day) => ChildOf(Content(day), 0);

    private GameObject? Tick(int day) => ChildOf(Content(day), 4);

    private GameObject? Cover(int day) => ChildOf(Day(day), 1);

    private GameObject? Highlight(int day) => ChildOf(Day(day), 2);

    private void SetLabel(int day, string text)
    {
        if (ChildOf(Content(day), 3)?.GetComponent<Text>() is { } label) label.text = text;
    }

    private void SetInteractable(int day, bool value)
    {
        if (DayButton(day) is { } b) b.interactable = value;
    }

    private static GameObject? ChildOf(GameObject? go, int i) =>
        go is not null && go && i < go.transform.childCount ? go.transform.GetChild(i).gameObject : null;

    private static Main? MainMenu => Main.instance is { } m && m ? m : null;

    private static GameObject? MenuHint(int i) => MainMenu is { } m && i < m.Tutorialss.Length ? m.Tutorialss[i] : null;

    private static void RefreshCurrencies()
    {
        if (MainMenu is not { } m) return;
        if (m.coins is { } c) c.text = SaveStore.GetInt(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture);
        if (m.daimonds is { } d) d.text = SaveStore.GetInt(SaveKeys.Daimonds).ToString(CultureInfo.InvariantCulture);
    }

    private static T? At<T>(T[] array, int i) => i >= 0 && i < array.Length ? array[i] : default;

    private static bool IsActive(GameObject? go) => go is not null && go && go.activeSelf;

    private static void Show(GameObject? go) => go?.SetActive(true);

    private static void Hide(GameObject? go) => go?.SetActive(false);

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);
}
