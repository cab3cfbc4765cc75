using System.Diagnostics;

namespace Patrulha.Engine;

/// <summary>Runs a world with no window: a fixed step per frame, as fast as possible or paced to real time.</summary>
public sealed class HeadlessHost
{
    public World World { get; }

    /// <summary>Length of one frame in seconds.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Paces every frame to the wall clock (one frame time each), so headless clients on one machine meet
    /// as windows would; off, frames run as fast as they can.</summary>
    public bool Realtime { get; set; }

    private Stopwatch? _clock;
    private double _due;

    public HeadlessHost(World world) => World = world;

    public void RunFrame()
    {
        World.Input.BeginFrame();
        World.Step(FrameTime);
        if (Realtime) WaitForClock();
    }

    private void WaitForClock()
    {
        _clock ??= Stopwatch.StartNew();
        _due += FrameTime;
        double wait = _due - _clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        else if (wait < -1) _due = _clock.Elapsed.TotalSeconds; // fell behind: do not try to catch up
    }

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !World.App.QuitRequested; i++) RunFrame();
    }

    /// <summary>
    /// Runs whole frames until at least the given game seconds have passed; with time stopped
    /// (a time scale of 0) it runs that long on the host's clock instead, so it always ends.
    /// </summary>
    public void RunSeconds(float seconds)
    {
        double end = World.Time.time + seconds - 1e-6;
        double hostEnd = World.Time.unscaledTime + seconds - 1e-6;
        while (!World.App.QuitRequested)
        {
            bool stopped = World.Time.timeScale <= 0f;
            if (stopped ? World.Time.unscaledTime >= hostEnd : World.Time.time >= end) break;
            RunFrame();
        }
    }

    /// <summary>Runs frames until the predicate holds or the game-time budget runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> predicate, float maxSeconds)
    {
        double end = World.Time.time + maxSeconds;
        while (!predicate())
        {
            if (World.Time.time >= end || World.App.QuitRequested) return predicate();
            RunFrame();
        }
        return true;
    }

    /// <summary>Runs paced to the wall clock until quit is asked or the time is up (null: no limit).</summary>
    public void RunRealtime(double? maxSeconds = null, CancellationToken cancel = default)
    {
        var sw = Stopwatch.StartNew();
        while (!World.App.QuitRequested && !cancel.IsCancellationRequested)
        {
            if (maxSeconds is double m && sw.Elapsed.TotalSeconds >= m) break;
            World.Input.BeginFrame();
            World.Step(FrameTime);
            WaitForClock();
        }
    }
}
