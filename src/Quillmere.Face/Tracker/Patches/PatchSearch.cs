using System.Numerics;
using System.Runtime.Intrinsics;
using OpenCvSharp;

namespace Quillmere.Face.Tracker;

/// <summary>
/// The per-point work of <see cref="PatchModels.calc_peaks"/>: sample the window around a point,
/// score every template position and return the first best one. Keeps its buffers between calls.
/// </summary>
internal sealed class PatchSearch
{
    private readonly CorrelationBuffers correlationBuffers = new();
    private readonly float[] map = new float[6];
    private float[] window = [];
    private byte[] levels = [];
    private int[] xDelta = [];
    private int[] yDelta = [];
    private float[] response = [];
    private float[] likelihood = [];
    private float[] kernelX = [];
    private float[] rowSums = [];

    /// <summary>
    /// The (column, row) of the first maximum of the expert's response in the window around (x, y), and that
    /// maximum (the normalised correlation there, up to 1). With <paramref name="coarse"/> the response is taken at
    /// every other column and row only (<see cref="NormalisedCorrelation.RespondCoarse"/>), and so is the peak.
    /// </summary>
    internal Point FindPeak(SearchImage im, PatchModel patch, SimilarityTransform S, float x, float y, Size ssize, out float score, bool coarse = false)
    {
        NormalisedCorrelation correlation = patch.Correlation
            ?? throw new InvalidOperationException("patch expert with an empty template");
        int W = ssize.Width + correlation.Width, H = ssize.Height + correlation.Height;
        int outW = ssize.Width + 1, outH = ssize.Height + 1;
        int stride = W + NormalisedCorrelation.RowPadding;
        int responseStride = NormalisedCorrelation.ResponseStride(outW);
        Grow(stride * H, W, responseStride * outH);

        S.WriteWindowWarp(x, y, W, H, map);
        if (coarse)
        {
            // Every other position of an even count of them lies half a unit off the centre's side; moved by that
            // half unit, the grid holds the centre and lies evenly about it.
            float sx = CoarseShift(ssize.Width), sy = CoarseShift(ssize.Height);
            map[2] += map[0] * sx + map[1] * sy;
            map[5] += map[3] * sx + map[4] * sy;
        }
        if (im.IsGray)
            SampleGray(im, W, H, stride);
        else
            SampleOther(im.Image, patch, W, H, stride);

        if (coarse)
        {
            correlation.RespondCoarse(window, stride, outW, outH, correlationBuffers, response);
            outW = NormalisedCorrelation.CoarseOutputs(outW);
            outH = NormalisedCorrelation.CoarseOutputs(outH);
            responseStride = NormalisedCorrelation.ResponseStride(outW);
        }
        else
            correlation.Respond(window, stride, outW, outH, correlationBuffers, response);
        var peak = FirstMaximum(outW, outH, responseStride);
        score = response[peak.Y * responseStride + peak.X];
        return peak;
    }

    // Half a unit where a side has an even count of positions (an odd window).
    private static float CoarseShift(int side) => side % 2 == 1 ? 0.5f : 0;

    /// <summary>Mean-shift steps from the window's centre; a few reach the mode to well under a tenth of a unit.</summary>
    internal const int ShiftSteps = 5;

    /// <summary>A quick search stops once a step moves less than this many units: the steps after it move less still.</summary>
    internal const double SettledStep = 0.01;

    /// <summary>
    /// The mode nearest the window's centre of the likelihood max(r, 0)⁸ of the latest <see cref="FindPeak"/>'s
    /// response r, by mean shift with a Gaussian kernel of <paramref name="sigma"/> units from the centre; the centre
    /// itself when nothing in reach responds. In response coordinates (column, row), not rounded; with
    /// <paramref name="coarse"/> of a <see cref="FindPeak"/> that took every other position. A <paramref name="quick"/>
    /// search stops before its last step once a step has moved less than <see cref="SettledStep"/>.
    /// </summary>
    internal unsafe Point2d ModeNear(Size ssize, float sigma, bool coarse = false, bool quick = false)
    {
        // The response's grid: every position, or every other one (spacing 2, the kernel in grid units narrower).
        int spacing = coarse ? 2 : 1;
        int outW = ssize.Width + 1, outH = ssize.Height + 1;
        if (coarse)
        {
            outW = NormalisedCorrelation.CoarseOutputs(outW);
            outH = NormalisedCorrelation.CoarseOutputs(outH);
        }
        int stride = NormalisedCorrelation.ResponseStride(outW);
        // Column by column (each column padded to whole vectors), so a step sums every row at once, in vectors.
        int lanes = Vector<float>.Count;
        int column = (outH + lanes - 1) / lanes * lanes;
        if (likelihood.Length < outW * column)
            likelihood = new float[outW * column];
        if (kernelX.Length < outW)
            kernelX = new float[outW];
        if (rowSums.Length < 2 * column)
            rowSums = new float[2 * column];
        if (response.Length < outH * stride)
            throw new InvalidOperationException("a mode search without the response of its window");
        fixed (float* responses = response, likelihoods = likelihood)
        {
            for (int x = 0; x < outW; x++)
            {
                float* at = likelihoods + x * column;
                for (int y = 0; y < outH; y++)
                {
                    float r = responses[y * stride + x];
                    // NaN, as any response at or below 0, adds nothing.
                    r = r > 0 ? r : 0;
                    float r2 = r * r, r4 = r2 * r2;
                    at[y] = r4 * r4;
                }
                for (int y = outH; y < column; y++)
                    at[y] = 0;
            }
        }

        double shiftX = coarse ? CoarseShift(ssize.Width) : 0, shiftY = coarse ? CoarseShift(ssize.Height) : 0;
        double px = (0.5 * ssize.Width - shiftX) / spacing, py = (0.5 * ssize.Height - shiftY) / spacing;
        double gridSigma = (double)sigma / spacing, settled = SettledStep / spacing;
        double c = -0.5 / (gridSigma * gridSigma), spread = Math.Exp(2 * c);
        Span<float> kernelY = stackalloc float[outH];
        // Per row: the kernel-weighted likelihood along x, and its moment in x.
        Span<float> rowWeight = rowSums.AsSpan(0, column), rowMoment = rowSums.AsSpan(column, column);
        for (int step = 0; step < ShiftSteps; step++)
        {
            Span<float> gx = kernelX.AsSpan(0, outW);
            if (quick)
            {
                QuickGaussian(c, px, gx);
                QuickGaussian(c, py, kernelY);
            }
            else
            {
                Gaussian(c, spread, px, gx);
                Gaussian(c, spread, py, kernelY);
            }
            RowSums(outW, column, gx, rowWeight, rowMoment);
            double total = 0, sumX = 0, sumY = 0;
            fixed (float* ky = kernelY, weight = rowWeight, moment = rowMoment)
            {
                for (int y = 0; y < outH; y++)
                {
                    total += ky[y] * weight[y];
                    sumX += ky[y] * moment[y];
                    sumY += ky[y] * weight[y] * y;
                }
            }
            if (!(total > 1e-30))
                break;
            double nx = sumX / total, ny = sumY / total;
            bool still = Math.Abs(nx - px) < settled && Math.Abs(ny - py) < settled;
            px = nx;
            py = ny;
            if (quick && still)
                break;
        }
        return new Point2d(spacing * px + shiftX, spacing * py + shiftY);
    }

    private unsafe void RowSums(int outW, int column, ReadOnlySpan<float> gx, Span<float> weight, Span<float> moment)
    {
        int lanes = Vector<float>.Count;
        if (likelihood.Length < outW * column || gx.Length < outW || weight.Length < column || moment.Length < column)
            throw new ArgumentException("mode search buffers too small");
        fixed (float* likelihoods = likelihood, g = gx, weights = weight, moments = moment)
        {
            for (int k = 0; k < column; k += lanes)
            {
                var w = Vector<float>.Zero;
                var m = Vector<float>.Zero;
                float* l = likelihoods + k;
                for (int x = 0; x < outW; x++, l += column)
                {
                    Vector<float> v = Vector.Load(l) * g[x];
                    w += v;
                    m += v * x;
                }
                Vector.Store(w, weights + k);
                Vector.Store(m, moments + k);
            }
        }
    }

    // exp(c (k − centre)²) in single precision, a vector at a time: none of the neighbours' chain of products.
    private static void QuickGaussian(double c, double centre, Span<float> values)
    {
        int lanes = Vector<float>.Count;
        var factor = new Vector<float>((float)c);
        var k = Vector<float>.Indices - new Vector<float>((float)centre);
        Span<float> scratch = stackalloc float[Vector<float>.Count];
        for (int at = 0; at < values.Length; at += lanes, k += new Vector<float>(lanes))
        {
            Vector<float> g = Vector.Exp(factor * k * k);
            if (at + lanes <= values.Length)
                g.CopyTo(values[at..]);
            else
            {
                g.CopyTo(scratch);
                scratch[..(values.Length - at)].CopyTo(values[at..]);
            }
        }
    }

    // exp(c (k − centre)²) for k = 0, 1, …, by the ratio of neighbours (two exponentials, not one per entry), in
    // double so that no factor underflows on the way.
    private static void Gaussian(double c, double step, double centre, Span<float> values)
    {
        double g = Math.Exp(c * centre * centre), ratio = Math.Exp(c * (1 - 2 * centre));
        for (int k = 0; k < values.Length; k++)
        {
            values[k] = (float)g;
            g *= ratio;
            ratio *= step;
        }
    }

    private unsafe void SampleGray(SearchImage im, int W, int H, int stride)
    {
        WindowSampler.Sample((byte*)im.Data, im.Width, im.Height, im.Step, map, W, H, levels, window, stride, xDelta, yDelta);
    }

    /// <summary>Images other than 8-bit gray take OpenCV's own warp and conversion.</summary>
    private void SampleOther(Mat im, PatchModel patch, int W, int H, int stride)
    {
        using var A = new Mat(2, 3, MatType.CV_32FC1);
        map.CopyTo(A.AsSpan<float>());
        using var sampled = new Mat();
        using (var source = InputArray.Create(im))
        using (var target = OutputArray.Create(sampled))
        using (var warp = InputArray.Create(A))
            Cv2.WarpAffine(source, target, warp, new Size(W, H),
                InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
        Mat logs = patch.convert_image(sampled);
        try
        {
            ReadOnlySpan<float> l = MatSpans.Floats(logs);
            for (int v = 0; v < H; v++)
                for (int u = 0; u < W; u++)
                    window[v * stride + u] = l[v * W + u];
        }
        finally
        {
            if (!ReferenceEquals(logs, sampled))
                logs.Dispose();
        }
    }

    /// <summary>
    /// The first position, in row order, of the largest value: the maximum in vectors, then the first lane equal to it;
    /// a map with a NaN takes the plain scan, whose comparisons skip it.
    /// </summary>
    private unsafe Point FirstMaximum(int outW, int outH, int responseStride)
    {
        int lanes = Vector128<float>.Count;
        var lowest = Vector128.Create(float.NegativeInfinity);
        // The lanes of a row's last vector that lie past its last column.
        Vector128<int> past = Vector128.GreaterThanOrEqual(Vector128.Create(0, 1, 2, 3) + Vector128.Create((outW - 1) / lanes * lanes), Vector128.Create(outW));
        fixed (float* r = response)
        {
            Vector128<float> best = lowest, unordered = Vector128<float>.Zero;
            for (int y = 0; y < outH; y++)
            {
                float* row = r + y * responseStride;
                int x = 0;
                for (; x + lanes < outW; x += lanes)
                {
                    Vector128<float> v = Vector128.Load(row + x);
                    unordered |= ~Vector128.Equals(v, v);
                    best = Vector128.MaxNative(best, v);
                }
                Vector128<float> tail = Vector128.ConditionalSelect(past.AsSingle(), lowest, Vector128.Load(row + x));
                unordered |= ~Vector128.Equals(tail, tail);
                best = Vector128.MaxNative(best, tail);
            }
            if (unordered != Vector128<float>.Zero)
                return PlainFirstMaximum(outW, outH, responseStride);
            best = Vector128.MaxNative(best, Vector128.Shuffle(best, Vector128.Create(2, 3, 0, 1)));
            best = Vector128.MaxNative(best, Vector128.Shuffle(best, Vector128.Create(1, 0, 3, 2)));
            for (int y = 0; y < outH; y++)
            {
                float* row = r + y * responseStride;
                for (int x = 0; x < outW; x += lanes)
                {
                    uint hits = Vector128.Equals(Vector128.Load(row + x), best).ExtractMostSignificantBits();
                    if (x + lanes > outW)
                        hits &= ~past.AsSingle().ExtractMostSignificantBits();
                    if (hits != 0)
                        return new Point(x + BitOperations.TrailingZeroCount(hits), y);
                }
            }
        }
        throw new InvalidOperationException("no maximum in a response without NaN");
    }

    private Point PlainFirstMaximum(int outW, int outH, int responseStride)
    {
        int best = 0;
        for (int y = 0; y < outH; y++)
        {
            for (int k = y * responseStride; k < y * responseStride + outW; k++)
            {
                if (response[k] > response[best])
                    best = k;
            }
        }
        return new Point(best % responseStride, best / responseStride);
    }

    private void Grow(int windowLength, int W, int responseLength)
    {
        if (window.Length < windowLength)
        {
            window = new float[windowLength];
            levels = new byte[windowLength];
        }
        if (xDelta.Length < W)
        {
            xDelta = new int[W];
            yDelta = new int[W];
        }
        if (response.Length < responseLength)
            response = new float[responseLength];
    }
}
