using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// A procedural person: bones for the hips, torso, head, arms, hands, legs and feet, posed each frame from a few
/// state values — speed, grounded, aiming, dead, where it looks — that the owner's parts set and a mirror takes from the pose stream.
/// Limbs swing with the pace, the weapon arm rises when aiming, and the body falls on its back at death.
/// </summary>
public sealed class HumanoidBody : MonoBehaviour
{
    public Transform? hips, spine, head;
    public Transform? upperArmL, lowerArmL, handL, upperArmR, lowerArmR, handR;
    public Transform? upperLegL, lowerLegL, footL, upperLegR, lowerLegR, footR;
    /// <summary>Where a held weapon sits (child of the right hand).</summary>
    public Transform? weaponHolder;

    // State values: the owner's parts write these, a mirror gets them from the stream.
    public float speed;
    public bool grounded = true;
    public bool aiming;
    public bool dead;
    /// <summary>Something is in hand (the arm carries it forward).</summary>
    public bool armed;
    /// <summary>Head turn (yaw) and tilt (pitch, positive down) in degrees.</summary>
    public Vector2 headLook;

    public float runSpeed = 5.6f;
    /// <summary>Metres covered by one full cycle of both legs.</summary>
    public float cycleLength = 1.7f;
    public float hipsHeight = 0.98f;

    [NonCloned] private float _phase;
    [NonCloned] private float _deadBlend;
    [NonCloned] private float _airBlend;
    [NonCloned] private float _aimBlend;

    public float deadBlend => _deadBlend;

    protected override void LateUpdate() => Pose(Time.deltaTime);

    /// <summary>Poses the bones for the current state, advancing the stride by dt.</summary>
    public void Pose(float dt)
    {
        float pace = Math.Clamp(speed / MathF.Max(runSpeed, 0.1f), 0f, 1f);
        if (grounded && !dead) _phase = Mathf.Repeat(_phase + speed * dt / MathF.Max(cycleLength, 0.1f) * 360f, 360f);
        float k = Math.Clamp(dt * 8f, 0f, 1f);
        _airBlend = Mathf.Lerp(_airBlend, grounded || dead ? 0f : 1f, k);
        _aimBlend = Mathf.Lerp(_aimBlend, aiming && !dead ? 1f : 0f, Math.Clamp(dt * 12f, 0f, 1f));
        _deadBlend = Mathf.MoveTowards(_deadBlend, dead ? 1f : 0f, dt / 0.6f);

        float s = MathF.Sin(_phase * Mathf.Deg2Rad);
        float c = MathF.Cos(_phase * Mathf.Deg2Rad);
        float moving = Math.Clamp(speed / 0.5f, 0f, 1f);
        float legSwing = (22f + 23f * pace) * moving;
        float armSwing = (18f + 22f * pace) * moving;

        // Legs: negative pitch swings a leg forward; the knee bends on the way back.
        float hipL = -s * legSwing, hipR = s * legSwing;
        float kneeL = MathF.Max(0f, c) * (20f + 40f * pace) * moving;
        float kneeR = MathF.Max(0f, -c) * (20f + 40f * pace) * moving;
        hipL = Mathf.Lerp(hipL, -35f, _airBlend); hipR = Mathf.Lerp(hipR, -10f, _airBlend);
        kneeL = Mathf.Lerp(kneeL, 55f, _airBlend); kneeR = Mathf.Lerp(kneeR, 25f, _airBlend);
        Rot(upperLegL, hipL, 0f, 0f); Rot(lowerLegL, kneeL, 0f, 0f); Rot(footL, -kneeL * 0.3f, 0f, 0f);
        Rot(upperLegR, hipR, 0f, 0f); Rot(lowerLegR, kneeR, 0f, 0f); Rot(footR, -kneeR * 0.3f, 0f, 0f);

        // Arms swing against the legs; the weapon arm carries the weapon and rises to aim.
        float lookPitch = Math.Clamp(headLook.Y, -60f, 60f);
        float armL = s * armSwing, armR = -s * armSwing;
        float alive = 1f - Ease(_deadBlend);
        // At the hip the forearm, and the weapon in its hand, points ahead at the look's height, toward the crosshair.
        float carryR = armed ? (-45f + lookPitch * 0.5f) * alive : 0f;
        float elbowCarry = armed ? (-42f + lookPitch * 0.5f) * alive : -10f * moving;
        float limp = 25f * (1f - alive); // arms fall open at death
        Rot(upperArmL, Mathf.Lerp(armL, -75f + lookPitch, _aimBlend), 0f, Mathf.Lerp(-6f - 30f * _airBlend, 25f, _aimBlend) - limp);
        Rot(lowerArmL, Mathf.Lerp(-10f * moving, -25f, _aimBlend), 0f, 0f);
        Rot(upperArmR, Mathf.Lerp(armR * (armed ? 0.3f : 1f) + carryR, -90f + lookPitch, _aimBlend), 0f, Mathf.Lerp(6f + 30f * _airBlend, 0f, _aimBlend) + limp);
        Rot(lowerArmR, Mathf.Lerp(elbowCarry, 0f, _aimBlend), 0f, 0f);

        // Torso: a lean into the pace, a bob per step, a twist toward the look while aiming.
        float bob = MathF.Abs(c) * 0.04f * moving;
        Rot(spine, 6f * pace + 8f * _aimBlend * 0f, headLook.X * 0.35f * _aimBlend, -s * 3f * moving);
        Rot(head, lookPitch * (1f - 0.5f * _aimBlend), headLook.X * (1f - 0.35f * _aimBlend), 0f);

        // Death: the body tips over backwards and lies on the ground.
        float fall = Ease(_deadBlend);
        if (hips)
        {
            hips!.localPosition = new Vector3(0f, Mathf.Lerp(hipsHeight - bob, 0.18f, fall), Mathf.Lerp(0f, -0.3f, fall));
            hips.localRotation = Mathf.Euler(-88f * fall, 0f, 0f);
        }
    }

    private static float Ease(float t) => t * t * (3f - 2f * t);

    private static void Rot(Transform? t, float x, float y, float z)
    {
        if (t) t!.localRotation = Mathf.Euler(x, y, z);
    }
}

/// <summary>
/// Carries the body's state values over the network: on the owner it takes them from the character's parts into the
/// body and the <see cref="Multiplayer.TransformSync"/>; on a mirror, from the stream into the body.
/// </summary>
public sealed class CharacterStateSync : MonoBehaviour
{
    public const string SpeedKey = "speed";
    public const string GroundedKey = "grounded";
    public const string AimingKey = "aiming";
    public const string DeadKey = "dead";
    public const string ArmedKey = "armed";
    /// <summary>Where the owner looks, as the body's head turn and tilt: the mirror's weapon arm follows the tilt.</summary>
    public const string LookYawKey = "lookYaw";
    public const string LookPitchKey = "lookPitch";

    /// <summary>The streamed values, in the order they are declared on the pose stream.</summary>
    public static readonly IReadOnlyList<string> StateKeys = [SpeedKey, GroundedKey, AimingKey, DeadKey, ArmedKey, LookYawKey, LookPitchKey];

    /// <summary>The pose stream; found on this object or above when unset.</summary>
    public Multiplayer.TransformSync? sync;

    /// <summary>Declares the body's values on a pose stream (template data: the same on every device).</summary>
    public static void AddStateKeys(Multiplayer.TransformSync sync)
    {
        foreach (var k in StateKeys) if (!sync.StateKeys.Contains(k)) sync.StateKeys.Add(k);
    }

    protected override void LateUpdate()
    {
        var body = GetComponentInChildren<HumanoidBody>(true);
        if (body is null) return;
        var s = sync ? sync : (sync = GetComponentInParent<Multiplayer.TransformSync>(true));
        var controller = GetComponent<ThirdPersonController>();
        bool owner = s is null || s.View is null || s.View.IsMine;
        if (controller is not null && owner)
        {
            var shooter = GetComponent<ShooterManager>();
            body.speed = controller.speed;
            body.grounded = controller.isGrounded || controller.isClimbing;
            body.aiming = shooter is not null && shooter.isAiming;
            body.dead = controller.isDead;
            body.armed = shooter is not null && shooter.isArmed;
            if (s is null) return;
            s.SetFloat(SpeedKey, body.speed);
            s.SetBool(GroundedKey, body.grounded);
            s.SetBool(AimingKey, body.aiming);
            s.SetBool(DeadKey, body.dead);
            s.SetBool(ArmedKey, body.armed);
            s.SetFloat(LookYawKey, body.headLook.X);
            s.SetFloat(LookPitchKey, body.headLook.Y);
        }
        else if (s is not null && !owner)
        {
            body.speed = s.GetFloat(SpeedKey);
            body.grounded = s.GetBool(GroundedKey);
            body.aiming = s.GetBool(AimingKey);
            body.dead = s.GetBool(DeadKey);
            body.armed = s.GetBool(ArmedKey);
            body.headLook = new Vector2(s.GetFloat(LookYawKey), s.GetFloat(LookPitchKey));
        }
    }
}
