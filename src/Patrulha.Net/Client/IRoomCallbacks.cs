namespace Patrulha.Net.Client;

/// <summary>What the server stamped on a remote call.</summary>
/// <param name="Sender">The sending actor, from the connection; it cannot be forged.</param>
/// <param name="ServerTimeMs">The server's time when it relayed the call (ms since it started); the same on every device.</param>
/// <param name="IsReplay">Delivered from the buffer to a player who joined after the call, not live.</param>
/// <param name="SenderIsOwner">The sender owned the view when the server relayed the call.</param>
public readonly record struct RpcInfo(int Sender, ulong ServerTimeMs, bool IsReplay, bool SenderIsOwner);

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
    /// <summary>A remote call with everything the server stamped on it; by default passes it on to the shorter form.</summary>
    void OnRpc(int viewId, string method, object?[] args, RpcInfo info) => OnRpc(viewId, method, args, info.Sender);
    /// <summary>The server refused a take of the view: it stays its creator's, or its owner changed before the take arrived.</summary>
    void OnOwnershipTakeRefused(int viewId, int currentOwnerActor) { }
    /// <summary>A buffered call of this client was relayed but not kept for later joiners (a buffer limit). Told once per view and method.</summary>
    void OnBufferedCallNotKept(int viewId, string method, string reason) { }
    void OnStream(int viewId, int senderActor, byte[] payload) { }
    /// <summary>A voice frame of another player in the room, as it came (frames may arrive late, twice or not at all).</summary>
    void OnVoice(int senderActor, ushort sequence, byte[] payload) { }
    /// <summary>An operation the server refused other than create and join (for example a limit reached).</summary>
    void OnOperationFailed(string operation, int code, string message) { }
}
