namespace Patrulha.Backend;

/// <summary>
/// The season table in rank order (value descending, then who reached it first), kept in memory
/// beside the scores table so a rank costs a few microseconds instead of a count over every row above.
/// Sorted blocks of bounded size: finding, inserting and ranking walk the block list, then search one block.
/// Not thread-safe: the store guards it.
/// </summary>
internal sealed class RankIndex
{
    public readonly record struct Entry(long Value, long Seq, string PlayerId);

    private const int MaxBlock = 512;
    private readonly List<List<Entry>> blocks = [];
    private readonly Dictionary<string, (long Value, long Seq)> byPlayer = new(StringComparer.Ordinal);

    public int Count => byPlayer.Count;

    /// <summary>Replaces the content with entries already in rank order.</summary>
    public void Load(IEnumerable<Entry> ranked)
    {
        blocks.Clear();
        byPlayer.Clear();
        List<Entry>? block = null;
        foreach (var e in ranked)
        {
            if (block is null || block.Count >= MaxBlock / 2)
            {
                block = new List<Entry>(MaxBlock + 1);
                blocks.Add(block);
            }
            block.Add(e);
            byPlayer[e.PlayerId] = (e.Value, e.Seq);
        }
    }

    public bool TryGet(string playerId, out long value, out long seq)
    {
        bool found = byPlayer.TryGetValue(playerId, out var v);
        (value, seq) = v;
        return found;
    }

    public void Set(string playerId, long value, long seq)
    {
        if (byPlayer.TryGetValue(playerId, out var old))
        {
            var (b, i) = Find(old.Value, old.Seq);
            blocks[b].RemoveAt(i);
            if (blocks[b].Count == 0) blocks.RemoveAt(b);
        }
        byPlayer[playerId] = (value, seq);
        var entry = new Entry(value, seq, playerId);
        if (blocks.Count == 0)
        {
            blocks.Add(new List<Entry>(MaxBlock + 1) { entry });
            return;
        }
        var (bi, at) = Find(value, seq);
        if (bi == blocks.Count) at = blocks[--bi].Count;
        var block = blocks[bi];
        block.Insert(at, entry);
        if (block.Count > MaxBlock)
        {
            var tail = block.GetRange(MaxBlock / 2, block.Count - MaxBlock / 2);
            block.RemoveRange(MaxBlock / 2, block.Count - MaxBlock / 2);
            tail.Capacity = MaxBlock + 1;
            blocks.Insert(bi + 1, tail);
        }
    }

    /// <summary>How many entries rank before the key.</summary>
    public int RankOf(long value, long seq) => Locate(value, seq).Before;

    public List<Entry> Range(int start, int count)
    {
        var result = new List<Entry>(Math.Max(0, Math.Min(count, Count - start)));
        int skipped = 0;
        foreach (var block in blocks)
        {
            if (result.Count >= count) break;
            if (skipped + block.Count <= start)
            {
                skipped += block.Count;
                continue;
            }
            for (int i = Math.Max(0, start - skipped); i < block.Count && result.Count < count; i++) result.Add(block[i]);
            skipped += block.Count;
        }
        return result;
    }

    private static int Compare(in Entry e, long value, long seq) =>
        e.Value != value ? value.CompareTo(e.Value) : e.Seq.CompareTo(seq);

    /// <summary>As <see cref="Locate"/> without the count: a binary search over the block tails, for the writer's updates.</summary>
    private (int Block, int Index) Find(long value, long seq)
    {
        int lo = 0, hi = blocks.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (Compare(blocks[mid][^1], value, seq) < 0) lo = mid + 1;
            else hi = mid;
        }
        if (lo == blocks.Count) return (lo, 0);
        var block = blocks[lo];
        int a = 0, z = block.Count;
        while (a < z)
        {
            int mid = (a + z) >>> 1;
            if (Compare(block[mid], value, seq) < 0) a = mid + 1;
            else z = mid;
        }
        return (lo, a);
    }

    /// <summary>The block and index where the key stands or would stand, and the count of entries before it.</summary>
    private (int Block, int Index, int Before) Locate(long value, long seq)
    {
        int before = 0;
        for (int b = 0; b < blocks.Count; b++)
        {
            var block = blocks[b];
            if (Compare(block[^1], value, seq) < 0)
            {
                before += block.Count;
                continue;
            }
            int lo = 0, hi = block.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (Compare(block[mid], value, seq) < 0) lo = mid + 1;
                else hi = mid;
            }
            return (b, lo, before + lo);
        }
        return (blocks.Count, 0, before);
    }
}
