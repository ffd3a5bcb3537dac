using System.Numerics;
using System.Runtime.Intrinsics;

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
}
