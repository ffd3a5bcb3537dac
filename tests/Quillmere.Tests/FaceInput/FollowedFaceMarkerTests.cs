using OpenCvSharp;
using Quillmere.Face.Landmarks;
using Quillmere.FaceInput;
using Quillmere.Tests.Fixtures;

namespace Quillmere.Tests.FaceInput;

public class FollowedFaceMarkerTests
{
    // The schematic face's points moved by (dx, dy) in a 640 × 480 frame.
    private static Point2d[] FaceAt(double dx, double dy) =>
        LandmarkLayout.FromLabels(SchematicFace.Labels()).Select(p => new Point2d(p.X + dx, p.Y + dy)).ToArray();

    [Theory]
    [InlineData(200, 150)]
    // At the picture's top right corner and past its edges: the label stays in the picture.
    [InlineData(420, -40)]
    [InlineData(-60, 300)]
    public void ThePlayersLabelSitsOverTheFramesRightHalfOnADarkBand(double dx, double dy)
    {
        using var frame = new Mat(480, 640, MatType.CV_8UC4, Scalar.All(255));
        var face = FaceAt(dx, dy);

        FollowedFaceMarker.Draw(frame, [face], chosen: true);

        // The dark band behind the letters: none of the white wall is that dark but the band.
        using var gray = new Mat();
        Cv2.CvtColor(frame, gray, ColorConversionCodes.RGBA2GRAY);
        using var dark = new Mat();
        Cv2.InRange(gray, Scalar.All(0), Scalar.All(60), dark);
        var band = Cv2.BoundingRect(dark);
        Assert.True(band.Width > 0, "a dark band is drawn");
        double middle = (Math.Clamp(face.Min(p => p.X), 0, frame.Cols) + Math.Clamp(face.Max(p => p.X), 0, frame.Cols)) / 2;
        Assert.True(band.X + band.Width / 2.0 > middle, $"the band's centre {band.X + band.Width / 2.0:F0} is right of the face's in view {middle:F0}");
    }
}
