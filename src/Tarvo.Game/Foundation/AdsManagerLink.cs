using Tarvo.Engine;
using Tarvo.Game.Ads;

namespace Tarvo.Game.Foundation;

/// <summary>Where the foundation meets the ad manager: whether it exists, its banners, its object.</summary>
public static class AdsManagerLink
{
    private static readonly ManagerBanners Shared = new();

    /// <summary>True once the consent step has switched the ad manager on and it has registered.</summary>
    public static bool Exists => Ads_Manager.Instance;

    /// <summary>The ad manager's banners, or null while there is no ad manager.</summary>
    public static INoticeBanners? Banners() => Exists ? Shared : null;

    /// <summary>The ad manager's object, built inactive: the consent step switches it on.</summary>
    public static GameObject BuildInactive() => AdsManagerPrefab.Build();

    private sealed class ManagerBanners : INoticeBanners
    {
        public void ShowLargeBanner() => Ads_Manager.Instance?.ShowLargeBanner();
        public void HideLargeBanner() => Ads_Manager.Instance?.HideLargeBanner();
        public void ShowSmallBannerTR() => Ads_Manager.Instance?.ShowSmallBannerTR();
        public void HideSmallBannerTR() => Ads_Manager.Instance?.HideSmallBannerTR();
        public void ShowSmallBannerTM() => Ads_Manager.Instance?.ShowSmallBannerTM();
        public void HideSmallBannerTM() => Ads_Manager.Instance?.HideSmallBannerTM();
        public void ShowSmallBannerBL() => Ads_Manager.Instance?.ShowSmallBannerBL();
        public void HideSmallBannerBL() => Ads_Manager.Instance?.HideSmallBannerBL();
    }
}
