using System.Numerics;
using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>Told by a weapon's own ray what it hit (targets, breakables); the game's damage goes through the weapon's shot event instead.</summary>
public interface IWeaponHitReceiver
{
    void OnWeaponHit(ShooterWeapon weapon, RaycastHit hit);
}

/// <summary>
/// A firearm held by the character: its magazine, fire rate and reload, its ammunition kind in the
/// <see cref="AmmoManager"/>, a ray along the aim on every shot, and the events its template wires
/// (one <see cref="onShot"/> per shot, <see cref="onEquip"/> with the hand-model index, scope entered and left).
/// It does nothing by itself: the <see cref="ShooterManager"/> fires, reloads and equips it.
/// </summary>
public sealed class ShooterWeapon : MonoBehaviour
{
    public string ammoName = "";
    public int ammoID;
    /// <summary>Rounds a full magazine holds.</summary>
    public int clipSize = 12;
    /// <summary>Rounds in the magazine now.</summary>
    public int ammo = 12;
    /// <summary>Shots a second at most.</summary>
    public float fireRate = 4f;
    /// <summary>Keeps firing while the trigger is held; otherwise one shot per press.</summary>
    public bool automaticWeapon;
    public float reloadTime = 1.5f;
    /// <summary>Rays of one shot (a shotgun's pellets); the shot event is raised once per shot whatever the count.</summary>
    public int projectilesPerShot = 1;
    /// <summary>Half-angle in degrees the rays spread around the aim.</summary>
    public float spread;
    public float range = 300f;
    /// <summary>Damage the kit's own ray does to what it hits (targets); the game applies its own.</summary>
    public int damage = 10;
    /// <summary>Aims through a scope: aiming enters the scope view.</summary>
    public bool useScope;
    public float aimFieldOfView = 45f;
    public float scopeFieldOfView = 15f;
    /// <summary>Degrees the view kicks up per shot.</summary>
    public float recoil = 1f;
    /// <summary>Seconds from taking the weapon in hand until it can fire (when the draw is not skipped).</summary>
    public float equipTime = 0.35f;
    /// <summary>Index of the hand model that stands for this weapon on other devices (passed by <see cref="onEquip"/>).</summary>
    public int handModelIndex;
    /// <summary>Layers the weapon's ray hits.</summary>
    public LayerMask hitLayers = Physics.DefaultRaycastLayers;

    /// <summary>Shown for a moment after each shot.</summary>
    public GameObject? muzzleFlash;
    public float flashTime = 0.05f;
    /// <summary>Leave a mark where shots land.</summary>
    public bool impactMarks = true;

    public AudioClip? shotClip;
    public AudioClip? reloadClip;
    public AudioClip? emptyClip;

    public EngineEvent onShot = new();
    public EngineEvent<int> onEquip = new();
    public EngineEvent onEnterScope = new();
    public EngineEvent onExitScope = new();
    public EngineEvent onReload = new();

    [NonCloned] private double _nextShot = double.NegativeInfinity;
    [NonCloned] private double _reloadEnd = double.NaN;
    [NonCloned] private double _readyAt = double.NegativeInfinity;
    [NonCloned] private int _shots;
    [NonCloned] private double _flashUntil = double.NegativeInfinity;

    /// <summary>Where the last shot's first ray met something, if it did.</summary>
    public RaycastHit lastHit;
    public bool lastShotHit;

    public bool isReloading => !double.IsNaN(_reloadEnd);
    /// <summary>Shots fired since the weapon was created.</summary>
    public int shotsFired => _shots;
    public float reloadProgress(double now) => isReloading ? (float)Math.Clamp(1 - (_reloadEnd - now) / MathF.Max(reloadTime, 1e-3f), 0, 1) : 0f;

    /// <summary>Sets the layers the weapon's ray hits.</summary>
    public void SetHitLayers(LayerMask mask) => hitLayers = mask;

    /// <summary>The weapon was taken in hand: no shot before the draw ends (unless skipped), then the equip event.</summary>
    internal void Equipped(double now, bool skipDraw)
    {
        _readyAt = skipDraw ? now : now + equipTime;
        onEquip.Invoke(handModelIndex);
    }

    internal void Holstered()
    {
        _reloadEnd = double.NaN;
        if (muzzleFlash) muzzleFlash!.SetActive(false);
    }

    /// <summary>Finishes a reload whose time is up, filling the magazine from the reserve.</summary>
    internal void Tick(double now, AmmoManager? reserve)
    {
        if (muzzleFlash && muzzleFlash!.activeSelf && now >= _flashUntil) muzzleFlash.SetActive(false);
        if (!isReloading || now + 1e-9 < _reloadEnd) return;
        _reloadEnd = double.NaN;
        if (reserve is null) return;
        int wanted = Math.Max(clipSize - ammo, 0);
        ammo += reserve.UseAmmo(ammoID, wanted);
    }

    public bool CanReload(AmmoManager? reserve) => !isReloading && ammo < clipSize && reserve is not null && reserve.GetCount(ammoID) > 0;

    internal bool StartReload(double now, AmmoManager? reserve)
    {
        if (!CanReload(reserve)) return false;
        _reloadEnd = now + MathF.Max(reloadTime, 0f);
        Play(reloadClip);
        onReload.Invoke();
        if (reloadTime <= 0f) Tick(now, reserve);
        return true;
    }

    /// <summary>Whether the rate, the draw and the magazine allow a shot now.</summary>
    public bool ReadyToShoot(double now) => !isReloading && ammo > 0 && now + 1e-9 >= _nextShot && now + 1e-9 >= _readyAt;

    /// <summary>Fires one shot along the aim when the weapon is ready; an empty magazine clicks and reloads.</summary>
    internal bool TryShoot(double now, Ray aim, AmmoManager? reserve, Transform? owner, Random? rng = null)
    {
        if (isReloading || now + 1e-9 < _readyAt || now + 1e-9 < _nextShot) return false;
        if (ammo <= 0)
        {
            Play(emptyClip);
            _nextShot = now + Interval;
            StartReload(now, reserve);
            return false;
        }
        // A held trigger fires on the beat; a trigger pulled after a pause fires at once.
        if (_nextShot < now - Interval) _nextShot = now;
        _nextShot += Interval;
        ammo--;
        _shots++;
        Cast(aim, owner, rng);
        if (muzzleFlash)
        {
            muzzleFlash!.SetActive(true);
            _flashUntil = now + flashTime;
        }
        Play(shotClip);
        onShot.Invoke();
        if (ammo == 0) StartReload(now, reserve);
        return true;
    }

    private float Interval => 1f / MathF.Max(fireRate, 0.01f);

    private void Cast(Ray aim, Transform? owner, Random? rng)
    {
        lastShotHit = false;
        int rays = Math.Max(projectilesPerShot, 1);
        for (int i = 0; i < rays; i++)
        {
            var dir = aim.direction;
            if (spread > 0f && (rays > 1 || i > 0) && rng is not null)
            {
                var q = Mathf.Euler((float)(rng.NextDouble() * 2 - 1) * spread, (float)(rng.NextDouble() * 2 - 1) * spread, 0f);
                var look = Mathf.LookRotation(dir);
                dir = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, q), look);
            }
            if (!FirstHit(aim.origin, dir, owner, out var hit)) continue;
            if (i == 0 || !lastShotHit) { lastHit = hit; lastShotHit = true; }
            if (impactMarks) CharacterVisuals.SpawnHitEffect(hit.point, new Color(0.1f, 0.1f, 0.1f), 2f, 0.06f);
            hit.collider.GetComponentInParent<IWeaponHitReceiver>()?.OnWeaponHit(this, hit);
        }
    }

    // The nearest hit that is not the shooter's own body.
    private bool FirstHit(Vector3 origin, Vector3 dir, Transform? owner, out RaycastHit hit)
    {
        var hits = Physics.RaycastAll(origin, dir, range, hitLayers, QueryTriggerInteraction.Ignore);
        foreach (var h in hits)
        {
            if (owner is not null && (h.transform == owner || h.transform.IsChildOf(owner))) continue;
            hit = h;
            return true;
        }
        hit = default;
        return false;
    }

    private void Play(AudioClip? clip)
    {
        if (clip is null) return;
        var source = GetComponent<AudioSource>() ?? GetComponentInParent<AudioSource>();
        if (source && source!.isActiveAndEnabled) source.PlayOneShot(clip);
    }
}
