using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Menu;

// Driving licences: licence 1 is always owned, the others are earned in the training levels or
// unlocked here with one video each. Licences are numbered from 1; the selection is stored 0-based.
public sealed partial class Main
{
    public GameObject? licensePanel;

    /// <summary>One lock per licence, licence n at n − 1.</summary>
    public GameObject?[] licenseLocks = [];

    /// <summary>One tick per licence at its stored selection; the image on its parent is the licence's badge.</summary>
    public GameObject?[] licenseTick = [];

    public Image? selectedLicenseImage;

    /// <summary>One rank name per licence, in the order of <see cref="licenseTick"/>.</summary>
    public string[] rankNameStrings = [];

    public Text? rankNameText;

    /// <summary>The licence last clicked (1-based), or the stored selection after <see cref="applyLicenseInStart"/>.</summary>
    public int currentSelectedLicense;

    /// <summary>The licence panel was opened from the store: closing it shows the main panel.</summary>
    public bool clickedProfFromStore;

    public void showLicensePanel(bool open) => Guard.Run(() =>
    {
        if (clickedProfFromStore && !open) Show(mainPanel);
        SetShown(licensePanel, open);
        for (var n = 1; n <= licenseLocks.Length; n++) unlockLicense(n);
        selectedLicenseUI();
        ShowSmallBannerMain();
    }, nameof(showLicensePanel));

    public void unlockLicense(int licence) => Guard.Run(() =>
    {
        if (!SaveStore.HasKey(SaveKeys.License(1))) SaveStore.SetInt(SaveKeys.License(1), 1);
        SetShown(licenseLocks[licence - 1], SaveStore.GetInt(SaveKeys.License(licence)) != 1);
    }, nameof(unlockLicense));

    /// <summary>The selected licence's badge, rank name and tick; a selection outside the licences leaves them as they were.</summary>
    public void selectedLicenseUI() => Guard.Run(() =>
    {
        if (!SaveStore.HasKey(SaveKeys.SelectedLicense)) SaveStore.SetInt(SaveKeys.SelectedLicense, 0);
        var s = SaveStore.GetInt(SaveKeys.SelectedLicense);
        var badge = licenseTick[s]!.transform.parent!.GetComponent<Image>()!.sprite;
        var rank = rankNameStrings[s];
        if (selectedLicenseImage is not null) selectedLicenseImage.sprite = badge;
        SetText(rankNameText, rank);
        for (var i = 0; i < licenseTick.Length; i++) SetShown(licenseTick[i], i == s);
    }, nameof(selectedLicenseUI));

    public void licenseClicked(int licence) => Guard.Run(() =>
    {
        currentSelectedLicense = licence;
        if (SaveStore.GetInt(SaveKeys.License(licence)) == 1)
        {
            SaveStore.SetInt(SaveKeys.SelectedLicense, licence - 1);
            selectedLicenseUI();
            applyLicenseInStart();
        }
        else getLicenseByAd();
    }, nameof(licenseClicked));

    public void getLicenseByAd() => Guard.Run(() =>
    {
        DisableSelectedBtn();
        if (!Online)
        {
            ShowAdsNotAvailable();
            return;
        }
        ConfirmVideo(REWARDVIDEOWATHCFOR.licenseAd);
    }, nameof(getLicenseByAd));

    /// <summary>One video unlocks the clicked licence; it is not selected until clicked again.</summary>
    public void rewardLicenseAd() => Guard.Run(() =>
    {
        var licence = currentSelectedLicense;
        if (licence < 1 || licence > licenseLocks.Length) return;
        var watched = SaveStore.GetInt(SaveKeys.LicenseAds(licence)) + 1;
        SaveStore.Batch(() =>
        {
            SaveStore.SetInt(SaveKeys.LicenseAds(licence), watched);
            if (watched >= 1) SaveStore.SetInt(SaveKeys.License(licence), 1);
        });
        unlockLicense(licence);
        CloseVideoConfirmation();
    }, nameof(rewardLicenseAd));

    /// <summary>A reward without an acknowledgement takes its confirmation down itself.</summary>
    internal static void CloseVideoConfirmation()
    {
        if (DiscalimerManager.instance is { } notices && notices && notices.VideoConfirmationPanel is { activeSelf: true })
            notices.HideVodeoConfirmationPanel();
    }

    public void applyLicenseInStart() => Guard.Run(() =>
    {
        if (cars.Length > 0) currentSelectedLicense = SaveStore.GetInt(SaveKeys.SelectedLicense);
    }, nameof(applyLicenseInStart));

    public void ClickedProfileFromStore(bool clicked) => Guard.Run(() =>
    {
        if (plusbtnTopbar is not null) plusbtnTopbar.interactable = true;
        clickedProfFromStore = clicked;
    }, nameof(ClickedProfileFromStore));

    public void applyLicense(int vehicle) { }

    public void setLicenseStatus(int licence) { }
}
