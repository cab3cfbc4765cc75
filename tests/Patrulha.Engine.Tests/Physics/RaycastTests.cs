/*
 * Checks ray casts, sphere casts, overlap queries, layer names and viewport rays against small
 * scenes whose distances can be worked out by hand. The table-driven tests take a scene name, look
 * up its builder in Scenes, run it inside a fresh PhysicsScene and then query, so a name in a row
 * must match a key exactly. No test here runs a frame: objects are placed or moved and queried at
 * once, so the queries have to see current transforms without a physics step.
 */
using System.Numerics;
using Patrulha.Engine;
using P = Patrulha.Engine.Physics;

namespace Patrulha.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// This is a layer index, not a mask: GameObject.layer takes 8, while a query mask takes 1
    /// &lt;&lt; 8.
    /// </summary>
    private const int PlayerLayer = 8;

    // Each scene is built around a ray from the origin along +Z unless the row says otherwise.
    private static readonly Dictionary<string, Action<PhysicsScene>> Scenes = new()
    {
        ["box"] = s => s.Box("target", new Vector3(0, 0, 10), new Vector3(2, 2, 2)),
        ["sphere"] = s => s.Sphere("target", new Vector3(0, 0, 10), 1f),
        ["capsule side"] = s =>
        {
            var go = new GameObject("target");
            go.transform.position = new Vector3(0, 0, 10);
            var c = go.AddComponent<CapsuleCollider>();
            // Direction 0 lays the axis along X, so the ray meets the round side at 10 - 0.5 =
            // 9.5. With the axis along Z, the 4 m height would put the tip at 8 instead.
            c.direction = 0; c.radius = 0.5f; c.height = 4f;
        },
        ["capsule cap"] = s =>
        {
            var go = new GameObject("target");
            // The upper cap's centre is at -1.3 + 1.5 - 0.5 = -0.3, so the ray passes 0.3 above
            // it. The half chord is sqrt(0.25 - 0.09) = 0.4, which gives a hit at 9.6 rather than
            // 9.5.
            go.transform.position = new Vector3(0, -1.3f, 10);
            var c = go.AddComponent<CapsuleCollider>();
            c.radius = 0.5f; c.height = 3f; // upper cap sphere centred at y = -0.3
        },
        ["off to the side"] = s => s.Box("target", new Vector3(5, 0, 10), Vector3.One),
        ["layer excluded"] = s => s.Box("target", new Vector3(0, 0, 10), Vector3.One).layer = PlayerLayer,
        ["ignore raycast layer"] = s => s.Box("target", new Vector3(0, 0, 10), Vector3.One).layer = 2,
        ["trigger"] = s => s.Box("target", new Vector3(0, 0, 10), new Vector3(2, 2, 2), trigger: true),
        ["trigger before solid"] = s =>
        {
            // The trigger's near face is at 4 and the solid's at 9, so the reported name and
            // distance both tell whether triggers were counted.
            s.Box("volume", new Vector3(0, 0, 5), new Vector3(2, 2, 2), trigger: true);
            s.Box("target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        },
        ["nearest of two"] = s =>
        {
            // The far box is created first, so a query that returned the first collider it found,
            // not the nearest, would report "far" and fail.
            s.Box("far", new Vector3(0, 0, 20), new Vector3(2, 2, 2));
            s.Box("target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        },
        ["disabled in front"] = s =>
        {
            // This box would be hit at 4. Its object stays active and only the collider is off, so
            // the expected 9 shows that the collider's own flag is respected.
            s.Box("off", new Vector3(0, 0, 5), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!.enabled = false;
            s.Box("target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        },
        ["inactive in front"] = s =>
        {
            // The reverse of the case above: the collider is left enabled and its object is
            // inactive, which must hide it just the same.
            s.Box("off", new Vector3(0, 0, 5), new Vector3(2, 2, 2)).SetActive(false);
            s.Box("target", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        },
        // 4 m long along local Z, turned to lie along X: only the turned box reaches x = 1.5.
        ["rotated box"] = s => s.Box("target", new Vector3(1.5f, 0, 10), new Vector3(1, 1, 4), Mathf.Euler(0, 90, 0)),
        ["scaled parent"] = s =>
        {
            var parent = new GameObject("parent");
            parent.transform.position = new Vector3(0, 0, 10);
            parent.transform.localScale = new Vector3(1, 1, 4);
            var child = s.Box("target", Vector3.Zero, Vector3.One);
            // Passing false keeps the child's local values, so it takes on the parent's position
            // and scale. Its unit depth becomes 4 m, and the near face lies at 10 - 2 = 8.
            child.transform.SetParent(parent.transform, false);
        },
        ["origin inside"] = s => s.Box("target", Vector3.Zero, new Vector3(2, 2, 2)),
        ["far across the grid"] = s => s.Box("target", new Vector3(0, 0, 300), new Vector3(2, 2, 2)),
    };

    /// <summary>
    /// A null name means that no hit is expected, and the distance in that row is not compared.
    /// Scenes recur under different arguments: "box" is hit at 9 without a limit but missed with a
    /// limit of 5, and "layer excluded" is missed or hit depending on whether bit 8 is in the mask.
    /// A ray that starts inside a box does not report that box.
    /// </summary>
    public static TheoryData<string, int, QueryTriggerInteraction, float, string?, float> Rows => new()
    {
        // scene, mask, triggers, max distance, expected object, expected distance
        { "box", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9f },
        { "sphere", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9f },
        { "capsule side", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9.5f },
        { "capsule cap", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 10f - MathF.Sqrt(0.25f - 0.09f) },
        { "off to the side", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, null, 0f },
        { "box", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, 5f, null, 0f },
        { "layer excluded", ~(1 << PlayerLayer), QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, null, 0f },
        { "layer excluded", 1 << PlayerLayer, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9.5f },
        { "ignore raycast layer", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, null, 0f },
        { "ignore raycast layer", P.AllLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9.5f },
        { "trigger", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9f },
        { "trigger", P.DefaultRaycastLayers, QueryTriggerInteraction.Collide, float.PositiveInfinity, "target", 9f },
        { "trigger", P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, float.PositiveInfinity, null, 0f },
        { "trigger before solid", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "volume", 4f },
        { "trigger before solid", P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore, float.PositiveInfinity, "target", 9f },
        { "nearest of two", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9f },
        { "disabled in front", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9f },
        { "inactive in front", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9f },
        { "rotated box", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 9.5f },
        { "scaled parent", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 8f },
        { "origin inside", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, null, 0f },
        { "far across the grid", P.DefaultRaycastLayers, QueryTriggerInteraction.UseGlobal, float.PositiveInfinity, "target", 299f },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Ray_along_z_reports_the_expected_collider(string scene, int mask, QueryTriggerInteraction triggers, float maxDistance,
                                                         string? expected, float distance)
    {
        using var s = new PhysicsScene();
        // Builders create objects in the current world, so the scene on the line before has to
        // exist first.
        Scenes[scene](s);

        bool hit = P.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var info, maxDistance, mask, triggers);

        Assert.Equal(expected is not null, hit);
        // A miss has no collider to read, so the checks below apply to hits alone.
        if (expected is null) return;
        Assert.Equal(expected, info.collider.name);
        Assert.Equal(distance, info.distance, 3);
        // The ray leaves the origin along unit Z, so the hit point's Z must equal the distance;
        // this ties the two results together.
        Assert.Equal(distance, info.point.Z, 3);
        Assert.Same(info.collider.transform, info.transform);
    }

    /// <summary>
    /// The global flag decides under UseGlobal only: Collide finds the volume with the flag off,
    /// and Ignore misses it with the flag on.
    /// </summary>
    [Theory]
    [InlineData(true, QueryTriggerInteraction.UseGlobal, true)]
    [InlineData(false, QueryTriggerInteraction.UseGlobal, false)]
    [InlineData(false, QueryTriggerInteraction.Collide, true)]
    [InlineData(true, QueryTriggerInteraction.Ignore, false)]
    public void The_global_trigger_setting_applies_only_when_the_query_defers_to_it(bool global, QueryTriggerInteraction query, bool hits)
    {
        using var s = new PhysicsScene();
        s.Box("volume", new Vector3(0, 0, 5), Vector3.One, trigger: true);
        // Checks the starting value before changing it, so a false carried over from another row
        // would fail here instead of skewing the result.
        Assert.True(P.queriesHitTriggers);
        P.queriesHitTriggers = global;

        Assert.Equal(hits, P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f, P.DefaultRaycastLayers, query));
    }

    [Theory]
    [InlineData("box", 0f, 0f, -1f)]
    [InlineData("sphere", 0f, 0f, -1f)]
    [InlineData("rotated box", 0f, 0f, -1f)]
    public void Hit_normal_faces_the_ray(string scene, float x, float y, float z)
    {
        using var s = new PhysicsScene();
        Scenes[scene](s);
        // The turned box spans x from -0.5 to 3.5, and this origin aims at the middle of its long
        // side. That face's normal lies along local X, so the expected -Z also proves that normals
        // are rotated into world space.
        var origin = scene == "rotated box" ? new Vector3(1.5f, 0, 0) : Vector3.Zero;
        Assert.True(P.Raycast(origin, Vector3.UnitZ, out var hit));
        Assert.Equal(x, hit.normal.X, 3);
        Assert.Equal(y, hit.normal.Y, 3);
        Assert.Equal(z, hit.normal.Z, 3);
    }

    [Fact]
    public void A_moved_collider_is_found_where_it_now_is_and_follows_its_parent()
    {
        using var s = new PhysicsScene();
        var car = new GameObject("car");
        var body = s.Box("body", Vector3.Zero, new Vector3(2, 2, 2));
        body.transform.SetParent(car.transform, false);
        car.transform.position = new Vector3(0, 0, 10);
        // Querying before the move gives the body a known place at z = 10. The later queries then
        // show that a position remembered from this one is not reused when only the parent moves.
        Assert.True(P.Raycast(Vector3.Zero, Vector3.UnitZ, out var first));
        Assert.Equal(9f, first.distance, 3);

        car.transform.position = new Vector3(40, 0, 57); // other grid cells, same frame
        Assert.False(P.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        // This direction is about 69.6 long and is passed without normalising. The distance is
        // still expected in world units, not in multiples of the vector's length.
        var dir = new Vector3(40, 0, 57);
        Assert.True(P.Raycast(Vector3.Zero, dir, out var second));
        Assert.Equal("body", second.collider.name);
        // The ray aims at the cube's centre, so it enters between 1 m (straight through a face)
        // and about 1.73 m (through a corner) before it. Here it crosses the face at z = 56, about
        // 1.22 m short of the centre.
        Assert.InRange(second.distance, dir.Length() - 1.75f, dir.Length() - 1f);

        // Tripling the size moves the entry point from about 1.22 m to 3.66 m before the centre, a
        // gain of 2.44 m, so the 1.5 m margin below holds only if the new size is used.
        body.GetComponent<BoxCollider>()!.size = new Vector3(2, 2, 2) * 3f;
        Assert.True(P.Raycast(Vector3.Zero, dir, out var third));
        Assert.True(third.distance < second.distance - 1.5f);
    }

    [Fact]
    public void Ground_spanning_many_cells_is_hit_from_anywhere_and_wheels_see_it_below()
    {
        using var s = new PhysicsScene();
        // With its centre at -0.5 and a height of 1, the ground's top is at y = 0, so a ray
        // dropped from y = 5 travels exactly 5.
        s.Box("ground", new Vector3(0, -0.5f, 0), new Vector3(2000, 1, 2000));
        // The crate stands on the ground with its top at y = 1, so a ray from above meets it at 4,
        // before the ground at 5.
        s.Box("crate", new Vector3(300, 0.5f, -420), Vector3.One);

        Assert.True(P.Raycast(new Vector3(-700, 5, 650), -Vector3.UnitY, out var wheel, 10f));
        Assert.Equal("ground", wheel.collider.name);
        Assert.Equal(5f, wheel.distance, 3);
        Assert.True(P.Raycast(new Vector3(300, 5, -420), -Vector3.UnitY, out var onCrate, 10f));
        Assert.Equal("crate", onCrate.collider.name);
    }

    [Fact]
    public void RaycastAll_lists_every_collider_along_the_ray_nearest_first()
    {
        using var s = new PhysicsScene();
        // Created in the order c, a, b, so the sorted result cannot come from creation order. The
        // "aside" box starts at x = 2.5 and stays clear of the ray.
        s.Box("c", new Vector3(0, 0, 30), Vector3.One);
        s.Box("a", new Vector3(0, 0, 10), Vector3.One);
        s.Sphere("b", new Vector3(0, 0, 20), 0.5f, trigger: true);
        s.Box("aside", new Vector3(3, 0, 20), Vector3.One);

        // With no trigger argument the trigger "b" is listed; the second call passes Ignore and
        // drops it while keeping the order.
        var hits = P.RaycastAll(new Ray(Vector3.Zero, Vector3.UnitZ));
        Assert.Equal(new[] { "a", "b", "c" }, hits.Select(h => h.collider.name));
        Assert.Equal(new[] { "a", "c" }, P.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, P.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
            .Select(h => h.collider.name));
    }

    [Fact]
    public void OverlapSphere_finds_the_shapes_it_touches()
    {
        using var s = new PhysicsScene();
        s.Box("box", new Vector3(2, 0, 0), new Vector3(2, 2, 2));          // face at x = 1
        s.Sphere("ball", new Vector3(0, 0, 2.4f), 1f);                     // surface at 1.4
        var cap = new GameObject("capsule");
        // The nearer tip is 2 m from the origin, so a radius of 1.5 misses the capsule and 2.05
        // just reaches it.
        cap.transform.position = new Vector3(0, 0, -3f);
        cap.AddComponent<CapsuleCollider>().direction = 2;                 // tip at z = -2
        // The box's bounds begin at 2 - 0.71 = 1.29 on x and y, inside the query's own bounding
        // cube of 1.5. Its nearest face is 2.83 - 0.5 = 2.33 from the origin, so only an exact
        // shape test leaves it out.
        s.Box("corner", new Vector3(2, 2, 0), Vector3.One, Mathf.Euler(0, 0, 45)); // a rotated box whose AABB touches but the box does not
        s.Box("player", new Vector3(-1.2f, 0, 0), Vector3.One).layer = PlayerLayer;

        // Sorted by name so that the check does not depend on the order in which OverlapSphere
        // returns colliders.
        var names = P.OverlapSphere(Vector3.Zero, 1.5f).Select(c => c.name).OrderBy(n => n);
        Assert.Equal(new[] { "ball", "box", "player" }, names);
        Assert.Equal(new[] { "player" }, P.OverlapSphere(Vector3.Zero, 1.5f, 1 << PlayerLayer).Select(c => c.name));
        Assert.Contains("capsule", P.OverlapSphere(Vector3.Zero, 2.05f).Select(c => c.name));
    }

    [Fact]
    public void SphereCast_meets_a_box_edge_as_a_rounded_corner()
    {
        using var s = new PhysicsScene();
        s.Box("box", new Vector3(0, 0, 10), new Vector3(2, 2, 2));
        // A sphere of radius 1 passing 1.5 m beside the box's centre line grazes the vertical edge at x = 1.
        Assert.True(P.SphereCast(new Vector3(1.5f, 0, 0), 1f, Vector3.UnitZ, out var hit));
        // The edge is at x = 1, z = 9, and the sphere's centre travels 0.5 m to its side. They
        // touch when the centre is sqrt(1 - 0.25) = 0.87 m short of the edge, at 8.13; the
        // distance is the centre's travel, not that of the contact point.
        float expected = 9f - MathF.Sqrt(1f - 0.25f);
        Assert.Equal(expected, hit.distance, 3);
        // At x = 2.1 the gap to the edge is 1.1 m, more than the radius, so the sphere passes
        // without contact.
        Assert.False(P.SphereCast(new Vector3(2.1f, 0, 0), 1f, Vector3.UnitZ, out _));
    }

    [Fact]
    public void Layer_names_have_the_usual_defaults_and_the_game_names_its_own()
    {
        using var s = new PhysicsScene();
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal("Water", LayerMask.LayerToName(4));
        // An unknown name gives -1. This has to be checked before the names are set below.
        Assert.Equal(-1, LayerMask.NameToLayer("Player"));
        LayerMask.SetLayerName(8, "Player");
        LayerMask.SetLayerName(9, "Car");
        // "Nonsense" must add no bit: the result is 256 + 512 + 1 = 769. Shifting by its -1
        // unguarded would set bit 31, because C# masks the shift count.
        Assert.Equal((1 << 8) | (1 << 9) | 1, LayerMask.GetMask("Player", "Car", "Default", "Nonsense"));
        Assert.Equal("Car", LayerMask.LayerToName(9));
    }

    /// <summary>
    /// Viewport 0 to 1 maps to -1 to 1, scaled by tan 45° = 1. So (1, 0.5) gives the camera-space
    /// direction (1, 0, 1) before normalising, and (0.5, 0) gives (0, -1, 1).
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 0f, 1f)]
    [InlineData(1f, 0.5f, 1f, 0f, 1f)]   // 90° vertical field, aspect 1: the right edge is 45° off
    [InlineData(0.5f, 0f, 0f, -1f, 1f)]
    public void ViewportRay_goes_through_the_view_point(float vx, float vy, float x, float y, float z)
    {
        var yaw = Mathf.Euler(0, 90, 0);
        var ray = PhysicsMath.ViewportRay(new Vector3(1, 2, 3), yaw, 90f, 1f, new Vector2(vx, vy));
        // The row's direction is in camera space; turning it by the same yaw gives the world
        // direction, so straight ahead becomes +X.
        var expected = Vector3.Transform(Vector3.Normalize(new Vector3(x, y, z)), yaw);
        Assert.Equal(new Vector3(1, 2, 3), ray.origin);
        Assert.True(Vector3.Distance(expected, ray.direction) < 1e-4f, $"{ray.direction} vs {expected}");
    }
}
