using System.CommandLine;
using System.Runtime.InteropServices;
using Patrulha.CommandLine;

namespace Patrulha.Server;

/// <summary>
/// The dedicated server: the room server and the backend together, or one of the backend's
/// operator commands ("backend ...") working on the database file.
/// </summary>
public static class Program
{
    public static Task<int> Main(string[] args)
    {
        var line = new ServerCommandLine();
        line.Command.SetAction((r, _) => Serve(line, r));
        return CommandLineRun.RunAsync(line.Command, args, ServerCommandLine.Program);
    }

    static async Task<int> Serve(ServerCommandLine line, ParseResult parsed)
    {
        // Read before anything starts: a damaged settings file stops the server before it opens a port.
        RoomServerSettings settings;
        try { settings = line.Room.Load(parsed); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{ServerCommandLine.Program}: room server settings: {e.Message}");
            return CommandLineRun.UsageError;
        }

        using var stop = new CancellationTokenSource();
        // Ctrl+C and a service manager's SIGTERM both stop the server the same way: the clients are told first,
        // and the process only ends once the room server and the backend have closed.
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            stop.Cancel();
        }

        Patrulha.Backend.BackendServer backend;
        try
        {
            backend = await BackendServerHost.StartAsync(BackendServerHost.Options(line.Backend, parsed), stop.Token);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or System.Net.Sockets.SocketException)
        {
            Console.Error.WriteLine($"backend could not start: {e.Message}");
            return 1;
        }
        Console.WriteLine($"backend listening on {backend.BaseAddress}");
        try
        {
            return await RoomServerHost.ServeAsync(settings, stop.Token, backend: backend.BaseAddress);
        }
        finally
        {
            await backend.StopAsync();
            Console.WriteLine("backend stopped");
        }
    }
}
