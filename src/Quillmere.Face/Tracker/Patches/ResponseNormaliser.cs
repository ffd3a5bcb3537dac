using System.Numerics;

namespace Quillmere.Face.Tracker;

/// <summary>
/// Turns the correlation numerators into normalised coefficients with OpenCV's rules for flat
/// windows, from the window's integral images; in double precision, one vector of outputs at a time.
/// </summary>
internal static unsafe class ResponseNormaliser
{
    private const double FloatEpsilon = 1.1920928955078125e-07;

    /// <summary>
    /// Writes the first <paramref name="outW"/> columns (and what is left of their last vector) of outH rows of
    /// <paramref name="stride"/> (a whole number of <see cref="Vector{T}"/> of single precision) for a <paramref name="width"/> × <paramref name="height"/> template of centred
    /// norm <paramref name="norm"/>; the integral rows hold <paramref name="sumStride"/> elements and
    /// may be read up to <paramref name="stride"/> past the last output column.
    /// </summary>
    internal static void Normalise(float* num, int stride, int outW, int outH, int width, int height, double norm,
        double* sums, double* squares, int sumStride, float* response)
    {
        int lanes = Vector<double>.Count;
        var invArea = new Vector<double>(1.0 / (width * height));
        var normV = new Vector<double>(norm);
        for (int oy = 0; oy < outH; oy++)
        {
            double* st = sums + oy * sumStride, sb = sums + (oy + height) * sumStride;
            double* qt = squares + oy * sumStride, qb = squares + (oy + height) * sumStride;
            float* n = num + oy * stride, r = response + oy * stride;
            for (int ox = 0; ox < outW; ox += 2 * lanes)
            {
                Vector.Widen(Vector.Load(n + ox), out Vector<double> low, out Vector<double> high);
                Vector<double> first = Score(st + ox, sb + ox, qt + ox, qb + ox, width, invArea, normV, low);
                // The square roots and quotients are most of the cost: none for a half that holds no output.
                Vector<double> second = ox + lanes < outW
                    ? Score(st + ox + lanes, sb + ox + lanes, qt + ox + lanes, qb + ox + lanes, width, invArea, normV, high)
                    : Vector<double>.Zero;
                Vector.Store(Vector.Narrow(first, second), r + ox);
            }
        }
    }

    /// <summary>
    /// As <see cref="Normalise"/> for the responses at every other position: output (i, j) of <paramref name="num"/>
    /// and <paramref name="response"/> is the template at column 2i, row 2j of the integral images.
    /// </summary>
    internal static void NormaliseCoarse(float* num, int stride, int outW, int outH, int width, int height, double norm,
        double* sums, double* squares, int sumStride, float* response)
    {
        int lanes = Vector<double>.Count;
        var invArea = new Vector<double>(1.0 / (width * height));
        var normV = new Vector<double>(norm);
        // The window's corners gathered into rows (the right ones `padded` after the left), so the scoring runs in
        // vectors as on the full grid; entries past the last output repeat the last position.
        int padded = (outW + 2 * lanes - 1) / (2 * lanes) * (2 * lanes);
        int last = sumStride - 1 - width;
        Span<double> corners = stackalloc double[8 * padded];
        fixed (double* c = corners)
        {
            double* st = c, sb = c + 2 * padded, qt = c + 4 * padded, qb = c + 6 * padded;
            for (int oy = 0; oy < outH; oy++)
            {
                double* top = sums + 2 * oy * sumStride, bottom = sums + (2 * oy + height) * sumStride;
                double* top2 = squares + 2 * oy * sumStride, bottom2 = squares + (2 * oy + height) * sumStride;
                for (int ox = 0; ox < padded; ox++)
                {
                    int x = Math.Min(2 * ox, last);
                    st[ox] = top[x]; st[padded + ox] = top[x + width];
                    sb[ox] = bottom[x]; sb[padded + ox] = bottom[x + width];
                    qt[ox] = top2[x]; qt[padded + ox] = top2[x + width];
                    qb[ox] = bottom2[x]; qb[padded + ox] = bottom2[x + width];
                }
                float* n = num + oy * stride, r = response + oy * stride;
                for (int ox = 0; ox < outW; ox += 2 * lanes)
                {
                    Vector.Widen(Vector.Load(n + ox), out Vector<double> low, out Vector<double> high);
                    Vector<double> first = Score(st + ox, sb + ox, qt + ox, qb + ox, padded, invArea, normV, low);
                    Vector<double> second = ox + lanes < outW
                        ? Score(st + ox + lanes, sb + ox + lanes, qt + ox + lanes, qb + ox + lanes, padded, invArea, normV, high)
                        : Vector<double>.Zero;
                    Vector.Store(Vector.Narrow(first, second), r + ox);
                }
            }
        }
    }

    private static Vector<double> Score(double* st, double* sb, double* qt, double* qb, int width,
        Vector<double> invArea, Vector<double> norm, Vector<double> n)
    {
        Vector<double> s = Vector.Load(st) - Vector.Load(st + width) - Vector.Load(sb) + Vector.Load(sb + width);
        Vector<double> s2 = Vector.Load(qt) - Vector.Load(qt + width) - Vector.Load(qb) + Vector.Load(qb + width);
        Vector<double> diff2 = Vector.Max(s2 - s * s * invArea, Vector<double>.Zero);
        // A flat window scores 0 rather than amplified rounding noise.
        var flat = Vector.LessThanOrEqual(diff2, Vector.Min(new Vector<double>(0.5), new Vector<double>(10 * FloatEpsilon) * s2));
        Vector<double> t = Vector.ConditionalSelect(flat, Vector<double>.Zero, Vector.SquareRoot(diff2) * norm);
        Vector<double> a = Vector.Abs(n);
        Vector<double> sign = Vector.ConditionalSelect(Vector.GreaterThan(n, Vector<double>.Zero), Vector<double>.One,
            Vector.ConditionalSelect(Vector.LessThan(n, Vector<double>.Zero), -Vector<double>.One, Vector<double>.Zero));
        Vector<double> clipped = Vector.ConditionalSelect(Vector.LessThan(a, t * new Vector<double>(1.125)), sign, Vector<double>.Zero);
        return Vector.ConditionalSelect(Vector.LessThan(a, t), n / t, clipped);
    }
}
