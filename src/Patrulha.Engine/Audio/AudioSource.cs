using System.Numerics;

namespace Patrulha.Engine;

/// <summary>
/// Plays clips: its own clip (play, pause, stop, loop) and any number of overlapping one-shots.
/// Deactivating or disabling it stops everything it plays.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    private float _volume = 1f;
    public float pitch = 1f;
    public bool loop;
    /// <summary>Plays the clip whenever the source becomes enabled on an active object.</summary>
    public bool playOnAwake = true;
    public bool mute;
    private float _spatialBlend;
    public float minDistance = 1f;
    public float maxDistance = 500f;
    public float panStereo;
    public int priority = 128;

    [NonCloned] private AudioSystem? _system;
    [NonCloned] private AudioVoice? _main;
    [NonCloned] private readonly List<AudioVoice> _voices = new();
    [NonCloned] private double _startAt;

    public float volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }
    /// <summary>0 plays flat (2D), 1 fully placed at the source (3D).</summary>
    public float spatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Whether anything of this source sounds: its clip or a one-shot (a pause counts as not playing).</summary>
    public bool isPlaying
    {
        get
        {
            foreach (var v in _voices) if (!v.Paused) return true;
            return false;
        }
    }

    /// <summary>Position in the source's own clip, in seconds; set before playing, it is where the next play begins.</summary>
    public float time
    {
        get => _main is not null ? (float)_main.Position : (float)_startAt;
        set
        {
            double t = Math.Max(0, value);
            if (_main is not null) _main.Position = Math.Min(t, _main.Clip.length);
            else _startAt = t;
        }
    }

    public int timeSamples
    {
        get => clip is null ? 0 : (int)(time * clip.frequency);
        set { if (clip is not null) time = value / (float)clip.frequency; }
    }

    internal float MasterVolume => _system?.MasterVolume ?? 1f;

    /// <summary>The voices this source plays now.</summary>
    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Plays the clip from the beginning (or from a position set through <see cref="time"/>), restarting it if it plays.</summary>
    public void Play() => PlayMain(0);

    public void PlayDelayed(float delay) => PlayMain(Math.Max(0, delay));

    private void PlayMain(double delay)
    {
        if (!CanPlay("Play")) return;
        if (_main is not null) EndVoice(_main);
        if (clip is null) return;
        double start = Math.Min(_startAt, clip.length);
        _startAt = 0;
        _main = System.Start(this, clip, oneShot: false, 1f, start, delay);
        _voices.Add(_main);
    }

    /// <summary>Plays a clip once over whatever plays already; the source's own clip and loop are untouched.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null || !CanPlay("PlayOneShot")) return;
        _voices.Add(System.Start(this, oneShot, oneShot: true, MathF.Max(0f, volumeScale), 0, 0));
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (i < _voices.Count) EndVoice(_voices[i]);
        _main = null;
    }

    public void Pause() { foreach (var v in _voices) v.Paused = true; }
    public void UnPause() { foreach (var v in _voices) v.Paused = false; }

    /// <summary>Plays a clip once at a point in space from a temporary object that goes away when it ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        var go = new GameObject("One shot audio");
        go.transform.position = position;
        var src = go.AddComponent<AudioSource>();
        src.playOnAwake = false;
        src.spatialBlend = 1f;
        src.clip = clip;
        src.volume = volume;
        src.Play();
        Destroy(go, clip.length * 1.0001f);
    }

    private AudioSystem System => _system ??= AudioSystem.Of(World);

    private bool CanPlay(string what)
    {
        if (!IsAttached || Destroyed || DestroyPending) return false;
        if (isActiveAndEnabled && gameObject.activeInHierarchy) return true;
        Debug.LogWarning($"{what} on '{gameObject.name}': the audio source is disabled or its object inactive");
        return false;
    }

    internal void VoiceEnded(AudioVoice v) => EndVoice(v);

    private void EndVoice(AudioVoice v)
    {
        _voices.Remove(v);
        if (ReferenceEquals(_main, v)) _main = null;
        _system?.Stop(v);
    }

    internal override void EngineEnable()
    {
        _system = AudioSystem.Of(World);
        if (playOnAwake && clip is not null) Play();
    }

    internal override void EngineDisable() => Stop();
    internal override void EngineDestroy() => Stop();
}

/// <summary>The ear of the scene: the host hears from its transform. Its static volume and pause apply to the whole world.</summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>Master volume 0..1 of the current world.</summary>
    public static float volume
    {
        get => AudioSystem.Of(World.Current).MasterVolume;
        set => AudioSystem.Of(World.Current).MasterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While set, nothing in the current world's audio advances.</summary>
    public static bool pause
    {
        get => AudioSystem.Of(World.Current).Paused;
        set => AudioSystem.Of(World.Current).Paused = value;
    }

    internal override void EngineEnable() => AudioSystem.Of(World).AddListener(this);
    internal override void EngineDisable() => AudioSystem.Of(World).RemoveListener(this);
    internal override void EngineDestroy() => AudioSystem.Of(World).RemoveListener(this);
}
