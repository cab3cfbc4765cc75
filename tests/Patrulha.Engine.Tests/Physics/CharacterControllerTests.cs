/*
 * Drives a character controller through small physics scenes and checks where it ends up. Each
 * test builds boxes, places the character, repeats Move with a fixed stride plus a downward push,
 * then reads position, isGrounded and the returned flags. The transform sits at the character's
 * feet, and resting contacts leave a gap of up to skinWidth, so positions are checked as ranges.
 * The scene is disposed at the end of each test.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Physics;

public class CharacterControllerTests
{
    private static readonly Vector3 Gravity = new(0, -0.2f, 0);

    /// <summary>
    /// The box is 1 high and centred at y = -0.5, which puts the walking surface at y = 0.
    /// </summary>
    private static PhysicsScene Floor(float halfWidth = 10f)
    {
        var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(halfWidth * 2f, 1, 20));
        return s;
    }

    [Fact]
    public void Falls_onto_the_ground_and_stands_on_it()
    {
        using var s = Floor();
        var cc = s.Character("p", new Vector3(0, 1.5f, 0));
        Assert.False(cc.isGrounded);
        CollisionFlags last = default;
        // A drop of 1.5 takes about eight moves of 0.2; the rest check that it stays put. Only the
        // last flags count, since the early moves touch nothing.
        for (int i = 0; i < 20; i++) last = cc.Move(Gravity);

        Assert.True(cc.isGrounded);
        Assert.Equal(CollisionFlags.Below, last);
        Assert.InRange(cc.transform.position.Y, 0f, cc.skinWidth + 0.01f);
    }

    [Fact]
    public void Walking_off_an_edge_ends_the_ground_contact_and_falls()
    {
        using var s = Floor(halfWidth: 3f);
        var cc = s.Character("p", new Vector3(0, 0.05f, 0));
        cc.Move(Gravity);
        Assert.True(cc.isGrounded);

        for (int i = 0; i < 20; i++) cc.Move(new Vector3(0.2f, 0, 0) + Gravity); // out to x = 4, past the edge at 3 + radius
        Assert.False(cc.isGrounded);
        float y = cc.transform.position.Y;
        cc.Move(Gravity);
        Assert.True(cc.transform.position.Y < y);
    }

    [Theory]
    [InlineData(0.2f, 1f)]   // walking
    [InlineData(5f, 0.05f)]  // one long stride into a thin wall
    public void A_wall_stops_the_character_without_letting_it_through(float stride, float thickness)
    {
        using var s = Floor();
        // Offsetting the centre by half the thickness keeps the near face at x = 3 for both rows,
        // so the same limits apply.
        s.Box("wall", new Vector3(3f + thickness / 2f, 1, 0), new Vector3(thickness, 4, 20));
        var cc = s.Character("p", new Vector3(0, 0.05f, 0));
        CollisionFlags flags = default;
        // Both rows try to cover 10 units, well past the wall: 50 short moves or 2 long ones.
        // Flags are gathered over all moves, because the side hit need not show in the last one.
        for (int i = 0; i < (int)(10f / stride); i++) flags |= cc.Move(new Vector3(stride, 0, 0) + Gravity);

        float x = cc.transform.position.X;
        // The centre stops one radius, 0.5, before the face, less the skin and a small tolerance.
        Assert.InRange(x, 3f - 0.5f - cc.skinWidth - 0.02f, 3f - 0.5f);
        Assert.True(flags.HasFlag(CollisionFlags.Sides));
        Assert.True(cc.isGrounded);
    }

    [Fact]
    public void Walking_into_a_wall_at_an_angle_slides_along_it()
    {
        using var s = Floor();
        s.Box("wall", new Vector3(0, 1, 2.5f), new Vector3(20, 4, 1)); // face at z = 2
        var cc = s.Character("p", new Vector3(-4, 0.05f, 0));
        for (int i = 0; i < 40; i++) cc.Move(Vector3.Normalize(new Vector3(1, 0, 1)) * 0.2f + Gravity);

        var p = cc.transform.position;
        Assert.InRange(p.Z, 2f - 0.5f - cc.skinWidth - 0.02f, 2f - 0.5f);
        // 40 moves of 0.2 at 45 degrees hold about 5.7 units of X travel. Covering 3.5 of them
        // shows that the wall takes away only the part of the motion that points into it.
        Assert.True(p.X > -4f + 3.5f, $"slid only to x = {p.X}");
    }

    [Theory]
    [InlineData(0.2f, 0.1f, 0.5f, true)]
    // A kerb at a walk with a slim capsule: each stride lands the round foot on the kerb's edge.
    [InlineData(0.15f, 0.04f, 0.3f, true)]
    [InlineData(0.15f, 0.01f, 0.3f, true)]
    [InlineData(0.6f, 0.1f, 0.5f, false)]
    [InlineData(0.6f, 0.04f, 0.3f, false)]
    public void Steps_up_a_ledge_no_higher_than_its_step_offset(float ledge, float stride, float radius, bool climbs)
    {
        using var s = Floor();
        s.Box("ledge", new Vector3(4, ledge / 2f, 0), new Vector3(4, ledge, 4)); // from x = 2 to 6
        var cc = s.Character("p", new Vector3(0, 0.05f, 0));
        cc.stepOffset = 0.3f;
        cc.radius = radius;
        // A walking character presses down a little each step, as the game's controller does.
        var press = new Vector3(0, -0.04f, 0);
        // The stride count always adds up to about 3 units, so a climber ends near x = 3, on the
        // ledge, whatever its stride.
        for (int i = 0; i < (int)(3f / stride); i++) cc.Move(new Vector3(stride, 0, 0) + press);

        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.X > 2.5f, $"stopped at x = {p.X}");
            Assert.InRange(p.Y, ledge, ledge + cc.skinWidth + 0.02f);
            Assert.True(cc.isGrounded);
        }
        else
        {
            // A blocked character stands one radius before the ledge's face at x = 2, with its
            // feet still near the floor.
            Assert.InRange(p.X, 2f - radius - 0.2f, 2f - radius);
            Assert.True(p.Y < 0.1f);
        }
    }

    [Theory]
    [InlineData(25f, true)]
    [InlineData(60f, false)]
    public void Walks_up_a_slope_within_its_limit_and_not_a_steeper_one(float degrees, bool climbs)
    {
        using var s = Floor();
        // A long slab tilted about Z, its lower edge buried in the floor at x = 2.
        float len = 8f;
        float rad = degrees * Mathf.Deg2Rad;
        // The centre lies half the slab's length up the slope from x = 2, and the 0.3 drop sinks
        // its lower end below the floor's surface, so there is no lip to step over. At 25 degrees
        // this gives roughly (5.6, 1.4).
        var centre = new Vector3(2f + MathF.Cos(rad) * len / 2f, MathF.Sin(rad) * len / 2f - 0.3f, 0);
        s.Box("ramp", centre, new Vector3(len, 0.5f, 6), Mathf.Euler(0, 0, degrees));
        var cc = s.Character("p", new Vector3(0, 0.05f, 0));
        for (int i = 0; i < 40; i++) cc.Move(new Vector3(0.1f, 0, 0) + Gravity);

        var p = cc.transform.position;
        if (climbs)
        {
            Assert.True(p.Y > 0.6f, $"only reached {p}");
            Assert.True(cc.isGrounded);
        }
        else Assert.True(p.Y < 0.4f, $"climbed to {p}");
    }

    [Fact]
    public void A_ray_hits_the_character_and_says_which_object_it_is()
    {
        using var s = new PhysicsScene();
        var cc = s.Character("p", new Vector3(0, 0, 10));
        cc.gameObject.tag = "Player";
        // The full name is needed: inside this namespace, plain Physics would mean
        // Patrulha.Engine.Tests.Physics.
        Assert.True(Patrulha.Engine.Physics.Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit));
        Assert.Equal("Player", hit.collider.tag);
        // The ray meets the near side of the body, one radius of 0.5 before its centre at z = 10.
        Assert.Equal(9.5f, hit.distance, 3);
    }
}
