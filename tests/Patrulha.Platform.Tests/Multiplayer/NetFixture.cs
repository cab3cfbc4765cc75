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
    public const int Port = 5055;
    public const string AppVersion = "test-1.0";
    /// <summary>Length of one frame, in seconds; the clock moves by the same amount.</summary>
    public const float FrameTime = 0.02f;

    public readonly ManualClock Clock = new(1_000);
    public readonly InMemoryNetwork Net = new();
    public readonly RoomServer Server;
    public readonly List<World> Worlds = new();
    /// <summary>Each world's current client transport, so a test can make a device vanish (<c>Vanish()</c>).</summary>
    public readonly Dictionary<World, InMemoryClientTransport> Transports = new();
    readonly string dataRoot = Path.Combine(Path.GetTempPath(), "patrulha-mp-" + Guid.NewGuid().ToString("N"));

    /// <param name="clients">Number of client worlds.</param>
    /// <param name="setup">Runs inside each new world: register templates, build its scene.</param>
    public NetFixture(int clients, Action<World>? setup = null, RoomServerOptions? serverOptions = null)
    {
        Server = new RoomServer(Net.CreateServer(Port), (serverOptions ?? new RoomServerOptions()) with { Clock = Clock, AppVersion = AppVersion });
        Server.Start();
        for (int i = 0; i < clients; i++) AddWorld(setup);
    }

    public World AddWorld(Action<World>? setup = null)
    {
        var w = new World();
        w.DataDirectory = Path.Combine(dataRoot, "client" + Worlds.Count);
        w.App.Version = AppVersion;
        NetworkSystem.Install(w, new NetworkConfig { CreateTransport = () => Transports[w] = Net.CreateClient(), Clock = Clock });
        Worlds.Add(w);
        using (w.Enter()) setup?.Invoke(w);
        return w;
    }

    public World this[int i] => Worlds[i];

    public void On(int i, Action action) { using (Worlds[i].Enter()) action(); }
    public T On<T>(int i, Func<T> read) { using (Worlds[i].Enter()) return read(); }

    public void RunFrames(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            Clock.Advance((long)(FrameTime * 1000));
            Server.Tick();
            foreach (var w in Worlds) w.Step(FrameTime);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; fails the test if it never does.</summary>
    public void RunUntil(Func<bool> done, int maxFrames = 300, string? what = null)
    {
        for (int f = 0; f < maxFrames; f++)
        {
            if (done()) return;
            RunFrames(1);
        }
        Assert.True(done(), $"not reached in {maxFrames} frames: {what ?? "condition"}");
    }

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

    public void Dispose()
    {
        foreach (var w in Worlds) using (w.Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
        Server.Shutdown();
        try { if (Directory.Exists(dataRoot)) Directory.Delete(dataRoot, true); } catch (IOException) { }
    }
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
