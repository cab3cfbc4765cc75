using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Patrulha.Backend;

internal sealed record SessionRecord(string PlayerId, long LastUsedMs);

internal sealed record PlayerRecord(string PlayerId, string? DisplayName);

internal sealed record LoginOutcome(PlayerRecord Player, bool NewlyCreated);

internal sealed record RankedRow(string PlayerId, string? DisplayName, long Value);

internal enum ScoreRefusal { None, SeasonClosed, RateLimited, Overflow }

internal sealed record ScoreOutcome(ScoreRefusal Refusal, long Total);

internal sealed record ArchivedRow(int Position, string PlayerId, string? DisplayName, long Value);

/// <summary>
/// The SQLite store. Reads use pooled connections; every write goes through one writer that
/// groups the writes waiting at that moment into one durable commit and answers them after it.
/// </summary>
internal sealed class BackendStore : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly string readConnectionString;
    private readonly SqliteConnection writer;
    private readonly Dictionary<string, SqliteCommand> writerCommands = new(StringComparer.Ordinal);
    private readonly Channel<WriteItem> queue = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task writerLoop;
    private readonly ScoreRateLimiter scoreLimiter;
    private readonly BackendLimits limits;
    private long nextSessionSweepMs;

    public BackendStore(string path, BackendLimits limits)
    {
        this.limits = limits;
        writer = BackendSchema.OpenWriter(path);
        readConnectionString = BackendSchema.ConnectionString(path);
        scoreLimiter = new ScoreRateLimiter(limits.ScoreChangesPerMinute);
        writerLoop = Task.Run(WriterLoopAsync);
    }

    // ---- writes ----

    public Task<LoginOutcome?> LoginAsync(byte[] customIdHash, bool createAccount, byte[] tokenHash, long nowMs) => Write(c =>
    {
        PlayerRecord? player = null;
        var find = Cmd("SELECT player_id, display_name FROM players WHERE custom_id_hash = $h;", ("$h", customIdHash));
        using (var r = find.ExecuteReader())
        {
            if (r.Read()) player = new PlayerRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1));
        }
        bool created = false;
        if (player is null)
        {
            if (!createAccount) return null;
            string id;
            do id = SessionTokens.NewPlayerId();
            while (Cmd("SELECT COUNT(*) FROM players WHERE player_id = $id;", ("$id", id)).ExecuteScalar() is long n && n > 0);
            Cmd("INSERT INTO players (player_id, custom_id_hash, display_name, created_at) VALUES ($id, $h, NULL, $now);",
                ("$id", id), ("$h", customIdHash), ("$now", nowMs)).ExecuteNonQuery();
            player = new PlayerRecord(id, null);
            created = true;
        }
        Cmd("INSERT INTO sessions (token_hash, player_id, created_at, last_used_at) VALUES ($t, $id, $now, $now);",
            ("$t", tokenHash), ("$id", player.PlayerId), ("$now", nowMs)).ExecuteNonQuery();
        if (nowMs >= nextSessionSweepMs)
        {
            nextSessionSweepMs = nowMs + (long)TimeSpan.FromHours(1).TotalMilliseconds;
            Cmd("DELETE FROM sessions WHERE last_used_at < $cutoff;",
                ("$cutoff", nowMs - (long)limits.SessionLifetime.TotalMilliseconds)).ExecuteNonQuery();
        }
        return new LoginOutcome(player, created);
    });

    public Task TouchSessionAsync(byte[] tokenHash, long nowMs) => Write(c =>
        Cmd("UPDATE sessions SET last_used_at = max(last_used_at, $now) WHERE token_hash = $t;", ("$t", tokenHash), ("$now", nowMs)).ExecuteNonQuery());

    public Task DeleteSessionAsync(byte[] tokenHash) => Write(c =>
        Cmd("DELETE FROM sessions WHERE token_hash = $t;", ("$t", tokenHash)).ExecuteNonQuery());

    public Task SetDisplayNameAsync(string playerId, string name) => Write(c =>
        Cmd("UPDATE players SET display_name = $n WHERE player_id = $id;", ("$n", name), ("$id", playerId)).ExecuteNonQuery());

    /// <summary>Adds the changes to the player's season total, under the open flag and the per-player rate.</summary>
    public Task<ScoreOutcome> AddScoreAsync(string playerId, IReadOnlyList<int> changes, long nowMs) => Write(c =>
    {
        var flag = Cmd("SELECT value FROM title_data WHERE key = $k;", ("$k", SeasonKeys.OpenSeason)).ExecuteScalar() as string;
        var current = Cmd("SELECT value FROM scores WHERE player_id = $id;", ("$id", playerId)).ExecuteScalar() as long?;
        if (!SeasonKeys.IsOpen(flag)) return new ScoreOutcome(ScoreRefusal.SeasonClosed, current ?? 0);
        if (!scoreLimiter.CanAccept(playerId, changes.Count, nowMs)) return new ScoreOutcome(ScoreRefusal.RateLimited, current ?? 0);
        long total = (current ?? 0) + changes.Sum(v => (long)v);
        if (total > int.MaxValue) return new ScoreOutcome(ScoreRefusal.Overflow, current ?? 0);
        long seq = (long)Cmd("UPDATE meta SET value = value + 1 WHERE key = 'seq' RETURNING value;").ExecuteScalar()!;
        Cmd("""
            INSERT INTO scores (player_id, value, reached_seq) VALUES ($id, $v, $seq)
            ON CONFLICT (player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq;
            """, ("$id", playerId), ("$v", total), ("$seq", seq)).ExecuteNonQuery();
        scoreLimiter.Record(playerId, changes.Count, nowMs);
        return new ScoreOutcome(ScoreRefusal.None, total);
    });

    // ---- reads ----

    public SessionRecord? FindSession(byte[] tokenHash)
    {
        using var c = OpenRead();
        using var cmd = Command(c, "SELECT player_id, last_used_at FROM sessions WHERE token_hash = $t;", ("$t", tokenHash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new SessionRecord(r.GetString(0), r.GetInt64(1)) : null;
    }

    public PlayerRecord? FindPlayer(string playerId)
    {
        using var c = OpenRead();
        return FindPlayer(c, playerId);
    }

    public Dictionary<string, string> ReadTitleData()
    {
        using var c = OpenRead();
        return ReadTitleData(c);
    }

    public long Season()
    {
        using var c = OpenRead();
        return (long)Command(c, "SELECT value FROM meta WHERE key = 'season';").ExecuteScalar()!;
    }

    public (long Season, List<RankedRow> Rows) Leaderboard(int start, int max)
    {
        using var c = OpenRead();
        using var tx = c.BeginTransaction(deferred: true);
        long season = (long)Command(c, "SELECT value FROM meta WHERE key = 'season';", tx).ExecuteScalar()!;
        var rows = Ranked(c, tx, """
            SELECT s.player_id, p.display_name, s.value FROM scores s CROSS JOIN players p ON p.player_id = s.player_id
            ORDER BY s.value DESC, s.reached_seq LIMIT $max OFFSET $start;
            """, ("$max", max), ("$start", start));
        return (season, rows);
    }

    /// <summary>The window of at most <paramref name="max"/> rows around the player, and its first position.</summary>
    public (long Season, int FirstPosition, List<RankedRow> Rows) AroundPlayer(string playerId, int max)
    {
        using var c = OpenRead();
        using var tx = c.BeginTransaction(deferred: true);
        long season = (long)Command(c, "SELECT value FROM meta WHERE key = 'season';", tx).ExecuteScalar()!;
        long value = 0, seq = 0;
        bool ranked;
        using (var me = Command(c, "SELECT value, reached_seq FROM scores WHERE player_id = $id;", tx, ("$id", playerId)))
        using (var r = me.ExecuteReader())
        {
            ranked = r.Read();
            if (ranked)
            {
                value = r.GetInt64(0);
                seq = r.GetInt64(1);
            }
        }

        const string Select = "SELECT s.player_id, p.display_name, s.value FROM scores s CROSS JOIN players p ON p.player_id = s.player_id ";
        long position;
        List<RankedRow> above, below;
        if (ranked)
        {
            position = (long)Command(c, "SELECT COUNT(*) FROM scores WHERE value > $v;", tx, ("$v", value)).ExecuteScalar()!
                + (long)Command(c, "SELECT COUNT(*) FROM scores WHERE value = $v AND reached_seq < $s;", tx, ("$v", value), ("$s", seq)).ExecuteScalar()!;
            // Nearest first in both directions, each limited to what the window could use.
            above = Ranked(c, tx, Select + "WHERE s.value = $v AND s.reached_seq < $s ORDER BY s.reached_seq DESC LIMIT $k;", ("$v", value), ("$s", seq), ("$k", max - 1));
            if (above.Count < max - 1)
                above.AddRange(Ranked(c, tx, Select + "WHERE s.value > $v ORDER BY s.value, s.reached_seq DESC LIMIT $k;", ("$v", value), ("$k", max - 1 - above.Count)));
            below = Ranked(c, tx, Select + "WHERE s.value = $v AND s.reached_seq > $s ORDER BY s.reached_seq LIMIT $k;", ("$v", value), ("$s", seq), ("$k", max - 1));
            if (below.Count < max - 1)
                below.AddRange(Ranked(c, tx, Select + "WHERE s.value < $v ORDER BY s.value DESC, s.reached_seq LIMIT $k;", ("$v", value), ("$k", max - 1 - below.Count)));
        }
        else
        {
            // No points yet: the player stands right after the last ranked player.
            position = (long)Command(c, "SELECT COUNT(*) FROM scores;", tx).ExecuteScalar()!;
            above = Ranked(c, tx, Select + "ORDER BY s.value, s.reached_seq DESC LIMIT $k;", ("$k", max - 1));
            below = [];
        }

        int wantAbove = (max - 1) / 2, wantBelow = max - 1 - wantAbove;
        int takeAbove = Math.Min(wantAbove, above.Count), takeBelow = Math.Min(wantBelow, below.Count);
        int spare = max - 1 - takeAbove - takeBelow;
        int extra = Math.Min(spare, above.Count - takeAbove);
        takeAbove += extra;
        takeBelow += Math.Min(spare - extra, below.Count - takeBelow);

        var self = FindPlayer(c, playerId, tx);
        var rows = new List<RankedRow>(takeAbove + 1 + takeBelow);
        for (int i = takeAbove - 1; i >= 0; i--) rows.Add(above[i]);
        rows.Add(new RankedRow(playerId, self?.DisplayName, ranked ? value : 0));
        rows.AddRange(below.Take(takeBelow));
        return (season, (int)(position - takeAbove), rows);
    }

    // ---- plumbing ----

    private SqliteConnection OpenRead()
    {
        var c = new SqliteConnection(readConnectionString);
        c.Open();
        return c;
    }

    private static PlayerRecord? FindPlayer(SqliteConnection c, string playerId, SqliteTransaction? tx = null)
    {
        using var cmd = Command(c, "SELECT player_id, display_name FROM players WHERE player_id = $id;", tx, ("$id", playerId));
        using var r = cmd.ExecuteReader();
        return r.Read() ? new PlayerRecord(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1)) : null;
    }

    internal static Dictionary<string, string> ReadTitleData(SqliteConnection c)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        using var cmd = Command(c, "SELECT key, value FROM title_data ORDER BY key;");
        using var r = cmd.ExecuteReader();
        while (r.Read()) data[r.GetString(0)] = r.GetString(1);
        return data;
    }

    private static List<RankedRow> Ranked(SqliteConnection c, SqliteTransaction tx, string sql, params (string, object)[] args)
    {
        var rows = new List<RankedRow>();
        using var cmd = Command(c, sql, tx, args);
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(new RankedRow(r.GetString(0), r.IsDBNull(1) ? null : r.GetString(1), r.GetInt64(2)));
        return rows;
    }

    private static SqliteCommand Command(SqliteConnection c, string sql, params (string, object)[] args) => Command(c, sql, null, args);

    internal static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx, params (string, object)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.Transaction = tx;
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    // Writer-thread only: prepared statements kept for the life of the store.
    private SqliteCommand Cmd(string sql, params (string, object)[] args)
    {
        if (!writerCommands.TryGetValue(sql, out var cmd))
        {
            cmd = writer.CreateCommand();
            cmd.CommandText = sql;
            writerCommands[sql] = cmd;
        }
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    private Task<T> Write<T>(Func<SqliteConnection, T> work)
    {
        var item = new WriteItem<T>(work);
        if (!queue.Writer.TryWrite(item)) return Task.FromException<T>(new ObjectDisposedException(nameof(BackendStore)));
        return item.Task;
    }

    private async Task WriterLoopAsync()
    {
        var batch = new List<WriteItem>(MaxBatch);
        while (await queue.Reader.WaitToReadAsync().ConfigureAwait(false))
        {
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                Cmd("BEGIN IMMEDIATE;").ExecuteNonQuery();
                foreach (var item in batch)
                {
                    // A savepoint per write: one failing write must not undo the others of its commit.
                    Cmd("SAVEPOINT w;").ExecuteNonQuery();
                    try
                    {
                        item.Execute(writer);
                        Cmd("RELEASE w;").ExecuteNonQuery();
                    }
                    catch (Exception e)
                    {
                        item.SetError(e);
                        Cmd("ROLLBACK TO w;").ExecuteNonQuery();
                        Cmd("RELEASE w;").ExecuteNonQuery();
                    }
                }
                Cmd("COMMIT;").ExecuteNonQuery();
                foreach (var item in batch) item.Finish();
            }
            catch (Exception e)
            {
                try { Cmd("ROLLBACK;").ExecuteNonQuery(); }
                catch (SqliteException) { /* no transaction left to undo */ }
                foreach (var item in batch) item.Fail(e);
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        queue.Writer.TryComplete();
        await writerLoop.ConfigureAwait(false);
        foreach (var cmd in writerCommands.Values) cmd.Dispose();
        writerCommands.Clear();
        // A clean checkpoint leaves one self-contained file behind.
        try { BackendSchema.Exec(writer, "PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { /* another process may hold it; the log is replayed on next open */ }
        writer.Dispose();
        using (var c = new SqliteConnection(readConnectionString)) SqliteConnection.ClearPool(c);
        SqliteConnection.ClearPool(writer);
    }

    private abstract class WriteItem
    {
        public abstract void Execute(SqliteConnection c);
        public abstract void SetError(Exception e);
        public abstract void Finish();
        public abstract void Fail(Exception e);
    }

    private sealed class WriteItem<T>(Func<SqliteConnection, T> work) : WriteItem
    {
        private readonly TaskCompletionSource<T> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private Exception? error;

        public Task<T> Task => tcs.Task;
        public override void Execute(SqliteConnection c) => result = work(c);
        public override void SetError(Exception e) => error = e;

        public override void Finish()
        {
            if (error is null) tcs.TrySetResult(result!);
            else tcs.TrySetException(error);
        }

        public override void Fail(Exception e) => tcs.TrySetException(e);
    }
}
