using Patrulha.Platform.Voice;

namespace Patrulha.Platform.Tests.Voice;

/// <summary>Test sounds and a way to hear their pitch.</summary>
public static class Tone
{
    public static short[] Sine(double hz, double seconds, double amplitude = 0.4)
    {
        var s = new short[(int)(seconds * VoiceFormat.SampleRate)];
        for (int i = 0; i < s.Length; i++) s[i] = (short)(amplitude * short.MaxValue * Math.Sin(2 * Math.PI * hz * i / VoiceFormat.SampleRate));
        return s;
    }

    /// <summary>The frequency of a steady tone, from how often it crosses zero upwards.</summary>
    public static double Pitch(ReadOnlySpan<float> samples)
    {
        int crossings = 0, first = -1, last = -1;
        for (int i = 1; i < samples.Length; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                crossings++;
                if (first < 0) first = i;
                last = i;
            }
        }
        return crossings < 2 ? 0 : (crossings - 1) * (double)VoiceFormat.SampleRate / (last - first);
    }

    public static double Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += s * s;
        return samples.Length == 0 ? 0 : Math.Sqrt(sum / samples.Length);
    }

    /// <summary>Raw 16-bit little-endian mono at 48 kHz, as an ALSA file device reads it.</summary>
    public static void WriteRaw(string path, short[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
        File.WriteAllBytes(path, bytes);
    }
}

/// <summary>A microphone that says a tone, at the pace it is read.</summary>
public sealed class ToneCapture(double hz) : IVoiceCapture
{
    long at;
    public int Read(Span<short> into)
    {
        for (int i = 0; i < into.Length; i++, at++)
            into[i] = (short)(0.4 * short.MaxValue * Math.Sin(2 * Math.PI * hz * at / VoiceFormat.SampleRate));
        return into.Length;
    }
    public void Dispose() { }
}
