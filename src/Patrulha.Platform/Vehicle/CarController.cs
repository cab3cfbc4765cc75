using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Vehicle;

/// <summary>
/// A car on the root of its object tree: four <see cref="CarWheelCollider"/>s on ray-cast suspension, tyres with
/// grip, engine, brakes and handbrake, and a body made of the solid box colliders of its tree that stops against
/// the city's solid colliders and pushes other cars. Driving input is applied only while <see cref="canControl"/>
/// is on; with it off the car brakes, comes to rest and stays still until something moves it.
/// <para>The car moves itself (its rigidbody is kinematic and only carries the trigger contacts); all cars of a
/// world are stepped together in the fixed step.</para>
/// </summary>
public sealed class CarController : MonoBehaviour
{
    /// <summary>The control switch: the driver's input reaches the car only while it is on.</summary>
    public bool canControl;
    /// <summary>While set, a controlled car takes the local driver's input (keyboard and on-screen controls); clear it to drive the car from code through the inputs below.</summary>
    public bool usePlayerInput = true;
    [NonCloned] public float throttleInput;
    [NonCloned] public float brakeInput;
    /// <summary>-1 full left to 1 full right.</summary>
    [NonCloned] public float steerInput;
    [NonCloned] public float handbrakeInput;

    public CarWheelCollider? frontLeftWheel;
    public CarWheelCollider? frontRightWheel;
    public CarWheelCollider? rearLeftWheel;
    public CarWheelCollider? rearRightWheel;
    /// <summary>Where the interior view of the car camera sits.</summary>
    public Transform? interiorCameraPoint;
    [NonCloned] Transform? steeringWheelTransform;
    [NonCloned] Quaternion steeringWheelRest = Quaternion.Identity;
    /// <summary>The steering wheel turns this many degrees per degree of the front wheels.</summary>
    public float steeringWheelRatio = 12f;

    // Tuning.
    public float mass = 1300f;
    /// <summary>Centre of mass in the car's own axes.</summary>
    public Vector3 centerOfMass = new(0f, 0.45f, 0.05f);
    /// <summary>Tractive force at standstill, in newtons, shared by the driven wheels.</summary>
    public float maxMotorForce = 7000f;
    /// <summary>Top speed forward in metres per second.</summary>
    public float maxSpeed = 42f;
    public float maxReverseSpeed = 9f;
    /// <summary>Total brake force in newtons.</summary>
    public float brakeForce = 14000f;
    public float handbrakeForce = 9000f;
    public float maxSteerAngle = 35f;
    /// <summary>Steering lock left at top speed, in degrees.</summary>
    public float highSpeedSteerAngle = 10f;
    /// <summary>How fast the front wheels turn, in degrees per second.</summary>
    public float steerSpeed = 160f;
    /// <summary>Tyre friction coefficient.</summary>
    public float tyreGrip = 1.15f;
    /// <summary>Share of the lateral slip the tyres take out in one step (0 to 1).</summary>
    public float lateralStiffness = 0.6f;
    /// <summary>Rear grip is multiplied by this while the handbrake is pulled.</summary>
    public float handbrakeGrip = 0.45f;
    public float airDrag = 0.42f;
    public float rollingResistance = 0.018f;
    /// <summary>Share of the body's lean the tyre forces cause, 0 for none (they act at the centre of mass height) to 1.</summary>
    public float rollInfluence = 0.25f;
    /// <summary>Stiffness of the anti-roll bars, in newtons per metre of difference between the two springs of an axle.</summary>
    public float antiRollStiffness = 12000f;
    /// <summary>Layers the suspension rays and the body collide with.</summary>
    public int collisionMask = Physics.DefaultRaycastLayers;
    /// <summary>Bounce of the body against walls and cars (0 to 1).</summary>
    public float bounciness = 0.15f;
    public float bodyFriction = 0.3f;

    // State.
    [NonCloned] internal Vector3 position;
    [NonCloned] internal Quaternion rotation = Quaternion.Identity;
    [NonCloned] internal Vector3 linearVelocity;
    [NonCloned] internal Vector3 spin;
    [NonCloned] internal Vector3 inertia = Vector3.One;
    [NonCloned] internal bool asleep;
    [NonCloned] internal int restSteps;
    [NonCloned] internal bool started;
    [NonCloned] internal Vector3 writtenPosition;
    [NonCloned] internal Quaternion writtenRotation;
    const int PlacedHoldSteps = 25;
    /// <summary>Steps left during which the car is being placed from outside (a pose sync): it then moves only as placed.</summary>
    [NonCloned] internal int placedSteps;
    [NonCloned] internal Vector3 placedVelocity;
    [NonCloned] internal CarInputs inputs;
    [NonCloned] internal float steerAngle;
    [NonCloned] internal bool reversing;
    [NonCloned] internal readonly List<CarBodyBox> bodyBoxes = new();
    [NonCloned] internal readonly List<Collider> nearbySolids = new();
    [NonCloned] internal float boundingRadius = 3f;
    [NonCloned] internal Vector3 boundsCenterLocal;
    [NonCloned] internal Rigidbody? body;
    [NonCloned] VehicleSystem? system;
    [NonCloned] CarWheelCollider[] wheels = [];
    [NonCloned] readonly RaycastHit[] rayHits = new RaycastHit[8];

    /// <summary>The object the car turns with the steering (its steering wheel); its pose when given is the centred one.</summary>
    public Transform? steeringWheel
    {
        get => steeringWheelTransform;
        set
        {
            steeringWheelTransform = value;
            if (value) steeringWheelRest = value!.localRotation;
        }
    }

    /// <summary>The four wheels, front left, front right, rear left, rear right (missing ones left out).</summary>
    public IReadOnlyList<CarWheelCollider> Wheels => wheels;
    /// <summary>Velocity in metres per second.</summary>
    public Vector3 velocity => linearVelocity;
    public Vector3 angularVelocity => spin;
    /// <summary>Speed along the car's forward axis in metres per second; negative going backwards.</summary>
    public float speed => Vector3.Dot(linearVelocity, Vector3.Transform(Vector3.UnitZ, rotation));
    public float speedKmh => MathF.Abs(speed) * 3.6f;
    /// <summary>The front wheels' angle in degrees, positive to the right.</summary>
    public float steerAngleDegrees => steerAngle;
    /// <summary>The car goes backwards on its brake input (it stopped and the brake was held).</summary>
    public bool isReversing => reversing;
    /// <summary>The brake lights would be on.</summary>
    public bool isBraking => canControl && !reversing && inputs.brake > 0f;
    public bool isSleeping => asleep;
    public int groundedWheelCount => wheels.Count(w => w.grounded);

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        body.mass = mass;
        RefreshWheels();
    }

    protected override void OnEnable()
    {
        system = VehicleSystem.Of(World.Current);
        system.Add(this);
        if (steeringWheelTransform) steeringWheelRest = steeringWheelTransform!.localRotation;
    }

    protected override void OnDisable() => system?.Remove(this);

    /// <summary>Finds the wheels again, after the wheel fields were set or the wheels replaced.</summary>
    public void RefreshWheels()
    {
        // Wheels not given by field are found among the children by their names "FL", "FR", "RL" and "RR".
        foreach (var w in GetComponentsInChildren<CarWheelCollider>(true))
            switch (w.name)
            {
                case "FL": frontLeftWheel ??= w; break;
                case "FR": frontRightWheel ??= w; break;
                case "RL": rearLeftWheel ??= w; break;
                case "RR": rearRightWheel ??= w; break;
            }
        var list = new List<CarWheelCollider>();
        foreach (var w in new[] { frontLeftWheel, frontRightWheel, rearLeftWheel, rearRightWheel })
            if (w) list.Add(w!);
        if (list.Count == 0) list.AddRange(GetComponentsInChildren<CarWheelCollider>(true));
        wheels = list.ToArray();
        foreach (var w in wheels)
        {
            w.owner = this;
            w.ResolveDefaults(mass, wheels.Length);
        }
    }

    /// <summary>Stops the car where it stands: no speed, no spin.</summary>
    public void Stop()
    {
        linearVelocity = Vector3.Zero;
        spin = Vector3.Zero;
    }

    /// <summary>Wakes a resting car so that it simulates again.</summary>
    public void WakeUp() { asleep = false; restSteps = 0; }

    /// <summary>Gives the car a velocity (a push, a spawn at speed).</summary>
    public void SetVelocity(Vector3 v) { linearVelocity = v; WakeUp(); }

    // ---- the fixed step, driven by the vehicle system ----

    internal void BeginStep(float dt, in CarInputs player)
    {
        var t = transform;
        if (!started)
        {
            started = true;
            RefreshBody();
            position = t.position;
            rotation = t.rotation;
            writtenPosition = position;
            writtenRotation = rotation;
        }
        else if (Vector3.DistanceSquared(t.position, writtenPosition) > 1e-8f || MathF.Abs(Quaternion.Dot(t.rotation, writtenRotation)) < 0.999999f)
        {
            // Placed from outside since the last step (a teleport, a pose sync): take the pose as it is. Without its
            // control the car then follows the placements only, until they stop for a while.
            placedVelocity = (t.position - position) / dt;
            position = t.position;
            rotation = t.rotation;
            writtenPosition = position;
            writtenRotation = rotation;
            linearVelocity = Vector3.Zero;
            spin = Vector3.Zero;
            placedSteps = canControl ? 0 : PlacedHoldSteps;
            WakeUp();
        }
        else if (placedSteps > 0 && --placedSteps == 0) placedVelocity = Vector3.Zero;

        if (canControl)
        {
            inputs = usePlayerInput ? player : new CarInputs(Math.Clamp(throttleInput, 0f, 1f), Math.Clamp(brakeInput, 0f, 1f),
                Math.Clamp(steerInput, -1f, 1f), Math.Clamp(handbrakeInput, 0f, 1f));
            if (inputs.throttle > 0f || inputs.brake > 0f || inputs.steer != 0f || inputs.handbrake > 0f) WakeUp();
            placedSteps = 0;
            placedVelocity = Vector3.Zero;
        }
        else inputs = default;

        // The wheels turn toward the input, less at speed.
        float sp = MathF.Abs(speed);
        float lockAngle = Mathf.Lerp(maxSteerAngle, highSpeedSteerAngle, sp / MathF.Max(maxSpeed, 1f));
        steerAngle = Mathf.MoveTowards(steerAngle, inputs.steer * lockAngle, steerSpeed * dt);

        // Reverse engages once the car has stopped with the brake held, and ends on the throttle.
        float fwd = speed;
        if (inputs.throttle > 0f) reversing = false;
        else if (inputs.brake > 0f && fwd < 0.5f) reversing = true;
        else if (inputs.brake <= 0f && fwd > 0.5f) reversing = false;
    }

    /// <summary>Simulated this step: neither resting nor being placed from outside.</summary>
    internal bool simulated => !asleep && placedSteps == 0;

    internal void CastWheels()
    {
        // A car placed from outside still finds the road under its wheels, so they stand on it.
        if (asleep) return;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        foreach (var w in wheels)
        {
            w.lastCompression = w.compression;
            var origin = w.transform.position;
            float length = w.suspensionDistance + w.radius;
            int n = Physics.RaycastNonAlloc(new Ray(origin, -up), rayHits, length, collisionMask, QueryTriggerInteraction.Ignore);
            w.grounded = false;
            for (int i = 0; i < n; i++)
            {
                var h = rayHits[i];
                if (IsOwn(h.collider)) continue;
                w.grounded = true;
                w.hitDistance = h.distance;
                w.hitPoint = h.point;
                w.hitNormal = h.normal;
                w.hitCollider = h.collider;
                break;
            }
            w.compression = w.grounded ? MathF.Max(length - w.hitDistance, 0f) : 0f;
            w.steerAngle = w.steers ? steerAngle : 0f;
        }
    }

    internal bool IsOwn(Collider c) => c.attachedRigidbody is { } rb && ReferenceEquals(rb, body);

    internal void Integrate(float dt)
    {
        if (!simulated) return;
        var g = Physics.gravity;
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var com = position + Vector3.Transform(centerOfMass, rotation);
        var force = g * mass;
        var torque = Vector3.Zero;
        int count = Math.Max(wheels.Length, 1);
        float share = mass / count;
        // Tyres judge slip against the velocity gravity would give this step, so a parked car holds on a slope.
        var predicted = linearVelocity + g * dt;

        int driven = 0;
        foreach (var w in wheels) if (w.drives && w.grounded) driven++;
        float fwdSpeed = Vector3.Dot(linearVelocity, forward);

        float drive = 0f;
        if (inputs.throttle > 0f && !reversing)
            drive = inputs.throttle * maxMotorForce * MathF.Max(0f, 1f - MathF.Pow(MathF.Max(fwdSpeed, 0f) / MathF.Max(maxSpeed, 0.1f), 2f));
        else if (reversing && inputs.brake > 0f)
            drive = -inputs.brake * maxMotorForce * 0.6f * MathF.Max(0f, 1f - MathF.Max(-fwdSpeed, 0f) / MathF.Max(maxReverseSpeed, 0.1f));

        bool parked = !canControl;
        foreach (var w in wheels)
        {
            if (!w.grounded) { w.springForce = 0f; w.spinSpeed *= 0.98f; continue; }

            // Suspension: spring and damper along the car's up axis, pushed at the contact.
            float travel = Math.Min(w.compression, w.suspensionDistance);
            // A kerb lifts a ray by its whole height in one step; the damper takes that as a bounded speed, not a blow.
            float rate = Math.Clamp((w.compression - w.lastCompression) / dt, -MaxSuspensionSpeed, MaxSuspensionSpeed);
            float spring = w.suspensionSpring * travel + w.suspensionDamper * rate + AntiRoll(w);
            // Past the end of its travel the wheel hits the bump stop.
            if (w.compression > w.suspensionDistance) spring += w.suspensionSpring * 10f * (w.compression - w.suspensionDistance);
            spring = MathF.Max(spring, 0f);
            w.springForce = spring;
            var contact = w.hitPoint;
            var arm = contact - com;
            force += up * spring;
            torque += Vector3.Cross(arm, up * spring);

            // Tyre axes on the ground plane.
            var n = w.hitNormal;
            var wheelForward = w.steers ? Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, w.steerAngle * Mathf.Deg2Rad)) : forward;
            wheelForward -= n * Vector3.Dot(wheelForward, n);
            if (wheelForward.LengthSquared() < 1e-8f) continue;
            wheelForward = Vector3.Normalize(wheelForward);
            var side = Vector3.Normalize(Vector3.Cross(n, wheelForward));

            var pointVelocity = predicted + Vector3.Cross(spin, arm);
            float vLong = Vector3.Dot(pointVelocity, wheelForward);
            float vLat = Vector3.Dot(pointVelocity, side);
            float stopLong = MathF.Abs(vLong) * share / dt;

            float grip = tyreGrip;
            bool handbraked = w.handbrake && inputs.handbrake > 0f;
            if (handbraked) grip *= handbrakeGrip;
            float limit = grip * spring;

            float fLat = -vLat * share / dt * lateralStiffness;
            float fLong = 0f;
            if (w.drives && driven > 0) fLong += drive / driven;
            float braking = 0f;
            if (parked) braking = brakeForce / count;
            else if (!reversing && inputs.brake > 0f) braking = inputs.brake * brakeForce / count;
            if (handbraked) braking += inputs.handbrake * handbrakeForce / 2f;
            braking += rollingResistance * spring;
            // Brakes stop the wheel but never push it back.
            fLong -= MathF.Sign(vLong) * MathF.Min(braking, stopLong);

            // Friction circle.
            float total = MathF.Sqrt(fLat * fLat + fLong * fLong);
            if (total > limit && total > 0f)
            {
                float k = limit / total;
                fLat *= k;
                fLong *= k;
            }
            var tyre = side * fLat + wheelForward * fLong;
            force += tyre;
            // Tyre forces act between the contact and the centre of mass height, so the body leans but does not roll over.
            var apply = contact + up * (Vector3.Dot(com - contact, up) * (1f - rollInfluence));
            torque += Vector3.Cross(apply - com, tyre);

            w.spinSpeed = handbraked ? 0f : vLong / MathF.Max(w.radius, 0.05f);
        }

        float spd = linearVelocity.Length();
        if (spd > 0f) force -= linearVelocity * (airDrag * spd);

        linearVelocity += force / mass * dt;
        spin += ApplyInverseInertia(torque) * dt;
        spin *= 1f / (1f + 0.6f * dt);
        foreach (var w in wheels) w.spinAngle = (w.spinAngle + w.spinSpeed * dt) % (MathF.PI * 2f);
    }

    const float MaxSuspensionSpeed = 1.5f;

    /// <summary>The anti-roll bar: a wheel whose spring is more compressed than its partner's on the axle is pushed down less.</summary>
    float AntiRoll(CarWheelCollider w)
    {
        CarWheelCollider? partner = ReferenceEquals(w, frontLeftWheel) ? frontRightWheel
            : ReferenceEquals(w, frontRightWheel) ? frontLeftWheel
            : ReferenceEquals(w, rearLeftWheel) ? rearRightWheel
            : ReferenceEquals(w, rearRightWheel) ? rearLeftWheel : null;
        if (partner is null || !partner.grounded) return 0f;
        float mine = Math.Min(w.compression, w.suspensionDistance), theirs = Math.Min(partner.compression, partner.suspensionDistance);
        return (mine - theirs) * antiRollStiffness;
    }

    internal Vector3 ApplyInverseInertia(Vector3 worldTorque)
    {
        var local = Vector3.Transform(worldTorque, Quaternion.Conjugate(rotation));
        local /= inertia;
        return Vector3.Transform(local, rotation);
    }

    /// <summary>Moves the pose by a fraction of this step's motion.</summary>
    internal void Advance(float dt)
    {
        var com = Vector3.Transform(centerOfMass, rotation);
        var comWorld = position + com;
        comWorld += linearVelocity * dt;
        float w = spin.Length();
        if (w > 1e-6f)
            rotation = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(spin / w, w * dt) * rotation);
        position = comWorld - Vector3.Transform(centerOfMass, rotation);
    }

    internal void EndStep(float dt)
    {
        if (!simulated)
        {
            if (body) body!.velocity = placedVelocity;
            if (placedSteps > 0)
            {
                // The wheels roll with the placements.
                float along = Vector3.Dot(placedVelocity, Vector3.Transform(Vector3.UnitZ, rotation));
                foreach (var w in wheels)
                {
                    w.spinSpeed = w.grounded ? along / MathF.Max(w.radius, 0.05f) : 0f;
                    w.spinAngle = (w.spinAngle + w.spinSpeed * dt) % (MathF.PI * 2f);
                }
            }
            return;
        }
        bool still = linearVelocity.LengthSquared() < 0.04f * 0.04f && spin.LengthSquared() < 0.04f * 0.04f;
        bool resting = !canControl && still && wheels.Length > 0;
        foreach (var w in wheels) resting &= w.grounded;
        restSteps = resting ? restSteps + 1 : 0;
        if (restSteps >= 25)
        {
            asleep = true;
            Stop();
        }
        var t = transform;
        t.SetPositionAndRotation(position, rotation);
        writtenPosition = t.position;
        writtenRotation = t.rotation;
        if (body) body!.velocity = linearVelocity;
    }

    protected override void Update()
    {
        var sw = steeringWheelTransform;
        if (sw) sw!.localRotation = steeringWheelRest * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -steerAngle * steeringWheelRatio * Mathf.Deg2Rad);
    }

    /// <summary>Collects the solid box colliders of the car's tree (the body) again; call after changing them.</summary>
    public void RefreshBody()
    {
        bodyBoxes.Clear();
        var t = transform;
        var inv = Quaternion.Inverse(t.rotation);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        foreach (var b in GetComponentsInChildren<BoxCollider>(true))
        {
            if (b.isTrigger) continue;
            var bt = b.transform;
            var half = b.size * Vector3.Abs(bt.lossyScale) * 0.5f;
            var center = Vector3.Transform(bt.TransformPoint(b.center) - t.position, inv);
            var rot = inv * bt.rotation;
            bodyBoxes.Add(new CarBodyBox(b, center, rot, half));
            for (int i = 0; i < 8; i++)
            {
                var corner = center + Vector3.Transform(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z), rot);
                lo = Vector3.Min(lo, corner);
                hi = Vector3.Max(hi, corner);
            }
        }
        if (bodyBoxes.Count == 0)
        {
            lo = new Vector3(-0.9f, 0.2f, -2.2f);
            hi = new Vector3(0.9f, 1.6f, 2.2f);
        }
        boundsCenterLocal = (lo + hi) * 0.5f;
        boundingRadius = ((hi - lo) * 0.5f).Length();
        // Inertia of a solid box the size of the body.
        var size = Vector3.Max(hi - lo, new Vector3(0.5f));
        float k = mass / 12f;
        inertia = new Vector3(k * (size.Y * size.Y + size.Z * size.Z), k * (size.X * size.X + size.Z * size.Z), k * (size.X * size.X + size.Y * size.Y));
    }
}

/// <summary>One solid box of a car's body, in the car's own axes.</summary>
internal readonly record struct CarBodyBox(BoxCollider collider, Vector3 center, Quaternion rotation, Vector3 half);
