/*
 * Checks the lobby, room entry and player properties by driving RoomClients against a server
 * inside a TestWorld. Creator, Joiner and Connected give clients that are already in a room or
 * just connected; a test then issues a request, calls Pump so that messages travel, and reads the
 * results from client state, from the Recorder or from the server's counts and log. Requests take
 * effect only after pumping, so an assertion placed before it would see the old state. Most limits
 * are made small through RoomServerOptions so that a few clients reach them.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Server;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

public class LobbyAndRoomTests
{
    [Fact]
    public void Lobby_GetsOnlyTheRoomsThatChanged_AndRemovedRoomsMarked()
    {
        // Both rooms exist before the watcher joins the lobby, so its first list has to be a full
        // one; the later steps then look at the last list received.
        using var w = new TestWorld();
        var watcher = w.Connected("Olho");
        var a = w.Creator("Ana", "sala-a");
        // Two properties, of which just "mode" is named for the lobby, so that the filter has
        // something to hold back.
        var b = w.Creator("Beto", "sala-b", new RoomOptions
        {
            MaxPlayers = 8,
            CustomRoomProperties = new Dictionary<string, object> { ["mode"] = "CASUAL", ["secret"] = 7 },
            CustomRoomPropertiesForLobby = ["mode"],
        });

        watcher.Client.JoinLobby();
        w.Pump();
        Assert.True(watcher.Client.InLobby);
        var first = Assert.Single(watcher.Rec.RoomLists);
        // Sorted before comparing, so the order of rooms in a list is not part of what is
        // promised.
        Assert.Equal(["sala-a", "sala-b"], first.Select(r => r.Name).Order().ToList());
        var rb = first.Single(r => r.Name == "sala-b");
        Assert.Equal((1, 8), (rb.PlayerCount, rb.MaxPlayers));
        Assert.Equal("CASUAL", rb.CustomProperties["mode"]);
        Assert.False(rb.CustomProperties.ContainsKey("secret"));
        Assert.False(rb.IsLocked);

        // Someone joins sala-a: only sala-a is sent.
        w.Joiner("Caio", "sala-a");
        // The last list must hold sala-a alone. Finding sala-b in it would mean the whole lobby is
        // sent again on each change.
        var update = watcher.Rec.RoomLists.Last();
        var only = Assert.Single(update);
        Assert.Equal(("sala-a", 2, false), (only.Name, only.PlayerCount, only.RemovedFromList));

        // sala-b's last player leaves: it is removed.
        b.Client.LeaveRoom();
        w.Pump();
        var removed = Assert.Single(watcher.Rec.RoomLists.Last());
        Assert.Equal(("sala-b", true), (removed.Name, removed.RemovedFromList));
        // RoomPlayerCount gives -1 for a name with no room, which tells a closed room from one
        // with zero players.
        Assert.Equal(-1, w.Server.RoomPlayerCount("sala-b"));
        Assert.Contains("LeftRoom", b.Rec.Events);
        Assert.Contains(w.ServerLog, l => l.Contains("room 'sala-b' closed"));
        Assert.Contains(w.ServerLog, l => l.Contains("room 'sala-a' opened"));
    }

    [Fact]
    public void Lobby_ForgetsWhoLeavesIt_ByRoom_Disconnect_OrSilence()
    {
        using var w = new TestWorld();
        var toRoom = w.Connected("Ana");
        var quits = w.Connected("Beto");
        var vanishes = w.Connected("Caio");
        foreach (var c in new[] { toRoom, quits, vanishes }) c.Client.JoinLobby();
        w.Pump();
        Assert.Equal(3, w.Server.LobbyCount);

        toRoom.Client.CreateRoom("sala");
        quits.Client.Disconnect();
        // Taken off the world's client list and cut without a disconnect, so the server has no
        // word that it is gone. Of the 3 in the lobby, one entered a room and one disconnected,
        // which leaves this one: a count of 1.
        w.Clients.Remove(vanishes);
        vanishes.Transport.Vanish();
        w.Pump();
        Assert.Equal(1, w.Server.LobbyCount);
        // 11 seconds of test time in steps of 500 ms, long enough for the silent client to be
        // given up and the count to fall to 0.
        w.RunMs(11_000, 500);
        Assert.Equal(0, w.Server.LobbyCount);
        // In a room, no more lobby news.
        toRoom.Rec.Clear();
        // The recorder was emptied just before, so any list found here could only come from this
        // new room.
        w.Creator("Davi", "outra");
        Assert.Empty(toRoom.Rec.RoomLists);
    }

    [Fact]
    public void MoreRoomsThanOneListHolds_ReachTheLobbyInPieces()
    {
        // Five more than one list may hold, so the rooms cannot fit in a single message.
        int rooms = WireLimits.MaxListCount + 5;
        // Both limits are twice the number of rooms. Connections need the margin, as there is one
        // per creator plus the two watchers.
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxRooms = rooms * 2, MaxConnections = rooms * 2 });
        var early = w.Connected("Cedo");
        early.Client.JoinLobby();
        w.Pump();
        // Raw creators: the server hears them, nobody polls them.
        for (int i = 0; i < rooms; i++)
        {
            var raw = w.Net.CreateClient();
            raw.Connect("localhost", Port);
            raw.Send(new Protocol.HelloMsg(WireLimits.ProtocolVersion, AppVer, "C" + i).ToBytes(), Transport.Delivery.ReliableOrdered);
            raw.Send(new Protocol.CreateRoomMsg("sala" + i, 4, true, true, new Dictionary<string, object?>(), [], "").ToBytes(), Transport.Delivery.ReliableOrdered);
        }
        w.Pump();
        // Early hears of the rooms as changes while Late gets them as the list sent on entry, so
        // both ways of splitting are covered.
        var late = w.Connected("Tarde");
        late.Client.JoinLobby();
        w.Pump();
        foreach (var c in new[] { early, late })
        {
            AssertReadEverything(c);
            // Counts distinct names over all the lists together, so it does not matter how many
            // pieces there were or whether a room came twice; a missing room lowers the count.
            Assert.Equal(rooms, c.Rec.RoomLists.SelectMany(l => l).Select(r => r.Name).Distinct().Count());
        }
    }

    [Fact]
    public void HiddenAndClosedRooms_AreNotListed()
    {
        // The watcher enters the lobby first, so the rooms would have to reach it as changes.
        using var w = new TestWorld();
        var watcher = w.Connected("Olho");
        watcher.Client.JoinLobby();
        w.Pump();
        w.Creator("Ana", "oculta", new RoomOptions { IsVisible = false });
        w.Creator("Beto", "fechada", new RoomOptions { IsOpen = false });
        w.Creator("Caio", "aberta");
        // Looks through all the lists received, so a hidden or closed room fails the test even if
        // it was shown briefly or only marked as removed.
        Assert.Equal(["aberta"], watcher.Rec.RoomLists.SelectMany(l => l).Select(r => r.Name).Distinct().ToList());
    }

    [Fact]
    public void CreateAndJoin_GiveCallbacksAndThePlayerListInJoinOrder()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        // Events about players are filtered out to compare the creator's own sequence: connected,
        // then created, then joined.
        Assert.Equal(["ConnectedToMaster", "CreatedRoom", "JoinedRoom"], a.Rec.Events.Where(e => !e.StartsWith("Player")).ToList());
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        Assert.DoesNotContain("CreatedRoom", b.Rec.Events);
        Assert.Contains("JoinedRoom", b.Rec.Events);
        Assert.Equal(["PlayerEntered Beto", "PlayerEntered Caio"], a.Rec.Matching("PlayerEntered").ToList());
        // Each client must hold the same view, whether it learned of the others on entry or
        // through later news. Actor numbers follow join order from 1, and the first to enter is
        // master.
        foreach (var x in new[] { a, b, c })
        {
            Assert.Equal(["Ana", "Beto", "Caio"], x.Client.CurrentRoom!.Players.Select(p => p.NickName).ToList());
            Assert.Equal([1, 2, 3], x.Client.CurrentRoom.Players.Select(p => p.ActorNumber).ToList());
            Assert.Equal("Ana", x.Client.CurrentRoom.MasterClient!.NickName);
        }
        Assert.Equal(3, c.Actor);
        Assert.True(c.Client.LocalPlayer!.IsLocal);
        Assert.Equal(4, c.Client.CurrentRoom!.MaxPlayers);
    }

    /// <summary>
    /// Each situation must also have an arm in the switch of JoinFailure_HasItsOwnCode, which turns
    /// it into a room and a password.
    /// </summary>
    public static TheoryData<string, int> JoinFailures => new()
    {
        { "missing room", ErrorCodes.RoomNotFound },
        { "full room", ErrorCodes.RoomFull },
        { "closed room", ErrorCodes.RoomClosed },
        { "wrong password", ErrorCodes.WrongPassword },
        { "no password for a locked room", ErrorCodes.WrongPassword },
        { "nickname of a player in the room, in other case", ErrorCodes.NickNameTaken },
    };

    [Theory]
    [MemberData(nameof(JoinFailures))]
    public void JoinFailure_HasItsOwnCode(string situation, int code)
    {
        // All four rooms are created for each row, and the row decides which one is tried. "cheia"
        // is full from the start, as its single place is taken by Ana.
        using var w = new TestWorld();
        w.Creator("Ana", "cheia", new RoomOptions { MaxPlayers = 1 });
        w.Creator("Beto", "fechada", new RoomOptions { IsOpen = false });
        w.Creator("Caio", "trancada", new RoomOptions { MaxPlayers = 4 }, password: "segredo");
        w.Creator("XIS", "xarás");
        // The last arm serves the row without a password. A new situation with no arm of its own
        // would land there too.
        var (room, password) = situation switch
        {
            "nickname of a player in the room, in other case" => ("xarás", null),
            "missing room" => ("nenhuma", null),
            "full room" => ("cheia", null),
            "closed room" => ("fechada", null),
            "wrong password" => ("trancada", "errada"),
            _ => ("trancada", (string?)null),
        };
        // Differs from "XIS" in case only. The name clashes in "xarás" alone, so it does not
        // disturb the other rows or the final join into "trancada".
        var x = w.Connected("Xis");
        x.Client.JoinRoom(room, password);
        w.Pump();
        // The failure comes through the callback after pumping, and the connection survives it.
        Assert.Equal(code, x.Rec.LastJoinFailCode);
        Assert.False(x.Client.InRoom);
        Assert.True(x.Client.IsConnected);
        // A failed join leaves the client free to try again.
        Assert.True(x.Client.JoinRoom("trancada", "segredo"));
        w.Pump();
        Assert.True(x.Client.InRoom);
    }

    /// <summary>
    /// A client tells these failures apart by number alone, so two equal codes would make two
    /// situations look the same.
    /// </summary>
    [Fact]
    public void ErrorCodes_AreDistinct()
    {
        int[] codes = [ErrorCodes.RoomNotFound, ErrorCodes.RoomFull, ErrorCodes.RoomClosed, ErrorCodes.WrongPassword, ErrorCodes.RoomAlreadyExists,
            ErrorCodes.NickNameTaken, ErrorCodes.AlreadyInRoom, ErrorCodes.LimitReached, ErrorCodes.NotOwner, ErrorCodes.UnknownView];
        Assert.Equal(codes.Length, codes.Distinct().Count());
    }

    [Fact]
    public void NickNameInTheRoom_IsTheOneItEnteredWith_SoARenameCannotMakeTwins()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // Ana renames herself to Beto's name inside the room: the room still knows her as Ana.
        a.Client.NickName = "beto";
        w.Pump();
        // Caio enters after the rename, so his player list shows which name the server keeps for
        // Ana.
        var c = w.Joiner("Caio", "sala");
        Assert.Equal(["Ana", "Beto", "Caio"], c.Client.CurrentRoom!.Players.Select(p => p.NickName).ToList());
        // Refused because "Ana" still holds that name in the room and names are compared without
        // regard to case.
        var ana2 = w.Connected("ANA");
        ana2.Client.JoinRoom("sala");
        w.Pump();
        Assert.Equal(ErrorCodes.NickNameTaken, ana2.Rec.LastJoinFailCode);
        // Once she leaves, her new name applies in the next room, where Beto is.
        a.Client.LeaveRoom();
        w.Pump();
        // Now she enters as "beto" and clashes with Beto, which proves that the rename was kept
        // for her next entry.
        a.Client.JoinRoom("sala");
        w.Pump();
        Assert.Equal(ErrorCodes.NickNameTaken, a.Rec.LastJoinFailCode);
        // The same client that was refused above gets in, since Ana's leaving freed the name.
        ana2.Client.JoinRoom("sala");
        w.Pump();
        Assert.True(ana2.Client.InRoom);
    }

    [Theory]
    [InlineData(0, 3)]   // no size asked: the server's cap
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(200, 3)] // over the cap: the cap
    public void RoomSize_IsWhatWasAsked_WithinTheServersCap(int asked, int size)
    {
        // With a cap of 3, the rows cover zero, below, equal and above.
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxPlayersPerRoom = 3 });
        var a = w.Creator("Ana", "sala", new RoomOptions { MaxPlayers = asked });
        Assert.Equal(size, a.Client.CurrentRoom!.MaxPlayers);
        // Starts at 1 because Ana already holds a place: for size 3 it adds P1 and P2, for size 2
        // just P1. The next client must then be refused.
        for (int i = 1; i < size; i++) w.Joiner("P" + i, "sala");
        var late = w.Connected("Tarde");
        late.Client.JoinRoom("sala");
        w.Pump();
        Assert.Equal(ErrorCodes.RoomFull, late.Rec.LastJoinFailCode);
        Assert.Equal(size, w.Server.RoomPlayerCount("sala"));
    }

    [Fact]
    public void RoomCount_StopsAtTheLimit_AndAClosedRoomFreesItsPlace()
    {
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxRooms = 2 });
        var a = w.Creator("Ana", "um");
        w.Creator("Beto", "dois");
        var c = w.Connected("Caio");
        c.Client.CreateRoom("tres");
        w.Pump();
        // The room limit is reported through the create callback, and the count checked next shows
        // that no third room was made.
        Assert.Equal(ErrorCodes.InvalidOperation, c.Rec.LastCreateFailCode);
        Assert.Equal(2, w.Server.RoomCount);
        // Ana is the only player in "um", so leaving closes it and brings the count from 2 to 1,
        // which makes space for "tres".
        a.Client.LeaveRoom();
        w.Pump();
        Assert.True(c.Client.CreateRoom("tres"));
        w.Pump();
        Assert.True(c.Client.InRoom);
    }

    [Fact]
    public void CreatingAnExistingName_FailsWithItsOwnCode()
    {
        using var w = new TestWorld();
        w.Creator("Ana", "sala");
        var b = w.Connected("Beto");
        b.Client.CreateRoom("sala", new RoomOptions());
        w.Pump();
        Assert.Equal(ErrorCodes.RoomAlreadyExists, b.Rec.LastCreateFailCode);
        // A create on a taken name must not turn into a join of the existing room.
        Assert.False(b.Client.InRoom);
    }

    [Fact]
    public void PasswordRoom_ShowsOnlyALockMark_AndAdmitsTheRightPassword()
    {
        using var w = new TestWorld();
        var watcher = w.Connected("Olho");
        watcher.Client.JoinLobby();
        w.Pump();
        var a = w.Creator("Ana", "trancada", new RoomOptions { MaxPlayers = 4 }, password: "segredo");
        // Takes the newest entry for the room, in case it was sent more than once as it changed.
        var entry = watcher.Rec.RoomLists.SelectMany(l => l).Last(r => r.Name == "trancada");
        Assert.True(entry.IsLocked);
        Assert.Empty(entry.CustomProperties);
        Assert.True(a.Client.CurrentRoom!.IsLocked);

        var b = w.Joiner("Beto", "trancada", "segredo");
        Assert.True(b.Client.CurrentRoom!.IsLocked);
        Assert.Equal(2, b.Client.CurrentRoom.PlayerCount);
        // No client ever receives the password's bytes.
        Assert.DoesNotContain(b.Client.CurrentRoom.CustomProperties.Values, v => v is string s && s.Contains("segredo"));
    }

    [Fact]
    public void PasswordBytes_NeverTravelFromServerToClient()
    {
        using var w = new TestWorld();
        // A bare transport client, so that the test can search the bytes as they arrive; a
        // RoomClient would hand over decoded values only.
        var spy = w.Net.CreateClient();
        spy.Connect("localhost", TestWorld.Port);
        w.Server.Tick();
        spy.Send(new Protocol.HelloMsg(WireLimits.ProtocolVersion, TestWorld.AppVer, "Espiao").ToBytes(), Transport.Delivery.ReliableOrdered);
        // The spy is in the lobby before the room is made, so news of the locked room goes to it.
        spy.Send(new Protocol.JoinLobbyMsg().ToBytes(), Transport.Delivery.ReliableOrdered);
        w.Server.Tick();
        var a = w.Creator("Ana", "trancada", new RoomOptions(), password: "segredo-unico");
        w.Joiner("Beto", "trancada", "segredo-unico");
        w.Pump();
        // Searched as UTF-8, the encoding used for text on the wire. The unusual password keeps a
        // chance match with other content out of the result.
        var secret = System.Text.Encoding.UTF8.GetBytes("segredo-unico");
        // Events without data have nothing to search and pass. For the rest, a negative index
        // means the password was not found.
        foreach (var ev in ConnectionTests.Drain(spy))
            Assert.True(ev.Data is null || ev.Data.AsSpan().IndexOf(secret) < 0);
        Assert.DoesNotContain(w.ServerLog, l => l.Contains("segredo-unico"));
    }

    [Fact]
    public void PlayerProperties_MergeAndRemove_ReachEveryDevice()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_POLICIA", ["Kills"] = 0, ["Vivo"] = true, ["_TextureCar"] = "x" });
        w.Pump();
        // Only named keys are touched, and null removes one. Kills goes from 0 to 3, _TextureCar
        // disappears, and PlayerTeam and Vivo stay as the first call set them.
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["Kills"] = 3, ["_TextureCar"] = null });
        w.Pump();
        foreach (var x in new[] { a, b })
        {
            // Ana created the room, so she is actor 1.
            var ana = x.Client.CurrentRoom!.GetPlayer(1)!;
            Assert.Equal("TEAM_POLICIA", ana.CustomProperties["PlayerTeam"]);
            Assert.Equal(3, ana.CustomProperties["Kills"]);
            Assert.Equal(true, ana.CustomProperties["Vivo"]);
            Assert.False(ana.CustomProperties.ContainsKey("_TextureCar"));
        }
        // The callback carries the change, not the merged result: the second one lists two keys,
        // with null for the removed one.
        Assert.Equal(["Props Ana Kills=0,PlayerTeam='TEAM_POLICIA',Vivo=true,_TextureCar='x'", "Props Ana Kills=3,_TextureCar=null"], b.Rec.Matching("Props").ToList());
        // Refused by the return value of the call itself, so no pump is needed.
        Assert.False(a.Client.SetLocalProperties(new Dictionary<string, object?> { ["f"] = 1.5f }), "floats are not a property type");
    }

    [Fact]
    public void PlayerProperties_StopAtTheirLimit_AndRemovedOnesNeverReachLateJoiners()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // Keys k0, k1 and so on, exactly as many as a player may have.
        var full = Enumerable.Range(0, WireLimits.MaxProperties).ToDictionary(i => "k" + i, i => (object?)i);
        Assert.True(a.Client.SetLocalProperties(full));
        w.Pump();
        Assert.Equal(WireLimits.MaxProperties, b.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.Count);

        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["mais"] = 1 });
        // One key above the limit: the refusal arrives as an OpFailed event, and the other device
        // must not see the new key.
        w.Pump();
        Assert.Contains($"OpFailed SetProperties {ErrorCodes.LimitReached}", a.Rec.Events);
        Assert.False(b.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties.ContainsKey("mais"));

        // One out and one in, in one change: the count stays at the limit, so it passes.
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["k0"] = null, ["mais"] = 1 });
        w.Pump();
        // Caio saw none of the earlier changes, so his copy shows what the server kept: the full
        // set minus k0 plus "mais", the same count as before.
        var late = w.Joiner("Caio", "sala").Client.CurrentRoom!.GetPlayer(1)!.CustomProperties;
        Assert.Equal(WireLimits.MaxProperties, late.Count);
        Assert.True(late.ContainsKey("mais"));
        Assert.False(late.ContainsKey("k0"), "a removed property never reaches a late joiner");
    }

    [Fact]
    public void LeaveRoomThenJoinAnother_Works()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "um");
        w.Creator("Beto", "dois");
        a.Client.LeaveRoom();
        w.Pump();
        Assert.Contains("LeftRoom", a.Rec.Events);
        a.Client.JoinRoom("dois");
        w.Pump();
        Assert.Equal("dois", a.Client.CurrentRoom!.Name);
        // Numbers belong to a room, not to a client: Ana was 1 in "um" and is 2 here, after Beto.
        Assert.Equal(2, a.Actor);
        // She was the last player in "um", so leaving closed it.
        Assert.Equal(-1, w.Server.RoomPlayerCount("um"));
    }
}
