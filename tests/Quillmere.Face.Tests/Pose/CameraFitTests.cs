/*
 * Checks how CameraFit.For fits a camera frame to a display and derives the camera values for the
 * overlay. It compares display width over frame width with display height over frame height and
 * fits the side with the smaller scale, the height on a tie. The expected numbers can be worked
 * out by hand from the four sizes passed in.
 */
using Quillmere.Face.Pose;

namespace Quillmere.Face.Tests.Pose;

public class CameraFitTests
{
    [Fact]
    public void LandscapeDisplayFitsTheHeight()
    {
        var fit = CameraFit.For(640, 480, 1920, 1080);

        // 1920 / 640 = 3 and 1080 / 480 = 2.25, so the height decides. The orthographic size is
        // half the frame height, 240, and the angle is twice the arctangent of 240 / 640, about
        // 41.11°.
        Assert.Equal(3f, fit.WidthScale);
        Assert.Equal(2.25f, fit.HeightScale);
        Assert.False(fit.FitsWidth);
        Assert.Equal(240f, fit.OrthographicSize);
        Assert.Equal(1f, fit.ImageSizeFactor);
        Assert.Equal((640f, 480f), fit.ImageSize);
        Assert.Equal((640.0, 640.0, 320.0, 240.0), (fit.Fx, fit.Fy, fit.Cx, fit.Cy));
        Assert.Equal(1.0, fit.FovYScale, 6);
        Assert.Equal(41.11, fit.OverlayFieldOfView, 2);
    }

    [Fact]
    public void PortraitDisplayFitsTheWidth()
    {
        var fit = CameraFit.For(640, 480, 1080, 1920);

        Assert.Equal(1.6875f, fit.WidthScale);
        Assert.Equal(4f, fit.HeightScale);
        Assert.True(fit.FitsWidth);
        // Fitting the width at 1.6875 makes the display 1920 / 1.6875 = 1137.78 frame pixels high,
        // and half of that is 568.89. The image grows by 1137.78 / 640 = 1.7778 on both sides, to
        // 1137.78 × 853.33.
        Assert.Equal(568.89, fit.OrthographicSize, 2);
        Assert.Equal(1.7778, fit.ImageSizeFactor, 4);
        Assert.Equal(1137.78, fit.ImageSize.Width, 2);
        Assert.Equal(853.33, fit.ImageSize.Height, 2);
        // OpenCV takes the image size in whole pixels (1137 × 853), which puts the angle 0.03° below 83.27°.
        Assert.InRange(fit.OverlayFieldOfView, 83.22, 83.30);
        Assert.Equal(fit.FovXScale * fit.Fovx, fit.OverlayFieldOfView, 4);
    }

    [Fact]
    public void EqualScalesTakeTheHeightBranch()
    {
        // Both scales are exactly 2 here, which pins the tie to the height branch.
        var fit = CameraFit.For(640, 480, 1280, 960);

        Assert.Equal(fit.WidthScale, fit.HeightScale);
        Assert.False(fit.FitsWidth);
        Assert.Equal(240f, fit.OrthographicSize);
        Assert.Equal(1f, fit.ImageSizeFactor);
        Assert.Equal((float)(fit.FovYScale * fit.Fovy), fit.OverlayFieldOfView);
        Assert.Equal(41.11, fit.OverlayFieldOfView, 2);
    }

    [Fact]
    public void APortraitFrameUsesTheLongerSideForBothFocalLengths()
    {
        var fit = CameraFit.For(480, 640, 1080, 1920);

        // Both focal lengths are the longer side, 640, even though it is now the height; the
        // centre is half of each side.
        Assert.Equal((640.0, 640.0, 240.0, 320.0), (fit.Fx, fit.Fy, fit.Cx, fit.Cy));
        using var camMatrix = fit.NewCameraMatrix();
        // Reads the 3 × 3 matrix row by row: k = 5 is row 1, column 2, which holds the vertical
        // centre 320.
        Assert.Equal(
            [640.0, 0, 240, 0, 640, 320, 0, 0, 1],
            Enumerable.Range(0, 9).Select(k => camMatrix.At<double>(k / 3, k % 3)));
    }

    /// <summary>
    /// Zero is refused as well as a negative size, for the frame and for the display alike.
    /// </summary>
    [Theory]
    [InlineData(0, 480, 1920, 1080)]
    [InlineData(640, 480, 0, 1080)]
    [InlineData(640, -1, 1920, 1080)]
    public void EmptyFramesOrDisplaysAreRefused(int w, int h, int dw, int dh)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => CameraFit.For(w, h, dw, dh));
    }
}
