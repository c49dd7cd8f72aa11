/*
 * Builds the main panel's play-time card and connects it to the TimeReward component that runs it.
 * Build calls BuildTimeReward after BuildMainPanel, while the Main object is still inactive, so
 * the references stored here are in place before Main's Start. The component is added first
 * because the widgets below hand themselves to it as they are made. Two objects share the result:
 * TimeReward gets the slots, claim controls and due marker, Main gets the two clock texts, and
 * both get the progress bar's fill.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    public const string PlayTimeTitle = "PLAY TIME";

    /// <summary>What each slot of the track gives, as its label and picture show before it is due.</summary>
    private static readonly (string label, Func<Sprite> picture)[] TrackSlots =
    [
        ("5 MIN", MenuArt.Coin), ("10 MIN", MenuArt.Vehicle), ("15 MIN", MenuArt.Gem),
        ("20 MIN", MenuArt.Coin), ("25 MIN", MenuArt.Coin), ("30 MIN", MenuArt.Vehicle),
    ];

    private static readonly Color SlotFace = Color.FromHex("#2A3A5C");

    /// <summary>The play-time track on the main panel, left of the bonus card: clock, six slots, bar and claim controls.</summary>
    private static void BuildTimeReward(UiNode ui, Main m)
    {
        // The null-forgiving mark checks nothing at run time: mainPanel has to be set by
        // BuildMainPanel before this runs.
        UiBuilder.On(m.mainPanel!).Child(p =>
        {
            p.Image("TimeRewardCard", Card).Anchor(UiAnchor.TopRight).At(-TrackRight, -TrackTop).Size(208, 188).Rounded(18).Outline(MenuArt.Gold, 2)
                .Child(c =>
                {
                    // On the canvas, which is always on: the track starts with the menu, whichever panel opens first.
                    var track = ui.gameObject.AddComponent<TimeReward>();
                    m._TimeRew = track;
                    track.unLockedSprite = MenuArt.Star();

                    c.Text("Title", PlayTimeTitle, 16, TextAnchor.MiddleLeft, MenuArt.Gold).Anchor(UiAnchor.TopLeft).At(8, -6).Size(82, 28)
                        .Outline(Outline).Font(16, TextAnchor.MiddleLeft, bestFit: true);
                    // The clock as the menu opened sits under the running one and is what stays once it hides.
                    c.Text("timeRewardTxt", "00:00:00", 20, color: Color.white).Anchor(UiAnchor.TopRight).At(-8, -6).Size(106, 28).Outline(Outline)
                        .Out<Text>(out var atStart);
                    m.timeRewardTxt = atStart;
                    // Same anchor, offset and size as the text before it, and a later sibling
                    // draws on top. Card is slightly transparent, so alpha is raised to 1 here;
                    // otherwise the digits underneath would show through the running clock.
                    c.Image("Clock", Card.WithAlpha(1f)).Anchor(UiAnchor.TopRight).At(-8, -6).Size(106, 28).Rounded(8).Raycast(false).Child(k =>
                    {
                        k.Text("timer", "00:00:00", 20, color: Color.white).Anchor(UiAnchor.Stretch).Outline(Outline).Out<Text>(out var running);
                        m.timer = running;
                    });

                    // Sized by TimeReward.Slots but filled by TrackSlots.Length, so the two must
                    // agree: a longer table would run past the end of this array, and a shorter
                    // one would leave null entries at its end.
                    var slots = new GameObject?[TimeReward.Slots];
                    for (var i = 0; i < TrackSlots.Length; i++)
                    {
                        // The table holds picture functions rather than sprites, so a sprite is
                        // only asked for when its slot is built, not when the class's static
                        // fields are initialised.
                        var (label, picture) = TrackSlots[i];
                        // Three columns of 60 wide slots with gaps of 6, so the last one ends at 8
                        // + 132 + 60 = 200 and leaves 8 free in the 208 wide card. Slot 4, for
                        // example, is in column 1, row 1: x = 8 + 66 = 74.
                        var x = 8 + i % 3 * 66;
                        // Integer division gives the row: slots 0 to 2 sit at -40 and slots 3 to 5
                        // at -86. The second row ends at -126, just above the bar at -132, so
                        // another row would need the bar and buttons moved and the card made
                        // taller.
                        var y = -40 - i / 3 * 46;
                        c.Image("Slot" + i, SlotFace).Anchor(UiAnchor.TopLeft).At(x, y).Size(60, 40).Rounded(8).Outline(CardEdge, 2).Raycast(false)
                            .Out(out var slot).Child(s =>
                            {
                                s.Group("Content").Child(g =>
                                {
                                    g.Image("Picture", sprite: picture()).Anchor(UiAnchor.Top).At(0, -2).Size(22, 22).Raycast(false).Out<Image>(out var image);
                                    g.Text("Label", label, 12).Anchor(UiAnchor.Bottom).At(0, 1).Size(58, 15).Outline(Outline)
                                        .Font(12, bestFit: true).Out<Text>(out var text);
                                    // Both arrays belong to the component and are filled in place,
                                    // unlike the slot array, which is handed over whole. The
                                    // lambda captures the loop variable itself, which is correct
                                    // only because Child runs it before the loop moves on.
                                    track.timeImages[i] = image;
                                    track.btnsText[i] = text;
                                });
                                // Neither this tick nor the due frame below is stored in a field;
                                // they can be reached only as children of the slot, so their names
                                // and nesting matter to code that looks them up.
                                s.Image("Claimed", Green, MenuArt.Check()).Anchor(UiAnchor.TopRight).At(2, 4).Size(20, 20).Raycast(false).Active(false);
                                s.Image("Due", MenuArt.Gold.WithAlpha(0.3f)).Anchor(UiAnchor.Stretch).Rounded(8).Outline(MenuArt.Gold, 3).Raycast(false)
                                    .Active(false);
                            });
                        slots[i] = slot;
                    }
                    track.allRewardsBtns = slots;

                    c.Image("Bar", new Color(0f, 0f, 0f, 0.5f)).Anchor(UiAnchor.TopLeft).At(8, -132).Size(192, 10).Rounded(5).Raycast(false)
                        .Image("Fill", Green).Anchor(UiAnchor.Stretch).Inset(2, 2, 2, 2).Rounded(3).Raycast(false)
                        .Filled(Image.FillMethod.Horizontal, 0f, Image.OriginLeft).Out<Image>(out var fill);
                    // One image held by two objects: whichever of them writes fillAmount last
                    // decides what the bar shows.
                    track.timerFilledImage = fill;
                    m.timerFilledImage = fill;

                    // Shares its rectangle with the video button below, which is left active, so
                    // the card opens offering the video. If both were active, the later sibling
                    // would cover this one.
                    BigButton(c, "claimBtn", "CLAIM", Green, track.ClaimBtnClicked, 24).Anchor(UiAnchor.TopLeft).At(8, -148).Size(192, 34)
                        .Active(false).Out(out var claim);
                    BigButton(c, "claimByAdBtn", "WATCH VIDEO", Orange, track.TimeRewardAdBtnClicked, 20).Anchor(UiAnchor.TopLeft).At(8, -148)
                        .Size(192, 34).Child(b =>
                        {
                            b.Image("Video", Color.white, MenuArt.Video()).Anchor(UiAnchor.Left).At(6, 0).Size(28, 28).Raycast(false);
                            // The icon ends at 6 + 28 = 34, so the label starts at 36 to stay
                            // clear of it.
                            b["Text"].Inset(36, 0, 6, 0);
                        }).Out(out var byAd);
                    track.claimBtn = claim;
                    track.claimByAdBtn = byAd;
                    // The due marker: a gold badge at the card's corner.
                    c.Image("availableImage", MenuArt.Gold, MenuArt.Star()).Anchor(UiAnchor.TopRight).At(12, 12).Size(30, 30).Raycast(false)
                        .Active(false).Out(out var available).Animate(Pulse(1.15f, 0.6f));
                    track.availableImage = available;
                });
        });
    }
}
