/*
 * Runs the static GameBackend calls against a real BackendSystem, with no mocked transport. Each
 * test builds a Client, which owns a World, a temporary data directory and a captured log, and
 * makes its requests with that world entered. A request returns at once, true when it was taken
 * and false when refused, and its callback runs later while Settle steps the world. The tests
 * therefore assert on results only after Settle. Which backend answers depends on the settings
 * JSON and the season rules handed to the Client.
 */
using System.Net;
using System.Net.Sockets;
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Platform.Backend;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Patrulha.Platform.Tests.Backend;

[Collection(nameof(Backend))]
public class BackendFacadeTests
{
    // The kit's own names: the game gives the backend its real ones.
    static readonly SeasonRules Rules = new()
    {
        StatisticName = "Pontos",
        OpenFlagKey = "ABERTA",
        WinnerKeyPrefix = "VENCEDOR_",
        ClaimCodeKeyPrefix = "CODIGO_",
        WinnerPlaces = 3,
    };

    /// <summary>
    /// Stands in for one running game. The settings file is written in the constructor, so it is on
    /// disk before a test makes its first request; null for the JSON leaves the directory without
    /// one.
    /// </summary>
    sealed class Client : IDisposable
    {
        public readonly World World;
        readonly TempFolder folder = new("facade");
        public string Dir => folder.Path;
        public readonly List<string> Lines = [];
        readonly IDisposable sink;

        public Client(string? settingsJson = null, SeasonRules? rules = null)
        {
            Debug.WriteToConsole = false;
            // The sink may be called from threads other than the test's, so each access to Lines
            // takes the same lock.
            sink = Debug.AddSink((_, text) => { lock (Lines) Lines.Add(text); });
            World = new World { DataDirectory = Dir };
            // Null rules are passed on as they are, which is how a test gets an embedded backend
            // that cannot start.
            Backend.SeasonRules = rules;
            if (settingsJson is not null) File.WriteAllText(BackendSettings.PathIn(Dir), settingsJson);
        }

        public BackendSystem Backend => BackendSystem.Of(World);

        /// <summary>Frames until every answer is delivered, with a bound on the wait.</summary>
        public void Settle()
        {
            var budget = Stopwatch.StartNew();
            // The step comes before the check, so at least one frame runs even with nothing
            // pending. A callback queued by mistake for a refused request would thus still get its
            // chance to show up.
            do
            {
                Assert.True(budget.Elapsed < TimeSpan.FromSeconds(30), "the backend did not answer");
                Thread.Sleep(1);
                World.Step(1f / 60f);
            } while (Backend.PendingRequests > 0);
        }

        public void Dispose()
        {
            // The backend is stopped first because it can still log to the sink and keeps its
            // database inside the folder. The wait is bounded so that a stuck shutdown cannot hang
            // the test run.
            Backend.StopAsync().Wait(TimeSpan.FromSeconds(20));
            sink.Dispose();
            folder.Dispose();
        }
    }

    [Fact]
    public void Requests_other_than_the_login_are_refused_before_a_login_and_never_reach_the_network()
    {
        // Port 0 lets the system pick a free port, which is then read back for the settings.
        // Connections are never accepted, so Pending tells whether anything tried to connect.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // One second of timeout keeps the unanswered login well inside the 30 seconds that Settle
        // allows.
        using var c = new Client($"{{ \"Address\": \"127.0.0.1\", \"Port\": {port}, \"TimeoutSeconds\": 1 }}");
        int callbacks = 0;
        // Being generic, this one counter fits the success and the error callback of every
        // request.
        void Any<T>(T _) => callbacks++;
        using (c.World.Enter())
        {
            Assert.False(GameBackend.IsClientLoggedIn());
            Assert.False(GameBackend.UpdateDisplayName("Ana", Any, Any));
            Assert.False(GameBackend.GetTitleData(Any, Any));
            Assert.False(GameBackend.UpdatePlayerStatistics([new StatisticUpdate(Rules.StatisticName, 10)], Any, Any));
            Assert.False(GameBackend.GetLeaderboard(Rules.StatisticName, 0, 11, Any, Any));
            Assert.False(GameBackend.GetLeaderboardAroundPlayer(Rules.StatisticName, 3, Any, Any));
        }
        c.Settle();
        Assert.Equal(0, callbacks);
        Assert.False(listener.Pending());

        // The login does go out, to the address of the settings; a listener that never answers makes it fail.
        BackendError? error = null;
        // Starts at -1, which no managed thread has, so the later comparison also fails if the
        // callback never ran.
        int thread = -1;
        using (c.World.Enter()) Assert.True(GameBackend.LoginWithCustomId("device-a", true, Any, e => { error = e; thread = Environment.CurrentManagedThreadId; }));
        var budget = Stopwatch.StartNew();
        // No frame is stepped here, so the connection has to go out without help from the game
        // loop. The failure is then delivered by Settle, on the thread that steps the world.
        while (!listener.Pending()) { Assert.True(budget.Elapsed < TimeSpan.FromSeconds(10)); Thread.Sleep(1); }
        c.Settle();
        listener.Stop();
        Assert.Equal(BackendErrorCodes.Timeout, error!.Code);
        Assert.Equal(Environment.CurrentManagedThreadId, thread);
        Assert.Equal("Timeout: The backend did not answer in time.", GameBackend.GenerateErrorReport(error));
        Assert.False(c.Backend.IsLoggedIn);
    }

    [Fact]
    public void With_no_backend_named_the_game_runs_one_on_loopback_with_its_database_in_the_data_directory()
    {
        using var c = new Client(rules: Rules);
        string id;
        LoginResult? login = null;
        using (c.World.Enter())
        {
            // The id is kept so that the end of the test can search the log for it.
            id = SystemInfo.deviceUniqueIdentifier;
            Assert.True(GameBackend.LoginWithCustomId(id, true, r => login = r, e => Assert.Fail(e.ReportText)));
        }
        var settings = BackendSettings.Load(c.Dir);
        Assert.True(File.Exists(BackendSettings.PathIn(c.Dir)));
        Assert.True(settings.IsEmbedded);

        // Logged in only once the answer has reached the main thread.
        Assert.False(c.Backend.IsLoggedIn);
        c.Settle();
        Assert.NotNull(login);
        Assert.True(c.Backend.IsLoggedIn);
        Assert.True(IPAddress.IsLoopback(IPAddress.Parse(c.Backend.EmbeddedAddress!.Host)));
        Assert.True(File.Exists(Path.Combine(c.Dir, BackendSettings.DatabaseFileName)));

        BackendError? refused = null;
        DisplayNameResponse? named = null;
        using (c.World.Enter())
        {
            // Once logged in, even an empty name is taken as a request and returns true; the
            // refusal comes from the backend as an error callback. Both renames are pending
            // together, and the failure of the first must not disturb the second.
            Assert.True(GameBackend.UpdateDisplayName("", _ => Assert.Fail("an empty name was taken"), e => refused = e));
            Assert.True(GameBackend.UpdateDisplayName("Ana", r => named = r, e => Assert.Fail(e.ReportText)));
        }
        c.Settle();
        Assert.Equal(BackendErrorCodes.InvalidDisplayName, refused!.Code);
        // Only the start of the report is checked. An error that came with an HTTP answer carries
        // its status, unlike the timeout report, which has none.
        Assert.StartsWith("InvalidDisplayName (HTTP 400): ", GameBackend.GenerateErrorReport(refused));
        Assert.Equal("Ana", named!.DisplayName);

        // The embedded backend ranks under the names the game gave it.
        LeaderboardResponse? board = null;
        using (c.World.Enter()) Assert.True(GameBackend.GetLeaderboard(Rules.StatisticName, 0, 11, r => board = r, e => Assert.Fail(e.ReportText)));
        c.Settle();
        Assert.Equal(Rules.StatisticName, board!.StatisticName);

        List<string> lines;
        // Copied under the lock, so the search works on a list that no late log line can change.
        lock (c.Lines) lines = [.. c.Lines];
        // The device id is what the player logs in with, so it must not appear in the log in any
        // casing.
        Assert.DoesNotContain(lines, l => l.Contains(id, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Without_season_rules_from_the_game_the_embedded_backend_stays_down_and_says_why()
    {
        using var c = new Client();
        BackendError? error = null;
        // The login is still accepted and returns true, because the missing rules only surface as
        // an error callback after the embedded start fails.
        using (c.World.Enter()) Assert.True(GameBackend.LoginWithCustomId("device-a", true, _ => Assert.Fail("logged in"), e => error = e));
        c.Settle();
        Assert.Equal(BackendErrorCodes.NetworkError, error!.Code);
        Assert.Null(c.Backend.EmbeddedAddress);
        lock (c.Lines) Assert.Contains(c.Lines, l => l.Contains("no season rules"));
    }

    /// <summary>
    /// A null expectation means the embedded backend. Spaces around a host are trimmed, a bare host
    /// gets http and its port, and a full https address keeps its path with a slash added. Another
    /// scheme, port 0 or unreadable JSON counts as no address instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("{ \"Address\": \"\" }", null)]
    [InlineData("{ \"Address\": \" 10.0.0.5 \", \"Port\": 7000 }", "http://10.0.0.5:7000/")]
    [InlineData("{ \"Address\": \"https://ranking.example/base\" }", "https://ranking.example/base/")]
    [InlineData("{ \"Address\": \"ftp://ranking.example\" }", null)]
    [InlineData("{ \"Address\": \"10.0.0.5\", \"Port\": 0 }", null)]
    [InlineData("not json", null)]
    public void Settings_name_the_backend_or_fall_back_to_the_embedded_one(string? file, string? expected)
    {
        using var c = new Client(file);
        var s = BackendSettings.Load(c.Dir);
        Assert.Equal(expected, s.BaseAddress()?.AbsoluteUri);
        // Both answers must agree: the settings are embedded exactly when they give no base
        // address.
        Assert.Equal(expected is null, s.IsEmbedded);
        Assert.Equal(BackendSettings.DefaultPrizeClaimEmail, s.PrizeClaimEmail);
    }
}
