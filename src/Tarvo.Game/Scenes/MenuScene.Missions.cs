/*
 * Adds a DailyMissions component to the holder it is given, builds the panel that component drives
 * and hands the panel to Main. BuildMissions creates the component's arrays first, because
 * MissionItem writes each day's completed mark and replay control into them while the loop stores
 * the item itself. The countdown text and the two play buttons are then wired to the same
 * component. Array slots and table rows count from 0, while names, labels and replay calls use
 * days counted from 1.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Rewards;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

// The daily missions' panel: seven mission items with their replay controls, the countdown to
// the next mission, PLAY while the due mission is open and PLAY NOW (for a video) while it waits.
public static partial class MenuScene
{
    public const string MissionsTitle = "DAILY MISSIONS";
    public const string NextMissionCaption = "NEXT MISSION IN";
    public const string PlayNowLabel = "PLAY NOW";
    public const string ReplayLabel = "REPLAY";

    /// <summary>Each day's objective and reward as the mission level and its payout have them.</summary>
    private static readonly (string objective, Func<Sprite> picture, string reward)[] MissionDays =
    [
        ("COLLECT 5 GIFT BOXES", MenuArt.Gem, "20 GEMS"),
        ("REACH THE GOAL IN 60 S", MenuArt.Coin, "200 GOLD"),
        ("REACH THE GOAL WITHOUT A HIT", MenuArt.Gem, "30 GEMS"),
        ("PICK UP SANTA AND 6 GIFT BOXES", MenuArt.Coin, "500 GOLD"),
        ("8 GIFT BOXES IN 60 S", MenuArt.Vehicle, "RANGER"),
        ("60 S WITHOUT A HIT", MenuArt.Coin, "500 GOLD"),
        ("PICK UP SANTA AND 10 GIFT BOXES", MenuArt.Vehicle, "TITAN"),
    ];

    /// <summary>
    /// Items stand 142 - 134 = 8 apart, enough for the due frame, which reaches 7 beyond its item.
    /// Seven of them span 6 * 142 + 134 = 986 of the card's 1040.
    /// </summary>
    private const float MissionWidth = 134, MissionHeight = 300, MissionPitch = 142;

    /// <summary>
    /// The calendar's day buttons write out the same colour separately, so change both to keep them
    /// alike.
    /// </summary>
    private static readonly Color MissionFace = Color.FromHex("#2A3A5C");

    private static void BuildMissions(UiNode ui, Main m, GameObject holder)
    {
        var missions = holder.AddComponent<DailyMissions>();
        // These must exist before the loop below, which fills slot i of each for day i + 1.
        missions.missions = new GameObject?[DailyMissions.Days];
        missions.RandomobjsActive = new GameObject?[DailyMissions.Days];
        missions.completedMarks = new GameObject?[DailyMissions.Days];

        ui.Panel("dailyMissionPanel", Dim).Out(out var daily).Active(false).Child(p =>
        {
            p.Image("Card", Card.WithAlpha(1f)).At(0, -45).Size(1040, 540).Rounded(28).Outline(MenuArt.Gold, 3).Child(c =>
            {
                c.Text("Title", MissionsTitle, 46, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -18).Size(620, 60).Outline(Outline);
                c.Text("Caption", NextMissionCaption, 26, color: SoftText).Anchor(UiAnchor.Top).At(-140, -84).Size(300, 40)
                    .Font(26, TextAnchor.MiddleRight);
                c.Text("timeleftspinnerHour", DailyMissions.Open, 36, color: Color.white).Anchor(UiAnchor.Top).At(110, -82).Size(180, 44)
                    .Outline(Outline).Font(36, TextAnchor.MiddleLeft).Out<Text>(out var countdown);
                missions.timeleftspinnerHour = countdown;

                for (var i = 0; i < DailyMissions.Days; i++)
                {
                    // Centres the row on the card: with seven days the first item is at (0 - 3) *
                    // 142 = -426, the fourth at 0 and the last at 426. Dividing by 2f keeps the
                    // half step that an even number of days would need.
                    var x = (i - (DailyMissions.Days - 1) / 2f) * MissionPitch;
                    missions.missions[i] = MissionItem(c, missions, i).At(x, -12).gameObject;
                }

                // Starts the mission first and asks for the loading ad second, both from one
                // press.
                BigButton(c, "Play", PlayLabel, Green, () =>
                {
                    missions.PlayMission();
                    missions.ShowLoadingAd();
                }, 34).Anchor(UiAnchor.Bottom).At(0, 24).Size(300, 72).DefaultFocus().Out(out var play);
                // Has the same position and size as Play, so the two must not show together. This
                // one starts hidden, and DailyMissions receives both so that it can swap them.
                BigButton(c, "PlayNow", PlayNowLabel, Orange, missions.PlayAdsBtnClikced, 32).Anchor(UiAnchor.Bottom).At(0, 24).Size(300, 72)
                    .DefaultFocus().Child(b =>
                    {
                        b.Image("Video", Color.white, MenuArt.Video()).Anchor(UiAnchor.Left).At(44, 0).Size(52, 52).Raycast(false);
                        b["Text"].Inset(70, 0, 14, 0);
                    }).Out(out var playNow).Active(false);
                missions.playBtn = play;
                missions.playNowBtn = playNow;
                // Closing just hides the panel; the DailyMissions component lives on the holder
                // and is not touched by it.
                CloseButton(c, () => daily.SetActive(false));
            });
        });
        m.dailyMissionPanel = daily;
    }

    /// <summary>
    /// A mission item: child 0 the day, 1 the objective, 2 the due marker; then the reward, the
    /// completed mark and the replay control (for a video), whose item pulses while its day is due.
    /// </summary>
    private static UiNode MissionItem(UiNode card, DailyMissions missions, int index)
    {
        var day = index + 1;
        // The table has seven rows, and an index past them throws, so raising DailyMissions.Days
        // needs a new row for each added day.
        var (objective, picture, reward) = MissionDays[index];
        // Pressing an item calls a handler that is given no day, the same for all items. The
        // replay control further down is what passes its day on.
        return card.Button("Mission" + day, null, MissionFace, missions.MissionCLicked).NoFocus().Size(MissionWidth, MissionHeight).Rounded(18)
            .Outline(CardEdge, 2).Animate(a =>
            {
                // Pulse returns a set-up action, applied here directly. Autoplay is switched off
                // after it so that this setting has the last word and the item rests until its
                // animation is started.
                Pulse(1.04f, 0.7f)(a);
                a.autoPlay = false;
            }).Child(item =>
            {
                // The day, the objective and the due marker must stay the first three children in
                // this order, so add anything new after them.
                item.Text("Day", "DAY " + day, 30, color: MenuArt.Gold).Anchor(UiAnchor.Top).At(0, -8).Size(126, 36).Outline(Outline);
                item.Text("Objective", objective, 20).Anchor(UiAnchor.Top).At(0, -46).Size(126, 70).Font(20, bestFit: true);
                // A gold frame round the item and a star over it: nothing of the item is covered.
                item.Image("Due", new Color(0f, 0f, 0f, 0f)).Anchor(UiAnchor.Stretch).Inset(-7, -7, -7, -7).Rounded(22).Outline(MenuArt.Gold, 6)
                    .Raycast(false).Active(false)
                    .Child(d => d.Image("Star", MenuArt.Gold, MenuArt.Star()).Anchor(UiAnchor.Top).At(0, 22).Size(44, 44).Raycast(false));
                // The table holds functions rather than sprites, so the art is fetched when an
                // item is built and not when the table is initialised.
                item.Image("Picture", sprite: picture()).At(0, -2).Size(60, 60).Raycast(false);
                item.Text("Reward", reward, 24).At(0, -52).Size(126, 32).Outline(Outline).Font(24, bestFit: true).Raycast(false);
                // Centred on the picture and 5 larger on each side (70 against 60), so the mark
                // covers it once shown.
                item.Image("Done", Green, MenuArt.Check()).At(0, -2).Size(70, 70).Raycast(false).Active(false).Out(out var done);
                missions.completedMarks[index] = done;
                // Capturing day needs no copy here: it is a local of this method, so each item has
                // its own.
                BigButton(item, "Replay", ReplayLabel, Orange, () => missions.PlayRandomMission(day), 18).Anchor(UiAnchor.Bottom).At(0, 10)
                    .Size(122, 52).Child(b =>
                    {
                        b.Image("Video", Color.white, MenuArt.Video()).Anchor(UiAnchor.Left).At(10, 0).Size(28, 28).Raycast(false);
                        b["Text"].Inset(42, 0, 6, 0);
                    }).Out(out var replay);
                // The replay control is left active, unlike the completed mark; DailyMissions can
                // switch it through this slot.
                missions.RandomobjsActive[index] = replay;
            });
    }
}
