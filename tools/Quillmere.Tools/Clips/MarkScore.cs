namespace Quillmere.Tools.Clips;

/// <summary>Gestures against the moments a person really raised their brows.</summary>
public sealed record MarkScore(int Hits, int Misses, int Doubled, int False)
{
    /// <summary>
    /// A marked raise is hit by the gestures from <paramref name="early"/> seconds before it to <paramref name="late"/>
    /// after it (or until the next mark); gestures near no mark are false.
    /// </summary>
    public static MarkScore Of(IReadOnlyList<double> marks, IReadOnlyList<double> gestures, double early, double late)
    {
        var sorted = marks.Order().ToList();
        var counted = new HashSet<int>();
        int hits = 0, misses = 0, doubled = 0;
        for (int m = 0; m < sorted.Count; m++)
        {
            double from = sorted[m] - early, until = Math.Min(sorted[m] + late, m + 1 < sorted.Count ? sorted[m + 1] - early : double.PositiveInfinity);
            var inside = Enumerable.Range(0, gestures.Count).Where(g => !counted.Contains(g) && gestures[g] >= from && gestures[g] < until).ToList();
            counted.UnionWith(inside);
            if (inside.Count == 0) misses++;
            else hits++;
            if (inside.Count > 1) doubled++;
        }
        return new MarkScore(hits, misses, doubled, gestures.Count - counted.Count);
    }
}
