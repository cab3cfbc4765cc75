using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Minimap;

/// <summary>Paints the city from above and the turning view of the map, straight into texture bytes.</summary>
internal static class MiniMapPainter
{
    static readonly Color Ground = new(0.2f, 0.24f, 0.2f);
    static readonly Color Low = new(0.42f, 0.42f, 0.44f);
    static readonly Color Wall = new(0.58f, 0.54f, 0.46f);
    static readonly Color Building = new(0.78f, 0.74f, 0.66f);

    /// <summary>The static solid colliders over the rectangle, flat ones dark and tall ones light, the taller drawn over the lower.</summary>
    public static Texture2D PaintCity(Vector2 min, Vector2 max, float metresPerPixel)
    {
        metresPerPixel = MathF.Max(metresPerPixel, 0.05f);
        int w = Math.Clamp((int)MathF.Ceiling((max.X - min.X) / metresPerPixel), 8, 2048);
        int h = Math.Clamp((int)MathF.Ceiling((max.Y - min.Y) / metresPerPixel), 8, 2048);
        var tex = new Texture2D(w, h) { name = "MiniMapCity", wrapMode = TextureWrapMode.Clamp };
        var px = tex.Rgba;
        Fill(px, Ground);
        float sx = (max.X - min.X) / w, sz = (max.Y - min.Y) / h;

        var solids = new List<(Collider c, float top)>();
        foreach (var c in PhysicsWorld.Of(World.Current).Colliders)
        {
            if (c.isTrigger || c.attachedRigidbody is not null || c is CharacterController) continue;
            solids.Add((c, c.bounds.max.Y));
        }
        // Heights count from the top of the broadest surface, the ground.
        float ground = solids.Count == 0 ? 0f : solids.MaxBy(s => s.c.bounds.size.X * s.c.bounds.size.Z).top;
        foreach (var (c, top) in solids.OrderBy(s => s.top))
        {
            float height = top - ground;
            if (height < 0.05f) continue;
            var color = height < 0.6f ? Low : height < 3.5f ? Wall : Building;
            var b = c.bounds;
            int x0 = Math.Max(0, (int)((b.min.X - min.X) / sx)), x1 = Math.Min(w - 1, (int)((b.max.X - min.X) / sx));
            int y0 = Math.Max(0, (int)((max.Y - b.max.Z) / sz)), y1 = Math.Min(h - 1, (int)((max.Y - b.min.Z) / sz));
            BoxCollider? box = c as BoxCollider;
            Matrix4x4 toLocal = default;
            Vector3 half = default;
            if (box is not null)
            {
                toLocal = box.transform.worldToLocalMatrix;
                half = box.size * 0.5f;
            }
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    if (box is not null)
                    {
                        // A turned box covers only part of its bounds.
                        var wp = new Vector3(min.X + (x + 0.5f) * sx, top - 0.01f, max.Y - (y + 0.5f) * sz);
                        var lp = Vector3.Transform(wp, toLocal) - box.center;
                        if (MathF.Abs(lp.X) > half.X || MathF.Abs(lp.Z) > half.Z) continue;
                    }
                    Put(px, (y * w + x) * 4, color);
                }
        }
        tex.Apply();
        return tex;
    }

    /// <summary>The square view around the centre, turned so that the heading <paramref name="yaw"/> is up.</summary>
    public static void PaintView(Texture2D view, Texture2D city, Vector2 cityMin, Vector2 cityMax, Vector2 centre, float yaw, float span, Color outside)
    {
        int n = view.width;
        // Whole pixels at a time: the view is painted again every frame the target moves.
        var dst = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(view.Rgba.AsSpan());
        var src = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(city.Rgba);
        int cw = city.width, ch = city.height;
        float s = MathF.Sin(yaw), c = MathF.Cos(yaw);
        float cell = span / n;
        float kx = cw / (cityMax.X - cityMin.X), kz = ch / (cityMax.Y - cityMin.Y);
        Span<byte> outsideBytes = stackalloc byte[] { B(outside.r), B(outside.g), B(outside.b), B(outside.a) };
        uint outsidePixel = System.Runtime.InteropServices.MemoryMarshal.Read<uint>(outsideBytes);
        for (int j = 0; j < n; j++)
        {
            float v = (n * 0.5f - (j + 0.5f)) * cell;
            for (int i = 0; i < n; i++)
            {
                float u = ((i + 0.5f) - n * 0.5f) * cell;
                // Map right is (cos, -sin), map up is (sin, cos) in world x, z.
                float wx = centre.X + u * c + v * s;
                float wz = centre.Y - u * s + v * c;
                int tx = (int)MathF.Floor((wx - cityMin.X) * kx);
                int ty = (int)MathF.Floor((cityMax.Y - wz) * kz);
                dst[j * n + i] = (uint)tx >= (uint)cw || (uint)ty >= (uint)ch ? outsidePixel : src[ty * cw + tx];
            }
        }
        view.Apply();
    }

    static void Fill(byte[] px, Color c)
    {
        for (int i = 0; i < px.Length; i += 4) Put(px, i, c);
    }

    static void Put(byte[] px, int i, Color c)
    {
        px[i] = B(c.r); px[i + 1] = B(c.g); px[i + 2] = B(c.b); px[i + 3] = B(c.a);
    }

    static byte B(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
