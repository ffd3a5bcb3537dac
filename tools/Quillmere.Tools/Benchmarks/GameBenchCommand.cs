/*
 * The parsed frame count goes to GameBench.Run, whose 0 or 1 becomes the exit code; the warm-up
 * frames and the reloads are fixed there and come on top.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench game [FRAMES]</c>.</summary>
public sealed class GameBenchCommand : Command
{
    private readonly Argument<int> frames = TypedOptions.Count("FRAMES", "frames of the flight to time", 6000);

    /// <summary>The bench with its argument.</summary>
    public GameBenchCommand() : base("game", "the game scene alone on the autopilot: frame time, then components and managed memory over 50 reloads")
    {
        Add(frames);
        SetAction(result => GameBench.Run(result.GetValue(frames)));
    }
}
