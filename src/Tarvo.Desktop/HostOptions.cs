using Tarvo.Engine;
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

    /// <summary>--clock: the local time the wall clock starts at, running on from there.</summary>
    public DateTime? ClockStart { get; init; }

    /// <summary>Build index of the first scene.</summary>
    public int FirstScene { get; init; }

    /// <summary>--quality: a preset, or back to automatic; not given leaves the saved setting.</summary>
    public SettingArg<QualityLevel> Quality { get; init; }

    /// <summary>--render-scale: 0.5 to 1, or automatic.</summary>
    public SettingArg<float> RenderScale { get; init; }

    /// <summary>--fps: a frame-rate cap, or automatic (the display's rate).</summary>
    public SettingArg<int> Fps { get; init; }
}

/// <summary>A setting given on the command line: not given, "auto" (<see cref="Value"/> null), or a value.</summary>
public readonly record struct SettingArg<T>(bool Given, T? Value) where T : struct
{
    public static SettingArg<T> Auto => new(true, null);

    public static SettingArg<T> Of(T value) => new(true, value);

    /// <summary>The saved value with this one put over it when given.</summary>
    public T? Over(T? saved) => Given ? Value : saved;
}
