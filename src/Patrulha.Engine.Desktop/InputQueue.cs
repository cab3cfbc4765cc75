using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// Everything the window was told between two frames, so that no press is lost however short it was. Keys come from
/// the window library's queue of pressed keys, which holds a press even when the key was let go before the frame
/// looked. The library keeps no such queue for mouse buttons: <see cref="MouseButtonHook"/> hears each press as it is
/// delivered, so a click whose press and release come in one poll still counts. Without the hook, while a frame waits
/// for its time the host polls the window every millisecond and notes every button that went down; a click then counts
/// unless it is shorter than a poll or falls wholly inside the drawing of one frame. Each poll clears the library's own
/// queues and per-poll movement, so they are read after every poll and summed here.
/// </summary>
internal sealed class InputQueue
{
    private readonly HashSet<KeyboardKey> _keys = new();
    private readonly HashSet<MouseButton> _buttons = new();
    private readonly StringBuilder _typed = new();
    private Vector2 _delta, _wheel;
    private MouseButtonHook? _hook;

    /// <summary>Starts hearing every mouse press; call once the window is open.</summary>
    public void HookMouse() => _hook ??= MouseButtonHook.Install(b => _buttons.Add(b));

    /// <summary>Whether each mouse press is heard as it comes (false: only what the polls see).</summary>
    public bool HearsEveryClick => _hook is not null;

    public bool KeyPressed(KeyboardKey k) => _keys.Contains(k);
    public bool ButtonPressed(MouseButton b) => _buttons.Contains(b);
    public Vector2 MouseDelta => _delta;
    public Vector2 Wheel => _wheel;
    public string Typed => _typed.ToString();

    /// <summary>Reads what the last poll brought; call after every poll of the window.</summary>
    public void Collect()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) _keys.Add((KeyboardKey)k);
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c >= 32 && c != 127 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) _typed.Append(char.ConvertFromUtf32(c));
        foreach (var (from, _) in KeyMap.Buttons) if (Raylib.IsMouseButtonPressed(from)) _buttons.Add(from);
        _delta += Raylib.GetMouseDelta();
        _wheel += Raylib.GetMouseWheelMoveV();
    }

    /// <summary>Polls the window about every millisecond until <paramref name="until"/> (the window library's clock).</summary>
    public void PollUntil(double until)
    {
        while (true)
        {
            double left = until - Raylib.GetTime();
            if (left <= 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, 0.001)));
            Raylib.PollInputEvents();
            Collect();
        }
    }

    /// <summary>Forgets what was handed to the frame.</summary>
    public void Clear()
    {
        _keys.Clear();
        _buttons.Clear();
        _typed.Clear();
        _delta = _wheel = Vector2.Zero;
    }
}
