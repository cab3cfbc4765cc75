/*
 * Builds the wardrobe and garage screens in code, each with its mock-up and its controls. Both
 * halves follow the same path: a studio object, the figure or cars inside it, a camera drawing
 * into a render texture, then the UI under the screen's "Conteudo" child, which shows that
 * texture. The private helpers make the camera, picture, buttons and lock icons, and the halves
 * meet only in the GameController they are given. Once built, control lies with the components
 * added here, such as SkinManager for the clothes and MockupCustomization for the cars. Both
 * screen objects must exist on the controller before Build runs.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Match;
using Patrulha.Platform.Character;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Game.Content.Appearance;

/// <summary>
/// The wardrobe and the garage: their mock-ups, each in a studio of its own far below the city with a camera that draws
/// into the screen's picture, and the screens' controls.
/// <code>
/// Estudio (SkinManager's mock-up)     0 Manequim (the dressed humanoid), 1 CamMockup (animator "openFace", camera)
/// GaragemEstudio (MockupCustomization) 0 Plataforma (turning; 0 duster, 1 hillux, 2 trailblazer), 1 Camera
/// </code>
/// </summary>
public static class AppearanceScreens
{
    /// <summary>
    /// The studios stand 40 units apart while a studio camera sees no further than 30, so a camera
    /// placed at one mock-up does not reach the other.
    /// </summary>
    public static readonly Vector3 WardrobeStudio = new(0f, -400f, 0f);
    public static readonly Vector3 GarageStudio = new(40f, -400f, 0f);
    /// <summary>
    /// 480 by 600 is a ratio of 0.8, and Picture shows it at 330 by 412, about 0.801, so the image
    /// is not visibly stretched. If one pair changes, the other must keep the ratio.
    /// </summary>
    public const int PictureWidth = 480, PictureHeight = 600;

    /// <summary>The wardrobe's item buttons: object name, label and key.</summary>
    public static readonly (string Name, string Label, KeyCode Key)[] ItemButtons =
    [
        ("ChangeCor", "PELE", KeyCode.Alpha1),
        ("ChangeCabelo", "CABELO", KeyCode.Alpha2),
        ("ChangeBarba", "BARBA", KeyCode.Alpha3),
        ("ChangeBigode", "BIGODE", KeyCode.Alpha4),
        ("ChangeCamisetas", "CAMISA", KeyCode.Alpha5),
        ("ChangeCalcas", "CALÇA", KeyCode.Alpha6),
        ("ChangeChapeis", "CHAPÉU", KeyCode.Alpha7),
        ("ChangeCalcados", "CALÇADOS", KeyCode.Alpha8),
        ("ChangeAcessorios", "ACESSÓRIOS", KeyCode.Alpha9),
        ("ChangeOculos", "ÓCULOS", KeyCode.Alpha0),
        ("ChangeLuvas", "LUVAS", KeyCode.L),
    ];

    public static void Build(GameController gc)
    {
        BuildWardrobe(gc);
        BuildGarage(gc);
    }

    /// <summary>
    /// The screen must not be null: the null-forgiving marks quiet the compiler but check nothing.
    /// If "Conteudo" is missing, the cast passes null on to the caller instead of failing here.
    /// </summary>
    private static RectTransform Content(GameObject? screen) => (RectTransform)screen!.transform.Find("Conteudo")!;

    /// <summary>
    /// The lens is placed in the parent's local space, so it follows whatever moves the parent:
    /// CamMockup in the wardrobe, the still studio object in the garage.
    /// </summary>
    private static Camera StudioCamera(Transform parent, string name, RenderTexture target)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var cam = go.AddComponent<Camera>();
        cam.targetTexture = target;
        cam.fieldOfView = 32f;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 30f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = new Color(0.2f, 0.24f, 0.32f);
        // Starts off, so building the screens does not start rendering the studios; Picture hands
        // the camera to the ScreenView beside the image.
        cam.enabled = false;
        return cam;
    }

    /// <summary>
    /// Takes its image from the camera's targetTexture, so the camera must have its texture before
    /// this call, as StudioCamera ensures.
    /// </summary>
    private static RawImage Picture(RectTransform content, Camera cam, float x)
    {
        var pic = Ui.RawImage(content, "Mockup", cam.targetTexture).Place(x, 0f, 330f, 412f);
        // The picture only displays; as a raycast target it would catch pointer input over its
        // whole area.
        pic.raycastTarget = false;
        pic.gameObject.AddComponent<ScreenView>().view = cam;
        return pic;
    }

    private static Button ScreenButton(RectTransform parent, string name, string label, float x, float y, float width = 210f)
        => Ui.Button(parent, name, label, 20).Place(x, y, width, 46f);

    /// <summary>The button's desktop key, with its tag in the corner; added after the children code reaches by position.</summary>
    private static void Keyed(Button b, KeyCode key)
    {
        // None means the button has no key, which is what PaintKey returns once its keys run out.
        if (key == KeyCode.None) return;
        KeyShortcut.Bind(b, key);
    }

    // ---- wardrobe ----

    private static void BuildWardrobe(GameController gc)
    {
        var studio = new GameObject("Estudio");
        studio.transform.position = WardrobeStudio;
        // The figure faces the city's sun.
        studio.transform.rotation = Mathf.Euler(0f, 180f, 0f);
        var figure = new GameObject("Manequim");
        figure.transform.SetParent(studio.transform, false);
        // Shapes is off because Dress hangs its own body meshes on the bones.
        var body = CharacterBuilder.BuildBody(figure.transform, new CharacterOptions { Shapes = false });
        var outfit = Outfit.Dress(body, figure.transform);

        var camObject = new GameObject("CamMockup");
        camObject.transform.SetParent(studio.transform, false);
        camObject.AddComponent<Animator>();
        camObject.AddComponent<MockupCamera>();
        var cam = StudioCamera(camObject.transform, "Lente", new RenderTexture(PictureWidth, PictureHeight));

        // What the mock-up wears before any choice: item 0 of every casual pool, the covered pieces hidden.
        foreach (var pool in new[] { outfit.Superior, outfit.Inferior, outfit.Calcados, outfit.Cabelos, outfit.Barba, outfit.Bigode, outfit.Chapeu,
                     outfit.Acessorios, outfit.Oculos, outfit.Luvas })
            pool[0].SetActive(true);
        // The body rules run for these four pools because their items carry SkinProperties; hair,
        // beards, moustaches, hats, accessories and glasses carry none and cover no listed piece.
        BodyRules.Apply(outfit.BodyParts, BodyRules.Superior, SkinProperties.Of(outfit.Superior[0]));
        BodyRules.Apply(outfit.BodyParts, BodyRules.Inferior, SkinProperties.Of(outfit.Inferior[0]));
        BodyRules.Apply(outfit.BodyParts, BodyRules.Calcados, SkinProperties.Of(outfit.Calcados[0]));
        BodyRules.Apply(outfit.BodyParts, BodyRules.Luvas, SkinProperties.Of(outfit.Luvas[0]));

        var skins = gc.gameObject.AddComponent<SkinManager>();
        // The camera object and the pools are assigned after AddComponent returns, so code that
        // runs during the add cannot rely on them.
        skins.camMockup = camObject;
        skins.Wear(outfit);

        var content = Content(gc.TelaSkins);
        Picture(content, cam, -250f);
        var modes = Ui.Rect(content, "Modo").Place(170f, 165f, 440f, 40f);
        var group = modes.gameObject.AddComponent<ToggleGroup>();
        foreach (var (name, label, military, x, key) in new[] { ("Casual", "CASUAL", false, -110f, KeyCode.C), ("Farda", "FARDA", true, 110f, KeyCode.F) })
        {
            // Casual starts on because its military flag is false, and the shared group keeps the
            // two modes exclusive.
            var t = Ui.Toggle(modes, name, label, !military, group).Place(x, 0f, 200f, 36f);
            t.transform.GetChild(ToggleLayout.Label).GetComponent<Text>()!.color = Color.white;
            KeyShortcut.Bind(t, key);
            var choice = t.gameObject.AddComponent<SkinModeChoice>();
            choice.military = military;
            t.onValueChanged.AddPersistentListener(choice, nameof(SkinModeChoice.Changed));
        }
        var buttons = Ui.Rect(content, "Itens").Place(170f, 0f, 440f, 330f);
        for (int i = 0; i < ItemButtons.Length; i++)
        {
            var (name, label, key) = ItemButtons[i];
            // Two columns: even i goes left, odd i right, and each row is 52 lower. For i = 10,
            // ChangeLuvas, that is the left column at y = 110 - 260 = -150.
            var b = ScreenButton(buttons, name, label, i % 2 == 0 ? -112f : 112f, 110f - 52f * (i / 2));
            Keyed(b, key);
            b.gameObject.AddComponent<SkinAdsCheck>();
        }
    }

    // ---- garage ----

    private static void BuildGarage(GameController gc)
    {
        var studio = new GameObject("GaragemEstudio");
        studio.transform.position = GarageStudio;
        // The cars hang on their own object, apart from the camera, so turning it moves them and
        // leaves the view still.
        var turntable = new GameObject("Plataforma");
        turntable.transform.SetParent(studio.transform, false);
        turntable.AddComponent<RotateMockup>();
        // Index m stands for the same model here, in the panels array and in the row of model
        // buttons, so all of them must follow the order of CarPaints.Models.
        var bodies = new GameObject?[CarPaints.Models.Length];
        for (int m = 0; m < bodies.Length; m++)
        {
            var (key, _, _, _) = CarPaints.Models[m];
            bodies[m] = MockupCar(turntable.transform, CarModels.PoliceModel(key)!, CarPaints.DefaultPaint(key)!);
        }
        var cam = StudioCamera(studio.transform, "Camera", new RenderTexture(PictureWidth, PictureHeight));
        cam.fieldOfView = 40f;
        cam.transform.localPosition = new Vector3(0f, 3.9f, 10.5f);
        // Aims 0.9 above the studio's origin: from height 3.9 and distance 10.5 the direction is
        // (0, -3, -10.5), about 16 degrees downwards.
        cam.transform.localRotation = Mathf.LookRotation(new Vector3(0f, 0.9f, 0f) - cam.transform.localPosition);

        var content = Content(gc.TelaViaturas);
        Picture(content, cam, -250f);
        var modelRow = Ui.Rect(content, "Modelos").Place(170f, 165f, 440f, 50f);
        var panels = new GameObject?[CarPaints.Models.Length];
        for (int m = 0; m < CarPaints.Models.Length; m++)
        {
            var (key, folder, _, paints) = CarPaints.Models[m];
            // A step of 146 around the second button: m = 0, 1, 2 gives x = -146, 0, 146.
            var b = ScreenButton(modelRow, key, key.ToUpperInvariant(), -146f + 146f * m, 0f, 140f);
            // The icon goes in before the key is bound, so children added later come after it and
            // its fixed position holds.
            LockIcon(b);
            Keyed(b, KeyCode.Alpha1 + m);
            b.gameObject.AddComponent<UnlockVTRPanel>();

            // Drops the leading CarPaints.Root and the last character, so Root followed by "abc/"
            // names the panel "abc".
            var panelName = folder[CarPaints.Root.Length..^1];
            var panel = Ui.Rect(content, panelName).Place(170f, 0f, 440f, 300f);
            panels[m] = panel.gameObject;
            // One button per four paints: a press walks its four, a press of another starts at that one's first.
            for (int first = 1, i = 0; first <= paints; first += 4, i++)
            {
                var pb = ScreenButton(panel, "Pintura" + first, "PINTURA " + (i + 1), i % 2 == 0 ? -112f : 112f, 90f - 62f * (i / 2));
                LockIcon(pb);
                Keyed(pb, PaintKey(i));
                var swatch = Ui.RawImage(pb, "Amostra", CarPaintTextures.Paints[CarPaints.Path(m, first)]).Place(Ui.Left, new Vector2(24f, 0f), new Vector2(30f, 30f));
                swatch.raycastTarget = false;
                // Insets the label by 44 to leave room for the swatch.
                pb.transform.GetChild(ButtonLayout.Label).GetComponent<RectTransform>()!.Stretch(44f, 0f, 0f, 0f);
                var check = pb.gameObject.AddComponent<VtrButtonCheck>();
                check.textureToSet = first;
                // Counts the paints that follow the button's first, at most 3. With 10 paints the
                // buttons start at 1, 5 and 9 and get 3, 3 and 1, so the last one does not run
                // past the end.
                check.indexCustomization = Math.Min(3, paints - first);
            }
            panel.gameObject.SetActive(false);
        }

        // Added last, when both arrays are filled; at this point each car and each panel is still
        // hidden.
        var chooser = studio.AddComponent<MockupCustomization>();
        chooser.panelCustomization = panels;
        chooser.meshsVTRChassis = bodies;
    }

    /// <summary>
    /// Five keys serve the first five buttons, paints 1 to 20; from i = 5 on the result is None and
    /// the button gets no shortcut.
    /// </summary>
    private static KeyCode PaintKey(int i) => i < 5 ? new[] { KeyCode.Q, KeyCode.W, KeyCode.E, KeyCode.R, KeyCode.Y }[i] : KeyCode.None;

    /// <summary>The lock icon every garage button carries on its child 1; it is never shown, since every item is owned.</summary>
    private static void LockIcon(Button b)
    {
        var icon = Ui.Image(b, "Cadeado", new Color(1f, 0.8f, 0.2f)).Place(Ui.Right, new Vector2(-16f, 0f), new Vector2(22f, 22f));
        icon.transform.SetSiblingIndex(GarageButton.LockIcon);
        icon.raycastTarget = false;
        icon.gameObject.SetActive(false);
    }

    /// <summary>A mock-up police car on plain mesh renderers: the painted shell (paint on its main texture), cabin, lights,
    /// light bar and wheels. Hidden until the chooser shows it.</summary>
    private static GameObject MockupCar(Transform parent, CarGeometry g, string paint)
    {
        var m = CarBodies.Meshes(g);
        var car = new GameObject(g.key);
        car.transform.SetParent(parent, false);
        // Each car needs its own shell material because the paint is that material's main texture;
        // a shared one would repaint all the models together.
        var shellMaterial = new Material { name = g.key + " pintura", color = Color.white, mainTexture = Resources.Load<Texture2D>(paint) };
        Draw(car.transform, "Carroceria", m.shell, shellMaterial);
        Draw(car.transform, "Cabine", m.cabin, new Material { name = "trim", color = Color.white });
        Draw(car.transform, "Luzes", m.lights, new Material { name = "lamps", color = Color.white, emissionColor = new Color(0.55f, 0.5f, 0.4f) });
        // A model may come without a light bar mesh, and then no Giroflex object is made.
        if (m.lightBar is not null)
            Draw(car.transform, "Giroflex", m.lightBar, new Material { name = "light bar", color = Color.white, emissionColor = new Color(0.35f, 0.35f, 0.35f) });
        var wheel = new Material { name = "wheel", color = Color.white };
        foreach (var (at, left) in new[] { (g.frontLeft, true), (g.frontRight, false), (g.rearLeft, true), (g.rearRight, false) })
        {
            var w = Draw(car.transform, "Roda", m.wheel, wheel);
            w.transform.localPosition = at - new Vector3(0f, 0.11f, 0f);
            // One wheel mesh serves both sides, so the left wheels are turned half round to
            // present the same face outwards as the right ones.
            if (left) w.transform.localRotation = Mathf.Euler(0f, 180f, 0f);
        }
        car.SetActive(false);
        return car;
    }

    private static GameObject Draw(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
