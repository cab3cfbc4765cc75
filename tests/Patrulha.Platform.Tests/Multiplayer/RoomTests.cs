/*
 * Checks the life of a room from several game worlds at once: listing, joining, player tables,
 * leaving and refused joins. NetFixture holds the worlds, f.On runs a call inside one of them, and
 * f.RunUntil steps them until a condition holds, since answers arrive some frames after a request.
 * A recorder in each world logs callbacks as text, and the tests wait on that log before they
 * assert. The second test is fed by JoinFailures, whose room names must match the rooms it
 * creates.
 */
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Tests.Multiplayer;

public class RoomTests
{
    [Fact]
    public void Lobby_lists_rooms_with_lock_mark_and_lobby_properties_and_players_see_each_others_tables()
    {
        using var f = new NetFixture(3);
        var rec = f.Worlds.Select(TestContent.AddRecorder).ToArray();
        f.ConnectAll("Ana", "Bia", "Caio");
        Assert.All(rec, r => Assert.Equal("ConnectedToMaster", r.Events[0]));
        f.RunUntil(() => f.On(0, () => Network.CountOfPlayers) == 3, what: "count of connected players");

        f.On(2, () => Network.JoinLobby());
        f.RunUntil(() => f.On(2, () => Network.InLobby));
        Assert.True(rec[2].Has("JoinedLobby"));

        // Only "lock" is named for the lobby, so "mode" must be missing from the listing below and
        // still be readable inside the room.
        var options = new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new PropertyTable { { "lock", true }, { "mode", "CASUAL" } },
            CustomRoomPropertiesForLobby = ["lock"],
        };
        f.On(0, () => Network.CreateRoom("CASUAL1.0SALA", options, "segredo"));
        f.RunUntil(() => rec[2].Rooms.Any(r => r.Name == "CASUAL1.0SALA"));
        // The recorder can hold several entries for one room as its state changes, so the last one
        // is the current one.
        var listed = rec[2].Rooms.Last(r => r.Name == "CASUAL1.0SALA");
        Assert.Equal((1, 4, true, true), (listed.PlayerCount, listed.MaxPlayers, listed.HasPassword, listed.IsOpen));
        Assert.Equal(true, listed.CustomProperties["lock"]);
        Assert.False(listed.CustomProperties.ContainsKey("mode"));
        Assert.Equal(["CreatedRoom", "JoinedRoom"], rec[0].Events.Where(e => e.EndsWith("Room")));
        Assert.Equal("CASUAL", f.On(0, () => Network.CurrentRoom!.CustomProperties["mode"]));

        f.Join(1, "CASUAL1.0SALA", "segredo");
        f.RunUntil(() => rec[2].Rooms.Last().PlayerCount == 2, what: "lobby sees the second player");
        Assert.True(rec[0].Has("Entered Bia"));

        // Setting one's own table returns true at once; the other player sees the values only
        // after the change arrives, hence the wait for a Props event.
        f.On(1, () => Assert.True(Network.LocalPlayer.SetCustomProperties(new PropertyTable { { "PlayerTeam", "TEAM_POLICIA" }, { "Kills", 0 } })));
        f.RunUntil(() => rec[0].Events.Any(e => e.StartsWith("Props Bia")));
        f.On(0, () =>
        {
            var room = Network.CurrentRoom!;
            Assert.Equal((2, 4, true), (room.PlayerCount, room.MaxPlayers, room.HasPassword));
            Assert.Equal(["Ana", "Bia"], Network.PlayerList.Select(p => p.NickName));
            Assert.Equal([true, false], Network.PlayerList.Select(p => p.IsLocal));
            Assert.True(Network.IsMasterClient);
            var bia = Network.PlayerList[1];
            Assert.Same(bia, room.GetPlayer(bia.ActorNumber));
            Assert.Equal("TEAM_POLICIA", bia.CustomProperties["PlayerTeam"]);
            Assert.Equal(0, bia.CustomProperties["Kills"]);
            // A key that was never set reads as null instead of throwing.
            Assert.Null(bia.CustomProperties["Deaths"]);
            Assert.False(bia.SetCustomProperties(new PropertyTable { { "Kills", 9 } })); // not ours to set
        });
        Assert.Equal(f.On(1, () => Network.LocalPlayer.ActorNumber), f.On(0, () => Network.PlayerList[1].ActorNumber));

        f.On(1, () => Network.LeaveRoom());
        f.RunUntil(() => rec[0].Has("Left Bia") && rec[1].Has("LeftRoom"));
        f.On(0, () => Network.LeaveRoom());
        // Bia left first, so Ana's leaving empties the room, and the lobby gets a last entry with
        // RemovedFromList set.
        f.RunUntil(() => rec[2].Rooms.Last().RemovedFromList, what: "empty room leaves the list");
    }

    /// <summary>
    /// Each row gives the reason shown when the wait fails, the room, the password and the expected
    /// code. NOWHERE is the one name the test does not create.
    /// </summary>
    public static TheoryData<string, string, string?, short> JoinFailures => new()
    {
        { "wrong password", "LOCKED", "errada", ErrorCode.WrongPassword },
        { "no password for a locked room", "LOCKED", null, ErrorCode.WrongPassword },
        { "no such room", "NOWHERE", null, ErrorCode.RoomNotFound },
        { "room full", "FULL", null, ErrorCode.RoomFull },
        { "room closed", "CLOSED", null, ErrorCode.RoomClosed },
    };

    [Theory]
    [MemberData(nameof(JoinFailures))]
    public void A_refused_join_reaches_OnJoinRoomFailed_with_its_code(string why, string room, string? password, short code)
    {
        using var f = new NetFixture(4);
        var rec = f.Worlds.Select(TestContent.AddRecorder).ToArray();
        f.ConnectAll();
        f.On(0, () => Network.CreateRoom("LOCKED", new RoomOptions { MaxPlayers = 4 }, "certa"));
        // The creator takes the single place, so the room is full as soon as it exists.
        f.On(2, () => Network.CreateRoom("FULL", new RoomOptions { MaxPlayers = 1 }));
        f.On(3, () => Network.CreateRoom("CLOSED", new RoomOptions { IsOpen = false }));
        // These rooms must exist before world 1 tries to join, or a refusal could come back as
        // RoomNotFound instead of the expected code.
        f.RunUntil(() => f.On(0, () => Network.InRoom) && f.On(2, () => Network.InRoom) && f.On(3, () => Network.InRoom));

        f.On(1, () => Network.JoinRoom(room, password));
        f.RunUntil(() => rec[1].Events.Any(e => e.StartsWith("JoinRoomFailed")), what: why);
        Assert.Equal($"JoinRoomFailed {code}", rec[1].Events.Last());
        Assert.False(f.On(1, () => Network.InRoom));

        // The client stays usable: the right password still gets in, and a taken name fails to create.
        f.On(1, () => Network.CreateRoom("LOCKED"));
        f.RunUntil(() => rec[1].Events.Last().StartsWith("CreateRoomFailed"));
        Assert.Equal($"CreateRoomFailed {ErrorCode.RoomAlreadyExists}", rec[1].Events.Last());
        f.Join(1, "LOCKED", "certa");
    }
}
