using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>How the driver steers on screen. The keyboard drives in every mode as well.</summary>
public enum CarInputMode
{
    /// <summary>On-screen left and right buttons.</summary>
    Buttons = 0,
    /// <summary>An on-screen steering wheel dragged with the pointer.</summary>
    SteeringWheel = 1,
    /// <summary>Tilt of the device; a desktop has no sensor, so the mouse's horizontal position stands for it.</summary>
    Tilt = 2,
}

/// <summary>One step's driving input: throttle, brake and handbrake from 0 to 1, steering from -1 (left) to 1 (right).</summary>
public readonly record struct CarInputs(float throttle, float brake, float steer, float handbrake);

/// <summary>
/// The local driver's input: the keyboard (WASD or arrows, Space for the handbrake) plus the on-screen controls of
/// the current mode, which write their state here. One per world.
/// </summary>
public sealed class CarPlayerInput
{
    /// <summary>Mouse positions this close to the middle of the screen count as level in tilt mode (fraction of half the width).</summary>
    public const float TiltDeadZone = 0.05f;

    public CarInputMode mode = CarInputMode.Buttons;

    // Held on-screen controls.
    public bool gasPressed, brakePressed, leftPressed, rightPressed, handbrakePressed;
    /// <summary>The on-screen steering wheel's position, -1 to 1.</summary>
    public float wheelSteer;

    /// <summary>Lets go of every on-screen control (the driver's canvas was hidden).</summary>
    public void ReleaseAll()
    {
        gasPressed = brakePressed = leftPressed = rightPressed = handbrakePressed = false;
        wheelSteer = 0f;
    }

    /// <summary>The combined input now.</summary>
    public CarInputs Read(InputState keys, int screenWidth)
    {
        float throttle = keys.GetKey(KeyCode.W) || keys.GetKey(KeyCode.UpArrow) || gasPressed ? 1f : 0f;
        float brake = keys.GetKey(KeyCode.S) || keys.GetKey(KeyCode.DownArrow) || brakePressed ? 1f : 0f;
        float handbrake = keys.GetKey(KeyCode.Space) || handbrakePressed ? 1f : 0f;
        float steer = (keys.GetKey(KeyCode.D) || keys.GetKey(KeyCode.RightArrow) ? 1f : 0f)
                    - (keys.GetKey(KeyCode.A) || keys.GetKey(KeyCode.LeftArrow) ? 1f : 0f);
        switch (mode)
        {
            case CarInputMode.Buttons:
                steer += (rightPressed ? 1f : 0f) - (leftPressed ? 1f : 0f);
                break;
            case CarInputMode.SteeringWheel:
                steer += wheelSteer;
                break;
            case CarInputMode.Tilt:
                steer += TiltSteer(keys.MousePosition.X, screenWidth);
                break;
        }
        return new CarInputs(throttle, brake, Math.Clamp(steer, -1f, 1f), handbrake);
    }

    /// <summary>
    /// Tilt from the mouse: the left edge of the screen is full left, the right edge full right, the middle level,
    /// with a small dead zone around the middle so a resting hand does not drift the car.
    /// </summary>
    public static float TiltSteer(float mouseX, float screenWidth)
    {
        if (!(screenWidth > 0f) || !float.IsFinite(mouseX)) return 0f;
        float t = Math.Clamp(mouseX / screenWidth * 2f - 1f, -1f, 1f);
        float a = MathF.Abs(t);
        if (a <= TiltDeadZone) return 0f;
        return MathF.Sign(t) * (a - TiltDeadZone) / (1f - TiltDeadZone);
    }

    /// <summary>The mode for a stored steering choice (0, 1 or 2); false for any other value.</summary>
    public static bool TryGetMode(int option, out CarInputMode mode)
    {
        mode = (CarInputMode)option;
        return option is >= 0 and <= 2;
    }
}
