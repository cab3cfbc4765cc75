/*
 * Checks the names and custom ids that players send, refusing control characters and broken UTF-16
 * through the shared IsPlainText.
 */
using System.Text;

namespace Patrulha.Backend;

internal static class InputRules
{
    public const int MaxDisplayName = 25;
    public const int MaxCustomId = 100;

    /// <summary>The trimmed name, or null with the reason it is refused.</summary>
    public static string? CheckDisplayName(string? name, out string reason)
    {
        reason = "";
        string trimmed = (name ?? "").Trim();
        if (trimmed.Length == 0)
        {
            reason = "The display name is empty.";
            return null;
        }
        if (!IsPlainText(trimmed))
        {
            reason = "The display name contains control or invalid characters.";
            return null;
        }
        // Counts code points, not chars: an emoji stored as a surrogate pair counts once.
        int length = 0;
        foreach (var _ in trimmed.EnumerateRunes()) length++;
        if (length > MaxDisplayName)
        {
            reason = $"The display name is longer than {MaxDisplayName} characters.";
            return null;
        }
        return trimmed;
    }

    /// <summary>
    /// Unlike a name, the id is not trimmed, and its length counts UTF-16 chars.
    /// </summary>
    public static bool IsValidCustomId(string? id) =>
        !string.IsNullOrWhiteSpace(id) && id.Length <= MaxCustomId && IsPlainText(id);

    private static bool IsPlainText(string s)
    {
        // Lone surrogates would not survive a round trip through UTF-8.
        for (int i = 0; i < s.Length;)
        {
            // Also fails for a high surrogate at the very end of the text.
            if (Rune.DecodeFromUtf16(s.AsSpan(i), out Rune r, out int used) != System.Buffers.OperationStatus.Done) return false;
            if (Rune.IsControl(r)) return false;
            // One char, or two for a surrogate pair.
            i += used;
        }
        return true;
    }
}
