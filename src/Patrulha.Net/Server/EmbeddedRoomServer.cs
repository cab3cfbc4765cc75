using System.Net;
using Patrulha.Net.Transport;

namespace Patrulha.Net.Server;

/// <summary>
/// A room server over UDP with its own loop thread, for the client to start in-process (on loopback) or for the dedicated host.
/// What arrives is handled at once on the transport's receive thread; the loop thread ticks every few milliseconds for
/// timeouts and keep-alives. A lock keeps the two from ever running the server at the same time.
/// </summary>
public sealed class EmbeddedRoomServer : IDisposable
{
    readonly RoomServer server;
    readonly IServerTransport transport;
    readonly Thread thread;
    readonly ManualResetEventSlim stopped = new(false);
    readonly object gate = new();
    volatile bool running;

    EmbeddedRoomServer(IServerTransport transport, RoomServerOptions options)
    {
        this.transport = transport;
        server = new RoomServer(transport, options);
        thread = new Thread(Loop) { IsBackground = true, Name = "Patrulha room server" };
    }

    /// <summary>Starts a server on <paramref name="address"/> (loopback when null) and <paramref name="port"/> (0 picks a free one).</summary>
    public static EmbeddedRoomServer Start(RoomServerOptions? options = null, IPAddress? address = null, int port = 0, LiteNetLibServerOptions? udp = null)
    {
        options ??= new RoomServerOptions();
        var transport = new LiteNetLibServerTransport(address ?? IPAddress.Loopback, port, options.TimeoutMs, options.MaxConnections + 16, udp);
        return StartWith(transport, options);
    }

    /// <summary>Runs a server over any transport on its own thread.</summary>
    public static EmbeddedRoomServer StartWith(IServerTransport transport, RoomServerOptions options)
    {
        var s = new EmbeddedRoomServer(transport, options);
        s.server.Start();
        transport.Arrived = s.OnArrived;
        s.running = true;
        s.thread.Start();
        return s;
    }

    /// <summary>The port the server listens on.</summary>
    public int Port => transport.Port;

    /// <summary>The server itself; read it only for figures, from another thread its state may be mid-change.</summary>
    public RoomServer Server => server;

    /// <summary>The transport, for its socket figures when started with statistics.</summary>
    public IServerTransport Transport => transport;

    public bool IsRunning => running;

    /// <summary>
    /// Handles what arrived at once on the transport's thread. It never waits for the lock: if the loop thread holds it, the
    /// loop is woken to handle the rest (so stopping, which joins the transport's threads under the lock, cannot deadlock).
    /// </summary>
    bool OnArrived()
    {
        if (!running || !Monitor.TryEnter(gate)) return false;
        try
        {
            if (running) server.Tick();
        }
        catch (Exception e)
        {
            server.Options.Log?.Invoke($"room server tick failed: {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            Monitor.Exit(gate);
        }
        return true;
    }

    void Loop()
    {
        var wake = transport.DataAvailable;
        try
        {
            while (running)
            {
                lock (gate) server.Tick();
                if (wake is not null) wake.WaitOne(1);
                else Thread.Sleep(1);
            }
        }
        catch (Exception e)
        {
            server.Options.Log?.Invoke($"room server loop stopped by {e.GetType().Name}: {e.Message}");
        }
        finally
        {
            transport.Arrived = null;
            lock (gate) server.Shutdown();
            stopped.Set();
        }
    }

    /// <summary>Stops the loop; every client gets its disconnect callback with cause ServerShutdown.</summary>
    public void Stop()
    {
        if (!running) return;
        lock (gate) running = false; // once this is set under the lock, no transport thread enters a tick again
        if (transport.DataAvailable is EventWaitHandle h) h.Set();
        stopped.Wait(TimeSpan.FromSeconds(5));
    }

    public void Dispose() => Stop();
}
