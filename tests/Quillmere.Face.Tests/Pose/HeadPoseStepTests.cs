/*
 * Checks a head pose estimator against poses known in advance: `Face` projects the head model
 * through a camera at a chosen translation and yaw, and `Estimate` has to recover that pose from
 * the 2D points. The step carries state from call to call (the latest pose, the last accepted one
 * as reference, and the matrix built from it), so the order of calls matters in the tests that
 * estimate more than once. The depth window, noise filter, matrix composition and mouth test are
 * also called directly with hand-picked numbers.
 */
using System.Numerics;
using OpenCvSharp;
using Quillmere.Face.Pose;

namespace Quillmere.Face.Tests.Pose;

public class HeadPoseStepTests
{
    private static Mat CamMatrix() => CameraFit.For(640, 480, 1920, 1080).NewCameraMatrix();

    /// <summary>
    /// Four zero coefficients mean no lens distortion, so the projection is a plain pinhole one.
    /// </summary>
    private static Mat DistCoeffs() => new(4, 1, MatType.CV_64FC1, Scalar.All(0));

    // A point set holding the head model seen at the given pose; a closed, wide mouth.
    private static Point2d[] Face(double tx, double ty, double tz, double yawRadians = 0)
    {
        // The tests pass `Estimate` the same camera and distortion; with different ones the
        // recovered translation would no longer match the one put in.
        using var camMatrix = CamMatrix();
        using var dist = DistCoeffs();
        using var objectPoints = Mat.FromArray(HeadModel.ObjectPoints());
        using var rvec = Mat.FromArray(new[] { 0.0, yawRadians, 0.0 });
        using var tvec = Mat.FromArray(new[] { tx, ty, tz });
        using var projected = new Mat();
        Cv2.ProjectPoints(objectPoints, rvec, tvec, camMatrix, dist, projected);
        var points = new Point2d[68];
        for (var k = 0; k < HeadModel.Landmarks.Length; k++)
        {
            var p = projected.At<Point2f>(k);
            // The projection comes out in model order, so `Landmarks` maps entry k to its index
            // among the 68 points. Entries not written stay at (0, 0).
            points[HeadModel.Landmarks[k]] = new Point2d(p.X, p.Y);
        }
        // Points 51 and 57 coincide, which makes the mouth opening zero, while 48 and 56 keep the
        // distance from 48 to 54 as its width.
        points[56] = points[54];
        points[51] = points[48];
        points[57] = points[48];
        return points;
    }

    private static Mat<double> Column(params double[] values) => Mat.FromArray(values);

    /// <summary>
    /// The upper limit goes with cols / requested: 1200 at 640 / 640, and 1200 × 640 / 1280 = 600
    /// in the last two rows. Both ends are excluded, so 0 and exactly 1200 are outside.
    /// </summary>
    [Theory]
    [InlineData(600.0, 640, 640, true)]
    [InlineData(1199.99, 640, 640, true)]
    [InlineData(1200.0, 640, 640, false)]
    [InlineData(0.0, 640, 640, false)]
    [InlineData(-5.0, 640, 640, false)]
    [InlineData(599.99, 640, 1280, true)]
    [InlineData(600.0, 640, 1280, false)]
    public void TheDepthWindowIsOpenOnBothSidesAndScalesWithTheRequestedWidth(double z, int cols, int requested, bool inside)
    {
        Assert.Equal(inside, HeadPoseStep.IsInsideDepthWindow(z, cols, requested));
    }

    [Theory]
    [InlineData(90.0, 90f, true)]
    [InlineData(90.001, 90f, false)]
    [InlineData(-90.0, 90f, true)]
    [InlineData(8.0, 8f, true)]
    [InlineData(8.0001, 8f, false)]
    [InlineData(0.0, 8f, true)]
    public void TheNoiseFilterAcceptsAChangeOfExactlyTheRange(double change, float range, bool accepted)
    {
        // The columns differ in the middle entry alone, so `change` decides the result; its sign
        // does not matter, as −90 passes a range of 90.
        using var reference = Column(10, 20, 30);
        using var value = Column(10, 20 + change, 30);
        Assert.Equal(accepted, HeadPoseStep.IsWithinNoiseRanges(value, reference, range));
    }

    [Fact]
    public void TheFirstPoseInTheWindowIsAcceptedAndBecomesTheReference()
    {
        using var step = new HeadPoseStep();
        using var camMatrix = CamMatrix();
        using var dist = DistCoeffs();

        var outcome = step.Estimate(Face(10, -20, 500, 0.2), camMatrix, dist, 640, 640);

        Assert.Equal(HeadPoseOutcome.Accepted, outcome);
        Assert.Equal(500, step.tvec.At<double>(2, 0), 1);
        Assert.Equal(0.2, step.rvec.At<double>(1, 0), 2);
        Assert.Equal(step.tvec.At<double>(0, 0), step.oldTvec!.At<double>(0, 0));
        // The translation sits in the fourth column (M14, M24, M34), the column-vector layout,
        // whereas System.Numerics' own translation matrices keep it in the fourth row.
        Assert.Equal(10, step.transformationM.M14, 1);
        Assert.Equal(500, step.transformationM.M34, 1);
    }

    [Fact]
    public void AJumpBeyondTheRangeIsRejectedAndKeepsTheOldReferenceUntilAReset()
    {
        using var step = new HeadPoseStep();
        using var camMatrix = CamMatrix();
        using var dist = DistCoeffs();
        step.Estimate(Face(0, 0, 500), camMatrix, dist, 640, 640);
        var accepted = step.transformationM;

        var outcome = step.Estimate(Face(150, 0, 500), camMatrix, dist, 640, 640);

        Assert.Equal(HeadPoseOutcome.TooJumpy, outcome);
        // The rejected pose can still be read from `tvec`; the reference and the matrix are what
        // stay at the accepted pose.
        Assert.Equal(150, step.tvec.At<double>(0, 0), 1);
        Assert.Equal(0, step.oldTvec!.At<double>(0, 0), 1);
        Assert.Equal(accepted, step.transformationM);

        step.ResetReference();
        Assert.Null(step.oldRvec);
        // With no reference there is nothing to compare with, so the same 150 unit jump is now
        // taken.
        Assert.Equal(HeadPoseOutcome.Accepted, step.Estimate(Face(150, 0, 500), camMatrix, dist, 640, 640));
        Assert.Equal(150, step.transformationM.M14, 1);
    }

    [Fact]
    public void APoseBeyondTheDepthLimitChangesNothing()
    {
        using var step = new HeadPoseStep();
        using var camMatrix = CamMatrix();
        using var dist = DistCoeffs();

        // 1500 lies beyond the limit of 1200 for equal widths. The fresh step must come out with
        // no reference and the identity matrix it started with.
        Assert.Equal(HeadPoseOutcome.OutsideDepthWindow, step.Estimate(Face(0, 0, 1500), camMatrix, dist, 640, 640));
        Assert.Null(step.oldRvec);
        Assert.Null(step.oldTvec);
        Assert.Equal(Matrix4x4.Identity, step.transformationM);
    }

    [Fact]
    public void TheOverlayMatrixFlipsYAfterThePoseAndZBeforeIt()
    {
        // A quarter turn about z, taking (x, y, z) to (−y, x, z). Its whole-number entries keep
        // the arithmetic exact, so the result can be compared without a tolerance.
        using var rotM = new Mat(3, 3, MatType.CV_64FC1, Scalar.All(0));
        rotM.Set(0, 1, -1.0);
        rotM.Set(1, 0, 1.0);
        rotM.Set(2, 2, 1.0);
        using var tvec = Column(5, 6, 700);

        var transformation = PoseMatrices.Transformation(rotM, tvec);
        var arm = PoseMatrices.Arm(PoseMatrices.InvertY, transformation, PoseMatrices.InvertZ);

        // (1, 2, 3) → z flipped (1, 2, −3) → rotated (−2, 1, −3) → moved (3, 7, 697) → y flipped.
        // Column-vector form: the matrix times (x, y, z, 1).
        var moved = new Vector3(arm.M11 + 2 * arm.M12 + 3 * arm.M13 + arm.M14, arm.M21 + 2 * arm.M22 + 3 * arm.M23 + arm.M24, arm.M31 + 2 * arm.M32 + 3 * arm.M33 + arm.M34);
        Assert.Equal(new Vector3(3, -7, 697), moved);
    }

    [Theory]
    [InlineData(40, 10, 16, true)]
    [InlineData(40, 10, 13.7, false)]
    [InlineData(40, 30, 14.9, true)]
    [InlineData(40, 30, 14.8, false)]
    [InlineData(40, 20, 0, false)]
    public void TheMouthIsOpenWhenNarrowAndOpenOrWideOpen(double eyeDistance, double width, double opening, bool open)
    {
        var p = new Point2d[68];
        p[31] = new Point2d(100, 100);
        p[36] = new Point2d(100 + eyeDistance, 100);
        // Points 48 and 56 also lie 10 apart in y, so their straight-line distance is more than
        // `width`: about 14.1 for a width of 10.
        p[48] = new Point2d(110, 150);
        p[56] = new Point2d(110 + width, 160);
        p[51] = new Point2d(120, 140);
        p[57] = new Point2d(120, 140 + opening);
        Assert.Equal(open, MouthTest.IsOpen(p));
    }
}
