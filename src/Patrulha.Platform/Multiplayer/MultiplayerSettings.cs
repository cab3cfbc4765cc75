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

    static readonly JsonSerializerOptions Json = new() { WriteIndented = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>Reads the settings of <paramref name="dataDirectory"/>; a missing file is created with the defaults, a damaged
    /// or invalid one is left in place with a log line and the defaults are used.</summary>
    public static MultiplayerSettings Load(string dataDirectory)
    {
        string path = PathIn(dataDirectory);
        if (!File.Exists(path))
        {
            var d = new MultiplayerSettings();
            try
            {
                Directory.CreateDirectory(dataDirectory);
                string temp = path + ".tmp";
                File.WriteAllText(temp, JsonSerializer.Serialize(d, Json));
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"could not write the default multiplayer settings to {path}: {e.Message}");
            }
            return d;
        }
        try
        {
            var s = JsonSerializer.Deserialize<MultiplayerSettings>(File.ReadAllText(path), Json);
            if (s is null) throw new JsonException("empty settings");
            string? problem = s.Problem();
            if (problem is null) return s with { Address = s.Address.Trim(), AppVersion = s.AppVersion ?? "" };
            Debug.LogError($"multiplayer settings in {path} refused ({problem}); using the defaults");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"multiplayer settings in {path} could not be read ({e.Message}); using the defaults");
        }
        return new MultiplayerSettings();
    }

    string? Problem()
    {
        if (Address is null) return "no address";
        if (Port is < 0 or > 65535) return $"port {Port} out of range";
        if (Port == 0 && !string.IsNullOrWhiteSpace(Address)) return "a server address needs a port";
        if (Address.Length > 253) return "address too long";
        return null;
    }
}
