using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Shop;

namespace Patrulha.Game.Unlocks;

/// <summary>
/// The unlock dispatcher: any control asks for an item by its reward key and gets it at once. The gun shop's keys go
/// back to the shop; garage and wardrobe keys are stored as a flag under the key and reopen their screen. Lives for
/// the whole run; a second copy brought in by a scene load removes itself.
/// </summary>
public sealed class AdsController : MonoBehaviour
{
    public const string WeaponKey = "weapon", AccessoryKey = "acessorio", AmmoKey = "ammo";
    public const string GarageTextureKey = "VTRTexture", GarageModelKey = "VTRButton_", WardrobeKey = "Change";
    public const int GarageScreen = 102, WardrobeScreen = 101;
    public const string Unlocked = "ITEM DESBLOQUEADO";
    public static readonly Color Green = new(0f, 1f, 0f, 1f);

    public static AdsController? Instance => RunSingleton.Get<AdsController>();

    public string rewardedType = "";

    protected override void Awake() => RunSingleton.Claim(this);

    protected override void OnDestroy() => RunSingleton.Release(this);

    /// <summary>Asks for the item named by the key; it is granted before this returns.</summary>
    public void AssistirVideo(string receivedRewardedType)
    {
        rewardedType = receivedRewardedType ?? "";
        CompletouVideo();
    }

    /// <summary>The grant step: routes the key, and says the item is unlocked only when the grant was recorded.</summary>
    internal void CompletouVideo()
    {
        var key = rewardedType;
        bool granted = false;
        var shop = AmmuNationController.Instance;
        if (key is WeaponKey or AccessoryKey or AmmoKey)
        {
            if (shop is null) Debug.LogWarning($"\"{key}\" asked for with no gun shop in the scene");
            else
            {
                if (key == WeaponKey) shop.BuyWeapon();
                else if (key == AccessoryKey) shop.BuyAcessorio();
                else shop.BuyAmmo();
                granted = true;
            }
        }
        else if (key.Length > 0 && (key.Contains(GarageTextureKey, StringComparison.Ordinal) || key.Contains(GarageModelKey, StringComparison.Ordinal)))
            granted = StoreFlag(key, GarageScreen);
        else if (key.Length > 0 && key.Contains(WardrobeKey, StringComparison.Ordinal))
            granted = StoreFlag(key, WardrobeScreen);
        else Debug.LogWarning($"No item has the reward key \"{key}\"");

        if (granted && GameController.Instance is { } gc) gc.PopUpMessageMenu(Unlocked, Green);
        rewardedType = "";
    }

    private static bool StoreFlag(string key, int screen)
    {
        PlayerPrefs.SetInt(key, 1);
        bool recorded = PlayerPrefs.GetInt(key) == 1;
        GameController.Instance?.PanelController(screen);
        return recorded;
    }

    /// <summary>The player declined a request: the garage and wardrobe keys go back to their screen, nothing is granted.</summary>
    public void CancelVideo(string receivedRewardedType)
    {
        var key = receivedRewardedType;
        if (string.IsNullOrEmpty(key)) return;
        (string log, int screen)? back =
            key.Contains(GarageTextureKey, StringComparison.Ordinal) ? ("1", GarageScreen)
            : key.Contains(GarageModelKey, StringComparison.Ordinal) ? ("2", GarageScreen)
            : key.Contains(WardrobeKey, StringComparison.Ordinal) ? ("3", WardrobeScreen)
            : null;
        if (back is not var (log, screen)) return;
        Debug.Log(log);
        GameController.Instance?.PanelController(screen);
    }
}
