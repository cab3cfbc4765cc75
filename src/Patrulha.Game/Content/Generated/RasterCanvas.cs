using System.Runtime.CompilerServices;
using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>What a shape is filled with: a colour, or a colour that depends on the pixel.</summary>
public abstract class Paint
{
    public abstract Color At(float x, float y);

    public static implicit operator Paint(Color c) => new SolidPaint(c);

    public static Paint Linear(float x0, float y0, Color c0, float x1, float y1, Color c1) => new LinearPaint(x0, y0, c0, x1, y1, c1);

    public static Paint Vertical(float top, Color c0, float bottom, Color c1) => new LinearPaint(0, top, c0, 0, bottom, c1);

    public static Paint Radial(float cx, float cy, float radius, Color inner, Color outer) => new RadialPaint(cx, cy, radius, inner, outer);
}

public sealed class SolidPaint(Color color) : Paint
{
    public Color Color { get; } = color;
    public override Color At(float x, float y) => Color;
}

public sealed class LinearPaint(float x0, float y0, Color c0, float x1, float y1, Color c1) : Paint
{
    private readonly float _dx = x1 - x0, _dy = y1 - y0;
    private readonly float _inv = 1f / MathF.Max((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0), 1e-9f);

    public override Color At(float x, float y) => Color.Lerp(c0, c1, ((x - x0) * _dx + (y - y0) * _dy) * _inv);
}

public sealed class RadialPaint(float cx, float cy, float radius, Color inner, Color outer) : Paint
{
    public override Color At(float x, float y) =>
        Color.Lerp(inner, outer, MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) / radius);
}

/// <summary>
/// A float RGBA drawing surface, top-left first like <see cref="Texture2D"/>. Shapes are composited
/// source-over with coverage taken from their distance field, so edges come out anti-aliased.
/// </summary>
public sealed class RasterCanvas
{
    private readonly float[] _px;

    public RasterCanvas(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    public void Clear(Color c)
    {
        for (int i = 0; i < _px.Length; i += 4)
        {
            _px[i] = c.r; _px[i + 1] = c.g; _px[i + 2] = c.b; _px[i + 3] = c.a;
        }
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return new Color(_px[i], _px[i + 1], _px[i + 2], _px[i + 3]);
    }

    /// <summary>Composites <paramref name="c"/> over the pixel with extra <paramref name="coverage"/>.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = Math.Clamp(c.a * coverage, 0, 1);
        if (sa <= 0) return;
        int i = (y * Width + x) * 4;
        float da = _px[i + 3];
        float outA = sa + da * (1 - sa);
        float kd = da * (1 - sa) / outA, ks = sa / outA;
        _px[i] = c.r * ks + _px[i] * kd;
        _px[i + 1] = c.g * ks + _px[i + 1] * kd;
        _px[i + 2] = c.b * ks + _px[i + 2] * kd;
        _px[i + 3] = outA;
    }

    /// <summary>
    /// Fills <paramref name="shape"/>; <paramref name="softness"/> is the width in pixels of the edge ramp
    /// (1 for crisp anti-aliasing, more for glows and shadows).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(Shape shape, Paint paint, float softness = 1)
    {
        softness = MathF.Max(softness, 0.01f);
        Box b = shape.Bounds.Grow(softness);
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX)), y0 = Math.Max(0, (int)MathF.Floor(b.MinY));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.MaxX)), y1 = Math.Min(Height - 1, (int)MathF.Ceiling(b.MaxY));
        var solid = paint as SolidPaint;
        for (int y = y0; y <= y1; y++)
        {
            float py = y + 0.5f;
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f;
                float cov = 0.5f - shape.Distance(px, py) / softness;
                if (cov <= 0) continue;
                Blend(x, y, solid?.Color ?? paint.At(px, py), MathF.Min(cov, 1));
            }
        }
    }

    /// <summary>Fills with a coverage mask computed earlier; for a shape drawn many times in different colours.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Fill(CoverageMask mask, Paint paint)
    {
        var solid = paint as SolidPaint;
        for (int y = 0; y < mask.Height; y++)
        for (int x = 0; x < mask.Width; x++)
        {
            float cov = mask.Coverage[y * mask.Width + x];
            if (cov <= 0) continue;
            int px = mask.X + x, py = mask.Y + y;
            Blend(px, py, solid?.Color ?? paint.At(px + 0.5f, py + 0.5f), cov);
        }
    }

    public void Stroke(Shape shape, float thickness, Paint paint) => Fill(shape.Outline(thickness), paint);

    /// <summary>A blurred, offset copy of the shape underneath whatever comes next.</summary>
    public void Shadow(Shape shape, float dx, float dy, float blur, float opacity = 0.45f) =>
        Fill(shape.Translate(dx, dy), new Color(0, 0, 0, opacity), blur);

    public void Text(string text, float x, float y, float scale, Paint paint, TextAlign align = TextAlign.Left) =>
        PixelFont.Draw(this, text, x, y, scale, paint, align);

    /// <summary>Text with a dark rim one font pixel wide, readable on any background.</summary>
    public void OutlinedText(string text, float x, float y, float scale, Paint paint, Color outline, TextAlign align = TextAlign.Left)
    {
        float o = MathF.Max(1, scale * 0.6f);
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
            if (dx != 0 || dy != 0) PixelFont.Draw(this, text, x + dx * o, y + dy * o, scale, outline, align);
        PixelFont.Draw(this, text, x, y, scale, paint, align);
    }

    public Texture2D ToTexture(string name)
    {
        var t = new Texture2D(Width, Height) { name = name, wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        byte[] rgba = t.Rgba;
        for (int i = 0; i < _px.Length; i++) rgba[i] = (byte)Math.Clamp((int)(_px[i] * 255f + 0.5f), 0, 255);
        t.Apply();
        return t;
    }

    public Sprite ToSprite(string name) => Sprite.Create(ToTexture(name), name);
}

/// <summary>The pixel coverage of a shape over a canvas area, kept to be filled again without recomputing distances.</summary>
public sealed class CoverageMask
{
    private CoverageMask(int x, int y, int width, int height, float[] coverage)
    {
        X = x; Y = y; Width = width; Height = height; Coverage = coverage;
    }

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }
    public float[] Coverage { get; }

    /// <summary>Coverage of <paramref name="shape"/> clipped to a canvas of the given size, with the same edge ramp as a fill.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CoverageMask Of(Shape shape, int canvasWidth, int canvasHeight, float softness = 1)
    {
        softness = MathF.Max(softness, 0.01f);
        Box b = shape.Bounds.Grow(softness);
        int x0 = Math.Max(0, (int)MathF.Floor(b.MinX)), y0 = Math.Max(0, (int)MathF.Floor(b.MinY));
        int x1 = Math.Min(canvasWidth - 1, (int)MathF.Ceiling(b.MaxX)), y1 = Math.Min(canvasHeight - 1, (int)MathF.Ceiling(b.MaxY));
        int w = Math.Max(0, x1 - x0 + 1), h = Math.Max(0, y1 - y0 + 1);
        var cov = new float[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
            cov[y * w + x] = Math.Clamp(0.5f - shape.Distance(x0 + x + 0.5f, y0 + y + 0.5f) / softness, 0, 1);
        return new CoverageMask(x0, y0, w, h, cov);
    }
}
