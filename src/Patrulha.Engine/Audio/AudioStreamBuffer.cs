namespace Patrulha.Engine;

/// <summary>
/// Sound made while the game runs (voice chat): mono samples written by game code and pulled by the host's audio
/// device as it plays them. Without a device nothing pulls, so the buffer keeps only its last second.
/// </summary>
public sealed class AudioStreamBuffer
{
    private readonly float[] _ring;
    private int _start, _count;
    private readonly object _gate = new();

    internal AudioStreamBuffer(int sampleRate, string name)
    {
        SampleRate = sampleRate;
        Name = name;
        _ring = new float[sampleRate];
    }

    public int SampleRate { get; }
    public string Name { get; }
    /// <summary>0..1, applied by the host as it plays.</summary>
    public float Volume { get; set; } = 1f;
    public int Buffered { get { lock (_gate) return _count; } }
    /// <summary>Samples thrown away because nothing played them in time.</summary>
    public long Overflowed { get; private set; }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (_gate)
        {
            foreach (float s in samples)
            {
                if (_count == _ring.Length)
                {
                    _start = (_start + 1) % _ring.Length;
                    _count--;
                    Overflowed++;
                }
                _ring[(_start + _count) % _ring.Length] = s;
                _count++;
            }
        }
    }

    /// <summary>Takes up to <paramref name="into"/>'s length of samples; the rest of it is left as it was.</summary>
    public int Read(Span<float> into)
    {
        lock (_gate)
        {
            int n = Math.Min(into.Length, _count);
            for (int i = 0; i < n; i++) into[i] = _ring[(_start + i) % _ring.Length];
            _start = (_start + n) % _ring.Length;
            _count -= n;
            return n;
        }
    }
}
