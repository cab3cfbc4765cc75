/*
 * Paints the streak insignia, the kill and death banners, the minimap, HUD and notice icons, and
 * the season badges. A public method opens its own canvas, stacks shapes from back to front and
 * returns a named sprite; no state is shared, so the methods can run in any order. GameSprites
 * calls them lazily, caches the results and reads the icons back by position. It also builds the
 * resource paths of insignia and icons from the sprite names set here, so renaming one of those
 * changes the path it is loaded by.
 */
using System.Numerics;
using Patrulha.Engine;
using static Patrulha.Game.Content.Generated.Palette;

namespace Patrulha.Game.Content.Generated;

/// <summary>Insignia, banners, HUD and minimap icons, and the season badges.</summary>
public static class HudPainter
{
    /// <summary>
    /// Kill rows get a gold star burst with a coloured disc, death rows a cracked shield with a
    /// faint skull. The number and the caption band are then drawn over either one by shared code.
    /// </summary>
    public static Sprite Insignia(InsigniaRow row)
    {
        const int n = 128;
        var c = new RasterCanvas(n, n);
        // A run of 3 gives tier 0, 5 gives tier 1 and any other value tier 2, so the tier is a
        // valid index into the three-colour arrays below.
        int tier = row.Run switch { 3 => 0, 5 => 1, _ => 2 };
        string number = row.Run.ToString();
        if (row.Kills)
        {
            Color[] hot = [Hex(0x3FBF5A), Hex(0xF28C28), Hex(0xE02B2B)];
            Color main = hot[tier];
            // Higher tiers look spikier: the inner radius drops 40, 36, 32 while the point count
            // rises 12, 14, 16.
            var burst = Shape.Star(64, 60, 60, 40 - tier * 4, 12 + tier * 2, -90);
            c.Shadow(burst, 2, 3, 5);
            c.Fill(burst, Paint.Radial(64, 60, 60, Lighten(Gold, 0.4f), GoldDark));
            c.Stroke(burst, 1.5f, Darken(GoldDark, 0.3f));
            var disc = Shape.Circle(64, 60, 38);
            c.Fill(disc, Paint.Radial(56, 48, 46, Lighten(main, 0.3f), Darken(main, 0.45f)));
            c.Stroke(disc, 3, Lighten(Gold, 0.2f));
            Pictograms.Crosshair(c, 64, 60, 34, 2, WithAlpha(Color.white, 0.35f));
        }
        else
        {
            Color[] cold = [Hex(0x6A7A8C), Hex(0x6B3FA0), Hex(0x5A0F16)];
            Color main = cold[tier];
            var shield = Shape.Shield(64, 8, 96, 106);
            c.Shadow(shield, 2, 3, 5);
            c.Fill(shield, Metal(Silver, SilverDark, 8, 114));
            // Inset by 7 at the top, bottom and sides of the outer shield, which leaves an even
            // silver rim.
            var inner = Shape.Shield(64, 15, 82, 92);
            c.Fill(inner, Paint.Radial(58, 40, 70, Lighten(main, 0.25f), Darken(main, 0.5f)));
            // the crack grows with the run
            var crack = Shape.Polyline(3 - tier * 0.5f, new Vector2(58, 15), new Vector2(66, 36), new Vector2(56, 50), new Vector2(70, 70), new Vector2(62, 104));
            c.Fill(crack, Darken(main, 0.7f));
            // The main crack itself gets thinner with the tier (3, 2.5, 2); the growth comes from
            // these branches. They start at its corners (66, 36) and (56, 50), so moving those
            // points means moving the branches too.
            if (tier >= 1) c.Fill(Shape.Polyline(2, new Vector2(66, 36), new Vector2(86, 44), new Vector2(96, 40)), Darken(main, 0.7f));
            if (tier >= 2) c.Fill(Shape.Polyline(2, new Vector2(56, 50), new Vector2(36, 60), new Vector2(28, 74)), Darken(main, 0.7f));
            Pictograms.Skull(c, 64, 54, 44, WithAlpha(Silver, 0.35f), WithAlpha(Ink, 0.25f));
        }
        float scale = number.Length == 1 ? 6 : 5;
        // Subtracting 3.5 times the scale centres a glyph 7 units tall on y 60: the top is 39 for
        // one digit at scale 6, and 42.5 for two digits at scale 5.
        c.OutlinedText(number, 64, 60 - 3.5f * scale, scale, Lighten(Gold, 0.6f), Ink, TextAlign.Center);
        var band = Shape.RoundedRect(22, 98, 84, 20, 5);
        c.Shadow(band, 1, 2, 3);
        c.Fill(band, Paint.Vertical(98, Hex(0x2A2F3A), 118, Ink));
        c.Stroke(band, 2, row.Kills ? Gold : Silver);
        c.Text(row.Kills ? "KILLS" : "MORTES", 64, 102, 2, row.Kills ? Gold : Silver, TextAlign.Center);
        // This name becomes the last part of the path under "Sprites/Insignia/", so it has to
        // differ from row to row.
        return c.ToSprite(row.SpriteName);
    }

    /// <summary>The death (false) or kill (true) banner; the message label is drawn over its right part.</summary>
    public static Sprite Banner(bool kill)
    {
        const int w = 320, h = 72;
        var c = new RasterCanvas(w, h);
        Color main = kill ? Hex(0x1F7A3A) : Hex(0x8E1B1B);
        Color edge = kill ? Gold : Hex(0xF0D0D0);
        // The right edge leans 16 pixels, from w - 4 at the top to w - 20 at the bottom. The faint
        // stripes below lean by the same amount and so run parallel to it.
        var plate = Shape.Polygon(new Vector2(8, 6), new Vector2(w - 4, 6), new Vector2(w - 20, h - 6), new Vector2(8, h - 6));
        c.Shadow(plate, 2, 3, 5);
        c.Fill(plate, Paint.Linear(0, 0, Lighten(main, 0.15f), w, 0, WithAlpha(Darken(main, 0.5f), 0.9f)));
        for (int i = 0; i < 6; i++)
            c.Fill(Shape.Polygon(new Vector2(110 + i * 34, 6), new Vector2(124 + i * 34, 6), new Vector2(108 + i * 34, h - 6), new Vector2(94 + i * 34, h - 6)) & plate,
                WithAlpha(Color.white, 0.05f));
        c.Fill(Shape.Rect(8, 6, w - 12, 3) & plate, WithAlpha(edge, 0.9f));
        // Clipping to the plate matters here: the strip reaches x 316, but the slanted edge is
        // already near x 301 at this height.
        c.Fill(Shape.Rect(8, h - 9, w - 12, 3) & plate, WithAlpha(edge, 0.9f));
        var disc = Shape.Circle(44, h / 2f, 30);
        c.Shadow(disc, 1, 2, 4);
        c.Fill(disc, Paint.Radial(38, 26, 36, Lighten(main, 0.35f), Darken(main, 0.4f)));
        c.Stroke(disc, 3, edge);
        if (kill) Pictograms.Crosshair(c, 44, h / 2f, 22, 3.5f, Color.white);
        else Pictograms.Skull(c, 44, h / 2f + 1, 40, Hex(0xF3EDE0), Ink);
        for (int i = 0; i < 3; i++)
        {
            // Built at the origin, turned there and only then moved. Rotating about (0, 0) after
            // the move would swing it away from its place. The three end up at x 276, 285 and 294,
            // with opacity 0.5, 0.7 and 0.9.
            var chev = Shape.Chevron(0, 0, 14, 8, 3).Rotate(90, 0, 0).Translate(w - 44 + i * 9, h / 2f);
            c.Fill(chev, WithAlpha(edge, 0.5f + i * 0.2f));
        }
        return c.ToSprite(kill ? "Banner Kill" : "Banner Death");
    }

    /// <summary>
    /// A new canvas per call, so one icon's pixels never reach another's.
    /// </summary>
    private static RasterCanvas IconCanvas() => new(64, 64);

    public static Sprite MinimapCashMachine()
    {
        var c = IconCanvas();
        var burst = Shape.Star(32, 32, 31, 20, 10, -90);
        c.Fill(burst, Paint.Radial(32, 32, 31, Hex(0xFFE066), Hex(0xF26B1D)));
        var body = Shape.RoundedRect(17, 12, 30, 40, 4);
        c.Shadow(body, 1, 2, 2);
        // The last two numbers repeat the body's top and bottom (12 and 12 + 40), so the shading
        // spans its full height; change them together with the shape.
        c.Fill(body, Metal(Hex(0x4F8FE0), Hex(0x1C3F7A), 12, 52));
        c.Stroke(body, 1.5f, Ink);
        c.Fill(Shape.RoundedRect(21, 16, 22, 13, 2), Hex(0x9FE8C0));
        c.Text("$", 32, 18, 1.3f, Hex(0x116633), TextAlign.Center);
        c.Fill(Shape.Rect(22, 34, 20, 3), Ink);
        for (int i = 0; i < 3; i++) c.Fill(Shape.Rect(22 + i * 7, 40, 5, 4), Silver);
        return c.ToSprite("Minimap CashMachine");
    }

    public static Sprite MinimapAmmoBox()
    {
        var c = IconCanvas();
        var back = Shape.Circle(32, 32, 30);
        c.Fill(back, WithAlpha(Ink, 0.7f));
        c.Stroke(back, 2, Gold);
        var crate = Shape.RoundedRect(12, 30, 40, 22, 3);
        // The cartridges go in before the crate is filled. They stand on y 36 and the crate starts
        // at y 30, so its front hides their lower 6 pixels and they seem to stick out of it.
        for (int i = 0; i < 4; i++) Pictograms.Cartridge(c, 19 + i * 9, 36, 6, 22, Brass, Copper);
        c.Fill(crate, Metal(Hex(0x7C8B3A), Hex(0x3E4A1A), 30, 52));
        c.Stroke(crate, 1.5f, Ink);
        c.Fill(Shape.Rect(12, 38, 40, 2), Darken(Hex(0x3E4A1A), 0.3f));
        c.Text("AMMO", 32, 42, 1, Gold, TextAlign.Center);
        return c.ToSprite("Minimap AmmoBox");
    }

    public static Sprite MinimapPlayerArrow()
    {
        var c = IconCanvas();
        // The tip is at the top, so the unrotated sprite points up. The third corner, (32, 44),
        // lies above the two tail corners and makes the notch.
        var arrow = Shape.Polygon(new Vector2(32, 4), new Vector2(56, 58), new Vector2(32, 44), new Vector2(8, 58));
        c.Fill(Shape.Circle(32, 36, 27), WithAlpha(Hex(0x3FA9FF), 0.25f), 6);
        c.Shadow(arrow, 1, 2, 3);
        c.Fill(arrow, Paint.Vertical(4, Color.white, 58, Hex(0xC8D6E8)));
        c.Stroke(arrow, 2.5f, PoliceBlue);
        return c.ToSprite("Minimap PlayerArrow");
    }

    public static Sprite MinimapCar(bool police)
    {
        var c = IconCanvas();
        Pictograms.CarTopDown(c, 32, 32, 56, police ? Hex(0xF4F6FA) : Hex(0xD6452B), police);
        // The stripe has to follow the car, which would otherwise cover it.
        if (police) c.Fill(Shape.Rect(18, 42, 28, 4), Hex(0x1F4FA3));
        return c.ToSprite(police ? "Minimap PoliceCar" : "Minimap Car");
    }

    public static Sprite HudCash()
    {
        var c = IconCanvas();
        Pictograms.Banknote(c, 30, 36, 50, 26);
        // The second note lies over the first, shifted 4 right and 8 up, so the lower one still
        // shows as a stack.
        Pictograms.Banknote(c, 34, 28, 50, 26);
        return c.ToSprite("Hud Cash");
    }

    public static Sprite HudAmmo()
    {
        var c = IconCanvas();
        // Centres at x 18, 32 and 46 keep the row centred on the canvas; a width of 11 at a
        // spacing of 14 leaves gaps of 3.
        for (int i = 0; i < 3; i++) Pictograms.Cartridge(c, 18 + i * 14, 58, 11, 52, Brass, Copper);
        return c.ToSprite("Hud Ammo");
    }

    public static Sprite HudKills()
    {
        var c = IconCanvas();
        // A dark copy, one pixel down and right and slightly thicker, goes underneath as an edge
        // for the red one.
        Pictograms.Crosshair(c, 33, 33, 28, 5, WithAlpha(Ink, 0.6f));
        Pictograms.Crosshair(c, 32, 32, 28, 4, Hex(0xFF4A3D));
        return c.ToSprite("Hud Kills");
    }

    public static Sprite HudDeaths()
    {
        var c = IconCanvas();
        Pictograms.Skull(c, 32, 30, 56, Hex(0xF3EDE0), Ink);
        return c.ToSprite("Hud Deaths");
    }

    public static Sprite Holster()
    {
        var c = IconCanvas();
        // Drawn before the pouch, whose top at y 22 hides the lower end of the grip, so the gun
        // looks holstered. The pivot (31, 17) is the grip's own centre.
        var grip = Shape.RoundedRect(24, 6, 14, 22, 3).Rotate(-12, 31, 17);
        c.Fill(grip, Metal(GunmetalLight, Gunmetal, 6, 28));
        c.Stroke(grip, 1.2f, Ink);
        var pouch = Shape.Polygon(new Vector2(16, 22), new Vector2(48, 22), new Vector2(44, 50), new Vector2(30, 60), new Vector2(20, 50));
        c.Shadow(pouch, 1, 2, 3);
        c.Fill(pouch, Metal(Hex(0x8A5A34), Hex(0x4A2A14), 22, 60));
        c.Stroke(pouch, 1.5f, Ink);
        c.Stroke(Shape.Polygon(new Vector2(20, 26), new Vector2(44, 26), new Vector2(41, 48), new Vector2(30, 56), new Vector2(23, 48)), 1, WithAlpha(Hex(0xE0B080), 0.7f));
        // Covers the pouch's top edge and its outline; the stud sits at y 23.5, the middle of this
        // strap.
        c.Fill(Shape.RoundedRect(14, 20, 36, 7, 2), Hex(0x5A3A20));
        c.Fill(Shape.Circle(41, 23.5f, 2.2f), Brass);
        return c.ToSprite("Hud Holster");
    }

    public static Sprite Unarmed()
    {
        var c = IconCanvas();
        Color skin = Hex(0xE8B48A), line = Hex(0x7A4A2A);
        var fist = Shape.RoundedRect(14, 20, 36, 30, 9) | Shape.RoundedRect(20, 44, 24, 14, 3);
        c.Shadow(fist, 1, 2, 3);
        c.Fill(fist, Paint.Vertical(20, Lighten(skin, 0.2f), 58, Darken(skin, 0.15f)));
        c.Stroke(fist, 1.5f, line);
        // Lines at x 23, 32 and 41 split the 36-pixel fist into four fingers of 9.
        for (int i = 1; i < 4; i++) c.Fill(Shape.Line(14 + i * 9, 21, 14 + i * 9, 33, 1.4f), line);
        var thumb = Shape.RoundedRect(12, 32, 26, 10, 5).Rotate(-8, 25, 37);
        c.Fill(thumb, skin);
        c.Stroke(thumb, 1.4f, line);
        c.Stroke(Shape.Circle(32, 32, 29), 4, Siren);
        // Ring and slash come last so that they cross out the whole hand. The slash ends about
        // 28.3 from the centre, just meeting the ring of radius 29.
        c.Fill(Shape.Line(12, 12, 52, 52, 4), Siren);
        return c.ToSprite("Hud Unarmed");
    }

    /// <summary>The notice icons: a player entered (0) or left (1). Entry 0 doubles as the collected-item icon.</summary>
    public static Sprite Connection(bool entered)
    {
        var c = IconCanvas();
        Color main = entered ? Hex(0x2FB457) : Hex(0xD63A3A);
        var disc = Shape.Circle(32, 32, 29);
        c.Fill(disc, Paint.Radial(26, 24, 36, Lighten(main, 0.3f), Darken(main, 0.3f)));
        c.Stroke(disc, 2, Color.white);
        // The shoulders are the upper half of a circle, cut off at y 48.
        var person = Shape.Circle(26, 22, 8) | (Shape.Circle(26, 48, 15) & Shape.Rect(8, 33, 36, 15));
        c.Fill(person, Color.white);
        // A plus is two bars crossing at (47, 32); a minus is the horizontal bar alone.
        var sign = entered ? Shape.Rect(40, 30, 14, 4) | Shape.Rect(45, 25, 4, 14) : Shape.Rect(40, 30, 14, 4);
        // The enlarged dark copy underneath separates the white sign from the white figure beside
        // it.
        c.Fill(sign.Grow(1.5f), Darken(main, 0.4f));
        c.Fill(sign, Color.white);
        return c.ToSprite(entered ? "Notice PlayerEntered" : "Notice PlayerLeft");
    }

    public static Sprite Season(bool open)
    {
        const int n = 128;
        var c = new RasterCanvas(n, n);
        Color main = open ? Hex(0x24A148) : Hex(0xC62828);
        var outer = Shape.Circle(64, 58, 54);
        c.Shadow(outer, 2, 3, 5);
        // Gradient limits 4 and 112 are the disc's top and bottom (58 minus and plus 54).
        c.Fill(outer, Metal(Lighten(Gold, 0.3f), GoldDark, 4, 112));
        var inner = Shape.Circle(64, 58, 46);
        c.Fill(inner, Paint.Radial(54, 44, 60, Lighten(main, 0.3f), Darken(main, 0.45f)));
        c.Stroke(inner, 2, Darken(GoldDark, 0.2f));
        // trophy
        var cup = Shape.Polygon(new Vector2(44, 22), new Vector2(84, 22), new Vector2(78, 46), new Vector2(64, 56), new Vector2(50, 46))
                  | Shape.Arc(44, 32, 8, 4, 90, 270) | Shape.Arc(84, 32, 8, 4, -90, 90)
                  | Shape.Rect(60, 54, 8, 10) | Shape.RoundedRect(50, 62, 28, 7, 2);
        // Bowl, handles, stem and foot are one merged shape, so the outline runs round the whole
        // trophy and not across its joints.
        c.Shadow(cup, 1, 2, 3);
        c.Fill(cup, Metal(Lighten(Gold, 0.5f), GoldDark, 22, 69));
        c.Stroke(cup, 1.2f, Darken(GoldDark, 0.3f));
        c.Fill(Shape.Star(64, 36, 8, 3.5f), Lighten(Gold, 0.7f));
        var lockShape = Pictograms.Padlock(64, 80, 22, open);
        // The grown dark copy must come before the metal fill; it leaves a 2-pixel rim that sets
        // the padlock off from the trophy and disc.
        c.Fill(lockShape.Grow(2), Ink);
        c.Fill(lockShape, Metal(Silver, SilverDark, 68, 92));
        string word = open ? "ABERTA" : "FECHADA";
        // Starts at y 98 while the medal reaches 112, so the band deliberately overlaps it and has
        // to be painted after it.
        var band = Shape.RoundedRect(14, 98, 100, 22, 5);
        c.Shadow(band, 1, 2, 3);
        c.Fill(band, Paint.Vertical(98, Lighten(main, 0.1f), 120, Darken(main, 0.35f)));
        c.Stroke(band, 2, Gold);
        c.OutlinedText(word, 64, 102, 2, Color.white, Darken(main, 0.6f), TextAlign.Center);
        return c.ToSprite(open ? "Season Open" : "Season Closed");
    }
}
