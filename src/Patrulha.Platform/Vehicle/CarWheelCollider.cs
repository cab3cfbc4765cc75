using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>
/// One wheel of a car: a suspension ray cast down from this object's position (the suspension mount) and the
/// tyre that grips where it lands. The object may be moved at run time (a model change); the next step casts
/// from where it stands. While <see cref="alignWheel"/> is set, <see cref="wheelModel"/> follows the wheel every
/// frame (suspension travel, steering, spin); while it is clear, the model is left where it is.
/// </summary>
public sealed class CarWheelCollider : MonoBehaviour
{
    public float radius = 0.34f;
    /// <summary>Travel of the suspension below the mount, in metres.</summary>
    public float suspensionDistance = 0.22f;
    /// <summary>Spring rate in newtons per metre; 0 picks one that rests the car at half travel.</summary>
    public float suspensionSpring;
    /// <summary>Damping in newton-seconds per metre; 0 picks about half of critical damping.</summary>
    public float suspensionDamper;
    public bool steers;
    public bool drives;
    /// <summary>Takes the handbrake (the rear wheels).</summary>
    public bool handbrake;
    /// <summary>While set, the wheel model follows this wheel.</summary>
    public bool alignWheel = true;
    public Transform? wheelModel;
    /// <summary>The wheel is on the car's left (its hub faces -x).</summary>
    public bool isLeft;

    // Latest step's results, read by the controller, the visuals and tests.
    [NonCloned] internal bool grounded;
    [NonCloned] internal float hitDistance;
    [NonCloned] internal Vector3 hitPoint, hitNormal;
    [NonCloned] internal Collider? hitCollider;
    [NonCloned] internal float compression, lastCompression;
    [NonCloned] internal float springForce;
    [NonCloned] internal float spinAngle;
    [NonCloned] internal float spinSpeed;
    [NonCloned] internal float steerAngle;
    [NonCloned] internal CarController? owner;
    [NonCloned] Quaternion modelRest = Quaternion.Identity;
    [NonCloned] Transform? modelRestOf;

    /// <summary>Whether the tyre touched the ground in the last fixed step.</summary>
    public bool isGrounded => grounded;
    /// <summary>Where the tyre touches the ground (valid while grounded).</summary>
    public Vector3 contactPoint => hitPoint;
    public Collider? groundCollider => grounded ? hitCollider : null;
    /// <summary>Spring compression, 0 at full extension, 1 at the bump stop.</summary>
    public float compressionRatio => suspensionDistance > 0f ? Math.Clamp(compression / suspensionDistance, 0f, 1f) : 0f;
    /// <summary>The load on the tyre in newtons.</summary>
    public float load => springForce;
    /// <summary>Steering angle of the wheel in degrees, positive to the right.</summary>
    public float steerAngleDegrees => steerAngle;
    /// <summary>Roll angle of the wheel in degrees, growing as the car goes forward.</summary>
    public float spinAngleDegrees => spinAngle * Mathf.Rad2Deg;

    /// <summary>The wheel's centre in world space, where the suspension holds it now.</summary>
    public Vector3 wheelCenter
    {
        get
        {
            var t = transform;
            float travel = grounded ? Math.Clamp(hitDistance - radius, 0f, suspensionDistance) : suspensionDistance;
            return t.position - t.up * travel;
        }
    }

    /// <summary>The wheel's world rotation: the car's, turned by the steering and rolled by the spin.</summary>
    public Quaternion wheelRotation
    {
        get
        {
            var car = owner ? owner!.transform : transform.root;
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * Mathf.Deg2Rad);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, spinAngle);
            return car.rotation * steer * roll;
        }
    }

    protected override void LateUpdate()
    {
        if (alignWheel) AlignModel();
    }

    /// <summary>Puts the wheel model on the wheel now.</summary>
    public void AlignModel()
    {
        var m = wheelModel;
        if (!m) return;
        if (!ReferenceEquals(modelRestOf, m))
        {
            // The model's own pose relative to the car at rest (a mirrored left wheel, say) is kept under the spin.
            var car = owner ? owner!.transform : transform.root;
            modelRest = Quaternion.Inverse(car.rotation) * m!.rotation;
            modelRestOf = m;
        }
        m!.SetPositionAndRotation(wheelCenter, wheelRotation * modelRest);
    }

    internal void ResolveDefaults(float carMass, int wheelCount)
    {
        float share = carMass * 9.81f / Math.Max(wheelCount, 1);
        if (suspensionSpring <= 0f) suspensionSpring = share / MathF.Max(suspensionDistance * 0.5f, 0.01f);
        if (suspensionDamper <= 0f) suspensionDamper = 0.45f * 2f * MathF.Sqrt(suspensionSpring * carMass / Math.Max(wheelCount, 1));
    }
}
