/*
 * Drives the notice panels in a menu scene and a level scene and checks their texts, their closing
 * times and the banner calls they make. Fixture puts StandInMenu and RecordingBanners into the
 * static hooks MenuPanels.Current and NoticeBanners.Current before it launches the scene. Banner
 * calls are compared as ordered lists, so swapping two calls fails a test even if the same banners
 * end up shown. Notices last 3 s, which is why the tests advance 3.1 s to see them closed.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

public class NoticePanelTests
{
    /// <summary>
    /// The scene decides the banner handling: in the menu the small banner is hidden and given
    /// back, in the level it is left alone.
    /// </summary>
    private const int MenuScene = 1, LevelScene = 2;

    /// <summary>The menu's panels, opened and closed by the test.</summary>
    private sealed class StandInMenu : IMenuPanels
    {
        /// <summary>
        /// These flags all start false, which stands for a menu with no such panel open, where the
        /// bottom-left banner is the one to hide and restore.
        /// </summary>
        public bool levelPanelOpen { get; set; }
        public bool submodepannelOpen { get; set; }
        public bool settingPanelOpen { get; set; }
        public bool quitPanelOpen { get; set; }
    }

    /// <summary>Banner calls, by operation name, in order.</summary>
    private sealed class RecordingBanners : INoticeBanners
    {
        /// <summary>
        /// Tests clear this list between opening and closing to look at each half alone. The
        /// recorded names follow the methods through nameof, but the expected ones are plain
        /// strings, so renaming an operation means editing those too.
        /// </summary>
        public readonly List<string> Calls = new();
        public void ShowLargeBanner() => Calls.Add(nameof(ShowLargeBanner));
        public void HideLargeBanner() => Calls.Add(nameof(HideLargeBanner));
        public void ShowSmallBannerTR() => Calls.Add(nameof(ShowSmallBannerTR));
        public void HideSmallBannerTR() => Calls.Add(nameof(HideSmallBannerTR));
        public void ShowSmallBannerTM() => Calls.Add(nameof(ShowSmallBannerTM));
        public void HideSmallBannerTM() => Calls.Add(nameof(HideSmallBannerTM));
        public void ShowSmallBannerBL() => Calls.Add(nameof(ShowSmallBannerBL));
        public void HideSmallBannerBL() => Calls.Add(nameof(HideSmallBannerBL));
    }

    private sealed class Fixture : IDisposable
    {
        public readonly GameHarness h = new();
        public readonly StandInMenu Menu = new();
        public readonly RecordingBanners Banners = new();

        public Fixture(int scene = MenuScene, bool adManager = true)
        {
            // Both scenes get the same panels, so any difference between menu and level tests
            // comes from the scene and not from the layout.
            static void Build(Scene _)
            {
                var ui = UiBuilder.Canvas("Canvas");
                NoticePanels.Build(ui);
                NoticePanels.BuildRewardNotice(ui);
            }
            SceneManager.Register(MenuScene, "Main", Build);
            SceneManager.Register(LevelScene, "Level", Build);
            MenuPanels.Current = Menu;
            // Without an ad manager the hook is left as the harness has it, and the test that
            // relies on this first asserts that it yields null.
            if (adManager) NoticeBanners.Current = () => Banners;
            h.Launch(scene);
            h.Step();
        }

        /// <summary>
        /// The manager is looked up at each use, so these properties follow whichever instance is
        /// current.
        /// </summary>
        public DiscalimerManager Notices => DiscalimerManager.instance!;
        public GameObject Greeting => Notices.greetingPanleGemsAndGold!;
        /// <summary>
        /// The layouts are found by child position: under the panel's first child, 0 is the reward
        /// layout and 1 the message layout. Reordering children in NoticePanels.Build breaks these
        /// paths without any compile error.
        /// </summary>
        public GameObject RewardLayout => Greeting.transform.GetChild(0).GetChild(0).gameObject;
        public GameObject MessageLayout => Greeting.transform.GetChild(0).GetChild(1).gameObject;
        /// <summary>
        /// The label is the third child of the reward layout but the second of the message layout.
        /// </summary>
        public string RewardLabel => RewardLayout.transform.GetChild(2).GetComponent<Text>()!.text;
        public string MessageLabel => MessageLayout.transform.GetChild(1).GetComponent<Text>()!.text;
        public GameObject Confirmation => Notices.VideoConfirmationPanel!;
        public string ConfirmationLabel => Confirmation.transform.GetChild(0).GetChild(0).GetComponent<Text>()!.text;

        public void Dispose() => h.Dispose();
    }

    /// <summary>
    /// Gold, Gem and GemAndGold build the label from the amounts and Bus has a fixed one, so the
    /// given text is dropped for these four. CityMode and genral show the text in the message
    /// layout and ignore the amounts. An unknown or null type shows the text in the reward layout
    /// with picture 0.
    /// </summary>
    [Theory]
    [InlineData("Gold", "ignored", 250, 0, true, 0, "250 GOLD")]
    [InlineData("Gem", "ignored", 0, 15, true, 1, "15 GEMS")]
    [InlineData("GemAndGold", "ignored", 500, 10, true, 4, "500 GOLD AND 10 GEMS")]
    [InlineData("Bus", "YOU GOT A NEW VEHICLE", 0, 0, true, 5, "NEW TARVO")]
    [InlineData("RimMirror", "NEW RIM UNLOCKED", 0, 0, true, 6, "NEW RIM UNLOCKED")]
    [InlineData("CityMode", "CONGRATULATION PARKING MODE UNLOCKED!!", 0, 0, false, 0, "CONGRATULATION PARKING MODE UNLOCKED!!")]
    [InlineData("genral", "REWARD ALREADY CLAIMED!!", 100, 5, false, 0, "REWARD ALREADY CLAIMED!!")]
    [InlineData("Something", "A GIFT", 100, 5, true, 0, "A GIFT")]
    [InlineData(null, "A GIFT", 0, 0, true, 0, "A GIFT")]
    public void An_acknowledgement_shows_the_layout_picture_and_label_of_its_type(
        string? type, string text, int gold, int gems, bool rewardLayout, int picture, string label)
    {
        using var f = new Fixture();
        // The picture starts out transparent, so the white found at the end must have been set by
        // the call.
        f.Notices.greetingDisplayImag!.color = Color.clear;

        f.Notices.ShowAcknoledgePanel(text, type!, 0, gold, gems);

        Assert.True(f.Greeting.activeInHierarchy);
        Assert.Equal(rewardLayout, f.RewardLayout.activeSelf);
        Assert.Equal(!rewardLayout, f.MessageLayout.activeSelf);
        Assert.Equal(label, rewardLayout ? f.RewardLabel : f.MessageLabel);
        Assert.Equal(label, f.Notices.AcknowledgementLabel);
        Assert.Same(f.Notices.greetingDisplaySprite[picture], f.Notices.greetingDisplayImag.sprite);
        Assert.Equal(Color.white, f.Notices.greetingDisplayImag.color);
    }

    [Fact]
    public void Two_acknowledgements_2_s_apart_show_the_second_and_close_3_s_after_it()
    {
        using var f = new Fixture();
        f.Notices.ShowAcknoledgePanel("", "Gold", 0, 100, 0);
        f.h.Advance(2);
        f.Notices.ShowAcknoledgePanel("", "Gem", 0, 0, 7);

        // The first notice was due to close at 3 s. This advance reaches 4.9 s with the panel
        // still open, so the second call replaced that deadline with its own at 5 s, which the
        // last advance to 5.1 s passes.
        f.h.Advance(2.9);
        Assert.True(f.Greeting.activeSelf);
        Assert.Equal("7 GEMS", f.RewardLabel);

        f.h.Advance(0.2);
        Assert.False(f.Greeting.activeSelf);
    }

    /// <summary>
    /// An open level or sub-mode panel means that the top-middle banner is swapped out, otherwise
    /// the bottom-left one. With the settings or quit panel open, closing only hides the top-right
    /// banner: the large one stays up and no small one returns.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, "HideSmallBannerBL", "HideSmallBannerTR,HideLargeBanner,ShowSmallBannerBL")]
    [InlineData(true, false, false, false, "HideSmallBannerTM", "HideSmallBannerTR,HideLargeBanner,ShowSmallBannerTM")]
    [InlineData(false, true, false, false, "HideSmallBannerTM", "HideSmallBannerTR,HideLargeBanner,ShowSmallBannerTM")]
    [InlineData(false, false, true, false, "HideSmallBannerBL", "HideSmallBannerTR")]
    [InlineData(false, false, false, true, "HideSmallBannerBL", "HideSmallBannerTR")]
    public void In_the_menu_an_acknowledgement_takes_the_small_banners_place_and_gives_it_back(
        bool levelPanel, bool subMode, bool settings, bool quit, string hiddenOnOpen, string onClose)
    {
        using var f = new Fixture();
        f.Menu.levelPanelOpen = levelPanel;
        f.Menu.submodepannelOpen = subMode;
        f.Menu.settingPanelOpen = settings;
        f.Menu.quitPanelOpen = quit;

        f.Notices.ShowAcknoledgePanel("", "Gold", 0, 50, 0);
        Assert.Equal(new[] { "ShowLargeBanner", "ShowSmallBannerTR", hiddenOnOpen }, f.Banners.Calls);

        // The opening calls are dropped here, so the next comparison covers the closing alone.
        f.Banners.Calls.Clear();
        f.h.Advance(3.1);
        Assert.False(f.Greeting.activeSelf);
        Assert.Equal(onClose.Split(','), f.Banners.Calls);
    }

    [Fact]
    public void In_a_level_an_acknowledgement_shows_the_banners_beside_it_and_restores_none()
    {
        using var f = new Fixture(LevelScene);
        // In the menu this flag would change what closing does. It is set to show that a level
        // does not act on it: the two opening calls remain the whole list.
        f.Menu.settingPanelOpen = true;

        f.Notices.ShowAcknoledgePanel("", "Gold", 0, 50, 0);
        f.h.Advance(3.1);

        Assert.False(f.Greeting.activeSelf);
        Assert.Equal(new[] { "ShowLargeBanner", "ShowSmallBannerTR" }, f.Banners.Calls);
    }

    [Fact]
    public void Without_an_ad_manager_the_panels_open_and_close_without_banners()
    {
        using var f = new Fixture(adManager: false);
        // This is the precondition of the test: a hook that still returned banners would make the
        // rest prove nothing.
        Assert.Null(NoticeBanners.Current());

        f.Notices.ShowVideoConfirmationPanel("WATCH?");
        Assert.True(f.Confirmation.activeSelf);
        f.Notices.ShowAcknoledgePanel("", "Gem", 0, 0, 3);
        Assert.False(f.Confirmation.activeSelf);
        f.h.Advance(3.1);

        Assert.False(f.Greeting.activeSelf);
        // The log is searched as well, since an exception caught and logged on the way would not
        // fail the test by itself.
        Assert.DoesNotContain(Debug.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void The_video_confirmation_opens_with_its_message_and_a_fresh_close_animation_and_an_acknowledgement_replaces_it()
    {
        using var f = new Fixture();
        // With the level panel open, the banner to hide is the top-middle one.
        f.Menu.levelPanelOpen = true;
        var pulse = f.Notices.closebtn!.GetComponent<TweenAnimation>()!;

        f.Notices.ShowVideoConfirmationPanel("WATCH A VIDEO FOR 500 GOLD?");
        // The close animation is looked at one step after opening, once the panel has had a chance
        // to start it.
        f.h.Step();

        Assert.True(f.Confirmation.activeSelf);
        Assert.Equal("WATCH A VIDEO FOR 500 GOLD?", f.ConfirmationLabel);
        Assert.True(pulse.tween is { isPlaying: true });
        // Unlike an acknowledgement, the confirmation does not ask for the top-right banner.
        Assert.Equal(new[] { "ShowLargeBanner", "HideSmallBannerTM" }, f.Banners.Calls);

        f.Notices.ShowAcknoledgePanel("", "Gold", 0, 500, 0);
        Assert.False(f.Confirmation.activeSelf);
        Assert.True(f.Greeting.activeSelf);
    }

    [Fact]
    public void Closing_the_video_confirmation_in_the_menu_brings_the_menu_banner_back()
    {
        using var f = new Fixture();
        // Called without a message, the panel falls back to the default text.
        f.Notices.ShowVideoConfirmationPanel();
        Assert.Equal(NoticePanels.DefaultVideoMessage, f.ConfirmationLabel);
        f.Banners.Calls.Clear();

        // The click goes through the button's path in the scene, so the wiring of the control is
        // tested along with the closing.
        f.h.Click("Canvas/Notices/VideoConfirmationPanel/Card/Close");

        Assert.False(f.Confirmation.activeSelf);
        Assert.Equal(new[] { "HideSmallBannerTR", "HideLargeBanner", "ShowSmallBannerBL" }, f.Banners.Calls);
    }

    [Fact]
    public void An_acknowledgement_closed_early_by_its_control_does_not_restore_banners_again_later()
    {
        using var f = new Fixture();
        f.Notices.ShowAcknoledgePanel("", "Gold", 0, 50, 0);
        // Closing at 1 s leaves 2 s of the notice's time unspent. The later advance runs to 4 s,
        // past the old deadline, so a timer that outlived the early close would show up as banner
        // calls behind the open confirmation.
        f.h.Advance(1);
        f.h.Click("Canvas/Notices/greetingPanleGemsAndGold/Close");
        Assert.False(f.Greeting.activeSelf);

        f.Notices.ShowVideoConfirmationPanel("WATCH?");
        f.Banners.Calls.Clear();
        f.h.Advance(3);

        Assert.True(f.Confirmation.activeSelf);
        Assert.Empty(f.Banners.Calls);
    }

    [Fact]
    public void The_level_complete_notice_stands_in_for_the_large_banner_for_3_s()
    {
        using var f = new Fixture(LevelScene);
        var notice = Disclaimer_MS.instance!;

        // This notice works the other way round from the acknowledgements: it takes the large
        // banner down on opening and puts it back on closing.
        notice.DissClamerCallLevelComplete();
        Assert.True(notice.RewardsAfterADPannel!.activeSelf);
        Assert.Equal(new[] { "HideLargeBanner" }, f.Banners.Calls);

        f.h.Advance(3.1);
        Assert.False(notice.RewardsAfterADPannel.activeSelf);
        Assert.Equal(new[] { "HideLargeBanner", "ShowLargeBanner" }, f.Banners.Calls);
    }

    // The notice names what the wheel granted: gold on days 1, 3 and 5, gems on 2, 4 and 6, the vehicle on 7.
    [Theory]
    [InlineData(1, 100, "You have Got 100  Coins", true, false)]
    [InlineData(2, 10, "You have Got 10Gems", false, true)]
    [InlineData(5, 500, "You have Got 500  Coins", true, false)]
    [InlineData(6, 40, "You have Got 40Gems", false, true)]
    [InlineData(7, 0, "You have Got SUV", false, false)]
    public void The_wheel_notice_names_the_granted_reward_and_hides_after_3_s(int day, int amount, string label, bool coins, bool gems)
    {
        using var f = new Fixture();
        var notice = Disclaimer_MS.instance!;
        var wheel = new GameObject("Wheel").AddComponent<Tarvo.Game.Rewards.DailyReward>();
        // The amounts are indexed by day minus one: day 2 reads 10 and day 5 reads 500. Day 7
        // holds 0, because its reward is the vehicle and the label names no amount.
        wheel.rewardValue = [100, 10, 250, 20, 500, 40, 0];
        f.h.Step();
        // The day is set after the step, so nothing the component does in that step can overwrite
        // the day under test.
        wheel.currentDay = day;

        notice.DissClamerCallSpinner();

        // The label is compared exactly, spacing included: two spaces before Coins and none before
        // Gems.
        Assert.Equal(label, notice.coinsTextDissC!.text);
        Assert.Equal(coins, notice.CoinImg!.activeSelf);
        Assert.Equal(gems, notice.GemImg!.activeSelf);
        // An amount is checked only for the kind of reward that was granted, so day 7 checks
        // neither and relies on both pictures being hidden.
        if (coins) Assert.Equal(amount, notice.currentCoinss);
        if (gems) Assert.Equal(amount, notice.currentGemss);
        Assert.True(notice.RewardsAfterADPannel!.activeSelf);
        f.h.Advance(3.1);
        Assert.False(notice.RewardsAfterADPannel.activeSelf);
    }
}
