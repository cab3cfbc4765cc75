/*
 * Holds the one weapon table that the character tests share. Its order is part of what they rely
 * on, since weapons are equipped by index, from 0 for the Handgun to 7 for the MegaGun.
 */
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

/// <summary>The firearms these tests arm the kit with; a game gives its own.</summary>
internal static class TestWeapons
{
    /// <summary>
    /// Tests add ammunition by this name and number together. These fields must stay above Catalog:
    /// static initializers run in textual order, and its initializer reads them.
    /// </summary>
    static readonly AmmoKind Pistol = new("Handgun Ammo", 14), Rifle = new("Rifle Ammo", 13), Shells = new("Shotgun Shells", 17),
        Sniper = new("Sniper Ammo", 19), Heavy = new("MegaGun Ammo", 29), Smg = new("Ingram Ammo", 30), Revolver = new("Magnum Ammo", 31);

    public static readonly WeaponCatalog Catalog = new(
    [
        new("Handgun", Pistol, 12, 4f, false, 1.2f, false, 15, Recoil: 1.5f),
        new("Mac10", Smg, 30, 14f, true, 1.6f, false, 10, Spread: 1.5f, Recoil: 0.6f),
        new("AssaultRifle", Rifle, 30, 10f, true, 2.0f, true, 35, Spread: 0.6f, Recoil: 0.8f, ScopeFieldOfView: 25f),
        new("Ak47", Rifle, 30, 9f, true, 2.2f, true, 35, Spread: 0.8f, Recoil: 1f, ScopeFieldOfView: 25f),
        new("Shotgun", Shells, 8, 1.2f, false, 2.6f, false, 60, Pellets: 8, Spread: 5f, Recoil: 4f),
        new("Magnum", Revolver, 6, 2f, false, 2.0f, false, 60, Recoil: 4f),
        new("Sniper", Sniper, 5, 0.8f, false, 3.0f, true, 150, Recoil: 5f, ScopeFieldOfView: 10f),
        new("MegaGun", Heavy, 3, 0.5f, false, 3.5f, false, 500, Recoil: 8f),
    ]);
}
