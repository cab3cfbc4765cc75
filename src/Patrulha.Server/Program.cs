using System.Runtime.InteropServices;

namespace Patrulha.Server;

/// <summary>
/// The dedicated server: the room server and the backend together, or one of the backend's
/// operator commands ("backend ...") working on the database file.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            PrintUsage();
            return 0;
        }
        if (BackendOperatorCommands.Matches(args)) return BackendOperatorCommands.Run(args);

        if (!BackendServerHost.TryParseOptions(args, out var backendOptions, out var error))
        {
            Console.Error.WriteLine(error);
            PrintUsage();
            return 2;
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
            backend = await BackendServerHost.StartAsync(backendOptions, stop.Token);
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
            return await RoomServerHost.RunAsync(args, stop.Token, backend: backend.BaseAddress);
        }
        finally
        {
            await backend.StopAsync();
            Console.WriteLine("backend stopped");
        }
    }

    private static void PrintUsage()
    {
        Console.WriteLine("Patrulha.Server [room and backend flags]       run the room server and the backend");
        Console.WriteLine("Patrulha.Server backend <command> [--db FILE]  season data: set-key KEY VALUE | import FILE.json |");
        Console.WriteLine("                                               open-season | close-season | end-season");
        Console.WriteLine();
        Console.WriteLine("room server flags:");
        foreach (var (flag, help) in RoomServerSettings.Flags) Console.WriteLine($"  {flag,-34} {help}");
        Console.WriteLine("backend flags:");
        Console.WriteLine(BackendServerHost.Usage);
    }
}
