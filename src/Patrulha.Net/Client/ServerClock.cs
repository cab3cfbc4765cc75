namespace Patrulha.Net.Client;

/// <summary>
/// This device's estimate of the server's time, from ping round trips: the server's stamp plus half the round trip.
/// The sample with the shortest round trip of the last few is the one trusted (a queued pong only looks later), and the
/// estimate never runs backwards.
/// </summary>
sealed class ServerClock
{
    const int Window = 8;
    readonly (long Rtt, long Offset)[] samples = new (long, long)[Window];
    int count, next;
    long offset, roundTrip;
    double lastGiven = double.NegativeInfinity;

    public bool Synced => count > 0;
    /// <summary>The shortest round trip of the recent samples, in ms; 0 before the first.</summary>
    public long RoundTripMs => roundTrip;

    public void Sample(long sentAtMs, ulong serverMs, long receivedAtMs)
    {
        long rtt = receivedAtMs - sentAtMs;
        if (rtt < 0 || serverMs > long.MaxValue / 2) return;
        samples[next] = (rtt, (long)serverMs + rtt / 2 - receivedAtMs);
        next = (next + 1) % Window;
        if (count < Window) count++;
        var best = samples[0];
        for (int i = 1; i < count; i++) if (samples[i].Rtt < best.Rtt) best = samples[i];
        offset = best.Offset;
        roundTrip = best.Rtt;
    }

    /// <summary>The server's time now, in seconds; 0 before the first sample.</summary>
    public double NowSeconds(long localMs)
    {
        if (count == 0) return 0;
        double t = Math.Max(0, localMs + offset) / 1000.0;
        if (t < lastGiven) return lastGiven;
        return lastGiven = t;
    }

    public void Reset()
    {
        count = next = 0;
        offset = roundTrip = 0;
        lastGiven = double.NegativeInfinity;
    }
}
