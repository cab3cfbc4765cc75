using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Match;
using Patrulha.Game.Vehicles;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.Vehicles;

/// <summary>The hidden body of a seated player is nowhere: nobody walks or drives into it and shots pass where it got in.</summary>
public class SeatedBodyTests
{
    private static Transform CharacterOf(Client c, string player) => c.On(() => c.Find(player)!.transform.GetChild(0));

    private static Transform MyCharacter(Client c) => c.On(() => c.GC.myPlayer!.transform.GetChild(0));

    /// <summary>Stands the local player <paramref name="back"/> metres behind the spot on the car's heading and holds W
    /// toward it; returns how far past the spot the player came and how far aside the line the walk took them.</summary>
    private static (float along, float aside) WalkThrough(GameWorlds g, Client c, Vector3 spot, Vector3 heading, float back = 3f)
    {
        c.On(() =>
        {
            var character = MyCharacter(c);
            character.GetComponent<ThirdPersonController>()!.Teleport(spot - heading * back, MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg);
            character.GetComponentInChildren<ThirdPersonCamera>(true)!.AimAt(spot + heading * 50f + Vector3.UnitY * 1.5f);
        });
        g.RunFrames(3);
        c.On(() => c.World.Input.SetKey(KeyCode.W, true));
        g.RunSeconds(3f);
        c.On(() => c.World.Input.SetKey(KeyCode.W, false));
        g.RunFrames(3);
        var d = c.On(() => MyCharacter(c).position - spot);
        return (Vector3.Dot(d, heading), MathF.Abs(d.X * heading.Z - d.Z * heading.X));
    }

    private static Vector3 Flat(Vector3 v) => Vector3.Normalize(new Vector3(v.X, 0f, v.Z));

    private static void Place(Client c, Vector3 at) => c.On(() => MyCharacter(c).GetComponent<ThirdPersonController>()!.Teleport(at, 0f));

    /// <summary>The shooter stands before the spot and the target behind it on the car's heading; one assault-rifle shot
    /// through the centre of the shooter's screen at the target's body, as the shooter sees it, passes the spot.</summary>
    private static void ShootThrough(GameWorlds g, Client shooter, Client behind, Vector3 spot, Vector3 heading)
    {
        string target = behind.On(() => behind.GC.myPlayer!.name);
        Place(behind, spot + heading * 3f);
        Place(shooter, spot - heading * 6f);
        g.RunSeconds(0.6f);
        shooter.On(() =>
        {
            var aim = CharacterOf(shooter, target).GetComponent<CharacterController>()!.bounds.center;
            MyCharacter(shooter).GetComponentInChildren<ThirdPersonCamera>(true)!.AimAt(aim);
            MyCharacter(shooter).GetComponentsInChildren<RaycastWeapon>(true).Single(w => w.gameObject.name == "AssaultRifle(Clone)").Shoot();
        });
        g.RunFrames(3);
    }

    private static float Health(Client c) => c.On(() => MyCharacter(c).GetComponent<ThirdPersonController>()!.currentHealth);

    [Fact]
    public void Nobody_walks_into_the_spot_where_a_seated_player_got_in_shots_pass_it_and_on_leaving_his_body_is_solid_again_everywhere()
    {
        using var g = CarRig.Match(["Ana", "Beto", "Caio"], [TeamName.Policia, TeamName.Policia, TeamName.Ladrao]);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        var car = beto.CarOf("Beto");
        g.Enter(beto, car);
        g.RunSeconds(0.5f);
        Assert.True(beto.On(() => beto.GC.IsSeated));

        // Where he got in, as the others' devices show his hidden body.
        var spot = ana.On(() => CharacterOf(ana, "Beto").position);
        var heading = Flat(ana.On(() => ana.CarOf("Beto").transform.forward));
        var (along, aside) = WalkThrough(g, ana, spot, heading);
        Assert.True(along > 1f && aside < 0.1f, $"Ana was turned aside by Beto's hidden body: {along:0.00} m on, {aside:0.00} m aside");

        // Caio shoots at Ana through that spot: she is hit, nobody unseen takes the shot.
        ShootThrough(g, caio, ana, spot, heading);
        Assert.Equal(115f, Health(ana));
        Assert.Equal(150f, Health(beto));

        // Out of the car, his body stops a walker and a shot again on the other devices.
        g.Leave(beto);
        g.RunSeconds(0.5f);
        var standing = ana.On(() => CharacterOf(ana, "Beto").position);
        (along, aside) = WalkThrough(g, ana, standing, heading);
        Assert.True(along < 0f || aside > 0.4f, $"Ana walked through Beto standing beside his car: {along:0.00} m on, {aside:0.00} m aside");
        standing = caio.On(() => CharacterOf(caio, "Beto").position);
        ShootThrough(g, caio, ana, standing, heading);
        Assert.Equal(115f, Health(beto));
        Assert.Equal(115f, Health(ana));
    }
}
