using System.Buffers.Binary;
using Patrulha.Net.Client;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Bench;

/// <summary>
/// (f) How evenly poses reach the others at each stream tick rate. Senders step frames of 60 fps with jitter and send a
/// pose whenever a 15 Hz clock says so (the way the game's transform sync does); a room server and its clients run over
/// the in-memory transport on one controlled clock, so only the server's batching shapes the arrivals. Reports the spacing
/// of one view's arrivals at a receiver (a steady 67 ms is what interpolation wants), how long poses wait at the server and
/// the datagrams each player receives a second.
/// </summary>
static class Spacing
{
    const int Players = 10, Seconds = 60, PoseHz = 15;

    public static void Run()
    {
        Console.WriteLine();
        Console.WriteLine($"(f) pose spacing at the receiver: {Players} players sending at {PoseHz} Hz on frames of 60 fps, {Seconds} s of game time");
        foreach (double jitter in new[] { 0.05, 0.3 })
            foreach (int rate in new[] { 30, 15 })
                Console.WriteLine($"  frame time +-{jitter * 100:F0}%, stream tick {rate} Hz: {Measure(rate, jitter)}");
    }

    sealed class Ear : IRoomCallbacks
    {
        public required ManualClock Clock;
        public readonly Dictionary<int, List<long>> Arrivals = new();
        public readonly List<long> Waits = new();

        public void OnStream(int viewId, int senderActor, byte[] payload)
        {
            if (!Arrivals.TryGetValue(viewId, out var list)) Arrivals[viewId] = list = new();
            list.Add(Clock.NowMs);
            Waits.Add(Clock.NowMs - BinaryPrimitives.ReadInt64LittleEndian(payload));
        }
    }

    static string Measure(int rate, double jitter)
    {
        var clock = new ManualClock(1_000);
        var net = new InMemoryNetwork();
        var transport = net.CreateServer(1);
        using var server = new RoomServer(transport, new RoomServerOptions { Clock = clock, StreamTickRate = rate, MaxConnectionsPerAddress = int.MaxValue });
        server.Start();
        var clients = Enumerable.Range(0, Players).Select(_ => new RoomClient(net.CreateClient(), new RoomClientOptions { Clock = clock })).ToList();
        var ear = new Ear { Clock = clock };
        clients[0].AddCallbackTarget(ear);
        void Step(int ms = 1)
        {
            for (int i = 0; i < ms; i++)
            {
                clock.Advance(1);
                server.Tick();
                foreach (var c in clients) c.Poll();
            }
        }
        for (int i = 0; i < Players; i++) clients[i].Connect("local", 1, "", $"p{i}");
        Step(10);
        clients[0].CreateRoom("spacing");
        Step(10);
        foreach (var c in clients.Skip(1)) c.JoinRoom("spacing");
        Step(10);
        foreach (var c in clients) c.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
        Step(10);
        var views = clients.Select(c => c.Objects.Single(o => o.CreatorActor == c.LocalActor).ObjectId).ToArray();

        var rng = new Random(rate * 100 + (int)(jitter * 100));
        var nextFrame = new double[Players];
        var sendClock = new double[Players];
        double frame = 1000.0 / 60, interval = 1000.0 / PoseHz;
        for (int i = 0; i < Players; i++) (nextFrame[i], sendClock[i]) = (clock.NowMs + rng.NextDouble() * frame, rng.NextDouble() * interval);
        var payload = new byte[40];
        long batches0 = server.Stats.StreamBatchesSent, end = clock.NowMs + Seconds * 1000;
        while (clock.NowMs < end)
        {
            for (int i = 0; i < Players; i++)
            {
                if (clock.NowMs < nextFrame[i]) continue;
                double dt = frame * (1 + (rng.NextDouble() * 2 - 1) * jitter);
                nextFrame[i] += dt;
                sendClock[i] += dt;
                if (sendClock[i] < interval) continue;
                sendClock[i] -= interval;
                if (sendClock[i] > interval) sendClock[i] = 0;
                BinaryPrimitives.WriteInt64LittleEndian(payload, clock.NowMs);
                clients[i].SendStream(views[i], payload);
            }
            Step();
        }
        var spacing = ear.Arrivals.Values.SelectMany(a => a.Zip(a.Skip(1), (x, y) => (double)(y - x))).ToList();
        double mean = spacing.Average(), sd = Math.Sqrt(spacing.Average(x => (x - mean) * (x - mean)));
        double off = 100.0 * spacing.Count(x => Math.Abs(x - interval) > 20) / spacing.Count;
        var waits = ear.Waits.Select(w => (double)w).ToList();
        double perPlayer = (server.Stats.StreamBatchesSent - batches0) / (double)Players / Seconds;
        foreach (var c in clients) c.Dispose();
        return $"spacing sd {sd:F1} ms, {off:F1}% more than 20 ms off {interval:F0}; wait at the server mean {waits.Average():F1} ms, p99 {Stats.Percentile(waits.Order().ToList(), 99):F0} ms; {perPlayer:F1} batches a second to each player";
    }
}
