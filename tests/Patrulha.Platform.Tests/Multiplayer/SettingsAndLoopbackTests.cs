/*
 * Covers how a world finds its server: through the settings file in its data folder, or by running
 * one itself when no address is given. The settings tests call MultiplayerSettings.Load on a
 * temporary folder and compare the result and the file text. The connection tests use real UDP
 * sockets on the local machine, so they step their worlds in a loop under a wall-clock limit until
 * a condition holds. Network is static and acts on the entered world, so calls to it are wrapped
 * in Enter. Those tests end by disconnecting and stopping the embedded server, also after a failed
 * assertion.
 */
using System.Diagnostics;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Tests.Multiplayer;

public sealed class SettingsAndLoopbackTests : IDisposable
{
    readonly TempFolder folder = new("mpset");
    // Not made yet: the first run is the one that makes it.
    string root => folder.Sub("data");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void First_run_writes_the_defaults()
    {
        var s = MultiplayerSettings.Load(root);
        Assert.Equal(new MultiplayerSettings(), s);
        Assert.Equal(("", MultiplayerSettings.DefaultPort, ""), (s.Address, s.Port, s.AppVersion));
        string text = File.ReadAllText(MultiplayerSettings.PathIn(root));
        Assert.Contains("\"Port\": 5055", text);
        Assert.Equal(s, MultiplayerSettings.Load(root));
    }

    /// <summary>
    /// The last two columns are the expected address and port. One bad value rejects the whole
    /// file: with port 70000, above the 65535 limit, the good address is dropped as well and the
    /// defaults apply. The first row also shows that spaces around the address are trimmed.
    /// </summary>
    public static TheoryData<string, string, string, int> Files => new()
    {
        { "written by hand", """{ "Address": " 10.0.0.2 ", "Port": 6000, "AppVersion": "2.1" }""", "10.0.0.2", 6000 },
        { "not json", "{ Address", "", MultiplayerSettings.DefaultPort },
        { "port out of range", """{ "Address": "10.0.0.2", "Port": 70000 }""", "", MultiplayerSettings.DefaultPort },
        { "address without a port", """{ "Address": "10.0.0.2", "Port": 0 }""", "", MultiplayerSettings.DefaultPort },
        { "host address that is not an IP", """{ "Address": "10.0.0.2", "Port": 6000, "HostAddress": "everywhere" }""", "", MultiplayerSettings.DefaultPort },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_settings_file_is_used_when_valid_and_left_alone_when_not(string why, string content, string address, int port)
    {
        Directory.CreateDirectory(root);
        string path = MultiplayerSettings.PathIn(root);
        File.WriteAllText(path, content);
        var s = MultiplayerSettings.Load(root);
        Assert.True((address, port) == (s.Address, s.Port), why);
        // A rejected file keeps its text, so a typing mistake is not overwritten by the defaults.
        Assert.Equal(content, File.ReadAllText(path));
    }

    [Fact]
    public void Without_an_address_the_game_runs_its_own_server_and_a_second_client_joins_it_over_udp()
    {
        World NewWorld(string name)
        {
            var w = new World { DataDirectory = Path.Combine(root, name) };
            w.App.Version = "udp-test";
            TestContent.Register(w);
            return w;
        }
        var a = NewWorld("a");
        var b = NewWorld("b");
        Directory.CreateDirectory(a.DataDirectory);
        // Port 0 is accepted here because the address is empty; the server then ends up on a port
        // of its own, which is read back below for the guest.
        File.WriteAllText(MultiplayerSettings.PathIn(a.DataDirectory), """{ "Address": "", "Port": 0 }""");
        try
        {
            using (a.Enter())
            {
                Network.NickName = "Host";
                Assert.True(Network.ConnectUsingSettings());
                Assert.True(Network.EmbeddedServerPort > 0);
            }
            int port = a.FindSystem<NetworkSystem>()!.EmbeddedServerPort;
            using (b.Enter())
            {
                Network.NickName = "Guest";
                Assert.True(Network.Connect("127.0.0.1", port));
            }

            // Real sockets: step both worlds on real time, within a bounded wait.
            void Until(Func<bool> done, string what)
            {
                var clock = Stopwatch.StartNew();
                while (!done())
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"not reached over UDP: {what}");
                    // Each pass advances both worlds by 0.02 s of game time, while the limit is
                    // measured on the real clock.
                    a.Step(0.02f);
                    b.Step(0.02f);
                    Thread.Sleep(2);
                }
            }
            bool On(World w, Func<bool> f) { using (w.Enter()) return f(); }

            Until(() => On(a, () => Network.IsConnectedAndReady) && On(b, () => Network.IsConnectedAndReady), "both connected");
            using (a.Enter()) Network.CreateRoom("UDP", new RoomOptions { MaxPlayers = 2 });
            Until(() => On(a, () => Network.InRoom), "room created");
            using (b.Enter()) Network.JoinRoom("UDP");
            Until(() => On(b, () => Network.InRoom), "room joined");

            using (a.Enter())
            {
                var pawn = Network.Instantiate("Pawn", new Vector3(1, 2, 3), Quaternion.Identity)!;
                pawn.GetComponent<NetworkView>()!.RPC("Ping", RpcTarget.AllBufferedViaServer, "udp");
            }
            // The guest creates no objects itself, so the first Probe found in its world is the
            // copy of the host's pawn.
            Probe? Mirror() { using (b.Enter()) return World.Current.FindObjectsOfType<Probe>(true).FirstOrDefault(); }
            Until(() => Mirror() is { } p && p.Calls.Contains("Ping udp"), "object and call over UDP");
            using (b.Enter())
            {
                var view = Mirror()!.GetComponent<NetworkView>()!;
                Assert.False(view.IsMine);
                Assert.Equal("Host", view.Owner!.NickName);
                Assert.Equal(["Host", "Guest"], Network.PlayerList.Select(p => p.NickName));
            }
        }
        finally
        {
            // The guest leaves while the host's server is still running, and the server is stopped
            // last.
            using (b.Enter()) Network.Disconnect();
            using (a.Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
        }
    }

    /// <summary>
    /// Binding to port 0 makes the system pick a free port. The socket is closed on return, so the
    /// caller can bind that number.
    /// </summary>
    static int FreeUdpPort()
    {
        using var probe = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        return ((System.Net.IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    World GameWindow(string name, int port)
    {
        var w = new World { DataDirectory = Path.Combine(root, name) };
        w.App.Version = "udp-test";
        TestContent.Register(w);
        Directory.CreateDirectory(w.DataDirectory);
        // With two dollar signs only the doubled braces are filled in; the single ones stay as
        // JSON.
        File.WriteAllText(MultiplayerSettings.PathIn(w.DataDirectory), $$"""{ "Address": "", "Port": {{port}} }""");
        return w;
    }

    static void StepUntil(Func<bool> done, string what, params World[] worlds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), $"not reached over UDP: {what}");
            foreach (var w in worlds) w.Step(0.02f);
            Thread.Sleep(2);
        }
    }

    static T On<T>(World w, Func<T> f) { using (w.Enter()) return f(); }

    /// <summary>
    /// Both worlds get the same empty address and the same port. The first to connect hosts on that
    /// port; the second joins it instead of hosting, which shows as an embedded port of 0.
    /// </summary>
    [Fact]
    public void A_second_game_on_the_machine_joins_the_first_ones_server_with_the_same_settings()
    {
        int port = FreeUdpPort();
        var a = GameWindow("first", port);
        var b = GameWindow("second", port);
        try
        {
            Assert.True(On(a, Network.ConnectUsingSettings));
            Assert.True(On(b, Network.ConnectUsingSettings));
            StepUntil(() => On(a, () => Network.IsConnectedAndReady) && On(b, () => Network.IsConnectedAndReady), "both connected", a, b);
            Assert.Equal(port, On(a, () => Network.EmbeddedServerPort));
            Assert.Equal(0, On(b, () => Network.EmbeddedServerPort)); // no second server
            // A count of 2 seen from the first world proves that both clients are on one server,
            // not merely that each is connected.
            StepUntil(() => On(a, () => Network.CountOfPlayers) == 2, "both counted on one server", a, b);
        }
        finally
        {
            using (b.Enter()) Network.Disconnect();
            using (a.Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
        }
    }

    [Fact]
    public void When_something_else_holds_the_port_the_game_hosts_on_a_free_one()
    {
        int port = FreeUdpPort();
        // This socket occupies the port but nothing reads from it, so a client that tries it gets
        // no answer.
        using var squatter = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, port));
        var a = GameWindow("alone", port);
        try
        {
            Assert.True(On(a, Network.ConnectUsingSettings));
            StepUntil(() => On(a, () => Network.IsConnectedAndReady), "connected to its own server", a);
            int own = On(a, () => Network.EmbeddedServerPort);
            // A nonzero port says that the game is hosting, and the difference from the configured
            // one says that it moved elsewhere.
            Assert.NotEqual(0, own);
            Assert.NotEqual(port, own);
        }
        finally
        {
            using (a.Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
        }
    }
}
