using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>
/// Fits the driving parts to a car's root: the controller, a solid body box, the four wheel colliders and their
/// wheel models, and the interior-camera point. Template builders call it with their own layout; nothing here
/// depends on child positions, the controller keeps references.
/// </summary>
public static class CarRig
{
    /// <summary>Names of the wheel collider objects, front left, front right, rear left, rear right.</summary>
    public static readonly string[] WheelNames = ["FL", "FR", "RL", "RR"];

    /// <summary>Height above the road of the bottom of the car's tyre trigger at rest.</summary>
    public const float TyreTriggerClearance = 0.08f;

    /// <summary>
    /// Adds the driving parts to <paramref name="root"/>. The wheel colliders "FL", "FR", "RL", "RR" go under
    /// <paramref name="wheelParent"/> (default: a new last child "WheelColliders" of the root), the wheel models
    /// under <paramref name="wheelModelParent"/> (default: a new last child "WheelModels"), the body box on a new
    /// last child "BodyCollider" and the interior-camera point on "CameraPoint". A box trigger "TyreTrigger"
    /// under the car, from the front tyres to the rear ones and from 0.08 m above the road, touches the trigger
    /// volumes the car drives over.
    /// </summary>
    public static CarController AddDriving(GameObject root, CarGeometry g, Transform? wheelParent = null, Transform? wheelModelParent = null)
    {
        var rt = root.transform;
        wheelParent ??= Child(rt, "WheelColliders", Vector3.Zero);
        wheelModelParent ??= Child(rt, "WheelModels", Vector3.Zero);

        var body = Child(rt, "BodyCollider", Vector3.Zero);
        body.gameObject.layer = root.layer;
        var box = body.gameObject.AddComponent<BoxCollider>();
        float bottom = 0.3f, top = g.roofY;
        box.center = new Vector3(0f, (bottom + top) * 0.5f, (g.frontZ + g.rearZ) * 0.5f);
        box.size = new Vector3(g.halfWidth * 2f, top - bottom, g.frontZ - g.rearZ);

        var point = Child(rt, "CameraPoint", g.interiorCamera);

        var mounts = new[] { g.frontLeft, g.frontRight, g.rearLeft, g.rearRight };
        var wheels = new CarWheelCollider[4];
        for (int i = 0; i < 4; i++)
        {
            var w = Child(wheelParent, WheelNames[i], mounts[i]).gameObject.AddComponent<CarWheelCollider>();
            w.radius = g.wheelRadius;
            w.steers = i < 2;
            w.drives = i >= 2;
            w.handbrake = i >= 2;
            w.isLeft = i % 2 == 0;
            var model = Child(wheelModelParent, WheelNames[i] + "_Model", mounts[i] - new Vector3(0f, w.suspensionDistance * 0.5f, 0f));
            w.wheelModel = model;
            wheels[i] = w;
        }

        // One trigger under the car from the front tyres to the rear ones, clear of the road, so that driving over a
        // volume lying on the road (a spike strip) is one contact for the car.
        var under = Child(rt, "TyreTrigger", Vector3.Zero);
        under.gameObject.layer = root.layer;
        var tyres = under.gameObject.AddComponent<BoxCollider>();
        tyres.isTrigger = true;
        float road = g.frontLeft.Y - wheels[0].suspensionDistance * 0.5f - g.wheelRadius;
        tyres.center = new Vector3(0f, road + TyreTriggerClearance + 0.15f, (g.frontLeft.Z + g.rearLeft.Z) * 0.5f);
        tyres.size = new Vector3(g.halfWidth * 2f - 0.1f, 0.3f, g.frontLeft.Z - g.rearLeft.Z + g.wheelRadius * 2f);

        var car = root.AddComponent<CarController>();
        car.frontLeftWheel = wheels[0];
        car.frontRightWheel = wheels[1];
        car.rearLeftWheel = wheels[2];
        car.rearRightWheel = wheels[3];
        car.interiorCameraPoint = point;
        car.RefreshWheels();
        return car;
    }

    /// <summary>A new root object at the pose with the driving parts of the model.</summary>
    public static CarController Create(string name, CarGeometry g, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.transform.SetPositionAndRotation(position, rotation);
        return AddDriving(go, g);
    }

    static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }
}
