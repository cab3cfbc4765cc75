using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Patrulha.Net.Transport;

static class Lnl
{
    public static DeliveryMethod Method(Delivery d) => d switch
    {
        Delivery.ReliableOrdered => DeliveryMethod.ReliableOrdered,
        Delivery.Unreliable => DeliveryMethod.Unreliable,
        _ => DeliveryMethod.Sequenced,
    };

    public static TransportCloseReason Reason(DisconnectReason r) => r switch
    {
        DisconnectReason.Timeout => TransportCloseReason.TimedOut,
        DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable or DisconnectReason.NetworkUnreachable
            or DisconnectReason.UnknownHost or DisconnectReason.ConnectionRejected => TransportCloseReason.ConnectFailed,
        _ => TransportCloseReason.Closed,
    };

    public static byte[]? ReasonData(DisconnectInfo info) =>
        info.Reason == DisconnectReason.RemoteConnectionClose && info.AdditionalData is { AvailableBytes: > 0 } d ? d.GetRemainingBytes() : null;
}

/// <summary>How the UDP server transport trades latency against CPU.</summary>
public sealed record LiteNetLibServerOptions
{
    /// <summary>
    /// How often every connection is visited (acks that found nothing to ride on, resends, timeouts); what the server sends goes
    /// out at once anyway. Well below LiteNetLib's resend delay (25 ms and more), so an ack never comes late enough to cause one.
    /// </summary>
    public int UpdateTimeMs { get; init; } = 10;
    /// <summary>
    /// How often the server measures each connection's round trip (for its resend delay). Clients ping the server on their
    /// own beat, which keeps idle connections alive; at LiteNetLib's 1 s the server's own pings and their answers were about
    /// one datagram in thirty.
    /// </summary>
    public int PingIntervalMs { get; init; } = 5_000;
    /// <summary>LiteNetLib's native socket calls (Windows and Linux): cheaper sends and receives.</summary>
    public bool NativeSockets { get; init; } = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();
    /// <summary>Count packets and bytes (see <see cref="LiteNetLibServerTransport.Statistics"/>).</summary>
    public bool Statistics { get; init; }
}

/// <summary>
/// The server over UDP. LiteNetLib's receive thread reads the socket; its events go into a queue that the server drains in
/// Tick (on that thread at once when the host takes <see cref="Arrived"/>). LiteNetLib's own update thread is kept asleep:
/// a flush sends to just the connections given something since the last one, and visits all of them only every
/// <see cref="LiteNetLibServerOptions.UpdateTimeMs"/>. With a thousand connections, its thread visiting all of them for every
/// relayed call was most of the server's own CPU. Connection numbers are the transport's own and never reused.
/// </summary>
public sealed class LiteNetLibServerTransport : IServerTransport
{
    sealed class Link(NetPeer peer, int id)
    {
        public readonly NetPeer Peer = peer;
        public readonly int Id = id;
        public bool Queued;
        // Set by the receive thread when a reliable packet came in: its ack must not wait for the next visit, or a sender
        // of many calls fills its window (64 packets) and stalls until then.
        public volatile bool AckDue;
    }

    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly ConcurrentQueue<TransportEvent> inbox = new();
    readonly ConcurrentDictionary<int, Link> links = new();
    readonly ConcurrentDictionary<IPEndPoint, int> ids = new();
    readonly ConcurrentDictionary<int, byte> refused = new();
    readonly AutoResetEvent signal = new(false);
    // Touched only by the thread that flushes (the host's, under its lock).
    readonly List<Link> toSend = new();
    readonly List<LiteNetPeer> gone = new();
    readonly IPAddress address;
    readonly int requestedPort;
    readonly int maxPending;
    readonly int updateTimeMs;
    int nextId;
    long lastVisit, holdingSince;
    [ThreadStatic] static bool flushing;
    /// <summary>How long sends may wait for more of what already arrived, to go out merged with what that brings.</summary>
    static readonly long MaxHold = Stopwatch.Frequency / 1000;

    /// <param name="address">Address to listen on (loopback for an embedded server).</param>
    /// <param name="port">0 picks a free port.</param>
    public LiteNetLibServerTransport(IPAddress address, int port, int timeoutMs = 10_000, int maxConnections = 2000, LiteNetLibServerOptions? udp = null)
    {
        udp ??= new LiteNetLibServerOptions();
        this.address = address;
        requestedPort = port;
        maxPending = maxConnections;
        updateTimeMs = Math.Max(1, udp.UpdateTimeMs);
        manager = new NetManager(listener, new FragmentGuard(FragmentGuard.FragmentsFor(WireLimits.MaxMessageBytes), Refuse))
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            // Its update thread runs once at the start and then sleeps: Flush does its work, for the connections that need it.
            UpdateTime = int.MaxValue,
            PingInterval = udp.PingIntervalMs,
            ChannelsCount = 1,
            IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6,
            EnableStatistics = udp.Statistics,
            UseNativeSockets = udp.NativeSockets,
        };
        SocketErrorLog.Watch(listener);
        listener.ConnectionRequestEvent += request =>
        {
            if (manager.ConnectedPeersCount >= maxPending) request.Reject();
            else request.AcceptIfKey(WireLimits.ConnectionKey);
        };
        listener.PeerConnectedEvent += peer =>
        {
            var link = new Link(peer, Interlocked.Increment(ref nextId));
            peer.Tag = link;
            links[link.Id] = link;
            ids[Key(peer)] = link.Id;
            Push(new TransportEvent(TransportEventKind.Connected, link.Id, null, Address: peer.Address.ToString()));
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer.Tag is not Link link || !links.TryRemove(link.Id, out _)) return;
            Forget(peer, link.Id);
            Push(new TransportEvent(TransportEventKind.Disconnected, link.Id, null, Lnl.Reason(info.Reason)));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (peer.Tag is not Link link) return;
            if (method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered) link.AckDue = true;
            Push(new TransportEvent(TransportEventKind.Data, link.Id, reader.GetRemainingBytes()));
        };
    }

    static IPEndPoint Key(IPEndPoint ep) => new(ep.Address, ep.Port);

    void Forget(IPEndPoint ep, int id)
    {
        ids.TryRemove(new KeyValuePair<IPEndPoint, int>(Key(ep), id));
        refused.TryRemove(id, out _);
    }

    /// <summary>Runs on LiteNetLib's thread for a datagram the guard dropped; the server hears of it once per connection.</summary>
    void Refuse(IPEndPoint from)
    {
        if (ids.TryGetValue(Key(from), out int id) && refused.TryAdd(id, 0)) Push(new TransportEvent(TransportEventKind.Refused, id, null));
    }

    void Push(TransportEvent ev)
    {
        inbox.Enqueue(ev);
        // A timeout found while flushing is the server's own tick talking: it is handled at the next one, not inside this.
        var arrived = Arrived;
        if (flushing || arrived is null || !arrived()) signal.Set();
    }

    public Func<bool>? Arrived { get; set; }

    public int Port => manager.LocalPort;
    public WaitHandle? DataAvailable => signal;
    /// <summary>Packet and byte counts of the socket (UDP payloads, LiteNetLib headers included), when made with statistics on.</summary>
    public NetStatistics Statistics => manager.Statistics;
    /// <summary>Connections LiteNetLib holds, closed ones included until they are let go (a timeout after closing).</summary>
    public int ConnectionsHeld => manager.GetPeersCount(ConnectionState.Any | ConnectionState.Disconnected);

    public void Start()
    {
        var v6 = address.AddressFamily == AddressFamily.InterNetworkV6 ? address : IPAddress.IPv6Loopback;
        var v4 = address.AddressFamily == AddressFamily.InterNetwork ? address : IPAddress.Loopback;
        if (!manager.Start(v4, v6, requestedPort)) throw new InvalidOperationException($"cannot listen on {address}:{requestedPort}");
        lastVisit = Stopwatch.GetTimestamp();
    }

    public void Stop() => manager.Stop(true);

    public bool TryReceive(out TransportEvent ev)
    {
        if (!inbox.TryDequeue(out ev)) return false;
        // The flush after this tick sends the ack (riding on what the tick sends that connection, if anything).
        if (ev.Kind == TransportEventKind.Data && links.TryGetValue(ev.ConnectionId, out var link) && link.AckDue)
        {
            link.AckDue = false;
            Queue(link);
        }
        return true;
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (!links.TryGetValue(connectionId, out var link)) return;
        link.Peer.Send(data, 0, Lnl.Method(delivery));
        Queue(link);
    }

    void Queue(Link link)
    {
        if (link.Queued) return;
        link.Queued = true;
        toSend.Add(link);
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> reason)
    {
        if (!links.TryRemove(connectionId, out var link)) return;
        Forget(link.Peer, connectionId);
        manager.DisconnectPeer(link.Peer, reason);
    }

    /// <summary>
    /// Sends what was queued: each connection given something gets it in as few datagrams as fit (LiteNetLib merges them),
    /// and every connection is visited when its time comes. Called by one thread at a time (the server's tick).
    /// </summary>
    public void Flush()
    {
        flushing = true;
        try
        {
            if (manager.IsRunning)
            {
                long now = Stopwatch.GetTimestamp();
                // More datagrams wait on the socket: the receive thread handles them right after this, and the sends go
                // out then, merged with what those bring (two calls of one room: one datagram to each player, not two).
                if (toSend.Count > 0 && (holdingSince == 0 || now - holdingSince < MaxHold) && MoreWaiting())
                {
                    if (holdingSince == 0) holdingSince = now;
                    return;
                }
                holdingSince = 0;
                float sinceVisit = (float)((now - lastVisit) * 1000.0 / Stopwatch.Frequency);
                if (sinceVisit >= updateTimeMs)
                {
                    lastVisit = now;
                    VisitAll(sinceVisit);
                }
                else
                {
                    // The visits' own time keeps the connections' timers; these updates add next to nothing to them.
                    foreach (var link in toSend) LnlInternals.Update(link.Peer, 0.001f);
                }
            }
            foreach (var link in toSend) link.Queued = false;
            toSend.Clear();
        }
        finally { flushing = false; }
    }

    bool MoreWaiting()
    {
        try { return LnlInternals.SocketV4(manager) is { Available: > 0 } || LnlInternals.SocketV6(manager) is { Available: > 0 }; }
        catch (Exception e) when (e is SocketException or ObjectDisposedException) { return false; }
    }

    /// <summary>What LiteNetLib's update thread does on each pass: update every connection, let go of those long closed.</summary>
    void VisitAll(float elapsedMs)
    {
        for (LiteNetPeer? peer = manager.FirstPeer; peer is not null; peer = LnlInternals.Next(peer))
        {
            if (peer.ConnectionState == ConnectionState.Disconnected && peer.TimeSinceLastPacket > manager.DisconnectTimeout) gone.Add(peer);
            else LnlInternals.Update(peer, elapsedMs);
        }
        foreach (var peer in gone) LnlInternals.RemovePeer(manager, peer, enableWriteLock: true);
        gone.Clear();
    }

    public void Dispose()
    {
        manager.Stop(true);
        signal.Dispose();
    }
}

/// <summary>
/// The few members of LiteNetLib (the version pinned in Directory.Packages.props) the server reaches past its public API, to
/// do its update thread's work itself: updating one peer (sending what it was given) without visiting every peer, and
/// seeing whether more datagrams wait on its sockets.
/// </summary>
static class LnlInternals
{
    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Update")]
    public static extern void Update(LiteNetPeer peer, float deltaTime);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "NextPeer")]
    static extern ref LiteNetPeer? NextPeer(LiteNetPeer peer);

    public static LiteNetPeer? Next(LiteNetPeer peer) => NextPeer(peer);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "RemovePeer")]
    public static extern void RemovePeer(LiteNetManager manager, LiteNetPeer peer, bool enableWriteLock);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_udpSocketv4")]
    static extern ref Socket? V4(LiteNetManager manager);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_udpSocketv6")]
    static extern ref Socket? V6(LiteNetManager manager);

    public static Socket? SocketV4(LiteNetManager m) => V4(m);
    public static Socket? SocketV6(LiteNetManager m) => V6(m);
}

/// <summary>
/// The client over UDP. By default LiteNetLib's own threads receive and queue what arrives, and the client drains it in Poll.
/// In manual mode no thread is started: the socket is read and written only inside the client's Poll (for many simulated
/// clients in one process, or a game that wants no extra thread).
/// </summary>
public sealed class LiteNetLibClientTransport : IClientTransport, IPolledTransport
{
    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly ConcurrentQueue<TransportEvent> inbox = new();
    readonly bool manual;
    readonly IPAddress? localAddress;
    readonly System.Diagnostics.Stopwatch sinceUpdate = new();
    volatile NetPeer? peer;
    bool pendingFlush;

    /// <param name="updateTimeMs">How often LiteNetLib's thread wakes by itself (acks, resends, pings); sends wake it at once anyway.</param>
    /// <param name="manualMode">No LiteNetLib threads: Poll reads the socket and sends.</param>
    /// <param name="localAddress">IPv4 address to send from (a machine with several); any by default.</param>
    public LiteNetLibClientTransport(int timeoutMs = 10_000, int updateTimeMs = 5, bool manualMode = false, IPAddress? localAddress = null)
    {
        manual = manualMode;
        this.localAddress = localAddress;
        manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            UpdateTime = updateTimeMs,
            // Only its resend delay needs the round trip; the room client's own pings keep the link alive and the clock in step.
            PingInterval = 5_000,
            ChannelsCount = 1,
            IPv6Enabled = true,
        };
        SocketErrorLog.Watch(listener);
        listener.PeerConnectedEvent += p =>
        {
            if (p != peer) return;
            inbox.Enqueue(new TransportEvent(TransportEventKind.Connected, 0, null));
        };
        listener.PeerDisconnectedEvent += (p, info) =>
        {
            if (p != peer) return;
            peer = null;
            inbox.Enqueue(new TransportEvent(TransportEventKind.Disconnected, 0, Lnl.ReasonData(info), Lnl.Reason(info.Reason)));
        };
        listener.NetworkReceiveEvent += (p, reader, channel, method) =>
        {
            if (p != peer) return;
            inbox.Enqueue(new TransportEvent(TransportEventKind.Data, 0, reader.GetRemainingBytes()));
        };
    }

    public void Connect(string host, int port)
    {
        Disconnect();
        inbox.Clear();
        if (!manager.IsRunning)
        {
            var v4 = localAddress ?? IPAddress.Any;
            bool ok = manual ? manager.StartInManualMode(v4, IPAddress.IPv6Any, 0) : manager.Start(v4, IPAddress.IPv6Any, 0);
            if (!ok) throw new InvalidOperationException("cannot open a UDP socket");
            sinceUpdate.Restart();
        }
        peer = manager.Connect(host, port, WireLimits.ConnectionKey);
        if (peer is null) inbox.Enqueue(new TransportEvent(TransportEventKind.Disconnected, 0, null, TransportCloseReason.ConnectFailed));
        else if (manual) Tick();
    }

    public void Disconnect()
    {
        var p = peer;
        peer = null;
        if (p is null) return;
        manager.DisconnectPeer(p);
        if (manual) Tick();
    }

    /// <summary>Manual mode: reads what arrived (events go to the queue). Nothing otherwise.</summary>
    public void Update()
    {
        if (manual && manager.IsRunning) manager.PollEvents();
    }

    void Tick()
    {
        float elapsed = (float)sinceUpdate.Elapsed.TotalMilliseconds;
        sinceUpdate.Restart();
        manager.ManualUpdate(elapsed);
    }

    public bool TryReceive(out TransportEvent ev) => inbox.TryDequeue(out ev);

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        var p = peer;
        if (p is null) return;
        p.Send(data, 0, Lnl.Method(delivery));
        pendingFlush = true;
    }

    public void Flush()
    {
        if (!manager.IsRunning) return;
        if (manual)
        {
            // Acks, resends and keep-alives need regular updates even when nothing was sent.
            if (pendingFlush || sinceUpdate.ElapsedMilliseconds >= manager.UpdateTime) { pendingFlush = false; Tick(); }
            return;
        }
        if (!pendingFlush) return;
        pendingFlush = false;
        manager.TriggerUpdate();
    }

    public void Dispose()
    {
        Disconnect();
        manager.Stop(true);
    }
}
