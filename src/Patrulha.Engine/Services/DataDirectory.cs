namespace Patrulha.Engine;

/// <summary>Where the game keeps the user's own files: data (preferences, device id, the local backend's database)
/// and configuration (the dedicated server's settings). The one place that knows the folders' rules.</summary>
public static class DataDirectory
{
    public const string OverrideVariable = "PATRULHA_DATA_DIR";

    /// <summary><c>PATRULHA_DATA_DIR</c> if set, else <c>$XDG_DATA_HOME/patrulha</c>, else <c>~/.local/share/patrulha</c>.</summary>
    public static string Resolve() =>
        Resolve(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string Resolve(Func<string, string?> getVariable, string homeDirectory)
    {
        string? overridden = getVariable(OverrideVariable);
        if (!string.IsNullOrEmpty(overridden)) return Path.GetFullPath(overridden);

        // The XDG rules say a relative value is invalid and must be ignored.
        string? xdg = getVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "patrulha");

        return Path.Combine(homeDirectory, ".local", "share", "patrulha");
    }

    /// <summary><c>$XDG_CONFIG_HOME/patrulha</c>, else <c>~/.config/patrulha</c>.</summary>
    public static string ResolveConfig() =>
        ResolveConfig(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    public static string ResolveConfig(Func<string, string?> getVariable, string homeDirectory)
    {
        string? xdg = getVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "patrulha");
        return Path.Combine(homeDirectory, ".config", "patrulha");
    }
}
