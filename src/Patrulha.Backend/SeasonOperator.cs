/*
 * Changes season data straight in the SQLite file: title-data keys are set or imported, and a
 * season is ended by archiving its table and clearing the scores. Writes go through Run, which
 * opens a connection and wraps the work in one transaction, so a failure part way leaves nothing
 * behind. Keys and values pass CheckEntry before Run is entered. The public reads open their own
 * connection without that transaction, while EndSeason reads the archive on its own connection to
 * see rows it has not yet committed.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace Patrulha.Backend;

/// <summary>
/// Position counts from 0, so the winner has position 0; DisplayName is null when the player row
/// held none.
/// </summary>
public sealed record ArchivedEntry(int Position, string PlayerId, string? DisplayName, long Value);

/// <summary>
/// Players counts the archived rows, while Top holds at most the requested number of them and may
/// be shorter.
/// </summary>
public sealed record SeasonEnded(int Season, int Players, IReadOnlyList<ArchivedEntry> Top);

/// <summary>
/// The operator's side of the season: works on the database file directly, never through the HTTP API,
/// so no game client can write title data. Safe to run while a server uses the same file.
/// </summary>
public sealed class SeasonOperator(string databasePath, SeasonRules rules)
{
    /// <summary>
    /// Both limits are inclusive and count UTF-16 units, as string.Length does.
    /// </summary>
    public const int MaxKeyLength = 100;
    public const int MaxValueLength = 4000;

    public void SetKey(string key, string value)
    {
        // Checked before the database is opened, so a bad key or value takes no lock.
        CheckEntry(key, value);
        Run(c =>
        {
            Upsert(c, key, value);
            return 0;
        });
    }

    /// <summary>
    /// Sets every key of a JSON object of texts; all or nothing. Numbers and true/false are taken as
    /// their text so a hand-written file with VALUE_1: 500 still works.
    /// </summary>
    /// <returns>How many keys were set.</returns>
    public int ImportJson(string jsonPath)
    {
        // The whole file is parsed and checked first; a bad entry throws before the transaction
        // begins.
        var entries = ParseEntries(File.ReadAllText(jsonPath));
        return Run(c =>
        {
            // A key that stands twice in the file is written twice: the later value stays, and
            // both count in the result.
            foreach (var (key, value) in entries) Upsert(c, key, value);
            return entries.Count;
        });
    }

    public void OpenSeason() => SetKey(rules.OpenFlagKey, "True");

    public void CloseSeason() => SetKey(rules.OpenFlagKey, "False");

    public IReadOnlyDictionary<string, string> ReadTitleData()
    {
        using var c = BackendSchema.OpenWriter(databasePath);
        try { return BackendStore.ReadTitleData(c); }
        finally { SqliteConnection.ClearPool(c); }
    }

    /// <summary>
    /// Archives the final table under the current season number and starts the next season from zero.
    /// Title data, the open flag included, stays as it is.
    /// </summary>
    public SeasonEnded EndSeason(int? topCount = null) => Run(c =>
    {
        // Comes first because the archive query below reads only the scores table.
        BackendSchema.FoldScoreLog(c);
        long season = (long)BackendStore.Command(c, "SELECT value FROM meta WHERE key = 'season';", null).ExecuteScalar()!;
        // Higher values come first and ties go to the lower reached_seq, numbered from 0. Values
        // 50 (seq 3), 70 (seq 9) and 50 (seq 1) give position 0 to the 70, 1 to seq 1 and 2 to seq
        // 3.
        int players = BackendStore.Command(c, """
            INSERT INTO season_archive (season, position, player_id, display_name, value)
            SELECT $season, ROW_NUMBER() OVER (ORDER BY s.value DESC, s.reached_seq) - 1, s.player_id, p.display_name, s.value
            FROM scores s JOIN players p ON p.player_id = s.player_id;
            """, null, ("$season", season)).ExecuteNonQuery();
        BackendStore.Command(c, "INSERT INTO seasons (season, ended_at, players) VALUES ($season, $now, $n);", null,
            ("$season", season), ("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()), ("$n", players)).ExecuteNonQuery();
        // Only after the archive insert, which takes its rows from this table.
        BackendStore.Command(c, "DELETE FROM scores;", null).ExecuteNonQuery();
        // The number moves on last; the archive and seasons rows above carry the old one, read
        // before this step.
        BackendStore.Command(c, "UPDATE meta SET value = value + 1 WHERE key = 'season';", null).ExecuteNonQuery();
        return new SeasonEnded((int)season, players, ReadArchive(c, (int)season, topCount ?? rules.WinnerPlaces));
    });

    public IReadOnlyList<ArchivedEntry> ReadArchive(int season, int maxCount = int.MaxValue)
    {
        using var c = BackendSchema.OpenWriter(databasePath);
        try { return ReadArchive(c, season, maxCount); }
        finally { SqliteConnection.ClearPool(c); }
    }

    /// <summary>The season now running (1 for a new database).</summary>
    public int CurrentSeason()
    {
        using var c = BackendSchema.OpenWriter(databasePath);
        // SQLite integers arrive boxed as long, so the value must be unboxed to long before it is
        // narrowed to int.
        try { return (int)(long)BackendStore.Command(c, "SELECT value FROM meta WHERE key = 'season';", null).ExecuteScalar()!; }
        finally { SqliteConnection.ClearPool(c); }
    }

    /// <summary>
    /// Takes the caller's connection so that EndSeason can read inside its open transaction. An
    /// unknown season gives an empty list.
    /// </summary>
    private static List<ArchivedEntry> ReadArchive(SqliteConnection c, int season, int maxCount)
    {
        var rows = new List<ArchivedEntry>();
        using var cmd = BackendStore.Command(c, """
            SELECT position, player_id, display_name, value FROM season_archive
            WHERE season = $season ORDER BY position LIMIT $max;
            """, null, ("$season", season), ("$max", maxCount));
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows.Add(new ArchivedEntry(r.GetInt32(0), r.GetString(1), r.IsDBNull(2) ? null : r.GetString(2), r.GetInt64(3)));
        return rows;
    }

    internal static List<KeyValuePair<string, string>> ParseEntries(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new FormatException("The file must hold one JSON object of keys and texts.");
        var entries = new List<KeyValuePair<string, string>>();
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            // Numbers keep their spelling in the file, so 500 becomes "500" and 1e3 stays "1e3".
            // Null, arrays and nested objects are refused.
            string value = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString()!,
                JsonValueKind.Number => p.Value.GetRawText(),
                JsonValueKind.True => "True",
                JsonValueKind.False => "False",
                _ => throw new FormatException($"The value of \"{p.Name}\" must be a text, a number or true/false."),
            };
            CheckEntry(p.Name, value);
            entries.Add(new(p.Name, value));
        }
        return entries;
    }

    private static void CheckEntry(string key, string value)
    {
        // Blanks at either end are refused rather than trimmed, since " A" and "A" would be two
        // different keys. An empty value is allowed; only its length is checked.
        if (string.IsNullOrWhiteSpace(key) || key.Length > MaxKeyLength || key.Any(char.IsControl) || key.Trim() != key)
            throw new FormatException($"\"{key}\" is not a valid title-data key.");
        if (value.Length > MaxValueLength)
            throw new FormatException($"The value of \"{key}\" is longer than {MaxValueLength} characters.");
    }

    private static void Upsert(SqliteConnection c, string key, string value) =>
        BackendStore.Command(c, "INSERT INTO title_data (key, value) VALUES ($k, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value;",
            null, ("$k", key), ("$v", value)).ExecuteNonQuery();

    /// <summary>
    /// Commits when the work returns; when it throws, rolls back and passes the exception on.
    /// </summary>
    private T Run<T>(Func<SqliteConnection, T> work)
    {
        using var c = BackendSchema.OpenWriter(databasePath);
        try
        {
            // IMMEDIATE takes the write lock at the start, so what the work reads, such as the
            // season number, cannot be changed by another writer before it writes.
            BackendSchema.Exec(c, "BEGIN IMMEDIATE;");
            try
            {
                var result = work(c);
                BackendSchema.Exec(c, "COMMIT;");
                return result;
            }
            catch
            {
                BackendSchema.Exec(c, "ROLLBACK;");
                throw;
            }
        }
        finally
        {
            // Keeps the pool from holding the file open once this connection is disposed.
            SqliteConnection.ClearPool(c);
        }
    }
}
