/*
 * Tests the client's command line without starting the client. Sound lines are parsed and turned
 * into ClientOptions, which are compared as a whole with the expected options. Bad lines and help
 * requests go through CommandLineRun.HelpOrError, which writes to string writers and returns the
 * exit code: 2 for a bad line, 0 for help.
 */
using Patrulha.CommandLine;

namespace Patrulha.Engine.Desktop.Tests;

public class ClientCommandLineTests
{
    /// <summary>
    /// The options of an empty command line. Good rows copy it with only the changed options named,
    /// so the rest must keep their defaults.
    /// </summary>
    static readonly ClientOptions Window = new();

    public static TheoryData<string, string[], ClientOptions> Good => new()
    {
        // what the row shows, the command line, the options it gives
        { "no flags: the game window", [], Window },
        { "a few frames and a picture", ["--frames", "5", "--screenshot", "/tmp/x.png"], Window with { Frames = 5, Screenshot = "/tmp/x.png" } },
        { "a script in the window", ["--script", "s.txt"], Window with { Script = "s.txt" } },
        { "headless at the clock's pace", ["--headless", "--realtime", "--script", "s.txt"], Window with { Headless = true, Realtime = true, Script = "s.txt" } },
        { "headless, one frame", ["--headless", "--frames", "1"], Window with { Headless = true, Frames = 1 } },
        { "flags in any order, value after =", ["--frames=3", "--headless"], Window with { Headless = true, Frames = 3 } },
        { "the character test scene", ["--test-scene", "character"], Window with { TestScene = "character" } },
        { "the vehicle test scene, headless", ["--test-scene", "vehicle", "--headless"], Window with { TestScene = "vehicle", Headless = true } },
        { "a path that starts with @", ["--script", "@run.txt"], Window with { Script = "@run.txt" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void A_sound_command_line_gives_its_options(string row, string[] args, ClientOptions expected)
    {
        var parsed = ClientOptions.Parse(args);
        // Checked before the options are built, so a failing row shows its name and the parser's
        // own message.
        Assert.True(CommandLineRun.Error(parsed) is null, $"{row}: {CommandLineRun.Error(parsed)}");
        // Compares all options at once, so a flag that also changed an unrelated one would fail.
        Assert.Equal(expected, ClientOptions.From(parsed));
    }

    /// <summary>
    /// The last column is a piece of the answer, often just the flag's name. The value 99999999999
    /// is past the int limit of 2147483647. In the last two rows each flag is fine by itself, and
    /// the combination is what gets refused.
    /// </summary>
    public static TheoryData<string, string[], string> Bad => new()
    {
        // what the row shows, the command line, what the one-line answer must name
        { "an unknown flag", ["--bogus"], "--bogus" },
        { "a stray word", ["play"], "play" },
        { "frames that are not a number", ["--frames", "zero"], "--frames wants a whole number of at least 1, not 'zero'" },
        { "no frames at all", ["--frames", "0"], "--frames" },
        { "frames counted backwards", ["--frames", "-2"], "--frames" },
        { "frames past what a number holds", ["--frames", "99999999999"], "--frames" },
        { "a flag without its value", ["--script"], "--script" },
        { "a flag where the value should be", ["--script", "--headless"], "--script" },
        { "an empty path", ["--screenshot", ""], "--screenshot" },
        { "a test scene that does not exist", ["--test-scene", "boat"], "--test-scene wants one of character, vehicle, not 'boat'" },
        { "real time without headless", ["--realtime", "--frames", "1"], "--realtime is for --headless" },
        { "a screenshot without the window", ["--headless", "--screenshot", "/tmp/x.png"], "--screenshot needs the window" },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_bad_command_line_is_answered_in_one_line_with_exit_code_2(string row, string[] args, string named)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        int? code = CommandLineRun.HelpOrError(ClientOptions.Parse(args), "Patrulha", output, error);
        Assert.True(code == 2, $"{row}: exit {code}");
        // The message ends in a newline; dropping empty entries keeps the piece after it from
        // counting as a second line.
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("Patrulha: ", lines[0]);
        Assert.Contains(named, lines[0]);
        // TrimEnd removes the carriage return that Windows line ends leave behind after the split.
        Assert.EndsWith("(usage: Patrulha --help)", lines[0].TrimEnd());
        // A refusal goes to the error writer alone, so output piped to another program stays
        // empty.
        Assert.Empty(output.ToString());
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void Help_lists_every_flag_and_the_program_goes_no_further(string flag)
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        Assert.Equal(0, CommandLineRun.HelpOrError(ClientOptions.Parse([flag]), "Patrulha", output, error));
        string help = output.ToString();
        // Walks the command's own options, so a newly added flag is checked without touching this
        // test.
        foreach (var option in ClientOptions.Command.Options) Assert.Contains(option.Name, help);
        Assert.Contains("--frames <N>", help);
        Assert.Contains("[at least 1]", help);
        // The allowed scene names must be listed, as they are in the error for an unknown scene.
        Assert.Contains("[character, vehicle]", help);
        Assert.Empty(error.ToString());
    }
}
