using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The six single-precision entries of a similarity [[a, −b, tx], [b, a, ty]] held outside a
/// matrix, so the per-point work of the search reads them without native calls.
/// </summary>
internal readonly record struct SimilarityTransform(float S00, float S01, float S02, float S10, float S11, float S12)
{
    internal bool IsFinite =>
        float.IsFinite(S00) && float.IsFinite(S01) && float.IsFinite(S02) &&
        float.IsFinite(S10) && float.IsFinite(S11) && float.IsFinite(S12);

    /// <summary>
    /// Least squares from <paramref name="reference"/> (used as stored) onto the centred points
    /// of <paramref name="pts"/>; every sum and quotient in single precision, in point order.
    /// </summary>
    internal static SimilarityTransform Fit(ReadOnlySpan<float> pts, ReadOnlySpan<float> reference)
    {
        int n = pts.Length / 2;
        if (reference.Length < 2 * n)
            throw new ArgumentException($"reference shape: {reference.Length / 2} points for {n} points");

        float mx = 0, my = 0;
        for (int i = 0; i < n; i++)
        {
            mx += pts[2 * i];
            my += pts[2 * i + 1];
        }
        mx /= n;
        my /= n;

        float d = 0, a = 0, b = 0;
        for (int i = 0; i < n; i++)
        {
            float rx = reference[2 * i], ry = reference[2 * i + 1];
            float cx = pts[2 * i] - mx, cy = pts[2 * i + 1] - my;
            d += rx * rx + ry * ry;
            a += rx * cx + ry * cy;
            b += rx * cy - ry * cx;
        }
        a /= d;
        b /= d;

        float scale = MathF.Sqrt(a * a + b * b);
        float theta = (float)Math.Atan2(b, a);
        float cos = (float)Math.Cos(theta), sin = (float)Math.Sin(theta);
        return new SimilarityTransform(scale * cos, -(scale * sin), mx, scale * sin, scale * cos, my);
    }

    /// <summary>The inverse, in the same layout: the 2 × 2 part by its determinant in single precision, the shift −R⁻¹ t
    /// with each entry summed in double and narrowed once, as OpenCV's gemm does.</summary>
    internal SimilarityTransform Inverse()
    {
        float det = S00 * S11 - S10 * S01;
        float i00 = S11 / det, i01 = -S01 / det, i10 = -S10 / det, i11 = S00 / det;
        return new SimilarityTransform(i00, i01, (float)((double)-i00 * S02 + (double)-i01 * S12),
            i10, i11, (float)((double)-i10 * S02 + (double)-i11 * S12));
    }

    internal static SimilarityTransform FromMat(Mat S)
    {
        ReadOnlySpan<float> s = MatSpans.Floats(S);
        if (s.Length != 6)
            throw new ArgumentException($"expected a 2 × 3 similarity, found {S.Rows} × {S.Cols}");
        return new SimilarityTransform(s[0], s[1], s[2], s[3], s[4], s[5]);
    }

    internal Mat ToMat()
    {
        var S = new Mat(2, 3, MatType.CV_32FC1);
        Write(S.AsSpan<float>());
        return S;
    }

    internal void Write(Span<float> target)
    {
        target[0] = S00;
        target[1] = S01;
        target[2] = S02;
        target[3] = S10;
        target[4] = S11;
        target[5] = S12;
    }

    /// <summary>Each point transformed, the entries widened and the arithmetic in double precision.</summary>
    internal Point2d[] Apply(Point2d[] points)
    {
        var result = new Point2d[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            double x = points[i].X, y = points[i].Y;
            result[i] = new Point2d((double)S00 * x + (double)S01 * y + S02, (double)S10 * x + (double)S11 * y + S12);
        }
        return result;
    }

    /// <summary>
    /// The warp that samples a W × H window of reference units centred on (x, y), written as a 2 × 3
    /// matrix: window pixel (u, v) lands on S2×2 · (u, v) + (tx, ty).
    /// </summary>
    internal void WriteWindowWarp(float x, float y, int W, int H, Span<float> target)
    {
        double tx = x - ((W - 1) * (double)S00 * 0.5 + (H - 1) * (double)S01 * 0.5);
        double ty = y - ((W - 1) * (double)S10 * 0.5 + (H - 1) * (double)S11 * 0.5);
        target[0] = S00;
        target[1] = S01;
        target[2] = (float)tx;
        target[3] = S10;
        target[4] = S11;
        target[5] = (float)ty;
    }
}
