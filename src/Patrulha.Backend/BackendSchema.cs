using Microsoft.Data.Sqlite;

namespace Patrulha.Backend;

internal static class BackendSchema
{
    /// <summary>
    /// Stored in the file's user_version. CREATE TABLE IF NOT EXISTS leaves existing tables as they
    /// are, so changing a column takes a migration step as well as a higher number.
    /// </summary>
    private const int Version = 1;

    /// <summary>
    /// The path is made absolute, so a later change of the working directory cannot make the same
    /// string point at another file.
    /// </summary>
    public static string ConnectionString(string path) => new SqliteConnectionStringBuilder
    {
        DataSource = Path.GetFullPath(path),
        Mode = SqliteOpenMode.ReadWriteCreate,
        Pooling = true,
        DefaultTimeout = 30,
    }.ToString();

    /// <summary>Opens a connection that makes every commit durable, creating the file and schema when needed.</summary>
    public static SqliteConnection OpenWriter(string path)
    {
        // SQLite creates a missing file but not a missing directory.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var c = new SqliteConnection(ConnectionString(path));
        c.Open();
        try
        {
            Exec(c, "PRAGMA journal_mode=WAL;");
            // FULL syncs the log on every commit, so an answered write survives a power cut.
            Exec(c, "PRAGMA synchronous=FULL;");
            // This setting belongs to the connection, not the file, and has no effect inside a
            // transaction. It enforces the player references of sessions and scores; score_log
            // declares none.
            Exec(c, "PRAGMA foreign_keys=ON;");
            // Waits up to 10 seconds for a lock held by another connection before failing as busy.
            Exec(c, "PRAGMA busy_timeout=10000;");
            // Room for the whole working set of a large season, so writes rarely wait on a page read.
            Exec(c, "PRAGMA cache_size=-65536;");
            EnsureSchema(c);
            return c;
        }
        catch
        {
            // The caller has not received the connection yet, so it has to be released here.
            c.Dispose();
            throw;
        }
    }

    /// <summary>
    /// BEGIN IMMEDIATE takes the write lock at once. When two processes open a new file together,
    /// the second waits and then finds the finished schema.
    /// </summary>
    private static void EnsureSchema(SqliteConnection c)
    {
        // Plain BEGIN/COMMIT: the store drives transactions by SQL on this connection.
        Exec(c, "BEGIN IMMEDIATE;");
        try
        {
            CreateTables(c);
            Exec(c, "COMMIT;");
        }
        catch
        {
            // SQLite rolls back table creation and user_version too, so a failure leaves no
            // half-made schema.
            Exec(c, "ROLLBACK;");
            throw;
        }
    }

    private static void CreateTables(SqliteConnection c)
    {
        // A newly created file reports 0, which passes the check and is stamped with the current
        // version at the end.
        long version = Scalar<long>(c, "PRAGMA user_version;");
        if (version > Version)
            throw new InvalidOperationException($"The backend database has schema version {version}, newer than this build ({Version}).");
        // This runs on each open, so each statement has to tolerate existing data. INSERT OR
        // IGNORE keeps the stored season and seq instead of resetting them to 1 and 0.
        Exec(c, """
            CREATE TABLE IF NOT EXISTS meta (
                key TEXT PRIMARY KEY,
                value INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS players (
                player_id TEXT PRIMARY KEY,
                custom_id_hash BLOB NOT NULL UNIQUE,
                display_name TEXT,
                created_at INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS sessions (
                token_hash BLOB PRIMARY KEY,
                player_id TEXT NOT NULL REFERENCES players(player_id),
                created_at INTEGER NOT NULL,
                last_used_at INTEGER NOT NULL) WITHOUT ROWID;
            CREATE INDEX IF NOT EXISTS sessions_last_used ON sessions(last_used_at);
            CREATE TABLE IF NOT EXISTS title_data (
                key TEXT PRIMARY KEY,
                value TEXT NOT NULL) WITHOUT ROWID;
            -- The running season's totals: scores holds one row per player as of the last fold, and
            -- score_log every total written since, appended in order so a commit touches a page or two.
            -- The rank order (value descending, then who reached it first) is served from memory.
            CREATE TABLE IF NOT EXISTS scores (
                player_id TEXT PRIMARY KEY REFERENCES players(player_id),
                value INTEGER NOT NULL,
                reached_seq INTEGER NOT NULL) WITHOUT ROWID;
            CREATE TABLE IF NOT EXISTS score_log (
                seq INTEGER PRIMARY KEY,
                player_id TEXT NOT NULL,
                total INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS seasons (
                season INTEGER PRIMARY KEY,
                ended_at INTEGER NOT NULL,
                players INTEGER NOT NULL);
            CREATE TABLE IF NOT EXISTS season_archive (
                season INTEGER NOT NULL,
                position INTEGER NOT NULL,
                player_id TEXT NOT NULL,
                display_name TEXT,
                value INTEGER NOT NULL,
                PRIMARY KEY (season, position)) WITHOUT ROWID;
            INSERT OR IGNORE INTO meta (key, value) VALUES ('season', 1), ('seq', 0);
            """);
        Exec(c, $"PRAGMA user_version={Version};");
    }

    /// <summary>Moves the latest logged total of each player into scores. Inside a write transaction.</summary>
    public static void FoldScoreLog(SqliteConnection c)
    {
        // Log rows hold totals, not increments, so each player's newest row replaces the stored
        // value. With (5, A, 10), (6, B, 7) and (7, A, 12), scores ends with A = 12 reached at 7
        // and B = 7 reached at 6, and seq becomes 7. The counter must be saved before the DELETE,
        // which removes the rows it is taken from; for an empty log COALESCE gives 0 and max keeps
        // the old counter.
        Exec(c, """
            INSERT INTO scores (player_id, value, reached_seq)
            SELECT player_id, total, seq FROM score_log WHERE seq IN (SELECT MAX(seq) FROM score_log GROUP BY player_id) ORDER BY player_id
            ON CONFLICT (player_id) DO UPDATE SET value = excluded.value, reached_seq = excluded.reached_seq;
            UPDATE meta SET value = max(value, (SELECT COALESCE(MAX(seq), 0) FROM score_log)) WHERE key = 'seq';
            DELETE FROM score_log;
            """);
    }

    public static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public static T Scalar<T>(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        // SQLite returns integers as long, and ChangeType converts them to T. The query must yield
        // a row, since a null result cannot be converted to a value type such as long.
        return (T)Convert.ChangeType(cmd.ExecuteScalar()!, typeof(T), System.Globalization.CultureInfo.InvariantCulture);
    }
}
