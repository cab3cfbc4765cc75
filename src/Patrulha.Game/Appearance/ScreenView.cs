using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>On a screen's picture of a mock-up: its camera draws only while the picture is shown.</summary>
public sealed class ScreenView : MonoBehaviour
{
    public Camera? view;

    protected override void OnEnable() { if (view) view!.enabled = true; }

    protected override void OnDisable() { if (view) view!.enabled = false; }
}

/// <summary>A wardrobe mode toggle: switching it on puts the wardrobe in its mode; shown again, it shows the current mode.</summary>
public sealed class SkinModeChoice : MonoBehaviour
{
    public bool military;

    protected override void OnEnable()
    {
        if (GetComponent<Toggle>() is { } t && SkinManager.Instance is { } s && s.isSkinMilitar == military) t.isOn = true;
    }

    public void Changed(bool on)
    {
        if (on) SkinManager.Instance?.SetSkinMode(military);
    }
}
