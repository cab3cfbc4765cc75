/*
 * Follows players from the side choice to the spawned character and car, on one to four clients
 * sharing a room. IntoRoom brings everyone in, the tests click a side and run the worlds for a set
 * time, then look at the result, often from another client to prove that it travelled over the
 * network. Timing matters: counts need frames to spread, and the car comes about a second after
 * the character. Open and Marked read the two separate signs of a closed side, its button and its
 * marker.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;

namespace Patrulha.Game.Tests.Match;

public class SideAndSpawnTests
{
    /// <summary>
    /// Holds the two side buttons, "Policia" and "Ladrao", and the count texts; ends in a slash so
    /// that names can be appended.
    /// </summary>
    private const string Sides = "Menu/MainPanel/TelaTeamSelection/";

    /// <summary>
    /// Reads whether the button can be pressed; the marker is tested apart, since either could
    /// change without the other.
    /// </summary>
    private static bool Open(Client c, string side) => c.On(() => c.Find(Sides + side)!.GetComponent<Button>()!.interactable);
    private static bool Marked(Client c, string side) => c.Shown(Sides + side + "/Lotado");

    /// <summary>Everyone joins one room; the first creates it.</summary>
    private static void IntoRoom(GameWorlds g, params string[] nicks)
    {
        // Client i gets nicks[i], so the worlds must hold at least as many clients as there are
        // names.
        for (int i = 0; i < nicks.Length; i++) g.Connect(g[i], nicks[i]);
        g.Mode(g[0], Road.Casual);
        // Five per side leaves ten places, so the room does not fill while the guests come in.
        g.CreateRoom(g[0], "sala", perSide: 5);
        // Guests join one at a time, each waiting for the entry to be listed and then for the join
        // to finish, so all are inside when the method returns.
        for (int i = 1; i < nicks.Length; i++)
        {
            g.Mode(g[i], Road.Casual);
            g.RunUntil(() => g[i].Entry("SALA") is not null);
            g[i].ClickEntry("SALA");
            g.RunUntil(() => g[i].On(() => Network.InRoom));
        }
    }

    [Fact]
    public void The_side_with_more_players_closes_and_opens_again_when_the_counts_even_out()
    {
        using var g = new GameWorlds(4);
        IntoRoom(g, "Ana", "Beto", "Caio", "Dani");
        // Dani chooses last, and her screen shows the counts changing: 1-0 closes the police, 1-1
        // opens both, 2-1 closes the police again, and she can then take the thieves.
        var (a, b, x, d) = (g[0], g[1], g[2], g[3]);
        Assert.True(Open(d, "Policia") && Open(d, "Ladrao"));

        a.Click(Sides + "Policia");
        // Gives the choice time to reach the other clients and their buttons time to refresh;
        // checking right after the click would still see the old state.
        g.RunSeconds(0.6f);
        Assert.False(Open(d, "Policia"));
        Assert.True(Marked(d, "Policia"));
        Assert.True(Open(d, "Ladrao"));

        b.Click(Sides + "Ladrao");
        g.RunSeconds(0.6f);
        Assert.True(Open(d, "Policia") && Open(d, "Ladrao"));
        Assert.False(Marked(d, "Policia"));

        x.Click(Sides + "Policia");
        g.RunSeconds(0.6f);
        Assert.False(Open(d, "Policia"));
        Assert.True(Open(d, "Ladrao"));
        d.Click(Sides + "Ladrao");
        Assert.Equal(TeamName.Ladrao, d.GC.myTeam);
    }

    [Fact]
    public void A_player_who_joins_sees_the_real_counts_and_the_closed_side_as_soon_as_the_side_choice_shows()
    {
        using var g = new GameWorlds(2);
        IntoRoom(g, "Ana");
        var (a, b) = (g[0], g[1]);
        a.Click(Sides + "Policia");
        // Ana's side has to be published before Beto connects, so that he finds it already in the
        // room instead of receiving it as a later change.
        g.RunFrames(3);

        g.Connect(b, "Beto");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("SALA") is not null);
        b.ClickEntry("SALA");
        // Nothing runs between this point and the checks, so the counts and the closed side must
        // be right on the first view, not after a later refresh.
        g.RunUntil(() => b.Shown("Menu/MainPanel/TelaTeamSelection"), what: "the side choice shows");
        Assert.Equal("1", b.On(() => b.Find(Sides + "QtdPolicia")!.GetComponent<Text>()!.text));
        Assert.Equal("0", b.On(() => b.Find(Sides + "QtdLadrao")!.GetComponent<Text>()!.text));
        Assert.False(Open(b, "Policia"));
        Assert.True(Marked(b, "Policia"));
    }

    [Fact]
    public void The_full_side_marker_leaves_the_side_name_readable()
    {
        using var g = new GameWorlds(1);
        var c = g[0];
        foreach (var side in new[] { "Policia", "Ladrao" })
        {
            // Both rectangles are read in one call, so they belong to the same layout state.
            var (label, marker) = c.On(() =>
            {
                var button = c.Find(Sides + side)!.transform;
                return (((RectTransform)button.GetChild(TeamSelectionLayout.Label)).GetScreenRect(), ((RectTransform)button.GetChild(TeamSelectionLayout.ClosedMarker)).GetScreenRect());
            });
            // The marker's band lies wholly below the side's name.
            Assert.True(marker.yMax <= label.yMin + 0.5f, $"{side}: marker top {marker.yMax} over the name's bottom {label.yMin}");
        }
    }

    [Fact]
    public void Choosing_a_side_publishes_the_whole_property_table()
    {
        using var g = new GameWorlds(2);
        IntoRoom(g, "Ana", "Beto");
        g[0].Click(Sides + "Ladrao");
        g.RunFrames(5);
        // Read on Beto's client, so the values must have crossed the network. Single also fails if
        // Ana is missing or listed twice.
        var table = g[1].On(() => Network.PlayerList.Single(p => p.NickName == "Ana").CustomProperties);
        Assert.Equal(TeamName.Ladrao, table["PlayerTeam"]);
        Assert.Equal(0, table["Kills"]);
        Assert.Equal(0, table["Deaths"]);
        // Kills, deaths and each appearance key are published as 0 instead of being left out, so
        // readers find the keys from the start.
        foreach (var key in GameController.AppearanceKeys) Assert.Equal(0, table[key]);
        Assert.Equal("duster", table["_ModelCar"]);
        Assert.False(table.ContainsKey("_TextureCar"));
        Assert.True(g[0].GC.isTeamSelected);
        // Once a side is taken no GetAvailableTeam call may still be pending, or the side choice
        // would go on refreshing during play.
        Assert.False(g[0].On(() => g[0].GC.IsInvoking(nameof(GameController.GetAvailableTeam))));
    }

    [Fact]
    public void Entering_and_leaving_players_are_announced_as_plain_short_text()
    {
        using var g = new GameWorlds(2);
        IntoRoom(g, "Ana", "Beto");
        var a = g[0];
        g.RunUntil(() => a.Shown("AvisoEntradaSaida/Aviso"));
        Assert.Equal("Beto entrou na jogo", a.Text("AvisoEntradaSaida/Aviso/Info"));
        g[1].On(() => Network.Disconnect());
        // Waits for the new text and not for the notice to appear, since the arrival notice may
        // still be on screen.
        g.RunUntil(() => a.Text("AvisoEntradaSaida/Aviso/Info") == "Beto saiu do jogo", what: "departure announced");
        // The notice hides itself about three seconds after it was last filled.
        g.RunSeconds(3.1f);
        Assert.False(a.Shown("AvisoEntradaSaida/Aviso"));
    }

    [Fact]
    public void A_game_that_quits_leaves_its_room_first_so_the_others_see_it_go_at_once()
    {
        using var g = new GameWorlds(2);
        IntoRoom(g, "Ana", "Beto");
        var (a, b) = (g[0], g[1]);
        g.RunUntil(() => a.Text("AvisoEntradaSaida/Aviso/Info") == "Beto entrou na jogo");
        // Must come before Gone, because a client without frames can no longer send its departure.
        b.World.NotifyQuit(); // what the host does when the window closes, the game quits or Ctrl+C arrives
        g.Gone(b);  // and then the process is gone: no more frames
        g.RunUntil(() => a.Text("AvisoEntradaSaida/Aviso/Info") == "Beto saiu do jogo", maxSeconds: 1f, what: "departure seen well before the server's timeout");
        Assert.Single(a.On(() => Network.PlayerList));
    }

    [Fact]
    public void A_police_player_spawns_at_a_police_point_and_gets_a_police_car_a_second_later()
    {
        // Declared outside the callback so the test can look at the box later. The box starts
        // inactive and replaces the scene's own before play begins.
        var boxes = new List<GameObject>();
        using var g = new GameWorlds(1, afterBuild: gc =>
        {
            var box = new GameObject("Municao");
            box.SetActive(false);
            boxes.Add(box);
            gc.ammoBoxes = [box];
        });
        var c = g[0];
        g.Connect(c, "Ana");
        g.Mode(c, Road.Ranked);
        g.CreateRoom(c, "sala");
        c.Click(Sides + "Policia");

        var gc = c.GC;
        var player = gc.myPlayer!;
        Assert.NotNull(player);
        // Index 0 of spawnPositions holds the police points and index 1 the thieves'; the draw
        // picks one of four children, so any of them is accepted.
        var points = c.On(() => Enumerable.Range(0, 4).Select(i => gc.spawnPositions[0]!.GetChild(i).position).ToArray());
        Assert.Contains(c.On(() => player.transform.position), points);
        Assert.False(c.On(() => gc.MainPanel!.activeSelf));
        Assert.True(c.On(() => gc.mapObject!.activeSelf));
        Assert.True(c.Logged("Character"));                       // the minimap follows the character

        // Brackets the delay: no car at 0.9 s, a car at 1.05 s.
        g.RunSeconds(0.9f);
        Assert.Null(c.On(() => c.World.Find("VTR_Car_Ana")));
        // Moving the character before the car appears shows that the car is placed from where the
        // player stands at that moment, not from the spawn point.
        c.On(() => player.transform.position += new Vector3(5, 0, 0));
        var standing = c.On(() => player.transform.position);
        g.RunSeconds(0.15f);
        var car = c.On(() => c.World.Find("VTR_Car_Ana"));
        Assert.NotNull(car);
        // Created at the offset from where the player stands, then settling on the ground.
        var at = c.On(() => car!.transform.position);
        var expected = standing + GameController.CarOffset;
        // X and Z must match exactly, while the height may have dropped by up to 0.1 because the
        // car begins to settle as soon as it exists.
        Assert.Equal((expected.X, expected.Z), (at.X, at.Z));
        Assert.InRange(at.Y, expected.Y - 0.1f, expected.Y);
        // Still hidden at about 1.05 s and active by about 2.05 s, so the boxes are switched on
        // later than the car is made.
        Assert.False(boxes[0].activeSelf);
        g.RunSeconds(1.0f);
        Assert.True(boxes[0].activeSelf);
    }

    [Fact]
    public void A_thief_spawns_at_a_thieves_point_with_a_common_car()
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, "Beto");
        g.Mode(c, Road.Casual);
        g.CreateRoom(c, "sala");
        c.Click(Sides + "Ladrao");
        var gc = c.GC;
        // Index 1 is the thieves' group of spawn points.
        var points = c.On(() => Enumerable.Range(0, 4).Select(i => gc.spawnPositions[1]!.GetChild(i).position).ToArray());
        Assert.Contains(c.On(() => gc.myPlayer!.transform.position), points);
        g.RunSeconds(1.1f);
        Assert.NotNull(c.On(() => c.World.Find("Common_Car(Clone)")));
        Assert.Null(c.On(() => c.World.Find("VTR_Car_Ana")));
    }

    [Fact]
    public void Over_many_spawns_every_one_of_the_four_points_is_used()
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, "Ana");
        g.Mode(c, Road.Casual);
        g.CreateRoom(c, "sala");
        // The fixed seed makes the draws repeat on each run; without it twenty spawns could now
        // and then miss a point. The side is set directly, so no button is clicked.
        c.On(() => { c.GC.myTeam = TeamName.Policia; c.GC.SeedSpawnDraw(7); });
        var used = new HashSet<Vector3>();
        // CancelInvoke drops the delayed calls of each spawn, so twenty rounds do not leave their
        // later steps queued.
        for (int i = 0; i < 20; i++) c.On(() => { c.GC.StartMultiplayerMode(); used.Add(c.GC.myPlayer!.transform.position); c.GC.CancelInvoke(); });
        Assert.Equal(4, used.Count);
    }

    [Fact]
    public void The_other_device_sees_the_player_and_the_car()
    {
        using var g = new GameWorlds(2);
        IntoRoom(g, "Ana", "Beto");
        g[0].Click(Sides + "Policia");
        g[1].Click(Sides + "Ladrao");
        // Longer than the one-second car delay, so characters and cars should exist on both
        // clients.
        g.RunSeconds(1.5f);
        // Set-up names each player object after its owner.
        Assert.Equal(["Ana", "Beto"], g[1].On(() => g[1].World.FindObjectsOfType<Patrulha.Game.Players.InitializingPlayerInstance>(true)
            .Select(p => p.gameObject.name).Order().ToArray()));
        // Each client looks for the car that the other player owns, so both objects must have been
        // created remotely.
        Assert.NotNull(g[1].On(() => g[1].World.Find("VTR_Car_Ana")));
        Assert.NotNull(g[0].On(() => g[0].World.Find("Common_Car(Clone)")));
        // Index 0 is the police count and index 1 the thieves', read as the text on screen.
        Assert.Equal(("1", "1"), g[0].On(() => (g[0].GC.playersCountRoom[0]!.text, g[0].GC.playersCountRoom[1]!.text)));
    }
}
