/*
 * Checks the mute switch of the voice trigger and what it means for transmitting. Each test enters
 * a world of its own, since the trigger is a component on a GameObject, and reads isMuted and
 * isTransmitting after each change.
 */
using Patrulha.Engine;
using Patrulha.Platform.Voice;

namespace Patrulha.Platform.Tests.Voice;

public class VoiceBroadcastTriggerTests
{
    [Fact]
    public void The_microphone_starts_muted_and_each_toggle_flips_it()
    {
        var world = new World();
        using var _ = world.Enter();
        var voice = new GameObject("VoiceChat").AddComponent<VoiceBroadcastTrigger>();
        var heard = new List<bool>();
        voice.onMuteChanged.AddListener(heard.Add);

        Assert.True(voice.isMuted);
        Assert.False(voice.isTransmitting);
        voice.ToggleMute();
        Assert.False(voice.isMuted);
        Assert.True(voice.isTransmitting);
        voice.ToggleMute();
        Assert.True(voice.isMuted);
        // The trigger is already muted, so this raises no event: the listener ends with two
        // entries, not three.
        voice.isMuted = true;
        Assert.Equal([false, true], heard);
    }

    [Fact]
    public void A_disabled_trigger_sends_nothing_even_when_open()
    {
        var world = new World();
        using var _ = world.Enter();
        var voice = new GameObject("VoiceChat").AddComponent<VoiceBroadcastTrigger>();
        voice.isMuted = false;
        voice.enabled = false;
        // Transmitting needs both an enabled trigger and an open microphone. Disabling must leave
        // the mute choice as it was.
        Assert.False(voice.isTransmitting);
        Assert.False(voice.isMuted);
    }
}
