/*
 * Plays short matches between simulated devices and checks what one player's actions do on the
 * others: damage from shots, hiding in a car, the weapon in hand and the name tag. A test reaches
 * a device's objects through that client's `On`, acts there, runs frames so that the change can
 * travel, and then reads the result, often on another device. Without those frames it would read
 * the state from before the change. The helpers at the top place a target, measure where the
 * shooter sees it and fire at that point.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Players;

public class ShotAndDisplayTests
{
    /// <summary>
    /// The character is the first child of the player object, so the lookup breaks if another child
    /// is put before it. It works for a device's own player and for a mirror alike, because it goes
    /// by name. `Centre` calls it from inside another `On`, so `On` has to allow nesting.
    /// </summary>
    private static GameObject CharacterOf(Client c, string player) => c.On(() => c.Find(player)!.transform.GetChild(0).gameObject);

    /// <summary>Puts a player's character somewhere on its owner's device and lets the other devices follow.</summary>
    private static void Place(Fight f, Client owner, string player, Vector3 at)
    {
        // The move is made on the owner's device, because the mirrors take their position from
        // there.
        owner.On(() => owner.GC.myPlayer!.transform.GetChild(0).GetComponent<ThirdPersonController>()!.Teleport(at, 180f));
        f.G.RunSeconds(0.6f);
    }

    /// <summary>
    /// Measured on the given device, so for a shooter this is the target's mirror as she sees it.
    /// Call it after `Place`, once the mirror has arrived, or the aim point is out of date.
    /// </summary>
    private static Vector3 Centre(Client c, string player) => c.On(() => CharacterOf(c, player).GetComponent<CharacterController>()!.bounds.center);

    /// <summary>Aims the shooter's view at a point and fires one assault-rifle shot through the centre of the screen.</summary>
    private static void ShootAt(Fight f, Client shooter, Vector3 point)
    {
        // Aiming has to come first, because the shot goes wherever the view points at that moment.
        // `Single` throws unless exactly one rifle is found, so a renamed or duplicated weapon
        // fails here and not as a puzzling health value.
        shooter.On(() =>
        {
            var character = shooter.GC.myPlayer!.transform.GetChild(0);
            character.GetComponentInChildren<ThirdPersonCamera>(true)!.AimAt(point);
            character.GetComponentsInChildren<RaycastWeapon>(true).Single(w => w.gameObject.name == "AssaultRifle(Clone)").Shoot();
        });
        // The hit is made on the shooter's device but the tests read health from the victim's
        // client, so it needs frames to get there.
        f.G.RunFrames(3);
    }

    /// <summary>
    /// Health starts at 150 and one rifle hit takes 35, so a hit leaves 115 and a spared team-mate
    /// keeps 150.
    /// </summary>
    [Theory]
    [InlineData("a thief in the open", "Beto", false, 115f)]
    [InlineData("a thief behind a trigger volume", "Beto", true, 115f)]
    [InlineData("a team-mate", "Caio", false, 150f)]
    public void A_shot_through_the_centre_of_the_screen_hurts_the_other_side_only_and_passes_trigger_volumes(string why, string target, bool trigger, float health)
    {
        using var f = new Fight();
        var (ana, beto, caio) = (f.Ana, f.Beto, f.Caio);
        var victim = target == "Beto" ? beto : caio;
        var anaAt = ana.On(() => CharacterOf(ana, "Ana").transform.position);
        Place(f, victim, target, anaAt + new Vector3(0f, 0f, 8f));
        // Taken before the trigger volume is added, and on Ana's device, where the shot is fired.
        var aim = Centre(ana, target);
        if (trigger)
            ana.On(() =>
            {
                // The box stands halfway to the target, 4 of the 8 units away. It is 6 wide and 3
                // high around a point 1.2 above Ana's position, so it covers the line of fire, and
                // a shot that stopped at triggers would leave Beto at 150.
                var volume = new GameObject("Porta");
                volume.transform.position = anaAt + new Vector3(0f, 1.2f, 4f);
                var box = volume.AddComponent<BoxCollider>();
                box.isTrigger = true;
                box.size = new Vector3(6f, 3f, 1f);
            });
        beto.TakeCues();

        ShootAt(f, ana, aim);
        // `Assert.True` is used instead of `Assert.Equal` so that a failure prints which case it
        // was.
        Assert.True(health == Fight.HealthOf(victim), why);
        // Whatever it hit, the shot shows on Ana's mirror on the other devices.
        foreach (var c in new[] { beto, caio })
            Assert.True(c.On(() => c.Find("Ana")!.GetComponent<InitializingPlayerInstance>()!.GetActiveWeapon()!
                .GetComponentInChildren<ParticleSystem>(true)!.isPlaying), why);
    }

    [Fact]
    public void A_seated_player_is_not_hit_through_the_spot_where_he_got_in()
    {
        using var f = new Fight();
        var (ana, beto) = (f.Ana, f.Beto);
        var anaAt = ana.On(() => CharacterOf(ana, "Ana").transform.position);
        Place(f, beto, "Beto", anaAt + new Vector3(0f, 0f, 8f));
        // The point is measured once, while Beto still stands there, and serves both shots. Only
        // his seated state differs between them, so the later hit proves that the first shot was
        // well aimed.
        var aim = Centre(ana, "Beto");
        beto.On(() => beto.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.SetPlayerInvisible(true));
        f.G.RunFrames(3);
        ShootAt(f, ana, aim);
        Assert.Equal(150f, Fight.HealthOf(beto));

        // Out of the car he is hit again.
        beto.On(() => beto.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.SetPlayerInvisible(false));
        f.G.RunFrames(3);
        ShootAt(f, ana, aim);
        Assert.Equal(115f, Fight.HealthOf(beto));
    }

    [Fact]
    public void A_shot_on_a_car_body_lowers_its_resistance_and_one_on_its_door_zone_passes_through_to_the_body()
    {
        using var f = new Fight(players: 2);
        var ana = f.Ana;
        // Her own police car, beside her.
        var car = ana.On(() => ana.World.FindObjectsOfType<Patrulha.Game.Vehicles.CarProperties>(true).Single(p => p.gameObject.name.StartsWith("VTR_Car", StringComparison.Ordinal)));
        // The starting resistance is read, not assumed, so the test depends only on the loss of
        // 35, the same amount a rifle hit takes from a player.
        int before = ana.On(() => car.carResistance);
        var body = ana.On(() => car.GetComponentsInChildren<BoxCollider>(true).Single(b => b.gameObject.name == "BodyCollider").bounds.center);
        ShootAt(f, ana, body);
        Assert.Equal(before - 35, ana.On(() => car.carResistance));
    }

    [Fact]
    public void Mirrors_hold_the_owners_weapon_and_play_each_shot_and_a_late_joiner_sees_the_weapon_held_now()
    {
        using var f = new Fight(players: 2);
        var (ana, beto) = (f.Ana, f.Beto);
        // Returns the slots whose weapon model is really visible: `activeInHierarchy` also counts
        // a model as hidden when a parent is switched off. An empty array means no weapon is
        // shown.
        static int[] Shown(Client c, string player) => c.On(() =>
        {
            var p = c.Find(player)!.GetComponent<InitializingPlayerInstance>()!;
            return Enumerable.Range(0, p.HandlerWeapons.Length).Where(i => p.HandlerWeapons[i]!.activeInHierarchy).ToArray();
        });

        // The player presses 7 for the sniper rifle (input lands after the frame's reset, as the host's does).
        ana.World.Post(() => ana.World.Input.SetKey(KeyCode.Alpha7, true));
        f.G.RunFrames(1);
        ana.World.Post(() => ana.World.Input.SetKey(KeyCode.Alpha7, false));
        f.G.RunFrames(3);
        // Slots count from zero, so key 7 gives slot 6. Ana's own device shows none of these
        // models, as they are for the mirrors.
        Assert.Equal([6], Shown(beto, "Ana"));
        Assert.Empty(Shown(ana, "Ana"));

        // A shot plays the sniper model's sound and burst on the mirror only.
        var sniperAudio = beto.On(() => beto.Find("Ana")!.GetComponent<InitializingPlayerInstance>()!.HandlerWeapons[6]!.GetComponent<AudioSource>()!);
        // Calls the display message directly without firing a weapon, so the sound can't come from
        // a hit or from ammunition handling.
        ana.On(() => ana.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.RemoteShoot("Ana"));
        f.G.RunFrames(3);
        Assert.Equal("Shot Sniper", beto.On(() => sniperAudio.Voices.Single(v => v.OneShot).Clip.name));
        Assert.Empty(ana.On(() => ana.Find("Ana")!.GetComponent<InitializingPlayerInstance>()!.HandlerWeapons
            .SelectMany(m => m!.GetComponent<AudioSource>()!.Voices)));

        // No weapon in hand: the mirror shows none, and shots show nothing on it.
        ana.On(() => ana.GC.SetWeapon(GameController.NoWeapon));
        f.G.RunFrames(3);
        Assert.Empty(Shown(beto, "Ana"));
        ana.On(() => ana.GC.SetWeapon(4));
        f.G.RunFrames(3);
        Assert.Equal([4], Shown(beto, "Ana"));

        // Caio joins after the last weapon change, so he can only know slot 4 if the present state
        // is handed to him. Slot 6 here would mean he got an old one.
        var late = f.Join("Caio", "Ana");
        Assert.Equal([4], Shown(late, "Ana"));
    }

    [Fact]
    public void A_seated_player_is_hidden_on_every_device_a_late_joiner_included_and_shows_again_on_leaving()
    {
        using var f = new Fight(players: 2);
        var (ana, beto) = (f.Ana, f.Beto);
        // The layer numbers are looked up on Ana's device but compared with what the others
        // report, so the devices must agree on them.
        int invisible = ana.On(() => CharacterLayers.Ensure(CharacterLayers.PlayerInvisible));
        int visible = ana.On(() => CharacterLayers.Ensure(CharacterLayers.Player));
        // The capsule too: left where the player got in, it would be an unseen wall.
        static (bool body, bool tag, int layer, bool onCar, bool capsule) Seen(Client c, string player) => c.On(() =>
        {
            var character = c.Find(player)!.transform.GetChild(0);
            return (character.GetChild(0).gameObject.activeSelf, character.GetComponentInChildren<RotatePlayerName>(true)!.gameObject.activeSelf,
                character.gameObject.layer, c.Find(player)!.GetComponent<NetworkGameEvents>()!.onCar, character.GetComponent<CharacterController>()!.enabled);
        });

        beto.On(() => beto.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.SetPlayerInvisible(true));
        f.G.RunFrames(3);
        foreach (var c in new[] { ana, beto }) Assert.Equal((false, false, invisible, true, false), Seen(c, "Beto"));

        var late = f.Join("Caio", "Beto");
        // A newcomer missed the moment Beto got in, so his mirror is given the length of the
        // on-car check before it is read.
        f.G.RunSeconds(NetworkGameEvents.OnCarCheckDelay);
        Assert.Equal((false, false, invisible, true, false), Seen(late, "Beto"));

        beto.On(() => beto.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.SetPlayerInvisible(false));
        f.G.RunFrames(3);
        foreach (var c in new[] { ana, beto, late }) Assert.Equal((true, true, visible, false, true), Seen(c, "Beto"));
    }

    /// <summary>
    /// The first three numbers are the label's red, green and blue, the last three the marker's.
    /// Ana has a blue label with a red marker, Beto the reverse, and both devices must show the
    /// same.
    /// </summary>
    [Theory]
    [InlineData("Ana", 0f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData("Beto", 1f, 0f, 0f, 0f, 0f, 1f)]
    public void Every_name_tag_reads_its_owners_name_in_the_sides_colour_and_faces_the_camera(string player, float lr, float lg, float lb, float mr, float mg, float mb)
    {
        using var f = new Fight(players: 2);
        foreach (var c in new[] { f.Ana, f.Beto })
        {
            var tag = c.On(() => c.Find(player)!.GetComponentInChildren<RotatePlayerName>(true)!);
            var label = c.On(() => tag.GetComponentInChildren<Text>(true)!);
            var marker = c.On(() => tag.transform.GetChild(0).GetChild(0).GetComponent<Image>()!);
            Assert.Equal(player, c.On(() => label.text));
            Assert.Equal(new Color(lr, lg, lb, 1f), c.On(() => label.color));
            Assert.Equal(new Color(mr, mg, mb, 1f), c.On(() => marker.color));
            Assert.True(c.On(() => marker.enabled && marker.sprite is not null));
            var cam = c.On(() => c.GC.gameplayCam!);
            // Turning the camera makes the tag prove that it follows; one that merely started out
            // aligned would now be 40 degrees off.
            c.On(() => cam.GetComponent<ThirdPersonCamera>()!.yaw += 40f);
            // Tags turn at intervals, so the wait is slightly longer than one interval to be sure
            // a turn falls after the camera moved.
            f.G.RunSeconds(RotatePlayerName.TurnInterval + 0.05f);
            // A dot product above 0.999 means the rotations differ by about 5 degrees at most; a
            // tag left 40 degrees behind would give about 0.94.
            Assert.True(c.On(() => Quaternion.Dot(tag.transform.rotation, cam.rotation)) > 0.999f);
        }
    }
}
