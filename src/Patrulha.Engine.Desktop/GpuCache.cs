/*
 * Maps engine meshes, textures and render textures to raylib resources, making them when a lookup
 * first needs them. TryGetMesh, GetTexture and GetRenderTarget stamp the entry they return with
 * the shared frame counter; EndFrame advances that counter and uses the stamps to find idle
 * entries. Returned handles stay owned by the cache, so callers should look them up again each
 * frame rather than keep or unload them. SetSampling only records the wanted sampling, and a
 * texture picks it up at its next lookup.
 */
using System.Numerics;
using Raylib_cs;
using EngineMesh = Patrulha.Engine.Mesh;
using EngineTexture = Patrulha.Engine.Texture2D;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes and textures: uploaded on first use, uploaded again when their version
/// changes, and freed once they have gone unused for a while.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    /// <summary>
    /// EndFrame sweeps only on multiples of 60, so the real delay is longer than this or equal to
    /// it: an entry last used at frame 10 is kept at 300 (290 frames idle) and freed at 360.
    /// </summary>
    private const int FreeAfterFrames = 300;

    private sealed class MeshEntry
    {
        public RlMesh Mesh;
        /// <summary>
        /// False for a mesh without vertices or a whole triangle. The entry is kept all the same,
        /// so the upload is not tried again until the version changes, and nothing is unloaded for
        /// it.
        /// </summary>
        public bool HasMesh;
        public int Version;
        public long LastUsed;
    }

    private sealed class TextureEntry
    {
        public RlTexture Texture;
        public int Version;
        public long LastUsed;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        /// <summary>
        /// The value of _sampling last applied to this texture; a difference from the current one
        /// makes GetTexture apply the sampling again.
        /// </summary>
        public int Sampling;
    }

    /// <summary>
    /// Keys compare by identity, so two meshes with equal contents get separate GPU copies. The key
    /// also keeps its mesh alive until the entry is removed.
    /// </summary>
    private readonly Dictionary<EngineMesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<EngineTexture, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private long _frame;
    /// <summary>
    /// Bit value 1 asks for anisotropic filtering and 2 for mipmaps, so both together give 3.
    /// </summary>
    private int _sampling;

    /// <summary>Anisotropic filtering and mipmaps for the textures drawn from now on (the quality settings'); a change resamples every texture.</summary>
    public void SetSampling(bool anisotropic, bool mipmaps) => _sampling = (anisotropic ? 1 : 0) | (mipmaps ? 2 : 0);

    public int MeshCount => _meshes.Count;

    /// <summary>Counts the uploads and sampling changes, which bind textures behind a drawing pass's back.</summary>
    public int TextureWork { get; private set; }
    public int TextureCount => _textures.Count;

    /// <summary>The GPU mesh, or false when the mesh has nothing to draw.</summary>
    public bool TryGetMesh(EngineMesh source, out RlMesh mesh)
    {
        if (!_meshes.TryGetValue(source, out var e))
        {
            // A starting version that a real mesh is not expected to have, so the comparison below
            // leads to the first upload.
            e = new MeshEntry { Version = int.MinValue };
            _meshes[source] = e;
        }
        e.LastUsed = _frame;
        if (e.Version != source.Version)
        {
            if (e.HasMesh) Raylib.UnloadMesh(e.Mesh);
            // Upload resets e.Mesh before anything else, so if the new contents have nothing to
            // draw, the handles just unloaded are not left behind in the entry.
            e.HasMesh = Upload(source, out e.Mesh);
            e.Version = source.Version;
        }
        mesh = e.Mesh;
        return e.HasMesh;
    }

    private static bool Upload(EngineMesh src, out RlMesh mesh)
    {
        mesh = default;
        var verts = src.vertices;
        var tris = src.triangles;
        if (verts.Length == 0 || tris.Length < 3) return false;
        // An attribute array counts only when it has one element per vertex. Otherwise normals are
        // computed, texture coordinates become zero, and colours get no buffer at all.
        var normals = src.normals.Length == verts.Length ? src.normals : SmoothNormals(verts, tris);
        var uv = src.uv.Length == verts.Length ? src.uv : null;
        var colors = src.colors.Length == verts.Length ? src.colors : null;
        // Raylib indexes with 16 bits; a bigger mesh is sent as a plain triangle list.
        bool indexed = verts.Length <= ushort.MaxValue;
        // With 70,000 vertices and 300,000 indices the mesh is sent as 300,000 vertices forming
        // 100,000 triangles, with shared vertices repeated and no index buffer.
        int count = indexed ? verts.Length : tris.Length;
        mesh = new RlMesh(count, tris.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (colors is not null) mesh.AllocColors();
        if (indexed) mesh.AllocIndices();
        for (int o = 0; o < count; o++)
        {
            // Here o is the position in the uploaded buffers and i the source vertex; they differ
            // only for the plain triangle list.
            int i = indexed ? o : tris[o];
            var v = verts[i]; var n = normals[i];
            mesh.Vertices[o * 3] = v.X; mesh.Vertices[o * 3 + 1] = v.Y; mesh.Vertices[o * 3 + 2] = v.Z;
            mesh.Normals[o * 3] = n.X; mesh.Normals[o * 3 + 1] = n.Y; mesh.Normals[o * 3 + 2] = n.Z;
            var t = uv is null ? Vector2.Zero : uv[i];
            mesh.TexCoords[o * 2] = t.X; mesh.TexCoords[o * 2 + 1] = t.Y;
            if (colors is not null)
            {
                var c = colors[i];
                mesh.Colors[o * 4] = ToByte(c.r); mesh.Colors[o * 4 + 1] = ToByte(c.g);
                mesh.Colors[o * 4 + 2] = ToByte(c.b); mesh.Colors[o * 4 + 3] = ToByte(c.a);
            }
        }
        if (indexed)
            for (int k = 0; k < tris.Length; k++) mesh.Indices[k] = (ushort)tris[k];
        // False asks for static buffers: a changed mesh is unloaded and built anew by TryGetMesh,
        // not updated in place.
        Raylib.UploadMesh(ref mesh, false);
        return true;
    }

    private static Vector3[] SmoothNormals(Vector3[] v, int[] t)
    {
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            // The cross product is left unnormalised, so its length is twice the triangle's area
            // and larger triangles weigh more in the shared normal. Corners (0,0,0), (1,0,0),
            // (0,1,0) add (0,0,1).
            var f = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            n[t[i]] += f; n[t[i + 1]] += f; n[t[i + 2]] += f;
        }
        // A vertex that no triangle uses, or whose faces cancel out, has a sum near zero;
        // normalising that could give NaN, so it points up instead.
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        return n;
    }

    /// <summary>
    /// Values outside 0 to 1 are clamped: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>
    /// No version is kept here, because the picture is drawn on the GPU and not copied from the
    /// source. Once an idle target is freed, the next lookup makes a new one without the old
    /// picture.
    /// </summary>
    private readonly Dictionary<RenderTexture, (RenderTexture2D target, long lastUsed)> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU target a camera draws into.</summary>
    public RenderTexture2D GetRenderTarget(RenderTexture source)
    {
        if (!_targets.TryGetValue(source, out var e))
        {
            TextureWork++;
            e.target = Raylib.LoadRenderTexture(source.width, source.height);
            Raylib.SetTextureFilter(e.target.Texture, TextureFilter.Bilinear);
        }
        // The tuple is a value, so it is written back to store both a new target and the fresh
        // stamp.
        _targets[source] = (e.target, _frame);
        return e.target;
    }

    /// <summary>The GPU texture for drawing; a render texture's rows run bottom-up, so <paramref name="flipped"/> says so.</summary>
    public RlTexture GetTexture(EngineTexture source, out bool flipped)
    {
        flipped = source is RenderTexture;
        return source is RenderTexture rt ? GetRenderTarget(rt).Texture : GetTexture(source);
    }

    public RlTexture GetTexture(EngineTexture source)
    {
        if (source is RenderTexture target) return GetRenderTarget(target).Texture;
        if (!_textures.TryGetValue(source, out var e))
        {
            e = new TextureEntry { Texture = Load(source), Version = source.Version };
            _textures[source] = e;
            // Applied without comparing first: a new entry's default settings may already equal
            // the wanted ones, and the check further down would then leave raylib's own defaults
            // in place.
            ApplySampling(e, source);
        }
        else if (e.Version != source.Version)
        {
            TextureWork++;
            // Overwrites the existing texture using the width, height and format it was loaded
            // with, so Rgba must still hold that many pixels.
            fixed (byte* p = source.Rgba) Raylib.UpdateTexture(e.Texture, p);
            e.Version = source.Version;
            // The smaller levels are made from the base image and would go on showing the old
            // picture if they were not rebuilt.
            if (e.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref e.Texture);
        }
        if (e.Filter != source.filterMode || e.Wrap != source.wrapMode || e.Sampling != _sampling) ApplySampling(e, source);
        e.LastUsed = _frame;
        return e.Texture;
    }

    private void ApplySampling(TextureEntry e, EngineTexture source)
    {
        TextureWork++;
        e.Filter = source.filterMode;
        e.Wrap = source.wrapMode;
        e.Sampling = _sampling;
        bool point = source.filterMode == FilterMode.Point;
        // Mipmaps, once made, stay: the filter decides whether they are read.
        bool mips = (_sampling & 2) != 0 && !point;
        // Takes the texture by reference because raylib writes the new level count into it; if
        // that count stays at 1, the next line settles for bilinear.
        if (mips && e.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref e.Texture);
        Raylib.SetTextureFilter(e.Texture, point ? TextureFilter.Point : mips && e.Texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        // Has to follow the call above, since this one sets only the anisotropy level and leaves
        // the minifying and magnifying filters as they were.
        if ((_sampling & 1) != 0 && !point) Raylib.SetTextureFilter(e.Texture, TextureFilter.Anisotropic8X);
        Raylib.SetTextureWrap(e.Texture, source.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
    }

    private static RlTexture Load(EngineTexture source)
    {
        fixed (byte* p = source.Rgba)
        {
            // The image only borrows the pinned pixels for the length of the upload, so it must
            // not be passed to UnloadImage. Rgba has to hold four bytes per pixel.
            var img = new Raylib_cs.Image { Data = p, Width = source.width, Height = source.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>Counts a frame and frees what has not been drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 60 != 0) return;
        // Loops over a copy, as entries are removed on the way.
        foreach (var (key, e) in _meshes.ToArray())
        {
            if (_frame - e.LastUsed < FreeAfterFrames) continue;
            if (e.HasMesh) Raylib.UnloadMesh(e.Mesh);
            _meshes.Remove(key);
        }
        foreach (var (key, e) in _textures.ToArray())
        {
            if (_frame - e.LastUsed < FreeAfterFrames) continue;
            Raylib.UnloadTexture(e.Texture);
            _textures.Remove(key);
        }
        foreach (var (key, e) in _targets.ToArray())
        {
            if (_frame - e.lastUsed < FreeAfterFrames) continue;
            Raylib.UnloadRenderTexture(e.target);
            _targets.Remove(key);
        }
    }

    /// <summary>
    /// Must run while the window is open, because unloading needs its graphics context; DesktopHost
    /// closes the window last. The dictionaries are emptied, so a second call frees nothing twice.
    /// </summary>
    public void Dispose()
    {
        foreach (var e in _meshes.Values) if (e.HasMesh) Raylib.UnloadMesh(e.Mesh);
        foreach (var e in _textures.Values) Raylib.UnloadTexture(e.Texture);
        foreach (var e in _targets.Values) Raylib.UnloadRenderTexture(e.target);
        _targets.Clear();
        _meshes.Clear();
        _textures.Clear();
    }
}
