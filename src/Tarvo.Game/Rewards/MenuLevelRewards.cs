/*
 * Pays out milestone rewards and keeps their slots on the board up to date. Start reads the
 * progress of three modes and CheckState turns it into opened slots. GetReward records the chosen
 * slot in indexVideoWatchedFor, then grants at once when the milestone is reached, or opens the
 * video confirmation panel. GiftFree and VideoWatched both end in Grant, which takes no argument
 * and reads that index, so the index must be set before either is called. Claims live in
 * SaveStore, while rewardslocked is only held in memory.
 */
using System.Collections;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Rewards;

/// <summary>
/// The menu's milestone board: eight rewards, one per five completed levels of a mode, free once
/// reached and claimable early for a video; each is claimed once ever.
/// </summary>
public sealed class MenuLevelRewards : Behaviour
{
    public const int Count = 8;
    public const string AlreadyClaimed = "REWARD ALREADY CLAIMED!!";
    public const float ButtonCoolDownSeconds = 3f;

    public static MenuLevelRewards? instance;

    /// <summary>
    /// Hands over a reset for the static reference, which would otherwise outlive the scene object
    /// it points to.
    /// </summary>
    static MenuLevelRewards() => StaticState.Register(nameof(MenuLevelRewards), () => instance = null);

    /// <summary>The confirmation labels by index.</summary>
    public static readonly string[] Labels =
        ["500 COINS", "UNLOCK TARVO", "700 COINS", "50 GEMS", "UNLOCK TARVO", "1000 COINS", "40 GEMS", "800 COINS"];

    /// <summary>Reward items: child 0 the claim control, 1 the lock, 2 the claimed mark.</summary>
    public GameObject?[] rewards = new GameObject?[Count];

    /// <summary>True while the milestone is still ahead.</summary>
    public bool[] rewardslocked = [true, true, true, true, true, true, true, true];

    /// <summary>
    /// Completed level counts, read once in Start; CheckState works from these copies, not from the
    /// store.
    /// </summary>
    public int offModeCompleted, cityModeCompleted, trickyCompleted;
    public int indexVideoWatchedFor;

    public override void Start()
    {
        instance = this;
        Guard.Run(() =>
        {
            trickyCompleted = SaveStore.GetInt(SaveKeys.LevelPlayedTrickyMode);
            offModeCompleted = SaveStore.GetInt(SaveKeys.LevelPlayedMode1);
            cityModeCompleted = SaveStore.GetInt(SaveKeys.LevelPlayedMode2);
        }, "ReadProgress");
        CheckState();
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Every claimed reward shows claimed; each mode reaches only its own slots (off-road 0 to 2,
    /// and 3 at 20 levels; city 3 to 5; tricky 6 and 7), however large its saved progress.
    /// </summary>
    public void CheckState() => Guard.Run(() =>
    {
        // Claimed slots are refreshed without looking at progress, so a reward claimed early by
        // video still shows its mark.
        for (var i = 0; i < Count; i++)
            if (IsClaimed(i)) Unlock(i);
        // Integer division drops the remainder: 14 levels give 2 and open slots 0 and 1, while 20
        // give 4 and also open slot 3, which the city mode opens at 5. A negative count is read as
        // 0.
        var off = Math.Max(0, offModeCompleted) / 5;
        for (var i = 0; i < Math.Min(off, 4); i++) Unlock(i);
        var city = Math.Max(0, cityModeCompleted) / 5;
        for (var i = 0; i < Math.Min(city, 3); i++) Unlock(3 + i);
        var tricky = Math.Max(0, trickyCompleted) / 5;
        for (var i = 0; i < Math.Min(tricky, 2); i++) Unlock(6 + i);
    }, nameof(CheckState));

    public void Unlock(int i)
    {
        if (i < 0 || i >= Count) return;
        ChildOf(i, 1)?.SetActive(false);
        var claimed = IsClaimed(i);
        // A slot that was claimed before its milestone keeps the flag at true, so the flag alone
        // does not tell whether a reward can be taken. GetReward tests the claim first for that
        // reason.
        if (!claimed) rewardslocked[i] = false;
        ChildOf(i, 0)?.SetActive(!claimed);
        ChildOf(i, 2)?.SetActive(claimed);
    }

    public void GetReward(int ind) => Guard.Run(() =>
    {
        if (ind < 0 || ind >= Count) return;
        if (IsClaimed(ind))
        {
            Notice(AlreadyClaimed, "genral", 0, 0);
            return;
        }
        // Set ahead of both branches, because the video path comes back later through VideoWatched
        // with no slot number.
        indexVideoWatchedFor = ind;
        if (!rewardslocked[ind])
        {
            GiftFree();
            return;
        }
        // Only the slot number is passed in, so the button comes from the current selection. It is
        // disabled before the network check, so an offline press cools down too.
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } pressed)
        {
            pressed.interactable = false;
            StartCoroutine(EnableBtn(pressed));
        }
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            Main.instance?.AdsNotAvailablee?.SetActive(true);
            return;
        }
        // Only records what the video is for; the confirmation panel comes before any playback.
        if (Ads_Manager.Instance is { } ads && ads) ads.rewardVideoFor = REWARDVIDEOWATHCFOR.getLevelRewardMain;
        DiscalimerManager.instance?.ShowVideoConfirmationPanel("WATCH VIDEO TO GET " + Labels[ind]);
    }, nameof(GetReward));

    public void GiftFree() => Guard.Run(Grant, nameof(GiftFree));

    public void VideoWatched() => Guard.Run(Grant, nameof(VideoWatched));

    /// <summary>The reward of <see cref="indexVideoWatchedFor"/> with its claimed key in one commit; a claimed one grants nothing.</summary>
    private void Grant()
    {
        var i = indexVideoWatchedFor;
        if (i < 0 || i >= Count || IsClaimed(i)) return;
        // A vehicle of -1 means none, since 0 would pass the test below. Amounts must agree with
        // Labels: slot 3 yields 50 gems, matching "50 GEMS". The last arm is slot 7, as the range
        // was checked above.
        var (gold, gems, vehicle) = i switch
        {
            0 => (500, 0, -1),
            1 => (0, 0, 2),
            2 => (700, 0, -1),
            3 => (0, 50, -1),
            4 => (0, 0, 3),
            5 => (1000, 0, -1),
            6 => (0, 40, -1),
            _ => (800, 0, -1),
        };
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.MenuLevelReward(i), 1);
            if (gold > 0) SaveStore.AddInt(SaveKeys.Coins, gold);
            if (gems > 0) SaveStore.AddInt(SaveKeys.Daimonds, gems);
            if (vehicle >= 0)
            {
                // Without a menu object the ownership key is written directly, so the vehicle is
                // still granted.
                if (Main.instance is { } m && m) m.UnlockLastBus(vehicle);
                else SaveStore.SetInt(SaveKeys.Player(vehicle), 1);
            }
        });
        MenuRewards.RefreshCurrencies();
        if (gold > 0) Notice("CONGRATULATIONS YOU GOT " + Amount(gold) + " GOLD!!", "Gold", gold, 0);
        if (gems > 0) Notice("CONGRATULATIONS YOU GOT " + Amount(gems) + " GEMS!!", "Gem", 0, gems);
        if (vehicle >= 0) Notice("CONGRATULATIONS NEW BUS UNLOCKED!!", "Bus", 0, 0);
        // Runs after the batch, when IsClaimed already answers true, so the slot swaps its claim
        // control for the claimed mark.
        CheckState();
    }

    /// <summary>
    /// An index out of range answers false without touching the store, so callers that grant must
    /// check the range themselves.
    /// </summary>
    public static bool IsClaimed(int i) => i is >= 0 and < Count && SaveStore.GetInt(SaveKeys.MenuLevelReward(i)) == 1;

    public IEnumerator EnableBtn(Button button)
    {
        // Waits in real time, so a paused time scale does not keep the button disabled.
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        if (button) button.interactable = true;
    }

    /// <summary>
    /// Gives null for an empty slot or too few children, which lets Unlock skip missing parts. The
    /// array itself must have at least Count entries.
    /// </summary>
    private GameObject? ChildOf(int i, int child) =>
        rewards[i] is { } item && item && child < item.transform.childCount ? item.transform.GetChild(child).gameObject : null;

    private static void Notice(string text, string type, int gold, int gems)
    {
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowAcknoledgePanel(text, type, 0, gold, gems);
    }

    private static string Amount(int v) => v.ToString(CultureInfo.InvariantCulture);
}
