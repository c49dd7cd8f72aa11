using Tarvo.Engine;
using Tarvo.Game.Content;
using Tarvo.Game.Foundation;
using Tarvo.Game.Level;
using Tarvo.Game.Levels;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>
/// The level rules of the modes that have no number of their own in "LevelLoaded" (training, the
/// daily missions, the bonus level), played in the real gameplay scenes: the engine button, the
/// labels, skipping and Next.
/// </summary>
public sealed class LevelModeRulesTests : IDisposable
{
    private const string Ui = LevelUi.CanvasName;
    private const string Before = Ui + "/BeforeLevelComplete";
    private const string Done = Ui + "/LevelCompletePanel";
    private const string Fail = Ui + "/FailPanel/Card";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private void Launch(string play, bool autopilot = false, int? leftoverLevel = null)
    {
        DrivingOptions.autopilot = autopilot;
        // What an earlier level of another mode left in the save.
        if (leftoverLevel is { } n) SaveStore.SetInt(SaveKeys.LevelLoaded, n);
        var target = LevelLaunch.Parse(play, out var problem) ?? throw new ArgumentException(problem);
        LevelLaunch.WriteKeys(target);
        h.Launch(target.Scene);
        h.Advance(1);
    }

    private bool Until(Func<bool> condition, double seconds) => h.Host.AdvanceUntil(condition, seconds);

    /// <summary>Past the pre-completion panel, as a player does: reward notices on top are closed first.</summary>
    private void Continue()
    {
        // The panel's card grows in first.
        h.Advance(1);
        for (var i = 0; i < 5 && Pressable("Close", "Ok") is { } notice; i++)
        {
            h.ClickAt(notice.GetComponent<RectTransform>()!.screenCenter);
            h.Advance(0.5);
        }
        h.Click(Before + "/Card/Continue");
    }

    /// <summary>A shown control of one of these names that a click on its centre reaches.</summary>
    private static GameObject? Pressable(params string[] names) =>
        GameObject.FindObjectsOfType<Button>().Select(b => b.gameObject)
            .FirstOrDefault(b => names.Contains(b.name) && b.activeInHierarchy && b.GetComponent<RectTransform>() is { } r
                && EventSystem.current.PressTargetAt(r.screenCenter) == b);

    /// <summary>Presses whichever Next the completion shows.</summary>
    private void PressNext()
    {
        GameObject? next = null;
        Assert.True(Until(() => (next = GameManager.instance!.nextbuttons.Select(b => b?.gameObject)
            .FirstOrDefault(b => b is { activeInHierarchy: true } && EventSystem.current.PressTargetAt(b.GetComponent<RectTransform>()!.screenCenter) == b)) is not null, 3),
            "no Next button");
        h.ClickAt(next!.GetComponent<RectTransform>()!.screenCenter);
    }

    private string HudNumber() => h.Get(Ui + "/HUD/LevelChip/Number").GetComponent<Text>()!.text;

    [Theory]
    [InlineData("training:1")]
    [InlineData("training:6")]
    [InlineData("mission:2")]
    [InlineData("bonus")]
    public void A_city_level_number_left_in_the_save_does_not_take_the_engine_button_from_other_modes(string play)
    {
        Launch(play, leftoverLevel: 25);

        Assert.True(h.IsShown(Ui + "/StartEngine"), $"{play}: no START ENGINE after a city level");
        Assert.False(h.IsShown(Ui + "/ControlsPanel"));
        Assert.False(GuiManager.instance!.Controller!.engineRunning);
    }

    [Theory]
    [InlineData("tricky:8", "8")]
    [InlineData("tricky:12", "12")]
    [InlineData("training:5", "5")]
    [InlineData("offroad:7", "7")]
    [InlineData("city:24", "24")]
    public void The_HUD_shows_the_number_of_the_level_played(string play, string number)
    {
        Launch(play, leftoverLevel: play.StartsWith("training", StringComparison.Ordinal) ? 3 : null);
        Assert.Equal(number, HudNumber());
        Assert.Equal("LEVEL ", h.Get(Ui + "/HUD/LevelChip/Word").GetComponent<Text>()!.text);
    }

    [Theory]
    // play, skip offered, the fail panel's label
    [InlineData("training:2", false, "LEVEL 2")]
    [InlineData("bonus", false, "BONUS LEVEL")]
    [InlineData("offroad:2", true, "LEVEL 2")]
    [InlineData("mission:3", true, "MISSION 3")]
    public void The_fail_panel_names_the_level_played_and_offers_a_skip_only_where_one_leads_somewhere(string play, bool offered, string label)
    {
        SaveStore.SetInt(SaveKeys.Daimonds, 100);
        Launch(play, leftoverLevel: 0);
        // The level's clock runs out: the respawn offer, then its countdown lapses to the fail panel.
        GameManager.instance!.timeLeft = 2f;
        Assert.True(Until(() => h.IsShown(Ui + "/RespawnPanel"), 5));
        Assert.True(Until(() => h.IsShown(Ui + "/FailPanel"), 10));

        Assert.Equal(label, h.Get(Fail + "/Level").GetComponent<Text>()!.text);
        Assert.Equal(offered, h.IsShown(Fail + "/SkipGems"));
        Assert.Equal(offered, h.IsShown(Fail + "/SkipVideo"));
        Assert.True(h.IsShown(Fail + "/Restart"));
        h.Advance(1);
        Assert.Equal(100, SaveStore.GetInt(SaveKeys.Daimonds));
    }

    [Fact]
    public void A_won_training_level_is_labelled_with_its_number_counts_as_progress_and_Next_plays_the_next_one()
    {
        Launch("training:6", autopilot: true, leftoverLevel: 0);
        Assert.True(Until(LevelLaunch.LevelOver, 200), "the autopilot never won training 6");
        Assert.True(Until(() => h.IsShown(Before), 5));

        Assert.All(GuiManager.instance!.currentLevelTexts, t => Assert.Equal("LEVEL 6", t!.text));
        Assert.All(GuiManager.instance!.nextLevelTexts, t => Assert.Equal("LEVEL 7", t!.text));
        // Training progress reached it, so the menu opens the next training level.
        Assert.Equal(6, SaveStore.GetInt(SaveKeys.LevelPlayedMode3));

        Continue();
        PressNext();
        Assert.True(Until(() => h.IsShown(Ui + "/StartEngine") && HudNumber() == "7", 10), "training 7 never started");
        Assert.Equal(7, SaveStore.GetInt(SaveKeys.TrainLevel));
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.Equal("1", SaveStore.GetString(SaveKeys.TrainingMode));
    }

    [Theory]
    // play, panel label
    [InlineData("training:8", "LEVEL 8")]
    [InlineData("mission:1", "MISSION 1")]
    public void Next_after_the_last_training_level_or_a_mission_goes_back_to_the_menu(string play, string label)
    {
        Launch(play, autopilot: true, leftoverLevel: 0);
        Assert.True(Until(LevelLaunch.LevelOver, 200), $"the autopilot never won {play}");
        Assert.True(Until(() => h.IsShown(Before), 5));
        Assert.All(GuiManager.instance!.currentLevelTexts, t => Assert.Equal(label, t!.text));
        Continue();
        PressNext();
        Assert.True(Until(() => SceneManager.GetActiveScene().name == MenuScene.Name, 10), $"{play}: Next led nowhere");
        Assert.Equal(0, SaveStore.GetInt(SaveKeys.LevelLoaded));
    }
}
