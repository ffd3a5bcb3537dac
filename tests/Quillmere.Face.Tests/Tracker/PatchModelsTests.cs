/*
 * Builds small patch models from JSON text through ModelNodes and checks them against values
 * worked out by hand. The scenes put spots at known places and the templates are blobs, so the
 * expected peak follows from the window and template sizes. Besides the numbers, the tests pin
 * down which calls work in place, which leave their input alone and which input is refused.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Patch experts: log conversion, response, similarity transforms and the peak search.</summary>
public sealed class PatchModelsTests
{
    /// <summary>
    /// Writes the template as the matrix "P" and reads it as one expert. The caller disposes the
    /// result.
    /// </summary>
    private static PatchModel Patch(float[,] template, IFaceLog? log = null) => ModelNodes.Read(
        $"{{\"P\": {TrackerModelJson.RealMatrix(template.GetLength(0), template.GetLength(1), Flatten(template))}}}", () => new PatchModel(log), (m, node) => m.read(node));

    /// <summary>
    /// The argument order gives the patch index, and n_patches is the number of templates. Nothing
    /// ties that number to the points in reference, which the test with too few experts relies on.
    /// </summary>
    private static PatchModels Models(double[] reference, params float[][,] templates)
    {
        string patches = string.Concat(templates.Select((t, i) =>
            $", \"patch {i}\": {{\"P\": {TrackerModelJson.RealMatrix(t.GetLength(0), t.GetLength(1), Flatten(t))}}}"));
        return ModelNodes.Read<PatchModels>(
            $"{{\"reference\": {TrackerModelJson.RealMatrix(reference.Length, 1, reference)}, \"n_patches\": {templates.Length}{patches}}}",
            (m, node) => m.read(node));
    }

    /// <summary>
    /// Enumerating a two-dimensional array runs along the columns first, so the values come out row
    /// by row.
    /// </summary>
    private static IEnumerable<double> Flatten(float[,] t) => t.Cast<float>().Select(v => (double)v);

    [Theory]
    [InlineData(0, 0.0)]
    [InlineData(255, 5.545177444479562)]
    public void Convert_image_takes_the_log_of_one_plus_the_intensity(byte value, double expected)
    {
        using PatchModel patch = Patch(SpotScene.Blob(3, 1));
        using var image = new Mat(2, 2, MatType.CV_8UC1, Scalar.All(value));
        using Mat converted = patch.convert_image(image);
        Assert.Equal(MatType.CV_32FC1, converted.Type());
        // ln(1 + 0) = 0 and ln(1 + 255) = ln 256 = 5.545177.
        Assert.Equal(expected, converted.At<float>(1, 1), 5);
        // A byte image must come through unchanged, since the result is a new float matrix.
        Assert.Equal(value, image.At<byte>(0, 0));
    }

    [Fact]
    public void Convert_image_transforms_a_float_image_in_place_and_refuses_four_channels()
    {
        var log = new LogCapture();
        using PatchModel patch = Patch(SpotScene.Blob(3, 1), log);
        // With e - 1 the result ln(1 + x) is exactly 1, up to rounding.
        using var floats = new Mat(2, 2, MatType.CV_32FC1, Scalar.All(Math.E - 1));
        // The very same object comes back, so there is no second matrix to dispose.
        Assert.Same(floats, patch.convert_image(floats));
        Assert.Equal(1f, floats.At<float>(0, 0), 5);

        // All channels are equal, so the gray value is 255 whatever the channel order, and the log
        // is again ln 256.
        using var rgb = new Mat(2, 2, MatType.CV_8UC3, Scalar.All(255));
        using Mat gray = patch.convert_image(rgb);
        Assert.Equal(5.545f, gray.At<float>(0, 0), 3);

        using var rgba = new Mat(2, 2, MatType.CV_8UC4, Scalar.All(9));
        Assert.Throws<ArgumentException>(() => patch.convert_image(rgba));
        // Refusal has two parts, the exception and a line in the log, and both are checked.
        Assert.Contains(("info", "Unsupported image type!"), log.Lines);
    }

    [Fact]
    public void Calc_response_has_one_score_per_template_position_and_sum2one_sums_to_one()
    {
        using PatchModel patch = Patch(SpotScene.Blob(11, 2));
        using Mat image = SpotScene.Frame(32, 32, [new Point2d(12, 14)]);
        using Mat plain = patch.calc_response(image, false);
        // A template of 11 fits a side of 32 at 32 - 11 + 1 = 22 positions.
        Assert.Equal(new Size(22, 22), plain.Size());
        Cv2.MinMaxLoc(plain, out _, out double max, out _, out Point at);
        // The response is indexed by the template's top left corner. The centre of an 11-wide
        // template is 5 further on, so a spot at (12, 14) peaks at (12 - 5, 14 - 5) = (7, 9).
        Assert.Equal(new Point(7, 9), at);
        // A normalised score cannot exceed 1 in exact arithmetic; the small margin allows for
        // float rounding.
        Assert.True(max is > 0.5 and < 1.0001, $"max {max}");

        using Mat normalised = patch.calc_response(image, true);
        Assert.Equal(1.0, Cv2.Sum(normalised).Val0, 4);
    }

    [Fact]
    public void Similarity_round_trip_gives_the_identity()
    {
        using PatchModels models = Models(SpotScene.Square, SpotScene.Blob(3, 1));
        double scale = 2, angle = 0.3;
        // Applies rotation by 0.3, scale 2 and shift (50, 40) to the reference, whose x values sit
        // at even and y values at odd places. calc_simil has to recover these numbers.
        Point2d[] points = Enumerable.Range(0, 4).Select(i =>
        {
            double rx = SpotScene.Square[2 * i], ry = SpotScene.Square[2 * i + 1];
            return new Point2d(50 + scale * (Math.Cos(angle) * rx - Math.Sin(angle) * ry), 40 + scale * (Math.Sin(angle) * rx + Math.Cos(angle) * ry));
        }).ToArray();
        // Kept to show at the end that apply_simil did not write into the array it was given.
        Point2d[] copy = (Point2d[])points.Clone();

        using var y = new Mat(8, 1, MatType.CV_32FC1);
        for (int i = 0; i < 4; i++)
        {
            y.Set(2 * i, 0, (float)points[i].X);
            y.Set(2 * i + 1, 0, (float)points[i].Y);
        }
        using Mat S = models.calc_simil(y);
        // The left part of S is scale times the rotation, [a, -b; b, a], with the shift in the
        // third column.
        Assert.Equal(scale * Math.Cos(angle), S.At<float>(0, 0), 5);
        Assert.Equal(-scale * Math.Sin(angle), S.At<float>(0, 1), 5);
        Assert.Equal(50, S.At<float>(0, 2), 4);
        Assert.Equal(40, S.At<float>(1, 2), 4);

        using Mat Si = models.inv_simil(S);
        // Going through the inverse and then S must return each point to where it began, to three
        // decimals.
        Point2d[] back = models.apply_simil(S, models.apply_simil(Si, points));
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(points[i].X, back[i].X, 3);
            Assert.Equal(points[i].Y, back[i].Y, 3);
        }
        Assert.Equal(copy, points);
    }

    [Theory]
    [InlineData(10)]
    [InlineData(11)]
    [InlineData(3)]
    [InlineData(18)]
    public void A_peak_at_k_moves_the_point_by_k_minus_half_the_window(int k)
    {
        // The result is the point plus the peak index minus half of 21. So k = 10 gives -0.5 and k
        // = 11 gives +0.5: no peak position leaves a point exactly where it was.
        double move = k - 10.5;
        // Reference centred on the origin and points equal to it up to a shift: S is a pure
        // translation, so reference units are pixels.
        double[] reference = [-30, 0, 30, 0];
        using PatchModels models = Models(reference, SpotScene.Blob(11, 2), SpotScene.Blob(11, 2));
        // The centre is (100, 50), and the points are the reference offsets of -30 and 30 around
        // it. Moving both spots by the same amount asks for the same peak in each window; k = 3
        // takes x = 70 to 62.5.
        Point2d[] points = [new(70, 50), new(130, 50)];
        using Mat image = SpotScene.Frame(200, 100, points.Select(p => new Point2d(p.X + move, p.Y + move)));

        Point2d[] moved = models.calc_peaks(image, points, new Size(21, 21));

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(points[i].X + move, moved[i].X, 4);
            Assert.Equal(points[i].Y + move, moved[i].Y, 4);
        }
        // The input array must keep its values, since the moved points come back in a new one.
        Assert.Equal(new Point2d(70, 50), points[0]);
    }

    [Fact]
    public void Equal_maxima_go_to_the_first_in_row_major_order()
    {
        // A flat image scores every position alike; position (0, 0) wins.
        using PatchModels models = Models([-30, 0, 30, 0], SpotScene.Blob(11, 2), SpotScene.Blob(11, 2));
        using var flat = new Mat(100, 200, MatType.CV_8UC1, Scalar.All(90));
        Point2d[] moved = models.calc_peaks(flat, [new(70, 50), new(130, 50)], new Size(21, 21));
        // A peak at (0, 0) moves the point by minus half the window, here to (59.5, 39.5).
        Assert.Equal(new Point2d(70 - 10.5, 50 - 10.5), moved[0]);
    }

    [Fact]
    public void Calc_peaks_of_no_points_is_empty_and_a_negative_window_is_refused()
    {
        using PatchModels models = Models([-30, 0, 30, 0], SpotScene.Blob(5, 1), SpotScene.Blob(5, 1));
        using var image = new Mat(50, 50, MatType.CV_8UC1, Scalar.All(0));
        // No points is a valid call even though the model has two experts.
        Assert.Empty(models.calc_peaks(image, [], new Size(5, 5)));
        Assert.Throws<ArgumentException>(() => models.calc_peaks(image, [new(10, 10), new(30, 10)], new Size(-1, 5)));
    }

    [Fact]
    public void Fewer_experts_than_points_fail_at_the_missing_index()
    {
        using PatchModels models = Models([-30, 0, 30, 0], SpotScene.Blob(5, 1));
        using var image = new Mat(50, 50, MatType.CV_8UC1, Scalar.All(0));
        // The model holds one expert for two points, so the second point asks for index 1, and the
        // call fails instead of returning only the first point.
        Assert.Throws<ArgumentOutOfRangeException>(() => models.calc_peaks(image, [new(10, 10), new(30, 10)], new Size(5, 5)));
    }
}
