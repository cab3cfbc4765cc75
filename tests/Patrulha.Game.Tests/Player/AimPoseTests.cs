using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Players;

/// <summary>What the others see of a player's weapon arm: the aim raised on the mirror while the owner aims.</summary>
public class AimPoseTests
{
    [Fact]
    public void The_others_see_the_shooter_raise_the_weapon_while_aiming_and_lower_it_after()
    {
        using var g = Play.Worlds(2);
        g.IntoMatch(Road.Casual, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        g.RunSeconds(2.5f);
        var (a, b) = (g[0], g[1]);
        HumanoidBody Mirror() => b.On(() => b.World.FindIncludingInactive("Ana")!.GetComponentInChildren<HumanoidBody>(true)!);
        a.On(() => a.World.Post(() => a.World.Input.SetKey(KeyCode.Alpha1, true)));
        g.RunFrames(1);
        a.On(() => a.World.Post(() => a.World.Input.SetKey(KeyCode.Alpha1, false)));
        g.RunSeconds(1f);
        a.On(() => a.World.Input.SetButton("Aim", true));
        g.RunSeconds(0.6f);
        Assert.True(b.On(() => Mirror().aiming), "the mirror does not aim while its owner does");
        Assert.True(b.On(() => Mirror().armed));
        a.On(() => a.World.Input.SetButton("Aim", false));
        g.RunSeconds(0.6f);
        Assert.False(b.On(() => Mirror().aiming));
    }
}
