/*
 * Builds the garage: the vehicles on their turntable, and the panel where the player compares,
 * chooses and buys them. BuildCars creates the models and copies their figures into Main;
 * BuildGarage creates the bars, arrows, vehicle buttons and the select, buy and video controls,
 * and stores in Main the ones it has to update. Main's methods handle the presses and decide which
 * vehicle and which controls are shown. Vehicle arrays and buttons share one index, the one
 * VehicleCatalog uses.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string SelectLabel = "SELECT";
    public const string PurchaseLabel = "BUY";
    public const string VideoUnlockLabel = "FREE UNLOCK";

    /// <summary>The bars' labels in the order of <see cref="Main.allSpecs"/>.</summary>
    public static readonly string[] SpecLabels = ["SPEED", "GRIP", "SUSPENSION", "DURABILITY"];

    /// <summary>
    /// Paired by index with SpecLabels, so a new label needs a colour here and a slot in
    /// Main.allSpecs.
    /// </summary>
    private static readonly Color[] SpecColors =
        [Color.FromHex("#F2542D"), Color.FromHex("#F5C542"), Color.FromHex("#3FC1E8"), Color.FromHex("#5BD16B")];

    private static readonly Color Turntable1 = Color.FromHex("#2B3240");
    private static readonly Color TurntableRim = Color.FromHex("#F5C542");

    /// <summary>The five models on one turntable; only the one on show is active.</summary>
    private static void BuildCars(Main m)
    {
        var stand = new GameObject("Turntable");
        var disc = new GameObject("Disc", stand.transform);
        disc.transform.localScale = new Vector3(7f, 0.16f, 7f);
        disc.transform.localPosition = new Vector3(0f, 0.02f, 0f);
        disc.AddComponent<MeshRenderer>().mesh = Mesh.Cylinder(48);
        disc.GetComponent<MeshRenderer>()!.material = new Material(Turntable1);
        var rim = new GameObject("Rim", stand.transform);
        // Wider than the disc (7.4 against 7) but flatter (0.1 against 0.16), so it shows as a
        // band around the disc's edge.
        rim.transform.localScale = new Vector3(7.4f, 0.1f, 7.4f);
        rim.AddComponent<MeshRenderer>().mesh = Mesh.Cylinder(48);
        rim.GetComponent<MeshRenderer>()!.material = new Material(TurntableRim);

        // The Turntable component sits on this inner object and not on the stand, so it acts on
        // the vehicles while disc and rim stay apart from it. The customization view later finds
        // it as the parent of the first vehicle.
        var spin = new GameObject("cars", stand.transform);
        spin.transform.localPosition = new Vector3(0f, 0.1f, 0f);
        spin.transform.localRotation = MathUtil.FromEuler(0f, 215f, 0f);
        spin.AddComponent<Turntable>();
        var cars = new GameObject?[VehicleCatalog.Count];
        for (var i = 0; i < cars.Length; i++)
        {
            var car = VehicleModels.Build(i);
            ForDisplay(car);
            // With worldPositionStays off the model keeps its local pose, so it takes on the
            // parent's 0.1 lift and 215 degree turn.
            car.transform.SetParent(spin.transform, worldPositionStays: false);
            // Each model starts hidden, so nothing stands on the turntable until one is activated
            // through m.cars.
            car.SetActive(false);
            cars[i] = car;
        }
        m.cars = cars;
        // The spreads make new collections, so replacing a figure in Main leaves the catalog's own
        // list unchanged.
        m.speeds = [.. VehicleCatalog.speeds];
        m.gribs = [.. VehicleCatalog.gribs];
        m.suspensions = [.. VehicleCatalog.suspensions];
        m.durables = [.. VehicleCatalog.durables];
    }

    private static void BuildGarage(UiNode ui, Main m)
    {
        ui.Group("carPanel").Out(out var garage).Active(false).Child(p =>
        {
            BackButton(p, m.backCarPanel);
            Title(p, "GARAGE");

            p.Image("Specs", Card).Anchor(UiAnchor.Left).At(30, 20).Size(330, 330).Rounded(24).Outline(CardEdge, 3).Child(card =>
            {
                card.Text("Header", "PERFORMANCE", 30, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -16).Size(300, 44);
                for (var i = 0; i < SpecLabels.Length; i++)
                {
                    // Rows are 62 apart: labels start at -78, -140, -202 and -264. The last bar
                    // begins at -294 and ends at -314, just inside the 330 high card, so a fifth
                    // row would need a taller card.
                    var y = -78 - i * 62;
                    card.Text(SpecLabels[i] + "Label", SpecLabels[i], 22, TextAnchor.MiddleLeft, SoftText)
                        .Anchor(UiAnchor.TopLeft).At(24, y).Size(280, 28);
                    // The chain goes on from the dark back to its Fill child, so Out yields the
                    // fill and not the back. It starts at 0 and grows from the left.
                    card.Image(SpecLabels[i] + "Back", new Color(0f, 0f, 0f, 0.45f)).Anchor(UiAnchor.TopLeft).At(24, y - 30).Size(282, 20).Rounded(10)
                        .Image("Fill", SpecColors[i]).Anchor(UiAnchor.Stretch).Inset(3, 3, 3, 3).Rounded(7).Raycast(false)
                        .Filled(Image.FillMethod.Horizontal, 0f, Image.OriginLeft).Out<Image>(out var fill);
                    m.allSpecs[i] = fill;
                }
            });

            // The arrows end the row of vehicle buttons at the bottom: the turntable's vehicle and
            // the side cards keep the middle to themselves at every aspect.
            p.Button("Previous", null, Card, m.previousCar).Anchor(UiAnchor.Bottom).At(-(2 * 124 + 56 + 60), 60).Size(84, 84).Rounded(24)
                .Outline(MenuArt.Gold, 3).Add<Foundation.PlayClickSound>()
                .Child(b => b.Image("Icon", sprite: MenuArt.Arrow(right: false)).Size(56, 56).Raycast(false));
            // The outer vehicle button is centred at 248 and ends at 304. This arrow is centred at
            // 364 and begins at 322, which leaves a gap of 18; Previous mirrors it.
            p.Button("Next", null, Card, m.nextCar).Anchor(UiAnchor.Bottom).At(2 * 124 + 56 + 60, 60).Size(84, 84).Rounded(24)
                .Outline(MenuArt.Gold, 3).Add<Foundation.PlayClickSound>()
                .Child(b => b.Image("Icon", sprite: MenuArt.Arrow(right: true)).Size(56, 56).Raycast(false));

            p.Image("Actions", Card).Anchor(UiAnchor.Right).At(-30, 20).Size(330, 330).Rounded(24).Outline(CardEdge, 3).Child(card =>
            {
                card.Text("Header", "VEHICLE", 30, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -16).Size(300, 44);

                // Created before the select button so that it lies behind it. Its centre, 6 + 85 =
                // 91 above the card's bottom, matches the button's 40 + 50 = 90.
                card.Image("Tutorial11", MenuArt.Gold.WithAlpha(0.35f), MenuArt.Glow()).Anchor(UiAnchor.Bottom).At(0, 6).Size(330, 170)
                    .Raycast(false).Active(false).Animate(Pulse(1.08f, 0.7f)).Out(out var selectGlow);
                m.Tutorialss[11] = selectGlow;
                BigButton(card, "selectBtn", SelectLabel, Green, m.selectCar, 44).Anchor(UiAnchor.Bottom).At(0, 40).Size(270, 100)
                    .DefaultFocus().Out(out var select).Child(b =>
                    {
                        b.Image("Icon", sprite: MenuArt.Check()).Anchor(UiAnchor.Left).At(18, 0).Size(54, 54).Raycast(false);
                        b["Text"].Inset(60, 0, 0, 0);
                    });
                m.selectBtn = select;

                // Despite its name this is a group holding the price row and the Buy button, so
                // switching it on or off takes both along.
                card.Group("purchaseBtn").Out(out var purchase).Active(false).Child(buy =>
                {
                    buy.Image("PriceRow", new Color(0f, 0f, 0f, 0.35f)).Anchor(UiAnchor.Top).At(0, -70).Size(290, 62).Rounded(31).Child(row =>
                    {
                        row.Image("currenceyImage", sprite: MenuArt.Coin()).Anchor(UiAnchor.Left).At(8, 0).Size(54, 54).Raycast(false)
                            .Out<Image>(out var currency);
                        row.Text("carPriceTxt", "0", 34).Anchor(UiAnchor.Left).At(70, 0).Size(120, 50).Font(34, TextAnchor.MiddleLeft)
                            .Out<Text>(out var price);
                        row.Text("wordtext", Main.GoldWord, 28, TextAnchor.MiddleRight, MenuArt.Gold).Anchor(UiAnchor.Right).At(-18, 0).Size(90, 50)
                            .Out<Text>(out var word);
                        // The price row is built for gold; Main gets its image, amount and word as
                        // separate references, so a change of currency has to touch both image and
                        // word.
                        m.currenceyImage = currency;
                        m.carPriceTxt = price;
                        m.wordtext = word;
                    });
                    BigButton(buy, "Buy", PurchaseLabel, Orange, m.purchaseCar, 38).Anchor(UiAnchor.Top).At(0, -146).Size(270, 76);
                });
                m.purchaseBtn = purchase;

                // Covers 24 to 100 above the card's bottom, while the select button covers 40 to
                // 140, so the two would overlap if shown together. This one starts hidden and
                // select starts shown.
                BigButton(card, "purchasebtnvideoad", VideoUnlockLabel, Purple, m.watchvideocarunlockbtnclick, 28)
                    .Anchor(UiAnchor.Bottom).At(0, 24).Size(270, 76).Out(out var video).Active(false).Child(b =>
                    {
                        b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(14, 0).Size(52, 52).Raycast(false);
                        b["Text"].Inset(60, 0, 8, 0);
                    });
                m.purchasebtnvideoad = video;
            });
            m.goldSprite = MenuArt.Coin();
            m.gemsSprite = MenuArt.Gem();

            // One button per vehicle; the first child marks the one on show. The row sits above the
            // bottom-left banner (320×50).
            var buttons = new GameObject?[VehicleCatalog.Count];
            for (var i = 0; i < buttons.Length; i++)
            {
                // A copy for the click handler: the loop's i would equal the button count by the
                // time anyone presses.
                var vehicle = i;
                // Passing an index jumps straight to that vehicle, unlike the arrows, which call
                // nextCar and previousCar without one. The i - 2 centres a row of exactly five,
                // from -248 to 248, so another catalog size needs a new offset here and in the
                // arrows.
                p.Button("Vehicle" + (i + 1), null, VehicleCatalog.Get(vehicle).paint * 0.55f, () => m.nextCar(vehicle)).Anchor(UiAnchor.Bottom)
                    .At((i - 2) * 124, 60).Size(112, 84).Rounded(20).Outline(CardEdge, 2).Add<Foundation.PlayClickSound>()
                    .Out(out var button).Child(b =>
                    {
                        // Must stay the first child, since the marker is found by position. The
                        // clear face and the -4 insets leave only a gold frame just outside the
                        // button.
                        b.Image("Marker", Color.clear).Anchor(UiAnchor.Stretch).Inset(-4, -4, -4, -4).Rounded(24).Outline(MenuArt.Gold, 5)
                            .Raycast(false).Active(false);
                        b.Image("Picture", sprite: MenuArt.Vehicle()).At(0, 8).Size(76, 76).Raycast(false);
                        b.Text("Number", (vehicle + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 22)
                            .Anchor(UiAnchor.Bottom).At(0, 4).Size(100, 26).Outline(Outline);
                    });
                buttons[i] = button;
            }
            m.carSelectionBtns = buttons;

            // Slots in Tutorialss are fixed numbers shared with the other menu panels. This hint
            // sits above the Actions card, and the next one at 184 clears the vehicle buttons,
            // which end at 144.
            Hint(p, "Tutorial4", "SELECT YOUR VEHICLE").Anchor(UiAnchor.Right).At(-30, 236).Out(out var t4);
            Hint(p, "Tutorial6", "CLICK THE ARROWS TO SEE MORE").Anchor(UiAnchor.Bottom).At(0, 184).Out(out var t6);
            m.Tutorialss[4] = t4;
            m.Tutorialss[6] = t6;
        });
        // Set only once the panel is complete; the customization and free-look builders attach
        // their buttons to it, so they have to run later.
        m.carPanel = garage;
    }
}
