using Patrulha.Engine;

namespace Patrulha.Game.Appearance;

/// <summary>
/// Which body pieces a garment leaves showing. The pieces are the children 0 to 19 of a body's piece holder; each garment
/// family switches its own pieces only, and within a family the first row whose tag occurs in the garment's shape tag
/// decides (ordinal, case-sensitive). Pieces 2 and 17 are never switched.
/// </summary>
public static class BodyRules
{
    public const int PieceCount = 20;

    public const string Superior = "Superior";
    public const string Inferior = "Inferior";
    public const string Calcados = "Calcados";
    public const string Luvas = "Luvas";
    public const string Cabelos = "Cabelos";
    public const string Chapeu = "Chapeu";
    public const string Default = "default";

    private sealed record Family(int[] Pieces, (string Tag, string Shown)[] Rows);

    // Each row's pattern gives, piece by piece in the family's order, 1 for shown and 0 for hidden.
    private static readonly Dictionary<string, Family> Families = new(StringComparer.Ordinal)
    {
        [Superior] = new([0, 1, 3, 4, 7, 9, 10, 18, 19],
        [
            ("regata", "110011010"),
            ("nulo", "111111111"),
            ("mangaCurta", "110000000"),
            ("mangaLonga", "000000000"),
            ("colete", "111111111"),
            ("jaquetaV", "110001001"),
            ("jaquetaLonga", "011101111"),
            ("jaquetaAberta", "111111111"),
        ]),
        [Inferior] = new([11, 12, 13, 14, 15, 16],
        [
            ("calca", "000000"),
            ("nulo", "111111"),
            ("jogger", "000001"),
            ("shorts", "000111"),
            ("shortinho", "001111"),
        ]),
        [Calcados] = new([8], [("normal", "0"), ("nulo", "1")]),
        [Luvas] = new([5, 6], [("luvaAcademia", "10"), ("luvaNormal", "00"), ("nulo", "11")]),
    };

    /// <summary>The pieces that the garment switches, with their new state; empty when the family or tag is not known.</summary>
    public static IReadOnlyList<(int Piece, bool Shown)> Switches(string? skinType, string? size)
    {
        if (skinType is null || size is null || !Families.TryGetValue(skinType, out var family)) return [];
        foreach (var (tag, shown) in family.Rows)
        {
            if (!size.Contains(tag, StringComparison.Ordinal)) continue;
            var result = new (int, bool)[family.Pieces.Length];
            for (int i = 0; i < result.Length; i++) result[i] = (family.Pieces[i], shown[i] == '1');
            return result;
        }
        return [];
    }

    /// <summary>Shows and hides the pieces under <paramref name="bodyParts"/> for one garment.</summary>
    public static void Apply(Transform? bodyParts, string? skinType, string? size)
    {
        if (!bodyParts) return;
        foreach (var (piece, shown) in Switches(skinType, size))
            ChildLayout.Child(bodyParts, piece, "a body piece")?.gameObject.SetActive(shown);
    }
}
