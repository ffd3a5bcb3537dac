using OpenCvSharp;

namespace Quillmere.Tracker;

/// <summary>The per-point weights of one iteration of the robust fit: a Gaussian of each truncated residual.</summary>
internal static class RobustWeights
{
    /// <summary>
    /// Fills <paramref name="weight"/> (n × 1, single precision) with exp(−r_j² / 2σ²), r_j the
    /// truncated distance of point j to its peak and σ = max(1.4826 · median, 0.1); returns σ.
    /// </summary>
    internal static double Update(Point2d[] pts, Point2d[] peaks, Mat weight, Mat sorted)
    {
        Span<float> w = MatSpans.Floats(weight);
        for (int j = 0; j < w.Length; j++)
            w[j] = (float)TruncatedDistance.Between(pts[j], peaks[j]);

        Cv2.Sort(weight, sorted, SortFlags.EveryColumn | SortFlags.Ascending);
        // For an even count this is the upper of the two middle values.
        float median = MatSpans.Floats(sorted)[w.Length / 2];
        double sigma = Math.Max(1.4826 * median, 0.1);
        Cv2.Pow(weight, 2.0, weight);
        Cv2.Multiply(weight, new Scalar(-0.5 / (sigma * sigma)), weight);
        Cv2.Exp(weight, weight);
        return sigma;
    }

    /// <summary>Σ_j |a_j − b_j| with truncated differences, each length narrowed and summed in single precision.</summary>
    internal static float Movement(Point2d[] a, Point2d[] b)
    {
        float movement = 0;
        for (int j = 0; j < a.Length; j++)
            movement += (float)TruncatedDistance.Between(a[j], b[j]);
        return movement;
    }
}
