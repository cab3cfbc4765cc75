/*
 * Times one call at a time on loopback and compares the medians of two set-ups. Run builds an Echo
 * (one LiteNetLib client and server) and a Relay (a room server with clients A and B), warms both
 * up and then collects samples in ten rounds. Each sample sends, spins until its own answer is
 * seen and only then lets the next one start, so calls never queue behind each other. Echo gets
 * its answers on LiteNetLib's own thread, while Relay sees them only when the measuring thread
 * polls a client.
 */
using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Patrulha.Net.Client;
using Patrulha.Net.Server;

namespace Patrulha.Net.Bench;

/// <summary>
/// (a) Round trip of a remote call relayed by the room server (target AllViaServer: client → server → the same client),
/// beside a bare LiteNetLib echo on the same path, alternating in rounds within one run.
/// </summary>
static class Rtt
{
    public static void Run(int samples)
    {
        Console.WriteLine();
        Console.WriteLine("(a) round trip on loopback: remote call relayed by the room server vs bare LiteNetLib echo");
        using var echo = new Echo();
        using var relay = new Relay();
        var echoTimes = new List<double>();
        var relayTimes = new List<double>();
        var selfTimes = new List<double>();
        // Warm both paths up, then alternate rounds so drift in the machine's load hits both alike.
        echo.Measure(200);
        relay.Measure(200);
        const int rounds = 10;
        for (int r = 0; r < rounds; r++)
        {
            // Integer division: 1005 samples give 100 a round and 1000 in all, and fewer than 10
            // give none.
            echoTimes.AddRange(echo.Measure(samples / rounds));
            relayTimes.AddRange(relay.Measure(samples / rounds));
            selfTimes.AddRange(relay.MeasureViaServerToSelf(samples / rounds));
        }
        Console.WriteLine($"  bare LiteNetLib echo, client -> server -> client: {Stats.Summary(echoTimes, "us")}");
        Console.WriteLine($"  relayed call, A -> server -> B (target Others): {Stats.Summary(relayTimes, "us")}");
        Console.WriteLine($"  call back to the sender (AllViaServer, B served first): {Stats.Summary(selfTimes, "us")}");
        // Medians keep a few samples hit by a scheduler pause from moving the ratio.
        double ratio = Stats.Percentile(relayTimes, 50) / Stats.Percentile(echoTimes, 50);
        Console.WriteLine($"  median ratio relayed/echo = {ratio:F2} (target <= 1.30): {(ratio <= 1.3 ? "met" : "NOT met")}; via-server-to-self/echo = {Stats.Percentile(selfTimes, 50) / Stats.Percentile(echoTimes, 50):F2}");
    }

    sealed class Echo : IDisposable
    {
        readonly NetManager server, client;
        readonly NetPeer peer;
        /// <summary>
        /// Written on LiteNetLib's receive thread, because UnsyncedEvents is on, and read by the
        /// spinning thread in Measure; volatile makes that loop see the change.
        /// </summary>
        volatile int received;

        public Echo()
        {
            var sl = new EventBasedNetListener();
            server = new NetManager(sl) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5 };
            sl.ConnectionRequestEvent += r => r.AcceptIfKey("echo");
            // GetRemainingBytes copies the payload out before AutoRecycle takes the reader back.
            // TriggerUpdate then wakes the send logic at once; without it the reply could wait for
            // the next 5 ms update and that wait would swamp the round trip.
            sl.NetworkReceiveEvent += (p, reader, ch, m) =>
            {
                p.Send(reader.GetRemainingBytes(), DeliveryMethod.ReliableOrdered);
                server.TriggerUpdate();
            };
            // Port 0 lets the system choose a free port, which the client reads back from
            // LocalPort.
            server.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);

            var cl = new EventBasedNetListener();
            client = new NetManager(cl) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5 };
            cl.NetworkReceiveEvent += (p, reader, ch, m) => Interlocked.Increment(ref received);
            client.Start();
            peer = client.Connect("127.0.0.1", server.LocalPort, "echo");
            var sw = Stopwatch.StartNew();
            while (peer.ConnectionState != ConnectionState.Connected && sw.ElapsedMilliseconds < 5000) Thread.Sleep(1);
        }

        public List<double> Measure(int n)
        {
            var result = new List<double>(n);
            var payload = new byte[12];
            for (int i = 0; i < n; i++)
            {
                // Must be read before the send: an echo that arrived first would already be
                // counted in it, and the loop below would never end.
                int before = received;
                double t0 = Stats.NowUs();
                peer.Send(payload, DeliveryMethod.ReliableOrdered);
                client.TriggerUpdate();
                // Passing -1 to SpinOnce turns off its Sleep(1) step, which could add a
                // millisecond or more to a sample.
                var spin = new SpinWait();
                while (received == before) spin.SpinOnce(-1);
                result.Add(Stats.NowUs() - t0);
            }
            return result;
        }

        public void Dispose() { client.Stop(); server.Stop(); }
    }

    sealed class Relay : IDisposable, IRoomCallbacks
    {
        readonly EmbeddedRoomServer server;
        readonly RoomClient a, b;
        readonly int view;
        /// <summary>
        /// No sequence number is below 1,000,000, so -1 matches no call.
        /// </summary>
        int lastSeen = -1;

        public Relay()
        {
            // Both clients share one address and send without a pause, so the connection and
            // message limits are set high to keep them out of the timing.
            server = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = "bench", MaxConnectionsPerAddress = int.MaxValue, MessagesPerSecond = 100_000, MessageBurst = 100_000 }, IPAddress.Loopback, 0);
            a = RoomClient.CreateUdp();
            b = RoomClient.CreateUdp();
            // Both clients report to this one object, so OnRpc cannot tell whose copy arrived. Run
            // decides that by which client it polls.
            b.AddCallbackTarget(this);
            a.AddCallbackTarget(this);
            a.Connect("127.0.0.1", server.Port, "bench", "A");
            b.Connect("127.0.0.1", server.Port, "bench", "B");
            Until(() => a.IsConnected && b.IsConnected);
            a.CreateRoom("rtt", new RoomOptions { MaxPlayers = 2 });
            Until(() => a.InRoom);
            b.JoinRoom("rtt");
            Until(() => b.InRoom && a.CurrentRoom!.PlayerCount == 2);
            // A remote call needs an object to address; the wait after it makes sure B knows the
            // object before the first call names it.
            a.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
            Until(() => a.Objects.Count == 1 && b.Objects.Count == 1);
            view = a.Objects.First().ObjectId;
        }

        /// <summary>
        /// Polls both clients on the calling thread while waiting, since their connections and
        /// rooms advance there, and throws after 10 s.
        /// </summary>
        void Until(Func<bool> done)
        {
            var sw = Stopwatch.StartNew();
            while (!done())
            {
                if (sw.ElapsedMilliseconds > 10_000) throw new TimeoutException("relay set-up");
                a.Poll(); b.Poll();
                Thread.Sleep(1);
            }
        }

        public void OnRpc(int viewId, string method, object?[] args, int senderActor)
        {
            if (args[0] is int seq) lastSeen = seq;
        }

        /// <summary>A calls on the view with target Others; the time until B's poll delivers it (client → server → client).</summary>
        public List<double> Measure(int n) => Run(n, RpcTarget.Others, receiver: b);

        /// <summary>A calls with AllViaServer; the time until A's own copy comes back (the server also sends B one first).</summary>
        public List<double> MeasureViaServerToSelf(int n) => Run(n, RpcTarget.AllViaServer, receiver: a);

        /// <summary>
        /// A is the sender in both measurements; only the client that is polled for the answer
        /// differs.
        /// </summary>
        List<double> Run(int n, RpcTarget target, RoomClient receiver)
        {
            var other = receiver == a ? b : a;
            var result = new List<double>(n);
            for (int i = 0; i < n; i++)
            {
                // The random millions keep a late copy from an earlier run from passing for this
                // call: i = 5 with a draw of 42 gives 42,000,005. The largest draw, 999, still
                // fits an int.
                int seq = i + 1_000_000 * Random.Shared.Next(1, 1000);
                double t0 = Stats.NowUs();
                a.Rpc(view, "Ping", target, seq);
                a.Poll(); // flushes the send
                var spin = new SpinWait();
                while (lastSeen != seq) { spin.SpinOnce(-1); receiver.Poll(); }
                result.Add(Stats.NowUs() - t0);
                // Drains the copies queued for the client that is not timed, after the sample is
                // taken so the work stays out of it. This may set lastSeen back to an older
                // number, which the next call does not match.
                if (i % 16 == 0) other.Poll();
            }
            return result;
        }

        public void Dispose() { a.Dispose(); b.Dispose(); server.Dispose(); }
    }
}
