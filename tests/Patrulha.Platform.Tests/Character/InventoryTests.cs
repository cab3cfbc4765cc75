/*
 * Covers what the character carries: ammunition counted by kind id, items placed in equip slots,
 * and collected items with their on-screen announcement. The tests call the AmmoManager and
 * ItemManager of a fresh fixture directly. Frames are run only where the timing of the display
 * matters.
 */
using Patrulha.Engine;
using Patrulha.Platform.Character;

namespace Patrulha.Platform.Tests.Character;

public class InventoryTests
{
    [Fact]
    public void Ammunition_adds_up_by_kind_and_never_goes_below_zero()
    {
        using var f = new CharacterFixture();
        foreach (var k in TestWeapons.Catalog.AmmoKinds) f.Ammo.AddAmmo(k.Name, k.Id, 99999);
        // Adding to a kind that is already held raises its count and makes no second entry, so the
        // list stays at seven. The next line takes 100000 from 99999, which stops at 0 and not at
        // -1.
        f.Ammo.AddAmmo("Rifle Ammo", 13, 250);
        f.Ammo.AddAmmo("Shotgun Shells", 17, -100000);

        Assert.Equal(7, f.Ammo.ammoList.Count);
        Assert.Equal(99999 + 250, f.Ammo.GetCount(13));
        Assert.Equal(0, f.Ammo.GetCount(17));
        Assert.Equal("Ingram Ammo", f.Ammo.GetAmmo(30)!.ammoName);
        // The return value is the amount really taken, so an unknown id yields 0.
        Assert.Equal(5, f.Ammo.UseAmmo(14, 5));
        Assert.Equal(99994, f.Ammo.GetCount(14));
        Assert.Equal(0, f.Ammo.UseAmmo(99, 5));
    }

    [Theory]
    [InlineData(0, false, 0, true)]   // the current slot: in hand
    [InlineData(1, false, 1, false)]  // another slot: worn, not in hand
    [InlineData(3, true, 0, true)]    // auto-equip takes the first free slot, which is the current one
    public void Equipping_into_a_slot_puts_only_the_current_slot_in_hand(int slot, bool autoEquip, int expectedSlot, bool inHand)
    {
        using var f = new CharacterFixture();
        var item = f.Items.itemList[2]!;
        Assert.True(f.Items.EquipItemToEquipSlot(0, slot, item, autoEquip, ignoreItemAnimation: true));

        Assert.Same(item, f.Items.equipAreas[0].slots[expectedSlot]);
        Assert.Equal(inHand, f.Shooter.currentWeapon is not null);
    }

    /// <summary>
    /// Failure is reported by a false return, with no exception and no weapon left in hand.
    /// </summary>
    [Fact]
    public void An_unknown_area_or_missing_item_equips_nothing()
    {
        using var f = new CharacterFixture();
        Assert.False(f.Items.EquipItem(0, 0, 42));
        Assert.False(f.Items.EquipItemToEquipSlot(3, 0, f.Items.itemList[0]));
        Assert.Null(f.Shooter.currentWeapon);
    }

    [Fact]
    public void Collected_items_are_shown_one_at_a_time_with_a_pause_between()
    {
        using var f = new CharacterFixture();
        var go = new GameObject("Display");
        var display = go.AddComponent<CollectedItemsDisplay>();
        display.pauseBetweenItems = 1f;
        f.Items.collectedItemsDisplay = display;
        var shown = new List<string>();
        display.onItemShown.AddListener(shown.Add);
        // Gives the new display a frame before items arrive.
        f.Host.RunFrame();

        f.Items.CollectItems([new Item { id = 50, name = "Kit" }, new Item { id = 51, name = "Radio" }, new Item { id = 52, name = "Lanterna" }]);
        f.Host.RunFrame();
        Assert.Equal(["Kit"], shown);
        // With a pause of one second, 0.9 seconds is still too early for the second item; the
        // further 0.2 passes the mark at about 1.1. The last item then follows within the next two
        // seconds.
        f.Host.RunSeconds(0.9f);
        Assert.Single(shown);
        f.Host.RunSeconds(0.2f);
        Assert.Equal(["Kit", "Radio"], shown);
        f.Host.RunSeconds(2f);
        Assert.Equal(["Kit", "Radio", "Lanterna"], shown);
        // All three are in the list beside the eight the character starts with; the display only
        // delays showing them.
        Assert.Equal(8 + 3, f.Items.itemList.Count);
    }

    [Fact]
    public void Collected_items_without_a_display_are_only_kept()
    {
        using var f = new CharacterFixture();
        f.Items.CollectItem(new Item { id = 50, name = "Kit", type = ItemType.Consumable });
        f.Items.CollectItem(new Item { id = 50, name = "Kit", type = ItemType.Consumable, amount = 2 });
        // Items with the same id merge into one entry. The first was given no amount and counts as
        // 1, so 1 + 2 makes 3, and Single would throw had a second entry been made.
        Assert.Equal(3, f.Items.itemList.items.Single(i => i.id == 50).amount);
    }
}
