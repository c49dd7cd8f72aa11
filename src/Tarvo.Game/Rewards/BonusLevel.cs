using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Rewards;

/// <summary>
/// The menu's bonus level gate: the first play is always open, then each play locks it for three
/// hours with a countdown; while locked, play shows the information panel and a rewarded video
/// opens it at once.
/// </summary>
public sealed class BonusLevel : Behaviour
{
    public const string Open = "00:00:00";
    public static readonly TimeSpan LockTime = TimeSpan.FromHours(3);
    public const float CheckDelay = 0.2f;
    public const float ButtonCoolDownSeconds = 3f;
    public const float AdsNotAvailableSeconds = 3f;

    public static BonusLevel? instance;

    static BonusLevel() => StaticState.Register(nameof(BonusLevel), () => instance = null);

    // ---- scene ----

    public GameObject? infoPanel;
    public Text? timeleftspinnerHour;

    /// <summary>The information panel's own countdown (the same time left).</summary>
    public Text? infoTimeLeft;

    // ---- run time ----

    public bool locked;
    public bool timerStart;
    public int remaininghours, remainingminutes, remainingseconds;
    public bool showIntad = true;

    private long shownSecond = long.MinValue;

    public override void Start()
    {
        instance = this;
        Invoke(nameof(CheckAfterTime), CheckDelay);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The countdown follows the reward clock, so focus or a clock change never stretches or skips it.</summary>
    public override void Update()
    {
        if (!timerStart) return;
        Swallow(timeleftt);
    }

    public void CheckAfterTime() => Swallow(() =>
    {
        if (SaveStore.HasKey(SaveKeys.PlayDateBonus))
        {
            checkDays();
            return;
        }
        RewardClock.Stamp(SaveKeys.PlayDateBonus);
        SaveStore.SetInt(SaveKeys.DayBonus, 1);
        SetCountdown(Open);
        BonusUnlocked();
    });

    /// <summary>Locked while less than three hours have passed since the last start; an unreadable date leaves it open.</summary>
    public void checkDays() => Swallow(() =>
    {
        if (!PackedDate.TryReadUtc(SaveKeys.PlayDateBonus, out var playedAt, out _)) return;
        if (SaveStore.GetInt(SaveKeys.DayBonus, 1) == 1 || RewardClock.Remaining(playedAt, LockTime) <= TimeSpan.Zero)
        {
            BonusUnlocked();
            return;
        }
        Bonuslocked();
    });

    public void BonusUnlocked() => Swallow(() =>
    {
        locked = false;
        timerStart = false;
        remaininghours = remainingminutes = remainingseconds = 0;
        SetCountdown(Open);
    });

    public void Bonuslocked() => Swallow(() =>
    {
        locked = true;
        timerStart = true;
        shownSecond = long.MinValue;
        timeleftt();
    });

    /// <summary>One look at the clock: the time left, and the gate open once it is over.</summary>
    public void timeleftt()
    {
        if (!PackedDate.TryReadUtc(SaveKeys.PlayDateBonus, out var playedAt, out _))
        {
            BonusUnlocked();
            return;
        }
        var left = RewardClock.Remaining(playedAt, LockTime);
        var whole = (long)left.TotalSeconds;
        if (whole == shownSecond) return;
        shownSecond = whole;
        (remaininghours, remainingminutes, remainingseconds) = RewardClock.Split(left);
        if (left > TimeSpan.Zero) SetCountdown(RewardClock.Countdown(left));
        else BonusUnlocked();
    }

    public void PlayBonus()
    {
        Swallow(() =>
        {
            if (locked)
            {
                infoPanel?.SetActive(true);
                return;
            }
            SaveStore.Batch(() =>
            {
                SaveStore.SetInt(SaveKeys.DayBonus, 0);
                RewardClock.Stamp(SaveKeys.PlayDateBonus);
            });
            if (showIntad) MainMenu?.ShowInterstitialAd();
            MainMenu?.LoadBonusLevel();
        });
        Swallow(() => MainMenu?.ShowLargeBannerMain());
    }

    public void HideInfoPanel() => Swallow(() =>
    {
        MainMenu?.ShowSmallBannerMain();
        infoPanel?.SetActive(false);
    });

    public void PlayAdsBtnClikced() => Swallow(() =>
    {
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } pressed)
        {
            pressed.interactable = false;
            StartCoroutine(EnableBtn(pressed));
        }
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            if (Ads_Manager.Instance is not { } ads || !ads) return;
            ads.rewardVideoFor = REWARDVIDEOWATHCFOR.playBonusLevel;
            ads.ShowRewardedVideoAd();
            return;
        }
        MainMenu?.AdsNotAvailablee?.SetActive(true);
        CancelInvoke(nameof(deactiveadsnotavailable));
        Invoke(nameof(deactiveadsnotavailable), AdsNotAvailableSeconds);
    });

    /// <summary>After the video: open at once and play, with no interstitial before it.</summary>
    public void VideoWatched() => Swallow(() =>
    {
        showIntad = false;
        infoPanel?.SetActive(false);
        BonusUnlocked();
        PlayBonus();
    });

    public void LoadingMissionAd() => Swallow(() =>
    {
        if (Ads_Manager.Instance is not { } ads || !ads) return;
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.none;
        ads.ShowInterstitial();
    });

    public void deactiveadsnotavailable() => Swallow(() => MainMenu?.AdsNotAvailablee?.SetActive(false));

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button) button.interactable = true;
    }

    private void SetCountdown(string text)
    {
        if (timeleftspinnerHour is not null) timeleftspinnerHour.text = text;
        if (infoTimeLeft is not null) infoTimeLeft.text = text;
    }

    private static Main? MainMenu => Main.instance is { } m && m ? m : null;

    /// <summary>A failure ends the step; its message goes to the debug log like every component's.</summary>
    private static void Swallow(Action step, [System.Runtime.CompilerServices.CallerMemberName] string name = "") => Guard.Run(step, name);
}
