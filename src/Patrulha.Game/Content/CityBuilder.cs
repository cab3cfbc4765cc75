using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Content.Generated;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Content;

/// <summary>The city's lamp lights, switched together (night and storm skies).</summary>
public sealed class StreetLights : MonoBehaviour
{
    public Light[] lights = [];

    public bool isOn => lights.Length > 0 && lights[0] && lights[0].enabled;

    public void SetOn(bool on)
    {
        foreach (var l in lights) if (l) l.enabled = on;
    }
}

/// <summary>
/// The city of the game scene: a grid of streets and blocks, each block a raised sidewalk with buildings and lamps,
/// a wall round the edge, the two spawn groups and the places of the city objects. Code reaches parts by name and
/// child position:
/// <code>
/// Cidade                       the rectangle the minimap paints; the lamp lights (off by day)
///   0 Chao                     the ground, its top at height 0
///   1 Quarteiroes              Quarteirao_i_j: 0 Calcada (sidewalk), then Predio.. (solid buildings) and Poste.. (lamps)
///   2 Muros                    the edge walls
///   3 Faixas                   lane marks
///   4 SpawnPolicia             four spawn points on the street south of the centre, facing north
///   5 SpawnLadrao              four spawn points on the street north of the centre, facing south
///   6 CaixasEletronicos        cash machines, tagged "ATM": 0 intact, 1 blown open (particles among its children), 2 the charge;
///                              the back plate is the machine's own renderer (its visibility switches the rest)
///   7 CaixasMunicao            ammunition boxes, tagged "AmmoBox", inactive: 0 the display (0 image, its 0 the label), 1 the box
///   8 Pneus                    tyre piles, tagged "Pneu": solid, with a fire ("Fogo") and its sound; the bottom tyre is
///                              the pile's own renderer
///   9 Portas                   doors: a volume in front of a building and the door leaf (child 0, turning at its hinge),
///                              with an animator
///   10 CaixaSom                the sound box: 0 working, 1 broken (its renderer off), its music playing
///   11 Sol                     the sun
///   12 MenuCamera              the camera behind the police spawn while the menu is shown
/// </code>
/// Streets are <see cref="StreetWidth"/> wide on the lines of <see cref="StreetLines"/> along both axes; blocks sit
/// between them. Scene network views of the city objects take ids from <see cref="FirstSceneViewId"/> up.
/// </summary>
public static class CityBuilder
{
    public const float StreetWidth = 16f;
    public const float BlockSize = 44f;
    public const float SidewalkWidth = 3f;
    public const float KerbHeight = 0.15f;
    /// <summary>The edge walls stand just beyond the outer streets.</summary>
    public const float Edge = 130f;
    public const int FirstSceneViewId = 100;
    public const int AmmoBoxLockSeconds = 30;

    public static readonly float[] StreetLines = [-120f, -60f, 0f, 60f, 120f];
    public static readonly float[] BlockCentres = [-90f, -30f, 30f, 90f];

    /// <summary>The spawn groups: where their points lie (on the street along x) and which way the players face.</summary>
    public static readonly (string Name, Vector3 Centre, float Yaw)[] SpawnGroups =
    [
        ("SpawnPolicia", new Vector3(0f, 0f, -60f), 0f),
        ("SpawnLadrao", new Vector3(0f, 0f, 60f), 180f),
    ];

    /// <summary>Lane marks: dashes this long and this wide, one every <see cref="MarkPeriod"/> metres.</summary>
    public const float MarkDash = 3f, MarkWidth = 0.14f, MarkPeriod = 7f;

    /// <summary>Where the dashes of a street's centre line sit along it: off the crossings and clear of the spawn points.</summary>
    public static IEnumerable<float> MarkDashes()
    {
        for (float a = -Edge + MarkPeriod / 2f; a <= Edge - MarkDash / 2f; a += MarkPeriod)
        {
            if (StreetLines.Any(s => MathF.Abs(a - s) < StreetWidth * 0.5f + MarkDash / 2f + 0.5f)) continue;
            yield return a;
        }
    }

    /// <summary>The spawn points' offsets along x from their group's centre.</summary>
    public static readonly float[] SpawnOffsets = [-9f, -3f, 3f, 9f];

    /// <summary>The block left as a square, with the sound box.</summary>
    public static readonly (int I, int J) Square = (2, 1);

    public static void Build(GameController gc)
    {
        var city = BuildCity();
        var t = city.transform;
        gc.spawnPositions = [t.Find("SpawnPolicia"), t.Find("SpawnLadrao")];
        var boxes = t.Find("CaixasMunicao")!;
        gc.ammoBoxes = Enumerable.Range(0, boxes.childCount).Select(i => (GameObject?)boxes.GetChild(i).gameObject).ToArray();
        gc.menuCamera = t.Find("MenuCamera")!.gameObject;
    }

    /// <summary>True when a point of the ground (x, z) lies on a street, off every block.</summary>
    public static bool OnStreet(float x, float z)
        => MathF.Abs(x) <= Edge && MathF.Abs(z) <= Edge && (NearLine(x) || NearLine(z));

    private static bool NearLine(float v) => StreetLines.Any(s => MathF.Abs(v - s) <= StreetWidth * 0.5f);

    public static GameObject BuildCity(int seed = 11)
    {
        var rng = new Random(seed);
        var m = new Palette();
        var root = new GameObject("Cidade");
        var area = root.AddComponent<CityArea>();
        area.worldMin = new Vector2(-Edge - 2f, -Edge - 2f);
        area.worldMax = new Vector2(Edge + 2f, Edge + 2f);

        Solid(root, "Chao", PrimitiveType.Cube, new Vector3(0f, -0.5f, 0f), new Vector3(2f * Edge + 40f, 1f, 2f * Edge + 40f), m.Asphalt);

        var blocks = Child(root, "Quarteiroes");
        for (int i = 0; i < BlockCentres.Length; i++)
            for (int j = 0; j < BlockCentres.Length; j++)
                Block(blocks, i, j, rng, m);

        var walls = Child(root, "Muros");
        float len = 2f * Edge + 2f;
        Solid(walls, "MuroNorte", PrimitiveType.Cube, new Vector3(0f, 2f, Edge + 0.5f), new Vector3(len, 4f, 1f), m.Wall);
        Solid(walls, "MuroSul", PrimitiveType.Cube, new Vector3(0f, 2f, -Edge - 0.5f), new Vector3(len, 4f, 1f), m.Wall);
        Solid(walls, "MuroLeste", PrimitiveType.Cube, new Vector3(Edge + 0.5f, 2f, 0f), new Vector3(1f, 4f, len), m.Wall);
        Solid(walls, "MuroOeste", PrimitiveType.Cube, new Vector3(-Edge - 0.5f, 2f, 0f), new Vector3(1f, 4f, len), m.Wall);

        // Dashed centre lines, narrow as painted ones and broken at the crossings: one unbroken band the city long
        // lay right under the players at the spawn points and drew as a thick bar across the bottom of the view.
        var marks = Child(root, "Faixas");
        foreach (float s in StreetLines)
            foreach (float along in MarkDashes())
            {
                Visual(marks, $"FaixaX{s}_{along}", PrimitiveType.Cube, new Vector3(along, 0.01f, s), new Vector3(MarkDash, 0.02f, MarkWidth), m.Mark);
                Visual(marks, $"FaixaZ{s}_{along}", PrimitiveType.Cube, new Vector3(s, 0.012f, along), new Vector3(MarkWidth, 0.02f, MarkDash), m.Mark);
            }

        foreach (var (name, centre, yaw) in SpawnGroups)
        {
            var group = Child(root, name);
            group.transform.position = centre;
            for (int p = 0; p < SpawnOffsets.Length; p++)
            {
                var point = Child(group, "Ponto" + p);
                point.transform.localPosition = new Vector3(SpawnOffsets[p], 0f, 0f);
                point.transform.localRotation = Mathf.Euler(0f, yaw, 0f);
            }
        }

        int viewId = FirstSceneViewId;
        var atms = Child(root, "CaixasEletronicos");
        CashMachine(atms, "CaixaEletronico1", FaceSouth(2, 2, -5f), m, viewId++);
        CashMachine(atms, "CaixaEletronico2", FaceSouth(0, 1, 5f), m, viewId++);
        CashMachine(atms, "CaixaEletronico3", FaceSouth(3, 3, 5f), m, viewId++);

        var ammo = Child(root, "CaixasMunicao");
        float sidewalk = BlockSize * 0.5f - SidewalkWidth * 0.5f;
        AmmoBox(ammo, "CaixaMunicao1", new Vector3(-30f, KerbHeight, -30f - sidewalk), m);
        AmmoBox(ammo, "CaixaMunicao2", new Vector3(30f, KerbHeight, -30f - sidewalk), m);
        AmmoBox(ammo, "CaixaMunicao3", new Vector3(-30f, KerbHeight, 30f + sidewalk), m);
        AmmoBox(ammo, "CaixaMunicao4", new Vector3(30f, KerbHeight, 30f + sidewalk), m);

        var tyres = Child(root, "Pneus");
        TyrePile(tyres, "Pneus1", new Vector3(-30f - sidewalk, KerbHeight, -90f), m, viewId++);
        TyrePile(tyres, "Pneus2", new Vector3(30f + sidewalk, KerbHeight, 90f), m, viewId++);
        TyrePile(tyres, "Pneus3", new Vector3(90f - sidewalk, KerbHeight, -30f), m, viewId++);
        TyrePile(tyres, "Pneus4", new Vector3(-90f + sidewalk, KerbHeight, 30f), m, viewId++);

        var doors = Child(root, "Portas");
        Door(doors, "Porta1", FaceSouth(1, 2, 0f), m);
        Door(doors, "Porta2", FaceSouth(3, 0, 0f), m);

        SoundBox(root, new Vector3(BlockCentres[Square.I], KerbHeight, BlockCentres[Square.J]), m);

        // The still parts are drawn as one mesh per material; their colliders stay where they are.
        Batch(root, root.transform.Find("Quarteiroes")!.gameObject, root.transform.Find("Muros")!.gameObject, root.transform.Find("Faixas")!.gameObject);

        // Lamps light up only when a darker sky asks for them: each light costs every lit pixel of the frame.
        var streetLights = root.AddComponent<StreetLights>();
        streetLights.lights = root.GetComponentsInChildren<Light>(true).Where(l => l.type == LightType.Point).ToArray();
        streetLights.SetOn(false);

        var sun = Child(root, "Sol").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;
        sun.color = new Color(1f, 0.96f, 0.88f);
        sun.transform.rotation = Mathf.Euler(50f, -30f, 0f);

        var cam = Child(root, "MenuCamera");
        cam.tag = "MainCamera";
        var camera = cam.AddComponent<Camera>();
        camera.farClipPlane = 600f;
        cam.transform.position = new Vector3(0f, 6f, -76f);
        cam.transform.rotation = Mathf.Euler(10f, 0f, 0f);
        cam.AddComponent<AudioListener>();
        return root;
    }

    /// <summary>A point on the sidewalk against the south face of a block's building row, shifted along x.</summary>
    private static Vector3 FaceSouth(int i, int j, float dx)
        => new(BlockCentres[i] + BlockSize * 0.25f + dx, KerbHeight, BlockCentres[j] - BlockSize * 0.5f + SidewalkWidth);

    private static void Block(GameObject parent, int i, int j, Random rng, Palette m)
    {
        var c = new Vector3(BlockCentres[i], 0f, BlockCentres[j]);
        var block = Child(parent, $"Quarteirao_{i}_{j}");
        bool square = (i, j) == Square;
        Solid(block, "Calcada", PrimitiveType.Cube, c + new Vector3(0f, KerbHeight * 0.5f, 0f), new Vector3(BlockSize, KerbHeight, BlockSize),
            square ? m.Grass : m.Sidewalk);

        float inner = BlockSize * 0.5f - SidewalkWidth;
        if (!square)
        {
            // Four buildings, one per quarter, with a passage between them.
            float size = inner - 2f, off = inner * 0.5f;
            for (int q = 0; q < 4; q++)
            {
                float h = 8f + (float)rng.NextDouble() * 26f;
                var at = c + new Vector3((q & 1) == 0 ? -off : off, KerbHeight + h * 0.5f, (q & 2) == 0 ? -off : off);
                Solid(block, "Predio" + q, PrimitiveType.Cube, at, new Vector3(size, h, size), m.Buildings[rng.Next(m.Buildings.Length)]);
            }
        }
        float corner = BlockSize * 0.5f - 1f;
        for (int q = 0; q < 4; q++)
            Lamp(block, "Poste" + q, c + new Vector3((q & 1) == 0 ? -corner : corner, KerbHeight, (q & 2) == 0 ? -corner : corner), m);
    }

    private static void Lamp(GameObject parent, string name, Vector3 foot, Palette m)
    {
        const float height = 5.5f;
        var lamp = Child(parent, name);
        lamp.transform.position = foot;
        var pole = lamp.AddComponent<BoxCollider>();
        pole.center = new Vector3(0f, height * 0.5f, 0f);
        pole.size = new Vector3(0.25f, height, 0.25f);
        Visual(lamp, "Haste", PrimitiveType.Cylinder, foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.16f, height * 0.5f, 0.16f), m.Pole);
        Visual(lamp, "Luminaria", PrimitiveType.Cube, foot + new Vector3(0f, height + 0.1f, 0f), new Vector3(0.7f, 0.2f, 0.7f), m.LampHead);
        var light = Child(lamp, "Luz").AddComponent<Light>();
        light.type = LightType.Point;
        light.range = 14f;
        light.intensity = 1.2f;
        light.color = new Color(1f, 0.86f, 0.6f);
        light.transform.position = foot + new Vector3(0f, height - 0.3f, 0f);
    }

    /// <summary>Children: 0 the intact machine (solid), 1 the blown-open machine with its particles, 2 the charge.</summary>
    private static void CashMachine(GameObject parent, string name, Vector3 foot, Palette m, int viewId)
    {
        var atm = Child(parent, name);
        atm.tag = "ATM";
        atm.transform.position = foot;
        atm.AddComponent<NetworkView>().SceneViewId = viewId;
        var source = atm.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        var volume = atm.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 1f, -1.2f);
        volume.size = new Vector3(2.2f, 2f, 2f);
        OwnShape(atm, PrimitiveType.Cube, new Vector3(0f, 1.05f, 0.05f), new Vector3(1.1f, 2.1f, 0.1f), m.Wall);
        var machine = atm.AddComponent<CaixaEletronico>();
        machine.audioEffects = [.. GameSounds.Clips.AtmEffects];
        machine.iconsGPSPrefab = [new MapIconData(GameSprites.MinimapCashMachine, size: 22f)];
        atm.AddComponent<VisibleObjects>();

        var intact = Solid(atm, "Inteiro", PrimitiveType.Cube, foot + new Vector3(0f, 0.95f, -0.35f), new Vector3(0.9f, 1.9f, 0.7f), m.Atm);
        intact.transform.SetSiblingIndex(CaixaEletronico.Intact);
        Visual(intact, "Tela", PrimitiveType.Cube, foot + new Vector3(0f, 1.35f, -0.71f), new Vector3(0.5f, 0.35f, 0.02f), m.Screen);
        var open = Visual(atm, "Aberto", PrimitiveType.Cube, foot + new Vector3(0f, 0.8f, -0.35f), new Vector3(0.9f, 1.6f, 0.7f), m.Burnt);
        var sparks = Child(open, "Particulas").AddComponent<ParticleSystem>();
        sparks.main.playOnAwake = false;
        sparks.main.loop = false;
        sparks.main.duration = 1.5f;
        sparks.main.startLifetime = 1.2f;
        sparks.main.startColor = new Color(1f, 0.6f, 0.2f);
        sparks.transform.position = foot + new Vector3(0f, 1.2f, -0.8f);
        open.SetActive(false);
        open.transform.SetSiblingIndex(CaixaEletronico.Open);
        var charge = Visual(atm, "C4", PrimitiveType.Cube, foot + new Vector3(0f, 1f, -0.75f), new Vector3(0.3f, 0.2f, 0.1f), m.Charge);
        charge.SetActive(false);
        charge.transform.SetSiblingIndex(CaixaEletronico.Charge);
    }

    /// <summary>Inactive until the match activates it: a volume, the display over the box and the box itself.</summary>
    private static void AmmoBox(GameObject parent, string name, Vector3 foot, Palette m)
    {
        var box = Child(parent, name);
        box.tag = "AmmoBox";
        box.transform.position = foot;
        var volume = box.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 1f, 0f);
        volume.size = new Vector3(2f, 2f, 2f);

        var display = Ui.WorldCanvas("Painel", new Vector2(200f, 50f), 0.01f, box.transform);
        display.transform.localPosition = new Vector3(0f, 1.6f, 0f);
        display.transform.SetSiblingIndex(TimerRelease.Display);
        var image = Ui.Image(display, "Fundo", new Color(0f, 1f, 0f, 1f));
        image.Stretch();
        image.raycastTarget = false;
        var label = Ui.Text(image, "Texto", "Munição Disponível", 22);
        label.Stretch();
        label.color = new Color(0f, 1f, 0f, 1f);
        var timer = box.AddComponent<TimerRelease>();
        timer.segundosParaHabilitar = AmmoBoxLockSeconds;
        timer.iconsGPSPrefab = [new MapIconData(GameSprites.MinimapAmmoBox, size: 18f)];
        // The box itself is solid, so shots and the character stop at it.
        var crate = Solid(box, "Caixa", PrimitiveType.Cube, foot + new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.6f), m.Crate);
        Visual(crate, "Faixa", PrimitiveType.Cube, foot + new Vector3(0f, 0.45f, 0f), new Vector3(0.92f, 0.12f, 0.62f), m.Charge);
        box.SetActive(false);
    }

    /// <summary>A pile of three tyres, one solid object that a shot sets on fire.</summary>
    private static void TyrePile(GameObject parent, string name, Vector3 foot, Palette m, int viewId)
    {
        var pile = Child(parent, name);
        pile.tag = "Pneu";
        pile.transform.position = foot;
        pile.AddComponent<NetworkView>().SceneViewId = viewId;
        var shape = pile.AddComponent<BoxCollider>();
        shape.center = new Vector3(0f, 0.3f, 0f);
        shape.size = new Vector3(0.8f, 0.6f, 0.8f);
        OwnShape(pile, PrimitiveType.Cylinder, new Vector3(0f, 0.1f, 0f), new Vector3(0.75f, 0.1f, 0.75f), m.Tyre);
        for (int k = 1; k < 3; k++)
            Visual(pile, "Pneu" + k, PrimitiveType.Cylinder, foot + new Vector3(0f, 0.1f + 0.2f * k, 0f), new Vector3(0.75f, 0.1f, 0.75f), m.Tyre);
        AccessoryTemplates.AddFire(pile, new Vector3(0f, 0.6f, 0f), 1f);
        pile.AddComponent<VisibleObjects>();
    }

    /// <summary>A door against a building: a volume in front of it and the leaf that its animator moves.</summary>
    private static void Door(GameObject parent, string name, Vector3 foot, Palette m)
    {
        var door = Child(parent, name);
        door.transform.position = foot;
        var volume = door.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.center = new Vector3(0f, 1.2f, -1.2f);
        volume.size = new Vector3(2.4f, 2.4f, 2.4f);
        door.AddComponent<Animator>().defaultState = DoorOpen.CloseState;
        // The leaf turns about its hinge at its left edge, opening outward toward the street.
        var hinge = Child(door, "Folha");
        hinge.transform.SetSiblingIndex(DoorLeafMotion.Leaf);
        hinge.transform.position = foot + new Vector3(-0.7f, 0f, -0.05f);
        Visual(hinge, "Painel", PrimitiveType.Cube, foot + new Vector3(0f, 1.2f, -0.05f), new Vector3(1.4f, 2.4f, 0.1f), m.Door);
        door.AddComponent<DoorOpen>();
        door.AddComponent<DoorLeafMotion>().leaf = hinge.transform;
    }

    /// <summary>Children: 0 the working box, 1 the broken one (renderer off); its music plays from the start.</summary>
    private static void SoundBox(GameObject parent, Vector3 foot, Palette m)
    {
        var box = Child(parent, "CaixaSom");
        box.transform.position = foot;
        var shape = box.AddComponent<BoxCollider>();
        shape.center = new Vector3(0f, 0.6f, 0f);
        shape.size = new Vector3(0.8f, 1.2f, 0.6f);
        var source = box.AddComponent<AudioSource>();
        source.clip = GameSounds.Clips.Of(GameSounds.SoundBoxMusic);
        source.loop = true;
        source.playOnAwake = true;
        source.spatialBlend = 1f;
        source.maxDistance = 40f;
        Visual(box, "Funcionando", PrimitiveType.Cube, foot + new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 1.2f, 0.6f), m.SoundBox)
            .transform.SetSiblingIndex(CaixaSom.Working);
        var broken = Visual(box, "Quebrada", PrimitiveType.Cube, foot + new Vector3(0f, 0.5f, 0f), new Vector3(0.8f, 1f, 0.6f), m.Burnt);
        broken.transform.SetSiblingIndex(CaixaSom.Broken);
        broken.GetComponent<MeshRenderer>()!.enabled = false;
        box.AddComponent<CaixaSom>().curtoCircuitoSFX = GameSounds.Clips.ShortCircuit;
    }

    /// <summary>
    /// Merges the mesh renderers under the parts into one drawn object per material under "Lotes" (the last child of
    /// the root), and takes the merged renderers away: a few large draws cost far less than hundreds of small ones.
    /// </summary>
    private static void Batch(GameObject root, params GameObject[] parts)
    {
        var groups = new Dictionary<Material, List<MeshRenderer>>();
        foreach (var part in parts)
            foreach (var r in part.GetComponentsInChildren<MeshRenderer>(true))
            {
                if (!r.enabled || r.sharedMaterial is not { } mat || r.GetComponent<MeshFilter>()?.sharedMesh is null) continue;
                if (!groups.TryGetValue(mat, out var list)) groups[mat] = list = new();
                list.Add(r);
            }
        var lots = Child(root, "Lotes");
        foreach (var (mat, renderers) in groups)
        {
            var v = new List<Vector3>();
            var n = new List<Vector3>();
            var uv = new List<Vector2>();
            var tris = new List<int>();
            foreach (var r in renderers)
            {
                var mesh = r.GetComponent<MeshFilter>()!.sharedMesh!;
                var m = r.transform.localToWorldMatrix;
                var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
                int start = v.Count;
                foreach (var p in mesh.vertices) v.Add(Vector3.Transform(p, m));
                foreach (var q in mesh.normals) n.Add(Vector3.Normalize(Vector3.TransformNormal(q, normalMatrix)));
                var meshUv = mesh.uv;
                for (int i = 0; i < mesh.vertexCount; i++) uv.Add(i < meshUv.Length ? meshUv[i] : Vector2.Zero);
                foreach (int t in mesh.triangles) tris.Add(start + t);
                var filter = r.GetComponent<MeshFilter>();
                EngineObject.DestroyImmediate(r);
                EngineObject.DestroyImmediate(filter);
            }
            var merged = new Mesh("Lote " + mat.name) { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), triangles = tris.ToArray() };
            merged.RecalculateBounds();
            var lot = Child(lots, "Lote_" + mat.name);
            lot.AddComponent<MeshFilter>().sharedMesh = merged;
            lot.AddComponent<MeshRenderer>().sharedMaterial = mat;
        }
    }

    // ---- pieces ----

    /// <summary>Gives the object a drawn shape of its own, at a centre and size in its own space, with no collider.</summary>
    private static void OwnShape(GameObject go, PrimitiveType type, Vector3 centre, Vector3 size, Material material)
    {
        var unit = Primitives.Get(type);
        var mesh = new Mesh(go.name + " " + type)
        {
            vertices = unit.vertices.Select(v => centre + v * size).ToArray(),
            normals = unit.normals.Select(n => Vector3.Normalize(n / size)).ToArray(),
            uv = unit.uv,
            triangles = unit.triangles,
        };
        mesh.RecalculateBounds();
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>A primitive with its collider, at a world position and scale.</summary>
    private static GameObject Solid(GameObject parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material material)
    {
        var go = Primitive.Create(type, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = at;
        go.transform.localScale = scale;
        go.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return go;
    }

    /// <summary>A primitive drawn only: nothing collides with it.</summary>
    private static GameObject Visual(GameObject parent, string name, PrimitiveType type, Vector3 at, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.position = at;
        // A child of a scaled solid keeps its own world size.
        var s = parent.transform.lossyScale;
        go.transform.localScale = new Vector3(scale.X / s.X, scale.Y / s.Y, scale.Z / s.Z);
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.Get(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>The city's materials, shared by every piece of a kind.</summary>
    private sealed class Palette
    {
        public readonly Material Asphalt = Lit("Asfalto", new Color(0.2f, 0.2f, 0.22f));
        public readonly Material Sidewalk = Lit("Calcada", new Color(0.62f, 0.6f, 0.57f));
        public readonly Material Grass = Lit("Grama", new Color(0.28f, 0.5f, 0.26f));
        public readonly Material Wall = Lit("Muro", new Color(0.5f, 0.45f, 0.4f));
        public readonly Material Mark = Lit("Faixa", new Color(0.92f, 0.85f, 0.3f));
        public readonly Material Pole = Lit("Poste", new Color(0.25f, 0.27f, 0.3f));
        public readonly Material LampHead = Glow("Luminaria", new Color(1f, 0.9f, 0.65f));
        public readonly Material Atm = Lit("CaixaEletronico", new Color(0.15f, 0.35f, 0.65f));
        public readonly Material Screen = Glow("Tela", new Color(0.4f, 0.9f, 1f));
        public readonly Material Burnt = Lit("Queimado", new Color(0.12f, 0.1f, 0.09f));
        public readonly Material Charge = Lit("C4", new Color(0.9f, 0.75f, 0.2f));
        public readonly Material Crate = Lit("Caixa", new Color(0.3f, 0.38f, 0.2f));
        public readonly Material Tyre = Lit("Pneu", new Color(0.08f, 0.08f, 0.08f));
        public readonly Material Door = Lit("Porta", new Color(0.42f, 0.27f, 0.15f));
        public readonly Material SoundBox = Lit("CaixaSom", new Color(0.1f, 0.1f, 0.12f));
        public readonly Material[] Buildings =
        [
            Lit("Predio1", new Color(0.78f, 0.72f, 0.62f)), Lit("Predio2", new Color(0.62f, 0.66f, 0.72f)),
            Lit("Predio3", new Color(0.8f, 0.58f, 0.48f)), Lit("Predio4", new Color(0.7f, 0.7f, 0.68f)),
            Lit("Predio5", new Color(0.56f, 0.62f, 0.5f)),
        ];

        private static Material Lit(string name, Color color) => new("Standard") { name = name, color = color };

        private static Material Glow(string name, Color color)
        {
            var mat = Lit(name, color);
            mat.emissionColor = color;
            mat.EnableKeyword("_EMISSION");
            return mat;
        }
    }
}
