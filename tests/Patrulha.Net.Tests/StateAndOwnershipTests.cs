/*
 * Checks what a room server remembers for later joiners and who may change it: buffered calls and
 * their byte limits, clearing them, the stamps on each call, and taking or giving away views. Each
 * test builds its own TestWorld, in which clients queue requests and Pump carries them to the
 * server and back; results are read from each client's Recorder. Actor numbers follow the order of
 * joining, so the creator is 1 and the first joiner 2, and the expected lines depend on that.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

public class StateAndOwnershipTests
{
    /// <summary>
    /// Limits high enough that the thousands of calls sent in a loop are not held up by the message
    /// rate, which leaves buffering as the only thing under test.
    /// </summary>
    static RoomServerOptions Unthrottled => new() { AppVersion = AppVer, MessagesPerSecond = 1_000_000, MessageBurst = 2_000_000 };

    [Fact]
    public void A_long_match_of_fire_at_a_car_keeps_one_entry_and_a_seat_is_still_kept_and_relayed()
    {
        // Measured before: 1024 hits filled the shooter's share, and from then on no seat call reached anyone.
        using var w = new TestWorld(Unthrottled);
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        // One bit for each view: 0b111 makes all three views of the car takeable. View ids run on
        // from the object's id, so the next view is car + 1.
        a.Client.Instantiate("VTR_Car", P(), Q, 3, takeableViews: 0b111);
        w.Pump();
        int car = a.Rec.Created[0].ObjectId;
        for (int i = 0; i < 5000; i++)
        {
            // The argument counts down from 5000 to 1, so the one entry that is kept can be
            // recognised as the newest: CarDamage(1).
            b.Client.Rpc(car, "CarDamage", RpcTarget.AllBufferedViaServer, 5000 - i);
            if (i % 500 == 0) w.Pump();
        }
        // The 0 after the method name is not among the arguments receivers see; they get
        // (1,'Beto',true).
        b.Client.RpcKeyed(car, "EnteringCarProccess", 0, RpcTarget.AllBufferedViaServer, 1, "Beto", true);
        w.Pump();
        // Live delivery is complete, 5000 hits and one seat call, while the buffer holds just one
        // entry for each of the two methods.
        Assert.Equal(5001, a.Rec.Rpcs.Count);
        Assert.Equal(2, w.Server.RoomBufferedCount("sala"));
        Assert.Empty(b.Rec.Matching("NotKept"));
        var c = w.Joiner("Caio", "sala");
        Assert.Equal([$"Rpc {car} CarDamage(1) from 2", $"Rpc {car} EnteringCarProccess(1,'Beto',true) from 2"], c.Rec.Matching("Rpc").ToList());
        // Only the late joiner's copies are marked as replays; Ana heard the same calls live.
        Assert.All(c.Rec.RpcInfos, i => Assert.True(i.IsReplay));
        Assert.All(a.Rec.RpcInfos, i => Assert.False(i.IsReplay));
    }

    [Fact]
    public void A_client_that_fills_the_room_with_big_calls_and_rejoins_gets_no_fresh_share_and_a_joiner_gets_at_most_the_room_bound()
    {
        // Measured before: 4096 calls of 8 KB on scene views, leaving and rejoining for a fresh share; every joiner got 33 MB.
        using var w = new TestWorld(Unthrottled);
        var evil = w.Creator("Mau", "sala");
        var other = w.Joiner("Ana", "sala");
        string big = new('x', 1000);
        void Fill(TestClient c, int from)
        {
            for (int i = from; i < from + 1000; i++)
            {
                // Walks over views 1 to 900, so most calls land on a view of their own and cannot
                // replace an earlier entry. Seven strings of 1000 characters make each call about
                // 7 KB.
                c.Client.RpcKeyed(1 + i % 900, "Junk", 0, RpcTarget.OthersBuffered, i, big, big, big, big, big, big, big);
                if (i % 100 == 0) w.Pump();
            }
            w.Pump();
        }
        Fill(evil, 0);
        long sceneBound = w.Server.Options.MaxBufferedBytesOnSceneViews;
        // The buffer must be full to within one call: with roughly 7 KB apiece, less than 8192
        // bytes can be left when the next call no longer fits.
        Assert.InRange(w.Server.RoomBufferedBytes("sala"), sceneBound - 8192, sceneBound);
        // Told once per view and method, and no more than a few dozen times in all.
        var told = evil.Rec.Matching("NotKept").ToList();
        // Each event names the view and method, so a repeated notice would show up as a duplicate
        // line.
        Assert.Equal(told.Distinct(), told);
        Assert.InRange(told.Count, 1, 64);
        Assert.Equal(1000, other.Rec.Matching("Rpc").Count());   // every call still reached the room

        evil.Client.LeaveRoom();
        w.Pump();
        Assert.True(evil.Client.JoinRoom("sala"));
        w.Pump();
        // The second filling starts after a leave and a rejoin. The total has to stay under the
        // same bound, so coming back as a new player buys no room.
        Fill(evil, 1000);
        Assert.InRange(w.Server.RoomBufferedBytes("sala"), sceneBound - 8192, sceneBound);

        // A player's own objects still have their share: the scene's filling does not take it.
        other.Client.Instantiate("VTR_Car", P(), Q);
        w.Pump();
        int car = other.Rec.Created[0].ObjectId;
        other.Client.Rpc(car, "SetSirenProccess", RpcTarget.AllBufferedViaServer, 1);
        w.Pump();
        Assert.Empty(other.Rec.Matching("NotKept"));

        // The difference in bytes sent around the join is what one newcomer costs. It must include
        // the kept scene calls and may exceed the room's limit by at most 4096 bytes, for the rest
        // of the join traffic.
        long before = w.Server.Stats.BytesSent;
        var joiner = w.Joiner("Caio", "sala");
        long received = w.Server.Stats.BytesSent - before;
        Assert.InRange(received, sceneBound - 8192, w.Server.Options.MaxBufferedBytesPerRoom + 4096);
        Assert.Contains($"Rpc {car} SetSirenProccess(1) from 2", joiner.Rec.Events);
    }

    [Fact]
    public void Clearing_a_views_calls_is_the_owners_or_creators_and_a_later_joiner_gets_none_of_them()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        a.Client.Instantiate("VTR_Car", P(), Q, 2, takeableViews: 0b11);
        w.Pump();
        int car = a.Rec.Created[0].ObjectId;
        b.Client.RequestOwnership(car);
        w.Pump();
        // Beto now owns the car's first view but not car + 1, so the four buffered calls are
        // spread over two views: three on the first, one on the second.
        foreach (var m in new[] { "CarDamage", "PneuFire", "SetSirenProccess" }) b.Client.Rpc(car, m, RpcTarget.AllBufferedViaServer, 1);
        b.Client.Rpc(car + 1, "EnteringCarProccess", RpcTarget.AllBufferedViaServer, 0);
        w.Pump();

        c.Client.ClearBuffered(car);                      // neither owner nor creator
        w.Pump();
        Assert.Contains($"OpFailed ClearBuffered {ErrorCodes.NotOwner}", c.Rec.Events);
        b.Client.ClearBuffered(car, "PneuFire");          // the driver, one method
        a.Client.ClearBuffered(car, "CarDamage");         // the creator
        w.Pump();
        var d = w.Joiner("Dani", "sala");
        // Of the four calls Beto's and Ana's clearings removed one each, and Caio's refused one
        // removed nothing.
        Assert.Equal([$"Rpc {car} SetSirenProccess(1) from 2", $"Rpc {car + 1} EnteringCarProccess(0) from 2"], d.Rec.Matching("Rpc").ToList());

        b.Client.ClearBuffered(car);                      // the whole repaired car: the other view's call stays
        w.Pump();
        Assert.Equal(1, w.Server.RoomBufferedCount("sala"));
    }

    [Fact]
    public void Calls_are_stamped_with_the_servers_time_and_whether_the_sender_owned_the_view()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.Instantiate("Player", P(), Q);
        w.RunMs(5_000);
        int player = a.Rec.Created[0].ObjectId;
        a.Client.Rpc(player, "Shot", RpcTarget.AllViaServer);
        w.Pump();
        // The clock moves only here between the two calls, so their stamps must differ by exactly
        // 250 ms.
        w.Clock.Advance(250);
        b.Client.Rpc(player, "Shot", RpcTarget.AllViaServer);
        w.Pump();
        ulong now = w.Server.ServerTimeMs;
        Assert.Equal([(now - 250, true), (now, false)], a.Rec.RpcInfos.Select(i => (i.ServerTimeMs, i.SenderIsOwner)));
        // The sender gets its own call back through the server with the same stamp and owner mark
        // as the others, so both lists agree.
        Assert.Equal(a.Rec.RpcInfos, b.Rec.RpcInfos);
        Assert.InRange(b.Client.ServerTime, now / 1000.0 - 0.06, now / 1000.0 + 0.06);
    }

    [Fact]
    public void Another_players_character_cannot_be_taken_nor_given_and_its_poses_stay_its_creators()
    {
        // Measured before: any client was granted any view; its poses were relayed as the victim's and the victim's dropped.
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        a.Client.Instantiate("Player", P(), Q);
        w.Pump();
        int player = a.Rec.Created[0].ObjectId;
        // Created without takeableViews, so the view is not takeable, and other clients can see
        // that.
        Assert.False(c.Client.GetView(player)!.Takeable);

        b.Client.RequestOwnership(player);
        // Even the owner's own gift to actor 2 is refused, with the code for not being the owner.
        a.Client.TransferOwnership(player, 2);
        w.Pump();
        Assert.Contains($"TakeRefused {player} owner 1", b.Rec.Events);
        Assert.Contains($"OpFailed TransferOwnership {ErrorCodes.NotOwner}", a.Rec.Events);
        Assert.Empty(c.Rec.Matching("Owner "));
        Assert.Equal(1, c.Client.GetOwner(player));

        var pose = new byte[40];
        // Sent straight through the transport instead of RoomClient, so it is the server that has
        // to judge a pose from someone who does not own the view.
        b.Transport.Send(new StreamMsg(player, pose).ToBytes(), Delivery.UnreliableSequenced);
        Assert.True(a.Client.SendStream(player, pose));
        w.Pump();
        Assert.Equal((player, 1), (Assert.Single(c.Rec.Streams).View, c.Rec.Streams[0].Sender));
    }

    [Fact]
    public void A_take_holds_only_if_the_owner_is_still_the_one_the_taker_saw()
    {
        using var w = new TestWorld();
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        a.Client.Instantiate("VTR_Car", P(), Q, 2, takeableViews: 0b10);   // the body stays Ana's, the seat is takeable
        w.Pump();
        int seat = a.Rec.Created[0].ObjectId + 1;

        // Both saw Ana in the seat and ask in the same moment: the first to arrive wins, the other is told.
        b.Client.RequestOwnership(seat);
        c.Client.RequestOwnership(seat);
        w.Pump();
        Assert.All(new[] { a, b, c }, x => Assert.Equal(2, x.Client.GetOwner(seat)));
        Assert.Equal([$"Owner {seat} 1->2"], c.Rec.Matching("Owner").ToList());
        Assert.Contains($"TakeRefused {seat} owner 2", c.Rec.Events);
        Assert.Empty(b.Rec.Matching("TakeRefused"));

        // Now that Caio has seen Beto there, his take holds.
        c.Client.RequestOwnership(seat);
        w.Pump();
        Assert.All(new[] { a, b, c }, x => Assert.Equal(3, x.Client.GetOwner(seat)));
        // A take naming an owner that is no longer there is refused.
        b.Client.RequestOwnership(seat, expectedOwner: 2);
        w.Pump();
        Assert.Contains($"TakeRefused {seat} owner 3", b.Rec.Events);
        // The body is the view whose takeable bit is clear, so it is refused even though its owner
        // has not changed.
        b.Client.RequestOwnership(seat - 1);
        w.Pump();
        Assert.Contains($"TakeRefused {seat - 1} owner 1", b.Rec.Events);
    }
}
