/*
 * Checks that SceneEvent runs its listeners in the order added, survives one that throws, and
 * copes with removal, also during Invoke. Listeners append to a list or bump a counter, which the
 * tests compare after invoking.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class UiSceneEventTests
{
    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        _ = new HeadlessHost();
        // Debug.Lines is static, so it is emptied first; a "boom" found later then comes from this
        // test.
        Debug.ClearMemory();
        var e = new SceneEvent();
        var ran = new List<string>();
        e.AddListener(() => ran.Add("first"));
        e.AddListener(() => throw new InvalidOperationException("boom"));
        e.AddListener(() => ran.Add("third"));

        e.Invoke();

        Assert.Equal(new[] { "first", "third" }, ran);
        Assert.Contains(Debug.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Listeners_can_be_removed_and_one_may_remove_itself_while_running()
    {
        var e = new SceneEvent<int>();
        var seen = new List<int>();
        // Declared before it is assigned because the lambda has to name itself in order to be
        // removed.
        Action<int> once = null!;
        once = v =>
        {
            seen.Add(v);
            e.RemoveListener(once);
        };
        Action<int> other = v => seen.Add(v * 10);
        e.AddListener(once);
        e.AddListener(other);

        e.Invoke(1);
        e.Invoke(2);
        e.RemoveListener(other);
        e.Invoke(3);

        // The first Invoke gives 1 and 10, so removing once in mid-run doesn't skip the listener
        // after it. The second gives only 20, and the third finds no listeners.
        Assert.Equal(new[] { 1, 10, 20 }, seen);
        Assert.Equal(0, e.listenerCount);
    }

    [Fact]
    public void RemoveAllListeners_leaves_an_empty_event()
    {
        var e = new SceneEvent();
        var n = 0;
        e.AddListener(() => n++);
        e.AddListener(() => n++);
        Assert.Equal(2, e.listenerCount);

        e.RemoveAllListeners();
        e.Invoke();

        Assert.Equal(0, n);
        Assert.Equal(0, e.listenerCount);
    }
}
