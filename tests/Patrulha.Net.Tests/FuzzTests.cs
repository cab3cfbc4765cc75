/*
 * Feeds random and damaged messages to the decoder, to a running server and to a client, and
 * checks that none of them throws or loses its state. Samples supplies valid messages of both
 * directions, Mutate damages copies of them and RandomBytes makes noise from nothing. The first
 * byte tells the direction: below 64 a message goes from client to server, from 64 up the other
 * way, and the tests filter the samples by it. The random generators have fixed seeds, so they
 * yield the same sequence in each run.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

public class FuzzTests
{
    /// <summary>
    /// A message added here is picked up by the tests through its first byte. Keep exactly one
    /// JoinedRoomMsg in the list, since the client test fetches it with Single, and keep every
    /// entry valid, since the decoder test first requires each one to decode.
    /// </summary>
    static List<byte[]> Samples()
    {
        var props = new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_POLICIA", ["Kills"] = -3, ["b"] = true, ["gone"] = null };
        Message[] msgs =
        [
            new HelloMsg(WireLimits.ProtocolVersion, AppVer, "Ana"), new PingMsg(), new JoinLobbyMsg(), new LeaveLobbyMsg(),
            new CreateRoomMsg("sala", 8, true, true, new Dictionary<string, object?> { ["m"] = "CASUAL" }, ["m"], "pw"),
            new JoinRoomMsg("sala", "pw"), new LeaveRoomMsg(), new SetPropertiesMsg(props),
            new InstantiateMsg(7, "VTR_Car", P(1, 2, 3), Q, 7), new DestroyMsg(1000), new RequestOwnershipMsg(1001),
            new TransferOwnershipMsg(1001, 2), new RpcMsg(1000, "EnteringCarProccess", RpcTarget.AllBufferedViaServer, [0, "Ana", true, null]),
            new StreamMsg(1000, new byte[40]), new SetNickNameMsg("Beto"),
            new WelcomeMsg(1, 3), new GoodbyeMsg(DisconnectCause.Kicked, "x"), new RoomListMsg([new RoomListEntry("r", false, 1, 4, true, true, new Dictionary<string, object?> { ["k"] = 1 }), new RoomListEntry("q", true, 0, 0, false, false, new Dictionary<string, object?>())]),
            new JoinedRoomMsg(true, "sala", 4, true, true, false, new Dictionary<string, object?>(), ["m"], 1,
                [new PlayerState(1, "Ana", new Dictionary<string, object?> { ["k"] = "v" })], [(5, 1)]),
            new PlayerPropertiesMsg(1, props), new ObjectCreatedMsg(3, 1000, 1, "Player", P(), Q, [1, 2]),
            new OwnershipChangedMsg(1000, 2, 1), new RpcRelayMsg(1000, "m", 2, [1]), new StreamRelayMsg(1000, 1, new byte[40]),
            new OperationFailedMsg(MsgType.Rpc, 1, "x"), new CreateRoomFailedMsg(1, "x"), new JoinRoomFailedMsg(2, "y"),
            new PingMsg(123_456), new PongMsg(123_456, 99_000), new WelcomeMsg(2, 3, 1 << 40), new ClearBufferedMsg(1000, "CarDamage"),
            new InstantiateMsg(8, "VTR_Car", P(), Q, 6, 0b111110), new ObjectCreatedMsg(8, 1000, 1, "VTR_Car", P(), Q, [1, 1, 2], 0b110),
            new RequestOwnershipMsg(1001, 2), new RpcMsg(1001, "Seat", RpcTarget.AllBufferedViaServer, [2, "Ana"], 0),
            new RpcRelayMsg(1001, "Seat", 2, [2, "Ana"], 5_000, true, Replay: true), new OwnershipRefusedMsg(1001, 3),
            new BufferedCallNotKeptMsg(1001, "Seat", "the room keeps at most 4096 buffered calls"),
            // Text at its limit: one flipped byte there must not make what the server writes on grow past it.
            new SetNickNameMsg(new string('n', WireLimits.MaxNickNameBytes)),
            new CreateRoomMsg(new string('r', WireLimits.MaxNameBytes), 4, true, true, new Dictionary<string, object?> { ["m"] = new string('v', WireLimits.MaxStringValueBytes) }, ["m"], ""),
            new SetPropertiesMsg(new Dictionary<string, object?> { [new string('k', WireLimits.MaxNameBytes)] = new string('v', WireLimits.MaxStringValueBytes) }),
            new RpcMsg(1, new string('m', WireLimits.MaxNameBytes), RpcTarget.AllBuffered, [new string('a', WireLimits.MaxStringValueBytes)]),
        ];
        return msgs.Select(m => m.ToBytes()).ToList();
    }

    static byte[] Mutate(Random rng, byte[] src)
    {
        // Works on a copy, because the same sample is drawn again and again.
        var b = src.ToList();
        int edits = rng.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            // A case whose condition fails falls through to the default, which flips a single bit.
            // Removing and truncating need at least two bytes, so a message never shrinks to
            // nothing: one of 5 bytes is cut to between 1 and 4.
            switch (rng.Next(5))
            {
                case 0 when b.Count > 0: b[rng.Next(b.Count)] = (byte)rng.Next(256); break;
                case 1 when b.Count > 1: b.RemoveRange(rng.Next(b.Count), 1); break;
                case 2: b.Insert(rng.Next(b.Count + 1), (byte)rng.Next(256)); break;
                case 3 when b.Count > 1: { int keep = rng.Next(1, b.Count); b.RemoveRange(keep, b.Count - keep); break; }
                default: if (b.Count > 0) b[rng.Next(b.Count)] ^= (byte)(1 << rng.Next(8)); break;
            }
        }
        return b.ToArray();
    }

    [Fact]
    public void Decoder_NeverThrows_OnRandomAndMutatedBytes()
    {
        var rng = new Random(20261230);
        var samples = Samples();
        foreach (var s in samples)
        {
            // A sample that did not decode unharmed would make its mutations worthless, as they
            // would all fail for the same reason.
            Assert.NotNull(s[0] < 64 ? MessageDecoder.DecodeClient(s) : MessageDecoder.DecodeServer(s));
        }
        int decoded = 0;
        for (int i = 0; i < 50_000; i++)
        {
            // A third of the inputs is pure noise, the rest damaged samples. Both decoders get
            // each input, so they also meet messages meant for the other direction.
            byte[] data = i % 3 == 0 ? RandomBytes(rng) : Mutate(rng, samples[rng.Next(samples.Count)]);
            if (MessageDecoder.DecodeClient(data) is not null) decoded++;
            if (MessageDecoder.DecodeServer(data) is not null) decoded++;
        }
        Assert.True(decoded > 0, "some mutations stay valid, so the decoder is really exercised past the type byte");
    }

    static byte[] RandomBytes(Random rng)
    {
        var b = new byte[rng.Next(0, 64)];
        rng.NextBytes(b);
        // Half of the arrays get a first byte from 1 to 15, in the range of client messages; left
        // to chance, few would have one so low.
        if (b.Length > 0 && rng.Next(2) == 0) b[0] = (byte)rng.Next(1, 16);
        return b;
    }

    [Fact]
    public void Server_SurvivesAFuzzingClient_AndAnotherRoomIsUntouched()
    {
        // With the usual limits the attacker would be disconnected for malformed messages or
        // flooding early in a round, and the rest of its 500 messages would test nothing.
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxMalformedMessages = 1_000_000, MessagesPerSecond = 1_000_000, MessageBurst = 1_000_000 });
        var a = w.Creator("Ana", "calma");
        var b = w.Joiner("Beto", "calma");
        a.Client.Instantiate("Player", P(), Q);
        w.Pump();
        int view = a.Rec.Created[0].ObjectId;
        // Healthy listeners: one in the lobby, one that joins each attacker's room.
        var lobby = w.Connected("Lia");
        lobby.Client.JoinLobby();
        var ear = w.Connected("Ouvido");
        w.Pump();

        var rng = new Random(42);
        var samples = Samples().Where(s => s[0] < 64 && s[0] != (byte)MsgType.Hello).ToList();
        for (int round = 0; round < 20; round++)
        {
            // A fresh attacker each round: connects, says hello, then sends garbage, valid and mutated messages.
            var evil = w.Net.CreateClient();
            // The attacker uses the bare transport, so no client check stands between its bytes
            // and the server.
            evil.Connect("localhost", Port);
            w.Server.Tick();
            evil.Send(new HelloMsg(WireLimits.ProtocolVersion, AppVer, "Mau" + round).ToBytes(), Delivery.ReliableOrdered);
            evil.Send(new CreateRoomMsg("barulho" + round, 4, true, true, new Dictionary<string, object?>(), [], "").ToBytes(), Delivery.ReliableOrdered);
            w.Pump();
            // The listener may still be in the room of the round before, which it has to leave
            // before it can join the next one.
            if (ear.Client.InRoom) { ear.Client.LeaveRoom(); w.Pump(); }
            ear.Client.JoinRoom("barulho" + round);
            w.Pump();
            for (int i = 0; i < 500; i++)
            {
                byte[] data = rng.Next(4) switch
                {
                    0 => RandomBytes(rng),
                    1 => samples[rng.Next(samples.Count)],
                    _ => Mutate(rng, samples[rng.Next(samples.Count)]),
                };
                evil.Send(data, rng.Next(2) == 0 ? Delivery.ReliableOrdered : Delivery.UnreliableSequenced);
                // Pumping every 50 messages lets the server act on part of the garbage before more
                // comes, so later messages meet a state that earlier ones changed.
                if (i % 50 == 0) w.Pump(1);
            }
            w.Pump();
            // Alternates between a proper disconnect and a silent loss. The server can notice the
            // second only by a timeout, which is why 11 seconds are run after the last round.
            if (round % 2 == 0) evil.Disconnect(); else evil.Vanish();
            w.RunMs(200);
        }
        w.RunMs(11_000, 500);

        // An exception in a handler would be caught and logged by the server, so the log has to be
        // searched for it.
        Assert.DoesNotContain(w.ServerLog, l => l.StartsWith("error handling"));
        Assert.Equal(2, w.Server.RoomPlayerCount("calma"));
        // Proves that some of the attackers' messages were accepted and passed on; if all had been
        // dropped, the other checks would hold without testing much.
        Assert.Contains(ear.Rec.Events, e => e.StartsWith("Props Mau", StringComparison.Ordinal));
        foreach (var listener in new[] { a, b, lobby, ear }) AssertReadEverything(listener);
        // The listener could be the last one keeping a noisy room open. Once it has left, only the
        // quiet room may remain.
        if (ear.Client.InRoom) { ear.Client.LeaveRoom(); w.RunMs(500); }
        Assert.Equal(["calma"], w.Server.RoomNames);
        // The quiet room saw nothing of the noise and still works.
        Assert.DoesNotContain(b.Rec.Events, e => e.Contains("Mau"));
        Assert.Equal(view, Assert.Single(b.Client.Objects).ObjectId);
        b.Rec.Clear();
        a.Client.Rpc(view, "Ainda", RpcTarget.AllViaServer, "ok");
        w.Pump();
        Assert.Equal("Ainda", Assert.Single(b.Rec.Rpcs).Method);
        Assert.True(a.Client.IsConnected && b.Client.IsConnected);
    }

    [Fact]
    public void Client_SurvivesGarbageFromTheServerSide()
    {
        var rng = new Random(7);
        var net = new InMemoryNetwork();
        var st = net.CreateServer(9000);
        st.Start();
        // Nothing advances this clock, so no timeout measured on it can end the connection during
        // the run.
        var client = new RoomClient(net.CreateClient(), new RoomClientOptions { Clock = new ManualClock() });
        client.Connect("x", 9000, AppVer, "Ana");
        // The first event is the client's connection, and its id is needed to address every
        // message below.
        st.TryReceive(out var connected);
        var samples = Samples().Where(s => s[0] >= 64 && s[0] != (byte)MsgType.Goodbye).ToList();
        // A valid welcome and a joined room come first, so the garbage reaches a client that has a
        // room, players and objects to damage.
        st.Send(connected.ConnectionId, new WelcomeMsg(1, 1).ToBytes(), Delivery.ReliableOrdered);
        st.Send(connected.ConnectionId, samples.Single(s => s[0] == (byte)MsgType.JoinedRoom), Delivery.ReliableOrdered);
        for (int i = 0; i < 20_000; i++)
        {
            byte[] data = rng.Next(3) == 0 ? RandomBytes(rng) : Mutate(rng, samples[rng.Next(samples.Count)]);
            // A mutation can turn another message into a goodbye. That would end the connection
            // rightfully and make the last assertion fail, so these are skipped, as they are among
            // the samples.
            if (data.Length > 0 && data[0] == (byte)MsgType.Goodbye) continue;
            st.Send(connected.ConnectionId, data, Delivery.ReliableOrdered);
            // Polls in batches of 100, so the client works through the garbage while more is still
            // to come.
            if (i % 100 == 0) client.Poll();
        }
        client.Poll();
        Assert.True(client.IsConnected);
    }
}
