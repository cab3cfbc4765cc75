using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Patrulha.Net.Transport;

static class Lnl
{
    public static DeliveryMethod Method(Delivery d) => d == Delivery.ReliableOrdered ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced;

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
    readonly AutoResetEvent signal = new(false);
    readonly IPAddress address;
    readonly int requestedPort;
    readonly int maxPending;
    int nextId;
    bool pendingFlush;

    /// <param name="address">Address to listen on (loopback for an embedded server).</param>
    /// <param name="port">0 picks a free port.</param>
    public LiteNetLibServerTransport(IPAddress address, int port, int timeoutMs = 10_000, int maxConnections = 2000, bool statistics = false)
    {
        this.address = address;
        requestedPort = port;
        maxPending = maxConnections;
        manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            UpdateTime = 5,
            ChannelsCount = 1,
            IPv6Enabled = address.AddressFamily == AddressFamily.InterNetworkV6,
            EnableStatistics = statistics,
        };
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
            Push(new TransportEvent(TransportEventKind.Connected, id, null));
        };
        listener.PeerDisconnectedEvent += (peer, info) =>
        {
            if (peer.Tag is not int id || !peers.TryRemove(id, out _)) return;
            Push(new TransportEvent(TransportEventKind.Disconnected, id, null, Lnl.Reason(info.Reason)));
        };
        listener.NetworkReceiveEvent += (peer, reader, channel, method) =>
        {
            if (peer.Tag is not int id) return;
            Push(new TransportEvent(TransportEventKind.Data, id, reader.GetRemainingBytes()));
        };
    }

    void Push(TransportEvent ev)
    {
        inbox.Enqueue(ev);
        var arrived = Arrived;
        if (arrived is not null) arrived();
        else signal.Set();
    }

    public Action? Arrived { get; set; }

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
            pendingFlush = true;
        }
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> reason)
    {
        if (peers.TryRemove(connectionId, out var peer)) manager.DisconnectPeer(peer, reason);
    }

    /// <summary>Wakes LiteNetLib's thread to send now, once per batch of sends (its packet merging then packs them).</summary>
    public void Flush()
    {
        if (!pendingFlush) return;
        pendingFlush = false;
        manager.TriggerUpdate();
    }

    public void Dispose()
    {
        manager.Stop(true);
        signal.Dispose();
    }
}

/// <summary>The client over UDP. LiteNetLib's own thread queues what arrives; the client drains it in Poll.</summary>
public sealed class LiteNetLibClientTransport : IClientTransport
{
    readonly EventBasedNetListener listener = new();
    readonly NetManager manager;
    readonly ConcurrentQueue<TransportEvent> inbox = new();
    volatile NetPeer? peer;
    bool pendingFlush;

    public LiteNetLibClientTransport(int timeoutMs = 10_000)
    {
        manager = new NetManager(listener)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            DisconnectTimeout = timeoutMs,
            UpdateTime = 5,
            ChannelsCount = 1,
            IPv6Enabled = true,
        };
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
        if (!manager.IsRunning && !manager.Start()) throw new InvalidOperationException("cannot open a UDP socket");
        peer = manager.Connect(host, port, WireLimits.ConnectionKey);
        if (peer is null) inbox.Enqueue(new TransportEvent(TransportEventKind.Disconnected, 0, null, TransportCloseReason.ConnectFailed));
    }

    public void Disconnect()
    {
        var p = peer;
        peer = null;
        if (p is not null) manager.DisconnectPeer(p);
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
        if (!pendingFlush || !manager.IsRunning) return;
        pendingFlush = false;
        manager.TriggerUpdate();
    }

    public void Dispose()
    {
        Disconnect();
        manager.Stop(true);
    }
}
