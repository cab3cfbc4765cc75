using System.Net;
using System.Net.Sockets;
using Patrulha.Engine;
using Patrulha.Net.Server;

namespace Patrulha.Platform.Multiplayer;

/// <summary>Starts a room server inside this process, on loopback, for the client executable and tests.</summary>
public static class EmbeddedServer
{
    /// <summary>
    /// Starts a room server on 127.0.0.1 that accepts <paramref name="appVersion"/> (any version when empty), on
    /// <paramref name="port"/> if it is free, else on a free port (0 asks for a free one). Read the port from the result.
    /// </summary>
    public static EmbeddedRoomServer StartLoopback(string appVersion = "", int port = 0, IPAddress? listenOn = null)
    {
        if (port != 0 && TryStartLoopback(appVersion, port, listenOn) is { } server) return server;
        if (port != 0) Debug.LogWarning($"port {port} is taken; the embedded room server takes a free one");
        return EmbeddedRoomServer.Start(Options(appVersion), listenOn, port: 0);
    }

    /// <summary>Starts on exactly <paramref name="port"/> (on loopback unless told otherwise); null when something already listens there.</summary>
    public static EmbeddedRoomServer? TryStartLoopback(string appVersion, int port, IPAddress? listenOn = null)
    {
        try { return EmbeddedRoomServer.Start(Options(appVersion), listenOn, port: port); }
        catch (SocketException) { return null; }
        catch (InvalidOperationException) { return null; }
    }

    private static RoomServerOptions Options(string appVersion) => new()
    {
        AppVersion = string.IsNullOrEmpty(appVersion) ? null : appVersion,
        Log = line => Debug.Log("[room server] " + line),
    };
}
