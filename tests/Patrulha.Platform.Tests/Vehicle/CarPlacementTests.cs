/*
 * Tests how a car behaves when its transform is set from outside, as for a remote driver, and how
 * it meets other objects while driving. Every test builds a CarWorld, lets its cars settle on the
 * ground, then either writes a position before each frame or holds the W key on a car with
 * canControl set. The results are read from positions, wheel contact and the trigger messages that
 * ContactLog gathers.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

/// <summary>Hears the trigger contacts of the object it is on.</summary>
public sealed class ContactLog : MonoBehaviour
{
    /// <summary>
    /// Messages stay in the order they came, so a test can compare the whole sequence.
    /// </summary>
    public readonly List<string> Heard = new();
    protected override void OnTriggerEnter(Collider other) => Heard.Add("Enter " + other.name);
    protected override void OnTriggerExit(Collider other) => Heard.Add("Exit " + other.name);
}

public class CarPlacementTests
{
    [Fact]
    public void A_car_placed_from_outside_every_frame_follows_the_placements_and_settles_once_they_stop()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        float rest = car.transform.position.Y;
        float spin = car.rearLeftWheel!.spinAngleDegrees;
        // As a pose stream from the driver's device would: a little further every frame.
        for (int i = 1; i <= 50; i++)
        {
            // Steps of 0.2 in frames of 0.02 s amount to 10 units a second, ending at z = 10. The
            // position must be unchanged after the frame, so physics may not pull a placed car
            // away.
            car.transform.position = new Vector3(0f, rest, i * 0.2f);
            w.Host.RunFrame();
            Assert.Equal(new Vector3(0f, rest, i * 0.2f), car.transform.position);
        }
        // Its wheels stand on the road and roll as it goes.
        Assert.Equal(4, car.groundedWheelCount);
        // The ground is at y = 0, so a wheel standing on it has its centre one radius up, give or
        // take 0.03.
        Assert.All(car.Wheels, wh => Assert.InRange(wh.wheelModel!.position.Y, wh.radius - 0.03f, wh.radius + 0.03f));
        Assert.NotEqual(spin, car.rearLeftWheel.spinAngleDegrees);

        // Lifted and left alone, it falls back onto its wheels.
        car.transform.position = new Vector3(0f, 1.5f, 10f);
        w.Seconds(3f);
        Assert.Equal(4, car.groundedWheelCount);
        Assert.InRange(car.transform.position.Y, rest - 0.02f, rest + 0.02f);
        // A car that kept the 10 units a second of its earlier placements would land well past
        // this range.
        Assert.InRange(car.transform.position.Z, 9.9f, 10.1f);
    }

    [Fact]
    public void A_placed_car_stands_firm_against_a_driven_car()
    {
        using var w = new CarWorld();
        var mirror = w.Car(new Vector3(0f, 0f, 20f));
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        var held = mirror.transform.position;
        for (int i = 0; i < 200; i++)
        {
            // The placement is repeated before each of the 200 frames, 4 seconds in all, because a
            // car left alone goes back to moving by itself.
            mirror.transform.position = held;
            w.Host.RunFrame();
        }
        Assert.Equal(held, mirror.transform.position);
        // Compares the driven car's front with the placed car's rear along z, allowing an overlap
        // of 0.1.
        Assert.True(car.transform.position.Z + TestCars.Police.frontZ < held.Z + TestCars.Police.rearZ + 0.1f, "the driven car stops at the placed one");
    }

    [Fact]
    public void A_driven_car_touches_trigger_volumes_on_its_way()
    {
        using var w = new CarWorld();
        var spike = w.Box("Spike", new Vector3(0f, 0.1f, 15f), new Vector3(4f, 0.2f, 0.6f));
        spike.GetComponent<BoxCollider>()!.isTrigger = true;
        var car = w.Car(Vector3.Zero);
        var log = car.gameObject.AddComponent<ContactLog>();
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(4f);
        // Comparing the whole list also catches a repeated Enter, or a car that stops inside the
        // box, which spans z = 14.7 to 15.3.
        Assert.Equal(["Enter Spike", "Exit Spike"], log.Heard);
    }
}
