/*
 * Turns the lines of a text script into actions on an AutomationDriver and reports the outcome as
 * an exit code and log lines. Work goes in two passes: the first splits each line into words,
 * looks the command up in a table and converts its arguments, building a list of delegates; the
 * second runs one frame and then calls those delegates in order. A malformed line ends the first
 * pass, so nothing has reached the driver by then. Running stops at the first step that throws.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace Patrulha.Engine;

/// <summary>
/// Runs an automation script: one command a line, '#' starts a comment, arguments with spaces in double
/// quotes (\" and \\ inside). The whole script is checked before anything runs. Exit codes: 0 passed,
/// 1 a step failed (the line, what was expected and what was found are written), 2 the script cannot
/// run (missing file, unknown command, bad arguments).
/// </summary>
public static class ScriptRunner
{
    public const int Passed = 0;
    public const int Failed = 1;
    public const int ScriptError = 2;

    /// <summary>
    /// MinArgs and MaxArgs count the words after the command name. Parse is called only once that
    /// count has been checked, so its lambdas index the array without testing its length, except
    /// for optional arguments. It runs during the checking pass; the action it returns runs later.
    /// </summary>
    private sealed record Command(string Usage, int MinArgs, int MaxArgs, Func<string[], Action<AutomationDriver, TextWriter>> Parse);

    /// <summary>
    /// Names match in any letter case. Convert numbers, keys and booleans outside the returned
    /// lambda, as "press" does: a FormatException thrown there is reported as a script error with
    /// the usage line, while one thrown inside the lambda would surface only halfway through the
    /// run, as a failed step. Object paths are handed over as plain strings, so a wrong path is not
    /// noticed by the checking pass.
    /// </summary>
    private static readonly Dictionary<string, Command> Commands = new(StringComparer.OrdinalIgnoreCase)
    {
        ["click"] = new("click PATH", 1, 1, a => (d, _) => d.Click(a[0])),
        ["click-at"] = new("click-at X Y", 2, 2, a => { var p = new Vector2(Num(a[0]), Num(a[1])); return (d, _) => d.ClickAt(p); }),
        ["move-mouse"] = new("move-mouse X Y", 2, 2, a => { var p = new Vector2(Num(a[0]), Num(a[1])); return (d, _) => d.MoveMouse(p); }),
        ["type"] = new("type PATH TEXT", 2, 2, a => (d, _) => d.Type(a[0], a[1])),
        ["submit"] = new("submit", 0, 0, _ => (d, _) => d.Submit()),
        ["press"] = new("press KEY", 1, 1, a => { var k = Key(a[0]); return (d, _) => d.Press(k); }),
        ["keydown"] = new("keydown KEY", 1, 1, a => { var k = Key(a[0]); return (d, _) => d.KeyDown(k); }),
        ["release"] = new("release KEY", 1, 1, a => { var k = Key(a[0]); return (d, _) => d.Release(k); }),
        ["hold"] = new("hold KEY SECONDS", 2, 2, a => { var k = Key(a[0]); var s = Seconds(a[1]); return (d, _) => d.Hold(k, s); }),
        ["wait"] = new("wait SECONDS", 1, 1, a => { var s = Seconds(a[0]); return (d, _) => d.WaitSeconds(s); }),
        ["frames"] = new("frames N", 1, 1, a => { var n = Count(a[0]); return (d, _) => d.RunFrames(n); }),
        ["expect-text"] = new("expect-text PATH TEXT", 2, 2, a => (d, _) => d.ExpectText(a[0], a[1])),
        ["expect-active"] = new("expect-active PATH true|false", 2, 2, a => { var b = Bool(a[1]); return (d, _) => d.ExpectActive(a[0], b); }),
        ["wait-text"] = new("wait-text PATH TEXT [TIMEOUT]", 2, 3, a =>
        {
            // An omitted timeout reaches the driver as null, which differs from a written 0.
            float? t = a.Length > 2 ? Seconds(a[2]) : null;
            return (d, _) => d.WaitUntilText(a[0], a[1], t);
        }),
        ["wait-active"] = new("wait-active PATH true|false [TIMEOUT]", 2, 3, a =>
        {
            var b = Bool(a[1]);
            float? t = a.Length > 2 ? Seconds(a[2]) : null;
            return (d, _) => d.WaitUntilActive(a[0], b, t);
        }),
        ["look-at"] = new("look-at PATH", 1, 1, a => (d, _) => d.LookAt(a[0])),
        ["walk-to"] = new("walk-to PATH DISTANCE [TIMEOUT]", 2, 3, a =>
        {
            // Num rather than Seconds, so the checking pass accepts a negative distance here.
            var m = Num(a[1]);
            float? t = a.Length > 2 ? Seconds(a[2]) : null;
            return (d, _) => d.WalkTo(a[0], m, t);
        }),
        ["mark"] = new("mark PATH", 1, 1, a => (d, _) => d.Mark(a[0])),
        ["wait-moved"] = new("wait-moved PATH METRES [TIMEOUT]", 2, 3, a =>
        {
            var m = Num(a[1]);
            float? t = a.Length > 2 ? Seconds(a[2]) : null;
            return (d, _) => d.WaitUntilMoved(a[0], m, t);
        }),
        ["dump"] = new("dump", 0, 0, _ => (d, log) => log.Write(d.DumpTree())),
        ["echo"] = new("echo TEXT", 1, 1, a => (_, log) => log.WriteLine(a[0])),
    };

    /// <summary>Usage lines of every command.</summary>
    public static IEnumerable<string> Usage => Commands.Values.Select(c => c.Usage);

    /// <summary>Runs a script file against a world with no window (the client's --headless --script); realtime paces
    /// the frames to the wall clock, as the client's --realtime does.</summary>
    public static int RunHeadless(World world, string path, TextWriter log, float frameTime = 1f / 60f, bool realtime = false)
        => Run(path, new AutomationDriver(new HeadlessHost(world) { FrameTime = frameTime, Realtime = realtime }), log);

    /// <summary>Runs a script file.</summary>
    public static int Run(string path, AutomationDriver driver, TextWriter log)
    {
        string[] lines;
        // Only failures to open or read the file become exit code 2; any other exception type
        // passes through to the caller.
        try { lines = File.ReadAllLines(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.WriteLine($"ERROR cannot read script \"{path}\": {e.Message}");
            return ScriptError;
        }
        return Run(lines, driver, log, path);
    }

    /// <summary>Runs script lines; source names them in messages. One frame runs first, so the scene has started.</summary>
    public static int Run(IEnumerable<string> lines, AutomationDriver driver, TextWriter log, string source = "script")
    {
        // Each step keeps its line number and trimmed text, because the log and the failure
        // message need them after parsing is over.
        var steps = new List<(int line, string text, Action<AutomationDriver, TextWriter> run)>();
        int n = 0;
        foreach (var raw in lines)
        {
            // Counted before blank and comment lines are skipped, so the number agrees with what a
            // text editor shows.
            n++;
            List<string> tokens;
            try { tokens = Tokenize(raw); }
            catch (FormatException e) { return Error(log, source, n, e.Message); }
            if (tokens.Count == 0) continue;
            if (!Commands.TryGetValue(tokens[0], out var cmd))
                return Error(log, source, n, $"unknown command \"{tokens[0]}\"; commands: {string.Join(", ", Commands.Keys)}");
            var args = tokens.Skip(1).ToArray();
            // The name itself is already removed: "hold W 2" gives two arguments, which fits the
            // range 2 to 2.
            if (args.Length < cmd.MinArgs || args.Length > cmd.MaxArgs)
                return Error(log, source, n, $"\"{tokens[0]}\" takes {Describe(cmd)}; usage: {cmd.Usage}");
            try { steps.Add((n, raw.Trim(), cmd.Parse(args))); }
            catch (FormatException e) { return Error(log, source, n, $"{e.Message}; usage: {cmd.Usage}"); }
        }

        // Reached only when every line has parsed. A script with no commands still runs this frame
        // and then passes with 0 steps.
        driver.RunFrames(1);
        foreach (var (line, text, run) in steps)
        {
            log.WriteLine($"> {text}");
            // Both handlers end the run with the same code, leaving later steps unexecuted. An
            // AutomationException carries a message meant for the reader; for other exceptions the
            // type name is added, since their message alone may say little.
            try { run(driver, log); }
            catch (AutomationException e)
            {
                log.WriteLine($"FAIL {source}:{line}: {text}");
                log.WriteLine($"  {e.Message}");
                return Failed;
            }
            catch (Exception e)
            {
                log.WriteLine($"FAIL {source}:{line}: {text}");
                log.WriteLine($"  {e.GetType().Name}: {e.Message}");
                return Failed;
            }
        }
        log.WriteLine($"PASS {source}: {steps.Count} steps");
        return Passed;
    }

    /// <summary>
    /// Returns the exit code as well as logging, so a caller can report and leave in one statement.
    /// </summary>
    private static int Error(TextWriter log, string source, int line, string message)
    {
        log.WriteLine($"ERROR {source}:{line}: {message}");
        return ScriptError;
    }

    /// <summary>
    /// Gives "1 argument" for click, "0 arguments" for submit and "2 to 3 arguments" for wait-text.
    /// </summary>
    private static string Describe(Command c) => c.MinArgs == c.MaxArgs
        ? $"{c.MinArgs} argument{(c.MinArgs == 1 ? "" : "s")}"
        : $"{c.MinArgs} to {c.MaxArgs} arguments";

    /// <summary>Splits a line into words; double quotes group, '#' outside quotes ends the line.</summary>
    internal static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        var cur = new StringBuilder();
        // inToken is kept apart from the length of cur so that an empty pair of quotes still
        // counts as a word: type PATH "" yields three words, the last one empty.
        bool inToken = false, quoted = false;
        for (int i = 0; i < line.Length; i++)
        {
            char ch = line[i];
            if (quoted)
            {
                // Only \" and \\ are escapes; before any other character the backslash is kept, so
                // "a\n" stays a, backslash, n. Outside quotes a backslash is an ordinary
                // character.
                if (ch == '\\' && i + 1 < line.Length && line[i + 1] is '"' or '\\') { cur.Append(line[++i]); continue; }
                // Closing a quote does not end the word, so ab"c d"e becomes the single word abc
                // de.
                if (ch == '"') { quoted = false; continue; }
                cur.Append(ch);
                continue;
            }
            // A '#' starts a comment only where a word could begin: "wait 1 # pause" drops the
            // tail, but "Door#2" stays whole.
            if (ch == '#' && !inToken) break;
            if (char.IsWhiteSpace(ch))
            {
                if (inToken) { tokens.Add(cur.ToString()); cur.Clear(); inToken = false; }
                continue;
            }
            inToken = true;
            if (ch == '"') quoted = true;
            else cur.Append(ch);
        }
        // Quotes cannot span lines, as each line is split on its own.
        if (quoted) throw new FormatException("a quoted argument is not closed");
        if (inToken) tokens.Add(cur.ToString());
        return tokens;
    }

    /// <summary>
    /// The invariant culture makes "1.5" read the same on every machine, and "1,5" is refused. The
    /// finite test is needed because parsing accepts "NaN" and turns a value too large for a float,
    /// such as 1e40, into infinity.
    /// </summary>
    private static float Num(string s) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
        ? v : throw new FormatException($"\"{s}\" is not a number");

    private static float Seconds(string s)
    {
        float v = Num(s);
        return v >= 0f ? v : throw new FormatException($"\"{s}\" is not a duration");
    }

    /// <summary>
    /// NumberStyles.None takes digits alone, so signs, spaces and decimals are refused; 0 is
    /// accepted, and a number beyond the int range is an error.
    /// </summary>
    private static int Count(string s) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out var v)
        ? v : throw new FormatException($"\"{s}\" is not a frame count");

    private static bool Bool(string s) => s.ToLowerInvariant() switch
    {
        "true" => true,
        "false" => false,
        _ => throw new FormatException($"\"{s}\" is not true or false"),
    };

    private static KeyCode Key(string s) => AutomationDriver.TryParseKey(s, out var k) ? k : throw new FormatException($"\"{s}\" is not a key");
}
