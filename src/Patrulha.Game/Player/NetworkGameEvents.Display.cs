using Patrulha.Engine;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;
using RpcTarget = Patrulha.Net.RpcTarget;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Players;

/// <summary>What the other devices see of a player: the hand weapon its mirror holds, each shot on that weapon, and the
/// body hidden while the player sits in a car.</summary>
public partial class NetworkGameEvents
{
    public bool onCar;
    /// <summary>The hand weapon model the owner last chose, kept on mirrors (a late joiner hears it before the set-up).</summary>
    public int shownWeapon;

    public const float OnCarCheckDelay = 0.5f;

    protected override void OnEnable() => Invoke(nameof(CheckPlayerRemoteOnCar), OnCarCheckDelay);

    private InitializingPlayerInstance? SetUp => GetComponent<InitializingPlayerInstance>();

    // ---- shots ----

    /// <summary>Every shot of the local player, whatever it hit: the other devices play it on this player's mirror.</summary>
    public void RemoteShoot(string shooterName)
    {
        if (pView) pView!.RPC(nameof(Send_ShootToAll), RpcTarget.AllViaServer, shooterName);
    }

    [RemoteCallable]
    public void Send_ShootToAll(string shooterName, MessageInfo info)
    {
        // The shooter's own weapon already showed the shot; the call's object is the shooter.
        if (IsMine || info.IsReplay || !RemoteCallGuard.FromOwner(info, nameof(Send_ShootToAll))) return;
        if (SetUp?.GetActiveWeapon() is { } model && model.GetComponent<RemoteWeaponShoot>() is { } effect) effect.ShootEffect();
    }

    // ---- the weapon in hand ----

    public void EquipNewWeapon(string shooterName, int weaponIndex)
    {
        // Buffered: a player who joins later sees the weapon held now; each change replaces the last.
        if (pView) pView!.RPC(nameof(Send_EquipNewWeaponAll), RpcTarget.AllBufferedViaServer, shooterName, weaponIndex);
    }

    [RemoteCallable]
    public void Send_EquipNewWeaponAll(string shooterName, int weaponIndex, MessageInfo info)
    {
        if (IsMine || !RemoteCallGuard.FromOwner(info, nameof(Send_EquipNewWeaponAll))) return;
        shownWeapon = weaponIndex;
        // Before the set-up the copy is not a mirror yet; the set-up shows this weapon then.
        if (SetUp is { } setUp && setUp.IsSetUp) setUp.ChangeWeapon(weaponIndex);
    }

    // ---- seated in a car ----

    /// <summary>The local player takes a seat (true) or leaves it (false): hidden on every device meanwhile.</summary>
    public void SetPlayerInvisible(bool isInvisible)
    {
        if (!pView) return;
        pView!.RPC(nameof(PlayerOnCarSet), RpcTarget.AllBuffered, isInvisible);
        pView.RPC(nameof(PlayerInvisible), RpcTarget.All, isInvisible);
    }

    [RemoteCallable]
    public void PlayerOnCarSet(bool isInvisible, MessageInfo info)
    {
        if (RemoteCallGuard.FromOwner(info, nameof(PlayerOnCarSet))) onCar = isInvisible;
    }

    [RemoteCallable]
    public void PlayerInvisible(bool isInvisible, MessageInfo info)
    {
        if (!RemoteCallGuard.FromOwner(info, nameof(PlayerInvisible))) return;
        onCar = isInvisible;
        ShowSeated(isInvisible);
    }

    public void CheckPlayerRemoteOnCar()
    {
        if (onCar) ShowSeated(true);
    }

    /// <summary>
    /// Hides the body and the name tag and moves the character off the layer that shots and cameras see. The capsule goes
    /// out of the world too: it stays where the player got in, and others would walk into it or touch volumes with it.
    /// </summary>
    private void ShowSeated(bool seated)
    {
        if (Character is not { } character) return;
        var t = character.transform;
        if (character.GetComponent<CharacterController>() is { } capsule) capsule.enabled = !seated;
        if (ChildLayout.Child(t, PlayerLayout.Body, "the body") is { } body) body.gameObject.SetActive(!seated);
        // The name tag is the template's child 2: one lower on a mirror, which has dropped the local-only part.
        if (character.GetComponentInChildren<RotatePlayerName>(true) is { } tag) tag.gameObject.SetActive(!seated);
        character.layer = CharacterLayers.Ensure(seated ? CharacterLayers.PlayerInvisible : CharacterLayers.Player);
    }
}
