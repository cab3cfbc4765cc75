using Patrulha.Engine;
using Patrulha.Game;
using Patrulha.Platform.Backend;
using Patrulha.Platform.Multiplayer;
using Patrulha.Scenarios.Harness;

namespace Patrulha.Scenarios;

/// <summary>
/// Two games on one machine, real sockets: the second joins the room server inside the first and, told by that server
/// where the first game's backend listens, uses that backend too, so both see one season table; unless its own
/// backend.json names a backend.
/// </summary>
public class SharedBackendScenarios
{
    public static TheoryData<string, bool> Rows => new()
    {
        // the second game's backend.json ("" for none), whether it ends up on the first game's backend
        { "", true },
        { """{ "Address": "http://127.0.0.1:9/" }""", false },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public async Task A_game_that_joins_another_games_room_server_uses_that_games_backend_unless_its_settings_name_one(string backendJson, bool shared)
    {
        using var games = new PacedWorlds("shared", Table.FrameTime);
        try
        {
            var first = games.NewWorld("first", """{ "Address": "", "Port": 0 }""");
            File.WriteAllText(Path.Combine(first.DataDirectory, BackendSettings.FileName), """{ "Address": "", "Port": 0 }""");
            var ana = games.StartGame(first, "Ana", 10f);
            Uri? firstBackend = null;
            Assert.True(games.RunUntil(() => (firstBackend = BackendSystem.Find(first)?.EmbeddedAddress) is not null), "the first game's backend started");
            int port;
            using (first.Enter()) port = Network.EmbeddedServerPort;

            var second = games.NewWorld("second", $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}");
            File.WriteAllText(Path.Combine(second.DataDirectory, BackendSettings.FileName),
                backendJson.Length > 0 ? backendJson : """{ "Address": "", "Port": 0 }""");
            var beto = games.StartGame(second, "Beto", 10f);

            var backend = BackendSystem.Of(second);
            if (shared)
            {
                Assert.Equal(firstBackend, backend.Address);
                // The repeating login signs the second game in there within its 5 s.
                Assert.True(games.RunUntil(() => backend.IsLoggedIn, 400), "the second game logged in on the first game's backend");
                Assert.Equal(firstBackend, backend.Address);
            }
            else Assert.Equal(new Uri("http://127.0.0.1:9/"), backend.Address);
        }
        finally
        {
            // The rooms and room servers go with the games.
            foreach (var w in Enumerable.Reverse(games.Worlds)) if (BackendSystem.Find(w) is { } b) await b.StopAsync();
        }
    }
}
