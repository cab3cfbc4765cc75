using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content;

/// <summary>Presses the button (or flips the toggle) on its object when its key goes down, while it is shown and usable
/// and no text field has the keyboard.</summary>
public sealed class KeyShortcut : MonoBehaviour
{
    public KeyCode key = KeyCode.None;

    public static string Label(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)key - (int)KeyCode.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Return => "ENTER",
        KeyCode.Insert => "INS",
        KeyCode.Delete => "DEL",
        KeyCode.PageUp => "PGUP",
        KeyCode.PageDown => "PGDN",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>Gives <paramref name="control"/> its key and shows the key's tag on it.</summary>
    public static void Bind(Selectable control, KeyCode key)
    {
        control.gameObject.AddComponent<KeyShortcut>().key = key;
        var tag = KeyHint.Add(control, Label(key));
        // A switch's box is at its left and its area runs on past its label, up to the next choice: the tag goes on the box.
        if (control is Toggle && tag.transform.parent is RectTransform chip) chip.Place(Ui.TopLeft, new Vector2(-14f, 16f), chip.sizeDelta);
    }

    protected override void Update()
    {
        if (key == KeyCode.None || !Input.GetKeyDown(key)) return;
        // Letters and digits typed into a name or search field are text, not shortcuts.
        if (EventSystem.current.focusedInputField is not null) return;
        if (GetComponent<Button>() is { } button && button.isActiveAndEnabled && button.IsInteractable()) button.onClick.Invoke();
        else if (GetComponent<Toggle>() is { } toggle && toggle.isActiveAndEnabled && toggle.IsInteractable()) toggle.isOn = !toggle.isOn;
    }
}
