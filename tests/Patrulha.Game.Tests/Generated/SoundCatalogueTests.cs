/*
 * Checks the generated sounds at three levels: the named tables and their order, the samples
 * themselves, and the engine clips built from them. Sample checks walk through GameSounds.All, so
 * a newly listed clip is tested without further work, with one rule for clips that loop and
 * another for those that do not. Distinctness is judged by hashing samples, and loading by path is
 * tried on a ResourceStore that has no files behind it.
 */
using System.Security.Cryptography;
using Patrulha.Engine;
using Patrulha.Game.Content.Generated;

namespace Patrulha.Game.Tests.Generated;

public class SoundCatalogueTests
{
    /// <summary>
    /// Attribute arguments must be constants, so the cases pass a name and this turns it into the
    /// table. A name without an arm throws and fails its case.
    /// </summary>
    private static IReadOnlyList<PcmClip> TableNamed(string name) => name switch
    {
        "clipButtons" => GameSounds.ClipButtons,
        "deathSounds" => GameSounds.DeathSounds,
        "insiginiaSounds" => GameSounds.InsigniaSounds,
        "damageSounds" => GameSounds.DamageSounds,
        "sfxCOBOM" => GameSounds.SfxCobom,
        "weatherEffects" => GameSounds.WeatherEffects,
        "clipSiren" => GameSounds.SirenClips,
        "explosionSFX" => GameSounds.CarExplosionSounds,
        "bulletImpactSFX" => GameSounds.BulletImpacts,
        "audioEffects of the cash machine" => GameSounds.AtmEffects,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("clipButtons", 5, new[] { "Click", "Back", "Cash Burst", "Confirm", "Ammo Refill" })]
    [InlineData("deathSounds", 5, new[] { "Death", "Kill", "Kill Feed", "Player Entered Or Left", "Item Collected" })]
    [InlineData("insiginiaSounds", 3, new[] { "Kill Streak", "Death Streak", "Rank Promotion" })]
    [InlineData("damageSounds", 3, new[] { "Hit 1", "Hit 2", "Hit 3" })]
    [InlineData("sfxCOBOM", 2, new[] { "Radio ATM Blown", "Radio Car Alarm" })]
    [InlineData("weatherEffects", 1, new[] { "Storm Loop" })]
    [InlineData("clipSiren", 9, new[] { "Siren Wail", "Siren Yelp", "Siren Hi-Lo", "Siren Phaser", "Car Explosion Sting", "Alert Air Horn", "Alert Rumbler", "Siren Piercer", "Siren Two-Tone" })]
    [InlineData("explosionSFX", 3, new[] { "Car Ignition", "Car Explosion", "Car Deflation" })]
    [InlineData("bulletImpactSFX", 6, null)]
    [InlineData("audioEffects of the cash machine", 2, new[] { "C4 Arming", "ATM Explosion" })]
    public void Tables_hold_their_cues_in_index_order(string table, int count, string[]? names)
    {
        var clips = TableNamed(table);
        Assert.Equal(count, clips.Count);
        // The bullet impacts pass null, so for them only the number and the distinctness are
        // checked.
        if (names is not null) Assert.Equal(names, clips.Select(c => c.Name));
        // Hashes the raw bytes of the samples, so two cues count as the same only when they match
        // bit for bit; this catches one sound listed under two indexes.
        var hashes = clips.Select(c => Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(c.Samples.AsSpan())))).ToList();
        Assert.Equal(count, hashes.Distinct().Count());
    }

    [Fact]
    public void Every_clip_is_audible_in_range_and_of_a_sensible_length()
    {
        foreach (var (path, clip) in GameSounds.All())
        {
            Assert.Equal(GameSounds.SampleRate, clip.Frequency);
            Assert.InRange(clip.Length, 0.05f, 30f);
            double energy = 0;
            foreach (float v in clip.Samples)
            {
                // Tested before the range so that the failure names the clip; a single NaN would
                // also spoil the energy sum.
                Assert.False(float.IsNaN(v), path);
                Assert.InRange(v, -1f, 1f);
                energy += v * v;
            }
            // Root mean square level on a scale where full amplitude is 1, so one loud peak in an
            // otherwise silent clip is not enough.
            Assert.True(Math.Sqrt(energy / clip.Samples.Length) > 0.02, $"{path} is nearly silent");
            if (!clip.Loopable)
            {
                // A clip that starts or stops away from zero jumps from or to silence, which is
                // heard as a click. Loops are exempt because their end runs into their start; the
                // seam test covers them.
                Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{path} starts or stops with a click");
            }
        }
    }

    [Fact]
    public void Looping_clips_join_end_to_start_without_a_jump()
    {
        var loops = GameSounds.All().Where(e => e.Clip.Loopable).ToList();
        // These two checks also make sure that the list is not empty, in which case the loop below
        // would pass without testing anything.
        Assert.Contains(loops, e => e.Clip == GameSounds.MenuMusic);
        Assert.Contains(loops, e => e.Clip == GameSounds.WeatherEffects[0]);
        foreach (var (path, clip) in loops)
        {
            var s = clip.Samples;
            float largestStep = 0;
            for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
            // The step from the last sample back to the first may exceed the largest step inside
            // the clip by 1% at most: with a largest step of 0.1, the seam may be 0.101.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep * 1.01f, $"{path}: the seam jumps more than any step inside the clip");
        }
        Assert.InRange(GameSounds.MenuMusic.Length, 20f, 30f);
        // A fixed limit on top of the relative one, which is loose for a clip that has large steps
        // of its own.
        Assert.True(MathF.Abs(GameSounds.MenuMusic.Samples[0] - GameSounds.MenuMusic.Samples[^1]) < 0.05f);
    }

    [Fact]
    public void Voice_lines_are_distinct_radio_cues_named_after_their_text()
    {
        var lines = GameSounds.VoiceLines;
        Assert.True(lines.Count >= 8);
        Assert.All(lines, l => Assert.Equal(l.Text, l.Clip.Name));
        Assert.Equal(lines.Count, lines.Select(l => Convert.ToHexString(SHA256.HashData(System.Runtime.InteropServices.MemoryMarshal.AsBytes(l.Clip.Samples.AsSpan())))).Distinct().Count());
    }

    [Fact]
    public void Registered_clips_load_as_engine_clips_by_path_in_table_order()
    {
        // The folder name is new on each run and the folder is never created, so whatever loads
        // below must come from Register.
        var store = new ResourceStore(Path.Combine(Path.GetTempPath(), "patrulha-no-files-" + Guid.NewGuid()));
        GameSounds.Register(store);
        // Compares element by element, so the order in the folder must be the table's order; code
        // that picks a clip by index depends on it.
        Assert.Equal(GameSounds.Clips.DeathSounds, store.LoadAll<AudioClip>("Sounds/DeathSounds"));
        Assert.Equal(GameSounds.Clips.VoiceLines, store.LoadAll<AudioClip>("Sounds/Voice"));
        Assert.Same(GameSounds.Clips.MenuMusic, store.Load<AudioClip>("Sounds/Music/0 Menu Music"));
    }

    [Fact]
    public void Engine_clips_carry_the_generated_samples()
    {
        var pcm = GameSounds.InsigniaSounds[2];
        var clip = GameSounds.Clips.InsigniaSounds[2];
        // Of must hand back the very object that the table holds, not an equal copy.
        Assert.Same(clip, GameSounds.Clips.Of(pcm));
        Assert.Equal((pcm.Name, 1, pcm.Frequency, pcm.LengthSamples), (clip.name, clip.channels, clip.frequency, clip.samples));
        Assert.Equal(pcm.Length, clip.length, 4);
        Assert.Equal(pcm.Samples, clip.SampleData.ToArray());
    }

    [Fact]
    public void Synthesis_is_deterministic()
    {
        // Calls the designs directly, so that each side is synthesised anew; reading a catalogue
        // entry twice could compare an array with itself.
        Assert.Equal(SoundDesigns.StormLoop().Samples, SoundDesigns.StormLoop().Samples);
        Assert.Equal(SoundDesigns.Hit(1).Samples, SoundDesigns.Hit(1).Samples);
    }
}
