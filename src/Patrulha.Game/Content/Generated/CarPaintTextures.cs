using Patrulha.Engine;
using Patrulha.Game.Appearance;

namespace Patrulha.Game.Content.Generated;

/// <summary>
/// The police-car paints: for each model every paint number of its range, registered at "TexturesResources/Model/n".
/// A paint is a livery (body colour, band colour, trim) in one of four band styles; numbers run through the styles first,
/// so the paints that one garage button cycles through share a livery.
/// </summary>
public static class CarPaintTextures
{
    public const int Size = 64;

    private static readonly (Color Body, Color Band, Color Trim)[] Liveries =
    [
        (Palette.Hex(0xF4F5F7), Palette.Hex(0x16181D), Palette.Siren),
        (Palette.Hex(0x121418), Palette.Hex(0xF0F1F3), Palette.Hex(0x8A9099)),
        (Palette.Navy, Palette.Gold, Palette.Hex(0xF4F5F7)),
        (Palette.Silver, Palette.PoliceBlue, Palette.Hex(0xF4F5F7)),
        (Palette.Hex(0xF4F5F7), Palette.PoliceBlue, Palette.Gold),
    ];

    private static readonly Lazy<Dictionary<string, Texture2D>> All = new(() =>
    {
        var d = new Dictionary<string, Texture2D>(StringComparer.Ordinal);
        for (int m = 0; m < CarPaints.Models.Length; m++)
            for (int n = 1; n <= CarPaints.Models[m].Paints; n++)
                d[CarPaints.Path(m, n)] = Draw(n, CarPaints.Path(m, n));
        return d;
    });

    /// <summary>Every paint by its path.</summary>
    public static IReadOnlyDictionary<string, Texture2D> Paints => All.Value;

    public static void Register(ResourceStore store)
    {
        foreach (var (path, texture) in All.Value) store.Register(path, texture);
    }

    /// <summary>Paint number <paramref name="n"/> (from 1): the livery of (n-1)/4, the band style of (n-1)%4.</summary>
    public static Texture2D Draw(int n, string name)
    {
        var (body, band, trim) = Liveries[(n - 1) / 4 % Liveries.Length];
        int style = (n - 1) % 4;
        var t = new Texture2D(Size, Size) { name = name };
        // The bands run down the texture's columns, which is along the body on its side faces.
        for (int x = 0; x < Size; x++)
        {
            for (int y = 0; y < Size; y++)
            {
                var c = body;
                bool inBand = style switch
                {
                    0 => x is >= 26 and < 38,
                    1 => x is >= 20 and < 44,
                    2 => x is >= 22 and < 28 || x is >= 36 and < 42,
                    _ => x is >= 24 and < 40 && (y / 8 + (x - 24) / 8) % 2 == 0,
                };
                if (inBand) c = band;
                // A thin trim line beside the band, and a darker sill along the edge.
                if (x is 44 or 45 && style != 1 || x is 46 or 47 && style == 1) c = trim;
                if (x >= 58) c = Palette.Darken(body, 0.25f);
                t.SetPixel(x, y, c);
            }
        }
        t.Apply();
        return t;
    }
}
