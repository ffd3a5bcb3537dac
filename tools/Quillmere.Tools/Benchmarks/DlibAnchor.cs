using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Quillmere.Tools.Benchmarks;

/// <summary>
/// The speed anchor: dlib's 68-point predictor timed by its own program (built from
/// ../shared/anchors/dlib-timer), one thread, on the frame it is given.
/// </summary>
internal sealed partial class DlibAnchor(string program)
{
    private const int Reps = 2000;

    /// <summary>The frame shipped beside the anchor's program, which the anchor's figures in its README use.</summary>
    internal string DefaultFrame => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(program))!, "demo-neutral.png");

    /// <summary>The predictor's median wall time per face on <paramref name="image"/>, in milliseconds.</summary>
    internal double MedianMs(string image)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string argument in new[] { image, "--reps", Reps.ToString(CultureInfo.InvariantCulture), "--det-reps", "0" })
            start.ArgumentList.Add(argument);
        using Process run = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
        string output = run.StandardOutput.ReadToEnd();
        string errors = run.StandardError.ReadToEnd();
        run.WaitForExit();
        Match median = WallMedian().Match(output);
        if (run.ExitCode != 0 || !median.Success)
            throw new InvalidOperationException($"{program} failed (exit code {run.ExitCode}): {errors.Trim()}{output.Trim()}");
        return double.Parse(median.Groups[1].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"wall_median_ms=([0-9.]+)")]
    private static partial Regex WallMedian();
}
