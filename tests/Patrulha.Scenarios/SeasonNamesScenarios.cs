/*
 * Starts a dedicated backend on a temporary database, changes title data with the operator
 * commands, then reads it back through a client. Commands and server meet only in the database
 * file, while the client uses the server's address.
 */
using Patrulha.Backend;
using Patrulha.CommandLine;
using Patrulha.Game.Content;
using Patrulha.Server;

namespace Patrulha.Scenarios;

/// <summary>The dedicated server's backend keeps the game's season names, as the game's own backend does.</summary>
public class SeasonNamesScenarios
{
    /// <summary>
    /// The commands run after the server has started, so the last assertion also shows that a
    /// running server serves values written to its database from outside.
    /// </summary>
    [Fact]
    public async Task The_dedicated_servers_backend_and_operator_commands_take_the_games_points_under_the_games_names()
    {
        // Declared first, so disposed last: client and server close before the folder is deleted.
        using var folder = new TempFolder("season-names");
        string db = folder.Sub("backend.db");
        var line = new ServerCommandLine();
        var options = BackendServerHost.Options(line.Backend, line.ParseOrThrow(["--backend-db", db, "--backend-port", "0"]));
        await using var server = await BackendServerHost.StartAsync(options with { ConfigureLogging = null });
        Assert.Equal(0, await CommandLineRun.RunAsync(line.Command, ["backend", "open-season", "--db", db], ServerCommandLine.Program));
        Assert.Equal(0, await CommandLineRun.RunAsync(line.Command, ["backend", "set-key", SeasonKeys.Winner(1), "ninguem", "--db", db], ServerCommandLine.Program));

        // Port 0 lets the system pick a free port, so the address must come from the started
        // server.
        using var client = new BackendClient(server.BaseAddress, TimeSpan.FromSeconds(10));
        Assert.True((await client.LoginWithCustomIdAsync("device-a", createAccount: true)).IsSuccess);
        var sent = await client.UpdateStatisticsAsync([new StatisticUpdate(SeasonKeys.Lideres, 10)]);
        Assert.True(sent.IsSuccess, sent.Error?.ToString());
        var board = await client.GetLeaderboardAsync(SeasonKeys.Lideres, 0, 11);
        Assert.Equal((SeasonKeys.Lideres, 10), (board.Value!.StatisticName, board.Value.Entries.Single().StatValue));
        var data = (await client.GetTitleDataAsync()).Value!.Data;
        Assert.Equal(("True", "ninguem"), (data[SeasonKeys.OpenSeason], data[SeasonKeys.Winner(1)]));
    }
}
