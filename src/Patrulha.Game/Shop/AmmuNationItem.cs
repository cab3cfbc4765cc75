/*
 * Holds the data of one catalogue entry, labels it as owned whenever it is enabled, and hands the
 * data to the registered gun shop when it is chosen. isAcessorio decides which set of fields is
 * used; ammunition goes through the weapon set, with isAmmo telling the shop to read weaponIndex
 * as an ammunition kind.
 */
using Patrulha.Engine;

namespace Patrulha.Game.Shop;

/// <summary>One entry of the gun-shop catalogue: a weapon, an ammunition kind or an accessory, always owned.</summary>
public sealed class AmmuNationItem : MonoBehaviour
{
    /// <summary>Child of the entry that carries its owned label.</summary>
    public const int OwnedLabelChild = 2;

    public bool isAcessorio;
    public bool isAmmo;
    public string weaponName = "", weaponDescription = "";
    public string weaponWeight = "", weaponAmmo = "", weaponDamage = "";
    public Sprite? weaponImage;
    public int weaponIndex;
    public int weaponPrice, weaponLevelReq;
    public bool alreadyBought;
    public bool weaponAcceptAD;
    public string acessorioName = "", acessorioDescription = "";
    public int acessorioIndex;
    public Sprite? acessorioImage;
    public int acessorioPrice, acessorioLevelReq;
    public bool acessorioAlreadyBought;
    public bool acessorioAcceptAD;

    protected override void OnEnable()
    {
        // Writes "WEAPON0" whatever this entry's own index is, so weapon 0 is recorded without a
        // grant; repeating it for each entry changes nothing.
        PlayerPrefs.SetInt(AmmuNationController.WeaponKey + 0, 1);
        var label = AmmuNationController.LabelAt(transform, OwnedLabelChild);
        if (label) label!.text = "";
        if (isAcessorio) acessorioAlreadyBought = true;
        else alreadyBought = true;
        // The label helpers are static, so this works even before a shop has registered itself.
        AmmuNationController.SetLabel(label, isAcessorio ? AmmuNationController.OwnedMale : AmmuNationController.OwnedFemale, AmmuNationController.Green);
    }

    public void SendRequiredInfo()
    {
        var shop = AmmuNationController.Instance;
        if (shop is null)
        {
            Debug.LogWarning($"Catalogue entry {name} chosen with no gun shop in the scene");
            return;
        }
        if (isAcessorio)
            shop.ShowAcessorioInfo(acessorioName, acessorioDescription, acessorioImage, acessorioIndex, acessorioPrice, acessorioLevelReq, acessorioAcceptAD);
        else
            shop.ShowWeaponInfo(weaponName, weaponDescription, weaponImage, weaponIndex, weaponPrice, weaponLevelReq,
                weaponWeight, weaponAmmo, weaponDamage, weaponAcceptAD, isAmmo);
    }
}
