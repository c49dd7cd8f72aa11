/*
 * Creates one inactive holder for the reward components and builds the panels they drive.
 * BuildRewards adds the calendar's and the wheel's components first, so that their builders can
 * bind clicks to them and fill in their fields, then passes the holder to the bonus, boards and
 * missions builders. CalendarDay makes the buttons of the calendar's strip. WheelSegment places
 * icons and amounts over the wedges drawn by WheelSprite, and both start with day 1 at the top and
 * run clockwise, so they must change together. The wheel's picture is drawn once and reused until
 * a registered reset clears it.
 */
using System.Globalization;
using System.Numerics;
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Rewards;
using Color = Tarvo.Engine.Color;
using static Tarvo.Game.Foundation.PixelArt;

namespace Tarvo.Game.Scenes;

// The daily login calendar and the daily spin wheel: their panels, the wheel's button on the
// main panel, and the two components that run them.
public static partial class MenuScene
{
    public const string CalendarTitle = "DAILY REWARDS";
    public const string WheelTitle = "DAILY SPIN";
    public const string SpinLabel = "SPIN";
    public const string SpinAgainLabel = "SPIN AGAIN";
    public const string NextSpinCaption = "NEXT SPIN IN";

    /// <summary>The calendar's hints in the menu's first-run list.</summary>
    private static readonly (int index, string text)[] CalendarHints =
    [
        (9, "CLAIM YOUR FREE DAILY REWARD"), (10, "SWIPE TO SEE EVERY DAY"),
    ];

    public const string ComeBackHint = "COME BACK TOMORROW FOR DAY 2!";

    /// <summary>Each calendar day's picture and what it gives.</summary>
    private static readonly (Func<Sprite> picture, string text)[] CalendarDays =
    [
        (MenuArt.Coin, "100 GOLD"), (MenuArt.Gem, "10 GEMS"), (MenuArt.Vehicle, "NEW TARVO"),
        (MenuArt.Coin, "100 GOLD + 10 GEMS"), (MenuArt.Vehicle, "NEW TARVO"), (MenuArt.Gem, "1020 GEMS + 500 GOLD"),
        (MenuArt.Gem, "20 GEMS"),
    ];

    /// <summary>The vehicle days stay claimed when the calendar's cycle starts again.</summary>
    private static readonly bool[] ClaimOnceDays = [false, false, true, false, true, false, false];

    /// <summary>
    /// Amounts for days 1 to 7 in wedge order. Whether a number means gold or gems is decided by
    /// DailyReward.IsGoldDay, not here. The last entry is 0 because that day gives a vehicle, and
    /// its wedge shows a word instead of the amount.
    /// </summary>
    public static readonly int[] WheelValues = [100, 10, 250, 20, 500, 40, 0];
    /// <summary>
    /// Sets the length of the wheel's rotation tween; code that waits for the wheel to stop can
    /// read it from here.
    /// </summary>
    public const float SpinSeconds = 4f;

    /// <summary>The two reward cards hide the menu under them.</summary>
    private static readonly Color Solid = Card.WithAlpha(1f);

    /// <summary>
    /// The pitch leaves 250 - 230 = 20 between days, equal to the margin before the first one.
    /// </summary>
    private const float DayWidth = 230, DayHeight = 330, DayPitch = 250;

    /// <summary>
    /// Indexed by day minus one while the wheel is drawn, so it needs at least DailyReward.Days
    /// entries or the drawing throws.
    /// </summary>
    private static readonly Color[] WheelColors =
    [
        Color.FromHex("#F5C542"), Color.FromHex("#2F7DE1"), Color.FromHex("#F28A1C"), Color.FromHex("#8A4FE0"),
        Color.FromHex("#2FA84F"), Color.FromHex("#D9432F"), Color.FromHex("#1FB5B5"),
    ];

    private static GameObject BuildRewards(UiNode ui, Main m)
    {
        var holder = new GameObject("Rewards");
        // Switched off before any component is added. The builders below fill in the fields, so by
        // the time the caller can activate the holder its panels and references are in place.
        holder.SetActive(false);
        var calendar = holder.AddComponent<DailyRewardReward>();
        var wheel = holder.AddComponent<DailyReward>();
        BuildCalendar(ui, m, calendar);
        BuildWheel(ui, m, wheel);
        BuildBonus(ui, m, holder);
        BuildBoards(ui, m, holder);
        BuildMissions(ui, m, holder);
        return holder;
    }

    // ---- the calendar ----

    private static void BuildCalendar(UiNode ui, Main m, DailyRewardReward calendar)
    {
        // The component gets its own copy, so changes to its flags do not reach the static table.
        calendar.clainOnce = [.. ClaimOnceDays];
        ui.Panel("dailyrewardPanel", Dim).Out(out var panel).Active(false).Child(p =>
        {
            BackButton(p, calendar.backRewardBtn).Back().Out(out var back);
            back.name = "backBtn";
            calendar.backBtn = back;
            Title(p, CalendarTitle);
            p.Image("Card", Solid).Size(1180, 470).At(0, -30).Rounded(28).Outline(CardEdge, 3).Child(c =>
            {
                // With seven days the content is 250 * 7 + 20 = 1770 wide against a view of 1180 -
                // 40 = 1140, hence the scrolling. The last day ends at 20 + 6 * 250 + 230 = 1750,
                // which leaves the same margin of 20 on the right.
                c.ScrollView("Slider").Inset(20, 20, 20, 20).ContentSize(DayPitch * DailyRewardReward.Days + 20, 0)
                    .Out<ScrollRect>(out var strip).Content(content =>
                    {
                        for (var i = 0; i < DailyRewardReward.Days; i++)
                        {
                            var day = i + 1;
                            CalendarDay(content, calendar, day).Out(out var button);
                            // Writes into slots the component must already have, unlike the
                            // mission arrays, which their builder creates.
                            calendar.rewards[i] = button;
                            // Finds the lock by the name CalendarDay gives it. Renaming that node
                            // would make the lookup return null and stop the build here.
                            calendar.locks[i] = button.transform.Find("Lock")!.gameObject;
                        }
                    });
                calendar.Slider = strip;
            });
            // The calendar's own first-run hint and pointer, over day 1.
            Hint(p, "tutorial", "TAP DAY 1 TO CLAIM", pointUp: true).Anchor(UiAnchor.Center).At(-440, -300).Out(out var hint);
            calendar.tutorial = hint;
            // Day 1 spans -590 + 20 + 20 = -550 to -320 while the strip is at its start, so x =
            // -440 is close to its middle at -435. The card's top is at -30 + 235 = 205, which
            // puts the arrow just above it.
            p.Image("clickArrow", MenuArt.Gold, MenuArt.PointerDown()).Anchor(UiAnchor.Center).At(-440, 230).Size(56, 44).Raycast(false)
                .Active(false).Animate(Pulse(1.2f, 0.5f)).Out(out var arrow);
            calendar.clickArrow = arrow;
            foreach (var (index, text) in CalendarHints)
            {
                Hint(p, "Tutorial" + index, text).Anchor(UiAnchor.Top).At(0, -120).Out(out var h);
                // The numbers in CalendarHints are slots in Main's hint list, so that list must
                // already be long enough for index 10.
                m.Tutorialss[index] = h;
            }
            // No video purpose fits these two: they stay hidden.
            p.Button("rewardswatchAD", WatchLabel, Green, calendar.watchadbtnclick).Active(false).Out(out var watch);
            // Though hidden, both buttons are real nodes bound to the component, so its references
            // to them are set.
            p.Button("claimBtn", "CLAIM", Green, calendar.videowatched).Active(false).Out(out var claim);
            calendar.rewardswatchAD = watch;
            calendar.claimBtn = claim;
        });
        calendar.dailyrewardPanel = panel;
    }

    /// <summary>
    /// A day of the calendar: child 0 the content (0 video marker, 1 picture, 2 what it gives,
    /// 3 state label, 4 claimed tick, 5 the day's name), 1 the dimmed cover, 2 the highlight, then the lock.
    /// </summary>
    private static UiNode CalendarDay(UiNode content, DailyRewardReward calendar, int day)
    {
        // Days count from 1, and a value outside the table's seven rows throws here.
        var (picture, gives) = CalendarDays[day - 1];
        // The pivot on the left edge makes x the button's left side: day 3 starts at 20 + 2 * 250
        // = 520.
        var button = content.Button("Day" + day, null, Color.FromHex("#2A3A5C"), () =>
            {
                // The day number tells the shared handler which button was pressed. The tutorial
                // step follows on each press, not just on day 1.
                calendar.giveSecondDayreward(day);
                calendar.tetorialClaim();
            })
            .Anchor(UiAnchor.Left).Pivot(0f, 0.5f).At(20 + (day - 1) * DayPitch, 0).Size(DayWidth, DayHeight).Rounded(22)
            .Outline(CardEdge, 3).Add<PlayClickSound>();
        button.Child(b =>
        {
            // The child numbers listed above follow from the order of creation, here and inside
            // the group, so add new nodes after the existing ones at their level.
            b.Group("Content").Child(c =>
            {
                c.Image("VideoMarker", Color.white, MenuArt.Video()).Anchor(UiAnchor.TopRight).At(-8, -8).Size(56, 56).Raycast(false);
                c.Image("Picture", sprite: picture()).Anchor(UiAnchor.Center).At(0, 30).Size(120, 120).Raycast(false);
                c.Text("Gives", gives, 24, color: SoftText).Anchor(UiAnchor.Center).At(0, -60).Size(210, 56).Outline(Outline)
                    .Font(24, bestFit: true);
                // The initial look is a locked day that needs a video: marker, watch label and
                // lock show, while tick, cover and highlight are hidden.
                c.Text("State", WatchLabel, 28).Anchor(UiAnchor.Bottom).At(0, 16).Size(200, 48).Outline(Outline).Font(28, bestFit: true);
                c.Image("Tick", Green, MenuArt.Check()).Anchor(UiAnchor.Center).At(0, 30).Size(110, 110).Raycast(false).Active(false);
                c.Text("DayName", "DAY " + day.ToString(CultureInfo.InvariantCulture), 32, color: MenuArt.Gold).Anchor(UiAnchor.Top)
                    .At(0, -14).Size(200, 44).Outline(Outline);
            });
            b.Image("Cover", Dim).Anchor(UiAnchor.Stretch).Rounded(22).Raycast(false).Active(false);
            // The fill is clear, so just the gold outline shows, and the negative inset puts it 6
            // outside the button.
            b.Image("Highlight", null).Anchor(UiAnchor.Stretch).Inset(-6, -6, -6, -6).Rounded(26).Outline(MenuArt.Gold, 6)
                .Color(Color.clear).Raycast(false).Active(false).Animate(Pulse(1.03f, 0.6f));
            b.Image("Lock", sprite: MenuArt.Lock()).Anchor(UiAnchor.TopLeft).At(4, -4).Size(52, 52).Raycast(false);
        });
        return button;
    }

    // ---- the wheel ----

    private static void BuildWheel(UiNode ui, Main m, DailyReward wheel)
    {
        // Must be set before the wheel is built, because WheelSegment reads the amounts back from
        // the component. The copy keeps the public table apart from it.
        wheel.rewardValue = [.. WheelValues];
        // The order is gold, gems, vehicle.
        wheel.sprites = [MenuArt.Coin(), MenuArt.Gem(), MenuArt.Vehicle()];

        // The main panel must have been built by now; the button is added to it as one more child.
        UiBuilder.On(m.mainPanel!).Child(p =>
        {
            // Above the daily missions, clear of the store and the settings on the left.
            BigButton(p, "spinnerBtn", WheelTitle, Purple, wheel.openSpinPanel, 28).Anchor(UiAnchor.BottomRight).At(-40, 176).Size(280, 84)
                .Child(b =>
                {
                    // The first use of the wheel's picture, which draws it; the large wheel below
                    // reuses the same sprite.
                    b.Image("Icon", sprite: WheelSprite()).Anchor(UiAnchor.Left).At(10, 0).Size(64, 64).Raycast(false);
                    b["Text"].Inset(70, 0, 10, 0);
                }).Out(out var open);
            wheel.spinnerBtn = open;
            wheel.uiButtons = [open];
        });

        ui.Panel("spinPanel", Dim).Out(out var panel).Active(false).Child(p =>
        {
            p.Image("Card", Solid).Size(1120, 600).At(0, -20).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", WheelTitle, 48, color: MenuArt.Gold).Anchor(UiAnchor.TopRight).At(-60, -24).Size(500, 64).Outline(Outline);

                // A corner radius of half the size makes this a disc. Its centre at 40 + 250 = 290
                // matches the wheel's, leaving a rim of (500 - 460) / 2 = 20 around it.
                c.Image("WheelBack", new Color(0f, 0f, 0f, 0.35f)).Anchor(UiAnchor.Left).At(40, -10).Size(500, 500).Rounded(250).Raycast(false);
                // Pivot in the middle: the wheel turns about its hub.
                c.Image("spinner", sprite: WheelSprite()).Anchor(UiAnchor.Left).Pivot(0.5f, 0.5f).At(290, -10).Size(460, 460).Raycast(false)
                    .Animate(a =>
                    {
                        a.animationType = TweenAnimationType.LocalRotate;
                        a.duration = SpinSeconds;
                        a.easeType = Ease.OutCubic;
                        // The tween must wait for a spin. It is handed over as rotateClip below,
                        // and no target angle is set here.
                        a.autoPlay = false;
                    })
                    .Out(out var spinner).Child(s =>
                    {
                        for (var i = 0; i < DailyReward.Days; i++) WheelSegment(s, wheel, i + 1);
                    });
                wheel.spinner = spinner;
                wheel.rotateClip = spinner.GetComponent<TweenAnimation>();
                // The hub and the pointer are siblings of the wheel, not children, so they stay
                // still while it turns. Both centre on its axis: 255 + 35 and 260 + 30 give 290.
                c.Image("Hub", MenuArt.Gold).Anchor(UiAnchor.Left).At(255, -10).Size(70, 70).Rounded(35).Outline(Outline, 4).Raycast(false);
                // The pointer spans 204 to 260 in height, so its lower end nearly meets the
                // wheel's edge: the drawn radius is 460 * 118 / 256, about 212, which puts the top
                // at -10 + 212 = 202.
                c.Image("Pointer", Red, MenuArt.PointerDown()).Anchor(UiAnchor.Left).At(260, 232).Size(60, 56).Raycast(false);

                c.Group("rewardspanel").Anchor(UiAnchor.Right).Pivot(1f, 0.5f).At(-40, 60).Size(460, 260).Out(out var shown).Child(r =>
                {
                    r.Image("Back", new Color(0f, 0f, 0f, 0.3f)).Anchor(UiAnchor.Stretch).Rounded(22).Raycast(false);
                    r.Image("giftImage", sprite: MenuArt.Coin()).Anchor(UiAnchor.Left).At(24, 20).Size(120, 120).Raycast(false).Out<Image>(out var gift);
                    r.Text("textToShow", "SPIN TO WIN!", 40, color: Color.white).Anchor(UiAnchor.Right).Pivot(1f, 0.5f).At(-16, 20).Size(290, 80)
                        .Outline(Outline).Font(40, bestFit: true).Out<Text>(out var text);
                    wheel.giftImage = gift;
                    wheel.textToShow = text;
                    for (var i = 0; i < DailyReward.Days; i++)
                    {
                        // The gold test comes first, then the last day, and the rest are gems.
                        // WheelSegment picks its icons by the same tests, so keep the two in step.
                        // These pictures lie exactly over giftImage and start hidden.
                        var sprite = DailyReward.IsGoldDay(i + 1) ? MenuArt.Coin() : i + 1 == DailyReward.Days ? MenuArt.Vehicle() : MenuArt.Gem();
                        r.Image("Reward" + (i + 1), sprite: sprite).Anchor(UiAnchor.Left).At(24, 20).Size(120, 120).Raycast(false)
                            .Active(false).Out(out var picture);
                        wheel.rewards[i] = picture;
                    }
                    r.Image("GoldBurst", sprite: MenuArt.Coin()).Anchor(UiAnchor.Left).At(34, 20).Size(100, 100).Raycast(false).Active(false)
                        .Animate(Pulse(1.35f, 0.3f)).Out(out var goldBurst);
                    r.Image("GemBurst", sprite: MenuArt.Gem()).Anchor(UiAnchor.Left).At(34, 20).Size(100, 100).Raycast(false).Active(false)
                        .Animate(Pulse(1.35f, 0.3f)).Out(out var gemBurst);
                    // Index 0 is the gold burst and index 1 the gems. Both are centred on the
                    // reward picture: 24 + (120 - 100) / 2 = 34.
                    wheel.animationimages = [goldBurst, gemBurst];
                    BigButton(r, "spinnerClaim", "COLLECT", Green, () =>
                    {
                        // A missing disclaimer instance is skipped, so collecting still closes the
                        // panel.
                        Disclaimer_MS.instance?.DissClamerCallSpinner();
                        wheel.closeSpinPanel();
                    }, 28).Anchor(UiAnchor.Bottom).At(0, 16).Size(220, 64).Active(false).Out(out var collect);
                    wheel.spinnerClaim = collect;
                });
                wheel.rewardspanel = shown;

                c.Text("NextSpin", NextSpinCaption, 26, color: SoftText).Anchor(UiAnchor.Right).Pivot(1f, 0.5f).At(-40, -110).Size(460, 36);
                c.Text("timeleftspinnerHour", DailyReward.Ready, 48, color: Color.white).Anchor(UiAnchor.Right).Pivot(1f, 0.5f).At(-40, -152)
                    .Size(460, 56).Outline(Outline).Out<Text>(out var countdown);
                wheel.timeleftspinnerHour = countdown;

                BigButton(c, "spinrewardbtn", SpinLabel, Green, wheel.spinWheel, 40).Anchor(UiAnchor.BottomRight).At(-120, 36).Size(300, 90)
                    .Animate(Pulse(1.05f, 0.7f)).DefaultFocus().Out(out var spin);
                wheel.spinrewardbtn = spin;
                // Shares its place and size with the spin button, so the two must not show
                // together; this one starts hidden.
                BigButton(c, "spinAgainBtn", SpinAgainLabel, Orange, wheel.SpinAgainAdBtnClicked, 32).Anchor(UiAnchor.BottomRight).At(-120, 36)
                    .Size(300, 90).Active(false).DefaultFocus().Child(b =>
                    {
                        b.Image("Video", Color.white, MenuArt.Video()).Anchor(UiAnchor.Left).At(14, 0).Size(56, 56).Raycast(false);
                        b["Text"].Inset(70, 0, 12, 0);
                    }).Out(out var again);
                wheel.spinAgainBtn = again;
                // Nothing doubles a wheel reward: the control is kept for the layout and stays hidden.
                BigButton(c, "doublerewardbtn", "DOUBLE", Blue, wheel.doubleyourrewardbtnclick).Active(false).Out(out var doubled);
                wheel.doublerewardbtn = doubled;

                // Closes through the component, the same way as COLLECT, rather than just hiding
                // the panel.
                CloseButton(c, wheel.closeSpinPanel);
            });
        });
        wheel.spinPanel = panel;
    }

    /// <summary>A day's icon and amount on its segment; both turn with the wheel.</summary>
    private static void WheelSegment(UiNode wheelNode, DailyReward wheel, int day)
    {
        // Day 1 gives angle 0, and each further day adds a seventh of a turn, about 51.4 degrees.
        var angle = (day - 1) * (360f / DailyReward.Days) * MathUtil.Deg2Rad;
        // Sine for x and cosine for y put angle 0 at the top and run clockwise. Day 3, at about
        // 102.9 degrees, gives (0.97, -0.22), so its icon lands near (146, -33), right of the hub
        // and slightly below it.
        var at = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
        var icon = DailyReward.IsGoldDay(day) ? MenuArt.Coin() : day == DailyReward.Days ? MenuArt.Vehicle() : MenuArt.Gem();
        wheelNode.Image("Segment" + day, sprite: icon).At(at.X * 150, at.Y * 150).Size(70, 70).Raycast(false);
        // Amounts are read at day - 1. The last day is replaced by a word, so its 0 is never
        // displayed.
        var amount = day == DailyReward.Days ? "SUV" : wheel.rewardValue[day - 1].ToString(CultureInfo.InvariantCulture);
        wheelNode.Text("Amount" + day, amount, 26).At(at.X * 88, at.Y * 88).Size(90, 34).Outline(Outline).Font(26, bestFit: true);
    }

    /// <summary>Seven coloured wedges in a gold rim, segment 1 at the top, the rest clockwise.</summary>
    private static Sprite WheelSprite() => WheelArt ??= Draw("wheel", 256, p =>
    {
        var c = new Vector2(128, 128);
        const float r = 118f;
        var step = MathF.Tau / DailyReward.Days;
        for (var i = 0; i < DailyReward.Days; i++)
        {
            var pts = new List<Vector2> { c };
            // Thirteen points along the arc plus the centre outline one wedge. It starts half a
            // step early so that wedge i is centred on its day's angle: wedge 0 runs from about
            // -25.7 to 25.7 degrees.
            for (var k = 0; k <= 12; k++)
            {
                var a = (i - 0.5f) * step + step * k / 12f;
                // The cosine is negated because y grows downwards in the drawing, the opposite of
                // the panel coordinates in WheelSegment. Without the sign the wedges would no
                // longer line up with their icons.
                pts.Add(c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r);
            }
            p.Fill(Polygon([.. pts]), WheelColors[i]);
        }
        // Drawn after the wedges so that the rim covers their outer ends; the white dots come
        // later still and sit on the rim.
        p.Fill(Ring(c, r, 6f), MenuArt.Gold);
        for (var i = 0; i < DailyReward.Days; i++)
        {
            // Half a step past a wedge's middle is its border with the next, so the dots mark the
            // divisions.
            var a = (i + 0.5f) * step;
            p.Fill(Circle(c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r, 5f), Color.white);
        }
    });

    /// <summary>
    /// Null means not drawn yet: WheelSprite draws the picture when it finds null and returns the
    /// stored sprite otherwise.
    /// </summary>
    private static Sprite? WheelArt;

    /// <summary>
    /// Runs before the class is first used and registers a reset that empties the cache, so the
    /// next WheelSprite call draws afresh. A class can have just one static constructor across all
    /// its partial declarations, so resets for other static state belong in this one.
    /// </summary>
    static MenuScene() => StaticState.Register("MenuScene.WheelArt", () => WheelArt = null);
}
