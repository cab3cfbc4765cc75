using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// A wardrobe item button: its object's name says which category a click steps to its next item. Every item is the
/// player's, so a click acts at once. The same names are the wardrobe's keys for the unlock dispatcher.
/// </summary>
public sealed class SkinAdsCheck : MonoBehaviour
{
    /// <summary>The button names and the change operation each one calls with the step 1.</summary>
    public static readonly IReadOnlyDictionary<string, Action<SkinManager, int>> Operations = new Dictionary<string, Action<SkinManager, int>>(StringComparer.Ordinal)
    {
        ["ChangeCor"] = (s, i) => s.ChangeColorSkin(i),
        ["ChangeCabelo"] = (s, i) => s.ChangeCabelos(i),
        ["ChangeBarba"] = (s, i) => s.ChangeBarba(i),
        ["ChangeBigode"] = (s, i) => s.ChangeBigode(i),
        ["ChangeCamisetas"] = (s, i) => s.ChangeSuperior(i),
        ["ChangeCalcas"] = (s, i) => s.ChangeInferior(i),
        ["ChangeChapeis"] = (s, i) => s.ChangeChapeu(i),
        ["ChangeCalcados"] = (s, i) => s.ChangeCalcados(i),
        ["ChangeAcessorios"] = (s, i) => s.ChangeAcessorios(i),
        ["ChangeOculos"] = (s, i) => s.ChangeOculos(i),
        ["ChangeLuvas"] = (s, i) => s.ChangeLuvas(i),
    };

    protected override void OnEnable()
    {
        if (GetComponent<Button>() is not { } button) return;
        // Run-time listeners only: what the scene wired stays.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(CallFuncName);
    }

    public void CallFuncName()
    {
        if (Operations.TryGetValue(gameObject.name, out var change) && SkinManager.Instance is { } skins) change(skins, 1);
    }
}
