/*
 * Stores players, sessions and season scores in SQLite and keeps the season ranking in memory. A
 * write method wraps its work in a WriteItem and queues it; the writer thread runs the waiting
 * items in one transaction, appends the new totals and commits. A CommittedBatch then updates the
 * ranking on the thread pool and completes the callers' tasks. Leaderboard reads take their order
 * from the ranking under rankLock and their names from a separate connection. The ranking must be
 * loaded before the writer thread starts, and disposal waits for that thread before it uses the
 * writer connection itself.
 */
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Patrulha.Backend;

/// <summary>
/// LastUsedMs is in the caller's clock, the same milliseconds that are passed in as nowMs.
/// </summary>
internal sealed record SessionRecord(string PlayerId, long LastUsedMs);

/// <summary>
/// DisplayName is null until a name has been set.
/// </summary>
internal sealed record PlayerRecord(string PlayerId, string? DisplayName);

/// <summary>
/// An unknown id without permission to create an account gives a null outcome instead of this
/// record.
/// </summary>
internal sealed record LoginOutcome(PlayerRecord Player, bool NewlyCreated);

/// <summary>
/// Carries no position: a row stands at FirstPosition plus its index in the returned list.
/// </summary>
internal sealed record RankedRow(string PlayerId, string? DisplayName, long Value);

/// <summary>
/// AddScoreAsync tests the refusals in the order listed and reports the first that applies.
/// </summary>
internal enum ScoreRefusal { None, SeasonClosed, RateLimited, Overflow }

/// <summary>
/// Total includes the change when Refusal is None; otherwise it is the unchanged total.
/// </summary>
internal sealed record ScoreOutcome(ScoreRefusal Refusal, long Total);

/// <summary>
/// The SQLite store. Reads use pooled connections; every write goes through one writer that
/// groups the writes waiting at that moment into one durable commit and answers them after it.
/// </summary>
internal sealed class BackendStore : IAsyncDisposable
{
    /// <summary>
    /// Bounds how much work one commit, or one failed transaction, can cover; further items wait
    /// for the next round.
    /// </summary>
    private const int MaxBatch = 1024;

    /// <summary>
    /// Kept apart from the writer so that reads never share its connection or its open transaction.
    /// </summary>
    private readonly string readConnectionString;
    private readonly SqliteConnection writer;
    /// <summary>
    /// Keyed by SQL text. One command object serves each text, so a reader on it must be closed
    /// before the same text runs again.
    /// </summary>
    private readonly Dictionary<string, SqliteCommand> writerCommands = new(StringComparer.Ordinal);
    /// <summary>
    /// Unbounded, so queuing never blocks a request. SingleReader holds because only the writer
    /// thread takes items out.
    /// </summary>
    private readonly Channel<WriteItem> queue = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Thread writerThread;
    /// <summary>
    /// Set when the writer thread leaves its loop, for whatever reason; DisposeAsync waits for it.
    /// </summary>
    private readonly TaskCompletionSource writerDone = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ScoreRateLimiter scoreLimiter;
    private readonly BackendLimits limits;
    private readonly string openFlagKey;
    /// <summary>
    /// Starts at 0, so the first successful login of a run also sweeps old sessions.
    /// </summary>
    private long nextSessionSweepMs;

    // Sessions seen since start; the server is the only one that creates or removes them.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SessionRecord> sessions = new(StringComparer.Ordinal);
    /// <summary>
    /// At this size the whole cache is emptied; the sessions are then read from the table again as
    /// they are used.
    /// </summary>
    private const int MaxCachedSessions = 200_000;

    // The season table in rank order; the writer changes it only after the change is committed.
    private readonly object rankLock = new();
    /// <summary>
    /// Guarded by rankLock together with rankSeason, as readers need the two to match.
    /// </summary>
    private readonly RankIndex rank = new();
    /// <summary>
    /// -1 means that no valid table is loaded and makes the next batch read it again.
    /// </summary>
    private long rankSeason = -1;
    // Bumped at every reload, so a late rank update of a batch before it is dropped.
    private long rankGeneration;

    // Writer-thread copy of the committed totals, so a change never waits for the rank lock.
    private readonly Dictionary<string, long> committedTotals = new(StringComparer.Ordinal);

    // Writer-thread state of the batch being written.
    private readonly Dictionary<string, (long Value, long Seq)> pendingScores = new(StringComparer.Ordinal);
    /// <summary>
    /// nextSeq is the last number handed out; loggedScores counts the log rows appended since the
    /// last fold.
    /// </summary>
    private long nextSeq, loggedScores;
    /// <summary>
    /// A batch logs at most 1024 rows, one per player, so a fold comes after 16 full batches at the
    /// earliest.
    /// </summary>
    private const int FoldThreshold = 16_384;
    /// <summary>
    /// Read once per batch, so a changed flag takes effect from the next batch on.
    /// </summary>
    private bool batchSeasonOpen;

    /// <summary>
    /// Loads the ranking on the calling thread, which has the writer connection to itself until the
    /// thread starts. A failed load disposes the connection and reaches the caller.
    /// </summary>
    public BackendStore(string path, BackendLimits limits, SeasonRules season)
    {
        this.limits = limits;
        openFlagKey = season.OpenFlagKey;
        writer = BackendSchema.OpenWriter(path);
        readConnectionString = BackendSchema.ConnectionString(path);
        scoreLimiter = new ScoreRateLimiter(limits.ScoreChangesPerMinute);
        try
        {
            // IMMEDIATE takes the write lock at once, so no other process can change the season
            // between the check and the reload.
            Cmd("BEGIN IMMEDIATE;").ExecuteNonQuery();
            ReloadRankIfSeasonChanged();
            Cmd("COMMIT;").ExecuteNonQuery();
        }
        catch
        {
            writer.Dispose();
            throw;
        }
        // Its own thread: it blocks on the disk at every commit, and must not wait for a pool thread to wake.
        writerThread = new Thread(WriterLoop) { IsBackground = true, Name = "Patrulha.Backend writer" };
        writerThread.Start();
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
            // Leaves before the session insert, so a refused login stores nothing.
            if (!createAccount) return null;
            string id;
            // Draws again while the id is taken. The check and the insert share one transaction,
            // so a free id stays free in between.
            do id = SessionTokens.NewPlayerId();
            while (Cmd("SELECT COUNT(*) FROM players WHERE player_id = $id;", ("$id", id)).ExecuteScalar() is long n && n > 0);
            Cmd("INSERT INTO players (player_id, custom_id_hash, display_name, created_at) VALUES ($id, $h, NULL, $now);",
                ("$id", id), ("$h", customIdHash), ("$now", nowMs)).ExecuteNonQuery();
            player = new PlayerRecord(id, null);
            created = true;
        }
        // Runs for old and new players alike and leaves earlier sessions in place, so a player can
        // hold several at once.
        Cmd("INSERT INTO sessions (token_hash, player_id, created_at, last_used_at) VALUES ($t, $id, $now, $now);",
            ("$t", tokenHash), ("$id", player.PlayerId), ("$now", nowMs)).ExecuteNonQuery();
        // Logins carry the cleanup, at most one per hour of the caller's clock, so it needs no
        // timer.
        if (nowMs >= nextSessionSweepMs)
        {
            nextSessionSweepMs = nowMs + (long)TimeSpan.FromHours(1).TotalMilliseconds;
            Cmd("DELETE FROM sessions WHERE last_used_at < $cutoff;",
                ("$cutoff", nowMs - (long)limits.SessionLifetime.TotalMilliseconds)).ExecuteNonQuery();
        }
        return new LoginOutcome(player, created);
    });

    public async Task TouchSessionAsync(byte[] tokenHash, long nowMs)
    {
        // max() keeps the time from going back when touches arrive out of order: with 5000 stored,
        // a late 4000 leaves 5000.
        await Write(c => Cmd("UPDATE sessions SET last_used_at = max(last_used_at, $now) WHERE token_hash = $t;",
            ("$t", tokenHash), ("$now", nowMs)).ExecuteNonQuery()).ConfigureAwait(false);
        string key = Convert.ToHexString(tokenHash);
        // Reached only after the commit. TryUpdate succeeds only while the cached record still
        // equals the one just read, so a session removed meanwhile is not put back.
        if (sessions.TryGetValue(key, out var cached) && cached.LastUsedMs < nowMs)
            sessions.TryUpdate(key, cached with { LastUsedMs = nowMs }, cached);
    }

    public async Task DeleteSessionAsync(byte[] tokenHash)
    {
        sessions.TryRemove(Convert.ToHexString(tokenHash), out _);
        await Write(c => Cmd("DELETE FROM sessions WHERE token_hash = $t;", ("$t", tokenHash)).ExecuteNonQuery()).ConfigureAwait(false);
    }

    /// <summary>
    /// An unknown player id matches no row and still completes without an error.
    /// </summary>
    public Task SetDisplayNameAsync(string playerId, string name) => Write(c =>
        Cmd("UPDATE players SET display_name = $n WHERE player_id = $id;", ("$n", name), ("$id", playerId)).ExecuteNonQuery());

    /// <summary>Adds the changes to the player's season total, under the open flag and the per-player rate.</summary>
    public Task<ScoreOutcome> AddScoreAsync(string playerId, IReadOnlyList<int> changes, long nowMs) => Write(c =>
    {
        long current;
        // Changes of one player in the same batch must add up: from a committed 100, +5 gives 105
        // and a following +3 starts at that 105, not at 100.
        if (pendingScores.TryGetValue(playerId, out var pending)) current = pending.Value;
        else current = committedTotals.GetValueOrDefault(playerId);
        // Each refusal returns before anything is stored or recorded, so a refused request uses up
        // none of the player's rate.
        if (!batchSeasonOpen) return new ScoreOutcome(ScoreRefusal.SeasonClosed, current);
        if (!scoreLimiter.CanAccept(playerId, changes.Count, nowMs)) return new ScoreOutcome(ScoreRefusal.RateLimited, current);
        // Summed as long, so the sum can pass the int range and still be compared correctly.
        long total = current;
        for (int i = 0; i < changes.Count; i++) total += changes[i];
        // The request is refused as a whole: 2,147,483,640 plus 10 exceeds 2,147,483,647, so the
        // old total stays.
        if (total > int.MaxValue) return new ScoreOutcome(ScoreRefusal.Overflow, current);
        // Written with the rest of the batch just before its commit.
        pendingScores[playerId] = (total, ++nextSeq);
        // Counts against the rate only once the change has been accepted.
        scoreLimiter.Record(playerId, changes.Count, nowMs);
        return new ScoreOutcome(ScoreRefusal.None, total);
    }, needsSavepoint: false);

    /// <summary>
    /// Keeps a statement to 192 parameters, three for each row.
    /// </summary>
    private const int AppendChunk = 64;
    /// <summary>
    /// One command per row count, so at most 64 are kept.
    /// </summary>
    private readonly Dictionary<int, SqliteCommand> appends = [];

    /// <summary>Appends the batch's new totals to the log, several to a statement.</summary>
    private void FlushScores()
    {
        // A player has one entry here, holding the last total, however many changes the batch
        // contained.
        var rows = pendingScores.ToArray();
        // In seq order, so the log only ever grows at its end.
        Array.Sort(rows, (a, b) => a.Value.Seq.CompareTo(b.Value.Seq));
        for (int start = 0; start < rows.Length; start += AppendChunk)
        {
            // 150 rows go out as 64, 64 and 22; the last chunk needs a command of its own size.
            int n = Math.Min(AppendChunk, rows.Length - start);
            if (!appends.TryGetValue(n, out var cmd))
            {
                cmd = writer.CreateCommand();
                // Only the numbered parameter names go into the text, so the command can be used
                // again for other rows.
                cmd.CommandText = "INSERT INTO score_log (seq, player_id, total) VALUES "
                    + string.Join(", ", Enumerable.Range(0, n).Select(i => $"($s{i}, $id{i}, $v{i})")) + ";";
                for (int i = 0; i < n; i++)
                {
                    cmd.Parameters.Add("$s" + i, SqliteType.Integer);
                    cmd.Parameters.Add("$id" + i, SqliteType.Text);
                    cmd.Parameters.Add("$v" + i, SqliteType.Integer);
                }
                appends[n] = cmd;
            }
            for (int i = 0; i < n; i++)
            {
                var (id, (value, seq)) = rows[start + i];
                // Follows the order in which the parameters were added: row 2 fills indexes 6, 7
                // and 8.
                cmd.Parameters[3 * i].Value = seq;
                cmd.Parameters[3 * i + 1].Value = id;
                cmd.Parameters[3 * i + 2].Value = value;
            }
            cmd.ExecuteNonQuery();
        }
        loggedScores += rows.Length;
        // The fold shares the transaction of the appended rows, so they are committed or rolled
        // back together.
        if (loggedScores >= FoldThreshold)
        {
            BackendSchema.FoldScoreLog(writer);
            loggedScores = 0;
        }
    }

    // ---- reads ----

    public SessionRecord? FindSession(byte[] tokenHash) => FindSession(tokenHash, Convert.ToHexString(tokenHash));

    /// <param name="key">The hex form of <paramref name="tokenHash"/>.</param>
    public SessionRecord? FindSession(byte[] tokenHash, string key)
    {
        // A hit needs no connection at all, which is the usual case for an active session.
        if (sessions.TryGetValue(key, out var cached)) return cached;
        using var c = OpenRead();
        using var cmd = Command(c, "SELECT player_id, last_used_at FROM sessions WHERE token_hash = $t;", ("$t", tokenHash));
        using var r = cmd.ExecuteReader();
        // A miss is not cached, so an unknown token costs a query each time.
        if (!r.Read()) return null;
        var found = new SessionRecord(r.GetString(0), r.GetInt64(1));
        if (sessions.Count >= MaxCachedSessions) sessions.Clear();
        // Returns the entry another thread may have added first, so both callers see the same
        // record.
        return sessions.GetOrAdd(key, found);
    }

    public Dictionary<string, string> ReadTitleData()
    {
        using var c = OpenRead();
        return ReadTitleData(c);
    }

    public async Task<(long Season, int FirstPosition, List<RankedRow> Rows)> LeaderboardAsync(int start, int max)
    {
        using var c = OpenRead();
        // Comes before the lock because it may have to wait for the writer, which takes rankLock
        // itself when reloading.
        await EnsureCurrentSeasonAsync(c).ConfigureAwait(false);
        long season;
        List<RankIndex.Entry> entries;
        // Season and entries are taken under one lock, so rows of one season are never labelled
        // with another. The name queries stay outside it.
        lock (rankLock)
        {
            season = rankSeason;
            entries = rank.Range(start, max);
        }
        return (season, start, Named(c, entries, null));
    }

    /// <summary>
    /// The window of at most <paramref name="max"/> rows around the player, the player in the middle
    /// where the table allows. A player with no points yet stands after the last ranked one, with 0.
    /// </summary>
    public async Task<(long Season, int FirstPosition, List<RankedRow> Rows)> AroundPlayerAsync(string playerId, int max)
    {
        using var c = OpenRead();
        await EnsureCurrentSeasonAsync(c).ConfigureAwait(false);
        long season;
        int first;
        bool ranked;
        List<RankIndex.Entry> entries;
        lock (rankLock)
        {
            season = rankSeason;
            int n = rank.Count;
            // Value and seq together fix the place in the table, since seq decides between equal
            // totals.
            ranked = rank.TryGet(playerId, out long value, out long seq);
            if (ranked)
            {
                int position = rank.RankOf(value, seq);
                // Centres the window, then keeps it inside the table. With 50 rows and max 11,
                // position 20 starts at 15, position 48 at 39 instead of 43, and position 2 at 0.
                first = Math.Max(0, Math.Min(position - (max - 1) / 2, n - max));
                entries = rank.Range(first, max);
            }
            else
            {
                // Leaves one place for the player's own row: with 50 ranked and max 11 it takes
                // the 10 rows from 40 on, and Named adds the eleventh.
                first = Math.Max(0, n + 1 - max);
                entries = rank.Range(first, n - first);
            }
        }
        return (season, first, Named(c, entries, ranked ? null : playerId));
    }

    /// <summary>
    /// Keeps the order of the entries and runs one name query for each. A missing player row or a
    /// NULL name both give a null DisplayName.
    /// </summary>
    private static List<RankedRow> Named(SqliteConnection c, List<RankIndex.Entry> entries, string? unrankedSelf)
    {
        var rows = new List<RankedRow>(entries.Count + 1);
        using var cmd = Command(c, "SELECT display_name FROM players WHERE player_id = $id;", ("$id", ""));
        foreach (var e in entries)
        {
            cmd.Parameters[0].Value = e.PlayerId;
            rows.Add(new RankedRow(e.PlayerId, cmd.ExecuteScalar() as string, e.Value));
        }
        if (unrankedSelf is not null)
        {
            cmd.Parameters[0].Value = unrankedSelf;
            rows.Add(new RankedRow(unrankedSelf, cmd.ExecuteScalar() as string, 0));
        }
        return rows;
    }

    // The operator may end the season from another process: the writer notices and reloads.
    private async Task EnsureCurrentSeasonAsync(SqliteConnection c)
    {
        long season;
        using (var cmd = Command(c, "SELECT value FROM meta WHERE key = 'season';")) season = (long)cmd.ExecuteScalar()!;
        bool stale;
        lock (rankLock) stale = season != rankSeason;
        // An empty write is enough: every batch checks the season before its items run, and the
        // answer comes only after the commit.
        if (stale) await Write(_ => 0).ConfigureAwait(false);
    }

    /// <summary>Writer thread, inside a transaction or before the loop runs.</summary>
    private void ReloadRankIfSeasonChanged()
    {
        long season = (long)Cmd("SELECT value FROM meta WHERE key = 'season';").ExecuteScalar()!;
        lock (rankLock)
        {
            // Only the writer thread changes rankSeason once the loop runs, so the result still
            // holds after the lock is released.
            if (season == rankSeason) return;
        }
        // Must come before the queries below, which read scores and meta but not score_log.
        BackendSchema.FoldScoreLog(writer);
        loggedScores = 0;
        var entries = new List<RankIndex.Entry>();
        // Higher totals come first, and of equal ones the total reached earlier: 50 at seq 7
        // stands before 50 at seq 9.
        using (var r = Cmd("SELECT player_id, value, reached_seq FROM scores ORDER BY value DESC, reached_seq;").ExecuteReader())
        {
            while (r.Read()) entries.Add(new RankIndex.Entry(r.GetInt64(1), r.GetInt64(2), r.GetString(0)));
        }
        // Numbering goes on from the stored value; the next change takes this number plus one.
        nextSeq = (long)Cmd("SELECT value FROM meta WHERE key = 'seq';").ExecuteScalar()!;
        committedTotals.Clear();
        foreach (var e in entries) committedTotals[e.PlayerId] = e.Value;
        // The queries are already done, so readers wait only while the list is loaded. The three
        // fields must change together.
        lock (rankLock)
        {
            rank.Load(entries);
            rankSeason = season;
            rankGeneration++;
        }
    }

    // ---- plumbing ----

    private SqliteConnection OpenRead()
    {
        // The caller owns the connection; disposing it gives it back to the pool.
        var c = new SqliteConnection(readConnectionString);
        c.Open();
        return c;
    }

    internal static Dictionary<string, string> ReadTitleData(SqliteConnection c)
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        using var cmd = Command(c, "SELECT key, value FROM title_data ORDER BY key;");
        using var r = cmd.ExecuteReader();
        while (r.Read()) data[r.GetString(0)] = r.GetString(1);
        return data;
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
        // The text must stay constant and values must go in as parameters, or each variant would
        // add a command that is kept until disposal.
        if (!writerCommands.TryGetValue(sql, out var cmd))
        {
            cmd = writer.CreateCommand();
            cmd.CommandText = sql;
            writerCommands[sql] = cmd;
        }
        // The command still holds the arguments of its previous use.
        cmd.Parameters.Clear();
        foreach (var (name, value) in args) cmd.Parameters.AddWithValue(name, value);
        return cmd;
    }

    /// <param name="needsSavepoint">False for work that runs no SQL of its own and cannot leave half a change.</param>
    private Task<T> Write<T>(Func<SqliteConnection, T> work, bool needsSavepoint = true)
    {
        var item = new WriteItem<T>(work, needsSavepoint);
        // An unbounded channel refuses an item only once it is completed, so writes after disposal
        // has begun get a failed task.
        if (!queue.Writer.TryWrite(item)) return Task.FromException<T>(new ObjectDisposedException(nameof(BackendStore)));
        return item.Task;
    }

    /// <summary>
    /// The finally block releases DisposeAsync even if the loop ends with an exception.
    /// </summary>
    private void WriterLoop()
    {
        try
        {
            WriteBatches();
        }
        finally
        {
            writerDone.TrySetResult();
        }
    }

    /// <summary>
    /// An exception inside one item fails that item only; one from BEGIN, the score flush or COMMIT
    /// fails the whole batch.
    /// </summary>
    private void WriteBatches()
    {
        var batch = new List<WriteItem>(MaxBatch);
        while (WaitForWork())
        {
            // Takes what is waiting without holding out for more. Writes that arrive during a
            // commit form the next batch, so batches grow with the load.
            batch.Clear();
            while (batch.Count < MaxBatch && queue.Reader.TryRead(out var item)) batch.Add(item);
            try
            {
                Cmd("BEGIN IMMEDIATE;").ExecuteNonQuery();
                // May still hold the totals of the previous batch, including one that was rolled
                // back.
                pendingScores.Clear();
                // Has to run before the items, as score changes build on committedTotals and
                // nextSeq.
                ReloadRankIfSeasonChanged();
                batchSeasonOpen = SeasonRules.IsOpen(
                    Cmd("SELECT value FROM title_data WHERE key = $k;", ("$k", openFlagKey)).ExecuteScalar() as string);
                foreach (var item in batch)
                {
                    if (!item.NeedsSavepoint)
                    {
                        // The error is kept in the item and delivered after the commit, and the
                        // rest of the batch goes on.
                        try { item.Execute(writer); }
                        catch (Exception e) { item.SetError(e); }
                        continue;
                    }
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
                        // ROLLBACK TO undoes the changes but leaves the savepoint open, so it
                        // still has to be released.
                        Cmd("ROLLBACK TO w;").ExecuteNonQuery();
                        Cmd("RELEASE w;").ExecuteNonQuery();
                    }
                }
                // Waits until all items have run, so several changes of one player become a single
                // log row.
                if (pendingScores.Count > 0) FlushScores();
                Cmd("COMMIT;").ExecuteNonQuery();
                KeyValuePair<string, (long Value, long Seq)>[] committed = [];
                if (pendingScores.Count > 0)
                {
                    // Copied because the next batch clears pendingScores while the pool may still
                    // be reading these entries.
                    committed = pendingScores.ToArray();
                    foreach (var (id, (value, _)) in committed) committedTotals[id] = value;
                }
                // The rank order and the answers are done on the pool, off the path to the next commit;
                // each batch's rank entries still land before its answers.
                var done = new CommittedBatch(this, rankGeneration, committed, batch.ToArray());
                ThreadPool.UnsafeQueueUserWorkItem(static d => d.Complete(), done, preferLocal: false);
            }
            catch (Exception e)
            {
                try { Cmd("ROLLBACK;").ExecuteNonQuery(); }
                catch (SqliteException) { /* no transaction left to undo */ }
                // Nothing of this batch is stored: forget its totals and read the table again next time.
                lock (rankLock) rankSeason = -1;
                // Items that had run without error fail as well, since their changes went with the
                // transaction.
                foreach (var item in batch) item.Fail(e);
            }
        }
    }

    /// <summary>
    /// Blocks until an item arrives. It turns false only when the queue is completed and empty, so
    /// writes queued before disposal are still carried out.
    /// </summary>
    private bool WaitForWork()
    {
        var wait = queue.Reader.WaitToReadAsync();
        // A ValueTask may be read directly only when completed; otherwise it is turned into a
        // Task, which can be blocked on.
        return wait.IsCompleted ? wait.Result : wait.AsTask().GetAwaiter().GetResult();
    }

    public async ValueTask DisposeAsync()
    {
        // Refuses new writes from here on, while those already queued still run.
        queue.Writer.TryComplete();
        // Afterwards the writer thread no longer uses the connection, so this method may call Cmd.
        await writerDone.Task.ConfigureAwait(false);
        // Leave the totals folded so the file reads plainly.
        try
        {
            Cmd("BEGIN IMMEDIATE;").ExecuteNonQuery();
            BackendSchema.FoldScoreLog(writer);
            Cmd("COMMIT;").ExecuteNonQuery();
        }
        catch (SqliteException)
        {
            try { Cmd("ROLLBACK;").ExecuteNonQuery(); }
            catch (SqliteException) { /* the log stays and is folded on next open */ }
        }
        foreach (var cmd in writerCommands.Values.Concat(appends.Values)) cmd.Dispose();
        writerCommands.Clear();
        appends.Clear();
        // A clean checkpoint leaves one self-contained file behind.
        try { BackendSchema.Exec(writer, "PRAGMA wal_checkpoint(TRUNCATE);"); }
        catch (SqliteException) { /* another process may hold it; the log is replayed on next open */ }
        writer.Dispose();
        // This connection is never opened; it only names the read pool, whose idle connections
        // would otherwise keep the file open.
        using (var c = new SqliteConnection(readConnectionString)) SqliteConnection.ClearPool(c);
        SqliteConnection.ClearPool(writer);
    }

    private sealed class CommittedBatch(BackendStore store, long generation, KeyValuePair<string, (long Value, long Seq)>[] scores, WriteItem[] items)
    {
        /// <summary>
        /// Ranks first and answers second, so a caller who awaits a score change finds it in the
        /// next leaderboard read.
        /// </summary>
        public void Complete()
        {
            if (scores.Length > 0)
            {
                lock (store.rankLock)
                {
                    // Batches may land out of order: a total only ever replaces an older one of the same season.
                    if (generation == store.rankGeneration)
                    {
                        foreach (var (id, (value, seq)) in scores)
                        {
                            // If seq 12 of a player lands before seq 9 from an earlier batch, the
                            // 9 is skipped.
                            if (!store.rank.TryGet(id, out _, out long had) || had < seq) store.rank.Set(id, value, seq);
                        }
                    }
                }
            }
            foreach (var item in items) item.Finish();
        }
    }

    /// <summary>
    /// The untyped base lets one queue carry writes with different result types. An item ends
    /// through Finish after a commit or through Fail without one.
    /// </summary>
    private abstract class WriteItem(bool needsSavepoint)
    {
        public bool NeedsSavepoint { get; } = needsSavepoint;
        public abstract void Execute(SqliteConnection c);
        public abstract void SetError(Exception e);
        public abstract void Finish();
        public abstract void Fail(Exception e);
    }

    private sealed class WriteItem<T>(Func<SqliteConnection, T> work, bool needsSavepoint) : WriteItem(needsSavepoint)
    {
        /// <summary>
        /// Keeps the callers' continuations off the completing thread, which for Fail is the writer
        /// thread.
        /// </summary>
        private readonly TaskCompletionSource<T> tcs = new(TaskCreationOptions.RunContinuationsAsynchronously);
        /// <summary>
        /// Set while the transaction is open, but handed out only by Finish.
        /// </summary>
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
