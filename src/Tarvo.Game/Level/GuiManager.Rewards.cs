using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Level;

/// <summary>
/// Around the completion panel: the doubled reward, the bonus run's payout with its claim and
/// its restart, the level's reward pop-up, and the trophy that leads from training into the career.
/// </summary>
public sealed partial class GuiManager
{
    private const float VideoNoNetSeconds = 1f, RewardPopSeconds = 2f, CareerLoadingSeconds = 4f;

    /// <summary>What this completion paid; the reward rows show it and the double doubles exactly it.</summary>
    public int paidCoins, paidGems;

    /// <summary>Every double button (the normal card's and the bonus views'); all go once the reward is doubled.</summary>
    public GameObject?[] doubleButtons = [];

    /// <summary>The bonus views' rows beside the two the level UI names.</summary>
    public Text?[] bonusGoldTexts = [], bonusGemsTexts = [];

    /// <summary>The missed bonus view's claim, gone once claimed.</summary>
    public GameObject? bonusClaimBtn;

    /// <summary>The trophy's label, which tells the videos still needed.</summary>
    public Text? trophyText;

    public bool bonusCounted, bonusClaimed;

    /// <summary>The counted bonus run missed pick-ups: only then is the claim offered.</summary>
    public bool bonusMissed;

    // ---- A. double reward ----

    public void doubleyourcoin() => Guard.Run(() =>
    {
        CoolDownSelected();
        if (isDoubleOnce || (paidCoins <= 0 && paidGems <= 0)) return;
        VideoOrNoNet(REWARDVIDEOWATHCFOR.doubleReward);
    }, nameof(doubleyourcoin));

    public void rewardCoins_double() => Guard.Run(() =>
    {
        if (!CompletionShowing()) return;
        // One double per completion, and only of what it paid.
        if (isDoubleOnce || (paidCoins <= 0 && paidGems <= 0)) return;
        isDoubleOnce = true;
        foreach (var b in doubleButtons) b?.SetActive(false);
        doubleCoinAnim?.SetActive(false);
        SaveStore.AddInt(SaveKeys.Daimonds, paidGems);
        SaveStore.AddInt(SaveKeys.Coins, paidCoins);
        paidCoins *= 2;
        paidGems *= 2;
        if (Mode(SaveKeys.BonusLevel))
        {
            totalGoldRew = paidCoins;
            totalGemsRew = paidGems;
            ShowBonusRows();
        }
        else
        {
            completedRewardCoins = paidCoins;
            ShowPaidRows();
        }
        Acknowledge("YOUR REWARD DOUBLED", "DoubleRew", 0, 0);
    }, nameof(rewardCoins_double));

    /// <summary>The reward rows show what this completion paid, and the double is offered when that is something.</summary>
    public void ShowPaid(int coins, int gems) => Guard.Run(() =>
    {
        paidCoins = coins;
        paidGems = gems;
        ShowPaidRows();
        OfferDouble();
    }, nameof(ShowPaid));

    private void ShowPaidRows()
    {
        SetText(coinsTextOnComplete, paidCoins.ToString());
        SetText(coinsTextOnComplete1, paidCoins.ToString());
        SetText(gemsTextOnComplete, paidGems.ToString());
        SetText(gemsTextOnComplete1, paidGems.ToString());
    }

    /// <summary>A mission's reward in the panels' rows; the mission pays it itself, so there is nothing to double.</summary>
    public void ShowMissionReward(int coins, int gems) => Guard.Run(() =>
    {
        foreach (var t in new[] { coinsTextOnComplete, coinsTextOnComplete1 }) SetText(t, coins.ToString());
        foreach (var t in new[] { gemsTextOnComplete, gemsTextOnComplete1 }) SetText(t, gems.ToString());
    }, nameof(ShowMissionReward));

    private void OfferDouble()
    {
        var offer = !isDoubleOnce && (paidCoins > 0 || paidGems > 0);
        doubleCoinAnim?.SetActive(offer);
        foreach (var b in doubleButtons) b?.SetActive(offer);
    }

    // ---- B. bonus level ----

    /// <summary>Counts and pays the bonus run: 50 coins a coin, 5 gems a gem, and the completion reward on a perfect run.</summary>
    public void BonusLevelCompleted(bool perectCom) => Guard.Run(() =>
    {
        if (bonusCounted) return;
        bonusCounted = true;
        var gold = noOfGoldCollected * 50;
        var gems = noOfGemsCollected * 5;
        if (perectCom)
        {
            gold += completedRewardCoins;
            gems += completedRewardGems;
        }
        totalGoldRew = gold;
        totalGemsRew = gems;
        bonusMissed = !perectCom;
        paidCoins = gold;
        paidGems = gems;
        ShowBonusRows();
        RewardGems(gems, true, false);
        RewardCoins(gold, true);
        // The bonus view takes the normal card's place.
        GameManager.Child(_GameManager?.levelcompletepannel, 0)?.SetActive(false);
        bonusClaimBtn?.SetActive(!perectCom && !bonusClaimed);
        OfferDouble();
    }, nameof(BonusLevelCompleted));

    private void ShowBonusRows()
    {
        SetText(gemsCompletedBonusLevel, totalGemsRew.ToString());
        SetText(goldCompletedBonusLevel, totalGoldRew.ToString());
        foreach (var t in bonusGemsTexts) SetText(t, totalGemsRew.ToString());
        foreach (var t in bonusGoldTexts) SetText(t, totalGoldRew.ToString());
    }

    public void GetBonusLevelRewardByAd() => Guard.Run(() =>
    {
        CoolDownSelected();
        if (!bonusMissed || bonusClaimed) return;
        VideoOrNoNet(REWARDVIDEOWATHCFOR.getBonusLevelReward);
    }, nameof(GetBonusLevelRewardByAd));

    public void RestartBonusLevelByAd() => Guard.Run(() =>
    {
        CoolDownSelected();
        VideoOrNoNet(REWARDVIDEOWATHCFOR.restartBonusLevel);
    }, nameof(RestartBonusLevelByAd));

    /// <summary>After its video: the completion reward once per completion, while the panel is up.</summary>
    public void GetBonusLevelReward() => Guard.Run(() =>
    {
        if (!bonusMissed || bonusClaimed || !CompletionShowing()) return;
        bonusClaimed = true;
        bonusClaimBtn?.SetActive(false);
        RewardGems(completedRewardGems, true, false);
        RewardCoins(completedRewardCoins, true);
        Acknowledge("", "GemAndGold", completedRewardCoins, completedRewardGems);
    }, nameof(GetBonusLevelReward));

    public void ShowDis() => Guard.Run(() => bonusDiscalmer?.SetActive(false), nameof(ShowDis));

    // ---- C. the level's reward pop-up ----

    public void RewardGems(int quantity, bool add, bool animate) => Guard.Run(() =>
    {
        if (rewardObject is { activeSelf: true }) rewardObject.SetActive(false);
        var taken = add ? quantity : Math.Min(quantity, SaveStore.GetInt(SaveKeys.Daimonds));
        SetText(rewardText, (add ? "+" : "-") + quantity + " GEMS");
        SaveStore.AddInt(SaveKeys.Daimonds, add ? quantity : -taken);
        levelRewardGems += add ? quantity : -taken;
        SetText(GemsCounter, levelRewardGems.ToString());
        if (!animate) return;
        rewardObject?.SetActive(true);
        CancelInvoke(nameof(DisableRewardedPop));
        Invoke(nameof(DisableRewardedPop), RewardPopSeconds);
    }, nameof(RewardGems));

    public void RewardCoins(int quantity, bool add) => Guard.Run(() =>
    {
        // A spend never takes the balance below 0.
        var taken = add ? quantity : Math.Min(quantity, SaveStore.GetInt(SaveKeys.Coins));
        SaveStore.AddInt(SaveKeys.Coins, add ? quantity : -taken);
        levelRewardGold += add ? quantity : -taken;
        SetText(GoldCounter, levelRewardGold.ToString());
    }, nameof(RewardCoins));

    public void DisableRewardedPop() => Guard.Run(() => rewardObject?.SetActive(false), nameof(DisableRewardedPop));

    // ---- E. trophy and the way into the career ----

    /// <summary>After each trophy video: the second one starts the off-road career; later ones do nothing.</summary>
    public void Tropyreward() => Guard.Run(() =>
    {
        if (counter <= 0) return;
        counter--;
        ShowTrophyCount();
        if (counter == 0) playoffroad();
    }, nameof(Tropyreward));

    public void ShowTrophyCount() => Guard.Run(() =>
    {
        var left = Math.Max(counter, 0);
        SetText(trophyText, "TROPHY: WATCH AD (" + left + (left == 1 ? " VIDEO LEFT)" : " VIDEOS LEFT)"));
    }, nameof(ShowTrophyCount));

    /// <summary>
    /// Starts the off-road career: at the level after the player's progress, or at the career's
    /// first level when there is none. Progress is never lowered here.
    /// </summary>
    public void playoffroad() => Guard.Run(() =>
    {
        ModeFlags.Set(offroad: "1", city: "0", tricky: "0", training: "0", mission: "0", bonus: "0");
        var played = SaveStore.GetInt(SaveKeys.LevelPlayedMode1);
        var level = played > 0 ? Math.Min(played + 1, 20) : Math.Clamp(SaveStore.GetInt(SaveKeys.ValueLevelLoad, 1), 1, 20);
        SaveStore.SetInt(SaveKeys.LevelLoaded, level);
        SaveStore.SetInt(SaveKeys.OffModeValueUnlock, 1);
        Menu.Main.loadedLevel = level;
        loadingpaneltrue();
        Invoke(nameof(loadingremove), CareerLoadingSeconds);
        Follow(SceneManager.LoadSceneAsync(OffroadSceneIndex));
    }, nameof(playoffroad));

    // ---- shared steps ----

    /// <summary>The completion panel, or the pre-completion one, is up: a late video grants nothing.</summary>
    private bool CompletionShowing() =>
        _GameManager is { } gm && (gm.levelcompletepannel is { activeSelf: true } || gm.BeforeLevelComplete is { activeSelf: true });

    /// <summary>Asks for a video for this purpose, or shows the no-network notice for a second.</summary>
    private void VideoOrNoNet(REWARDVIDEOWATHCFOR purpose)
    {
        if (Device.internetReachability != NetworkReachability.NotReachable)
        {
            if (Ads_Manager.Instance is not { } ads) return;
            ads.rewardVideoFor = purpose;
            ads.ShowRewardedVideoAd();
            return;
        }
        noNetPanel2?.SetActive(true);
        CancelInvoke(nameof(false_not_net));
        Invoke(nameof(false_not_net), VideoNoNetSeconds);
    }

    private static void Acknowledge(string text, string type, int gold, int gems)
    {
        if (GamePlayRewards.instance is { } offers) offers.ShowAckNoledgePanel(text, type, 0, gold, gems);
        else DiscalimerManager.instance?.ShowAcknoledgePanel(text, type, 0, gold, gems);
    }
}
