/*
 * Builds a playable yard from code and holds the small behaviours and generated sounds it needs.
 * Register stores a callback under the scene index, and running it calls Build, which lays out the
 * geometry first and then creates the character, gives its weapons sounds and ammunition, and puts
 * the first item in hand. Solid, Ramp and Target are the helpers that place boxes, slopes and
 * shooting targets under one root. After that the scene runs on events: weapon rays reach
 * ShotTarget through IWeaponHitReceiver, and the switch area's action calls LampSwitch.Flip.
 * GeneratedSounds computes its clips from seeded noise, so the same arguments give the same
 * samples.
 */
using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// A yard to try the character in: a tiled floor within walls, cover, a walkable and a too-steep ramp, stairs, a
/// ladder up a platform, a switch for the action key, a row of targets, and the character with the weapons it is given
/// and ammunition for all of them.
/// </summary>
public static class CharacterTestScene
{
    public const string SceneName = "CharacterTest";

    /// <summary>
    /// The callback captures both the world and the catalog, so a later change to the catalog
    /// object shows the next time the scene is built.
    /// </summary>
    public static void Register(World world, int sceneIndex, WeaponCatalog weapons) =>
        world.Scenes.Register(sceneIndex, SceneName, () => Build(world, weapons));

    public static CharacterParts Build(World world, WeaponCatalog weapons)
    {
        var root = new GameObject("Yard").transform;
        CharacterVisuals.AddSun(root);

        var grass = new Color(0.36f, 0.48f, 0.3f);
        var tile = new Color(0.42f, 0.54f, 0.35f);
        var concrete = new Color(0.62f, 0.6f, 0.56f);
        var brick = new Color(0.6f, 0.33f, 0.25f);

        Solid(root, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(80f, 1f, 80f), grass);
        // Eight by eight cells of 10 units cover the 80-unit floor, with centres from -35 to 35.
        // The parity test lays a tile on every second cell and also works for negative indices: -4
        // + -3 is odd, so that cell stays bare. Tiles are 0.01 thick and rest on the floor's top
        // at height 0.
        for (int x = -4; x < 4; x++)
            for (int z = -4; z < 4; z++)
                if (((x + z) & 1) == 0)
                    CharacterVisuals.Part(root, "Tile", CharacterVisuals.Shape.Box, new Vector3(x * 10f + 5f, 0.005f, z * 10f + 5f), new Vector3(10f, 0.01f, 10f), tile);

        // Walls around, and cover to walk into and slide along.
        Solid(root, "WallN", new Vector3(0f, 1.5f, 40f), new Vector3(80f, 3f, 1f), brick);
        Solid(root, "WallS", new Vector3(0f, 1.5f, -40f), new Vector3(80f, 3f, 1f), brick);
        Solid(root, "WallE", new Vector3(40f, 1.5f, 0f), new Vector3(1f, 3f, 80f), brick);
        Solid(root, "WallW", new Vector3(-40f, 1.5f, 0f), new Vector3(1f, 3f, 80f), brick);
        Solid(root, "Cover1", new Vector3(-6f, 0.6f, 8f), new Vector3(4f, 1.2f, 0.6f), concrete);
        Solid(root, "Cover2", new Vector3(6f, 1.2f, 10f), new Vector3(0.6f, 2.4f, 5f), concrete);
        Solid(root, "Crate", new Vector3(-3f, 0.5f, -6f), new Vector3(1f, 1f, 1f), new Color(0.55f, 0.4f, 0.2f));

        // Ramps: one to walk up (20 degrees), one too steep to stand on (50).
        Ramp(root, "Ramp", new Vector3(-14f, 0f, 0f), 20f, 8f, concrete);
        Ramp(root, "SteepRamp", new Vector3(-20f, 0f, 0f), 50f, 5f, new Color(0.5f, 0.5f, 0.55f));
        // Each step rises 0.25 and runs 0.45, so the eighth has its top at 1.875 + 0.125 = 2,
        // level with the top of the landing.
        for (int i = 0; i < 8; i++)
            Solid(root, "Step" + i, new Vector3(14f, 0.125f + i * 0.25f, -4f + i * 0.45f), new Vector3(3f, 0.25f, 0.45f), concrete);
        Solid(root, "Landing", new Vector3(14f, 1f, 1.2f), new Vector3(3f, 2f, 2f), concrete);

        // A platform with a ladder on its south face.
        Solid(root, "Platform", new Vector3(22f, 2f, -12f), new Vector3(4f, 4f, 4f), brick);
        var ladder = new GameObject("Ladder");
        ladder.transform.SetParent(root, false);
        ladder.transform.position = new Vector3(22f, 0f, -14f); // at the platform's face
        var trigger = ladder.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        // Spans 0.8 in front of the platform's face and from the ground to 4.4, a little above the
        // platform's top at 4, so a climber is still inside the trigger when reaching the edge.
        trigger.center = new Vector3(0f, 2.2f, -0.4f);
        trigger.size = new Vector3(1.2f, 4.4f, 0.8f);
        // Just above the platform's top at height 4; keep the two in step when the platform's size
        // changes.
        ladder.AddComponent<LadderArea>().topHeight = 4.05f;
        var wood = new Color(0.5f, 0.35f, 0.2f);
        CharacterVisuals.Part(ladder.transform, "RailL", CharacterVisuals.Shape.Box, new Vector3(-0.4f, 2.1f, -0.06f), new Vector3(0.08f, 4.2f, 0.08f), wood);
        CharacterVisuals.Part(ladder.transform, "RailR", CharacterVisuals.Shape.Box, new Vector3(0.4f, 2.1f, -0.06f), new Vector3(0.08f, 4.2f, 0.08f), wood);
        for (int i = 0; i < 13; i++)
            CharacterVisuals.Part(ladder.transform, "Rung", CharacterVisuals.Shape.Box, new Vector3(0f, 0.3f + i * 0.3f, -0.06f), new Vector3(0.8f, 0.05f, 0.05f), wood);

        // A switch for the action key: its lamp changes colour.
        var post = Solid(root, "SwitchPost", new Vector3(4f, 0.6f, -8f), new Vector3(0.4f, 1.2f, 0.4f), concrete);
        // Position and size are in the post's scaled space: 0.7 of its 1.2 height puts the lamp
        // 0.84 above the post's centre, and the uneven size offsets the uneven scale. Red matches
        // LampSwitch starting with on = false.
        var lamp = CharacterVisuals.Part(post.transform, "Lamp", CharacterVisuals.Shape.Sphere, new Vector3(0f, 0.7f, 0f), new Vector3(0.7f, 0.5f, 0.7f), Color.red);
        // Parented to the root and not to the post, whose scale would otherwise act on the
        // trigger.
        var area = new GameObject("SwitchArea");
        area.transform.SetParent(root, false);
        area.transform.position = new Vector3(4f, 1f, -8f);
        area.AddComponent<SphereCollider>().isTrigger = true;
        area.GetComponent<SphereCollider>()!.radius = 1.4f;
        var action = area.AddComponent<GenericActionArea>();
        action.prompt = "E";
        var toggle = area.AddComponent<LampSwitch>();
        toggle.lamp = lamp;
        // The listener is bound by method name, so nameof keeps the binding valid when Flip is
        // renamed.
        action.onAction.AddPersistentListener(toggle, nameof(LampSwitch.Flip));

        // Targets at growing distances, for the short guns and the scopes.
        float[] distances = [8f, 12f, 16f, 22f, 30f, 38f];
        // Spaced 4 apart from x = -10 to 10, so that none stands straight behind another. The
        // distances count from the world's origin; the character starts at z = -4, which adds 4
        // along z.
        for (int i = 0; i < distances.Length; i++)
            Target(root, $"Target{i}", new Vector3(-10f + i * 4f, 0f, distances[i]));

        var character = CharacterBuilder.Build(world, new CharacterOptions
        {
            Name = "Player",
            Weapons = weapons,
            Footsteps = [GeneratedSounds.Footstep(1), GeneratedSounds.Footstep(2), GeneratedSounds.Footstep(3)],
            HitClip = GeneratedSounds.Shot("hit", 0.08f, 900f, 7),
        });
        character.Root.transform.position = new Vector3(0f, 0.05f, -4f);
        foreach (var w in character.Weapons)
        {
            // The catalog is searched without the "(Clone)" suffix an instance's name may carry.
            // Every carried weapon must be in the catalog, because the next line reads the entry
            // unchecked.
            var spec = weapons.Find(w.gameObject.name.Replace("(Clone)", ""))!;
            // More damage gives a longer, duller bang, levelling off at 150. Damage 60 gives 0.08
            // + 0.25 * 0.4 = 0.18 seconds and a cut-off of 5200 - 1500 = 3700. The name's length
            // is the noise seed.
            w.shotClip = GeneratedSounds.Shot(spec.Name, 0.08f + 0.25f * MathF.Min(spec.Damage / 150f, 1f), 5200f - MathF.Min(spec.Damage, 150) * 25f, spec.Name.Length);
            w.reloadClip = GeneratedSounds.Click("reload", 3);
            w.emptyClip = GeneratedSounds.Click("empty", 1);
        }
        var ammo = character.Root.GetComponent<AmmoManager>()!;
        foreach (var k in weapons.AmmoKinds) ammo.AddAmmo(k.Name, k.Id, 999);
        // Slot 0 is the default area's current slot, so the item goes straight to hand, and
        // skipping the draw lets it fire at once. With no items this only logs a warning.
        character.Root.GetComponent<ItemManager>()!.EquipItem(0, 0, 0, autoEquip: false, ignoreItemAnimation: true);

        var help = Ui.Text(character.Canvas!, "Help",
            $"WASD andar · Shift correr · Espaço pular · mouse olhar · botão esq. atirar · botão dir. mirar · R recarregar · 1-{weapons.Weapons.Count} armas · H guardar · E ação · Esc solta o mouse",
            16, TextAnchor.MiddleLeft).Place(Ui.TopLeft, new Vector2(16f, -10f), new Vector2(1250f, 26f));
        help.color = Color.white;
        var names = string.Join("  ", weapons.Weapons.Select((w, i) => $"{i + 1} {w.Name}"));
        var list = Ui.Text(character.Canvas!, "Weapons", names, 16, TextAnchor.MiddleLeft).Place(Ui.TopLeft, new Vector2(16f, -36f), new Vector2(900f, 26f));
        list.color = new Color(0.9f, 0.9f, 0.9f);
        return character;
    }

    private static GameObject Solid(Transform parent, string name, Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var t = CharacterVisuals.Part(parent, name, CharacterVisuals.Shape.Box, center, size, color, rotation);
        // The collider is a unit box on the scaled object, so it matches the shape.
        t.gameObject.AddComponent<BoxCollider>();
        return t.gameObject;
    }

    /// <summary>
    /// The foot is the middle of the top surface's lower edge. The centre lies half the length up
    /// the slope from there, then half the thickness down along the surface's normal. For 20
    /// degrees and length 8 that is about 1.18 up and 3.83 forward, and the top end is about 2.74
    /// high.
    /// </summary>
    private static void Ramp(Transform parent, string name, Vector3 foot, float degrees, float length, Color color)
    {
        float rad = degrees * Mathf.Deg2Rad;
        const float thickness = 0.4f;
        // Tilted about X so it climbs toward +Z; its top surface starts at the foot.
        var center = foot + new Vector3(0f, MathF.Sin(rad) * length * 0.5f - MathF.Cos(rad) * thickness * 0.5f,
            MathF.Cos(rad) * length * 0.5f + MathF.Sin(rad) * thickness * 0.5f);
        Solid(parent, name, center, new Vector3(3f, thickness, length), color, Mathf.Euler(-degrees, 0f, 0f));
    }

    private static void Target(Transform parent, string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.position = at;
        // The half turn makes the negative pitch applied by ShotTarget tip the board toward +Z,
        // away from where the character starts.
        go.transform.rotation = Mathf.Euler(0f, 180f, 0f);
        // The collider sits on the unmoving parent, so it stays upright while the board tips and a
        // fallen target still receives hits.
        var col = go.AddComponent<BoxCollider>();
        col.center = new Vector3(0f, 1f, 0f);
        col.size = new Vector3(0.7f, 2f, 0.3f);
        var target = go.AddComponent<ShotTarget>();
        // The pivot lies at ground level, so the board, ring and head hinge at their foot; the
        // stand hangs from the parent and stays still.
        var pivot = new GameObject("Pivot").transform;
        pivot.SetParent(go.transform, false);
        target.pivot = pivot;
        var white = new Color(0.92f, 0.92f, 0.9f);
        var red = new Color(0.8f, 0.1f, 0.1f);
        CharacterVisuals.Part(pivot, "Board", CharacterVisuals.Shape.Box, new Vector3(0f, 1f, 0f), new Vector3(0.6f, 1.3f, 0.05f), white);
        CharacterVisuals.Part(pivot, "Ring", CharacterVisuals.Shape.Cylinder, new Vector3(0f, 1.15f, -0.03f), new Vector3(0.35f, 0.01f, 0.35f), red, Mathf.Euler(90f, 0f, 0f));
        CharacterVisuals.Part(pivot, "Head", CharacterVisuals.Shape.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.3f, 0.3f, 0.1f), white);
        CharacterVisuals.Part(go.transform, "Stand", CharacterVisuals.Shape.Box, new Vector3(0f, 0.15f, 0f), new Vector3(0.8f, 0.3f, 0.4f), new Color(0.3f, 0.3f, 0.3f));
    }
}

/// <summary>A target that tips back when shot enough and stands up again a moment later.</summary>
public sealed class ShotTarget : MonoBehaviour, IWeaponHitReceiver
{
    public Transform? pivot;
    public int health = 100;
    public float standUpAfter = 3f;

    /// <summary>
    /// Health left in this round; refilled from health on waking and on standing up, so a change to
    /// health in between waits until then.
    /// </summary>
    [NonCloned] private int _left = 100;
    /// <summary>
    /// Seconds since the target fell; any negative value means it is standing.
    /// </summary>
    [NonCloned] private float _down = -1f;
    [NonCloned] private float _tilt;
    [NonCloned] private float _shake;

    public int hits { get; private set; }
    public bool isDown => _down >= 0f;

    protected override void Awake() => _left = health;

    /// <summary>
    /// Called once per ray that hits, so each shotgun pellet takes the weapon's full damage. With
    /// health 100 and damage 40 the third hit drops it (60, 20, -20). Hits on a fallen target still
    /// count and shake it but take no health.
    /// </summary>
    public void OnWeaponHit(ShooterWeapon weapon, RaycastHit hit)
    {
        hits++;
        _shake = 1f;
        if (isDown) return;
        _left -= weapon.damage;
        if (_left <= 0) _down = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (isDown)
        {
            _down += dt;
            // The wait starts at the fall and so includes the time spent tipping over.
            if (_down >= standUpAfter) { _down = -1f; _left = health; }
        }
        // At 300 degrees a second the full 85 degrees take about 0.28 seconds, both falling and
        // rising.
        _tilt = Mathf.MoveTowards(_tilt, isDown ? 85f : 0f, 300f * dt);
        _shake = MathF.Max(0f, _shake - dt * 6f);
        // The shake adds up to 8 degrees on top of the tilt and fades within a sixth of a second.
        // Without a pivot the state still advances, only unseen.
        if (pivot) pivot!.localRotation = Mathf.Euler(-_tilt - _shake * 8f, 0f, 0f);
    }
}

/// <summary>Flips a lamp between red and green.</summary>
public sealed class LampSwitch : MonoBehaviour
{
    public Transform? lamp;
    public bool on;

    /// <summary>
    /// The state flips even when no lamp is set.
    /// </summary>
    public void Flip()
    {
        on = !on;
        if (lamp) CharacterVisuals.SetColor(lamp!.gameObject, on ? Color.green : Color.red);
    }
}

/// <summary>Short sounds made from shaped noise, so the scene plays without sound files.</summary>
public static class GeneratedSounds
{
    /// <summary>
    /// Samples per second, used both to size the buffers and to label the clips; the two must agree
    /// or pitch and length change.
    /// </summary>
    const int Rate = 22050;

    /// <summary>A bang: a noise burst with a fast decay, darker for a lower cut-off.</summary>
    public static AudioClip Shot(string name, float seconds, float cutoff, int seed)
    {
        int n = (int)(seconds * Rate);
        var data = new float[n];
        var rng = new Random(seed);
        // Coefficient of a one-pole low-pass filter: the share of the previous output that is
        // kept. A cut-off of 450 gives about 0.88, a muffled thud; 5200 gives about 0.23, which
        // lets most of the hiss through.
        float a = MathF.Exp(-2f * MathF.PI * cutoff / Rate), y = 0f;
        for (int i = 0; i < n; i++)
        {
            // Falls from 1 to about 0.007 over the clip whatever its length, so the end is nearly
            // silent and does not pop.
            float env = MathF.Exp(-i / (float)n * 5f);
            y = (1f - a) * (float)(rng.NextDouble() * 2 - 1) + a * y;
            // The gain can push peaks past full scale, so samples are clamped to the -1 to 1
            // range.
            data[i] = Math.Clamp(y * env * 2.5f, -1f, 1f);
        }
        return AudioClip.Create(name, n, 1, Rate, data);
    }

    /// <summary>
    /// The seed varies the noise only; length and tone stay the same, so steps differ slightly from
    /// one another.
    /// </summary>
    public static AudioClip Footstep(int seed) => Shot("footstep", 0.07f, 450f, 100 + seed);

    /// <summary>A few dry clicks (a magazine, an empty trigger).</summary>
    public static AudioClip Click(string name, int clicks)
    {
        // Each click gets 0.09 seconds. The count must be at least 1, since it divides the length
        // below.
        int n = (int)(0.09f * clicks * Rate);
        var data = new float[n];
        var rng = new Random(clicks);
        int every = Math.Max(n / clicks, 1);
        for (int i = 0; i < n; i++)
        {
            int k = i % every;
            // Noise fills the first 200 samples of each period, about 9 milliseconds, fading
            // linearly to zero; the rest is silence.
            data[i] = k < 200 ? (float)(rng.NextDouble() * 2 - 1) * (1f - k / 200f) * 0.6f : 0f;
        }
        return AudioClip.Create(name, n, 1, Rate, data);
    }
}
