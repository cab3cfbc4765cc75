/*
 * Defines the JSON bodies exchanged by service and client, and the error codes they carry.
 * BackendJson holds the generated serialisation code for the listed types, so a new body type
 * needs its own JsonSerializable line there. Its web defaults write camelCase names and match
 * names without regard to case when reading. Members that a sender may leave out are nullable in
 * the requests and have to be checked after reading.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Patrulha.Backend;

// Wire shapes shared by the service and the client. Both sides serialise through BackendJson.

public sealed record LoginRequest(string CustomId, bool CreateAccount)
{
    // The custom id works as the device's credential: keep it out of any accidental log line.
    public override string ToString() => $"LoginRequest {{ CreateAccount = {CreateAccount} }}";
}

/// <summary>
/// DisplayName is null for a player who has not chosen a name.
/// </summary>
public sealed record PlayerProfile(string PlayerId, string? DisplayName);

public sealed record LoginResponse(string SessionToken, string BackendId, bool NewlyCreated, PlayerProfile Profile)
{
    /// <summary>
    /// The generated ToString of a record would print SessionToken, so this one names only harmless
    /// members.
    /// </summary>
    public override string ToString() => $"LoginResponse {{ BackendId = {BackendId}, NewlyCreated = {NewlyCreated} }}";
}

/// <summary>
/// Null when the body omits the name; InputRules.CheckDisplayName treats that like an empty one.
/// </summary>
public sealed record DisplayNameRequest(string? DisplayName);

public sealed record DisplayNameResponse(string DisplayName);

public sealed record TitleDataResponse(Dictionary<string, string> Data);

public sealed record StatisticUpdate(string StatisticName, int Value);

/// <summary>
/// The list is null when the body omits it, which differs from an empty list.
/// </summary>
public sealed record StatisticsRequest(List<StatisticUpdate>? Statistics);

public sealed record StatisticValue(string StatisticName, int Value);

public sealed record StatisticsResponse(List<StatisticValue> Statistics);

/// <summary>
/// An int is wide enough for StatValue because the store refuses totals above int.MaxValue.
/// </summary>
public sealed record LeaderboardEntry(int Position, string? DisplayName, string BackendId, PlayerProfile Profile, int StatValue);

public sealed record LeaderboardResponse(string StatisticName, int Season, List<LeaderboardEntry> Entries);

/// <summary>
/// Callers decide by Code; Message is text for people and may be reworded.
/// </summary>
public sealed record ErrorResponse(string Code, string Message, int Status);

public sealed record HealthResponse(string Status);

[JsonSourceGenerationOptions(JsonSerializerDefaults.Web)]
[JsonSerializable(typeof(LoginRequest))]
[JsonSerializable(typeof(LoginResponse))]
[JsonSerializable(typeof(DisplayNameRequest))]
[JsonSerializable(typeof(DisplayNameResponse))]
[JsonSerializable(typeof(TitleDataResponse))]
[JsonSerializable(typeof(StatisticsRequest))]
[JsonSerializable(typeof(StatisticsResponse))]
[JsonSerializable(typeof(LeaderboardResponse))]
[JsonSerializable(typeof(ErrorResponse))]
[JsonSerializable(typeof(HealthResponse))]
[JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class BackendJson : JsonSerializerContext;

/// <summary>Error codes of the service and the client. Stable strings: callers switch on them.</summary>
public static class BackendErrorCodes
{
    /// <summary>
    /// Constants are compiled into the assemblies that use them, so a changed value reaches a
    /// caller only when it is rebuilt.
    /// </summary>
    public const string InvalidRequest = "InvalidRequest";
    public const string InvalidCustomId = "InvalidCustomId";
    public const string AccountNotFound = "AccountNotFound";
    public const string NotAuthenticated = "NotAuthenticated";
    public const string InvalidSessionToken = "InvalidSessionToken";
    public const string SessionExpired = "SessionExpired";
    public const string InvalidDisplayName = "InvalidDisplayName";
    public const string UnknownStatistic = "UnknownStatistic";
    public const string InvalidStatisticValue = "InvalidStatisticValue";
    public const string StatisticOverflow = "StatisticOverflow";
    public const string SeasonClosed = "SeasonClosed";
    public const string ScoreRateLimited = "ScoreRateLimited";
    public const string TooManyRequests = "TooManyRequests";
    public const string InvalidLeaderboardRange = "InvalidLeaderboardRange";
    public const string NotFound = "NotFound";
    public const string InternalError = "InternalError";

    // Raised by the client itself, never by the service.
    public const string NotLoggedIn = "NotLoggedIn";
    public const string NetworkError = "NetworkError";
    public const string Timeout = "Timeout";
    public const string Cancelled = "Cancelled";
    public const string InvalidResponse = "InvalidResponse";
}
