/*
 * Runs the real backend for tests over a temporary database, with a hand-moved clock and helpers
 * that check replies. StartAsync builds the object, opens the season in the database file if
 * asked, and then starts the server. PlayerAsync logs a player in and returns a Player, through
 * which tests send scores and read leaderboards. Clients made here are kept in one list, and
 * DisposeAsync closes them before it stops the server and lets go of the folder.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Net.Http.Json;
using Patrulha.Backend;

namespace Patrulha.Backend.Tests;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(TimeSpan? intoTheMinute = null) : TimeProvider
{
    /// <summary>
    /// UTC ticks in a single long, so server threads can read the time while a test moves it.
    /// Starts at noon plus the offset: 50 seconds gives 12:00:50.
    /// </summary>
    private long ticks = new DateTimeOffset(2027, 3, 1, 12, 0, 0, TimeSpan.Zero).Add(intoTheMinute ?? TimeSpan.Zero).UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    /// <summary>
    /// Atomic, so concurrent advances add up and none is lost. Time stands still between calls.
    /// </summary>
    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}

/// <summary>The real service on a loopback port over a temporary database, with clients to talk to it.</summary>
public sealed class TestBackend : IAsyncDisposable
{
    private readonly TempFolder folder = new("backend");
    /// <summary>
    /// Clients to dispose with the backend. The list has no lock: PlayerAsync adds its client
    /// before its first await, so parallel logins started from one thread still add one at a time.
    /// </summary>
    private readonly List<IDisposable> owned = [];
    private readonly BackendLimits limits;

    private TestBackend(BackendLimits limits, ManualClock clock, SeasonRules season)
    {
        this.limits = limits;
        Clock = clock;
        Season = season;
    }

    public ManualClock Clock { get; }
    public SeasonRules Season { get; }
    /// <summary>
    /// Null until StartServerAsync finishes, and replaced by each restart, so read it afresh
    /// instead of keeping a copy.
    /// </summary>
    public BackendServer Server { get; private set; } = null!;
    public string DatabasePath => folder.Sub("backend.db");
    /// <summary>
    /// A new operator on each read. It is given the database path, not the server, so StartAsync
    /// can use it before any server runs.
    /// </summary>
    public SeasonOperator Operator => new(DatabasePath, Season);

    public static async Task<TestBackend> StartAsync(BackendLimits? limits = null, bool openSeason = true, ManualClock? clock = null,
        SeasonRules? season = null)
    {
        var backend = new TestBackend(limits ?? new BackendLimits(), clock ?? new ManualClock(), season ?? SeasonKeys.Rules);
        if (openSeason) backend.Operator.OpenSeason();
        // Port 0 lets the system pick a free port, so backends running side by side do not
        // collide.
        await backend.StartServerAsync(0);
        return backend;
    }

    private async Task StartServerAsync(int port)
    {
        // WaitAsync turns a start that hangs into a TimeoutException after 20 seconds.
        Server = await BackendServer.StartAsync(new BackendServerOptions
        {
            DatabasePath = DatabasePath,
            Port = port,
            TimeProvider = Clock,
            Limits = limits,
            Season = Season,
        }).WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>Stops the server and starts a new one on the same file and port.</summary>
    public async Task RestartAsync()
    {
        // Taken before StartServerAsync replaces Server. Reusing the port keeps the base address
        // of existing clients valid after the restart.
        int port = Server.Port;
        await Server.StopAsync().WaitAsync(TimeSpan.FromSeconds(20));
        await StartServerAsync(port);
    }

    public BackendClient NewClient()
    {
        var client = new BackendClient(Server.BaseAddress, TimeSpan.FromSeconds(10));
        owned.Add(client);
        return client;
    }

    public HttpClient RawHttp(string? bearer = null, IPAddress? from = null)
    {
        var handler = new SocketsHttpHandler();
        // Every loopback address reaches the server; binding another one stands for another player's address.
        if (from is not null)
        {
            handler.ConnectCallback = async (ctx, ct) =>
            {
                var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                try
                {
                    // Only the source address matters here; port 0 leaves the source port to the
                    // system.
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(ctx.DnsEndPoint.Host, ctx.DnsEndPoint.Port, ct);
                    // From here the stream owns the socket and closes it; the catch below covers
                    // failures before this hand-over.
                    return new NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }
        var http = new HttpClient(handler) { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(10) };
        if (bearer is not null) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", bearer);
        owned.Add(http);
        return http;
    }

    /// <summary>A logged-in player, optionally with a display name.</summary>
    public async Task<Player> PlayerAsync(string customId, string? displayName = null)
    {
        var client = NewClient();
        var login = Ok(await client.LoginWithCustomIdAsync(customId, createAccount: true));
        if (displayName is not null) Ok(await client.UpdateDisplayNameAsync(displayName));
        return new Player(client, login.BackendId);
    }

    public async ValueTask DisposeAsync()
    {
        // Clients go first, then the server, and last the folder that holds its database file.
        foreach (var d in owned) d.Dispose();
        await Server.StopAsync().WaitAsync(TimeSpan.FromSeconds(20));
        folder.Dispose();
    }

    public static T Ok<T>(BackendResult<T> result) where T : class
    {
        Assert.True(result.IsSuccess, $"expected success, got {result.Error}");
        return result.Value!;
    }

    /// <summary>
    /// Passes only for a failed call with this code and status and a message that is not blank. A
    /// null status demands that the error carries none.
    /// </summary>
    public static BackendError Refused<T>(BackendResult<T> result, string code, int? status) where T : class
    {
        Assert.False(result.IsSuccess, $"expected {code}, got {result.Value}");
        Assert.Equal(code, result.Error!.Code);
        Assert.Equal(status, result.Error.HttpStatus);
        Assert.False(string.IsNullOrWhiteSpace(result.Error.Message));
        return result.Error;
    }

    public static async Task<ErrorResponse> ErrorBody(HttpResponseMessage response, int status, string code)
    {
        Assert.Equal(status, (int)response.StatusCode);
        var body = await response.Content.ReadFromJsonAsync<ErrorResponse>();
        Assert.NotNull(body);
        Assert.Equal(code, body.Code);
        // The status appears both in the HTTP reply and in the JSON body, and the two must agree.
        Assert.Equal(status, body.Status);
        Assert.False(string.IsNullOrWhiteSpace(body.Message));
        return body;
    }
}

public sealed record Player(BackendClient Client, string Id)
{
    /// <summary>
    /// Sends each value as its own update of one statistic, all in a single request, and returns
    /// the total from the reply: a player at 10 who adds 3 gets 13. Single throws unless the reply
    /// holds exactly one statistic.
    /// </summary>
    public async Task<int> AddAsync(params int[] values)
    {
        var r = TestBackend.Ok(await Client.UpdateStatisticsAsync([.. values.Select(v => new StatisticUpdate(SeasonKeys.Lideres, v))]));
        return r.Statistics.Single().Value;
    }

    public async Task<List<LeaderboardEntry>> AroundAsync(int max) =>
        TestBackend.Ok(await Client.GetLeaderboardAroundPlayerAsync(SeasonKeys.Lideres, max)).Entries;

    public async Task<List<LeaderboardEntry>> TopAsync(int start, int max) =>
        TestBackend.Ok(await Client.GetLeaderboardAsync(SeasonKeys.Lideres, start, max)).Entries;
}
