/*
 * Checks how clients pick spawn points when team-mates draw the same one, when a player has left
 * and when the side has no free point. Choose fixes a client's draw and clicks its side, PointOf
 * turns the resulting player position back into a child index of the side's group, and PlayerRoots
 * lists the players one client sees. The draw has to be seeded before the side is clicked, and
 * players choose one after another so that later ones can see the points already taken.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Game.Tests.Hud;
using Patrulha.Game.Tests.Vehicles;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Match;

/// <summary>Team-mates in one room spawn at points of their own while the side has a free one.</summary>
public class SpawnPointTests
{
    /// <summary>
    /// Index 1 holds the points of Ladrao; any other team value reads index 0.
    /// </summary>
    private static Transform Group(Client c) => c.On(() => c.GC.spawnPositions[c.GC.myTeam == TeamName.Ladrao ? 1 : 0]!);

    /// <summary>Which point of the side's group the client's player was created at.</summary>
    private static int PointOf(Client c) => c.On(() =>
    {
        var group = Group(c);
        var at = c.GC.myPlayer!.transform.position;
        // Positions are compared exactly, so this works only while the player still stands where
        // it was created; -1 means no point matched.
        int point = Enumerable.Range(0, group.childCount).FirstOrDefault(i => group.GetChild(i).position == at, -1);
        Assert.True(point >= 0, $"{at} is no point of the side");
        return point;
    });

    /// <summary>The player draws <paramref name="drawn"/> first, then takes the side once its button is open; the others see the player object.</summary>
    private static void Choose(GameWorlds g, Client c, string side, int drawn)
    {
        // The seed makes the coming draw yield the wanted index, so a clash between team-mates is
        // certain rather than a matter of luck.
        c.On(() => c.GC.SeedSpawnDraw(CarRig.SeedFor(drawn)));
        g.RunUntil(() => c.On(() => c.Find(Play.Sides + side)!.GetComponent<Button>()!.interactable), what: side + " open");
        c.Click(Play.Sides + side);
        Assert.NotNull(c.On(() => c.GC.myPlayer));
        // Gives the new player object time to reach the other clients before the next one chooses.
        g.RunSeconds(0.2f);
    }

    private static Vector3[] PlayerRoots(Client c) => c.On(() =>
        c.World.FindObjectsOfType<InitializingPlayerInstance>(true).Select(p => p.transform.position).ToArray());

    [Fact]
    public void Team_mates_who_draw_the_same_point_each_spawn_at_a_point_of_their_own()
    {
        using var g = new GameWorlds(5);
        g.IntoMatch(Road.Casual, ["Ana", "Beto", "Caio", "Dani", "Eva"]);
        foreach (var (i, side) in new[] { (0, "Policia"), (1, "Ladrao"), (2, "Policia"), (3, "Ladrao"), (4, "Policia") })
            Choose(g, g[i], side, drawn: 2);

        // The first of each side keeps the point drawn; the others move off it.
        Assert.Equal(2, PointOf(g[0]));
        Assert.Equal(2, PointOf(g[1]));
        // Three police all drew 2, so three distinct points mean two of them moved.
        Assert.Equal(3, new[] { g[0], g[2], g[4] }.Select(PointOf).Distinct().Count());
        Assert.Equal(2, new[] { g[1], g[3] }.Select(PointOf).Distinct().Count());
        // Every device sees five players standing apart.
        foreach (var c in g.Clients) Assert.Equal(5, PlayerRoots(c).Distinct().Count());
    }

    [Theory]
    [InlineData("draws the point the leaver stood on", true)]
    [InlineData("draws the point a team-mate stands on", false)]
    public void A_late_joiner_spawns_off_the_team_mates_but_may_take_a_point_a_leaver_freed(string row, bool drawsLeaversPoint)
    {
        using var g = new GameWorlds(3);
        var (ana, beto, caio) = (g[0], g[1], g[2]);
        g.IntoMatch(Road.Casual, ["Ana", "Beto", "Caio"]);
        Choose(g, ana, "Policia", drawn: 0);
        Choose(g, beto, "Ladrao", drawn: 0);
        Choose(g, caio, "Policia", drawn: 0);
        int caioAt = PointOf(caio);
        // Caio drew 0 while Ana stood there, so he must have been moved.
        Assert.NotEqual(0, caioAt);

        g.Close(ana);
        // Beto and Caio remain; until Ana's object is gone her point would still look taken.
        g.RunUntil(() => PlayerRoots(caio).Length == 2, what: "Ana's player gone");
        var dani = g.Add();
        g.Connect(dani, "Dani");
        g.Mode(dani, Road.Casual);
        g.RunUntil(() => dani.Entry("SALA") is not null);
        dani.ClickEntry("SALA");
        // Dani has to know the players already in the room before choosing, or their points would
        // seem free.
        g.RunUntil(() => PlayerRoots(dani).Length == 2, what: "Dani sees the players in the room");
        Choose(g, dani, "Policia", drawn: drawsLeaversPoint ? 0 : caioAt);

        int daniAt = PointOf(dani);
        Assert.NotEqual(caioAt, daniAt);
        // The exact point is checked only for the freed one; in the other row any point except
        // Caio's will do.
        if (drawsLeaversPoint) Assert.True(daniAt == 0, row);
    }

    [Fact]
    public void With_every_point_of_the_side_taken_a_team_mate_still_spawns_at_one()
    {
        // A city whose sides have one point each.
        using var g = new GameWorlds(3, afterBuild: gc => gc.spawnPositions = [.. gc.spawnPositions.Select(group =>
        {
            var single = new GameObject(group!.name + "Unico").transform;
            new GameObject("Ponto").transform.SetParent(single, false);
            // Set after parenting, so the lone point lands on the world position of the old
            // group's first one.
            single.GetChild(0).position = group.GetChild(0).position;
            return (Transform?)single;
        })]);
        var (ana, caio) = (g[0], g[2]);
        g.IntoMatch(Road.Casual, ["Ana", "Beto", "Caio"]);
        Choose(g, ana, "Policia", drawn: 0);
        Choose(g, g[1], "Ladrao", drawn: 0);
        Choose(g, caio, "Policia", drawn: 0);

        // Ana takes the side's one point, and Caio shares index 0 with her instead of being left
        // without a player.
        Assert.Equal((0, 0), (PointOf(ana), PointOf(caio)));
        Assert.False(caio.Logged("Sem pontos de spawn"));
    }
}
