/*
 * Pushes the room server and client past their limits and checks that the damage stays with
 * whoever caused it. Most tests build a TestWorld, often with the tight limits of Small, act
 * through its clients, pump the messages through, then read the recorded events, the server log
 * and the server's counters. Malformed bytes are sent straight on the transport, because the
 * client's own checks would refuse to produce them. Time is moved by the test through the world's
 * clock, so the rate and timeout cases do not depend on the speed of the machine.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

public class FaultTests
{
    /// <summary>
    /// Builds a new value on each read, so a test can tighten it further with a "with" expression
    /// and leave the other tests alone.
    /// </summary>
    static RoomServerOptions Small => new()
    {
        AppVersion = AppVer, MaxObjectsPerPlayer = 3, MaxBufferedCallsPerPlayer = 4, MaxBufferedCallsPerRoom = 6,
        MessagesPerSecond = 50, MessageBurst = 100,
    };

    [Fact]
    public void TooManyObjects_AreRefusedWithALogLine()
    {
        using var w = new TestWorld(Small);
        var a = w.Creator("Ana", "sala");
        for (int i = 0; i < 5; i++) a.Client.Instantiate("Cone", P(), Q);
        w.Pump();
        // Five are asked for and three allowed, so the last two must each come back as a failed
        // operation.
        Assert.Equal(3, a.Rec.Created.Count);
        Assert.Equal(2, a.Rec.Matching($"OpFailed Instantiate {ErrorCodes.LimitReached}").Count());
        Assert.Contains(w.ServerLog, l => l.Contains("limit of 3 objects"));
        // Destroying one makes room for another.
        a.Client.Destroy(a.Rec.Created[0].ObjectId);
        a.Client.Instantiate("Cone", P(), Q);
        w.Pump();
        // Created keeps a record of every creation, also of the destroyed one, hence 3 + 1 = 4
        // although only three objects are alive.
        Assert.Equal(4, a.Rec.Created.Count);
    }

    /// <summary>
    /// Each row makes one limit the first to be reached, so the calls per player are raised to 100
    /// where another limit of the sender's own calls is under test. CallBytes adds up to 27, so
    /// "bytes per room" allows 5 * 27 = 135 bytes: five calls fit and a sixth does not. That row
    /// also relies on the limit of 6 calls per room from Small staying above 5. A longer argument
    /// in the test's calls needs a new CallBytes.
    /// </summary>
    public static TheoryData<string, RoomServerOptions, int, int> BufferLimits => new()
    {
        // name, limits, calls with distinct keys on the sender's car (view 0) or on scene view 7 (view 7), expected kept
        { "calls per player", Small with { MaxBufferedCallsPerPlayer = 4 }, 0, 4 },
        { "calls per room", Small with { MaxBufferedCallsPerPlayer = 100, MaxBufferedCallsPerRoom = 3 }, 0, 3 },
        { "bytes per player", Small with { MaxBufferedCallsPerPlayer = 100, MaxBufferedBytesPerPlayer = 2 * CallBytes }, 0, 2 },
        { "bytes per room", Small with { MaxBufferedCallsPerPlayer = 100, MaxBufferedBytesPerRoom = 5 * CallBytes }, 0, 5 },
        { "calls on scene views", Small with { MaxBufferedCallsOnSceneViews = 2 }, 7, 2 },
        { "bytes on scene views", Small with { MaxBufferedBytesOnSceneViews = 3 * CallBytes }, 7, 3 },
    };

    // At least the bytes of the replay message of Seat(i, "xxxxxxxxxx") on a car view, for i < 64.
    const int CallBytes = 1 + 2 + 1 + 4 + 2 + 1 + 1 + 1 + 2 + 1 + 10 + 1;

    [Theory]
    [MemberData(nameof(BufferLimits))]
    public void ABufferLimit_StopsOnlyTheKeeping_NeverTheLiveRelay_AndTheSenderHearsOnce(string name, RoomServerOptions limits, int view, int kept)
    {
        using var w = new TestWorld(limits);
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.Instantiate("VTR_Car", P(), Q);
        w.Pump();
        // The car's id is known only once the server has created it, so the rows use 0 to ask for
        // it. Rows with 7 go on to call a scene view that no player created.
        if (view == 0) view = a.Rec.Created[0].ObjectId;
        // The 0 after the method name picks the first argument as the key. As i differs in each
        // call, all eight compete for a place and none replaces another.
        for (int i = 0; i < 8; i++) a.Client.RpcKeyed(view, "Seat", 0, RpcTarget.AllBufferedViaServer, i, "xxxxxxxxxx");
        w.Pump();
        Assert.Equal(8, b.Rec.Matching($"Rpc {view} Seat").Count());
        Assert.Equal(kept, w.Server.RoomBufferedCount("sala"));
        // With 4 kept, four calls are turned away, yet the sender and the server log get a single
        // notice.
        Assert.Single(a.Rec.Matching($"NotKept {view} Seat"));
        Assert.Single(w.ServerLog, l => l.Contains("not kept"));
        Assert.Contains(a.Log, l => l.Contains("not kept"));
        Assert.True(b.Client.InRoom, name);
        // A call of a key already kept replaces it, so a state that is kept stays up to date at the limit.
        a.Client.RpcKeyed(view, "Seat", 0, RpcTarget.AllBufferedViaServer, 0, "yyyyyyyyyy");
        w.Pump();
        Assert.Equal(kept, w.Server.RoomBufferedCount("sala"));
        var c = w.Joiner("Caio", "sala");
        Assert.Contains($"Rpc {view} Seat(0,'yyyyyyyyyy') from 1", c.Rec.Events);
        // The count shows that the new value took the place of the old one for key 0; had it been
        // added, the late joiner would get one call more.
        Assert.Equal(kept, c.Rec.Matching($"Rpc {view} Seat").Count());
    }

    [Fact]
    public void Flood_DropsMessagesThenThePlayer_OtherRoomsUntouched()
    {
        using var w = new TestWorld(Small);
        var a = w.Creator("Ana", "calma");
        var b = w.Joiner("Beto", "calma");
        var flooder = w.Creator("Mau", "barulho");
        var victim = w.Joiner("Vitima", "barulho");
        for (int i = 0; i < 150; i++) flooder.Client.Rpc(1, "Spam", RpcTarget.Others, i);
        w.Pump();
        // Of 150 calls at one moment, about the burst of 100 gets through. The range leaves some
        // slack for messages that joining has already used up and for allowance regained while
        // pumping.
        Assert.InRange(victim.Rec.Rpcs.Count, 90, 101);
        Assert.True(flooder.Client.IsConnected, "a short burst over the rate only loses messages");
        Assert.True(w.Server.Stats.RateDropped > 0);

        // The allowance is already spent, so nearly all of these are over the rate, and that many
        // drops cost the player the connection.
        for (int i = 0; i < 300; i++) flooder.Client.Rpc(1, "Spam", RpcTarget.Others, i);
        w.Pump();
        Assert.Equal(DisconnectCause.Flood, flooder.Rec.LastDisconnect);
        Assert.Contains(w.ServerLog, l => l.Contains("flood"));
        Assert.Contains("PlayerLeft Mau", victim.Rec.Events);

        a.Client.Rpc(1, "Oi", RpcTarget.Others);
        w.Pump();
        Assert.Equal("Oi", Assert.Single(b.Rec.Rpcs).Method);
        Assert.Equal(2, w.Server.RoomPlayerCount("calma"));
    }

    [Fact]
    public void RateRecovers_OverTime()
    {
        using var w = new TestWorld(Small);
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // 40 calls a second stay under the rate of 50, so all 5 * 40 = 200 must arrive, although
        // together they are twice the burst.
        for (int second = 0; second < 5; second++)
        {
            for (int i = 0; i < 40; i++) a.Client.Rpc(1, "Ok", RpcTarget.Others, i);
            w.RunMs(1_000, 250);
        }
        Assert.Equal(200, b.Rec.Rpcs.Count);
        Assert.True(a.Client.IsConnected);
    }

    [Fact]
    public void OnceTheBurstIsSpent_ASecondLetsTheSustainedRateThrough()
    {
        using var w = new TestWorld(Small); // 50 a second, bursts of 100
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        for (int i = 0; i < 100; i++) a.Client.Rpc(1, "Rajada", RpcTarget.Others, i);
        w.Pump();
        // Clears the first batch from the record, so the count below covers the second batch
        // alone.
        b.Rec.Clear();
        w.Clock.Advance(1_000);
        for (int i = 0; i < 80; i++) a.Client.Rpc(1, "Depois", RpcTarget.Others, i);
        w.Pump();
        // One second gives back 50 of the 100, so about 50 of the 80 calls pass. A full refill
        // would let through all 80.
        Assert.InRange(b.Rec.Rpcs.Count, 45, 52);
        Assert.True(a.Client.IsConnected);
    }

    /// <summary>
    /// Each row breaks one rule of the wire format. In "bad bool" a 7 stands where only 0 or 1 will
    /// do; in "nan in pose" the NaN and 24 zero bytes make up the seven floats of a position and a
    /// rotation. The last two rows come from the ordinary encoder, so it is the decoder that has to
    /// enforce the range of the view count.
    /// </summary>
    public static TheoryData<string, byte[]> BadPackets => new()
    {
        { "empty", [] },
        { "unknown type", [200, 1, 2, 3] },
        { "server message type", new PongMsg().ToBytes() },
        { "truncated call", new RpcMsg(1000, "UpdateKills", RpcTarget.All, ["a", 1]).ToBytes()[..6] },
        { "trailing bytes", [.. new PingMsg().ToBytes(), 0] },
        { "string longer than the data", [(byte)MsgType.JoinRoom, 0xFF, 0x01, 65] },
        { "huge varint", [(byte)MsgType.Destroy, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
        { "bad target", [(byte)MsgType.Rpc, 2, 1, 65, 99, 0] },
        { "bad bool", [(byte)MsgType.CreateRoom, 1, 65, 4, 7, 1, 0, 0, 0] },
        { "nan in pose", [(byte)MsgType.Instantiate, 1, 1, 65, .. BitConverter.GetBytes(float.NaN), .. new byte[24], 1] },
        { "oversized", new byte[WireLimits.MaxMessageBytes + 1] },
        { "object with no views", new InstantiateMsg(1, "Cone", P(), Q, 0).ToBytes() },
        { "object with more views than allowed", new InstantiateMsg(1, "Cone", P(), Q, WireLimits.MaxViewsPerObject + 1).ToBytes() },
    };

    [Theory]
    [MemberData(nameof(BadPackets))]
    public void BadPacket_IsDroppedWithALogLine_AndTheRoomGoesOn(string what, byte[] packet)
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // Checks the decoder by itself first, so a failure here is told apart from one in how the
        // server handles the refusal.
        Assert.Null(MessageDecoder.DecodeClient(packet));
        b.Transport.Send(packet, Delivery.ReliableOrdered);
        w.Pump();
        Assert.Contains(w.ServerLog, l => l.Contains("Beto") && l.Contains("dropped"));
        Assert.True(b.Client.InRoom, what);
        b.Client.Rpc(1, "Depois", RpcTarget.Others);
        w.Pump();
        Assert.Equal("Depois", Assert.Single(a.Rec.Rpcs).Method);
    }

    [Fact]
    public void ManyMalformedMessages_DropThePlayer()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // Ten bad messages are the most the server forgives by default; the two sent further down
        // go over that and get the player kicked.
        for (int i = 0; i < 10; i++) b.Transport.Send([250, (byte)i], Delivery.ReliableOrdered);
        w.Pump();
        Assert.True(b.Client.InRoom, "the limit itself is still forgiven");
        for (int i = 10; i < 12; i++) b.Transport.Send([250, (byte)i], Delivery.ReliableOrdered);
        w.Pump();
        Assert.Equal(DisconnectCause.Kicked, b.Rec.LastDisconnect);
        Assert.Contains("PlayerLeft Beto", a.Rec.Events);
    }

    [Fact]
    public void MessageBeforeHello_IsDropped_AndSilentConnectionsTimeOut()
    {
        using var w = new TestWorld();
        // A bare transport is used because a RoomClient would say hello by itself.
        var raw = w.Net.CreateClient();
        raw.Connect("localhost", Port);
        // Lets the server take in the connection before any message arrives on it.
        w.Server.Tick();
        raw.Send(new JoinLobbyMsg().ToBytes(), Delivery.ReliableOrdered);
        w.Server.Tick();
        Assert.Contains(w.ServerLog, l => l.Contains("before hello"));
        Assert.Equal(1, w.Server.ConnectionCount);
        // Six seconds without a hello must be enough for the server to drop the connection; the
        // early message did not count as one.
        w.RunMs(6_000, 500);
        Assert.Equal(0, w.Server.ConnectionCount);
    }

    [Fact]
    public void ServerFull_RefusesWithItsCause()
    {
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxConnections = 2 });
        w.Connected("A");
        w.Connected("B");
        // The helper returns a player even when the server refuses it, so the cause can be read
        // from its recorder.
        var c = w.Connected("C");
        Assert.Equal(DisconnectCause.ServerFull, c.Rec.LastDisconnect);
    }

    [Fact]
    public void ClientRefusesBadInput_WithoutThrowing()
    {
        using var w = new TestWorld();
        var a = w.Connected("Ana");
        Assert.False(a.Client.Rpc(1, "x", RpcTarget.All), "not in a room");
        Assert.False(a.Client.CreateRoom(new string('x', 500)));
        w.Pump();
        Assert.Equal(ErrorCodes.InvalidArguments, a.Rec.LastCreateFailCode);
        a.Client.CreateRoom("sala");
        w.Pump();
        // A double is not among the argument types that can be sent, and the 40 arguments in the
        // next call are over the allowed count.
        Assert.False(a.Client.Rpc(1, "x", RpcTarget.All, 1.5));
        Assert.False(a.Client.Rpc(1, "x", RpcTarget.All, Enumerable.Range(0, 40).Cast<object?>().ToArray()));
        // Instantiate reports a refusal by returning 0 where a request number would be.
        Assert.Equal(0, a.Client.Instantiate("x", new System.Numerics.Vector3(float.NaN, 0, 0), Q));
        Assert.Equal(0, a.Client.Instantiate("x", P(), Q, 0));
        Assert.False(a.Client.SendStream(5, new byte[4]), "nobody owns scene view 5");

        // Each field within its limit, the whole over the message limit: refused here, never sent to be dropped as malformed.
        var big = Enumerable.Repeat((object?)new string('x', WireLimits.MaxStringValueBytes), WireLimits.MaxArgs).ToArray();
        Assert.False(a.Client.Rpc(1, "x", RpcTarget.All, big));
        var many = Enumerable.Range(0, WireLimits.MaxProperties).ToDictionary(i => "k" + i, _ => (object?)new string('x', WireLimits.MaxStringValueBytes));
        Assert.False(a.Client.SetLocalProperties(many));
        // A refused change must not be applied locally either, or this player would see properties
        // that nobody else has.
        Assert.Empty(a.Client.LocalPlayer!.CustomProperties);
        w.Pump();
        Assert.Empty(a.Rec.Rpcs);
        Assert.Contains(a.Log, l => l.Contains("not sent"));
        Assert.DoesNotContain(w.ServerLog, l => l.Contains("dropped"));
    }
}
