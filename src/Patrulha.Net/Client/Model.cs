using System.Numerics;

namespace Patrulha.Net.Client;

/// <summary>Options of a new room, as in the usual realtime services.</summary>
public sealed record RoomOptions
{
    /// <summary>0 means no limit of the room's own (the server's cap applies).</summary>
    public int MaxPlayers { get; init; }
    public bool IsVisible { get; init; } = true;
    public bool IsOpen { get; init; } = true;
    /// <summary>Room properties: values int, string or bool.</summary>
    public IReadOnlyDictionary<string, object> CustomRoomProperties { get; init; } = new Dictionary<string, object>();
    /// <summary>Which room properties the lobby shows.</summary>
    public IReadOnlyList<string> CustomRoomPropertiesForLobby { get; init; } = [];
}

/// <summary>A room as the lobby lists it. A removed room has only its name and <see cref="RemovedFromList"/>.</summary>
public sealed record RoomInfo(string Name, int PlayerCount, int MaxPlayers, bool IsOpen, bool IsLocked,
    IReadOnlyDictionary<string, object> CustomProperties, bool RemovedFromList);

/// <summary>A player of the current room.</summary>
public sealed class Player
{
    internal readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    internal Player(int actorNumber, string nickName, bool isLocal)
    {
        ActorNumber = actorNumber;
        NickName = nickName;
        IsLocal = isLocal;
    }

    public int ActorNumber { get; }
    public string NickName { get; internal set; }
    public bool IsLocal { get; }
    /// <summary>The property table (values int, string or bool); an absent key is simply not there.</summary>
    public IReadOnlyDictionary<string, object> CustomProperties => properties;
    public override string ToString() => $"#{ActorNumber} '{NickName}'";
}

/// <summary>The room the client is in.</summary>
public sealed class Room
{
    internal readonly List<Player> players = new();
    internal readonly Dictionary<string, object> properties = new(StringComparer.Ordinal);

    internal Room(string name) { Name = name; }

    public string Name { get; }
    public int MaxPlayers { get; internal set; }
    public bool IsOpen { get; internal set; }
    public bool IsVisible { get; internal set; }
    public bool IsLocked { get; internal set; }
    public IReadOnlyDictionary<string, object> CustomProperties => properties;
    public IReadOnlyList<string> PropertiesListedInLobby { get; internal set; } = [];
    /// <summary>Players in join order, the local one included.</summary>
    public IReadOnlyList<Player> Players => players;
    public int PlayerCount => players.Count;
    /// <summary>The earliest-joined player still in the room (the room's master for whoever needs one).</summary>
    public Player? MasterClient => players.Count > 0 ? players[0] : null;
    public Player? GetPlayer(int actor) => players.Find(p => p.ActorNumber == actor);
}

/// <summary>A network view: one per networked object's root, plus one per nested part that has its own owner.</summary>
/// <summary>A network view. <see cref="Takeable"/>: other players may take it (scene views always; objects' views as created).</summary>
public sealed record ViewInfo(int ViewId, int ObjectId, int CreatorActor, int OwnerActor, bool Takeable);

/// <summary>
/// A networked object. Its views have consecutive ids starting at <see cref="ObjectId"/> (the root view's id).
/// <see cref="RequestId"/> is the value <c>Instantiate</c> returned, on the creator's device only; 0 elsewhere.
/// </summary>
public sealed class NetObjectInfo
{
    internal readonly int[] owners;

    internal NetObjectInfo(int objectId, int creator, string template, Vector3 position, Quaternion rotation, int[] owners, int requestId,
        uint takeableViews)
    {
        TakeableViews = takeableViews;
        ObjectId = objectId;
        CreatorActor = creator;
        Template = template;
        Position = position;
        Rotation = rotation;
        this.owners = owners;
        RequestId = requestId;
    }

    public int ObjectId { get; }
    public int CreatorActor { get; }
    public string Template { get; }
    public Vector3 Position { get; }
    public Quaternion Rotation { get; }
    public int RequestId { get; }
    public int ViewCount => owners.Length;
    public IReadOnlyList<int> ViewIds => Enumerable.Range(ObjectId, owners.Length).ToList();
    public int OwnerOf(int viewId) => owners[viewId - ObjectId];
    /// <summary>Bit i set: view i may be taken by other players; the others stay the creator's.</summary>
    public uint TakeableViews { get; }
    public bool IsTakeable(int viewId) => (TakeableViews & (1u << (viewId - ObjectId))) != 0;
    public override string ToString() => $"object {ObjectId} '{Template}' by {CreatorActor}";
}
