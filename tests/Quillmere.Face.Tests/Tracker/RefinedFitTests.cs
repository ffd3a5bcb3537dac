/*
 * Checks three pieces of the refined fit on synthetic data whose right answer is known:
 * RigidStep.Move, PriorProjection and the coarse option of PatchModels.FindModes. Each test builds
 * a true shape, disturbs the peaks or the starting points, and compares the result with the truth
 * or with a plainer computation. The projection and mode tests need a FaceTracker, so they write a
 * model of SpotScene's square and blobs to a temporary file and delete it in a finally block.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>The refined fit's parts: the whole face's move on a tracked call, and the weighted projection.</summary>
public sealed class RefinedFitTests
{
    /// <summary>
    /// Rotation and scale are folded into a = s·cos and b = s·sin, so a = 1, b = 0 is a plain shift
    /// by (tx, ty).
    /// </summary>
    private static Point2d Similar(Point2d p, double a, double b, double tx, double ty) => new(a * p.X - b * p.Y + tx, b * p.X + a * p.Y + ty);

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(2, 25, -30)]
    [InlineData(3, -8, 40)]
    public void The_whole_face_move_is_found_past_points_drawn_off_by_look_alikes(int outliers, double dx, double dy)
    {
        var rng = new Random(7);
        Point2d[] shape = Enumerable.Range(0, 12).Select(_ => new Point2d(100 + 60 * rng.NextDouble(), 80 + 60 * rng.NextDouble())).ToArray();
        double angle = 0.05, scale = 1.04;
        // With these values a is about 1.0387 and b about 0.0520.
        double a = scale * Math.Cos(angle), b = scale * Math.Sin(angle);
        Point2d[] moved = shape.Select(p => Similar(p, a, b, 3.5, -2.25)).ToArray();
        // Only the first points are drawn off, all by the same offset, so that up to 3 of the 12
        // peaks agree with each other on a wrong place.
        Point2d[] peaks = moved.Select((p, i) => i < outliers ? new Point2d(p.X + dx, p.Y + dy) : p).ToArray();
        var patches = shape.Select(_ => new PatchModel()).ToList();
        float[] reference = shape.SelectMany(p => new[] { (float)(p.X - 130), (float)(p.Y - 110) }).ToArray();

        Point2d[] result = RigidStep.Move(shape, peaks, patches, reference);

        // The result is held against the undisturbed move and not the peaks: a drawn-off point
        // must still land where the other points say it belongs.
        for (int i = 0; i < shape.Length; i++)
        {
            Assert.Equal(moved[i].X, result[i].X, 2);
            Assert.Equal(moved[i].Y, result[i].Y, 2);
        }
    }

    [Fact]
    public void The_projection_is_the_plain_one_without_weights_or_prior_and_follows_the_trusted_experts_with_them()
    {
        Point2d[] truth = SpotScene.Place(SpotScene.Square, 3, new Point2d(100, 90));
        // Corner 0 is at (70, 60); its peak goes to (79, 54), about 10.8 pixels away.
        Point2d[] peaks = truth.Select((p, i) => i == 0 ? new Point2d(p.X + 9, p.Y - 6) : p).ToArray();
        var blob = SpotScene.Blob(9, 1.5);
        string plainJson = TrackerModelJson.Model(SpotScene.Square, [blob, blob, blob, blob]);
        string plainPath = TrackerModelJson.WriteTemp(plainJson);
        // The first expert hardly trusted: its stray peak no longer pulls the shape.
        string weightedPath = TrackerModelJson.WriteTemp(plainJson.Replace("\"patch 0\": {", "\"patch 0\": {\"weight\": 1.0e-6, ", StringComparison.Ordinal));
        // The weight gets in only if the replaced text matches what Model writes, spacing
        // included. Without a match both files would be the same and the weighted shape would be
        // pulled off as well.
        try
        {
            using var plain = new FaceTracker(plainPath);
            using var none = new Mat();
            // An empty weight selects the unweighted projection. It leaves its result in p, which
            // calc_shape then reads.
            plain.ShapeModel.calc_params(peaks, none, 3f);
            Point2d[] expected = plain.ShapeModel.calc_shape();
            Point2d[] projected = new PriorProjection(plain.ShapeModel, plain.PatchModels.patches).Project(peaks);
            for (int i = 0; i < truth.Length; i++)
            {
                Assert.Equal(expected[i].X, projected[i].X, 3);
                Assert.Equal(expected[i].Y, projected[i].Y, 3);
            }

            using var weighted = new FaceTracker(weightedPath);
            Point2d[] trusted = new PriorProjection(weighted.ShapeModel, weighted.PatchModels.patches).Project(peaks);
            Assert.True(trusted.Zip(truth, LandmarkDistance).Max() < 0.01, $"off by {trusted.Zip(truth, LandmarkDistance).Max():F4}");
            // Unweighted, corner 0 takes on half of its peak's error, (4.5, -3) or about 5.4
            // pixels, so the accuracy above does come from the weight.
            Assert.True(projected.Zip(truth, LandmarkDistance).Max() > 1);
        }
        finally
        {
            File.Delete(plainPath);
            File.Delete(weightedPath);
        }
    }

    [Theory]
    [InlineData(0, 0, 0.2)]
    [InlineData(8.4, -5.7, 2)]
    [InlineData(-2.3, 9.1, 2)]
    public void The_coarse_mode_search_finds_the_modes_of_the_full_one(double dx, double dy, double pixels)
    {
        // A unit is 2 pixels: the spots sit (dx, dy) units from where the search starts, between the coarse positions.
        // A grid of every other unit places a peak this sharp to within half its spacing (the narrower windows after
        // it take it the rest of the way), and one on the centre, where a still face's points are, on it.
        Point2d[] truth = SpotScene.Place(SpotScene.Square, 2, new Point2d(90, 80));
        using Mat frame = SpotScene.Frame(200, 170, truth, sigma: 3);
        // The blob's 1.5 units are 3 pixels at this scale, the same width as the spots in the
        // frame.
        var blob = SpotScene.Blob(9, 1.5);
        string path = TrackerModelJson.WriteTemp(TrackerModelJson.Model(SpotScene.Square, [blob, blob, blob, blob]));
        try
        {
            using var tracker = new FaceTracker(path);
            Point2d[] start = truth.Select(p => new Point2d(p.X - 2 * dx, p.Y - 2 * dy)).ToArray();
            // 21 units reach about 10 to either side, so the largest offset tried, 9.1, still
            // falls inside the window.
            var window = new Size(21, 21);
            float sigma = RefinedFit.KernelSigma(window);
            Point2d[] full = tracker.PatchModels.FindModes(frame, start, window, sigma);
            Point2d[] coarse = tracker.PatchModels.FindModes(frame, start, window, sigma, coarse: true, quick: true);
            for (int i = 0; i < truth.Length; i++)
            {
                Assert.True(LandmarkDistance(full[i], truth[i]) < 0.1, $"point {i}: spot {truth[i]}, full {full[i]}");
                // The 2 pixels allowed for the offset cases are one unit, half the spacing of the
                // coarse grid.
                Assert.True(LandmarkDistance(truth[i], coarse[i]) < pixels, $"point {i}: spot {truth[i]}, coarse {coarse[i]}");
            }
        }
        finally
        {
            File.Delete(path);
        }
    }

    private static double LandmarkDistance(Point2d p, Point2d q) => Math.Sqrt((p.X - q.X) * (p.X - q.X) + (p.Y - q.Y) * (p.Y - q.Y));
}
