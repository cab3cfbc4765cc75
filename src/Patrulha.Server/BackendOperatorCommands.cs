using Patrulha.Backend;
using Patrulha.Game.Content;

namespace Patrulha.Server;

/// <summary>`Patrulha.Server backend ...`: the operator's season commands on the backend database.</summary>
public static class BackendOperatorCommands
{
    public const string Verb = "backend";

    /// <summary>True when the command line asks for an operator command rather than a server run.</summary>
    public static bool Matches(string[] args) => args.Length > 0 && args[0] == Verb;

    /// <param name="args">The whole command line, starting with "backend".</param>
    /// <returns>The process exit code.</returns>
    public static int Run(string[] args)
    {
        var rest = args.Skip(1).ToList();
        if (!rest.Contains("--db")) rest.AddRange(["--db", BackendServerHost.DefaultDatabasePath()]);
        return BackendOperatorCli.Run(rest, SeasonKeys.Rules, Console.Out, Console.Error);
    }
}
