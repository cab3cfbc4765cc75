using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>One kind of ammunition: the name and id the ammunition manager knows it by.</summary>
public readonly record struct AmmoKind(string Name, int Id);

/// <summary>The shape of a firearm's model: its length and height in metres and the colour of its body.</summary>
public readonly record struct WeaponModel(float Length, float Height, Color Body);

/// <summary>What a firearm template is made of.</summary>
public sealed record WeaponSpec(
    string Name, AmmoKind Ammo, int ClipSize, float FireRate, bool Automatic, float ReloadTime, bool Scope,
    int Damage, int Pellets = 1, float Spread = 0f, float Recoil = 1f, float ScopeFieldOfView = 15f, WeaponModel? Model = null);

/// <summary>
/// A game's firearms and the templates made from them ("Handgun" gives "Handgun(Clone)"). The game gives the table;
/// the order is the inventory's: a weapon's index is its item's index and its hand model's.
/// </summary>
public sealed class WeaponCatalog(IReadOnlyList<WeaponSpec> weapons)
{
    /// <summary>A character without firearms.</summary>
    public static readonly WeaponCatalog None = new([]);

    public IReadOnlyList<WeaponSpec> Weapons { get; } = weapons;

    /// <summary>The ammunition kinds of the weapons, each once, in weapon order.</summary>
    public IEnumerable<AmmoKind> AmmoKinds => Weapons.Select(w => w.Ammo).Distinct();

    public WeaponSpec? Find(string name)
    {
        foreach (var w in Weapons) if (w.Name == name) return w;
        return null;
    }

    public int IndexOf(string name)
    {
        for (int i = 0; i < Weapons.Count; i++) if (Weapons[i].Name == name) return i;
        return -1;
    }

    /// <summary>
    /// Registers a template for each weapon in the world. <paramref name="configure"/> runs on each template once built, with
    /// its spec: where the game adds its own components and wires the weapon's events.
    /// </summary>
    public void RegisterTemplates(World world, Action<GameObject, WeaponSpec>? configure = null)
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
    public GameObject BuildWeapon(WeaponSpec spec)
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

    public void Apply(ShooterWeapon w, WeaponSpec spec)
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
    public ItemList CreateItemList()
    {
        var list = new ItemList();
        for (int i = 0; i < Weapons.Count; i++)
            list.items.Add(new Item { id = i, name = Weapons[i].Name, type = ItemType.Weapon });
        return list;
    }
}
