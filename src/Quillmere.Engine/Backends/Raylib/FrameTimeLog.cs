using System.Globalization;

namespace Quillmere.Engine;

/// <summary>
/// Each windowed frame's time split in two: the frame's own work (input, scenes, drawing commands) and the
/// present, where the display's swap (the renderer's rasterising, on a software display) and the wait for
/// the frame rate happen. A frame is late when its own work alone overruns the budget.
/// </summary>
public sealed class FrameTimeLog
{
    private readonly List<double> work = [];
    private readonly List<double> present = [];

    /// <summary>Frames left out of the summary: the scene loads and the first compilations.</summary>
    public int WarmUpFrames { get; init; } = 60;

    /// <summary>Frames recorded so far.</summary>
    public int Count => work.Count;

    /// <summary>Records one frame: its whole time and the part spent presenting it, in milliseconds.</summary>
    public void Add(double frameMs, double presentMs)
    {
        work.Add(Math.Max(0, frameMs - presentMs));
        present.Add(presentMs);
    }

    /// <summary>One line: frames, the work's median, 99th percentile and maximum, the frames whose work is over <paramref name="budgetMs"/>, and the present's median and maximum.</summary>
    public string Summary(double budgetMs)
    {
        var own = work.Skip(WarmUpFrames).Order().ToList();
        var shown = present.Skip(WarmUpFrames).Order().ToList();
        if (own.Count == 0) return "frames=0";
        return string.Create(CultureInfo.InvariantCulture,
            $"frames={own.Count} work_median_ms={Rank(own, 0.5):F2} work_p99_ms={Rank(own, 0.99):F2} work_max_ms={own[^1]:F2} work_over_{budgetMs:F0}ms={own.Count(ms => ms > budgetMs)} present_median_ms={Rank(shown, 0.5):F2} present_max_ms={shown[^1]:F2}");
    }

    private static double Rank(List<double> sorted, double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
