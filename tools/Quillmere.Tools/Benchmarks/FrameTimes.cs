namespace Quillmere.Tools;

/// <summary>Summary figures of a series of frame times in milliseconds.</summary>
public sealed record FrameTimes(double Median, double P99, double Mean, double Max)
{
    /// <summary>Median, 99th percentile (nearest rank), mean and maximum of <paramref name="milliseconds"/>.</summary>
    public static FrameTimes Of(IReadOnlyList<double> milliseconds)
    {
        if (milliseconds.Count == 0) throw new ArgumentException("No frames were timed.", nameof(milliseconds));
        var sorted = milliseconds.Order().ToArray();
        double Rank(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new FrameTimes(Rank(0.5), Rank(0.99), sorted.Average(), sorted[^1]);
    }
}
