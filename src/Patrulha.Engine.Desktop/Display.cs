using System.Runtime.InteropServices;

namespace Patrulha.Engine.Desktop;

/// <summary>Whether a window can be opened here. Raylib aborts inside window creation without a display, so look first.</summary>
public static partial class Display
{
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(wayland) ? "no display (DISPLAY and WAYLAND_DISPLAY are not set)" : null;
        try
        {
            var d = XOpenDisplay(x);
            if (d == IntPtr.Zero) return $"the X display \"{x}\" cannot be opened";
            XCloseDisplay(d);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without libX11 raylib's X11 back end cannot run either.
            return string.IsNullOrEmpty(wayland) ? $"libX11 is not available ({e.Message})" : null;
        }
    }
}
