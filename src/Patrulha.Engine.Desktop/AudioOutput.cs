/*
 * Mirrors the world's audio state onto raylib once per Update call. Follow starts, pauses, resumes
 * and adjusts one raylib alias per voice, and FeedStreams fills one raylib stream per sample
 * buffer. Voices and streams that have left the audio system are stopped or unloaded in the same
 * pass. Clip samples are loaded once by ClipSound and shared by the aliases, so Dispose frees the
 * aliases before the clips. When the device did not start, Update and Dispose return at once.
 */
using System.Numerics;
using Raylib_cs;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// Plays the world's audio voices on raylib's audio device. Without a device the game runs silent,
/// with one log line.
/// </summary>
internal sealed unsafe class AudioOutput : IDisposable
{
    private readonly bool _ready;
    /// <summary>
    /// Keyed by object identity. The version is the clip's at loading time; a different one later
    /// makes ClipSound load the samples again.
    /// </summary>
    private readonly Dictionary<AudioClip, (Sound sound, int version)> _clips = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// One alias per voice id, so voices sharing a clip keep their own position, volume and pitch.
    /// </summary>
    private readonly Dictionary<long, (Sound sound, AudioClip clip, bool paused)> _voices = new();
    /// <summary>
    /// Refilled on each Update and kept as a field to avoid a new set every time.
    /// </summary>
    private readonly HashSet<long> _live = new();
    private readonly Dictionary<AudioStreamBuffer, AudioStream> _streams = new(ReferenceEqualityComparer.Instance);
    // 20 ms at 48 kHz: the device asks for sound this often, so a voice is heard about that soon after it is written.
    private const int StreamChunk = 960;
    private readonly float[] _chunk = new float[StreamChunk];

    public bool Ready => _ready;

    public AudioOutput()
    {
        // Must run before the device is opened, because the probing is what writes the lines.
        QuietAlsa();
        try
        {
            Raylib.InitAudioDevice();
            _ready = Raylib.IsAudioDeviceReady();
        }
        catch (Exception e)
        {
            Debug.LogWarning($"Audio device failed to start: {e.Message}");
            _ready = false;
        }
        if (!_ready) Debug.Log("No audio device: the game runs silent");
    }

    public void Update(World world)
    {
        if (!_ready) return;
        var system = world.FindSystem<AudioSystem>();
        _live.Clear();
        if (system is not null)
        {
            // Null without a usable listener; Apply then leaves distance out of the volume.
            var ear = system.Listener is { } l && l ? l.transform.position : (Vector3?)null;
            foreach (var v in system.Voices)
            {
                // Added before Follow and whether or not the voice is audible, so a paused or
                // failing voice is not swept away below.
                _live.Add(v.Id);
                try { Follow(v, ear); }
                catch (Exception e) { Debug.LogException(e); }
            }
        }
        FeedStreams(system);
        // The keys are copied because the loop removes entries. With no audio system the live set
        // is empty and each voice is released.
        foreach (var id in _voices.Keys.ToArray())
        {
            if (_live.Contains(id)) continue;
            var s = _voices[id].sound;
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
            _voices.Remove(id);
        }
    }

    [System.Runtime.InteropServices.DllImport("libasound.so.2")]
    private static extern int snd_lib_error_set_handler(delegate* unmanaged<IntPtr, int, IntPtr, int, IntPtr, void> handler);

    [System.Runtime.InteropServices.UnmanagedCallersOnly]
    private static void IgnoreAlsa(IntPtr file, int line, IntPtr function, int err, IntPtr format) { }

    // On a machine with no sound card ALSA writes dozens of lines while the device is probed; the one
    // line above says what matters.
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux()) return;
        try { snd_lib_error_set_handler(&IgnoreAlsa); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    private void FeedStreams(AudioSystem? system)
    {
        foreach (var gone in _streams.Keys.Where(b => system is null || !system.Streams.Contains(b)).ToArray())
        {
            Raylib.UnloadAudioStream(_streams[gone]);
            _streams.Remove(gone);
        }
        if (system is null) return;
        foreach (var buffer in system.Streams)
        {
            if (!_streams.TryGetValue(buffer, out var stream))
            {
                // raylib applies this default to streams loaded afterwards, so it must come before
                // the load.
                Raylib.SetAudioStreamBufferSizeDefault(StreamChunk);
                // 32-bit float samples, one channel.
                stream = Raylib.LoadAudioStream((uint)buffer.SampleRate, 32, 1);
                _streams[buffer] = stream;
                Raylib.PlayAudioStream(stream);
            }
            Raylib.SetAudioStreamVolume(stream, Math.Clamp(buffer.Volume * system.MasterVolume, 0f, 1f));
            // Refills each part of the stream's buffer that has been played, so a late Update may
            // write more than one chunk.
            while (Raylib.IsAudioStreamProcessed(stream))
            {
                // Cleared first so that whatever Read leaves unfilled plays as silence, not as the
                // previous chunk.
                Array.Clear(_chunk);
                buffer.Read(_chunk);
                fixed (float* p = _chunk) Raylib.UpdateAudioStream(stream, p, StreamChunk);
            }
        }
    }

    private void Follow(AudioVoice v, Vector3? ear)
    {
        if (!_voices.TryGetValue(v.Id, out var entry))
        {
            // A voice not yet started waits until it is audible, and then plays from the
            // beginning; one already started is paused below and resumes where it stopped.
            if (!v.Audible) return;
            if (ClipSound(v.Clip) is not Sound baseSound) return;
            var alias = Raylib.LoadSoundAlias(baseSound);
            entry = (alias, v.Clip, false);
            Apply(alias, v, ear);
            Raylib.PlaySound(alias);
            _voices[v.Id] = entry;
            return;
        }
        var s = entry.sound;
        if (!v.Audible)
        {
            if (!entry.paused) { Raylib.PauseSound(s); _voices[v.Id] = entry with { paused = true }; }
            return;
        }
        if (entry.paused) { Raylib.ResumeSound(s); _voices[v.Id] = entry with { paused = false }; }
        Apply(s, v, ear);
        // A raylib sound plays once, so a loop is restarted here on the first Update after it
        // ends. A finished voice that does not loop stays silent.
        if (v.Loop && !Raylib.IsSoundPlaying(s)) Raylib.PlaySound(s);
    }

    private static void Apply(Sound s, AudioVoice v, Vector3? ear)
    {
        float volume = v.Volume;
        if (ear is Vector3 e && v.SpatialBlend > 0f)
        {
            float d = Vector3.Distance(e, v.WorldPosition);
            // Full volume up to distance 1, then falling: distance 11 gives 1 / (1 + 10 / 10) =
            // 0.5. With a SpatialBlend of 0.5 the volume is multiplied by 0.75.
            float att = 1f / (1f + MathF.Max(0f, d - 1f) / 10f);
            volume *= 1f + (att - 1f) * Math.Clamp(v.SpatialBlend, 0f, 1f);
        }
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // The sign of the pitch is dropped, so a negative pitch plays forwards, and 0.01 is the
        // floor.
        Raylib.SetSoundPitch(s, MathF.Max(0.01f, MathF.Abs(v.Pitch)));
    }

    private Sound? ClipSound(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var c))
        {
            if (c.version == clip.Version) return c.sound;
            Raylib.UnloadSound(c.sound);
            _clips.Remove(clip);
        }
        var data = clip.SampleData;
        // Null leaves the voice untracked, so Follow tries again on the next Update.
        if (data.Length == 0 || clip.channels <= 0 || clip.frequency <= 0) return null;
        Sound sound;
        // The pin need only last for the load, since raylib copies the samples into its own
        // buffer.
        fixed (float* p = data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)(data.Length / clip.channels), // raylib counts frames here
                SampleRate = (uint)clip.frequency,
                SampleSize = 32,
                Channels = (uint)clip.channels,
                Data = p,
            };
            sound = Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = (sound, clip.Version);
        return sound;
    }

    public void Dispose()
    {
        if (!_ready) return;
        foreach (var st in _streams.Values) Raylib.UnloadAudioStream(st);
        _streams.Clear();
        // Aliases share the sample data of their clip's sound, so they go before the sounds below,
        // and the device closes last.
        foreach (var (s, _, _) in _voices.Values) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
        _voices.Clear();
        foreach (var (s, _) in _clips.Values) Raylib.UnloadSound(s);
        _clips.Clear();
        Raylib.CloseAudioDevice();
    }
}
