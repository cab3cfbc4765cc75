/*
 * Assembles a drivable street scene in code and keeps its help text current while it runs.
 * Register only stores Build as the scene's builder; Build does the work when the scene is made.
 * Its order matters: the car must exist before the camera and minimap can follow it, and the
 * camera before the on-screen controls that receive it. From then on VehicleTestSceneKeys polls
 * the keys in Update and reads the steering mode back from CarSceneManager, which holds it.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Voice;

namespace Patrulha.Platform.Vehicle.TestScene;

/// <summary>
/// A street scene for trying the vehicle kit by hand: a police car to drive (WASD or arrows, Space for the
/// handbrake, C for the camera view, 1 2 3 for the steering mode, M for the microphone), up to three parked cars of the
/// other models given, the driver's on-screen controls, and a corner minimap with a cash machine and two ammunition boxes.
/// </summary>
public static class VehicleTestScene
{
    public const string SceneName = "VehicleTest";
    const int Blocks = 3;

    /// <summary>Makes the scene loadable under the index, with the game's car models: one to drive, others parked.</summary>
    public static void Register(World world, int sceneIndex, CarGeometry driven, params CarGeometry[] parked) =>
        world.Scenes.Register(sceneIndex, SceneName, () => Build(driven, parked));

    /// <summary>Builds the scene in the current world.</summary>
    public static void Build(CarGeometry driven, IReadOnlyList<CarGeometry> parked)
    {
        RenderSettings.ambientLight = new Color(0.55f, 0.58f, 0.65f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.62f, 0.7f, 0.8f);
        RenderSettings.fogDensity = 0.004f;
        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1.1f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Mathf.Euler(50f, -35f, 0f);
        RenderSettings.sun = sun;

        TestCity.Build(Blocks, Blocks, addVisuals: Paint);

        // The player's car at the south end of the first north-south street; others parked along the streets.
        float street = TestCity.StreetLine(0);
        var player = Car("VTR_Car", driven, new Vector3(street - 3f, 0.4f, -10f), 0f, Color.white);
        (Vector3 At, float Heading, Color Paint)[] places =
        [
            (new Vector3(street + 4.5f, 0.4f, 20f), 180f, new Color(0.92f, 0.92f, 0.94f)),
            (new Vector3(street + 4.5f, 0.4f, 32f), 180f, new Color(0.2f, 0.22f, 0.26f)),
            (new Vector3(street + 12f, 0.4f, street + 4f), 90f, new Color(0.7f, 0.12f, 0.1f)),
        ];
        // Zip stops at the shorter list: a fourth parked model is ignored, and with one model only
        // the first place is filled.
        foreach (var (g, place) in parked.Zip(places)) Car("Parked_" + g.key, g, place.At, place.Heading, place.Paint);
        player.canControl = true;
        CarSceneManager.RegisterPlayerVehicle(player);

        var camGo = new GameObject("CarCamera");
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 62f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 600f;
        // Same colour as the fog, so distant streets fade into the background without a visible
        // edge; change the two together.
        cam.backgroundColor = new Color(0.62f, 0.7f, 0.8f);
        cam.clearFlags = CameraClearFlags.SolidColor;
        var carCamera = camGo.AddComponent<CarCamera>();
        carCamera.SetTarget(player);
        carCamera.Place(player, 0f);

        CarControlsCanvas.Create("CarCanvas", carCamera);

        var hud = Ui.Canvas("Hud", 10);
        var map = MiniMap.Create(hud, Arrow(new Color(1f, 0.85f, 0.2f)));
        map.SetTarget(player.transform);
        // Takes the same block counts as TestCity.Build above, so the mapped area matches the city
        // that was built.
        var (min, max) = TestCity.Extent(Blocks, Blocks);
        map.RefreshCity(min, max);
        // Props are placed by their centre, so y is half the height: 2 high at y = 1 stands on y =
        // 0, as do the boxes, 1 high at 0.5.
        var atm = Prop("CaixaEletronico", new Vector3(street - 7.5f, 1f, 40f), new Vector3(0.8f, 2f, 0.6f), new Color(0.2f, 0.5f, 0.3f));
        MiniMap.AddEntity(atm, new MapIconData(Square(new Color(0.2f, 0.9f, 0.35f)), size: 20f));
        foreach (var (x, z) in new[] { (street + 7.5f, 60f), (TestCity.StreetLine(1) - 7.5f, TestCity.StreetLine(1) + 14f) })
        {
            var box = Prop("AmmoBox", new Vector3(x, 0.5f, z), new Vector3(1f, 1f, 1f), new Color(0.55f, 0.45f, 0.2f));
            MiniMap.AddEntity(box, new MapIconData(Square(new Color(1f, 0.8f, 0.1f)), size: 16f));
        }

        // The trigger starts muted, and no VoiceChat is added beside it, so M changes the state
        // and the label but opens no capture device here.
        var voice = new GameObject("VoiceChat").AddComponent<VoiceBroadcastTrigger>();
        var panel = Ui.Image(hud, "HelpPanel", new Color(0f, 0f, 0f, 0.45f));
        panel.raycastTarget = false;
        panel.Place(Ui.TopLeft, new Vector2(172f, -14f), new Vector2(600f, 88f));
        var label = Ui.Text(panel, "Help", "", 20, TextAnchor.UpperLeft);
        label.Stretch(8f, 4f, 8f, 4f);
        label.color = Color.white;
        var keys = new GameObject("TestSceneKeys").AddComponent<VehicleTestSceneKeys>();
        keys.voice = voice;
        keys.help = label;
    }

    static CarController Car(string name, CarGeometry g, Vector3 at, float heading, Color paint)
    {
        var car = CarRig.Create(name, g, at, Mathf.Euler(0f, heading, 0f));
        CarBodies.Dress(car.transform, g, paint, car);
        CarBodies.DressWheels(car, g);
        return car;
    }

    /// <summary>
    /// Needs a BoxCollider whose size is already set, which is why Prop sizes the collider before
    /// calling this. The cube goes on a child scaled to that size; scaling the box itself would
    /// scale its collider a second time.
    /// </summary>
    static void Paint(GameObject box, Color color)
    {
        var size = box.GetComponent<BoxCollider>()!.size;
        var mesh = new GameObject("Mesh");
        mesh.transform.SetParent(box.transform, false);
        mesh.transform.localScale = size;
        mesh.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(PrimitiveType.Cube);
        mesh.AddComponent<MeshRenderer>().sharedMaterial = new Material { name = box.name, color = color };
    }

    static GameObject Prop(string name, Vector3 at, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        Paint(go, color);
        return go;
    }

    static Sprite Square(Color c)
    {
        var t = new Texture2D(16, 16) { name = "icon" };
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                t.SetPixel(x, y, x is 0 or 15 || y is 0 or 15 ? new Color(0f, 0f, 0f, 1f) : c);
        t.Apply();
        return Sprite.Create(t, "icon");
    }

    /// <summary>An arrow pointing up (rows run from the top).</summary>
    static Sprite Arrow(Color c)
    {
        var t = new Texture2D(32, 32) { name = "arrow" };
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Half the arrow's width grows by 0.45 pixel per row around the centre line x =
                // 15.5, which lies between columns 15 and 16. Row 3 is the tip, two pixels wide;
                // row 20 has half = 9 and fills columns 7 to 24. Below row 22 a notch opens from
                // the middle: in row 29 columns 3 to 28 are within the width, but 10 to 21 are cut
                // out, leaving two tails.
                float half = y * 0.45f;
                bool inside = y > 2 && y < 30 && MathF.Abs(x - 15.5f) <= half && !(y > 22 && MathF.Abs(x - 15.5f) < (y - 22) * 0.9f);
                t.SetPixel(x, y, inside ? c : Color.clear);
            }
        t.Apply();
        return Sprite.Create(t, "arrow");
    }
}

/// <summary>The test scene's keys: 1, 2, 3 pick the steering mode, M toggles the microphone; the label tells the state.</summary>
public sealed class VehicleTestSceneKeys : MonoBehaviour
{
    public VoiceBroadcastTrigger? voice;
    public Text? help;

    /// <summary>
    /// Indexed by the numeric value of CarInputMode, so the order must follow that enum, and a new
    /// mode needs a name here or the label's lookup throws.
    /// </summary>
    static readonly string[] ModeNames = ["botões", "volante", "inclinação (posição do mouse)"];

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Alpha1)) CarSceneManager.SetInputMode(CarInputMode.Buttons);
        if (Input.GetKeyDown(KeyCode.Alpha2)) CarSceneManager.SetInputMode(CarInputMode.SteeringWheel);
        if (Input.GetKeyDown(KeyCode.Alpha3)) CarSceneManager.SetInputMode(CarInputMode.Tilt);
        if (Input.GetKeyDown(KeyCode.M) && voice) voice!.ToggleMute();
        // Comes after the key checks, so the keys still work without a label.
        if (!help) return;
        var cam = FindCamera();
        help!.text = $"Direção: {ModeNames[(int)CarSceneManager.inputMode]}  (1 2 3)\n" +
                     $"Câmera: {cam?.cameraMode.ToString() ?? "-"}  (C)    Microfone: {(voice is null || voice.isMuted ? "mudo" : "aberto")}  (M)\n" +
                     "WASD ou setas, Espaço freio de mão";
    }

    /// <summary>
    /// Cached because Find searches by name; the search repeats each frame only until it succeeds.
    /// The name must match the object Build creates, otherwise the label shows "-" for the camera.
    /// </summary>
    CarCamera? camera;
    CarCamera? FindCamera() => camera ? camera : camera = GameObject.Find("CarCamera")?.GetComponent<CarCamera>();
}
