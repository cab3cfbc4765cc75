/*
 * Compares the engine's desktop host with a hand-written raylib loop on one synthetic scene, or
 * hands over to GameBench when the game command is given. One array of box positions feeds both
 * sides: BuildScene makes engine objects of it and BareLoop ready-made matrices. The host is
 * created first because it opens the window whose graphics context BareLoop needs for its mesh,
 * shader and font. The two are then timed in alternating rounds, and the averages and their ratio
 * are printed without affecting the exit code.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Numerics;
using Patrulha.CommandLine;
using Patrulha.Engine;
using Patrulha.Engine.Desktop;
using Raylib_cs;
using EngineColor = Patrulha.Engine.Color;
using RlColor = Raylib_cs.Color;

// Frames per second of 2,000 lit boxes and 200 labels drawn by the engine's desktop host, against a bare
// Raylib-cs loop drawing the same in the same window. Run under a screen, e.g.
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Patrulha.Desktop.Bench
// With "game" first, the game scene at each graphics preset instead (see GameBench).
const int Boxes = 2000, Labels = 200, Rounds = 3;
var boxSeconds = Flags.SecondsArgument("SECONDS", "seconds of each measured round", 4.0);
var sceneSeconds = Flags.SecondsArgument("SECONDS", "seconds of each measured round", 4.0);
var gameScene = new Command("game", "the game scene at each graphics preset against a bare Raylib-cs loop with the same shadow pass") { sceneSeconds };
var line = new RootCommand("Frames per second of 2,000 lit boxes and 200 labels drawn by the engine's desktop host against a bare Raylib-cs loop " +
                           "(run under a screen, e.g. xvfb-run -a).") { boxSeconds, gameScene };
line.SetAction(_ => 0); // with no "game" the boxes run: the root stands on its own
if (CommandLineRun.HelpOrError(line, args, out var parsed) is int done) return done;
bool game = parsed.CommandResult.Command == gameScene;
// The root and the game command each have their own SECONDS argument, so the value is read from
// the one belonging to the command that was parsed.
double seconds = parsed.GetValue(game ? sceneSeconds : boxSeconds);

// Checked before either benchmark tries to open a window; the reason goes to standard error and
// the exit code is 3.
if (DesktopHost.WhyNoWindow() is string why)
{
    Console.Error.WriteLine($"no window ({why}); run under xvfb-run -a");
    return 3;
}

if (game) return GameBench.Run(seconds, Rounds);

Patrulha.Engine.Debug.WriteToConsole = false;
var world = new World();
var positions = BoxPositions();
// Only registers the builder; the scene is made when LoadNow(0) asks for it, after the host
// exists.
world.Scenes.Register(0, "bench", () => BuildScene(positions));
using var host = new DesktopHost(world, new DesktopOptions { Audio = false, Title = "Patrulha desktop bench" });
world.Scenes.LoadNow(0);
var bare = new BareLoop(positions);

var engineFps = new List<double>();
var bareFps = new List<double>();
Measure(() => host.RunFrame(), 0.5); // warm up both paths
Measure(bare.Frame, 0.5);
for (int r = 0; r < Rounds; r++)
{
    bareFps.Add(Measure(bare.Frame, seconds));
    engineFps.Add(Measure(() => host.RunFrame(), seconds));
}
// Released while the host, disposed at the end of the program, still keeps the graphics context
// alive.
bare.Dispose();

double e = engineFps.Average(), b = bareFps.Average();
Console.WriteLine($"boxes {Boxes}, labels {Labels}, {Rounds} rounds of {seconds:0.#} s each, renderer {Rlgl.GetVersion()}");
Console.WriteLine($"engine meshes drawn per frame: {host.DrawnMeshes}, UI graphics: {host.DrawnGraphics}");
Console.WriteLine($"bare raylib loop : {b,8:0.0} fps  (rounds {string.Join(", ", bareFps.Select(x => x.ToString("0.0")))})");
Console.WriteLine($"engine host      : {e,8:0.0} fps  (rounds {string.Join(", ", engineFps.Select(x => x.ToString("0.0")))})");
Console.WriteLine($"ratio engine/bare: {e / b:0.00} (target 0.80)");
return 0;

static double Measure(Action frame, double seconds)
{
    var sw = Stopwatch.StartNew();
    int frames = 0;
    // Only finished frames count, and the time is read anew after the loop so that the last one is
    // fully included.
    while (sw.Elapsed.TotalSeconds < seconds) { frame(); frames++; }
    return frames / sw.Elapsed.TotalSeconds;
}

static Vector3[] BoxPositions()
{
    var list = new Vector3[Boxes];
    for (int i = 0; i < Boxes; i++)
    {
        // Fills a grid of 50 columns, 8 rows and 5 layers. Box 463 has x = 13, y = 9 % 8 = 1 and z
        // = 1, so it lands at (-18.4, -4, 33). Subtracting 24.5 and 3.5 centres the grid on the
        // camera's axis.
        int x = i % 50, y = i / 50 % 8, z = i / 400;
        list[i] = new Vector3((x - 24.5f) * 1.6f, (y - 3.5f) * 1.6f, 30f + z * 3f);
    }
    return list;
}

static string LabelText(int i) => $"Rótulo {i:000} ção";

// Ten labels per row: label 37 sits at (20 + 7 * 125, 20 + 3 * 34) = (895, 122), and the last,
// 199, at (1145, 666), inside a 1280x720 window.
static Vector2 LabelPlace(int i) => new(20 + i % 10 * 125, 20 + i / 10 * 34); // pixels from the top-left

static void BuildScene(Vector3[] positions)
{
    var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
    cam.clearFlags = CameraClearFlags.SolidColor;
    cam.backgroundColor = new EngineColor(0.2f, 0.25f, 0.3f);
    // Well beyond the farthest layer of boxes, whose centres are at z = 42.
    cam.farClipPlane = 200f;
    var sun = new GameObject("Sun").AddComponent<Light>();
    sun.type = LightType.Directional;
    sun.transform.rotation = Mathf.Euler(40, 30, 0);
    // All boxes share this material, as they do in BareLoop. Its colour there is the same one in
    // bytes: 0.8, 0.3 and 0.2 times 255, truncated, are 204, 76 and 51.
    var mat = new Patrulha.Engine.Material { name = "Lit", color = new EngineColor(0.8f, 0.3f, 0.2f) };
    foreach (var p in positions)
    {
        var box = Primitive.Create(PrimitiveType.Cube);
        box.transform.position = p;
        box.GetComponent<MeshRenderer>()!.sharedMaterial = mat;
    }
    var canvas = Ui.Canvas("Canvas");
    // Keeps one UI unit equal to one pixel, so label places and the text size of 20 mean the same
    // as in the bare loop.
    canvas.GetComponent<CanvasScaler>()!.uiScaleMode = ScaleMode.ConstantPixelSize;
    for (int i = 0; i < Labels; i++)
    {
        var at = LabelPlace(i);
        // LabelPlace counts downwards from the top, while the anchored position grows upwards,
        // hence the minus: label 37 goes to (895, -122).
        var t = Ui.Text(canvas, "Label" + i, LabelText(i), 20).Place(Ui.TopLeft, new Vector2(at.X, -at.Y), new Vector2(120, 30));
        t.color = EngineColor.white;
    }
}

/// <summary>The same picture drawn straight with raylib: a cube mesh, the lit shader, one font.</summary>
sealed unsafe class BareLoop : IDisposable
{
    private readonly Raylib_cs.Mesh _cube;
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly Matrix4x4[] _transforms;
    private readonly Font _font;
    private readonly string[] _labels;
    private readonly Vector2[] _places;

    public BareLoop(Vector3[] positions)
    {
        _cube = Raylib.GenMeshCube(1, 1, 1);
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _material.Maps[0].Color = new RlColor(204, 76, 51, 255);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "texST"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "ambient"), new Vector3(0.4f, 0.4f, 0.45f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunDir"), Vector3.Normalize(new Vector3(0.3f, -0.6f, -0.5f)), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "sunColor"), Vector3.One, ShaderUniformDataType.Vec3);
        // Z is negated because this loop's camera looks along -Z, so a box at depth 30 goes to
        // -30. The matrices are transposed into raylib's layout once here, which leaves Frame no
        // matrix work per box.
        _transforms = positions.Select(p => Matrix4x4.Transpose(Matrix4x4.CreateTranslation(p.X, p.Y, -p.Z))).ToArray();
        // Loads the 224 code points from 32 to 255, which include the ó, ç and ã of the labels;
        // raylib loads only basic ASCII when no list is given.
        _font = Raylib.LoadFontEx(FontBank.RegularPath, 20, Enumerable.Range(32, 224).ToArray(), 224);
        // Constants and local functions of top-level statements cannot be reached from a type, so
        // the count, text and places are repeated here. They must change together with Labels,
        // LabelText and LabelPlace, or the two sides draw different pictures.
        _labels = Enumerable.Range(0, 200).Select(i => $"Rótulo {i:000} ção").ToArray();
        _places = Enumerable.Range(0, 200).Select(i => new Vector2(20 + i % 10 * 125, 20 + i / 10 * 34)).ToArray();
    }

    public void Frame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(51, 64, 76, 255));
        var cam = new Camera3D(Vector3.Zero, new Vector3(0, 0, -1), Vector3.UnitY, 60f, CameraProjection.Perspective);
        Raylib.BeginMode3D(cam);
        foreach (var m in _transforms) Raylib.DrawMesh(_cube, _material, m);
        Raylib.EndMode3D();
        // Drawn after EndMode3D, so that the places are taken as window pixels and the text lies
        // over the boxes.
        for (int i = 0; i < _labels.Length; i++) Raylib.DrawTextEx(_font, _labels[i], _places[i], 20, 0, RlColor.White);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadFont(_font);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadMesh(_cube);
    }
}
