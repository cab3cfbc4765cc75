using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>
/// Two game windows, each on its own virtual screen, play the duel: the police window ends on its kill banner, the
/// thieves' window on its death banner, both with the kill feed. The screenshots stay in TestResults/screenshots.
/// </summary>
public sealed partial class WindowSmokeTests
{
    private static string DuelScript(string side) => Path.Combine(ClientProcess.Root, "tests", "Patrulha.Engine.Desktop.Tests", "Scripts", $"duel-window-{side}.txt");

    [SkippableFact]
    public void Two_windows_play_the_duel_and_show_the_kill_feed_with_the_kill_and_the_death_banner()
    {
        SkipWithoutScreen();
        Skip.If(!HasXvfb, "needs xvfb-run to give each window its own screen");
        int port = FreeUdp();
        var hostShot = Kept("duel-police.png");
        var guestShot = Kept("duel-thieves.png");
        string dataRoot = Path.Combine(Path.GetTempPath(), "patrulha-duel-window-" + Environment.ProcessId);
        Result h, g;
        for (int attempt = 1; ; attempt++)
        {
            var host = Task.Run(() => RunDuelWindow("host", port, hostShot, dataRoot));
            // The guest looks for the room for 30 s; the host's game is up well before that.
            Thread.Sleep(3000);
            var guest = Task.Run(() => RunDuelWindow("guest", port, guestShot, dataRoot));
            (h, g) = (host.Result, guest.Result);
            // A neighbour's virtual screen that takes a display from under a window is not what this test looks at.
            if (attempt == 3 || !(ScreenTrouble(h.Output) || ScreenTrouble(g.Output))) break;
            Thread.Sleep(1000 * attempt);
        }
        Assert.True(h.ExitCode == 0 && g.ExitCode == 0, "host:\n" + h.Output + "\nguest:\n" + g.Output);

        var police = Png.Load(hostShot);
        var thieves = Png.Load(guestShot);
        // The banner at the top centre: the green kill plate on the police screen, the red death plate on the thieves'.
        static bool Green((byte r, byte g, byte b) c) => c.g > c.r + 40 && c.g > c.b + 15;
        static bool DeepRed((byte r, byte g, byte b) c) => c.r > c.g + 50 && c.r > c.b + 50;
        Assert.True(police.Count(370, 155, 915, 255, Green) > 8000, "no kill banner on the police screen");
        Assert.True(thieves.Count(370, 155, 915, 255, DeepRed) > 8000, "no death banner on the thieves' screen");
        // Its white bold message over the plate.
        Assert.True(police.Count(470, 205, 830, 240, White) > 300, "no message on the kill banner");
        Assert.True(thieves.Count(470, 205, 830, 240, White) > 300, "no message on the death banner");
        // The kill feed at the right: the killer's name in salmon, the victim's in white, on both screens.
        foreach (var (shot, who) in new[] { (police, "police"), (thieves, "thieves") })
        {
            Assert.True(shot.Count(870, 284, 1062, 316, c => c.r > 200 && c.g is > 110 and < 170 && c.b is > 90 and < 150) > 40, $"no killer name in the feed on the {who} screen");
            Assert.True(shot.Count(1070, 284, 1262, 316, White) > 40, $"no victim name in the feed on the {who} screen");
        }
    }

    private static Result RunDuelWindow(string side, int port, string shot, string dataRoot)
    {
        string data = Path.Combine(dataRoot, side);
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "multiplayer.json"), JsonSerializer.Serialize(new { Port = port }));
        return Run(Xvfb("dotnet", Client, "--script", DuelScript(side), "--screenshot", shot), data, seconds: 240);
    }

    private static int FreeUdp()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }
}
