/*
 * Limits how often something may happen, in two ways. FixedWindowLimiter counts per key in
 * clock-aligned windows and may be called from many threads, with a lock on each window.
 * ScoreRateLimiter remembers the time of each change for a sliding minute; CanAccept must be asked
 * first and Record called only for accepted changes.
 */
using System.Collections.Concurrent;

namespace Patrulha.Backend;

/// <summary>Counts hits per key in fixed windows of the injected clock.</summary>
internal sealed class FixedWindowLimiter(int permits, TimeSpan window, TimeProvider time)
{
    private sealed class Window
    {
        public long Start;
        public int Count;
    }

    private readonly ConcurrentDictionary<string, Window> windows = new();
    /// <summary>
    /// At least 1, so the remainder in TryAcquire never divides by zero.
    /// </summary>
    private readonly long windowTicks = Math.Max(1, window.Ticks);
    private long lastSweep;

    public bool TryAcquire(string key)
    {
        if (permits == int.MaxValue) return true;
        long now = time.GetUtcNow().UtcTicks;
        // Rounds down to the window's start: with one-minute windows, 12:00:40 and 12:00:59 both
        // give 12:00:00.
        long start = now - now % windowTicks;
        SweepIfDue(start);
        var w = windows.GetOrAdd(key, _ => new Window { Start = start });
        lock (w)
        {
            if (w.Start != start)
            {
                w.Start = start;
                w.Count = 0;
            }
            if (w.Count >= permits) return false;
            w.Count++;
            return true;
        }
    }

    // Old windows would otherwise pile up one per address or session ever seen.
    private void SweepIfDue(long currentStart)
    {
        long last = Interlocked.Read(ref lastSweep);
        // The exchange lets one caller sweep per new window; the others go on at once.
        if (last == currentStart || Interlocked.CompareExchange(ref lastSweep, currentStart, last) != last) return;
        foreach (var (key, w) in windows)
        {
            // Removes the pair only if the key still maps to this same object.
            if (Volatile.Read(ref w.Start) < currentStart) windows.TryRemove(new KeyValuePair<string, Window>(key, w));
        }
    }
}

/// <summary>
/// At most N score changes in any 60 s per player. Only the store's writer thread calls it, so no locks.
/// </summary>
internal sealed class ScoreRateLimiter(int perMinute)
{
    private static readonly long MinuteMs = (long)TimeSpan.FromMinutes(1).TotalMilliseconds;
    private readonly Dictionary<string, Queue<long>> recent = new(StringComparer.Ordinal);
    private long nextSweepMs;

    public bool CanAccept(string playerId, int changes, long nowMs)
    {
        if (perMinute == int.MaxValue) return true;
        // Could not fit even into an empty minute.
        if (changes > perMinute) return false;
        if (!recent.TryGetValue(playerId, out var q)) return true;
        Drop(q, nowMs);
        // With a limit of 30, 28 recent changes and 3 new ones make 31 and are refused.
        return q.Count + changes <= perMinute;
    }

    public void Record(string playerId, int changes, long nowMs)
    {
        if (perMinute == int.MaxValue) return;
        if (!recent.TryGetValue(playerId, out var q)) recent[playerId] = q = new Queue<long>();
        // One entry per change, not per request.
        for (int i = 0; i < changes; i++) q.Enqueue(nowMs);
        if (nowMs >= nextSweepMs)
        {
            nextSweepMs = nowMs + MinuteMs;
            foreach (var (id, old) in recent.ToArray())
            {
                Drop(old, nowMs);
                if (old.Count == 0) recent.Remove(id);
            }
        }
    }

    private static void Drop(Queue<long> q, long nowMs)
    {
        while (q.Count > 0 && nowMs - q.Peek() >= MinuteMs) q.Dequeue();
    }
}
