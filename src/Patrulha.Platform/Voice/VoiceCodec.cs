using Concentus;
using Concentus.Enums;

namespace Patrulha.Platform.Voice;

/// <summary>The one format voice travels in: 48 kHz mono, 20 ms frames, Opus at a speech bit rate.</summary>
public static class VoiceFormat
{
    public const int SampleRate = 48_000;
    public const int FrameSamples = SampleRate / 50;
    public const int FrameMs = 20;
    // Speech stays clear well below this; it keeps a speaker under 4 KB/s on the wire with every header.
    public const int Bitrate = 20_000;
    /// <summary>Room for the largest frame the encoder may make at that rate, with margin.</summary>
    public const int MaxPacketBytes = 400;
}

/// <summary>Turns 20 ms of microphone samples into one Opus packet. Managed Opus, so nothing native to install.</summary>
public sealed class VoiceEncoder
{
    readonly IOpusEncoder encoder;

    static VoiceEncoder() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    public VoiceEncoder(int bitrate = VoiceFormat.Bitrate)
    {
        encoder = OpusCodecFactory.CreateEncoder(VoiceFormat.SampleRate, 1, OpusApplication.OPUS_APPLICATION_VOIP, TextWriter.Null);
        encoder.Bitrate = bitrate;
        encoder.SignalType = OpusSignal.OPUS_SIGNAL_VOICE;
        encoder.Complexity = 5;
    }

    /// <returns>The packet's length in <paramref name="packet"/>.</returns>
    public int Encode(ReadOnlySpan<short> frame, Span<byte> packet) =>
        encoder.Encode(frame[..VoiceFormat.FrameSamples], VoiceFormat.FrameSamples, packet, packet.Length);
}

/// <summary>One speaker's decoder: Opus keeps state between frames, so every speaker needs their own.</summary>
public sealed class VoiceDecoder
{
    readonly IOpusDecoder decoder;

    static VoiceDecoder() => OpusCodecFactory.AttemptToUseNativeLibrary = false;

    public VoiceDecoder() => decoder = OpusCodecFactory.CreateDecoder(VoiceFormat.SampleRate, 1, TextWriter.Null);

    /// <summary>Decodes a packet into one frame; false (and silence) for a packet that is not Opus.</summary>
    public bool Decode(ReadOnlySpan<byte> packet, Span<short> frame)
    {
        try
        {
            return decoder.Decode(packet, frame, VoiceFormat.FrameSamples, false) == VoiceFormat.FrameSamples;
        }
        catch (Exception e) when (e is OpusException or ArgumentException or IndexOutOfRangeException)
        {
            frame[..VoiceFormat.FrameSamples].Clear();
            decoder.ResetState();
            return false;
        }
    }

    /// <summary>Opus's own guess at a frame that never came, from the frames before it.</summary>
    public void Conceal(Span<short> frame) => decoder.Decode(ReadOnlySpan<byte>.Empty, frame, VoiceFormat.FrameSamples, false);
}
