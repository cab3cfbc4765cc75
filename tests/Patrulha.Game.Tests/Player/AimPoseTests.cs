/*
 * Checks how a player's aim looks on another device, where that player is a mirror. Armed starts a
 * two-player match and puts the first weapon in Ana's hand; the tests then change Ana's aim button
 * or camera pitch on her device and read the HumanoidBody of her copy on Beto's. Time has to pass
 * between the two, because the mirror learns of the change over the network.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Players;
using Patrulha.Game.Match;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Players;

/// <summary>What the others see of a player's weapon arm: the aim raised on the mirror while the owner aims.</summary>
public class AimPoseTests
{
    /// <summary>Ana (police) and Beto in a match, Ana with her first weapon in hand.</summary>
    private static GameWorlds Armed()
    {
        var g = Play.Worlds(2);
        g.IntoMatch(Road.Casual, ["Ana", "Beto"], [TeamName.Policia, TeamName.Ladrao]);
        g.RunSeconds(2.5f);
        var a = g[0];
        // The key is held for one frame and then released, and the second that follows leaves time
        // to draw the weapon and for the other device to hear of it.
        a.On(() => a.World.Post(() => a.World.Input.SetKey(KeyCode.Alpha1, true)));
        g.RunFrames(1);
        a.On(() => a.World.Post(() => a.World.Input.SetKey(KeyCode.Alpha1, false)));
        g.RunSeconds(1f);
        return g;
    }

    /// <summary>
    /// The aiming flag has to go up and come down again on the mirror, with 0.6 seconds allowed for
    /// each change.
    /// </summary>
    [Fact]
    public void The_others_see_the_shooter_raise_the_weapon_while_aiming_and_lower_it_after()
    {
        using var g = Armed();
        var (a, b) = (g[0], g[1]);
        HumanoidBody Mirror() => b.On(() => b.World.FindIncludingInactive("Ana")!.GetComponentInChildren<HumanoidBody>(true)!);
        a.On(() => a.World.Input.SetButton("Aim", true));
        g.RunSeconds(0.6f);
        Assert.True(b.On(() => Mirror().aiming), "the mirror does not aim while its owner does");
        Assert.True(b.On(() => Mirror().armed));
        a.On(() => a.World.Input.SetButton("Aim", false));
        g.RunSeconds(0.6f);
        Assert.False(b.On(() => Mirror().aiming));
    }

    [Fact]
    public void The_mirror_aims_as_high_as_its_owner_looks_following_the_tilt_smoothly()
    {
        using var g = Armed();
        var (a, b) = (g[0], g[1]);
        var view = a.On(() => a.GC.myPlayer!.GetComponentInChildren<ThirdPersonCamera>(true)!);
        HumanoidBody Own() => a.On(() => a.GC.myPlayer!.GetComponentInChildren<HumanoidBody>(true)!);
        HumanoidBody Mirror() => b.On(() => b.World.FindIncludingInactive("Ana")!.GetComponentInChildren<HumanoidBody>(true)!);
        // The way the burst of a shot leaves the mirror's gun, as an angle above the horizon.
        float Burst() => b.On(() =>
        {
            var gun = b.World.FindIncludingInactive("Ana")!.GetComponent<InitializingPlayerInstance>()!.GetActiveWeapon()!;
            return Elevation(gun.GetComponentInChildren<ParticleSystem>(true)!.transform.forward);
        });
        float OwnGun() => a.On(() => Elevation(Own().weaponHolder!.forward));

        a.On(() => { view.pitch = 0f; a.World.Input.SetButton("Aim", true); });
        g.RunSeconds(1f);
        // The burst at pitch 0 serves as the baseline, because the hand model need not point
        // exactly along the horizon. The later check compares the change against 30 degrees, not
        // the angle itself.
        float level = Burst();
        Assert.InRange(b.On(() => Mirror().headLook.Y), -1f, 1f);

        // Ana looks up by 30 degrees; Beto's screen follows a moment later, without a jump.
        a.On(() => view.pitch = -30f);
        var seen = new List<float>();
        for (int i = 0; i < 40; i++)
        {
            g.RunFrames(1);
            seen.Add(b.On(() => Mirror().headLook.Y));
        }
        // Negative pitch means up, so headLook.Y runs from about 0 to about -30. The first sample
        // must still be near 0, which shows that the mirror does not snap to the new value.
        Assert.InRange(seen[0], -1f, 1f);
        Assert.InRange(seen[^1], -31f, -29f);
        // Samples may not climb back by more than 0.01 and must fall by less than 7 degrees per
        // frame. A single jump of 30 would fail here.
        for (int i = 1; i < seen.Count; i++)
            Assert.True(seen[i] <= seen[i - 1] + 0.01f && seen[i - 1] - seen[i] < 7f, $"frame {i}: {seen[i - 1]:0.0} to {seen[i]:0.0}");
        Assert.InRange(Burst() - level, 27f, 33f);
        Assert.InRange(Burst() - OwnGun(), -2f, 2f);
    }

    /// <summary>
    /// Gives the angle above the horizon in degrees: a unit direction with Y = 0.5 gives 30. The
    /// clamp keeps rounding just past 1 from turning Asin into NaN.
    /// </summary>
    private static float Elevation(Vector3 direction) => MathF.Asin(Math.Clamp(Vector3.Normalize(direction).Y, -1f, 1f)) * Mathf.Rad2Deg;
}
