using System.Numerics;

namespace Patrulha.Engine;

public enum KeyCode
{
    None = 0,
    Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    A = 97, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Delete = 127,
    UpArrow = 273, DownArrow, RightArrow, LeftArrow, Insert, Home, End, PageUp, PageDown,
    F1 = 282, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    RightShift = 303, LeftShift, RightControl, LeftControl, RightAlt, LeftAlt,
    Mouse0 = 323, Mouse1, Mouse2,
}

public enum CursorLockMode { None, Locked, Confined }

/// <summary>
/// Keyboard and mouse state of one world. The host writes it before each frame; game code reads it
/// through <see cref="Input"/>. Mouse positions are in pixels from the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<KeyCode> _held = new();
    private readonly HashSet<KeyCode> _down = new();
    private readonly HashSet<KeyCode> _up = new();
    private readonly HashSet<string> _buttonsHeld = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttonsDown = new(StringComparer.Ordinal);
    private readonly HashSet<string> _buttonsUp = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _smoothedAxes = new(StringComparer.Ordinal);

    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public Vector2 ScrollDelta;
    public string TypedText = "";
    public CursorLockMode CursorLock = CursorLockMode.None;
    public bool CursorVisible = true;
    /// <summary>Set by the UI when the pointer is over a UI element, so game look and fire can ignore it.</summary>
    public bool PointerOverUi;

    /// <summary>Clears the one-frame edges; the host calls this before feeding the next frame's events.</summary>
    public void BeginFrame()
    {
        _down.Clear();
        _up.Clear();
        _buttonsDown.Clear();
        _buttonsUp.Clear();
        MouseDelta = Vector2.Zero;
        ScrollDelta = Vector2.Zero;
        TypedText = "";
    }

    public void SetKey(KeyCode key, bool pressed)
    {
        if (pressed)
        {
            if (_held.Add(key)) _down.Add(key);
        }
        else if (_held.Remove(key)) _up.Add(key);
    }

    /// <summary>Takes this frame's press of <paramref name="key"/> for one control, so no other sees it go down too
    /// (a back key that closes a page must not also close the screen the page uncovers).</summary>
    public bool UseKeyDown(KeyCode key) => _down.Remove(key);

    /// <summary>Presses or releases a named virtual button (on-screen controls use these).</summary>
    public void SetButton(string name, bool pressed)
    {
        if (pressed)
        {
            if (_buttonsHeld.Add(name)) _buttonsDown.Add(name);
        }
        else if (_buttonsHeld.Remove(name)) _buttonsUp.Add(name);
    }

    /// <summary>An axis value from on-screen controls, added to the keyboard's.</summary>
    public void SetVirtualAxis(string name, float value) => _virtualAxes[name] = Math.Clamp(value, -1f, 1f);

    public void ReleaseAll()
    {
        foreach (var k in _held) _up.Add(k);
        _held.Clear();
        foreach (var b in _buttonsHeld) _buttonsUp.Add(b);
        _buttonsHeld.Clear();
    }

    public bool GetKey(KeyCode k) => _held.Contains(k);
    public bool GetKeyDown(KeyCode k) => _down.Contains(k);
    public bool GetKeyUp(KeyCode k) => _up.Contains(k);
    public bool AnyKey => _held.Count > 0;
    public bool AnyKeyDown => _down.Count > 0;

    public bool GetButton(string name) => _buttonsHeld.Contains(name) || ButtonKeys(name).Any(GetKey);
    public bool GetButtonDown(string name) => _buttonsDown.Contains(name) || ButtonKeys(name).Any(GetKeyDown);
    public bool GetButtonUp(string name) => _buttonsUp.Contains(name) || ButtonKeys(name).Any(GetKeyUp);

    private static KeyCode[] ButtonKeys(string name) => name switch
    {
        "Fire1" => new[] { KeyCode.Mouse0, KeyCode.LeftControl },
        "Fire2" => new[] { KeyCode.Mouse1, KeyCode.LeftAlt },
        "Jump" => new[] { KeyCode.Space },
        "Submit" => new[] { KeyCode.Return },
        "Cancel" => new[] { KeyCode.Escape },
        _ => Array.Empty<KeyCode>(),
    };

    /// <summary>Raw axis: keys give -1, 0 or 1, the mouse gives its movement; on-screen controls add theirs.</summary>
    public float GetAxisRaw(string name)
    {
        float v = name switch
        {
            "Horizontal" => Keys(KeyCode.D, KeyCode.RightArrow) - Keys(KeyCode.A, KeyCode.LeftArrow),
            "Vertical" => Keys(KeyCode.W, KeyCode.UpArrow) - Keys(KeyCode.S, KeyCode.DownArrow),
            "Mouse X" => MouseDelta.X * 0.1f,
            "Mouse Y" => MouseDelta.Y * 0.1f,
            "Mouse ScrollWheel" => ScrollDelta.Y * 0.1f,
            _ => 0f,
        };
        if (_virtualAxes.TryGetValue(name, out var extra)) v += extra;
        return name.StartsWith("Mouse", StringComparison.Ordinal) ? v : Math.Clamp(v, -1f, 1f);
    }

    private float Keys(KeyCode a, KeyCode b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>Smoothed axis: keyboard axes move toward their raw value at 3 units a second.</summary>
    public float GetAxis(string name, float deltaTime)
    {
        float raw = GetAxisRaw(name);
        if (name.StartsWith("Mouse", StringComparison.Ordinal)) return raw;
        _smoothedAxes.TryGetValue(name, out var cur);
        // Reversing direction snaps through zero, as players expect.
        if (raw != 0 && MathF.Sign(raw) != MathF.Sign(cur)) cur = 0;
        cur = Mathf.MoveTowards(cur, raw, 3f * deltaTime);
        _smoothedAxes[name] = cur;
        return cur;
    }
}

/// <summary>Input for game code (the current world's state).</summary>
public static class Input
{
    private static InputState S => World.Current.Input;

    public static bool GetKey(KeyCode k) => S.GetKey(k);
    public static bool GetKeyDown(KeyCode k) => S.GetKeyDown(k);
    public static bool GetKeyUp(KeyCode k) => S.GetKeyUp(k);
    public static bool GetMouseButton(int b) => S.GetKey(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonDown(int b) => S.GetKeyDown(KeyCode.Mouse0 + b);
    public static bool GetMouseButtonUp(int b) => S.GetKeyUp(KeyCode.Mouse0 + b);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static float GetAxis(string name) => S.GetAxis(name, World.Current.Time.deltaTime);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool anyKey => S.AnyKey;
    public static bool anyKeyDown => S.AnyKeyDown;
    public static Vector3 mousePosition => new(S.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.ScrollDelta;
    public static string inputString => S.TypedText;
}

/// <summary>Cursor capture for mouse look.</summary>
public static class Cursor
{
    public static CursorLockMode lockState { get => World.Current.Input.CursorLock; set => World.Current.Input.CursorLock = value; }
    public static bool visible { get => World.Current.Input.CursorVisible; set => World.Current.Input.CursorVisible = value; }
}
