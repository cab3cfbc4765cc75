namespace Patrulha.Net.Transport;

/// <summary>How a message travels: one ordered reliable channel for everything, and an unreliable sequenced one for movement.</summary>
public enum Delivery : byte
{
    ReliableOrdered = 0,
    UnreliableSequenced = 1,
    /// <summary>Neither resent nor ordered: the receiver puts it in order (voice, whose own buffer waits for late frames).</summary>
    Unreliable = 2,
}

public enum TransportEventKind : byte
{
    Connected,
    Data,
    Disconnected,
    /// <summary>The transport refused a message of this connection before it was whole (it would be over the size cap).</summary>
    Refused,
}

/// <summary>Why the transport saw a connection end.</summary>
public enum TransportCloseReason : byte
{
    /// <summary>The other side closed it; <see cref="TransportEvent.Data"/> may carry its reason bytes.</summary>
    Closed,
    TimedOut,
    ConnectFailed,
}

/// <summary>One thing a transport saw. Data is always a private copy of the bytes. A connected event names the source address.</summary>
public readonly record struct TransportEvent(TransportEventKind Kind, int ConnectionId, byte[]? Data, TransportCloseReason Reason = TransportCloseReason.Closed,
    string? Address = null);

/// <summary>The server side of a transport: many connections, each with a number the transport never reuses.</summary>
public interface IServerTransport : IDisposable
{
    /// <summary>The port it listens on, once started.</summary>
    int Port { get; }
    void Start();
    void Stop();
    /// <summary>Takes the next received event; called from the server's own thread only.</summary>
    bool TryReceive(out TransportEvent ev);
    void Send(int connectionId, ReadOnlySpan<byte> data, Delivery delivery);
    /// <summary>Closes a connection, giving the other side <paramref name="reason"/> as its disconnect data. No event follows for it.</summary>
    void Disconnect(int connectionId, ReadOnlySpan<byte> reason);
    /// <summary>Pushes queued sends out now rather than at the transport's next update.</summary>
    void Flush();
    /// <summary>Signalled when something arrives, so a server loop can sleep until then; null if the transport has none.</summary>
    WaitHandle? DataAvailable { get; }
    /// <summary>
    /// When set, called on the transport's own thread right after something arrives, so a host can handle it there at once
    /// (saving a thread hop). It returns false when it could not (the server is busy elsewhere); then
    /// <see cref="DataAvailable"/> is signalled for the host's loop instead.
    /// </summary>
    Func<bool>? Arrived { get; set; }
}

/// <summary>The client side of a transport: one connection at a time.</summary>
public interface IClientTransport : IDisposable
{
    void Connect(string host, int port);
    /// <summary>Closes the connection; no event follows.</summary>
    void Disconnect();
    bool TryReceive(out TransportEvent ev);
    void Send(ReadOnlySpan<byte> data, Delivery delivery);
    void Flush();
}

/// <summary>A transport with no thread of its own: the client calls Update at the start of each poll so it reads the socket.</summary>
public interface IPolledTransport
{
    void Update();
}
