/*
 * Checks the order of lifecycle callbacks on behaviours, then object lookup by name and path, and
 * how transforms combine along a parent chain. The callback-order tests attach a Probe, drive
 * frames with HeadlessHost.Step and compare the whole recorded list, so an extra or missing call
 * fails as surely as a wrong order. The lookup and transform tests create a host before their
 * objects but never step it, so what they read must be right straight after each change.
 */
using Tarvo.Engine;

namespace Tarvo.Engine.Tests;

public class LifecycleTests
{
    /// <summary>
    /// Calls grows over the component's whole life and is never cleared, so each expected list
    /// covers its test from the beginning.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public readonly List<string> Calls = new();
        public override void Awake() => Calls.Add("Awake");
        public override void OnEnable() => Calls.Add("OnEnable");
        public override void OnDisable() => Calls.Add("OnDisable");
        public override void Start() => Calls.Add("Start");
        public override void Update() => Calls.Add("Update");
        public override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void Start_runs_once_before_the_first_update()
    {
        var host = new HeadlessHost();
        var probe = new GameObject("p").AddComponent<Probe>();
        // Both calls happened inside AddComponent, before any step; Start waits for the first
        // frame.
        Assert.Equal(new[] { "Awake", "OnEnable" }, probe.Calls);
        host.Step();
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update" }, probe.Calls);
    }

    [Fact]
    public void Inactive_object_awakes_and_starts_only_when_activated()
    {
        var host = new HeadlessHost();
        var go = new GameObject("p");
        // Switched off before the component is added, so even Awake is held back until activation.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        host.Step();
        Assert.Empty(probe.Calls);
        go.SetActive(true);
        host.Step();
        // Going off and on between two steps adds OnDisable and OnEnable at once, but no second
        // Awake or Start.
        go.SetActive(false);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update" }, probe.Calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_subtree_and_disabled_behaviours_get_no_update()
    {
        var host = new HeadlessHost();
        var root = new GameObject("root");
        var child = new GameObject("child", root.transform);
        var probe = child.AddComponent<Probe>();
        host.Step();
        root.SetActive(false);
        // activeSelf is the child's own flag, while activeInHierarchy also depends on its
        // ancestors.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        // This step adds nothing to the list, since the child is inactive through its root.
        host.Step();
        root.SetActive(true);
        // Activating the root has just added OnEnable; this adds OnDisable before the step, so no
        // second Update follows.
        probe.enabled = false;
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "OnDisable" }, probe.Calls);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var host = new HeadlessHost();
        var go = new GameObject("p");
        var probe = go.AddComponent<Probe>();
        host.Step();
        Object.Destroy(go);
        // The conversion to bool tells whether the object still lives. Destroy only schedules the
        // end, so the object stays true and findable until the next step is over.
        Assert.True((bool)go);
        Assert.NotNull(GameObject.Find("p"));
        host.Step();
        Assert.False((bool)go);
        Assert.Null(GameObject.Find("p"));
        // The second Update belongs to the step that carries out the destruction, and OnDisable
        // comes before OnDestroy.
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Update", "OnDisable", "OnDestroy" }, probe.Calls);
    }

    [Fact]
    public void An_exception_in_one_update_is_logged_and_the_others_still_run()
    {
        var host = new HeadlessHost();
        // Debug.Lines still receives the exception with this off, and the last assertion reads it
        // there.
        Debug.ToStandardError = false;
        // Created ahead of the probe, so a throw that ended the whole update pass could keep the
        // probe from its turn.
        new GameObject("bad").AddComponent<Thrower>();
        var probe = new GameObject("good").AddComponent<Probe>();
        host.Step();
        Assert.Contains("Update", probe.Calls);
        Assert.Contains(Debug.Lines, l => l.Contains("boom"));
    }

    private sealed class Thrower : Behaviour
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// A bare name matches at any depth, as Resume lies two levels down. Each part of a path must
    /// match, so Canvas/Missing gives null and not Canvas.
    /// </summary>
    [Theory]
    [InlineData("Canvas/PausePanel/Resume", "Resume")]
    [InlineData("Resume", "Resume")]
    [InlineData("Canvas/PausePanel", "PausePanel")]
    [InlineData("Canvas/Missing", null)]
    [InlineData("Canvas/Hidden/Inner", null)]
    public void Find_by_path_and_name_sees_only_active_objects(string path, string? expected)
    {
        _ = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        var pause = new GameObject("PausePanel", canvas.transform);
        _ = new GameObject("Resume", pause.transform);
        var hidden = new GameObject("Hidden", canvas.transform);
        _ = new GameObject("Inner", hidden.transform);
        // Inner's own flag stays on, but it is inactive through Hidden, so its full path finds
        // nothing.
        hidden.SetActive(false);
        Assert.Equal(expected, GameObject.Find(path)?.name);
    }

    [Fact]
    public void Transform_find_and_child_index_reach_inactive_children()
    {
        _ = new HeadlessHost();
        var root = new GameObject("root");
        var a = new GameObject("a", root.transform);
        var b = new GameObject("b", root.transform);
        b.SetActive(false);
        // Children are indexed in the order they were added, and an inactive one keeps its place.
        Assert.Same(b.transform, root.transform.GetChild(1));
        Assert.Same(b.transform, root.transform.Find("b"));
        Assert.Same(a.transform, root.transform.GetChild(0));
    }

    [Fact]
    public void World_position_follows_parent_rotation_and_scale()
    {
        _ = new HeadlessHost();
        var parent = new GameObject("parent");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        parent.transform.localEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        var child = new GameObject("child", parent.transform);
        child.transform.localPosition = new System.Numerics.Vector3(0, 0, 1);
        var p = child.transform.position;
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by 90 degrees about y to (2, 0, 0)
        // and moved by the parent's 10, which gives x = 12.
        Assert.Equal(12f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        child.transform.position = new System.Numerics.Vector3(10, 0, 4);
        // The same steps backwards: the offset from the parent is (0, 0, 4), turning it back gives
        // (-4, 0, 0), and halving it gives x = -2.
        Assert.Equal(-2f, child.transform.localPosition.X, 3);
        Assert.Equal(0f, child.transform.localPosition.Z, 3);
    }

    /// <summary>
    /// A child's world rotation and inverse matrix, read after each change up its chain, are those of the
    /// chain as it stands.
    /// </summary>
    [Theory]
    [InlineData("grandparent turns")]
    [InlineData("parent turns")]
    [InlineData("child turns")]
    [InlineData("parent set in world space")]
    [InlineData("child moves to another parent")]
    [InlineData("child leaves its parent")]
    public void World_rotation_and_inverse_follow_every_change_up_the_chain(string change)
    {
        _ = new HeadlessHost();
        var grandparent = new GameObject("grandparent");
        var parent = new GameObject("parent", grandparent.transform);
        var child = new GameObject("child", parent.transform);
        var other = new GameObject("other");
        grandparent.transform.localEulerAngles = new System.Numerics.Vector3(0, 30, 0);
        parent.transform.localEulerAngles = new System.Numerics.Vector3(20, 0, 0);
        child.transform.localEulerAngles = new System.Numerics.Vector3(0, 0, 40);
        other.transform.localEulerAngles = new System.Numerics.Vector3(0, -70, 10);
        var before = child.transform.rotation; // read once, so any cache is filled
        var point = new System.Numerics.Vector3(1f, 2f, 3f);
        var localBefore = child.transform.InverseTransformPoint(point);

        switch (change)
        {
            case "grandparent turns": grandparent.transform.Rotate(new System.Numerics.Vector3(0, 45, 0)); break;
            case "parent turns": parent.transform.localRotation = MathUtil.FromEuler(-35, 10, 0); break;
            case "child turns": child.transform.localRotation = MathUtil.FromEuler(5, 5, 5); break;
            case "parent set in world space": parent.transform.rotation = MathUtil.FromEuler(0, 0, 90); break;
            // Without worldPositionStays the local rotation is kept, so the world rotation changes
            // with the parent. Keeping the world pose would fail the check below that something
            // changed.
            case "child moves to another parent": child.transform.SetParent(other.transform, worldPositionStays: false); break;
            case "child leaves its parent": child.transform.SetParent(null, worldPositionStays: false); break;
        }

        // Works out the answer from local rotations alone, from the child up to the root. Each
        // parent multiplies from the left, because its turn is applied after the child's.
        var expected = child.transform.localRotation;
        for (var t = child.transform.parent; t is not null; t = t.parent)
            expected = System.Numerics.Quaternion.Normalize(t.localRotation * expected);
        var now = child.transform.rotation;
        // A quaternion and its negative are the same rotation, so an absolute dot product near 1
        // means equal. The next check wants it below 0.999, a turn of more than about 5 degrees.
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(expected, now)) > 1f - 1e-5f, $"{change}: {now}, expected {expected}");
        Assert.True(MathF.Abs(System.Numerics.Quaternion.Dot(before, now)) < 1f - 1e-3f, $"{change}: the rotation did not change");
        Assert.Equal(now, child.transform.rotation);

        Assert.True(System.Numerics.Matrix4x4.Invert(child.transform.localToWorldMatrix, out var inverse));
        // Compared without a tolerance, so worldToLocalMatrix must give exactly what inverting the
        // current matrix gives.
        Assert.Equal(inverse, child.transform.worldToLocalMatrix);
        Assert.True(System.Numerics.Vector3.Distance(localBefore, child.transform.InverseTransformPoint(point)) > 1e-3f, $"{change}: the inverse did not change");
    }
}
