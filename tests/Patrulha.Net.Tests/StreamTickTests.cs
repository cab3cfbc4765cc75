/*
 * Checks when poses leave the server. They are held until the next stream tick and go out batched,
 * one batch for each receiver if they fit, while a call or a change from the same sender first
 * pushes out that sender's waiting poses. Voice passes straight through. The tests move a manual
 * clock to just before or onto a tick and pump, since pumping alone lets no time pass; order is
 * read from the event lines and contents from the recorded payloads.
 */
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

/// <summary>Poses wait for the server's stream tick and go out together; calls and changes never overtake them.</summary>
public class StreamTickTests
{
    /// <summary>A room of three, each with a character, Ana also with a car (body and a seat, takeable).</summary>
    static (TestWorld W, TestClient A, TestClient B, TestClient C, int Car) Room(RoomServerOptions? options = null)
    {
        var w = new TestWorld(options);
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        var c = w.Joiner("Caio", "sala");
        foreach (var p in new[] { a, b, c }) p.Client.Instantiate("Player", P(), Q);
        a.Client.Instantiate("Common_Car", P(), Q, 2, takeableViews: 0b11);
        w.Pump();
        // Ana has created two objects, so the car is picked by template. Its body is view car and
        // its seat car + 1.
        int car = a.Rec.Created.Single(o => o.Template == "Common_Car").ObjectId;
        // Joining and creating leave events behind; clearing them lets the tests compare whole
        // lists from here on.
        foreach (var p in new[] { a, b, c }) p.Rec.Clear();
        return (w, a, b, c, car);
    }

    /// <summary>
    /// Looked up in the client's own object list, because the recorder's list of created objects
    /// has been cleared.
    /// </summary>
    static int Own(TestClient p) => p.Client.Objects.First(o => o.CreatorActor == p.Actor && o.Template == "Player").ObjectId;

    [Theory]
    [InlineData(15)]
    [InlineData(30)]
    [InlineData(60)]
    public void Poses_of_a_tick_reach_each_receiver_in_one_datagram_the_newest_per_view_and_none_of_its_own(int rate)
    {
        var (w, a, b, c, car) = Room(new RoomServerOptions { AppVersion = AppVer, StreamTickRate = rate });
        // The world comes out of a tuple, so it is bound again here to be disposed when the test
        // ends.
        using var _ = w;
        for (byte i = 1; i <= 3; i++)
        {
            // Each payload is one byte that tells sender and round: 1 to 3 for Ana, 11 to 13 for
            // her car, 21 to 23 for Beto.
            a.Client.SendStream(Own(a), [i]);
            a.Client.SendStream(car, [(byte)(10 + i)]);
            b.Client.SendStream(Own(b), [(byte)(20 + i)]);
            w.Pump();
        }
        Assert.Empty(c.Rec.Streams); // nothing before the tick
        long batches = w.Server.Stats.StreamBatchesSent;
        // Stops one millisecond short of the first tick: at rate 15 that is 1000 / 15 - 1 = 65,
        // and the tick comes at 66.
        w.Clock.Advance(1000 / rate - 1);
        w.Pump();
        Assert.Empty(c.Rec.Streams);
        w.Clock.Advance(1);
        w.Pump();

        Assert.Equal(3, w.Server.Stats.StreamBatchesSent - batches); // one per receiver
        // Three views sent three poses each and only the last of each went out, so 3 × 2 were
        // replaced.
        Assert.Equal(6, w.Server.Stats.StreamsSuperseded);
        // Caio sent no pose and gets all three views, each with its third value. Ana gets only
        // Beto's, and Beto only Ana's two.
        Assert.Equal([(Own(a), 1, 3), (car, 1, 13), (Own(b), 2, 23)], c.Rec.Streams.Select(s => (s.View, s.Sender, (int)s.Payload.Single())));
        Assert.Equal([(Own(b), 2, 23)], a.Rec.Streams.Select(s => (s.View, s.Sender, (int)s.Payload.Single())));
        Assert.Equal([Own(a), car], b.Rec.Streams.Select(s => s.View));

        // A quiet tick sends nothing; the next poses go at the tick after.
        foreach (var p in new[] { a, b, c }) p.Rec.Clear();
        w.StreamTick();
        Assert.Equal(3, w.Server.Stats.StreamBatchesSent - batches);
        b.Client.SendStream(Own(b), [99]);
        w.StreamTick();
        Assert.Equal([99, 99], new[] { a, c }.Select(p => (int)Assert.Single(p.Rec.Streams).Payload.Single()));
        Assert.Empty(b.Rec.Streams);
    }

    /// <summary>
    /// At 15 Hz a steady sender's beats fall on either side of a tick as its frames jitter: a beat that comes while its last
    /// one still waits goes a tick later instead of replacing it, so the others get one pose a tick; a burst keeps the newest.
    /// Times are milliseconds since the server started; its ticks come at 66, 133, 200, 266, 333.
    /// </summary>
    [Theory]
    [InlineData("a late beat, then one early", new[] { 130, 201, 265 }, "1|2|3")]
    [InlineData("beats between the ticks", new[] { 100, 166, 233 }, "1|2|3")]
    [InlineData("a burst within a tick", new[] { 201, 210, 230 }, "3")]
    public void A_steady_senders_poses_go_one_a_tick_whatever_side_of_a_tick_they_fall_on(string situation, int[] sentAt, string expected)
    {
        var (w, a, b, c, car) = Room(new RoomServerOptions { AppVersion = AppVer, StreamTickRate = 15 });
        using var _ = w;
        var perTick = new List<string>();
        int seen = 0, next = 0;
        // Runs a millisecond at a time up to 400, past the tick at 333, where a beat that was put
        // off can still come out.
        for (long t = (long)w.Server.ServerTimeMs + 1; t <= 400; t++)
        {
            w.Clock.Advance(1);
            // The payload is the beat's number counted from 1, and the same step moves on to the
            // next beat.
            if (next < sentAt.Length && t == sentAt[next]) a.Client.SendStream(Own(a), [(byte)++next]);
            w.Pump(2);
            if (b.Rec.Streams.Count > seen)
            {
                // Poses that arrive in the same millisecond are joined without a separator, so two
                // in one tick would read 12 and not 1|2. In the first case 130 goes at 133, 201 at
                // 266, and 265 finds it still waiting and goes at 333.
                perTick.Add(string.Concat(b.Rec.Streams.Skip(seen).Select(st => st.Payload.Single().ToString())));
                seen = b.Rec.Streams.Count;
            }
        }
        Assert.Equal(expected, string.Join('|', perTick));
        Assert.Equal(perTick.Count, w.Server.Stats.StreamBatchesSent / 2); // one datagram a tick to each of the two others
    }

    [Fact]
    public void A_call_goes_after_its_senders_held_pose_too()
    {
        var (w, a, b, c, car) = Room(new RoomServerOptions { AppVersion = AppVer, StreamTickRate = 15 });
        using var _ = w;
        w.Clock.Advance(201);
        a.Client.SendStream(car, [1]);
        w.Pump();
        // Brings the clock to 265, one millisecond before the tick at 266.
        w.Clock.Advance(64);
        a.Client.SendStream(car, [2]); // its next beat, held for the tick after next
        a.Client.Rpc(car, "Siren", RpcTarget.Others, true);
        w.Pump();
        // The call brings both poses along in the order they were sent, the held one included, and
        // comes last itself.
        Assert.Equal([$"Stream {car} from {a.Actor} 1b", $"Stream {car} from {a.Actor} 1b", $"Rpc {car} Siren(true) from {a.Actor}"], c.Rec.Events);
        Assert.Equal([1, 2], c.Rec.Streams.Select(st => (int)st.Payload.Single()));
        // Two ticks cover the next one and the one after it, so a pose sent a second time would be
        // counted here.
        w.StreamTick();
        w.StreamTick();
        Assert.Equal(2, c.Rec.Streams.Count);
    }

    [Fact]
    public void Poses_that_do_not_fit_one_datagram_go_in_several_each_within_the_batch_size()
    {
        var w = new TestWorld();
        using var _ = w;
        var a = w.Creator("Ana", "sala");
        var b = w.Joiner("Beto", "sala");
        a.Client.Instantiate("Crowd", P(), Q, 8);
        w.Pump();
        int first = a.Rec.Created[0].ObjectId;
        // Eight views with 2013 bytes of payload in all, from an empty pose to one of 512 bytes.
        // Every one has to be accepted, the empty one too.
        var sizes = new[] { 300, 300, 300, 512, 1, 0, 200, 400 };
        for (int v = 0; v < sizes.Length; v++) Assert.True(a.Client.SendStream(first + v, Enumerable.Repeat((byte)v, sizes[v]).ToArray()));
        // Read just before the tick, so that the differences below cover this tick alone.
        long bytes = w.Server.Stats.BytesSent, batches = w.Server.Stats.StreamBatchesSent;
        w.StreamTick();

        Assert.Equal(sizes, b.Rec.Streams.Select(s => s.Payload.Length));
        // Each payload is filled with its view's index, which would give away poses swapped or cut
        // at the border between two datagrams.
        Assert.All(b.Rec.Streams, s => Assert.All(s.Payload, x => Assert.Equal(s.View - first, x)));
        long sent = w.Server.Stats.StreamBatchesSent - batches;
        Assert.InRange(sent, 3, 4);
        // Every datagram within one unfragmented packet at the smallest MTU.
        Assert.True((w.Server.Stats.BytesSent - bytes) <= sent * (WireLimits.StreamBatchBytes + 1));
        TestWorld.AssertReadEverything(b);
    }

    /// <summary>What the driver does right after the car's last pose must be heard after that pose, not before it.</summary>
    [Theory]
    [InlineData("seat change", "Rpc")]
    [InlineData("car given away", "Owner")]
    [InlineData("car destroyed", "ObjectDestroyed")]
    public void A_change_sent_after_a_pose_arrives_after_it(string situation, string change)
    {
        var (w, a, b, c, car) = Room();
        using var _ = w;
        Assert.True(a.Client.SendStream(car, [7]));
        Assert.True(a.Client.SendStream(car + 1, [8]));
        b.Client.SendStream(Own(b), [9]);
        w.Pump(); // the poses wait at the server for the tick
        switch (situation)
        {
            case "seat change": a.Client.RpcKeyed(car, "Seat", 0, RpcTarget.AllBufferedViaServer, 0, "Ana"); break;
            // Only the seat changes hands, yet the body's pose is expected before the change as
            // well: what counts is the sender, not the view.
            case "car given away": a.Client.TransferOwnership(car + 1, b.Actor); break;
            default: a.Client.Destroy(car); break;
        }
        w.Pump();

        var events = c.Rec.Events;
        // Finds the first event of the change; what stands before and after it is checked
        // separately.
        int at = events.FindIndex(e => e.StartsWith(change, StringComparison.Ordinal));
        Assert.True(at >= 0, situation);
        Assert.Equal([$"Stream {car} from 1 1b", $"Stream {car + 1} from 1 1b"], events.Take(at).Where(e => e.Contains($"from {a.Actor}")));
        w.StreamTick();
        Assert.DoesNotContain(events.Skip(at), e => e.StartsWith($"Stream {car}", StringComparison.Ordinal));
        // Beto's pose is expected exactly once, without saying on which side of Ana's change it
        // arrives.
        Assert.Single(events, e => e.StartsWith($"Stream {Own(b)}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_call_with_no_pose_of_its_sender_waiting_does_not_hurry_the_others_poses()
    {
        var (w, a, b, c, car) = Room();
        using var _ = w;
        b.Client.SendStream(Own(b), [1]);
        w.Pump();
        a.Client.Rpc(car, "Siren", RpcTarget.Others, true);
        w.Pump();
        // The call is the only event so far, which shows that Beto's pose is still waiting.
        Assert.Contains("Rpc", c.Rec.Events.Single());
        w.StreamTick();
        Assert.Single(c.Rec.Streams);
    }

    /// <summary>
    /// Writes voice into the event list it is given. With Caio's own list passed in, voice and
    /// poses end up in one order that can be compared.
    /// </summary>
    sealed class VoiceEar : IRoomCallbacks
    {
        public readonly List<string> Events;
        public VoiceEar(List<string> events) => Events = events;
        public void OnVoice(int senderActor, ushort sequence, byte[] payload) => Events.Add($"Voice {sequence} from {senderActor}");
    }

    [Fact]
    public void Voice_goes_at_once_and_neither_waits_for_the_tick_nor_hurries_the_poses()
    {
        var (w, a, b, c, car) = Room();
        using var _ = w;
        c.Client.AddCallbackTarget(new VoiceEar(c.Rec.Events));
        a.Client.SendStream(car, [1]);
        w.Pump();
        Assert.True(a.Client.SendVoice(7, [0x48, 0x0B]));
        w.Pump();
        // The pose was sent first but is still held, so voice is the only event until the tick.
        Assert.Equal([$"Voice 7 from {a.Actor}"], c.Rec.Events);
        w.StreamTick();
        Assert.Equal($"Stream {car} from {a.Actor} 1b", c.Rec.Events[^1]);
    }

    [Fact]
    public void A_tick_rate_out_of_range_is_refused()
    {
        // The constructor itself refuses these rates. At 1001 a second a tick would be shorter
        // than one millisecond.
        foreach (int rate in new[] { 0, -1, 1001 })
            Assert.Throws<ArgumentOutOfRangeException>(() => new RoomServer(new InMemoryNetwork().CreateServer(1), new RoomServerOptions { StreamTickRate = rate }));
    }
}
