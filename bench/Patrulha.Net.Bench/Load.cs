/*
 * Puts a relay server in a child process under load from many simulated clients in this one, and
 * prints latency, CPU use and losses against targets. Run brings all clients through connect,
 * create, join and instantiate in step, then splits them over worker threads that send on schedule
 * and poll. Each Sim receives the callbacks of its own client and writes latencies to a list
 * shared by its thread's group. Senders put their clock reading into the message, which works
 * because senders and receivers share this process's clock. After the workers are joined, a short
 * drain collects late calls before the totals are compared.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Patrulha.Net.Client;

namespace Patrulha.Net.Bench;

/// <summary>
/// (b) Many rooms of simulated clients on one server process: each client streams its pose at 15 Hz and sends
/// 2 remote calls a second to the others of its room, for a bounded time. Measures relay latency (send to receiver's poll),
/// server CPU (the server runs alone in a child process) and lost reliable calls.
/// </summary>
static class Load
{
    const int StreamHz = 15, RpcHz = 2;

    /// <summary>
    /// One simulated client with its send schedule and receive counters. It belongs to exactly one
    /// worker group, and the main thread touches it only before the workers start and after they
    /// are joined, so its fields need no lock.
    /// </summary>
    sealed class Sim : IRoomCallbacks
    {
        public required RoomClient Client;
        public required int Room;
        public int View;
        public long NextStreamUs, NextRpcUs;
        public int RpcSeq;
        public readonly Dictionary<int, int> LastSeqFrom = new();
        public long RpcReceived, RpcGaps, StreamsReceived;
        /// <summary>
        /// Null until Run hands out the group lists; Recording is switched on only after that and
        /// guards each Add.
        /// </summary>
        public List<double> StreamLatency = null!, RpcLatency = null!;
        public bool Recording;

        public void OnStream(int viewId, int senderActor, byte[] payload)
        {
            StreamsReceived++;
            // The first eight bytes hold the send time in tenths of a microsecond, so dividing by
            // 10 gives microseconds.
            if (Recording && payload.Length >= 8) StreamLatency.Add(Stats.NowUs() - BinaryPrimitives.ReadInt64LittleEndian(payload) / 10.0);
        }

        public void OnRpc(int viewId, string method, object?[] args, int senderActor)
        {
            // The argument order and types must match the Tick call in Run; anything else is
            // ignored and not counted.
            if (method != "Tick" || args is not [int seq, int sentUs]) return;
            RpcReceived++;
            // After 5, an 8 adds 2 for the missing 6 and 7, while a repeated 5 adds 1 + 1, so
            // repeats and reordering also show. The first call from a sender only sets the
            // baseline; a loss before it shows in the received total alone.
            if (LastSeqFrom.TryGetValue(senderActor, out int last) && seq != last + 1) RpcGaps += Math.Abs(seq - last - 1) + (seq <= last ? 1 : 0);
            LastSeqFrom[senderActor] = seq;
            if (Recording) RpcLatency.Add(Stats.NowUs() - sentUs);
        }
    }

    public static void Run(int rooms, int perRoom, int seconds, int threads = 12)
    {
        Console.WriteLine();
        Console.WriteLine($"(b) load: {rooms} rooms x {perRoom} clients, pose at {StreamHz} Hz + {RpcHz} calls/s each, {seconds} s, server in its own process");
        using var child = StartServer(out int port);
        threads = Math.Clamp(threads, 1, Environment.ProcessorCount);
        var sims = new List<Sim>();
        try
        {
            // Set up: connect, create and join, one networked player object each.
            for (int r = 0; r < rooms; r++)
                for (int i = 0; i < perRoom; i++)
                {
                    var c = new RoomClient(new Patrulha.Net.Transport.LiteNetLibClientTransport(15_000, updateTimeMs: 15, manualMode: true), new RoomClientOptions { TimeoutMs = 15_000 });
                    var s = new Sim { Client = c, Room = r };
                    c.AddCallbackTarget(s);
                    sims.Add(s);
                    c.Connect("127.0.0.1", port, "bench", $"p{r}-{i}");
                }
            Until(sims, s => s.Client.IsConnected, "connect");
            // Clients were added room by room, so with ten a room the indexes 0, 10, 20 are the
            // first of each; they create the rooms that the rest join.
            foreach (var s in sims.Where((s, i) => i % perRoom == 0)) s.Client.CreateRoom($"room-{s.Room}", new RoomOptions { MaxPlayers = perRoom });
            // Waits for the creators only, but polls every client so that the idle ones stay
            // serviced.
            Until(sims.Where((s, i) => i % perRoom == 0).ToList(), s => s.Client.InRoom, "create", sims);
            foreach (var s in sims.Where((s, i) => i % perRoom != 0)) s.Client.JoinRoom($"room-{s.Room}");
            Until(sims, s => s.Client.InRoom && s.Client.CurrentRoom!.PlayerCount == perRoom, "join");
            foreach (var s in sims) s.Client.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
            Until(sims, s => s.Client.Objects.Count == perRoom, "objects");
            // Each client instantiated one object, so Single also checks that exactly one in the
            // room is its own.
            foreach (var s in sims) s.View = s.Client.Objects.Single(o => o.CreatorActor == s.Client.LocalActor).ObjectId;
            Console.WriteLine($"  set up {sims.Count} clients in {rooms} rooms");

            // Deals clients out in turn: 100 clients on 12 threads gives four groups of 9 and
            // eight of 8.
            var groups = Enumerable.Range(0, threads).Select(t => sims.Where((s, i) => i % threads == t).ToList()).ToList();
            // One list per thread lets the callbacks add without locking, and the large capacity
            // keeps list growth out of the measured time.
            var streamLat = groups.Select(_ => new List<double>(1 << 20)).ToList();
            var rpcLat = groups.Select(_ => new List<double>(1 << 17)).ToList();
            for (int g = 0; g < groups.Count; g++)
                foreach (var s in groups[g]) { s.StreamLatency = streamLat[g]; s.RpcLatency = rpcLat[g]; }

            var rng = new Random(5);
            double start = Stats.NowUs();
            foreach (var s in sims)
            {
                // Random offsets within one period stop all clients from sending at the same
                // instant; the fixed seed repeats the same spread each run.
                s.NextStreamUs = (long)(start + rng.NextDouble() * 1e6 / StreamHz);
                s.NextRpcUs = (long)(start + rng.NextDouble() * 1e6 / RpcHz);
                s.Recording = true;
            }
            // CPU and wall time are read just before the workers start and again once they have
            // ended, so set-up and drain stay out of the core figures.
            var cpu0 = CpuOf(child);
            var ownCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            var wall = Stopwatch.StartNew();
            double endUs = start + seconds * 1e6;
            long streamsSent = 0, rpcsSent = 0;
            var workers = groups.Select(group => new Thread(() =>
            {
                var payload = new byte[40];
                long ss = 0, rs = 0;
                while (Stats.NowUs() < endUs)
                {
                    foreach (var s in group)
                    {
                        // Sends first, then one poll: it reads what arrived and pushes the sends out.
                        double now = Stats.NowUs();
                        if (now >= s.NextStreamUs)
                        {
                            BinaryPrimitives.WriteInt64LittleEndian(payload, (long)(now * 10));
                            // Only sends the client accepted are counted, since the expected
                            // totals are built from them.
                            if (s.Client.SendStream(s.View, payload)) ss++;
                            // The next time advances from the schedule, not from now, so a late
                            // pass is made up by the following ones and the average rate holds.
                            s.NextStreamUs += 1_000_000 / StreamHz;
                        }
                        if (now >= s.NextRpcUs)
                        {
                            // Numbers start at 1 and rise by one per call, which is what the gap
                            // check in OnRpc relies on.
                            if (s.Client.Rpc(s.View, "Tick", RpcTarget.Others, ++s.RpcSeq, (int)now)) rs++;
                            s.NextRpcUs += 1_000_000 / RpcHz;
                        }
                        s.Client.Poll();
                    }
                    Thread.Sleep(1);
                }
                // Each thread counts in locals and adds them once at its end; the totals are read
                // only after every worker is joined.
                Interlocked.Add(ref streamsSent, ss);
                Interlocked.Add(ref rpcsSent, rs);
            }) { IsBackground = true }).ToList();
            workers.ForEach(w => w.Start());
            workers.ForEach(w => w.Join());
            var elapsed = wall.Elapsed;
            var cpu1 = CpuOf(child);
            var ownCpu1 = Process.GetCurrentProcess().TotalProcessorTime;
            // Calls arriving during the drain still count as received but add no latency sample.
            foreach (var s in sims) s.Recording = false;

            // Let everything in flight arrive, then count.
            var drain = Stopwatch.StartNew();
            // A call goes to everyone in the room but its sender: 100 calls in rooms of ten should
            // give 900 receipts.
            long expectedRpc = rpcsSent * (perRoom - 1);
            // Stops as soon as every expected call is in, or after three seconds; pose updates are
            // not waited for, as they may be lost.
            while (drain.ElapsedMilliseconds < 3000 && sims.Sum(s => s.RpcReceived) < expectedRpc)
            {
                foreach (var s in sims) s.Client.Poll();
                Thread.Sleep(2);
            }
            long rpcReceived = sims.Sum(s => s.RpcReceived), gaps = sims.Sum(s => s.RpcGaps), streamsReceived = sims.Sum(s => s.StreamsReceived);
            long expectedStreams = streamsSent * (perRoom - 1);
            // CPU seconds over wall seconds gives cores: 15 s of CPU in a 30 s run is 0.50.
            double serverCores = (cpu1 - cpu0).TotalSeconds / elapsed.TotalSeconds;
            double ownCores = (ownCpu1 - ownCpu0).TotalSeconds / elapsed.TotalSeconds;
            var allStream = streamLat.SelectMany(x => x).Select(us => us / 1000).ToList();
            var allRpc = rpcLat.SelectMany(x => x).Select(us => us / 1000).ToList();
            var both = allStream.Concat(allRpc).ToList();
            both.Sort();

            Console.WriteLine($"  sent over {elapsed.TotalSeconds:F1} s: {streamsSent} pose updates ({streamsSent / elapsed.TotalSeconds:F0}/s), {rpcsSent} calls ({rpcsSent / elapsed.TotalSeconds:F0}/s)");
            Console.WriteLine($"  pose relay latency : {Stats.Summary(allStream, "ms")}");
            Console.WriteLine($"  call relay latency : {Stats.Summary(allRpc, "ms")}");
            // Poses wait for the server's stream tick by design; calls are relayed at once, and the target is theirs.
            allRpc.Sort();
            double p99 = Stats.Percentile(allRpc, 99);
            Console.WriteLine($"  call relay p99 = {p99:F2} ms (target < 10 ms): {(p99 < 10 ? "met" : "NOT met")}; all relays p99 = {Stats.Percentile(both, 99):F2} ms");
            Console.WriteLine($"  server process CPU = {serverCores:F2} cores (target < 1): {(serverCores < 1 ? "met" : "NOT met")}; the {sims.Count} simulated clients used {ownCores:F2} cores");
            // Both tests are needed, because a duplicate could hide a lost call in the total.
            Console.WriteLine($"  reliable calls: expected {expectedRpc}, received {rpcReceived}, sequence gaps {gaps}: {(rpcReceived == expectedRpc && gaps == 0 ? "none lost" : "LOST")}");
            // Max keeps the division defined when nothing was expected, as with one client per
            // room.
            Console.WriteLine($"  pose updates received {streamsReceived} of {expectedStreams} ({100.0 * streamsReceived / Math.Max(1, expectedStreams):F2}%, unreliable)");
            // The child answers this command with one line, so it must be asked before the quit
            // below.
            child.StandardInput.WriteLine("stats");
            Console.WriteLine($"  server: {child.StandardOutput.ReadLine()}");
        }
        finally
        {
            foreach (var s in sims) s.Client.Dispose();
            // Writing fails if the child has already gone, which is fine here; one that ignores
            // quit for five seconds is killed.
            try { child.StandardInput.WriteLine("quit"); } catch (IOException) { }
            if (!child.WaitForExit(5000)) child.Kill();
        }
    }

    static TimeSpan CpuOf(Process p)
    {
        // Process caches what it has read, so without Refresh the second reading could repeat the
        // first.
        p.Refresh();
        return p.TotalProcessorTime;
    }

    /// <summary>
    /// Blocks until the child prints its first line, whose second word is the port. The caller owns
    /// the process and must end it.
    /// </summary>
    public static Process StartServer(out int port)
    {
        var p = StartChild(["server"]);
        string line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server process said nothing");
        port = int.Parse(line.Split(' ')[1]);
        return p;
    }

    /// <summary>This benchmark again in a child process, in one of its child modes.</summary>
    public static Process StartChild(string[] args)
    {
        string self = Environment.ProcessPath!;
        string dll = typeof(Load).Assembly.Location;
        // Under the dotnet host the running executable is dotnet itself, so the assembly path has
        // to come first; otherwise the program's own executable is started again.
        var psi = self.EndsWith("dotnet", StringComparison.Ordinal) || self.EndsWith("dotnet.exe", StringComparison.Ordinal)
            ? new ProcessStartInfo(self, [dll, .. args])
            : new ProcessStartInfo(self, args);
        psi.RedirectStandardInput = true;
        psi.RedirectStandardOutput = true;
        // Redirected streams require the shell to be off; they carry the commands in and the port
        // and statistics out.
        psi.UseShellExecute = false;
        return Process.Start(psi) ?? throw new InvalidOperationException($"cannot start the {args[0]} process");
    }

    /// <summary>
    /// Polls until every listed client meets the condition, or throws after 30 s with the progress,
    /// such as 37/100. Clients in pollAlso are polled in place of the listed ones, so that list
    /// must include them.
    /// </summary>
    static void Until(List<Sim> sims, Func<Sim, bool> done, string what, List<Sim>? pollAlso = null)
    {
        var poll = pollAlso ?? sims;
        var sw = Stopwatch.StartNew();
        while (!sims.All(done))
        {
            if (sw.ElapsedMilliseconds > 30_000) throw new TimeoutException($"load set-up: {what} ({sims.Count(done)}/{sims.Count})");
            foreach (var s in poll) s.Client.Poll();
            Thread.Sleep(2);
        }
    }
}
