/*
 * Encodes sample messages with ToBytes, decodes them with MessageDecoder and compares the
 * re-encoded bytes with the first ones. Rows holds the samples and the direction each travels;
 * Types hands the type names to the theory, which looks a row up by that name and picks the
 * decoder for its direction. The last test works from the other end and compares the rows with the
 * MsgType enum, so an enum value added without a row fails there. A new message type therefore
 * needs a row, with the flag set for the side that sends it.
 */
using System.Numerics;
using Patrulha.Net.Protocol;

namespace Patrulha.Net.Tests;

/// <summary>Every message type of the protocol, each field given a value of its own, through the encoder and back.</summary>
public class MessageTableTests
{
    /// <summary>
    /// These dictionaries and poses must stay declared above Rows: static fields are initialised in
    /// textual order, so Rows would otherwise be built with null or zero values. The null entry
    /// makes the messages that carry property changes encode that value kind too.
    /// </summary>
    static readonly Dictionary<string, object?> Props = new() { ["PlayerTeam"] = "TEAM_LADRAO", ["Kills"] = -3, ["Pronto"] = false, ["Vazio"] = null };
    static readonly Dictionary<string, object?> Stored = new() { ["PlayerTeam"] = "TEAM_POLICIA", ["Kills"] = 7, ["Pronto"] = true };
    /// <summary>
    /// The three components differ in size and one is negative, so swapped axes or a lost sign
    /// would change the bytes.
    /// </summary>
    static readonly Vector3 At = new(1.5f, -2.25f, 300f);
    static readonly Quaternion Turn = Quaternion.Normalize(new Quaternion(0.1f, 0.2f, 0.3f, 0.9f));

    /// <summary>One row per message type: the message and whether the server sends it.</summary>
    public static readonly (Message Message, bool FromServer)[] Rows =
    [
        (new HelloMsg(2, "1.0.0", "Ana"), false),
        (new PingMsg(123_456_789_012), false),
        (new SetNickNameMsg("Beto"), false),
        (new JoinLobbyMsg(), false),
        (new LeaveLobbyMsg(), false),
        (new CreateRoomMsg("CASUAL_PVP1.0SALA", 6, false, true, Stored, ["LOCK", "MODO"], "segredo"), false),
        (new JoinRoomMsg("RANKED_PVP1.0SALA", "senha"), false),
        (new LeaveRoomMsg(), false),
        (new SetPropertiesMsg(Props), false),
        (new InstantiateMsg(77, "VTR_Car", At, Turn, 5, 0b10110), false),
        (new DestroyMsg(4001), false),
        (new RequestOwnershipMsg(4002, 3), false),
        (new TransferOwnershipMsg(4003, 4), false),
        (new RpcMsg(4004, "SetSirenProccess", RpcTarget.AllBufferedViaServer, [2, "x", false, -9, null], 0), false),
        (new ClearBufferedMsg(4005, "SetSirenProccess"), false),
        (new StreamMsg(4006, [1, 2, 3, 250]), false),
        (new VoiceMsg(65_535, [0x48, 0x0B, 0xE4]), false),
        (new WelcomeMsg(2, 42, 9_876_543_210, 7780, "10.0.0.5"), true),
        (new GoodbyeMsg(DisconnectCause.ServerShutdown, "the server is shutting down"), true),
        (new PongMsg(11, 22), true),
        (new PlayerCountMsg(512), true),
        (new JoinedLobbyMsg(), true),
        (new LeftLobbyMsg(), true),
        (new RoomListMsg([new("CASUAL_PVP1.0A", false, 3, 10, true, true, Stored), new("CASUAL_PVP1.0B", true, 0, 0, false, false, new Dictionary<string, object?>())]), true),
        (new CreateRoomFailedMsg(ErrorCodes.RoomAlreadyExists, "a room of that name exists already"), true),
        (new JoinRoomFailedMsg(ErrorCodes.NickNameTaken, "that nickname is in the room"), true),
        (new JoinedRoomMsg(true, "CASUAL_PVP1.0SALA", 8, true, false, true, Stored, ["LOCK"], 2,
            [new PlayerState(1, "Ana", Stored), new PlayerState(2, "Beto", new Dictionary<string, object?>())], [(1, 1), (7, 0)]), true),
        (new LeftRoomMsg(), true),
        (new PlayerEnteredMsg(new PlayerState(3, "Caio", Stored)), true),
        (new PlayerLeftMsg(3), true),
        (new PlayerPropertiesMsg(2, Props), true),
        (new ObjectCreatedMsg(78, 5000, 2, "Player", At, Turn, [2, 2, 3], 0b100), true),
        (new ObjectDestroyedMsg(5000), true),
        (new OwnershipChangedMsg(5001, 4, 2), true),
        (new RpcRelayMsg(5002, "UpdateKills", 2, ["Ana", "Beto", 150], 1_234_567, SenderIsOwner: true), true),
        (new RpcRelayMsg(5003, "SetSirenProccess", 3, [4], 7_654_321, SenderIsOwner: false, Replay: true), true),
        (new StreamRelayMsg(5004, 2, [9, 8, 7]), true),
        (new VoiceRelayMsg(3, 513, [0x48, 0x07]), true),
        (new OperationFailedMsg(MsgType.TransferOwnership, ErrorCodes.NotOwner, "view 5 is not yours"), true),
        (new OwnershipRefusedMsg(5005, 3), true),
        (new BufferedCallNotKeptMsg(5006, "CarDamage", "the room keeps no more calls"), true),
    ];

    /// <summary>
    /// Names are passed rather than messages because xUnit can display and serialise a string,
    /// which gives each type a case that can be read and run by itself.
    /// </summary>
    public static TheoryData<string> Types => [.. Rows.Select(r => r.Message.Type.ToString())];

    [Theory]
    [MemberData(nameof(Types))]
    public void A_message_comes_out_of_the_decoder_as_it_went_in(string type)
    {
        var (message, fromServer) = Rows.First(r => r.Message.Type.ToString() == type);
        // The bytes serve as the yardstick because arrays and dictionaries inside a message
        // compare by reference; comparing the messages themselves would fail even for equal
        // contents.
        byte[] bytes = message.ToBytes();

        var decoded = fromServer ? MessageDecoder.DecodeServer(bytes) : MessageDecoder.DecodeClient(bytes);

        // The decoder answers null for bytes it does not accept, so this check has to come before
        // decoded is used.
        Assert.NotNull(decoded);
        Assert.Equal(message.GetType(), decoded.GetType());
        Assert.Equal(message.Type, decoded.Type);
        // Every field has a value of its own, so a field read into the wrong place writes different bytes.
        Assert.Equal(bytes, decoded.ToBytes());
        // The other side's decoder does not take it: the two ranges never mix.
        Assert.Null(fromServer ? MessageDecoder.DecodeClient(bytes) : MessageDecoder.DecodeServer(bytes));
    }

    [Fact]
    public void Every_message_type_has_its_row()
    {
        // A set, because a type may have more than one row.
        var covered = Rows.Select(r => r.Message.Type).ToHashSet();
        var missing = Enum.GetValues<MsgType>().Where(t => !covered.Contains(t)).ToList();
        // Assert.True is used for its message: a failure names the missing types instead of giving
        // just a count.
        Assert.True(missing.Count == 0, "no row for " + string.Join(", ", missing));
    }
}
