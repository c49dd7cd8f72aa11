/*
 * Walks a level's UI through pause, settings, a respawn and the last Next, and compares the ad
 * banners on screen with those that state calls for. A test starts the manager, opens a level with
 * PlayLevelUi and lets time run, then clicks buttons or calls the game manager. Positions, or
 * BannerShown on the harness, reads the outcome from the harness's ad backend. Each case gets its
 * own harness, because xUnit builds a new instance of the class per case and disposes it
 * afterwards.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Platform.Ads;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>Which banners a player sees in a level, through pause, settings and the ways out.</summary>
public sealed class GuiLevelBannerTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private const string Hud = Root + "/HUD";
    private const string Driving = "TopLeft";
    /// <summary>
    /// Must stay in alphabetical order, since Positions sorts the names before joining them.
    /// </summary>
    private const string Panel = "BottomRight,TopRight";

    [Theory]
    [InlineData("", Driving)]
    [InlineData("pause", Panel)]
    [InlineData("pause resume", Driving)]
    [InlineData("settings", Panel)]
    [InlineData("settings back", Driving)]
    [InlineData("pause resume settings", Panel)]
    [InlineData("settings back pause", Panel)]
    [InlineData("pause resume pause resume", Driving)]
    public void Banners_through_pause_and_settings(string steps, string expected)
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(4);
        h.Advance(1);

        // Dropping empty entries makes the "" case run no step at all, so it checks the banner of
        // plain driving.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            h.Click(step switch
            {
                "pause" => Hud + "/PauseBtn",
                "resume" => Root + "/PausePanel/Card/Resume",
                "settings" => Hud + "/SettingBtn",
                "back" => Root + "/SettingPanel/Card/Back",
                _ => throw new ArgumentException(step),
            });
            h.Advance(0.2);
            // The pause's interstitial takes the focus and gives it back when closed.
            if (h.Ads.Showing is not null) h.Ads.FinishShowing();
            h.Advance(0.1);
        }

        Assert.Equal(expected, Positions());
    }

    [Fact]
    public void Respawn_offer_shows_the_panel_banners_and_a_respawn_brings_back_the_driving_one()
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(3);
        h.Advance(1);
        // A respawn costs 20 gems, so 50 leave the Gems button able to pay.
        SaveStore.SetInt(SaveKeys.Daimonds, 50);

        Gm.callRespawnPanel();
        h.Step();
        Assert.Equal(Panel, Positions());

        h.Click(Root + "/RespawnPanel/Card/Ads/Gems");
        Assert.Equal(Driving, Positions());
    }

    [Theory]
    [InlineData(SaveKeys.OffroadMode, 20, "Offroad")]
    [InlineData(SaveKeys.TrickyMode, 12, "Tricky")]
    [InlineData(SaveKeys.CityMode, 30, "Offroad")]
    public void Next_after_a_modes_last_level_leaves_for_the_menu_with_the_large_banner_and_no_interstitial(string mode, int level, string scene)
    {
        h.StartManagerLoaded();
        h.PlayLevelUi(level, mode);
        h.Advance(1);
        // Baseline for the count at the end: an equal number there means no full-screen ad came
        // after this point.
        var shown = h.Ads.ShowCount;
        // The panel and its first Next button are switched on directly, so the click finds them
        // without the level being completed.
        Gm.levelcompletepannel!.SetActive(true);
        Gm.nextbuttons[0]!.gameObject.SetActive(true);
        h.Step();

        h.Click(Root + "/LevelCompletePanel/Buttons/Next");
        Assert.Equal(level + 1, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.True(h.IsShown(Root + "/LoadingPanel"));
        Assert.True(Gm.skipLevel);
        Assert.False(h.BannerShown(AdPosition.BottomRight));

        h.Advance(0.3);
        Assert.True(h.BannerShown(AdPosition.BottomRight, AdSize.MediumRectangle));
        Assert.Equal(scene, SceneManager.GetActiveScene().name);

        // Up to the menu's own start nothing full-screen comes: neither Next's nor the loading one.
        h.Advance(2);
        // About 2.3 s after the click the level's scene is still active; the change to Main falls
        // in the two seconds after that.
        Assert.Equal(scene, SceneManager.GetActiveScene().name);
        Assert.Equal(shown, h.Ads.ShowCount);
        Assert.Equal(1, SaveStore.GetInt(SaveKeys.G));

        h.Advance(2);
        Assert.Equal("Main", SceneManager.GetActiveScene().name);
        Assert.Contains(h.Analytics.Events, e => e.StartsWith("Next_"));
    }

    /// <summary>
    /// The result is a plain string, so one comparison covers both which banners are up and how
    /// many; an extra banner fails it as surely as a missing one.
    /// </summary>
    private string Positions() => string.Join(",", h.Ads.VisibleBanners.Select(b => b.Position.ToString()).Order());
}
