/*
 * Checks how face rectangles become starting point sets: each reference pair is scaled by the box
 * size and placed relative to the box's centre. The detector is built from a small JSON model, so
 * each test picks its own offsets and reference shape. A last test runs the real cascade on
 * uniform images, where nothing should be found.
 */
using OpenCvSharp;
using Quillmere.Face.Tracker;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Face.Tests.Tracker;

/// <summary>Starting point sets from face rectangles, and the detector's own cascade road.</summary>
public sealed class FaceDetectorTests
{
    /// <summary>
    /// The reference is one column with x and y alternating, so two values describe one point. The
    /// cascade file is looked up in the directory passed to `read`.
    /// </summary>
    private static FaceDetector Detector(double x, double y, double z, params double[] reference) => ModelNodes.Read<FaceDetector>(
        $"{{\"fname\": \"haarcascade_frontalface_alt.xml\", \"x offset\": {TrackerModelJson.Real(x)}, \"y offset\": {TrackerModelJson.Real(y)}, " +
        $"\"z offset\": {TrackerModelJson.Real(z)}, \"reference\": {TrackerModelJson.RealMatrix(reference.Length, 1, reference)}}}",
        (d, node) => d.read(node, Path.GetDirectoryName(RepositoryData.Path("haarcascade_frontalface_alt.xml"))));

    /// <summary>
    /// First row: centre (60, 70) plus (−0.1, 0.2) × 100 gives (50, 90). Second: centre (50, 25)
    /// plus offsets 0.1 and 0.2, both times the width of 100, gives (60, 45). Third: scale 0.5 × 80
    /// = 40 around (40, 40) gives (80, 0).
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0, 1.0, 10, 20, 100, 100, -0.1, 0.2, 50.0, 90.0)]
    [InlineData(0.1, 0.2, 1.0, 0, 0, 100, 50, 0.0, 0.0, 60.0, 45.0)] // the vertical shift scales with the width
    [InlineData(0.0, 0.0, 0.5, 0, 0, 80, 80, 1.0, -1.0, 80.0, 0.0)]
    public void A_reference_point_lands_relative_to_the_box(double ox, double oy, double z, int x, int y, int w, int h,
        double rx, double ry, double wantX, double wantY)
    {
        using FaceDetector detector = Detector(ox, oy, z, rx, ry);
        Point2d point = Assert.Single(Assert.Single(detector.convertMatOfRectToPoints([new Rect(x, y, w, h)])));
        Assert.Equal(wantX, point.X, 4);
        Assert.Equal(wantY, point.Y, 4);
    }

    [Fact]
    public void Rectangles_give_one_set_each_in_their_order()
    {
        using FaceDetector detector = Detector(0, 0, 1, 0, 0, 0.5, 0.5);
        List<Point2d[]> sets = detector.convertMatOfRectToPoints([new Rect(0, 0, 10, 10), new Rect(100, 0, 20, 20)]);
        Assert.Equal(2, sets.Count);
        Assert.Equal([new Point2d(5, 5), new Point2d(10, 10)], sets[0]);
        // The second box has its centre at (110, 10), and 0.5 × 20 adds 10 to each coordinate.
        Assert.Equal([new Point2d(110, 10), new Point2d(120, 20)], sets[1]);
        Assert.Empty(detector.convertMatOfRectToPoints([]));
    }

    [Fact]
    public void A_reference_under_two_rows_gives_empty_sets()
    {
        using FaceDetector detector = Detector(0, 0, 1, 0.3);
        // One value cannot form a pair, yet the rectangle still yields its set, with no points in
        // it.
        Assert.Empty(Assert.Single(detector.convertMatOfRectToPoints([new Rect(0, 0, 10, 10)])));
    }

    [Fact]
    public void Detect_on_a_faceless_frame_returns_an_empty_list_and_leaves_a_colour_image_alone()
    {
        using FaceDetector detector = Detector(0, 0, 1, 0, 0);
        using var gray = new Mat(120, 160, MatType.CV_8UC1, Scalar.All(128));
        Assert.Empty(detector.detect(gray, 1.1f, 2, new Size(24, 24)));

        using var rgba = new Mat(120, 160, MatType.CV_8UC4, new Scalar(10, 200, 30, 255));
        using Mat before = rgba.Clone();
        Assert.Empty(detector.detect(rgba, 1.1f, 2, new Size(24, 24)));
        // An L1 distance of 0 means that no channel of any pixel changed.
        Assert.Equal(0, Cv2.Norm(rgba, before, NormTypes.L1));
    }
}
