using System.Collections;
using NetClient = Patrulha.Net.Client;

namespace Patrulha.Platform.Multiplayer;

/// <summary>Return codes of failed room operations, as <see cref="MultiplayerCallbacks.OnJoinRoomFailed"/> and
/// <see cref="MultiplayerCallbacks.OnCreateRoomFailed"/> give them.</summary>
public static class ErrorCode
{
    public const short InvalidOperation = (short)Patrulha.Net.ErrorCodes.InvalidOperation;
    public const short InvalidArguments = (short)Patrulha.Net.ErrorCodes.InvalidArguments;
    public const short AlreadyInRoom = (short)Patrulha.Net.ErrorCodes.AlreadyInRoom;
    public const short WrongPassword = (short)Patrulha.Net.ErrorCodes.WrongPassword;
    public const short LimitReached = (short)Patrulha.Net.ErrorCodes.LimitReached;
    public const short NotOwner = (short)Patrulha.Net.ErrorCodes.NotOwner;
    public const short UnknownView = (short)Patrulha.Net.ErrorCodes.UnknownView;
    public const short RoomNotFound = (short)Patrulha.Net.ErrorCodes.RoomNotFound;
    public const short RoomClosed = (short)Patrulha.Net.ErrorCodes.RoomClosed;
    public const short RoomFull = (short)Patrulha.Net.ErrorCodes.RoomFull;
    public const short RoomAlreadyExists = (short)Patrulha.Net.ErrorCodes.RoomAlreadyExists;
    public const short NickNameTaken = (short)Patrulha.Net.ErrorCodes.NickNameTaken;
}

/// <summary>
/// A string-keyed property table whose values are int, string or bool (null removes a key when published).
/// Reading a missing key gives null, so game code can test a property without a lookup first. (Not named Hashtable, so
/// that files using System.Collections for their routines need no alias.)
/// </summary>
public sealed class PropertyTable : IEnumerable<KeyValuePair<string, object?>>
{
    readonly Dictionary<string, object?> items;

    public PropertyTable() { items = new(StringComparer.Ordinal); }

    public PropertyTable(IEnumerable<KeyValuePair<string, object?>> from) : this()
    {
        foreach (var (k, v) in from) items[k] = v;
    }

    internal static PropertyTable From(IReadOnlyDictionary<string, object> d)
    {
        var h = new PropertyTable();
        foreach (var (k, v) in d) h.items[k] = v;
        return h;
    }

    public object? this[string key]
    {
        get => items.GetValueOrDefault(key);
        set => items[key] = value;
    }

    public int Count => items.Count;
    public ICollection<string> Keys => items.Keys;
    public void Add(string key, object? value) => items.Add(key, value);
    public bool ContainsKey(string key) => items.ContainsKey(key);
    public bool TryGetValue(string key, out object? value) => items.TryGetValue(key, out value);
    public bool Remove(string key) => items.Remove(key);
    public void Clear() => items.Clear();

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>, else <paramref name="fallback"/>.</summary>
    public T Get<T>(string key, T fallback) => items.TryGetValue(key, out var v) && v is T t ? t : fallback;

    internal IReadOnlyDictionary<string, object?> Items => items;

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    public override string ToString() => "{" + string.Join(", ", items.Select(kv => $"{kv.Key}={kv.Value ?? "null"}")) + "}";
}

/// <summary>Options of a room the local player creates.</summary>
public sealed class RoomOptions
{
    /// <summary>0 means no limit of the room's own (the server's cap applies).</summary>
    public int MaxPlayers { get; set; }
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public PropertyTable CustomRoomProperties { get; set; } = new();
    /// <summary>Keys of <see cref="CustomRoomProperties"/> that the lobby's room list shows.</summary>
    public string[] CustomRoomPropertiesForLobby { get; set; } = [];
}

/// <summary>A room as the lobby lists it. A room gone from the list has only its name and <see cref="RemovedFromList"/>.</summary>
public sealed class RoomInfo
{
    internal RoomInfo(NetClient.RoomInfo r)
    {
        Name = r.Name;
        PlayerCount = r.PlayerCount;
        MaxPlayers = r.MaxPlayers;
        IsOpen = r.IsOpen;
        HasPassword = r.IsLocked;
        RemovedFromList = r.RemovedFromList;
        CustomProperties = PropertyTable.From(r.CustomProperties);
    }

    public string Name { get; }
    public int PlayerCount { get; }
    public int MaxPlayers { get; }
    public bool IsOpen { get; }
    /// <summary>Always true for a listed room: the lobby lists only visible rooms.</summary>
    public bool IsVisible => !RemovedFromList;
    public bool RemovedFromList { get; }
    /// <summary>The lock mark: the room asks a password to join. The password itself never leaves the server.</summary>
    public bool HasPassword { get; }
    /// <summary>Only the properties the room's creator listed for the lobby.</summary>
    public PropertyTable CustomProperties { get; }
    public override string ToString() => RemovedFromList ? $"{Name} (removed)" : $"{Name} {PlayerCount}/{MaxPlayers}{(HasPassword ? " locked" : "")}";
}

/// <summary>A player of the current room. The same object stands for the same player for as long as the room lasts.
/// Outside a room the local player is a stand-in with actor number 0 and no properties.</summary>
public sealed class Player
{
    readonly NetClient.Player? player;
    readonly NetworkSystem system;
    PropertyTable properties;

    internal Player(NetClient.Player? player, NetworkSystem system)
    {
        this.player = player;
        this.system = system;
        properties = player is null ? new PropertyTable() : PropertyTable.From(player.CustomProperties);
    }

    public int ActorNumber => player?.ActorNumber ?? 0;
    public string NickName => player?.NickName ?? system.NickName;
    public bool IsLocal => player?.IsLocal ?? true;
    /// <summary>The earliest-joined player still in the room.</summary>
    public bool IsMasterClient => player is not null && system.IsMasterActor(ActorNumber);

    /// <summary>The player's property table as this device last heard it. Publish changes with <see cref="SetCustomProperties"/>.</summary>
    public PropertyTable CustomProperties => properties;

    /// <summary>Merges <paramref name="changes"/> into the local player's table and publishes it to the room (null removes a key).
    /// Only the local player's own table can be set, and only in a room; values are int, string or bool.</summary>
    public bool SetCustomProperties(PropertyTable changes) => system.SetPlayerProperties(this, changes);

    internal NetClient.Player? Inner => player;
    internal void Refresh() { if (player is not null) properties = PropertyTable.From(player.CustomProperties); }

    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}

/// <summary>The room the local player is in.</summary>
public sealed class Room
{
    readonly NetClient.Room room;
    readonly NetworkSystem system;

    internal Room(NetClient.Room room, NetworkSystem system)
    {
        this.room = room;
        this.system = system;
        CustomProperties = PropertyTable.From(room.CustomProperties);
    }

    public string Name => room.Name;
    public int PlayerCount => room.PlayerCount;
    public int MaxPlayers => room.MaxPlayers;
    public bool IsOpen => room.IsOpen;
    public bool IsVisible => room.IsVisible;
    /// <summary>The room asks a password to join.</summary>
    public bool HasPassword => room.IsLocked;
    /// <summary>The room's properties, as set at its creation.</summary>
    public PropertyTable CustomProperties { get; }
    /// <summary>Players in join order, the local one included.</summary>
    public IReadOnlyList<Player> Players => system.PlayersInOrder();
    public Player? GetPlayer(int actorNumber) => system.GetPlayer(actorNumber);
    internal NetClient.Room Inner => room;
    public override string ToString() => $"room '{Name}' {PlayerCount}/{MaxPlayers}";
}

/// <summary>What a remote-callable method may take as its last parameter: who sent the call, when, and whether it is a replay.</summary>
public readonly struct MessageInfo
{
    internal MessageInfo(Player? sender, int senderActor, double timestamp, NetworkView view, bool isReplay, bool senderIsOwner)
    {
        Sender = sender;
        SenderActorNumber = senderActor;
        Timestamp = timestamp;
        View = view;
        IsReplay = isReplay;
        SenderIsOwner = senderIsOwner;
    }

    /// <summary>The sending player, as the server stamped it; null when that player has left the room (a replayed buffered call).</summary>
    public Player? Sender { get; }
    /// <summary>The sender's actor number, stamped by the server; it cannot be forged by the sender.</summary>
    public int SenderActorNumber { get; }
    /// <summary>The server's time (seconds) when it relayed the call; the same on every device. Compare with <see cref="Network.Time"/>.</summary>
    public double Timestamp { get; }
    public NetworkView View { get; }
    /// <summary>Delivered from the buffer when this device joined the room, not live. What belongs to a moment (a sound, an
    /// explosion, a kill) must not run as an event then; only the state the call sets.</summary>
    public bool IsReplay { get; }
    /// <summary>The server saw the sender own the view when it relayed the call (see <see cref="RemoteCallGuard.FromOwner"/>).</summary>
    internal bool SenderIsOwner { get; }
}

/// <summary>Who may own a view. Set on the template's views before the object is created; the server holds to it.</summary>
public enum OwnershipPolicy
{
    /// <summary>The creator owns it for the object's life; takes and transfers are refused (players' own objects).</summary>
    Fixed,
    /// <summary>Any player may take it, on condition that its owner is still the one the taker saw (car seats, a car's body).</summary>
    Takeover,
}

/// <summary>Implemented by components of a view's object to hear about its ownership. Both methods have empty defaults.</summary>
public interface IOwnershipCallbacks
{
    /// <summary>The view's owner changed; runs on every device, after <see cref="NetworkView.OwnerActorNr"/> gives the new one.</summary>
    void OnOwnerChanged(NetworkView view, int previousOwnerActor) { }
    /// <summary>A take asked from this device was refused: someone else took the view first, or it stays its creator's.</summary>
    void OnOwnershipTakeRefused(NetworkView view) { }
}

/// <summary>Marks a method that remote calls may run by name. Calls to any other method are refused.</summary>
[AttributeUsage(AttributeTargets.Method, Inherited = true, AllowMultiple = false)]
public sealed class RemoteCallableAttribute : Attribute { }
