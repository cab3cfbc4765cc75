using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>One kind of ammunition: the name and id the ammunition manager knows it by.</summary>
public readonly record struct AmmoKind(string Name, int Id);

/// <summary>What a firearm template is made of.</summary>
public sealed record WeaponSpec(
    string Name, AmmoKind Ammo, int ClipSize, float FireRate, bool Automatic, float ReloadTime, bool Scope,
    int Damage, int Pellets = 1, float Spread = 0f, float Recoil = 1f, float ScopeFieldOfView = 15f);

/// <summary>The eight firearms, their ammunition kinds, and their templates ("Handgun" gives "Handgun(Clone)").</summary>
public static class WeaponCatalog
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

    /// <summary>The firearms in inventory order: the index is the item's index and the hand model's.</summary>
    public static readonly IReadOnlyList<WeaponSpec> Weapons =
    [
        new("Handgun", HandgunAmmo, 12, 4f, false, 1.2f, false, 15, Recoil: 1.5f),
        new("Mac10", IngramAmmo, 30, 14f, true, 1.6f, false, 10, Spread: 1.5f, Recoil: 0.6f),
        new("AssaultRifle", RifleAmmo, 30, 10f, true, 2.0f, true, 35, Spread: 0.6f, Recoil: 0.8f, ScopeFieldOfView: 25f),
        new("Ak47", RifleAmmo, 30, 9f, true, 2.2f, true, 35, Spread: 0.8f, Recoil: 1f, ScopeFieldOfView: 25f),
        new("Shotgun", ShotgunShells, 8, 1.2f, false, 2.6f, false, 60, Pellets: 8, Spread: 5f, Recoil: 4f),
        new("Magnum", MagnumAmmo, 6, 2f, false, 2.0f, false, 60, Recoil: 4f),
        new("Sniper", SniperAmmo, 5, 0.8f, false, 3.0f, true, 150, Recoil: 5f, ScopeFieldOfView: 10f),
        new("MegaGun", MegaGunAmmo, 3, 0.5f, false, 3.5f, false, 500, Recoil: 8f),
    ];

    /// <summary>The hand-model index that means no weapon in hand.</summary>
    public const int Unarmed = 9;

    public static WeaponSpec? Find(string name)
    {
        foreach (var w in Weapons) if (w.Name == name) return w;
        return null;
    }

    public static int IndexOf(string name)
    {
        for (int i = 0; i < Weapons.Count; i++) if (Weapons[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Registers the eight templates in the world. <paramref name="configure"/> runs on each template once built, with
    /// its spec: where the game adds its own components and wires the weapon's events.
    /// </summary>
    public static void RegisterTemplates(World world, Action<GameObject, WeaponSpec>? configure = null)
    {
        foreach (var spec in Weapons)
        {
            var s = spec;
            world.Templates.Register(s.Name, () =>
            {
                var go = BuildWeapon(s);
                configure?.Invoke(go, s);
                return go;
            });
        }
    }

    /// <summary>A live copy of a registered template (named "Name(Clone)"), under the parent, inactive until equipped.</summary>
    public static ShooterWeapon? Create(World world, string name, Transform? parent)
    {
        var template = world.Templates.Get(name);
        if (template is null) return null;
        var go = EngineObject.Instantiate(template, parent, false);
        go.SetActive(false);
        return go.GetComponent<ShooterWeapon>();
    }

    /// <summary>A weapon object with its firearm component set from the spec and a model to hold.</summary>
    public static GameObject BuildWeapon(WeaponSpec spec)
    {
        var go = new GameObject(spec.Name);
        var w = go.AddComponent<ShooterWeapon>();
        Apply(w, spec);
        var audio = go.AddComponent<AudioSource>();
        audio.playOnAwake = false;
        audio.spatialBlend = 1f;
        CharacterVisuals.AddWeaponModel(go.transform, spec);
        return go;
    }

    public static void Apply(ShooterWeapon w, WeaponSpec spec)
    {
        w.ammoName = spec.Ammo.Name;
        w.ammoID = spec.Ammo.Id;
        w.clipSize = spec.ClipSize;
        w.ammo = spec.ClipSize;
        w.fireRate = spec.FireRate;
        w.automaticWeapon = spec.Automatic;
        w.reloadTime = spec.ReloadTime;
        w.useScope = spec.Scope;
        w.scopeFieldOfView = spec.ScopeFieldOfView;
        w.damage = spec.Damage;
        w.projectilesPerShot = spec.Pellets;
        w.spread = spec.Spread;
        w.recoil = spec.Recoil;
        w.handModelIndex = IndexOf(spec.Name);
    }

    /// <summary>The weapon items in inventory order (the index <c>SetWeapon</c> takes).</summary>
    public static ItemList CreateItemList()
    {
        var list = new ItemList();
        for (int i = 0; i < Weapons.Count; i++)
            list.items.Add(new Item { id = i, name = Weapons[i].Name, type = ItemType.Weapon });
        return list;
    }
}
