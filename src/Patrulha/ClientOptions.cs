using System.Globalization;

namespace Patrulha;

/// <summary>The client's command line.</summary>
public sealed record ClientOptions
{
    public bool Headless { get; init; }
    /// <summary>Headless frames at the pace of the clock, even under a script.</summary>
    public bool Realtime { get; init; }
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? Script { get; init; }
    public bool Help { get; init; }
    /// <summary>A kit's test scene to open instead of the game: "character" or "vehicle".</summary>
    public string? TestScene { get; init; }

    public static readonly string[] TestScenes = ["character", "vehicle"];

    public const string Usage = """
        usage: Patrulha [--frames N] [--screenshot FILE.png] [--script FILE] [--headless [--realtime]] [--test-scene NAME]
          (no flags)        open the game window
          --frames N        run N frames, then quit
          --screenshot FILE write the last frame drawn to FILE as a PNG (window only)
          --script FILE     run an automation script; the exit code is the script's (0 passed, 1 failed, 2 bad script)
          --headless        run with no window (real-time pace unless --frames or --script)
          --realtime        with --headless: frames at the pace of the clock under --frames and --script too, so two
                            headless clients on one machine can meet (as two windows would)
          --test-scene NAME open a kit's test scene instead of the game: character (walk, aim and fire the
                            eight weapons) or vehicle (a test street to drive in every steering mode)
          --help            show this text
        """;

    /// <summary>Reads the arguments; false with a message for anything it does not understand.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out ClientOptions options, out string? error)
    {
        options = new ClientOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--headless": options = options with { Headless = true }; break;
                case "--realtime": options = options with { Realtime = true }; break;
                case "--help" or "-h": options = options with { Help = true }; break;
                case "--frames":
                    if (Value() is not string n || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
                    { error = "--frames needs a whole number of frames above 0"; return false; }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (Value() is not string shot) { error = "--screenshot needs a file path"; return false; }
                    options = options with { Screenshot = shot };
                    break;
                case "--test-scene":
                    if (Value() is not string scene || !TestScenes.Contains(scene))
                    { error = "--test-scene needs one of: " + string.Join(", ", TestScenes); return false; }
                    options = options with { TestScene = scene };
                    break;
                case "--script":
                    if (Value() is not string script) { error = "--script needs a file path"; return false; }
                    options = options with { Script = script };
                    break;
                default:
                    error = $"unknown argument \"{a}\"";
                    return false;
            }
        }
        if (options.Realtime && !options.Headless)
        {
            error = "--realtime is for --headless: the window always runs at the pace of the clock";
            return false;
        }
        if (options.Headless && options.Screenshot is not null)
        {
            error = "--screenshot needs the window: it cannot be used with --headless";
            return false;
        }
        return true;
    }
}
