/*
 * Checks the weather controller through the match configuration panel: sky, fog, ambient light,
 * storm sound, street lamps and sun. Open must come before Choose, since the weather buttons sit
 * on the panel it opens. Weather 2 is the storm, which runs a timed cycle of flashes and sound
 * restarts, so its tests advance the simulated clock to points just before and after each event.
 * An ambient of 10 means a flash is on, and 1.5 is the storm's level between flashes.
 */
using Patrulha.Engine;
using Patrulha.Game.Settings;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Settings;

public class WeatherTests
{
    private static WeatherController Weather(Client c) => c.On(() => c.World.FindIncludingInactive("Clima")!.GetComponent<WeatherController>()!);
    private static float Ambient(Client c) => c.On(() => RenderSettings.ambientIntensity);
    private static AudioSource Fx(Client c) => c.On(() => SFXController.Instance!.audioEngine!);

    /// <summary>
    /// Clicks the button on the configuration panel, so the panel must be open already.
    /// </summary>
    private static void Choose(Client c, int weather)
    {
        c.Click("ConfigJogo/Painel/Clima/Clima_" + weather);
    }

    private static Client Open(GameWorlds g)
    {
        var c = g[0];
        c.On(() => c.GC.OpenConfigPanel());
        return c;
    }

    /// <summary>
    /// The last three numbers are the fog colour from 0 to 255, which the test divides by 255 for
    /// the engine. Index 2, the storm, has its own tests.
    /// </summary>
    [Theory]
    [InlineData(0, 2.5f, 216, 249, 255)]
    [InlineData(1, 1.0f, 16, 33, 115)]
    [InlineData(3, 2.0f, 52, 36, 11)]
    [InlineData(4, 2.0f, 65, 41, 41)]
    public void Fair_weathers_set_sky_ambient_and_fog_and_end_the_storm(int weather, float ambient, int r, int gr, int b)
    {
        using var g = new GameWorlds();
        var c = Open(g);
        // The storm runs first, so there is rain, sound and a flash cycle for the next weather to
        // end.
        Choose(c, 2);
        g.RunSeconds(1f);
        Choose(c, weather);
        var w = Weather(c);
        Assert.Same(c.On(() => w.skyboxSelections[weather]), c.On(() => RenderSettings.skybox));
        Assert.Equal(ambient, Ambient(c));
        Assert.Equal(new Color(r / 255f, gr / 255f, b / 255f, 1f), c.On(() => RenderSettings.fogColor));
        Assert.False(c.On(() => w.isRaining));
        Assert.False(c.On(() => Fx(c).isPlaying));
        // Longer than the 15 s between flashes, so a cycle left running would have flashed by now.
        g.RunSeconds(16f);
        Assert.Equal(ambient, Ambient(c)); // no more flashes
    }

    [Fact]
    public void The_storm_flashes_at_once_and_every_15_s_and_restarts_its_sound_every_60_s()
    {
        using var g = new GameWorlds();
        var c = Open(g);
        // A storm clip longer than the cycle, so a restart shows in the play position.
        c.On(() => SFXController.Instance!.weatherEffects[0] = AudioClip.Create("Storm", 100 * 1000, 1, 1000, new float[100 * 1000]));
        // The clip has 100,000 samples at 1000 per second, so 100 s, and it must be in place
        // before the storm starts its sound.
        Choose(c, 2);
        var fx = Fx(c);
        Assert.Equal(10f, Ambient(c));
        Assert.True(c.On(() => fx.isPlaying && fx.loop));
        Assert.Equal(new Color(55 / 255f, 55 / 255f, 55 / 255f, 1f), c.On(() => RenderSettings.fogColor));
        // The flash lasts about 0.1 s, so it is over at 0.12 s.
        g.RunSeconds(0.12f);
        Assert.Equal(1.5f, Ambient(c));
        g.RunSeconds(14.84f);
        Assert.Equal(1.5f, Ambient(c)); // 14.96 s
        g.RunSeconds(0.06f);
        Assert.Equal(10f, Ambient(c)); // 15.02 s
        g.RunSeconds(0.2f); // a frame or two late, as the frames fall
        Assert.Equal(1.5f, Ambient(c));
        // The steps so far add up to 15.22 s, and this one brings the clock to 59.8 s.
        g.RunSeconds(59.8f - 15.22f);
        float before = c.On(() => fx.time);
        // Past 50 s the loop has played on since the storm began, without restarting at each
        // flash.
        Assert.True(before > 50f, $"storm loop at {before} s");
        g.RunSeconds(0.4f);
        Assert.True(c.On(() => fx.time) < 1f, "the storm loop starts again from its beginning at 60 s");
    }

    [Fact]
    public void Choosing_the_storm_during_a_flash_starts_a_new_cycle_and_the_old_return_never_comes()
    {
        using var g = new GameWorlds();
        var c = Open(g);
        Choose(c, 2);
        g.RunSeconds(0.06f);
        // The second choice comes 0.06 s into the first flash. The old flash would end near 0.10 s
        // and the new one near 0.16 s, so the checks at 0.12 s and 0.18 s tell the two cycles
        // apart.
        Choose(c, 2);
        Assert.Equal(10f, Ambient(c));
        g.RunSeconds(0.06f); // the old cycle would have ended its flash here
        Assert.Equal(10f, Ambient(c));
        g.RunSeconds(0.06f);
        Assert.Equal(1.5f, Ambient(c));
    }

    [Fact]
    public void A_sky_only_index_changes_the_sky_and_the_storm_goes_on_and_an_index_past_the_skies_changes_nothing()
    {
        using var g = new GameWorlds();
        var c = Open(g);
        var w = Weather(c);
        var extra = new Material("Skybox/Procedural") { name = "Extra" };
        // The scene has skies 0 to 4, so the extra one gets index 5. It has a sky but no weather
        // of its own.
        c.On(() => w.skyboxSelections = [.. w.skyboxSelections, extra]);
        Choose(c, 2);
        c.On(() => w.ChangeWeather(5));
        Assert.Same(extra, c.On(() => RenderSettings.skybox));
        Assert.True(c.On(() => w.isRaining));
        // The next flash still comes 15 s after the storm was chosen, so the sky change did not
        // restart the cycle.
        g.RunSeconds(15.02f);
        Assert.Equal(10f, Ambient(c));
        Assert.True(c.On(() => Fx(c).isPlaying));

        // Index 6 equals the length of the array and -1 lies below it, so both ends of the range
        // are covered.
        c.On(() => { w.ChangeWeather(6); w.ChangeWeather(-1); });
        Assert.Same(extra, c.On(() => RenderSettings.skybox));
    }

    [Fact]
    public void Night_and_storm_light_the_lamps_and_dim_the_sun_and_a_clear_sky_puts_them_out()
    {
        using var g = new GameWorlds();
        var c = Open(g);
        bool Lamps() => c.On(() => c.World.FindIncludingInactive("Cidade")!.GetComponent<Patrulha.Game.Content.StreetLights>()!.isOn);
        float Sun() => c.On(() => c.World.FindIncludingInactive("Cidade/Sol")!.GetComponent<Light>()!.intensity);
        // Lamps are off before any weather is chosen, so the night is what lights them.
        Assert.False(Lamps());
        Choose(c, 1);
        Assert.True(Lamps());
        Assert.True(Sun() < 0.2f);
        Choose(c, 0);
        Assert.False(Lamps());
        Assert.Equal(1f, Sun());
    }
}
