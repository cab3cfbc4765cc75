/*
 * Tests how shared object state holds up in a room: buffered remote calls and their replay, server
 * timestamps, ownership changes, sender guards and the limit on kept calls. Templates registers
 * the objects in each world, Room connects the players and lets some of them join, and Spawn
 * creates an object and waits for its copies. CarState logs what its own copy receives, so a test
 * acts in one world and compares the logs in the others. World i plays as actor i + 1 here, which
 * is why indexes and actor numbers are converted. The last class stands apart and compares two
 * sets of error constants.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Net.Server;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Platform.Tests.Multiplayer;

/// <summary>A car's networked state as game code would keep it: seats keyed by index, damage, siren, and a moment (a blast).</summary>
public sealed class CarState : MonoBehaviour, IOwnershipCallbacks
{
    public readonly List<string> Calls = new();
    public readonly List<string> Ownership = new();
    public readonly List<double> Stamps = new();

    static string Mark(in MessageInfo info) => info.IsReplay ? " (replay)" : "";

    /// <summary>
    /// Callers send only the seat and the name; MessageInfo is filled in on the receiving side.
    /// </summary>
    [RemoteCallable] public void Seat(int seat, string who, MessageInfo info) => Calls.Add($"Seat {seat} {who}{Mark(info)}");
    [RemoteCallable] public void Damage(int health, MessageInfo info) => Calls.Add($"Damage {health}{Mark(info)}");

    /// <summary>
    /// A call from someone other than the owner returns before it is logged, so siren entries in
    /// Calls come only from the owner. The guard writes its own log line, under the name it is
    /// given.
    /// </summary>
    [RemoteCallable]
    public void Siren(bool on, MessageInfo info)
    {
        if (!RemoteCallGuard.FromOwner(info, nameof(Siren))) return;
        Calls.Add($"Siren {on}{Mark(info)}");
    }

    [RemoteCallable]
    public void Blast(MessageInfo info)
    {
        Stamps.Add(info.Timestamp);
        Calls.Add($"Blast{Mark(info)}");
    }

    /// <summary>Who passes each guard: the owner, actor 2, the player named "bia" (any case).</summary>
    [RemoteCallable]
    public void Guarded(string tag, MessageInfo info) => Calls.Add($"{tag}: owner {RemoteCallGuard.FromOwner(info, "g1")}, " +
        $"actor2 {RemoteCallGuard.FromPlayer(info, 2, "g2")}, bia {RemoteCallGuard.FromNickName(info, "bia", "g3")}");

    /// <summary>
    /// The entry reads old-&gt;new: 1-&gt;2 means the object went from actor 1 to actor 2.
    /// </summary>
    public void OnOwnerChanged(NetworkView view, int previousOwnerActor) => Ownership.Add($"{previousOwnerActor}->{view.OwnerActorNr}");
    public void OnOwnershipTakeRefused(NetworkView view) => Ownership.Add("refused");
}

public class StateAndOwnershipTests
{
    /// <summary>"Viatura" (a takeable car with a pose stream) and "Boneco" (a player's character: fixed).</summary>
    static void Templates(World w)
    {
        w.Templates.Register("Viatura", () =>
        {
            var car = new GameObject("Viatura", typeof(NetworkView), typeof(CarState), typeof(TransformSync));
            car.GetComponent<NetworkView>()!.Ownership = OwnershipPolicy.Takeover;
            return car;
        });
        // Ownership is left at its default, under which takes and transfers are refused.
        w.Templates.Register("Boneco", () => new GameObject("Boneco", typeof(NetworkView), typeof(CarState), typeof(TransformSync)));
        w.Templates.Register("Recorder", () => new GameObject("Recorder", typeof(Recorder)));
    }

    /// <summary>
    /// The long-match test sends 3,000 calls in one go, so the server's rate limits are raised far
    /// above that.
    /// </summary>
    static readonly RoomServerOptions Unthrottled = new() { MessagesPerSecond = 1_000_000, MessageBurst = 2_000_000 };

    /// <summary>
    /// World 0 shares the room with worlds 1 to inRoom - 1; for inRoom 2 only world 1 joins it. The
    /// others are connected but stay outside, ready to be late joiners.
    /// </summary>
    static NetFixture Room(int worlds, int inRoom)
    {
        var f = new NetFixture(worlds, Templates, Unthrottled);
        f.ConnectAll("Ana", "Bia", "Caio");
        f.JoinAll("SALA", joiners: Enumerable.Range(1, inRoom - 1).ToArray());
        return f;
    }

    static GameObject? Copy(NetFixture f, int i, string template) => f.On(i, () =>
        World.Current.FindObjectsOfType<NetworkView>(true).Select(v => v.gameObject).FirstOrDefault(g => g.name == template + "(Clone)"));

    /// <summary>
    /// Returns the creator's own object once it has a view id and each world in seenBy has a copy.
    /// Without the wait, a test could act on a copy that is not there yet.
    /// </summary>
    static GameObject Spawn(NetFixture f, int creator, string template, params int[] seenBy)
    {
        var go = f.On(creator, () => Network.Instantiate(template, Vector3.Zero, Quaternion.Identity))!;
        f.RunUntil(() => go.GetComponent<NetworkView>()!.ViewID != 0 && seenBy.All(i => Copy(f, i, template) is not null), what: template + " everywhere");
        return go;
    }

    /// <summary>
    /// Needs a copy to exist in world i; the null-forgiving operators only silence the compiler,
    /// and a missing copy throws.
    /// </summary>
    static CarState State(NetFixture f, int i, string template) => Copy(f, i, template)!.GetComponent<CarState>()!;

    [Fact]
    public void After_ten_thousand_changes_the_room_keeps_one_call_per_key_and_a_late_joiner_replays_the_last_state()
    {
        using var f = Room(3, 2);
        var car = Spawn(f, 0, "Viatura", 1);
        var view = car.GetComponent<NetworkView>()!;
        // Seats 0..3 change hands, the car is shot 10,000 times, the siren goes on and off: as a long match would.
        for (int batch = 0; batch < 10; batch++)
        {
            f.On(0, () =>
            {
                for (int i = 0; i < 1000; i++)
                {
                    int n = batch * 1000 + i;
                    view.RPCKeyed("Seat", 0, RpcTarget.AllBufferedViaServer, n % 4, n % 3 == 0 ? "Ana" : "Bia");
                    view.RPC("Damage", RpcTarget.AllBufferedViaServer, 10_000 - n);
                    view.RPC("Siren", RpcTarget.AllBufferedViaServer, n % 2 == 0);
                }
            });
            f.RunFrames(2);
        }
        f.RunFrames(5);
        // Buffering does not thin out live traffic: 10 batches of 1,000 rounds with 3 calls each
        // all reach world 1.
        Assert.Equal(30_000, State(f, 1, "Viatura").Calls.Count);
        // Four seats, one Damage and one Siren remain out of 30,000 calls: a newer call replaces
        // the kept one of the same method, and for Seat the one with the same seat.
        Assert.Equal(6, f.Server.RoomBufferedCount("SALA"));

        // What world 2 must get follows from the last four rounds, n = 9996 to 9999, for seats 0
        // to 3. Of these 9996 and 9999 divide by 3 and give Ana, the others Bia; n = 9999 also
        // gives Damage 1 and, being odd, Siren False.
        f.Join(2, "SALA");
        f.RunUntil(() => State(f, 2, "Viatura").Calls.Count >= 6);
        f.RunFrames(5);
        // In the order of the newest: the last round sent seat 3, damage, siren, after the earlier seats.
        Assert.Equal([
            "Seat 0 Ana (replay)", "Seat 1 Bia (replay)", "Seat 2 Bia (replay)",
            "Seat 3 Ana (replay)", "Damage 1 (replay)", "Siren False (replay)",
        ], State(f, 2, "Viatura").Calls);
        Assert.DoesNotContain(State(f, 1, "Viatura").Calls, c => c.Contains("replay"));
    }

    [Fact]
    public void Calls_carry_the_servers_time_the_same_on_every_device_and_a_replay_is_marked()
    {
        using var f = Room(3, 2);
        var car = Spawn(f, 0, "Viatura", 1);
        f.RunFrames(50); // a second of play, so the clocks have something to agree on
        f.On(0, () => car.GetComponent<NetworkView>()!.RPC("Blast", RpcTarget.AllBufferedViaServer));
        // Read before another frame runs, so it is a lower bound for the stamp the server puts on
        // the call.
        double serverAtSend = f.Server.ServerTimeMs / 1000.0;
        f.RunUntil(() => State(f, 0, "Viatura").Stamps.Count == 1 && State(f, 1, "Viatura").Stamps.Count == 1);
        double stamp = State(f, 0, "Viatura").Stamps[0];
        // Exact equality holds because both devices get the server's one stamp, not a reading of
        // their own clocks.
        Assert.Equal(stamp, State(f, 1, "Viatura").Stamps[0]);
        Assert.InRange(stamp, serverAtSend, serverAtSend + 0.1);
        for (int i = 0; i < 2; i++)
            Assert.InRange(f.On(i, () => Network.Time), f.Server.ServerTimeMs / 1000.0 - 0.05, f.Server.ServerTimeMs / 1000.0 + 0.05);

        f.RunFrames(100);
        f.Join(2, "SALA");
        f.RunUntil(() => State(f, 2, "Viatura").Calls.Count == 1);
        Assert.Equal(["Blast (replay)"], State(f, 2, "Viatura").Calls);
        Assert.Equal(["Blast"], State(f, 1, "Viatura").Calls);
        // The replay keeps the moment it happened: two seconds before this device's now.
        Assert.Equal(stamp, State(f, 2, "Viatura").Stamps[0]);
        // 100 frames are 2.0 s at 50 frames a second; the upper bound leaves 0.3 s for the join
        // and the replay.
        Assert.InRange(f.On(2, () => Network.Time) - stamp, 1.9, 2.3);
    }

    [Fact]
    public void Of_two_takes_in_the_same_moment_one_wins_the_loser_is_told_and_every_device_hears_the_change()
    {
        using var f = Room(3, 3);
        Spawn(f, 0, "Viatura", 1, 2);
        // Bia and Caio press enter on the empty car in the same frame: both saw Ana as its owner.
        f.On(1, () => Copy(f, 1, "Viatura")!.GetComponent<NetworkView>()!.RequestOwnership());
        f.On(2, () => Copy(f, 2, "Viatura")!.GetComponent<NetworkView>()!.RequestOwnership());
        f.RunUntil(() => Enumerable.Range(0, 3).All(i => State(f, i, "Viatura").Ownership.Count > 0)
            && State(f, 1, "Viatura").Ownership.Concat(State(f, 2, "Viatura").Ownership).Contains("refused"));
        f.RunFrames(5);
        int[] owners = Enumerable.Range(0, 3).Select(i => f.On(i, () => Copy(f, i, "Viatura")!.GetComponent<NetworkView>()!.OwnerActorNr)).ToArray();
        Assert.All(owners, o => Assert.Equal(owners[0], o));
        Assert.Contains(owners[0], new[] { 2, 3 });
        // Owner 2 gives winner 1 and loser 2; owner 3 gives winner 2 and loser 1.
        int winner = owners[0] - 1, loser = 3 - winner;
        Assert.True(f.On(winner, () => Copy(f, winner, "Viatura")!.GetComponent<NetworkView>()!.IsMine));
        // Everyone hears one change, from Ana to the winner; only the loser hears the refusal.
        for (int i = 0; i < 3; i++)
            Assert.Equal(i == loser ? [$"1->{owners[0]}", "refused"] : [$"1->{owners[0]}"], State(f, i, "Viatura").Ownership);
    }

    [Fact]
    public void A_players_character_stays_its_creators_takes_and_transfers_are_refused()
    {
        using var logs = new LogLines();
        using var f = Room(3, 3);
        var mine = Spawn(f, 0, "Boneco", 1, 2);
        var theirs = Copy(f, 1, "Boneco")!;
        f.On(1, () => theirs.GetComponent<NetworkView>()!.RequestOwnership());
        f.RunUntil(() => State(f, 1, "Boneco").Ownership.Count > 0);
        Assert.Equal(["refused"], State(f, 1, "Boneco").Ownership);
        // Here the owner itself gives the object away, to actor 2, and is still refused, with one
        // log line.
        f.On(0, () => mine.GetComponent<NetworkView>()!.TransferOwnership(2));
        f.RunFrames(5);
        Assert.Equal(1, logs.Count("stays its creator's"));
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(1, f.On(i, () => Copy(f, i, "Boneco")!.GetComponent<NetworkView>()!.OwnerActorNr));
            Assert.DoesNotContain(State(f, i, "Boneco").Ownership, o => o != "refused");
        }
    }

    [Fact]
    public void A_new_driver_goes_on_from_where_the_car_was_and_no_device_sees_it_go_back()
    {
        using var f = Room(3, 3);
        Spawn(f, 0, "Viatura", 1, 2);
        var cars = Enumerable.Range(0, 3).Select(i => Copy(f, i, "Viatura")!).ToArray();
        var track = Enumerable.Range(0, 3).Select(_ => new List<float>()).ToArray();
        // Whoever owns the car drives it along +x at 5 m/s; Bia takes the wheel after a second.
        for (int frame = 0; frame < 120; frame++)
        {
            // Ana goes on driving until her device learns of the change, because the loop below
            // asks IsMine anew in each frame.
            if (frame == 50) f.On(1, () => cars[1].GetComponent<NetworkView>()!.RequestOwnership());
            // The owner adds to the position its own copy shows. After the change Bia therefore
            // starts from where her copy stands, and if that were behind what another device
            // already showed, its track would step back.
            for (int i = 0; i < 3; i++)
                f.On(i, () => { if (cars[i].GetComponent<NetworkView>()!.IsMine) cars[i].transform.position += new Vector3(0.1f, 0, 0); });
            f.RunFrames(1);
            for (int i = 0; i < 3; i++) track[i].Add(cars[i].transform.position.X);
        }
        Assert.True(f.On(1, () => cars[1].GetComponent<NetworkView>()!.IsMine));
        for (int i = 0; i < 3; i++)
        {
            // Each pair gives old x minus new x, so forward motion is negative: 5.0 then 5.1 gives
            // -0.1, while 5.0 then 4.9 gives 0.1 and fails the 0.01 limit.
            float worstStepBack = track[i].Zip(track[i].Skip(1), (a, b) => a - b).Max();
            Assert.True(worstStepBack < 0.01f, $"device {i} saw the car go back {worstStepBack:0.00} m: {string.Join(" ", track[i].Skip(45).Take(20).Select(x => x.ToString("0.00")))}");
        }
        // Ana's copy may trail Bia's by up to 1 m, which is 10 frames of driving, but may not be
        // ahead of it.
        Assert.InRange(track[0][^1], track[1][^1] - 1f, track[1][^1]);
    }

    [Fact]
    public void The_sender_guards_accept_the_owner_or_the_named_player_and_log_each_stranger_once()
    {
        using var logs = new LogLines();
        using var f = Room(3, 3);
        Spawn(f, 0, "Viatura", 1, 2);
        // Two rounds are needed to tell one log line per sender from one per call.
        for (int round = 0; round < 2; round++)
            for (int i = 0; i < 3; i++)
                f.On(i, () => Copy(f, i, "Viatura")!.GetComponent<NetworkView>()!.RPC("Guarded", RpcTarget.AllViaServer, Network.LocalPlayer.NickName));
        // Bia is not the owner, so this call must leave no Siren entry in the lists below.
        f.On(1, () => Copy(f, 1, "Viatura")!.GetComponent<NetworkView>()!.RPC("Siren", RpcTarget.AllViaServer, true));
        f.RunFrames(5);
        for (int i = 0; i < 3; i++)
            Assert.Equal([
                "Ana: owner True, actor2 False, bia False", "Bia: owner False, actor2 True, bia True", "Caio: owner False, actor2 False, bia False",
                "Ana: owner True, actor2 False, bia False", "Bia: owner False, actor2 True, bia True", "Caio: owner False, actor2 False, bia False",
            ], State(f, i, "Viatura").Calls);
        // One line per sender and method on each device, however often it calls.
        Assert.Equal(3, logs.Count("remote call 'g1' from actor 3 dropped"));
        // Ana's two calls fail this guard on three devices, 6 refusals in all, yet each device
        // writes one line.
        Assert.Equal(3, logs.Count("remote call 'g2' from actor 1 dropped"));
        Assert.Equal(3, logs.Count("remote call 'Siren' from actor 2 dropped"));
    }

    [Fact]
    public void A_view_drops_its_buffered_calls_and_a_call_over_the_limit_still_plays_live_and_its_sender_hears_once()
    {
        // With a limit of 3, Damage, Siren and the call for seat 0 fill the allowance, so the
        // calls for seats 1 and 2 are played live but not kept.
        using var f = new NetFixture(3, Templates, Unthrottled with { MaxBufferedCallsPerPlayer = 3 });
        f.ConnectAll("Ana", "Bia", "Caio");
        f.JoinAll("SALA", joiners: [1]);
        var recorder = TestContent.AddRecorder(f[0]);
        var view = Spawn(f, 0, "Viatura", 1).GetComponent<NetworkView>()!;
        f.On(0, () =>
        {
            view.RPC("Damage", RpcTarget.AllBufferedViaServer, 50);
            view.RPC("Siren", RpcTarget.AllBufferedViaServer, true);
            for (int seat = 0; seat < 3; seat++) view.RPCKeyed("Seat", 0, RpcTarget.AllBufferedViaServer, seat, "Ana");
            view.RPCKeyed("Seat", 0, RpcTarget.AllBufferedViaServer, 2, "Bia");
        });
        f.RunFrames(5);
        Assert.Equal(["Damage 50", "Siren True", "Seat 0 Ana", "Seat 1 Ana", "Seat 2 Ana", "Seat 2 Bia"], State(f, 1, "Viatura").Calls);
        // Three calls went over the limit, but the sender is told once.
        Assert.Equal(["NotKept Viatura(Clone) Seat"], recorder.Events.Where(e => e.StartsWith("NotKept")));

        // The car is repaired, and its seats are emptied.
        f.On(0, () => { view.ClearBufferedCalls("Damage"); view.ClearBufferedCalls("Seat"); });
        // These frames carry the clearing to the server before the late joiner is sent the kept
        // calls.
        f.RunFrames(3);
        f.Join(2, "SALA");
        f.RunUntil(() => State(f, 2, "Viatura").Calls.Count > 0);
        f.RunFrames(5);
        Assert.Equal(["Siren True (replay)"], State(f, 2, "Viatura").Calls);
        f.On(0, () => view.ClearBufferedCalls());
        f.RunFrames(3);
        Assert.Equal(0, f.Server.RoomBufferedCount("SALA"));
    }
}

public class ErrorCodeTests
{
    /// <summary>
    /// Reflection compares the constants of both classes by name and value, so a code added or
    /// changed in one class alone fails here. Ok is left out on the service side because it is not
    /// an error.
    /// </summary>
    [Fact]
    public void Every_room_error_code_of_the_service_reaches_the_game_with_its_own_value()
    {
        var service = typeof(Patrulha.Net.ErrorCodes).GetFields().Where(f => f.IsLiteral && f.Name != "Ok")
            .ToDictionary(f => f.Name, f => (int)f.GetRawConstantValue()!);
        // A boxed constant can be unboxed only to its exact type, so the short comes out first and
        // is then widened to int for the comparison.
        var binding = typeof(ErrorCode).GetFields().Where(f => f.IsLiteral).ToDictionary(f => f.Name, f => (int)(short)f.GetRawConstantValue()!);
        Assert.Equal(service.OrderBy(kv => kv.Key), binding.OrderBy(kv => kv.Key));
    }
}
