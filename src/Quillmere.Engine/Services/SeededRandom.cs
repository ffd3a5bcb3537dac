namespace Quillmere.Engine;

/// <summary>A seedable source of uniform random numbers.</summary>
public sealed class SeededRandom(int? seed)
{
    // 2^24 steps fill the float mantissa, so both ends of a range are reachable.
    private const int Steps = 1 << 24;
    private readonly Random random = seed is { } s ? new Random(s) : new Random();

    /// <summary>A uniform float between <paramref name="a"/> and <paramref name="b"/>, both included, in either order.</summary>
    public float Range(float a, float b)
    {
        var lo = Math.Min(a, b);
        var hi = Math.Max(a, b);
        var u = random.Next(Steps + 1) / (float)Steps;
        return Math.Clamp(lo + (hi - lo) * u, lo, hi);
    }

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); the minimum when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
}
