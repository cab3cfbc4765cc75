using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Players;

/// <summary>Shows the speaker mark beside a name tag while its player is heard in the voice chat.</summary>
public sealed class SpeakingMark : MonoBehaviour
{
    public GameObject? mark;

    public const float CheckInterval = 0.1f;

    protected override void OnEnable() => InvokeRepeating(nameof(Refresh), CheckInterval, CheckInterval);

    protected override void OnDisable() => CancelInvoke();

    public void Refresh()
    {
        if (!mark) return;
        bool speaking = false;
        if (GameController.Instance?.voiceChat is { } chat && GetComponentInParent<NetworkView>(true) is { } view)
            speaking = view.IsMine ? chat.IsSendingNow : chat.IsSpeaking(view.OwnerActorNr);
        if (mark!.activeSelf != speaking) mark.SetActive(speaking);
    }
}
