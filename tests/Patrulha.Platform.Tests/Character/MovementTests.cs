/*
 * Drives a character through simulated frames under held or tapped keys and checks where it ends
 * up: standing, walking, sliding, jumping, falling, climbing or held still by an action. Each test
 * builds its own CharacterFixture, adds boxes or trigger areas to its scene, advances time through
 * f.Host and then reads f.Position and f.Controller. A key given to Hold stays down over later
 * runs until Hold is called with false, and several tests rely on that. Positions are checked as
 * ranges because the motion advances frame by frame.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Tests.Character;

public class MovementTests
{
    [Fact]
    public void Falls_onto_the_ground_and_stands_on_it()
    {
        // Starting 2 m up makes the landing real: under ordinary gravity the fall takes about 0.64
        // s, well inside the 1.5 s that follow.
        using var f = new CharacterFixture(at: new Vector3(0f, 2f, 0f));
        f.Host.RunSeconds(1.5f);

        Assert.True(f.Controller.isGrounded);
        Assert.InRange(f.Position.Y, -0.01f, 0.12f);
        f.Host.RunSeconds(1f);
        Assert.InRange(f.Position.Y, -0.01f, 0.12f); // stays standing, does not sink
    }

    [Theory]
    [InlineData(false, 2.4f)]
    [InlineData(true, 5.6f)]
    public void Walks_and_runs_forward_at_its_speed(bool run, float speed)
    {
        using var f = new CharacterFixture();
        f.Hold(KeyCode.W);
        if (run) f.Hold(KeyCode.LeftShift);
        f.Host.RunSeconds(1f);
        // The first second lets the character get up to speed. Only the next one is measured, so
        // metres moved equal metres per second: a run at 5.6 must cover 5.04 to 5.88.
        float z0 = f.Position.Z;
        f.Host.RunSeconds(1f);

        Assert.InRange(f.Position.Z - z0, speed * 0.9f, speed * 1.05f);
        Assert.InRange(f.Controller.speed, speed * 0.9f, speed * 1.05f);
        Assert.InRange(MathF.Abs(f.Position.X), 0f, 0.01f);
    }

    [Fact]
    public void A_wall_stops_the_character_and_it_slides_along_it()
    {
        using var f = new CharacterFixture();
        f.Box("Wall", new Vector3(0f, 1.5f, 3.5f), new Vector3(20f, 3f, 1f)); // face at z = 3
        f.Hold(KeyCode.W);
        f.Host.RunSeconds(3f);

        // The centre must stay 0.3 m off the face at z = 3, so 2.7 is the limit, with 1 mm of
        // tolerance. The lower bound shows that it did reach the wall.
        Assert.InRange(f.Position.Z, 2.4f, 3f - 0.3f + 0.001f);
        Assert.True(f.Controller.speed < 0.1f, $"speed {f.Controller.speed} against the wall");

        // W is still down, so the input is now diagonal: the wall takes the forward part and only
        // the sideways part may move the character.
        f.Hold(KeyCode.D);
        float x0 = f.Position.X;
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.X - x0 > 1f, $"slid {f.Position.X - x0} m along the wall");
        Assert.InRange(f.Position.Z, 2.4f, 3f - 0.3f + 0.001f);
    }

    [Fact]
    public void Jumps_to_its_height_under_gravity_and_lands()
    {
        using var f = new CharacterFixture();
        f.Tap(KeyCode.Space);
        float top = 0f;
        // Records that the character was off the ground on some frame; the grounded check at the
        // end would also pass for one that never jumped.
        bool left = false;
        for (int i = 0; i < 120; i++)
        {
            f.Host.RunFrame();
            top = MathF.Max(top, f.Position.Y);
            left |= !f.Controller.isGrounded;
        }

        Assert.True(left);
        Assert.InRange(top, 0.9f, 1.2f); // a jump height of 1.1 m
        Assert.True(f.Controller.isGrounded);
        Assert.InRange(f.Position.Y, -0.01f, 0.12f);
    }

    [Fact]
    public void Walking_off_a_ledge_falls_faster_and_faster()
    {
        using var f = new CharacterFixture(at: new Vector3(0f, 0f, 0f));
        // The box spans y 4 to 5 and z -1 to 1, so the teleport to 5.05 sets the character just
        // above its top.
        var ledge = f.Box("Ledge", new Vector3(0f, 4.5f, 0f), new Vector3(2f, 1f, 2f));
        f.Controller.Teleport(new Vector3(0f, 5.05f, 0f), 0f);
        f.Host.RunSeconds(0.3f);
        Assert.True(f.Controller.isGrounded);

        f.Hold(KeyCode.W);
        Assert.True(f.Host.RunUntil(() => !f.Controller.isGrounded, 2f));
        f.Host.RunSeconds(0.3f);
        float v1 = f.Controller.verticalVelocity;
        f.Host.RunSeconds(0.3f);
        // Downward velocity is negative, so falling faster means a smaller value. Ordinary gravity
        // adds about 2.9 m/s in 0.3 s, which leaves a margin over the 2 asked for.
        Assert.True(f.Controller.verticalVelocity < v1 - 2f, $"fall speed {v1} then {f.Controller.verticalVelocity}");
        f.Host.RunSeconds(2f);
        Assert.True(f.Controller.isGrounded);
        Assert.InRange(f.Position.Y, -0.01f, 0.12f);
    }

    [Fact]
    public void Walking_into_a_ladder_climbs_it_and_lets_go_at_the_top()
    {
        using var f = new CharacterFixture();
        f.Box("Platform", new Vector3(0f, 1.5f, 3.5f), new Vector3(4f, 3f, 2f)); // top at 3, face at z = 2.5
        var ladder = new GameObject("Ladder");
        ladder.transform.position = new Vector3(0f, 0f, 2.5f);
        var trigger = ladder.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // With the ladder at z = 2.5 this trigger spans z 1.7 to 2.5 and y 0 to 3.2, so a walker
        // enters it before touching the platform's face.
        trigger.center = new Vector3(0f, 1.6f, -0.4f);
        trigger.size = new Vector3(1.2f, 3.2f, 0.8f);
        ladder.AddComponent<Patrulha.Platform.Character.LadderArea>().topHeight = 3.05f;

        f.Hold(KeyCode.W);
        Assert.True(f.Host.RunUntil(() => f.Controller.isClimbing, 3f));
        Assert.True(f.Host.RunUntil(() => !f.Controller.isClimbing, 4f));
        f.Host.RunSeconds(0.3f);
        // W stays down for 0.3 s after the climb ends so that the character steps onto the
        // platform. It is then released, or the character would walk on during the settling
        // second.
        f.Hold(KeyCode.W, false);
        f.Host.RunSeconds(1f);
        Assert.InRange(f.Position.Y, 2.95f, 3.12f); // walked off onto the platform
        Assert.True(f.Position.Z > 2.6f);
    }

    [Fact]
    public void The_action_key_runs_the_area_in_reach_and_holds_the_character_meanwhile()
    {
        using var f = new CharacterFixture();
        var area = new GameObject("Switch");
        area.transform.position = new Vector3(0f, 1f, 0.5f);
        area.AddComponent<SphereCollider>().isTrigger = true;
        var action = area.AddComponent<Patrulha.Platform.Character.GenericActionArea>();
        action.duration = 1f;
        int acted = 0;
        action.onAction.AddListener(() => acted++);

        f.Tap(KeyCode.E);
        Assert.Equal(1, acted);
        f.Hold(KeyCode.W);
        // 0.8 s lies inside the 1 s action. After the next second 1.8 s have passed, so the W held
        // all along must move the character without a new press.
        f.Host.RunSeconds(0.8f);
        Assert.True(f.Position.Z < 0.05f, "held still while acting");
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.Z > 0.5f);
    }
}
