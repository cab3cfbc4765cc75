using Patrulha.Engine;

namespace Patrulha.Game.Content.Generated;

/// <summary>A generated mono sound: samples in [-1, 1] at <paramref name="Frequency"/> samples per second.</summary>
public sealed record PcmClip(string Name, int Frequency, float[] Samples)
{
    public int LengthSamples => Samples.Length;
    public float Length => Samples.Length / (float)Frequency;

    /// <summary>Made to repeat: its end joins its start (music, weather, sirens, burning tyres).</summary>
    public bool Loopable { get; init; }

    /// <summary>A new engine clip holding a copy of the samples (mono).</summary>
    public AudioClip ToAudioClip() => AudioClip.Create(Name, Samples.Length, 1, Frequency, Samples);
}

/// <summary>One line of the radial voice menu: the label shown on its button and its clip.</summary>
public sealed record VoiceLine(string Text, PcmClip Clip);
