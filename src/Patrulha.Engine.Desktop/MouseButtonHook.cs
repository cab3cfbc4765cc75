using System.Runtime.InteropServices;
using Raylib_cs;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// Hears every mouse button press as the window system delivers it. The window library only keeps each button's state
/// at the last poll, so a press and its release that arrive in one poll (a quick click while a frame is drawn, or a
/// click sent by a tool) leave no trace there. The library's own windowing layer has a per-press callback; it is not
/// exported, so its address is found in the library's symbol table and our callback goes in front of the library's,
/// which still gets every event. Where that cannot be done (another platform, a stripped library) the presses come
/// from the polled state alone, as before, and a log line says so.
/// </summary>
internal sealed class MouseButtonHook
{
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate void ButtonCallback(IntPtr window, int button, int action, int mods);
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)] private delegate IntPtr SetButtonCallback(IntPtr window, IntPtr callback);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo { public IntPtr fname, fbase, sname, saddr; }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int DlAddr(IntPtr address, out DlInfo info);

    private const int Press = 1;
    private const string SetterName = "glfwSetMouseButtonCallback";

    // Held for the window's life: the native side calls through these.
    private ButtonCallback? _ours;
    private ButtonCallback? _library;
    private readonly Action<MouseButton> _onPress;

    private MouseButtonHook(Action<MouseButton> onPress) => _onPress = onPress;

    /// <summary>Hooks the open window; null (with a log line) where the presses cannot be heard one by one.</summary>
    public static MouseButtonHook? Install(Action<MouseButton> onPress)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var hook = new MouseButtonHook(onPress);
            if (hook.TryInstall(out string why)) return hook;
            Debug.LogWarning("Quick mouse clicks may be missed: " + why);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("Quick mouse clicks may be missed: " + e.Message);
        }
        return null;
    }

    private unsafe bool TryInstall(out string why)
    {
        why = "";
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) { why = "the window library is not found"; return false; }
        if (DlAddr(NativeLibrary.GetExport(lib, "InitWindow"), out var info) == 0 || info.fname == IntPtr.Zero)
        {
            why = "the window library's file is not known";
            return false;
        }
        string file = Marshal.PtrToStringUTF8(info.fname) ?? "";
        long offset = ElfSymbols.Find(file, SetterName);
        if (offset <= 0) { why = $"{SetterName} is not in {file}'s symbol table"; return false; }
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero) { why = "no window"; return false; }
        var set = Marshal.GetDelegateForFunctionPointer<SetButtonCallback>(info.fbase + (nint)offset);
        _ours = OnButton;
        var previous = set(window, Marshal.GetFunctionPointerForDelegate(_ours));
        if (previous == IntPtr.Zero)
        {
            // Not the callback the library set up: put things back as they were.
            set(window, IntPtr.Zero);
            why = "the window library has no button callback to keep";
            return false;
        }
        _library = Marshal.GetDelegateForFunctionPointer<ButtonCallback>(previous);
        return true;
    }

    private void OnButton(IntPtr window, int button, int action, int mods)
    {
        // Runs inside the library's poll on the main thread; nothing may throw back into native code.
        try
        {
            if (action == Press) _onPress((MouseButton)button);
        }
        catch (Exception e) { Debug.LogException(e); }
        _library?.Invoke(window, button, action, mods);
    }
}

/// <summary>Reads one symbol's address from a 64-bit little-endian ELF file's full symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    /// <summary>The symbol's value (its offset from the library's load address), or -1.</summary>
    public static long Find(string path, string name)
    {
        byte[] b = File.ReadAllBytes(path);
        if (b.Length < 0x40 || b[0] != 0x7F || b[1] != (byte)'E' || b[2] != (byte)'L' || b[3] != (byte)'F' || b[4] != 2 || b[5] != 1) return -1;
        long sectionTable = BitConverter.ToInt64(b, 0x28);
        int entrySize = BitConverter.ToUInt16(b, 0x3A), count = BitConverter.ToUInt16(b, 0x3C);
        if (entrySize < 0x40 || sectionTable <= 0 || sectionTable + (long)entrySize * count > b.Length) return -1;
        var wanted = System.Text.Encoding.ASCII.GetBytes(name);
        for (int i = 0; i < count; i++)
        {
            int sh = (int)(sectionTable + (long)i * entrySize);
            if (BitConverter.ToUInt32(b, sh + 4) != SymbolTable) continue;
            long start = BitConverter.ToInt64(b, sh + 0x18), size = BitConverter.ToInt64(b, sh + 0x20);
            long symbolSize = BitConverter.ToInt64(b, sh + 0x38);
            uint link = BitConverter.ToUInt32(b, sh + 0x28);
            if (symbolSize < 24 || link >= count || start < 0 || start + size > b.Length) continue;
            long names = BitConverter.ToInt64(b, (int)(sectionTable + link * entrySize) + 0x18);
            for (long s = start; s + symbolSize <= start + size; s += symbolSize)
            {
                long n = names + BitConverter.ToUInt32(b, (int)s);
                if (n < 0 || n + wanted.Length >= b.Length || b[n + wanted.Length] != 0) continue;
                if (b.AsSpan((int)n, wanted.Length).SequenceEqual(wanted)) return BitConverter.ToInt64(b, (int)s + 8);
            }
        }
        return -1;
    }
}
