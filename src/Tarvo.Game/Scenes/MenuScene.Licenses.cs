/*
 * Builds the main panel's store, free-rewards and profile-card controls, plus two panels that
 * start hidden: licences and driver profiles. The card opens the licence panel through Main, and a
 * button at the bottom of that panel opens the profile panel. Building creates the nodes, binds
 * their clicks and hands the parts that change later to Main and UserProfileManager. The card and
 * the profile panel share one UserProfileManager, found or added on the topmost ancestor. Licences
 * are numbered from 1 in clicks and art but stored from index 0, while profiles count from 0
 * throughout.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Color = Tarvo.Engine.Color;

namespace Tarvo.Game.Scenes;

public static partial class MenuScene
{
    /// <summary>Rank names of licences 1 to 5.</summary>
    public static readonly string[] RankNames = ["ROOKIE", "TRAIL DRIVER", "HILL CLIMBER", "MUD MASTER", "OFF-ROAD LEGEND"];

    /// <summary>Names of driver profiles 0 to 4.</summary>
    public static readonly string[] ProfileNames = ["ALEX", "MAYA", "KOFI", "LENA", "RAJ"];

    public const string LicenceTitle = "DRIVING LICENCE";
    /// <summary>
    /// Serves as both the panel's heading and the label of the button that opens it, so the two
    /// stay alike.
    /// </summary>
    public const string ProfileTitle = "DRIVER PROFILE";

    /// <summary>
    /// Leaves a gap of 236 - 212 = 24 between tiles. Five tiles span 4 * 236 + 212 = 1156, just
    /// inside the 1160 given to the captions, and the first tile's centre sits at (0 - 2) * 236 =
    /// -472.
    /// </summary>
    private const float TilePitchWide = 236, TileWide = 212, TileTall = 300;

    /// <summary>The main panel's store (beside the settings gear) and free-rewards buttons, and the profile card.</summary>
    private static void BuildMainPanelExtras(UiNode main, Main m)
    {
        // Ends at x = 152 + 250 = 402, the same right edge as the free-rewards button above it (40
        // + 362). Its top at 72 + 84 = 156 leaves 20 free below that button.
        BigButton(main, "Store", StoreLabel, Blue, m.OPEN_store, 32).Anchor(UiAnchor.BottomLeft).At(152, 72).Size(250, 84).Child(b =>
        {
            b.Image("Icon", sprite: MenuArt.Gem()).Anchor(UiAnchor.Left).At(12, 0).Size(60, 60).Raycast(false);
            // Relies on BigButton naming its label node "Text". The left inset of 70 moves the
            // label beside the icon, which spans 12 to 72.
            b["Text"].Inset(70, 0, 12, 0);
        });
        BigButton(main, "WatchGet", WatchGetLabel, Purple, () => m.watchGetBtnClick(true), 28).Anchor(UiAnchor.BottomLeft).At(40, 176).Size(362, 84)
            .Child(b =>
            {
                b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(12, 0).Size(60, 60).Raycast(false);
                b["Text"].Inset(70, 0, 12, 0);
                FreeBadge(b);
            });

        // The profile card: picture and name, licence badge and rank, off-road progress; it opens the licences.
        main.Button("ProfileCard", null, Card, () => m.showLicensePanel(true)).Anchor(UiAnchor.TopLeft).At(48, -280).Size(440, 160)
            .Rounded(26).Outline(MenuArt.Gold, 3).Add<PlayClickSound>().Child(c =>
            {
                // Driver 0, rank 1 and an empty bar are starting content. The references stored at
                // the end of this block let Main and UserProfileManager replace them.
                c.Image("Picture", sprite: LicenceArt.Driver(0)).Anchor(UiAnchor.Left).At(16, 0).Size(128, 128).Raycast(false)
                    .Out<Image>(out var picture);
                c.Text("Name", ProfileNames[0], 36).Anchor(UiAnchor.TopLeft).At(160, -12).Size(262, 46).Outline(Outline)
                    .Font(36, TextAnchor.MiddleLeft, bestFit: true).Out<Text>(out var name);
                c.Image("Badge", sprite: LicenceArt.Badge(1)).Anchor(UiAnchor.TopLeft).At(158, -60).Size(52, 52).Raycast(false)
                    .Out<Image>(out var badge);
                c.Text("Rank", RankNames[0], 26, TextAnchor.MiddleLeft, MenuArt.Gold).Anchor(UiAnchor.TopLeft).At(216, -62).Size(214, 48)
                    .Outline(Outline).Font(26, TextAnchor.MiddleLeft, bestFit: true).Out<Text>(out var rank);
                c.Text("ProgressLabel", "OFF-ROAD", 18, TextAnchor.MiddleLeft, SoftText).Anchor(UiAnchor.BottomLeft).At(160, 30).Size(120, 22);
                // The second Image call makes a child of the track, so everything chained after it
                // applies to the fill, and progress receives the fill, not the track. A fill
                // amount of 0 from the left starts the bar empty.
                c.Image("Progress", new Color(0f, 0f, 0f, 0.5f)).Anchor(UiAnchor.BottomLeft).At(160, 12).Size(262, 18).Rounded(9).Raycast(false)
                    .Image("Fill", Green).Anchor(UiAnchor.Stretch).Inset(3, 3, 3, 3).Rounded(6).Raycast(false)
                    .Filled(Image.FillMethod.Horizontal, 0f, Image.OriginLeft).Out<Image>(out var progress);
                m.selectedLicenseImage = badge;
                m.rankNameText = rank;
                Profiles(c).selectedProfileImage = picture;
                Profiles(c).selectedProfileText = name;
                Profiles(c).progressBar = progress;
            });
    }

    // The profile component sits on the canvas, which is always on, so it starts with the menu.
    private static UserProfileManager Profiles(UiNode node)
    {
        // The node must already be attached under the canvas. From a detached node the walk would
        // stop at that node's own root, and the card and the profile panel could end up with
        // different managers.
        var canvas = node.transform;
        while (canvas.parent is not null) canvas = canvas.parent;
        // Looking for an existing component before adding one makes repeated calls return the same
        // manager, whichever builder asks first.
        return canvas.gameObject.GetComponent<UserProfileManager>() ?? canvas.gameObject.AddComponent<UserProfileManager>();
    }

    private static void BuildLicences(UiNode ui, Main m)
    {
        var count = RankNames.Length;
        // Declared ahead of the licence panel because the Profiles button captures it. The lambda
        // reads the variable when pressed, by which time BuildProfiles has filled it in.
        GameObject? profilePanel = null;
        // Slot 0 of both arrays belongs to licence 1. They are filled while the tiles are built
        // and handed to Main afterwards.
        var locks = new GameObject?[count];
        var ticks = new GameObject?[count];
        ui.Panel("licensePanel", StoreBack).Out(out var panel).Active(false).Child(p =>
        {
            BackButton(p, () => m.showLicensePanel(false));
            Title(p, LicenceTitle);
            p.Text("Caption", "EARN LICENCES IN TRAINING, OR UNLOCK ONE WITH A SHORT VIDEO", 26, color: SoftText)
                .Anchor(UiAnchor.Top).At(0, -118).Size(1160, 40).Font(26, bestFit: true);
            for (var i = 0; i < count; i++)
            {
                // Copied for the click handler, since the loop variable is shared by all passes
                // and would read 5 by the time a tile is pressed. The Child callbacks use i
                // directly and so depend on running before the loop moves on.
                var licence = i + 1;
                Tile(p, "License" + licence, i, count).OnClick(() => m.licenseClicked(licence)).Child(t =>
                {
                    t.Text("Number", "LICENCE " + licence, 22, color: SoftText).Anchor(UiAnchor.Top).At(0, -12).Size(190, 30);
                    t.Image("Badge", sprite: LicenceArt.Badge(licence)).Anchor(UiAnchor.Top).At(0, -44).Size(120, 120).Raycast(false).Child(b =>
                    {
                        b.Image("Tick", Green, MenuArt.Check()).Anchor(UiAnchor.BottomRight).At(16, -12).Size(56, 56).Raycast(false)
                            .Out(out var tick).Active(false);
                        ticks[i] = tick;
                    });
                    t.Text("Rank", RankNames[i], 26).Anchor(UiAnchor.Bottom).At(0, 66).Size(196, 60).Outline(Outline).Font(26, bestFit: true);
                    // Added last so that it lies over the number, badge and rank. Every tile
                    // starts with its lock showing and its tick hidden, whatever the player has
                    // earned, until the arrays given to Main are used to change that.
                    locks[i] = LockOver(t, "1 VIDEO");
                });
            }
            // Shows the panel first, then asks the manager for the profile states. Without a
            // manager instance the panel still opens, with its tiles left as they were.
            BigButton(p, "Profiles", ProfileTitle, Purple, () =>
            {
                profilePanel?.SetActive(true);
                UserProfileManager.instance?.GetProfilesStates();
            }, 30).Anchor(UiAnchor.Bottom).At(0, 56).Size(380, 84)
                .Child(b =>
                {
                    b.Image("Icon", sprite: LicenceArt.Driver(0)).Anchor(UiAnchor.Left).At(12, 0).Size(60, 60).Raycast(false);
                    b["Text"].Inset(70, 0, 12, 0);
                });
        });
        m.licensePanel = panel;
        m.licenseLocks = locks;
        m.licenseTick = ticks;
        // A copy, so a change made to Main's list does not alter the shared public names.
        m.rankNameStrings = [.. RankNames];

        profilePanel = BuildProfiles(ui);
    }

    private static GameObject BuildProfiles(UiNode ui)
    {
        var profiles = Profiles(ui);
        var buttons = new GameObject?[ProfileNames.Length];
        // The panel reference is taken before Child runs because the back button inside captures
        // it. That button just hides this panel, leaving the licence panel as it was.
        ui.Panel("profilePanel", StoreBack).Out(out var panel).Active(false).Child(p =>
        {
            BackButton(p, () => panel.SetActive(false));
            Title(p, ProfileTitle);
            p.Text("Caption", "CHOOSE YOUR DRIVER. MORE DRIVERS FOR A SHORT VIDEO EACH", 26, color: SoftText)
                .Anchor(UiAnchor.Top).At(0, -118).Size(1160, 40).Font(26, bestFit: true);
            for (var i = 0; i < ProfileNames.Length; i++)
            {
                // Each handler needs its own copy of the index, and the number passed on is
                // zero-based, unlike a licence's.
                var profile = i;
                // Children in the order the profiles read them: picture, name, lock, tick.
                Tile(p, "Profile" + i, i, ProfileNames.Length).OnClick(() => profiles.ProfileSelectionBtnCLicked(profile)).Out(out var button)
                    .Child(t =>
                    {
                        t.Image("Picture", sprite: LicenceArt.Driver(i)).Anchor(UiAnchor.Top).At(0, -22).Size(150, 150).Raycast(false);
                        t.Text("Name", ProfileNames[i], 34).Anchor(UiAnchor.Bottom).At(0, 66).Size(196, 56).Outline(Outline).Font(34, bestFit: true);
                        // The returned cover is not kept here, unlike a licence's. Just the button
                        // is handed over and its children are reached by position, so a new child
                        // must not be put ahead of these four.
                        LockOver(t, "1 VIDEO");
                        t.Image("Tick", Green, MenuArt.Check()).Anchor(UiAnchor.TopRight).At(10, 10).Size(60, 60).Rounded(30).Raycast(false).Active(false);
                    });
                buttons[i] = button;
            }
        });
        profiles.profileSelectionBtns = buttons;
        return panel;
    }

    /// <summary>A licence or profile tile: one of a row of <paramref name="count"/>, centred.</summary>
    private static UiNode Tile(UiNode panel, string name, int index, int count) =>
        panel.Button(name, null, Card).Anchor(UiAnchor.Center).At((index - (count - 1) / 2f) * TilePitchWide, 0).Size(TileWide, TileTall)
            .Rounded(26).Outline(MenuArt.Gold, 3).Add<PlayClickSound>();

    /// <summary>A dark cover with a padlock and its price, over a locked tile; presses go through to the tile.</summary>
    private static GameObject LockOver(UiNode tile, string price)
    {
        // The padlock and the price are children of the cover, so switching off the returned
        // object uncovers the whole tile at once.
        tile.Image("Lock", new Color(0.05f, 0.07f, 0.12f, 0.6f)).Anchor(UiAnchor.Stretch).Rounded(26).Raycast(false).Out(out var cover).Child(l =>
        {
            l.Image("Icon", sprite: MenuArt.Lock()).At(0, 46).Size(100, 100).Raycast(false);
            l.Image("Price", Purple).Anchor(UiAnchor.Bottom).At(0, 12).Size(170, 48).Rounded(24).Raycast(false).Child(b =>
            {
                b.Image("Icon", sprite: MenuArt.Video()).Anchor(UiAnchor.Left).At(6, 0).Size(40, 40).Raycast(false);
                b.Text("Text", price, 24).Inset(44, 0, 8, 0).Outline(Outline).Font(24, bestFit: true);
            });
        });
        return cover;
    }
}
