/*
 * Checks how driver input becomes steering, throttle, brake and handbrake values. The first tests
 * call CarPlayerInput directly: they set its fields or an InputState and compare the result of
 * Read, TiltSteer or TryGetMode, with no world needed. The later tests build a CarWorld and a
 * CarControlsCanvas, act on the canvas by pointer events or direct calls, and look at
 * CarSceneManager.playerInput, which the canvas writes and the controlled car obeys. Those tests
 * must create the CarWorld first, because it makes its world current for the static calls that
 * follow.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

public class CarInputTests
{
    /// <summary>
    /// Half the width is level and the edges are full lock. At 960 of 1280 the raw tilt is 0.5, and
    /// the expected value fits a dead zone of 0.05 with the rest stretched to full range: (0.5 -
    /// 0.05) / 0.95 = 0.47368. At 660 the raw tilt is 0.03125, inside that zone, so the result is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1280f, 1f)]
    [InlineData(640f, 0f)]
    [InlineData(660f, 0f)]          // inside the dead zone
    [InlineData(960f, 0.47368f)]    // three quarters across: half tilt, less the dead zone
    [InlineData(320f, -0.47368f)]
    [InlineData(-200f, -1f)]        // off the window's edges
    [InlineData(5000f, 1f)]
    public void Tilt_follows_the_mouse_across_the_screen(float mouseX, float expected)
        => Assert.Equal(expected, CarPlayerInput.TiltSteer(mouseX, 1280f), 4);

    /// <summary>
    /// A width of zero leaves nothing to divide the mouse position by, so the answer has to be
    /// level steering and not NaN or infinity.
    /// </summary>
    [Fact]
    public void Tilt_is_level_without_a_screen_width()
        => Assert.Equal(0f, CarPlayerInput.TiltSteer(100f, 0f));

    /// <summary>
    /// Each row gives a label, the mode, one action on the player or the keys, and the steer
    /// expected. The "ignored" rows prove that a control of another mode has no effect, and the
    /// last row that button and key, 1 + 1, stay limited to 1.
    /// </summary>
    public static TheoryData<string, CarInputMode, Action<CarPlayerInput, InputState>, float> Steering => new()
    {
        { "right button", CarInputMode.Buttons, (p, k) => p.rightPressed = true, 1f },
        { "left button", CarInputMode.Buttons, (p, k) => p.leftPressed = true, -1f },
        { "wheel ignored in buttons mode", CarInputMode.Buttons, (p, k) => p.wheelSteer = 0.5f, 0f },
        { "wheel", CarInputMode.SteeringWheel, (p, k) => p.wheelSteer = -0.4f, -0.4f },
        { "buttons ignored in wheel mode", CarInputMode.SteeringWheel, (p, k) => p.rightPressed = true, 0f },
        { "tilt at the right edge", CarInputMode.Tilt, (p, k) => k.MousePosition = new Vector2(1280f, 300f), 1f },
        { "mouse ignored in buttons mode", CarInputMode.Buttons, (p, k) => k.MousePosition = new Vector2(1280f, 300f), 0f },
        { "keyboard in buttons mode", CarInputMode.Buttons, (p, k) => k.SetKey(KeyCode.D, true), 1f },
        { "keyboard in wheel mode", CarInputMode.SteeringWheel, (p, k) => k.SetKey(KeyCode.LeftArrow, true), -1f },
        { "keyboard with a level tilt", CarInputMode.Tilt, (p, k) => { k.MousePosition = new Vector2(640f, 0f); k.SetKey(KeyCode.A, true); }, -1f },
        { "keyboard and button add up to full lock", CarInputMode.Buttons, (p, k) => { p.rightPressed = true; k.SetKey(KeyCode.D, true); }, 1f },
    };

    [Theory]
    [MemberData(nameof(Steering))]
    public void Each_mode_steers_from_its_own_control_and_the_keyboard(string _, CarInputMode mode, Action<CarPlayerInput, InputState> act, float expected)
    {
        var player = new CarPlayerInput { mode = mode };
        // The mouse starts at half of the 1280 width, so Tilt reads level and the steer comes from
        // the row's action alone.
        var keys = new InputState { MousePosition = new Vector2(640f, 0f) };
        act(player, keys);
        Assert.Equal(expected, player.Read(keys, 1280).steer, 4);
    }

    [Theory]
    [InlineData(KeyCode.W, 1f, 0f, 0f)]
    [InlineData(KeyCode.UpArrow, 1f, 0f, 0f)]
    [InlineData(KeyCode.S, 0f, 1f, 0f)]
    [InlineData(KeyCode.DownArrow, 0f, 1f, 0f)]
    [InlineData(KeyCode.Space, 0f, 0f, 1f)]
    public void Keys_give_throttle_brake_and_handbrake_in_every_mode(KeyCode key, float throttle, float brake, float handbrake)
    {
        // The mode must not matter to these keys, so the same key is read once under each mode.
        // Steer is left out of the comparison.
        foreach (var mode in Enum.GetValues<CarInputMode>())
        {
            var keys = new InputState();
            keys.SetKey(key, true);
            var r = new CarPlayerInput { mode = mode }.Read(keys, 1280);
            Assert.Equal((throttle, brake, handbrake), (r.throttle, r.brake, r.handbrake));
        }
    }

    [Theory]
    [InlineData(0, true, CarInputMode.Buttons)]
    [InlineData(1, true, CarInputMode.SteeringWheel)]
    [InlineData(2, true, CarInputMode.Tilt)]
    [InlineData(5, false, null)]
    [InlineData(-1, false, null)]
    public void Stored_steering_choices_map_to_modes(int option, bool known, CarInputMode? mode)
    {
        Assert.Equal(known, CarPlayerInput.TryGetMode(option, out var m));
        // For an unknown option only the false result counts; the value left in m is not part of
        // the contract tested here.
        if (known) Assert.Equal(mode, m);
    }

    [Fact]
    public void The_on_screen_gas_pedal_drives_the_controlled_car_until_the_canvas_is_hidden()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        var canvas = CarControlsCanvas.Create();
        var events = EventSystem.For(w.World);
        // No PointerUp follows until the end, so the pedal stays held through the 1.5 seconds of
        // driving.
        events.PointerDown(canvas.gasButton!.gameObject);
        Assert.True(CarSceneManager.playerInput.gasPressed);
        w.Seconds(1.5f);
        Assert.True(car.speed > 3f, $"speed {car.speed}");
        // The pointer is still down here, so it is the hiding that must release the pedal.
        // Otherwise a canvas closed under a finger would leave the car accelerating.
        canvas.gameObject.SetActive(false);
        Assert.False(CarSceneManager.playerInput.gasPressed);
        events.PointerUp(canvas.gasButton.gameObject);
    }

    [Theory]
    [InlineData(CarInputMode.Buttons, true, false, false)]
    [InlineData(CarInputMode.SteeringWheel, false, true, false)]
    [InlineData(CarInputMode.Tilt, false, false, true)]
    public void The_canvas_shows_the_steering_control_of_the_mode(CarInputMode mode, bool buttons, bool wheel, bool tilt)
    {
        using var w = new CarWorld();
        var canvas = CarControlsCanvas.Create();
        CarSceneManager.SetInputMode(mode);
        // The mode changes after the canvas exists, so a couple of 0.02 s frames run before the
        // controls are checked.
        w.Seconds(0.04f);
        Assert.Equal(buttons, canvas.leftButton!.gameObject.activeSelf);
        Assert.Equal(buttons, canvas.rightButton!.gameObject.activeSelf);
        Assert.Equal(wheel, canvas.steeringWheel!.gameObject.activeSelf);
        Assert.Equal(tilt, canvas.tiltPanel!.gameObject.activeSelf);
        Assert.True(canvas.gasButton!.gameObject.activeSelf);
    }

    [Fact]
    public void Dragging_the_on_screen_wheel_clockwise_steers_right_and_letting_go_returns_it()
    {
        using var w = new CarWorld();
        CarSceneManager.SetInputMode(CarInputMode.SteeringWheel);
        var canvas = CarControlsCanvas.Create();
        w.Seconds(0.04f);
        var centre = canvas.steeringWheel!.GetScreenRect().center;
        // The drag starts 100 pixels above the wheel's centre and ends 100 pixels to its right.
        // The angle is measured around the centre, so it goes from 90 to 0 degrees, a change of
        // -90.
        var data = new PointerEventData { position = centre + new Vector2(0f, 100f) };
        canvas.WheelDown(data);
        data.position = centre + new Vector2(100f, 0f);   // a quarter turn clockwise
        canvas.WheelDrag(data);
        w.Seconds(0.04f);
        Assert.Equal(-90f, canvas.wheelAngle, 1);
        // A clockwise turn has a negative angle but a positive steer, hence 90 and not -90, as a
        // share of wheelLock.
        Assert.Equal(90f / canvas.wheelLock, CarSceneManager.playerInput.wheelSteer, 3);
        canvas.WheelUp(data);
        w.Seconds(1f);
        // The comparison is exact: the returning wheel has to arrive at 0, not merely come near
        // it.
        Assert.Equal(0f, CarSceneManager.playerInput.wheelSteer);
    }
}
