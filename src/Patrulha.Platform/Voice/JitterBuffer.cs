namespace Patrulha.Platform.Voice;

/// <summary>
/// Puts one speaker's frames back in order. Playing starts once <see cref="Depth"/> frames wait, so frames that come
/// a little late or out of order still make it; a frame later than its turn is dropped, one missing frame is
/// concealed by the decoder, and a longer gap waits for the buffer to fill again.
/// </summary>
public sealed class JitterBuffer(int depth = 3, int capacity = 25)
{
    readonly Dictionary<ushort, byte[]> waiting = new();
    readonly VoiceDecoder decoder = new();
    ushort next;
    bool playing, concealedLast;

    public int Depth { get; } = depth;
    public int Waiting => waiting.Count;
    public long Dropped { get; private set; }
    public long Concealed { get; private set; }

    /// <summary>Takes a frame as it arrives; false when it came too late (or twice) and was dropped.</summary>
    public bool Push(ushort sequence, byte[] packet)
    {
        if (playing && Before(sequence, next)) { Dropped++; return false; }
        if (!waiting.TryAdd(sequence, packet)) { Dropped++; return false; }
        if (waiting.Count > capacity)
        {
            // The speaker ran far ahead (a stall on this side): start again from the frames that came.
            playing = false;
            while (waiting.Count > Depth) waiting.Remove(Oldest());
        }
        return true;
    }

    /// <summary>The next 20 ms of this speaker: true with a decoded or concealed frame, false while there is nothing to play.</summary>
    public bool Pop(Span<short> frame)
    {
        if (!playing)
        {
            if (waiting.Count < Depth) return false;
            next = Oldest();
            playing = true;
            concealedLast = false;
        }
        if (waiting.Remove(next, out var packet))
        {
            next++;
            concealedLast = false;
            return decoder.Decode(packet, frame);
        }
        if (waiting.Count > 0 && !concealedLast)
        {
            // One frame lost: let the decoder bridge it.
            next++;
            concealedLast = true;
            Concealed++;
            decoder.Conceal(frame);
            return true;
        }
        if (waiting.Count > 0)
        {
            // A longer gap: skip to what did come.
            next = Oldest();
            return Pop(frame);
        }
        playing = false;
        return false;
    }

    ushort Oldest()
    {
        ushort best = 0;
        bool any = false;
        foreach (var s in waiting.Keys)
            if (!any || Before(s, best)) { best = s; any = true; }
        return best;
    }

    // Sequence numbers wrap at 65536: a is before b when it is less than half the range behind.
    static bool Before(ushort a, ushort b) => (short)(a - b) < 0;
}
