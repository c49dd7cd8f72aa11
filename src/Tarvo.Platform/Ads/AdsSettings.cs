using Tarvo.Engine;

namespace Tarvo.Platform.Ads;

/// <summary>Switches the host sets from its command line before the game starts.</summary>
public static class AdsSettings
{
    static AdsSettings() => StaticState.Register(nameof(AdsSettings), Reset);

    /// <summary>--ads-test-mode: the ad manager swaps its units for <see cref="SampleUnits"/> when it starts.</summary>
    public static bool TestMode { get; set; }

    public static void Reset() => TestMode = false;
}
