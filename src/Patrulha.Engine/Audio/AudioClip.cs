/*
 * Holds decoded sound in memory as floats and converts it from and to WAV bytes. Both Create
 * overloads go through the private constructor, which checks the shape and allocates a buffer
 * whose size then stays fixed. LoadWavFile reads a file and hands its bytes to FromWav, which logs
 * the reason when TryReadWav fails and returns null. Offsets and lengths in the public methods
 * count frames, while the buffer counts single floats, so GetData and SetData multiply by the
 * channel count. SetData raises Version so that a holder of a copy can compare numbers instead of
 * samples.
 */
using System.Buffers.Binary;
using System.Text;

namespace Patrulha.Engine;

/// <summary>A sound as PCM samples: floats from -1 to 1, channels interleaved.</summary>
public sealed class AudioClip
{
    /// <summary>
    /// Holds samples × channels floats; channel c of frame f sits at f * channels + c.
    /// </summary>
    private readonly float[] _data;

    public string name;
    public int channels { get; }
    public int frequency { get; }
    /// <summary>Length in sample frames (samples per channel).</summary>
    public int samples { get; }
    /// <summary>Length in seconds.</summary>
    public float length => samples / (float)frequency;
    /// <summary>Raised by every <see cref="SetData"/>, so a device copy knows to refresh.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// The checks run before the allocation, so every clip has at least one frame, one channel and
    /// a positive frequency, and length never divides by zero.
    /// </summary>
    private AudioClip(string name, int lengthSamples, int channels, int frequency)
    {
        if (lengthSamples <= 0) throw new ArgumentOutOfRangeException(nameof(lengthSamples), "a clip needs at least one sample");
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels), "1 to 8 channels");
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), "frequency must be positive");
        this.name = name ?? "";
        this.channels = channels;
        this.frequency = frequency;
        samples = lengthSamples;
        // The product is taken as long: 1,000,000,000 frames × 8 channels would wrap in int and
        // give a buffer of the wrong size, whereas here the allocation throws.
        _data = new float[(long)lengthSamples * channels];
    }

    /// <summary>A silent clip of the given length, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, bool stream = false)
        => new(name, lengthSamples, channels, frequency);

    /// <summary>A clip holding the given interleaved samples (lengthSamples × channels of them).</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency, float[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var clip = new AudioClip(name, lengthSamples, channels, frequency);
        // The match must be exact; unlike SetData, this neither truncates nor leaves a silent
        // tail.
        if (data.Length != clip._data.Length)
            throw new ArgumentException($"expected {clip._data.Length} samples ({lengthSamples} × {channels} channels), got {data.Length}", nameof(data));
        // Copied, so later changes to the caller's array do not reach the clip.
        data.CopyTo(clip._data, 0);
        return clip;
    }

    /// <summary>The interleaved samples, for a device to play.</summary>
    public ReadOnlySpan<float> SampleData => _data;

    /// <summary>Copies samples from the frame <paramref name="offsetSamples"/> on into data (as many as fit).</summary>
    public bool GetData(float[] data, int offsetSamples)
    {
        // A refused call returns false and leaves data untouched.
        if (data is null || offsetSamples < 0 || offsetSamples >= samples) return false;
        long start = (long)offsetSamples * channels;
        // Counts floats, not frames. With 100 stereo frames and an offset of 90, start is 180 and
        // 20 floats remain, so an array of 50 gets 20 and keeps its other 30 values.
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, n);
        return true;
    }

    /// <summary>Writes samples from the frame <paramref name="offsetSamples"/> on (as many as fit).</summary>
    public bool SetData(float[] data, int offsetSamples)
    {
        if (data is null || offsetSamples < 0 || offsetSamples >= samples) return false;
        long start = (long)offsetSamples * channels;
        int n = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, n);
        // Goes up on every accepted write, even one with an empty array.
        Version++;
        return true;
    }

    public override string ToString() => $"{name} (AudioClip {length:0.###} s, {channels} ch, {frequency} Hz)";

    // ---- WAV ----

    /// <summary>Reads a WAV file (PCM 8, 16, 24 or 32 bit, or 32-bit float); null with a logged reason when it cannot.</summary>
    public static AudioClip? LoadWavFile(string path)
    {
        byte[] bytes;
        // Only I/O and access failures become a logged null; other exceptions, such as the one for
        // an empty path, reach the caller.
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Sound '{path}' not loaded: {e.Message}");
            return null;
        }
        return FromWav(Path.GetFileNameWithoutExtension(path), bytes);
    }

    /// <summary>Reads WAV bytes; null with a logged reason when they are not a WAV this can read.</summary>
    public static AudioClip? FromWav(string name, ReadOnlySpan<byte> bytes)
    {
        if (TryReadWav(name, bytes, out var clip, out string problem)) return clip;
        Debug.LogError($"Sound '{name}' not loaded: {problem}");
        return null;
    }

    /// <summary>
    /// Walks the chunks after the 12-byte header, remembers the format chunk and returns at the
    /// first data chunk. On failure clip is null and problem says why; nothing is logged here.
    /// </summary>
    private static bool TryReadWav(string name, ReadOnlySpan<byte> b, out AudioClip? clip, out string problem)
    {
        clip = null;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            problem = "not a RIFF/WAVE file";
            return false;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        bool haveFormat = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // May be less than the declared size when the file is cut short.
            long available = b.Length - body;
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || available < 16) { problem = "format chunk too short"; return false; }
                format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                // A shorter extensible chunk keeps the tag 0xFFFE, which the encoding check below
                // then refuses.
                if (format == 0xFFFE && size >= 40 && available >= 40)
                    format = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2)); // extensible: the sub-format's tag
                haveFormat = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!haveFormat) { problem = "data before the format chunk"; return false; }
                if (channels is < 1 or > 8) { problem = $"{channels} channels"; return false; }
                if (rate is <= 0 or > 384_000) { problem = $"sample rate {rate}"; return false; }
                // The alternatives all belong to bits, so format 1 is required for each of the
                // four depths.
                bool pcm = format == 1 && bits is 8 or 16 or 24 or 32;
                bool flt = format == 3 && bits == 32;
                if (!pcm && !flt) { problem = $"unsupported encoding (format {format}, {bits} bits)"; return false; }
                int bytesPerSample = bits / 8;
                int frameBytes = bytesPerSample * channels;
                // A file cut short keeps the whole frames it has.
                long dataBytes = Math.Min(size, available);
                // Drops a partial last frame: 1003 bytes of 16-bit stereo make 250 frames of 4
                // bytes. The cap keeps frames * channels within int.
                int frames = (int)Math.Min(dataBytes / frameBytes, int.MaxValue / channels);
                if (frames <= 0) { problem = "no samples"; return false; }
                var data = new float[frames * channels];
                var src = b.Slice(body, frames * frameBytes);
                for (int i = 0; i < data.Length; i++)
                {
                    var s = src.Slice(i * bytesPerSample, bytesPerSample);
                    // 8-bit samples are unsigned around 128, so 0 gives -1 and 128 gives 0. In
                    // 24-bit ones the sbyte cast extends the sign: bytes 00 00 80 give -8388608,
                    // thus -1. Float samples are taken as they are, without clamping.
                    data[i] = flt ? BinaryPrimitives.ReadSingleLittleEndian(s) : bits switch
                    {
                        8 => (s[0] - 128) / 128f,
                        16 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                        24 => ((s[0] | (s[1] << 8) | ((sbyte)s[2] << 16))) / 8388608f,
                        _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                    };
                }
                clip = Create(name, frames, channels, rate, data);
                problem = "";
                return true;
            }
            // A truncated chunk other than data has nothing after it to read. Past this test size
            // fits in an int, which the cast below relies on.
            if (size > available) break;
            // Chunks are padded to even length: a size of 5 moves on by 6 bytes.
            pos = body + (int)size + (int)(size & 1);
        }
        problem = haveFormat ? "no data chunk" : "no format chunk";
        return false;
    }

    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public byte[] ToWav16()
    {
        int dataBytes = _data.Length * 2;
        var o = new byte[44 + dataBytes];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(o, 0);
        // The RIFF size leaves out its own 8-byte header, hence 44 - 8 = 36 plus the samples.
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(4), 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(o, 8);
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(24), frequency);
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(28), frequency * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(32), (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(34), 16);
        Encoding.ASCII.GetBytes("data").CopyTo(o, 36);
        BinaryPrimitives.WriteInt32LittleEndian(o.AsSpan(40), dataBytes);
        for (int i = 0; i < _data.Length; i++)
        {
            // Clamping first keeps a sample such as 1.5 from leaving the 16-bit range; it is
            // written as 32767.
            float v = Math.Clamp(_data[i], -1f, 1f);
            // Scales by 32767 while reading divides by 32768, so a round trip is not exact: 1
            // comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(o.AsSpan(44 + i * 2), (short)MathF.Round(v * 32767f));
        }
        return o;
    }
}
