/*
 * Builds two overlay boards on the menu, one for gifts and one for milestones, together with the
 * two main-panel buttons that open them. Static tables describe the entries, and BuildBoards turns
 * each into a tile whose click calls a reward component with that entry's index. The same index is
 * the slot where the tile is stored in that component, so table, click and stored object must stay
 * in step. Both boards start hidden, and opening or closing one only switches its active state, so
 * its tiles are built once per call.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Rewards;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

// The gift board and the milestone board, opened from the main panel.
public static partial class MenuScene
{
    /// <summary>
    /// Used for both the opening button and the board's heading, so a longer text must also fit the
    /// 140-wide button.
    /// </summary>
    public const string GiftsTitle = "GIFTS";
    public const string MilestonesTitle = "MILESTONES";
    public const string ClaimLabel = "CLAIM";

    /// <summary>The gifts: 0 free, 1 for a video.</summary>
    private static readonly (string text, Func<Sprite> picture, bool video)[] Gifts =
    [
        ("500 GOLD + 50 GEMS", MenuArt.Coin, false), ("15 GEMS", MenuArt.Gem, true),
    ];

    /// <summary>The milestones by mode: the caption of each group and the rewards' indices and goals.</summary>
    private static readonly (string mode, (int index, string goal)[] items)[] MilestoneGroups =
    [
        ("OFF-ROAD", [(0, "5 LEVELS"), (1, "10 LEVELS"), (2, "15 LEVELS")]),
        ("CITY", [(3, "5 LEVELS"), (4, "10 LEVELS"), (5, "15 LEVELS")]),
        ("TRICKY", [(6, "5 LEVELS"), (7, "10 LEVELS")]),
    ];

    /// <summary>
    /// Needs m.mainPanel to be set already, as the opening buttons become its children. Both reward
    /// components are added to holder first, because the tile handlers capture them.
    /// </summary>
    private static void BuildBoards(UiNode ui, Main m, GameObject holder)
    {
        var gifts = holder.AddComponent<MenuRewards>();
        var milestones = holder.AddComponent<MenuLevelRewards>();
        // Declared ahead of the buttons that capture them, since the boards are built later. The
        // handlers read the variables at click time, so they see the panels assigned further down;
        // until then a click does nothing.
        GameObject? giftBoard = null, milestoneBoard = null;

        UiBuilder.On(m.mainPanel!).Child(p =>
        {
            // Under the top bar on the right, above the bonus card.
            BigButton(p, "GiftsBtn", GiftsTitle, Blue, () => giftBoard?.SetActive(true), 24).Anchor(UiAnchor.TopRight).At(-200, -120).Size(140, 64);
            BigButton(p, "MilestonesBtn", MilestonesTitle, Blue, () => milestoneBoard?.SetActive(true), 24).Anchor(UiAnchor.TopRight).At(-40, -120)
                .Size(150, 64);
        });

        ui.Panel("giftsPanel", Dim).Out(out var gb).Active(false).Child(p =>
        {
            p.Image("Card", Solid).Size(760, 420).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", GiftsTitle, 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -22).Size(600, 60).Outline(Outline);
                var buttons = new GameObject?[Gifts.Length];
                for (var i = 0; i < Gifts.Length; i++)
                {
                    // A for loop shares one variable among its closures; without this copy each
                    // click would pass the final value, 2, instead of its own tile's index.
                    var index = i;
                    var (text, picture, video) = Gifts[i];
                    // The position handles two tiles only: centred at -175 and 175 and 300 wide,
                    // they leave a gap of 50. A third entry would land on top of the second.
                    c.Button("Gift" + i, null, Color.FromHex("#2A3A5C"), video ? () => gifts.WatchVideoForGifts(index) : () => gifts.GetFreeGift(index))
                        .At(i == 0 ? -175 : 175, -30).Size(300, 280).Rounded(22).Outline(CardEdge, 3).Add<PlayClickSound>().Child(b =>
                        {
                            b.Image("Picture", sprite: picture()).At(0, 40).Size(120, 120).Raycast(false);
                            b.Text("Gives", text, 28).At(0, -50).Size(280, 40).Outline(Outline).Font(28, bestFit: true);
                            b.Text("How", video ? "WATCH VIDEO" : "FREE", 26, color: SoftText).Anchor(UiAnchor.Bottom).At(0, 18).Size(260, 36);
                            if (video) b.Image("Video", Color.white, MenuArt.Video()).Anchor(UiAnchor.TopRight).At(-10, -10).Size(52, 52).Raycast(false);
                            b.Image("Claimed", Green, MenuArt.Check()).At(0, 40).Size(110, 110).Raycast(false).Active(false);
                        }).Out(out var button);
                    buttons[i] = button;
                }
                // Slot i holds the button of Gifts[i], the same number its click handler passes.
                gifts.GiftsBtns = buttons;
                CloseButton(c, () => gb.SetActive(false));
            });
        });
        giftBoard = gb;

        ui.Panel("milestonesPanel", Dim).Out(out var mb).Active(false).Child(p =>
        {
            p.Image("Card", Solid).Size(1180, 520).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", MilestonesTitle, 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -20).Size(600, 60).Outline(Outline);
                for (var g = 0; g < MilestoneGroups.Length; g++)
                {
                    var (mode, items) = MilestoneGroups[g];
                    // Column centres for three groups: -400, 0 and 400. A fourth would fall at
                    // 800, outside the 1180-wide card.
                    var x0 = -400f + g * 400f;
                    c.Text("Mode" + g, mode, 30, color: SoftText).At(x0, 170).Size(360, 40).Outline(Outline);
                    for (var k = 0; k < items.Length; k++)
                    {
                        var (index, goal) = items[k];
                        // Centres the row on its column: three items sit at -124, 0 and 124 from
                        // x0, two at -62 and 62. The 124 step leaves 8 between items 116 wide.
                        var x = x0 + (k - (items.Length - 1) / 2f) * 124f;
                        // Uses the table's index, which runs on across the groups from 0 to 7, not
                        // k, which restarts in each. The rewards collection must already have
                        // those slots, and Labels an entry for each.
                        milestones.rewards[index] = MilestoneItem(c, milestones, index, goal).At(x, -10).gameObject;
                    }
                }
                CloseButton(c, () => mb.SetActive(false));
            });
        });
        milestoneBoard = mb;
    }

    /// <summary>A milestone: child 0 the claim control, 1 the lock, 2 the claimed mark; the reward as its caption.</summary>
    private static UiNode MilestoneItem(UiNode card, MenuLevelRewards board, int index, string goal) =>
        card.Image("Reward" + index, Color.FromHex("#2A3A5C")).Size(116, 300).Rounded(18).Outline(CardEdge, 2).Child(item =>
        {
            // Add further children after the first three, or the child numbers given above shift.
            BigButton(item, "Claim", ClaimLabel, Green, () => board.GetReward(index), 22).Anchor(UiAnchor.Bottom).At(0, 10).Size(100, 54);
            item.Image("Lock", sprite: MenuArt.Lock()).Anchor(UiAnchor.Top).At(0, -8).Size(48, 48).Raycast(false);
            item.Image("Claimed", Green, MenuArt.Check()).Anchor(UiAnchor.Bottom).At(0, 10).Size(54, 54).Raycast(false).Active(false);
            // The confirmation label, a word a line so it fits the narrow item.
            item.Text("Caption", MenuLevelRewards.Labels[index].Replace(' ', '\n'), 24).At(0, 40).Size(108, 76).Outline(Outline).Font(24, bestFit: true);
            item.Text("Goal", goal, 18, color: SoftText).At(0, -30).Size(108, 40).Font(18, bestFit: true);
        });
}
