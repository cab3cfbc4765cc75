/*
 * The casts and Overlap follow one path: SyncTransforms refiles colliders whose shape changed,
 * then VisitBox or VisitRay hands candidates from the grid and the large list to a struct visitor,
 * which filters them, runs the exact shape test and keeps the result. The fixed step moves the
 * bodies, syncs again, and compares the trigger pairs found now with those of the previous step to
 * raise enter, stay and exit. Queries write marks on the colliders and some reuse shared lists, so
 * they must not run at the same time or start from inside a visitor.
 */
using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Physics of one world: the enabled colliders in a uniform grid over the ground plane, ray and shape
/// queries, trigger entry and exit in the fixed step, and the bodies that move by their velocity.
/// </summary>
public sealed class PhysicsWorld : IWorldSystem
{
    /// <summary>Side of a grid cell in metres (X and Z); a city block holds a handful.</summary>
    public const float CellSize = 8f;
    // A collider spanning more cells than this (ground, terrain) is tested by every query instead.
    private const int LargeCellCount = 64;

    private readonly World _world;
    private readonly List<Collider> _colliders = new();
    /// <summary>
    /// Colliders that File leaves out of the cells; box and ray walks go through this list first,
    /// with no bounds check, so the visitor's own shape test has to reject the misses.
    /// </summary>
    private readonly List<Collider> _large = new();
    /// <summary>
    /// Cell key to the colliders whose bounds touch that cell. One collider sits in several lists
    /// when it spans several cells, and a list that becomes empty is taken out, so a missing key
    /// means an empty cell.
    /// </summary>
    private readonly Dictionary<long, List<Collider>> _cells = new();
    /// <summary>
    /// Lists emptied by RemoveFromGrid wait here for File to reuse, so a collider crossing cell
    /// borders does not allocate a new list each time.
    /// </summary>
    private readonly Stack<List<Collider>> _spareCellLists = new();
    /// <summary>
    /// Range of cells ever filled. File only widens it and removal leaves it alone, so queries
    /// clamped to it may walk empty cells but miss no filled one. The inverted start values let the
    /// first filed collider set all four.
    /// </summary>
    private int _minCx = int.MaxValue, _maxCx = int.MinValue, _minCz = int.MaxValue, _maxCz = int.MinValue;
    private long _syncedClock = -1;
    private bool _dirty = true;
    /// <summary>
    /// Number of the current query. A collider carrying the same number has already been visited,
    /// which stops one that spans four cells from being tested four times.
    /// </summary>
    private int _queryMark;

    internal readonly List<Rigidbody> Bodies = new();
    /// <summary>
    /// Copy of Bodies that the fixed step walks, kept as a field so the list's storage is reused
    /// from step to step.
    /// </summary>
    private readonly List<Rigidbody> _bodySnapshot = new();
    /// <summary>
    /// Goes up when a body or a CharacterController is added or removed, so comparing it with a
    /// remembered value shows that the set may have changed. AddBody and RemoveBody raise it even
    /// if the list stayed the same.
    /// </summary>
    internal int BodiesVersion;

    private readonly string[] _layerNames = new string[32];
    /// <summary>
    /// Bit b of entry a is set when layers a and b ignore each other. IgnoreLayerCollision writes
    /// both directions, so the table stays symmetric and callers may pass the two layers in either
    /// order.
    /// </summary>
    private readonly uint[] _layerIgnore = new uint[32];

    /// <summary>
    /// Trigger pairs found by the last step, by pair key. UpdateTriggers fills the other dictionary
    /// and then swaps the two, so both keep their storage.
    /// </summary>
    private Dictionary<long, TriggerPair> _pairs = new();
    private Dictionary<long, TriggerPair> _nextPairs = new();
    private readonly List<TriggerEvent> _events = new();
    private readonly List<Collider> _scratch = new();

    public Vector3 Gravity = new(0f, -9.81f, 0f);
    public bool QueriesHitTriggers = true;

    public PhysicsWorld(World world)
    {
        _world = world;
        _layerNames[0] = "Default";
        _layerNames[1] = "TransparentFX";
        _layerNames[2] = "Ignore Raycast";
        _layerNames[4] = "Water";
        _layerNames[5] = "UI";
    }

    public static PhysicsWorld Of(World world) => world.GetOrAddSystem(static w => new PhysicsWorld(w));
    internal static PhysicsWorld Current => Of(World.Current);

    /// <summary>Enabled colliders on active objects, in registration order.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    // ---- layers ----

    public string LayerToName(int layer) => (uint)layer < 32 ? _layerNames[layer] ?? "" : "";

    /// <summary>
    /// Returns the lowest layer with this name, or -1. Unnamed layers hold null and a null or empty
    /// name is turned away first, so an unnamed slot is never matched.
    /// </summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < 32; i++) if (_layerNames[i] == name) return i;
        return -1;
    }

    public void SetLayerName(int layer, string? name)
    {
        // The cast to uint makes a negative layer a huge number, so one comparison covers both
        // ends of the range.
        if ((uint)layer >= 32) throw new ArgumentOutOfRangeException(nameof(layer), "layers are 0 to 31");
        _layerNames[layer] = string.IsNullOrEmpty(name) ? null! : name;
    }

    public void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a >= 32 || (uint)b >= 32) return;
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerIgnore[a] & (1u << b)) != 0;

    /// <summary>
    /// Has no range check, unlike GetIgnoreLayerCollision: both layers must be 0 to 31. The shift
    /// uses only the low five bits of b, so 32 would read the bit of layer 0.
    /// </summary>
    internal bool LayersInteract(int a, int b) => (_layerIgnore[a] & (1u << b)) == 0;

    // ---- registration ----

    internal void Register(Collider c)
    {
        // A collider belongs to one registry at a time; one that is already registered, here or in
        // another world, is left as it is.
        if (c.Registry is not null) return;
        c.Registry = this;
        c.RegistryIndex = _colliders.Count;
        // A version of -1 means "in no cell". Together with the dirty flag below it makes the next
        // sync file the collider even if no transform has moved since.
        c.GridVersion = -1;
        _colliders.Add(c);
        if (c is CharacterController) BodiesVersion++;
        _dirty = true;
    }

    internal void Unregister(Collider c)
    {
        // Ignores a collider that this world does not hold, so a second call does nothing.
        if (!ReferenceEquals(c.Registry, this)) return;
        // Has to run while the collider still carries its cell range and version, since those say
        // which lists to take it from.
        RemoveFromGrid(c);
        int i = c.RegistryIndex;
        int last = _colliders.Count - 1;
        // The last collider fills the gap, which avoids shifting the rest but changes the order:
        // removing B from A, B, C, D leaves A, D, C. The moved collider's RegistryIndex must
        // follow, or its own removal would later take out the wrong entry.
        if (i != last)
        {
            _colliders[i] = _colliders[last];
            _colliders[i].RegistryIndex = i;
        }
        _colliders.RemoveAt(last);
        c.Registry = null;
        c.RegistryIndex = -1;
        if (c is CharacterController) BodiesVersion++;
    }

    internal void AddBody(Rigidbody rb)
    {
        if (!Bodies.Contains(rb)) Bodies.Add(rb);
        BodiesVersion++;
    }

    internal void RemoveBody(Rigidbody rb)
    {
        Bodies.Remove(rb);
        BodiesVersion++;
    }

    // ---- broad phase ----

    /// <summary>Brings every collider's world shape and grid cells up to date with the transforms.</summary>
    public void SyncTransforms()
    {
        // The clock is read before the shapes are updated and the dirty flag is cleared before the
        // loop, so a change that arrives during the loop is picked up by the next call instead of
        // being lost.
        long clock = Volatile.Read(ref Transform.ChangeClock);
        if (clock == _syncedClock && !_dirty) return;
        _syncedClock = clock;
        _dirty = false;
        foreach (var c in _colliders)
        {
            c.EnsureShape();
            // EnsureShape may leave the shape version as it was; only a collider whose version
            // differs from the filed one goes back through the grid.
            if (c.GridVersion != c.ShapeVersion) File(c);
        }
    }

    /// <summary>Marks shapes as possibly changed without a transform move (a collider's size was set).</summary>
    internal void MarkDirty() => _dirty = true;

    /// <summary>
    /// Floor, not a plain cast, keeps cells equally wide across zero: -0.5 falls in cell -1, where
    /// a cast would put it in cell 0 together with +0.5.
    /// </summary>
    private static int CellOf(float v) => (int)MathF.Floor(v / CellSize);
    /// <summary>
    /// Packs cx into the high half and cz into the low half. Without the uint cast a negative cz
    /// would sign-extend over cx; with it, cells (1, -1) and (0, -1) keep different keys.
    /// </summary>
    private static long Key(int cx, int cz) => ((long)cx << 32) ^ (uint)cz;

    /// <summary>
    /// Puts a collider in every cell its bounds touch on X and Z, or in the large list. Height
    /// plays no part, so colliders stacked above each other share cells and the visitors tell them
    /// apart.
    /// </summary>
    private void File(Collider c)
    {
        var b = c.Shape.Bounds;
        var lo = b.min; var hi = b.max;
        int x0 = CellOf(lo.X), x1 = CellOf(hi.X), z0 = CellOf(lo.Z), z1 = CellOf(hi.Z);
        // A range of 8 by 8 cells is exactly 64 and still goes in the grid; 9 by 8 is 72 and
        // counts as large. Infinite widths or a NaN X also go to the large list, because they give
        // no usable cell range.
        bool large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount || float.IsNaN(lo.X) || float.IsInfinity(hi.X - lo.X) || float.IsInfinity(hi.Z - lo.Z);
        // A small move usually stays within the same cells, so recording the new version is
        // enough. The range fields only count for a collider filed in cells, hence the checks on
        // the version and the large list.
        if (c.GridVersion >= 0 && !large && !c.InLargeList && c.CellX0 == x0 && c.CellX1 == x1 && c.CellZ0 == z0 && c.CellZ1 == z1)
        {
            c.GridVersion = c.ShapeVersion;
            return;
        }
        RemoveFromGrid(c);
        c.GridVersion = c.ShapeVersion;
        if (large)
        {
            c.InLargeList = true;
            _large.Add(c);
            return;
        }
        c.CellX0 = x0; c.CellX1 = x1; c.CellZ0 = z0; c.CellZ1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long k = Key(x, z);
                if (!_cells.TryGetValue(k, out var list))
                {
                    list = _spareCellLists.Count > 0 ? _spareCellLists.Pop() : new List<Collider>(4);
                    _cells[k] = list;
                }
                list.Add(c);
            }
        if (x0 < _minCx) _minCx = x0;
        if (x1 > _maxCx) _maxCx = x1;
        if (z0 < _minCz) _minCz = z0;
        if (z1 > _maxCz) _maxCz = z1;
    }

    /// <summary>
    /// Takes the collider out of wherever File put it. The large flag is tested first because a
    /// large collider's cell range fields are not kept current. Ends with version -1, so a repeated
    /// call finds nothing to do.
    /// </summary>
    private void RemoveFromGrid(Collider c)
    {
        if (c.InLargeList)
        {
            _large.Remove(c);
            c.InLargeList = false;
        }
        else if (c.GridVersion >= 0)
        {
            for (int x = c.CellX0; x <= c.CellX1; x++)
                for (int z = c.CellZ0; z <= c.CellZ1; z++)
                {
                    long k = Key(x, z);
                    if (!_cells.TryGetValue(k, out var list)) continue;
                    list.Remove(c);
                    if (list.Count == 0)
                    {
                        _cells.Remove(k);
                        _spareCellLists.Push(list);
                    }
                }
        }
        c.GridVersion = -1;
    }

    /// <summary>Calls the visitor once for each collider whose bounds may touch the box; stops when it returns false.</summary>
    private void VisitBox<TV>(Vector3 lo, Vector3 hi, ref TV visitor) where TV : struct, IColliderVisitor
    {
        int mark = ++_queryMark;
        foreach (var c in _large)
        {
            c.QueryMark = mark;
            if (!visitor.Visit(c)) return;
        }
        if (_cells.Count == 0) return;
        // Clamping to the filled range keeps a very large query box from looping over empty cells.
        // A box wholly outside gives a start above its end, and the loops do not run.
        int x0 = Math.Max(CellOf(lo.X), _minCx), x1 = Math.Min(CellOf(hi.X), _maxCx);
        int z0 = Math.Max(CellOf(lo.Z), _minCz), z1 = Math.Min(CellOf(hi.Z), _maxCz);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryMark == mark) continue;
                    c.QueryMark = mark;
                    if (!visitor.Visit(c)) return;
                }
            }
    }

    /// <summary>
    /// Walks the grid cells along a ray in order (a 2D line walk over X and Z). The visitor's Limit is the
    /// nearest hit so far: once it lies inside the cells already walked, nothing further can be nearer.
    /// </summary>
    private void VisitRay<TV>(Vector3 o, Vector3 d, float maxDist, ref TV visitor) where TV : struct, IRayVisitor
    {
        int mark = ++_queryMark;
        foreach (var c in _large)
        {
            c.QueryMark = mark;
            visitor.Visit(c);
        }
        if (_cells.Count == 0) return;
        // Clip the ray to the filled part of the grid.
        var gridLo = new Vector3(_minCx * CellSize, float.NegativeInfinity, _minCz * CellSize);
        // The upper edge adds one because cell indices name the lower side: cells 0 to 1 cover 0
        // to 16 metres. Y is unbounded, and the loop below steps over it.
        var gridHi = new Vector3((_maxCx + 1) * CellSize, float.PositiveInfinity, (_maxCz + 1) * CellSize);
        // Narrows the ray to the stretch inside the filled range. With cells 0 to 1 on X, an
        // origin at X = -4 and direction +X, the borders lie at distances 4 and 20, so the walk
        // starts at 4.
        float tStart = 0f, tEnd = maxDist;
        for (int axis = 0; axis < 3; axis += 2)
        {
            float oi = o[axis], di = d[axis];
            // A ray parallel to this axis never crosses its borders: it is either outside for its
            // whole length or not limited by this axis. Handling it here also avoids dividing by
            // almost zero.
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < gridLo[axis] || oi > gridHi[axis]) return;
                continue;
            }
            float a = (gridLo[axis] - oi) / di, b = (gridHi[axis] - oi) / di;
            if (a > b) (a, b) = (b, a);
            tStart = MathF.Max(tStart, a);
            tEnd = MathF.Min(tEnd, b);
        }
        if (tStart > tEnd) return;
        var p = o + d * tStart;
        // A ray entering from the high side starts exactly on the outer border, for example X = 16
        // with cells 0 to 1, which CellOf puts in cell 2. The clamp brings it back to cell 1.
        int cx = Math.Clamp(CellOf(p.X), _minCx, _maxCx), cz = Math.Clamp(CellOf(p.Z), _minCz, _maxCz);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        // Distance along the ray from its origin, not from the entry point, to the next X border.
        // From X = 3 with d.X = 0.5 in cell 0 that is (8 - 3) / 0.5 = 10, and each later border
        // comes deltaX = 8 / 0.5 = 16 further on.
        float nextX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : ((cx + (stepX > 0 ? 1 : 0)) * CellSize - o.X) / d.X;
        float nextZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : ((cz + (stepZ > 0 ? 1 : 0)) * CellSize - o.Z) / d.Z;
        float deltaX = MathF.Abs(d.X) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(d.X);
        float deltaZ = MathF.Abs(d.Z) < 1e-12f ? float.PositiveInfinity : CellSize / MathF.Abs(d.Z);
        for (int guard = 0; guard < 100_000; guard++)
        {
            if (_cells.TryGetValue(Key(cx, cz), out var list))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    var c = list[i];
                    if (c.QueryMark == mark) continue;
                    c.QueryMark = mark;
                    visitor.Visit(c);
                }
            }
            // Anything met only in later cells is hit at this distance or beyond, so a nearest hit
            // that is no farther than this ends the walk. A hit farther away does not, since the
            // next cell may hold a nearer one.
            float cellExit = MathF.Min(nextX, nextZ);
            if (cellExit >= tEnd || visitor.Limit <= cellExit) return;
            // Crosses whichever border comes first. At an exact corner it steps in Z, and the
            // following round steps in X without advancing, so the diagonal cell is still reached.
            if (nextX < nextZ) { cx += stepX; nextX += deltaX; }
            else { cz += stepZ; nextZ += deltaZ; }
            if (cx < _minCx || cx > _maxCx || cz < _minCz || cz > _maxCz) return;
        }
    }

    /// <summary>
    /// The visitors are structs passed by ref through a generic method: calls need no boxing, and
    /// the results they gather are still there when the walk returns. Returning false ends a box
    /// walk.
    /// </summary>
    private interface IColliderVisitor { bool Visit(Collider c); }
    private interface IRayVisitor { float Limit { get; } void Visit(Collider c); }

    // ---- filters ----

    private bool HitsTriggers(QueryTriggerInteraction q)
        => q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    /// <summary>
    /// Compares with != 0 because layer 31 is the sign bit of the int mask, which makes the masked
    /// value negative.
    /// </summary>
    private static bool Passes(Collider c, int layerMask, bool triggers)
        => (layerMask & (1 << c.gameObject.layer)) != 0 && (triggers || !c.isTrigger);

    // ---- ray casts ----

    private struct NearestRay : IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public RaycastHit Best;
        public bool Found;
        public float Limit { get; set; }

        public void Visit(Collider c)
        {
            if (!Passes(c, Mask, Triggers)) return;
            // Limit starts as the caller's maximum distance and shrinks to each accepted hit, so
            // later shapes are tested only up to the best one so far, and VisitRay can stop early.
            if (!c.Shape.Raycast(O, D, Limit, out float t, out var n)) return;
            if (Found && t >= Best.distance) return;
            Best = new RaycastHit(c, O + D * t, n, t);
            Found = true;
            Limit = t;
        }
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        hit = default;
        // Written as a negated comparison so that a NaN distance is rejected along with zero and
        // negative ones. Infinity is accepted, as VisitRay cuts the ray to the grid.
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return false;
        SyncTransforms();
        var v = new NearestRay { O = origin, D = direction, Mask = layerMask, Triggers = HitsTriggers(query), Limit = maxDistance };
        VisitRay(origin, direction, maxDistance, ref v);
        hit = v.Best;
        return v.Found;
    }

    private struct AllRay : IRayVisitor
    {
        public Vector3 O, D;
        public int Mask;
        public bool Triggers;
        public float Max;
        public List<RaycastHit> Hits;
        /// <summary>
        /// Never shrinks, so VisitRay goes on to the end of the ray or the grid and does not stop
        /// behind the first hit.
        /// </summary>
        public float Limit => float.PositiveInfinity;

        public void Visit(Collider c)
        {
            if (!Passes(c, Mask, Triggers)) return;
            if (c.Shape.Raycast(O, D, Max, out float t, out var n)) Hits.Add(new RaycastHit(c, O + D * t, n, t));
        }
    }

    private readonly List<RaycastHit> _allHits = new();

    /// <summary>Every collider along the ray, nearest first, into the given list (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> into, float maxDistance, int layerMask, QueryTriggerInteraction query)
    {
        into.Clear();
        if (!Normalize(ref direction) || !(maxDistance > 0f)) return 0;
        SyncTransforms();
        var v = new AllRay { O = origin, D = direction, Mask = layerMask, Triggers = HitsTriggers(query), Max = maxDistance, Hits = into };
        VisitRay(origin, direction, maxDistance, ref v);
        // Cells are walked in order, but the large colliders come first and hits within a cell
        // come in list order, hence the sort. List.Sort is not stable, so hits at equal distance
        // have no set order.
        into.Sort(static (a, b) => a.distance.CompareTo(b.distance));
        return into.Count;
    }

    /// <summary>
    /// One list reused between callers. Its content lasts only until the next use, because
    /// RaycastAll clears the list it is given.
    /// </summary>
    internal List<RaycastHit> SharedHitList => _allHits;

    // ---- sphere casts ----

    private struct SphereSweep : IColliderVisitor
    {
        public Vector3 O, D;
        public float R, Max;
        public int Mask;
        public bool Triggers;
        public bool IncludeStartOverlaps;
        public Component? IgnoreBody;
        public int SelfLayer;
        public PhysicsWorld World;
        public RaycastHit Best;
        public bool Found;

        public bool Visit(Collider c)
        {
            if (!Passes(c, Mask, Triggers)) return true;
            // The layer table is consulted only when there is a body to ignore. The public
            // SphereCast passes null and so filters by mask and trigger setting alone.
            if (IgnoreBody is not null && (ReferenceEquals(c.Body, IgnoreBody) || !World.LayersInteract(SelfLayer, c.gameObject.layer))) return true;
            if (!c.Shape.SphereCast(O, R, D, Max, out float t, out var n, out bool inside)) return true;
            if (inside)
            {
                // An overlap at the start only blocks motion that goes further in.
                if (!IncludeStartOverlaps || Vector3.Dot(n, D) >= -1e-4f) return true;
                t = 0f;
            }
            if (Found && t >= Best.distance) return true;
            var centre = O + D * t;
            // For a contact on the way, the point lies one radius back from the sphere's centre
            // against the normal: centre Y = 5, an upward normal and radius 0.5 give Y = 4.5. A
            // sphere that starts inside has no such point and takes the shape's closest one.
            Best = new RaycastHit(c, inside ? c.Shape.ClosestPoint(centre) : centre - n * R, n, t);
            Found = true;
            return true;
        }
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction query)
        => SphereCastCore(origin, radius, direction, out hit, maxDistance, layerMask, HitsTriggers(query), false, null, 0);

    internal bool SphereCastCore(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask,
                                 bool triggers, bool includeStartOverlaps, Component? ignoreBody, int selfLayer)
    {
        hit = default;
        // Zero distance is allowed here, unlike in Raycast.
        if (!Normalize(ref direction) || maxDistance < 0f) return false;
        SyncTransforms();
        // The box needs a finite end point: infinity times a zero component of the direction is
        // NaN. The shape test still receives the caller's own maxDistance.
        float reach = float.IsFinite(maxDistance) ? maxDistance : GridReach(origin);
        var end = origin + direction * reach;
        var r = new Vector3(radius);
        var v = new SphereSweep
        {
            O = origin, D = direction, R = radius, Max = maxDistance, Mask = layerMask, Triggers = triggers,
            IncludeStartOverlaps = includeStartOverlaps, IgnoreBody = ignoreBody, SelfLayer = selfLayer, World = this,
        };
        VisitBox(Vector3.Min(origin, end) - r, Vector3.Max(origin, end) + r, ref v);
        hit = v.Best;
        return v.Found;
    }

    private struct CapsuleSweep : IColliderVisitor
    {
        public Vector3 A, B, D;
        public float R, Max;
        public int Spheres, Mask, SelfLayer;
        public Component? IgnoreBody;
        public PhysicsWorld World;
        public RaycastHit Best;
        public bool Found;

        public bool Visit(Collider c)
        {
            if (c.isTrigger || (Mask & (1 << c.gameObject.layer)) == 0) return true;
            if (IgnoreBody is not null && ReferenceEquals(c.Body, IgnoreBody)) return true;
            if (!World.LayersInteract(SelfLayer, c.gameObject.layer)) return true;
            for (int i = 0; i < Spheres; i++)
            {
                // Spaces the spheres evenly with one on each end: five of them sit at 0, 0.25,
                // 0.5, 0.75 and 1. A single sphere is handled apart because the division would be
                // 0 / 0.
                var p = Spheres == 1 ? A : Vector3.Lerp(A, B, i / (float)(Spheres - 1));
                if (!c.Shape.SphereCast(p, R, D, Max, out float t, out var n, out bool inside)) continue;
                // An overlap at the start only blocks motion that goes further in.
                if (inside && Vector3.Dot(n, D) >= -1e-4f) continue;
                // Best is shared by all spheres and all colliders, so the result is the earliest
                // contact of the whole capsule.
                if (Found && t >= Best.distance) continue;
                var centre = p + D * t;
                Best = new RaycastHit(c, inside ? c.Shape.ClosestPoint(centre) : centre - n * R, n, t);
                Found = true;
            }
            return true;
        }
    }

    /// <summary>
    /// Sweeps a capsule (segment a-b, radius r) as spheres along its axis: the first contact of any of them.
    /// Triggers, colliders of <paramref name="ignoreBody"/> and layers that do not interact with
    /// <paramref name="selfLayer"/> are left out.
    /// </summary>
    internal bool CapsuleCast(Vector3 a, Vector3 b, float radius, Vector3 direction, float maxDistance, int layerMask,
                              Component? ignoreBody, int selfLayer, out RaycastHit hit)
    {
        hit = default;
        // An infinite sweep is refused, since the box is built straight from the distance.
        if (!Normalize(ref direction) || !(maxDistance >= 0f) || !float.IsFinite(maxDistance)) return false;
        SyncTransforms();
        // A segment of 1 with radius 0.5 gives 1 / 0.25 + 1 = 5 spheres. The cap of 8 bounds the
        // cost and widens the gaps on long, thin capsules: length 2 asks for 9, gets 8, and they
        // stand about 0.29 apart instead of 0.25.
        float len = Vector3.Distance(a, b);
        // Spheres half a radius apart leave dents of under 4% of the radius between them.
        int n = len < 1e-5f ? 1 : Math.Clamp((int)MathF.Ceiling(len / (radius * 0.5f)) + 1, 2, 8);
        var sweep = direction * maxDistance;
        var r = new Vector3(radius);
        // The box holds the capsule at its start and at its end, grown by the radius.
        var lo = Vector3.Min(Vector3.Min(a, b), Vector3.Min(a, b) + sweep) - r;
        var hi = Vector3.Max(Vector3.Max(a, b), Vector3.Max(a, b) + sweep) + r;
        var v = new CapsuleSweep
        {
            A = a, B = b, D = direction, R = radius, Max = maxDistance, Spheres = n, Mask = layerMask,
            SelfLayer = selfLayer, IgnoreBody = ignoreBody, World = this,
        };
        VisitBox(lo, hi, ref v);
        hit = v.Best;
        return v.Found;
    }

    private float GridReach(Vector3 origin)
    {
        if (_cells.Count == 0 && _large.Count == 0) return 0f;
        float span = MathF.Max(_maxCx - _minCx + 1, _maxCz - _minCz + 1) * CellSize;
        float far = 0f;
        foreach (var c in _large) far = MathF.Max(far, Vector3.Distance(origin, c.Shape.Bounds.center) + c.Shape.Bounds.extents.Length());
        return MathF.Max(span + Vector3.Distance(origin, new Vector3(_minCx * CellSize, origin.Y, _minCz * CellSize)), far);
    }

    // ---- overlaps ----

    private struct OverlapCollect : IColliderVisitor
    {
        public WorldShape Probe;
        public int Mask;
        public bool Triggers;
        public List<Collider> Into;

        public bool Visit(Collider c)
        {
            if (Passes(c, Mask, Triggers) && WorldShape.Overlaps(Probe, c.Shape)) Into.Add(c);
            return true;
        }
    }

    /// <summary>Colliders overlapping the shape, into the given list (cleared first).</summary>
    internal int Overlap(in WorldShape probe, List<Collider> into, int layerMask, QueryTriggerInteraction query)
    {
        into.Clear();
        SyncTransforms();
        var v = new OverlapCollect { Probe = probe, Mask = layerMask, Triggers = HitsTriggers(query), Into = into };
        VisitBox(probe.Bounds.min, probe.Bounds.max, ref v);
        return into.Count;
    }

    /// <summary>
    /// Shared with Depenetrate, which clears it on every pass: a caller that keeps results here
    /// loses them when it calls that method.
    /// </summary>
    internal List<Collider> Scratch => _scratch;

    /// <summary>Pushes a capsule out of the solid colliders it overlaps; returns the total push.</summary>
    internal Vector3 Depenetrate(Vector3 a, Vector3 b, float radius, int layerMask, Component? ignoreBody, int selfLayer)
    {
        // Does not sync, so it works against the shapes and cells left by the last SyncTransforms.
        // Each pass sums the pushes from the overlaps and tries again from the moved position, as
        // one push may lead into a neighbour. After four passes it returns what it has, even if
        // some overlap remains.
        var total = Vector3.Zero;
        for (int iter = 0; iter < 4; iter++)
        {
            var probe = WorldShape.Capsule(a + total, b + total, radius);
            _scratch.Clear();
            var v = new OverlapCollect { Probe = probe, Mask = layerMask, Triggers = false, Into = _scratch };
            VisitBox(probe.Bounds.min, probe.Bounds.max, ref v);
            var push = Vector3.Zero;
            foreach (var c in _scratch)
            {
                if (ignoreBody is not null && ReferenceEquals(c.Body, ignoreBody)) continue;
                if (!LayersInteract(selfLayer, c.gameObject.layer)) continue;
                // Overlaps up to 0.0001 deep are left alone, so a capsule resting on a surface is
                // not nudged at every call.
                if (c.Shape.CapsulePenetration(a + total, b + total, radius, out var n, out float depth) && depth > 1e-4f)
                    push += n * depth;
            }
            // Also ends the loop when pushes cancel out, as between two walls pressing equally
            // from both sides.
            if (push.LengthSquared() < 1e-10f) break;
            total += push;
        }
        return total;
    }

    // ---- fixed step: bodies, then trigger contacts ----

    void IWorldSystem.FixedStep()
    {
        float dt = _world.Time.fixedDeltaTime;
        // A body's own code may add or remove bodies while it moves.
        _bodySnapshot.Clear();
        // A body added during the loop first moves in the next step; one removed during it still
        // gets its Integrate call in this one.
        _bodySnapshot.AddRange(Bodies);
        foreach (var rb in _bodySnapshot) rb.Integrate(dt, this);
        _bodySnapshot.Clear();
        // The bodies have just moved, so the trigger search needs their new shapes and cells.
        SyncTransforms();
        UpdateTriggers();
    }

    private readonly struct TriggerPair(Collider a, Collider b)
    {
        public readonly Collider A = a, B = b;
    }

    private enum TriggerKind : byte { Enter, Stay, Exit }

    private readonly struct TriggerEvent(Collider a, Collider b, TriggerKind kind)
    {
        public readonly Collider A = a, B = b;
        public readonly TriggerKind Kind = kind;
    }

    private struct PairFinder : IColliderVisitor
    {
        public Collider Self;
        public Component Body;
        public PhysicsWorld World;

        public bool Visit(Collider other)
        {
            // At least one side must be a trigger, and two colliders of the same body never form a
            // pair.
            if (ReferenceEquals(other, Self) || !(Self.isTrigger || other.isTrigger)) return true;
            var otherBody = other.Body;
            if (ReferenceEquals(otherBody, Body)) return true;
            // A pair of two bodies is found from both sides; keep it once.
            if (otherBody is not null && other.GetInstanceID() < Self.GetInstanceID()) return true;
            if (!World.LayersInteract(Self.gameObject.layer, other.gameObject.layer)) return true;
            if (!WorldShape.Overlaps(Self.Shape, other.Shape)) return true;
            long key = PairKey(Self, other);
            // The trigger's side is told first.
            World._nextPairs[key] = Self.isTrigger && !other.isTrigger ? new TriggerPair(Self, other) : new TriggerPair(other, Self);
            return true;
        }
    }

    /// <summary>
    /// Puts the smaller ID in the high half, so (9, 5) and (5, 9) give the same key and a pair is
    /// recognised in the next step whichever side finds it. The uint cast keeps a negative ID from
    /// overwriting the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = a.GetInstanceID(), y = b.GetInstanceID();
        if (x > y) (x, y) = (y, x);
        return ((long)x << 32) | (uint)y;
    }

    private void UpdateTriggers()
    {
        // Still holds the pairs from two steps back because of the swap below.
        _nextPairs.Clear();
        // Every pair that reports has a moving body on at least one side, so the search starts from those.
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var body = c.Body;
            if (body is null) continue;
            var v = new PairFinder { Self = c, Body = body, World = this };
            var b = c.Shape.Bounds;
            VisitBox(b.min, b.max, ref v);
        }
        // The events are all listed before the first one is sent, so game code that adds or
        // removes colliders in a callback does not disturb the dictionaries while they are being
        // read.
        _events.Clear();
        foreach (var (key, pair) in _nextPairs)
            _events.Add(new TriggerEvent(pair.A, pair.B, _pairs.ContainsKey(key) ? TriggerKind.Stay : TriggerKind.Enter));
        // A collider that was unregistered or moved away is missing from the new set, so its old
        // pair ends here with an exit. This relies on the pair still holding both references.
        foreach (var (key, pair) in _pairs)
            if (!_nextPairs.ContainsKey(key)) _events.Add(new TriggerEvent(pair.A, pair.B, TriggerKind.Exit));
        (_pairs, _nextPairs) = (_nextPairs, _pairs);
        // Exits first, so a body that moves from one volume into the next hears it in that order.
        foreach (var e in _events) if (e.Kind == TriggerKind.Exit) Dispatch(e);
        foreach (var e in _events) if (e.Kind == TriggerKind.Enter) Dispatch(e);
        foreach (var e in _events) if (e.Kind == TriggerKind.Stay) Dispatch(e);
    }

    private static void Dispatch(in TriggerEvent e)
    {
        Notify(e.A, e.B, e.Kind);
        Notify(e.B, e.A, e.Kind);
    }

    // Both the collider's own object and, when the collider hangs below it, its body's object hear the contact.
    private static void Notify(Collider self, Collider other, TriggerKind kind)
    {
        // Only the receiving side is checked. If one collider of the pair was destroyed, the other
        // still hears the exit, and may be handed the destroyed collider.
        if (self.Destroyed || !self.IsAttached) return;
        var go = self.gameObject;
        NotifyObject(go, other, kind);
        var body = self.Body;
        if (body is not null && body.IsAttached && !ReferenceEquals(body.gameObject, go)) NotifyObject(body.gameObject, other, kind);
    }

    private static void NotifyObject(GameObject go, Collider other, TriggerKind kind)
    {
        if (go.Destroyed) return;
        var list = go.Components;
        // Count is read again on every turn, so a callback that removes components cannot push the
        // index past the end.
        for (int i = 0; i < list.Count; i++)
        {
            // As in the engines game code knows, disabled scripts hear trigger contacts too.
            if (list[i] is not MonoBehaviour mb || mb.Destroyed || !mb.Awoken) continue;
            // Stay is raised for every touching pair in every step, so scripts that do not
            // override it are skipped before the call.
            if (kind == TriggerKind.Stay && !StayFlags.Overrides(mb.GetType())) continue;
            try
            {
                switch (kind)
                {
                    case TriggerKind.Enter: mb.OnTriggerEnter(other); break;
                    case TriggerKind.Exit: mb.OnTriggerExit(other); break;
                    default: mb.OnTriggerStay(other); break;
                }
            }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }

    /// <summary>Trigger pairs touching now (for tools and tests).</summary>
    public int TriggerPairCount => _pairs.Count;

    /// <summary>
    /// Scales the direction to length one, so that distances along it are in metres. Zero, NaN and
    /// infinite lengths return false and leave the vector as it was; the casts then report no hit.
    /// </summary>
    private static bool Normalize(ref Vector3 d)
    {
        float len = d.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        d /= len;
        return true;
    }

    private static class StayFlags
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> Cache = new();

        /// <summary>
        /// Reflection runs on a type's first lookup and the answer is then cached. GetMethod finds
        /// the most derived version, so an override in a base class between the script and
        /// MonoBehaviour counts too.
        /// </summary>
        public static bool Overrides(Type t) => Cache.GetOrAdd(t, static type =>
        {
            var m = type.GetMethod(nameof(MonoBehaviour.OnTriggerStay), System.Reflection.BindingFlags.Instance |
                                   System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, new[] { typeof(Collider) });
            return m is not null && m.DeclaringType != typeof(MonoBehaviour);
        });
    }
}
