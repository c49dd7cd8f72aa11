/*
 * Builds the notices that lie over a scene's canvas: an acknowledgement panel, a video
 * confirmation and a reward strip. Build makes the first two under one holder and returns the
 * DiscalimerManager that closes them; the scene then passes that manager to WatchButton to get the
 * button it must wire itself. BuildRewardNotice is separate, with its own holder and Disclaimer_MS
 * component. In both cases the component sits on a holder that stays active while the panels below
 * it start hidden. Sibling order decides what covers what, so these calls belong after the rest of
 * the canvas.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;

namespace Tarvo.Game.Scenes;

/// <summary>
/// The acknowledgement and video confirmation panels, with their <see cref="DiscalimerManager"/>,
/// as the menu and every level scene place them: last under the scene's canvas, so they cover it.
/// </summary>
public static class NoticePanels
{
    public const string DefaultVideoMessage = "WATCH A SHORT VIDEO TO GET YOUR REWARD?";

    private static readonly Color Dim = new(0f, 0f, 0f, 0.65f);
    /// <summary>
    /// The same shade as MenuScene.Card but without its 0.9 alpha.
    /// </summary>
    private static readonly Color Card = Color.FromHex("#1D2840");
    private static readonly Color Trim = Color.FromHex("#F5C542");
    private static readonly Color Go = Color.FromHex("#2FA84F");
    private static readonly Color Stop = Color.FromHex("#C8402E");

    public static DiscalimerManager Build(UiNode canvas)
    {
        var holder = canvas.Group("Notices");
        var manager = holder.gameObject.AddComponent<DiscalimerManager>();
        manager.greetingDisplaySprite = NoticeArt.AcknowledgementPictures();

        holder.Panel("greetingPanleGemsAndGold", Dim).Out(out var greeting).Child(panel =>
        {
            panel.Image("Layouts", Card).Size(640, 400).Rounded(24).Outline(Trim, 4).Child(layouts =>
            {
                // The two layouts fill the same card, so only one should be active at a time; the
                // reward layout is the one left on at the start.
                layouts.Group("RewardLayout").Child(reward =>
                {
                    reward.Text("Title", "CONGRATULATIONS!", 44, color: Trim).Anchor(UiAnchor.Top).At(0, -28).Size(600, 60);
                    reward.Image("Picture").Size(170, 170).At(0, 16).Out<Image>(out var picture);
                    reward.Text("Label", "", 38).Anchor(UiAnchor.Bottom).At(0, 44).Size(600, 70).Font(38, bestFit: true);
                    // The picture is the only widget of the two layouts that is handed to the
                    // manager; the labels can be reached only through the hierarchy, by name.
                    manager.greetingDisplayImag = picture;
                });
                layouts.Group("MessageLayout").Child(message =>
                {
                    message.Image("Ribbon", Trim).Anchor(UiAnchor.Top).At(0, -40).Size(360, 10).Rounded(5);
                    message.Text("Label", "", 40).Inset(40, 80, 40, 80).Font(40, bestFit: true);
                }).Active(false);
            });
            // A child of the panel, not of the card: half the card's height is 200, so -236 puts
            // the button's centre below the card's lower edge. The handler is bound to the manager
            // instance, so it sees the panel fields although they are assigned only at the end of
            // Build.
            panel.Button("Close", "OK", Go, onClick: manager.DisableAcknoledgePanel, fontSize: 34).At(0, -236).Size(200, 68);
        }).Active(false);

        holder.Panel("VideoConfirmationPanel", Dim).Out(out var confirmation).Child(panel =>
        {
            // WatchButton finds its button by the path "Card/Watch" from the confirmation panel.
            // Renaming either object, or putting another one between them, makes that lookup throw
            // InvalidOperationException.
            panel.Image("Card", Card).Size(640, 360).Rounded(24).Outline(Trim, 4).Child(card =>
            {
                // The bottom inset of 150 keeps the message clear of the watch button, whose top
                // is at 40 + 84 = 124.
                card.Text("Message", DefaultVideoMessage, 38).Inset(48, 48, 48, 150).Font(38, bestFit: true);
                // The menu wires this to its rewarded-video request when it places the panels.
                card.Button("Watch", "WATCH VIDEO", Go, fontSize: 34).Anchor(UiAnchor.Bottom).At(0, 40).Size(320, 84);
                card.Button("Close", "X", Stop, onClick: manager.HideVodeoConfirmationPanel, fontSize: 36)
                    .Anchor(UiAnchor.TopRight).At(20, 20).Size(72, 72).Rounded(36)
                    .Animate(a =>
                    {
                        a.animationType = TweenAnimationType.Pulse;
                        a.endValueFloat = 1.15f;
                        a.duration = 0.5f;
                        // A finite count, where the menu's own Pulse helper passes -1.
                        a.loops = 2;
                        a.isIndependentUpdate = true;
                    })
                    .Out(out var close);
                manager.closebtn = close;
            });
        }).Active(false);

        manager.greetingPanleGemsAndGold = greeting;
        // Must be set before WatchButton is called, since that starts its search from this field
        // and throws when it is null.
        manager.VideoConfirmationPanel = confirmation;
        return manager;
    }

    /// <summary>The confirmation panel's watch control, for the scene to wire to its video request.</summary>
    public static Button WatchButton(DiscalimerManager manager) =>
        manager.VideoConfirmationPanel?.transform.Find("Card/Watch")?.GetComponent<Button>()
        ?? throw new InvalidOperationException("the confirmation panel has no watch control");

    /// <summary>The level-complete and spin-wheel notice: a strip with a coin or gem and a line of text.</summary>
    public static Disclaimer_MS BuildRewardNotice(UiNode canvas, string text = "REWARD ADDED!")
    {
        var holder = canvas.Group("RewardNotice");
        var notice = holder.gameObject.AddComponent<Disclaimer_MS>();
        holder.Image("RewardsAfterADPannel", Card).Anchor(UiAnchor.Top).At(0, -24).Size(560, 96).Rounded(20).Outline(Trim, 3)
            .Out(out var panel).Child(strip =>
            {
                // Coin and gem occupy the same spot, and the coin is the one visible at the start.
                // Code that shows the gem has to hide the coin too, or the two overlap.
                strip.Image("CoinImg", sprite: NoticeArt.Coin()).Anchor(UiAnchor.Left).At(24, 0).Size(72, 72).Out(out var coin);
                strip.Image("GemImg", sprite: NoticeArt.GemStone()).Anchor(UiAnchor.Left).At(24, 0).Size(72, 72).Out(out var gem).Active(false);
                // The icon ends at 24 + 72 = 96, so the text starts at 110. The text parameter is
                // only the first wording, as the notice keeps the label and can replace it.
                strip.Text("Label", text, 34).Inset(110, 8, 24, 8).Font(34, TextAnchor.MiddleLeft, bestFit: true).Out<Text>(out var label);
                notice.CoinImg = coin;
                notice.GemImg = gem;
                notice.coinsTextDissC = label;
            }).Active(false);
        // The notice holds the strip rather than its holder, so hiding the strip leaves the
        // component's own object active.
        notice.RewardsAfterADPannel = panel;
        return notice;
    }
}
