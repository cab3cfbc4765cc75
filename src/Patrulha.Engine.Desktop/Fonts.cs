/*
 * Hands out raylib fonts by weight and pixel size, rasterising a pair of weight and size band the
 * first time Get is asked for it and keeping it until Dispose. The constructor only checks which
 * files exist; a file that exists but fails to load is noticed in Get, which stores the built-in
 * font under that pair and so does not try it again. Loading creates a glyph texture, so Get and
 * Dispose need the raylib window to be open.
 */
using Raylib_cs;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// TTF fonts rasterised per size band, with the Latin-1 letters Portuguese needs. Without the TTF files
/// it falls back to raylib's own font, which has ASCII only.
/// </summary>
internal sealed unsafe class FontBank : IDisposable
{
    public const string RegularPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string BoldPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    /// <summary>
    /// Must stay in ascending order, because Get takes the first band that is big enough: 15 gives
    /// 16, 20.5 gives 24, and sizes above 128 get 128.
    /// </summary>
    private static readonly int[] Bands = { 10, 12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 64, 80, 96, 128 };
    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly string? _regular;
    private readonly string? _bold;
    private readonly Dictionary<(bool bold, int size), Font> _fonts = new();

    public bool HasTtf => _regular is not null;

    public FontBank(string? regularPath = null, string? boldPath = null)
    {
        _regular = File.Exists(regularPath ?? RegularPath) ? regularPath ?? RegularPath : null;
        // A missing bold file falls back to the regular one. A bold file alone goes unused, since
        // Get returns the built-in font whenever the regular path is null.
        _bold = File.Exists(boldPath ?? BoldPath) ? boldPath ?? BoldPath : _regular;
        if (_regular is null)
            Debug.LogWarning($"No TTF font at {RegularPath} (Debian: fonts-dejavu-core); text uses the built-in font, which lacks accented letters");
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange(new[] { 0x20AC, 0x2026, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2013, 0x2014, 0x2122, 0x25CF, 0x2190, 0x2192, 0x2191, 0x2193 });
        return list.ToArray();
    }

    /// <summary>The font for a pixel size: the smallest band at least that big.</summary>
    public Font Get(bool bold, float pixelSize)
    {
        if (_regular is null) return Raylib.GetFontDefault();
        int band = Bands[^1];
        foreach (int b in Bands) if (b >= pixelSize) { band = b; break; }
        if (_fonts.TryGetValue((bold, band), out var f)) return f;
        string path = bold && _bold is not null ? _bold : _regular;
        fixed (int* cps = Codepoints)
        {
            // Raylib reads a C string and GetBytes adds no terminator, so the zero is appended by
            // hand.
            var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
            fixed (byte* p = bytes) f = Raylib.LoadFontEx((sbyte*)p, band, cps, Codepoints.Length);
        }
        if (!Raylib.IsFontValid(f) || f.GlyphCount == 0)
        {
            Debug.LogWarning($"Font {path} did not load; using the built-in font");
            f = Raylib.GetFontDefault();
        }
        else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        _fonts[(bold, band)] = f;
        return f;
    }

    public void Dispose()
    {
        var builtIn = Raylib.GetFontDefault();
        // Pairs whose load failed hold the built-in font, which belongs to raylib, so it is
        // recognised by its texture id and left alone.
        foreach (var f in _fonts.Values)
            if (f.Texture.Id != builtIn.Texture.Id) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
