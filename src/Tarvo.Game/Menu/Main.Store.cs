using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// The store: its two panels and tabs, the gold and gem exchange, the video items and packs,
// the free rewards, watch-and-get, and the offers that count videos towards a permanent grant.
// Every price is gold, gems or videos of the ads network. A charge and what it pays for are
// saved in one batch.
public sealed partial class Main
{
    // ---- settings (the first-run counters are in Main.cs) ----

    /// <summary>Videos per 50-gem reward (store item 1).</summary>
    public int _50Gems = 2;

    /// <summary>Gems of the free-gems reward; the free-gems button sets it.</summary>
    public int gemsRew = 10;

    /// <summary>Videos each offer needs: unlock everything, all vehicles, no ads, all levels.</summary>
    public int everythingadsCounter = 5, allBusesadsCounter = 3, removeadsadCounter = NoAdsOffer.removeadsadCounter, leveladsCounter = 3;

    /// <summary>The menu gift: 0 gold, 1 gems.</summary>
    public int giftIndex;

    // ---- reward context of the pending video ----

    public int videoBtnIndex, currentRewardCount;

    /// <summary>The last free button asked for gems instead of gold.</summary>
    public bool isGemsReward;

    // ---- scene references ----

    /// <summary>The store of the top bar's plus, and the one of the main panel's STORE button.</summary>
    public GameObject? storepanell, storePanel, watchGetPanel;

    public Button? plusbtnTopbar;

    /// <summary>The scrollbar over the store's sections; the four tab buttons (child 0 normal, child 1 highlighted).</summary>
    public Slider? sc;

    public GameObject?[] slideBtns = new GameObject?[4];

    /// <summary>Counter text of store items 0–6; its parent is the item's button, whose third child is the done marker.</summary>
    public Text?[] vidprices = new Text?[7];

    public Text? vid8000price;

    /// <summary>Counter texts of the offers: unlock everything, all vehicles, no ads, all levels.</summary>
    public Text?[] unlockEveryThing = [], _AllBusesStoreText = [], allAds = [], allLevels = [];

    /// <summary>The garage's all-vehicles offer.</summary>
    public GameObject? unlockAllJeepsBtnObj;

    // ---- texts ----

    public const int ExchangeGold = 1000, ExchangeGems = 20;
    public const int GoldPack = 1000, GoldPack2 = 2000, GoldPack2Videos = 2, GemPack = 25, FreeGold = 500;

    public const string AdsRemovedText = "CONGRATULATIONS YOUR ADS REMOVED!!";
    public const string AllBusesText = "CONGRATULATIONS ALL BUSES UNLOCKED!!";
    public const string AllLevelModeText = "CONGRATULATIONS ALL LEVEL UNLOCKED MODE UNLOCKED!!";
    public const string EverythingText = "CONGRATULATIONS ALL EVERYTHINGS UNLOCKED!!";
    public const string AllTarvosText = "CONGRATULATIONS ALL TARVOS UNLOCKED!!";
    public const string AllAdsText = "CONGRATULATIONS ALL ADS REMOVED!!";
    public const string AllLevelsText = "CONGRATULATIONS ALL LEVELS UNLOCKED!!";

    public static string GemRewardText(int n) => "BY WATCHING VIDEO YOU HAVE REWARDED " + Num(n) + " GEMS!!";

    public static string GoldRewardText(int n) => "BY WATCHING VIDEO YOU HAVE REWARDED " + Num(n) + " GOLD!!";

    /// <summary>Where a store video was asked for: what its completion pays is decided then.</summary>
    private enum StoreOrigin { None, Store, ModeChoice }

    private StoreOrigin storeOrigin;

    /// <summary>The top-bar store hid <see cref="currentPanel"/> and brings it back on close.</summary>
    private bool storeHidPanel;

    // ---- the top-bar store and the STORE panel ----

    public void storebtnclick()
    {
        Guard.Run(() =>
        {
            if (DailyCalendarOpen || IsActive(storepanell)) return;
            Show(storepanell);
            if (plusbtnTopbar is not null) plusbtnTopbar.interactable = false;
            if (FirstActive(mainPanel, levelPanel, carPanel) is { } open) currentPanel = open;
            storeHidPanel = IsActive(currentPanel);
            Hide(currentPanel);
        }, nameof(storebtnclick));
        Guard.Run(() =>
        {
            ShowSmallBannerMain();
            Ads?.HideSmallBannerTM();
        }, "storebtnclickAds");
    }

    /// <summary>Only a panel the store hid comes back: a panel remembered from earlier stays closed.</summary>
    public void backonstorebtnclick() => Guard.Run(() =>
    {
        Hide(storepanell);
        if (plusbtnTopbar is not null) plusbtnTopbar.interactable = true;
        if (storeHidPanel) Show(currentPanel);
        storeHidPanel = false;
        if (LevelChoiceShown) showBRAd();
    }, nameof(backonstorebtnclick));

    public void OPEN_store() => Guard.Run(() => Show(storePanel), nameof(OPEN_store));

    public void close_store() => Guard.Run(() => Hide(storePanel), nameof(close_store));

    /// <summary>The daily calendar's panel is up: the top-bar store stays closed under it.</summary>
    private static bool DailyCalendarOpen =>
        Rewards.DailyRewardReward.instance is { } c && c && IsActive(c.dailyrewardPanel);

    private static GameObject? FirstActive(params GameObject?[] panels) => panels.FirstOrDefault(IsActive);

    // ---- tabs ----

    public static readonly float[] TabPositions = [0f, 0.15f, 0.6f, 1f];

    public void SlideBtnClicked(int tab) => Guard.Run(() =>
    {
        if (tab < 0 || tab >= TabPositions.Length) return;
        if (sc is not null) sc.value = TabPositions[tab];
        OnSliderChange();
    }, nameof(SlideBtnClicked));

    public void OnSliderChange() => Guard.Run(() =>
    {
        if (sc is null) return;
        ActivateClicked(TabAt(sc.value));
    }, nameof(OnSliderChange));

    public static int TabAt(float v) => v <= 0.1f ? 0 : v <= 0.5f ? 1 : v <= 0.8f ? 2 : 3;

    public void ActivateClicked(int tab) => Guard.Run(() =>
    {
        for (var i = 0; i < slideBtns.Length; i++)
        {
            if (slideBtns[i] is not { } b || b.transform.childCount < 2) continue;
            b.transform.GetChild(0).gameObject.SetActive(i != tab);
            b.transform.GetChild(1).gameObject.SetActive(i == tab);
        }
    }, nameof(ActivateClicked));

    // ---- exchange ----

    public void PurchaseGemsWithGold() => Guard.Run(() =>
    {
        if (!Exchange(SaveKeys.Coins, ExchangeGold, SaveKeys.Daimonds, ExchangeGems, no_coinPanel)) return;
        Notice(Num(ExchangeGems) + " GEMS", "Gem", 0, ExchangeGems);
    }, nameof(PurchaseGemsWithGold));

    public void PurchasGoldWithGems() => Guard.Run(() =>
    {
        if (!Exchange(SaveKeys.Daimonds, ExchangeGems, SaveKeys.Coins, ExchangeGold, no_diamondPanel)) return;
        Notice(Num(ExchangeGold) + " GOLD", "Gold", ExchangeGold, 0);
    }, nameof(PurchasGoldWithGems));

    /// <summary>Charge and payment in one commit; short of the price, the not-enough panel once and nothing charged.</summary>
    private bool Exchange(string fromKey, int price, string toKey, int amount, GameObject? notEnough)
    {
        var paid = false;
        SaveStore.Batch(() =>
        {
            paid = SaveStore.TrySpend(fromKey, price);
            if (paid) SaveStore.AddInt(toKey, amount);
        });
        RefreshCurrencies();
        if (paid || IsActive(notEnough)) return paid;
        Show(notEnough);
        ShowLargebanner();
        return false;
    }

    // ---- store video items ----

    public void StoreItemRewardVideoBtnClicked(int item) => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (SaveStore.GetInt(SaveKeys.RemainingVideos(item)) <= 0 || StoreItemHeld(item)) return;
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        videoBtnIndex = item;
        storeOrigin = StoreOriginNow();
        RequestVideo(REWARDVIDEOWATHCFOR.storeRewards);
    }, nameof(StoreItemRewardVideoBtnClicked));

    // The garage and the STORE panel come first, then the mode choice; the top-bar store last,
    // since it may stand over the mode choice.
    private StoreOrigin StoreOriginNow() =>
        IsActive(storePanel) || IsActive(carPanel) ? StoreOrigin.Store
        : IsActive(submodepannel) ? StoreOrigin.ModeChoice
        : IsActive(storepanell) ? StoreOrigin.Store
        : StoreOrigin.None;

    public void StoreRewards() => Guard.Run(() =>
    {
        var origin = storeOrigin;
        storeOrigin = StoreOrigin.None;
        if (origin == StoreOrigin.Store) AdvanceStoreItem(videoBtnIndex);
        else if (origin == StoreOrigin.ModeChoice)
        {
            rewardDaimonds(10);
            Hide(no_diamondPanel);
        }
    }, nameof(StoreRewards));

    private void AdvanceStoreItem(int item)
    {
        var key = SaveKeys.RemainingVideos(item);
        var count = SaveStore.GetInt(key) - 1;
        if (count > 0)
        {
            SaveStore.SetInt(key, count);
            WriteStoreItemText(item);
            return;
        }
        switch (item)
        {
            case 0: PayGemsItem(key, 20, 1, hideNotEnough: true); break;
            case 1: PayGemsItem(key, 50, _50Gems, hideNotEnough: false); break;
            case 2:
                SaveStore.Batch(() =>
                {
                    SaveStore.SetInt(key, 0);
                    rewardRemoveAds();
                });
                ShowDoneMarker(item);
                Notice(AdsRemovedText, "Ads");
                break;
            case 3:
                SaveStore.Batch(() =>
                {
                    SaveStore.SetInt(key, 0);
                    UnlockAllBuses();
                });
                ShowDoneMarker(item);
                Notice(AllBusesText, "AllBuses");
                break;
            case 4:
                SaveStore.Batch(() =>
                {
                    SaveStore.SetInt(key, 0);
                    rewardUnlockLevels();
                });
                ShowDoneMarker(item);
                Notice(AllLevelModeText, "LevelUnlocked");
                break;
            case 5: PayGemsItem(key, 10, 1, hideNotEnough: true); break;
            case 6:
                if (ItemButton(6)?.GetComponent<Button>() is { } b) b.interactable = false;
                Notice(AllBusesText, "AllBuses");
                SaveStore.Batch(() =>
                {
                    SaveStore.SetInt(key, 0);
                    UnlockAllBuses();
                });
                ShowDoneMarker(item);
                break;
            default:
                SaveStore.SetInt(key, 0);
                break;
        }
        WriteStoreItemText(item);
        RefreshStoreDone();
    }

    private void PayGemsItem(string key, int gems, int countAfter, bool hideNotEnough)
    {
        SaveStore.Batch(() =>
        {
            SaveStore.AddInt(SaveKeys.Daimonds, gems);
            SaveStore.SetInt(key, countAfter);
        });
        if (hideNotEnough) Hide(no_diamondPanel);
        RefreshCurrencies();
        Notice(GemRewardText(gems), "Gem", 0, gems);
    }

    /// <summary>Videos each item's counter text counts up to; items 0 and 5 have no counter.</summary>
    private int StoreItemSetting(int item) => item switch
    {
        1 => _50Gems,
        2 => _RemoveAds,
        3 => _AllBusesStore,
        4 => unlockCityMode,
        6 => _AllBusesGarrage,
        _ => 0,
    };

    private void WriteStoreItemText(int item)
    {
        var setting = StoreItemSetting(item);
        if (setting <= 0 || item >= vidprices.Length) return;
        var count = SaveStore.GetInt(SaveKeys.RemainingVideos(item));
        // A grant already held reads as complete.
        if (StoreItemHeld(item)) count = 0;
        SetText(vidprices[item], Num(setting - count) + "/" + Num(setting));
    }

    /// <summary>What an item grants is already the player's: no ads for item 2, every vehicle for items 3 and 6.</summary>
    private bool StoreItemHeld(int item) => item switch
    {
        2 => AdsRemoved,
        3 or 6 => AllVehiclesOwned,
        _ => false,
    };

    private static bool AdsRemoved => SaveStore.GetInt(SaveKeys.ADSUNLOCK) == 1;

    private bool AllVehiclesOwned
    {
        get
        {
            for (var i = 0; i < Math.Max(cars.Length, VehicleCount); i++)
                if (SaveStore.GetInt(SaveKeys.Player(i)) != 1) return false;
            return true;
        }
    }

    private GameObject? ItemButton(int item) =>
        item < vidprices.Length && vidprices[item]?.transform.parent is { } p ? p.gameObject : null;

    private void ShowDoneMarker(int item)
    {
        if (ItemButton(item) is { } b && b.transform.childCount > 2) b.transform.GetChild(2).gameObject.SetActive(true);
    }

    /// <summary>The refresh's store counters: the 2000-gold pack, items 0 and 1 restarted, the done markers.</summary>
    public void RefreshStoreCounters()
    {
        SetText(vid8000price, Num(_2000Coins - SaveStore.GetInt(SaveKeys.vid8000)) + "/" + Num(_2000Coins));
        for (var i = 0; i < vidprices.Length; i++)
        {
            var c = SaveStore.GetInt(SaveKeys.RemainingVideos(i));
            if (c == 0 && i == 0) SaveStore.SetInt(SaveKeys.RemainingVideos(0), 1);
            if (c == 0 && i == 1) SaveStore.SetInt(SaveKeys.RemainingVideos(1), 2);
            WriteStoreItemText(i);
        }
        RefreshStoreDone();
    }

    private void RefreshStoreDone()
    {
        foreach (var i in new[] { 2, 3, 4, 6 })
        {
            var done = SaveStore.GetInt(SaveKeys.RemainingVideos(i)) <= 0 && (i != 6 || SaveStore.HasKey(SaveKeys.RemainingVideos(6)))
                || StoreItemHeld(i);
            if (!done) continue;
            ShowDoneMarker(i);
            if (i == 6 && ItemButton(6)?.GetComponent<Button>() is { } b) b.interactable = false;
        }
    }

    // ---- gold packs ----

    public void watchvideovid5000btnclick() => GoldPackRequest(REWARDVIDEOWATHCFOR._5000Gold, nameof(watchvideovid5000btnclick));

    public void watchvideovid8000btnclick() => GoldPackRequest(REWARDVIDEOWATHCFOR._8000Gold, nameof(watchvideovid8000btnclick));

    private void GoldPackRequest(REWARDVIDEOWATHCFOR purpose, string name) => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        RequestVideo(purpose);
    }, name);

    /// <summary>The 1000-gold pack pays what it announces, wherever its button was.</summary>
    public void video5000reward() => Guard.Run(() =>
    {
        PayGold(GoldPack);
        Hide(no_coinPanel);
        Notice(GoldRewardText(GoldPack), "Gold", GoldPack, 0);
    }, nameof(video5000reward));

    /// <summary>Pays on every second video; a counter at 0 or below (an older save) pays at once.</summary>
    public void video8000reward() => Guard.Run(() =>
    {
        var left = SaveStore.GetInt(SaveKeys.vid8000) - 1;
        if (left <= 0)
        {
            SaveStore.Batch(() =>
            {
                PayGold(GoldPack2);
                SaveStore.SetInt(SaveKeys.vid8000, GoldPack2Videos);
            });
            Notice(GoldRewardText(GoldPack2), "Gold", GoldPack2, 0);
        }
        else SaveStore.SetInt(SaveKeys.vid8000, left);
        SetText(vid8000price, Num(_2000Coins - SaveStore.GetInt(SaveKeys.vid8000)) + "/" + Num(_2000Coins));
    }, nameof(video8000reward));

    // ---- gem pack ----

    public void WatchVideoAddCoinsPack() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        RequestVideo(REWARDVIDEOWATHCFOR.coinspackvideo);
    }, nameof(WatchVideoAddCoinsPack));

    public void dailywatchvideobtnclick() => Guard.Run(() =>
    {
        if (!Online) return;
        DisableSelectedBtn();
        RequestVideo(REWARDVIDEOWATHCFOR.coinspackvideo);
    }, nameof(dailywatchvideobtnclick));

    /// <summary>The gem pack's 25 gems, without a notice.</summary>
    public void rewardDaimonds() => rewardDaimonds(GemPack);

    public void rewardDaimonds(int gems) => Guard.Run(() =>
    {
        SaveStore.AddInt(SaveKeys.Daimonds, gems);
        RefreshCurrencies();
    }, nameof(rewardDaimonds));

    // ---- free rewards ----

    public void freecoinsmainmenu() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        isGemsReward = false;
        ConfirmVideo(REWARDVIDEOWATHCFOR.freecoinscheck);
    }, nameof(freecoinsmainmenu));

    public void freeGemsMainMenu(int gems) => Guard.Run(() =>
    {
        DisableSelectedBtn();
        gemsRew = gems;
        isGemsReward = true;
        ConfirmVideo(REWARDVIDEOWATHCFOR.freecoinscheck);
    }, nameof(freeGemsMainMenu));

    /// <summary>The free button's reward: the gems it asked for, or the gold.</summary>
    public void rewardcoins(int gold) => Guard.Run(() =>
    {
        if (isGemsReward)
        {
            rewardDaimonds(gemsRew);
            Notice(GemRewardText(gemsRew), "Gem", 0, gemsRew);
            return;
        }
        PayGold(gold);
        Notice(GoldRewardText(gold), "Gold", gold, 0);
    }, nameof(rewardcoins));

    private void PayGold(int gold)
    {
        SaveStore.AddInt(SaveKeys.Coins, gold);
        RefreshCurrencies();
    }

    /// <summary>The confirmed form: the purpose set now, the confirmation's watch control starts the video.</summary>
    private static void ConfirmVideo(REWARDVIDEOWATHCFOR purpose)
    {
        if (Ads is { } ads) ads.rewardVideoFor = purpose;
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowVideoConfirmationPanel();
    }

    // ---- watch and get ----

    public void watchGetBtnClick(bool open) => Guard.Run(() =>
    {
        SetShown(mainPanel, !open);
        SetShown(watchGetPanel, open);
        if (!open) Hide(carPanel);
    }, nameof(watchGetBtnClick));

    public void watchAdForReward(int choice) => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        currentRewardCount = choice;
        ConfirmVideo(REWARDVIDEOWATHCFOR.watchGetReward);
    }, nameof(watchAdForReward));

    /// <summary>The watch-and-get tiers: 1 gold, 2 gems, 3 both.</summary>
    public static (int gold, int gems) WatchGetTier(int choice) => choice switch
    {
        3 => (500, 10),
        2 => (0, 20),
        1 => (100, 0),
        _ => (0, 0),
    };

    public void rewardWatchGet() => Guard.Run(() =>
    {
        var (gold, gems) = WatchGetTier(currentRewardCount);
        SaveStore.Batch(() =>
        {
            SaveStore.AddInt(SaveKeys.Coins, gold);
            SaveStore.AddInt(SaveKeys.Daimonds, gems);
        });
        RefreshCurrencies();
        if (gold > 0 && gems > 0) Notice(GoldRewardText(gold), "GemAndGold", gold, gems);
        else if (gems > 0) Notice(GemRewardText(gems), "Gem", 0, gems);
        else if (gold > 0) Notice(GoldRewardText(gold), "Gold", gold, 0);
    }, nameof(rewardWatchGet));

    // ---- gift and plain additions ----

    public void GiveGift() => Guard.Run(() =>
    {
        if (giftIndex == 1) AddGems(15);
        else if (giftIndex == 0) AddCoins(100);
    }, nameof(GiveGift));

    public void AddCoins(int gold) => Guard.Run(() =>
    {
        PayGold(gold);
        Notice(GoldRewardText(gold), "Gold", gold, 0);
    }, nameof(AddCoins));

    public void AddGems(int gems) => Guard.Run(() =>
    {
        rewardDaimonds(gems);
        Notice(GemRewardText(gems), "Gem", 0, gems);
    }, nameof(AddGems));

    // ---- video-count offers ----

    private enum Offer { Everything, AllVehicles, NoAds, AllLevels }

    public void WatchAdForUnlockEverythingBtn() => OfferRequest(Offer.Everything, nameof(WatchAdForUnlockEverythingBtn));

    public void WatchVideoForUnlockAllBussesBtn() => OfferRequest(Offer.AllVehicles, nameof(WatchVideoForUnlockAllBussesBtn));

    public void WatchVideoForUnlockAllAdsBtn() => OfferRequest(Offer.NoAds, nameof(WatchVideoForUnlockAllAdsBtn));

    public void WatchVideoForUnlockAllLevelsBtn() => OfferRequest(Offer.AllLevels, nameof(WatchVideoForUnlockAllLevelsBtn));

    public void WatchAdForUnlockEverything() => OfferCompleted(Offer.Everything, nameof(WatchAdForUnlockEverything));

    public void WatchAdForAllBuses() => OfferCompleted(Offer.AllVehicles, nameof(WatchAdForAllBuses));

    public void WatchAdForAllAds() => OfferCompleted(Offer.NoAds, nameof(WatchAdForAllAds));

    public void WatchAdForAllLevels() => OfferCompleted(Offer.AllLevels, nameof(WatchAdForAllLevels));

    private (string key, int needed, REWARDVIDEOWATHCFOR purpose, Text?[] texts) OfferOf(Offer offer) => offer switch
    {
        Offer.Everything => (SaveKeys.EveryTHing, everythingadsCounter, REWARDVIDEOWATHCFOR.unlockEveryThing, unlockEveryThing),
        Offer.AllVehicles => (SaveKeys.alltarvos, allBusesadsCounter, REWARDVIDEOWATHCFOR.allTarvosGarage, _AllBusesStoreText),
        Offer.NoAds => (SaveKeys.allAds, removeadsadCounter, REWARDVIDEOWATHCFOR.allAds, allAds),
        _ => (SaveKeys.allLevels, leveladsCounter, REWARDVIDEOWATHCFOR.allLevels, allLevels),
    };

    /// <summary>An offer whose grant the player already holds takes no more videos.</summary>
    private bool OfferHeld(Offer offer) => offer switch
    {
        Offer.NoAds => AdsRemoved,
        Offer.AllVehicles => AllVehiclesOwned,
        _ => false,
    };

    private void OfferRequest(Offer offer, string name) => Guard.Run(() =>
    {
        DisableSelectedBtn();
        var (key, needed, purpose, _) = OfferOf(offer);
        if (SaveStore.GetInt(key) >= needed || OfferHeld(offer)) return;
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        RequestVideo(purpose);
    }, name);

    private void OfferCompleted(Offer offer, string name) => Guard.Run(() =>
    {
        var (key, needed, _, _) = OfferOf(offer);
        var before = SaveStore.GetInt(key);
        var watched = Saturating.Add(before, 1);
        var granted = before < needed && watched >= needed;
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(key, watched);
            if (!granted) return;
            switch (offer)
            {
                case Offer.Everything: rewardEverything(); break;
                case Offer.AllVehicles: rewardUnlockVehicles(); break;
                case Offer.NoAds: rewardRemoveAds(); break;
                default: rewardUnlockLevels(); break;
            }
        });
        if (granted)
        {
            switch (offer)
            {
                case Offer.Everything: Notice(EverythingText, "LevelUnlocked"); break;
                case Offer.AllVehicles:
                    Notice(AllTarvosText, "AllBuses");
                    Hide(unlockAllJeepsBtnObj);
                    break;
                case Offer.NoAds: Notice(AllAdsText, "LevelUnlocked"); break;
                default: Notice(AllLevelsText, "LevelUnlocked"); break;
            }
        }
        WriteOfferTexts();
        for (var i = 0; i < vidprices.Length; i++) WriteStoreItemText(i);
        RefreshStoreDone();
        RefreshCurrencies();
    }, name);

    /// <summary>Each offer's texts read videos watched out of needed; a grant already held reads as complete.</summary>
    private void WriteOfferTexts()
    {
        foreach (var offer in Enum.GetValues<Offer>())
        {
            var (key, needed, _, texts) = OfferOf(offer);
            var watched = OfferHeld(offer) ? Math.Max(needed, SaveStore.GetInt(key)) : SaveStore.GetInt(key);
            foreach (var t in texts)
            {
                SetText(t, Num(watched) + "/" + Num(needed));
                // Like the store items, an offer's button may carry a done marker as its third child.
                if (t?.transform.parent is { childCount: > 2 } button) button.GetChild(2).gameObject.SetActive(watched >= needed);
            }
        }
    }

    /// <summary>The refresh's offer part: the counter texts, and the garage offer gone once spent.</summary>
    private void RefreshOffers()
    {
        WriteOfferTexts();
        if (SaveStore.GetInt(SaveKeys.alltarvos) >= allBusesadsCounter || AllVehiclesOwned) Hide(unlockAllJeepsBtnObj);
    }

    // ---- permanent grants ----

    /// <summary>Every banner comes down at once, those of the top corners too, and none shows again.</summary>
    public void rewardRemoveAds()
    {
        Guard.Run(HideAllBannersMain, nameof(HideAllBannersMain));
        Guard.Run(() => SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.ADSUNLOCK, 1);
            if (SaveStore.GetInt(SaveKeys.ULBus) == 1) SaveStore.SetInt(SaveKeys.specialoffer, 1);
        }), nameof(rewardRemoveAds));
        Guard.Run(() =>
        {
            if (Ads is not { } ads) return;
            ads.HideSmallOnRemoveAd();
            ads.HideSmallOnRemoveAdTM();
            ads.HideSmallOnRemoveAdLevels();
            ads.HideSmallOnRemoveAdTL();
            ads.HideLargeOnRemoveAd();
        }, "rewardRemoveAdsBanners");
    }

    public void rewardUnlockVehicles() => Guard.Run(() =>
    {
        SaveStore.Batch(() =>
        {
            for (var i = 1; i < Math.Max(cars.Length, VehicleCount); i++) SaveStore.SetInt(SaveKeys.Player(i), 1);
            SaveStore.SetInt(SaveKeys.ULBus, 1);
            if (SaveStore.GetInt(SaveKeys.ADSUNLOCK) == 1) SaveStore.SetInt(SaveKeys.specialoffer, 1);
        });
        Hide(purchaseBtn);
        Hide(purchasebtnvideoad);
        Show(selectBtn);
        unlockCar();
    }, nameof(rewardUnlockVehicles));

    /// <summary>Every level open: progress is raised to the last level and never lowered, and the tricky mode opens for good.</summary>
    public void rewardUnlockLevels() => Guard.Run(() =>
    {
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.levelunlock, 1);
            RaiseTo(SaveKeys.LevelPlayedMode1, totalLevelmode1 - 1);
            RaiseTo(SaveKeys.LevelPlayedMode2, totalLevelmode2 - 1);
            RaiseTo(SaveKeys.LevelPlayedTrickyMode, totallevelTrickyModemode - 1);
            SaveStore.SetInt(SaveKeys.TrickyModeUnlocked, 1);
        });
        Hide(citymodelockbtn);
        Hide(trickyModelockbtn);
        foreach (var l in locksmode1) Hide(l);
        foreach (var l in locksmode2) Hide(l);
        foreach (var l in lockTrickyMode) Hide(l);
        foreach (var l in LevelsMode1) ShowWithFirstChild(l);
        foreach (var l in LevelsMode2) ShowWithFirstChild(l);
        foreach (var l in LevelsTrickyMode.Take(totallevelTrickyModemode)) ShowWithFirstChild(l);
        activeCurrentLevelAnim();
        AfterTime();
    }, nameof(rewardUnlockLevels));

    private static void RaiseTo(string key, int value)
    {
        if (SaveStore.GetInt(key) < value) SaveStore.SetInt(key, value);
    }

    public void rewardEverything() => Guard.Run(() =>
    {
        SaveStore.Batch(() =>
        {
            rewardRemoveAds();
            rewardUnlockVehicles();
            rewardUnlockLevels();
            SaveStore.SetInt(SaveKeys.specialoffer, 1);
        });
    }, nameof(rewardEverything));

    /// <summary>No control calls it: the special offer's grants, then back to the main panel.</summary>
    public void rewardSpecialOffer() => Guard.Run(() =>
    {
        rewardEverything();
        Show(mainPanel);
        Show(coinsPanel);
    }, nameof(rewardSpecialOffer));

    // ---- back to the main panel ----

    public void backonwatchVideo() => Guard.Run(() =>
    {
        specialoffer_close();
        if (Ads is not null) ShowSmallBannerMain();
    }, nameof(backonwatchVideo));

    /// <summary>For a video whose completion nothing is defined for: it plays and grants nothing.</summary>
    public void ShowAdsForUnlockAllModes() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        RequestVideo(REWARDVIDEOWATHCFOR.unclokAllModes);
    }, nameof(ShowAdsForUnlockAllModes));

    // ---- helpers ----

    private static void Notice(string text, string type, int gold, int gems)
    {
        if (DiscalimerManager.instance is { } notices && notices) notices.ShowAcknoledgePanel(text, type, 0, gold, gems);
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
