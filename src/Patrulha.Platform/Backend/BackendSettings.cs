using Patrulha.Engine;

namespace Patrulha.Platform.Backend;

/// <summary>
/// Where the game's backend lives. Kept in <c>backend.json</c> in the world's data directory, written with the defaults
/// on first run. An empty <see cref="Address"/> starts the backend inside the game on loopback, its database beside
/// the settings.
/// </summary>
public sealed record BackendSettings
{
    public const string FileName = "backend.json";
    public const string DatabaseFileName = "backend.db";
    public const int DefaultPort = 7780;
    public const string DefaultPrizeClaimEmail = "premios@patrulha.example";

    /// <summary>Host name, IP address or http(s) URL of the backend; empty runs one inside the game.</summary>
    public string Address { get; init; } = "";
    /// <summary>The backend's port when <see cref="Address"/> has none. With an empty address the embedded backend tries
    /// it first and takes a free one if it is taken; 0 asks for any free port.</summary>
    public int Port { get; init; } = DefaultPort;
    /// <summary>How long a request may take before it counts as failed.</summary>
    public double TimeoutSeconds { get; init; } = 10;
    /// <summary>The address a season winner is told to write to.</summary>
    public string PrizeClaimEmail { get; init; } = DefaultPrizeClaimEmail;

    public bool IsEmbedded => Address.Length == 0;

    public static string PathIn(string dataDirectory) => Path.Combine(dataDirectory, FileName);

    /// <summary>The service's root for a named backend; null for the embedded one or an address that is not usable.</summary>
    public Uri? BaseAddress()
    {
        if (IsEmbedded) return null;
        string text = Address.Contains("://", StringComparison.Ordinal) ? Address : $"http://{Address}:{Port}/";
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https")) return null;
        return uri.AbsoluteUri.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
    }

    /// <summary>Reads the settings of <paramref name="dataDirectory"/>; a missing file is created with the defaults, a damaged
    /// or invalid one is left in place with a log line and the defaults are used.</summary>
    public static BackendSettings Load(string dataDirectory) => SettingsFile.Load<BackendSettings>(PathIn(dataDirectory), "backend", s =>
    {
        s = s with { Address = (s.Address ?? "").Trim(), PrizeClaimEmail = (s.PrizeClaimEmail ?? "").Trim() };
        return (s, s.Problem());
    });

    string? Problem()
    {
        if (Port is < 0 or > 65535) return $"port {Port} out of range";
        if (!IsEmbedded && BaseAddress() is null) return $"\"{Address}\" is not a usable address";
        if (!IsEmbedded && Port == 0 && !Address.Contains("://", StringComparison.Ordinal)) return "a backend address needs a port";
        if (!(TimeoutSeconds is > 0 and <= 300)) return $"timeout {TimeoutSeconds} s out of range";
        return null;
    }
}
