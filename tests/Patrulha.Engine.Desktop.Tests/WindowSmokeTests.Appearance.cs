/*
 * Checks the client's character and vehicle appearance by running scripts in a real window and
 * counting pixels of expected colours in fixed screen rectangles. The wardrobe and garage tests
 * each run one client through RunWindowed and judge its screenshot. The city test goes through
 * MeetInTheCity, which pairs a windowed host with a headless guest on one port and returns the two
 * colour counts. The limits and rectangles are tied to the screen layout and the scripts, so a
 * change there may need new numbers here.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Patrulha.Engine.Desktop.Tests;

public sealed partial class WindowSmokeTests
{
    private static string AppearanceScript(string name) => Path.Combine(ClientProcess.Root, "tests", "Patrulha.Engine.Desktop.Tests", "Scripts", name + ".txt");

    // The mock-ups' picture on the wardrobe and garage screens.
    private const int PicX0 = 225, PicY0 = 154, PicX1 = 555, PicY1 = 566;

    /// <summary>
    /// The strict order red, green, blue keeps greys out: (200, 150, 110) matches, (150, 150, 150)
    /// does not.
    /// </summary>
    private static bool Skin((byte r, byte g, byte b) p) => p.r > 160 && p.g > 100 && p.g < 200 && p.b > 60 && p.b < 160 && p.r > p.g && p.g > p.b;
    private static bool Gold((byte r, byte g, byte b) p) => p.r > 130 && p.g > 90 && p.b < 70 && p.r > p.b + 80;
    /// <summary>
    /// The lead of blue over red keeps black out, which Ink would accept: (20, 30, 60) matches, (0,
    /// 0, 0) does not.
    /// </summary>
    private static bool Navy((byte r, byte g, byte b) p) => p.b > p.r + 15 && p.r < 50 && p.b < 120;
    /// <summary>
    /// Needs red above 100 where VestBlue needs it below 80, so no pixel counts for both players.
    /// </summary>
    private static bool UniformBlue((byte r, byte g, byte b) p) => p.b > p.r + 35 && p.r > 100 && p.b > 180;
    private static bool VestBlue((byte r, byte g, byte b) p) => p.r < 80 && p.b > 120 && p.g < 120 && p.b > p.g + 40;

    [SkippableFact]
    public void Wardrobe_window_shows_the_dressed_mock_up()
    {
        SkipWithoutScreen();
        // Shot deletes an earlier picture of that name, so the counts can't come from a previous
        // run.
        var path = Shot("wardrobe.png");
        var r = RunWindowed(Client, "--script", AppearanceScript("wardrobe"), "--screenshot", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);
        int skin = png.Count(PicX0, PicY0, PicX1, PicY1, Skin);
        int ink = png.Count(PicX0, PicY0, PicX1, PicY1, Ink);
        // Bare arms and face, and the black tank top over the chest.
        Assert.True(skin > 800, $"skin pixels in the mock-up: {skin}");
        Assert.True(ink > 1500, $"dark garment pixels in the mock-up: {ink}");
    }

    [SkippableFact]
    public void Garage_window_shows_the_painted_car_on_the_mock_up()
    {
        SkipWithoutScreen();
        var path = Shot("garage.png");
        var r = RunWindowed(Client, "--script", AppearanceScript("garage"), "--screenshot", path);
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Load(path);
        int gold = png.Count(PicX0, PicY0, PicX1, PicY1, Gold), navy = png.Count(PicX0, PicY0, PicX1, PicY1, Navy);
        // Both colours must be there, so a car in a single plain colour does not pass.
        Assert.True(gold > 150 && navy > 1500, $"paint 9 on the mock-up: {gold} gold, {navy} navy pixels");
    }

    [SkippableFact]
    public void City_window_shows_two_players_dressed_as_each_chose()
    {
        SkipWithoutScreen();
        // A usable desktop display satisfies the check above, but MeetInTheCity starts its window
        // through xvfb-run in every case.
        Skip.If(!HasXvfb, "needs xvfb-run: a second client joins the window's room");
        var (uniform, vest, path) = MeetInTheCity(1);
        // Ana from behind, in the sky-blue uniform shirt; Beto in front of her, in his blue vest.
        Assert.True(uniform > 2000, $"uniform pixels on the police player: {uniform} ({path})");
        Assert.True(vest > 150, $"vest pixels on the thief: {vest} ({path})");
    }

    private static (int Uniform, int Vest, string Path) MeetInTheCity(int attempt)
    {
        var path = Shot($"dressed-{attempt}.png");
        // Both clients get this port in their settings, which is how the guest finds this host and
        // no other.
        int port = ShippedScriptTests.FreeUdpPort();
        string root = Path.Combine(Path.GetTempPath(), "patrulha-smoke-" + Environment.ProcessId, "dressed-" + port);
        string DataDir(string who)
        {
            var d = Path.Combine(root, who);
            // Emptied first, so nothing saved earlier changes how a player is dressed.
            if (Directory.Exists(d)) Directory.Delete(d, true);
            Directory.CreateDirectory(d);
            File.WriteAllText(Path.Combine(d, "multiplayer.json"), JsonSerializer.Serialize(new { Port = port }));
            return d;
        }
        string hostData = DataDir("host"), guestData = DataDir("guest");
        // The window keeps its own data folder (env sets it inside the virtual screen, after the runner's default).
        var psi = Xvfb("env", "PATRULHA_DATA_DIR=" + hostData, "dotnet", Client, "--script", AppearanceScript("dressed-host"), "--screenshot", path);
        // RunOnScreen blocks until the window program ends, so it runs in the background while the
        // guest joins.
        var host = Task.Run(() => RunOnScreen(psi));
        // The wait ends when the port is taken, the host has finished or 60 s have passed. It
        // asserts nothing itself: a host that failed shows up in the exit code below.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!ShippedScriptTests.PortTaken(port) && !host.IsCompleted && DateTime.UtcNow < until) Thread.Sleep(100);
        using var guest = ClientProcess.Start(guestData, "--headless", "--realtime", "--script", AppearanceScript("dressed-guest"));
        var r = host.Result;
        guest.Wait();
        // Checked before the picture is loaded, so a failed host reports both clients' output
        // rather than a missing file.
        Assert.True(r.ExitCode == 0, r.Output + "\n" + guest.Report());
        var png = Png.Load(path);
        int uniform = png.Count(300, 250, 800, 620, UniformBlue);
        // Ana's own name tag is blue too: it is left out.
        int vest = png.Count(0, 120, 1060, 620, VestBlue) - png.Count(470, 200, 620, 310, VestBlue);
        // The name tag's rectangle lies wholly inside the larger one, so the difference can't go
        // below zero: 400 matches with 230 in the tag leave 170.
        return (uniform, vest, path);
    }
}
