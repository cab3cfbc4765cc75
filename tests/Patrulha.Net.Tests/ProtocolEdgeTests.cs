/*
 * Pushes messages through ToBytes and MessageDecoder at the extremes of what the format carries.
 * The first tests compare single values, integers, poses and flags with what went in. The rest is
 * driven by Limits: for each row, Decode builds a message with n bytes or items in the named
 * field, and the theory expects a message at the limit and null at one more. The decoder is the
 * gate here, so ToBytes has to encode an oversized message without throwing. A new limit needs a
 * row in Limits and an arm of the same name in Decode.
 */
using System.Numerics;
using Patrulha.Net.Protocol;

namespace Patrulha.Net.Tests;

/// <summary>The wire format at its edges: every value kind round-trips, and every limit takes its limit and refuses one more.</summary>
public class ProtocolEdgeTests
{
    /// <summary>
    /// The numbers around 64 stand on both sides of a size step: seven bits hold 128 values, here
    /// -64 to 63, so 64 and -65 are the first to need a second byte. The letter ç takes two bytes
    /// in UTF-8, which is why half as many fill the same limit.
    /// </summary>
    public static TheoryData<string, object?> EdgeValues => new()
    {
        { "false", false },
        { "true", true },
        { "zero", 0 },
        { "one", 1 },
        { "minus one", -1 },
        { "an error code", ErrorCodes.InvalidArguments },
        { "63, the last one-byte varint", 63 },
        { "-64, the last negative one-byte varint", -64 },
        { "64", 64 },
        { "-65", -65 },
        { "int max", int.MaxValue },
        { "int min", int.MinValue },
        { "null", null },
        { "empty string", "" },
        { "longest string", new string('x', WireLimits.MaxStringValueBytes) },
        { "longest string of two-byte letters", new string('ç', WireLimits.MaxStringValueBytes / 2) },
    };

    [Theory]
    [MemberData(nameof(EdgeValues))]
    public void EveryValueKind_RoundTripsAtItsEdges_AsArgumentPropertyAndRelay(string what, object? value)
    {
        // The value is sent twice, so that the second copy comes out right only if reading the
        // first one stopped at the correct byte.
        var call = Assert.IsType<RpcMsg>(MessageDecoder.DecodeClient(new RpcMsg(1000, "M", RpcTarget.All, [value, value]).ToBytes()));
        Assert.Equal([value, value], call.Args);
        var props = Assert.IsType<SetPropertiesMsg>(MessageDecoder.DecodeClient(new SetPropertiesMsg(new Dictionary<string, object?> { ["k"] = value }).ToBytes()));
        Assert.Equal(value, props.Changes["k"]);
        var relay = Assert.IsType<RpcRelayMsg>(MessageDecoder.DecodeServer(new RpcRelayMsg(1000, "M", 2, [value]).ToBytes()));
        // Type and value are both compared, and null passes because both sides then have no type.
        // Assert.True lets the text in what name the failing case.
        Assert.True(Equals(value, relay.Args[0]) && value?.GetType() == relay.Args[0]?.GetType(), what);
    }

    public static TheoryData<string, int> EdgeInts => new() { { "zero", 0 }, { "minus one", -1 }, { "int min", int.MinValue }, { "int max", int.MaxValue }, { "code", ErrorCodes.NickNameTaken } };

    [Theory]
    [MemberData(nameof(EdgeInts))]
    public void IntegerFields_RoundTripWithTheirSign(string what, int n)
    {
        // Whole messages can be compared here because they hold just numbers and text; those with
        // lists or dictionaries are checked field by field in the other tests.
        Assert.Equal(new JoinRoomFailedMsg(n, what), MessageDecoder.DecodeServer(new JoinRoomFailedMsg(n, what).ToBytes()));
        Assert.Equal(new OwnershipChangedMsg(n, n, n), MessageDecoder.DecodeServer(new OwnershipChangedMsg(n, n, n).ToBytes()));
        Assert.Equal(new TransferOwnershipMsg(n, n), MessageDecoder.DecodeClient(new TransferOwnershipMsg(n, n).ToBytes()));
        // The first field is held at the top of its 16-bit range while the signed one takes each
        // edge in turn.
        Assert.Equal(new WelcomeMsg(ushort.MaxValue, n), MessageDecoder.DecodeServer(new WelcomeMsg(ushort.MaxValue, n).ToBytes()));
    }

    [Fact]
    public void PosesAndFlags_RoundTripAtTheirEdges()
    {
        var p = new Vector3(float.MaxValue, float.MinValue, -0f);
        var q = new Quaternion(float.Epsilon, -1, 0, 1);
        var m = Assert.IsType<InstantiateMsg>(MessageDecoder.DecodeClient(new InstantiateMsg(uint.MaxValue, "T", p, q, WireLimits.MaxViewsPerObject).ToBytes()));
        Assert.Equal((uint.MaxValue, p, q, WireLimits.MaxViewsPerObject), (m.RequestId, m.Position, m.Rotation, m.ViewCount));
        // Needed besides the comparison above, because -0f equals 0f and a lost sign would pass
        // there.
        Assert.True(float.IsNegative(m.Position.Z), "minus zero keeps its sign");
        // The mixed pairs would expose two flags that were swapped or written to the same place.
        // MaxPlayers is 0 throughout and must come back as 0, not be refused.
        foreach (var (visible, open) in new[] { (false, true), (true, false), (false, false) })
        {
            var c = Assert.IsType<CreateRoomMsg>(MessageDecoder.DecodeClient(new CreateRoomMsg("r", 0, visible, open, new Dictionary<string, object?>(), [], "").ToBytes()));
            Assert.Equal((visible, open, 0), (c.IsVisible, c.IsOpen, c.MaxPlayers));
        }
    }

    /// <summary>
    /// The letter a is one byte in UTF-8, so the count of letters is also the size on the wire.
    /// </summary>
    static string Text(int bytes) => new('a', bytes);
    /// <summary>
    /// Each key carries its index, since a repeated key would make ToDictionary throw.
    /// </summary>
    static Dictionary<string, object?> Props(int n) => Enumerable.Range(0, n).ToDictionary(i => "k" + i, i => (object?)i);

    /// <summary>An RPC of exactly <paramref name="bytes"/> bytes on the wire (for sizes that fit its header).</summary>
    static byte[] RpcOfSize(int bytes)
    {
        // Counts 8 bytes for the call without its arguments and 3 for each text on top of its
        // letters. For 1008 bytes, 1000 are left; if a string may be that long, one text of 997
        // letters uses them up. A remainder of 1 or 2 cannot be filled and makes Text throw.
        var args = new List<object?>();
        for (int left = bytes - 8; left > 0;)
        {
            // tag, a two-byte length, the text
            int take = Math.Min(WireLimits.MaxStringValueBytes, left - 3);
            args.Add(Text(take));
            left -= take + 3;
        }
        var b = new RpcMsg(1000, "M", RpcTarget.All, args.ToArray()).ToBytes();
        // The sums above rest on the layout of the message. If that changes, this throws instead
        // of letting a limit be tested with the wrong size.
        return b.Length == bytes ? b : throw new InvalidOperationException($"{b.Length} bytes, wanted {bytes}");
    }

    /// <summary>Each limit: its value, and a message with that many bytes or items in the field (client messages, then server ones).</summary>
    public static TheoryData<string, int> Limits => new()
    {
        { "room name bytes", WireLimits.MaxNameBytes },
        { "template bytes", WireLimits.MaxNameBytes },
        { "method bytes", WireLimits.MaxNameBytes },
        { "property key bytes", WireLimits.MaxNameBytes },
        { "nickname bytes", WireLimits.MaxNickNameBytes },
        { "version bytes", WireLimits.MaxVersionBytes },
        { "password bytes", WireLimits.MaxPasswordBytes },
        { "string value bytes", WireLimits.MaxStringValueBytes },
        { "properties", WireLimits.MaxProperties },
        { "lobby keys", WireLimits.MaxProperties },
        { "call arguments", WireLimits.MaxArgs },
        { "views per object", WireLimits.MaxViewsPerObject },
        { "stream bytes", WireLimits.MaxStreamBytes },
        { "message bytes", WireLimits.MaxMessageBytes },
        { "rooms in a list", WireLimits.MaxListCount },
        { "views of a created object", WireLimits.MaxViewsPerObject },
    };

    /// <summary>
    /// The other fields stay small and valid, so that a null can be put down to the field under
    /// test. An unknown name throws, because returning null would look like a refusal and hide a
    /// misspelt row.
    /// </summary>
    static Message? Decode(string field, int n) => field switch
    {
        "room name bytes" => MessageDecoder.DecodeClient(new JoinRoomMsg(Text(n), "").ToBytes()),
        "template bytes" => MessageDecoder.DecodeClient(new InstantiateMsg(1, Text(n), default, Quaternion.Identity, 1).ToBytes()),
        "method bytes" => MessageDecoder.DecodeClient(new RpcMsg(1, Text(n), RpcTarget.All, []).ToBytes()),
        "property key bytes" => MessageDecoder.DecodeClient(new SetPropertiesMsg(new Dictionary<string, object?> { [Text(n)] = 1 }).ToBytes()),
        "nickname bytes" => MessageDecoder.DecodeClient(new SetNickNameMsg(Text(n)).ToBytes()),
        "version bytes" => MessageDecoder.DecodeClient(new HelloMsg(WireLimits.ProtocolVersion, Text(n), "Ana").ToBytes()),
        "password bytes" => MessageDecoder.DecodeClient(new JoinRoomMsg("sala", Text(n)).ToBytes()),
        "string value bytes" => MessageDecoder.DecodeClient(new RpcMsg(1, "M", RpcTarget.All, [Text(n)]).ToBytes()),
        "properties" => MessageDecoder.DecodeClient(new SetPropertiesMsg(Props(n)).ToBytes()),
        "lobby keys" => MessageDecoder.DecodeClient(new CreateRoomMsg("r", 4, true, true, Props(1), Enumerable.Range(0, n).Select(i => "k" + i).ToList(), "").ToBytes()),
        "call arguments" => MessageDecoder.DecodeClient(new RpcMsg(1, "M", RpcTarget.All, Enumerable.Repeat((object?)1, n).ToArray()).ToBytes()),
        "views per object" => MessageDecoder.DecodeClient(new InstantiateMsg(1, "T", default, Quaternion.Identity, n).ToBytes()),
        "stream bytes" => MessageDecoder.DecodeClient(new StreamMsg(1000, new byte[n]).ToBytes()),
        "message bytes" => MessageDecoder.DecodeClient(RpcOfSize(n)),
        "rooms in a list" => MessageDecoder.DecodeServer(new RoomListMsg(Enumerable.Range(0, n)
            .Select(i => new RoomListEntry("r" + i, true, 0, 0, false, false, new Dictionary<string, object?>())).ToList()).ToBytes()),
        "views of a created object" => MessageDecoder.DecodeServer(new ObjectCreatedMsg(0, 1000, 1, "T", default, Quaternion.Identity, new int[n]).ToBytes()),
        _ => throw new ArgumentException(field),
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public void EachLimit_TakesItsLimit_AndRefusesOneMore(string field, int limit)
    {
        // Both halves are needed: once the limit itself is accepted, the null below can come only
        // from the one byte or item more.
        Assert.NotNull(Decode(field, limit));
        Assert.Null(Decode(field, limit + 1));
    }

    /// <summary>
    /// The lower edge of the view count, for the client's request and for the server's
    /// announcement: the range starts at 1, not 0.
    /// </summary>
    [Theory]
    [InlineData("views per object")]
    [InlineData("views of a created object")]
    public void AnObjectWithNoViews_IsMalformed(string field) => Assert.Null(Decode(field, 0));
}
