/*
 * Checks that a character registered as a template can be instantiated into a working player that
 * refers to its own parts and not to the template's. The weapon templates are registered first,
 * then the player template that is built with the same catalogue. The copy is checked for its
 * child layout, components and weapons, and finally equips and fires one of them.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class TemplateTests
{
    [Fact]
    public void A_character_template_copies_into_a_working_character_with_the_fixed_layout()
    {
        var world = new World();
        using var _ = world.Enter();
        var host = new HeadlessHost(world);
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);
        // As the game wires its own component to the weapon's events in each template.
        TestWeapons.Catalog.RegisterTemplates(world, (go, spec) =>
        {
            var counter = go.AddComponent<ShotCounter>();
            var w = go.GetComponent<ShooterWeapon>()!;
            // The listener is stored as a target and a method name. In the copied weapon it has to
            // point at the copied counter: if it still pointed at the template's, the counter read
            // at the end would stay at 0 and -1.
            w.onShot.AddPersistentListener(counter, nameof(ShotCounter.Count));
            w.onEquip.AddPersistentListener(counter, nameof(ShotCounter.Equipped));
        });
        world.Templates.Register("Player", () => CharacterBuilder.Build(world, new CharacterOptions { Weapons = TestWeapons.Catalog }).Root);

        var copy = EngineObject.Instantiate(world.Templates.Get("Player")!);
        host.RunFrames(2);

        Assert.Equal("Body", copy.transform.GetChild(CharacterLayout.Body).name);
        Assert.Equal("LocalPlayer", copy.transform.GetChild(CharacterLayout.LocalPlayer).name);
        foreach (var type in CharacterKit.MirrorRemovedComponents) Assert.NotNull(copy.GetComponent(type));
        var shooter = copy.GetComponent<ShooterManager>()!;
        Assert.Equal(TestWeapons.Catalog.Weapons.Select(w => w.Name + "(Clone)"), shooter.weapons.Select(w => w.gameObject.name));
        // Names alone would not reveal a list that still refers to the template's weapons, so each
        // one's place under the copy is checked too.
        Assert.All(shooter.weapons, w => Assert.True(w.transform.IsChildOf(copy.transform), "the copy holds its own weapons"));

        var sniper = shooter.weapons[6];
        // Index 6 is the Sniper in the catalogue order. The last argument skips the draw
        // animation, so the shot can come within the two frames run below.
        Assert.True(copy.GetComponent<ItemManager>()!.EquipItem(0, 0, 6, false, true));
        world.Input.SetButton("Fire", true);
        host.RunFrames(2);
        var counter = sniper.GetComponent<ShotCounter>()!;
        Assert.Equal((1, 6), (counter.Shots, counter.EquippedIndex));
        Assert.Same(copy.GetComponentInChildren<MoveCamera>(), MoveCamera.Instance);
    }

    /// <summary>Stands for a game component that a weapon template carries.</summary>
    public sealed class ShotCounter : MonoBehaviour
    {
        public int Shots;
        /// <summary>
        /// -1 is no weapon index, so a value of 6 can only come from the equip event.
        /// </summary>
        public int EquippedIndex = -1;
        public void Count() => Shots++;
        public void Equipped(int index) => EquippedIndex = index;
    }
}
