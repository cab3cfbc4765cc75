/*
 * Defines the messages that client and server exchange, each with its body writer and, where it
 * has a body, the matching reader. Write puts the type byte first and then calls WriteBody;
 * MessageDecoder consumes that byte and hands the rest to the static Read of the chosen record.
 * Fields carry no tags or names, so writer and reader must keep the same order and the same
 * encodings, and a change to one needs the same change in the other. Readers flag a bad value with
 * r.Fail() and go on, leaving the decoder to drop the message.
 */
using System.Numerics;

namespace Patrulha.Net.Protocol;

/// <summary>Message type bytes. Client-to-server and server-to-client use separate ranges, so a misrouted message is unknown.</summary>
public enum MsgType : byte
{
    // client to server
    Hello = 1,
    Ping = 2,
    SetNickName = 3,
    JoinLobby = 4,
    LeaveLobby = 5,
    CreateRoom = 6,
    JoinRoom = 7,
    LeaveRoom = 8,
    SetProperties = 9,
    Instantiate = 10,
    Destroy = 11,
    RequestOwnership = 12,
    TransferOwnership = 13,
    Rpc = 14,
    Stream = 15,
    ClearBuffered = 16,
    Voice = 17,

    // server to client
    Welcome = 64,
    Goodbye = 65,
    Pong = 66,
    PlayerCount = 67,
    JoinedLobby = 68,
    LeftLobby = 69,
    RoomList = 70,
    CreateRoomFailed = 71,
    JoinRoomFailed = 72,
    JoinedRoom = 73,
    LeftRoom = 74,
    PlayerEntered = 75,
    PlayerLeft = 76,
    PlayerProperties = 77,
    ObjectCreated = 78,
    ObjectDestroyed = 79,
    OwnershipChanged = 80,
    RpcRelay = 81,
    /// <summary>The poses of a room's views that reached the server since its last stream tick, the newest per view.</summary>
    StreamBatch = 82,
    /// <summary>
    /// Its body starts with the MsgType of the request that failed, so the client request values
    /// above also travel inside this message.
    /// </summary>
    OperationFailed = 83,
    /// <summary>A buffered call replayed to a player who joined after it: an <see cref="RpcRelayMsg"/> with <c>Replay</c> set.</summary>
    RpcReplay = 84,
    OwnershipRefused = 85,
    BufferedCallNotKept = 86,
    VoiceRelay = 87,
}

/// <summary>
/// Base of the messages. A subclass supplies its type and body; the framing here is shared, so
/// WriteBody must not write the type byte itself.
/// </summary>
public abstract record Message
{
    /// <summary>
    /// Usually a constant for the record, but RpcRelayMsg chooses between two values, so the type
    /// cannot be derived from the class alone.
    /// </summary>
    public abstract MsgType Type { get; }
    protected abstract void WriteBody(WireWriter w);

    /// <summary>
    /// Appends to a writer the caller supplies. The type byte has to come first because the decoder
    /// chooses the body reader from it.
    /// </summary>
    public void Write(WireWriter w)
    {
        w.Byte((byte)Type);
        WriteBody(w);
    }

    /// <summary>
    /// Encodes into a writer of its own on each call; use Write to encode into a writer already at
    /// hand.
    /// </summary>
    public byte[] ToBytes()
    {
        var w = new WireWriter();
        Write(w);
        return w.ToArray();
    }
}

/// <summary>
/// Position and rotation as seven floats in a fixed order, x, y, z and then x, y, z, w, shared by
/// the request to create an object and the announcement of it. Neither side normalises the
/// quaternion.
/// </summary>
static class Pose
{
    public static void Write(WireWriter w, Vector3 p, Quaternion q)
    {
        w.Float(p.X); w.Float(p.Y); w.Float(p.Z);
        w.Float(q.X); w.Float(q.Y); w.Float(q.Z); w.Float(q.W);
    }

    public static (Vector3, Quaternion) Read(ref WireReader r)
    {
        // C# evaluates arguments from left to right, so these calls consume the floats in the
        // order Write produced them.
        var p = new Vector3(r.Float(), r.Float(), r.Float());
        var q = new Quaternion(r.Float(), r.Float(), r.Float(), r.Float());
        return (p, q);
    }
}

/// <summary>The property keys a room shows in the lobby's list.</summary>
static class LobbyKeyList
{
    /// <summary>
    /// The count goes first so the reader knows where the list ends. Nothing is checked here: a
    /// caller must stay within 64 keys of 128 bytes each, the limits the reader applies.
    /// </summary>
    public static void Write(WireWriter w, IReadOnlyList<string> keys)
    {
        w.VarUInt((uint)keys.Count);
        foreach (var k in keys) w.String(k);
    }

    public static List<string> Read(ref WireReader r)
    {
        int n = r.Count(WireLimits.MaxProperties);
        var keys = new List<string>(n);
        // The loop ends at the first failed read instead of running through the remaining count;
        // the partial list goes no further than the decoder's check.
        for (int i = 0; i < n && !r.Failed; i++) keys.Add(r.String(WireLimits.MaxNameBytes));
        return keys;
    }
}

// ---------------------------------------------------------------- client to server

public sealed record HelloMsg(ushort ProtocolVersion, string AppVersion, string NickName) : Message
{
    public override MsgType Type => MsgType.Hello;
    protected override void WriteBody(WireWriter w) { w.VarUInt(ProtocolVersion); w.String(AppVersion); w.String(NickName); }

    internal static HelloMsg Read(ref WireReader r)
    {
        uint v = r.VarUInt();
        // Must be tested before the cast below, which keeps only the low 16 bits: 65538 would
        // become 2 and pass for the current protocol version.
        if (v > ushort.MaxValue) r.Fail();
        string app = r.String(WireLimits.MaxVersionBytes);
        string nick = r.String(WireLimits.MaxNickNameBytes);
        return new HelloMsg((ushort)v, app, nick);
    }
}

/// <summary>Keep-alive and clock sample: the server answers with a pong that echoes the client's time.</summary>
public sealed record PingMsg(ulong ClientTimeMs = 0) : Message
{
    public override MsgType Type => MsgType.Ping;
    /// <summary>
    /// The time is written even when it is the default 0, so a ping always has a body.
    /// </summary>
    protected override void WriteBody(WireWriter w) => w.VarULong(ClientTimeMs);

    internal static PingMsg Read(ref WireReader r) => new(r.VarULong());
}

public sealed record SetNickNameMsg(string NickName) : Message
{
    public override MsgType Type => MsgType.SetNickName;
    protected override void WriteBody(WireWriter w) => w.String(NickName);

    /// <summary>
    /// The 64-byte limit is the one PlayerState applies when the name is sent on to other players,
    /// so a name accepted here also fits there.
    /// </summary>
    internal static SetNickNameMsg Read(ref WireReader r) => new(r.String(WireLimits.MaxNickNameBytes));
}

/// <summary>
/// Has no fields: the type byte is the whole message, and the decoder constructs it without a Read
/// method. The other empty records work the same way.
/// </summary>
public sealed record JoinLobbyMsg : Message
{
    public override MsgType Type => MsgType.JoinLobby;
    protected override void WriteBody(WireWriter w) { }
}

public sealed record LeaveLobbyMsg : Message
{
    public override MsgType Type => MsgType.LeaveLobby;
    protected override void WriteBody(WireWriter w) { }
}

/// <summary>
/// The order on the wire is the order of the parameters: limits and flags, then the property table,
/// the lobby keys and last the password.
/// </summary>
public sealed record CreateRoomMsg(string Name, int MaxPlayers, bool IsVisible, bool IsOpen,
    IReadOnlyDictionary<string, object?> Properties, IReadOnlyList<string> LobbyKeys, string Password) : Message
{
    public override MsgType Type => MsgType.CreateRoom;
    protected override void WriteBody(WireWriter w)
    {
        w.String(Name); w.VarUInt((uint)MaxPlayers); w.Bool(IsVisible); w.Bool(IsOpen);
        Values.WriteTable(w, Properties);
        LobbyKeyList.Write(w, LobbyKeys);
        w.String(Password);
    }

    internal static CreateRoomMsg Read(ref WireReader r)
    {
        string name = r.String(WireLimits.MaxNameBytes);
        uint max = r.VarUInt();
        // Rejects 256 and above. Zero passes, so code that handles the message must decide what a
        // maximum of 0 means.
        if (max > 255) r.Fail();
        // Declarators run from left to right, so visible is read before open, as written.
        bool visible = r.Bool(), open = r.Bool();
        // A null stands for removing a key in a change set; a new room has nothing to remove, so
        // nulls are not allowed here.
        var props = Values.ReadTable(ref r, allowNull: false);
        var keys = LobbyKeyList.Read(ref r);
        string password = r.String(WireLimits.MaxPasswordBytes);
        return new CreateRoomMsg(name, (int)max, visible, open, props, keys, password);
    }
}

public sealed record JoinRoomMsg(string Name, string Password) : Message
{
    public override MsgType Type => MsgType.JoinRoom;
    /// <summary>
    /// The password is always written, with no flag for its presence, so the reader can expect two
    /// strings in every join request.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.String(Name); w.String(Password); }

    internal static JoinRoomMsg Read(ref WireReader r)
    {
        string name = r.String(WireLimits.MaxNameBytes);
        string password = r.String(WireLimits.MaxPasswordBytes);
        return new JoinRoomMsg(name, password);
    }
}

public sealed record LeaveRoomMsg : Message
{
    public override MsgType Type => MsgType.LeaveRoom;
    protected override void WriteBody(WireWriter w) { }
}

/// <summary>A change set: a null value removes the key.</summary>
public sealed record SetPropertiesMsg(IReadOnlyDictionary<string, object?> Changes) : Message
{
    public override MsgType Type => MsgType.SetProperties;
    protected override void WriteBody(WireWriter w) => Values.WriteTable(w, Changes);

    /// <summary>
    /// Nulls must be let through here, since they are how a removal travels. PlayerPropertiesMsg
    /// does the same for changes sent to clients; the other tables are read with nulls disallowed.
    /// </summary>
    internal static SetPropertiesMsg Read(ref WireReader r) => new(Values.ReadTable(ref r, allowNull: true));
}

/// <summary>Bit i of <paramref name="TakeableViews"/> makes view i takeable by others; the rest stay fixed to the creator.</summary>
public sealed record InstantiateMsg(uint RequestId, string Template, Vector3 Position, Quaternion Rotation, int ViewCount, uint TakeableViews = 0) : Message
{
    public override MsgType Type => MsgType.Instantiate;
    protected override void WriteBody(WireWriter w)
    {
        // RequestId returns to the creator in ObjectCreatedMsg, which lets it match the new object
        // to this request.
        w.VarUInt(RequestId); w.String(Template); Pose.Write(w, Position, Rotation); w.VarUInt((uint)ViewCount); w.VarUInt(TakeableViews);
    }

    internal static InstantiateMsg Read(ref WireReader r)
    {
        uint req = r.VarUInt();
        string template = r.String(WireLimits.MaxNameBytes);
        var (p, q) = Pose.Read(ref r);
        uint views = r.VarUInt();
        // An object needs at least its root view, and the upper limit of 32 matches the 32 bits of
        // TakeableViews, one for each view. The value is still unsigned here, so the later cast to
        // int cannot turn an accepted count negative.
        if (views < 1 || views > WireLimits.MaxViewsPerObject) r.Fail();
        // Not compared with the view count. With two views, the value 2 (binary 10) makes view 1
        // takeable and leaves the root view fixed; bits from 2 upwards decode but match no view.
        uint takeable = r.VarUInt();
        return new InstantiateMsg(req, template, p, q, (int)views, takeable);
    }
}

/// <summary>
/// ObjectId is also the id of the object's root view, so the same number can appear as a ViewId in
/// other messages.
/// </summary>
public sealed record DestroyMsg(int ObjectId) : Message
{
    public override MsgType Type => MsgType.Destroy;
    protected override void WriteBody(WireWriter w) => w.VarInt(ObjectId);

    internal static DestroyMsg Read(ref WireReader r) => new(r.VarInt());
}

/// <summary>"Take the view if its owner is still <paramref name="ExpectedOwner"/>"; the server decides in arrival order.</summary>
public sealed record RequestOwnershipMsg(int ViewId, int ExpectedOwner = 0) : Message
{
    public override MsgType Type => MsgType.RequestOwnership;
    /// <summary>
    /// ExpectedOwner makes the take conditional. If two players both see owner 0 and ask, the first
    /// to arrive can change the owner, and the second then no longer matches and can be refused.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.VarInt(ExpectedOwner); }

    internal static RequestOwnershipMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        return new RequestOwnershipMsg(view, r.VarInt());
    }
}

public sealed record TransferOwnershipMsg(int ViewId, int Actor) : Message
{
    public override MsgType Type => MsgType.TransferOwnership;
    /// <summary>
    /// Both fields are signed integers of the same encoding, so swapping them on one side only
    /// would still decode, with view and actor exchanged.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.VarInt(Actor); }

    internal static TransferOwnershipMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        int actor = r.VarInt();
        return new TransferOwnershipMsg(view, actor);
    }
}

/// <summary>A call from a client. It has no sender field: the server stamps the sender from the connection.
/// A buffered call is kept under the key (view, method), plus the argument at <paramref name="KeyArg"/> when that is 0 or more.</summary>
public sealed record RpcMsg(int ViewId, string Method, RpcTarget Target, object?[] Args, int KeyArg = -1) : Message
{
    public override MsgType Type => MsgType.Rpc;
    protected override void WriteBody(WireWriter w)
    {
        // KeyArg goes before the arguments it points into, so the reader can check it only once
        // the arguments are read.
        w.VarInt(ViewId); w.String(Method); w.Byte((byte)Target); w.VarInt(KeyArg); Values.WriteArgs(w, Args);
    }

    internal static RpcMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        string method = r.String(WireLimits.MaxNameBytes);
        byte target = r.Byte();
        // A cast from byte to enum accepts any number, so the range is tested by hand. This relies
        // on the targets running from 0 to 5 without gaps and OthersBuffered being the highest; a
        // target added above it needs this bound moved.
        if (target > (byte)RpcTarget.OthersBuffered) r.Fail();
        int keyArg = r.VarInt();
        var args = Values.ReadArgs(ref r);
        // -1 means no key argument, and otherwise the index must exist. With two arguments -1, 0
        // and 1 pass and 2 fails; with no arguments only -1 passes.
        if (keyArg < -1 || keyArg >= args.Length) r.Fail();
        return new RpcMsg(view, method, (RpcTarget)target, args, keyArg);
    }
}

/// <summary>Drops the view's buffered calls of <paramref name="Method"/>, or all of them when it is empty.</summary>
public sealed record ClearBufferedMsg(int ViewId, string Method) : Message
{
    public override MsgType Type => MsgType.ClearBuffered;
    /// <summary>
    /// Names the view and method, the first parts of the key a buffered call is kept under. There
    /// is no field for a key argument, so a single keyed entry cannot be named.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.String(Method); }

    internal static ClearBufferedMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        return new ClearBufferedMsg(view, r.String(WireLimits.MaxNameBytes));
    }
}

/// <summary>
/// The payload is passed along as plain bytes, up to 512, without being interpreted here. Like
/// RpcMsg it has no sender field; the sender appears in StreamEntry on the way out.
/// </summary>
public sealed record StreamMsg(int ViewId, byte[] Payload) : Message
{
    public override MsgType Type => MsgType.Stream;
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.Bytes(Payload); }

    internal static StreamMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        byte[] payload = r.Bytes(WireLimits.MaxStreamBytes);
        return new StreamMsg(view, payload);
    }
}

/// <summary>One encoded voice frame of the sender's microphone, numbered so receivers can put frames back in order.</summary>
public sealed record VoiceMsg(ushort Sequence, byte[] Payload) : Message
{
    public override MsgType Type => MsgType.Voice;
    protected override void WriteBody(WireWriter w) { w.VarInt(Sequence); w.Bytes(Payload); }

    internal static VoiceMsg Read(ref WireReader r)
    {
        ushort seq = ReadSequence(ref r);
        return new VoiceMsg(seq, r.Bytes(WireLimits.MaxVoiceBytes));
    }

    /// <summary>
    /// Shared with VoiceRelayMsg so both directions apply the same range. The sequence is a ushort
    /// but travels as a signed integer, so it can arrive outside that range.
    /// </summary>
    internal static ushort ReadSequence(ref WireReader r)
    {
        int seq = r.VarInt();
        // Tested before the cast, which would otherwise wrap: 65536 would become 0 and -1 would
        // become 65535, both plausible frame numbers.
        if (seq is < 0 or > ushort.MaxValue) r.Fail();
        return (ushort)seq;
    }
}

// ---------------------------------------------------------------- server to client

/// <summary>The server's accept. <paramref name="BackendPort"/> (0: none) and <paramref name="BackendHost"/> say where the
/// backend that runs beside this room server listens; an empty host means the room server's own address. Both come last
/// and may be missing, as from a server that announces no backend.</summary>
public sealed record WelcomeMsg(ushort ProtocolVersion, int PlayerCount, ulong ServerTimeMs = 0, int BackendPort = 0, string BackendHost = "") : Message
{
    public override MsgType Type => MsgType.Welcome;
    protected override void WriteBody(WireWriter w)
    {
        w.VarUInt(ProtocolVersion); w.VarInt(PlayerCount); w.VarULong(ServerTimeMs);
        // Both backend fields are always written, even at their defaults; the short form is only
        // something the reader accepts.
        w.VarInt(BackendPort); w.String(BackendHost);
    }

    internal static WelcomeMsg Read(ref WireReader r)
    {
        uint v = r.VarUInt();
        // Same guard as in HelloMsg: the cast must not fold a larger number into a valid version.
        if (v > ushort.MaxValue) r.Fail();
        int count = r.VarInt();
        ulong time = r.VarULong();
        // The body may end here, giving port 0 and an empty host. The two optional fields go
        // together: once any byte follows the time, both are read, and a port without a host
        // counts as truncated.
        if (r.Remaining == 0) return new WelcomeMsg((ushort)v, count, time);
        int backendPort = r.VarInt();
        string backendHost = r.String(WireLimits.MaxBackendHostBytes);
        // Zero is allowed because it means no backend. Testing after the host is read makes no
        // difference, since a failed reader spoils the whole message.
        if (backendPort is < 0 or > 65535) r.Fail();
        return new WelcomeMsg((ushort)v, count, time, backendPort, backendHost);
    }
}

/// <summary>Travels as the transport's disconnect data, so it arrives even when the server drops the connection at once.</summary>
public sealed record GoodbyeMsg(DisconnectCause Cause, string Reason) : Message
{
    public override MsgType Type => MsgType.Goodbye;
    protected override void WriteBody(WireWriter w) { w.Byte((byte)Cause); w.String(Reason); }

    internal static GoodbyeMsg Read(ref WireReader r)
    {
        byte cause = r.Byte();
        // The cause is cast without a range check, unlike the target in RpcMsg, so a number with
        // no name in DisconnectCause can arrive; a switch over it needs a default.
        return new GoodbyeMsg((DisconnectCause)cause, r.String(WireLimits.MaxStringValueBytes));
    }
}

/// <summary>Keep-alive, and the answer to a ping: <paramref name="EchoClientTimeMs"/> is the ping's time (0 for a bare keep-alive).</summary>
public sealed record PongMsg(ulong EchoClientTimeMs = 0, ulong ServerTimeMs = 0) : Message
{
    public override MsgType Type => MsgType.Pong;
    /// <summary>
    /// With the arrival time these are the three inputs ServerClock.Sample takes. For an echo of
    /// 1000, a server time of 5000 and arrival at 1080, the round trip is 80 and the offset is 5000
    /// + 40 - 1080 = 3960.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.VarULong(EchoClientTimeMs); w.VarULong(ServerTimeMs); }

    internal static PongMsg Read(ref WireReader r)
    {
        ulong echo = r.VarULong();
        return new PongMsg(echo, r.VarULong());
    }
}

public sealed record PlayerCountMsg(int Count) : Message
{
    public override MsgType Type => MsgType.PlayerCount;
    protected override void WriteBody(WireWriter w) => w.VarInt(Count);

    internal static PlayerCountMsg Read(ref WireReader r) => new(r.VarInt());
}

public sealed record JoinedLobbyMsg : Message
{
    public override MsgType Type => MsgType.JoinedLobby;
    protected override void WriteBody(WireWriter w) { }
}

public sealed record LeftLobbyMsg : Message
{
    public override MsgType Type => MsgType.LeftLobby;
    protected override void WriteBody(WireWriter w) { }
}

/// <summary>
/// When Removed is true only Name carries information: the other fields are not sent, and the
/// reader fills them with zeros, false and an empty table.
/// </summary>
public sealed record RoomListEntry(string Name, bool Removed, int PlayerCount, int MaxPlayers, bool IsOpen, bool HasPassword,
    IReadOnlyDictionary<string, object?> LobbyProperties);

public sealed record RoomListMsg(IReadOnlyList<RoomListEntry> Rooms) : Message
{
    public override MsgType Type => MsgType.RoomList;
    protected override void WriteBody(WireWriter w)
    {
        w.VarUInt((uint)Rooms.Count);
        foreach (var e in Rooms)
        {
            w.String(e.Name); w.Bool(e.Removed);
            // A removed room ends after its flag. The reader branches on the same flag, and if the
            // two disagreed every later entry would be read from the wrong position.
            if (e.Removed) continue;
            w.VarUInt((uint)e.PlayerCount); w.VarUInt((uint)e.MaxPlayers); w.Bool(e.IsOpen); w.Bool(e.HasPassword);
            Values.WriteTable(w, e.LobbyProperties);
        }
    }

    internal static RoomListMsg Read(ref WireReader r)
    {
        int n = r.Count(WireLimits.MaxListCount);
        var list = new List<RoomListEntry>(n);
        for (int i = 0; i < n && !r.Failed; i++)
        {
            string name = r.String(WireLimits.MaxNameBytes);
            bool removed = r.Bool();
            if (removed)
            {
                list.Add(new RoomListEntry(name, true, 0, 0, false, false, new Dictionary<string, object?>()));
                continue;
            }
            // Clamped before the cast, so 3000000000 becomes 2147483647 and not a negative count.
            // An excessive value is lowered here and does not fail the message.
            int count = (int)Math.Min(r.VarUInt(), int.MaxValue);
            int max = (int)Math.Min(r.VarUInt(), int.MaxValue);
            bool open = r.Bool(), locked = r.Bool();
            var props = Values.ReadTable(ref r, allowNull: false);
            list.Add(new RoomListEntry(name, false, count, max, open, locked, props));
        }
        return new RoomListMsg(list);
    }
}

public sealed record CreateRoomFailedMsg(int Code, string Message) : Message
{
    public override MsgType Type => MsgType.CreateRoomFailed;
    /// <summary>
    /// The code is written as a signed integer because ErrorCodes holds negative values such as -2
    /// and -6.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.VarInt(Code); w.String(Message); }

    internal static CreateRoomFailedMsg Read(ref WireReader r)
    {
        int code = r.VarInt();
        return new CreateRoomFailedMsg(code, r.String(WireLimits.MaxStringValueBytes));
    }
}

/// <summary>
/// Same layout as CreateRoomFailedMsg; only the type byte tells a failed join from a failed create.
/// </summary>
public sealed record JoinRoomFailedMsg(int Code, string Message) : Message
{
    public override MsgType Type => MsgType.JoinRoomFailed;
    protected override void WriteBody(WireWriter w) { w.VarInt(Code); w.String(Message); }

    internal static JoinRoomFailedMsg Read(ref WireReader r)
    {
        int code = r.VarInt();
        return new JoinRoomFailedMsg(code, r.String(WireLimits.MaxStringValueBytes));
    }
}

/// <summary>
/// Not a message and has no type byte: it is a block embedded in JoinedRoomMsg and
/// PlayerEnteredMsg. A change to its layout alters both.
/// </summary>
public sealed record PlayerState(int Actor, string NickName, IReadOnlyDictionary<string, object?> Properties)
{
    public void Write(WireWriter w) { w.VarInt(Actor); w.String(NickName); Values.WriteTable(w, Properties); }
    public static PlayerState Read(ref WireReader r)
    {
        int actor = r.VarInt();
        string nick = r.String(WireLimits.MaxNickNameBytes);
        // This is a player's full state and not a change set, so nulls are not allowed.
        var props = Values.ReadTable(ref r, allowNull: false);
        return new PlayerState(actor, nick, props);
    }
}

/// <summary>The room as the joining player first sees it; existing objects and buffered calls follow as their own messages.</summary>
public sealed record JoinedRoomMsg(bool Created, string Name, int MaxPlayers, bool IsVisible, bool IsOpen, bool HasPassword,
    IReadOnlyDictionary<string, object?> Properties, IReadOnlyList<string> LobbyKeys, int LocalActor,
    IReadOnlyList<PlayerState> Players, IReadOnlyList<(int ViewId, int Owner)> SceneViewOwners) : Message
{
    public override MsgType Type => MsgType.JoinedRoom;
    protected override void WriteBody(WireWriter w)
    {
        w.Bool(Created); w.String(Name); w.VarUInt((uint)MaxPlayers); w.Bool(IsVisible); w.Bool(IsOpen); w.Bool(HasPassword);
        Values.WriteTable(w, Properties);
        LobbyKeyList.Write(w, LobbyKeys);
        w.VarInt(LocalActor);
        // Two counted lists end the body. Each count must directly precede its own items, because
        // nothing else separates the players from the scene views.
        w.VarUInt((uint)Players.Count);
        foreach (var p in Players) p.Write(w);
        w.VarUInt((uint)SceneViewOwners.Count);
        foreach (var (v, o) in SceneViewOwners) { w.VarInt(v); w.VarInt(o); }
    }

    internal static JoinedRoomMsg Read(ref WireReader r)
    {
        bool created = r.Bool();
        string name = r.String(WireLimits.MaxNameBytes);
        // Clamped like the counts in RoomListMsg, so a large value cannot turn negative;
        // CreateRoomMsg, by contrast, rejects anything over 255.
        int max = (int)Math.Min(r.VarUInt(), int.MaxValue);
        bool visible = r.Bool(), open = r.Bool(), locked = r.Bool();
        var props = Values.ReadTable(ref r, allowNull: false);
        var keys = LobbyKeyList.Read(ref r);
        int local = r.VarInt();
        int n = r.Count(WireLimits.MaxListCount);
        var players = new List<PlayerState>(n);
        for (int i = 0; i < n && !r.Failed; i++) players.Add(PlayerState.Read(ref r));
        int s = r.Count(WireLimits.MaxListCount);
        var scene = new List<(int, int)>(s);
        // Tuple elements are evaluated from left to right, so the view id is read before its
        // owner, as written.
        for (int i = 0; i < s && !r.Failed; i++) scene.Add((r.VarInt(), r.VarInt()));
        return new JoinedRoomMsg(created, name, max, visible, open, locked, props, keys, local, players, scene);
    }
}

public sealed record LeftRoomMsg : Message
{
    public override MsgType Type => MsgType.LeftRoom;
    protected override void WriteBody(WireWriter w) { }
}

public sealed record PlayerEnteredMsg(PlayerState Player) : Message
{
    public override MsgType Type => MsgType.PlayerEntered;
    protected override void WriteBody(WireWriter w) => Player.Write(w);

    internal static PlayerEnteredMsg Read(ref WireReader r) => new(PlayerState.Read(ref r));
}

public sealed record PlayerLeftMsg(int Actor) : Message
{
    public override MsgType Type => MsgType.PlayerLeft;
    protected override void WriteBody(WireWriter w) => w.VarInt(Actor);

    internal static PlayerLeftMsg Read(ref WireReader r) => new(r.VarInt());
}

/// <summary>
/// SetPropertiesMsg with the actor added: the client's request does not say whose properties
/// change, while the receivers of this message need to know.
/// </summary>
public sealed record PlayerPropertiesMsg(int Actor, IReadOnlyDictionary<string, object?> Changes) : Message
{
    public override MsgType Type => MsgType.PlayerProperties;
    protected override void WriteBody(WireWriter w) { w.VarInt(Actor); Values.WriteTable(w, Changes); }

    internal static PlayerPropertiesMsg Read(ref WireReader r)
    {
        int actor = r.VarInt();
        return new PlayerPropertiesMsg(actor, Values.ReadTable(ref r, allowNull: true));
    }
}

/// <summary>
/// A networked object. Its views have the consecutive ids ObjectId .. ObjectId+Owners.Count-1; the root view's id is the object id.
/// RequestId is the creator's own request number on the creator's device, 0 elsewhere.
/// </summary>
public sealed record ObjectCreatedMsg(uint RequestId, int ObjectId, int Creator, string Template, Vector3 Position, Quaternion Rotation,
    IReadOnlyList<int> Owners, uint TakeableViews = 0) : Message
{
    public override MsgType Type => MsgType.ObjectCreated;
    protected override void WriteBody(WireWriter w)
    {
        w.VarUInt(RequestId); w.VarInt(ObjectId); w.VarInt(Creator); w.String(Template); Pose.Write(w, Position, Rotation);
        // The number of owners doubles as the number of views, so there is no separate view count.
        // For ObjectId 1000 and three owners, the last owner belongs to view 1002.
        w.VarUInt((uint)Owners.Count);
        foreach (var o in Owners) w.VarInt(o);
        w.VarUInt(TakeableViews);
    }

    internal static ObjectCreatedMsg Read(ref WireReader r)
    {
        uint req = r.VarUInt();
        int id = r.VarInt();
        int creator = r.VarInt();
        string template = r.String(WireLimits.MaxNameBytes);
        var (p, q) = Pose.Read(ref r);
        int n = r.Count(WireLimits.MaxViewsPerObject);
        // An object without a root view is invalid. The code carries on after the failure, which
        // is harmless: the array is empty and the loop does not run.
        if (n < 1) r.Fail();
        var owners = new int[n];
        for (int i = 0; i < n && !r.Failed; i++) owners[i] = r.VarInt();
        uint takeable = r.VarUInt();
        return new ObjectCreatedMsg(req, id, creator, template, p, q, owners, takeable);
    }
}

public sealed record ObjectDestroyedMsg(int ObjectId) : Message
{
    public override MsgType Type => MsgType.ObjectDestroyed;
    protected override void WriteBody(WireWriter w) => w.VarInt(ObjectId);

    internal static ObjectDestroyedMsg Read(ref WireReader r) => new(r.VarInt());
}

public sealed record OwnershipChangedMsg(int ViewId, int Owner, int PreviousOwner) : Message
{
    public override MsgType Type => MsgType.OwnershipChanged;
    /// <summary>
    /// Owner goes before PreviousOwner. All three fields share one encoding, so a changed order on
    /// one side would decode without any error.
    /// </summary>
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.VarInt(Owner); w.VarInt(PreviousOwner); }

    internal static OwnershipChangedMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        int owner = r.VarInt();
        return new OwnershipChangedMsg(view, owner, r.VarInt());
    }
}

/// <summary>
/// A call as the server relays it: the sender, the server's time (ms since it started) and whether the sender owned the view,
/// all stamped by the server. <paramref name="Replay"/> marks a buffered call replayed to a player who joined later.
/// </summary>
public sealed record RpcRelayMsg(int ViewId, string Method, int Sender, object?[] Args, ulong ServerTimeMs = 0, bool SenderIsOwner = false,
    bool Replay = false) : Message
{
    /// <summary>
    /// The replay flag is not in the body; it exists only as this choice of type byte, which is why
    /// Read is given it by the decoder.
    /// </summary>
    public override MsgType Type => Replay ? MsgType.RpcReplay : MsgType.RpcRelay;
    protected override void WriteBody(WireWriter w)
    {
        // The order here differs from the record's parameters: Args is the fourth parameter but
        // goes last on the wire.
        w.VarInt(ViewId); w.String(Method); w.VarInt(Sender); w.VarULong(ServerTimeMs); w.Bool(SenderIsOwner); Values.WriteArgs(w, Args);
    }

    internal static RpcRelayMsg Read(ref WireReader r, bool replay)
    {
        int view = r.VarInt();
        string method = r.String(WireLimits.MaxNameBytes);
        int sender = r.VarInt();
        ulong time = r.VarULong();
        bool byOwner = r.Bool();
        // ReadArgs runs only after the locals above are filled, which matches its place at the end
        // of the body.
        return new RpcRelayMsg(view, method, sender, Values.ReadArgs(ref r), time, byOwner, replay);
    }
}

/// <summary>A take the server refused: the view is fixed to its creator, or its owner was no longer the one the requester saw.</summary>
public sealed record OwnershipRefusedMsg(int ViewId, int Owner) : Message
{
    public override MsgType Type => MsgType.OwnershipRefused;
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.VarInt(Owner); }

    internal static OwnershipRefusedMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        return new OwnershipRefusedMsg(view, r.VarInt());
    }
}

/// <summary>A buffered call was relayed but not kept for later joiners (a buffer limit); sent once per view and method.</summary>
public sealed record BufferedCallNotKeptMsg(int ViewId, string Method, string Reason) : Message
{
    public override MsgType Type => MsgType.BufferedCallNotKept;
    protected override void WriteBody(WireWriter w) { w.VarInt(ViewId); w.String(Method); w.String(Reason); }

    internal static BufferedCallNotKeptMsg Read(ref WireReader r)
    {
        int view = r.VarInt();
        string method = r.String(WireLimits.MaxNameBytes);
        // The reason is read while the constructor's arguments are evaluated, after view and
        // method, so it stays the last field. It may be longer than a method name: 1024 bytes
        // against 128.
        return new BufferedCallNotKeptMsg(view, method, r.String(WireLimits.MaxStringValueBytes));
    }
}

/// <summary>One view's pose in a <see cref="StreamBatchMsg"/>.</summary>
public readonly record struct StreamEntry(int ViewId, int Sender, byte[] Payload)
{
    /// <summary>
    /// Entries are laid end to end with no count, so each must show where it ends by itself.
    /// StreamBatchMsg.Read takes these three fields apart again and must follow any change made
    /// here.
    /// </summary>
    public void Write(WireWriter w) { w.VarInt(ViewId); w.VarInt(Sender); w.Bytes(Payload); }
}

/// <summary>Entries follow one another to the end of the message (no count), so the server can pack a datagram by copying
/// entries it encoded once per room.</summary>
public sealed record StreamBatchMsg(IReadOnlyList<StreamEntry> Entries) : Message
{
    public override MsgType Type => MsgType.StreamBatch;
    protected override void WriteBody(WireWriter w) { foreach (var e in Entries) e.Write(w); }

    /// <summary>
    /// Unlike the other readers it can return null, which the decoder treats the same as an unknown
    /// type.
    /// </summary>
    internal static StreamBatchMsg? Read(ref WireReader r)
    {
        var entries = new List<StreamEntry>();
        // The end of the data is the only end mark. The failure test is needed as well, so that a
        // bad entry stops the loop even if bytes remain.
        while (r.Remaining > 0 && !r.Failed)
        {
            // Checked before another entry is read, so a batch of exactly the maximum passes and
            // only one with data beyond it fails.
            if (entries.Count == WireLimits.MaxStreamBatchEntries) { r.Fail(); break; }
            int view = r.VarInt();
            int sender = r.VarInt();
            entries.Add(new StreamEntry(view, sender, r.Bytes(WireLimits.MaxStreamBytes)));
        }
        // A batch without entries is refused, so a sender must not write one: it would be just a
        // type byte. After a failed read the list may be partial, and the decoder's check on the
        // reader drops it.
        return entries.Count == 0 ? null : new StreamBatchMsg(entries);
    }
}

public sealed record VoiceRelayMsg(int Sender, ushort Sequence, byte[] Payload) : Message
{
    public override MsgType Type => MsgType.VoiceRelay;
    protected override void WriteBody(WireWriter w) { w.VarInt(Sender); w.VarInt(Sequence); w.Bytes(Payload); }

    internal static VoiceRelayMsg Read(ref WireReader r)
    {
        int sender = r.VarInt();
        // Uses the client message's range check, so a frame number is held to the same 0 to 65535
        // in both directions.
        ushort seq = VoiceMsg.ReadSequence(ref r);
        return new VoiceRelayMsg(sender, seq, r.Bytes(WireLimits.MaxVoiceBytes));
    }
}

/// <summary>
/// Operation is the type of the request that failed. No request id is included, so the message
/// tells which kind of request failed but not which one of several.
/// </summary>
public sealed record OperationFailedMsg(MsgType Operation, int Code, string Message) : Message
{
    public override MsgType Type => MsgType.OperationFailed;
    protected override void WriteBody(WireWriter w) { w.Byte((byte)Operation); w.VarInt(Code); w.String(Message); }

    internal static OperationFailedMsg Read(ref WireReader r)
    {
        byte op = r.Byte();
        int code = r.VarInt();
        return new OperationFailedMsg((MsgType)op, code, r.String(WireLimits.MaxStringValueBytes));
    }
}
