/*
 * Checks the software drawing code by numbers instead of stored pictures. Shapes are filled on a
 * RasterCanvas and compared with their geometric area, blending with hand-worked colours, and text
 * with a glyph pattern. The PNG test takes the encoded bytes apart at their fixed offsets, unpacks
 * them and recomputes a checksum, so it does not rely on the writer it tests.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;

namespace Patrulha.Game.Tests.Generated;

public class RasterTests
{
    /// <summary>
    /// Sums alpha, which equals the painted area in pixels when opaque paint lies on an empty
    /// canvas: an edge pixel that is half covered adds 0.5.
    /// </summary>
    private static float Coverage(RasterCanvas c)
    {
        float sum = 0;
        for (int y = 0; y < c.Height; y++) for (int x = 0; x < c.Width; x++) sum += c.Get(x, y).a;
        return sum;
    }

    [Theory]
    [InlineData("circle r=10", 0)]
    [InlineData("rect 20x12", 1)]
    [InlineData("ring r=12 t=4", 2)]
    [InlineData("star 5 points", 3)]
    public void Filled_area_matches_the_geometry_and_edges_are_smoothed(string name, int kind)
    {
        // The expected areas are about 314 for the circle, 240 for the rectangle, 302 for the
        // ring, whose thickness of 4 spans radii 10 to 14, and 470 for the star. The rectangle
        // sits at fractions of a pixel, because on whole pixels it would have no partly covered
        // edges to find.
        var c = new RasterCanvas(48, 48);
        (Shape shape, float area) = kind switch
        {
            0 => (Shape.Circle(24, 24, 10), MathF.PI * 100),
            1 => (Shape.Rect(10.5f, 10.25f, 20, 12), 240f),
            2 => (Shape.Ring(24, 24, 12, 4), MathF.PI * (14 * 14 - 10 * 10)),
            // a regular 5-point star of outer radius R and inner r: 10 triangles of area R*r*sin(36°)/2
            _ => (Shape.Star(24, 24, 20, 8), 10 * 20 * 8 * MathF.Sin(MathF.PI / 5) / 2),
        };
        c.Fill(shape, Color.white);
        Assert.InRange(Coverage(c), area * 0.97f, area * 1.03f);
        bool partial = false;
        for (int y = 0; y < 48 && !partial; y++) for (int x = 0; x < 48; x++) { float a = c.Get(x, y).a; if (a > 0.05f && a < 0.95f) { partial = true; break; } }
        Assert.True(partial, $"{name}: no anti-aliased edge pixels");
    }

    [Fact]
    public void Half_transparent_paint_composites_over_what_is_there()
    {
        var c = new RasterCanvas(4, 4);
        c.Clear(Color.blue);
        c.Fill(Shape.Rect(0, 0, 4, 4), new Color(1, 0, 0, 0.5f));
        var p = c.Get(1, 1);
        // Red at 0.5 over opaque blue: each keeps half its strength, and alpha is 0.5 + 1 * 0.5 =
        // 1.
        Assert.Equal(0.5f, p.r, 3); Assert.Equal(0, p.g, 3); Assert.Equal(0.5f, p.b, 3); Assert.Equal(1, p.a, 3);

        var empty = new RasterCanvas(4, 4);
        empty.Fill(Shape.Rect(0, 0, 4, 4), new Color(1, 0, 0, 0.5f));
        empty.Fill(Shape.Rect(0, 0, 4, 4), new Color(0, 0, 1, 0.5f));
        var q = empty.Get(2, 2);
        // Alpha is 0.5 + 0.5 * 0.5 = 0.75. Blue supplies 0.5 of that and red 0.25, and the stored
        // colour is divided by alpha, hence 2/3 and 1/3.
        Assert.Equal(0.75f, q.a, 3);
        Assert.Equal(1 / 3f, q.r, 3); Assert.Equal(2 / 3f, q.b, 3);
    }

    [Fact]
    public void Bitmap_font_lights_exactly_the_glyph_cells()
    {
        var c = new RasterCanvas(12, 9);
        c.Text("1", 1, 1, 1, Color.white);
        string[] one = ["..X..", ".XX..", "..X..", "..X..", "..X..", "..X..", ".XXX."];
        for (int y = 0; y < 9; y++)
        for (int x = 0; x < 12; x++)
        {
            // The 5 by 7 glyph starts at (1, 1). The range checks come first, so the pattern is
            // never indexed outside its bounds.
            bool lit = y is >= 1 and <= 7 && x is >= 1 and <= 5 && one[y - 1][x - 1] == 'X';
            Assert.Equal(lit ? 1f : 0f, c.Get(x, y).a, 3);
        }
        // Each letter advances by 5 cells and a gap of 1, and the gap after the last letter is not
        // counted: 17 for three letters.
        Assert.Equal(6 * 3 - 1, PixelFont.Measure("ABC", 1));
        Assert.All("0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZ!$+-.,", ch => Assert.True(PixelFont.Has(ch), $"no glyph for {ch}"));
    }

    [Fact]
    public void Png_holds_the_texture_pixels()
    {
        var t = new Texture2D(3, 2);
        // The 24 bytes run from 0 to 253 without repeating, so swapped rows or channels would
        // show.
        for (int i = 0; i < t.Rgba.Length; i++) t.Rgba[i] = (byte)(i * 11);
        byte[] png = PngWriter.Encode(t);

        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        Assert.Equal("IHDR", System.Text.Encoding.ASCII.GetString(png, 12, 4));
        Assert.Equal(3, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)));
        Assert.Equal(2, BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
        int idat = 8 + 25; // signature, then the 13-byte header chunk with length, type and CRC
        Assert.Equal("IDAT", System.Text.Encoding.ASCII.GetString(png, idat + 4, 4));
        int len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idat));
        using var z = new ZLibStream(new MemoryStream(png, idat + 8, len), CompressionMode.Decompress);
        var raw = new MemoryStream();
        z.CopyTo(raw);
        byte[] rows = raw.ToArray();
        // Each row is one filter byte followed by 3 pixels of 4 bytes, 26 bytes in all; the slices
        // below skip the filter bytes at 0 and 13.
        Assert.Equal(2 * (1 + 3 * 4), rows.Length);
        Assert.Equal(t.Rgba[..12], rows[1..13]);
        Assert.Equal(t.Rgba[12..], rows[14..]);
        // CRC of the header chunk (type and data), as any PNG reader checks it
        Assert.Equal(Crc32(png.AsSpan(12, 17)), BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(29)));
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320 : crc >> 1;
        }
        return ~crc;
    }
}
