/*
 * Turns forces, torques and direct velocity changes into motion of a transform, one fixed step at
 * a time. Forces and torques add up in fields until the next Integrate, while impulses and
 * velocity changes act on the velocities at once. Integrate applies pending moves, updates, damps
 * and constrains the velocities, sweeps a sphere along the path and then writes the transform.
 * That order matters, because the sweep must follow the constrained velocity and not the raw one.
 * Enabling registers the body with the PhysicsWorld, and disabling or destroying removes it.
 */
using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Force and Acceleration wait for the next Integrate and are scaled by its dt; Impulse and
/// VelocityChange alter the velocity at once. Force and Impulse are divided by mass or inertia, the
/// other two are not.
/// </summary>
public enum ForceMode { Force = 0, Impulse = 1, VelocityChange = 2, Acceleration = 5 }

/// <summary>
/// One bit per frozen world axis, so the combined values are sums: FreezePosition is 2 + 4 + 8 = 14
/// and FreezeRotation is 16 + 32 + 64 = 112.
/// </summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2, FreezePositionY = 4, FreezePositionZ = 8,
    FreezeRotationX = 16, FreezeRotationY = 32, FreezeRotationZ = 64,
    FreezePosition = 14, FreezeRotation = 112, FreezeAll = 126,
}

/// <summary>
/// A moving body. Its colliders take part in trigger contacts; a non-kinematic body also moves by its
/// velocity and gravity in the fixed step and stops against solid colliders (no spin or bounce from contacts).
/// </summary>
public sealed class Rigidbody : Component
{
    public float mass = 1f;
    public float drag;
    public float angularDrag = 0.05f;
    public bool useGravity = true;
    public bool isKinematic;
    public bool detectCollisions = true;
    public RigidbodyConstraints constraints;
    public float maxAngularVelocity = 7f;

    [NonCloned] private Vector3 _velocity, _angularVelocity;
    [NonCloned] private Vector3 _force, _torque;
    /// <summary>
    /// Null means no move is pending; a second MovePosition before the step replaces the first.
    /// </summary>
    [NonCloned] private Vector3? _movePosition;
    [NonCloned] private Quaternion? _moveRotation;
    [NonCloned] private bool _sleeping;
    private Vector3 _centerOfMass;
    /// <summary>
    /// Null means the inertia is worked out from the colliders on each read of inertiaTensor.
    /// </summary>
    private Vector3? _inertia;

    /// <summary>
    /// Setting a velocity wakes the body, even when the value is zero, which is why Sleep clears
    /// the fields and not the properties.
    /// </summary>
    public Vector3 velocity { get => _velocity; set { _velocity = value; _sleeping = false; } }
    public Vector3 angularVelocity { get => _angularVelocity; set { _angularVelocity = value; _sleeping = false; } }

    /// <summary>Centre of mass in local space.</summary>
    public Vector3 centerOfMass { get => _centerOfMass; set => _centerOfMass = value; }
    public Vector3 worldCenterOfMass => transform.TransformPoint(_centerOfMass);

    /// <summary>Diagonal inertia in local axes; by default that of a solid box filling the colliders' bounds.</summary>
    public Vector3 inertiaTensor { get => _inertia ?? DefaultInertia(); set => _inertia = value; }

    /// <summary>
    /// Writes the transform at once, whereas MovePosition waits for the next Integrate.
    /// </summary>
    public Vector3 position { get => transform.position; set => transform.position = value; }
    public Quaternion rotation { get => transform.rotation; set => transform.rotation = value; }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = MathF.Max(mass, 1e-6f);
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            // Multiplied by the mass because Integrate divides the sum by it again, so the
            // acceleration comes out as given.
            case ForceMode.Acceleration: _force += force * m; break;
            case ForceMode.Impulse: _velocity += force / m; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        _sleeping = false;
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(transform.TransformDirection(force), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _torque += ToWorldInertia(torque, multiply: true); break;
            case ForceMode.Impulse: _angularVelocity += ToWorldInertia(torque, multiply: false); break;
            case ForceMode.VelocityChange: _angularVelocity += torque; break;
        }
        _sleeping = false;
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(transform.TransformDirection(torque), mode);

    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The lever arm starts at the centre of mass, so a force whose line runs through that
        // point adds no spin.
        AddTorque(Vector3.Cross(position - worldCenterOfMass, force), mode);
    }

    /// <summary>Velocity of a world point carried by the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => _velocity + Vector3.Cross(_angularVelocity, worldPoint - worldCenterOfMass);

    /// <summary>Moves the body to the position in the next fixed step.</summary>
    public void MovePosition(Vector3 position) => _movePosition = position;
    public void MoveRotation(Quaternion rotation) => _moveRotation = rotation;

    public void Sleep() { _sleeping = true; _velocity = default; _angularVelocity = default; }
    public void WakeUp() => _sleeping = false;
    public bool IsSleeping() => _sleeping;

    internal override void EngineEnable() => PhysicsWorld.Of(World).AddBody(this);
    internal override void EngineDisable() => PhysicsWorld.Of(World).RemoveBody(this);
    internal override void EngineDestroy() => PhysicsWorld.Of(World).RemoveBody(this);

    internal void Integrate(float dt, PhysicsWorld world)
    {
        if (Destroyed || DestroyPending) return;
        var t = transform;
        // Pending moves come before the kinematic and sleeping check, so such bodies can still be
        // placed this way. The jump is not swept.
        if (_movePosition is Vector3 mp) { t.position = mp; _movePosition = null; }
        if (_moveRotation is Quaternion mr) { t.rotation = mr; _moveRotation = null; }
        // Dropping the sums here keeps forces on a kinematic or sleeping body from piling up and
        // acting all at once later.
        if (isKinematic || _sleeping) { _force = _torque = default; return; }

        float m = MathF.Max(mass, 1e-6f);
        var accel = _force / m + (useGravity ? world.Gravity : Vector3.Zero);
        // Velocity changes before position, so the step moves by the new value: from rest, an
        // acceleration of -10 with dt 0.02 gives a velocity of -0.2 and a move of -0.004.
        _velocity += accel * dt;
        // Dividing lets a positive drag slow the body but never reverse it, however long the step.
        _velocity /= 1f + drag * dt;
        _angularVelocity += ToWorldInertia(_torque, multiply: false) * dt;
        _angularVelocity /= 1f + angularDrag * dt;
        if (_angularVelocity.Length() > maxAngularVelocity) _angularVelocity = Vector3.Normalize(_angularVelocity) * maxAngularVelocity;
        _force = _torque = default;
        ApplyConstraints();

        var move = _velocity * dt;
        // Moves no longer than about 1e-6 skip the sweep, which also keeps the division by len
        // away from zero.
        if (detectCollisions && move.LengthSquared() > 1e-12f && SweepBounds(world, out var probe, out float radius))
        {
            float len = move.Length();
            var dir = move / len;
            if (world.SphereCastCore(probe, radius, dir, out var hit, len, Physics.AllLayers, false, true, this, gameObject.layer))
            {
                // Stops 0.005 short of the surface: a move of 0.1 with a hit at 0.03 covers 0.025,
                // and the rest is dropped for this step.
                move = dir * MathF.Max(0f, hit.distance - 0.005f);
                float into = Vector3.Dot(_velocity, hit.normal);
                // Removes just the part of the velocity that points into the surface, so the body
                // can slide on: (3, -4, 0) against normal (0, 1, 0) leaves (3, 0, 0).
                if (into < 0f) _velocity -= hit.normal * into;
            }
        }
        if (move != Vector3.Zero) t.position += move;
        if (_angularVelocity.LengthSquared() > 1e-12f)
        {
            float angle = _angularVelocity.Length() * dt;
            // The spin is the left factor, so it turns the body about world axes after its current
            // rotation. Normalizing stops rounding errors from building up over many steps.
            t.rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(Vector3.Normalize(_angularVelocity), angle) * t.rotation);
        }
    }

    private void ApplyConstraints()
    {
        var c = constraints;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) _velocity.X = 0;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) _velocity.Y = 0;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) _velocity.Z = 0;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) _angularVelocity.X = 0;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) _angularVelocity.Y = 0;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) _angularVelocity.Z = 0;
    }

    // The body sweeps as the largest sphere that fits its solid colliders' bounds: crude, but it keeps
    // a falling crate on the floor.
    private bool SweepBounds(PhysicsWorld world, out Vector3 center, out float radius)
    {
        center = default; radius = 0f;
        bool any = false;
        var b = new Bounds();
        foreach (var c in gameObject.GetComponentsInChildren<Collider>())
        {
            // A collider that belongs to another body lower in the hierarchy must not widen this
            // one's sweep.
            if (c.isTrigger || !c.IsLive || !ReferenceEquals(c.Body, this)) continue;
            var cb = c.EnsureShape().Bounds;
            if (!any) { b = cb; any = true; } else b.Encapsulate(cb);
        }
        if (!any) return false;
        center = b.center;
        // The smallest half-size wins: bounds of 2 x 1 x 4 give a radius of 0.5. The floor of 0.01
        // keeps flat colliders sweepable.
        radius = MathF.Max(MathF.Min(b.extents.X, MathF.Min(b.extents.Y, b.extents.Z)), 0.01f);
        return true;
    }

    private Vector3 DefaultInertia()
    {
        // Without colliders the body counts as a unit cube, so mass 1 gives 1/12 * (1 + 1), about
        // 0.167, on each axis.
        var size = Vector3.One;
        var cols = IsAttached ? gameObject.GetComponentsInChildren<Collider>() : Array.Empty<Collider>();
        if (cols.Length > 0)
        {
            var b = cols[0].bounds;
            for (int i = 1; i < cols.Length; i++) b.Encapsulate(cols[i].bounds);
            size = Vector3.Max(b.size, new Vector3(0.01f));
        }
        float k = mass / 12f;
        return new Vector3(k * (size.Y * size.Y + size.Z * size.Z), k * (size.X * size.X + size.Z * size.Z), k * (size.X * size.X + size.Y * size.Y));
    }

    // Torque to angular acceleration (or back) through the diagonal inertia in local axes.
    private Vector3 ToWorldInertia(Vector3 v, bool multiply)
    {
        var rot = transform.rotation;
        var local = Vector3.Transform(v, Quaternion.Conjugate(rot));
        // The floor keeps the division below finite when the mass or a set inertia is zero.
        var i = Vector3.Max(inertiaTensor, new Vector3(1e-6f));
        local = multiply ? local * i : local / i;
        return Vector3.Transform(local, rot);
    }
}
