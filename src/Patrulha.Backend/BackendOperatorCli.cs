/*
 * Builds the command tree for season maintenance on the backend database and runs the chosen
 * operation. Run wraps the tree in a root command of its own and has it parsed; a caller that
 * already knows the database file can instead mount the result of CreateCommand in its own command
 * line. Each sub-command's action creates a SeasonOperator from the parsed --db value and passes
 * it to Execute, which performs the operation, writes to the supplied writers and returns the exit
 * code.
 */
using System.CommandLine;
using Patrulha.CommandLine;

namespace Patrulha.Backend;

/// <summary>The operator's season commands, as the dedicated server's command line offers them.</summary>
public static class BackendOperatorCli
{
    /// <summary>The word that leads the operator's commands on the server's command line.</summary>
    public const string Verb = "backend";

    /// <returns>0 on success, 1 on a failed command, 2 on a usage error.</returns>
    public static int Run(IReadOnlyList<string> args, SeasonRules season, TextWriter output, TextWriter error)
    {
        // With no default database, --db becomes mandatory. The verb is put back in front of the
        // arguments because the tree hangs below it: "open-season --db x" is parsed as "backend
        // open-season --db x".
        var root = new RootCommand("The operator's season commands on the backend database.") { CreateCommand(null, season, output, error) };
        return CommandLineRun.Run(root, [Verb, .. args], Verb, output, error);
    }

    /// <summary>
    /// The "backend" command with one sub-command per operation. With <paramref name="defaultDatabase"/> null the
    /// database must be named with --db.
    /// </summary>
    public static Command CreateCommand(string? defaultDatabase, SeasonRules season, TextWriter output, TextWriter error)
    {
        // Recursive lets --db follow a sub-command as well. It is either required or given a
        // default factory below, so the actions can rely on a value being there.
        var db = new Option<string>("--db")
        {
            Description = "the backend database file",
            HelpName = "FILE",
            Recursive = true,
            Required = defaultDatabase is null,
        };
        if (defaultDatabase is not null) db.DefaultValueFactory = _ => defaultDatabase;
        var key = new Argument<string>("KEY") { Description = "title-data key" };
        var value = new Argument<string>("VALUE") { Description = "its value" };
        var file = new Argument<string>("FILE.json") { Description = "a JSON object of texts" };
        var setKey = new Command("set-key", "set one title-data key") { key, value };
        var import = new Command("import", "set every key of a JSON object of texts") { file };
        var open = new Command("open-season", "set the season's open flag to True");
        var close = new Command("close-season", "set the season's open flag to False");
        var end = new Command("end-season", "archive the final table and start the next season from zero");
        // The order of the array matters: Execute reads KEY as rest[0] and VALUE as rest[1].
        setKey.SetAction(r => Execute(new SeasonOperator(r.GetValue(db)!, season), "set-key", [r.GetValue(key)!, r.GetValue(value)!], output, error));
        import.SetAction(r => Execute(new SeasonOperator(r.GetValue(db)!, season), "import", [r.GetValue(file)!], output, error));
        // The loop variable is new in each pass, so each action keeps its own command, whose name
        // then selects the case in Execute.
        foreach (var c in new[] { open, close, end }) c.SetAction(r => Execute(new SeasonOperator(r.GetValue(db)!, season), c.Name, [], output, error));
        return new Command(Verb, "season data on the backend database (safe while the server runs)") { db, setKey, import, open, close, end };
    }

    /// <summary>
    /// The listed exception types become a one-line message and exit code 1; other types pass
    /// through to the caller.
    /// </summary>
    static int Execute(SeasonOperator op, string command, string[] rest, TextWriter output, TextWriter error)
    {
        try
        {
            switch (command)
            {
                case "set-key":
                    op.SetKey(rest[0], rest[1]);
                    output.WriteLine($"{rest[0]} set.");
                    break;
                case "import":
                    output.WriteLine($"{op.ImportJson(rest[0])} keys set from {rest[0]}.");
                    break;
                case "open-season":
                    op.OpenSeason();
                    output.WriteLine("Season open.");
                    break;
                case "close-season":
                    op.CloseSeason();
                    output.WriteLine("Season closed.");
                    break;
                default:
                    // Serves end-season, which has no case of its own. A new command must get its
                    // own case, or it would end the season.
                    var ended = op.EndSeason();
                    output.WriteLine($"Season {ended.Season} archived with {ended.Players} ranked players; season {ended.Season + 1} starts from zero.");
                    // Position counts from zero, so the row at position 0 is printed as "1.".
                    foreach (var row in ended.Top)
                        output.WriteLine($"  {row.Position + 1}. {row.PlayerId} {row.DisplayName ?? "(no name)"} {row.Value}");
                    break;
            }
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException
                                   or System.Text.Json.JsonException or Microsoft.Data.Sqlite.SqliteException or InvalidOperationException)
        {
            error.WriteLine($"backend {command} failed: {ex.Message}");
            return 1;
        }
    }
}
