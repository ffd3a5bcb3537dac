using System.Numerics;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The normalised correlation coefficient of one template (OpenCV's TM_CCOEFF_NORMED with its
/// rules for flat templates and flat windows), evaluated directly: window sums in double, the
/// correlation in single precision as OpenCV's own. OpenCV's matchTemplate spends 100 µs and
/// more on windows this small.
/// </summary>
internal sealed class NormalisedCorrelation
{
    private const double DoubleEpsilon = 2.220446049250313e-16;
    private const double FloatEpsilon = 1.1920928955078125e-07;
    private const int GroupSize = 8;
    private static readonly int Lanes = Vector<float>.Count;

    private readonly float[] centred;
    private readonly double norm;
    private readonly bool flat;

    internal NormalisedCorrelation(ReadOnlySpan<float> template, int width, int height)
    {
        Width = width;
        Height = height;
        int area = width * height;
        double mean = 0;
        foreach (float t in template)
            mean += t;
        mean /= area;
        centred = new float[area];
        double sum2 = 0;
        for (int k = 0; k < area; k++)
        {
            double c = template[k] - mean;
            centred[k] = (float)c;
            sum2 += c * c;
        }
        norm = Math.Sqrt(sum2);
        flat = sum2 / area < DoubleEpsilon;
    }

    /// <summary>Template width.</summary>
    internal int Width { get; }

    /// <summary>Template height.</summary>
    internal int Height { get; }

    /// <summary>Elements a window row must hold beyond its last column, for whole vector loads.</summary>
    internal static int RowPadding => Lanes;

    /// <summary>
    /// Fills <paramref name="response"/> (outW × outH, row-major) for a window of
    /// (outW + Width − 1) × (outH + Height − 1) log intensities stored with <paramref name="stride"/>
    /// (at least the window width plus <see cref="RowPadding"/>; the padding never reaches a result).
    /// </summary>
    internal void Respond(ReadOnlySpan<float> window, int stride, int outW, int outH, CorrelationBuffers buffers, Span<float> response)
    {
        if (flat)
        {
            response[..(outW * outH)].Fill(1);
            return;
        }

        int W = outW + Width - 1, H = outH + Height - 1;
        // Whole vector loads run up to Lanes − 1 elements past a row's last column.
        if (stride < W + Lanes - 1 || window.Length < (H - 1) * stride + W + Lanes - 1 || response.Length < outW * outH)
            throw new ArgumentException("correlation buffers too small for the window");
        int numStride = (outW + Lanes - 1) / Lanes * Lanes;
        buffers.Ensure(W, H, numStride * outH);
        Span<double> sums = buffers.Sums, squares = buffers.Squares;
        Span<float> num = buffers.Numerators;
        Integrate(window, stride, W, H, sums, squares);
        Correlate(window, stride, outH, num, numStride);
        double invArea = 1.0 / (Width * Height);
        int sumStride = W + 1;
        for (int oy = 0; oy < outH; oy++)
        {
            Span<float> row = response.Slice(oy * outW, outW);
            for (int ox = 0; ox < outW; ox++)
            {
                int top = oy * sumStride + ox, bottom = (oy + Height) * sumStride + ox;
                double s = sums[top] - sums[top + Width] - sums[bottom] + sums[bottom + Width];
                double s2 = squares[top] - squares[top + Width] - squares[bottom] + squares[bottom + Width];
                double diff2 = Math.Max(s2 - s * s * invArea, 0);
                // A flat window scores 0 rather than amplified rounding noise.
                double t = diff2 <= Math.Min(0.5, 10 * FloatEpsilon * s2) ? 0 : Math.Sqrt(diff2) * norm;
                double n = num[oy * numStride + ox];
                row[ox] = (float)(Math.Abs(n) < t ? n / t : Math.Abs(n) < t * 1.125 ? Math.Sign(n) : 0);
            }
        }
    }

    /// <summary>
    /// Σ (T − mean T) · I for every output, into rows of <paramref name="numStride"/>; each output
    /// accumulates by single-precision fused multiply-add over template rows, then columns, so a
    /// plain loop in that order gives the same bits. Eight vectors of outputs are summed at once
    /// to hide the latency of the adds.
    /// </summary>
    private unsafe void Correlate(ReadOnlySpan<float> window, int stride, int outH, Span<float> num, int numStride)
    {
        int blocks = numStride / Lanes;
        int tasks = blocks * outH;
        fixed (float* w = window)
        fixed (float* t = centred)
        fixed (float* n = num)
        {
            for (int first = 0; first < tasks; first += GroupSize)
            {
                // A short last group repeats its final task; the repeated writes are identical.
                float* p0 = w + Offset(first, 0), p1 = w + Offset(first, 1), p2 = w + Offset(first, 2), p3 = w + Offset(first, 3);
                float* p4 = w + Offset(first, 4), p5 = w + Offset(first, 5), p6 = w + Offset(first, 6), p7 = w + Offset(first, 7);
                Vector<float> a0 = Vector<float>.Zero, a1 = a0, a2 = a0, a3 = a0, a4 = a0, a5 = a0, a6 = a0, a7 = a0;
                for (int r = 0; r < Height; r++)
                {
                    float* tr = t + r * Width;
                    int row = r * stride;
                    for (int c = 0; c < Width; c++)
                    {
                        var tc = new Vector<float>(tr[c]);
                        int at = row + c;
                        a0 = Vector.FusedMultiplyAdd(Vector.Load(p0 + at), tc, a0);
                        a1 = Vector.FusedMultiplyAdd(Vector.Load(p1 + at), tc, a1);
                        a2 = Vector.FusedMultiplyAdd(Vector.Load(p2 + at), tc, a2);
                        a3 = Vector.FusedMultiplyAdd(Vector.Load(p3 + at), tc, a3);
                        a4 = Vector.FusedMultiplyAdd(Vector.Load(p4 + at), tc, a4);
                        a5 = Vector.FusedMultiplyAdd(Vector.Load(p5 + at), tc, a5);
                        a6 = Vector.FusedMultiplyAdd(Vector.Load(p6 + at), tc, a6);
                        a7 = Vector.FusedMultiplyAdd(Vector.Load(p7 + at), tc, a7);
                    }
                }
                a0.Store(n + NumOffset(first, 0));
                a1.Store(n + NumOffset(first, 1));
                a2.Store(n + NumOffset(first, 2));
                a3.Store(n + NumOffset(first, 3));
                a4.Store(n + NumOffset(first, 4));
                a5.Store(n + NumOffset(first, 5));
                a6.Store(n + NumOffset(first, 6));
                a7.Store(n + NumOffset(first, 7));
            }
        }

        int Task(int first, int k) => Math.Min(first + k, tasks - 1);
        int Offset(int first, int k) => Task(first, k) / blocks * stride + Task(first, k) % blocks * Lanes;
        int NumOffset(int first, int k) => Task(first, k) / blocks * numStride + Task(first, k) % blocks * Lanes;
    }

    /// <summary>Integral images of the window and of its squares, (W + 1) × (H + 1), in double precision.</summary>
    private static void Integrate(ReadOnlySpan<float> window, int stride, int W, int H, Span<double> sums, Span<double> squares)
    {
        int s = W + 1;
        sums[..s].Clear();
        squares[..s].Clear();
        for (int y = 0; y < H; y++)
        {
            double rowSum = 0, rowSquares = 0;
            int above = y * s, here = (y + 1) * s;
            sums[here] = 0;
            squares[here] = 0;
            ReadOnlySpan<float> line = window.Slice(y * stride, W);
            for (int x = 0; x < W; x++)
            {
                double v = line[x];
                rowSum += v;
                rowSquares += v * v;
                sums[here + x + 1] = sums[above + x + 1] + rowSum;
                squares[here + x + 1] = squares[above + x + 1] + rowSquares;
            }
        }
    }
}
