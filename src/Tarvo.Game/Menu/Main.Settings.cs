using Tarvo.Engine;

namespace Tarvo.Game.Menu;

// The menu's way into the settings panel: the gear on the main panel opens it over the menu
// with the large banner; closing it brings back the top bar and the small banner.
public sealed partial class Main
{
    private const float QuitAdsDelay = 0.2f, HideQuitAdsDelay = 0.1f;

    public void setting() => Guard.Run(() =>
    {
        Show(settingPanel);
        Hide(coinsPanel);
        Invoke(nameof(callQuitAds), QuitAdsDelay);
    }, nameof(setting));

    public void ShowLoadingSettings() => Guard.Run(() =>
    {
        Hide(loading);
        setting();
    }, nameof(ShowLoadingSettings));

    public void settingOff() => Guard.Run(() =>
    {
        Hide(settingPanel);
        Show(coinsPanel);
        Invoke(nameof(hideQuitAds), HideQuitAdsDelay);
        Ads?.HideSmallBannerTR();
    }, nameof(settingOff));

    public void callQuitAds() => Guard.Run(() =>
    {
        if (Ads is not null) ShowLargeBannerMain();
    }, nameof(callQuitAds));

    public void hideQuitAds() => Guard.Run(() =>
    {
        if (Ads is not null) ShowSmallBannerMain();
    }, nameof(hideQuitAds));

    public void hideQuitAdsa() => hideQuitAds();
}
