using System.Collections;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

/// <summary>
/// The play-time track of the main menu: six rewards, one for every 5 minutes of play up to
/// 30, each claimed once. A reward not yet due can be pulled forward by a video, which adds
/// 5 minutes of play and claims it at once.
/// </summary>
public sealed class TimeReward : Behaviour
{
    public static TimeReward? instance;

    static TimeReward() => StaticState.Register(nameof(TimeReward), () => instance = null);

    public const int Slots = 6, MinutesPerSlot = 5, VideoBonusSeconds = 300, FullSeconds = 1800;
    public const float StartDelay = 0.4f, ButtonCoolDownSeconds = 3f;
    public const string ClaimedLabel = "CLAIMED";
    public const string NewBusText = "CONGRATULATIONS NEW BUS UNLOCKED!!";

    /// <summary>The six slots in order; child 1 is the claimed mark, child 2 the due-now mark.</summary>
    public GameObject?[] allRewardsBtns = new GameObject?[Slots];
    public Image?[] timeImages = new Image?[Slots];
    public Text?[] btnsText = new Text?[Slots];
    public Sprite? unLockedSprite;
    public GameObject? claimBtn, claimByAdBtn, availableImage;
    public Image? timerFilledImage;

    public int rewardIndex;
    public int playedTimeInSeconds, playedTimeInMins;

    public override void Start()
    {
        Guard.Run(() => instance = this, "TimeRewardInstance");
        Invoke(nameof(StartFun), StartDelay);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>Refresh: the counter as saved, the due slot, the bar.</summary>
    public void StartFun() => Guard.Run(() =>
    {
        playedTimeInSeconds = SaveStore.GetInt(SaveKeys.TimeGamePlayed, 1);
        playedTimeInMins = playedTimeInSeconds / 60;
        CheckTimeReward();
        if (timerFilledImage is not null) timerFilledImage.fillAmount = playedTimeInSeconds / (float)FullSeconds;
    }, nameof(StartFun));

    private static int Claimed => SaveStore.GetInt(SaveKeys.GotRewardForMins, 0);

    /// <summary>All six are taken: nothing is left to claim or to pull forward.</summary>
    public static bool AllClaimed => Claimed >= Slots * MinutesPerSlot;

    /// <summary>The first slot whose minutes are played and not yet claimed is due; else the next one waits.</summary>
    public void CheckTimeReward() => Guard.Run(() =>
    {
        var m = playedTimeInMins;
        var c = Claimed;
        for (var slot = 0; slot < Slots; slot++)
        {
            var due = (slot + 1) * MinutesPerSlot;
            if (m >= due && c < due)
            {
                RewardByIndex(slot, true);
                return;
            }
        }
        SetShown(availableImage, false);
        SetShown(claimBtn, false);
        // With the track complete no video can pull anything forward.
        SetShown(claimByAdBtn, c < Slots * MinutesPerSlot);
        RewardByIndex(c / MinutesPerSlot, false);
    }, nameof(CheckTimeReward));

    /// <summary>Slots before <paramref name="ind"/> show claimed; with <paramref name="showSelected"/> slot <paramref name="ind"/> shows due.</summary>
    public void RewardByIndex(int ind, bool showSelected) => Guard.Run(() =>
    {
        if (showSelected)
        {
            SetShown(claimByAdBtn, false);
            SetShown(claimBtn, true);
            SetShown(availableImage, true);
        }
        rewardIndex = ind;
        for (var j = 0; j < allRewardsBtns.Length; j++)
        {
            if (j < ind)
            {
                SetPicture(j);
                if (At(btnsText, j) is { } label) label.text = ClaimedLabel;
                SetMarks(j, claimed: true, due: false);
            }
            else if (j == ind && showSelected)
            {
                SetPicture(j);
                SetMarks(j, claimed: false, due: true);
            }
        }
    }, nameof(RewardByIndex));

    /// <summary>Claims slot <see cref="rewardIndex"/>: the step and its grant are saved together.</summary>
    public void ClaimBtnClicked() => Guard.Run(() =>
    {
        var slot = rewardIndex;
        if (slot < 0 || slot >= Slots || Claimed >= (slot + 1) * MinutesPerSlot)
        {
            Debug.Log($"{nameof(ClaimBtnClicked)}: slot {slot} is not there to claim");
            return;
        }
        ButtonAvailed(slot);
        SaveStore.Batch(() =>
        {
            SaveStore.AddInt(SaveKeys.GotRewardForMins, MinutesPerSlot);
            Grant(slot);
        });
        if (slot == Slots - 1) Main.avaledAlltimerRewards = true;
        Acknowledge(slot);
        CheckTimeReward();
    }, nameof(ClaimBtnClicked));

    private void Grant(int slot)
    {
        switch (slot)
        {
            case 0 or 3:
                rewardCoins(1000);
                rewardGems(50);
                break;
            case 1: SaveStore.SetInt(SaveKeys.Player(2), 1); break;
            case 2: rewardGems(20); break;
            case 4: rewardCoins(1000); break;
            case 5: SaveStore.SetInt(SaveKeys.Player(1), 1); break;
        }
    }

    private static void Acknowledge(int slot)
    {
        if (DiscalimerManager.instance is not { } notices || !notices) return;
        switch (slot)
        {
            case 0 or 3: notices.ShowAcknoledgePanel("CONGRATULATIONS YOU GOT " + 1000 + " COINS AND " + 50 + " GEMS!!", "GemAndGold", 0, 1000, 50); break;
            case 1 or 5: notices.ShowAcknoledgePanel(NewBusText, "Bus", 3, 0, 0); break;
            case 2: notices.ShowAcknoledgePanel("CONGRATULATIONS YOU GOT " + 20 + " GEMS!!", "Gem", 0, 0, 20); break;
            case 4: notices.ShowAcknoledgePanel("CONGRATULATIONS YOU GOT " + 1000 + " COINS!!", "Gold", 0, 1000, 0); break;
        }
    }

    /// <summary>The video control: a video that pulls the next reward forward, when there is one to pull.</summary>
    public void TimeRewardAdBtnClicked() => Guard.Run(() =>
    {
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } pressed) DisableBtn(pressed);
        if (AllClaimed) return;
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            if (Ads_Manager.Instance is not { } ads || !ads) return;
            ads.rewardVideoFor = REWARDVIDEOWATHCFOR.getTimeReward;
            ads.ShowRewardedVideoAd();
        }
        else if (Main.instance is { } menu && menu) menu.ShowAdsNotAvailable();
    }, nameof(TimeRewardAdBtnClicked));

    /// <summary>The video completed: 5 more minutes of play, and the reward they make due, claimed.</summary>
    public void GetExtraTime() => Guard.Run(() =>
    {
        var total = SaveStore.GetInt(SaveKeys.TimeGamePlayed, 0) + VideoBonusSeconds;
        SaveStore.SetInt(SaveKeys.TimeGamePlayed, total);
        if (Main.instance is { } menu && menu) menu.playedTimeInSeconds = total;
        StartFun();
        ClaimBtnClicked();
    }, nameof(GetExtraTime));

    /// <summary>A scene control standing for whichever claim control is up.</summary>
    public void MissionCLicked() => Guard.Run(() =>
    {
        var target = claimBtn is not null && claimBtn && claimBtn.activeSelf ? claimBtn : claimByAdBtn;
        target?.GetComponent<Button>()?.onClick.Invoke();
    }, nameof(MissionCLicked));

    public void ButtonAvailed(int ind) => Guard.Run(() => btnsText[ind]!.text = ClaimedLabel, nameof(ButtonAvailed));

    public void rewardCoins(int amount) => Guard.Run(() =>
    {
        SaveStore.AddInt(SaveKeys.Coins, amount);
        if (Main.instance?.coins is { } text) text.text = SaveStore.GetInt(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture);
    }, nameof(rewardCoins));

    public void rewardGems(int amount) => Guard.Run(() =>
    {
        SaveStore.AddInt(SaveKeys.Daimonds, amount);
        if (Main.instance?.daimonds is { } text) text.text = SaveStore.GetInt(SaveKeys.Daimonds).ToString(CultureInfo.InvariantCulture);
    }, nameof(rewardGems));

    public void DisableBtn(Button btn) => Guard.Run(() =>
    {
        btn.interactable = false;
        StartCoroutine(EnableBtn(btn));
    }, nameof(DisableBtn));

    private static IEnumerator EnableBtn(Button btn)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (btn) btn.interactable = true;
    }

    private void SetPicture(int j)
    {
        if (At(timeImages, j) is { } image && unLockedSprite is not null) image.sprite = unLockedSprite;
    }

    private void SetMarks(int j, bool claimed, bool due)
    {
        if (At(allRewardsBtns, j) is not { } slot || !slot) return;
        var t = slot.transform;
        if (t.childCount > 1) t.GetChild(1).gameObject.SetActive(claimed);
        if (t.childCount > 2) t.GetChild(2).gameObject.SetActive(due);
    }

    private static T? At<T>(T?[] array, int i) where T : class => i >= 0 && i < array.Length ? array[i] : null;

    private static void SetShown(GameObject? go, bool shown) => go?.SetActive(shown);
}
