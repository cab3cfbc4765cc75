/*
 * Defines the client's flags, checks the combinations that cannot work together and turns a parsed
 * line into an immutable options record. Parse runs the shared static Command over the arguments,
 * and From reads the values out of the result. Errors stay inside the ParseResult, so the caller
 * has to check it before calling From. The static fields initialise from top to bottom: the scene
 * names come before the flag that uses them, and the flags before Command.
 */
using System.CommandLine;
using Patrulha.CommandLine;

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
    /// <summary>A kit's test scene to open instead of the game: "character" or "vehicle".</summary>
    public string? TestScene { get; init; }

    /// <summary>
    /// The values --test-scene accepts. A name added here also needs its own branch where the scene
    /// is registered, since that code treats anything but "character" as the vehicle scene.
    /// </summary>
    public static readonly string[] TestScenes = ["character", "vehicle"];

    static readonly Option<int?> FramesFlag = Flags.OptionalInt("--frames", "run N frames, then quit");
    static readonly Option<string?> ScreenshotFlag = Flags.Text("--screenshot", "write the last frame drawn to FILE as a PNG (window only)", "FILE");
    static readonly Option<string?> ScriptFlag = Flags.Text("--script",
        "run an automation script; the exit code is the script's (0 passed, 1 failed, 2 bad script)", "FILE");
    static readonly Option<bool> HeadlessFlag = Flags.Switch("--headless", "run with no window (real-time pace unless --frames or --script)");
    static readonly Option<bool> RealtimeFlag = Flags.Switch("--realtime",
        "with --headless: frames at the pace of the clock under --frames and --script too, so two headless clients on one machine can meet");
    static readonly Option<string?> TestSceneFlag = Flags.OneOf("--test-scene",
        "open a kit's test scene instead of the game: character (walk, aim and fire the eight weapons) or vehicle (a test street to drive in every steering mode)",
        TestScenes);

    /// <summary>The client's flags; with none it opens the game window.</summary>
    public static RootCommand Command { get; } = CreateCommand();

    /// <summary>
    /// Reads the flag fields, so it must run after they are set; a null flag would otherwise go
    /// into the command.
    /// </summary>
    static RootCommand CreateCommand()
    {
        var root = new RootCommand("Patrulha, the police-versus-thieves game: opens the game window, or runs with no window for automation.")
        {
            FramesFlag, ScreenshotFlag, ScriptFlag, HeadlessFlag, RealtimeFlag, TestSceneFlag,
        };
        // Rules that span two flags belong to the root command, as no single option sees both.
        // AddError makes the parse fail with that message.
        root.Validators.Add(r =>
        {
            // The two branches exclude each other: the first needs --headless absent, the second
            // needs it present. A line therefore gets at most one of these errors.
            bool headless = r.GetValue(HeadlessFlag);
            if (r.GetValue(RealtimeFlag) && !headless) r.AddError("--realtime is for --headless: the window always runs at the pace of the clock");
            else if (headless && r.GetResult(ScreenshotFlag) is not null) r.AddError("--screenshot needs the window: it cannot be used with --headless");
        });
        return root;
    }

    public static ParseResult Parse(IReadOnlyList<string> args) => CommandLineRun.Parse(Command, args);

    /// <summary>The options of a command line that parsed without errors.</summary>
    public static ClientOptions From(ParseResult r) => new()
    {
        Headless = r.GetValue(HeadlessFlag),
        Realtime = r.GetValue(RealtimeFlag),
        Frames = r.GetValue(FramesFlag),
        Screenshot = r.GetValue(ScreenshotFlag),
        Script = r.GetValue(ScriptFlag),
        TestScene = r.GetValue(TestSceneFlag),
    };
}
