/*
 * Measures a room server under a scripted game load. Run, in the parent, starts the server and the
 * client processes, then talks to both in lines over redirected standard input and output: each
 * client process prints READY, waits for GO, plays, and prints RESULT and HIST lines up to END.
 * Clients is the child side: it sets rooms up step by step, gives each room to one worker thread,
 * and lets Play send what is due and poll. Senders put a timestamp and a running number in their
 * messages, from which the Sim callbacks derive latency, loss and order. Latencies go into Hist
 * objects, which travel as text and are merged before percentiles are taken.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using Patrulha.Net.Client;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Bench;

/// <summary>
/// (e) Match mix: rooms of 5 police and 5 thieves playing as a match does, the server alone in one process and the
/// simulated clients in several others (each runs whole rooms). Reports relay latency of calls and poses, reliable calls
/// lost, server CPU per 1,000 players, server memory per room and how long late joiners take to be ready.
/// </summary>
static class Match
{
    /// <summary>
    /// Within a room, indices 0 to 4 are police and 5 to 9 thieves; the tests on Index &lt; 5
    /// depend on that split.
    /// </summary>
    const int PerRoom = 10, PoseHz = 15, SeatsPerCar = 5;
    /// <summary>The players who drive a car: two police, one thief.</summary>
    static readonly int[] Drivers = [0, 1, 5];
    /// <summary>Shots a second of the eight firearms, in inventory order; player i holds weapon i % 8.</summary>
    static readonly double[] FireRates = [4, 14, 10, 9, 1.2, 2, 0.8, 0.5];
    /// <summary>A player fires for 2 s of every 10 (a fight), a third of its shots hit an enemy, one in ten a car.</summary>
    const double FightEveryS = 10, FightForS = 2, PlayerHitShare = 0.3, CarHitShare = 0.1;
    /// <summary>
    /// Periods in seconds for one player. The first event falls at a random point of its period, so
    /// the players do not act in step.
    /// </summary>
    const double SeatEveryS = 20, SirenEveryS = 30, LightBarEveryS = 30, WeaponEveryS = 30, KillEveryS = 60;
    /// <summary>
    /// One joiner per room and period; the stay counts from the moment it has every object, not
    /// from its join request.
    /// </summary>
    const double JoinerEveryS = 30, JoinerStaysS = 5;

    // ------------------------------------------------------------ the parent

    public static void Run(int rooms, int seconds, int processes, int threads)
    {
        Console.WriteLine();
        Console.WriteLine($"(e) match mix: {rooms} rooms x {PerRoom} ({rooms * PerRoom} players), {seconds} s, server in its own process, clients in {processes} others");
        using var server = Load.StartServer(out int port);
        // Taken before any client process starts, so the memory growth reported per room covers
        // the rooms and their connections only, not the server's own base.
        var serverBase = ServerStats(server);
        var children = new List<Process>();
        try
        {
            for (int k = 0; k < processes; k++)
            {
                // Splits the rooms into contiguous ranges that neither overlap nor leave a gap,
                // whatever the remainder. With 100 rooms and 3 processes the ranges start at 0, 33
                // and 66 and hold 33, 33 and 34 rooms.
                int first = rooms * k / processes, count = rooms * (k + 1) / processes - first;
                children.Add(Load.StartChild(["match-clients", port.ToString(), first.ToString(), count.ToString(), seconds.ToString(), threads.ToString()]));
            }
            // No process gets GO until all are set up, so connecting and creating objects stay out
            // of the CPU window.
            foreach (var c in children) Expect(c, "READY");
            var serverReady = ServerStats(server);
            Console.WriteLine($"  set up {rooms * PerRoom} clients; load average {Stats.LoadAverage()}");

            var cpu0 = Cpu(server);
            var wall = Stopwatch.StartNew();
            foreach (var c in children) c.StandardInput.WriteLine("GO");
            // Each child gets its own reader at once. Reading them one after another after the
            // sleep could leave a child blocked on a full output pipe.
            var results = children.Select(c => Task.Run(() => ReadResult(c))).ToList();
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            // Read as soon as the playing time is over and before the results are awaited, so the
            // clients' final drain is not charged to the server.
            var cpu1 = Cpu(server);
            double elapsed = wall.Elapsed.TotalSeconds;
            var serverEnd = ServerStats(server);
            // Blocks until each child has printed END or closed its output. A child that ended
            // early lacks keys, and the lookups below then throw.
            var all = results.Select(t => t.Result).ToList();
            double childCpu = all.Sum(r => r.Values["cpu"]);

            var pose = Hist.Merge(all.Select(r => r.Hists["pose"]));
            var call = Hist.Merge(all.Select(r => r.Hists["call"]));
            var join = Hist.Merge(all.Select(r => r.Hists["join"]));
            double Sum(string k) => all.Sum(r => r.Values[k]);
            double cores = (cpu1 - cpu0).TotalSeconds / elapsed;
            long lost = (long)Sum("lost"), gaps = (long)Sum("gaps");
            // Growth since the idle reading, in KiB, shared over the rooms: 50 MiB more with 100
            // rooms gives 512 KiB per room.
            double perRoomKiB = (serverEnd.Memory - serverBase.Memory) / 1024.0 / rooms;
            double heapPerRoomKiB = (serverEnd.Heap - serverBase.Heap) / 1024.0 / rooms;
            Console.WriteLine($"  sent over {elapsed:F1} s: {Sum("poses") / elapsed:F0} poses/s, {Sum("calls") / elapsed:F0} reliable calls/s, {Sum("shots") / elapsed:F0} shots/s; {Sum("joiners"):F0} late joiners");
            Console.WriteLine($"  call relay latency : {call.Summary()}  (target p99 < 10 ms: {(call.Percentile(99) < 10 ? "met" : "NOT met")})");
            Console.WriteLine($"  pose relay latency : {pose.Summary()}  (waits for the stream tick by design)");
            Console.WriteLine($"  late joiner, join request to every object: {join.Summary()}");
            Console.WriteLine($"  reliable calls: {Sum("expected"):F0} expected, {lost} lost, {gaps} out of order: {(lost == 0 && gaps == 0 ? "none lost" : "LOST")}");
            Console.WriteLine($"  poses delivered: {Sum("posesReceived"):F0} of {Sum("posesExpected"):F0} sent x receivers ({100 * Sum("posesReceived") / Math.Max(1, Sum("posesExpected")):F1}%, the newest per tick)");
            // Cores are CPU seconds per wall second, scaled to 1,000 players: 0.2 cores for 50
            // rooms of 10 becomes 0.4 per 1,000.
            Console.WriteLine($"  server CPU = {cores:F3} cores, {cores * 1000 / (rooms * PerRoom):F3} cores per 1,000 players (target < 0.5): {(cores * 1000 / (rooms * PerRoom) < 0.5 ? "met" : "NOT met")}");
            Console.WriteLine($"  server memory: working set {serverBase.Memory / 1048576.0:F1} MiB idle, {serverReady.Memory / 1048576.0:F1} MiB set up, {serverEnd.Memory / 1048576.0:F1} MiB at the end: {perRoomKiB:F0} KiB per room ({heapPerRoomKiB:F0} KiB of managed heap)");
            Console.WriteLine($"  the client processes used {childCpu / elapsed:F2} cores; load average at the end {Stats.LoadAverage()}");
            Console.WriteLine($"  server: {serverEnd.Line}");
        }
        finally
        {
            // Runs on failure too, so no child outlives the run: each has 10 s to end by itself
            // and is then killed.
            foreach (var c in children) { try { if (!c.WaitForExit(10_000)) c.Kill(); } catch (InvalidOperationException) { } c.Dispose(); }
            // The server leaves its command loop on "quit"; a pipe that is already broken means it
            // has gone, which is fine here.
            try { server.StandardInput.WriteLine("quit"); } catch (IOException) { }
            if (!server.WaitForExit(5000)) server.Kill();
        }
    }

    /// <summary>
    /// Process keeps the values it has read, so without Refresh the second reading could repeat the
    /// first.
    /// </summary>
    static TimeSpan Cpu(Process p) { p.Refresh(); return p.TotalProcessorTime; }

    /// <summary>
    /// One request, one answer line: nobody else may read the server's output meanwhile, or the
    /// answers get out of step. Fields are found by name, not by position, so "ws=1048576" yields
    /// 1048576; a missing field, or an ended server, throws.
    /// </summary>
    static (long Memory, long Heap, string Line) ServerStats(Process server)
    {
        server.StandardInput.WriteLine("stats");
        string line = server.StandardOutput.ReadLine() ?? "";
        long Field(string k) => long.Parse(line.Split(' ').First(f => f.StartsWith(k + "=", StringComparison.Ordinal))[(k.Length + 1)..]);
        return (Field("ws"), Field("heap"), line);
    }

    /// <summary>
    /// Passes on other lines the child prints while waiting, so its messages are not lost. End of
    /// output before the word means the child died, for example from a set-up timeout, and stops
    /// the run.
    /// </summary>
    static void Expect(Process c, string word)
    {
        string? line;
        while ((line = c.StandardOutput.ReadLine()) is not null && line != word) Console.WriteLine($"  client process: {line}");
        if (line is null) throw new InvalidOperationException($"a client process ended before {word}");
    }

    sealed record Result(Dictionary<string, double> Values, Dictionary<string, Hist> Hists);

    /// <summary>
    /// Parses what Clients prints at its end. A line is split at spaces, so neither a value nor a
    /// histogram may contain one: "RESULT cpu=1.250 lost=0" fills two values, "HIST call 234:2" one
    /// histogram. Numbers are read in the invariant culture that the program sets at its start in
    /// both processes.
    /// </summary>
    static Result ReadResult(Process c)
    {
        var values = new Dictionary<string, double>();
        var hists = new Dictionary<string, Hist>();
        string? line;
        while ((line = c.StandardOutput.ReadLine()) is not null && line != "END")
        {
            var parts = line.Split(' ');
            if (parts[0] == "HIST") hists[parts[1]] = Hist.Parse(parts.Length > 2 ? parts[2] : "");
            else if (parts[0] == "RESULT") foreach (var kv in parts.Skip(1)) values[kv[..kv.IndexOf('=')]] = double.Parse(kv[(kv.IndexOf('=') + 1)..]);
            else Console.WriteLine($"  client process: {line}");
        }
        return new Result(values, hists);
    }

    // ------------------------------------------------------------ a client process

    sealed class Sim : IRoomCallbacks
    {
        public required RoomClient Client;
        public required int Room, Index;
        /// <summary>
        /// Shared by the players whose rooms have the same remainder by thread count. One worker
        /// plays exactly those rooms, so Add needs no lock.
        /// </summary>
        public required Hist PoseHist, CallHist;
        public int Character, Car;
        public bool IsDriver;
        public List<Sim> Enemies = null!, Cars = null!;
        /// <summary>
        /// In Stopwatch ticks, unlike the other Next fields, which are in seconds from NowS.
        /// </summary>
        public long NextPose;
        public double NextShot, NextSeat, NextSiren, NextLightBar, NextWeapon, NextKill, FightOffset;
        /// <summary>
        /// Number of the player's last accepted call, over all methods together. Every target used
        /// in Play reaches all the other players of the room, so each receiver should see 1, 2, 3
        /// and so on without holes.
        /// </summary>
        public int Seq;
        public long Calls, Shots, Poses, PosesReceived;
        /// <summary>
        /// Per sending actor, the last number seen and how many calls came. Count is compared with
        /// the sender's Seq at the end to find losses.
        /// </summary>
        public readonly Dictionary<int, (int Last, long Count)> From = new();
        public long Gaps;
        public bool Recording;

        public void OnStream(int viewId, int senderActor, byte[] payload)
        {
            // Poses before the start and during the drain do not count; a payload under 8 bytes
            // cannot hold the send timestamp.
            if (!Recording || payload.Length < 8) return;
            PosesReceived++;
            // The timestamp can be compared directly because sender and receiver run in the same
            // process. At 10,000,000 ticks a second, a difference of 25,000 ticks is 2.5 ms.
            PoseHist.Add((Stopwatch.GetTimestamp() - BinaryPrimitives.ReadInt64LittleEndian(payload)) * 1000.0 / Stopwatch.Frequency);
        }

        public void OnRpc(int viewId, string method, object?[] args, RpcInfo info)
        {
            // Skips replayed calls, the player's own calls coming back, and calls without the two
            // trailing ints that Play appends.
            if (info.IsReplay || info.Sender == Client.LocalActor || args is not [.., int seq, int sentUs]) return;
            From.TryGetValue(info.Sender, out var f);
            // An unknown sender gives the default (0, 0), so the first call expected is number 1.
            // One missing call counts as one gap, because the newest number becomes the new base.
            if (seq != f.Last + 1) Gaps++;
            From[info.Sender] = (seq, f.Count + 1);
            // The mask keeps the difference positive when NowUs wraps between sending and arrival:
            // sent at 2147483000 and received at 500 gives 1148 µs, 1 µs more than the true time.
            // Counting above goes on when Recording is off; only the latency is dropped.
            if (Recording) CallHist.Add(((NowUs() - sentUs) & int.MaxValue) / 1000.0);
        }
    }

    sealed class Joiner : IRoomCallbacks
    {
        public required RoomClient Client;
        /// <summary>
        /// Seconds from NowS. JoinedAt stays negative until the joiner has every object, and
        /// LeaveAt has no meaning before that.
        /// </summary>
        public double JoinAt, JoinedAt = -1, LeaveAt;
        public bool Asked;
    }

    /// <summary>
    /// Wraps to 0 about every 35.8 minutes so that it fits the int argument of a call; only
    /// differences are usable, as OnRpc takes them.
    /// </summary>
    static int NowUs() => (int)(Stopwatch.GetTimestamp() * 1_000_000.0 / Stopwatch.Frequency % int.MaxValue);
    static double NowS() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    static RoomClient NewClient() =>
        new(new LiteNetLibClientTransport(15_000, updateTimeMs: 15, manualMode: true), new RoomClientOptions { TimeoutMs = 15_000 });

    /// <summary>
    /// Takes port, first room, room count, seconds and threads from index 1 on. Returns 1 when the
    /// parent sends anything but GO or closes the input, else 0.
    /// </summary>
    public static int Clients(string[] args)
    {
        int port = int.Parse(args[1]), firstRoom = int.Parse(args[2]), rooms = int.Parse(args[3]), seconds = int.Parse(args[4]);
        int threads = Math.Max(1, int.Parse(args[5]));
        var poseHists = Enumerable.Range(0, threads).Select(_ => new Hist()).ToArray();
        var callHists = Enumerable.Range(0, threads).Select(_ => new Hist()).ToArray();
        var joinHist = new Hist();
        var sims = new List<Sim>();
        for (int r = 0; r < rooms; r++)
            for (int i = 0; i < PerRoom; i++)
            {
                var s = new Sim { Client = NewClient(), Room = firstRoom + r, Index = i, PoseHist = poseHists[r % threads], CallHist = callHists[r % threads], IsDriver = Drivers.Contains(i) };
                s.Client.AddCallbackTarget(s);
                sims.Add(s);
                s.Client.Connect("127.0.0.1", port, "bench", $"{(i < 5 ? "police" : "thief")}{s.Room}-{i}");
            }
        var all = sims.Select(s => s.Client).ToList();
        // Each set-up step waits for all clients before the next: joining needs the created room,
        // and counting objects needs every player present.
        Until(all, () => sims.All(s => s.Client.IsConnected), "connect");
        // One place more than the players, for the late joiner.
        foreach (var s in sims.Where(s => s.Index == 0)) s.Client.CreateRoom($"match-{s.Room}", new RoomOptions { MaxPlayers = PerRoom + 1 });
        Until(all, () => sims.Where(s => s.Index == 0).All(s => s.Client.InRoom), "create");
        foreach (var s in sims.Where(s => s.Index != 0)) s.Client.JoinRoom($"match-{s.Room}");
        Until(all, () => sims.All(s => s.Client.InRoom && s.Client.CurrentRoom!.PlayerCount == PerRoom), "join");
        foreach (var s in sims)
        {
            s.Client.Instantiate("Player", default, System.Numerics.Quaternion.Identity);
            // A car has 6 views: itself and 5 seats. The mask is (1 << 6) - 2 = 62, which sets
            // bits 1 to 5 for the seats and leaves bit 0, the car's own view, clear. Play
            // addresses a seat as Car + 1 + seat.
            if (s.IsDriver)
                s.Client.Instantiate(s.Index < 5 ? "VTR_Car" : "Common_Car", default, System.Numerics.Quaternion.Identity, 1 + SeatsPerCar, takeableViews: (1u << (1 + SeatsPerCar)) - 2);
        }
        // 10 characters and 3 cars make 13 objects a room; late joiners create none, so the number
        // holds for the whole run and also tells when a joiner is ready.
        int objects = PerRoom + Drivers.Length;
        Until(all, () => sims.All(s => s.Client.Objects.Count == objects), "objects");
        foreach (var s in sims)
        {
            // Ids are looked up after every object has arrived; Single throws if a player does not
            // own exactly one character.
            s.Character = s.Client.Objects.Single(o => o.CreatorActor == s.Client.LocalActor && o.Template == "Player").ObjectId;
            if (s.IsDriver) s.Car = s.Client.Objects.Single(o => o.CreatorActor == s.Client.LocalActor && o.Template != "Player").ObjectId;
        }
        foreach (var s in sims)
        {
            // Works because all players of a room live in this process. Cars holds the drivers of
            // both sides, so a passenger or a shot may pick any car of the room.
            var room = sims.Where(o => o.Room == s.Room).ToList();
            s.Enemies = room.Where(o => o.Index < 5 != s.Index < 5).ToList();
            s.Cars = room.Where(o => o.IsDriver).ToList();
        }
        // The parent matches this line exactly and starts no clock before it has it from every
        // process.
        Console.WriteLine("READY");
        if (Console.ReadLine() != "GO") return 1;

        // The seed depends on the first room, so the processes get different schedules and each
        // gets the same one on every run.
        var rng = new Random(firstRoom + 1);
        double start = NowS(), end = start + seconds;
        long startTicks = Stopwatch.GetTimestamp(), poseTicks = Stopwatch.Frequency / PoseHz;
        foreach (var s in sims)
        {
            // A random phase within one pose period, about 67 ms at 15 Hz, keeps the players from
            // sending in one burst.
            s.NextPose = startTicks + (long)(rng.NextDouble() * poseTicks);
            s.FightOffset = rng.NextDouble() * FightEveryS;
            s.NextShot = start;
            s.NextSeat = start + rng.NextDouble() * SeatEveryS;
            s.NextSiren = start + rng.NextDouble() * SirenEveryS;
            s.NextLightBar = start + rng.NextDouble() * LightBarEveryS;
            s.NextWeapon = start + rng.NextDouble() * WeaponEveryS;
            s.NextKill = start + rng.NextDouble() * KillEveryS;
            s.Recording = true;
        }
        var byRoom = sims.GroupBy(s => s.Room).ToDictionary(g => g.Key, g => g.ToList());
        long joiners = 0;
        var cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            // A room belongs to one worker for the whole run, so its clients, counters and
            // histograms are used by one thread at a time.
            var mine = byRoom.Where(kv => kv.Key % threads == t).ToList();
            // Random may not be shared between threads, so each worker has its own.
            var random = new Random(t + 17 * firstRoom);
            // Reused for every player of the thread. Play writes only the first 8 bytes, the send
            // time; the rest gives the pose its size.
            var charPose = new byte[40];
            var carPose = new byte[64];
            // Each room's joiner comes every 30 s, the rooms spread over the period.
            var joins = mine.ToDictionary(kv => kv.Key, kv => (Next: start + JoinerEveryS * (kv.Key % 30 + 0.5) / 30, Current: (Joiner?)null));
            while (NowS() < end)
            {
                foreach (var (room, players) in mine)
                {
                    foreach (var s in players) Play(s, random, charPose, carPose);
                    // The entry is a value tuple, so changes to j count only once it is stored
                    // back at the end of the pass. Room 4 has its first joiner 4.5 s after the
                    // start, then at 34.5 s.
                    var j = joins[room];
                    double now = NowS();
                    // A room has at most one joiner. If one is still there when the next is due,
                    // the next starts after it has left.
                    if (j.Current is null && now >= j.Next)
                    {
                        var c = NewClient();
                        c.Connect("127.0.0.1", port, "bench", $"late{room}-{joiners}");
                        j = (j.Next + JoinerEveryS, new Joiner { Client = c });
                        // The counter is shared by the workers.
                        Interlocked.Increment(ref joiners);
                    }
                    if (j.Current is { } jn)
                    {
                        jn.Client.Poll();
                        // The join clock starts once the client is connected, so the time to
                        // connect is not part of the result.
                        if (!jn.Asked && jn.Client.IsConnected) { jn.Asked = true; jn.JoinAt = NowS(); jn.Client.JoinRoom($"match-{room}"); }
                        if (jn.JoinedAt < 0 && jn.Client.InRoom && jn.Client.Objects.Count == objects)
                        {
                            jn.JoinedAt = NowS();
                            jn.LeaveAt = jn.JoinedAt + JoinerStaysS;
                            // Unlike the pose and call histograms, this one is written by all
                            // workers, hence the lock.
                            lock (joinHist) joinHist.Add((jn.JoinedAt - jn.JoinAt) * 1000);
                        }
                        // Reads as (ready and stay over) or (run over). A joiner not ready by the
                        // end is dropped without a latency entry.
                        if (jn.JoinedAt >= 0 && NowS() >= jn.LeaveAt || NowS() >= end)
                        {
                            jn.Client.Dispose();
                            j = (j.Next, null);
                        }
                    }
                    joins[room] = j;
                }
                // Gives up the CPU between passes. Waiting here before the next Poll is part of
                // the latencies measured.
                Thread.Sleep(1);
            }
            foreach (var j in joins.Values) j.Current?.Client.Dispose();
        }) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        var cpu1 = Process.GetCurrentProcess().TotalProcessorTime;
        // Calls that arrive in the drain must still be counted, but their latency would show the
        // drain's polling, not the load.
        foreach (var s in sims) s.Recording = false;

        // Everything in flight arrives, then each receiver must have every counted call of every other player of its room.
        long Missing() => sims.Sum(s => byRoom[s.Room].Where(o => o != s).Sum(o => o.Seq - s.From.GetValueOrDefault(o.Client.LocalActor).Count));
        var drain = Stopwatch.StartNew();
        // Stops as soon as nothing is missing, or after 5 s; what is missing then is reported as
        // lost. A sender at 7 with 5 calls received from it leaves 2 missing.
        while (drain.ElapsedMilliseconds < 5000 && Missing() > 0)
        {
            foreach (var s in sims) s.Client.Poll();
            Thread.Sleep(2);
        }
        // Each accepted call should reach the 9 other players of the room; late joiners are not
        // counted as receivers.
        long expected = sims.Sum(s => (long)s.Seq * (PerRoom - 1));
        var sb = new StringBuilder("RESULT");
        sb.Append($" cpu={(cpu1 - cpu0).TotalSeconds:F3} lost={Missing()} gaps={sims.Sum(s => s.Gaps)} expected={expected}");
        sb.Append($" poses={sims.Sum(s => s.Poses)} posesExpected={sims.Sum(s => s.Poses) * (PerRoom - 1)} posesReceived={sims.Sum(s => s.PosesReceived)}");
        sb.Append($" calls={sims.Sum(s => s.Calls)} shots={sims.Sum(s => s.Shots)} joiners={joiners}");
        Console.WriteLine(sb);
        Console.WriteLine($"HIST pose {Hist.Merge(poseHists).Format()}");
        Console.WriteLine($"HIST call {Hist.Merge(callHists).Format()}");
        Console.WriteLine($"HIST join {joinHist.Format()}");
        Console.WriteLine("END");
        // Comes after END, so the parent has the full result while the clients close.
        foreach (var s in sims) s.Client.Dispose();
        return 0;
    }

    /// <summary>One pass of one player: what is due is sent in the order a match sends it, then one poll.</summary>
    static void Play(Sim s, Random rng, byte[] charPose, byte[] carPose)
    {
        var c = s.Client;
        long ticks = Stopwatch.GetTimestamp();
        // A pose is counted only if the client accepted it, so posesExpected does not include
        // refused ones.
        if (ticks >= s.NextPose)
        {
            BinaryPrimitives.WriteInt64LittleEndian(charPose, ticks);
            if (c.SendStream(s.Character, charPose)) s.Poses++;
            if (s.IsDriver)
            {
                BinaryPrimitives.WriteInt64LittleEndian(carPose, ticks);
                if (c.SendStream(s.Car, carPose)) s.Poses++;
            }
            // Adds to the due time instead of to the present, so a late pass does not lower the
            // average rate.
            s.NextPose += Stopwatch.Frequency / PoseHz;
        }
        double now = ticks / (double)Stopwatch.Frequency;
        string nick = c.NickName;
        void Call(int view, string method, RpcTarget target, int keyArg, params object?[] args)
        {
            // Appends the call's number and send time, which OnRpc reads from the end of the
            // arguments. A refused call gives its number back, otherwise every receiver would see
            // a gap and a loss that never happened.
            object?[] all = [.. args, ++s.Seq, NowUs()];
            if (c.RpcKeyed(view, method, keyArg, target, all)) s.Calls++;
            else s.Seq--;
        }
        var (enemies, cars) = (s.Enemies, s.Cars);
        // The offset gives each player its own fight window: with offset 3, it fights while the
        // clock modulo 10 lies in 7 to 9.
        bool fighting = (now + s.FightOffset) % FightEveryS < FightForS;
        // Moving the due time along while idle keeps shots from piling up; the first shot of a
        // fight is due at once.
        if (!fighting) s.NextShot = now;
        else if (now >= s.NextShot)
        {
            // At 14 shots a second the next is due 71 ms later. A pass fires one shot at most, so
            // a late player catches up over several passes.
            s.NextShot += 1 / FireRates[s.Index % FireRates.Length];
            s.Shots++;
            Call(s.Character, "RemoteShoot", RpcTarget.Others, -1, nick);
            double hit = rng.NextDouble();
            // One draw decides: below 0.3 an enemy is hit, from 0.3 to 0.4 a car, above that
            // nothing.
            if (hit < PlayerHitShare) Call(enemies[rng.Next(enemies.Count)].Character, "ReceivedShoot", RpcTarget.All, -1, nick, 15);
            else if (hit < PlayerHitShare + CarHitShare) Call(cars[rng.Next(cars.Count)].Car, "SetCarResistanceChange", RpcTarget.AllBufferedViaServer, -1, rng.Next(10, 150));
        }
        if (now >= s.NextSeat)
        {
            // A driver's seat change comes right after its car's last pose; the others climb into a car or out.
            s.NextSeat += SeatEveryS;
            var car = s.IsDriver ? s : cars[rng.Next(cars.Count)];
            // Seat 0 is kept for the driver; the others draw 1 to 4, so they never contend for it.
            // Whether the player enters or leaves is drawn anew, without regard to where it sits.
            int seat = s.IsDriver ? 0 : 1 + rng.Next(SeatsPerCar - 1);
            bool entering = rng.Next(2) == 0;
            Call(car.Car + 1 + seat, "EnteringCarProccess", RpcTarget.AllBufferedViaServer, 0, seat, nick, entering);
            Call(s.Character, "SetInCar", RpcTarget.AllBufferedViaServer, -1, entering);
        }
        if (s.IsDriver && now >= s.NextSiren) { s.NextSiren += SirenEveryS; Call(s.Car, "SetSirenProccess", RpcTarget.AllBufferedViaServer, -1, rng.Next(4)); }
        if (s.IsDriver && now >= s.NextLightBar) { s.NextLightBar += LightBarEveryS; Call(s.Car, "SetGiroflexProccess", RpcTarget.AllBufferedViaServer, -1, rng.Next(2) == 0); }
        // The weapon is the one FireRates uses for this player, so index 9 equips 1 and the rate
        // of fire stays the same.
        if (now >= s.NextWeapon) { s.NextWeapon += WeaponEveryS; Call(s.Character, "EquipNewWeapon", RpcTarget.AllBuffered, -1, s.Index % FireRates.Length); }
        if (now >= s.NextKill) { s.NextKill += KillEveryS; Call(s.Character, "Send_KillToAll", RpcTarget.All, -1, nick, enemies[rng.Next(enemies.Count)].Client.NickName); }
        c.Poll();
    }

    /// <summary>
    /// Polls all clients until the condition holds; without polling here nothing would move it
    /// forward. Each step has 60 s, after which the exception ends the process and the parent's
    /// Expect sees its output close.
    /// </summary>
    static void Until(List<RoomClient> clients, Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > 60_000) throw new TimeoutException($"match set-up: {what}");
            foreach (var c in clients) c.Poll();
            Thread.Sleep(2);
        }
    }
}

/// <summary>Latencies in 10 µs buckets up to 1 s, small enough to send between processes as text.</summary>
sealed class Hist
{
    const double BucketMs = 0.01;
    const int Buckets = 100_000;
    /// <summary>
    /// Bucket i covers i to i + 1 hundredths of a millisecond, and the last one also takes
    /// everything above. An instance takes about 800 KB whatever the number of samples.
    /// </summary>
    readonly long[] counts = new long[Buckets];
    long total;

    /// <summary>
    /// 2.347 ms lands in bucket 234; negative values go to the first bucket. There is no locking,
    /// so callers keep an instance to one thread or take a lock.
    /// </summary>
    public void Add(double ms)
    {
        counts[Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1)]++;
        total++;
    }

    /// <summary>
    /// Walks up to the bucket holding the sample of the wanted rank and returns its upper edge, so
    /// a result is up to 0.01 ms high. With 5 samples the median is rank 3. NaN when there are
    /// none.
    /// </summary>
    public double Percentile(double p)
    {
        if (total == 0) return double.NaN;
        long rank = Math.Max(1, (long)Math.Ceiling(p / 100 * total)), seen = 0;
        for (int i = 0; i < Buckets; i++)
            if ((seen += counts[i]) >= rank) return (i + 1) * BucketMs;
        return Buckets * BucketMs;
    }

    /// <summary>
    /// The maximum is a bucket edge as well, so it never shows more than 1000 ms.
    /// </summary>
    public string Summary() => total == 0 ? "n=0" : $"n={total} median={Percentile(50):F2}ms p90={Percentile(90):F2}ms p99={Percentile(99):F2}ms max={Percentile(100):F1}ms";

    /// <summary>
    /// Writes only filled buckets, as "234:2,500:1", with no spaces because ReadResult splits its
    /// lines at them. Empty text stands for no samples.
    /// </summary>
    public string Format() => string.Join(',', Enumerable.Range(0, Buckets).Where(i => counts[i] > 0).Select(i => $"{i}:{counts[i]}"));

    public static Hist Parse(string s)
    {
        var h = new Hist();
        foreach (var kv in s.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            int colon = kv.IndexOf(':');
            long n = long.Parse(kv[(colon + 1)..]);
            h.counts[int.Parse(kv[..colon])] += n;
            h.total += n;
        }
        return h;
    }

    /// <summary>
    /// Adds the counts into a new histogram and leaves the inputs alone. Percentiles have to be
    /// taken after this, since those of separate histograms cannot be combined.
    /// </summary>
    public static Hist Merge(IEnumerable<Hist> hists)
    {
        var m = new Hist();
        foreach (var h in hists)
        {
            for (int i = 0; i < Buckets; i++) m.counts[i] += h.counts[i];
            m.total += h.total;
        }
        return m;
    }
}
