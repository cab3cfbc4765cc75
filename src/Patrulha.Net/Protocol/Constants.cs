namespace Patrulha.Net;

/// <summary>Where a remote call runs. "ViaServer" targets run in the server's order everywhere, the sender included.</summary>
public enum RpcTarget : byte
{
    /// <summary>Runs on the sender at once and on the others when the server relays it.</summary>
    All = 0,
    /// <summary>Runs on every other device of the room.</summary>
    Others = 1,
    /// <summary>Runs on every device, the sender included, in the order the server received it.</summary>
    AllViaServer = 2,
    /// <summary>As <see cref="All"/>, and the server replays it to players who join later.</summary>
    AllBuffered = 3,
    /// <summary>As <see cref="AllViaServer"/>, and the server replays it to players who join later.</summary>
    AllBufferedViaServer = 4,
    /// <summary>As <see cref="Others"/>, and the server replays it to players who join later.</summary>
    OthersBuffered = 5,
}

public static class RpcTargets
{
    public static bool IsBuffered(RpcTarget t) => t is RpcTarget.AllBuffered or RpcTarget.AllBufferedViaServer or RpcTarget.OthersBuffered;
    public static bool RunsLocallyAtOnce(RpcTarget t) => t is RpcTarget.All or RpcTarget.AllBuffered;
    public static bool EchoesToSender(RpcTarget t) => t is RpcTarget.AllViaServer or RpcTarget.AllBufferedViaServer;
}

/// <summary>Why a client lost its connection; given to <c>OnDisconnected</c>.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>The game called Disconnect.</summary>
    ClientRequest = 1,
    /// <summary>No server answered at that address and port.</summary>
    ConnectFailed = 2,
    /// <summary>The connection went silent or dropped.</summary>
    ConnectionLost = 3,
    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 4,
    /// <summary>The client's application version is not the server's.</summary>
    VersionMismatch = 5,
    /// <summary>The client speaks another protocol version.</summary>
    ProtocolMismatch = 6,
    /// <summary>The server has no room for another connection.</summary>
    ServerFull = 7,
    /// <summary>The server dropped the client for malformed or forbidden messages.</summary>
    Kicked = 8,
    /// <summary>The server dropped the client for sending too many messages.</summary>
    Flood = 9,
}

/// <summary>Codes of failed operations (create, join and others). Values follow the usual realtime-service numbering.</summary>
public static class ErrorCodes
{
    public const int Ok = 0;
    /// <summary>The request was not valid (bad name, bad options, not allowed in this state).</summary>
    public const int InvalidOperation = -2;
    public const int InvalidArguments = -6;
    /// <summary>The player is already in a room.</summary>
    public const int AlreadyInRoom = 32749;
    /// <summary>The room has a password and the one given differs.</summary>
    public const int WrongPassword = 32750;
    /// <summary>A player has reached the limit of networked objects or buffered calls.</summary>
    public const int LimitReached = 32751;
    /// <summary>No room of that name.</summary>
    public const int RoomNotFound = 32758;
    /// <summary>The room is closed to new players.</summary>
    public const int RoomClosed = 32764;
    /// <summary>The room has reached its maximum number of players.</summary>
    public const int RoomFull = 32765;
    /// <summary>A room of that name exists already.</summary>
    public const int RoomAlreadyExists = 32766;
    /// <summary>A player of the same nickname (ignoring case) is in the room already.</summary>
    public const int NickNameTaken = 32746;
    /// <summary>The operation is not this player's to do: destroy (its creator's), give a view away (its owner's), or the view stays its creator's.</summary>
    public const int NotOwner = 32752;
    public const int UnknownView = 32753;
}

/// <summary>Wire limits. Anything over them is malformed and dropped by the decoder.</summary>
public static class WireLimits
{
    public const ushort ProtocolVersion = 2;
    public const int MaxMessageBytes = 8192;
    public const int MaxNameBytes = 128;          // room names, templates, methods, property keys
    public const int MaxNickNameBytes = 64;
    public const int MaxBackendHostBytes = 253;   // a DNS name at most
    public const int MaxVersionBytes = 64;
    public const int MaxPasswordBytes = 128;
    public const int MaxStringValueBytes = 1024;  // string properties and call arguments
    public const int MaxProperties = 64;
    public const int MaxArgs = 16;
    public const int MaxViewsPerObject = 32;
    public const int MaxStreamBytes = 512;
    /// <summary>An encoded 20 ms voice frame; speech at voice bit rates takes under a tenth of it.</summary>
    public const int MaxVoiceBytes = 400;
    public const int MaxListCount = 4096;
    public const string ConnectionKey = "Patrulha.Net";
    /// <summary>View ids below this are scene views: fixed ids of objects placed in the scene, owned by nobody (0) until a player takes them.</summary>
    public const int FirstObjectViewId = 1000;
}
