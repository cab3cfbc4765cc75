/*
 * Plays one long match on a shared Table, where every wait advances the server and all clients
 * together. Each player has a separate world with a separate copy of the car, so CarOf looks the
 * car up per seat and its result is read only through that seat's On. Join brings a player from
 * the start screen into the room, and GetIn puts one into the car. The steps build on each other:
 * both police must be seated before the blast, and the repair must be over before the latecomer
 * sits down.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Players;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Multiplayer;
using Patrulha.Scenarios.Harness;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Scenarios;

/// <summary>Police take their car out, a thief blows it up, and a latecomer finds it whole again.</summary>
public class CarScenarios
{
    /// <summary>
    /// Names are matched to an actor number in the seat's own player list, then to the car created
    /// by that actor. Single throws when there is no match or more than one, so a missing or
    /// doubled car fails here. Inactive cars count too.
    /// </summary>
    private static CarProperties CarOf(Seat seat, string owner) => seat.On(() =>
    {
        int actor = Network.PlayerList.Single(p => p.NickName == owner).ActorNumber;
        return EngineObject.FindObjectsOfType<CarProperties>(true).Single(c => c.pview!.CreatorActorNr == actor);
    });

    /// <summary>The player steps up to the driver's door, the car button shows, and F takes the seat.</summary>
    private static void GetIn(Table table, Seat seat, CarProperties car, float along)
    {
        // The point is in the car's local space, 1.6 to its left and along its length by the given
        // amount, so it turns with the car. On needs a return value, hence the 0.
        seat.On(() =>
        {
            var character = seat.Controller.myPlayer!.transform.GetChild(PlayerLayout.Character);
            character.GetComponent<Patrulha.Platform.Character.ThirdPersonController>()!.Teleport(car.transform.TransformPoint(new Vector3(-1.6f, 0.1f, along)), 0f);
            return 0;
        });
        // Ten frames at 50 per second let the detector notice the car before the offer is checked.
        table.RunSeconds(0.2f);
        Assert.True(seat.On(() => seat.Controller.myPlayer!.transform.GetChild(PlayerLayout.Character).GetComponent<PlayerDetector>()!.Offered(false)), seat.Nick + " offered the car");
        seat.Driver.Press(KeyCode.F);
        table.RunSeconds(0.3f);
        seat.Driver.ExpectActive("CarCamera", true);
    }

    /// <summary>
    /// Works only once a room listed exactly as "RUA" exists, which the test creates as "rua".
    /// </summary>
    private static void Join(Seat seat, string side)
    {
        seat.EnterName();
        seat.ChooseMode("CASUAL");
        seat.Driver.Click(seat.WaitForRoom("RUA"));
        seat.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        // Thirty frames pass before the side is picked, so earlier players' choices can reach this
        // screen.
        seat.Driver.WaitSeconds(0.6f);
        seat.Driver.Click(Seat.Sides + side);
    }

    [Fact]
    public void Police_drive_off_a_thief_blows_their_car_up_both_die_for_him_and_a_latecomer_finds_it_whole_and_empty()
    {
        using var table = new Table("Ana", "Beto", "Caio");
        var (ana, beto, caio) = (table["Ana"], table["Beto"], table["Caio"]);
        // Each at a spawn point of their own, so the two police cars stand apart.
        for (int i = 0; i < 3; i++) { int seed = i; table.Seats[i].On(() => { table.Seats[i].Controller.SeedSpawnDraw(seed * 7 + 1); return 0; }); }
        ana.EnterName();
        ana.ChooseMode("CASUAL");
        ana.CreateRoom("rua");
        ana.Driver.Click(Seat.Sides + "Policia");
        Join(beto, "Ladrao");
        Join(caio, "Policia");
        table.RunSeconds(2.5f);
        table.RunSeconds(NetworkGameEvents.SafeTimeSeconds);

        var car = CarOf(ana, "Ana");
        GetIn(table, ana, car, 0.6f);
        // Caio approaches his own copy of Ana's car, further back than she did. The passenger
        // canvas expected below shows that he did not get the driver's seat.
        GetIn(table, caio, CarOf(caio, "Ana"), -0.2f);
        ana.Driver.ExpectActive("CarCanvas/Sirene", true);
        caio.Driver.ExpectActive("CarCanvasPassageiro", true);

        // Ana drives down the street with the light bar on; everyone sees the car go and both of them hidden.
        var seenByBeto = CarOf(beto, "Ana");
        // The distance is measured on Beto's copy, so it grows only if Ana's driving reaches his
        // device.
        var start = beto.On(() => seenByBeto.transform.position);
        ana.Driver.Press(KeyCode.F8);
        ana.Driver.Hold(KeyCode.W, 2f);
        table.RunSeconds(1f);
        Assert.True(Vector3.Distance(start, beto.On(() => seenByBeto.transform.position)) > 5f, "the car drove off on Beto's screen");
        Assert.Equal(1, beto.On(() => seenByBeto.GetComponent<SirenController>()!.giroCount));
        Assert.False(beto.On(() => beto.World.FindIncludingInactive("Ana/Character/Body")!.activeSelf));
        Assert.False(beto.On(() => beto.World.FindIncludingInactive("Caio/Character/Body")!.activeSelf));

        // Beto's shots take the resistance below zero: it burns, then blows up.
        int hits = beto.On(() => seenByBeto.carResistance) / 35 + 1;
        for (int i = 0; i < hits; i++) beto.On(() => { seenByBeto.SetCarResistanceChange(35); return 0; });
        table.RunSeconds(0.2f);
        // The hits were made on Beto's copy, so reading Ana's shows that the damage travelled.
        Assert.True(ana.On(() => car.carDamaged));
        table.RunSeconds(beto.On(() => seenByBeto.explosionSFX[0]!.length) + 0.5f);

        foreach (var victim in new[] { ana, caio })
        {
            Assert.True(victim.On(() => victim.Controller.myPlayer!.GetComponent<NetworkGameEvents>()!.isDead), victim.Nick + " died");
            Assert.False(victim.On(() => victim.Controller.IsSeated));
            victim.Driver.ExpectActive("CarCamera", false);
        }
        Assert.Equal(2, beto.On(() => beto.Controller.KillsRegistered));
        Assert.Equal("Beto", caio.Driver.ReadText("JogoHUD/KillFeed/Matador"));

        table.RunSeconds(CarProperties.RepairDelay + 0.2f);
        foreach (var s in table.Seats)
        {
            // Each device compares its own copy with that copy's default resistance.
            var c = CarOf(s, "Ana");
            Assert.True(s.On(() => !c.carDamaged && !c.exploded && c.carResistance == c.defaultCarResistance), s.Nick + " sees it repaired");
        }

        // Dani arrives afterwards: the car is whole and empty, and nothing blows up on her screen.
        var dani = table.Sit("Dani");
        Join(dani, "Ladrao");
        table.RunSeconds(2.5f);
        var seenByDani = CarOf(dani, "Ana");
        Assert.True(dani.On(() => !seenByDani.carDamaged && !seenByDani.exploded && seenByDani.carResistance == seenByDani.defaultCarResistance));
        // All also passes on an empty list, so the passenger count is checked beside it.
        Assert.True(dani.On(() => seenByDani.passengerOnCar.All(p => !p!.activeSelf) && seenByDani.passageiros == 0));
        Assert.Equal(0, dani.On(() => seenByDani.GetComponent<SirenController>()!.giroCount));
    }
}
