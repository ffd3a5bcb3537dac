/*
 * Binds the tracker bench's switches and values to the command line; on invocation the action
 * reads them from the parse result and passes them to TrackerBench.Run, whose int becomes the exit
 * code.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench tracker [--robust | --plain | --exact] [--memory] [--image FILE] [--anchor PROGRAM] [--rounds N]</c>.</summary>
public sealed class TrackerBenchCommand : Command
{
    private readonly Option<bool> robust = TypedOptions.Switch("--robust", "time the robust fit instead of the default (refined) one");
    private readonly Option<bool> plain = TypedOptions.Switch("--plain", "time the plain fit (whole-unit peaks, every expert alike) instead of the default (refined) one");
    private readonly Option<bool> exact = TypedOptions.Switch("--exact", "time the exact refined fit (every position of the first window, every mean-shift step) instead of the quick default");
    /// <summary>
    /// Run returns straight after the memory watch, so the timings and the rounds against dlib do
    /// not take place.
    /// </summary>
    private readonly Option<bool> memory = TypedOptions.Switch("--memory", "watch resident memory over 10,000 calls instead of timing");
    /// <summary>
    /// Takes precedence over the anchor's frame; with either picture the start box comes from face
    /// detection.
    /// </summary>
    private readonly Option<string?> image = TypedOptions.Optional("--image", "track the face of this picture (default: a smooth random texture, or the anchor's frame)", "FILE");
    private readonly Option<string?> anchor = TypedOptions.Optional("--anchor",
        "dlib's predictor timer built from ../shared/anchors/dlib-timer: run it interleaved with ours on the same frame and compare", "PROGRAM");
    /// <summary>
    /// Each round gives one set of ratios to dlib's time and the verdict uses their medians, so at
    /// least one round is needed.
    /// </summary>
    private readonly Option<int> rounds = TypedOptions.Whole("--rounds", "rounds of the interleaved comparison", 5, least: 1);

    /// <summary>The bench with its options.</summary>
    public TrackerBenchCommand() : base("tracker", "the landmark tracker's time per face on a 640 x 480 frame, on one thread and on the pool")
    {
        Add(robust);
        Add(plain);
        Add(exact);
        Add(memory);
        Add(image);
        Add(anchor);
        Add(rounds);
        // The first four arguments are all bool, so swapping two would still compile; keep them in
        // the order of Run's parameters.
        SetAction(result => TrackerBench.Run(result.GetValue(robust), result.GetValue(plain), result.GetValue(exact), result.GetValue(memory), result.GetValue(image), result.GetValue(anchor), result.GetValue(rounds)));
    }
}
