/*
 * Builds a humanoid's visible body and its wardrobe out of simple coloured primitives hung on the
 * bones. Outfit.Dress makes the skin pieces, then runs the private Wardrobe pool by pool and
 * returns the result as OutfitParts, which Avatar.Wear hands to an ItemPools component. The meshes
 * sit under the bones while the objects that stand for them sit under "BodyParts" and "Itens", and
 * a BoneLinks on each of those lists its meshes. Primitive meshes, garment materials and the two
 * skin materials are static and shared between figures. Items and body pieces are known by their
 * position, so their order is part of the contract.
 */
using System.Collections.Concurrent;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Appearance;
using Patrulha.Game.Content.Generated;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content.Appearance;

/// <summary>What <see cref="Outfit.Dress"/> made on a humanoid: its body pieces, skin meshes and item pools.</summary>
public sealed class OutfitParts
{
    /// <summary>
    /// Holds one child per body piece, in number order; BodyRules.Apply takes this transform
    /// together with a garment's SkinProperties.
    /// </summary>
    public required Transform BodyParts;
    /// <summary>
    /// The thirty skin-coloured renderers. Eyes and mouth are left out because they are plain
    /// meshes, so a change of skin colour made through this array does not touch them.
    /// </summary>
    public required SkinnedMeshRenderer[] BodyMeshes;
    /// <summary>
    /// The one shared array, light skin at 0 and dark at 1, not a copy for this figure. Assign a
    /// different material to change a figure; editing one of these recolours each figure that uses
    /// it.
    /// </summary>
    public required Material[] SkinMaterials;
    /// <summary>
    /// The array index is the item number. A new pool must be added here, in Pools, in Dress and in
    /// Avatar.Wear; the compiler enforces only Dress, because the members are required.
    /// </summary>
    public required GameObject[] Farda, CalcaMilitar, ChapeuMilitar, Superior, Inferior, Calcados, Cabelos, Barba, Bigode,
        Chapeu, Acessorios, Oculos, Luvas;

    /// <summary>The pools in the wardrobe's order, with their names.</summary>
    public IEnumerable<(string Name, GameObject[] Pool)> Pools =>
    [
        ("Farda", Farda), ("CalcaMilitar", CalcaMilitar), ("ChapeuMilitar", ChapeuMilitar), ("Superior", Superior),
        ("Inferior", Inferior), ("Calcados", Calcados), ("Cabelos", Cabelos), ("Barba", Barba), ("Bigode", Bigode),
        ("Chapeu", Chapeu), ("Acessorios", Acessorios), ("Oculos", Oculos), ("Luvas", Luvas),
    ];
}

/// <summary>
/// Dresses a bare humanoid: its twenty body pieces (meshes on its bones, switched together through a holder of twenty
/// children) and every item pool of the wardrobe, in the wardrobe's item order, as garment meshes on the same bones.
/// The menu's mock-up, every player and every seated figure are dressed by this one builder, so an index names the
/// same item everywhere.
/// </summary>
public static class Outfit
{
    public static readonly Color SkinLight = new(0.87f, 0.67f, 0.52f);
    public static readonly Color SkinDark = new(0.42f, 0.28f, 0.19f);

    private enum S { Box, Sphere, Capsule, Cylinder }

    /// <summary>
    /// Each shape is built on first use and then kept. Garments differ through the scale of their
    /// transform, so editing one of these meshes would deform all the parts made from it.
    /// </summary>
    private static readonly Lazy<Mesh> Sphere = new(() => Primitives.Sphere(14, 10));
    private static readonly Lazy<Mesh> Capsule = new(() => Primitives.Capsule(14, 4));
    private static readonly Lazy<Mesh> Cylinder = new(() => Primitives.Cylinder(14));
    /// <summary>
    /// Keyed by colour value, so two garments of exactly the same colour share one material, even
    /// on different figures. Changing a cached material in place would recolour them all.
    /// </summary>
    private static readonly ConcurrentDictionary<Color, Material> Materials = new();
    private static readonly Lazy<Material[]> Skins = new(() =>
        [new Material { name = "Pele clara", color = SkinLight }, new Material { name = "Pele escura", color = SkinDark }]);

    /// <summary>
    /// If two threads ask for a new colour at once the factory may run twice, but one material is
    /// stored and both callers receive it.
    /// </summary>
    private static Material Colour(Color c) => Materials.GetOrAdd(c, k => new Material { name = "Roupa " + k, color = k });

    /// <summary>
    /// Box has no arm of its own: it falls to the default and uses the engine's cube.
    /// </summary>
    private static Mesh MeshOf(S shape) => shape switch
    {
        S.Sphere => Sphere.Value,
        S.Capsule => Capsule.Value,
        S.Cylinder => Cylinder.Value,
        _ => Primitives.Get(PrimitiveType.Cube),
    };

    /// <summary>
    /// Makes one mesh object on a bone, with position, size and rotation in the bone's local space,
    /// so it follows the pose without further work. The bone must exist although its type is
    /// nullable, since its layer is read. When skin is true the color argument is ignored.
    /// </summary>
    private static GameObject Mesh(Transform? bone, string name, S shape, Vector3 at, Vector3 size, Color color, bool skin = false, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(bone!, false);
        // A child does not take its parent's layer by itself, and without the copy a camera that
        // filters by layer could treat the mesh differently from its bone.
        go.layer = bone!.gameObject.layer;
        go.transform.localPosition = at;
        go.transform.localScale = size;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        if (skin)
        {
            // Skin gets a SkinnedMeshRenderer, but no bones are assigned to it: it moves through
            // its parent, like the plain meshes. The renderer type is what lets skin be told apart
            // from clothing.
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.sharedMesh = MeshOf(shape);
            r.sharedMaterial = Skins.Value[0];
        }
        else
        {
            go.AddComponent<MeshFilter>().sharedMesh = MeshOf(shape);
            go.AddComponent<MeshRenderer>().sharedMaterial = Colour(color);
        }
        return go;
    }

    /// <summary>
    /// Dresses <paramref name="body"/> under <paramref name="holder"/>: child "BodyParts" (the twenty pieces, all shown)
    /// and child "Itens" (one child per pool, every item hidden). The skin starts in the first colour.
    /// </summary>
    public static OutfitParts Dress(HumanoidBody body, Transform holder)
    {
        var pieces = Child(holder, "BodyParts");
        var skinMeshes = new List<SkinnedMeshRenderer>();
        // Body parts that should change with the skin colour must be made through this function,
        // which records their renderer; calling Mesh directly, as for the eyes and mouth, leaves
        // them off the list.
        GameObject Skin(Transform? bone, string name, S shape, Vector3 at, Vector3 size)
        {
            var go = Mesh(bone, name, shape, at, size, SkinLight, skin: true);
            skinMeshes.Add(go.GetComponent<SkinnedMeshRenderer>()!);
            return go;
        }
        var eye = new Color(0.08f, 0.08f, 0.1f);
        var lip = new Color(0.6f, 0.3f, 0.28f);
        var limbs = new (Transform? L, Transform? R)[] { (body.upperArmL, body.upperArmR), (body.upperLegL, body.upperLegR), (body.lowerLegL, body.lowerLegR) };
        // Left and right get the same offset, not a mirrored one, which works because each call
        // keeps x at 0. Limb 1 is the upper legs and limb 2 the lower legs.
        GameObject[] Pair(int limb, string name, S shape, Vector3 at, Vector3 size) =>
            [Skin(limbs[limb].L, name + ".L", shape, at, size), Skin(limbs[limb].R, name + ".R", shape, at, size)];

        // The slot is the piece number that the body rules work with, so slots must not be
        // reordered. The numbering is not by side: 7 and 9 are the left and right upper arms, with
        // both feet together at 8.
        var table = new GameObject[BodyRules.PieceCount][];
        table[0] = [Skin(body.lowerArmL, "Antebraco", S.Capsule, new(0f, -0.13f, 0f), new(0.085f, 0.14f, 0.085f))];
        table[1] = [Skin(body.lowerArmR, "Antebraco", S.Capsule, new(0f, -0.13f, 0f), new(0.085f, 0.14f, 0.085f))];
        // Face, nose, ears, eyes and mouth share one slot, so they are switched as a single piece.
        table[2] =
        [
            Skin(body.head, "Cabeca", S.Sphere, new(0f, 0.16f, 0.01f), new(0.23f, 0.27f, 0.25f)),
            Skin(body.head, "Nariz", S.Box, new(0f, 0.15f, 0.13f), new(0.04f, 0.06f, 0.04f)),
            Skin(body.head, "Orelha.L", S.Sphere, new(-0.115f, 0.16f, 0f), new(0.04f, 0.07f, 0.05f)),
            Skin(body.head, "Orelha.R", S.Sphere, new(0.115f, 0.16f, 0f), new(0.04f, 0.07f, 0.05f)),
            Mesh(body.head, "Olho.L", S.Sphere, new(-0.05f, 0.19f, 0.115f), new(0.035f, 0.035f, 0.02f), eye),
            Mesh(body.head, "Olho.R", S.Sphere, new(0.05f, 0.19f, 0.115f), new(0.035f, 0.035f, 0.02f), eye),
            Mesh(body.head, "Boca", S.Box, new(0f, 0.08f, 0.118f), new(0.07f, 0.015f, 0.01f), lip),
        ];
        table[3] = [Skin(body.spine, "Peito", S.Box, new(0f, 0.43f, 0.04f), new(0.4f, 0.22f, 0.15f))];
        table[4] = [Skin(body.spine, "Barriga", S.Box, new(0f, 0.17f, 0.04f), new(0.37f, 0.3f, 0.15f))];
        table[5] = [Skin(body.handL, "Mao", S.Box, new(0f, -0.04f, 0f), new(0.08f, 0.1f, 0.05f))];
        table[6] = [Skin(body.handR, "Mao", S.Box, new(0f, -0.04f, 0f), new(0.08f, 0.1f, 0.05f))];
        table[7] = [Skin(body.upperArmL, "Braco", S.Capsule, new(0f, -0.15f, 0f), new(0.1f, 0.14f, 0.1f))];
        table[8] = [Skin(body.footL, "Pe", S.Box, new(0f, -0.035f, 0.05f), new(0.1f, 0.06f, 0.24f)), Skin(body.footR, "Pe", S.Box, new(0f, -0.035f, 0.05f), new(0.1f, 0.06f, 0.24f))];
        table[9] = [Skin(body.upperArmR, "Braco", S.Capsule, new(0f, -0.15f, 0f), new(0.1f, 0.14f, 0.1f))];
        // The back spans z -0.12 to 0 and the chest and belly -0.035 to 0.115; the overlap keeps
        // the trunk free of a gap at the sides.
        table[10] = [Skin(body.spine, "Costas", S.Box, new(0f, 0.3f, -0.06f), new(0.4f, 0.52f, 0.12f))];
        table[11] = [Skin(body.hips, "Quadril", S.Box, new(0f, 0f, 0f), new(0.35f, 0.17f, 0.22f))];
        table[12] = Pair(1, "Coxa", S.Capsule, new(0f, -0.1f, 0f), new(0.145f, 0.1f, 0.145f));
        table[13] = Pair(1, "CoxaBaixa", S.Capsule, new(0f, -0.31f, 0f), new(0.135f, 0.12f, 0.135f));
        table[14] = Pair(2, "Joelho", S.Sphere, new(0f, 0f, 0f), new(0.125f, 0.13f, 0.125f));
        table[15] = Pair(2, "Canela", S.Capsule, new(0f, -0.2f, 0f), new(0.11f, 0.14f, 0.11f));
        table[16] = Pair(2, "Tornozelo", S.Cylinder, new(0f, -0.39f, 0f), new(0.085f, 0.04f, 0.085f));
        table[17] = [Skin(body.head, "Pescoco", S.Cylinder, new(0f, 0.0f, 0f), new(0.1f, 0.06f, 0.1f))];
        table[18] =
        [
            Skin(body.spine, "Ombro.L", S.Sphere, new(-0.22f, 0.54f, 0f), new(0.13f, 0.13f, 0.13f)),
            Skin(body.spine, "Ombro.R", S.Sphere, new(0.22f, 0.54f, 0f), new(0.13f, 0.13f, 0.13f)),
        ];
        table[19] = [Skin(body.spine, "Colo", S.Box, new(0f, 0.565f, 0.04f), new(0.24f, 0.07f, 0.13f))];
        for (int i = 0; i < table.Length; i++)
        {
            // Created in slot order, so child i of "BodyParts" is piece i; the two-digit name
            // makes slot 3 "Peca03".
            var piece = Child(pieces, "Peca" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
            // The meshes are not children of this holder, so the link is the way from the piece to
            // them.
            piece.gameObject.AddComponent<BoneLinks>().parts = table[i];
        }

        var items = Child(holder, "Itens");
        // One Wardrobe makes all the pools and reuses its item list, so the pool methods must run
        // one after the other. The initialiser below runs them in written order, which also fixes
        // the order of the children under "Itens".
        var w = new Wardrobe(body, items);
        return new OutfitParts
        {
            BodyParts = pieces,
            BodyMeshes = [.. skinMeshes],
            SkinMaterials = Skins.Value,
            Farda = w.Farda(),
            CalcaMilitar = w.CalcaMilitar(),
            ChapeuMilitar = w.ChapeuMilitar(),
            Superior = w.Superior(),
            Inferior = w.Inferior(),
            Calcados = w.Calcados(),
            Cabelos = w.Cabelos(),
            Barba = w.Barba(),
            Bigode = w.Bigode(),
            Chapeu = w.Chapeu(),
            Acessorios = w.Acessorios(),
            Oculos = w.Oculos(),
            Luvas = w.Luvas(),
        };
    }

    /// <summary>
    /// Makes an empty child at the parent's origin and on the parent's layer.
    /// </summary>
    internal static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name) { layer = parent.gameObject.layer };
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>The garments, pool by pool; each item a hidden holder linked to its meshes on the bones.</summary>
    private sealed class Wardrobe(HumanoidBody b, Transform items)
    {
        /// <summary>
        /// Set by Begin; Item fails if no pool has been begun.
        /// </summary>
        private Transform? _pool;
        /// <summary>
        /// The meshes of the item being built. Item replaces the list, so parts of one item cannot
        /// leak into the next.
        /// </summary>
        private List<GameObject> _parts = new();
        /// <summary>
        /// The items of the current pool; its count is the number the next item will get.
        /// </summary>
        private readonly List<GameObject> _items = new();

        /// <summary>
        /// Each pool method brackets its items with Begin and End; without Begin the items would
        /// join the previous pool and continue its numbering.
        /// </summary>
        private void Begin(string pool)
        {
            _pool = Child(items, pool);
            _items.Clear();
        }

        /// <summary>
        /// Returns a copy, because the next Begin clears the list that was filled here.
        /// </summary>
        private GameObject[] End() => [.. _items];

        /// <summary>Starts an item: the parts added after it, until the next, are its meshes.</summary>
        private void Item(string name, string? sizeObject = null)
        {
            // The number in the name is the item's index in its pool, so the first top becomes
            // "0_CamisetaBranca".
            var holder = Child(_pool!, _items.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + name).gameObject;
            _parts = new List<GameObject>();
            // Starts with an empty array, not null, so that items without meshes, such as Careca
            // or SemChapeu, still have a valid link.
            holder.AddComponent<BoneLinks>().parts = [];
            if (sizeObject is not null) holder.AddComponent<SkinProperties>().sizeObject = sizeObject;
            holder.SetActive(false);
            _items.Add(holder);
        }

        /// <summary>
        /// Adds a mesh to the latest item, so an Item call must come first; on an empty list the
        /// index from the end throws.
        /// </summary>
        private void Part(Transform? bone, string name, S shape, Vector3 at, Vector3 size, Color color, Quaternion? rotation = null)
        {
            var go = Mesh(bone, _items[^1].name + "." + name, shape, at, size, color, rotation: rotation);
            // Hidden on its own account: the mesh hangs on a bone, so the inactive item holder
            // does not hide it.
            go.SetActive(false);
            _parts.Add(go);
            // The link is rewritten with a fresh array after each part, so it is complete whenever
            // the next Item or End comes and no closing call is needed.
            _items[^1].GetComponent<BoneLinks>()!.parts = [.. _parts];
        }

        // ---- tops ----

        private void Torso(Color c, float top = 0.6f) => Part(b.spine, "Tronco", S.Box, new(0f, 0.04f + top * 0.5f, 0.005f), new(0.43f, top, 0.29f), c);

        /// <summary>
        /// Long sleeves are the short ones plus two forearm parts. The widths, 0.125 over an arm of
        /// 0.1 and 0.105 over a forearm of 0.085, keep the cloth outside the skin.
        /// </summary>
        private void Sleeves(Color c, bool longSleeves)
        {
            Part(b.upperArmL, "Manga.L", S.Capsule, new(0f, -0.12f, 0f), new(0.125f, 0.13f, 0.125f), c);
            Part(b.upperArmR, "Manga.R", S.Capsule, new(0f, -0.12f, 0f), new(0.125f, 0.13f, 0.125f), c);
            if (!longSleeves) return;
            Part(b.lowerArmL, "Punho.L", S.Capsule, new(0f, -0.12f, 0f), new(0.105f, 0.14f, 0.105f), c);
            Part(b.lowerArmR, "Punho.R", S.Capsule, new(0f, -0.12f, 0f), new(0.105f, 0.14f, 0.105f), c);
        }

        /// <summary>
        /// Sits half sunk in the front of Torso, which lies at z = 0.15. A vest reaches z = 0.17
        /// and would bury it, so the uniforms with a vest go without.
        /// </summary>
        private void Badge(Color c) => Part(b.spine, "Distintivo", S.Box, new(-0.11f, 0.47f, 0.15f), new(0.07f, 0.08f, 0.01f), c);

        /// <summary>
        /// Wider and deeper than Torso, 0.46 by 0.32 against 0.43 by 0.29, so it can be worn over a
        /// shirt. The pocket stands 0.01 proud of its front.
        /// </summary>
        private void Vest(Color c)
        {
            Part(b.spine, "Colete", S.Box, new(0f, 0.33f, 0.01f), new(0.46f, 0.44f, 0.32f), c);
            Part(b.spine, "Bolso", S.Box, new(0.1f, 0.22f, 0.17f), new(0.1f, 0.08f, 0.02f), Palette.Darken(c, 0.3f));
        }

        /// <summary>
        /// A stripe on the back: it spans z -0.165 to -0.155, just behind the vest's rear face at
        /// -0.15.
        /// </summary>
        private void Letters(Color c) => Part(b.spine, "Faixa", S.Box, new(0f, 0.42f, -0.16f), new(0.3f, 0.07f, 0.01f), c);

        /// <summary>
        /// Item 0 is what the mock-up wears at first. A new top belongs at the end, since inserting
        /// one would shift the numbers of those after it.
        /// </summary>
        public GameObject[] Superior()
        {
            Begin("Superior");
            // The second argument names the cut of the garment and is stored as
            // SkinProperties.sizeObject. It must match the parts that follow, as the body rules go
            // by the name and not by the meshes.
            Item("CamisetaBranca", "mangaCurta"); Torso(new(0.93f, 0.93f, 0.92f)); Sleeves(new(0.93f, 0.93f, 0.92f), false);
            Item("CamisetaVermelha", "mangaCurta"); Torso(new(0.75f, 0.12f, 0.12f)); Sleeves(new(0.75f, 0.12f, 0.12f), false);
            Item("Regata", "regata"); Part(b.spine, "Regata", S.Box, new(0f, 0.31f, 0.005f), new(0.4f, 0.54f, 0.285f), new(0.1f, 0.1f, 0.11f));
            Item("MangaLongaVerde", "mangaLonga"); Torso(new(0.2f, 0.45f, 0.25f)); Sleeves(new(0.2f, 0.45f, 0.25f), true);
            Item("JaquetaCouro", "jaquetaAberta");
            var leather = new Color(0.36f, 0.2f, 0.1f);
            // Each flap is 0.16 wide and centred 0.14 from the middle, so it runs from 0.06 to
            // 0.22 and leaves an opening 0.12 wide at the front.
            Part(b.spine, "Aba.L", S.Box, new(-0.14f, 0.33f, 0.03f), new(0.16f, 0.6f, 0.28f), leather);
            Part(b.spine, "Aba.R", S.Box, new(0.14f, 0.33f, 0.03f), new(0.16f, 0.6f, 0.28f), leather);
            Part(b.spine, "Costas", S.Box, new(0f, 0.33f, -0.08f), new(0.44f, 0.6f, 0.13f), leather);
            Sleeves(leather, true);
            // A height of 0.5 lowers the collar: the centre is 0.04 + 0.25 = 0.29 and the upper
            // edge 0.54, against 0.64 for the usual 0.6.
            Item("GolaV", "jaquetaV"); Torso(new(0.5f, 0.52f, 0.56f), 0.5f); Sleeves(new(0.5f, 0.52f, 0.56f), false);
            Item("ColeteAzul", "colete"); Vest(new(0.15f, 0.3f, 0.7f));
            // Bare chest is an item like the others, with no meshes and the cut "nulo"; here it
            // stands last, not first.
            Item("SemCamisa", "nulo");
            return End();
        }

        /// <summary>
        /// Built from the same helpers as the casual tops, but with its own numbering, so the same
        /// index means another garment in each pool.
        /// </summary>
        public GameObject[] Farda()
        {
            Begin("Farda");
            var sky = new Color(0.55f, 0.68f, 0.85f);
            var navy = new Color(0.1f, 0.14f, 0.28f);
            var grey = new Color(0.25f, 0.27f, 0.3f);
            var khaki = new Color(0.55f, 0.5f, 0.36f);
            var black = new Color(0.07f, 0.07f, 0.08f);
            Item("CamisaAzul", "mangaCurta"); Torso(sky); Sleeves(sky, false); Badge(Palette.Gold);
            Item("GandolaMarinho", "mangaLonga"); Torso(navy); Sleeves(navy, true); Badge(Palette.Gold);
            Item("TaticaColete", "mangaCurtaColete"); Torso(grey); Sleeves(grey, false); Vest(black); Letters(Color.white);
            Item("CasacoLongo", "jaquetaLonga");
            Torso(black); Sleeves(black, true);
            // The coat's skirt hangs on the hips and not on the spine, so it stays with the pelvis
            // when the trunk bends.
            Part(b.hips, "Aba", S.Box, new(0f, -0.12f, 0f), new(0.44f, 0.34f, 0.3f), black);
            Badge(Palette.Silver);
            Item("CaquiColete", "mangaLongaColete"); Torso(khaki); Sleeves(khaki, true); Vest(new(0.2f, 0.24f, 0.16f)); Letters(Palette.Gold);
            return End();
        }

        // ---- bottoms ----

        private void Trousers(Color c, int length)
        {
            // The waist is made for each length. Length 1 adds short thighs, 2 full thighs, 3 a
            // shorter lower leg as well, and 4 the full leg.
            Part(b.hips, "Cos", S.Box, new(0f, -0.005f, 0f), new(0.37f, 0.19f, 0.24f), c);
            foreach (var (leg, side) in new[] { (b.upperLegL, "L"), (b.upperLegR, "R") })
            {
                // Lengths 2 to 4 share the full thigh, so Jogger and Jeans differ below the knee
                // only.
                Part(leg, "Coxa." + side, S.Capsule, new(0f, length >= 2 ? -0.22f : -0.1f, 0f), new(0.16f, length >= 2 ? 0.22f : 0.1f, 0.16f), c);
            }
            // Shorts stop here and leave the lower leg to the skin pieces.
            if (length < 3) return;
            foreach (var (leg, side) in new[] { (b.lowerLegL, "L"), (b.lowerLegR, "R") })
            {
                Part(leg, "Perna." + side, S.Capsule, new(0f, length >= 4 ? -0.2f : -0.16f, 0f), new(0.13f, length >= 4 ? 0.2f : 0.16f, 0.13f), c);
            }
        }

        /// <summary>
        /// The cut name and the length go together: "calca" with 4, "jogger" with 3, "shorts" with
        /// 2 and "shortinho" with 1. If they disagree, skin may be hidden where no cloth covers it.
        /// </summary>
        public GameObject[] Inferior()
        {
            Begin("Inferior");
            Item("Jeans", "calca"); Trousers(new(0.2f, 0.3f, 0.55f), 4);
            Item("CalcaPreta", "calca"); Trousers(new(0.1f, 0.1f, 0.12f), 4);
            Item("Jogger", "jogger"); Trousers(new(0.45f, 0.46f, 0.48f), 3);
            Item("Bermuda", "shorts"); Trousers(new(0.62f, 0.56f, 0.4f), 2);
            Item("Shortinho", "shortinho"); Trousers(new(0.8f, 0.15f, 0.2f), 1);
            Item("CalcaBege", "calca"); Trousers(new(0.78f, 0.7f, 0.52f), 4);
            return End();
        }

        /// <summary>
        /// All four are full length and share the cut "calca", so only the colour tells them apart.
        /// </summary>
        public GameObject[] CalcaMilitar()
        {
            Begin("CalcaMilitar");
            Item("Marinho", "calca"); Trousers(new(0.1f, 0.14f, 0.28f), 4);
            Item("Cinza", "calca"); Trousers(new(0.25f, 0.27f, 0.3f), 4);
            Item("Preta", "calca"); Trousers(new(0.07f, 0.07f, 0.08f), 4);
            Item("Oliva", "calca"); Trousers(new(0.3f, 0.34f, 0.2f), 4);
            return End();
        }

        // ---- feet and hands ----

        private void Shoes(Color c, Color sole, bool boots)
        {
            foreach (var (foot, side) in new[] { (b.footL, "L"), (b.footR, "R") })
            {
                // Larger than the bare foot each way: 0.12 by 0.08 by 0.27 over 0.1 by 0.06 by
                // 0.24. The sole is wider again by 0.005, so its edge shows.
                Part(foot, "Sapato." + side, S.Box, new(0f, -0.03f, 0.05f), new(0.12f, 0.08f, 0.27f), c);
                Part(foot, "Sola." + side, S.Box, new(0f, -0.07f, 0.05f), new(0.125f, 0.02f, 0.275f), sole);
                if (boots) Part(foot, "Cano." + side, S.Cylinder, new(0f, 0.05f, 0f), new(0.12f, 0.07f, 0.12f), c);
            }
        }

        /// <summary>
        /// Barefoot comes last with no meshes, so the mock-up's starting item 0 is a pair of shoes.
        /// </summary>
        public GameObject[] Calcados()
        {
            Begin("Calcados");
            Item("TenisPreto", "normal"); Shoes(new(0.1f, 0.1f, 0.11f), Color.white, false);
            Item("TenisBranco", "normal"); Shoes(new(0.94f, 0.94f, 0.94f), new(0.3f, 0.3f, 0.3f), false);
            Item("Coturno", "normal"); Shoes(new(0.3f, 0.2f, 0.12f), new(0.1f, 0.08f, 0.06f), true);
            Item("TenisVermelho", "normal"); Shoes(new(0.8f, 0.15f, 0.15f), Color.white, false);
            Item("Descalco", "nulo");
            return End();
        }

        private void Glove(Transform? hand, string side, Color c, bool fingerless)
        {
            // The hand runs from y = 0.01 down to -0.09. A full glove ends at -0.1 and covers it;
            // a fingerless one ends at -0.055 and leaves the rest bare.
            Part(hand, "Luva." + side, S.Box, new(0f, fingerless ? -0.025f : -0.045f, 0f), new(0.09f, fingerless ? 0.06f : 0.11f, 0.06f), c);
        }

        /// <summary>
        /// No gloves must stay at 0, because the mock-up switches item 0 on at the start.
        /// </summary>
        public GameObject[] Luvas()
        {
            Begin("Luvas");
            Item("SemLuvas", "nulo");
            Item("LuvasPretas", "luvaNormal"); Glove(b.handL, "L", new(0.08f, 0.08f, 0.08f), false); Glove(b.handR, "R", new(0.08f, 0.08f, 0.08f), false);
            // Made for the right hand only, with a cut name of its own, so the left hand is not
            // treated as covered like that of a full pair.
            Item("LuvaAcademia", "luvaAcademia"); Glove(b.handR, "R", new(0.2f, 0.2f, 0.25f), true);
            Item("LuvasCouro", "luvaNormal"); Glove(b.handL, "L", new(0.4f, 0.24f, 0.12f), false); Glove(b.handR, "R", new(0.4f, 0.24f, 0.12f), false);
            return End();
        }

        // ---- head ----

        public GameObject[] Cabelos()
        {
            // Hair items have no cut name and so get no SkinProperties: they lie over the head and
            // hide no skin.
            Begin("Cabelos");
            var black = new Color(0.07f, 0.05f, 0.04f);
            Item("Careca");
            Item("Curto"); Part(b.head, "Topo", S.Sphere, new(0f, 0.22f, -0.015f), new(0.245f, 0.19f, 0.26f), black);
            Item("Raspado"); Part(b.head, "Topo", S.Sphere, new(0f, 0.2f, -0.01f), new(0.238f, 0.2f, 0.255f), new(0.35f, 0.24f, 0.14f));
            Item("Longo");
            var blond = new Color(0.85f, 0.7f, 0.35f);
            // The crown is a little larger than the head, 0.25 wide over 0.23, so the scalp does
            // not show through; the box behind it adds the length at the neck.
            Part(b.head, "Topo", S.Sphere, new(0f, 0.22f, -0.015f), new(0.25f, 0.2f, 0.265f), blond);
            Part(b.head, "Nuca", S.Box, new(0f, 0.08f, -0.1f), new(0.24f, 0.26f, 0.08f), blond);
            Item("BlackPower"); Part(b.head, "Volume", S.Sphere, new(0f, 0.26f, -0.02f), new(0.34f, 0.3f, 0.34f), black);
            Item("Moicano"); Part(b.head, "Crista", S.Box, new(0f, 0.3f, -0.01f), new(0.05f, 0.1f, 0.24f), new(0.8f, 0.15f, 0.1f));
            return End();
        }

        public GameObject[] Barba()
        {
            // The empty item comes first, so choosing 0 means no beard; Bigode follows the same
            // rule.
            Begin("Barba");
            Item("SemBarba");
            Item("Cheia"); Part(b.head, "Queixo", S.Sphere, new(0f, 0.07f, 0.05f), new(0.22f, 0.16f, 0.19f), new(0.1f, 0.07f, 0.05f));
            Item("Rala"); Part(b.head, "Queixo", S.Box, new(0f, 0.05f, 0.085f), new(0.15f, 0.05f, 0.07f), new(0.3f, 0.2f, 0.12f));
            Item("Cavanhaque"); Part(b.head, "Queixo", S.Box, new(0f, 0.04f, 0.11f), new(0.05f, 0.06f, 0.04f), new(0.1f, 0.07f, 0.05f));
            return End();
        }

        public GameObject[] Bigode()
        {
            Begin("Bigode");
            Item("SemBigode");
            // Set at z = 0.125, in front of the mouth at 0.118, and just above it.
            Item("Preto"); Part(b.head, "Bigode", S.Box, new(0f, 0.105f, 0.125f), new(0.09f, 0.022f, 0.02f), new(0.07f, 0.05f, 0.04f));
            Item("Grosso"); Part(b.head, "Bigode", S.Box, new(0f, 0.102f, 0.125f), new(0.12f, 0.035f, 0.025f), new(0.35f, 0.22f, 0.12f));
            Item("Grisalho"); Part(b.head, "Bigode", S.Box, new(0f, 0.105f, 0.125f), new(0.1f, 0.025f, 0.02f), new(0.7f, 0.7f, 0.7f));
            return End();
        }

        private void Cap(Color c, bool backwards)
        {
            Part(b.head, "Copa", S.Sphere, new(0f, 0.25f, -0.01f), new(0.26f, 0.15f, 0.27f), c);
            // Only the peak moves for a cap worn backwards, from z = 0.16 to -0.17; the crown
            // stays the same.
            Part(b.head, "Aba", S.Box, new(0f, 0.23f, backwards ? -0.17f : 0.16f), new(0.2f, 0.015f, 0.12f), c);
        }

        public GameObject[] Chapeu()
        {
            Begin("Chapeu");
            Item("SemChapeu");
            Item("BoneVermelho"); Cap(new(0.8f, 0.12f, 0.12f), false);
            Item("Gorro"); Part(b.head, "Gorro", S.Sphere, new(0f, 0.26f, -0.01f), new(0.265f, 0.22f, 0.275f), new(0.12f, 0.12f, 0.14f));
            Item("Palha");
            var straw = new Color(0.86f, 0.75f, 0.45f);
            Part(b.head, "Copa", S.Cylinder, new(0f, 0.31f, 0f), new(0.22f, 0.06f, 0.22f), straw);
            Part(b.head, "Aba", S.Cylinder, new(0f, 0.26f, 0f), new(0.42f, 0.01f, 0.42f), straw);
            Item("BoneAzulVirado"); Cap(new(0.15f, 0.3f, 0.75f), true);
            return End();
        }

        /// <summary>
        /// A separate pool from Chapeu with its own numbers; both keep the bare head at 0.
        /// </summary>
        public GameObject[] ChapeuMilitar()
        {
            Begin("ChapeuMilitar");
            var navy = new Color(0.1f, 0.14f, 0.28f);
            Item("SemChapeu");
            Item("Quepe");
            Part(b.head, "Copa", S.Cylinder, new(0f, 0.3f, 0f), new(0.27f, 0.05f, 0.28f), navy);
            Part(b.head, "Aba", S.Box, new(0f, 0.25f, 0.13f), new(0.2f, 0.015f, 0.1f), Color.black);
            Part(b.head, "Faixa", S.Cylinder, new(0f, 0.26f, 0f), new(0.255f, 0.015f, 0.265f), Palette.Gold);
            Item("BoinaPreta"); Part(b.head, "Boina", S.Sphere, new(0.03f, 0.27f, 0f), new(0.28f, 0.1f, 0.28f), new(0.07f, 0.07f, 0.08f));
            Item("Capacete"); Part(b.head, "Casco", S.Sphere, new(0f, 0.23f, -0.01f), new(0.29f, 0.25f, 0.3f), new(0.3f, 0.33f, 0.3f));
            Item("BoinaVermelha"); Part(b.head, "Boina", S.Sphere, new(0.03f, 0.27f, 0f), new(0.28f, 0.1f, 0.28f), new(0.65f, 0.1f, 0.12f));
            return End();
        }

        public GameObject[] Acessorios()
        {
            Begin("Acessorios");
            Item("Nenhum");
            // The chain lies at z = 0.155 to 0.165, just in front of a shirt at 0.15 but behind
            // the face of a vest at 0.17, which therefore covers it.
            Item("CordaoOuro"); Part(b.spine, "Cordao", S.Box, new(0f, 0.52f, 0.16f), new(0.16f, 0.02f, 0.01f), Palette.Gold);
            Part(b.spine, "Pingente", S.Sphere, new(0f, 0.47f, 0.165f), new(0.04f, 0.04f, 0.015f), Palette.Gold);
            Item("Fones");
            Part(b.head, "Arco", S.Box, new(0f, 0.31f, 0f), new(0.27f, 0.025f, 0.04f), new(0.1f, 0.1f, 0.1f));
            // A cylinder stands along y, so a quarter turn about z lays its axis across the head
            // and its flat face against the ear.
            Part(b.head, "Concha.L", S.Cylinder, new(-0.13f, 0.17f, 0f), new(0.08f, 0.02f, 0.08f), new(0.85f, 0.2f, 0.2f), Mathf.Euler(0f, 0f, 90f));
            Part(b.head, "Concha.R", S.Cylinder, new(0.13f, 0.17f, 0f), new(0.08f, 0.02f, 0.08f), new(0.85f, 0.2f, 0.2f), Mathf.Euler(0f, 0f, 90f));
            // At 0.1 across it is wider than the bare forearm of 0.085, so it shows as a band
            // round the wrist.
            Item("Relogio"); Part(b.lowerArmL, "Relogio", S.Cylinder, new(0f, -0.22f, 0f), new(0.1f, 0.02f, 0.1f), Palette.Silver);
            return End();
        }

        /// <summary>
        /// The lenses share the x and y of the eyes and sit slightly in front of them. The bridge
        /// is 0.002 further forward, so its colour shows over the lenses.
        /// </summary>
        private void Frames(Color lens, Color frame)
        {
            Part(b.head, "Lente.L", S.Box, new(-0.05f, 0.19f, 0.125f), new(0.07f, 0.045f, 0.01f), lens);
            Part(b.head, "Lente.R", S.Box, new(0.05f, 0.19f, 0.125f), new(0.07f, 0.045f, 0.01f), lens);
            Part(b.head, "Ponte", S.Box, new(0f, 0.195f, 0.127f), new(0.12f, 0.01f, 0.01f), frame);
        }

        public GameObject[] Oculos()
        {
            Begin("Oculos");
            Item("Nenhum");
            Item("Escuros"); Frames(new(0.05f, 0.05f, 0.06f), new(0.05f, 0.05f, 0.06f));
            Item("Aviador"); Frames(new(0.35f, 0.22f, 0.08f), Palette.Gold);
            Item("Grau"); Frames(new(0.75f, 0.85f, 0.9f), new(0.15f, 0.1f, 0.08f));
            return End();
        }
    }
}

/// <summary>An avatar dressed from its owner's published appearance.</summary>
public static class Avatar
{
    /// <summary>
    /// Dresses <paramref name="body"/> with every item hidden and puts the <see cref="SkinSync"/> that shows the owner's
    /// choice on <paramref name="appearance"/>, which must sit two levels below the object whose view names the owner.
    /// </summary>
    public static SkinSync Dress(HumanoidBody body, GameObject appearance)
    {
        var s = appearance.AddComponent<SkinSync>();
        // Passes the pools on with each item still hidden; nothing is chosen here, so the body
        // shows bare until SkinSync picks.
        s.Wear(Outfit.Dress(body, appearance.transform));
        return s;
    }

    /// <summary>
    /// A seated figure under <paramref name="figure"/>, which sits on a seat's view: child 0 "Appearance" (dressed from
    /// the view's owner) and child 1 the humanoid, held in a sitting pose with its hips on the seat point.
    /// </summary>
    public static SkinSync Seated(GameObject figure)
    {
        // Created before the humanoid so that it takes child position 0 under the figure.
        var appearance = new GameObject("Appearance") { layer = figure.layer };
        appearance.transform.SetParent(figure.transform, false);
        var body = CharacterBuilder.BuildBody(figure.transform, new CharacterOptions { Shapes = false });
        // Still: the kit would pose it standing every frame.
        body.enabled = false;
        // Lowers the body by its hip height less 0.1, which puts the hips 0.1 above the figure's
        // origin: a hip height of 0.9 gives y = -0.8.
        body.transform.localPosition = new Vector3(0f, 0.1f - body.hipsHeight, 0f);
        // Each pitch is relative to the parent bone. The thighs swing 90 degrees forward and the
        // shins 90 back, so the shins hang straight down again; the arms add up to 80 degrees at
        // the forearm.
        foreach (var (bone, pitch) in new[] { (body.upperLegL, -90f), (body.upperLegR, -90f), (body.lowerLegL, 90f), (body.lowerLegR, 90f),
                     (body.upperArmL, -55f), (body.upperArmR, -55f), (body.lowerArmL, -25f), (body.lowerArmR, -25f) })
            if (bone) bone!.localRotation = Mathf.Euler(pitch, 0f, 0f);
        // Dressing after the pose is harmless, because the garments are placed in bone space.
        return Dress(body, appearance);
    }

    /// <summary>Hands the outfit's pools, skin and body pieces to the figure's wardrobe or avatar component.</summary>
    public static void Wear(this ItemPools s, OutfitParts o)
    {
        // Passes references, so the component and the OutfitParts share the same arrays. A pool
        // missing from this list would compile and stay unset on the component.
        s.fardaPool = o.Farda;
        s.calcaMilitarPool = o.CalcaMilitar;
        s.chapeuMilitarPool = o.ChapeuMilitar;
        s.vestimentaSuperiorPool = o.Superior;
        s.vestimentaInferiorPool = o.Inferior;
        s.calcadosPool = o.Calcados;
        s.cabelosPool = o.Cabelos;
        s.barbaPool = o.Barba;
        s.bigodePool = o.Bigode;
        s.chapeuPool = o.Chapeu;
        s.acessoriosPool = o.Acessorios;
        s.oculosPool = o.Oculos;
        s.luvasPool = o.Luvas;
        s.skinColorMat = o.SkinMaterials;
        s.bodyMeshs = o.BodyMeshes;
        s.bodyParts = o.BodyParts;
    }
}
