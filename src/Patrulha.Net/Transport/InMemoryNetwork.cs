/*
 * Joins client and server transports inside one process by putting events straight into each
 * other's queues. Starting a server binds it to a port in the network's table; a client's Connect
 * looks that port up and calls Accept, which makes one link object that both ends then share. A
 * send from either end checks the link's flags, passes Carry for loss and counting, and queues a
 * copy of the bytes at the other end, where TryReceive takes it out. The server must be started
 * before a client connects, or the client gets a ConnectFailed event.
 */
namespace Patrulha.Net.Transport;

/// <summary>
/// A network inside one process for tests. Every send copies the bytes; nothing crosses by reference.
/// Nothing runs by itself: a server sees what was sent to it at its next <c>Tick</c>, a client at its next <c>Poll</c>.
/// </summary>
public sealed class InMemoryNetwork
{
    readonly object gate = new();
    readonly Dictionary<int, InMemoryServerTransport> servers = new();
    int nextPort = 40000;
    int nextConnection = 1;
    int nextClient;

    /// <summary>When set, unreliable messages are dropped with this probability, decided by <see cref="LossRandom"/>.</summary>
    public double UnreliableLoss { get; set; }
    public Random LossRandom { get; set; } = new(1);

    /// <summary>Bytes sent through the network so far, both directions, without transport headers.</summary>
    public long BytesSent { get; private set; }
    public long MessagesSent { get; private set; }

    public InMemoryServerTransport CreateServer(int port = 0) => new(this, port);
    /// <param name="address">The client's source address; by default each client has its own, as on separate machines.</param>
    public InMemoryClientTransport CreateClient(string? address = null) => new(this, address ?? NextAddress());

    internal int Bind(InMemoryServerTransport server, int port)
    {
        lock (gate)
        {
            // Port 0 takes the next free number from 40000 up, skipping ports bound by number:
            // with 40000 taken that way, the result is 40001 and the next search starts at 40002.
            if (port == 0) { while (servers.ContainsKey(nextPort)) nextPort++; port = nextPort++; }
            if (!servers.TryAdd(port, server)) throw new InvalidOperationException($"port {port} is in use");
            return port;
        }
    }

    internal void Unbind(int port) { lock (gate) servers.Remove(port); }

    internal InMemoryServerTransport? Find(int port) { lock (gate) return servers.GetValueOrDefault(port); }

    /// <summary>
    /// One counter serves all servers of this network, so two servers never hand out the same
    /// number.
    /// </summary>
    internal int NextConnectionId() { lock (gate) return nextConnection++; }

    string NextAddress()
    {
        int n;
        lock (gate) n = ++nextClient;
        return $"10.{(n >> 16) & 255}.{(n >> 8) & 255}.{n & 255}";
    }

    internal bool Carry(int length, Delivery delivery)
    {
        lock (gate)
        {
            // A random number is drawn only for unreliable messages while loss is on, so reliable
            // traffic does not shift the sequence of drops. A dropped message is not counted
            // below.
            if (delivery != Delivery.ReliableOrdered && UnreliableLoss > 0 && LossRandom.NextDouble() < UnreliableLoss) return false;
            BytesSent += length;
            MessagesSent++;
            return true;
        }
    }
}

/// <summary>One link between a client and a server.</summary>
sealed class InMemoryLink
{
    public required int Id;
    public required InMemoryServerTransport Server;
    public required InMemoryClientTransport Client;
    /// <summary>
    /// Both ends read this flag; whichever closes first sets it, and later sends and closes on the
    /// link then do nothing.
    /// </summary>
    public bool Closed;
    /// <summary>The client vanished: nothing passes either way and nobody is told.</summary>
    public bool Severed;
}

public sealed class InMemoryServerTransport : IServerTransport
{
    readonly InMemoryNetwork network;
    readonly int requestedPort;
    readonly object gate = new();
    readonly Queue<TransportEvent> inbox = new();
    readonly Dictionary<int, InMemoryLink> links = new();
    /// <summary>
    /// Several arrivals before a wait merge into one wake-up, so the woken loop must call
    /// TryReceive until it returns false.
    /// </summary>
    readonly AutoResetEvent signal = new(false);
    bool running;

    internal InMemoryServerTransport(InMemoryNetwork network, int port) { this.network = network; requestedPort = port; }

    public int Port { get; private set; }
    public WaitHandle? DataAvailable => signal;
    public Func<bool>? Arrived { get; set; }
    public int ConnectionCount { get { lock (gate) return links.Count; } }

    public void Start()
    {
        if (running) return;
        Port = network.Bind(this, requestedPort);
        running = true;
    }

    /// <summary>Every client is told its connection closed, with no reason data.</summary>
    public void Stop()
    {
        if (!running) return;
        running = false;
        network.Unbind(Port);
        List<InMemoryLink> all;
        // Links are taken out under the lock but closed after it, so the server's lock is not held
        // while a client's is taken. Events still unread are discarded.
        lock (gate) { all = links.Values.ToList(); links.Clear(); inbox.Clear(); }
        foreach (var l in all) CloseFromServer(l, null);
    }

    public void Dispose() => Stop();

    internal InMemoryLink? Accept(InMemoryClientTransport client)
    {
        if (!running) return null;
        var link = new InMemoryLink { Id = network.NextConnectionId(), Server = this, Client = client };
        lock (gate)
        {
            links[link.Id] = link;
            // Queued under the same lock that registers the link, so the server reads Connected
            // before any data from it.
            inbox.Enqueue(new TransportEvent(TransportEventKind.Connected, link.Id, null, Address: client.Address));
        }
        Notify();
        client.Enqueue(new TransportEvent(TransportEventKind.Connected, 0, null));
        return link;
    }

    internal void Deliver(InMemoryLink link, TransportEvent ev)
    {
        lock (gate)
        {
            if (!running || link.Closed) return;
            // A client's goodbye removes the link here, before the server has read the event, so
            // ConnectionCount drops at once.
            if (ev.Kind == TransportEventKind.Disconnected) { link.Closed = true; links.Remove(link.Id); }
            inbox.Enqueue(ev);
        }
        Notify();
    }

    void Notify()
    {
        var arrived = Arrived;
        // Runs on the sending client's thread, outside the lock. The signal is the fallback when
        // no handler is set or the handler returns false.
        if (arrived is null || !arrived()) signal.Set();
    }

    public bool TryReceive(out TransportEvent ev)
    {
        lock (gate) return inbox.TryDequeue(out ev);
    }

    public void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery)
    {
        InMemoryLink? link;
        lock (gate) link = links.GetValueOrDefault(connectionId);
        // Checked before Carry, so a message to an unknown, closed or severed connection is
        // neither counted nor given a loss draw.
        if (link is null || link.Closed || link.Severed) return;
        if (!network.Carry(data.Length, delivery)) return;
        link.Client.Enqueue(new TransportEvent(TransportEventKind.Data, 0, data.ToArray()));
    }

    public void Disconnect(int connectionId, ReadOnlySpan<byte> reason)
    {
        InMemoryLink? link;
        lock (gate)
        {
            link = links.GetValueOrDefault(connectionId);
            if (link is null) return;
            links.Remove(connectionId);
        }
        CloseFromServer(link, reason.ToArray());
    }

    static void CloseFromServer(InMemoryLink link, byte[]? reason)
    {
        if (link.Closed) return;
        link.Closed = true;
        if (!link.Severed) link.Client.Enqueue(new TransportEvent(TransportEventKind.Disconnected, 0, reason, TransportCloseReason.Closed));
    }

    public void Flush() { }
}

public sealed class InMemoryClientTransport : IClientTransport
{
    readonly InMemoryNetwork network;
    readonly object gate = new();
    readonly Queue<TransportEvent> inbox = new();
    InMemoryLink? link;

    internal InMemoryClientTransport(InMemoryNetwork network, string address) { this.network = network; Address = address; }

    public string Address { get; }

    public bool IsLinked => link is { Closed: false };

    public void Connect(string host, int port)
    {
        Disconnect();
        // Leftovers of the previous connection would otherwise be read as events of the new one.
        lock (gate) inbox.Clear();
        var server = network.Find(port);
        // The host name plays no part; the port alone picks the server.
        link = server?.Accept(this);
        if (link is null) Enqueue(new TransportEvent(TransportEventKind.Disconnected, 0, null, TransportCloseReason.ConnectFailed));
    }

    public void Disconnect()
    {
        var l = link;
        link = null;
        if (l is null || l.Closed) return;
        // After Vanish the server is not told, so it keeps the link in its table until it
        // disconnects it or stops.
        if (!l.Severed) l.Server.Deliver(l, new TransportEvent(TransportEventKind.Disconnected, l.Id, null));
        // Must come after Deliver, which ignores closed links: set earlier, the server would never
        // hear of the disconnect.
        l.Closed = true;
    }

    /// <summary>The client's machine disappears: from now on nothing passes either way and neither side is told.</summary>
    public void Vanish()
    {
        if (link is not null) link.Severed = true;
        lock (gate) inbox.Clear();
    }

    internal void Enqueue(TransportEvent ev)
    {
        // While Connect is running the link is still null, so the Connected or ConnectFailed event
        // gets through.
        if (link is { Severed: true }) return;
        lock (gate) inbox.Enqueue(ev);
    }

    public bool TryReceive(out TransportEvent ev)
    {
        lock (gate) return inbox.TryDequeue(out ev);
    }

    public void Send(ReadOnlySpan<byte> data, Delivery delivery)
    {
        var l = link;
        if (l is null || l.Closed || l.Severed) return;
        if (!network.Carry(data.Length, delivery)) return;
        l.Server.Deliver(l, new TransportEvent(TransportEventKind.Data, l.Id, data.ToArray()));
    }

    public void Flush() { }

    public void Dispose() => Disconnect();
}
