using Patrulha.Engine;
using Patrulha.Net;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Tests.Multiplayer;

/// <summary>
/// A room server and several client worlds in one process, over the in-memory transport (the same bytes as UDP), on one
/// controlled clock. Each frame advances the clock, ticks the server, then steps every world in turn, so a message sent in
/// one frame is seen by the others at the next. Reach a world's facades inside <see cref="On(int, Action)"/>.
/// </summary>
public sealed class NetFixture : IDisposable
{
    public const int Port = Lockstep.Port;
    public const string AppVersion = "test-1.0";
    /// <summary>Length of one frame, in seconds; the clock moves by the same amount.</summary>
    public const float FrameTime = 0.02f;

    readonly Lockstep steps;
    public ManualClock Clock => steps.Clock;
    public InMemoryNetwork Net => steps.Net;
    public RoomServer Server => steps.Server;
    public List<World> Worlds => steps.Worlds;
    /// <summary>Each world's current client transport, so a test can make a device vanish (<c>Vanish()</c>).</summary>
    public Dictionary<World, InMemoryClientTransport> Transports => steps.Transports;

    /// <param name="clients">Number of client worlds.</param>
    /// <param name="setup">Runs inside each new world: register templates, build its scene.</param>
    public NetFixture(int clients, Action<World>? setup = null, RoomServerOptions? serverOptions = null)
    {
        steps = new Lockstep((serverOptions ?? new RoomServerOptions()) with { AppVersion = AppVersion }, "mp", FrameTime);
        for (int i = 0; i < clients; i++) AddWorld(setup);
    }

    public World AddWorld(Action<World>? setup = null)
    {
        var w = steps.AddWorld("client" + Worlds.Count, settingsFile: false);
        w.App.Version = AppVersion;
        using (w.Enter()) setup?.Invoke(w);
        return w;
    }

    public World this[int i] => Worlds[i];

    public void On(int i, Action action) { using (Worlds[i].Enter()) action(); }
    public T On<T>(int i, Func<T> read) { using (Worlds[i].Enter()) return read(); }

    public void RunFrames(int frames) => steps.RunFrames(frames);

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; fails the test if it never does.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 300, string? what = null) => steps.RunUntil(done, maxFrames, what);

    /// <summary>Connects every world under the given nicknames (or "P0", "P1"...) and waits until the server accepted all.</summary>
    public void ConnectAll(params string[] nickNames)
    {
        for (int i = 0; i < Worlds.Count; i++)
        {
            string nick = i < nickNames.Length ? nickNames[i] : "P" + i;
            On(i, () => { Network.NickName = nick; Assert.True(Network.Connect("memory", Port)); });
        }
        RunUntil(() => Enumerable.Range(0, Worlds.Count).All(i => On(i, () => Network.IsConnectedAndReady)), what: "all connected");
    }

    /// <summary>World 0 creates <paramref name="room"/>, then the given worlds join it one after the other.</summary>
    public void JoinAll(string room, RoomOptions? options = null, params int[] joiners)
    {
        On(0, () => Assert.True(Network.CreateRoom(room, options ?? new RoomOptions { MaxPlayers = 8 })));
        RunUntil(() => On(0, () => Network.InRoom), what: "room created");
        if (joiners.Length == 0) joiners = Enumerable.Range(1, Worlds.Count - 1).ToArray();
        foreach (int i in joiners) Join(i, room);
    }

    public void Join(int i, string room, string? password = null)
    {
        On(i, () => Assert.True(Network.JoinRoom(room, password)));
        RunUntil(() => On(i, () => Network.InRoom), what: $"world {i} in room '{room}'");
    }

    public void Dispose() => steps.Dispose();
}

/// <summary>Collects the engine's log lines while it lives, to count what was logged.</summary>
public sealed class LogLines : IDisposable
{
    readonly List<string> lines = new();
    readonly IDisposable sink;
    public LogLines() { sink = Debug.AddSink((_, text) => { lock (lines) lines.Add(text); }); }
    public int Count(string part) { lock (lines) return lines.Count(l => l.Contains(part)); }
    public void Dispose() => sink.Dispose();
}
