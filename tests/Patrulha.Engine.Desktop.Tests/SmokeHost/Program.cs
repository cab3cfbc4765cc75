using System.Numerics;
using Patrulha.Engine;
using Patrulha.Engine.Desktop;

// Draws a known scene in a real window and writes a screenshot, for the smoke tests.
// usage: SmokeHost box|label|features FILE.png [LABEL]
if (args.Length < 2) { Console.Error.WriteLine("usage: SmokeHost box|label FILE.png [LABEL]"); return 2; }
if (DesktopHost.WhyNoWindow() is string why) { Console.Error.WriteLine("no window: " + why); return 3; }

var world = new World();
world.Scenes.Register(0, "smoke", () =>
{
    if (args[0] == "box") BoxScene(args.Length > 2 ? args[2] : "Patrulha ç ã é");
    else if (args[0] == "features") FeatureScene();
    else if (args[0] == "changes") ChangeScene();
    else if (args[0] == "widgets") WidgetScene();
    else if (args[0] == "input") new GameObject("Probe").AddComponent<InputProbe>();
    else if (args[0] == "slow-clicks") new GameObject("Probe").AddComponent<InputProbe>().slowFrames = true;
    else LabelScene(args.Length > 2 ? args[2] : "ç ã é");
});
using var host = new DesktopHost(world, new DesktopOptions { Audio = false, Title = "Patrulha smoke" }) { BlinkCaret = false };
world.Scenes.LoadNow(0);
if (args[0] is "input" or "slow-clicks") return RunInput(host, args[1], clicksOnly: args[0] == "slow-clicks");
if (args[0] == "changes") return RunChanges(host, args[1]);
return host.Run(5, args[1]);

// Changes a mesh and a texture after they were drawn, then drops them and reports what the GPU still holds.
static int RunChanges(DesktopHost host, string shot)
{
    host.RunFrame();
    host.RunFrame();
    var quad = GameObject.Find("Quad")!;
    var mesh = quad.GetComponent<MeshFilter>()!.sharedMesh!;
    mesh.vertices = mesh.vertices.Select(v => v + new Vector3(2.5f, 0, 0)).ToArray();
    var tex = quad.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!;
    tex.Fill(Color.green);
    tex.Apply();
    host.RunFrame();
    host.RunFrame(shot);
    var held = host.GpuResources;
    EngineObject.Destroy(quad);
    for (int i = 0; i < 400; i++) host.RunFrame();
    var after = host.GpuResources;
    Console.WriteLine($"held {held.meshes} {held.textures} after {after.meshes} {after.textures}");
    return 0;
}

// Runs at 5 frames a second, so a quick click or key press falls inside one frame, and after every frame writes
// what the game has seen to the state file the driving script waits on; ends once five clicks, three Escapes and
// three typed characters arrived (or after 60 s).
// With clicksOnly, ends after five clicks.
static int RunInput(DesktopHost host, string state, bool clicksOnly)
{
    var probe = host.World.Roots[0].GetComponent<InputProbe>()!;
    host.World.App.TargetFrameRate = 5;
    var sw = System.Diagnostics.Stopwatch.StartNew();
    while (!host.ShouldClose && sw.Elapsed.TotalSeconds < 60
           && !(probe.Presses >= 5 && (clicksOnly || (probe.Escapes >= 3 && probe.Typed.Length >= 3))))
    {
        host.RunFrame();
        probe.Write(state);
    }
    probe.Write(state);
    return 0;
}

static void BoxScene(string label)
{
    var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
    camGo.transform.position = new Vector3(0, 0, -6);
    var cam = camGo.AddComponent<Camera>();
    cam.clearFlags = CameraClearFlags.SolidColor;
    cam.backgroundColor = Color.white;

    var sun = new GameObject("Sun").AddComponent<Light>();
    sun.type = LightType.Directional;
    sun.transform.rotation = Mathf.Euler(30, 20, 0);
    RenderSettings.ambientLight = new Color(0.5f, 0.5f, 0.5f);

    var red = Primitive.Create(PrimitiveType.Cube, "Red");
    red.GetComponent<MeshRenderer>()!.material!.color = Color.red;
    var blue = Primitive.Create(PrimitiveType.Cube, "Blue");
    blue.transform.position = new Vector3(2.5f, 0, 0);
    blue.GetComponent<MeshRenderer>()!.material!.color = Color.blue;

    var canvas = Ui.Canvas("Canvas");
    var text = Ui.Text(canvas, "Label", label, 40, TextAnchor.MiddleCenter).Place(Ui.Top, new Vector2(0, -20), new Vector2(900, 70));
    text.color = Color.black;
}

static void LabelScene(string label)
{
    var canvas = Ui.Canvas("Canvas");
    Ui.Panel(canvas, "Background", Color.white);
    var text = Ui.Text(canvas, "Label", label, 96, TextAnchor.MiddleCenter).Place(Ui.Center, Vector2.Zero, new Vector2(1000, 200));
    text.color = Color.black;
}

// Sky, fog, a textured ground, a detail-mapped box, a see-through box, coloured point lights,
// particles and a name tag over the box on a world-space canvas.
static void FeatureScene()
{
    var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
    camGo.transform.position = new Vector3(0, 2, -8);
    camGo.transform.LookAt(new Vector3(0, 1, 0));
    camGo.AddComponent<Camera>();

    var sky = new Material("Skybox/Procedural") { name = "Sky" };
    sky.SetColor("_SkyTint", new Color(0.1f, 0.3f, 0.9f));
    sky.SetColor("_HorizonColor", new Color(0.85f, 0.9f, 1f));
    sky.SetColor("_GroundColor", new Color(0.35f, 0.3f, 0.25f));
    RenderSettings.skybox = sky;
    RenderSettings.ambientLight = new Color(0.35f, 0.35f, 0.4f);
    RenderSettings.fog = true;
    RenderSettings.fogColor = new Color(0.6f, 0.6f, 0.65f);
    RenderSettings.fogDensity = 0.02f;

    var sun = new GameObject("Sun").AddComponent<Light>();
    sun.type = LightType.Directional;
    sun.intensity = 0.6f;
    sun.transform.rotation = Mathf.Euler(50, -30, 0);

    var checker = new Texture2D(8, 8) { filterMode = FilterMode.Point };
    for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) checker.SetPixel(x, y, (x + y) % 2 == 0 ? Color.white : new Color(0.3f, 0.3f, 0.3f));
    checker.Apply();

    var ground = Primitive.Create(PrimitiveType.Plane, "Ground");
    ground.transform.localScale = new Vector3(4, 1, 4);
    var gm = ground.GetComponent<MeshRenderer>()!.material!;
    gm.mainTexture = checker;
    gm.mainTextureScale = new Vector2(8, 8);

    var box = Primitive.Create(PrimitiveType.Cube, "Box");
    box.transform.position = new Vector3(-1.2f, 0.5f, 0);
    var bm = box.GetComponent<MeshRenderer>()!.material!;
    bm.color = new Color(0.9f, 0.9f, 0.9f);
    bm.SetTexture(Material.DetailAlbedoMap, checker);
    bm.EnableKeyword(Material.DetailKeyword);

    var glass = Primitive.Create(PrimitiveType.Sphere, "Glass");
    glass.transform.position = new Vector3(1.2f, 0.8f, 0);
    glass.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
    glass.GetComponent<MeshRenderer>()!.material!.color = new Color(0.1f, 0.9f, 0.2f, 0.5f);
    var behind = Primitive.Create(PrimitiveType.Cylinder, "Behind");
    behind.transform.position = new Vector3(1.6f, 1f, 2f);
    behind.GetComponent<MeshRenderer>()!.material!.color = Color.yellow;

    foreach (var (pos, col) in new[] { (new Vector3(-2.5f, 1.2f, -1f), Color.red), (new Vector3(2.8f, 0.6f, -1.5f), Color.blue) })
    {
        var l = new GameObject("Giroflex").AddComponent<Light>();
        l.type = LightType.Point;
        l.color = col;
        l.range = 4f;
        l.intensity = 2f;
        l.transform.position = pos;
    }

    var fx = new GameObject("Smoke");
    fx.transform.position = new Vector3(0, 0.2f, 1.5f);
    fx.transform.rotation = Mathf.Euler(-90, 0, 0);
    var ps = fx.AddComponent<ParticleSystem>();
    ps.main.startLifetime = 2f;
    ps.main.startSpeed = 1.5f;
    ps.main.startSize = 0.4f;
    ps.main.startColor = new Color(1f, 0.6f, 0.1f, 0.9f);
    ps.main.simulationSpace = ParticleSystemSimulationSpace.World;
    ps.emission.rateOverTime = 0f;
    ps.emission.burstCount = 60;

    // A minimap: a camera looking down into a texture, with +Z at its top, shown in the bottom-left corner.
    var marker = Primitive.Create(PrimitiveType.Cube, "North");
    marker.transform.position = new Vector3(0, 0.5f, 6f);
    marker.GetComponent<MeshRenderer>()!.material!.color = Color.red;
    var mapCam = new GameObject("MapCamera").AddComponent<Camera>();
    mapCam.transform.position = new Vector3(0, 20, 0);
    mapCam.transform.rotation = Mathf.Euler(90, 0, 0);
    mapCam.orthographic = true;
    mapCam.orthographicSize = 8f;
    mapCam.targetTexture = new RenderTexture(256, 256);
    mapCam.clearFlags = CameraClearFlags.SolidColor;
    mapCam.backgroundColor = Color.black;
    var hud = Ui.Canvas("Hud");
    hud.GetComponent<CanvasScaler>()!.uiScaleMode = ScaleMode.ConstantPixelSize;
    var pie = Ui.Image(hud, "Cooldown", Color.magenta).Place(Ui.TopRight, new Vector2(-20, -20), new Vector2(100, 100));
    pie.type = ImageType.Filled;
    pie.fillMethod = FillMethod.Radial360;
    pie.fillOrigin = 0;
    pie.fillAmount = 0.25f;
    Ui.RawImage(hud, "Minimap", mapCam.targetTexture).Place(Ui.BottomLeft, new Vector2(110, 110), new Vector2(200, 200));

    var tag = Ui.WorldCanvas("NameTag", new Vector2(300, 80), 0.01f, box.transform);
    tag.transform.localPosition = new Vector3(0, 1.2f, 0);
    var name = Ui.Text(tag, "Nick", "Policial ç", 48, TextAnchor.MiddleCenter).Place(Ui.Center, Vector2.Zero, new Vector2(300, 80));
    name.color = Color.white;
}

// Controls as the menus use them: a button, a toggle, a slider, a password field being typed into and a
// scroll view with more entries than it shows.
static void WidgetScene()
{
    var canvas = Ui.Canvas("Canvas");
    Ui.Panel(canvas, "Background", new Color(0.15f, 0.15f, 0.2f));
    Ui.Button(canvas, "Jogar", "Jogar").Place(Ui.TopLeft, new Vector2(40, -40), new Vector2(200, 50));
    Ui.Toggle(canvas, "Som", "Som ligado", true).Place(Ui.TopLeft, new Vector2(40, -120), new Vector2(200, 30));
    Ui.Slider(canvas, "Volume", 0, 1, 0.5f).Place(Ui.TopLeft, new Vector2(40, -180), new Vector2(300, 30));
    var field = Ui.InputField(canvas, "Senha", "Senha", 0, ContentType.Password).Place(Ui.TopLeft, new Vector2(40, -240), new Vector2(300, 50));
    field.text = "segredo";
    field.gameObject.AddComponent<FocusOnStart>();
    var scroll = Ui.ScrollView(canvas, "Salas").Place(Ui.TopLeft, new Vector2(500, -40), new Vector2(400, 300));
    for (int i = 0; i < 20; i++)
    {
        var row = Ui.Text(scroll.content!, "Sala" + i, $"Sala {i} — 3/8 jogadores", 24, TextAnchor.MiddleLeft);
        row.color = Color.white;
        row.rectTransform.sizeDelta = new Vector2(380, 40);
    }
}

static void ChangeScene()
{
    var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
    cam.transform.position = new Vector3(0, 0, -5);
    cam.clearFlags = CameraClearFlags.SolidColor;
    cam.backgroundColor = Color.white;
    var quad = Primitive.Create(PrimitiveType.Quad, "Quad");
    quad.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Build(PrimitiveType.Quad); // its own, to edit
    var m = quad.GetComponent<MeshRenderer>()!.material!;
    m.mainTexture = Texture2D.Solid(Color.red);
    m.emissionColor = Color.black;
    RenderSettings.ambientLight = Color.white;
}

/// <summary>Records what the game reads from the keyboard and mouse.</summary>
sealed class InputProbe : MonoBehaviour
{
    public Vector2? Click;
    public int Presses, Escapes;
    public string Typed = "";
    /// <summary>Each frame's work takes most of the frame, so a click lands while the window is not being polled.</summary>
    public bool slowFrames;

    protected override void Update()
    {
        if (slowFrames) Thread.Sleep(150);
        if (Input.GetMouseButtonDown(0)) { Click ??= new Vector2(Input.mousePosition.X, Input.mousePosition.Y); Presses++; }
        if (Input.GetKeyDown(KeyCode.Escape)) Escapes++;
        Typed += Input.inputString;
    }

    /// <summary>One fact a line, written whole (temporary file, then rename) so a reader never sees half of it.</summary>
    public void Write(string path)
    {
        var p = Input.mousePosition;
        string text = $"ready\nmouse {p.X} {p.Y}\nclick {Click?.X} {Click?.Y}\npresses {Presses}\nescapes {Escapes}\ntyped {Typed}\n";
        File.WriteAllText(path + ".tmp", text);
        File.Move(path + ".tmp", path, overwrite: true);
    }
}

/// <summary>Puts the typing focus on its field once the scene runs.</summary>
sealed class FocusOnStart : MonoBehaviour
{
    protected override void Start() => GetComponent<InputField>()!.ActivateInputField();
}
