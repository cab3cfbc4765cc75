using Patrulha.Engine;

namespace Plugins.CircularRadioButton;

/// <summary>
/// Frees a captured mouse while one of its menus is open, so the pointer can reach the buttons, and
/// captures it again when the last one closes. A cursor that was free is left alone.
/// </summary>
public sealed class RadialMenuCursor : MonoBehaviour
{
    public CommandManagerKernel[] Menus = [];
    [NonCloned] private bool _released;
    [NonCloned] private bool _wasVisible;

    protected override void LateUpdate()
    {
        bool open = false;
        foreach (var m in Menus)
            if (m is not null && m && m.Panel is { } p && p && p.activeSelf) open = true;
        if (open && !_released && Cursor.lockState == CursorLockMode.Locked)
        {
            _wasVisible = Cursor.visible;
            Cursor.lockState = CursorLockMode.None;
            Cursor.visible = true;
            _released = true;
        }
        else if (!open && _released)
        {
            Cursor.lockState = CursorLockMode.Locked;
            Cursor.visible = _wasVisible;
            _released = false;
        }
    }
}
