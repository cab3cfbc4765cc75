/*
 * Offers the static entry points for rays, sweeps, overlaps and layer rules, along with the hit
 * and layer-mask values they exchange. Each call is forwarded to PhysicsWorld.Current, so
 * settings, layer names and results belong to whichever world is current at that moment. Queries
 * that return several results borrow a list owned by that world, copy out what the caller needs
 * and clear the list before returning. Code that changes them must keep that order, because the
 * same lists serve later queries.
 */
using System.Numerics;

namespace Patrulha.Engine;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}

/// <summary>What a ray or sweep met.</summary>
public struct RaycastHit
{
    /// <summary>
    /// Stays null in a default hit, which is why the accessors below use null-conditional access
    /// and a miss can be inspected without throwing.
    /// </summary>
    private Collider? _collider;

    public Vector3 point;
    public Vector3 normal;
    public float distance;

    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    /// <summary>The collider hit; null when nothing was.</summary>
    public readonly Collider collider => _collider!;
    public readonly Transform transform => _collider?.transform!;
    public readonly GameObject gameObject => _collider?.gameObject!;
    /// <summary>
    /// Null in two cases: nothing was hit, or the collider hit has no attached body.
    /// </summary>
    public readonly Rigidbody? rigidbody => _collider?.attachedRigidbody;
}

/// <summary>A set of layers, bit i for layer i.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int value;

    public LayerMask(int value) => this.value = value;

    public static implicit operator int(LayerMask m) => m.value;
    /// <summary>
    /// Together with the conversion to int, this lets a LayerMask be passed wherever a query takes
    /// an int layerMask, and the result of GetMask be stored as a LayerMask.
    /// </summary>
    public static implicit operator LayerMask(int v) => new(v);

    /// <summary>
    /// Names are looked up in the current world, so an index should not be carried over to a world
    /// that names its layers differently.
    /// </summary>
    public static int NameToLayer(string layerName) => PhysicsWorld.Current.NameToLayer(layerName);
    public static string LayerToName(int layer) => PhysicsWorld.Current.LayerToName(layer);

    /// <summary>Names a layer in the current world (8 and up are the game's own: "Player", "Car"...).</summary>
    public static void SetLayerName(int layer, string name) => PhysicsWorld.Current.SetLayerName(layer, name);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var pw = PhysicsWorld.Current;
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = pw.NameToLayer(n);
            // An unknown name comes back negative. Without this check, a shift by -1 would use
            // only its low five bits and set bit 31. Layers 2 and 8 together give 4 + 256 = 260.
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>
    /// The unsigned cast turns negative layers into huge numbers, so one comparison rejects both
    /// ends of the range. The test is against 0 rather than above 0 because the bit of layer 31 is
    /// the sign bit.
    /// </summary>
    public readonly bool Contains(int layer) => (uint)layer < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask o) => value == o.value;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;
    public override readonly int GetHashCode() => value;
    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;
    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
    public override readonly string ToString() => $"LayerMask({value})";
}

/// <summary>Physics queries on the current world.</summary>
public static class Physics
{
    /// <summary>
    /// A mask, not a layer index: it has the bit of layer 2 set and equals 4.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << 2;
    /// <summary>
    /// Every layer but 2. Rays, sphere casts and CheckSphere default to this, whereas the
    /// OverlapSphere and OverlapBox queries default to AllLayers.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up afresh on each use. Methods that borrow a list keep the world in a local, so the
    /// query, the copy and the clearing all act on the same one.
    /// </summary>
    private static PhysicsWorld W => PhysicsWorld.Current;

    /// <summary>Whether queries report triggers when they ask to follow the global setting (true by default).</summary>
    public static bool queriesHitTriggers { get => W.QueriesHitTriggers; set => W.QueriesHitTriggers = value; }

    /// <summary>
    /// CharacterController.SimpleMove uses only the Y part, negated, as its downward acceleration;
    /// sideways gravity does not move a character there.
    /// </summary>
    public static Vector3 gravity { get => W.Gravity; set => W.Gravity = value; }

    /// <summary>Brings the physics shapes up to date with the transforms (queries do this themselves).</summary>
    public static void SyncTransforms() => W.SyncTransforms();

    // ---- rays ----

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
                               int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
                               QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
                               QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Whether anything lies on the segment from start to end.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers,
                                QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>
    /// The hit is discarded. The overload called here limits the ray to the distance between the
    /// two points, so a collider beyond the end does not count.
    /// </summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
                                QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Linecast(start, end, out _, layerMask, queryTriggerInteraction);

    /// <summary>Every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
                                          QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
                                          int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        // Borrowed from the world to avoid building a new list per query; it must not be handed to
        // the caller.
        var list = w.SharedHitList;
        w.RaycastAll(origin, direction, list, maxDistance, layerMask, queryTriggerInteraction);
        // The array has to be made before the list is cleared, and it stays valid for the caller
        // when later queries reuse the list.
        var result = list.ToArray();
        list.Clear();
        return result;
    }

    /// <summary>Fills the array with hits, nearest first, up to its length; returns how many.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
                                      int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        var list = w.SharedHitList;
        w.RaycastAll(ray.origin, ray.direction, list, maxDistance, layerMask, queryTriggerInteraction);
        // With 5 hits and room for 3, the nearest 3 are copied and 3 is returned. Entries past the
        // returned count keep their earlier contents, so callers must loop to the count and not to
        // the array's length.
        int n = Math.Min(list.Count, results.Length);
        list.CopyTo(0, results, 0, n);
        list.Clear();
        return n;
    }

    // ---- sweeps ----

    /// <summary>Sweeps a sphere along the ray; colliders it overlaps at the start are not reported.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
                                  int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
                                  int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => W.SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
                                           QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        // The sphere is wrapped as a WorldShape, so sphere and box overlaps share one query path
        // and the same Scratch list.
        w.Overlap(WorldShape.Sphere(position, radius), w.Scratch, layerMask, queryTriggerInteraction);
        var result = w.Scratch.ToArray();
        w.Scratch.Clear();
        return result;
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
                                            QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.Overlap(WorldShape.Sphere(position, radius), w.Scratch, layerMask, queryTriggerInteraction);
        // Caps the copy at the caller's array. A return equal to results.Length can therefore mean
        // that further colliders were left out.
        int n = Math.Min(results.Length, w.Scratch.Count);
        w.Scratch.CopyTo(0, results, 0, n);
        w.Scratch.Clear();
        return n;
    }

    /// <summary>
    /// Only reports whether something overlaps, but still runs the full overlap query. Its default
    /// mask skips layer 2, so it can return false where OverlapSphere with default arguments finds
    /// a collider.
    /// </summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = DefaultRaycastLayers,
                                   QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        int n = w.Overlap(WorldShape.Sphere(position, radius), w.Scratch, layerMask, queryTriggerInteraction);
        // The colliders themselves are not needed, yet the shared list must still be emptied; the
        // answer comes from the count saved in n.
        w.Scratch.Clear();
        return n > 0;
    }

    /// <summary>
    /// Takes half-sizes, unlike BoxCollider.size and the Bounds constructor, which take full ones:
    /// a box 2 wide is passed as 1.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
                                        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var w = W;
        w.Overlap(WorldShape.Box(center, orientation, halfExtents), w.Scratch, layerMask, queryTriggerInteraction);
        var result = w.Scratch.ToArray();
        w.Scratch.Clear();
        return result;
    }

    /// <summary>
    /// The identity rotation keeps the box aligned with the world axes; the layer mask and trigger
    /// handling take the defaults of the full overload.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    // ---- layer interaction ----

    /// <summary>Makes character movement and trigger contacts between two layers ignore each other.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => W.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => W.GetIgnoreLayerCollision(layer1, layer2);
}
