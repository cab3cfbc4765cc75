/*
 * Checks what gunfire and spikes do to a car, as seen from the devices of a match built by CarRig.
 * A test acts through one client, runs the worlds on so the calls can spread, then reads the state
 * back from the clients' own copies of the car. Two flags tell the stages apart: carDamaged is set
 * while the car burns or stands deflated, exploded joins it after the blast, and both are clear
 * once CarProperties.RepairDelay has run out. Late joiners are added midway to check that they
 * receive the current state without replaying the blast.
 */
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;
using RpcTarget = Patrulha.Net.RpcTarget;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Tests.Vehicles;

public class DamageTests
{
    /// <summary>
    /// The highest damage in the weapon table, so a hit of this size is one that a real weapon can
    /// deal; the forged call further down uses a number that none does.
    /// </summary>
    private static readonly int Hit = WeaponTable.Weapons.Max(w => w.Damage);

    /// <summary>Shots from <paramref name="shooter"/>'s device until the car's resistance is below zero.</summary>
    private static void ShootUntilBurning(GameWorlds g, Client shooter, string owner)
    {
        var car = shooter.CarOf(owner);
        // Integer division plus one takes the resistance strictly below zero, even on an exact
        // multiple: 100 with hits of 30 gives 3 + 1 = 4 hits and ends at -20, while 90 gives 4
        // hits and ends at -30. Stopping at zero would not meet the carResistance < 0 check.
        int hits = shooter.On(() => car.carResistance) / Hit + 1;
        for (int i = 0; i < hits; i++) shooter.On(() => car.SetCarResistanceChange(Hit));
        // A few frames let the hits reach the other devices before a caller reads their copies.
        g.RunFrames(5);
    }

    /// <summary>
    /// The length of the car's first explosion sound, which the tests use as the time from catching
    /// fire to the blast; they add half a second of slack.
    /// </summary>
    private static float Ignition(Client c, CarProperties car) => c.On(() => car.explosionSFX[0]!.length);

    [Fact]
    public void Shots_burn_the_car_it_explodes_kills_both_occupants_for_the_last_shooter_and_is_whole_ten_seconds_later()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Ladrao, TeamName.Policia]);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        // This test expects the occupants to die, so it first lets the players' SafeTimeSeconds
        // run out. The late-joiner test kills nobody and does without this wait.
        g.RunSeconds(NetworkGameEvents.SafeTimeSeconds);
        g.Enter(ana, ana.CarOf("Ana"));
        // Each client has its own copy of Ana's car, so the car must be looked up through the
        // client that is going to use it.
        g.Enter(caio, caio.CarOf("Ana"));
        g.RunSeconds(0.5f);

        ShootUntilBurning(g, beto, "Ana");
        foreach (var c in g.Clients)
        {
            var car = c.CarOf("Ana");
            Assert.True(c.On(() => car.carDamaged && car.carResistance < 0 && car.fireGFX!.isPlaying));
            Assert.Equal("Beto", c.On(() => car.damageOwner));
        }
        Assert.False(ana.On(() => ana.CarOf("Ana").Controller!.canControl));

        g.RunSeconds(Ignition(ana, ana.CarOf("Ana")) + 0.5f);
        foreach (var (c, nick) in new[] { (ana, "Ana"), (caio, "Caio") })
        {
            Assert.False(c.On(() => c.GC.IsSeated), nick + " still seated");
            Assert.True(c.On(() => c.GC.myPlayer!.GetComponent<NetworkGameEvents>()!.isDead), nick + " dead");
            // Out at the car's door before dying (two leaving at once stand side by side).
            var door = c.On(() => c.CarOf("Ana").transform.GetChild(CarLayout.Models).GetChild(CarLayout.ExitPoint).position);
            var stands = c.On(() => c.GC.myPlayer!.transform.GetChild(PlayerLayout.Character).position);
            Assert.True(System.Numerics.Vector3.Distance(door, stands) < 2f, $"{nick} at {stands}, door at {door}");
        }
        // Two kills, one for each occupant, counted on the device of Beto, who fired the shots.
        Assert.Equal(2, beto.On(() => beto.GC.KillsRegistered));
        foreach (var c in g.Clients)
        {
            var car = c.CarOf("Ana");
            Assert.Empty(c.Seated(car));
            Assert.True(c.On(() => car.exploded));
        }

        // The half second already waited after the blast and these 0.2 seconds are the slack
        // around the repair.
        g.RunSeconds(CarProperties.RepairDelay + 0.2f);
        foreach (var c in g.Clients)
        {
            var car = c.CarOf("Ana");
            Assert.True(c.On(() => !car.carDamaged && !car.exploded && car.carResistance == car.defaultCarResistance && !car.fireGFX!.isPlaying));
        }

        // A player who joins now sees the car whole and empty: nothing explodes on arrival.
        var late = g.Add(afterBuild: Play.AddAreas);
        g.Connect(late, "Dani");
        g.Mode(late, Road.Casual);
        g.RunUntil(() => late.Entry("SALA") is not null);
        late.ClickEntry("SALA");
        // CarOf expects exactly one match and throws otherwise, so the cars must have appeared on
        // the late device before one is looked up.
        g.RunUntil(() => CarRig.Cars(late).Length == 3, what: "the cars on the late device");
        g.RunSeconds(1f);
        var seen = late.CarOf("Ana");
        Assert.True(late.On(() => !seen.carDamaged && !seen.exploded && seen.carResistance == seen.defaultCarResistance));
        Assert.Empty(late.Seated(seen));
        // The log is checked as well as the flags, because a blast played on arrival could leave
        // the flags looking right.
        Assert.False(late.Logged("Car_Explode"));
    }

    [Fact]
    public void A_late_joiner_sees_a_burnt_car_burnt_without_its_blast_and_whole_again_on_time()
    {
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var beto = g[1];
        ShootUntilBurning(g, beto, "Ana");
        // The car has blown up by now but is not yet repaired, and the newcomer has to arrive
        // inside that window.
        g.RunSeconds(Ignition(beto, beto.CarOf("Ana")) + 0.5f);

        var late = g.Add(afterBuild: Play.AddAreas);
        g.Connect(late, "Caio");
        g.Mode(late, Road.Casual);
        g.RunUntil(() => late.Entry("SALA") is not null);
        late.ClickEntry("SALA");
        g.RunUntil(() => CarRig.Cars(late).Length == 2, what: "the cars on the late device");
        g.RunSeconds(0.5f);
        var seen = late.CarOf("Ana");
        Assert.True(late.On(() => seen.carDamaged && seen.exploded));
        Assert.False(late.Logged("Car_Explode"));
        // With the half second above, the late device has had its cars for RepairDelay + 0.5
        // seconds, which puts an upper limit on when the repair must show there.
        g.RunSeconds(CarProperties.RepairDelay);
        Assert.True(late.On(() => !seen.carDamaged && !seen.exploded && seen.carResistance == seen.defaultCarResistance));
    }

    [Fact]
    public void Forged_seat_departure_and_damage_calls_from_a_third_client_are_dropped()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Ladrao, TeamName.Policia]);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        g.Enter(ana, ana.CarOf("Ana"));
        g.RunSeconds(0.5f);
        // Beto is not in the car. He sends the calls straight through his copy's pview, going past
        // the methods that the game itself would use.
        var forged = beto.CarOf("Ana");
        beto.On(() =>
        {
            // Seat someone else, throw the driver out, and hit with a damage no weapon does.
            forged.pview!.RPC(nameof(CarProperties.EnteringCarProccess), RpcTarget.AllViaServer, 2, "Caio", true);
            forged.pview.RPC(nameof(CarProperties.EnteringCarProccess), RpcTarget.AllViaServer, 0, "Ana", false);
            forged.pview.RPC(nameof(CarProperties.SetPlayerLeftProccess), RpcTarget.AllViaServer, "Ana");
            forged.pview.RPC(nameof(CarProperties.SetCarResistanceChangeProccess), RpcTarget.AllViaServer, 100000, "Caio");
        });
        g.RunSeconds(0.5f);
        foreach (var c in g.Clients)
        {
            var car = c.CarOf("Ana");
            // Ana alone in her seat answers the first three calls: an accepted one would have
            // added Caio or removed her. The resistance below answers the fourth.
            Assert.Equal(["Ana"], c.Seated(car));
            Assert.Equal(c.On(() => car.defaultCarResistance), c.On(() => car.carResistance));
        }
        Assert.True(ana.On(() => ana.GC.IsSeated));
    }
}

/// <summary>
/// Covers damage by spikes, which disables the car through the same carDamaged flag as fire but
/// leaves its resistance full and causes no blast.
/// </summary>
public class DeflationTests
{
    /// <summary>A spike strip's volume dropped on the road right where the car stands, on one device only.</summary>
    private static GameObject DropSpikes(Client c, CarProperties car) => c.On(() =>
    {
        // Created inside the client's own world and never sent, so the other devices do not have
        // this object. The tag and the trigger collider are what the car's contact has to go by.
        var go = new GameObject("Spikes") { tag = "Spike" };
        go.transform.position = car.transform.position;
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new System.Numerics.Vector3(4f, 0.4f, 0.6f);
        return go;
    });

    [Fact]
    public void Spikes_under_the_driver_stop_the_car_for_everyone_until_it_is_whole_ten_seconds_later()
    {
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var (ana, beto) = (g[0], g[1]);
        var car = ana.CarOf("Ana");
        g.Enter(ana, car);
        g.RunSeconds(0.5f);
        Assert.True(ana.On(() => car.Controller!.canControl));

        // Spikes under the car on Beto's screen only: he does not drive, so nothing is sent.
        DropSpikes(beto, beto.CarOf("Ana"));
        g.RunSeconds(0.3f);
        Assert.False(ana.On(() => car.carDamaged));

        // The same strip on the driver's device does count, and her device passes the deflation on
        // to everyone.
        var spikes = DropSpikes(ana, car);
        g.RunSeconds(0.3f);
        foreach (var c in g.Clients) Assert.True(c.On(() => c.CarOf("Ana").carDamaged), "deflated");
        Assert.False(ana.On(() => car.Controller!.canControl));
        Assert.True(ana.On(() => car.carResistance == car.defaultCarResistance && !car.exploded));

        // A second contact a few seconds on only plays the sound: the repair keeps its time.
        g.RunSeconds(4f);
        // Switching the strip off and on again makes the car touch it anew without moving either
        // of them.
        ana.On(() => spikes.SetActive(false));
        g.RunSeconds(0.1f);
        ana.On(() => spikes.SetActive(true));
        // The waits since the drop add up to 0.3 + 4 + 0.1 + RepairDelay - 4, or RepairDelay + 0.4
        // seconds. Had the second contact restarted the repair, only RepairDelay - 4 seconds of it
        // would have passed and the car would still be damaged.
        g.RunSeconds(CarProperties.RepairDelay - 4f);
        foreach (var c in g.Clients) Assert.False(c.On(() => c.CarOf("Ana").carDamaged), "whole again on time");
    }
}
