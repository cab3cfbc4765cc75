/*
 * Drives whole matches through the menus on a Table, whose lockstep frames make each wait move
 * every player on. The first test covers a password room, the side choice, the spawn places, and
 * one player leaving and returning. The second covers an open ranked room with three players. Both
 * rest on one balance rule: a side with more players than the other is closed, and equal sides are
 * both open. Results are read on each device separately, so they also show that state has spread.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Scenarios.Harness;

namespace Patrulha.Scenarios;

/// <summary>Players go from the name screen to the city through the menus, as they would with mouse and keyboard.</summary>
public class MatchRoadScenarios
{
    [Fact]
    public void Two_players_meet_in_a_locked_casual_room_and_stand_on_opposite_sides_with_their_cars()
    {
        using var table = new Table("Ana", "Beto");
        var (ana, beto) = (table["Ana"], table["Beto"]);

        ana.EnterName();
        beto.EnterName();
        ana.ChooseMode("CASUAL");
        ana.Driver.ExpectActive(Seat.Lobby + "CreateRoom", false);
        ana.CreateRoom("zona sul", password: "segredo");

        beto.ChooseMode("CASUAL");
        // The label must match exactly, and the list shows "zona sul" in capitals. The returned
        // path is what gets clicked.
        string entry = beto.WaitForRoom("ZONA SUL");
        beto.Driver.Click(entry);
        beto.Driver.ExpectActive(Seat.Lobby + "Password", true);
        beto.Driver.ExpectText(Seat.Lobby + "Password/Sala", "ZONA SUL");
        beto.Driver.Type(Seat.Lobby + "Password/Senha", "errada");
        beto.Driver.Click(Seat.Lobby + "Password/Entrar");
        beto.Driver.WaitUntilText(Seat.Lobby + "Password/Senha/Mensagem", "Senha Incorreta");
        // The refusal must leave Beto outside the room, not merely show a message.
        Assert.False(beto.On(() => Network.InRoom));
        // The message has to vanish by itself within 2 seconds, before the second attempt starts.
        beto.Driver.WaitUntilText(Seat.Lobby + "Password/Senha/Mensagem", "", timeout: 2f);
        beto.Driver.Type(Seat.Lobby + "Password/Senha", "segredo");
        beto.Driver.Click(Seat.Lobby + "Password/Entrar");
        beto.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);

        ana.Driver.Click(Seat.Sides + "Policia");
        // Thirty frames give Ana's choice time to close the side on Beto's screen.
        beto.Driver.WaitSeconds(0.6f);
        Assert.False(beto.SideOpen("Policia"));
        beto.Driver.ExpectActive(Seat.Sides + "Policia/Lotado", true);
        // The driver refuses a button that is not interactable, so the exception is the expected
        // result.
        Assert.Throws<AutomationException>(() => beto.Driver.Click(Seat.Sides + "Policia"));
        beto.Driver.Click(Seat.Sides + "Ladrao");
        table.RunSeconds(2.5f);

        foreach (var seat in new[] { ana, beto })
        {
            seat.Driver.ExpectActive("Menu/MainPanel", false);
            seat.Driver.ExpectActive(Seat.Sides.TrimEnd('/'), false);
            // Two players but one car of each kind: police cars are renamed after their creator,
            // while the thief's keeps its clone name.
            Assert.Equal(2, seat.Players().Count);
            Assert.Single(seat.PoliceCars());
            Assert.Single(seat.Named("Common_Car(Clone)"));
        }

        // Each stands at a point of their own side, with their car beside them.
        var policeSpawn = ana.On(() => ana.Controller.spawnPositions[0]!.position);
        var thievesSpawn = ana.On(() => ana.Controller.spawnPositions[1]!.position);
        var anaAt = ana.On(() => ana.MyPlayer!.transform.position);
        var betoAt = beto.On(() => beto.MyPlayer!.transform.position);
        // Index 0 of the spawn positions is the police side and index 1 the thieves'. Comparing
        // the two distances accepts any point nearer to the player's own side, whichever was
        // drawn.
        Assert.True(Vector3.Distance(anaAt, policeSpawn) < Vector3.Distance(anaAt, thievesSpawn));
        Assert.True(Vector3.Distance(betoAt, thievesSpawn) < Vector3.Distance(betoAt, policeSpawn));
        // Each player and car pair is measured on its owner's device.
        AssertBeside(anaAt, ana.On(() => ana.PoliceCars()[0].transform.position));
        AssertBeside(betoAt, beto.On(() => beto.Named("Common_Car(Clone)")[0].transform.position));
        // What each device shows of the other follows the owner's place.
        Assert.Contains(beto.Players(), p => Vector3.Distance(beto.On(() => p.transform.position), anaAt) < 0.01f);

        // Ana leaves: she is back at the start screen, and Beto's device drops her objects and tells him.
        ana.On(() => { ana.Controller.ReiniciandoGame(); return 0; });
        table.RunSeconds(0.5f);
        ana.Driver.ExpectActive("Menu/MainPanel/TelaInicial", true);
        ana.Driver.ExpectActive("Menu/MainPanel", true);
        Assert.False(ana.On(() => Network.IsConnected));
        beto.Driver.WaitUntilText("AvisoEntradaSaida/Aviso/Info", "Ana saiu do jogo");
        Assert.Single(beto.Players());
        Assert.Empty(beto.PoliceCars());

        // She comes back under her stored name: the room is still there, the thieves' side is now the fuller one.
        ana.Driver.Click("Menu/MainPanel/TelaInicial/Jogar");
        // The wardrobe follows at once this time, so EnterName cannot be used: it expects the name
        // screen after the first click.
        ana.Driver.ExpectActive("Menu/TelaSkins", true);
        ana.Driver.Click("Menu/TelaSkins/Jogar");
        ana.Driver.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);
        ana.ChooseMode("CASUAL");
        ana.Driver.Click(ana.WaitForRoom("ZONA SUL"));
        ana.Driver.Type(Seat.Lobby + "Password/Senha", "segredo");
        ana.Driver.Click(Seat.Lobby + "Password/Entrar");
        ana.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        ana.Driver.WaitSeconds(0.6f);
        // Beto is alone in the room as a thief, so the count is 0 to 1 and only the police side is
        // left for Ana.
        Assert.False(ana.SideOpen("Ladrao"));
        ana.Driver.Click(Seat.Sides + "Policia");
        table.RunSeconds(2.5f);
        foreach (var seat in new[] { ana, beto })
        {
            // The same counts as before she left; leftovers from her first visit would give a
            // third player or a second police car.
            Assert.Equal(2, seat.Players().Count);
            Assert.Single(seat.PoliceCars());
            Assert.Single(seat.Named("Common_Car(Clone)"));
        }
    }

    /// <summary>The car stands at the spawn offset from its owner, on the ground.</summary>
    private static void AssertBeside(Vector3 player, Vector3 car)
    {
        // X and Z are relative to the player with 0.1 of play each way, so an offset of 3 would
        // accept 2.9 to 3.1. Height is the car's own world height, which ties the check to streets
        // near zero.
        var d = car - player;
        Assert.InRange(d.X, GameController.CarOffset.X - 0.1f, GameController.CarOffset.X + 0.1f);
        Assert.InRange(d.Z, GameController.CarOffset.Z - 0.1f, GameController.CarOffset.Z + 0.1f);
        Assert.InRange(car.Y, -0.5f, 1.01f);
    }

    /// <summary>
    /// The sides go from 1-0, with police closed, to 1-1, with both open, and end at 2-1.
    /// </summary>
    [Fact]
    public void Three_players_share_an_open_ranked_room_and_the_sides_stay_balanced()
    {
        using var table = new Table("Ana", "Beto", "Caio");
        var (ana, beto, caio) = (table["Ana"], table["Beto"], table["Caio"]);
        foreach (var s in table.Seats) s.EnterName();

        ana.ChooseMode("RANQUEADO");
        ana.CreateRoom("");                                   // no name typed: "Sala do Ana"
        ana.Driver.Click(Seat.Sides + "Policia");

        caio.ChooseMode("CASUAL");                             // another mode never lists the room
        beto.ChooseMode("RANQUEADO");
        string entry = beto.WaitForRoom("Sala do Ana");
        beto.Driver.ExpectText(entry + "/Jogadores", "1/4");
        // Ten more frames give the room a chance to turn up wrongly in Caio's list, so the zero
        // below means something.
        table.RunSeconds(0.2f);
        Assert.Equal(0, caio.On(() => caio.Controller.contentRoomList!.childCount));

        beto.Driver.Click(entry);                              // open room: no password asked
        beto.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        beto.Driver.WaitSeconds(0.6f);
        Assert.False(beto.SideOpen("Policia"));
        Assert.True(beto.SideOpen("Ladrao"));
        beto.Driver.Click(Seat.Sides + "Ladrao");

        // ChooseMode clicks on the mode screen, so Caio has to go back there first.
        caio.Driver.Click(Seat.RoomList + "Voltar");
        caio.ChooseMode("RANQUEADO");
        string seen = caio.WaitForRoom("Sala do Ana");
        // The entry must count Beto's arrival before Caio joins.
        caio.Driver.WaitUntilText(seen + "/Jogadores", "2/4");
        caio.Driver.Click(seen);
        caio.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        caio.Driver.WaitSeconds(0.6f);
        Assert.True(caio.SideOpen("Policia") && caio.SideOpen("Ladrao"));
        caio.Driver.Click(Seat.Sides + "Policia");
        table.RunSeconds(2.5f);

        foreach (var s in table.Seats)
        {
            Assert.Equal(3, s.Players().Count);
            // Ana and Caio each bring a police car, and Beto brings the common one.
            Assert.Equal(2, s.PoliceCars().Count);
            Assert.Single(s.Named("Common_Car(Clone)"));
        }
        // On enters Caio's world first, so the static Network answers for him. The property value
        // is an object, hence the cast.
        Assert.Equal(TeamName.Policia, caio.On(() => (string)Network.LocalPlayer.CustomProperties["PlayerTeam"]!));
    }
}
