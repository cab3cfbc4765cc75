using System.Diagnostics;

namespace Patrulha.Net;

/// <summary>Monotonic time in milliseconds. The server and client read time only through this, so tests can drive it.</summary>
public interface IClock
{
    long NowMs { get; }
}

/// <summary>The real monotonic clock.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();
    public long NowMs => Stopwatch.GetTimestamp() * 1000 / Stopwatch.Frequency;
}

/// <summary>A clock that moves only when a test advances it.</summary>
public sealed class ManualClock : IClock
{
    long now;
    public ManualClock(long startMs = 0) { now = startMs; }
    public long NowMs => Interlocked.Read(ref now);
    public void Advance(long ms) => Interlocked.Add(ref now, ms);
    public void Advance(TimeSpan span) => Advance((long)span.TotalMilliseconds);
}
