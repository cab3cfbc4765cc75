/*
 * Checks when renderers count as visible and how particle systems live through game time. The
 * visibility tests move or alter a camera or a box, step frames, then read isVisible and the
 * callbacks recorded by SeenLog; nothing is expected to change until a frame has run. The particle
 * tests do the same with simulated seconds, comparing particle counts with what rate, lifetime and
 * duration predict.
 */
using System.Numerics;
using Patrulha.Engine.Tests.Core;

namespace Patrulha.Engine.Tests.Rendering;

public class VisibilityAndParticleTests
{
    public sealed class SeenLog : MonoBehaviour
    {
        /// <summary>
        /// Keeps the callbacks in order, so a test can check both the transitions and that none was
        /// repeated.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void OnBecameVisible() => Calls.Add("visible");
        protected override void OnBecameInvisible() => Calls.Add("invisible");
    }

    [Fact]
    public void Renderer_is_told_when_it_enters_and_leaves_the_camera_view()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var cam = new GameObject("Cam").AddComponent<Camera>();
        var box = Primitive.Create(PrimitiveType.Cube, "Box");
        box.transform.position = new Vector3(0, 0, 10);
        var log = box.AddComponent<SeenLog>();
        var r = box.GetComponent<MeshRenderer>()!;

        tw.Frames(1);
        Assert.True(r.isVisible);
        Assert.Equal(new[] { "visible" }, log.Calls);

        box.transform.position = new Vector3(0, 0, -10); // behind the camera
        // Two frames out of view still add a single "invisible": the callback marks a change and
        // is not repeated each frame.
        tw.Frames(2);
        Assert.False(r.isVisible);
        Assert.Equal(new[] { "visible", "invisible" }, log.Calls);

        // The box goes from one unseen place to another, so there is no transition and the count
        // stays at 2.
        box.transform.position = new Vector3(50, 0, 10); // far off to the side
        tw.Frames(1);
        Assert.Equal(2, log.Calls.Count);

        box.transform.position = new Vector3(0, 0, 10);
        tw.Frames(1);
        Assert.Equal("visible", log.Calls[^1]);

        // The mask has all bits set but bit 9, so moving the box to layer 9 hides it although it
        // stays in front of the camera.
        cam.cullingMask = ~(1 << 9);
        box.layer = 9;
        tw.Frames(1);
        Assert.Equal("invisible", log.Calls[^1]);

        // -1 sets all mask bits, so layer 9 is drawn again. The frame in between records that
        // "visible" before the renderer is disabled; without it the last "invisible" would have no
        // change to report.
        cam.cullingMask = -1;
        tw.Frames(1);
        r.enabled = false;
        tw.Frames(1);
        Assert.Equal(new[] { "visible", "invisible", "visible", "invisible", "visible", "invisible" }, log.Calls);
        Assert.False(r.isVisible);
    }

    // Each row changes the camera, or what the box draws, after a frame in which the box at (8, 0, 10) was seen.
    public static TheoryData<string, Action<Camera, GameObject>> LosesSight => new()
    {
        { "camera turned away", (cam, box) => cam.transform.rotation = Mathf.Euler(0, 180, 0) },
        { "camera's parent moved", (cam, box) => cam.transform.parent!.position = new Vector3(0, 0, 30) },
        { "field of view narrowed", (cam, box) => cam.fieldOfView = 10f },
        { "aspect narrowed", (cam, box) => cam.aspect = 0.2f },
        { "far plane brought in", (cam, box) => cam.farClipPlane = 5f },
        { "made orthographic and small", (cam, box) => { cam.orthographic = true; cam.orthographicSize = 1f; } },
        { "mesh filter swapped for an empty one", (cam, box) =>
            {
                // Removed at once, so the old filter and its mesh are gone before the new filter
                // is added. The new one has no mesh, which leaves the renderer nothing to show.
                EngineObject.DestroyImmediate(box.GetComponent<MeshFilter>()!);
                box.AddComponent<MeshFilter>();
            } },
    };

    [Theory]
    [MemberData(nameof(LosesSight))]
    public void A_change_between_frames_is_seen_by_the_next_visibility_pass(string row, Action<Camera, GameObject> change)
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var rig = new GameObject("Rig");
        var cam = new GameObject("Cam").AddComponent<Camera>();
        // With false the camera keeps its local pose, so it stays at the origin under the rig. The
        // row that moves the camera's parent needs this rig to exist.
        cam.transform.SetParent(rig.transform, false);
        var box = Primitive.Create(PrimitiveType.Cube, "Box");
        // Off to the side on purpose: at x 8, z 10 the box is about 39 degrees from the view axis,
        // so narrowing the angle, the aspect or the orthographic size is enough to lose it. On the
        // axis it would stay in view.
        box.transform.position = new Vector3(8, 0, 10);
        var r = box.GetComponent<MeshRenderer>()!;
        tw.Frames(1);
        // The box must be seen first, or its absence after the change would prove nothing.
        Assert.True(r.isVisible, row);

        change(cam, box);
        tw.Frames(1);
        Assert.False(r.isVisible, row);
    }

    [Fact]
    public void No_camera_sees_nothing_and_a_disabled_camera_stops_seeing()
    {
        var tw = new TestWorld();
        using var _ = tw.World.Enter();
        var box = Primitive.Create(PrimitiveType.Sphere);
        box.transform.position = new Vector3(0, 0, 5);
        var log = box.AddComponent<SeenLog>();
        // With no camera there is not even a first "invisible": a renderer starts out unseen, so
        // nothing has changed.
        tw.Frames(2);
        Assert.Empty(log.Calls);
        var cam = new GameObject("Cam").AddComponent<Camera>();
        tw.Frames(1);
        cam.gameObject.SetActive(false);
        tw.Frames(1);
        Assert.Equal(new[] { "visible", "invisible" }, log.Calls);
    }

    [Fact]
    public void Particles_play_age_and_stop_on_game_time()
    {
        var tw = new TestWorld(0.02f);
        using var _ = tw.World.Enter();
        var go = new GameObject("Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        Assert.True(ps.isPlaying); // plays on awake
        // The system began playing when it was added, so it is stopped and emptied before being
        // set up. The second that follows shows that a stopped system emits nothing.
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.main.startLifetime = 1f;
        ps.main.loop = true;
        ps.emission.rateOverTime = 50f;
        tw.Seconds(1f);
        Assert.Equal(0, ps.particleCount);

        ps.Play();
        tw.Seconds(0.5f);
        // 50 per second for 0.5 s is about 25, and with a lifetime of 1 s none has died yet. The
        // range leaves room for the rounding of frame steps.
        Assert.InRange(ps.particleCount, 23, 26);
        tw.Seconds(2f);
        Assert.InRange(ps.particleCount, 48, 51); // steady state: rate × lifetime

        ps.Stop();
        Assert.False(ps.isPlaying);
        Assert.False(ps.isStopped); // the live particles die out first
        // Of about 50 particles spread evenly over ages 0 to 1 s, the older half dies in this 0.5
        // s, leaving about 25. After another 0.6 s the youngest is past 1 s as well, and only then
        // does isStopped become true.
        tw.Seconds(0.5f);
        Assert.InRange(ps.particleCount, 23, 27);
        tw.Seconds(0.6f);
        Assert.Equal(0, ps.particleCount);
        Assert.True(ps.isStopped);

        Time.timeScale = 0f;
        ps.Play();
        tw.Seconds(0.5f);
        Assert.Equal(0, ps.particleCount); // no game time, no particles
    }

    [Fact]
    public void One_shot_system_ends_after_its_duration_and_its_last_particle()
    {
        var tw = new TestWorld(0.02f);
        using var _ = tw.World.Enter();
        var go = new GameObject("Burst");
        var ps = go.AddComponent<ParticleSystem>();
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        ps.main.loop = false;
        ps.main.duration = 0.5f;
        ps.main.startLifetime = 0.3f;
        ps.main.gravityModifier = 1f;
        ps.main.startSpeed = 0f;
        ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.rateOverTime = 0f;
        ps.emission.burstCount = 10;
        ps.Play();
        // No frame has run since Play, so Play itself emits the burst. The rate is 0, so all ten
        // come from it.
        Assert.Equal(10, ps.particleCount);
        // At 0.2 s the particles are still within their 0.3 s lifetime. A fall from rest under
        // ordinary gravity covers about 0.2 units by then, well past the 0.1 checked.
        tw.Seconds(0.2f);
        Assert.True(ps.Particles.All(p => p.position.Y < -0.1f)); // falling
        // 0.7 s in all is past both the 0.5 s duration and the 0.3 s lifetime, so emission is over
        // and no particle is left.
        tw.Seconds(0.5f);
        Assert.True(ps.isPlaying == false && ps.particleCount == 0);
    }
}
