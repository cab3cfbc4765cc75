/*
 * Measures a real backend server, started in this process on a throwaway SQLite database, through
 * clients that talk to its base address. The order is fixed: the season is opened, then the table
 * is seeded, then the server starts, and it stops before the stored totals are read from the file.
 * Latency comes from requests sent one at a time, throughput from many workers running side by
 * side. The points each scorer was told were accepted are tallied during the throughput rounds and
 * compared with the database at the end, which together with the error count decides the exit
 * code.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using Patrulha.Backend;
using Patrulha.CommandLine;

// Loopback benchmark of the backend: leaderboard query latency over 100,000 ranked players, and
// sustained durable score changes against a bare constant endpoint of the same server.
// The two throughputs are measured in alternating rounds so that load from elsewhere on the machine
// hits both alike; the ratio reported is the median of the rounds' ratios.
// Usage: dotnet run -c Release --project bench/Patrulha.Backend.Bench [-- --players N --seconds S --rounds R --concurrency 64,256]

var playersFlag = Flags.Int("--players", "ranked players seeded into the table", 100_000);
var secondsFlag = Flags.Int("--seconds", "seconds of each throughput round", 4, 1, 3600);
var roundsFlag = Flags.Int("--rounds", "alternating rounds of bare and score requests per client count", 3, 1, 100);
int[] defaultConcurrencies = [64, 256];
var concurrencyFlag = Flags.IntList("--concurrency", "concurrent clients of each throughput run", defaultConcurrencies, 1, 10_000);
var line = new RootCommand("Loopback benchmark of the backend: leaderboard latency over a large table, durable score changes against a bare endpoint.")
{
    playersFlag, secondsFlag, roundsFlag, concurrencyFlag,
};
// A non-null result means the run ends here with that exit code; otherwise parsed holds the values
// read below.
if (CommandLineRun.HelpOrError(line, args, out var parsed) is int done) return done;
int players = parsed.GetValue(playersFlag);
int seconds = parsed.GetValue(secondsFlag);
int rounds = parsed.GetValue(roundsFlag);
int[] concurrencies = parsed.GetValue(concurrencyFlag) ?? defaultConcurrencies;
const int Samples = 2000;

// A fresh GUID keeps simultaneous runs apart and lets the finally block delete the whole
// directory.
string dir = Path.Combine(Path.GetTempPath(), "patrulha-backend-bench-" + Guid.NewGuid().ToString("N"));
string db = Path.Combine(dir, "backend.db");
Directory.CreateDirectory(dir);
// With ordinary limits the load itself would be refused: a refusal throws in Must during the
// latency part and counts as an error during throughput.
var limits = new BackendLimits
{
    LoginsPerAddressPerWindow = int.MaxValue,
    RequestsPerSessionPerWindow = int.MaxValue,
    ScoreChangesPerMinute = int.MaxValue,
};
// The game's names, so the figures are those of the game's table.
var season = new SeasonRules
{
    StatisticName = "Lideres",
    OpenFlagKey = "OPEN_SEASON_TEST",
    WinnerKeyPrefix = "WINNER_",
    ClaimCodeKeyPrefix = "KEYWINNER_",
    WinnerPlaces = 8,
};

try
{
    Console.WriteLine($"{DateTime.UtcNow:u}  {Environment.ProcessorCount} cores, .NET {Environment.Version}, SQLite {SqliteVersion()}, load average {LoadAverage()}");
    var seedTime = Stopwatch.StartNew();
    // Must come before Seed, which only inserts into players and scores and updates meta, and
    // creates no table itself.
    new SeasonOperator(db, season).OpenSeason();
    Seed(db, players);
    Console.WriteLine($"seeded {players:N0} ranked players in {seedTime.Elapsed.TotalSeconds:F1} s");

    var server = await BackendServer.StartAsync(new BackendServerOptions { DatabasePath = db, Limits = limits, Season = season });
    Console.WriteLine($"server at {server.BaseAddress}");

    // Players spread evenly over the ranks, so the around-player counts run over the whole table.
    var sampled = new List<BackendClient>();
    for (int i = 0; i < 200; i++)
    {
        var c = new BackendClient(server.BaseAddress);
        // With 100,000 players the step is 500, giving bench-0, bench-500 up to bench-99500. Since
        // createAccount is false, the login works only for a player that Seed wrote with a
        // matching hash.
        Must(await c.LoginWithCustomIdAsync("bench-" + (i * (players / 200)), createAccount: false));
        sampled.Add(c);
    }
    // This account is made through the server, not by Seed, and sends no score, so it stands for a
    // player without points.
    var unranked = new BackendClient(server.BaseAddress);
    Must(await unranked.LoginWithCustomIdAsync("bench-unranked", createAccount: true));

    var top = await Latency("top 11 (start 0)", i => sampled[i % sampled.Count].GetLeaderboardAsync(season.StatisticName, 0, 11));
    var around = await Latency("around player (3), ranks spread over the table", i => sampled[i % sampled.Count].GetLeaderboardAroundPlayerAsync(season.StatisticName, 3));
    var aroundLast = await Latency("around player (3), player without points", _ => unranked.GetLeaderboardAroundPlayerAsync(season.StatisticName, 3));

    // Throughput: bare endpoint and durable score changes, same clients count and duration, alternating.
    var scorerIds = new List<string>();
    // Runs parallel to scorerIds: the same index means the same player, across all client counts.
    // With 64,256 the first run owns slots 0 to 63 and the second starts at first = 64.
    var accepted = new List<long>();
    var throughput = new List<(int Clients, double Bare, double Score, double Ratio, long Errors)>();
    foreach (int clients in concurrencies)
    {
        var scorers = new List<BackendClient>();
        int first = accepted.Count;
        for (int i = 0; i < clients; i++)
        {
            var c = new BackendClient(server.BaseAddress);
            var login = await c.LoginWithCustomIdAsync($"bench-scorer-{clients}-{i}", createAccount: true);
            Must(login);
            scorers.Add(c);
            scorerIds.Add(login.Value!.BackendId);
            accepted.Add(0);
        }
        var bareRates = new List<double>();
        var scoreRates = new List<double>();
        var ratios = new List<double>();
        long errors = 0;
        for (int round = 1; round <= rounds; round++)
        {
            var bare = await Throughput($"[{clients} clients, round {round}] bare endpoint", clients, seconds, server.BaseAddress, null);
            // Each worker awaits its answer before sending again and writes only its own slot, and
            // the list does not grow during a round, so the tally needs no lock. Warm-up requests
            // are tallied too, because they change the database even though they are left out of
            // the rate.
            var scores = await Throughput($"[{clients} clients, round {round}] score changes", clients, seconds, server.BaseAddress, async (worker, value) =>
            {
                var r = await scorers[worker].UpdateStatisticsAsync([new StatisticUpdate(season.StatisticName, value)]);
                if (!r.IsSuccess) return false;
                accepted[first + worker] += value;
                return true;
            });
            bareRates.Add(bare.Rate);
            scoreRates.Add(scores.Rate);
            ratios.Add(scores.Rate / bare.Rate);
            errors += scores.Errors + bare.Errors;
        }
        // The median of the ratios can differ from the quotient of the two medians. Bare rates
        // 100, 200, 300 with score rates 90, 100, 240 give ratios 0.9, 0.5, 0.8 and so 0.8, while
        // the medians would give 100 / 200 = 0.5.
        throughput.Add((clients, Median(bareRates), Median(scoreRates), Median(ratios), errors));
        foreach (var c in scorers) c.Dispose();
    }

    await server.StopAsync();
    foreach (var c in sampled.Append(unranked)) c.Dispose();

    // Nothing lost: after a clean stop the file holds exactly the points that were answered as accepted.
    var stored = StoredTotals(db, scorerIds);
    long acceptedSum = accepted.Sum(), storedSum = stored.Sum();
    // Compared player by player, so a surplus on one and a loss on another count as a mismatch
    // even when the two sums agree.
    bool intact = accepted.SequenceEqual(stored);
    long totalErrors = throughput.Sum(t => t.Errors);
    Console.WriteLine($"load average at the end: {LoadAverage()}");

    Console.WriteLine();
    Console.WriteLine("| measure | result | target |");
    Console.WriteLine("|---|---|---|");
    Console.WriteLine($"| top 11, p50 / p99 | {top.P50:F2} / {top.P99:F2} ms | p99 < 5 ms |");
    Console.WriteLine($"| around player (ranked, spread), p50 / p99 | {around.P50:F2} / {around.P99:F2} ms | p99 < 5 ms |");
    Console.WriteLine($"| around player (no points yet), p50 / p99 | {aroundLast.P50:F2} / {aroundLast.P99:F2} ms | p99 < 5 ms |");
    foreach (var t in throughput)
    {
        Console.WriteLine($"| {t.Clients} clients: bare endpoint, median of {rounds} | {t.Bare:N0} req/s | |");
        Console.WriteLine($"| {t.Clients} clients: score changes, median of {rounds} | {t.Score:N0} req/s, median ratio {t.Ratio:P0} of bare, {t.Errors} errors | at least 50 % |");
    }
    Console.WriteLine($"| points accepted / stored | {acceptedSum:N0} / {storedSum:N0} ({(intact ? "every player exact" : "MISMATCH")}) | equal |");
    // Latency and ratio targets are only printed; a wrong total or a counted error is what makes
    // the exit code 1.
    return intact && totalErrors == 0 ? 0 : 1;
}
finally
{
    // Pooled connections can keep the database file open, which on Windows would stop the
    // directory from being deleted.
    SqliteConnection.ClearAllPools();
    // A failed clean-up leaves the directory behind instead of hiding the benchmark's own result
    // or exception.
    try { Directory.Delete(dir, recursive: true); }
    catch (IOException) { }
}

// Sends one request at a time, so the figures hold no queueing behind other requests of this
// benchmark. A failed request, even in the warm-up, throws and ends the run.
async Task<(double P50, double P99)> Latency(string name, Func<int, Task<BackendResult<LeaderboardResponse>>> request)
{
    // Long enough for the JIT to settle on its optimised code.
    var warm = Stopwatch.StartNew();
    for (int i = 0; warm.Elapsed < TimeSpan.FromSeconds(2); i++) Must(await request(i));
    var ms = new double[Samples];
    for (int i = 0; i < Samples; i++)
    {
        long start = Stopwatch.GetTimestamp();
        Must(await request(i));
        ms[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }
    Array.Sort(ms);
    // In the sorted 2,000 samples p50 is index 1000 and p99 is index 1980, which leaves 19 slower
    // samples above it.
    var result = (ms[Samples / 2], ms[(int)(Samples * 0.99)]);
    Console.WriteLine($"{name}: p50 {result.Item1:F2} ms, p99 {result.Item2:F2} ms, max {ms[^1]:F2} ms over {Samples} requests");
    return result;
}

// Each worker sends its next request only after the last one is answered, so the number in flight
// never exceeds workers. A null score selects the bare endpoint.
async Task<(double Rate, long Errors)> Throughput(string name, int workers, int duration, Uri baseAddress, Func<int, int, Task<bool>>? score)
{
    // Lets every worker hold a connection of its own. Only the bare branch uses this client; score
    // changes go through the BackendClients.
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = workers }) { BaseAddress = baseAddress };
    long ok = 0, errors = 0;
    // Both limits are fixed before any worker starts, so all share one window: a second of
    // warm-up, then duration seconds.
    var warmupEnd = DateTime.UtcNow.AddSeconds(1);
    var end = warmupEnd.AddSeconds(duration);
    var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
    {
        // Seeding by worker number gives each worker the same sequence of points in every round.
        var rng = new Random(w);
        while (true)
        {
            var now = DateTime.UtcNow;
            if (now >= end) break;
            bool success;
            if (score is null)
            {
                using var r = await http.GetAsync("api/health");
                success = r.IsSuccessStatusCode;
            }
            else success = await score(w, rng.Next(1, 11));
            // The time was taken before sending, so a request belongs to the period it started in:
            // one begun in the warm-up is dropped, one begun just before the end still counts.
            if (now < warmupEnd) continue;
            if (success) Interlocked.Increment(ref ok);
            else Interlocked.Increment(ref errors);
        }
    })).ToArray();
    await Task.WhenAll(tasks);
    double rate = ok / (double)duration;
    Console.WriteLine($"{name}: {rate:N0} req/s with {workers} concurrent clients over {duration} s, {errors} errors");
    return (rate, errors);
}

static void Seed(string path, int count)
{
    using var c = new SqliteConnection($"Data Source={path};Pooling=False");
    c.Open();
    // Skips waiting for the disk while seeding. The setting belongs to this connection alone, and
    // SQLite refuses to change it inside a transaction, so it comes before BeginTransaction.
    using (var p = c.CreateCommand()) { p.CommandText = "PRAGMA synchronous=OFF;"; p.ExecuteNonQuery(); }
    using var tx = c.BeginTransaction();
    using var player = c.CreateCommand();
    player.Transaction = tx;
    player.CommandText = "INSERT INTO players (player_id, custom_id_hash, display_name, created_at) VALUES ($id, $h, $n, 0);";
    var id = player.Parameters.Add("$id", SqliteType.Text);
    var hash = player.Parameters.Add("$h", SqliteType.Blob);
    var name = player.Parameters.Add("$n", SqliteType.Text);
    using var score = c.CreateCommand();
    score.Transaction = tx;
    score.CommandText = "INSERT INTO scores (player_id, value, reached_seq) VALUES ($id, $v, $s);";
    var sid = score.Parameters.Add("$id", SqliteType.Text);
    var value = score.Parameters.Add("$v", SqliteType.Integer);
    var seq = score.Parameters.Add("$s", SqliteType.Integer);
    var rng = new Random(1);
    for (int i = 0; i < count; i++)
    {
        // Zero-padded to a fixed width: player 42 becomes B000000000000042.
        string pid = "B" + i.ToString("D15", CultureInfo.InvariantCulture);
        id.Value = sid.Value = pid;
        // Must equal the hash the server computes at login, or the sampled clients would not find
        // their seeded accounts.
        hash.Value = SHA256.HashData(Encoding.UTF8.GetBytes("bench-" + i));
        name.Value = "Jogador " + i;
        value.Value = rng.Next(1, 50_000); // plenty of ties, like a real season
        // Gives each row its own sequence number from 1 to count; the meta row is set to count
        // below so that it agrees with the highest one.
        seq.Value = i + 1;
        player.ExecuteNonQuery();
        score.ExecuteNonQuery();
    }
    using (var m = c.CreateCommand())
    {
        m.Transaction = tx;
        m.CommandText = "UPDATE meta SET value = $n WHERE key = 'seq';";
        m.Parameters.AddWithValue("$n", count);
        m.ExecuteNonQuery();
    }
    tx.Commit();
    // Gathers table statistics for SQLite's query planner, once all rows are committed.
    using (var a = c.CreateCommand()) { a.CommandText = "ANALYZE;"; a.ExecuteNonQuery(); }
}

static long[] StoredTotals(string path, List<string> ids)
{
    using var c = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
    c.Open();
    using var cmd = c.CreateCommand();
    // A player without a score row yields 0, matching a scorer with nothing accepted. The outer
    // SELECT always returns one row, so ExecuteScalar does not give null. Results keep the order
    // of ids, which the comparison relies on.
    cmd.CommandText = "SELECT COALESCE((SELECT value FROM scores WHERE player_id = $id), 0);";
    var id = cmd.Parameters.Add("$id", SqliteType.Text);
    return [.. ids.Select(p => { id.Value = p; return (long)cmd.ExecuteScalar()!; })];
}

// Needs at least one value. 3, 1, 2 gives 2; 4, 1, 3, 2 gives (2 + 3) / 2 = 2.5.
static double Median(List<double> xs)
{
    var sorted = xs.Order().ToList();
    return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
}

static string LoadAverage()
{
    // Where /proc does not exist the read throws a kind of IOException, and the text becomes
    // "unknown".
    try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}

static string SqliteVersion()
{
    using var c = new SqliteConnection("Data Source=:memory:");
    c.Open();
    return c.ServerVersion;
}

// Turns a failed result into an exception for steps the run cannot go on without; score changes
// are counted as errors instead.
static void Must<T>(BackendResult<T> result) where T : class
{
    if (!result.IsSuccess) throw new InvalidOperationException("benchmark request failed: " + result.Error);
}
