using System.Text;

namespace Patrulha.Game.Match;

/// <summary>Room names: mode and version run together, then the room's label.</summary>
public static class RoomNaming
{
    /// <summary>Longest label a player can type in the create-room form.</summary>
    public const int MaxTypedLabel = 20;
    /// <summary>Longest label the room list shows for a room made by someone else.</summary>
    public const int MaxShownLabel = 24;

    public static string Prefix(string? mode, string? version) => (mode ?? "") + (version ?? "");

    /// <summary>The full room name: prefix, then the typed label in capitals or "Sala do " and the nickname.</summary>
    public static string Build(string? mode, string? version, string? typedLabel, string? nickName)
    {
        string label = string.IsNullOrEmpty(typedLabel)
            ? "Sala do " + (nickName ?? "")
            : typedLabel.ToUpperInvariant();
        return Prefix(mode, version) + label;
    }

    /// <summary>The label a room is shown by: its name without the prefix, as plain text of sane length.</summary>
    public static string Shown(string? fullName, string prefix)
    {
        string name = fullName ?? "";
        if (prefix.Length > 0 && name.StartsWith(prefix, StringComparison.Ordinal)) name = name[prefix.Length..];
        return PlayerText.Plain(name, MaxShownLabel);
    }

    /// <summary>Whether the lobby lists a room: not full, and of this mode and version.</summary>
    public static bool IsListed(string? fullName, int playerCount, int maxPlayers, string prefix)
    {
        if (string.IsNullOrEmpty(fullName) || prefix.Length == 0) return false;
        if (maxPlayers > 0 && playerCount >= maxPlayers) return false;
        return fullName.StartsWith(prefix, StringComparison.Ordinal);
    }

    /// <summary>The room search: letter case does not matter.</summary>
    public static bool MatchesSearch(string? fullName, string? search)
        => string.IsNullOrEmpty(search) || (fullName ?? "").Contains(search, StringComparison.OrdinalIgnoreCase);
}

/// <summary>Room size: players per side from the form's choice.</summary>
public static class RoomSize
{
    public const int DefaultPerSide = 2;
    public const int MaxPerSide = 5;

    /// <summary>A choice above the maximum counts as the default; below one counts as one.</summary>
    public static int PlayersPerSide(float choice)
    {
        if (float.IsNaN(choice) || choice > MaxPerSide) return DefaultPerSide;
        if (choice < 1f) return 1;
        return (int)choice;
    }

    public static int MaxPlayers(float choice) => 2 * PlayersPerSide(choice);
}

/// <summary>Which side buttons are open, recomputed from the counts at every refresh.</summary>
public readonly record struct SideState(bool PoliceOpen, bool ThievesOpen)
{
    /// <summary>A side with at least one player more than the other is closed; the other stays open.</summary>
    public static SideState From(int police, int thieves)
        => new(PoliceOpen: police - thieves < 1, ThievesOpen: thieves - police < 1);

    /// <summary>Players per side among property tables; a table without "PlayerTeam" counts for neither.</summary>
    public static (int police, int thieves) Count(IEnumerable<IReadOnlyDictionary<string, object>> tables)
    {
        int police = 0, thieves = 0;
        foreach (var t in tables)
        {
            if (!t.TryGetValue("PlayerTeam", out var v) || v is not string side) continue;
            if (side == TeamName.Policia) police++;
            else if (side == TeamName.Ladrao) thieves++;
        }
        return (police, thieves);
    }
}

/// <summary>Nicknames: letters and digits only, at most 15.</summary>
public static class NickName
{
    public const int MaxLength = 15;

    public static bool IsAllowed(char c) => char.IsLetterOrDigit(c);

    /// <summary>What a field limited to letters and digits would have kept of a text.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, MaxLength));
        foreach (char c in text)
        {
            if (sb.Length == MaxLength) break;
            if (IsAllowed(c)) sb.Append(c);
        }
        return sb.ToString();
    }
}

/// <summary>Text from other players, made safe to show: one line, no control characters, cut to a length.</summary>
public static class PlayerText
{
    public const int MaxNickName = 20;

    public static string Plain(string? text, int maxLength)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, maxLength + 1));
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator)
                continue;
            sb.Append(c);
        }
        if (sb.Length <= maxLength) return sb.ToString();
        int cut = Math.Max(0, maxLength - 1);
        if (cut > 0 && char.IsHighSurrogate(sb[cut - 1])) cut--; // never split a character in two
        return sb.ToString(0, cut) + "…";
    }

    public static string Nick(string? nickName) => Plain(nickName, MaxNickName);
}

/// <summary>Counters that stop at the ends of their range instead of wrapping.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => (int)Math.Clamp((long)a + b, int.MinValue, int.MaxValue);

    /// <summary>A bank balance after a change: never below 0, never past the top.</summary>
    public static int Balance(int balance, int change) => Math.Max(0, Add(Math.Max(0, balance), change));
}
