using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>
/// The character's firearms: which one is in hand (its object shown, the others hidden), aiming and the scope,
/// firing at the weapon's rate while the trigger is held, reloading from the <see cref="AmmoManager"/>.
/// </summary>
public sealed class ShooterManager : MonoBehaviour
{
    /// <summary>The weapons the character carries; taken from its children when left empty.</summary>
    public List<ShooterWeapon> weapons = new();
    /// <summary>Where the aim comes from; the character's own chest when unset.</summary>
    public ThirdPersonCamera? aimCamera;
    /// <summary>Reload by itself when the magazine runs dry.</summary>
    public bool autoReload = true;
    public int randomSeed = 1;

    [NonCloned] private ShooterWeapon? _current;
    [NonCloned] private bool _fireHeld;
    [NonCloned] private bool _firePressed;
    [NonCloned] private bool _aimHeld;
    [NonCloned] private bool _scoped;
    [NonCloned] private float _recoil;
    [NonCloned] private Random? _rng;

    public ShooterWeapon? currentWeapon => _current ? _current : null;
    public bool isAiming { get; private set; }
    public bool isScoped => _scoped;
    public bool isArmed => currentWeapon is not null;

    protected override void Awake()
    {
        if (weapons.Count == 0) weapons.AddRange(GetComponentsInChildren<ShooterWeapon>(true));
        _rng = new Random(randomSeed);
    }

    public ShooterWeapon? FindWeapon(string weaponName)
    {
        foreach (var w in weapons)
        {
            if (!w) continue;
            string n = w.gameObject.name;
            if (n == weaponName || n == weaponName + "(Clone)") return w;
        }
        return null;
    }

    public void AddWeapon(ShooterWeapon weapon)
    {
        if (weapon && !weapons.Contains(weapon)) weapons.Add(weapon);
    }

    /// <summary>Takes the weapon in hand (shows it, hides the others) and raises its equip event.</summary>
    public void EquipWeapon(ShooterWeapon? weapon, bool skipDraw = false)
    {
        if (weapon is null) { Holster(); return; }
        if (ReferenceEquals(weapon, currentWeapon)) return;
        LeaveScope();
        currentWeapon?.Holstered();
        _current = weapon;
        foreach (var w in weapons)
            if (w && !ReferenceEquals(w, weapon)) w.gameObject.SetActive(false);
        weapon.gameObject.SetActive(true);
        weapon.Equipped(Time.timeAsDouble, skipDraw);
    }

    public void EquipWeapon(int index, bool skipDraw = false)
    {
        if ((uint)index < (uint)weapons.Count) EquipWeapon(weapons[index], skipDraw);
        else Holster();
    }

    /// <summary>Puts the weapon away: nothing in hand.</summary>
    public void Holster()
    {
        LeaveScope();
        currentWeapon?.Holstered();
        _current = null;
        foreach (var w in weapons) if (w) w.gameObject.SetActive(false);
        isAiming = false;
    }

    // ---- input ----

    /// <summary>The trigger: held this frame.</summary>
    public void SetFireInput(bool held)
    {
        if (held && !_fireHeld) _firePressed = true;
        _fireHeld = held;
    }

    public void SetAimInput(bool held) => _aimHeld = held;

    public void Reload()
    {
        var w = currentWeapon;
        if (w is null || Locked) return;
        LeaveScope();
        w.StartReload(Time.timeAsDouble, GetComponent<AmmoManager>());
    }

    /// <summary>View kick collected since the last call, in degrees (the camera takes it).</summary>
    public float ConsumeRecoil()
    {
        float r = _recoil;
        _recoil = 0f;
        return r;
    }

    private bool Locked => GetComponent<ThirdPersonController>() is { } c && c.inputLocked;

    /// <summary>Where a shot goes: through the view's centre, else straight ahead of the chest.</summary>
    public Ray AimRay()
    {
        if (aimCamera && aimCamera!.isActiveAndEnabled) return aimCamera.CenterRay();
        return new Ray(transform.position + Vector3.UnitY * 1.4f, transform.forward);
    }

    protected override void Update()
    {
        double now = Time.timeAsDouble;
        var reserve = GetComponent<AmmoManager>();
        var w = currentWeapon;
        bool locked = Locked;
        if (w is not null && !w.gameObject.activeSelf) w.gameObject.SetActive(true);
        w?.Tick(now, reserve);

        isAiming = !locked && _aimHeld && w is not null;
        GetComponent<ThirdPersonController>()?.SetAiming(isAiming);
        bool wantScope = isAiming && w!.useScope && !w.isReloading;
        if (wantScope && !_scoped) { _scoped = true; w!.onEnterScope.Invoke(); }
        else if (!wantScope) LeaveScope();

        if (w is not null && !locked)
        {
            bool pull = w.automaticWeapon ? _fireHeld : _firePressed;
            if (pull)
            {
                var ray = AimRay();
                // A long frame still fires what the rate allows, but never a burst.
                for (int i = 0; i < 3 && w.TryShoot(now, ray, reserve, transform, _rng); i++)
                {
                    _recoil += w.recoil;
                    if (!w.automaticWeapon) break;
                }
            }
            if (autoReload && w.ammo == 0 && !w.isReloading) w.StartReload(now, reserve);
        }
        _firePressed = false;
    }

    private void LeaveScope()
    {
        if (!_scoped) return;
        _scoped = false;
        currentWeapon?.onExitScope.Invoke();
    }

    protected override void OnDisable() => LeaveScope();
}
