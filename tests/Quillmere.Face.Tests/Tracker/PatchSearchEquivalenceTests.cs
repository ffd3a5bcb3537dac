/*
 * Checks each stage of the fast search against OpenCV or against its own full form, and then the
 * whole search. Window sampling and final peaks must match exactly, while correlation scores may
 * differ by a small tolerance. PlainPeaks spells out the slow search step by step and shares only
 * the similarity functions and the patch's own response with the code under test. Images,
 * templates and points come from fixed seeds, so a failure repeats.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>
/// The fast patch search against the plain road through OpenCV (warpAffine, convert_image,
/// matchTemplate, minMaxLoc) that it replaces.
/// </summary>
public sealed class PatchSearchEquivalenceTests
{
    /// <summary>
    /// Returns a byte image that the caller must dispose.
    /// </summary>
    private static Mat SmoothNoise(int width, int height, int seed)
    {
        using var noise = new Mat(height, width, MatType.CV_8UC1);
        new Random(seed).NextBytes(noise.AsSpan<byte>());
        var smooth = new Mat();
        // The empty kernel size makes OpenCV derive it from the sigma of 2.
        Cv2.GaussianBlur(noise, smooth, new Size(0, 0), 2);
        // Blurring pulls the values towards the mean; this stretches them back over 0 to 255, in
        // place.
        Cv2.Normalize(smooth, smooth, 0, 255, NormTypes.MinMax);
        return smooth;
    }

    [Fact]
    public unsafe void Window_sampling_matches_warpAffine_and_convert_image_bit_for_bit()
    {
        using Mat image = SmoothNoise(120, 90, 3);
        using var patch = new PatchModel();
        var random = new Random(11);
        for (int trial = 0; trial < 300; trial++)
        {
            // Every other window nearly upright, as faces mostly are: those take the whole-row road.
            double scale = 0.3 + 2.5 * random.NextDouble(), angle = trial % 2 == 0 ? random.NextDouble() * 2 - 1 : random.NextDouble() * 0.2 - 0.1;
            // Row-major 2 x 3 map from window to image. The shifts run from -20 to 140 across a
            // width of 120 and from -20 to 110 across a height of 90, so some windows hang over
            // the edge or miss the image and the zero border is covered too.
            float[] map = [(float)(scale * Math.Cos(angle)), (float)(-scale * Math.Sin(angle)), (float)(random.NextDouble() * 160 - 20),
                           (float)(scale * Math.Sin(angle)), (float)(scale * Math.Cos(angle)), (float)(random.NextDouble() * 130 - 20)];
            // The stride is wider than the window, so code that mixed up the two would put values
            // in the wrong place from the second row on.
            int W = random.Next(1, 40), H = random.Next(1, 40), stride = W + 3;
            var window = new float[H * stride];
            WindowSampler.Sample((byte*)image.DataPointer, image.Cols, image.Rows, image.Step(), map, W, H, new byte[window.Length], window, stride, new int[W], new int[W]);

            using var A = new Mat(2, 3, MatType.CV_32FC1);
            map.CopyTo(A.AsSpan<float>());
            using var warped = new Mat();
            // WarpInverseMap makes OpenCV read A as the map from output to source, the same
            // direction that the sampler takes.
            Cv2.WarpAffine(image, warped, A, new Size(W, H), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
            using Mat expected = patch.convert_image(warped);
            // Compared without tolerance. Only the W values of each row are checked, not the three
            // of padding.
            for (int v = 0; v < H; v++)
                for (int u = 0; u < W; u++)
                    Assert.Equal(expected.At<float>(v, u), window[v * stride + u]);
        }
    }

    /// <summary>
    /// The flat kinds have areas or templates without variance, where the denominator of the
    /// normalised score becomes zero.
    /// </summary>
    public static TheoryData<string> Windows() => new() { "random", "flat window", "flat template", "flat left half" };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Correlation_agrees_with_matchTemplate(string kind)
    {
        // The window is one template larger than the output, less one: 22 + 17 - 1 = 38, so the
        // template fits at exactly 22 positions.
        int size = 17, outW = 22, outH = 22, W = outW + size - 1, H = outH + size - 1;
        using Mat source = SmoothNoise(W, H, 5);
        using var window = new Mat();
        source.ConvertTo(window, MatType.CV_32F);
        if (kind == "flat window")
            window.SetTo(Scalar.All(3.25));
        if (kind == "flat left half")
        {
            using Mat left = window.ColRange(0, W / 2);
            // ColRange is a view on the same pixels, so this writes into window. The 19 flat
            // columns are wider than the template of 17, which leaves positions 0 to 2 wholly flat
            // and the next ones mixed.
            left.SetTo(Scalar.All(1.5));
        }
        using var template = new Mat(size, size, MatType.CV_32FC1);
        // The length gives the same seed in each run, unlike string hash codes, which .NET
        // randomises per process.
        var random = new Random(kind.Length);
        foreach (ref float t in template.AsSpan<float>())
            t = (float)(random.NextDouble() * 2 - 1);
        if (kind == "flat template")
            template.SetTo(Scalar.All(0.5));

        using var expected = new Mat();
        Cv2.MatchTemplate(window, template, expected, TemplateMatchModes.CCoeffNormed);

        var correlation = new NormalisedCorrelation(template.AsSpan<float>(), size, size);
        // Each row carries RowPadding extra values, left at 0, so the buffer is indexed by stride
        // and not by W.
        int stride = W + NormalisedCorrelation.RowPadding;
        var buffer = new float[H * stride];
        for (int v = 0; v < H; v++)
            for (int u = 0; u < W; u++)
                buffer[v * stride + u] = window.At<float>(v, u);
        // The response has a stride of its own, so reading it as y * outW + x would be wrong
        // wherever the two differ.
        int responseStride = NormalisedCorrelation.ResponseStride(outW);
        var response = new float[outH * responseStride];
        correlation.Respond(buffer, stride, outW, outH, new CorrelationBuffers(), response);

        // The tolerance is absolute, which suits scores that lie between -1 and 1.
        for (int y = 0; y < outH; y++)
            for (int x = 0; x < outW; x++)
                Assert.True(Math.Abs(expected.At<float>(y, x) - response[y * responseStride + x]) < 2e-4,
                    $"({x}, {y}): matchTemplate {expected.At<float>(y, x)}, ours {response[y * responseStride + x]}");
    }

    /// <summary>
    /// Covers even and odd output counts, templates that are not square, a 1 x 1 template and areas
    /// without variance.
    /// </summary>
    public static TheoryData<int, int, int, int, string> CoarseShapes => new()
    {
        // template width, height, outputs across, down, window kind
        { 21, 21, 22, 22, "random" },
        { 27, 13, 22, 22, "random" },
        { 4, 7, 11, 9, "random" },
        { 1, 1, 5, 3, "random" },
        // A window of one position, and two along each side.
        { 21, 21, 1, 1, "random" },
        { 5, 3, 2, 2, "random" },
        { 21, 21, 22, 22, "flat left half" },
        { 21, 21, 22, 22, "flat template" },
    };

    [Theory]
    [MemberData(nameof(CoarseShapes))]
    public void The_coarse_response_is_the_full_one_at_every_other_position(int width, int height, int outW, int outH, string kind)
    {
        // As before, outputs plus template less one: 22 outputs and a width of 21 give 42.
        int W = outW + width - 1, H = outH + height - 1, stride = W + NormalisedCorrelation.RowPadding;
        using Mat source = SmoothNoise(W, H, 5);
        var buffer = new float[H * stride];
        // In the flat kind the left 21 of 42 columns are constant, so a template 21 wide sees
        // nothing but flat values at x = 0 and a growing share of noise after that.
        for (int v = 0; v < H; v++)
            for (int u = 0; u < W; u++)
                buffer[v * stride + u] = kind == "flat left half" && u < W / 2 ? 1.5f : source.At<byte>(v, u);
        var random = new Random(width * height);
        float[] template = [.. Enumerable.Range(0, width * height).Select(_ => kind == "flat template" ? 0.5f : (float)(random.NextDouble() * 2 - 1))];
        var correlation = new NormalisedCorrelation(template, width, height);
        var buffers = new CorrelationBuffers();
        int fullStride = NormalisedCorrelation.ResponseStride(outW);
        var full = new float[outH * fullStride];
        correlation.Respond(buffer, stride, outW, outH, buffers, full);

        // CoarseOutputs gives the number of positions kept per side, and the coarse array takes
        // its stride from that number, not from the full width.
        int coarseW = NormalisedCorrelation.CoarseOutputs(outW), coarseH = NormalisedCorrelation.CoarseOutputs(outH);
        int coarseStride = NormalisedCorrelation.ResponseStride(coarseW);
        var coarse = new float[coarseH * coarseStride];
        // The same buffers after a full response: nothing of it may leak into the coarse one.
        correlation.RespondCoarse(buffer, stride, outW, outH, buffers, coarse);

        // Coarse (i, j) stands for full (2i, 2j), so coarse (3, 2) is held against full (6, 4).
        // Both come from the same class, hence a tighter tolerance than against OpenCV.
        for (int j = 0; j < coarseH; j++)
            for (int i = 0; i < coarseW; i++)
                Assert.True(Math.Abs(full[2 * j * fullStride + 2 * i] - coarse[j * coarseStride + i]) < 1e-5,
                    $"({2 * i}, {2 * j}): full {full[2 * j * fullStride + 2 * i]}, coarse {coarse[j * coarseStride + i]}");
    }

    [Theory]
    [InlineData(21)]
    [InlineData(11)]
    [InlineData(5)]
    public void Calc_peaks_finds_the_same_peaks_as_the_plain_road(int window)
    {
        using Mat image = SmoothNoise(320, 240, 7);
        var random = new Random(window);
        // Twenty-four points on an ellipse with radii 40 and 30, x before y. The upper bound of
        // Next is exclusive, so x is shifted by a whole number from -5 to 4.
        double[] reference = Enumerable.Range(0, 24).SelectMany(i => new[] { 40 * Math.Cos(i * 0.7) + random.Next(-5, 5), 30 * Math.Sin(i * 0.7) }).ToArray();
        // Mean of the even entries, the x values; the loop below takes it off them and leaves y as
        // it is.
        double rMean = reference.Where((_, k) => k % 2 == 0).Average();
        for (int k = 0; k < reference.Length; k += 2)
            reference[k] -= rMean;
        // Sides of 9, 11, 13, 15 or 17, so the window size changes from patch to patch within one
        // search.
        float[][,] templates = Enumerable.Range(0, 24).Select(_ => RandomTemplate(random, 9 + 2 * random.Next(0, 5))).ToArray();
        using PatchModelsFixture fixture = new(reference, templates);
        // Places the reference around the image centre (160, 120) with a = 1.7 and b = 0.4, a
        // scale of about 1.75 and a turn of about 13 degrees. The random part, below one pixel,
        // keeps the points from fitting the reference exactly.
        Point2d[] points = Enumerable.Range(0, 24).Select(i =>
            new Point2d(160 + 1.7 * reference[2 * i] - 0.4 * reference[2 * i + 1] + random.NextDouble(), 120 + 0.4 * reference[2 * i] + 1.7 * reference[2 * i + 1])).ToArray();

        Point2d[] fast = fixture.Models.calc_peaks(image, points, new Size(window, window));
        Point2d[] plain = PlainPeaks(fixture.Models, image, points, new Size(window, window));

        // Equality is exact, so both searches must choose the same peak for each point and then
        // reach the same doubles.
        Assert.Equal(plain, fast);
    }

    /// <summary>The search written out with OpenCV calls, one per step.</summary>
    private static Point2d[] PlainPeaks(PatchModels models, Mat im, Point2d[] points, Size ssize)
    {
        // calc_simil takes a single float column of x and y in turn, so the points lose double
        // precision here.
        using var y = new Mat(2 * points.Length, 1, MatType.CV_32FC1);
        for (int i = 0; i < points.Length; i++)
        {
            y.Set(2 * i, 0, (float)points[i].X);
            y.Set(2 * i + 1, 0, (float)points[i].Y);
        }
        using Mat S = models.calc_simil(y);
        using Mat Si = models.inv_simil(S);
        // Points in the reference frame, where the peaks are measured; the loop overwrites them
        // one by one.
        Point2d[] q = models.apply_simil(Si, points);
        for (int i = 0; i < points.Length; i++)
        {
            PatchModel patch = models.patches[i];
            Size t = patch.patch_size();
            // One template larger than the search window, which gives one response more than its
            // size: 21 + 11 = 32 and 32 - 11 + 1 = 22.
            int W = ssize.Width + t.Width, H = ssize.Height + t.Height;
            float s00 = S.At<float>(0, 0), s01 = S.At<float>(0, 1), s10 = S.At<float>(1, 0), s11 = S.At<float>(1, 1);
            using var A = new Mat(2, 3, MatType.CV_32FC1);
            A.Set(0, 0, s00);
            A.Set(0, 1, s01);
            // Sets the shift so that the window centre ((W - 1) / 2, (H - 1) / 2) falls on the
            // point. The sum is done in double and rounded to float once; rounding earlier could
            // change the last bits and with them the sampled pixels.
            A.Set(0, 2, (float)(y.At<float>(2 * i, 0) - ((W - 1) * (double)s00 * 0.5 + (H - 1) * (double)s01 * 0.5)));
            A.Set(1, 0, s10);
            A.Set(1, 1, s11);
            A.Set(1, 2, (float)(y.At<float>(2 * i + 1, 0) - ((W - 1) * (double)s10 * 0.5 + (H - 1) * (double)s11 * 0.5)));
            using var window = new Mat();
            Cv2.WarpAffine(im, window, A, new Size(W, H), InterpolationFlags.Linear | InterpolationFlags.WarpInverseMap, BorderTypes.Constant, Scalar.All(0));
            using Mat R = patch.calc_response(window, false);
            Cv2.MinMaxLoc(R, out _, out _, out _, out Point peak);
            // The peak index less half the window is the move in reference units. With a window of
            // 21, a peak at 10 moves the point by -0.5.
            q[i] = new Point2d(q[i].X + peak.X - 0.5 * ssize.Width, q[i].Y + peak.Y - 0.5 * ssize.Height);
        }
        // S takes the moved points back to image coordinates, so the move is scaled and turned
        // with the face.
        return models.apply_simil(S, q);
    }

    /// <summary>
    /// Square template with values from -0.5 up to 0.5, drawn row by row; the draw order matters
    /// because the same Random goes on to place the points.
    /// </summary>
    private static float[,] RandomTemplate(Random random, int size)
    {
        var t = new float[size, size];
        for (int r = 0; r < size; r++)
            for (int c = 0; c < size; c++)
                t[r, c] = (float)(random.NextDouble() - 0.5);
        return t;
    }

    /// <summary>
    /// Owns the models it builds, so that a using declaration in the test releases them.
    /// </summary>
    private sealed class PatchModelsFixture : IDisposable
    {
        internal PatchModelsFixture(double[] reference, float[][,] templates)
        {
            // The position in the array becomes the patch index, which must match the order of the
            // points in reference.
            string patches = string.Concat(templates.Select((t, i) =>
                $", \"patch {i}\": {{\"P\": {TrackerModelJson.RealMatrix(t.GetLength(0), t.GetLength(1), t.Cast<float>().Select(v => (double)v))}}}"));
            Models = ModelNodes.Read<PatchModels>(
                $"{{\"reference\": {TrackerModelJson.RealMatrix(reference.Length, 1, reference)}, \"n_patches\": {templates.Length}{patches}}}",
                (m, node) => m.read(node));
        }

        internal PatchModels Models { get; }

        public void Dispose() => Models.Dispose();
    }
}
