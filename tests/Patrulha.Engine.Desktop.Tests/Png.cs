/*
 * Decodes a PNG file into a flat array of four bytes a pixel, rows from the top, so that tests can
 * judge a screenshot by its colours. Load walks the chunks, inflates the joined image data, undoes
 * each row's filter with help from Paeth and passes the result to the private constructor. The
 * indexer reads one pixel, and Count and Difference are built on it, so alpha is stored but plays
 * no part in comparisons.
 */
using System.IO.Compression;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>Reads the 8-bit RGB and RGBA PNG files raylib writes, so the tests can look at pixels.</summary>
public sealed class Png
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private Png(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    /// <summary>Pixel with x from the left and y from the top.</summary>
    public (byte r, byte g, byte b) this[int x, int y]
    {
        get { int i = (y * Width + x) * 4; return (_rgba[i], _rgba[i + 1], _rgba[i + 2]); }
    }

    public static Png Load(string path)
    {
        var data = File.ReadAllBytes(path);
        int pos = 8, w = 0, h = 0, channels = 0;
        using var idat = new MemoryStream();
        while (pos + 8 <= data.Length)
        {
            // PNG numbers are big-endian: the bytes 0, 0, 5, 0 give 1280.
            int len = (data[pos] << 24) | (data[pos + 1] << 16) | (data[pos + 2] << 8) | data[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            if (type == "IHDR")
            {
                w = (data[pos + 8] << 24) | (data[pos + 9] << 16) | (data[pos + 10] << 8) | data[pos + 11];
                h = (data[pos + 12] << 24) | (data[pos + 13] << 16) | (data[pos + 14] << 8) | data[pos + 15];
                if (data[pos + 16] != 8) throw new InvalidDataException("only 8-bit PNG files are read");
                channels = data[pos + 17] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException("only RGB and RGBA PNG files are read") };
            }
            else if (type == "IDAT") idat.Write(data, pos + 8, len);
            // Length, type and checksum take 4 bytes each, hence 12 on top of the data.
            pos += 12 + len;
        }
        // The image data may be split over several chunks that form one zlib stream, so it is
        // inflated only after all are joined.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var src = raw.ToArray();
        int stride = w * channels;
        // Starts as zeros, which is what the filters expect above the first row.
        var prev = new byte[stride];
        var line = new byte[stride];
        var rgba = new byte[w * h * 4];
        for (int y = 0, o = 0; y < h; y++)
        {
            byte filter = src[o++];
            Buffer.BlockCopy(src, o, line, 0, stride);
            o += stride;
            for (int x = 0; x < stride; x++)
            {
                // Left, above and above-left bytes of the same channel, already unfiltered; left
                // of the first pixel counts as 0.
                int a = x >= channels ? line[x - channels] : 0, b = prev[x], c = x >= channels ? prev[x - channels] : 0;
                int add = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) >> 1,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                line[x] = (byte)(line[x] + add);
            }
            for (int x = 0; x < w; x++)
            {
                int d = (y * w + x) * 4;
                rgba[d] = line[x * channels]; rgba[d + 1] = line[x * channels + 1]; rgba[d + 2] = line[x * channels + 2];
                rgba[d + 3] = channels == 4 ? line[x * channels + 3] : (byte)255;
            }
            (prev, line) = (line, prev);
        }
        return new Png(w, h, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, ties going to a, then b. With 50, 60 and 52
        // the estimate is 58, so 60 wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Pixels in a rectangle (from the top-left) that match a test.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(byte r, byte g, byte b), bool> test)
    {
        int n = 0;
        // The right and bottom edges are exclusive, and the rectangle is clipped to the image.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
                if (test(this[x, y])) n++;
        return n;
    }

    /// <summary>Pixels that differ between two images of the same size.</summary>
    public int Difference(Png other, int x0, int y0, int x1, int y1)
    {
        int n = 0;
        // Not clipped, unlike Count: the rectangle must lie inside both images.
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (this[x, y] != other[x, y]) n++;
        return n;
    }
}
