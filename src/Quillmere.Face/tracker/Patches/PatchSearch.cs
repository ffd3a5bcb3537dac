/*
 * Finds where a patch expert fits best near one point, in three steps that share the instance's
 * buffers. FindPeak sizes the buffers and writes the warp into map, one of two samplers fills
 * window with log intensities through that warp, and the correlation scores go to response, which
 * FirstMaximum scans. Each call overwrites what the previous one left, so one instance cannot
 * serve two threads at once.
 */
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

    /// <summary>
    /// The (column, row) of the first maximum of the expert's response in the window around (x, y), and that
    /// maximum (the normalised correlation there, up to 1).
    /// </summary>
    internal Point FindPeak(SearchImage im, PatchModel patch, SimilarityTransform S, float x, float y, Size ssize, out float score)
    {
        NormalisedCorrelation correlation = patch.Correlation
            ?? throw new InvalidOperationException("patch expert with an empty template");
        // The window is one pixel larger each way than the search needs for ssize positions, which
        // gives ssize + 1 of them: with a width of 10 and a template 11 wide, W is 21 and outW is
        // 21 − 11 + 1 = 11.
        int W = ssize.Width + correlation.Width, H = ssize.Height + correlation.Height;
        int outW = ssize.Width + 1, outH = ssize.Height + 1;
        // The correlation loads whole vectors that run past a row's last column, so each row
        // carries padding; it may hold stale values, since they never reach a result.
        int stride = W + NormalisedCorrelation.RowPadding;
        int responseStride = NormalisedCorrelation.ResponseStride(outW);
        Grow(stride * H, W, responseStride * outH);

        S.WriteWindowWarp(x, y, W, H, map);
        if (im.IsGray)
            SampleGray(im, W, H, stride);
        else
            SampleOther(im.Image, patch, W, H, stride);

        correlation.Respond(window, stride, outW, outH, correlationBuffers, response);
        var peak = FirstMaximum(outW, outH, responseStride);
        score = response[peak.Y * responseStride + peak.X];
        return peak;
    }

    private unsafe void SampleGray(SearchImage im, int W, int H, int stride)
    {
        WindowSampler.Sample((byte*)im.Data, im.Width, im.Height, im.Step, map, W, H, levels, window, stride, xDelta, yDelta);
    }

    /// <summary>Images other than 8-bit gray take OpenCV's own warp and conversion.</summary>
    private void SampleOther(Mat im, PatchModel patch, int W, int H, int stride)
    {
        using var A = new Mat(2, 3, MatType.CV_32FC1);
        // Row-major order: the first three floats are the x row of the 2 × 3 matrix, the last
        // three the y row. WarpInverseMap makes OpenCV read it as window to image, so it is not
        // inverted.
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
            // The source rows are W apart but the window's are stride apart, so one block copy
            // would shift every row after the first.
            for (int v = 0; v < H; v++)
                for (int u = 0; u < W; u++)
                    window[v * stride + u] = l[v * W + u];
        }
        finally
        {
            // When convert_image hands back its own argument, the using above already disposes it.
            if (!ReferenceEquals(logs, sampled))
                logs.Dispose();
        }
    }

    private Point FirstMaximum(int outW, int outH, int responseStride)
    {
        int best = 0;
        for (int y = 0; y < outH; y++)
        {
            for (int k = y * responseStride; k < y * responseStride + outW; k++)
            {
                // Strictly greater, so a tie keeps the earlier position: the topmost row, then the
                // leftmost column.
                if (response[k] > response[best])
                    best = k;
            }
        }
        // Undoes k = y · responseStride + x: with a stride of 16, index 35 is column 3, row 2.
        return new Point(best % responseStride, best / responseStride);
    }

    private void Grow(int windowLength, int W, int responseLength)
    {
        // Buffers only grow, and window and levels change together, so one length check covers
        // both; the same holds for the two delta arrays.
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
