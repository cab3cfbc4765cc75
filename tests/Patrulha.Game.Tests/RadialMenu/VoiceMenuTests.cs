/*
 * Drives the voice radial menu through a MenuRig and checks which clip its audio source plays. A
 * pick presses the menu's key, moves the pointer to an offset from the centre and releases, and
 * each step runs its own frame. The tests then compare the source's live voices and the button
 * labels with the voice lines.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Plugins.CircularRadioButton;
using Plugins.CircularRadioButton.Cards;

namespace Patrulha.Game.Tests.RadialMenu;

[Collection(nameof(RadialMenu))]
public class VoiceMenuTests
{
    private static string[] Labels(VoiceRadioButtonManager menu)
        => menu.CircularButtons.Select(b => b!.transform.GetChild(RadialButtonLayout.Text).gameObject.GetComponent<Text>()!.text).ToArray();

    [Fact]
    public void A_picked_line_cuts_the_one_playing_and_the_centre_leaves_it_alone()
    {
        using var rig = new MenuRig();
        var menu = rig.Voice;
        var source = menu.Source!;
        var stopped = new List<AudioClip>();
        AudioSystem.Of(rig.World).VoiceStopped += v => stopped.Add(v.Clip);

        rig.PickButton(menu, 0);
        Assert.Equal(GameSounds.VoiceLineTexts, Labels(menu));
        Assert.Same(GameSounds.Clips.VoiceLines[0], source.clip);
        Assert.True(source.isPlaying);
        rig.Frames(5);

        rig.PickButton(menu, 1);
        var voice = Assert.Single(source.Voices);
        Assert.Same(GameSounds.Clips.VoiceLines[1], voice.Clip);
        // The eight frames since the first pick add up to about 0.26 s, so a position under 0.05 s
        // shows that the second line started from its beginning.
        Assert.InRange(voice.Position, 0, 0.05);
        Assert.Equal([GameSounds.Clips.VoiceLines[0]], stopped);

        rig.Pick(menu, Vector2.Zero);
        Assert.Same(voice, Assert.Single(source.Voices));
        Assert.False(menu.Panel.activeSelf);
    }

    [Fact]
    public void A_short_card_leaves_the_extra_buttons_blank_and_silent()
    {
        using var rig = new MenuRig();
        var menu = rig.Voice;
        var clips = GameSounds.Clips.VoiceLines;
        // Entry 1 has a clip but no label, so its button reads blank and still plays.
        menu.VoiceCards = [new VoiceCard { Buttons = [new("Um", clips[0]), new(null, clips[1]), new("Três", clips[2])] }];

        rig.PickButton(menu, 1);
        Assert.Equal(["Um", "", "Três", "", "", "", "", ""], Labels(menu));
        Assert.Same(clips[1], menu.Source!.clip);
        Assert.True(menu.Source.isPlaying);

        // Button 5 lies past the card's three entries, so the earlier voice must stay the only
        // one.
        rig.PickButton(menu, 5);
        Assert.Same(clips[1], Assert.Single(menu.Source.Voices).Clip);
    }
}
