/*
 * Checks the limits on who may sit in a car, what a seat allows, and what becomes of seats and
 * cars when a player leaves the room. CarRig.Match gives each player a car, and CarRig.Enter walks
 * a player to one and presses the offered button. Entries are made one after another, so their
 * order decides who drives and who is refused. After each step the worlds run on briefly, and the
 * result is then read from the devices concerned, since each keeps its own copy of the cars and of
 * the seat counts.
 */
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Tests.Vehicles;

public class SeatRulesTests
{
    [Fact]
    public void A_full_car_and_a_full_cage_refuse_the_next_player_who_stays_on_foot()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio", "Dani", "Edu"],
            [TeamName.Policia, TeamName.Ladrao, TeamName.Policia, TeamName.Ladrao, TeamName.Ladrao]);
        // Boarding in turn fills the car's four places, with Ana first at the wheel. Thieves may
        // ride in a police car's ordinary seats too.
        foreach (var c in g.Clients.Take(4)) g.Enter(c, c.CarOf("Ana"));
        g.RunSeconds(0.5f);
        var edu = g[4];
        // Enter waits for the button to be offered, so a full car still offers it and the refusal
        // comes after the press.
        g.Enter(edu, edu.CarOf("Ana"));
        g.RunSeconds(0.5f);
        Assert.False(edu.On(() => edu.GC.IsSeated));
        Assert.True(edu.Logged("Carro Cheio"));
        Assert.False(edu.Shown("CarCamera"));
        // Edu must keep his on-foot canvas: either there is none on this device or it is still
        // enabled.
        Assert.True(edu.On(() => edu.GC.playerCanvas is null || edu.GC.playerCanvas!.GetComponent<Canvas>()!.enabled));
        // A refused entry must not raise the count on any device.
        foreach (var c in g.Clients) Assert.Equal(4, c.On(() => c.CarOf("Ana").passageiros));

        // Three thieves for the cage: two fit, the third stays out.
        foreach (var c in new[] { g[1], g[3] }) g.Leave(c);
        // Lets both departures reach the other devices before the cage is tried.
        g.RunSeconds(0.3f);
        foreach (var c in new[] { g[1], g[3], edu }) g.Enter(c, c.CarOf("Ana"), cage: true);
        g.RunSeconds(0.5f);
        Assert.True(g[1].On(() => g[1].GC.preso) && g[3].On(() => g[3].GC.preso));
        Assert.False(edu.On(() => edu.GC.IsSeated));
        // Names are sorted because the check is about who is in the cage, not which place each one
        // took.
        foreach (var c in g.Clients) Assert.Equal(["Beto", "Dani"], c.Seated(c.CarOf("Ana"), cage: true).Order());

        // A prisoner leaving stands at the cage's exit, facing straight ahead.
        g.Leave(g[1]);
        var exit = g[1].On(() => g[1].CarOf("Ana").transform.GetChild(CarLayout.Models).GetChild(CarLayout.CageExitPoint).position);
        var beto = g[1].On(() => g[1].GC.myPlayer!.transform.GetChild(PlayerLayout.Character));
        Assert.True(System.Numerics.Vector3.Distance(exit, g[1].On(() => beto.position)) < 0.3f);
        Assert.Equal(System.Numerics.Quaternion.Identity, g[1].On(() => beto.rotation));
        Assert.False(g[1].On(() => g[1].GC.preso));
    }

    [Fact]
    public void A_common_car_gives_its_driver_the_horn_and_no_siren()
    {
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var beto = g[1];
        var car = beto.CarOf("Beto");
        g.Enter(beto, car);
        g.RunSeconds(0.5f);
        Assert.True(beto.Shown("CarCanvas/Buzina") && !beto.Shown("CarCanvas/Sirene") && !beto.Shown("CarCanvas/PainelSirene"));

        beto.On(() => beto.GC.HornDown());
        g.RunSeconds(0.2f);
        foreach (var c in g.Clients)
        {
            var source = c.On(() => c.CarOf("Beto").GetComponent<AudioSource>()!);
            // Compares the clip by reference, so the source must hold the very CarHorn object and
            // not merely some looping sound.
            Assert.True(c.On(() => source.loop && source.isPlaying && ReferenceEquals(source.clip, GameSounds.Clips.CarHorn)));
        }
        beto.On(() => beto.GC.HornUp());
        g.RunSeconds(0.2f);
        foreach (var c in g.Clients)
        {
            // Horn and alarm share one AudioSource, so releasing the horn must put the alarm clip
            // back as well as stop the sound.
            var source = c.On(() => c.CarOf("Beto").GetComponent<AudioSource>()!);
            Assert.True(c.On(() => !source.isPlaying && ReferenceEquals(source.clip, GameSounds.Clips.CarAlarm)));
        }
        // A passenger's press sends nothing.
        g.Enter(g[0], g[0].CarOf("Beto"));
        g[0].On(() => g[0].GC.HornDown());
        g.RunSeconds(0.2f);
        Assert.False(beto.On(() => beto.CarOf("Beto").GetComponent<AudioSource>()!.isPlaying));
    }

    [Fact]
    public void A_player_who_leaves_the_room_is_freed_once_and_a_car_that_goes_with_its_owner_puts_its_riders_out()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Ladrao, TeamName.Policia]);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        // Caio boards his own car first and drives it, Beto rides with him, and Ana sits alone in
        // Beto's car. Beto's exit therefore tests a rider's seat and an owner's car at once.
        g.Enter(caio, caio.CarOf("Caio"));
        g.Enter(beto, beto.CarOf("Caio"));
        g.Enter(ana, ana.CarOf("Beto"));
        g.RunSeconds(0.5f);

        // Beto leaves: his seat in Caio's car is freed once, and Ana, in his car, is put out with a notice.
        g.Close(beto);
        g.RunSeconds(1f);
        foreach (var c in new[] { ana, caio })
        {
            Assert.Equal(["Caio"], c.Seated(c.CarOf("Caio")));
            // The count was 2, so freeing Beto's seat twice would leave 0 here, although the list
            // of names would still look right.
            Assert.Equal(1, c.On(() => c.CarOf("Caio").passageiros));
        }
        Assert.False(ana.On(() => ana.GC.IsSeated));
        Assert.False(ana.Shown("CarCamera"));
        Assert.Equal(GameController.OwnerLeftMessage, ana.Text("JogoHUD/PopUpJogo/Mensagem"));
        Assert.True(caio.On(() => caio.GC.IsSeated && caio.CarOf("Caio").Controller!.canControl));
    }
}

public class CarRegistryTests
{
    [Fact]
    public void Every_device_registers_each_live_car_once_and_drops_a_car_that_goes()
    {
        using var g = CarRig.Match(["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        var ana = g[0];
        var car = ana.CarOf("Beto");
        // Switching the car off and on runs its enabling steps again, which must not list it a
        // second time.
        ana.On(() => { car.gameObject.SetActive(false); car.gameObject.SetActive(true); });
        Assert.Equal(2, ana.On(() => ana.GC.allCars.Length));
        // Together with the length above, this shows two different cars, not one listed twice
        // while the other is missing.
        Assert.Equal(2, ana.On(() => ana.GC.allCars.Distinct().Count()));
        g.Close(g[1]);
        g.RunSeconds(1f);
        Assert.Single(ana.On(() => ana.GC.allCars));
    }
}
