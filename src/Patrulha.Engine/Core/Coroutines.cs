/*
 * Runs IEnumerator routines in steps spread over frames. RoutineRunner.Start advances a new
 * routine to its first wait at once, and RunFrame, RunFixed and RunEndOfFrame later resume those
 * whose kind of wait belongs to that pass and is over. Advance writes the wait into the
 * Coroutine's fields and IsReady reads them back. Stopping just clears IsRunning, and the entry
 * leaves the list at the end of a pass.
 */
using System.Collections;

namespace Patrulha.Engine;

/// <summary>What a routine yields to wait for.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    /// <summary>
    /// Added to the clock when the instance is yielded, not when it is built, so one instance can
    /// be reused for several waits.
    /// </summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits the given seconds of unscaled time.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>Waits until the end of the current frame.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>
/// The predicate is tested as soon as it is yielded, and then on each RunFrame until it returns
/// true.
/// </summary>
public sealed class WaitUntil(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>
/// The opposite of WaitUntil: Advance stores a negated predicate, so both share one wait kind.
/// </summary>
public sealed class WaitWhile(Func<bool> predicate) : YieldInstruction
{
    public Func<bool> Predicate { get; } = predicate;
}

/// <summary>Handle of a running routine.</summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly MonoBehaviour Owner;
    /// <summary>
    /// The top enumerator is the one being stepped, and those below wait for it to finish. An empty
    /// stack means the routine has ended.
    /// </summary>
    internal readonly Stack<IEnumerator> Stack = new();
    /// <summary>
    /// Kept as the identity that Stop compares with; nested enumerators are not matched by it.
    /// </summary>
    internal readonly IEnumerator RootRoutine;
    /// <summary>
    /// An absolute time, not a duration, on the unscaled clock if WakeUnscaled is set and on game
    /// time otherwise. It counts only while Kind is Time.
    /// </summary>
    internal double WakeTime;
    internal bool WakeUnscaled;
    internal enum WaitKind { Frame, Time, Fixed, EndOfFrame, Predicate, Routine }
    /// <summary>
    /// Decides which of the other wait fields apply; the rest may hold values left from earlier
    /// waits.
    /// </summary>
    internal WaitKind Kind;
    internal Func<bool>? Predicate;
    internal Coroutine? Awaited;
    internal long ReadyFrame;

    /// <summary>
    /// Once false it stays false. A routine waiting on this handle reads it, so stopping this one
    /// also releases the waiter.
    /// </summary>
    public bool IsRunning { get; internal set; } = true;

    internal Coroutine(MonoBehaviour owner, IEnumerator routine)
    {
        Owner = owner;
        RootRoutine = routine;
        Stack.Push(routine);
    }
}

/// <summary>Runs routines: game-time waits, frame and fixed-step waits, nested routines.</summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Coroutine> _running = new();
    private readonly List<Coroutine> _added = new();

    internal RoutineRunner(World world) => _world = world;

    /// <summary>
    /// Includes routines already stopped but not yet swept out by RunKind.
    /// </summary>
    public int Count => _running.Count + _added.Count;

    internal Coroutine Start(MonoBehaviour owner, IEnumerator routine)
    {
        var co = new Coroutine(owner, routine);
        // A refused start still returns a handle with IsRunning false, so callers get no null and
        // a routine that yields the handle goes straight on. The owner's enabled flag is not
        // considered.
        if (owner.Destroyed || owner.DestroyPending || !owner.gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because {owner.gameObject.name} is inactive or destroyed");
            co.IsRunning = false;
            return co;
        }
        // The first step runs at once, like a plain call.
        Advance(co);
        // A routine that finishes in its first step never enters a list.
        if (co.IsRunning) _added.Add(co);
        return co;
    }

    /// <summary>
    /// Touches no list, so it can be called from inside a running routine. One that stops itself
    /// still runs up to its next yield and is not resumed after it.
    /// </summary>
    internal void Stop(Coroutine co) => co.IsRunning = false;

    internal void Stop(MonoBehaviour owner, IEnumerator routine)
    {
        foreach (var co in _running.Concat(_added))
            if (ReferenceEquals(co.Owner, owner) && ReferenceEquals(co.RootRoutine, routine)) co.IsRunning = false;
    }

    internal void StopAll(MonoBehaviour owner)
    {
        foreach (var co in _running) if (ReferenceEquals(co.Owner, owner)) co.IsRunning = false;
        foreach (var co in _added) if (ReferenceEquals(co.Owner, owner)) co.IsRunning = false;
    }

    /// <summary>
    /// Matches on the object, so it covers routines of all its components.
    /// </summary>
    internal void StopAllOn(GameObject go)
    {
        foreach (var co in _running) if (ReferenceEquals(co.Owner.gameObject, go)) co.IsRunning = false;
        foreach (var co in _added) if (ReferenceEquals(co.Owner.gameObject, go)) co.IsRunning = false;
    }

    /// <summary>Resumes routines waiting for a frame, for time or for a predicate.</summary>
    internal void RunFrame() => RunKind(k => k is Coroutine.WaitKind.Frame or Coroutine.WaitKind.Time or Coroutine.WaitKind.Predicate or Coroutine.WaitKind.Routine);
    internal void RunFixed() => RunKind(k => k == Coroutine.WaitKind.Fixed);
    internal void RunEndOfFrame() => RunKind(k => k == Coroutine.WaitKind.EndOfFrame);

    private void RunKind(Func<Coroutine.WaitKind, bool> kinds)
    {
        // Merged before the loop, so routines started since the last pass can take part in this
        // one.
        if (_added.Count > 0) { _running.AddRange(_added); _added.Clear(); }
        // Index loop: routines started while running land in _added and wait for the next pass.
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (!co.IsRunning) continue;
            // A pending destroy is enough to end the routine, without another step.
            if (co.Owner.Destroyed || co.Owner.DestroyPending) { co.IsRunning = false; continue; }
            // The kind is checked first, so predicates are not evaluated in the fixed or
            // end-of-frame passes.
            if (!kinds(co.Kind) || !IsReady(co)) continue;
            Advance(co);
        }
        // Removing inside the loop would shift the indexes and skip entries.
        _running.RemoveAll(c => !c.IsRunning);
    }

    /// <summary>
    /// The margin of 1e-9 lets a clock that falls short of WakeTime by a rounding error count as
    /// having reached it. Fixed and EndOfFrame waits are ready by default, because the pass itself
    /// is what they wait for.
    /// </summary>
    private bool IsReady(Coroutine co) => co.Kind switch
    {
        Coroutine.WaitKind.Frame => _world.Time.frameCount >= co.ReadyFrame,
        Coroutine.WaitKind.Time => (co.WakeUnscaled ? _world.Time.unscaledTime : _world.Time.time) >= co.WakeTime - 1e-9,
        Coroutine.WaitKind.Predicate => SafePredicate(co),
        Coroutine.WaitKind.Routine => co.Awaited is null || !co.Awaited.IsRunning,
        _ => true,
    };

    /// <summary>
    /// A throwing predicate is logged and ends the routine, and the false result keeps callers from
    /// advancing it.
    /// </summary>
    private static bool SafePredicate(Coroutine co)
    {
        try { return co.Predicate!(); }
        catch (Exception e) { Debug.LogException(e); co.IsRunning = false; return false; }
    }

    /// <summary>
    /// Steps the routine until it stores a wait that is not yet met, or ends. Waits already met are
    /// passed over in the same call.
    /// </summary>
    private void Advance(Coroutine co)
    {
        while (co.IsRunning)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                // An exception at any nesting depth ends the whole routine; the enumerators below
                // get no chance to catch it.
                Debug.LogException(e);
                co.IsRunning = false;
                return;
            }
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.IsRunning = false; return; }
                continue; // the parent goes on at once, in the same step
            }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    // A yield in frame 10 gives ReadyFrame 11, so a RunFrame later in frame 10
                    // does not resume it.
                    co.Kind = Coroutine.WaitKind.Frame; co.ReadyFrame = _world.Time.frameCount + 1; return;
                case WaitForSeconds w:
                    // At time 5.0 a wait of 0.5 gives WakeTime 5.5. A wait of zero is ready at the
                    // next RunFrame, even within the same frame, unlike a null yield.
                    co.Kind = Coroutine.WaitKind.Time; co.WakeUnscaled = false; co.WakeTime = _world.Time.time + w.Seconds; return;
                case WaitForSecondsRealtime w:
                    co.Kind = Coroutine.WaitKind.Time; co.WakeUnscaled = true; co.WakeTime = _world.Time.unscaledTime + w.Seconds; return;
                case WaitForFixedUpdate:
                    co.Kind = Coroutine.WaitKind.Fixed; return;
                case WaitForEndOfFrame:
                    co.Kind = Coroutine.WaitKind.EndOfFrame; return;
                case WaitUntil u:
                    co.Kind = Coroutine.WaitKind.Predicate; co.Predicate = u.Predicate;
                    if (SafePredicate(co)) continue;
                    return;
                case WaitWhile ww:
                    co.Kind = Coroutine.WaitKind.Predicate; var p = ww.Predicate; co.Predicate = () => !p();
                    if (SafePredicate(co)) continue;
                    return;
                case Coroutine other:
                    co.Kind = Coroutine.WaitKind.Routine; co.Awaited = other;
                    // A finished handle costs no wait. Otherwise list order matters: if the
                    // awaited routine ends earlier in a RunFrame pass, the waiter resumes in that
                    // pass, else in the next.
                    if (!other.IsRunning) continue;
                    return;
                case IEnumerator nested:
                    // The nested enumerator starts at once and shares this handle, so stopping the
                    // handle stops both.
                    co.Stack.Push(nested); continue;
                default:
                    // Any other value waits one frame.
                    co.Kind = Coroutine.WaitKind.Frame; co.ReadyFrame = _world.Time.frameCount + 1; return;
            }
        }
    }
}
