using Patrulha.Engine;
using Patrulha.Net;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.TestSupport;

/// <summary>
/// A room server and several headless client worlds in one process, over the in-memory transport (the same bytes as
/// UDP), on one controlled clock. Each frame advances the clock, ticks the server, then steps every world in turn, so a
/// message sent in one frame is seen by the others at the next. Each world has its own data folder.
/// </summary>
public sealed class Lockstep : IDisposable
{
    public const int Port = 5055;

    /// <summary>Length of one frame, in seconds; the clock moves by the same amount.</summary>
    public float FrameTime { get; }
    public ManualClock Clock { get; } = new(1_000);
    public InMemoryNetwork Net { get; } = new();
    public RoomServer Server { get; }
    public InMemoryServerTransport ServerTransport { get; }
    /// <summary>False: the server's machine is gone; it neither answers nor says goodbye.</summary>
    public bool ServerRunning { get; set; } = true;
    /// <summary>More room servers on the same network and clock, ticked after the main one; the test shuts them down.</summary>
    public List<RoomServer> OtherServers { get; } = new();
    /// <summary>The worlds stepped each frame, in this order.</summary>
    public List<World> Worlds { get; } = new();
    /// <summary>Each world's latest client transport, so a test can make a device vanish.</summary>
    public Dictionary<World, InMemoryClientTransport> Transports { get; } = new();
    readonly string name;
    TempFolder? data;
    /// <summary>Holds each world's data folder; made with the first world.</summary>
    public TempFolder Data => data ??= new TempFolder(name);

    /// <param name="name">Names the data folder.</param>
    public Lockstep(RoomServerOptions? serverOptions = null, string name = "lockstep", float frameTime = 0.02f)
    {
        Debug.WriteToConsole = false;
        FrameTime = frameTime;
        this.name = name;
        ServerTransport = Net.CreateServer(Port);
        Server = new RoomServer(ServerTransport, (serverOptions ?? new RoomServerOptions()) with { Clock = Clock });
        Server.Start();
    }

    /// <summary>
    /// A new world stepped from the next frame on, whose network reaches this server. With <paramref name="settingsFile"/>
    /// its multiplayer settings name the server, as a player's would; otherwise the test connects it by address.
    /// </summary>
    /// <param name="dataFolder">An existing data folder (a restart on the same machine); else a new one named <paramref name="name"/>.</param>
    public World AddWorld(string name, string? dataFolder = null, bool settingsFile = true)
    {
        var w = new World { DataDirectory = dataFolder ?? Data.Sub(name) };
        Directory.CreateDirectory(w.DataDirectory);
        if (settingsFile) File.WriteAllText(MultiplayerSettings.PathIn(w.DataDirectory), $"{{ \"Address\": \"memory\", \"Port\": {Port} }}");
        NetworkSystem.Install(w, new NetworkConfig { CreateTransport = () => Transports[w] = Net.CreateClient(), Clock = Clock });
        Worlds.Add(w);
        return w;
    }

    /// <summary>Stops stepping a world (its player quit); it is not disconnected here.</summary>
    public void Remove(World world) => Worlds.Remove(world);

    public void RunFrames(int frames)
    {
        for (int f = 0; f < frames; f++)
        {
            Clock.Advance((long)(FrameTime * 1000));
            if (ServerRunning) Server.Tick();
            foreach (var other in OtherServers) other.Tick();
            // A copy: a frame may start or close a player's game.
            foreach (var w in Worlds.ToArray())
            {
                w.Input.BeginFrame();
                w.Step(FrameTime);
            }
        }
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>Runs frames until <paramref name="done"/> holds, at most <paramref name="maxFrames"/>; fails the test if it never does.</summary>
    public void RunUntil(Func<bool> done, int maxFrames, string? what = null)
    {
        for (int f = 0; f < maxFrames && !done(); f++) RunFrames(1);
        Assert.True(done(), $"not reached in {maxFrames} frames ({maxFrames * FrameTime:0.##} s): {what ?? "condition"}");
    }

    public void Dispose()
    {
        foreach (var w in Worlds) using (w.Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
        Server.Shutdown();
        data?.Dispose();
    }
}
