/*
 * Follows the client's login through an absent, a lost and a returning backend, using simulated
 * time to meet the five-second repetition exactly. Each test picks a free port first and puts it
 * in the settings, so that a server can appear, or reappear, at the address the client keeps
 * trying. The outcome of each attempt is read from the counts of the two log messages and from the
 * noInternetMSG notice.
 */
using Patrulha.Backend;

namespace Patrulha.Game.Tests.Backend;

[Collection(nameof(Backend))]
public class LoginTests
{
    const string Failed = "Erro ao efetuar Login / Criar conta";
    const string Succeeded = "Login Efetuado com Sucesso - Patrulha Backend";

    [Fact]
    public async Task A_first_start_without_the_backend_shows_the_notice_and_tries_every_five_seconds_until_a_login_names_the_new_account()
    {
        // Nothing listens on this port yet, so the first attempt fails; the server started later
        // takes the same port.
        int port = TestServer.FreePort();
        using var rig = new BackendRig(null, settingsJson: $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}");
        var notice = rig.M.noInternetMSG!;
        Assert.False(notice.activeSelf);

        rig.Frame();
        Assert.Equal(1, rig.Count(Failed));
        Assert.True(notice.activeSelf);
        Assert.False(rig.LoggedIn);

        // The first attempt was made on the first frame. At 4.9 s no second one may have happened,
        // and at 5.1 s exactly one must have.
        rig.Seconds(4.9f);
        Assert.Equal(1, rig.Count(Failed));
        rig.Seconds(0.2f);
        Assert.Equal(2, rig.Count(Failed));
        Assert.True(notice.activeSelf);

        await using var server = await TestServer.StartAsync(port);
        // This reaches about 10.1 s, just past the third attempt, which is the first to find a
        // server.
        rig.Seconds(5f);
        Assert.Equal(2, rig.Count(Failed));
        Assert.Equal(1, rig.Count(Succeeded));
        Assert.False(notice.activeSelf);
        Assert.True(rig.LoggedIn);
        // A new account has no display name and the player no nickname yet.
        Assert.Equal(1, rig.Count("Name Incompativel"));
        Assert.Equal(1, rig.Count("DisplayName atualizado"));
        using var same = new BackendClient(server.Address);
        // With createAccount false the login succeeds only if the client's own login has already
        // created the account for this device id. The profile it returns therefore shows what the
        // backend stored, not what the client believes.
        var again = await same.LoginWithCustomIdAsync(rig.DeviceId, createAccount: false);
        Assert.True(again.IsSuccess);
        Assert.Equal("Player" + again.Value!.BackendId, again.Value.Profile.DisplayName);
        Assert.Equal(again.Value.BackendId, rig.M.LoggedInfo!.BackendId);

        // Logged in with the internet reachable: the repetition notes it once, in words.
        rig.Seconds(10f);
        Assert.Equal(1, rig.Count(Succeeded));
        Assert.Equal(0, rig.Count("True"));
        Assert.Single(rig.Log, l => l.StartsWith("Backend: sessão válida", StringComparison.Ordinal));

        Assert.DoesNotContain(rig.EveryLine, l => l.Contains(rig.DeviceId, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task A_lost_connection_shows_the_notice_at_each_attempt_and_the_first_login_after_it_returns_hides_it()
    {
        int port = TestServer.FreePort();
        var server = await TestServer.StartAsync(port);
        // The nickname is set before the start, so the first login can name the new account by
        // itself.
        using var rig = new BackendRig(null, nick: "Ana", settingsJson: $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}");
        var notice = rig.M.noInternetMSG!;
        rig.Frame();
        Assert.Equal(1, rig.Count(Succeeded));
        // The profile had no name: the nickname went up at once.
        Assert.Equal(1, rig.Count("DisplayName atualizado"));

        await server.StopAsync();
        // The client's view of the network is switched separately from the server, so both have to
        // change for the connection to count as lost, and both again for it to return.
        rig.Reachable = false;
        rig.Seconds(5f);
        Assert.Equal(1, rig.Count(Failed));
        Assert.True(notice.activeSelf);
        rig.Seconds(5f);
        Assert.Equal(2, rig.Count(Failed));

        await using var back = await TestServer.StartAsync(port);
        rig.Reachable = true;
        // One more interval is enough: the third check after the loss logs in again, which makes
        // two successes while the failures stay at two.
        rig.Seconds(5f);
        Assert.Equal(2, rig.Count(Succeeded));
        Assert.False(notice.activeSelf);
        await server.DisposeAsync();
    }
}
