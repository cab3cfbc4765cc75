using Patrulha.Engine;
using Patrulha.Game.Content;
using Patrulha.Game.Match;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Players;

/// <summary>
/// On each firearm of the local player: what a shot does to other players, cars and tyre piles, tested at once on the
/// shooter's device with one ray through the centre of the view; every shot is also relayed so the other devices show it
/// on this player's mirror. It also tells the other devices which weapon is in hand and sets the look's speed in the scope.
/// </summary>
public sealed class RaycastWeapon : MonoBehaviour
{
    public int weaponDamage = 10;
    public string ownerTeam = "";
    public LayerMask layersToUser = Physics.DefaultRaycastLayers;
    [NonCloned] public RaycastHit hit;
    [NonCloned] public Ray ray;
    [NonCloned] public NetworkGameEvents? myNetEvents;

    public const float OwnerDelay = 3f;
    public const float ScopeFactor = 3f;

    /// <summary>Damage of one hit by weapon object name (the template's copy, "Handgun(Clone)"); the name must match exactly.</summary>
    public static readonly IReadOnlyDictionary<string, int> DamageByName =
        WeaponTable.Weapons.ToDictionary(w => w.Name + "(Clone)", w => w.Damage, StringComparer.Ordinal);

    /// <summary>Whether a hit of that amount can come from a weapon; anything else was made up on the way.</summary>
    public static bool IsWeaponDamage(int amount) => DamageByName.Values.Contains(amount);

    protected override void Awake()
    {
        myNetEvents = GetComponentInParent<NetworkGameEvents>(true);
        TakeDamageFromName();
        Invoke(nameof(GetOwnerProperties), OwnerDelay);
    }

    /// <summary>The damage of the weapon's name, when the table has it. The template sets it too: a weapon that was
    /// never taken in hand has not woken yet, and a mirror's hit check must still know it.</summary>
    public void TakeDamageFromName()
    {
        if (DamageByName.TryGetValue(gameObject.name, out int damage)) weaponDamage = damage;
    }

    // A weapon wakes when first taken in hand; a shot or an equip can come before that.
    private NetworkGameEvents? Events => myNetEvents ? myNetEvents : (myNetEvents = GetComponentInParent<NetworkGameEvents>(true));

    public void GetOwnerProperties()
    {
        if (myNetEvents) ownerTeam = myNetEvents!.myTeam;
        GetComponent<ShooterWeapon>()?.SetHitLayers(layersToUser);
    }

    /// <summary>The shooter's side at the moment of the shot: the published side, else what the weapon copied.</summary>
    private string ShooterTeam()
    {
        var events = Events;
        string team = events ? NetworkGameEvents.TeamOf(events!.pView) : "";
        if (team.Length == 0 && events) team = events!.myTeam;
        return team.Length > 0 ? team : ownerTeam;
    }

    private string ShooterName => Events is { } events ? events.gameObject.name : "";

    public void Shoot()
    {
        var shooter = GetComponentInParent<ShooterManager>();
        ray = shooter is not null ? shooter.AimRay() : new Ray(transform.position, transform.forward);
        if (FirstHit(out hit)) Apply(hit);
        Events?.RemoteShoot(ShooterName);
    }

    // The nearest solid thing on the ray that is not the shooter's own body; trigger volumes (a car's door zone, a cash
    // machine's area) never stop a shot, and the hidden-player layer is not in the mask.
    private bool FirstHit(out RaycastHit first)
    {
        var own = Events is { } events ? events.transform : null;
        foreach (var h in Physics.RaycastAll(ray, float.PositiveInfinity, layersToUser, QueryTriggerInteraction.Ignore))
        {
            if (own is not null && (h.transform == own || h.transform.IsChildOf(own))) continue;
            first = h;
            return true;
        }
        first = default;
        return false;
    }

    private void Apply(RaycastHit h)
    {
        var target = h.collider.gameObject;
        switch (TagOf(target))
        {
            case "Player":
                if (target.GetComponentInParent<NetworkGameEvents>(true) is not { } victim) return;
                string victimTeam = NetworkGameEvents.TeamOf(victim.pView);
                if (victimTeam.Length == 0) victimTeam = victim.myTeam;
                string team = ShooterTeam();
                if (team.Length > 0 && victimTeam == team) return;
                victim.ReceivedShoot(ShooterName, weaponDamage);
                break;
            case "Pneu":
                target.GetComponent<ITyreShotTarget>()?.PneuFireOn();
                break;
            case "Car":
                if (h.collider.isTrigger) return;
                target.GetComponentInParent<ICarShotTarget>(true)?.SetCarResistanceChange(weaponDamage);
                break;
            default:
                target.GetComponent<IShotReceiver>()?.ReceiveShot();
                break;
        }
    }

    /// <summary>The tag of what was hit: its own, else its nearest tagged parent's (a car's body collider sits under the
    /// tagged car).</summary>
    private static string TagOf(GameObject hit)
    {
        for (var t = hit.transform; t is not null; t = t.parent)
            if (t.gameObject.tag != "Untagged") return t.gameObject.tag;
        return "Untagged";
    }

    public void ChangeWeapon(int indexWP)
    {
        Events?.EquipNewWeapon(ShooterName, indexWP);
    }

    public void SetAimSensitivity(bool isOnScope)
    {
        if (MoveCamera.Instance is not { } look || GameController.Instance is not { } gc) return;
        float s = isOnScope ? gc.SensibilidadeScope * ScopeFactor : gc.SensibilidadeMira;
        look.Sensitivity_X = s;
        look.Sensitivity_Y = s;
    }
}
