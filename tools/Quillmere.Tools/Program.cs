using System.Globalization;
using Quillmere.Tools.Benchmarks;
using Quillmere.Tools.Data;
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
            ["camera"] = args => CameraBench.Run(args),
            ["pipeline"] = args => PipelineBench.Run(args),
            ["demo-gestures"] = args => DemoGestureBench.Run(args),
            ["game-face"] = args => GameFaceBench.Run(args),
            ["game"] = GameBench.Run,
        };

    /// <summary>Top-level verbs; each gets the remaining arguments and returns the exit code.</summary>
    private static readonly IReadOnlyDictionary<string, (string Help, Func<string[], int> Run)> Verbs =
        new Dictionary<string, (string, Func<string[], int>)>
        {
            ["bench"] = ("bench WHAT: timing figures (" + string.Join(", ", Benchmarks.Keys) + ")", RunBench),
            ["train"] = (TrainCommand.Usage, TrainCommand.Run),
            ["eval"] = (EvalCommand.Usage, EvalCommand.Run),
            ["label"] = (LabelCommand.Usage, LabelCommand.Run),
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
        try
        {
            return verb.Run(args[1..]);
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
