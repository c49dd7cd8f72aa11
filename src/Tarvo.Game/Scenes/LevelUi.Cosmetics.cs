/*
 * Adds a button to the completion panel's normal card that trades a video for one cosmetic. It
 * runs after the canvas is built, because it looks up both the rewards component and the card
 * there, and the press hands over to that component.
 */
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Levels;

namespace Tarvo.Game.Scenes;

public static partial class LevelUi
{
    public const string CosmeticOfferName = "CosmeticOffer";

    /// <summary>
    /// The level's cosmetic offer, when its file has one: a button under the completion's reward
    /// that asks for a video, whose grant gives the driven vehicle the offered rim, mirror colour,
    /// horn or flag.
    /// </summary>
    public static void BuildCosmeticOffer(GameObject canvas, CosmeticOfferSpec? offer)
    {
        // A null offer also covers a scene with no chosen level or no level file; the card then
        // stays as built.
        if (offer is null || GamePlayRewards.OnCanvas(canvas) is not { } offers) return;
        if (canvas.transform.Find("LevelCompletePanel/Normal") is not { } normal) return;
        var option = offer.option;
        // Only the matching arm runs, so the option indexes just its own kind's list; any unlisted
        // kind is treated as a flag.
        var (label, ask, picture) = offer.kind switch
        {
            "rim" => ("NEW RIM: WATCH AD", (Action)(() => offers.RewardRimOnVideo(option)), FlagArt.RimIcons()[option]),
            "mirror" => ("NEW MIRRORS: WATCH AD", () => offers.RewardMirrorOnVideo(option), (Sprite?)null),
            "horn" => ("NEW HORN: WATCH AD", () => offers.RewardHornVideo(option), MenuScene.HornIcon()),
            _ => ("NEW FLAG: WATCH AD", () => offers.RewardFlagOnVideo(option), FlagArt.All()[option]),
        };
        UiBuilder.On(normal.gameObject).Child(c =>
        {
            c.Button(CosmeticOfferName, label, Blue, fontSize: 28).Anchor(UiAnchor.Bottom).At(0, 22).Size(460, 76).Rounded(20).Outline(Ink, 3)
                .Child(b =>
                {
                    // Mirrors have no sprite, so a swatch of the offered colour stands in.
                    if (picture is not null) b.Image("Picture", sprite: picture).Anchor(UiAnchor.Left).At(12, 0).Size(offer.kind == "flag" ? 78 : 56, 52).Raycast(false);
                    else b.Image("Picture", VehicleCustomParts.MirrorColors[option]).Anchor(UiAnchor.Left).At(12, 0).Size(64, 44).Rounded(10).Outline(Ink, 2).Raycast(false);
                    // The left inset clears the widest picture: 12 + 78 = 90.
                    b["Text"].Inset(90, 0, 12, 0).Font(28, bestFit: true);
                })
                .Out<Button>(out var button)
                .With<Button>(_ => button.onClick.AddListener(() =>
                {
                    // Set before asking, so the request already finds the pressed button.
                    offers.clickedBtn = button;
                    ask();
                }));
            offers.cosmeticOfferBtn = button.gameObject;
        });
    }
}
