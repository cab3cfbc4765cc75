using System.Buffers.Binary;
using System.Net;
using LiteNetLib.Layers;

namespace Patrulha.Net.Transport;

/// <summary>
/// Drops, before LiteNetLib reassembles anything, every fragment of a message that would have more fragments than a
/// client message may need, and names its sender. LiteNetLib's own fragment limit would also cap what the server
/// sends (a joiner's room state may be large), so the check sits here, on incoming datagrams only.
/// Reads LiteNetLib 2.1's header: byte 0 holds the packet kind in its low 5 bits and the fragmented flag in bit 7;
/// a fragmented channeled packet keeps its fragment count at bytes 8-9; a merged datagram holds packets each after
/// a 2-byte length.
/// </summary>
sealed class FragmentGuard : PacketLayerBase
{
    const int KindMask = 0x1F, FragmentedFlag = 0x80, Channeled = 1, Merged = 13;
    const int FragmentsTotalAt = 8, FragmentedHeader = 10;
    readonly int maxFragments;
    readonly Action<IPEndPoint> refused;

    public FragmentGuard(int maxFragments, Action<IPEndPoint> refused) : base(0)
    {
        this.maxFragments = maxFragments;
        this.refused = refused;
    }

    /// <summary>Fragments a message of <paramref name="maxMessageBytes"/> takes at worst: the smallest MTU LiteNetLib uses is 1024.</summary>
    public static int FragmentsFor(int maxMessageBytes) => (maxMessageBytes + (1024 - FragmentedHeader) - 1) / (1024 - FragmentedHeader);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        if (length <= 0 || !TooManyFragments(data.AsSpan(0, length))) return;
        length = 0;
        refused(endPoint);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }

    bool TooManyFragments(ReadOnlySpan<byte> p)
    {
        if (p.Length == 0) return false;
        int kind = p[0] & KindMask;
        if (kind == Merged)
        {
            for (int pos = 1; pos + 2 <= p.Length;)
            {
                int size = BinaryPrimitives.ReadUInt16LittleEndian(p[pos..]);
                pos += 2;
                if (size > p.Length - pos) return false;
                if (TooManyFragments(p.Slice(pos, size))) return true;
                pos += size;
            }
            return false;
        }
        return kind == Channeled && (p[0] & FragmentedFlag) != 0 && p.Length >= FragmentedHeader
            && BinaryPrimitives.ReadUInt16LittleEndian(p[FragmentsTotalAt..]) > maxFragments;
    }
}
