using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>
/// Every script in <c>scripts/</c> runs in the headless client at the pace of the clock: a pair named
/// <c>NAME-host.txt</c> and <c>NAME-guest.txt</c> side by side (the guest starts once the host's room server listens),
/// every other script alone. A script that does not pass does not ship.
/// </summary>
public sealed class ShippedScriptTests
{
    private static string ScriptsDir => Path.Combine(ClientProcess.Root, "scripts");

    /// <summary>One row per script or pair: "first-scene", "two-windows (host + guest)".</summary>
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        var names = Directory.GetFiles(ScriptsDir, "*.txt").Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        foreach (var name in names)
        {
            if (name.EndsWith("-guest", StringComparison.Ordinal) && names.Contains(name[..^"-guest".Length] + "-host")) continue;
            data.Add(name.EndsWith("-host", StringComparison.Ordinal) ? name[..^"-host".Length] + " (host + guest)" : name);
        }
        return data;
    }

    [Fact]
    public void Every_host_script_has_its_guest_and_every_guest_its_host()
    {
        var names = Directory.GetFiles(ScriptsDir, "*.txt").Select(f => Path.GetFileNameWithoutExtension(f)!).ToHashSet();
        foreach (var n in names)
        {
            if (n.EndsWith("-host", StringComparison.Ordinal)) Assert.Contains(n[..^"-host".Length] + "-guest", names);
            if (n.EndsWith("-guest", StringComparison.Ordinal)) Assert.Contains(n[..^"-guest".Length] + "-host", names);
        }
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Shipped_script_passes(string row)
    {
        int port = FreeUdpPort();
        if (!row.EndsWith(" (host + guest)", StringComparison.Ordinal))
        {
            using var alone = Start(row, port);
            alone.Wait();
            Assert.True(alone.ExitCode == 0, alone.Report());
            return;
        }

        string pair = row[..^" (host + guest)".Length];
        using var host = Start(pair + "-host", port);
        // The guest finds the host's room server by its port: it must be listening before the guest looks.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!PortTaken(port))
        {
            Assert.True(!host.HasExited, "the host ended before its room server listened\n" + host.Report());
            Assert.True(DateTime.UtcNow < until, "the host's room server did not listen within 60 s\n" + host.Report());
            Thread.Sleep(50);
        }
        using var guest = Start(pair + "-guest", port);
        guest.Wait();
        host.Wait();
        Assert.True(host.ExitCode == 0 && guest.ExitCode == 0, host.Report() + "\n" + guest.Report());
    }

    private static ClientProcess Start(string script, int port)
    {
        // Each client has its own data folder; both of a pair name the same free port, so no other game on the
        // machine is joined by mistake.
        string data = Path.Combine(Path.GetTempPath(), $"patrulha-scripts-{Environment.ProcessId}", script + "-" + port);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "multiplayer.json"), JsonSerializer.Serialize(new { Port = port }));
        return ClientProcess.Start(data, "--headless", "--realtime", "--script", Path.Combine(ScriptsDir, script + ".txt"));
    }

    internal static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    internal static bool PortTaken(int port)
    {
        try
        {
            using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return false;
        }
        catch (SocketException) { return true; }
    }
}
