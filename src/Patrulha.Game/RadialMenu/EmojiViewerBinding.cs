using Patrulha.Engine;

namespace Plugins.CircularRadioButton;

/// <summary>Hands its player to the scene's emoji menus when it first runs, so picked emojis show over that player.</summary>
public sealed class EmojiViewerBinding : MonoBehaviour
{
    public GameObject? Player;

    protected override void Start()
    {
        if (Player is null || !Player) return;
        foreach (var menu in FindObjectsOfType<EmojiRadioButtonManager>()) menu.SetPlayer(Player);
    }
}
