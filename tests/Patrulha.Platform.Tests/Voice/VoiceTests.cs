/*
 * Follows speech from the encoder to the listener's audio stream, first in pieces and then over a
 * network. The codec tests encode tones, pass the packets through a JitterBuffer or straight to a
 * decoder, and measure pitch and loudness of what comes out. The relay tests build a room of
 * worlds with VoiceChat.Room's helper method in VoiceRelayTests, where each microphone hums a
 * different tone, so the pitch heard tells who spoke. The ALSA test reuses that room but takes its
 * tone from a capture device configured to read a file.
 */
using Patrulha.Engine;
using Patrulha.Net;
using Patrulha.Platform.Multiplayer;
using Patrulha.Platform.Tests.Multiplayer;
using Patrulha.Platform.Voice;

namespace Patrulha.Platform.Tests.Voice;

public class VoiceCodecTests
{
    [Theory]
    [InlineData("every frame in order", 0.0, false)]
    [InlineData("5 % lost and neighbours swapped", 0.05, true)]
    public void A_tone_comes_out_at_its_own_pitch(string why, double loss, bool reorder)
    {
        var tone = Tone.Sine(440, 2);
        var encoder = new VoiceEncoder();
        var packets = new List<(ushort Seq, byte[] Packet)>();
        var buf = new byte[VoiceFormat.MaxPacketBytes];
        // Only whole frames are encoded; a remainder shorter than a frame at the end of the tone
        // is left out.
        for (int at = 0, seq = 0; at + VoiceFormat.FrameSamples <= tone.Length; at += VoiceFormat.FrameSamples, seq++)
        {
            int n = encoder.Encode(tone.AsSpan(at, VoiceFormat.FrameSamples), buf);
            packets.Add(((ushort)seq, buf[..n]));
        }
        // With 20 ms frames, 24 kbit/s comes to 60 bytes a packet, well inside this range.
        Assert.All(packets, p => Assert.InRange(p.Packet.Length, 20, 120)); // about 24 kbit/s

        // The fixed seed loses the same packets on every run. With a loss of 0 every packet
        // passes, as NextDouble is never below 0.
        var random = new Random(7);
        var arriving = packets.Where(_ => random.NextDouble() >= loss).ToList();
        if (reorder)
            for (int i = 0; i + 1 < arriving.Count; i += 7) (arriving[i], arriving[i + 1]) = (arriving[i + 1], arriving[i]);

        // Two frames arrive for each one played, as a network that brings them in bursts would.
        var jitter = new JitterBuffer();
        var heard = new List<float>();
        var frame = new short[VoiceFormat.FrameSamples];
        int next = 0;
        // The ten extra ticks let the buffer play what it still holds after the last packet has
        // arrived.
        for (int tick = 0; tick < packets.Count + 10; tick++)
        {
            // The limit on next keeps arrivals a little ahead of playback: tick 0 pushes entries 0
            // and 1, tick 1 pushes 2 and 3, and from tick 2 on one entry a tick gets through.
            for (int k = 0; k < 2 && next < arriving.Count && next <= tick + 2; k++, next++) jitter.Push(arriving[next].Seq, arriving[next].Packet);
            if (jitter.Pop(frame)) heard.AddRange(frame.Select(s => s / 32768f));
        }

        // Drops the first fifth of a second, so that the start of the stream does not disturb the
        // measurements.
        var steady = heard.Skip(VoiceFormat.SampleRate / 5).ToArray();
        Assert.True(steady.Length > VoiceFormat.SampleRate, $"only {steady.Length} samples heard");
        Assert.InRange(Tone.Pitch(steady), 430, 450);
        // A sine of amplitude 0.4 has an RMS of 0.4 / √2, about 0.28, so the range catches both
        // near silence and a much louder result.
        Assert.InRange(Tone.Rms(steady), 0.15, 0.45);
        if (loss > 0) Assert.True(jitter.Concealed > 0, "no frame was concealed");
    }

    /// <summary>
    /// Frames are known by their number. In the first row, frame 1 comes again after its turn and
    /// is dropped. In the last, 0 follows 65535 as the next number; a plain comparison would take
    /// it for an old frame and drop it.
    /// </summary>
    [Theory]
    [InlineData("a frame after its turn", new[] { 0, 1, 2, 3, 1 }, 4, 1)]
    [InlineData("the same frame twice", new[] { 0, 1, 1, 2 }, 3, 1)]
    [InlineData("numbers that wrap", new[] { 65534, 65535, 0, 1 }, 4, 0)]
    public void Late_and_repeated_frames_are_dropped(string why, int[] order, int played, int dropped)
    {
        var encoder = new VoiceEncoder();
        var jitter = new JitterBuffer(depth: 2);
        var frame = new short[VoiceFormat.FrameSamples];
        var packet = new byte[VoiceFormat.MaxPacketBytes];
        int n = encoder.Encode(Tone.Sine(300, 0.02), packet);
        int count = 0;
        foreach (int seq in order)
        {
            // Each push carries the same encoded packet, since just the numbers decide what is
            // played or dropped.
            jitter.Push((ushort)seq, packet[..n]);
            if (jitter.Pop(frame)) count++;
        }
        while (jitter.Pop(frame)) count++;
        Assert.Equal((played, dropped), (count, (int)jitter.Dropped));
    }

    [Fact]
    public void A_packet_that_is_not_opus_spoils_nothing_after_it()
    {
        var decoder = new VoiceDecoder();
        var frame = new short[VoiceFormat.FrameSamples];
        // The result of this call is not checked. What matters is that it does not throw and that
        // the same decoder still works for the good packets below.
        decoder.Decode([0xFF, 0xFF, 0xFF, 0xFF, 0x01], frame);

        var packet = new byte[VoiceFormat.MaxPacketBytes];
        var encoder = new VoiceEncoder();
        var tone = Tone.Sine(440, 0.2);
        var heard = new List<float>();
        for (int at = 0; at + VoiceFormat.FrameSamples <= tone.Length; at += VoiceFormat.FrameSamples)
        {
            int n = encoder.Encode(tone.AsSpan(at, VoiceFormat.FrameSamples), packet);
            Assert.True(decoder.Decode(packet.AsSpan(0, n), frame));
            heard.AddRange(frame.Select(x => x / 32768f));
        }
        // Skips the first three frames, in which the decoder may still be settling after the bad
        // packet.
        Assert.InRange(Tone.Pitch(heard.Skip(VoiceFormat.FrameSamples * 3).ToArray()), 430, 450);
    }
}

public class VoiceRelayTests
{
    /// <summary>Worlds with a voice chat each, every microphone humming its own tone.</summary>
    internal static NetFixture Room(int clients, out VoiceChat[] chats)
    {
        var f = new NetFixture(clients);
        var made = new VoiceChat[clients];
        for (int i = 0; i < clients; i++)
        {
            // The capture delegate runs later, so it needs its own copy of the index; the loop
            // variable would by then have moved on to its final value.
            int k = i;
            f.On(i, () =>
            {
                var go = new GameObject("Voz");
                go.AddComponent<VoiceBroadcastTrigger>();
                made[k] = go.AddComponent<VoiceChat>();
                // World 0 hums at 330 Hz, world 1 at 440, world 2 at 550 and world 3 at 660.
                made[k].openCapture = () => (new ToneCapture(330 + 110 * k), "");
            });
        }
        chats = made;
        return f;
    }

    [Fact]
    public void A_speaker_is_heard_by_the_others_in_the_room_and_by_nobody_elsewhere()
    {
        using var f = Room(4, out var chats);
        f.ConnectAll("Ana", "Bia", "Caio", "Davi");
        f.JoinAll("a", null, 1, 2);
        f.On(3, () => Assert.True(Network.CreateRoom("b", new RoomOptions { MaxPlayers = 4 })));
        f.RunUntil(() => f.On(3, () => Network.InRoom));
        // Listeners know a speaker by actor number, so it is read in the speaker's own world.
        int ana = f.On(0, () => Network.LocalPlayer.ActorNumber);

        f.On(0, () => chats[0].GetComponent<VoiceBroadcastTrigger>()!.isMuted = false);
        f.RunFrames(50);

        // Roughly one voice frame goes out per host frame; five of the 50 are allowed for starting
        // up.
        Assert.True(chats[0].FramesSent >= 45, $"sent {chats[0].FramesSent}");
        foreach (int i in new[] { 1, 2 })
        {
            Assert.True(f.On(i, () => chats[i].IsSpeaking(ana)), $"world {i} does not hear Ana");
            var stream = f.On(i, () => AudioSystem.Of(f[i]).Streams.Single());
            var heard = new float[stream.Buffered];
            stream.Read(heard);
            // The first third is skipped as start-up. The range fits the 330 Hz of world 0 and
            // excludes the 440 Hz of its nearest neighbour.
            Assert.InRange(Tone.Pitch(heard.AsSpan(heard.Length / 3)), 320, 340);
        }
        Assert.False(f.On(3, () => chats[3].IsSpeaking(ana)));
        Assert.Equal(0, f.On(3, () => AudioSystem.Of(f[3]).Streams.Single().Buffered));
        // The muted ones said nothing.
        Assert.All(chats.Skip(1), c => Assert.Equal(0, c.FramesSent));

        // Muted again: the frames stop.
        f.On(0, () => chats[0].GetComponent<VoiceBroadcastTrigger>()!.isMuted = true);
        // Read straight after muting, before another frame runs, so even one more frame sent would
        // show.
        long sent = chats[0].FramesSent;
        f.RunFrames(20);
        Assert.Equal(sent, chats[0].FramesSent);
    }

    [Fact]
    public void Voice_frames_count_against_the_senders_message_rate()
    {
        using var f = Room(2, out _);
        f.ConnectAll("Ana", "Bia");
        f.JoinAll("a");
        var packet = new byte[60];
        // Far more than anyone speaks: 2,000 frames at once.
        f.On(0, () => { for (int i = 0; i < 2000; i++) NetworkSystem.Of(f[0]).SendVoice((ushort)i, packet); });
        f.RunFrames(5);

        // The flood costs the sender its connection, while the other player stays in the room and
        // fewer than the 2,000 frames are passed on.
        Assert.False(f.On(0, () => Network.IsConnected));
        Assert.True(f.On(1, () => Network.InRoom));
        Assert.True(f.Server.Stats.VoiceFramesRelayed < 2000);
    }

    [Fact]
    public void Without_a_microphone_the_player_is_told_once_and_the_trigger_closes()
    {
        using var f = Room(1, out var chats);
        f.ConnectAll("Ana");
        f.JoinAll("a");
        var told = new List<string>();
        f.On(0, () =>
        {
            // The failing capture is set before unmuting, because opening the microphone is what
            // makes it report the error.
            chats[0].openCapture = () => (null, "no capture device \"default\"");
            chats[0].onCaptureFailed.AddListener(told.Add);
            chats[0].GetComponent<VoiceBroadcastTrigger>()!.isMuted = false;
        });
        f.RunFrames(10);
        // One entry after ten frames: closing the trigger keeps the failure from being reported
        // again each frame.
        Assert.Equal(["no capture device \"default\""], told);
        Assert.True(f.On(0, () => chats[0].GetComponent<VoiceBroadcastTrigger>()!.isMuted));
        Assert.True(f.On(0, () => Network.InRoom));
    }
}

public class AlsaVoiceChainTests
{
    [Fact]
    public void A_tone_read_from_an_alsa_capture_device_is_heard_through_the_room_at_its_pitch()
    {
        // A missing library fails the test with a hint instead of skipping it. The paths cover the
        // x86-64 and ARM64 layouts.
        Assert.True(File.Exists("/lib/x86_64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2")
                    || File.Exists("/lib/aarch64-linux-gnu/libasound.so.2") || File.Exists("/usr/lib/aarch64-linux-gnu/libasound.so.2"),
            "libasound2 is not installed (apt-get install libasound2)");
        using var dir = new TempFolder("alsa");
        // ALSA's file device: the capture side reads this file, paced by a null device under it.
        string raw = dir.Sub("tone.raw");
        // Four seconds of tone outlast the 100 frames run below, so the file does not end while it
        // is being measured.
        Tone.WriteRaw(raw, Tone.Sine(523.25, 4));
        string config = dir.Sub("asound.conf");
        // With two dollar signs, single braces remain part of the ALSA configuration and just the
        // doubled ones insert the path.
        File.WriteAllText(config, $$"""
            pcm.patrulha_tone {
                type file
                slave.pcm { type null }
                file "/dev/null"
                infile "{{raw}}"
                format "raw"
            }
            """);
        using var f = VoiceRelayTests.Room(2, out var chats);
        f.On(0, () => chats[0].openCapture = () =>
        {
            var c = AlsaCapture.TryOpen("patrulha_tone", config, out string error);
            return (c, error);
        });
        f.ConnectAll("Ana", "Bia");
        f.JoinAll("a");

        f.On(0, () => chats[0].GetComponent<VoiceBroadcastTrigger>()!.isMuted = false);
        f.RunFrames(100);

        Assert.True(chats[0].FramesSent >= 90, $"sent {chats[0].FramesSent}");
        var stream = f.On(1, () => AudioSystem.Of(f[1]).Streams.Single());
        var heard = new float[stream.Buffered];
        stream.Read(heard);
        Assert.True(heard.Length >= VoiceFormat.SampleRate * 3 / 4, $"heard only {heard.Length} samples");
        var steady = heard.AsSpan(heard.Length / 4);
        // The other microphone in the room hums at 440 Hz, so a pitch near 523 can only come from
        // the file.
        Assert.InRange(Tone.Pitch(steady), 513, 533);
        Assert.InRange(Tone.Rms(steady), 0.15, 0.45);
    }
}
