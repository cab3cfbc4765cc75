/*
 * Checks which objects hear trigger enter and exit messages, and in what order. Tests place or
 * move colliders, run frames so that contacts are worked out, and then compare a log shared by the
 * ContactLog components. The order in that log is part of the contract: the volume's message comes
 * before the one from the object that met it. The last test leaves triggers aside and checks
 * falling and resting.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Sets a 2 m trigger cube across z = 4 to 6, with a walker at the origin and both writing to
    /// one log. The scene is returned still entered, so the caller has to dispose it.
    /// </summary>
    private static (PhysicsScene s, List<string> log, CharacterController walker, GameObject volume) Corridor()
    {
        var s = new PhysicsScene();
        var log = new List<string>();
        var volume = s.Box("door", new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        volume.AddComponent<ContactLog>().Sink = log;
        var walker = s.Character("walker", Vector3.Zero);
        walker.gameObject.AddComponent<ContactLog>().Sink = log;
        return (s, log, walker, volume);
    }

    [Fact]
    public void A_character_walking_through_a_volume_enters_once_and_exits_once_on_both_sides()
    {
        var (s, log, walker, _) = Corridor();
        using var _s = s;
        for (int i = 0; i < 60; i++) // 12 m in 0.2 m steps, through the volume from z = 4 to 6
        {
            walker.Move(new Vector3(0, 0, 0.2f));
            // A frame follows each step so that no position is skipped. With a radius of 0.5 the
            // walker overlaps the volume from about z = 3.5 to 6.5, well inside the 12 m walk.
            s.Frames(1);
        }

        Assert.Equal(new[] { "door:Enter:walker", "walker:Enter:door", "door:Exit:walker", "walker:Exit:door" }, log);
    }

    [Theory]
    [InlineData("deactivate walker")]
    [InlineData("disable walker")]
    [InlineData("disable volume")]
    [InlineData("destroy volume")]
    public void Leaving_by_losing_a_collider_raises_the_exit(string how)
    {
        var (s, log, walker, volume) = Corridor();
        using var _s = s;
        walker.transform.position = new Vector3(0, 0, 5);
        s.Frames(2);
        // One Enter for each side. Checking it first makes sure there is a contact to lose.
        Assert.Equal(2, log.Count(l => l.Contains(":Enter:")));

        switch (how)
        {
            case "deactivate walker": walker.gameObject.SetActive(false); break;
            case "disable walker": walker.enabled = false; break;
            case "disable volume": volume.GetComponent<BoxCollider>()!.enabled = false; break;
            case "destroy volume": Object.Destroy(volume); break;
        }
        s.Frames(2);

        // The side that went away does not hear it when it no longer exists.
        var exits = log.Where(l => l.Contains(":Exit:")).ToArray();
        // A side that is only disabled or deactivated still logs its Exit; a destroyed volume logs
        // nothing, and the walker alone reports.
        Assert.Equal(how == "destroy volume" ? new[] { "walker:Exit:door" } : new[] { "door:Exit:walker", "walker:Exit:door" }, exits);
        Assert.Equal(2, log.Count(l => l.Contains(":Enter:")));
    }

    [Fact]
    public void A_child_collider_of_a_rigidbody_reports_to_its_own_object_and_to_the_body()
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        var volume = s.Box("pickup", new Vector3(0, 0, 0), Vector3.One, trigger: true);
        volume.AddComponent<ContactLog>().Sink = log;

        var car = new GameObject("car");
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<ContactLog>().Sink = log;
        var bumper = s.Sphere("bumper", Vector3.Zero, 0.3f);
        bumper.AddComponent<ContactLog>().Sink = log;
        bumper.transform.SetParent(car.transform, false);
        car.transform.position = new Vector3(0, 0, -5);
        s.Frames(1);
        // A frame with the bumper 5 m away gives an empty baseline, so what follows comes from the
        // next move.
        Assert.Empty(log);

        // The bumper now reaches back to z = 0.1, inside the pickup's face at 0.5. Only the car is
        // moved, so the child collider has to follow it.
        car.transform.position = new Vector3(0, 0, 0.4f);
        s.Frames(1);

        // The pickup hears once and is told of the bumper, not the car; the bumper and then its
        // body each hear of the pickup.
        Assert.Equal(new[] { "pickup:Enter:bumper", "bumper:Enter:pickup", "car:Enter:pickup" }, log);
    }

    [Fact]
    public void A_character_meets_a_volume_carried_by_a_car_body()
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        var car = new GameObject("car");
        car.AddComponent<Rigidbody>().isKinematic = true;
        car.AddComponent<ContactLog>().Sink = log;
        s.Box("shell", Vector3.Zero, new Vector3(2, 1.5f, 4)).transform.SetParent(car.transform, false);
        // The volume spans x from -2.2 to -1, ending flush with the shell's side at -1.
        var door = s.Box("door", new Vector3(-1.6f, 0.75f, 0), new Vector3(1.2f, 1.5f, 2), trigger: true);
        door.tag = "VTREnter";
        door.transform.SetParent(car.transform, false);
        door.AddComponent<ContactLog>().Sink = log;
        car.transform.position = new Vector3(0, 0, 10);
        var walker = s.Character("walker", new Vector3(-4, 0, 10));
        walker.gameObject.AddComponent<ContactLog>().Sink = log;
        s.Frames(1);

        // Moves the walker from x = -4 to -2.4. Its edge at -1.9 is 0.3 m into the door volume and
        // 0.9 m short of the solid shell.
        walker.Move(new Vector3(1.6f, 0, 0)); // into the door volume, short of the shell
        s.Frames(1);

        Assert.Equal(new[] { "door:Enter:walker", "car:Enter:walker", "walker:Enter:door" }, log);
        Assert.True(walker.transform.position.X < -1f - 0.5f + 0.01f);
    }

    [Fact]
    public void Colliders_without_a_moving_body_never_touch_and_a_body_touches_a_trigger_only()
    {
        using var s = new PhysicsScene();
        var log = new List<string>();
        s.Box("static volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<ContactLog>().Sink = log;
        s.Box("wall", Vector3.Zero, Vector3.One).AddComponent<ContactLog>().Sink = log;
        // The ball spans x from 0.4 to 0.8, so it overlaps the wall, which ends at 0.5, as well as
        // the volume.
        var mover = s.Sphere("ball", new Vector3(0.6f, 0, 0), 0.2f);
        mover.AddComponent<Rigidbody>().isKinematic = true;
        mover.AddComponent<ContactLog>().Sink = log;
        // Several frames of unbroken overlap must still log one Enter for each side.
        s.Frames(3);

        // The ball overlaps both, but the solid wall and the ball are both solid; the two statics do not count.
        Assert.Equal(new[] { "static volume:Enter:ball", "ball:Enter:static volume" }, log);
    }

    [Fact]
    public void A_non_kinematic_body_falls_under_gravity_and_comes_to_rest_on_the_floor()
    {
        using var s = new PhysicsScene();
        s.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        var crate = s.Box("crate", new Vector3(0, 3, 0), Vector3.One);
        var rb = crate.AddComponent<Rigidbody>();
        // 100 frames of 0.02 s give the crate 2 s to drop 2.5 m. The floor's top is at 0, so a 1 m
        // crate rests with its centre at 0.5.
        s.Frames(100);

        Assert.InRange(crate.transform.position.Y, 0.45f, 0.55f);
        Assert.True(MathF.Abs(rb.velocity.Y) < 0.5f);
    }
}
