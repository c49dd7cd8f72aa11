/*
 * Starts games with saved balances and counters at or just below int.MaxValue, lets a level
 * completion or a launch add to them, and checks the saved values afterwards. Seeding comes before
 * the level or launch so that the additions start from those values.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Testing;
using static Tarvo.Game.Tests.LevelUiTestKit;

namespace Tarvo.Game.Tests;

/// <summary>Balances and counters near the top of the int range stop there instead of turning negative.</summary>
public sealed class CounterSaturationTests
{
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MaxValue - 5)]
    public void A_level_reward_on_a_full_purse_leaves_it_full(int start)
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.Coins, start);
        SaveStore.SetInt(SaveKeys.Daimonds, start);
        // One below the top, while the level runs for at least the two seconds advanced below:
        // unchecked, 2147483646 + 2 would wrap to -2147483648.
        SaveStore.SetInt(SaveKeys.TimeGamePlayed, int.MaxValue - 1);
        h.PlayLevelUi(3);
        h.Advance(2);

        Gm.CompleteLevel();
        h.Advance(3.6);

        Assert.True(h.IsShown(Root + "/BeforeLevelComplete"));
        Assert.Equal(int.MaxValue, SaveStore.GetInt(SaveKeys.Coins));
        Assert.Equal(int.MaxValue, SaveStore.GetInt(SaveKeys.Daimonds));
        // The level's seconds join the total as the completion panel opens.
        h.Click(Root + "/BeforeLevelComplete/Card/Continue");
        h.Advance(0.6);
        Assert.True(h.IsShown(Root + "/LevelCompletePanel"));
        Assert.Equal(int.MaxValue, SaveStore.GetInt(SaveKeys.TimeGamePlayed));
    }

    [Fact]
    public void A_launch_at_the_last_session_number_keeps_it()
    {
        using var h = new GameHarness();
        SaveStore.SetInt(SaveKeys.Session, int.MaxValue);
        SaveStore.SetInt(SaveKeys.offertime, int.MaxValue);

        // The launch is what would count the session up, so the test passes only if neither
        // counter wraps.
        h.Launch(0);
        h.Advance(3);

        Assert.Equal(int.MaxValue, SaveStore.GetInt(SaveKeys.Session));
        Assert.Equal(int.MaxValue, SaveStore.GetInt(SaveKeys.offertime));
    }
}
