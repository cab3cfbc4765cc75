/*
 * Tests how a connection begins, stays alive and ends, as seen by the client's callbacks and the
 * server's counts. TestWorld holds the server, the clients and a clock moved by hand, so timeouts
 * of many seconds pass without waiting. Pump and RunMs drive both sides together; tests that need
 * one side silent, or a hello that RoomClient would not send, tick the server or poll the client
 * themselves.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Tests;

public class ConnectionTests
{
    [Fact]
    public void Connect_CallsOnConnectedToMaster_AndCountsPlayers()
    {
        using var w = new TestWorld();
        var a = w.Connected("Ana");
        Assert.Equal(ClientState.ConnectedToMaster, a.Client.State);
        Assert.True(a.Client.IsConnected);
        Assert.Equal(["ConnectedToMaster"], a.Rec.Events.Where(e => !e.StartsWith("Player")).ToList());
        Assert.Equal(1, a.Client.CountOfPlayers);

        var b = w.Connected("Beto");
        Assert.Equal(2, b.Client.CountOfPlayers);
        // Beto has the count of 2 from the start, but Ana, who was there before him, learns it
        // from a later update, so time has to pass first.
        w.RunMs(1_100);
        Assert.Equal(2, a.Client.CountOfPlayers);
        Assert.Equal(2, w.Server.PlayerCount);
    }

    [Fact]
    public void OtherApplicationVersion_IsRefusedWithAClearReason()
    {
        using var w = new TestWorld();
        var c = w.Connected("Velho", version: "0.9.0");
        Assert.False(c.Client.IsConnected);
        Assert.Equal(DisconnectCause.VersionMismatch, c.Rec.LastDisconnect);
        Assert.Contains("1.0.0", c.Rec.LastDisconnectMessage);
        Assert.Contains("0.9.0", c.Rec.LastDisconnectMessage);
        Assert.DoesNotContain("ConnectedToMaster", c.Rec.Events);
        // A refused client is not counted as a player.
        Assert.Equal(0, w.Server.PlayerCount);
    }

    [Fact]
    public void OtherProtocolVersion_IsRefused()
    {
        using var w = new TestWorld();
        var raw = w.Net.CreateClient();
        raw.Connect("localhost", TestWorld.Port);
        // The order matters: the first tick accepts the connection, and only then can the hello be
        // sent and the second tick answer it.
        w.Server.Tick();
        raw.Send(new HelloMsg(99, TestWorld.AppVer, "Futuro").ToBytes(), Delivery.ReliableOrdered);
        w.Server.Tick();
        var events = Drain(raw);
        // The goodbye is not a message of its own here but the data of the disconnect event, so it
        // is decoded from there.
        var closed = Assert.Single(events, e => e.Kind == TransportEventKind.Disconnected);
        var bye = Assert.IsType<GoodbyeMsg>(MessageDecoder.DecodeServer(closed.Data));
        Assert.Equal(DisconnectCause.ProtocolMismatch, bye.Cause);
        Assert.Contains("99", bye.Reason);
    }

    [Fact]
    public void NoServerAtThePort_GivesConnectFailed()
    {
        using var w = new TestWorld();
        var c = w.NewClient("Ana");
        c.Client.Connect("localhost", 1234, TestWorld.AppVer, "Ana");
        w.Pump();
        Assert.Equal(DisconnectCause.ConnectFailed, c.Rec.LastDisconnect);
        Assert.Equal(ClientState.Disconnected, c.Client.State);
    }

    [Fact]
    public void Disconnect_CallsBackWithClientRequest_AndTheRoomSeesTheLeave()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        b.Client.Disconnect();
        w.Pump();
        Assert.Equal(DisconnectCause.ClientRequest, b.Rec.LastDisconnect);
        Assert.Contains("PlayerLeft Beto", a.Rec.Events);
        Assert.Equal(1, w.Server.RoomPlayerCount("sala"));
        Assert.Equal(1, w.Server.PlayerCount);
    }

    [Fact]
    public void VanishedClient_TimesOut_LeavesItsRoomAndItsObjectsGo()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        b.Client.Instantiate("Player", TestWorld.P(1, 2, 3), TestWorld.Q);
        w.Pump();
        int obj = Assert.Single(a.Client.Objects).ObjectId;

        w.Clients.Remove(b);   // its game stops polling
        b.Transport.Vanish();  // and its machine disappears without a word
        // After 5 s of silence Beto still counts, and after 11 s he is gone, so the server's
        // timeout lies between the two.
        w.RunMs(5_000);
        Assert.Equal(2, w.Server.RoomPlayerCount("sala"));
        w.RunMs(6_000);
        Assert.Equal(1, w.Server.RoomPlayerCount("sala"));
        Assert.Contains("PlayerLeft Beto", a.Rec.Events);
        Assert.Contains($"ObjectDestroyed {obj}", a.Rec.Events);
        Assert.Contains(w.ServerLog, l => l.Contains("timed out"));
        Assert.True(a.Client.IsConnected, "keep-alives keep the healthy client connected");
    }

    [Fact]
    public void IdlePlayers_InAQuietRoomInTheLobbyAndAtTheServer_StayConnectedWellPastTheTimeout()
    {
        using var w = new TestWorld();
        var inRoom = w.Creator("Ana", "sala");
        var inLobby = w.Connected("Lia");
        inLobby.Client.JoinLobby();
        // One that pings rarely, and wants to hear from the server more often than that: the server's own keep-alive holds it.
        var atServer = w.Connected("Mar", options: new RoomClientOptions { KeepAliveMs = 8_000, TimeSyncMs = 8_000, TimeoutMs = 4_000 });
        w.Pump();
        // Nothing happens for six timeouts: only keep-alives cross, both ways.
        w.RunMs(6 * 10_000, 250);
        foreach (var c in new[] { inRoom, inLobby, atServer }) Assert.True(c.Client.IsConnected, $"{c.Nick}: {c.Rec.LastDisconnect}");
        Assert.True(inRoom.Client.InRoom && inLobby.Client.InLobby);
        // Three are on the server but only Ana is in the room: neither the lobby nor a bare
        // connection counts there.
        Assert.Equal((3, 1), (w.Server.PlayerCount, w.Server.RoomPlayerCount("sala")));
        Assert.Equal(0, w.Server.Stats.TimedOut);
    }

    [Fact]
    public void SilentServer_IsDetectedByTheClient()
    {
        using var w = new TestWorld();
        var a = w.Connected("Ana");
        // The server stops ticking: nothing comes back.
        for (int i = 0; i < 120; i++) { w.Clock.Advance(100); a.Client.Poll(); }
        Assert.Equal(DisconnectCause.ConnectionLost, a.Rec.LastDisconnect);
    }

    [Fact]
    public void ServerShutdown_GivesEveryClientTheDisconnectCallback()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Connected("Beto");
        w.Server.Shutdown();
        w.Pump();
        Assert.Equal(DisconnectCause.ServerShutdown, a.Rec.LastDisconnect);
        Assert.Equal(DisconnectCause.ServerShutdown, b.Rec.LastDisconnect);
        Assert.False(a.Client.InRoom);
        Assert.Null(a.Client.CurrentRoom);
    }

    [Fact]
    public void CallbackThatThrows_DoesNotStopOthers()
    {
        using var w = new TestWorld();
        var c = w.NewClient("Ana");
        var bad = new Throwing();
        // The recorder is taken out and added again so that the throwing target stands before it.
        // The other way round it would have its event before the throw, and the test would prove
        // nothing.
        c.Client.RemoveCallbackTarget(c.Rec);
        c.Client.AddCallbackTarget(bad);
        c.Client.AddCallbackTarget(c.Rec);
        c.Client.Connect("localhost", TestWorld.Port, TestWorld.AppVer, "Ana");
        w.Pump();
        Assert.Contains("ConnectedToMaster", c.Rec.Events);
        Assert.Contains(c.Log, l => l.Contains("threw"));
    }

    /// <summary>
    /// The callbacks not written here fall back on the interface's default bodies, so just this one
    /// throws.
    /// </summary>
    sealed class Throwing : IRoomCallbacks
    {
        public void OnConnectedToMaster() => throw new InvalidOperationException("boom");
    }

    /// <summary>
    /// Takes events until the queue is empty, in the order they came, so a second call returns just
    /// what has arrived since.
    /// </summary>
    internal static List<TransportEvent> Drain(IClientTransport t)
    {
        var list = new List<TransportEvent>();
        while (t.TryReceive(out var ev)) list.Add(ev);
        return list;
    }
}
