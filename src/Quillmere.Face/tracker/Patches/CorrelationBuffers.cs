/*
 * Holds arrays that are replaced only by larger ones, so callers must go by the sizes they asked
 * for, not by Length, and expect stale contents.
 */
namespace Quillmere.Face.Tracker;

/// <summary>Scratch memory of <see cref="NormalisedCorrelation"/>, grown on demand and reused across calls.</summary>
internal sealed class CorrelationBuffers
{
    internal double[] Sums { get; private set; } = [];
    internal double[] Squares { get; private set; } = [];
    internal float[] Numerators { get; private set; } = [];

    internal void Ensure(int W, int H, int numerators)
    {
        int integral = (W + 1) * (H + 1);
        // Squares is replaced only together with Sums, so one length check covers both.
        if (Sums.Length < integral)
        {
            Sums = new double[integral];
            Squares = new double[integral];
        }
        if (Numerators.Length < numerators)
            Numerators = new float[numerators];
    }
}
