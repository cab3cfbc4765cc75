using System.Runtime.InteropServices;

namespace Patrulha.Platform.Voice;

/// <summary>A microphone the voice chat reads 48 kHz mono 16-bit samples from, without waiting.</summary>
public interface IVoiceCapture : IDisposable
{
    /// <summary>Copies up to <paramref name="into"/>'s length of captured samples; 0 when none are ready.
    /// Throws <see cref="IOException"/> when the device fails.</summary>
    int Read(Span<short> into);
}

/// <summary>
/// The microphone through ALSA (libasound), opened non-blocking so the main thread never waits on it. A device
/// name such as "default" or "hw:1,0", or a PCM defined in an ALSA configuration file of our own.
/// </summary>
public sealed unsafe partial class AlsaCapture : IVoiceCapture
{
    const string Lib = "libasound.so.2";
    const int StreamCapture = 1, NonBlock = 1, FormatS16Le = 2, AccessRwInterleaved = 3;
    const int EAgain = -11, EPipe = -32, EStrPipe = -86;

    IntPtr pcm;

    AlsaCapture(IntPtr pcm) => this.pcm = pcm;

    /// <summary>Opens <paramref name="device"/>, defined in <paramref name="configFile"/> when one is given.</summary>
    /// <param name="error">Why it could not be opened: no library, no such device, or the device refused the format.</param>
    public static AlsaCapture? TryOpen(string device, string? configFile, out string error)
    {
        error = "";
        if (!OperatingSystem.IsLinux()) { error = "microphone capture needs ALSA (Linux)"; return null; }
        IntPtr handle = IntPtr.Zero, config = IntPtr.Zero;
        try
        {
            int rc;
            if (string.IsNullOrEmpty(configFile))
                rc = snd_pcm_open(out handle, device, StreamCapture, NonBlock);
            else
            {
                if ((rc = LoadConfig(configFile, out config)) < 0) { error = $"ALSA configuration {configFile}: {Describe(rc)}"; return null; }
                rc = snd_pcm_open_lconf(out handle, device, StreamCapture, NonBlock, config);
            }
            if (rc < 0) { error = $"no capture device \"{device}\": {Describe(rc)}"; return null; }
            rc = snd_pcm_set_params(handle, FormatS16Le, AccessRwInterleaved, 1, VoiceFormat.SampleRate, 1, 100_000);
            if (rc < 0)
            {
                snd_pcm_close(handle);
                error = $"capture device \"{device}\" refused 48 kHz mono: {Describe(rc)}";
                return null;
            }
            snd_pcm_start(handle);
            return new AlsaCapture(handle);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            error = "ALSA (libasound.so.2) is not installed";
            return null;
        }
        finally
        {
            if (config != IntPtr.Zero) snd_config_delete(config);
        }
    }

    public int Read(Span<short> into)
    {
        int total = 0;
        // A frame at a time: some plugins (a file device among them) give no more than their period per read.
        while (total < into.Length)
        {
            int n = ReadOnce(into.Slice(total, Math.Min(VoiceFormat.FrameSamples, into.Length - total)));
            if (n <= 0) break;
            total += n;
        }
        return total;
    }

    int ReadOnce(Span<short> into)
    {
        if (pcm == IntPtr.Zero || into.Length == 0) return 0;
        long n;
        fixed (short* p = into) n = snd_pcm_readi(pcm, p, (ulong)into.Length);
        if (n >= 0) return (int)n;
        if (n == EAgain) return 0;
        if (n is EPipe or EStrPipe)
        {
            // An overrun (the game stalled): start over; the lost sound is simply not sent.
            if (snd_pcm_recover(pcm, (int)n, 1) >= 0) { snd_pcm_start(pcm); return 0; }
        }
        throw new IOException("the microphone stopped: " + Describe((int)n));
    }

    public void Dispose()
    {
        if (pcm == IntPtr.Zero) return;
        snd_pcm_close(pcm);
        pcm = IntPtr.Zero;
    }

    static int LoadConfig(string path, out IntPtr config)
    {
        int rc = snd_config_top(out config);
        if (rc < 0) return rc;
        rc = snd_input_stdio_open(out var input, path, "r");
        if (rc < 0) return rc;
        try { return snd_config_load(config, input); }
        finally { snd_input_close(input); }
    }

    static string Describe(int rc) => Marshal.PtrToStringUTF8(snd_strerror(rc)) ?? rc.ToString(System.Globalization.CultureInfo.InvariantCulture);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int snd_pcm_open(out IntPtr pcm, string name, int stream, int mode);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int snd_pcm_open_lconf(out IntPtr pcm, string name, int stream, int mode, IntPtr lconf);
    [LibraryImport(Lib)] private static partial int snd_pcm_set_params(IntPtr pcm, int format, int access, uint channels, uint rate, int softResample, uint latencyUs);
    [LibraryImport(Lib)] private static partial long snd_pcm_readi(IntPtr pcm, short* buffer, ulong frames);
    [LibraryImport(Lib)] private static partial int snd_pcm_recover(IntPtr pcm, int err, int silent);
    [LibraryImport(Lib)] private static partial int snd_pcm_start(IntPtr pcm);
    [LibraryImport(Lib)] private static partial int snd_pcm_close(IntPtr pcm);
    [LibraryImport(Lib)] private static partial IntPtr snd_strerror(int errnum);
    [LibraryImport(Lib)] private static partial int snd_config_top(out IntPtr config);
    [LibraryImport(Lib)] private static partial int snd_config_delete(IntPtr config);
    [LibraryImport(Lib)] private static partial int snd_config_load(IntPtr config, IntPtr input);
    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)] private static partial int snd_input_stdio_open(out IntPtr input, string file, string mode);
    [LibraryImport(Lib)] private static partial int snd_input_close(IntPtr input);
}
