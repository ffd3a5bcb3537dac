/*
 * Compares the vectorised correlation code with simple scalar loops, bit for bit, on seeded random
 * data. `PlainNumerators` gives the reference for the raw sums of products, and `PlainResponse`
 * builds on it to give the reference for the normalised score. The integral images have a test of
 * their own, since the score takes its window sums from such tables. Rows are stored wider than
 * their useful part, so every comparison walks them with the stride of the buffer it reads.
 */
using System.Runtime.Intrinsics;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>
/// The blocked kernels of the correlation against the plain loops whose bits they promise: every
/// vector width, template and window shapes that leave short row groups, odd task counts and
/// one-row windows.
/// </summary>
public sealed unsafe class CorrelationKernelTests
{
    public static TheoryData<int, int, int, int> Shapes => new()
    {
        // template width, template height, outputs across, outputs down
        { 21, 21, 22, 22 },
        { 27, 13, 12, 12 },
        { 21, 21, 6, 6 },
        { 5, 3, 17, 3 },
        { 3, 2, 1, 1 },
        { 1, 1, 9, 5 },
        { 4, 7, 33, 2 },
        // A narrow last block shared by two groups of rows, the last group overlapping the one before.
        { 5, 3, 24, 9 },
        { 3, 2, 17, 8 },
        // Tasks three at once across column blocks, with the overlapping last group; a triple and one task left over.
        { 3, 4, 40, 9 },
        { 4, 3, 30, 8 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Numerators_are_the_plain_fused_multiply_add_chains_at_every_vector_width(int width, int height, int outW, int outH)
    {
        // The seed comes from the shape, so a failing case repeats with the same numbers.
        var random = new Random(width * 31 + outW);
        float[] template = Floats(random, width * height, -1, 1);
        // A window of W × H holds every template position. The 16 spare columns leave room for a
        // full block running past the last output: for 22 outputs and width 21, a block over
        // outputs 16 to 31 reaches column 51, beyond W = 42 but inside the stride of 58. They hold
        // random values too, so any that leaked into a result would show.
        int W = outW + width - 1, H = outH + height - 1, stride = W + 16;
        float[] window = Floats(random, H * stride, 0, 5.5f);
        float[] expected = PlainNumerators(template, width, height, window, stride, outW, outH);
        // The kernel takes the template column by column. In a 3 × 2 template the entry at row 1,
        // column 0 moves from index 3 to index 1.
        float[] transposed = new float[width * height];
        for (int r = 0; r < height; r++)
            for (int c = 0; c < width; c++)
                transposed[c * height + r] = template[r * width + c];

        foreach (int lanes in new[] { 4, 8, 16 })
        {
            // Rounds the row length up to whole vectors: 22 outputs take 24 floats at 4 or 8 lanes
            // and 32 at 16 lanes. The check below skips the extra cells.
            int numStride = (outW + lanes - 1) / lanes * lanes;
            var num = new float[numStride * outH];
            fixed (float* w = window, t = transposed, n = num)
            {
                if (lanes == 4)
                    CorrelationKernel.Correlate<FloatLanes128, Vector128<float>>(w, stride, t, width, height, outW, outH, n, numStride);
                else if (lanes == 8)
                    CorrelationKernel.Correlate<FloatLanes256, Vector256<float>>(w, stride, t, width, height, outW, outH, n, numStride);
                else
                    CorrelationKernel.Correlate<FloatLanes512, Vector512<float>>(w, stride, t, width, height, outW, outH, n, numStride);
            }
            // Comparing bits is stricter than ==, which would take 0 and −0 as equal.
            for (int y = 0; y < outH; y++)
                for (int x = 0; x < outW; x++)
                    Assert.True(BitConverter.SingleToInt32Bits(expected[y * outW + x]) == BitConverter.SingleToInt32Bits(num[y * numStride + x]),
                        $"{lanes} lanes, ({x}, {y}): plain {expected[y * outW + x]:R}, kernel {num[y * numStride + x]:R}");
        }
    }

    [Theory]
    [InlineData(42, 42)]
    [InlineData(7, 5)]
    [InlineData(3, 1)]
    public void Integral_images_are_the_plain_running_sums(int W, int H)
    {
        var random = new Random(W * H);
        // A stride different from W catches code that steps from row to row by the width.
        int stride = W + 3;
        float[] window = Floats(random, H * stride, 0, 5.5f);
        // The tables have one more row and column than the window. Those stay zero, so sums that
        // touch the top or left edge need no special case.
        int size = (W + 1) * (H + 1);
        double[] sums = new double[size], squares = new double[size];
        double[] rowSums = new double[W], rowSquares = new double[W];
        fixed (float* w = window)
        fixed (double* s = sums, q = squares, rs = rowSums, rq = rowSquares)
            IntegralImages.Fill(w, stride, W, H, s, q, rs, rq);

        // Each entry is the one above it plus the current row's sum so far: rows (1, 2) and (3, 4)
        // give 1, 3 and then 4, 10.
        double[] plainSums = new double[size], plainSquares = new double[size];
        for (int y = 0; y < H; y++)
        {
            double rowSum = 0, rowSquare = 0;
            for (int x = 0; x < W; x++)
            {
                double v = window[y * stride + x];
                rowSum += v;
                rowSquare += v * v;
                plainSums[(y + 1) * (W + 1) + x + 1] = plainSums[y * (W + 1) + x + 1] + rowSum;
                plainSquares[(y + 1) * (W + 1) + x + 1] = plainSquares[y * (W + 1) + x + 1] + rowSquare;
            }
        }
        // Exact equality, zero border included; the additions therefore have to happen in an order
        // that rounds the same way.
        Assert.Equal(plainSums, sums);
        Assert.Equal(plainSquares, squares);
    }

    /// <summary>
    /// Flat windows have no variance, so they reach the rule that scores them 0. The template
    /// copies are scaled by 2 and raised by 3, which a normalised score ignores. They overlap and
    /// later ones overwrite earlier ones, so only the last survives whole, at row 9, column 7,
    /// where the score is 1 up to rounding.
    /// </summary>
    public static TheoryData<string, int, int> Responses => new()
    {
        { "random", 22, 22 },
        { "random", 6, 6 },
        { "random", 3, 1 },
        { "flat window", 12, 12 },
        { "flat left half", 22, 22 },
        { "template copies", 12, 12 },
    };

    [Theory]
    [MemberData(nameof(Responses))]
    public void Responses_are_the_plain_normalised_correlation_bit_for_bit(string kind, int outW, int outH)
    {
        int width = 21, height = 13, W = outW + width - 1, H = outH + height - 1;
        int stride = W + NormalisedCorrelation.RowPadding;
        var random = new Random(kind.Length + outW);
        float[] template = Floats(random, width * height, -1, 1);
        float[] window = Floats(random, H * stride, 0, 5.5f);
        // For the flat left half at 22 outputs, W is 42 and columns 0 to 20 are flat. Output
        // column 0 then sees only flat pixels, column 21 only random ones, and those between see
        // both.
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                if (kind == "flat window" || kind == "flat left half" && x < W / 2)
                    window[y * stride + x] = 1.5f;
            }
        // A perfect match scores 1 up to rounding, which may land just above it.
        if (kind == "template copies")
            for (int copy = 0; copy < 4; copy++)
                for (int r = 0; r < height; r++)
                    for (int c = 0; c < width; c++)
                        window[(r + copy % 2 * 9) * stride + c + copy / 2 * 7] = 2 * template[r * width + c] + 3;
        var correlation = new NormalisedCorrelation(template, width, height);
        // Response rows may be longer than `outW`, so the output is indexed with this stride and
        // the reference with `outW`.
        int responseStride = NormalisedCorrelation.ResponseStride(outW);
        var response = new float[outH * responseStride];

        correlation.Respond(window, stride, outW, outH, new CorrelationBuffers(), response);

        float[] expected = PlainResponse(template, width, height, window, stride, outW, outH);
        for (int y = 0; y < outH; y++)
            for (int x = 0; x < outW; x++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[y * outW + x]) == BitConverter.SingleToInt32Bits(response[y * responseStride + x]),
                    $"({x}, {y}): plain {expected[y * outW + x]:R}, ours {response[y * responseStride + x]:R}");
    }

    /// <summary>The coefficient written out: centred template, integral images, the flat-window and clipping rules.</summary>
    private static float[] PlainResponse(float[] template, int width, int height, float[] window, int stride, int outW, int outH)
    {
        int area = width * height, W = outW + width - 1, H = outH + height - 1;
        double mean = template.Sum(t => (double)t) / area;
        // The centred values are rounded to float for the products, while the norm below uses the
        // unrounded differences. Mixing these up would change the last bits.
        float[] centred = template.Select(t => (float)(t - mean)).ToArray();
        double norm = Math.Sqrt(template.Sum(t => (t - mean) * (t - mean)));
        float[] num = PlainNumerators(centred, width, height, window, stride, outW, outH);
        var sums = new double[(W + 1) * (H + 1)];
        var squares = new double[(W + 1) * (H + 1)];
        for (int y = 0; y < H; y++)
        {
            double rowSum = 0, rowSquare = 0;
            for (int x = 0; x < W; x++)
            {
                double v = window[y * stride + x];
                rowSum += v;
                rowSquare += v * v;
                sums[(y + 1) * (W + 1) + x + 1] = sums[y * (W + 1) + x + 1] + rowSum;
                squares[(y + 1) * (W + 1) + x + 1] = squares[y * (W + 1) + x + 1] + rowSquare;
            }
        }
        var response = new float[outW * outH];
        for (int oy = 0; oy < outH; oy++)
            for (int ox = 0; ox < outW; ox++)
            {
                // Four table corners give the sum over the template's box: the top-left and
                // bottom-right entries are added, the other two subtracted.
                int top = oy * (W + 1) + ox, bottom = (oy + height) * (W + 1) + ox;
                double s = sums[top] - sums[top + width] - sums[bottom] + sums[bottom + width];
                double s2 = squares[top] - squares[top + width] - squares[bottom] + squares[bottom + width];
                // The window's squared deviation from its mean, s2 − s² / area. Rounding can push
                // it just below zero on a flat window, which would make the square root NaN, hence
                // the clamp.
                double diff2 = Math.Max(s2 - s * s * (1.0 / area), 0);
                // Deviations that are tiny next to the window's energy count as flat. With 273
                // pixels of 1.5, s2 is 614.25 and the limit about 0.0007, so rounding residue
                // gives t = 0.
                double t = diff2 <= Math.Min(0.5, 10 * 1.1920928955078125e-07 * s2) ? 0 : Math.Sqrt(diff2) * norm;
                double n = num[oy * outW + ox];
                // A magnitude from t up to just under 1.125 t is taken as rounding and becomes ±1;
                // anything larger gives 0. For t = 8, 8.5 scores 1 and 9 scores 0. When t is 0
                // neither comparison can hold, so the score is 0.
                response[oy * outW + ox] = (float)(Math.Abs(n) < t ? n / t : Math.Abs(n) < t * 1.125 ? Math.Sign(n) : 0);
            }
        return response;
    }

    private static float[] PlainNumerators(float[] template, int width, int height, float[] window, int stride, int outW, int outH)
    {
        var num = new float[outW * outH];
        for (int y = 0; y < outH; y++)
            for (int x = 0; x < outW; x++)
            {
                // One chain per output, row by row, rounding once per step. Float addition is not
                // associative, so this order is part of the expected result.
                float sum = 0;
                for (int r = 0; r < height; r++)
                    for (int c = 0; c < width; c++)
                        sum = MathF.FusedMultiplyAdd(window[(y + r) * stride + x + c], template[r * width + c], sum);
                num[y * outW + x] = sum;
            }
        return num;
    }

    /// <summary>
    /// `ToArray` draws the numbers once; left lazy, the sequence would draw new ones on each pass.
    /// </summary>
    private static float[] Floats(Random random, int count, float low, float high) =>
        Enumerable.Range(0, count).Select(_ => low + (high - low) * (float)random.NextDouble()).ToArray();
}
