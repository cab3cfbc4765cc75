using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Net;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;

namespace Patrulha.Game.Tests.Match;

/// <summary>
/// Game worlds on one controlled clock, each with its own data directory, and a room server over the in-memory
/// transport that the worlds reach through their multiplayer settings. Every frame ticks the server, then each world.
/// </summary>
public sealed class GameWorlds : IDisposable
{
    public const float FrameTime = 0.02f;
    public const int Port = Lockstep.Port;

    readonly Lockstep steps;
    public ManualClock Clock => steps.Clock;
    public InMemoryNetwork Net => steps.Net;
    public RoomServer Server => steps.Server;
    public readonly List<Client> Clients = new();
    /// <summary>False: the server's machine is gone; it neither answers nor says goodbye.</summary>
    public bool ServerRunning { get => steps.ServerRunning; set => steps.ServerRunning = value; }
    /// <summary>More room servers on the same network and clock, ticked with the main one.</summary>
    public List<RoomServer> OtherServers => steps.OtherServers;
    // Counted apart from Clients: after a Close, a new client must not get a closed or live client's folder.
    private int _made;

    public GameWorlds(int clients = 1, Action<World>? beforeStart = null, Action<GameController>? afterBuild = null)
    {
        steps = new Lockstep(new RoomServerOptions { AppVersion = GameBootstrap.Version }, "game", FrameTime);
        for (int i = 0; i < clients; i++) Add(beforeStart, afterBuild);
    }

    public Client this[int i] => Clients[i];

    /// <summary>A new client world; <paramref name="beforeStart"/> runs before the scene opens (stored preferences, for instance).</summary>
    public Client Add(Action<World>? beforeStart = null, Action<GameController>? afterBuild = null, string? dataDirectory = null)
    {
        var w = steps.AddWorld("client" + _made++, dataDirectory);
        var c = new Client(w);
        using (w.Enter()) beforeStart?.Invoke(w);
        GameBootstrap.Configure(w);
        w.Scenes.LoadNow(GameBootstrap.FirstSceneIndex);
        if (afterBuild is not null) using (w.Enter()) afterBuild(w.FindObjectsOfType<GameController>(true).Single());
        Clients.Add(c);
        RunFrames(1);
        return c;
    }

    public void RunFrames(int frames) => steps.RunFrames(frames);

    public void RunSeconds(float seconds) => steps.RunSeconds(seconds);

    public void RunUntil(Func<bool> done, float maxSeconds = 5f, string? what = null) => steps.RunUntil(done, (int)(maxSeconds / FrameTime), what);

    /// <summary>Closes a client as the player quitting the game would; its data directory stays for a restart.</summary>
    public string Close(Client c)
    {
        using (c.World.Enter()) { Network.Disconnect(); c.World.NotifyQuit(); }
        Gone(c);
        c.Dispose();
        return c.World.DataDirectory;
    }

    /// <summary>The client's process is gone without a word: its world is no longer stepped.</summary>
    public void Gone(Client c)
    {
        Clients.Remove(c);
        steps.Remove(c.World);
    }

    public void Dispose()
    {
        steps.Dispose();
        foreach (var c in Clients) c.Dispose();
    }
}

/// <summary>One client world, driven like a player: click and type by object path, read what is shown.</summary>
public sealed class Client : IDisposable
{
    public World World { get; }
    public List<string> Log { get; } = new();
    private readonly IDisposable _sink;

    public Client(World world)
    {
        World = world;
        _sink = Debug.AddSink((_, text) =>
        {
            if (World.HasCurrent && ReferenceEquals(World.Current, world)) lock (Log) Log.Add(text);
        });
    }

    public GameController GC => On(() => GameController.Instance) ?? throw new InvalidOperationException("no controller yet");

    public T On<T>(Func<T> f) { using (World.Enter()) return f(); }
    public void On(Action a) { using (World.Enter()) a(); }

    public GameObject? Find(string path) => On(() => World.FindIncludingInactive(path));

    public bool Shown(string path) => Find(path) is { } go && On(() => go.activeInHierarchy);

    public string Text(string path) => On(() => Find(path)?.GetComponent<Text>()?.text ?? throw new InvalidOperationException("no label at " + path));

    public void Click(string path) => On(() =>
    {
        var go = World.Find(path) ?? throw new InvalidOperationException("nothing shown at " + path);
        Assert.True(EventSystem.For(World).Click(go), "click not taken at " + path);
    });

    public void Type(string path, string text) => On(() =>
    {
        var field = World.Find(path)?.GetComponent<InputField>() ?? throw new InvalidOperationException("no field shown at " + path);
        field.text = "";
        Assert.True(EventSystem.For(World).Type(field, text), "field refused typing at " + path);
        EventSystem.For(World).Submit();
    });

    public bool Logged(string text) { lock (Log) return Log.Exists(l => l.Contains(text, StringComparison.Ordinal)); }

    public void Dispose() => _sink.Dispose();
}

/// <summary>Steps of the menu road that many tests share, taken through the screens' own controls.</summary>
public static class Road
{
    public const string Casual = "CASUAL_PVP";
    public const string Ranked = "RANKED_PVP";

    /// <summary>Name entry, wardrobe, connection: the client ends on the mode screen.</summary>
    public static void Connect(this GameWorlds g, Client c, string nick)
    {
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        c.Type("Menu/MainPanel/TelaNome/UserName", nick);
        c.Click("Menu/MainPanel/TelaNome/Confirmar");
        c.Click("Menu/TelaSkins/Jogar");
        g.RunUntil(() => c.Shown("Menu/MainPanel/TelaGameMode"), what: nick + " at the mode screen");
    }

    /// <summary>Picks a mode; the client ends on the room list, in the lobby.</summary>
    public static void Mode(this GameWorlds g, Client c, string mode)
    {
        c.Click("Menu/MainPanel/TelaGameMode/Modo_" + (mode == Casual ? "CASUAL" : "RANQUEADO"));
        g.RunUntil(() => c.On(() => Network.InLobby), what: "in the lobby");
    }

    public static void CreateRoom(this GameWorlds g, Client c, string label, string password = "", int perSide = 2)
    {
        c.Click("Menu/MainPanel/TelaLobby/RoomList/CriarSala");
        if (label.Length > 0) c.Type("Menu/MainPanel/TelaLobby/CreateRoom/NomeSala", label);
        if (password.Length > 0) c.Type("Menu/MainPanel/TelaLobby/CreateRoom/Senha", password);
        c.On(() => c.GC.MaxPlayerSelected = perSide);
        c.Click("Menu/MainPanel/TelaLobby/CreateRoom/Criar");
        g.RunUntil(() => c.On(() => Network.InRoom), what: "room created");
    }

    /// <summary>The entry of a listed room, by its shown label.</summary>
    public static GameObject? Entry(this Client c, string shownLabel) => c.On(() =>
    {
        var content = c.GC.contentRoomList!;
        for (int i = 0; i < content.childCount; i++)
        {
            var e = content.GetChild(i);
            if (e.GetChild(RoomEntryLayout.Name).GetComponent<Text>()?.text == shownLabel) return e.gameObject;
        }
        return null;
    });

    public static string Count(this Client c, GameObject entry) => c.On(() => entry.transform.GetChild(RoomEntryLayout.Players).GetComponent<Text>()!.text);

    public static void ClickEntry(this Client c, string shownLabel) => c.On(() =>
    {
        var e = c.Entry(shownLabel) ?? throw new InvalidOperationException("no entry " + shownLabel);
        Assert.True(EventSystem.For(c.World).Click(e));
    });
}
