using System.CommandLine;
using System.CommandLine.Help;
using System.Globalization;
using OpenCvSharp;
using Quillmere.CommandLines;
using Quillmere.Face.Tracker.Model;
using Quillmere.Tools.Benchmarks;
using Quillmere.Tools.Clips;
using Quillmere.Tools.Conditions;
using Quillmere.Tools.Data;
using Quillmere.Tools.Evaluation;
using Quillmere.Tools.Release;
using Quillmere.Tools.Training;

namespace Quillmere.Tools;

/// <summary>
/// ./quillmere-tools VERB [...]: the developer tools. Exit codes: 0 done, 1 a bench missed a target,
/// 2 a bad command line or a file the verb cannot use, said in one "error: ..." line on standard error.
/// </summary>
public static class Program
{
    private const string Name = "quillmere-tools";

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
        new ConditionsCommand(),
        new IconCommand(),
    };

    /// <summary>Parses and runs; help goes to <paramref name="output"/>, the one error line to <paramref name="error"/>.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        var parsed = Verbs().Parse(args);
        if (parsed.Action is not HelpAction && ParseFaults.First(parsed, Name) is { } message)
        {
            error.WriteLine($"error: {message} (see {ParseFaults.PathOf(parsed.CommandResult, Name)} --help)");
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
}
