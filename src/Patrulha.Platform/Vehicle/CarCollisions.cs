using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>An oriented box in world space.</summary>
internal struct Obb
{
    public Vector3 Center;
    public Vector3 X, Y, Z;
    public Vector3 Half;

    public Obb(Vector3 center, Quaternion rotation, Vector3 half)
    {
        Center = center;
        X = Vector3.Transform(Vector3.UnitX, rotation);
        Y = Vector3.Transform(Vector3.UnitY, rotation);
        Z = Vector3.Transform(Vector3.UnitZ, rotation);
        Half = half;
    }

    public readonly Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;

    public readonly float Radius(Vector3 l) => Half.X * MathF.Abs(Vector3.Dot(X, l)) + Half.Y * MathF.Abs(Vector3.Dot(Y, l)) + Half.Z * MathF.Abs(Vector3.Dot(Z, l));

    public readonly Vector3 Corner(int i) => Center + X * ((i & 1) == 0 ? -Half.X : Half.X) + Y * ((i & 2) == 0 ? -Half.Y : Half.Y) + Z * ((i & 4) == 0 ? -Half.Z : Half.Z);

    public readonly bool Contains(Vector3 p, float margin)
    {
        var d = p - Center;
        return MathF.Abs(Vector3.Dot(d, X)) <= Half.X + margin && MathF.Abs(Vector3.Dot(d, Y)) <= Half.Y + margin && MathF.Abs(Vector3.Dot(d, Z)) <= Half.Z + margin;
    }

    /// <summary>The box a collider occupies: exact for boxes, the bounds for other shapes.</summary>
    public static Obb Of(Collider c)
    {
        if (c is BoxCollider b)
        {
            var t = b.transform;
            return new Obb(t.TransformPoint(b.center), t.rotation, b.size * Vector3.Abs(t.lossyScale) * 0.5f);
        }
        var bounds = c.bounds;
        return new Obb(bounds.center, Quaternion.Identity, bounds.extents);
    }

    /// <summary>
    /// Separating-axis test. When the boxes overlap, <paramref name="normal"/> is the direction that separates
    /// <paramref name="a"/> from <paramref name="b"/> by the least distance, <paramref name="depth"/>.
    /// </summary>
    public static bool Penetration(in Obb a, in Obb b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        var d = a.Center - b.Center;
        for (int i = 0; i < 15; i++)
        {
            Vector3 l;
            bool edge = i >= 6;
            if (i < 3) l = a.Axis(i);
            else if (i < 6) l = b.Axis(i - 3);
            else
            {
                l = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len = l.Length();
                if (len < 1e-4f) continue;
                l /= len;
            }
            float dist = Vector3.Dot(d, l);
            float overlap = a.Radius(l) + b.Radius(l) - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // Face axes win near ties: their contacts are steadier.
            float score = edge ? overlap * 1.05f + 1e-3f : overlap;
            if (score < depth)
            {
                depth = score;
                normal = dist >= 0f ? l : -l;
            }
        }
        // The score of an edge axis was inflated; take its true overlap back.
        depth = a.Radius(normal) + b.Radius(normal) - MathF.Abs(Vector3.Dot(d, normal));
        return true;
    }

    /// <summary>
    /// The overlap of two upright boxes seen from above, with the vertical extents only checked for overlap: cars
    /// push each other along the ground and never ride up on each other's bodies.
    /// </summary>
    public static bool FlatPenetration(in Obb a, in Obb b, out Vector3 normal, out float depth)
    {
        normal = default;
        depth = float.MaxValue;
        float ay = a.Radius(Vector3.UnitY), by = b.Radius(Vector3.UnitY);
        if (MathF.Abs(a.Center.Y - b.Center.Y) > ay + by) return false;
        var d = a.Center - b.Center;
        d.Y = 0f;
        for (int i = 0; i < 4; i++)
        {
            var l = i switch { 0 => a.X, 1 => a.Z, 2 => b.X, _ => b.Z };
            l.Y = 0f;
            float len = l.Length();
            if (len < 1e-4f) continue;
            l /= len;
            float dist = Vector3.Dot(d, l);
            float overlap = a.Radius(l) + b.Radius(l) - MathF.Abs(dist);
            if (overlap < 0f) return false;
            if (overlap < depth)
            {
                depth = overlap;
                normal = dist >= 0f ? l : -l;
            }
        }
        return depth < float.MaxValue;
    }

    /// <summary>A point in the overlap of two touching boxes: the corners of each inside the other, averaged.</summary>
    public static Vector3 ContactPoint(in Obb a, in Obb b, Vector3 normal)
    {
        var sum = Vector3.Zero;
        int n = 0;
        for (int i = 0; i < 8; i++)
        {
            var p = a.Corner(i);
            if (b.Contains(p, 0.02f)) { sum += p; n++; }
            var q = b.Corner(i);
            if (a.Contains(q, 0.02f)) { sum += q; n++; }
        }
        if (n > 0) return sum / n;
        // Edge against edge: between the two boxes' furthest points toward each other.
        return (Support(a, -normal) + Support(b, normal)) * 0.5f;
    }

    static Vector3 Support(in Obb o, Vector3 dir)
        => o.Center + o.X * (Vector3.Dot(o.X, dir) >= 0 ? o.Half.X : -o.Half.X) + o.Y * (Vector3.Dot(o.Y, dir) >= 0 ? o.Half.Y : -o.Half.Y)
           + o.Z * (Vector3.Dot(o.Z, dir) >= 0 ? o.Half.Z : -o.Half.Z);
}

/// <summary>Moves the cars by their velocities and resolves their bodies against solid colliders and each other.</summary>
internal static class CarCollisions
{
    const float Slop = 0.005f;
    const float MaxSubstepTravel = 0.3f;
    /// <summary>Most a car is moved out of another car in one step, so a shove never throws it through a wall.</summary>
    const float MaxPairCorrection = 0.15f;
    [ThreadStatic] static Collider[]? candidates;

    public static void Resolve(List<CarController> cars, float dt)
    {
        candidates ??= new Collider[128];
        foreach (var car in cars)
        {
            car.nearbySolids.Clear();
            if (!car.simulated) continue;
            float travel = car.linearVelocity.Length() * dt;
            int steps = Math.Clamp((int)MathF.Ceiling(travel / MaxSubstepTravel), 1, 6);
            GatherStatics(car, travel, car.nearbySolids);
            for (int s = 0; s < steps; s++)
            {
                car.Advance(dt / steps);
                if (car.nearbySolids.Count > 0) ResolveStatics(car, car.nearbySolids);
            }
        }
        bool pushed = false;
        for (int i = 0; i < cars.Count; i++)
            for (int j = i + 1; j < cars.Count; j++)
                pushed |= ResolvePair(cars[i], cars[j]);
        if (!pushed) return;
        // A car pushed by another must not end up inside a wall.
        foreach (var car in cars)
        {
            if (!car.simulated) continue;
            if (car.nearbySolids.Count == 0) GatherStatics(car, 0f, car.nearbySolids);
            if (car.nearbySolids.Count > 0) ResolveStatics(car, car.nearbySolids);
        }
    }

    static void GatherStatics(CarController car, float travel, List<Collider> into)
    {
        into.Clear();
        if (car.bodyBoxes.Count == 0) return;
        var center = car.position + Vector3.Transform(car.boundsCenterLocal, car.rotation) + car.linearVelocity * (0.5f * travel / MathF.Max(car.linearVelocity.Length(), 1e-6f));
        int n = Physics.OverlapSphereNonAlloc(center, car.boundingRadius + travel * 0.5f + 0.1f, candidates!, car.collisionMask, QueryTriggerInteraction.Ignore);
        int self = car.gameObject.layer;
        for (int i = 0; i < n; i++)
        {
            var c = candidates![i];
            if (c.isTrigger || c is CharacterController || car.IsOwn(c)) continue;
            // Other cars are met body to body, with both moving.
            if (c.attachedRigidbody is { } rb && rb.GetComponent<CarController>() is not null) continue;
            if (Physics.GetIgnoreLayerCollision(self, c.gameObject.layer)) continue;
            into.Add(c);
        }
    }

    static Obb BoxOf(CarController car, in CarBodyBox b)
        => new(car.position + Vector3.Transform(b.center, car.rotation), car.rotation * b.rotation, b.half);

    static void ResolveStatics(CarController car, List<Collider> others)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            bool any = false;
            foreach (var box in car.bodyBoxes)
            {
                foreach (var c in others)
                {
                    var mine = BoxOf(car, box);
                    var other = Obb.Of(c);
                    if (!Obb.Penetration(mine, other, out var n, out float depth) || depth <= Slop) continue;
                    any = true;
                    var point = AtBodyHeight(car, Obb.ContactPoint(mine, other, n), n);
                    car.position += n * (depth - Slop);
                    Bounce(car, null, point, n);
                }
            }
            if (!any) break;
        }
    }

    static bool ResolvePair(CarController a, CarController b)
    {
        bool aMoves = a.simulated, bMoves = b.simulated;
        if (!aMoves && !bMoves) return false;
        if (a.bodyBoxes.Count == 0 || b.bodyBoxes.Count == 0) return false;
        if (Physics.GetIgnoreLayerCollision(a.gameObject.layer, b.gameObject.layer)) return false;
        var ca = a.position + Vector3.Transform(a.boundsCenterLocal, a.rotation);
        var cb = b.position + Vector3.Transform(b.boundsCenterLocal, b.rotation);
        float reach = a.boundingRadius + b.boundingRadius;
        if (Vector3.DistanceSquared(ca, cb) > reach * reach) return false;
        bool any = false;
        foreach (var ba in a.bodyBoxes)
            foreach (var bb in b.bodyBoxes)
            {
                var oa = BoxOf(a, ba);
                var ob = BoxOf(b, bb);
                if (!Obb.FlatPenetration(oa, ob, out var n, out float depth) || depth <= Slop) continue;
                // A resting car is woken by the hit; a car placed from outside does not give way.
                bool aFree = a.placedSteps == 0, bFree = b.placedSteps == 0;
                if (aFree && a.asleep) a.WakeUp();
                if (bFree && b.asleep) b.WakeUp();
                float wa = aFree ? 1f / a.mass : 0f, wb = bFree ? 1f / b.mass : 0f;
                if (wa + wb <= 0f) continue;
                any = true;
                // Bumpers meet at about the height of the two centres of mass.
                var point = Obb.ContactPoint(oa, ob, n);
                point.Y = (a.position.Y + Vector3.Transform(a.centerOfMass, a.rotation).Y + b.position.Y + Vector3.Transform(b.centerOfMass, b.rotation).Y) * 0.5f;
                float share = MathF.Min(depth - Slop, MaxPairCorrection) / (wa + wb);
                a.position += n * (share * wa);
                b.position -= n * (share * wb);
                Bounce(a, b, point, n);
            }
        return any;
    }

    /// <summary>A side hit acts at the height of the centre of mass, so a wall turns the car but does not roll it.</summary>
    static Vector3 AtBodyHeight(CarController car, Vector3 point, Vector3 n)
    {
        if (MathF.Abs(n.Y) > 0.5f) return point;
        var up = Vector3.Transform(Vector3.UnitY, car.rotation);
        var com = car.position + Vector3.Transform(car.centerOfMass, car.rotation);
        return point - up * Vector3.Dot(point - com, up);
    }

    /// <summary>The impulse that stops the bodies closing along the normal (pointing toward a), with friction along the contact.</summary>
    static void Bounce(CarController a, CarController? b, Vector3 point, Vector3 n)
    {
        bool aFree = a.placedSteps == 0;
        bool bFree = b is not null && b.placedSteps == 0;
        var comA = a.position + Vector3.Transform(a.centerOfMass, a.rotation);
        var ra = point - comA;
        var va = aFree ? a.linearVelocity + Vector3.Cross(a.spin, ra) : a.placedVelocity;
        Vector3 rb = default, vb = default;
        if (b is not null)
        {
            var comB = b.position + Vector3.Transform(b.centerOfMass, b.rotation);
            rb = point - comB;
            vb = bFree ? b.linearVelocity + Vector3.Cross(b.spin, rb) : b.placedVelocity;
        }
        var rel = va - vb;
        float vn = Vector3.Dot(rel, n);
        if (vn >= 0f) return;
        float k = EffectiveInverseMass(a, aFree, ra, n) + (b is null ? 0f : EffectiveInverseMass(b, bFree, rb, n));
        if (k <= 0f) return;
        float e = b is null ? a.bounciness : (a.bounciness + b.bounciness) * 0.5f;
        float j = -(1f + e) * vn / k;
        var impulse = n * j;
        // Friction along the contact, at most the friction share of the normal impulse.
        var tangent = rel - n * vn;
        float vt = tangent.Length();
        if (vt > 1e-4f)
        {
            tangent /= vt;
            float kt = EffectiveInverseMass(a, aFree, ra, tangent) + (b is null ? 0f : EffectiveInverseMass(b, bFree, rb, tangent));
            if (kt > 0f)
            {
                float mu = b is null ? a.bodyFriction : (a.bodyFriction + b.bodyFriction) * 0.5f;
                impulse -= tangent * MathF.Min(vt / kt, mu * j);
            }
        }
        if (aFree) Push(a, ra, impulse);
        if (b is not null && bFree) Push(b, rb, -impulse);
    }

    static float EffectiveInverseMass(CarController c, bool free, Vector3 r, Vector3 n)
    {
        if (!free) return 0f;
        var rn = Vector3.Cross(r, n);
        return 1f / c.mass + Vector3.Dot(n, Vector3.Cross(c.ApplyInverseInertia(rn), r));
    }

    static void Push(CarController c, Vector3 r, Vector3 impulse)
    {
        c.linearVelocity += impulse / c.mass;
        c.spin += c.ApplyInverseInertia(Vector3.Cross(r, impulse));
    }
}
