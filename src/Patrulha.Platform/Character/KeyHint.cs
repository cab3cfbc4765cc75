using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// The desktop key of an on-screen button, shown as a small dark tag in the button's top-right corner: the touch
/// buttons stay, and a player at the keyboard sees which key does the same.
/// </summary>
public static class KeyHint
{
    public const string ChildName = "Tecla";

    /// <summary>Puts the tag on <paramref name="button"/>; returns its label.</summary>
    public static Text Add(Component button, string key)
    {
        float width = Math.Max(22f, 9f * key.Length + 10f);
        var chip = Ui.Image(button, ChildName, new Color(0.05f, 0.06f, 0.1f, 0.85f)).Place(Ui.TopRight, new Vector2(4f, 8f), new Vector2(width, 20f));
        chip.raycastTarget = false;
        var label = Ui.Text(chip, "Texto", key, 13);
        label.rectTransform.Stretch();
        label.color = new Color(1f, 0.85f, 0.25f);
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The look of a touch button that must leave the city visible behind it: a faint fill and light text.</summary>
    public static void MakeTranslucent(Button button)
    {
        if (button.GetComponent<Image>() is { } img) img.color = new Color(1f, 1f, 1f, 0.28f);
        if (button.transform.childCount > 0 && button.transform.GetChild(0).GetComponent<Text>() is { } text)
            text.color = new Color(1f, 1f, 1f, 0.95f);
    }
}
