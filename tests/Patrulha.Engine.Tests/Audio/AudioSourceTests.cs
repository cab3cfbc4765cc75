/*
 * Exercises audio playback in simulated time, then WAV reading and writing on bytes held in
 * memory. Playback tests build a Rig, which enters its own World and attaches one AudioSource;
 * they start clips, advance the host with Seconds, and read back the source and the AudioSystem's
 * voices. Disposing the rig leaves the world again. The WAV tests need no rig: Wav assembles the
 * bytes by hand, so the loader is also judged on input that ToWav16 did not write.
 */
using System.Buffers.Binary;
using Patrulha.Engine;

namespace Patrulha.Engine.Tests.Audio;

public class AudioSourceTests
{
    private sealed class Rig : IDisposable
    {
        public World World { get; } = new();
        public HeadlessHost Host { get; }
        public AudioSource Source { get; }
        private readonly IDisposable _scope;

        public Rig(bool playOnAwake = false, AudioClip? clip = null)
        {
            Debug.WriteToConsole = false;
            Host = new HeadlessHost(World) { FrameTime = 0.02f };
            _scope = World.Enter();
            var go = new GameObject("speaker");
            // While the object is inactive the new source is not enabled, so playOnAwake and clip
            // are both set by the time SetActive(true) enables it. On an active object it would be
            // enabled before it had a clip.
            go.SetActive(false);
            Source = go.AddComponent<AudioSource>();
            Source.playOnAwake = playOnAwake;
            Source.clip = clip;
            go.SetActive(true);
        }

        public void Seconds(float s) => Host.RunSeconds(s);
        public AudioSystem Audio => AudioSystem.Of(World);
        public void Dispose() => _scope.Dispose();
    }

    /// <summary>
    /// Mono, with one sample per millisecond at the default rate: Clip(0.5f) has 500 samples.
    /// </summary>
    private static AudioClip Clip(float seconds, int rate = 1000) => AudioClip.Create("beep", (int)(seconds * rate), 1, rate);

    /// <summary>
    /// The expected end is length / pitch: 1 / 2 gives 0.5 s, 1 / 0.5 gives 2 s. The bounds lie one
    /// or two 0.02 s frames either side, as time moves in frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.98f, 1.04f)]    // plays for its length
    [InlineData(1f, 2f, 0.48f, 0.54f)]    // twice the pitch, half the time
    [InlineData(1f, 0.5f, 1.96f, 2.04f)]
    public void A_played_clip_sounds_for_its_length_over_the_pitch(float length, float pitch, float stillPlaying, float ended)
    {
        using var rig = new Rig();
        rig.Source.clip = Clip(length);
        rig.Source.pitch = pitch;
        rig.Source.Play();
        Assert.True(rig.Source.isPlaying);

        rig.Seconds(stillPlaying);
        Assert.True(rig.Source.isPlaying);
        rig.Seconds(ended - stillPlaying);
        Assert.False(rig.Source.isPlaying);
        Assert.Empty(rig.Audio.Voices);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_position_until_stopped()
    {
        using var rig = new Rig();
        rig.Source.clip = Clip(0.5f);
        rig.Source.loop = true;
        rig.Source.Play();
        rig.Seconds(1.3f);

        Assert.True(rig.Source.isPlaying);
        // After 1.3 s a 0.5 s clip has wrapped twice: 1.3 - 2 * 0.5 = 0.3, give or take 0.05.
        Assert.InRange(rig.Source.time, 0.25f, 0.35f);
        rig.Source.Stop();
        Assert.False(rig.Source.isPlaying);
        Assert.Empty(rig.Audio.Voices);
    }

    [Fact]
    public void One_shots_overlap_each_other_and_leave_the_sources_own_clip_alone()
    {
        using var rig = new Rig();
        var storm = Clip(5f);
        var kill = Clip(0.3f);
        rig.Source.clip = storm;
        rig.Source.loop = true;
        rig.Source.volume = 0.5f;
        rig.Source.Play();
        long stormId = rig.Audio.Voices.Single().Id;

        rig.Source.PlayOneShot(kill, 0.8f);
        rig.Source.PlayOneShot(kill);
        var shots = rig.Audio.Voices.Where(v => v.OneShot).ToArray();
        Assert.Equal(2, shots.Length);
        // A one-shot's scale multiplies the source's volume: 0.8 * 0.5 = 0.4.
        Assert.Equal(0.4f, shots[0].Volume, 4);
        Assert.False(shots[0].Loop);
        Assert.Same(storm, rig.Source.clip);

        rig.Seconds(0.4f);
        // Both 0.3 s shots are over after 0.4 s, while the loop keeps its old id, so the shots did
        // not restart it.
        Assert.Equal(new[] { stormId }, rig.Audio.Voices.Select(v => v.Id));

        // Playing the loop again restarts it: one voice, new id, from the beginning.
        rig.Source.Play();
        var again = rig.Audio.Voices.Single();
        Assert.NotEqual(stormId, again.Id);
        Assert.Equal(0, again.Position);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing_and_ends_with_its_clip()
    {
        using var rig = new Rig();
        rig.Source.PlayOneShot(Clip(0.5f));
        Assert.True(rig.Source.isPlaying);
        rig.Seconds(0.6f);
        Assert.False(rig.Source.isPlaying);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("disable")]
    [InlineData("destroy")]
    public void Losing_the_source_stops_everything_it_plays(string how)
    {
        using var rig = new Rig();
        var stopped = new List<long>();
        rig.Audio.VoiceStopped += v => stopped.Add(v.Id);
        rig.Source.clip = Clip(3f);
        rig.Source.loop = true;
        rig.Source.Play();
        rig.Source.PlayOneShot(Clip(3f));
        var ids = rig.Audio.Voices.Select(v => v.Id).ToArray();

        switch (how)
        {
            case "deactivate": rig.Source.gameObject.SetActive(false); break;
            case "disable": rig.Source.enabled = false; break;
            // Destroy is given one 0.02 s frame to take effect; the other two cases are checked
            // with no time passing.
            case "destroy": Object.Destroy(rig.Source.gameObject); rig.Seconds(0.02f); break;
        }

        Assert.Empty(rig.Audio.Voices);
        // Sorted on both sides, so the order of stopping is free, but a voice left out or reported
        // twice fails.
        Assert.Equal(ids.OrderBy(i => i), stopped.OrderBy(i => i));
        Assert.False(how != "destroy" && rig.Source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_each_time_the_source_is_enabled()
    {
        using var rig = new Rig(playOnAwake: true, clip: Clip(0.2f));
        Assert.True(rig.Source.isPlaying);
        rig.Seconds(0.3f);
        Assert.False(rig.Source.isPlaying);

        rig.Source.gameObject.SetActive(false);
        rig.Source.gameObject.SetActive(true);
        Assert.True(rig.Source.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_the_listener_pause_holds_every_voice()
    {
        using var rig = new Rig();
        rig.Source.clip = Clip(1f);
        rig.Source.Play();
        rig.Seconds(0.2f);
        rig.Source.Pause();
        Assert.False(rig.Source.isPlaying);
        rig.Seconds(2f);
        rig.Source.UnPause();
        Assert.InRange(rig.Source.time, 0.19f, 0.21f);

        AudioListener.pause = true;
        rig.Seconds(2f);
        // A listener pause leaves isPlaying true, where Pause on the source makes it false. The
        // voice is held all the same, or the 1 s clip would have ended during these 2 s.
        Assert.True(rig.Source.isPlaying);
        AudioListener.pause = false;
        AudioListener.volume = 0.5f;
        Assert.Equal(0.5f, rig.Audio.Voices.Single().Volume, 4);
        // The 0.2 s played before the pauses plus 0.9 s makes 1.1 s, past the end of the 1 s clip.
        rig.Seconds(0.9f);
        Assert.False(rig.Source.isPlaying);
    }

    // ---- WAV ----

    private static byte[] Wav(short[] samples, int channels, int rate, int bits = 16, int format = 1, bool extraChunk = false)
    {
        int bytesPer = bits / 8;
        int dataBytes = samples.Length * bytesPer;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        // The RIFF size is written as 0 and filled in at the end, once the total is known. These
        // 12 bytes and the 24 of the fmt chunk put the next chunk at offset 36.
        w.Write("RIFF"u8.ToArray()); w.Write(0); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)format); w.Write((short)channels); w.Write(rate);
        w.Write(rate * channels * bytesPer); w.Write((short)(channels * bytesPer)); w.Write((short)bits);
        // The chunk declares 3 bytes but 4 follow, since RIFF chunks start on even offsets. A
        // loader skipping just the declared size would look for data one byte early.
        if (extraChunk) { w.Write("LIST"u8.ToArray()); w.Write(3); w.Write(new byte[] { 1, 2, 3, 0 }); } // odd size, padded
        w.Write("data"u8.ToArray()); w.Write(dataBytes);
        foreach (var s in samples)
        {
            // 8-bit WAV samples are unsigned with 128 as silence: 0 becomes 128, -32768 becomes 0
            // and 32767 becomes 255.
            if (bits == 8) w.Write((byte)(s / 256 + 128));
            else w.Write(s);
        }
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Theory]
    [InlineData(16, false)]
    [InlineData(16, true)]
    [InlineData(8, false)]
    public void A_pcm_wav_loads_with_its_format_and_samples(int bits, bool extraChunk)
    {
        Debug.WriteToConsole = false;
        var samples = new short[] { 0, 16384, -16384, 32767, -32768, 8192 }; // 3 stereo frames
        var clip = AudioClip.FromWav("blip", Wav(samples, 2, 22050, bits, extraChunk: extraChunk));

        Assert.NotNull(clip);
        Assert.Equal(2, clip!.channels);
        Assert.Equal(22050, clip.frequency);
        // Counts frames, not values: 6 values over 2 channels make 3, while SampleData holds all 6
        // interleaved.
        Assert.Equal(3, clip.samples);
        Assert.Equal(3f / 22050f, clip.length, 6);
        // Allows two 8-bit steps of 1/128 each: 32767 is stored as 255, which stands for 127/128
        // rather than nearly 1.
        float tolerance = bits == 8 ? 1f / 64f : 1e-4f;
        var expected = samples.Select(s => s / 32768f).ToArray();
        for (int i = 0; i < expected.Length; i++) Assert.True(MathF.Abs(expected[i] - clip.SampleData[i]) <= tolerance, $"sample {i}");
    }

    [Fact]
    public void Round_trip_through_the_16_bit_writer_keeps_the_samples()
    {
        var data = Enumerable.Range(0, 100).Select(i => MathF.Sin(i * 0.3f) * 0.9f).ToArray();
        var clip = AudioClip.Create("tone", 100, 1, 8000, data);
        var back = AudioClip.FromWav("tone", clip.ToWav16())!;
        Assert.Equal(100, back.samples);
        for (int i = 0; i < 100; i++) Assert.Equal(data[i], back.SampleData[i], 3);
    }

    [Theory]
    [InlineData("not riff")]
    [InlineData("float 64")]
    [InlineData("no data")]
    [InlineData("empty data")]
    public void Bad_wav_bytes_load_nothing_and_say_why(string what)
    {
        Debug.WriteToConsole = false;
        var errors = new List<string>();
        // Sinks see log lines from the whole process, possibly on other threads, hence the filter
        // on the quoted clip name and the lock.
        using var sink = Debug.AddSink((level, text) => { if (level == LogLevel.Error && text.Contains("'bad'")) lock (errors) errors.Add(text); });
        var good = Wav(new short[] { 1, 2 }, 1, 8000);
        // Cutting at 36 ends the bytes exactly where the data chunk would begin. The "float 64"
        // bytes carry format 3 with 16-bit samples, and the last arm, "empty data", has a data
        // chunk of size 0.
        byte[] bytes = what switch
        {
            "not riff" => "JUNKJUNKJUNKJUNK"u8.ToArray(),
            "float 64" => Wav(new short[] { 1, 2, 3, 4 }, 1, 8000, bits: 16, format: 3),
            "no data" => good[..36],
            _ => Wav(Array.Empty<short>(), 1, 8000),
        };

        Assert.Null(AudioClip.FromWav("bad", bytes));
        lock (errors) Assert.Single(errors);
    }
}
