using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// Orbits the character from over its shoulder: the look turns it, walls pull it in, aiming brings it closer and
/// narrows the view, and a scoped weapon shows the scope view. It also gives the move input its heading.
/// </summary>
public sealed class ThirdPersonCamera : MonoBehaviour, IAutomationAim
{
    public Transform? target;
    /// <summary>The look; <see cref="MoveCamera.Instance"/> when unset.</summary>
    public MoveCamera? look;
    /// <summary>Degrees per unit of the look axes.</summary>
    public float degreesPerUnit = 2.5f;
    public float height = 1.6f;
    public float distance = 3.4f;
    public float aimDistance = 2.1f;
    public float shoulder = 0.55f;
    public float aimShoulder = 0.8f;
    public float minPitch = -55f;
    public float maxPitch = 70f;
    public float collisionRadius = 0.2f;
    /// <summary>Heights over the usual spot tried, in order, when something low right behind (a car) pulls the view in:
    /// from higher the camera sees over it and keeps the character in view.</summary>
    public float[] raiseSteps = [0.6f, 1.2f, 2f];
    /// <summary>Closer than this to the head the view would be inside the character: its own body is hidden then.</summary>
    public float hideBodyDistance = 0.9f;
    public LayerMask collisionMask = Physics.DefaultRaycastLayers;
    public float fieldOfView = 60f;
    /// <summary>How fast zoom and distance follow, per second.</summary>
    public float zoomSpeed = 10f;
    /// <summary>Degrees a second the view settles back after a shot's kick.</summary>
    public float recoilRecovery = 6f;
    /// <summary>Shown while the weapon is scoped (the scope's ring and cross).</summary>
    public GameObject? scopeOverlay;
    /// <summary>Shown while on foot and not scoped.</summary>
    public GameObject? crosshair;

    public float yaw;
    public float pitch = 5f;

    [NonCloned] private float _distance = -1f;
    [NonCloned] private float _fov = -1f;
    [NonCloned] private float _kick;
    [NonCloned] private float _shoulder = 0.55f;
    [NonCloned] private readonly List<Renderer> _hidden = new();

    /// <summary>The own body is hidden because the view came too close to it.</summary>
    public bool bodyHidden => _hidden.Count > 0;

    /// <summary>The field of view of this frame (the camera component takes it).</summary>
    public float currentFieldOfView => _fov < 0f ? fieldOfView : _fov;

    private ShooterManager? Shooter => target ? target!.GetComponent<ShooterManager>() : null;

    /// <summary>The ray through the view's centre, where shots go.</summary>
    public Ray CenterRay() => new(transform.position, transform.forward);

    public Transform? Walker => target;

    /// <summary>Points the view's centre at a spot. The camera orbits with its angles, so a few passes settle it.</summary>
    public void AimAt(Vector3 point)
    {
        for (int pass = 0; pass < 4; pass++)
        {
            var d = point - transform.position;
            float len = d.Length();
            if (len < 1e-4f) return;
            d /= len;
            yaw = MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg;
            // Which way a positive pitch tilts the view decides the sign.
            float down = Vector3.Transform(Vector3.UnitZ, Mathf.Euler(10f, 0f, 0f)).Y < 0f ? 1f : -1f;
            pitch = down * -MathF.Asin(Math.Clamp(d.Y, -1f, 1f)) * Mathf.Rad2Deg;
            _kick = 0f;
            Follow(0f);
        }
    }

    protected override void Start()
    {
        if (target) yaw = target!.eulerAngles.Y;
        Follow(1f);
    }

    protected override void LateUpdate() => Follow(Time.deltaTime);

    private void Follow(float dt)
    {
        if (!target) return;
        var source = look ? look : MoveCamera.Instance;
        var controller = target!.GetComponent<ThirdPersonController>();
        var shooter = Shooter;
        bool dead = controller is not null && controller.isDead;
        if (source && source!.isActiveAndEnabled && !dead)
        {
            yaw += source.LookX * degreesPerUnit;
            pitch -= source.LookY * degreesPerUnit;
        }
        // A shot kicks the view up; it settles back by itself.
        if (shooter is not null) _kick += shooter.ConsumeRecoil();
        _kick = Mathf.MoveTowards(_kick, 0f, (recoilRecovery + _kick * 4f) * dt);
        yaw = Mathf.Repeat(yaw, 360f);
        pitch = Math.Clamp(pitch, minPitch, maxPitch);
        if (controller is not null) controller.lookYaw = yaw;

        bool aiming = shooter is not null && shooter.isAiming;
        bool scoped = shooter is not null && shooter.isScoped;
        var weapon = shooter?.currentWeapon;
        float wantFov = scoped ? weapon!.scopeFieldOfView : aiming ? weapon!.aimFieldOfView : fieldOfView;
        float wantDistance = aiming ? aimDistance : distance;
        float k = Math.Clamp(zoomSpeed * dt, 0f, 1f);
        _fov = _fov < 0f || scoped ? wantFov : Mathf.Lerp(_fov, wantFov, k);
        _distance = _distance < 0f ? wantDistance : Mathf.Lerp(_distance, wantDistance, k);
        _shoulder = Mathf.Lerp(_shoulder, aiming ? aimShoulder : shoulder, k);

        var rot = Mathf.Euler(Math.Clamp(pitch - _kick, minPitch, maxPitch), yaw, 0f);
        var pivot = target.position + Vector3.UnitY * height;
        var offset = Vector3.Transform(new Vector3(_shoulder, 0f, -_distance), rot);
        var (dir, reach) = Reach(pivot, offset);
        // Something low right behind (a car): a spot higher up may see over it, tilted down to keep the character in view.
        float raised = 0f;
        if (reach < offset.Length() * 0.75f)
        {
            foreach (float up in raiseSteps)
            {
                var (d, r) = Reach(pivot, new Vector3(offset.X, MathF.Max(offset.Y, 0f) + up, offset.Z));
                if (r > reach + 0.3f) (dir, reach, raised) = (d, r, up);
                if (reach >= offset.Length() * 0.75f) break;
            }
        }
        if (raised > 0f)
        {
            float tilt = MathF.Atan2(dir.Y * reach, MathF.Max(_distance, 0.5f)) * Mathf.Rad2Deg * 0.8f;
            rot = Mathf.Euler(Math.Clamp(pitch - _kick + tilt, minPitch, maxPitch), yaw, 0f);
        }
        transform.position = pivot + dir * reach;
        transform.rotation = rot;
        HideBody(reach < hideBodyDistance);
        CharacterVisuals.ApplyFieldOfView(this, currentFieldOfView);

        if (scopeOverlay) scopeOverlay!.SetActive(scoped);
        if (crosshair) crosshair!.SetActive(!scoped && !dead);
    }

    /// <summary>The way from the head to the wanted spot and how far along it the camera may go: short of whatever
    /// lies in between (walls, cars), never the character itself.</summary>
    private (Vector3 dir, float reach) Reach(Vector3 pivot, Vector3 offset)
    {
        float len = offset.Length();
        var dir = offset / MathF.Max(len, 1e-5f);
        float reach = len;
        foreach (var h in Physics.RaycastAll(pivot, dir, len + collisionRadius, collisionMask, QueryTriggerInteraction.Ignore))
        {
            if (h.transform == target || h.transform.IsChildOf(target!)) continue;
            reach = MathF.Min(reach, MathF.Max(h.distance - collisionRadius, 0.1f));
        }
        return (dir, reach);
    }

    // Only what this camera switched off is switched on again, so other hiding (a seated player) is left alone.
    private void HideBody(bool hide)
    {
        if (hide == bodyHidden || !target) return;
        if (hide)
        {
            foreach (var r in target!.GetComponentsInChildren<Renderer>(false))
                if (r.enabled) { r.enabled = false; _hidden.Add(r); }
        }
        else
        {
            foreach (var r in _hidden) if (r) r.enabled = true;
            _hidden.Clear();
        }
    }

    protected override void OnDisable() => HideBody(false);
}
