using Patrulha.Game.Appearance;
using Patrulha.Platform.Multiplayer;
using static Patrulha.Game.Appearance.AppearanceProperties;

namespace Patrulha.Game.Match;

public partial class GameController
{
    /// <summary>The wardrobe's indices as they stand now, from the wardrobe on this object.</summary>
    partial void FillAppearance(PropertyTable table)
    {
        if (GetComponent<SkinManager>() is not { } s) return;
        table[SkinColor] = s.indexColorSkin;
        table[SkinSuperior] = s.indexVestimentaSuperior;
        table[SkinInferior] = s.indexVestimentaInferior;
        table[SkinSuperiorMilitar] = s.indexFardaMilitar;
        table[SkinInferiorMilitar] = s.indexCalcaMilitar;
        table[SkinCalcados] = s.indexCalcados;
        table[SkinCabelo] = s.indexCabelos;
        table[SkinBarba] = s.indexBarba;
        table[SkinBigode] = s.indexBigode;
        table[SkinChapeu] = s.indexChapeu;
        table[SkinChapeuMilitar] = s.indexChapeuMilitar;
        table[SkinAcessorios] = s.indexAcessorios;
        table[SkinOculos] = s.indexOculos;
        table[SkinLuvas] = s.indexLuvas;
    }

    /// <summary>The garage's model and paint; no paint chosen publishes none, and the car takes its model's default.</summary>
    partial void FillCarChoice(PropertyTable table)
    {
        if (MockupCustomization.Instance is not { } chooser) return;
        table[ModelCar] = chooser.modelSelected;
        if (chooser.textureToSave is { } paint) table[TextureCar] = paint;
    }
}
