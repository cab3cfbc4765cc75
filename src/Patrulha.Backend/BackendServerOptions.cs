using System.Net;
using Microsoft.Extensions.Logging;

namespace Patrulha.Backend;

public sealed record BackendServerOptions
{
    /// <summary>The SQLite file; created with its folder when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>Loopback by default; a dedicated host may bind a LAN address.</summary>
    public IPAddress Address { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port; read the bound one from <see cref="BackendServer.BaseAddress"/>.</summary>
    public int Port { get; init; }

    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    public BackendLimits Limits { get; init; } = new();

    /// <summary>The game's statistic and season keys.</summary>
    public required SeasonRules Season { get; init; }

    /// <summary>No log providers unless the host adds some here.</summary>
    public Action<ILoggingBuilder>? ConfigureLogging { get; init; }
}

/// <summary>Limits of the service; int.MaxValue switches a count limit off (load tests).</summary>
public sealed record BackendLimits
{
    public int LoginsPerAddressPerWindow { get; init; } = 30;
    public int RequestsPerSessionPerWindow { get; init; } = 120;
    public TimeSpan RequestWindow { get; init; } = TimeSpan.FromMinutes(1);

    public int MaxScoreChange { get; init; } = 10;
    public int ScoreChangesPerMinute { get; init; } = 30;

    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromDays(30);

    /// <summary>How stale a session's last use may get before a request writes it again.</summary>
    public TimeSpan SessionTouchInterval { get; init; } = TimeSpan.FromMinutes(10);

    public int MaxLeaderboardResults { get; init; } = 100;
}
