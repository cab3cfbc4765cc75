using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content;

/// <summary>Presses the button (flips the toggle, or gives the field the keyboard) on its object when its key goes down,
/// while a click could reach it and no text field has the keyboard.</summary>
public sealed class KeyShortcut : MonoBehaviour
{
    public KeyCode key = KeyCode.None;
    /// <summary>The key is read elsewhere and already does what the button does (the play keys); only the tag is here.</summary>
    public bool pressedElsewhere;

    /// <summary>The menus' key for going back (VOLTAR, CANCELAR).</summary>
    public const KeyCode Back = KeyCode.Escape;
    /// <summary>The menus' key for the screen's main confirm.</summary>
    public const KeyCode Confirm = KeyCode.Return;
    /// <summary>Gives the first text field of a screen the keyboard; Tab again moves on to the next field.</summary>
    public const KeyCode Field = KeyCode.Tab;

    public static string Label(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)key - (int)KeyCode.Alpha0).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyCode.Return => "ENTER",
        KeyCode.Escape => "ESC",
        KeyCode.Insert => "INS",
        KeyCode.Delete => "DEL",
        KeyCode.PageUp => "PGUP",
        KeyCode.PageDown => "PGDN",
        KeyCode.LeftArrow => "←",
        KeyCode.RightArrow => "→",
        KeyCode.UpArrow => "↑",
        KeyCode.DownArrow => "↓",
        _ => key.ToString().ToUpperInvariant(),
    };

    /// <summary>Gives <paramref name="control"/> its key and shows the key's tag on it.</summary>
    public static KeyShortcut Bind(Selectable control, KeyCode key)
    {
        var shortcut = control.gameObject.AddComponent<KeyShortcut>();
        shortcut.key = key;
        var tag = KeyHint.Add(control, Label(key));
        // A switch's box is at its left and its area runs on past its label, up to the next choice: the tag goes on the box.
        if (control is Toggle && tag.transform.parent is RectTransform chip) chip.Place(Ui.TopLeft, new Vector2(-14f, 16f), chip.sizeDelta);
        return shortcut;
    }

    /// <summary>VOLTAR of a menu screen (V would also hold the voice-line menu open).</summary>
    public static void BindBack(Selectable control) => Bind(control, Back);

    /// <summary>Shows the tag of a key that other code already reads for what <paramref name="control"/> does.</summary>
    public static void Show(Selectable control, KeyCode key) => Bind(control, key).pressedElsewhere = true;

    protected override void Update()
    {
        if (pressedElsewhere || key == KeyCode.None) return;
        if (!Input.GetKeyDown(key)) return;
        // Letters and digits typed into a name or search field are text, not shortcuts.
        var events = EventSystem.current;
        if (events.focusedInputField is not null || events.keysTakenByField) return;
        // A control covered by a page or panel over it is out of reach for the keys as for the mouse.
        if (!events.Reachable(gameObject)) return;
        if (GetComponent<Selectable>() is not { } control || !control.IsInteractable()) return;
        Patrulha.Engine.World.Current.Input.UseKeyDown(key);
        if (GetComponent<Button>() is { } button && button.IsInteractable()) button.onClick.Invoke();
        else if (GetComponent<Toggle>() is { } toggle && toggle.IsInteractable()) toggle.isOn = !toggle.isOn;
        else if (GetComponent<InputField>() is { } field && field.IsInteractable())
        {
            events.SetSelectedGameObject(field.gameObject);
            field.ActivateInputField();
        }
    }
}
