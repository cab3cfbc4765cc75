using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Net;

namespace Patrulha.CommandLine;

/// <summary>
/// The kinds of flag the programs take, each checked where it is read and described alike in --help: what it does,
/// then the values it accepts in brackets, then its default as the parser shows it.
/// </summary>
public static class Flags
{
    /// <summary>A flag that is either there or not.</summary>
    public static Option<bool> Switch(string name, string help, params string[] aliases) =>
        new(name, aliases) { Description = help, Arity = ArgumentArity.Zero };

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, <paramref name="fallback"/> when absent.</summary>
    public static Option<int> Int(string name, string help, int fallback, int min = 1, int max = int.MaxValue, string value = "N") =>
        new(name)
        {
            Description = $"{help} [{Range(min, max)}]",
            HelpName = value,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => ParseInt(r, name, min, max),
        };

    /// <summary>A whole number in range that has no default: null when absent.</summary>
    public static Option<int?> OptionalInt(string name, string help, int min = 1, int max = int.MaxValue, string value = "N") =>
        new(name) { Description = $"{help} [{Range(min, max)}]", HelpName = value, CustomParser = r => ParseInt(r, name, min, max) };

    /// <summary>
    /// A list of whole numbers in range, written with commas between them ("64,256"); null when absent, so the caller
    /// takes <paramref name="fallback"/> (the help shows it as written).
    /// </summary>
    public static Option<int[]?> IntList(string name, string help, int[] fallback, int min = 1, int max = int.MaxValue, string value = "N,N...") =>
        new(name)
        {
            Description = $"{help} [each {Range(min, max)}] [default: {string.Join(",", fallback)}]",
            HelpName = value,
            Arity = ArgumentArity.ExactlyOne,
            CustomParser = r =>
            {
                if (Value(r, name) is not string text) return null;
                var items = text.Split(',');
                var numbers = new int[items.Length];
                for (int i = 0; i < items.Length; i++)
                {
                    if (!TryInt(items[i], min, max, out numbers[i]))
                    {
                        r.AddError($"{name} wants whole numbers {(max == int.MaxValue ? $"of at least {min}" : $"from {min} to {max}")} with commas between them, not '{text}'");
                        return null;
                    }
                }
                return numbers;
            },
        };

    /// <summary>A number of seconds (fractions allowed) above zero.</summary>
    public static Option<double> Seconds(string name, string help, double fallback, double max = 3600) =>
        new(name)
        {
            Description = $"{help} [{SecondsRange(max)}]",
            HelpName = "S",
            DefaultValueFactory = _ => fallback,
            CustomParser = r => ParseSeconds(r, name, fallback, max),
        };

    /// <summary>A number of seconds given in its place on the line rather than after a flag.</summary>
    public static Argument<double> SecondsArgument(string name, string help, double fallback, double max = 3600) =>
        new(name)
        {
            Description = $"{help} [{SecondsRange(max)}]",
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => fallback,
            CustomParser = r => ParseSeconds(r, name, fallback, max),
        };

    /// <summary>A number above zero in its place on the line, null when absent (the caller's default depends on other flags).</summary>
    public static Argument<double?> OptionalNumberArgument(string name, string help) =>
        new(name)
        {
            Description = $"{help} [above 0]",
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = r =>
            {
                if (Value(r, name) is not string text) return null;
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double n) && n > 0 && double.IsFinite(n)) return n;
                r.AddError($"{name} wants a number above 0, not '{text}'");
                return null;
            },
        };

    /// <summary>Texts that may each list several with commas between them, the flag given as often as wanted.</summary>
    public static Option<string[]> TextList(string name, string help, string value) =>
        new(name) { Description = help, HelpName = value, Arity = ArgumentArity.OneOrMore, DefaultValueFactory = _ => [] };

    /// <summary>Any text (a path, a name), null when absent.</summary>
    public static Option<string?> Text(string name, string help, string value = "TEXT") =>
        new(name) { Description = help, HelpName = value, CustomParser = r => NotEmpty(r, name, value) };

    /// <summary>Any text, empty included, with a default shown in the help.</summary>
    public static Option<string> Text(string name, string help, string fallback, string value) =>
        new(name) { Description = help, HelpName = value, DefaultValueFactory = _ => fallback, CustomParser = r => Value(r, name) ?? fallback };

    /// <summary>One of a fixed set of words, null when absent.</summary>
    public static Option<string?> OneOf(string name, string help, IReadOnlyList<string> choices, string value = "NAME") =>
        new(name)
        {
            Description = $"{help} [{string.Join(", ", choices)}]",
            HelpName = value,
            CustomParser = r =>
            {
                if (Value(r, name) is not string text) return null;
                if (choices.Contains(text)) return text;
                r.AddError($"{name} wants one of {string.Join(", ", choices)}, not '{text}'");
                return null;
            },
        };

    /// <summary>One of a fixed set of words in its place on the line, <paramref name="fallback"/> when absent.</summary>
    public static Argument<string> OneOfArgument(string name, string help, IReadOnlyList<string> choices, string fallback) =>
        new(name)
        {
            Description = $"{help} [{string.Join(", ", choices)}]",
            Arity = ArgumentArity.ZeroOrOne,
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (Value(r, name) is not string text) return fallback;
                if (choices.Contains(text)) return text;
                r.AddError($"{name} wants one of {string.Join(", ", choices)}, not '{text}'");
                return fallback;
            },
        };

    /// <summary>An IP address.</summary>
    public static Option<IPAddress> Address(string name, string help, IPAddress fallback) =>
        new(name)
        {
            Description = help,
            HelpName = "ADDR",
            DefaultValueFactory = _ => fallback,
            CustomParser = r =>
            {
                if (Value(r, name) is not string text) return fallback;
                if (IPAddress.TryParse(text, out var address)) return address;
                r.AddError($"{name} wants an IP address such as 127.0.0.1 or 0.0.0.0, not '{text}'");
                return fallback;
            },
        };

    /// <summary>Whether the command line named the flag (rather than the parser filling in its default).</summary>
    public static bool Given(this ParseResult result, Option option) => result.GetResult(option) is { Implicit: false };

    static int ParseInt(ArgumentResult r, string name, int min, int max)
    {
        if (Value(r, name) is not string text) return min;
        if (TryInt(text, min, max, out int n)) return n;
        r.AddError($"{name} wants a whole number {(max == int.MaxValue ? $"of at least {min}" : $"from {min} to {max}")}, not '{text}'");
        return min;
    }

    static bool TryInt(string text, int min, int max, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n) && n >= min && n <= max;

    static string? NotEmpty(ArgumentResult r, string name, string value)
    {
        if (Value(r, name) is not string text) return null;
        if (text.Length > 0) return text;
        r.AddError($"{name} wants a {value}, not an empty text");
        return null;
    }

    /// <summary>The flag's value; a flag standing in its place is refused (a value the shell lost, not a value).</summary>
    static string? Value(ArgumentResult r, string name)
    {
        string text = r.Tokens.Count > 0 ? r.Tokens[0].Value : "";
        if (!text.StartsWith("--", StringComparison.Ordinal)) return text;
        // A word in its place on the line that looks like a flag is one the program does not know.
        r.AddError(name.StartsWith('-') ? $"{name} wants a value before the next flag, not '{text}'" : $"unknown flag '{text}'");
        return null;
    }

    static double ParseSeconds(ArgumentResult r, string name, double fallback, double max)
    {
        if (Value(r, name) is not string text) return fallback;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0 && s <= max) return s;
        r.AddError($"{name} wants a number of seconds {SecondsRange(max)}, not '{text}'");
        return fallback;
    }

    static string SecondsRange(double max) => $"above 0, at most {max.ToString(CultureInfo.InvariantCulture)}";

    static string Range(int min, int max) => max == int.MaxValue ? $"at least {min}" : $"{min} to {max}";
}
