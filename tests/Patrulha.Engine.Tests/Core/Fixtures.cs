using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Core;

/// <summary>A fresh world stepped by hand at 1/50 s a frame, so fixed steps and frames line up.</summary>
public sealed class TestWorld
{
    public World World { get; } = new();
    public HeadlessHost Host { get; }
    public List<string> Log { get; } = new();
    public List<string> Errors { get; } = new();
    private readonly IDisposable _sink;

    public TestWorld(float frame = 0.02f)
    {
        Debug.WriteToConsole = false;
        Host = new HeadlessHost(World) { FrameTime = frame };
        var world = World;
        _sink = Debug.AddSink((level, text) =>
        {
            // Sinks are process-wide; keep only lines logged while this world is current.
            if (level == LogLevel.Error && World.HasCurrent && ReferenceEquals(World.Current, world)) Errors.Add(text);
        });
    }

    public void Frames(int n) { using var _ = World.Enter(); Host.RunFrames(n); }
    public void Seconds(float s) { using var _ = World.Enter(); Host.RunSeconds(s); }
}

/// <summary>Writes every lifecycle call it receives to a shared log.</summary>
public class Recorder : MonoBehaviour
{
    public List<string>? Sink;
    public string Tag = "";

    private void W(string what) => Sink?.Add($"{Tag}:{what}");
    protected override void Awake() => W("Awake");
    protected override void OnEnable() => W("OnEnable");
    protected override void Start() => W("Start");
    protected override void Update() => W("Update");
    protected override void LateUpdate() => W("LateUpdate");
    protected override void FixedUpdate() => W("FixedUpdate");
    protected override void OnDisable() => W("OnDisable");
    protected override void OnDestroy() => W("OnDestroy");
}
