using System.Numerics;
using Patrulha.Engine;
using Patrulha.Net;
using Patrulha.Net.Client;
using Patrulha.Net.Protocol;
using Patrulha.Net.Server;
using Patrulha.Net.Transport;
using NetRoomInfo = Patrulha.Net.Client.RoomInfo;
using NetPlayer = Patrulha.Net.Client.Player;

namespace Patrulha.Platform.Multiplayer;

/// <summary>How a world reaches the room server. Tests give each world an in-memory transport and a shared clock.</summary>
public sealed class NetworkConfig
{
    /// <summary>Makes the client's transport; null uses UDP.</summary>
    public Func<IClientTransport>? CreateTransport { get; init; }
    /// <summary>The client's clock for timeouts and keep-alives; null uses the real one.</summary>
    public IClock? Clock { get; init; }
    /// <summary>Starts the server used when the settings give no address (version, preferred port); null starts one on UDP loopback.</summary>
    public Func<string, int, EmbeddedRoomServer>? StartEmbedded { get; init; }
    /// <summary>Where the client's own log lines go; null sends them to the engine log.</summary>
    public Action<string>? Log { get; init; }
    /// <summary>How long a call for a scene view that is not (yet) in the scene waits for it, in seconds of game time.</summary>
    public float HoldSeconds { get; init; } = 10f;
}

/// <summary>One networked object of the room, as this device knows it.</summary>
internal sealed class NetworkObject
{
    public int ObjectId;
    public int RequestId;
    public required string Template;
    public int Creator;
    public GameObject? Root;
    public NetworkView[] Views = [];
    public bool DestroyRequested;
    /// <summary>Operations on a just-created object that wait for its ids.</summary>
    public List<Action>? Waiting;
}

/// <summary>
/// The multiplayer service bound to one engine world: the room client, polled in <see cref="PreUpdate"/> so every
/// callback and remote call reaches the game on the main thread between frames, the registry of network views, and
/// networked creation. Game code uses it through <see cref="Network"/>.
/// </summary>
public sealed class NetworkSystem : IWorldSystem, IRoomCallbacks
{
    readonly World world;
    NetworkConfig config = new();
    RoomClient? client;
    EmbeddedRoomServer? embedded;
    string nickName = "";
    Player? offlinePlayer;
    Room? room;
    readonly Dictionary<int, Player> players = new();
    readonly Dictionary<int, NetworkView> views = new();
    readonly Dictionary<int, NetworkObject> objects = new();
    readonly Dictionary<int, NetworkObject> pending = new();
    readonly Dictionary<int, Queue<HeldCall>> held = new();
    long lastSceneScanFrame = -1;

    readonly record struct HeldCall(string Method, object?[] Args, RpcInfo Info, double Arrived);

    /// <summary>(sender, method) pairs <see cref="RemoteCallGuard"/> has logged in this room, so each is logged once.</summary>
    internal readonly HashSet<(int, string)> GuardLogged = new();

    NetworkSystem(World world) { this.world = world; }

    /// <summary>The world's network system, installed on first use.</summary>
    public static NetworkSystem Of(World world) => world.GetOrAddSystem(w => new NetworkSystem(w));

    public static NetworkSystem? Find(World world) => world.FindSystem<NetworkSystem>();

    /// <summary>Sets how this world connects; before its first connection.</summary>
    public static NetworkSystem Install(World world, NetworkConfig config)
    {
        var s = Of(world);
        if (s.client is not null) throw new InvalidOperationException("the network of this world is in use already");
        Patrulha.Net.Transport.SocketErrorLog.SetSink(line => Debug.LogWarning("[multiplayer] " + line));
        s.config = config;
        return s;
    }

    public World World => world;
    internal RoomClient? Client => client;

    // ------------------------------------------------------------ state

    public ClientState State => client?.State ?? ClientState.Disconnected;
    public bool IsConnected => State != ClientState.Disconnected;
    public bool IsConnectedAndReady => client?.IsConnected ?? false;
    public bool InLobby => client?.InLobby ?? false;
    public bool InRoom => client?.InRoom ?? false;
    public int CountOfPlayers => client?.CountOfPlayers ?? 0;
    public string AppVersion => client?.AppVersion ?? "";
    public Room? CurrentRoom => InRoom ? room : null;
    public int LocalActor => InRoom ? client!.LocalActor : 0;
    /// <summary>This device's estimate of the server's time now, in seconds: what <see cref="MessageInfo.Timestamp"/> is measured in.</summary>
    public double ServerTime => client?.ServerTime ?? 0;
    /// <summary>The round trip to the server in seconds, as the last pings measured it; 0 before the first.</summary>
    public double RoundTrip => (client?.RoundTripMs ?? 0) / 1000.0;
    /// <summary>The port of the room server this world started, or 0.</summary>
    public int EmbeddedServerPort => embedded is { IsRunning: true } e ? e.Port : 0;
    public EmbeddedRoomServer? EmbeddedRoomServer => embedded;

    public string NickName
    {
        get => nickName;
        set
        {
            value ??= "";
            if (client is not null) { client.NickName = value; nickName = client.NickName; }
            else nickName = value;
        }
    }

    /// <summary>The local player: the room's entry while in a room, else a stand-in with actor number 0.</summary>
    public Player LocalPlayer
    {
        get
        {
            if (InRoom && players.TryGetValue(client!.LocalActor, out var p)) return p;
            return offlinePlayer ??= new Player(null, this);
        }
    }

    public Player? GetPlayer(int actorNumber) => actorNumber != 0 && InRoom ? players.GetValueOrDefault(actorNumber) : null;

    internal bool IsMasterActor(int actor) => InRoom && client!.CurrentRoom!.MasterClient?.ActorNumber == actor;
    public bool IsMasterClient => InRoom && IsMasterActor(client!.LocalActor);

    internal IReadOnlyList<Player> PlayersInOrder()
    {
        if (!InRoom) return [];
        var list = new List<Player>();
        foreach (var p in client!.CurrentRoom!.Players) if (players.TryGetValue(p.ActorNumber, out var w)) list.Add(w);
        return list;
    }

    // ------------------------------------------------------------ frame

    public void PreUpdate()
    {
        using var _ = world.Enter();
        AnnounceOwnBackend();
        client?.Poll();
        DeliverHeld();
    }

    // ------------------------------------------------------------ connection

    RoomClient EnsureClient()
    {
        if (client is not null) return client;
        var log = config.Log ?? (line => Debug.Log("[multiplayer] " + line));
        var options = new RoomClientOptions { Clock = config.Clock ?? SystemClock.Instance, Log = log };
        client = config.CreateTransport is { } make ? new RoomClient(make(), options) : RoomClient.CreateUdp(options);
        client.AddCallbackTarget(this);
        if (nickName.Length > 0) client.NickName = nickName;
        nickName = client.NickName;
        return client;
    }

    /// <summary>
    /// Connects with the settings file of the world's data directory. With no address there, to a room server
    /// started here; when another game on this machine already hosts one on the settings' port, to that one,
    /// so a second window joins the first without any set-up.
    /// </summary>
    public bool ConnectUsingSettings()
    {
        var settings = MultiplayerSettings.Load(world.DataDirectory);
        string version = settings.AppVersion.Length > 0 ? settings.AppVersion : world.App.Version;
        if (settings.Address.Length > 0) return Connect(settings.Address, settings.Port, version);
        if (embedded is not { IsRunning: true })
        {
            if (config.StartEmbedded is null && settings.Port != 0)
            {
                embedded = EmbeddedServer.TryStartLoopback(version, settings.Port, System.Net.IPAddress.Parse(settings.HostAddress));
                if (embedded is null)
                {
                    Debug.Log($"port {settings.Port} is already in use on this machine: joining the room server there");
                    joiningLocalHost = (version, settings.Port, settings.HostAddress);
                    return Connect("127.0.0.1", settings.Port, version);
                }
                Debug.Log($"room server started inside the game on port {embedded.Port}");
            }
            else if (!StartEmbedded(version, settings.Port, settings.HostAddress)) return false;
        }
        return Connect("127.0.0.1", embedded!.Port, version);
    }

    // Set while trying another local game's room server; if nobody answers there, this game hosts its own.
    (string Version, int Port, string HostAddress)? joiningLocalHost;

    bool StartEmbedded(string version, int port, string hostAddress)
    {
        try
        {
            embedded = config.StartEmbedded is { } start ? start(version, port)
                : EmbeddedServer.StartLoopback(version, port, System.Net.IPAddress.Parse(hostAddress));
            Debug.Log($"room server started inside the game on {hostAddress}:{embedded.Port}");
            return true;
        }
        catch (Exception e)
        {
            Debug.LogError($"could not start the room server inside the game: {e.Message}");
            return false;
        }
    }

    public bool Connect(string address, int port, string? appVersion = null)
    {
        var c = EnsureClient();
        return c.Connect(address, port, appVersion ?? world.App.Version, nickName);
    }

    /// <summary>Leaves the server; the room's objects go at once, <c>OnDisconnected</c> follows at the next poll.</summary>
    public void Disconnect()
    {
        if (client is null) return;
        ClearRoom();
        client.Disconnect();
    }

    // The room server inside this game tells the games that join it where this game's backend listens (on loopback:
    // games on this machine), so they all share one season table.
    int announcedBackendPort;
    void AnnounceOwnBackend()
    {
        if (embedded is not { IsRunning: true } server) return;
        int port = Patrulha.Platform.Backend.BackendSystem.Find(world)?.EmbeddedAddress?.Port ?? 0;
        if (port == announcedBackendPort) return;
        server.Server.AnnounceBackend("127.0.0.1", port);
        announcedBackendPort = port;
    }

    // A game that joins another's room server uses that server's backend too (unless backend.json names one).
    void AdoptServerBackend()
    {
        if (client?.ServerBackend is not { } b) return;
        string host = b.Host.Length > 0 ? b.Host : client.ServerHost;
        if (IsLoopback(host) && !IsLoopback(client.ServerHost))
        {
            Debug.Log($"O servidor de salas tem um backend só para a própria máquina (porta {b.Port}); este jogo segue com o seu");
            return;
        }
        if (!Uri.TryCreate($"http://{(host.Contains(':') && !host.StartsWith('[') ? "[" + host + "]" : host)}:{b.Port}/", UriKind.Absolute, out var uri))
        {
            Debug.LogWarning($"O servidor de salas anunciou um backend inválido: \"{host}\" porta {b.Port}");
            return;
        }
        Patrulha.Platform.Backend.BackendSystem.Of(world).UseServerBackend(uri);
    }

    static bool IsLoopback(string host)
        => host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (System.Net.IPAddress.TryParse(host, out var ip) && System.Net.IPAddress.IsLoopback(ip));

    // A game that exits leaves its room first, so the others see it go at once rather than after the server's timeout.
    void IWorldSystem.Quit()
    {
        if (client is null) return;
        if (InRoom)
        {
            Debug.Log("Saindo da sala antes de fechar o jogo");
            LeaveRoom();
        }
        Disconnect();
    }

    public void StopEmbeddedServer()
    {
        embedded?.Stop();
        embedded = null;
    }

    public bool JoinLobby() => Require()?.JoinLobby() ?? false;

    public bool LeaveLobby() => Require()?.LeaveLobby() ?? false;

    public bool CreateRoom(string name, RoomOptions? options = null, string? password = null)
    {
        var c = Require();
        if (c is null) return false;
        options ??= new RoomOptions();
        var props = new Dictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in options.CustomRoomProperties) if (v is not null) props[k] = v;
        var o = new Patrulha.Net.Client.RoomOptions
        {
            MaxPlayers = options.MaxPlayers,
            IsVisible = options.IsVisible,
            IsOpen = options.IsOpen,
            CustomRoomProperties = props,
            CustomRoomPropertiesForLobby = options.CustomRoomPropertiesForLobby ?? [],
        };
        return c.CreateRoom(name, o, string.IsNullOrEmpty(password) ? null : password);
    }

    public bool JoinRoom(string name, string? password = null) => Require()?.JoinRoom(name, string.IsNullOrEmpty(password) ? null : password) ?? false;

    /// <summary>Leaves the room: every networked object goes from this device at once; <c>OnLeftRoom</c> follows.</summary>
    public bool LeaveRoom()
    {
        if (client is null || !client.InRoom) { Debug.LogWarning("leave room ignored: not in a room"); return false; }
        ClearRoom();
        return client.LeaveRoom();
    }

    RoomClient? Require()
    {
        if (client is null) { Debug.LogWarning("multiplayer: not connected"); return null; }
        return client;
    }

    internal bool SetPlayerProperties(Player player, PropertyTable changes)
    {
        if (!player.IsLocal || !InRoom || player.Inner is null)
        {
            Debug.LogWarning(player.IsLocal ? "set properties ignored: not in a room" : $"set properties of {player} refused: only the local player's own table can be set");
            return false;
        }
        if (changes is null) return false;
        if (!client!.SetLocalProperties(changes.Items)) return false;
        player.Refresh();
        return true;
    }

    // ------------------------------------------------------------ objects

    /// <summary>Creates the template named <paramref name="template"/> on every device of the room, now and for players who
    /// join later, and returns the local copy at once (its ids arrive from the server a moment later).</summary>
    public GameObject? Instantiate(string template, Vector3 position, Quaternion rotation)
    {
        using var _ = world.Enter();
        if (!InRoom) { Debug.LogError($"cannot create '{template}': not in a room"); return null; }
        var source = world.Templates.Get(template);
        if (source is null) return null;
        int count = CountViews(source);
        int request = client!.Instantiate(template, position, rotation, count, TakeableViews(source));
        if (request == 0) return null;
        var no = new NetworkObject { Template = template, RequestId = request, Creator = client.LocalActor };
        Build(no, source, position, rotation, awaitingId: true, info: null);
        pending[request] = no;
        return no.Root;
    }

    static int CountViews(GameObject template)
    {
        int n = template.GetComponentsInChildren<NetworkView>(true).Length;
        return template.GetComponent<NetworkView>() is null ? n + 1 : n;
    }

    /// <summary>Bit i set when view i (in <see cref="OrderedViews"/> order) is takeable. A root without a view gets a fixed one.</summary>
    static uint TakeableViews(GameObject template)
    {
        var list = new List<NetworkView>(template.GetComponentsInChildren<NetworkView>(true));
        int first = template.GetComponent<NetworkView>() is null ? 1 : 0;
        uint mask = 0;
        for (int i = 0; i < list.Count && i + first < WireLimits.MaxViewsPerObject; i++)
            if (list[i].Ownership == OwnershipPolicy.Takeover) mask |= 1u << (i + first);
        return mask;
    }

    /// <summary>The copy's views in the order every device numbers them: the root's first, then depth first in child order.</summary>
    static NetworkView[] OrderedViews(GameObject root)
    {
        var list = new List<NetworkView>(root.GetComponentsInChildren<NetworkView>(true));
        if (root.GetComponent<NetworkView>() is null) list.Insert(0, root.AddComponent<NetworkView>());
        return list.ToArray();
    }

    void Build(NetworkObject no, GameObject source, Vector3 position, Quaternion rotation, bool awaitingId, NetObjectInfo? info)
    {
        // Awake and OnEnable wait until the views know their ids and owners, so game code can read them there.
        using (world.DeferLifecycle())
        {
            var go = EngineObject.Instantiate(source, position, rotation);
            var vs = OrderedViews(go);
            if (info is not null && vs.Length != info.ViewCount)
                Debug.LogError($"'{no.Template}' has {vs.Length} network views here and {info.ViewCount} on its creator's device; the templates differ");
            for (int i = 0; i < vs.Length; i++)
            {
                var v = vs[i];
                v.system = this;
                v.netObject = no;
                v.creatorActor = no.Creator;
                v.awaitingId = awaitingId;
                v.viewId = 0;
                if (info is not null && i < info.ViewCount)
                {
                    v.viewId = info.ObjectId + i;
                    v.Ownership = info.IsTakeable(v.viewId) ? OwnershipPolicy.Takeover : OwnershipPolicy.Fixed;
                    views[v.viewId] = v;
                }
            }
            no.Root = go;
            no.Views = vs;
        }
    }

    /// <summary>Removes a networked object from every device. Allowed to its creator only (the server refuses anyone else).</summary>
    public void Destroy(GameObject? go)
    {
        if (!go) return;
        var view = go!.GetComponent<NetworkView>();
        var no = view?.netObject;
        if (no is null || !ReferenceEquals(no.Root, go))
        {
            Debug.LogWarning($"'{go.name}' is not the root of a networked object; destroyed on this device only");
            EngineObject.Destroy(go);
            return;
        }
        if (no.ObjectId == 0)
        {
            // Still waiting for its ids: the server is told once they arrive.
            no.DestroyRequested = true;
            EngineObject.Destroy(go);
            return;
        }
        int me = LocalActor;
        if (me == 0 || no.Creator != me)
        {
            Debug.LogError($"cannot destroy '{go.name}': only the player who created it can");
            return;
        }
        ForgetObject(no);
        EngineObject.Destroy(go);
        client!.Destroy(no.ObjectId);
    }

    void ForgetObject(NetworkObject no)
    {
        objects.Remove(no.ObjectId);
        foreach (var v in no.Views)
            if (v.viewId != 0 && views.TryGetValue(v.viewId, out var r) && ReferenceEquals(r, v)) views.Remove(v.viewId);
    }

    /// <summary>Every networked object goes from this device (the room was left or the connection lost).</summary>
    void ClearRoom()
    {
        foreach (var no in objects.Values.Concat(pending.Values).ToList())
        {
            ForgetObject(no);
            if (no.Root) EngineObject.Destroy(no.Root);
        }
        objects.Clear();
        pending.Clear();
        held.Clear();
        players.Clear();
        GuardLogged.Clear();
        room = null;
    }

    internal void RegisterSceneView(NetworkView v)
    {
        if (v.SceneViewId <= 0 || v.SceneViewId >= WireLimits.FirstObjectViewId)
        {
            Debug.LogError($"scene view id {v.SceneViewId} on '{v.name}' refused: scene views take ids 1 to {WireLimits.FirstObjectViewId - 1}");
            return;
        }
        if (views.TryGetValue(v.SceneViewId, out var other) && other && !ReferenceEquals(other, v))
            Debug.LogError($"scene view id {v.SceneViewId} is on both '{other.name}' and '{v.name}'; the later one takes it");
        v.system = this;
        views[v.SceneViewId] = v;
    }

    internal void OnViewDestroyed(NetworkView v)
    {
        int id = v.ViewID;
        if (id != 0 && views.TryGetValue(id, out var r) && ReferenceEquals(r, v)) views.Remove(id);
    }

    NetworkView? FindView(int viewId)
    {
        if (views.TryGetValue(viewId, out var v))
        {
            if (v) return v;
            views.Remove(viewId);
        }
        if (viewId <= 0 || viewId >= WireLimits.FirstObjectViewId) return null;
        // A scene view whose object has not woken yet (inactive): look it up, once a frame at most.
        if (lastSceneScanFrame == world.Time.frameCount) return null;
        lastSceneScanFrame = world.Time.frameCount;
        using var _ = world.Enter();
        foreach (var sv in world.FindObjectsOfType<NetworkView>(true))
            if (sv.netObject is null && sv.SceneViewId > 0 && sv.SceneViewId < WireLimits.FirstObjectViewId && !views.ContainsKey(sv.SceneViewId))
            {
                sv.system = this;
                views[sv.SceneViewId] = sv;
            }
        return views.GetValueOrDefault(viewId);
    }

    // ------------------------------------------------------------ ownership

    internal int OwnerOf(NetworkView v)
    {
        if (!InRoom) return 0;
        if (v.awaitingId) return v.creatorActor;
        int id = v.ViewID;
        if (id == 0) return 0;
        int owner = client!.GetOwner(id);
        return owner < 0 ? 0 : owner;
    }

    internal bool IsLocalOwner(NetworkView v) => InRoom && OwnerOf(v) == client!.LocalActor;

    internal void RequestOwnership(NetworkView v)
    {
        if (!InRoom) { Debug.LogWarning($"ownership request on '{v.name}' ignored: not in a room"); return; }
        if (v.awaitingId || IsLocalOwner(v)) return;
        if (v.ViewID == 0) { Debug.LogWarning($"ownership request on '{v.name}' ignored: it is not a networked view"); return; }
        if (v.IsSceneView && v.Ownership == OwnershipPolicy.Fixed)
        {
            // The server takes every scene view as takeable; a fixed one is this scene's own choice.
            Debug.LogWarning($"ownership request on {v} refused: it is fixed");
            NotifyOwnership(v, c => c.OnOwnershipTakeRefused(v));
            return;
        }
        client!.RequestOwnership(v.ViewID, OwnerOf(v));
    }

    internal void TransferOwnership(NetworkView v, int actor)
    {
        if (!InRoom) { Debug.LogWarning($"ownership transfer on '{v.name}' ignored: not in a room"); return; }
        if (v.awaitingId) { Wait(v, () => TransferOwnership(v, actor)); return; }
        if (v.ViewID == 0) { Debug.LogWarning($"ownership transfer on '{v.name}' ignored: it is not a networked view"); return; }
        int owner = OwnerOf(v);
        int me = client!.LocalActor;
        if (owner == actor) return;
        if (v.Ownership == OwnershipPolicy.Fixed) { Debug.LogWarning($"ownership transfer of {v} refused: it stays its creator's"); return; }
        if (owner == me || (v.IsSceneView && owner == 0)) client.TransferOwnership(v.ViewID, actor);
        else if (actor == me) client.RequestOwnership(v.ViewID, owner); // taking it: a conditional take, as a request
        else Debug.Log($"ownership transfer of {v} to actor {actor} left to its owner (actor {owner})");
    }

    void Wait(NetworkView v, Action op)
    {
        var no = v.netObject!;
        (no.Waiting ??= new()).Add(op);
    }

    // ------------------------------------------------------------ calls and streams

    internal void SendRpc(NetworkView v, string method, int keyArg, RpcTarget target, object?[] args)
    {
        if (!InRoom) { Debug.LogWarning($"call '{method}' on '{v.name}' ignored: not in a room"); return; }
        foreach (var a in args)
            if (!Values.IsSupported(a)) { Debug.LogError($"call '{method}' on '{v.name}' refused: argument of type {a!.GetType().Name} (int, string and bool travel)"); return; }
        if (keyArg < -1 || keyArg >= args.Length) { Debug.LogError($"call '{method}' on '{v.name}' refused: no argument {keyArg} to key it on ({args.Length} given)"); return; }
        if (v.awaitingId)
        {
            // The object's ids are on their way: run the local part now, send the rest once they arrive.
            var netTarget = target switch { RpcTarget.All => RpcTarget.Others, RpcTarget.AllBuffered => RpcTarget.OthersBuffered, _ => target };
            if (target is RpcTarget.All or RpcTarget.AllBuffered)
                Deliver(v, method, (object?[])args.Clone(), new RpcInfo(client!.LocalActor, (ulong)(ServerTime * 1000), false, true));
            var copy = (object?[])args.Clone();
            Wait(v, () => client!.RpcKeyed(v.ViewID, method, keyArg, netTarget, copy));
            return;
        }
        if (v.ViewID == 0) { Debug.LogWarning($"call '{method}' on '{v.name}' ignored: it is not a networked view"); return; }
        client!.RpcKeyed(v.ViewID, method, keyArg, target, args);
    }

    internal void ClearBuffered(NetworkView v, string? method)
    {
        if (!InRoom) { Debug.LogWarning($"clearing the buffered calls of '{v.name}' ignored: not in a room"); return; }
        if (method is { Length: 0 }) { Debug.LogWarning($"clearing the buffered calls of '{v.name}' ignored: no method named"); return; }
        if (v.awaitingId) { Wait(v, () => ClearBuffered(v, method)); return; }
        if (v.ViewID == 0) { Debug.LogWarning($"clearing the buffered calls of '{v.name}' ignored: it is not a networked view"); return; }
        client!.ClearBuffered(v.ViewID, method);
    }

    internal bool SendStream(NetworkView v, ReadOnlySpan<byte> payload) => InRoom && !v.awaitingId && v.ViewID != 0 && client!.SendStream(v.ViewID, payload);

    void Deliver(NetworkView v, string method, object?[] args, RpcInfo rpc)
    {
        var info = new MessageInfo(GetPlayer(rpc.Sender), rpc.Sender, rpc.ServerTimeMs / 1000.0, v, rpc.IsReplay, rpc.SenderIsOwner);
        RemoteCalls.Invoke(v, method, args, info);
    }

    void DeliverHeld()
    {
        if (held.Count == 0) return;
        double now = world.Time.unscaledTime;
        foreach (var id in held.Keys.ToList())
        {
            // A delivered call may have left the room, which empties this.
            if (!held.TryGetValue(id, out var q)) continue;
            var v = FindView(id);
            if (v is not null)
            {
                held.Remove(id);
                while (q.TryDequeue(out var c)) Deliver(v, c.Method, c.Args, c.Info);
                continue;
            }
            while (q.TryPeek(out var c) && now - c.Arrived > config.HoldSeconds)
            {
                q.Dequeue();
                Debug.LogWarning($"call '{c.Method}' for scene view {id} dropped: no such view appeared in {config.HoldSeconds} s");
            }
            if (q.Count == 0) held.Remove(id);
        }
    }

    // ------------------------------------------------------------ callbacks from the client

    void Each(Action<MultiplayerCallbacks> call)
    {
        using var _ = world.Enter();
        var targets = world.FindObjectsOfType<MultiplayerCallbacks>(false).Where(c => c.isActiveAndEnabled).ToArray();
        foreach (var t in targets)
        {
            if (!t || !t.isActiveAndEnabled) continue;
            try { call(t); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    Player Wrap(NetPlayer p)
    {
        if (!players.TryGetValue(p.ActorNumber, out var w)) players[p.ActorNumber] = w = new Player(p, this);
        return w;
    }

    void IRoomCallbacks.OnConnectedToMaster()
    {
        joiningLocalHost = null;
        AdoptServerBackend();
        Each(c => c.OnConnectedToMaster());
    }

    void IRoomCallbacks.OnDisconnected(Patrulha.Net.DisconnectCause cause, string message)
    {
        if (joiningLocalHost is { } local)
        {
            joiningLocalHost = null;
            if (cause == Patrulha.Net.DisconnectCause.ConnectFailed && embedded is null)
            {
                // What holds the port is not a game: host here on a free port instead.
                Debug.Log($"no room server answered on port {local.Port}: starting one inside the game");
                if (StartEmbedded(local.Version, 0, local.HostAddress) && Connect("127.0.0.1", embedded!.Port, local.Version)) return;
            }
        }
        ClearRoom();
        if (cause != Patrulha.Net.DisconnectCause.ClientRequest) Debug.LogWarning($"multiplayer disconnected: {cause}: {message}");
        Each(c => c.OnDisconnected(cause));
    }

    void IRoomCallbacks.OnJoinedLobby() => Each(c => c.OnJoinedLobby());
    void IRoomCallbacks.OnLeftLobby() => Each(c => c.OnLeftLobby());

    void IRoomCallbacks.OnRoomListUpdate(IReadOnlyList<NetRoomInfo> roomList)
    {
        var list = roomList.Select(r => new RoomInfo(r)).ToList();
        Each(c => c.OnRoomListUpdate(new List<RoomInfo>(list)));
    }

    void IRoomCallbacks.OnCreatedRoom() => Each(c => c.OnCreatedRoom());
    void IRoomCallbacks.OnCreateRoomFailed(int returnCode, string message) => Each(c => c.OnCreateRoomFailed((short)returnCode, message));

    void IRoomCallbacks.OnJoinedRoom()
    {
        ClearRoom();
        var r = client!.CurrentRoom!;
        foreach (var p in r.Players) Wrap(p);
        room = new Room(r, this);
        Each(c => c.OnJoinedRoom());
    }

    void IRoomCallbacks.OnJoinRoomFailed(int returnCode, string message) => Each(c => c.OnJoinRoomFailed((short)returnCode, message));
    void IRoomCallbacks.OnLeftRoom() => Each(c => c.OnLeftRoom());
    void IRoomCallbacks.OnPlayerEnteredRoom(NetPlayer newPlayer) { var p = Wrap(newPlayer); Each(c => c.OnPlayerEnteredRoom(p)); }

    void IRoomCallbacks.OnPlayerLeftRoom(NetPlayer otherPlayer)
    {
        var p = Wrap(otherPlayer);
        Each(c => c.OnPlayerLeftRoom(p));
        players.Remove(otherPlayer.ActorNumber);
    }

    void IRoomCallbacks.OnPlayerPropertiesUpdate(NetPlayer target, IReadOnlyDictionary<string, object?> changed)
    {
        var p = Wrap(target);
        p.Refresh();
        var table = new PropertyTable(changed);
        Each(c => c.OnPlayerPropertiesUpdate(p, table));
    }

    void IRoomCallbacks.OnObjectCreated(NetObjectInfo info)
    {
        using var _ = world.Enter();
        if (info.RequestId != 0 && pending.Remove(info.RequestId, out var mine))
        {
            mine.ObjectId = info.ObjectId;
            objects[info.ObjectId] = mine;
            if (mine.Views.Length != info.ViewCount) Debug.LogError($"'{mine.Template}': the server gave {info.ViewCount} view ids for {mine.Views.Length} views");
            for (int i = 0; i < mine.Views.Length; i++)
            {
                var v = mine.Views[i];
                v.awaitingId = false;
                if (i >= info.ViewCount) continue;
                v.viewId = info.ObjectId + i;
                views[v.viewId] = v;
            }
            if (mine.DestroyRequested || !mine.Root)
            {
                ForgetObject(mine);
                client!.Destroy(info.ObjectId);
                return;
            }
            var waiting = mine.Waiting;
            mine.Waiting = null;
            if (waiting is not null) foreach (var op in waiting) op();
            return;
        }
        if (objects.ContainsKey(info.ObjectId)) return;
        var no = new NetworkObject { ObjectId = info.ObjectId, Template = info.Template, Creator = info.CreatorActor };
        objects[info.ObjectId] = no;
        var source = world.Templates.Get(info.Template);
        if (source is null)
        {
            Debug.LogError($"networked object {info.ObjectId} of actor {info.CreatorActor} not created here: no template '{info.Template}'");
            return;
        }
        Build(no, source, info.Position, info.Rotation, awaitingId: false, info);
    }

    void IRoomCallbacks.OnObjectDestroyed(NetObjectInfo info)
    {
        if (!objects.TryGetValue(info.ObjectId, out var no)) return;
        ForgetObject(no);
        if (no.Root) EngineObject.Destroy(no.Root);
    }

    /// <summary>Runs <paramref name="call"/> on the components of the view's object that hear about ownership.</summary>
    void NotifyOwnership(NetworkView v, Action<IOwnershipCallbacks> call)
    {
        using var _ = world.Enter();
        foreach (var component in v.gameObject.GetComponents<MonoBehaviour>())
        {
            if (component is not IOwnershipCallbacks target || !component) continue;
            try { call(target); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    void IRoomCallbacks.OnOwnershipChanged(int viewId, int newOwnerActor, int previousOwnerActor)
    {
        if (views.TryGetValue(viewId, out var v) && v) NotifyOwnership(v, c => c.OnOwnerChanged(v, previousOwnerActor));
    }

    void IRoomCallbacks.OnOwnershipTakeRefused(int viewId, int currentOwnerActor)
    {
        if (views.TryGetValue(viewId, out var v) && v) NotifyOwnership(v, c => c.OnOwnershipTakeRefused(v));
    }

    void IRoomCallbacks.OnBufferedCallNotKept(int viewId, string method, string reason)
    {
        Debug.LogWarning($"multiplayer: buffered call '{method}' on view {viewId} reached the room but is not kept for players who join later: {reason}");
        using var _ = world.Enter();
        var v = FindView(viewId);
        if (v is null) return;
        Each(c => c.OnBufferedCallNotKept(v, method));
    }

    void IRoomCallbacks.OnRpc(int viewId, string method, object?[] args, RpcInfo info)
    {
        using var _ = world.Enter();
        if (held.TryGetValue(viewId, out var queue))
        {
            queue.Enqueue(new HeldCall(method, args, info, world.Time.unscaledTime));
            return;
        }
        var v = FindView(viewId);
        if (v is not null) { Deliver(v, method, args, info); return; }
        if (viewId > 0 && viewId < WireLimits.FirstObjectViewId)
        {
            // The scene may still be loading; the call waits for its view, in order.
            held[viewId] = queue = new Queue<HeldCall>();
            queue.Enqueue(new HeldCall(method, args, info, world.Time.unscaledTime));
            return;
        }
        if (client!.GetObjectOfView(viewId) is { } o)
            Debug.LogWarning($"call '{method}' for view {viewId} dropped: its object '{o.Template}' is not on this device");
        else
            Debug.LogWarning($"call '{method}' for unknown view {viewId} dropped");
    }

    /// <summary>Voice frames of the others in the room, on the main thread: (sender, sequence, packet).</summary>
    public event Action<int, ushort, byte[]>? VoiceFrameArrived;

    /// <summary>Sends one encoded voice frame to the others in the room; false outside a room.</summary>
    public bool SendVoice(ushort sequence, ReadOnlySpan<byte> packet) => client?.SendVoice(sequence, packet) ?? false;

    void IRoomCallbacks.OnVoice(int senderActor, ushort sequence, byte[] payload) => VoiceFrameArrived?.Invoke(senderActor, sequence, payload);

    void IRoomCallbacks.OnStream(int viewId, int senderActor, byte[] payload)
    {
        if (!views.TryGetValue(viewId, out var v) || !v) return; // poses for an object not here yet are of no use
        if (client!.GetOwner(viewId) != senderActor) return;
        using var _ = world.Enter();
        foreach (var sync in v.gameObject.GetComponents<TransformSync>()) sync.Receive(payload, senderActor, world.Time.time);
    }

    void IRoomCallbacks.OnOperationFailed(string operation, int code, string message) =>
        Debug.LogWarning($"multiplayer: {operation} refused by the server: {code} {message}");
}
