/*
 * Drives 20 cars round a test city and times the physics step alone. Each car gets a Driver that
 * holds its lap of four corners; before every step, Steer turns the car's place and heading into
 * steering, throttle and brake inputs. After 500 untimed steps, 5,000 steps are timed, while wheel
 * contact and speed are summed to show that the cars were really driving. The sorted times and
 * those sums are printed at the end.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Patrulha.CommandLine;
using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Platform.Vehicle;
using Patrulha.Platform.Vehicle.TestScene;

// Cost of the fixed step with 20 driven cars on ray-cast suspension in a 6 x 6 block city. Each frame is exactly one
// fixed step. Every car laps a block on its own, so they meet at crossings, bump into each other, clip kerbs and walls.
var listCars = Flags.Switch("--cars", "at the end, each car's place, tilt, speed and corners passed");
var line = new RootCommand("Cost of the fixed step with 20 driven cars on ray-cast suspension in a 6 x 6 block city.") { listCars };
if (CommandLineRun.HelpOrError(line, args, out var parsed) is int done) return done;
Patrulha.Engine.Debug.WriteToConsole = false;

const int CarCount = 20;
const int Frames = 5_000;
var world = new World();
world.Time.fixedDeltaTime = 0.02f;
TestCity.Build(6, 6);
var drivers = new List<Driver>();
for (int i = 0; i < CarCount; i++)
{
    // Laps round blocks (bx, bz), half clockwise; neighbouring laps share streets.
    int bx = i % 5, bz = (i / 5) % 5;
    // Each Vector2 holds world X and Z, so its Y is the world's Z. Cars 0 to 19 get 20 different
    // blocks: car 7 has bx = 2 and bz = 1.
    var lap = new[]
    {
        new Vector2(TestCity.StreetLine(bx - 1), TestCity.StreetLine(bz - 1)), new Vector2(TestCity.StreetLine(bx), TestCity.StreetLine(bz - 1)),
        new Vector2(TestCity.StreetLine(bx), TestCity.StreetLine(bz)), new Vector2(TestCity.StreetLine(bx - 1), TestCity.StreetLine(bz)),
    };
    if (i % 2 == 1) Array.Reverse(lap);
    var from = lap[0];
    var to = lap[1];
    // Integer division again: cars 0 to 9 start 30% along the first side, cars 10 to 19 at 35%.
    var start = Vector2.Lerp(from, to, 0.3f + 0.05f * (i / 10));
    // Yaw counts from +Z towards +X, hence X as the first argument: a side running along +X gives
    // 90 degrees.
    var heading = MathF.Atan2(to.X - from.X, to.Y - from.Y) * 180f / MathF.PI;
    var car = CarRig.Create($"Car{i}", i % 4 == 3 ? CarModels.Hillux : i % 4 == 2 ? CarModels.Trailblazer : CarModels.Duster,
        new Vector3(start.X, 0.4f, start.Y), Mathf.Euler(0f, heading, 0f));
    car.canControl = true;
    car.usePlayerInput = false;
    drivers.Add(new Driver(car, lap));
}
for (int i = 0; i < 500; i++) { foreach (var d in drivers) d.Steer(); world.Step(0.02f); } // settle and warm up

var samples = new double[Frames];
var sw = new Stopwatch();
long grounded = 0;
double speed = 0;
for (int f = 0; f < Frames; f++)
{
    foreach (var d in drivers) d.Steer();
    // Restarted after the steering, so the drivers' own work is not in the sample.
    sw.Restart();
    world.Step(0.02f);
    samples[f] = sw.Elapsed.TotalMilliseconds;
    foreach (var d in drivers) { grounded += d.Car.groundedWheelCount; speed += d.Car.speedKmh; }
}
// Sorted so that an index is a percentile: 2500 is the median, 4950 the p99 and the last the
// maximum.
Array.Sort(samples);
Console.WriteLine($"{CarCount} driven cars, fixed step: median {samples[Frames / 2]:0.000} ms, p99 {samples[(int)(Frames * 0.99)]:0.000} ms, " +
                  $"max {samples[^1]:0.000} ms (target < 1 ms)");
// Full contact is 5,000 x 20 x 4 = 400,000 wheel readings. Corners also count those passed while
// warming up. An up.Y below 0.5 means a tilt of more than 60 degrees.
Console.WriteLine($"wheels on the ground {100.0 * grounded / (Frames * CarCount * 4.0):0.0}%, mean speed {speed / (Frames * CarCount):0} km/h, " +
                  $"laps' corners passed {drivers.Sum(d => d.Corners)}, upside down {drivers.Count(d => d.Car.transform.up.Y < 0.5f)}");
if (parsed.GetValue(listCars))
    foreach (var d in drivers) Console.WriteLine($"{d.Car.name} at {d.Car.transform.position} up {d.Car.transform.up.Y:0.00} v {d.Car.speedKmh:0} km/h corners {d.Corners}");
return 0;

sealed class Driver(CarController car, Vector2[] lap)
{
    public CarController Car { get; } = car;
    public int Corners;
    /// <summary>
    /// The car starts between corners 0 and 1, so it heads for corner 1 first.
    /// </summary>
    int next = 1;

    public void Steer()
    {
        var p = Car.transform.position;
        var target = lap[next];
        var to = new Vector2(target.X - p.X, target.Y - p.Z);
        if (to.Length() < 9f)
        {
            // Only the next call aims at the new corner; the rest of this one still uses the old
            // direction.
            next = (next + 1) % lap.Length;
            Corners++;
        }
        var f = Car.transform.forward;
        // DeltaAngle takes the short way round: from 170 to -170 degrees is a turn of 20, not 340.
        // Divided by 25, that is 0.8 of full steering.
        float angle = Mathf.DeltaAngle(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, MathF.Atan2(to.X, to.Y) * 180f / MathF.PI);
        float v = Car.speed;
        Car.steerInput = Math.Clamp(angle / 25f, -1f, 1f);
        bool sharp = MathF.Abs(angle) > 40f;
        // On a sharp turn a car at 10 brakes, one at 7 coasts and one at 5 gets throttle;
        // otherwise throttle holds up to 14.
        Car.throttleInput = v < (sharp ? 6f : 14f) ? 0.8f : 0f;
        Car.brakeInput = sharp && v > 9f ? 1f : 0f;
        // Stuck against something: back off for a moment.
        if (MathF.Abs(v) < 0.5f && Car.throttleInput > 0f && MathF.Abs(angle) > 60f) { Car.throttleInput = 0f; Car.brakeInput = 1f; }
    }
}
