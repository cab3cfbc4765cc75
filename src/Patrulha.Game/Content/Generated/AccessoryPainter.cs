using System.Numerics;
using Patrulha.Engine;
using static Patrulha.Game.Content.Generated.Palette;

namespace Patrulha.Game.Content.Generated;

/// <summary>
/// The road-accessory buttons of the play interface: the shop's pictures of the cone, tyre, barrier and spike strip on
/// a round button, the same crossed out for the remove buttons, and the road sign that opens and closes them.
/// </summary>
public static class AccessoryPainter
{
    public const int Size = 96;

    /// <summary>Button order: cone, tyre, barrier, spike strip, remove cones, remove tyres, the open/close sign.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Cone", "Pneu", "Barreira", "Spike", "Remover Cones", "Remover Pneus", "Acessorios"];

    // Shop accessory index of each picture: cone 0, tyre 1, barrier 2, spike strip 4.
    private static readonly int[] ShopIndex = [0, 1, 2, 4, 0, 1];

    public static Sprite Draw(int index)
    {
        var c = new RasterCanvas(Size, Size);
        var disc = Shape.Circle(Size / 2f, Size / 2f, Size / 2f - 3);
        c.Shadow(disc, 1, 2, 3);
        c.Fill(disc, Paint.Radial(40, 34, 56, Hex(0x3B4454, 0.92f), Hex(0x161A22, 0.92f)));
        c.Stroke(disc, 2.5f, index >= 4 && index < 6 ? Siren : Silver);
        if (index < ShopIndex.Length) Blit(c, GameSprites.ShopAccessories[ShopIndex[index]].texture, 12, 10, Size - 24);
        else Sign(c);
        if (index is 4 or 5)
        {
            // A red "no" across the picture.
            var ring = Shape.Ring(Size / 2f, Size / 2f, 30, 6);
            var bar = Shape.Line(Size / 2f - 21, Size / 2f - 21, Size / 2f + 21, Size / 2f + 21, 6);
            c.Fill(ring | bar, Siren);
        }
        return c.ToSprite("Accessory Button " + Names[index]);
    }

    /// <summary>A warning sign with a cone on it.</summary>
    private static void Sign(RasterCanvas c)
    {
        float m = Size / 2f;
        var sign = Shape.Polygon(new(m, 14), new(m + 32, m), new(m, Size - 14), new(m - 32, m));
        c.Fill(sign, Paint.Vertical(14, Hex(0xFFB347), Size - 14, Hex(0xE07000)));
        c.Stroke(sign, 2.5f, Ink);
        var cone = Shape.Polygon(new(m - 4, 30), new(m + 4, 30), new(m + 13, 62), new(m - 13, 62));
        c.Fill(cone, Ink);
        c.Fill(cone & Shape.Rect(0, 42, Size, 6), Hex(0xF4F4F4));
        c.Fill(Shape.RoundedRect(m - 18, 61, 36, 5, 2), Ink);
    }

    /// <summary>Draws a square picture into a square of the canvas, scaled to fit.</summary>
    private static void Blit(RasterCanvas c, Texture2D t, int x0, int y0, int side)
    {
        float k = side / (float)Math.Max(t.width, t.height);
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                int sx = (int)(x / k), sy = (int)(y / k);
                if (sx >= t.width || sy >= t.height) continue;
                int i = (sy * t.width + sx) * 4;
                float a = t.Rgba[i + 3] / 255f;
                if (a <= 0f) continue;
                c.Blend(x0 + x, y0 + y, new Color(t.Rgba[i] / 255f, t.Rgba[i + 1] / 255f, t.Rgba[i + 2] / 255f, 1f), a);
            }
    }
}
