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
        Debug.WriteToConsole = false;
        using var folder = new TempFolder("shared");
        string root = folder.Path;
        var first = new World { DataDirectory = Path.Combine(root, "first") };
        var second = new World { DataDirectory = Path.Combine(root, "second") };
        var worlds = new List<World> { first };
        void Frame()
        {
            foreach (var w in worlds) { w.Input.BeginFrame(); w.Step(Table.FrameTime); }
            Thread.Sleep(2); // lets the server threads and the sockets move
        }
        bool RunUntil(Func<bool> done, int frames = 600)
        {
            for (int i = 0; i < frames; i++) { if (done()) return true; Frame(); }
            return done();
        }
        try
        {
            Directory.CreateDirectory(first.DataDirectory);
            File.WriteAllText(Path.Combine(first.DataDirectory, MultiplayerSettings.FileName), """{ "Address": "", "Port": 0 }""");
            File.WriteAllText(Path.Combine(first.DataDirectory, BackendSettings.FileName), """{ "Address": "", "Port": 0 }""");
            GameBootstrap.Configure(first);
            first.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
            var ana = new AutomationDriver(first, Frame) { DefaultTimeout = 10f };
            ana.Click("Menu/MainPanel/TelaInicial/Jogar");
            ana.Type("Menu/MainPanel/TelaNome/UserName", "Ana");
            ana.Click("Menu/MainPanel/TelaNome/Confirmar");
            ana.Click("Menu/TelaSkins/Jogar");
            ana.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);
            Uri? firstBackend = null;
            Assert.True(RunUntil(() => (firstBackend = BackendSystem.Find(first)?.EmbeddedAddress) is not null), "the first game's backend started");
            int port;
            using (first.Enter()) port = Network.EmbeddedServerPort;

            Directory.CreateDirectory(second.DataDirectory);
            File.WriteAllText(Path.Combine(second.DataDirectory, MultiplayerSettings.FileName), $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}");
            File.WriteAllText(Path.Combine(second.DataDirectory, BackendSettings.FileName),
                backendJson.Length > 0 ? backendJson : """{ "Address": "", "Port": 0 }""");
            GameBootstrap.Configure(second);
            second.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
            worlds.Add(second);
            var beto = new AutomationDriver(second, Frame) { DefaultTimeout = 10f };
            beto.Click("Menu/MainPanel/TelaInicial/Jogar");
            beto.Type("Menu/MainPanel/TelaNome/UserName", "Beto");
            beto.Click("Menu/MainPanel/TelaNome/Confirmar");
            beto.Click("Menu/TelaSkins/Jogar");
            beto.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);

            var backend = BackendSystem.Of(second);
            if (shared)
            {
                Assert.Equal(firstBackend, backend.Address);
                // The repeating login signs the second game in there within its 5 s.
                Assert.True(RunUntil(() => backend.IsLoggedIn, 400), "the second game logged in on the first game's backend");
                Assert.Equal(firstBackend, backend.Address);
            }
            else Assert.Equal(new Uri("http://127.0.0.1:9/"), backend.Address);
        }
        finally
        {
            foreach (var w in new[] { second, first })
                using (w.Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
            foreach (var w in new[] { second, first }) if (BackendSystem.Find(w) is { } b) await b.StopAsync();
        }
    }
}
