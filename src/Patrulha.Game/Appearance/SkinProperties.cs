using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>On every top, bottom, pair of shoes and pair of gloves: the garment's shape tag, which says what body it covers.</summary>
public sealed class SkinProperties : MonoBehaviour
{
    public string sizeObject = "";

    /// <summary>The shape tag of a pool item, "" when it carries none.</summary>
    public static string Of(GameObject? item) => item && item!.GetComponent<SkinProperties>() is { } p ? p.sizeObject ?? "" : "";
}
