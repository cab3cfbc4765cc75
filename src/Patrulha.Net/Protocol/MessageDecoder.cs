namespace Patrulha.Net.Protocol;

/// <summary>Turns received bytes into messages. Returns null for anything truncated, oversized, unknown or with trailing bytes; never throws.</summary>
public static class MessageDecoder
{
    const int MaxLobbyKeys = WireLimits.MaxProperties;

    public static Message? DecodeClient(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0 || data.Length > WireLimits.MaxMessageBytes) return null;
        var r = new WireReader(data);
        var type = (MsgType)r.Byte();
        Message? m = type switch
        {
            MsgType.Hello => ReadHello(ref r),
            MsgType.Ping => new PingMsg(r.VarULong()),
            MsgType.SetNickName => new SetNickNameMsg(r.String(WireLimits.MaxNickNameBytes)),
            MsgType.JoinLobby => new JoinLobbyMsg(),
            MsgType.LeaveLobby => new LeaveLobbyMsg(),
            MsgType.CreateRoom => ReadCreateRoom(ref r),
            MsgType.JoinRoom => ReadJoinRoom(ref r),
            MsgType.LeaveRoom => new LeaveRoomMsg(),
            MsgType.SetProperties => new SetPropertiesMsg(Values.ReadTable(ref r, allowNull: true)),
            MsgType.Instantiate => ReadInstantiate(ref r),
            MsgType.Destroy => new DestroyMsg(r.VarInt()),
            MsgType.RequestOwnership => ReadRequestOwnership(ref r),
            MsgType.TransferOwnership => ReadTransfer(ref r),
            MsgType.Rpc => ReadRpc(ref r),
            MsgType.Stream => ReadStream(ref r),
            MsgType.Voice => ReadVoice(ref r),
            MsgType.ClearBuffered => ReadClearBuffered(ref r),
            _ => null,
        };
        return m is not null && r.Complete ? m : null;
    }

    public static Message? DecodeServer(ReadOnlySpan<byte> data)
    {
        if (data.Length == 0) return null;
        var r = new WireReader(data);
        var type = (MsgType)r.Byte();
        Message? m = type switch
        {
            MsgType.Welcome => ReadWelcome(ref r),
            MsgType.Goodbye => ReadGoodbye(ref r),
            MsgType.Pong => ReadPong(ref r),
            MsgType.PlayerCount => new PlayerCountMsg(r.VarInt()),
            MsgType.JoinedLobby => new JoinedLobbyMsg(),
            MsgType.LeftLobby => new LeftLobbyMsg(),
            MsgType.RoomList => ReadRoomList(ref r),
            MsgType.CreateRoomFailed => ReadCreateFailed(ref r),
            MsgType.JoinRoomFailed => ReadJoinFailed(ref r),
            MsgType.JoinedRoom => ReadJoinedRoom(ref r),
            MsgType.LeftRoom => new LeftRoomMsg(),
            MsgType.PlayerEntered => new PlayerEnteredMsg(PlayerState.Read(ref r)),
            MsgType.PlayerLeft => new PlayerLeftMsg(r.VarInt()),
            MsgType.PlayerProperties => ReadPlayerProps(ref r),
            MsgType.ObjectCreated => ReadObjectCreated(ref r),
            MsgType.ObjectDestroyed => new ObjectDestroyedMsg(r.VarInt()),
            MsgType.OwnershipChanged => ReadOwnership(ref r),
            MsgType.RpcRelay => ReadRpcRelay(ref r, replay: false),
            MsgType.RpcReplay => ReadRpcRelay(ref r, replay: true),
            MsgType.OwnershipRefused => ReadOwnershipRefused(ref r),
            MsgType.BufferedCallNotKept => ReadNotKept(ref r),
            MsgType.StreamRelay => ReadStreamRelay(ref r),
            MsgType.VoiceRelay => ReadVoiceRelay(ref r),
            MsgType.OperationFailed => ReadOpFailed(ref r),
            _ => null,
        };
        return m is not null && r.Complete ? m : null;
    }

    static HelloMsg ReadHello(ref WireReader r)
    {
        uint v = r.VarUInt();
        if (v > ushort.MaxValue) r.Fail();
        string app = r.String(WireLimits.MaxVersionBytes);
        string nick = r.String(WireLimits.MaxNickNameBytes);
        return new HelloMsg((ushort)v, app, nick);
    }

    static List<string> ReadKeys(ref WireReader r)
    {
        int n = r.Count(MaxLobbyKeys);
        var keys = new List<string>(n);
        for (int i = 0; i < n && !r.Failed; i++) keys.Add(r.String(WireLimits.MaxNameBytes));
        return keys;
    }

    static CreateRoomMsg ReadCreateRoom(ref WireReader r)
    {
        string name = r.String(WireLimits.MaxNameBytes);
        uint max = r.VarUInt();
        if (max > 255) r.Fail();
        bool visible = r.Bool(), open = r.Bool();
        var props = Values.ReadTable(ref r, allowNull: false);
        var keys = ReadKeys(ref r);
        string password = r.String(WireLimits.MaxPasswordBytes);
        return new CreateRoomMsg(name, (int)max, visible, open, props, keys, password);
    }

    static JoinRoomMsg ReadJoinRoom(ref WireReader r)
    {
        string name = r.String(WireLimits.MaxNameBytes);
        string password = r.String(WireLimits.MaxPasswordBytes);
        return new JoinRoomMsg(name, password);
    }

    static InstantiateMsg ReadInstantiate(ref WireReader r)
    {
        uint req = r.VarUInt();
        string template = r.String(WireLimits.MaxNameBytes);
        var (p, q) = Pose.Read(ref r);
        uint views = r.VarUInt();
        if (views < 1 || views > WireLimits.MaxViewsPerObject) r.Fail();
        uint takeable = r.VarUInt();
        return new InstantiateMsg(req, template, p, q, (int)views, takeable);
    }

    static RequestOwnershipMsg ReadRequestOwnership(ref WireReader r)
    {
        int view = r.VarInt();
        return new RequestOwnershipMsg(view, r.VarInt());
    }

    static ClearBufferedMsg ReadClearBuffered(ref WireReader r)
    {
        int view = r.VarInt();
        return new ClearBufferedMsg(view, r.String(WireLimits.MaxNameBytes));
    }

    static TransferOwnershipMsg ReadTransfer(ref WireReader r)
    {
        int view = r.VarInt();
        int actor = r.VarInt();
        return new TransferOwnershipMsg(view, actor);
    }

    static RpcMsg ReadRpc(ref WireReader r)
    {
        int view = r.VarInt();
        string method = r.String(WireLimits.MaxNameBytes);
        byte target = r.Byte();
        if (target > (byte)RpcTarget.OthersBuffered) r.Fail();
        int keyArg = r.VarInt();
        var args = Values.ReadArgs(ref r);
        if (keyArg < -1 || keyArg >= args.Length) r.Fail();
        return new RpcMsg(view, method, (RpcTarget)target, args, keyArg);
    }

    static VoiceMsg ReadVoice(ref WireReader r)
    {
        ushort seq = Sequence(ref r);
        return new VoiceMsg(seq, r.Bytes(WireLimits.MaxVoiceBytes));
    }

    static VoiceRelayMsg ReadVoiceRelay(ref WireReader r)
    {
        int sender = r.VarInt();
        ushort seq = Sequence(ref r);
        return new VoiceRelayMsg(sender, seq, r.Bytes(WireLimits.MaxVoiceBytes));
    }

    static ushort Sequence(ref WireReader r)
    {
        int seq = r.VarInt();
        if (seq is < 0 or > ushort.MaxValue) r.Fail();
        return (ushort)seq;
    }

    static StreamMsg ReadStream(ref WireReader r)
    {
        int view = r.VarInt();
        byte[] payload = r.Bytes(WireLimits.MaxStreamBytes);
        return new StreamMsg(view, payload);
    }

    static WelcomeMsg ReadWelcome(ref WireReader r)
    {
        uint v = r.VarUInt();
        if (v > ushort.MaxValue) r.Fail();
        int count = r.VarInt();
        ulong time = r.VarULong();
        if (r.Remaining == 0) return new WelcomeMsg((ushort)v, count, time);
        int backendPort = r.VarInt();
        string backendHost = r.String(WireLimits.MaxBackendHostBytes);
        if (backendPort is < 0 or > 65535) r.Fail();
        return new WelcomeMsg((ushort)v, count, time, backendPort, backendHost);
    }

    static GoodbyeMsg ReadGoodbye(ref WireReader r)
    {
        byte cause = r.Byte();
        return new GoodbyeMsg((DisconnectCause)cause, r.String(WireLimits.MaxStringValueBytes));
    }

    static RoomListMsg ReadRoomList(ref WireReader r)
    {
        int n = r.Count(WireLimits.MaxListCount);
        var list = new List<RoomListEntry>(n);
        for (int i = 0; i < n && !r.Failed; i++)
        {
            string name = r.String(WireLimits.MaxNameBytes);
            bool removed = r.Bool();
            if (removed)
            {
                list.Add(new RoomListEntry(name, true, 0, 0, false, false, new Dictionary<string, object?>()));
                continue;
            }
            int count = (int)Math.Min(r.VarUInt(), int.MaxValue);
            int max = (int)Math.Min(r.VarUInt(), int.MaxValue);
            bool open = r.Bool(), locked = r.Bool();
            var props = Values.ReadTable(ref r, allowNull: false);
            list.Add(new RoomListEntry(name, false, count, max, open, locked, props));
        }
        return new RoomListMsg(list);
    }

    static CreateRoomFailedMsg ReadCreateFailed(ref WireReader r)
    {
        int code = r.VarInt();
        return new CreateRoomFailedMsg(code, r.String(WireLimits.MaxStringValueBytes));
    }

    static JoinRoomFailedMsg ReadJoinFailed(ref WireReader r)
    {
        int code = r.VarInt();
        return new JoinRoomFailedMsg(code, r.String(WireLimits.MaxStringValueBytes));
    }

    static JoinedRoomMsg ReadJoinedRoom(ref WireReader r)
    {
        bool created = r.Bool();
        string name = r.String(WireLimits.MaxNameBytes);
        int max = (int)Math.Min(r.VarUInt(), int.MaxValue);
        bool visible = r.Bool(), open = r.Bool(), locked = r.Bool();
        var props = Values.ReadTable(ref r, allowNull: false);
        var keys = ReadKeys(ref r);
        int local = r.VarInt();
        int n = r.Count(WireLimits.MaxListCount);
        var players = new List<PlayerState>(n);
        for (int i = 0; i < n && !r.Failed; i++) players.Add(PlayerState.Read(ref r));
        int s = r.Count(WireLimits.MaxListCount);
        var scene = new List<(int, int)>(s);
        for (int i = 0; i < s && !r.Failed; i++) scene.Add((r.VarInt(), r.VarInt()));
        return new JoinedRoomMsg(created, name, max, visible, open, locked, props, keys, local, players, scene);
    }

    static PlayerPropertiesMsg ReadPlayerProps(ref WireReader r)
    {
        int actor = r.VarInt();
        return new PlayerPropertiesMsg(actor, Values.ReadTable(ref r, allowNull: true));
    }

    static ObjectCreatedMsg ReadObjectCreated(ref WireReader r)
    {
        uint req = r.VarUInt();
        int id = r.VarInt();
        int creator = r.VarInt();
        string template = r.String(WireLimits.MaxNameBytes);
        var (p, q) = Pose.Read(ref r);
        int n = r.Count(WireLimits.MaxViewsPerObject);
        if (n < 1) r.Fail();
        var owners = new int[n];
        for (int i = 0; i < n && !r.Failed; i++) owners[i] = r.VarInt();
        uint takeable = r.VarUInt();
        return new ObjectCreatedMsg(req, id, creator, template, p, q, owners, takeable);
    }

    static OwnershipChangedMsg ReadOwnership(ref WireReader r)
    {
        int view = r.VarInt();
        int owner = r.VarInt();
        return new OwnershipChangedMsg(view, owner, r.VarInt());
    }

    static RpcRelayMsg ReadRpcRelay(ref WireReader r, bool replay)
    {
        int view = r.VarInt();
        string method = r.String(WireLimits.MaxNameBytes);
        int sender = r.VarInt();
        ulong time = r.VarULong();
        bool byOwner = r.Bool();
        return new RpcRelayMsg(view, method, sender, Values.ReadArgs(ref r), time, byOwner, replay);
    }

    static PongMsg ReadPong(ref WireReader r)
    {
        ulong echo = r.VarULong();
        return new PongMsg(echo, r.VarULong());
    }

    static OwnershipRefusedMsg ReadOwnershipRefused(ref WireReader r)
    {
        int view = r.VarInt();
        return new OwnershipRefusedMsg(view, r.VarInt());
    }

    static BufferedCallNotKeptMsg ReadNotKept(ref WireReader r)
    {
        int view = r.VarInt();
        string method = r.String(WireLimits.MaxNameBytes);
        return new BufferedCallNotKeptMsg(view, method, r.String(WireLimits.MaxStringValueBytes));
    }

    static StreamRelayMsg ReadStreamRelay(ref WireReader r)
    {
        int view = r.VarInt();
        int sender = r.VarInt();
        return new StreamRelayMsg(view, sender, r.Bytes(WireLimits.MaxStreamBytes));
    }

    static OperationFailedMsg ReadOpFailed(ref WireReader r)
    {
        byte op = r.Byte();
        int code = r.VarInt();
        return new OperationFailedMsg((MsgType)op, code, r.String(WireLimits.MaxStringValueBytes));
    }
}
