using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Builders for UI trees made in code. Every builder takes the parent (any component of it, such as
/// its transform or a control) and the object's name, and returns the main component of what it made.
/// Child layouts are fixed, since game code reaches children by index:
/// <list type="bullet">
/// <item>Button: child 0 "Text" (the label).</item>
/// <item>InputField: child 0 "Placeholder" (Text), child 1 "Text" (the text component).</item>
/// <item>Toggle: child 0 "Background" (Image, with child 0 "Checkmark", an Image), child 1 "Label" (Text).</item>
/// <item>Slider: child 0 "Background" (Image), child 1 "Fill Area" (child 0 "Fill", an Image),
/// child 2 "Handle Slide Area" (child 0 "Handle", an Image).</item>
/// <item>ScrollView: child 0 "Viewport" (Image, RectMask2D) with child 0 "Content" (VerticalLayoutGroup that fits its height).</item>
/// </list>
/// Objects are created centred in their parent at a default size; place them with the extension methods
/// of <see cref="UiPlacement"/>.
/// </summary>
public static class Ui
{
    public const int UiLayer = 5;

    public static readonly Vector2 TopLeft = new(0f, 1f), Top = new(0.5f, 1f), TopRight = new(1f, 1f);
    public static readonly Vector2 Left = new(0f, 0.5f), Center = new(0.5f, 0.5f), Right = new(1f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 0f), Bottom = new(0.5f, 0f), BottomRight = new(1f, 0f);

    public static Color TextColor = new(0.196f, 0.196f, 0.196f);
    public static Color PanelColor = new(1f, 1f, 1f, 0.39f);
    public static Color ControlColor = Color.white;
    public static Color PlaceholderColor = new(0.196f, 0.196f, 0.196f, 0.5f);
    public static Color FillColor = new(0.3f, 0.6f, 1f);

    /// <summary>A root screen-space canvas scaled from 1280x720.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name) { layer = UiLayer };
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        canvas.sortingOrder = sortingOrder;
        go.AddComponent<CanvasScaler>();
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    /// <summary>A world-space canvas of the given size in canvas units, each unit worldScale metres.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float worldScale = 0.01f, Component? parent = null)
    {
        var go = new GameObject(name) { layer = UiLayer };
        var rt = go.AddComponent<RectTransform>();
        if (parent is not null) rt.SetParent(parent.transform, false);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.AddComponent<GraphicRaycaster>();
        rt.sizeDelta = size;
        rt.localScale = new Vector3(worldScale, worldScale, worldScale);
        return canvas;
    }

    /// <summary>An empty rectangle (a container), 100x100 at the parent's centre.</summary>
    public static RectTransform Rect(Component parent, string name)
    {
        var go = new GameObject(name) { layer = UiLayer };
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(parent.transform, false);
        return rt;
    }

    /// <summary>A rectangle filling its parent with a background image (which also takes the pointer).</summary>
    public static Image Panel(Component parent, string name, Color? color = null)
    {
        var img = Rect(parent, name).gameObject.AddComponent<Image>();
        img.color = color ?? PanelColor;
        img.rectTransform.Stretch();
        return img;
    }

    public static Image Image(Component parent, string name, Color color, Sprite? sprite = null)
    {
        var img = Rect(parent, name).gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static RawImage RawImage(Component parent, string name, Texture2D? texture = null)
    {
        var img = Rect(parent, name).gameObject.AddComponent<RawImage>();
        img.texture = texture;
        return img;
    }

    /// <summary>A label, 300 wide and one line high, centred text. Labels made here let the pointer through
    /// (raycastTarget off), so a HUD line never swallows the game's clicks; turn it on for a clickable label.</summary>
    public static Text Text(Component parent, string name, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(300f, MathF.Ceiling(fontSize * 1.5f));
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = TextColor;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A button with an image and child 0 "Text", its label.</summary>
    public static Button Button(Component parent, string name, string label, int fontSize = 24)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(200f, 50f);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = ControlColor;
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = img;
        Text(rt, "Text", label, fontSize).rectTransform.Stretch();
        return b;
    }

    /// <summary>A text field: child 0 "Placeholder", child 1 "Text".</summary>
    public static InputField InputField(Component parent, string name, string placeholder = "", int characterLimit = 0,
        ContentType contentType = ContentType.Standard, int fontSize = 24)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(300f, 50f);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = ControlColor;
        var ph = Text(rt, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        ph.fontStyle = FontStyle.Italic;
        ph.color = PlaceholderColor;
        ph.rectTransform.Stretch(10f, 6f, 10f, 6f);
        var label = Text(rt, "Text", "", fontSize, TextAnchor.MiddleLeft);
        label.rectTransform.Stretch(10f, 6f, 10f, 6f);
        var f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = img;
        f.placeholder = ph;
        f.textComponent = label;
        f.characterLimit = characterLimit;
        f.contentType = contentType;
        return f;
    }

    /// <summary>A toggle: child 0 "Background" (child 0 "Checkmark"), child 1 "Label".</summary>
    public static Toggle Toggle(Component parent, string name, string label, bool isOn = false, ToggleGroup? group = null, int fontSize = 20)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(200f, 30f);
        var bg = Image(rt, "Background", ControlColor);
        bg.rectTransform.Place(Left, new Vector2(0f, 0f), new Vector2(24f, 24f));
        var check = Image(bg, "Checkmark", TextColor);
        check.sprite = TickSprite.Value; // a tick, not a filled square, so "checked" reads at a glance
        check.rectTransform.Stretch(2f, 2f, 2f, 2f);
        var text = Text(rt, "Label", label, fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(32f, 0f, 0f, 0f);
        text.raycastTarget = true; // clicking the label flips the toggle
        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        check.enabled = isOn;
        t.group = group;
        return t;
    }

    private static readonly Lazy<Sprite> TickSprite = new(DrawTick);

    /// <summary>A white tick on clear ground (tinted by the image's colour), edges smoothed by the distance to its two strokes.</summary>
    private static Sprite DrawTick()
    {
        const int n = 32;
        var tex = new Texture2D(n, n) { name = "Tick" };
        Vector2 a = new(6, 17), b = new(13, 24), c = new(26, 8);
        for (int y = 0; y < n; y++)
        for (int x = 0; x < n; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            float d = MathF.Min(SegmentDistance(p, a, b), SegmentDistance(p, b, c));
            float alpha = Math.Clamp(3.2f - d, 0f, 1f);
            int i = (y * n + x) * 4;
            tex.Rgba[i] = tex.Rgba[i + 1] = tex.Rgba[i + 2] = 255;
            tex.Rgba[i + 3] = (byte)(alpha * 255);
        }
        tex.Apply();
        return Sprite.Create(tex, "Tick");
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>A left-to-right slider: child 0 "Background", child 1 "Fill Area"/"Fill", child 2 "Handle Slide Area"/"Handle".</summary>
    public static Slider Slider(Component parent, string name, float minValue = 0f, float maxValue = 1f, float value = 0f, bool wholeNumbers = false)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(300f, 30f);
        Image(rt, "Background", PanelColor).rectTransform.Stretch(0f, 8f, 0f, 8f);
        var fillArea = Rect(rt, "Fill Area");
        fillArea.Stretch(5f, 8f, 15f, 8f);
        var fill = Image(fillArea, "Fill", FillColor);
        fill.rectTransform.Stretch();
        var handleArea = Rect(rt, "Handle Slide Area");
        handleArea.Stretch(10f, 0f, 10f, 0f);
        var handle = Image(handleArea, "Handle", ControlColor);
        handle.rectTransform.anchorMin = new Vector2(0f, 0f);
        handle.rectTransform.anchorMax = new Vector2(0f, 1f);
        handle.rectTransform.sizeDelta = new Vector2(20f, 0f);
        var s = rt.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.minValue = minValue;
        s.maxValue = maxValue;
        s.wholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A vertical scroll view: child 0 "Viewport" (clips) with child 0 "Content", where entries go.</summary>
    public static ScrollRect ScrollView(Component parent, string name, float spacing = 0f)
    {
        var rt = Rect(parent, name);
        rt.sizeDelta = new Vector2(400f, 300f);
        rt.gameObject.AddComponent<Image>().color = PanelColor;
        var viewport = Image(rt, "Viewport", Color.clear);
        viewport.rectTransform.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Rect(viewport, "Content");
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = spacing;
        layout.fitContentHeight = true;
        var s = rt.gameObject.AddComponent<ScrollRect>();
        s.viewport = viewport.rectTransform;
        s.content = content;
        return s;
    }
}

/// <summary>Fluent placement of UI objects inside their parent's rectangle.</summary>
public static class UiPlacement
{
    private static RectTransform R(Component c) => UiUtil.Rect(c);

    /// <summary>Pins the object to a point of its parent (anchor and pivot both there), offset by position.</summary>
    public static T Place<T>(this T c, Vector2 anchor, Vector2 position, Vector2 size) where T : Component
    {
        var rt = R(c);
        rt.anchorMin = anchor;
        rt.anchorMax = anchor;
        rt.pivot = anchor;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return c;
    }

    /// <summary>Centre at (x, y) from the parent's centre, of the given size.</summary>
    public static T Place<T>(this T c, float x, float y, float width, float height) where T : Component
        => c.Place(Ui.Center, new Vector2(x, y), new Vector2(width, height));

    /// <summary>Fills the parent less the margins.</summary>
    public static T Stretch<T>(this T c, float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) where T : Component
    {
        R(c).StretchInParent(left, bottom, right, top);
        return c;
    }

    /// <summary>Fills a fraction of the parent (0..1 on each axis).</summary>
    public static T Region<T>(this T c, float minX, float minY, float maxX, float maxY) where T : Component
    {
        var rt = R(c);
        rt.anchorMin = new Vector2(minX, minY);
        rt.anchorMax = new Vector2(maxX, maxY);
        rt.sizeDelta = Vector2.Zero;
        rt.anchoredPosition = Vector2.Zero;
        return c;
    }

    public static T Size<T>(this T c, float width, float height) where T : Component
    {
        R(c).sizeDelta = new Vector2(width, height);
        return c;
    }

    /// <summary>The height a layout group that controls heights gives this object.</summary>
    public static T LayoutHeight<T>(this T c, float height) where T : Component
    {
        var le = c.GetComponent<LayoutElement>() ?? c.gameObject.AddComponent<LayoutElement>();
        le.preferredHeight = height;
        var rt = R(c);
        rt.sizeDelta = new Vector2(rt.sizeDelta.X, height);
        return c;
    }

    public static T Active<T>(this T c, bool active) where T : Component
    {
        c.gameObject.SetActive(active);
        return c;
    }
}
