namespace Patrulha.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Headless }

/// <summary>Application facts of one world; hosts fill them in.</summary>
public sealed class ApplicationState
{
    public string Version = "1.0";
    public string ProductName = "Patrulha";
    public int TargetFrameRate = -1;
    public bool QuitRequested;
    public int ScreenWidth = 1280;
    public int ScreenHeight = 720;
    public bool IsHeadless = true;
    public RuntimePlatform Platform = RuntimePlatform.Headless;
    public bool IsFocused = true;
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

/// <summary>Screen size for game code.</summary>
public static class Screen
{
    public static int width => World.Current.App.ScreenWidth;
    public static int height => World.Current.App.ScreenHeight;
}
