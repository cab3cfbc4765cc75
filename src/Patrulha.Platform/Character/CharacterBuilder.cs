/*
 * Assembles a character as a tree of game objects and returns handles to its parts. Build first
 * makes sure the layers and weapon templates exist, then fills the root with components, then
 * calls BuildBody for the bones, and only afterwards puts weapons and hand models into the right
 * hand that BuildBody made. For a local player, BuildLocalOnly then adds the camera and on-screen
 * controls and wires them to components already on the root. That order also fixes the child
 * indices: the body comes first, the local part second. CharacterOptions supplies the input, and
 * CharacterParts collects the result.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>How a character is made.</summary>
public sealed class CharacterOptions
{
    public string Name = "Character";
    /// <summary>Build child 1 with what only the local player uses: the camera rig and the on-screen controls.</summary>
    public bool LocalPlayer = true;
    public AudioClip[] Footsteps = [];
    public AudioClip? HitClip;
    /// <summary>The game's firearms: their templates, the weapons in the hand and the inventory's items.</summary>
    public WeaponCatalog Weapons = WeaponCatalog.None;
    /// <summary>Runs on each weapon template as it is registered (when the world has none yet).</summary>
    public Action<GameObject, WeaponSpec>? ConfigureWeapon;
    /// <summary>
    /// The three colours only reach the plain shapes, so they have no effect when Shapes is off.
    /// Hair and shoe colours are fixed in BuildBody.
    /// </summary>
    public Color Skin = new(0.78f, 0.58f, 0.42f);
    public Color Shirt = new(0.15f, 0.25f, 0.5f);
    public Color Trousers = new(0.12f, 0.12f, 0.15f);
    /// <summary>Give the body its plain shapes; without them it is bones only, for a game that dresses it itself.</summary>
    public bool Shapes = true;
}

/// <summary>What <see cref="CharacterBuilder.Build"/> made.</summary>
public sealed class CharacterParts
{
    public required GameObject Root;
    public required ThirdPersonController Controller;
    public required HumanoidBody Body;
    /// <summary>Child 1: what only the local player uses (null when not built).</summary>
    public GameObject? LocalOnly;
    /// <summary>
    /// This and the four fields below are filled by BuildLocalOnly and stay null when LocalPlayer
    /// is false.
    /// </summary>
    public ThirdPersonCamera? Camera;
    public MoveCamera? Look;
    public HolsterButton? Holster;
    public Canvas? Canvas;
    public CollectedItemsDisplay? CollectedItems;
    /// <summary>The firearms from their templates, in inventory order.</summary>
    public required List<ShooterWeapon> Weapons;
    /// <summary>Plain models of the firearms in the right hand, by hand-model index, for mirrors to show; all off.</summary>
    public required List<GameObject> HandModels;
}

/// <summary>
/// Builds a complete character: child 0 "Body" (the humanoid, with the weapons and hand models in its right hand),
/// child 1 "LocalPlayer" (camera rig and on-screen controls), and on the root the capsule, its sound source and every
/// part of the kit.
/// </summary>
public static class CharacterBuilder
{
    public static CharacterParts Build(World world, CharacterOptions? options = null)
    {
        // Null options mean the defaults: a local player with plain shapes, no clips and the None
        // catalog.
        var o = options ?? new CharacterOptions();
        int playerLayer = CharacterLayers.Ensure(CharacterLayers.Player);
        CharacterLayers.Ensure(CharacterLayers.PlayerInvisible);
        var catalog = o.Weapons;
        // Must run before the weapons are created below, since they are made from these templates.
        // Only the first weapon's name is looked up, and it stands for the whole catalog: a second
        // character in the same world finds it, registers nothing and does not run
        // ConfigureWeapon. The count test also keeps index 0 valid for an empty catalog.
        if (catalog.Weapons.Count > 0 && !world.Templates.Has(catalog.Weapons[0].Name)) catalog.RegisterTemplates(world, o.ConfigureWeapon);

        var root = new GameObject(o.Name) { tag = "Player", layer = playerLayer };
        var cc = root.AddComponent<CharacterController>();
        // Half the height of 1.8, so the capsule spans 0 to 1.8 above the root and the root's
        // origin lies at the soles. Change centre and height together, or the character floats or
        // sinks.
        cc.center = new Vector3(0f, 0.9f, 0f);
        cc.height = 1.8f;
        cc.radius = 0.3f;
        cc.stepOffset = 0.35f;
        var audio = root.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        // Fully positional, so steps and hits are heard from where the character stands.
        audio.spatialBlend = 1f;

        var controller = root.AddComponent<ThirdPersonController>();
        root.AddComponent<ShooterMeleeInput>();
        var headTrack = root.AddComponent<HeadTrack>();
        var shooter = root.AddComponent<ShooterManager>();
        var ammo = root.AddComponent<AmmoManager>();
        var items = root.AddComponent<ItemManager>();
        root.AddComponent<MeleeManager>();
        var steps = root.AddComponent<FootstepPlayer>();
        steps.footstepClips = o.Footsteps;
        root.AddComponent<LadderAction>();
        root.AddComponent<GenericAction>();
        var hits = root.AddComponent<HitDamageParticle>();
        hits.hitClip = o.HitClip;
        root.AddComponent<CharacterStateSync>();

        // Has to precede the weapon loops, which need body.weaponHolder, and BuildLocalOnly, so
        // that the body takes child index 0.
        var body = BuildBody(root.transform, o);
        var weapons = new List<ShooterWeapon>();
        foreach (var spec in catalog.Weapons)
        {
            var w = WeaponCatalog.Create(world, spec.Name, body.weaponHolder);
            // A weapon that cannot be created is skipped, which makes this list shorter than the
            // catalog. The hand models below get one entry per catalog weapon regardless, so an
            // index into one list need not fit the other.
            if (w is null) continue;
            w.SetHitLayers(CharacterLayers.DefaultHitMask());
            weapons.Add(w);
        }
        // A copy, so later changes to the shooter's list leave CharacterParts.Weapons alone, and
        // the reverse.
        shooter.weapons = new List<ShooterWeapon>(weapons);
        items.itemList = catalog.CreateItemList();
        var handModels = new List<GameObject>();
        var models = new GameObject("HandModels").transform;
        models.SetParent(body.weaponHolder, false);
        foreach (var spec in catalog.Weapons)
        {
            var m = new GameObject(spec.Name);
            m.transform.SetParent(models, false);
            CharacterVisuals.AddWeaponModel(m.transform, spec);
            // Off from the start, so a model is not drawn on top of the real weapon held in the
            // same hand.
            m.SetActive(false);
            handModels.Add(m);
        }

        var parts = new CharacterParts { Root = root, Controller = controller, Body = body, Weapons = weapons, HandModels = handModels };
        if (o.LocalPlayer) BuildLocalOnly(parts, headTrack, shooter);
        return parts;
    }

    /// <summary>The humanoid under <paramref name="character"/> as its next child "Body": its bones and, unless
    /// <see cref="CharacterOptions.Shapes"/> is off, its plain shapes.</summary>
    public static HumanoidBody BuildBody(Transform character, CharacterOptions o)
    {
        var go = new GameObject("Body");
        go.transform.SetParent(character, false);
        var b = go.AddComponent<HumanoidBody>();
        var S = CharacterVisuals.Shape.Box;
        var C = CharacterVisuals.Shape.Capsule;
        Transform Bone(Transform parent, string name, Vector3 at)
        {
            // The bone sits at the joint, offset from its parent. Limb pieces hang below it at
            // negative Y, so turning the bone swings the piece about the joint.
            var t = new GameObject(name).transform;
            t.SetParent(parent, false);
            t.localPosition = at;
            return t;
        }
        var shoes = new Color(0.08f, 0.06f, 0.05f);
        void Piece(Transform parent, string name, CharacterVisuals.Shape shape, Vector3 at, Vector3 size, Color color)
        {
            // Skipping only the shape keeps the skeleton the same with Shapes on or off.
            if (o.Shapes) CharacterVisuals.Part(parent, name, shape, at, size, color);
        }

        // The height comes from the component itself, so the body must exist before its bones.
        // Hips come first because spine and legs are parented to them.
        b.hips = Bone(go.transform, "Hips", new Vector3(0f, b.hipsHeight, 0f));
        Piece(b.hips, "Pelvis", S, new Vector3(0f, 0f, 0f), new Vector3(0.36f, 0.16f, 0.22f), o.Trousers);
        b.spine = Bone(b.hips, "Spine", new Vector3(0f, 0.06f, 0f));
        Piece(b.spine, "Torso", S, new Vector3(0f, 0.3f, 0f), new Vector3(0.42f, 0.58f, 0.24f), o.Shirt);
        // Offsets add up along the chain: 0.06 for the spine plus 0.64 puts the head joint 0.70
        // above the hips.
        b.head = Bone(b.spine, "Head", new Vector3(0f, 0.64f, 0f));
        Piece(b.head, "Neck", CharacterVisuals.Shape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.1f, 0.05f, 0.1f), o.Skin);
        Piece(b.head, "Skull", CharacterVisuals.Shape.Sphere, new Vector3(0f, 0.16f, 0.01f), new Vector3(0.23f, 0.27f, 0.25f), o.Skin);
        Piece(b.head, "Hair", CharacterVisuals.Shape.Sphere, new Vector3(0f, 0.22f, -0.02f), new Vector3(0.24f, 0.18f, 0.25f), new Color(0.1f, 0.07f, 0.05f));
        Piece(b.head, "Nose", S, new Vector3(0f, 0.15f, 0.13f), new Vector3(0.04f, 0.06f, 0.04f), o.Skin);

        (Transform up, Transform low, Transform hand) Arm(string side, float x)
        {
            // The arm hangs straight down at rest. The shoulder is 0.06 + 0.54 = 0.60 above the
            // hips, and the hand 0.29 + 0.27 = 0.56 below the shoulder, so 0.04 above the hips.
            var up = Bone(b.spine!, "UpperArm." + side, new Vector3(x, 0.54f, 0f));
            Piece(up, "Sleeve", C, new Vector3(0f, -0.14f, 0f), new Vector3(0.11f, 0.16f, 0.11f), o.Shirt);
            var low = Bone(up, "LowerArm." + side, new Vector3(0f, -0.29f, 0f));
            Piece(low, "Forearm", C, new Vector3(0f, -0.13f, 0f), new Vector3(0.09f, 0.15f, 0.09f), o.Skin);
            var hand = Bone(low, "Hand." + side, new Vector3(0f, -0.27f, 0f));
            Piece(hand, "Palm", S, new Vector3(0f, -0.04f, 0f), new Vector3(0.08f, 0.1f, 0.05f), o.Skin);
            return (up, low, hand);
        }
        (b.upperArmL, b.lowerArmL, b.handL) = Arm("L", -0.27f);
        (b.upperArmR, b.lowerArmR, b.handR) = Arm("R", 0.27f);

        (Transform up, Transform low, Transform foot) Leg(string side, float x)
        {
            // The foot joint ends up 0.04 + 0.45 + 0.43 = 0.92 below the hips. Changing a leg
            // length here calls for a matching hipsHeight, or the feet leave the ground.
            var up = Bone(b.hips!, "UpperLeg." + side, new Vector3(x, -0.04f, 0f));
            Piece(up, "Thigh", C, new Vector3(0f, -0.22f, 0f), new Vector3(0.15f, 0.24f, 0.15f), o.Trousers);
            var low = Bone(up, "LowerLeg." + side, new Vector3(0f, -0.45f, 0f));
            Piece(low, "Shin", C, new Vector3(0f, -0.21f, 0f), new Vector3(0.12f, 0.23f, 0.12f), o.Trousers);
            var foot = Bone(low, "Foot." + side, new Vector3(0f, -0.43f, 0f));
            Piece(foot, "Shoe", S, new Vector3(0f, -0.03f, 0.05f), new Vector3(0.11f, 0.07f, 0.25f), shoes);
            return (up, low, foot);
        }
        (b.upperLegL, b.lowerLegL, b.footL) = Leg("L", -0.11f);
        (b.upperLegR, b.lowerLegR, b.footR) = Leg("R", 0.11f);

        // A held weapon's +Z runs along the arm, so a raised arm points it forward.
        b.weaponHolder = Bone(b.handR!, "WeaponHolder", new Vector3(0f, -0.07f, 0.02f));
        // The quarter turn about X takes the holder's +Z to the hand's -Y, the direction in which
        // the arm's bones follow each other.
        b.weaponHolder.localRotation = Mathf.Euler(90f, 0f, 0f);
        return b;
    }

    /// <summary>
    /// Expects the root to carry its components and the body already; Build calls it last. Head
    /// tracking and shooting get their camera only here, so without a local player the builder
    /// leaves both unset.
    /// </summary>
    private static void BuildLocalOnly(CharacterParts parts, HeadTrack headTrack, ShooterManager shooter)
    {
        var local = new GameObject("LocalPlayer");
        local.transform.SetParent(parts.Root.transform, false);
        local.AddComponent<ScreenSpaceRoot>();
        parts.LocalOnly = local;

        var rig = new GameObject("CameraRig");
        rig.transform.SetParent(local.transform, false);
        var cam = rig.AddComponent<ThirdPersonCamera>();
        cam.target = parts.Root.transform;
        // Each term clears one layer's bit from the default mask; layer 8, for example, would
        // clear 1 << 8 = 256. With the player layer left in, the character's own capsule would
        // count as an obstacle between it and the camera.
        cam.collisionMask = Physics.DefaultRaycastLayers & ~(1 << CharacterLayers.Ensure(CharacterLayers.Player))
            & ~(1 << CharacterLayers.Ensure(CharacterLayers.PlayerInvisible)) & ~(1 << Ui.UiLayer);
        CharacterVisuals.AddCamera(rig);
        parts.Camera = cam;
        headTrack.lookCamera = cam;
        shooter.aimCamera = cam;

        var canvas = Ui.Canvas("PlayerUI", 10);
        canvas.transform.SetParent(local.transform, false);
        parts.Canvas = canvas;
        var look = canvas.gameObject.AddComponent<MoveCamera>();
        cam.look = look;
        parts.Look = look;

        var cross = Ui.Rect(canvas, "Crosshair").Place(0f, 0f, 24f, 24f);
        Ui.Image(cross, "H", Color.white).Place(0f, 0f, 20f, 2f);
        Ui.Image(cross, "V", Color.white).Place(0f, 0f, 2f, 20f);
        cam.crosshair = cross.gameObject;

        var scope = Ui.Rect(canvas, "Scope");
        scope.Stretch();
        var black = new Color(0f, 0f, 0f, 1f);
        // The four panels leave a clear window from 0.3 to 0.7 across and 0.1 to 0.9 up. Top and
        // bottom span only the middle, so they meet the side panels without overlapping.
        Ui.Image(scope, "Left", black).Region(0f, 0f, 0.3f, 1f);
        Ui.Image(scope, "Right", black).Region(0.7f, 0f, 1f, 1f);
        Ui.Image(scope, "Top", black).Region(0.3f, 0.9f, 0.7f, 1f);
        Ui.Image(scope, "Bottom", black).Region(0.3f, 0f, 0.7f, 0.1f);
        // Line thickness is a share of the screen: at 1920 x 1080 this one is 0.002 x 1080, about
        // 2.2 pixels, and the vertical one 0.001 x 1920, about 1.9.
        Ui.Image(scope, "LineH", black).Region(0.3f, 0.499f, 0.7f, 0.501f);
        Ui.Image(scope, "LineV", black).Region(0.4995f, 0.1f, 0.5005f, 0.9f);
        // The overlay covers the whole screen and would otherwise catch the touches meant for
        // looking around and the buttons.
        foreach (var img in scope.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;
        scope.gameObject.SetActive(false);
        cam.scopeOverlay = scope.gameObject;
        foreach (var img in cross.GetComponentsInChildren<Image>(true)) img.raycastTarget = false;

        var hud = canvas.gameObject.AddComponent<CharacterHud>();
        hud.character = parts.Controller;
        hud.healthLabel = Ui.Text(canvas, "Health", "", 28, TextAnchor.MiddleLeft).Place(Ui.BottomLeft, new Vector2(24f, 20f), new Vector2(260f, 40f));
        hud.healthLabel.color = Color.white;
        hud.weaponLabel = Ui.Text(canvas, "Weapon", "", 26, TextAnchor.MiddleRight).Place(Ui.TopRight, new Vector2(-24f, -20f), new Vector2(420f, 40f));
        hud.weaponLabel.color = Color.white;
        hud.hintLabel = Ui.Text(canvas, "Hint", "", 20).Place(Ui.Top, new Vector2(0f, -60f), new Vector2(600f, 30f));
        hud.hintLabel.color = Color.white;

        var collected = Ui.Text(canvas, "Collected", "", 24).Place(Ui.Top, new Vector2(0f, -100f), new Vector2(400f, 36f));
        collected.color = Color.yellow;
        var display = canvas.gameObject.AddComponent<CollectedItemsDisplay>();
        display.label = collected;
        parts.CollectedItems = display;
        // The component is there because Build adds it before calling this method.
        parts.Root.GetComponent<ItemManager>()!.collectedItemsDisplay = display;

        // Small and faint in the bottom-right corner, so the street stays in view; each shows its desktop key.
        var pad = Ui.Rect(canvas, "TouchButtons").Place(Ui.BottomRight, new Vector2(-12f, 12f), new Vector2(200f, 152f));
        // Offsets run from the pad's bottom-right corner. Fire takes 4 to 100 upwards and Reload
        // 112 to 152, which is the pad's full height; the left column ends at 108 + 88 = 196 of
        // its 200 width.
        TouchButton(pad, "Fire", "ATIRAR", "CLIQUE ESQ.", new Vector2(-4f, 4f), new Vector2(96f, 96f));
        TouchButton(pad, "Aim", "MIRAR", "CLIQUE DIR.", new Vector2(-108f, 4f), new Vector2(88f, 42f));
        TouchButton(pad, "Jump", "PULAR", "ESPAÇO", new Vector2(-108f, 60f), new Vector2(88f, 42f));
        TouchButton(pad, "Reload", "RECARREGAR", "R", new Vector2(-4f, 112f), new Vector2(96f, 40f));
        var holster = Ui.Button(canvas, "HolsterButton", "GUARDAR", 14).Place(Ui.BottomRight, new Vector2(-220f, 16f), new Vector2(84f, 44f));
        KeyHint.MakeTranslucent(holster);
        KeyHint.Add(holster, "H");
        var hb = holster.gameObject.AddComponent<HolsterButton>();
        parts.Holster = hb;
    }

    private static void TouchButton(RectTransform pad, string name, string label, string key, Vector2 at, Vector2 size)
    {
        var b = Ui.Button(pad, name, label, 14).Place(Ui.BottomRight, at, size);
        KeyHint.MakeTranslucent(b);
        KeyHint.Add(b, key);
        // The object's name doubles as the virtual button's name, so renaming a button also
        // changes the input it stands for. The visible label can change freely.
        b.gameObject.AddComponent<VirtualButton>().buttonName = name;
    }
}
