/*
 * Maps an acknowledgement's type string to a layout, picture index and label in one stateless
 * switch; DiscalimerManager applies the result to its panel.
 */
using System.Globalization;

namespace Tarvo.Game.Foundation;

/// <summary>What an acknowledgement shows for its type string: the layout, the picture and the label.</summary>
public readonly record struct AcknowledgeLook(bool rewardLayout, int picture, string label)
{
    /// <summary>
    /// Indexes into DiscalimerManager.greetingDisplaySprite, so they must follow that array's
    /// order; an index past its end leaves the previous picture showing.
    /// </summary>
    public const int GoldPicture = 0, GemPicture = 1, GoldAndGemPicture = 4, VehiclePicture = 5, ItemPicture = 6;

    public static AcknowledgeLook For(string? itemType, string? text, int goldAmount, int gemsAmount)
    {
        var given = text ?? "";
        // Types match exactly, case included; null or an unknown type takes the last arm, the
        // reward layout with the caller's text. "GemAndGold" with 500 and 20 reads "500 GOLD AND
        // 20 GEMS" and ignores that text.
        return itemType switch
        {
            "Gold" => new(true, GoldPicture, Amount(goldAmount) + " GOLD"),
            "Gem" => new(true, GemPicture, Amount(gemsAmount) + " GEMS"),
            "GemAndGold" => new(true, GoldAndGemPicture, Amount(goldAmount) + " GOLD AND " + Amount(gemsAmount) + " GEMS"),
            "Bus" => new(true, VehiclePicture, "NEW TARVO"),
            "MirrorFlagGEMS" or "RimMirror" or "RimMirrorTexture" => new(true, ItemPicture, given),
            "genral" or "DoubleRew" or "LevelUnlocked" or "AllMode" or "CareerMode" or "CityMode" or "Ads" or "AllBuses" =>
                new(false, GoldPicture, given),
            _ => new(true, GoldPicture, given),
        };
    }

    private static string Amount(int n) => n.ToString(CultureInfo.InvariantCulture);
}
