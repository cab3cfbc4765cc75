namespace Patrulha.Game.Content.Generated;

/// <summary>One step of the police rank ladder: the ranked kill count that reaches it and the name stored for it.</summary>
public sealed record RankRow(int Index, int Kills, string Name)
{
    /// <summary>The two-digit level that ends the stored name ("Cabo 05" is level "05").</summary>
    public string Level => Name[^2..];

    /// <summary>The rank without its level ("3Sargento 08" belongs to "3Sargento").</summary>
    public string Grade => Name[..^3];

    /// <summary>
    /// The badge picture's name: the ladder index keeps every badge distinct (two rows store the same name)
    /// and sorts badges by path in ladder order, while the name still contains the stored rank name and ends in its level.
    /// </summary>
    public string BadgeName => $"Patente {Index:00} {Name}";
}

public static class RankLadder
{
    public static IReadOnlyList<RankRow> Rows { get; } = Build();

    /// <summary>Grades in rising order; badge styles are picked by this position.</summary>
    public static IReadOnlyList<string> Grades { get; } =
    [
        "Soldado", "Cabo", "3Sargento", "2Sargento", "1Sargento", "SubTenente", "Cadete", "Aspirante",
        "2Tenente", "1Tenente", "Capitao", "Major", "TenCol", "Coronel",
    ];

    private static RankRow[] Build()
    {
        (int Kills, string Name)[] table =
        [
            (1, "Soldado 01"), (10, "Soldado 02"), (20, "Soldado 03"),
            (30, "Cabo 04"), (50, "Cabo 05"), (70, "Cabo 06"),
            (90, "3Sargento 07"), (130, "3Sargento 08"), (160, "3Sargento 09"),
            (190, "2Sargento 10"), (240, "2Sargento 11"), (290, "2Sargento 12"),
            (340, "1Sargento 13"), (430, "1Sargento 14"), (520, "1Sargento 15"),
            (610, "SubTenente 16"), (720, "SubTenente 17"), (830, "SubTenente 18"),
            (940, "Cadete 19"), (1100, "Cadete 20"), (1300, "Cadete 21"),
            (1500, "Aspirante 22"), (1900, "Aspirante 23"), (2300, "Aspirante 24"),
            (2700, "2Tenente 25"), (3300, "2Tenente 26"), (3800, "2Tenente 27"),
            (4300, "1Tenente 28"), (5000, "1Tenente 29"), (6000, "1Tenente 29"),
            (7000, "Capitao 30"), (8500, "Capitao 31"), (10000, "Capitao 32"),
            (11500, "Major 33"), (13500, "Major 34"), (15500, "Major 35"),
            (17500, "TenCol 36"), (20000, "TenCol 37"), (22500, "TenCol 38"),
            (25000, "Coronel 39"), (30000, "Coronel 40"), (35000, "Coronel 41"), (50000, "Coronel 42"),
        ];
        var rows = new RankRow[table.Length];
        for (int i = 0; i < table.Length; i++) rows[i] = new RankRow(i, table[i].Kills, table[i].Name);
        return rows;
    }
}

/// <summary>The streak insignia in table order: index, run, whether it counts kills, and its pop-up message.</summary>
public sealed record InsigniaRow(int Index, int Run, bool Kills, string Message)
{
    public string SpriteName => $"Insignia {Index} {(Kills ? "Kills" : "Mortes")} {Run:00}";
}

public static class InsigniaTable
{
    public static IReadOnlyList<InsigniaRow> Rows { get; } =
    [
        new(0, 3, true, "Monstro! 3 Kills Seguidas"),
        new(1, 5, true, "Insano! 5 Kills Seguidas"),
        new(2, 10, true, "Exterminador! 10 Kills Seguidas"),
        new(3, 3, false, "Deu Ruim! 3 Mortes Seguidas"),
        new(4, 5, false, "Ixeee! 5 Mortes Seguidas"),
        new(5, 10, false, "Tá Dificil! 10 Mortes Seguidas"),
    ];
}
