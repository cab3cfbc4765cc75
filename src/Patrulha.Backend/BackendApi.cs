/*
 * Maps the JSON endpoints for login, display names, title data, scores and leaderboards onto a
 * BackendStore. Login trades a custom id for a new token, and WithSession checks that token before
 * it hands the request and its SessionRecord to a handler. Handlers validate their input, call the
 * store and turn its outcome into a reply; refusals share the form built by Error. Both limiters
 * and the session times run on the one TimeProvider from the options, so a test clock moves them
 * together.
 */
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace Patrulha.Backend;

/// <summary>The HTTP endpoints. Every one but the login and the health check needs a session.</summary>
internal sealed class BackendApi
{
    public const string ApiRoot = "/api";

    private readonly BackendStore store;
    private readonly BackendLimits limits;
    private readonly SeasonRules rules;
    private readonly TimeProvider time;
    private readonly ILogger log;
    /// <summary>
    /// Keyed by remote address, while sessionLimiter is keyed by the hex hash of the session token.
    /// </summary>
    private readonly FixedWindowLimiter loginLimiter;
    private readonly FixedWindowLimiter sessionLimiter;

    public BackendApi(BackendStore store, BackendServerOptions options, ILogger log)
    {
        this.store = store;
        limits = options.Limits;
        rules = options.Season;
        time = options.TimeProvider;
        this.log = log;
        loginLimiter = new FixedWindowLimiter(limits.LoginsPerAddressPerWindow, limits.RequestWindow, time);
        sessionLimiter = new FixedWindowLimiter(limits.RequestsPerSessionPerWindow, limits.RequestWindow, time);
    }

    public void Map(WebApplication app)
    {
        // Registered ahead of the endpoints so that it wraps them. The exception goes to the log
        // and the client gets a general message. Once the response has started its status can no
        // longer change, so such an exception passes through, as does the cancellation of a
        // request.
        app.Use(async (ctx, next) =>
        {
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (!ctx.Response.HasStarted && e is not OperationCanceledException)
            {
                log.LogError(e, "Request {Method} {Path} failed", ctx.Request.Method, ctx.Request.Path);
                await Error(StatusCodes.Status500InternalServerError, BackendErrorCodes.InternalError, "The service failed to handle the request.")
                    .ExecuteAsync(ctx);
            }
        });

        var api = app.MapGroup(ApiRoot);
        api.MapGet("/health", () => Results.Json(new HealthResponse("ok"), BackendJson.Default.HealthResponse));
        // The Delegate cast picks the overload that executes the returned IResult. Without it the
        // method would also fit RequestDelegate, and its result would be dropped.
        api.MapPost("/login", (Delegate)Login);
        api.MapPost("/display-name", (Delegate)((HttpContext ctx) => WithSession(ctx, UpdateDisplayName)));
        api.MapGet("/title-data", (Delegate)((HttpContext ctx) => WithSession(ctx, TitleData)));
        api.MapPost("/statistics", (Delegate)((HttpContext ctx) => WithSession(ctx, UpdateStatistics)));
        api.MapGet("/leaderboard", (Delegate)((HttpContext ctx) => WithSession(ctx, Leaderboard)));
        api.MapGet("/leaderboard/around-player", (Delegate)((HttpContext ctx) => WithSession(ctx, AroundPlayer)));
        // Set on app, not on the group, so paths outside /api get the same JSON error.
        app.MapFallback(() => Error(StatusCodes.Status404NotFound, BackendErrorCodes.NotFound, "No such endpoint."));
    }

    /// <summary>
    /// Unix milliseconds in UTC, the unit that LastUsedMs is compared in.
    /// </summary>
    private long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    private async Task<IResult> Login(HttpContext ctx)
    {
        // Connections without an address share the one "unknown" allowance.
        string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "unknown";
        // Taken before the body is read, so malformed and refused logins use up the allowance too.
        if (!loginLimiter.TryAcquire(address))
            return Error(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyRequests, "Too many logins from this address; try again later.");
        var (req, bad) = await ReadBody(ctx, BackendJson.Default.LoginRequest);
        if (req is null) return bad!;
        if (!InputRules.IsValidCustomId(req.CustomId))
            return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidCustomId,
                $"The custom id must be 1 to {InputRules.MaxCustomId} characters without control characters.");

        string token = SessionTokens.NewToken();
        // The store is handed hashes of the custom id and the token; the token itself goes out
        // only in the reply. A null outcome means the id is unknown and CreateAccount was false.
        var outcome = await store.LoginAsync(SessionTokens.HashCustomId(req.CustomId), req.CreateAccount, SessionTokens.HashOf(token)!, NowMs);
        if (outcome is null)
            return Error(StatusCodes.Status404NotFound, BackendErrorCodes.AccountNotFound, "No account has this custom id, and creating one was not asked for.");
        var p = outcome.Player;
        return Results.Json(new LoginResponse(token, p.PlayerId, outcome.NewlyCreated, new PlayerProfile(p.PlayerId, p.DisplayName)),
            BackendJson.Default.LoginResponse);
    }

    /// <summary>
    /// The order matters: find the session, check its age, charge the limiter, renew the last use,
    /// then run the handler. An expired or throttled request therefore does not extend the session.
    /// </summary>
    private async Task<IResult> WithSession(HttpContext ctx, Func<HttpContext, SessionRecord, Task<IResult>> handler)
    {
        string? header = ctx.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(header) || !header.StartsWith("Bearer ", StringComparison.Ordinal))
            return Unauthorized(ctx, BackendErrorCodes.NotAuthenticated, "This request needs a session token: log in first.");
        // Null when the text cannot be a token; that gets the same answer as a token no session
        // has.
        byte[]? hash = SessionTokens.HashOf(header["Bearer ".Length..].Trim());
        // The hex form keys both the session cache and the limiter: computed once a request.
        string? key = hash is null ? null : Convert.ToHexString(hash);
        var session = hash is null ? null : store.FindSession(hash, key!);
        if (session is null)
            return Unauthorized(ctx, BackendErrorCodes.InvalidSessionToken, "The session token is not valid: log in again.");
        long now = NowMs;
        // Counts idle time, not age since login: a session idle for exactly SessionLifetime still
        // passes, and one millisecond more deletes it.
        if (now - session.LastUsedMs > (long)limits.SessionLifetime.TotalMilliseconds)
        {
            await store.DeleteSessionAsync(hash!);
            return Unauthorized(ctx, BackendErrorCodes.SessionExpired, "The session has expired: log in again.");
        }
        // Reached only with a session that was found, so made-up tokens add no keys to the
        // limiter.
        if (!sessionLimiter.TryAcquire(key!))
            return Error(StatusCodes.Status429TooManyRequests, BackendErrorCodes.TooManyRequests, "Too many requests in this session; slow down.");
        // Saves a store write on each request, at the cost of LastUsedMs lagging by up to the
        // interval. With an interval of 1 minute and a lifetime of 30, a session can end a little
        // over 29 minutes after its real last use. The interval must stay well below the lifetime,
        // or sessions in use would expire.
        if (now - session.LastUsedMs >= (long)limits.SessionTouchInterval.TotalMilliseconds)
            await store.TouchSessionAsync(hash!, now);
        return await handler(ctx, session);
    }

    private async Task<IResult> UpdateDisplayName(HttpContext ctx, SessionRecord session)
    {
        var (req, bad) = await ReadBody(ctx, BackendJson.Default.DisplayNameRequest);
        if (req is null) return bad!;
        // Returns the name to keep, or null with the reason for the refusal. That returned name,
        // not the raw input, is stored and sent back.
        string? name = InputRules.CheckDisplayName(req.DisplayName, out string reason);
        if (name is null) return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidDisplayName, reason);
        await store.SetDisplayNameAsync(session.PlayerId, name);
        return Results.Json(new DisplayNameResponse(name), BackendJson.Default.DisplayNameResponse);
    }

    private Task<IResult> TitleData(HttpContext ctx, SessionRecord session)
    {
        var all = store.ReadTitleData();
        var visible = new Dictionary<string, string>(all.Count, StringComparer.Ordinal);
        foreach (var (key, value) in all)
        {
            // A claim code goes only to the player named under the winner key of the same place.
            if (key.StartsWith(rules.ClaimCodeKeyPrefix, StringComparison.Ordinal))
            {
                // For place "1" the winner key is WinnerKeyPrefix + "1". If that entry is missing,
                // the code is hidden from everyone.
                string place = key[rules.ClaimCodeKeyPrefix.Length..];
                if (!all.TryGetValue(rules.WinnerKeyPrefix + place, out var winner) || winner != session.PlayerId) continue;
            }
            visible[key] = value;
        }
        return Task.FromResult(Results.Json(new TitleDataResponse(visible), BackendJson.Default.TitleDataResponse));
    }

    private async Task<IResult> UpdateStatistics(HttpContext ctx, SessionRecord session)
    {
        var (req, bad) = await ReadBody(ctx, BackendJson.Default.StatisticsRequest);
        if (req is null) return bad!;
        // The pattern turns away a missing list as well as an empty one. A list longer than the
        // allowance for a minute is refused here, before the store is asked.
        if (req.Statistics is not { Count: > 0 } list || list.Count > limits.ScoreChangesPerMinute)
            return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest,
                $"Send 1 to {limits.ScoreChangesPerMinute} statistic changes.");
        // The whole list is checked before the store is called, so one bad entry means that none
        // of the changes is applied.
        var changes = new List<int>(list.Count);
        foreach (var s in list)
        {
            // A JSON array may contain null, hence the check on the element itself.
            if (s is null || s.StatisticName != rules.StatisticName)
                return UnknownStatistic(s?.StatisticName);
            if (s.Value < 1 || s.Value > limits.MaxScoreChange)
                return Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidStatisticValue,
                    $"Each change of \"{rules.StatisticName}\" must be a whole number from 1 to {limits.MaxScoreChange}.");
            changes.Add(s.Value);
        }
        var outcome = await store.AddScoreAsync(session.PlayerId, changes, NowMs);
        // Anything but the three refusals counts as accepted. The cast of Total to int relies on
        // the store answering Overflow before a total leaves that range.
        return outcome.Refusal switch
        {
            ScoreRefusal.SeasonClosed => Error(StatusCodes.Status403Forbidden, BackendErrorCodes.SeasonClosed, "The season is closed: points are not accepted."),
            ScoreRefusal.RateLimited => Error(StatusCodes.Status429TooManyRequests, BackendErrorCodes.ScoreRateLimited,
                $"At most {limits.ScoreChangesPerMinute} point changes a minute are accepted."),
            ScoreRefusal.Overflow => Error(StatusCodes.Status400BadRequest, BackendErrorCodes.StatisticOverflow, "The total would pass the largest value a statistic holds."),
            _ => Results.Json(new StatisticsResponse([new StatisticValue(rules.StatisticName, (int)outcome.Total)]), BackendJson.Default.StatisticsResponse),
        };
    }

    private async Task<IResult> Leaderboard(HttpContext ctx, SessionRecord session)
    {
        var q = ctx.Request.Query;
        // A missing parameter, or one given twice, does not equal the name and is refused as well.
        if (q["statisticName"] != rules.StatisticName) return UnknownStatistic(q["statisticName"]);
        // Without parameters this asks for 10 rows from position 0, the top of the board.
        if (!TryInt(q["startPosition"], 0, out int start) || start < 0 || !TryInt(q["maxResultsCount"], 10, out int max) || max < 1 || max > limits.MaxLeaderboardResults)
            return BadRange();
        var (season, first, rows) = await store.LeaderboardAsync(start, max);
        return Board(season, first, rows);
    }

    private async Task<IResult> AroundPlayer(HttpContext ctx, SessionRecord session)
    {
        var q = ctx.Request.Query;
        if (q["statisticName"] != rules.StatisticName) return UnknownStatistic(q["statisticName"]);
        if (!TryInt(q["maxResultsCount"], 10, out int max) || max < 1 || max > limits.MaxLeaderboardResults)
            return BadRange();
        // The store chooses the window around the player and returns the position of its first
        // row, which Board needs for numbering.
        var (season, first, rows) = await store.AroundPlayerAsync(session.PlayerId, max);
        return Board(season, first, rows);
    }

    /// <summary>
    /// Rows must come in rank order, since positions are only counted up from the first: three rows
    /// from 7 become 7, 8 and 9, even when their values are equal.
    /// </summary>
    private IResult Board(long season, int firstPosition, List<RankedRow> rows)
    {
        var entries = new List<LeaderboardEntry>(rows.Count);
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            entries.Add(new LeaderboardEntry(firstPosition + i, r.DisplayName, r.PlayerId, new PlayerProfile(r.PlayerId, r.DisplayName), (int)r.Value));
        }
        return Results.Json(new LeaderboardResponse(rules.StatisticName, (int)season, entries), BackendJson.Default.LeaderboardResponse);
    }

    /// <summary>
    /// Missing or empty text succeeds with the fallback. NumberStyles.None takes digits only, so
    /// "-1", "+5", " 5" and a number too large for an int all return false.
    /// </summary>
    private static bool TryInt(string? text, int fallback, out int value)
    {
        if (string.IsNullOrEmpty(text))
        {
            value = fallback;
            return true;
        }
        return int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out value);
    }

    private IResult BadRange() => Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidLeaderboardRange,
        $"The start position must be 0 or more and the count 1 to {limits.MaxLeaderboardResults}.");

    private IResult UnknownStatistic(string? name) => Error(StatusCodes.Status400BadRequest, BackendErrorCodes.UnknownStatistic,
        $"Unknown statistic; the only statistic is \"{rules.StatisticName}\".");

    /// <summary>
    /// Exactly one half of the pair is set, which is why callers may use bad! once the body is
    /// null. A body that is the JSON word null deserializes to null without an exception, so it has
    /// its own answer. If the client goes away, the cancellation is not caught here.
    /// </summary>
    private static async Task<(T? Body, IResult? Error)> ReadBody<T>(HttpContext ctx, JsonTypeInfo<T> type) where T : class
    {
        try
        {
            var body = await JsonSerializer.DeserializeAsync(ctx.Request.Body, type, ctx.RequestAborted);
            return body is null ? (null, Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest, "The request has no body.")) : (body, null);
        }
        catch (JsonException)
        {
            return (null, Error(StatusCodes.Status400BadRequest, BackendErrorCodes.InvalidRequest, "The request body is not valid JSON of the expected shape."));
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the status the server chose, such as 413 for a body over its size limit.
            return (null, Error(e.StatusCode, BackendErrorCodes.InvalidRequest, "The request body could not be read."));
        }
    }

    /// <summary>
    /// HTTP requires a 401 to name the scheme it expects, so the header is set before the result is
    /// built.
    /// </summary>
    private static IResult Unauthorized(HttpContext ctx, string code, string message)
    {
        ctx.Response.Headers.WWWAuthenticate = "Bearer";
        return Error(StatusCodes.Status401Unauthorized, code, message);
    }

    /// <summary>
    /// The status is written into the body as well as the response line, so both come from the same
    /// argument.
    /// </summary>
    internal static IResult Error(int status, string code, string message) =>
        Results.Json(new ErrorResponse(code, message, status), BackendJson.Default.ErrorResponse, statusCode: status);
}
