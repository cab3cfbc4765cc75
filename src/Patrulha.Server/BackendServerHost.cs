using System.Globalization;
using System.Net;
using Microsoft.Extensions.Logging;
using Patrulha.Backend;
using Patrulha.Game.Content;

namespace Patrulha.Server;

/// <summary>Starts the backend service beside the room server of a dedicated host.</summary>
public static class BackendServerHost
{
    public const int DefaultPort = 7780;

    public const string Usage = """
          --backend-db <file>        backend database (default: <user data>/patrulha/backend.db)
          --backend-port <port>      backend HTTP port (default 7780; 0 picks a free one)
          --backend-address <ip>     address to listen on (default 127.0.0.1; 0.0.0.0 for every interface)
        """;

    public static string DefaultDatabasePath() => Path.Combine(Patrulha.Engine.DataDirectory.Resolve(), "backend.db");

    /// <summary>Reads the backend's flags; other flags are left for the room server.</summary>
    public static bool TryParseOptions(IReadOnlyList<string> args, out BackendServerOptions options, out string? error)
    {
        string db = DefaultDatabasePath();
        int port = DefaultPort;
        IPAddress address = IPAddress.Loopback;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string? next = i + 1 < args.Count ? args[i + 1] : null;
            switch (args[i])
            {
                case "--backend-db" when next is not null:
                    db = next;
                    i++;
                    break;
                case "--backend-port" when next is not null:
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out port) || port > 65535)
                        error = $"--backend-port: \"{next}\" is not a port number";
                    i++;
                    break;
                case "--backend-address" when next is not null:
                    if (!IPAddress.TryParse(next, out address!)) error = $"--backend-address: \"{next}\" is not an IP address";
                    i++;
                    break;
                case "--backend-db" or "--backend-port" or "--backend-address":
                    error = $"{args[i]} needs a value";
                    break;
            }
        }
        options = new BackendServerOptions
        {
            DatabasePath = db,
            Port = port,
            Address = address ?? IPAddress.Loopback,
            Season = SeasonKeys.Rules,
            ConfigureLogging = logging => logging.AddSimpleConsole(o => o.SingleLine = true).SetMinimumLevel(LogLevel.Information)
                .AddFilter("Microsoft", LogLevel.Warning),
        };
        return error is null;
    }

    public static Task<BackendServer> StartAsync(BackendServerOptions options, CancellationToken cancellationToken = default) =>
        BackendServer.StartAsync(options, cancellationToken);
}
