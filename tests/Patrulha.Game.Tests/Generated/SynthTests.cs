/*
 * Checks the sound building blocks by measuring the samples they write: pitch by counting zero
 * crossings, filters by loudness, and envelope, echo, looping and normalising by values worked out
 * beforehand. Most tests chain calls on a new SoundBuffer and read its Data, with positions found
 * as seconds times Rate.
 */
using Patrulha.Game.Content.Generated;

namespace Patrulha.Game.Tests.Generated;

public class SynthTests
{
    /// <summary>
    /// A simple wave rises through zero once per cycle, so the count over one second is its
    /// frequency. A cycle cut off at either end can shift it by one, hence the tolerance of 2.
    /// </summary>
    private static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    private static double Rms(float[] s) => Math.Sqrt(s.Average(v => (double)v * v));

    [Theory]
    [InlineData(Wave.Sine, 440)]
    [InlineData(Wave.Square, 300)]
    [InlineData(Wave.Saw, 250)]
    [InlineData(Wave.Triangle, 880)]
    public void Oscillators_play_the_asked_pitch(Wave wave, float hz)
    {
        var b = new SoundBuffer(1).Tone(0, 1, hz, wave, 0.5f, Envelope.Gate(0));
        Assert.InRange(RisingZeroCrossings(b.Data), hz - 2, hz + 2);
    }

    [Fact]
    public void Pitch_sweep_ends_at_the_target_frequency()
    {
        var b = new SoundBuffer(1).Tone(0, 1, 200, Wave.Sine, 0.5f, Envelope.Gate(0), endFreq: 800);
        var lastTenth = b.Data[(int)(0.9f * b.Rate)..];
        // A tenth of a second holds a tenth of the cycles, so each crossing stands for 10 Hz. The
        // sweep is still rising here, so the average lies somewhat below 800.
        Assert.InRange(RisingZeroCrossings(lastTenth) * 10, 700, 820);
    }

    [Theory]
    [InlineData(0.005f, 0.5f)]   // half-way up the attack
    [InlineData(0.01f, 1f)]      // peak
    [InlineData(0.11f, 0.6f)]    // end of decay
    [InlineData(0.5f, 0.6f)]     // sustain
    [InlineData(1.0f, 0f)]       // released
    public void Envelope_moves_through_attack_decay_sustain_release(float t, float expected)
    {
        // Attack ends at 0.01 and decay at 0.01 + 0.1 = 0.11. The level is already 0 at the note's
        // full length of 1, so the release lies inside the note.
        var env = new Envelope(0.01f, 0.1f, 0.6f, 0.2f);
        Assert.Equal(expected, env.Level(t, 1.0f), 3);
    }

    [Theory]
    [InlineData(false, 300, 100, 0.9, 1.0)]    // low-pass keeps the bass
    [InlineData(false, 300, 5000, 0.0, 0.1)]   // and drops the treble
    [InlineData(true, 2000, 100, 0.0, 0.1)]    // high-pass drops the bass
    [InlineData(true, 2000, 5000, 0.6, 0.95)]  // and keeps most of the treble
    public void One_pole_filters_pass_and_stop_the_right_band(bool highPass, float cutoff, float tone, double min, double max)
    {
        // Builds a new buffer on each call, so the unfiltered level is never measured on samples
        // that a filter has changed.
        SoundBuffer Tone() => new SoundBuffer(0.5f).Tone(0, 0.5f, tone, Wave.Sine, 0.5f, Envelope.Gate(0));
        var filtered = highPass ? Tone().HighPass(cutoff) : Tone().LowPass(cutoff);
        Assert.InRange(Rms(filtered.Data) / Rms(Tone().Data), min, max);
    }

    [Fact]
    public void Echo_repeats_an_impulse_after_the_delay_with_the_feedback()
    {
        var b = new SoundBuffer(1);
        b.Data[0] = 1;
        b.Echo(0.1f, 0.5f);
        int d = (int)(0.1f * b.Rate);
        Assert.Equal(0.5f, b.Data[d], 4);
        // The echo is itself echoed: 1 * 0.5 after one delay, then 0.5 * 0.5 after two.
        Assert.Equal(0.25f, b.Data[2 * d], 4);
    }

    [Fact]
    public void Looping_buffer_wraps_notes_past_its_end_to_the_start()
    {
        // The note runs from 0.9 to 1.1 s in a buffer of 1 s, so its last 0.1 s lands at the
        // start. 0.05 s lies in that part, and 0.5 s lies outside the note.
        var b = new SoundBuffer(1, loop: true).Tone(0.9f, 0.2f, 100, Wave.Square, 0.5f, Envelope.Gate(0));
        Assert.NotEqual(0, b.Data[(int)(0.05f * b.Rate)]);
        Assert.Equal(0, b.Data[(int)(0.5f * b.Rate)]);
        Assert.True(b.ToClip("x").Loopable);
    }

    [Fact]
    public void Normalize_sets_the_peak_and_removes_offset()
    {
        var b = new SoundBuffer(0.2f).Tone(0, 0.2f, 100, Wave.Sine, 0.1f, Envelope.Gate(0));
        for (int i = 0; i < b.Data.Length; i++) b.Data[i] += 0.3f;
        b.Normalize(0.8f);
        Assert.Equal(0.8f, b.Data.Max(MathF.Abs), 3);
        // The input swings between 0.2 and 0.4; scaling alone would reach the peak of 0.8 but
        // leave an average of 0.6.
        Assert.InRange(b.Data.Average(), -0.01, 0.01);
    }
}
