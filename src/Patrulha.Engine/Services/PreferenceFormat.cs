/*
 * Turns a dictionary of int, float and string values into the bytes of a preference file and back.
 * Escape leaves no raw tab or newline inside a key or string, which lets TryRead split the text on
 * those characters first and call TryUnescape on the pieces afterwards. TryRead checks from the
 * outside in: encoding, header, closing newline, each entry, then the count, stopping at the first
 * problem. The two directions must change together, since a type tag or escape known to only one
 * of them makes saved files unreadable.
 */
using System.Globalization;
using System.Text;

namespace Patrulha.Engine;

/// <summary>
/// The preference file: UTF-8 text, a header line, one line per key (type, key, value separated
/// by tabs) and an end line with the count, so a cut-off file is recognised. Keys and strings are
/// escaped so that any .NET string, lone surrogates included, comes back exactly; floats are
/// written in round-trip form.
/// </summary>
internal static class PreferenceFormat
{
    private const string Header = "patrulha-prefs 1";
    private const string EndTag = "end";

    /// <summary>
    /// Strict both ways: bad bytes throw in GetString, which TryRead reports as a problem, instead
    /// of turning into replacement characters. No byte order mark is written, because TryRead
    /// compares the first line with the header exactly.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Write(IReadOnlyDictionary<string, object> values)
    {
        var text = new StringBuilder();
        text.Append(Header).Append('\n');
        // Ordinal order makes equal content give equal bytes, whatever the insertion order or
        // culture.
        foreach (var (key, value) in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            switch (value)
            {
                case int i:
                    text.Append("i\t"); Escape(text, key);
                    text.Append('\t').Append(i.ToString(CultureInfo.InvariantCulture));
                    break;
                case float f:
                    text.Append("f\t"); Escape(text, key);
                    text.Append('\t').Append(f.ToString("R", CultureInfo.InvariantCulture));
                    break;
                case string s:
                    text.Append("s\t"); Escape(text, key);
                    text.Append('\t'); Escape(text, s);
                    break;
                default:
                    throw new InvalidOperationException($"Unsupported preference type {value.GetType()}.");
            }
            text.Append('\n');
        }
        // An empty dictionary still gets its end line, with count 0.
        text.Append(EndTag).Append('\t').Append(values.Count.ToString(CultureInfo.InvariantCulture)).Append('\n');
        return StrictUtf8.GetBytes(text.ToString());
    }

    /// <summary>Fills <paramref name="into"/>; on false, <paramref name="problem"/> says what is wrong and the content is partial.</summary>
    public static bool TryRead(byte[] bytes, Dictionary<string, object> into, out string problem)
    {
        problem = "";
        string text;
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { problem = "not UTF-8 text"; return false; }

        string[] lines = text.Split('\n');
        // Split returns at least one element, so an empty file fails here rather than on the
        // index.
        if (lines[0] != Header) { problem = "unknown header"; return false; }
        // The last line ends with a newline, so the split leaves one empty string after it.
        if (lines.Length < 3 || lines[^1].Length != 0) { problem = "cut off"; return false; }

        // Skips the header, the end line and the empty string after it. One entry gives four
        // elements, so only n = 1 is read; messages use n + 1 to count lines from one.
        for (int n = 1; n < lines.Length - 2; n++)
        {
            string[] parts = lines[n].Split('\t');
            if (parts.Length != 3) { problem = $"line {n + 1} malformed"; return false; }
            if (!TryUnescape(parts[1], out string key)) { problem = $"line {n + 1}: bad key"; return false; }
            // Null stands for both an unknown type tag and a value that does not parse. An empty
            // string is valid and stays distinct from null.
            object? value = parts[0] switch
            {
                "i" => int.TryParse(parts[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : null,
                "f" => float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) ? f : null,
                "s" => TryUnescape(parts[2], out string s) ? s : null,
                _ => null,
            };
            if (value is null) { problem = $"line {n + 1}: bad value"; return false; }
            if (!into.TryAdd(key, value)) { problem = $"line {n + 1}: key repeated"; return false; }
        }

        string[] end = lines[^2].Split('\t');
        if (end.Length != 2 || end[0] != EndTag
            || !int.TryParse(end[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count))
        {
            problem = "cut off";
            return false;
        }
        // Compares with the whole dictionary, so the caller must pass it in empty.
        if (count != into.Count) { problem = "entry count does not match"; return false; }
        return true;
    }

    private static void Escape(StringBuilder to, string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            switch (c)
            {
                // The backslash itself is doubled, so a literal backslash followed by t is written
                // as \\t and does not come back as a tab.
                case '\\': to.Append(@"\\"); break;
                case '\t': to.Append(@"\t"); break;
                case '\n': to.Append(@"\n"); break;
                case '\r': to.Append(@"\r"); break;
                default:
                    if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
                    {
                        // A valid pair is copied whole, and the increment skips its low half so
                        // that it is not taken for a lone surrogate.
                        to.Append(c).Append(s[++i]);
                    }
                    else if (char.IsSurrogate(c) || char.IsControl(c) || c is '\u2028' or '\u2029' or '\uFEFF')
                    {
                        // Lone surrogates cannot be UTF-8; controls and separators would make the file hard to read.
                        to.Append(@"\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        to.Append(c);
                    }
                    break;
            }
        }
    }

    /// <summary>
    /// Reverses Escape. On false the result is still the raw input, so callers must not use it.
    /// </summary>
    private static bool TryUnescape(string s, out string result)
    {
        result = s;
        if (s.IndexOf('\\') < 0) return true;
        var to = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            char c = s[i];
            if (c != '\\') { to.Append(c); continue; }
            // A backslash at the very end has nothing to escape.
            if (++i >= s.Length) return false;
            switch (s[i])
            {
                case '\\': to.Append('\\'); break;
                case 't': to.Append('\t'); break;
                case 'n': to.Append('\n'); break;
                case 'r': to.Append('\r'); break;
                case 'u':
                    if (i + 4 >= s.Length) return false;
                    if (!ushort.TryParse(s.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort code))
                        return false;
                    to.Append((char)code);
                    // Stops on the last digit; the loop's own increment moves past it.
                    i += 4;
                    break;
                default:
                    return false;
            }
        }
        result = to.ToString();
        return true;
    }
}
