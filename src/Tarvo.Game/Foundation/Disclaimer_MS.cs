using System.Globalization;
using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>
/// The short notice of the level-complete screen (it takes the large banner's place for 3 s)
/// and the spin wheel's reward notice.
/// </summary>
public sealed class Disclaimer_MS : Behaviour
{
    public const float NoticeSeconds = 3f;

    public static Disclaimer_MS? instance;

    static Disclaimer_MS() => StaticState.Register(nameof(Disclaimer_MS), () => instance = null);

    public GameObject? RewardsAfterADPannel;
    public Text? coinsTextDissC;
    public GameObject? CoinImg;
    public GameObject? GemImg;
    public int currentCoinss;
    public int currentGemss;

    public override void Start() => instance = this;

    public void DissClamerCallLevelComplete() => Guard.Run(() =>
    {
        RewardsAfterADPannel!.SetActive(true);
        NoticeBanners.Current()?.HideLargeBanner();
        CancelInvoke(nameof(DissClamerCallLevelComplete_Close));
        Invoke(nameof(DissClamerCallLevelComplete_Close), NoticeSeconds);
    }, nameof(DissClamerCallLevelComplete));

    public void DissClamerCallLevelComplete_Close() => Guard.Run(() =>
    {
        RewardsAfterADPannel!.SetActive(false);
        NoticeBanners.Current()?.ShowLargeBanner();
    }, nameof(DissClamerCallLevelComplete_Close));

    public void DissClamerCallLevelMenu_Close() => Guard.Run(() => RewardsAfterADPannel!.SetActive(false), nameof(DissClamerCallLevelMenu_Close));

    /// <summary>
    /// The wheel's reward of its current day, named as it was granted: gold on days 1, 3 and 5,
    /// gems on 2, 4 and 6, the vehicle on day 7; hidden again after 3 s.
    /// </summary>
    public void DissClamerCallSpinner() => Guard.Run(() =>
    {
        if (Rewards.DailyReward.instance is not { } wheel || !wheel) return;
        var day = wheel.currentDay;
        if (day < 1 || day > Rewards.DailyReward.Days) return;
        var amount = wheel.rewardValue[day - 1];
        var shown = amount.ToString(CultureInfo.InvariantCulture);
        var coins = Rewards.DailyReward.IsGoldDay(day);
        var vehicle = day == Rewards.DailyReward.Days;
        if (coins) currentCoinss = amount;
        else if (!vehicle) currentGemss = amount;
        coinsTextDissC!.text = coins ? "You have Got " + shown + "  Coins" : vehicle ? "You have Got SUV" : "You have Got " + shown + "Gems";
        CoinImg?.SetActive(coins);
        GemImg?.SetActive(!coins && !vehicle);
        RewardsAfterADPannel!.SetActive(true);
        CancelInvoke(nameof(DissClamerCallLevelMenu_Close));
        Invoke(nameof(DissClamerCallLevelMenu_Close), NoticeSeconds);
    }, nameof(DissClamerCallSpinner));
}
