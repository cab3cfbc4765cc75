using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// The garage: the police-car model and paint the player will drive, shown on the turning mock-up. The side choice copies
/// <see cref="modelSelected"/> and <see cref="textureToSave"/> into the player's published properties. Every load of the
/// scene starts at the Duster with no paint chosen.
/// </summary>
public sealed class MockupCustomization : CarChooser<MeshRenderer>
{
    public static MockupCustomization? Instance => WorldSingleton<MockupCustomization>.Get();

    [NonCloned] public string modelSelected = CarPaints.Duster;
    [NonCloned] public string? textureToSave;

    public const string ModelSavedKey = "MODEL_SAVED";
    public const string TextureSavedKey = "TEXTURE_SAVED";

    public override string? Model { get => modelSelected; protected set => modelSelected = value ?? ""; }

    protected override void Awake()
    {
        WorldSingleton<MockupCustomization>.Set(this);
        SetCustomizationModel(CarPaints.Duster);
    }

    protected override void OnDestroy() => WorldSingleton<MockupCustomization>.Clear(this);

    public void SetCustomizationModel(string carName)
    {
        foreach (var p in panelCustomization)
            if (p) p!.SetActive(false);
        modelSelected = carName ?? "";
        // A paint belongs to its model's folder: choosing another model forgets it, so no model is published with another's paint.
        if (textureToSave is not null && (CarPaints.Folder(modelSelected) is not { } folder || !textureToSave.StartsWith(folder, StringComparison.Ordinal)))
            textureToSave = null;
        foreach (var body in meshsVTRChassis)
            if (body) body!.SetActive(false);
        int m = CarPaints.IndexOf(modelSelected);
        if (m < 0) return;
        if (m < panelCustomization.Length && panelCustomization[m]) panelCustomization[m]!.SetActive(true);
        var r = BodyRenderer(vtrOnSelection + m);
        if (r is null) return;
        viaturaMeshVtr = r;
        if (m < meshsVTRChassis.Length && meshsVTRChassis[m]) meshsVTRChassis[m]!.SetActive(true);
    }

    public void SetTexture(int index)
    {
        var path = NextPaint(index, out _);
        if (path is not null)
        {
            Paint(path);
            textureToSave = path;
        }
        PlayerPrefs.SetString(ModelSavedKey, modelSelected);
        PlayerPrefs.SetString(TextureSavedKey, textureToSave ?? "");
    }
}
