using Patrulha.Engine;
using Patrulha.Game.Content.Templates;
using Patrulha.Game.Match;
using Patrulha.Game.Players;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Vehicles;

/// <summary>What the car's state call says about it.</summary>
public enum CarCondition { Whole = 0, Burning = 1, Deflated = 2 }

public sealed partial class CarProperties
{
    public const float RepairDelay = 10f;

    public AudioClip?[] explosionSFX = [];
    public AudioClip?[] bulletImpactSFX = [];
    public ParticleSystem? fireGFX, explosionGFX;
    public Texture2D?[] texturesExploded = [];
    public SkinnedMeshRenderer? carMeshSkinned;
    [NonCloned] public bool carDamaged;
    [NonCloned] public string damageOwner = "";
    /// <summary>The car has burnt out: it shows the burnt materials until its repair.</summary>
    [NonCloned] public bool exploded;
    [NonCloned] private Random? _impactDraw;
    /// <summary>The paint before it burnt, given back by the repair.</summary>
    [NonCloned] private Color? _paintBefore;

    private AudioSource? RootSource => GetComponent<AudioSource>();

    /// <summary>A hit from the local player's weapon.</summary>
    public void SetCarResistanceChange(int damage) => SendLive(nameof(SetCarResistanceChangeProccess), damage, LocalName);

    [RemoteCallable]
    public void SetCarResistanceChangeProccess(int damage, string playerName, MessageInfo info)
    {
        // The shooter is who the server says sent the hit, whatever name the call carries; the amount is a weapon's.
        if (info.Sender is not { } shooter || Replayed(info)) return;
        if (!RaycastWeapon.IsWeaponDamage(damage))
        {
            Debug.LogWarning($"{nameof(SetCarResistanceChangeProccess)} from {shooter.NickName}: damage {damage} is no weapon's; dropped");
            return;
        }
        if (shooter.NickName != playerName)
            Debug.LogWarning($"{nameof(SetCarResistanceChangeProccess)}: hit named {playerName} came from {shooter.NickName}; counted for the sender");
        ApplyDamage(damage, shooter.NickName);
    }

    /// <summary>Lowers the resistance; below zero the car catches fire and explodes when the ignition has played.</summary>
    public void ApplyDamage(int damage, string shooter)
    {
        carResistance -= damage;
        damageOwner = shooter;
        _impactDraw ??= new Random(pview ? pview!.ViewID : 0);
        if (bulletImpactSFX.Length > 0 && RootSource is { } src) src.PlayOneShot(bulletImpactSFX[_impactDraw.Next(0, bulletImpactSFX.Length)]);
        if (carResistance < 0 && !carDamaged)
        {
            if (fireGFX) fireGFX!.Play();
            var ignition = explosionSFX.Length > 0 ? explosionSFX[0] : null;
            if (ignition is not null && RootSource is { } s) s.PlayOneShot(ignition);
            Invoke(nameof(Explode), ignition?.length ?? 0f);
            StopControl();
            carDamaged = true;
            SendState(CarCondition.Burning);
        }
    }

    private void StopControl()
    {
        _controlOn = false;
        if (Controller is { } car) car.canControl = false;
    }

    public void Explode()
    {
        Debug.Log("Car_Explode");
        if (explosionGFX) explosionGFX!.Play();
        if (kind != CarKind.Common) Debug.Log("Outro");
        ShowBurnt();
        if (GetComponent<SirenController>() is { } siren)
        {
            siren.SetExplosionDefaults();
            _giroSent = -1;
            // The room's buffer keeps the light bar and siren as they are now: off.
            if (IsAuthority)
            {
                Send(nameof(SetGiroflexProccess), -1, 0);
                Send(nameof(SetSirenProccess), -1, 0);
            }
        }
        else Debug.Log("Carro sem Sirene");
        CancelInvoke(nameof(FixCar));
        Invoke(nameof(FixCar), RepairDelay);
        if (explosionSFX.Length > 1 && RootSource is { } src) src.PlayOneShot(explosionSFX[1]);
        if (passageiros > 0) KillingAllPassengers();
        if (presos > 0) KillingAllPrisioners();
    }

    public void KillingAllPassengers()
    {
        Debug.Log("Chamou Killing Passengers");
        KillLocalOccupant(cage: false, "Explodiu Passageiro ");
    }

    public void KillingAllPrisioners()
    {
        Debug.Log("Chamou Killing Prisioners");
        KillLocalOccupant(cage: true, "Explodiu Prisioneiro ");
    }

    /// <summary>
    /// Each device takes out only its own player: out to the exit point first, then dead, credited to the last shooter.
    /// The other occupants' devices do the same for theirs, and their leaving frees the places for everyone.
    /// </summary>
    private void KillLocalOccupant(bool cage, string logLine)
    {
        if (GameController.Instance is not { } gc || !Holds(gc.playerName, cage)) return;
        Debug.Log(logLine + gc.playerName);
        if (gc.myPlayer && ChildLayout.Child<PlayerDetector>(gc.myPlayer!.transform, PlayerLayout.Character, "the character's car detector") is { } detector)
            detector.DisableAllButtonsOnExplode();
        if (ReferenceEquals(gc.CarOnControl, this) && gc.IsSeated) gc.ExitCarProccess();
        gc.DieInCarExplosion(damageOwner);
    }

    public void FixCar()
    {
        carDamaged = false;
        exploded = false;
        RestoreMaterials();
        if (fireGFX) fireGFX!.Stop();
        carResistance = defaultCarResistance;
        SendState(CarCondition.Whole);
    }

    // ---- spike strips ----

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other || !other.gameObject.tag.Contains("Spike", StringComparison.Ordinal) || !isDriver) return;
        Debug.Log("Passou na Armadilha");
        SendLive(nameof(SetCarDeflatProccess));
    }

    [RemoteCallable]
    public void SetCarDeflatProccess(MessageInfo info)
    {
        // Only the driver reports the car's own tyres.
        if (Replayed(info) || !FromCarAuthority(info, nameof(SetCarDeflatProccess))) return;
        if (explosionSFX.Length > 2 && RootSource is { } src) src.PlayOneShot(explosionSFX[2]);
        if (carDamaged) return;
        carDamaged = true;
        StopControl();
        CancelInvoke(nameof(FixCar));
        Invoke(nameof(FixCar), RepairDelay);
        SendState(CarCondition.Deflated);
    }

    // ---- state for later joiners ----

    /// <summary>The car's owner keeps the car's current condition in the room's buffer: one entry, replaced at each change.</summary>
    private void SendState(CarCondition condition)
    {
        if (IsAuthority) Send(nameof(CarStateProccess), -1, carResistance, (int)condition);
    }

    /// <summary>Read by a player who joins later: the car as it stands, without fire sounds, blasts or kills.</summary>
    [RemoteCallable]
    public void CarStateProccess(int resistance, int condition, MessageInfo info)
    {
        if (!Replayed(info) || !FromCarAuthority(info, nameof(CarStateProccess))) return;
        carResistance = Math.Clamp(resistance, int.MinValue / 2, defaultCarResistance);
        if ((CarCondition)condition is CarCondition.Whole || carDamaged) return;
        carDamaged = true;
        StopControl();
        if ((CarCondition)condition == CarCondition.Burning)
        {
            ShowBurnt();
            if (fireGFX) fireGFX!.Play();
        }
        CancelInvoke(nameof(FixCar));
        Invoke(nameof(FixCar), RepairDelay);
    }

    // ---- looks ----

    private Material? BodyMaterial(int index)
    {
        if (!carMeshSkinned) return null;
        var m = carMeshSkinned!.materials;
        return index < m.Length ? m[index] : null;
    }

    private void ShowBurnt()
    {
        bool police = kind != CarKind.Common;
        if (BodyMaterial(CarTemplate.PaintMaterial(police)) is { } paint)
        {
            if (!exploded || _paintBefore is null) _paintBefore = paint.color;
            paint.EnableKeyword(Material.DetailKeyword);
            paint.EnableKeyword(Material.DetailAlbedoMap);
            paint.SetTexture(Material.DetailAlbedoMap, texturesExploded.Length > 0 ? texturesExploded[0] : null);
            float g = police ? 100f / 255f : 27f / 255f;
            paint.color = new Color(g, g, g, 1f);
        }
        exploded = true;
        if (BodyMaterial(CarTemplate.OverlayMaterial(police)) is { } overlay)
        {
            overlay.mainTexture = texturesExploded.Length > 1 ? texturesExploded[1] : null;
            overlay.color = police ? new Color(50f / 255f, 50f / 255f, 50f / 255f, 200f / 255f) : new Color(1f, 1f, 1f, 79f / 255f);
        }
    }

    private void RestoreMaterials()
    {
        bool police = kind != CarKind.Common;
        if (BodyMaterial(CarTemplate.PaintMaterial(police)) is { } paint)
        {
            paint.EnableKeyword(Material.DetailKeyword);
            paint.EnableKeyword(Material.DetailAlbedoMap);
            paint.SetTexture(Material.DetailAlbedoMap, null);
            // The paint comes back as it was: plain black or white would repaint a car of another colour.
            paint.color = _paintBefore ?? (police ? Color.white : Color.black);
            _paintBefore = null;
        }
        // The armoured car has no overlay to clear.
        if (kind == CarKind.Armoured) return;
        if (BodyMaterial(CarTemplate.OverlayMaterial(police)) is { } overlay)
        {
            overlay.mainTexture = null;
            overlay.color = new Color(0f, 0f, 0f, 15f / 255f);
        }
    }
}
