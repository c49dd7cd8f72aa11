/*
 * Builds the garage's customization screen and connects it to Main. BuildCustomization adds the
 * CUSTOMIZE button to the garage's Actions card, then a hidden panel in which each tab has its own
 * page; Page lays out the option tiles and Tile puts a picture and a label on each. The pages,
 * tile images and buttons are stored in Main, whose methods handle the presses. BuildCars and
 * BuildGarage must have run first, since this code starts from the Actions card and from the first
 * vehicle's parent.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string CustomizeLabel = "CUSTOMIZE";
    public const string UnlockFlagsLabel = "UNLOCK FLAGS";
    public const string HornHint = "PRESS H TO SOUND THE HORN";
    public const string FlagLockedHint = "TRY A FLAG ON, THEN UNLOCK ALL FLAGS WITH ONE VIDEO";

    /// <summary>
    /// Three columns take 3 × 128 + 2 × 14 = 412, which leaves 24 on either side of the 460 wide
    /// Options card.
    /// </summary>
    private const float OptionWidth = 128, OptionHeight = 112, OptionGap = 14;

    /// <summary>
    /// The CUSTOMIZE button of the garage, the customization panel with its four tabs of option
    /// tiles, and the view that brings the camera to the part being changed.
    /// </summary>
    private static void BuildCustomization(UiNode ui, Main m)
    {
        var actions = UiBuilder.On(m.carPanel!.transform.Find("Actions")!.gameObject);
        BigButton(actions, "customizeBtn", CustomizeLabel, Blue, m.OpenCustomization, 32).Anchor(UiAnchor.Top).At(0, -72).Size(270, 72)
            .Out(out var customize);
        m.customizeBtn = customize;

        ui.Group("customizePanel").Out(out var panel).Active(false).Child(p =>
        {
            BackButton(p, m.CloseCustomization);
            Title(p, CustomizeLabel);
            p.Image("Options", Card).Anchor(UiAnchor.Right).At(-30, -40).Size(460, 500).Rounded(24).Outline(CardEdge, 3).Child(card =>
            {
                for (var t = 0; t < Main.CustomizeTabLabels.Length; t++)
                {
                    // The click runs after the loop has ended, when t equals the number of tabs,
                    // so each handler needs its own copy.
                    var tab = t;
                    // Tabs sit 110 apart, so four of them centre on -165, -55, 55 and 165; a fifth
                    // would need a new start and width.
                    var button = card.Button("Tab" + Main.CustomizeTabLabels[t], Main.CustomizeTabLabels[t], Main.TileBaseColor, () => m.ShowCustomizeTab(tab), 22)
                        .Anchor(UiAnchor.Top).At(-165 + t * 110, -20).Size(102, 58).Rounded(16).Add<PlayClickSound>()
                        .Child(b => b["Text"].Outline(Outline).Font(22, bestFit: true));
                    if (t == 0) button.DefaultFocus();
                    m.customizeTabs[t] = button.gameObject.GetComponent<Image>();
                }

                // The tile arrays are indexed by option number, and each Page call also fills
                // customizePages for its tab, which the hints below depend on.
                m.rimTiles = Page(card, m, Main.RimsTab, VehicleCustomParts.RimCount, (tile, k) =>
                    Tile(tile, VehicleCustomParts.RimNames[k], i => i.Image("Icon", sprite: FlagArt.RimIcons()[k]).At(0, 14).Size(72, 72).Raycast(false)));
                m.mirrorTiles = Page(card, m, Main.MirrorsTab, VehicleCustomParts.MirrorCount, (tile, k) =>
                    Tile(tile, "COLOUR " + (k + 1), i => i.Image("Swatch", VehicleCustomParts.MirrorColors[k]).At(0, 14).Size(80, 56).Rounded(12)
                        .Outline(Outline, 2).Raycast(false)));
                m.flagTiles = Page(card, m, Main.FlagTab, VehicleCustomParts.FlagCount, (tile, k) =>
                    Tile(tile, "FLAG " + (k + 1), i => i.Image("Flag", sprite: FlagArt.All()[k]).At(0, 14).Size(90, 60).Raycast(false)));
                m.hornTiles = Page(card, m, Main.HornTab, VehicleCustomParts.HornCount, (tile, k) =>
                    Tile(tile, VehicleCustomParts.HornNames[k], i => i.Image("Icon", sprite: HornIcon()).At(0, 14).Size(64, 64).Raycast(false)));

                // A child of the page, so it shows and hides with the flag tab. Its lower edge at
                // 100 clears the unlock button, which covers 22 to 94.
                UiBuilder.On(m.customizePages[Main.FlagTab]!).Text("Hint", FlagLockedHint, 22, color: SoftText)
                    .Anchor(UiAnchor.Bottom).At(0, 100).Size(420, 56).Font(22, bestFit: true);
                UiBuilder.On(m.customizePages[Main.HornTab]!).Text("Hint", HornHint, 24, color: SoftText)
                    .Anchor(UiAnchor.Bottom).At(0, 40).Size(420, 40).Font(24, bestFit: true);

                // Belongs to the card and not to the flag page, so switching pages doesn't hide
                // it; its visibility has to be set through m.unlockFlagsBtn.
                BigButton(card, "unlockFlagsBtn", UnlockFlagsLabel, Purple, m.UnlockFlagsBtnClicked, 30).Anchor(UiAnchor.Bottom).At(0, 22)
                    .Size(320, 72).Active(false).Out(out var unlock).Child(b =>
                    {
                        b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(14, 0).Size(52, 52).Raycast(false);
                        b["Text"].Inset(60, 0, 8, 0);
                    });
                m.unlockFlagsBtn = unlock;
            });
        });
        m.customizePanel = panel;

        // The vehicles' common parent is the object that carries the Turntable component, so the
        // view gets both from any one vehicle.
        var spin = m.cars[0]!.transform.parent!;
        var view = m.gameObject.AddComponent<CustomizeView>();
        view.spin = spin;
        view.turntable = spin.gameObject.GetComponent<Turntable>();
        view.cameraTransform = m.maincamera!.transform;
        view.onHornPressed = m.PlayShownHorn;
        m.customizeView = view;
    }

    /// <summary>One tab's page: its option tiles in rows of three, each applying its option.</summary>
    private static Image?[] Page(UiNode card, Main m, int tab, int count, Action<UiNode, int> look)
    {
        // Filled by the callback below before Page returns, with the option number as index.
        var tiles = new Image?[count];
        card.Group("Page" + Main.CustomizeTabLabels[tab]).Inset(0, 96, 0, 0).Active(false).Out(out var page).Child(p =>
        {
            for (var k = 0; k < count; k++)
            {
                var option = k;
                // Rows fill from left to right: option 4 gives row 1, column 1, so it lands at x 0
                // and y -126, the middle of the second row.
                var (row, col) = (k / 3, k % 3);
                var tile = p.Button("Option" + k, null, Main.TileBaseColor, () => m.SelectCustomizeOption(tab, option))
                    .Anchor(UiAnchor.Top).At((col - 1) * (OptionWidth + OptionGap), -row * (OptionHeight + OptionGap)).Size(OptionWidth, OptionHeight)
                    .Rounded(18).Add<PlayClickSound>();
                look(tile, k);
                tiles[k] = tile.gameObject.GetComponent<Image>();
            }
        });
        m.customizePages[tab] = page;
        return tiles;
    }

    /// <summary>
    /// The picture goes in first, so the label is drawn over it where they meet. The callback runs
    /// at once, which lets callers use the loop's current index in it.
    /// </summary>
    private static void Tile(UiNode tile, string label, Action<UiNode> picture)
    {
        picture(tile);
        tile.Text("Label", label, 18, color: Color.white).Anchor(UiAnchor.Bottom).At(0, 6).Size(OptionWidth - 8, 26).Outline(Outline)
            .Font(18, bestFit: true);
    }

    /// <summary>A horn: a flared bell on a short mouthpiece, with sound lines.</summary>
    internal static Sprite HornIcon() => MenuArt.Once("horn", () => PixelArt.Draw("horn", 96, p =>
    {
        p.Fill(PixelArt.Polygon([new(14, 40), new(34, 40), new(62, 18), new(62, 78), new(34, 56), new(14, 56)]), MenuArt.Gold);
        p.Fill(PixelArt.Box(new Vector2(10, 48), new Vector2(6, 10), 3f), MenuArt.Ink);
        // Rings of radius 16 and 28 around the bell's mouth at x 62 reach x 78 and 90, inside the
        // 96 canvas. Taking the maximum with 70 - x keeps only the part of a ring where x is above
        // 70, so no arc crosses the bell.
        foreach (var r in (ReadOnlySpan<float>)[16f, 28f])
        {
            var ring = PixelArt.Ring(new Vector2(62, 48), r, 2.5f);
            // Only the arc ahead of the bell.
            p.Fill(q => MathF.Max(ring(q), 70f - q.X), Color.white);
        }
    }));
}
