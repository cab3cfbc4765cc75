using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>Collects flat-shaded, vertex-coloured boxes, tapered boxes and cylinders into one mesh.</summary>
internal sealed class CarMeshBuilder
{
    readonly List<Vector3> v = new();
    readonly List<Vector3> n = new();
    readonly List<Color> c = new();
    readonly List<Vector2> uv = new();
    readonly List<int> t = new();

    /// <summary>A flat quad facing <paramref name="outward"/>; the corners go round its edge in either direction.</summary>
    public void Quad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 outward, Color color)
    {
        var normal = Vector3.Cross(p1 - p0, p2 - p0);
        if (normal.LengthSquared() < 1e-12f) normal = Vector3.Cross(p2 - p0, p3 - p0);
        // Front faces wind clockwise seen from the front, which makes this cross product point outward.
        if (Vector3.Dot(normal, outward) < 0f) { (p1, p3) = (p3, p1); normal = -normal; }
        normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
        int i = v.Count;
        foreach (var p in new[] { p0, p1, p2, p3 }) { v.Add(p); n.Add(normal); c.Add(color); }
        uv.Add(new(0, 0)); uv.Add(new(0, 1)); uv.Add(new(1, 1)); uv.Add(new(1, 0));
        t.Add(i); t.Add(i + 1); t.Add(i + 2); t.Add(i); t.Add(i + 2); t.Add(i + 3);
    }

    public void Box(Vector3 center, Vector3 size, Color color) => Tapered(center - new Vector3(0f, size.Y * 0.5f, 0f), size.Y,
        new Vector2(size.X, size.Z), new Vector2(size.X, size.Z), 0f, color);

    /// <summary>
    /// A box from <paramref name="bottomCenter"/> up by <paramref name="height"/> whose top face (width, length) may be
    /// smaller than its bottom and shifted forward by <paramref name="topShiftZ"/>: a cabin, a bonnet slope.
    /// </summary>
    public void Tapered(Vector3 bottomCenter, float height, Vector2 bottom, Vector2 top, float topShiftZ, Color color)
    {
        var b = bottomCenter;
        var tc = b + new Vector3(0f, height, topShiftZ);
        Vector3 B(float sx, float sz) => b + new Vector3(sx * bottom.X * 0.5f, 0f, sz * bottom.Y * 0.5f);
        Vector3 T(float sx, float sz) => tc + new Vector3(sx * top.X * 0.5f, 0f, sz * top.Y * 0.5f);
        var mid = b + new Vector3(0f, height * 0.5f, topShiftZ * 0.5f);
        void Face(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3) => Quad(p0, p1, p2, p3, (p0 + p1 + p2 + p3) * 0.25f - mid, color);
        Face(T(-1, -1), T(1, -1), T(1, 1), T(-1, 1));     // top
        Face(B(-1, -1), B(-1, 1), B(1, 1), B(1, -1));     // bottom
        Face(B(-1, 1), T(-1, 1), T(1, 1), B(1, 1));       // front
        Face(B(-1, -1), B(1, -1), T(1, -1), T(-1, -1));   // back
        Face(B(1, -1), B(1, 1), T(1, 1), T(1, -1));       // right
        Face(B(-1, -1), T(-1, -1), T(-1, 1), B(-1, 1));   // left
    }

    /// <summary>A cylinder along the x axis: a wheel or a hub.</summary>
    public void CylinderX(Vector3 center, float radius, float width, Color side, Color cap, int segments = 20)
        => Cylinder(center, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, radius, width, side, cap, segments);

    /// <summary>A cylinder along the z axis: a steering wheel seen by its driver.</summary>
    public void CylinderZ(Vector3 center, float radius, float width, Color side, Color cap, int segments = 20)
        => Cylinder(center, Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY, radius, width, side, cap, segments);

    void Cylinder(Vector3 center, Vector3 axis, Vector3 e1, Vector3 e2, float radius, float width, Color side, Color cap, int segments)
    {
        float h = width * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = s / (float)segments * MathF.Tau, a1 = (s + 1) / (float)segments * MathF.Tau;
            var d0 = (e1 * MathF.Sin(a0) + e2 * MathF.Cos(a0)) * radius;
            var d1 = (e1 * MathF.Sin(a1) + e2 * MathF.Cos(a1)) * radius;
            Quad(center + d0 - axis * h, center + d0 + axis * h, center + d1 + axis * h, center + d1 - axis * h, (d0 + d1) * 0.5f, side);
            foreach (float sx in new[] { -1f, 1f })
            {
                var o = center + axis * (h * sx);
                // A degenerate quad (two corners at the centre) keeps one path for every face.
                Quad(o, o + d0, o + d1, o, axis * sx, cap);
            }
        }
    }

    public Mesh Build(string name)
    {
        var m = new Mesh(name) { vertices = v.ToArray(), normals = n.ToArray(), colors = c.ToArray(), uv = uv.ToArray() };
        m.triangles = t.ToArray();
        return m;
    }
}
