/*
 * Tests accounts, session tokens, request limits and error answers against a real backend started
 * for each test. Most go through BackendClient, which keeps the session after a login; those that
 * need a chosen token, a source address or the bare response use plain HTTP. Time moves only when
 * a test advances the backend's clock, so expiry and rate windows need no waiting. Ok and Refused
 * unwrap a client result, and ErrorBody checks a raw response. A null status in Refused means that
 * no HTTP answer was received.
 */
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Data.Sqlite;
using static Patrulha.Backend.Tests.TestBackend;

namespace Patrulha.Backend.Tests;

public sealed class LoginAndSessionTests
{
    [Fact]
    public async Task Login_creates_the_account_once_and_finds_it_afterwards()
    {
        await using var backend = await StartAsync();
        var client = backend.NewClient();

        // A first login both creates the account and opens the session.
        var first = Ok(await client.LoginWithCustomIdAsync("device-A", createAccount: true));
        Assert.True(first.NewlyCreated);
        Assert.True(client.IsLoggedIn);
        Assert.Equal(first.BackendId, first.Profile.PlayerId);
        Assert.Null(first.Profile.DisplayName);
        // "Player" + id must still be a valid display name.
        Assert.InRange(("Player" + first.BackendId).Length, 7, 25);

        Ok(await client.UpdateDisplayNameAsync("Rafa"));
        // A new client holds no session, so the custom id alone has to lead back to the account.
        // With creation off, success proves the account was stored.
        var again = Ok(await backend.NewClient().LoginWithCustomIdAsync("device-A", createAccount: false));
        Assert.False(again.NewlyCreated);
        Assert.Equal(first.BackendId, again.BackendId);
        Assert.Equal("Rafa", again.Profile.DisplayName);

        // A different id must not land on the same account.
        var other = Ok(await backend.NewClient().LoginWithCustomIdAsync("device-B", createAccount: true));
        Assert.NotEqual(first.BackendId, other.BackendId);
    }

    [Fact]
    public async Task Login_without_account_creation_fails_for_an_unknown_id()
    {
        await using var backend = await StartAsync();
        var client = backend.NewClient();

        Refused(await client.LoginWithCustomIdAsync("never-seen", createAccount: false), BackendErrorCodes.AccountNotFound, 404);
        // A refused login leaves the client without a session.
        Assert.False(client.IsLoggedIn);
        // Nor did the refusal create it.
        Refused(await client.LoginWithCustomIdAsync("never-seen", createAccount: false), BackendErrorCodes.AccountNotFound, 404);
    }

    /// <summary>
    /// "x101" is a marker, not the id sent: attribute arguments must be constants, so the long
    /// string is built in the test.
    /// </summary>
    [Theory]
    [InlineData("empty", "")]
    [InlineData("blank", "   ")]
    [InlineData("control character", "dev\nice")]
    [InlineData("too long", "x101")]
    public async Task Login_refuses_a_malformed_custom_id(string why, string customId)
    {
        await using var backend = await StartAsync();
        // Replaces the marker with 101 characters, a length the backend must refuse.
        if (customId == "x101") customId = new string('x', 101);
        Refused(await backend.NewClient().LoginWithCustomIdAsync(customId, true), BackendErrorCodes.InvalidCustomId, 400);
    }

    [Fact]
    public async Task Requests_without_a_valid_session_are_refused()
    {
        await using var backend = await StartAsync();

        // The client does not even send them before a login.
        var notLogged = backend.NewClient();
        // The client answers by itself, so there is no status code to compare.
        Refused(await notLogged.GetTitleDataAsync(), BackendErrorCodes.NotLoggedIn, null);
        Refused(await notLogged.UpdateStatisticsAsync([new(SeasonKeys.Lideres, 10)]), BackendErrorCodes.NotLoggedIn, null);

        // Sending no token has an error code of its own, apart from sending a wrong one.
        await ErrorBody(await backend.RawHttp().GetAsync("api/title-data"), 401, BackendErrorCodes.NotAuthenticated);
        // 32 random bytes in unpadded URL-safe Base64, 43 characters, have the same form as a real
        // token. The refusal must then come from the token being unknown, not from its shape;
        // "not-a-token" covers a bad shape.
        string forged = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        await ErrorBody(await backend.RawHttp(forged).GetAsync("api/title-data"), 401, BackendErrorCodes.InvalidSessionToken);
        await ErrorBody(await backend.RawHttp("not-a-token").GetAsync("api/title-data"), 401, BackendErrorCodes.InvalidSessionToken);
        // A write must be refused in the same way as the reads above.
        await ErrorBody(await backend.RawHttp(forged).PostAsJsonAsync("api/statistics",
            new StatisticsRequest([new(SeasonKeys.Lideres, 10)])), 401, BackendErrorCodes.InvalidSessionToken);
    }

    [Fact]
    public async Task A_session_expires_after_30_days_unused_and_each_use_extends_it()
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");

        // Two steps of 29 days make 58 since the login. The second request can succeed only if the
        // first one moved the expiry forward.
        backend.Clock.Advance(TimeSpan.FromDays(29));
        Ok(await p.Client.GetTitleDataAsync());
        backend.Clock.Advance(TimeSpan.FromDays(29));
        Ok(await p.Client.GetTitleDataAsync());

        // One minute beyond the 30 days, counted from the last successful request.
        backend.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromMinutes(1));
        Refused(await p.Client.GetTitleDataAsync(), BackendErrorCodes.SessionExpired, 401);
        // The client drops its session when told that it expired, so the caller can see that a
        // login is needed.
        Assert.False(p.Client.IsLoggedIn);

        // A fresh login reaches the same account.
        var again = Ok(await p.Client.LoginWithCustomIdAsync("device-A", true));
        Assert.Equal(p.Id, again.BackendId);
        Ok(await p.Client.GetTitleDataAsync());
    }

    [Fact]
    public async Task Tokens_and_custom_ids_are_stored_only_as_hashes()
    {
        await using var backend = await StartAsync();
        // Plain HTTP gives the test the token itself, which it needs for the searches below.
        var http = backend.RawHttp();
        var response = await http.PostAsJsonAsync("api/login", new LoginRequest("secret-device-id", true));
        var login = await response.Content.ReadFromJsonAsync<LoginResponse>();
        Assert.NotNull(login);
        // The token is unpadded URL-safe Base64, so its two special characters and the padding are
        // restored before decoding. It must carry 32 bytes.
        Assert.Equal(32, Convert.FromBase64String(Pad(login.SessionToken.Replace('-', '+').Replace('_', '/'))).Length);

        // The server is stopped before its database file is read, so the bytes are not changing
        // under the search.
        await backend.Server.StopAsync();
        byte[] file = await File.ReadAllBytesAsync(backend.DatabasePath);
        // Looks for the token as text, then the custom id, then the token's decoded bytes. The
        // last search matters because a token stored as a blob would not match its text form.
        Assert.Equal(-1, IndexOf(file, Encoding.UTF8.GetBytes(login.SessionToken)));
        Assert.Equal(-1, IndexOf(file, Encoding.UTF8.GetBytes("secret-device-id")));
        Assert.Equal(-1, IndexOf(file, Convert.FromBase64String(Pad(login.SessionToken.Replace('-', '+').Replace('_', '/')))));

        // Without pooling, disposing the connection closes the file instead of keeping it open in
        // a pool. Locals are disposed in reverse order, so this happens before the backend is
        // disposed.
        using var c = new SqliteConnection($"Data Source={backend.DatabasePath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT token_hash FROM sessions";
        // The hash is taken over the 32 decoded bytes, not over the token's text. This test logged
        // in once, so the first row is that session.
        Assert.Equal(SHA256.HashData(Convert.FromBase64String(Pad(login.SessionToken.Replace('-', '+').Replace('_', '/')))), (byte[])cmd.ExecuteScalar()!);
        await backend.RestartAsync();

        // Restores Base64 padding to a multiple of four: 43 characters have a remainder of 3 and
        // get one "=". The outer remainder turns 4 into 0 when the length already fits.
        static string Pad(string s) => s + new string('=', (4 - s.Length % 4) % 4);
        static int IndexOf(byte[] hay, byte[] needle)
        {
            // The bound includes a match that ends on the last byte. A needle longer than the file
            // never enters the loop and gives -1.
            for (int i = 0; i + needle.Length <= hay.Length; i++)
                if (hay.AsSpan(i, needle.Length).SequenceEqual(needle)) return i;
            return -1;
        }
    }

    [Fact]
    public async Task A_restart_on_the_same_file_keeps_sessions_scores_and_names()
    {
        await using var backend = await StartAsync();
        var a = await backend.PlayerAsync("device-A", "Ana");
        await a.AddAsync(10);
        await a.AddAsync(7);

        await backend.RestartAsync();

        // The same client is used without a new login, so its old token must still be accepted
        // after the restart.
        var entries = await a.TopAsync(0, 11);
        var row = Assert.Single(entries);
        Assert.Equal((a.Id, "Ana", 17), (row.BackendId, row.DisplayName, row.StatValue));
        // AddAsync returns the new total: the stored 10 + 7 = 17, plus 10. A backend that lost the
        // score would return 10.
        Assert.Equal(27, await a.AddAsync(10));
    }

    [Fact]
    public async Task Logins_are_limited_per_address()
    {
        await using var backend = await StartAsync(new BackendLimits { LoginsPerAddressPerWindow = 3 });
        var client = backend.NewClient();
        // Each login uses another custom id, so only a count kept by address can reach the limit
        // of three.
        for (int i = 0; i < 3; i++) Ok(await client.LoginWithCustomIdAsync("device-" + i, true));

        Refused(await client.LoginWithCustomIdAsync("device-x", true), BackendErrorCodes.TooManyRequests, 429);

        // A whole minute always crosses into the next window, wherever in the minute the clock
        // stood.
        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        Ok(await client.LoginWithCustomIdAsync("device-x", true));
    }

    [Fact]
    public async Task Requests_are_limited_per_session_and_not_across_sessions()
    {
        await using var backend = await StartAsync(new BackendLimits { RequestsPerSessionPerWindow = 5 });
        var a = await backend.PlayerAsync("device-A");
        var b = await backend.PlayerAsync("device-B");
        // All five succeed, so the login that opened the session did not use up any of its
        // allowance.
        for (int i = 0; i < 5; i++) Ok(await a.Client.GetTitleDataAsync());

        Refused(await a.Client.GetTitleDataAsync(), BackendErrorCodes.TooManyRequests, 429);
        // The second session still has its full allowance while the first is blocked.
        Ok(await b.Client.GetTitleDataAsync());

        backend.Clock.Advance(TimeSpan.FromMinutes(1));
        Ok(await a.Client.GetTitleDataAsync());
    }

    // Windows are fixed to the clock's minutes: a clock that starts mid-minute finds the boundary at the next :00.
    [Theory]
    [InlineData("logins, later in the same minute", "login", 0, 30, false)]
    [InlineData("logins, mid-minute start, still before :00", "login", 30, 20, false)]
    [InlineData("logins, mid-minute start, just past :00", "login", 30, 31, true)]
    [InlineData("logins, a whole minute later", "login", 0, 60, true)]
    [InlineData("session requests, later in the same minute", "session", 10, 45, false)]
    [InlineData("session requests, mid-minute start, just past :00", "session", 45, 16, true)]
    public async Task Limits_count_in_fixed_windows_of_a_moving_clock(string why, string limit, int startSecond, int advanceSeconds, bool allowedAfter)
    {
        // Both limits are 3, and the clock starts at the given second of its minute. Starting at
        // 30 and moving 31 reaches second 61, a new window, so the request passes although only 31
        // seconds went by. Moving 20 reaches second 50, still in the old window, and is refused.
        await using var backend = await StartAsync(
            new BackendLimits { LoginsPerAddressPerWindow = 3, RequestsPerSessionPerWindow = 3 },
            clock: new ManualClock(TimeSpan.FromSeconds(startSecond)));
        var client = backend.NewClient();
        if (limit == "login")
        {
            for (int i = 0; i < 3; i++) Ok(await client.LoginWithCustomIdAsync("device-" + i, true));
            backend.Clock.Advance(TimeSpan.FromSeconds(advanceSeconds));
            var result = await client.LoginWithCustomIdAsync("device-x", true);
            if (allowedAfter) Ok(result);
            else Refused(result, BackendErrorCodes.TooManyRequests, 429);
        }
        else
        {
            // This one login stays under the login limit, so only the session limit is at work in
            // this branch.
            Ok(await client.LoginWithCustomIdAsync("device-A", true));
            for (int i = 0; i < 3; i++) Ok(await client.GetTitleDataAsync());
            backend.Clock.Advance(TimeSpan.FromSeconds(advanceSeconds));
            var result = await client.GetTitleDataAsync();
            if (allowedAfter) Ok(result);
            else Refused(result, BackendErrorCodes.TooManyRequests, 429);
        }
    }

    [Fact]
    public async Task One_address_at_its_login_limit_does_not_lock_out_another()
    {
        // Both clients run on this machine but connect from different loopback addresses, which
        // the backend must count apart.
        await using var backend = await StartAsync(new BackendLimits { LoginsPerAddressPerWindow = 2 });
        var first = backend.RawHttp(from: IPAddress.Parse("127.0.0.1"));
        var second = backend.RawHttp(from: IPAddress.Parse("127.0.0.2"));
        for (int i = 0; i < 2; i++)
            Assert.Equal(200, (int)(await first.PostAsJsonAsync("api/login", new LoginRequest("device-" + i, true))).StatusCode);

        await ErrorBody(await first.PostAsJsonAsync("api/login", new LoginRequest("device-x", true)), 429, BackendErrorCodes.TooManyRequests);
        Assert.Equal(200, (int)(await second.PostAsJsonAsync("api/login", new LoginRequest("device-y", true))).StatusCode);
        // The other address's success must not reset or raise the first one's count.
        await ErrorBody(await first.PostAsJsonAsync("api/login", new LoginRequest("device-z", true)), 429, BackendErrorCodes.TooManyRequests);
    }

    [Fact]
    public async Task A_session_used_on_day_20_is_still_valid_on_day_40_after_a_restart()
    {
        await using var backend = await StartAsync();
        var p = await backend.PlayerAsync("device-A");

        // Day 40 is past 30 days from the login but only 20 from this request. The session
        // survives only if this use was written to the database before the restart.
        backend.Clock.Advance(TimeSpan.FromDays(20));
        Ok(await p.Client.GetTitleDataAsync());
        // A restart forgets the sessions held in memory: only the stored last use counts now.
        await backend.RestartAsync();
        backend.Clock.Advance(TimeSpan.FromDays(20));

        Ok(await p.Client.GetTitleDataAsync());
        // The request on day 40 extended the session again, so it takes more than 30 further days
        // to expire.
        backend.Clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromMinutes(1));
        Refused(await p.Client.GetTitleDataAsync(), BackendErrorCodes.SessionExpired, 401);
    }

    [Fact]
    public async Task Errors_come_as_a_json_body_with_a_proper_status()
    {
        await using var backend = await StartAsync();
        var http = backend.RawHttp();
        // The first body is not JSON at all; the second is valid JSON of the wrong shape, an array
        // instead of an object. Both must give the same error code.
        await ErrorBody(await http.PostAsync("api/login", new StringContent("{not json", Encoding.UTF8, "application/json")), 400, BackendErrorCodes.InvalidRequest);
        await ErrorBody(await http.PostAsync("api/login", new StringContent("[1,2]", Encoding.UTF8, "application/json")), 400, BackendErrorCodes.InvalidRequest);
        // An unknown path must also answer with the JSON error body.
        await ErrorBody(await http.GetAsync("api/nothing-here"), 404, BackendErrorCodes.NotFound);
    }

    [Fact]
    public async Task An_unreachable_service_is_a_network_failure_not_an_exception()
    {
        int port;
        // Starts a backend only to learn a port, then disposes it, so that nothing of this test's
        // listens there any more.
        await using (var backend = await StartAsync()) port = backend.Server.Port;
        using var client = new BackendClient(new Uri($"http://127.0.0.1:{port}/"), TimeSpan.FromSeconds(5));
        // The failure comes back as a result with no status, since no server answered; an
        // exception thrown here would fail the test.
        var error = Refused(await client.LoginWithCustomIdAsync("device-A", true), BackendErrorCodes.NetworkError, null);
        Assert.True(error.IsNetworkFailure);
        // The report text must not reveal the custom id, which is enough to log in to the account.
        Assert.DoesNotContain("device-A", error.ReportText);
    }
}
