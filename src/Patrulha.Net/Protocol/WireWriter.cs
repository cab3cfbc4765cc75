/*
 * Builds a message by appending values to one growing array, in the encodings WireReader decodes.
 * Writes reserve room through Ensure, then store at length and advance it. Reset rewinds length
 * but keeps the array for the next message.
 */
using System.Buffers.Binary;
using System.Text;

namespace Patrulha.Net.Protocol;

/// <summary>Little-endian writer into a growable buffer; one instance is reused message after message.</summary>
public sealed class WireWriter
{
    byte[] buffer;
    int length;

    public WireWriter(int capacity = 256) { buffer = new byte[capacity]; }

    public int Length => length;
    /// <summary>
    /// A view of the live buffer: a later Reset and write overwrites what it shows, whereas ToArray
    /// copies.
    /// </summary>
    public ReadOnlySpan<byte> Span => buffer.AsSpan(0, length);
    public byte[] ToArray() => buffer.AsSpan(0, length).ToArray();
    public void Reset() => length = 0;

    void Ensure(int more)
    {
        if (length + more <= buffer.Length) return;
        // Doubling keeps repeated small appends cheap; the other operand covers a single write
        // larger than that.
        Array.Resize(ref buffer, Math.Max(buffer.Length * 2, length + more));
    }

    public void Byte(byte v) { Ensure(1); buffer[length++] = v; }
    public void Bool(bool v) => Byte(v ? (byte)1 : (byte)0);

    public void VarUInt(uint v)
    {
        Ensure(5);
        // Low seven bits go first, with the high bit set while more follow: 300 becomes AC 02.
        while (v >= 0x80) { buffer[length++] = (byte)(v | 0x80); v >>= 7; }
        buffer[length++] = (byte)v;
    }

    public void VarULong(ulong v)
    {
        Ensure(10);
        while (v >= 0x80) { buffer[length++] = (byte)(v | 0x80); v >>= 7; }
        buffer[length++] = (byte)v;
    }

    /// <summary>Zig-zag so small negative numbers stay short.</summary>
    public void VarInt(int v) => VarUInt((uint)((v << 1) ^ (v >> 31)));

    public void Float(float v)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(buffer.AsSpan(length), v);
        length += 4;
    }

    public void String(string v)
    {
        // The prefix counts UTF-8 bytes, not chars: "é" gives 2.
        int n = Encoding.UTF8.GetByteCount(v);
        VarUInt((uint)n);
        Ensure(n);
        Encoding.UTF8.GetBytes(v, buffer.AsSpan(length));
        length += n;
    }

    public void Bytes(ReadOnlySpan<byte> v)
    {
        VarUInt((uint)v.Length);
        Raw(v);
    }

    public void Raw(ReadOnlySpan<byte> v)
    {
        Ensure(v.Length);
        v.CopyTo(buffer.AsSpan(length));
        length += v.Length;
    }
}
