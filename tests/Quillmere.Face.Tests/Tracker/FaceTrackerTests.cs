/*
 * Exercises a landmark tracker on a synthetic frame that has a spot at each true point, so the
 * right answer is known. Sets go in through `addPoints`, `track` replaces them with fitted ones,
 * and `getPoints`, `draw` and `handOver` bring them out again. Several tests repeat the work of
 * `track` by calling `fit` window by window, or compare two trackers built from the same model.
 * xUnit creates the class anew for each test, so tracker, frame and model file are not shared; the
 * true point arrays are static and must stay unmodified.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>The fitting loop: track, the robust fit, the non-finite guard, draw and the connections.</summary>
public sealed class FaceTrackerTests : IDisposable
{
    /// <summary>
    /// The square reaches 10 units each way from its centre, so at scale 3 this face spans 70 to
    /// 130 in x and 60 to 120 in y.
    /// </summary>
    private static readonly Point2d[] Truth = SpotScene.Place(SpotScene.Square, 3, new Point2d(100, 90));
    private static readonly Point2d[] SecondTruth = SpotScene.Place(SpotScene.Square, 2.5, new Point2d(260, 100));
    private readonly string modelPath;
    private readonly FaceTracker tracker;
    private readonly Mat frame = SpotScene.Frame(360, 200, Truth.Concat(SecondTruth));

    public FaceTrackerTests()
    {
        var blob = SpotScene.Blob(9, 1.5);
        // The model has four points with one template each, and connections 0–1 and 1–2. The
        // tracker reads it from a temporary file, which `Dispose` deletes.
        modelPath = TrackerModelJson.WriteTemp(TrackerModelJson.Model(SpotScene.Square, [blob, blob, blob, blob], connections: [0, 1, 1, 2]));
        tracker = new FaceTracker(modelPath);
    }

    public void Dispose()
    {
        tracker.Dispose();
        frame.Dispose();
        File.Delete(modelPath);
    }

    /// <summary>
    /// Builds a new array, so the shared truth sets are never moved.
    /// </summary>
    private static Point2d[] Shifted(Point2d[] set, double dx, double dy) => set.Select(p => new Point2d(p.X + dx, p.Y + dy)).ToArray();

    /// <summary>
    /// Mean straight-line distance in pixels. `Zip` stops at the shorter set, so both should have
    /// the same length.
    /// </summary>
    private static double MeanError(Point2d[] a, Point2d[] b) =>
        a.Zip(b, (p, q) => Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y))).Average();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Track_pulls_a_displaced_set_onto_the_spots(bool robust)
    {
        // The start is about 6.4 pixels off at each point, well above the 2 pixels allowed
        // afterwards.
        tracker.addPoints([Shifted(Truth, 5, -4)]);
        Assert.True(tracker.track(frame, new FaceTrackerParams(robust)));
        Assert.True(MeanError(tracker.getPoints()[0], Truth) < 2, $"mean error {MeanError(tracker.getPoints()[0], Truth)}");
    }

    [Fact]
    public void Track_on_an_empty_tracker_is_false_and_does_not_look_at_the_image()
    {
        // Two channels are neither gray nor RGBA, so this image stands out as one the tracker
        // should never get as far as reading.
        using var twoChannels = new Mat(10, 10, MatType.CV_8UC2);
        Assert.False(tracker.track(twoChannels, new FaceTrackerParams()));
    }

    [Fact]
    public void Two_faces_are_refined_in_order_with_one_pass_per_window()
    {
        Point2d[] first = Shifted(Truth, 3, 2), second = Shifted(SecondTruth, -2, 3);
        tracker.addPoints([first, second]);

        // The classic fit: each pass exactly the plain one, with its whole-unit peaks.
        Assert.True(tracker.track(frame, new FaceTrackerParams(refined: false)));

        // Replays the tracking by hand: windows 21, 11 and 5 in turn, each starting from the
        // result of the one before. The results must be exactly equal, and the second face must
        // not depend on the first.
        foreach (var (start, index) in new[] { (first, 0), (second, 1) })
        {
            Point2d[] expected = start;
            foreach (int window in new[] { 21, 11, 5 })
                expected = tracker.fit(frame, expected, new Size(window, window), false, 20, 0.001);
            Assert.Equal(expected, tracker.getPoints()[index]);
        }
        // The arrays handed in still hold their starting values, so fitting writes to new arrays.
        Assert.Equal([first, second], [Shifted(Truth, 3, 2), Shifted(SecondTruth, -2, 3)]);
    }

    [Fact]
    public void A_window_list_handed_in_is_shared_with_the_caller()
    {
        Assert.Equal([new Size(21, 21), new Size(11, 11), new Size(5, 5)], new FaceTrackerParams().ssize);
        List<Size> windows = [new Size(21, 21)];
        var parameters = new FaceTrackerParams(ssize: windows, refined: false);
        // Added after the parameters were built, this window still has to take part; with a
        // private copy of the list the pass at 11 would be missing.
        windows.Add(new Size(11, 11));
        Point2d[] start = Shifted(Truth, 3, 2);
        tracker.addPoints([start]);

        tracker.track(frame, parameters);

        // The inner call runs first, so the order is 21 and then 11, as in the list.
        Point2d[] expected = tracker.fit(frame, tracker.fit(frame, start, new Size(21, 21), false, 20, 0.001), new Size(11, 11), false, 20, 0.001);
        Assert.Equal(expected, tracker.getPoints()[0]);
    }

    [Theory]
    [InlineData(3.0, 2.0, true)]
    [InlineData(-4.4, 1.7, true)]
    [InlineData(0.5, -0.5, true)]
    [InlineData(3.0, 2.0, false)]
    [InlineData(-4.4, 1.7, false)]
    public void The_refined_fit_lands_between_whole_units_and_stays_on_a_still_frame(double dx, double dy, bool quick)
    {
        // A unit of the reference is 3 pixels here, so the classic fit's whole-unit peaks miss by up to 1.5 pixels.
        var classic = new FaceTracker(modelPath);
        classic.addPoints([Shifted(Truth, dx, dy)]);
        Assert.True(classic.track(frame, new FaceTrackerParams(refined: false)));
        // This error appears in the failure message only; nothing is asserted about it.
        double classicError = MeanError(classic.getPoints()[0], Truth);
        classic.Dispose();

        var parameters = new FaceTrackerParams(quick: quick);
        tracker.addPoints([Shifted(Truth, dx, dy)]);
        Assert.True(tracker.track(frame, parameters));
        // Tracking puts a new array in the list, so `first` keeps the result of the first call for
        // the drift check at the end.
        Point2d[] first = tracker.getPoints()[0];
        Assert.True(MeanError(first, Truth) < 0.2, $"refined {MeanError(first, Truth):F3} px, classic {classicError:F3} px");

        // Later calls track on from the last shape (the first window takes the whole face's move): a still face stays put.
        for (int call = 0; call < 4; call++)
            Assert.True(tracker.track(frame, parameters));
        // Measured against the first result and not the truth, so this catches drift that builds
        // up from call to call.
        Assert.True(MeanError(tracker.getPoints()[0], first) < 0.05, $"moved {MeanError(tracker.getPoints()[0], first):F3} px over 4 calls");
    }

    [Fact]
    public void The_quick_fit_lands_where_the_exact_one_does()
    {
        // Off by 3.5 units: the first window's coarse grid has to find the mode between its positions.
        var exact = new FaceTracker(modelPath);
        exact.addPoints([Shifted(Truth, 10.5, -7)]);
        Assert.True(exact.track(frame, new FaceTrackerParams(quick: false)));
        tracker.addPoints([Shifted(Truth, 10.5, -7)]);
        Assert.True(tracker.track(frame, new FaceTrackerParams()));
        // The two fits are held to each other here; their distances from the true spots are only
        // reported.
        Assert.True(MeanError(tracker.getPoints()[0], exact.getPoints()[0]) < 0.05,
            $"quick {MeanError(tracker.getPoints()[0], Truth):F3} px from the spots, exact {MeanError(exact.getPoints()[0], Truth):F3} px");
        exact.Dispose();
    }

    [Fact]
    public void A_set_of_the_wrong_length_stops_track_there_every_time()
    {
        // The model has four points, so the set of three cannot be fitted.
        Point2d[] good = Shifted(Truth, 3, 2), shorter = Truth[..3], later = Shifted(SecondTruth, 1, 1);
        tracker.addPoints([good, shorter, later]);

        Assert.False(tracker.track(frame, new FaceTrackerParams()));
        // The set before the bad one has already been replaced when tracking stops; the bad one
        // and those after it remain the very arrays passed in.
        Assert.NotSame(good, tracker.getPoints()[0]);
        Assert.Same(shorter, tracker.getPoints()[1]);
        Assert.Same(later, tracker.getPoints()[2]);
        // The short set is still in the list, so a second call stops at the same place and never
        // reaches the third.
        Assert.False(tracker.track(frame, new FaceTrackerParams()));
        Assert.Same(later, tracker.getPoints()[2]);
    }

    [Fact]
    public void A_colour_frame_is_tracked_as_gray_and_left_unchanged()
    {
        // Gray copied to three equal colour channels turns back into the same gray, so the result
        // can be compared exactly with that of the gray frame.
        using var rgba = new Mat();
        Cv2.CvtColor(frame, rgba, ColorConversionCodes.GRAY2RGBA);
        using Mat before = rgba.Clone();
        Point2d[] start = Shifted(Truth, 3, 2);
        tracker.addPoints([start]);
        Assert.True(tracker.track(rgba, new FaceTrackerParams()));
        Assert.Equal(0, Cv2.Norm(rgba, before, NormTypes.L1));

        using var other = new FaceTracker(modelPath);
        // Both trackers begin with the same array, which is a fair comparison only because
        // tracking does not write to it.
        other.addPoints([start]);
        other.track(frame, new FaceTrackerParams());
        Assert.Equal(other.getPoints()[0], tracker.getPoints()[0]);
    }

    [Fact]
    public void Robust_fit_with_no_iterations_returns_the_projection_of_the_start()
    {
        Point2d[] start = Shifted(Truth, 5, -4);
        // With 0 iterations no spot search moves the points, leaving just the start as the shape
        // model can express it. The lines below compute that projection directly.
        Point2d[] result = tracker.fit(frame, start, new Size(21, 21), true, 0, 0.001);
        using var empty = new Mat();
        tracker.ShapeModel.calc_params(start, empty, 3f);
        Assert.Equal(tracker.ShapeModel.calc_shape(), result);
    }

    /// <summary>
    /// Each coordinate difference loses its fraction before the length is taken: (0.9, −1.7)
    /// becomes (0, −1) with length 1, and (−3.99, 4.2) becomes (−3, 4) with length 5. Rounding down
    /// instead would turn −1.7 into −2.
    /// </summary>
    [Theory]
    [InlineData(0.9, 0.9, 0.0)]
    [InlineData(0.9, -1.7, 1.0)]
    [InlineData(-3.99, 4.2, 5.0)]
    public void Residuals_are_truncated_toward_zero_before_their_length(double dx, double dy, double length)
    {
        Assert.Equal(length, TruncatedDistance.Between(new Point2d(10 + dx, 20 + dy), new Point2d(10, 20)), 12);
    }

    [Fact]
    public void Robust_weights_use_the_upper_median_and_a_sigma_floor()
    {
        // With the peaks at the origin, each point's own coordinates are its residual.
        Point2d[] peaks = [new(0, 0), new(0, 0), new(0, 0), new(0, 0)];
        using var weight = new Mat(4, 1, MatType.CV_32FC1);
        using var sorted = new Mat(4, 1, MatType.CV_32FC1);

        // Residuals 1, 2, 3, 4: the median is element 2 of the ascending order, 3.
        double sigma = RobustWeights.Update([new(1, 0), new(2, 0), new(0, 3), new(4, 0)], peaks, weight, sorted);
        // Sigma is 4.4478, so the residual of 2 gets the weight exp(−4 / 39.57), about 0.904.
        Assert.Equal(1.4826 * 3, sigma, 6);
        Assert.Equal(Math.Exp(-4 / (2 * sigma * sigma)), weight.At<float>(1, 0), 5);

        // Most residuals 0 (sub-pixel ones included): the median is 0 and sigma stops at 0.1.
        sigma = RobustWeights.Update([new(0.9, 0.9), new(0, 0), new(0, 0), new(5, 0)], peaks, weight, sorted);
        // Without the floor, sigma would be 0 and the weight would divide by zero.
        Assert.Equal(0.1, sigma);
        Assert.Equal(1f, weight.At<float>(0, 0));
        // A residual of 5 at sigma 0.1 gives exp(−1250), too small for a float, so the weight is
        // exactly 0.
        Assert.Equal(0f, weight.At<float>(3, 0));
    }

    [Fact]
    public void Movement_under_a_pixel_per_coordinate_counts_as_none()
    {
        // Differences are truncated per coordinate, so 0.99 and 0.5 both count as 0. In the next
        // case 1.5 counts as 1 and 2.2 as 2, which add up to 3.
        Assert.Equal(0f, RobustWeights.Movement([new(0.99, -0.99), new(5.5, 5.5)], [new(0, 0), new(5, 5)]));
        Assert.Equal(3f, RobustWeights.Movement([new(1.5, 0), new(0, 2.2)], [new(0, 0), new(0, 0)]));
    }

    [Fact]
    public void A_degenerate_set_keeps_its_last_finite_value_and_track_says_false()
    {
        // Four coinciding points have neither size nor direction, so no scale or rotation can be
        // derived from them.
        Point2d[] collapsed = Enumerable.Repeat(new Point2d(0, 0), 4).ToArray();
        Point2d[] good = Shifted(Truth, 3, 2);
        tracker.addPoints([good, collapsed]);

        Assert.False(tracker.track(frame, new FaceTrackerParams()));

        Assert.All(tracker.getPoints().SelectMany(set => set), p => Assert.True(double.IsFinite(p.X) && double.IsFinite(p.Y)));
        // The same array is still there, so the failed fit was dropped and not stored; the good
        // set ahead of it keeps its fitted result.
        Assert.Same(collapsed, tracker.getPoints()[1]);
        Assert.True(MeanError(tracker.getPoints()[0], Truth) < 2);
    }

    /// <summary>
    /// Keeps the arrays themselves, so tests can check identity as well as values.
    /// </summary>
    private sealed class Recorder : IPointSetReceiver
    {
        public List<Point2d[]> Sets { get; } = [];

        public void Calculate(Point2d[] points) => Sets.Add(points);
    }

    [Fact]
    public void Draw_hands_over_each_set_until_the_first_empty_one_and_paints_it()
    {
        var receiver = new Recorder();
        tracker.receiver = receiver;
        Point2d[] a = Truth, b = SecondTruth;
        // The empty set in the middle ends the drawing, so `b` is neither handed over nor painted.
        tracker.addPoints([a, [], b]);
        using var canvas = new Mat(200, 360, MatType.CV_8UC4, Scalar.All(0));

        tracker.draw(canvas, new Scalar(255, 0, 0, 255), new Scalar(0, 255, 0, 255));

        Assert.Same(a, Assert.Single(receiver.Sets));
        // `At` takes the row first, hence Y before X. The first colour marks the points, the
        // second the lines between connected ones.
        Assert.Equal(new Vec4b(255, 0, 0, 255), canvas.At<Vec4b>((int)a[0].Y, (int)a[0].X));
        Point2d middle = new((a[0].X + a[1].X) / 2, (a[0].Y + a[1].Y) / 2);
        Assert.True(canvas.At<Vec4b>((int)middle.Y, (int)middle.X)[1] > 200);
        Assert.Equal(new Vec4b(0, 0, 0, 0), canvas.At<Vec4b>((int)b[0].Y, (int)b[0].X));
    }

    [Fact]
    public void HandOver_gives_the_receiver_what_draw_gives_it_and_paints_nothing()
    {
        var receiver = new Recorder();
        tracker.receiver = receiver;
        tracker.addPoints([Truth, SecondTruth, [], Truth]);

        tracker.handOver();

        // The set after the empty one is not delivered, the same stopping rule as in `draw`.
        Assert.Equal([Truth, SecondTruth], receiver.Sets);
    }

    [Fact]
    public void Draw_without_sets_or_without_a_receiver_does_no_harm()
    {
        var receiver = new Recorder();
        tracker.receiver = receiver;
        using var canvas = new Mat(200, 360, MatType.CV_8UC4, Scalar.All(0));
        tracker.draw(canvas, Scalar.All(255), Scalar.All(255));
        Assert.Empty(receiver.Sets);
        // `CountNonZero` accepts one channel only, so the four channels are viewed as one wider
        // channel.
        Assert.Equal(0, Cv2.CountNonZero(canvas.Reshape(1)));

        tracker.receiver = null;
        tracker.addPoints([Truth]);
        tracker.draw(canvas, Scalar.All(255), Scalar.All(255));
        tracker.handOver();
        // Painting does not depend on a receiver, and `handOver` without one simply returns.
        Assert.True(Cv2.CountNonZero(canvas.Reshape(1)) > 0);
    }

    [Fact]
    public void Connections_come_from_the_model_rows()
    {
        // The model stores the pairs as the flat list 0, 1, 1, 2; each pair comes back as a point
        // holding two landmark indices.
        Assert.Equal([new Point2d(0, 1), new Point2d(1, 2)], tracker.getConnections());
    }

    [Fact]
    public void Reset_and_addPoints_manage_the_live_list()
    {
        List<Point2d[]> live = tracker.getPoints();
        // Rectangles go through the detector and give one set each; a point set is added as it is.
        tracker.addPoints([new Rect(10, 10, 100, 100), new Rect(150, 10, 50, 50)]);
        tracker.addPoints([Truth]);
        Assert.Equal(3, live.Count);
        // The fixture's detector reference is the ±10 square at one box width per unit.
        Assert.Equal(new Point2d(60 - 1000, 60 - 1000), live[0][0]);
        Assert.Same(Truth, live[2]);
        tracker.reset();
        Assert.Empty(tracker.getPoints());
        // `reset` empties the list in place, so a caller holding it sees the change and later
        // additions too.
        Assert.Same(live, tracker.getPoints());
    }
}
