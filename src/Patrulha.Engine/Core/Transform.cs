/*
 * Keeps the tree of objects and their placement. Local position, rotation and scale are the stored
 * truth; world values are worked out through the parent chain, and world setters convert back to
 * local ones. Changes to placement or parent call Touch, which stamps the transform from a shared
 * clock, and localToWorldMatrix compares those stamps to decide whether its cached matrix still
 * holds. SetParent and ReplaceWith keep Parent, the Children lists and the world's roots in step,
 * so links should be changed through them.
 */
using System.Numerics;

namespace Patrulha.Engine;

/// <summary>Place of an object in the tree and in space. Child order is data: code reaches children by index.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    /// <summary>
    /// Null for a root, which the world then lists instead. Whenever this is set, the parent's
    /// Children must hold this transform.
    /// </summary>
    [NonCloned] internal Transform? Parent;
    [NonCloned] internal readonly List<Transform> Children = new();

    /// <summary>
    /// Raw storage: code that writes these three directly must call Touch afterwards, or this
    /// transform and its descendants go on serving old matrices.
    /// </summary>
    internal Vector3 LocalPosition;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal Vector3 LocalScale = Vector3.One;

    // Placement changes are stamped from one process-wide clock, so caches of world placement (physics
    // shapes) can tell whether anything on a parent chain moved since they were filled.
    internal static long ChangeClock;
    [NonCloned] internal long ChangeStamp;
    /// <summary>
    /// The atomic increment gives each change its own number, even when worlds run on different
    /// threads.
    /// </summary>
    internal void Touch() => ChangeStamp = Interlocked.Increment(ref ChangeClock);

    public Transform? parent
    {
        get => Parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null) t = t.Parent;
            return t;
        }
    }

    public int childCount => Children.Count;

    public Transform GetChild(int index)
    {
        // The cast turns a negative index into a huge one, so a single comparison covers both
        // ends.
        if ((uint)index >= (uint)Children.Count)
            throw new IndexOutOfRangeException($"{gameObject.name} has {Children.Count} children, asked for child {index}");
        return Children[index];
    }

    public int GetSiblingIndex() => Parent?.Children.IndexOf(this) ?? World.RootIndex(gameObject);

    /// <summary>
    /// The index is the final place, counted after removal: in a, b, c, moving a to 1 gives b, a,
    /// c. Out-of-range values clamp, which SetAsLastSibling relies on. Roots are left where they
    /// are.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent.Children.Remove(this);
        Parent.Children.Insert(Math.Clamp(index, 0, Parent.Children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a name or a slash-separated path of names, active or not.</summary>
    public Transform? Find(string path)
    {
        // Each part is matched against direct children of the previous match, not deeper ones. The
        // first child with the name is taken with no backtracking, so a twin later in the list is
        // not tried.
        Transform? cur = this;
        foreach (var part in path.Split('/'))
        {
            if (cur is null) return null;
            Transform? next = null;
            foreach (var c in cur.Children)
                if (c.gameObject.name == part) { next = c; break; }
            cur = next;
        }
        return cur;
    }

    /// <summary>
    /// A transform counts as a child of itself, which lets SetParent refuse self-parenting with the
    /// same test.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, Parent)) return;
        // A loop in the tree would make root and the other walks up the parent chain run forever.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            Debug.LogError($"Cannot parent {gameObject.name} under its own descendant {newParent.gameObject.name}");
            return;
        }
        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, since these getters go through the old Parent.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        if (Parent is not null) Parent.Children.Remove(this);
        else gameObject.World.RemoveRoot(gameObject);
        Parent = newParent;
        if (newParent is not null) newParent.Children.Add(this);
        else gameObject.World.AddRoot(gameObject);

        if (worldPositionStays)
        {
            // These setters now convert through the new Parent, so they must come after the
            // relinking.
            rotation = wr;
            position = wp;
            // Divides out the new parent's scale per axis: world scale 2 under a parent of 4
            // becomes 0.5. Rotation is ignored, so under a turned, unevenly scaled parent the
            // match is approximate.
            Vector3 ps = newParent?.lossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Needed even when the local values did not change, because the new chain alters the world
        // matrix.
        Touch();
        gameObject.World.RefreshActivation(gameObject);
    }

    /// <summary>
    /// A parent axis scaled to nearly zero cannot be divided out, so the world scale is kept as it
    /// is.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes the child from Children.
        foreach (var c in Children.ToArray()) c.SetParent(null, true);
    }

    // ---- local placement ----

    public Vector3 localPosition { get => LocalPosition; set { LocalPosition = value; Touch(); } }
    public Quaternion localRotation { get => LocalRotation; set { LocalRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 localScale { get => LocalScale; set { LocalScale = value; Touch(); } }
    /// <summary>
    /// Angles read back in 0..360, so -10 written returns as about 350.
    /// </summary>
    public Vector3 localEulerAngles { get => Mathf.ToEuler(LocalRotation); set { LocalRotation = Mathf.Euler(value); Touch(); } }

    // ---- world placement ----

    // The world matrix is asked for by every renderer, collider and child each frame; it is kept with the clock
    // reading it was made at, and stays good while no transform on the chain to the root has changed since.
    [NonCloned] private Matrix4x4 _world;
    /// <summary>
    /// Clock reading at which _world was last known good; -1 means it was never built.
    /// </summary>
    [NonCloned] private long _worldAt = -1;

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Read before building, so a change that lands meanwhile gets a later stamp and forces
            // a rebuild next time.
            long clock = Volatile.Read(ref ChangeClock);
            if (_worldAt == clock) return _world;
            // The clock moves for any transform in the process. If the matrix dates from 50, the
            // clock is at 57 and the chain's stamps are 50 or less, the matrix is kept and
            // re-dated to 57, so the next read takes the quick path.
            if (_worldAt >= 0 && ChainUnchangedSince(_worldAt))
            {
                _worldAt = clock;
                return _world;
            }
            // With row vectors the leftmost factor applies first: scale, rotate, move, then the
            // parent's placement.
            var m = Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);
            if (Parent is not null) m *= Parent.localToWorldMatrix;
            _world = m;
            _worldAt = clock;
            return m;
        }
    }

    private bool ChainUnchangedSince(long at)
    {
        for (var t = this; t is not null; t = t.Parent)
            if (t.ChangeStamp > at) return false;
        return true;
    }

    /// <summary>
    /// A scale of zero on any axis has no inverse; identity is returned then, and
    /// InverseTransformPoint hands its input back unchanged.
    /// </summary>
    public Matrix4x4 worldToLocalMatrix => Matrix4x4.Invert(localToWorldMatrix, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set { LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value); Touch(); }
    }

    public Quaternion rotation
    {
        get => Parent is null ? LocalRotation : Quaternion.Normalize(Parent.rotation * LocalRotation);
        // Solves parent * local = world for local. Normalising keeps rounding from building up
        // over repeated turns.
        set { LocalRotation = Parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(Parent.rotation) * value); Touch(); }
    }

    public Vector3 eulerAngles { get => Mathf.ToEuler(rotation); set => rotation = Mathf.Euler(value); }

    /// <summary>
    /// Multiplies scales axis by axis and ignores rotation, so it is exact when no rotation sits
    /// between uneven scales.
    /// </summary>
    public Vector3 lossyScale => Parent is null ? LocalScale : LocalScale * Parent.lossyScale;

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Rolls so that up leans toward world +Y; a zero vector resets the rotation to identity.
        set => rotation = Mathf.LookRotation(value);
    }
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    /// <summary>
    /// Turns without scaling or moving, so length is kept. TransformVector also applies scale, and
    /// TransformPoint adds position as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetPositionAndRotation(Vector3 p, Quaternion r) { rotation = r; position = p; }

    /// <summary>
    /// The distance is in world units even for the object's own axes, because TransformDirection
    /// ignores scale.
    /// </summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true)
        => position += relativeToSelf ? TransformDirection(delta) : delta;

    /// <summary>Rotates by Euler degrees, about the local axes (default) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = Mathf.Euler(eulerDegrees);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's; swapping the operands swaps the meaning.
        if (relativeToSelf) localRotation = LocalRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float x, float y, float z, bool relativeToSelf = true) => Rotate(new Vector3(x, y, z), relativeToSelf);

    /// <summary>Rotates about an axis (local axes by default) by the given degrees.</summary>
    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf)
    {
        if (relativeToSelf) localRotation = LocalRotation * Mathf.AngleAxis(degrees, axis);
        else rotation = Mathf.AngleAxis(degrees, axis) * rotation;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position too.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Mathf.AngleAxis(degrees, axis);
        // Turns the offset from the point: at (1, 0, 0), 90 degrees about +Y through the origin
        // leads to (0, 0, -1).
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // With the target at this very spot there is no direction, so the current rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Mathf.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    /// <summary>
    /// Enumerates a snapshot, so a loop may reparent children as it goes.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => Children.ToList().GetEnumerator();
    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Swaps this transform for one of a derived type (a UI rectangle), keeping place, children and values.</summary>
    internal Transform ReplaceWith(Type type)
    {
        var go = gameObject;
        var t = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        t.LocalPosition = LocalPosition;
        t.LocalRotation = LocalRotation;
        t.LocalScale = LocalScale;
        // The new stamp makes the children's cached matrices rebuild through the new parent.
        t.Touch();
        t.Parent = Parent;
        // Takes the same slot, so sibling order, which callers index by, survives.
        if (Parent is not null) Parent.Children[Parent.Children.IndexOf(this)] = t;
        t.Children.AddRange(Children);
        foreach (var c in Children) c.Parent = t;
        // The children now belong to t; left here, they would be listed under two parents.
        Children.Clear();
        t.Attach(go);
        // The transform is expected in the first component slot, so the new one must go there.
        go.Components[0] = t;
        Destroyed = true;
        return t;
    }
}
