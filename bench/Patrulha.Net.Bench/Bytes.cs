/*
 * Prints the size of a pose update twice, first as serialised messages and then as UDP traffic
 * counted by a server in this process. Client a owns the one networked object and streams its
 * pose, and client b only receives, counting arrivals in a Counter. One thread drives both clients
 * by polling, with Until pumping them through connect, create, join and instantiate in that order.
 * The server's counters are read before and after the sending loop, so the set-up must have gone
 * quiet by then.
 */
using System.Diagnostics;
using System.Net;
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Bench;

/// <summary>(c) Bytes on the wire per pose update with a representative 40-byte payload, both legs.</summary>
static class Bytes
{
    public static void Run()
    {
        Console.WriteLine();
        Console.WriteLine("(c) bytes per pose update (40-byte payload)");
        var payload = new byte[40];
        int up = new StreamMsg(1000, payload).ToBytes().Length;
        int down = new StreamBatchMsg([new StreamEntry(1000, 2, payload)]).ToBytes().Length;
        // Nine entries with distinct ids, views 1000 to 1016 and actors 2 to 10: what one player
        // of a full ten-player room gets in a tick.
        int nine = new StreamBatchMsg(Enumerable.Range(0, 9).Select(i => new StreamEntry(1000 + 2 * i, 2 + i, payload)).ToList()).ToBytes().Length;
        Console.WriteLine($"  message bytes: client->server {up}, server->each receiver {down} (one pose in a batch), a batch of the 9 others' poses {nine}");

        // Port 0 lets the system pick a free port, which the clients read back from server.Port.
        using var server = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = "bench", MaxConnectionsPerAddress = int.MaxValue, MessagesPerSecond = 100_000, MessageBurst = 100_000 }, IPAddress.Loopback, 0, new Patrulha.Net.Transport.LiteNetLibServerOptions { Statistics = true });
        using var a = RoomClient.CreateUdp();
        using var b = RoomClient.CreateUdp();
        var rec = new Counter();
        b.AddCallbackTarget(rec);
        a.Connect("127.0.0.1", server.Port, "bench", "A");
        b.Connect("127.0.0.1", server.Port, "bench", "B");
        Until(() => a.IsConnected && b.IsConnected, a, b);
        a.CreateRoom("bytes");
        Until(() => a.InRoom, a, b);
        b.JoinRoom("bytes");
        Until(() => b.InRoom, a, b);
        a.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
        Until(() => a.Objects.Count == 1 && b.Objects.Count == 1, a, b);
        int view = a.Objects.First().ObjectId;
        // Late set-up traffic gets time to land before the counters are first read, or it would be
        // charged to the updates.
        Thread.Sleep(200);
        a.Poll(); b.Poll();

        var st = ((LiteNetLibServerTransport)server.Transport).Statistics;
        long rx0 = st.BytesReceived, tx0 = st.BytesSent, prx0 = st.PacketsReceived, ptx0 = st.PacketsSent;
        // One per stream tick (each travels alone, none superseded), spaced as a player's 15 Hz updates are.
        const int n = 150;
        for (int i = 0; i < n; i++)
        {
            a.SendStream(view, payload);
            a.Poll();
            // Integer division makes the gap 66 ms, so 150 updates take about ten seconds.
            for (var t = Stopwatch.StartNew(); t.ElapsedMilliseconds < 1000 / 15;) { b.Poll(); Thread.Sleep(1); }
        }
        // 150 * 0.99 is 148.5, so 149 arrivals are enough; fewer within two seconds ends the run
        // with a TimeoutException.
        Until(() => rec.Streams >= n * 0.99, a, b, 2000);
        long rx = st.BytesReceived - rx0, tx = st.BytesSent - tx0, prx = st.PacketsReceived - prx0, ptx = st.PacketsSent - ptx0;
        // Keep-alives and acks of the window are counted in too, so these are upper bounds.
        Console.WriteLine($"  UDP payload measured at the server over {n} updates: in {rx / (double)n:F1} B/update ({prx} packets), out {tx / (double)n:F1} B/update ({ptx} packets)");
        // Headers are paid per packet, not per update: 300 packets for 150 updates would add 56 B
        // to each.
        Console.WriteLine($"  with IPv4+UDP headers (28 B): in {rx / (double)n + 28 * prx / (double)n:F1} B, out {tx / (double)n + 28 * ptx / (double)n:F1} B per receiver");
        Console.WriteLine($"  received {rec.Streams} of {n} (unreliable sequenced)");
    }

    sealed class Counter : IRoomCallbacks
    {
        public int Streams;
        public void OnStream(int viewId, int senderActor, byte[] payload) => Streams++;
    }

    /// <summary>
    /// The condition is tested once more after the loop, so one met by the last poll does not count
    /// as a timeout.
    /// </summary>
    static void Until(Func<bool> done, RoomClient a, RoomClient b, int timeoutMs = 10_000)
    {
        var sw = Stopwatch.StartNew();
        while (!done() && sw.ElapsedMilliseconds < timeoutMs)
        {
            a.Poll(); b.Poll();
            Thread.Sleep(1);
        }
        if (!done()) throw new TimeoutException("bytes set-up");
    }
}
