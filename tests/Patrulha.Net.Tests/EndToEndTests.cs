using Patrulha.Net.Client;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

public class EndToEndTests
{
    [Fact]
    public void TwoPlayersPlay_AThirdJoinsLate_OneLeaves()
    {
        using var w = new TestWorld();
        const string room = "CASUAL1.0.0-XYZ";

        // Connect: both reach the master server.
        var ana = w.Connected("Ana");
        var beto = w.Connected("Beto");
        Assert.True(ana.Client.IsConnected && beto.Client.IsConnected);

        // Lobby: Beto watches the room list.
        beto.Client.JoinLobby();
        w.Pump();
        Assert.Contains("JoinedLobby", beto.Rec.Events);

        // Create: Ana opens a locked room of 4 with the lock mark listed.
        ana.Client.CreateRoom(room, new RoomOptions
        {
            MaxPlayers = 4,
            CustomRoomProperties = new Dictionary<string, object> { ["mode"] = "CASUAL" },
            CustomRoomPropertiesForLobby = ["mode"],
        }, password: "1234");
        w.Pump();
        Assert.Equal(["CreatedRoom", "JoinedRoom"], ana.Rec.Events.Where(e => e.EndsWith("Room")).ToList());
        var listed = beto.Rec.RoomLists.SelectMany(l => l).Last(r => r.Name == room);
        Assert.Equal((1, 4, true, "CASUAL"), (listed.PlayerCount, listed.MaxPlayers, listed.IsLocked, listed.CustomProperties["mode"]));

        // Join: a wrong password first, then the right one.
        beto.Client.JoinRoom(room, "0000");
        w.Pump();
        Assert.Equal(ErrorCodes.WrongPassword, beto.Rec.LastJoinFailCode);
        beto.Client.JoinRoom(room, "1234");
        w.Pump();
        Assert.True(beto.Client.InRoom);
        Assert.Contains("PlayerEntered Beto", ana.Rec.Events);

        // Properties: each picks a side.
        ana.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_POLICIA", ["Kills"] = 0, ["Deaths"] = 0, ["_ModelCar"] = "hillux" });
        beto.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_LADRAO", ["Kills"] = 0, ["Deaths"] = 0 });

        // Networked objects: players and cars.
        ana.Client.Instantiate("Player", P(10, 0, 5), Q);
        ana.Client.Instantiate("VTR_Car", P(12, 1, 7), Q, viewCount: 7, takeableViews: 0b1111111);
        beto.Client.Instantiate("Player", P(-10, 0, 5), Q);
        w.Pump();
        Assert.Equal(3, ana.Client.Objects.Count);
        Assert.Equal(3, beto.Client.Objects.Count);
        var car = ana.Client.Objects.Single(o => o.Template == "VTR_Car");
        var betoPlayer = beto.Client.Objects.Single(o => o.Template == "Player" && o.CreatorActor == beto.Actor);

        // Beto takes a seat (the seat's own view) and broadcasts it, buffered via the server.
        int seat = car.ViewIds[1];
        beto.Client.RequestOwnership(seat);
        beto.Client.Rpc(car.ObjectId, "EnteringCarProccess", RpcTarget.AllBufferedViaServer, 1, "Beto", true);
        ana.Client.Rpc(car.ObjectId, "SetGiroflexProccess", RpcTarget.AllBufferedViaServer);
        // An unbuffered call on Beto's player: not replayed later.
        ana.Client.Rpc(betoPlayer.ObjectId, "Send_ShootReceivedToAll", RpcTarget.All, "Ana", 20);
        w.Pump();
        Assert.Equal(2, ana.Client.GetOwner(seat));
        Assert.Contains(beto.Rec.Rpcs, r => r.Method == "Send_ShootReceivedToAll" && r.Sender == ana.Actor);

        // Late joiner: gets players with properties, objects, then buffered calls in order.
        var caio = w.Joiner("Caio", room, "1234");
        var afterJoin = caio.Rec.Events.SkipWhile(e => e != "JoinedRoom").Skip(1).ToList();
        Assert.Equal(3, afterJoin.TakeWhile(e => e.StartsWith("ObjectCreated")).Count());
        Assert.Equal([$"Rpc {car.ObjectId} EnteringCarProccess(1,'Beto',true) from 2", $"Rpc {car.ObjectId} SetGiroflexProccess() from 1"],
            afterJoin.Skip(3).ToList());
        Assert.Equal("hillux", caio.Client.CurrentRoom!.GetPlayer(ana.Actor)!.CustomProperties["_ModelCar"]);
        Assert.Equal(["Ana", "Beto", "Caio"], caio.Client.CurrentRoom.Players.Select(p => p.NickName).ToList());
        Assert.Equal(2, caio.Client.GetOwner(seat));

        // Departure: Ana leaves; her player and car go from every device, whoever owns the seat.
        ana.Client.LeaveRoom();
        w.Pump();
        foreach (var x in new[] { beto, caio })
        {
            Assert.Contains("PlayerLeft Ana", x.Rec.Events);
            Assert.Equal([betoPlayer.ObjectId], x.Client.Objects.Select(o => o.ObjectId).ToList());
            Assert.Equal(["Beto", "Caio"], x.Client.CurrentRoom!.Players.Select(p => p.NickName).ToList());
        }
        Assert.Equal(0, w.Server.RoomBufferedCount(room));
        Assert.Equal(2, w.Server.RoomPlayerCount(room));
    }
}
