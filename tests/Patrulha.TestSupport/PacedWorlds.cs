using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.TestSupport;

/// <summary>
/// Games on real sockets in one process, each with its own data folder. Their servers and sockets run on threads of
/// their own on the machine's time, so a frame steps every started world and then gives those threads a moment.
/// </summary>
public sealed class PacedWorlds : IDisposable
{
    public float FrameTime { get; }
    public TempFolder Data { get; }
    /// <summary>The started worlds, stepped each frame in this order.</summary>
    public List<World> Worlds { get; } = new();
    readonly List<World> made = new();

    /// <param name="name">Names the data folder.</param>
    public PacedWorlds(string name, float frameTime = 0.02f)
    {
        Debug.WriteToConsole = false;
        FrameTime = frameTime;
        Data = new TempFolder(name);
    }

    /// <summary>A world whose data folder holds these multiplayer settings; stepped once <see cref="Start"/>ed.</summary>
    public World NewWorld(string name, string multiplayerJson)
    {
        var w = new World { DataDirectory = Data.Sub(name) };
        Directory.CreateDirectory(w.DataDirectory);
        File.WriteAllText(MultiplayerSettings.PathIn(w.DataDirectory), multiplayerJson);
        made.Add(w);
        return w;
    }

    public void Start(World world) => Worlds.Add(world);

    public void Frame()
    {
        foreach (var w in Worlds.ToArray())
        {
            w.Input.BeginFrame();
            w.Step(FrameTime);
        }
        Thread.Sleep(2);
    }

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="frames"/>; whether it does.</summary>
    public bool RunUntil(Func<bool> done, int frames = 600)
    {
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Frame();
        }
        return done();
    }

    /// <summary>Every game leaves its room and stops the server inside it, the last made first.</summary>
    public void Dispose()
    {
        for (int i = made.Count - 1; i >= 0; i--)
            using (made[i].Enter()) { Network.Disconnect(); Network.StopEmbeddedServer(); }
        Data.Dispose();
    }
}
