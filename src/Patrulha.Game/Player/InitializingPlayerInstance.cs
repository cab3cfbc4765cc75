using System.Globalization;
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Settings;
using Patrulha.Platform.Character;
using Patrulha.Platform.Multiplayer;
using Patrulha.Game.Content;
using Patrulha.Game.Content.Templates;

namespace Patrulha.Game.Players;

/// <summary>
/// On the root of every copy of the networked player: makes the owner's copy the local player and every other copy a
/// mirror that only follows what the owner sends, names each copy after its owner (the name look-ups use), gives the
/// local player its ammunition, and switches the hand weapon models that mirrors show.
/// </summary>
public sealed class InitializingPlayerInstance : MonoBehaviour
{
    public GameObject? playerUIController;
    [NonCloned] public NetworkView? pview;
    public GameObject?[] HandlerWeapons = [];
    public Transform? UIComponent;
    public string myTeam = "";

    public const int NoWeapon = WeaponTable.Unarmed;
    public const int AmmoGrant = 99999;
    public const float SetUpDelay = 0.2f;
    public const float AmmoDelay = 1f;
    public const string TeamReadError = "Erro ao Buscar Time, retornando Null";

    protected override void Awake()
    {
        pview = GetComponent<NetworkView>();
        Invoke(nameof(InitializationCheck), SetUpDelay);
        Invoke(nameof(GetAllAmmoBought), AmmoDelay);
    }

    private GameObject? Character => ChildLayout.Child(transform, PlayerLayout.Character, "the character")?.gameObject;

    private bool IsMine => pview && pview!.IsMine;

    public void InitializationCheck()
    {
        var character = Character;
        if (IsMine)
        {
            if (character) character!.SetActive(true);
            if (GameController.Instance is { } gc && gc.menuCamera) gc.menuCamera!.SetActive(false);
            AudioVolumeController.Instance?.StopMusic();
            SetAllHandModels(false);
            // Run-time listeners do not survive the copy from the template, so the notice is wired here.
            if (character && character!.GetComponentInChildren<CollectedItemsDisplay>(true) is { } shown)
                shown.onItemShown.AddListener(_ => GameController.Instance?.PegouColetavel());
        }
        else
        {
            if (playerUIController) playerUIController!.SetActive(false);
            if (character)
            {
                if (ChildLayout.Child(character!.transform, PlayerLayout.LocalOnly, "the local-only part") is { } local) Destroy(local.gameObject);
                CharacterKit.RemoveLocalComponents(character);
                character.SetActive(true);
            }
            // The owner's last choice, when it arrived before the set-up (a late joiner); else the default model.
            ChangeWeapon(GetComponent<NetworkGameEvents>() is { } events ? events.shownWeapon : 0);
        }
        if (pview && pview!.Owner is { } owner) gameObject.name = owner.NickName;
        IsSetUp = true;
    }

    /// <summary>The copy has become the local player or a mirror.</summary>
    public bool IsSetUp { get; private set; }

    public void GetAllAmmoBought()
    {
        // A mirror has no ammunition manager; only the owner's copy carries a reserve.
        if (!IsMine || Character?.GetComponent<AmmoManager>() is not { } ammo) return;
        foreach (var kind in WeaponTable.AmmoKinds) ammo.AddAmmo(kind.Name, kind.Id, AmmoGrant);
    }

    public string GetTeam()
    {
        if (pview && pview!.Owner is { } owner
            && owner.CustomProperties.TryGetValue("PlayerTeam", out var value) && value is not null)
        {
            myTeam = Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            return myTeam;
        }
        Debug.Log(TeamReadError);
        return "";
    }

    public void OpenRanking() => GameController.Instance?.ShowRankingPanel();

    public void OpenInventory() => GameController.Instance?.ShowInventory();

    public void SendOpenMic() => GameController.Instance?.OpenMic();

    public void ReturnMenuOpen()
    {
        if (GameController.Instance is not { } gc) return;
        gc.playerUIComponent = UIComponent;
        gc.GameplayMenu(false);
    }

    /// <summary>Shows the hand weapon model of that index and no other; <see cref="NoWeapon"/> (or any unknown index) shows none.</summary>
    public void ChangeWeapon(int indexWeapon)
    {
        SetAllHandModels(false);
        if (indexWeapon != NoWeapon && indexWeapon >= 0 && indexWeapon < HandlerWeapons.Length && HandlerWeapons[indexWeapon])
            HandlerWeapons[indexWeapon]!.SetActive(true);
    }

    public GameObject? GetActiveWeapon()
    {
        foreach (var model in HandlerWeapons)
            if (model && model!.activeInHierarchy) return model;
        return null;
    }

    private void SetAllHandModels(bool on)
    {
        foreach (var model in HandlerWeapons)
            if (model) model!.SetActive(on);
    }
}
