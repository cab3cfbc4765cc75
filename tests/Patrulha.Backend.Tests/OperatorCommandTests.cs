/*
 * Runs the operator commands in process against the database file of a backend that is already
 * running, then checks the effect through a player's client or the backend's own operator object.
 * The Cli helper returns the exit code and both output texts, so each test can tell success (0), a
 * failed command (1) and a usage error (2) apart. Changes made this way must show in the very next
 * request, with no restart in between. Failed commands must also leave the stored keys as they
 * were.
 */
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

public sealed class OperatorCommandTests
{
    /// <summary>
    /// Adds the backend's own database path after the given arguments, so a case that passes no
    /// arguments still names a database and fails only for its missing command.
    /// </summary>
    private static (int Code, string Out, string Err) Cli(TestBackend backend, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = BackendOperatorCli.Run([.. args, "--db", backend.DatabasePath], backend.Season, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Set_key_and_open_and_close_reach_the_running_server()
    {
        await using var backend = await StartAsync(openSeason: false);
        var p = await backend.PlayerAsync("device-A");

        Assert.Equal(0, Cli(backend, "set-key", "START_DATE", "01/04/2027").Code);
        Assert.Equal(0, Cli(backend, "open-season").Code);
        var data = Ok(await p.Client.GetTitleDataAsync()).Data;
        Assert.Equal("01/04/2027", data["START_DATE"]);
        Assert.Equal("True", data["OPEN_SEASON_TEST"]);
        // The total starts at zero, so one accepted change of 10 returns 10. It is accepted only
        // because the command above set the flag while the server was running.
        Assert.Equal(10, await p.AddAsync(10));

        Assert.Equal(0, Cli(backend, "close-season").Code);
        Assert.Equal("False", Ok(await p.Client.GetTitleDataAsync()).Data["OPEN_SEASON_TEST"]);
        Refused(await p.Client.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 10)]), BackendErrorCodes.SeasonClosed, 403);
    }

    [Fact]
    public async Task Import_sets_every_key_of_a_json_file_or_none()
    {
        await using var backend = await StartAsync(openSeason: false);
        var p = await backend.PlayerAsync("device-A");
        string good = Path.Combine(Path.GetDirectoryName(backend.DatabasePath)!, "season.json");
        // VALUE_1 is a JSON number and OPEN_SEASON_TEST a JSON boolean, while title data holds
        // text. The import has to turn them into "500" and "True", and leave "250,00" exactly as
        // written.
        await File.WriteAllTextAsync(good, """
            {
              "START_DATE": "01/05/2027",
              "END_DATE": "31/05/2027",
              "VALUE_1": 500,
              "VALUE_2": "250,00",
              "OPEN_SEASON_TEST": true,
              "WINNER_01": "ninguem"
            }
            """);
        var (code, output, _) = Cli(backend, "import", good);
        Assert.Equal(0, code);
        Assert.Contains("6 keys", output);
        var data = Ok(await p.Client.GetTitleDataAsync()).Data;
        Assert.Equal(("01/05/2027", "500", "250,00", "True"), (data["START_DATE"], data["VALUE_1"], data["VALUE_2"], data["OPEN_SEASON_TEST"]));

        string bad = Path.Combine(Path.GetDirectoryName(backend.DatabasePath)!, "bad.json");
        // The valid START_DATE comes before the null on purpose: an import that wrote key by key
        // would have stored 02/05/2027 before failing. Reading 01/05/2027 afterwards shows that
        // nothing was written.
        await File.WriteAllTextAsync(bad, """{ "START_DATE": "02/05/2027", "VALUE_3": null }""");
        var failed = Cli(backend, "import", bad);
        Assert.Equal(1, failed.Code);
        Assert.Contains("VALUE_3", failed.Err);
        Assert.Equal("01/05/2027", Ok(await p.Client.GetTitleDataAsync()).Data["START_DATE"]);

        // Valid JSON that is not an object, and then a path with no file, both end with 1: the
        // command line itself was well formed, so neither is a usage error.
        await File.WriteAllTextAsync(bad, "[\"START_DATE\"]");
        Assert.Equal(1, Cli(backend, "import", bad).Code);
        Assert.Equal(1, Cli(backend, "import", bad + ".missing").Code);
    }

    [Fact]
    public async Task End_season_archives_the_final_table_and_starts_the_next_from_zero()
    {
        await using var backend = await StartAsync();
        var a = await backend.PlayerAsync("device-A", "Ana");
        var b = await backend.PlayerAsync("device-B", "Bia");
        var c = await backend.PlayerAsync("device-C");
        await a.AddAsync(10);
        // Bia ends on 20 from two changes. The first and third players tie on 10, so the order of
        // these calls decides their places in the archive.
        await b.AddAsync(10, 10);
        await c.AddAsync(10);
        // Reads the board while season 1 is current, so the same running server must later move on
        // to season 2 by itself.
        Assert.Equal(1, Ok(await a.Client.GetLeaderboardAsync(SeasonKeys.Lideres, 0, 11)).Season);

        // Taken before the command runs, as the lower bound for the stored ended_at; the upper
        // bound is read at the assertion.
        long endedAfter = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var (code, output, _) = Cli(backend, "end-season");

        Assert.Equal(0, code);
        Assert.Contains("Season 1 archived with 3 ranked players", output);
        Assert.Contains(b.Id, output);
        var archive = backend.Operator.ReadArchive(1);
        // Positions count from 0, the tie on 10 goes to the player who got there first, and a
        // player without a display name is archived with null.
        Assert.Equal([(0, b.Id, "Bia", 20L), (1, a.Id, "Ana", 10L), (2, c.Id, null, 10L)],
            archive.Select(r => (r.Position, r.PlayerId, r.DisplayName, r.Value)));
        Assert.Equal(2, backend.Operator.CurrentSeason());

        // The season's own row, with when it ended and how many were ranked.
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={backend.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "SELECT season, ended_at, players FROM seasons;";
            using var row = cmd.ExecuteReader();
            Assert.True(row.Read());
            Assert.Equal((1L, 3L), (row.GetInt64(0), row.GetInt64(2)));
            Assert.InRange(row.GetInt64(1), endedAfter, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            Assert.False(row.Read());
        }
        // "Around me" asked first, before any top list: it must not show the ended season.
        var aroundFirst = Ok(await b.Client.GetLeaderboardAroundPlayerAsync(SeasonKeys.Lideres, 3));
        Assert.Equal(2, aroundFirst.Season);
        // A player with no points in the new season still gets an entry for herself, at position 0
        // with value 0.
        Assert.Equal([(0, b.Id, 0)], aroundFirst.Entries.Select(e => (e.Position, e.BackendId, e.StatValue)));

        var board = Ok(await a.Client.GetLeaderboardAsync(SeasonKeys.Lideres, 0, 11));
        Assert.Equal(2, board.Season);
        // The top list stays empty even though Bia has just asked for her surroundings: that zero
        // entry is made for the answer and does not rank her.
        Assert.Empty(board.Entries);
        var around = Assert.Single(await a.AroundAsync(3));
        Assert.Equal((0, 0), (around.Position, around.StatValue));
        // The answer is 3 and not 13, so the 10 points of season 1 were not carried over.
        Assert.Equal(3, await a.AddAsync(3));

        Cli(backend, "end-season");
        // Only the player who scored in season 2 is archived for it, and ending that season leaves
        // the three rows of season 1 in place.
        Assert.Equal([(0, a.Id, 3L)], backend.Operator.ReadArchive(2).Select(r => (r.Position, r.PlayerId, r.Value)));
        Assert.Equal(3, backend.Operator.ReadArchive(1).Count);
    }

    /// <summary>
    /// The first value only labels the case; the rest become the command's arguments, none at all
    /// in the first case.
    /// </summary>
    [Theory]
    [InlineData("no command")]
    [InlineData("unknown", "wipe")]
    [InlineData("missing value", "set-key", "START_DATE")]
    [InlineData("extra argument", "open-season", "now")]
    public async Task Usage_errors_change_nothing(string why, params string[] args)
    {
        await using var backend = await StartAsync(openSeason: false);
        var (code, _, err) = Cli(backend, args);
        Assert.Equal(2, code);
        Assert.Contains("usage:", err);
        // With "open-season now" the command name is valid, so the flag would be stored here if
        // the extra argument were noticed only after the command had run.
        Assert.Empty(backend.Operator.ReadTitleData());
    }

    [Fact]
    public void Without_a_database_the_command_is_a_usage_error()
    {
        var err = new StringWriter();
        // Calls Run directly because Cli would supply the --db argument whose absence is being
        // tested.
        Assert.Equal(2, BackendOperatorCli.Run(["open-season"], SeasonKeys.Rules, TextWriter.Null, err));
        Assert.Contains("--db", err.ToString());
    }
}
