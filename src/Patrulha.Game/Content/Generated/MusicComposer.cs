/*
 * Synthesises two looping pieces of music as sample buffers. Each public method makes one looping
 * layer per instrument, writes notes into the layers bar by bar, then filters or drives whole
 * layers, mixes them, normalises the result and turns it into a PcmClip. Layer effects must follow
 * the note loop and precede the mix, because they work on whatever the buffer holds at that
 * moment. Noise seeds are constants or come from bar and step numbers, not from a clock or a
 * random source.
 */
namespace Patrulha.Game.Content.Generated;

/// <summary>
/// Procedural loops: the menu theme and the street sound box. Every layer is rendered into a looping buffer,
/// so notes that ring past the end carry on at the start and the loop has no seam.
/// </summary>
public static class MusicComposer
{
    /// <summary>
    /// At 120 beats a minute a beat lasts 0.5 s and a bar 2 s. Changing the tempo moves the notes
    /// and both loop lengths, but drum lengths and envelope times are plain seconds and stay put.
    /// </summary>
    private const float Bpm = 120, Beat = 60 / Bpm, Bar = 4 * Beat;

    /// <summary>
    /// The layers and the final mix of a piece must get the same length, so that they wrap at the
    /// same point.
    /// </summary>
    private static SoundBuffer Layer(float seconds) => new(seconds, SoundBuffer.DefaultRate, loop: true);

    private static float P(string note) => SoundDesigns.Pitch(note);

    /// <summary>
    /// The thump is a sine falling from 130 to 42 Hz; an 8 ms noise burst at 30% of its level adds
    /// the click of the attack.
    /// </summary>
    private static void Kick(SoundBuffer b, float at, float amp = 0.9f) =>
        b.Tone(at, 0.22f, 130, Wave.Sine, amp, Envelope.Pluck(0.2f), endFreq: 42)
         .Noise(at, 0.008f, amp * 0.3f, Envelope.Pluck(0.007f), seed: 17);

    /// <summary>
    /// Filtered noise gives the rattle and a short falling tone the body. Callers pass a new seed
    /// per hit so that the hits do not share one noise pattern.
    /// </summary>
    private static void Snare(SoundBuffer b, float at, float amp, int seed) =>
        b.Noise(at, 0.16f, amp, Envelope.Pluck(0.14f), seed, lowPassHz: 6500)
         .Tone(at, 0.07f, 200, Wave.Triangle, amp * 0.6f, Envelope.Pluck(0.06f), endFreq: 150);

    private static void Hat(SoundBuffer b, float at, float amp, int seed) =>
        b.Noise(at, 0.05f, amp, Envelope.Pluck(0.04f), seed);

    /// <summary>The menu theme: 12 bars of A minor, F, C, G at 120 beats a minute, building over three rounds (24 s).</summary>
    public static PcmClip MenuTheme()
    {
        const int bars = 12;
        const float len = bars * Bar;
        // Chords, roots and melody are parallel tables read with the same index, one row per bar
        // of the four-bar cycle. The arpeggio needs three notes in each chord.
        string[][] chords = [["A3", "C4", "E4"], ["F3", "A3", "C4"], ["C4", "E4", "G4"], ["G3", "B3", "D4"]];
        string[] roots = ["A2", "F2", "C3", "G2"];
        // Each row holds eight half-beat slots. An empty slot prolongs the note before it in the
        // same bar; at the start of a row it would be a rest.
        string[][] melody =
        [
            ["E5", "", "C5", "D5", "E5", "", "G5", "E5"],
            ["F5", "", "E5", "C5", "A4", "", "", ""],
            ["G5", "", "E5", "G5", "C6", "", "B5", "G5"],
            ["D5", "", "B4", "D5", "G5", "", "", ""],
        ];

        var drums = Layer(len);
        var hats = Layer(len);
        var bass = Layer(len);
        var pad = Layer(len);
        var arp = Layer(len);
        var lead = Layer(len);
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * Bar;
            // Bar 6, for example, is chord 2 in round 1. Round 0 has no snare, arpeggio or lead;
            // round 1 adds the first two and round 2 the lead.
            int ch = bar % 4, round = bar / 4;
            Kick(drums, t0); Kick(drums, t0 + 2 * Beat);
            if (bar % 2 == 1) Kick(drums, t0 + 3.5f * Beat, 0.6f);
            if (round >= 1) { Snare(drums, t0 + Beat, 0.45f, 100 + bar); Snare(drums, t0 + 3 * Beat, 0.45f, 200 + bar); }
            for (int e = 0; e < 8; e++) Hat(hats, t0 + e * Beat / 2, e % 2 == 0 ? 0.25f : 0.15f, 300 + bar * 8 + e);

            float root = P(roots[ch]);
            // Half-beat notes on the root, with the fourth and eighth jumping up an octave.
            for (int e = 0; e < 8; e++)
                bass.Tone(t0 + e * Beat / 2, Beat / 2, e == 3 || e == 7 ? root * 2 : root, Wave.Saw, 0.45f, new Envelope(0.005f, 0.15f, 0.4f, 0.03f));

            foreach (string n in chords[ch])
            {
                pad.Tone(t0, Bar, P(n), Wave.Saw, 0.12f, new Envelope(0.25f, 0.4f, 0.7f, 0.3f));
                // A second voice 0.6% sharp beats slowly against the first: 220 Hz against 221.32
                // Hz swells about 1.3 times a second.
                pad.Tone(t0, Bar, P(n) * 1.006f, Wave.Saw, 0.1f, new Envelope(0.25f, 0.4f, 0.7f, 0.3f));
            }

            if (round >= 1)
            {
                int[] order = [0, 1, 2, 1, 0, 1, 2, 1, 0, 1, 2, 1, 0, 2, 1, 2];
                for (int s = 0; s < 16; s++)
                {
                    int k = order[s];
                    // Plays an octave above the chord. In the last beat the top chord note, at
                    // steps 13 and 15, goes up one octave more.
                    float f = P(chords[ch][k]) * 2 * (s >= 12 && k == 2 ? 2 : 1);
                    arp.Tone(t0 + s * Beat / 4, Beat / 4, f, Wave.Square, 0.12f, Envelope.Pluck(0.11f), duty: 0.25f);
                }
            }

            if (round == 2)
            {
                string[] line = melody[ch];
                for (int s = 0; s < 8; s++)
                {
                    if (line[s].Length == 0) continue;
                    int hold = 1;
                    while (s + hold < 8 && line[s + hold].Length == 0) hold++;
                    // The 0.02 s cut separates neighbouring notes. A4 followed by three empty
                    // slots has a hold of 4 and sounds for 0.98 s.
                    lead.Tone(t0 + s * Beat / 2, hold * Beat / 2 - 0.02f, P(line[s]), Wave.Triangle, 0.3f,
                        new Envelope(0.01f, 0.1f, 0.7f, 0.06f), vibratoRate: 5, vibratoDepth: 0.006f);
                }
            }
        }
        hats.HighPass(5000);
        bass.LowPass(600).LowPass(900);
        pad.LowPass(1300);
        // The echo delay of 0.75 beat is 0.375 s, three arpeggio steps, so the repeats land on the
        // rhythm.
        arp.LowPass(3500).Echo(0.75f * Beat, 0.3f, 0.5f);
        lead.Echo(0.75f * Beat, 0.25f, 0.4f);

        var mix = Layer(len)
            .Mix(drums, 0, 0.9f).Mix(hats, 0, 0.8f).Mix(bass, 0, 0.8f)
            .Mix(pad, 0, 0.8f).Mix(arp, 0, 0.6f).Mix(lead, 0, 0.7f);
        return mix.Drive(1.2f).Normalize(0.85f).ToClip("Menu Music");
    }

    /// <summary>The sound box's street beat: 4 bars of a syncopated kick and clap with a bass riff (8 s).</summary>
    public static PcmClip SoundBoxBeat()
    {
        const int bars = 4;
        const float len = bars * Bar, sixteenth = Beat / 4;
        var drums = Layer(len);
        var bass = Layer(len);
        var stab = Layer(len);
        // Positions in sixteenths of a bar, 0.125 s each. The bass reuses the kick list, so
        // editing it moves both.
        int[] kicks = [0, 3, 6, 8, 11, 14];
        int[] claps = [4, 12];
        string[] riff = ["D2", "D2", "F2", "G2"];
        for (int bar = 0; bar < bars; bar++)
        {
            float t0 = bar * Bar;
            foreach (int k in kicks) Kick(drums, t0 + k * sixteenth);
            foreach (int c in claps)
            {
                // Three noise bursts 12 ms apart blur into one clap.
                for (int r = 0; r < 3; r++) drums.Noise(t0 + c * sixteenth + r * 0.012f, 0.12f, 0.35f, Envelope.Pluck(0.1f), seed: 900 + bar * 10 + c + r, lowPassHz: 5000);
            }
            for (int s = 0; s < 16; s += 2) drums.Noise(t0 + s * sixteenth, 0.03f, 0.12f, Envelope.Pluck(0.025f), seed: 950 + bar * 16 + s);
            float root = P(riff[bar]);
            // Two sixteenths is also the smallest gap between kicks, counting from 14 to the next
            // bar, so a bass note's set length ends by the next one's start.
            foreach (int k in kicks) bass.Tone(t0 + k * sixteenth, 2 * sixteenth, root, Wave.Sine, 0.7f, new Envelope(0.005f, 0.1f, 0.6f, 0.03f), endFreq: root * 0.97f);
            // Eight times the root is three octaves up, and the twelve below adds the fifth above
            // that.
            stab.Tone(t0 + 6 * sixteenth, sixteenth, root * 8, Wave.Saw, 0.2f, Envelope.Pluck(0.12f));
            stab.Tone(t0 + 6 * sixteenth, sixteenth, root * 12, Wave.Saw, 0.15f, Envelope.Pluck(0.12f));
        }
        bass.Drive(1.6f);
        stab.LowPass(2500).Echo(3 * sixteenth, 0.3f, 0.5f);
        return Layer(len).Mix(drums, 0, 0.9f).Mix(bass, 0, 0.8f).Mix(stab, 0, 0.7f)
            .Normalize(0.85f).ToClip("Sound Box Music");
    }
}
