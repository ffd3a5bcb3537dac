using OpenCvSharp;
using Quillmere.Tracker.Model;

namespace Quillmere.Tracker;

/// <summary>
/// The linear point distribution model: a shape y of n points is V · p, with each parameter kept
/// within c · √e of the scale parameter p0.
/// </summary>
public sealed class ShapeModel : IDisposable
{
    private readonly Mat none = new();
    private Mat vTransposed = new();

    /// <summary>The current parameters, m × 1 single precision; replaced by every <see cref="calc_params"/>.</summary>
    public Mat p { get; private set; } = new();

    /// <summary>The 2n × m basis, rows in point-vector order.</summary>
    public Mat V { get; private set; } = new();

    /// <summary>The m × 1 variances; a negative entry marks a parameter that is never clamped.</summary>
    public Mat e { get; private set; } = new();

    /// <summary>The k × 2 connections (pairs of point indices).</summary>
    public Mat C { get; private set; } = new();

    /// <summary>The number of model points.</summary>
    public int npts() => V.Rows / 2;

    /// <summary>
    /// Projects <paramref name="pts"/> onto the parameters, weighting point i by element (i, 0) of
    /// <paramref name="weight"/> unless it is empty, then clamps with <paramref name="c_factor"/>.
    /// </summary>
    public void calc_params(Point2d[] pts, Mat weight, float c_factor)
    {
        using Mat y = PointVector.From(pts);
        if (weight.Total() == 0)
            Cv2.Gemm(vTransposed, y, 1, none, 0, p);
        else
            SolveWeighted(pts, weight);
        clamp(c_factor);
    }

    /// <summary>A new point set V · p.</summary>
    public Point2d[] calc_shape()
    {
        using var s = new Mat();
        Cv2.Gemm(V, p, 1, none, 0, s);
        return PointVector.ToPoints(s);
    }

    /// <summary>Bounds every parameter with a non-negative variance to |p_i / p0| ≤ c · √e_i.</summary>
    public void clamp(float c)
    {
        Span<float> variances = MatSpans.Floats(e);
        if (variances.Length == 0)
            return;
        Span<float> parameters = MatSpans.Floats(p);
        if (parameters.Length < variances.Length)
            throw new InvalidOperationException(
                $"shape model: {parameters.Length} parameters for {variances.Length} variances");

        float scale = parameters[0];
        for (int i = 0; i < variances.Length; i++)
        {
            if (variances[i] < 0)
                continue;
            float v = c * MathF.Sqrt(variances[i]);
            if (Math.Abs((double)parameters[i] / scale) > v)
                parameters[i] = parameters[i] > 0 ? scale * v : -(scale * v);
        }
    }

    /// <summary>Loads "V", "e" and "C" from the "smodel" value and zeroes the parameters.</summary>
    public void read(ModelNode root_json)
    {
        V.Dispose();
        V = root_json.RealMatrix("V");
        e.Dispose();
        e = root_json.RealMatrix("e");
        C.Dispose();
        C = root_json.IntegerMatrix("C");
        p.Dispose();
        p = new Mat(e.Rows, 1, MatType.CV_32FC1, Scalar.All(0));
        Cv2.Transpose(V, vTransposed);
    }

    private void SolveWeighted(Point2d[] pts, Mat weight)
    {
        int n = pts.Length;
        if (weight.Rows != n)
            TrackerLog.Info("Invalid weighting matrix");
        if (weight.Type() != MatType.CV_32FC1 || weight.Cols < 1)
            throw new ArgumentException($"weight: expected an n × 1 single-precision column, found {weight.Type()} {weight.Rows} × {weight.Cols}");

        int m = V.Cols;
        using var A = new Mat(m, m, MatType.CV_32FC1, Scalar.All(0));
        using var B = new Mat(m, 1, MatType.CV_32FC1, Scalar.All(0));
        for (int i = 0; i < n; i++)
        {
            if (i >= weight.Rows)
                throw new ArgumentException($"weight: no weight for point {i} ({weight.Rows} rows)");
            float wi = weight.At<float>(i, 0);
            using Mat Vi = V.RowRange(2 * i, 2 * i + 2);
            using var ViT = new Mat();
            Cv2.Transpose(Vi, ViT);
            using var W = new Mat();
            Cv2.Multiply(ViT, new Scalar(wi), W);
            using var WV = new Mat();
            Cv2.Gemm(W, Vi, 1, none, 0, WV);
            Cv2.Add(A, WV, A);
            using var point = new Mat(2, 1, MatType.CV_32FC1);
            point.Set(0, 0, (float)pts[i].X);
            point.Set(1, 0, (float)pts[i].Y);
            using var Wy = new Mat();
            Cv2.Gemm(W, point, 1, none, 0, Wy);
            Cv2.Add(B, Wy, B);
        }
        Cv2.Solve(A, B, p, DecompTypes.SVD);
    }

    /// <summary>Releases the model's matrices.</summary>
    public void Dispose()
    {
        p.Dispose();
        V.Dispose();
        e.Dispose();
        C.Dispose();
        vTransposed.Dispose();
        none.Dispose();
    }
}
