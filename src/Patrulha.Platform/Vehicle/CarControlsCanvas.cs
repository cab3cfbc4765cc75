using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>
/// The driver's on-screen controls: pedals and handbrake in every mode, left and right buttons in the buttons mode,
/// a steering wheel dragged with the pointer in the wheel mode, and a level showing the tilt in the tilt mode,
/// plus a view button for the car camera and the speed. Held controls write into
/// <see cref="CarSceneManager.playerInput"/>; hiding the canvas lets go of them all.
/// </summary>
public sealed class CarControlsCanvas : MonoBehaviour
{
    public RectTransform? gasButton, brakeButton, handbrakeButton, leftButton, rightButton;
    public RectTransform? steeringWheel;
    public RectTransform? tiltPanel;
    public RectTransform? tiltMarker;
    public Text? speedLabel;
    /// <summary>The camera whose view the view button changes.</summary>
    public CarCamera? carCamera;
    /// <summary>How far the on-screen wheel turns each way, in degrees.</summary>
    public float wheelLock = 270f;
    /// <summary>How fast a released wheel turns back to the middle, in degrees per second.</summary>
    public float wheelReturnSpeed = 540f;

    [NonCloned] float wheelRotation;
    [NonCloned] float lastPointerAngle;
    [NonCloned] bool wheelHeld;

    /// <summary>The on-screen wheel's turn in degrees, anticlockwise positive (a left turn).</summary>
    public float wheelAngle => wheelRotation;

    static CarPlayerInput Player => CarSceneManager.playerInput;

    protected override void OnDisable()
    {
        wheelHeld = false;
        wheelRotation = 0f;
        Player.ReleaseAll();
    }

    protected override void Update()
    {
        var input = Player;
        var mode = input.mode;
        Show(leftButton, mode == CarInputMode.Buttons);
        Show(rightButton, mode == CarInputMode.Buttons);
        Show(steeringWheel, mode == CarInputMode.SteeringWheel);
        Show(tiltPanel, mode == CarInputMode.Tilt);
        if (mode != CarInputMode.Buttons) input.leftPressed = input.rightPressed = false;

        if (!wheelHeld) wheelRotation = Mathf.MoveTowards(wheelRotation, 0f, wheelReturnSpeed * Time.deltaTime);
        input.wheelSteer = mode == CarInputMode.SteeringWheel ? Math.Clamp(-wheelRotation / MathF.Max(wheelLock, 1f), -1f, 1f) : 0f;
        if (steeringWheel) steeringWheel!.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, wheelRotation * Mathf.Deg2Rad);

        if (mode == CarInputMode.Tilt && tiltPanel && tiltMarker)
        {
            float tilt = CarPlayerInput.TiltSteer(Input.mousePosition.X, Screen.width);
            float halfWidth = tiltPanel!.rect.width * 0.5f - tiltMarker!.rect.width * 0.5f;
            tiltMarker.anchoredPosition = new Vector2(tilt * halfWidth, 0f);
        }

        if (speedLabel)
        {
            var car = CarSceneManager.activePlayerVehicle;
            speedLabel!.text = $"{(car is null ? 0 : (int)MathF.Round(car.speedKmh))} km/h";
        }
    }

    static void Show(RectTransform? rt, bool on)
    {
        if (rt && rt!.gameObject.activeSelf != on) rt.gameObject.SetActive(on);
    }

    // ---- pointer handlers, wired by Create ----

    public void GasDown() => Player.gasPressed = true;
    public void GasUp() => Player.gasPressed = false;
    public void BrakeDown() => Player.brakePressed = true;
    public void BrakeUp() => Player.brakePressed = false;
    public void HandbrakeDown() => Player.handbrakePressed = true;
    public void HandbrakeUp() => Player.handbrakePressed = false;
    public void LeftDown() => Player.leftPressed = true;
    public void LeftUp() => Player.leftPressed = false;
    public void RightDown() => Player.rightPressed = true;
    public void RightUp() => Player.rightPressed = false;

    public void ChangeView()
    {
        if (carCamera) carCamera!.ChangeCamera();
    }

    public void WheelDown(PointerEventData data)
    {
        // The wheel turns from the first pixel of a drag.
        data.useDragThreshold = false;
        wheelHeld = true;
        lastPointerAngle = PointerAngle(data.position);
    }

    public void WheelDrag(PointerEventData data)
    {
        if (!wheelHeld) WheelDown(data);
        float a = PointerAngle(data.position);
        wheelRotation = Math.Clamp(wheelRotation + Mathf.DeltaAngle(lastPointerAngle, a), -wheelLock, wheelLock);
        lastPointerAngle = a;
    }

    public void WheelUp(PointerEventData data) => wheelHeld = false;

    float PointerAngle(Vector2 screen)
    {
        if (!steeringWheel || !RectTransformUtility.ScreenPointToLocalPointInRectangle(steeringWheel!, screen, null, out var local)) return lastPointerAngle;
        // Measured without the wheel's own turn, so the angle is the pointer's around the wheel's centre.
        var turned = Vector2.Transform(local - steeringWheel!.rect.center, Matrix3x2.CreateRotation(wheelRotation * Mathf.Deg2Rad));
        return MathF.Atan2(turned.Y, turned.X) * Mathf.Rad2Deg;
    }

    // ---- building ----

    /// <summary>
    /// A screen canvas with the driver's controls: child 0 "Gas", 1 "Brake", 2 "Handbrake", 3 "Left", 4 "Right",
    /// 5 "SteeringWheel", 6 "Tilt" (child 0 "Marker"), 7 "Camera" (a button), 8 "Speed" (a label).
    /// </summary>
    public static CarControlsCanvas Create(string name = "CarCanvas", CarCamera? carCamera = null, int sortingOrder = 5)
    {
        var canvas = Ui.Canvas(name, sortingOrder);
        var c = canvas.gameObject.AddComponent<CarControlsCanvas>();
        c.carCamera = carCamera;
        var pedal = new Color(0.15f, 0.15f, 0.18f, 0.65f);
        c.gasButton = Pad(canvas, c, "Gas", "ACELERAR", Ui.BottomRight, new Vector2(-30f, 30f), new Vector2(130f, 170f), nameof(GasDown), nameof(GasUp), pedal);
        c.brakeButton = Pad(canvas, c, "Brake", "FREIO", Ui.BottomRight, new Vector2(-180f, 30f), new Vector2(130f, 120f), nameof(BrakeDown), nameof(BrakeUp), pedal);
        c.handbrakeButton = Pad(canvas, c, "Handbrake", "FREIO DE MÃO", Ui.BottomRight, new Vector2(-330f, 30f), new Vector2(150f, 70f), nameof(HandbrakeDown), nameof(HandbrakeUp), pedal);
        c.leftButton = Pad(canvas, c, "Left", "<", Ui.BottomLeft, new Vector2(30f, 30f), new Vector2(130f, 130f), nameof(LeftDown), nameof(LeftUp), pedal);
        c.rightButton = Pad(canvas, c, "Right", ">", Ui.BottomLeft, new Vector2(180f, 30f), new Vector2(130f, 130f), nameof(RightDown), nameof(RightUp), pedal);

        var wheel = Ui.Image(canvas, "SteeringWheel", new Color(0.1f, 0.1f, 0.12f, 0.8f), Ring());
        // Pivot in the middle, so the wheel turns about its centre.
        wheel.rectTransform.Place(Ui.BottomLeft, new Vector2(40f + 115f, 30f + 115f), new Vector2(230f, 230f));
        wheel.rectTransform.pivot = Ui.Center;
        Ui.Image(wheel, "Top", new Color(1f, 0.8f, 0.2f, 0.9f)).Place(Ui.Top, new Vector2(0f, -6f), new Vector2(16f, 36f)).raycastTarget = false;
        var wt = wheel.gameObject.AddComponent<EventTrigger>();
        wt.AddPersistent(EventTriggerType.PointerDown, c, nameof(WheelDown));
        wt.AddPersistent(EventTriggerType.Drag, c, nameof(WheelDrag));
        wt.AddPersistent(EventTriggerType.PointerUp, c, nameof(WheelUp));
        wt.AddPersistent(EventTriggerType.EndDrag, c, nameof(WheelUp));
        c.steeringWheel = wheel.rectTransform;

        var tilt = Ui.Image(canvas, "Tilt", new Color(0.1f, 0.1f, 0.12f, 0.6f));
        tilt.rectTransform.Place(Ui.Bottom, new Vector2(0f, 210f), new Vector2(360f, 26f));
        tilt.raycastTarget = false;
        var marker = Ui.Image(tilt, "Marker", new Color(1f, 0.8f, 0.2f, 0.95f));
        marker.Place(0f, 0f, 18f, 26f);
        marker.raycastTarget = false;
        c.tiltPanel = tilt.rectTransform;
        c.tiltMarker = marker.rectTransform;

        var view = Ui.Button(canvas, "Camera", "CÂMERA", 20);
        view.Place(Ui.TopLeft, new Vector2(20f, -20f), new Vector2(140f, 48f));
        view.onClick.AddPersistentListener(c, nameof(ChangeView));

        var speed = Ui.Text(canvas, "Speed", "0 km/h", 30);
        speed.Place(Ui.Bottom, new Vector2(0f, 30f), new Vector2(240f, 48f));
        speed.color = Color.white;
        c.speedLabel = speed;
        return c;
    }

    /// <summary>A ring with three spokes, white on clear, for the on-screen wheel.</summary>
    static Sprite Ring()
    {
        const int n = 128;
        var t = new Texture2D(n, n) { name = "SteeringWheelRing" };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = x + 0.5f - n / 2f, dy = n / 2f - (y + 0.5f), r = MathF.Sqrt(dx * dx + dy * dy) / (n / 2f);
                float angle = MathF.Atan2(dy, dx) * Mathf.Rad2Deg;
                bool spoke = r < 0.85f && (MathF.Abs(Mathf.DeltaAngle(angle, 180f)) < 9f || MathF.Abs(Mathf.DeltaAngle(angle, 0f)) < 9f || MathF.Abs(Mathf.DeltaAngle(angle, -90f)) < 9f);
                bool on = (r > 0.78f && r < 1f) || r < 0.22f || spoke;
                t.SetPixel(x, y, on ? Color.white : Color.clear);
            }
        t.Apply();
        return Sprite.Create(t, "SteeringWheelRing");
    }

    static RectTransform Pad(Canvas canvas, CarControlsCanvas c, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        string down, string up, Color color)
    {
        var img = Ui.Image(canvas, name, color);
        img.rectTransform.Place(anchor, position, size);
        var text = Ui.Text(img, "Text", label, 22);
        text.rectTransform.Stretch();
        text.color = Color.white;
        var t = img.gameObject.AddComponent<EventTrigger>();
        t.AddPersistent(EventTriggerType.PointerDown, c, down);
        t.AddPersistent(EventTriggerType.PointerUp, c, up);
        t.AddPersistent(EventTriggerType.PointerExit, c, up);
        return img.rectTransform;
    }
}
