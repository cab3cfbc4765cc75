using Patrulha.Engine;

namespace Patrulha.Platform.Voice;

/// <summary>
/// The local microphone's push-to-talk sender, with its mute state. It starts muted. Capturing and sending sound
/// is not part of the kit: the state is kept and reported so that the game's controls and icons work.
/// </summary>
public sealed class VoiceBroadcastTrigger : MonoBehaviour
{
    [NonCloned] bool muted = true;

    /// <summary>Raised with the new state whenever the mute changes.</summary>
    public readonly EngineEvent<bool> onMuteChanged = new();

    /// <summary>Whether the microphone is muted.</summary>
    public bool isMuted
    {
        get => muted;
        set
        {
            if (muted == value) return;
            muted = value;
            onMuteChanged.Invoke(value);
        }
    }

    /// <summary>Whether the player would be heard now.</summary>
    public bool isTransmitting => !muted && isActiveAndEnabled;

    /// <summary>Opens a muted microphone and mutes an open one.</summary>
    public void ToggleMute() => isMuted = !isMuted;
}
