using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using Plugins.CircularRadioButton;

namespace Patrulha.Game.Content;

/// <summary>
/// Lets the quick-chat menus hear their keys only in play: in a room with the player spawned (the menus themselves stay
/// shut while a field has the keyboard). Elsewhere (menus, side choice) there is nobody to talk to. Made before the
/// menus, so it decides before they read this frame's keys.
/// </summary>
public sealed class QuickChatGate : MonoBehaviour
{
    public GameController? Controller;
    public CommandManagerKernel[] Menus = [];

    public bool InPlay => Network.InRoom && Controller is { } gc && gc && gc.myPlayer;

    protected override void Update()
    {
        bool open = InPlay;
        foreach (var m in Menus)
        {
            if (m is null || !m || m.enabled == open) continue;
            // A menu held open as play ends closes without running its button.
            if (!open && m.Panel) m.ClosePanel();
            m.enabled = open;
        }
    }
}
