using System.Text.Json;
using Patrulha.Engine;

namespace Patrulha.Platform;

/// <summary>
/// A small JSON settings file in the player's data folder: written with the defaults on first run; a damaged or
/// refused one is left in place for the player to mend, with a log line, and the defaults are used.
/// </summary>
internal static class SettingsFile
{
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true, PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true,
    };

    /// <param name="what">What the settings are for, in log lines ("backend", "multiplayer").</param>
    /// <param name="tidy">Cleans a read value (trimming) and says what is wrong with it, or null when it is usable.</param>
    public static T Load<T>(string path, string what, Func<T, (T Value, string? Problem)> tidy) where T : class, new()
    {
        if (!File.Exists(path))
        {
            var defaults = new T();
            try
            {
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(defaults, Json));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"could not write the default {what} settings to {path}: {e.Message}");
            }
            return defaults;
        }
        try
        {
            var read = JsonSerializer.Deserialize<T>(File.ReadAllText(path), Json) ?? throw new JsonException("empty settings");
            var (value, problem) = tidy(read);
            if (problem is null) return value;
            Debug.LogError($"{what} settings in {path} refused ({problem}); using the defaults");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogError($"{what} settings in {path} could not be read ({e.Message}); using the defaults");
        }
        return new T();
    }
}
