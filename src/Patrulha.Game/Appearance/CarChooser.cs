using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// What the garage's two car choosers share: a paint panel and a body per model, and the paint cycle, in which repeated
/// presses of one paint button walk through the paints that follow its own (as many as <see cref="varicaoGuarnicaoAtual"/>)
/// and come back to it, while a press of another button starts at that button's paint.
/// </summary>
public abstract class CarChooser<TRenderer> : MonoBehaviour where TRenderer : Renderer
{
    public GameObject?[] panelCustomization = [];
    public TRenderer? viaturaMeshVtr;
    public GameObject?[] meshsVTRChassis = [];
    public int varicaoGuarnicaoAtual;
    [NonCloned] public int contadorVariacao;
    [NonCloned] public int selecaoAnterior;
    [NonCloned] public int vtrOnSelection;

    public abstract string? Model { get; protected set; }

    public void IndexCustomization(int qtd) => varicaoGuarnicaoAtual = qtd;

    public int ReturnVRTSelected() => vtrOnSelection != 0 ? 3 : 0;

    /// <summary>Shows the panel of the current model and hides the others.</summary>
    protected void ShowPanelOf(string? model)
    {
        foreach (var p in panelCustomization)
            if (p) p!.SetActive(false);
        int m = CarPaints.IndexOf(model);
        if (m >= 0 && m < panelCustomization.Length && panelCustomization[m]) panelCustomization[m]!.SetActive(true);
    }

    /// <summary>The renderer of a body: on the object itself or the first one below it; null when the entry is missing.</summary>
    protected TRenderer? BodyRenderer(int entry)
    {
        if (entry < 0 || entry >= meshsVTRChassis.Length || !meshsVTRChassis[entry]) return null;
        return meshsVTRChassis[entry]!.GetComponentInChildren<TRenderer>(true);
    }

    public void VTRSelection(int vtrIndex)
    {
        vtrOnSelection = vtrIndex;
        for (int i = 0; i < CarPaints.Models.Length && i < meshsVTRChassis.Length; i++)
        {
            if (!meshsVTRChassis[i] || !meshsVTRChassis[i]!.activeInHierarchy) continue;
            if (BodyRenderer(i) is { } r) viaturaMeshVtr = r;
            Model = CarPaints.Models[i].Key;
            break;
        }
        ShowPanelOf(Model);
    }

    /// <summary>The paint number that a press of paint button <paramref name="index"/> gives now, advancing the cycle's
    /// position; null when the current model has no paint folder (the press still counts in the cycle).</summary>
    protected string? NextPaint(int index, out int paint)
    {
        int v = index == selecaoAnterior ? contadorVariacao : 0;
        if (index != selecaoAnterior) contadorVariacao = 0;
        if (v > varicaoGuarnicaoAtual) contadorVariacao = 0;
        selecaoAnterior = index;
        paint = index + contadorVariacao;
        contadorVariacao++;
        return CarPaints.Folder(Model) is { } folder ? folder + paint : null;
    }

    /// <summary>Loads the paint and puts it on the mock-up body's own material copy.</summary>
    protected void Paint(string path)
    {
        var texture = Resources.Load<Texture2D>(path);
        if (viaturaMeshVtr && viaturaMeshVtr!.material is { } m) m.mainTexture = texture;
    }
}
