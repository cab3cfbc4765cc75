using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// Stands for meshes that sit on a character's bones elsewhere in its tree: a body piece or a garment spans several
/// bones, yet is shown and hidden as one object. The linked parts are shown exactly while this object is.
/// </summary>
public sealed class BoneLinks : MonoBehaviour
{
    public GameObject?[] parts = [];

    protected override void OnEnable() => Set(true);

    protected override void OnDisable() => Set(false);

    private void Set(bool shown)
    {
        foreach (var p in parts)
            if (p) p!.SetActive(shown);
    }
}
