using System.Collections;
using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// A garage chooser of its own for bodies drawn by skinned mesh renderers, driven by scene controls only: the same model
/// panels and paint cycle as <see cref="MockupCustomization"/>, but nothing is recorded or stored, and after each paint a
/// preview camera beside the body draws the freshly painted car for a moment.
/// </summary>
public sealed class CarCustomization : CarChooser<SkinnedMeshRenderer>
{
    public static CarCustomization? Instance => WorldSingleton<CarCustomization>.Get();

    [NonCloned] public string? modelSelected;
    [NonCloned] public Camera? lookCam;

    public const float PreviewSeconds = 0.05f;
    /// <summary>The child of the object three levels above the body that holds the preview camera.</summary>
    public const int PreviewCamera = 1;

    public override string? Model { get => modelSelected; protected set => modelSelected = value; }

    protected override void Awake() => WorldSingleton<CarCustomization>.Set(this);

    protected override void OnDestroy() => WorldSingleton<CarCustomization>.Clear(this);

    public void SetCustomizationModel(string carName)
    {
        modelSelected = carName;
        ShowPanelOf(carName);
        int m = CarPaints.IndexOf(carName);
        if (m >= 0 && BodyRenderer(vtrOnSelection + m) is { } r) viaturaMeshVtr = r;
    }

    public void SetTexture(int index)
    {
        if (NextPaint(index, out _) is { } path) Paint(path);
        StartCoroutine(ShowCam());
    }

    /// <summary>The preview camera beside the body draws for a moment.</summary>
    public IEnumerator ShowCam()
    {
        var holder = viaturaMeshVtr ? viaturaMeshVtr!.transform.parent?.parent?.parent : null;
        if (ChildLayout.Child<Camera>(holder, PreviewCamera, "the garage's preview camera") is not { } cam) yield break;
        lookCam = cam;
        cam.enabled = true;
        yield return new WaitForSeconds(PreviewSeconds);
        if (lookCam) lookCam!.enabled = false;
    }
}
