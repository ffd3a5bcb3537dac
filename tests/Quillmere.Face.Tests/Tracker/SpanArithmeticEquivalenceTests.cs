/*
 * Feeds the same random input to the tracker's own loops and to a reference made of OpenCV calls,
 * then compares the two. It covers the weighted normal equations, the robust weights and the shift
 * of an inverted similarity. OpenCvNormalEquations and OpenCvWeights hold the longer references,
 * and AssertWithinOneUlp lets results differ by one float step. Reordering a loop's arithmetic or
 * changing its precision can therefore fail a test even when the formula stays the same.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>The tracker's span loops against the OpenCV calls they replace, on random fixtures.</summary>
public class SpanArithmeticEquivalenceTests
{
    /// <summary>
    /// Number of points, number of modes, and the seed; the last case is the smallest possible, one
    /// point and one mode.
    /// </summary>
    public static TheoryData<int, int, int> Fixtures => new()
    {
        { 68, 24, 1 },
        { 68, 8, 2 },
        { 5, 3, 3 },
        { 1, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void Normal_equations_match_the_per_point_opencv_products(int n, int m, int seed)
    {
        var random = new Random(seed);
        // Row by row, two rows to a point: the x row and then the y row, each with m entries.
        float[] v = Floats(random, 2 * n * m, 1);
        float[] points = Floats(random, 2 * n, 400);
        // The absolute value keeps the weights from being negative.
        float[] weights = Floats(random, n, 1).Select(Math.Abs).ToArray();
        var a = new float[m * m];
        var b = new float[m];

        WeightedNormalEquations.Accumulate(v, m, points, weights, a, b);

        (float[] expectedA, float[] expectedB) = OpenCvNormalEquations(v, m, points, weights);
        AssertWithinOneUlp(expectedA, a);
        AssertWithinOneUlp(expectedB, b);
    }

    /// <summary>
    /// Both even and odd counts are tried, since the middle of the sorted distances is chosen by n
    /// / 2: index 34 of 68, the upper of the two middle ones, and index 33 of 67.
    /// </summary>
    [Theory]
    [InlineData(68, 1)]
    [InlineData(67, 2)]
    [InlineData(3, 3)]
    public void Robust_weights_match_the_opencv_sort_pow_multiply_exp(int n, int seed)
    {
        var random = new Random(seed);
        Point2d[] pts = Enumerable.Range(0, n).Select(_ => new Point2d(random.NextDouble() * 600, random.NextDouble() * 400)).ToArray();
        Point2d[] peaks = pts.Select(q => new Point2d(q.X + random.NextDouble() * 6 - 3, q.Y + random.NextDouble() * 6 - 3)).ToArray();
        using var weight = new Mat(n, 1, MatType.CV_32FC1);
        using var sorted = new Mat(n, 1, MatType.CV_32FC1);

        double sigma = RobustWeights.Update(pts, peaks, weight, sorted);

        (float[] expected, double expectedSigma) = OpenCvWeights(pts, peaks);
        // Sigma must match exactly; only the weights, which go through the exponential, are given
        // one float step of room.
        Assert.Equal(expectedSigma, sigma);
        AssertWithinOneUlp(expected, MatSpans.Floats(weight).ToArray());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Inverse_similarity_shift_matches_the_opencv_negate_and_gemm(int seed)
    {
        var random = new Random(seed);
        float[] s = Floats(random, 6, 3);
        // Elements 2 and 5 are the shift column of the 2 × 3 matrix. Scaling them gives shifts of
        // up to 600 beside rotation entries of up to 3.
        s[2] *= 200;
        s[5] *= 200;
        using var S = Mat.FromPixelData(2, 3, MatType.CV_32FC1, s);
        using var models = new PatchModels();

        using Mat Si = models.inv_simil(S);

        using Mat rotation = Si.ColRange(0, 2);
        // Inverting x' = R·x + t gives the shift -R⁻¹·t. R⁻¹ is taken from the result itself, so
        // this checks the shift column and not the inversion of R.
        using var negated = new Mat();
        Cv2.Multiply(rotation, new Scalar(-1), negated);
        using Mat shift = S.Col(2);
        using var column = new Mat();
        using var none = new Mat();
        Cv2.Gemm(negated, shift, 1, none, 0, column);
        AssertWithinOneUlp(MatSpans.Floats(column).ToArray(), [Si.At<float>(0, 2), Si.At<float>(1, 2)]);
    }

    /// <summary>
    /// Sums w·Viᵀ·Vi into A and w·Viᵀ·y into B point by point, Vi being the point's two rows of V.
    /// </summary>
    private static (float[] A, float[] B) OpenCvNormalEquations(float[] v, int m, float[] points, float[] weights)
    {
        int n = weights.Length;
        using var none = new Mat();
        using var V = Mat.FromPixelData(2 * n, m, MatType.CV_32FC1, v);
        using var A = new Mat(m, m, MatType.CV_32FC1, Scalar.All(0));
        using var B = new Mat(m, 1, MatType.CV_32FC1, Scalar.All(0));
        for (int i = 0; i < n; i++)
        {
            using Mat Vi = V.RowRange(2 * i, 2 * i + 2);
            using var ViT = new Mat();
            Cv2.Transpose(Vi, ViT);
            using var W = new Mat();
            // The weighted transpose goes into both products, so the weight enters each sum once.
            Cv2.Multiply(ViT, new Scalar(weights[i]), W);
            using var WV = new Mat();
            Cv2.Gemm(W, Vi, 1, none, 0, WV);
            Cv2.Add(A, WV, A);
            using var point = new Mat(2, 1, MatType.CV_32FC1);
            point.Set(0, 0, points[2 * i]);
            point.Set(1, 0, points[2 * i + 1]);
            using var Wy = new Mat();
            Cv2.Gemm(W, point, 1, none, 0, Wy);
            Cv2.Add(B, Wy, B);
        }
        // ToArray copies the values out before the matrices are disposed on return.
        return (MatSpans.Floats(A).ToArray(), MatSpans.Floats(B).ToArray());
    }

    /// <summary>
    /// Each weight is exp(-d² / 2σ²) with σ = 1.4826 times the middle distance. For a middle
    /// distance of 2, σ is 2.9652 and a point at distance 2 gets about 0.80.
    /// </summary>
    private static (float[] Weights, double Sigma) OpenCvWeights(Point2d[] pts, Point2d[] peaks)
    {
        int n = pts.Length;
        using var weight = new Mat(n, 1, MatType.CV_32FC1);
        using var sorted = new Mat();
        for (int j = 0; j < n; j++)
            weight.Set(j, 0, (float)TruncatedDistance.Between(pts[j], peaks[j]));
        Cv2.Sort(weight, sorted, SortFlags.EveryColumn | SortFlags.Ascending);
        // The floor of 0.1 keeps the division below defined when the points sit right on their
        // peaks.
        double sigma = Math.Max(1.4826 * sorted.At<float>(n / 2, 0), 0.1);
        // From here on the distances are overwritten in place, so the sort has to come first.
        Cv2.Pow(weight, 2.0, weight);
        Cv2.Multiply(weight, new Scalar(-0.5 / (sigma * sigma)), weight);
        Cv2.Exp(weight, weight);
        return (MatSpans.Floats(weight).ToArray(), sigma);
    }

    private static float[] Floats(Random random, int count, float scale) =>
        Enumerable.Range(0, count).Select(_ => (float)(random.NextDouble() * 2 - 1) * scale).ToArray();

    private static void AssertWithinOneUlp(float[] expected, float[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            // Floats of one sign are ordered like their bit patterns, so a difference of 1 means
            // neighbours, such as 1.0 and about 1.0000001.
            int distance = Math.Abs(BitConverter.SingleToInt32Bits(expected[i]) - BitConverter.SingleToInt32Bits(actual[i]));
            Assert.True(distance <= 1 || expected[i] == actual[i], $"element {i}: expected {expected[i]:R}, found {actual[i]:R}");
        }
    }
}
