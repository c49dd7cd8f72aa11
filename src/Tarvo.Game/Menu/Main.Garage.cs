using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// The garage (carPanel): one vehicle on show with its four bars, bought with gold or gems or
// unlocked by a video, and confirmed as the selection the levels drive.
public sealed partial class Main
{
    /// <summary>Price of each vehicle; 2 and 4 cost gems, the others gold.</summary>
    public static readonly int[] carPrices = [0, 2000, 50, 4000, 80];

    /// <summary>The garage always has these five vehicles: the grants and video counters cover 0–4.</summary>
    public const int VehicleCount = 5;

    public const string GoldWord = "GOLD", GemsWord = "GEMS";

    /// <summary>The vehicle on show; the saved selection after start-up and after leaving the garage.</summary>
    public int carIndex;

    /// <summary>One model per vehicle.</summary>
    public GameObject?[] cars = [];

    /// <summary>One direct-selection button per vehicle; its first child marks the vehicle on show.</summary>
    public GameObject?[] carSelectionBtns = [];

    public GameObject? selectBtn, purchaseBtn, purchasebtnvideoad;
    public Text? carPriceTxt, wordtext;
    public Image? currenceyImage;
    public Sprite? goldSprite, gemsSprite;

    /// <summary>The bars: 0 speed, 1 grip, 2 suspension, 3 durability.</summary>
    public Image?[] allSpecs = new Image?[4];

    /// <summary>Per-vehicle bar values, 0 to 1.</summary>
    public float[] speeds = [], gribs = [], suspensions = [], durables = [];

    private const float ConfirmDelay = 0.01f;

    public static bool CostsGems(int vehicle) => vehicle == 2 || vehicle == 4;

    // ---- showing a vehicle ----

    public void activateCurrentCar() => Guard.Run(() =>
    {
        for (var i = 0; i < cars.Length; i++)
        {
            Hide(cars[i]);
            Hide(Marker(i));
        }
        Show(Marker(carIndex));
        Show(cars[carIndex]);
        unlockCar();
        checkSpecs();
    }, nameof(activateCurrentCar));

    private GameObject? Marker(int vehicle) =>
        vehicle < carSelectionBtns.Length && carSelectionBtns[vehicle] is { } b && b.transform.childCount > 0
            ? b.transform.GetChild(0).gameObject
            : null;

    public void unlockCar() => Guard.Run(() =>
    {
        var owned = SaveStore.GetInt(SaveKeys.Player(carIndex)) == 1;
        SetShown(At(Tutorialss, 11), owned);
        SetShown(selectBtn, owned);
        SetShown(customizeBtn, owned);
        SetShown(purchaseBtn, !owned);
        SetShown(purchasebtnvideoad, !owned);
        if (owned) return;
        if (Online && purchasebtnvideoad?.GetComponent<Button>() is { } video) video.interactable = true;
        showPrice();
    }, nameof(unlockCar));

    public void checkSpecs() => Guard.Run(() =>
    {
        SetFill(0, speeds);
        SetFill(1, gribs);
        SetFill(2, suspensions);
        SetFill(3, durables);
    }, nameof(checkSpecs));

    private void SetFill(int bar, float[] values)
    {
        if (allSpecs[bar] is { } image) image.fillAmount = values[carIndex];
    }

    public int _price() => Guard.Run(() => carIndex >= 0 && carIndex < carPrices.Length ? carPrices[carIndex] : 0, nameof(_price), 0);

    public void showPrice() => Guard.Run(() => SetText(carPriceTxt, _price()), nameof(showPrice));

    // ---- browsing ----

    public void nextCar(int vehicle) => Guard.Run(() =>
    {
        carIndex = vehicle;
        AfterBrowse();
    }, nameof(nextCar));

    public void nextCar() => Guard.Run(() =>
    {
        carIndex = carIndex < cars.Length - 1 ? carIndex + 1 : 0;
        AfterBrowse();
    }, nameof(nextCar));

    public void previousCar() => Guard.Run(() =>
    {
        carIndex = carIndex > 0 ? carIndex - 1 : cars.Length - 1;
        AfterBrowse();
    }, nameof(previousCar));

    private void AfterBrowse()
    {
        activateCurrentCar();
        var gems = CostsGems(carIndex);
        if (currenceyImage is not null) currenceyImage.sprite = gems ? gemsSprite : goldSprite;
        SetText(wordtext, gems ? GemsWord : GoldWord);
    }

    // ---- buying ----

    public void purchaseCar() => Guard.Run(() =>
    {
        var price = _price();
        var gems = CostsGems(carIndex);
        var balanceKey = gems ? SaveKeys.Daimonds : SaveKeys.Coins;
        // The price and the vehicle are one saved change: a kill between them charges nothing.
        var bought = false;
        SaveStore.Batch(() =>
        {
            bought = SaveStore.TrySpend(balanceKey, price);
            if (bought) SaveStore.SetInt(SaveKeys.Player(carIndex), 1);
        });
        if (bought)
        {
            SetText(gems ? daimonds : coins, SaveStore.GetInt(balanceKey));
            unlockCar();
            return;
        }
        var notEnough = gems ? no_diamondPanel : no_coinPanel;
        if (IsActive(notEnough)) return;
        Show(notEnough);
        ShowLargebanner();
    }, nameof(purchaseCar));

    public void HideNotEnoghtPanels() => Guard.Run(() =>
    {
        Hide(no_coinPanel);
        Hide(no_diamondPanel);
        HideLargebanner();
    }, nameof(HideNotEnoghtPanels));

    // ---- unlocking by video ----

    public void watchvideocarunlockbtnclick() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        RequestVideo(REWARDVIDEOWATHCFOR.carwatchvideo);
        ANALYTICS.Send(AnalyticsEvents.WatchVideoTarvo(carIndex + 1));
    }, nameof(watchvideocarunlockbtnclick));

    /// <summary>One video owns the vehicle on show; its counter is kept but never read.</summary>
    public void carwatchvideoreward() => Guard.Run(() =>
    {
        var counter = carIndex switch
        {
            1 => SaveKeys.busa,
            2 => SaveKeys.busb,
            3 => SaveKeys.busc,
            4 => SaveKeys.busd,
            _ => null,
        };
        if (counter is null) return;
        SaveStore.SetInt(counter, SaveStore.GetInt(counter) - 1);
        purchaseCarvideoad();
    }, nameof(carwatchvideoreward));

    public void purchaseCarvideoad() => Guard.Run(() =>
    {
        SaveStore.SetInt(SaveKeys.Player(carIndex), 1);
        unlockCar();
    }, nameof(purchaseCarvideoad));

    // ---- confirming and leaving ----

    public void selectCar() => Guard.Run(() =>
    {
        showBRAd();
        StartCoroutine(ShowAdModeWithLoading(1f));
        if (SaveStore.GetInt(SaveKeys.Tutorial) == 1)
        {
            Hide(At(Tutorialss, 5));
            Hide(At(Tutorialss, 4));
            Invoke(nameof(loadAdOnLoading), ConfirmDelay);
        }
        else
        {
            Hide(At(Tutorialss, 4));
            Show(At(Tutorialss, 5));
            loadAdOnLoading();
        }
        ANALYTICS.Send(AnalyticsEvents.SelectCar(carIndex + 1));
    }, nameof(selectCar));

    public void loadAdOnLoading() => Guard.Run(() =>
    {
        Show(submodepannel);
        Hide(carPanel);
        SaveStore.SetInt(SaveKeys.SelectedPlayer, carIndex);
        deactiveCarPanel();
        if (SaveStore.GetInt(SaveKeys.secondtime) == 0) SaveStore.SetInt(SaveKeys.secondtime, 1);
    }, nameof(loadAdOnLoading));

    /// <summary>Browsing without confirming is undone: the saved selection is on show again.</summary>
    public void backCarPanel() => Guard.Run(() =>
    {
        nextCar(SaveStore.GetInt(SaveKeys.SelectedPlayer, 0));
        Show(mainPanel);
        Hide(carPanel);
        ShowSmallBannerMain();
        Hide(purchasebtnvideoad);
    }, nameof(backCarPanel));

    public void deactiveCarPanel() => Guard.Run(() => Hide(carPanel), nameof(deactiveCarPanel));

    // ---- grants of the store and the rewards ----

    public void UnlockAllBuses() => Guard.Run(() =>
    {
        for (var i = 0; i < VehicleCount; i++) SaveStore.SetInt(SaveKeys.Player(i), 1);
        activateCurrentCar();
    }, nameof(UnlockAllBuses));

    /// <summary>Owns one vehicle; the garage is not refreshed.</summary>
    public void UnlockLastBus(int vehicle) => Guard.Run(() => SaveStore.SetInt(SaveKeys.Player(vehicle), 1), nameof(UnlockLastBus));

    /// <summary>Shows the model on show without touching the others.</summary>
    public void Enable_Selected_Bus() => Guard.Run(() => Show(cars[carIndex]), nameof(Enable_Selected_Bus));
}
