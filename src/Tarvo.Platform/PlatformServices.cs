using Tarvo.Platform.Ads;
using Tarvo.Platform.Analytics;
using Tarvo.Platform.Consent;
using Tarvo.Platform.Pages;

namespace Tarvo.Platform;

/// <summary>
/// The bought packages the game talks to, set by the host at start-up (desktop stand-ins)
/// or by the test harness (scripted fakes).
/// </summary>
public static class PlatformServices
{
    public static IAdsNetwork? Ads { get; set; }
    public static IConsentService? Consent { get; set; }
    public static IAnalytics? Analytics { get; set; }

    /// <summary>The local store and privacy pages every link opens.</summary>
    public static ILinkPages? Pages { get; set; }

    public static void Reset()
    {
        Ads = null;
        Consent = null;
        Analytics = null;
        Pages = null;
    }
}
