/*
 * Checks how ShapeModel projects points onto its basis V, rebuilds a shape from the parameters p
 * and clamps p against e, mostly on models small enough to work out by hand. calc_params writes p,
 * and calc_shape and the assertions read it from there, so the order of the calls matters. Models
 * are read from JSON text, where an e of -1 keeps a parameter from being clamped. Where exact
 * rounding counts, the expected values come from OpenCV's own matrix product.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Projection onto the shape model, the rebuild and the clamp.</summary>
public sealed class ShapeModelTests
{
    // Two points, two parameters: orthonormal columns (0.6, 0, 0.8, 0) and (0, 0.6, 0, 0.8).
    private static ShapeModel TwoPointModel(string e = "[-1.0, -1.0]", IFaceLog? log = null) => ModelNodes.Read(
        "{\"V\": {\"rows\": 4, \"cols\": 2, \"data\": [0.6, 0.0, 0.0, 0.6, 0.8, 0.0, 0.0, 0.8]}, " +
        $"\"e\": {{\"rows\": 2, \"cols\": 1, \"data\": {e}}}, \"C\": {{\"rows\": 0, \"cols\": 2, \"data\": []}}}}",
        () => new ShapeModel(log), (m, node) => m.read(node));

    /// <summary>
    /// Laid out as x, y, x, y these are (1, 2, 3, 4), which the two-point model projects to 0.6·1 +
    /// 0.8·3 = 3.0 and 0.6·2 + 0.8·4 = 4.4.
    /// </summary>
    private static readonly Point2d[] Points = [new(1, 2), new(3, 4)];

    /// <summary>
    /// Takes a copy, so a later call that changes p does not alter values already read.
    /// </summary>
    private static float[] P(ShapeModel m) => m.p.AsSpan<float>().ToArray();

    private static Mat Column(params float[] values)
    {
        var mat = new Mat(values.Length, 1, MatType.CV_32FC1);
        values.CopyTo(mat.AsSpan<float>());
        return mat;
    }

    [Fact]
    public void Npts_is_half_the_rows_of_V_and_a_fresh_model_rebuilds_zeros()
    {
        // 136 rows are the x and y of 68 points, one below the other.
        string zeros = string.Join(", ", Enumerable.Repeat("0.0", 136));
        using var model = ModelNodes.Read<ShapeModel>(
            $"{{\"V\": {{\"rows\": 136, \"cols\": 1, \"data\": [{zeros}]}}, \"e\": {{\"rows\": 1, \"cols\": 1, \"data\": [-1.0]}}, \"C\": {{\"rows\": 0, \"cols\": 2, \"data\": []}}}}",
            (m, node) => m.read(node));
        Assert.Equal(68, model.npts());
        Point2d[] shape = model.calc_shape();
        Assert.Equal(68, shape.Length);
        Assert.All(shape, p => Assert.Equal(new Point2d(0, 0), p));
    }

    [Fact]
    public void Unweighted_projection_is_V_transposed_times_the_points()
    {
        using var model = TwoPointModel();
        using var empty = new Mat();
        model.calc_params(Points, empty, 3f);
        Assert.Equal([0.6f * 1 + 0.8f * 3, 0.6f * 2 + 0.8f * 4], P(model), new FloatTolerance(1e-6f));
        Point2d[] shape = model.calc_shape();
        // The rebuild is V times p: 0.6·3.0 = 1.8 and 0.8·4.4 = 3.52. Two parameters cannot carry
        // four coordinates, so the points themselves (1 and 4) do not come back.
        Assert.Equal(1.8, shape[0].X, 5);
        Assert.Equal(3.52, shape[1].Y, 5);
    }

    [Theory]
    [InlineData(68, 14)]
    [InlineData(68, 31)]
    [InlineData(5, 3)]
    public void Projection_and_rebuild_give_the_bits_of_OpenCVs_gemm(int n, int m)
    {
        var random = new Random(n * m);
        // About a quarter of the entries reach ±40 and the rest only ±0.3. Sums of such mixed
        // sizes round differently when the order or precision of the additions changes, which is
        // what this test has to notice.
        double[] basis = [.. Enumerable.Range(0, 2 * n * m).Select(_ => (random.NextDouble() * 2 - 1) * (random.Next(4) == 0 ? 40 : 0.3))];
        using var model = ModelNodes.Read<ShapeModel>(
            $"{{\"V\": {TrackerModelJson.RealMatrix(2 * n, m, basis)}, \"e\": {TrackerModelJson.RealMatrix(m, 1, Enumerable.Repeat(-1.0, m))}, \"C\": {{\"rows\": 0, \"cols\": 2, \"data\": []}}}}",
            (sm, node) => sm.read(node));
        using var empty = new Mat();
        for (int trial = 0; trial < 20; trial++)
        {
            Point2d[] points = [.. Enumerable.Range(0, n).Select(_ => new Point2d(random.NextDouble() * 640, random.NextDouble() * 480))];
            model.calc_params(points, empty, 3f);
            using Mat y = Column([.. points.SelectMany(q => new[] { (float)q.X, (float)q.Y })]);
            using var transposed = new Mat();
            Cv2.Transpose(model.V, transposed);
            using var expected = new Mat();
            Cv2.Gemm(transposed, y, 1, empty, 0, expected);
            // Compared without tolerance: a loop that is right mathematically but adds in another
            // order can fail here.
            Assert.Equal(expected.AsSpan<float>().ToArray(), P(model));

            Point2d[] shape = model.calc_shape();
            using var rebuilt = new Mat();
            Cv2.Gemm(model.V, model.p, 1, empty, 0, rebuilt);
            // The shape comes back as doubles; casting to float brings it to the precision of
            // OpenCV's result before the exact comparison.
            Assert.Equal(rebuilt.AsSpan<float>().ToArray(), shape.SelectMany(q => new[] { (float)q.X, (float)q.Y }));
        }
    }

    public static TheoryData<string> EmptyWeights() => new() { "0 x 0", "rows without columns" };

    [Theory]
    [MemberData(nameof(EmptyWeights))]
    public void A_weight_without_elements_selects_the_unweighted_projection(string kind)
    {
        using var model = TwoPointModel();
        using Mat weight = kind == "0 x 0" ? new Mat() : new Mat(2, 0, MatType.CV_32FC1);
        // The second kind reports two rows yet holds no elements, so a row count alone cannot tell
        // whether there are weights.
        model.calc_params(Points, weight, 3f);
        Assert.Equal([3.0f, 4.4f], P(model), new FloatTolerance(1e-5f));
    }

    /// <summary>
    /// With weights (1, 0) only the first point counts: 0.6·p0 = 1 and 0.6·p1 = 2, giving 1.667 and
    /// 3.333. With both weights zero there is nothing to fit, and the answer must be zeros and not
    /// a failed solve.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 3.0f, 4.4f)]
    [InlineData(1f, 0f, 1f / 0.6f, 2f / 0.6f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Weighted_projection_solves_the_weighted_normal_equations(float w0, float w1, float p0, float p1)
    {
        using var model = TwoPointModel();
        using Mat weight = Column(w0, w1);
        model.calc_params(Points, weight, 3f);
        Assert.Equal([p0, p1], P(model), new FloatTolerance(1e-4f));
    }

    [Fact]
    public void A_mode_whose_points_all_lost_their_weight_is_left_out_instead_of_guessed()
    {
        // Column 0 moves every x; column 1 moves point 2's y and, by a rounding-sized 0.001, two x's.
        const double r = 0.57735026918962573, eps = 1e-3;
        // Dividing column 1 by n gives it unit length. Its +eps and -eps cancel against column 0's
        // equal entries, so the two columns are orthogonal.
        double n = Math.Sqrt(1 + 2 * eps * eps);
        string V = string.Join(", ", new[] { r, eps / n, 0, 0, r, -eps / n, 0, 0, r, 0, 0, 1 / n }
            .Select(v => v.ToString("0.0################", System.Globalization.CultureInfo.InvariantCulture)));
        using var model = ModelNodes.Read<ShapeModel>(
            $"{{\"V\": {{\"rows\": 6, \"cols\": 2, \"data\": [{V}]}}, \"e\": {{\"rows\": 2, \"cols\": 1, \"data\": [-1.0, -1.0]}}, \"C\": {{\"rows\": 0, \"cols\": 2, \"data\": []}}}}",
            (m, node) => m.read(node));
        using Mat weight = Column(1, 1, 0);
        // Point 3 has no weight, so its y of 5 must not count. Column 0 fits the mean of 1.1 and
        // 1.0, hence 1.05 / r; the ±0.05 left over, divided by 0.001, is where the 50 below comes
        // from.
        model.calc_params([new(1.1, 0), new(1.0, 0), new(1.0, 5)], weight, 3f);
        // Fitting the x noise through the 0.001 part would set column 1 to about 50.
        Assert.Equal([(float)(1.05 / r), 0f], P(model), new FloatTolerance(1e-3f));
    }

    [Fact]
    public void A_weight_of_the_wrong_length_is_logged_and_too_few_weights_fail_leaving_p()
    {
        var log = new LogCapture();
        using var model = TwoPointModel(log: log);
        using Mat longer = Column(1, 1, 7);
        // One weight more than there are points is reported in the log but does not stop the
        // projection.
        model.calc_params(Points, longer, 3f);
        Assert.Equal([3.0f, 4.4f], P(model), new FloatTolerance(1e-4f));
        Assert.Contains(("info", "Invalid weighting matrix"), log.Lines);

        using Mat shorter = Column(1);
        // Points at 9 would project to 12.6 each, so finding 3.0 and 4.4 afterwards shows that p
        // was not touched before the throw.
        Assert.Throws<ArgumentException>(() => model.calc_params([new(9, 9), new(9, 9)], shorter, 3f));
        Assert.Equal([3.0f, 4.4f], P(model), new FloatTolerance(1e-4f));
    }

    /// <summary>
    /// A parameter beyond its bound becomes its own sign times 3·√e1·p0. So -20 at scale 2 gives
    /// -(6·2) = -12, and 20 at scale -2 gives 6·(-2) = -12. In the last case p0 is clamped to 0,
    /// but p1 is still judged against the old scale 2, whose bound of 12 lets 5 stand.
    /// </summary>
    [Theory]
    [InlineData(-1f, 4f, 2f, -20f, 2f, -12f)]          // |p1| bounded by 3 · √4 · |p0|
    [InlineData(-1f, 4f, 2f, 5f, 2f, 5f)]              // within the bound
    [InlineData(-1f, 4f, -2f, 20f, -2f, -12f)]         // the bound carries the scale's sign
    [InlineData(-1f, -1f, 1f, 1e6f, 1f, 1e6f)]         // negative variance: never clamped
    [InlineData(-1f, 4f, 0f, 5f, 0f, 0f)]              // zero scale zeroes a bounded parameter
    [InlineData(-1f, float.NaN, 2f, 100f, 2f, 100f)]   // NaN variance leaves it alone
    [InlineData(0f, 4f, 2f, 5f, 0f, 5f)]               // the scale is read once, before p0 is clamped
    public void Clamp_bounds_each_parameter_against_the_scale(float e0, float e1, float p0, float p1, float want0, float want1)
    {
        // JSON has no NaN, and Real would write it as NaN.0. The text gets a 0.0 in its place, and
        // the NaN is set in the loaded matrix below.
        using var model = TwoPointModel($"[{TrackerModelJson.Real(e0)}, {TrackerModelJson.Real(e1)}]".Replace("NaN.0", "0.0"));
        if (float.IsNaN(e1))
            model.e.Set(1, 0, float.NaN);
        model.p.Set(0, 0, p0);
        model.p.Set(1, 0, p1);
        model.clamp(3f);
        Assert.Equal([want0, want1], P(model));
    }
}

/// <summary>Compares floats within an absolute tolerance.</summary>
internal sealed class FloatTolerance(float tolerance) : IEqualityComparer<float>
{
    /// <summary>
    /// NaN equals nothing here, itself included, so a NaN in a result fails the comparison.
    /// </summary>
    public bool Equals(float a, float b) => Math.Abs(a - b) <= tolerance;

    /// <summary>
    /// Values that count as equal must share a hash. Under a tolerance no hash made from the value
    /// can promise that, so one constant serves them all.
    /// </summary>
    public int GetHashCode(float value) => 0;
}
