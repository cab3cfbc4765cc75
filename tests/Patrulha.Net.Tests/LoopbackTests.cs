/*
 * Runs an embedded server and RoomClients over real UDP sockets on loopback, to cover what a
 * simulated network cannot: threads, ports, timeouts and shutdown. NewClient pairs a client with a
 * Recorder, StartServer opens a server on a free port, and IntoOneRoom brings two clients into one
 * room. Since time is real, tests do not assume when a message arrives; they make a request and
 * call WaitUntil, which keeps polling the clients it is given until a condition holds. Clients are
 * disposed in finally blocks so that a failed test does not leave them running.
 */
using System.Diagnostics;
using System.Net;
using Patrulha.Net.Client;
using Patrulha.Net.Server;

namespace Patrulha.Net.Tests;

/// <summary>The real UDP transport on loopback, on the real clock.</summary>
[Collection("loopback")]
public class LoopbackTests
{
    const string AppVer = "1.0.0";

    /// <summary>
    /// The 3 second timeout is shorter than the 8 seconds WaitUntil allows, so a lost connection is
    /// reported before the wait gives up. The recorder is attached before any connect and misses no
    /// event.
    /// </summary>
    static (RoomClient Client, Recorder Rec) NewClient(bool manual = false)
    {
        var c = RoomClient.CreateUdp(new RoomClientOptions { TimeoutMs = 3_000 }, manual);
        var r = new Recorder();
        c.AddCallbackTarget(r);
        return (c, r);
    }

    /// <summary>
    /// Tests the condition first, then polls each client passed in and sleeps 1 ms. A client left
    /// out is not polled here, so its callbacks and state may not move on. Throwing after 8 seconds
    /// turns a missing message into a failed test instead of a hang.
    /// </summary>
    static void WaitUntil(Func<bool> done, params RoomClient[] clients)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(8)) throw new TimeoutException("condition not met in 8 s");
            foreach (var c in clients) c.Poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>Ana creates "sala" and Beto joins it.</summary>
    static void IntoOneRoom(EmbeddedRoomServer server, RoomClient a, RoomClient b)
    {
        a.Connect("127.0.0.1", server.Port, AppVer, "Ana");
        b.Connect("127.0.0.1", server.Port, AppVer, "Beto");
        // Each step waits for the one before, since a client must be connected to ask for a room
        // and the room must exist before Beto joins it.
        WaitUntil(() => a.IsConnected && b.IsConnected, a, b);
        a.CreateRoom("sala");
        WaitUntil(() => a.InRoom, a, b);
        b.JoinRoom("sala");
        // Waits for both sides: Beto may know that he is in before Ana has heard of him.
        WaitUntil(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, a, b);
    }

    /// <summary>
    /// Port 0 lets the system pick a free one, which callers read from server.Port, so tests do not
    /// fight over a fixed number. The lock protects the list if log lines come from a thread other
    /// than the test's.
    /// </summary>
    static EmbeddedRoomServer StartServer(List<string>? log = null) =>
        EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = AppVer, Log = log is null ? null : l => { lock (log) log.Add(l); } }, IPAddress.Loopback, 0);

    [Fact]
    public void Connect_CreateJoin_Rpc_AndServerStopGivesDisconnect()
    {
        var log = new List<string>();
        using var server = StartServer(log);
        Assert.True(server.Port > 0);
        var (a, ra) = NewClient();
        var (b, rb) = NewClient();
        try
        {
            a.Connect("127.0.0.1", server.Port, AppVer, "Ana");
            // One client connects by address and the other by host name, so name lookup is covered
            // too.
            b.Connect("localhost", server.Port, AppVer, "Beto");
            WaitUntil(() => a.IsConnected && b.IsConnected, a, b);

            a.CreateRoom("sala", new RoomOptions { MaxPlayers = 4 });
            WaitUntil(() => a.InRoom, a, b);
            b.JoinRoom("sala");
            WaitUntil(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2, a, b);

            a.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
            WaitUntil(() => b.Objects.Count == 1, a, b);
            int view = b.Objects.First().ObjectId;
            b.Rpc(view, "UpdateKills", RpcTarget.AllViaServer, "Beto", "Ana");
            // AllViaServer includes the caller, so Beto must receive his own call as well as Ana.
            WaitUntil(() => ra.Rpcs.Count == 1 && rb.Rpcs.Count == 1, a, b);
            // The sender is Beto's actor number, 2, as he was second to enter.
            Assert.Equal(("UpdateKills", 2), (ra.Rpcs[0].Method, ra.Rpcs[0].Sender));
            Assert.Equal(["Beto", "Ana"], ra.Rpcs[0].Args);

            a.SendStream(view, new byte[40]);
            // Also ends if the stream comes back to Ana, so that this mistake fails at the
            // assertion below and not as a timeout.
            WaitUntil(() => rb.Streams.Count >= 1 || ra.Streams.Count > 0, a, b);
            Assert.Empty(ra.Streams);

            server.Stop();
            // Both clients must learn the reason from the server; falling silent would show up as
            // a different cause.
            WaitUntil(() => ra.LastDisconnect is not null && rb.LastDisconnect is not null, a, b);
            Assert.Equal(DisconnectCause.ServerShutdown, ra.LastDisconnect);
            Assert.Equal(DisconnectCause.ServerShutdown, rb.LastDisconnect);
            Assert.False(a.IsConnected);
        }
        finally { a.Dispose(); b.Dispose(); }
    }

    [Fact]
    public void Stop_ReleasesTheUdpPort_SoARestartedServerListensThereAgain()
    {
        int port;
        // The first server is disposed at the end of this statement and only its port number is
        // kept. If the socket were still held, the next start could not bind to it.
        using (var first = StartServer()) port = first.Port;
        using var second = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = AppVer }, IPAddress.Loopback, port);
        Assert.Equal(port, second.Port);
        var (a, _) = NewClient();
        try
        {
            a.Connect("127.0.0.1", port, AppVer, "Ana");
            // A matching port number alone does not prove that the second server answers, so a
            // client connects to it.
            WaitUntil(() => a.IsConnected, a);
        }
        finally { a.Dispose(); }
    }

    [Fact]
    public void ManualModeClients_WorkWithoutTransportThreads()
    {
        using var server = StartServer();
        // In manual mode the polling done by WaitUntil has to move the network traffic as well,
        // since the client has no transport thread for it.
        var (a, ra) = NewClient(manual: true);
        var (b, rb) = NewClient(manual: true);
        try
        {
            a.Connect("127.0.0.1", server.Port, AppVer, "Ana");
            b.Connect("127.0.0.1", server.Port, AppVer, "Beto");
            WaitUntil(() => a.IsConnected && b.IsConnected, a, b);
            a.CreateRoom("sala");
            WaitUntil(() => a.InRoom, a, b);
            b.JoinRoom("sala");
            WaitUntil(() => b.InRoom, a, b);
            // No object is created first, and the call must still reach Ana. The sender checked
            // below is Beto's number, 2.
            b.Rpc(3, "Oi", RpcTarget.Others, 1);
            WaitUntil(() => ra.Rpcs.Count == 1, a, b);
            Assert.Equal(2, ra.Rpcs[0].Sender);
            server.Stop();
            WaitUntil(() => ra.LastDisconnect is not null, a, b);
            Assert.Equal(DisconnectCause.ServerShutdown, ra.LastDisconnect);
        }
        finally { a.Dispose(); b.Dispose(); }
    }

    [Fact]
    public void WrongVersion_IsRefusedOverUdp()
    {
        using var server = StartServer();
        var (c, rc) = NewClient();
        try
        {
            // The server runs with version 1.0.0, so this client has to be turned away with a
            // cause of its own and not a general connection failure.
            c.Connect("127.0.0.1", server.Port, "0.1", "Velho");
            WaitUntil(() => rc.LastDisconnect is not null, c);
            Assert.Equal(DisconnectCause.VersionMismatch, rc.LastDisconnect);
        }
        finally { c.Dispose(); }
    }

    [Fact]
    public void ClientThatDisconnects_LeavesItsRoom()
    {
        using var server = StartServer();
        var (a, ra) = NewClient();
        var (b, _) = NewClient();
        try
        {
            IntoOneRoom(server, a, b);
            b.Disconnect();
            // Ana is told because Beto says goodbye; both are polled, so his disconnect can go out
            // and her news can come in.
            WaitUntil(() => ra.Events.Contains("PlayerLeft Beto"), a, b);
            Assert.Equal(ClientState.Disconnected, b.State);
        }
        finally { a.Dispose(); b.Dispose(); }
    }

    /// <summary>The transport visits every connection only now and then; what the server sends must not wait for that.</summary>
    [Fact]
    public void WhatTheServerSends_GoesOutAtOnce_NotAtTheTransportsNextVisitOfEveryConnection()
    {
        // Ten minutes between visits, far beyond the 8 seconds WaitUntil allows. Anything the
        // server leaves for the next visit therefore fails the test.
        using var server = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = AppVer }, IPAddress.Loopback, 0,
            new Patrulha.Net.Transport.LiteNetLibServerOptions { UpdateTimeMs = 600_000 });
        var (a, ra) = NewClient();
        var (b, rb) = NewClient();
        try
        {
            IntoOneRoom(server, a, b);
            a.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
            WaitUntil(() => a.Objects.Count == 1 && b.Objects.Count == 1, a, b);
            int view = b.Objects.First().ObjectId;

            a.Rpc(view, "Siren", RpcTarget.Others, true);
            Assert.True(a.SendStream(view, [1, 2, 3]));
            // Covers a call and a stream, which are sent by separate methods, so both must go out
            // without waiting.
            WaitUntil(() => rb.Rpcs.Count == 1 && rb.Streams.Count == 1, a, b);
            Assert.Equal([1, 2, 3], rb.Streams[0].Payload);
            b.Disconnect();
            // Only Ana is polled, as Beto has already disconnected and the news is for her.
            WaitUntil(() => ra.Events.Contains("PlayerLeft Beto"), a);
        }
        finally { a.Dispose(); b.Dispose(); }
    }

    [Fact]
    public void AClosedConnection_IsLetGoOfAfterTheTimeout()
    {
        // A timeout of 300 ms lets the release happen well within the wait.
        using var server = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = AppVer, TimeoutMs = 300 }, IPAddress.Loopback, 0);
        // The cast gives access to ConnectionsHeld, the transport's own count, which is checked
        // separately from the server's ConnectionCount.
        var transport = (Patrulha.Net.Transport.LiteNetLibServerTransport)server.Transport;
        var (a, _) = NewClient();
        try
        {
            a.Connect("127.0.0.1", server.Port, AppVer, "Ana");
            WaitUntil(() => a.IsConnected, a);
            // Shows that the count does rise to 1, so that the later 0 means a release and not a
            // counter that never moved.
            Assert.Equal(1, transport.ConnectionsHeld);
            a.Disconnect();
            WaitUntil(() => transport.ConnectionsHeld == 0, a);
            Assert.Equal(0, server.Server.ConnectionCount);
        }
        finally { a.Dispose(); }
    }

    [Fact]
    public void NoServer_GivesConnectFailedOrLost()
    {
        var (c, rc) = NewClient();
        try
        {
            // A port nobody listens on (the server is started and stopped to find a free one).
            int port;
            // Disposing the server frees the port at once, and only its number is used afterwards.
            using (var s = StartServer()) port = s.Port;
            c.Connect("127.0.0.1", port, AppVer, "Ana");
            WaitUntil(() => rc.LastDisconnect is not null, c);
            // Either cause is accepted; what matters is that the client gives up within the wait
            // and does not count itself as connected.
            Assert.Contains(rc.LastDisconnect, new DisconnectCause?[] { DisconnectCause.ConnectFailed, DisconnectCause.ConnectionLost });
            Assert.False(c.IsConnected);
        }
        finally { c.Dispose(); }
    }
}
