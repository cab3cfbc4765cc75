using System.Text.Json;
using System.Text.Json.Serialization;
using Patrulha.Engine;
using Patrulha.Net.Server;

namespace Patrulha.Server;

/// <summary>
/// Settings of the dedicated room server: read from a JSON file (created with the defaults on first run) and overridden by
/// command-line flags (<see cref="RoomServerFlags"/>), which all start with "--room-" so they sit beside the backend's own.
/// </summary>
public sealed record RoomServerSettings
{
    // The limits' defaults are the room server's own; this file only lets an operator change them.
    static readonly RoomServerOptions Defaults = new();

    /// <summary>Address to listen on; "0.0.0.0" is every interface, "127.0.0.1" loopback only.</summary>
    public string Address { get; init; } = "0.0.0.0";
    public int Port { get; init; } = 5055;
    /// <summary>The game version clients must have; empty accepts any.</summary>
    public string AppVersion { get; init; } = "";
    public int MaxConnections { get; init; } = Defaults.MaxConnections;
    public int MaxConnectionsPerAddress { get; init; } = Defaults.MaxConnectionsPerAddress;
    public int MaxRooms { get; init; } = Defaults.MaxRooms;
    public int MaxPlayersPerRoom { get; init; } = Defaults.MaxPlayersPerRoom;
    public int MaxObjectsPerPlayer { get; init; } = Defaults.MaxObjectsPerPlayer;
    public int MaxBufferedCallsPerRoom { get; init; } = Defaults.MaxBufferedCallsPerRoom;
    public int MaxBufferedCallsPerPlayer { get; init; } = Defaults.MaxBufferedCallsPerPlayer;
    /// <summary>Bytes of buffered calls a room keeps for later joiners: what each joiner may be sent.</summary>
    public int MaxBufferedBytesPerRoom { get; init; } = (int)Defaults.MaxBufferedBytesPerRoom;
    public int MaxBufferedBytesPerPlayer { get; init; } = (int)Defaults.MaxBufferedBytesPerPlayer;
    public int MessagesPerSecond { get; init; } = Defaults.MessagesPerSecond;
    public int MessageBurst { get; init; } = Defaults.MessageBurst;
    public int TimeoutSeconds { get; init; } = Defaults.TimeoutMs / 1000;
    public int PasswordTriesPerConnection { get; init; } = Defaults.PasswordTriesPerConnection;
    public int PasswordTriesPerRoom { get; init; } = Defaults.PasswordTriesPerRoom;
    /// <summary>Stream ticks a second: the poses of each tick go to every player in one datagram.</summary>
    public int StreamTickRate { get; init; } = Defaults.StreamTickRate;

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string DefaultPath() => Path.Combine(DataDirectory.ResolveConfig(), "room-server.json");

    /// <summary>Reads the file, writing the defaults there first if it does not exist. A damaged file is reported, not ignored.</summary>
    public static RoomServerSettings LoadOrCreate(string path)
    {
        if (!File.Exists(path))
        {
            var defaults = new RoomServerSettings();
            AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(defaults, Json));
            return defaults;
        }
        try
        {
            return JsonSerializer.Deserialize<RoomServerSettings>(File.ReadAllText(path), Json) ?? throw new FormatException("the file is empty");
        }
        catch (JsonException e)
        {
            throw new FormatException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Settings from the file the flags name (or the default one), then each flag over them.</summary>
    /// <exception cref="FormatException">A flag or the file is not understood; the message says which.</exception>
    public static RoomServerSettings FromArgs(IReadOnlyList<string> args)
    {
        var line = new ServerCommandLine();
        return line.Room.Load(line.ParseOrThrow(args));
    }

    /// <summary>Applies the room server's flags; throws <see cref="FormatException"/> naming the flag on a bad value.</summary>
    public RoomServerSettings WithFlags(IReadOnlyList<string> args)
    {
        var line = new ServerCommandLine();
        return line.Room.Apply(this, line.ParseOrThrow(args));
    }

    public RoomServerOptions ToOptions(Action<string>? log) => new()
    {
        AppVersion = string.IsNullOrEmpty(AppVersion) ? null : AppVersion,
        MaxConnections = MaxConnections,
        MaxConnectionsPerAddress = MaxConnectionsPerAddress,
        PasswordTriesPerConnection = PasswordTriesPerConnection,
        PasswordTriesPerRoom = PasswordTriesPerRoom,
        MaxRooms = MaxRooms,
        MaxPlayersPerRoom = MaxPlayersPerRoom,
        MaxObjectsPerPlayer = MaxObjectsPerPlayer,
        MaxBufferedCallsPerRoom = MaxBufferedCallsPerRoom,
        MaxBufferedCallsPerPlayer = MaxBufferedCallsPerPlayer,
        MaxBufferedBytesPerRoom = MaxBufferedBytesPerRoom,
        MaxBufferedBytesPerPlayer = MaxBufferedBytesPerPlayer,
        MessagesPerSecond = MessagesPerSecond,
        MessageBurst = MessageBurst,
        TimeoutMs = TimeoutSeconds * 1000,
        StreamTickRate = StreamTickRate,
        Log = log,
    };

    [JsonIgnore]
    public string Summary => $"{Address}:{Port} (version {(AppVersion.Length == 0 ? "any" : AppVersion)}, {MaxConnections} players, {MaxRooms} rooms of up to {MaxPlayersPerRoom})";
}
