using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Content;

/// <summary>
/// What a seated player sees, wired into the controller: the car camera, the driver's controls (the car kit's pedals
/// and steering, then the siren, horn, light-bar, alert, options and exit buttons and the siren panel), the
/// passengers' controls and the in-car options menu. Every button has a desktop key (<see cref="CarKeys"/>).
/// <code>
/// CarCamera                    the car camera (inactive until a seat is taken)
/// CarCanvas                    the car kit's controls 0..8, then 9 Sirene, 10 Buzina, 11 Giroflex, 12 Alerta1,
///                              13 Alerta2, 14 Opcoes, 15 Sair, 16 PainelSirene (buttons Sirene0..Sirene6)
/// CarCanvasPassageiro          0 Camera, 1 Opcoes, 2 Sair
/// MenuCarro                    canvas: 0 Painel with Voltar, SairCarro
/// </code>
/// </summary>
public static class CarHudBuilder
{
    public const int SortingOrder = 18;
    public const float SteeringLift = 100f;
    /// <summary>Labels of the siren panel, index 0 silence.</summary>
    public static readonly string[] SirenLabels = ["DESLIGAR", "SIRENE 1", "SIRENE 2", "SIRENE 3", "SIRENE 4", "SIRENE 5", "SIRENE 6"];

    private static readonly Color Dark = new(0.06f, 0.08f, 0.12f, 0.82f);

    public static void Build(GameController gc)
    {
        var camGo = new GameObject("CarCamera");
        camGo.AddComponent<Camera>().farClipPlane = 600f;
        camGo.AddComponent<AudioListener>();
        var carCamera = camGo.AddComponent<CarCamera>();
        camGo.SetActive(false);
        gc.carCam = camGo;

        var driver = CarControlsCanvas.Create("CarCanvas", carCamera, SortingOrder);
        var dc = driver.GetComponent<Canvas>()!;
        // The steering sits above the play interface's button bar, which stays shown in the car.
        foreach (var rt in new[] { driver.leftButton, driver.rightButton, driver.steeringWheel })
            if (rt) rt!.anchoredPosition += new Vector2(0f, SteeringLift);
        // The car kit's pads are driven by its own keys, the view by the car camera's.
        foreach (var (pad, key) in new[] { (driver.gasButton, KeyCode.W), (driver.brakeButton, KeyCode.S), (driver.handbrakeButton, KeyCode.Space),
                     (driver.leftButton, KeyCode.A), (driver.rightButton, KeyCode.D), (driver.steeringWheel, KeyCode.A), (driver.steeringWheel, KeyCode.D) })
            if (pad) ReadElsewhere(pad!, key);
        if (dc.transform.Find("Camera") is { } driverView) ReadElsewhere(driverView, carCamera.changeViewKey);
        var siren = Button(dc, "Sirene", "SIRENE", CarKeys.SirenPanel, Ui.TopRight, new Vector2(-20f, -290f), gc, nameof(GameController.OpenSirenPanel));
        gc.sirenButton = siren.gameObject;
        gc.hornButton = HoldButton(dc, "Buzina", "BUZINA", CarKeys.Horn, Ui.TopRight, new Vector2(-20f, -290f), gc).gameObject;
        // The light bar and the alerts are a police car's: they come and go with its siren button.
        var police = siren.gameObject.AddComponent<ShownWith>();
        police.followers =
        [
            Button(dc, "Giroflex", "GIROFLEX", CarKeys.LightBar, Ui.TopRight, new Vector2(-20f, -350f), gc, nameof(GameController.GiroflexOn)).gameObject,
            Button(dc, "Alerta1", "ALERTA 1", CarKeys.Horn, Ui.TopRight, new Vector2(-20f, -410f), gc, nameof(GameController.AlertOn), 1).gameObject,
            Button(dc, "Alerta2", "ALERTA 2", CarKeys.SecondAlert, Ui.TopRight, new Vector2(-20f, -470f), gc, nameof(GameController.AlertOn), 2).gameObject,
        ];
        Button(dc, "Opcoes", "OPÇÕES", CarKeys.Options, Ui.TopLeft, new Vector2(180f, -20f), gc, nameof(GameController.OpenOptMenuOnCar));
        Button(dc, "Sair", "SAIR", CarKeys.Leave, Ui.TopLeft, new Vector2(340f, -20f), gc, nameof(GameController.ExitCarProccess));
        gc.carSirenPanel = SirenPanel(dc, gc);
        driver.gameObject.SetActive(false);
        gc.carCanvas = driver.gameObject;

        var passenger = Ui.Canvas("CarCanvasPassageiro", SortingOrder);
        var view = Ui.Button(passenger, "Camera", Labelled("CÂMERA", carCamera.changeViewKey), 20).Place(Ui.TopLeft, new Vector2(20f, -20f), new Vector2(150f, 48f));
        view.onClick.AddPersistentListener(driver, nameof(CarControlsCanvas.ChangeView));
        ReadElsewhere(view.transform, carCamera.changeViewKey);
        Button(passenger, "Opcoes", "OPÇÕES", CarKeys.Options, Ui.TopLeft, new Vector2(180f, -20f), gc, nameof(GameController.OpenOptMenuOnCar));
        Button(passenger, "Sair", "SAIR", CarKeys.Leave, Ui.TopLeft, new Vector2(340f, -20f), gc, nameof(GameController.ExitCarProccess));
        passenger.gameObject.SetActive(false);
        gc.carCanvasPassenger = passenger.gameObject;

        var menu = Ui.Canvas("MenuCarro", SortingOrder + 1);
        var panel = Ui.Image(menu, "Painel", Dark).Place(0f, 0f, 460f, 240f);
        var title = Ui.Text(panel, "Titulo", "OPÇÕES", 30);
        title.Place(Ui.Top, new Vector2(0f, -20f), new Vector2(420f, 44f));
        title.color = Color.white;
        var back = Ui.Button(panel, "Voltar", Labelled("VOLTAR", CarKeys.Options), 22).Place(-110f, -40f, 190f, 60f);
        back.onClick.AddPersistentListener(gc, nameof(GameController.CloseOptMenuOnCar));
        ReadElsewhere(back.transform, CarKeys.Options);
        var leave = Ui.Button(panel, "SairCarro", Labelled("SAIR DO CARRO", CarKeys.Leave), 20).Place(110f, -40f, 190f, 60f);
        leave.onClick.AddPersistentListener(gc, nameof(GameController.ExitCarProccess));
        ReadElsewhere(leave.transform, CarKeys.Leave);
        menu.gameObject.SetActive(false);
        gc.optMenuOnCar = menu.gameObject;

        gc.gameObject.AddComponent<CarKeys>();
    }

    private static GameObject SirenPanel(Canvas canvas, GameController gc)
    {
        var panel = Ui.Image(canvas, "PainelSirene", Dark).Place(Ui.Right, new Vector2(-230f, 60f), new Vector2(200f, 40f + SirenLabels.Length * 46f));
        for (int i = 0; i < SirenLabels.Length; i++)
        {
            var key = CarKeys.FirstSiren + i;
            var b = Ui.Button(panel, "Sirene" + i, Labelled(SirenLabels[i], key), 16).Place(Ui.Top, new Vector2(0f, -20f - i * 46f), new Vector2(180f, 40f));
            b.onClick.AddPersistentListener(gc, nameof(GameController.SirenOn), i);
            ReadElsewhere(b.transform, key);
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    private static Button Button(Canvas canvas, string name, string label, KeyCode key, Vector2 anchor, Vector2 at, GameController gc, string method, int? arg = null)
    {
        var b = Ui.Button(canvas, name, Labelled(label, key), 18).Place(anchor, at, new Vector2(150f, 48f));
        if (arg is int a) b.onClick.AddPersistentListener(gc, method, a);
        else b.onClick.AddPersistentListener(gc, method);
        ReadElsewhere(b.transform, key);
        return b;
    }

    /// <summary>The car buttons carry their key in their own label, so no separate tag.</summary>
    private static string Labelled(string label, KeyCode key) => label + " (" + KeyShortcut.Label(key) + ")";

    /// <summary>Names the key <see cref="CarKeys"/> (or the car kit) reads for this control; the key itself is not read here.</summary>
    private static void ReadElsewhere(Transform control, KeyCode key)
    {
        var k = control.gameObject.AddComponent<KeyShortcut>();
        k.key = key;
        k.pressedElsewhere = true;
    }

    /// <summary>The horn sounds while held: 1 on press, 0 on release.</summary>
    private static Image HoldButton(Canvas canvas, string name, string label, KeyCode key, Vector2 anchor, Vector2 at, GameController gc)
    {
        var img = Ui.Image(canvas, name, Ui.ControlColor).Place(anchor, at, new Vector2(150f, 48f));
        Ui.Text(img, "Text", Labelled(label, key), 18).Stretch();
        ReadElsewhere(img.transform, key);
        var t = img.gameObject.AddComponent<EventTrigger>();
        t.AddPersistent(EventTriggerType.PointerDown, gc, nameof(GameController.HornDown));
        t.AddPersistent(EventTriggerType.PointerUp, gc, nameof(GameController.HornUp));
        t.AddPersistent(EventTriggerType.PointerExit, gc, nameof(GameController.HornUp));
        return img;
    }
}
