using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Patrulha.CommandLine;
using Patrulha.Engine;
using Patrulha.Engine.Desktop;
using Patrulha.Game;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Vehicle;

// The frame step of the game scene in play: the menu, the play interface, the car controls and the city, the local
// player at the wheel of a police car and nine others walking, ten cars of which eight lap blocks with a driver seated
// (the police ones with their light bars flashing) and two stand parked, and a kill report every two seconds.
//   headless:  dotnet bench/Patrulha.Game.Bench/bin/Release/net10.0/Patrulha.Game.Bench.dll [FRAMES]
//   window:    xvfb-run -a -s "-screen 0 1280x720x24" dotnet .../Patrulha.Game.Bench.dll --window [SECONDS] [--lamps] [--shot] [--hide=...]
var windowFlag = Flags.Switch("--window", "draw in a 1280x720 window (run under a screen, e.g. xvfb-run -a) instead of stepping headless");
var amountArg = Flags.OptionalNumberArgument("AMOUNT", "frames to measure headless (default 3000), or seconds in the window (default 10)");
var lampsFlag = Flags.Switch("--lamps", "every street lamp lit: the night look");
var shotFlag = Flags.Switch("--shot", "window: write the first frame to $TMPDIR/game-bench.png");
var hideFlag = Flags.TextList("--hide", "hide objects to see where the frame goes: others (the nine other figures) or a path such as JogoHUD, " +
                                        "comma-separated", "PATH[,PATH]");
var line = new RootCommand("The frame step of the game scene in play: ten players, ten cars of which eight driven, headless or in a window.")
{
    windowFlag, amountArg, lampsFlag, shotFlag, hideFlag,
};
if (CommandLineRun.HelpOrError(line, args, out var parsed) is int done) return done;
Patrulha.Engine.Debug.WriteToConsole = false;
var problems = new List<string>();
using var sink = Patrulha.Engine.Debug.AddSink((level, text) => { if (level != LogLevel.Info) lock (problems) problems.Add(level + ": " + text); });
bool window = parsed.GetValue(windowFlag);
double amount = parsed.GetValue(amountArg) ?? (window ? 10 : 3000);

if (window && DesktopHost.WhyNoWindow() is string why)
{
    Console.Error.WriteLine($"no window ({why}); run under xvfb-run -a");
    return 3;
}

var world = new World { DataDirectory = Path.Combine(Path.GetTempPath(), "patrulha-game-bench-" + Environment.ProcessId) };
Directory.CreateDirectory(world.DataDirectory);
GameBootstrap.Configure(world);
CanvasProjection.Install(world);
Match? match = null;
world.Scenes.Register(50, "bench", () =>
{
    var gc = MenuSceneBuilder.Build();
    PlayHudBuilder.Build(gc);
    CarHudBuilder.Build(gc);
    CityBuilder.Build(gc);
});
using var host = window ? new DesktopHost(world, new DesktopOptions { Width = 1280, Height = 720, Audio = false, Resizable = false }) : null;
using (world.Enter())
{
    world.Scenes.LoadNow(50);
    world.Step(1f / 60f); // start-up of the controller
    match = Match.Start(world);
    // The night look: every lamp lit.
    // Where the frame goes: --hide=others (the nine other figures) or --hide=PATH (an object, e.g. JogoHUD), comma-separated.
    foreach (var part in parsed.GetValue(hideFlag)!.SelectMany(a => a.Split(',')))
        if (part == "others")
        {
            foreach (var r in world.FindObjectsOfType<MeshRenderer>(false))
                if (r.transform.root.name.StartsWith("Jogador", StringComparison.Ordinal) && r.transform.root.name != "Jogador0") r.enabled = false;
        }
        else world.Find(part)?.SetActive(false);
    if (parsed.GetValue(lampsFlag)) world.Find("Cidade")!.GetComponent<StreetLights>()!.SetOn(true);
}

const float Dt = 1f / 60f;
if (!window)
{
    int frames = (int)amount;
    var warmed = WarmUp.Run(() => { using (world.Enter()) match.Drive(); world.Step(Dt); }, 300);
    var samples = new double[frames];
    var sw = new Stopwatch();
    long bytes0 = GC.GetAllocatedBytesForCurrentThread();
    int gc0 = GC.CollectionCount(0);
    // The thread's CPU time a frame as well: on a shared machine the clock also counts the time other work held the core.
    var cpuSamples = new double[frames];
    for (int f = 0; f < frames; f++)
    {
        double cpu0 = CpuTime.MainThread();
        sw.Restart();
        using (world.Enter()) match.Drive();
        world.Step(Dt);
        samples[f] = sw.Elapsed.TotalMilliseconds;
        cpuSamples[f] = CpuTime.MainThread() - cpu0;
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - bytes0;
    int collections = GC.CollectionCount(0) - gc0;
    Array.Sort(samples);
    Array.Sort(cpuSamples);
    Console.WriteLine($"headless frame step, 10 players, 10 cars (8 driven), {frames} frames of {Dt * 1000:0.0} ms game time: " +
                      $"mean {samples.Average():0.000} ms, median {samples[frames / 2]:0.000} ms, p99 {samples[(int)(frames * 0.99)]:0.000} ms, " +
                      $"max {samples[^1]:0.000} ms (target < 2 ms); allocated {allocated / frames / 1024.0:0.0} KiB a frame, {collections} collections");
    Console.WriteLine($"thread CPU time a frame: mean {cpuSamples.Average():0.000} ms, median {cpuSamples[frames / 2]:0.000} ms, " +
                      $"p99 {cpuSamples[(int)(frames * 0.99)]:0.000} ms; after a warm-up of {warmed.frames} frames ({warmed.seconds:0.0} s)");
}
else
{
    var h = host!;
    h.ReadsInput = false; // the pointer of the virtual screen must not turn the camera
    if (parsed.GetValue(shotFlag)) { h.RunFrame(); h.Draw(Path.Combine(Path.GetTempPath(), "game-bench.png")); }
    void Frame() { using (world.Enter()) match.Drive(); h.RunFrame(); }
    var warmed = WarmUp.Run(Frame, 120);
    // Three rounds, since a shared machine's load moves the figures from one second to the next.
    var rounds = new List<double>();
    var times = new List<double>();
    var each = new Stopwatch();
    var parts = new List<(double step, double scene, double ui, double present)>();
    // CPU time is steadier than the clock on a shared machine: the main thread's, and all threads' (the rasteriser's).
    double mainCpu = 0, allCpu = 0;
    for (int r = 0; r < 3; r++)
    {
        var sw = Stopwatch.StartNew();
        var cpu = (main: CpuTime.MainThread(), all: Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds);
        int frames = 0;
        while (sw.Elapsed.TotalSeconds < amount)
        {
            each.Restart();
            Frame();
            times.Add(each.Elapsed.TotalMilliseconds);
            parts.Add(h.LastFrameCost);
            frames++;
        }
        rounds.Add(frames / sw.Elapsed.TotalSeconds);
        mainCpu += CpuTime.MainThread() - cpu.main;
        allCpu += Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds - cpu.all;
    }
    times.Sort();
    rounds.Sort();
    Console.WriteLine($"window 1280x720, 10 players, 10 cars (8 driven), 3 rounds of {amount:0.#} s: median {rounds[1]:0.0} fps " +
                      $"(rounds {string.Join(", ", rounds.Select(x => x.ToString("0.0")))}), frame median {times[times.Count / 2]:0.00} ms, " +
                      $"p99 {times[(int)(times.Count * 0.99)]:0.00} ms (target >= 60 fps); meshes drawn {h.DrawnMeshes}, UI graphics {h.DrawnGraphics}; " +
                      $"after a warm-up of {warmed.frames} frames ({warmed.seconds:0.0} s)");
    static double Median(IEnumerable<double> xs) { var a = xs.Order().ToArray(); return a[a.Length / 2]; }
    Console.WriteLine($"frame medians: step {Median(parts.Select(p => p.step)):0.00} ms, 3D {Median(parts.Select(p => p.scene)):0.00} ms, " +
                      $"interface {Median(parts.Select(p => p.ui)):0.00} ms, hand-over {Median(parts.Select(p => p.present)):0.00} ms; " +
                      $"CPU a frame: main thread {mainCpu / times.Count:0.00} ms, all threads {allCpu / times.Count:0.00} ms");
}
using (world.Enter()) match.Report();
Console.WriteLine($"warnings and errors logged: {problems.Count}");
foreach (var p in problems.Distinct().Take(5)) Console.WriteLine("  " + p);
world.NotifyQuit();
try { Directory.Delete(world.DataDirectory, true); } catch (IOException) { }
return 0;

/// <summary>The match as the local device sees it, driven frame by frame.</summary>
sealed class Match
{
    private readonly GameController _gc;
    private readonly List<(Transform root, Vector3 centre, float radius, float phase)> _walkers = new();
    private readonly List<Driver> _drivers = new();
    private int _frame;
    private int _kills;

    private Match(GameController gc) => _gc = gc;

    public static Match Start(World world)
    {
        var gc = GameController.Instance!;
        var m = new Match(gc);
        var template = world.Templates.Get("Player")!;
        for (int i = 0; i < 10; i++)
        {
            var group = gc.spawnPositions[i % 2]!;
            var point = group.GetChild(i / 2 % 4);
            var at = point.position + new Vector3(0f, 0f, i >= 8 ? 4f : 0f);
            var player = EngineObject.Instantiate(template, at, point.rotation);
            player.name = "Jogador" + i;
            // No room here: the bench makes the local player and the mirrors itself, so the networked set-up stays out.
            EngineObject.DestroyImmediate(player.GetComponent<Patrulha.Game.Players.InitializingPlayerInstance>());
            var character = player.transform.GetChild(PlayerLayout.Character);
            if (i > 0)
            {
                // A mirror: no controls, camera or interface of its own, and moved by what its owner sends.
                EngineObject.DestroyImmediate(character.GetChild(PlayerLayout.LocalOnly).gameObject);
                foreach (var c in character.GetComponents<MonoBehaviour>())
                    if (c is ShooterMeleeInput or ThirdPersonController or HeadTrack or FootstepPlayer) c.enabled = false;
                m._walkers.Add((player.transform, at, 3f + i % 3, i));
            }
            character.gameObject.SetActive(true);
            if (i == 0)
            {
                gc.myPlayer = player;
                gc.SetGPSTracker(character);
                gc.mapObject!.SetActive(true);
                gc.MainPanel!.SetActive(false);
                gc.menuCamera!.SetActive(false);
                gc.GameModeSelected = "RANKED_PVP";
            }
        }
        float[] lines = CityBuilder.StreetLines;
        for (int i = 0; i < 10; i++)
        {
            int bx = i % 4, bz = i / 4 % 3;
            var lap = new[]
            {
                new Vector2(lines[bx], lines[bz]), new Vector2(lines[bx + 1], lines[bz]),
                new Vector2(lines[bx + 1], lines[bz + 1]), new Vector2(lines[bx], lines[bz + 1]),
            };
            if (i % 2 == 1) Array.Reverse(lap);
            var start = Vector2.Lerp(lap[0], lap[1], 0.4f);
            float heading = MathF.Atan2(lap[1].X - lap[0].X, lap[1].Y - lap[0].Y) * 180f / MathF.PI;
            var car = EngineObject.Instantiate(world.Templates.Get(i % 2 == 0 ? "VTR_Car" : "Common_Car")!,
                new Vector3(start.X, 0.6f, start.Y), Mathf.Euler(0f, heading, 0f));
            var controller = car.GetComponent<CarController>()!;
            controller.usePlayerInput = false;
            if (i >= 8) continue; // parked
            controller.canControl = true;
            m._drivers.Add(new Driver(controller, lap));
            // A driver in the seat, and the police light bars flashing.
            var props = car.GetComponent<Patrulha.Game.Vehicles.CarProperties>()!;
            var seat = props.passengerOnCar[0]!;
            seat.name = "Jogador" + i;
            seat.SetActive(true);
            seat.transform.GetChild(CarLayout.PlaceView).GetChild(CarLayout.Figure).gameObject.SetActive(true);
            car.GetComponent<Patrulha.Game.Vehicles.SirenController>()?.SetGiroMode(i % 4 == 0 ? 1 : 3);
            if (i == 0) m.SeatLocalPlayer(props);
        }
        return m;
    }

    /// <summary>The local player at the wheel: the car camera and the driver's controls, the character hidden.</summary>
    private void SeatLocalPlayer(Patrulha.Game.Vehicles.CarProperties car)
    {
        var character = _gc.myPlayer!.transform.GetChild(PlayerLayout.Character);
        character.GetChild(PlayerLayout.Body).gameObject.SetActive(false);
        character.GetChild(PlayerLayout.LocalOnly).GetComponentInChildren<ThirdPersonCamera>(true)!.gameObject.SetActive(false);
        // The on-foot interface is put away, as a seat entry does.
        if (character.GetChild(PlayerLayout.LocalOnly).GetComponentInChildren<Canvas>(true) is { } onFoot) onFoot.enabled = false;
        _gc.carCam!.SetActive(true);
        _gc.carCam.GetComponent<CarCamera>()!.SetTarget(car.gameObject);
        _gc.carCanvas!.SetActive(true);
        _gc.sirenButton!.SetActive(true);
        _gc.hornButton!.SetActive(false);
        CarSceneManager.RegisterPlayerVehicle(car.Controller!);
        _gc.SetGPSTracker(car.transform);
    }

    public void Drive()
    {
        _frame++;
        float t = _frame / 60f;
        foreach (var (root, centre, radius, phase) in _walkers)
        {
            float a = t * 0.5f + phase;
            root.position = centre + new Vector3(MathF.Cos(a) * radius - radius, 0f, MathF.Sin(a) * radius * 0.5f);
            root.rotation = Mathf.Euler(0f, -a * 180f / MathF.PI, 0f);
        }
        foreach (var d in _drivers) d.Steer();
        if (_frame % 120 == 0)
        {
            // A kill by the local player: the counters, the banner, the kill feed and the scoreboard half a second later.
            _kills++;
            _gc.KillsRegistered = 1;
            _gc.DeathPopUp(1, "Você cancelou o CPF de Jogador" + (_kills % 9 + 1) + ".");
            _gc.PopUpKillerInfo("Jogador0", "Jogador" + (_kills % 9 + 1), false);
            _gc.Invoke(nameof(GameController.UpdatePanel), 0.5f);
        }
    }

    public void Report()
    {
        Console.WriteLine($"kill reports {_kills}, cars' corners passed {_drivers.Sum(d => d.Corners)}, " +
                          $"cars upright {_drivers.Count(d => d.Car.transform.up.Y > 0.5f)}/{_drivers.Count}");
    }
}

sealed class Driver(CarController car, Vector2[] lap)
{
    public CarController Car { get; } = car;
    public int Corners;
    private int _next = 1;

    public void Steer()
    {
        var p = Car.transform.position;
        var target = lap[_next];
        var to = new Vector2(target.X - p.X, target.Y - p.Z);
        if (to.Length() < 9f)
        {
            _next = (_next + 1) % lap.Length;
            Corners++;
        }
        var f = Car.transform.forward;
        float angle = Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, MathF.Atan2(to.X, to.Y) * 180f / MathF.PI);
        float v = Car.speed;
        Car.steerInput = Math.Clamp(angle / 25f, -1f, 1f);
        bool sharp = MathF.Abs(angle) > 40f;
        Car.throttleInput = v < (sharp ? 6f : 14f) ? 0.8f : 0f;
        Car.brakeInput = sharp && v > 9f ? 1f : 0f;
        // Stuck against something: back off for a moment.
        if (MathF.Abs(v) < 0.5f && Car.throttleInput > 0f && MathF.Abs(angle) > 60f) { Car.throttleInput = 0f; Car.brakeInput = 1f; }
    }
}

static class WarmUp
{
    /// <summary>
    /// Runs frames until the JIT has settled: at least <paramref name="minFrames"/>, and no method compiled for a second
    /// (the runtime recompiles hot code optimised some while after start, later still on a loaded machine), at most 30 s.
    /// </summary>
    public static (int frames, double seconds) Run(Action frame, int minFrames)
    {
        var clock = Stopwatch.StartNew();
        long count = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quietSince = clock.Elapsed;
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < 30)
        {
            frame();
            frames++;
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != count) { count = now; quietSince = clock.Elapsed; }
            else if (frames >= minFrames && (clock.Elapsed - quietSince).TotalSeconds >= 1) break;
        }
        return (frames, clock.Elapsed.TotalSeconds);
    }
}

static class CpuTime
{
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec t);
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    /// <summary>The calling thread's CPU time in milliseconds (0 where the clock is not there).</summary>
    public static double MainThread()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }
}
