/*
 * Hands out one-time gifts and marks the claimed ones on their buttons. A free gift goes from
 * GetFreeGift straight to GiveGift, while WatchVideoForGifts stores giftIndex and starts a
 * rewarded video. GiveGift reads giftIndex, so it must be set first. Claims are kept in SaveStore,
 * and CheckRewars copies them onto the buttons.
 */
using System.Collections;
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;

namespace Tarvo.Game.Rewards;

/// <summary>The menu's gift board: one-time gifts, free or for a rewarded video; each is claimed once ever.</summary>
public sealed class MenuRewards : Behaviour
{
    public const float ButtonCoolDownSeconds = 3f;

    public static MenuRewards? instance;

    static MenuRewards() => StaticState.Register(nameof(MenuRewards), () => instance = null);

    /// <summary>
    /// The position in this array is the gift number used for the claim key.
    /// </summary>
    public GameObject?[] GiftsBtns = [];
    public int giftIndex;

    public override void Start()
    {
        instance = this;
        Guard.Run(CheckRewars, nameof(CheckRewars));
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void WatchVideoForGifts(int ind) => Guard.Run(() =>
    {
        if (IsClaimed(ind)) return;
        if (EventSystem.current.currentSelectedGameObject?.GetComponent<Button>() is { } pressed)
        {
            pressed.interactable = false;
            StartCoroutine(EnableBtn(pressed));
        }
        // Recorded before the video starts, since GiveGift takes no argument and needs to know
        // which gift was chosen.
        giftIndex = ind;
        if (Device.internetReachability == NetworkReachability.NotReachable)
        {
            MainMenu?.AdsNotAvailablee?.SetActive(true);
            return;
        }
        if (Ads_Manager.Instance is not { } ads || !ads) return;
        // The purpose is set before the ad is shown, so it is in place when the video finishes.
        ads.rewardVideoFor = REWARDVIDEOWATHCFOR.gift;
        ads.ShowRewardedVideoAd();
    }, nameof(WatchVideoForGifts));

    public void GetFreeGift(int ind) => Guard.Run(() =>
    {
        giftIndex = ind;
        GiveGift();
    }, nameof(GetFreeGift));

    /// <summary>Gift <see cref="giftIndex"/>, with its claimed key in one commit; a claimed gift grants nothing.</summary>
    public void GiveGift() => Guard.Run(() =>
    {
        // Copied once, so the claim, the amounts and the panel all refer to the same gift.
        var i = giftIndex;
        if (i < 0 || IsClaimed(i)) return;
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.AvailedReward(i), 1);
            if (i == 0)
            {
                SaveStore.AddInt(SaveKeys.Coins, 500);
                SaveStore.AddInt(SaveKeys.Daimonds, 50);
            }
            else if (i == 1) SaveStore.AddInt(SaveKeys.Daimonds, 15);
        });
        // The labels are read back from the store, so this has to follow the batch.
        RefreshCurrencies();
        if (i == 0 && DiscalimerManager.instance is { } notices && notices)
            notices.ShowAcknoledgePanel("CONGRATULATIONS YOU GOT 500 GOLD AND 50 GEMS!!", "GemAndGold", 0, 500, 50);
        CheckRewars();
    }, nameof(GiveGift));

    /// <summary>Claimed gifts take no press and show claimed, at every start and after every grant.</summary>
    public void CheckRewars()
    {
        // Works in one direction only: it disables claimed buttons and never enables one, so it
        // can be repeated freely.
        for (var i = 0; i < GiftsBtns.Length; i++)
        {
            if (!IsClaimed(i) || GiftsBtns[i] is not { } go || !go) continue;
            if (go.GetComponent<Button>() is { } b) b.interactable = false;
            if (go.transform.Find("Claimed") is { } mark) mark.gameObject.SetActive(true);
        }
    }

    public static bool IsClaimed(int i) => i >= 0 && SaveStore.GetInt(SaveKeys.AvailedReward(i)) == 1;

    public IEnumerator EnableBtn(Button button)
    {
        yield return new WaitForSecondsRealtime(ButtonCoolDownSeconds);
        // The claim is tested again because the gift may have been granted during the three-second
        // wait, and enabling the button would undo CheckRewars. A button outside GiftsBtns has
        // index -1, counts as unclaimed and is enabled.
        if (button && !IsClaimed(Array.IndexOf(GiftsBtns, button.gameObject))) button.interactable = true;
    }

    /// <summary>
    /// Turns a reference that fails the engine's object test into null, so callers can rely on null
    /// checks alone.
    /// </summary>
    private static Main? MainMenu => Main.instance is { } m && m ? m : null;

    /// <summary>
    /// MenuLevelRewards calls this after its grants too. Without a menu it does nothing, and a
    /// missing label is skipped.
    /// </summary>
    internal static void RefreshCurrencies()
    {
        if (MainMenu is not { } m) return;
        if (m.coins is { } c) c.text = SaveStore.GetInt(SaveKeys.Coins).ToString(CultureInfo.InvariantCulture);
        if (m.daimonds is { } d) d.text = SaveStore.GetInt(SaveKeys.Daimonds).ToString(CultureInfo.InvariantCulture);
    }
}
