using System.CommandLine;
using System.Net;
using Microsoft.Extensions.Logging;
using Patrulha.Backend;
using Patrulha.CommandLine;
using Patrulha.Game.Content;

namespace Patrulha.Server;

/// <summary>Starts the backend service beside the room server of a dedicated host.</summary>
public static class BackendServerHost
{
    public const int DefaultPort = 7780;

    public static string DefaultDatabasePath() => Path.Combine(Patrulha.Engine.DataDirectory.Resolve(), "backend.db");

    /// <summary>The options the backend flags of a parsed command line give.</summary>
    public static BackendServerOptions Options(BackendServerFlags flags, ParseResult r) => new()
    {
        DatabasePath = r.GetValue(flags.Database)!,
        Port = r.GetValue(flags.Port),
        Address = r.GetValue(flags.Address)!,
        Season = SeasonKeys.Rules,
        ConfigureLogging = logging => logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information)
            .AddFilter("Microsoft", LogLevel.Warning),
    };

    public static Task<BackendServer> StartAsync(BackendServerOptions options, CancellationToken cancellationToken = default) =>
        BackendServer.StartAsync(options, cancellationToken);
}

/// <summary>The flags of the backend that runs beside the room server.</summary>
public sealed class BackendServerFlags
{
    public Option<string> Database { get; } = Flags.Text("--backend-db", "backend database", BackendServerHost.DefaultDatabasePath(), "FILE");
    public Option<int> Port { get; } = Flags.Int("--backend-port", "backend HTTP port, 0 for any free one", BackendServerHost.DefaultPort, 0, 65535);
    public Option<IPAddress> Address { get; } = Flags.Address("--backend-address", "address to listen on; 0.0.0.0 for every interface", IPAddress.Loopback);

    public IEnumerable<Option> All => [Database, Port, Address];
}
