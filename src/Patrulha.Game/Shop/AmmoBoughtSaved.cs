/*
 * Keeps one boolean for each of seven ammunition kinds on the run's single registered copy; the
 * gun shop sets one by index after a grant, and GetSavedAmmo reads it back by the same index.
 */
using Patrulha.Engine;
using Patrulha.Game.Unlocks;

namespace Patrulha.Game.Shop;

/// <summary>The ammunition kinds granted in this run of the game; kept across scene loads, never stored.</summary>
public sealed class AmmoBoughtSaved : MonoBehaviour
{
    public static AmmoBoughtSaved? Instance => RunSingleton.Get<AmmoBoughtSaved>();

    public bool pistolAmmo;
    public bool shotgunAmmo;
    public bool rifleAmmo;
    public bool sniperAmmo;
    public bool megagunAmmo;
    public bool magnumAmmo;
    public bool mac10Ammo;

    /// <summary>
    /// A later copy destroys its own game object here, so the grants held by the first copy survive
    /// a scene load.
    /// </summary>
    protected override void Awake() => RunSingleton.Claim(this);

    protected override void OnDestroy() => RunSingleton.Release(this);

    /// <summary>
    /// The numbering does not follow the field order: 1 is rifle and 2 is shotgun. SaveAmmoBought
    /// must use the same mapping.
    /// </summary>
    public bool GetSavedAmmo(int ammoIndex) => ammoIndex switch
    {
        0 => pistolAmmo,
        1 => rifleAmmo,
        2 => shotgunAmmo,
        3 => sniperAmmo,
        4 => megagunAmmo,
        5 => mac10Ammo,
        6 => magnumAmmo,
        _ => false,
    };

    public void SaveAmmoBought(int ammoIndex)
    {
        switch (ammoIndex)
        {
            case 0: pistolAmmo = true; break;
            case 1: rifleAmmo = true; break;
            case 2: shotgunAmmo = true; break;
            case 3: sniperAmmo = true; break;
            case 4: megagunAmmo = true; break;
            case 5: mac10Ammo = true; break;
            case 6: magnumAmmo = true; break;
            default: Debug.LogWarning($"No ammunition kind {ammoIndex} (0 to 6)"); break;
        }
    }
}
