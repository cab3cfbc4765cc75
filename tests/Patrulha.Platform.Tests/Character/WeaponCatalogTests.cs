/*
 * Builds characters from small made-up weapon tables and checks that every list on the character
 * follows the table's order. Catalog turns a list of names into specs whose values depend on the
 * position, so a swapped or missing weapon shows up in the numbers as well as in the names.
 */
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class WeaponCatalogTests
{
    static readonly AmmoKind Darts = new("Darts", 3), Pellets = new("Pellets", 4);

    public static TheoryData<string, string[]> Tables => new()
    {
        { "no firearms", [] },
        { "one", ["Zarabatana"] },
        { "three, two sharing ammunition", ["Zarabatana", "Estilingue", "Zarabatana Longa"] },
    };

    /// <summary>
    /// Only index 1 uses Pellets, so in the three-weapon table the first and the last share Darts.
    /// Damage is 7 + i, giving 7, 8, 9.
    /// </summary>
    static WeaponCatalog Catalog(string[] names) =>
        new([.. names.Select((n, i) => new WeaponSpec(n, i == 1 ? Pellets : Darts, 4 + i, 2f, false, 1f, false, 7 + i))]);

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_character_carries_the_weapons_of_the_table_it_is_given_in_its_order(string why, string[] names)
    {
        var world = new World();
        using var _ = world.Enter();
        var catalog = Catalog(names);
        var parts = CharacterBuilder.Build(world, new CharacterOptions { Weapons = catalog });

        Assert.True(names.SequenceEqual(parts.Weapons.Select(w => w.gameObject.name.Replace("(Clone)", ""))), why);
        Assert.Equal(Enumerable.Range(0, names.Length), parts.Weapons.Select(w => w.handModelIndex));
        Assert.Equal(names.Select((_, i) => 7 + i), parts.Weapons.Select(w => w.damage));
        Assert.Equal(names, parts.HandModels.Select(m => m.name));
        Assert.Equal(names, parts.Root.GetComponent<ItemManager>()!.itemList!.items.Select(i => i.name));
        // Kinds are expected once each, in order of first use: three weapons give Darts, Pellets
        // and not Darts a second time.
        Assert.Equal(names.Length == 0 ? [] : names.Length == 1 ? [Darts] : [Darts, Pellets], catalog.AmmoKinds);
    }
}
