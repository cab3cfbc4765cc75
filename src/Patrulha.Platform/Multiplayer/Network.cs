using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>
/// The multiplayer service for game code, on the current world. Connect, find or make a room, create networked objects;
/// results come back as callbacks on <see cref="MultiplayerCallbacks"/> components and as remote calls on
/// <see cref="NetworkView"/>s, always on the main thread between frames (the world's <see cref="NetworkSystem"/> polls
/// the service before Update). Nothing here throws for network faults: a refused operation returns false or null and logs why.
/// </summary>
public static class Network
{
    static NetworkSystem S => NetworkSystem.Of(World.Current);

    /// <summary>Connects with <c>multiplayer.json</c> of the world's data directory (created with defaults on first run).
    /// With no address there, a room server is started in this process on loopback; see <see cref="EmbeddedServerPort"/>.</summary>
    public static bool ConnectUsingSettings() => S.ConnectUsingSettings();

    /// <summary>Connects to the room server at <paramref name="address"/>:<paramref name="port"/>.</summary>
    public static bool Connect(string address, int port) => S.Connect(address, port);

    /// <summary>Leaves the server (and the room, whose objects go at once); <c>OnDisconnected</c> follows.</summary>
    public static void Disconnect() => S.Disconnect();

    /// <summary>Connecting or connected.</summary>
    public static bool IsConnected => S.IsConnected;
    /// <summary>The server accepted this client (after <c>OnConnectedToMaster</c>): rooms and the lobby can be used.</summary>
    public static bool IsConnectedAndReady => S.IsConnectedAndReady;

    /// <summary>The local nickname; set it before connecting (a change while connected applies from the next room).</summary>
    public static string NickName { get => S.NickName; set => S.NickName = value; }

    /// <summary>The version sent at the last connection.</summary>
    public static string AppVersion => S.AppVersion;

    /// <summary>Players connected to the server, as it last told.</summary>
    public static int CountOfPlayers => S.CountOfPlayers;

    /// <summary>Port of the room server started by <see cref="ConnectUsingSettings"/> in this process (0 if none):
    /// another client on this machine joins it at 127.0.0.1 and this port.</summary>
    public static int EmbeddedServerPort => S.EmbeddedServerPort;

    public static void StopEmbeddedServer() => S.StopEmbeddedServer();

    public static bool JoinLobby() => S.JoinLobby();
    public static bool LeaveLobby() => S.LeaveLobby();
    public static bool InLobby => S.InLobby;

    /// <summary>Creates a room and enters it: <c>OnCreatedRoom</c> then <c>OnJoinedRoom</c>, or <c>OnCreateRoomFailed</c>.
    /// A non-empty <paramref name="password"/> locks it; the server keeps the password and shows the lobby only the lock mark.</summary>
    public static bool CreateRoom(string name, RoomOptions? options = null, string? password = null) => S.CreateRoom(name, options, password);

    /// <summary>Joins a room by name: <c>OnJoinedRoom</c>, or <c>OnJoinRoomFailed</c> with one of <see cref="ErrorCode"/>.</summary>
    public static bool JoinRoom(string name, string? password = null) => S.JoinRoom(name, password);

    /// <summary>Leaves the room; every networked object goes from this device at once, <c>OnLeftRoom</c> follows.</summary>
    public static bool LeaveRoom() => S.LeaveRoom();

    public static bool InRoom => S.InRoom;
    public static Room? CurrentRoom => S.CurrentRoom;

    /// <summary>The room's players in join order, the local one included; empty outside a room.</summary>
    public static IReadOnlyList<Player> PlayerList => S.PlayersInOrder();

    public static Player LocalPlayer => S.LocalPlayer;

    /// <summary>The earliest-joined player still in the room is the local one.</summary>
    public static bool IsMasterClient => S.IsMasterClient;

    /// <summary>Creates the template <paramref name="templateName"/> (from the world's templates) on every device of the room,
    /// now and for players who join later, owned by the local player; returns the local copy at once, or null if refused.</summary>
    public static GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation) => S.Instantiate(templateName, position, rotation);

    /// <summary>This device's estimate of the server's time now, in seconds; <see cref="MessageInfo.Timestamp"/> is on the same
    /// clock, so <c>Network.Time - info.Timestamp</c> is how long ago the server relayed a call. 0 before connecting.</summary>
    public static double Time => S.ServerTime;

    /// <summary>Removes a networked object (its root) from every device; allowed to its creator only.</summary>
    public static void Destroy(GameObject? networkedObject) => S.Destroy(networkedObject);
}
