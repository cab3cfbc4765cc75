using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// A figure's item pools, one per appearance category in the wardrobe's item order, its two skin materials, its skin
/// meshes and the holder of its body pieces: the same on the menu's mock-up and on every avatar, so an index names the
/// same item on both.
/// </summary>
public abstract class ItemPools : MonoBehaviour
{
    public GameObject?[] fardaPool = [];
    public GameObject?[] calcaMilitarPool = [];
    public GameObject?[] chapeuMilitarPool = [];
    public GameObject?[] vestimentaSuperiorPool = [];
    public GameObject?[] vestimentaInferiorPool = [];
    public GameObject?[] calcadosPool = [];
    public GameObject?[] cabelosPool = [];
    public GameObject?[] barbaPool = [];
    public GameObject?[] bigodePool = [];
    public GameObject?[] chapeuPool = [];
    public GameObject?[] acessoriosPool = [];
    public GameObject?[] oculosPool = [];
    public GameObject?[] luvasPool = [];
    public Material?[] skinColorMat = [];
    public SkinnedMeshRenderer?[] bodyMeshs = [];
    public Transform? bodyParts;

    /// <summary>Gives every skin mesh the material of colour <paramref name="colour"/> (0 or 1).</summary>
    protected void SetSkin(int colour)
    {
        var mat = skinColorMat.Length > colour ? skinColorMat[colour] : null;
        if (mat is null) return;
        foreach (var r in bodyMeshs)
            if (r) r!.sharedMaterial = mat;
    }

    protected static void Hide(GameObject?[] pool)
    {
        foreach (var item in pool)
            if (item) item!.SetActive(false);
    }
}
