using Tarvo.Engine;

namespace Tarvo.Game.Foundation;

/// <summary>The ad manager's banner operations the notice panels use.</summary>
public interface INoticeBanners
{
    void ShowLargeBanner();
    void HideLargeBanner();
    void ShowSmallBannerTR();
    void HideSmallBannerTR();
    void ShowSmallBannerTM();
    void HideSmallBannerTM();
    void ShowSmallBannerBL();
    void HideSmallBannerBL();
}

/// <summary>
/// Where the notice panels find the banners: the ad manager once it exists, nothing before
/// (the panels then open and close without touching banners). Tests put a recorder here.
/// </summary>
public static class NoticeBanners
{
    public static Func<INoticeBanners?> Current = AdsManagerLink.Banners;

    static NoticeBanners() => StaticState.Register(nameof(NoticeBanners), () => Current = AdsManagerLink.Banners);
}
