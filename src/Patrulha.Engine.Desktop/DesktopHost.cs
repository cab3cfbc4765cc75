using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Patrulha.Engine.Desktop;

public sealed class DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>The window's title; empty takes the world's product name.</summary>
    public string Title { get; init; } = "";
    public bool Resizable { get; init; } = true;
    public bool Audio { get; init; } = true;
    /// <summary>Multisample anti-aliasing samples (0 or 1: none); raylib takes it only when the window opens.</summary>
    public int Multisampling { get; init; }
}

/// <summary>
/// Runs a world in a native window: each frame the keyboard and mouse go into the world's input, the
/// world steps, then the renderer draws its cameras and canvases. Raylib state is process-wide, so
/// there is one host at a time.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly GpuCache _cache = new();
    private readonly SceneRenderer _scene;
    private readonly FontBank _fonts;
    private readonly UiRenderer _ui;
    private readonly AudioOutput? _audio;
    private readonly DisplayModes _display = new();
    private readonly bool[] _keys = new bool[400];
    private readonly bool[] _pressed = new bool[400];
    private readonly InputQueue _queue = new();
    private static readonly KeyCode[] MappedKeys = KeyMap.Keys.Select(k => k.to).Concat(KeyMap.Buttons.Select(b => b.to)).Distinct().ToArray();
    private double _nextFrame;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private int _appliedFps = int.MinValue;
    private int _appliedVSync = -1;
    private bool _cursorDisabled;
    private bool _cursorHidden;
    private bool _quitNotified;
    private bool _disposed;
    private double _stepMs;

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public World World { get; }

    /// <summary>Whether real keyboard and mouse reach the world (off while a script drives it).</summary>
    public bool ReadsInput { get; set; } = true;

    /// <summary>Frame length to step by; null steps by the measured frame time.</summary>
    public float? FixedFrameTime { get; set; }

    public long FramesRun { get; private set; }

    /// <summary>Whether the caret of the field being typed into blinks (off for screenshots that must show it).</summary>
    public bool BlinkCaret { get => _ui.BlinkCaret; set => _ui.BlinkCaret = value; }

    /// <summary>Meshes and UI graphics drawn in the last frame.</summary>
    public int DrawnMeshes => _scene.DrawnMeshes;
    /// <summary>Whether the last frame drew the sun's shadow map, and the 3D image's scale against the window.</summary>
    public bool ShadowsDrawn => _scene.ShadowsDrawn;
    public float RenderScale => _scene.RenderScale;
    public int DrawnGraphics => _ui.DrawnGraphics;

    /// <summary>Where the last frame went, in milliseconds: the world's step, the 3D drawing, the interface, and the
    /// hand-over to the window (where a software rasteriser finishes its work).</summary>
    public (double step, double scene, double ui, double present) LastFrameCost { get; private set; }
    public bool AudioReady => _audio?.Ready ?? false;

    /// <summary>Meshes and textures held on the GPU now.</summary>
    public (int meshes, int textures) GpuResources => (_cache.MeshCount, _cache.TextureCount);

    /// <summary>Null when a window can be opened here, else the reason.</summary>
    public static string? WhyNoWindow() => Display.WhyNoDisplay();

    public DesktopHost(World world, DesktopOptions? options = null)
    {
        options ??= new DesktopOptions();
        if (WhyNoWindow() is string why) throw new InvalidOperationException("cannot open a window: " + why);
        World = world;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = options.Resizable ? ConfigFlags.ResizableWindow : 0;
        if (options.Multisampling > 1) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title.Length > 0 ? options.Title : world.App.ProductName);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window did not open");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        _queue.HookMouse();
        _scene = new SceneRenderer(_cache);
        _fonts = new FontBank();
        _ui = new UiRenderer(_cache, _fonts);
        if (options.Audio) _audio = new AudioOutput();
        world.App.IsHeadless = false;
        world.App.Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
            : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;
        UpdateScreen();
        CanvasProjection.Install(world);
    }

    /// <summary>True once the window was closed or the game asked to quit.</summary>
    public bool ShouldClose => Raylib.WindowShouldClose() || World.App.QuitRequested;

    /// <summary>Feeds input, steps the world and draws one frame; with a path, also writes that frame as a PNG.</summary>
    public bool RunFrame(string? capturePath)
    {
        ApplySettings();
        var input = World.Input;
        input.BeginFrame();
        if (ReadsInput) FeedInput(input);
        _queue.Clear();
        UpdateScreen();
        float dt = FixedFrameTime ?? Raylib.GetFrameTime();
        if (dt <= 0f) dt = 1f / 60f;
        long t0 = Stopwatch.GetTimestamp();
        World.Step(dt);
        _stepMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        _audio?.Update(World);
        bool saved = Draw(capturePath);
        WaitForFrameTime();
        return saved;
    }

    // The frame-rate limit is kept here rather than by the window library, so the wait can poll input (see InputQueue).
    private void WaitForFrameTime()
    {
        if (_appliedFps <= 0) return;
        double period = 1.0 / _appliedFps, now = Raylib.GetTime();
        _nextFrame += period;
        if (_nextFrame < now - period) _nextFrame = now; // fell behind: do not hurry to catch up
        _queue.PollUntil(_nextFrame);
    }

    public void RunFrame() => RunFrame(null);

    /// <summary>Draws the current state again without stepping (a last frame for a screenshot).</summary>
    public bool Draw(string? capturePath)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        bool saved = false;
        long t0 = Stopwatch.GetTimestamp(), t1 = t0, t2 = t0;
        Raylib.BeginDrawing();
        try
        {
            _scene.Render(World, w, h);
            t1 = Stopwatch.GetTimestamp();
            _ui.Draw(World, w, h, _clock.Elapsed.TotalSeconds);
            t2 = Stopwatch.GetTimestamp();
        }
        catch (Exception e) { Debug.LogException(e); }
        if (capturePath is not null) saved = Capture(capturePath);
        Raylib.EndDrawing(); // polls the window
        long t3 = Stopwatch.GetTimestamp();
        LastFrameCost = (_stepMs, Ms(t1 - t0), Ms(Math.Max(0, t2 - t1)), Ms(t3 - Math.Max(t1, t2)));
        _stepMs = 0;
        _queue.Collect();
        _cache.EndFrame();
        FramesRun++;
        return saved;
    }

    /// <summary>Runs until the window closes, the game quits or the frame count is reached; writes the last frame when asked.</summary>
    public int Run(int? frames = null, string? screenshotPath = null)
    {
        bool captured = false;
        for (long i = 0; ; i++)
        {
            if (frames is int n && i >= n) break;
            if (ShouldClose) break;
            bool last = frames is int m && i == m - 1;
            if (RunFrame(last ? screenshotPath : null)) captured = true;
        }
        if (screenshotPath is not null && !captured && !Raylib.WindowShouldClose()) captured = Draw(screenshotPath);
        return screenshotPath is null || captured ? 0 : 1;
    }

    private static bool Capture(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive(); // what is still batched is not on screen yet
            var img = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(img, full);
            Raylib.UnloadImage(img);
            if (!ok) Debug.LogError($"Screenshot could not be written to {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Screenshot could not be written to {path}: {e.Message}");
            return false;
        }
    }

    private void UpdateScreen()
    {
        World.App.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        World.App.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        World.App.IsFocused = Raylib.IsWindowFocused();
    }

    private void ApplySettings()
    {
        _display.Apply(World);
        int fps = World.App.TargetFrameRate > 0 ? World.App.TargetFrameRate : 0;
        _appliedFps = fps;
        int vsync = World.FindSystem<RenderWorld>()?.Quality.vSyncCount ?? 0;
        if (vsync != _appliedVSync)
        {
            if (vsync > 0) Raylib.SetWindowState(ConfigFlags.VSyncHint); else if (_appliedVSync > 0) Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _appliedVSync = vsync;
        }
    }

    private void FeedInput(InputState input)
    {
        Array.Clear(_keys);
        Array.Clear(_pressed);
        foreach (var (from, to) in KeyMap.Keys)
        {
            if (Raylib.IsKeyDown(from)) _keys[(int)to] = true;
            if (_queue.KeyPressed(from)) _pressed[(int)to] = true;
        }
        foreach (var (from, to) in KeyMap.Buttons)
        {
            if (Raylib.IsMouseButtonDown(from)) _keys[(int)to] = true;
            if (_queue.ButtonPressed(from)) _pressed[(int)to] = true;
        }
        foreach (var key in MappedKeys)
        {
            bool down = _keys[(int)key], pressed = _pressed[(int)key];
            // Let go and pressed again since the last frame: the game sees it go up and down.
            if (pressed && input.GetKey(key)) input.SetKey(key, false);
            if (pressed && !down)
            {
                // Down and up again within one frame: it still counts, once.
                input.SetKey(key, true);
                input.SetKey(key, false);
            }
            else input.SetKey(key, down);
        }

        int h = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(m.X, h - m.Y);
        var d = _queue.MouseDelta;
        input.MouseDelta = new Vector2(d.X, -d.Y);
        input.ScrollDelta = _queue.Wheel;
        input.TypedText = _queue.Typed;

        bool lockCursor = input.CursorLock == CursorLockMode.Locked;
        if (lockCursor != _cursorDisabled)
        {
            if (lockCursor) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _cursorDisabled = lockCursor;
        }
        bool hide = !input.CursorVisible && !lockCursor;
        if (hide != _cursorHidden)
        {
            if (hide) Raylib.HideCursor(); else Raylib.ShowCursor();
            _cursorHidden = hide;
        }
    }

    /// <summary>Tells the game it is quitting (once) and closes the window.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_quitNotified) { _quitNotified = true; World.NotifyQuit(); }
        _ui.Dispose();
        _fonts.Dispose();
        _scene.Dispose();
        _cache.Dispose();
        _audio?.Dispose();
        Raylib.CloseWindow();
    }
}
