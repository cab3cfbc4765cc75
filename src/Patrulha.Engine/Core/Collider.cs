using System.Numerics;

namespace Patrulha.Engine;

/// <summary>Base of the physics shapes. Solid colliders block movement and rays; triggers report entry and exit.</summary>
public abstract partial class Collider : Component
{
    [NonCloned] private bool _enabled = true;
    public bool isTrigger;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAttached && !Destroyed) World.RefreshEnabled(this);
        }
    }

    internal override bool WantsEnabled => _enabled;
    internal bool EnabledFlagForClone { get => _enabled; set => _enabled = value; }

    // ---- world placement cache ----

    [NonCloned] internal WorldShape Shape;
    [NonCloned] private long _syncedAt = -1;
    [NonCloned] private bool _shapeDirty = true;
    /// <summary>Counts shape refreshes, so the broad phase knows when to re-file the collider.</summary>
    [NonCloned] internal int ShapeVersion;
    [NonCloned] private Component? _body;
    [NonCloned] private int _bodyVersion = -1;

    // ---- registration in the world's physics ----

    [NonCloned] internal PhysicsWorld? Registry;
    [NonCloned] internal int RegistryIndex = -1;
    [NonCloned] internal int QueryMark;
    [NonCloned] internal int GridVersion = -1;
    [NonCloned] internal int CellX0, CellZ0, CellX1, CellZ1;
    [NonCloned] internal bool InLargeList;

    /// <summary>The collider's shape in world space from the transform (position, rotation, lossy scale).</summary>
    internal abstract WorldShape ComputeShape();

    /// <summary>Marks the shape for a refresh after a shape parameter changed.</summary>
    protected void ShapeChanged()
    {
        _shapeDirty = true;
        Registry?.MarkDirty();
    }

    internal bool IsShapeStale
    {
        get
        {
            if (_shapeDirty) return true;
            for (var t = transform; t is not null; t = t.Parent)
                if (t.ChangeStamp > _syncedAt) return true;
            return false;
        }
    }

    internal ref readonly WorldShape EnsureShape()
    {
        if (IsShapeStale)
        {
            long clock = Volatile.Read(ref Transform.ChangeClock);
            Shape = ComputeShape();
            _syncedAt = clock;
            _shapeDirty = false;
            ShapeVersion++;
            _bodyVersion = -1;
        }
        return ref Shape;
    }

    /// <summary>The moving body this collider belongs to: a character controller or the nearest rigidbody up the chain.</summary>
    internal Component? Body
    {
        get
        {
            int version = Registry?.BodiesVersion ?? -2;
            if (_bodyVersion != version || version == -2)
            {
                _body = FindBody();
                _bodyVersion = version;
            }
            return _body;
        }
    }

    private Component? FindBody()
    {
        if (this is CharacterController) return this;
        for (var t = transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.gameObject.Components)
                if (!c.DestroyPending && (c is Rigidbody || c is CharacterController { enabled: true })) return c;
        }
        return null;
    }

    internal bool IsLive => Registry is not null && !Destroyed && !DestroyPending;

    /// <summary>World-space box around the collider.</summary>
    public Bounds bounds => EnsureShape().Bounds;

    /// <summary>The rigidbody the collider moves with (on its object or up its parent chain).</summary>
    public Rigidbody? attachedRigidbody => Body as Rigidbody;

    /// <summary>The point of the collider nearest to the given one; a point inside is returned as it is.</summary>
    public Vector3 ClosestPoint(Vector3 position) => EnsureShape().ClosestPoint(position);

    /// <summary>The point of the collider's bounds nearest to the given one.</summary>
    public Vector3 ClosestPointOnBounds(Vector3 position) => bounds.ClosestPoint(position);

    /// <summary>A ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (!EnsureShape().Raycast(ray.origin, ray.direction, maxDistance, out float t, out var n)) return false;
        hitInfo = new RaycastHit(this, ray.GetPoint(t), n, t);
        return true;
    }

    internal override void EngineEnable()
    {
        _shapeDirty = true;
        PhysicsWorld.Of(World).Register(this);
    }

    internal override void EngineDisable() => Registry?.Unregister(this);
    internal override void EngineDestroy() => Registry?.Unregister(this);
}
