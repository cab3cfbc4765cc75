namespace Patrulha.Net.Server;

/// <summary>Limits and settings of a room server. Every limit keeps one client from flooding a room or the server.</summary>
public sealed record RoomServerOptions
{
    /// <summary>The application version clients must have; null or empty accepts any version.</summary>
    public string? AppVersion { get; init; }
    public int MaxConnections { get; init; } = 1000;
    /// <summary>Connections one source address may hold, said hello or not; enough for a household behind one router.</summary>
    public int MaxConnectionsPerAddress { get; init; } = 16;
    public int MaxRooms { get; init; } = 500;
    /// <summary>Cap on a room's size; a room created with maximum 0 (no limit) gets this.</summary>
    public int MaxPlayersPerRoom { get; init; } = 64;
    public int MaxObjectsPerPlayer { get; init; } = 64;
    // Buffered calls are state (the newest per key); these bound what a room holds and what a joiner is sent.
    // Bytes are those of the replay messages. A call over a limit is still relayed live, only not kept.
    public int MaxBufferedCallsPerRoom { get; init; } = 4096;
    public long MaxBufferedBytesPerRoom { get; init; } = 1 << 20;
    /// <summary>Calls kept on the views of one player's objects, whoever sent them; they go when the objects go.</summary>
    public int MaxBufferedCallsPerPlayer { get; init; } = 1024;
    public long MaxBufferedBytesPerPlayer { get; init; } = 128 << 10;
    /// <summary>Calls kept on scene views, which last as long as the room; they count against the room, not a player.</summary>
    public int MaxBufferedCallsOnSceneViews { get; init; } = 1024;
    public long MaxBufferedBytesOnSceneViews { get; init; } = 256 << 10;
    /// <summary>Sustained messages a second one connection may send; over it messages are dropped.</summary>
    public int MessagesPerSecond { get; init; } = 200;
    /// <summary>Messages one connection may send in a burst. A connection that keeps sending once this is spent is dropped.</summary>
    public int MessageBurst { get; init; } = 400;
    /// <summary>Malformed messages a connection may send before it is dropped.</summary>
    public int MaxMalformedMessages { get; init; } = 10;
    /// <summary>A connection silent this long is dropped and leaves its room.</summary>
    public int TimeoutMs { get; init; } = 10_000;
    /// <summary>A connection that has not said hello this long after connecting is dropped.</summary>
    public int HelloTimeoutMs { get; init; } = 5_000;
    public int KeepAliveMs { get; init; } = 1_000;
    /// <summary>Room passwords one connection may get wrong in a row; after that one more try every <see cref="PasswordRefillMs"/>.</summary>
    public int PasswordTriesPerConnection { get; init; } = 5;
    /// <summary>Wrong passwords one room takes from all connections together before it is throttled the same way.</summary>
    public int PasswordTriesPerRoom { get; init; } = 20;
    public int PasswordRefillMs { get; init; } = 2_000;
    /// <summary>
    /// A throttled join is not checked at all: it gets the wrong-password answer after this delay, the same answer a wrong
    /// password gets, so a guesser learns nothing from it.
    /// </summary>
    public int ThrottledPasswordDelayMs { get; init; } = 1_000;
    /// <summary>How often, at most, the count of connected players is sent to clients.</summary>
    public int PlayerCountIntervalMs { get; init; } = 1_000;
    /// <summary>
    /// Stream ticks a second: the poses that reach the server between two ticks go to each receiver together, one datagram
    /// per tick (the newest per view). The clients' send rate (15 Hz): a sender's next beat that comes while its last one
    /// still waits goes a tick later rather than replacing it, so a steady sender's poses go out one a tick, evenly spaced,
    /// however its frame times fall against the ticks. A pose waits up to a tick (67 ms), one held up to two.
    /// </summary>
    public int StreamTickRate { get; init; } = 15;
    public IClock Clock { get; init; } = SystemClock.Instance;
    /// <summary>Where the server writes its log lines; null writes nothing.</summary>
    public Action<string>? Log { get; init; }
}
