using OpenCvSharp;
using Quillmere.Face.Tracker.Model;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The linear point distribution model: a shape y of n points is V · p, with each parameter kept
/// within c · √e of the scale parameter p0.
/// </summary>
public sealed class ShapeModel(IFaceLog? log = null) : IDisposable
{
    private readonly IFaceLog log = log ?? StandardErrorLog.Instance;

    /// <summary>An empty model that logs to standard error.</summary>
    public ShapeModel() : this(null) { }
    private Mat vTransposed = new();

    /// <summary>The current parameters, m × 1 single precision; replaced by every <see cref="calc_params"/>.</summary>
    public Mat p { get; private set; } = new();

    /// <summary>The 2n × m basis, rows in point-vector order.</summary>
    public Mat V { get; private set; } = new();

    /// <summary>The m × 1 variances; a negative entry marks a parameter that is never clamped.</summary>
    public Mat e { get; private set; } = new();

    /// <summary>
    /// The m × 1 precisions of the refined fit's shape prior: parameter k adds prior_k · p_k² to the weighted
    /// squared distance the fit minimises (0: free). The optional key "prior"; all zeros when a model leaves it out.
    /// </summary>
    public Mat prior { get; private set; } = new();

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
        if (weight.Total() == 0)
            Project(pts);
        else
            SolveWeighted(pts, weight);
        clamp(c_factor);
    }

    /// <summary>A new point set V · p.</summary>
    public Point2d[] calc_shape()
    {
        int rows = V.Rows, m = V.Cols;
        var points = new Point2d[rows / 2];
        if (points.Length == 0)
            return points;
        ReadOnlySpan<float> v = MatSpans.Floats(V), parameters = MatSpans.Floats(p);
        if (parameters.Length != m)
            throw new InvalidOperationException($"shape model: {parameters.Length} parameters for a basis of {m}");
        for (int i = 0; i < points.Length; i++)
            points[i] = new Point2d(Dot(v.Slice(2 * i * m, m), parameters), Dot(v.Slice((2 * i + 1) * m, m), parameters));
        return points;
    }

    // One entry of a product as OpenCV's gemm forms it for these sizes: the products summed in order, in double, narrowed once.
    private static float Dot(ReadOnlySpan<float> row, ReadOnlySpan<float> column)
    {
        double sum = 0;
        for (int k = 0; k < row.Length; k++)
            sum += (double)row[k] * column[k];
        return (float)sum;
    }

    // p = Vᵀ y, y the points narrowed to single precision: the bits of gemm(Vᵀ, y) without its native calls.
    private void Project(Point2d[] pts)
    {
        int rows = V.Rows, m = V.Cols;
        if (2 * pts.Length != rows)
            throw new ArgumentException($"points: {pts.Length} for a shape model of {rows / 2}");
        if (rows == 0 || m == 0)
            return;
        if (p.Rows != m || p.Cols != 1 || p.Type() != MatType.CV_32FC1)
        {
            p.Dispose();
            p = new Mat(m, 1, MatType.CV_32FC1);
        }
        Span<float> y = rows <= 512 ? stackalloc float[rows] : new float[rows];
        PointVector.Write(pts, y);
        ReadOnlySpan<float> t = MatSpans.Floats(vTransposed);
        Span<float> parameters = MatSpans.Floats(p);
        for (int i = 0; i < m; i++)
            parameters[i] = Dot(t.Slice(i * rows, rows), y);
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

    /// <summary>Loads "V", "e", "C" and the optional "prior" from the "smodel" value and zeroes the parameters.</summary>
    public void read(ModelNode root_json)
    {
        V.Dispose();
        V = root_json.RealMatrix("V");
        e.Dispose();
        e = root_json.RealMatrix("e");
        C.Dispose();
        C = root_json.IntegerMatrix("C");
        prior.Dispose();
        prior = root_json.Has("prior") ? root_json.RealMatrix("prior") : new Mat(e.Rows, 1, MatType.CV_32FC1, Scalar.All(0));
        p.Dispose();
        p = new Mat(e.Rows, 1, MatType.CV_32FC1, Scalar.All(0));
        Cv2.Transpose(V, vTransposed);
    }

    private void SolveWeighted(Point2d[] pts, Mat weight)
    {
        int n = pts.Length;
        if (weight.Rows != n)
            log.Info("Invalid weighting matrix");
        if (weight.Type() != MatType.CV_32FC1 || weight.Cols < 1)
            throw new ArgumentException($"weight: expected an n × 1 single-precision column, found {weight.Type()} {weight.Rows} × {weight.Cols}");
        if (weight.Rows < n)
            throw new ArgumentException($"weight: no weight for point {weight.Rows} ({weight.Rows} rows)");

        var weights = new float[n];
        var points = new float[2 * n];
        for (int i = 0; i < n; i++)
        {
            weights[i] = weight.At<float>(i, 0);
            points[2 * i] = (float)pts[i].X;
            points[2 * i + 1] = (float)pts[i].Y;
        }
        int m = V.Cols;
        using var A = new Mat(m, m, MatType.CV_32FC1);
        using var B = new Mat(m, 1, MatType.CV_32FC1);
        WeightedNormalEquations.Accumulate(MatSpans.Floats(V), m, points, weights, MatSpans.Floats(A), MatSpans.Floats(B));
        // When every point that carries a mode has lost its weight, the sums hold only rounding along that
        // mode; solving them as they stand throws the whole shape away (scale and all). Such directions
        // are left out instead: the least-squares solution of smallest norm.
        using var w = new Mat();
        using var u = new Mat();
        using var vt = new Mat();
        using (var a = InputArray.Create(A))
        using (var wOut = OutputArray.Create(w))
        using (var uOut = OutputArray.Create(u))
        using (var vtOut = OutputArray.Create(vt))
            Cv2.SVDecomp(a, wOut, uOut, vtOut);
        Span<float> singular = MatSpans.Floats(w);
        float floor = singular[0] * RankTolerance;
        for (int k = 0; k < singular.Length; k++)
            if (singular[k] <= floor) singular[k] = 0;
        using var wIn = InputArray.Create(w);
        using var uIn = InputArray.Create(u);
        using var vtIn = InputArray.Create(vt);
        using var b = InputArray.Create(B);
        using var solution = OutputArray.Create(p);
        Cv2.SVBackSubst(wIn, uIn, vtIn, b, solution);
    }

    // Relative to the largest singular value of the weighted normal equations, summed in single precision.
    private const float RankTolerance = 1e-5f;

    /// <summary>Releases the model's matrices.</summary>
    public void Dispose()
    {
        p.Dispose();
        V.Dispose();
        e.Dispose();
        C.Dispose();
        prior.Dispose();
        vTransposed.Dispose();
    }
}
