/*
 * Builds the way from choosing a mode to choosing a level. BuildModePanels makes the mode cards
 * and the city choice; BuildLevelPanels makes the lists, with off-road and training sharing
 * levelPanel while parking and tricky lie in levelselectpan over a skyline. LevelList builds every
 * list from the same tile layout and returns its parts by level index, and these are stored in
 * Main, which uses them to show progress and locks. Panels start hidden, and handlers read Main's
 * fields when pressed, so a card may refer to a panel that is built after it.
 */
using System.Globalization;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string LevelCaption = "LEVEL";

    /// <summary>
    /// The pitch is the tile width plus a gap of 34, so a wider tile needs a larger pitch to keep
    /// its distance.
    /// </summary>
    private const float TileWidth = 180, TileHeight = 220, TilePitch = 214, ListPad = 40;

    private static readonly Color ListBack = Color.FromHex("#101A2E").WithAlpha(0.72f);
    private static readonly Color LockedFace = Color.FromHex("#3B4557");

    /// <summary>A mode's level tiles: the faces and their colours.</summary>
    private sealed record TileLook(Color top, Color bottom, string name);

    /// <summary>
    /// The first colour paints the shine across the upper part of a tile or card, the second its
    /// whole face. Mode cards and level tiles take the same look, so a mode keeps its colours in
    /// both places.
    /// </summary>
    private static readonly TileLook OffroadTiles = new(Color.FromHex("#FFB347"), Color.FromHex("#E4571B"), "offroad");
    private static readonly TileLook ParkingTiles = new(Color.FromHex("#6FB7FF"), Color.FromHex("#1F5FC8"), "parking");
    private static readonly TileLook TrickyTiles = new(Color.FromHex("#C08CFF"), Color.FromHex("#6A2FC2"), "tricky");
    private static readonly TileLook TrainingTiles = new(Color.FromHex("#7FE38A"), Color.FromHex("#23924A"), "training");

    // ---- mode choice ----

    private static void BuildModePanels(UiNode ui, Main m, Built built)
    {
        ui.Group("submodepannel").Out(out var modes).Active(false).Child(p =>
        {
            BackButton(p, m.BacK_SUBMode);
            Title(p, "SELECT MODE");
            // The lists cover the mode cards: the card hides them once its list is up.
            void HideUnderList()
            {
                // Runs as a further click handler beside the one that opens the list. The pattern
                // is false for a null or inactive panel, so the cards stay up when the press
                // opened no list.
                if (m.levelPanel is { activeSelf: true }) modes.SetActive(false);
            }
            ModeCard(p, "Career", "OFF-ROAD", "20 LEVELS", OffroadTiles, MenuArt.Star(), -400, m.Mode1_btn).OnClick(HideUnderList).Child(c =>
            {
                // The two arrays are ordered differently: percentages run parking, off-road,
                // tricky, while the ribbons in modesTut run off-road, parking, tricky. Off-road is
                // therefore 1 here and 0 in the next line.
                m.percentageCompletedText[1] = Percentage(c);
                m.modesTut[0] = ModeHint(c);
                // The career (off-road) lock: training, its licence, gems or a video open it.
                m.offroadlock = LockCover(c, "offroadlock", () =>
                {
                    m.careermodelocked();
                    // Read at the moment of the press, so the dialog may be built after this
                    // panel; while it is null, only careermodelocked runs.
                    built.modeLockDialog?.SetActive(true);
                });
            });
            // The city choice replaces the mode cards (its dim backdrop would show them through);
            // its back button brings them back.
            ModeCard(p, "City", "CITY ROUTE", "PARKING AND TRICKY", ParkingTiles, MenuArt.Play(), 0, m.Mode2_btn)
                .OnClick(() => modes.SetActive(false));
            ModeCard(p, "Training", "TRAINING", "8 LEVELS", TrainingTiles, MenuArt.Check(), 400, m.traningpannelopen).OnClick(HideUnderList);
            Hint(p, "Tutorial5", "CHOOSE TRAINING", pointUp: true).Anchor(UiAnchor.Center).At(400, -256).Out(out var t5);
            m.Tutorialss[5] = t5;
        });
        m.submodepannel = modes;

        // Only this panel's back button and the City card switch between the two choices, so both
        // must set the pair of panels together or the player ends with none or both.
        ui.Panel("Submode", Dim).Out(out var city).Active(false).Child(p =>
        {
            BackButton(p, () =>
            {
                city.SetActive(false);
                modes.SetActive(true);
            });
            Title(p, "CITY ROUTE");
            ModeCard(p, "Parking", "PARKING", "10 LEVELS", ParkingTiles, MenuArt.Play(), -200, () =>
            {
                // The choice is hidden before the mode starts, so it can't stay on top of the list
                // that ParkingMode brings up.
                city.SetActive(false);
                m.ParkingMode();
            }).Child(c =>
            {
                m.percentageCompletedText[0] = Percentage(c);
                m.modesTut[1] = ModeHint(c);
                // The cover is added last, so it lies over the card and takes the press in place
                // of the card's own handler. It starts shown, and the mode can be entered only
                // once the cover is switched off through this reference.
                m.citymodelockbtn = LockCover(c, "citymodelockbtn", m.UnlockParkingModeonAd);
            });
            ModeCard(p, "Tricky", "TRICKY", "12 LEVELS", TrickyTiles, MenuArt.Star(), 200, () =>
            {
                city.SetActive(false);
                m.TrickyMode();
            }).Child(c =>
            {
                m.percentageCompletedText[2] = Percentage(c);
                m.modesTut[2] = ModeHint(c);
                m.trickyModelockbtn = LockCover(c, "trickyModelockbtn", m.UnlockTrickyModeonAd);
            });
        });
        m.Submode = city;
    }

    /// <summary>
    /// Creates the shared face of a mode card and returns its node, so callers can append their own
    /// children; those come after the title and icon and are drawn over them.
    /// </summary>
    private static UiNode ModeCard(UiNode parent, string name, string title, string subtitle, TileLook look, Sprite icon, float x, Action onClick) =>
        parent.Button(name, null, look.bottom, onClick).Rounded(30)
            .Outline(Color.white, 4).Anchor(UiAnchor.Center).At(x, -10).Size(340, 400).Add<PlayClickSound>().Child(c =>
            {
                c.Image("Shine", look.top).Anchor(UiAnchor.StretchTop).At(0, -8).Size(-16, 170).Rounded(24).Raycast(false);
                c.Image("Icon", Color.white.WithAlpha(0.9f), icon).Anchor(UiAnchor.Top).At(0, -40).Size(130, 130).Raycast(false);
                c.Text("Title", title, 44).Anchor(UiAnchor.Top).At(0, -190).Size(320, 60).Outline(Outline).Font(44, bestFit: true);
                c.Text("Subtitle", subtitle, 24).Anchor(UiAnchor.Top).At(0, -250).Size(320, 34).Outline(Outline).Font(24, bestFit: true);
            });

    /// <summary>
    /// Adds the pill with the progress figure at the card's foot and returns only its text, which
    /// is all Main needs to update the number. Raycasts are off, so a press there still reaches the
    /// card.
    /// </summary>
    private static Text Percentage(UiNode card)
    {
        card.Image("Progress", new Color(0f, 0f, 0f, 0.35f)).Anchor(UiAnchor.Bottom).At(0, 26).Size(170, 50).Rounded(25).Raycast(false)
            .Text("Text", "0%", 32).Outline(Outline).Out<Text>(out var t);
        return t;
    }

    /// <summary>The "continue here" ribbon of the mode the player last played; the menu shows one.</summary>
    private static GameObject ModeHint(UiNode card)
    {
        // Out comes before the Text call, so the returned object is the ribbon and not its label;
        // activating it shows both.
        card.Image("ModeHint", MenuArt.Gold).Anchor(UiAnchor.Top).At(0, 22).Size(220, 48).Rounded(24).Outline(Outline, 3).Raycast(false)
            .Active(false).Animate(Pulse(1.08f, 0.6f)).Out(out var hint)
            .Text("Text", "CONTINUE", 28, color: MenuArt.Ink);
        return hint;
    }

    public const string UnlockHint = "CLICK TO UNLOCK";

    /// <summary>A dark cover with a padlock over a locked mode; clicking it offers the unlock.</summary>
    private static GameObject LockCover(UiNode card, string name, Action onClick)
    {
        // Stretched over the whole card with the same corner radius of 30, so no edge of the card
        // is left to press. It is a button of its own with its own handler.
        card.Button(name, null, new Color(0.05f, 0.07f, 0.12f, 0.72f), onClick).Anchor(UiAnchor.Stretch).Rounded(30)
            .Add<PlayClickSound>().Out(out var cover).Child(l =>
            {
                // Both in the card's picture band, above its title and subtitle, which read through the cover.
                l.Image("Icon", sprite: MenuArt.Lock()).Anchor(UiAnchor.Top).At(0, -40).Size(96, 96).Raycast(false);
                l.Text("Text", UnlockHint, 26).Anchor(UiAnchor.Top).At(0, -140).Size(300, 40).Outline(Outline).Font(26, bestFit: true);
            });
        return cover;
    }

    // ---- level lists ----

    private static void BuildLevelPanels(UiNode ui, Main m)
    {
        // One panel serves both off-road and training; which list is seen depends on the roots in
        // Mode_OBJ, where only off-road starts active.
        ui.Panel("levelPanel", ListBack).Out(out var levels).Active(false).Child(p =>
        {
            BackButton(p, () =>
            {
                levels.SetActive(false);
                m.submodepannel?.SetActive(true);
            });
            Title(p, "SELECT LEVEL");

            // The handler gets the level number counted from 1, whereas the returned arrays count
            // from 0: level 1 is buttons[0].
            var offroad = LevelList(p, "OffroadLevels", Main.totalLevelmode1, OffroadTiles, m.selectLevel, withAdButtons: true);
            m.Mode_OBJ[0] = offroad.root;
            m.offroadModeSCroll = offroad.scroll;
            m.LevelsMode1 = offroad.buttons;
            m.locksmode1 = offroad.locks;
            m.levelbtnsMode1 = offroad.highlights;
            m.AdsbtnsMode1 = offroad.adButtons;
            // LevelList creates the video buttons without a handler, as the action belongs to this
            // mode. Index i becomes level i + 1, so the first button asks for level 1.
            foreach (var (b, i) in offroad.adButtons.Select((b, i) => (b, i)))
            {
                var level = i + 1;
                b!.GetComponent<Button>()!.onClick.AddListener(() => m.SelectLevelByAd(level));
            }

            // Without locks the list has an empty locks array, and a locked level is shown by
            // hiding its button, which uncovers the padlock face behind it.
            var training = LevelList(p, "TrainingLevels", Main.totallevelmode3, TrainingTiles, m.selectTraninglevel, withLocks: false);
            training.root.SetActive(false);
            // Slot 2 is training and slot 1 the city lists, so the order here is not that of the
            // mode cards.
            m.Mode_OBJ[2] = training.root;
            m.levelmode3 = training.buttons;
            m.LevelbtnMode3 = training.highlights;
            // Training opens level by level with its progress (the menu start shows what is open);
            // only the first is open to begin with.
            for (var i = 1; i < training.buttons.Length; i++) training.buttons[i]!.SetActive(false);
            // Needs at least one training level, as it reads the first entry directly.
            training.highlights[0]!.SetActive(true);

            Hint(p, "Tutorial7", "CLICK LEVEL 1 TO START").Anchor(UiAnchor.TopLeft).At(ListPad + 30, -150).Out(out var t7);
            m.Tutorialss[7] = t7;
        });
        m.levelPanel = levels;

        // Back from a city list: the container goes too, or its skyline would sit over the city
        // choice and take every press meant for it.
        void BackToCityChoice()
        {
            // The lists are closed through Main first, then the container; the container's field
            // is read on the press, because it is assigned only at the end of this method.
            m.backFromLevelPanel();
            m.levelselectpan?.SetActive(false);
        }

        ui.Group("levelselectpan").Out(out var select).Active(false).Child(p =>
        {
            // Built before the two lists so that it lies behind them; their background has an
            // alpha of 0.72 and lets the towers show through. Content 2048 wide allows it to
            // scroll.
            p.Group("CityLevels").Out(out var cityRoot).Child(c =>
                c.ScrollView("CitySkyline").Inset(0, 0, 0, 0).Content(sky => Skyline(sky)).ContentSize(1280 * 1.6f, 0));
            m.Mode_OBJ[1] = cityRoot;

            p.Panel("mode3levels", ListBack).Out(out var parking).Active(false).Child(l =>
            {
                BackButton(l, BackToCityChoice);
                Title(l, "PARKING");
                // Parking levels are numbered on from 20: the tile labelled 1 selects level 21 and
                // the tile labelled 10 selects level 30. The arrays stay indexed from 0, so code
                // that goes from a level number to a tile must take off 21.
                var list = LevelList(l, "ParkingLevels", Main.totalLevelmode2, ParkingTiles, n => m.selectLevelParking(20 + n));
                m.parkingModeSCroll = list.scroll;
                m.LevelsMode2 = list.buttons;
                m.locksmode2 = list.locks;
                m.LevelbtnMode2 = list.highlights;
            });
            // Holds the parking panel, while levelmode3 and LevelbtnMode3 above belong to
            // training; the 3 in these names does not mean the same mode.
            m.mode3levels = parking;

            p.Panel("trickyMode", ListBack).Out(out var tricky).Active(false).Child(l =>
            {
                BackButton(l, BackToCityChoice);
                Title(l, "TRICKY");
                // Unlike parking, tricky passes the tile's own number on, starting at 1.
                var list = LevelList(l, "TrickyLevels", Main.totallevelTrickyModemode, TrickyTiles, m.selectLevelTrickyMode);
                m.trickyModeSCroll = list.scroll;
                m.LevelsTrickyMode = list.buttons;
                m.lockTrickyMode = list.locks;
                m.LevelbtnTrickyMode = list.highlights;
            });
            m.trickyMode = tricky;
        });
        m.levelselectpan = select;
    }

    /// <summary>
    /// The arrays run in level order. Locks and adButtons are empty when the list was built without
    /// them, so check the length before indexing; root is the scroll view's object, which hides the
    /// whole list.
    /// </summary>
    private sealed record LevelListParts(GameObject root, ScrollRect scroll, GameObject?[] buttons, GameObject?[] locks,
        GameObject?[] highlights, GameObject?[] adButtons);

    /// <summary>
    /// A horizontal scroll view of numbered tiles. Each tile slot holds, back to front, the glow of
    /// the next level, the level button (its first child is the number), the lock cover and the
    /// watch-a-video button; the menu's start-up decides which are shown.
    /// </summary>
    private static LevelListParts LevelList(UiNode panel, string name, int count, TileLook look, Action<int> select,
        bool withLocks = true, bool withAdButtons = false)
    {
        var buttons = new GameObject?[count];
        var locks = new GameObject?[withLocks ? count : 0];
        var highlights = new GameObject?[count];
        var ads = new GameObject?[withAdButtons ? count : 0];

        // The last tile has no gap after it, so one gap of 34 is taken off: 10 levels give 80 +
        // 2140 - 34 = 2186, and the tenth tile ends at 40 + 9 × 214 + 180 = 2146, leaving the same
        // 40 as at the start.
        var view = panel.ScrollView(name).Inset(24, 110, 24, 96).ContentSize(ListPad * 2 + count * TilePitch - (TilePitch - TileWidth), 0)
            .Content(content =>
            {
                for (var i = 0; i < count; i++)
                {
                    // The click handler runs long after the loop and needs this copy. The slot
                    // callback runs during the loop, so it can still use i as array index.
                    var level = i + 1;
                    var number = level.ToString(CultureInfo.InvariantCulture);
                    content.Group("Level" + number).Anchor(UiAnchor.Left).At(ListPad + i * TilePitch, 0).Size(TileWidth, TileHeight).Child(slot =>
                    {
                        // A gold frame with a soft glow around it, pulsing: the next level to play.
                        slot.Image("Highlight", MenuArt.Gold).Size(TileWidth + 22, TileHeight + 22).Rounded(34).Raycast(false)
                            .Child(h => h.Image("Glow", MenuArt.Gold, MenuArt.Glow()).Size(TileWidth + 140, TileHeight + 140).Raycast(false))
                            .Animate(Pulse(1.05f, 0.7f)).Out(out var glow).Active(false);
                        // The frame is 22 larger than the tile, 11 on each side, so it stays
                        // within the gap of 34, while the soft glow inside it spreads over the
                        // neighbours.
                        highlights[i] = glow;

                        // This face lies behind the level button and is seen only while that
                        // button is inactive, so it needs no reference in the returned parts.
                        if (!withLocks)
                            slot.Image("Locked", LockedFace).Anchor(UiAnchor.Stretch).Rounded(26).Outline(CardEdge, 3).Child(l =>
                                l.Image("Icon", sprite: MenuArt.Lock()).At(0, 10).Size(96, 96).Raycast(false));

                        slot.Button("Button", null, look.bottom, () => select(level)).Anchor(UiAnchor.Stretch).Rounded(26)
                            .Outline(Color.white, 4).Add<PlayClickSound>().Out(out var button).Child(b =>
                            {
                                b.Image("Shine", look.top).Anchor(UiAnchor.StretchTop).At(0, -6).Size(-12, TileHeight * 0.5f).Rounded(20).Raycast(false);
                                b.Text("Number", number, 84).Inset(0, 30, 0, 20).Outline(Outline);
                                b.Text("Caption", LevelCaption, 26).Anchor(UiAnchor.Top).At(0, -12).Size(TileWidth, 34).Outline(Outline);
                            });
                        buttons[i] = button;

                        // Created after the button, the cover hides it and takes its presses; the
                        // level can be played once the cover is switched off through locks. The
                        // cover repeats the number, since the button's own is hidden.
                        if (withLocks)
                        {
                            slot.Image("Lock", LockedFace).Anchor(UiAnchor.Stretch).Rounded(26).Outline(CardEdge, 3).Out(out var lockCover).Child(l =>
                            {
                                l.Image("Icon", sprite: MenuArt.Lock()).At(0, 18).Size(100, 100).Raycast(false);
                                l.Text("Number", number, 34, color: SoftText).Anchor(UiAnchor.Bottom).At(0, 12).Size(TileWidth, 44);
                            });
                            locks[i] = lockCover;
                        }

                        if (withAdButtons)
                        {
                            // Comes last in the slot, so it stays on top of the lock cover and can
                            // be pressed on a locked level. It starts hidden and sticks out 18
                            // beyond the tile's top right corner.
                            slot.Button("AdButton", null, Purple).Anchor(UiAnchor.TopRight).At(18, 18).Size(64, 64).Rounded(32)
                                .Outline(Color.white, 3).Add<PlayClickSound>().Out(out var ad).Active(false)
                                .Child(a => a.Image("Icon", sprite: MenuArt.Video()).Size(48, 48).Raycast(false));
                            ads[i] = ad;
                        }
                    });
                }
            });
        return new LevelListParts(view.gameObject, view.Get<ScrollRect>(), buttons, locks, highlights, ads);
    }

    /// <summary>Towers in two shades along the bottom: the city lists' backdrop.</summary>
    private static void Skyline(UiNode strip)
    {
        // The fixed seed gives the same skyline on each build. Height is drawn before width for
        // each tower, so swapping or adding a draw changes all the towers that follow.
        var rng = new Random(3);
        var far = Color.FromHex("#1E2B45").WithAlpha(0.8f);
        var near = Color.FromHex("#16213A").WithAlpha(0.9f);
        // Thirty towers at a pitch of 70 start between -10 and 2020, and the last is at least 60
        // wide, so they span the 2048 wide content; a wider backdrop needs more of them.
        for (var i = 0; i < 30; i++)
        {
            // Next leaves out its upper bound, so heights run from 120 to 339 and the widths below
            // from 60 to 99. A tower narrower than the pitch leaves a small gap, and a wider one
            // overlaps the next in the other shade.
            var h = 120 + rng.Next(220);
            strip.Image("Tower" + i, i % 2 == 0 ? far : near).Anchor(UiAnchor.BottomLeft).At(i * 70 - 10, 0).Size(60 + rng.Next(40), h)
                .Rounded(6).Raycast(false);
        }
    }
}
