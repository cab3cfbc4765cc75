using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Tests.City;

/// <summary>A casual match with a police player "Ana" and, when two play, a thief "Beto".</summary>
public static class Town
{
    /// <summary>The match after <paramref name="settle"/> seconds (2.5 s: the cars are out and the ammunition boxes on).</summary>
    public static GameWorlds Match(int players = 2, float settle = 2.5f)
    {
        var g = Play.Worlds(players);
        string[] nicks = ["Ana", "Beto"];
        string?[] sides = [TeamName.Policia, TeamName.Ladrao];
        g.IntoMatch(Road.Casual, nicks[..players], sides[..players]);
        g.RunSeconds(settle);
        return g;
    }

    /// <summary>A new player who joins the match's room from the menu.</summary>
    public static Client Join(GameWorlds g, string nick)
    {
        var late = g.Add(afterBuild: Play.AddAreas);
        g.Connect(late, nick);
        g.Mode(late, Road.Casual);
        g.RunUntil(() => late.Entry("SALA") is not null);
        late.ClickEntry("SALA");
        return late;
    }

    /// <summary>The local player's weapon fires once from <paramref name="from"/> at <paramref name="target"/>, as the aim
    /// camera would point it.</summary>
    public static void ShootAt(Client c, Vector3 from, Vector3 target) => c.On(() =>
    {
        var character = c.GC.myPlayer!.transform.GetChild(0);
        var aim = character.GetComponent<ShooterManager>()!.aimCamera!;
        aim.transform.SetPositionAndRotation(from, Mathf.LookRotation(target - from));
        character.GetComponentInChildren<RaycastWeapon>(true)!.Shoot();
    });

    /// <summary>Puts the local player's character at a point, as if it had walked there.</summary>
    public static void Walk(GameWorlds g, Client c, Vector3 to)
    {
        c.On(() => c.GC.myPlayer!.transform.GetChild(0).position = to);
        g.RunFrames(5);
    }
}
