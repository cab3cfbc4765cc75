using Stopwatch = System.Diagnostics.Stopwatch;
using System.Net;
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Backend;
using Patrulha.Game.Content;
using Patrulha.Platform.Backend;

namespace Patrulha.Game.Tests.Backend;

/// <summary>The real backend service on a loopback port over a temporary database, limits opened up for seeding.</summary>
internal sealed class TestServer : IAsyncDisposable
{
    readonly TempFolder folder = new("bclient");
    readonly List<BackendClient> clients = [];

    public BackendServer Server { get; private set; } = null!;
    public string DatabasePath => folder.Sub("backend.db");
    public SeasonOperator Operator => new(DatabasePath, SeasonKeys.Rules);
    public Uri Address => Server.BaseAddress;

    public static async Task<TestServer> StartAsync(int port = 0)
    {
        var s = new TestServer();
        s.Server = await BackendServer.StartAsync(new BackendServerOptions
        {
            DatabasePath = s.DatabasePath,
            Port = port,
            Season = SeasonKeys.Rules,
            Limits = new BackendLimits
            {
                LoginsPerAddressPerWindow = int.MaxValue,
                RequestsPerSessionPerWindow = int.MaxValue,
                MaxScoreChange = 100_000,
            },
        }).WaitAsync(TimeSpan.FromSeconds(20));
        return s;
    }

    /// <summary>Another player on the same backend, with points and optionally a display name.</summary>
    public async Task<string> RivalAsync(string? displayName, int points)
    {
        var c = new BackendClient(Address);
        clients.Add(c);
        var login = await c.LoginWithCustomIdAsync(Guid.NewGuid().ToString("N"), createAccount: true);
        Assert.True(login.IsSuccess, login.ToString());
        if (displayName is not null) Assert.True((await c.UpdateDisplayNameAsync(displayName)).IsSuccess);
        if (points > 0) Assert.True((await c.UpdateStatisticsAsync([new StatisticUpdate(SeasonKeys.Lideres, points)])).IsSuccess);
        return login.Value!.BackendId;
    }

    public async Task StopAsync() => await Server.StopAsync().WaitAsync(TimeSpan.FromSeconds(20));

    public async ValueTask DisposeAsync()
    {
        foreach (var c in clients) c.Dispose();
        await StopAsync();
        folder.Dispose();
    }

    /// <summary>A port nothing listens on (for a moment).</summary>
    public static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}

/// <summary>A season's title data: every key the game reads, open, with winners that match nobody.</summary>
internal static class Season
{
    public static Dictionary<string, string> Full(string open = "True")
    {
        var d = new Dictionary<string, string>
        {
            [SeasonKeys.StartDate] = "01/03/2027",
            [SeasonKeys.EndDate] = "31/03/2027",
            [SeasonKeys.OpenSeason] = open,
        };
        for (int n = 1; n <= SeasonKeys.PrizePlaces; n++) d[SeasonKeys.Value(n)] = (1300 - 100 * n).ToString();
        for (int p = 1; p <= SeasonKeys.WinnerPlaces; p++)
        {
            d[SeasonKeys.Winner(p)] = "NINGUEM";
            d[SeasonKeys.ClaimCode(p)] = "COD-" + p;
        }
        return d;
    }

    public static void Write(string databasePath, IReadOnlyDictionary<string, string> data)
    {
        var op = new SeasonOperator(databasePath, SeasonKeys.Rules);
        foreach (var (k, v) in data) op.SetKey(k, v);
    }

    // The operator's tools only set keys; a season that lost one is made by hand.
    public static void Remove(string databasePath, string key)
    {
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = databasePath, Pooling = false }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "DELETE FROM title_data WHERE key = $k;";
        cmd.Parameters.AddWithValue("$k", key);
        Assert.Equal(1, cmd.ExecuteNonQuery());
    }
}

/// <summary>
/// One client: its own world and data directory, the ranking screen as the game builds it, and a clock that stands
/// still while a backend request is out, so game-time steps are exact however long the service takes.
/// </summary>
internal sealed class BackendRig : IDisposable
{
    public readonly World World;
    public readonly HeadlessHost Host;
    public readonly RankingScreen Screen;
    public string Nick;
    public readonly List<(string Text, Color Color)> PopUps = [];
    readonly TempFolder folder = new("bclient-client");
    string dir => folder.Path;
    readonly List<string> log = [];
    readonly List<string> everyLine = [];
    readonly IDisposable sink;
    World? world;

    /// <param name="backend">The service to use; null runs the embedded one.</param>
    /// <param name="bindNick">Whether the nickname comes from the rig, as from the game controller; otherwise from the store.</param>
    public BackendRig(Uri? backend, string nick = "", bool bindNick = true, string? settingsJson = null, Action<BackendRig>? beforeStart = null)
    {
        Debug.WriteToConsole = false;
        Nick = nick;
        sink = Debug.AddSink((_, text) =>
        {
            lock (log)
            {
                everyLine.Add(text);
                if (World.HasCurrent && ReferenceEquals(World.Current, world)) log.Add(text);
            }
        });
        World = world = new World { DataDirectory = dir };
        if (settingsJson is not null) File.WriteAllText(Path.Combine(dir, BackendSettings.FileName), settingsJson);
        else if (backend is not null) File.WriteAllText(Path.Combine(dir, BackendSettings.FileName), $"{{ \"Address\": \"{backend}\" }}");
        World.Reachability.ForcedReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        Host = new HeadlessHost(World);
        RankingScreen screen = null!;
        World.Scenes.Register(0, "Ranking", () =>
        {
            var canvas = Ui.Canvas("Menu");
            var main = Ui.Panel(canvas, "MainPanel");
            screen = RankingScreenBuilder.Build(main);
            if (bindNick)
            {
                screen.Manager.getNickName = () => Nick;
                screen.Manager.setNickName = n => Nick = n;
            }
            screen.Manager.popUpMessageGamePlay = (text, color) => PopUps.Add((text, color));
        });
        using (World.Enter()) beforeStart?.Invoke(this);
        World.Scenes.LoadNow(0);
        Screen = screen;
    }

    public BackendManager M => Screen.Manager;
    /// <summary>The login state the game reads, from this rig's world (the facade reads whichever world is entered).</summary>
    public bool LoggedIn { get { using (World.Enter()) return M.GetIsLoggedIn(); } }
    public string DataDirectory => dir;
    public string DeviceId => World.Device.Id;

    public bool Reachable
    {
        set => World.Reachability.ForcedReachability = value ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    /// <summary>Lines logged by the game while this world was current.</summary>
    public List<string> Log { get { lock (log) return [.. log]; } }

    /// <summary>Every line logged anywhere while the rig lived.</summary>
    public List<string> EveryLine { get { lock (log) return [.. everyLine]; } }

    public int Count(string line) => Log.Count(l => l == line);

    /// <summary>One frame, then every answer the backend owes is delivered before time moves on.</summary>
    public void Frame()
    {
        Host.RunFrame();
        Settle();
    }

    public void Seconds(float seconds)
    {
        double end = World.Time.time + seconds - 1e-6;
        while (World.Time.time < end) Frame();
    }

    /// <summary>Runs code of the game (a control, a call from another part) inside this world, then lets its requests land.</summary>
    public void Do(Action action)
    {
        using (World.Enter()) action();
        Settle();
    }

    public void Settle()
    {
        var backend = BackendSystem.Of(World);
        var budget = Stopwatch.StartNew();
        while (backend.PendingRequests > 0)
        {
            if (budget.Elapsed > TimeSpan.FromSeconds(30)) throw new TimeoutException("the backend did not answer");
            Thread.Sleep(1);
            World.Step(0f);
        }
    }

    public void Dispose()
    {
        BackendSystem.Of(World).StopAsync().Wait(TimeSpan.FromSeconds(20));
        sink.Dispose();
        folder.Dispose();
    }

    // ---- reading the screen ----

    public static (string Position, string Name, string Points, Color Background, Color PositionColor, Color NameColor, Color PointsColor) MenuRow(Transform row)
    {
        var t = row.gameObject.GetComponentsInChildren<Text>(true);
        return (t[0].text, t[1].text, t[2].text, row.GetComponent<Image>()!.color, t[0].color, t[1].color, t[2].color);
    }

    public List<Transform> MenuRows()
    {
        var root = M.rankingRoot!;
        return [.. Enumerable.Range(0, root.childCount).Select(root.GetChild)];
    }

    public static (string Name, string Position, string Points, Color Background, Color[] Texts) PlayRow(Transform row) =>
        (Txt(row, 0).text, Txt(row, 1).text, Txt(row, 2).text, row.GetComponent<Image>()!.color, [Txt(row, 0).color, Txt(row, 1).color, Txt(row, 2).color]);

    static Text Txt(Transform row, int i) => row.GetChild(i).GetComponent<Text>()!;

    public Transform PlayRows => M.rankingGamePlay!.transform.GetChild(0);
}
