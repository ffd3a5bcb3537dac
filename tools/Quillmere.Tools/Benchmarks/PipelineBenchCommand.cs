/*
 * Passes an optional thread count to PipelineBench.Run, whose verdict becomes the exit code; on
 * null, Run takes FaceThreads.OpenCv.
 */
using System.CommandLine;
using System.Globalization;
using Quillmere.CommandLines;

namespace Quillmere.Tools.Benchmarks;

/// <summary><c>bench pipeline [--threads N]</c>.</summary>
public sealed class PipelineBenchCommand : Command
{
    /// <summary>
    /// NumberStyles.None turns away signs, spaces and separators, so "+4" does not parse, while "0"
    /// parses but fails the n &gt; 0 test.
    /// </summary>
    private readonly Option<int?> threads = TypedOptions.Parsed<int?>("--threads", "OpenCV's thread count, to compare (default: OpenCV's own)", null, "N", text =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : throw new FormatException("needs a positive whole number"));

    /// <summary>The bench with its option.</summary>
    public PipelineBenchCommand() : base("pipeline", "the face pipeline's frame step on the demo face with detection off and on")
    {
        Add(threads);
        SetAction(result => PipelineBench.Run(result.GetValue(threads)));
    }
}
