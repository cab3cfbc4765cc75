using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// Moves the character on its <see cref="CharacterController"/> (walk, run, jump, gravity, sliding along walls, turning
/// toward the motion or the look while aiming) and keeps its health. A death is raised once through <see cref="onDead"/>;
/// the character then takes no input until <see cref="isDead"/> is cleared.
/// </summary>
public sealed class ThirdPersonController : MonoBehaviour
{
    public float walkSpeed = 2.4f;
    public float runSpeed = 5.6f;
    /// <summary>Speed while aiming (no running with the weapon raised).</summary>
    public float aimSpeed = 2f;
    public float acceleration = 14f;
    /// <summary>Share of the acceleration kept in the air.</summary>
    public float airControl = 0.35f;
    public float jumpHeight = 1.1f;
    /// <summary>Multiplies the world's gravity, for a snappier fall than a thrown stone.</summary>
    public float gravityScale = 1.6f;
    /// <summary>Degrees a second the body turns toward where it goes.</summary>
    public float turnSpeed = 600f;
    public float climbSpeed = 2f;

    public int maxHealth = 100;
    private float _health = 100f;
    private bool _dead;

    /// <summary>Raised once per death, when health first reaches 0 (the game wires its respawn to it).</summary>
    public EngineEvent onDead = new();
    /// <summary>Raised when the dead flag is cleared.</summary>
    public EngineEvent onRevive = new();
    /// <summary>Raised with the amount lost for every loss of health.</summary>
    public EngineEvent<float> onReceiveDamage = new();

    /// <summary>Holds the character still (an action in progress, a menu); it keeps falling.</summary>
    public bool lockMovement;

    [NonCloned] private Vector2 _moveInput;
    [NonCloned] private bool _runInput;
    [NonCloned] private bool _jumpRequested;
    [NonCloned] private Vector3 _planar;
    [NonCloned] private float _vertical;
    [NonCloned] private float _speed;
    [NonCloned] private CharacterController? _mover;

    /// <summary>World yaw in degrees that the move input is relative to (the camera's).</summary>
    public float lookYaw;
    public bool isAiming { get; private set; }
    /// <summary>The move axes of this frame.</summary>
    public Vector2 moveInput => _moveInput;
    /// <summary>Set by the ladder action while the character hangs on a ladder.</summary>
    public bool isClimbing { get; set; }
    /// <summary>Where the character hangs while climbing (only its horizontal place counts).</summary>
    public Vector3 climbAnchor;

    public float currentHealth => _health;
    /// <summary>Horizontal speed of the last move, metres a second (zero against a wall).</summary>
    public float speed => _speed;
    public float verticalVelocity => _vertical;
    public bool isGrounded => Mover is { } m && m.isGrounded;
    public bool isRunning => _runInput && !isAiming && _moveInput.LengthSquared() > 0.01f && !inputLocked;
    /// <summary>No input moves the character: it is dead or held still.</summary>
    public bool inputLocked => _dead || lockMovement;

    public CharacterController? Mover => _mover ? _mover : (_mover = GetComponent<CharacterController>());

    /// <summary>Dead flag. Setting it kills at once (the death is raised); clearing it lets the character stand and move again.</summary>
    public bool isDead
    {
        get => _dead;
        set
        {
            if (value == _dead) return;
            if (value) Die();
            else
            {
                _dead = false;
                onRevive.Invoke();
            }
        }
    }

    protected override void Awake() => _health = maxHealth;

    /// <summary>Adds a signed amount to the health, kept between 0 and the maximum.</summary>
    public void AddHealth(float amount) => SetHealth(_health + amount);

    /// <summary>Sets the health, kept between 0 and the maximum; reaching 0 kills once.</summary>
    public void SetHealth(float value)
    {
        if (!float.IsFinite(value)) return;
        float before = _health;
        _health = Math.Clamp(value, 0f, MathF.Max(maxHealth, 0));
        if (_health < before) onReceiveDamage.Invoke(before - _health);
        if (_health <= 0f && !_dead) Die();
    }

    private void Die()
    {
        _dead = true;
        _moveInput = Vector2.Zero;
        _jumpRequested = false;
        isAiming = false;
        onDead.Invoke();
    }

    // ---- input (the input component calls these each frame) ----

    /// <summary>Move axes (x right, y forward, length up to 1) relative to <see cref="lookYaw"/>.</summary>
    public void SetMoveInput(Vector2 axes, bool run)
    {
        if (inputLocked) { _moveInput = Vector2.Zero; _runInput = false; return; }
        if (axes.LengthSquared() > 1f) axes = Vector2.Normalize(axes);
        _moveInput = axes;
        _runInput = run;
    }

    public void Jump()
    {
        if (!inputLocked) _jumpRequested = true;
    }

    public void SetAiming(bool aiming) => isAiming = aiming && !inputLocked;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        var mover = Mover;
        if (dt <= 0f || mover is null || !mover.enabled) return;
        if (inputLocked) { _moveInput = Vector2.Zero; _jumpRequested = false; isAiming = false; }
        float g = -Physics.gravity.Y * gravityScale;
        bool grounded = mover.isGrounded;

        var yaw = Mathf.Euler(0f, lookYaw, 0f);
        var wish = Vector3.Transform(new Vector3(_moveInput.X, 0f, _moveInput.Y), yaw);
        float top = isAiming ? aimSpeed : _runInput ? runSpeed : walkSpeed;
        var desired = wish * top;

        if (isClimbing && !_dead)
        {
            var toAnchor = climbAnchor - transform.position;
            toAnchor.Y = 0f;
            _planar = toAnchor * 8f;
            if (_planar.Length() > 2f) _planar = Vector3.Normalize(_planar) * 2f;
            _vertical = _moveInput.Y * climbSpeed;
            _jumpRequested = false;
        }
        else
        {
            float accel = acceleration * (grounded ? 1f : airControl);
            _planar = MoveTowards(_planar, desired, accel * dt);
            if (grounded && _vertical <= 0f) _vertical = -2f; // keeps the feet on slopes and steps down
            else _vertical -= g * dt;
            if (_jumpRequested && grounded)
            {
                _vertical = MathF.Sqrt(2f * g * MathF.Max(jumpHeight, 0f));
            }
            _jumpRequested = false;
        }

        var flags = mover.Move((_planar + Vector3.UnitY * _vertical) * dt);
        var v = mover.velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        // A wall takes away what it stopped, so the character slides along it instead of pushing.
        if ((flags & CollisionFlags.Sides) != 0) _planar = flat;
        if ((flags & CollisionFlags.Above) != 0 && _vertical > 0f) _vertical = 0f;
        if ((flags & CollisionFlags.Below) != 0 && _vertical < 0f) _vertical = -2f;
        _speed = flat.Length();

        if (_dead) return;
        float? face = null;
        if (isAiming) face = lookYaw;
        else if (desired.LengthSquared() > 0.01f && _planar.LengthSquared() > 0.04f) face = MathF.Atan2(_planar.X, _planar.Z) * Mathf.Rad2Deg;
        if (face is float target)
        {
            float current = transform.eulerAngles.Y;
            float turn = Math.Clamp(Mathf.DeltaAngle(current, target), -turnSpeed * dt, turnSpeed * dt);
            float step = current + turn;
            transform.rotation = Mathf.Euler(0f, step, 0f);
        }
    }

    /// <summary>Adds a velocity at once (stepping off a ladder's top, a blast).</summary>
    public void Push(Vector3 velocity)
    {
        _planar += new Vector3(velocity.X, 0f, velocity.Z);
        _vertical += velocity.Y;
    }

    /// <summary>Places the character at once (a respawn or a seat exit), with no leftover motion.</summary>
    public void Teleport(Vector3 position, float yaw)
    {
        transform.position = position;
        transform.rotation = Mathf.Euler(0f, yaw, 0f);
        _planar = Vector3.Zero;
        _vertical = 0f;
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDelta)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? to : from + d / len * maxDelta;
    }
}
