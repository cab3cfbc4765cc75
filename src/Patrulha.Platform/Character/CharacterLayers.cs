using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>The layers the kit moves characters between; named on first use in the free game slots (8 and up).</summary>
public static class CharacterLayers
{
    public const string Player = "Player";
    public const string PlayerInvisible = "PlayerInvisible";

    /// <summary>The layer of that name in the current world, naming the first free game slot when it has none.</summary>
    public static int Ensure(string name)
    {
        int layer = LayerMask.NameToLayer(name);
        if (layer >= 0) return layer;
        for (int i = 8; i < 32; i++)
        {
            if (LayerMask.LayerToName(i).Length > 0) continue;
            LayerMask.SetLayerName(i, name);
            return i;
        }
        Debug.LogError($"No free layer for '{name}'");
        return 0;
    }

    /// <summary>What a weapon's ray hits by default: everything but hidden players and ignore-raycast.</summary>
    public static int DefaultHitMask()
    {
        int hidden = Ensure(PlayerInvisible);
        return Physics.DefaultRaycastLayers & ~(1 << hidden) & ~(1 << Ui.UiLayer);
    }
}
