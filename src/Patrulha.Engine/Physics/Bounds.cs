/*
 * Represents an axis-aligned box as a centre and half-sizes, and derives the full size and the
 * corners from those two fields on demand. Edits given as corners go through SetMinMax, which
 * converts them back to centre and half-sizes. The queries compare against the faces inclusively
 * and leave the box unchanged.
 */
using System.Numerics;

namespace Patrulha.Engine;

/// <summary>An axis-aligned box in world space.</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Vector3 center;
    /// <summary>
    /// Half the size on each axis; containment and closest-point tests rely on it not being
    /// negative.
    /// </summary>
    public Vector3 extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 size { get => extents * 2f; set => extents = value * 0.5f; }
    /// <summary>
    /// Reads the current max before anything is written, so the opposite corner stays put while the
    /// size and centre change.
    /// </summary>
    public Vector3 min { get => center - extents; set => SetMinMax(value, max); }
    public Vector3 max { get => center + extents; set => SetMinMax(min, value); }

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    public void SetMinMax(Vector3 min, Vector3 max)
    {
        // Corners are not reordered: a min above max gives negative extents. From 2 to 6 the
        // half-size is 2 and the centre 4.
        extents = (max - min) * 0.5f;
        center = min + extents;
    }

    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));
    public void Encapsulate(Bounds b) { Encapsulate(b.min); Encapsulate(b.max); }
    /// <summary>
    /// The amount is added to the full size, half on each side: a width of 4 expanded by 2 becomes
    /// 6.
    /// </summary>
    public void Expand(float amount) => extents += new Vector3(amount * 0.5f);

    public readonly bool Contains(Vector3 p)
    {
        var lo = center - extents; var hi = center + extents;
        return p.X >= lo.X && p.X <= hi.X && p.Y >= lo.Y && p.Y <= hi.Y && p.Z >= lo.Z && p.Z <= hi.Z;
    }

    public readonly bool Intersects(Bounds o)
    {
        // Boxes overlap when the centre gap is within the summed half-sizes on all three axes, so
        // touching faces count.
        var d = Vector3.Abs(center - o.center);
        var e = extents + o.extents;
        return d.X <= e.X && d.Y <= e.Y && d.Z <= e.Z;
    }

    public readonly Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, center - extents, center + extents);

    public readonly float SqrDistance(Vector3 p) => Vector3.DistanceSquared(ClosestPoint(p), p);

    /// <summary>Distance along the ray to the box (0 when the origin is inside), or false.</summary>
    public readonly bool IntersectRay(Ray ray, out float distance)
    {
        bool hit = PhysicsMath.RayAabb(ray.origin, ray.direction, center - extents, center + extents, float.PositiveInfinity, out distance);
        // RayAabb gives a negative entry when the origin is inside.
        if (distance < 0f) distance = 0f;
        return hit;
    }

    public readonly bool IntersectRay(Ray ray) => IntersectRay(ray, out _);

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);
    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);
    public readonly bool Equals(Bounds o) => center == o.center && extents == o.extents;
    public override readonly bool Equals(object? obj) => obj is Bounds b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(center, extents);
    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";

    /// <summary>World box around this box after a transform (row-vector matrix).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var c = Vector3.Transform(center, m);
        // Each world half-axis is the sum of the absolute matrix terms times the local half-size.
        var e = new Vector3(
            MathF.Abs(m.M11) * extents.X + MathF.Abs(m.M21) * extents.Y + MathF.Abs(m.M31) * extents.Z,
            MathF.Abs(m.M12) * extents.X + MathF.Abs(m.M22) * extents.Y + MathF.Abs(m.M32) * extents.Z,
            MathF.Abs(m.M13) * extents.X + MathF.Abs(m.M23) * extents.Y + MathF.Abs(m.M33) * extents.Z);
        // Set through the fields because the constructor expects a full size and would halve the
        // extents again.
        return new Bounds { center = c, extents = e };
    }
}
