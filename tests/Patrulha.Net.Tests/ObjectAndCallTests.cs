/*
 * Checks how networked objects, view ownership, remote calls and streams behave between the server
 * and several clients in the room "sala". Each test builds its own TestWorld, lets Creator open
 * the room as actor 1 and Joiner add the next actors, issues client calls, and runs w.Pump()
 * before looking at what reached the others. Results are read from the client's own state, such as
 * GetOwner and GetObject, and from its recorder Rec, whose Events strings keep the order of
 * arrival. Some tests also ask the server for its counts, or send hand-made bytes through
 * Transport to get past the client's own checks. View ids are either counted up from an object's
 * ObjectId or are small fixed scene ids such as 5, 7 and 9.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

public class ObjectAndCallTests
{
    [Fact]
    public void Instantiate_CreatesTheObjectEverywhere_WithAgreedViewIds()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        int req = a.Client.Instantiate("VTR_Car", P(2, 1, 2), Q, viewCount: 7);
        // The request number is positive, which leaves 0 free to mean "not your request" on the
        // other clients.
        Assert.True(req > 0);
        w.Pump();
        var mine = Assert.Single(a.Rec.Created);
        var theirs = Assert.Single(b.Rec.Created);
        // Ana gets her own number back and can match the object to her call; Beto sees the same
        // object with 0.
        Assert.Equal(req, mine.RequestId);
        Assert.Equal(0, theirs.RequestId);
        Assert.Equal(mine.ViewIds, theirs.ViewIds);
        Assert.Equal(7, theirs.ViewCount);
        // Ids of created objects start at FirstObjectViewId, which keeps them apart from the fixed
        // scene ids.
        Assert.True(theirs.ObjectId >= WireLimits.FirstObjectViewId);
        Assert.Equal(("VTR_Car", 1, P(2, 1, 2), Q), (theirs.Template, theirs.CreatorActor, theirs.Position, theirs.Rotation));
        // All seven views start with the creator as owner, and Beto's copy of the state must say
        // so without any ownership message of its own.
        Assert.All(theirs.ViewIds, v => Assert.Equal(1, b.Client.GetOwner(v)));
        Assert.True(a.Client.IsMine(mine.ViewIds[3]));
        Assert.False(b.Client.IsMine(mine.ViewIds[3]));
    }

    [Fact]
    public void Destroy_ByTheOwner_RemovesEveryCopy_ByAnotherIsRefused()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.Instantiate("Cone", P(), Q);
        w.Pump();
        int id = a.Rec.Created[0].ObjectId;
        // The refused attempt comes first, while the object still exists; after Ana's Destroy
        // there would be nothing left to refuse.
        b.Client.Destroy(id);
        w.Pump();
        Assert.Contains($"OpFailed Destroy {ErrorCodes.NotOwner}", b.Rec.Events);
        Assert.NotNull(b.Client.GetObject(id));
        a.Client.Destroy(id);
        w.Pump();
        Assert.Contains($"ObjectDestroyed {id}", a.Rec.Events);
        Assert.Contains($"ObjectDestroyed {id}", b.Rec.Events);
        Assert.Null(b.Client.GetObject(id));
        // The server's own list is checked as well, since the clients could have dropped their
        // copies while the server kept the object.
        Assert.Equal(0, w.Server.RoomObjectCount("sala"));
    }

    /// <summary>
    /// The right to destroy follows the object's creator and not the owner of its root view: Beto
    /// holds the view with id ObjectId and is still answered with NotOwner.
    /// </summary>
    [Fact]
    public void Destroy_AfterTakingTheRootView_IsStillRefused()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // takeableViews is a bit mask, bit n standing for the view ObjectId + n. The value 1 lets
        // the root view be taken.
        a.Client.Instantiate("Common_Car", P(), Q, 1, takeableViews: 1);
        w.Pump();
        int id = a.Rec.Created[0].ObjectId;
        b.Client.RequestOwnership(id);
        w.Pump();
        // Proves that the take went through; without it the refusal below could merely mean that
        // Beto never owned the view.
        Assert.True(b.Client.IsMine(id));
        b.Client.Destroy(id);
        w.Pump();
        Assert.Contains($"OpFailed Destroy {ErrorCodes.NotOwner}", b.Rec.Events);
        Assert.NotNull(a.Client.GetObject(id));
        Assert.Equal(1, w.Server.RoomObjectCount("sala"));
    }

    [Fact]
    public void Ownership_TakeAndGive_ReachEveryDevice()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        a.Client.Instantiate("VTR_Car", P(), Q, 3, takeableViews: 0b111);
        w.Pump();
        // View ids of an object are consecutive from ObjectId, so + 1 is the second of the three
        // views, covered by the middle bit of 0b111.
        int seat = a.Rec.Created[0].ObjectId + 1;

        // Taking needs no answer from Ana: the mask she gave at creation already allows it.
        b.Client.RequestOwnership(seat);
        w.Pump();
        foreach (var x in new[] { a, b, c }) Assert.Equal(2, x.Client.GetOwner(seat));
        Assert.Contains($"Owner {seat} 1->2", c.Rec.Events);
        Assert.True(b.Client.IsMine(seat));

        // Only the current owner may give a view away.
        a.Client.TransferOwnership(seat, 3);
        w.Pump();
        Assert.Contains($"OpFailed TransferOwnership {ErrorCodes.NotOwner}", a.Rec.Events);
        Assert.Equal(2, c.Client.GetOwner(seat));

        b.Client.TransferOwnership(seat, 3);
        w.Pump();
        foreach (var x in new[] { a, b, c }) Assert.Equal(3, x.Client.GetOwner(seat));
        // Two changes of owner leave CreatorActor at 1. The creator must survive them, because a
        // view goes back to that actor when its owner leaves the room.
        Assert.Equal(1, c.Client.GetView(seat)!.CreatorActor);
    }

    /// <summary>Who gives which view to whom, in a room of Ana (1, owns scene view 5 and a car of three views, the last
    /// one not takeable), Beto (2) and Caio (3); scene view 7 is nobody's; actor 4 came and went. 0 as the code: it passes.</summary>
    public static TheoryData<string, int, string, int, int, int> Transfers => new()
    {
        { "the owner gives its scene view", 1, "scene", 3, 0, 3 },
        { "the owner lets its scene view go", 1, "scene", 0, 0, 0 },
        { "another gives a scene view someone owns", 2, "scene", 2, ErrorCodes.NotOwner, 1 },
        { "anyone gives a scene view nobody owns", 2, "free scene", 3, 0, 3 },
        { "the owner gives its car seat", 1, "seat", 2, 0, 2 },
        { "another gives a car seat", 3, "seat", 3, ErrorCodes.NotOwner, 1 },
        { "the creator gives a view that stays its own", 1, "fixed", 2, ErrorCodes.NotOwner, 1 },
        { "the owner gives a seat to an actor never in the room", 1, "seat", 9, ErrorCodes.InvalidArguments, 1 },
        { "the owner gives a seat to a player who left", 1, "seat", 4, ErrorCodes.InvalidArguments, 1 },
        { "the owner gives a seat to nobody", 1, "seat", 0, ErrorCodes.InvalidArguments, 1 },
        { "anyone gives a view that does not exist", 1, "unknown", 2, ErrorCodes.UnknownView, -1 },
    };

    /// <summary>
    /// The parameter giver is an actor number, which names a kind of view, code is the expected
    /// error and owner the owner expected afterwards. In the row "another gives a car seat", Caio
    /// (3) offers car + 1 to himself, gets NotOwner, and the owner stays 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Transfers))]
    public void Transfer_IsTheOwnersToGive_ToAPlayerInTheRoom_AndTheServerKeepsIt(string situation, int giver, string which, int to, int code, int owner)
    {
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxPlayersPerRoom = 8 });
        var a = w.Creator("Ana", "sala", new RoomOptions { MaxPlayers = 8 });
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        w.Joiner("Davi", "sala").Client.LeaveRoom();
        // The mask 0b011 makes car and car + 1 takeable and leaves car + 2 fixed, which is the
        // view the "fixed" row uses: even its owner and creator may not give it away.
        a.Client.Instantiate("VTR_Car", P(), Q, 3, takeableViews: 0b011);
        // Scene view 5 starts without an owner, so Ana has to request it; 7 is left alone for the
        // "free scene" row.
        a.Client.RequestOwnership(5);
        w.Pump();
        int car = a.Rec.Created[0].ObjectId;
        // The ids can only be worked out here, once the car exists. The name "unknown" falls
        // through to 5000, an id that belongs to no view in this world.
        int view = which switch { "scene" => 5, "free scene" => 7, "seat" => car + 1, "fixed" => car + 2, _ => 5000 };
        var players = new[] { a, b, c };

        // Actors 1 to 3 sit at indexes 0 to 2, hence giver - 1.
        players[giver - 1].Client.TransferOwnership(view, to);
        w.Pump();
        // A code of 0 stands for success, and then the giver may have no failure at all in its
        // events, the set-up steps included.
        if (code != 0) Assert.Contains($"OpFailed TransferOwnership {code}", players[giver - 1].Rec.Events);
        else Assert.DoesNotContain(players[giver - 1].Rec.Events, e => e.StartsWith("OpFailed", StringComparison.Ordinal));
        // After a refusal the owner must be unchanged for all three players, the giver included.
        // For the view that does not exist, GetOwner gives -1, which differs from 0 for a view
        // without an owner.
        foreach (var x in players) Assert.Equal(owner, x.Client.GetOwner(view));
        // The server recorded it: a late joiner sees the same owner, and only that owner's stream goes through.
        var late = w.Joiner("Edu", "sala");
        // Assert.True is chosen because it can carry the situation text into the failure message.
        Assert.True(owner == late.Client.GetOwner(view), situation);
        // Owners 0 and -1 have no client in players, so there is nobody to send the stream and the
        // step is skipped.
        if (owner is > 0 and <= 3)
        {
            players[owner - 1].Client.SendStream(view, new byte[8]);
            w.Pump();
            Assert.Contains(late.Rec.Streams, s => s.View == view && s.Sender == owner);
        }
    }

    [Fact]
    public void CreatorLeaving_DestroysItsObjects_EvenWhenOthersOwnThem_AndOthersViewsGoBackToTheirCreators()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        b.Client.Instantiate("Common_Car", P(), Q, 2, takeableViews: 0b11);
        a.Client.Instantiate("VTR_Car", P(), Q, 2, takeableViews: 0b11);
        w.Pump();
        // Both clients record both cars, so the car is picked by its creator and not by its
        // position in the list.
        int bCar = b.Rec.Created.Single(o => o.CreatorActor == 2).ObjectId;
        int aCar = a.Rec.Created.Single(o => o.CreatorActor == 1).ObjectId;
        a.Client.RequestOwnership(bCar);        // Ana drives Beto's car
        b.Client.RequestOwnership(aCar + 1);    // Beto sits in Ana's car
        w.Pump();
        // Makes sure the ownerships really crossed before Beto leaves. If the requests had failed,
        // Ana would own aCar + 1 anyway and the check after his leaving would prove nothing.
        Assert.Equal(1, c.Client.GetOwner(bCar));

        b.Client.LeaveRoom();
        w.Pump();
        // Cutting the list at Beto's leaving drops the set-up events, so the rest can be compared
        // exactly. The order is fixed: the player goes, the view he held returns to its creator
        // (2->1), then his own car is destroyed. No owner change is reported for that car,
        // although Ana held it.
        var seen = c.Rec.Events.SkipWhile(e => e != "PlayerLeft Beto").ToList();
        Assert.Equal(["PlayerLeft Beto", $"Owner {aCar + 1} 2->1", $"ObjectDestroyed {bCar}"], seen);
        Assert.Null(a.Client.GetObject(bCar));
        Assert.Equal(1, a.Client.GetOwner(aCar + 1));
        Assert.Single(c.Client.Objects);
    }

    [Fact]
    public void SceneViews_HaveFixedIds_OwnedByNobodyUntilTaken()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // The client can answer for scene view 5 although nothing was instantiated; 0 means that
        // it has no owner.
        Assert.Equal(0, a.Client.GetOwner(5));
        b.Client.RequestOwnership(5);
        w.Pump();
        Assert.Equal(2, a.Client.GetOwner(5));
        var c = w.Joiner("Caio", "sala");
        // Caio joined after the change, so he must have learned the owner from the state sent on
        // joining.
        Assert.Equal(2, c.Client.GetOwner(5));
        b.Client.LeaveRoom();
        w.Pump();
        // A scene view has no creator to go back to, so it falls to 0 where an object's view would
        // return to its creator.
        Assert.Equal(0, c.Client.GetOwner(5));
        Assert.Contains("Owner 5 2->0", a.Rec.Events);
        // The server forgot it too, and for a player who drops rather than leaves.
        Assert.Equal(0, w.Joiner("Davi", "sala").Client.GetOwner(5));
        // View 6 is used for the dropped connection, so the result cannot come from what already
        // happened to view 5.
        c.Client.RequestOwnership(6);
        w.Pump();
        c.Client.Disconnect();
        w.Pump();
        Assert.Equal(0, w.Joiner("Edu", "sala").Client.GetOwner(6));
    }

    [Fact]
    public void Rpc_TargetAll_RunsHereAtOnce_AndOnOthers_WithTheServerStampedSender()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.Instantiate("Player", P(), Q);
        w.Pump();
        int view = a.Rec.Created[0].ObjectId;
        // Beto calls on a view that Ana owns: a call needs no ownership, unlike a stream. The
        // arguments cover a string, a number, a flag and null.
        b.Client.Rpc(view, "Send_ShootReceivedToAll", RpcTarget.All, "Beto", 35, true, null);
        // Checked before the pump on purpose: with RpcTarget.All the call runs on the sender
        // inside Rpc itself, without waiting for the server.
        Assert.Equal($"Rpc {view} Send_ShootReceivedToAll('Beto',35,true,null) from 2", b.Rec.Events.Last());
        w.Pump();
        Assert.Equal($"Rpc {view} Send_ShootReceivedToAll('Beto',35,true,null) from 2", a.Rec.Events.Last());
        // Still one call after the pump, so the server did not send Beto's call back to him.
        Assert.Single(b.Rec.Rpcs);
    }

    [Fact]
    public void Rpc_ViaServer_RunsEverywhereInTheServersOrder()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        a.Client.Instantiate("VTR_Car", P(), Q);
        w.Pump();
        int view = a.Rec.Created[0].ObjectId;
        // Both send before the server ticks; the server's order is the one everyone sees.
        b.Client.Rpc(view, "EnteringCarProccess", RpcTarget.AllViaServer, 0, "Beto", true);
        a.Client.Rpc(view, "EnteringCarProccess", RpcTarget.AllViaServer, 0, "Ana", true);
        b.Client.Rpc(view, "SetSirenProccess", RpcTarget.AllViaServer, 2);
        // Ana has sent her call, yet nothing has run on her side: with AllViaServer the sender
        // waits for the server like the others.
        Assert.Empty(a.Rec.Rpcs);
        w.Pump();
        var orders = new[] { a, b, c }.Select(x => string.Join(" | ", x.Rec.Rpcs.Select(r => $"{r.Method}:{r.Sender}"))).ToList();
        // Beto's first call, then Ana's, then Beto's second. Ana sees Beto's call before her own,
        // which could not happen if hers had run at once.
        Assert.Equal("EnteringCarProccess:2 | EnteringCarProccess:1 | SetSirenProccess:2", orders[0]);
        Assert.All(orders, o => Assert.Equal(orders[0], o));
    }

    [Fact]
    public void Rpc_Others_DoesNotRunOnTheSender()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // View 7 is a scene view, so no object has to be created first, and it may be called
        // although nobody owns it.
        a.Client.Rpc(7, "InstallC4Networked", RpcTarget.Others);
        w.Pump();
        Assert.Empty(a.Rec.Rpcs);
        Assert.Single(b.Rec.Rpcs);
    }

    [Fact]
    public void Sender_CannotBeForged()
    {
        // The client's call message has no sender field at all.
        var bytes = new RpcMsg(1000, "UpdateKills", RpcTarget.All, ["Ana", "Beto"]).ToBytes();
        var decoded = Assert.IsType<RpcMsg>(MessageDecoder.DecodeClient(bytes));
        // Looks at the type itself, so adding a property with "Sender" in its name to the client's
        // message breaks this test.
        Assert.DoesNotContain(typeof(RpcMsg).GetProperties(), p => p.Name.Contains("Sender"));
        Assert.Equal(1000, decoded.ViewId);

        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // A hand-made relay message sent by a client (claiming sender 1) is not a client message: dropped.
        b.Transport.Send(new RpcRelayMsg(5, "UpdateKills", 1, ["Ana", "Beto"]).ToBytes(), Delivery.ReliableOrdered);
        // Extra bytes appended to a call, trying to smuggle a sender, make it malformed: dropped.
        var smuggled = bytes.Concat(new byte[] { 2 }).ToArray();
        b.Transport.Send(smuggled, Delivery.ReliableOrdered);
        // A proper call is stamped with Beto's actor whatever its arguments say.
        b.Transport.Send(new RpcMsg(5, "UpdateKills", RpcTarget.Others, ["Ana", "Beto"]).ToBytes(), Delivery.ReliableOrdered);
        // The proper call was sent last over the ordered channel, so its arrival also shows that
        // the two bad messages did not end Beto's connection.
        w.Pump();
        var got = Assert.Single(a.Rec.Rpcs);
        Assert.Equal(2, got.Sender);
        // Each of the two dropped messages must leave one log line. Both wordings are counted
        // together, and the total has to be exactly 2.
        Assert.Equal(2, w.ServerLog.Count(l => l.Contains("malformed") || l.Contains("not for the server")));
    }

    [Fact]
    public void LateJoiner_GetsRoomPlayersObjectsThenBufferedCallsInOrder()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_POLICIA" });
        b.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_LADRAO" });
        a.Client.Instantiate("Player", P(), Q);
        a.Client.Instantiate("VTR_Car", P(2, 1, 2), Q, 7, takeableViews: 0b1111111);
        w.Pump();
        int car = a.Rec.Created.Single(o => o.Template == "VTR_Car").ObjectId;
        // Gives the car's root view an owner who is not its creator, so that the checks on Caio's
        // side can tell the two apart.
        b.Client.RequestOwnership(car);
        w.Pump();
        a.Client.Rpc(car, "EnteringCarProccess", RpcTarget.AllBufferedViaServer, 0, "Beto", true);
        b.Client.Rpc(car, "SetGiroflexProccess", RpcTarget.AllBuffered);
        a.Client.Rpc(car, "SetAlarmOn", RpcTarget.All);                      // not buffered: not replayed
        b.Client.Rpc(car, "SetSirenProccess", RpcTarget.AllBufferedViaServer, 3);
        b.Client.Rpc(9, "PneuFireOnProccess", RpcTarget.AllBufferedViaServer); // a scene view
        w.Pump();

        var c = w.Joiner("Caio", "sala");
        // Skips what Caio recorded while connecting and compares everything from JoinedRoom on.
        var ev = c.Rec.Events.SkipWhile(e => e != "JoinedRoom").ToList();
        int player = a.Rec.Created.Single(o => o.Template == "Player").ObjectId;
        // Objects come first, in order of creation, because a call needs its view to exist. The
        // kept calls follow in the order in which they were made, each with its first sender,
        // whichever buffered target was used; SetAlarmOn is absent.
        Assert.Equal([
            "JoinedRoom",
            $"ObjectCreated {player} Player by 1",
            $"ObjectCreated {car} VTR_Car by 1",
            $"Rpc {car} EnteringCarProccess(0,'Beto',true) from 1",
            $"Rpc {car} SetGiroflexProccess() from 2",
            $"Rpc {car} SetSirenProccess(3) from 2",
            "Rpc 9 PneuFireOnProccess() from 2",
        ], ev);
        Assert.Equal("TEAM_POLICIA", c.Client.CurrentRoom!.GetPlayer(1)!.CustomProperties["PlayerTeam"]);
        Assert.Equal("TEAM_LADRAO", c.Client.CurrentRoom.GetPlayer(2)!.CustomProperties["PlayerTeam"]);
        // No owner event was replayed above, so the owners came with the objects, view by view:
        // the root belongs to Beto and the next view still to Ana.
        Assert.Equal(2, c.Client.GetOwner(car));
        Assert.Equal(1, c.Client.GetOwner(car + 1));
    }

    [Fact]
    public void BufferedCallsOfAnObject_AreDroppedWhenItIsDestroyed()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        a.Client.Instantiate("Pneu", P(), Q);
        a.Client.Instantiate("Cone", P(), Q);
        w.Pump();
        // The recorder keeps the order of the two Instantiate calls, so index 0 is the Pneu and 1
        // the Cone.
        int pneu = a.Rec.Created[0].ObjectId, cone = a.Rec.Created[1].ObjectId;
        a.Client.Rpc(pneu, "PneuFireOnProccess", RpcTarget.AllBufferedViaServer);
        a.Client.Rpc(cone, "Marca", RpcTarget.AllBufferedViaServer);
        w.Pump();
        Assert.Equal(2, w.Server.RoomBufferedCount("sala"));
        // Both objects have the same creator, so the call left on the cone shows that removal goes
        // by the object's views and not by who made the call.
        a.Client.Destroy(pneu);
        w.Pump();
        Assert.Equal(1, w.Server.RoomBufferedCount("sala"));
        var c = w.Joiner("Caio", "sala");
        var rpc = Assert.Single(c.Rec.Rpcs);
        Assert.Equal("Marca", rpc.Method);
    }

    [Fact]
    public void CallsOnADestroyedObjectsViews_AreNeitherRelayedNorKept_AndItsCreatorGetsItsShareBack()
    {
        // The limit of 4 is what makes a lost share visible: if the first car's calls still
        // counted after its destruction, the second car's four calls would not be kept.
        using var w = new TestWorld(new RoomServerOptions { AppVersion = AppVer, MaxBufferedCallsPerPlayer = 4 });
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.Instantiate("VTR_Car", P(), Q, 3);
        w.Pump();
        int car = a.Rec.Created[0].ObjectId;
        // i % 3 spreads the calls over all the views: for i from 0 to 3 they land on car, car + 1,
        // car + 2 and car again.
        for (int i = 0; i < 4; i++) a.Client.Rpc(car + i % 3, "Estado" + i, RpcTarget.AllBufferedViaServer, i);
        w.Pump();
        Assert.Equal(4, w.Server.RoomBufferedCount("sala"));
        a.Client.Destroy(car);
        w.Pump();
        // Empties Ana's recorder, so that the checks below see just what arrives after the
        // destruction.
        a.Rec.Clear();

        // Beto had not heard of the destruction yet: his calls on every view of the car go nowhere.
        for (int v = car; v < car + 3; v++)
        {
            // Two targets, because two things can go wrong: the buffered call would raise the
            // room's count, and the other would reach Ana.
            b.Client.Rpc(v, "Tarde", RpcTarget.AllBufferedViaServer);
            b.Client.Rpc(v, "Tarde", RpcTarget.Others);
        }
        w.Pump();
        Assert.Empty(a.Rec.Rpcs);
        Assert.Equal(0, w.Server.RoomBufferedCount("sala"));
        Assert.Empty(w.Joiner("Caio", "sala").Rec.Rpcs);

        // Ana's share came back with the car: a new car keeps its full allowance.
        a.Client.Instantiate("VTR_Car", P(), Q, 3);
        w.Pump();
        int next = a.Rec.Created.Last().ObjectId;
        for (int i = 0; i < 4; i++) a.Client.Rpc(next, "Estado" + i, RpcTarget.AllBufferedViaServer, i);
        w.Pump();
        Assert.Equal(4, w.Server.RoomBufferedCount("sala"));
        Assert.DoesNotContain(a.Rec.Events, e => e.StartsWith("NotKept", StringComparison.Ordinal));
    }

    [Fact]
    public void PropertiesSetBeforeCreatingAnObject_ArriveBeforeIt()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["PlayerTeam"] = "TEAM_POLICIA", ["_ModelCar"] = "hillux" });
        // No pump lies between the two requests, so they travel together and their order must hold
        // on the way to Beto.
        a.Client.Instantiate("Player", P(), Q);
        w.Pump();
        var relevant = b.Rec.Events.Where(e => e.StartsWith("Props") || e.StartsWith("ObjectCreated")).ToList();
        Assert.Equal(2, relevant.Count);
        Assert.StartsWith("Props Ana", relevant[0]);
        Assert.StartsWith("ObjectCreated", relevant[1]);

        // A binding that reads the owner's properties inside OnObjectCreated finds them.
        var reader = new PropsAtCreation(b.Client);
        b.Client.AddCallbackTarget(reader);
        // A new value, so that reading the earlier "hillux" would be noticed.
        a.Client.SetLocalProperties(new Dictionary<string, object?> { ["_ModelCar"] = "duster" });
        a.Client.Instantiate("VTR_Car", P(), Q);
        w.Pump();
        Assert.Equal("duster", reader.Seen);
    }

    /// <summary>
    /// Reads the property during the callback itself. Looking it up after the pump would succeed
    /// even if the properties had arrived later than the object. Callbacks not written here fall to
    /// the interface's default bodies.
    /// </summary>
    sealed class PropsAtCreation(RoomClient client) : IRoomCallbacks
    {
        public object? Seen;
        /// <summary>
        /// Needs the creator to be in CurrentRoom already and the key to be present.
        /// </summary>
        public void OnObjectCreated(NetObjectInfo obj) => Seen = client.CurrentRoom!.GetPlayer(obj.CreatorActor)!.CustomProperties["_ModelCar"];
    }

    [Fact]
    public void Stream_IsRelayedFromTheOwnerToOthers_AndDroppedFromOthers()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        a.Client.Instantiate("Common_Car", P(), Q, 1, takeableViews: 1);
        w.Pump();
        int view = a.Rec.Created[0].ObjectId;
        // Forty different bytes, 0 to 39, so a shifted or shortened payload would not compare
        // equal.
        var pose = Enumerable.Range(0, 40).Select(i => (byte)i).ToArray();
        Assert.True(a.Client.SendStream(view, pose));
        w.Pump();
        var got = Assert.Single(b.Rec.Streams);
        Assert.Equal((view, 1), (got.View, got.Sender));
        Assert.Equal(pose, got.Payload);
        // A stream is not sent back to its owner.
        Assert.Empty(a.Rec.Streams);

        // Beto does not own the view: his client will not send, and a hand-made message is dropped by the server.
        Assert.False(b.Client.SendStream(view, pose));
        b.Transport.Send(new StreamMsg(view, pose).ToBytes(), Delivery.UnreliableSequenced);
        w.Pump();
        Assert.Single(c.Rec.Streams);
        // Exactly one drop: the hand-made message. The SendStream that returned false never
        // reached the server, otherwise the count would be 2.
        Assert.Equal(1, w.Server.Stats.StreamsDropped);

        b.Client.RequestOwnership(view);
        w.Pump();
        Assert.True(b.Client.SendStream(view, pose));
        w.Pump();
        // Caio has Ana's stream and now Beto's, the second stamped with sender 2; the dropped one
        // is not among them.
        Assert.Equal(2, c.Rec.Streams.Count);
        Assert.Equal(2, c.Rec.Streams[1].Sender);
    }

    [Fact]
    public void Rpc_OnAnUnknownView_IsDropped()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // RpcTarget.Others goes through the server, where no view has this id. The silence on
        // Beto's side is the result under test.
        a.Client.Rpc(123456, "Nada", RpcTarget.Others);
        w.Pump();
        Assert.Empty(b.Rec.Rpcs);
    }
}
