using Raylib_cs;

namespace Patrulha.Engine.Desktop;

/// <summary>
/// The window's full-screen state: F11 or the game's setting fill the screen with a borderless window, so the
/// monitor's mode is never switched.
/// </summary>
internal sealed class DisplayModes
{
    private bool _full;

    public void Apply(World world)
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) world.App.FullScreen = !world.App.FullScreen;
        if (world.App.FullScreen == _full) return;
        Raylib.ToggleBorderlessWindowed();
        _full = world.App.FullScreen;
    }
}
