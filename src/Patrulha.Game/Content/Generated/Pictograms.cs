/*
 * Composes small drawings from Shape primitives joined with | and cut with -. The methods that
 * take a canvas paint at once, back to front, so the order of their calls decides what covers
 * what. Drop, Heart and Padlock only return a shape and leave paint and shadow to the caller. Y
 * grows downwards throughout, and nothing is kept between calls.
 */
using System.Numerics;
using Patrulha.Engine;
using static Patrulha.Game.Content.Generated.Palette;

namespace Patrulha.Game.Content.Generated;

/// <summary>Small drawings reused across icons, banners and insignia; sizes are in pixels around a centre.</summary>
public static class Pictograms
{
    public static void Skull(RasterCanvas c, float cx, float cy, float size, Color bone, Color ink)
    {
        // The numbers below are laid out for a 64-pixel skull; size 32 halves them, making the
        // cranium radius 12.
        float s = size / 64;
        // Cranium and jaw are joined first so that shadow, gradient and outline follow one
        // silhouette with no line between them.
        var head = Shape.Circle(cx, cy - 6 * s, 24 * s) | Shape.RoundedRect(cx - 14 * s, cy + 6 * s, 28 * s, 20 * s, 5 * s);
        c.Shadow(head, 1.5f * s, 2 * s, 3 * s);
        c.Fill(head, Paint.Vertical(cy - 30 * s, Lighten(bone, 0.3f), cy + 26 * s, Darken(bone, 0.2f)));
        // The one-pixel minimum takes over below a size of about 43, keeping the outline visible
        // on small icons.
        c.Stroke(head, MathF.Max(1, 1.5f * s), ink);
        c.Fill(Shape.Ellipse(cx - 10 * s, cy - 4 * s, 7 * s, 8 * s), ink);
        c.Fill(Shape.Ellipse(cx + 10 * s, cy - 4 * s, 7 * s, 8 * s), ink);
        c.Fill(Shape.Polygon(new(cx, cy + 3 * s), new(cx - 4 * s, cy + 11 * s), new(cx + 4 * s, cy + 11 * s)), ink);
        // Three tooth gaps, 7 units apart, run down to the lower edge of the jaw. Subtracting one
        // unit centres each two-unit bar.
        for (int i = -1; i <= 1; i++)
            c.Fill(Shape.Rect(cx + i * 7 * s - 1 * s, cy + 16 * s, 2 * s, 10 * s), ink);
    }

    public static void Crosshair(RasterCanvas c, float cx, float cy, float r, float thickness, Paint paint)
    {
        // The ticks run from 0.35 r to r and so cross the ring at 0.7 r, leaving the middle open
        // around the dot.
        var ring = Shape.Ring(cx, cy, r * 0.7f, thickness);
        var ticks = Shape.Line(cx - r, cy, cx - r * 0.35f, cy, thickness) | Shape.Line(cx + r * 0.35f, cy, cx + r, cy, thickness)
                    | Shape.Line(cx, cy - r, cx, cy - r * 0.35f, thickness) | Shape.Line(cx, cy + r * 0.35f, cx, cy + r, thickness);
        // One fill of the union keeps a translucent paint from doubling where ticks and ring
        // overlap.
        c.Fill(ring | ticks | Shape.Circle(cx, cy, thickness * 0.8f), paint);
    }

    /// <summary>An upright cartridge: case, rim and bullet; <paramref name="tip"/> colours the bullet.</summary>
    public static void Cartridge(RasterCanvas c, float cx, float bottom, float width, float height, Color casing, Color tip)
    {
        float caseH = height * 0.62f, hw = width / 2;
        var body = Shape.RoundedRect(cx - hw, bottom - caseH, width, caseH, width * 0.12f);
        // The straight part reaches one pixel into the case to hide the seam. At height 100 and
        // width 20 it starts 90 above the bottom and ends 61 above, while the case is 62 tall. Its
        // height turns negative once half the width exceeds 0.38 of the height plus one.
        var head = Shape.RoundedRect(cx - hw, bottom - height + hw, width, height - caseH - hw + 1, 0) | Shape.Ellipse(cx, bottom - height + hw, hw, hw * 1.1f);
        // Light on the left and dark on the right makes the flat shapes read as round. The case is
        // filled second and covers the overlap.
        c.Fill(head, Paint.Linear(cx - hw, 0, Lighten(tip, 0.35f), cx + hw, 0, Darken(tip, 0.35f)));
        c.Fill(body, Paint.Linear(cx - hw, 0, Lighten(casing, 0.4f), cx + hw, 0, Darken(casing, 0.35f)));
        c.Fill(Shape.Rect(cx - hw, bottom - width * 0.22f, width, width * 0.1f), Darken(casing, 0.45f));
        c.Stroke(body | head, 1, Darken(casing, 0.6f));
    }

    /// <summary>A car seen from above, nose up.</summary>
    public static void CarTopDown(RasterCanvas c, float cx, float cy, float length, Color body, bool lightBar)
    {
        float w = length * 0.5f, l = length;
        var shell = Shape.RoundedRect(cx - w / 2, cy - l / 2, w, l, w * 0.3f);
        c.Shadow(shell, 1, 2, 3);
        // Wheels are centred on the shell's edges and drawn before it, so only their outer halves
        // show. Even i is the left side, and the first two are at the front.
        for (int i = 0; i < 4; i++)
        {
            float wx = cx + (i % 2 == 0 ? -1 : 1) * w / 2, wy = cy + (i < 2 ? -0.28f : 0.28f) * l;
            c.Fill(Shape.RoundedRect(wx - w * 0.1f, wy - l * 0.09f, w * 0.2f, l * 0.18f, 1.5f), Ink);
        }
        c.Fill(shell, Paint.Linear(cx - w / 2, 0, Lighten(body, 0.3f), cx + w / 2, 0, Darken(body, 0.25f)));
        c.Stroke(shell, 1.5f, Darken(body, 0.6f));
        c.Fill(Shape.RoundedRect(cx - w * 0.36f, cy - l * 0.2f, w * 0.72f, l * 0.16f, 2), Hex(0x8FC8F0));
        c.Fill(Shape.RoundedRect(cx - w * 0.34f, cy + l * 0.2f, w * 0.68f, l * 0.12f, 2), Hex(0x6FA8D0));
        if (lightBar)
        {
            // The red and blue halves meet exactly at cx.
            c.Fill(Shape.RoundedRect(cx - w * 0.4f, cy - l * 0.02f, w * 0.4f, l * 0.09f, 1.5f), Siren);
            c.Fill(Shape.RoundedRect(cx, cy - l * 0.02f, w * 0.4f, l * 0.09f, 1.5f), Hex(0x2F6BFF));
        }
    }

    public static void Banknote(RasterCanvas c, float cx, float cy, float w, float h)
    {
        var note = Shape.RoundedRect(cx - w / 2, cy - h / 2, w, h, h * 0.12f);
        c.Shadow(note, 1, 2, 3);
        c.Fill(note, Paint.Vertical(cy - h / 2, MoneyLight, cy + h / 2, Money));
        // The inner frame is inset by a fixed 3 pixels, so the note must be more than 6 pixels
        // wide and high.
        c.Stroke(Shape.RoundedRect(cx - w / 2 + 3, cy - h / 2 + 3, w - 6, h - 6, h * 0.08f), 1.2f, Darken(Money, 0.4f));
        c.Fill(Shape.Circle(cx, cy, h * 0.3f), Darken(Money, 0.15f));
        // Keeps the text scale a whole number of at least 1: a height of 20 gives 1, and 28 gives
        // 2. The offset of 3.5 scales then lifts the text by half of a seven-unit height.
        float scale = MathF.Max(1, MathF.Floor(h / 14));
        c.Text("$", cx + 0.5f, cy - 3.5f * scale, scale, Hex(0xE8FFE8), TextAlign.Center);
        c.Stroke(note, 1.2f, Darken(Money, 0.55f));
    }

    /// <summary>A drop of water or a tear, pointed end up.</summary>
    public static Shape Drop(float cx, float cy, float r) =>
        Shape.Circle(cx, cy, r) | Shape.Polygon(new Vector2(cx - r * 0.92f, cy - r * 0.4f), new Vector2(cx, cy - r * 2.3f), new Vector2(cx + r * 0.92f, cy - r * 0.4f));

    /// <summary>
    /// The lobes overlap by 0.05 r each side of the centre line, and the triangle fills in down to
    /// the tip at 0.95 r.
    /// </summary>
    public static Shape Heart(float cx, float cy, float r) =>
        Shape.Circle(cx - r * 0.5f, cy - r * 0.2f, r * 0.55f) | Shape.Circle(cx + r * 0.5f, cy - r * 0.2f, r * 0.55f)
        | Shape.Polygon(new Vector2(cx - r * 1.02f, cy - r * 0.02f), new Vector2(cx + r * 1.02f, cy - r * 0.02f), new Vector2(cx, cy + r * 0.95f));

    public static Shape Padlock(float cx, float cy, float size, bool open)
    {
        float s = size / 40;
        var body = Shape.RoundedRect(cx - 14 * s, cy - 2 * s, 28 * s, 22 * s, 4 * s);
        // Angles 180 to 360 are the upper half, as y points down. The open shackle is shifted
        // right and up and gets one leg; the closed one gets two that reach 2 units into the body.
        Shape shackle = open
            ? Shape.Arc(cx + 12 * s, cy - 10 * s, 9 * s, 5 * s, 180, 360) | Shape.Line(cx + 3 * s, cy - 10 * s, cx + 3 * s, cy - 4 * s, 5 * s)
            : Shape.Arc(cx, cy - 4 * s, 9 * s, 5 * s, 180, 360) | Shape.Line(cx - 9 * s, cy - 4 * s, cx - 9 * s, cy, 5 * s) | Shape.Line(cx + 9 * s, cy - 4 * s, cx + 9 * s, cy, 5 * s);
        // The keyhole is cut out of the shape, so the background shows through it.
        return (body | shackle) - (Shape.Circle(cx, cy + 7 * s, 3 * s) | Shape.Rect(cx - 1.2f * s, cy + 7 * s, 2.4f * s, 7 * s));
    }
}
