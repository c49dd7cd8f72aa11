/*
 * Builds the bonus level's two views: a card on the main panel, and a panel that starts hidden and
 * shows the time left beside an offer to watch a video. BuildBonus adds one BonusLevel component
 * to the holder, binds the buttons to its methods and hands it both countdown texts and the panel.
 * Main's mainPanel must be set before the call, because the card is attached to it.
 */
using Tarvo.Engine;
using Tarvo.Game.Menu;
using Tarvo.Game.Rewards;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

// The bonus level's card on the main panel and its information panel while it is locked.
public static partial class MenuScene
{
    public const string BonusTitle = "BONUS LEVEL";
    public const string BonusLockedText = "THE BONUS LEVEL OPENS AGAIN IN";

    private static readonly Color BonusTop = Color.FromHex("#FFD54F");
    private static readonly Color BonusFace = Color.FromHex("#C77800");

    private static void BuildBonus(UiNode ui, Main m, GameObject holder)
    {
        // Added before the buttons, because their handlers are bound to this instance while the
        // nodes are being built.
        var bonus = holder.AddComponent<BonusLevel>();
        UiBuilder.On(m.mainPanel!).Child(p =>
        {
            p.Image("BonusCard", BonusFace).Anchor(UiAnchor.Right).Pivot(1f, 0.5f).At(-40, 40).Size(300, 200).Rounded(26)
                .Outline(BonusTop, 4).Child(c =>
                {
                    c.Image("Star", BonusTop, MenuArt.Star()).Anchor(UiAnchor.TopLeft).At(14, -12).Size(56, 56).Raycast(false);
                    c.Text("Title", BonusTitle, 32, color: Color.white).Anchor(UiAnchor.Top).At(30, -14).Size(220, 52).Outline(Outline)
                        .Font(32, bestFit: true);
                    c.Text("timeleftspinnerHour", BonusLevel.Open, 34, color: Color.white).Anchor(UiAnchor.Top).At(0, -70).Size(260, 44)
                        .Outline(Outline).Out<Text>(out var countdown);
                    bonus.timeleftspinnerHour = countdown;
                    BigButton(c, "PlayBonus", PlayLabel, Green, bonus.PlayBonus, 30).Anchor(UiAnchor.BottomLeft).At(14, 14).Size(170, 64);
                    // Runs the same handler as WATCH VIDEO in infoPanel, so a change to
                    // PlayAdsBtnClikced affects both places.
                    BigButton(c, "PlayAdsBtn", "", Orange, bonus.PlayAdsBtnClikced).Anchor(UiAnchor.BottomRight).At(-14, 14).Size(90, 64)
                        .Child(b => b.Image("Video", Color.white, MenuArt.Video()).Size(54, 54).Raycast(false));
                });
        });

        ui.Panel("infoPanel", Dim).Out(out var info).Active(false).Child(p =>
        {
            p.Image("Card", Card.WithAlpha(1f)).Size(640, 380).Rounded(28).Outline(BonusTop, 3).Child(c =>
            {
                c.Image("Star", BonusTop, MenuArt.Star()).Anchor(UiAnchor.Top).At(0, -24).Size(90, 90).Raycast(false);
                c.Text("Message", BonusLockedText, 32).Anchor(UiAnchor.Top).At(0, -130).Size(560, 50).Font(32, bestFit: true);
                c.Text("TimeLeft", BonusLevel.Open, 52, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -190).Size(400, 64).Outline(Outline)
                    .Out<Text>(out var left);
                // A separate text from the card's countdown: BonusLevel holds both references, and
                // writing to one leaves the other as it was.
                bonus.infoTimeLeft = left;
                BigButton(c, "Watch", "WATCH VIDEO", Green, bonus.PlayAdsBtnClikced, 30).Anchor(UiAnchor.Bottom).At(0, 30).Size(300, 80)
                    .DefaultFocus();
                CloseButton(c, bonus.HideInfoPanel);
            });
        });
        // Built inactive, so it appears only once something switches it on through this reference.
        bonus.infoPanel = info;
    }
}
