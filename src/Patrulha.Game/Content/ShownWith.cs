using Patrulha.Engine;

namespace Patrulha.Game.Content;

/// <summary>Shows its followers while its own object is shown and hides them when it is hidden, so controls that
/// belong together come and go as one.</summary>
public sealed class ShownWith : MonoBehaviour
{
    public GameObject[] followers = [];

    protected override void OnEnable() => Show(true);

    protected override void OnDisable() => Show(false);

    private void Show(bool on)
    {
        foreach (var f in followers)
            if (f && f.activeSelf != on) f.SetActive(on);
    }
}
