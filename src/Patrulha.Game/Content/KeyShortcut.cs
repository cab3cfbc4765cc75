using Patrulha.Engine;

namespace Patrulha.Game.Content;

/// <summary>Presses the button on its object when its key goes down, while the button is shown and usable.</summary>
public sealed class KeyShortcut : MonoBehaviour
{
    public KeyCode key = KeyCode.None;

    public static string Label(KeyCode key) => key.ToString().ToUpperInvariant();

    protected override void Update()
    {
        if (key == KeyCode.None || !Input.GetKeyDown(key)) return;
        if (GetComponent<Button>() is { } button && button.isActiveAndEnabled && button.IsInteractable()) button.onClick.Invoke();
    }
}
