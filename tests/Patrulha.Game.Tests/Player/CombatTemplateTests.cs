/*
 * Inspects the player template itself, without starting a match, to prove that its combat parts
 * are connected. It goes from the damage overlay and the death event to the weapons, the hand
 * models shown to others and the name tag. A wrong event target or a missing component would
 * otherwise surface only in the middle of a fight.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Players;

/// <summary>The player template's fighting parts, wired as the code expects them.</summary>
public class CombatTemplateTests
{
    [Fact]
    public void Every_weapon_hand_model_name_tag_and_the_death_are_wired_to_their_combat_parts()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() =>
        {
            var player = World.Current.Templates.Get(NetworkedTemplates.Player)!;
            var events = player.GetComponent<NetworkGameEvents>();
            Assert.NotNull(events);
            Assert.Equal(CombatParts.DamageOverlayName, events!.damageImage!.gameObject.name);
            Assert.False(events.damageImage.gameObject.activeSelf);

            var character = player.transform.GetChild(PlayerLayout.Character);
            // The death event must call RestartLevel on the NetworkGameEvents of this same player;
            // a different instance would restart the wrong one.
            var death = character.GetComponent<ThirdPersonController>()!.onDead;
            Assert.Equal(nameof(NetworkGameEvents.RestartLevel), death.GetPersistentMethodName(0));
            Assert.Same(events, death.GetPersistentTarget(0));

            // Inactive weapons are included, since they are not all in hand at once. The count
            // must match the weapon table, so adding a table row without a template part fails
            // here.
            var weapons = character.GetComponentsInChildren<ShooterWeapon>(true);
            Assert.Equal(WeaponTable.Weapons.Count, weapons.Length);
            foreach (var w in weapons)
            {
                var rw = w.GetComponent<RaycastWeapon>()!;
                // DamageByName is looked up by the full object name, while the catalogue below
                // needs the name without its "(Clone)" ending.
                Assert.Equal(RaycastWeapon.DamageByName[w.gameObject.name], rw.weaponDamage);
                // The hit the others are told of is the one the weapon was built with, both from the game's table.
                var spec = WeaponTable.Catalog.Find(w.gameObject.name.Replace("(Clone)", ""))!;
                Assert.Equal((spec.Damage, spec.Damage), (rw.weaponDamage, w.damage));
                // Event bindings are compared through nameof, so renaming one of these methods
                // keeps the test in step, while an unbound event fails it.
                Assert.Equal(nameof(RaycastWeapon.Shoot), w.onShot.GetPersistentMethodName(0));
                Assert.Equal(nameof(RaycastWeapon.ChangeWeapon), w.onEquip.GetPersistentMethodName(0));
                Assert.Equal(nameof(RaycastWeapon.SetAimSensitivity), w.onEnterScope.GetPersistentMethodName(0));
                Assert.NotNull(w.shotClip);
                // Hidden players are not in the shot's mask.
                Assert.Equal(0, rw.layersToUser.value & (1 << CharacterLayers.Ensure(CharacterLayers.PlayerInvisible)));
            }

            // These are the models other players see in a mirror's hand, so each needs its own
            // sound source, shot sound and exactly one shot effect.
            foreach (var model in player.GetComponent<InitializingPlayerInstance>()!.HandlerWeapons)
            {
                var remote = model!.GetComponent<RemoteWeaponShoot>()!;
                Assert.NotNull(remote.shootSFX);
                Assert.Single(remote.shootGFX);
                Assert.NotNull(model.GetComponent<AudioSource>());
            }

            var tag = character.GetChild(PlayerLayout.NameTag).GetComponent<RotatePlayerName>()!;
            Assert.Equal(2, tag.markerIcons.Length);
            return 0;
        });
    }
}
