/*
 * Checks the weapons in a character's hands: fire rate, magazine and reserve, drawing, equipping,
 * the scope and what a shot's ray meets. Most tests take a weapon from a CharacterFixture, equip
 * it with the draw skipped so that it can fire at once, attach counters to its events and then run
 * time with buttons held. Fire is the shared helper that works the trigger as the weapon's type
 * requires and returns the number of shot events.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class WeaponTests
{
    /// <summary>
    /// The windows are short enough that no magazine runs dry, which would hide the rate: the Mac10
    /// at 14 a second for 1 s fires at most 15 of 30, the MegaGun at 0.5 a second for 3 s at most 2
    /// of 3.
    /// </summary>
    public static TheoryData<string, float> FiringWindows => new()
    {
        { "Handgun", 2f }, { "Mac10", 1f }, { "AssaultRifle", 2f }, { "Ak47", 2f },
        { "Shotgun", 3f }, { "Magnum", 2f }, { "Sniper", 3f }, { "MegaGun", 3f },
    };

    /// <summary>Holds the trigger (automatic) or pulls it every other frame (one shot per pull) for the seconds.</summary>
    private static int Fire(CharacterFixture f, ShooterWeapon w, float seconds)
    {
        int shots = 0;
        // Every call adds a listener of its own with its own counter, so a second call on the same
        // weapon starts again from 0.
        w.onShot.AddListener(() => shots++);
        // The small addition keeps rounding in the summed frame times from ending the loop a frame
        // early.
        double end = f.World.Time.time + seconds + 1e-4;
        bool pulled = false;
        while (f.World.Time.time < end)
        {
            // For an automatic weapon this is true on every pass. Otherwise it alternates true,
            // false, true, so the first frame already pulls the trigger.
            pulled = w.automaticWeapon || !pulled;
            f.HoldButton("Fire", pulled);
            f.Host.RunFrame();
        }
        // The released frame lets the weapon see the trigger up, so that a later call begins with
        // a fresh pull.
        f.HoldButton("Fire", false);
        f.Host.RunFrame();
        return shots;
    }

    [Theory]
    [MemberData(nameof(FiringWindows))]
    public void Fires_one_shot_event_per_shot_at_its_rate_and_uses_its_magazine(string name, float seconds)
    {
        using var f = new CharacterFixture();
        var w = f.Weapon(name);
        f.Shooter.EquipWeapon(w, skipDraw: true);
        int shots = Fire(f, w, seconds);

        // The Handgun at 4 a second for 2 s gives 8 + 1 = 9. The 1e-3 guards against a product
        // just under a whole number, and one shot fewer is accepted because frames may not fall
        // exactly on the intervals.
        int expected = (int)MathF.Floor(w.fireRate * seconds + 1e-3f) + 1; // the first shot at once, then one per interval
        Assert.InRange(shots, expected - 1, expected);
        Assert.True(shots <= w.clipSize);
        Assert.Equal(w.clipSize - shots, w.ammo);
        Assert.Equal(shots, w.shotsFired);
    }

    [Fact]
    public void A_held_trigger_of_a_single_shot_weapon_fires_once()
    {
        using var f = new CharacterFixture();
        var w = f.Weapon("Magnum");
        f.Shooter.EquipWeapon(w, skipDraw: true);
        int shots = 0;
        w.onShot.AddListener(() => shots++);
        f.HoldButton("Fire");
        // At 2 shots a second, an automatic weapon would fire about five times in this window.
        f.Host.RunSeconds(2f);
        Assert.Equal(1, shots);
    }

    [Fact]
    public void Reloading_fills_the_magazine_from_the_reserve_after_the_reload_time()
    {
        using var f = new CharacterFixture();
        var w = f.Weapon("Handgun");
        f.Ammo.AddAmmo("Handgun Ammo", 14, 20);
        f.Shooter.EquipWeapon(w, skipDraw: true);
        Fire(f, w, 0.5f); // 3 shots
        Assert.Equal(9, w.ammo);

        f.Tap(KeyCode.R);
        Assert.True(w.isReloading);
        int during = 0;
        // Added after the first shots, so it counts only what is fired once the reload has begun.
        w.onShot.AddListener(() => during++);
        f.HoldButton("Fire");
        f.Host.RunSeconds(w.reloadTime * 0.8f);
        Assert.Equal(0, during);
        Assert.Equal(9, w.ammo);
        // The trigger is let go before the reload ends, or a new shot could spend a round of the
        // filled magazine. 0.8 and 0.3 of the reload time add up to 1.1, just past its end. The 3
        // missing rounds leave 20 - 3 = 17 in reserve.
        f.HoldButton("Fire", false);
        f.Host.RunSeconds(w.reloadTime * 0.3f);

        Assert.False(w.isReloading);
        Assert.Equal(12, w.ammo);
        Assert.Equal(17, f.Ammo.GetCount(14));
    }

    [Theory]
    [InlineData(100, 12, 100 - 12)]  // an empty magazine reloads by itself
    [InlineData(5, 5, 0)]            // a short reserve gives what it has
    [InlineData(0, 0, 0)]            // nothing to reload with
    public void An_empty_magazine_reloads_from_what_the_reserve_holds(int reserve, int magazineAfter, int reserveAfter)
    {
        using var f = new CharacterFixture();
        var w = f.Weapon("Mac10");
        // A magazine of 12 empties in under a second at 14 shots a second. The ammo is set along
        // with the size so that the weapon starts exactly full.
        w.clipSize = 12;
        w.ammo = 12;
        // With no reserve the kind is never added at all, so the last row also checks that
        // GetCount gives 0 for it.
        if (reserve > 0) f.Ammo.AddAmmo("Ingram Ammo", 30, reserve);
        f.Shooter.EquipWeapon(w, skipDraw: true);
        f.HoldButton("Fire");
        f.Host.RunSeconds(12f / w.fireRate + 0.05f);
        // Released before the reload completes; otherwise this automatic weapon would go on firing
        // from the new magazine.
        f.HoldButton("Fire", false);
        Assert.Equal(0, w.ammo);
        f.Host.RunSeconds(w.reloadTime + 0.1f);

        Assert.Equal(magazineAfter, w.ammo);
        Assert.Equal(reserveAfter, f.Ammo.GetCount(30));
    }

    [Fact]
    public void The_draw_holds_the_first_shot_unless_it_is_skipped()
    {
        using var f = new CharacterFixture();
        var w = f.Weapon("Ak47");
        f.Items.EquipItem(0, 0, 3, autoEquip: false, ignoreItemAnimation: false);
        int shots = 0;
        w.onShot.AddListener(() => shots++);
        f.HoldButton("Fire");
        // The two runs add up to 1.2 times the draw time. The trigger stays down throughout, so
        // the automatic Ak47 must start firing by itself once the draw is over.
        f.Host.RunSeconds(w.equipTime * 0.8f);
        Assert.Equal(0, shots);
        f.Host.RunSeconds(w.equipTime * 0.4f);
        Assert.True(shots >= 1);
    }

    [Theory]
    [InlineData(0, "Handgun")]
    [InlineData(1, "Mac10")]
    [InlineData(2, "AssaultRifle")]
    [InlineData(3, "Ak47")]
    [InlineData(4, "Shotgun")]
    [InlineData(5, "Magnum")]
    [InlineData(6, "Sniper")]
    [InlineData(7, "MegaGun")]
    public void Equipping_an_item_shows_its_weapon_and_raises_the_equip_event_with_its_hand_model_index(int index, string name)
    {
        using var f = new CharacterFixture();
        var w = f.Weapon(name);
        // A list and not a single value, so that an event raised twice fails the comparison.
        var heard = new List<int>();
        w.onEquip.AddListener(heard.Add);
        Assert.True(f.Items.EquipItem(0, 0, index));

        Assert.Equal([index], heard);
        Assert.Same(w, f.Shooter.currentWeapon);
        Assert.Equal(name + "(Clone)", w.gameObject.name);
        Assert.All(f.Parts.Weapons, o => Assert.Equal(ReferenceEquals(o, w), o.gameObject.activeSelf));
        var spec = TestWeapons.Catalog.Find(name)!;
        Assert.Equal((spec.Ammo.Name, spec.Ammo.Id), (w.ammoName, w.ammoID));
    }

    [Theory]
    [InlineData("Sniper", true)]
    [InlineData("AssaultRifle", true)]
    [InlineData("Ak47", true)]
    [InlineData("Handgun", false)]
    [InlineData("Shotgun", false)]
    public void Aiming_a_scoped_weapon_enters_the_scope_and_letting_go_leaves_it(string name, bool scoped)
    {
        using var f = new CharacterFixture();
        var w = f.Weapon(name);
        var events = new List<string>();
        w.onEnterScope.AddListener(() => events.Add("enter"));
        w.onExitScope.AddListener(() => events.Add("exit"));
        f.Shooter.EquipWeapon(w, skipDraw: true);
        f.Hold(KeyCode.Mouse1);
        f.Host.RunSeconds(0.5f);
        Assert.Equal(scoped, f.Shooter.isScoped);
        Assert.True(f.Shooter.isAiming);
        f.Hold(KeyCode.Mouse1, false);
        f.Host.RunSeconds(0.5f);

        Assert.Equal(scoped ? new[] { "enter", "exit" } : [], events);
    }

    [Fact]
    public void Changing_weapon_or_reloading_in_the_scope_leaves_it()
    {
        using var f = new CharacterFixture();
        var sniper = f.Weapon("Sniper");
        int exits = 0, enters = 0;
        sniper.onExitScope.AddListener(() => exits++);
        sniper.onEnterScope.AddListener(() => enters++);
        f.Ammo.AddAmmo("Sniper Ammo", 19, 10);
        f.Shooter.EquipWeapon(sniper, skipDraw: true);
        f.Hold(KeyCode.Mouse1);
        f.Host.RunFrames(2);
        // Leaves room for three of the magazine's five rounds, so that the reload has something to
        // load.
        sniper.ammo = 2;
        f.Tap(KeyCode.R);
        Assert.Equal((1, 1), (enters, exits));
        f.Host.RunSeconds(sniper.reloadTime + 0.1f); // still aiming: back in the scope after the reload
        Assert.Equal((2, 1), (enters, exits));

        // The aim button is still down, but the Handgun has no scope, so only the exit count goes
        // up.
        f.Tap(KeyCode.Alpha1);
        Assert.Equal((2, 2), (enters, exits));
        Assert.False(f.Shooter.isScoped);
    }

    [Fact]
    public void The_hit_layers_decide_what_the_shot_ray_meets()
    {
        using var f = new CharacterFixture();
        // Gives layer 20 the name that GetMask looks up below.
        LayerMask.SetLayerName(20, "Target");
        f.Box("Target", new Vector3(0f, 1.4f, 6f), new Vector3(1f, 1f, 1f), layer: 20);
        var w = f.Weapon("Handgun");
        f.Shooter.EquipWeapon(w, skipDraw: true);

        // Every layer except 20, so the ray has to ignore the box straight ahead.
        w.SetHitLayers(~(1 << 20));
        // At 4 shots a second, a window of 0.01 s has room for one shot only.
        Fire(f, w, 0.01f);
        Assert.False(w.lastShotHit);

        w.SetHitLayers(LayerMask.GetMask("Target"));
        // Waits out the Handgun's 0.25 s between shots, so that the next pull fires.
        f.Host.RunSeconds(0.5f);
        Fire(f, w, 0.01f);
        Assert.True(w.lastShotHit);
        Assert.Equal("Target", w.lastHit.gameObject.name);
    }

    [Fact]
    public void The_ray_passes_through_the_shooters_own_body()
    {
        using var f = new CharacterFixture();
        f.Box("Target", new Vector3(0f, 1.4f, 6f), new Vector3(1f, 1f, 1f));
        var w = f.Weapon("Handgun");
        f.Shooter.EquipWeapon(w, skipDraw: true);
        Fire(f, w, 0.01f);
        // The hit layers are left as they come here. If the ray met one of the character's own
        // colliders, the name would be that one's and not the box's.
        Assert.Equal("Target", w.lastHit.gameObject.name);
    }
}
