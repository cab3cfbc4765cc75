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
    public static EmbeddedRoomServer StartLoopback(string appVersion = "", int port = 0)
    {
        var options = new RoomServerOptions
        {
            AppVersion = string.IsNullOrEmpty(appVersion) ? null : appVersion,
            Log = line => Debug.Log("[room server] " + line),
        };
        if (port != 0)
        {
            try { return EmbeddedRoomServer.Start(options, port: port); }
            catch (SocketException e) { Debug.LogWarning($"port {port} is taken ({e.SocketErrorCode}); the embedded room server takes a free one"); }
            catch (InvalidOperationException e) { Debug.LogWarning($"port {port} is not usable ({e.Message}); the embedded room server takes a free one"); }
        }
        return EmbeddedRoomServer.Start(options, port: 0);
    }
}
