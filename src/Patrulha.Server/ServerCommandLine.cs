using System.CommandLine;
using Patrulha.Backend;
using Patrulha.CommandLine;
using Patrulha.Game.Content;

namespace Patrulha.Server;

/// <summary>
/// The dedicated server's command line: the room server's flags and the backend's side by side, and the operator's
/// "backend ..." commands on the database.
/// </summary>
public sealed class ServerCommandLine
{
    public const string Program = "Patrulha.Server";

    public RoomServerFlags Room { get; } = new();
    public BackendServerFlags Backend { get; } = new();
    public RootCommand Command { get; }

    public ServerCommandLine(TextWriter? output = null, TextWriter? error = null)
    {
        Command = new RootCommand("The Patrulha dedicated server: the room server (UDP) and the backend (HTTP) together. " +
                                  "The room flags override the settings file.");
        foreach (var flag in Room.All.Concat(Backend.All)) Command.Add(flag);
        Command.Add(BackendOperatorCli.CreateCommand(BackendServerHost.DefaultDatabasePath(), SeasonKeys.Rules, output ?? Console.Out, error ?? Console.Error));
        // Without an operator command the line runs the server; the program sets what that does (a parse alone runs nothing).
        Command.SetAction(_ => 0);
    }

    public ParseResult Parse(IReadOnlyList<string> args) => CommandLineRun.Parse(Command, args);

    /// <summary>Parses a command line that must be sound.</summary>
    /// <exception cref="FormatException">The first thing wrong with it.</exception>
    public ParseResult ParseOrThrow(IReadOnlyList<string> args)
    {
        var r = Parse(args);
        return CommandLineRun.Error(r) is string why ? throw new FormatException(why) : r;
    }
}
