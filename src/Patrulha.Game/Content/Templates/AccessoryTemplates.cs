using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.City;
using Patrulha.Game.Content.Generated;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Content.Templates;

/// <summary>
/// The road accessories a player puts on the street: "Escudo" (a barrier, solid), "Spike" (a spike strip: a trigger
/// volume tagged "Spike" that cars deflate on), "Cone" (police) and "Pneu" (thieves; tagged "Pneu", set on fire by a
/// shot). Each is one networked object: a view, its shape drawn with vertex colours, and its collider on the root.
/// The same shapes, in one see-through colour, are the placement previews the player carries.
/// </summary>
public static class AccessoryTemplates
{
    public const string Barrier = "Escudo";
    public const string Spike = "Spike";
    public const string Cone = "Cone";
    public const string Tyre = "Pneu";
    public const string SpikeTag = "Spike";
    public const string TyreTag = "Pneu";

    public static readonly string[] Names = [Barrier, Spike, Cone, Tyre];

    public static void Register(World world)
    {
        world.Templates.Register(Barrier, BuildBarrier);
        world.Templates.Register(Spike, BuildSpike);
        world.Templates.Register(Cone, BuildCone);
        world.Templates.Register(Tyre, BuildTyre);
    }

    private static readonly Lazy<Mesh> BarrierMesh = new(() => Build("Escudo", BarrierParts()));
    private static readonly Lazy<Mesh> SpikeMesh = new(() => Build("Spike", SpikeParts()));
    private static readonly Lazy<Mesh> ConeMesh = new(() => Build("Cone", ConeParts()));
    private static readonly Lazy<Mesh> TyreMesh = new(() => Build("Pneu", TyreParts()));

    /// <summary>The shape of an accessory by its resource name.</summary>
    public static Mesh ShapeOf(string name) => name switch
    {
        Barrier => BarrierMesh.Value,
        Spike => SpikeMesh.Value,
        Cone => ConeMesh.Value,
        _ => TyreMesh.Value,
    };

    private static GameObject Root(string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var root = new GameObject(name);
        root.AddComponent<NetworkView>();
        root.AddComponent<MeshFilter>().sharedMesh = ShapeOf(name);
        root.AddComponent<MeshRenderer>().sharedMaterial = Painted.Value;
        var box = root.AddComponent<BoxCollider>();
        box.center = centre;
        box.size = size;
        box.isTrigger = trigger;
        return root;
    }

    private static GameObject BuildBarrier() => Root(Barrier, new Vector3(0f, 0.55f, 0f), new Vector3(2.4f, 1.1f, 0.3f));

    /// <summary>Tall enough that a car's body, which rides above the road on its wheels, passes through the volume.</summary>
    private static GameObject BuildSpike()
    {
        var root = Root(Spike, new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 0.6f), trigger: true);
        root.tag = SpikeTag;
        return root;
    }

    private static GameObject BuildCone() => Root(Cone, new Vector3(0f, 0.35f, 0f), new Vector3(0.45f, 0.7f, 0.45f));

    private static GameObject BuildTyre()
    {
        var root = Root(Tyre, new Vector3(0f, 0.12f, 0f), new Vector3(0.8f, 0.24f, 0.8f));
        root.tag = TyreTag;
        AddFire(root, new Vector3(0f, 0.3f, 0f), 0.7f);
        return root;
    }

    /// <summary>Makes tyres burnable: the fire's particles (child "Fogo", at a point in the object's space, of a size),
    /// its looping sound on the object, and the component that lights both for the room.</summary>
    public static PneuFire AddFire(GameObject tyres, Vector3 firePoint, float size)
    {
        var source = tyres.AddComponent<AudioSource>();
        source.clip = GameSounds.Clips.TyreFire;
        source.loop = true;
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        var fireObject = new GameObject("Fogo");
        fireObject.transform.SetParent(tyres.transform, false);
        fireObject.transform.localPosition = firePoint;
        var fire = fireObject.AddComponent<ParticleSystem>();
        fire.main.playOnAwake = false;
        fire.main.loop = true;
        fire.main.startLifetime = size;
        fire.main.startSpeed = 1.5f * size;
        fire.main.startSize = 0.5f * size;
        fire.main.startColor = new Color(1f, 0.45f, 0.1f);
        var burning = tyres.AddComponent<PneuFire>();
        burning.explosionGFX = fire;
        return burning;
    }

    // ---- previews ----

    /// <summary>Where each preview stands in front of the player (on the ground, in the body's space).</summary>
    public static readonly Vector3 PreviewOffset = new(0f, 0f, 2.5f);

    /// <summary>Gives a preview holder child its accessory's shape, drawn see-through, with its renderer off.</summary>
    public static void DressPreview(GameObject preview, string accessory)
    {
        preview.transform.localPosition = PreviewOffset;
        preview.AddComponent<MeshFilter>().sharedMesh = ShapeOf(accessory);
        var r = preview.AddComponent<MeshRenderer>();
        r.sharedMaterial = Ghost.Value;
        r.enabled = false;
    }

    private static readonly Lazy<Material> Painted = new(() => new Material("Standard") { name = "Acessorio", color = Color.white });

    private static readonly Lazy<Material> Ghost = new(() =>
    {
        var m = new Material("Standard") { name = "AcessorioPrevia", color = new Color(0.55f, 1f, 0.6f, 0.5f), renderQueue = 3000 };
        return m;
    });

    // ---- shapes ----

    private readonly record struct Part(PrimitiveType Type, Vector3 Centre, Vector3 Size, Color Color, float Taper = 1f, float Yaw = 0f, float Roll = 0f);

    private static readonly Color Red = new(0.85f, 0.1f, 0.1f), White = new(0.95f, 0.95f, 0.95f), Metal = new(0.6f, 0.62f, 0.65f),
        Dark = new(0.08f, 0.08f, 0.08f), Orange = new(1f, 0.45f, 0.05f), Yellow = new(0.95f, 0.75f, 0.15f), Rim = new(0.55f, 0.55f, 0.58f);

    private static IEnumerable<Part> BarrierParts()
    {
        foreach (float x in new[] { -1f, 1f })
        {
            yield return new Part(PrimitiveType.Cube, new Vector3(x, 0.45f, 0f), new Vector3(0.08f, 0.9f, 0.08f), Metal);
            yield return new Part(PrimitiveType.Cube, new Vector3(x, 0.03f, 0f), new Vector3(0.12f, 0.06f, 0.6f), Dark);
        }
        // A board of red and white stripes.
        const int stripes = 8;
        for (int i = 0; i < stripes; i++)
        {
            float w = 2.4f / stripes;
            yield return new Part(PrimitiveType.Cube, new Vector3(-1.2f + w * (i + 0.5f), 0.85f, 0f), new Vector3(w, 0.35f, 0.06f), i % 2 == 0 ? Red : White);
        }
        foreach (float x in new[] { -1f, 1f })
            yield return new Part(PrimitiveType.Sphere, new Vector3(x, 1.1f, 0f), new Vector3(0.14f, 0.14f, 0.14f), Orange);
    }

    private static IEnumerable<Part> SpikeParts()
    {
        const float length = 3.8f;
        const int segments = 10;
        for (int i = 0; i < segments; i++)
        {
            float w = length / segments;
            yield return new Part(PrimitiveType.Cube, new Vector3(-length / 2 + w * (i + 0.5f), 0.03f, 0f), new Vector3(w, 0.06f, 0.3f), i % 2 == 0 ? Yellow : Dark);
        }
        for (int i = 0; i < 19; i++)
            foreach (float z in new[] { -0.08f, 0.08f })
                yield return new Part(PrimitiveType.Cylinder, new Vector3(-1.8f + i * 0.2f, 0.11f, z), new Vector3(0.05f, 0.05f, 0.05f), Metal, Taper: 0.05f);
    }

    private static IEnumerable<Part> ConeParts()
    {
        yield return new Part(PrimitiveType.Cube, new Vector3(0f, 0.02f, 0f), new Vector3(0.45f, 0.04f, 0.45f), Orange);
        // Orange body with two white bands, narrowing to the top.
        float[] cuts = [0.04f, 0.26f, 0.34f, 0.48f, 0.55f, 0.7f];
        float Radius(float y) => 0.19f - 0.15f * (y - 0.04f) / 0.66f;
        for (int i = 0; i < cuts.Length - 1; i++)
        {
            float lo = cuts[i], hi = cuts[i + 1];
            yield return new Part(PrimitiveType.Cylinder, new Vector3(0f, (lo + hi) / 2, 0f), new Vector3(2 * Radius(lo), (hi - lo) / 2, 2 * Radius(lo)),
                i % 2 == 1 ? White : Orange, Taper: Radius(hi) / Radius(lo));
        }
    }

    private static IEnumerable<Part> TyreParts()
    {
        yield return new Part(PrimitiveType.Cylinder, new Vector3(0f, 0.12f, 0f), new Vector3(0.75f, 0.12f, 0.75f), Dark);
        yield return new Part(PrimitiveType.Cylinder, new Vector3(0f, 0.125f, 0f), new Vector3(0.42f, 0.121f, 0.42f), Rim);
    }

    /// <summary>One mesh of the parts, each coloured through its vertices; a taper below 1 narrows a part's top.</summary>
    private static Mesh Build(string name, IEnumerable<Part> parts)
    {
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var colours = new List<Color>();
        var tris = new List<int>();
        foreach (var p in parts)
        {
            var unit = Primitives.Get(p.Type);
            var turn = Mathf.Euler(0f, p.Yaw, p.Roll);
            int start = v.Count;
            for (int i = 0; i < unit.vertexCount; i++)
            {
                var local = unit.vertices[i];
                // The unit shapes span -1..1 (cylinder) or -0.5..0.5 in height; the top half narrows by the taper.
                float up = local.Y > 0f ? p.Taper : 1f;
                var shaped = new Vector3(local.X * up, local.Y, local.Z * up) * p.Size;
                v.Add(p.Centre + Vector3.Transform(shaped, turn));
                n.Add(Vector3.Normalize(Vector3.Transform(unit.normals[i] / p.Size, turn)));
                uv.Add(i < unit.uv.Length ? unit.uv[i] : Vector2.Zero);
                colours.Add(p.Color);
            }
            foreach (int t in unit.triangles) tris.Add(start + t);
        }
        var mesh = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), uv = uv.ToArray(), colors = colours.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateBounds();
        return mesh;
    }
}
