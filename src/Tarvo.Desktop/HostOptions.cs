using Tarvo.Platform.Consent;

namespace Tarvo.Desktop;

/// <summary>What the command line asked of a run.</summary>
public sealed record HostOptions
{
    public required string DataDir { get; init; }
    public bool Headless { get; init; }

    /// <summary>Seconds after which the game quits by itself: game time headless, real time in a window.</summary>
    public double? QuitAfter { get; init; }

    public string? ScreenshotPath { get; init; }
    public double ScreenshotAfter { get; init; } = 2.0;
    public bool Offline { get; init; }
    public int? MemoryMb { get; init; }
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }

    /// <summary>Share of ad loads the local ads network fills.</summary>
    public double AdsFill { get; init; } = 1.0;

    public bool AdsTestMode { get; init; }

    public ConsentMode Consent { get; init; } = ConsentMode.Auto;

    /// <summary>Hidden debug switch: game seconds after which the ad manager is asked for an interstitial.</summary>
    public double? ShowInterstitialAfter { get; init; }

    /// <summary>The place --play goes straight into, or null for the normal start.</summary>
    public string? Play { get; init; }

    /// <summary>The autopilot drives the vehicle.</summary>
    public bool Autopilot { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int FirstScene { get; init; }
}
