using System.Numerics;

namespace Patrulha.Engine;

/// <summary>Ray construction for cameras and the small geometry the physics queries stand on.</summary>
public static class PhysicsMath
{
    /// <summary>
    /// The ray of a perspective camera through a viewport point ((0,0) bottom-left, (1,1) top-right).
    /// The field of view is vertical, in degrees; the origin lies on the near plane.
    /// </summary>
    public static Ray ViewportRay(Vector3 camPos, Quaternion camRot, float fovDegrees, float aspect, Vector2 viewport01, float nearClip = 0f)
    {
        float tanHalf = MathF.Tan(fovDegrees * 0.5f * Mathf.Deg2Rad);
        var local = new Vector3((viewport01.X * 2f - 1f) * tanHalf * aspect, (viewport01.Y * 2f - 1f) * tanHalf, 1f);
        var dir = Vector3.Transform(local, camRot);
        return new Ray(camPos + dir * nearClip, dir);
    }

    /// <summary>The ray of an orthographic camera (half-height <paramref name="orthographicSize"/>) through a viewport point.</summary>
    public static Ray ViewportRayOrthographic(Vector3 camPos, Quaternion camRot, float orthographicSize, float aspect, Vector2 viewport01, float nearClip = 0f)
    {
        var offset = new Vector3((viewport01.X * 2f - 1f) * orthographicSize * aspect, (viewport01.Y * 2f - 1f) * orthographicSize, nearClip);
        return new Ray(camPos + Vector3.Transform(offset, camRot), Vector3.Transform(Vector3.UnitZ, camRot));
    }

    /// <summary>Pixel position (from the bottom-left) to viewport coordinates.</summary>
    public static Vector2 ScreenToViewport(Vector2 pixel, float width, float height)
        => new(width > 0 ? pixel.X / width : 0f, height > 0 ? pixel.Y / height : 0f);

    // ---- rays against primitives: distance of entry, false when missed or when the origin is inside ----

    /// <summary>Slab test; the entry distance is negative when the origin is inside.</summary>
    internal static bool RayAabb(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float maxDist, out float tEnter)
    {
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        tEnter = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i], di = d[i], lo = min[i], hi = max[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float inv = 1f / di;
            float a = (lo - oi) * inv, b = (hi - oi) * inv;
            if (a > b) (a, b) = (b, a);
            if (a > t0) t0 = a;
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        if (t1 < 0f || t0 > maxDist) return false;
        tEnter = t0;
        return true;
    }

    internal static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        t = 0f;
        var oc = o - c;
        float b = Vector3.Dot(oc, d);
        float cc = oc.LengthSquared() - r * r;
        if (cc <= 0f) return false; // inside
        if (b > 0f) return false;   // pointing away
        float h = b * b - cc;
        if (h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    /// <summary>Ray against a capsule (segment a-b, radius r): the first entry into the cylinder or the end spheres.</summary>
    internal static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, out float t)
    {
        t = float.PositiveInfinity;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= r * r) { t = 0f; return false; }
        var ba = b - a;
        var oa = o - a;
        float baba = ba.LengthSquared();
        bool any = false;
        if (baba > 1e-12f)
        {
            float bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa), rdoa = Vector3.Dot(d, oa), oaoa = oa.LengthSquared();
            float qa = baba - bard * bard;
            if (qa > 1e-9f)
            {
                float qb = baba * rdoa - baoa * bard;
                float qc = baba * oaoa - baoa * baoa - r * r * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    float tb = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + tb * bard;
                    if (tb >= 0f && y >= 0f && y <= baba) { t = tb; any = true; }
                }
            }
        }
        // The capsule is the union of the finite cylinder and the two end spheres: its entry is the first of theirs.
        if (RaySphere(o, d, a, r, out float ta) && ta < t) { t = ta; any = true; }
        if (RaySphere(o, d, b, r, out float tb2) && tb2 < t) { t = tb2; any = true; }
        return any;
    }

    /// <summary>Ray against an oriented box; the normal is that of the face entered.</summary>
    internal static bool RayObb(Vector3 o, Vector3 d, Vector3 c, Quaternion rot, Vector3 half, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rot);
        var lo = Vector3.Transform(o - c, inv);
        var ld = Vector3.Transform(d, inv);
        float t0 = float.NegativeInfinity, t1 = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        t = 0f; normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = lo[i], di = ld[i], e = half[i];
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < -e || oi > e) return false;
                continue;
            }
            float inv1 = 1f / di;
            float a = (-e - oi) * inv1, b = (e - oi) * inv1;
            float s = -1f;
            if (a > b) { (a, b) = (b, a); s = 1f; }
            if (a > t0) { t0 = a; axis = i; sign = s; }
            if (b < t1) t1 = b;
            if (t0 > t1) return false;
        }
        if (t0 < 0f || axis < 0) return false; // inside or behind
        t = t0;
        var n = Vector3.Zero;
        n[axis] = sign;
        normal = Vector3.Transform(n, rot);
        return true;
    }

    // ---- closest points ----

    internal static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of two segments (p1-q1 and p2-q2).</summary>
    internal static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1; var d2 = q2 - p2; var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= 1e-12f && e <= 1e-12f) { c1 = p1; c2 = p2; return; }
        if (a <= 1e-12f) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= 1e-12f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > 1e-12f ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    internal static Vector3 ClosestOnObb(Vector3 p, Vector3 c, Quaternion rot, Vector3 half)
    {
        var local = Vector3.Transform(p - c, Quaternion.Conjugate(rot));
        local = Vector3.Clamp(local, -half, half);
        return c + Vector3.Transform(local, rot);
    }
}
