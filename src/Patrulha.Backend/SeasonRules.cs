namespace Patrulha.Backend;

/// <summary>
/// The names the service keeps its season rules on. They belong to the game that reads the title data, so the host
/// gives them; a database written under one set of names is read back only under the same names.
/// </summary>
public sealed record SeasonRules
{
    /// <summary>The one statistic the service adds up and ranks.</summary>
    public required string StatisticName { get; init; }

    /// <summary>The title-data key of the open flag: points are taken only while it reads true.</summary>
    public required string OpenFlagKey { get; init; }

    /// <summary>Winner keys are this prefix and the place in two digits.</summary>
    public required string WinnerKeyPrefix { get; init; }

    /// <summary>Claim-code keys are this prefix and the place; a code goes only to the winner of the same place.</summary>
    public required string ClaimCodeKeyPrefix { get; init; }

    /// <summary>How many places the end of a season reports.</summary>
    public required int WinnerPlaces { get; init; }

    public string WinnerKey(int place) => WinnerKeyPrefix + TwoDigits(place);

    public string ClaimCodeKey(int place) => ClaimCodeKeyPrefix + TwoDigits(place);

    /// <summary>The open flag as the service keeps it: only a readable true opens the season.</summary>
    public static bool IsOpen(string? flag) => TryParseOpenFlag(flag, out bool open) && open;

    /// <summary>"True" or "False" in any letter case, blanks around ignored; no value is false. Anything else is
    /// unreadable, and the game leaves its season display as it was.</summary>
    public static bool TryParseOpenFlag(string? flag, out bool open)
    {
        open = false;
        if (flag is null) return true;
        string t = flag.Trim();
        if (t.Equals("true", StringComparison.OrdinalIgnoreCase)) open = true;
        else if (!t.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        return true;
    }

    static string TwoDigits(int place) => place.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
}
