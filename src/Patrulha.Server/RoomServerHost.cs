using System.Net;
using Patrulha.Net.Server;

namespace Patrulha.Server;

/// <summary>Runs the room server for the dedicated executable: settings from file and flags, log lines on the console.</summary>
public sealed class RoomServerHost : IDisposable
{
    readonly EmbeddedRoomServer server;

    RoomServerHost(EmbeddedRoomServer server, RoomServerSettings settings)
    {
        this.server = server;
        Settings = settings;
    }

    public RoomServerSettings Settings { get; }
    /// <summary>The UDP port actually bound (the settings' port, or the one the system picked for 0).</summary>
    public int Port => server.Port;
    public RoomServer Server => server.Server;

    /// <summary>Starts listening; throws if the address is not valid or the port cannot be bound.</summary>
    public static RoomServerHost Start(RoomServerSettings settings, Action<string>? log = null)
    {
        log ??= ConsoleLog;
        if (!IPAddress.TryParse(settings.Address, out var address)) throw new FormatException($"'{settings.Address}' is not an IP address");
        var server = EmbeddedRoomServer.Start(settings.ToOptions(log), address, settings.Port);
        log($"room server listening on udp {settings.Address}:{server.Port} (version {(settings.AppVersion.Length == 0 ? "any" : settings.AppVersion)}, " +
            $"up to {settings.MaxConnections} players, {settings.MaxRooms} rooms of {settings.MaxPlayersPerRoom})");
        return new RoomServerHost(server, settings);
    }

    /// <summary>Runs until <paramref name="ct"/> is cancelled, then tells every client and stops.</summary>
    public static async Task RunAsync(RoomServerSettings settings, CancellationToken ct, Action<string>? log = null, Uri? backend = null)
    {
        using var host = Start(settings, log);
        if (backend is not null) host.AnnounceBackend(backend, log ?? ConsoleLog);
        try { await Task.Delay(Timeout.Infinite, ct).ConfigureAwait(false); }
        catch (OperationCanceledException) { }
        (log ?? ConsoleLog)("room server stopping");
    }

    /// <summary>
    /// Reads the settings (file, then the "--room-" flags) and runs until cancelled.
    /// Returns 0 after a clean stop, 2 for bad settings, 1 if the server cannot start.
    /// </summary>
    public static async Task<int> RunAsync(string[] args, CancellationToken ct, Action<string>? log = null, Uri? backend = null)
    {
        log ??= ConsoleLog;
        RoomServerSettings settings;
        try { settings = RoomServerSettings.FromArgs(args); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log($"room server settings: {e.Message} (usage: {ServerCommandLine.Program} --help)");
            return 2;
        }
        return await ServeAsync(settings, ct, log, backend).ConfigureAwait(false);
    }

    /// <summary>Runs until cancelled: 0 after a clean stop, 1 if the server cannot start.</summary>
    public static async Task<int> ServeAsync(RoomServerSettings settings, CancellationToken ct, Action<string>? log = null, Uri? backend = null)
    {
        log ??= ConsoleLog;
        try
        {
            await RunAsync(settings, ct, log, backend).ConfigureAwait(false);
            return 0;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or System.Net.Sockets.SocketException)
        {
            log($"room server could not start on {settings.Address}:{settings.Port}: {e.Message}");
            return 1;
        }
    }

    /// <summary>Tells the clients where the backend beside this server listens, so games that join it share its season
    /// table. A backend on loopback is announced as such: only games on this machine can reach it.</summary>
    public void AnnounceBackend(Uri backend, Action<string> log)
    {
        bool loopback = IPAddress.TryParse(backend.Host, out var ip) && IPAddress.IsLoopback(ip);
        bool any = ip is not null && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any));
        string host = loopback ? "127.0.0.1" : any ? "" : backend.Host;
        Server.AnnounceBackend(host, backend.Port);
        log($"clients are told the backend listens on {(host.Length == 0 ? "this server's address" : host)}:{backend.Port}");
    }

    static void ConsoleLog(string line) => Console.WriteLine($"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [room] {line}");

    public void Dispose() => server.Stop();
}
