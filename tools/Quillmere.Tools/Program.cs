using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using OpenCvSharp;
using Quillmere.Face.Tracker.Model;
using Quillmere.Tools.Benchmarks;
using Quillmere.Tools.Clips;
using Quillmere.Tools.Data;
using Quillmere.Tools.Evaluation;
using Quillmere.Tools.Training;

namespace Quillmere.Tools;

/// <summary>
/// ./quillmere-tools VERB [...]: the developer tools. Exit codes: 0 done, 1 a bench missed a target,
/// 2 a bad command line or a file the verb cannot use, said in one "error: ..." line on standard error.
/// </summary>
public static class Program
{
    /// <summary>Runs the verb the arguments name.</summary>
    public static int Main(string[] args)
    {
        // Figures and model files are read by machines: one number format everywhere.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Every verb, each with its options.</summary>
    public static RootCommand Verbs() => new("Quillmere's developer tools: benchmarks, the model trainer, the evaluator, the labeller and the clip player")
    {
        new BenchCommand(),
        new TrainCommand(),
        new EvalCommand(),
        new LabelCommand(),
        new ClipCommand(),
        new ExpressionsCommand(),
    };

    /// <summary>Parses and runs; help goes to <paramref name="output"/>, the one error line to <paramref name="error"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = Verbs().Parse(args);
        if (parsed.Action is not HelpAction && ParseError(parsed) is { } message)
        {
            error.WriteLine($"error: {message} (see {PathOf(parsed.CommandResult)} --help)");
            return 2;
        }
        try
        {
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (Exception e) when (InputError(e) is { } cause)
        {
            error.WriteLine("error: " + string.Join(' ', cause.Message.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)));
            return 2;
        }
    }

    // What a file or a value given to a verb can cause, also from inside a parallel loop; anything else
    // is a fault of the tool and keeps its stack trace.
    private static Exception? InputError(Exception e) => e switch
    {
        AggregateException all => all.Flatten().InnerExceptions.All(inner => InputError(inner) is not null) ? InputError(all.Flatten().InnerExceptions[0]) : null,
        ArgumentException or IOException or FormatException or InvalidDataException or InvalidOperationException
            or UnauthorizedAccessException or ModelFormatException or OpenCVException => e,
        _ => null,
    };

    // The first fault, naming what was typed: an unknown word before the errors it causes, then a verb
    // left out, then a value missing, then the rest as the parser says them.
    private static string? ParseError(ParseResult parsed)
    {
        var command = parsed.CommandResult.Command;
        string path = PathOf(parsed.CommandResult);
        var verbs = string.Join(", ", command.Subcommands.Select(c => c.Name));
        if (parsed.UnmatchedTokens is [var token, ..])
            return token.StartsWith('-') ? $"unknown option '{token}' for {path}"
                : command.Subcommands.Count > 0 ? $"unknown verb '{token}' for {path}; its verbs are {verbs}"
                : $"unexpected argument '{token}' for {path}";
        if (command.Subcommands.Count > 0 && command.Action is null)
            return $"{path} needs a verb: {verbs}";
        if (parsed.Errors.Count == 0) return null;
        var first = parsed.Errors[0].SymbolResult;
        if ((first as OptionResult ?? first?.Parent as OptionResult) is { IdentifierTokenCount: > 0 } option
            && option.Tokens.Count < option.Option.Arity.MinimumNumberOfValues)
        {
            int needed = option.Option.Arity.MinimumNumberOfValues;
            return $"{option.Option.Name} needs {(needed == 1 ? "a value" : $"{needed} values")} ({option.Option.HelpName})";
        }
        return parsed.Errors[0].Message;
    }

    private static string PathOf(CommandResult command)
    {
        var names = new List<string>();
        for (SymbolResult? r = command; r is CommandResult c; r = c.Parent) names.Insert(0, c.Command is RootCommand ? "quillmere-tools" : c.Command.Name);
        return string.Join(' ', names);
    }
}
