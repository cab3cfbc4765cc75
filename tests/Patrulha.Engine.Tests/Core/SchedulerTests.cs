/*
 * Tests delayed calls by method name and coroutines, both driven by game time. Worlds here step
 * 0.1 s a frame, so anything due between two frames runs on the later one. Caller stamps each call
 * with the world's clock, and Runner notes the frame or time at which its routines resume. Tests
 * advance time with tw.Frames or tw.Seconds and compare those records, then check that cancelled
 * or ownerless work leaves nothing running.
 */
using System.Collections;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

public class SchedulerTests
{
    /// <summary>
    /// Its methods are reached by name through Invoke, private ones included, so renaming one means
    /// changing the strings in the tests. Clock must be set before Ping or Pong runs; Make does
    /// that.
    /// </summary>
    private sealed class Caller : MonoBehaviour
    {
        public readonly List<string> Calls = new();
        public Func<float>? Clock;
        private void Ping() => Calls.Add($"ping@{Clock!():0.00}");
        private void Pong() => Calls.Add($"pong@{Clock!():0.00}");
        /// <summary>
        /// Cancels its own repetition from inside the call, so the scheduler must cope with its
        /// list changing while it runs an entry.
        /// </summary>
        public void SelfCancel() { Calls.Add("self"); CancelInvoke(nameof(SelfCancel)); }
    }

    private static Caller Make(TestWorld tw)
    {
        using var _ = tw.World.Enter();
        var c = new GameObject("c").AddComponent<Caller>();
        c.Clock = () => (float)tw.World.Time.time;
        return c;
    }

    [Fact]
    public void Invoke_runs_once_at_its_time_and_repeating_keeps_its_rate()
    {
        var tw = new TestWorld(0.1f);
        var c = Make(tw);
        using var _ = tw.World.Enter();
        c.Invoke("Ping", 0.25f);
        c.InvokeRepeating("Pong", 0.5f, 0.5f);
        tw.Seconds(1.6f);
        // Ping is due at 0.25 but frames fall at 0.2 and 0.3, so it runs at 0.30. Pong's times
        // fall on frames, and 1.6 s leaves room for three of them.
        Assert.Equal(new[] { "ping@0.30", "pong@0.50", "pong@1.00", "pong@1.50" }, c.Calls);
        Assert.True(c.IsInvoking("Pong"));
        Assert.False(c.IsInvoking("Ping"));
    }

    [Fact]
    public void Calls_are_not_deduplicated_and_cancel_by_name_or_all()
    {
        var tw = new TestWorld(0.1f);
        var c = Make(tw);
        using var _ = tw.World.Enter();
        c.Invoke("Ping", 0.1f);
        c.Invoke("Ping", 0.1f);
        c.Invoke("Pong", 0.1f);
        c.CancelInvoke("Pong");
        tw.Seconds(0.2f);
        Assert.Equal(2, c.Calls.Count(x => x.StartsWith("ping")));
        Assert.DoesNotContain(c.Calls, x => x.StartsWith("pong"));

        c.Calls.Clear();
        c.InvokeRepeating("Ping", 0f, 0.1f);
        c.InvokeRepeating("Pong", 0f, 0.1f);
        // A delay of 0 still waits for a frame: cancelling straight after scheduling leaves no
        // call behind.
        c.CancelInvoke();
        tw.Seconds(0.5f);
        Assert.Empty(c.Calls);

        c.InvokeRepeating("SelfCancel", 0f, 0.1f);
        tw.Seconds(0.5f);
        Assert.Equal(new[] { "self" }, c.Calls);
    }

    [Fact]
    public void Unknown_name_is_logged_when_scheduled_and_destroyed_owner_drops_its_calls()
    {
        var tw = new TestWorld(0.1f);
        var c = Make(tw);
        using var _ = tw.World.Enter();
        c.Invoke("NoSuchMethod", 0.1f);
        Assert.Contains(tw.Errors, e => e.Contains("NoSuchMethod"));
        // The bad name is reported when scheduled and is not queued.
        Assert.False(c.IsInvoking());

        c.InvokeRepeating("Ping", 0.2f, 0.1f);
        // The object goes at the end of the first frame, at 0.1 s, before the first Ping is due at
        // 0.2 s.
        Object.Destroy(c.gameObject);
        tw.Seconds(1f);
        Assert.Empty(c.Calls);
        Assert.Equal(0, tw.World.Scheduler.PendingCount);
    }

    private sealed class Runner : MonoBehaviour
    {
        public readonly List<string> Steps = new();
        public IEnumerator Outer()
        {
            Steps.Add($"outer start f{Time.frameCount}");
            yield return Inner();
            Steps.Add($"outer after inner t{Time.time:0.00}");
            yield return new WaitForFixedUpdate();
            Steps.Add("after fixed");
        }
        private IEnumerator Inner()
        {
            yield return null;
            Steps.Add($"inner frame f{Time.frameCount}");
            yield return new WaitForSeconds(0.5f);
        }
        public IEnumerator Forever()
        {
            while (true) { Steps.Add("tick"); yield return new WaitForSeconds(0.1f); }
        }
    }

    [Fact]
    public void Routines_wait_frames_seconds_and_nested_routines_on_game_time()
    {
        var tw = new TestWorld(0.1f);
        using var _ = tw.World.Enter();
        var r = new GameObject("r").AddComponent<Runner>();
        tw.Frames(1); // time 0.1, frame 1
        // StartCoroutine runs the routine at once up to its first wait, so the first step is
        // logged in frame 1, before another frame is stepped.
        r.StartCoroutine(r.Outer());
        Assert.Equal(new[] { "outer start f1" }, r.Steps);
        tw.Frames(1);
        Assert.Equal("inner frame f2", r.Steps[1]);
        // Inner began its 0.5 s wait at t = 0.2, so it is due at 0.7. This brings the clock to
        // 0.6, where nothing may have been added; the next frame ends Inner and resumes Outer in
        // that same frame.
        tw.Seconds(0.4f);
        Assert.Equal(2, r.Steps.Count);
        tw.Frames(1);
        Assert.Equal("outer after inner t0.70", r.Steps[2]);
        tw.Frames(1);
        Assert.Equal("after fixed", r.Steps[3]);
    }

    [Theory]
    [InlineData("handle")]
    [InlineData("all")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void Routines_stop(string how)
    {
        var tw = new TestWorld(0.1f);
        using var _ = tw.World.Enter();
        var r = new GameObject("r").AddComponent<Runner>();
        var h = r.StartCoroutine(r.Forever());
        tw.Seconds(0.3f);
        int before = r.Steps.Count;
        switch (how)
        {
            case "handle": r.StopCoroutine(h); break;
            case "all": r.StopAllCoroutines(); break;
            case "deactivate": r.gameObject.SetActive(false); break;
            case "destroy": Object.Destroy(r.gameObject); break;
        }
        tw.Seconds(1f);
        // For "destroy" too, not one more tick is allowed, although the object itself lasts until
        // the end of the frame.
        Assert.Equal(before, r.Steps.Count);
        Assert.False(h.IsRunning);
        if (how == "deactivate")
        {
            r.gameObject.SetActive(true);
            tw.Seconds(0.5f);
            Assert.Equal(before, r.Steps.Count); // a stopped routine does not come back by itself
        }
    }
}
