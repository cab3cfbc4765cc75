using Patrulha.Engine;

namespace Patrulha.Platform.Character;

/// <summary>The layers the kit puts characters on; named on first use when the game has not named them.</summary>
public static class CharacterLayers
{
    public const string Player = "Player";
    public const string PlayerInvisible = "PlayerInvisible";
    /// <summary>The slots the kit names them in when they are free (the game's own numbers).</summary>
    public const int PlayerLayer = 8;
    public const int PlayerInvisibleLayer = 9;

    /// <summary>The layer of that name in the current world, naming its usual slot (else the first free one) when it has none.</summary>
    public static int Ensure(string name)
    {
        int layer = LayerMask.NameToLayer(name);
        if (layer >= 0) return layer;
        int usual = name == Player ? PlayerLayer : name == PlayerInvisible ? PlayerInvisibleLayer : -1;
        if (usual >= 0 && LayerMask.LayerToName(usual).Length == 0)
        {
            LayerMask.SetLayerName(usual, name);
            return usual;
        }
        for (int i = 10; i < 32; i++)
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
