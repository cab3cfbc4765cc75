/*
 * Checks the copies that show another player's character: built like any other, then stripped of
 * the parts that read input or belong to the local player. Stripping means destroying the
 * local-only object and calling CharacterKit.RemoveLocalComponents. What stays is the body, posed
 * from plain state values, and the collider. The tests drive input for the real character at the
 * same time and require the mirror to ignore it.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class MirrorTests
{
    [Fact]
    public void A_mirror_stripped_of_the_local_parts_neither_moves_on_input_nor_plays_footsteps()
    {
        using var f = new CharacterFixture();
        // At 8000 samples a second, 800 samples last a tenth of a second, so a step sound is
        // short.
        var step = AudioClip.Create("step", 800, 1, 8000, new float[800]);
        f.Parts.Root.GetComponent<FootstepPlayer>()!.footstepClips = [step];
        var mirror = f.Spawn("Mirror", new Vector3(5f, 0f, 0f), localPlayer: true);
        mirror.Root.GetComponent<FootstepPlayer>()!.footstepClips = [step];
        f.Host.RunFrames(2);

        EngineObject.Destroy(mirror.LocalOnly!);
        CharacterKit.RemoveLocalComponents(mirror.Root);
        // Runs a frame after the removal, before the components are looked up and found gone.
        f.Host.RunFrame();
        foreach (var type in CharacterKit.MirrorRemovedComponents) Assert.Null(mirror.Root.GetComponent(type));
        Assert.NotNull(mirror.Root.GetComponent<CharacterController>()); // shots still hit it

        int ownerSteps = 0;
        f.Parts.Root.GetComponent<FootstepPlayer>()!.onStep.AddListener(() => ownerSteps++);
        var mirrorAudio = mirror.Root.GetComponent<AudioSource>()!;
        int mirrorVoices = 0;
        var before = mirror.Root.transform.position;
        f.Hold(KeyCode.W);
        f.Hold(KeyCode.LeftShift);
        f.Hold(KeyCode.Space);
        f.HoldButton("Fire");
        for (int i = 0; i < 120; i++)
        {
            f.Host.RunFrame();
            // Added up every frame, because a short voice could start and end between two looks
            // and be missed by a single check at the end.
            mirrorVoices += mirrorAudio.Voices.Count;
        }

        // Shows that the same held keys did make footsteps on the owner, without which the
        // mirror's silence would prove nothing.
        Assert.True(ownerSteps > 2, $"the owner took {ownerSteps} steps");
        Assert.Equal(before, mirror.Root.transform.position);
        Assert.Equal(0, mirrorVoices);
        Assert.All(mirror.Weapons, w => Assert.False(w.gameObject.activeSelf));
    }

    [Fact]
    public void A_mirror_body_is_posed_from_the_streamed_state_values()
    {
        using var f = new CharacterFixture();
        var body = f.Parts.Body;
        CharacterKit.RemoveLocalComponents(f.Parts.Root);
        f.Host.RunFrame();
        // With the controller gone, the test writes the pose values itself, as a stream of remote
        // state would.
        body.dead = true;
        f.Host.RunSeconds(1f);
        Assert.True(body.deadBlend > 0.99f);
        Assert.True(body.hips!.localPosition.Y < 0.3f);

        body.dead = false;
        body.speed = 5f;
        var leg = body.upperLegL!;
        var angles = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            f.Host.RunFrame();
            // DeltaAngle brings the angle into a signed range around zero. A swing from 350 to 20
            // degrees is then -10 to 20, a range of 30, where the raw values would give 330.
            angles.Add(Mathf.DeltaAngle(0f, leg.localEulerAngles.X));
        }
        Assert.True(angles.Max() - angles.Min() > 40f, "the legs swing while running");
    }

    [Fact]
    public void A_copy_stripped_before_it_is_first_activated_never_wakes_its_local_parts()
    {
        using var f = new CharacterFixture(localPlayer: true);
        var ownLook = f.Parts.Look;
        f.World.Templates.Register("Remote", () =>
        {
            var p = CharacterBuilder.Build(f.World, new CharacterOptions { Name = "Remote", Weapons = TestWeapons.Catalog });
            p.Root.SetActive(false); // inactive in the template until the set-up
            return p.Root;
        });
        var mirror = EngineObject.Instantiate(f.World.Templates.Get("Remote")!, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        f.Host.RunFrame();

        // The order matters: the local parts are removed while the copy is still inactive, and
        // only then is it activated. Activated first, they could wake and take over the shared
        // look and main camera.
        EngineObject.Destroy(mirror.transform.GetChild(CharacterLayout.LocalPlayer).gameObject);
        CharacterKit.RemoveLocalComponents(mirror);
        mirror.SetActive(true);
        f.Hold(KeyCode.W);
        f.Host.RunSeconds(0.5f);

        // Both are static and shared, so they reveal whether the copy's own look or camera ever
        // registered itself.
        Assert.Same(ownLook, MoveCamera.Instance);
        Assert.Same(f.Parts.Camera!.GetComponent<Camera>(), Camera.main);
        Assert.Equal(1, mirror.transform.childCount);
        Assert.Equal(new Vector3(5f, 0f, 0f), mirror.transform.position);
        // The owner did walk on the held key, so the mirror staying exactly in place is not for
        // want of input.
        Assert.True(f.Position.Z > 0.5f);
    }
}
