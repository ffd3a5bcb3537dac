using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The refined fit's projection of peaks onto the shape model: the parameters p that minimise
/// Σ_i w_i |y_i − V_i p|² + Σ_k prior_k p_k² (w_i the experts' weights), then the shape model's clamp. The weights
/// and the prior are the model's own, so the solution is one fixed map from points to parameters, made once.
/// </summary>
internal sealed class PriorProjection
{
    private readonly ShapeModel smodel;
    private readonly double[] map;
    private readonly int n, m;

    internal PriorProjection(ShapeModel smodel, IReadOnlyList<PatchModel> patches)
    {
        this.smodel = smodel;
        n = smodel.npts();
        m = smodel.V.Cols;
        ReadOnlySpan<float> v = MatSpans.Floats(smodel.V), prior = MatSpans.Floats(smodel.prior);
        // A = Vᵀ W V + diag(prior) and its right-hand side Vᵀ W, column by column of the point vector.
        var a = new double[m * m];
        var rhs = new double[m * 2 * n];
        for (int r = 0; r < 2 * n; r++)
        {
            double w = patches[r / 2].weight;
            for (int i = 0; i < m; i++)
            {
                double vi = v[r * m + i] * w;
                rhs[i * 2 * n + r] = vi;
                for (int j = 0; j < m; j++)
                    a[i * m + j] += vi * v[r * m + j];
            }
        }
        for (int k = 0; k < m; k++)
            a[k * m + k] += prior[k];
        using var A = Mat.FromPixelData(m, m, MatType.CV_64FC1, a);
        using var B = Mat.FromPixelData(m, 2 * n, MatType.CV_64FC1, rhs);
        using var X = new Mat();
        // The least-squares solution also where a mode has no weighted point and no prior (a singular A).
        Cv2.Solve(A, B, X, DecompTypes.SVD);
        X.GetArray(out map);
    }

    /// <summary>The shape of the parameters <paramref name="peaks"/> give, clamped; left in the shape model's <c>p</c>.</summary>
    internal Point2d[] Project(Point2d[] peaks)
    {
        Span<float> p = MatSpans.Floats(smodel.p);
        for (int i = 0; i < m; i++)
        {
            double sum = 0;
            int row = i * 2 * n;
            for (int k = 0; k < n; k++)
                sum += map[row + 2 * k] * peaks[k].X + map[row + 2 * k + 1] * peaks[k].Y;
            p[i] = (float)sum;
        }
        smodel.clamp(ClampFactor);
        return smodel.calc_shape();
    }

    private const float ClampFactor = 3.0f;
}
