/*
 * Runs an embedded room server on loopback and tests its limits on connections per address,
 * password tries and message size. Well-behaved players are RoomClients with a Recorder for their
 * callbacks, while RawClient sends messages or bare bytes with no client logic in between. Clients
 * take in what has arrived only when polled from the test thread, so each wait goes through
 * WaitUntil with an action that polls whoever must stay connected. Results are read from the
 * clients' answers, the server's Stats and its log.
 */
using System.Diagnostics;
using System.Net;
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Tests;

/// <summary>What keeps one machine from holding the server, guessing passwords or filling memory: on real UDP loopback.</summary>
[Collection("loopback")]
public class AdmissionTests
{
    const string AppVer = "1.0.0";

    /// <summary>
    /// Port 0 lets the system pick a free port, which tests read back from server.Port. Log lines
    /// can come from another thread than the test's, so adding to the list and reading it while the
    /// server runs both take the lock on it.
    /// </summary>
    static EmbeddedRoomServer StartServer(RoomServerOptions options, List<string> log) =>
        EmbeddedRoomServer.Start(options with { AppVersion = AppVer, Log = l => { lock (log) log.Add(l); } }, IPAddress.Loopback, 0);

    /// <summary>
    /// With from set, the socket is bound to that local address, and that is what the server counts
    /// connections by. The caller polls and disposes the client.
    /// </summary>
    static (RoomClient Client, Recorder Rec) NewClient(IPAddress? from = null)
    {
        var c = new RoomClient(new LiteNetLibClientTransport(3_000, manualMode: true, localAddress: from), new RoomClientOptions { TimeoutMs = 3_000 });
        var r = new Recorder();
        c.AddCallbackTarget(r);
        return (c, r);
    }

    /// <summary>
    /// The condition is tested before each poll, so one that already holds returns without polling.
    /// Running out of time throws, which fails the test instead of hanging it.
    /// </summary>
    static void WaitUntil(Func<bool> done, Action poll, int seconds = 8)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed > TimeSpan.FromSeconds(seconds)) throw new TimeoutException($"condition not met in {seconds} s");
            poll();
            Thread.Sleep(1);
        }
    }

    /// <summary>A client that speaks bytes: says hello, then sends whatever the test wants, as fast as it wants.</summary>
    sealed class RawClient : IDisposable
    {
        readonly LiteNetLibClientTransport transport = new(3_000);
        /// <summary>
        /// AtMs is the moment Poll took the message up, so it is never earlier than its arrival.
        /// </summary>
        public readonly List<(Message Msg, long AtMs)> Received = new();
        /// <summary>
        /// The raw data that came with the disconnect, left undecoded. It is null until then, and
        /// stays null if the disconnect carried none.
        /// </summary>
        public byte[]? Goodbye;
        public bool Closed;
        readonly Stopwatch clock = Stopwatch.StartNew();
        readonly string nick;

        /// <summary>
        /// Returns only once the welcome is in, so a test can send at once. The hello itself goes
        /// out from Poll, when the Connected event turns up.
        /// </summary>
        public RawClient(int port, string nick)
        {
            this.nick = nick;
            transport.Connect("127.0.0.1", port);
            WaitUntil(() => Received.Count > 0, Poll);
            Assert.IsType<WelcomeMsg>(Received[0].Msg);
        }

        public long NowMs => clock.ElapsedMilliseconds;

        /// <summary>
        /// Flush pushes the message out at once instead of leaving it for the transport's next
        /// round.
        /// </summary>
        public void Send(Message m) { transport.Send(m.ToBytes(), Delivery.ReliableOrdered); transport.Flush(); }
        public void Send(byte[] raw) { transport.Send(raw, Delivery.ReliableOrdered); transport.Flush(); }

        public void Poll()
        {
            while (transport.TryReceive(out var ev))
            {
                if (ev.Kind == TransportEventKind.Connected) Send(new HelloMsg(WireLimits.ProtocolVersion, AppVer, nick));
                else if (ev.Kind == TransportEventKind.Disconnected) { Closed = true; Goodbye = ev.Data; }
                else if (ev.Data is not null && MessageDecoder.DecodeServer(ev.Data) is { } m) Received.Add((m, NowMs));
            }
        }

        public void Dispose() => transport.Dispose();
    }

    [Fact]
    public void OneAddress_CannotHoldTheServer_AnotherStillGetsIn()
    {
        var log = new List<string>();
        // The total of 8 would hold all eight hogs, so the four refusals below can only come from
        // the limit of 4 per address.
        using var server = StartServer(new RoomServerOptions { MaxConnections = 8, MaxConnectionsPerAddress = 4 }, log);
        var hog = Enumerable.Range(0, 8).Select(_ => NewClient()).ToList();
        try
        {
            for (int i = 0; i < hog.Count; i++) hog[i].Client.Connect("127.0.0.1", server.Port, AppVer, "Porco" + i);
            void PollHog() { foreach (var (c, _) in hog) c.Poll(); }
            // Each attempt has to be settled, either connected or refused, before the two groups
            // are counted.
            WaitUntil(() => hog.All(h => h.Client.IsConnected || h.Rec.LastDisconnect is not null), PollHog);
            Assert.Equal(4, hog.Count(h => h.Client.IsConnected));
            Assert.All(hog.Where(h => !h.Client.IsConnected), h => Assert.Equal(DisconnectCause.ServerFull, h.Rec.LastDisconnect));

            // Linux answers the whole of 127/8 on loopback: 127.0.0.2 is another machine to the server.
            var (player, rec) = NewClient(IPAddress.Parse("127.0.0.2"));
            try
            {
                player.Connect("127.0.0.1", server.Port, AppVer, "Ana");
                // The hogs are polled along with the player. Left alone they could time out and
                // give up their places, and Ana's entry would prove nothing.
                WaitUntil(() => player.IsConnected || rec.LastDisconnect is not null, () => { player.Poll(); PollHog(); });
                Assert.True(player.IsConnected, $"refused: {rec.LastDisconnect} {rec.LastDisconnectMessage}");
                player.CreateRoom("sala");
                WaitUntil(() => player.InRoom, () => { player.Poll(); PollHog(); });
            }
            finally { player.Dispose(); }

            // A connection that goes frees its place for the same address.
            hog.First(h => h.Client.IsConnected).Client.Disconnect();
            var (again, againRec) = NewClient();
            try
            {
                again.Connect("127.0.0.1", server.Port, AppVer, "Porco9");
                WaitUntil(() => again.IsConnected || againRec.LastDisconnect is not null, () => { again.Poll(); PollHog(); });
                Assert.True(again.IsConnected);
            }
            finally { again.Dispose(); }
        }
        finally { foreach (var (c, _) in hog) c.Dispose(); }
    }

    /// <summary>A player in room "cofre", locked with "segredo".</summary>
    static RoomClient Owner(EmbeddedRoomServer server)
    {
        // The room has to outlive the guessing, so the caller keeps polling the returned client
        // and disposes it at the end.
        var (owner, _) = NewClient();
        owner.Connect("127.0.0.1", server.Port, AppVer, "Dona");
        WaitUntil(() => owner.IsConnected, owner.Poll);
        owner.CreateRoom("cofre", new RoomOptions { MaxPlayers = 4 }, "segredo");
        WaitUntil(() => owner.InRoom, owner.Poll);
        return owner;
    }

    [Fact]
    public void PasswordGuessing_IsThrottledPerConnection_WithTheSameAnswerLater()
    {
        var log = new List<string>();
        // The limit per room is set far above the 184 tries and a refill takes 60 s, so only the 5
        // tries of this connection decide the outcome.
        using var server = StartServer(new RoomServerOptions
        {
            PasswordTriesPerConnection = 5, PasswordTriesPerRoom = 1000, PasswordRefillMs = 60_000, ThrottledPasswordDelayMs = 300,
        }, log);
        var owner = Owner(server);
        try
        {

            using var guesser = new RawClient(server.Port, "Cru");
            // Tries 0 to 182 are wrong and the last one, 183, carries the right password, long
            // after the 5 checked tries are used up.
            const int tries = 184;
            long sentAt = guesser.NowMs;
            for (int i = 0; i < tries; i++) guesser.Send(new JoinRoomMsg("cofre", i == tries - 1 ? "segredo" : "chute" + i));
            WaitUntil(() => guesser.Received.Count(r => r.Msg is JoinRoomFailedMsg or JoinedRoomMsg) >= tries, () => { guesser.Poll(); owner.Poll(); });

            var answers = guesser.Received.Where(r => r.Msg is JoinRoomFailedMsg or JoinedRoomMsg).ToList();
            // Every answer is the wrong-password one, the right password's too: once throttled, nothing is checked.
            Assert.All(answers, a => Assert.Equal(ErrorCodes.WrongPassword, Assert.IsType<JoinRoomFailedMsg>(a.Msg).Code));
            Assert.Equal(5, server.Server.Stats.PasswordsChecked);
            // The first five answers are the checked ones and may come at once. The other 179 are
            // held back for 300 ms, and the bound of 290 leaves 10 ms for timer differences.
            Assert.All(answers.Skip(5), a => Assert.True(a.AtMs - sentAt >= 290, $"a throttled answer came after {a.AtMs - sentAt} ms"));
            // The owner is still alone, so the right password really did not open the room.
            Assert.Equal(1, server.Server.RoomPlayerCount("cofre"));
        }
        finally { owner.Dispose(); }
    }

    [Fact]
    public void PasswordGuessing_IsThrottledPerRoom_AcrossConnections()
    {
        var log = new List<string>();
        using var server = StartServer(new RoomServerOptions
        {
            PasswordTriesPerConnection = 4, PasswordTriesPerRoom = 10, PasswordRefillMs = 60_000, ThrottledPasswordDelayMs = 100,
        }, log);
        var owner = Owner(server);
        var guessers = new List<RawClient>();
        try
        {
            for (int g = 0; g < 6; g++) guessers.Add(new RawClient(server.Port, "Cru" + g));
            // Six connections with 4 tries each stay within their own limit, but make 24 tries on
            // one room. The room's limit lets 10 be checked, and the other 14 get the same answer
            // unchecked.
            foreach (var g in guessers) for (int i = 0; i < 4; i++) g.Send(new JoinRoomMsg("cofre", "chute" + i));
            WaitUntil(() => guessers.All(g => g.Received.Count(r => r.Msg is JoinRoomFailedMsg) == 4), () => { foreach (var g in guessers) g.Poll(); owner.Poll(); });

            Assert.Equal(10, server.Server.Stats.PasswordsChecked);
            Assert.All(guessers.SelectMany(g => g.Received).Select(r => r.Msg).OfType<JoinRoomFailedMsg>(), m => Assert.Equal(ErrorCodes.WrongPassword, m.Code));
        }
        finally
        {
            foreach (var g in guessers) g.Dispose();
            owner.Dispose();
        }
    }

    [Fact]
    public void HugeMessage_IsRefusedBeforeReassembly_AndItsSenderDropped()
    {
        var log = new List<string>();
        using var server = StartServer(new RoomServerOptions(), log);
        var (ana, anaRec) = NewClient();
        try
        {
            ana.Connect("127.0.0.1", server.Port, AppVer, "Ana");
            WaitUntil(() => ana.IsConnected, ana.Poll);
            ana.CreateRoom("sala");
            WaitUntil(() => ana.InRoom, ana.Poll);

            using var big = new RawClient(server.Port, "Cru");
            big.Send(new JoinRoomMsg("sala", ""));
            WaitUntil(() => ana.CurrentRoom!.PlayerCount == 2, () => { ana.Poll(); big.Poll(); });
            // A message near the limit takes several fragments, and still goes through.
            var near = new RpcMsg(1, "Grande", RpcTarget.Others, Enumerable.Repeat((object?)new string('x', WireLimits.MaxStringValueBytes), 7).ToArray());
            Assert.InRange(near.ToBytes().Length, 7 * 1024, WireLimits.MaxMessageBytes);
            big.Send(near);
            WaitUntil(() => anaRec.Rpcs.Count == 1, () => { ana.Poll(); big.Poll(); });

            // 8 MiB, that is 8,388,608 bytes, with a valid type in the first byte so that it
            // starts like an ordinary Rpc.
            var payload = new byte[8 << 20];
            payload[0] = (byte)MsgType.Rpc;
            big.Send(payload);
            WaitUntil(() => big.Closed, () => { ana.Poll(); big.Poll(); }, seconds: 20);

            Assert.Equal(DisconnectCause.Kicked, Assert.IsType<GoodbyeMsg>(MessageDecoder.DecodeServer(big.Goodbye)).Cause);
            lock (log)
            {
                Assert.Contains(log, l => l.Contains("refused before reassembly"));
                // The "oversized message" line would mean that the whole payload had been put
                // together before it was measured.
                Assert.DoesNotContain(log, l => l.Contains("oversized message"));
            }
            // 64 << 10 is 65,536 bytes and covers the whole test, the large but valid message
            // included, so nearly all of the 8 MiB was never taken in.
            Assert.True(server.Server.Stats.BytesReceived < 64 << 10, $"{server.Server.Stats.BytesReceived} bytes reached the server");
            // Ana sees the sender leave while she herself stays in the room.
            WaitUntil(() => ana.CurrentRoom!.PlayerCount == 1, ana.Poll);
            Assert.True(ana.InRoom);
        }
        finally { ana.Dispose(); }
    }
}
