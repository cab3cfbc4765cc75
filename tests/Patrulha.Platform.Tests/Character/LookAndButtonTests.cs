/*
 * Covers the local player's view and on-screen controls: mouse look, cursor capture, the follow
 * camera's handling of obstacles, the holster button and the arm pose at the hip. Most tests need
 * a local player, because the look, camera and canvas parts are used only there. Input is either
 * set by hand, with BeginFrame, a change and then World.Step, or held down while Host runs frames.
 * Camera tests place a box behind the character, run a few frames and measure where the camera
 * went.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class LookAndButtonTests
{
    [Fact]
    public void The_look_is_published_with_sensitivities_of_one_and_multiplies_by_them()
    {
        using var f = new CharacterFixture(localPlayer: true);
        var look = f.Parts.Look!;
        Assert.Same(look, MoveCamera.Instance);
        Assert.Equal((1f, 1f), (look.Sensitivity_X, look.Sensitivity_Y));

        look.Capture();
        look.Sensitivity_X = 9f;
        look.Sensitivity_Y = 2f;
        f.World.Input.BeginFrame();
        f.World.Input.MouseDelta = new Vector2(10f, -5f);
        f.World.Step(f.Host.FrameTime);

        // Ten pixels are 1 unit, times 9 gives 9. Vertically -5 pixels are -0.5, times 2 gives -1.
        Assert.Equal(9f, look.LookX, 3);   // 10 pixels are one unit of the axis
        Assert.Equal(-1f, look.LookY, 3);
    }

    [Fact]
    public void Esc_frees_the_cursor_a_drag_then_looks_and_a_click_takes_it_back()
    {
        using var f = new CharacterFixture(localPlayer: true);
        var look = f.Parts.Look!;
        var cam = f.Parts.Camera!;
        look.Capture();
        Assert.Equal(CursorLockMode.Locked, Cursor.lockState);
        f.Tap(KeyCode.Escape);
        Assert.False(look.IsCaptured);
        Assert.Equal(CursorLockMode.None, Cursor.lockState);

        float yaw0 = cam.yaw;
        var input = f.World.Input;
        // The button goes down in one frame, moves 20 pixels in each of five frames and comes up
        // in another. These 100 pixels must turn the view, yet the release must not count as the
        // click that takes the cursor back.
        input.BeginFrame(); input.SetKey(KeyCode.Mouse0, true); f.World.Step(f.Host.FrameTime);
        for (int i = 0; i < 5; i++) { input.BeginFrame(); input.MouseDelta = new Vector2(20f, 0f); f.World.Step(f.Host.FrameTime); }
        input.BeginFrame(); input.SetKey(KeyCode.Mouse0, false); f.World.Step(f.Host.FrameTime);
        Assert.True(Mathf.DeltaAngle(yaw0, cam.yaw) > 10f);
        Assert.False(look.IsCaptured); // a drag is not a click

        // Pressed and released without movement, this is a click and captures the cursor.
        f.Tap(KeyCode.Mouse0);
        Assert.True(look.IsCaptured);

        // Blocking releases a cursor that is already captured and also keeps later clicks from
        // taking it again.
        look.captureBlocked = true; // a panel opens
        Assert.False(look.IsCaptured);
        f.Tap(KeyCode.Mouse0);
        Assert.False(look.IsCaptured);
    }

    [Fact]
    public void Walking_follows_the_cameras_heading()
    {
        using var f = new CharacterFixture(localPlayer: true);
        // At yaw 0 the character walks along +Z; turned by 90 degrees, forward becomes +X and Z
        // should hardly change.
        f.Parts.Camera!.yaw = 90f;
        f.Hold(KeyCode.W);
        f.Host.RunSeconds(1f);
        Assert.True(f.Position.X > 1.5f && MathF.Abs(f.Position.Z) < 0.1f, $"at {f.Position}");
    }

    /// <summary>
    /// The press is left out only when both flags are set, while the unlock on release depends on
    /// canUnlock alone.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false)]
    [InlineData(true, false, true, true)]
    [InlineData(true, true, false, true)]   // both flags: no press, the release still unlocks
    [InlineData(false, true, true, false)]
    public void The_holster_button_presses_its_virtual_button_and_unlocks_on_release(bool canUnlock, bool isUnarmed, bool pressed, bool unlocked)
    {
        using var f = new CharacterFixture();
        var b = new GameObject("Holster").AddComponent<HolsterButton>();
        b.Name = "Holster";
        b.canUnlock = canUnlock;
        b.isUnarmed = isUnarmed;
        int unlocks = 0;
        b.onUnlock.AddListener(() => unlocks++);

        f.World.Input.BeginFrame();
        b.OnPointerDown(new PointerEventData());
        Assert.Equal(pressed, f.World.Input.GetButton("Holster"));
        b.OnPointerUp(new PointerEventData());
        Assert.False(f.World.Input.GetButton("Holster"));
        Assert.Equal(unlocked ? 1 : 0, unlocks);

        b.SetUnarmedToFalse();
        Assert.False(b.isUnarmed);
    }

    /// <summary>
    /// The test above shows that the button sets the virtual input; this one shows what the shooter
    /// does with it. One step is enough, and the weapon objects are switched off as well as dropped
    /// from the hand.
    /// </summary>
    [Fact]
    public void The_holster_virtual_button_puts_the_weapon_away()
    {
        using var f = new CharacterFixture();
        f.Shooter.EquipWeapon(2, skipDraw: true);
        f.World.Input.BeginFrame();
        f.World.Input.SetButton("Holster", true);
        f.World.Step(f.Host.FrameTime);
        Assert.Null(f.Shooter.currentWeapon);
        Assert.All(f.Parts.Weapons, w => Assert.False(w.gameObject.activeSelf));
    }

    [Fact]
    public void Walls_keep_the_camera_between_themselves_and_the_character()
    {
        using var f = new CharacterFixture(localPlayer: true);
        f.Box("WallBehind", new Vector3(0f, 1.5f, -1.5f), new Vector3(10f, 3f, 0.4f)); // face at z = -1.3
        f.Host.RunFrames(3);
        Assert.True(f.Parts.Camera!.transform.position.Z > -1.3f, $"camera at {f.Parts.Camera.transform.position}");
    }

    [Fact]
    public void A_car_right_behind_lifts_the_view_over_it_so_the_character_stays_in_view_and_is_never_entered()
    {
        using var f = new CharacterFixture(localPlayer: true);
        var cam = f.Parts.Camera!;
        cam.pitch = -10f; // looking a little up: the camera sits low, where a car's body is
        // The box reaches from the ground to y = 1.9 and from z = -2.5 to -0.7. Its top is the
        // height that the camera must clear below.
        f.Box("Car", new Vector3(0f, 0.95f, -1.6f), new Vector3(4.4f, 1.9f, 1.8f)); // a tall car, its side at z = -0.7
        f.Host.RunFrames(3);
        var head = f.Position + Vector3.UnitY * cam.height;
        float away = Vector3.Distance(cam.transform.position, head);
        Assert.True(away > 1.5f, $"camera {away:F2} m from the head at {cam.transform.position}");
        Assert.True(cam.transform.position.Y > 1.9f, $"camera at {cam.transform.position} did not rise over the car");
        Assert.False(cam.bodyHidden);
        // Nothing lies between the camera and the head: the character is in view.
        var dir = Vector3.Normalize(head - cam.transform.position);
        // The ray stops 0.3 short of the head. Hits are filtered by name, so the character's own
        // colliders do not fail the check.
        Assert.DoesNotContain(Physics.RaycastAll(cam.transform.position, dir, away - 0.3f), h => h.transform.name == "Car");
        // And the view is tilted down enough for the head to sit inside it.
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(dir, cam.transform.forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < cam.currentFieldOfView / 2f - 4f, $"the head is {off:F1} degrees off the view's centre");
    }

    [Fact]
    public void A_wall_at_the_back_hides_the_own_body_instead_of_showing_its_inside_and_it_shows_again_when_clear()
    {
        using var f = new CharacterFixture(localPlayer: true);
        var cam = f.Parts.Camera!;
        var wall = f.Box("Wall", new Vector3(0f, 2f, -0.75f), new Vector3(10f, 4f, 0.5f)); // face at z = -0.5
        f.Host.RunFrames(3);
        // With so little room behind, the camera ends up close to the head, inside the distance at
        // which the body is hidden.
        Assert.True(Vector3.Distance(cam.transform.position, f.Position + Vector3.UnitY * cam.height) < cam.hideBodyDistance);
        Assert.True(cam.bodyHidden);
        // Hiding works by disabling renderers while their objects stay active. Passing false skips
        // inactive objects, such as weapons that are put away.
        Assert.All(f.Parts.Root.GetComponentsInChildren<Renderer>(false), r => Assert.False(r.enabled, r.gameObject.name + " still drawn"));

        EngineObject.Destroy(wall);
        f.Host.RunFrames(3);
        Assert.False(cam.bodyHidden);
        Assert.Contains(f.Parts.Root.GetComponentsInChildren<Renderer>(false), r => r.enabled);
    }

    [Fact]
    public void At_the_hip_the_weapon_arm_points_ahead_not_at_the_ground()
    {
        using var f = new CharacterFixture(localPlayer: true);
        f.Shooter.EquipWeapon(0, skipDraw: true);
        f.Host.RunFrames(10);
        var body = f.Parts.Root.GetComponentInChildren<HumanoidBody>(true)!;
        Assert.True(body.armed && !body.aiming);
        var forearm = body.handR!.position - body.lowerArmR!.position;
        // Positive means below the horizon. A forearm 0.4 long that drops by 0.1 gives asin(0.25),
        // about 14.5 degrees, which just passes.
        float below = MathF.Asin(Math.Clamp(-forearm.Y / forearm.Length(), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(below < 15f, $"the forearm points {below:F0} degrees below the horizon");
        // The arm could be level and still point sideways, so its direction is also compared with
        // the character's forward; 1 would be straight ahead.
        var ahead = Vector3.Dot(Vector3.Normalize(forearm), f.Parts.Root.transform.forward);
        Assert.True(ahead > 0.8f, $"the forearm points {ahead:F2} ahead");
    }

    [Fact]
    public void The_on_screen_controls_stay_put_while_the_character_turns_and_moves()
    {
        using var f = new CharacterFixture(localPlayer: true);
        f.Parts.Camera!.yaw = 120f;
        f.Hold(KeyCode.W);
        f.Host.RunSeconds(1f);
        Assert.True(f.Parts.Root.transform.eulerAngles.Y > 60f);
        // The character has turned and walked by now, so a local part that followed its root would
        // have left the origin.
        Assert.True(f.Parts.LocalOnly!.transform.position.Length() < 1e-4f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, f.Parts.Canvas!.transform.rotation) > 0.99999f);
    }
}
