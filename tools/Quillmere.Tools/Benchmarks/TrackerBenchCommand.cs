using System.CommandLine;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench tracker [--robust] [--memory]</c>.</summary>
public sealed class TrackerBenchCommand : Command
{
    private readonly Option<bool> robust = ToolOptions.Switch("--robust", "time the robust fit instead of the plain one");
    private readonly Option<bool> memory = ToolOptions.Switch("--memory", "watch resident memory over 10,000 calls instead of timing");

    /// <summary>The bench with its options.</summary>
    public TrackerBenchCommand() : base("tracker", "the landmark tracker's time per face on a 640 x 480 frame")
    {
        Add(robust);
        Add(memory);
        SetAction(result => TrackerBench.Run(result.GetValue(robust), result.GetValue(memory)));
    }
}
