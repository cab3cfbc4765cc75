/*
 * Checks what the in-match scoreboard writes in its rows, using two or three clients in one room.
 * Each test brings the clients into the room, changes something on one or more of them, calls
 * UpdatePanel to redraw, and reads the result through Row. Values from other players travel
 * through the service, so tests that depend on them let the worlds run before redrawing.
 */
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Hud;

public class ScoreboardTests
{
    private const string Rows = Play.Hud + "EmJogo/Placar/Linhas/Linha";

    /// <summary>
    /// The nickname is the text of the row object itself, while kills and deaths are texts on its
    /// children. Unused rows therefore read as three empty strings.
    /// </summary>
    private static (string nick, string kills, string deaths) Row(Client c, int i)
        => (c.Text(Rows + i), c.Text(Rows + i + "/Kills"), c.Text(Rows + i + "/Mortes"));

    [Fact]
    public void A_room_of_three_fills_three_rows_in_the_service_order_and_empties_the_rest()
    {
        using var g = Play.Worlds(3);
        g.IntoMatch(Road.Ranked, ["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Ladrao, TeamName.Policia]);
        // The last client to join is the one inspected, so an order that put the local player
        // first would show Caio in row 0 and fail.
        var c = g[2];
        c.On(() =>
        {
            // Stale text from an earlier build is cleared.
            for (int i = 0; i < GameController.ScoreboardRows; i++) c.Label(Rows + i).text = "velho";
            c.GC.UpdatePanel();
        });
        Assert.Equal(("Ana", "0", "0"), Row(c, 0));
        Assert.Equal(("Beto", "0", "0"), Row(c, 1));
        Assert.Equal(("Caio", "0", "0"), Row(c, 2));
        for (int i = 3; i < GameController.ScoreboardRows; i++) Assert.Equal(("", "", ""), Row(c, i));
    }

    [Fact]
    public void A_player_without_a_side_shows_the_nickname_alone_and_one_log_line()
    {
        using var g = Play.Worlds(2);
        // The null leaves Beto in the room without clicking a side, so the other client sees a
        // player who has none.
        g.IntoMatch(Road.Casual, ["Ana", "Beto"], [TeamName.Policia, null]);
        var a = g[0];
        // Lines logged while joining are dropped, so the single match expected below can only come
        // from this one redraw.
        lock (a.Log) a.Log.Clear();
        a.On(() => a.GC.UpdatePanel());
        Assert.Equal(("Ana", "0", "0"), Row(a, 0));
        Assert.Equal(("Beto", "", ""), Row(a, 1));
        Assert.Single(a.Log, l => l == "Erro ao mostrar Informações do Player: Beto");
        Assert.DoesNotContain(a.Log, l => l.Contains("Informações do Player: Ana", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Road.Ranked)]
    [InlineData(Road.Casual)]
    public void Each_device_publishes_its_match_totals_so_every_scoreboard_shows_them(string mode)
    {
        using var g = Play.Worlds(3);
        g.IntoMatch(mode, ["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Ladrao, TeamName.Ladrao]);
        // Ana kills Beto twice and Caio once, Caio kills Ana: each device counts what concerns its own player.
        var (a, b, x) = (g[0], g[1], g[2]);
        // Assigning adds to the total instead of replacing it: three assignments of 1 show as 3
        // kills on the board.
        a.On(() => { a.GC.KillsRegistered = 1; a.GC.KillsRegistered = 1; a.GC.KillsRegistered = 1; a.GC.DeathsRegistered = 1; });
        b.On(() => { b.GC.DeathsRegistered = 1; b.GC.DeathsRegistered = 1; });
        x.On(() => { x.GC.DeathsRegistered = 1; x.GC.KillsRegistered = 1; });
        // Gives the published totals time to reach the other clients before each one redraws.
        g.RunSeconds(0.5f);
        foreach (var c in g.Clients)
        {
            c.On(() => c.GC.UpdatePanel());
            Assert.Equal(("Ana", "3", "1"), Row(c, 0));
            Assert.Equal(("Beto", "0", "2"), Row(c, 1));
            Assert.Equal(("Caio", "1", "1"), Row(c, 2));
        }
        // A restarted scene starts the match totals again; the published table is the one the side choice wrote.
        Assert.Equal(3, a.GC._myCustomProperties["Kills"]);
    }

    [Fact]
    public void Nicknames_from_other_devices_are_shown_as_plain_short_text()
    {
        using var g = Play.Worlds(2);
        // The name has 50 characters: a line break, a right-to-left override and a bell among 47
        // plain ones. Removing those three leaves "Badname" and forty x, which must still respect
        // the length limit.
        string sent = "Bad\n\u202Ename\u0007" + new string('x', 40);
        var (a, b) = (g[0], g[1]);
        g.Connect(a, "Ana");
        g.Connect(b, "Beto");
        // Another build of the game could send any name: this one goes to the service as it is.
        b.On(() => Patrulha.Platform.Multiplayer.Network.NickName = sent);
        g.Mode(a, Road.Casual);
        g.CreateRoom(a, "sala");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("SALA") is not null);
        b.ClickEntry("SALA");
        g.RunUntil(() => a.On(() => Patrulha.Platform.Multiplayer.Network.PlayerList.Count) == 2);
        a.On(() => a.GC.UpdatePanel());
        string shown = Row(a, 1).nick;
        // The first assert ties the row to PlayerText.Nick; the ones after it check the text
        // itself, so a fault in that method would not go unnoticed.
        Assert.Equal(PlayerText.Nick(sent), shown);
        Assert.StartsWith("Badname", shown);
        Assert.True(shown.Length <= PlayerText.MaxNickName);
        Assert.DoesNotContain(shown, ch => char.IsControl(ch) || ch == '\u202E');
    }
}
