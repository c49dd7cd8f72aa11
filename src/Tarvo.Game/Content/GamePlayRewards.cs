using System.Collections;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;

namespace Tarvo.Game.Content;

/// <summary>
/// The level's reward offers: gold, gems and a bundle for a rewarded video, the cosmetic offers,
/// the mission rewards it pays on the level manager's behalf, and the acknowledgement that
/// confirms each grant. When the acknowledgement closes the level's banners come back and,
/// unless a video was just watched from the offers, the level-complete interstitial.
/// </summary>
public sealed partial class GamePlayRewards : Behaviour
{
    public static GamePlayRewards? instance;

    static GamePlayRewards() => StaticState.Register(nameof(GamePlayRewards), () => instance = null);

    public const float AcknowledgeSeconds = 3f, HoldOffSeconds = 3f, NoInternetSeconds = 3f;
    public const int BundleGold = 250, BundleGems = 10;

    /// <summary>The level-up offers (child 1 of the level-complete panel).</summary>
    public GameObject? rewardPanel;

    /// <summary>The normal level-complete content (child 0 of the level-complete panel).</summary>
    public GameObject? completedPanel;

    public GameObject? noInternetPanel;

    /// <summary>The offer button pressed last.</summary>
    public Button? clickedBtn;

    public int amountToAdd;

    /// <summary>The cosmetic offer's option: the video grants it for the driven vehicle.</summary>
    public int inventoryIndex;

    /// <summary>The scene's level manager, whose mission rewards this component pays.</summary>
    public GameManager? levelManager;

    /// <summary>The mission reward is acknowledged even while the mission runs unpaused.</summary>
    private bool missionGrant;

    public override void Start()
    {
        instance = this;
        // The mission days' coins and gems are paid here, with their acknowledgement.
        if ((levelManager ?? GameManager.instance) is { } gm) gm.MissionReward = PayMission;
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- video offers ----

    public void RewardCoinsOnVideo(int quantity) => Guard.Run(() =>
    {
        HoldOffPressed();
        if (!Reachable())
        {
            ShowNoInternet();
            return;
        }
        amountToAdd = quantity;
        Request(REWARDVIDEOWATHCFOR.getCoins);
    }, nameof(RewardCoinsOnVideo));

    public void RewardGemsOnVideo(int quantity)
    {
        Guard.Run(HoldOffPressed, nameof(RewardGemsOnVideo));
        try
        {
            amountToAdd = quantity;
            var ads = Ads_Manager.Instance ?? throw new InvalidOperationException("no ad manager");
            ads.rewardVideoFor = REWARDVIDEOWATHCFOR.getGems;
            ads.ShowRewardedVideoAd();
        }
        catch (Exception e)
        {
            Debug.LogException(e, nameof(RewardGemsOnVideo));
            Guard.Run(ShowNoInternet, nameof(RewardGemsOnVideo));
        }
    }

    public void RewardGoldAndGemsOnVideo() => Guard.Run(() =>
    {
        if (!Reachable())
        {
            ShowNoInternet();
            return;
        }
        Request(REWARDVIDEOWATHCFOR.gemsAndGold);
    }, nameof(RewardGoldAndGemsOnVideo));

    public void RewardDecalOnVideo(int index) => ItemOffer(index, REWARDVIDEOWATHCFOR.unlockDecal, nameof(RewardDecalOnVideo));

    public void RewardRimOnVideo(int index) => ItemOffer(index, REWARDVIDEOWATHCFOR.unlockRim, nameof(RewardRimOnVideo));

    public void RewardFlagOnVideo(int index) => ItemOffer(index, REWARDVIDEOWATHCFOR.unlockFlag, nameof(RewardFlagOnVideo));

    public void RewardMirrorOnVideo(int index) => ItemOffer(index, REWARDVIDEOWATHCFOR.unlockMirror, nameof(RewardMirrorOnVideo));

    public void RewardHornVideo(int index) => ItemOffer(index, REWARDVIDEOWATHCFOR.unlockHorn, nameof(RewardHornVideo));

    private void ItemOffer(int index, REWARDVIDEOWATHCFOR purpose, string stage) => Guard.Run(() =>
    {
        if (!Reachable())
        {
            ShowNoInternet();
            return;
        }
        inventoryIndex = index;
        Request(purpose);
    }, stage);

    // ---- grants ----

    public void RewardCoins() => Guard.Run(() =>
    {
        var amount = amountToAdd;
        SaveStore.AddInt(SaveKeys.Coins, amount);
        ShowAckNoledgePanel("CONGRATULATIONS YOU GOT " + amount + " GOLD!!", "Gold", 0, amount, 0);
    }, nameof(RewardCoins));

    public void RewardGems() => Guard.Run(() =>
    {
        var amount = amountToAdd;
        SaveStore.AddInt(SaveKeys.Daimonds, amount);
        ShowAckNoledgePanel("CONGRATULATIONS YOU GOT " + amount + " GEMS!!", "Gem", 0, 0, amount);
    }, nameof(RewardGems));

    public void RewardGoldAndGems() => Guard.Run(() =>
    {
        SaveStore.AddInt(SaveKeys.Daimonds, BundleGems);
        amountToAdd = BundleGold;
        SaveStore.AddInt(SaveKeys.Coins, BundleGold);
        ShowAckNoledgePanel("YOU GOT " + BundleGold + " GOLD AND " + BundleGems + " GEMS", "GemAndGold", 0, BundleGold, BundleGems);
    }, nameof(RewardGoldAndGems));

    public void RewardCoins(int amount)
    {
        amountToAdd = amount;
        RewardCoins();
    }

    public void RewardGems(int amount)
    {
        amountToAdd = amount;
        RewardGems();
    }

    /// <summary>A mission day's coins and gems, each acknowledged.</summary>
    private void PayMission(int coins, int gems)
    {
        missionGrant = true;
        try
        {
            if (coins > 0) RewardCoins(coins);
            if (gems > 0) RewardGems(gems);
        }
        finally
        {
            missionGrant = false;
        }
    }

    // ---- the acknowledgement ----

    public void ShowAckNoledgePanel(string textToshow, string itemType, int invIndex, int gol, int gems) => Guard.Run(() =>
    {
        var pauseOpen = GuiManager.instance?.PausePanel is { activeSelf: true };
        if (SaveStore.GetString(SaveKeys.DailyMissionMode) == "1" && !pauseOpen && !missionGrant) return;
        // The offers give way to the normal content, but only on the completion screen: from the
        // pause panel this would leave the content prepared before the level is won.
        if (GameManager.instance?.levelcompletepannel is { activeInHierarchy: true })
        {
            rewardPanel?.SetActive(false);
            completedPanel?.SetActive(true);
        }
        DiscalimerManager.instance?.ShowAcknoledgePanel(textToshow, itemType, invIndex, gol, gems);
        // One pending close: a second acknowledgement restarts it rather than adding another.
        CancelInvoke(nameof(DisableAcknoledgePanel));
        Invoke(nameof(DisableAcknoledgePanel), AcknowledgeSeconds);
    }, nameof(ShowAckNoledgePanel));

    public void DisableAcknoledgePanel() => Guard.Run(() =>
    {
        CancelInvoke(nameof(DisableAcknoledgePanel));
        if (DiscalimerManager.instance is { } notices) notices.DisableAcknoledgePanel();
        if (GuiManager.instance?.PausePanel is { activeSelf: true })
        {
            if (Ads_Manager.Instance is not { } ads) return;
            ads.HideSmallBannerTLe();
            ads.ShowLargeBanner();
            return;
        }
        GameManager.instance?.AfterRewardCollectAdsCall();
    }, nameof(DisableAcknoledgePanel));

    /// <summary>The acknowledgement's close control: the pending close runs at once, and only once.</summary>
    public void CrossBtnClicked() => Guard.Run(() =>
    {
        if (IsInvoking(nameof(DisableAcknoledgePanel)))
        {
            CancelInvoke(nameof(DisableAcknoledgePanel));
            DisableAcknoledgePanel();
        }
        else DiscalimerManager.instance?.DisableAcknoledgePanel();
    }, nameof(CrossBtnClicked));

    /// <summary>The text is not used.</summary>
    public void ShowAcknoledgePOnly(string textToshow) => Guard.Run(() =>
    {
        GameManager.instance?.ShowSmallBanner();
        CancelInvoke(nameof(DisableAcknoledgePanel));
        Invoke(nameof(DisableAcknoledgePanel), AcknowledgeSeconds);
    }, nameof(ShowAcknoledgePOnly));

    public void CloseGamePlayRewardPanel() => Guard.Run(() => GameManager.instance?.AfterRewardCollectAdsCall(), nameof(CloseGamePlayRewardPanel));

    /// <summary>A video watched from the offers skips the level-complete interstitial.</summary>
    public void DontShowInterAd() => Guard.Run(() =>
    {
        if (rewardPanel is { activeInHierarchy: true } && GameManager.instance is { } gm) gm.CompltedAdsShown = true;
    }, nameof(DontShowInterAd));

    public void DisableBtn() => Guard.Run(() => clickedBtn!.interactable = false, nameof(DisableBtn));

    public void Dis() => Guard.Run(() =>
    {
        GameManager.instance?.CheckIfLevelRewardOpen();
        noInternetPanel?.SetActive(false);
    }, nameof(Dis));

    // ---- steps ----

    /// <summary>The pressed control rests for 3 s of real time, so a second press does nothing.</summary>
    private void HoldOffPressed()
    {
        if (EventSystem.current?.currentSelectedGameObject?.GetComponent<Button>() is not { } btn) return;
        btn.interactable = false;
        StartCoroutine(EnableBtn(btn));
    }

    public IEnumerator EnableBtn(Button btn)
    {
        yield return new WaitForSecondsRealtime(HoldOffSeconds);
        if (btn) btn.interactable = true;
    }

    private void ShowNoInternet()
    {
        noInternetPanel?.SetActive(true);
        CancelInvoke(nameof(Dis));
        Invoke(nameof(Dis), NoInternetSeconds);
    }

    private static bool Reachable() => Device.internetReachability != NetworkReachability.NotReachable;

    private static void Request(REWARDVIDEOWATHCFOR purpose)
    {
        if (Ads_Manager.Instance is not { } ads) return;
        ads.rewardVideoFor = purpose;
        ads.ShowRewardedVideoAd();
    }
}
