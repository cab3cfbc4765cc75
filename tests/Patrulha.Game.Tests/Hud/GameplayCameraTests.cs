/*
 * Checks that gameplayCam follows the InsertMainCamera enabled last: creating the second takes it
 * from the first, and switching the first off and on again takes it back.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;

namespace Patrulha.Game.Tests.Hud;

public class GameplayCameraTests
{
    [Fact]
    public void The_camera_enabled_last_is_the_one_name_tags_face()
    {
        using var g = Play.Worlds();
        var c = g[0];
        var (first, second) = c.On(() => (new GameObject("Camera1", typeof(InsertMainCamera)), new GameObject("Camera2", typeof(InsertMainCamera))));
        Assert.Same(c.On(() => second.transform), c.GC.gameplayCam);
        c.On(() => { first.SetActive(false); first.SetActive(true); });
        Assert.Same(c.On(() => first.transform), c.GC.gameplayCam);
    }
}
