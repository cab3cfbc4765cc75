/*
 * Loads the vehicle test street as a registered scene and drives its car, proving that the scene
 * wires car, camera and minimap together without help. The scene must be registered under its
 * number before LoadNow can open it, and it runs for a second before anything is looked up.
 */
using Patrulha.Engine;
using Patrulha.Platform.Minimap;
using Patrulha.Platform.Vehicle;
using Patrulha.Platform.Vehicle.TestScene;

namespace Patrulha.Platform.Tests.Vehicle;

public class VehicleTestSceneTests
{
    [Fact]
    public void The_test_street_opens_with_a_drivable_car_followed_by_the_camera_and_the_minimap()
    {
        using var w = new CarWorld();
        VehicleTestScene.Register(w.World, 42, TestCars.Police, TestCars.Pickup, TestCars.Suv, TestCars.Hatch);
        w.World.Scenes.LoadNow(42);
        w.Seconds(1f);
        // The test registers no player vehicle itself, so a car found here was put in place by the
        // scene.
        var car = CarSceneManager.activePlayerVehicle!;
        Assert.True(car.canControl);
        var cam = w.World.FindObjectsOfType<CarCamera>(false).Single();
        var map = w.World.FindObjectsOfType<MiniMap>(false).Single();
        Assert.Same(car, cam.playerCar);
        Assert.Same(car.transform, map.target);
        Assert.Equal(3, map.shownEntities.Count);

        var start = car.transform.position;
        w.Hold(KeyCode.W, true);
        w.Seconds(2f);
        // Progress is measured from the position taken just before the key goes down, so it does
        // not depend on where the scene puts the car.
        Assert.True(car.transform.position.Z - start.Z > 5f);
        Assert.Equal(4, car.groundedWheelCount);
        Assert.True((cam.transform.position - car.transform.position).Length() < 12f, "the camera keeps up");
    }
}
