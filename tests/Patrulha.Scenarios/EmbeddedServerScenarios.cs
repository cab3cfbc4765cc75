using Patrulha.Engine;
using Patrulha.Game;
using Patrulha.Platform.Multiplayer;
using Patrulha.Scenarios.Harness;

namespace Patrulha.Scenarios;

/// <summary>
/// The game as shipped: no server configured, so the first player's game starts a room server inside itself on
/// loopback UDP, and a second game on the same machine joins it at that port. Real sockets, so frames are paced lightly.
/// </summary>
public class EmbeddedServerScenarios
{
    [Fact]
    public void A_second_game_on_the_machine_joins_the_room_server_inside_the_first()
    {
        using var games = new PacedWorlds("embedded", Table.FrameTime);
        // Any free port: a game already running on this machine must not be the one this test meets.
        var first = games.NewWorld("first", """{ "Address": "", "Port": 0 }""");
        var ana = games.StartGame(first, "Ana", 10f);
        int port;
        using (first.Enter()) port = Network.EmbeddedServerPort;
        Assert.True(port > 0);

        var second = games.NewWorld("second", $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}");
        var beto = games.StartGame(second, "Beto", 10f);
        using (second.Enter()) Assert.Equal(0, Network.EmbeddedServerPort);

        ana.Click("Menu/MainPanel/TelaGameMode/Modo_CASUAL");
        ana.Click(Seat.RoomList + "CriarSala");
        ana.Type(Seat.Lobby + "CreateRoom/NomeSala", "casa");
        ana.Click(Seat.Lobby + "CreateRoom/Criar");
        ana.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        ana.Click(Seat.Sides + "Policia");

        beto.Click("Menu/MainPanel/TelaGameMode/Modo_CASUAL");
        string entry = Seat.RoomList + "Salas/Viewport/Content/CASUAL_PVP" + GameBootstrap.Version + "CASA";
        beto.WaitUntilActive(entry, true);
        beto.Click(entry);
        beto.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
        beto.WaitUntilActive(Seat.Sides + "Policia/Lotado", true);
        beto.Click(Seat.Sides + "Ladrao");

        foreach (var (w, d) in new[] { (first, ana), (second, beto) })
        {
            bool all = false;
            for (int i = 0; i < 400 && !all; i++)
            {
                using (w.Enter())
                    all = w.FindObjectsOfType<Patrulha.Game.Players.InitializingPlayerInstance>(true).Count() == 2
                          && w.AllObjects(true).Any(o => o.name == "VTR_Car_Ana")
                          && w.AllObjects(true).Any(o => o.name == "Common_Car(Clone)");
                if (!all) games.Frame();
            }
            Assert.True(all, "both players and both cars on every device");
            d.ExpectActive("Menu/MainPanel", false);
        }
    }
}
