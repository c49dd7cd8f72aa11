using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// The customization panel of the garage: rims, mirror colour, flag and horn of an owned vehicle,
// each tile applied on the model and saved under the vehicle's keys. Rims, colours and horns are
// free; the flags are unlocked, for every vehicle at once, by one video.
public sealed partial class Main
{
    public const int RimsTab = 0, MirrorsTab = 1, FlagTab = 2, HornTab = 3;

    public static readonly string[] CustomizeTabLabels = ["RIMS", "MIRRORS", "FLAG", "HORN"];

    public static readonly Color TileBaseColor = Color.FromBytes(174, 174, 174, 130);
    public static readonly Color TileSelectedColor = Color.FromBytes(255, 255, 255, 255);

    public GameObject? customizePanel, customizeBtn, unlockFlagsBtn;

    /// <summary>The four tab buttons' images, in the order of <see cref="CustomizeTabLabels"/>.</summary>
    public Image?[] customizeTabs = new Image?[4];

    /// <summary>Each tab's page of option tiles.</summary>
    public GameObject?[] customizePages = new GameObject?[4];

    /// <summary>The option tiles' images per tab.</summary>
    public Image?[] rimTiles = [], mirrorTiles = [], flagTiles = [], hornTiles = [];

    public CustomizeView? customizeView;

    /// <summary>The tab shown while the panel is open.</summary>
    public int customizeTab;

    /// <summary>The flag last tried on while flags are locked (none yet: -1): the unlock saves it, or flag 0.</summary>
    public int pendingFlag = NoFlagTried;

    private const int NoFlagTried = -1;

    /// <summary>The vehicle the flag unlock was asked for.</summary>
    private int flagUnlockVehicle;

    // ---- the menu's operations for the customization buttons ----

    public void changeBaseColor(Image image) => Guard.Run(() => image.color = TileBaseColor, nameof(changeBaseColor));

    public void changeSelectedColor(Image image) => Guard.Run(() => image.color = TileSelectedColor, nameof(changeSelectedColor));

    /// <summary>Opens the garage, as PLAY does.</summary>
    public void CustomizeBusBtnClicked() => Play();

    public void CustomizationPanel(bool shown) { }

    // ---- the panel ----

    private GameObject? Car(int vehicle) => vehicle >= 0 && vehicle < cars.Length ? cars[vehicle] : null;

    private BusSpicsController? ShownSpics => Car(carIndex)?.GetComponent<BusSpicsController>();

    private bool ShownOwned => SaveStore.GetInt(SaveKeys.Player(carIndex)) == 1;

    /// <summary>CUSTOMIZE: for an owned vehicle, the panel on its first tab in place of the garage.</summary>
    public void OpenCustomization() => Guard.Run(() =>
    {
        if (!ShownOwned || customizePanel is null) return;
        Hide(carPanel);
        Show(customizePanel);
        // Nothing is tried on yet: while flags are locked no flag tile is marked.
        pendingFlag = NoFlagTried;
        ShowCustomizeTab(RimsTab);
    }, nameof(OpenCustomization));

    /// <summary>Back from the panel: the vehicle shows its saved choices again and the garage returns.</summary>
    public void CloseCustomization() => Guard.Run(() =>
    {
        Hide(customizePanel);
        Show(carPanel);
        ShownSpics?.ResetBus();
        customizeView?.Release();
    }, nameof(CloseCustomization));

    public void ShowCustomizeTab(int tab) => Guard.Run(() =>
    {
        if (tab < 0 || tab >= customizePages.Length) return;
        customizeTab = tab;
        for (var i = 0; i < customizePages.Length; i++)
        {
            SetShown(customizePages[i], i == tab);
            if (i < customizeTabs.Length && customizeTabs[i] is { } image)
            {
                if (i == tab) changeSelectedColor(image);
                else changeBaseColor(image);
            }
        }
        SetShown(unlockFlagsBtn, tab == FlagTab && !FlagsUnlocked);
        MarkTiles();
        customizeView?.Focus(Car(carIndex), (CustomizeView.Part)tab);
        if (tab == HornTab) PlayShownHorn();
    }, nameof(ShowCustomizeTab));

    private static bool FlagsUnlocked => SaveStore.GetInt(SaveKeys.FlagUnlocked) != 0;

    /// <summary>A tile: applies option <paramref name="option"/> of the tab on the model and saves it (a locked flag is only tried on).</summary>
    public void SelectCustomizeOption(int tab, int option) => Guard.Run(() =>
    {
        if (!ShownOwned || ShownSpics is not { } spics) return;
        switch (tab)
        {
            case RimsTab:
                spics.SelectRims(option);
                Save(SaveKeys.PlayerSelectedRim(carIndex), spics.selectedRim, option);
                break;
            case MirrorsTab:
                spics.SelectMirror(option);
                Save(SaveKeys.PlayerSelectedMirror(carIndex), spics.selectedMirror, option);
                break;
            case FlagTab:
                if (FlagsUnlocked)
                {
                    spics.SelectFlag(option);
                    Save(SaveKeys.PlayerSelectedFlag(carIndex), spics.selectedFlag, option);
                }
                else
                {
                    spics.SelectFlag(option, true);
                    if (spics.selectedFlag == option) pendingFlag = option;
                }
                break;
            case HornTab:
                spics.SelectHorn(option);
                Save(SaveKeys.PlayerSelectedHorn(carIndex), spics.selectedHorn, option);
                spics.PlayHorn(spics.selectedHorn);
                break;
        }
        MarkTiles();
    }, nameof(SelectCustomizeOption));

    /// <summary>Only a choice the model took is saved: an option it could not show leaves the saved one.</summary>
    private static void Save(string key, int applied, int option)
    {
        if (applied == option) SaveStore.SetInt(key, option);
    }

    /// <summary>The tiles of the applied options in the selected colour, the others in the base colour.</summary>
    private void MarkTiles()
    {
        if (ShownSpics is not { } spics) return;
        Mark(rimTiles, spics.selectedRim);
        Mark(mirrorTiles, spics.selectedMirror);
        Mark(flagTiles, FlagsUnlocked ? SaveStore.GetInt(SaveKeys.PlayerSelectedFlag(carIndex)) : pendingFlag);
        Mark(hornTiles, spics.selectedHorn);
    }

    private void Mark(Image?[] tiles, int selected)
    {
        for (var i = 0; i < tiles.Length; i++)
            if (tiles[i] is { } image)
            {
                if (i == selected) changeSelectedColor(image);
                else changeBaseColor(image);
            }
    }

    /// <summary>The horn action in the garage, and the HORN tab: the shown vehicle's chosen horn.</summary>
    public void PlayShownHorn() => Guard.Run(() =>
    {
        if (!IsActive(carPanel) && !IsActive(customizePanel)) return;
        if (ShownSpics is { } spics) spics.PlayHorn(spics.selectedHorn);
    }, nameof(PlayShownHorn));

    // ---- unlocking the flags ----

    /// <summary>UNLOCK FLAGS: one video, asked for through the video confirmation.</summary>
    public void UnlockFlagsBtnClicked() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        flagUnlockVehicle = carIndex;
        ConfirmVideo(REWARDVIDEOWATHCFOR.busCustomization);
    }, nameof(UnlockFlagsBtnClicked));

    /// <summary>The unlock video's completion: flags are on for every vehicle, and the flag tried on is saved.</summary>
    public void FlagsUnlockedReward() => Guard.Run(() =>
    {
        var vehicle = flagUnlockVehicle;
        var flag = Math.Max(0, pendingFlag);
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.FlagUnlocked, 1);
            SaveStore.SetInt(SaveKeys.PlayerSelectedFlag(vehicle), flag);
        });
        // Every model shows its flag now, not only the one on show.
        foreach (var car in cars) car?.GetComponent<BusSpicsController>()?.ResetBus();
        Hide(unlockFlagsBtn);
        MarkTiles();
        CloseVideoConfirmation();
        Notice(FlagsUnlockedText, "genral", 0, 0);
    }, nameof(FlagsUnlockedReward));

    public const string FlagsUnlockedText = "FLAGS UNLOCKED!";
}
