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
    /// The wheel's reward of <paramref name="day"/> (1-7): coins on days 1, 2, 4 and 6, gems on
    /// 3, 5 and 7; hidden again after 3 s. The wheel's own notice control reads its day and amount and calls this.
    /// </summary>
    public void ShowSpinnerReward(int day, int amount) => Guard.Run(() =>
    {
        var coins = day is not (3 or 5 or 7);
        var shown = amount.ToString(CultureInfo.InvariantCulture);
        if (coins) currentCoinss = amount;
        else currentGemss = amount;
        coinsTextDissC!.text = coins ? "You have Got " + shown + "  Coins" : "You have Got " + shown + "Gems";
        CoinImg?.SetActive(coins);
        GemImg?.SetActive(!coins);
        RewardsAfterADPannel!.SetActive(true);
        CancelInvoke(nameof(DissClamerCallLevelMenu_Close));
        Invoke(nameof(DissClamerCallLevelMenu_Close), NoticeSeconds);
    }, nameof(ShowSpinnerReward));
}
