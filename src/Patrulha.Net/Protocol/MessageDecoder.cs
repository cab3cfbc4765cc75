/*
 * Picks a message's reader from its first byte and decides whether the result may be used. One
 * entry point takes what clients send and the other what the server sends, so a type byte from the
 * wrong direction decodes to null. The body readers do not report errors through their return
 * value: they mark the shared WireReader as failed and usually still build a message. The final
 * check on the reader is therefore what discards bad input, and a new message type needs a case in
 * the matching switch.
 */
namespace Patrulha.Net.Protocol;

/// <summary>Turns received bytes into messages. Returns null for anything truncated, oversized, unknown or with trailing bytes; never throws.</summary>
/// <remarks>Each message reads its own body beside the code that writes it; this only picks the reader by the type byte.</remarks>
public static class MessageDecoder
{
    public static Message? DecodeClient(ReadOnlySpan<byte> data)
    {
        // The length is checked first because the type byte is read unconditionally next. A
        // message of exactly 8192 bytes still passes.
        if (data.Length == 0 || data.Length > WireLimits.MaxMessageBytes) return null;
        var r = new WireReader(data);
        var type = (MsgType)r.Byte();
        // Types without a body are built directly and read nothing more, so the single byte 4
        // gives a JoinLobbyMsg, while 4 followed by another byte is refused below as trailing
        // data.
        Message? m = type switch
        {
            MsgType.Hello => HelloMsg.Read(ref r),
            MsgType.Ping => PingMsg.Read(ref r),
            MsgType.SetNickName => SetNickNameMsg.Read(ref r),
            MsgType.JoinLobby => new JoinLobbyMsg(),
            MsgType.LeaveLobby => new LeaveLobbyMsg(),
            MsgType.CreateRoom => CreateRoomMsg.Read(ref r),
            MsgType.JoinRoom => JoinRoomMsg.Read(ref r),
            MsgType.LeaveRoom => new LeaveRoomMsg(),
            MsgType.SetProperties => SetPropertiesMsg.Read(ref r),
            MsgType.Instantiate => InstantiateMsg.Read(ref r),
            MsgType.Destroy => DestroyMsg.Read(ref r),
            MsgType.RequestOwnership => RequestOwnershipMsg.Read(ref r),
            MsgType.TransferOwnership => TransferOwnershipMsg.Read(ref r),
            MsgType.Rpc => RpcMsg.Read(ref r),
            MsgType.Stream => StreamMsg.Read(ref r),
            MsgType.Voice => VoiceMsg.Read(ref r),
            MsgType.ClearBuffered => ClearBufferedMsg.Read(ref r),
            _ => null,
        };
        return m is not null && r.Complete ? m : null;
    }

    /// <summary>
    /// Only emptiness is tested up front here; lengths and counts are bounded field by field in the
    /// body readers.
    /// </summary>
    public static Message? DecodeServer(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return null;
        var r = new WireReader(data);
        var type = (MsgType)r.Byte();
        // RpcRelay and RpcReplay share one reader, and the type byte alone tells it which of them
        // arrived.
        Message? m = type switch
        {
            MsgType.Welcome => WelcomeMsg.Read(ref r),
            MsgType.Goodbye => GoodbyeMsg.Read(ref r),
            MsgType.Pong => PongMsg.Read(ref r),
            MsgType.PlayerCount => PlayerCountMsg.Read(ref r),
            MsgType.JoinedLobby => new JoinedLobbyMsg(),
            MsgType.LeftLobby => new LeftLobbyMsg(),
            MsgType.RoomList => RoomListMsg.Read(ref r),
            MsgType.CreateRoomFailed => CreateRoomFailedMsg.Read(ref r),
            MsgType.JoinRoomFailed => JoinRoomFailedMsg.Read(ref r),
            MsgType.JoinedRoom => JoinedRoomMsg.Read(ref r),
            MsgType.LeftRoom => new LeftRoomMsg(),
            MsgType.PlayerEntered => PlayerEnteredMsg.Read(ref r),
            MsgType.PlayerLeft => PlayerLeftMsg.Read(ref r),
            MsgType.PlayerProperties => PlayerPropertiesMsg.Read(ref r),
            MsgType.ObjectCreated => ObjectCreatedMsg.Read(ref r),
            MsgType.ObjectDestroyed => ObjectDestroyedMsg.Read(ref r),
            MsgType.OwnershipChanged => OwnershipChangedMsg.Read(ref r),
            MsgType.RpcRelay => RpcRelayMsg.Read(ref r, replay: false),
            MsgType.RpcReplay => RpcRelayMsg.Read(ref r, replay: true),
            MsgType.OwnershipRefused => OwnershipRefusedMsg.Read(ref r),
            MsgType.BufferedCallNotKept => BufferedCallNotKeptMsg.Read(ref r),
            MsgType.StreamBatch => StreamBatchMsg.Read(ref r),
            MsgType.VoiceRelay => VoiceRelayMsg.Read(ref r),
            MsgType.OperationFailed => OperationFailedMsg.Read(ref r),
            _ => null,
        };
        return m is not null && r.Complete ? m : null;
    }
}
