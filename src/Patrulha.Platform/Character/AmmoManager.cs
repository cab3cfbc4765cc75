using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>One kind of ammunition carried: its name and id select the kind, count is the reserve outside the magazines.</summary>
[Serializable]
public sealed class AmmoEntry
{
    public string ammoName = "";
    public int ammoID;
    public int count;

    public AmmoEntry() { }
    public AmmoEntry(string ammoName, int ammoID, int count) { this.ammoName = ammoName; this.ammoID = ammoID; this.count = count; }

    public override string ToString() => $"{ammoName} ({ammoID}): {count}";
}

/// <summary>The character's ammunition reserve, by kind; weapons reload from it.</summary>
public sealed class AmmoManager : MonoBehaviour
{
    public List<AmmoEntry> ammoList = new();
    /// <summary>Most rounds of one kind carried; more is dropped.</summary>
    public int maxAmmoPerKind = 999999;

    /// <summary>Raised with the kind's id whenever its count changes.</summary>
    public EngineEvent<int> onChangeAmmo = new();

    /// <summary>Adds rounds of the kind with this id (created under this name when new). A negative amount takes them away.</summary>
    public void AddAmmo(string ammoName, int id, int amount)
    {
        var entry = GetAmmo(id);
        if (entry is null)
        {
            entry = new AmmoEntry(ammoName ?? "", id, 0);
            ammoList.Add(entry);
        }
        else if (string.IsNullOrEmpty(entry.ammoName)) entry.ammoName = ammoName ?? "";
        long total = (long)entry.count + amount;
        entry.count = (int)Math.Clamp(total, 0, Math.Max(maxAmmoPerKind, 0));
        onChangeAmmo.Invoke(id);
    }

    public AmmoEntry? GetAmmo(int id)
    {
        foreach (var e in ammoList) if (e.ammoID == id) return e;
        return null;
    }

    public AmmoEntry? GetAmmo(string ammoName)
    {
        foreach (var e in ammoList) if (e.ammoName == ammoName) return e;
        return null;
    }

    public int GetCount(int id) => GetAmmo(id)?.count ?? 0;

    /// <summary>Takes up to the amount from the reserve; returns how many were taken.</summary>
    public int UseAmmo(int id, int amount)
    {
        var entry = GetAmmo(id);
        if (entry is null || amount <= 0) return 0;
        int taken = Math.Min(entry.count, amount);
        if (taken == 0) return 0;
        entry.count -= taken;
        onChangeAmmo.Invoke(id);
        return taken;
    }
}
