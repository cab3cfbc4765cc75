using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;

namespace Patrulha.CommandLine;

/// <summary>How every program reads its command line and answers a bad one.</summary>
public static class CommandLineRun
{
    /// <summary>The exit code of a command line the program does not understand.</summary>
    public const int UsageError = 2;

    // "@file" stays a plain argument: paths given to the programs may start with one.
    static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    public static ParseResult Parse(Command command, IReadOnlyList<string> args) => command.Parse(args, Parsing);

    /// <summary>The first thing wrong with the command line, on one line; null when it is sound.</summary>
    public static string? Error(ParseResult result)
    {
        if (result.Errors.Count == 0) return null;
        // A bad value or an unknown word says more than the "no command given" that may come with it.
        var error = result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult or ArgumentResult)
                    ?? result.Errors.FirstOrDefault(e => result.UnmatchedTokens.Any(t => e.Message.Contains($"'{t}'", StringComparison.Ordinal)))
                    ?? result.Errors[0];
        return string.Join(' ', error.Message.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(s => s.Trim())).TrimEnd('.');
    }

    /// <summary>
    /// Answers --help, --version and a bad command line: the help on <paramref name="output"/> (exit 0), or one line on
    /// <paramref name="error"/> (exit 2). Null when the program should go on and run.
    /// </summary>
    public static int? HelpOrError(ParseResult result, string program, TextWriter? output = null, TextWriter? error = null)
    {
        bool ownAction = result.Action is null || ReferenceEquals(result.Action, result.CommandResult.Command.Action);
        if (result.Action is not ParseErrorAction && !ownAction)
        {
            // Help and version are the parser's own actions; they only write.
            return result.Invoke(new InvocationConfiguration { Output = output ?? Console.Out, Error = error ?? Console.Error });
        }
        if (Error(result) is string why)
        {
            (error ?? Console.Error).WriteLine($"{program}: {why} (usage: {program} --help)");
            return UsageError;
        }
        return null;
    }

    /// <summary>Parses and answers as <see cref="HelpOrError(ParseResult, string, TextWriter?, TextWriter?)"/>, naming the program as it was started.</summary>
    public static int? HelpOrError(RootCommand root, IReadOnlyList<string> args, out ParseResult result)
    {
        result = Parse(root, args);
        return HelpOrError(result, root.Name);
    }

    /// <summary>Parses and answers help or a bad command line; otherwise runs the command's own action.</summary>
    public static int Run(Command command, IReadOnlyList<string> args, string program, TextWriter? output = null, TextWriter? error = null)
    {
        var result = Parse(command, args);
        return HelpOrError(result, program, output, error) ?? result.Invoke(Invocation(output, error));
    }

    /// <summary>As <see cref="Run"/>, for a command whose action is asynchronous.</summary>
    public static async Task<int> RunAsync(Command command, IReadOnlyList<string> args, string program, TextWriter? output = null, TextWriter? error = null)
    {
        var result = Parse(command, args);
        return HelpOrError(result, program, output, error) ?? await result.InvokeAsync(Invocation(output, error)).ConfigureAwait(false);
    }

    // The programs take Ctrl+C and SIGTERM themselves and report their own failures: the parser does neither.
    static InvocationConfiguration Invocation(TextWriter? output, TextWriter? error) => new()
    {
        Output = output ?? Console.Out,
        Error = error ?? Console.Error,
        EnableDefaultExceptionHandler = false,
        ProcessTerminationTimeout = null,
    };
}
