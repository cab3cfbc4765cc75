/*
 * Checks RankIndex against a plain dictionary that is sorted afresh at each check. Both receive
 * the same values and sequence numbers, and must agree on order, count, ranks and ranges: higher
 * value first, then lower sequence number. The seed is fixed, so a failing case repeats exactly.
 */
namespace Patrulha.Backend.Tests;

public sealed class RankIndexTests
{
    // Enough players and changes that blocks split, empty out and get removed.
    [Theory]
    [InlineData(1, 3000, 20_000, 50)]
    [InlineData(2, 50, 5_000, 5)]
    [InlineData(3, 2000, 10_000, 2)]
    public void Matches_a_plain_sorted_table_through_random_changes(int seed, int players, int changes, int maxStep)
    {
        var rng = new Random(seed);
        var index = new RankIndex();
        var model = new Dictionary<string, (long Value, long Seq)>();
        long seq = 0;

        // Start from a loaded table, as after a restart.
        var initial = Enumerable.Range(0, players / 2)
            .Select(i => new RankIndex.Entry(rng.Next(1, 100), ++seq, "p" + i))
            .OrderByDescending(e => e.Value).ThenBy(e => e.Seq).ToList();
        // Load receives the entries already in rank order; the later changes go through Set.
        index.Load(initial);
        foreach (var e in initial) model[e.PlayerId] = (e.Value, e.Seq);

        for (int step = 0; step < changes; step++)
        {
            string id = "p" + rng.Next(players);
            // Values only grow, by 1 to maxStep. A small maxStep makes many ties, which only the
            // sequence number can settle.
            long value = (model.TryGetValue(id, out var old) ? old.Value : 0) + rng.Next(1, maxStep + 1);
            index.Set(id, value, ++seq);
            model[id] = (value, seq);

            // Sorting the whole model is slow, so it is compared every 997th step and after the
            // last.
            if (step % 997 == 0 || step == changes - 1) Check();
        }

        void Check()
        {
            var sorted = model.OrderByDescending(kv => kv.Value.Value).ThenBy(kv => kv.Value.Seq).Select(kv => kv.Key).ToList();
            Assert.Equal(sorted.Count, index.Count);
            Assert.Equal(sorted, index.Range(0, int.MaxValue).Select(e => e.PlayerId));
            for (int k = 0; k < 50; k++)
            {
                // Check draws from the same generator as the changes, so altering these draws
                // alters the later steps too.
                int pos = rng.Next(sorted.Count);
                var (v, s) = model[sorted[pos]];
                Assert.Equal(pos, index.RankOf(v, s));
                Assert.True(index.TryGet(sorted[pos], out long iv, out long isq));
                Assert.Equal((v, s), (iv, isq));
                int len = rng.Next(1, 12);
                // Near the end fewer than len entries remain, and both sides must stop there.
                Assert.Equal(sorted.Skip(pos).Take(len), index.Range(pos, len).Select(e => e.PlayerId));
            }
            Assert.Empty(index.Range(sorted.Count, 5));
        }
    }
}
