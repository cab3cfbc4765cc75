/*
 * Fills two description panels from the catalogue entry that was chosen and remembers the choice
 * in weaponIndex, isAmmo and accessorieIndex. RequestAd turns that choice into a reward key for
 * AdsController, which calls BuyWeapon, BuyAcessorio or BuyAmmo on the registered Instance before
 * it returns. Those methods act on the remembered index, so the matching Show method has to run
 * before a request. Panel parts are found by child position, and a missing child or table entry is
 * logged and skipped.
 */
using Patrulha.Engine;
using Patrulha.Game.Match;
using Patrulha.Game.Unlocks;

namespace Patrulha.Game.Shop;

/// <summary>
/// The gun shop: the weapon and accessory description panels, the grants the unlock dispatcher hands back, and the
/// in-play inventory slots it makes usable. Every item is owned, so the panels' action buttons stay unusable.
/// </summary>
public sealed class AmmuNationController : MonoBehaviour
{
    /// <summary>
    /// Prefixes of the PlayerPrefs flags: index 3 gives "WEAPON3" or "ACESSORIO3". AdsController's
    /// lower-case keys are a separate set that routes requests.
    /// </summary>
    public const string WeaponKey = "WEAPON", AccessoryKey = "ACESSORIO";
    public const string OwnedFemale = "COMPRADA", OwnedMale = "COMPRADO", AcquiredFemale = "ADQUIRIDA", AcquiredMale = "ADQUIRIDO";
    public static readonly Color Green = new(0f, 1f, 0f, 1f), White = new(1f, 1f, 1f, 1f), Black = new(0f, 0f, 0f, 1f);

    /// <summary>Children of the weapon panel.</summary>
    public const int WName = 0, WDescription = 1, WPicture = 2, WExtra = 3, WWeight = 4, WAmmo = 5, WDamage = 6, WAction = 7, WPlaceholder = 8;
    /// <summary>Children of the accessory panel.</summary>
    public const int AName = 0, ADescription = 1, APicture = 2, AExtra = 3, AAction = 4, APlaceholder = 5;
    /// <summary>The child of an inventory slot that holds its icon.</summary>
    public const int WeaponSlotIcon = 0;

    /// <summary>
    /// Null when there is no current world, no registered shop, or the registered one tests false.
    /// </summary>
    public static AmmuNationController? Instance
    {
        get => World.HasCurrent && World.Current.Locals.TryGetValue(typeof(AmmuNationController), out var o) && o is AmmuNationController s && s ? s : null;
        private set { if (value is null) World.Current.Locals.Remove(typeof(AmmuNationController)); else World.Current.Locals[typeof(AmmuNationController)] = value; }
    }

    public Transform? panelWeaponDescription;
    /// <summary>
    /// Shared by weapons and ammunition: while isAmmo is true it is an ammunition kind, so 1 means
    /// rifle ammunition and not weapon 1.
    /// </summary>
    public int weaponIndex;
    public int weaponPrice;
    /// <summary>
    /// Must keep the same order as weaponBuySlots, because one weaponIndex enables the slot here
    /// and relabels the entry there.
    /// </summary>
    public GameObject?[] weaponSlots = [];
    public GameObject?[] weaponBuySlots = [];
    public bool isAmmo;
    public GameObject?[] ammoBuySlots = [];
    public Transform? panelAcessoriosDescription;
    public int accessorieIndex;
    public int accessoriePrice;
    public GameObject?[] acessoriesBuySlots = [];

    protected override void Awake()
    {
        Instance = this;
        var w = panelWeaponDescription;
        // Both panels start blank, with only the placeholder showing, until an item is chosen. An
        // unset panel does not stop Awake: each step logs a warning, nine for the weapon panel and
        // six for the accessory panel, and the slots are still enabled.
        foreach (int c in new[] { WName, WDescription, WExtra, WWeight, WAmmo, WDamage }) SetLabel(LabelAt(w, c), "");
        Show(w, WPicture, false);
        Show(w, WAction, false);
        Show(w, WPlaceholder, true);
        var a = panelAcessoriosDescription;
        foreach (int c in new[] { AName, ADescription, AExtra }) SetLabel(LabelAt(a, c), "");
        Show(a, APicture, false);
        Show(a, AAction, false);
        Show(a, APlaceholder, true);
        EnableAllWeapons();
    }

    protected override void OnDestroy()
    {
        // Awake lets a newer shop replace the registration, so an older one must not remove an
        // entry that is no longer its own.
        if (Instance == this) Instance = null;
    }

    public void EnableAllWeapons()
    {
        for (int i = 0; i < weaponSlots.Length; i++) EnableSlot(i);
    }

    public void ShowWeaponInfo(string tempWeaponName, string tempWeaponDescription, Sprite? tempImageWeapon, int tempWeaponIndex,
        int tempWeaponPrice, int tempWeaponLvlReq, string tempPeso, string tempMunicao, string tempDano, bool tempWeaponAcceptAD,
        bool isAmmoRequest)
    {
        var w = panelWeaponDescription;
        // Remembered because RequestAd and the Buy methods are given no index.
        weaponIndex = tempWeaponIndex;
        weaponPrice = tempWeaponPrice;
        Show(w, WPlaceholder, false);
        SetLabel(LabelAt(w, WName), tempWeaponName);
        SetLabel(LabelAt(w, WDescription), tempWeaponDescription);
        ShowPicture(w, WPicture, tempImageWeapon);
        SetLabel(LabelAt(w, WWeight), "Peso: " + tempPeso + "kg");
        SetLabel(LabelAt(w, WAmmo), "Munição: " + tempMunicao);
        SetLabel(LabelAt(w, WDamage), "Dano: " + tempDano);
        Show(w, WAction, true);
        isAmmo = isAmmoRequest;
        Acquired(w, WAction, AcquiredFemale);
    }

    public void ShowAcessorioInfo(string tempAcessorioName, string tempAcessorioDescription, Sprite? tempImageAcessorio, int tempAcessorioIndex,
        int tempAcessorioPrice, int tempAcessorioLvlReq, bool tempAcessorioAcceptAD)
    {
        var a = panelAcessoriosDescription;
        accessorieIndex = tempAcessorioIndex;
        accessoriePrice = tempAcessorioPrice;
        Show(a, APlaceholder, false);
        SetLabel(LabelAt(a, AName), tempAcessorioName);
        SetLabel(LabelAt(a, ADescription), tempAcessorioDescription);
        ShowPicture(a, APicture, tempImageAcessorio);
        Show(a, AAction, true);
        Acquired(a, AAction, AcquiredMale);
    }

    public void RequestAd(bool isWeapon)
    {
        // isAmmo still holds the last weapon-panel choice, so it counts only when isWeapon is
        // true: false gives "acessorio" whatever isAmmo says, while true with isAmmo set gives
        // "ammo".
        var key = !isWeapon ? AdsController.AccessoryKey : isAmmo ? AdsController.AmmoKey : AdsController.WeaponKey;
        if (AdsController.Instance is { } ads) ads.AssistirVideo(key);
        else Debug.LogWarning($"No unlock dispatcher for \"{key}\"");
    }

    public void BuyWeapon()
    {
        // The flag is stored before any scene object is looked up, so a missing slot or catalogue
        // entry costs only a warning and the grant stands.
        PlayerPrefs.SetInt(WeaponKey + weaponIndex, 1);
        PopUp("Arma Comprada");
        EnableSlot(weaponIndex);
        if (Entry(weaponBuySlots, weaponIndex, "weapon") is { } entry) SetLabel(LabelAt(entry.transform, AmmuNationItem.OwnedLabelChild), OwnedFemale, Green);
        Acquired(panelWeaponDescription, WAction, AcquiredFemale);
    }

    public void BuyAcessorio()
    {
        PlayerPrefs.SetInt(AccessoryKey + accessorieIndex, 1);
        PopUp("Acessório Comprado");
        if (Entry(acessoriesBuySlots, accessorieIndex, "accessory") is { } entry) SetLabel(LabelAt(entry.transform, AmmuNationItem.OwnedLabelChild), OwnedMale, Green);
        Acquired(panelAcessoriosDescription, AAction, AcquiredMale);
    }

    public void BuyAmmo()
    {
        // The grant goes to the run's record and not to PlayerPrefs. With weaponIndex 1 it sets
        // rifleAmmo and then relabels ammoBuySlots[1], so that table must follow SaveAmmoBought's
        // numbering.
        if (AmmoBoughtSaved.Instance is { } saved) saved.SaveAmmoBought(weaponIndex);
        else Debug.LogWarning("No ammunition record to keep the grant in");
        PopUp("Munição Comprada");
        if (Entry(ammoBuySlots, weaponIndex, "ammunition") is { } entry) SetLabel(LabelAt(entry.transform, AmmuNationItem.OwnedLabelChild), OwnedFemale, Green);
    }

    /// <summary>An inventory slot made usable: its button (which stands for the slot's collider and trigger) and its icon.</summary>
    private void EnableSlot(int index)
    {
        if (Entry(weaponSlots, index, "inventory slot") is not { } slot) return;
        if (slot.GetComponent<Button>() is { } button) button.interactable = true;
        if (slot.GetComponent<EventTrigger>() is { } trigger) trigger.enabled = true;
        if (ChildLayout.Child<Image>(slot.transform, WeaponSlotIcon, "the slot's icon") is { } icon) icon.color = White;
    }

    private static GameObject? Entry(GameObject?[] table, int index, string what)
    {
        // An index outside the table and an empty entry inside it end the same way: with 7
        // entries, index 7 and an unset entry 6 both log and return null.
        if (index >= 0 && index < table.Length && table[index]) return table[index];
        Debug.LogWarning($"No {what} entry {index} ({table.Length} in the shop)");
        return null;
    }

    private static void PopUp(string text)
    {
        if (GameController.Instance is { } gc) gc.PopUpMessageMenu(text, Black);
        else Debug.Log(text);
    }

    private static void Acquired(Transform? panel, int child, string label)
    {
        // Switches the action button off and writes the label on the button's own first child, not
        // on a child of the panel.
        if (Child(panel, child) is not { } action) return;
        if (action.GetComponent<Button>() is { } button) button.interactable = false;
        SetLabel(LabelAt(action, 0), label, White);
    }

    private static void ShowPicture(Transform? panel, int child, Sprite? sprite)
    {
        // The picture object starts hidden, so it is activated here. A null sprite is assigned as
        // it is and the object stays visible.
        if (Child(panel, child) is not { } picture) return;
        picture.gameObject.SetActive(true);
        if (picture.GetComponent<Image>() is { } image)
        {
            image.sprite = sprite;
            image.color = White;
        }
    }

    private static void Show(Transform? panel, int child, bool shown) => Child(panel, child)?.gameObject.SetActive(shown);

    private static Transform? Child(Transform? parent, int child)
    {
        // Only the upper bound is checked, so callers must pass zero or more, as the child
        // constants do.
        if (parent is not null && parent && child < parent.childCount) return parent.GetChild(child);
        Debug.LogWarning($"No child {child} under {(parent is not null && parent ? parent.name : "an unset panel")}");
        return null;
    }

    /// <summary>
    /// Null when the child is missing or carries no Text; SetLabel accepts that, so the two can be
    /// chained without a check.
    /// </summary>
    internal static Text? LabelAt(Transform? parent, int child) => Child(parent, child)?.GetComponent<Text>();

    internal static void SetLabel(Text? label, string text, Color? color = null)
    {
        if (label is null || !label) return;
        label.text = text;
        // Without a colour the label keeps the one it has, as the description texts do.
        if (color is Color c) label.color = c;
    }
}
