using Patrulha.Engine;

namespace Patrulha.Game.Players;

/// <summary>The hit overlay fades out by itself after each hit, and switches off once clear.</summary>
public sealed class DamageOverlayFade : MonoBehaviour
{
    /// <summary>Seconds from opaque to clear.</summary>
    public float fadeTime = 0.6f;

    protected override void Update()
    {
        if (GetComponent<Image>() is not { } image) return;
        var c = image.color;
        c.a = Math.Max(0f, c.a - Time.deltaTime / Math.Max(fadeTime, 0.01f));
        image.color = c;
        if (c.a <= 0f) gameObject.SetActive(false);
    }
}
