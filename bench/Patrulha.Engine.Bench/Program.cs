/*
 * Times World.Step under two loads, many components that update on every frame and many delayed
 * calls that are still waiting, and prints the median and 99th percentile beside a target. Each
 * load gets a World of its own, which Measure warms up and then samples frame by frame. The
 * targets are only printed.
 */
using System.CommandLine;
using System.Diagnostics;
using Patrulha.CommandLine;
using Patrulha.Engine;

// Frame-step costs of the engine core: many per-frame components, and many pending delayed calls.
var line = new RootCommand("Frame-step costs of the engine core: 10,000 components with a frame step, and 1,000 pending delayed calls.");
if (CommandLineRun.HelpOrError(line, args, out _) is int done) return done;
Patrulha.Engine.Debug.WriteToConsole = false;

Report("10,000 components with a frame step", MeasureUpdates(10_000), 2.0);
Report("1,000 pending delayed calls", MeasurePendingInvokes(1_000), 0.2);
return 0;

static void Report(string what, (double median, double p99) r, double targetMs)
    => Console.WriteLine($"{what}: median {r.median:0.000} ms, p99 {r.p99:0.000} ms per frame (target < {targetMs} ms)");

static (double, double) MeasureUpdates(int count)
{
    var world = new World();
    using (world.DeferLifecycle())
        for (int i = 0; i < count; i++) new GameObject("o" + i).AddComponent<Spinner>();
    return Measure(world, 2_000);
}

static (double, double) MeasurePendingInvokes(int count)
{
    var world = new World();
    var host = new GameObject("host").AddComponent<Idle>();
    // Due from 10,000 to 10,999 seconds ahead, while 5,200 steps of 1/60 s cover about 87, so none
    // fires and the count checked afterwards must be unchanged.
    for (int i = 0; i < count; i++) host.Invoke(nameof(Idle.Later), 10_000f + i);
    var r = Measure(world, 5_000);
    if (world.Scheduler.PendingCount != count) throw new InvalidOperationException("calls were lost");
    return r;
}

static (double, double) Measure(World world, int frames)
{
    for (int i = 0; i < 200; i++) world.Step(1f / 60f); // warm-up
    var samples = new double[frames];
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        world.Step(1f / 60f);
        samples[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(samples);
    // For 2,000 frames these are the sorted samples 1000 and 1980.
    return (samples[frames / 2], samples[(int)(frames * 0.99)]);
}

sealed class Spinner : MonoBehaviour
{
    public float Angle;
    protected override void Update() => Angle += Time.deltaTime;
}

sealed class Idle : MonoBehaviour
{
    public int Calls;
    public void Later() => Calls++;
}
