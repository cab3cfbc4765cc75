using System.Collections.Concurrent;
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
    /// <summary>How often LiteNetLib's thread wakes by itself; reliable sends wake it at once.</summary>
    public int UpdateTimeMs { get; init; } = 3;
    /// <summary>
    /// Movement updates wait for that wake-up (or the next reliable send) instead of waking the thread each: several for one
    /// player then travel merged in one datagram. Costs at most <see cref="UpdateTimeMs"/> of delay on movement; saves CPU under load.
    /// </summary>
    public bool LazyUnreliable { get; init; } = true;
    /// <summary>LiteNetLib's native socket calls (Windows and Linux): cheaper sends.</summary>
    public bool NativeSockets { get; init; } = OperatingSystem.IsLinux() || OperatingSystem.IsWindows();
    /// <summary>Count packets and bytes (see <see cref="LiteNetLibServerTransport.Statistics"/>).</summary>
    public bool Statistics { get; init; }
}

/// <summary>
/// The server over UDP. LiteNetLib runs its own thread; its events go into a queue that the server's thread drains in Tick.
/// Connection numbers are the transport's own and never reused.
/// </summary>
public sealed class LiteNetLibServerTransport : IServerTransport
{
    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly ConcurrentQueue<TransportEvent> inbox = new();
    readonly ConcurrentDictionary<int, NetPeer> peers = new();
    readonly ConcurrentDictionary<IPEndPoint, int> ids = new();
    readonly ConcurrentDictionary<int, byte> refused = new();
    readonly AutoResetEvent signal = new(false);
    readonly IPAddress address;
    readonly int requestedPort;
    readonly int maxPending;
    int nextId;
    bool pendingFlush;
    long lastTrigger;

    /// <param name="address">Address to listen on (loopback for an embedded server).</param>
    /// <param name="port">0 picks a free port.</param>
    public LiteNetLibServerTransport(IPAddress address, int port, int timeoutMs = 10_000, int maxConnections = 2000, LiteNetLibServerOptions? udp = null)
    {
        udp ??= new LiteNetLibServerOptions();
        LazyUnreliable = udp.LazyUnreliable;
        this.address = address;
        requestedPort = port;
        maxPending = maxConnections;
        manager = new NetManager(listener, new FragmentGuard(FragmentGuard.FragmentsFor(WireLimits.MaxMessageBytes), Refuse))
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            UpdateTime = udp.UpdateTimeMs,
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
            int id = Interlocked.Increment(ref nextId);
            peer.Tag = id;
            peers[id] = peer;
            ids[Key(peer)] = id;
            Push(new TransportEvent(TransportEventKind.Connected, id, null, Address: peer.Address.ToString()));
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer.Tag is not int id || !peers.TryRemove(id, out _)) return;
            Forget(peer, id);
            Push(new TransportEvent(TransportEventKind.Disconnected, id, null, Lnl.Reason(info.Reason)));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (peer.Tag is not int id) return;
            Push(new TransportEvent(TransportEventKind.Data, id, reader.GetRemainingBytes()));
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
        var arrived = Arrived;
        if (arrived is null || !arrived()) signal.Set();
    }

    public Func<bool>? Arrived { get; set; }

    public int Port => manager.LocalPort;
    public WaitHandle? DataAvailable => signal;
    /// <summary>Packet and byte counts of the socket (UDP payloads, LiteNetLib headers included), when made with statistics on.</summary>
    public NetStatistics Statistics => manager.Statistics;

    public void Start()
    {
        var v6 = address.AddressFamily == AddressFamily.InterNetworkV6 ? address : IPAddress.IPv6Loopback;
        var v4 = address.AddressFamily == AddressFamily.InterNetwork ? address : IPAddress.Loopback;
        if (!manager.Start(v4, v6, requestedPort)) throw new InvalidOperationException($"cannot listen on {address}:{requestedPort}");
    }

    public void Stop() => manager.Stop(true);

    public bool TryReceive(out TransportEvent ev) => inbox.TryDequeue(out ev);

    public void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        if (peers.TryGetValue(connectionId, out var peer))
        {
            peer.Send(data, 0, Lnl.Method(delivery));
            if (delivery == Delivery.ReliableOrdered || !LazyUnreliable) pendingFlush = true;
        }
    }

    /// <summary>
    /// Movement updates wait for LiteNetLib's next own update (at most its update time) or the next reliable send, so several
    /// for one peer travel merged in one datagram: fewer packets for a few milliseconds of delay.
    /// </summary>
    public bool LazyUnreliable { get; set; }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> reason)
    {
        if (!peers.TryRemove(connectionId, out var peer)) return;
        Forget(peer, connectionId);
        manager.DisconnectPeer(peer, reason);
    }

    /// <summary>
    /// Least time between two wake-ups of LiteNetLib's thread. Each wake-up walks every peer, so under load sends are
    /// gathered for this long (and merged into fewer packets); an idle server still sends at once.
    /// </summary>
    public int MinFlushIntervalUs { get; set; }

    /// <summary>Wakes LiteNetLib's thread to send now, once per batch of sends (its packet merging then packs them).</summary>
    public void Flush()
    {
        if (!pendingFlush) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (MinFlushIntervalUs > 0 && (now - lastTrigger) * 1_000_000 / System.Diagnostics.Stopwatch.Frequency < MinFlushIntervalUs) return;
        lastTrigger = now;
        pendingFlush = false;
        manager.TriggerUpdate();
    }

    public void Dispose()
    {
        manager.Stop(true);
        signal.Dispose();
    }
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
