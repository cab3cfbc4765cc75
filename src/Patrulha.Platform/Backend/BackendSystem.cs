using System.Net;
using Patrulha.Backend;
using Patrulha.Engine;

namespace Patrulha.Platform.Backend;

/// <summary>
/// The backend client bound to one engine world. Requests run off the main thread; every result or error is posted
/// back to the world and delivered at the start of a frame. Requests other than the login are refused, and not sent,
/// while the client is not logged in. Game code uses it through <see cref="GameBackend"/>.
/// </summary>
public sealed class BackendSystem : IWorldSystem
{
    public const string ServiceName = "Patrulha Backend";

    readonly World world;
    BackendSettings? settings;
    Task<BackendClient?>? connecting;
    volatile BackendClient? client;
    Uri? address;
    readonly object gate = new(); // the start of the embedded backend (off the main thread) and a room server's choice
    volatile BackendServer? embedded;
    // Flipped on the main thread when the login answer is delivered, so game code never sees a login before its answer.
    bool loginDelivered;
    int inFlight;
    bool stopped;

    BackendSystem(World world)
    {
        this.world = world;
        world.App.Quitting += () => _ = StopAsync();
    }

    public static BackendSystem Of(World world) => world.GetOrAddSystem(w => new BackendSystem(w));

    public static BackendSystem? Find(World world) => world.FindSystem<BackendSystem>();

    public World World => world;

    public BackendSettings Settings => settings ??= BackendSettings.Load(world.DataDirectory);

    /// <summary>The game's statistic and season keys, for the backend started inside the game; set before the first request.</summary>
    public SeasonRules? SeasonRules { get; set; }

    /// <summary>True while the client holds a login of this run whose answer has been delivered.</summary>
    public bool IsLoggedIn => loginDelivered && client is { IsLoggedIn: true };

    /// <summary>Requests sent whose callback has not run yet.</summary>
    public int PendingRequests => Volatile.Read(ref inFlight);

    /// <summary>Where the backend started inside this game listens, or null.</summary>
    public Uri? EmbeddedAddress => embedded?.BaseAddress;

    public bool LoginWithCustomId(string customId, bool createAccount, Action<LoginResult>? onResult, Action<BackendError>? onError) =>
        Send("login", needsLogin: false, c => c.LoginWithCustomIdAsync(customId, createAccount), r =>
        {
            loginDelivered = true;
            onResult?.Invoke(r);
        }, onError);

    public bool UpdateDisplayName(string displayName, Action<DisplayNameResponse>? onResult, Action<BackendError>? onError) =>
        Send("display name", true, c => c.UpdateDisplayNameAsync(displayName), onResult, onError);

    public bool GetTitleData(Action<TitleDataResponse>? onResult, Action<BackendError>? onError) =>
        Send("title data", true, c => c.GetTitleDataAsync(), onResult, onError);

    public bool UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action<StatisticsResponse>? onResult, Action<BackendError>? onError)
    {
        var copy = statistics.ToArray();
        return Send("statistics", true, c => c.UpdateStatisticsAsync(copy), onResult, onError);
    }

    public bool GetLeaderboard(string statisticName, int startPosition, int maxResultsCount,
        Action<LeaderboardResponse>? onResult, Action<BackendError>? onError) =>
        Send("leaderboard", true, c => c.GetLeaderboardAsync(statisticName, startPosition, maxResultsCount), onResult, onError);

    public bool GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount,
        Action<LeaderboardResponse>? onResult, Action<BackendError>? onError) =>
        Send("leaderboard around the player", true, c => c.GetLeaderboardAroundPlayerAsync(statisticName, maxResultsCount), onResult, onError);

    /// <returns>False when the request was refused and not sent; then no callback runs.</returns>
    bool Send<T>(string what, bool needsLogin, Func<BackendClient, Task<BackendResult<T>>> call, Action<T>? onResult, Action<BackendError>? onError)
        where T : class
    {
        if (stopped)
        {
            Debug.LogWarning($"backend request refused ({what}): the backend client is stopped");
            return false;
        }
        if (needsLogin && !IsLoggedIn)
        {
            Debug.LogWarning($"backend request refused ({what}): not logged in");
            return false;
        }
        var connection = Connect();
        Interlocked.Increment(ref inFlight);
        _ = Run();
        return true;

        async Task Run()
        {
            BackendResult<T> result;
            try
            {
                var c = await connection.ConfigureAwait(false);
                result = c is null
                    ? BackendResult<T>.Fail(new BackendError(BackendErrorCodes.NetworkError, "The backend could not be started.", null))
                    : await call(c).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                result = BackendResult<T>.Fail(new BackendError(BackendErrorCodes.InternalError, "The request failed: " + e.Message, null));
            }
            world.Post(() =>
            {
                Interlocked.Decrement(ref inFlight);
                if (result.IsSuccess) onResult?.Invoke(result.Value);
                else onError?.Invoke(result.Error);
            });
        }
    }

    // Main thread only: the first request starts the connection, later ones wait for it.
    Task<BackendClient?> Connect()
    {
        if (connecting is { IsCompleted: true } done && done.Result is null) connecting = null; // a failed start is tried again
        return connecting ??= ConnectAsync(Settings, world.DataDirectory);
    }

    async Task<BackendClient?> ConnectAsync(BackendSettings s, string dataDirectory)
    {
        var timeout = TimeSpan.FromSeconds(s.TimeoutSeconds);
        if (!s.IsEmbedded)
        {
            address = s.BaseAddress()!;
            return client = new BackendClient(address, timeout);
        }
        string db = Path.Combine(dataDirectory, BackendSettings.DatabaseFileName);
        if (SeasonRules is not { } rules)
        {
            Debug.LogError("could not start the backend inside the game: the game gave it no season rules");
            return null;
        }
        try
        {
            var server = await Task.Run(() => StartEmbeddedAsync(db, s.Port, rules)).ConfigureAwait(false);
            embedded = server;
            Debug.Log($"backend started inside the game on {server.BaseAddress}");
            lock (gate)
            {
                // A room server's backend chosen while this one started wins.
                if (address is not null) return client;
                address = server.BaseAddress;
                return client = new BackendClient(server.BaseAddress, timeout);
            }
        }
        catch (Exception e)
        {
            Debug.LogError($"could not start the backend inside the game: {e.Message}");
            return null;
        }
    }

    /// <summary>Where requests go now: the settings' backend, the one inside this game, or a room server's; null before the first request.</summary>
    public Uri? Address { get { lock (gate) return address; } }

    /// <summary>
    /// The room server this game joined runs a backend at <paramref name="server"/>: use it from now on, so every game on
    /// that server shares one season table, unless backend.json names a backend of its own. The login starts again there
    /// (the game's repeating login does it); requests still out finish against the old one.
    /// </summary>
    public void UseServerBackend(Uri server)
    {
        if (stopped) return;
        if (!Settings.IsEmbedded)
        {
            if (address != server) Debug.Log($"backend.json names the backend to use: the room server's ({server}) is not used");
            return;
        }
        var c = new BackendClient(server, TimeSpan.FromSeconds(Settings.TimeoutSeconds));
        lock (gate)
        {
            if (address == server) { c.Dispose(); return; }
            address = server;
            client = c;
        }
        Debug.Log($"Usando o backend do servidor de salas em {server}");
        loginDelivered = false;
        connecting = Task.FromResult<BackendClient?>(c);
    }

    static async Task<BackendServer> StartEmbeddedAsync(string databasePath, int port, SeasonRules rules)
    {
        var options = new BackendServerOptions { DatabasePath = databasePath, Address = IPAddress.Loopback, Port = port, Season = rules };
        if (port != 0)
        {
            try { return await BackendServer.StartAsync(options).ConfigureAwait(false); }
            catch (IOException e) { Debug.LogWarning($"port {port} is not usable ({e.Message}); the embedded backend takes a free one"); }
        }
        return await BackendServer.StartAsync(options with { Port = 0 }).ConfigureAwait(false);
    }

    /// <summary>Closes the client and stops the embedded backend; later requests are refused.</summary>
    public async Task StopAsync()
    {
        stopped = true;
        var pending = connecting;
        if (pending is not null)
        {
            try { await pending.ConfigureAwait(false); }
            catch (Exception) { /* a failed start has nothing to stop */ }
        }
        client?.Dispose();
        if (embedded is { } server)
        {
            embedded = null;
            await server.StopAsync().ConfigureAwait(false);
        }
    }
}

/// <summary>The backend client of the current world, for game code. Callbacks run on the main thread.</summary>
public static class GameBackend
{
    static BackendSystem S => BackendSystem.Of(World.Current);

    public static string ServiceName => BackendSystem.ServiceName;

    public static BackendSettings Settings => S.Settings;

    public static bool IsClientLoggedIn() => S.IsLoggedIn;

    /// <summary>Logs in with a custom id, creating the account when asked. The id works as the device's credential and is
    /// never written to the log.</summary>
    public static bool LoginWithCustomId(string customId, bool createAccount, Action<LoginResult>? onResult, Action<BackendError>? onError) =>
        S.LoginWithCustomId(customId, createAccount, onResult, onError);

    public static bool UpdateDisplayName(string displayName, Action<DisplayNameResponse>? onResult, Action<BackendError>? onError) =>
        S.UpdateDisplayName(displayName, onResult, onError);

    /// <summary>Every title-data key this player may see.</summary>
    public static bool GetTitleData(Action<TitleDataResponse>? onResult, Action<BackendError>? onError) => S.GetTitleData(onResult, onError);

    public static bool UpdatePlayerStatistics(IReadOnlyList<StatisticUpdate> statistics, Action<StatisticsResponse>? onResult, Action<BackendError>? onError) =>
        S.UpdatePlayerStatistics(statistics, onResult, onError);

    public static bool GetLeaderboard(string statisticName, int startPosition, int maxResultsCount,
        Action<LeaderboardResponse>? onResult, Action<BackendError>? onError) =>
        S.GetLeaderboard(statisticName, startPosition, maxResultsCount, onResult, onError);

    public static bool GetLeaderboardAroundPlayer(string statisticName, int maxResultsCount,
        Action<LeaderboardResponse>? onResult, Action<BackendError>? onError) =>
        S.GetLeaderboardAroundPlayer(statisticName, maxResultsCount, onResult, onError);

    /// <summary>One line describing a failed request, for the log.</summary>
    public static string GenerateErrorReport(BackendError error) => error.ReportText;
}
