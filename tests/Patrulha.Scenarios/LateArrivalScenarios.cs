/*
 * Seats the second player only after the first has made a room and entered the match, so the list
 * must show a room older than the newcomer's connection.
 */
using Patrulha.Scenarios.Harness;

namespace Patrulha.Scenarios;

public class LateArrivalScenarios
{
    [Fact]
    public void A_player_who_starts_the_game_after_the_room_was_made_finds_it_in_the_list()
    {
        using var table = new Table("Ana");
        var ana = table["Ana"];
        ana.EnterName();
        ana.ChooseMode("CASUAL");
        ana.CreateRoom("casa");
        ana.Driver.Click(Seat.Sides + "Policia");
        table.RunSeconds(2.5f);

        var beto = table.Sit("Beto");
        beto.EnterName();
        beto.ChooseMode("CASUAL");
        beto.Driver.Click(beto.WaitForRoom("CASA"));
        beto.Driver.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        beto.Driver.WaitSeconds(0.6f);
        // With one police player and no thieves, the police side is closed to Beto.
        Assert.False(beto.SideOpen("Policia"));
        beto.Driver.Click(Seat.Sides + "Ladrao");
        table.RunSeconds(2.5f);
        Assert.Equal(2, beto.Players().Count);
        // Only Ana's car carries the police name; Beto's does not.
        Assert.Single(beto.PoliceCars());
    }
}
