using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// The desktop key of an on-screen button, shown as a small dark tag on the middle of the button's top edge: the touch
/// buttons stay, and a player at the keyboard sees which key does the same.
/// </summary>
public static class KeyHint
{
    public const string ChildName = "Tecla";

    /// <summary>Puts the tag on <paramref name="button"/>; returns its label.</summary>
    public static Text Add(Component button, string key)
    {
        float width = Math.Max(22f, 7f * key.Length + 10f);
        var chip = Ui.Image(button, ChildName, new Color(0.05f, 0.06f, 0.1f, 0.9f)).Place(Ui.Top, new Vector2(0f, 9f), new Vector2(width, 18f));
        chip.raycastTarget = false;
        var label = Ui.Text(chip, "Texto", key, 11);
        label.rectTransform.Stretch();
        label.color = new Color(1f, 0.85f, 0.25f);
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The look of a touch button that must leave the city visible behind it: a faint dark fill and light text,
    /// readable over a bright wall or the sky alike.</summary>
    public static void MakeTranslucent(Button button)
    {
        if (button.GetComponent<Image>() is { } img) img.color = new Color(0.05f, 0.07f, 0.12f, 0.38f);
        if (ChildLayout.Child<Text>(button.transform, ButtonLayout.Label, "the button's label") is { } text)
            text.color = new Color(1f, 1f, 1f, 0.95f);
    }
}
