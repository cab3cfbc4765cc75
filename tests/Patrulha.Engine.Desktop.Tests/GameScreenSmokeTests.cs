namespace Patrulha.Engine.Desktop.Tests;

/// <summary>
/// The game's own scene in the window: the city at the graphics presets and in each weather, and the gun shop and
/// graphics screens. The screenshots stay in TestResults/screenshots for a person to look at.
/// </summary>
public sealed partial class WindowSmokeTests
{
    private static string GameShot => Path.Combine(ClientProcess.Root, "tests", "Patrulha.Engine.Desktop.Tests", "GameShotHost", "bin", ClientProcess.Configuration, "net10.0", "GameShotHost.dll");

    private static string Kept(string name)
    {
        var dir = Path.Combine(ClientProcess.Root, "TestResults", "screenshots");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        if (File.Exists(path)) File.Delete(path);
        return path;
    }

    private static Png TakeGameShot(string file, params string[] args)
    {
        var path = Kept(file);
        var r = RunWindowed(GameShot, [.. args, path]);
        Assert.True(r.ExitCode == 0 && File.Exists(path), r.Output);
        return Png.Load(path);
    }

    private static int Luma((byte r, byte g, byte b) p) => (p.r * 3 + p.g * 6 + p.b) / 10;

    [SkippableFact]
    public void The_city_casts_sun_shadows_on_ultra_and_none_on_minimo()
    {
        SkipWithoutScreen();
        var minimo = TakeGameShot("city-minimo.png", "city", "Minimo", "0");
        var ultra = TakeGameShot("city-ultra.png", "city", "Ultra", "0");
        // The street right of the centre line, where the nearest building's shadow falls in the morning sun.
        static double Shadowed(Png p) => p.Count(700, 450, 1200, 700, c => Luma(c) < 45) / (500.0 * 250.0);
        double onMinimo = Shadowed(minimo), onUltra = Shadowed(ultra);
        Assert.True(onMinimo < 0.05, $"{onMinimo:P0} of the street is in shadow on Minimo");
        Assert.True(onUltra > 0.5, $"{onUltra:P0} of the street is in shadow on Ultra");
        // The sunlit street left of the line is the same asphalt on both.
        Assert.InRange(Math.Abs(Luma(minimo[300, 600]) - Luma(ultra[300, 600])), 0, 12);
    }

    public static TheoryData<int, string> Weathers => new()
    {
        { 0, "ensolarado" }, { 1, "noite" }, { 2, "tempestade" }, { 3, "entardecer" }, { 4, "amanhecer" },
    };

    [SkippableTheory]
    [MemberData(nameof(Weathers))]
    public void Each_weather_draws_its_own_sky_and_light(int weather, string name)
    {
        SkipWithoutScreen();
        var shot = TakeGameShot($"weather-{weather}-{name}.png", "city", "Alto", weather.ToString());
        var sky = shot[640, 40];
        var street = shot[300, 600];
        switch (weather)
        {
            case 0: Assert.True(sky.b > sky.r + 60 && Luma(sky) > 120, $"clear sky is {sky}"); break;
            case 1: Assert.True(Luma(sky) < 30 && Luma(street) < 30, $"night sky {sky}, street {street}"); break;
            case 2: Assert.True(Math.Abs(sky.r - sky.b) < 16 && Luma(sky) < 80, $"storm sky is {sky}"); break;
            case 3: Assert.True(sky.r > sky.g + 30 && sky.r > sky.b, $"dusk sky is {sky}"); break;
            case 4: Assert.True(sky.r > sky.g && sky.b > sky.g && Luma(sky) > 100, $"dawn sky is {sky}"); break;
        }
        // Night and storm light the lamps: the pavement under the near lamp is brighter than the open street.
        if (weather is 1 or 2) Assert.True(Luma(shot[398, 382]) > Luma(street) + 30, $"lamp-lit pavement {shot[398, 382]} against {street}");
    }

    [SkippableFact]
    public void The_weapons_screen_describes_the_chosen_weapon_with_its_picture_and_an_acquired_button()
    {
        SkipWithoutScreen();
        var shot = TakeGameShot("weapons.png", "weapons");
        // The description panel's picture: the rifle's grey steel on the dark panel.
        Assert.True(shot.Count(760, 220, 990, 300, c => c.r > 60 && Math.Abs(c.r - c.b) < 20) > 1500, "no weapon picture in the panel");
        // The green acquired button with its white label.
        Assert.True(shot.Count(760, 472, 990, 514, c => c.g > 50 && c.g > c.r + 30) > 3000, "no acquired button");
        Assert.True(shot.Count(800, 480, 950, 506, c => c.r > 230 && c.g > 230 && c.b > 230) > 150, "no label on the button");
        // Every catalogue row shows the green owned label.
        Assert.True(shot.Count(480, 150, 575, 530, c => c.g > 200 && c.r < 60 && c.b < 60) > 600, "no owned labels");
    }

    [SkippableFact]
    public void The_settings_screen_shows_the_presets_the_frame_rates_the_switches_and_the_restart_notice()
    {
        SkipWithoutScreen();
        var shot = TakeGameShot("settings.png", "settings");
        Assert.True(shot.Count(360, 190, 1010, 300, c => c.r > 230 && c.g > 230 && c.b > 230) > 1500, "no preset or frame-rate toggles");
        // The notice in amber and the preset's line in light blue.
        Assert.True(shot.Count(400, 445, 880, 475, c => c.r > 200 && c.g > 150 && c.b < 120) > 300, "no restart notice");
        Assert.True(shot.Count(370, 405, 910, 435, c => c.b > 200 && c.r > 150 && c.r < 230) > 300, "no preset details");
    }

    [SkippableFact]
    public void A_police_player_puts_a_barrier_and_cones_by_a_cash_machine_and_blows_it_open()
    {
        SkipWithoutScreen();
        string armed = Kept("street-armed.png"), burst = Kept("street-burst.png");
        var r = RunWindowed(GameShot, "street", armed, burst);
        Assert.True(r.ExitCode == 0 && File.Exists(armed) && File.Exists(burst), r.Output);
        Assert.Contains("cones 2 barriers 1", r.Output);
        var before = Png.Load(armed);
        var after = Png.Load(burst);
        // Below the sky and left of the buttons and the map: the machine's blue body (not the name tag's pure blue), the
        // barrier's red stripes, the cones' orange.
        static bool AtmBlue((byte r, byte g, byte b) c) => c.b > c.r + 60 && c.b > c.g + 25 && c.r < 90 && c.g > 40;
        static bool StripeRed((byte r, byte g, byte b) c) => c.r > 140 && c.g < 60 && c.b < 60;
        static bool ConeOrange((byte r, byte g, byte b) c) => c.r > 170 && c.g > 60 && c.g < 150 && c.b < 50;
        int blueBefore = before.Count(0, 200, 840, 720, AtmBlue), blueAfter = after.Count(0, 200, 840, 720, AtmBlue);
        Assert.True(blueBefore > 3000, $"the machine with its charge shows {blueBefore} blue pixels");
        Assert.True(blueAfter < 300, $"the burst machine still shows {blueAfter} blue pixels");
        Assert.True(after.Count(0, 200, 840, 720, StripeRed) > 400, "no barrier stripes by the machine");
        Assert.True(after.Count(0, 200, 840, 720, ConeOrange) > 300, "no cones by the machine");
    }
}
