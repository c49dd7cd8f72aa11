/*
 * Checks which mode locks, training levels and highlights the menu shows for a given save, and
 * that they hold at the next visit. The tests write the save, open the menu through OpenMenu, and
 * read the controller's objects or walk on to the mode choice with ToModeChoice. One harness
 * serves a whole test case, so calling OpenMenu again is a second visit on the same save.
 */
using Tarvo.Engine;
using Tarvo.Game.Foundation;
using Tarvo.Game.Menu;
using Tarvo.Game.Scenes;
using Tarvo.Testing;

namespace Tarvo.Game.Tests;

/// <summary>Which modes and training levels the menu opens, by what the save holds.</summary>
public sealed class MenuModeLockTests : IDisposable
{
    private const string Modes = "Canvas/submodepannel";

    private readonly GameHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Counts as one menu visit: launches the scene, gives it a second to settle and gets past the
    /// daily calendar, which would otherwise lie over the controls. Call it again for a new
    /// controller; one from an earlier visit belongs to the old scene.
    /// </summary>
    private Main OpenMenu()
    {
        h.Launch(SceneManager.IndexOf(MenuScene.Name));
        h.Advance(1);
        h.PastTheDailyCalendar();
        return Main.instance ?? throw new InvalidOperationException("no menu");
    }

    /// <summary>
    /// Needs the main panel in front. The 3.5 s run lets the mode panel come up after the vehicle
    /// is selected, before a card on it is clicked.
    /// </summary>
    private void ToModeChoice()
    {
        h.Click("Canvas/mainPanel/Play");
        h.Click("Canvas/carPanel/Actions/selectBtn");
        h.Advance(3.5);
    }

    [Theory]
    // save, career locked, parking locked, tricky locked
    [InlineData("fresh", true, true, true)]
    [InlineData("career", false, true, true)]
    [InlineData("all", false, false, false)]
    public void The_mode_locks_follow_the_save_and_the_career_lock_sits_on_the_off_road_card(string save, bool career, bool parking, bool tricky)
    {
        // "career" and "all" both open the career, and "all" adds parking and tricky. The keys go
        // in before OpenMenu because the locks are set from the save when the menu starts.
        if (save != "fresh") SaveStore.SetInt(SaveKeys.unlockingscene, 1);
        if (save == "all")
        {
            SaveStore.SetInt(SaveKeys.parkingmode, 1);
            SaveStore.SetInt(SaveKeys.TrickyModeUnlocked, 1);
        }
        var m = OpenMenu();
        Assert.Equal("Career", m.offroadlock!.transform.parent!.name);
        Assert.Equal(career, m.offroadlock.activeSelf);
        Assert.Equal(parking, m.citymodelockbtn!.activeSelf);
        Assert.Equal(tricky, m.trickyModelockbtn!.activeSelf);

        ToModeChoice();
        // Training is never behind the career lock: its first level is open on every save.
        h.Click(Modes + "/Training");
        Assert.True(m.levelmode3[0]!.activeInHierarchy);
        h.Click("Canvas/levelPanel/Back");

        // A locked career is pressed on its lock, which must open the unlock dialog and keep the
        // level list shut. An open one is pressed on the card itself and must lead to the off-road
        // levels.
        if (career)
        {
            h.Click(Modes + "/Career/offroadlock");
            Assert.True(h.IsShown("Canvas/ModeLockPanel"));
            Assert.False(h.IsShown("Canvas/levelPanel"));
        }
        else
        {
            h.Click(Modes + "/Career");
            Assert.True(m.LevelsMode1[0]!.activeInHierarchy);
        }
    }

    [Theory]
    // training levels completed, levels open (1-based count), the highlighted next one
    [InlineData(0, 1, 1)]
    [InlineData(1, 2, 2)]
    [InlineData(3, 4, 4)]
    [InlineData(7, 8, 8)]
    [InlineData(8, 8, 8)]
    public void Training_levels_open_with_training_progress_and_stay_open_at_the_next_visit(int completed, int open, int next)
    {
        // Open levels are completed + 1, capped at the 8 that exist: 3 completed opens 4, 7 opens
        // 8, and 8 still gives 8. The highlight sits on the last open level.
        SaveStore.SetInt(SaveKeys.LevelPlayedMode3, completed);
        // The second pass catches a menu start that changes the saved progress, which the first
        // pass alone would miss.
        for (var visit = 0; visit < 2; visit++)
        {
            var m = OpenMenu();
            for (var i = 0; i < m.levelmode3.Length; i++)
            {
                // The comparison binds tighter than the equality, so this reads (i < open) ==
                // activeSelf: open levels must be on and the others off.
                Assert.True(i < open == m.levelmode3[i]!.activeSelf, $"visit {visit}: training level {i + 1} open is {m.levelmode3[i]!.activeSelf}");
                Assert.True(i == next - 1 == m.LevelbtnMode3[i]!.activeSelf, $"visit {visit}: highlight {i + 1}");
            }
        }
    }

    [Fact]
    public void The_career_unlock_opens_training_level_2_and_it_is_still_open_at_the_next_visit()
    {
        SaveStore.SetInt(SaveKeys.Daimonds, 20);
        var m = OpenMenu();
        ToModeChoice();
        h.Click(Modes + "/Career/offroadlock");
        h.Click("Canvas/ModeLockPanel/Card/Gems");
        Assert.True(m.levelmode3[1]!.activeSelf);

        // The new visit builds the levels again from the save, so level 2 stays open only if the
        // unlock saved training progress and did not just switch the object on. Level 3 must still
        // be closed.
        m = OpenMenu();
        Assert.True(m.levelmode3[1]!.activeSelf, "training level 2 locked again at the next visit");
        Assert.False(m.levelmode3[2]!.activeSelf);
        Assert.False(m.offroadlock!.activeSelf);
    }
}
