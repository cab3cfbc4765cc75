/*
 * Registers the menu's music controller in the current world's Locals on Awake and removes it on
 * destruction, so each world has its own instance.
 */
using Patrulha.Engine;

namespace Patrulha.Game.Settings;

/// <summary>The menu music: one source on this object, playing from the scene's start until play begins.</summary>
public sealed class AudioVolumeController : MonoBehaviour
{
    public static AudioVolumeController? Instance
    {
        // Gives null without a current world, a stored entry, or a live object.
        get => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(AudioVolumeController), out var o) && o is AudioVolumeController a && a ? a : null;
        private set { if (value is null) World.Current.Locals.Remove(typeof(AudioVolumeController)); else World.Current.Locals[typeof(AudioVolumeController)] = value; }
    }

    public AudioSource? audioController;

    protected override void Awake()
    {
        Instance = this;
        audioController = GetComponent<AudioSource>();
    }

    protected override void OnDestroy()
    {
        // A newer controller's Awake replaces the entry, so an older one must not remove its
        // successor.
        if (Instance == this) Instance = null;
    }

    public void StopMusic()
    {
        if (audioController) audioController!.Stop();
    }

    /// <summary>The music volume slider.</summary>
    public void UpdateValue(float value)
    {
        // Clamped: 1.4 becomes 1, -0.2 becomes 0.
        if (audioController) audioController!.volume = Math.Clamp(value, 0f, 1f);
    }
}
