using System.Collections;
using System.Globalization;
using System.Numerics;
using Patrulha.Engine;
using Patrulha.Game.Backend;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;
using RpcTarget = Patrulha.Net.RpcTarget;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Players;

/// <summary>
/// The per-player event hub on the root of every copy of the networked player: the owner's side, hits and damage
/// (applied only on the owner's device, which holds the health), the one kill report of a death, the respawn and the
/// spawn protection that follows it. Other files of this class relay weapons and seating and place road accessories.
/// </summary>
public partial class NetworkGameEvents : MultiplayerCallbacks
{
    [NonCloned] public NetworkView? pView;
    public bool isDead;
    public Image? damageImage;
    public int safeTimeCounter;
    public string myDeadName = "";
    public bool safeTime;
    public string myTeam = "";

    public const int FullHealth = 150;
    /// <summary>What an exploding car does to each player seated in it.</summary>
    public const int ExplosionDamage = 991;
    public const int KillPoints = 10;
    public const float TeamRetryDelay = 1f;
    public const float RespawnDelay = 5f;
    public const float RankingPanelDelay = 0.5f;
    /// <summary>Counter value the protection starts from; it ends when the count passes below zero, 7 s after the call.</summary>
    public const int SafeTimeStart = 5;
    /// <summary>Seconds a respawned player is protected from hits.</summary>
    public const float SafeTimeSeconds = SafeTimeStart + 2;
    public const string NoTeam = "Null";

    public static readonly Color DamageColor = new(1, 0, 0, 1);

    [NonCloned] private Coroutine? _safeRoutine;

    protected override void Awake()
    {
        pView = GetComponent<NetworkView>();
        AwakeAccessories();
        Invoke(nameof(GetTeamProperties), TeamRetryDelay);
    }

    /// <summary>The road accessories set up their own fields here.</summary>
    partial void AwakeAccessories();

    /// <summary>The road accessories find their placement previews once the side is known.</summary>
    partial void FindAccessoryPreviews();

    /// <summary>On the owner's device, once the side is known: the road accessories take the side's pictures.</summary>
    partial void ApplyAccessoryTeam();

    /// <summary>This device owns the object: it is the local player's.</summary>
    public bool IsMine => pView && pView!.IsMine;

    /// <summary>The owner's nickname as the service carries it (the root takes it too, a moment after creation).</summary>
    public string OwnerName => pView && pView!.Owner is { } owner ? owner.NickName : gameObject.name;

    private GameObject? Character => ChildLayout.Child(transform, PlayerLayout.Character, "the character")?.gameObject;

    private ThirdPersonController? Health => Character ? Character!.GetComponent<ThirdPersonController>() : null;

    /// <summary>The side of the view's owner from the property table; empty when it is not published yet.</summary>
    public static string TeamOf(NetworkView? view)
        => view && view!.Owner is { } owner && owner.CustomProperties["PlayerTeam"] is string team ? team : "";

    public void GetTeamProperties()
    {
        if (pView && pView!.Owner is { } owner && owner.CustomProperties["PlayerTeam"] is { } value)
        {
            if (value is not string team)
            {
                Debug.LogError("PlayerTeam não é texto: " + Convert.ToString(value, CultureInfo.InvariantCulture));
                return;
            }
            myTeam = team;
        }
        if (string.IsNullOrEmpty(myTeam) || myTeam == NoTeam)
        {
            Invoke(nameof(GetTeamProperties), TeamRetryDelay);
            return;
        }
        FindAccessoryPreviews();
        if (!IsMine) return;
        ApplyAccessoryTeam();
        // Every player has the health accessory.
        if (Health is { } health)
        {
            health.maxHealth = FullHealth;
            health.SetHealth(FullHealth);
        }
    }

    // ---- hits ----

    /// <summary>A hit on this player, tested on the shooter's device: dropped while protected, else sent to the victim's device.</summary>
    public void ReceivedShoot(string shooterName, int weaponDmg)
    {
        if (safeTime || !pView) return;
        pView!.RPC(nameof(Send_ShootReceivedToAll), RpcTarget.AllViaServer, shooterName, weaponDmg);
    }

    /// <summary>
    /// This player dies, credited to <paramref name="killerName"/> (an exploding car calls it for each occupant, on
    /// every device). Only the owner's device acts, through the same death path as a shot; naming the player
    /// themself counts the death but no kill.
    /// </summary>
    public void KilledBy(string killerName)
    {
        if (IsMine) ApplyDamage(killerName, ExplosionDamage);
    }

    [RemoteCallable]
    public void Send_ShootReceivedToAll(string shooterName, int weaponDmg, MessageInfo info)
    {
        if (!IsMine || info.IsReplay) return;
        if (!RemoteCallGuard.FromNickName(info, shooterName, nameof(Send_ShootReceivedToAll))) return;
        if (!RaycastWeapon.IsWeaponDamage(weaponDmg))
        {
            CallCheck.Refuse(info, nameof(Send_ShootReceivedToAll), "damage " + weaponDmg + " is no weapon's");
            return;
        }
        // The side is read when the hit arrives, so a team-mate's shot never counts, whatever the shooter's device thought.
        if (info.Sender is { } sender && sender.CustomProperties["PlayerTeam"] is string team && team == TeamOf(pView))
        {
            CallCheck.Refuse(info, nameof(Send_ShootReceivedToAll), "shooter is on the same side");
            return;
        }
        // Protection holds here too: the shooter's device may not have heard of it yet.
        if (safeTime) return;
        ApplyDamage(shooterName, weaponDmg);
    }

    /// <summary>On the owner's device: the health falls, the overlay and sound show it, and the first fatal hit reports the kill.</summary>
    private void ApplyDamage(string shooterName, int weaponDmg)
    {
        if (Health is not { } health) return;
        health.AddHealth(-weaponDmg);
        if (damageImage)
        {
            damageImage!.gameObject.SetActive(true);
            damageImage.enabled = true;
            damageImage.color = DamageColor;
        }
        SFXController.Instance?.SFXDamageSFX();
        if (health.currentHealth > 0f || isDead) return;
        isDead = true;
        myDeadName = gameObject.name;
        pView!.RPC(nameof(UpdateKills), RpcTarget.All, shooterName, OwnerName);
    }

    // ---- the kill report ----

    [RemoteCallable]
    public void UpdateKills(string shooterName, string shootedName, MessageInfo info)
    {
        // Only the victim's own device reports its death, and a death is a moment: never replayed.
        if (info.IsReplay || !RemoteCallGuard.FromOwner(info, nameof(UpdateKills))) return;
        if (shootedName != OwnerName)
        {
            CallCheck.Refuse(info, nameof(UpdateKills), "victim named is not the object's owner");
            return;
        }
        var gc = GameController.Instance;
        string local = Network.NickName;
        bool mine = IsMine;
        // A player who kills themself (a car that blows up under its own shooter) gets no kill and no points.
        bool killer = shooterName == local && !(mine && shooterName == shootedName);
        if (gc is not null)
        {
            if (killer)
            {
                gc.KillsRegistered = 1;
                gc.DeathPopUp(1, "Você cancelou o CPF de " + PlayerText.Nick(shootedName) + ".");
                if (!gc.GameModeSelected.Contains("CASUAL", StringComparison.Ordinal)) BackendManager.Instance?.SendLeaderboard(KillPoints);
            }
            if (mine)
            {
                gc.DeathsRegistered = 1;
                gc.DeathPopUp(0, "Jogador " + PlayerText.Nick(shooterName) + " cancelou seu CPF.");
            }
            gc.PopUpKillerInfo(shooterName, shootedName, !(killer || mine));
        }
        Invoke(nameof(UpdateRankingPanel), RankingPanelDelay);
    }

    public void UpdateRankingPanel() => GameController.Instance?.UpdatePanel();

    // ---- respawn and protection ----

    /// <summary>Wired to the character's death; on the owner's device the player comes back a few seconds later.</summary>
    public void RestartLevel()
    {
        if (!IsMine) return;
        Invoke(nameof(Respawn), RespawnDelay);
    }

    public void Respawn()
    {
        if (!IsMine || Character is not { } character) return;
        // Back where the player object was created, facing its way.
        if (character.GetComponent<ThirdPersonController>() is { } health)
        {
            health.Teleport(transform.position, transform.eulerAngles.Y);
            character.transform.localPosition = Vector3.Zero;
            character.transform.localRotation = Quaternion.Identity;
            health.maxHealth = FullHealth;
            health.SetHealth(FullHealth);
            health.isDead = false;
        }
        // Buffered, so a player who joins meanwhile learns of the protection; the newest call replaces the last.
        pView!.RPC(nameof(UpdateSafeTime), RpcTarget.AllBuffered, myDeadName);
        isDead = false;
    }

    [RemoteCallable]
    public void UpdateSafeTime(string shootedName, MessageInfo info)
    {
        if (!RemoteCallGuard.FromOwner(info, nameof(UpdateSafeTime))) return;
        // The call's own object is the protected player: a late joiner hears it before the object takes its name.
        int start = SafeTimeStart;
        if (info.IsReplay)
        {
            double elapsed = Network.Time - info.Timestamp;
            if (elapsed >= SafeTimeSeconds) return;
            start -= (int)elapsed;
        }
        // A second call restarts the count instead of running two chains on one counter.
        StopCoroutine(_safeRoutine);
        _safeRoutine = StartCoroutine(SafeTimeCounter(shootedName));
        safeTimeCounter = start;
    }

    public IEnumerator SafeTimeCounter(string shootedName)
    {
        while (true)
        {
            safeTimeCounter--;
            safeTime = true;
            yield return new WaitForSeconds(1f);
            if (safeTimeCounter < 0) break;
        }
        safeTime = false;
        _safeRoutine = null;
    }
}
