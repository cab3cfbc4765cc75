/*
 * Encodes a texture's RGBA bytes as a PNG in memory, which Save writes to disk. Encode puts a
 * filter byte before each row, compresses the rows with zlib, then writes the signature and the
 * IHDR, IDAT and IEND chunks in that order. WriteChunk frames each chunk and adds a checksum
 * computed from a table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>Writes a texture as an 8-bit RGBA PNG; for looking at generated pictures outside the game.</summary>
public static class PngWriter
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    public static byte[] Encode(Texture2D texture)
    {
        int w = texture.width, h = texture.height;
        // Each row takes one filter byte plus four bytes per pixel, so a 2 by 2 texture needs 18.
        // Rows are copied in stored order, so the first becomes the top of the image.
        var raw = new byte[(w * 4 + 1) * h];
        for (int y = 0; y < h; y++)
        {
            raw[y * (w * 4 + 1)] = 0; // no row filter
            Buffer.BlockCopy(texture.Rgba, y * w * 4, raw, y * (w * 4 + 1) + 1, w * 4);
        }
        byte[] compressed;
        using (var ms = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, since that writes its last data and
            // checksum; leaveOpen keeps the memory stream usable afterwards.
            using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
            compressed = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), w);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed);
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    public static void Save(Texture2D texture, string path) => File.WriteAllBytes(path, Encode(texture));

    /// <summary>
    /// The length counts only the data, while the checksum covers type and data.
    /// </summary>
    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc(0xFFFFFFFFu, typeBytes);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    /// <summary>
    /// Returns the running value without the final inversion, so that WriteChunk can chain type and
    /// data.
    /// </summary>
    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps per byte value; entry 128, for example, becomes 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
