/*
 * Checks the emoji that appears over the player's head after a pick from the radial menu: how its
 * size changes pass by pass, when it hides, and what a second pick or a zero duration does to it.
 * `MenuRig` drives the menu and advances time frame by frame, and `PickButton` ends on the release
 * frame, in which the display already runs its first pass. `Watch` then records the scale and
 * visibility per frame, and the tests compare that trace with exact pass numbers.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;
using Plugins.CircularRadioButton;
using Plugins.CircularRadioButton.Utility;

namespace Patrulha.Game.Tests.RadialMenu;

/// <summary>
/// xUnit runs classes of one collection one after another, so these tests don't overlap with the
/// other radial menu tests in it.
/// </summary>
[Collection(nameof(RadialMenu))]
public class EmojiDisplayTests
{
    /// <summary>
    /// Counts the pass in the release frame and the one that hides the emoji, so it is visible
    /// after 91 of them.
    /// </summary>
    private const int Passes = 92;

    // Per frame after a pick: the scale of the emoji and whether it shows, until it hides (or a cap).
    private static List<(float Scale, bool Shown)> Watch(MenuRig rig, ImageViewer viewer, int maxFrames = 400)
    {
        // The first entry is taken before any further frame, so index 0 holds the result of the
        // release frame. A viewer that never showed gives a trace of one entry.
        var trace = new List<(float, bool)> { (viewer.image.transform.localScale.X, viewer.isActive) };
        // The cap keeps a display that never hides from hanging the test; the last entry then
        // still says it is shown.
        for (int f = 0; f < maxFrames && viewer.isActive; f++)
        {
            rig.Frame();
            trace.Add((viewer.image.transform.localScale.X, viewer.isActive));
        }
        return trace;
    }

    /// <summary>
    /// A pass is due after 0.033 s. At 60 frames a second two frames make 0.0333 s, so a pass falls
    /// on every second frame and the trace has 1 + 91 * 2 = 183 entries instead of 92.
    /// </summary>
    [Theory]
    [InlineData(0.033f, 1)]
    [InlineData(1f / 60f, 2)]
    public void A_pick_grows_and_shrinks_once_then_holds_for_ninety_two_passes(float frameTime, int framesPerPass)
    {
        using var rig = new MenuRig { FrameTime = frameTime };
        rig.PickButton(rig.Emoji, 2);
        var viewer = rig.Emoji.GetImageViewer()!;
        Assert.Same(GameSprites.Emoji[2], viewer.image.sprite);

        var trace = Watch(rig, viewer);

        // The release frame runs the first pass; the 92nd hides it.
        Assert.Equal(1 + (Passes - 1) * framesPerPass, trace.Count);
        Assert.False(trace[^1].Shown);
        Assert.All(trace.SkipLast(1), t => Assert.True(t.Shown));
        var perPass = trace.Where((_, i) => i % framesPerPass == 0).Select(t => t.Scale).ToList();
        // The scale changes by 0.033 / √3, about 0.019, per pass. Thirteen steps from 0.25 reach
        // 0.4977 and the fourteenth is cut off at 0.5, hence index 13. Going down takes fourteen
        // more, the last again cut off, hence 0.25 at index 27.
        Assert.Equal(0.25f + 0.033f / MathF.Sqrt(3f), perPass[0], 4);
        Assert.Equal(0.5f, perPass[13]);
        Assert.Equal(0.25f, perPass[27]);
        Assert.All(perPass.Take(13), s => Assert.InRange(s, 0.25f, 0.4999f));
        Assert.All(perPass.Skip(27), s => Assert.Equal(0.25f, s));
        Assert.All(trace, t => Assert.InRange(t.Scale, 0.25f, 0.5f));
        // Comparing with a sorted copy shows that the scale never steps back while growing, nor up
        // again while shrinking.
        Assert.True(perPass.Take(14).SequenceEqual(perPass.Take(14).Order()));
        Assert.True(perPass.Skip(13).Take(15).SequenceEqual(perPass.Skip(13).Take(15).OrderDescending()));
    }

    [Fact]
    public void A_second_pick_starts_the_display_over_with_the_new_emoji()
    {
        using var rig = new MenuRig();
        rig.PickButton(rig.Emoji, 0);
        var viewer = rig.Emoji.GetImageViewer()!;
        // Thirty frames take the first display past its peak at index 13 and back to rest, so a
        // restart can be told apart from a continuation.
        rig.Frames(30);
        Assert.True(viewer.image.transform.localScale.X < 0.5f);

        rig.PickButton(rig.Emoji, 1);

        Assert.Same(GameSprites.Emoji[1], viewer.image.sprite);
        Assert.Equal(0.25f + 0.033f / MathF.Sqrt(3f), viewer.image.transform.localScale.X, 4);
        var trace = Watch(rig, viewer);
        // A full count from the second pick shows that the first display's remaining time does not
        // cut the new one short.
        Assert.Equal(Passes, trace.Count);
        Assert.Equal(0.5f, trace[13].Scale);
    }

    /// <summary>
    /// With `ShowEmoji` off the pick is still logged but the viewer stays hidden.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_viewer_waits_hidden_over_the_player_and_every_pick_is_logged(bool showEmoji)
    {
        using var rig = new MenuRig();
        var menu = rig.Emoji;
        menu.ShowEmoji = showEmoji;
        var viewer = menu.GetImageViewer()!;
        Assert.Same(rig.Player.transform, viewer.transform.parent);
        Assert.Equal(RadialMenuBuilder.EmojiOverHead, viewer.transform.localPosition);
        Assert.False(viewer.isActive);
        Assert.Equal(RenderMode.WorldSpace, viewer.GetComponent<Canvas>()!.renderMode);

        rig.PickButton(menu, 6);

        Assert.Contains("Emoji chosen: " + GameSprites.Emoji[6].name, rig.Log);
        Assert.Equal(showEmoji, viewer.isActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_display_of_no_length_shows_nothing_and_leaves_the_viewer_free(float seconds)
    {
        using var rig = new MenuRig();
        var viewer = rig.Emoji.GetImageViewer()!;
        viewer.ForceStartEmojiViewRoutine(GameSprites.Emoji[0], seconds);
        Assert.False(viewer.isActive);
        // A true result shows the viewer was free. The next attempt is refused while this one
        // runs, and the refused emoji must not replace the sprite.
        Assert.True(viewer.TryStartEmojiViewRoutine(GameSprites.Emoji[1], 3f));
        Assert.False(viewer.TryStartEmojiViewRoutine(GameSprites.Emoji[2], 3f));
        Assert.Same(GameSprites.Emoji[1], viewer.image.sprite);
    }

    [Fact]
    public void The_emoji_faces_the_main_camera_and_shows_over_the_local_player_only()
    {
        using var rig = new MenuRig();
        using var entered = rig.World.Enter();
        // A mirror arrives later; its owner-only part never runs on this device.
        var mirror = new GameObject("Mirror");
        var mirrorOwnerOnly = new GameObject("LocalOnly");
        mirrorOwnerOnly.transform.SetParent(mirror.transform, false);
        // Switched off before the display is added, so that nothing under it starts, as on a
        // device that doesn't own this player.
        mirrorOwnerOnly.SetActive(false);
        RadialMenuBuilder.AddEmojiDisplay(mirror, mirrorOwnerOnly);
        var camera = new GameObject("Camera") { tag = EmojiRadioButtonManager.MainCameraTag };
        camera.transform.rotation = Mathf.Euler(15f, 120f, 0f);
        rig.Player.transform.position = new Vector3(4f, 0f, -2f);
        rig.Frame();

        rig.PickButton(rig.Emoji, 5);
        rig.Frame();

        var viewer = rig.Emoji.GetImageViewer()!;
        Assert.Same(rig.Player.transform, viewer.transform.parent);
        Assert.True(viewer.isActive);
        // The absolute value is needed because a quaternion and its negative describe the same
        // rotation.
        Assert.True(MathF.Abs(Quaternion.Dot(camera.transform.rotation, viewer.transform.rotation)) > 0.99999f);
        // The player's position plus 2.7 upwards, so the display moves with the player it hangs
        // on.
        Assert.Equal(new Vector3(4f, 2.7f, -2f), viewer.transform.position);
        Assert.False(mirror.GetComponentInChildren<ImageViewer>(true)!.isActive);
    }
}
