using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// A garage button: its lock icon (child 1) never shows, since every model and paint is the player's, and a press acts
/// at once on the chooser. It can also name its item to the unlock dispatcher by its reward key.
/// </summary>
public abstract class GarageButton : MonoBehaviour
{
    public const int LockIcon = 1;

    /// <summary>The key by which the unlock dispatcher knows this button's item.</summary>
    public abstract string RewardKey { get; }

    protected override void Awake()
    {
        if (GetComponent<Button>() is not { } button) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(ButtonShowAdsPanel);
    }

    protected override void OnEnable()
    {
        ChildLayout.Child(transform, LockIcon, "the lock icon")?.gameObject.SetActive(false);
    }

    public abstract void ButtonShowAdsPanel();

    public void ConfirmWatchAds() => UnlockRequests.Request(RewardKey);

    public void CancelAds() => UnlockRequests.Decline(RewardKey);
}

/// <summary>A model button; its object's name is the model key.</summary>
public sealed class UnlockVTRPanel : GarageButton
{
    public override string RewardKey => "VTRButton_" + gameObject.name;

    public override void ButtonShowAdsPanel() => MockupCustomization.Instance?.SetCustomizationModel(gameObject.name);
}

/// <summary>A paint button inside a model's paint panel: its paint number and how many further paints its cycle walks.</summary>
public sealed class VtrButtonCheck : GarageButton
{
    public int indexCustomization;
    public int textureToSet;

    public override string RewardKey =>
        "VTRTexture" + textureToSet.ToString(System.Globalization.CultureInfo.InvariantCulture) + (transform.parent ? transform.parent!.name : "");

    public override void ButtonShowAdsPanel()
    {
        if (MockupCustomization.Instance is not { } chooser) return;
        chooser.varicaoGuarnicaoAtual = indexCustomization;
        chooser.SetTexture(textureToSet);
    }
}
