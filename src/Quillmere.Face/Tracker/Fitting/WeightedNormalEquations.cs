namespace Quillmere.Face.Tracker;

/// <summary>
/// The normal equations A p = B of the weighted projection, A = Σ_i w_i V_iᵀ V_i and
/// B = Σ_i w_i V_iᵀ y_i over the 2 × m blocks V_i of the basis.
/// </summary>
/// <remarks>
/// Plain loops instead of per-point OpenCV calls, which leave native wrappers to the finalizer.
/// The rounding follows those calls: w_i V_iᵀ and the running sums in single precision, each
/// block product summed in double and narrowed once.
/// </remarks>
internal static class WeightedNormalEquations
{
    /// <summary>Fills the m × m <paramref name="a"/> and m × 1 <paramref name="b"/> (row-major) from the 2n × m basis <paramref name="v"/>.</summary>
    internal static void Accumulate(ReadOnlySpan<float> v, int m, ReadOnlySpan<float> points, ReadOnlySpan<float> weights,
        Span<float> a, Span<float> b)
    {
        int n = weights.Length;
        if (v.Length < 2 * n * m || points.Length < 2 * n || a.Length != m * m || b.Length != m)
            throw new ArgumentException($"normal equations: basis {v.Length}, points {points.Length}, A {a.Length}, B {b.Length} for {n} points and {m} parameters");

        a.Clear();
        b.Clear();
        Span<float> w0 = m <= 256 ? stackalloc float[m] : new float[m];
        Span<float> w1 = m <= 256 ? stackalloc float[m] : new float[m];
        for (int i = 0; i < n; i++)
        {
            ReadOnlySpan<float> row0 = v.Slice(2 * i * m, m);
            ReadOnlySpan<float> row1 = v.Slice((2 * i + 1) * m, m);
            float wi = weights[i];
            for (int k = 0; k < m; k++)
            {
                w0[k] = row0[k] * wi;
                w1[k] = row1[k] * wi;
            }
            double x = points[2 * i];
            double y = points[2 * i + 1];
            for (int k = 0; k < m; k++)
            {
                double wk0 = w0[k];
                double wk1 = w1[k];
                Span<float> aRow = a.Slice(k * m, m);
                for (int l = 0; l < m; l++)
                    aRow[l] += (float)(wk0 * row0[l] + wk1 * row1[l]);
                b[k] += (float)(wk0 * x + wk1 * y);
            }
        }
    }
}
