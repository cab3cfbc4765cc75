namespace Patrulha.Game.Content.Generated;

public enum Wave { Sine, Square, Saw, Triangle, Noise }

/// <summary>
/// Attack, decay to the sustain level, and release at the end of the note (seconds). Decay and release
/// follow a squared curve, which sounds closer to a natural fade than a straight ramp.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck sounds: instant attack, fading out over <paramref name="decay"/>.</summary>
    public static Envelope Pluck(float decay) => new(0.002f, decay, 0, 0.005f);

    /// <summary>Held notes with short edges so they do not click.</summary>
    public static Envelope Gate(float edge = 0.01f) => new(edge, 0, 1, edge);

    public static Envelope Swell(float attack, float release) => new(attack, 0, 1, release);

    public float Level(float t, float duration)
    {
        if (t < 0 || t > duration) return 0;
        float level;
        if (t < Attack) level = t / Attack;
        else if (t < Attack + Decay)
        {
            float u = 1 - (t - Attack) / Decay;
            level = Sustain + (1 - Sustain) * u * u;
        }
        else level = Sustain;
        float untilEnd = duration - t;
        if (Release > 0 && untilEnd < Release)
        {
            float u = untilEnd / Release;
            level *= u * u;
        }
        return level;
    }
}

/// <summary>
/// A mono float sound being built: oscillators and noise are added in, then filtered, echoed and
/// normalised. A looping buffer wraps every write and filter around its end, so the clip repeats without a seam.
/// Deterministic: noise comes from seeded generators.
/// </summary>
public sealed class SoundBuffer
{
    public const int DefaultRate = 22050;

    public SoundBuffer(float seconds, int rate = DefaultRate, bool loop = false)
    {
        Rate = rate;
        Loop = loop;
        Data = new float[Math.Max(1, (int)MathF.Round(seconds * rate))];
    }

    public int Rate { get; }
    public bool Loop { get; }
    public float[] Data { get; }
    public float Seconds => Data.Length / (float)Rate;

    private int Start(float t) => (int)MathF.Round(t * Rate);

    /// <summary>Adds one oscillator note; the pitch glides exponentially to <paramref name="endFreq"/> when given.</summary>
    public SoundBuffer Tone(float start, float duration, float freq, Wave wave = Wave.Sine, float amp = 0.5f,
        Envelope? envelope = null, float endFreq = 0, float vibratoRate = 0, float vibratoDepth = 0, float duty = 0.5f, int seed = 1)
    {
        var env = envelope ?? Envelope.Gate();
        int n = (int)(duration * Rate), s0 = Start(start);
        float ratio = endFreq > 0 ? MathF.Pow(endFreq / freq, 1f / Math.Max(1, n)) : 1;
        float f = freq, phase = 0, held = 0;
        uint rng = Seed(seed);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Rate;
            float fi = vibratoDepth > 0 ? f * (1 + vibratoDepth * MathF.Sin(2 * MathF.PI * vibratoRate * t)) : f;
            float prev = phase;
            phase += fi / Rate;
            if (phase >= 1) phase -= MathF.Floor(phase);
            float v = wave == Wave.Noise
                ? phase < prev ? held = NextNoise(ref rng) : held // noise held for one cycle: pitched grit
                : Oscillate(wave, phase, fi / Rate, duty);
            Add(s0 + i, v * amp * env.Level(t, duration));
            f *= ratio;
        }
        return this;
    }

    /// <summary>
    /// A tone whose pitch follows <paramref name="freqAt"/>(seconds) over the whole buffer. On a looping buffer the
    /// pitch is scaled very slightly so the wave ends on a whole number of cycles and joins its start.
    /// </summary>
    public SoundBuffer Sweep(Func<float, float> freqAt, Wave wave = Wave.Sine, float amp = 0.5f, float duty = 0.5f)
    {
        int n = Data.Length;
        var inc = new float[n];
        double total = 0;
        for (int i = 0; i < n; i++) { inc[i] = freqAt(i / (float)Rate) / Rate; total += inc[i]; }
        double k = Loop && total > 1 ? Math.Round(total) / total : 1;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float p = (float)(phase - Math.Floor(phase));
            Data[i] += Oscillate(wave, p, (float)(inc[i] * k), duty) * amp;
            phase += inc[i] * k;
        }
        return this;
    }

    /// <summary>White noise, optionally through a one-pole low-pass at <paramref name="lowPassHz"/>.</summary>
    public SoundBuffer Noise(float start, float duration, float amp = 0.5f, Envelope? envelope = null, int seed = 1, float lowPassHz = 0)
    {
        var env = envelope ?? Envelope.Gate();
        int n = (int)(duration * Rate), s0 = Start(start);
        uint rng = Seed(seed);
        float a = lowPassHz > 0 ? OnePole(lowPassHz) : 1, y = 0;
        // a heavy low-pass loses level; give some of it back so amp stays meaningful
        float makeUp = lowPassHz > 0 ? MathF.Min(4, MathF.Sqrt(1 / a)) : 1;
        for (int i = 0; i < n; i++)
        {
            y += a * (NextNoise(ref rng) - y);
            Add(s0 + i, y * makeUp * amp * env.Level(i / (float)Rate, duration));
        }
        return this;
    }

    /// <summary>Short random clicks, like fire or static; <paramref name="perSecond"/> on average.</summary>
    public SoundBuffer Crackle(float start, float duration, float perSecond, float amp, int seed)
    {
        uint rng = Seed(seed);
        int n = (int)(duration * Rate), s0 = Start(start);
        float p = perSecond / Rate;
        for (int i = 0; i < n; i++)
        {
            if ((NextNoise(ref rng) + 1) / 2 >= p) continue;
            float k = amp * (0.4f + 0.6f * (NextNoise(ref rng) + 1) / 2);
            int len = 20 + (int)(((NextNoise(ref rng) + 1) / 2) * 60);
            for (int j = 0; j < len; j++) Add(s0 + i + j, k * NextNoise(ref rng) * (1 - j / (float)len));
        }
        return this;
    }

    public SoundBuffer LowPass(float hz) => Filter(hz, hz, highPass: false);
    public SoundBuffer HighPass(float hz) => Filter(hz, hz, highPass: true);

    /// <summary>Low-pass whose cut-off glides from <paramref name="fromHz"/> to <paramref name="toHz"/> over the buffer.</summary>
    public SoundBuffer LowPassSweep(float fromHz, float toHz) => Filter(fromHz, toHz, highPass: false);

    /// <summary>The narrow band of a hand-held radio.</summary>
    public SoundBuffer Radio() => HighPass(450).HighPass(450).LowPass(2800).LowPass(2800).Drive(2.2f);

    private SoundBuffer Filter(float fromHz, float toHz, bool highPass)
    {
        int n = Data.Length;
        float y = 0;
        if (Loop)
        {
            // settle the filter on one lap so the second lap's start matches its end
            float a0 = OnePole(fromHz);
            for (int i = 0; i < n; i++) y += a0 * (Data[i] - y);
        }
        for (int i = 0; i < n; i++)
        {
            float hz = fromHz == toHz ? fromHz : fromHz * MathF.Pow(toHz / fromHz, i / (float)n);
            float a = OnePole(hz);
            float x = Data[i];
            y += a * (x - y);
            Data[i] = highPass ? x - y : y;
        }
        return this;
    }

    /// <summary>Repeats that fade by <paramref name="feedback"/> each <paramref name="delay"/> seconds.</summary>
    public SoundBuffer Echo(float delay, float feedback, float wet = 1)
    {
        int d = Math.Max(1, (int)(delay * Rate)), n = Data.Length;
        var dry = (float[])Data.Clone();
        var y = (float[])Data.Clone();
        int laps = Loop ? 2 : 1;
        for (int lap = 0; lap < laps; lap++)
            for (int i = 0; i < n; i++)
            {
                int j = i - d;
                if (j < 0) { if (!Loop) continue; j += n; if (j < 0) continue; }
                y[i] = dry[i] + feedback * y[j];
            }
        for (int i = 0; i < n; i++) Data[i] = dry[i] + (y[i] - dry[i]) * wet;
        return this;
    }

    /// <summary>A small room: four combs and two all-passes. Keep to one-shot sounds with room left for the tail.</summary>
    public SoundBuffer Reverb(float size = 0.5f, float wet = 0.25f)
    {
        int n = Data.Length;
        float[] combMs = [29.7f, 37.1f, 41.1f, 43.7f];
        var wetBuf = new float[n];
        float fb = 0.7f + 0.25f * Math.Clamp(size, 0, 1);
        foreach (float ms in combMs)
        {
            int d = (int)(ms * (0.6f + size) * Rate / 1000);
            var line = new float[d];
            int p = 0;
            float damp = 0;
            for (int i = 0; i < n; i++)
            {
                float o = line[p];
                damp += 0.4f * (o - damp);
                line[p] = Data[i] + damp * fb;
                wetBuf[i] += o * 0.25f;
                if (++p == d) p = 0;
            }
        }
        foreach (float ms in new[] { 5f, 1.7f })
        {
            int d = (int)(ms * Rate / 1000);
            var line = new float[d];
            int p = 0;
            for (int i = 0; i < n; i++)
            {
                float o = line[p], x = wetBuf[i];
                line[p] = x + o * 0.5f;
                wetBuf[i] = o - x * 0.5f;
                if (++p == d) p = 0;
            }
        }
        for (int i = 0; i < n; i++) Data[i] = Data[i] * (1 - wet * 0.5f) + wetBuf[i] * wet;
        return this;
    }

    /// <summary>Soft saturation; <paramref name="drive"/> above 1 adds grit.</summary>
    public SoundBuffer Drive(float drive)
    {
        float norm = 1 / MathF.Tanh(drive);
        for (int i = 0; i < Data.Length; i++) Data[i] = MathF.Tanh(Data[i] * drive) * norm;
        return this;
    }

    /// <summary>Amplitude wobble at <paramref name="rate"/> Hz.</summary>
    public SoundBuffer Tremolo(float rate, float depth)
    {
        for (int i = 0; i < Data.Length; i++)
            Data[i] *= 1 - depth * 0.5f * (1 + MathF.Sin(2 * MathF.PI * rate * i / Rate));
        return this;
    }

    public SoundBuffer Mix(SoundBuffer other, float start = 0, float gain = 1)
    {
        int s0 = Start(start);
        for (int i = 0; i < other.Data.Length; i++) Add(s0 + i, other.Data[i] * gain);
        return this;
    }

    public SoundBuffer Gain(float k)
    {
        for (int i = 0; i < Data.Length; i++) Data[i] *= k;
        return this;
    }

    /// <summary>Short fades at both ends so a one-shot starts and stops without a click.</summary>
    public SoundBuffer Fade(float fadeIn = 0.002f, float fadeOut = 0.02f)
    {
        int a = Math.Min(Data.Length, (int)(fadeIn * Rate)), b = Math.Min(Data.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < a; i++) Data[i] *= i / (float)a;
        for (int i = 0; i < b; i++) Data[Data.Length - 1 - i] *= i / (float)b;
        return this;
    }

    /// <summary>Scales so the loudest sample reaches <paramref name="peak"/> (and removes any DC offset first).</summary>
    public SoundBuffer Normalize(float peak = 0.9f)
    {
        double mean = 0;
        foreach (float v in Data) mean += v;
        float dc = (float)(mean / Data.Length), max = 0;
        for (int i = 0; i < Data.Length; i++) { Data[i] -= dc; max = MathF.Max(max, MathF.Abs(Data[i])); }
        if (max > 1e-6f) Gain(peak / max);
        return this;
    }

    /// <summary>The finished clip; a one-shot gets short fades so it starts and stops at silence.</summary>
    public PcmClip ToClip(string name)
    {
        if (!Loop) Fade();
        var samples = (float[])Data.Clone();
        for (int i = 0; i < samples.Length; i++) samples[i] = Math.Clamp(samples[i], -1, 1);
        return new PcmClip(name, Rate, samples) { Loopable = Loop };
    }

    /// <summary>
    /// One sample of a waveform at <paramref name="phase"/> (0..1) advancing <paramref name="dt"/> cycles a sample.
    /// Saw and square edges are smoothed (polyBLEP) so high notes do not alias into a whine.
    /// </summary>
    private static float Oscillate(Wave wave, float phase, float dt, float duty)
    {
        switch (wave)
        {
            case Wave.Sine: return MathF.Sin(2 * MathF.PI * phase);
            case Wave.Triangle: return 1 - 4 * MathF.Abs(phase - 0.5f);
            case Wave.Saw: return 2 * phase - 1 - Blep(phase, dt);
            case Wave.Square:
                float q = phase + 1 - duty;
                return (phase < duty ? 1 : -1) + Blep(phase, dt) - Blep(q - MathF.Floor(q), dt);
            default: return 0;
        }
    }

    private static float Blep(float t, float dt)
    {
        if (dt <= 0) return 0;
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }

    private void Add(int i, float v)
    {
        if (Loop) i = ((i % Data.Length) + Data.Length) % Data.Length;
        else if ((uint)i >= (uint)Data.Length) return;
        Data[i] += v;
    }

    private float OnePole(float hz) => 1 - MathF.Exp(-2 * MathF.PI * MathF.Min(hz, Rate * 0.45f) / Rate);

    private static uint Seed(int seed) => (uint)seed * 2654435761u | 1u;

    private static float NextNoise(ref uint s)
    {
        s ^= s << 13; s ^= s >> 17; s ^= s << 5;
        return (s >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2, semitonesFromA4 / 12f);
}
