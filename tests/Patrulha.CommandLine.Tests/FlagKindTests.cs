/*
 * Feeds command lines to a small root command holding the flag kinds that Flags can build, and
 * compares the outcome as one line of text. Line.Read parses the arguments and returns either an
 * error or every value as name=value pairs. The table of cases states its expectations as edits of
 * the all-defaults line, so a row shows only what its flags change. A separate test checks how
 * ranges and defaults appear in the help text.
 */
using System.CommandLine;
using System.Net;

namespace Patrulha.CommandLine.Tests;

/// <summary>Each kind of flag, read by a small command line that has one of every kind.</summary>
public class FlagKindTests
{
    /// <summary>
    /// Holds the options as fields because a parsed value is fetched with the same option object
    /// that was added to the root command.
    /// </summary>
    sealed class Line
    {
        public readonly Option<bool> Quiet = Flags.Switch("--quiet", "say less");
        public readonly Option<int> Port = Flags.Int("--port", "port", 5055, 0, 65535);
        public readonly Option<int?> Frames = Flags.OptionalInt("--frames", "frames");
        /// <summary>
        /// The list 64,256 is shown in the help only: when the flag is absent the value is null,
        /// and Read prints an empty list.
        /// </summary>
        public readonly Option<int[]?> Sizes = Flags.IntList("--sizes", "sizes", [64, 256], 1, 1000);
        public readonly Option<double> Seconds = Flags.Seconds("--seconds", "seconds", 4, 60);
        public readonly Option<string?> File = Flags.Text("--file", "file", "FILE");
        /// <summary>
        /// An empty default makes an empty text acceptable here, while File, which has no default,
        /// refuses one.
        /// </summary>
        public readonly Option<string> Version = Flags.Text("--version-text", "version", "", "V");
        public readonly Option<string?> Scene = Flags.OneOf("--scene", "scene", ["a", "b"]);
        public readonly Option<IPAddress> Address = Flags.Address("--address", "address", IPAddress.Loopback);
        public readonly Option<string[]> Hide = Flags.TextList("--hide", "hide", "PATH");
        /// <summary>
        /// Takes the bare word on the line. A negative number such as -3 reaches it and is refused
        /// for its range, while --loud is reported as an unknown flag.
        /// </summary>
        public readonly Argument<double?> Amount = Flags.OptionalNumberArgument("AMOUNT", "amount");
        public readonly RootCommand Root;

        /// <summary>
        /// Field initialisers run before the constructor body, so every option exists by the time
        /// it is added.
        /// </summary>
        public Line() => Root = new RootCommand("test") { Quiet, Port, Frames, Sizes, Seconds, File, Version, Scene, Address, Hide, Amount };

        public string Read(params string[] args)
        {
            var r = CommandLineRun.Parse(Root, args);
            // Errors come first: values are read only from a parse that succeeded.
            if (CommandLineRun.Error(r) is string why) return "error: " + why;
            return string.Join(" ", $"quiet={r.GetValue(Quiet)}", $"port={r.GetValue(Port)}", $"frames={r.GetValue(Frames)}",
                $"sizes={string.Join(",", r.GetValue(Sizes) ?? [])}", $"seconds={r.GetValue(Seconds)}", $"file={r.GetValue(File)}",
                $"version={r.GetValue(Version)}", $"scene={r.GetValue(Scene)}", $"address={r.GetValue(Address)}",
                $"hide={string.Join("|", r.GetValue(Hide)!)}", $"amount={r.GetValue(Amount)}");
        }
    }

    /// <summary>
    /// What Read gives for an empty command line. It must follow the order and spelling in Read,
    /// since the cases replace pieces of it by name.
    /// </summary>
    const string Defaults = "quiet=False port=5055 frames= sizes= seconds=4 file= version= scene= address=127.0.0.1 hide= amount=";

    /// <summary>
    /// Replace changes every match, so the piece to be replaced must occur just once in Defaults.
    /// For example, replacing port=5055 with port=0 leaves all other values as they were, which
    /// also proves that the flag touched nothing else. Rows for a range come in pairs around its
    /// edge: 65535 is read, 65536 is refused.
    /// </summary>
    public static TheoryData<string, string[], string> Cases => new()
    {
        // what the row shows, the command line, what it reads as (or the start of its error)
        { "nothing given", [], Defaults },
        { "a switch", ["--quiet"], Defaults.Replace("quiet=False", "quiet=True") },
        { "a number at each end of its range", ["--port", "0"], Defaults.Replace("port=5055", "port=0") },
        { "the top of the range", ["--port", "65535"], Defaults.Replace("port=5055", "port=65535") },
        { "past the top", ["--port", "65536"], "error: --port wants a whole number from 0 to 65535, not '65536'" },
        { "a number with no top", ["--frames", "1"], Defaults.Replace("frames=", "frames=1") },
        { "below its bottom", ["--frames", "0"], "error: --frames wants a whole number of at least 1, not '0'" },
        { "not a number", ["--frames", "ten"], "error: --frames wants a whole number of at least 1, not 'ten'" },
        { "a list", ["--sizes", "4,8,16"], Defaults.Replace("sizes=", "sizes=4,8,16") },
        { "a list with a bad item", ["--sizes", "4,,16"], "error: --sizes wants whole numbers from 1 to 1000 with commas between them, not '4,,16'" },
        { "fractions of a second", ["--seconds", "0.5"], Defaults.Replace("seconds=4", "seconds=0.5") },
        { "no time at all", ["--seconds", "0"], "error: --seconds wants a number of seconds above 0, at most 60, not '0'" },
        { "a path", ["--file", "/tmp/a b.txt"], Defaults.Replace("file=", "file=/tmp/a b.txt") },
        { "an empty path", ["--file", ""], "error: --file wants a FILE, not an empty text" },
        { "a flag where a value should be", ["--file", "--quiet"], "error: --file wants a value before the next flag, not '--quiet'" },
        { "an empty text where empty means any", ["--version-text", ""], Defaults },
        { "one of a set", ["--scene", "b"], Defaults.Replace("scene=", "scene=b") },
        { "none of the set", ["--scene", "c"], "error: --scene wants one of a, b, not 'c'" },
        { "an address", ["--address", "0.0.0.0"], Defaults.Replace("address=127.0.0.1", "address=0.0.0.0") },
        { "not an address", ["--address", "here"], "error: --address wants an IP address" },
        { "a text list given twice, the first after =", ["--hide=a,b", "--hide", "c"], Defaults.Replace("hide=", "hide=a,b|c") },
        { "a number in its place", ["2.5"], Defaults.Replace("amount=", "amount=2.5") },
        { "a number in its place that is none", ["-3"], "error: AMOUNT wants a number above 0, not '-3'" },
        { "an unknown flag in the number's place", ["--loud"], "error: unknown flag '--loud'" },
        { "a stray word past the number", ["2", "more"], "error: Unrecognized command or argument 'more'" },
        { "a flag given twice", ["--port", "1", "--port", "2"], "error: Option '--port' expects a single argument but 2 were provided" },
        { "an @ file is a plain argument, never read", ["--file", "@/etc/passwd"], Defaults.Replace("file=", "file=@/etc/passwd") },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_kind_reads_its_values_and_refuses_the_rest_in_one_line(string row, string[] args, string expected)
    {
        // A new Line for each row, so no row sees options or results of another.
        string read = new Line().Read(args);
        // Compares only the start, so a row may leave out the tail of a long error, as the one for
        // a bad address does.
        Assert.True(read.StartsWith(expected, StringComparison.Ordinal), $"{row}: {read}");
        // An error has to fit on one line, even when its text comes from the parsing library.
        Assert.DoesNotContain('\n', read);
    }

    [Fact]
    public void Help_shows_each_flag_with_its_range_and_default()
    {
        var (output, error) = (new StringWriter(), new StringWriter());
        // Exit code 0 means that help was asked for and written.
        Assert.Equal(0, CommandLineRun.HelpOrError(CommandLineRun.Parse(new Line().Root, ["--help"]), "test", output, error));
        string help = output.ToString();
        Assert.Contains("--port <N>", help);
        Assert.Contains("[0 to 65535] [default: 5055]", help);
        // Comes from --frames, which has a bottom but no top.
        Assert.Contains("[at least 1]", help);
        // The default of the list is visible here although an absent flag reads as null.
        Assert.Contains("[each 1 to 1000] [default: 64,256]", help);
        Assert.Contains("[above 0, at most 60] [default: 4]", help);
        Assert.Contains("[a, b]", help);
        Assert.Contains("[default: 127.0.0.1]", help);
        // Help goes to the output writer alone, so nothing may reach the error writer.
        Assert.Empty(error.ToString());
    }
}
