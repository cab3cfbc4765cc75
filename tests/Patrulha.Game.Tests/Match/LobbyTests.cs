/*
 * Checks the lobby's room list as several clients on one server see it: which rooms are listed,
 * how their counts, locks and search behave, and what remains after leaving. Typically some
 * clients connect and create rooms while another picks a mode and watches its own list. Rooms
 * reach the watcher only as frames run, so a test waits for an entry before reading it. Entries
 * are looked up by the label on screen, which is the typed name in capitals, so "zona sul" is
 * found as "ZONA SUL".
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;

namespace Patrulha.Game.Tests.Match;

public class LobbyTests
{
    [Fact]
    public void Connecting_shows_the_notice_and_the_master_server_opens_the_mode_screen()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() => { c.GC.playerName = "Ana"; c.GC.StartConection(); });
        // Read before any frame runs, because the server's answer would replace the notice.
        Assert.Equal("CONECTANDO NO SERVIDOR.", c.Text("Menu/PopUp/Mensagem"));
        g.RunUntil(() => c.Shown("Menu/MainPanel/TelaGameMode"));
        Assert.Equal("Ana", c.On(() => Network.NickName));
        Assert.False(c.Shown("Menu/PopUp"));
    }

    /// <summary>
    /// Screen 100 brings back the start screen without leaving the service. The name was stored by
    /// the first connection, so the name screen is skipped, and no frames are run before the mode
    /// screen is expected, since there is no connection to wait for.
    /// </summary>
    [Fact]
    public void Playing_again_while_still_connected_goes_straight_to_the_modes()
    {
        using var g = new GameWorlds();
        var c = g[0];
        g.Connect(c, "Ana");
        c.On(() => c.GC.PanelController(100));
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        c.Click("Menu/TelaSkins/Jogar");
        Assert.True(c.Shown("Menu/MainPanel/TelaGameMode"));
        Assert.True(c.On(() => Network.IsConnectedAndReady));
    }

    [Fact]
    public void The_list_shows_open_rooms_of_the_mode_and_follows_their_counts()
    {
        using var g = new GameWorlds(4);
        var (a, b, x, v) = (g[0], g[1], g[2], g[3]);
        g.Connect(a, "Ana"); g.Connect(b, "Beto"); g.Connect(x, "Caio"); g.Connect(v, "Vera");
        g.Mode(a, Road.Ranked);
        g.CreateRoom(a, "zona sul");
        g.Mode(x, Road.Casual);
        g.CreateRoom(x, "outra");
        g.Mode(b, Road.Ranked);
        g.RunUntil(() => b.Entry("ZONA SUL") is not null, what: "room listed");
        Assert.Null(b.Entry("OUTRA"));                        // another mode
        var entry = b.Entry("ZONA SUL")!;
        // Two places per side make 4, and only Ana is inside.
        Assert.Equal("1/4", b.Count(entry));
        Assert.Equal(RoomNaming.Build(Road.Ranked, GameBootstrap.Version, "zona sul", ""), b.On(() => entry.name));

        g.Mode(v, Road.Ranked);
        g.RunUntil(() => v.Entry("ZONA SUL") is not null);
        v.ClickEntry("ZONA SUL");
        // The entry was fetched before Vera joined, so this proves that the same object is
        // updated; the two counts below prove that no second entry was added for the room.
        g.RunUntil(() => b.Count(entry) == "2/4", what: "count follows");
        Assert.Equal(1, b.On(() => b.GC.roomFullList.Count));
        Assert.Equal(1, b.On(() => b.GC.contentRoomList!.childCount));
    }

    [Fact]
    public void A_full_room_is_not_added_and_a_listed_room_that_fills_keeps_its_entry_and_last_count()
    {
        using var g = new GameWorlds(4);
        var (a, b, x, late) = (g[0], g[1], g[2], g[3]);
        g.Connect(a, "Ana"); g.Connect(b, "Beto"); g.Connect(x, "Caio"); g.Connect(late, "Dani");
        g.Mode(a, Road.Casual);
        g.CreateRoom(a, "dupla", perSide: 1);               // a room of 2
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("DUPLA") is not null);
        // Fetched while the room still has a free place, as the object is checked again once it is
        // full.
        var entry = b.Entry("DUPLA")!;
        g.Mode(x, Road.Casual);
        g.RunUntil(() => x.Entry("DUPLA") is not null);
        x.ClickEntry("DUPLA");
        g.RunUntil(() => x.On(() => Network.InRoom));
        // Gives the news of the full room 0.2 s to reach Beto, whose entry must nevertheless stay
        // at "1/2".
        g.RunFrames(10);
        Assert.Equal("1/2", b.Count(entry));
        Assert.True(b.On(() => entry.activeSelf));
        // Dani enters the mode when the room already holds 2 of 2, so for this client it must not
        // appear in the first place.
        g.Mode(late, Road.Casual);
        g.RunFrames(10);
        Assert.Null(late.Entry("DUPLA"));
    }

    [Fact]
    public void Search_ignores_case_drops_updates_while_typed_and_lists_each_entry_once()
    {
        using var g = new GameWorlds(4);
        var (a, x, b, late) = (g[0], g[1], g[2], g[3]);
        g.Connect(a, "Ana"); g.Connect(x, "Caio"); g.Connect(b, "Beto"); g.Connect(late, "Dani");
        g.Mode(a, Road.Casual); g.CreateRoom(a, "zona sul");
        g.Mode(x, Road.Casual); g.CreateRoom(x, "centro");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("ZONA SUL") is not null && b.Entry("CENTRO") is not null);

        b.Type("Menu/MainPanel/TelaLobby/RoomList/Busca", "zona");
        Assert.True(b.On(() => b.Entry("ZONA SUL")!.activeSelf));
        // The search hides an entry and does not remove it: Entry walks inactive children too, so
        // CENTRO is still found here, only switched off.
        Assert.False(b.On(() => b.Entry("CENTRO")!.activeSelf));
        // Runs the same search a second time; two rooms must still give 2 containers, not a list
        // that grows with each search.
        b.On(() => b.GC.SearchBox());
        Assert.Equal(2, b.On(() => b.GC.listContainersRooms.Count));

        g.Mode(late, Road.Casual); g.CreateRoom(late, "norte");  // arrives while the search text is present
        g.RunFrames(10);
        Assert.Null(b.Entry("NORTE"));

        // Typing an empty text clears the field and submits it, which ends the search and shows
        // the hidden entries again.
        b.Type("Menu/MainPanel/TelaLobby/RoomList/Busca", "");
        Assert.True(b.On(() => b.Entry("CENTRO")!.activeSelf));
        Assert.False(b.On(() => b.GC.isSearching));
    }

    [Fact]
    public void Leaving_the_service_empties_the_list_and_reconnecting_lists_the_rooms_again()
    {
        using var g = new GameWorlds(2);
        var (a, b) = (g[0], g[1]);
        g.Connect(a, "Ana"); g.Connect(b, "Beto");
        g.Mode(a, Road.Casual); g.CreateRoom(a, "sala");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("SALA") is not null);
        // Screen 9 carries the step that leaves the service, so the connection, the stored names
        // and the entries must all be gone two frames later.
        b.On(() => b.GC.PanelController(9));
        g.RunFrames(2);
        Assert.False(b.On(() => Network.IsConnected));
        Assert.Empty(b.On(() => b.GC.roomFullList));
        Assert.Equal(0, b.On(() => b.GC.contentRoomList!.childCount));
        Assert.True(b.Shown("Menu/MainPanel/TelaInicial"));

        b.Click("Menu/MainPanel/TelaInicial/Jogar");
        b.Click("Menu/TelaSkins/Jogar");
        g.RunUntil(() => b.Shown("Menu/MainPanel/TelaGameMode"));
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("SALA") is not null);
        // Exactly one entry shows that nothing from before the disconnection was kept beside the
        // newly listed room.
        Assert.Equal(1, b.On(() => b.GC.contentRoomList!.childCount));
    }

    [Fact]
    public void A_locked_room_shows_a_red_lock_and_an_open_one_a_hidden_green_one()
    {
        using var g = new GameWorlds(3);
        var (a, x, b) = (g[0], g[1], g[2]);
        g.Connect(a, "Ana"); g.Connect(x, "Caio"); g.Connect(b, "Beto");
        g.Mode(a, Road.Casual); g.CreateRoom(a, "fechada", password: "segredo");
        g.Mode(x, Road.Casual); g.CreateRoom(x, "aberta");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("FECHADA") is not null && b.Entry("ABERTA") is not null);
        // The labels are there before this wait; the lock marks are read only after a further 0.15
        // s.
        g.RunSeconds(0.15f);
        var locked = b.Entry("FECHADA")!;
        var open = b.Entry("ABERTA")!;
        Assert.True(b.On(() => locked.GetComponent<RoomProperties>()!.isLockedRoom));
        Assert.True(b.On(() => locked.transform.GetChild(RoomEntryLayout.LockMark).gameObject.activeSelf));
        Assert.Equal(new Color(1, 0, 0, 1), b.On(() => locked.transform.GetChild(RoomEntryLayout.LockMark).GetComponent<Image>()!.color));
        // The open room's mark is inactive but still carries its green colour, so both are checked
        // separately.
        Assert.False(b.On(() => open.transform.GetChild(RoomEntryLayout.LockMark).gameObject.activeSelf));
        Assert.Equal(new Color(0, 1, 0, 1), b.On(() => open.transform.GetChild(RoomEntryLayout.LockMark).GetComponent<Image>()!.color));
    }

    [Fact]
    public void Switching_the_mode_in_the_lobby_lists_the_rooms_of_the_new_mode_only()
    {
        using var g = new GameWorlds(3);
        var (a, x, b) = (g[0], g[1], g[2]);
        g.Connect(a, "Ana"); g.Connect(x, "Caio"); g.Connect(b, "Beto");
        g.Mode(a, Road.Ranked); g.CreateRoom(a, "ranqueada");
        g.Mode(x, Road.Casual); g.CreateRoom(x, "casual");
        g.Mode(b, Road.Casual);
        g.RunUntil(() => b.Entry("CASUAL") is not null);
        // Goes back to the mode screen, where the next step picks the other mode over the same
        // connection.
        b.Click("Menu/MainPanel/TelaLobby/RoomList/Voltar");
        g.Mode(b, Road.Ranked);
        g.RunUntil(() => b.Entry("RANQUEADA") is not null, what: "rooms of the new mode listed");
        Assert.Null(b.Entry("CASUAL"));
        // Compares the whole list, so a name left over from the casual mode would fail here even
        // if its entry were no longer shown.
        Assert.Equal(new[] { RoomNaming.Build(Road.Ranked, GameBootstrap.Version, "ranqueada", "") }, b.On(() => b.GC.roomFullList.ToArray()));
    }

    /// <summary>
    /// Pins only the wording after the number, not the number itself.
    /// </summary>
    [Fact]
    public void The_online_count_is_shown_on_the_room_list()
    {
        using var g = new GameWorlds(2);
        g.Connect(g[0], "Ana"); g.Connect(g[1], "Beto");
        g.RunFrames(60);
        g.Mode(g[0], Road.Casual);
        Assert.EndsWith(" Jogadores Online", g[0].Text("Menu/MainPanel/TelaLobby/JogadoresOnline"));
    }
}
