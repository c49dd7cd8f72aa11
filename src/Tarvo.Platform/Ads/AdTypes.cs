namespace Tarvo.Platform.Ads;

/// <summary>The network's seven screen positions, in its own order.</summary>
public enum AdPosition
{
    Top, Bottom, TopLeft, TopRight, BottomLeft, BottomRight, Center,
}

/// <summary>Banner size in reference-layout pixels.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
    public static readonly AdSize MediumRectangle = new(300, 250);
}

public enum AdFormat
{
    Banner, Interstitial, Rewarded, RewardedInterstitial, AppOpen,
}

/// <summary>What a load asks for; empty but for optional targeting keywords.</summary>
public sealed class AdRequest
{
    public List<string> Keywords { get; } = new();

    public AdRequest WithKeyword(string keyword)
    {
        Keywords.Add(keyword);
        return this;
    }
}

public sealed record AdError(int Code, string Message)
{
    public override string ToString() => $"{Code}: {Message}";
}

public sealed record Reward(string Type, double Amount);

/// <summary>The network's published sample units, one per format, for test mode.</summary>
public static class SampleUnits
{
    public const string Banner = "sample/banner";
    public const string Interstitial = "sample/interstitial";
    public const string Rewarded = "sample/rewarded";
    public const string RewardedInterstitial = "sample/rewarded-interstitial";
    public const string AppOpen = "sample/app-open";

    public static bool IsSample(string unit) => unit.StartsWith("sample/", StringComparison.Ordinal);
}
