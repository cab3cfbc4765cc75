/*
 * Sends every hostile text through every client text field, one theory row per pair, each in a
 * fresh TestWorld. Fields maps a field name to its byte limit and to a function that builds the
 * raw messages carrying the text; Texts maps a text name to a maker and to whether the server must
 * accept it. The helpers write the wire bytes by hand, because the normal message classes take
 * strings and could not carry broken UTF-8. The test sets up its listeners first, lets the hostile
 * client send, then has a newcomer join and checks what all the listeners received.
 */
using System.Text;
using Patrulha.Net.Protocol;
using Patrulha.Net.Transport;
using static Patrulha.Net.Tests.TestWorld;

namespace Patrulha.Net.Tests;

/// <summary>
/// Hostile bytes in every text field of every client message. Whatever one client sends, players in the lobby and in its
/// room must keep decoding everything the server sends them, and the room must stay joinable.
/// </summary>
public class HostileTextTests
{
    /// <summary>
    /// Written by hand ahead of string values. It has to match the tag the decoder expects for a
    /// string, or the value rows would test a bad tag instead of bad text.
    /// </summary>
    const byte TagString = 2;

    /// <summary>
    /// The message type goes first, then whatever the body writes, with no check on content.
    /// </summary>
    static byte[] Msg(MsgType type, Action<WireWriter> body)
    {
        var w = new WireWriter();
        w.Byte((byte)type);
        body(w);
        return w.ToArray();
    }

    /// <summary>
    /// The prefix counts bytes, not characters, so "é" is sent as length 2 and then two bytes.
    /// Nothing is validated here, which lets broken or too long text reach the server.
    /// </summary>
    static void Raw(WireWriter w, byte[] text) { w.VarUInt((uint)text.Length); w.Raw(text); }
    static void StringValue(WireWriter w, byte[] text) { w.Byte(TagString); Raw(w, text); }

    /// <summary>
    /// The protocol version is the real one, so the texts alone decide how the hello is received.
    /// </summary>
    static byte[] Hello(byte[] app, byte[] nick) => Msg(MsgType.Hello, w => { w.VarUInt(WireLimits.ProtocolVersion); Raw(w, app); Raw(w, nick); });
    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
    /// <summary>
    /// Built by the normal message class, as its own text is not under test. Sent after a hostile
    /// hello or rename, it tries to carry that nickname into the room where the others are.
    /// </summary>
    static readonly byte[] JoinSala = new JoinRoomMsg("sala", "").ToBytes();

    /// <summary>
    /// The order of the writes is the wire layout and has to follow the CreateRoom message: name,
    /// size, two flags, properties, lobby keys, password. Each VarUInt(1) is the count of the list
    /// that follows it.
    /// </summary>
    static byte[] CreateRoom(byte[] name, byte[] key, byte[] value, byte[] lobbyKey, byte[] password) => Msg(MsgType.CreateRoom, w =>
    {
        Raw(w, name); w.VarUInt(4); w.Bool(true); w.Bool(true);
        w.VarUInt(1); Raw(w, key); StringValue(w, value);
        w.VarUInt(1); Raw(w, lobbyKey);
        Raw(w, password);
    });

    /// <summary>Each field: its limit, and what the hostile client sends after its hello, with the text in that field.</summary>
    static readonly Dictionary<string, (int Limit, Func<byte[], byte[][]> Messages)> Fields = new()
    {
        ["hello version"] = (WireLimits.MaxVersionBytes, t => [Hello(t, Utf8("Mau")), JoinSala]),
        ["hello nickname"] = (WireLimits.MaxNickNameBytes, t => [Hello(Utf8(AppVer), t), JoinSala]),
        ["nickname"] = (WireLimits.MaxNickNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), Msg(MsgType.SetNickName, w => Raw(w, t)), JoinSala]),
        ["room name"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), CreateRoom(t, Utf8("m"), Utf8("v"), Utf8("m"), [])]),
        ["room property key"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), CreateRoom(Utf8("nova"), t, Utf8("v"), t, [])]),
        ["room property value"] = (WireLimits.MaxStringValueBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), CreateRoom(Utf8("nova"), Utf8("m"), t, Utf8("m"), [])]),
        ["room lobby key"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), CreateRoom(Utf8("nova"), Utf8("m"), Utf8("v"), t, [])]),
        ["room password"] = (WireLimits.MaxPasswordBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), CreateRoom(Utf8("nova"), Utf8("m"), Utf8("v"), Utf8("m"), t)]),
        ["join name"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), Msg(MsgType.JoinRoom, w => { Raw(w, t); Raw(w, []); })]),
        ["join password"] = (WireLimits.MaxPasswordBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), Msg(MsgType.JoinRoom, w => { Raw(w, Utf8("sala")); Raw(w, t); })]),
        ["player property key"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), JoinSala, Msg(MsgType.SetProperties, w => { w.VarUInt(1); Raw(w, t); StringValue(w, Utf8("v")); })]),
        ["player property value"] = (WireLimits.MaxStringValueBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), JoinSala, Msg(MsgType.SetProperties, w => { w.VarUInt(1); Raw(w, Utf8("k")); StringValue(w, t); })]),
        ["template"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), JoinSala, Msg(MsgType.Instantiate, w =>
            { w.VarUInt(1); Raw(w, t); for (int i = 0; i < 6; i++) w.Float(0); w.Float(1); w.VarUInt(1); })]),
        ["call method"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), JoinSala, Msg(MsgType.Rpc, w =>
            { w.VarInt(1); Raw(w, t); w.Byte((byte)RpcTarget.AllBuffered); w.VarInt(-1); w.VarUInt(0); })]),
        ["call argument"] = (WireLimits.MaxStringValueBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), JoinSala, Msg(MsgType.Rpc, w =>
            { w.VarInt(1); Raw(w, Utf8("M")); w.Byte((byte)RpcTarget.AllBuffered); w.VarInt(-1); w.VarUInt(1); StringValue(w, t); })]),
        ["clear buffered method"] = (WireLimits.MaxNameBytes, t => [Hello(Utf8(AppVer), Utf8("Mau")), JoinSala, Msg(MsgType.ClearBuffered, w => { w.VarInt(1); Raw(w, t); })]),
    };

    /// <summary>Each hostile text, made for a field's limit, and whether the server must take it.</summary>
    static readonly Dictionary<string, (Func<int, byte[]> Make, bool Valid)> Texts = new()
    {
        ["0xFF up to the limit"] = (n => Enumerable.Repeat((byte)0xFF, n).ToArray(), false),
        ["lone surrogate"] = (_ => [0x61, 0xED, 0xA0, 0x80], false),
        ["overlong slash"] = (_ => [0x61, 0xC0, 0xAF], false),
        ["cut sequence"] = (_ => [0x61, 0xE2, 0x82], false),
        ["one byte over"] = (n => Enumerable.Repeat((byte)'a', n + 1).ToArray(), false),
        ["two-byte letters up to the limit"] = (n => Utf8(new string('é', n / 2)), true),
        ["four-byte signs up to the limit"] = (n => Utf8(string.Concat(Enumerable.Repeat("🚓", n / 4))), true),
    };

    /// <summary>
    /// Rows hold just the dictionary keys: the names stay readable in test results and the test
    /// looks the delegates up itself. With 16 fields and 7 texts that makes 112 rows, and a new
    /// entry in either dictionary is picked up without a change here.
    /// </summary>
    public static TheoryData<string, string> Rows()
    {
        var rows = new TheoryData<string, string>();
        foreach (var f in Fields.Keys) foreach (var t in Texts.Keys) rows.Add(f, t);
        return rows;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void HostileText_LeavesTheLobbyAndTheRoomReadable(string field, string text)
    {
        // Ana in the room and Lia in the lobby are in place before the hostile client connects, so
        // whatever it causes to be sent can reach both.
        using var w = new TestWorld();
        var ana = w.Creator("Ana", "sala");
        var lia = w.Connected("Lia");
        lia.Client.JoinLobby();
        w.Pump();

        var (limit, messages) = Fields[field];
        var (make, valid) = Texts[text];
        // A bare transport client, since a RoomClient would offer no way to send hand-made bytes.
        var evil = w.Net.CreateClient();
        evil.Connect("localhost", Port);
        // The text is made once for the field's limit and placed by the field's function. For
        // "room name" with two-byte letters and a limit of n, that is n / 2 letters filling n
        // bytes when n is even. Pumping after each message lets the server handle the hello before
        // the next one arrives.
        foreach (var m in messages(make(limit))) { evil.Send(m, Delivery.ReliableOrdered); w.Pump(); }

        // A refused text must leave a trace in the log; otherwise a row could pass because the
        // message never reached the decoder.
        if (!valid) Assert.Contains(w.ServerLog, l => l.Contains("dropped") || l.Contains("malformed"));
        // A newcomer can still join, and every room still shows in the lobby.
        var ze = w.Joiner("Zé", "sala");
        Assert.Contains(lia.Rec.RoomLists.SelectMany(l => l), r => r.Name == "sala");
        // The prefix, with its space, picks the five fields sent through CreateRoom. The new room
        // is found as any live room other than "sala", because in the "room name" row its name is
        // the hostile text itself.
        if (field.StartsWith("room ", StringComparison.Ordinal) && valid)
            Assert.Contains(lia.Rec.RoomLists.SelectMany(l => l), r => !r.RemovedFromList && r.Name != "sala");
        // Matches "call method" and "call argument" but not "clear buffered method", which makes
        // no call.
        if (field.StartsWith("call ", StringComparison.Ordinal) && valid)
            Assert.All(new[] { ana, ze }, p => Assert.Single(p.Rec.Rpcs)); // relayed live, and replayed to the joiner
                // Checked after Zé's join, so the traffic that join causes is covered as well.
                foreach (var listener in new[] { ana, lia, ze }) AssertReadEverything(listener);
        Assert.True(ana.Client.InRoom && ze.Client.InRoom);
    }
}
