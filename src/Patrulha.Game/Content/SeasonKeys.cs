using System.Globalization;
using Patrulha.Backend;

namespace Patrulha.Game.Content;

/// <summary>
/// The season's names: the statistic the game ranks and the title-data keys the operator sets and the game reads.
/// Databases and operators' files already hold them, so they never change.
/// </summary>
public static class SeasonKeys
{
    public const string Lideres = "Lideres";
    public const string OpenSeason = "OPEN_SEASON_TEST";
    public const string StartDate = "START_DATE";
    public const string EndDate = "END_DATE";
    public const string ValuePrefix = "VALUE_";
    public const string WinnerPrefix = "WINNER_";
    public const string ClaimCodePrefix = "KEYWINNER_";
    public const int PrizePlaces = 12;
    public const int WinnerPlaces = 8;

    /// <summary>What the backend enforces of these, for the game's own backend and the dedicated server's.</summary>
    public static readonly SeasonRules Rules = new()
    {
        StatisticName = Lideres,
        OpenFlagKey = OpenSeason,
        WinnerKeyPrefix = WinnerPrefix,
        ClaimCodeKeyPrefix = ClaimCodePrefix,
        WinnerPlaces = WinnerPlaces,
    };

    public static string Winner(int place) => Rules.WinnerKey(place);
    public static string ClaimCode(int place) => Rules.ClaimCodeKey(place);
    public static string Value(int place) => ValuePrefix + place.ToString(CultureInfo.InvariantCulture);
}
