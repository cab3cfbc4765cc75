using Patrulha.Engine;
using Patrulha.Platform.Multiplayer;

namespace Patrulha.Game.Appearance;

/// <summary>The appearance keys of a player's published properties, and how a peer's values are read safely.</summary>
public static class AppearanceProperties
{
    public const string PlayerTeam = "PlayerTeam";
    public const string SkinColor = "_SkinColor";
    public const string SkinSuperior = "_SkinSuperior";
    public const string SkinInferior = "_SkinInferior";
    public const string SkinSuperiorMilitar = "_SkinSuperiorMilitar";
    public const string SkinInferiorMilitar = "_SkinInferiorMilitar";
    public const string SkinCalcados = "_SkinCalcados";
    public const string SkinCabelo = "_SkinCabelo";
    public const string SkinBarba = "_SkinBarba";
    public const string SkinBigode = "_SkinBigode";
    public const string SkinChapeu = "_SkinChapeu";
    public const string SkinChapeuMilitar = "_SkinChapeuMilitar";
    public const string SkinAcessorios = "_SkinAcessorios";
    public const string SkinOculos = "_SkinOculos";
    public const string SkinLuvas = "_SkinLuvas";
    public const string ModelCar = "_ModelCar";
    public const string TextureCar = "_TextureCar";

    /// <summary>
    /// The item index a peer published under <paramref name="key"/>, when it is an integer inside a pool of
    /// <paramref name="poolLength"/> items; otherwise the first item, with a log line that names the owner.
    /// </summary>
    public static int Index(PropertyTable table, string key, int poolLength, string owner)
    {
        object? value = table[key];
        if (value is int i && i >= 0 && i < poolLength) return i;
        if (value is not null)
            Debug.LogWarning($"Aparência de '{owner}': {key} = '{value}' inválido ({value.GetType().Name}, {poolLength} itens); usando o item 0.");
        return 0;
    }

    /// <summary>A string property, null when it is absent or of another type.</summary>
    public static string? Text(PropertyTable table, string key) => table[key] as string;
}
