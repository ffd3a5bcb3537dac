/*
 * The constructor registers the frame count and an action that passes it to EngineBench.Run; the
 * count is read only on invocation, once parsing has filled it.
 */
using System.CommandLine;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench engine [FRAMES]</c>.</summary>
public sealed class EngineBenchCommand : Command
{
    private readonly Argument<int> frames = TypedOptions.Count("FRAMES", "frames to time", 5000);

    /// <summary>The bench with its argument.</summary>
    public EngineBenchCommand() : base("engine", "the engine's headless frame time and allocation with 200 active objects")
    {
        Add(frames);
        SetAction(result => EngineBench.Run(result.GetValue(frames)));
    }
}
