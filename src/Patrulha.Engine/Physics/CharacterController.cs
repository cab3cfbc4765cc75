using System.Numerics;

namespace Patrulha.Engine;

[Flags]
public enum CollisionFlags { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by code: it slides along solid colliders, stands on the ground and steps
/// up small ledges. It is itself a collider (rays hit it) and a moving body (it touches triggers).
/// </summary>
public sealed class CharacterController : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    public float stepOffset = 0.3f;
    /// <summary>Steepest walkable slope in degrees.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float skinWidth = 0.08f;
    public float minMoveDistance = 0.001f;
    public bool detectCollisions = true;

    [NonCloned] private CollisionFlags _flags;
    [NonCloned] private Vector3 _velocity;
    [NonCloned] private float _fallSpeed;

    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    public float height { get => _height; set { _height = value; ShapeChanged(); } }

    public bool isGrounded => (_flags & CollisionFlags.Below) != 0;
    public CollisionFlags collisionFlags => _flags;
    /// <summary>Velocity of the last move (distance actually travelled over the frame time).</summary>
    public Vector3 velocity => _velocity;

    internal override WorldShape ComputeShape()
    {
        GetCapsule(transform.position, out var a, out var b, out float r);
        return WorldShape.Capsule(a, b, r);
    }

    // The capsule stays upright whatever the transform's rotation; the centre follows the transform.
    private void GetCapsule(Vector3 position, out Vector3 a, out Vector3 b, out float r)
    {
        var t = transform;
        var s = Vector3.Abs(t.lossyScale);
        r = _radius * MathF.Max(s.X, s.Z);
        float half = MathF.Max(_height * s.Y * 0.5f - r, 0f);
        var c = position + (t.TransformPoint(_center) - t.position);
        a = c - Vector3.UnitY * half;
        b = c + Vector3.UnitY * half;
    }

    /// <summary>Moves by the given world offset, sliding along what it meets; reports where it touched.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsLive || !gameObject.activeInHierarchy)
        {
            Debug.LogError("CharacterController.Move called on an inactive controller");
            return CollisionFlags.None;
        }
        var world = Registry!;
        world.SyncTransforms();
        var t = transform;
        var start = t.position;
        var pos = start;
        var flags = CollisionFlags.None;
        bool wasGrounded = isGrounded;
        int layer = gameObject.layer;
        float skin = MathF.Max(skinWidth, 0.001f);
        float cosLimit = MathF.Cos(Math.Clamp(slopeLimit, 0f, 90f) * Mathf.Deg2Rad);

        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z)) motion = Vector3.Zero;

        if (detectCollisions)
        {
            GetCapsule(pos, out var a0, out var b0, out float r0);
            pos += world.Depenetrate(a0, b0, r0, Physics.AllLayers, this, layer);
        }

        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        float up = MathF.Max(motion.Y, 0f);
        float down = MathF.Max(-motion.Y, 0f);
        bool stepping = wasGrounded && stepOffset > 0f && horizontal.LengthSquared() > 1e-10f;
        float stepUp = stepping ? MathF.Min(stepOffset, MathF.Max(_height - 2f * _radius, 0f) + _radius) : 0f;

        // Up pass: the rising part of the motion plus room to step over a ledge.
        if (up + stepUp > 0f)
        {
            float travelled = Sweep(world, ref pos, Vector3.UnitY, up + stepUp, skin, layer, out var hit, out bool blocked);
            if (blocked && travelled < up - 1e-5f) flags |= CollisionFlags.Above;
            stepUp = MathF.Max(travelled - up, 0f);
        }

        // Side pass: slide along what blocks the horizontal motion.
        if (horizontal.LengthSquared() > 1e-12f)
        {
            var remaining = horizontal;
            Vector3 firstPlane = default;
            bool haveFirst = false;
            for (int i = 0; i < 4 && remaining.LengthSquared() > 1e-10f; i++)
            {
                float len = remaining.Length();
                var dir = remaining / len;
                float travelled = Sweep(world, ref pos, dir, len, skin, layer, out var hit, out bool blocked);
                if (!blocked) break;
                var n = hit.normal;
                bool walkable = n.Y >= cosLimit;
                if (!walkable) flags |= CollisionFlags.Sides;
                remaining = dir * MathF.Max(len - travelled, 0f);
                Vector3 plane;
                if (walkable) plane = n;
                else
                {
                    // A wall does not lift the character: slide along its horizontal normal.
                    plane = new Vector3(n.X, 0f, n.Z);
                    if (plane.LengthSquared() < 1e-8f) break;
                    plane = Vector3.Normalize(plane);
                }
                remaining -= plane * Vector3.Dot(remaining, plane);
                if (haveFirst && Vector3.Dot(remaining, firstPlane) < 0f)
                {
                    // Wedged between two walls: follow their crease, or stop.
                    var crease = Vector3.Cross(firstPlane, plane);
                    remaining = crease.LengthSquared() > 1e-8f ? Vector3.Normalize(crease) * Vector3.Dot(remaining, Vector3.Normalize(crease)) : Vector3.Zero;
                }
                if (!walkable) remaining.Y = MathF.Min(remaining.Y, 0f);
                firstPlane = plane;
                haveFirst = true;
            }
        }

        // Down pass: the falling part of the motion plus the step taken back.
        if (down + stepUp > 0f)
        {
            float travelled = Sweep(world, ref pos, -Vector3.UnitY, down + stepUp, skin, layer, out var hit, out bool blocked);
            if (blocked)
            {
                if (hit.normal.Y >= cosLimit) flags |= CollisionFlags.Below;
                // The round foot that comes down on the edge of a step it is climbing meets the corner at a steep angle;
                // at a walk that happens every step, so the step counts as ground when its top is walkable.
                else if (stepUp > 0f && hit.point.Y - FeetHeight(start) <= stepOffset && IsStepEdge(world, hit, cosLimit, layer))
                    flags |= CollisionFlags.Below;
                else
                {
                    flags |= CollisionFlags.Sides;
                    // Too steep to stand on: slide down along it with what is left of the fall.
                    float left = down + stepUp - travelled;
                    var slide = -Vector3.UnitY * left;
                    slide -= hit.normal * Vector3.Dot(slide, hit.normal);
                    if (slide.LengthSquared() > 1e-10f)
                    {
                        float l = slide.Length();
                        Sweep(world, ref pos, slide / l, l, skin, layer, out var under, out bool landed);
                        if (landed && under.normal.Y >= cosLimit) flags |= CollisionFlags.Below;
                    }
                }
            }
        }

        t.position = pos;
        _flags = flags;
        float dt = World.Time.inFixedTimeStep ? World.Time.fixedDeltaTime : World.Time.deltaTime;
        _velocity = dt > 0f ? (pos - start) / dt : Vector3.Zero;
        return flags;
    }

    /// <summary>Moves at the given speed (metres per second, horizontal) under gravity; true when grounded.</summary>
    public bool SimpleMove(Vector3 speed)
    {
        float dt = World.Time.inFixedTimeStep ? World.Time.fixedDeltaTime : World.Time.deltaTime;
        float g = -(Registry?.Gravity.Y ?? -9.81f);
        _fallSpeed = isGrounded ? g * dt : _fallSpeed + g * dt;
        Move(new Vector3(speed.X, 0f, speed.Z) * dt - Vector3.UnitY * (_fallSpeed * dt));
        if (isGrounded) _fallSpeed = 0f;
        return isGrounded;
    }

    private float FeetHeight(Vector3 position)
    {
        GetCapsule(position, out var a, out _, out float r);
        return a.Y - r;
    }

    /// <summary>Whether a steep contact is the edge of a walkable top (a kerb, a stair), not a steep face.</summary>
    private bool IsStepEdge(PhysicsWorld world, in RaycastHit hit, float cosLimit, int layer)
    {
        var inward = new Vector3(-hit.normal.X, 0f, -hit.normal.Z);
        if (inward.LengthSquared() < 1e-8f) return false;
        var from = hit.point + Vector3.Normalize(inward) * 0.02f + Vector3.UnitY * 0.1f;
        return world.SphereCastCore(from, 0.001f, -Vector3.UnitY, out var top, 0.15f, Physics.AllLayers, false, false, this, layer)
            && top.normal.Y >= cosLimit;
    }

    /// <summary>Sweeps the capsule up to the distance, stopping the skin short of a contact; returns the distance moved.</summary>
    private float Sweep(PhysicsWorld world, ref Vector3 pos, Vector3 dir, float distance, float skin, int layer, out RaycastHit hit, out bool blocked)
    {
        hit = default;
        blocked = false;
        if (distance <= 0f) return 0f;
        if (!detectCollisions)
        {
            pos += dir * distance;
            return distance;
        }
        GetCapsule(pos, out var a, out var b, out float r);
        if (world.CapsuleCast(a, b, r, dir, distance + skin, Physics.AllLayers, this, layer, out hit))
        {
            blocked = true;
            float travel = Math.Clamp(hit.distance - skin, 0f, distance);
            pos += dir * travel;
            return travel;
        }
        pos += dir * distance;
        return distance;
    }
}
