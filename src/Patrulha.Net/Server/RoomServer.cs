using Patrulha.Net.Protocol;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Server;

/// <summary>Counters the server keeps for tests, logs and benchmarks.</summary>
public sealed class RoomServerStats
{
    public long MessagesReceived;
    public long MessagesSent;
    public long BytesReceived;
    public long BytesSent;
    public long MalformedDropped;
    public long RateDropped;
    public long StreamsDropped;
    public long RpcsRelayed;
    /// <summary>Poses accepted for relay (each goes to every other player of the room, batched per stream tick).</summary>
    public long StreamsRelayed;
    /// <summary>Poses replaced by a newer one of the same view before their tick.</summary>
    public long StreamsSuperseded;
    /// <summary>Stream batch datagrams sent (also counted in <see cref="MessagesSent"/>).</summary>
    public long StreamBatchesSent;
    public long VoiceFramesRelayed;
    public long Kicked;
    public long TimedOut;
    public long RefusedByAddress;
    public long PasswordsChecked;
    public long PasswordsThrottled;
}

/// <summary>
/// The room server: lobby, rooms, players, networked objects, ownership, buffered calls and relay.
/// Single-threaded: everything happens inside <see cref="Tick"/>, which one thread calls (a test, or <see cref="EmbeddedRoomServer"/>'s loop).
/// </summary>
public sealed class RoomServer : IDisposable
{
    readonly IServerTransport transport;
    readonly RoomServerOptions options;
    readonly IClock clock;
    readonly Action<string> log;
    readonly Dictionary<int, Connection> connections = new();
    readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    readonly HashSet<Connection> lobby = new();
    readonly List<ServerRoom> dirtyRooms = new();
    readonly WireWriter writer = new(1024);
    /// <summary>A room's pending poses encoded once per flush; each receiver's batch copies the entries of the others.</summary>
    readonly WireWriter poseEntries = new(4096);
    readonly List<(int Start, int Length, Connection Sender)> poseSegments = new();
    readonly List<ServerRoom> poseRooms = new();
    long streamTicks, nextStreamTickAt;
    /// <summary>Turns of the stream tick the rooms are spread over (each room ticks on one of them); at most 1 kHz of turns.</summary>
    readonly int tickPhases;
    /// <summary>A view's pose that comes this long after the one waiting is its next beat, not a burst.</summary>
    readonly long holdAfterMs;
    long poseFlushes;
    int roomsOpened;
    readonly List<Connection> scratch = new();
    readonly Dictionary<string, int> perAddress = new(StringComparer.Ordinal);
    /// <summary>Answers to throttled joins, due in this order (the delay is one for all).</summary>
    readonly Queue<(Connection To, long Due, JoinRoomFailedMsg Answer)> delayedAnswers = new();
    int welcomedCount;
    int publishedPlayerCount = -1;
    long nextPlayerCountAt;
    long nextHousekeepingAt;
    long startedAtMs;
    bool started, stopped;

    public RoomServer(IServerTransport transport, RoomServerOptions? options = null)
    {
        this.transport = transport;
        this.options = options ?? new RoomServerOptions();
        clock = this.options.Clock;
        var sink = this.options.Log;
        log = sink is null ? (_ => { }) : (line => { try { sink(line); } catch { /* a faulty log sink must not stop the server */ } });
        if (this.options.StreamTickRate is < 1 or > 1000) throw new ArgumentOutOfRangeException(nameof(options), $"stream tick rate {this.options.StreamTickRate} Hz is not within 1..1000");
        tickPhases = Math.Clamp(1000 / this.options.StreamTickRate, 1, 8);
        holdAfterMs = 500 / this.options.StreamTickRate;
    }

    public RoomServerStats Stats { get; } = new();
    public int Port => transport.Port;
    public RoomServerOptions Options => options;

    /// <summary>Connected players who have said hello.</summary>
    public int PlayerCount => welcomedCount;
    public int ConnectionCount => connections.Count;
    public int RoomCount => rooms.Count;
    public int LobbyCount => lobby.Count;
    public IReadOnlyCollection<string> RoomNames => rooms.Keys.ToList();
    public int RoomPlayerCount(string name) => rooms.TryGetValue(name, out var r) ? r.Players.Count : -1;
    public int RoomObjectCount(string name) => rooms.TryGetValue(name, out var r) ? r.Objects.Count : -1;
    public int RoomBufferedCount(string name) => rooms.TryGetValue(name, out var r) ? r.Buffered.Count : -1;
    /// <summary>Bytes of the replay messages a room keeps for later joiners.</summary>
    public long RoomBufferedBytes(string name) => rooms.TryGetValue(name, out var r) ? r.Buffered.Bytes : -1;

    /// <summary>The server's time: milliseconds since it started. Stamped on every relayed call, the same for every device.</summary>
    public ulong ServerTimeMs => (ulong)Math.Max(0, clock.NowMs - startedAtMs);

    public void Start()
    {
        if (started) return;
        started = true;
        startedAtMs = clock.NowMs;
        nextStreamTickAt = StreamTickAt(1);
        transport.Start();
        log($"room server listening on port {transport.Port}");
    }

    /// <summary>Handles everything received since the last tick, then timeouts, keep-alives and lobby updates.</summary>
    public void Tick()
    {
        if (!started || stopped) return;
        long now = clock.NowMs;
        int budget = 200_000;
        while (budget-- > 0 && transport.TryReceive(out var ev))
        {
            try { Handle(ev, now); }
            catch (Exception e)
            {
                // Never let one message bring the server down; drop the connection that caused it.
                log($"error handling a message of #{ev.ConnectionId}: {e.GetType().Name}: {e.Message}");
                if (connections.TryGetValue(ev.ConnectionId, out var c)) Drop(c, DisconnectCause.Kicked, "server error on your message", true);
            }
        }
        if (now >= nextStreamTickAt)
        {
            // On the beat, not from now: a late tick does not push the later ones back (ticks missed are skipped).
            // The rooms take turns over the period, so the server never sends every room's poses at one moment.
            int due = 0;
            while (nextStreamTickAt <= now)
            {
                due |= 1 << (int)(++streamTicks % tickPhases);
                nextStreamTickAt = StreamTickAt(streamTicks + 1);
            }
            int kept = 0;
            for (int i = 0; i < poseRooms.Count; i++)
            {
                var r = poseRooms[i];
                if (r.Removed) { r.PosesListed = false; continue; }
                if ((due & (1 << r.TickPhase)) == 0) { poseRooms[kept++] = r; continue; }
                FlushPoses(r, now, onTick: true);
                if (r.Poses.Count > 0) poseRooms[kept++] = r;
                else r.PosesListed = false;
            }
            poseRooms.RemoveRange(kept, poseRooms.Count - kept);
        }
        if (now >= nextHousekeepingAt)
        {
            nextHousekeepingAt = now + 50;
            Housekeeping(now);
        }
        while (delayedAnswers.TryPeek(out var d) && d.Due <= now)
        {
            delayedAnswers.Dequeue();
            if (!d.To.Gone) Send(d.To, d.Answer, now);
        }
        FlushLobby();
        if (welcomedCount != publishedPlayerCount && now >= nextPlayerCountAt)
        {
            publishedPlayerCount = welcomedCount;
            nextPlayerCountAt = now + options.PlayerCountIntervalMs;
            Encode(new PlayerCountMsg(welcomedCount));
            foreach (var c in connections.Values) if (c.Welcomed) SendEncoded(c, Delivery.ReliableOrdered, now);
        }
        transport.Flush();
    }

    /// <summary>The time of a turn: each room's tick comes every <see cref="tickPhases"/> turns.</summary>
    long StreamTickAt(long turn) => startedAtMs + turn * 1000 / ((long)options.StreamTickRate * tickPhases);

    /// <summary>Tells every client the server is going away, then stops the transport.</summary>
    public void Shutdown()
    {
        if (!started || stopped) return;
        stopped = true;
        var bye = new GoodbyeMsg(DisconnectCause.ServerShutdown, "the server is shutting down").ToBytes();
        foreach (var c in connections.Values.ToList()) transport.Disconnect(c.Id, bye);
        transport.Flush();
        int roomCount = rooms.Count;
        connections.Clear();
        perAddress.Clear();
        delayedAnswers.Clear();
        rooms.Clear();
        lobby.Clear();
        transport.Stop();
        log($"room server stopped ({roomCount} rooms closed)");
    }

    public void Dispose() => Shutdown();

    // ------------------------------------------------------------ transport events

    void Handle(TransportEvent ev, long now)
    {
        switch (ev.Kind)
        {
            case TransportEventKind.Connected:
                OnConnected(ev, now);
                break;
            case TransportEventKind.Disconnected:
                if (connections.TryGetValue(ev.ConnectionId, out var gone))
                {
                    log($"{gone.Label} disconnected ({ev.Reason})");
                    Drop(gone, DisconnectCause.None, "", notifyTransport: false);
                }
                break;
            case TransportEventKind.Data:
                if (connections.TryGetValue(ev.ConnectionId, out var c)) HandleData(c, ev.Data ?? [], now);
                break;
            case TransportEventKind.Refused:
                if (connections.TryGetValue(ev.ConnectionId, out var big))
                {
                    log($"{big.Label} dropped: a message over {WireLimits.MaxMessageBytes} bytes, refused before reassembly");
                    Stats.MalformedDropped++;
                    Stats.Kicked++;
                    Drop(big, DisconnectCause.Kicked, "message too large", true);
                }
                break;
        }
    }

    /// <summary>One address may hold only so many connections, so one machine cannot fill the server.</summary>
    void OnConnected(TransportEvent ev, long now)
    {
        // A transport that names no address is not capped: its connections must not count as one machine.
        string address = ev.Address ?? "";
        int held = perAddress.GetValueOrDefault(address);
        if (address.Length > 0 && held >= options.MaxConnectionsPerAddress)
        {
            if (IsPowerOfTwo((int)++Stats.RefusedByAddress)) log($"#{ev.ConnectionId} refused: {address} holds {held} connections ({Stats.RefusedByAddress} refused so far)");
            transport.Disconnect(ev.ConnectionId, new GoodbyeMsg(DisconnectCause.ServerFull, "too many connections from your address").ToBytes());
            return;
        }
        if (address.Length > 0) perAddress[address] = held + 1;
        connections[ev.ConnectionId] = new Connection
        {
            Id = ev.ConnectionId, Address = address, ConnectedAt = now, LastReceived = now, LastSent = now,
            Tokens = options.MessageBurst, LastRefill = now,
        };
    }

    void HandleData(Connection c, byte[] data, long now)
    {
        c.LastReceived = now;
        Stats.MessagesReceived++;
        Stats.BytesReceived += data.Length;
        if (!TakeToken(c, now)) return;
        if (data.Length > WireLimits.MaxMessageBytes) { Malformed(c, $"oversized message of {data.Length} bytes"); return; }

        if (!c.Welcomed)
        {
            HandleHello(c, data);
            return;
        }
        // Poses are most of what arrives: kept as received, with no message object or payload copy.
        if (data.Length > 0 && data[0] == (byte)MsgType.Stream)
        {
            OnStream(c, data, now);
            return;
        }

        var m = MessageDecoder.DecodeClient(data);
        if (m is null) { Malformed(c, $"malformed or unknown message (type {(data.Length > 0 ? data[0] : -1)}, {data.Length} bytes)"); return; }
        switch (m)
        {
            case PingMsg ping: Send(c, new PongMsg(ping.ClientTimeMs, ServerTimeMs), now); break;
            case HelloMsg: Malformed(c, "second hello"); break;
            case SetNickNameMsg n: c.NickName = n.NickName; break;
            case JoinLobbyMsg: OnJoinLobby(c, now); break;
            case LeaveLobbyMsg:
                if (lobby.Remove(c)) { c.InLobby = false; Send(c, new LeftLobbyMsg(), now); }
                break;
            case CreateRoomMsg cr: OnCreateRoom(c, cr, now); break;
            case JoinRoomMsg jr: OnJoinRoom(c, jr, now); break;
            case LeaveRoomMsg:
                if (c.Room is null) { Fail(c, MsgType.LeaveRoom, ErrorCodes.InvalidOperation, "not in a room", now); break; }
                RemoveFromRoom(c, now);
                Send(c, new LeftRoomMsg(), now);
                break;
            case SetPropertiesMsg sp: OnSetProperties(c, sp, now); break;
            case InstantiateMsg im: OnInstantiate(c, im, now); break;
            case DestroyMsg dm: OnDestroy(c, dm, now); break;
            case RequestOwnershipMsg ro: OnRequestOwnership(c, ro, now); break;
            case TransferOwnershipMsg to: OnTransferOwnership(c, to, now); break;
            case RpcMsg rpc: OnRpc(c, rpc, now); break;
            case VoiceMsg v: OnVoice(c, v, now); break;
            case ClearBufferedMsg cb: OnClearBuffered(c, cb, now); break;
            default: Malformed(c, $"message {m.Type} is not for the server"); break;
        }
    }

    /// <summary>Token bucket: sustained rate with a burst; a connection that overdraws a whole burst is dropped.</summary>
    bool TakeToken(Connection c, long now)
    {
        double elapsed = (now - c.LastRefill) / 1000.0;
        c.LastRefill = now;
        c.Tokens = Math.Min(options.MessageBurst, c.Tokens + elapsed * options.MessagesPerSecond);
        c.Tokens -= 1;
        if (c.Tokens >= 0) return true;
        Stats.RateDropped++;
        if (c.Tokens <= -options.MessageBurst)
        {
            log($"{c.Label} dropped: message flood");
            Drop(c, DisconnectCause.Flood, "too many messages", true);
            Stats.Kicked++;
            return false;
        }
        if (IsPowerOfTwo(++c.Dropped)) log($"{c.Label} over its message rate: {c.Dropped} messages dropped so far");
        return false;
    }

    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    void Malformed(Connection c, string what)
    {
        Stats.MalformedDropped++;
        c.Malformed++;
        log($"{c.Label}: {what}; dropped");
        if (c.Malformed > options.MaxMalformedMessages)
        {
            log($"{c.Label} dropped after {c.Malformed} malformed messages");
            Stats.Kicked++;
            Drop(c, DisconnectCause.Kicked, "too many malformed messages", true);
        }
    }

    void HandleHello(Connection c, byte[] data)
    {
        // Read the type and protocol version first, so a client of another protocol gets a clear reason even if the rest differs.
        var r = new WireReader(data);
        if ((MsgType)r.Byte() != MsgType.Hello) { Malformed(c, "message before hello"); return; }
        uint version = r.VarUInt();
        if (r.Failed) { Malformed(c, "truncated hello"); return; }
        if (version != WireLimits.ProtocolVersion)
        {
            log($"#{c.Id} refused: protocol {version}, server speaks {WireLimits.ProtocolVersion}");
            Drop(c, DisconnectCause.ProtocolMismatch, $"the server speaks protocol {WireLimits.ProtocolVersion}, this client {version}", true);
            return;
        }
        if (MessageDecoder.DecodeClient(data) is not HelloMsg hello) { Malformed(c, "malformed hello"); return; }
        if (!string.IsNullOrEmpty(options.AppVersion) && hello.AppVersion != options.AppVersion)
        {
            log($"#{c.Id} '{hello.NickName}' refused: version '{hello.AppVersion}', server wants '{options.AppVersion}'");
            Drop(c, DisconnectCause.VersionMismatch, $"the server runs version {options.AppVersion}; this game is version {hello.AppVersion}", true);
            return;
        }
        if (welcomedCount >= options.MaxConnections)
        {
            log($"#{c.Id} refused: server full ({welcomedCount} players)");
            Drop(c, DisconnectCause.ServerFull, "the server is full", true);
            return;
        }
        c.Welcomed = true;
        c.NickName = hello.NickName;
        welcomedCount++;
        var backend = announcedBackend;
        Send(c, new WelcomeMsg(WireLimits.ProtocolVersion, welcomedCount, ServerTimeMs, backend?.Port ?? 0, backend?.Host ?? ""), clock.NowMs);
    }

    sealed record Backend(string Host, int Port);
    volatile Backend? announcedBackend;

    /// <summary>Tells every client welcomed from now on where the backend beside this server listens: <paramref name="host"/>
    /// empty for this server's own address, "127.0.0.1" when it listens on loopback only; a port of 0 announces none.
    /// Safe from any thread.</summary>
    public void AnnounceBackend(string host, int port)
    {
        if (port is < 0 or > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        if (System.Text.Encoding.UTF8.GetByteCount(host) > WireLimits.MaxBackendHostBytes) throw new ArgumentException("host name too long", nameof(host));
        announcedBackend = port == 0 ? null : new Backend(host, port);
    }

    void Housekeeping(long now)
    {
        scratch.Clear();
        foreach (var c in connections.Values)
        {
            long limit = c.Welcomed ? options.TimeoutMs : options.HelloTimeoutMs;
            if (now - c.LastReceived > limit) scratch.Add(c);
            else if (c.Welcomed && now - c.LastSent >= options.KeepAliveMs) Send(c, new PongMsg(0, ServerTimeMs), now);
        }
        foreach (var c in scratch)
        {
            log($"{c.Label} timed out after {now - c.LastReceived} ms of silence");
            Stats.TimedOut++;
            Drop(c, DisconnectCause.ConnectionLost, "timed out", true);
        }
    }

    /// <summary>Forgets a connection: it leaves its room (its objects go with it) and the lobby.</summary>
    void Drop(Connection c, DisconnectCause cause, string reason, bool notifyTransport)
    {
        if (c.Gone) return;
        c.Gone = true;
        connections.Remove(c.Id);
        if (perAddress.TryGetValue(c.Address, out int held))
        {
            if (held <= 1) perAddress.Remove(c.Address); else perAddress[c.Address] = held - 1;
        }
        long now = clock.NowMs;
        if (c.Room is not null) RemoveFromRoom(c, now);
        lobby.Remove(c);
        if (c.Welcomed) welcomedCount--;
        if (notifyTransport) transport.Disconnect(c.Id, new GoodbyeMsg(cause, reason).ToBytes());
    }

    // ------------------------------------------------------------ sending

    void Encode(Message m)
    {
        writer.Reset();
        m.Write(writer);
    }

    void SendEncoded(Connection c, Delivery delivery, long now)
    {
        transport.Send(c.Id, writer.Span, delivery);
        c.LastSent = now;
        Stats.MessagesSent++;
        Stats.BytesSent += writer.Length;
    }

    void Send(Connection c, Message m, long now, Delivery delivery = Delivery.ReliableOrdered)
    {
        Encode(m);
        SendEncoded(c, delivery, now);
    }

    /// <summary>Encodes once and sends to every player of the room, except one if given. Before anything reliable the room's
    /// pending poses go first, so what was streamed before a change (an object destroyed, a view given away) is not heard after it.</summary>
    void Broadcast(ServerRoom room, Message m, Connection? except, long now, Delivery delivery = Delivery.ReliableOrdered)
    {
        if (delivery == Delivery.ReliableOrdered) FlushPoses(room, now, onTick: false);
        Encode(m);
        foreach (var p in room.Players) if (p != except) SendEncoded(p, delivery, now);
    }

    void Fail(Connection c, MsgType op, int code, string message, long now)
    {
        log($"{c.Label}: {op} refused: {message}");
        Send(c, new OperationFailedMsg(op, code, message), now);
    }

    // ------------------------------------------------------------ lobby

    void OnJoinLobby(Connection c, long now)
    {
        if (c.Room is not null) { Fail(c, MsgType.JoinLobby, ErrorCodes.AlreadyInRoom, "cannot join the lobby while in a room", now); return; }
        if (!lobby.Add(c)) return;
        c.InLobby = true;
        Send(c, new JoinedLobbyMsg(), now);
        var entries = new List<RoomListEntry>();
        foreach (var r in rooms.Values) if (r.Listed) entries.Add(Entry(r));
        SendRoomList([c], entries, now);
    }

    /// <summary>In pieces of as many rooms as a client reads in one list: a server allowed more rooms must not send a list
    /// every client refuses whole.</summary>
    void SendRoomList(IEnumerable<Connection> to, List<RoomListEntry> entries, long now)
    {
        for (int start = 0; start < entries.Count; start += WireLimits.MaxListCount)
        {
            Encode(new RoomListMsg(entries.GetRange(start, Math.Min(WireLimits.MaxListCount, entries.Count - start))));
            foreach (var c in to) SendEncoded(c, Delivery.ReliableOrdered, now);
        }
    }

    static RoomListEntry Entry(ServerRoom r) =>
        new(r.Name, false, r.Players.Count, r.MaxPlayers, r.IsOpen, r.HasPassword, r.LobbyProperties());

    void MarkDirty(ServerRoom r)
    {
        if (r.Dirty) return;
        r.Dirty = true;
        dirtyRooms.Add(r);
    }

    /// <summary>Tells the lobby about the rooms that changed since the last tick, and only those.</summary>
    void FlushLobby()
    {
        if (dirtyRooms.Count == 0) return;
        var entries = new List<RoomListEntry>();
        foreach (var r in dirtyRooms)
        {
            r.Dirty = false;
            bool listed = r.Listed;
            if (listed) entries.Add(Entry(r));
            else if (r.PublishedListed) entries.Add(new RoomListEntry(r.Name, true, 0, 0, false, false, new Dictionary<string, object?>()));
            r.PublishedListed = listed;
        }
        dirtyRooms.Clear();
        if (lobby.Count > 0) SendRoomList(lobby, entries, clock.NowMs);
    }

    // ------------------------------------------------------------ rooms

    void OnCreateRoom(Connection c, CreateRoomMsg m, long now)
    {
        void Refuse(int code, string msg)
        {
            log($"{c.Label}: create room '{m.Name}' refused: {msg}");
            Send(c, new CreateRoomFailedMsg(code, msg), now);
        }
        if (c.Room is not null) { Refuse(ErrorCodes.AlreadyInRoom, "already in a room"); return; }
        if (string.IsNullOrWhiteSpace(m.Name)) { Refuse(ErrorCodes.InvalidArguments, "the room name is empty"); return; }
        if (rooms.ContainsKey(m.Name)) { Refuse(ErrorCodes.RoomAlreadyExists, "a room of that name exists"); return; }
        if (rooms.Count >= options.MaxRooms) { Refuse(ErrorCodes.InvalidOperation, "the server has no room for more rooms"); return; }

        var room = new ServerRoom
        {
            Name = m.Name,
            MaxPlayers = m.MaxPlayers <= 0 ? options.MaxPlayersPerRoom : Math.Min(m.MaxPlayers, options.MaxPlayersPerRoom),
            IsVisible = m.IsVisible,
            IsOpen = m.IsOpen,
            TickPhase = roomsOpened++ % tickPhases,
        };
        foreach (var (k, v) in m.Properties) room.Properties[k] = v;
        foreach (var k in m.LobbyKeys) if (!room.LobbyKeys.Contains(k)) room.LobbyKeys.Add(k);
        room.SetPassword(m.Password);
        rooms[room.Name] = room;
        log($"room '{room.Name}' opened by {c.Label} (max {room.MaxPlayers}{(room.HasPassword ? ", password" : "")}{(room.IsVisible ? "" : ", hidden")}{(room.IsOpen ? "" : ", closed")})");
        Enter(c, room, created: true, now);
    }

    void OnJoinRoom(Connection c, JoinRoomMsg m, long now)
    {
        void Refuse(int code, string msg)
        {
            log($"{c.Label}: join room '{m.Name}' refused: {msg}");
            Send(c, new JoinRoomFailedMsg(code, msg), now);
        }
        if (c.Room is not null) { Refuse(ErrorCodes.AlreadyInRoom, "already in a room"); return; }
        if (!rooms.TryGetValue(m.Name, out var room)) { Refuse(ErrorCodes.RoomNotFound, "the room does not exist"); return; }
        if (!room.IsOpen) { Refuse(ErrorCodes.RoomClosed, "the room is closed"); return; }
        if (!CheckPassword(c, room, m.Password, now)) return;
        if (room.MaxPlayers > 0 && room.Players.Count >= room.MaxPlayers) { Refuse(ErrorCodes.RoomFull, "the room is full"); return; }
        // Players are found by nickname in the game, so two of one name would take each other's hits and seats.
        if (room.Players.Any(p => string.Equals(p.RoomNickName, c.NickName, StringComparison.OrdinalIgnoreCase)))
        {
            Refuse(ErrorCodes.NickNameTaken, "a player of that nickname is in the room");
            return;
        }
        Enter(c, room, created: false, now);
    }

    /// <summary>
    /// Wrong passwords are throttled per connection and per room. A throttled try is not checked: it gets the same
    /// wrong-password answer, only later, so neither the code nor the timing tells a guesser anything.
    /// </summary>
    bool CheckPassword(Connection c, ServerRoom room, string password, long now)
    {
        if (!room.HasPassword) return true;
        const string wrong = "wrong password";
        if (!c.PasswordTries.CanTake(options.PasswordTriesPerConnection, options.PasswordRefillMs, now)
            || !room.PasswordTries.CanTake(options.PasswordTriesPerRoom, options.PasswordRefillMs, now))
        {
            if (IsPowerOfTwo((int)++Stats.PasswordsThrottled)) log($"{c.Label}: password tries on '{room.Name}' throttled ({Stats.PasswordsThrottled} so far)");
            delayedAnswers.Enqueue((c, now + options.ThrottledPasswordDelayMs, new JoinRoomFailedMsg(ErrorCodes.WrongPassword, wrong)));
            return false;
        }
        Stats.PasswordsChecked++;
        if (room.CheckPassword(password)) return true;
        c.PasswordTries.Take();
        room.PasswordTries.Take();
        log($"{c.Label}: join room '{room.Name}' refused: {wrong}");
        Send(c, new JoinRoomFailedMsg(ErrorCodes.WrongPassword, wrong), now);
        return false;
    }

    /// <summary>The joiner gets the room, its players, then every object, then the buffered calls in the order they came.</summary>
    void Enter(Connection c, ServerRoom room, bool created, long now)
    {
        if (lobby.Remove(c)) c.InLobby = false;
        c.Room = room;
        c.RoomNickName = c.NickName;
        c.Actor = room.NextActor++;
        c.Properties = new Dictionary<string, object?>(StringComparer.Ordinal);
        c.ObjectCount = 0;
        c.ToldNotKept = null;
        room.Players.Add(c);

        var players = room.Players.Select(p => new PlayerState(p.Actor, p.RoomNickName, p.Properties)).ToList();
        var scene = room.SceneOwners.Select(kv => (kv.Key, kv.Value)).ToList();
        Send(c, new JoinedRoomMsg(created, room.Name, room.MaxPlayers, room.IsVisible, room.IsOpen, room.HasPassword,
            room.Properties, room.LobbyKeys, c.Actor, players, scene), now);
        foreach (var o in room.Objects.Values)
            Send(c, new ObjectCreatedMsg(0, o.Id, o.Creator, o.Template, o.Position, o.Rotation, o.Owners, o.TakeableViews), now);
        foreach (var b in room.Buffered.InOrder)
        {
            transport.Send(c.Id, b.Bytes, Delivery.ReliableOrdered);
            Stats.MessagesSent++;
            Stats.BytesSent += b.Bytes.Length;
        }
        Broadcast(room, new PlayerEnteredMsg(new PlayerState(c.Actor, c.RoomNickName, c.Properties)), c, now);
        MarkDirty(room);
        log($"room '{room.Name}': {c.Label} joined ({room.Players.Count}/{room.MaxPlayers})");
    }

    /// <summary>
    /// The player leaves: the others hear of it first, then views it owned on others' objects go back to those objects'
    /// creators (scene views back to nobody), then every object it created is destroyed, whoever owns it now.
    /// </summary>
    void RemoveFromRoom(Connection c, long now)
    {
        var room = c.Room!;
        int actor = c.Actor;
        room.Players.Remove(c);
        c.Room = null;
        c.Actor = 0;
        c.ObjectCount = 0;

        Broadcast(room, new PlayerLeftMsg(actor), null, now);
        foreach (var o in room.Objects.Values)
        {
            if (o.Creator == actor) continue;
            for (int i = 0; i < o.Owners.Length; i++)
                if (o.Owners[i] == actor)
                {
                    o.Owners[i] = o.Creator;
                    Broadcast(room, new OwnershipChangedMsg(o.Id + i, o.Creator, actor), null, now);
                }
        }
        foreach (var view in room.SceneOwners.Where(kv => kv.Value == actor).Select(kv => kv.Key).ToList())
        {
            room.SceneOwners.Remove(view);
            Broadcast(room, new OwnershipChangedMsg(view, 0, actor), null, now);
        }
        foreach (var o in room.Objects.Values.Where(o => o.Creator == actor).ToList()) DestroyObject(room, o, now);

        if (room.Players.Count == 0)
        {
            rooms.Remove(room.Name);
            room.Removed = true;
            log($"room '{room.Name}' closed: its last player left");
        }
        else
        {
            log($"room '{room.Name}': actor {actor} '{c.NickName}' left ({room.Players.Count}/{room.MaxPlayers})");
        }
        MarkDirty(room);
    }

    // ------------------------------------------------------------ players

    void OnSetProperties(Connection c, SetPropertiesMsg m, long now)
    {
        if (c.Room is null) { Fail(c, MsgType.SetProperties, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        int count = c.Properties.Count;
        foreach (var (k, v) in m.Changes)
        {
            bool has = c.Properties.ContainsKey(k);
            if (v is null && has) count--;
            else if (v is not null && !has) count++;
        }
        if (count > WireLimits.MaxProperties) { Fail(c, MsgType.SetProperties, ErrorCodes.LimitReached, $"more than {WireLimits.MaxProperties} properties", now); return; }
        foreach (var (k, v) in m.Changes)
        {
            if (v is null) c.Properties.Remove(k);
            else c.Properties[k] = v;
        }
        Broadcast(c.Room, new PlayerPropertiesMsg(c.Actor, m.Changes), null, now);
    }

    // ------------------------------------------------------------ objects and ownership

    void OnInstantiate(Connection c, InstantiateMsg m, long now)
    {
        var room = c.Room;
        if (room is null) { Fail(c, MsgType.Instantiate, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        if (string.IsNullOrEmpty(m.Template)) { Fail(c, MsgType.Instantiate, ErrorCodes.InvalidArguments, "no template name", now); return; }
        if (c.ObjectCount >= options.MaxObjectsPerPlayer)
        {
            Fail(c, MsgType.Instantiate, ErrorCodes.LimitReached, $"limit of {options.MaxObjectsPerPlayer} objects reached", now);
            return;
        }
        if (room.NextViewId > int.MaxValue - 2 * WireLimits.MaxViewsPerObject)
        {
            Fail(c, MsgType.Instantiate, ErrorCodes.LimitReached, "the room ran out of view ids", now);
            return;
        }
        var owners = new int[m.ViewCount];
        Array.Fill(owners, c.Actor);
        uint allViews = m.ViewCount >= 32 ? uint.MaxValue : (1u << m.ViewCount) - 1;
        var o = new NetObject
        {
            Id = room.NextViewId, Creator = c.Actor, Template = m.Template, Position = m.Position, Rotation = m.Rotation, Owners = owners,
            TakeableViews = m.TakeableViews & allViews,
        };
        room.NextViewId += m.ViewCount;
        room.Objects[o.Id] = o;
        for (int i = 0; i < m.ViewCount; i++) room.ViewToObject[o.Id + i] = o;
        c.ObjectCount++;
        Send(c, new ObjectCreatedMsg(m.RequestId, o.Id, o.Creator, o.Template, o.Position, o.Rotation, o.Owners, o.TakeableViews), now);
        Broadcast(room, new ObjectCreatedMsg(0, o.Id, o.Creator, o.Template, o.Position, o.Rotation, o.Owners, o.TakeableViews), c, now);
    }

    void OnDestroy(Connection c, DestroyMsg m, long now)
    {
        var room = c.Room;
        if (room is null) { Fail(c, MsgType.Destroy, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        if (!room.Objects.TryGetValue(m.ObjectId, out var o)) { Fail(c, MsgType.Destroy, ErrorCodes.UnknownView, $"no object {m.ObjectId}", now); return; }
        // Only the creator: a player who took a takeable view (a car's) must not delete the object.
        if (o.Creator != c.Actor) { Fail(c, MsgType.Destroy, ErrorCodes.NotOwner, $"object {m.ObjectId} is not yours", now); return; }
        DestroyObject(room, o, now);
    }

    /// <summary>Removes an object everywhere and drops its buffered calls.</summary>
    void DestroyObject(ServerRoom room, NetObject o, long now)
    {
        room.Objects.Remove(o.Id);
        for (int i = 0; i < o.Owners.Length; i++) room.ViewToObject.Remove(o.Id + i);
        room.Buffered.RemoveObject(o.Id);
        var creator = room.FindPlayer(o.Creator);
        if (creator is not null) creator.ObjectCount--;
        Broadcast(room, new ObjectDestroyedMsg(o.Id), null, now);
    }

    void SetOwner(ServerRoom room, int viewId, NetObject? o, int owner)
    {
        if (o is not null) o.Owners[viewId - o.Id] = owner;
        else if (owner == 0) room.SceneOwners.Remove(viewId);
        else room.SceneOwners[viewId] = owner;
    }

    void OnRequestOwnership(Connection c, RequestOwnershipMsg m, long now)
    {
        var room = c.Room;
        if (room is null) { Fail(c, MsgType.RequestOwnership, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        int? owner = room.OwnerOf(m.ViewId, out var o);
        if (owner is null) { Fail(c, MsgType.RequestOwnership, ErrorCodes.UnknownView, $"no view {m.ViewId}", now); return; }
        if (owner == c.Actor) return;
        // Decided here in arrival order: of two takes that saw the same owner, the first wins and the second is told.
        string? refusal = !ServerRoom.IsTakeable(m.ViewId, o) ? "it stays its creator's"
            : owner != m.ExpectedOwner ? $"its owner is actor {owner}, not {m.ExpectedOwner} any more" : null;
        if (refusal is not null)
        {
            log($"{c.Label}: take of view {m.ViewId} refused: {refusal}");
            Send(c, new OwnershipRefusedMsg(m.ViewId, owner.Value), now);
            return;
        }
        SetOwner(room, m.ViewId, o, c.Actor);
        Broadcast(room, new OwnershipChangedMsg(m.ViewId, c.Actor, owner.Value), null, now);
    }

    void OnTransferOwnership(Connection c, TransferOwnershipMsg m, long now)
    {
        var room = c.Room;
        if (room is null) { Fail(c, MsgType.TransferOwnership, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        int? owner = room.OwnerOf(m.ViewId, out var o);
        if (owner is null) { Fail(c, MsgType.TransferOwnership, ErrorCodes.UnknownView, $"no view {m.ViewId}", now); return; }
        if (!ServerRoom.IsTakeable(m.ViewId, o)) { Fail(c, MsgType.TransferOwnership, ErrorCodes.NotOwner, $"view {m.ViewId} stays its creator's", now); return; }
        // The owner gives its view away; a scene view nobody owns may be given by anyone.
        if (owner != c.Actor && !(o is null && owner == 0)) { Fail(c, MsgType.TransferOwnership, ErrorCodes.NotOwner, $"view {m.ViewId} is not yours", now); return; }
        bool release = m.Actor == 0 && o is null;
        if (!release && room.FindPlayer(m.Actor) is null) { Fail(c, MsgType.TransferOwnership, ErrorCodes.InvalidArguments, $"no actor {m.Actor} in the room", now); return; }
        if (owner == m.Actor) return;
        SetOwner(room, m.ViewId, o, m.Actor);
        Broadcast(room, new OwnershipChangedMsg(m.ViewId, m.Actor, owner.Value), null, now);
    }

    // ------------------------------------------------------------ calls and streams

    void OnRpc(Connection c, RpcMsg m, long now)
    {
        var room = c.Room;
        if (room is null) { Fail(c, MsgType.Rpc, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        if (m.Method.Length == 0) { Malformed(c, "remote call with no method name"); return; }
        int? owner = room.OwnerOf(m.ViewId, out var o);
        if (owner is null)
        {
            // Usually a call that crossed the object's destruction; not worth more than a log line.
            if (IsPowerOfTwo(++c.Dropped)) log($"{c.Label}: call '{m.Method}' on unknown view {m.ViewId} dropped");
            return;
        }
        // A call comes after the poses its sender streamed before it (a seat change after the car's last pose).
        if (c.PendingPoses > 0) FlushPoses(room, now, onTick: false);
        Encode(new RpcRelayMsg(m.ViewId, m.Method, c.Actor, m.Args, ServerTimeMs, owner == c.Actor));
        bool toSender = RpcTargets.EchoesToSender(m.Target);
        foreach (var p in room.Players) if (toSender || p != c) SendEncoded(p, Delivery.ReliableOrdered, now);
        Stats.RpcsRelayed++;
        if (RpcTargets.IsBuffered(m.Target)) Keep(c, room, o, m, now);
    }

    /// <summary>A client filling the buffer on purpose is told this many times at most.</summary>
    const int MaxNotKeptNotices = 64;

    /// <summary>Keeps a relayed buffered call for later joiners; a limit reached only stops the keeping, and the sender hears once.</summary>
    void Keep(Connection c, ServerRoom room, NetObject? o, RpcMsg m, long now)
    {
        var bytes = writer.ToArray();
        bytes[0] = (byte)MsgType.RpcReplay;
        var key = new BufferKey(m.ViewId, m.Method, m.KeyArg, m.KeyArg >= 0 ? m.Args[m.KeyArg] : null);
        var call = new BufferedCall { Key = key, ObjectId = o?.Id ?? 0, ChargedTo = o?.Creator ?? 0, Bytes = bytes };
        string? refusal = room.Buffered.TryKeep(call, options);
        if (refusal is null) return;
        c.ToldNotKept ??= new();
        if (c.ToldNotKept.Count >= MaxNotKeptNotices || !c.ToldNotKept.Add((m.ViewId, m.Method))) return;
        log($"{c.Label}: buffered call '{m.Method}' on view {m.ViewId} relayed but not kept: {refusal}");
        Send(c, new BufferedCallNotKeptMsg(m.ViewId, m.Method, refusal), now);
    }

    void OnClearBuffered(Connection c, ClearBufferedMsg m, long now)
    {
        var room = c.Room;
        if (room is null) { Fail(c, MsgType.ClearBuffered, ErrorCodes.InvalidOperation, "not in a room", now); return; }
        int? owner = room.OwnerOf(m.ViewId, out var o);
        if (owner is null) return; // the object went, and its calls with it
        // The view's owner or its object's creator; a scene view nobody owns, anyone (as with giving it away).
        bool allowed = owner == c.Actor || o?.Creator == c.Actor || (o is null && owner == 0);
        if (!allowed) { Fail(c, MsgType.ClearBuffered, ErrorCodes.NotOwner, $"view {m.ViewId} is not yours", now); return; }
        room.Buffered.RemoveView(m.ViewId, m.Method.Length == 0 ? null : m.Method);
        c.ToldNotKept?.RemoveWhere(t => t.Item1 == m.ViewId);
    }

    // Relayed as it came, never decoded and never kept: a late joiner hears what is said after it joins.
    void OnVoice(Connection c, VoiceMsg m, long now)
    {
        var room = c.Room;
        if (room is null) return;
        Broadcast(room, new VoiceRelayMsg(c.Actor, m.Sequence, m.Payload), c, now, Delivery.Unreliable);
        Stats.VoiceFramesRelayed++;
    }

    void OnStream(Connection c, byte[] data, long now)
    {
        var r = new WireReader(data);
        r.Byte();
        int viewId = r.VarInt();
        int lengthAt = r.Position;
        uint length = r.VarUInt();
        if (r.Failed || length > WireLimits.MaxStreamBytes || length != r.Remaining) { Malformed(c, $"malformed stream message ({data.Length} bytes)"); return; }
        var room = c.Room;
        if (room is null) { Stats.StreamsDropped++; return; }
        int? owner = room.OwnerOf(viewId, out _);
        if (owner != c.Actor)
        {
            Stats.StreamsDropped++;
            if (IsPowerOfTwo(++c.Dropped)) log($"{c.Label}: stream on view {viewId} it does not own dropped");
            return;
        }
        Stats.StreamsRelayed++;
        var pose = new PendingPose(viewId, c, data, lengthAt, now);
        if (room.PoseIndex.TryGetValue(viewId, out int at))
        {
            var current = room.Poses[at];
            if (room.Held.TryGetValue(viewId, out var held))
            {
                held.Sender.PendingPoses--;
                room.Held[viewId] = pose;
                Stats.StreamsSuperseded++;
            }
            else if (now - current.ArrivedAt >= holdAfterMs)
            {
                // The sender's next beat, early or its last one late: sent a tick later instead of replacing it, so a steady
                // sender's poses go out one a tick however its send times fall against the ticks.
                room.Held[viewId] = pose;
            }
            else
            {
                // Sequenced: of a burst, only the newest pose of a view is worth sending.
                current.Sender.PendingPoses--;
                room.Poses[at] = pose;
                Stats.StreamsSuperseded++;
            }
        }
        else
        {
            room.PoseIndex[viewId] = room.Poses.Count;
            room.Poses.Add(pose);
        }
        c.PendingPoses++;
        if (!room.PosesListed)
        {
            room.PosesListed = true;
            poseRooms.Add(room);
        }
    }

    /// <summary>
    /// Sends the room's pending poses: each entry encoded once, a sender's entries side by side, then for every player the
    /// entries of the others packed into as few datagrams as fit (unreliable sequenced: a batch lost is replaced by the next).
    /// On the room's tick the held poses wait for the next one; before a change of the room they go too, after the others.
    /// </summary>
    void FlushPoses(ServerRoom room, long now, bool onTick)
    {
        var poses = room.Poses;
        if (poses.Count == 0) return;
        if (!onTick && room.Held.Count > 0)
        {
            foreach (var held in room.Held.Values) poses.Add(held);
            room.Held.Clear();
        }
        long flush = ++poseFlushes;
        poseEntries.Reset();
        poseSegments.Clear();
        for (int i = 0; i < poses.Count; i++)
        {
            var sender = poses[i].Sender;
            if (sender.PosesWrittenIn == flush) continue;
            sender.PosesWrittenIn = flush;
            for (int j = i; j < poses.Count; j++)
            {
                var p = poses[j];
                if (p.Sender != sender) continue;
                int start = poseEntries.Length;
                poseEntries.VarInt(p.ViewId);
                poseEntries.VarInt(sender.Actor);
                poseEntries.Raw(p.Data.AsSpan(p.LengthAt));
                poseSegments.Add((start, poseEntries.Length - start, sender));
                sender.PendingPoses--;
            }
        }
        poses.Clear();
        room.PoseIndex.Clear();
        foreach (var held in room.Held.Values)
        {
            room.PoseIndex[held.ViewId] = poses.Count;
            poses.Add(held);
        }
        room.Held.Clear();
        var entries = poseEntries.Span;
        foreach (var receiver in room.Players)
        {
            // Its own entries, if any, are one run: the rest is what precedes and what follows it.
            int ownStart = entries.Length, ownEnd = entries.Length;
            foreach (var (start, length, sender) in poseSegments)
                if (sender == receiver)
                {
                    if (ownStart == entries.Length) ownStart = start;
                    ownEnd = start + length;
                }
            if (ownStart == entries.Length) ownEnd = ownStart;
            int total = entries.Length - (ownEnd - ownStart);
            if (total == 0) continue;
            writer.Reset();
            writer.Byte((byte)MsgType.StreamBatch);
            if (total <= WireLimits.StreamBatchBytes)
            {
                writer.Raw(entries[..ownStart]);
                writer.Raw(entries[ownEnd..]);
                SendBatch(receiver, now);
                continue;
            }
            foreach (var (start, length, sender) in poseSegments)
            {
                if (sender == receiver) continue;
                if (writer.Length > 1 && writer.Length - 1 + length > WireLimits.StreamBatchBytes) SendBatch(receiver, now);
                writer.Raw(entries.Slice(start, length));
            }
            if (writer.Length > 1) SendBatch(receiver, now);
        }
    }

    void SendBatch(Connection receiver, long now)
    {
        SendEncoded(receiver, Delivery.UnreliableSequenced, now);
        Stats.StreamBatchesSent++;
        writer.Reset();
        writer.Byte((byte)MsgType.StreamBatch);
    }
}
