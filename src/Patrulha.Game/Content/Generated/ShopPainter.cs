/*
 * Draws each shop picture in code: a public method takes an index, makes a fresh RasterCanvas,
 * layers shapes on it and returns it as a named sprite. Shapes are composited in call order, so
 * ground shadows come first, and later parts hide the joints and ends of earlier ones. Part and
 * TriggerGuard supply the look the weapons share, and some accessories use Part too. The name
 * lists and the switch cases are matched by position, so an entry has to be moved in both places.
 */
using System.Numerics;
using Patrulha.Engine;
using static Patrulha.Game.Content.Generated.Palette;

namespace Patrulha.Game.Content.Generated;

/// <summary>Gun-shop pictures: weapons (side view, muzzle right), accessories and ammunition.</summary>
public static class ShopPainter
{
    /// <summary>Weapons by shop index; indices 0 to 6 use ammunition kinds 0 to 6, the AK shares the rifle's.</summary>
    public static IReadOnlyList<string> WeaponNames { get; } =
        ["Handgun", "AssaultRifle", "Shotgun", "Sniper", "MegaGun", "Mac10", "Magnum", "Ak47"];

    /// <summary>Accessories by accessory index.</summary>
    public static IReadOnlyList<string> AccessoryNames { get; } = ["Cone", "Pneu", "Barreira", "Vida 150", "Spike"];

    /// <summary>Ammunition by kind.</summary>
    public static IReadOnlyList<string> AmmoNames { get; } =
        ["Handgun Ammo", "Rifle Ammo", "Shotgun Shells", "Sniper Ammo", "MegaGun Ammo", "Ingram Ammo", "Magnum Ammo"];

    /// <summary>
    /// Coordinates in the drawing code are absolute pixels on canvases of these sizes, so a new
    /// size would crop the pictures or leave them off centre, not scale them.
    /// </summary>
    public const int WeaponWidth = 192, WeaponHeight = 96, TileSize = 128;

    /// <summary>
    /// Fills sample a paint by canvas position, not by position within the part, so parts sharing
    /// one of these paints match in shade where they meet.
    /// </summary>
    private static readonly Paint Steel = Metal(GunmetalLight, Gunmetal, 20, 80);
    private static readonly Paint DarkSteel = Metal(Gunmetal, Darken(Gunmetal, 0.5f), 20, 80);
    private static readonly Paint Timber = Metal(WoodLight, Wood, 30, 80);

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Expects 0 to 7. Any number without a case is drawn by the default branch, and the name
    /// lookup at the end throws if the list has no such entry.
    /// </summary>
    public static Sprite Weapon(int index)
    {
        var c = new RasterCanvas(WeaponWidth, WeaponHeight);
        // Soft ground shadow, laid down first so that the weapon covers it.
        c.Fill(Shape.Ellipse(96, 84, 84, 6), WithAlpha(Ink, 0.35f), 6);
        switch (index)
        {
            case 0: // handgun
                Part(c, Shape.RoundedRect(52, 26, 96, 20, 3), Steel);
                // Six grooves, 5 pixels apart from x = 62 to 87, kept within the slide's height of
                // 26 to 46.
                for (int i = 0; i < 6; i++) c.Fill(Shape.Line(62 + i * 5, 29, 62 + i * 5, 42, 1.5f), Darken(Gunmetal, 0.4f));
                // Starts at y = 44, above the slide's lower edge at 46, so the two overlap and
                // leave no gap.
                Part(c, Shape.Polygon(V(56, 44), V(84, 44), V(78, 82), V(54, 82), V(50, 76)), DarkSteel);
                TriggerGuard(c, 92, 52, 10);
                Part(c, Shape.Rect(140, 22, 6, 5), Steel);
                break;
            case 1: // assault rifle
                Part(c, Shape.Polygon(V(8, 34), V(48, 36), V(48, 52), V(14, 64), V(8, 62)), DarkSteel);
                Part(c, Shape.RoundedRect(46, 34, 58, 20, 3), Steel);
                Part(c, Shape.Polygon(V(72, 52), V(86, 52), V(92, 80), V(78, 82)), DarkSteel);
                Part(c, Shape.Polygon(V(52, 52), V(64, 52), V(58, 72), V(48, 72)), DarkSteel);
                Part(c, Shape.RoundedRect(102, 36, 44, 14, 3), DarkSteel);
                // Five slots at x = 106 to 138, each 4 wide, which fit the handguard's span of 102
                // to 146.
                for (int i = 0; i < 5; i++) c.Fill(Shape.Rect(106 + i * 8, 39, 4, 8), Gunmetal);
                Part(c, Shape.Rect(144, 40, 36, 5), Steel);
                Part(c, Shape.Rect(178, 38, 8, 9), DarkSteel);
                Part(c, Shape.RoundedRect(56, 26, 40, 8, 2), DarkSteel);
                TriggerGuard(c, 72, 56, 7);
                break;
            case 2: // shotgun
                Part(c, Shape.Polygon(V(6, 36), V(50, 40), V(50, 52), V(10, 66), V(6, 60)), Timber);
                Part(c, Shape.RoundedRect(48, 38, 40, 16, 3), Steel);
                Part(c, Shape.Rect(86, 38, 98, 7), Steel);
                Part(c, Shape.Rect(86, 46, 86, 6), DarkSteel);
                Part(c, Shape.RoundedRect(104, 44, 34, 12, 4), Timber);
                for (int i = 0; i < 4; i++) c.Fill(Shape.Line(108 + i * 8, 45, 108 + i * 8, 55, 1.5f), Darken(Wood, 0.4f));
                TriggerGuard(c, 62, 58, 7);
                break;
            case 3: // sniper
                Part(c, Shape.Polygon(V(4, 36), V(56, 40), V(62, 54), V(30, 56), V(8, 66), V(4, 60)), Metal(Hex(0x6B7A3A), Hex(0x3A4420), 30, 66));
                Part(c, Shape.RoundedRect(56, 40, 44, 14, 3), Steel);
                Part(c, Shape.Rect(98, 43, 88, 5), Steel);
                Part(c, Shape.Rect(180, 41, 8, 9), DarkSteel);
                // The tube and its two end pieces are united before painting, so the ink rim runs
                // round the whole scope and not across its joints.
                Part(c, Shape.RoundedRect(60, 24, 44, 10, 4) | Shape.RoundedRect(54, 22, 10, 14, 3) | Shape.RoundedRect(100, 21, 12, 16, 3), DarkSteel);
                c.Fill(Shape.Rect(112, 24, 2, 10), Hex(0x66CCFF));
                Part(c, Shape.Rect(76, 34, 6, 6), DarkSteel);
                // Both legs start at (130, 50) and spread 10 pixels to either side; as one shape
                // they share a single rim.
                Part(c, Shape.Line(130, 50, 120, 80, 3) | Shape.Line(130, 50, 140, 80, 3), DarkSteel);
                TriggerGuard(c, 66, 58, 7);
                break;
            case 4: // megagun
                Part(c, Shape.RoundedRect(20, 30, 90, 36, 10), Metal(Hex(0x5A4A8A), Hex(0x2A1E4A), 30, 66));
                for (int i = 0; i < 3; i++)
                {
                    var cell = Shape.RoundedRect(30 + i * 24, 38, 16, 20, 4);
                    // The glow is the cell grown by 3 pixels with a wide soft edge. It has to come
                    // before the cell, which then covers its middle and leaves a halo.
                    c.Fill(cell.Grow(3), WithAlpha(Hex(0x40F0FF), 0.35f), 5);
                    c.Fill(cell, Paint.Vertical(38, Hex(0xC8FFFF), 58, Hex(0x20B0D0)));
                }
                Part(c, Shape.RoundedRect(108, 34, 22, 28, 4), DarkSteel);
                // Barrels at y = 36, 45 and 54 with gaps of 3 pixels; their ends at x = 182 are
                // covered by the muzzle plate drawn next, which starts at 178.
                for (int i = 0; i < 3; i++) Part(c, Shape.Rect(128, 36 + i * 9, 54, 6), Steel);
                Part(c, Shape.Rect(178, 33, 8, 30), DarkSteel);
                Part(c, Shape.Polygon(V(56, 64), V(72, 64), V(66, 86), V(52, 86)), DarkSteel);
                Part(c, Shape.RoundedRect(40, 20, 50, 10, 4), DarkSteel);
                break;
            case 5: // mac10
                Part(c, Shape.RoundedRect(56, 28, 60, 24, 3), Steel);
                Part(c, Shape.Rect(114, 34, 18, 8), DarkSteel);
                Part(c, Shape.RoundedRect(130, 31, 44, 14, 6), DarkSteel);
                Part(c, Shape.Polygon(V(66, 50), V(80, 50), V(78, 88), V(64, 88)), DarkSteel);
                // Wire stock as one bent line: back from the body to x = 24, down 12 pixels and
                // forward again.
                Part(c, Shape.Polyline(3, V(56, 34), V(24, 34), V(24, 46), V(56, 46)), DarkSteel);
                TriggerGuard(c, 92, 56, 8);
                break;
            case 6: // magnum revolver
                // The narrow rib overlaps the barrel by 2 pixels and is merged with it, so no ink
                // line separates them.
                Part(c, Shape.Rect(100, 30, 80, 12) | Shape.Rect(100, 28, 80, 4), Metal(Hex(0xC8CED8), Hex(0x6A707A), 28, 42));
                Part(c, Shape.RoundedRect(74, 26, 30, 24, 5), Metal(Hex(0xC8CED8), Hex(0x6A707A), 26, 50));
                for (int i = 0; i < 3; i++) c.Fill(Shape.Line(78, 32 + i * 7, 100, 32 + i * 7, 1.5f), Hex(0x50565E));
                Part(c, Shape.Polygon(V(56, 26), V(76, 26), V(76, 48), V(60, 48)), Metal(Hex(0xC8CED8), Hex(0x6A707A), 26, 48));
                Part(c, Shape.Polygon(V(58, 46), V(76, 46), V(70, 84), V(50, 86), V(46, 78)), Timber);
                Part(c, Shape.Polygon(V(58, 22), V(64, 22), V(60, 28)), DarkSteel);
                TriggerGuard(c, 84, 54, 9);
                break;
            default: // AK
                Part(c, Shape.Polygon(V(6, 38), V(50, 40), V(50, 52), V(12, 66), V(6, 62)), Timber);
                Part(c, Shape.RoundedRect(48, 36, 52, 18, 3), Steel);
                // Five corners stand in for the curved magazine, with the lower end swept towards
                // the muzzle.
                Part(c, Shape.Polygon(V(74, 52), V(88, 52), V(104, 82), V(90, 86), V(78, 66)), Metal(Hex(0xB06A2A), Hex(0x6A3A14), 52, 86));
                Part(c, Shape.Polygon(V(56, 52), V(66, 52), V(60, 72), V(50, 72)), Timber);
                Part(c, Shape.RoundedRect(98, 40, 36, 13, 4), Timber);
                Part(c, Shape.Rect(98, 34, 56, 5), DarkSteel);
                Part(c, Shape.Rect(132, 42, 50, 5), Steel);
                Part(c, Shape.Rect(178, 36, 3, 7), DarkSteel);
                TriggerGuard(c, 70, 56, 7);
                break;
        }
        return c.ToSprite("Weapon " + WeaponNames[index]);
    }

    /// <summary>
    /// Paints one solid piece in a fixed order: body, ink rim centred on the edge, then a
    /// highlight. Half of the rim lies inside the shape, so filling afterwards would thin it.
    /// </summary>
    private static void Part(RasterCanvas c, Shape s, Paint paint)
    {
        c.Fill(s, paint);
        c.Stroke(s, 1.2f, Ink);
        // A pale strip 1.5 pixels high, one pixel below the top of the bounding box. For the slide
        // at (52, 26), 96 wide, it runs from x = 53 to 147 at y = 27. Intersecting with the shape
        // keeps it off rounded corners and slanted sides; it relies on Bounds fitting closely at
        // the top.
        c.Fill(Shape.Rect(s.Bounds.MinX + 1, s.Bounds.MinY + 1, s.Bounds.MaxX - s.Bounds.MinX - 2, 1.5f) & s, WithAlpha(Color.white, 0.25f));
    }

    private static void TriggerGuard(RasterCanvas c, float cx, float cy, float r)
    {
        // Angles 0 to 180 give the lower half of the circle, because y grows downwards; the short
        // slanted line inside it is the trigger.
        c.Fill(Shape.Arc(cx, cy, r, 2.5f, 0, 180), Ink);
        c.Fill(Shape.Line(cx - 2, cy - r + 2, cx - 3, cy + 2, 2.2f), Ink);
    }

    /// <summary>
    /// Expects 0 to 4, in the order of AccessoryNames; other numbers reach the spike strip and then
    /// throw at the name lookup.
    /// </summary>
    public static Sprite Accessory(int index)
    {
        var c = new RasterCanvas(TileSize, TileSize);
        c.Fill(Shape.Ellipse(64, 114, 50, 7), WithAlpha(Ink, 0.35f), 6);
        switch (index)
        {
            case 0: // cone
            {
                var cone = Shape.Polygon(V(56, 12), V(72, 12), V(96, 104), V(32, 104));
                c.Fill(cone, Paint.Linear(32, 0, Hex(0xFFA040), 96, 0, Hex(0xC04A00)));
                // The two white bands are plain rectangles cut to the cone, so their ends follow
                // its slanted sides. The stroke comes after them, or they would cover its inner
                // half.
                c.Fill(cone & (Shape.Rect(0, 40, 128, 12) | Shape.Rect(0, 72, 128, 12)), Hex(0xF4F4F4));
                c.Stroke(cone, 1.5f, Hex(0x5A2200));
                var foot = Shape.RoundedRect(18, 102, 92, 10, 3);
                c.Fill(foot, Paint.Vertical(102, Hex(0xE06A10), 112, Hex(0x8A3A00)));
                c.Stroke(foot, 1.5f, Hex(0x5A2200));
                break;
            }
            case 1: // tyre
            {
                // Cutting out the centre leaves a hole of radius 24, which the rim below fills
                // exactly.
                var tyre = Shape.Circle(64, 62, 50) - Shape.Circle(64, 62, 24);
                c.Shadow(tyre, 2, 3, 4);
                c.Fill(tyre, Paint.Radial(54, 50, 70, Hex(0x4A4A4A), Hex(0x141414)));
                for (int i = 0; i < 16; i++)
                {
                    // Sixteen tread blocks, one every 22.5 degrees. Their round caps reach 2.5
                    // pixels past the tyre's radius of 50, which makes the outline knobbly.
                    float a = i * MathF.PI / 8;
                    c.Fill(Shape.Line(64 + 42 * MathF.Cos(a), 62 + 42 * MathF.Sin(a), 64 + 50 * MathF.Cos(a), 62 + 50 * MathF.Sin(a), 5), Hex(0x2A2A2A));
                }
                var rim = Shape.Circle(64, 62, 24) - Shape.Circle(64, 62, 7);
                c.Fill(rim, Paint.Radial(60, 56, 30, Silver, SilverDark));
                for (int i = 0; i < 5; i++)
                {
                    // Five bolts 72 degrees apart, the first at the top, at radius 14 between the
                    // hub hole (7) and the rim's edge (24).
                    float a = -MathF.PI / 2 + i * 2 * MathF.PI / 5;
                    c.Fill(Shape.Circle(64 + 14 * MathF.Cos(a), 62 + 14 * MathF.Sin(a), 3), Darken(SilverDark, 0.3f));
                }
                break;
            }
            case 2: // barrier
            {
                Part(c, Shape.Rect(26, 40, 8, 68) | Shape.Rect(94, 40, 8, 68), Metal(Silver, SilverDark, 40, 108));
                var board = Shape.RoundedRect(10, 34, 108, 30, 3);
                c.Shadow(board, 2, 3, 4);
                c.Fill(board, Hex(0xF4F4F4));
                // Each stripe leans 30 pixels to the right over the board's height, so the loop
                // begins left of the board: i = -1 has its foot at x = -18 but its top at 12 to
                // 22. The intersection trims what sticks out.
                for (int i = -2; i < 8; i++)
                    c.Fill(Shape.Polygon(V(i * 18, 64), V(i * 18 + 10, 64), V(i * 18 + 40, 34), V(i * 18 + 30, 34)) & board, Hex(0xD42020));
                c.Stroke(board, 1.5f, Ink);
                c.Fill(Shape.Circle(20, 28, 6), Hex(0xFFB020));
                c.Fill(Shape.Circle(108, 28, 6), Hex(0xFFB020));
                c.Fill(Shape.RoundedRect(16, 104, 28, 6, 2) | Shape.RoundedRect(84, 104, 28, 6, 2), Ink);
                break;
            }
            case 3: // health 150
            {
                var disc = Shape.Circle(64, 56, 46);
                c.Shadow(disc, 2, 3, 4);
                c.Fill(disc, Paint.Radial(54, 44, 60, Color.white, Hex(0xD8DCE2)));
                c.Stroke(disc, 3, Hex(0xC81E28));
                // The two bars are merged so that one gradient and one edge cover the whole cross.
                var cross = Shape.RoundedRect(52, 22, 24, 60, 4) | Shape.RoundedRect(34, 40, 60, 24, 4);
                c.Fill(cross, Paint.Vertical(22, Hex(0xFF4A50), 82, Hex(0xB01018)));
                c.OutlinedText("150", 64, 100, 3, Color.white, Hex(0x8A0A10), TextAlign.Center);
                break;
            }
            default: // spike strip
            {
                var strip = Shape.RoundedRect(6, 74, 116, 16, 3);
                for (int i = 0; i < 9; i++)
                {
                    float x = 12 + i * 13;
                    // Tips alternate between y = 46 and 54. The bases end at 76, below the strip's
                    // top edge at 74, so the strip drawn afterwards hides them.
                    var spike = Shape.Polygon(V(x - 5, 76), V(x, 46 + (i % 2) * 8), V(x + 5, 76));
                    c.Fill(spike, Paint.Linear(x - 5, 0, Silver, x + 5, 0, SilverDark));
                    c.Stroke(spike, 1, Ink);
                }
                // Drawn after the spikes, so the strip's shadow also falls on their lower ends.
                c.Shadow(strip, 1, 3, 4);
                c.Fill(strip, Metal(Hex(0xFFD040), Hex(0xA07000), 74, 90));
                for (int i = 0; i < 6; i++)
                    c.Fill(Shape.Polygon(V(10 + i * 20, 90), V(18 + i * 20, 90), V(28 + i * 20, 74), V(20 + i * 20, 74)) & strip, Ink);
                c.Stroke(strip, 1.5f, Ink);
                break;
            }
        }
        return c.ToSprite("Accessory " + AccessoryNames[index]);
    }

    /// <summary>
    /// Expects 0 to 6. The switch below sets the crate colour, label, and number, size and colours
    /// of the rounds; kind 6 takes its catch-all row.
    /// </summary>
    public static Sprite Ammo(int kind)
    {
        var c = new RasterCanvas(TileSize, TileSize);
        (Color box, string label, int count, float width, float height, Color casing, Color tip) = kind switch
        {
            0 => (Hex(0x2F5A9A), "9MM", 5, 12f, 34f, Brass, Copper),
            1 => (Hex(0x556B2F), "5.56", 5, 10f, 52f, Brass, Copper),
            2 => (Hex(0x8A1A1A), "12GA", 4, 18f, 44f, Hex(0xD03030), Brass),
            3 => (Hex(0x3A3A3A), ".50", 3, 16f, 68f, Brass, Hex(0x303030)),
            4 => (Hex(0x3A2A6A), "MEGA", 3, 20f, 54f, Hex(0x50E8FF), Hex(0xE0FFFF)),
            5 => (Hex(0x6A4A2A), ".45", 5, 13f, 32f, Brass, Hex(0x9A9AA0)),
            _ => (Hex(0x7A1A6A), ".357", 4, 13f, 40f, Hex(0xDADDE2), Copper),
        };
        // Shares 84 pixels among the rounds and centres each in its slot: five rounds get 16.8
        // each, with centres from x = 30.4 to 97.6, inside the crate's 14 to 114.
        float spacing = 84f / count;
        for (int i = 0; i < count; i++)
            Pictograms.Cartridge(c, 22 + spacing * (i + 0.5f), 76, width, height, casing, tip);
        // Painted over the cartridges, so only what rises above y = 64 shows and they seem to
        // stand in the crate.
        var crate = Shape.RoundedRect(14, 64, 100, 52, 5);
        c.Shadow(crate, 2, 3, 4);
        c.Fill(crate, Metal(Lighten(box, 0.25f), Darken(box, 0.35f), 64, 116));
        c.Stroke(crate, 2, Ink);
        // The dark translucent plate gives the gold label contrast whatever the crate's colour.
        c.Fill(Shape.RoundedRect(24, 80, 80, 24, 3), WithAlpha(Ink, 0.55f));
        c.Text(label, 64, 85, 2, Gold, TextAlign.Center);
        return c.ToSprite("Ammo " + AmmoNames[kind]);
    }
}
