/*
 * Holds a collider's world-space geometry and answers ray, sweep, penetration and overlap queries
 * on it. The Box, Sphere and Capsule factories fill the fields for their kind and precompute the
 * bounds, and the queries then branch on Kind. Box queries mostly rotate the input into the box's
 * own axes, where the box is axis-aligned around the origin, and rotate the normal back. Round
 * shapes reduce to a distance from the segment A-B compared with a radius. The basic ray and
 * nearest-point work is left to PhysicsMath.
 */
using System.Numerics;

namespace Patrulha.Engine;

internal enum ShapeKind : byte { Box, Sphere, Capsule }

/// <summary>
/// A collider's shape placed in world space. Spheres are capsules whose ends meet, so most tests
/// only tell segments from boxes.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Quaternion Rotation;
    /// <summary>
    /// Set for boxes alone; A, B and Radius are set for spheres and capsules alone, so check Kind
    /// before reading either group.
    /// </summary>
    public Vector3 HalfExtents;
    public Vector3 A, B;
    public float Radius;
    public Bounds Bounds;

    public static WorldShape Box(Vector3 center, Quaternion rot, Vector3 half)
    {
        // Sizes may arrive negative, for example from a mirrored scale, and the tests below need
        // half-sizes of zero or more.
        half = Vector3.Abs(half);
        var m = Matrix4x4.CreateFromQuaternion(rot);
        // World extents of a rotated box: each axis sums the projections of the three half axes.
        var e = new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
        // Bounds takes a full size, hence e * 2. Half-sizes (2, 1, 1) turned 45 degrees about Z
        // give e.X = 2 * 0.707 + 1 * 0.707, about 2.12.
        return new WorldShape { Kind = ShapeKind.Box, Center = center, Rotation = rot, HalfExtents = half, Bounds = new Bounds(center, e * 2f) };
    }

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Abs(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere, Center = center, A = center, B = center, Radius = radius,
            Rotation = Quaternion.Identity, Bounds = new Bounds(center, new Vector3(radius * 2f)),
        };
    }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius)
    {
        radius = MathF.Abs(radius);
        var r = new Vector3(radius);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule, Center = (a + b) * 0.5f, A = a, B = b, Radius = radius,
            Rotation = Quaternion.Identity, Bounds = Bounds.FromMinMax(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    public readonly bool IsBox => Kind == ShapeKind.Box;

    /// <summary>The point of the solid shape nearest to p (p itself when inside).</summary>
    public readonly Vector3 ClosestPoint(Vector3 p)
    {
        if (IsBox) return PhysicsMath.ClosestOnObb(p, Center, Rotation, HalfExtents);
        var q = PhysicsMath.ClosestOnSegment(p, A, B);
        var v = p - q;
        float d2 = v.LengthSquared();
        // Past this return d2 is above zero, so the division below is defined. With radius 1
        // around the origin, p = (3, 0, 0) gives (1, 0, 0).
        if (d2 <= Radius * Radius) return p;
        return q + v * (Radius / MathF.Sqrt(d2));
    }

    /// <summary>
    /// The direction must have unit length, since t is compared with maxDist as a distance. Read t
    /// and normal only when the result is true: a hit beyond maxDist fills them too.
    /// </summary>
    public readonly bool Raycast(Vector3 o, Vector3 d, float maxDist, out float t, out Vector3 normal)
    {
        normal = default;
        bool hit;
        switch (Kind)
        {
            case ShapeKind.Box:
                hit = PhysicsMath.RayObb(o, d, Center, Rotation, HalfExtents, out t, out normal);
                break;
            case ShapeKind.Sphere:
                hit = PhysicsMath.RaySphere(o, d, Center, Radius, out t);
                if (hit) normal = Vector3.Normalize(o + d * t - Center);
                break;
            default:
                hit = PhysicsMath.RayCapsule(o, d, A, B, Radius, out t);
                if (hit)
                {
                    var p = o + d * t;
                    // Falls back to facing the ray when the hit point lies on the segment itself,
                    // as with a zero radius.
                    normal = SafeNormal(p - PhysicsMath.ClosestOnSegment(p, A, B), -d);
                }
                break;
        }
        return hit && t <= maxDist;
    }

    /// <summary>
    /// Sweeps a sphere. A sphere that already overlaps the shape reports <paramref name="startsInside"/>
    /// with distance 0 and the direction that pushes it out.
    /// </summary>
    public readonly bool SphereCast(Vector3 o, float r, Vector3 d, float maxDist, out float t, out Vector3 normal, out bool startsInside)
    {
        startsInside = false;
        t = 0f;
        // The 1e-5 tolerance lets a sphere that merely touches the surface go on to the sweep
        // instead of counting as stuck inside.
        if (SpherePenetration(o, r, out normal, out float depth) && depth > 1e-5f)
        {
            startsInside = true;
            return true;
        }
        bool hit;
        switch (Kind)
        {
            case ShapeKind.Box:
                hit = SphereCastBox(o, r, d, maxDist, out t);
                break;
            case ShapeKind.Sphere:
                // Sweeping a sphere of radius r equals casting a ray at the shape grown by r:
                // radii 1 and 0.5 with centres 5 apart, moving straight in, meet at t = 3.5.
                hit = PhysicsMath.RaySphere(o, d, Center, Radius + r, out t);
                break;
            default:
                hit = PhysicsMath.RayCapsule(o, d, A, B, Radius + r, out t);
                break;
        }
        if (!hit || t > maxDist) return false;
        var c = o + d * t;
        // The normal runs from the nearest surface point to the sphere's centre at impact. With r
        // = 0 the two coincide, so the reversed direction stands in.
        normal = SafeNormal(c - ClosestPoint(c), -d);
        return true;
    }

    // A box grown by r is a rounded box: flat faces pushed out, and capsules along the twelve edges.
    private readonly bool SphereCastBox(Vector3 o, float r, Vector3 d, float maxDist, out float t)
    {
        var inv = Quaternion.Conjugate(Rotation);
        var lo = Vector3.Transform(o - Center, inv);
        var ld = Vector3.Transform(d, inv);
        var h = HalfExtents;
        var grown = h + new Vector3(r);
        t = 0f;
        // The rounded box lies within this grown box, so missing the grown one settles the test
        // cheaply.
        if (!PhysicsMath.RayAabb(lo, ld, -grown, grown, maxDist, out float t0)) return false;
        // Starting inside the grown box but clear of the shape means starting in a rounded corner's gap.
        if (t0 >= 0f)
        {
            var p = lo + ld * t0;
            int outside = 0;
            for (int i = 0; i < 3; i++) if (MathF.Abs(p[i]) > h[i] + 1e-5f) outside++;
            // Beyond the half-size on at most one axis, the entry point lies on a flat face and is
            // the true hit. With h = (1, 1, 1) and r = 0.5, entry at (1.5, 1.2, 0) is outside on
            // two axes, and its distance of 0.54 to the edge exceeds r, so the edges must decide.
            if (outside <= 1) { t = t0; return true; }
        }
        // A path from a corner gap to a flat face crosses an edge capsule first, so the nearest
        // capsule hit is enough. The capsules' round ends cover the corners.
        float best = float.PositiveInfinity;
        for (int axis = 0; axis < 3; axis++)
        {
            int j = (axis + 1) % 3, k = (axis + 2) % 3;
            // Four edges run along each axis, and the two bits of s pick their signs on the other
            // two: for axis 0, s = 1 gives the edge at +h.Y, -h.Z.
            for (int s = 0; s < 4; s++)
            {
                var a = Vector3.Zero;
                a[j] = (s & 1) == 0 ? -h[j] : h[j];
                a[k] = (s & 2) == 0 ? -h[k] : h[k];
                var b = a;
                a[axis] = -h[axis];
                b[axis] = h[axis];
                if (PhysicsMath.RayCapsule(lo, ld, a, b, r, out float te) && te < best) best = te;
            }
        }
        if (best > maxDist) return false;
        t = best;
        return true;
    }

    /// <summary>How deep a sphere sits in the shape and which way pushes it out.</summary>
    public readonly bool SpherePenetration(Vector3 p, float r, out Vector3 normal, out float depth)
    {
        if (IsBox)
        {
            var inv = Quaternion.Conjugate(Rotation);
            var lp = Vector3.Transform(p - Center, inv);
            var h = HalfExtents;
            if (MathF.Abs(lp.X) <= h.X && MathF.Abs(lp.Y) <= h.Y && MathF.Abs(lp.Z) <= h.Z)
            {
                int axis = 0;
                float least = float.PositiveInfinity;
                for (int i = 0; i < 3; i++)
                {
                    // With the centre inside, the nearest face is the shortest way out. For
                    // half-sizes of 1, centre (0.8, 0, 0) and r = 0.5, the gap is 0.2, the normal
                    // +X and the depth 0.7.
                    float gap = h[i] - MathF.Abs(lp[i]);
                    if (gap < least) { least = gap; axis = i; }
                }
                var n = Vector3.Zero;
                n[axis] = lp[axis] >= 0f ? 1f : -1f;
                normal = Vector3.Transform(n, Rotation);
                depth = least + r;
                return true;
            }
            var q = Vector3.Clamp(lp, -h, h);
            var v = lp - q;
            float dist = v.Length();
            // The centre is outside on at least one axis here, so dist is above zero. A false
            // result still leaves the normal set and the depth at zero or below.
            normal = Vector3.Transform(v / dist, Rotation);
            depth = r - dist;
            return depth > 0f;
        }
        var c = PhysicsMath.ClosestOnSegment(p, A, B);
        var w = p - c;
        float len = w.Length();
        // A centre on the segment has no outward direction of its own, so up is used.
        normal = len > 1e-6f ? w / len : Vector3.UnitY;
        depth = Radius + r - len;
        return depth > 0f;
    }

    /// <summary>Where a capsule (segment a-b, radius r) overlaps the shape, the push that frees it.</summary>
    public readonly bool CapsulePenetration(Vector3 a, Vector3 b, float r, out Vector3 normal, out float depth)
    {
        // Reduces the capsule to one sphere, placed at the point of its segment nearest the shape,
        // and lets SpherePenetration give the push.
        Vector3 p;
        if (IsBox) p = SegmentPointNearestBox(a, b);
        else
        {
            PhysicsMath.ClosestSegmentSegment(a, b, A, B, out p, out _);
        }
        return SpherePenetration(p, r, out normal, out depth);
    }

    /// <summary>Whether two solid shapes overlap (touching counts).</summary>
    public static bool Overlaps(in WorldShape x, in WorldShape y)
    {
        // The cheap bounds test comes first and rejects distant pairs before any exact work.
        if (!x.Bounds.Intersects(y.Bounds)) return false;
        if (!x.IsBox && !y.IsBox)
        {
            PhysicsMath.ClosestSegmentSegment(x.A, x.B, y.A, y.B, out var c1, out var c2);
            float rr = x.Radius + y.Radius;
            return Vector3.DistanceSquared(c1, c2) <= rr * rr;
        }
        if (x.IsBox && y.IsBox) return BoxesOverlap(x, y);
        // One box and one round shape remain; the refs sort them into roles so that argument order
        // doesn't matter, without copying the structs.
        ref readonly var box = ref x.IsBox ? ref x : ref y;
        ref readonly var seg = ref x.IsBox ? ref y : ref x;
        var p = box.SegmentPointNearestBox(seg.A, seg.B);
        var q = PhysicsMath.ClosestOnObb(p, box.Center, box.Rotation, box.HalfExtents);
        return Vector3.DistanceSquared(p, q) <= seg.Radius * seg.Radius;
    }

    // Alternating projections between two convex sets close in on their nearest pair.
    private readonly Vector3 SegmentPointNearestBox(Vector3 a, Vector3 b)
    {
        var p = PhysicsMath.ClosestOnSegment(Center, a, b);
        // At most four rounds, ending early once a step is shorter than 1e-5, so the point can be
        // an approximation. A point already inside the box ends the loop at once.
        for (int i = 0; i < 4; i++)
        {
            var q = PhysicsMath.ClosestOnObb(p, Center, Rotation, HalfExtents);
            var next = PhysicsMath.ClosestOnSegment(q, a, b);
            if (Vector3.DistanceSquared(next, p) < 1e-10f) break;
            p = next;
        }
        return p;
    }

    // Separating-axis test of two oriented boxes: 3 + 3 face axes and 9 edge cross products.
    private static bool BoxesOverlap(in WorldShape x, in WorldShape y)
    {
        Span<Vector3> ax = stackalloc Vector3[3];
        Span<Vector3> bx = stackalloc Vector3[3];
        ax[0] = Vector3.Transform(Vector3.UnitX, x.Rotation); ax[1] = Vector3.Transform(Vector3.UnitY, x.Rotation); ax[2] = Vector3.Transform(Vector3.UnitZ, x.Rotation);
        bx[0] = Vector3.Transform(Vector3.UnitX, y.Rotation); bx[1] = Vector3.Transform(Vector3.UnitY, y.Rotation); bx[2] = Vector3.Transform(Vector3.UnitZ, y.Rotation);
        var t = y.Center - x.Center;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ax[i], bx[j]);
                // The small addition keeps nearly parallel edges, whose cross product is close to
                // zero, from passing as a separating axis through rounding.
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        var ea = x.HalfExtents; var eb = y.HalfExtents;
        Span<float> tl = stackalloc float[3];
        // The offset between centres, expressed in x's axes; r turns it into y's axes in the
        // second loop.
        for (int i = 0; i < 3; i++) tl[i] = Vector3.Dot(t, ax[i]);
        for (int i = 0; i < 3; i++)
        {
            float ra = ea[i], rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            // One axis with a gap proves the boxes apart: aligned boxes of half-size 1 set 2.5
            // apart on X give 2.5 > 1 + 1. The strict comparison makes touching count as overlap.
            if (MathF.Abs(tl[i]) > ra + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j], rb = eb[j];
            if (MathF.Abs(tl[0] * r[j] + tl[1] * r[3 + j] + tl[2] * r[6 + j]) > ra + rb) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                // Projects the offset on the cross product of x's axis i and y's axis j, using the
                // stored dot products instead of building that vector.
                float dist = MathF.Abs(tl[i2] * r[i1 * 3 + j] - tl[i1] * r[i2 * 3 + j]);
                if (dist > ra + rb) return false;
            }
        }
        return true;
    }

    private static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        float len = v.Length();
        return len > 1e-6f ? v / len : Vector3.Normalize(fallback);
    }
}
