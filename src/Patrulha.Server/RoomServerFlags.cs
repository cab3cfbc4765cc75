/*
 * Declares the "--room-" options and lays the ones given over a RoomServerSettings. All hands the
 * options to the command that parses the line; the ParseResult then comes back to Load, which
 * reads the settings file and passes it through Apply. The option objects are the link between the
 * two steps, so a result has to come from a command built with this same instance's options. Later
 * wins: built-in defaults, then the file, then flags.
 */
using System.CommandLine;
using System.Net;
using Patrulha.CommandLine;

namespace Patrulha.Server;

/// <summary>
/// The room server's flags. Each names a setting of <see cref="RoomServerSettings"/> and, when given, overrides what the
/// settings file says; the help shows the room server's own defaults.
/// </summary>
public sealed class RoomServerFlags
{
    /// <summary>
    /// Settings as they are before any file or flag. Being static, it is ready before the instance
    /// initialisers below read it for the defaults they show.
    /// </summary>
    static readonly RoomServerSettings Defaults = new();

    public Option<string?> Config { get; } = Flags.Text("--room-config",
        "settings file (default: $XDG_CONFIG_HOME/patrulha/room-server.json, created on first run)", "FILE");
    /// <summary>
    /// The settings keep the address as text, so the default is parsed here and Apply turns the
    /// chosen value back into text.
    /// </summary>
    readonly Option<IPAddress> address = Flags.Address("--room-address", "address to listen on; 0.0.0.0 is every interface, 127.0.0.1 loopback only",
        IPAddress.Parse(Defaults.Address));
    readonly Option<string> appVersion = Flags.Text("--room-app-version", "game version clients must have (empty: any)", Defaults.AppVersion, "V");
    /// <summary>
    /// Each row ties a flag to the property it replaces. All and Apply both walk this table, so a
    /// new numeric setting needs only a row here. The setters return a changed copy and leave their
    /// argument alone.
    /// </summary>
    readonly (Option<int> Flag, Func<RoomServerSettings, int, RoomServerSettings> Set)[] numbers =
    [
        (Flags.Int("--room-port", "UDP port, 0 for any free one", Defaults.Port, 0, 65535), (s, v) => s with { Port = v }),
        (Flags.Int("--room-max-connections", "connected players at most", Defaults.MaxConnections), (s, v) => s with { MaxConnections = v }),
        (Flags.Int("--room-max-per-address", "connections from one address at most", Defaults.MaxConnectionsPerAddress),
            (s, v) => s with { MaxConnectionsPerAddress = v }),
        (Flags.Int("--room-max-rooms", "rooms at most", Defaults.MaxRooms), (s, v) => s with { MaxRooms = v }),
        (Flags.Int("--room-max-players", "players per room at most", Defaults.MaxPlayersPerRoom, 1, 255), (s, v) => s with { MaxPlayersPerRoom = v }),
        (Flags.Int("--room-max-objects", "networked objects per player at most", Defaults.MaxObjectsPerPlayer), (s, v) => s with { MaxObjectsPerPlayer = v }),
        (Flags.Int("--room-max-buffered", "buffered calls per room at most", Defaults.MaxBufferedCallsPerRoom),
            (s, v) => s with { MaxBufferedCallsPerRoom = v }),
        (Flags.Int("--room-max-buffered-per-player", "buffered calls on one player's objects at most", Defaults.MaxBufferedCallsPerPlayer),
            (s, v) => s with { MaxBufferedCallsPerPlayer = v }),
        (Flags.Int("--room-max-buffered-bytes", "bytes of buffered calls per room at most (what a joiner is sent)", Defaults.MaxBufferedBytesPerRoom),
            (s, v) => s with { MaxBufferedBytesPerRoom = v }),
        (Flags.Int("--room-max-buffered-bytes-per-player", "bytes of buffered calls on one player's objects at most", Defaults.MaxBufferedBytesPerPlayer),
            (s, v) => s with { MaxBufferedBytesPerPlayer = v }),
        (Flags.Int("--room-rate", "messages a second per player", Defaults.MessagesPerSecond), (s, v) => s with { MessagesPerSecond = v }),
        (Flags.Int("--room-burst", "messages in a burst per player", Defaults.MessageBurst), (s, v) => s with { MessageBurst = v }),
        (Flags.Int("--room-timeout", "seconds of silence before a player is dropped", Defaults.TimeoutSeconds, 1, 3600, "S"),
            (s, v) => s with { TimeoutSeconds = v }),
        (Flags.Int("--room-password-tries", "wrong room passwords one connection may try before it is slowed down", Defaults.PasswordTriesPerConnection),
            (s, v) => s with { PasswordTriesPerConnection = v }),
        (Flags.Int("--room-password-tries-per-room", "wrong passwords one room takes from everyone before it is slowed down", Defaults.PasswordTriesPerRoom),
            (s, v) => s with { PasswordTriesPerRoom = v }),
        (Flags.Int("--room-stream-tick-rate", "stream ticks a second: poses go to each player batched at this rate (at least the clients' 15)",
            Defaults.StreamTickRate, 1, 1000, "HZ"), (s, v) => s with { StreamTickRate = v }),
    ];

    /// <summary>
    /// Config is listed so that the line accepts it, though only Load reads it; Apply works on
    /// settings that are already loaded.
    /// </summary>
    public IEnumerable<Option> All => [Config, address, appVersion, .. numbers.Select(n => n.Flag)];

    /// <summary>The settings with each flag the command line gave put over them.</summary>
    public RoomServerSettings Apply(RoomServerSettings settings, ParseResult r)
    {
        // The record is immutable: each "with" below makes a new copy, so the caller's settings
        // stay as they were.
        var s = settings;
        // The test is whether the flag was given, not what its value is, because an absent flag
        // still has a default. With port 6000 in the file and no --room-port, copying the value
        // would put 5055 over the 6000.
        if (r.Given(address)) s = s with { Address = r.GetValue(address)!.ToString() };
        if (r.Given(appVersion)) s = s with { AppVersion = r.GetValue(appVersion)! };
        // The order of rows does not matter, as each one sets a different property.
        foreach (var (flag, set) in numbers)
            if (r.Given(flag)) s = set(s, r.GetValue(flag));
        return s;
    }

    /// <summary>The settings file the command line names (or the default one, created if missing), then the flags.</summary>
    public RoomServerSettings Load(ParseResult r) =>
        Apply(RoomServerSettings.LoadOrCreate(r.GetValue(Config) ?? RoomServerSettings.DefaultPath()), r);
}
