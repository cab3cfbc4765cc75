/*
 * Checks the graphics page and the settings component behind it: quality presets, frame limit,
 * frame counter and full screen. Most tests either click through the page or seed the preference
 * store before the scene opens, then compare the engine's global settings, the toggles and the
 * stored keys. Read gathers the engine settings into one Applied record, so a preset is compared
 * as a whole. The engine settings are static, so they are read inside Client.On, which runs the
 * code for that client's world. The last tests cover the colour, rounding and timing of the frame
 * counter.
 */
using Patrulha.Engine;
using Patrulha.Game.Settings;
using Patrulha.Game.Tests.Match;

namespace Patrulha.Game.Tests.Settings;

public class GraphicSettingsTests
{
    private const string Page = "Menu/MainPanel/TelaConfig/TelaGraficos";

    /// <summary>A 2340 by 1080 screen, with whatever the preference store holds before the scene opens.</summary>
    private static GameWorlds Worlds(Action? stored = null) => new(beforeStart: w =>
    {
        // The screen size is needed before start up, because a preset fixes the height and the
        // width follows the screen's shape: for Medio 480 x 2340 / 1080 = 1040.
        w.App.ScreenWidth = 2340;
        w.App.ScreenHeight = 1080;
        stored?.Invoke();
    });

    /// <summary>
    /// Record equality compares all the values in one assertion. The order here must match both
    /// Read and the rows of Presets; many neighbours share a type, so a swapped pair would still
    /// compile.
    /// </summary>
    public sealed record Applied(int Width, int Height, float Buffer, int Level, int Lights, int Msaa, int VSync, bool Aniso,
        bool Mips, bool Soft, int Budget, string Mask, string Shadows, string Res, string Projection, float Distance,
        float Near, int Cascades, int Slice, float Lod, int Bones);

    /// <summary>
    /// Takes its values from static engine state, so it is passed to Client.On rather than called
    /// directly.
    /// </summary>
    private static Applied Read() => new(
        Screen.resolution.width, Screen.resolution.height, ScalableBufferManager.widthScaleFactor, QualitySettings.GetQualityLevel(),
        QualitySettings.pixelLightCount, QualitySettings.antiAliasing, QualitySettings.vSyncCount, QualitySettings.anisotropicFiltering,
        QualitySettings.streamingMipmapsActive, QualitySettings.softParticles, QualitySettings.particleRaycastBudget,
        QualitySettings.shadowmaskMode, QualitySettings.shadows, QualitySettings.shadowResolution, QualitySettings.shadowProjection,
        QualitySettings.shadowDistance, QualitySettings.shadowNearPlaneOffset, QualitySettings.shadowCascades,
        QualitySettings.asyncUploadTimeSlice, QualitySettings.lodBias, QualitySettings.skinWeights);

    /// <summary>
    /// The expected values are written out instead of being taken from GraphicPreset, so an
    /// unintended change to a preset makes a row fail.
    /// </summary>
    public static TheoryData<string, Applied> Presets => new()
    {
        { "Minimo", new(780, 360, 0.1f, 0, 0, 0, 0, false, false, false, 0, "Shadowmask", "Disable", "Low", "StableFit", 0f, 0f, 0, 1, 0.1f, 1) },
        { "Medio", new(1040, 480, 0.3f, 0, 0, 2, 0, false, false, false, 8, "Shadowmask", "Disable", "Low", "StableFit", 10f, 3f, 1, 1, 0.2f, 1) },
        { "Alto", new(1560, 720, 0.7f, 1, 4, 1, 1, true, true, false, 0, "DistanceShadowmask", "All", "High", "StableFit", 40f, 3f, 2, 2, 0.8f, 2) },
        { "Ultra", new(2340, 1080, 1f, 2, 4, 8, 1, true, true, true, 4096, "DistanceShadowmask", "All", "VeryHigh", "CloseFit", 100f, 3f, 4, 2, 1.5f, 255) },
    };

    [Theory]
    [MemberData(nameof(Presets))]
    public void Each_preset_toggle_sets_its_column_of_engine_settings_logs_and_stores_its_name(string preset, Applied expected)
    {
        using var g = Worlds();
        var c = g[0];
        // The page is reached through the menu, as a player would, so that its toggles can be
        // clicked.
        c.Click("Menu/MainPanel/TelaInicial/Configuracoes");
        c.Click("Menu/MainPanel/TelaConfig/Graficos");
        // Another preset first, so the one under test switches on through a real click.
        c.Click($"{Page}/Qualidade/{(preset == "Ultra" ? "Minimo" : "Ultra")}");
        c.Click($"{Page}/Qualidade/{preset}");
        Assert.Equal(expected, c.On(Read));
        Assert.True(c.Logged("Grafico no " + preset));
        Assert.Equal(preset, c.On(() => PlayerPrefs.GetString(GraphicSettings.GraphicKey)));
        // Shadows need both a mode other than "Disable" and a distance above 0. Medio has a
        // distance of 10 but the mode "Disable", so it counts as having none.
        Assert.Equal(expected.Shadows == "All", c.On(() => QualitySettings.shadows != "Disable" && QualitySettings.shadowDistance > 0f));
    }

    [Fact]
    public void A_name_that_is_no_preset_is_stored_and_changes_nothing_and_the_next_start_stays_at_minimo()
    {
        using var g = Worlds();
        var dir = g[0].World.DataDirectory;
        // Ultra is applied first to give a known state that differs from the start-up preset,
        // Minimo.
        g[0].On(() => Object(g[0]).GrafficPresets("Ultra"));
        var before = g[0].On(Read);
        // Names are matched by case, so "ultra" finds no preset, yet the name is stored all the
        // same.
        g[0].On(() => Object(g[0]).GrafficPresets("ultra"));
        Assert.Equal(before, g[0].On(Read));
        Assert.Equal("ultra", g[0].On(() => PlayerPrefs.GetString(GraphicSettings.GraphicKey)));

        g.Close(g[0]);
        // The same data directory lets the new client read the preferences left by the closed one.
        // The screen size is not among them and has to be given again.
        var again = g.Add(dataDirectory: dir, beforeStart: w => { w.App.ScreenWidth = 2340; w.App.ScreenHeight = 1080; });
        // No toggle lights up for the unknown name, though the values in force below are those of
        // Minimo: 1080 / 3 = 360 high and a buffer scale of 0.1.
        Assert.All(new[] { "Minimo", "Medio", "Alto", "Ultra" }, p => Assert.False(Toggle(again, "Qualidade/" + p)));
        Assert.Equal((780, 360), again.On(() => Screen.resolution));
        Assert.Equal(0.1f, again.On(() => ScalableBufferManager.widthScaleFactor));
    }

    /// <summary>
    /// Null means that the key is not stored at all. An empty preset name counts like a missing one
    /// and lights Minimo, whereas "Maximo" lights no toggle. A rate outside the offered limits,
    /// such as 45 or 0, falls back to 30.
    /// </summary>
    public static TheoryData<string, string?, int?, int?, string?, int, bool> Stored => new()
    {
        // name, stored preset, stored rate, stored counter -> toggle on, limit, counter shown
        { "nothing stored", null, null, null, "Minimo", 30, false },
        { "ultra at 120 with the counter", "Ultra", 120, 1, "Ultra", 120, true },
        { "alto at 60", "Alto", 60, 0, "Alto", 60, false },
        { "empty name and an unknown rate", "", 45, 0, "Minimo", 30, false },
        { "a name of no preset", "Maximo", 0, 1, null, 30, true },
    };

    [Theory]
    [MemberData(nameof(Stored))]
    public void Stored_settings_come_back_at_start_up(string _, string? preset, int? rate, int? counter, string? toggleOn, int limit, bool shown)
    {
        using var g = Worlds(() =>
        {
            // Only values that are given get written, so a missing key stays distinct from a
            // stored 0 or empty name.
            if (preset is not null) PlayerPrefs.SetString(GraphicSettings.GraphicKey, preset);
            if (rate is int r) PlayerPrefs.SetInt(GraphicSettings.FrameRateKey, r);
            if (counter is int s) PlayerPrefs.SetInt(GraphicSettings.ShowFpsKey, s);
        });
        var c = g[0];
        // Checks the other toggles too: each must be off unless it is the expected one, and with
        // null all of them must be off.
        foreach (var p in GraphicPreset.All) Assert.Equal(p.Name == toggleOn, Toggle(c, "Qualidade/" + p.Name));
        Assert.Equal(limit, c.On(() => Application.targetFrameRate));
        Assert.True(Toggle(c, "LimiteFPS/FPS" + limit));
        // The limit in use is written back, so a stored 45 reads 30 after start up.
        Assert.Equal(limit, c.On(() => PlayerPrefs.GetInt(GraphicSettings.FrameRateKey)));
        Assert.Equal(shown, c.Shown("ContadorFPS/FPS"));
        // The restored preset is in force, not only shown: its shadow distance is the engine's.
        if (GraphicPreset.Find(toggleOn) is { } applied)
            Assert.Equal(applied.ShadowDistance, c.On(() => QualitySettings.shadowDistance));
        // An unknown name lights no toggle but still leaves the game at the resolution of Minimo.
        Assert.Equal(GraphicPreset.Find(toggleOn ?? "Minimo")!.ResolutionHeight, c.On(() => Screen.resolution.height));
    }

    [Fact]
    public void A_stored_preset_whose_toggle_is_already_on_is_still_applied()
    {
        using var g = Worlds(() => PlayerPrefs.SetString(GraphicSettings.GraphicKey, "Ultra"));
        var c = g[0];
        c.On(() =>
        {
            // Undoes the level that the scene's own settings applied at start up, so that the
            // level 2 checked at the end can only come from the component added below.
            QualitySettings.SetQualityLevel(0);
            var go = new GameObject("OutraTela");
            // The object stays inactive while it is built, so the component's start-up code runs
            // only after its toggle group has been assigned.
            go.SetActive(false);
            var group = go.AddComponent<ToggleGroup>();
            var toggles = GraphicPreset.All.Select(p => Ui.Toggle(go.transform, p.Name, p.Name, false, group)).ToArray();
            // With the toggle on beforehand, switching it on again raises no change event, so the
            // component cannot rely on the event to apply the preset.
            toggles[3].SetIsOnWithoutNotify(true); // the scene shows Ultra on already
            var settings = go.AddComponent<GraphicSettings>();
            settings.menuGraphics = group;
            go.SetActive(true);
        });
        Assert.Equal(100f, c.On(() => QualitySettings.shadowDistance));
        Assert.Equal(2, c.On(() => QualitySettings.GetQualityLevel()));
    }

    [Fact]
    public void The_counter_switch_and_the_full_screen_switch_are_stored_and_follow_the_window()
    {
        using var g = Worlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Configuracoes");
        c.Click("Menu/MainPanel/TelaConfig/Graficos");
        c.Click($"{Page}/MostrarFPS");
        Assert.True(c.Shown("ContadorFPS/FPS"));
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt(GraphicSettings.ShowFpsKey)));
        c.Click($"{Page}/MostrarFPS");
        Assert.False(c.Shown("ContadorFPS/FPS"));
        Assert.Equal(0, c.On(() => PlayerPrefs.GetInt(GraphicSettings.ShowFpsKey)));

        c.Click($"{Page}/TelaCheia");
        Assert.True(c.On(() => Screen.fullScreen));
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt(GraphicSettings.FullScreenKey)));
        // This sets the engine's value behind the page's back. The toggle and the stored key
        // follow only when the next frame runs.
        c.On(() => Screen.fullScreen = false); // F11 in the window
        g.RunFrames(1);
        Assert.False(Toggle(c, "TelaCheia"));
        Assert.Equal(0, c.On(() => PlayerPrefs.GetInt(GraphicSettings.FullScreenKey)));
    }

    /// <summary>
    /// The colour limits are 29 and 50, both inclusive, and apply before rounding: 28.6 is shown as
    /// "29" but is still red, and 49.6 is shown as "50" but is yellow. 28.5 lies halfway and goes
    /// to the even 28.
    /// </summary>
    [Theory]
    [InlineData(28.6f, "29", "red")]
    [InlineData(49.6f, "50", "yellow")]
    [InlineData(29f, "29", "yellow")]
    [InlineData(50f, "50", "green")]
    [InlineData(28.5f, "28", "red")]
    [InlineData(120.4f, "120", "green")]
    public void The_counter_colours_the_unrounded_reading_and_shows_it_rounded_half_to_even(float fps, string shown, string colour)
    {
        using var g = Worlds();
        var c = g[0];
        var (text, color) = c.On(() =>
        {
            var m = c.World.FindIncludingInactive("ContadorFPS/FPS")!.GetComponent<FPSMonitor>()!;
            // Calling Show directly bypasses the half-second timer and gives an exact reading.
            m.Show(fps);
            return (m.infoFPS!.text, m.infoFPS.color);
        });
        Assert.Equal(shown, text);
        Assert.Equal(colour switch { "red" => FPSMonitor.Poor, "yellow" => FPSMonitor.Fair, _ => FPSMonitor.Good }, color);
    }

    [Fact]
    public void The_counter_reads_the_last_frame_every_half_second_while_shown()
    {
        using var g = Worlds(() => PlayerPrefs.SetInt(GraphicSettings.ShowFpsKey, 1));
        var c = g[0];
        // The text stays empty until the first half second has passed.
        Assert.Equal("", c.Text("ContadorFPS/FPS/Valor"));
        // Just over one interval. A frame of 0.02 s gives 1 / 0.02 = 50, which is on the limit for
        // the good colour.
        g.RunSeconds(0.55f);
        Assert.Equal("50", c.Text("ContadorFPS/FPS/Valor")); // frames of 0.02 s
        Assert.Equal(FPSMonitor.Good, c.On(() => c.Find("ContadorFPS/FPS/Valor")!.GetComponent<Text>()!.color));
    }

    /// <summary>
    /// Includes inactive objects in the search, so the settings are found whatever screen is open.
    /// </summary>
    private static GraphicSettings Object(Client c) => c.World.FindIncludingInactive("GraphicSettings")!.GetComponent<GraphicSettings>()!;

    /// <summary>
    /// Reads the state without opening the page, so it also serves right after start up.
    /// </summary>
    private static bool Toggle(Client c, string path) => c.On(() => c.Find($"{Page}/{path}")!.GetComponent<Toggle>()!.isOn);
}
