using System.Numerics;
using Patrulha.Engine;

namespace Plugins.CircularRadioButton;

/// <summary>The input queries the radial menus make, in one place.</summary>
public static class Inputs
{
    /// <summary>Pointer position in screen pixels from the bottom-left; z is always 0.</summary>
    public static Vector3 MousePosition => Input.mousePosition;

    /// <summary>Wheel movement this frame; y is the vertical wheel.</summary>
    public static Vector2 MouseScrollDelta => Input.mouseScrollDelta;

    public static bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key);
    public static bool GetKey(KeyCode key) => Input.GetKey(key);
    public static bool GetKeyUp(KeyCode key) => Input.GetKeyUp(key);
}
