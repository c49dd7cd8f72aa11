/*
 * Builds the store, the plus button on the top bar, the garage's two offers and the free-rewards
 * panel. BuildStore makes one tree of tabs, scrolling strip and scrollbar for two panels; a
 * StoreSectionsHost on each takes the tree when its panel is enabled. Buttons call methods of
 * Main, and the builders store in Main the texts and objects that belong to them: vidprices is
 * indexed by the same item number the buttons pass. Limits such as _50Gems are read while
 * building, so they must be set by then. BuildTopBarStore needs the gold pill to exist.
 */
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string StoreLabel = "STORE";
    public const string WatchGetLabel = "FREE REWARDS";
    public const string WatchLabel = "WATCH";
    public const string FreeLabel = "GET FREE";
    public const string DoneLabel = "DONE";

    /// <summary>The store's tabs, one per section, in scrolling order.</summary>
    public static readonly string[] StoreTabs = ["EXCHANGE", "FREE GOLD & GEMS", "UNLOCKS", "OFFERS"];

    private static readonly Color StoreBack = Color.FromHex("#0F1830");
    private static readonly Color TabFace = Color.FromHex("#26324D");

    // The sections side by side in one horizontal strip. A tab's scroll position (0, 0.15, 0.6, 1)
    // times the hidden width is where its section starts: with a 1200-unit view and 3500 units
    // of content, sections start at 0, 345, 1380 and 2300.
    private const float ViewWidth = 1200, StripWidth = 3500, CardWidth = 230, CardPitch = 250;
    /// <summary>
    /// Two short cards and the 14 between them take 190 + 14 + 190 = 394, so a tall card of 392
    /// ends almost level with the second row.
    /// </summary>
    private const float ShortCard = 190, TallCard = 392, HeaderHeight = 46;
    /// <summary>
    /// Indexed by section number, the same as StoreTabs. A section must end before the next one
    /// starts: the widest has four columns, so section 1 ends at 345 + 3 * 250 + 230 = 1325, before
    /// 1380, and section 3 ends at 3280, inside the 3500-unit strip. The first start is 10 instead
    /// of 0, which leaves a small margin.
    /// </summary>
    private static readonly float[] SectionStarts = [10, 345, 1380, 2300];

    /// <summary>
    /// The STORE panel (from the main panel) and the top-bar store: two panels over one set of
    /// sections, which sit in whichever of them is open.
    /// </summary>
    private static void BuildStore(UiNode ui, Main m)
    {
        BuildWatchGet(ui, m);
        var sections = BuildStoreSections(m);

        GameObject? storePanel = null, topBarStore = null;
        ui.Panel("storePanel", StoreBack).Out(out var full).Active(false).Child(p =>
        {
            StoreHeader(p, m, m.close_store);
            p.Add<StoreSectionsHost>(h => h.sections = sections);
        });
        storePanel = full;
        ui.Panel("storepanell", StoreBack).Out(out var top).Active(false).Child(p =>
        {
            StoreHeader(p, m, m.backonstorebtnclick);
            p.Add<StoreSectionsHost>(h => h.sections = sections);
        });
        topBarStore = top;
        // Neither panel has been open yet, so no host has taken the sections; this gives them a
        // first parent. With worldPositionStays false they keep their local layout and stretch to
        // whichever panel holds them.
        sections.transform.SetParent(storePanel.transform, worldPositionStays: false);
        m.storePanel = storePanel;
        m.storepanell = topBarStore;
    }

    /// <summary>
    /// The top bar's plus, at the right end of the gold pill (the top-middle banner's slot is
    /// left of the pills): the store over the open panel. The amount makes room for it.
    /// </summary>
    private static void BuildTopBarStore(Main m)
    {
        // The pill is found as the parent of the gold text, so the top bar must be built before
        // this runs.
        var pill = UiBuilder.On(m.coins!.transform.parent!.gameObject);
        // The right inset of 66 clears the plus button, which is 52 wide and 5 from the edge and
        // so takes 57.
        UiBuilder.On(m.coins.gameObject).Inset(78, 0, 66, 0);
        pill.Button("plusbtnTopbar", "+", Green, m.storebtnclick, 44).Anchor(UiAnchor.Right).At(-5, 0).Size(52, 52).Rounded(26)
            .Outline(Color.white, 3).Add<PlayClickSound>().Out<Button>(out var plus).Child(b => b["Text"].Outline(Outline));
        m.plusbtnTopbar = plus;
    }

    /// <summary>
    /// Draws the part that each store panel has for itself. close is that panel's own way out, so
    /// the back button and MY LICENCE both leave the panel they stand on.
    /// </summary>
    private static void StoreHeader(UiNode p, Main m, Action close)
    {
        BackButton(p, close);
        Title(p, StoreLabel);
        // The licence panel from the store: the store closes, and closing the licences shows the main panel.
        BigButton(p, "Profile", "MY LICENCE", Card, () =>
        {
            // Closing comes first, so whatever the close operation shows can still be hidden by
            // the lines below before the licences open. The car, level and submode panels may be
            // null and are then skipped.
            close();
            m.ClickedProfileFromStore(true);
            m.carPanel?.SetActive(false);
            m.levelPanel?.SetActive(false);
            m.submodepannel?.SetActive(false);
            m.showLicensePanel(true);
        }, 26).Anchor(UiAnchor.TopRight).At(-40, -96).Size(280, 58).Child(b =>
        {
            b.Image("Badge", sprite: LicenceArt.Badge(1)).Anchor(UiAnchor.Left).At(10, 0).Size(44, 44).Raycast(false);
            b["Text"].Inset(56, 0, 10, 0);
        });
    }

    /// <summary>Tabs, the strip of sections under them and its scrollbar: one tree, moved into the open store panel.</summary>
    private static GameObject BuildStoreSections(Main m)
    {
        var sections = new GameObject("StoreSections");
        var s = UiBuilder.On(sections).Anchor(UiAnchor.Stretch);

        var tabs = new GameObject?[StoreTabs.Length];
        for (var i = 0; i < StoreTabs.Length; i++)
        {
            // A copy for the click handler: a for loop has a single i that its lambdas would
            // share, so after the loop every tab would pass 4.
            var tab = i;
            // Tabs are 212 wide at a pitch of 224: they start at 40, 264, 488 and 712, and the
            // last ends at 924.
            s.Button("Tab" + i, null, Color.clear, () => m.SlideBtnClicked(tab)).Anchor(UiAnchor.TopLeft).At(40 + i * 224, -96).Size(212, 58)
                .Add<PlayClickSound>().Out(out var t).Child(b =>
                {
                    b.Image("Normal", TabFace).Anchor(UiAnchor.Stretch).Rounded(20).Outline(CardEdge, 2).Raycast(false)
                        .Text("Text", StoreTabs[tab], 24, color: SoftText).Font(24, bestFit: true);
                    // The second face lies over the first and starts hidden. Each face has its own
                    // text, so a switch of the active face changes the fill and the text colour
                    // together.
                    b.Image("Highlighted", MenuArt.Gold).Anchor(UiAnchor.Stretch).Rounded(20).Outline(Outline, 2).Raycast(false).Active(false)
                        .Text("Text", StoreTabs[tab], 24, color: MenuArt.Ink).Font(24, bestFit: true);
                });
            tabs[i] = t;
        }
        // Position in this array is the tab number that SlideBtnClicked receives.
        m.slideBtns = tabs;

        // Insets of 40 on both sides give the 1200-unit view when the panel is 1280 wide. The tab
        // scroll positions rest on that width: 3500 - 1200 leaves 2300 hidden, and 0.6 of it is
        // 1380, the start of section 2.
        var view = s.ScrollView("Sections", horizontal: true).Anchor(UiAnchor.Stretch).Inset(40, 170, 40, 96).ContentSize(StripWidth, 0);
        var scroll = view.Get<ScrollRect>();
        view.Content(c =>
        {
            ExchangeSection(c, m);
            FreeSection(c, m);
            UnlocksSection(c, m);
            OffersSection(c, m);
        });

        // The scrollbar, clear of the bottom-left banner.
        s.Slider("sc").Anchor(UiAnchor.BottomRight).At(-40, 44).Size(ViewWidth - 340, 22).Out<Slider>(out var bar).Child(b =>
        {
            b.Get<Image>().color = new Color(0f, 0f, 0f, 0.45f);
            b["Fill"].Color(MenuArt.Gold.WithAlpha(0.35f)).Rounded(8);
            // The handle travels inside an area half its width in from each end, so it never leaves the bar.
            b.Group("HandleArea").Inset(60, 0, 60, 0);
            b["Handle"].Size(120, 0).Pivot(0.5f, 0.5f).Color(MenuArt.Gold).Rounded(11);
            // Moved by hand into the area, so its travel is measured there. On the 860-wide bar
            // the area is 740 wide: the handle's centre runs from 60 to 800, and its 120-unit body
            // just reaches both ends.
            b["Handle"].transform.SetParent(b["HandleArea"].transform, worldPositionStays: false);
        });
        m.sc = bar;
        // Bar and strip follow each other: dragging the bar scrolls the strip, and scrolling the
        // strip moves the bar. Both report to Main through OnSliderChange.
        bar.onValueChanged.AddListener(v =>
        {
            scroll.horizontalNormalizedPosition = v;
            m.OnSliderChange();
        });
        scroll.onValueChanged.AddListener(pos =>
        {
            // Sets the bar without raising its own event; with a plain value change the two
            // listeners could keep calling each other.
            bar.SetValueWithoutNotify(pos.X);
            m.OnSliderChange();
        });
        // Selects the first tab. It comes after slideBtns and sc are assigned, so Main already
        // holds the tabs and the bar when it runs.
        m.ActivateClicked(0);

        return sections;
    }

    // ---- sections ----

    private static void SectionHeader(UiNode c, int section, string text) =>
        c.Text("Header" + section, text, 28, TextAnchor.MiddleLeft, MenuArt.Gold).Anchor(UiAnchor.TopLeft).At(SectionStarts[section], -4)
            .Size(900, 40).Outline(Outline);

    /// <summary>A card of a section at a column and row (two rows of short cards, or one row of tall ones).</summary>
    private static UiNode StoreCard(UiNode c, int section, string name, int column, int row, bool tall, Sprite icon, string title, string caption)
    {
        var height = tall ? TallCard : ShortCard;
        // Rows step by a short card plus 14. Column 2, row 1 of section 1 lies at x = 345 + 2 *
        // 250 = 845 and y = -46 - 204 = -250. Tall cards fill the full height and so belong in row
        // 0.
        var y = -HeaderHeight - row * (ShortCard + 14);
        return c.Image(name, Card).Anchor(UiAnchor.TopLeft).At(SectionStarts[section] + column * CardPitch, y).Size(CardWidth, height)
            .Rounded(22).Outline(CardEdge, 2).Child(card =>
            {
                if (tall)
                {
                    card.Image("Icon", sprite: icon).Anchor(UiAnchor.Top).At(0, -18).Size(110, 110).Raycast(false);
                    card.Text("Title", title, 30).Anchor(UiAnchor.Top).At(0, -136).Size(210, 76).Outline(Outline).Font(30, bestFit: true);
                    card.Text("Caption", caption, 20, color: SoftText).Anchor(UiAnchor.Top).At(0, -214).Size(206, 70).Font(20, bestFit: true);
                }
                else
                {
                    card.Image("Icon", sprite: icon).Anchor(UiAnchor.TopLeft).At(10, -8).Size(70, 70).Raycast(false);
                    card.Text("Title", title, 32).Anchor(UiAnchor.TopLeft).At(84, -10).Size(140, 44).Outline(Outline)
                        .Font(32, TextAnchor.MiddleLeft, bestFit: true);
                    card.Text("Caption", caption, 18, TextAnchor.MiddleLeft, SoftText).Anchor(UiAnchor.TopLeft).At(84, -52).Size(140, 26)
                        .Font(18, TextAnchor.MiddleLeft, bestFit: true);
                }
            });
    }

    /// <summary>
    /// A card's action: icon, label and (for video items) a done marker, in that child order, so
    /// a counter text's parent is its button and the button's third child its marker.
    /// </summary>
    private static UiNode CardButton(UiNode card, string label, Color color, Sprite icon, Action onClick, out Text text)
    {
        // A lambda can't assign an out parameter, so the text goes through this local and is
        // copied to text at the end.
        Text? t = null;
        var button = card.Button("Button", null, color, onClick).Anchor(UiAnchor.Bottom).At(0, 14).Size(206, 60).Rounded(20)
            .Outline(color * 0.6f, 3).Add<PlayClickSound>().Child(b =>
            {
                b.Image("Icon", sprite: icon).Anchor(UiAnchor.Left).At(10, 0).Size(44, 44).Raycast(false);
                b.Text("Text", label, 28).Inset(56, 0, 10, 0).Outline(Outline).Font(28, bestFit: true).Out<Text>(out var label2);
                t = label2;
                // Added last, so once active it covers the icon and the label with its own.
                b.Image("Done", Green).Anchor(UiAnchor.Stretch).Rounded(20).Outline(Color.white, 3).Active(false).Child(d =>
                {
                    d.Image("Icon", sprite: MenuArt.Check()).Anchor(UiAnchor.Left).At(12, 0).Size(44, 44).Raycast(false);
                    d.Text("Text", DoneLabel, 28).Inset(56, 0, 10, 0).Outline(Outline).Font(28, bestFit: true);
                });
            });
        // Child runs its callback before it returns, so t is set by now.
        text = t!;
        return button;
    }

    /// <summary>
    /// Exchanges between the two currencies, with no video and no counter, so the button texts are
    /// dropped. The amounts on the cards are only text: the purchase methods get no amount from
    /// here, so a changed price must be changed in both places.
    /// </summary>
    private static void ExchangeSection(UiNode c, Main m)
    {
        SectionHeader(c, 0, StoreTabs[0]);
        StoreCard(c, 0, "GemsForGold", 0, 0, false, MenuArt.Gem(), "20 GEMS", "FOR 1000 GOLD")
            .Child(card => CardButton(card, "1000 GOLD", Orange, MenuArt.Coin(), m.PurchaseGemsWithGold, out _));
        StoreCard(c, 0, "GoldForGems", 0, 1, false, MenuArt.Coin(), "1000 GOLD", "FOR 20 GEMS")
            .Child(card => CardButton(card, "20 GEMS", Blue, MenuArt.Gem(), m.PurchasGoldWithGems, out _));
    }

    /// <summary>
    /// Items paid for with videos. A button with a counter starts at "0/" plus its limit, and its
    /// text goes to Main for later updates; those that need a single video show a fixed label,
    /// though Item0 still registers its text in vidprices.
    /// </summary>
    private static void FreeSection(UiNode c, Main m)
    {
        SectionHeader(c, 1, StoreTabs[1]);
        StoreCard(c, 1, "Item0", 0, 0, false, MenuArt.Gem(), "20 GEMS", "ONE VIDEO")
            .Child(card =>
            {
                CardButton(card, WatchLabel, Purple, MenuArt.Video(), () => m.StoreItemRewardVideoBtnClicked(0), out var t);
                // The slot must equal the number passed on the click, here 0. Slots 0, 1 and 5 are
                // filled in this section, 2 to 4 in UnlocksSection and 6 in BuildGarageOffers, so
                // vidprices must exist with at least seven slots before the store is built.
                m.vidprices[0] = t;
            });
        StoreCard(c, 1, "Item1", 1, 0, false, MenuArt.Gem(), "50 GEMS", "VIDEOS WATCHED")
            .Child(card =>
            {
                CardButton(card, "0/" + m._50Gems, Purple, MenuArt.Video(), () => m.StoreItemRewardVideoBtnClicked(1), out var t);
                m.vidprices[1] = t;
            });
        StoreCard(c, 1, "GoldPack", 2, 0, false, MenuArt.Coin(), "1000 GOLD", "ONE VIDEO")
            .Child(card => CardButton(card, WatchLabel, Purple, MenuArt.Video(), m.watchvideovid5000btnclick, out _));
        StoreCard(c, 1, "GoldPack2", 3, 0, false, MenuArt.Coin(), "2000 GOLD", "VIDEOS WATCHED")
            .Child(card =>
            {
                CardButton(card, "0/" + m._2000Coins, Purple, MenuArt.Video(), m.watchvideovid8000btnclick, out var t);
                // This pack has its own field and click method and takes no part in the item
                // numbering.
                m.vid8000price = t;
            });
        StoreCard(c, 1, "GemPack", 0, 1, false, MenuArt.Gem(), "25 GEMS", "ONE VIDEO")
            .Child(card => CardButton(card, WatchLabel, Purple, MenuArt.Video(), m.WatchVideoAddCoinsPack, out _));
        StoreCard(c, 1, "FreeGold", 1, 1, false, MenuArt.Coin(), "500 GOLD", "WATCH AND GET")
            .Child(card => CardButton(card, FreeLabel, Green, MenuArt.Video(), m.freecoinsmainmenu, out _));
        // The 10 passed on the click must match the title, which is separate text.
        StoreCard(c, 1, "FreeGems", 2, 1, false, MenuArt.Gem(), "10 GEMS", "WATCH AND GET")
            .Child(card => CardButton(card, FreeLabel, Green, MenuArt.Video(), () => m.freeGemsMainMenu(10), out _));
        // Item 5 has no control (nothing ever raises its count); its counter text stays off screen.
        c.Group("Item5").Active(false).Child(g => g.Button("Button", null, Color.clear).Child(b =>
        {
            // Icon, Text, Done is the same child order as in CardButton, so slot 5 keeps the shape
            // of the other items: the text's parent is the button and the button's third child the
            // marker. An empty slot would break code that walks through them.
            b.Image("Icon");
            b.Text("Text", "", 20).Out<Text>(out var t);
            m.vidprices[5] = t;
            b.Image("Done");
        }));
    }

    /// <summary>
    /// Items 2 to 4, one tall card each. The number on the click, the vidprices slot and the card's
    /// name must stay the same, while the column is counted from 0 within the section: item 2
    /// stands in column 0.
    /// </summary>
    private static void UnlocksSection(UiNode c, Main m)
    {
        SectionHeader(c, 2, StoreTabs[2]);
        StoreCard(c, 2, "Item2", 0, 0, true, LicenceArt.NoAds(), "NO ADS", "NO MORE BANNERS OR BREAKS. VIDEOS STAY.")
            .Child(card =>
            {
                CardButton(card, "0/" + m._RemoveAds, Purple, MenuArt.Video(), () => m.StoreItemRewardVideoBtnClicked(2), out var t);
                m.vidprices[2] = t;
            });
        StoreCard(c, 2, "Item3", 1, 0, true, MenuArt.Vehicle(), "ALL TARVOS", "EVERY VEHICLE IN THE GARAGE")
            .Child(card =>
            {
                CardButton(card, "0/" + m._AllBusesStore, Purple, MenuArt.Video(), () => m.StoreItemRewardVideoBtnClicked(3), out var t);
                m.vidprices[3] = t;
            });
        StoreCard(c, 2, "Item4", 2, 0, true, MenuArt.Star(), "ALL LEVELS", "EVERY LEVEL OF EVERY MODE")
            .Child(card =>
            {
                CardButton(card, "0/" + m.unlockCityMode, Purple, MenuArt.Video(), () => m.StoreItemRewardVideoBtnClicked(4), out var t);
                m.vidprices[4] = t;
            });
    }

    /// <summary>
    /// The offers have a click method each instead of an item number, so their counter texts go
    /// into lists of their own in Main. The locals are filled while the cards are being built and
    /// can be read right after.
    /// </summary>
    private static void OffersSection(UiNode c, Main m)
    {
        SectionHeader(c, 3, StoreTabs[3]);
        Text? everything = null, vehicles = null, ads = null, levels = null;
        StoreCard(c, 3, "UnlockEverything", 0, 0, true, LicenceArt.Unlocked(), "EVERYTHING", "NO ADS, ALL TARVOS AND ALL LEVELS")
            .Child(card => CardButton(card, "0/" + m.everythingadsCounter, Orange, MenuArt.Video(), m.WatchAdForUnlockEverythingBtn, out everything));
        StoreCard(c, 3, "UnlockAllTarvos", 1, 0, true, MenuArt.Vehicle(), "ALL TARVOS", "EVERY VEHICLE IN THE GARAGE")
            .Child(card => CardButton(card, "0/" + m.allBusesadsCounter, Orange, MenuArt.Video(), m.WatchVideoForUnlockAllBussesBtn, out vehicles));
        StoreCard(c, 3, "RemoveAds", 2, 0, true, LicenceArt.NoAds(), "NO ADS", "NO MORE BANNERS OR BREAKS. VIDEOS STAY.")
            .Child(card => CardButton(card, "0/" + m.removeadsadCounter, Orange, MenuArt.Video(), m.WatchVideoForUnlockAllAdsBtn, out ads));
        StoreCard(c, 3, "UnlockAllLevels", 3, 0, true, MenuArt.Star(), "ALL LEVELS", "EVERY LEVEL OF EVERY MODE")
            .Child(card => CardButton(card, "0/" + m.leveladsCounter, Orange, MenuArt.Video(), m.WatchVideoForUnlockAllLevelsBtn, out levels));
        m.unlockEveryThing = [everything];
        // Put in front of what is already there, while BuildGarageOffers appends its text.
        // Starting from an empty list, both build orders therefore give the store's text first and
        // the garage's second. The list must not be null, as spreading null throws.
        m._AllBusesStoreText = [vehicles, .. m._AllBusesStoreText];
        m.allAds = [ads];
        m.allLevels = [levels];
    }

    // ---- the garage's two offers ----

    /// <summary>Above the garage's cards: the all-vehicles store item (item 6) and the all-vehicles offer.</summary>
    private static void BuildGarageOffers(UiNode garage, Main m)
    {
        GarageOffer(garage, "Item6", "ALL TARVOS", "0/" + m._AllBusesGarrage, UiAnchor.Left, 30,
            () => m.StoreItemRewardVideoBtnClicked(6), out var itemText);
        // Item 6 belongs to the store's numbering although its card stands in the garage; the
        // click above passes the same 6.
        m.vidprices[6] = itemText;
        GarageOffer(garage, "unlockAllJeepsBtnObj", "UNLOCK ALL", "0/" + m.allBusesadsCounter, UiAnchor.Right, -30,
            m.WatchVideoForUnlockAllBussesBtn, out var offerText).Out(out var offer);
        // Main gets the whole card with its title and not just the button, so switching it off
        // removes the complete offer.
        m.unlockAllJeepsBtnObj = offer;
        // Both this offer and the store's all-vehicles offer call WatchVideoForUnlockAllBussesBtn
        // and show the limit allBusesadsCounter, so their texts share one list.
        m._AllBusesStoreText = [.. m._AllBusesStoreText, offerText];
    }

    /// <summary>
    /// A small card whose button has the same child order as CardButton: Icon, Text, Done. Code
    /// that finds the marker from the counter text relies on that. x is measured from the chosen
    /// side, so it is positive from the left and negative from the right.
    /// </summary>
    private static UiNode GarageOffer(UiNode garage, string name, string title, string counter, UiAnchor side, float x, Action onClick, out Text text)
    {
        // Carries the text out of the lambda, which can't assign the out parameter itself.
        Text? t = null;
        var node = garage.Image(name, Card).Anchor(side).At(x, -193).Size(330, 66).Rounded(22).Outline(MenuArt.Gold, 2).Child(card =>
        {
            card.Image("Icon", sprite: MenuArt.Vehicle()).Anchor(UiAnchor.Left).At(6, 0).Size(60, 60).Raycast(false);
            card.Text("Title", title, 26).Anchor(UiAnchor.Left).At(70, 0).Size(110, 50).Outline(Outline).Font(26, TextAnchor.MiddleLeft, bestFit: true);
            card.Button("Button", null, Purple, onClick).Anchor(UiAnchor.Right).At(-8, 0).Size(140, 52).Rounded(18).Outline(Purple * 0.6f, 2)
                .Add<PlayClickSound>().Child(b =>
                {
                    b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(4, 0).Size(40, 40).Raycast(false);
                    b.Text("Text", counter, 26).Inset(44, 0, 8, 0).Outline(Outline).Font(26, bestFit: true).Out<Text>(out var label);
                    t = label;
                    b.Image("Done", Green).Anchor(UiAnchor.Stretch).Rounded(18).Active(false)
                        .Text("Text", DoneLabel, 26).Outline(Outline).Font(26, bestFit: true);
                });
        });
        text = t!;
        return node;
    }

    // ---- watch and get ----

    private static void BuildWatchGet(UiNode ui, Main m)
    {
        // Has a single way out, the back button, which passes false to the same Main method that
        // takes the panel's open state.
        ui.Panel("watchGetPanel", StoreBack).Out(out var panel).Active(false).Child(p =>
        {
            BackButton(p, () => m.watchGetBtnClick(false));
            Title(p, WatchGetLabel);
            p.Text("Caption", "WATCH A SHORT VIDEO AND CHOOSE YOUR REWARD", 28, color: SoftText).Anchor(UiAnchor.Top).At(0, -120).Size(1100, 44);
            var tiers = new (int choice, string title, Sprite icon, Color color)[]
            {
                (1, "100 GOLD", MenuArt.Coin(), Orange),
                (2, "20 GEMS", MenuArt.Gem(), Blue),
                (3, "500 GOLD\n+ 10 GEMS", NoticeArt.GoldAndGem(), Green),
            };
            for (var i = 0; i < tiers.Length; i++)
            {
                // These are declared inside the loop, so each click handler keeps its own choice.
                // Only that number, 1 to 3, goes to watchAdForReward; the title is text and must
                // be kept in step with what Main gives for it.
                var (choice, title, icon, color) = tiers[i];
                // i - 1 centres three cards: x is -340, 0 and 340, and cards 300 wide leave 40
                // between them. More tiers would need another offset.
                p.Image("Tier" + choice, Card).Anchor(UiAnchor.Center).At((i - 1) * 340, -30).Size(300, 380).Rounded(28).Outline(color, 4).Child(card =>
                {
                    card.Image("Icon", sprite: icon).Anchor(UiAnchor.Top).At(0, -24).Size(130, 130).Raycast(false);
                    card.Text("Title", title, 34).Anchor(UiAnchor.Top).At(0, -166).Size(270, 90).Outline(Outline).Font(34, bestFit: true);
                    BigButton(card, "Watch", WatchLabel, color, () => m.watchAdForReward(choice), 30).Anchor(UiAnchor.Bottom).At(0, 24).Size(240, 72)
                        .Child(b =>
                        {
                            b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(12, 0).Size(48, 48).Raycast(false);
                            b["Text"].Inset(56, 0, 10, 0);
                        });
                });
            }
        });
        m.watchGetPanel = panel;
    }

    /// <summary>Takes the store's sections into its panel whenever the panel opens, and hands them back to another open one when it closes.</summary>
    public sealed class StoreSectionsHost : Behaviour
    {
        /// <summary>
        /// Both hosts hold the same object; BuildStore sets it while the panels are still inactive,
        /// before OnEnable can need it.
        /// </summary>
        public GameObject? sections;

        /// <summary>
        /// Hosts whose panels are open, oldest first, so the last one is the panel opened most
        /// recently.
        /// </summary>
        private static readonly List<StoreSectionsHost> open = new();

        /// <summary>
        /// The list is static and would outlive a menu that is torn down, so its clearing is
        /// registered with StaticState. The field initializer runs before this body, so open exists
        /// here.
        /// </summary>
        static StoreSectionsHost() => StaticState.Register(nameof(StoreSectionsHost), open.Clear);

        /// <summary>
        /// Removing before adding avoids a duplicate and puts this host at the end, as the newest.
        /// </summary>
        public override void OnEnable()
        {
            open.Remove(this);
            open.Add(this);
            Take();
        }

        /// <summary>
        /// With storePanel open and storepanell opened over it, the list holds both. Closing
        /// storepanell leaves storePanel as the last entry, and it takes the sections back. If no
        /// host is left, they stay under the closed panel until one opens.
        /// </summary>
        public override void OnDisable()
        {
            open.Remove(this);
            if (open.Count > 0) open[^1].Take();
        }

        private void Take()
        {
            // The second test uses the object's own truth value, so a reference that isn't null
            // can still be turned down.
            if (sections is null || !sections) return;
            // Behind the panel's own header, so the header's buttons stay on top.
            sections.transform.SetParent(transform, worldPositionStays: false);
            // Later siblings are drawn over earlier ones. Reparenting puts the sections last, so
            // without this step they would lie over the back and licence buttons.
            sections.transform.SetSiblingIndex(0);
        }
    }
}
