namespace Patrulha.Net.Client;

/// <summary>
/// What the client tells the game. All run inside <see cref="RoomClient.Poll"/> (the binding calls it on the main thread between
/// frames), except a call with target All/AllBuffered, which runs on the sender at once inside <see cref="RoomClient.Rpc"/>.
/// Every method has an empty default, so a listener implements only what it needs.
/// </summary>
public interface IRoomCallbacks
{
    void OnConnectedToMaster() { }
    void OnDisconnected(DisconnectCause cause, string message) { }
    void OnPlayerCountUpdate(int countOfPlayers) { }
    void OnJoinedLobby() { }
    void OnLeftLobby() { }
    /// <summary>Only the rooms that changed; a room gone from the list has <see cref="RoomInfo.RemovedFromList"/> set.</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> roomList) { }
    void OnCreatedRoom() { }
    void OnCreateRoomFailed(int returnCode, string message) { }
    /// <summary>The room's state and player list are in place; existing objects and buffered calls follow, in that order.</summary>
    void OnJoinedRoom() { }
    void OnJoinRoomFailed(int returnCode, string message) { }
    void OnLeftRoom() { }
    void OnPlayerEnteredRoom(Player newPlayer) { }
    /// <summary>Comes before the destruction of that player's objects, so they still exist during this callback.</summary>
    void OnPlayerLeftRoom(Player otherPlayer) { }
    /// <summary><paramref name="changed"/> holds the keys set in that update; a removed key has a null value.</summary>
    void OnPlayerPropertiesUpdate(Player target, IReadOnlyDictionary<string, object?> changed) { }
    void OnObjectCreated(NetObjectInfo obj) { }
    void OnObjectDestroyed(NetObjectInfo obj) { }
    void OnOwnershipChanged(int viewId, int newOwnerActor, int previousOwnerActor) { }
    /// <summary>A remote call. <paramref name="senderActor"/> is stamped by the server; args are int, string, bool or null.</summary>
    void OnRpc(int viewId, string method, object?[] args, int senderActor) { }
    void OnStream(int viewId, int senderActor, byte[] payload) { }
    /// <summary>An operation the server refused other than create and join (for example a limit reached).</summary>
    void OnOperationFailed(string operation, int code, string message) { }
}
