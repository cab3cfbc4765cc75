/*
 * Checks the leaderboards shown during play and on the menu's ranking screen, by driving a
 * headless client through a BackendRig and reading back the rows it drew. One test runs against a
 * TestServer filled with rivals; the other uses the embedded backend, where the player is alone.
 * Both write a season that is open before the client's first frame, then send points with
 * SendLeaderboard, let half a second pass and read the play rows. The menu rows are read after
 * CheckProfileIsCreated, which opens either the name form or the ranking.
 */
using Patrulha.Backend;
using Patrulha.Engine;
using Patrulha.Game.Backend;

namespace Patrulha.Game.Tests.Backend;

/// <summary>
/// xUnit runs the classes of one collection one after another, so the tests that start backends do
/// not overlap with each other.
/// </summary>
[Collection(nameof(Backend))]
public class LeaderboardTests
{
    static readonly Color White = new(1, 1, 1, 1);

    /// <summary>
    /// Rank 5 falls inside the menu's top eleven and rank 40 outside it, so the two rows cover both
    /// layouts of the menu list.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(40)]
    public async Task Both_views_mark_the_players_own_row(int rank)
    {
        await using var server = await TestServer.StartAsync();
        Season.Write(server.DatabasePath, Season.Full());
        // Rivals 1000, 980, ... 120; the second has no display name.
        var rivals = new List<string>();
        // Scores fall by 20 from one place to the next with no ties, so every place is known in
        // advance: place p holds 1000 - 20 * (p - 1) until the player is inserted.
        for (int i = 0; i < 45; i++) rivals.Add(await server.RivalAsync(i == 1 ? null : "Rival" + i, 1000 - 20 * i));

        using var rig = new BackendRig(server.Address, "Ana");
        rig.Frame();
        // The untouched row gives the colours the menu starts with. It has to be read before any
        // ranking is drawn, because the later checks compare the other players' rows with it.
        var template = BackendRig.MenuRow(rig.M.rankingComponent!.transform);

        // Between the rivals of places rank-1 and rank+1.
        int points = 1000 - 20 * (rank - 1) + 10;
        rig.Do(() => rig.M.SendLeaderboard(points));
        Assert.Equal(1, rig.Count("Score enviado com sucesso"));
        Assert.False(rig.M.rankingGamePlay!.activeSelf);
        // The panel is still hidden right after the send and has to be open within this half
        // second, so the checks on either side pin a short delay.
        rig.Seconds(0.5f);
        Assert.True(rig.M.rankingGamePlay.activeSelf);

        // In play: the three around the player, the player in the middle, found by id.
        var play = Enumerable.Range(0, 3).Select(i => BackendRig.PlayRow(rig.PlayRows.GetChild(i))).ToList();
        // The positions are the places in the whole leaderboard, not 1 to 3: rank 40 expects 39,
        // 40 and 41.
        Assert.Equal([(rank - 1).ToString(), rank.ToString(), (rank + 1).ToString()], play.Select(r => r.Position));
        Assert.Equal("Ana", play[1].Name);
        Assert.Equal(points.ToString(), play[1].Points);
        Assert.Equal(BackendManager.OwnRowBackground, play[1].Background);
        Assert.All(play[1].Texts, c => Assert.Equal(BackendManager.OwnRowText, c));
        foreach (var other in new[] { play[0], play[2] })
        {
            Assert.Equal(White, other.Background);
            Assert.All(other.Texts, c => Assert.Equal(White, c));
        }
        Assert.False(rig.M.rankingGamePlay.transform.GetChild(1).gameObject.activeSelf);

        // The in-play control while the panel is open does nothing.
        rig.Do(rig.M.GetRankingGameplay);
        Assert.Equal(0, BackendSystemPending(rig));

        // The menu, as the ranking screen opens: the top eleven, then the player's neighbourhood when not among them.
        rig.Do(rig.M.CheckProfileIsCreated);
        Assert.True(rig.M.panelRanking!.activeSelf);
        Assert.False(rig.M.nameRanking!.activeSelf);
        var rows = rig.MenuRows().Select(BackendRig.MenuRow).ToList();
        // Outside the top eleven, three neighbourhood rows follow, so 11 + 3 = 14.
        Assert.Equal(rank <= 11 ? 11 : 14, rows.Count);
        Assert.Equal(Enumerable.Range(1, 11).Select(p => p.ToString()), rows.Take(11).Select(r => r.Position));
        // A rival without a display name is listed under "Player " and its id. The menu shows
        // names in capitals, while the rows in play keep them as typed.
        Assert.Equal("Player " + rivals[1].ToUpperInvariant(), rows[1].Name);
        Assert.Equal("RIVAL0", rows[0].Name);
        // Inside the top the index is the place minus one, so rank 5 is row 4. Otherwise rows 11
        // to 13 are the neighbourhood and the player is its middle one, row 12.
        int own = rank <= 11 ? rank - 1 : 12;
        Assert.Equal(rank.ToString(), rows[own].Position);
        Assert.Equal("ANA", rows[own].Name);
        Assert.Equal(points.ToString(), rows[own].Points);
        Assert.Equal(BackendManager.OwnRowBackground, rows[own].Background);
        Assert.Equal(BackendManager.OwnRowText, rows[own].PositionColor);
        Assert.Equal(BackendManager.OwnRowText, rows[own].NameColor);
        // The menu recolours the background, position and name of the player's row but leaves the
        // points in the template's colour, unlike the play row, where all texts change.
        Assert.Equal(template.PointsColor, rows[own].PointsColor);
        for (int i = 0; i < rows.Count; i++)
        {
            if (i == own) continue;
            Assert.Equal(template.Background, rows[i].Background);
            Assert.Equal(template.NameColor, rows[i].NameColor);
        }
        if (rank > 11) Assert.Equal([(rank - 1).ToString(), rank.ToString(), (rank + 1).ToString()], rows.Skip(11).Select(r => r.Position));

        // A second opening draws the menu again from scratch.
        rig.Do(rig.M.CheckProfileIsCreated);
        rig.Frame();
        // An equal count shows that the earlier rows were replaced; appending would have doubled
        // the list.
        Assert.Equal(rows.Count, rig.MenuRows().Count);
    }

    /// <summary>
    /// Counts the requests still waiting in this rig's own world. Zero after the in-play control
    /// shows that it left no request waiting.
    /// </summary>
    static int BackendSystemPending(BackendRig rig) => Patrulha.Platform.Backend.BackendSystem.Of(rig.World).PendingRequests;

    [Fact]
    public void A_headless_client_on_the_embedded_backend_names_itself_scores_and_sees_itself_on_both_leaderboards()
    {
        // With no address the client uses the embedded backend, whose database lies in the rig's
        // data directory. The season goes in through beforeStart so that it is already there when
        // the client first asks for it.
        using var rig = new BackendRig(null, bindNick: false, beforeStart: r =>
            Season.Write(Path.Combine(r.DataDirectory, Patrulha.Platform.Backend.BackendSettings.DatabaseFileName), Season.Full()));
        rig.Frame();
        Assert.True(rig.LoggedIn);
        Assert.True(rig.M.SeasonIsOpen);
        Assert.Equal("Temporada Aberta", rig.M.seasonOpen!.GetComponentInChildren<Text>(true)!.text);

        // The ranking screen without a nickname asks for one; an empty field is refused for a second.
        rig.Do(rig.M.CheckProfileIsCreated);
        Assert.True(rig.M.nameRanking!.activeSelf);
        Assert.False(rig.M.panelRanking!.activeSelf);
        rig.Do(rig.M.CheckUserNameFilled);
        Assert.Equal("CAMPO OBRIGATÓRIO", rig.M.customMsg!.text);
        Assert.Equal(new Color(1, 0, 0, 1), rig.M.customMsg.color);
        // A refused name must not reach the preferences, or the next opening would take the player
        // as already named.
        Assert.False(rig.World.Prefs.HasKey(BackendManager.NickNameKey));
        rig.Seconds(1.05f);
        Assert.Equal("", rig.M.customMsg.text);

        rig.M.userNameReceiver!.text = "Beto";
        rig.Do(rig.M.CheckUserNameFilled);
        Assert.Equal("Beto", rig.World.Prefs.GetString(BackendManager.NickNameKey));
        Assert.False(rig.M.nameRanking.activeSelf);
        Assert.True(rig.M.panelRanking.activeSelf);
        // No points yet: not in the top, so the neighbourhood follows with the player in it.
        var mine = rig.MenuRows().Select(BackendRig.MenuRow).Single();
        Assert.Equal(("1", "BETO", "0"), (mine.Position, mine.Name, mine.Points));
        Assert.Equal(BackendManager.OwnRowBackground, mine.Background);

        rig.Do(() => rig.M.SendLeaderboard(10));
        rig.Seconds(0.5f);
        var play = BackendRig.PlayRow(rig.PlayRows.GetChild(0));
        Assert.Equal(("Beto", "1", "10"), (play.Name, play.Position, play.Points));
        Assert.Equal(BackendManager.OwnRowBackground, play.Background);

        rig.Do(rig.M.CheckProfileIsCreated);
        // With 10 points the player is now in the top list, and still only one row is expected, so
        // the neighbourhood must not repeat it.
        mine = rig.MenuRows().Select(BackendRig.MenuRow).Single();
        Assert.Equal(("1", "BETO", "10"), (mine.Position, mine.Name, mine.Points));
        Assert.Equal(BackendManager.OwnRowText, mine.NameColor);
        // The literal name pins the file on disk; the setup above uses the constant, so changing
        // the constant's value fails here.
        Assert.True(File.Exists(Path.Combine(rig.DataDirectory, "backend.db")));
        // The device id is what the account logs in with, so no line may contain it, whatever its
        // letter case.
        Assert.DoesNotContain(rig.EveryLine, l => l.Contains(rig.DeviceId, StringComparison.OrdinalIgnoreCase));
    }
}
