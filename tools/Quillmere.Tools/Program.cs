using Quillmere.Tools.Benchmarks;

namespace Quillmere.Tools;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length >= 2 && args[0] == "bench" && args[1] == "tracker")
            return TrackerBench.Run(args[2..]);
        Console.Error.WriteLine("usage: quillmere-tools bench tracker [--memory]");
        return 2;
    }
}
