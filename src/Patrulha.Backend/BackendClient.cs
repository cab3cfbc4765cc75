/*
 * Wraps an HttpClient so that callers receive a BackendResult instead of catching network, timeout
 * or JSON exceptions. Login goes straight to SendAsync without a token and stores the token it
 * gets back in sessionToken. The other requests pass through SendWithSessionAsync, which reads
 * that field, fails locally while it is null, and clears it when the service refuses the session.
 * SendAsync is the one place that uses the HttpClient; it maps exceptions to error codes and hands
 * non-success answers to ReadErrorAsync.
 */
using System.Diagnostics.CodeAnalysis;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Patrulha.Backend;

/// <summary>A refused or failed request. <see cref="HttpStatus"/> is null when no answer came back.</summary>
public sealed record BackendError(string Code, string Message, int? HttpStatus)
{
    /// <summary>
    /// A null HttpStatus is not enough to tell a network failure: cancelled requests and calls made
    /// while logged out have no status either, yet give false here.
    /// </summary>
    public bool IsNetworkFailure => Code is BackendErrorCodes.NetworkError or BackendErrorCodes.Timeout;

    /// <summary>One line for a log.</summary>
    public string ReportText => HttpStatus is int status ? $"{Code} (HTTP {status}): {Message}" : $"{Code}: {Message}";

    /// <summary>
    /// Replaces the member-by-member text a record generates, so interpolating an error, as
    /// BackendResult.ToString does, gives the log line.
    /// </summary>
    public override string ToString() => ReportText;
}

/// <summary>Either a value or an error, never both.</summary>
public sealed class BackendResult<T> where T : class
{
    /// <summary>
    /// Private, so instances come only from Ok and Fail, which each fill one side and leave the
    /// other null.
    /// </summary>
    private BackendResult(T? value, BackendError? error)
    {
        Value = value;
        Error = error;
    }

    public T? Value { get; }
    public BackendError? Error { get; }

    /// <summary>
    /// The attributes let the compiler treat Value as non-null after true and Error as non-null
    /// after false, which is why callers can use either without a null check once they have tested
    /// this.
    /// </summary>
    [MemberNotNullWhen(true, nameof(Value))]
    [MemberNotNullWhen(false, nameof(Error))]
    public bool IsSuccess => Error is null;

    public static BackendResult<T> Ok(T value) => new(value, null);
    public static BackendResult<T> Fail(BackendError error) => new(null, error);

    public override string ToString() => IsSuccess ? $"Ok({Value})" : $"Fail({Error})";
}

/// <summary>The login answer without the session token, which stays inside the client.</summary>
public sealed record LoginResult(string BackendId, bool NewlyCreated, PlayerProfile Profile);

/// <summary>
/// Client of the backend service. Holds the session token of the last login; methods never throw
/// for service, network or cancellation failures, they return the error. Safe to call from any thread.
/// </summary>
public sealed class BackendClient : IDisposable
{
    private readonly HttpClient http;
    /// <summary>
    /// Decides whether Dispose also disposes the HttpClient. With the default of false, a client
    /// passed in stays usable by its other users.
    /// </summary>
    private readonly bool ownsHttp;
    /// <summary>
    /// Null means logged out. Requests on several threads share this field, so it is read and
    /// written through Volatile and Interlocked.
    /// </summary>
    private string? sessionToken;

    /// <summary>
    /// Without a timeout argument a request gets 10 seconds, after which SendAsync returns the
    /// Timeout error.
    /// </summary>
    public BackendClient(Uri baseAddress, TimeSpan? timeout = null)
        : this(new HttpClient { BaseAddress = baseAddress, Timeout = timeout ?? TimeSpan.FromSeconds(10) }, ownsHttpClient: true)
    {
    }

    /// <param name="http">Needs its BaseAddress set to the service's root.</param>
    public BackendClient(HttpClient http, bool ownsHttpClient = false)
    {
        // Request paths such as "api/login" are relative and cannot be sent without a base
        // address, so a missing one is rejected here rather than at the first request.
        ArgumentNullException.ThrowIfNull(http.BaseAddress, nameof(http) + "." + nameof(HttpClient.BaseAddress));
        this.http = http;
        ownsHttp = ownsHttpClient;
    }

    /// <summary>True from a successful login until the service refuses the session.</summary>
    public bool IsLoggedIn => Volatile.Read(ref sessionToken) is not null;

    /// <summary>
    /// Only forgets the token locally; nothing is sent to the service, and a request that has
    /// already read the token still goes out with it.
    /// </summary>
    public void Logout() => Volatile.Write(ref sessionToken, null);

    /// <summary>
    /// Passes a null token, so no Authorization header is sent even if an earlier session is held.
    /// A failed login leaves that earlier session in place.
    /// </summary>
    public async Task<BackendResult<LoginResult>> LoginWithCustomIdAsync(string customId, bool createAccount, CancellationToken cancellationToken = default)
    {
        var body = Json(new LoginRequest(customId, createAccount), BackendJson.Default.LoginRequest);
        var result = await SendAsync(HttpMethod.Post, "api/login", body, BackendJson.Default.LoginResponse, null, cancellationToken).ConfigureAwait(false);
        if (!result.IsSuccess) return BackendResult<LoginResult>.Fail(result.Error);
        var answer = result.Value;
        // Checked before the token is stored, so an incomplete answer cannot replace a working
        // session.
        if (SessionTokens.HashOf(answer.SessionToken) is null || string.IsNullOrEmpty(answer.BackendId) || answer.Profile is null)
            return BackendResult<LoginResult>.Fail(new BackendError(BackendErrorCodes.InvalidResponse, "The login answer is incomplete.", 200));
        Volatile.Write(ref sessionToken, answer.SessionToken);
        return BackendResult<LoginResult>.Ok(new LoginResult(answer.BackendId, answer.NewlyCreated, answer.Profile));
    }

    public Task<BackendResult<DisplayNameResponse>> UpdateDisplayNameAsync(string displayName, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(HttpMethod.Post, "api/display-name",
            () => Json(new DisplayNameRequest(displayName), BackendJson.Default.DisplayNameRequest),
            BackendJson.Default.DisplayNameResponse, cancellationToken);

    /// <summary>All title-data keys this player may see.</summary>
    public Task<BackendResult<TitleDataResponse>> GetTitleDataAsync(CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(HttpMethod.Get, "api/title-data", null, BackendJson.Default.TitleDataResponse, cancellationToken);

    /// <summary>Each value is added to the player's statistic; the answer holds the new totals.</summary>
    public Task<BackendResult<StatisticsResponse>> UpdateStatisticsAsync(IReadOnlyList<StatisticUpdate> statistics, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(HttpMethod.Post, "api/statistics",
            () => Json(new StatisticsRequest([.. statistics]), BackendJson.Default.StatisticsRequest),
            BackendJson.Default.StatisticsResponse, cancellationToken);

    /// <summary>
    /// The name is escaped so that it stays a single query value: "a&amp;b" is sent as "a%26b"
    /// instead of starting a second parameter.
    /// </summary>
    public Task<BackendResult<LeaderboardResponse>> GetLeaderboardAsync(string statisticName, int startPosition, int maxResultsCount, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(HttpMethod.Get,
            $"api/leaderboard?statisticName={Uri.EscapeDataString(statisticName)}&startPosition={startPosition}&maxResultsCount={maxResultsCount}",
            null, BackendJson.Default.LeaderboardResponse, cancellationToken);

    public Task<BackendResult<LeaderboardResponse>> GetLeaderboardAroundPlayerAsync(string statisticName, int maxResultsCount, CancellationToken cancellationToken = default) =>
        SendWithSessionAsync(HttpMethod.Get,
            $"api/leaderboard/around-player?statisticName={Uri.EscapeDataString(statisticName)}&maxResultsCount={maxResultsCount}",
            null, BackendJson.Default.LeaderboardResponse, cancellationToken);

    /// <summary>
    /// The body comes as a factory, so nothing is serialised when the call is refused for want of a
    /// session. GET requests pass null.
    /// </summary>
    private async Task<BackendResult<T>> SendWithSessionAsync<T>(HttpMethod method, string path, Func<HttpContent>? body, JsonTypeInfo<T> type, CancellationToken ct)
        where T : class
    {
        // One read serves both the header and the compare-exchange below. If another thread logs
        // in while this request is under way, the field no longer holds this token, and a refusal
        // of the old session leaves the new one alone.
        string? token = Volatile.Read(ref sessionToken);
        if (token is null)
            return BackendResult<T>.Fail(new BackendError(BackendErrorCodes.NotLoggedIn, "Not logged in to the backend.", null));
        var result = await SendAsync(method, path, body?.Invoke(), type, token, ct).ConfigureAwait(false);
        // A session the service no longer knows is gone for good: drop it so the caller logs in again.
        if (result.Error?.Code is BackendErrorCodes.InvalidSessionToken or BackendErrorCodes.SessionExpired)
            Interlocked.CompareExchange(ref sessionToken, null, token);
        return result;
    }

    private async Task<BackendResult<T>> SendAsync<T>(HttpMethod method, string path, HttpContent? body, JsonTypeInfo<T> type, string? token, CancellationToken ct)
        where T : class
    {
        // Disposing the request also disposes its content, so callers of this method need not
        // dispose the body.
        using var request = new HttpRequestMessage(method, path) { Content = body };
        // Unvalidated adds: the values are ours and parsing them again costs more than the request's JSON.
        if (token is not null) request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + token);
        // HttpClient signals its own timeout with an OperationCanceledException as well. The catch
        // filtered on ct must therefore come first: a cancelled ct gives Cancelled, anything else
        // of that type gives Timeout.
        try
        {
            // The whole body is buffered before this await completes, so the client's timeout
            // covers the download too, not just the headers.
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseContentRead, ct).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (!response.IsSuccessStatusCode)
                return BackendResult<T>.Fail(await ReadErrorAsync(response, status, ct).ConfigureAwait(false));
            try
            {
                var value = await response.Content.ReadFromJsonAsync(type, ct).ConfigureAwait(false);
                // A body holding the JSON literal null deserialises to null without an exception.
                // A body with no bytes at all throws JsonException and ends in the catch below.
                return value is null
                    ? BackendResult<T>.Fail(new BackendError(BackendErrorCodes.InvalidResponse, "The answer is empty.", status))
                    : BackendResult<T>.Ok(value);
            }
            catch (JsonException)
            {
                return BackendResult<T>.Fail(new BackendError(BackendErrorCodes.InvalidResponse, "The answer is not the expected JSON.", status));
            }
        }
        catch (OperationCanceledException) when (ct.IsCancellationRequested)
        {
            return BackendResult<T>.Fail(new BackendError(BackendErrorCodes.Cancelled, "The request was cancelled.", null));
        }
        catch (OperationCanceledException)
        {
            return BackendResult<T>.Fail(new BackendError(BackendErrorCodes.Timeout, "The backend did not answer in time.", null));
        }
        catch (HttpRequestException e)
        {
            return BackendResult<T>.Fail(new BackendError(BackendErrorCodes.NetworkError, "Could not reach the backend: " + e.Message, null));
        }
        catch (ObjectDisposedException)
        {
            // Reached when the HttpClient has been disposed. It is reported as Cancelled, so
            // IsNetworkFailure stays false.
            return BackendResult<T>.Fail(new BackendError(BackendErrorCodes.Cancelled, "The backend client was closed.", null));
        }
    }

    // Serialised up front so the request carries a length rather than a chunked body.
    private static ByteArrayContent Json<T>(T value, JsonTypeInfo<T> type)
    {
        var content = new ByteArrayContent(JsonSerializer.SerializeToUtf8Bytes(value, type));
        // ByteArrayContent sets no content type of its own, so the JSON type has to be added here.
        content.Headers.TryAddWithoutValidation("Content-Type", "application/json; charset=utf-8");
        return content;
    }

    /// <summary>
    /// Keeps the service's own error code when the body has one; SendWithSessionAsync depends on
    /// that to recognise a refused session. Cancellation is not caught here and reaches the
    /// handlers in SendAsync.
    /// </summary>
    private static async Task<BackendError> ReadErrorAsync(HttpResponseMessage response, int status, CancellationToken ct)
    {
        try
        {
            var error = await response.Content.ReadFromJsonAsync(BackendJson.Default.ErrorResponse, ct).ConfigureAwait(false);
            if (error is { Code.Length: > 0 }) return new BackendError(error.Code, error.Message ?? "", status);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or HttpRequestException)
        {
            // Not one of our error bodies (a proxy page, say): fall through to the status line.
        }
        // Also used when the JSON parsed but had no code. A 502 with an HTML page gives "HTTP 502
        // Bad Gateway" under InvalidResponse.
        return new BackendError(BackendErrorCodes.InvalidResponse, $"HTTP {status} {response.ReasonPhrase}", status);
    }

    public void Dispose()
    {
        if (ownsHttp) http.Dispose();
    }
}
