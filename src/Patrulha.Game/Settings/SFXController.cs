using Patrulha.Engine;

namespace Patrulha.Game.Settings;

/// <summary>
/// The shared effects source: one-shot cues picked by number from the clip tables, and the weather loop. An index
/// outside its table, or an empty entry, plays nothing.
/// </summary>
public sealed class SFXController : MonoBehaviour
{
    public static SFXController? Instance
    {
        get => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(SFXController), out var o) && o is SFXController s && s ? s : null;
        private set { if (value is null) World.Current.Locals.Remove(typeof(SFXController)); else World.Current.Locals[typeof(SFXController)] = value; }
    }

    public AudioClip?[] clipButtons = [];
    public AudioClip?[] deathSounds = [];
    public AudioClip?[] insiginiaSounds = [];
    public AudioClip?[] damageSounds = [];
    public AudioClip?[] sfxCOBOM = [];
    public AudioClip?[] flagSounds = [];
    public AudioClip?[] weatherEffects = [];
    public AudioSource? audioEngine;

    [NonCloned] private Random _damageDraw = GameRandom.Fork();

    protected override void Awake()
    {
        Instance = this;
        audioEngine = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void SFXSoundEffect(int index) => PlayOne(clipButtons, index);
    public void SFXDeathSFX(int index) => PlayOne(deathSounds, index);
    public void SFXInsignia(int index) => PlayOne(insiginiaSounds, index);
    public void SFXCombom(int index) => PlayOne(sfxCOBOM, index);
    public void SFXFlag(int index) => PlayOne(flagSounds, index);

    /// <summary>One of the first three damage clips, drawn at random.</summary>
    public void SFXDamageSFX() => PlayOne(damageSounds, _damageDraw.Next(0, 3));

    /// <summary>Loops a weather clip on the source itself, from its beginning.</summary>
    public void SFXWeather(int index)
    {
        var clip = At(weatherEffects, index);
        if (clip is null || !audioEngine) return;
        audioEngine!.clip = clip;
        audioEngine.loop = true;
        audioEngine.Play();
    }

    /// <summary>The effects volume slider; it scales every effect and the weather loop.</summary>
    public void UpdateValue(float value)
    {
        if (audioEngine) audioEngine!.volume = Math.Clamp(value, 0f, 1f);
    }

    private void PlayOne(AudioClip?[] table, int index)
    {
        var clip = At(table, index);
        if (clip is null || !audioEngine) return;
        audioEngine!.PlayOneShot(clip);
    }

    private static AudioClip? At(AudioClip?[]? table, int index)
        => table is not null && index >= 0 && index < table.Length ? table[index] : null;
}
