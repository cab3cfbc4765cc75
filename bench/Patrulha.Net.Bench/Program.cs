/*
 * Runs the benchmark parts chosen on the command line, one after another, and doubles as the entry
 * point of its own child processes. The child modes are picked off before any flag is parsed and
 * return their own exit code. Otherwise the flags are read, defaults are filled in per part, and
 * the load average is printed before and after. Stats holds the shared timing and summary helpers,
 * and ServerProcess runs the server and answers commands on standard input until told to quit.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using Patrulha.CommandLine;
using Patrulha.Net;
using Patrulha.Net.Bench;
using Patrulha.Net.Server;

// Patrulha.Net benchmark: loopback only, bounded in time, stops by itself.
//   dotnet run -c Release --project bench/Patrulha.Net.Bench [-- rtt|load|bytes|join|spacing|match|all] [--seconds N] [--rooms N] [--clients N]
//   (the "server" and "match-clients" modes are the child processes the load and match runs start)
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// Parent and children exchange numbers as text, so both must write and read a point as the decimal
// mark whatever the machine's language.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

// The child processes take the words their parent run wrote for them, as they stand.
if (args is ["server", ..]) return ServerProcess.Run();
// The whole array is passed on, mode word included, so the numbers start at index 1.
if (args is ["match-clients", ..]) return Match.Clients(args);

var modeArg = Flags.OneOfArgument("MODE", "the part to run", ["rtt", "bytes", "join", "load", "spacing", "match", "all"], "all");
var samplesFlag = Flags.Int("--samples", "round trips timed by the rtt part", 2000);
// Null when not given, so that each part can apply its own default further down; the same goes for
// seconds and threads.
var roomsFlag = Flags.OptionalInt("--rooms", "rooms of the load part (default 50) and of the match part (default 100)");
var clientsFlag = Flags.Int("--clients", "clients in each room of the load part", 10);
var secondsFlag = Flags.OptionalInt("--seconds", "seconds of the load part (default 20) and of the match part (default 60)", 1, 86_400);
var threadsFlag = Flags.OptionalInt("--threads", "threads driving the simulated clients: load part (default 12), each match process (default 3)", 1, 1024);
var processesFlag = Flags.Int("--processes", "processes of simulated clients in the match part", 5, 1, 256);
var line = new RootCommand("The multiplayer service on loopback: relay round trip against bare LiteNetLib, bytes per update, late joiners, " +
                           "rooms under load, pose spacing per stream tick rate and the match mix.")
{
    modeArg, samplesFlag, roomsFlag, clientsFlag, secondsFlag, threadsFlag, processesFlag,
};
// An int here means the run is over, after help or a wrong argument, and is the exit code; null
// means go on.
if (CommandLineRun.HelpOrError(line, args, out var parsed) is int done) return done;
string mode = parsed.GetValue(modeArg)!;
int? rooms = parsed.GetValue(roomsFlag), seconds = parsed.GetValue(secondsFlag), threads = parsed.GetValue(threadsFlag);

Console.WriteLine($"Patrulha.Net benchmark, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC, {Environment.ProcessorCount} cores, .NET {Environment.Version}, load average at start {Stats.LoadAverage()}");
// With "all" the parts run strictly one after another, so none adds load to the figures of the
// next.
if (mode is "rtt" or "all") Rtt.Run(samples: parsed.GetValue(samplesFlag));
if (mode is "bytes" or "all") Bytes.Run();
if (mode is "join" or "all") Join.Run();
if (mode is "load" or "all") Load.Run(rooms: rooms ?? 50, perRoom: parsed.GetValue(clientsFlag), seconds: seconds ?? 20, threads: threads ?? 12);
if (mode is "spacing" or "all") Spacing.Run();
if (mode is "match" or "all") Match.Run(rooms: rooms ?? 100, seconds: seconds ?? 60, processes: parsed.GetValue(processesFlag), threads: threads ?? 3);
Console.WriteLine();
Console.WriteLine($"load average at the end {Stats.LoadAverage()} (other work on the machine shows in the latencies)");
return 0;

namespace Patrulha.Net.Bench
{
    static class Stats
    {
        /// <summary>
        /// Nearest rank on a list already in ascending order: for p99 of 200 values the rank is
        /// 198, so index 197. NaN for an empty list.
        /// </summary>
        public static double Percentile(List<double> sorted, double p) =>
            sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Count) - 1, 0, sorted.Count - 1)];

        /// <summary>
        /// Sorts the caller's list in place and needs at least one value, because the maximum is
        /// read from its end.
        /// </summary>
        public static string Summary(List<double> values, string unit)
        {
            values.Sort();
            return $"n={values.Count} median={Percentile(values, 50):F1}{unit} p90={Percentile(values, 90):F1}{unit} p99={Percentile(values, 99):F1}{unit} max={values[^1]:F1}{unit}";
        }

        /// <summary>
        /// Zero point of NowUs in this process. Values from two processes have different zero
        /// points and cannot be compared.
        /// </summary>
        static readonly long Base = Stopwatch.GetTimestamp();
        /// <summary>Microseconds since the benchmark started (fits an int for 35 minutes).</summary>
        /// <summary>The machine's 1, 5 and 15 minute load averages, where the system tells them.</summary>
        public static string LoadAverage()
        {
            // Keeps the first three fields. On a system without this file the read throws an
            // IOException, which gives "unknown".
            try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
            catch (IOException) { return "unknown"; }
            catch (UnauthorizedAccessException) { return "unknown"; }
        }

        public static double NowUs() => (Stopwatch.GetTimestamp() - Base) * 1_000_000.0 / Stopwatch.Frequency;
    }

    /// <summary>The dedicated server for the load run, alone in its own process so its CPU can be read apart.</summary>
    static class ServerProcess
    {
        public static int Run()
        {
            // Port 0 lets the system pick a free port. All simulated clients come from the
            // loopback address, so the limit per address must not bind. The 2000 connections cover
            // the default match: 1,000 players and up to one late joiner in each of 100 rooms.
            using var server = EmbeddedRoomServer.Start(new RoomServerOptions { AppVersion = "bench", MaxConnectionsPerAddress = int.MaxValue, MaxConnections = 2000, MaxRooms = 1000 }, IPAddress.Loopback, 0,
                new Patrulha.Net.Transport.LiteNetLibServerOptions { Statistics = true });
            // The parent cannot know the port beforehand; the flush sends the line through the
            // pipe at once.
            Console.WriteLine($"PORT {server.Port}");
            Console.Out.Flush();
            string? line;
            // A closed input ends the loop like "quit", so the server does not live on when its
            // parent is gone. Unknown commands are ignored.
            while ((line = Console.ReadLine()) is not null && line != "quit")
            {
                if (line == "stats")
                {
                    var s = server.Server.Stats;
                    var udp = ((Patrulha.Net.Transport.LiteNetLibServerTransport)server.Transport).Statistics;
                    // Must stay a single line of key=value fields split by spaces:
                    // Match.ServerStats reads one line and looks up ws and heap by name. The heap
                    // figure forces no collection, so it includes garbage not yet collected.
                    Console.WriteLine($"STATS in={s.MessagesReceived} out={s.MessagesSent} rpc={s.RpcsRelayed} streams={s.StreamsRelayed} batches={s.StreamBatchesSent} superseded={s.StreamsSuperseded} ratedropped={s.RateDropped} kicked={s.Kicked} timedout={s.TimedOut} players={server.Server.PlayerCount} rooms={server.Server.RoomCount} ws={Environment.WorkingSet} heap={GC.GetTotalMemory(false)} udpout={udp.PacketsSent} udpin={udp.PacketsReceived}");
                    Console.Out.Flush();
                }
            }
            return 0;
        }
    }
}
