using Patrulha.Engine;

namespace Plugins.CircularRadioButton.Cards;

/// <summary>One page of the voice-line menu: entry i belongs to circular button i.</summary>
public sealed class VoiceCard
{
    public Button[]? Buttons;

    public readonly record struct Button(string? Text, AudioClip? AudioClip);
}
