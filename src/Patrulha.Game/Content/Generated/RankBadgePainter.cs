/*
 * Paints a 128-pixel badge sprite for one RankRow. Draw turns the row's grade into an index and
 * its place within the grade into a step, picks metal, field colour and frame from the index, then
 * stamps the frame and paints emblem, pips and ribbon over it. The numeric cases depend on the
 * order of RankLadder.Grades, so inserting or moving a grade shifts them. The only shared state is
 * the set of frame masks, computed when the first badge is drawn.
 */
using System.Numerics;
using Patrulha.Engine;
using static Patrulha.Game.Content.Generated.Palette;

namespace Patrulha.Game.Content.Generated;

/// <summary>
/// Draws the rank badges. The grade decides the frame and emblem (chevrons for the ranks and files,
/// a bar and star for the academy, silver stars for company officers, gold stars for field officers),
/// the step inside the grade adds pips, and the level is written on the ribbon.
/// </summary>
public static class RankBadgePainter
{
    /// <summary>
    /// The coordinates below are fixed for this size, with x 64 as the centre line; changing it
    /// alone does not rescale the drawing.
    /// </summary>
    public const int Size = 128;

    /// <summary>
    /// The values index the FrameMasks array, so both must keep the same order.
    /// </summary>
    private enum Frame { Shield, Medallion, Burst }

    public static Sprite Draw(RankRow row)
    {
        // Zero-based; a grade missing from the ladder throws before anything is drawn.
        int grade = IndexOfGrade(row.Grade);
        int step = StepInGrade(row);
        var c = new RasterCanvas(Size, Size);

        (Color metal, Color metalDark) = grade switch
        {
            <= 1 => (Bronze, BronzeDark),
            <= 4 => (Silver, SilverDark),
            5 => (Gold, GoldDark),
            <= 7 => (Silver, SilverDark),
            <= 10 => (Silver, SilverDark),
            _ => (Gold, GoldDark),
        };
        // Arms are tested from the top, so each covers only what the earlier ones left. Grades 0
        // to 5 lighten the navy in steps of 6%: grade 3 gets 0.18.
        Color field = grade switch
        {
            <= 5 => Lighten(Navy, grade * 0.06f),
            <= 7 => Hex(0x6B1D2A),
            <= 10 => Hex(0x10203F),
            _ => Hex(0x8E1420),
        };
        // Grades 0 to 7 use the shield, 8 to 10 the medallion and higher ones the burst. Emblem
        // switches to stars at 8 too, so move both limits together.
        Frame frame = grade <= 7 ? Frame.Shield : grade <= 10 ? Frame.Medallion : Frame.Burst;
        Paint metalPaint = Metal(Lighten(metal, 0.3f), metalDark, 8, 116);

        // Stamped back to front: the inner field covers the middle of the outer metal and leaves a
        // rim of it visible.
        var masks = FrameMasks.Value[(int)frame];
        c.Fill(masks.Shadow, new Color(0, 0, 0, 0.45f));
        c.Fill(masks.Outer, metalPaint);
        c.Fill(masks.OuterRim, metalDark);
        c.Fill(masks.Inner, Paint.Radial(58, 44, 60, Lighten(field, 0.25f), Darken(field, 0.35f)));
        c.Fill(masks.InnerRim, Darken(metalDark, 0.2f));

        // Goes under the emblem, so the three stars of grade 13 lie over the leaves.
        if (grade == 13) Laurel(c, metal, metalDark);
        Emblem(c, grade, metalPaint, metalDark);
        Pips(c, step, metal, metalDark);
        Ribbon(c, row.Level, metal, metalDark, field);
        return c.ToSprite(row.BadgeName);
    }

    private sealed record Masks(CoverageMask Shadow, CoverageMask Outer, CoverageMask OuterRim, CoverageMask Inner, CoverageMask InnerRim);

    // The three frame outlines are the same on every badge of their kind: their coverage is worked out once.
    private static readonly Lazy<Masks[]> FrameMasks = new(() =>
    [
        MasksOf(Shape.Shield(64, 6, 100, 112), Shape.Shield(64, 13, 86, 98)),
        MasksOf(Shape.Circle(64, 56, 50), Shape.Circle(64, 56, 42)),
        MasksOf(Shape.Star(64, 56, 56, 46, 16, -90) | Shape.Circle(64, 56, 48), Shape.Circle(64, 56, 40)),
    ]);

    /// <summary>
    /// The shadow is the outer shape moved 2 right and 3 down. All masks have the canvas size, so
    /// Draw can fill them without an offset.
    /// </summary>
    private static Masks MasksOf(Shape outer, Shape inner) => new(
        CoverageMask.Of(outer.Translate(2, 3), Size, Size, 5),
        CoverageMask.Of(outer, Size, Size),
        CoverageMask.Of(outer.Outline(1.5f), Size, Size),
        CoverageMask.Of(inner, Size, Size),
        CoverageMask.Of(inner.Outline(2), Size, Size));

    /// <summary>1-based position of the row inside its grade (the two rows that share a stored name count separately).</summary>
    public static int StepInGrade(RankRow row)
    {
        int step = 1;
        // Counts back while the grade stays the same: the third row in a run gets 3. This needs
        // row.Index to be its position in RankLadder.Rows and the rows of a grade to be adjacent.
        for (int i = row.Index - 1; i >= 0 && RankLadder.Rows[i].Grade == row.Grade; i--) step++;
        return step;
    }

    private static int IndexOfGrade(string grade)
    {
        for (int i = 0; i < RankLadder.Grades.Count; i++) if (RankLadder.Grades[i] == grade) return i;
        throw new ArgumentException($"unknown grade {grade}");
    }

    private static void Emblem(RasterCanvas c, int grade, Paint metal, Color dark)
    {
        const float cx = 64;
        switch (grade)
        {
            case <= 4:
            {
                // Grades 0 to 4 give 1, 2, 3, 3 and 3 chevrons, with 0, 0, 0, 1 and 2 rockers.
                int chevrons = Math.Min(grade + 1, 3);
                int rockers = Math.Max(grade - 2, 0);
                // Chevrons shrink and move closer when rockers need room below them.
                float spacing = rockers > 0 ? 11 : 14, height = rockers > 0 ? 18 : 22, width = rockers > 0 ? 50 : 56;
                float chevronsBottom = height + spacing * (chevrons - 1);
                float total = chevronsBottom + rockers * 9 + (rockers > 0 ? 2 : 0);
                // Centres the stack on y 51. Grade 4 has chevrons 40 tall plus 20 for the rockers,
                // 60 in all, so it starts at 21.
                float top = 51 - total / 2;
                for (int i = 0; i < chevrons; i++)
                {
                    var ch = Shape.Chevron(cx, top + height / 2 + i * spacing, width, height, rockers > 0 ? 6 : 7);
                    c.Shadow(ch, 1, 2, 2, 0.5f);
                    c.Fill(ch, metal);
                    c.Stroke(ch, 1, dark);
                }
                for (int i = 0; i < rockers; i++)
                {
                    // shallow arcs under the chevrons
                    float lowest = top + chevronsBottom + 8 + i * 9;
                    // The circle's centre lies 60 above the lowest point, and the angles are
                    // centred on 90, straight down. The arc spans about 47 pixels, close to the
                    // chevrons' 50. For grade 4 the low points are 69 and 78.
                    var arc = Shape.Arc(cx, lowest - 60, 60, 5.5f, 67, 113);
                    c.Shadow(arc, 1, 2, 2, 0.5f);
                    c.Fill(arc, metal);
                    c.Stroke(arc, 1, dark);
                }
                break;
            }
            case 5:
            {
                var diamond = Shape.RegularPolygon(cx, 52, 26, 4, -90);
                c.Shadow(diamond, 1, 2, 3);
                c.Fill(diamond, metal);
                c.Stroke(diamond, 1.5f, dark);
                // A smaller navy diamond over the metal one leaves a metal border around the star.
                c.Fill(Shape.RegularPolygon(cx, 52, 17, 4, -90), Darken(Navy, 0.1f));
                c.Fill(Shape.Star(cx, 53, 12, 5), metal);
                break;
            }
            case 6 or 7:
            {
                var bar = Shape.RoundedRect(cx - 30, 62, 60, 9, 3);
                c.Shadow(bar, 1, 2, 2);
                c.Fill(bar, metal);
                c.Stroke(bar, 1, dark);
                // Grade 6 gets a hollow star; grade 7 a larger solid one, which also receives a
                // dark edge below.
                var star = grade == 6 ? Shape.Star(cx, 42, 17, 7).Outline(4) : Shape.Star(cx, 42, 20, 8);
                c.Shadow(star, 1, 2, 2);
                c.Fill(star, metal);
                if (grade == 7) c.Stroke(Shape.Star(cx, 42, 20, 8), 1, dark);
                break;
            }
            default:
            {
                // Grades 8, 9 and 10 give one, two and three stars, and 11, 12 and 13 repeat the
                // count on the burst frame.
                int stars = (grade - 8) % 3 + 1;
                float r = stars == 3 ? 13 : 16;
                for (int i = 0; i < stars; i++)
                {
                    // two stars side by side, three in a triangle
                    float sx = stars switch { 1 => cx, 2 => cx - 17 + i * 34, _ => i == 0 ? cx : cx - 18 + (i - 1) * 36 };
                    // Two stars sit at x 47 and 81 on y 52. Three put one at 64, 38 and the others
                    // at 46 and 82 on y 62.
                    float sy = stars == 3 ? (i == 0 ? 38 : 62) : 52;
                    var star = Shape.Star(sx, sy, r, r * 0.42f);
                    c.Shadow(star, 1, 2, 2);
                    c.Fill(star, metal);
                    c.Stroke(star, 1, dark);
                }
                break;
            }
        }
    }

    private static void Laurel(RasterCanvas c, Color metal, Color dark)
    {
        // Seven leaves climb each side from near the bottom, leaving the top open. The left runs
        // from 100 to 220 degrees, and 180 minus the angle mirrors it to the right.
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i < 7; i++)
            {
                float deg = 100 + i * 20;
                if (side > 0) deg = 180 - deg;
                float a = deg * MathF.PI / 180;
                float lx = 64 + 33 * MathF.Cos(a), ly = 56 + 33 * MathF.Sin(a);
                // Adding 90 lays the leaf along the circle; the 25 degree tilt changes sign with
                // the side to keep the halves symmetrical.
                var leaf = Shape.Ellipse(lx, ly, 6, 2.6f).Rotate(deg + 90 - side * 25, lx, ly);
                c.Fill(leaf, Lighten(metal, 0.15f));
                c.Stroke(leaf, 0.8f, dark);
            }
        }
    }

    private static void Pips(RasterCanvas c, int step, Color metal, Color dark)
    {
        // Centres the row on x 64: three pips sit at 53, 64 and 75. The spacing is fixed, so the
        // row widens with each step.
        float spacing = 11, x0 = 64 - (step - 1) * spacing / 2;
        for (int i = 0; i < step; i++)
        {
            var pip = Shape.Circle(x0 + i * spacing, 85, 3.4f);
            c.Fill(pip, Lighten(metal, 0.2f));
            c.Stroke(pip, 1, dark);
        }
    }

    private static void Ribbon(RasterCanvas c, string level, Color metal, Color dark, Color field)
    {
        // The notched tails are drawn first and reach 4 pixels under the band, which hides their
        // inner ends.
        var tails = Shape.Polygon(new Vector2(22, 96), new Vector2(36, 96), new Vector2(36, 114), new Vector2(22, 114), new Vector2(28, 105))
                    | Shape.Polygon(new Vector2(106, 96), new Vector2(92, 96), new Vector2(92, 114), new Vector2(106, 114), new Vector2(100, 105));
        c.Fill(tails, Darken(field, 0.3f));
        c.Stroke(tails, 1, dark);
        var band = Shape.RoundedRect(32, 92, 64, 22, 4);
        c.Shadow(band, 1, 2, 3);
        c.Fill(band, Paint.Vertical(92, Lighten(field, 0.15f), 114, Darken(field, 0.2f)));
        c.Stroke(band, 2, metal);
        c.OutlinedText(level, 64, 96, 2, Lighten(metal, 0.4f), Ink, TextAlign.Center);
    }
}
