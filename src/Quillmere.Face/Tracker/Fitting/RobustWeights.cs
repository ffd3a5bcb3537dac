using OpenCvSharp;

namespace Quillmere.Face.Tracker;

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

        Span<float> order = MatSpans.Floats(sorted);
        if (order.Length != w.Length)
            throw new ArgumentException($"sorted: {order.Length} elements for {w.Length} weights");
        w.CopyTo(order);
        order.Sort();
        // For an even count this is the upper of the two middle values.
        float median = order[w.Length / 2];
        double sigma = Math.Max(1.4826 * median, 0.1);
        // OpenCV narrows the scalar factor to the matrix's precision before multiplying.
        float factor = (float)(-0.5 / (sigma * sigma));
        for (int j = 0; j < w.Length; j++)
            w[j] = w[j] * w[j] * factor;
        using var exponents = InputArray.Create(weight);
        using var result = OutputArray.Create(weight);
        Cv2.Exp(exponents, result);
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
