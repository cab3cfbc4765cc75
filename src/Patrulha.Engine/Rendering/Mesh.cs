using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Triangle geometry in an object's own space. Front faces wind clockwise seen from the front.
/// Changing any array bumps <see cref="Version"/> so the host uploads again; after editing an array
/// in place call <see cref="MarkChanged"/>.
/// </summary>
public sealed class Mesh
{
    public string name = "";
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uv = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _triangles = Array.Empty<int>();

    public int Version { get; private set; }
    public Bounds bounds;

    public Mesh() { }
    public Mesh(string name) => this.name = name;

    public int vertexCount => _vertices.Length;

    public Vector3[] vertices
    {
        get => _vertices;
        set { _vertices = value ?? Array.Empty<Vector3>(); RecalculateBounds(); MarkChanged(); }
    }

    public Vector3[] normals { get => _normals; set { _normals = value ?? Array.Empty<Vector3>(); MarkChanged(); } }
    public Vector2[] uv { get => _uv; set { _uv = value ?? Array.Empty<Vector2>(); MarkChanged(); } }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] colors { get => _colors; set { _colors = value ?? Array.Empty<Color>(); MarkChanged(); } }

    /// <summary>Three vertex indices per triangle. Indices outside the vertex array are refused with a log line.</summary>
    public int[] triangles
    {
        get => _triangles;
        set
        {
            value ??= Array.Empty<int>();
            if (value.Length % 3 != 0)
            {
                Debug.LogError($"Mesh '{name}': triangle list length {value.Length} is not a multiple of 3");
                return;
            }
            foreach (int i in value)
            {
                if ((uint)i >= (uint)_vertices.Length)
                {
                    Debug.LogError($"Mesh '{name}': triangle index {i} is outside the {_vertices.Length} vertices");
                    return;
                }
            }
            _triangles = value;
            MarkChanged();
        }
    }

    public void SetTriangles(int[] tris, int submesh = 0) => triangles = tris;
    public int[] GetTriangles(int submesh = 0) => _triangles;

    public void Clear()
    {
        _triangles = Array.Empty<int>();
        _vertices = Array.Empty<Vector3>();
        _normals = Array.Empty<Vector3>();
        _uv = Array.Empty<Vector2>();
        _colors = Array.Empty<Color>();
        bounds = default;
        MarkChanged();
    }

    public void MarkChanged() => Version++;

    /// <summary>Same as <see cref="MarkChanged"/>; the name game code knows.</summary>
    public void UploadMeshData(bool markNoLongerReadable = false) => MarkChanged();

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0) { bounds = default; return; }
        Vector3 lo = _vertices[0], hi = _vertices[0];
        foreach (var v in _vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>Smooth normals from the triangles, each face weighted by its area.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        for (int t = 0; t + 2 < _triangles.Length; t += 3)
        {
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
            n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        _normals = n;
        MarkChanged();
    }
}

public enum PrimitiveType { Sphere, Capsule, Cylinder, Cube, Plane, Quad }

/// <summary>Built meshes with the usual sizes: a unit cube, sphere of radius 0.5, 2-high cylinder and capsule, a 10x10 plane, a unit quad.</summary>
public static class Primitives
{
    private static readonly Dictionary<PrimitiveType, Mesh> Shared = new();
    private static readonly object Gate = new();

    /// <summary>One shared mesh per type; do not edit it, build a new one with <see cref="Build"/>.</summary>
    public static Mesh Get(PrimitiveType type)
    {
        lock (Gate)
        {
            if (!Shared.TryGetValue(type, out var m)) Shared[type] = m = Build(type);
            return m;
        }
    }

    public static Mesh Build(PrimitiveType type) => type switch
    {
        PrimitiveType.Cube => Cube(),
        PrimitiveType.Sphere => Sphere(),
        PrimitiveType.Cylinder => Cylinder(),
        PrimitiveType.Capsule => Capsule(),
        PrimitiveType.Plane => Plane(),
        PrimitiveType.Quad => Quad(),
        _ => throw new ArgumentOutOfRangeException(nameof(type)),
    };

    private sealed class Builder
    {
        public readonly List<Vector3> V = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> T = new();

        public int Add(Vector3 v, Vector3 n, Vector2 uv) { V.Add(v); N.Add(n); U.Add(uv); return V.Count - 1; }

        /// <summary>A quad a-b-c-d going clockwise seen from its front.</summary>
        public void Quad(int a, int b, int c, int d) { T.Add(a); T.Add(b); T.Add(c); T.Add(a); T.Add(c); T.Add(d); }

        public Mesh Done(string name)
        {
            var m = new Mesh(name) { vertices = V.ToArray(), normals = N.ToArray(), uv = U.ToArray() };
            m.triangles = T.ToArray();
            return m;
        }
    }

    public static Mesh Cube()
    {
        var b = new Builder();
        // For each face: its normal and two in-plane axes (right, up) as seen from outside.
        (Vector3 n, Vector3 r, Vector3 u)[] faces =
        {
            (new(0, 0, -1), new(1, 0, 0), new(0, 1, 0)),
            (new(0, 0, 1), new(-1, 0, 0), new(0, 1, 0)),
            (new(1, 0, 0), new(0, 0, 1), new(0, 1, 0)),
            (new(-1, 0, 0), new(0, 0, -1), new(0, 1, 0)),
            (new(0, 1, 0), new(1, 0, 0), new(0, 0, 1)),
            (new(0, -1, 0), new(1, 0, 0), new(0, 0, -1)),
        };
        foreach (var (n, r, u) in faces)
        {
            var c = n * 0.5f;
            int a = b.Add(c - r * 0.5f - u * 0.5f, n, new(0, 0));
            int bb = b.Add(c - r * 0.5f + u * 0.5f, n, new(0, 1));
            int cc = b.Add(c + r * 0.5f + u * 0.5f, n, new(1, 1));
            int d = b.Add(c + r * 0.5f - u * 0.5f, n, new(1, 0));
            b.Quad(a, bb, cc, d);
        }
        return b.Done("Cube");
    }

    public static Mesh Quad()
    {
        var b = new Builder();
        var n = new Vector3(0, 0, -1);
        int a = b.Add(new(-0.5f, -0.5f, 0), n, new(0, 0));
        int bb = b.Add(new(-0.5f, 0.5f, 0), n, new(0, 1));
        int c = b.Add(new(0.5f, 0.5f, 0), n, new(1, 1));
        int d = b.Add(new(0.5f, -0.5f, 0), n, new(1, 0));
        b.Quad(a, bb, c, d);
        return b.Done("Quad");
    }

    public static Mesh Plane()
    {
        var b = new Builder();
        const int cells = 10;
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                b.Add(new(x - 5f, 0, z - 5f), Vector3.UnitY, new(x / (float)cells, z / (float)cells));
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int i = z * (cells + 1) + x;
                b.Quad(i, i + cells + 1, i + cells + 2, i + 1);
            }
        return b.Done("Plane");
    }

    /// <summary>Rings of a surface of revolution about Y: (radius, height) per ring, seams duplicated for the UVs.</summary>
    private static void Lathe(Builder b, IReadOnlyList<(float r, float y, Vector2 n)> profile, int segments)
    {
        int start = b.V.Count;
        for (int ring = 0; ring < profile.Count; ring++)
        {
            var (r, y, pn) = profile[ring];
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                float cx = MathF.Sin(a), cz = MathF.Cos(a);
                var n = new Vector3(cx * pn.X, pn.Y, cz * pn.X);
                b.Add(new(cx * r, y, cz * r), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY,
                    new(s / (float)segments, ring / (float)(profile.Count - 1)));
            }
        }
        for (int ring = 0; ring + 1 < profile.Count; ring++)
            for (int s = 0; s < segments; s++)
            {
                int i = start + ring * (segments + 1) + s;
                int up = i + segments + 1;
                // Seen from outside, going from +Z toward +X runs to the left.
                b.Quad(i, i + 1, up + 1, up);
            }
    }

    public static Mesh Sphere(int segments = 24, int rings = 16)
    {
        var b = new Builder();
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI * i / rings;
            float r = MathF.Cos(phi) * 0.5f, y = MathF.Sin(phi) * 0.5f;
            profile.Add((r, y, new Vector2(MathF.Cos(phi), MathF.Sin(phi))));
        }
        Lathe(b, profile, segments);
        return b.Done("Sphere");
    }

    public static Mesh Capsule(int segments = 24, int capRings = 8)
    {
        var b = new Builder();
        var profile = new List<(float, float, Vector2)>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add((MathF.Cos(phi) * 0.5f, -0.5f + MathF.Sin(phi) * 0.5f, new Vector2(MathF.Cos(phi), MathF.Sin(phi))));
        }
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI / 2 * i / capRings;
            profile.Add((MathF.Cos(phi) * 0.5f, 0.5f + MathF.Sin(phi) * 0.5f, new Vector2(MathF.Cos(phi), MathF.Sin(phi))));
        }
        Lathe(b, profile, segments);
        return b.Done("Capsule");
    }

    public static Mesh Cylinder(int segments = 24)
    {
        var b = new Builder();
        Lathe(b, new List<(float, float, Vector2)> { (0.5f, -1f, Vector2.UnitX), (0.5f, 1f, Vector2.UnitX) }, segments);
        foreach (float y in new[] { 1f, -1f })
        {
            var n = new Vector3(0, y, 0);
            int centre = b.Add(new(0, y, 0), n, new(0.5f, 0.5f));
            int first = b.V.Count;
            for (int s = 0; s <= segments; s++)
            {
                float a = s / (float)segments * MathF.Tau;
                b.Add(new(MathF.Sin(a) * 0.5f, y, MathF.Cos(a) * 0.5f), n, new(0.5f + MathF.Sin(a) * 0.5f, 0.5f + MathF.Cos(a) * 0.5f));
            }
            for (int s = 0; s < segments; s++)
            {
                // Seen from above, +Z toward +X is clockwise; from below it is the other way.
                if (y > 0) { b.T.Add(centre); b.T.Add(first + s); b.T.Add(first + s + 1); }
                else { b.T.Add(centre); b.T.Add(first + s + 1); b.T.Add(first + s); }
            }
        }
        return b.Done("Cylinder");
    }
}
