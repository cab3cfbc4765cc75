using System.Diagnostics;
using System.Net;
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Bench;

/// <summary>
/// (d) A late joiner: 10 players play 30 minutes at the rates of real play (the calls are sent as fast as the loopback
/// takes them, in the order the match would have sent them), then an eleventh joins over UDP. Measures what the room
/// keeps, the bytes the joiner receives and the time from its join request to a ready room (every object and every
/// replayed call delivered). A second run fills the room's buffer to its bound first, for the worst case.
/// </summary>
static class Join
{
    const int Players = 10, Minutes = 30, SceneViews = 30, SeatsPerCar = 5;

    sealed class Joiner : IRoomCallbacks
    {
        public int Replayed;
        public void OnRpc(int viewId, string method, object?[] args, RpcInfo info) { if (info.IsReplay) Replayed++; }
    }

    public static void Run()
    {
        Console.WriteLine();
        Console.WriteLine($"(d) late joiner after {Minutes} minutes of {Players} players (UDP loopback, in-process server)");
        Measure("real play", FillWithPlay);
        Measure("room filled to its bound", FillToBound);
    }

    static void Measure(string what, Func<RoomServer, List<RoomClient>, int[], string> fill)
    {
        var options = new RoomServerOptions
        {
            AppVersion = "bench", MaxConnectionsPerAddress = int.MaxValue, MessagesPerSecond = 1_000_000, MessageBurst = 2_000_000,
            TimeoutMs = 60_000,
        };
        using var server = EmbeddedRoomServer.Start(options, IPAddress.Loopback, 0, new LiteNetLibServerOptions { Statistics = true });
        var clients = Enumerable.Range(0, Players).Select(_ => RoomClient.CreateUdp(new RoomClientOptions { TimeoutMs = 60_000 }, manualMode: true)).ToList();
        try
        {
            for (int i = 0; i < Players; i++) clients[i].Connect("127.0.0.1", server.Port, "bench", $"p{i}");
            Until(clients, () => clients.All(c => c.IsConnected), "connect");
            clients[0].CreateRoom("sala", new RoomOptions { MaxPlayers = 16 });
            Until(clients, () => clients[0].InRoom, "create");
            foreach (var c in clients.Skip(1)) c.JoinRoom("sala");
            Until(clients, () => clients.All(c => c.InRoom && c.CurrentRoom!.PlayerCount == Players), "join");
            // Each player has its character (fixed) and its car (a takeable body and seats).
            foreach (var c in clients)
            {
                c.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
                c.Instantiate("VTR_Car", default, System.Numerics.Quaternion.Identity, 1 + SeatsPerCar, takeableViews: (1u << (1 + SeatsPerCar)) - 1);
            }
            Until(clients, () => clients.All(c => c.Objects.Count == 2 * Players), "objects");
            var cars = clients[0].Objects.Where(o => o.Template == "VTR_Car").Select(o => o.ObjectId).OrderBy(x => x).ToArray();

            string sent = fill(server.Server, clients, cars);
            var st = ((LiteNetLibServerTransport)server.Transport).Statistics;
            Settle(clients, st);
            int kept = server.Server.RoomBufferedCount("sala");
            long keptBytes = server.Server.RoomBufferedBytes("sala");

            using var joiner = RoomClient.CreateUdp(new RoomClientOptions { TimeoutMs = 60_000 }, manualMode: true);
            var rec = new Joiner();
            joiner.AddCallbackTarget(rec);
            joiner.Connect("127.0.0.1", server.Port, "bench", "late");
            var all = clients.Append(joiner).ToList();
            Until(all, () => joiner.IsConnected, "joiner connect");
            long tx0 = st.BytesSent, ptx0 = st.PacketsSent;
            var sw = Stopwatch.StartNew();
            joiner.JoinRoom("sala");
            Until(all, () => joiner.InRoom && joiner.Objects.Count == 2 * Players && rec.Replayed == kept, "ready room", 60_000, tight: joiner);
            double ms = sw.Elapsed.TotalMilliseconds;
            long tx = st.BytesSent - tx0, ptx = st.PacketsSent - ptx0;
            Console.WriteLine($"  {what}: {sent}");
            Console.WriteLine($"    the room keeps {kept} calls, {keptBytes / 1024.0:F1} KiB; the joiner replays {rec.Replayed}");
            Console.WriteLine($"    UDP payload the server sent during the join: {tx / 1024.0:F1} KiB in {ptx} packets (the others' few messages included)");
            Console.WriteLine($"    time from the join request to a ready room: {ms:F0} ms");
        }
        finally
        {
            foreach (var c in clients) c.Dispose();
        }
    }

    /// <summary>A match's buffered traffic, second by second: seats change, cars are shot, sirens and light bars go on and
    /// off, scene alarms and tyre fires start and stop; a moment (a kill) goes live only.</summary>
    static string FillWithPlay(RoomServer server, List<RoomClient> clients, int[] cars)
    {
        var rng = new Random(7);
        long calls = 0, bytes = 0;
        void Send(RoomClient c, int view, string method, int keyArg, RpcTarget target, params object?[] args)
        {
            c.RpcKeyed(view, method, keyArg, target, args);
            if (!RpcTargets.IsBuffered(target)) return;
            calls++;
            bytes += new RpcRelayMsg(view, method, 1, args, (ulong)server.ServerTimeMs, true, true).ToBytes().Length;
        }
        for (int second = 0; second < Minutes * 60; second++)
        {
            for (int p = 0; p < Players; p++)
            {
                var c = clients[p];
                int car = cars[rng.Next(cars.Length)];
                // Fire at cars: two hits a second each.
                for (int h = 0; h < 2; h++) Send(c, car, "CarDamage", -1, RpcTarget.AllBufferedViaServer, rng.Next(0, 1000), $"p{p}");
                if (rng.Next(20) == 0)
                {
                    int seat = rng.Next(SeatsPerCar);
                    Send(c, car + 1 + seat, "EnteringCarProccess", 0, RpcTarget.AllBufferedViaServer, seat, $"p{p}", rng.Next(2) == 0);
                    Send(c, clients[p].Objects.First(o => o.Template == "Player" && o.CreatorActor == c.LocalActor).ObjectId, "SetInCar", -1, RpcTarget.AllBufferedViaServer, true);
                }
                if (rng.Next(30) == 0) Send(c, cars[p], "SetSirenProccess", -1, RpcTarget.AllBufferedViaServer, rng.Next(4));
                if (rng.Next(30) == 0) Send(c, cars[p], "SetGiroflexProccess", -1, RpcTarget.AllBufferedViaServer, rng.Next(2) == 0);
                if (rng.Next(60) == 0) Send(c, 1 + rng.Next(SceneViews), "PneuFireOnProccess", -1, RpcTarget.AllBufferedViaServer, rng.Next(2) == 0);
                if (rng.Next(60) == 0) Send(c, cars[p], "Send_KillToAll", -1, RpcTarget.All, $"p{p}", $"p{rng.Next(Players)}");
            }
            if (second % 10 == 0) Poll(clients);
        }
        return $"{calls} buffered calls sent ({bytes / 1024.0:F0} KiB as history would have kept and replayed them)";
    }

    /// <summary>A hostile client fills every share it can reach: the scene views' and its own objects', with the largest calls.</summary>
    static string FillToBound(RoomServer server, List<RoomClient> clients, int[] cars)
    {
        string big = new('x', 1000);
        int sent = 0;
        for (int p = 0; p < Players; p++)
        {
            var c = clients[p];
            int mine = cars[p];
            for (int i = 0; i < 200; i++, sent += 2)
            {
                c.RpcKeyed(1 + i % 900, "Junk", 0, RpcTarget.OthersBuffered, p * 1000 + i, big, big, big, big, big, big, big);
                c.RpcKeyed(mine, "Junk", 0, RpcTarget.OthersBuffered, i, big, big, big, big, big, big, big);
                if (i % 20 == 0) Poll(clients);
            }
        }
        return $"{sent} calls of 7 KB on scene views and the players' own cars; bound {server.Options.MaxBufferedBytesPerRoom / 1024} KiB";
    }

    static void Poll(List<RoomClient> clients)
    {
        foreach (var c in clients) c.Poll();
    }

    /// <summary>Polls until the server has sent everything the filling made it relay (under 2 KB in 300 ms: keep-alives).</summary>
    static void Settle(List<RoomClient> clients, LiteNetLib.NetStatistics st)
    {
        var sw = Stopwatch.StartNew();
        long last = st.BytesSent;
        while (sw.ElapsedMilliseconds < 120_000)
        {
            var window = Stopwatch.StartNew();
            while (window.ElapsedMilliseconds < 300) { Poll(clients); Thread.Sleep(1); }
            if (st.BytesSent - last < 2048) return;
            last = st.BytesSent;
        }
        throw new TimeoutException("join bench: the filling never settled");
    }

    static void Until(List<RoomClient> clients, Func<bool> done, string what, int timeoutMs = 30_000, RoomClient? tight = null)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > timeoutMs) throw new TimeoutException($"join bench: {what}");
            Poll(clients);
            // The joiner is polled without sleeping, so the time measured is the service's, not the benchmark's.
            if (tight is null) Thread.Sleep(1);
        }
    }
}
