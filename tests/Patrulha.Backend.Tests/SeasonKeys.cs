namespace Patrulha.Backend.Tests;

/// <summary>The season names these tests run the service under; the game gives the service its own.</summary>
internal static class SeasonKeys
{
    public const string Lideres = "Lideres";
    public const string OpenSeason = "OPEN_SEASON_TEST";
    public const string StartDate = "START_DATE";
    public const string EndDate = "END_DATE";
    public const int PrizePlaces = 12;

    public static readonly SeasonRules Rules = new()
    {
        StatisticName = Lideres,
        OpenFlagKey = OpenSeason,
        WinnerKeyPrefix = "WINNER_",
        ClaimCodeKeyPrefix = "KEYWINNER_",
        WinnerPlaces = 8,
    };
}
