namespace Patrulha.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>Application facts of one world; hosts fill them in.</summary>
public sealed class ApplicationState
{
    public string Version = "1.0";
    /// <summary>The game's name, given by the program that runs the engine.</summary>
    public string ProductName = "";
    public int TargetFrameRate = -1;
    public bool QuitRequested;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public bool IsHeadless = true;
    public RuntimePlatform Platform = RuntimePlatform.Headless;
    public bool IsFocused = true;
    /// <summary>Lines of the 3D image asked for by game code (0: the window's); the host draws the scene at that
    /// height, never above the window's, and scales it up. The interface is always drawn at the window's size.</summary>
    public int ResolutionWidth, ResolutionHeight;
    public FullScreenMode FullScreenMode = FullScreenMode.Windowed;
    /// <summary>The window fills the screen (without changing the monitor's mode). Hosts honour it and F11 toggles it.</summary>
    public bool FullScreen;
    /// <summary>Scale of the dynamic-resolution buffers, applied to cameras that allow dynamic resolution.</summary>
    public float BufferWidthScale = 1f, BufferHeightScale = 1f;
    public event Action? Quitting;

    internal void RaiseQuitting() => Quitting?.Invoke();
}

/// <summary>Application facts for game code.</summary>
public static class Application
{
    private static ApplicationState A => World.Current.App;

    public static string version => A.Version;
    public static string productName => A.ProductName;
    public static RuntimePlatform platform => A.Platform;
    public static bool isFocused => A.IsFocused;
    public static bool isHeadless => A.IsHeadless;

    /// <summary>Frames per second the host aims for; -1 or 0 means no limit.</summary>
    public static int targetFrameRate { get => A.TargetFrameRate; set => A.TargetFrameRate = value; }

    public static void Quit()
    {
        if (A.QuitRequested) return;
        A.QuitRequested = true;
        A.RaiseQuitting();
    }

    public static bool isQuitting => A.QuitRequested;

    public static NetworkReachability internetReachability => World.Current.Reachability.Current;
}

public enum FullScreenMode { ExclusiveFullScreen, FullScreenWindow, MaximizedWindow, Windowed }

/// <summary>Screen size for game code.</summary>
public static class Screen
{
    private static ApplicationState A => World.Current.App;

    public static int width => A.ScreenWidth;
    public static int height => A.ScreenHeight;

    /// <summary>The window fills the screen; a desktop never switches the monitor's mode for it.</summary>
    public static bool fullScreen { get => A.FullScreen; set => A.FullScreen = value; }
    public static FullScreenMode fullScreenMode => A.FullScreenMode;

    /// <summary>The resolution the 3D scene is drawn at (see <see cref="ApplicationState.ResolutionHeight"/>).</summary>
    public static (int width, int height) resolution => (A.ResolutionWidth, A.ResolutionHeight);

    /// <summary>Asks for a drawing resolution and mode. A full-screen mode fills the screen only where the host
    /// allows it (the desktop keeps the player's full-screen choice).</summary>
    public static void SetResolution(int width, int height, FullScreenMode mode)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogWarning($"Resolution {width}x{height} ignored");
            return;
        }
        A.ResolutionWidth = width;
        A.ResolutionHeight = height;
        A.FullScreenMode = mode;
    }
}

/// <summary>Scale of the dynamic-resolution buffers for game code.</summary>
public static class ScalableBufferManager
{
    private static ApplicationState A => World.Current.App;

    public static float widthScaleFactor => A.BufferWidthScale;
    public static float heightScaleFactor => A.BufferHeightScale;

    public static void ResizeBuffers(float widthScale, float heightScale)
    {
        A.BufferWidthScale = Math.Clamp(widthScale, 0.05f, 1f);
        A.BufferHeightScale = Math.Clamp(heightScale, 0.05f, 1f);
    }
}
