/*
 * Paints the emoji icons in code, 128 by 128 pixels apiece. Draw opens a new canvas, picks the
 * picture by index, layers shapes on it and returns a sprite named from Names. The faces start
 * with DrawFace and add eyes, mouths and tears on top, while the thumb, siren, money bag and
 * handcuffs have their own methods. Later fills cover earlier ones, so the order of calls is the
 * stacking order. Nothing is kept between calls; GameSprites runs Draw over the indexes of Names
 * and holds on to the results.
 */
using System.Numerics;
using Patrulha.Engine;
using static Patrulha.Game.Content.Generated.Palette;

namespace Patrulha.Game.Content.Generated;

/// <summary>The emoji icons of the radial emoji menu, in card order; the name is also the emoji's text.</summary>
public static class EmojiPainter
{
    public const int Size = 128;

    /// <summary>
    /// Position ties a name to its picture: entry i must match case i in Draw. GameSprites counts
    /// this list to decide how many icons to paint, so a name added without a case would get the
    /// heart.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        "Sorriso", "Risada", "Bravo", "Estiloso", "Choro", "Piscada",
        "Surpreso", "Joinha", "Sirene", "Dinheiro", "Algemas", "Coracao",
    ];

    public static Sprite Draw(int index)
    {
        var c = new RasterCanvas(Size, Size);
        switch (index)
        {
            case 0: // smile
                DrawFace(c);
                Eye(c, 46, 50); Eye(c, 82, 50);
                // Angles are in degrees and y grows downward, so 25 to 155 is the lower part of
                // the circle, a smile. The frowns below use ranges such as 220 to 320, the upper
                // part.
                c.Fill(Shape.Arc(64, 62, 30, 7, 25, 155), Ink);
                break;
            case 1: // laugh
                DrawFace(c);
                c.Fill(Shape.Arc(46, 54, 10, 6, 200, 340), Ink);
                c.Fill(Shape.Arc(82, 54, 10, 6, 200, 340), Ink);
                // Keeps the lower half of the circle, y 70 to 100. Tongue and teeth are
                // intersected with this same shape so that they cannot spill onto the face.
                var mouth = Shape.Circle(64, 70, 30) & Shape.Rect(30, 70, 68, 40);
                c.Fill(mouth, Hex(0x5A1A12));
                c.Fill(Shape.Circle(64, 100, 16) & mouth, Hex(0xF06A6A));
                c.Fill(Shape.Rect(36, 70, 56, 7) & mouth, Color.white);
                Tear(c, 24, 52); Tear(c, 104, 52);
                break;
            case 2: // angry
                DrawFace(c, Hex(0xFF7A3D), Hex(0xC23616));
                c.Fill(Shape.Line(32, 38, 56, 48, 7), Ink);
                c.Fill(Shape.Line(96, 38, 72, 48, 7), Ink);
                Eye(c, 46, 58, 6); Eye(c, 82, 58, 6);
                c.Fill(Shape.Arc(64, 104, 24, 7, 220, 320), Ink);
                break;
            case 3: // cool
                DrawFace(c);
                // Both lenses and the bridge are one shape, so a single gradient runs across them
                // without seams.
                var lens = Shape.RoundedRect(26, 40, 32, 22, 8) | Shape.RoundedRect(70, 40, 32, 22, 8) | Shape.Rect(56, 44, 16, 5);
                c.Fill(lens, Paint.Vertical(40, Hex(0x3A3F4A), 62, Ink));
                c.Fill(Shape.Line(32, 45, 44, 45, 3), WithAlpha(Color.white, 0.5f));
                c.Fill(Shape.Line(76, 45, 88, 45, 3), WithAlpha(Color.white, 0.5f));
                // The range is not symmetric about 90 degrees, which makes a smirk: the ends fall
                // near x 57 and x 90.
                c.Fill(Shape.Arc(70, 64, 26, 6, 40, 120), Ink);
                break;
            case 4: // cry
                DrawFace(c, Hex(0xFFD96A), Hex(0xE0A020));
                c.Fill(Shape.Arc(46, 46, 10, 5, 20, 160), Ink);
                c.Fill(Shape.Arc(82, 46, 10, 5, 20, 160), Ink);
                c.Fill(Shape.Arc(64, 110, 26, 7, 225, 315), Ink);
                c.Fill(Pictograms.Drop(44, 80, 8), Hex(0x4AA8FF));
                c.Fill(Pictograms.Drop(86, 86, 9), Hex(0x4AA8FF));
                break;
            case 5: // wink
                DrawFace(c);
                Eye(c, 46, 50);
                c.Fill(Shape.Arc(82, 56, 10, 6, 200, 340), Ink);
                c.Fill(Shape.Arc(60, 60, 30, 7, 30, 130), Ink);
                c.Fill(Shape.Ellipse(82, 96, 9, 11) & Shape.Rect(70, 88, 24, 22), Hex(0xF06A6A));
                break;
            case 6: // surprised
                DrawFace(c);
                // The white, its outline and then the pupil must go in this order, or the white
                // would hide the pupil.
                c.Fill(Shape.Circle(46, 48, 10), Color.white); c.Stroke(Shape.Circle(46, 48, 10), 2, Ink); Eye(c, 46, 50, 5);
                c.Fill(Shape.Circle(82, 48, 10), Color.white); c.Stroke(Shape.Circle(82, 48, 10), 2, Ink); Eye(c, 82, 50, 5);
                c.Fill(Shape.Ellipse(64, 88, 12, 15), Hex(0x5A1A12));
                c.Fill(Shape.Line(34, 28, 52, 24, 5) | Shape.Line(76, 24, 94, 28, 5), Darken(FaceEdge, 0.3f));
                break;
            case 7: ThumbsUp(c); break;
            case 8: Siren(c); break;
            case 9: MoneyBag(c); break;
            case 10: Handcuffs(c); break;
            // Index 11 is the heart. Any other unmatched index also lands here, but then fails at
            // the Names lookup below.
            default:
                var heart = Pictograms.Heart(64, 64, 46);
                c.Shadow(heart, 2, 3, 5);
                c.Fill(heart, Paint.Radial(48, 44, 70, Hex(0xFF7A8A), Hex(0xB0102A)));
                c.Fill(Shape.Ellipse(44, 46, 10, 6).Rotate(-35, 44, 46), WithAlpha(Color.white, 0.6f));
                break;
        }
        return c.ToSprite(Names[index]);
    }

    private static void DrawFace(RasterCanvas c, Color? body = null, Color? edge = null)
    {
        var head = Shape.Circle(64, 64, 56);
        c.Shadow(head, 2, 3, 5);
        // The gradient centre sits up and left of the head's centre, giving a highlight. Its
        // radius of 80 just about reaches the far rim: 24.4 between the centres plus the head's
        // 56. A missing body or edge colour falls back to the standard face colour independently
        // of the other.
        c.Fill(head, Paint.Radial(50, 44, 80, Lighten(body ?? Face, 0.35f), edge ?? FaceEdge));
        c.Stroke(head, 2, Darken(edge ?? FaceEdge, 0.3f));
    }

    private static void Eye(RasterCanvas c, float x, float y, float r = 8)
    {
        c.Fill(Shape.Ellipse(x, y, r * 0.8f, r), Ink);
        // The glint goes on after the pupil, up and to the right. With r = 8 the pupil is 6.4 by 8
        // and the glint has radius 2.24 at (x + 2, y - 3.2).
        c.Fill(Shape.Circle(x + r * 0.25f, y - r * 0.4f, r * 0.28f), WithAlpha(Color.white, 0.85f));
    }

    private static void Tear(RasterCanvas c, float x, float y) => c.Fill(Pictograms.Drop(x, y, 6), Hex(0x4AA8FF));

    private static void ThumbsUp(RasterCanvas c)
    {
        Color skin = Face, line = Darken(FaceEdge, 0.35f);
        // Turned about its own centre, (61, 35), then merged with the fist so that shadow, fill
        // and outline follow one silhouette.
        var thumb = Shape.RoundedRect(50, 10, 22, 50, 11).Rotate(12, 61, 35);
        var fist = Shape.RoundedRect(40, 50, 56, 58, 12);
        var hand = thumb | fist;
        c.Shadow(hand, 2, 3, 5);
        c.Fill(hand, Paint.Radial(56, 50, 80, Lighten(skin, 0.35f), FaceEdge));
        c.Stroke(hand, 2.5f, line);
        // Three lines at y 64, 78 and 92 divide the fist into four fingers.
        for (int i = 1; i < 4; i++) c.Fill(Shape.Line(70, 50 + i * 14, 94, 50 + i * 14, 2.5f), line);
        var cuff = Shape.RoundedRect(16, 56, 24, 54, 4);
        c.Fill(cuff, Metal(Hex(0x4F8FE0), PoliceBlue, 56, 110));
        c.Stroke(cuff, 2, Darken(PoliceBlue, 0.4f));
    }

    private static void Siren(RasterCanvas c)
    {
        for (int i = 0; i < 7; i++)
        {
            // Seven rays fan from 200 to about 340 degrees, centred on straight up (270). They run
            // from radius 44 to 60, outside the dome's 34.
            float a = (200 + i * 23.3f) * MathF.PI / 180;
            c.Fill(Shape.Line(64 + 44 * MathF.Cos(a), 66 + 44 * MathF.Sin(a), 64 + 60 * MathF.Cos(a), 66 + 60 * MathF.Sin(a), 5), Hex(0xFFC93C));
        }
        // Upper half of a circle, cut at y 66, joined to a straight base that ends at 82, where
        // the foot begins.
        var dome = (Shape.Circle(64, 66, 34) & Shape.Rect(20, 20, 88, 46)) | Shape.Rect(30, 66, 68, 16);
        c.Fill(Shape.Circle(64, 66, 40), WithAlpha(Hex(0xFF3030), 0.35f), 10);
        c.Shadow(dome, 2, 3, 4);
        c.Fill(dome, Paint.Radial(52, 48, 50, Hex(0xFF8A80), Hex(0xB0141A)));
        c.Fill(Shape.Ellipse(50, 48, 8, 12).Rotate(25, 50, 48), WithAlpha(Color.white, 0.6f));
        var foot = Shape.RoundedRect(22, 82, 84, 18, 4);
        c.Fill(foot, Metal(GunmetalLight, Gunmetal, 82, 100));
        c.Stroke(foot, 2, Ink);
    }

    private static void MoneyBag(RasterCanvas c)
    {
        var bag = Shape.Circle(64, 78, 40) | Shape.Polygon(new Vector2(48, 30), new Vector2(80, 30), new Vector2(88, 52), new Vector2(40, 52));
        c.Shadow(bag, 2, 3, 5);
        c.Fill(bag, Paint.Radial(52, 62, 70, Hex(0xD9B77A), Hex(0x8A6A34)));
        c.Stroke(bag, 2.5f, Hex(0x5A4020));
        c.Fill(Shape.RoundedRect(44, 36, 40, 8, 4), Hex(0x6A4A22));
        c.Fill(Shape.Polygon(new Vector2(50, 14), new Vector2(64, 30), new Vector2(78, 14), new Vector2(72, 30), new Vector2(56, 30)), Hex(0xB09050));
        c.OutlinedText("$", 65, 62, 5, Money, Hex(0x0F3A1C), TextAlign.Center);
    }

    private static void Handcuffs(RasterCanvas c)
    {
        Paint steel = Paint.Linear(0, 30, Silver, 0, 100, SilverDark);
        // The step of 2 skips 0, leaving a left cuff at x 34 and a right one at x 94.
        for (int side = -1; side <= 1; side += 2)
        {
            float cx = 64 + side * 30, cy = 76;
            var cuff = Shape.Ring(cx, cy, 22, 8) | Shape.RoundedRect(cx - 9, cy - 36, 18, 16, 4);
            c.Shadow(cuff, 2, 3, 4);
            c.Fill(cuff, steel);
            c.Stroke(cuff, 1.5f, Darken(SilverDark, 0.4f));
        }
        for (int i = 0; i < 3; i++)
        {
            // The links span x 40 to 88 and touch end to end, overlapping the lock blocks (inner
            // edges at 43 and 85) by 3 on either side. Drawn last, they lie over the cuffs.
            var link = Shape.Ellipse(48 + i * 16, 40, 8, 5).Outline(3);
            c.Fill(link, steel);
        }
    }
}
