using System.Globalization;
using Quillmere.Tools.Benchmarks;
using Quillmere.Tools.Evaluation;
using Quillmere.Tools.Training;

namespace Quillmere.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        // Figures and model files are read by machines: one number format everywhere.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: quillmere-tools VERB ...\n  " + TrainCommand.Usage + "\n  " + EvalCommand.Usage + "\n  bench camera [--save DIR]\n  bench pipeline\n  bench demo-gestures [--seconds S] [--neutral] [--auto-reset] [--robust] [--seed N]");
            return 2;
        }
        try
        {
            return args[0] switch
            {
                "train" => TrainCommand.Run(args[1..]),
                "eval" => EvalCommand.Run(args[1..]),
                "bench" when args is [_, "camera", ..] => CameraBench.Run(args[2..]),
                "bench" when args is [_, "demo-gestures", ..] => DemoGestureBench.Run(args[2..]),
                "bench" when args is [_, "pipeline", ..] => PipelineBench.Run(args[2..]),
                _ => Usage($"unknown verb '{args[0]}'"),
            };
        }
        catch (Exception e) when (e is ArgumentException or IOException or FormatException or InvalidOperationException)
        {
            Console.Error.WriteLine("error: " + e.Message);
            return 1;
        }
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine(problem + "\nusage: quillmere-tools VERB ...\n  " + TrainCommand.Usage + "\n  " + EvalCommand.Usage + "\n  bench camera [--save DIR]\n  bench pipeline\n  bench demo-gestures [--seconds S] [--neutral] [--auto-reset] [--robust] [--seed N]");
        return 2;
    }
}
