/*
 * Tests CarCamera both through the running world and by direct calls. Mode changes are checked by
 * calling ChangeCamera or by holding the view key while CarWorld runs time; positions are checked
 * by calling Place, which needs no time to pass. The CarWorld must exist before a camera is
 * created, and it is disposed at the end of the test. SetTarget is what gives the camera a car,
 * and without one neither the view nor the position may change.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

public class CarCameraTests
{
    /// <summary>
    /// Counters outside the known views, such as 7 and -3, must also land on Chase. The counter is
    /// then rewritten to the mode's own number, so a bad value does not survive one step.
    /// </summary>
    [Theory]
    [InlineData(0, CarCameraMode.FarChase)]
    [InlineData(1, CarCameraMode.Bonnet)]
    [InlineData(2, CarCameraMode.Interior)]
    [InlineData(3, CarCameraMode.Top)]
    [InlineData(4, CarCameraMode.Chase)]
    [InlineData(7, CarCameraMode.Chase)]
    [InlineData(-3, CarCameraMode.Chase)]
    public void The_change_view_step_goes_to_the_next_view_and_wraps_past_the_last_to_the_first(int counter, CarCameraMode expected)
    {
        using var w = new CarWorld();
        var cam = new GameObject("CarCam").AddComponent<CarCamera>();
        cam.cameraSwitchCount = counter;
        cam.ChangeCamera();
        Assert.Equal(expected, cam.cameraMode);
        Assert.Equal((int)expected, cam.cameraSwitchCount);
    }

    [Fact]
    public void The_view_key_steps_the_view_only_while_the_camera_has_a_car()
    {
        using var w = new CarWorld();
        var cam = new GameObject("CarCam").AddComponent<CarCamera>();
        w.Hold(KeyCode.C, true);
        w.Seconds(0.04f);
        Assert.Equal(CarCameraMode.Chase, cam.cameraMode);
        // The key is released and pressed again because the first press came before there was a
        // car; the step expected below has to come from a new press.
        w.Hold(KeyCode.C, false);
        cam.SetTarget(w.Car(Vector3.Zero).gameObject);
        w.Hold(KeyCode.C, true);
        // Holding the key for 0.1 seconds must give one step, to FarChase, and not run on to
        // Bonnet.
        w.Seconds(0.1f);
        Assert.Equal(CarCameraMode.FarChase, cam.cameraMode);
    }

    [Fact]
    public void Each_view_places_the_camera_where_it_belongs_on_the_car()
    {
        using var w = new CarWorld();
        var car = w.Car(new Vector3(5f, 0f, 5f));
        // With the car turned a quarter, a view placed along the world's axes instead of the car's
        // own would fail the checks below.
        car.transform.rotation = Mathf.Euler(0f, 90f, 0f);
        w.Seconds(0.2f);
        var cam = new GameObject("CarCam").AddComponent<CarCamera>();
        cam.SetTarget(car.gameObject);
        var carPos = car.transform.position;
        var ahead = car.transform.forward;

        cam.Place(car, 0f);
        var chase = cam.transform.position;
        Assert.True(Vector3.Dot(chase - carPos, ahead) < -5f, "the chase view is behind the car");
        Assert.True(chase.Y > carPos.Y + 1.5f);

        cam.ChangeCamera();
        cam.Place(car, 0f);
        // The chase view is already more than 5 behind, so the far view has to be more than 8
        // behind. From here each ChangeCamera moves one view on, so the order of these blocks
        // matters.
        Assert.True(Vector3.Dot(cam.transform.position - carPos, ahead) < Vector3.Dot(chase - carPos, ahead) - 3f, "the far view is further back");

        cam.ChangeCamera();
        cam.Place(car, 0f);
        Assert.True(Vector3.Dot(cam.transform.forward, ahead) > 0.99f, "the bonnet view looks ahead");

        cam.ChangeCamera();
        cam.Place(car, 0f);
        Assert.True(Vector3.Distance(cam.transform.position, car.interiorCameraPoint!.position) < 1e-4f);

        cam.ChangeCamera();
        cam.Place(car, 0f);
        Assert.True(cam.transform.position.Y > carPos.Y + 20f);
        Assert.True(cam.transform.forward.Y < -0.99f, "the top view looks down");
        // Looking straight down, the forward direction says nothing about heading; only the up
        // direction shows which way the picture is turned.
        Assert.True(Vector3.Dot(cam.transform.up, ahead) > 0.99f, "with the car's front at the top");
    }

    [Fact]
    public void A_camera_without_a_car_stays_where_it_is()
    {
        using var w = new CarWorld();
        var cam = new GameObject("CarCam").AddComponent<CarCamera>();
        cam.transform.position = new Vector3(1f, 2f, 3f);
        // The target exists but has no car on it, so playerCar must stay null and the camera must
        // not move to the object either.
        cam.SetTarget(new GameObject("NotACar"));
        w.Seconds(0.1f);
        Assert.Null(cam.playerCar);
        Assert.Equal(new Vector3(1f, 2f, 3f), cam.transform.position);
    }
}
