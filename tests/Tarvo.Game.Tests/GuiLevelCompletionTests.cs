using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>The completion panels as a player goes through them: pre-completion, normal or level-up content, the Next buttons.</summary>
public sealed class GuiLevelCompletionTests : IDisposable
{
    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    private const string Before = Root + "/BeforeLevelComplete";
    private const string Done = Root + "/LevelCompletePanel";

    [Theory]
    // level, completion entry, Next button shown, level-up offers shown (none: normal content)
    [InlineData(3, "goal", "Next", "")]
    [InlineData(5, "delayComp", "NextDelayed", "")]
    [InlineData(4, "goal", "Next", "Offer3 Offer4")]
    [InlineData(10, "delayComp", "NextDelayed", "Offer9 Offer10")]
    public void Completion_shows_the_reward_then_the_right_content_and_one_Next_button(int level, string entry, string next, string offers)
    {
        h.PlayLevelUi(level);
        h.Advance(1);
        Gm.CompleteLevel();
        // The goal alone opens the pre-completion panel 3 s later; Continue prepares the rest.
        if (entry == "goal") h.Advance(3); else Gm.delayComp();
        h.Advance(0.6);
        Assert.True(h.IsShown(Before));

        Assert.True(h.IsShown(Before + "/Card/Rewards"));
        // A first completion pays the reward the panel shows.
        Assert.Equal(Gui.completedRewardCoins, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(Gui.completedRewardGems, SaveStore.GetInt(SaveKeys.Daimonds));
        h.Click(Before + "/Card/Continue");
        h.Advance(0.6);

        Assert.False(h.IsShown(Before));
        var levelUp = offers.Length > 0;
        Assert.Equal(!levelUp, h.IsShown(Done + "/Normal"));
        Assert.Equal(levelUp, h.IsShown(Done + "/LevelUp"));
        var shownOffers = Enumerable.Range(1, 20).Select(i => "Offer" + i).Where(o => h.IsShown(Done + "/LevelUp/" + o));
        Assert.Equal(offers, string.Join(" ", shownOffers));
        var shownNext = new[] { "Next", "NextDelayed", "NextTrophy" }.Where(b => h.IsShown(Done + "/Buttons/" + b));
        Assert.Equal([next], shownNext);

        if (levelUp)
        {
            // The way past the offers comes after two seconds.
            Assert.False(h.IsShown(Done + "/LevelUp/Cross"));
            h.Advance(1.5);
            h.Click(Done + "/LevelUp/Cross");
            Assert.True(h.IsShown(Done + "/Normal"));
            Assert.False(h.IsShown(Done + "/LevelUp"));
        }

        h.Click(Done + "/Buttons/" + next);
        Assert.Equal(level + 1, SaveStore.GetInt(SaveKeys.LevelLoaded));
        Assert.True(h.IsShown(Root + "/LoadingPanel"));
    }

    [Fact]
    public void Level_up_offers_come_once_per_level()
    {
        SaveStore.SetInt(SaveKeys.RewardedLevelUp, 4);
        h.PlayLevelUi(4);
        h.Advance(1);
        Gm.CompleteLevel();
        h.Advance(3.6);
        h.Click(Before + "/Card/Continue");

        Assert.True(h.IsShown(Done + "/Normal"));
        Assert.False(h.IsShown(Done + "/LevelUp"));
    }
}
