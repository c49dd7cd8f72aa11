/*
 * Checks a level's optional cosmetic offer against a table that pairs each part kind with its
 * number of options. Check calls CheckCosmeticOffer last, and its Fail throws, so the first
 * mismatch ends validation.
 */
using Tarvo.Game.Content;

namespace Tarvo.Game.Levels;

public static partial class LevelValidator
{
    /// <summary>The cosmetic offers a level can make, with how many options each part has.</summary>
    public static readonly (string kind, int options)[] CosmeticKinds =
    [
        ("rim", VehicleCustomParts.RimCount), ("mirror", VehicleCustomParts.MirrorCount),
        ("flag", VehicleCustomParts.FlagCount), ("horn", VehicleCustomParts.HornCount),
    ];

    private static void CheckCosmeticOffer(LevelFile l, Action<string, string> Fail)
    {
        if (l.cosmeticOffer is not { } o) return;
        // The kind must be found first, since its row gives the limit: a part with 5 options takes
        // 0 to 4.
        var kind = Array.FindIndex(CosmeticKinds, k => k.kind == o.kind);
        if (kind < 0)
        {
            Fail("cosmeticOffer.kind", $"'{o.kind}' is not one of {string.Join(", ", CosmeticKinds.Select(k => k.kind))}");
            return;
        }
        var options = CosmeticKinds[kind].options;
        if (o.option < 0 || o.option >= options) Fail("cosmeticOffer.option", $"must be 0 to {options - 1} for a {o.kind}, not {o.option}");
    }
}
