using System.Text.Json;
using System.Text.Json.Serialization;
using Patrulha.Engine;

namespace Patrulha.Platform.Multiplayer;

/// <summary>
/// Where the game's multiplayer connects. Kept in <c>multiplayer.json</c> in the world's data directory, written with the
/// defaults on first run. An empty <see cref="Address"/> starts a room server inside the game on loopback.
/// </summary>
public sealed record MultiplayerSettings
{
    public const string FileName = "multiplayer.json";
    public const int DefaultPort = 5055;

    /// <summary>Host name or IP address of the room server; empty runs one inside the game.</summary>
    public string Address { get; init; } = "";
    /// <summary>The server's port. With an empty address, the embedded server tries it first and takes a free one if it is
    /// taken; 0 there asks for any free port.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>The version sent to the server, which accepts only its own; empty uses the application's version.</summary>
    public string AppVersion { get; init; } = "";
    /// <summary>Where the room server inside the game listens: loopback by default, so only this machine can join;
    /// "0.0.0.0" lets other machines on the network join it by this machine's address.</summary>
    public string HostAddress { get; init; } = "127.0.0.1";

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Reads the settings of <paramref name="dataDirectory"/>; a missing file is created with the defaults, a damaged
    /// or invalid one is left in place with a log line and the defaults are used.</summary>
    public static MultiplayerSettings Load(string dataDirectory) => SettingsFile.Load<MultiplayerSettings>(PathIn(dataDirectory), "multiplayer", s =>
        s.Problem() is { } problem ? (s, problem)
            : (s with { Address = s.Address.Trim(), AppVersion = s.AppVersion ?? "", HostAddress = s.HostAddress.Trim() }, null));

    string? Problem()
    {
        if (Address is null) return "no address";
        if (Port is < 0 or > 65535) return $"port {Port} out of range";
        if (Port == 0 && !string.IsNullOrWhiteSpace(Address)) return "a server address needs a port";
        if (Address.Length > 253) return "address too long";
        if (HostAddress is null || !System.Net.IPAddress.TryParse(HostAddress.Trim(), out _)) return $"\"{HostAddress}\" is not an IP address to listen on";
        return null;
    }
}
