using Patrulha.Engine;

namespace Patrulha.Platform.Character;

public enum ItemType { Weapon, Consumable, Other }

/// <summary>An item the character can carry; a weapon item names the firearm it puts in hand.</summary>
[Serializable]
public sealed class Item
{
    public int id;
    public string name = "";
    public ItemType type;
    public int amount = 1;

    public override string ToString() => $"{name} ({id})";
}

/// <summary>A list of items addressed by index (the weapon inventory).</summary>
[Serializable]
public sealed class ItemList
{
    public List<Item> items = new();

    public int Count => items.Count;
    public Item? this[int index] => (uint)index < (uint)items.Count ? items[index] : null;
}

/// <summary>An equipment area (the weapons a character wears) with its slots; the current slot is what is in hand.</summary>
[Serializable]
public sealed class EquipArea
{
    public string name = "";
    public List<Item?> slots = new();
    public int currentSlot;

    public Item? currentItem => (uint)currentSlot < (uint)slots.Count ? slots[currentSlot] : null;
}

/// <summary>
/// The character's items and equipment areas. Equipping a weapon item into the current slot of an area puts the
/// matching firearm in hand through the <see cref="ShooterManager"/>. Collected items are shown, one after another,
/// by the <see cref="CollectedItemsDisplay"/> when there is one.
/// </summary>
public sealed class ItemManager : MonoBehaviour
{
    /// <summary>The items the character holds (the inventory the game addresses by index).</summary>
    public ItemList itemList = new();
    public List<EquipArea> equipAreas = new() { new EquipArea { name = "Weapons", slots = new() { null } } };
    /// <summary>Shows collected items; found in the scene when unset.</summary>
    public CollectedItemsDisplay? collectedItemsDisplay;

    /// <summary>Raised with every item that reaches a hand slot.</summary>
    public EngineEvent<Item> onEquipItem = new();
    public EngineEvent<Item> onCollectItem = new();

    /// <summary>
    /// Equips the item into the area's slot. With <paramref name="autoEquip"/> the first free slot of the area is taken
    /// instead. An item in the area's current slot goes to hand, with its draw unless <paramref name="ignoreItemAnimation"/>.
    /// </summary>
    public bool EquipItemToEquipSlot(int areaIndex, int slotIndex, Item? item, bool autoEquip = false, bool ignoreItemAnimation = false)
    {
        if (item is null || (uint)areaIndex >= (uint)equipAreas.Count)
        {
            Debug.LogWarning($"'{name}': no item or equipment area {areaIndex} to equip");
            return false;
        }
        var area = equipAreas[areaIndex];
        if (autoEquip)
        {
            int free = area.slots.FindIndex(s => s is null);
            slotIndex = free >= 0 ? free : area.slots.Count;
        }
        if (slotIndex < 0) return false;
        while (area.slots.Count <= slotIndex) area.slots.Add(null);
        area.slots[slotIndex] = item;
        if (slotIndex == area.currentSlot) ToHand(item, ignoreItemAnimation);
        return true;
    }

    /// <summary>Equips item number <paramref name="itemIndex"/> of <see cref="itemList"/>.</summary>
    public bool EquipItem(int areaIndex, int slotIndex, int itemIndex, bool autoEquip = false, bool ignoreItemAnimation = false)
        => EquipItemToEquipSlot(areaIndex, slotIndex, itemList[itemIndex], autoEquip, ignoreItemAnimation);

    /// <summary>Empties the area's current slot and the hands.</summary>
    public void UnequipCurrent(int areaIndex = 0)
    {
        if ((uint)areaIndex >= (uint)equipAreas.Count) return;
        var area = equipAreas[areaIndex];
        if ((uint)area.currentSlot < (uint)area.slots.Count) area.slots[area.currentSlot] = null;
        GetComponent<ShooterManager>()?.Holster();
    }

    private void ToHand(Item item, bool skipDraw)
    {
        if (item.type == ItemType.Weapon)
        {
            var shooter = GetComponent<ShooterManager>();
            var weapon = shooter?.FindWeapon(item.name);
            if (weapon is null) Debug.LogWarning($"'{name}': no weapon '{item.name}' to take in hand");
            else shooter!.EquipWeapon(weapon, skipDraw);
        }
        onEquipItem.Invoke(item);
    }

    /// <summary>Adds collected items and shows them, one after another, when a collected-items display is present.</summary>
    public void CollectItems(IEnumerable<Item> collected)
    {
        var list = collected.Where(i => i is not null).ToList();
        foreach (var item in list)
        {
            var held = itemList.items.Find(i => i.id == item.id && i.name == item.name);
            if (held is not null && item.type != ItemType.Weapon) held.amount += item.amount;
            else if (held is null) itemList.items.Add(item);
            onCollectItem.Invoke(item);
        }
        var display = collectedItemsDisplay ? collectedItemsDisplay : FindObjectOfType<CollectedItemsDisplay>();
        if (display && list.Count > 0) display!.Show(list);
    }

    public void CollectItem(Item item) => CollectItems([item]);
}

/// <summary>
/// Shows collected items one after another: for each it shows the item's name, raises <see cref="onItemShown"/>
/// (the game's notice) and waits <see cref="pauseBetweenItems"/> before the next.
/// </summary>
public sealed class CollectedItemsDisplay : MonoBehaviour
{
    public float pauseBetweenItems = 1f;
    /// <summary>Label that shows the item's name; optional.</summary>
    public Text? label;
    /// <summary>Raised once per collected item, with its name.</summary>
    public EngineEvent<string> onItemShown = new();

    [NonCloned] private readonly Queue<Item> _queue = new();
    [NonCloned] private bool _running;

    public int pending => _queue.Count;

    public void Show(IEnumerable<Item> items)
    {
        foreach (var i in items) _queue.Enqueue(i);
        if (!_running && isActiveAndEnabled) StartCoroutine(Run());
    }

    private System.Collections.IEnumerator Run()
    {
        _running = true;
        try
        {
            while (_queue.Count > 0)
            {
                var item = _queue.Dequeue();
                if (label) label!.text = item.name;
                onItemShown.Invoke(item.name);
                yield return new WaitForSeconds(MathF.Max(pauseBetweenItems, 0f));
            }
            if (label) label!.text = "";
        }
        finally { _running = false; }
    }

    protected override void OnDisable()
    {
        _running = false;
        _queue.Clear();
    }
}
