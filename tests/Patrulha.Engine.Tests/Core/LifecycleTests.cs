/*
 * Pins down when a component's lifecycle calls run and how lookups treat inactive objects.
 * Recorder writes each call to the TestWorld's log, and the tests compare that log with an exact
 * sequence, clearing it between phases. With the default frame of 0.02 s there is one FixedUpdate
 * per frame. The moment at which Add sets the sink decides which early calls can be seen at all.
 */
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Sink and Tag are set only after AddComponent returns. On an active object Awake and OnEnable
    /// have run by then and go unlogged, unless the lifecycle is deferred or the object is
    /// inactive.
    /// </summary>
    private static Recorder Add(TestWorld tw, GameObject go, string tag)
    {
        using var _ = tw.World.Enter();
        var r = go.AddComponent<Recorder>();
        r.Sink = tw.Log;
        r.Tag = tag;
        return r;
    }

    [Fact]
    public void First_frames_run_awake_enable_start_then_fixed_update_late_in_order()
    {
        var tw = new TestWorld();
        GameObject go;
        // The inner scope, DeferLifecycle, is disposed first, so the held-back Awake and OnEnable
        // run while the world is still entered and after Add has set the sink.
        using (tw.World.Enter())
        using (tw.World.DeferLifecycle())
        {
            go = new GameObject("a");
            Add(tw, go, "a");
        }
        Assert.Equal(new[] { "a:Awake", "a:OnEnable" }, tw.Log);
        tw.Log.Clear();
        tw.Frames(2);
        // Start comes once, before the first FixedUpdate; the second frame repeats only the three
        // update calls.
        Assert.Equal(new[]
        {
            "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate",
            "a:FixedUpdate", "a:Update", "a:LateUpdate",
        }, tw.Log);
    }

    [Fact]
    public void Adding_to_an_inactive_object_waits_for_activation_and_destroy_happens_at_end_of_frame()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        parent.SetActive(false);
        Add(tw, child, "c");
        Assert.Empty(tw.Log);
        // The child's own flag stays true; it is inactive only through its parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable" }, tw.Log);
        tw.Frames(1);
        tw.Log.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "c:OnDisable" }, tw.Log);
        tw.Log.Clear();

        Object.Destroy(parent);
        Assert.False(parent == null); // still there until the frame ends
        tw.Frames(1);
        // OnDisable was already sent when the parent was deactivated, so destroying adds only
        // OnDestroy.
        Assert.Equal(new[] { "c:OnDestroy" }, tw.Log);
        Assert.True(parent == null);
        Assert.True(child == null);
    }

    [Fact]
    public void Disabled_component_gets_no_update_and_starts_when_first_enabled()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var go = new GameObject("a");
        var r = Add(tw, go, "a");
        r.enabled = false;
        // Discards the OnDisable logged by the line above.
        tw.Log.Clear();
        tw.Frames(2);
        Assert.DoesNotContain("a:Update", tw.Log);
        Assert.DoesNotContain("a:Start", tw.Log);
        r.enabled = true;
        tw.Frames(1);
        // Enabling calls OnEnable at once, and the Start that was owed runs in the next frame
        // before its FixedUpdate. Awake is not repeated.
        Assert.Equal(new[] { "a:OnEnable", "a:Start", "a:FixedUpdate", "a:Update", "a:LateUpdate" }, tw.Log);
    }

    [Fact]
    public void A_failing_update_is_logged_and_the_others_still_run()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        // The thrower is made before the healthy component, so its exception must be caught per
        // component for ok to get its Update.
        new GameObject("bad").AddComponent<Thrower>();
        var ok = Add(tw, new GameObject("ok"), "ok");
        tw.Frames(1);
        Assert.Contains("ok:Update", tw.Log);
        Assert.Contains(tw.Errors, e => e.Contains("boom"));
    }

    private sealed class Thrower : MonoBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Component_lookups_follow_active_and_parent_rules()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var r = leaf.AddComponent<Recorder>();
        Assert.Same(r, root.GetComponentInChildren<Recorder>());
        mid.SetActive(false);
        // Searches from the root skip leaf because its parent is inactive, unless inactive objects
        // are asked for with true. Transform.Find below still walks to it, while GameObject.Find
        // does not.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(r, root.GetComponentInChildren<Recorder>(true));
        Assert.Same(leaf.transform, root.transform.Find("mid/leaf"));
        Assert.Null(GameObject.Find("leaf"));
        mid.SetActive(true);
        // GameObject.Find takes a path that begins with the root's name; Transform.Find above
        // takes one relative to the transform it is called on.
        Assert.Same(leaf, GameObject.Find("root/mid/leaf"));
        Assert.Same(root.transform, leaf.transform.root);
        root.AddComponent<Marker>();
        Assert.NotNull(leaf.GetComponentInParent<Marker>());
        Assert.Equal("root/mid/leaf", leaf.Path);
    }

    private sealed class Marker : MonoBehaviour { }
}
