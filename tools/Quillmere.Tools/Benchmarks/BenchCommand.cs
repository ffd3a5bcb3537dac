/*
 * Gathers the benchmarks under the one verb bench. The constructor sets no option or action of its
 * own, so a benchmark can be run from this verb only once its command is added here.
 */
using System.CommandLine;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench WHAT</c>: the benchmarks, one subcommand each.</summary>
public sealed class BenchCommand : Command
{
    /// <summary>The verb with every benchmark under it.</summary>
    public BenchCommand() : base("bench", "benchmarks: each prints its figures, its targets and a verdict, and exits with 1 when it misses a target")
    {
        Add(new EngineBenchCommand());
        Add(new TrackerBenchCommand());
        Add(new CameraBenchCommand());
        Add(new PipelineBenchCommand());
        Add(new DemoGesturesBenchCommand());
        Add(new GameFaceBenchCommand());
        Add(new DemoPilotBenchCommand());
        Add(new GameBenchCommand());
        Add(new StartupBenchCommand());
    }
}
