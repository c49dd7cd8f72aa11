/*
 * Plays the respawn offer of level 5 from the crash to either a respawn or the fail panel. Crash
 * opens the level and the offer; a test then lets the countdown run, pays, watches a video or
 * fails again, and reads panels, purse, events and the player's body. Saved gems and coins, the ad
 * manager and the network state are set before Crash, so that they hold when the offer opens. The
 * last test leaves the offer aside and skips a daily mission by video instead.
 */
using Tarvo.Engine;
using Tarvo.Game.Ads;
using Tarvo.Game.Foundation;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>The respawn offer as the player meets it: its countdown, its three ways back and its paid form.</summary>
public sealed class GuiLevelRespawnTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private const string Offer = Root + "/RespawnPanel";
    private const string Ring = Offer + "/Card/Countdown/Ring";
    private const string Seconds = Offer + "/Card/Countdown/Seconds";
    private const string Fail = Root + "/FailPanel";

    /// <summary>
    /// Looked up again at each read, so it gives the ring's fill at that moment.
    /// </summary>
    private float Fill => h.Get(Ring).GetComponent<Image>()!.fillAmount;

    /// <summary>
    /// Level 5 in the default mode is what the event name Failed_Offroad5 refers to. The single
    /// frame lets the panel appear with its countdown barely begun.
    /// </summary>
    private void Crash()
    {
        h.PlayLevelUi(5);
        h.Advance(1);
        Gm.callRespawnPanel();
        h.Step();
    }

    [Fact]
    public void Countdown_fills_the_ring_while_the_number_runs_down_then_the_offer_lapses_to_the_fail_panel()
    {
        Crash();
        Assert.True(h.IsShown(Offer));
        Assert.InRange(Fill, 0f, 0.01f);

        h.Advance(3);
        // The ring fills by 0.15 a second, so 3 s give 0.45; the range allows for a few frames
        // either way.
        Assert.InRange(Fill, 0.43f, 0.47f);
        Assert.Equal("2", h.Get(Seconds).GetComponent<Text>()!.text);
        Assert.True(h.IsShown(Offer));
        Assert.DoesNotContain("Failed_Offroad5", h.Analytics.Events);

        // The ring is full after 1 / 0.15 s.
        h.Advance(3.9);
        // 3 + 3.9 = 6.9 s have passed, just beyond the 6.67 s the ring needs.
        Assert.False(h.IsShown(Offer));
        Assert.True(h.IsShown(Fail));
        // Single also proves that the failure is logged once, not again on each frame after the
        // ring is full.
        Assert.Single(h.Analytics.Events, "Failed_Offroad5");
        Assert.True(Ads_Manager.stopAllProcess);
    }

    [Fact]
    public void Countdown_stands_still_while_the_game_time_scale_is_zero()
    {
        Crash();
        h.Advance(2);
        var fill = Fill;
        Time.timeScale = 0f;

        // At 0.15 a second the ring stands near 0.3 and needs under 5 s more, so 10 s would end
        // the offer if the countdown ignored the time scale.
        h.Advance(10);

        Assert.Equal(fill, Fill);
        Assert.True(h.IsShown(Offer));
        Assert.False(h.IsShown(Fail));
    }

    /// <summary>
    /// A respawn costs 20 gems or 1000 coins, and one short of either is refused with nothing
    /// taken. In the sixth case 19 gems are refused, the paid form opens, and its Coins button
    /// takes 1000 of the 1500, leaving 500.
    /// </summary>
    [Theory]
    // steps (buttons pressed in order), gems, coins, respawned, gems after, coins after
    [InlineData("Ads/Gems", 20, 0, true, 0, 0)]
    [InlineData("Ads/Gems", 19, 5000, false, 19, 5000)]
    [InlineData("Ads/Coins", 0, 1000, true, 0, 0)]
    [InlineData("Ads/Coins", 100, 999, false, 100, 999)]
    [InlineData("Ads/Coins Paid/Gems", 20, 999, true, 0, 999)]
    [InlineData("Ads/Gems Paid/Coins", 19, 1500, true, 19, 500)]
    [InlineData("Ads/Gems Paid/Coins", 19, 999, false, 19, 999)]
    public void Pay_buttons_respawn_when_the_player_can_pay_and_otherwise_show_the_paid_form(
        string steps, int gems, int coins, bool respawned, int gemsAfter, int coinsAfter)
    {
        SaveStore.SetInt(SaveKeys.Daimonds, gems);
        SaveStore.SetInt(SaveKeys.Coins, coins);
        Crash();
        // Moves the vehicle away from the start, so that finding it there again proves the respawn
        // put it back.
        Gui.player!.transform.position = new System.Numerics.Vector3(55f, 3f, 7f);

        // Order matters: the Paid buttons are on screen only after a refused press on the Ads
        // form.
        foreach (var step in steps.Split(' ')) h.Click(Offer + "/Card/" + step);
        h.Step();

        Assert.Equal(gemsAfter, SaveStore.GetInt(SaveKeys.Daimonds));
        Assert.Equal(coinsAfter, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(!respawned, h.IsShown(Offer));
        Assert.False(h.IsShown(Fail));
        if (respawned)
        {
            Assert.False(Gui.player.isKinematic);
            // No checkpoint yet: back at the level's start.
            var start = Gui.OffroadPos[4]!.transform.position;
            // Level 5 has index 4 in OffroadPos. Height is left out of the comparison; only the
            // place on the ground must match exactly.
            Assert.Equal((start.X, start.Z), (Gui.player.transform.position.X, Gui.player.transform.position.Z));
        }
        else
        {
            Assert.True(h.IsShown(Offer + "/Card/Paid"));
            Assert.False(h.IsShown(Offer + "/Card/Ads"));
        }
    }

    [Fact]
    public void Video_button_respawns_only_when_the_video_is_watched_to_the_end()
    {
        h.StartManagerLoaded();
        Crash();

        h.Click(Offer + "/Card/Ads/Video");
        Assert.Equal(REWARDVIDEOWATHCFOR.respawn, Ads_Manager.Instance!.rewardVideoFor);
        // The button is locked once the video has been asked for, so a second press cannot request
        // another.
        Assert.False(h.Get(Offer + "/Card/Ads/Video").GetComponent<Button>()!.interactable);
        // Closing the video early earns nothing: the offer stays up, and after about 3.5 s the
        // button can be pressed again.
        h.Ads.CloseEarly();
        h.Advance(0.5);
        Assert.True(h.IsShown(Offer));

        h.Advance(3);
        Assert.True(h.Get(Offer + "/Card/Ads/Video").GetComponent<Button>()!.interactable);
        h.Click(Offer + "/Card/Ads/Video");
        h.Ads.FinishShowing();
        h.Advance(0.3);

        Assert.False(h.IsShown(Offer));
        Assert.False(h.IsShown(Fail));
        Assert.False(Gui.player!.isKinematic);
        Assert.True(Gm.Cam!.activeSelf);
    }

    [Fact]
    public void Video_button_without_network_switches_to_the_paid_form()
    {
        h.Online = false;
        Crash();

        h.Click(Offer + "/Card/Ads/Video");

        Assert.True(h.IsShown(Offer + "/Card/Paid"));
        Assert.False(h.IsShown(Offer + "/Card/Ads"));
        Assert.True(h.IsShown(Offer));
    }

    [Fact]
    public void A_second_failure_after_a_respawn_goes_straight_to_the_fail_panel()
    {
        // Exactly the price of one respawn, which the Gems button below spends.
        SaveStore.SetInt(SaveKeys.Daimonds, 20);
        Crash();
        h.Click(Offer + "/Card/Ads/Gems");
        h.Advance(1);

        Gm.callRespawnPanel();
        h.Step();

        // The second call skips the offer and its countdown: one frame later the fail panel is
        // already up.
        Assert.False(h.IsShown(Offer));
        Assert.True(h.IsShown(Fail));
        Assert.Contains("Failed_Offroad5", h.Analytics.Events);
    }

    [Fact]
    public void Skip_mission_video_moves_to_the_next_mission_day()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(5);
        SaveStore.SetInt(SaveKeys.DayDM, 3);
        // The mission scene has to be registered under its name before the skip can load it; an
        // empty object is enough, as only the active scene's name is checked.
        SceneManager.Register(3, "DailyMissions", _ => new GameObject("MissionScene"));

        Gui.SkipMission();
        Assert.Equal(REWARDVIDEOWATHCFOR.skipMission, Ads_Manager.Instance!.rewardVideoFor);
        h.Ads.FinishShowing();
        h.Advance(3);

        // The day moves on by one, from 3 to 4, after the video has been watched to its end.
        Assert.Equal(4, SaveStore.GetInt(SaveKeys.DayDM));
        Assert.Equal("DailyMissions", SceneManager.GetActiveScene().name);
    }
}
