using System.Numerics;
using Patrulha.Engine;
using Patrulha.Engine.Desktop;

// Draws a known scene in a real window and writes a screenshot, for the smoke tests.
// usage: SmokeHost box|label FILE.png [LABEL]
if (args.Length < 2) { Console.Error.WriteLine("usage: SmokeHost box|label FILE.png [LABEL]"); return 2; }
if (DesktopHost.WhyNoWindow() is string why) { Console.Error.WriteLine("no window: " + why); return 3; }

var world = new World();
world.Scenes.Register(0, "smoke", () =>
{
    if (args[0] == "box") BoxScene(args.Length > 2 ? args[2] : "Patrulha ç ã é");
    else LabelScene(args.Length > 2 ? args[2] : "ç ã é");
});
using var host = new DesktopHost(world, new DesktopOptions { Audio = false });
world.Scenes.LoadNow(0);
return host.Run(5, args[1]);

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
