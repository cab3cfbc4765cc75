using Patrulha.Engine;
using Patrulha.Game;
using Patrulha.Game.Match;
using Patrulha.Net;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Scenarios.Harness;

/// <summary>
/// A room server and several headless game clients in one process, on one clock, over the in-memory transport (the same
/// bytes as UDP). Every frame advances the clock, ticks the server, then steps each client's world; each client is driven
/// through its automation driver, whose every action runs frames for all of them, so everyone moves in lockstep.
/// </summary>
public sealed class Table : IDisposable
{
    public const float FrameTime = 1f / 50f;
    public const int Port = Lockstep.Port;

    readonly Lockstep steps;
    public ManualClock Clock => steps.Clock;
    public InMemoryNetwork Net => steps.Net;
    public RoomServer Server => steps.Server;
    public readonly List<Seat> Seats = new();

    /// <summary>Runs on each new player's world before the game starts (settings files, forced reachability).</summary>
    private readonly Action<World>? _prepare;

    public Table(params string[] players) : this(null, players) { }

    public Table(Action<World>? prepare, params string[] players)
    {
        _prepare = prepare;
        steps = new Lockstep(new RoomServerOptions { AppVersion = GameBootstrap.Version }, "scenario", FrameTime);
        foreach (var p in players) Sit(p);
    }

    public Seat this[string nick] => Seats.Single(s => s.Nick == nick);

    /// <summary>A player starts the game on their own machine: own world, own data directory, the game's settings file
    /// pointing at the shared server.</summary>
    public Seat Sit(string nick)
    {
        var w = steps.AddWorld(nick);
        _prepare?.Invoke(w);
        GameBootstrap.Configure(w);
        w.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
        var seat = new Seat(this, nick, w);
        Seats.Add(seat);
        RunFrame();
        return seat;
    }

    public void RunFrame() => steps.RunFrames(1);

    public void RunSeconds(float seconds) => steps.RunSeconds(seconds);

    public void Dispose() => steps.Dispose();
}

/// <summary>One player at the table: their world and the driver that clicks and types for them.</summary>
public sealed class Seat
{
    public const string Lobby = "Menu/MainPanel/TelaLobby/";
    public const string RoomList = Lobby + "RoomList/";
    public const string Sides = "Menu/MainPanel/TelaTeamSelection/";

    public Table Table { get; }
    public string Nick { get; }
    public World World { get; }
    public AutomationDriver Driver { get; }

    public Seat(Table table, string nick, World world)
    {
        Table = table;
        Nick = nick;
        World = world;
        Driver = new AutomationDriver(world, table.RunFrame) { DefaultTimeout = 5f };
    }

    public T On<T>(Func<T> f) { using (World.Enter()) return f(); }

    public GameController Controller => On(() => GameController.Instance) ?? throw new InvalidOperationException("no controller");

    // ---- what a player does ----

    /// <summary>From the start screen: the name screen, the wardrobe, then the connection; ends at the mode screen.</summary>
    public void EnterName()
    {
        Driver.Click("Menu/MainPanel/TelaInicial/Jogar");
        Driver.ExpectActive("Menu/MainPanel/TelaNome", true);
        Driver.Type("Menu/MainPanel/TelaNome/UserName", Nick);
        Driver.Click("Menu/MainPanel/TelaNome/Confirmar");
        Driver.ExpectActive("Menu/TelaSkins", true);
        Driver.Click("Menu/TelaSkins/Jogar");
        Driver.WaitUntilActive("Menu/MainPanel/TelaGameMode", true);
    }

    public void ChooseMode(string label)
    {
        Driver.Click("Menu/MainPanel/TelaGameMode/Modo_" + label);
        Driver.ExpectActive(RoomList.TrimEnd('/'), true);
    }

    public void CreateRoom(string name, string password = "")
    {
        Driver.Click(RoomList + "CriarSala");
        Driver.Type(Lobby + "CreateRoom/NomeSala", name);
        if (password.Length > 0) Driver.Type(Lobby + "CreateRoom/Senha", password);
        Driver.Click(Lobby + "CreateRoom/Criar");
        Driver.WaitUntilActive(Sides.TrimEnd('/'), true);
    }

    /// <summary>The room entry's path, once the room list shows a room of that label.</summary>
    public string WaitForRoom(string label)
    {
        string? path = null;
        Driver.WaitUntilActive(RoomList + "Salas", true);
        for (int i = 0; i < 250 && path is null; i++)
        {
            path = On(() =>
            {
                var content = Controller.contentRoomList!;
                for (int k = 0; k < content.childCount; k++)
                {
                    var e = content.GetChild(k);
                    if (e.gameObject.activeInHierarchy && e.GetChild(Patrulha.Game.Content.RoomEntryLayout.Name).GetComponent<Text>()!.text == label) return e.gameObject.Path;
                }
                return null;
            });
            if (path is null) Table.RunFrame();
        }
        return path ?? throw new AutomationException($"{Nick}: room \"{label}\" never listed");
    }

    public bool SideOpen(string side) => On(() => World.FindIncludingInactive(Sides + side)!.GetComponent<Button>()!.IsInteractable());

    public GameObject? MyPlayer => On(() => Controller.myPlayer);

    public List<GameObject> Named(string name) => On(() => World.AllObjects(true).Where(o => o.name == name).ToList());

    /// <summary>Every police car on this device: each takes its creator's nickname after "VTR_Car_".</summary>
    public List<GameObject> PoliceCars() => On(() => World.AllObjects(true).Where(o => o.name.StartsWith("VTR_Car", StringComparison.Ordinal)).ToList());

    /// <summary>Every player object on this device: they take their owners' nicknames once set up, so find them by their set-up part.</summary>
    public List<GameObject> Players() => On(() => World.FindObjectsOfType<Patrulha.Game.Players.InitializingPlayerInstance>(true).Select(p => p.gameObject).ToList());
}
