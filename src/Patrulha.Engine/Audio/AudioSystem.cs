using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// One sound that should be heard now: a source's own clip or one of its one-shots. The host's audio
/// device plays what the list holds and follows its position, volume and pitch.
/// </summary>
public sealed class AudioVoice
{
    internal AudioVoice(long id, AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double startTime, double position, double delay)
    {
        Id = id;
        Source = source;
        Clip = clip;
        OneShot = oneShot;
        VolumeScale = volumeScale;
        StartTime = startTime;
        Position = position;
        Delay = delay;
    }

    /// <summary>Unique in the process; a restarted sound gets a new one.</summary>
    public long Id { get; }
    public AudioSource Source { get; }
    public AudioClip Clip { get; }
    public bool OneShot { get; }
    /// <summary>Scale of a one-shot over the source's volume (1 for the source's own clip).</summary>
    public float VolumeScale { get; }
    /// <summary>Game time (unscaled) when it was started.</summary>
    public double StartTime { get; }
    /// <summary>Seconds into the clip.</summary>
    public double Position { get; internal set; }
    /// <summary>Seconds left before it begins (a delayed play).</summary>
    public double Delay { get; internal set; }
    public bool Paused { get; internal set; }

    public bool Loop => !OneShot && Source.loop;
    public float Pitch => Source.pitch;
    /// <summary>Loudness after the source's volume and mute, the one-shot scale and the listener's master volume.</summary>
    public float Volume => Source.mute ? 0f : Math.Clamp(Source.volume * VolumeScale * Source.MasterVolume, 0f, 1f);
    public float SpatialBlend => Source.spatialBlend;
    public Vector3 WorldPosition => Source.IsAttached ? Source.transform.position : default;
    public bool Audible => !Paused && Delay <= 0;

    public override string ToString() => $"voice {Id}: {Clip.name} at {Position:0.###} s{(OneShot ? " (one-shot)" : "")}";
}

/// <summary>
/// Audio of one world: the voices that sound now, advanced by game time so that "is it playing" holds
/// with no device at all. The desktop host reads <see cref="Voices"/> (or listens to the events) and plays them.
/// </summary>
public sealed class AudioSystem : IWorldSystem
{
    private static long _nextId;
    private readonly World _world;
    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioListener> _listeners = new();

    public AudioSystem(World world) => _world = world;

    public static AudioSystem Of(World world) => world.GetOrAddSystem(static w => new AudioSystem(w));

    public IReadOnlyList<AudioVoice> Voices => _voices;
    private readonly List<AudioStreamBuffer> _streams = new();
    /// <summary>Streams of sound made at run time, which the host plays beside the voices.</summary>
    public IReadOnlyList<AudioStreamBuffer> Streams => _streams;

    public AudioStreamBuffer OpenStream(int sampleRate, string name)
    {
        var s = new AudioStreamBuffer(sampleRate, name);
        _streams.Add(s);
        return s;
    }

    public void CloseStream(AudioStreamBuffer stream) => _streams.Remove(stream);
    /// <summary>Raised whenever a voice starts or stops.</summary>
    public long Version { get; private set; }
    public event Action<AudioVoice>? VoiceStarted;
    public event Action<AudioVoice>? VoiceStopped;

    /// <summary>Master volume 0..1 (the listener's volume).</summary>
    public float MasterVolume { get; set; } = 1f;
    /// <summary>While set, no voice advances (the listener's pause).</summary>
    public bool Paused { get; set; }

    /// <summary>The listener the host places its ear at: the last one enabled.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    internal void AddListener(AudioListener l) { if (!_listeners.Contains(l)) _listeners.Add(l); }
    internal void RemoveListener(AudioListener l) => _listeners.Remove(l);

    internal double Now => _world.Time.unscaledTime;

    internal AudioVoice Start(AudioSource source, AudioClip clip, bool oneShot, float volumeScale, double position, double delay)
    {
        var v = new AudioVoice(Interlocked.Increment(ref _nextId), source, clip, oneShot, volumeScale, Now, position, delay);
        _voices.Add(v);
        Version++;
        Raise(VoiceStarted, v);
        return v;
    }

    internal void Stop(AudioVoice v)
    {
        if (!_voices.Remove(v)) return;
        Version++;
        Raise(VoiceStopped, v);
    }

    private static void Raise(Action<AudioVoice>? handler, AudioVoice v)
    {
        if (handler is null) return;
        try { handler(v); }
        catch (Exception e) { Debug.LogException(e); }
    }

    // Voices advance at the start of each frame by its length, so a sound started during a frame is
    // first heard over the next one; audio runs in real time, not at the game's time scale.
    void IWorldSystem.PreUpdate() => Advance(_world.Time.unscaledDeltaTime);

    internal void Advance(double dt)
    {
        if (Paused || dt <= 0 || _voices.Count == 0) return;
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            if (i >= _voices.Count) continue;
            var v = _voices[i];
            if (v.Paused) continue;
            double step = dt;
            if (v.Delay > 0)
            {
                double wait = Math.Min(v.Delay, step);
                v.Delay -= wait;
                step -= wait;
                if (step <= 0) continue;
            }
            v.Position += step * Math.Abs(v.Pitch);
            double length = v.Clip.length;
            if (v.Position < length - 1e-6) continue;
            if (v.Loop && length > 0) v.Position %= length;
            else v.Source.VoiceEnded(v);
        }
    }
}
