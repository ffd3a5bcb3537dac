/*
 * Checks FramePadding.Pad on two flat grey images with made-up landmarks: a tight crop must grow
 * around the face, and a roomy frame must come back at the same size with a zero shift.
 */
using OpenCvSharp;
using Quillmere.Tools.Data;

namespace Quillmere.Tests.Tools.Data;

public class FramePaddingTests
{
    /// <summary>
    /// The 68 points run evenly in x from left to right, as k / 67 goes from 0 to 1; y just cycles
    /// through 50 to 54.
    /// </summary>
    private static Point2d[] FaceSpanning(double left, double right) =>
        Enumerable.Range(0, 68).Select(k => new Point2d(left + (right - left) * k / 67.0, 50 + k % 5)).ToArray();

    [Fact]
    public void ATightCropIsPaddedSoTheFaceTakesAboutAThirdOfTheWidth()
    {
        using var crop = new Mat(200, 200, MatType.CV_8UC1, Scalar.All(77));
        var labels = FaceSpanning(10, 190);
        var (padded, shift) = FramePadding.Pad(crop, labels);
        using (padded)
        {
            // The face is 180 wide, so the padded image must be about 487 to 545 columns.
            Assert.InRange(180.0 / padded.Cols, 0.33, 0.37);
            Assert.Equal((padded.Cols - 200) / 2, shift.X, 0);
            Assert.Equal(77, padded.At<byte>(0, 0));
            Assert.Equal(77, padded.At<byte>((int)shift.Y + 5, (int)shift.X + 5));
        }
    }

    [Fact]
    public void AFaceWithRoomAroundItIsLeftAlone()
    {
        using var frame = new Mat(250, 250, MatType.CV_8UC1, Scalar.All(10));
        // This face takes 90 of 250 columns, a share of 0.36, which already lies in the range the
        // tight crop is padded to.
        var (padded, shift) = FramePadding.Pad(frame, FaceSpanning(80, 170));
        using (padded)
        {
            Assert.Equal(frame.Size(), padded.Size());
            Assert.Equal(new Point2d(0, 0), shift);
        }
    }
}
