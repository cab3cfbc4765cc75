/*
 * Checks who gets the wheel of a car, which controls each occupant is shown, and that the devices
 * agree on the seating. Players board through CarRig.Enter or, when two must press together, stand
 * at the door with CarRig.StandAt and call EnterVTR directly. A seat is settled over the network,
 * so the tests run the worlds on before they read each client's own copy of the car.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Vehicle;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Tests.Vehicles;

public class SeatTests
{
    [Fact]
    public void The_first_in_drives_the_next_ride_along_and_every_device_sees_who_sits_where()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Policia, TeamName.Ladrao]);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        var car = ana.CarOf("Ana");
        g.Enter(ana, car);
        g.RunSeconds(0.5f);

        // Driving takes three things together: the driver flag, ownership of the car's network
        // view, and a controller that accepts input.
        Assert.True(ana.On(() => car.isDriver && car.pview!.IsMine && car.Controller!.canControl));
        Assert.True(ana.Shown("CarCanvas") && ana.Shown("CarCanvas/Sirene") && !ana.Shown("CarCanvas/Buzina"));
        Assert.True(ana.Shown("CarCamera"));
        Assert.False(ana.On(() => ana.GC.playerCanvas!.GetComponent<Canvas>()!.enabled));

        // Beto acts on his device's copy of the car; Ana's belongs to another world.
        var bCar = beto.CarOf("Ana");
        g.Enter(beto, bCar);
        g.RunSeconds(0.5f);
        Assert.False(beto.On(() => bCar.isDriver));
        Assert.True(beto.Shown("CarCanvasPassageiro") && !beto.Shown("CarCanvas"));

        foreach (var c in g.Clients)
        {
            var seen = c.CarOf("Ana");
            Assert.Equal(["Ana", "Beto"], c.Seated(seen));
            Assert.Equal(2, c.On(() => seen.passageiros));
        }
        // The seated figures show a moment after their places are taken.
        var figure = caio.On(() => caio.CarOf("Ana").passengerOnCar[0]!.transform.GetChild(CarLayout.PlaceView).GetChild(CarLayout.Figure).gameObject);
        Assert.True(caio.On(() => figure.activeSelf));

        // The passenger leaves: at the police car's door exit, the count one lower everywhere.
        g.Leave(beto);
        g.RunSeconds(0.3f);
        var exit = beto.On(() => bCar.transform.GetChild(CarLayout.Models).GetChild(CarLayout.ExitPoint).position);
        Assert.True(System.Numerics.Vector3.Distance(exit, beto.On(() => beto.GC.myPlayer!.transform.GetChild(PlayerLayout.Character).position)) < 0.3f);
        Assert.False(beto.Shown("CarCamera"));
        foreach (var c in g.Clients) Assert.Equal(["Ana"], c.Seated(c.CarOf("Ana")));

        // A second leave does nothing: no teleport, no place freed.
        var before = beto.On(() => beto.GC.myPlayer!.transform.GetChild(PlayerLayout.Character).position);
        g.Leave(beto);
        Assert.Equal(before, beto.On(() => beto.GC.myPlayer!.transform.GetChild(PlayerLayout.Character).position));
        foreach (var c in g.Clients) Assert.Equal(["Ana"], c.Seated(c.CarOf("Ana")));
    }

    [Fact]
    public void Two_players_taking_an_empty_car_at_once_get_one_driver_by_the_servers_order()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Ladrao, TeamName.Policia]);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        // Both stand at Caio's car and press in the same frame.
        var aCar = ana.CarOf("Caio");
        var bCar = beto.CarOf("Caio");
        // StandAt only places the player, whereas Enter would also press and run frames, seating
        // Ana before Beto could try. Their client indexes 0 and 1 give offsets of -0.8 and -0.4,
        // so they do not stand on the same spot.
        g.StandAt(ana, aCar, false);
        g.StandAt(beto, bCar, false);
        g.RunFrames(2);
        // No frame runs between the two calls, so neither device can know of the other's press
        // when it sends its own.
        ana.On(() => ana.Detector().EnterVTR(false));
        beto.On(() => beto.Detector().EnterVTR(false));
        g.RunSeconds(1f);

        // Each device reports on its own player, so a sum of 2 would mean that both believe they
        // drive, and 0 that neither does.
        int drivers = (ana.On(() => aCar.isDriver) ? 1 : 0) + (beto.On(() => bCar.isDriver) ? 1 : 0);
        Assert.Equal(1, drivers);
        Assert.Equal(1, new[] { ana.On(() => aCar.Controller!.canControl), beto.On(() => bCar.Controller!.canControl) }.Count(x => x));
        // Either player may have come first, so the names are sorted before comparing.
        foreach (var c in g.Clients) Assert.Equal(["Ana", "Beto"], c.Seated(c.CarOf("Caio")).Order());
        // The one who lost the wheel rides with the passenger's controls.
        var passenger = ana.On(() => aCar.isDriver) ? beto : ana;
        Assert.True(passenger.Shown("CarCanvasPassageiro") && !passenger.Shown("CarCanvas"));
    }
}
