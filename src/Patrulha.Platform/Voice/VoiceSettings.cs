namespace Patrulha.Platform.Voice;

/// <summary>
/// Which microphone the voice chat reads. Kept in <c>voice.json</c> in the player's data folder, written with the
/// defaults on first run.
/// </summary>
public sealed record VoiceSettings
{
    public const string FileName = "voice.json";

    /// <summary>An ALSA capture device: "default" (the system's choice), "hw:1,0", "plughw:CARD=USB,DEV=0", ...
    /// (`arecord -L` lists them).</summary>
    public string CaptureDevice { get; init; } = "default";
    /// <summary>An ALSA configuration file that defines <see cref="CaptureDevice"/>; empty uses the system's.</summary>
    public string CaptureConfigFile { get; init; } = "";

    public static VoiceSettings Load(string dataDirectory) => SettingsFile.Load<VoiceSettings>(Path.Combine(dataDirectory, FileName), "voice", s =>
        string.IsNullOrWhiteSpace(s.CaptureDevice) || s.CaptureDevice.Length > 200 ? (s, "no capture device named")
            : (s with { CaptureDevice = s.CaptureDevice.Trim(), CaptureConfigFile = (s.CaptureConfigFile ?? "").Trim() }, null));
}
