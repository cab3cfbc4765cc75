namespace Patrulha.Engine;

/// <summary>Game time of one world; the host advances it, tests advance it themselves.</summary>
public sealed class GameClock
{
    public double time;
    public double unscaledTime;
    public float deltaTime;
    public float unscaledDeltaTime;
    public float fixedDeltaTime = 0.02f;
    public float timeScale = 1f;
    public long frameCount;
    public bool inFixedTimeStep;
    /// <summary>Largest step a frame takes, so a stall does not run hundreds of fixed steps.</summary>
    public float maximumDeltaTime = 0.3333f;
    internal double FixedAccumulator;
    public double fixedTime;
}

/// <summary>Game time seen by game code (the current world's clock).</summary>
public static class Time
{
    private static GameClock C => World.Current.Time;

    public static float time => (float)C.time;
    public static double timeAsDouble => C.time;
    public static float unscaledTime => (float)C.unscaledTime;
    public static float deltaTime => C.inFixedTimeStep ? C.fixedDeltaTime : C.deltaTime;
    public static float unscaledDeltaTime => C.unscaledDeltaTime;
    public static float fixedDeltaTime { get => C.fixedDeltaTime; set => C.fixedDeltaTime = value > 0 ? value : C.fixedDeltaTime; }
    public static float fixedTime => (float)C.fixedTime;
    public static float timeScale { get => C.timeScale; set => C.timeScale = Math.Max(0f, value); }
    public static int frameCount => (int)C.frameCount;
    public static float realtimeSinceStartup => (float)C.unscaledTime;
    public static float smoothDeltaTime => C.deltaTime;
}
