/*
 * Drives cars through simulated time and checks how they move, stop, steer and touch the ground. A
 * test builds a CarWorld, places a car, sets canControl, holds keys and lets Seconds run the
 * simulation before it reads the car's state. Held keys stay down until released, so several tests
 * add a second key to a throttle that is still on. Limits are loose where the physics decides the
 * figure and tight where a value should be copied or stay still. Cars start facing along +Z, which
 * lets many checks use Z alone.
 */
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Platform.Vehicle;

namespace Patrulha.Platform.Tests.Vehicle;

public class CarDrivingTests
{
    /// <summary>
    /// Gives degrees from +Z toward +X: facing +Z is 0 and facing +X is 90. Results wrap at 180, so
    /// differences must go through DeltaAngle.
    /// </summary>
    static float Heading(CarController car)
    {
        var f = car.transform.forward;
        return MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Throttle_moves_the_car_only_while_its_control_is_on(bool control)
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        var start = car.transform.position;
        car.canControl = control;
        w.Hold(KeyCode.W, true);
        w.Seconds(2f);
        if (control)
        {
            Assert.True(car.speed > 5f, $"speed {car.speed}");
            Assert.True(car.transform.position.Z - start.Z > 4f);
        }
        else Assert.True(Vector3.Distance(car.transform.position, start) < 1e-3f, $"moved to {car.transform.position}");
    }

    [Theory]
    [InlineData(KeyCode.D, true, 1)]
    [InlineData(KeyCode.RightArrow, true, 1)]
    [InlineData(KeyCode.A, true, -1)]
    [InlineData(KeyCode.LeftArrow, true, -1)]
    [InlineData(KeyCode.D, false, 0)]
    public void Steering_turns_the_car_toward_the_key_only_with_control(KeyCode key, bool control, int expectedSide)
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        // The car gets rolling with control on in every row, so the row without control tests a
        // moving car and not one that could not turn anyway.
        w.Seconds(1.5f);
        car.canControl = control;
        float before = Heading(car);
        w.Hold(key, true);
        w.Seconds(2f);
        // DeltaAngle takes the short way round: from 170 to -170 is a turn of 20, not -340.
        float turned = Mathf.DeltaAngle(before, Heading(car));
        if (expectedSide == 0) Assert.True(MathF.Abs(turned) < 0.5f, $"turned {turned}");
        else Assert.True(turned * expectedSide > 20f, $"turned {turned}");
    }

    [Fact]
    public void Brake_stops_a_moving_car_and_held_on_it_backs_the_car_up()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(3f);
        Assert.True(car.speed > 10f);
        w.Hold(KeyCode.W, false);
        w.Hold(KeyCode.S, true);
        w.Seconds(0.1f);
        Assert.True(car.isBraking);
        // Waits on the speed instead of a fixed time, because the same key starts reversing once
        // the car has slowed; a later reading could miss the stop.
        Assert.True(w.Host.RunUntil(() => car.speed < 0.3f, 2.5f), $"still at {car.speed}");
        w.Seconds(2f);
        Assert.True(car.isReversing);
        // Speed is signed, so backing up reads below zero.
        Assert.True(car.speed < -1.5f, $"speed {car.speed}");
    }

    [Fact]
    public void Without_its_control_a_moving_car_brakes_to_a_stop_and_keeps_still()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(2.5f);
        // The throttle key is still held, so the stop must come from losing control and not from a
        // released key.
        car.canControl = false;
        w.Seconds(3f);
        var parked = car.transform.position;
        var heading = car.transform.rotation;
        w.Hold(KeyCode.D, true);
        w.Seconds(5f);
        Assert.True(Vector3.Distance(parked, car.transform.position) < 1e-3f, $"crept {Vector3.Distance(parked, car.transform.position)}");
        // A rotation and its negated quaternion are the same turn, hence the absolute value. The
        // limit of 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(heading, car.transform.rotation)) > 0.99999f);
        Assert.Equal(0f, car.speed, 2);
    }

    [Fact]
    public void A_parked_car_holds_on_a_slope()
    {
        using var w = new CarWorld();
        var ramp = w.Box("Ramp", new Vector3(0f, 2f, 20f), new Vector3(12f, 1f, 30f));
        ramp.transform.rotation = Mathf.Euler(-8f, 0f, 0f);
        // The ramp's surface is near height 2.5 at its centre, so the car starts about 2 above it.
        // The 3 seconds that follow let it come down before the rest position is taken, or the
        // landing would count as rolling.
        var car = w.Car(new Vector3(0f, 4.6f, 20f), settle: false);
        w.Seconds(3f);
        var rest = car.transform.position;
        w.Seconds(5f);
        Assert.Equal(4, car.groundedWheelCount);
        Assert.True(Vector3.Distance(rest, car.transform.position) < 0.02f, $"rolled {Vector3.Distance(rest, car.transform.position)}");
    }

    [Fact]
    public void A_car_driven_into_a_wall_stops_at_the_wall_upright()
    {
        using var w = new CarWorld();
        w.Box("Wall", new Vector3(0f, 1.5f, 30.5f), new Vector3(20f, 3f, 1f));
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(8f);
        // Adding frontZ to the car's Z gives its front only while it still faces +Z. The wall's
        // near face is at 30.5 - 0.5 = 30, so the upper limit allows 0.05 of overlap and the lower
        // one proves that the car reached the wall.
        var front = car.transform.position.Z + TestCars.Police.frontZ;
        Assert.True(front < 30.05f, $"front at {front}");
        Assert.True(front > 28.5f, $"front at {front}");
        Assert.True(MathF.Abs(car.speed) < 1f, $"speed {car.speed}");
        Assert.True(car.transform.up.Y > 0.95f);
        Assert.Equal(4, car.groundedWheelCount);
    }

    [Fact]
    public void A_car_pushes_a_parked_car_it_runs_into_without_passing_through_it()
    {
        using var w = new CarWorld();
        var parked = w.Car(new Vector3(0f, 0f, 25f), settle: false);
        var car = w.Car(Vector3.Zero);
        // Read only after the second car is in place, so movement of the parked car during that
        // set-up is not taken for a push.
        var parkedAt = parked.transform.position;
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(6f);
        Assert.True(parked.transform.position.Z - parkedAt.Z > 1f, $"parked car moved {parked.transform.position.Z - parkedAt.Z}");
        // Distance from the moving car's front to the parked car's rear, negative when they
        // overlap. With the rear at 30.00 and the front at 30.05 the gap is -0.05, which still
        // passes.
        float gap = parked.transform.position.Z + TestCars.Police.rearZ - (car.transform.position.Z + TestCars.Police.frontZ);
        Assert.True(gap > -0.1f, $"overlap {gap}");
    }

    public static TheoryData<string> Models => new() { "police", "pickup", "suv", "hatch" };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_wheel_stays_on_the_ground_while_driving_and_turning(string model)
    {
        using var w = new CarWorld();
        var g = TestCars.ByKey(model);
        var car = w.Car(Vector3.Zero, g);
        car.canControl = true;
        w.Hold(KeyCode.W, true);
        w.Seconds(2f);
        w.Hold(KeyCode.A, true);
        // Sampling every tenth of a second over 2 seconds catches a wheel that lifts briefly and
        // lands again, which one check at the end would miss.
        for (int i = 0; i < 20; i++)
        {
            w.Seconds(0.1f);
            Assert.Equal(4, car.groundedWheelCount);
        }
        foreach (var wheel in car.Wheels)
        {
            Assert.InRange(wheel.contactPoint.Y, -0.01f, 0.01f);
            // The model's centre less the radius is the bottom of the tyre, which has to meet the
            // ground at height 0.
            Assert.InRange(wheel.wheelModel!.position.Y - wheel.radius, -0.03f, 0.03f);
            // Keeping off both 0 and 1 means the suspension is neither hanging free nor pressed to
            // its stop.
            Assert.InRange(wheel.compressionRatio, 0.05f, 0.95f);
        }
        Assert.True(car.transform.up.Y > 0.97f);
    }

    [Fact]
    public void While_the_alignment_flag_is_set_the_wheel_model_follows_its_collider()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        var fl = car.frontLeftWheel!;
        var model = fl.wheelModel!;

        fl.alignWheel = true;
        // Moving the collider to another model's wheel position gives the wheel model a visible
        // distance to follow, to about 1.74 along the car.
        fl.transform.localPosition = TestCars.Pickup.frontLeft;
        w.Seconds(0.1f);
        Assert.True(Vector3.Distance(model.position, fl.wheelCenter) < 1e-3f);
        Assert.InRange(car.transform.InverseTransformPoint(model.position).Z, 1.739f, 1.741f);

        fl.alignWheel = false;
        // Taken after the flag is cleared and before the collider moves, so the exact comparison
        // below fails if the model follows at all.
        var left = model.localPosition;
        fl.transform.localPosition = TestCars.Police.frontLeft;
        w.Seconds(0.5f);
        Assert.Equal(left, model.localPosition);

        fl.alignWheel = true;
        w.Seconds(0.1f);
        // Setting the flag again must pick up the move made while it was off, bringing the model
        // to about 1.43.
        Assert.InRange(car.transform.InverseTransformPoint(model.position).Z, 1.429f, 1.431f);
    }

    [Fact]
    public void Wheel_models_and_the_steering_wheel_turn_with_the_steering()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        var wheel = new GameObject("Volante");
        wheel.transform.SetParent(car.transform, false);
        car.steeringWheel = wheel.transform;
        car.canControl = true;
        w.Hold(KeyCode.D, true);
        // The steering wheel is sampled early because its top swings back to the left once it has
        // turned past 180 degrees, and the sign of X would then mislead. X above 0.3 means a turn
        // of more than about 17 degrees.
        w.Seconds(0.04f);
        // Clockwise as the driver sees it: the top of the steering wheel goes right.
        var top = Vector3.Transform(Vector3.UnitY, wheel.transform.localRotation);
        Assert.True(top.X > 0.3f, $"steering wheel top at {top}");
        w.Seconds(0.5f);
        Assert.True(car.steerAngleDegrees > 20f);
        // The front wheel must carry exactly the car's angle, while the rear wheel stays at 0.
        Assert.Equal(car.steerAngleDegrees, car.frontLeftWheel!.steerAngleDegrees);
        Assert.Equal(0f, car.rearLeftWheel!.steerAngleDegrees);
        var modelForward = Vector3.Transform(Vector3.UnitZ, car.frontLeftWheel.wheelModel!.rotation);
        Assert.True(modelForward.X > 0.3f, $"front wheel model points {modelForward}");
    }

    [Fact]
    public void Rolling_forward_spins_the_wheels_forward()
    {
        using var w = new CarWorld();
        var car = w.Car(Vector3.Zero);
        car.canControl = true;
        // Player input is switched off so that the throttle set by hand on the next line is what
        // drives the car, with no key held.
        car.usePlayerInput = false;
        car.throttleInput = 1f;
        w.Seconds(0.3f);
        float a0 = car.rearLeftWheel!.spinAngleDegrees;
        // The two samples are close together because DeltaAngle cannot tell a large forward spin
        // from a backward one: 200 degrees forward would read as -160.
        w.Seconds(0.05f);
        float a1 = car.rearLeftWheel.spinAngleDegrees;
        Assert.True(Mathf.DeltaAngle(a0, a1) > 0f, $"{a0} -> {a1}");
        Assert.True(car.speed > 0.5f);
    }
}
