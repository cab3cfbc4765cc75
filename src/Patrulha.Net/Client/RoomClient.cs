using System.Numerics;
using System.Text;
using Patrulha.Net.Protocol;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Client;

public sealed record RoomClientOptions
{
    public IClock Clock { get; init; } = SystemClock.Instance;
    /// <summary>Where the client writes its log lines; null writes nothing.</summary>
    public Action<string>? Log { get; init; }
    /// <summary>A server silent this long (or one that never answers a connect) counts as lost.</summary>
    public int TimeoutMs { get; init; } = 10_000;
    public int KeepAliveMs { get; init; } = 1_000;
    /// <summary>A ping goes at least this often, busy or not, to keep the estimate of the server's time fresh.</summary>
    public int TimeSyncMs { get; init; } = 2_000;
}

public enum ClientState
{
    Disconnected,
    Connecting,
    /// <summary>At the master server: can join the lobby, create and join rooms.</summary>
    ConnectedToMaster,
    InRoom,
}

/// <summary>
/// The client session. Not thread-safe: the game (its binding) calls everything, <see cref="Poll"/> included, from one thread,
/// and every callback runs inside <see cref="Poll"/> on that thread. Nothing here throws for network or input faults:
/// a refused operation returns false (or 0) and writes a log line.
/// </summary>
public sealed class RoomClient : IDisposable
{
    readonly IClientTransport transport;
    readonly RoomClientOptions options;
    readonly IClock clock;
    readonly Action<string> log;
    readonly List<IRoomCallbacks> callbacks = new();
    readonly Queue<Action<IRoomCallbacks>> pendingLocal = new();
    readonly WireWriter writer = new(512);
    readonly Dictionary<int, NetObjectInfo> objects = new();
    readonly Dictionary<int, NetObjectInfo> viewToObject = new();
    readonly Dictionary<int, int> sceneOwners = new();
    string nickName = "";
    string appVersion = "";
    long lastReceived, lastSent, lastPing, helloSentAt;
    readonly ServerClock serverClock = new();
    uint nextRequestId = 1;
    bool roomRequestPending;
    long roomRequestAt;

    public RoomClient(IClientTransport transport, RoomClientOptions? options = null)
    {
        this.transport = transport;
        this.options = options ?? new RoomClientOptions();
        clock = this.options.Clock;
        var sink = this.options.Log;
        log = sink is null ? (_ => { }) : (line => { try { sink(line); } catch { } });
    }

    /// <summary>A client over UDP (LiteNetLib).</summary>
    /// <param name="manualMode">No transport threads: the socket is read and written only inside Poll, so poll often (every frame).</param>
    public static RoomClient CreateUdp(RoomClientOptions? options = null, bool manualMode = false) =>
        new(new LiteNetLibClientTransport(options?.TimeoutMs ?? 10_000, manualMode: manualMode), options);

    // ------------------------------------------------------------ state

    public ClientState State { get; private set; }
    /// <summary>True once the server has accepted this client (after <c>OnConnectedToMaster</c>) and until it disconnects.</summary>
    public bool IsConnected => State is ClientState.ConnectedToMaster or ClientState.InRoom;
    public bool InLobby { get; private set; }
    public bool InRoom => State == ClientState.InRoom && CurrentRoom is not null;
    public Room? CurrentRoom { get; private set; }
    public Player? LocalPlayer { get; private set; }
    public int LocalActor => LocalPlayer?.ActorNumber ?? 0;
    /// <summary>Players connected to the server, as the server last told.</summary>
    public int CountOfPlayers { get; private set; }

    /// <summary>The host this client connected to, as given to <see cref="Connect"/>.</summary>
    public string ServerHost { get; private set; } = "";

    /// <summary>Where the backend beside the server listens, as its welcome said ("" host: the server's own); null when it
    /// announced none or before the welcome.</summary>
    public (string Host, int Port)? ServerBackend { get; private set; }
    public string AppVersion => appVersion;
    /// <summary>This device's estimate of the server's time now, in seconds (the time calls are stamped with); 0 before connecting.</summary>
    public double ServerTime => serverClock.NowSeconds(clock.NowMs);
    /// <summary>The round trip to the server (the shortest of the last few pings), in ms; 0 before the first.</summary>
    public long RoundTripMs => serverClock.RoundTripMs;

    /// <summary>Objects of the current room by object id, in no particular order.</summary>
    public IReadOnlyCollection<NetObjectInfo> Objects => objects.Values;

    /// <summary>The local nickname. Given to the server at connect; a change while connected applies from the next room joined.</summary>
    public string NickName
    {
        get => nickName;
        set
        {
            value ??= "";
            if (Encoding.UTF8.GetByteCount(value) > WireLimits.MaxNickNameBytes) { log($"nickname of more than {WireLimits.MaxNickNameBytes} bytes refused"); return; }
            nickName = value;
            if (IsConnected) Send(new SetNickNameMsg(value));
        }
    }

    public void AddCallbackTarget(IRoomCallbacks target) { if (!callbacks.Contains(target)) callbacks.Add(target); }
    public void RemoveCallbackTarget(IRoomCallbacks target) => callbacks.Remove(target);

    public NetObjectInfo? GetObject(int objectId) => objects.GetValueOrDefault(objectId);
    public NetObjectInfo? GetObjectOfView(int viewId) => viewToObject.GetValueOrDefault(viewId);

    /// <summary>Owner of a view: an object's view, or a scene view (ids below 1000, owner 0 until a player takes it). -1 if unknown.</summary>
    public int GetOwner(int viewId)
    {
        if (viewId > 0 && viewId < WireLimits.FirstObjectViewId) return sceneOwners.GetValueOrDefault(viewId);
        return viewToObject.TryGetValue(viewId, out var o) ? o.OwnerOf(viewId) : -1;
    }

    public ViewInfo? GetView(int viewId)
    {
        if (viewId > 0 && viewId < WireLimits.FirstObjectViewId) return new ViewInfo(viewId, 0, 0, sceneOwners.GetValueOrDefault(viewId), true);
        return viewToObject.TryGetValue(viewId, out var o) ? new ViewInfo(viewId, o.ObjectId, o.CreatorActor, o.OwnerOf(viewId), o.IsTakeable(viewId)) : null;
    }

    public bool IsMine(int viewId) => InRoom && GetOwner(viewId) == LocalActor;

    // ------------------------------------------------------------ connection

    /// <summary>Starts connecting. <c>OnConnectedToMaster</c> follows when the server accepts, or <c>OnDisconnected</c> with the cause.</summary>
    public bool Connect(string host, int port, string appVersion, string? nickName = null)
    {
        if (State != ClientState.Disconnected) { log("connect ignored: already connected or connecting"); return false; }
        if (nickName is not null) NickName = nickName;
        this.appVersion = appVersion ?? "";
        if (Encoding.UTF8.GetByteCount(this.appVersion) > WireLimits.MaxVersionBytes) { log("connect refused: application version too long"); return false; }
        State = ClientState.Connecting;
        ServerHost = host;
        ServerBackend = null;
        lastReceived = lastSent = clock.NowMs;
        log($"connecting to {host}:{port}");
        try { transport.Connect(host, port); }
        catch (Exception e)
        {
            log($"connect to {host}:{port} failed: {e.Message}");
            ResetSession();
            pendingLocal.Enqueue(cb => cb.OnDisconnected(DisconnectCause.ConnectFailed, e.Message));
            return false;
        }
        return true;
    }

    /// <summary>Leaves the server; <c>OnDisconnected(ClientRequest)</c> follows at the next poll.</summary>
    public void Disconnect()
    {
        if (State == ClientState.Disconnected) return;
        transport.Flush();
        transport.Disconnect();
        ResetSession();
        pendingLocal.Enqueue(cb => cb.OnDisconnected(DisconnectCause.ClientRequest, "disconnected by the game"));
    }

    void ResetSession()
    {
        State = ClientState.Disconnected;
        InLobby = false;
        serverClock.Reset();
        ClearRoom();
        roomRequestPending = false;
    }

    void ClearRoom()
    {
        CurrentRoom = null;
        LocalPlayer = null;
        objects.Clear();
        viewToObject.Clear();
        sceneOwners.Clear();
    }

    /// <summary>Delivers everything that arrived since the last poll, in order, as callbacks; also keeps the connection alive.</summary>
    public void Poll()
    {
        while (pendingLocal.TryDequeue(out var local)) Dispatch(local);
        if (transport is IPolledTransport polled) polled.Update();
        while (transport.TryReceive(out var ev))
        {
            try { Handle(ev); }
            catch (Exception e) { log($"error handling a server message: {e.GetType().Name}: {e.Message}"); }
            while (pendingLocal.TryDequeue(out var local)) Dispatch(local);
        }
        long now = clock.NowMs;
        if (State != ClientState.Disconnected)
        {
            if (now - lastReceived > options.TimeoutMs)
            {
                log($"the server stopped answering ({now - lastReceived} ms)");
                transport.Disconnect();
                ResetSession();
                Dispatch(cb => cb.OnDisconnected(DisconnectCause.ConnectionLost, "the server stopped answering"));
            }
            else if (State != ClientState.Connecting && (now - lastSent >= options.KeepAliveMs || now - lastPing >= options.TimeSyncMs))
            {
                lastPing = now;
                Send(new PingMsg((ulong)Math.Max(0, now)));
            }
        }
        transport.Flush();
    }

    void Dispatch(Action<IRoomCallbacks> call)
    {
        if (callbacks.Count == 0) return;
        foreach (var cb in callbacks.ToArray())
        {
            try { call(cb); }
            catch (Exception e) { log($"a callback threw {e.GetType().Name}: {e.Message}"); }
        }
    }

    void Handle(TransportEvent ev)
    {
        if (State == ClientState.Disconnected) return;
        lastReceived = clock.NowMs;
        switch (ev.Kind)
        {
            case TransportEventKind.Connected:
                helloSentAt = lastPing = clock.NowMs;
                Send(new HelloMsg(WireLimits.ProtocolVersion, appVersion, nickName));
                break;
            case TransportEventKind.Disconnected:
                OnTransportClosed(ev);
                break;
            case TransportEventKind.Data:
                var m = MessageDecoder.DecodeServer(ev.Data ?? []);
                if (m is null) { log($"malformed message from the server ({ev.Data?.Length ?? 0} bytes) ignored"); return; }
                HandleMessage(m);
                break;
        }
    }

    void OnTransportClosed(TransportEvent ev)
    {
        var cause = ev.Reason switch
        {
            TransportCloseReason.ConnectFailed => DisconnectCause.ConnectFailed,
            _ => DisconnectCause.ConnectionLost,
        };
        string message = ev.Reason switch
        {
            TransportCloseReason.ConnectFailed => "no server answered",
            TransportCloseReason.TimedOut => "the connection timed out",
            _ => "the connection closed",
        };
        if (ev.Data is { Length: > 0 } && MessageDecoder.DecodeServer(ev.Data) is GoodbyeMsg bye)
        {
            cause = bye.Cause;
            message = bye.Reason;
        }
        log($"disconnected: {cause}: {message}");
        ResetSession();
        Dispatch(cb => cb.OnDisconnected(cause, message));
    }

    void HandleMessage(Message m)
    {
        switch (m)
        {
            case WelcomeMsg w:
                State = ClientState.ConnectedToMaster;
                CountOfPlayers = w.PlayerCount;
                ServerBackend = w.BackendPort > 0 ? (w.BackendHost, w.BackendPort) : null;
                serverClock.Sample(helloSentAt, w.ServerTimeMs, clock.NowMs);
                log("connected to the master server");
                Dispatch(cb => cb.OnConnectedToMaster());
                break;
            case PongMsg pong:
                if (pong.EchoClientTimeMs != 0) serverClock.Sample((long)Math.Min(pong.EchoClientTimeMs, long.MaxValue), pong.ServerTimeMs, clock.NowMs);
                break;
            case GoodbyeMsg bye:
                transport.Disconnect();
                ResetSession();
                Dispatch(cb => cb.OnDisconnected(bye.Cause, bye.Reason));
                break;
            case PlayerCountMsg pc:
                CountOfPlayers = pc.Count;
                Dispatch(cb => cb.OnPlayerCountUpdate(pc.Count));
                break;
            case JoinedLobbyMsg:
                InLobby = true;
                Dispatch(cb => cb.OnJoinedLobby());
                break;
            case LeftLobbyMsg:
                InLobby = false;
                Dispatch(cb => cb.OnLeftLobby());
                break;
            case RoomListMsg rl:
                var list = rl.Rooms.Select(e => new RoomInfo(e.Name, e.PlayerCount, e.MaxPlayers, e.IsOpen, e.HasPassword,
                    NonNull(e.LobbyProperties), e.Removed)).ToList();
                Dispatch(cb => cb.OnRoomListUpdate(list));
                break;
            case CreateRoomFailedMsg cf:
                roomRequestPending = false;
                log($"create room failed: {cf.Code} {cf.Message}");
                Dispatch(cb => cb.OnCreateRoomFailed(cf.Code, cf.Message));
                break;
            case JoinRoomFailedMsg jf:
                roomRequestPending = false;
                log($"join room failed: {jf.Code} {jf.Message}");
                Dispatch(cb => cb.OnJoinRoomFailed(jf.Code, jf.Message));
                break;
            case JoinedRoomMsg jr: OnJoinedRoom(jr); break;
            case LeftRoomMsg:
                Dispatch(cb => cb.OnLeftRoom());
                break;
            case BufferedCallNotKeptMsg nk:
                log($"buffered call '{nk.Method}' on view {nk.ViewId} was relayed but not kept for later joiners: {nk.Reason}");
                Dispatch(cb => cb.OnBufferedCallNotKept(nk.ViewId, nk.Method, nk.Reason));
                break;
            case OperationFailedMsg of:
                log($"{of.Operation} refused by the server: {of.Code} {of.Message}");
                Dispatch(cb => cb.OnOperationFailed(of.Operation.ToString(), of.Code, of.Message));
                break;
            default:
                if (CurrentRoom is not null) HandleRoomMessage(CurrentRoom, m);
                break;
        }
    }

    static Dictionary<string, object> NonNull(IReadOnlyDictionary<string, object?> d)
    {
        var r = new Dictionary<string, object>(d.Count, StringComparer.Ordinal);
        foreach (var (k, v) in d) if (v is not null) r[k] = v;
        return r;
    }

    void OnJoinedRoom(JoinedRoomMsg jr)
    {
        roomRequestPending = false;
        ClearRoom();
        var room = new Room(jr.Name) { MaxPlayers = jr.MaxPlayers, IsOpen = jr.IsOpen, IsVisible = jr.IsVisible, IsLocked = jr.HasPassword, PropertiesListedInLobby = jr.LobbyKeys };
        foreach (var (k, v) in NonNull(jr.Properties)) room.properties[k] = v;
        foreach (var ps in jr.Players)
        {
            var p = new Player(ps.Actor, ps.NickName, ps.Actor == jr.LocalActor);
            foreach (var (k, v) in NonNull(ps.Properties)) p.properties[k] = v;
            room.players.Add(p);
            if (p.IsLocal) LocalPlayer = p;
        }
        foreach (var (view, owner) in jr.SceneViewOwners) sceneOwners[view] = owner;
        CurrentRoom = room;
        State = ClientState.InRoom;
        InLobby = false;
        log($"joined room '{room.Name}' as actor {jr.LocalActor}");
        if (jr.Created) Dispatch(cb => cb.OnCreatedRoom());
        Dispatch(cb => cb.OnJoinedRoom());
    }

    void HandleRoomMessage(Room room, Message m)
    {
        switch (m)
        {
            case PlayerEnteredMsg pe:
            {
                if (room.GetPlayer(pe.Player.Actor) is not null) return;
                var p = new Player(pe.Player.Actor, pe.Player.NickName, false);
                foreach (var (k, v) in NonNull(pe.Player.Properties)) p.properties[k] = v;
                room.players.Add(p);
                Dispatch(cb => cb.OnPlayerEnteredRoom(p));
                break;
            }
            case PlayerLeftMsg pl:
            {
                var p = room.GetPlayer(pl.Actor);
                if (p is null) return;
                room.players.Remove(p);
                Dispatch(cb => cb.OnPlayerLeftRoom(p));
                break;
            }
            case PlayerPropertiesMsg pp:
            {
                var p = room.GetPlayer(pp.Actor);
                if (p is null) return;
                Apply(p, pp.Changes);
                Dispatch(cb => cb.OnPlayerPropertiesUpdate(p, pp.Changes));
                break;
            }
            case ObjectCreatedMsg oc:
            {
                if (objects.ContainsKey(oc.ObjectId)) return;
                var o = new NetObjectInfo(oc.ObjectId, oc.Creator, oc.Template, oc.Position, oc.Rotation, oc.Owners.ToArray(), (int)oc.RequestId, oc.TakeableViews);
                objects[o.ObjectId] = o;
                for (int i = 0; i < o.ViewCount; i++) viewToObject[o.ObjectId + i] = o;
                Dispatch(cb => cb.OnObjectCreated(o));
                break;
            }
            case ObjectDestroyedMsg od:
            {
                if (!objects.Remove(od.ObjectId, out var o)) return;
                for (int i = 0; i < o.ViewCount; i++) viewToObject.Remove(o.ObjectId + i);
                Dispatch(cb => cb.OnObjectDestroyed(o));
                break;
            }
            case OwnershipChangedMsg ow:
            {
                if (ow.ViewId > 0 && ow.ViewId < WireLimits.FirstObjectViewId)
                {
                    if (ow.Owner == 0) sceneOwners.Remove(ow.ViewId); else sceneOwners[ow.ViewId] = ow.Owner;
                }
                else if (viewToObject.TryGetValue(ow.ViewId, out var o)) o.owners[ow.ViewId - o.ObjectId] = ow.Owner;
                else return;
                Dispatch(cb => cb.OnOwnershipChanged(ow.ViewId, ow.Owner, ow.PreviousOwner));
                break;
            }
            case RpcRelayMsg rpc:
            {
                var info = new RpcInfo(rpc.Sender, rpc.ServerTimeMs, rpc.Replay, rpc.SenderIsOwner);
                Dispatch(cb => cb.OnRpc(rpc.ViewId, rpc.Method, rpc.Args, info));
                break;
            }
            case OwnershipRefusedMsg or:
                log($"take of view {or.ViewId} refused by the server: its owner is actor {or.Owner}");
                Dispatch(cb => cb.OnOwnershipTakeRefused(or.ViewId, or.Owner));
                break;
            case VoiceRelayMsg v:
                Dispatch(cb => cb.OnVoice(v.Sender, v.Sequence, v.Payload));
                break;
            case StreamRelayMsg st:
                Dispatch(cb => cb.OnStream(st.ViewId, st.Sender, st.Payload));
                break;
        }
    }

    static void Apply(Player p, IReadOnlyDictionary<string, object?> changes)
    {
        foreach (var (k, v) in changes)
        {
            if (v is null) p.properties.Remove(k);
            else p.properties[k] = v;
        }
    }

    // ------------------------------------------------------------ operations

    /// <summary>Sends one message. One over the server's size limit is not sent (false, and a log line): the server would
    /// drop it as malformed, and drop the player after a few.</summary>
    bool Send(Message m, Delivery delivery = Delivery.ReliableOrdered)
    {
        writer.Reset();
        m.Write(writer);
        if (writer.Length > WireLimits.MaxMessageBytes)
        {
            log($"{m.Type} of {writer.Length} bytes not sent: the server takes at most {WireLimits.MaxMessageBytes}");
            return false;
        }
        transport.Send(writer.Span, delivery);
        lastSent = clock.NowMs;
        return true;
    }

    bool Require(bool condition, string what)
    {
        if (!condition) log(what);
        return condition;
    }

    static bool FitsName(string? s) => !string.IsNullOrEmpty(s) && Encoding.UTF8.GetByteCount(s) <= WireLimits.MaxNameBytes;

    static bool ValidTable(IEnumerable<KeyValuePair<string, object?>> table, bool allowNull, out string problem)
    {
        int n = 0;
        foreach (var (k, v) in table)
        {
            n++;
            if (!FitsName(k)) { problem = $"bad property key '{k}'"; return false; }
            if (v is null ? !allowNull : !Values.IsSupported(v)) { problem = $"property '{k}' has an unsupported value ({v?.GetType().Name ?? "null"})"; return false; }
            if (v is string s && Encoding.UTF8.GetByteCount(s) > WireLimits.MaxStringValueBytes) { problem = $"property '{k}' is too long"; return false; }
        }
        problem = "";
        if (n > WireLimits.MaxProperties) { problem = $"more than {WireLimits.MaxProperties} properties"; return false; }
        return true;
    }

    public bool JoinLobby()
    {
        if (!Require(State == ClientState.ConnectedToMaster, "join lobby ignored: not at the master server")) return false;
        if (InLobby) return true;
        Send(new JoinLobbyMsg());
        return true;
    }

    public bool LeaveLobby()
    {
        if (!InLobby) return false;
        Send(new LeaveLobbyMsg());
        return true;
    }

    /// <summary>Creates a room and enters it: <c>OnCreatedRoom</c> then <c>OnJoinedRoom</c>, or <c>OnCreateRoomFailed</c>.
    /// A non-empty password locks the room; the server keeps it and never tells any client.</summary>
    public bool CreateRoom(string name, RoomOptions? roomOptions = null, string? password = null)
    {
        ExpireRoomRequest();
        if (!Require(State == ClientState.ConnectedToMaster && !roomRequestPending, "create room ignored: not at the master server, or a room request is pending")) return false;
        roomOptions ??= new RoomOptions();
        string? problem = null;
        if (!FitsName(name)) problem = "the room name is empty or too long";
        else if (roomOptions.MaxPlayers < 0 || roomOptions.MaxPlayers > 255) problem = "maximum players out of range";
        else if (password is not null && Encoding.UTF8.GetByteCount(password) > WireLimits.MaxPasswordBytes) problem = "the password is too long";
        else if (!ValidTable(roomOptions.CustomRoomProperties.Select(kv => new KeyValuePair<string, object?>(kv.Key, kv.Value)), false, out var p)) problem = p;
        else if (roomOptions.CustomRoomPropertiesForLobby.Count > WireLimits.MaxProperties || roomOptions.CustomRoomPropertiesForLobby.Any(k => !FitsName(k))) problem = "bad lobby property keys";
        if (problem is not null)
        {
            log($"create room refused: {problem}");
            string msg = problem;
            pendingLocal.Enqueue(cb => cb.OnCreateRoomFailed(ErrorCodes.InvalidArguments, msg));
            return false;
        }
        var props = roomOptions.CustomRoomProperties.ToDictionary(kv => kv.Key, kv => (object?)kv.Value, StringComparer.Ordinal);
        if (!Send(new CreateRoomMsg(name, roomOptions.MaxPlayers, roomOptions.IsVisible, roomOptions.IsOpen, props,
            roomOptions.CustomRoomPropertiesForLobby, password ?? "")))
        {
            pendingLocal.Enqueue(cb => cb.OnCreateRoomFailed(ErrorCodes.InvalidArguments, "the room's properties are too large"));
            return false;
        }
        roomRequestPending = true;
        roomRequestAt = clock.NowMs;
        return true;
    }

    /// <summary>A request the server never answered (it may have dropped it) stops blocking new ones after the timeout.</summary>
    void ExpireRoomRequest()
    {
        if (roomRequestPending && clock.NowMs - roomRequestAt > options.TimeoutMs) roomRequestPending = false;
    }

    /// <summary>Joins a room by name: <c>OnJoinedRoom</c>, or <c>OnJoinRoomFailed</c> with one of <see cref="ErrorCodes"/>.</summary>
    public bool JoinRoom(string name, string? password = null)
    {
        ExpireRoomRequest();
        if (!Require(State == ClientState.ConnectedToMaster && !roomRequestPending, "join room ignored: not at the master server, or a room request is pending")) return false;
        if (!FitsName(name) || (password is not null && Encoding.UTF8.GetByteCount(password) > WireLimits.MaxPasswordBytes))
        {
            log("join room refused: bad name or password");
            pendingLocal.Enqueue(cb => cb.OnJoinRoomFailed(ErrorCodes.InvalidArguments, "bad room name or password"));
            return false;
        }
        Send(new JoinRoomMsg(name, password ?? ""));
        roomRequestPending = true;
        roomRequestAt = clock.NowMs;
        return true;
    }

    /// <summary>Leaves the room at once on this side (its objects are forgotten); <c>OnLeftRoom</c> follows when the server confirms.</summary>
    public bool LeaveRoom()
    {
        if (!InRoom) return false;
        Send(new LeaveRoomMsg());
        ClearRoom();
        State = ClientState.ConnectedToMaster;
        return true;
    }

    /// <summary>Merges into the local player's properties and publishes them to the room; a null value removes the key.
    /// Values are int, string or bool. They reach every device before any object this player creates afterwards.</summary>
    public bool SetLocalProperties(IReadOnlyDictionary<string, object?> changes)
    {
        if (!Require(InRoom && LocalPlayer is not null, "set properties ignored: not in a room")) return false;
        if (!ValidTable(changes, true, out var problem)) { log($"set properties refused: {problem}"); return false; }
        var copy = new Dictionary<string, object?>(changes, StringComparer.Ordinal);
        if (!Send(new SetPropertiesMsg(copy))) return false;
        Apply(LocalPlayer!, copy);
        return true;
    }

    /// <summary>
    /// Asks the server to create a networked object on every device of the room (now and for later joiners).
    /// Returns a request id (0 if refused); <c>OnObjectCreated</c> on this device carries it with the view ids the server allocated.
    /// <paramref name="viewCount"/> is the root view plus one per nested view. Bit i of <paramref name="takeableViews"/> lets other
    /// players take view i (a car's seats); every other view stays the creator's for the object's life.
    /// </summary>
    public int Instantiate(string template, Vector3 position, Quaternion rotation, int viewCount = 1, uint takeableViews = 0)
    {
        if (!Require(InRoom, "instantiate ignored: not in a room")) return 0;
        if (!FitsName(template) || viewCount < 1 || viewCount > WireLimits.MaxViewsPerObject || !IsFinite(position) || !IsFinite(rotation))
        {
            log($"instantiate '{template}' refused: bad template, pose or view count {viewCount}");
            return 0;
        }
        uint id = nextRequestId++;
        if (nextRequestId > int.MaxValue) nextRequestId = 1;
        Send(new InstantiateMsg(id, template, position, rotation, viewCount, takeableViews));
        return (int)id;
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>Removes an object from every device; allowed to its creator only.</summary>
    public bool Destroy(int objectId)
    {
        if (!Require(InRoom, "destroy ignored: not in a room")) return false;
        Send(new DestroyMsg(objectId));
        return true;
    }

    /// <summary>Takes a takeable view for the local player if its owner is still the one this device sees now:
    /// <c>OnOwnershipChanged</c> follows on every device, or <c>OnOwnershipTakeRefused</c> here when another take came first
    /// or the view stays its creator's.</summary>
    public bool RequestOwnership(int viewId) => RequestOwnership(viewId, GetOwner(viewId));

    /// <summary>Takes the view if its owner is still <paramref name="expectedOwner"/> when the server gets the request.</summary>
    public bool RequestOwnership(int viewId, int expectedOwner)
    {
        if (!Require(InRoom, "request ownership ignored: not in a room")) return false;
        Send(new RequestOwnershipMsg(viewId, expectedOwner));
        return true;
    }

    /// <summary>Gives a takeable view the local player owns to another player of the room.</summary>
    public bool TransferOwnership(int viewId, int actor)
    {
        if (!Require(InRoom, "transfer ownership ignored: not in a room")) return false;
        Send(new TransferOwnershipMsg(viewId, actor));
        return true;
    }

    /// <summary>
    /// A remote call by method name on a view. Arguments are int, string, bool or null (an absent string).
    /// Targets All and AllBuffered run here at once, inside this call; the others run when the server's copy arrives.
    /// A buffered call replaces the one kept before for the same view and method.
    /// </summary>
    public bool Rpc(int viewId, string method, RpcTarget target, params object?[] args) => RpcKeyed(viewId, method, -1, target, args);

    /// <summary>As <see cref="Rpc"/>; a buffered call is kept per view, method and the value of the argument at
    /// <paramref name="keyArgIndex"/> (one per seat index, say). -1 keys on the view and method only.</summary>
    public bool RpcKeyed(int viewId, string method, int keyArgIndex, RpcTarget target, params object?[] args)
    {
        if (!Require(InRoom, $"call '{method}' ignored: not in a room")) return false;
        args ??= [];
        if (!FitsName(method) || args.Length > WireLimits.MaxArgs || !Enum.IsDefined(target)) { log($"call '{method}' refused: bad method, target or argument count"); return false; }
        if (keyArgIndex < -1 || keyArgIndex >= args.Length) { log($"call '{method}' refused: key argument {keyArgIndex} of {args.Length}"); return false; }
        foreach (var a in args)
        {
            if (!Values.IsSupported(a) || (a is string s && Encoding.UTF8.GetByteCount(s) > WireLimits.MaxStringValueBytes))
            {
                log($"call '{method}' refused: unsupported argument {a?.GetType().Name}");
                return false;
            }
        }
        var copy = (object?[])args.Clone();
        if (!Send(new RpcMsg(viewId, method, target, copy, keyArgIndex))) return false;
        if (RpcTargets.RunsLocallyAtOnce(target))
        {
            var info = new RpcInfo(LocalActor, (ulong)(ServerTime * 1000), false, IsMine(viewId));
            Dispatch(cb => cb.OnRpc(viewId, method, copy, info));
        }
        return true;
    }

    /// <summary>Drops the view's buffered calls of <paramref name="method"/> on the server, or all the view's when it is null
    /// (a repaired car). Allowed to the view's owner and its object's creator (anyone for a scene view nobody owns).</summary>
    public bool ClearBuffered(int viewId, string? method = null)
    {
        if (!Require(InRoom, "clear buffered calls ignored: not in a room")) return false;
        if (method is not null && !FitsName(method)) { log($"clear buffered calls refused: bad method '{method}'"); return false; }
        Send(new ClearBufferedMsg(viewId, method ?? ""));
        return true;
    }

    /// <summary>Sends one encoded voice frame to the others in the room, unreliable: nothing is resent or kept for later.</summary>
    public bool SendVoice(ushort sequence, ReadOnlySpan<byte> payload)
    {
        if (!InRoom || payload.Length == 0 || payload.Length > WireLimits.MaxVoiceBytes) return false;
        writer.Reset();
        writer.Byte((byte)MsgType.Voice);
        writer.VarInt(sequence);
        writer.Bytes(payload);
        transport.Send(writer.Span, Delivery.Unreliable);
        lastSent = clock.NowMs;
        return true;
    }

    /// <summary>Streams opaque bytes (the binding's pose encoding) from a view the local player owns, unreliable and sequenced.</summary>
    public bool SendStream(int viewId, ReadOnlySpan<byte> payload)
    {
        if (!InRoom || payload.Length > WireLimits.MaxStreamBytes) return false;
        if (!IsMine(viewId)) return false;
        writer.Reset();
        writer.Byte((byte)MsgType.Stream);
        writer.VarInt(viewId);
        writer.Bytes(payload);
        transport.Send(writer.Span, Delivery.UnreliableSequenced);
        lastSent = clock.NowMs;
        return true;
    }

    public void Dispose()
    {
        if (State != ClientState.Disconnected) { transport.Disconnect(); ResetSession(); }
        transport.Dispose();
    }
}
