using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Patrulha.Engine;
using Patrulha.Net.Server;

namespace Patrulha.Server;

/// <summary>
/// Settings of the dedicated room server: read from a JSON file (created with the defaults on first run) and overridden by
/// command-line flags. Flags all start with "--room-" so they sit beside the backend's own; other flags are left alone.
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

    public static readonly IReadOnlyList<(string Flag, string Help)> Flags =
    [
        ("--room-config FILE", "settings file (default: $XDG_CONFIG_HOME/patrulha/room-server.json, created on first run)"),
        ("--room-address ADDR", "address to listen on (default 0.0.0.0)"),
        ("--room-port N", "UDP port, 0 for any free one (default 5055)"),
        ("--room-app-version V", "game version clients must have (default: any)"),
        ("--room-max-connections N", "connected players at most"),
        ("--room-max-per-address N", "connections from one address at most"),
        ("--room-max-rooms N", "rooms at most"),
        ("--room-max-players N", "players per room at most"),
        ("--room-max-objects N", "networked objects per player at most"),
        ("--room-max-buffered N", "buffered calls per room at most"),
        ("--room-max-buffered-per-player N", "buffered calls on one player's objects at most"),
        ("--room-max-buffered-bytes N", "bytes of buffered calls per room at most (what a joiner is sent)"),
        ("--room-max-buffered-bytes-per-player N", "bytes of buffered calls on one player's objects at most"),
        ("--room-rate N", "messages a second per player"),
        ("--room-burst N", "messages in a burst per player"),
        ("--room-timeout S", "seconds of silence before a player is dropped"),
        ("--room-password-tries N", "wrong room passwords one connection may try before it is slowed down"),
        ("--room-password-tries-per-room N", "wrong passwords one room takes from everyone before it is slowed down"),
    ];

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
    public static RoomServerSettings FromArgs(IReadOnlyList<string> args)
    {
        string? configPath = null;
        for (int i = 0; i < args.Count - 1; i++) if (args[i] == "--room-config") configPath = args[i + 1];
        var s = LoadOrCreate(configPath ?? DefaultPath());
        return s.WithFlags(args);
    }

    /// <summary>Applies the "--room-" flags; throws <see cref="FormatException"/> naming the flag on a bad value.</summary>
    public RoomServerSettings WithFlags(IReadOnlyList<string> args)
    {
        var s = this;
        for (int i = 0; i < args.Count; i++)
        {
            string flag = args[i];
            if (!flag.StartsWith("--room-", StringComparison.Ordinal)) continue;
            if (i + 1 >= args.Count) throw new FormatException($"{flag} needs a value");
            string v = args[++i];
            s = flag switch
            {
                "--room-config" => s,
                "--room-address" => s with { Address = v },
                "--room-port" => s with { Port = Int(flag, v, 0, 65535) },
                "--room-app-version" => s with { AppVersion = v },
                "--room-max-connections" => s with { MaxConnections = Int(flag, v) },
                "--room-max-per-address" => s with { MaxConnectionsPerAddress = Int(flag, v) },
                "--room-max-rooms" => s with { MaxRooms = Int(flag, v) },
                "--room-max-players" => s with { MaxPlayersPerRoom = Int(flag, v, 1, 255) },
                "--room-max-objects" => s with { MaxObjectsPerPlayer = Int(flag, v) },
                "--room-max-buffered" => s with { MaxBufferedCallsPerRoom = Int(flag, v) },
                "--room-max-buffered-per-player" => s with { MaxBufferedCallsPerPlayer = Int(flag, v) },
                "--room-max-buffered-bytes" => s with { MaxBufferedBytesPerRoom = Int(flag, v) },
                "--room-max-buffered-bytes-per-player" => s with { MaxBufferedBytesPerPlayer = Int(flag, v) },
                "--room-rate" => s with { MessagesPerSecond = Int(flag, v) },
                "--room-burst" => s with { MessageBurst = Int(flag, v) },
                "--room-timeout" => s with { TimeoutSeconds = Int(flag, v, 1, 3600) },
                "--room-password-tries" => s with { PasswordTriesPerConnection = Int(flag, v) },
                "--room-password-tries-per-room" => s with { PasswordTriesPerRoom = Int(flag, v) },
                _ => throw new FormatException($"unknown flag {flag}"),
            };
        }
        return s;
    }

    static int Int(string flag, string v, int min = 1, int max = int.MaxValue)
    {
        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new FormatException($"{flag} wants a whole number from {min} to {max}, not '{v}'");
        return n;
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
        Log = log,
    };

    [JsonIgnore]
    public string Summary => $"{Address}:{Port} (version {(AppVersion.Length == 0 ? "any" : AppVersion)}, {MaxConnections} players, {MaxRooms} rooms of up to {MaxPlayersPerRoom})";
}
