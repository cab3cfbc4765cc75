/*
 * Runs methods of game components by name after a delay, once or repeatedly, on the world's clock.
 * Invoke finds the method by reflection and puts one Entry both in a queue ordered by due time and
 * in its owner's list. RunDue takes due entries off the queue, while Cancel works through the
 * owner's list. The two share the Entry object, so cancelling sets a flag and the queue drops the
 * entry when it reaches the front.
 */
using System.Reflection;

namespace Patrulha.Engine;

/// <summary>Delayed and repeating calls by method name, on game time.</summary>
public sealed class Scheduler
{
    private sealed class Entry
    {
        public required MonoBehaviour Owner;
        public required string Name;
        public required MethodInfo Method;
        public double Due;
        /// <summary>
        /// Seconds between runs; anything not above zero means a single run.
        /// </summary>
        public float Rate;
        public bool Cancelled;
    }

    /// <summary>
    /// Shared by all worlds, hence the lock around its use. Failed lookups are stored as null, so a
    /// wrong name is searched for once per type.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = new();
    /// <summary>
    /// PriorityQueue gives no order among equal priorities; the rising sequence number makes calls
    /// due at the same moment run in the order they were queued.
    /// </summary>
    private readonly PriorityQueue<Entry, (double, long)> _queue = new();
    private readonly Dictionary<MonoBehaviour, List<Entry>> _byOwner = new(ReferenceEqualityComparer.Instance);
    private readonly World _world;
    private long _seq;

    internal Scheduler(World world) => _world = world;

    /// <summary>
    /// Cancelled entries count until RunDue reaches them.
    /// </summary>
    public int PendingCount => _queue.Count;

    internal static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (MethodCache.TryGetValue((type, name), out var cached)) return cached;
            MethodInfo? found = null;
            // Climbs one class at a time because reflection on a derived type does not return
            // private methods of its bases. The most derived match wins.
            for (Type? t = type; t is not null && found is null; t = t.BaseType)
                found = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                                    Type.EmptyTypes);
            MethodCache[(type, name)] = found;
            return found;
        }
    }

    internal void Invoke(MonoBehaviour owner, string name, float delay, float rate)
    {
        if (owner.Destroyed || owner.DestroyPending) return;
        var method = FindMethod(owner.GetType(), name);
        if (method is null)
        {
            Debug.LogError($"Invoke: {owner.GetType().Name} has no parameterless method named '{name}'");
            return;
        }
        if (rate == 0f) rate = -1f; // a zero rate would spin forever in one frame
        var e = new Entry { Owner = owner, Name = name, Method = method, Due = _world.Time.time + Math.Max(0f, delay), Rate = rate };
        _queue.Enqueue(e, (e.Due, _seq++));
        if (!_byOwner.TryGetValue(owner, out var list)) _byOwner[owner] = list = new List<Entry>();
        list.Add(e);
    }

    internal void Cancel(MonoBehaviour owner, string? name)
    {
        if (!_byOwner.TryGetValue(owner, out var list)) return;
        foreach (var e in list)
            if (name is null || e.Name == name) e.Cancelled = true;
        list.RemoveAll(e => e.Cancelled);
        if (list.Count == 0) _byOwner.Remove(owner);
    }

    internal bool IsInvoking(MonoBehaviour owner, string? name)
        => _byOwner.TryGetValue(owner, out var list) && list.Exists(e => !e.Cancelled && (name is null || e.Name == name));

    internal void Forget(MonoBehaviour owner) => Cancel(owner, null);

    /// <summary>Runs every call that is due at the current game time.</summary>
    internal void RunDue()
    {
        // Read once for the pass. A running method that invokes another with zero delay gives it
        // this same due time, so it runs before the loop ends.
        double now = _world.Time.time;
        while (_queue.TryPeek(out var e, out var key) && key.Item1 <= now)
        {
            _queue.Dequeue();
            if (e.Cancelled) continue;
            if (e.Owner.Destroyed || e.Owner.DestroyPending) { e.Cancelled = true; Cancel(e.Owner, e.Name); continue; }
            if (e.Rate > 0f)
            {
                // With rate 1 and due 5, a pass at 5.2 moves it to 6; a pass at 8.7 finds 6
                // already past and sets 9.7.
                e.Due += e.Rate;
                // A repeating call that fell far behind runs once and resumes from now.
                if (e.Due < now) e.Due = now + e.Rate;
                // Queued again before the method runs, so a method that cancels itself still stops
                // the repeat.
                _queue.Enqueue(e, (e.Due, _seq++));
            }
            else
            {
                // A single call leaves the books before it runs, so inside it IsInvoking no longer
                // counts it and the method may schedule itself afresh.
                e.Cancelled = true;
                if (_byOwner.TryGetValue(e.Owner, out var list))
                {
                    list.Remove(e);
                    if (list.Count == 0) _byOwner.Remove(e.Owner);
                }
            }
            // A failure is logged, so the remaining due calls still run; the reflection wrapper is
            // peeled off to show the real exception.
            try { e.Method.Invoke(e.Owner, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (Exception ex) { Debug.LogException(ex); }
        }
    }
}
