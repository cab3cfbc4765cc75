/*
 * Runs room clients against an embedded server that works on its own threads, so these tests wait
 * in real time for a condition where a stepped clock would not do. One test uses the in-memory
 * transport and checks call order and the cause given at shutdown. The other goes over UDP on
 * loopback and times a stop under load. Both move the clients along through Wait, which polls each
 * one it is given until the condition holds or eight seconds pass.
 */
using System.Diagnostics;
using Patrulha.Net.Client;
using Patrulha.Net.Server;

namespace Patrulha.Net.Tests;

/// <summary>The embedded server's own threads: arrivals handled on the transport's thread, the loop for timeouts, a clean stop.</summary>
[Collection("loopback")]
public class EmbeddedServerTests
{
    [Fact]
    public void InMemoryTransport_RunsOnTheServersOwnThreads()
    {
        var net = new Transport.InMemoryNetwork();
        using var server = EmbeddedRoomServer.StartWith(net.CreateServer(6000), new RoomServerOptions());
        var a = new RoomClient(net.CreateClient());
        var b = new RoomClient(net.CreateClient());
        var rb = new Recorder();
        b.AddCallbackTarget(rb);
        a.Connect("x", 6000, "v", "Ana");
        b.Connect("x", 6000, "v", "Beto");
        Wait(() => a.IsConnected && b.IsConnected, a, b);
        a.CreateRoom("sala");
        Wait(() => a.InRoom, a, b);
        b.JoinRoom("sala");
        Wait(() => b.InRoom, a, b);
        for (int i = 0; i < 100; i++) a.Rpc(1, "N", RpcTarget.Others, i);
        Wait(() => rb.Rpcs.Count == 100, a, b);
        // Comparing with the exact sequence 0 to 99 catches a lost, repeated or reordered call,
        // which the count above cannot.
        Assert.Equal(Enumerable.Range(0, 100), rb.Rpcs.Select(r => (int)r.Args[0]!));
        server.Stop();
        Wait(() => rb.LastDisconnect is not null, a, b);
        Assert.Equal(DisconnectCause.ServerShutdown, rb.LastDisconnect);
    }

    [Fact]
    public async Task Stop_WhileClientsFlood_ReturnsPromptly()
    {
        // The raised rate limits keep the flood from being throttled, so Stop has to cope with
        // real traffic.
        var server = EmbeddedRoomServer.Start(new RoomServerOptions { MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000 });
        var clients = Enumerable.Range(0, 4).Select(_ => RoomClient.CreateUdp()).ToList();
        try
        {
            for (int i = 0; i < clients.Count; i++) clients[i].Connect("127.0.0.1", server.Port, "v", "p" + i);
            Wait(() => clients.All(c => c.IsConnected), [.. clients]);
            clients[0].CreateRoom("sala");
            Wait(() => clients[0].InRoom, [.. clients]);
            foreach (var c in clients.Skip(1)) c.JoinRoom("sala");
            Wait(() => clients.All(c => c.InRoom), [.. clients]);
            using var stop = new CancellationTokenSource();
            // This task both sends and polls, so the clients keep taking in the calls the server
            // echoes to them while the test thread times Stop.
            var flood = Task.Run(() =>
            {
                while (!stop.IsCancellationRequested)
                    foreach (var c in clients) { c.Rpc(1, "X", RpcTarget.AllViaServer, 1); c.Poll(); }
            });
            Thread.Sleep(300);
            var sw = Stopwatch.StartNew();
            server.Stop();
            Assert.True(sw.Elapsed < TimeSpan.FromSeconds(3), $"stop took {sw.Elapsed}");
            stop.Cancel();
            // Awaiting the task also rethrows what a client threw once its server was gone.
            await flood.WaitAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            server.Dispose();
            foreach (var c in clients) c.Dispose();
        }
    }

    static void Wait(Func<bool> done, params RoomClient[] clients)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(8)) throw new TimeoutException();
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }
}
