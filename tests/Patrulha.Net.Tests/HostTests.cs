/*
 * Covers the dedicated server around the room server: its settings, its start and stop, and the
 * backend address it hands to clients. Settings come from a JSON file, with command-line flags
 * laid over them, and are then turned into the room server's options. The host tests listen on a
 * free loopback port and connect a real UDP client, so they wait in real time. The server's log
 * lines are part of what is checked, and one test even learns the port from them.
 */
using System.Diagnostics;
using Patrulha.Net.Client;
using Patrulha.Server;

namespace Patrulha.Net.Tests;

[Collection("loopback")]
public class HostTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test and disposes it afterwards, so no
    /// test sees the settings file of another.
    /// </summary>
    readonly TempFolder folder = new("host");
    // Not made yet: the first run is the one that makes it.
    string dir => folder.Sub("data");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void Settings_FileIsCreatedWithDefaults_ThenFlagsOverride()
    {
        string file = Path.Combine(dir, "room-server.json");
        // The --backend-port flag is not one of the room server's and is passed over, whereas an
        // unknown flag that begins with --room- is refused, as BadFlags shows.
        var s = RoomServerSettings.FromArgs(["--room-config", file, "--room-port", "6000", "--room-address", "127.0.0.1", "--backend-port", "80"]);
        Assert.True(File.Exists(file));
        Assert.Equal((6000, "127.0.0.1", 1000), (s.Port, s.Address, s.MaxConnections));

        File.WriteAllText(file, """{ "Port": 7000, "AppVersion": "1.2.3", "MaxRooms": 10 }""");
        // Three values come from the file and the 8 from the flag, which shows that a flag changes
        // only the setting it names.
        var t = RoomServerSettings.FromArgs(["--room-config", file, "--room-max-players", "8"]);
        Assert.Equal((7000, "1.2.3", 10, 8), (t.Port, t.AppVersion, t.MaxRooms, t.MaxPlayersPerRoom));
        Assert.Equal("1.2.3", t.ToOptions(null).AppVersion);

        // The flags are laid over the settings read from the file above, without writing to it.
        var admission = t.WithFlags(["--room-max-per-address", "3", "--room-password-tries", "2", "--room-password-tries-per-room", "7"]).ToOptions(null);
        Assert.Equal((3, 2, 7), (admission.MaxConnectionsPerAddress, admission.PasswordTriesPerConnection, admission.PasswordTriesPerRoom));
        // The dedicated server's defaults are the room server's own, every limit of them.
        Assert.Equal(new Patrulha.Net.Server.RoomServerOptions(), new RoomServerSettings().ToOptions(null));
        // A dedicated server admits as the embedded one does unless told otherwise.
        var (dedicated, embedded) = (new RoomServerSettings().ToOptions(null), new Patrulha.Net.Server.RoomServerOptions());
        Assert.Equal((embedded.MaxConnectionsPerAddress, embedded.PasswordTriesPerConnection, embedded.PasswordTriesPerRoom),
            (dedicated.MaxConnectionsPerAddress, dedicated.PasswordTriesPerConnection, dedicated.PasswordTriesPerRoom));
        Assert.Equal((embedded.MaxBufferedBytesPerRoom, embedded.MaxBufferedBytesPerPlayer), (dedicated.MaxBufferedBytesPerRoom, dedicated.MaxBufferedBytesPerPlayer));
        var buffer = t.WithFlags(["--room-max-buffered-bytes", "65536", "--room-max-buffered-bytes-per-player", "4096"]).ToOptions(null);
        Assert.Equal((65536L, 4096L), (buffer.MaxBufferedBytesPerRoom, buffer.MaxBufferedBytesPerPlayer));
        Assert.Equal(embedded.StreamTickRate, dedicated.StreamTickRate);
        Assert.Equal(30, t.WithFlags(["--room-stream-tick-rate", "30"]).ToOptions(null).StreamTickRate);
    }

    public static TheoryData<string, string, string> Backends => new()
    {
        // where the backend listens, the host announced ("" the room server's own address), the log's words
        { "http://127.0.0.1:7780/", "127.0.0.1", "127.0.0.1:7780" },
        { "http://0.0.0.0:7781/", "", "this server's address:7781" },
        { "http://10.1.2.3:7782/", "10.1.2.3", "10.1.2.3:7782" },
    };

    [Theory]
    [MemberData(nameof(Backends))]
    public void The_dedicated_server_announces_its_backend_to_the_clients_it_welcomes(string backend, string host, string said)
    {
        var lines = new List<string>();
        // Port 0 lets the system pick a free port, which the client below reads from server.Port.
        using var server = RoomServerHost.Start(new RoomServerSettings { Address = "127.0.0.1", Port = 0 }, lines.Add);
        // Has to come before the client connects, since the client learns the backend when it is
        // welcomed.
        server.AnnounceBackend(new Uri(backend), lines.Add);
        Assert.Contains(lines, l => l.EndsWith(said, StringComparison.Ordinal));

        using var client = new RoomClient(new Patrulha.Net.Transport.LiteNetLibClientTransport(), new RoomClientOptions());
        Assert.True(client.Connect("127.0.0.1", server.Port, "", "Ana"));
        var until = Stopwatch.StartNew();
        while (!client.IsConnected && until.Elapsed < TimeSpan.FromSeconds(10)) { client.Poll(); Thread.Sleep(5); }
        Assert.True(client.IsConnected);
        Assert.Equal((host, new Uri(backend).Port), client.ServerBackend);
        client.Disconnect();
    }

    /// <summary>
    /// In order: not a number, above the highest port 65535, a flag without its value, a rate below
    /// the lowest allowed, and an unknown name.
    /// </summary>
    public static TheoryData<string[]> BadFlags => new()
    {
        new[] { "--room-port", "abc" },
        new[] { "--room-port", "70000" },
        new[] { "--room-timeout" },
        new[] { "--room-stream-tick-rate", "0" },
        new[] { "--room-colour", "blue" },
    };

    [Theory]
    [MemberData(nameof(BadFlags))]
    public void BadFlag_IsRefusedWithItsName(string[] flags)
    {
        var ex = Assert.Throws<FormatException>(() => new RoomServerSettings().WithFlags(flags));
        // The message must name the flag, so that whoever starts the server can see which one to
        // correct.
        Assert.Contains(flags[0], ex.Message);
    }

    [Fact]
    public async Task RunAsync_WithBadSettings_Returns2()
    {
        var lines = new List<string>();
        // Bad settings end in an exit code and a log line, not in an exception to the caller, so
        // the call can be awaited directly.
        int code = await RoomServerHost.RunAsync(["--room-config", Path.Combine(dir, "x.json"), "--room-port", "-1"], CancellationToken.None, lines.Add);
        Assert.Equal(2, code);
        Assert.Contains(lines, l => l.Contains("--room-port"));
    }

    [Fact]
    public async Task Host_ListensOnLoopback_LogsRoomsOpeningAndClosing_AndStopsOnCancel()
    {
        var lines = new List<string>();
        // The host may log from another thread while the test searches the list, so every access
        // to it takes this lock while the host runs.
        void Log(string l) { lock (lines) lines.Add(l); }
        using var cts = new CancellationTokenSource();
        string file = Path.Combine(dir, "s.json");
        // Not awaited here, because the task only ends once the token is cancelled.
        var run = RoomServerHost.RunAsync(["--room-config", file, "--room-address", "127.0.0.1", "--room-port", "0", "--room-app-version", "9"], cts.Token, Log);

        int port = 0;
        var sw = Stopwatch.StartNew();
        while (port == 0 && sw.Elapsed < TimeSpan.FromSeconds(5))
        {
            lock (lines)
            {
                var l = lines.FirstOrDefault(x => x.StartsWith("room server listening on udp 127.0.0.1:"));
                if (l is not null) port = int.Parse(l["room server listening on udp 127.0.0.1:".Length..].Split(' ')[0]);
            }
            await Task.Delay(5);
        }
        Assert.True(port > 0);

        var client = RoomClient.CreateUdp();
        var rec = new Recorder();
        client.AddCallbackTarget(rec);
        try
        {
            client.Connect("127.0.0.1", port, "9", "Ana");
            Wait(() => client.IsConnected, client);
            client.CreateRoom("sala");
            Wait(() => client.InRoom, client);
            // Ana is the only player, so the room closes when she leaves. This comes before the
            // cancel, so that the closing is logged by a server still at work.
            client.LeaveRoom();
            Wait(() => rec.Events.Contains("LeftRoom"), client);
            cts.Cancel();
            Assert.Equal(0, await run);
            // The client is polled again after the host has ended, because the notice of the
            // shutdown reaches the recorder only through Poll.
            Wait(() => rec.LastDisconnect is not null, client);
            Assert.Equal(DisconnectCause.ServerShutdown, rec.LastDisconnect);
        }
        finally { client.Dispose(); }
        lock (lines)
        {
            Assert.Contains(lines, l => l.Contains("room 'sala' opened"));
            Assert.Contains(lines, l => l.Contains("room 'sala' closed"));
        }
    }

    static void Wait(Func<bool> done, RoomClient c)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            // The limit turns a condition that never comes true into a failed test where it would
            // otherwise hang.
            if (sw.Elapsed > TimeSpan.FromSeconds(8)) throw new TimeoutException();
            c.Poll();
            Thread.Sleep(1);
        }
    }
}
