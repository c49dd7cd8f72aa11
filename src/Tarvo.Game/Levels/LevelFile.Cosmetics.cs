namespace Tarvo.Game.Levels;

public sealed partial class LevelFile
{
    /// <summary>A cosmetic the level-complete screen offers for a video, if any.</summary>
    public CosmeticOfferSpec? cosmeticOffer { get; set; }
}

/// <summary>One cosmetic offer: which part and which of its options the video grants for the driven vehicle.</summary>
public sealed class CosmeticOfferSpec
{
    /// <summary>rim, mirror, flag or horn.</summary>
    public string kind { get; set; } = "";

    public int option { get; set; }
}
