using System.Numerics;
using System.Security.Cryptography;
using System.Text;

namespace Patrulha.Net.Server;

sealed class Connection
{
    public required int Id;
    public required string Address;
    public bool Welcomed;
    public bool Gone;
    public string NickName = "";
    /// <summary>The nickname the room knows: fixed at entry, as a rename applies from the next room.</summary>
    public string RoomNickName = "";
    public TokenBucket PasswordTries;
    public long ConnectedAt, LastReceived, LastSent;
    public double Tokens;
    public long LastRefill;
    public int Malformed;
    public int Dropped;
    public bool InLobby;
    public ServerRoom? Room;
    public int Actor;
    public Dictionary<string, object?> Properties = new(StringComparer.Ordinal);
    public int ObjectCount;
    /// <summary>(view, method) of buffered calls this connection was told were not kept, so it hears once.</summary>
    public HashSet<(int, string)>? ToldNotKept;
    /// <summary>Poses of this connection waiting in its room for the next stream tick.</summary>
    public int PendingPoses;
    /// <summary>The stream flush that last wrote this connection's poses.</summary>
    public long PosesWrittenIn;
    public string Label => Actor != 0 && Room is not null ? $"#{Id} '{NickName}' (actor {Actor} in '{Room.Name}')" : $"#{Id} '{NickName}'";
}

/// <summary>Tries that come back one every interval, up to a capacity; starts full.</summary>
struct TokenBucket
{
    long lastRefill;
    double used;
    bool started;

    public bool CanTake(int capacity, int refillMs, long now)
    {
        Refill(refillMs, now);
        return used + 1 <= capacity;
    }

    public void Take() => used++;

    void Refill(int refillMs, long now)
    {
        if (!started) { started = true; lastRefill = now; }
        used = Math.Max(0, used - (double)(now - lastRefill) / Math.Max(1, refillMs));
        lastRefill = now;
    }
}

sealed class NetObject
{
    public required int Id;
    public required int Creator;
    public required string Template;
    public Vector3 Position;
    public Quaternion Rotation;
    /// <summary>Owner of each view; view i has id Id + i.</summary>
    public required int[] Owners;
    /// <summary>Bit i set: view i may be taken by others; clear: it stays its creator's.</summary>
    public uint TakeableViews;
}

/// <summary>A received stream message kept as it came: <see cref="Data"/> from <see cref="LengthAt"/> on is the payload with
/// its length prefix, copied as is into the batch.</summary>
readonly record struct PendingPose(int ViewId, Connection Sender, byte[] Data, int LengthAt, long ArrivedAt);

sealed class ServerRoom
{
    public required string Name;
    public int MaxPlayers;
    public bool IsVisible, IsOpen;
    public Dictionary<string, object?> Properties = new(StringComparer.Ordinal);
    public List<string> LobbyKeys = new();
    byte[]? salt, passwordHash;
    public readonly List<Connection> Players = new();
    public int NextActor = 1;
    public int NextViewId = WireLimits.FirstObjectViewId;
    /// <summary>Objects by id; ids grow, so the sorted order is creation order.</summary>
    public readonly SortedDictionary<int, NetObject> Objects = new();
    public readonly Dictionary<int, NetObject> ViewToObject = new();
    public readonly Dictionary<int, int> SceneOwners = new();
    public readonly CallBuffer Buffered = new();
    /// <summary>Poses received since the room's last stream flush: the newest per view, in the order the views first came.</summary>
    public readonly List<PendingPose> Poses = new();
    public readonly Dictionary<int, int> PoseIndex = new();
    /// <summary>A view's next beat that came before its pose in <see cref="Poses"/> went out; it goes at the tick after.</summary>
    public readonly Dictionary<int, PendingPose> Held = new();
    /// <summary>Whether the room is in the server's list of rooms to flush at the next stream tick.</summary>
    public bool PosesListed;
    /// <summary>Which turn of the stream tick is this room's.</summary>
    public int TickPhase;
    public TokenBucket PasswordTries;
    public bool Removed;
    public bool Dirty;
    /// <summary>Whether the lobby was last told this room exists.</summary>
    public bool PublishedListed;

    public bool HasPassword => passwordHash is not null;
    public bool Listed => !Removed && IsVisible && IsOpen;

    public void SetPassword(string password)
    {
        if (string.IsNullOrEmpty(password)) { salt = null; passwordHash = null; return; }
        salt = RandomNumberGenerator.GetBytes(16);
        passwordHash = Hash(salt, password);
    }

    /// <summary>Compares hashes in constant time, so the time taken tells nothing of the password.</summary>
    public bool CheckPassword(string typed)
    {
        if (passwordHash is null || salt is null) return true;
        return CryptographicOperations.FixedTimeEquals(Hash(salt, typed ?? ""), passwordHash);
    }

    static byte[] Hash(byte[] salt, string password)
    {
        byte[] pw = Encoding.UTF8.GetBytes(password);
        byte[] input = new byte[salt.Length + pw.Length];
        salt.CopyTo(input, 0);
        pw.CopyTo(input, salt.Length);
        return SHA256.HashData(input);
    }

    public Connection? FindPlayer(int actor)
    {
        foreach (var p in Players) if (p.Actor == actor) return p;
        return null;
    }

    /// <summary>Owner of a view, or null when no such view exists. Scene views (ids 1..999) always exist; unowned ones have owner 0.</summary>
    public int? OwnerOf(int viewId, out NetObject? obj)
    {
        obj = null;
        if (viewId > 0 && viewId < WireLimits.FirstObjectViewId) return SceneOwners.GetValueOrDefault(viewId);
        if (!ViewToObject.TryGetValue(viewId, out obj)) return null;
        return obj.Owners[viewId - obj.Id];
    }

    /// <summary>Whether players other than the creator may take the view: scene views always, objects' views as created.</summary>
    public static bool IsTakeable(int viewId, NetObject? obj) => obj is null || (obj.TakeableViews & (1u << (viewId - obj.Id))) != 0;

    public Dictionary<string, object?> LobbyProperties()
    {
        var d = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var k in LobbyKeys) if (Properties.TryGetValue(k, out var v)) d[k] = v;
        return d;
    }
}
