using Patrulha.Engine;
using Plugins.CircularRadioButton.Cards;

namespace Plugins.CircularRadioButton;

/// <summary>
/// The radial menu of voice cards: the buttons are labelled with the active card's lines, and picking one
/// plays it on the menu's own audio source, cutting the line that was playing. Only this device hears it.
/// </summary>
public sealed class VoiceRadioButtonManager : CommandManagerKernel
{
    private static readonly Action Nothing = () => { };

    private AudioSource? audioSource;
    public VoiceCard[]? VoiceCards;

    public VoiceCard? ActiveVoiceCard => GetActiveCard(VoiceCards);

    public override int TabCount => VoiceCards?.Length ?? 0;

    /// <summary>The source the lines play on.</summary>
    public AudioSource? Source => audioSource;

    protected override void Awake()
    {
        base.Awake();
        audioSource = GetComponent<AudioSource>();
        if (audioSource is not null) audioSource.playOnAwake = false;
    }

    protected override void Start()
    {
        CenterButtonAction = Nothing;
        for (int i = 0; i < CircularButtonActions.Length; i++)
        {
            int index = i;
            CircularButtonActions[i] = () => Play(index);
        }
    }

    public override void SetButtonTextOrIcon()
    {
        var card = ActiveVoiceCard;
        for (int j = 0; j < CircularButtons.Length; j++)
        {
            var button = CircularButtons[j];
            if (button is null || !button) continue;
            var label = FindShown<Text>(button.transform);
            if (label is null) continue;
            label.text = card?.Buttons is { } entries && j < entries.Length && !string.IsNullOrEmpty(entries[j].Text) ? entries[j].Text! : "";
        }
    }

    private void Play(int index)
    {
        if (ActiveVoiceCard?.Buttons is not { } entries || index >= entries.Length || audioSource is null) return;
        audioSource.clip = entries[index].AudioClip;
        audioSource.Play();
    }
}
