using System.Globalization;
using Quillmere.Tools.Evaluation;
using Quillmere.Tools.Training;

namespace Quillmere.Tools;

/// <summary>./quillmere-tools VERB [...]: dispatches to the developer tools.</summary>
public static class Program
{
    /// <summary>What `bench` can measure.</summary>
    private static readonly IReadOnlyDictionary<string, Func<string[], int>> Benchmarks =
        new Dictionary<string, Func<string[], int>>
        {
            ["engine"] = EngineBench.Run,
            ["tracker"] = TrackerBench.Run,
        };

    /// <summary>Top-level verbs; each gets the remaining arguments and returns the exit code.</summary>
    private static readonly IReadOnlyDictionary<string, (string Help, Func<string[], int> Run)> Verbs =
        new Dictionary<string, (string, Func<string[], int>)>
        {
            ["bench"] = ("bench WHAT: timing figures (" + string.Join(", ", Benchmarks.Keys) + ")", RunBench),
            ["train"] = (TrainCommand.Usage + "\n      trains data/tracker_model.json from labelled faces", args => Guarded(TrainCommand.Run, args)),
            ["eval"] = (EvalCommand.Usage + "\n      measures the tracker with a model on labelled images", args => Guarded(EvalCommand.Run, args)),
        };

    /// <summary>Runs a verb; 2 for an unknown one.</summary>
    public static int Main(string[] args)
    {
        // Figures and model files are read by machines: one number format everywhere.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0 || !Verbs.TryGetValue(args[0], out var verb))
        {
            var askedForHelp = args.Length > 0 && args[0] is "--help" or "help";
            if (args.Length > 0 && !askedForHelp) Console.Error.WriteLine($"quillmere-tools: unknown verb '{args[0]}'");
            Console.Error.WriteLine(Usage());
            return askedForHelp ? 0 : 2;
        }
        return verb.Run(args[1..]);
    }

    // Bad options and unreadable data end the verb with a message instead of a stack trace.
    private static int Guarded(Func<string[], int> run, string[] args)
    {
        try
        {
            return run(args);
        }
        catch (Exception e) when (e is ArgumentException or IOException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    private static int RunBench(string[] args)
    {
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine($"usage: quillmere-tools bench {string.Join('|', Benchmarks.Keys)}");
            return 2;
        }
        return bench(args[1..]);
    }

    private static string Usage() =>
        "usage: quillmere-tools VERB" + Environment.NewLine + string.Join(Environment.NewLine, Verbs.Values.Select(v => "  " + v.Help));
}
