using Patrulha.Engine;

namespace Patrulha.Game.City;

/// <summary>
/// Switches an object's inner renderers off while its own renderer is out of every camera's view, and on again when it
/// comes back. The own renderer is never switched, so the engine keeps reporting its visibility; the inner ones are
/// collected once, shortly after creation, and each change only walks that array.
/// </summary>
public sealed class VisibleObjects : MonoBehaviour
{
    public bool isSkinned;
    public SkinnedMeshRenderer[] sk_renderers = [];
    public MeshRenderer[] renderers = [];
    public bool canActivate;

    public const float CollectDelay = 0.1f;

    protected override void Awake() => Invoke(nameof(GetAllMeshsChildren), CollectDelay);

    public void GetAllMeshsChildren()
    {
        if (isSkinned) sk_renderers = GetComponentsInChildren<SkinnedMeshRenderer>();
        else
        {
            // Only the object's own renderer is left out: it is the one whose visibility the engine reports.
            var own = GetComponent<MeshRenderer>();
            if (own is null) Debug.LogWarning($"'{name}' has no renderer of its own, so its visibility is never reported");
            renderers = GetComponentsInChildren<MeshRenderer>().Where(r => r != own).ToArray();
        }
        canActivate = true;
    }

    protected override void OnBecameVisible() => Switch(true);

    protected override void OnBecameInvisible() => Switch(false);

    private void Switch(bool on)
    {
        if (!canActivate) return;
        if (isSkinned) { foreach (var r in sk_renderers) if (r) r.enabled = on; }
        else foreach (var r in renderers) if (r) r.enabled = on;
    }
}
