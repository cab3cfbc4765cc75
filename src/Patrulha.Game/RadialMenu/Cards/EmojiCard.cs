using Patrulha.Engine;

namespace Plugins.CircularRadioButton.Cards;

/// <summary>One page of the emoji menu: entry i belongs to circular button i.</summary>
public sealed class EmojiCard
{
    public Button[]? Buttons;

    public readonly record struct Button(Sprite? Icon, string? Text);
}
