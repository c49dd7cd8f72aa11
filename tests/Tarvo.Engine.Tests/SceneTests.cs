/*
 * Checks scene loading and the reset of static state. MakeWithScenes registers two scenes that
 * each build one marker object and loads the first; a test then requests the second and steps the
 * host, since a requested load takes effect during a tick and not inside the call. Finding a
 * marker object shows which scene's contents are present.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// The build list is static, so it is cleared before scenes are registered. LoadImmediately
    /// makes scene 0 active without a tick, giving each test a known start.
    /// </summary>
    private static HeadlessHost MakeWithScenes()
    {
        var host = new HeadlessHost();
        SceneManager.ClearBuildList();
        SceneManager.Register(0, "First", _ => new GameObject("first-object"));
        SceneManager.Register(1, "Main", _ => new GameObject("main-object"));
        SceneManager.LoadImmediately(0);
        return host;
    }

    [Fact]
    public void A_scene_load_destroys_everything_but_persistent_objects()
    {
        var host = MakeWithScenes();
        var keeper = new GameObject("keeper");
        // The child is not marked itself; it must survive through its parent.
        var keptChild = new GameObject("kept-child", keeper.transform);
        Object.DontDestroyOnLoad(keeper);
        var loose = new GameObject("loose");
        SceneManager.LoadScene("Main");
        // The request is only queued here, so the old scene is still active until the step.
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        host.Step();
        Assert.Equal(new Scene(1, "Main"), SceneManager.GetActiveScene());
        // The bool conversion asks whether the engine object is still alive; the C# reference
        // stays non-null after destruction.
        Assert.True((bool)keeper);
        Assert.True((bool)keptChild);
        Assert.False((bool)loose);
        Assert.Null(GameObject.Find("first-object"));
        Assert.NotNull(GameObject.Find("main-object"));
    }

    [Fact]
    public void A_held_background_load_never_activates_until_released_then_at_the_next_tick()
    {
        var host = MakeWithScenes();
        var op = SceneManager.LoadSceneAsync(1)!;
        op.allowSceneActivation = false;
        host.Advance(30);
        // Progress stops at 0.9 while activation is held, so waiting for 1 before allowing it
        // would never end.
        Assert.Equal(0.9f, op.progress, 3);
        Assert.False(op.isDone);
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("first-object"));

        op.allowSceneActivation = true;
        host.Step();
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
        Assert.NotNull(GameObject.Find("main-object"));
    }

    [Fact]
    public void An_unreleased_load_activates_by_itself_once_loaded()
    {
        var host = MakeWithScenes();
        var op = SceneManager.LoadSceneAsync(1)!;
        // One step is shorter than the background load time, so the old scene is still active;
        // advancing just past that time completes the switch.
        host.Step();
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        host.Advance(SceneManager.BackgroundLoadSeconds + 0.1);
        Assert.True(op.isDone);
        Assert.Equal(1, SceneManager.GetActiveScene().buildIndex);
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("")]
    public void Loading_an_unknown_scene_logs_and_keeps_the_current_one(string name)
    {
        var host = MakeWithScenes();
        // Keeps the expected error off the console; it is still recorded in Debug.Lines, which is
        // checked below.
        Debug.ToStandardError = false;
        SceneManager.LoadScene(name);
        host.Step();
        Assert.Equal(0, SceneManager.GetActiveScene().buildIndex);
        Assert.Contains(Debug.Lines, l => l.Contains("not in the build list"));
    }

    [Fact]
    public void Statics_reset_runs_every_registered_reset()
    {
        var counter = 5;
        // The lambda captures the local variable, so the change from 5 to 0 proves that ResetAll
        // called it.
        StaticState.Register("SceneTests.counter", () => counter = 0);
        StaticState.ResetAll();
        Assert.Equal(0, counter);
    }
}
