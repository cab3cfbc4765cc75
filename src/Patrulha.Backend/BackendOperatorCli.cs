namespace Patrulha.Backend;

/// <summary>The operator's season commands, as the dedicated server's command line offers them.</summary>
public static class BackendOperatorCli
{
    public const string Usage = """
        usage: backend <command> --db <file> [arguments]
          set-key <KEY> <VALUE>   set one title-data key
          import <file.json>      set every key of a JSON object of texts
          open-season             set the season's open flag to True
          close-season            set the season's open flag to False
          end-season              archive the final table and start the next season from zero
        """;

    /// <returns>0 on success, 1 on a failed command, 2 on a usage error.</returns>
    public static int Run(IReadOnlyList<string> args, SeasonRules season, TextWriter output, TextWriter error)
    {
        var rest = new List<string>();
        string? db = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--db" && i + 1 < args.Count) db = args[++i];
            else rest.Add(args[i]);
        }
        if (db is null || rest.Count == 0) return UsageError(error, db is null ? "missing --db <file>" : "missing command");

        string command = rest[0];
        int arity = command switch
        {
            "set-key" => 2,
            "import" => 1,
            "open-season" or "close-season" or "end-season" => 0,
            _ => -1,
        };
        if (arity < 0) return UsageError(error, $"unknown command \"{command}\"");
        if (rest.Count != arity + 1) return UsageError(error, $"{command} takes {arity} argument(s)");

        var op = new SeasonOperator(db, season);
        try
        {
            switch (command)
            {
                case "set-key":
                    op.SetKey(rest[1], rest[2]);
                    output.WriteLine($"{rest[1]} set.");
                    break;
                case "import":
                    output.WriteLine($"{op.ImportJson(rest[1])} keys set from {rest[1]}.");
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
                    var ended = op.EndSeason();
                    output.WriteLine($"Season {ended.Season} archived with {ended.Players} ranked players; season {ended.Season + 1} starts from zero.");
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

    private static int UsageError(TextWriter error, string why)
    {
        error.WriteLine("backend: " + why);
        error.WriteLine(Usage);
        return 2;
    }
}
