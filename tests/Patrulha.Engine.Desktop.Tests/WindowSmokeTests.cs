using System.Diagnostics;

namespace Patrulha.Engine.Desktop.Tests;

/// <summary>
/// Runs the window path for real under a virtual screen (xvfb-run), in child processes because raylib's
/// state is process-wide, and looks at the screenshots. Without xvfb-run and without a usable display the
/// tests report themselves skipped with the reason.
/// </summary>
public sealed partial class WindowSmokeTests
{
    private static string SmokeHost => Path.Combine(ClientProcess.Root, "tests", "Patrulha.Engine.Desktop.Tests", "SmokeHost", "bin", ClientProcess.Configuration, "net10.0", "SmokeHost.dll");
    private static string Client => ClientProcess.Dll;

    internal static bool HasXvfb => FindOnPath("xvfb-run") is not null;

    private static string? FindOnPath(string name)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    internal static void SkipWithoutScreen()
    {
        if (HasXvfb) return;
        string? why = Display.WhyNoDisplay();
        Skip.If(why is not null, $"no virtual screen: xvfb-run is not installed (apt-get install xvfb xauth) and {why}");
    }

    internal sealed record Result(int ExitCode, string Output);

    /// <summary>Runs a .NET program in a window: under xvfb-run when it is there, else on the current display.</summary>
    private static Result RunWindowed(string dll, params string[] args)
    {
        Assert.True(File.Exists(dll), $"{dll} is not built");
        var psi = HasXvfb
            ? Xvfb("dotnet", dll)
            : new ProcessStartInfo("dotnet") { ArgumentList = { dll } };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return RunOnScreen(psi);
    }

    // Other programs on the machine start virtual screens too; one that takes the display xvfb-run
    // picked makes the window fail to open, and xvfb-run itself sometimes fails to clean up after a
    // neighbour: neither is what these tests look at.
    internal static Result RunOnScreen(ProcessStartInfo psi, string? dataDir = null)
    {
        for (int attempt = 1; ; attempt++)
        {
            var r = Run(psi, dataDir);
            if (attempt == 5 || !HasXvfb || !ScreenTrouble(r.Output)) return r;
            Thread.Sleep(500 * attempt); // let the neighbour's screen come and go
        }
    }

    /// <summary>The virtual screen went away under the program (a neighbour took its display), not a fault of the program.</summary>
    internal static bool ScreenTrouble(string output)
        => output.Contains("Failed to open display", StringComparison.Ordinal)
           || output.Contains("xvfb-run: error", StringComparison.Ordinal)
           || (output.Contains("X display", StringComparison.Ordinal) && output.Contains("cannot be opened", StringComparison.Ordinal));

    private static ProcessStartInfo Xvfb(params string[] command)
    {
        var psi = new ProcessStartInfo("xvfb-run");
        foreach (var a in VirtualScreen.XvfbRunArgs().Concat(command)) psi.ArgumentList.Add(a);
        return psi;
    }

    private static Result Run(ProcessStartInfo psi, string? dataDir = null, int seconds = 120)
    {
        // The client keeps preferences and a local backend in its data folder: never the tester's own.
        psi.Environment["PATRULHA_DATA_DIR"] = dataDir ?? Path.Combine(Path.GetTempPath(), "patrulha-smoke-" + Environment.ProcessId, "data");
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the window program did not finish within {seconds} s");
        }
        return new Result(p.ExitCode, stdout.Result + stderr.Result);
    }

    internal static string Shot(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "patrulha-smoke-" + Environment.ProcessId, "nested");
        var path = Path.Combine(dir, name);
        if (File.Exists(path)) File.Delete(path);
        return path;
    }

    private static bool Red((byte r, byte g, byte b) p) => p.r > 150 && p.g < 90 && p.b < 90;
    private static bool Blue((byte r, byte g, byte b) p) => p.b > 150 && p.r < 90 && p.g < 90;
    private static bool White((byte r, byte g, byte b) p) => p.r > 240 && p.g > 240 && p.b > 240;
    private static bool Ink((byte r, byte g, byte b) p) => p.r < 100 && p.g < 100 && p.b < 100;

    [SkippableFact]
    public void Box_scene_shows_the_red_box_in_the_middle_the_plus_x_box_on_the_right_and_the_label()
    {
        SkipWithoutScreen();
        var path = Shot("box.png"); // in a folder that does not exist yet
        var r = RunWindowed(SmokeHost, "box", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);
        Assert.Equal((1280, 720), (png.Width, png.Height));

        Assert.True(Red(png[640, 360]), $"centre is {png[640, 360]}");
        Assert.True(White(png[20, 700]) && White(png[1260, 400]), "background is not white");
        // The box at +X lies right of the centre, and nothing blue is on the left half.
        Assert.True(png.Count(760, 300, 1100, 420, Blue) > 5000);
        Assert.Equal(0, png.Count(0, 0, 640, 720, Blue));
        // The label sits in the top band.
        Assert.True(png.Count(340, 20, 940, 90, Ink) > 300);
        Assert.Equal(0, png.Count(0, 440, 1280, 720, Ink));
    }

    [SkippableFact]
    public void Feature_scene_shows_sky_lights_see_through_surfaces_particles_detail_maps_and_a_name_tag()
    {
        SkipWithoutScreen();
        var path = Shot("features.png");
        var r = RunWindowed(SmokeHost, "features", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);

        var top = png[640, 10];
        Assert.True(top.b > top.r + 80, $"sky top is {top}");
        Assert.True(png.Count(150, 420, 600, 540, p => p.r > p.b + 30) > 1000, "no red point light on the ground");
        Assert.True(png.Count(700, 420, 1150, 540, p => p.b > p.r + 30) > 1000, "no blue point light on the ground");
        // The yellow cylinder shows through the half-transparent green sphere.
        Assert.True(png.Count(700, 330, 780, 400, p => p.g > p.r && p.r > 60 && p.b < 60) > 500, "the sphere does not blend");
        Assert.True(png.Count(600, 340, 680, 385, p => p.r > 200 && p.g is > 90 and < 210 && p.b < 90) > 20, "no particles");
        // The detail map puts a checker on the plain white box.
        Assert.True(png.Count(505, 370, 580, 440, p => p.r < 150) > 300 && png.Count(505, 370, 580, 440, p => p.r > 200) > 300, "no detail map");
        Assert.True(png.Count(470, 285, 620, 325, p => p.r > 230 && p.g > 230 && p.b > 230) > 100, "no name tag over the box");
        // The minimap (200 px, its corner 110 px in from the bottom-left) shows the ground from above with the
        // +Z marker in its top half, on black beyond the ground.
        Assert.True(png.Count(112, 412, 308, 608, p => p.r > 170 && p.g > 170) > 2000 && png.Count(112, 412, 308, 608, p => p.r < 100) > 2000, "no minimap");
        Assert.True(png.Count(112, 412, 308, 508, Red) > 20, "the +Z marker is not at the top of the minimap");
        Assert.Equal(0, png.Count(112, 508, 308, 608, p => p.r > 150 && p.g < 40 && p.b < 40));
        // A quarter pie filled clockwise from the bottom covers the lower-left quarter of its square only.
        static bool Magenta((byte r, byte g, byte b) p) => p.r > 200 && p.b > 200 && p.g < 60;
        Assert.True(png.Count(1162, 72, 1208, 118, Magenta) > 1800, "the pie's quarter is not filled");
        Assert.Equal(0, png.Count(1212, 22, 1258, 68, Magenta) + png.Count(1212, 72, 1258, 118, Magenta) + png.Count(1162, 22, 1208, 68, Magenta));
    }

    [SkippableFact]
    public void Changed_meshes_and_textures_are_sent_again_and_unused_ones_are_freed()
    {
        SkipWithoutScreen();
        var path = Shot("changes.png");
        var r = RunWindowed(SmokeHost, "changes", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);
        static bool Green((byte r, byte g, byte b) p) => p.g > 150 && p.r < 90 && p.b < 90;
        // The quad moved 2.5 units to the right and turned green; nothing is left where it was.
        Assert.True(png.Count(800, 300, 1000, 420, Green) > 5000, "the edited mesh or texture was not sent again");
        Assert.Equal(0, png.Count(560, 280, 720, 440, p => !White(p)));
        Assert.Contains("held 1 1 after 0 0", r.Output);
    }

    [SkippableFact]
    public void Scroll_view_clips_its_entries_and_the_focused_field_shows_its_caret()
    {
        SkipWithoutScreen();
        var path = Shot("widgets.png");
        var r = RunWindowed(SmokeHost, "widgets", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);
        static bool Light((byte r, byte g, byte b) p) => p.r > 200 && p.g > 200 && p.b > 200;
        // Twenty 40-pixel rows in a 300-pixel view: text inside it, none below it.
        Assert.True(png.Count(500, 40, 900, 340, Light) > 2000, "no entries in the scroll view");
        Assert.Equal(0, png.Count(480, 342, 920, 720, Light));
        // The password field shows seven asterisks and then the caret, a dark bar in the white field.
        Assert.True(png.Count(112, 272, 135, 282, p => p.r < 80) >= 10, "no caret after the masked text"); // below the asterisks
        Assert.True(png.Count(45, 250, 110, 280, p => p.r < 80) > 30, "no masked text");
        Assert.Equal(0, png.Count(140, 245, 335, 285, p => p.r < 80));
    }

    [SkippableFact]
    public void Accented_label_is_drawn_with_its_own_glyphs_not_question_marks()
    {
        SkipWithoutScreen();
        var accents = Shot("accents.png");
        var questions = Shot("questions.png");
        var a = RunWindowed(SmokeHost, "label", accents, "ç ã é");
        Assert.True(a.ExitCode == 0, a.Output);
        var q = RunWindowed(SmokeHost, "label", questions, "? ? ?");
        Assert.True(q.ExitCode == 0, q.Output);
        var pa = Png.Load(accents);
        var pq = Png.Load(questions);

        Assert.True(pa.Count(340, 260, 940, 460, Ink) > 500, "the accented label left no ink");
        Assert.True(pa.Difference(pq, 340, 260, 940, 460) > 500, "the accented label looks like question marks");
    }

    [SkippableFact]
    public void Client_window_shows_the_title_screen_and_writes_the_screenshot()
    {
        SkipWithoutScreen();
        var path = Shot("title.png");
        var r = RunWindowed(Client, "--frames", "5", "--screenshot", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);
        // The title screen's dark blue background, with the white title across the middle.
        var bg = png[20, 20];
        Assert.True(bg.b > bg.r && bg.b > 30 && bg.r < 40, $"background is {bg}");
        Assert.True(png.Count(340, 250, 940, 350, p => p.r > 200 && p.g > 200 && p.b > 200) > 1000, "no title text");
    }

    [SkippableFact]
    public void Client_runs_a_script_in_the_window_and_exits_with_its_code()
    {
        SkipWithoutScreen();
        var dir = Path.GetDirectoryName(Shot("x"))!;
        Directory.CreateDirectory(dir);
        var pass = Path.Combine(dir, "pass.txt");
        var fail = Path.Combine(dir, "fail.txt");
        File.WriteAllText(pass, "frames 3\nexpect-text Menu/MainPanel/TelaInicial/Titulo PATRULHA\n");
        File.WriteAllText(fail, "expect-text Menu/MainPanel/TelaInicial/Titulo Ladrão\n");
        var ok = RunWindowed(Client, "--script", pass);
        Assert.True(ok.ExitCode == 0, ok.Output);
        var bad = RunWindowed(Client, "--script", fail);
        Assert.True(bad.ExitCode == 1, bad.Output);
    }

    [SkippableFact]
    public void Every_quick_click_and_key_press_counts_once_the_mouse_counts_from_the_bottom_left_and_typed_accents_reach_the_game()
    {
        // Each step waits until the game's own state file shows what the step did, however busy the machine: no paced
        // sleeps. The probe runs at 5 frames a second, so each click and key press falls inside one frame. The window fills the 1280x720 screen: pixel (100, 50) from the top is (100, 670)
        // from the bottom.
        var lines = RunProbe("input",
                       "w ready; xdotool mousemove 100 50; w 'mouse 100 670'; " +
                       // A 30 ms click: quick as a tap, far shorter than a frame.
                       "for i in 1 2 3 4 5; do xdotool mousedown 1; sleep 0.03; xdotool mouseup 1; w \"presses $i\"; done; " +
                       "for i in 1 2 3; do xdotool key Escape; w \"escapes $i\"; done; " +
                       // xdotool maps each accented letter onto a spare key for a moment: one at a time, each seen before the next.
                       // --delay holds each key a while, so the window reads it before xdotool takes its spare key back, however busy.
                       "xdotool type --delay 400 ç; w 'typed ç'; xdotool type --delay 400 ã; w 'typed çã'; xdotool type --delay 400 o; w 'typed ção'");
        Assert.Equal(["ready", "mouse 100 670", "click 100 670", "presses 5", "escapes 3", "typed ção"], lines);
    }

    /// <summary>Runs the input probe on a virtual screen under the driving steps, in which <c>w LINE</c> waits until the
    /// probe's state file holds that line; returns the file's last lines.</summary>
    private static string[] RunProbe(string mode, string steps)
    {
        SkipWithoutScreen();
        Skip.If(!HasXvfb || FindOnPath("xdotool") is null, "needs xvfb-run and xdotool (apt-get install xdotool) to press keys and click");
        var state = Shot(mode + ".txt");
        Directory.CreateDirectory(Path.GetDirectoryName(state)!);
        string drive = $"s='{state}'; dotnet '{SmokeHost}' {mode} \"$s\" & pid=$!; " +
                       "w() { for i in $(seq 1200); do grep -qxF \"$1\" \"$s\" 2>/dev/null && return 0; " +
                       "kill -0 $pid 2>/dev/null || break; sleep 0.05; done; echo \"gave up waiting for: $1\"; cat \"$s\"; kill $pid; exit 1; }; " +
                       steps + "; wait $pid";
        var r = RunOnScreen(Xvfb("bash", "-c", drive));
        Assert.True(r.ExitCode == 0, r.Output);
        return File.ReadAllLines(state);
    }

    [SkippableFact]
    public void A_click_whose_press_and_release_come_together_while_a_frame_works_counts_once()
    {
        // One xdotool call sends the press and the release back to back, and the probe's frames spend 150 ms of their
        // 200 ms in game code, away from the window: both events wait for the same poll. Each click must show as one more.
        var lines = RunProbe("slow-clicks", "w ready; xdotool mousemove 100 50; w 'mouse 100 670'; " +
                                            "for i in 1 2 3 4 5; do xdotool mousedown 1 mouseup 1; w \"presses $i\"; done");
        Assert.Contains("presses 5", lines);
    }

    [Fact]
    public void Client_without_a_display_says_so_in_one_line_and_exits_non_zero()
    {
        Assert.True(File.Exists(Client), $"{Client} is not built");
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { Client, "--frames", "1" } };
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var r = Run(psi);
        Assert.NotEqual(0, r.ExitCode);
        var lines = r.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }

    [Fact]
    public void Client_rejects_unknown_flags_and_a_screenshot_without_the_window()
    {
        foreach (var args in new[] { new[] { "--bogus" }, new[] { "--headless", "--screenshot", "/tmp/x.png" }, new[] { "--frames", "zero" }, new[] { "--realtime", "--frames", "1" } })
        {
            var psi = new ProcessStartInfo("dotnet") { ArgumentList = { Client } };
            foreach (var a in args) psi.ArgumentList.Add(a);
            var r = Run(psi);
            Assert.True(r.ExitCode == 2, $"{string.Join(' ', args)}: exit {r.ExitCode}\n{r.Output}");
        }
    }

    [Theory]
    [InlineData("while it starts up", 600)]
    [InlineData("once it runs frames", 5000)]
    public void Ctrl_c_ends_the_headless_client_the_way_quitting_does(string when, int afterMs)
    {
        string data = Path.Combine(Path.GetTempPath(), "patrulha-smoke-" + Environment.ProcessId, "sigint-" + afterMs);
        Directory.CreateDirectory(data);
        using var client = ClientProcess.Start(data, "--headless", "--realtime");
        // Counted from the moment the runtime catches Ctrl+C (its own handler comes just before the game's code runs).
        var until = DateTime.UtcNow.AddSeconds(30);
        while (!CatchesInterrupt(client.Id) && !client.HasExited && DateTime.UtcNow < until) Thread.Sleep(20);
        Thread.Sleep(afterMs);
        Assert.False(client.HasExited, client.Report());
        using (var kill = Process.Start("kill", ["-INT", client.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
        // Leaving the room and stopping the game's own servers take a while on a machine busy with other builds.
        client.Wait(90);
        // Quit ran: the loop stopped and the game exited normally rather than being cut off by the signal.
        Assert.True(client.ExitCode == 0, when + ": " + client.Report());
    }

    // Whether the process has a handler for SIGINT, from the caught-signals mask the kernel shows.
    private static bool CatchesInterrupt(int pid)
    {
        try
        {
            string? line = File.ReadLines($"/proc/{pid}/status").FirstOrDefault(l => l.StartsWith("SigCgt:", StringComparison.Ordinal));
            return line is not null && (Convert.ToUInt64(line[7..].Trim(), 16) & (1UL << 1)) != 0;
        }
        catch (IOException) { return false; }
    }

    [Fact]
    public void Client_runs_headless_for_a_number_of_frames()
    {
        var psi = new ProcessStartInfo("dotnet") { ArgumentList = { Client, "--headless", "--frames", "10" } };
        psi.Environment.Remove("DISPLAY");
        var r = Run(psi);
        Assert.True(r.ExitCode == 0, r.Output);
    }
}
