/*
 * Gives the generated drawings one set of named colours and the arithmetic to derive shades from
 * them. Hex builds the constants once, and the helpers return new colours, so a shared constant
 * stays as it was. Pictograms and RankBadgePainter import these members with a static using and
 * call them unqualified.
 */
using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>The colours shared by the generated pictures.</summary>
public static class Palette
{
    /// <summary>
    /// Splits 0xRRGGBB into bytes: 0xF2C230 gives red 242/255, about 0.95. Bits above the lowest 24
    /// are masked off, so alpha comes only from the second argument.
    /// </summary>
    public static Color Hex(uint rgb, float a = 1) =>
        new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    /// <summary>
    /// Scales towards black: 0.8 with k 0.25 becomes 0.6. Alpha is kept and k is not clamped.
    /// </summary>
    public static Color Darken(Color c, float k) => new(c.r * (1 - k), c.g * (1 - k), c.b * (1 - k), c.a);
    /// <summary>
    /// Closes the fraction k of the gap to white: 0.6 with k 0.5 becomes 0.8.
    /// </summary>
    public static Color Lighten(Color c, float k) => new(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a);
    public static Color WithAlpha(Color c, float a) => new(c.r, c.g, c.b, a);

    public static readonly Color Ink = Hex(0x14161C);
    public static readonly Color Navy = Hex(0x1B2A4A);
    public static readonly Color PoliceBlue = Hex(0x1F4FA3);
    public static readonly Color Siren = Hex(0xE8262B);
    public static readonly Color Gold = Hex(0xF2C230);
    public static readonly Color GoldDark = Hex(0x9C6B12);
    public static readonly Color Silver = Hex(0xE3E7ED);
    public static readonly Color SilverDark = Hex(0x7D8795);
    public static readonly Color Bronze = Hex(0xE0A060);
    public static readonly Color BronzeDark = Hex(0x7E4A22);
    public static readonly Color Money = Hex(0x2E9E4F);
    public static readonly Color MoneyLight = Hex(0x8BE0A0);
    public static readonly Color Gunmetal = Hex(0x3A3F47);
    public static readonly Color GunmetalLight = Hex(0x6B737F);
    public static readonly Color Wood = Hex(0x8A5128);
    public static readonly Color WoodLight = Hex(0xC07A3E);
    public static readonly Color Brass = Hex(0xD9A441);
    public static readonly Color Copper = Hex(0xB8643A);
    public static readonly Color Face = Hex(0xFFD23F);
    public static readonly Color FaceEdge = Hex(0xE59A12);

    /// <summary>A metal fill lit from the top.</summary>
    public static Paint Metal(Color light, Color dark, float top, float bottom) =>
        Paint.Vertical(top, light, bottom, dark);
}
