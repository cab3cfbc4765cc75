/*
 * Covers the per-world record of cars, the player's vehicle and the input mode that
 * CarSceneManager offers through static members. Those members answer for the world that is
 * current, so the tests enter worlds on purpose and compare what each one reports. Cars are mostly
 * made without settling, since registration does not depend on their standing on the ground. The
 * last test turns to copying a car with Instantiate.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

public class CarSceneManagerTests
{
    [Fact]
    public void The_registered_car_is_the_players_vehicle_until_it_is_replaced_or_destroyed()
    {
        using var w = new CarWorld();
        Assert.Null(CarSceneManager.activePlayerVehicle);
        var a = w.Car(Vector3.Zero, settle: false);
        var b = w.Car(new Vector3(10f, 0f, 0f), settle: false);
        CarSceneManager.RegisterPlayerVehicle(a);
        Assert.Same(a, CarSceneManager.activePlayerVehicle);
        CarSceneManager.RegisterPlayerVehicle(b.gameObject);
        Assert.Same(b, CarSceneManager.activePlayerVehicle);
        EngineObject.Destroy(b.gameObject);
        // Frames run between Destroy and the checks, so the removal has taken effect by then.
        w.Seconds(0.04f);
        Assert.Null(CarSceneManager.activePlayerVehicle);
        // The destroyed car is gone from the list while the first one stays, yet the first does
        // not become the player's vehicle again.
        Assert.Equal([a], CarSceneManager.allVehicles);
    }

    [Fact]
    public void Each_world_keeps_its_own_player_vehicle_and_input_mode()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero, settle: false);
        CarSceneManager.RegisterPlayerVehicle(car);
        CarSceneManager.SetInputMode(CarInputMode.Tilt);
        var other = new World();
        using (other.Enter())
        {
            // Nothing was registered in this second world, so it shows the starting state: no
            // vehicle, and Buttons as the mode.
            Assert.Null(CarSceneManager.activePlayerVehicle);
            Assert.Equal(CarInputMode.Buttons, CarSceneManager.inputMode);
        }
        // Entering the first world again must bring back both values, which shows that the visit
        // to the other world did not overwrite them.
        using (w.World.Enter())
        {
            Assert.Same(car, CarSceneManager.activePlayerVehicle);
            Assert.Equal(CarInputMode.Tilt, CarSceneManager.inputMode);
        }
    }

    [Fact]
    public void Registering_an_object_without_a_car_changes_nothing()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero, settle: false);
        CarSceneManager.RegisterPlayerVehicle(car);
        CarSceneManager.RegisterPlayerVehicle(new GameObject("Lamp post"));
        Assert.Same(car, CarSceneManager.activePlayerVehicle);
    }

    [Fact]
    public void A_copied_car_drives_on_its_own_wheels()
    {
        using var w = new CarWorld();
        var template = w.Car(new Vector3(0f, 0f, -20f), settle: false);
        var copy = EngineObject.Instantiate(template.gameObject, new Vector3(20f, 0.3f, 0f), Quaternion.Identity).GetComponent<CarController>()!;
        w.Seconds(1.5f);
        // The copy's wheel references must point to its own children. If they still pointed at the
        // template's wheels, the copy would rest and drive on those.
        Assert.All(copy.Wheels, wh => Assert.True(wh.transform.IsChildOf(copy.transform)));
        Assert.Equal(4, copy.groundedWheelCount);
        copy.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(1f);
        Assert.True(copy.speed > 2f);
        // The W key is held for the whole world, but the template never got canControl, so it must
        // stay still.
        Assert.True(MathF.Abs(template.speed) < 0.01f);
    }
}
