/*
 * Loads the whole test yard as a scene and plays it through input, from standing armed to shooting
 * a target down. The scene is registered under number 7 and loaded by that number, then given a
 * second to settle before its objects are looked up by name. The camera is aimed by setting its
 * angles directly, while the weapon change and the shots go through the world's input.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class TestSceneTests
{
    [Fact]
    public void The_yard_loads_with_a_standing_armed_character_whose_shots_tip_a_target()
    {
        var world = new World();
        using var _ = world.Enter();
        var host = new HeadlessHost(world);
        CharacterTestScene.Register(world, 7, TestWeapons.Catalog);
        world.Scenes.LoadNow(7);
        host.RunSeconds(1f);

        var player = world.Find("Player")!;
        var controller = player.GetComponent<ThirdPersonController>()!;
        var shooter = player.GetComponent<ShooterManager>()!;
        Assert.True(controller.isGrounded);
        Assert.Equal(8, shooter.weapons.Count);
        Assert.Equal("Handgun(Clone)", shooter.currentWeapon!.gameObject.name);

        // Face the nearest target and empty the magnum into it.
        var target = world.Find("Yard/Target0")!.GetComponent<ShotTarget>()!;
        var cam = player.GetComponentInChildren<ThirdPersonCamera>()!;
        var aimAt = target.transform.position + Vector3.UnitY * 1.1f;
        for (int i = 0; i < 4; i++) // the camera sits over the shoulder, so its place moves with the heading
        {
            host.RunFrame();
            var from = cam.transform.position;
            // Yaw runs from +Z toward +X, hence Atan2(x, z): a target straight along +X gives 90.
            // Pitch is negated because looking up is negative.
            cam.yaw = MathF.Atan2(aimAt.X - from.X, aimAt.Z - from.Z) * Mathf.Rad2Deg;
            cam.pitch = -MathF.Asin((aimAt.Y - from.Y) / Vector3.Distance(aimAt, from)) * Mathf.Rad2Deg;
        }
        // The frame is stepped by hand here so that the key is down for exactly one step.
        world.Input.BeginFrame();
        world.Input.SetKey(KeyCode.Alpha6, true);
        world.Step(host.FrameTime);
        world.Input.SetKey(KeyCode.Alpha6, false);
        host.RunSeconds(0.5f);
        // Six pulls match the Magnum's magazine of 6. The button must be released between them, as
        // each pull fires once, and a 0.6 s cycle is longer than the 0.5 s between shots at 2 per
        // second.
        for (int i = 0; i < 6; i++)
        {
            world.Input.SetButton("Fire", true);
            host.RunSeconds(0.3f);
            world.Input.SetButton("Fire", false);
            host.RunSeconds(0.3f);
        }
        Assert.True(target.hits >= 2, $"{target.hits} hits");
        Assert.True(target.isDown);
    }
}
