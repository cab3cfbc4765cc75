/*
 * Runs a real room server and a game window as child processes, kills the server once the window
 * reports it is in play, then judges the window's last screenshot by its colours. Start launches
 * both and gathers their output lines in a shared table; WaitForLine polls those lines to learn
 * the server's port and the moment to kill it. The order is fixed: the port must be known before
 * the client's settings are written, and those must exist before the window starts.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>A player in a window whose room server dies under them: what they see when the connection is gone.</summary>
public partial class ConnectionLossWindowTests
{
    private static string ServerDll => Path.Combine(ClientProcess.Root, "src", "Patrulha.Server", "bin", ClientProcess.Configuration, "net10.0", "Patrulha.Server.dll");

    /// <summary>
    /// The echoed IN-PLAY line is the signal the test waits for before killing the server, so it
    /// has to stay between entering the match and waiting for the message.
    /// </summary>
    private const string Script = """
        click Menu/MainPanel/TelaInicial/Jogar
        type Menu/MainPanel/TelaNome/UserName Ana
        click Menu/MainPanel/TelaNome/Confirmar
        click Menu/TelaSkins/Jogar
        wait-active Menu/MainPanel/TelaGameMode true 30
        click Menu/MainPanel/TelaGameMode/Modo_CASUAL
        click Menu/MainPanel/TelaLobby/RoomList/CriarSala
        click Menu/MainPanel/TelaLobby/CreateRoom/Criar
        wait-active Menu/MainPanel/TelaTeamSelection true 30
        click Menu/MainPanel/TelaTeamSelection/Policia
        wait-active Menu/MainPanel false 30
        wait 1
        echo IN-PLAY
        wait-text Menu/PopUp/Mensagem "Conexão perdida com o servidor." 60
        wait 0.5
        """;

    [SkippableFact]
    public void After_its_room_server_is_killed_the_window_shows_the_start_screen_with_the_message()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null && !File.Exists("/usr/bin/xvfb-run"),
            "no virtual screen: xvfb-run is not installed (apt-get install xvfb xauth) and DISPLAY is not set");
        // The process id keeps simultaneous test runs apart, and deleting the folder first stops
        // an old screenshot from passing as a new one.
        string dir = Path.Combine(Path.GetTempPath(), "patrulha-smoke-" + Environment.ProcessId, "connection-loss");
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(Path.Combine(dir, "data"));
        string script = Path.Combine(dir, "script.txt");
        File.WriteAllText(script, Script);
        string shot = Path.Combine(dir, "lost.png");

        string data = Path.Combine(dir, "data");
        // Port 0 leaves the choice of a port to the server run, so the real room port is known
        // only from the line it prints.
        using var server = Start(data, "dotnet", ServerDll, "--room-config", Path.Combine(dir, "room-server.json"), "--room-address", "127.0.0.1",
            "--room-port", "0", "--backend-port", "0", "--backend-db", Path.Combine(dir, "backend.db"));
        int port = int.Parse(WaitForLine(server, Listening(), 30).Groups[1].Value);
        File.WriteAllText(Path.Combine(data, "multiplayer.json"), $"{{ \"Address\": \"127.0.0.1\", \"Port\": {port} }}");

        // Attempts 1 to 4 may end early over a display clash and are retried after 500, 1000, 1500
        // and 2000 ms; on the fifth, WaitForLine throws instead. The server outlives the retries
        // because it is killed only after play begins.
        for (int attempt = 1; ; attempt++)
        {
            using var window = File.Exists("/usr/bin/xvfb-run")
                ? Start(data, "xvfb-run", [.. VirtualScreen.XvfbRunArgs(), "dotnet", ClientProcess.Dll, "--script", script, "--screenshot", shot])
                : Start(data, "dotnet", ClientProcess.Dll, "--script", script, "--screenshot", shot);
            // A neighbour's virtual screen may take the display xvfb-run picked: that is not what this test looks at.
            if (!WaitForLine(window, InPlay(), 90, mayEnd: attempt < 5).Success)
            {
                window.WaitForExit();
                Assert.True(ScreenTrouble(Output(window)), $"the client ended before play:\n{Output(window)}");
                Thread.Sleep(500 * attempt);
                continue;
            }
            server.Kill(entireProcessTree: true);
            Assert.True(window.WaitForExit(TimeSpan.FromSeconds(60)), "the client did not finish its script");
            // The timed wait can return before the last output events are handled; this call
            // without a timeout drains them, so the failure text is complete.
            window.WaitForExit();
            Assert.True(window.ExitCode == 0, $"script failed:\n{Output(window)}");
            break;
        }

        var png = Png.Load(shot);
        // The title screen's dark blue behind a white pop-up written in red.
        var bg = png[20, 20];
        Assert.True(bg.b > bg.r && bg.b > 30 && bg.r < 40, $"background is {bg}");
        Assert.True(png.Count(0, 0, png.Width, png.Height / 2, p => p.r > 240 && p.g > 240 && p.b > 240) > 20_000, "no pop-up");
        Assert.True(png.Count(0, 0, png.Width, png.Height / 2, p => p.r > 180 && p.g < 80 && p.b < 80) > 300, "no red message");
    }

    /// <summary>
    /// Start adds the entry before the process runs, so WaitForLine and Output work only for
    /// processes it launched. Each list is its own lock, since output events arrive on other
    /// threads.
    /// </summary>
    private static readonly Dictionary<Process, List<string>> Lines = new();

    private static Process Start(string dataDir, string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Preferences, device id and the local backend of the client stay in the test's folder.
        psi.Environment["PATRULHA_DATA_DIR"] = dataDir;
        var p = new Process { StartInfo = psi };
        var lines = new List<string>();
        lock (Lines) Lines[p] = lines;
        // A null Data marks the end of the stream, not an empty line.
        p.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private static bool ScreenTrouble(string output) =>
        output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("xvfb-run: error", StringComparison.Ordinal)
        || (output.Contains("X display", StringComparison.Ordinal) && output.Contains("cannot be opened", StringComparison.Ordinal));

    /// <param name="mayEnd">The process may end without the line: then an unsuccessful match comes back.</param>
    private static Match WaitForLine(Process p, Regex pattern, int seconds, bool mayEnd = false)
    {
        var lines = Lines[p];
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            // Every pass rescans from the first line, so a line printed before the call still
            // counts.
            lock (lines) foreach (var l in lines) if (pattern.Match(l) is { Success: true } m) return m;
            if (p.HasExited)
            {
                // Lines may still be in flight when the process has exited: drain them, then look
                // once more before calling it a failure.
                p.WaitForExit();
                lock (lines) foreach (var l in lines) if (pattern.Match(l) is { Success: true } m) return m;
                if (mayEnd && ScreenTrouble(Output(p))) return Match.Empty;
                break;
            }
            Thread.Sleep(50);
        }
        throw new Xunit.Sdk.XunitException($"no line matching {pattern} within {seconds} s:\n{Output(p)}");
    }

    private static string Output(Process p) { var lines = Lines[p]; lock (lines) return string.Join('\n', lines); }

    [GeneratedRegex(@"room server listening on udp [0-9.]+:(\d+)")]
    private static partial Regex Listening();

    [GeneratedRegex(@"IN-PLAY")]
    private static partial Regex InPlay();
}
