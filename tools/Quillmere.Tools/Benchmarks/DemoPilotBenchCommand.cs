/*
 * Puts the demo pilot bench on the command line; both options are at least 1, so there is always a
 * flight to take the minimum and median from.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench demo-pilot [--seeds N] [--seconds S]</c>.</summary>
public sealed class DemoPilotBenchCommand : Command
{
    private readonly Option<int> seeds = TypedOptions.Whole("--seeds", "flights, one per seed from 1 (the course and the face's sensor noise)", 20, least: 1);
    /// <summary>
    /// Simulated time at 60 steps a second: the defaults make 20 * 60 * 60 = 72,000 engine steps.
    /// </summary>
    private readonly Option<int> seconds = TypedOptions.Whole("--seconds", "seconds of each flight from the start button", 60, least: 1);

    /// <summary>The bench with its options.</summary>
    public DemoPilotBenchCommand() : base("demo-pilot", "the game on the demo face, its pilot flying by brow raises through the tracker: pipes passed per seed")
    {
        Add(seeds);
        Add(seconds);
        SetAction(result => DemoPilotBench.Run(result.GetValue(seeds), result.GetValue(seconds)));
    }
}
