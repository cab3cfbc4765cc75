using Microsoft.Data.Sqlite;
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

/// <summary>What the store's single writer promises: every answered change is on disk, a failing write spoils
/// nothing else, and the writer goes on after a failed commit.</summary>
public sealed class WriterTests
{
    // Every player logs in from the same loopback address here.
    private static readonly BackendLimits ManyPlayers = new() { LoginsPerAddressPerWindow = int.MaxValue };

    [Theory]
    [InlineData(63)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(129)]
    public async Task Every_total_of_one_large_commit_is_stored(int players)
    {
        await using var backend = await StartAsync(ManyPlayers);
        var all = await Task.WhenAll(Enumerable.Range(0, players).Select(i => backend.PlayerAsync("device-" + i)));

        Task<int>[] changes;
        using (var hold = HoldWriteLock(backend))
        {
            // The writer takes the first change and waits for the lock; the rest queue up behind it
            // and go out together in the next commit.
            var first = all[0].AddAsync(1);
            await Task.Delay(300);
            changes = [first, .. all.Skip(1).Select((p, i) => p.AddAsync(1 + i % 10))];
            await Task.Delay(500);
        }
        var totals = await Task.WhenAll(changes);

        await backend.RestartAsync();
        var stored = new Dictionary<string, int>();
        for (int start = 0; start < players; start += 100)
            foreach (var e in await all[0].TopAsync(start, 100)) stored[e.BackendId] = e.StatValue;
        Assert.Equal(players, stored.Count);
        for (int i = 0; i < players; i++) Assert.Equal(totals[i], stored[all[i].Id]);
    }

    [Fact]
    public async Task A_write_that_fails_halfway_leaves_nothing_behind_and_spoils_no_other_write()
    {
        await using var backend = await StartAsync(ManyPlayers);
        // The new account row goes in, then its session fails: the account must go with it.
        byte[] bad = SessionTokens.HashCustomId("device-bad");
        Exec(backend, $"""
            CREATE TRIGGER fail_bad_session BEFORE INSERT ON sessions
            WHEN NEW.player_id = (SELECT player_id FROM players WHERE custom_id_hash = X'{Convert.ToHexString(bad)}')
            BEGIN SELECT RAISE(ABORT, 'refused by the test'); END;
            """);

        Task<BackendResult<LoginResult>> failing;
        Task<Player>[] others;
        using (HoldWriteLock(backend))
        {
            var plug = backend.PlayerAsync("device-plug");
            await Task.Delay(300);
            failing = backend.NewClient().LoginWithCustomIdAsync("device-bad", createAccount: true);
            others = [.. Enumerable.Range(0, 5).Select(i => backend.PlayerAsync("device-" + i, "Nome" + i))];
            await Task.Delay(500);
            others = [plug, .. others];
        }

        Assert.False((await failing).IsSuccess);
        var players = await Task.WhenAll(others);
        Exec(backend, "DROP TRIGGER fail_bad_session;");
        Refused(await backend.NewClient().LoginWithCustomIdAsync("device-bad", createAccount: false), BackendErrorCodes.AccountNotFound, 404);
        foreach (var p in players) Ok(await p.Client.GetTitleDataAsync());
        Assert.Equal("Nome3", Ok(await backend.NewClient().LoginWithCustomIdAsync("device-3", false)).Profile.DisplayName);
    }

    [Fact]
    public async Task The_writer_goes_on_after_a_commit_that_failed()
    {
        await using var backend = await StartAsync(ManyPlayers);
        var a = await backend.PlayerAsync("device-A");
        await a.AddAsync(10);
        Exec(backend, "CREATE TRIGGER fail_scores BEFORE INSERT ON score_log BEGIN SELECT RAISE(ABORT, 'disk trouble'); END;");

        Assert.False((await a.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 5)])).IsSuccess);
        Exec(backend, "DROP TRIGGER fail_scores;");

        // Nothing of the failed commit counts, and the next one is stored as usual.
        Assert.Equal(13, await a.AddAsync(3));
        await backend.RestartAsync();
        Assert.Equal(13, Assert.Single(await a.TopAsync(0, 11)).StatValue);
    }

    [Fact]
    public async Task A_stop_while_changes_are_in_flight_keeps_every_answered_one()
    {
        using var folder = new TempFolder("backend");
        string path = folder.Sub("backend.db");
        try
        {
            var store = new BackendStore(path, ManyPlayers, SeasonKeys.Rules);
            new SeasonOperator(path, SeasonKeys.Rules).OpenSeason();
            var ids = new List<string>();
            for (int i = 0; i < 40; i++)
                ids.Add((await store.LoginAsync(SessionTokens.HashCustomId("device-" + i), true, SessionTokens.HashCustomId("t" + i), 0))!.Player.PlayerId);

            // Queued behind a held lock, so the stop comes while the writer still has all of them to do;
            // a clean stop finishes what was queued before it.
            // Another process with the file open: closing the store is then not the last close, so only the
            // store's own checkpoint empties the log.
            using var watcher = new SqliteConnection($"Data Source={path};Pooling=False");
            watcher.Open();
            Scalar(watcher, "SELECT COUNT(*) FROM meta;");
            (string Id, Task<ScoreOutcome> Task)[] inFlight;
            Task stop;
            var hold = HoldWriteLock(path);
            try
            {
                inFlight = [.. ids.SelectMany(id => Enumerable.Range(0, 5).Select(n => (id, store.AddScoreAsync(id, [2], n))))];
                await Task.Delay(200);
                stop = store.DisposeAsync().AsTask();
                await Task.Delay(300);
            }
            finally { hold.Dispose(); }
            await stop;

            var answered = new Dictionary<string, long>();
            foreach (var (id, task) in inFlight) answered[id] = Math.Max(answered.GetValueOrDefault(id), (await task).Total);
            Assert.All(answered.Values, total => Assert.Equal(10L, total));
            Assert.Equal(0, new FileInfo(path + "-wal").Length);
            using var c = new SqliteConnection($"Data Source={path};Pooling=False");
            c.Open();
            // Folded into the totals table, so the file reads plainly without the server.
            Assert.Equal(0L, Scalar(c, "SELECT COUNT(*) FROM score_log;"));
            foreach (var (id, total) in answered)
                Assert.Equal(total, Scalar(c, $"SELECT value FROM scores WHERE player_id = '{id}';"));
        }
        finally
        {
            // Before the folder goes: pooled connections hold the file.
            SqliteConnection.ClearAllPools();
        }
    }

    private static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    private static void Exec(TestBackend backend, string sql)
    {
        using var c = new SqliteConnection($"Data Source={backend.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Holds the database's write lock from another connection until disposed, so writes pile up.</summary>
    private static IDisposable HoldWriteLock(TestBackend backend) => HoldWriteLock(backend.DatabasePath);

    private static IDisposable HoldWriteLock(string path)
    {
        var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "BEGIN IMMEDIATE;";
            cmd.ExecuteNonQuery();
        }
        return new Release(c);
    }

    private sealed class Release(SqliteConnection c) : IDisposable
    {
        public void Dispose()
        {
            using (var cmd = c.CreateCommand())
            {
                cmd.CommandText = "COMMIT;";
                cmd.ExecuteNonQuery();
            }
            c.Dispose();
        }
    }
}
