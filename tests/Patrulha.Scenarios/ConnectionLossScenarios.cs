/*
 * Runs the dedicated server as a child process and two games inside the test, joined over loopback
 * sockets. StartServer launches it and returns once its output has named the port, which both
 * games then need for their settings. With both players in the match, the test sends a termination
 * signal and expects each game to return to the start screen with the connection-lost message. The
 * server must then exit by itself with code 0.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Patrulha.Engine;
using Patrulha.Game;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Scenarios.Harness;

namespace Patrulha.Scenarios;

/// <summary>The dedicated server as an operator runs it, stopped the way a service manager stops it, under two players.</summary>
public partial class ConnectionLossScenarios
{
    [Fact]
    public void Stopping_the_dedicated_server_brings_both_players_to_the_start_screen_with_the_message()
    {
        using var games = new PacedWorlds("serverstop", Table.FrameTime);
        string root = games.Data.Path;
        using var server = StartServer(root, out int port);
        try
        {
            // Ends at the room list of the casual mode. The 15 seconds become the default timeout
            // of each later wait by this driver.
            AutomationDriver Player(string nick)
            {
                var d = games.StartGame(games.NewWorld(nick, $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}"), nick, 15f);
                d.Click("Menu/MainPanel/TelaGameMode/Modo_CASUAL");
                return d;
            }
            var ana = Player("Ana");
            ana.Click(Seat.RoomList + "CriarSala");
            ana.Type(Seat.Lobby + "CreateRoom/NomeSala", "casa");
            ana.Click(Seat.Lobby + "CreateRoom/Criar");
            ana.WaitUntilActive(Seat.Sides.TrimEnd('/'), true);
            ana.Click(Seat.Sides + "Policia");
            var beto = Player("Beto");
            // The list entry's object name is built from mode, game version and the room name in
            // capitals, so "casa" is found as "CASA".
            string entry = Seat.RoomList + "Salas/Viewport/Content/CASUAL_PVP" + GameBootstrap.Version + "CASA";
            beto.WaitUntilActive(entry, true);
            beto.Click(entry);
            // Waiting for the full mark proves that Ana's choice has reached Beto before he picks
            // a side.
            beto.WaitUntilActive(Seat.Sides + "Policia/Lotado", true);
            beto.Click(Seat.Sides + "Ladrao");
            foreach (var d in new[] { ana, beto }) d.WaitUntilActive("Menu/MainPanel", false);

            // Process.Kill would end the server at once with no chance to say goodbye, so the
            // system's kill command sends TERM instead. The using only releases the handle of that
            // command.
            using (Process.Start("kill", ["-TERM", server.Id.ToString()])!) { }
            var stopped = Stopwatch.StartNew();
            foreach (var d in new[] { ana, beto })
            {
                // These waits may last 15 seconds, longer than the silence timeout, so they cannot
                // tell the two causes apart; the elapsed time checked after the loop does.
                d.WaitUntilActive("Menu/MainPanel/TelaInicial", true);
                d.WaitUntilActive("Menu/PopUp", true);
                d.ExpectText("Menu/PopUp/Mensagem", GameController.ConnectionLostMessage);
            }
            // Told by the server as it went, not found out by the ten-second silence.
            Assert.True(stopped.Elapsed < TimeSpan.FromSeconds(8), $"took {stopped.Elapsed}");
            // ExitCode throws while the process is still running, so the exit is awaited first.
            Assert.True(server.WaitForExit(15_000), "the server did not stop");
            // A process ended by an unhandled TERM would report 143 (128 + 15) here.
            Assert.Equal(0, server.ExitCode);
        }
        finally
        {
            // Disposing a Process does not stop it, so a test that fails early must kill the
            // server itself.
            if (!server.HasExited) server.Kill(entireProcessTree: true);
        }
    }

    private static Process StartServer(string root, out int port)
    {
        string dll = typeof(Patrulha.Server.Program).Assembly.Location;
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 lets the system choose free ports, which is why the real one has to be read from
        // the output.
        foreach (var a in new[] { dll, "--room-config", Path.Combine(root, "room-server.json"), "--room-address", "127.0.0.1",
                     "--room-port", "0", "--backend-port", "0", "--backend-db", Path.Combine(root, "backend.db") })
            start.ArgumentList.Add(a);
        var p = Process.Start(start)!;
        var portSeen = new TaskCompletionSource<int>();
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && Listening().Match(line) is { Success: true } m) portSeen.TrySetResult(int.Parse(m.Groups[1].Value));
        };
        // Errors are read and dropped, since a redirected pipe that nobody empties can fill up and
        // block the server.
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!portSeen.Task.Wait(TimeSpan.FromSeconds(30)))
        {
            // The caller has no process to clean up when this method throws, so it is killed here.
            p.Kill(entireProcessTree: true);
            throw new InvalidOperationException("the dedicated server did not start listening");
        }
        port = portSeen.Task.Result;
        return p;
    }

    [GeneratedRegex(@"room server listening on udp [0-9.]+:(\d+)")]
    private static partial Regex Listening();
}
