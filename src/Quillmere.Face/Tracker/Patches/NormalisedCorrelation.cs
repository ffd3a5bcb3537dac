using System.Numerics;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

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

    /// <summary>The widest vectors the machine runs natively, in single-precision lanes.</summary>
    private static readonly int WidestLanes =
        Vector512.IsHardwareAccelerated ? Vector512<float>.Count : Vector256.IsHardwareAccelerated ? Vector256<float>.Count : Vector128<float>.Count;

    private readonly float[] transposed;
    private readonly double norm;
    private readonly bool flat;
    // The template's four interleaved quarters (even and odd rows × even and odd columns), each transposed, for
    // the responses at every other position: there each quarter meets the same quarter of the window. Made at the
    // first such response, so that loading a model keeps to its memory budget.
    private Phase[]? phases;

    internal NormalisedCorrelation(ReadOnlySpan<float> template, int width, int height)
    {
        Width = width;
        Height = height;
        int area = width * height;
        double mean = 0;
        foreach (float t in template)
            mean += t;
        mean /= area;
        transposed = new float[area];
        double sum2 = 0;
        for (int k = 0; k < area; k++)
        {
            double c = template[k] - mean;
            transposed[k % width * height + k / width] = (float)c;
            sum2 += c * c;
        }
        norm = Math.Sqrt(sum2);
        flat = sum2 / area < DoubleEpsilon;
    }

    private sealed record Phase(float[] Transposed, int Width, int Height, int RowPhase, int ColumnPhase);

    private Phase[] MakePhases()
    {
        var made = new Phase[4];
        for (int p = 0; p < 4; p++)
        {
            int rowPhase = p / 2, columnPhase = p % 2;
            int w = (Width - columnPhase + 1) / 2, h = (Height - rowPhase + 1) / 2;
            var values = new float[w * h];
            for (int c = 0; c < w; c++)
                for (int r = 0; r < h; r++)
                    values[c * h + r] = transposed[(2 * c + columnPhase) * Height + 2 * r + rowPhase];
            made[p] = new Phase(values, w, h, rowPhase, columnPhase);
        }
        return made;
    }

    /// <summary>Template width.</summary>
    internal int Width { get; }

    /// <summary>Template height.</summary>
    internal int Height { get; }

    /// <summary>Elements a window row must hold beyond its last column, for whole vector loads.</summary>
    internal static int RowPadding => WidestLanes;

    /// <summary>The row length of a response <paramref name="outW"/> wide: whole vectors, the columns past outW unused.</summary>
    internal static int ResponseStride(int outW)
    {
        int lanes = Math.Max(LanesFor(outW), Vector<float>.Count);
        return (outW + lanes - 1) / lanes * lanes;
    }

    // Lanes past the last output are wasted work, so narrow windows take narrower vectors.
    private static int LanesFor(int outW) =>
        WidestLanes > Vector256<float>.Count && outW > Vector256<float>.Count ? WidestLanes
        : WidestLanes > Vector128<float>.Count && outW > Vector128<float>.Count ? Vector256<float>.Count
        : Vector128<float>.Count;

    /// <summary>
    /// Fills <paramref name="response"/> (outH rows of <see cref="ResponseStride"/>) for a window of
    /// (outW + Width − 1) × (outH + Height − 1) log intensities stored with <paramref name="stride"/>
    /// (at least the window width plus <see cref="RowPadding"/>; the padding never reaches a result).
    /// </summary>
    internal unsafe void Respond(ReadOnlySpan<float> window, int stride, int outW, int outH, CorrelationBuffers buffers, Span<float> response)
    {
        int responseStride = ResponseStride(outW);
        if (response.Length < outH * responseStride)
            throw new ArgumentException("response buffer too small for the window");
        if (flat)
        {
            response[..(outH * responseStride)].Fill(1);
            return;
        }

        int W = outW + Width - 1, H = outH + Height - 1;
        int lanes = LanesFor(outW);
        // Whole vector loads run up to lanes − 1 elements past a row's last column.
        if (stride < W + lanes - 1 || window.Length < (H - 1) * stride + W + lanes - 1)
            throw new ArgumentException("correlation buffers too small for the window");
        buffers.Ensure(W, H, responseStride);
        fixed (float* w = window)
        fixed (float* t = transposed)
        fixed (float* num = buffers.Numerators)
        fixed (float* r = response)
        fixed (double* sums = buffers.Sums, squares = buffers.Squares, rowSums = buffers.RowSums, rowSquares = buffers.RowSquares)
        {
            IntegralImages.Fill(w, stride, W, H, sums, squares, rowSums, rowSquares);
            if (lanes == Vector512<float>.Count)
                CorrelationKernel.Correlate<FloatLanes512, Vector512<float>>(w, stride, t, Width, Height, outW, outH, num, responseStride);
            else if (lanes == Vector256<float>.Count)
                CorrelationKernel.Correlate<FloatLanes256, Vector256<float>>(w, stride, t, Width, Height, outW, outH, num, responseStride);
            else
                CorrelationKernel.Correlate<FloatLanes128, Vector128<float>>(w, stride, t, Width, Height, outW, outH, num, responseStride);
            ResponseNormaliser.Normalise(num, responseStride, outW, outH, Width, Height, norm, sums, squares, W + 1, r);
        }
    }

    /// <summary>Outputs along one side of a response <paramref name="outputs"/> long taken at every other position.</summary>
    internal static int CoarseOutputs(int outputs) => (outputs + 1) / 2;

    /// <summary>
    /// As <see cref="Respond"/> at the even positions only: <paramref name="response"/> gets
    /// <see cref="CoarseOutputs"/>(outH) rows of <see cref="ResponseStride"/>(CoarseOutputs(outW)), entry (i, j) the
    /// coefficient at column 2i, row 2j. A quarter of the multiply-adds, for a wide window that only needs to reach far.
    /// </summary>
    internal unsafe void RespondCoarse(ReadOnlySpan<float> window, int stride, int outW, int outH, CorrelationBuffers buffers, Span<float> response)
    {
        int coarseW = CoarseOutputs(outW), coarseH = CoarseOutputs(outH);
        int responseStride = ResponseStride(coarseW);
        if (response.Length < coarseH * responseStride)
            throw new ArgumentException("response buffer too small for the window");
        if (flat)
        {
            response[..(coarseH * responseStride)].Fill(1);
            return;
        }

        int W = outW + Width - 1, H = outH + Height - 1;
        int lanes = LanesFor(coarseW);
        if (stride < W || window.Length < (H - 1) * stride + W)
            throw new ArgumentException("correlation buffers too small for the window");
        buffers.Ensure(W, H, responseStride);
        int halfStride = buffers.EnsureHalves(W, H, lanes);
        fixed (float* w = window)
        fixed (float* num = buffers.Numerators, part = buffers.PhaseNumerators, even = buffers.EvenColumns, odd = buffers.OddColumns)
        fixed (float* r = response)
        fixed (double* sums = buffers.Sums, squares = buffers.Squares, rowSums = buffers.RowSums, rowSquares = buffers.RowSquares)
        {
            IntegralImages.Fill(w, stride, W, H, sums, squares, rowSums, rowSquares);
            SplitColumns(w, stride, W, H, even, odd, halfStride);
            new Span<float>(num, coarseH * responseStride).Clear();
            // Each expert is searched by one thread at a time, so its quarters are made once.
            foreach (Phase phase in phases ??= MakePhases())
            {
                float* columns = (phase.ColumnPhase == 0 ? even : odd) + phase.RowPhase * halfStride;
                fixed (float* t = phase.Transposed)
                {
                    if (lanes == Vector512<float>.Count)
                        CorrelationKernel.Correlate<FloatLanes512, Vector512<float>>(columns, 2 * halfStride, t, phase.Width, phase.Height, coarseW, coarseH, part, responseStride);
                    else if (lanes == Vector256<float>.Count)
                        CorrelationKernel.Correlate<FloatLanes256, Vector256<float>>(columns, 2 * halfStride, t, phase.Width, phase.Height, coarseW, coarseH, part, responseStride);
                    else
                        CorrelationKernel.Correlate<FloatLanes128, Vector128<float>>(columns, 2 * halfStride, t, phase.Width, phase.Height, coarseW, coarseH, part, responseStride);
                }
                int count = coarseH * responseStride;
                int k = 0;
                for (; k + Vector<float>.Count <= count; k += Vector<float>.Count)
                    Vector.Store(Vector.Load(num + k) + Vector.Load(part + k), num + k);
                for (; k < count; k++)
                    num[k] += part[k];
            }
            ResponseNormaliser.NormaliseCoarse(num, responseStride, coarseW, coarseH, Width, Height, norm, sums, squares, W + 1, r);
        }
    }

    // Window row v's even columns to even[v · halfStride …], its odd ones to odd[…]; 32 at a time by permutes where the
    // machine has them, within the row and the padding past it.
    private static unsafe void SplitColumns(float* window, int stride, int W, int H, float* even, float* odd, int halfStride)
    {
        bool permute = Avx512F.IsSupported;
        var evens = Vector512.Create(0, 2, 4, 6, 8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30);
        var odds = evens + Vector512<int>.One;
        for (int v = 0; v < H; v++)
        {
            float* row = window + v * stride, e = even + v * halfStride, o = odd + v * halfStride;
            int u = 0;
            if (permute)
            {
                for (; u + 32 <= W; u += 32)
                {
                    Vector512<float> a = Vector512.Load(row + u), b = Vector512.Load(row + u + 16);
                    Avx512F.PermuteVar16x32x2(a, evens, b).Store(e + u / 2);
                    Avx512F.PermuteVar16x32x2(a, odds, b).Store(o + u / 2);
                }
            }
            for (; u + 1 < W; u += 2)
            {
                e[u / 2] = row[u];
                o[u / 2] = row[u + 1];
            }
            if (u < W)
                e[u / 2] = row[u];
        }
    }
}
