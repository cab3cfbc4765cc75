/*
 * Drives the effects and music players of a simulated client and reads the audio sources they play
 * on. Each test builds a GameWorlds, gets the sources through Sources, fires cues or moves
 * settings sliders, then checks voices, clip, loop, time or volume. Cues and the weather loop
 * share one source while music has another, so either volume can change without the other.
 */
using Patrulha.Engine;
using Patrulha.Game.Settings;

namespace Patrulha.Game.Tests.Match;

public class SoundTests
{
    private static (SFXController sfx, AudioSource fx, AudioSource music) Sources(Client c) => c.On(() =>
        (SFXController.Instance!, SFXController.Instance!.audioEngine!, AudioVolumeController.Instance!.audioController!));

    [Fact]
    public void Both_players_publish_themselves_and_the_music_plays_from_the_start()
    {
        using var g = new GameWorlds();
        var (sfx, fx, music) = Sources(g[0]);
        Assert.True(g[0].On(() => music.isPlaying));
        Assert.False(g[0].On(() => fx.isPlaying));
        g[0].On(() => AudioVolumeController.Instance!.StopMusic());
        // The second stop must be harmless, since the music is already silent by then.
        g[0].On(() => AudioVolumeController.Instance!.StopMusic());
        Assert.False(g[0].On(() => music.isPlaying));
    }

    [Fact]
    public void Cues_in_one_frame_overlap_on_the_one_source()
    {
        using var g = new GameWorlds();
        var (sfx, fx, _) = Sources(g[0]);
        // No frame runs between the three cues, so a cue that replaced the one before would leave
        // fewer than three voices.
        g[0].On(() => { sfx.SFXDeathSFX(1); sfx.SFXDeathSFX(2); sfx.SFXInsignia(0); });
        Assert.Equal(3, g[0].On(() => fx.Voices.Count(v => v.OneShot)));
        Assert.Null(g[0].On(() => fx.clip));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(99)]
    public void An_index_outside_the_table_plays_nothing(int index)
    {
        using var g = new GameWorlds();
        var (sfx, fx, _) = Sources(g[0]);
        g[0].On(() => { sfx.SFXSoundEffect(index); sfx.SFXDeathSFX(index); sfx.SFXCombom(index); sfx.SFXFlag(index); sfx.SFXWeather(index); });
        Assert.Empty(g[0].On(() => fx.Voices));
    }

    [Fact]
    public void The_weather_loop_restarts_rather_than_doubling_and_one_shots_leave_it_alone()
    {
        using var g = new GameWorlds();
        var (sfx, fx, _) = Sources(g[0]);
        g[0].On(() => sfx.SFXWeather(0));
        // Half a second moves the loop's playhead well past 0.05, so the time check below passes
        // only if the second call restarted it.
        g.RunSeconds(0.5f);
        g[0].On(() => { sfx.SFXDamageSFX(); sfx.SFXWeather(0); });
        Assert.True(g[0].On(() => fx.loop));
        Assert.Equal(1, g[0].On(() => fx.Voices.Count(v => !v.OneShot)));
        Assert.Equal(1, g[0].On(() => fx.Voices.Count(v => v.OneShot)));
        Assert.True(g[0].On(() => fx.time) < 0.05f);
    }

    [Fact]
    public void The_effects_slider_scales_the_effects_and_leaves_the_music()
    {
        using var g = new GameWorlds();
        var c = g[0];
        var (_, fx, music) = Sources(c);
        // Stored volumes reach the sliders about 0.2 s after start; waiting keeps that from
        // overwriting the values set here.
        g.RunSeconds(0.3f);
        c.Click("Menu/MainPanel/TelaInicial/Configuracoes");
        c.On(() => c.Find("Menu/MainPanel/TelaConfig/EffectVolume")!.GetComponent<Slider>()!.value = 0f);
        Assert.Equal(0f, c.On(() => fx.volume));
        Assert.Equal(0.9f, c.On(() => music.volume));
        c.On(() => c.Find("Menu/MainPanel/TelaConfig/MusicVolume")!.GetComponent<Slider>()!.value = 0.4f);
        Assert.Equal(0.4f, c.On(() => music.volume));
    }

    [Fact]
    public void A_stored_volume_reaches_the_sources_through_the_sliders()
    {
        // Written before start, because the volumes are read at start-up.
        using var g = new GameWorlds(1, beforeStart: _ => { PlayerPrefs.SetFloat("MUSIC_VOLUME", 0f); PlayerPrefs.SetFloat("EFFECT_VOLUME", 0.3f); });
        g.RunSeconds(0.3f);
        var (_, fx, music) = Sources(g[0]);
        Assert.Equal(0f, g[0].On(() => music.volume));
        Assert.Equal(0.3f, g[0].On(() => fx.volume));
    }
}
