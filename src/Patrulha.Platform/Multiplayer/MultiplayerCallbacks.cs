using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>
/// Base of components that hear the multiplayer service. Every enabled instance in the world gets each callback, on the
/// main thread, between frames (before Update). Override only what you need; the base methods do nothing.
/// </summary>
public abstract class MultiplayerCallbacks : MonoBehaviour
{
    NetworkView? view;

    /// <summary>The network view of this object or its nearest parent that has one; null on objects that are not networked.</summary>
    public NetworkView? networkView => view ? view : (view = GetComponentInParent<NetworkView>(true));

    /// <summary>The server accepted this client: rooms and the lobby can be used from now on.</summary>
    public virtual void OnConnectedToMaster() { }
    public virtual void OnDisconnected(DisconnectCause cause) { }
    public virtual void OnJoinedLobby() { }
    public virtual void OnLeftLobby() { }
    /// <summary>The rooms that changed since the last update; a room gone has <see cref="RoomInfo.RemovedFromList"/> set.</summary>
    public virtual void OnRoomListUpdate(List<RoomInfo> roomList) { }
    /// <summary>The local player created a room; <see cref="OnJoinedRoom"/> follows.</summary>
    public virtual void OnCreatedRoom() { }
    public virtual void OnCreateRoomFailed(short returnCode, string message) { }
    /// <summary>The local player is in a room. The room's existing objects and buffered calls follow, in that order.</summary>
    public virtual void OnJoinedRoom() { }
    public virtual void OnJoinRoomFailed(short returnCode, string message) { }
    /// <summary>The server confirmed that the local player left the room.</summary>
    public virtual void OnLeftRoom() { }
    public virtual void OnPlayerEnteredRoom(Player newPlayer) { }
    /// <summary>Another player left. Its objects still exist during this call; they are destroyed right after it.</summary>
    public virtual void OnPlayerLeftRoom(Player otherPlayer) { }
    /// <summary><paramref name="changed"/> holds the keys set in that update; a removed key has a null value.</summary>
    public virtual void OnPlayerPropertiesUpdate(Player target, PropertyTable changed) { }
    /// <summary>A buffered call this device sent reached the room but is not kept for players who join later (a buffer
    /// limit of the server). Heard once per view and method.</summary>
    public virtual void OnBufferedCallNotKept(NetworkView view, string method) { }
}
