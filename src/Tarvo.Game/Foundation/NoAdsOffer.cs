namespace Tarvo.Game.Foundation;

/// <summary>
/// The no-ads offer counts rewarded videos in "allAds" wherever it is shown, in the store or
/// after a level, so both routes agree on how many are still needed.
/// </summary>
public static class NoAdsOffer
{
    /// <summary>Videos that remove the banners and interstitials.</summary>
    public const int removeadsadCounter = 5;
}
