using System.Buffers.Binary;
using System.Text;
using System.Text.Unicode;

namespace Patrulha.Net.Protocol;

/// <summary>
/// Reader over one received message. It never throws: a read past the end or over a limit sets
/// <see cref="Failed"/> and returns a default, and the caller drops the whole message.
/// </summary>
public ref struct WireReader
{
    readonly ReadOnlySpan<byte> data;
    int pos;

    public WireReader(ReadOnlySpan<byte> data) { this.data = data; pos = 0; Failed = false; }

    public bool Failed { get; private set; }
    public int Remaining => data.Length - pos;
    public int Position => pos;
    /// <summary>True when every byte was read and nothing failed: trailing bytes make a message malformed.</summary>
    public bool Complete => !Failed && pos == data.Length;

    public void Fail() => Failed = true;

    public byte Byte()
    {
        if (pos >= data.Length) { Failed = true; return 0; }
        return data[pos++];
    }

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) Failed = true;
        return b == 1;
    }

    public uint VarUInt()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (pos >= data.Length) { Failed = true; return 0; }
            byte b = data[pos++];
            if (shift == 28 && b > 0x0F) { Failed = true; return 0; }
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        Failed = true;
        return 0;
    }

    public ulong VarULong()
    {
        ulong result = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            if (pos >= data.Length) { Failed = true; return 0; }
            byte b = data[pos++];
            if (shift == 63 && b > 0x01) { Failed = true; return 0; }
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return result;
        }
        Failed = true;
        return 0;
    }

    public int VarInt()
    {
        uint v = VarUInt();
        return (int)(v >> 1) ^ -(int)(v & 1);
    }

    /// <summary>A count that must not exceed <paramref name="max"/> nor the bytes left (each item takes at least one byte).</summary>
    public int Count(int max)
    {
        uint n = VarUInt();
        if (n > (uint)max || n > (uint)Remaining) { Failed = true; return 0; }
        return (int)n;
    }

    public float Float()
    {
        if (Remaining < 4) { Failed = true; pos = data.Length; return 0; }
        float v = BinaryPrimitives.ReadSingleLittleEndian(data.Slice(pos, 4));
        pos += 4;
        if (!float.IsFinite(v)) Failed = true;
        return v;
    }

    /// <summary>
    /// Invalid UTF-8 fails the message: decoded with replacement characters it would grow (each takes three bytes) when
    /// the server writes it on, past the limits that others' decoders hold it to.
    /// </summary>
    public string String(int maxBytes)
    {
        uint n = VarUInt();
        if (Failed || n > (uint)maxBytes || n > (uint)Remaining) { Failed = true; return ""; }
        var bytes = data.Slice(pos, (int)n);
        if (!Utf8.IsValid(bytes)) { Failed = true; return ""; }
        string s = Encoding.UTF8.GetString(bytes);
        pos += (int)n;
        return s;
    }

    public byte[] Bytes(int maxBytes)
    {
        uint n = VarUInt();
        if (Failed || n > (uint)maxBytes || n > (uint)Remaining) { Failed = true; return []; }
        byte[] b = data.Slice(pos, (int)n).ToArray();
        pos += (int)n;
        return b;
    }
}
