/*
 * Checks what a client restores from its stored preferences at start-up and what it writes back
 * when the player changes a setting. Most tests fill PlayerPrefs in beforeStart, let GameWorlds
 * start the client, then compare the GameController, the menu widgets and the store. Timing
 * matters: the controller holds the stored values at once, while the sliders follow about 0.2 s
 * later, so tests that read or move sliders usually run 0.3 s first. Later tests cover reloading
 * the scene with a connection open, the name field's filter and steering changes during a match.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Tests.Match;

public class StartupTests
{
    /// <summary>
    /// Path prefix of the settings panel; it ends in a slash so that widget names can be appended
    /// directly.
    /// </summary>
    private const string Config = "Menu/MainPanel/TelaConfig/";

    [Fact]
    public void First_start_gives_the_defaults()
    {
        using var g = new GameWorlds();
        var c = g[0];
        // Lets the delayed slider update pass, so the values checked are the settled ones.
        g.RunSeconds(0.3f);
        var gc = c.GC;
        Assert.Equal((2f, 3f, 0.9f, 1f), (gc.SensibilidadeMira, gc.SensibilidadeScope, gc.MusicVolume, gc.EffectVolume));
        Assert.Equal((0, 0, 0, 0), (gc.killsRegistered, gc.deathsRegistered, gc.killsRegistered_global, gc.deathsRegistered_global));
        Assert.Equal("NOOB", gc.patenteName);
        Assert.Equal("", gc.playerName);
        Assert.Equal(2f, gc.maxPlayerSelected);
        Assert.Equal("V" + GameBootstrap.Version, c.Text("Menu/MainPanel/VersionInfo"));
        Assert.Equal("0", c.Text("Menu/MainPanel/TelaInicial/Estatisticas/Kills"));
        // The fallback of -1 tells a stored 0 from a missing key, which proves that start-up
        // itself writes the steering mode.
        Assert.Equal(0, c.On(() => PlayerPrefs.GetInt("DIR_TYPE", -1)));
        Assert.True(c.On(() => c.Find(Config + "Direcao/Botoes")!.GetComponent<Toggle>()!.isOn));
        Assert.Same(gc, c.On(() => GameController.Instance));
    }

    public static TheoryData<string, string, object, float, float?> StoredFloats => new()
    {
        // key, slider, stored value, value in the controller, slider moved to (null: left as the scene has it)
        { "MUSIC_VOLUME", "MusicVolume", 0f, 0f, 0f },          // a muted volume stays muted
        { "MUSIC_VOLUME", "MusicVolume", 0.25f, 0.25f, 0.25f },
        { "EFFECT_VOLUME", "EffectVolume", 0f, 0f, 0f },
        { "EFFECT_VOLUME", "EffectVolume", 0.5f, 0.5f, 0.5f },
        { "EFFECT_VOLUME", "EffectVolume", "texto", 1f, null },  // wrong type counts as missing
        { "SENS_MIRA", "SensMira", 0f, 2f, null },                // a sensitivity of 0 counts as missing
        { "SENS_MIRA", "SensMira", 5f, 5f, 5f },
        { "SENS_SCOPE", "SensScope", 0f, 3f, null },
        { "SENS_SCOPE", "SensScope", 7.5f, 7.5f, 7.5f },
    };

    [Theory, MemberData(nameof(StoredFloats))]
    public void Stored_settings_come_back_at_start_up(string key, string slider, object stored, float value, float? sliderValue)
    {
        using var g = new GameWorlds(1, beforeStart: _ =>
        {
            // The boxed type picks the setter, so the "texto" row puts a string under a key that
            // is later read as a float.
            if (stored is float f) PlayerPrefs.SetFloat(key, f); else PlayerPrefs.SetString(key, (string)stored);
        });
        g.RunSeconds(0.3f);
        var gc = g[0].GC;
        // The default arm serves SENS_SCOPE, the one key left in the table; a row with a new key
        // needs its own arm or it would be compared with the scope sensitivity.
        float actual = key switch
        {
            "MUSIC_VOLUME" => gc.MusicVolume,
            "EFFECT_VOLUME" => gc.EffectVolume,
            "SENS_MIRA" => gc.SensibilidadeMira,
            _ => gc.SensibilidadeScope,
        };
        Assert.Equal(value, actual);
        float sceneValue = g[0].On(() => g[0].Find(Config + slider)!.GetComponent<Slider>()!.value);
        // A null expectation skips the slider check and leaves only the controller value tested.
        if (sliderValue is float s) Assert.Equal(s, sceneValue);
    }

    [Fact]
    public void The_sliders_move_a_fifth_of_a_second_after_start_up()
    {
        using var g = new GameWorlds(1, beforeStart: _ => PlayerPrefs.SetFloat("MUSIC_VOLUME", 0.3f));
        var slider = g[0].On(() => g[0].Find(Config + "MusicVolume")!.GetComponent<Slider>()!);
        // No time has run yet, so the slider still shows 0.9 although 0.3 is stored; 0.25 s later
        // the update at 0.2 s has happened.
        Assert.Equal(0.9f, g[0].On(() => slider.value));
        g.RunSeconds(0.25f);
        Assert.Equal(0.3f, g[0].On(() => slider.value));
    }

    [Fact]
    public void Reaching_the_wardrobe_in_the_first_frames_stores_the_stored_volumes_not_zeros()
    {
        using var g = new GameWorlds(1, beforeStart: _ =>
        {
            PlayerPrefs.SetFloat("MUSIC_VOLUME", 0.3f);
            // With a name stored, Jogar goes to the wardrobe; without one it opens the name panel
            // instead.
            PlayerPrefs.SetString("PLAYERNAME2", "Ana");
        });
        var c = g[0];
        // Clicked before any time is run, so the sliders have not received the stored values yet.
        // Saving from them at this point would lose the stored 0.3.
        c.Click("Menu/MainPanel/TelaInicial/Jogar");     // straight to the wardrobe, which stores the settings
        Assert.True(c.Shown("Menu/TelaSkins"));
        Assert.Equal(0.3f, c.On(() => PlayerPrefs.GetFloat("MUSIC_VOLUME")));
        // This key was not set beforehand, so the default of 1 is what gets written.
        Assert.Equal(1f, c.On(() => PlayerPrefs.GetFloat("EFFECT_VOLUME")));
    }

    [Fact]
    public void A_setting_changed_by_the_player_is_stored_at_once_and_a_muted_volume_survives_a_restart()
    {
        using var g = new GameWorlds();
        g.RunSeconds(0.3f);
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Configuracoes");
        c.On(() => c.Find(Config + "MusicVolume")!.GetComponent<Slider>()!.value = 0f);
        c.On(() => c.Find(Config + "SensMira")!.GetComponent<Slider>()!.value = 4f);
        // The -1 fallback separates a stored mute from a key that was not written at all.
        Assert.Equal(0f, c.On(() => PlayerPrefs.GetFloat("MUSIC_VOLUME", -1f)));
        // Close hands back the client's data directory; passing it to Add starts a second client
        // on the same store, which plays the part of a restart.
        string dir = g.Close(c);

        var again = g.Add(dataDirectory: dir);
        g.RunSeconds(0.3f);
        Assert.Equal(0f, again.GC.MusicVolume);
        Assert.Equal(4f, again.GC.SensibilidadeMira);
        Assert.Equal(0f, again.On(() => again.Find(Config + "MusicVolume")!.GetComponent<Slider>()!.value));
    }

    /// <summary>
    /// The shown count is the largest of ranked, lifetime and 0: 12 and 7 give 12, 3 and 9 give 9,
    /// -5 and -2 give 0.
    /// </summary>
    [Theory]
    [InlineData(12, 7, 12)]
    [InlineData(3, 9, 9)]
    [InlineData(-5, -2, 0)]   // a damaged store never shows negative counts
    public void Lifetime_kills_are_never_below_the_ranked_ones(int ranked, int lifetime, int shown)
    {
        using var g = new GameWorlds(1, beforeStart: _ =>
        {
            PlayerPrefs.SetInt("KILLS_REGISTERED", ranked);
            PlayerPrefs.SetInt("KILLS_REGISTERED_GLOBAL", lifetime);
        });
        var c = g[0];
        Assert.Equal(shown, c.GC.killsRegistered_global);
        Assert.Equal(shown.ToString(), c.Text("Menu/MainPanel/TelaInicial/Estatisticas/Kills"));
        // When the ranked count is ahead, the raised lifetime count must also be written back, not
        // just displayed.
        if (ranked > lifetime) Assert.Equal(ranked, c.On(() => PlayerPrefs.GetInt("KILLS_REGISTERED_GLOBAL")));
    }

    /// <summary>
    /// The label has two decimals after a comma, and a negative balance is shown as zero.
    /// </summary>
    [Theory]
    [InlineData(250, "250,00")]
    [InlineData(0, "0,00")]
    [InlineData(-40, "0,00")]
    public void Balance_label_shows_the_stored_balance(int stored, string label)
    {
        string? shown = null;
        using var g = new GameWorlds(1, beforeStart: _ => PlayerPrefs.SetInt("BANK_CASH", stored), afterBuild: gc =>
        {
            // The label is attached in afterBuild so that it already exists when start-up fills in
            // the balance.
            var t = new GameObject("Saldo").AddComponent<RectTransform>().gameObject.AddComponent<Text>();
            gc.cashOnBankInfoGamePlay = t;
        });
        shown = g[0].On(() => g[0].GC.cashOnBankInfoGamePlay!.text);
        Assert.Equal(label, shown);
    }

    [Fact]
    public void The_last_badge_holding_the_rank_name_wins()
    {
        static Sprite Badge(string name) => new(new Texture2D(2, 2), null, name);
        // Three badges contain "Cabo". The last, "Cabo X", supplies the picture, but it ends in no
        // number, so the level stays at the 5 read from "Cabo 05".
        using var g = new GameWorlds(1, beforeStart: _ => PlayerPrefs.SetString("PATENTE_NAME", "Cabo"),
            afterBuild: gc => gc.spriteApplyPatente = [Badge("Soldado 01"), Badge("Cabo 04"), Badge("Cabo 05"), Badge("Sargento 07"), Badge("Cabo X")]);
        var c = g[0];
        Assert.Equal("Level 05", c.Text("Menu/MainPanel/TelaInicial/Estatisticas/Patente/Level"));
        Assert.Equal(5, c.On(() => PlayerPrefs.GetInt("PATENTE_LEVEL")));
        Assert.Equal("Cabo X", c.On(() => c.Find("Menu/MainPanel/TelaInicial/Estatisticas/Patente")!.GetComponent<Image>()!.sprite!.name));
    }

    /// <summary>
    /// Modes 0 to 2 each switch on one toggle; 5 and -1 match none, so all three must be off.
    /// </summary>
    [Theory]
    [InlineData(0, "Botoes")]
    [InlineData(1, "Volante")]
    [InlineData(2, "Inclinacao")]
    [InlineData(5, null)]
    [InlineData(-1, null)]
    public void Stored_steering_mode_is_applied_and_stored_again(int stored, string? toggleOn)
    {
        using var g = new GameWorlds(1, beforeStart: _ => PlayerPrefs.SetInt("DIR_TYPE", stored));
        var c = g[0];
        // The stored number survives even when it is out of range; 99 would show that the key was
        // missing.
        Assert.Equal(stored, c.On(() => PlayerPrefs.GetInt("DIR_TYPE", 99)));
        foreach (var name in new[] { "Botoes", "Volante", "Inclinacao" })
            Assert.Equal(name == toggleOn, c.On(() => c.Find(Config + "Direcao/" + name)!.GetComponent<Toggle>()!.isOn));
        // An unknown mode steers as mode 0, both in the controller and in the vehicle input
        // setting, while the store keeps the odd value.
        Assert.Equal(toggleOn is null ? 0 : stored, c.GC.SteeringMode);
        Assert.Equal(toggleOn is null ? 0 : stored, (int)c.On(() => Patrulha.Platform.Vehicle.CarSceneManager.inputMode));
    }

    [Fact]
    public void Choosing_a_steering_toggle_stores_its_mode()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.Click("Menu/MainPanel/TelaInicial/Configuracoes");
        c.Click(Config + "Direcao/Inclinacao");
        Assert.Equal(2, c.On(() => PlayerPrefs.GetInt("DIR_TYPE")));
        Assert.Equal(2, c.GC.SteeringMode);
        // Botoes is on by default, so choosing another toggle must also switch it off.
        Assert.False(c.On(() => c.Find(Config + "Direcao/Botoes")!.GetComponent<Toggle>()!.isOn));
    }

    [Fact]
    public void A_connection_left_open_is_closed_when_the_scene_starts_again()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() => c.GC.StartConection());
        g.RunUntil(() => c.On(() => Network.IsConnectedAndReady), what: "connected");
        var first = c.GC;
        // Reloading replaces the controller while the network connection is still open; the new
        // scene has to close it during its first frames.
        c.On(() => SceneManager.LoadScene(0));
        g.RunFrames(2);
        Assert.False(c.On(() => Network.IsConnected));
        Assert.True(c.Logged("desconectando"));
        // A different instance proves the scene really was rebuilt, so the disconnect was not seen
        // on the old controller.
        Assert.NotSame(first, c.GC);
    }

    /// <summary>
    /// The first row drops the underscore, space and exclamation mark, leaving 11 letters; the
    /// second is cut from 19 letters to 15.
    /// </summary>
    [Theory]
    [InlineData("Joao_da Silva!", "JoaodaSilva")]
    [InlineData("ABCDEFGHIJKLMNOPQRS", "ABCDEFGHIJKLMNO")]
    public void Name_fields_take_fifteen_letters_or_digits(string typed, string kept)
    {
        using var g = new GameWorlds();
        var c = g[0];
        // No name is stored, so this click leads to the name panel.
        c.Click("Menu/MainPanel/TelaInicial/Jogar");
        c.Type("Menu/MainPanel/TelaNome/UserName", typed);
        Assert.Equal(kept, c.On(() => c.Find("Menu/MainPanel/TelaNome/UserName")!.GetComponent<InputField>()!.text));
    }
}

/// <summary>
/// Covers a steering change made while a player object exists: the mode is stored and applied, but
/// the toggles are not touched.
/// </summary>
public class SteeringDuringPlayTests
{
    [Fact]
    public void During_a_match_the_steering_mode_is_stored_and_the_toggles_stay_as_the_player_set_them()
    {
        using var g = new GameWorlds();
        var c = g[0];
        c.On(() =>
        {
            // Any non-null player makes the controller behave as in a match, so no room or
            // connection is needed.
            c.GC.myPlayer = new GameObject("Jogador");
            c.GC.ConfigPanelSteerOpt(1);
        });
        Assert.Equal(1, c.On(() => PlayerPrefs.GetInt("DIR_TYPE")));
        Assert.Equal(1, c.GC.SteeringMode);
        // Botoes is still on from start-up although mode 1 is now active, which shows that the
        // call did not move the toggles.
        Assert.True(c.On(() => c.Find("Menu/MainPanel/TelaConfig/Direcao/Botoes")!.GetComponent<Toggle>()!.isOn));
        Assert.False(c.On(() => c.Find("Menu/MainPanel/TelaConfig/Direcao/Volante")!.GetComponent<Toggle>()!.isOn));
    }
}
