using Patrulha.Engine;
using Patrulha.Platform.Voice;

namespace Patrulha.Game.Match;

/// <summary>The room's voice chat behind the microphone button.</summary>
public partial class GameController
{
    public VoiceChat? voiceChat;

    public const string MicrophoneUnavailableMessage = "Microfone indisponível: a sala não vai te ouvir.";

    /// <summary>The microphone could not be opened or stopped: said once, and the game goes on.</summary>
    public void MicrophoneUnavailable(string reason)
    {
        Debug.Log("Microfone indisponível: " + reason);
        PopUpMessageGamePlay(MicrophoneUnavailableMessage, new Color(1, 0, 0, 1));
    }
}
