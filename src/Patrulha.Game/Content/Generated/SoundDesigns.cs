/*
 * Synthesises the game's sound effects in code, with no recorded samples. A recipe takes an empty
 * SoundBuffer from B, adds layers of tones, noise and crackle at start times in seconds, then
 * shapes the whole mix with filters, drive, echo or reverb, and ends with Normalize and ToClip.
 * Order matters, because a filter or effect changes only what is already in the buffer. Clack,
 * Brass, Snare, Squelch and Chatter write into the caller's buffer, and the sirens differ only in
 * the pitch curve, length and wave they hand to Siren. Noise seeds are fixed or derived from the
 * arguments, so equal arguments give equal samples.
 */
namespace Patrulha.Game.Content.Generated;

/// <summary>The recipes of the game's sound effects. Each returns a finished, normalised clip.</summary>
public static class SoundDesigns
{
    /// <summary>"C5", "F#3", "Bb4" to Hz.</summary>
    public static float Pitch(string note)
    {
        // Octave numbers change at C, not at A, so C to G of an octave lie below its A and have
        // negative offsets.
        int[] offsets = [0, 2, -9, -7, -5, -4, -2]; // A B C D E F G from A
        // The letter must be an upper-case A to G; anything else indexes outside the table and
        // throws.
        int semis = offsets[note[0] - 'A'];
        int i = 1;
        if (note[i] == '#') { semis++; i++; }
        else if (note[i] == 'b') { semis--; i++; }
        // Reads a single digit, so octaves run from 0 to 9. "C5" gives -9 + 12 = 3 semitones,
        // about 523 Hz; "F#3" gives -4 + 1 - 12 = -15, about 185 Hz.
        int octave = note[i] - '0';
        return SoundBuffer.Note(semis + (octave - 4) * 12);
    }

    /// <summary>
    /// In a one-shot buffer, samples written past the end are dropped, so the length must cover the
    /// last layer and any echo or reverb tail. With loop set they wrap round to the start instead.
    /// The amp values in a recipe set the balance between layers, since Normalize decides the final
    /// peak; where Drive is used they also decide how hard the mix saturates.
    /// </summary>
    private static SoundBuffer B(float seconds, bool loop = false) => new(seconds, SoundBuffer.DefaultRate, loop);

    // ---- interface -------------------------------------------------------------------------------

    public static PcmClip Click() =>
        B(0.08f).Tone(0, 0.04f, 1800, Wave.Square, 0.4f, Envelope.Pluck(0.035f))
            .Noise(0, 0.012f, 0.6f, Envelope.Pluck(0.01f), seed: 3)
            .HighPass(300).Normalize(0.7f).ToClip("Click");

    public static PcmClip Back() =>
        B(0.1f).Tone(0, 0.08f, 900, Wave.Triangle, 0.5f, Envelope.Pluck(0.07f), endFreq: 560)
            .Normalize(0.6f).ToClip("Back");

    /// <summary>
    /// The second note enters 0.02 s before the first ends, so the two join without a gap.
    /// </summary>
    public static PcmClip Confirm() =>
        B(0.3f).Tone(0, 0.1f, Pitch("C6"), Wave.Triangle, 0.5f, Envelope.Pluck(0.1f))
            .Tone(0.08f, 0.2f, Pitch("G6"), Wave.Triangle, 0.5f, Envelope.Pluck(0.2f))
            .Normalize(0.6f).ToClip("Confirm");

    /// <summary>Notes scattering after the cash machine bursts: coin pings over a settling rumble.</summary>
    public static PcmClip CashBurst()
    {
        // The last ping ends at 1.11 s and the rumble at 1.2 s, which leaves the rest of the 1.4 s
        // for the reverb tail.
        var b = B(1.4f).Noise(0, 1.2f, 0.5f, Envelope.Pluck(1.1f), seed: 11, lowPassHz: 300);
        float[] times = [0.02f, 0.09f, 0.13f, 0.21f, 0.26f, 0.34f, 0.41f, 0.52f, 0.6f, 0.74f, 0.86f];
        for (int i = 0; i < times.Length; i++)
        {
            // The remainder scatters the pitches without a random generator: i = 0, 1, 2, 3 give
            // 2600, 3333, 4066 and 2899 Hz. The second tone, at 2.76 times the pitch, is not a
            // whole multiple, which makes the ping sound metallic.
            float f = 2600 + (i * 733 % 1900);
            b.Tone(times[i], 0.25f, f, Wave.Sine, 0.3f, Envelope.Pluck(0.22f))
             .Tone(times[i], 0.15f, f * 2.76f, Wave.Sine, 0.12f, Envelope.Pluck(0.12f));
        }
        return b.Reverb(0.3f, 0.2f).Normalize(0.8f).ToClip("Cash Burst");
    }

    /// <summary>Magazine out, slide, magazine in, bolt.</summary>
    public static PcmClip AmmoRefill()
    {
        // The SoundBuffer methods change the buffer in place and return the same object, so the
        // helpers and the unchained calls below all build up this one sound.
        var b = B(0.7f);
        Clack(b, 0.0f, 7);
        b.Noise(0.12f, 0.14f, 0.25f, new Envelope(0.03f, 0.05f, 0.6f, 0.04f), seed: 8, lowPassHz: 2500);
        Clack(b, 0.3f, 9);
        // A falling low thud on top of the second clack gives that step more weight than the
        // others.
        b.Tone(0.3f, 0.12f, 140, Wave.Sine, 0.5f, Envelope.Pluck(0.1f), endFreq: 70);
        Clack(b, 0.48f, 12);
        Clack(b, 0.53f, 13);
        return b.HighPass(80).Normalize(0.8f).ToClip("Ammo Refill");
    }

    /// <summary>
    /// The seed picks the noise and also the pitch of the click: 7 gives 2330 Hz and 13 gives 2870
    /// Hz. Changing a seed therefore changes the tone as well as the grain.
    /// </summary>
    private static void Clack(SoundBuffer b, float at, int seed)
    {
        b.Noise(at, 0.03f, 0.8f, Envelope.Pluck(0.025f), seed, lowPassHz: 5000)
         .Tone(at, 0.05f, 1700 + seed * 90, Wave.Square, 0.15f, Envelope.Pluck(0.04f));
    }

    // ---- deaths, kills, room and items -----------------------------------------------------------

    public static PcmClip Death()
    {
        var b = B(1.5f).Tone(0, 0.35f, 90, Wave.Sine, 0.7f, Envelope.Pluck(0.3f), endFreq: 40);
        string[] notes = ["A4", "F4", "D4", "A3"];
        for (int i = 0; i < notes.Length; i++)
        {
            // The first three notes last 0.22 s at 0.2 s steps, so they overlap slightly. The last
            // starts at 0.7 s and ends exactly with the 1.5 s buffer; it sags from 220 to about
            // 207 Hz, while an endFreq of 0 keeps the others level.
            float len = i == 3 ? 0.8f : 0.22f;
            b.Tone(0.1f + i * 0.2f, len, Pitch(notes[i]), Wave.Saw, 0.25f, new Envelope(0.01f, 0.1f, 0.7f, 0.15f), endFreq: i == 3 ? Pitch(notes[i]) * 0.94f : 0);
        }
        return b.LowPass(1600).Reverb(0.5f, 0.3f).Normalize(0.85f).ToClip("Death");
    }

    public static PcmClip Kill()
    {
        // The final note ends at 0.71 s, leaving room for three echoes at 0.11 s spacing before
        // the buffer stops.
        var b = B(1.1f);
        string[] notes = ["C5", "E5", "G5", "C6"];
        for (int i = 0; i < notes.Length; i++)
            b.Tone(i * 0.07f, i == 3 ? 0.5f : 0.12f, Pitch(notes[i]), Wave.Square, 0.25f, new Envelope(0.003f, 0.08f, 0.5f, 0.06f), duty: 0.3f);
        b.Noise(0, 0.08f, 0.5f, Envelope.Pluck(0.07f), seed: 5, lowPassHz: 6000);
        return b.LowPass(5000).Echo(0.11f, 0.35f, 0.6f).Normalize(0.85f).ToClip("Kill");
    }

    /// <summary>
    /// The 2.4 ratio is not a whole-number harmonic, so the short upper tone rings like a small
    /// bell. The later 1980 Hz tone is a fifth above 1320 Hz.
    /// </summary>
    public static PcmClip KillFeed() =>
        B(0.4f).Tone(0, 0.35f, 1320, Wave.Sine, 0.5f, Envelope.Pluck(0.3f))
            .Tone(0, 0.2f, 1320 * 2.4f, Wave.Sine, 0.15f, Envelope.Pluck(0.15f))
            .Tone(0.05f, 0.3f, 1980, Wave.Sine, 0.3f, Envelope.Pluck(0.25f))
            .Normalize(0.6f).ToClip("Kill Feed");

    /// <summary>
    /// The second note runs to the very end of the 0.6 s buffer, but its pluck has already decayed
    /// to zero by then, so nothing audible is cut.
    /// </summary>
    public static PcmClip PlayerEnteredOrLeft() =>
        B(0.6f).Tone(0, 0.3f, Pitch("G5"), Wave.Triangle, 0.5f, Envelope.Pluck(0.28f))
            .Tone(0.15f, 0.45f, Pitch("D6"), Wave.Triangle, 0.5f, Envelope.Pluck(0.4f))
            .Normalize(0.65f).ToClip("Player Entered Or Left");

    /// <summary>
    /// Two overlapping chirps each rise an octave, and a steady E7 of about 2637 Hz tops them off.
    /// </summary>
    public static PcmClip ItemCollected() =>
        B(0.55f).Tone(0, 0.12f, 1000, Wave.Sine, 0.4f, Envelope.Pluck(0.12f), endFreq: 2000)
            .Tone(0.08f, 0.16f, 1500, Wave.Sine, 0.4f, Envelope.Pluck(0.15f), endFreq: 3000)
            .Tone(0.16f, 0.2f, Pitch("E7"), Wave.Triangle, 0.25f, Envelope.Pluck(0.2f))
            .Echo(0.07f, 0.4f, 0.5f).Normalize(0.7f).ToClip("Item Collected");

    // ---- insignia and rank -----------------------------------------------------------------------

    private static void Brass(SoundBuffer b, float at, float len, float freq, float amp = 0.25f)
    {
        // A note shorter than attack, decay and release together never settles at the sustain
        // level. At 0.14 s the release starts 0.02 s in, while the attack is still rising, and the
        // level peaks near 0.84.
        var env = new Envelope(0.03f, 0.1f, 0.75f, 0.12f);
        // Two saws 0.4% apart beat slowly against each other, about twice a second at C5, and
        // sound like more than one player. Only the first has vibrato, which keeps them from
        // moving in step.
        b.Tone(at, len, freq, Wave.Saw, amp, env, vibratoRate: 5.5f, vibratoDepth: 0.004f)
         .Tone(at, len, freq * 1.004f, Wave.Saw, amp * 0.7f, env);
    }

    /// <summary>
    /// Filtered noise gives the rattle, and a short falling triangle gives the drum's body at half
    /// the noise's amp.
    /// </summary>
    private static void Snare(SoundBuffer b, float at, float amp, int seed)
    {
        b.Noise(at, 0.15f, amp, Envelope.Pluck(0.13f), seed, lowPassHz: 7000)
         .Tone(at, 0.08f, 220, Wave.Triangle, amp * 0.5f, Envelope.Pluck(0.07f), endFreq: 160);
    }

    public static PcmClip KillStreak()
    {
        // The snare hits share their start times with the four notes, so a change to the tune's
        // timing has to be made in both places. The last note ends at 1.35 s, which leaves 0.25 s
        // for the reverb.
        var b = B(1.6f);
        (string Note, float At, float Len)[] tune = [("G4", 0, 0.14f), ("C5", 0.15f, 0.14f), ("E5", 0.3f, 0.14f), ("G5", 0.45f, 0.9f)];
        foreach (var (note, at, len) in tune) Brass(b, at, len, Pitch(note));
        Brass(b, 0.45f, 0.9f, Pitch("C5"), 0.15f);
        Snare(b, 0, 0.5f, 21); Snare(b, 0.15f, 0.4f, 22); Snare(b, 0.3f, 0.4f, 23); Snare(b, 0.45f, 0.7f, 24);
        return b.LowPass(3500).Reverb(0.5f, 0.25f).Normalize(0.85f).ToClip("Kill Streak");
    }

    public static PcmClip DeathStreak()
    {
        var b = B(1.9f);
        string[] notes = ["G3", "F#3", "F3"];
        for (int i = 0; i < 3; i++) Brass(b, i * 0.32f, 0.3f, Pitch(notes[i]), 0.3f);
        var env = new Envelope(0.04f, 0.1f, 0.8f, 0.3f);
        // Starts where a fourth 0.32 s step would fall. It calls Tone directly because Brass
        // offers neither a pitch glide nor this longer release.
        b.Tone(0.96f, 0.85f, Pitch("E3"), Wave.Saw, 0.3f, env, endFreq: Pitch("D3"), vibratoRate: 6, vibratoDepth: 0.02f);
        return b.LowPass(1200).Normalize(0.85f).ToClip("Death Streak");
    }

    public static PcmClip RankPromotion()
    {
        var b = B(2.6f);
        // drum roll speeding up into the chord
        float t = 0;
        // The step shrinks from 0.07 s at the start towards 0.025 s near t = 0.7 and stays
        // positive, so the loop ends. It plays 16 hits, each louder than the last and with its own
        // seed from 40 to 55, and the accent at 0.72 s follows directly.
        for (int i = 0; t < 0.7f; i++)
        {
            Snare(b, t, 0.2f + 0.4f * t, 40 + i);
            t += 0.07f - 0.045f * (t / 0.7f);
        }
        Snare(b, 0.72f, 0.9f, 99);
        b.Noise(0.72f, 1.4f, 0.25f, Envelope.Pluck(1.3f), seed: 98, lowPassHz: 9000);
        (string Note, float At)[] up = [("C5", 0.72f), ("E5", 0.82f), ("G5", 0.92f)];
        foreach (var (note, at) in up) Brass(b, at, 0.12f, Pitch(note));
        // The full chord enters as the last rising note ends, at 0.92 + 0.12 = 1.04 s. Its four
        // voices sound together, so each is quieter than the single notes.
        foreach (string note in new[] { "C5", "E5", "G5", "C6" }) Brass(b, 1.04f, 1.3f, Pitch(note), 0.16f);
        b.Tone(1.04f, 1.3f, Pitch("C3"), Wave.Triangle, 0.4f, new Envelope(0.02f, 0.2f, 0.6f, 0.4f));
        return b.LowPass(4000).Reverb(0.6f, 0.3f).Normalize(0.9f).ToClip("Rank Promotion");
    }

    // ---- damage ----------------------------------------------------------------------------------

    public static PcmClip Hit(int variant)
    {
        // The variant counts from 0 and the clip name from 1, so variant 0 becomes "Hit 1". Each
        // step raises the pitch by 12% of the base and opens the noise filter by 700 Hz.
        float pitch = 1 + variant * 0.12f;
        var b = B(0.3f)
            .Tone(0, 0.18f, 150 * pitch, Wave.Sine, 0.8f, Envelope.Pluck(0.16f), endFreq: 50 * pitch)
            .Noise(0, 0.08f, 0.6f, Envelope.Pluck(0.07f), seed: 60 + variant, lowPassHz: 1500 + variant * 700)
            .Tone(0.02f, 0.16f, 190 * pitch, Wave.Saw, 0.25f, new Envelope(0.01f, 0.05f, 0.6f, 0.08f), endFreq: 120 * pitch);
        return b.LowPass(2500).Normalize(0.85f).ToClip($"Hit {variant + 1}");
    }

    // ---- radio -----------------------------------------------------------------------------------

    /// <summary>Key-up noise burst of a radio; the tail is the key-down.</summary>
    public static void Squelch(SoundBuffer b, float at, float len, int seed) =>
        b.Noise(at, len, 0.35f, new Envelope(0.003f, 0.02f, 0.7f, 0.02f), seed, lowPassHz: 6000);

    /// <summary>
    /// Speech-like babble: one buzzy syllable per entry of <paramref name="syllables"/>, its pitch contour and
    /// length taken from the letters, so different lines sound different. Meant to go through <see cref="SoundBuffer.Radio"/>.
    /// </summary>
    public static float Chatter(SoundBuffer b, float at, string syllables, float basePitch, int seed)
    {
        // Running time in seconds. It is returned so that the caller can place its next sound
        // after the speech, and it includes the short gap after the last syllable.
        float t = at;
        uint h = (uint)seed;
        foreach (char ch in syllables)
        {
            // Spaces and punctuation only advance the time; they make no sound and leave the hash
            // alone.
            if (ch == ' ') { t += 0.07f; continue; }
            if (ch is ',' or '.' or '!' or '?') { t += 0.12f; continue; }
            // The hash carries over from letter to letter, so the same letter usually sounds
            // different later in the line. With seed 7, a leading 'a' gives h = 7 * 31 + 97 = 314.
            h = h * 31 + ch;
            // The remainders keep each syllable in range: 0.07 to 0.142 s long, starting at 0.85
            // to 1.17 times basePitch and ending at 0.88 to 1.08 times its own start. For h = 314
            // and a base of 150 that means 0.142 s, falling from 145.5 to about 142.6 Hz.
            float len = 0.07f + (h % 7) * 0.012f;
            float f0 = basePitch * (0.85f + (h >> 3) % 9 * 0.04f);
            float f1 = f0 * (0.88f + (h >> 7) % 5 * 0.05f);
            var env = new Envelope(0.012f, 0.03f, 0.75f, 0.03f);
            b.Tone(t, len, f0, Wave.Saw, 0.35f, env, endFreq: f1, vibratoRate: 30, vibratoDepth: 0.02f)
             .Tone(t, len, f0 * 2, Wave.Square, 0.12f, env, endFreq: f1 * 2, duty: 0.3f)
             .Noise(t, 0.015f, 0.1f, Envelope.Pluck(0.014f), (int)(h % 1000) + 1);
            t += len + 0.015f;
        }
        return t;
    }

    public static PcmClip RadioAtmBlown()
    {
        var b = B(2.3f);
        Squelch(b, 0, 0.1f, 71);
        // The three beeps end at 0.56 s, before the speech starts at 0.7 s.
        for (int i = 0; i < 3; i++) b.Tone(0.14f + i * 0.16f, 0.1f, 1050, Wave.Square, 0.25f, Envelope.Gate(0.005f));
        float end = Chatter(b, 0.7f, "atencao viatura caixa explodido", 150, 7);
        Squelch(b, end + 0.02f, 0.12f, 72);
        // The radio band and its drive are applied after mixing, so squelch, beeps and speech all
        // seem to come from one speaker.
        return b.Radio().Normalize(0.8f).ToClip("Radio ATM Blown");
    }

    public static PcmClip RadioCarAlarm()
    {
        var b = B(2.3f);
        Squelch(b, 0, 0.1f, 73);
        // Six beeps alternate between 800 and 1250 Hz like a two-tone alarm and finish at 0.6 s,
        // clear of the speech.
        for (int i = 0; i < 6; i++) b.Tone(0.13f + i * 0.08f, 0.07f, i % 2 == 0 ? 800 : 1250, Wave.Square, 0.22f, Envelope.Gate(0.004f));
        float end = Chatter(b, 0.7f, "alarme de veiculo disparado", 135, 9);
        Squelch(b, end + 0.02f, 0.12f, 74);
        return b.Radio().Normalize(0.8f).ToClip("Radio Car Alarm");
    }

    public static PcmClip VoiceLine(string text, int index)
    {
        uint h = 2166136261;
        // An FNV-1a hash over the characters gives a line the same voice on every run;
        // string.GetHashCode would not, because .NET randomises it per process. The hash sees the
        // text as given, while Chatter gets it in lower case.
        foreach (char ch in text) h = (h ^ ch) * 16777619;
        // The base pitch lies between 110 and 169 Hz, and an odd index adds 25 Hz, so neighbouring
        // lines tend to sound like different speakers.
        float pitch = 110 + (h % 60) + (index % 2) * 25;
        var b = B(0.5f + text.Length * 0.085f + 0.3f);
        Squelch(b, 0, 0.09f, (int)(h % 500) + 1);
        b.Tone(0.1f, 0.06f, 1400 + index * 120, Wave.Sine, 0.3f, Envelope.Gate(0.005f));
        float end = Chatter(b, 0.2f, text.ToLowerInvariant(), pitch, (int)(h >> 8));
        Squelch(b, end + 0.03f, 0.1f, (int)(h % 700) + 2);
        return b.Radio().Normalize(0.8f).ToClip(text);
    }

    // ---- flags -----------------------------------------------------------------------------------

    public static PcmClip FlagCaptured() =>
        B(0.9f).Tone(0, 0.1f, Pitch("E5"), Wave.Triangle, 0.4f, Envelope.Pluck(0.1f))
            .Tone(0.1f, 0.1f, Pitch("A5"), Wave.Triangle, 0.4f, Envelope.Pluck(0.1f))
            .Tone(0.2f, 0.45f, Pitch("E6"), Wave.Triangle, 0.45f, Envelope.Pluck(0.45f))
            .Echo(0.12f, 0.35f, 0.5f).Normalize(0.75f).ToClip("Flag Captured");

    /// <summary>
    /// The drop of a fifth from E4 to A3 signals the loss, and the narrow 25% duty makes the square
    /// wave thinner and more nasal.
    /// </summary>
    public static PcmClip FlagLost() =>
        B(0.8f).Tone(0, 0.2f, Pitch("E4"), Wave.Square, 0.3f, new Envelope(0.005f, 0.1f, 0.6f, 0.05f), duty: 0.25f)
            .Tone(0.22f, 0.45f, Pitch("A3"), Wave.Square, 0.3f, new Envelope(0.005f, 0.2f, 0.5f, 0.15f), duty: 0.25f)
            .LowPass(2500).Normalize(0.75f).ToClip("Flag Lost");

    // ---- weather ---------------------------------------------------------------------------------

    /// <summary>Rain with a rolling thunder, seamless when looped.</summary>
    public static PcmClip StormLoop()
    {
        const float len = 10;
        // Gate(0) holds the level at 1 from the first sample to the last; an envelope with edges
        // would leave a dip in the rain at the loop point.
        var rain = B(len, loop: true).Noise(0, len, 0.35f, Envelope.Gate(0), seed: 301, lowPassHz: 3200);
        // The wobble makes 0.3 * 10 = 3 whole cycles in the loop, so it ends where it began. Keep
        // rate times length whole when changing either.
        rain.Tremolo(0.3f, 0.25f).Crackle(0, len, 25, 0.12f, 302);
        // Thunder has its own buffer so that its 400 Hz low-pass does not dull the rain.
        var thunder = B(len, loop: true)
            .Noise(2.5f, 0.25f, 0.9f, Envelope.Pluck(0.24f), seed: 303, lowPassHz: 1800)
            .Noise(2.55f, 5.5f, 1.0f, new Envelope(0.3f, 5.0f, 0, 0.2f), seed: 304, lowPassHz: 140)
            .Tone(2.6f, 4.0f, 45, Wave.Noise, 0.5f, new Envelope(0.2f, 3.6f, 0, 0.2f), endFreq: 25, seed: 305);
        thunder.LowPass(400);
        rain.Mix(thunder, 0, 1.1f);
        return rain.Normalize(0.8f).ToClip("Storm Loop");
    }

    // ---- explosions and cars ---------------------------------------------------------------------

    public static PcmClip Explosion(string name, int seed, float length = 2.5f)
    {
        // The noise starts unfiltered because the sweep below darkens it, from 4000 down to 90 Hz.
        // A separate buffer keeps that sweep off the boom and the crackle. The length must be well
        // above 0.1 s, since the decay is length - 0.1.
        var body = B(length).Noise(0, length - 0.05f, 1.0f, new Envelope(0.004f, length - 0.1f, 0, 0.05f), seed, lowPassHz: 0);
        body.LowPassSweep(4000, 90);
        // The extra 0.3 s holds the reverb tail. The layers use seed, seed + 1 and seed + 2, so
        // callers' seeds less than three apart reuse a noise sequence.
        var b = B(length + 0.3f)
            .Tone(0, 0.9f, 70, Wave.Sine, 0.9f, Envelope.Pluck(0.85f), endFreq: 28)
            .Tone(0, 1.2f, 60, Wave.Noise, 0.5f, Envelope.Pluck(1.1f), endFreq: 20, seed: seed + 1)
            .Mix(body, 0, 0.9f)
            .Crackle(0.1f, 1.2f, 30, 0.2f, seed + 2);
        // Drive comes before Reverb so that it saturates the blast itself and not the tail.
        return b.Drive(1.8f).Reverb(0.7f, 0.3f).Normalize(0.95f).ToClip(name);
    }

    /// <summary>
    /// The noise swells for 1.6 s while the filter opens from 600 to 3000 Hz and the pitched grit
    /// climbs from 80 to 200 Hz, so the fire seems to grow.
    /// </summary>
    public static PcmClip CarIgnition()
    {
        var b = B(2.5f)
            .Noise(0, 2.4f, 0.6f, new Envelope(1.6f, 0.5f, 0.8f, 0.3f), seed: 401, lowPassHz: 900)
            .Crackle(0.2f, 2.2f, 40, 0.25f, 402)
            .Tone(0.4f, 2.0f, 80, Wave.Noise, 0.3f, new Envelope(1.4f, 0.2f, 0.9f, 0.3f), endFreq: 200, seed: 403);
        return b.LowPassSweep(600, 3000).Normalize(0.85f).ToClip("Car Ignition");
    }

    public static PcmClip CarDeflation()
    {
        var b = B(1.3f)
            .Noise(0, 1.2f, 0.7f, new Envelope(0.005f, 1.1f, 0, 0.05f), seed: 411)
            .HighPass(1500);
        // The thumps are added after the 1500 Hz high-pass, which would otherwise remove most of
        // their 70 Hz tone. Their gaps widen, with starts at 0.05, 0.22, 0.44 and 0.70 s, and each
        // is quieter than the one before.
        for (int i = 0; i < 6; i++)
            b.Tone(0.05f + i * 0.15f * (1 + i * 0.15f), 0.08f, 70, Wave.Sine, 0.5f - i * 0.06f, Envelope.Pluck(0.07f), endFreq: 45);
        return b.Normalize(0.8f).ToClip("Car Deflation");
    }

    public static PcmClip BulletImpact(int variant)
    {
        float ring = 2100 + variant * 530;
        var b = B(0.35f)
            .Noise(0, 0.02f, 0.9f, Envelope.Pluck(0.018f), seed: 500 + variant, lowPassHz: 8000)
            .Tone(0, 0.3f, ring, Wave.Sine, 0.35f, Envelope.Pluck(0.28f - variant * 0.02f))
            .Tone(0, 0.2f, ring * 1.51f, Wave.Sine, 0.2f, Envelope.Pluck(0.18f))
            .Tone(0, 0.06f, 300 + variant * 40, Wave.Triangle, 0.4f, Envelope.Pluck(0.05f), endFreq: 120);
        // Odd variants get an extra falling partial, so they differ in character and not just in
        // pitch. Variant 1 rings at 2630 Hz, and this partial slides from about 1631 to 1315 Hz.
        if (variant % 2 == 1) b.Tone(0.005f, 0.25f, ring * 0.62f, Wave.Sine, 0.15f, Envelope.Pluck(0.22f), endFreq: ring * 0.5f);
        return b.Normalize(0.8f).ToClip($"Bullet Impact {variant + 1}");
    }

    /// <summary>Police siren loops. Each pitch curve repeats a whole number of times in the clip.</summary>
    public static PcmClip Siren(string name, float length, Func<float, float> pitch, Wave wave = Wave.Saw)
    {
        // Sweep calls the pitch function once per sample with the time in seconds and rescales it
        // slightly so the wave closes on a whole cycle. That joins the phase only; the curve
        // itself must also return to its starting value. Each Sweep rounds its own cycle count, so
        // the octave layer can drift slightly against the main one.
        var b = B(length, loop: true)
            .Sweep(pitch, wave, 0.5f)
            .Sweep(t => pitch(t) * 2, Wave.Sine, 0.15f);
        // The low-pass follows the drive to soften the harmonics that saturation adds.
        return b.Drive(1.5f).LowPass(3500).Normalize(0.8f).ToClip(name);
    }

    /// <summary>
    /// Triangle curve from 0 up to 1 at half a period and back to 0, for t of zero or more.
    /// Tri(0.3125, 0.25) has u = 0.25 and returns 0.5.
    /// </summary>
    private static float Tri(float t, float period) { float u = t / period % 1; return u < 0.5f ? u * 2 : 2 - u * 2; }

    /// <summary>
    /// The squared sine climbs from 620 Hz to 1400 Hz at 2 s and is back at 620 Hz at 4 s, so one
    /// rise and fall fills the loop.
    /// </summary>
    public static PcmClip SirenWail() => Siren("Siren Wail", 4, t => 620 + 780 * MathF.Sin(MathF.PI * (t / 4)) * MathF.Sin(MathF.PI * (t / 4)));
    /// <summary>
    /// The period must divide the length: 2 / 0.25 gives 8 whole yelps.
    /// </summary>
    public static PcmClip SirenYelp() => Siren("Siren Yelp", 2, t => 650 + 700 * Tri(t, 0.25f));
    public static PcmClip SirenHiLo() => Siren("Siren Hi-Lo", 2, t => t % 1 < 0.5f ? 960 : 770, Wave.Square);
    public static PcmClip SirenPhaser() => Siren("Siren Phaser", 1.5f, t => 900 + 900 * Tri(t, 0.1f));
    public static PcmClip SirenPiercer() => Siren("Siren Piercer", 2, t => 1200 + 600 * Tri(t, 0.0625f), Wave.Square);
    public static PcmClip SirenTwoTone() => Siren("Siren Two-Tone", 2, t => t % 1 < 0.5f ? 435 : 580, Wave.Square);

    /// <summary>
    /// The three pitches are close to 4:5:6, a major chord. Driving them together rather than one
    /// by one adds sum and difference tones, which roughen the horn.
    /// </summary>
    public static PcmClip AirHorn() =>
        B(0.9f).Tone(0, 0.85f, 220, Wave.Saw, 0.4f, new Envelope(0.02f, 0.1f, 0.85f, 0.08f))
            .Tone(0, 0.85f, 277, Wave.Saw, 0.4f, new Envelope(0.02f, 0.1f, 0.85f, 0.08f))
            .Tone(0, 0.85f, 330, Wave.Saw, 0.25f, new Envelope(0.03f, 0.1f, 0.85f, 0.08f))
            .Drive(2.5f).LowPass(3000).Normalize(0.85f).ToClip("Alert Air Horn");

    /// <summary>
    /// Here the low-pass comes before the drive, so saturation puts some harmonics back above 700
    /// Hz and keeps the low pulses audible.
    /// </summary>
    public static PcmClip Rumbler()
    {
        var b = B(1.1f);
        for (int i = 0; i < 8; i++) b.Tone(i * 0.13f, 0.12f, i % 2 == 0 ? 95 : 120, Wave.Square, 0.5f, Envelope.Gate(0.008f));
        return b.LowPass(700).Drive(1.5f).Normalize(0.85f).ToClip("Alert Rumbler");
    }

    /// <summary>
    /// Both pitches complete whole cycles in the 1 s loop, and Gate(0) leaves no dip at the ends. A
    /// fractional frequency would break the wave at the loop point.
    /// </summary>
    public static PcmClip CarHorn() =>
        B(1, loop: true).Tone(0, 1, 400, Wave.Square, 0.4f, Envelope.Gate(0), duty: 0.4f)
            .Tone(0, 1, 500, Wave.Square, 0.35f, Envelope.Gate(0), duty: 0.4f)
            .LowPass(1800).Drive(1.4f).Normalize(0.8f).ToClip("Car Horn");

    public static PcmClip CarAlarm()
    {
        // Three alarm patterns of 1.5 s each follow one another: rising sweeps, alternating tones,
        // then fast beeps. Changing one pattern's count or spacing means moving the start of the
        // next.
        var b = B(4.5f);
        for (int i = 0; i < 6; i++) b.Tone(i * 0.25f, 0.24f, 700, Wave.Square, 0.4f, Envelope.Gate(0.005f), endFreq: 1500);
        for (int i = 0; i < 6; i++) b.Tone(1.5f + i * 0.25f, 0.25f, i % 2 == 0 ? 1500 : 1000, Wave.Square, 0.4f, Envelope.Gate(0.005f));
        for (int i = 0; i < 10; i++) b.Tone(3 + i * 0.15f, 0.08f, 1800, Wave.Square, 0.4f, Envelope.Gate(0.004f));
        return b.LowPass(4000).Normalize(0.85f).ToClip("Car Alarm");
    }

    // ---- cash machine, tyres, sound box ------------------------------------------------------------

    public static PcmClip C4Arming()
    {
        var b = B(1.4f);
        float t = 0;
        // The gaps shrink from 0.3 to 0.1 s and add up to 1.2 s. The long final beep therefore
        // starts at 1.2 s and fills the buffer exactly to 1.4 s.
        for (int i = 0; i < 6; i++) { b.Tone(t, 0.07f, 2000, Wave.Square, 0.3f, Envelope.Gate(0.004f)); t += 0.3f - i * 0.04f; }
        b.Tone(t, 0.2f, 2600, Wave.Square, 0.3f, Envelope.Gate(0.004f));
        b.Noise(0, 0.05f, 0.4f, Envelope.Pluck(0.04f), seed: 601, lowPassHz: 3000);
        return b.LowPass(5000).Normalize(0.7f).ToClip("C4 Arming");
    }

    public static PcmClip TyreFire()
    {
        const float len = 3;
        // Gate(0) keeps the noise at full level across the loop point, and crackles that begin
        // near the end wrap round to the start.
        var b = B(len, loop: true)
            .Noise(0, len, 0.45f, Envelope.Gate(0), seed: 701, lowPassHz: 500)
            .Crackle(0, len, 45, 0.5f, 702);
        b.Tremolo(1.3f, 0.3f).HighPass(60);
        return b.Normalize(0.75f).ToClip("Tyre Fire");
    }

    public static PcmClip ShortCircuit()
    {
        var b = B(1.1f)
            .Tone(0, 0.9f, 60, Wave.Square, 0.3f, new Envelope(0.005f, 0.8f, 0, 0.05f))
            .Tone(0, 0.9f, 120, Wave.Saw, 0.2f, new Envelope(0.005f, 0.8f, 0, 0.05f))
            .Crackle(0, 0.8f, 60, 0.8f, 801)
            .Tone(0.02f, 0.3f, 3000, Wave.Square, 0.2f, Envelope.Pluck(0.28f), endFreq: 200)
            .Noise(0, 0.05f, 0.8f, Envelope.Pluck(0.04f), seed: 802);
        // Drive acts on the finished mix, so the mains-like hum, sparks and falling zap distort
        // one another and sound like one event.
        return b.Drive(2).Normalize(0.85f).ToClip("Short Circuit");
    }
}
