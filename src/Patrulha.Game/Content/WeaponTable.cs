using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Game.Content;

/// <summary>The game's eight firearms and seven ammunition kinds; the character kit builds them from this table.</summary>
public static class WeaponTable
{
    public static readonly AmmoKind HandgunAmmo = new("Handgun Ammo", 14);
    public static readonly AmmoKind RifleAmmo = new("Rifle Ammo", 13);
    public static readonly AmmoKind ShotgunShells = new("Shotgun Shells", 17);
    public static readonly AmmoKind SniperAmmo = new("Sniper Ammo", 19);
    public static readonly AmmoKind MegaGunAmmo = new("MegaGun Ammo", 29);
    public static readonly AmmoKind IngramAmmo = new("Ingram Ammo", 30);
    public static readonly AmmoKind MagnumAmmo = new("Magnum Ammo", 31);

    /// <summary>The seven kinds, in the order the ammunition grants list them.</summary>
    public static readonly IReadOnlyList<AmmoKind> AmmoKinds =
        [HandgunAmmo, RifleAmmo, ShotgunShells, SniperAmmo, MegaGunAmmo, IngramAmmo, MagnumAmmo];

    static readonly Color Metal = new(0.16f, 0.16f, 0.18f);
    static readonly Color Wood = new(0.45f, 0.28f, 0.14f);

    /// <summary>The firearms in inventory order: the index is the item's index and the hand model's.</summary>
    public static readonly IReadOnlyList<WeaponSpec> Weapons =
    [
        new("Handgun", HandgunAmmo, 12, 4f, false, 1.2f, false, 15, Recoil: 1.5f, Model: new(0.2f, 0.12f, Metal)),
        new("Mac10", IngramAmmo, 30, 14f, true, 1.6f, false, 10, Spread: 1.5f, Recoil: 0.6f, Model: new(0.3f, 0.14f, Metal)),
        new("AssaultRifle", RifleAmmo, 30, 10f, true, 2.0f, true, 35, Spread: 0.6f, Recoil: 0.8f, ScopeFieldOfView: 25f, Model: new(0.8f, 0.12f, Metal)),
        new("Ak47", RifleAmmo, 30, 9f, true, 2.2f, true, 35, Spread: 0.8f, Recoil: 1f, ScopeFieldOfView: 25f, Model: new(0.8f, 0.12f, Wood)),
        new("Shotgun", ShotgunShells, 8, 1.2f, false, 2.6f, false, 60, Pellets: 8, Spread: 5f, Recoil: 4f, Model: new(0.85f, 0.1f, Wood)),
        new("Magnum", MagnumAmmo, 6, 2f, false, 2.0f, false, 60, Recoil: 4f, Model: new(0.28f, 0.13f, new Color(0.55f, 0.55f, 0.6f))),
        new("Sniper", SniperAmmo, 5, 0.8f, false, 3.0f, true, 150, Recoil: 5f, ScopeFieldOfView: 10f, Model: new(1.05f, 0.1f, new Color(0.22f, 0.26f, 0.2f))),
        new("MegaGun", MegaGunAmmo, 3, 0.5f, false, 3.5f, false, 500, Recoil: 8f, Model: new(0.9f, 0.22f, new Color(0.2f, 0.45f, 0.25f))),
    ];

    public static readonly WeaponCatalog Catalog = new(Weapons);

    /// <summary>The hand-model index that means no weapon in hand.</summary>
    public const int Unarmed = 9;
}
