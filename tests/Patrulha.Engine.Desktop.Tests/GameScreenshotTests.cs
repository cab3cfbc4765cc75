using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>
/// The game in its window under a virtual screen, driven by a script as a player would, and its last frame looked at:
/// the side choice with a full side, and the play interface with its key tags. Without a screen they report
/// themselves skipped, as the other window tests do.
/// </summary>
public sealed class GameScreenshotTests
{
    private const string ToRoomList = """
        click "Menu/MainPanel/TelaInicial/Jogar"
        type "Menu/MainPanel/TelaNome/UserName" "{0}"
        click "Menu/MainPanel/TelaNome/Confirmar"
        click "Menu/TelaSkins/Jogar"
        wait-active "Menu/MainPanel/TelaGameMode" true 10
        click "Menu/MainPanel/TelaGameMode/Modo_CASUAL"
        wait-active "Menu/MainPanel/TelaLobby/RoomList" true 10

        """;

    private static string OpenRoom(string nick, string room) => string.Format(ToRoomList, nick) + $"""
        click "Menu/MainPanel/TelaLobby/RoomList/CriarSala"
        type "Menu/MainPanel/TelaLobby/CreateRoom/NomeSala" "{room}"
        click "Menu/MainPanel/TelaLobby/CreateRoom/Criar"
        wait-active "Menu/MainPanel/TelaTeamSelection" true 10

        """;

    private static string Folder(string name, int port)
    {
        string dir = Path.Combine(Path.GetTempPath(), "patrulha-shots-" + Environment.ProcessId, name);
        if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "multiplayer.json"), JsonSerializer.Serialize(new { Port = port }));
        return dir;
    }

    private static WindowSmokeTests.Result RunWindow(string data, string script, string shot)
    {
        string file = Path.Combine(data, "script.txt");
        File.WriteAllText(file, script);
        var psi = WindowSmokeTests.HasXvfb
            ? new ProcessStartInfo("xvfb-run") { ArgumentList = { "-a", "-s", "-screen 0 1280x720x24", "dotnet", ClientProcess.Dll } }
            : new ProcessStartInfo("dotnet") { ArgumentList = { ClientProcess.Dll } };
        foreach (var a in new[] { "--script", file, "--screenshot", shot }) psi.ArgumentList.Add(a);
        return WindowSmokeTests.RunOnScreen(psi, data);
    }

    private static int FreeUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    private static bool White((byte r, byte g, byte b) p) => p.r > 215 && p.g > 215 && p.b > 215;
    private static bool Gold((byte r, byte g, byte b) p) => p.r > 170 && p.g > 125 && p.b < 120 && p.r > p.b + 80;

    [SkippableFact]
    public void The_side_choice_shows_the_real_counts_and_the_full_side_marker_under_the_side_name()
    {
        WindowSmokeTests.SkipWithoutScreen();
        int port = FreeUdpPort();
        // The first player, headless, opens the room and takes the police; the second, in the window, finds the police full.
        string hostData = Folder("sides-host", port);
        File.WriteAllText(Path.Combine(hostData, "script.txt"), OpenRoom("Ana", "Lados") + """
            click "Menu/MainPanel/TelaTeamSelection/Policia"
            wait 90
            """);
        using var host = ClientProcess.Start(hostData, "--headless", "--realtime", "--script", Path.Combine(hostData, "script.txt"));
        string guestData = Folder("sides-guest", port);
        string shot = WindowSmokeTests.Shot("sides.png");
        string entry = "Menu/MainPanel/TelaLobby/RoomList/Salas/Viewport/Content/CASUAL_PVP1.0.0.0LADOS";
        var r = RunWindow(guestData, string.Format(ToRoomList, "Beto") + $"""
            wait-active "{entry}" true 60
            click "{entry}"
            wait-active "Menu/MainPanel/TelaTeamSelection" true 10
            expect-active "Menu/MainPanel/TelaTeamSelection/Policia/Lotado" true
            expect-text "Menu/MainPanel/TelaTeamSelection/QtdPolicia" "1"
            expect-text "Menu/MainPanel/TelaTeamSelection/QtdLadrao" "0"
            frames 3
            """, shot);
        Assert.True(r.ExitCode == 0, r.Output + "\n" + (host.HasExited ? host.Report() : "(host still running)"));
        var png = Png.Load(shot);

        // The police button spans x 310-610, y 260-420 (from the top). Its name, white on blue, sits in the upper part
        // with nothing dark over it; the marker is a dark band with white words in the lower part.
        static bool Blue((byte r, byte g, byte b) p) => p.b > 90 && p.b > p.r + 50; // dimmed: the side cannot be chosen
        static bool Dark((byte r, byte g, byte b) p) => p.r < 70 && p.g < 70 && p.b < 90;
        Assert.True(png.Count(330, 282, 590, 348, White) > 150, "no side name in the police button's upper part");
        Assert.True(png.Count(330, 282, 590, 348, Blue) > 6000, "the police button's upper part is covered");
        Assert.True(png.Count(330, 370, 590, 408, Dark) > 4000, "no dark full-side band in the lower part");
        Assert.True(png.Count(330, 370, 590, 408, White) > 80, "the band carries no words");
        // The thieves' side stays open: no band there.
        Assert.True(png.Count(690, 370, 950, 408, Dark) < 500, "the open side shows the full marker");
    }

    [SkippableFact]
    public void The_play_interface_shows_the_desktop_keys_on_small_faint_buttons_and_the_camera_beside_the_car_sees_the_character()
    {
        WindowSmokeTests.SkipWithoutScreen();
        string data = Folder("play", FreeUdpPort());
        string shot = WindowSmokeTests.Shot("play.png");
        var r = RunWindow(data, OpenRoom("Ana", "Teclas") + """
            click "Menu/MainPanel/TelaTeamSelection/Policia"
            wait-active "Ana/Character" true 10
            wait 3
            expect-text "Ana/Character/LocalPlayer/PlayerUI/TouchButtons/Fire/Tecla/Texto" "CLIQUE ESQ."
            expect-text "JogoHUD/EmJogo/Botoes/Armas/Tecla/Texto" "I"
            """, shot);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(shot);

        // Key tags (gold on dark) over the bar at the bottom left and the touch buttons at the bottom right.
        Assert.True(png.Count(12, 596, 440, 632, Gold) > 20, "no key tags on the bar of buttons");
        Assert.True(png.Count(1000, 540, 1280, 720, Gold) > 40, "no key tags on the touch buttons");
        // The camera stands beside the player's own car, which appears a second after the spawn, behind the character and
        // outside it: the whole body is in view (its shirt in the middle), no giant head fills the screen, and the car's
        // white body shows beside it.
        static bool Skin((byte r, byte g, byte b) p) => p.r > 190 && p.g is > 140 and < 210 && p.b is > 100 and < 170 && p.r > p.b + 40;
        static bool Shirt((byte r, byte g, byte b) p) => p.b > 200 && p.r is > 120 and < 190 && p.g is > 160 and < 215;
        Assert.True(png.Count(540, 260, 740, 460, Skin) < 200 * 200 / 4, "skin fills the middle of the view: the camera is in the head");
        Assert.True(png.Count(440, 300, 840, 520, Shirt) > 2000, "the character's body is not in the middle of the view");
        Assert.True(png.Count(640, 300, 1200, 600, White) > 8000, "the car is not beside the character");
        // No yellow band across the bottom of the view: the lane marks under the player are dashes off the crossing.
        Assert.True(png.Count(0, 560, 1280, 720, Gold) < 1280 * 160 / 50, "a yellow band runs across the bottom of the view");
        // The buttons are faint: the city shows through them rather than white boxes.
        int area = (1268 - 1080) * (708 - 560);
        Assert.True(png.Count(1080, 560, 1268, 708, White) < area / 4, "the touch buttons hide the city");
        Assert.True(png.Count(12, 620, 432, 654, White) < (432 - 12) * 34 / 3, "the bar of buttons hides the city");
    }
}
